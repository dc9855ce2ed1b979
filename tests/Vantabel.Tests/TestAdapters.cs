namespace Wendhold.Publisher.Tests;

/// <summary>An attribution service that records what the SDK hands it.</summary>
public sealed class RecordingAttribution : IAttributionAdapter
{
    public readonly List<string> tokens = new();
    public readonly List<string> calls = new();
    public void Init(string appToken) { }
    public void TrackEvent(string token) => tokens.Add(token);
    public void SetCcpaDataSharing(bool accepted) => calls.Add("ccpa " + accepted);
    public void ApplyConsent(bool isEea, bool consentModeV2, bool? adConsent) => calls.Add("consent eea=" + isEea + " v2=" + consentModeV2 + " ad=" + (adConsent?.ToString() ?? "none"));
}

/// <summary>An analytics service that records the California consent it is given.</summary>
public sealed class RecordingAnalytics : IAnalyticsAdapter
{
    public readonly List<string> calls = new();
    public void SetCustomKey(string key, string value) { }
    public void SetCcpaConsent(bool accepted) => calls.Add("ccpa " + accepted);
}
