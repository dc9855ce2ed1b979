namespace Wendhold.Publisher;

/// <summary>The verdict of the wrapper's pacing rules on an interstitial or a banner.</summary>
public enum AdShowResult
{
    Allowed = 0,
    AdFreePeriod = 1,
    TimerCooldown = 2,
    LevelNotReached = 3,
    LevelFrequency = 4,
    FirstDelayLock = 5,
    BannerDelayLock = 6,
    InterstitialDisabled = 7,
    BannerDisabled = 8,
}
