using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>The facade's placement events: one interstitial or rewarded opportunity at each step of its funnel.</summary>
public static partial class Vantabel
{
    /// <summary>Sends the interstitial placement's current step (its event type) at the SDK's current level.</summary>
    public static void InterstitialEvent(PelmoraInterstitialAd record)
    {
        var parameters = Params.New()
            .Set("ad_placement_source", record._source ?? "")
            .Set("mediation_info", (record.mediation_info ?? "") + "|" + (record.adUuid ?? ""))
            .Set("result", record._result);
        PlacementEvent(record._eventType ?? "", parameters);
    }

    /// <summary>Sends the rewarded placement's current step (its event type) at the SDK's current level.</summary>
    public static void RewardedEvent(PelmoraRewardedAd record)
    {
        var parameters = Params.New()
            .Set("ad_placement_category", record._category ?? "")
            .Set("ad_placement_source", record._source ?? "")
            .Set("ad_placement_item", record._item ?? "")
            .Set("mediation_info", (record.mediation_info ?? "") + "|" + (record.adUuid ?? ""))
            .Set("result", record._result);
        PlacementEvent(record._eventType ?? "", parameters);
    }

    static void PlacementEvent(string type, Params parameters)
    {
        var meta = MetaDataUtils.GetInstance();
        string levelId = meta.GetString(MetaDataUtils.CurrentLevelIdKey, "");
        CustomEvent(type, meta.GetCurrentLevel(), levelId, 0, parameters);
    }
}
