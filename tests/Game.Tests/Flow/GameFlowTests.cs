using System.Reflection;
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>A game mode that records what the flow asks of it.</summary>
public sealed class RecordingMode : GameMode
{
    public static readonly List<string> s_Calls = new();
    /// <summary>When set, FightPhase presses the fight button again (a second tap while the phase changes).</summary>
    public static bool s_PressFightAgain;

    public override void Play()
    {
        s_Calls.Add("Play");
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
    }

    public override void PlacementPhase() => s_Calls.Add("PlacementPhase");

    public override void FightPhase()
    {
        s_Calls.Add("FightPhase");
        if (s_PressFightAgain) GameManager.Instance!.OnFightButton();
    }

    public override void EndLevel(bool _IsWon) => s_Calls.Add("EndLevel " + _IsWon);

    public override bool HasMainBase() => false;
    public override IStatModifier? GetMainBase() => null;
    public override int GetEnemyLevelIndex() => 0;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    public override float GetEnemyMinMetaFactor() => 1f;
    public override float GetEnemyMaxMetaFactor() => 1f;
    public override int GetEnemyMetaFactorLevelRange() => 1;
    public override string GetKey() => "GameMode_Test";
}

/// <summary>A tutorial whose introduction is pending or done.</summary>
public sealed class FakeTutorial : Behaviour, IInGameTutorial
{
    public static bool s_Done;
    public bool IsInGameTutoDone() => s_Done;
}

public class GameFlowTests
{
    const string FlowScene = "FlowTest";

    /// <summary>The flow managers with a recording mode as the default mode and a tutorial in a chosen state.</summary>
    static void RegisterFlowScene()
    {
        Templates.Register("RecordingMode", go => go.AddComponent<RecordingMode>());
        Scenes.Register(FlowScene, () =>
        {
            var templates = new GameObject("Templates");
            templates.SetActive(false);
            var mode = Objects.Instantiate("RecordingMode", templates.transform)!.GetComponent<RecordingMode>();
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.m_DefaultGameMode = mode;
            new GameObject("FSMManager").AddComponent<FSMManager>();
            new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
            new GameObject("Tuto").AddComponent<FakeTutorial>();
        });
        RecordingMode.s_Calls.Clear();
        RecordingMode.s_PressFightAgain = false;
    }

    [Fact]
    public void Scene_start_raises_the_three_init_events_in_order_then_opens_the_menu()
    {
        using var world = new GameWorld();
        var seen = new List<string>();
        GameManager.OnGameStateChanged started = () => seen.Add("InitStarted");
        GameManager.OnGameStateChanged loading = () => seen.Add("InitLoading");
        GameManager.OnGameStateChanged done = () => seen.Add("InitDone");
        FSMManager.OnGamePhaseChanged phase = (o, n) => seen.Add($"Phase {o}->{n} (current {FSMManager.Instance!.CurrentPhase})");
        GameManager.onInitStarted += started;
        GameManager.onInitLoading += loading;
        GameManager.onInitDone += done;
        FSMManager.onGamePhaseChanged += phase;
        try
        {
            var host = world.Boot(frames: 0);
            Assert.Empty(seen); // creation alone raises nothing
            host.Step();
            Assert.Equal(new[] { "InitStarted", "InitLoading", "InitDone", "Phase PREPARATION->PREPARATION (current PREPARATION)" }, seen);
            host.RunFrames(5);
            Assert.Equal(4, seen.Count);
            Assert.Equal(1f, Time.timeScale);
            Assert.Null(GameManager.Instance!.GetGameMode());
        }
        finally
        {
            GameManager.onInitStarted -= started;
            GameManager.onInitLoading -= loading;
            GameManager.onInitDone -= done;
            FSMManager.onGamePhaseChanged -= phase;
        }
    }

    [Fact]
    public void First_launch_plays_the_default_mode_at_once_without_the_menu()
    {
        using var world = new GameWorld();
        RegisterFlowScene();
        FakeTutorial.s_Done = false;
        var phases = new List<string>();
        FSMManager.OnGamePhaseChanged phase = (o, n) => phases.Add($"{o}->{n}");
        FSMManager.onGamePhaseChanged += phase;
        try
        {
            world.Boot(FlowScene);
            var gm = GameManager.Instance!;
            Assert.Equal(new[] { "PREPARATION->PLACEMENT" }, phases);
            Assert.Equal(new[] { "Play", "PlacementPhase" }, RecordingMode.s_Calls);
            Assert.Equal(0, gm.GetChapterIndex());
            var mode = gm.GetGameMode();
            Assert.NotNull(mode);
            Assert.True(mode!.gameObject.activeInHierarchy);
            Assert.Same(gm.transform, mode.transform.parent);
            Assert.NotSame(gm.m_DefaultGameMode, mode);
        }
        finally { FSMManager.onGamePhaseChanged -= phase; }
    }

    [Fact]
    public void The_phase_handler_drives_the_running_mode()
    {
        using var world = new GameWorld();
        RegisterFlowScene();
        FakeTutorial.s_Done = true;
        world.Boot(FlowScene);
        var gm = GameManager.Instance!;
        var fsm = FSMManager.Instance!;
        Assert.Empty(RecordingMode.s_Calls);
        gm.OnPlayButton();
        gm.OnFightButton();
        fsm.ChangePhase(GamePhase.PLACEMENT);
        fsm.ChangePhase(GamePhase.FIGHT);
        fsm.ChangePhase(GamePhase.SUCCESS);
        fsm.ChangePhase(GamePhase.FAILURE);
        Assert.Equal(new[] { "Play", "PlacementPhase", "FightPhase", "PlacementPhase", "FightPhase", "EndLevel True", "EndLevel False" },
            RecordingMode.s_Calls);
    }

    [Fact]
    public void The_fight_button_never_starts_a_wave_twice()
    {
        using var world = new GameWorld();
        RegisterFlowScene();
        FakeTutorial.s_Done = true;
        world.Boot(FlowScene);
        var gm = GameManager.Instance!;
        gm.OnPlayButton();
        RecordingMode.s_PressFightAgain = true; // a second tap arrives while the phase is changing
        gm.OnFightButton();
        gm.OnFightButton(); // and one more once the phase is FIGHT
        Assert.Equal(new[] { "Play", "PlacementPhase", "FightPhase" }, RecordingMode.s_Calls);
        Assert.Equal(GamePhase.FIGHT, FSMManager.Instance!.CurrentPhase);
    }

    /// <summary>
    /// Steps: "phase:X" changes the phase, "pause:R" / "resume:R" hold and release a reason, "speed:S" sets the
    /// game speed. The expected time scale is checked after the last step.
    /// </summary>
    [Theory]
    [InlineData("phase:PREPARATION", 1f)]
    [InlineData("phase:PLACEMENT", 1f)]
    [InlineData("speed:2", 1f)] // in the menu the time scale stays 1
    [InlineData("speed:2 phase:PLACEMENT", 2f)]
    [InlineData("phase:FIGHT speed:2", 2f)]
    [InlineData("speed:2 phase:FIGHT phase:SUCCESS", 1f)]
    [InlineData("speed:2 phase:FAILURE", 1f)]
    [InlineData("phase:FIGHT pause:CARD_CHOICE", 0f)]
    [InlineData("phase:FIGHT pause:CARD_CHOICE pause:CARD_CHOICE resume:CARD_CHOICE", 1f)] // held once
    [InlineData("phase:FIGHT pause:CARD_CHOICE pause:PAUSE_MENU resume:PAUSE_MENU", 0f)] // the card pick still holds it
    [InlineData("phase:FIGHT pause:CARD_CHOICE pause:PAUSE_MENU resume:PAUSE_MENU resume:CARD_CHOICE", 1f)]
    [InlineData("phase:FIGHT pause:PAUSE_MENU speed:2", 0f)] // speed 2 while paused waits
    [InlineData("phase:FIGHT pause:PAUSE_MENU speed:2 resume:PAUSE_MENU", 2f)]
    [InlineData("phase:PREPARATION pause:PAUSE_MENU speed:2 resume:PAUSE_MENU", 1f)] // only in PLACEMENT or FIGHT
    [InlineData("phase:FIGHT resume:REVIVE", 1f)] // resuming a reason not held restores the phase's speed
    [InlineData("speed:2 phase:FIGHT pause:PAUSE_MENU resume:REVIVE", 0f)] // ...but not while another is held
    [InlineData("speed:2 phase:FIGHT pause:SPEED_POPUP speed:1 resume:SPEED_POPUP", 1f)]
    [InlineData("speed:2 phase:PLACEMENT pause:CARD_CHOICE phase:FIGHT", 2f)] // a phase change resumes the time
    [InlineData("phase:PLACEMENT pause:REVIVE phase:FAILURE", 1f)]
    [InlineData("speed:2 phase:PLACEMENT pause:CARD_CHOICE phase:FIGHT pause:PAUSE_MENU", 2f)] // the set was not empty
    [InlineData("speed:2 phase:PLACEMENT pause:CARD_CHOICE phase:FIGHT resume:CARD_CHOICE pause:PAUSE_MENU", 0f)]
    public void Pause_speed_and_phase_sequences_set_the_time_scale(string steps, float expected)
    {
        using var world = new GameWorld();
        world.Boot();
        var gm = GameManager.Instance!;
        var fsm = FSMManager.Instance!;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (verb, arg) = (step.Split(':')[0], step.Split(':')[1]);
            switch (verb)
            {
                case "phase": fsm.ChangePhase(Enum.Parse<GamePhase>(arg)); break;
                case "pause": gm.PauseGame(Enum.Parse<GameManager.PauseReason>(arg)); break;
                case "resume": gm.ResumeGame(Enum.Parse<GameManager.PauseReason>(arg)); break;
                case "speed": gm.SetGameSpeed(float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void Paused_scaled_time_stands_still_and_unscaled_time_runs()
    {
        using var world = new GameWorld();
        var host = world.Boot();
        var gm = GameManager.Instance!;
        FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
        gm.SetGameSpeed(2);
        float t0 = Time.time, u0 = Time.unscaledTime;
        host.RunFrames(60);
        Assert.Equal(2f, Time.time - t0, 3);
        gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        t0 = Time.time;
        host.RunFrames(60);
        Assert.Equal(0f, Time.time - t0, 5);
        Assert.Equal(2f, Time.unscaledTime - u0, 3);
    }

    [Fact]
    public void Game_speed_2_survives_a_reload()
    {
        using var world = new GameWorld();
        var host = world.Boot();
        var first = GameManager.Instance!;
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        first.SetGameSpeed(2);
        Assert.Equal(2f, Time.timeScale);
        first.ReloadScene(true);
        host.RunFrames(2);
        var second = GameManager.Instance!;
        Assert.NotSame(first, second);
        Assert.False(first.exists);
        Assert.Equal(GamePhase.PREPARATION, FSMManager.Instance!.CurrentPhase);
        Assert.Equal(1f, Time.timeScale); // the menu runs at 1
        Assert.Equal(2f, second.GetGameSpeed(GamePhase.PLACEMENT));
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        Assert.Equal(2f, Time.timeScale);
    }

    static IEnumerable<(string owner, string name, Delegate? value)> StaticEvents()
    {
        foreach (var type in new[] { typeof(GameManager), typeof(FSMManager), typeof(CurrencyManager), typeof(PreparationView),
                     typeof(View<PreparationView>), typeof(View<CurrencyView>), typeof(View<UIFeedbacksView>), typeof(View<SettingsPopup>) })
            foreach (var ev in type.GetEvents(BindingFlags.Public | BindingFlags.Static))
            {
                var field = type.GetField(ev.Name, BindingFlags.NonPublic | BindingFlags.Static);
                yield return (type.Name, ev.Name, (Delegate?)field?.GetValue(null));
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_two_reloads_every_manager_is_new_and_no_old_one_answers_a_static_event(bool async)
    {
        using var world = new GameWorld();
        var host = world.Boot();
        var managers = new List<Behaviour> { GameManager.Instance!, FSMManager.Instance!, CurrencyManager.Instance!, PreparationView.Instance!, CurrencyView.Instance! };
        int reloads = 0;
        GameManager.OnGameStateChanged onReload = () => reloads++;
        GameManager.onSceneReload += onReload;
        try
        {
            for (int i = 0; i < 2; i++)
            {
                GameManager.Instance!.ReloadScene(async);
                Assert.Equal(i + 1, reloads);
                host.RunFrames(2);
                var now = new List<Behaviour> { GameManager.Instance!, FSMManager.Instance!, CurrencyManager.Instance!, PreparationView.Instance!, CurrencyView.Instance! };
                foreach (var m in now) Assert.DoesNotContain(m, managers);
                foreach (var old in managers) Assert.False(old.exists);
                managers = now;
            }
        }
        finally { GameManager.onSceneReload -= onReload; }

        // Every handler still subscribed belongs to a live component, and the phase event reaches one GameManager.
        foreach (var (owner, name, value) in StaticEvents())
        {
            if (value is null) continue;
            foreach (var handler in value.GetInvocationList())
                if (handler.Target is EngineObject target)
                    Assert.True(target.exists, $"{owner}.{name} still calls a destroyed {target.GetType().Name}");
        }
        var phaseHandlers = StaticEvents().Single(e => e.name == "onGamePhaseChanged").value!.GetInvocationList();
        Assert.Single(phaseHandlers, h => h.Target is GameManager);
        Assert.Single(phaseHandlers, h => h.Target is CurrencyManager);
        var panelHandlers = StaticEvents().Single(e => e.name == "onPanelChanged").value!.GetInvocationList();
        Assert.Single(panelHandlers, h => h.Target is CurrencyManager);

        int calls = 0;
        FSMManager.OnGamePhaseChanged count = (o, n) => calls++;
        FSMManager.onGamePhaseChanged += count;
        try
        {
            GameManager.Instance!.SetGameSpeed(2);
            FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
            Assert.Equal(1, calls);
            Assert.Equal(2f, Time.timeScale);
        }
        finally { FSMManager.onGamePhaseChanged -= count; }
    }

    [Fact]
    public void Return_to_main_releases_the_pause_and_rebuilds_the_scene_in_the_menu()
    {
        using var world = new GameWorld();
        var host = world.Boot();
        var gm = GameManager.Instance!;
        FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
        gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        Assert.Equal(0f, Time.timeScale);
        int loads = Scenes.loadCount;
        gm.OnReturnToMainButton();
        Assert.Equal(1f, Time.timeScale);
        host.RunFrames(2);
        Assert.Equal(loads + 1, Scenes.loadCount);
        Assert.NotSame(gm, GameManager.Instance);
        Assert.False(GameManager.Instance!.IsPaused());
        Assert.Equal(GamePhase.PREPARATION, FSMManager.Instance!.CurrentPhase);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-3, 0)]   // a damaged save never selects a chapter below 0
    public void The_selector_starts_on_the_saved_chapter(int saved, int expected)
    {
        using var world = new GameWorld();
        Prefs.SetInt("Chapter", saved);
        world.Boot();
        Assert.Equal(expected, GameManager.Instance!.GetChapterIndex());
        Assert.Equal(expected, GameManager.Instance!.GetLastChapterIndex());
    }

    [Fact]
    public void The_chapter_arrows_stop_at_both_ends_and_the_choice_is_not_saved()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Chapter", 2);
        var host = world.Boot();
        var gm = GameManager.Instance!;
        Assert.False(gm.IsRightArrowShown());
        Assert.True(gm.IsLeftArrowShown());
        gm.OnRightButton();
        Assert.Equal(2, gm.GetChapterIndex());
        gm.OnLeftButton();
        gm.OnLeftButton();
        Assert.Equal(0, gm.GetChapterIndex());
        Assert.False(gm.IsLeftArrowShown());
        Assert.True(gm.IsRightArrowShown());
        gm.OnLeftButton();
        Assert.Equal(0, gm.GetChapterIndex());
        gm.OnRightButton();
        Assert.Equal(1, gm.GetChapterIndex());
        gm.ReloadScene(false);
        host.RunFrames(2);
        Assert.Equal(2, GameManager.Instance!.GetChapterIndex());
    }

    [Fact]
    public void With_only_chapter_0_both_arrows_are_hidden_and_do_nothing()
    {
        using var world = new GameWorld();
        world.Boot();
        var gm = GameManager.Instance!;
        Assert.False(gm.IsLeftArrowShown());
        Assert.False(gm.IsRightArrowShown());
        gm.OnLeftButton();
        gm.OnRightButton();
        Assert.Equal(0, gm.GetChapterIndex());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_debug_panel_starts_only_when_enabled(bool flag, bool started)
    {
        using var world = new GameWorld();
        DebugOptionsPanel.s_CommandLineEnabled = flag;
        world.Boot();
        Assert.Equal(started, DebugOptionsPanel.isStarted);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.True(SecondAnalytics.isInitialized);
    }

    [Fact]
    public void Colour_strings_are_six_upper_case_hex_digits()
    {
        using var world = new GameWorld();
        world.Boot();
        var gm = GameManager.Instance!;
        gm.m_DeniedColor = new Wendhold.Engine.Rendering.Color(1f, 0x3a / 255f, 0f, 0.5f);
        Assert.Equal("FF3A00", gm.GetDeniedColorStr());
    }
}
