using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>One call an outside service's adapter received: the operation's name and its arguments.</summary>
public sealed record AdapterCall(string name, object?[] args)
{
    public override string ToString() => name + "(" + string.Join(", ", args.Select(Text)) + ")";

    static string Text(object? a) => a switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Text)) + "]",
        _ => a.ToString() ?? "",
    };
}

/// <summary>
/// Base of the desktop stand-ins of outside services: every call they receive is kept, in order, so tests and
/// the ads view can see what the SDK and the ad wrapper asked of them. Calls may come from any thread.
/// </summary>
public abstract class RecordingAdapter
{
    readonly List<AdapterCall> m_Calls = new();

    public IReadOnlyList<AdapterCall> calls { get { lock (m_Calls) return m_Calls.ToArray(); } }

    public IReadOnlyList<AdapterCall> CallsOf(string name) => calls.Where(c => c.name == name).ToArray();

    protected void Record(string name, params object?[] args)
    {
        lock (m_Calls) m_Calls.Add(new AdapterCall(name, args));
    }

    public void ClearCalls() { lock (m_Calls) m_Calls.Clear(); }
}

/// <summary>
/// The desktop attribution service: events and ad revenue are recorded; its device id is made from the machine's
/// and answered at once (or never, with <see cref="answersAdid"/> off, as a service that cannot reach its server).
/// </summary>
public sealed class RecordingAttributionAdapter : RecordingAdapter, IAttributionAdapter
{
    public bool answersAdid = true;

    public string AdRevenueSourceName => "adwell_sdk";

    public void Init(string appToken) => Record(nameof(Init), appToken.Length > 0 ? "(token)" : "");
    public void TrackEvent(string token) => Record(nameof(TrackEvent), token);
    public void SetCcpaDataSharing(bool accepted) => Record(nameof(SetCcpaDataSharing), accepted);
    public void ApplyConsent(bool isEea, bool consentModeV2, bool? adConsent) => Record(nameof(ApplyConsent), isEea, consentModeV2, adConsent);
    public void TrackAdRevenue(AttributionAdRevenue revenue) => Record(nameof(TrackAdRevenue), revenue.source, revenue.revenue, revenue.currency, revenue.network,
        revenue.adUnit, revenue.placement, revenue.format, revenue.adUnitId, revenue.extras.Select(kv => kv.Key + "=" + kv.Value));

    public void GetAdid(Action<string> onId)
    {
        Record(nameof(GetAdid));
        if (!answersAdid) return;
        string id = DeviceFacts.DeviceId;
        onId("adid-" + (id.Length > 20 ? id[..20] : id));
    }
}

/// <summary>The desktop social network's app events: app events and purchases are recorded.</summary>
public sealed class RecordingSocialNetworkAdapter : RecordingAdapter, ISocialNetworkAdapter
{
    public string CurrencyParameterName => "currency";

    public void Init(string appId) => Record(nameof(Init), appId);
    public void OnConsentEnded() => Record(nameof(OnConsentEnded));
    public void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters)
        => Record(nameof(LogAppEvent), name, value, parameters.Select(kv => kv.Key + "=" + kv.Value));
    public void LogPurchase(float amount, string currency) => Record(nameof(LogPurchase), amount, currency);
}
