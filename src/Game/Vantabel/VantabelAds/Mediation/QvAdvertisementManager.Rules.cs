using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The publisher-side pacing rules as far as the wrapper runs them itself: the settings and the first-delay
/// countdowns read after the mediation SDK starts, the record of every interstitial display, and the
/// level-complete hook of the rate-us rules (which stay off until something sets them up).
/// </summary>
public sealed partial class QvAdvertisementManager
{
    public const string ShowLogicLevelBased = "level_based";
    public const string ShowLogicIncremental = "incremental";
    public const string RateUsEventPrefix = "RateUsEvent";

    int _interstitialDisplayInterval;
    float _lastTimeAdDisplayed;
    int _addedValue;
    int _firstLevelToDisplay;
    int _levelFrequency;
    int _lastLevelAdDisplayed;
    int _firstInterstitialDelay;
    Timer? _intTimer;
    int _intRemainingTime;
    bool _isIntLocked;
    string _interShowLogic = ShowLogicLevelBased;
    int _firstInterDisplayTimeAfterStart;
    bool _isInterstitialEnabled = true;
    bool _isBannerEnabled;
    int _firstBannerDelay;
    Timer? _bannerDelayTimer;
    int _bannerDelayRemainingTime;
    bool _isBannerDelayLocked;
    bool _rulesInitialized, _bannerRulesInitialized;

    public bool isInterstitialFirstDelayLocked => Volatile.Read(ref _isIntLocked);
    public int interstitialFirstDelayRemaining => Volatile.Read(ref _intRemainingTime);
    public bool isBannerDelayLocked => Volatile.Read(ref _isBannerDelayLocked);
    /// <summary>Seconds added to the display interval since the last display.</summary>
    public int interstitialAddedValue => _addedValue;
    public float lastTimeAdDisplayed => _lastTimeAdDisplayed;
    public int lastLevelAdDisplayed => _lastLevelAdDisplayed;

    static long TotalTimeSpentMs => VantabelCore.Instance?.timeSpend ?? 0;

    static int CurrentLevel => MonitoringUtils.GetInstance().GetCurrentLevel().level;

    public void InitInterstitialRules()
    {
        if (_rulesInitialized) return;
        _rulesInitialized = true;
        VantabelLog.Log("INTERSTITIAL-RULES", "Initializing Interstitial Rules");
        _addedValue = 0;
        var config = RemoteConfig.GetInstance();
        _interstitialDisplayInterval = config.GetInt("vexlor_ads_interstitial_display_interval", 60);
        _firstLevelToDisplay = config.GetInt("vexlor_ads_interstitial_first_level_to_display", 15);
        _levelFrequency = config.GetInt("vexlor_ads_interstitial_level_frequency", 2);
        _firstInterstitialDelay = config.GetInt("vexlor_ads_first_interstitial_delay", 0);
        _interShowLogic = config.Get("vexlor_ads_display_logic", ShowLogicLevelBased);
        _firstInterDisplayTimeAfterStart = config.GetInt("vexlor_ads_interstitial_first_int_display_after_start", 90);
        _isInterstitialEnabled = config.GetBool("vexlor_interstitial_enabled", true);
        int remaining = (int)(_firstInterstitialDelay - TotalTimeSpentMs / 1000);
        _intRemainingTime = remaining;
        if (remaining > 0)
        {
            Volatile.Write(ref _isIntLocked, true);
            _intTimer = new Timer(_ => TickCountdown(ref _intRemainingTime, ref _isIntLocked, ref _intTimer), null, 1000, 1000);
        }
        else Volatile.Write(ref _isIntLocked, false);
    }

    public void InitBannerRules()
    {
        if (_bannerRulesInitialized) return;
        _bannerRulesInitialized = true;
        VantabelLog.Log("BANNER-RULES", "Initializing Banner Rules");
        var config = RemoteConfig.GetInstance();
        _isBannerEnabled = config.GetBool("vexlor_banner_enabled", false);
        _firstBannerDelay = config.GetInt("vexlor_ads_first_banner_delay", 1200);
        int remaining = (int)(_firstBannerDelay - TotalTimeSpentMs / 1000);
        _bannerDelayRemainingTime = remaining;
        if (remaining > 0)
        {
            Volatile.Write(ref _isBannerDelayLocked, true);
            _bannerDelayTimer = new Timer(_ => TickCountdown(ref _bannerDelayRemainingTime, ref _isBannerDelayLocked, ref _bannerDelayTimer), null, 1000, 1000);
        }
        else Volatile.Write(ref _isBannerDelayLocked, false);
    }

    /// <summary>Timer thread, once a second: counts down, and at zero stops its timer and unlocks.</summary>
    static void TickCountdown(ref int remaining, ref bool locked, ref Timer? timer)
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
    }

    /// <summary>Kept at every interstitial display for the pacing rules.</summary>
    void RecordInterstitialDisplay()
    {
        _lastTimeAdDisplayed = Time.unscaledTime;
        _lastLevelAdDisplayed = CurrentLevel;
        _addedValue = 0;
    }

    /// <summary>
    /// The SDK's level-completed hook. It would run the level-based rate-us check, but the rate-us rules are off in
    /// this game (nothing sets them up), so a completed level asks for nothing here.
    /// </summary>
    void OnLevelCompleted() { }
}
