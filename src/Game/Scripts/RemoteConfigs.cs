using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// Every remote setting the game reads, with its built-in default. Each read looks the value up again:
/// a local override (file or test) wins, then the publisher's remote configuration, then the default.
/// </summary>
public static class RemoteConfigs
{
    public enum Kind { Bool, Int, Float }

    /// <summary>A setting: its key, kind, built-in default and the range its values must lie in (both ends included).</summary>
    public readonly record struct Setting(string Key, Kind Kind, string Default, double Min = double.MinValue, double Max = double.MaxValue);

    const double c_IntMax = int.MaxValue;

    public const string c_ShopDebugMode = "ShopDebugMode";
    public const string c_DebugPanelEnabled = "QuorvelDebugPanelEnabled";
    public const string c_RateUsChapter = "RateUsChapter";
    public const string c_FSHoursAfterInstall = "FSHoursAfterInstall";
    public const string c_FSMinChapter = "FSMinChapter";
    public const string c_FSWaveFrequency = "FSWaveFrequency";
    public const string c_FSFirstDelay = "FSFirstDelay";
    public const string c_FSDelay = "FSDelay";
    public const string c_FSDelayAfterRV = "FSDelayAfterRV";
    public const string c_OldLevelNerfFactor = "OldLevelNerfFactor";
    public const string c_ShardRewardChapterBase = "ShardRewardChapterBase";
    public const string c_ShardRewardChapterFactor = "ShardRewardChapterFactor";
    public const string c_HeroTokenChapterBase = "HeroTokenChapterBase";
    public const string c_HeroTokenChapterStep = "HeroTokenChapterStep";
    public const string c_EnemyMinMetaFactor = "EnemyMinMetaFactor";
    public const string c_EnemyMaxMetaFactor = "EnemyMaxMetaFactor";
    public const string c_EnemyMetaFactorLevelRange = "EnemyMetaFactorLevelRange";
    public const string c_EnemyHardLevelMetaMult = "EnemyHardLevelMetaMult";
    public const string c_TakeAllRVCountByRun = "TakeAllRVCountByRun";
    public const string c_CardShardOffset = "CardShardOffset";
    public const string c_GearDesignOffset = "GearDesignOffset";

    /// <summary>The built-in defaults, in the order of the settings table.</summary>
    public static readonly Setting[] s_Defaults =
    {
        new(c_ShopDebugMode, Kind.Bool, "false"),
        new(c_DebugPanelEnabled, Kind.Bool, "false"),
        // Chapter numbers count from 1; hours, waves, seconds and counts cannot be negative; a step divides.
        new(c_RateUsChapter, Kind.Int, "3", 1, c_IntMax),
        new(c_FSHoursAfterInstall, Kind.Int, "24", 0, c_IntMax),
        new(c_FSMinChapter, Kind.Int, "1", 0, c_IntMax),
        new(c_FSWaveFrequency, Kind.Int, "2", 1, c_IntMax),
        new(c_FSFirstDelay, Kind.Int, "90", 0, c_IntMax),
        new(c_FSDelay, Kind.Int, "30", 0, c_IntMax),
        new(c_FSDelayAfterRV, Kind.Int, "30", 0, c_IntMax),
        new(c_OldLevelNerfFactor, Kind.Float, "0.5", 0, 1),
        new(c_ShardRewardChapterBase, Kind.Int, "10", 0, c_IntMax),
        new(c_ShardRewardChapterFactor, Kind.Float, "1.1", 0, 10),
        new(c_HeroTokenChapterBase, Kind.Int, "12", 0, c_IntMax),
        new(c_HeroTokenChapterStep, Kind.Int, "3", 1, c_IntMax),
        new(c_EnemyMinMetaFactor, Kind.Float, "1.07", 0, 10),
        new(c_EnemyMaxMetaFactor, Kind.Float, "1.13", 0, 10),
        new(c_EnemyMetaFactorLevelRange, Kind.Int, "20", 0, c_IntMax),
        new(c_EnemyHardLevelMetaMult, Kind.Float, "1.25", 0, 100),
        new(c_TakeAllRVCountByRun, Kind.Int, "3", 0, c_IntMax),
        new(c_CardShardOffset, Kind.Int, "3", 0, c_IntMax),
        new(c_GearDesignOffset, Kind.Int, "1", 0, c_IntMax),
    };

    /// <summary>The file name of the local override file in the data folder.</summary>
    public const string c_OverrideFileName = "remote-config.json";

    static readonly Dictionary<string, Setting> s_ByKey = BuildIndex();
    static readonly Dictionary<string, string> s_Values = new(StringComparer.Ordinal);

    static Dictionary<string, Setting> BuildIndex()
    {
        var d = new Dictionary<string, Setting>(StringComparer.Ordinal);
        foreach (var s in s_Defaults) d[s.Key] = s;
        return d;
    }

    public static bool IsKnown(string _Key) => s_ByKey.ContainsKey(_Key);

    /// <summary>Sets a local override; false when the key is unknown or the text is not of its kind and range.</summary>
    public static bool SetValue(string _Key, string _Value)
    {
        if (!s_ByKey.TryGetValue(_Key, out var setting) || Problem(setting, _Value) is not null) return false;
        s_Values[_Key] = _Value;
        return true;
    }

    /// <summary>Forgets every local override.</summary>
    public static void ClearValues() => s_Values.Clear();

    /// <summary>
    /// Reads an override file: a JSON object of setting keys and values. The file is checked in full before
    /// any value is taken; the error names the file and the key. No file is nothing to take; a folder, a FIFO or an
    /// unreadable file in its place is a warning naming it, and the built-in values stay.
    /// </summary>
    public static bool LoadOverrideFile(string _Path, out string? _Error)
    {
        _Error = null;
        var parsed = new List<KeyValuePair<string, string>>();
        if (SafeFile.ReadOptionalText(_Path, SafeFile.SettingsMaxBytes, "Remote settings overrides") is not { } json) return true;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { _Error = _Path + ": expected an object of settings"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!s_ByKey.TryGetValue(p.Name, out var setting)) { _Error = _Path + ": unknown setting '" + p.Name + "'"; return false; }
                string text = p.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    _ => "",
                };
                if (Problem(setting, text) is { } problem) { _Error = _Path + ": setting '" + p.Name + "' " + problem; return false; }
                parsed.Add(new(p.Name, text));
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            _Error = _Path + ": " + ex.Message;
            return false;
        }
        foreach (var kv in parsed) s_Values[kv.Key] = kv.Value;
        return true;
    }

    static string KindName(Kind _Kind) => _Kind switch { Kind.Bool => "a true or false", Kind.Int => "a whole number", _ => "a number" };

    /// <summary>What is wrong with a value for the setting ("needs a whole number value", "is out of range: ..."), or null.</summary>
    public static string? Problem(Setting _Setting, string _Text)
    {
        double value;
        switch (_Setting.Kind)
        {
            case Kind.Bool:
                return IsOfKind(Kind.Bool, _Text) ? null : "needs " + KindName(Kind.Bool) + " value";
            case Kind.Int:
                // A whole number too large for the setting's type is out of range, not "not a number".
                if (!System.Numerics.BigInteger.TryParse(_Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    return "needs " + KindName(Kind.Int) + " value";
                if (!int.TryParse(_Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return OutOfRange(_Setting, _Text);
                value = i;
                break;
            default:
                if (!double.TryParse(_Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || double.IsNaN(value))
                    return "needs " + KindName(Kind.Float) + " value";
                if (!float.IsFinite((float)value)) return OutOfRange(_Setting, _Text);
                break;
        }
        return value < _Setting.Min || value > _Setting.Max ? OutOfRange(_Setting, _Text) : null;
    }

    static string OutOfRange(Setting _Setting, string _Text)
    {
        string Number(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
        string range = _Setting.Max >= c_IntMax ? "at least " + Number(_Setting.Min) : Number(_Setting.Min) + " to " + Number(_Setting.Max);
        return "is out of range: " + _Text + " (" + range + ")";
    }

    static bool IsOfKind(Kind _Kind, string _Text) => _Kind switch
    {
        Kind.Bool => _Text is "true" or "false" or "True" or "False" or "1" or "0",
        Kind.Int => int.TryParse(_Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        _ => float.TryParse(_Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f),
    };

    /// <summary>A local override first, then the publisher's remote value when it is of the setting's kind, then the default.</summary>
    static string Raw(string _Key)
    {
        if (s_Values.TryGetValue(_Key, out var v)) return v;
        var setting = s_ByKey[_Key];
        string remote = RemoteConfig.GetInstance().Get(_Key, setting.Default);
        return Problem(setting, remote) is null ? remote : setting.Default;
    }

    public static bool GetBool(string _Key) => Raw(_Key) is "true" or "True" or "1";
    public static int GetInt(string _Key) => int.Parse(Raw(_Key), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public static float GetFloat(string _Key) => float.Parse(Raw(_Key), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool IsShopDebugMode() => GetBool(c_ShopDebugMode);
    public static bool IsDebugPanelEnabled() => GetBool(c_DebugPanelEnabled);
    public static int GetRateUsChapter() => GetInt(c_RateUsChapter);
    public static int GetFSHoursAfterInstall() => GetInt(c_FSHoursAfterInstall);
    public static int GetFSMinChapter() => GetInt(c_FSMinChapter);
    public static int GetFSWaveFrequency() => GetInt(c_FSWaveFrequency);
    public static int GetFSFirstDelay() => GetInt(c_FSFirstDelay);
    public static int GetFSDelay() => GetInt(c_FSDelay);
    public static int GetFSDelayAfterRV() => GetInt(c_FSDelayAfterRV);
    public static float GetOldLevelNerfFactor() => GetFloat(c_OldLevelNerfFactor);
    public static int GetShardRewardChapterBase() => GetInt(c_ShardRewardChapterBase);
    public static float GetShardRewardChapterFactor() => GetFloat(c_ShardRewardChapterFactor);
    public static int GetHeroTokenChapterBase() => GetInt(c_HeroTokenChapterBase);
    public static int GetHeroTokenChapterStep() => GetInt(c_HeroTokenChapterStep);
    public static float GetEnemyMinMetaFactor() => GetFloat(c_EnemyMinMetaFactor);
    public static float GetEnemyMaxMetaFactor() => GetFloat(c_EnemyMaxMetaFactor);
    public static int GetEnemyMetaFactorLevelRange() => GetInt(c_EnemyMetaFactorLevelRange);
    public static float GetEnemyHardLevelMetaMult() => GetFloat(c_EnemyHardLevelMetaMult);
    public static int GetTakeAllRVCountByRun() => GetInt(c_TakeAllRVCountByRun);
    public static int GetCardShardOffset() => GetInt(c_CardShardOffset);
    public static int GetGearDesignOffset() => GetInt(c_GearDesignOffset);
}
