using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Passes accumulated ad revenue to the social network as purchases: every paid impression adds to two stored
/// sums; once the amount to send reaches the threshold (within the first day, or at any time after the first
/// forwarding) it is forwarded in one purchase and the threshold drops to the smaller frequency step for good.
/// </summary>
public sealed class RevenueForwardingUtils
{
    public const string Tag = "RevenueForwardingUtils";
    public const string KeyLtv = "ltv_storage_key";
    public const string KeyRevenueForwardingLock = "revenue_forwarding_lock_key";
    public const string KeyFirstForward = "first_forward_key";
    public const string KeyRevenueToSend = "revenue_to_send_key";
    public const string ForwardingEvent = "social_revenue_forwarding";

    static RevenueForwardingUtils? s_Instance;

    double _threshold;
    readonly double _frequency;
    double _revenueToSend;
    double _lifeTimeRevenue;
    bool _isRevenueForwardingUnlocked;
    bool _firstForwarding;

    public double threshold => _threshold;
    public double frequency => _frequency;
    public double revenueToSend => _revenueToSend;
    public double lifeTimeRevenue => _lifeTimeRevenue;
    public bool isUnlocked => _isRevenueForwardingUnlocked;
    public bool hasForwarded => _firstForwarding;

    RevenueForwardingUtils(double threshold, int frequencyPercentage)
    {
        _threshold = threshold;
        _frequency = frequencyPercentage * threshold / 100.0;
        var store = Prefs.store;
        _lifeTimeRevenue = store is null ? 0f : RevenueSum.Read(KeyLtv);
        _revenueToSend = store is null ? 0f : RevenueSum.Read(KeyRevenueToSend);
        _isRevenueForwardingUnlocked = ReadFlag(KeyRevenueForwardingLock);
        _firstForwarding = ReadFlag(KeyFirstForward);
        if (_firstForwarding) _threshold = _frequency;
        VantabelLog.Log(Tag, "_isRevenueForwardingUnlocked value = " + (_isRevenueForwardingUnlocked ? "True" : "False"));
    }

    static bool ReadFlag(string key) => bool.TryParse(Prefs.store?.GetString(key, "false") ?? "false", out var v) && v;

    /// <summary>The forwarder, made on the first call with these values; later calls ignore theirs.</summary>
    public static RevenueForwardingUtils GetInstance(double threshold, int frequencyPercentage) => s_Instance ??= new RevenueForwardingUtils(threshold, frequencyPercentage);

    internal static void ResetInstance() => s_Instance = null;

    public void UpdateRevenue(MediationAdInfo adInfo) => UpdateRevenue(adInfo.Revenue);

    public void UpdateRevenue(double revenue)
    {
        _lifeTimeRevenue = RevenueSum.Add(_lifeTimeRevenue, revenue, "the forwarded lifetime revenue");
        _revenueToSend = RevenueSum.Add(_revenueToSend, revenue, "the revenue to forward");
        Prefs.store?.SetFloat(KeyLtv, (float)_lifeTimeRevenue);
        Prefs.Save();
        Prefs.store?.SetFloat(KeyRevenueToSend, (float)_revenueToSend);
        Prefs.Save();
        if (IsInFirst24Hours() || _firstForwarding) SetLock(_revenueToSend >= _threshold);
        else SetLock(false);
        ForwardRevenue(_revenueToSend);
    }

    public void ForwardRevenue(double amount)
    {
        if (!_isRevenueForwardingUnlocked) return;
        VantabelCore.Instance?.socialNetworkAdapter?.LogPurchase((float)amount, "USD");
        Vantabel.Event(ForwardingEvent, MetaDataUtils.GetInstance().GetCurrentLevel(), Params.New()
            .Set("lifetime_revenue", _lifeTimeRevenue)
            .Set("revenue_to_send", amount)
            .Set("frequency", _frequency)
            .Set("threshold", _threshold));
        _revenueToSend = 0;
        Prefs.store?.SetFloat(KeyRevenueToSend, 0f);
        Prefs.Save();
        _firstForwarding = true;
        _threshold = _frequency;
        Prefs.store?.SetString(KeyFirstForward, "True");
        Prefs.Save();
        SetLock(false);
    }

    public void SetLock(bool isUnlocked)
    {
        _isRevenueForwardingUnlocked = isUnlocked;
        Prefs.store?.SetString(KeyRevenueForwardingLock, isUnlocked ? "True" : "False");
        Prefs.Save();
    }

    /// <summary>True while less than a day has passed since the SDK's first open (false without its record).</summary>
    public bool IsInFirst24Hours()
    {
        string? text = Utils.ReadFromFile(VantabelConstants.FIRST_OPEN_TS);
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long first)) return false;
        return Utils.Timestamp() - first < 86_400_000L;
    }
}
