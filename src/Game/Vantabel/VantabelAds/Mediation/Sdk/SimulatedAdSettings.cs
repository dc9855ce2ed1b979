using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// How the simulated mediation network behaves. Read from "mediation_settings.json" in the data folder when the
/// network starts (every field optional); tests set <see cref="SimulatedMediationSdk.settings"/> directly.
/// All times are real seconds.
/// </summary>
public sealed class SimulatedAdSettings
{
    public const string FileName = "mediation_settings.json";
    /// <summary>The longest wait or video a file can ask for: an hour.</summary>
    public const float MaxSeconds = 3600f;
    /// <summary>The highest eCPM a file can give (USD per thousand impressions; real ones stay far below).</summary>
    public const double MaxEcpm = 10_000;

    /// <summary>How long a load takes before it answers.</summary>
    [SettingRange(0, MaxSeconds)] public float load_seconds = 1.5f;
    /// <summary>Extra wait added to every load answer (a slow network).</summary>
    [SettingRange(0, MaxSeconds)] public float late_seconds;
    /// <summary>Every load of every format answers "no fill".</summary>
    public bool no_fill;
    public bool no_fill_interstitial;
    public bool no_fill_rewarded;
    public bool no_fill_banner;
    /// <summary>A show of a loaded ad fails to display (the ad is used up).</summary>
    public bool display_failure;
    /// <summary>Length of a rewarded video: the reward comes when it has played to the end.</summary>
    [SettingRange(0, MaxSeconds)] public float rewarded_seconds = 6f;
    /// <summary>Time before an interstitial can be closed (headless, it closes then).</summary>
    [SettingRange(0, MaxSeconds)] public float interstitial_seconds = 3f;
    /// <summary>Headless only: rewarded videos are closed at the end without a reward, as a player who skips.</summary>
    public bool skip_rewarded;
    /// <summary>eCPM (USD per thousand impressions) of every ad; a unit's floor above it means no fill.</summary>
    [SettingRange(0, MaxEcpm)] public double ecpm = 12.0;
    /// <summary>Per-unit eCPMs over <see cref="ecpm"/>.</summary>
    [SettingRange(0, MaxEcpm)] public Dictionary<string, double> ecpm_by_unit = new(StringComparer.Ordinal);
    /// <summary>Units that never fill.</summary>
    public HashSet<string> no_fill_units = new(StringComparer.Ordinal);

    public bool IsNoFill(SimulatedAdFormat format, string unit)
    {
        if (no_fill || no_fill_units.Contains(unit)) return true;
        return format switch
        {
            SimulatedAdFormat.Interstitial => no_fill_interstitial,
            SimulatedAdFormat.Rewarded => no_fill_rewarded,
            _ => no_fill_banner,
        };
    }

    public double EcpmOf(string unit) => ecpm_by_unit.TryGetValue(unit, out var e) ? e : ecpm;

    /// <summary>
    /// The settings file of the data folder, or the defaults when there is none. A file that does not read is
    /// reported and the defaults are used; an unknown key, a value of the wrong type or out of its range is named and
    /// its default used.
    /// </summary>
    public static SimulatedAdSettings LoadFromDataFolder()
    {
        var folder = Prefs.directory;
        if (folder is null) return new SimulatedAdSettings();
        return SettingsFile.Read<SimulatedAdSettings>(Path.Combine(folder, FileName), "Mediation settings").Sanitised();
    }

    SimulatedAdSettings Sanitised()
    {
        var d = new SimulatedAdSettings();
        static float Time(float v, float def) => float.IsFinite(v) && v >= 0f ? v : def;
        load_seconds = Time(load_seconds, d.load_seconds);
        late_seconds = Time(late_seconds, d.late_seconds);
        rewarded_seconds = Time(rewarded_seconds, d.rewarded_seconds);
        interstitial_seconds = Time(interstitial_seconds, d.interstitial_seconds);
        if (!double.IsFinite(ecpm) || ecpm < 0) ecpm = d.ecpm;
        ecpm_by_unit ??= new Dictionary<string, double>(StringComparer.Ordinal);
        no_fill_units ??= new HashSet<string>(StringComparer.Ordinal);
        return this;
    }
}

public enum SimulatedAdFormat { Interstitial, Rewarded, Banner }
