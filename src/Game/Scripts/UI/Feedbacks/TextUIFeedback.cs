using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One floating text: it moves by its offset and fades out on unscaled time, then goes back to the pool.</summary>
[WidgetTemplate]
public sealed class TextUIFeedback : Behaviour
{
    public Text? m_Text;
    public float m_TextDuration = 1.1f;
    public Curve m_TextCurve = new(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(1f, 1f));
    public Curve m_ColorCurve = new(new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(1f, 1f));

    /// <summary>Registers the floating text's template: a wrapped shadowed text, pivot at its centre.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_TextFeedback, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 140f));
            var feedback = go.AddComponent<TextUIFeedback>();
            var shadow = Label(Rect("Shadow", rt.transform).Stretch(0f, 5f, 0f, -5f), "", 60f, Shadow);
            var text = Label(Rect("Text", rt.transform).Stretch(), "", 60f, Color.White);
            shadow.wrap = text.wrap = true;
            go.AddComponent<ShadowedText>().Bind(text, shadow);
            feedback.m_Text = text;
        });
    }

    /// <summary>The least room kept between a floating text and the screen's side.</summary>
    public const float c_EdgeMargin = 24f;


    // The running float: progress 0..1 on unscaled time, or below 0 when idle.
    float m_T = -1f;
    Vector3 m_From;
    Vector2 m_Target;
    Color m_Color;
    RectTransform? m_Rect;

    /// <summary>Shows the text and starts it floating by its offset; a copy from the pool starts over.</summary>
    public void Play(string _Text, Color _Color, Vector3 _FromUIPos, Vector3 _TextOffset)
    {
        if (m_Text is not null)
        {
            m_Text.text = _Text;
            m_Text.color = _Color;
            // A text floated from near a side of the screen is moved in so that all of it shows.
            float half = MathF.Min(m_Text.preferredWidth, m_Text.rectTransform.rect.width) / 2f + c_EdgeMargin;
            if (half * 2f < DrawList.ReferenceWidth)
            {
                float x = Math.Clamp(_FromUIPos.X, half, DrawList.ReferenceWidth - half);
                _FromUIPos.X = x;
                if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(x, _FromUIPos.Y);
            }
        }
        m_From = _FromUIPos;
        m_Target = new Vector2(_FromUIPos.X + _TextOffset.X, _FromUIPos.Y + _TextOffset.Y);
        m_Color = _Color;
        m_Rect ??= GetComponent<RectTransform>();
        m_T = 0f;
        Apply();
    }

    /// <summary>Whether the text is floating.</summary>
    public bool IsPlaying() => m_T >= 0f;

    protected override void OnUpdate()
    {
        if (m_T < 0f) return;
        if (m_T >= 1f)
        {
            m_T = -1f;
            // Back to the pool (destroyed when it was not made by it).
            Pools.Despawn(gameObject);
            return;
        }
        m_T += Time.unscaledDeltaTime / MathF.Max(m_TextDuration, 1e-4f);
        Apply();
    }

    void Apply()
    {
        float c = Math.Clamp(m_TextCurve.Evaluate(m_T), 0f, 1f);
        if (m_Rect is not null) m_Rect.anchoredPosition = Vector2.Lerp(new Vector2(m_From.X, m_From.Y), m_Target, c);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, lp.Y, m_From.Z + (0f - m_From.Z) * c);
        if (m_Text is not null) m_Text.color = m_Color.WithAlpha(1f - Math.Clamp(m_ColorCurve.Evaluate(m_T), 0f, 1f));
    }
}
