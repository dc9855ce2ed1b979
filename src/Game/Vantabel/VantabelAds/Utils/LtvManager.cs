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
        LifeTimeRevenue = Prefs.store?.GetFloat(LtvStorageKey, 0f) ?? 0f;
        ConversionValue = Prefs.store?.GetInt(CvHistoryKey, -1) ?? -1;
        IapLifetimeRevenue = Prefs.store?.GetFloat(IapLtvStorageKey, 0f) ?? 0f;
        IsBuyer = IapLifetimeRevenue > 0f;
    }

    public static LtvManager GetInstance() => s_Instance ??= new LtvManager();

    /// <summary>Adds one impression's ad revenue, stores the sum, then the revenue milestones and the dynamic rules.</summary>
    public void UpdateRevenue(float rev)
    {
        LifeTimeRevenue += rev;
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
