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

    public readonly record struct Setting(string Key, Kind Kind, string Default);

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
        new(c_RateUsChapter, Kind.Int, "3"),
        new(c_FSHoursAfterInstall, Kind.Int, "24"),
        new(c_FSMinChapter, Kind.Int, "1"),
        new(c_FSWaveFrequency, Kind.Int, "2"),
        new(c_FSFirstDelay, Kind.Int, "90"),
        new(c_FSDelay, Kind.Int, "30"),
        new(c_FSDelayAfterRV, Kind.Int, "30"),
        new(c_OldLevelNerfFactor, Kind.Float, "0.5"),
        new(c_ShardRewardChapterBase, Kind.Int, "10"),
        new(c_ShardRewardChapterFactor, Kind.Float, "1.1"),
        new(c_HeroTokenChapterBase, Kind.Int, "12"),
        new(c_HeroTokenChapterStep, Kind.Int, "3"),
        new(c_EnemyMinMetaFactor, Kind.Float, "1.07"),
        new(c_EnemyMaxMetaFactor, Kind.Float, "1.13"),
        new(c_EnemyMetaFactorLevelRange, Kind.Int, "20"),
        new(c_EnemyHardLevelMetaMult, Kind.Float, "1.25"),
        new(c_TakeAllRVCountByRun, Kind.Int, "3"),
        new(c_CardShardOffset, Kind.Int, "3"),
        new(c_GearDesignOffset, Kind.Int, "1"),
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

    /// <summary>Sets a local override; false when the key is unknown or the text is not of its kind.</summary>
    public static bool SetValue(string _Key, string _Value)
    {
        if (!s_ByKey.TryGetValue(_Key, out var setting) || !IsOfKind(setting.Kind, _Value)) return false;
        s_Values[_Key] = _Value;
        return true;
    }

    /// <summary>Forgets every local override.</summary>
    public static void ClearValues() => s_Values.Clear();

    /// <summary>
    /// Reads an override file: a JSON object of setting keys and values. The file is checked in full before
    /// any value is taken; the error names the file and the key.
    /// </summary>
    public static bool LoadOverrideFile(string _Path, out string? _Error)
    {
        _Error = null;
        var parsed = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_Path));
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
                if (!IsOfKind(setting.Kind, text)) { _Error = _Path + ": setting '" + p.Name + "' needs " + KindName(setting.Kind) + " value"; return false; }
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
        return IsOfKind(setting.Kind, remote) ? remote : setting.Default;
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
