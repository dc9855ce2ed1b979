using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The level last started, and the frame-rate, level, memory and battery samples of monitoring.</summary>
public sealed class MonitoringUtils
{
    public const string CurrentLevelKey = "VantabelSDK_CurrentLevel";

    static MonitoringUtils? s_Instance;

    VantabelLevel? _currentLevel;

    public readonly List<double> fpsLogs = new();
    public readonly List<int> currentLevelLog = new();
    public int systemMemory;
    public int memoryUsage;
    public int memoryUsagePercentage;
    public float sessionStartBatteryLevel = -1f;
    public float sessionEndBatteryLevel = -1f;

    public static MonitoringUtils GetInstance() => s_Instance ??= new MonitoringUtils();

    internal static void ResetInstance() => s_Instance = null;

    /// <summary>Records the level just started, saves it, and hands it to the level milestones.</summary>
    public void SetCurrentLevel(int level, string? id)
    {
        _currentLevel = new VantabelLevel { level = level, original_level = id ?? "", level_time = Utils.Timestamp() };
        Prefs.store?.SetString(CurrentLevelKey, SdkJson.Serialize(_currentLevel));
        PelmoraEventUtils.GetInstance().SendLevelEvents(level);
    }

    public VantabelLevel GetCurrentLevel()
    {
        if (_currentLevel is not null) return _currentLevel;
        var text = Prefs.store?.GetString(CurrentLevelKey, "") ?? "";
        if (text.Length > 0)
        {
            try { _currentLevel = SdkJson.Deserialize<VantabelLevel>(text); }
            catch (JsonException ex) { VantabelLog.LogError("MONITORING", "Saved current level does not parse: " + ex.Message); }
        }
        return _currentLevel ??= new VantabelLevel();
    }

    /// <summary>Records the battery level at the start ("sessionStart") or end ("sessionEnd") of a session.</summary>
    public void RecordBattery(string moment)
    {
        float level = DeviceFacts.BatteryLevel();
        if (moment == "sessionStart") sessionStartBatteryLevel = level; else sessionEndBatteryLevel = level;
    }
}

/// <summary>Holds the tracking-consent result (used only on the other mobile platform's start path).</summary>
public sealed class IdfaConsentResult
{
    static IdfaConsentResult? s_Instance;
    public string result = "";
    public static IdfaConsentResult GetInstance() => s_Instance ??= new IdfaConsentResult();
}
