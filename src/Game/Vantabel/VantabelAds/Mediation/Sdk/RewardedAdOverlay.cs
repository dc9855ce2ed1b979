/*
 * Builds the window of a rewarded video and relabels it when the video ends. The network calls
 * SetRemaining each frame and OfferClose after it has paid the reward. One button serves as skip
 * and as close: both call OnLeave, and whether a reward was earned depends on when the network is
 * told to close.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Publisher;

/// <summary>
/// A rewarded video over the whole window: a countdown to the reward and a skip button; once the video has
/// played to the end the reward is earned and the skip button becomes a close button.
/// </summary>
public sealed class RewardedAdOverlay : FullScreenAdOverlay
{
    public Text? m_LeaveLabel;
    public Text? m_Title;
    float m_Length;

    protected override float length => m_Length;

    public static RewardedAdOverlay Build(Transform parent, MediationAdInfo ad, SimulatedMediationSdk sdk)
    {
        var root = BuildFrame<RewardedAdOverlay>(parent, "RewardedAdOverlay", new Color(0.04f, 0.07f, 0.14f), new Color(0.16f, 0.36f, 0.52f), ad, sdk, out var view);
        // Kept as the divisor of the progress bar in ShowCountdown; with 6 seconds and 1.5 left
        // the bar stands at 0.75.
        view.m_Length = SimulatedMediationSdk.Settings.rewarded_seconds;
        view.m_Title = ShadowLabel("Title", root.transform, 0f, 190f, 1080f, 110f, "Rewarded video", 84f, TextLight);
        ShadowLabel("Hint", root.transform, 0f, 300f, 1080f, 80f, "Watch to the end to earn your reward", 46f, new Color(0.8f, 0.86f, 0.95f));
        view.m_Countdown = ShadowLabel("Countdown", root.transform, 0f, 1360f, 1080f, 120f, "", 78f, new Color(1f, 0.86f, 0.4f));

        var leave = Place("Skip", root.transform, 1080f - 300f, 40f, 260f, 110f);
        // Active from the start, unlike an interstitial's close button, so the back key can skip
        // the video at any moment.
        view.m_LeaveButton = Button(leave, Wendhold.Game.GameIcons.ButtonBlue, Color.White, view.OnLeave);
        view.m_LeaveLabel = ShadowLabel("Label", leave.transform, 0f, 4f, 260f, 92f, "Skip", 52f, TextLight);

        view.m_LearnMoreButton = TextButton(root, "LearnMore", 290f, 1560f, 500f, 150f, Wendhold.Game.GameIcons.ButtonOrange, "Learn more", view.OnLearnMore);
        return view;
    }

    public override void SetRemaining(float seconds)
    {
        // Zero is left to OfferClose. After the end the network goes on calling this with 0, and
        // the guard keeps its text in place.
        if (seconds > 0f) ShowCountdown(seconds, "Reward in ");
    }

    public override void OfferClose(bool rewarded)
    {
        if (m_Progress is not null) m_Progress.fillAmount = 1f;
        if (m_Countdown is not null) m_Countdown.text = rewarded ? "Reward earned!" : "Video over";
        // Just the label changes; the button keeps its handler, because the network already knows
        // that the reward was given.
        if (m_LeaveLabel is not null) m_LeaveLabel.text = "Close";
    }
}
