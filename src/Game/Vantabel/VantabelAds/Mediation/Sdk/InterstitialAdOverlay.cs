/*
 * Builds the window of an interstitial ad and switches it from countdown to closable. The network
 * calls SetRemaining each frame while the ad shows and OfferClose once when time is up. The close
 * button leads back to the network through OnLeave, which ends the show and destroys this overlay.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Publisher;

/// <summary>An interstitial over the whole window; its close button appears once the countdown has run out.</summary>
public sealed class InterstitialAdOverlay : FullScreenAdOverlay
{
    public GameObject? m_Close;
    float m_Length;

    protected override float length => m_Length;

    public static InterstitialAdOverlay Build(Transform parent, MediationAdInfo ad, SimulatedMediationSdk sdk)
    {
        var root = BuildFrame<InterstitialAdOverlay>(parent, "InterstitialAdOverlay", new Color(0.12f, 0.05f, 0.18f), new Color(0.46f, 0.22f, 0.5f), ad, sdk, out var view);
        // ShowCountdown divides by this length to fill the progress bar, so it is set before the
        // first SetRemaining.
        view.m_Length = SimulatedMediationSdk.Settings.interstitial_seconds;
        ShadowLabel("Title", root.transform, 0f, 190f, 1080f, 110f, ad.NetworkName + " presents", 80f, TextLight);
        ShadowLabel("Hint", root.transform, 0f, 300f, 1080f, 80f, "Advertisement", 46f, new Color(0.9f, 0.82f, 0.95f));
        view.m_Countdown = ShadowLabel("Countdown", root.transform, 1080f - 380f, 48f, 340f, 90f, "", 48f, TextLight, TextAnchor.MiddleRight);

        var close = Place("Close", root.transform, 1080f - 160f, 40f, 120f, 120f);
        view.m_LeaveButton = Button(close, Wendhold.Game.GameIcons.ButtonRound, Color.White, view.OnLeave);
        Picture(Rect("Icon", close.transform).Stretch(28f, 24f, 28f, 32f), Wendhold.Game.GameIcons.Close, Color.White);
        view.m_Close = close.gameObject;
        // The button stays hidden while there is time to wait, and the back key is held with it,
        // since AnswerBack needs an active leave button. A length of zero shows it at once.
        close.gameObject.SetActive(view.m_Length <= 0f);

        view.m_LearnMoreButton = TextButton(root, "LearnMore", 290f, 1420f, 500f, 150f, Wendhold.Game.GameIcons.ButtonOrange, "Learn more", view.OnLearnMore);
        return view;
    }

    public override void SetRemaining(float seconds)
    {
        // Zero is left out, so the text never reads "Close in 0"; OfferClose sets the final state.
        if (seconds > 0f) ShowCountdown(seconds, "Close in ");
    }

    public override void OfferClose(bool rewarded)
    {
        if (m_Progress is not null) m_Progress.fillAmount = 1f;
        if (m_Countdown is not null) m_Countdown.text = "";
        m_Close?.SetActive(true);
    }
}
