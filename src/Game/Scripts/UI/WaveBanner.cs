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
        StartSequence(ref m_Run.m_Sequence, m_Run.Begin());
    }

    // The banner's run, kept with its sequence for the next wave's.
    readonly Run m_Run;

    public WaveBanner() => m_Run = new Run(this) { m_Sequence = SequenceAhead() };

    /// <summary>
    /// One run, frame by frame: the strip opens and the text slides in (each frame the frame time over the
    /// transition's), it stays, then it closes while the text slides out; the callback is called and the banner hides.
    /// </summary>
    sealed class Run : IEnumerator
    {
        readonly WaveBanner m_Banner;
        readonly WaitSeconds m_Stay = new(0f);
        public Sequence? m_Sequence;
        float m_T;
        // 0: opening, 1: closing, 2: over.
        int m_State;
        object? m_Current;

        public Run(WaveBanner _Banner) => m_Banner = _Banner;

        public Run Begin()
        {
            m_T = 0f;
            m_State = 0;
            m_Current = null;
            return this;
        }

        public object? Current => m_Current;
        public void Reset() => Begin();

        public bool MoveNext()
        {
            var b = m_Banner;
            m_Current = null;
            switch (m_State)
            {
                case 0:
                    m_T += b.m_TransitionDuration > 0f ? Time.deltaTime / b.m_TransitionDuration : 1f;
                    b.SetStrip(0.01f + 0.99f * Math.Clamp(b.m_BannerCurve.Evaluate(m_T), 0f, 1f));
                    b.SetTextX(b.m_TextXOffset * Math.Clamp(b.m_TextStartCurve.Evaluate(m_T), 0f, 1f) - b.m_TextXOffset);
                    if (m_T >= 1f)
                    {
                        m_Stay.seconds = b.m_StayDuration;
                        m_Current = m_Stay;
                        m_T = 0f;
                        m_State = 1;
                    }
                    return true;
                case 1:
                    m_T += b.m_TransitionDuration > 0f ? Time.deltaTime / b.m_TransitionDuration : 1f;
                    b.SetStrip(1f - 0.99f * Math.Clamp(b.m_BannerCurve.Evaluate(m_T), 0f, 1f));
                    b.SetTextX(b.m_TextXOffset * Math.Clamp(b.m_TextEndCurve.Evaluate(m_T), 0f, 1f));
                    if (m_T < 1f) return true;
                    m_State = 2;
                    var callback = b.m_Callback;
                    b.m_Callback = null;
                    callback?.Invoke();
                    b.gameObject.SetActive(false);
                    return false;
                default:
                    return false;
            }
        }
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
