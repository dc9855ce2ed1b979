/*
 * Drives the cheat popup and the debug options through a running game scene and reads the results
 * from the managers and the save. Each test creates a GameWorld, sets flags or save values first,
 * then lets frames pass and acts by taps, keys or direct calls. Actions that reload the scene are
 * followed by a few frames and checked against Scenes.loadCount taken beforehand. Values are read
 * in lambdas through Instance, so that the manager in place at that moment is asked. Several tests
 * then relaunch the world or open the store again to show that the result was saved.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>The cheat popup: its corner taps, its access code and what the code does.</summary>
public class CheatPopupTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test object after each test. The override is static, so without this
    /// reset a code set by one test would still apply in the next.
    /// </summary>
    public void Dispose() => CheatPopup.s_PasswordOverride = null;

    static readonly Vector2 Corner = new(1040f, 40f);

    /// <summary>
    /// Opens the popup the way a player does, with four taps on one point and no frames added
    /// between them. It returns the steps so that the caller can chain on; the loop number serves
    /// only the step labels.
    /// </summary>
    static SceneSteps OpenByCorner(SceneSteps _Run)
    {
        for (int i = 1; i <= 4; i++) _Run.TapAt("corner tap " + i, Corner);
        return _Run.Assert("the four quick corner taps open the cheat popup", () => CheatPopup.Instance!.IsVisible());
    }

    /// <summary>
    /// The typed text is compared as it is, without trimming, so a space on either side is refused
    /// just like a missing digit.
    /// </summary>
    [Theory]
    [InlineData("318046", true)]
    [InlineData("318046 ", false)] // a trailing space is a different code
    [InlineData(" 318046", false)]
    [InlineData("31804", false)]
    [InlineData("318047", false)]
    [InlineData("", false)]
    public void Only_the_exact_code_skips_the_early_game(string _Typed, bool _Accepted)
    {
        // A new player has the tutorial undone and the chapter at 0, so each change the code makes
        // is visible, and a refusal can be shown by those same values.
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 60);
        // Taken before the code is entered, so that one reload reads as loads + 1 and a refusal as
        // loads.
        int loads = Scenes.loadCount;
        OpenByCorner(run)
            .Step("type the code", () => CheatPopup.Instance!.m_PasswordField!.text = _Typed)
            .Tap("tap OK", () => CheatPopup.Instance!.transform.Find("Card")?.Find("Validate")?.gameObject.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Frames("the reload, if any", 3);
        // Chapters are stored from 0, so chapter 15 is saved as 14. The accepted path reloads the
        // scene, and its checks therefore look at the game after the restart, which must open on
        // the menu with no game mode running.
        if (_Accepted)
            run.Equal("the scene is loaded again", loads + 1, () => Scenes.loadCount)
                .Equal("intro and heroes steps done, tutorial done, dungeon and cards steps pending", (true, true, true, false, false),
                    () => (SaveManager.IsTutoStepDone(TutoManager.c_IntroSaveKey), SaveManager.IsTutoStepDone(TutoManager.c_UpgradeSaveKey),
                        SaveManager.IsTutoDone(), SaveManager.IsTutoStepDone(TutoManager.c_DungeonSaveKey), SaveManager.IsTutoStepDone(TutoManager.c_CardSaveKey)))
                .Equal("chapter 15, 99999 soft currency and hero tokens", (14, 99999, 99999),
                    () => (SaveManager.GetChapter(), CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft), CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken)))
                .Assert("the game opens on the menu now", () => GameManager.IsInGameTutoDone() && GameManager.Instance!.GetGameMode() is null);
        else
            run.Equal("nothing happens: no reload, the popup stays open, the save untouched", (loads, true, false, 0),
                () => (Scenes.loadCount, CheatPopup.Instance!.IsVisible(), SaveManager.IsTutoDone(), SaveManager.GetChapter()));
    }

    /// <summary>
    /// The chapter becomes the larger of the saved one and 14, so 3 rises to 14 while 24 stays. The
    /// currency is added to and not replaced: 1000 becomes 100999.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 14, 1000 + 99999)]
    [InlineData(14, 0, 14, 99999)]
    [InlineData(24, 50, 24, 50 + 99999)]
    public void The_code_only_raises_the_chapter_and_adds_to_the_balances(int _Chapter, int _Soft, int _ExpectedChapter, int _ExpectedSoft)
    {
        using var world = new GameWorld();
        // Both values are written before the first frames run, so the game starts with them as a
        // saved state.
        SaveManager.SetChapter(_Chapter);
        SaveManager.SetCurrency(Constants.c_SCSaveKey, _Soft);
        var run = world.Steps(frames: 60);
        // The last check opens a second PreferenceStore on the same directory, which reads what
        // was written to disk and not what the running game holds in memory.
        OpenByCorner(run)
            .Step("type the code", () => { CheatPopup.Instance!.m_PasswordField!.text = CheatPopup.c_Password; CheatPopup.Instance.OnCheatButton(); })
            .Frames("the reload", 3)
            .Equal("the chapter never goes back; the soft currency grows", (_ExpectedChapter, _ExpectedSoft),
                () => (SaveManager.GetChapter(), CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft)))
            .Equal("and so it is on disk", _ExpectedChapter, () => new PreferenceStore(Prefs.directory!).GetInt(SaveManager.c_ChapterKey));
    }

    /// <summary>
    /// A configured code replaces the built-in one instead of standing beside it.
    /// </summary>
    [Fact]
    public void The_code_comes_from_the_settings_and_the_built_in_one_then_fails()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 60);
        // Set after the scene has already run for 60 frames, so the code must be looked up later
        // than at scene start for this test to pass.
        CheatPopup.s_PasswordOverride = "777123";
        int loads = Scenes.loadCount;
        // The refused attempt leaves the popup open, which lets the second code go into the same
        // field without new corner taps. The first attempt calls the button's handler and the
        // second presses Enter, so both ways of confirming are covered.
        OpenByCorner(run)
            .Step("type the built-in code", () => { CheatPopup.Instance!.m_PasswordField!.text = CheatPopup.c_Password; CheatPopup.Instance.OnCheatButton(); })
            .Frames("a frame", 2)
            .Equal("refused", loads, () => Scenes.loadCount)
            .Step("type the configured code and press Enter", () => CheatPopup.Instance!.m_PasswordField!.text = "777123")
            .Step("Enter", () => run.pointer.PressKey(Key.Enter))
            .Frames("the reload", 2)
            .Equal("accepted", loads + 1, () => Scenes.loadCount);
    }

    [Fact]
    public void Without_a_setting_the_code_is_the_built_in_one()
    {
        // A precondition on the machine: if the variable is set there, the test stops here and
        // names the cause, instead of failing below on an unexpected code.
        Assert.Null(Environment.GetEnvironmentVariable(CheatPopup.c_PasswordVariable));
        Assert.Equal("318046", CheatPopup.GetPassword());
    }
}

/// <summary>The debug options: when the panel exists, and what each of its entries does.</summary>
public class DebugOptionsTests
{
    /// <summary>
    /// The options object is available once Start has run, so it must be fetched afterwards.
    /// Callers need no command-line flag for this.
    /// </summary>
    static DebugOptions Started()
    {
        DebugOptionsPanel.Start();
        return DebugOptionsPanel.options!;
    }

    /// <summary>
    /// Without the flag the tab is hidden and F1 must not build the panel. With it, F1 builds and
    /// opens the panel, and F1 or the tab toggles it from then on.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_panel_and_its_tab_exist_only_when_started(bool _Debug, bool _Shown)
    {
        using var world = new GameWorld();
        // Must be set before Steps, because the state of the tab is already checked after the
        // first two frames.
        DebugOptionsPanel.s_CommandLineEnabled = _Debug;
        var run = world.Steps(frames: 2);
        // The panel is built the first time it is asked for; the scene builds only its tab.
        run.Assert("the panel waits to be built", () => DebugPanelView.InstanceIfAny is null && SceneManagers.WaitsToBuild(typeof(DebugPanelView)))
            .Equal("the DEBUG tab", _Shown, () => Objects.FindObjectsOfType<DebugPanelOpener>(includeInactive: true).Single().m_Tab!.activeSelf)
            .Step("press F1", () => run.pointer.PressKey(Key.F1))
            .Equal("the panel built by F1 only when started", _Shown, () => DebugPanelView.InstanceIfAny is not null);
        // When not started there is no panel to inspect, and the checks below would have nothing
        // valid to read.
        if (!_Shown) return;
        run.Equal("the panel", true, () => DebugPanelView.Instance!.IsVisible())
            .Assert("the panel knows its tab", () => ReferenceEquals(DebugPanelView.Instance!.m_Opener, Objects.FindObjectsOfType<DebugPanelOpener>(includeInactive: true).Single().m_Tab));
        run.Equal("its categories in order", new[] { "Game Speed", "Earns", "Load Chapter", "Load Save", "Reset Game" }, () =>
            {
                var names = new List<string>();
                var content = DebugPanelView.Instance!.m_Content!.transform;
                // Walks the children in their display order and keeps those with the "Category "
                // prefix. That prefix is nine characters long, so [9..] leaves the title; other
                // children, such as the snapshot entries, are passed over.
                for (int i = 0; i < content.childCount; i++)
                    if (content.GetChild(i).gameObject.name.StartsWith("Category ", StringComparison.Ordinal)) names.Add(content.GetChild(i).gameObject.name[9..]);
                return names;
            })
            .Assert("every shipped snapshot is offered", () => SaveFileBridge.GetFiles().All(n => DebugPanelView.Instance!.m_Content!.transform.Find("Snapshot " + n) is not null))
            .Equal("the tab steps aside while the panel is open", false, () => DebugPanelView.Instance!.m_Opener!.activeSelf)
            .Step("press F1 again", () => run.pointer.PressKey(Key.F1))
            .Frames("the fade", 30)
            .Equal("the panel closed, the tab back", (false, true), () => (DebugPanelView.Instance!.IsVisible(), DebugPanelView.Instance.m_Opener!.activeSelf))
            .Tap("tap the DEBUG tab", () => DebugPanelView.Instance!.m_Opener!.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Equal("the tab opens it", true, () => DebugPanelView.Instance!.IsVisible());
    }

    /// <summary>
    /// The getter is worked out from GameManager.s_GameSpeed, so it also reflects a speed set
    /// elsewhere. Another fast speed such as 3 does not count as on.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    public void SpeedX2_reads_true_only_at_speed_2(float _Speed, bool _On)
    {
        using var world = new GameWorld();
        GameManager.s_GameSpeed = _Speed;
        Assert.Equal(_On, new DebugOptions().SpeedX2);
    }

    /// <summary>
    /// Switching off returns to speed 1 and does not restore an earlier speed.
    /// </summary>
    [Fact]
    public void SpeedX2_sets_the_game_speed()
    {
        using var world = new GameWorld();
        world.Boot();
        var options = Started();
        options.SpeedX2 = true;
        Assert.Equal(2f, GameManager.s_GameSpeed);
        options.SpeedX2 = false;
        Assert.Equal(1f, GameManager.s_GameSpeed);
    }

    /// <summary>
    /// The setter logs, then raises PropertyChanged, then stores. A handler that reads the property
    /// back therefore still sees the old value, and has to allow for that.
    /// </summary>
    [Fact]
    public void Setting_a_value_logs_it_then_notifies_then_stores_it()
    {
        using var world = new GameWorld();
        var options = new DebugOptions();
        var seen = new List<string>();
        // The capture starts before the first assignment, because the handler records how many
        // lines were logged up to its call.
        using var log = Log.StartCapture();
        options.PropertyChanged += (_, e) => seen.Add(e.PropertyName + " while " + options.Amount + "/" + options.ChapterIndex + "/" + options.SaveName + " logged " + log.Lines.Count);
        options.Amount = 3;
        options.ChapterIndex = 7;
        options.SaveName = "chapter-06";
        // For Amount = 3 the handler sees Amount still at 0 with one line logged. At the next
        // assignment Amount reads 3 while ChapterIndex is still 0, with two lines logged.
        Assert.Equal(new[] { "Amount while 0/0/SaveName logged 1", "ChapterIndex while 3/0/SaveName logged 2", "SaveName while 3/7/SaveName logged 3" }, seen);
        Assert.Equal("Debug option Amount = 3", log.Lines[0].Text);
        Assert.Equal((3, 7, "chapter-06"), (options.Amount, options.ChapterIndex, options.SaveName));
    }

    [Fact]
    public void The_grants_give_the_amount_of_each_kind_and_are_saved()
    {
        using var world = new GameWorld();
        world.Boot();
        var options = Started();
        options.Amount = 3;
        var currencies = CurrencyManager.Instance!;
        int Of(GameCurrencyType _Type) => currencies.GetCurrency(_Type);
        // Starting balances are read first, so the checks measure the growth and do not depend on
        // what a new world begins with.
        int card = Of(GameCurrencyType.CardDungeonToken), gear = Of(GameCurrencyType.GearDungeonToken), soft = Of(GameCurrencyType.Soft), hard = Of(GameCurrencyType.Hard);

        options.EarnDungeonKeys();
        Assert.Equal((card + 3, gear + 3), (Of(GameCurrencyType.CardDungeonToken), Of(GameCurrencyType.GearDungeonToken)));

        // EarnGems raises the Soft balance and leaves Hard as it was.
        options.EarnGems();
        Assert.Equal((soft + 3, hard), (Of(GameCurrencyType.Soft), Of(GameCurrencyType.Hard)));

        int xp = SaveManager.GetXPCount();
        options.EarnXP();
        // Experience can turn into a level, after which the count need not be 3 higher, so a level
        // above 0 is accepted as well.
        Assert.True(SaveManager.GetXPCount() == xp + 3 || SaveManager.GetXPLevel() > 0);

        var heroes = AllyManager.Instance!.m_Allies.Where(a => a.IsUnlocked()).ToList();
        // ToList takes the counts now. A lazy query would run after the grant and compare the new
        // counts with themselves plus 3.
        var shards = heroes.Select(h => h.GetShardCount()).ToList();
        options.EarnHeroShards();
        Assert.Equal(shards.Select(s => s + 3), heroes.Select(h => h.GetShardCount()));

        int designs = SaveManager.GetGearCurrency(GearSlotType.WEAPON);
        options.EarnGearDesigns();
        Assert.Equal(designs + 3, SaveManager.GetGearCurrency(GearSlotType.WEAPON));

        // All of it is in the file: a relaunch reads the same balances.
        var run = world.Relaunch();
        // The manager is asked for again through Instance, because the local currencies was taken
        // before the relaunch and would not show what was read from the file.
        Assert.Equal(card + 3, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.CardDungeonToken));
        Assert.Equal(designs + 3, SaveManager.GetGearCurrency(GearSlotType.WEAPON));
    }

    /// <summary>
    /// ChapterIndex counts from 0, so 3 means chapter 4. SetChapter must both save it and reload
    /// the scene; after the reload the new GameManager reports the same index.
    /// </summary>
    [Fact]
    public void SetChapter_saves_the_chapter_and_starts_the_game_on_it()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        var options = Started();
        options.ChapterIndex = 3;
        int loads = Scenes.loadCount;
        run.Step("Set Chapter", options.SetChapter).Frames("the reload", 2)
            .Equal("the scene reloaded on chapter 4", (loads + 1, 3), () => (Scenes.loadCount, GameManager.Instance!.GetLastChapterIndex()));
    }

    /// <summary>
    /// An empty save counts as a new player: the game skips the menu and starts with a game mode
    /// running and the tutorial undone.
    /// </summary>
    [Fact]
    public void ResetGame_removes_every_key_so_the_next_start_plays_the_intro_again()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 5);
        run.Step("Reset Game", Started().ResetGame).Frames("the reload", 3)
            .Assert("the save holds nothing the old one did", () => !Prefs.HasKey(SaveManager.c_TutoPrefixSaveKey + TutoManager.c_IntroSaveKey))
            .Assert("the game starts straight into the intro level", () => GameManager.Instance!.GetGameMode() is not null && !GameManager.IsInGameTutoDone());
        // The relaunch shows that the removal reached the file and was not limited to the running
        // session.
        var relaunch = world.Relaunch(frames: 2);
        relaunch.Assert("and so it does after a quit", () => GameManager.Instance!.GetGameMode() is not null && !GameManager.IsInGameTutoDone());
    }
}

/// <summary>Loading a shipped save snapshot from the debug options.</summary>
public class SnapshotLoadFromPanelTests
{
    [Fact]
    public void A_listed_snapshot_replaces_the_save_and_the_game_starts_on_it()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        // A key that the snapshot lacks. It must be gone after the load, which shows that the save
        // is replaced and not merged.
        Prefs.SetInt("TimedBonus_Speed_FreeUse", 1);
        DebugOptionsPanel.Start();
        var options = DebugOptionsPanel.options!;
        Assert.Contains("chapter-06", DebugOptions.GetSaveNames());
        options.SaveName = "chapter-06";
        int loads = Scenes.loadCount;
        // The snapshot's experience covers its level's need: the start reaches the next level, whose hero booster's
        // soft currency is the player's with it (its reveal waits behind the level's popups).
        int BoosterSoft() => XPManager.Instance!.m_PendingUnlocks.SelectMany(b => b.m_Cards)
            .Where(c => c.Kind == RewardCardKind.Currency && c.Currency == GameCurrencyType.Soft).Sum(c => c.Amount);
        run.Step("Load Save", options.LoadSave).Frames("the reload", 2)
            .Equal("reloaded on the snapshot: chapter 6, its balances, none of the old keys", (loads + 1, 5, 1800, false),
                () => (Scenes.loadCount, GameManager.Instance!.GetLastChapterIndex(), CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft) - BoosterSoft(),
                    Prefs.HasKey("TimedBonus_Speed_FreeUse")))
            .Assert("which granted that booster", () => BoosterSoft() > 0)
            .Assert("past the intro: the menu, not the first level", () => GameManager.IsInGameTutoDone() && GameManager.Instance!.GetGameMode() is null);
        var again = world.Relaunch();
        again.Equal("the snapshot is what the file holds", 5, () => SaveManager.GetChapter());
    }

    /// <summary>
    /// LoadSave accepts only names from the list of snapshots. A path, a name with its extension
    /// and an empty name are refused in the same way as an unknown one, before anything in the save
    /// changes.
    /// </summary>
    [Theory]
    [InlineData("SaveName")] // the default name, which no snapshot has
    [InlineData("../prefs")]
    [InlineData("chapter-06.txt")]
    [InlineData("")]
    public void An_unlisted_name_leaves_the_save_and_the_scene(string _Name)
    {
        using var world = new GameWorld();
        var run = world.Steps();
        // A marker value: if it still reads 4321 afterwards, the save was neither replaced nor
        // cleared.
        Prefs.SetInt("HardCurrency", 4321);
        DebugOptionsPanel.Start();
        var options = DebugOptionsPanel.options!;
        options.SaveName = _Name;
        int loads = Scenes.loadCount;
        // Capture must be running before LoadSave is called, since the logged error is the sign of
        // the refusal that the test looks for.
        using var log = Log.StartCapture();
        run.Step("Load Save", options.LoadSave).Frames("a frame", 2)
            .Equal("no reload, the save as it was", (loads, 4321), () => (Scenes.loadCount, Prefs.GetInt("HardCurrency")))
            .Assert("an error says so", () => log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Save snapshot not found", StringComparison.Ordinal)));
    }
}
