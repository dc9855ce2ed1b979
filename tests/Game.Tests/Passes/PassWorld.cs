using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>
/// The game on a fresh save at a chapter, its local clock in the test's hand and the SDK core beside it (not started,
/// so the analytics events stay queued for the test to read).
/// </summary>
sealed class PassWorld : IDisposable
{
    public readonly GameWorld world = new();
    public readonly TestClock clock = new();
    public readonly SceneSteps run;

    /// <summary>Chapter index 5 opens the shop and the special shop (indices 2 and 4).</summary>
    public PassWorld(int _Chapter = 5, Action? _Before = null, int _Frames = 2)
    {
        BattlePassManager.s_Clock = () => clock.now;
        SaveManager.SetChapter(_Chapter);
        _Before?.Invoke();
        AdsGameScene.Register();
        run = world.Steps(AdsGameScene.Name, _Frames);
    }

    public static BattlePassManager Passes => BattlePassManager.Instance!;

    /// <summary>The monthly screen with its rows, as its first show builds them.</summary>
    public static BattlePassView MonthlyScreen
    {
        get
        {
            BattlePassView.Instance!.EnsureContent();
            return BattlePassView.Instance!;
        }
    }

    /// <summary>The weekly popup with its rows, as its first show builds them.</summary>
    public static WeeklyBattlePassPopup WeeklyScreen
    {
        get
        {
            WeeklyBattlePassPopup.Instance!.EnsureContent();
            return WeeklyBattlePassPopup.Instance!;
        }
    }

    public static int WeeklyLevel => SaveManager.GetBattlePassLevel(BattlePassManager.c_WeeklyKey);
    public static int MonthlyLevel => SaveManager.GetBattlePassLevel(BattlePassManager.c_MonthlyKey);
    public static int MonthlyTokens => SaveManager.GetBattlePassTokenCount(BattlePassManager.c_MonthlyKey);

    /// <summary>A goal curve the tests can count on: 10 for every level.</summary>
    public static void FlatGoals(int _Goal = 10)
    {
        Passes.m_BaseTokenGoal = _Goal;
        Passes.m_StepLevelCount = 1000;
        Passes.m_StepLevelIncrement = 0;
    }

    public static List<JsonElement> Events(string _Type)
        => AdsGameScene.Events().Where(e => e.GetProperty("type").GetString() == _Type).ToList();

    public static int? Int(JsonElement _Event, string _Key)
    {
        for (int i = 1; i <= 8; i++)
            if (_Event.TryGetProperty("key_int" + i, out var k) && k.GetString() == _Key) return _Event.GetProperty("value_int" + i).GetInt32();
        return null;
    }

    public static string? Str(JsonElement _Event, string _Key) => AdsGameScene.Param(_Event, _Key);

    public static int Level(JsonElement _Event) => _Event.GetProperty("level").GetInt32();

    /// <summary>The saved file as another launch would read it.</summary>
    public static T ReadBack<T>(Func<PreferenceStore, T> _Read) => _Read(new PreferenceStore(Prefs.directory!));

    /// <summary>Passes one menu frame, where the weekly check runs.</summary>
    public void Frame() => run.Frames("a menu frame", 1);

    public void Dispose() => world.Dispose();
}
