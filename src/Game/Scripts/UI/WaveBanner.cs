using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The end-of-wave banner: a strip opens from a thin line to full height while its text slides in, stays, then
/// closes while the text slides out the other way. It runs on game time, so it follows the game speed and
/// stands still while the game is paused.
/// </summary>
public sealed class WaveBanner : Behaviour
{
    public RectTransform? m_Container;
    public RectTransform? m_TextTr;
    public Text? m_Text;
    public Curve m_BannerCurve = Curve.EaseInOut();
    public Curve m_TextStartCurve = Curve.EaseInOut();
    public Curve m_TextEndCurve = Curve.EaseInOut();
    /// <summary>Seconds of one opening or closing.</summary>
    public float m_TransitionDuration = 0.35f;
    /// <summary>Seconds the banner stays open.</summary>
    public float m_StayDuration = 1f;
    /// <summary>How far the text travels sideways.</summary>
    public float m_TextXOffset = 900f;

    Action? m_Callback;

    protected override void OnCreated() => gameObject.SetActive(false);

    public bool IsPlaying() => gameObject.activeSelf && m_Callback is not null;

    public void SetText(string _Text)
    {
        if (m_Text is not null) m_Text.text = _Text;
    }

    /// <summary>Plays the banner, then calls the callback once and hides again.</summary>
    public void Play(Action? _Callback)
    {
        m_Callback = _Callback;
        gameObject.SetActive(true);
        StopAllSequences();
        StartSequence(Run());
    }

    IEnumerator Run()
    {
        float t = 0f;
        while (true)
        {
            t += m_TransitionDuration > 0f ? Time.deltaTime / m_TransitionDuration : 1f;
            SetStrip(0.01f + 0.99f * Math.Clamp(m_BannerCurve.Evaluate(t), 0f, 1f));
            SetTextX(m_TextXOffset * Math.Clamp(m_TextStartCurve.Evaluate(t), 0f, 1f) - m_TextXOffset);
            if (t >= 1f) break;
            yield return null;
        }
        yield return new WaitSeconds(m_StayDuration);
        t = 0f;
        while (true)
        {
            t += m_TransitionDuration > 0f ? Time.deltaTime / m_TransitionDuration : 1f;
            SetStrip(1f - 0.99f * Math.Clamp(m_BannerCurve.Evaluate(t), 0f, 1f));
            SetTextX(m_TextXOffset * Math.Clamp(m_TextEndCurve.Evaluate(t), 0f, 1f));
            if (t >= 1f) break;
            yield return null;
        }
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
        gameObject.SetActive(false);
    }

    void SetStrip(float _Y)
    {
        if (m_Container is null) return;
        var s = m_Container.transform.localScale;
        m_Container.transform.localScale = new Vector3(s.X, _Y, s.Z);
    }

    void SetTextX(float _X)
    {
        if (m_TextTr is null) return;
        var p = m_TextTr.transform.localPosition;
        m_TextTr.transform.localPosition = new Vector3(_X, p.Y, p.Z);
    }

    public static WaveBanner Build(Transform _Parent)
    {
        var rt = Rect("WaveBanner", _Parent).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 780f), new Vector2(DrawList.ReferenceWidth, 220f));
        var banner = rt.gameObject.AddComponent<WaveBanner>();
        var strip = Rect("Strip", rt.transform).Stretch();
        Picture(strip, RunIcons.Banner, Color.White);
        banner.m_Container = strip;
        var textHolder = Rect("Text", strip.transform).Stretch();
        banner.m_TextTr = textHolder;
        banner.m_Text = ShadowLabel("Label", textHolder.transform, 0f, 30f, DrawList.ReferenceWidth, 160f, "Wave cleared!", 100f, new Color(1f, 0.9f, 0.5f));
        return banner;
    }
}
