using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Publisher;

/// <summary>
/// What the simulated network puts over the whole window while a full-screen ad plays: a backdrop that takes
/// every press (the game underneath gets none), the ad's label and its "video", a countdown and the buttons of
/// its kind. The network owns the timing; the overlay shows it and hands the taps back. On top of everything, it
/// takes the back key: the key does what its leave button does while that shows (skip, then close), else nothing.
/// </summary>
public abstract class FullScreenAdOverlay : Wendhold.Game.BackKeyLayer
{
    protected static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    protected SimulatedMediationSdk? m_Sdk;
    protected MediationAdInfo? m_Ad;
    public Text? m_Countdown;
    protected Image? m_Progress;
    readonly Image[] m_Bars = new Image[7];
    RectTransform? m_Stage;
    int m_ShownSeconds = -1;

    /// <summary>The button that leaves the ad (skip, then close, or close).</summary>
    public Button? m_LeaveButton;
    /// <summary>"Learn more": a tap on the ad itself.</summary>
    public Button? m_LearnMoreButton;

    public static FullScreenAdOverlay Open(Transform parent, bool rewarded, MediationAdInfo ad, SimulatedMediationSdk sdk)
        => rewarded ? RewardedAdOverlay.Build(parent, ad, sdk) : InterstitialAdOverlay.Build(parent, ad, sdk);

    /// <summary>The backdrop, the ad label and the animated stage shared by both kinds.</summary>
    protected static RectTransform BuildFrame<T>(Transform parent, string name, Color backdrop, Color stage, MediationAdInfo ad, SimulatedMediationSdk sdk, out T overlay)
        where T : FullScreenAdOverlay, new()
    {
        var root = Rect(name, parent).Stretch();
        overlay = root.gameObject.AddComponent<T>();
        overlay.m_Sdk = sdk;
        overlay.m_Ad = ad;
        Picture(Rect("Backdrop", root.transform).Stretch(), null, backdrop, takesPresses: true);

        var badge = Place("AdBadge", root.transform, 40f, 52f, 92f, 76f);
        Picture(badge, null, new Color(0.98f, 0.76f, 0.22f));
        Label(Rect("Text", badge.transform).Stretch(), "AD", 42f, TextDark);
        Label(Place("Network", root.transform, 150f, 52f, 500f, 76f), ad.NetworkName, 42f, TextLight, TextAnchor.MiddleLeft);

        var stageRt = Place("Stage", root.transform, 90f, 420f, 900f, 900f);
        Picture(stageRt, Wendhold.Game.GameIcons.Panel, stage);
        overlay.m_Stage = stageRt;
        for (int i = 0; i < overlay.m_Bars.Length; i++)
        {
            var bar = Place("Bar" + i.ToString(s_Inv), stageRt.transform, 120f + i * 100f, 300f, 64f, 400f);
            float f = i / 6f;
            overlay.m_Bars[i] = Picture(bar, null, new Color(1f - 0.6f * f, 0.78f + 0.12f * f, 0.3f + 0.5f * f));
        }
        var track = Place("ProgressTrack", stageRt.transform, 60f, 810f, 780f, 26f);
        Picture(track, null, new Color(0f, 0f, 0f, 0.35f));
        overlay.m_Progress = Picture(Rect("Fill", track.transform).Stretch(), null, new Color(1f, 0.85f, 0.35f));
        overlay.m_Progress.fillMethod = FillMethod.Horizontal;
        overlay.m_Progress.fillAmount = 0f;
        return root;
    }

    /// <summary>The network's clock: seconds left until the reward (rewarded) or the close button (interstitial).</summary>
    public abstract void SetRemaining(float seconds);

    /// <summary>The countdown ended: the close button shows (after the reward, for a rewarded ad).</summary>
    public abstract void OfferClose(bool rewarded);

    protected abstract float length { get; }

    protected void ShowCountdown(float seconds, string prefix)
    {
        int whole = (int)MathF.Ceiling(seconds);
        if (m_Progress is not null && length > 0f) m_Progress.fillAmount = 1f - seconds / length;
        if (whole == m_ShownSeconds || m_Countdown is null) return;
        m_ShownSeconds = whole;
        m_Countdown.text = prefix + whole.ToString(s_Inv);
    }

    protected void OnLeave() => m_Sdk?.CloseShowing();

    protected override Wendhold.Game.BackKey.Answer AnswerBack()
    {
        if (m_LeaveButton is not { } leave || !leave.gameObject.activeInHierarchy || !leave.interactable) return Wendhold.Game.BackKey.Answer.Hold;
        OnLeave();
        return Wendhold.Game.BackKey.Answer.Handled;
    }

    protected void OnLearnMore() => m_Sdk?.ClickShowing();

    protected override void OnUpdate()
    {
        // The "video": bars rising and falling out of step, on real time so a pause does not freeze it.
        float t = Time.unscaledTime;
        for (int i = 0; i < m_Bars.Length; i++)
        {
            var bar = m_Bars[i];
            if (bar is null) continue;
            float h = 140f + 260f * (0.5f + 0.5f * MathF.Sin(t * 3.1f + i * 0.9f));
            bar.rectTransform.Place(120f + i * 100f, 720f - h, 64f, h);
        }
    }
}
