using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The fight's damage numbers: floating texts that move by their offset and fade out on unscaled time, as every
/// floating text does, but all drawn by this one graphic from a fixed store, so a crowded fight adds no objects,
/// no layout and no garbage. When the store is full the oldest number gives way.
/// </summary>
public sealed class FloatingNumbers : Graphic
{
    public const int c_Capacity = 512;
    public float m_Duration = 1.1f;
    public float m_FontSize = 54f;
    public Curve m_MoveCurve = new(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(1f, 1f));
    public Curve m_FadeCurve = new(new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(1f, 1f));

    struct Number
    {
        public string m_Text;
        public Vector2 m_From, m_To;
        public Color m_Color;
        public float m_T;
    }

    // The store, taken from the one the last overlay destroyed left behind: the scene is built again after every
    // level, and the store is the biggest thing the overlay makes.
    Number[] m_Numbers = s_Spare.Count > 0 ? s_Spare.Pop() : new Number[c_Capacity];
    int m_Start, m_Count;
    static readonly Stack<Number[]> s_Spare = new();

    public int Count => m_Count;

    public FloatingNumbers() => raycastTarget = false;

    /// <summary>A number rising from a canvas point (reference pixels, y down) by the offset.</summary>
    public void Play(string _Text, Color _Color, Vector2 _From, Vector2 _Offset)
    {
        // Destroyed: the store has gone to the next overlay.
        if (m_Numbers.Length == 0) return;
        if (m_Count == c_Capacity)
        {
            m_Start = (m_Start + 1) % c_Capacity;
            m_Count--;
        }
        ref var n = ref m_Numbers[(m_Start + m_Count) % c_Capacity];
        n.m_Text = _Text;
        n.m_From = _From;
        n.m_To = _From + _Offset;
        n.m_Color = _Color;
        n.m_T = 0f;
        m_Count++;
    }

    /// <summary>The store goes back emptied, for the next overlay.</summary>
    protected override void OnDestroyed()
    {
        if (m_Numbers.Length == 0) return;
        Array.Clear(m_Numbers);
        m_Start = m_Count = 0;
        s_Spare.Push(m_Numbers);
        m_Numbers = Array.Empty<Number>();
    }

    protected override void OnUpdate()
    {
        float step = Time.unscaledDeltaTime / MathF.Max(m_Duration, 1e-4f);
        for (int i = 0; i < m_Count; i++) m_Numbers[(m_Start + i) % c_Capacity].m_T += step;
        // Numbers end in the order they started.
        while (m_Count > 0 && m_Numbers[m_Start].m_T >= 1f)
        {
            m_Numbers[m_Start].m_Text = "";
            m_Start = (m_Start + 1) % c_Capacity;
            m_Count--;
        }
    }

    protected override void Draw(ref UIPainter _P, UIRect _Rect)
    {
        if (m_Count == 0) return;
        float scale = _P.Bounds(new UIRect(0f, 0f, 1f, 1f)).width;
        for (int i = 0; i < m_Count; i++)
        {
            ref var n = ref m_Numbers[(m_Start + i) % c_Capacity];
            float k = Math.Clamp(m_MoveCurve.Evaluate(n.m_T), 0f, 1f);
            float alpha = (1f - Math.Clamp(m_FadeCurve.Evaluate(n.m_T), 0f, 1f)) * _P.alpha;
            if (alpha <= 0f) continue;
            var at = n.m_From + (n.m_To - n.m_From) * k;
            var shadow = UIParts.Shadow;
            _P.list.TextCentered(n.m_Text, _P.ToCanvas(at + new Vector2(0f, 5f)), m_FontSize * scale, shadow.WithAlpha(shadow.a * alpha));
            _P.list.TextCentered(n.m_Text, _P.ToCanvas(at), m_FontSize * scale, n.m_Color.WithAlpha(n.m_Color.a * alpha));
        }
    }
}
