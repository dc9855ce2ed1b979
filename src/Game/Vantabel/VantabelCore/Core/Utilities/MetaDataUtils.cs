/*
 * Keeps the SDK's level, ad and revenue figures in the preference store under fixed text keys. The
 * first GetInstance call creates the one shared object and immediately runs FlushSession, so
 * lifetime figures carry over while session figures start anew. Reads and writes go straight to
 * Prefs.store with no copy held here: without a store, reads give the caller's default and writes
 * only leave a log line. Nothing here calls Prefs.Save; the level methods of Vantabel do that
 * after a group of writes.
 */
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The SDK's counters in the preference store, typed by key.</summary>
public sealed class MetaDataUtils
{
    const string Filter = "OFFER";

    /// <summary>
    /// These texts are the names under which values are already stored on players' devices.
    /// Changing one makes the old value unreachable, and its getter falls back to the default.
    /// </summary>
    public const string CurrentLevelKey = "vantabel_current_level";
    public const string CurrentLevelIdKey = "vantabel_current_level_id";
    public const string LevelStartCountKey = "vantabel_level_start_count";
    public const string SessionLevelStartCountKey = "vantabel_session_level_start_count";
    public const string LastLevelKey = "vantabel_last_level";
    public const string LastLevelStateKey = "vantabel_last_level_state";
    public const string LastLevelIdKey = "vantabel_last_level_id";
    public const string LevelCompleteCountKey = "vantabel_level_complete_count";
    public const string SessionLevelCompleteCountKey = "vantabel_session_level_complete_count";
    public const string SessionLevelFailCountKey = "vantabel_session_level_fail_count";
    public const string SessionLevelRecurringFailCountKey = "vantabel_session_level_recurring_fail_count";
    /// <summary>
    /// Holds text, not a number: up to ten letters, W for a completed and F for a failed level,
    /// newest last, as Vantabel.AppendResult writes them.
    /// </summary>
    public const string LastLevelsResultsKey = "vantabel_last_X_levels_fail_count";
    public const string TotalInterstitialCountKey = "vantabel_Qv_Interstitial_watch_Counter";
    public const string TotalRewardedCountKey = "vantabel_Qv_rewarded_watch_Counter";
    public const string SessionInterstitialCountKey = "vantabel_session_Qv_Interstitial_watch_Counter";
    public const string SessionRewardedCountKey = "vantabel_session_Qv_rewarded_watch_Counter";
    public const string SessionLastOffersKey = "vantabel_session_last_X_offers";
    public const string LtvStorageKey = "ltv_storage_key";
    public const string SessionStartLtvKey = "vantabel_session_start_ltv_storage_key";

    static MetaDataUtils? s_Instance;

    MetaDataUtils() { }

    /// <summary>The counters' store; its creation starts a fresh session of counters.</summary>
    public static MetaDataUtils GetInstance()
    {
        if (s_Instance is null)
        {
            // The flush belongs to creation alone; running it on a later call would wipe the
            // session's counts midway.
            s_Instance = new MetaDataUtils();
            s_Instance.FlushSession();
        }
        return s_Instance;
    }

    /// <summary>
    /// The next GetInstance call builds a new object and so flushes the session keys again; the
    /// stored lifetime totals stay.
    /// </summary>
    internal static void ResetInstance() => s_Instance = null;

    public int GetCurrentLevel() => GetInt(CurrentLevelKey, 0);
    public int GetLevelCompleteCount() => GetInt(LevelCompleteCountKey, 0);
    public int GetTotalInterstitialCount() => GetInt(TotalInterstitialCountKey, 0);
    public int GetTotalRewardedCount() => GetInt(TotalRewardedCountKey, 0);
    public int GetLastLevel() => GetInt(LastLevelKey, 0);
    public int GetSessionLevelRecurringFailCount() => GetInt(SessionLevelRecurringFailCountKey, 0);

    /// <summary>
    /// A missing key reads as 0, so the first call stores 1. The read and the write are two
    /// separate store calls.
    /// </summary>
    public void IncrementByOne(string key) => SetInt(key, GetInt(key, 0) + 1);

    /// <summary>
    /// The default is used twice: the store returns it for a missing key, and the ?? supplies it
    /// when there is no store at all.
    /// </summary>
    public int GetInt(string key, int def) => Prefs.store?.GetInt(key, def) ?? def;
    public float GetFloat(string key, float def) => Prefs.store?.GetFloat(key, def) ?? def;
    public string GetString(string key, string def) => Prefs.store?.GetString(key, def) ?? def;

    public void SetInt(string key, int value)
    {
        VantabelLog.Log(Filter, "Int " + key + " : " + value.ToString(CultureInfo.InvariantCulture));
        Prefs.store?.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        VantabelLog.Log(Filter, "Float " + key + " : " + value.ToString(CultureInfo.InvariantCulture));
        Prefs.store?.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        VantabelLog.Log(Filter, "String " + key + " : " + value);
        Prefs.store?.SetString(key, value);
    }

    public void DeleteKey(string key) => Prefs.store?.DeleteKey(key);

    /// <summary>Starts a new session of counters.</summary>
    public void FlushSession()
    {
        VantabelLog.Log(Filter, "Flush Session");
        // Copies the stored lifetime value as this session's starting point, for example 2.5 stays
        // 2.5 under both keys, or 0 when none was saved.
        SetFloat(SessionStartLtvKey, GetFloat(LtvStorageKey, 0f));
        // Deleting is enough to reset a counter, because IncrementByOne and the typed getters
        // above read a missing key as 0. The last-level keys and the W/F history are left out, so
        // they span sessions.
        DeleteKey(SessionInterstitialCountKey);
        DeleteKey(SessionRewardedCountKey);
        DeleteKey(SessionLevelCompleteCountKey);
        DeleteKey(SessionLevelFailCountKey);
        DeleteKey(SessionLevelRecurringFailCountKey);
        DeleteKey(SessionLevelStartCountKey);
        DeleteKey(SessionLastOffersKey);
    }
}
