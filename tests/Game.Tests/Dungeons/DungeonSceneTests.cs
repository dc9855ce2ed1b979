/*
 * Plays both dungeons through real taps, from the battle panel to the end screen and back into the
 * menu, and checks what the menu builds only on demand. EnterFromScreen opens a dungeon and
 * EndToMenu leaves it; the test between them plays the level and notes its outcome. Steps run as
 * they are called, so plain loops and conditions can read the live phase between them. The result
 * of a fight is not fixed in advance: the tests read whether it was won and derive the expected
 * keys, levels and texts from that.
 */
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using static Wendhold.Game.Tests.DungeonWorld;

namespace Wendhold.Game.Tests;

/// <summary>Both dungeons entered from the dungeon screen through the pointer and played to their end, as a player would.</summary>
public class DungeonSceneTests
{
    /// <summary>
    /// These finders are handed over as functions and give null while a view or button is missing,
    /// so the target is looked up when the tap needs it, not when the step is written.
    /// </summary>
    static RectTransform? DungeonButton() => PreparationView.Instance?.m_CombatPanel?.m_DungeonButton?.GetComponent<RectTransform>();
    static RectTransform? EnterButton(string _Key) => Card(_Key).m_EnterButton?.GetComponent<RectTransform>();
    static RectTransform? Continue() => EndView.Instance?.m_ContinueButton?.GetComponent<RectTransform>();
    /// <summary>
    /// This button is found by its place in the hierarchy, so renaming "Card" or "NoThanks" under
    /// the revive view makes the finder return null.
    /// </summary>
    static RectTransform? NoThanks() => Rt(ReviveView.Instance?.transform.Find("Card")?.Find("NoThanks"));

    /// <summary>From the battle panel: the dungeon button, the screen, the enter button of one dungeon.</summary>
    static void EnterFromScreen(SceneSteps _Run, string _Key)
    {
        // The caller must have unlocked the dungeon and saved exactly one key, or the "1/2" check
        // stops the run before Enter is tapped.
        _Run.Tap("tap the dungeon button", DungeonButton)
            .Until("the dungeon screen opens", () => Shown(DungeonPopupView.Instance), Seconds(1))
            .Equal("one key of two on the card", "1/2", () => Card(_Key).m_CurrencyText!.text)
            .Tap("tap Enter on " + _Key, () => EnterButton(_Key))
            .Until("the dungeon opens in placement, the screen gone", () => Phase == GamePhase.PLACEMENT && !DungeonPopupView.Instance!.IsVisible(), Seconds(2));
    }

    /// <summary>The end screen's continue, the rewards if any, and the reload into the menu.</summary>
    static void EndToMenu(SceneSteps _Run, GameMode _Mode)
    {
        // Call it only once the phase is SUCCESS or FAILURE; the end screen then has 4 seconds,
        // 240 frames, to become fully opaque.
        _Run.Until("the end screen shows", () => Shown(EndView.Instance), Seconds(4))
            .Tap("tap Continue", Continue)
            .Frames("the rewards or the cover come", 30);
        // Rewards come between Continue and the reload, so they have to be tapped away before the
        // wait for the menu.
        ChapterPlayTests.TapThroughRewards(_Run);
        // The phase alone would not prove the reload, since Phase also reads PREPARATION while
        // there is no state machine. The old mode must be gone and the new preparation view
        // present too.
        _Run.Until("the scene reloads into the menu", () => !_Mode.exists && Phase == GamePhase.PREPARATION && PreparationView.Instance is not null, Seconds(4));
    }

    [Fact]
    public void The_dungeon_cards_are_made_when_the_screen_first_shows_in_the_state_the_refreshes_left_meanwhile()
    {
        using var world = new DungeonWorld().Unlock("Cards").Keys(GameCurrencyType.CardDungeonToken, 1);
        var run = world.Boot(30);
        // Button and mark take their state from the dungeons, so they are right although no card
        // exists yet.
        run.Equal("the start-up makes no card, the battle panel's button and mark read the dungeons", (false, 0, true),
                () => (DungeonPopupView.Instance!.contentBuilt, DungeonPopupView.Instance.m_DungeonUIs?.Count ?? 0,
                    PreparationView.Instance!.m_CombatPanel!.m_DungeonButton!.activeSelf))
            .Step("a second key and a refresh before the screen opens", () =>
            {
                // Key and refresh arrive while there is no card to update. The refresh must cope
                // with that without building any, and the card made later has to read the current
                // state: 1 saved plus 1 earned gives "2/2".
                CurrencyManager.Instance.EarnCurrency(GameCurrencyType.CardDungeonToken, 1);
                DungeonManager.Instance!.RefreshDungeonUnlocks();
            })
            .Equal("still no card", 0, () => DungeonPopupView.Instance!.m_DungeonUIs?.Count ?? 0)
            .Tap("tap the dungeon button", DungeonButton)
            .Until("the dungeon screen opens", () => Shown(DungeonPopupView.Instance), Seconds(1))
            .Equal("one card a dungeon, made once", (true, DungeonManager.Instance!.GetDungeons().Count), () => (DungeonPopupView.Instance!.contentBuilt, DungeonPopupView.Instance.m_DungeonUIs!.Count))
            .Equal("the quarry's card counts both keys", "2/2", () => Card(c_Golem).m_CurrencyText!.text)
            .Equal("the vault, not unlocked, shows its lock", true, () => Card(c_Gear).m_LockContainer!.activeSelf);
    }

    /// <summary>
    /// The mode copies sit under a holder inside the manager, so counting its children tells how
    /// many were made.
    /// </summary>
    static int ModeCopies() => DungeonManager.Instance!.transform.Find("DungeonModes")!.childCount;

    [Fact]
    public void A_dungeons_game_mode_is_made_the_first_time_it_is_asked_for_kept_inactive_and_made_again_only_by_a_new_scene()
    {
        // Both dungeons are unlocked, so the zero copies after the start-up are not due to a lock.
        using var world = new DungeonWorld().Unlock("Cards", "Gears");
        var run = world.Boot(30);
        // Kept outside the steps so that the last check can still ask the old copy whether it
        // exists after the reload.
        GameMode? golem = null;
        run.Equal("the menu's start-up makes no dungeon's mode", 0, ModeCopies)
            .Step("ask for the golem quarry's mode twice", () =>
            {
                // The first request makes the copy and the second must hand back the same object;
                // a copy per request would leave two children under the holder.
                var dungeons = DungeonManager.Instance!;
                var dungeon = dungeons.GetDungeons().Find(d => d.m_Key == c_Golem)!;
                golem = dungeons.GetGameMode(dungeon);
                Assert.Same(golem, dungeons.GetGameMode(dungeon));
            })
            .Equal("one inactive copy of the quarry's mode, under the holder", (1, true, false),
                () => (ModeCopies(), golem is GameMode_RockGolem, golem!.gameObject.activeInHierarchy))
            .Equal("a dungeon that is not in the list has none", (GameMode?)null, () => DungeonManager.Instance!.GetGameMode(new DungeonData { m_Key = "Nowhere", m_GameMode = GameMode_RockGolem.c_Key }))
            .Step("the scene built again", () => GameManager.Instance.ReloadScene(false))
            .Frames("it reloads", 2)
            .Equal("the old copy went with the old scene, the new scene has none yet", (false, 0), () => (golem!.exists, ModeCopies()));
    }

    [Fact]
    public void The_golem_quarry_is_entered_from_the_dungeon_screen_and_played_to_its_end()
    {
        using var world = new DungeonWorld().Unlock("Cards").Keys(GameCurrencyType.CardDungeonToken, 1);
        var run = world.Boot(30);
        EnterFromScreen(run, c_Golem);
        // The mode can be read only once the dungeon is entered. It is held in a local because the
        // later checks, and EndToMenu's wait for its end, concern this very object.
        var mode = (GameMode_RockGolem)GameManager.Instance!.GetGameMode()!;
        run.Until("the camera settles on the field", () => !MainCamera.Instance!.IsMoving(), Seconds(3))
            .Equal("the golem waits at the centre, the countdown at 45", (true, "45"), () => (mode.m_Enemy is { } g && g.IsAlive(), ProgressionView.Instance!.m_DurationText!.text));
        // The clock stands still until a block lies on the track, so this purchase has to come
        // before the m_IsStarted check.
        ChapterPlayTests.BuyBlocks(run, "before the clock: ");
        run.Equal("the first block on the track started the clock", true, () => mode.m_IsStarted);
        // Twelve rounds of 3 seconds make 36, and the wait after the loop allows 35 more, which
        // together outlast the countdown of 45. The loop ends early when the phase changes.
        for (int round = 0; round < 12 && Phase == GamePhase.PLACEMENT; round++)
        {
            run.Frames("the blocks fire for a while", Seconds(3));
            // Asked again because the golem may have fallen, or the time run out, during the
            // frames just played, and blocks can be bought only in placement.
            if (Phase == GamePhase.PLACEMENT) ChapterPlayTests.BuyBlocks(run, "round " + (round + 1) + ": ");
        }
        run.Until("the golem falls or the time runs out", () => Phase is GamePhase.SUCCESS or GamePhase.FAILURE, Seconds(35));
        // Outcome, broken steps and reward are noted now, because the reload in EndToMenu destroys
        // the mode they come from.
        bool won = Phase == GamePhase.SUCCESS;
        int broken = mode.m_Enemy!.m_Step;
        bool paid = mode.m_CardShardReward >= 1;
        // Of the three life steps, a win breaks the first two (m_Step counts them) and fells the golem on the last.
        run.Equal("a win breaks every step; a reward comes with any step broken", (true, won || broken >= 1),
                () => (won ? broken == 2 && !mode.m_Enemy!.IsAlive() : broken < 2 || mode.m_Enemy!.IsAlive(), paid))
            .Equal("the key is spent only with a reward, the level raised only by a win", (paid ? 0 : 1, won ? 1 : 0),
                () => (Keys(GameCurrencyType.CardDungeonToken), Dungeon(c_Golem).GetLevel()));
        // Three outcomes are possible: a win leaves 0 keys and level 1, a loss with a step broken
        // leaves 0 keys and level 0, and a loss with none broken leaves 1 key and level 0. The
        // card then reads "Lvl 2" only after the win.
        EndToMenu(run, mode);
        run.Equal("back in the menu the card shows what is left", (paid ? "0/2" : "1/2", won ? "Lvl 2" : "Lvl 1"),
            () => (Card(c_Golem).m_CurrencyText!.text, Card(c_Golem).m_LevelText!.text));
    }

    [Fact]
    public void The_forge_vault_is_entered_from_the_dungeon_screen_and_its_waves_played_to_the_end()
    {
        using var world = new DungeonWorld().Unlock("Gears").Keys(GameCurrencyType.GearDungeonToken, 1);
        var run = world.Boot(30);
        EnterFromScreen(run, c_Gear);
        var mode = (GameMode_AllCoinsAtStart)GameManager.Instance!.GetGameMode()!;
        // Taken from the running mode's level, so the test follows the data when waves are added
        // or removed.
        int waves = mode.GetLevelData()!.m_LayoutGroups.Count;
        ChapterPlayTests.PlayPlacement(run, 0);
        run.Equal("one fight for every wave", GamePhase.FIGHT, () => Phase);
        // Each pass handles one interruption of the fight; the cap of 40 keeps a fight that never
        // ends from looping forever.
        for (int i = 0; i < 40 && Phase == GamePhase.FIGHT; i++)
        {
            run.Until("a card pick, the revive offer or the end", () => Shown(CardChoiceView.Instance) && CardManager.Instance!.IsPlayingChoice()
                || Shown(ReviveView.Instance) || Phase is GamePhase.SUCCESS or GamePhase.FAILURE, Seconds(240));
            // The revive offer is refused so that a lost fight goes on to its end. When the wait
            // stopped because the level ended, neither branch applies and nothing is tapped.
            if (Shown(ReviveView.Instance)) run.Tap("refuse the revive", NoThanks);
            else if (Shown(CardChoiceView.Instance))
                run.Tap("pick the first card", () => CardChoiceView.Instance!.GetCardUIs()[0].GetComponent<RectTransform>())
                    .Until("the pick closes", () => !CardChoiceView.Instance!.IsVisible(), Seconds(2));
            run.Assert("never a placement between waves", () => Phase != GamePhase.PLACEMENT);
        }
        run.Until("the level ends", () => Phase is GamePhase.SUCCESS or GamePhase.FAILURE, Seconds(5));
        bool won = Phase == GamePhase.SUCCESS;
        // The wave index counts from 0, so after a win it equals the number of waves, one past the
        // last. Unlike the golem quarry, a loss here always leaves the key.
        run.Equal("a win clears every wave, spends the key and raises the level; a loss keeps both", (won ? waves : EnemyManager.Instance!.GetWaveIndex(), won ? 0 : 1, won ? 1 : 0),
            () => (EnemyManager.Instance!.GetWaveIndex(), Keys(GameCurrencyType.GearDungeonToken), Dungeon(c_Gear).GetLevel()));
        EndToMenu(run, mode);
        run.Equal("the card in the menu", (won ? "0/2" : "1/2", won ? "Lvl 2" : "Lvl 1"), () => (Card(c_Gear).m_CurrencyText!.text, Card(c_Gear).m_LevelText!.text));
    }
}
