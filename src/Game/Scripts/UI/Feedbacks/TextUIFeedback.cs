using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One floating text: it moves by its offset and fades out on unscaled time, then destroys itself.</summary>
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
        var target = new Vector2(_FromUIPos.X + _TextOffset.X, _FromUIPos.Y + _TextOffset.Y);
        StartSequence(Run(_FromUIPos, target, _Color));
    }

    IEnumerator Run(Vector3 from, Vector2 target, Color color)
    {
        var rt = GetComponent<RectTransform>();
        float t = 0f;
        while (t < 1f)
        {
            t += Time.unscaledDeltaTime / MathF.Max(m_TextDuration, 1e-4f);
            float c = Math.Clamp(m_TextCurve.Evaluate(t), 0f, 1f);
            if (rt is not null) rt.anchoredPosition = Vector2.Lerp(new Vector2(from.X, from.Y), target, c);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, from.Z + (0f - from.Z) * c);
            if (m_Text is not null) m_Text.color = color.WithAlpha(1f - Math.Clamp(m_ColorCurve.Evaluate(t), 0f, 1f));
            yield return null;
        }
        Objects.Destroy(gameObject);
    }
}
