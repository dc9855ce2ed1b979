namespace Wendhold.Publisher;

/// <summary>Which formats the wrapper loads at its start.</summary>
public sealed class AdInitConfig
{
    public bool loadInterstitial = true;
    public bool loadRewarded = true;
    public bool loadBanner;
}

/// <summary>A failed interstitial load as the game hears of it.</summary>
public sealed class AdErrorInfo
{
    /// <summary>The mediated network's error code.</summary>
    public int code;
    public string description = "";
}

/// <summary>The outcome of a rewarded show, for a result callback.</summary>
public enum QvRewardedAdResult { Failed = 0, Skipped = 1, Finished = 2 }
