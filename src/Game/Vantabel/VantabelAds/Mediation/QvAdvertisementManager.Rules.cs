using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The publisher-side pacing rules: the settings and the first-delay countdowns read after the mediation SDK
/// starts, the record of every interstitial display, the verdicts on an interstitial or a banner (each reported
/// as a rule-check event), and the rate-us rules with their level-complete hook. The game paces its ads with its
/// own policy and asks none of these verdicts; they stay available to any caller.
/// </summary>
public sealed partial class QvAdvertisementManager
{
    public const string ShowLogicLevelBased = "level_based";
    public const string ShowLogicIncremental = "incremental";
    public const string RateUsEventPrefix = "RateUsEvent";
    public const string InterstitialRulesTag = "INTERSTITIAL-RULES";
    public const string BannerRulesTag = "BANNER-RULES";
    public const string RateUsTag = "RATE-US";

    /// <summary>Seconds since the program started, as the rules read them; tests hand in their own clock.</summary>
    public static Func<float>? realTimeClock;
    /// <summary>Starts a countdown's once-a-second tick and returns what stops it; tests tick by hand.</summary>
    public static Func<Action, IDisposable>? countdownTimerFactory;

    static float RealTime => realTimeClock?.Invoke() ?? Time.unscaledTime;

    int _interstitialDisplayInterval;
    float _lastTimeAdDisplayed;
    int _addedValue;
    float _timeSinceLastTimeAdDisplayed;
    int _firstLevelToDisplay;
    int _levelFrequency;
    int _lastLevelAdDisplayed;
    int _firstInterstitialDelay;
    IDisposable? _intTimer;
    int _intRemainingTime;
    bool _isIntLocked;
    string _interShowLogic = ShowLogicLevelBased;
    int _firstInterDisplayTimeAfterStart;
    bool _isInterstitialEnabled = true;
    bool _isBannerEnabled;
    int _firstBannerDelay;
    IDisposable? _bannerDelayTimer;
    int _bannerDelayRemainingTime;
    bool _isBannerDelayLocked;
    bool _isRateUsEnabled;
    int _firstRateUsLevelToDisplay;
    int _firstRateUsDisplayAfterStart;
    int _rateUsLevelFrequency;
    // The wrapper shows no prompt of its own, so these records of the last prompt are never written.
#pragma warning disable CS0649
    int _lastLevelRateUsDisplayed;
    string _rateUsShowLogic = ShowLogicLevelBased;
    int _rateUsDisplayInterval;
    float _lastTimeRateUsDisplayed;
#pragma warning restore CS0649
    int _firstRateUsDelay;
    IDisposable? _rateUsTimer;
    int _rateUsRemainingTime;
    bool _isRateUsLocked;
    float _timeSinceLastRateUsDisplayed;
    bool _rulesInitialized, _bannerRulesInitialized;

    public bool isInterstitialFirstDelayLocked => Volatile.Read(ref _isIntLocked);
    public int interstitialFirstDelayRemaining => Volatile.Read(ref _intRemainingTime);
    public bool isBannerDelayLocked => Volatile.Read(ref _isBannerDelayLocked);
    public int bannerDelayRemaining => Volatile.Read(ref _bannerDelayRemainingTime);
    public bool isRateUsLocked => Volatile.Read(ref _isRateUsLocked);
    public int rateUsRemaining => Volatile.Read(ref _rateUsRemainingTime);
    /// <summary>Seconds added to the display interval since the last display.</summary>
    public int interstitialAddedValue => _addedValue;
    public float lastTimeAdDisplayed => _lastTimeAdDisplayed;
    public int lastLevelAdDisplayed => _lastLevelAdDisplayed;

    /// <summary>Nothing in the game turns the rate-us rules on; tests do, to check them.</summary>
    internal bool rateUsEnabled { get => _isRateUsEnabled; set => _isRateUsEnabled = value; }

    static long TotalTimeSpentMs => VantabelCore.Instance?.timeSpend ?? 0;

    static int CurrentLevel => MonitoringUtils.GetInstance().GetCurrentLevel().level;

    // ---- countdowns -----------------------------------------------------------------------------

    public void InitInterstitialRules()
    {
        if (_rulesInitialized) return;
        _rulesInitialized = true;
        VantabelLog.Log(InterstitialRulesTag, "Initializing Interstitial Rules");
        _addedValue = 0;
        var config = RemoteConfig.GetInstance();
        _interstitialDisplayInterval = config.GetInt("vexlor_ads_interstitial_display_interval", 60);
        _firstLevelToDisplay = config.GetInt("vexlor_ads_interstitial_first_level_to_display", 15);
        _levelFrequency = config.GetInt("vexlor_ads_interstitial_level_frequency", 2);
        _firstInterstitialDelay = config.GetInt("vexlor_ads_first_interstitial_delay", 0);
        _interShowLogic = config.Get("vexlor_ads_display_logic", ShowLogicLevelBased);
        _firstInterDisplayTimeAfterStart = config.GetInt("vexlor_ads_interstitial_first_int_display_after_start", 90);
        _isInterstitialEnabled = config.GetBool("vexlor_interstitial_enabled", true);
        StartCountdown(_firstInterstitialDelay, ref _intRemainingTime, ref _isIntLocked, ref _intTimer,
            () => TickCountdown(ref _intRemainingTime, ref _isIntLocked, ref _intTimer));
    }

    public void InitBannerRules()
    {
        if (_bannerRulesInitialized) return;
        _bannerRulesInitialized = true;
        VantabelLog.Log(BannerRulesTag, "Initializing Banner Rules");
        var config = RemoteConfig.GetInstance();
        _isBannerEnabled = config.GetBool("vexlor_banner_enabled", false);
        _firstBannerDelay = config.GetInt("vexlor_ads_first_banner_delay", 1200);
        StartCountdown(_firstBannerDelay, ref _bannerDelayRemainingTime, ref _isBannerDelayLocked, ref _bannerDelayTimer,
            () => TickCountdown(ref _bannerDelayRemainingTime, ref _isBannerDelayLocked, ref _bannerDelayTimer));
    }

    /// <summary>
    /// A first delay counts from the player's total time spent: what is left of it locks until a once-a-second
    /// tick has counted it down; nothing left, no lock.
    /// </summary>
    static void StartCountdown(int delay, ref int remaining, ref bool locked, ref IDisposable? timer, Action tick)
    {
        Interlocked.Exchange(ref timer, null)?.Dispose();
        int left = (int)(delay - TotalTimeSpentMs / 1000);
        Volatile.Write(ref remaining, left);
        if (left > 0)
        {
            Volatile.Write(ref locked, true);
            timer = countdownTimerFactory?.Invoke(tick) ?? new Timer(_ => tick(), null, 1000, 1000);
        }
        else Volatile.Write(ref locked, false);
    }

    /// <summary>Timer thread, once a second: counts down, and at zero stops its timer and unlocks.</summary>
    static void TickCountdown(ref int remaining, ref bool locked, ref IDisposable? timer)
    {
        if (Volatile.Read(ref remaining) <= 0)
        {
            Interlocked.Exchange(ref timer, null)?.Dispose();
            Volatile.Write(ref locked, false);
            return;
        }
        Interlocked.Decrement(ref remaining);
        Volatile.Write(ref locked, true);
    }

    void StopRuleTimers()
    {
        Interlocked.Exchange(ref _intTimer, null)?.Dispose();
        Interlocked.Exchange(ref _bannerDelayTimer, null)?.Dispose();
        Interlocked.Exchange(ref _rateUsTimer, null)?.Dispose();
    }

    /// <summary>Kept at every interstitial display for the pacing rules.</summary>
    internal void RecordInterstitialDisplay()
    {
        _lastTimeAdDisplayed = RealTime;
        _lastLevelAdDisplayed = CurrentLevel;
        _addedValue = 0;
    }

    // ---- verdicts -------------------------------------------------------------------------------

    /// <summary>Whether the pacing rules let an interstitial show now; the verdict is also sent as "ads_interstitial_rule_check".</summary>
    public AdShowResult ShouldShowInterstitial()
    {
        float now = RealTime;
        AdShowResult result;
        if (!_isInterstitialEnabled) result = AdShowResult.InterstitialDisabled;
        else if (_isAdFreeDay) result = AdShowResult.AdFreePeriod;
        else if (Volatile.Read(ref _isIntLocked)) result = AdShowResult.FirstDelayLock;
        else if (!IsTimerReady(now)) result = AdShowResult.TimerCooldown;
        else if (_interShowLogic == ShowLogicLevelBased) result = CheckLevelRules();
        else result = AdShowResult.Allowed;

        int level = CurrentLevel;
        var p = Params.New()
            .Set("result", result.ToString())
            .Set("display_logic", string.IsNullOrEmpty(_interShowLogic) ? "unknown" : _interShowLogic)
            .Set("level", level)
            .Set("time_since_start", (int)now);
        switch (result)
        {
            case AdShowResult.AdFreePeriod: AddAdFreeDays(p); break;
            case AdShowResult.TimerCooldown:
                p.Set("time_since_last_ad", _lastTimeAdDisplayed > 0f ? (int)_timeSinceLastTimeAdDisplayed : -1)
                    .Set("display_interval", _interstitialDisplayInterval);
                break;
            case AdShowResult.LevelNotReached: p.Set("first_level_to_display", _firstLevelToDisplay); break;
            case AdShowResult.LevelFrequency:
                p.Set("level_frequency", _levelFrequency).Set("levels_since_last_ad", level - _lastLevelAdDisplayed);
                break;
            case AdShowResult.FirstDelayLock: p.Set("first_delay_remaining", Volatile.Read(ref _intRemainingTime)); break;
            case AdShowResult.InterstitialDisabled: p.Set("vexlor_interstitial_enabled", 0); break;
        }
        Vantabel.Event("ads_interstitial_rule_check", level, p);
        return result;
    }

    /// <summary>
    /// The interval since the last interstitial has run out (or there was none: for the incremental logic the
    /// first may show only some time after the start).
    /// </summary>
    public bool IsTimerReady(float realTime)
    {
        if (Volatile.Read(ref _isIntLocked)) return false;
        if (_interstitialDisplayInterval == 0) return true;
        if (_lastTimeAdDisplayed > 0f)
        {
            _timeSinceLastTimeAdDisplayed = realTime - _lastTimeAdDisplayed;
            int left = _addedValue + (int)(_interstitialDisplayInterval - _timeSinceLastTimeAdDisplayed);
            if (left <= 0) return true;
            VantabelLog.Log(InterstitialRulesTag, "TimerLock: Still in interval: " + left.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }
        return _interShowLogic != ShowLogicIncremental || realTime >= _firstInterDisplayTimeAfterStart;
    }

    /// <summary>The level-based rule: past the first level, and enough levels since the last display (-1 turns a rule off).</summary>
    public AdShowResult CheckLevelRules()
    {
        int level = CurrentLevel;
        if (_firstLevelToDisplay == -1 && _levelFrequency == -1) return AdShowResult.Allowed;
        if (_firstLevelToDisplay >= 0 && _firstLevelToDisplay >= level) return AdShowResult.LevelNotReached;
        if (_levelFrequency >= 0 && level - _lastLevelAdDisplayed < _levelFrequency) return AdShowResult.LevelFrequency;
        return AdShowResult.Allowed;
    }

    /// <summary>Whether the pacing rules let a banner show now; the verdict is also sent as "ads_banner_rule_check".</summary>
    public AdShowResult ShouldShowBanner()
    {
        AdShowResult result = !_isBannerEnabled ? AdShowResult.BannerDisabled
            : _isAdFreeDay ? AdShowResult.AdFreePeriod
            : Volatile.Read(ref _isBannerDelayLocked) ? AdShowResult.BannerDelayLock
            : AdShowResult.Allowed;
        var p = Params.New().Set("result", result.ToString());
        switch (result)
        {
            case AdShowResult.AdFreePeriod: AddAdFreeDays(p); break;
            case AdShowResult.BannerDelayLock: p.Set("banner_delay_remaining", Volatile.Read(ref _bannerDelayRemainingTime)); break;
            case AdShowResult.BannerDisabled: p.Set("vexlor_banner_enabled", _isBannerEnabled ? 1 : 0); break;
        }
        Vantabel.Event("ads_banner_rule_check", -1, p);
        return result;
    }

    static void AddAdFreeDays(Params p)
    {
        p.Set("days_since_install", VantabelCore.Instance?.DaysSinceFirstInstall() ?? 0)
            .Set("ad_free_days", RemoteConfig.GetInstance().GetInt("ad_free_days", 1));
    }

    // ---- rate-us rules --------------------------------------------------------------------------

    /// <summary>Sets up the rate-us rules; they are off in this game, so this only says so.</summary>
    public void InitRateUs()
    {
        VantabelLog.Log(RateUsTag, "Initializing RateUs functionality");
        if (!_isRateUsEnabled)
        {
            VantabelLog.Log(RateUsTag, "Rate Us disabled via remote config");
            return;
        }
        var config = RemoteConfig.GetInstance();
        _rateUsDisplayInterval = config.GetInt("vexlor_rate_us_display_interval", 100000);
        _firstRateUsDisplayAfterStart = config.GetInt("vexlor_rate_us_first_display_after_start", 600);
        _firstRateUsLevelToDisplay = config.GetInt("vexlor_rate_us_first_level_to_display", 10);
        _rateUsLevelFrequency = config.GetInt("vexlor_rate_us_level_frequency", 100000);
        _rateUsShowLogic = config.Get("vexlor_rate_us_display_logic", ShowLogicLevelBased);
        _firstRateUsDelay = config.GetInt("vexlor_rate_us_first_delay", 600);
        StartCountdown(_firstRateUsDelay, ref _rateUsRemainingTime, ref _isRateUsLocked, ref _rateUsTimer,
            () => TickCountdown(ref _rateUsRemainingTime, ref _isRateUsLocked, ref _rateUsTimer));
        if (_rateUsShowLogic == ShowLogicIncremental) Run(RateUsIncrementally());
    }

    /// <summary>The incremental logic: a check some time after the start, then one every display interval.</summary>
    IEnumerator RateUsIncrementally()
    {
        yield return new WaitRealSeconds(Math.Max(0f, _firstRateUsDisplayAfterStart - RealTime));
        while (true)
        {
            ShowRateUsIncremental();
            // An interval of 0 would check every frame: one check is all it gets.
            if (_rateUsDisplayInterval <= 0) yield break;
            yield return new WaitRealSeconds(_rateUsDisplayInterval);
        }
    }

    public bool IsRateUsTimerReady(float realTime)
    {
        if (Volatile.Read(ref _isRateUsLocked)) return false;
        if (_rateUsDisplayInterval == 0) return true;
        if (realTime < _rateUsDisplayInterval && _lastTimeRateUsDisplayed <= 0f) return true;
        _timeSinceLastRateUsDisplayed = realTime - _lastTimeRateUsDisplayed;
        return (int)(_rateUsDisplayInterval - _timeSinceLastRateUsDisplayed) <= 0;
    }

    /// <summary>Past the first rate-us level and enough levels since the last prompt (-1 turns a rule off).</summary>
    public bool IsRateUsLevelReady()
    {
        if (Volatile.Read(ref _isRateUsLocked)) return false;
        int level = CurrentLevel;
        int first = _firstRateUsLevelToDisplay, frequency = _rateUsLevelFrequency;
        if (first == -1 && frequency == -1) return true;
        if (first == -1 && frequency >= 0) return level - _lastLevelRateUsDisplayed >= frequency;
        if (frequency == -1 && first >= 0) return first < level;
        return (_lastLevelRateUsDisplayed == 0 || level - _lastLevelRateUsDisplayed >= frequency) && first < level;
    }

    public void ShowRateUsLevelBased()
    {
        bool levelReady = IsRateUsLevelReady();
        bool timerReady = IsRateUsTimerReady(RealTime);
        if (levelReady && timerReady)
        {
            RequestRateUs();
            return;
        }
        VantabelLog.Log(RateUsTag, "LOCKED on ShowRateUs");
        Vantabel.Event(RateUsEventPrefix + "_NotShowCalled", CurrentLevel, RateUsTimes(Params.New()
            .Set("is_level_ready", levelReady ? "True" : "False")
            .Set("is_timer_ready", timerReady ? "True" : "False")));
    }

    public void ShowRateUsIncremental()
    {
        bool timerReady = IsRateUsTimerReady(RealTime);
        if (timerReady)
        {
            RequestRateUs();
            return;
        }
        VantabelLog.Log(RateUsTag, "LOCKED on ShowRateUs");
        Vantabel.Event(RateUsEventPrefix + "_NotShowCalled", CurrentLevel, RateUsTimes(Params.New().Set("is_timer_ready", "False")));
    }

    /// <summary>The wrapper has no prompt of its own: it reports the call and that nothing was shown.</summary>
    public void RequestRateUs()
    {
        VantabelLog.Log(RateUsTag, "ShowRateUs called");
        Vantabel.Event(RateUsEventPrefix + "_ShowCalled", CurrentLevel, RateUsTimes(Params.New()));
        VantabelLog.Log(RateUsTag, "Rate Us popup couldn't be shown");
    }

    Params RateUsTimes(Params p) => p
        .Set("time_since_last_time_rate_us_displayed", (double)_timeSinceLastRateUsDisplayed)
        .Set("last_displayed_rate_us_time", (double)_lastTimeRateUsDisplayed);

    /// <summary>The SDK's level-completed hook: the level-based rate-us check, when the rate-us rules are on.</summary>
    public void OnLevelCompleted()
    {
        if (_isRateUsEnabled && _rateUsShowLogic == ShowLogicLevelBased) ShowRateUsLevelBased();
    }
}
