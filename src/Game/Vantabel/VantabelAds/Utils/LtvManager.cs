using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The player's lifetime ad revenue and buyer flag, kept in the preference store.</summary>
public sealed class LtvManager
{
    public const string Tag = "LtvManager";
    public const string LtvStorageKey = Tag + "ltv_storage_key";
    public const string CvHistoryKey = Tag + "cv_history";
    public const string IapLtvStorageKey = Tag + "iap_ltv_storage_key";

    static LtvManager? s_Instance;

    public float LifeTimeRevenue { get; private set; }
    public int ConversionValue { get; private set; }
    public bool IsBuyer { get; private set; }
    public float IapLifetimeRevenue { get; private set; }

    LtvManager()
    {
        LifeTimeRevenue = RevenueSum.Read(LtvStorageKey);
        ConversionValue = Prefs.store?.GetInt(CvHistoryKey, -1) ?? -1;
        IapLifetimeRevenue = RevenueSum.Read(IapLtvStorageKey);
        IsBuyer = IapLifetimeRevenue > 0f;
    }

    public static LtvManager GetInstance() => s_Instance ??= new LtvManager();

    /// <summary>Adds one impression's ad revenue, stores the sum, then the revenue milestones and the dynamic rules.</summary>
    public void UpdateRevenue(float rev)
    {
        LifeTimeRevenue = (float)RevenueSum.Add(LifeTimeRevenue, rev, "the lifetime ad revenue");
        Prefs.store?.SetFloat(LtvStorageKey, LifeTimeRevenue);
        Prefs.Save();
        var events = PelmoraEventUtils.GetInstance();
        events.SendRevenueEvents(rev);
        events.CheckDynamicEvents();
    }

    public void UpdateConversionValue(int value)
    {
        ConversionValue = value;
        Prefs.store?.SetInt(CvHistoryKey, value);
        Prefs.Save();
    }

    internal static void ResetInstance() => s_Instance = null;
}

/// <summary>The sums of money the ad services keep in the save: finite, never below 0, within what a saved number holds.</summary>
static class RevenueSum
{
    /// <summary>A stored sum; one that is no sum of money (NaN, an infinity or below 0, as an older build could leave) starts again from 0, said once.</summary>
    public static float Read(string _Key)
    {
        float value = Prefs.store?.GetFloat(_Key, 0f) ?? 0f;
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Error("The saved revenue sum '" + _Key + "' is " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", no sum of money; it starts again from 0");
        return 0f;
    }

    /// <summary>The sum with the amount added; the sum as it was when the amount is no sum of money or the total would not fit a saved number.</summary>
    public static double Add(double _Sum, double _Amount, string _What)
    {
        double total = _Sum + _Amount;
        if (double.IsFinite(_Amount) && _Amount >= 0 && float.IsFinite((float)total)) return total;
        Log.Error("An ad revenue of " + _Amount.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " is not added to " + _What + ", which stays at "
                  + _Sum.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ": it is no sum of money, or the total would pass what a saved number holds");
        return _Sum;
    }
}
