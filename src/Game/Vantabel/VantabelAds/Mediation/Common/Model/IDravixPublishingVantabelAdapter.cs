namespace Wendhold.Publisher;

/// <summary>
/// The publisher group's publishing events. The wrapper reports to it when one is registered with the SDK core;
/// this game registers none.
/// </summary>
public interface IDravixPublishingVantabelAdapter : IVantabelAdapter
{
    void ReportAdLoad(string adUnitId, int format);
    void ReportAdLoaded(string impressionId, string creativeId, long latencyMillis);
    void ReportAdLoadedDetails(string adUnitId, string impressionId, string networkName, int format, double revenue);
    void ReportAdLoadFailed(string impressionId, long latencyMillis, string errorCodeName, string message);
    void ReportAdClick(string impressionId, string creativeId, long latencyMillis);
    void ReportAdShowFailed(string impressionId, string creativeId, long latencyMillis, string errorCodeName, string message);
    void ReportImpression(string adUnitId, string? impressionId, int format, string networkName, string networkPlacement, double revenue, string revenuePrecision);
}
