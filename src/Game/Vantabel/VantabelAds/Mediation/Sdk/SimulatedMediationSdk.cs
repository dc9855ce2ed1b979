/*
 * Simulates an ad network inside the process. Loads, refusals and displays are queued in m_Pending
 * with a real-time due moment, and each frame OnUpdate waits for revenue tasks, runs the answers
 * that are due and advances the full-screen show in m_Show. State per ad unit lives in m_Units: a
 * load puts an ad into the unit and a full-screen show takes it out again. InitializeSdk has to be
 * called, and its answer has to arrive, before loads are accepted. Overlays and banner views
 * display this state and send taps back through CloseShowing, ClickShowing and ClickBanner.
 */
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>
/// The ad mediation network of this desktop build, in process: ads load after a short real-time delay (or fail to
/// fill), a rewarded video is a full-window overlay with a countdown and a skip button, an interstitial an
/// overlay with a close button, a banner a strip at the bottom. Revenue is paid on a worker thread, as a real
/// network pays it. Without overlays (headless) every show answers after the same delays as with them.
/// Everything else answers on the main thread from this component's frame, which survives scene loads.
/// </summary>
public sealed class SimulatedMediationSdk : Behaviour, IMediationSdk
{
    /// <summary>Sorting order of the ad overlays: above every screen of the game.</summary>
    public const int OverlayOrder = 1000;
    public const string ObjectName = "AdwellMediation";

    /// <summary>The mediated networks that serve the simulated ads, in turn.</summary>
    public static readonly string[] Networks = { "Coralbid", "Meadowads", "Lanternmedia" };

    static SimulatedMediationSdk? s_Instance;

    /// <summary>The behaviour switches; null reads the data folder's settings file when the network starts.</summary>
    public static SimulatedAdSettings? settings;

    /// <summary>Whether shows open overlays in the window (the program turns this on when it has one).</summary>
    public static bool overlays;

    /// <summary>The network, made on first use (a fresh one after the world was cleared).</summary>
    public static SimulatedMediationSdk Instance
    {
        get
        {
            // The reference can outlive its component, so a non-null value is not enough; exists
            // tells whether it is still in the world.
            if (s_Instance is not null && s_Instance.exists) return s_Instance;
            return s_Instance = Make();
        }
    }

    // Apart from the lookup, so that the lookup (asked by every readiness query) makes no closure.
    static SimulatedMediationSdk Make()
    {
        SimulatedMediationSdk made = null!;
        // The component is handed out through the callback, so made is set by the time Create
        // returns and the next line can use it.
        Objects.Create(ObjectName, null, go => made = go.AddComponent<SimulatedMediationSdk>());
        Objects.SurviveLoad(made.gameObject);
        return made;
    }

    /// <summary>The live network, or null.</summary>
    public static SimulatedMediationSdk? InstanceIfAny => s_Instance is not null && s_Instance.exists ? s_Instance : null;

    /// <summary>Forgets the network and its switches (a fresh process).</summary>
    internal static void ResetStatics()
    {
        // Drops the references without destroying the object. With settings at null, the next use
        // of Settings reads the file again.
        s_Instance = null;
        settings = null;
        overlays = false;
    }

    /// <summary>
    /// Read once and then kept, so a later edit of the file has no effect until settings is null
    /// again. A test that assigns settings first avoids the file altogether.
    /// </summary>
    public static SimulatedAdSettings Settings => settings ??= SimulatedAdSettings.LoadFromDataFolder();

    /// <summary>
    /// What the network knows of one ad unit. It is made at the first mention, even by a parameter
    /// setter, so parameters set before the load are kept. A non-null ad means ready; loading and a
    /// ready ad exclude each other.
    /// </summary>
    sealed class Unit
    {
        public SimulatedAdFormat format;
        public bool loading;
        public MediationAdInfo? ad;
        public readonly Dictionary<string, string?> extra = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object?> localExtra = new(StringComparer.Ordinal);
        // Banners
        public bool created, visible, expanded;
        public Color? background;
        public string placement = "";
        public BannerAdView? view;
    }

    /// <summary>
    /// One full-screen ad from the accepted request to its close. It holds the ad itself, since the
    /// unit has given it up by then. rewardGiven and closeOffered go from false to true once and
    /// never back.
    /// </summary>
    sealed class Show
    {
        public string unit = "";
        public SimulatedAdFormat format;
        public MediationAdInfo ad = null!;
        public double started;
        public float length;
        public bool rewardGiven, closeOffered;
        public FullScreenAdOverlay? overlay;
    }

    readonly struct Pending
    {
        public readonly double due;
        /// <summary>
        /// Rising number from m_Scheduled that settles ties between equal due times, because
        /// List.Sort does not keep the order of equal items.
        /// </summary>
        public readonly long order;
        public readonly Action action;
        public Pending(double due, long order, Action action) { this.due = due; this.order = order; this.action = action; }
    }

    readonly Dictionary<string, Unit> m_Units = new(StringComparer.Ordinal);
    /// <summary>
    /// Unsorted; RunDue moves the entries that are due into m_Due, a list reused between frames,
    /// and sorts them there.
    /// </summary>
    readonly List<Pending> m_Pending = new();
    readonly List<Pending> m_Due = new();
    readonly List<Task> m_RevenueWork = new();
    readonly Dictionary<string, string?> m_Extra = new(StringComparer.Ordinal);
    /// <summary>
    /// At most one show at a time; StartShow refuses another while this is set.
    /// </summary>
    Show? m_Show;
    int m_NetworkTurn, m_Creative;
    GameObject? m_OverlayRoot;

    public bool IsInitialized { get; private set; }
    public bool isInitializing { get; private set; }
    public string sdkKey { get; private set; } = "";
    public string userId { get; private set; } = "";
    public bool verboseLogging { get; private set; }
    public bool? doNotSell { get; private set; }
    public bool? hasUserConsent { get; private set; }
    public MediationSegmentCollection? segments { get; private set; }
    public int debuggerShown { get; private set; }
    /// <summary>The managed thread that raised the last revenue callback.</summary>
    public int lastRevenueThreadId { get; private set; }
    public IReadOnlyDictionary<string, string?> extraParameters => m_Extra;
    /// <summary>How often the network was asked to start.</summary>
    public int initializeCalls { get; private set; }
    /// <summary>Every load asked of the network: its unit and the real time it was asked at, oldest first.</summary>
    public IReadOnlyList<(string unit, float time)> loads => m_Loads;
    readonly List<(string unit, float time)> m_Loads = new();

    public event Action? OnSdkInitialized;
    public event Action<string, MediationAdInfo>? OnInterstitialLoaded;
    public event Action<string, MediationErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, MediationAdInfo>? OnInterstitialDisplayed;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, MediationAdInfo>? OnInterstitialClicked;
    public event Action<string, MediationAdInfo>? OnInterstitialHidden;
    public event Action<string, MediationAdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, MediationAdInfo>? OnRewardedAdLoaded;
    public event Action<string, MediationErrorInfo>? OnRewardedAdLoadFailed;
    public event Action<string, MediationAdInfo>? OnRewardedAdDisplayed;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? OnRewardedAdDisplayFailed;
    public event Action<string, MediationAdInfo>? OnRewardedAdClicked;
    public event Action<string, MediationAdInfo>? OnRewardedAdHidden;
    public event Action<string, MediationReward, MediationAdInfo>? OnRewardedAdReceivedReward;
    public event Action<string, MediationAdInfo>? OnRewardedAdRevenuePaid;
    public event Action<string, MediationAdInfo>? OnBannerLoaded;
    public event Action<string, MediationErrorInfo>? OnBannerLoadFailed;
    public event Action<string, MediationAdInfo>? OnBannerClicked;
    public event Action<string, MediationAdInfo>? OnBannerCollapsed;
    public event Action<string, MediationAdInfo>? OnBannerExpanded;
    public event Action<string, MediationAdInfo>? OnBannerRevenuePaid;

    /// <summary>The full-screen ad on screen: its unit and format, or null.</summary>
    public (string unit, SimulatedAdFormat format)? showing => m_Show is null ? null : (m_Show.unit, m_Show.format);

    /// <summary>The overlay of the full-screen ad on screen, when overlays are on.</summary>
    public FullScreenAdOverlay? overlay => m_Show?.overlay;

    /// <summary>The full-screen ad on screen has played its time and waits for its close button.</summary>
    public bool closeOffered => m_Show is { closeOffered: true };

    /// <summary>The rewarded video on screen has paid its reward.</summary>
    public bool rewardGiven => m_Show is { rewardGiven: true };

    /// <summary>The banner view of a unit, when it is created and overlays are on.</summary>
    public BannerAdView? BannerView(string unit) => m_Units.TryGetValue(unit, out var u) ? u.view : null;

    /// <summary>
    /// Needs an ad as well as the visible flag: a banner shown before its load has answered does
    /// not count as visible yet.
    /// </summary>
    public bool IsBannerVisible(string unit) => m_Units.TryGetValue(unit, out var u) && u.visible && u.ad is not null;

    public string? BannerPlacementOf(string unit) => m_Units.TryGetValue(unit, out var u) ? u.placement : null;

    /// <summary>The background colour set on a banner unit; null while it has the network's default.</summary>
    public Color? BannerBackgroundOf(string unit) => m_Units.TryGetValue(unit, out var u) ? u.background : null;

    public string? UnitExtra(string unit, string key) => m_Units.TryGetValue(unit, out var u) && u.extra.TryGetValue(key, out var v) ? v : null;

    public object? UnitLocalExtra(string unit, string key) => m_Units.TryGetValue(unit, out var u) && u.localExtra.TryGetValue(key, out var v) ? v : null;

    protected override void OnDestroyed()
    {
        // Lets running revenue callbacks finish before the component goes. The static reference is
        // cleared just when it points here, so destroying an old network does not forget a newer
        // one.
        WaitForRevenueWork();
        if (s_Instance == this) s_Instance = null;
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // Revenue work started last frame has reached the wrapper's queue before this frame goes on, so a
        // headless run is the same frame for frame however the worker threads are scheduled.
        WaitForRevenueWork();
        // Runs before TickShow, so an overlay opened by a due answer gets its remaining time in
        // the same frame.
        RunDue();
        TickShow();
    }

    void WaitForRevenueWork()
    {
        if (m_RevenueWork.Count == 0) return;
        // The limit keeps a stuck callback from holding the frame for good. A revenue handler must
        // therefore not wait for the main thread, which is waiting here. The list is cleared
        // afterwards in either case, so a failure is logged once.
        try { Task.WaitAll(m_RevenueWork.ToArray(), TimeSpan.FromSeconds(2)); }
        catch (AggregateException ex) { Log.Error("Simulated revenue callback failed: " + ex.InnerException?.Message); }
        m_RevenueWork.Clear();
    }

    /// <summary>
    /// Unscaled time, so loads and countdowns go on while the game is paused or slowed.
    /// </summary>
    static double Now => Time.unscaledTime;

    long m_Scheduled;

    /// <summary>
    /// A negative delay counts as zero. Even a zero delay goes through the queue, so the caller's
    /// method returns before its callback comes; an answer scheduled by another answer waits for
    /// the next frame.
    /// </summary>
    void After(float seconds, Action action) => m_Pending.Add(new Pending(Now + Math.Max(0f, seconds), m_Scheduled++, action));

    /// <summary>Runs an answer of the network's after a real-time delay, on the main thread.</summary>
    internal void Schedule(float seconds, Action action) => After(seconds, action);

    void RunDue()
    {
        if (m_Pending.Count == 0) return;
        // A microsecond of tolerance, so that rounding does not push an answer due right now into
        // the next frame.
        double now = Now + 1e-6;
        m_Due.Clear();
        // No lambda here: the frame of a quiet network allocates nothing.
        for (int i = m_Pending.Count - 1; i >= 0; i--)
        {
            // Walking backwards lets RemoveAt run without skipping an entry. It collects in
            // reverse, for example 2, 1, 0, and the sort below puts that right.
            if (m_Pending[i].due > now) continue;
            m_Due.Add(m_Pending[i]);
            m_Pending.RemoveAt(i);
        }
        if (m_Due.Count == 0) return;
        m_Due.Sort(s_ByDue);
        foreach (var p in m_Due)
        {
            // Each answer is caught separately, so a handler that throws does not stop the ones
            // after it. Actions may schedule more work, since that goes to m_Pending and not to
            // the list being walked.
            try { p.action(); }
            catch (Exception ex) { Log.Error("Simulated mediation callback failed: " + ex); }
        }
        m_Due.Clear();
    }

    /// <summary>Due time first; answers due at the same time run in the order they were scheduled.</summary>
    static readonly Comparison<Pending> s_ByDue = (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order);

    // ---- start ----------------------------------------------------------------------------------

    public void SetExtraParameter(string key, string? value) => m_Extra[key] = value;
    /// <summary>
    /// Null becomes an empty string, so DebuggerText can take the length without a check.
    /// </summary>
    public void SetSdkKey(string key) => sdkKey = key ?? "";
    public void SetVerboseLogging(bool enabled) => verboseLogging = enabled;
    public void SetUserId(string id) => userId = id ?? "";
    public void SetSegmentCollection(MediationSegmentCollection collection) => segments = collection;
    public void SetDoNotSell(bool value) => doNotSell = value;
    public void SetHasUserConsent(bool value) => hasUserConsent = value;
    public void ShowMediationDebugger() { debuggerShown++; Log.Info("Mediation debugger: " + DebuggerText()); }

    /// <summary>What the debugger shows: the key's length, the units and their states.</summary>
    public string DebuggerText()
    {
        // Sorted by id so the text does not depend on dictionary order. With two units it reads
        // like "initialized True, key of 12 characters, units: a=Rewarded ready; b=Banner
        // loading".
        var parts = m_Units.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Key + "=" + kv.Value.format + (kv.Value.ad is not null ? " ready" : kv.Value.loading ? " loading" : ""));
        return "initialized " + IsInitialized + ", key of " + sdkKey.Length + " characters, units: " + string.Join("; ", parts);
    }

    /// <summary>Starts the network; it reports itself initialised a frame later.</summary>
    public void InitializeSdk()
    {
        initializeCalls++;
        // A repeated call is counted but otherwise ignored, so OnSdkInitialized is raised once per
        // network.
        if (IsInitialized || isInitializing) return;
        isInitializing = true;
        // Reads the settings file now, at the start, instead of during the first load.
        _ = Settings;
        After(0f, () =>
        {
            // Both flags change before the event, so a handler can start loading right away.
            isInitializing = false;
            IsInitialized = true;
            OnSdkInitialized?.Invoke();
        });
    }

    // ---- loads ----------------------------------------------------------------------------------

    Unit UnitOf(string id, SimulatedAdFormat format)
    {
        // The format is fixed by the first call for an id; a later call with another format gets
        // the same unit back unchanged.
        if (!m_Units.TryGetValue(id, out var u)) m_Units[id] = u = new Unit { format = format };
        return u;
    }

    static string FormatName(SimulatedAdFormat f) => f switch
    {
        SimulatedAdFormat.Interstitial => "INTER",
        SimulatedAdFormat.Rewarded => "REWARDED",
        _ => "BANNER",
    };

    void Load(string id, SimulatedAdFormat format)
    {
        if (string.IsNullOrEmpty(id)) return;
        var unit = UnitOf(id, format);
        // One request at a time: a load is ignored, with no callback, while another is running or
        // an ad is waiting to be shown.
        if (unit.loading || unit.ad is not null) return;
        if (!IsInitialized)
        {
            // The load is dropped with just this warning. No failure event comes, so a caller has
            // to wait for OnSdkInitialized before it asks.
            Log.Warning("Simulated mediation: load of " + id + " before the network started");
            return;
        }
        unit.loading = true;
        m_Loads.Add((id, Time.unscaledTime));
        var s = Settings;
        // With the defaults, 1.5 + 0 seconds, the answer comes after 1.5 seconds and reports a
        // latency of 1500 ms.
        float wait = s.load_seconds + s.late_seconds;
        long latency = (long)(wait * 1000f);
        After(wait, () => AnswerLoad(id, unit, format, latency));
    }

    void AnswerLoad(string id, Unit unit, SimulatedAdFormat format, long latency)
    {
        // Cleared before any event, so a handler of a failed load can ask again at once without
        // being turned away by Load.
        unit.loading = false;
        // Settings are looked up when the answer is given, so a switch changed during the wait
        // still counts.
        var s = Settings;
        double ecpm = s.EcpmOf(id);
        // The floor is in the same unit as the eCPM. With an eCPM of 12, a floor of 15 gives no
        // fill while a floor of exactly 12 fills. A floor that is missing, null or not a number
        // counts as none.
        bool floorTooHigh = unit.extra.TryGetValue(FloorName(), out var floorText) && floorText is not null
            && double.TryParse(floorText, NumberStyles.Float, CultureInfo.InvariantCulture, out var floor) && floor > ecpm;
        if (s.IsNoFill(format, id) || floorTooHigh || ecpm <= 0)
        {
            var error = new MediationErrorInfo
            {
                Code = MediationErrorCode.NoFill,
                Message = "No Fill",
                MediatedNetworkErrorCode = 3,
                MediatedNetworkErrorMessage = floorTooHigh ? "No bid above the floor " + floorText : "No ad to show",
                AdLoadFailureInfo = string.Join(", ", Networks.Select(n => n + ": no fill")),
                LatencyMillis = latency,
            };
            RaiseLoadFailed(format, id, error);
            return;
        }
        // Advances on a fill only: the first three ads come from the three networks in array order
        // and the fourth from the first again.
        string network = Networks[m_NetworkTurn++ % Networks.Length];
        // Stored before the loaded event, so the unit is already ready when a handler asks.
        // Revenue is per impression: an eCPM of 12 USD becomes 0.012.
        unit.ad = new MediationAdInfo
        {
            AdUnitIdentifier = id,
            AdFormat = FormatName(format),
            NetworkName = network,
            NetworkPlacement = network.ToLowerInvariant() + "-" + id,
            Placement = "",
            CreativeIdentifier = "sim-" + (++m_Creative).ToString(CultureInfo.InvariantCulture),
            Revenue = ecpm / 1000.0,
            RevenuePrecision = "exact",
            LatencyMillis = latency,
        };
        switch (format)
        {
            case SimulatedAdFormat.Interstitial: OnInterstitialLoaded?.Invoke(id, unit.ad); break;
            case SimulatedAdFormat.Rewarded: OnRewardedAdLoaded?.Invoke(id, unit.ad); break;
            default:
                unit.view?.SetAd(unit.ad);
                OnBannerLoaded?.Invoke(id, unit.ad);
                // A banner that is already on screen earns as soon as its ad arrives; a hidden one
                // earns when ShowBanner reveals it.
                if (unit.visible) PayRevenue(SimulatedAdFormat.Banner, id, unit.ad);
                break;
        }
    }

    /// <summary>
    /// Remote config can rename the parameter, so whoever sets a unit's floor has to use the same
    /// name for it to be found here.
    /// </summary>
    static string FloorName() => RemoteConfig.GetInstance().Get(MediationNames.FloorParameterKey, MediationNames.FloorParameterName);

    void RaiseLoadFailed(SimulatedAdFormat format, string id, MediationErrorInfo error)
    {
        switch (format)
        {
            case SimulatedAdFormat.Interstitial: OnInterstitialLoadFailed?.Invoke(id, error); break;
            case SimulatedAdFormat.Rewarded: OnRewardedAdLoadFailed?.Invoke(id, error); break;
            default: OnBannerLoadFailed?.Invoke(id, error); break;
        }
    }

    /// <summary>
    /// A null id is looked up as an empty one, and a unit of another format is never ready.
    /// </summary>
    bool IsReady(string id, SimulatedAdFormat format) => m_Units.TryGetValue(id ?? "", out var u) && u.format == format && u.ad is not null;

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, SimulatedAdFormat.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, SimulatedAdFormat.Interstitial);
    /// <summary>
    /// Makes the unit when it is new, so a floor can be set before the first load.
    /// </summary>
    public void SetInterstitialExtraParameter(string adUnitId, string key, string? value) => UnitOf(adUnitId, SimulatedAdFormat.Interstitial).extra[key] = value;
    public void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value) => UnitOf(adUnitId, SimulatedAdFormat.Interstitial).localExtra[key] = value;

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, SimulatedAdFormat.Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, SimulatedAdFormat.Rewarded);
    public void SetRewardedAdExtraParameter(string adUnitId, string key, string? value) => UnitOf(adUnitId, SimulatedAdFormat.Rewarded).extra[key] = value;
    public void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value) => UnitOf(adUnitId, SimulatedAdFormat.Rewarded).localExtra[key] = value;

    // ---- full-screen shows ----------------------------------------------------------------------

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => StartShow(adUnitId, SimulatedAdFormat.Interstitial, placement);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => StartShow(adUnitId, SimulatedAdFormat.Rewarded, placement);

    void StartShow(string id, SimulatedAdFormat format, string? placement)
    {
        id ??= "";
        m_Units.TryGetValue(id, out var unit);
        // Stays null for an unknown unit, a unit of another format or one without an ad; all three
        // end as "Ad not ready".
        var ad = unit?.format == format ? unit.ad : null;
        MediationErrorInfo? refusal = null;
        // The order matters: a show already running is checked first, so a refusal for that reason
        // leaves the waiting ad untouched.
        if (m_Show is not null) refusal = new MediationErrorInfo { Code = MediationErrorCode.DisplayFailed, Message = "Another ad is already showing" };
        else if (ad is null) refusal = new MediationErrorInfo { Code = MediationErrorCode.AdNotReady, Message = "Ad not ready" };
        else if (Settings.display_failure) refusal = new MediationErrorInfo { Code = MediationErrorCode.DisplayFailed, Message = "Ad failed to display", MediatedNetworkErrorCode = 7, MediatedNetworkErrorMessage = "Renderer error" };
        if (refusal is not null)
        {
            // A failed display uses the ad up, as a network's does.
            if (ad is not null && m_Show is null) unit!.ad = null;
            // Without an ad, a blank info with id and format is made, so handlers of a failed
            // display always get an object.
            var info = ad ?? new MediationAdInfo { AdUnitIdentifier = id, AdFormat = FormatName(format) };
            After(0f, () =>
            {
                if (format == SimulatedAdFormat.Interstitial) OnInterstitialDisplayFailed?.Invoke(id, refusal, info);
                else OnRewardedAdDisplayFailed?.Invoke(id, refusal, info);
            });
            return;
        }
        // The ad leaves its unit at once, so the unit can load its next ad while this one is still
        // on screen.
        unit!.ad = null;
        ad!.Placement = placement ?? "";
        var s = Settings;
        var show = new Show
        {
            unit = id,
            format = format,
            ad = ad,
            started = Now,
            length = format == SimulatedAdFormat.Rewarded ? s.rewarded_seconds : s.interstitial_seconds,
        };
        // Set now, not when the ad is displayed, so a second request made before the queued answer
        // is refused.
        m_Show = show;
        After(0f, () =>
        {
            // If the show was closed before this answer ran, nothing is opened, reported or paid.
            if (m_Show != show) return;
            if (overlays) show.overlay = FullScreenAdOverlay.Open(OverlayRoot().transform, format == SimulatedAdFormat.Rewarded, ad, this);
            if (format == SimulatedAdFormat.Interstitial) OnInterstitialDisplayed?.Invoke(id, ad);
            else OnRewardedAdDisplayed?.Invoke(id, ad);
            PayRevenue(format, id, ad);
        });
    }

    void TickShow()
    {
        var show = m_Show;
        if (show is null) return;
        // With a length of 6 started at 100.0, the time 102.5 leaves 3.5 seconds; past the end the
        // result is held at 0.
        float remaining = (float)Math.Max(0.0, show.length - (Now - show.started));
        show.overlay?.SetRemaining(remaining);
        // Beyond this point is the end of the countdown. closeOffered lets it run once, though the
        // show may stay open for many more frames.
        if (remaining > 0f || show.closeOffered) return;
        show.closeOffered = true;
        if (show.format == SimulatedAdFormat.Rewarded)
        {
            // Skipping by setting applies without an overlay only; with one, the player decides
            // through the skip button.
            bool skip = show.overlay is null && Settings.skip_rewarded;
            // The reward comes before the close, so without an overlay the reward event precedes
            // the hidden event.
            if (!skip) GiveReward(show);
        }
        if (show.overlay is null) Close(show);
        else show.overlay.OfferClose(show.rewardGiven);
    }

    void GiveReward(Show show)
    {
        // The flag is checked and set before the event, so a show pays its reward once.
        if (show.rewardGiven) return;
        show.rewardGiven = true;
        OnRewardedAdReceivedReward?.Invoke(show.unit, new MediationReward("coins", 1), show.ad);
    }

    void Close(Show show)
    {
        // A show that is no longer current was closed already, for example by a handler of the
        // reward event; leaving here keeps the hidden event from coming twice.
        if (m_Show != show) return;
        // Cleared before the hidden event, so its handler can start the next show straight away.
        m_Show = null;
        if (show.overlay is not null && show.overlay.exists) Objects.Destroy(show.overlay.gameObject);
        show.overlay = null;
        if (show.format == SimulatedAdFormat.Interstitial) OnInterstitialHidden?.Invoke(show.unit, show.ad);
        else OnRewardedAdHidden?.Invoke(show.unit, show.ad);
    }

    /// <summary>The overlay's skip or close button: the ad closes (a rewarded one without reward when skipped early).</summary>
    public void CloseShowing()
    {
        // Before the countdown ends no reward has been given, so closing then reports the ad as
        // hidden without one.
        if (m_Show is { } show) Close(show);
    }

    /// <summary>A tap on the ad itself.</summary>
    public void ClickShowing()
    {
        if (m_Show is not { } show) return;
        if (show.format == SimulatedAdFormat.Interstitial) OnInterstitialClicked?.Invoke(show.unit, show.ad);
        else OnRewardedAdClicked?.Invoke(show.unit, show.ad);
    }

    void PayRevenue(SimulatedAdFormat format, string id, MediationAdInfo ad)
    {
        // The handlers are picked here, on the calling thread; with none registered, no task is
        // started.
        var raise = format switch
        {
            SimulatedAdFormat.Interstitial => OnInterstitialRevenuePaid,
            SimulatedAdFormat.Rewarded => OnRewardedAdRevenuePaid,
            _ => OnBannerRevenuePaid,
        };
        if (raise is null) return;
        // Handlers run on a pool thread and have to cope with that. The task is kept so that the
        // next OnUpdate can wait for it.
        m_RevenueWork.Add(Task.Run(() =>
        {
            lastRevenueThreadId = Environment.CurrentManagedThreadId;
            raise(id, ad);
        }));
    }

    // ---- banners --------------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        var unit = UnitOf(adUnitId, SimulatedAdFormat.Banner);
        unit.created = true;
        // Drops an ad from an earlier creation, as Load below would otherwise return early. If a
        // load is already running, its answer serves this banner too.
        unit.ad = null;
        // A living view is reused as it is; the position takes effect only when a view is opened.
        if (overlays && (unit.view is null || !unit.view.exists))
            unit.view = BannerAdView.Open(OverlayRoot().transform, adUnitId, position, this);
        unit.view?.SetAd(null);
        // Applies a colour that was set before the view existed.
        if (unit.background is Color c) unit.view?.SetBackground(c);
        Load(adUnitId, SimulatedAdFormat.Banner);
    }

    public void SetBannerPlacement(string adUnitId, string placement) => UnitOf(adUnitId, SimulatedAdFormat.Banner).placement = placement ?? "";
    public void SetBannerExtraParameter(string adUnitId, string key, string? value) => UnitOf(adUnitId, SimulatedAdFormat.Banner).extra[key] = value;
    public void SetBannerLocalExtraParameter(string adUnitId, string key, object? value) => UnitOf(adUnitId, SimulatedAdFormat.Banner).localExtra[key] = value;

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var unit = UnitOf(adUnitId, SimulatedAdFormat.Banner);
        // Remembered even without a view, so CreateBanner can apply it later.
        unit.background = color;
        unit.view?.SetBackground(color);
    }

    public void ShowBanner(string adUnitId)
    {
        // A banner has to be created first; a unit known only through its parameters is not shown.
        if (!m_Units.TryGetValue(adUnitId ?? "", out var unit) || !unit.created) return;
        bool wasVisible = unit.visible;
        unit.visible = true;
        unit.view?.SetVisible(true);
        // Pays on the change from hidden to visible. Calling it again while visible pays nothing,
        // but hiding and showing pays again for the same ad.
        if (!wasVisible && unit.ad is not null) PayRevenue(SimulatedAdFormat.Banner, adUnitId!, unit.ad);
    }

    public void HideBanner(string adUnitId)
    {
        if (!m_Units.TryGetValue(adUnitId ?? "", out var unit)) return;
        // The ad and the unit stay, so ShowBanner can bring the banner back without a load.
        unit.visible = false;
        unit.view?.SetVisible(false);
    }

    public void DestroyBanner(string adUnitId)
    {
        if (!m_Units.TryGetValue(adUnitId ?? "", out var unit)) return;
        if (unit.view is not null && unit.view.exists) Objects.Destroy(unit.view.gameObject);
        // Removes the whole unit, including its parameters, placement and colour; they have to be
        // set again for a new banner with this id.
        m_Units.Remove(adUnitId!);
    }

    /// <summary>
    /// A width of 728 gives 90, while 727 or 320 gives 50.
    /// </summary>
    public float GetAdaptiveBannerHeight(float width) => width >= 728f ? 90f : 50f;

    /// <summary>A tap on the banner: a click, and the banner opens (expanded) or closes again (collapsed).</summary>
    public void ClickBanner(string adUnitId)
    {
        // While the banner has no ad, a tap is neither a click nor a change of size.
        if (!m_Units.TryGetValue(adUnitId, out var unit) || unit.ad is null) return;
        OnBannerClicked?.Invoke(adUnitId, unit.ad);
        // State and layout change between the click event and the expanded or collapsed event, so
        // handlers of the latter see the new size.
        unit.expanded = !unit.expanded;
        unit.view?.SetExpanded(unit.expanded);
        if (unit.expanded) OnBannerExpanded?.Invoke(adUnitId, unit.ad);
        else OnBannerCollapsed?.Invoke(adUnitId, unit.ad);
    }

    GameObject OverlayRoot()
    {
        // Shared by banners and full-screen overlays, and made again if it was destroyed.
        if (m_OverlayRoot is not null && m_OverlayRoot.exists) return m_OverlayRoot;
        Wendhold.Game.GameIcons.Register();
        // A child of this object, so it survives scene loads together with the network.
        var go = new GameObject("AdOverlays", transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().sortingOrder = OverlayOrder;
        m_OverlayRoot = go;
        return go;
    }
}
