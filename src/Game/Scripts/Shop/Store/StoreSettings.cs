using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// How the stand-in store behaves. Read from "store_settings.json" in the data folder when the store starts (every
/// field optional); tests set <see cref="StandInStore.settings"/> directly. Times are real seconds.
/// </summary>
public sealed class StoreSettings
{
    public const string c_FileName = "store_settings.json";

    /// <summary>How long the store takes to list its products after it starts.</summary>
    [SettingRange(0, c_MaxSeconds)] public float ready_seconds = 1f;
    /// <summary>The store never becomes ready (no connection to it).</summary>
    public bool never_ready;
    /// <summary>What a confirmed purchase answers: "success", "cancel" or "failure".</summary>
    [SettingChoices("success", "cancel", "failure")] public string answer = "success";
    /// <summary>Seconds between the confirmation and the answer (a slow store answers late).</summary>
    [SettingRange(0, c_MaxSeconds)] public float late_seconds = 0.3f;
    /// <summary>The player's storefront: "US" (US dollars), "DE" (euros) or "JP" (yen).</summary>
    [SettingChoices("US", "DE", "JP")] public string storefront = "US";
    /// <summary>Products the store does not list.</summary>
    public HashSet<string> unlisted = new(StringComparer.Ordinal);
    /// <summary>The game's acknowledgements never reach the store, so it delivers its purchases again at each start.</summary>
    public bool lose_acknowledgements;

    /// <summary>The longest wait a file can ask for: an hour.</summary>
    public const float c_MaxSeconds = 3600f;

    public static readonly string[] c_Answers = { "success", "cancel", "failure" };
    public static readonly string[] c_Storefronts = { "US", "DE", "JP" };

    /// <summary>
    /// The settings file of the data folder, or the defaults. A file that does not read is reported and the defaults are
    /// used; an unknown key, a value of the wrong type or out of its range is named and its default used.
    /// </summary>
    public static StoreSettings LoadFromDataFolder()
    {
        var folder = Prefs.directory;
        if (folder is null) return new StoreSettings();
        string path = Path.Combine(folder, c_FileName);
        return SettingsFile.Read<StoreSettings>(path, "Store settings").Sanitised(path);
    }

    /// <summary>Unknown answers and storefronts and negative or non-finite times fall back to the defaults, each with a log line.</summary>
    public StoreSettings Sanitised(string _Source = "the store settings")
    {
        var d = new StoreSettings();
        if (!float.IsFinite(ready_seconds) || ready_seconds < 0f) ready_seconds = d.ready_seconds;
        if (!float.IsFinite(late_seconds) || late_seconds < 0f) late_seconds = d.late_seconds;
        if (Array.IndexOf(c_Answers, answer) < 0)
        {
            Log.Error("Store settings in " + _Source + ": unknown answer '" + answer + "' (success, cancel or failure); success is used");
            answer = d.answer;
        }
        if (Array.IndexOf(c_Storefronts, storefront) < 0)
        {
            Log.Error("Store settings in " + _Source + ": unknown storefront '" + storefront + "' (US, DE or JP); US is used");
            storefront = d.storefront;
        }
        unlisted ??= new HashSet<string>(StringComparer.Ordinal);
        return this;
    }
}
