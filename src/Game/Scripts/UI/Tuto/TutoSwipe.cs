using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// A small swipe hint: a hand that sweeps along its container, left edge to right edge and back, on game time (so it
/// stops while the game is paused). It lives in a template of its own.
/// </summary>
[WidgetTemplate]
public sealed class TutoSwipe : Behaviour
{
    public const string c_Template = "UI_TutoSwipe";

    public RectTransform? m_Container;
    public RectTransform? m_Cursor;
    public float m_AnimDuration = 1.2f;
    public Curve m_AnimCurve = Curve.EaseInOut();

    public Vector3 m_LeftPosition;
    public Vector3 m_RightPosition;
    public bool m_GoRight;
    /// <summary>Game time at the start of the current sweep.</summary>
    public float m_Time;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 200f));
            var swipe = go.AddComponent<TutoSwipe>();
            swipe.m_Container = rt;
            var track = UIParts.Rect("Track", go.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520f, 14f));
            UIParts.Picture(track, "pill", new Color(1f, 1f, 1f, 0.35f));
            var cursor = UIParts.Rect("Cursor", go.transform).Anchor(Vector2.Zero, TutoArt.HandTip, Vector2.Zero, new Vector2(170f, 170f));
            UIParts.Picture(cursor, TutoArt.HandHold, Color.White);
            swipe.m_Cursor = cursor;
        });
    }

    protected override void OnCreated()
    {
        m_Time = Time.time;
        var r = m_Container?.rect ?? default;
        // Anchored positions count from the container's top-left corner, y down.
        m_LeftPosition = new Vector3(0f, r.height * 0.5f, 0f);
        m_RightPosition = new Vector3(r.width, r.height * 0.5f, 0f);
        m_GoRight = false;
    }

    protected override void OnUpdate()
    {
        if (m_Cursor is null) return;
        float p = m_AnimDuration > 0f ? (Time.time - m_Time) / m_AnimDuration : 2f;
        float a = Math.Clamp(m_AnimCurve.Evaluate(p), 0f, 1f);
        var from = m_GoRight ? m_LeftPosition : m_RightPosition;
        var to = m_GoRight ? m_RightPosition : m_LeftPosition;
        var at = Vector3.Lerp(from, to, a);
        m_Cursor.anchoredPosition = new Vector2(at.X, at.Y);
        if (p > 1f)
        {
            m_Time = Time.time;
            m_GoRight = !m_GoRight;
        }
    }
}
