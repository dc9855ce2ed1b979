using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Impression revenue: the mediation SDK pays on any thread; the work is queued and runs on the main thread,
/// where it goes to the attribution service, the revenue forwarding, the lifetime value, the analytics service,
/// the social network and the publishing reports.
/// </summary>
public sealed partial class QvAdvertisementManager
{
    /// <summary>Any thread: queues the revenue of one impression for the main thread.</summary>
    public void OnImpressionTrackedEvent(string adUnitId, MediationAdInfo adInfo, string adFormat)
        => ExecuteOnMainThread(() => LogRevenue(adInfo, adFormat));

    /// <summary>The managed thread the last revenue was handled on (the main thread).</summary>
    public int lastRevenueThreadId { get; private set; }

    /// <summary>Main thread: one impression's revenue to every service. Without an attribution adapter nothing happens.</summary>
    public void LogRevenue(MediationAdInfo adInfo, string adFormat)
    {
        lastRevenueThreadId = Environment.CurrentManagedThreadId;
        var attribution = _attributionAdapter;
        if (attribution is null) return;

        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["ad_format"] = adFormat,
            ["network_placement"] = adInfo.NetworkPlacement,
            ["creative_id"] = adInfo.CreativeIdentifier,
        };
        string impressionId = "";
        if (adFormat == QvAdFormat.RewardedAd)
        {
            _pelmoraRewardedAd = PelmoraRewardedAd.Impression(_pelmoraRewardedAd);
            impressionId = _pelmoraRewardedAd.adUuid ?? "";
            extras["ad_uuid"] = impressionId;
            extras["ad_placement_category"] = _pelmoraRewardedAd._category ?? "";
            extras["ad_placement_source"] = _pelmoraRewardedAd._source ?? "";
            extras["ad_placement_item"] = _pelmoraRewardedAd._item ?? "";
        }
        else if (adFormat == QvAdFormat.Interstitial)
        {
            _pelmoraInterstitialAd = PelmoraInterstitialAd.Impression(_pelmoraInterstitialAd);
            impressionId = _pelmoraInterstitialAd.adUuid ?? "";
            extras["ad_uuid"] = impressionId;
            extras["ad_placement_source"] = _pelmoraInterstitialAd._source ?? "";
        }

        attribution.TrackAdRevenue(new AttributionAdRevenue(attribution.AdRevenueSourceName, adInfo.Revenue, "USD", adInfo.NetworkName,
            adInfo.AdUnitIdentifier, adInfo.Placement, adInfo.AdFormat, adInfo.AdUnitIdentifier, extras));

        (_revenueForwardingUtils ?? RevenueForwardingUtils.GetInstance(1000.0, 10)).UpdateRevenue(adInfo);
        (_ltvManager ?? LtvManager.GetInstance()).UpdateRevenue((float)adInfo.Revenue);

        var parameters = new List<KeyValuePair<string, object>>
        {
            new("ad_platform", MediationNames.PlatformName),
            new("ad_source", adInfo.NetworkName),
            new("ad_unit_name", adInfo.AdUnitIdentifier),
            new("ad_format", adFormat),
            new("value", adInfo.Revenue),
            new("currency", "USD"),
        };
        if (_analyticsAdapter is { } analytics)
        {
            analytics.LogEvent("ad_impression", parameters);
            analytics.LogEvent("custom_ad_impression", parameters);
        }
        if (_socialAdsAdapter is { } social)
            social.LogAppEvent("AdImpression", (float)adInfo.Revenue, new Dictionary<string, object> { [social.CurrencyParameterName] = "USD" });

        _dravixPublishingAdapter?.ReportImpression(adInfo.AdUnitIdentifier, adFormat == QvAdFormat.Banner ? null : impressionId, PublishingAdFormat.Of(adFormat),
            adInfo.NetworkName, adInfo.NetworkPlacement, adInfo.Revenue, adInfo.RevenuePrecision);
    }
}
