/*
 * Tests the game flow from launch to reload: the start-up events, the phase changes and the game
 * mode they drive, pause and speed, the saved chapter, and what survives when the scene is
 * rebuilt. Most tests boot the full game scene; those about the mode use a small scene from
 * RegisterFlowScene, where RecordingMode logs the calls it gets and FakeTutorial decides whether
 * the menu is skipped. That scene must be registered and FakeTutorial.s_Done set before the boot,
 * since the first frame already acts on them. Static events and fields outlive a scene, so
 * handlers are removed in finally blocks.
 */
using System.Reflection;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>A game mode that records what the flow asks of it.</summary>
public sealed class RecordingMode : TestGameMode
{
    /// <summary>
    /// Static because the mode that runs is a copy the manager makes, not the object a test put in
    /// the scene. The list outlives the world, so RegisterFlowScene has to clear it.
    /// </summary>
    public static readonly List<string> s_Calls = new();
    /// <summary>When set, FightPhase presses the fight button again (a second tap while the phase changes).</summary>
    public static bool s_PressFightAgain;

    /// <summary>
    /// Logs itself before changing the phase. The change calls PlacementPhase while Play is still
    /// running, so the other order would put "PlacementPhase" first in the log.
    /// </summary>
    public override void Play()
    {
        s_Calls.Add("Play");
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
    }

    public override void PlacementPhase() => s_Calls.Add("PlacementPhase");

    /// <summary>
    /// The call is logged before the button is pressed again, so a nested press that got through
    /// would show up as a second "FightPhase" entry.
    /// </summary>
    public override void FightPhase()
    {
        s_Calls.Add("FightPhase");
        if (s_PressFightAgain) GameManager.Instance!.OnFightButton();
    }

    public override void EndLevel(bool _IsWon) => s_Calls.Add("EndLevel " + _IsWon);

    public override string GetKey() => "GameMode_Test";
}

/// <summary>A tutorial whose introduction is pending or done.</summary>
public sealed class FakeTutorial : Behaviour, IInGameTutorial
{
    /// <summary>
    /// Static so that a test can choose the state before the scene, and with it this component,
    /// exists. RegisterFlowScene does not reset it, so each test using that scene sets it.
    /// </summary>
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
            // The flow alone: no screens show it.
            SceneManagers.LeaveOutScreens();
            // The template hangs under an inactive parent, so it is not active in the hierarchy
            // itself. The mode that plays has to be a separate, active object, which the
            // first-launch test checks.
            var templates = new GameObject("Templates");
            templates.SetActive(false);
            var mode = Objects.Instantiate("RecordingMode", templates.transform)!.GetComponent<RecordingMode>();
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            // Assigned while the scene is being built, before a frame has run, so the mode is in
            // place when the start-up may play it at once.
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
        // All four handlers are added before the scene is built, so an event raised during
        // creation would be seen too.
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
            // With 0 frames only creation has run, which separates it from the start on the first
            // frame. The start then raises three init events and one phase event, the 4 that the
            // later count expects. The phase event comes even though the old and the new phase are
            // both PREPARATION.
            world.Steps(frames: 0)
                .Equal("creation alone raises nothing", Array.Empty<string>(), () => seen)
                .Frames("the first frame", 1)
                .Equal("the init events, then the menu's phase", new[] { "InitStarted", "InitLoading", "InitDone", "Phase PREPARATION->PREPARATION (current PREPARATION)" }, () => seen)
                .Frames("five more frames", 5)
                .Equal("nothing more was raised", 4, () => seen.Count)
                .Equal("the menu runs at speed 1", 1f, () => Time.timeScale)
                .Equal("no mode runs", null, () => GameManager.Instance!.GetGameMode());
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
        // A pending introduction is what makes the start skip the menu; the tests that set this to
        // true find no mode playing after the boot.
        FakeTutorial.s_Done = false;
        var phases = new List<string>();
        FSMManager.OnGamePhaseChanged phase = (o, n) => phases.Add($"{o}->{n}");
        FSMManager.onGamePhaseChanged += phase;
        try
        {
            world.Boot(FlowScene);
            var gm = GameManager.Instance!;
            // A single change straight out of PREPARATION: the menu's own PREPARATION->PREPARATION
            // event must not come first.
            Assert.Equal(new[] { "PREPARATION->PLACEMENT" }, phases);
            Assert.Equal(new[] { "Play", "PlacementPhase" }, RecordingMode.s_Calls);
            Assert.Equal(0, gm.GetChapterIndex());
            var mode = gm.GetGameMode();
            Assert.NotNull(mode);
            // The running mode has to be an active copy under the GameManager. Playing the
            // template itself would fail here, as its parent is inactive and it would be the same
            // object as m_DefaultGameMode.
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
        // With the introduction done, the start stops at the menu, so the calls logged below come
        // from the buttons and phase changes alone.
        Assert.Empty(RecordingMode.s_Calls);
        // The play button gives two entries, "Play" and the "PlacementPhase" it leads to, and the
        // fight button one. The four direct changes add one each, seven in all; SUCCESS and
        // FAILURE both end in EndLevel and differ only in its argument.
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
        // Set after the play button, so the extra press comes from inside FightPhase, in the
        // middle of the phase change. Together with the two presses below that makes three, of
        // which one may reach the mode.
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
        // A phase change restores the speed but keeps the held reasons. In "speed:2
        // phase:PLACEMENT pause:CARD_CHOICE phase:FIGHT pause:PAUSE_MENU" the time scale goes 2,
        // 0, 2 and stays 2, because only a pause that finds no reason held stops the time. With
        // "resume:CARD_CHOICE" before the last pause the set is empty again and the time scale
        // ends at 0.
        using var world = new GameWorld();
        var run = world.Steps();
        var gm = GameManager.Instance!;
        var fsm = FSMManager.Instance!;
        // The steps share one scene and run from left to right, so each builds on the phase, speed
        // and reasons the earlier ones left.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "pause:CARD_CHOICE" splits into the verb "pause" and the argument "CARD_CHOICE". A
            // step without a colon fails here with an index error, so a mistyped row cannot pass
            // unnoticed.
            var (verb, arg) = (step.Split(':')[0], step.Split(':')[1]);
            // Only the action is chosen here; its argument is parsed when the step runs, and a
            // name the enum lacks throws then. An unknown verb throws at once. The invariant
            // culture keeps a speed such as "1.5" independent of the machine's settings.
            Action act = verb switch
            {
                "phase" => () => fsm.ChangePhase(Enum.Parse<GamePhase>(arg)),
                "pause" => () => gm.PauseGame(Enum.Parse<GameManager.PauseReason>(arg)),
                "resume" => () => gm.ResumeGame(Enum.Parse<GameManager.PauseReason>(arg)),
                "speed" => () => gm.SetGameSpeed(float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture)),
                _ => throw new ArgumentException(step),
            };
            run.Step(step, act);
        }
        run.Equal("the time scale", expected, () => Time.timeScale);
    }

    [Fact]
    public void Paused_scaled_time_stands_still_and_unscaled_time_runs()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        var gm = GameManager.Instance!;
        // Start marks for the two clocks. The pause step moves t0 forward but leaves u0 alone, so
        // scaled time is measured over each second separately and unscaled time over both.
        float t0 = 0f, u0 = 0f;
        // 60 frames are one second of unscaled time, so at speed 2 game time moves by 2. After the
        // pause it moves by 0, while unscaled time reaches 1 + 1 = 2 since the first step.
        run.Step("fight at speed 2", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
                gm.SetGameSpeed(2);
                (t0, u0) = (Time.time, Time.unscaledTime);
            })
            .Frames("one second", 60)
            .Near("two seconds of game time went by", 2.0, () => Time.time - t0, 1e-3)
            .Step("pause", () => { gm.PauseGame(GameManager.PauseReason.PAUSE_MENU); t0 = Time.time; })
            .Frames("another second", 60)
            .Near("game time stood still", 0.0, () => Time.time - t0, 1e-5)
            .Near("unscaled time ran on", 2.0, () => Time.unscaledTime - u0, 1e-3);
    }

    [Fact]
    public void Game_speed_2_survives_a_reload()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        // Kept to tell the old scene from the new one. The wait below asks first whether this
        // manager is gone, since PreparationView.Instance could still be the old scene's view
        // until then.
        var first = GameManager.Instance!;
        // The speed is chosen in PLACEMENT, where it takes effect at once. After the reload it has
        // to show in GetGameSpeed for that phase while the menu still runs at 1, and reach the
        // time scale only on entering the phase.
        run.Step("placement at speed 2", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
                first.SetGameSpeed(2);
            })
            .Equal("the time runs at 2", 2f, () => Time.timeScale)
            .Step("reload", () => first.ReloadScene(true))
            .Until("the new scene's menu opens", () => !first.exists && PreparationView.Instance!.IsVisible(), 2)
            .Equal("the menu's phase", GamePhase.PREPARATION, () => FSMManager.Instance!.CurrentPhase)
            .Equal("the menu runs at 1", 1f, () => Time.timeScale)
            .Equal("the new manager keeps speed 2 for the placement", 2f, () => GameManager.Instance!.GetGameSpeed(GamePhase.PLACEMENT))
            .Step("enter the placement", () => FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT))
            .Equal("the time runs at 2 again", 2f, () => Time.timeScale);
    }

    /// <summary>
    /// Every static event of the engine's and the game's types, with its handlers now: the events of a generic type
    /// (a screen's <c>View&lt;T&gt;.onShow</c>) once per type it is made for. An event with accessors of its own keeps no
    /// handlers and is left out.
    /// </summary>
    static List<(string name, Delegate? value)> AllStaticEvents()
    {
        // Both assemblies are scanned, the engine's through Behaviour and the game's through
        // GameManager, so a new static event in either is picked up without a change here.
        var types = new[] { typeof(Behaviour).Assembly, typeof(GameManager).Assembly }.SelectMany(a => a.GetTypes()).ToList();
        // Open generic types are left out because their static fields have no value to read until
        // the type arguments are known.
        var owners = new HashSet<Type>(types.Where(t => !t.IsGenericTypeDefinition));
        // Climbs the base types to find the closed generic ones: PreparationView leads to
        // View<PreparationView>, which has static fields of its own. The set keeps a base shared
        // by several types from being listed twice.
        foreach (var type in types)
            for (var b = type.BaseType; b is not null; b = b.BaseType)
                if (b.IsGenericType && !b.ContainsGenericParameters) owners.Add(b);
        var events = new List<(string, Delegate?)>();
        const BindingFlags statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // An event declared without accessors keeps its handlers in a field of the same name,
        // which is what GetField looks for. The value is null while nobody listens, and the event
        // is still listed.
        foreach (var owner in owners)
            foreach (var ev in owner.GetEvents(statics))
                if (owner.GetField(ev.Name, statics) is { } field && typeof(Delegate).IsAssignableFrom(field.FieldType))
                    events.Add((Name(owner) + "." + ev.Name, (Delegate?)field.GetValue(null)));
        return events;
    }

    /// <summary>
    /// Cuts the arity mark off a generic type's name and adds its arguments, each named the same
    /// way: "View`1" made for PreparationView becomes "View&lt;PreparationView&gt;", the form the
    /// reload test looks up.
    /// </summary>
    static string Name(Type _Type) => _Type.IsGenericType
        ? _Type.Name[.._Type.Name.IndexOf('`')] + "<" + string.Join(",", _Type.GetGenericArguments().Select(Name)) + ">"
        : _Type.Name;

    /// <summary>What a handler keeps of the scene: its target when that is a component or an object, else what its closure holds.</summary>
    static EngineObject? SceneObjectOf(Delegate _Handler, int _Depth = 0)
    {
        // A component's method used as a handler has the component as its target, and a lambda
        // that captures locals has its closure object. A static method has no target and so holds
        // nothing.
        var target = _Handler.Target;
        if (target is EngineObject o) return o;
        // The limit ends the search when delegates hold each other in a circle. Fields are read at
        // depths 0 to 2; at depth 3 a target that is itself a scene object is still found by the
        // line above.
        if (target is null || _Depth > 2) return null;
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            // Captured locals are fields of the closure. A scene object ends the search, a
            // delegate is followed handler by handler, and other values, such as a list of
            // components, are not looked into.
            switch (field.GetValue(target))
            {
                case EngineObject held: return held;
                case Delegate inner:
                    foreach (var h in inner.GetInvocationList())
                        if (SceneObjectOf(h, _Depth + 1) is { } found) return found;
                    break;
            }
        }
        return null;
    }

    /// <summary>Every static event handler that keeps a scene object, as "event: object".</summary>
    static List<string> HeldSceneObjects()
    {
        var held = new List<string>();
        foreach (var (name, value) in AllStaticEvents())
        {
            // Null means that the event has no handlers, so there is no invocation list to walk.
            if (value is null) continue;
            // An entry reads "event: type 'object name'", with "(destroyed)" added for an object
            // whose scene is gone. Such objects are reported and not skipped, as they are what a
            // forgotten handler leaves behind after a reload.
            foreach (var handler in value.GetInvocationList())
                if (SceneObjectOf(handler) is { } o) held.Add(name + ": " + o.GetType().Name + " '" + o.name + "'" + (o.exists ? "" : " (destroyed)"));
        }
        return held;
    }

    [Theory]
    [InlineData(false, "Necromancer")]
    [InlineData(true, "MadScientist")]
    public void After_two_reloads_from_a_fight_no_static_event_holds_a_scene_object_and_each_new_manager_hears_once(bool async, string hero)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        // Reads the Instance properties anew on each call, so one call gives a snapshot that can
        // be compared with a later one.
        static List<Behaviour> Managers() => new() { GameManager.Instance!, FSMManager.Instance!, CurrencyManager.Instance!, PreparationView.Instance!, CurrencyView.Instance! };
        var managers = Managers();
        int reloads = 0;
        GameManager.OnGameStateChanged onReload = () => reloads++;
        run.Step("the fight scene's director plays " + hero, () => new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = hero)
            .Until("the first wave runs", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600)
            .Until("enemies walk and some have died", () => EnemyManager.Instance!.m_EnemyKillCount >= 2 && EnemyManager.Instance.m_Enemies.Count >= 1, 1800,
                () => EnemyManager.Instance!.m_EnemyKillCount + " killed, " + EnemyManager.Instance.m_Enemies.Count + " out")
            .Assert("the events of every static type are read, a screen's for each screen", () =>
                {
                    // Guards the scan itself: if it found few or no events, the checks for an
                    // empty list below would pass without proving anything. The three names stand
                    // for an event of a closed generic base, one of the engine and one of an ad
                    // class.
                    var names = AllStaticEvents().Select(e => e.name).ToList();
                    return names.Count > 60 && names.Contains("View<PreparationView>.onShow") && names.Contains("UISystem.onBack")
                        && names.Contains("QvAdvertisementManager.OnPelmoraAdsRewardedVideoClosedEvent");
                })
            .Assert("in the fight nothing of the scene is held by a static event", () => HeldSceneObjects().Count == 0,
                () => string.Join("; ", HeldSceneObjects()))
            .Step("the scan finds a component held directly and one held by a closure", () =>
                {
                    var gm = GameManager.Instance!;
                    // One handler whose target is the GameManager itself, and below it one that
                    // reaches the hero only through a captured variable, so both ways
                    // SceneObjectOf finds an object are exercised.
                    FSMManager.OnGamePhaseChanged direct = gm.OnGamePhaseChanged;
                    var hero = AllyManager.Instance!.m_Ally!;
                    GameManager.OnWaveStateChanged closure = () => hero.OnWaveStarted();
                    FSMManager.onGamePhaseChanged += direct;
                    GameManager.onWaveStarted += closure;
                    try
                    {
                        var held = HeldSceneObjects();
                        Assert.Contains(held, h => h.StartsWith("FSMManager.onGamePhaseChanged: GameManager", StringComparison.Ordinal));
                        // The entry gives the object's type name, so this asks for a type starting
                        // with "Ally_" and takes the rest from the hero's actual type by dropping
                        // its first five characters.
                        Assert.Contains(held, h => h.StartsWith("GameManager.onWaveStarted: Ally_" + hero.GetType().Name[5..], StringComparison.Ordinal));
                    }
                    finally
                    {
                        // Both handlers hold scene objects on purpose. Left in place, they would
                        // fail the check for an empty list after the reloads.
                        FSMManager.onGamePhaseChanged -= direct;
                        GameManager.onWaveStarted -= closure;
                    }
                })
            .Step("count the reloads", () => GameManager.onSceneReload += onReload);
        try
        {
            for (int i = 1; i <= 2; i++)
            {
                int n = i;
                // The list holds the managers from before this reload until the last step replaces
                // it, so the old ones must be seen gone and compared with the new ones first. On
                // the second pass it holds those made by reload 1.
                run.Step($"reload {n}", () => GameManager.Instance!.ReloadScene(async))
                    .Equal($"reload {n} was announced", n, () => reloads)
                    .Until($"reload {n}: every old manager is gone", () => managers.TrueForAll(m => !m.exists), 2)
                    .Assert($"reload {n}: every manager is new", () => Managers().TrueForAll(m => !managers.Contains(m)),
                        () => string.Join(", ", Managers().Where(managers.Contains).Select(m => m.GetType().Name)))
                    .Step($"reload {n}: keep the new ones", () => managers = Managers());
            }
        }
        finally { GameManager.onSceneReload -= onReload; }

        // Runs after two reloads, so a handler that a scene fails to remove would appear here,
        // whether its object is alive or destroyed.
        Assert.Empty(HeldSceneObjects());
        // The phase change reaches one live GameManager and one CurrencyManager, the menu's panel one CurrencyManager.
        var phase = new List<IPhaseChanged>();
        foreach (var listener in Objects.Listeners<IPhaseChanged>()) phase.Add(listener);
        Assert.All(phase, l => Assert.True(((Behaviour)l).exists));
        // Single fails on none as well as on two, so it catches both a new manager that never
        // registered and an old one that stayed registered.
        Assert.Single(phase, l => l is GameManager);
        Assert.Single(phase, l => l is CurrencyManager);
        var panel = new List<IPanelChanged>();
        foreach (var listener in Objects.Listeners<IPanelChanged>()) panel.Add(listener);
        Assert.Single(panel, l => l is CurrencyManager);

        int calls = 0;
        FSMManager.OnGamePhaseChanged count = (o, n) => calls++;
        FSMManager.onGamePhaseChanged += count;
        try
        {
            // The speed is set in the menu, where the time scale stays 1, so the 2 at the end
            // shows that the new GameManager handled the change to FIGHT.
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
        var run = world.Steps();
        var gm = GameManager.Instance!;
        // A baseline taken after the first build, so the check below counts only the load that the
        // button causes.
        int loads = Scenes.loadCount;
        // The speed was never changed, so releasing the pause gives 1. That is checked before
        // further frames are asked for, apart from the rebuild, which is checked two frames later.
        run.Step("pause a fight", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
                gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
            })
            .Equal("the time stands still", 0f, () => Time.timeScale)
            .Step("return to the menu", gm.OnReturnToMainButton)
            .Equal("the pause is released at once", 1f, () => Time.timeScale)
            .Frames("two frames", 2)
            .Equal("the scene was built once more", loads + 1, () => Scenes.loadCount)
            .Assert("a new game manager, not paused", () => GameManager.Instance != gm && !GameManager.Instance!.IsPaused())
            .Equal("the menu opens", GamePhase.PREPARATION, () => FSMManager.Instance!.CurrentPhase);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-3, 0)]   // a damaged save never selects a chapter below 0
    [InlineData(GameManager.c_MaxChapterIndex, GameManager.c_MaxChapterIndex)]
    [InlineData(int.MaxValue, GameManager.c_MaxChapterIndex)]   // nor one whose number would not fit an int
    public void The_selector_starts_on_the_saved_chapter(int saved, int expected)
    {
        using var world = new GameWorld();
        // Written before the boot, because the new GameManager takes its chapter from the save as
        // the scene starts.
        Prefs.SetInt("Chapter", saved);
        // Opened before the boot so that a message logged during start-up is captured. The message
        // must appear exactly when the saved number had to be changed.
        using var log = Log.StartCapture();
        world.Boot();
        Assert.Equal(expected, GameManager.Instance!.GetChapterIndex());
        Assert.Equal(expected, GameManager.Instance!.GetLastChapterIndex());
        Assert.Equal(saved != expected, log.Contains($"Saved chapter {saved} is"));
        // The text counts from 1: a saved 3 shows "Chapter 4", and a saved -3 becomes chapter 0
        // and shows "Chapter 1".
        Assert.Equal("Chapter " + (expected + 1), PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text);
    }

    [Fact]
    public void The_chapter_arrows_stop_at_both_ends_and_the_choice_is_not_saved()
    {
        using var world = new GameWorld();
        // The saved chapter is also the last one that can be chosen, so this save offers chapters
        // 0, 1 and 2.
        Prefs.SetInt("Chapter", 2);
        var run = world.Steps();
        var gm = GameManager.Instance!;
        (bool left, bool right) Arrows() => (gm.IsLeftArrowShown(), gm.IsRightArrowShown());
        // The choice goes from 2, where right does nothing, by two lefts to 0, where left does
        // nothing, and then to 1. The reload brings back 2 and not 1, which shows that the arrows
        // did not write the save. After it the chapter is read through Instance, as gm belongs to
        // the old scene.
        run.Equal("on the last chapter only the left arrow shows", (true, false), Arrows)
            .Step("right", gm.OnRightButton)
            .Equal("still chapter 2", 2, gm.GetChapterIndex)
            .Step("left, left", () => { gm.OnLeftButton(); gm.OnLeftButton(); })
            .Equal("chapter 0", 0, gm.GetChapterIndex)
            .Equal("on the first chapter only the right arrow shows", (false, true), Arrows)
            .Step("left", gm.OnLeftButton)
            .Equal("still chapter 0", 0, gm.GetChapterIndex)
            .Step("right", gm.OnRightButton)
            .Equal("chapter 1", 1, gm.GetChapterIndex)
            .Step("reload", () => gm.ReloadScene(false))
            .Until("a new game manager", () => !gm.exists, 2)
            .Equal("the saved chapter is back", 2, () => GameManager.Instance!.GetChapterIndex());
    }

    [Fact]
    public void With_only_chapter_0_both_arrows_are_hidden_and_do_nothing()
    {
        // A fresh save has no chapter stored, so chapter 0 is both the first and the last.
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
        // Set before the boot, as the panel is started or left out during start-up. The frame rate
        // and the analytics checked below must come out the same either way.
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
        // Each part tests one rule: 0x3A needs an upper-case letter, a blue of 0 must still give
        // two digits, and the alpha of 0.5 must not add a fourth pair.
        gm.m_DeniedColor = new Wendhold.Engine.Rendering.Color(1f, 0x3a / 255f, 0f, 0.5f);
        Assert.Equal("FF3A00", gm.GetDeniedColorStr());
    }
}
