/*
 * Shows the state of the ad stack, lets the user ask for each kind of ad, and logs what comes
 * back. Build lays out the screen and connects the buttons to the On... handlers, which call the
 * ad policy or the wrapper. The ad callbacks and the handlers both report through Add, which keeps
 * the recent lines and redraws the log. OnUpdate polls readiness for the status line and, when a
 * show name was given, presses the matching button once.
 */
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Game;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.App.Showcases;

/// <summary>
/// The ads scene's panel: the state of the ad stack, three buttons (a rewarded video through the ad policy, an
/// interstitial and a banner straight from the wrapper, since the policy's pacing would hold an interstitial back
/// for a day after install), and the last callbacks with their times.
/// </summary>
public sealed class AdsLogView : Behaviour, ISDKReady, IInterstitialLoaded, IInterstitialFailed, IInterstitialShown,
    IInterstitialShowFailed, IInterstitialClicked, IInterstitialDismissed, IRewardedVideoLoaded, IRewardedVideoFailed,
    IRewardedVideoShown, IRewardedVideoFailedToPlay, IRewardedVideoClicked, IRewardedVideoRewarded, IRewardedVideoClosed,
    IBannerLoaded, IBannerFailed, IBannerClicked, IBannerExpanded, IBannerCollapsed
{
    public const int MaxLines = 20;

    public Text? m_Status;
    public Text? m_Log;
    public Text? m_BannerLabel;
    public Button? m_Rewarded, m_Interstitial, m_Banner;
    /// <summary>
    /// The ad to ask for without a click; empty means that nothing is pressed automatically.
    /// </summary>
    string m_Show = "";
    bool m_ShowDone;
    /// <summary>
    /// What the banner button did last: 0 not asked for yet, 1 loaded or shown, 2 hidden. It
    /// follows the presses, not the banner callbacks.
    /// </summary>
    int m_BannerState;
    readonly List<string> m_Lines = new();

    public IReadOnlyList<string> lines => m_Lines;

    /// <summary>
    /// The component is added before its texts and buttons exist, so its fields stay null until the
    /// lines below fill them; this is why the other methods check them.
    /// </summary>
    public static AdsLogView Build(string show)
    {
        GameIcons.Register();
        var root = ScreenRoot("AdsLogView", null, 10, out _);
        var view = root.AddComponent<AdsLogView>();
        view.m_Show = show;
        Picture(Rect("Background", root.transform).Stretch(), null, new Color(0.1f, 0.09f, 0.2f));
        ShadowLabel("Title", root.transform, 0f, 60f, 1080f, 120f, "Ads", 96f, TextLight);
        view.m_Status = Label(Place("Status", root.transform, 60f, 190f, 960f, 120f), "", 40f, new Color(0.8f, 0.85f, 0.95f));
        view.m_Status.wrap = true;

        // Spans the whole 1080 by 1920 screen, so the button positions below are screen positions.
        var buttons = Place("Buttons", root.transform, 0f, 0f, 1080f, 1920f);
        view.m_Rewarded = TextButton(buttons, "Rewarded", 60f, 340f, 960f, 150f, GameIcons.ButtonOrange, "Rewarded video", view.OnRewarded);
        view.m_Interstitial = TextButton(buttons, "Interstitial", 60f, 510f, 465f, 150f, GameIcons.ButtonBlue, "Interstitial", view.OnInterstitial);
        // The two half buttons line up with the wide one above: 60 + 465 = 525, a gap of 30, then
        // 555 + 465 = 1020, which is also 60 + 960.
        view.m_Banner = TextButton(buttons, "Banner", 555f, 510f, 465f, 150f, GameIcons.ButtonBlue, "Banner", view.OnBanner);
        // The shadowed label: its own text, not the shadow that copies it.
        view.m_BannerLabel = view.m_Banner.GetComponentsInChildren<Text>()[^1];

        var card = Place("LogCard", root.transform, 40f, 700f, 1000f, 1020f);
        Picture(card, GameIcons.Panel, Color.White);
        ShadowLabel("LogTitle", card.transform, 0f, 24f, 1000f, 70f, "Callbacks", 52f, TextLight);
        // The 110 inset keeps the log clear of the card's title, which ends at 24 + 70 = 94.
        view.m_Log = Label(Rect("Log", card.transform).Stretch(40f, 110f, 40f, 40f), "", 34f, TextLight, TextAnchor.UpperLeft);
        view.m_Log.wrap = true;
        return view;
    }

    protected override void OnCreated() => Add("Waiting for the ad network to start...");

    // ---- the log --------------------------------------------------------------------------------

    void Add(string text)
    {
        // Stamped from the unscaled clock, so the times do not depend on the game's time scale.
        // The invariant culture keeps the decimal point, as in "3.2 s  Banner loaded".
        m_Lines.Add(Time.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture) + " s  " + text);
        // Each call adds one line, so removing one is enough: the 21st pushes out the oldest.
        if (m_Lines.Count > MaxLines) m_Lines.RemoveAt(0);
        // A line added before Build has set m_Log is only stored, and appears when the next one is
        // added.
        if (m_Log is not null) m_Log.text = string.Join("\n", m_Lines);
    }

    public void OnSDKReady() => Add("SDK initialised");
    public void OnInterstitialLoaded(string _Network) => Add("Interstitial loaded (" + _Network + ")");
    public void OnInterstitialFailed(AdErrorInfo _Error) => Add("Interstitial failed to load: " + _Error.description + " - retrying");
    public void OnInterstitialShown() => Add("Interstitial shown");
    public void OnInterstitialShowFailed() => Add("Interstitial failed to show");
    public void OnInterstitialClicked() => Add("Interstitial clicked");
    public void OnInterstitialDismissed() => Add("Interstitial closed");
    public void OnRewardedVideoLoaded(string _Network) => Add("Rewarded video loaded (" + _Network + ")");
    public void OnRewardedVideoFailed(string _AdUnitId, string _Message) => Add("Rewarded video failed: " + _Message);
    public void OnRewardedVideoShown() => Add("Rewarded video shown");
    public void OnRewardedVideoFailedToPlay() => Add("Rewarded video failed to play");
    public void OnRewardedVideoClicked() => Add("Rewarded video clicked");
    public void OnRewardedVideoRewarded(string _Network) => Add("Reward granted (" + _Network + ")");
    public void OnRewardedVideoClosed() => Add("Rewarded video closed");
    public void OnBannerLoaded() => Add("Banner loaded");
    public void OnBannerFailed(string _Message) => Add("Banner failed: " + _Message + " - retrying");
    public void OnBannerClicked() => Add("Banner clicked");
    public void OnBannerExpanded(string _Network) => Add("Banner expanded (" + _Network + ")");
    public void OnBannerCollapsed(string _Network) => Add("Banner collapsed (" + _Network + ")");

    // ---- the buttons ----------------------------------------------------------------------------

    public void OnRewarded()
    {
        var ads = AdManager.Instance;
        if (ads is null) return;
        Add("Rewarded video asked for");
        // The answer arrives through the callback and is logged apart from the network's own
        // reward callback, so the log shows both and their order.
        ads.ShowRV(RewardedAdCategory.Other, RewardedAdSource.Other, "ads_scene", granted => Add("Answer to the request: " + (granted ? "rewarded" : "no reward")));
    }

    public void OnInterstitial()
    {
        var wrapper = QvAdvertisementManager.Instance;
        // Checked before anything is logged as asked for, so that line appears only when a show
        // call follows.
        if (!wrapper.isInterstitialReady())
        {
            Add("No interstitial ready yet");
            return;
        }
        Add("Interstitial asked for");
        wrapper.showInterstitial(InterstitialAdSource.Other);
    }

    public void OnBanner()
    {
        var wrapper = QvAdvertisementManager.Instance;
        // Returns before m_BannerState changes, so a press that comes too early still leaves the
        // first load to a later one.
        if (!wrapper.isMediationInitialized)
        {
            Add("The ad network has not started yet");
            return;
        }
        switch (m_BannerState)
        {
            case 0: Add("Banner asked for"); wrapper.loadBanner(true); break;
            case 1: Add("Banner hidden"); wrapper.hideBanner(); break;
            default: Add("Banner shown"); wrapper.showBanner(); break;
        }
        // Presses run 0 to 1 (load), 1 to 2 (hide), 2 to 1 (show), and then alternate; the load
        // happens only once.
        m_BannerState = m_BannerState == 1 ? 2 : 1;
        // The label names what the next press will do, not the present state.
        if (m_BannerLabel is not null) m_BannerLabel.text = m_BannerState == 1 ? "Hide banner" : "Show banner";
    }

    protected override void OnUpdate()
    {
        // InstanceIfAny may give null, and the status waits until both the policy and the wrapper
        // exist.
        var ads = AdManager.InstanceIfAny;
        var wrapper = QvAdvertisementManager.InstanceIfAny;
        if (m_Status is not null && ads is not null && wrapper is not null)
        {
            bool rv = ads.IsRVReady();
            // The network is asked only once mediation has started; until then the interstitial
            // counts as loading.
            bool fs = wrapper.isMediationInitialized && SimulatedMediationSdk.Instance.IsInterstitialReady(wrapper.interstitialAdUnit);
            string status = (ads.m_IsSDKReady ? "SDK ready" : "SDK starting") + "   rewarded: " + (rv ? "ready" : "loading") + "   interstitial: " + (fs ? "ready" : "loading");
            // The string is rebuilt each frame but assigned only when it differs, so the label is
            // not set again with the same text.
            if (!ReferenceEquals(status, m_Status.text) && status != m_Status.text) m_Status.text = status;
            if (!m_ShowDone && m_Show.Length > 0) PressWhenReady(rv, fs, wrapper);
        }
    }

    /// <summary>--show: presses its button once the ad can be shown.</summary>
    void PressWhenReady(bool rv, bool fs, QvAdvertisementManager wrapper)
    {
        // A banner needs no loaded ad, since its press starts the load, so started mediation is
        // enough. Any other name takes this branch too, matching the default below.
        bool ready = m_Show switch
        {
            "rewarded" => rv,
            "interstitial" => fs,
            _ => wrapper.isMediationInitialized,
        };
        if (!ready) return;
        // Set before the press, so later frames do not press again; a repeated banner press would
        // hide the banner it had just asked for.
        m_ShowDone = true;
        switch (m_Show)
        {
            case "rewarded": OnRewarded(); break;
            case "interstitial": OnInterstitial(); break;
            default: OnBanner(); break;
        }
    }
}
