using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>Event types of the interstitial placement funnel.</summary>
public static class InterstitialAdEventType
{
    public const string TypeShowCalled = "ad_placement_interstitial_ad_show_called";
    public const string ShowFailed = "ad_placement_interstitial_ad_show_failed";
    public const string Closed = "ad_placement_interstitial_ad_closed";
    public const string TypeImpression = "ad_placement_interstitial_ad_impression";
}

public static class InterstitialAdResult
{
    public const int Success = 0;
    public const int LoadFailed = 1;
    public const int ShowFailed = 2;
}

/// <summary>Event types of the rewarded placement funnel.</summary>
public static class RewardedAdEventType
{
    public const string Tapped = "ad_placement_rewarded_ad_tapped";
    public const string ShowFailed = "ad_placement_rewarded_ad_show_failed";
    public const string Skipped = "ad_placement_rewarded_ad_skipped";
    public const string TypeImpression = "ad_placement_rewarded_ad_impression";
}

public static class RewardedAdResult
{
    public const int Success = 0;
    public const int LoadFailed = 1;
    public const int ShowFailed = 2;
}

/// <summary>
/// One interstitial opportunity, from the game's show call to its end, keyed by a ULID. Each request of the format
/// starts a fresh record; the marks of a display, a failure or a close go to the record of the ad concerned.
/// </summary>
public sealed class PelmoraInterstitialAd
{
    public const string Tag = "PelmoraInterstitialAd";

    public string? _source;
    public string? adUuid;
    public string? mediation_info;
    public string? _eventType;
    public int _result = -1;

    public static PelmoraInterstitialAd RefreshAd()
    {
        VantabelLog.Log(Tag, "RefreshAd");
        return new PelmoraInterstitialAd { _result = -1, adUuid = Ulid.NewUlid() };
    }

    public static PelmoraInterstitialAd ShowCalled(PelmoraInterstitialAd record, InterstitialAdSource source)
    {
        record._eventType = InterstitialAdEventType.TypeShowCalled;
        record._source = source.Text();
        Vantabel.InterstitialEvent(record);
        VantabelLog.Log(Tag, "ShowCalled " + record);
        return record;
    }

    public static PelmoraInterstitialAd VideoFailedToLoad(PelmoraInterstitialAd record)
        => Mark(record, "VideoFailedToLoad", InterstitialAdResult.LoadFailed, null, send: false);

    public static PelmoraInterstitialAd VideoFailedToPlay(PelmoraInterstitialAd record)
        => Mark(record, "VideoFailedToPlay", InterstitialAdResult.ShowFailed, InterstitialAdEventType.ShowFailed, send: true);

    public static PelmoraInterstitialAd VideoShown(PelmoraInterstitialAd record)
        => Mark(record, "VideoShown", InterstitialAdResult.Success, InterstitialAdEventType.TypeShowCalled, send: false);

    public static PelmoraInterstitialAd VideoClosed(PelmoraInterstitialAd record)
        => Mark(record, "VideoClosed", InterstitialAdResult.Success, InterstitialAdEventType.Closed, send: true);

    public static PelmoraInterstitialAd Impression(PelmoraInterstitialAd record)
        => Mark(record, "Impression", InterstitialAdResult.Success, InterstitialAdEventType.TypeImpression, send: false);

    /// <summary>A step of the funnel: its result and event type (none: the type stays), logged, and sent when the step is one that is counted.</summary>
    static PelmoraInterstitialAd Mark(PelmoraInterstitialAd record, string step, int result, string? eventType, bool send)
    {
        record._result = result;
        if (eventType is not null) record._eventType = eventType;
        VantabelLog.Log(Tag, step + " " + record);
        if (send) Vantabel.InterstitialEvent(record);
        return record;
    }

    public static PelmoraInterstitialAd VideoAdReady(PelmoraInterstitialAd record, Ilrd ilrd)
    {
        record.mediation_info = PlacementText.MediationInfo(ilrd);
        VantabelLog.Log(Tag, "VideoAdReady " + record);
        return record;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}",
        "_source", _source, "adUuid", adUuid, "_eventType", _eventType, "_result", _result);
}

/// <summary>One rewarded opportunity, from the game's tap to its end, keyed by a ULID.</summary>
public sealed class PelmoraRewardedAd
{
    public const string Tag = "PelmoraRewardedAd";

    public string? _category;
    public string? _source;
    public string? _item;
    public string? adUuid;
    public string? mediation_info;
    public string? _eventType;
    public int _result = -1;

    public static PelmoraRewardedAd RefreshAd()
    {
        VantabelLog.Log(Tag, "RefreshAd");
        return new PelmoraRewardedAd { _result = -1, adUuid = Ulid.NewUlid() };
    }

    public static PelmoraRewardedAd ShowTapped(PelmoraRewardedAd record, RewardedAdCategory category, RewardedAdSource source, string? item)
    {
        record._eventType = RewardedAdEventType.Tapped;
        record._category = category.Text();
        record._source = source.Text();
        record._item = item;
        Vantabel.RewardedEvent(record);
        VantabelLog.Log(Tag, "ShowTapped " + record);
        return record;
    }

    public static PelmoraRewardedAd VideoFailedToPlay(PelmoraRewardedAd record)
        => Mark(record, "VideoFailedToPlay", RewardedAdResult.ShowFailed, RewardedAdEventType.ShowFailed, send: true);

    public static PelmoraRewardedAd VideoSkipped(PelmoraRewardedAd record)
        => Mark(record, "VideoSkipped", RewardedAdResult.Success, RewardedAdEventType.Skipped, send: true);

    public static PelmoraRewardedAd VideoShown(PelmoraRewardedAd record, Ilrd ilrd)
    {
        record.mediation_info = PlacementText.MediationInfo(ilrd);
        return Mark(record, "VideoShown", RewardedAdResult.Success, RewardedAdEventType.Tapped, send: false);
    }

    public static PelmoraRewardedAd Impression(PelmoraRewardedAd record)
        => Mark(record, "Impression", RewardedAdResult.Success, RewardedAdEventType.TypeImpression, send: false);

    /// <summary>A step of the funnel: its result and event type, logged, and sent when the step is one that is counted.</summary>
    static PelmoraRewardedAd Mark(PelmoraRewardedAd record, string step, int result, string eventType, bool send)
    {
        record._result = result;
        record._eventType = eventType;
        VantabelLog.Log(Tag, step + " " + record);
        if (send) Vantabel.RewardedEvent(record);
        return record;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}, {8}: {9}, {10}: {11}",
        "_category", _category, "_source", _source, "_item", _item, "adUuid", adUuid, "_eventType", _eventType, "_result", _result);
}

static class PlacementText
{
    /// <summary>The creative, network and placement of the ad an impression record describes.</summary>
    public static string MediationInfo(Ilrd ilrd) => (ilrd.creativeId ?? "") + "|" + (ilrd.networkName ?? "") + "|" + (ilrd.placement ?? "");
}
