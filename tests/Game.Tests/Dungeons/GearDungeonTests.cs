/*
 * Drives the gear dungeon through the managers instead of the pointer, to check its coins, the
 * chain of waves and what a win or a loss changes. Start sets up the save, boots and enters the
 * dungeon, so each test begins in placement. Fights are shortened by hand: WaveIsIn waits for a
 * full wave, ClearWave kills it, and a test may jump to the last wave or force the failure.
 * Results are compared in memory, in the saved files and on the reward screen.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.DungeonWorld;

namespace Wendhold.Game.Tests;

/// <summary>The gear dungeon: its waves back to back on the coins of the start, and its end by level.</summary>
public class GearDungeonTests
{
    /// <summary>
    /// Looked up on every use, so it follows the current game mode; a test that outlives the scene
    /// must keep its own reference.
    /// </summary>
    static GameMode_AllCoinsAtStart Mode => (GameMode_AllCoinsAtStart)GameManager.Instance!.GetGameMode()!;
    static int Coins() => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
    /// <summary>
    /// Designs are saved per gear slot, and a reward may land in any of them, so only the sum over
    /// the slots can be compared.
    /// </summary>
    static int Designs() => Enum.GetValues<GearSlotType>().Sum(SaveManager.GetGearCurrency);

    /// <summary>
    /// The caller takes over the world and must dispose it. Levels count from 0, and spells are
    /// unlocked so that their absence in the fight is the dungeon's doing.
    /// </summary>
    static (DungeonWorld, SceneSteps) Start(int _Level = 0, int _Keys = 1)
    {
        var world = new DungeonWorld().Unlock("Gears", "Spells").Keys(GameCurrencyType.GearDungeonToken, _Keys).Level(c_Gear, _Level);
        var run = world.Boot();
        Enter(run, c_Gear);
        return (world, run);
    }

    /// <summary>Every enemy of the wave has spawned and finished walking in.</summary>
    static bool WaveIsIn(int _Wave)
    {
        // The wave number counts from 0. The total must be above 0, since otherwise an empty wave
        // would pass with 0 enemies of 0. With a total of 8, say, it holds only when 8 are listed,
        // all are alive and none has been killed.
        var enemies = EnemyManager.Instance!;
        return enemies.GetWaveIndex() == _Wave && enemies.m_EnemyTotalCount > 0 && enemies.m_EnemyKillCount == 0
            && enemies.GetEnemies().Count == enemies.m_EnemyTotalCount && enemies.GetEnemies().All(e => e.IsAlive());
    }

    /// <summary>Kills every enemy of the wave running.</summary>
    static void ClearWave()
    {
        // The list may still hold enemies whose objects are gone, hence the exists check.
        foreach (var enemy in EnemyManager.Instance!.GetEnemies())
            if (enemy.exists) enemy.TakeDamage(DamageSourceType.MISC, 1e9f, false);
    }

    [Fact]
    public void Every_coin_comes_at_the_start_the_waves_follow_each_other_in_one_fight_and_the_spell_stays_off()
    {
        var (world, run) = Start();
        using (world)
        {
            var data = (GearDungeonData)Dungeon(c_Gear);
            run.Equal("the dungeon's coins, its own level's waves, no spell even when spells are open", (data.m_BaseILCAmount, data.m_SpecLevelData, false),
                    () => (Coins(), Mode.GetLevelData(), AllyManager.Instance!.m_SpellAvailable))
                .Step("FIGHT", () => GameManager.Instance!.OnFightButton())
                .Until("the first enemies are in", () => EnemyManager.Instance!.GetEnemies().Count > 0, Seconds(2));
            // For each of the first two waves: wait until it is complete, kill it, then see the
            // next index come up without leaving the fight.
            for (int wave = 0; wave < 2; wave++)
            {
                // The steps get a copy, since a lambda over the loop variable would see its later
                // values.
                int w = wave;
                run.Until("wave " + (w + 1) + " is all in", () => WaveIsIn(w), Seconds(20))
                    .Step("clear wave " + (w + 1), ClearWave);
                TakeCardPicks(run);
                // The coins are compared with the starting amount again after the kills, so
                // neither a kill nor a new wave may pay any. The last argument describes the state
                // of the wave as text.
                run.Until("the next wave starts after the banner", () => EnemyManager.Instance!.GetWaveIndex() == w + 1 && EnemyManager.Instance!.m_IsPlaying, Seconds(6),
                        () => $"wave {EnemyManager.Instance!.GetWaveIndex()}, kills {EnemyManager.Instance!.m_EnemyKillCount}/{EnemyManager.Instance!.m_EnemyTotalCount}, alive {EnemyManager.Instance!.GetEnemies().Count}, scale {Time.timeScale}, playing {EnemyManager.Instance!.m_IsPlaying}")
                    .Equal("still the same fight, the board locked, no coins between waves", (GamePhase.FIGHT, true, data.m_BaseILCAmount),
                        () => (Phase, InputManager.Instance!.IsLocked(), Coins()));
            }
        }
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(4, 11)]
    public void A_win_spends_the_key_raises_the_level_and_gives_designs_by_level(int _Level, int _Designs)
    {
        // Both rows fit 7 plus the level: 0 gives 7 and 4 gives 11. The level before the win
        // counts, so a win at 4 pays 11 designs although the level saved afterwards is 5.
        Assert.Equal(_Designs, GameMode_AllCoinsAtStart.GetDesignReward(_Level));
        var (world, run) = Start(_Level: _Level, _Keys: 2);
        using (world)
        {
            int designs = 0;
            // The designs are noted before anything is won, and the wave index is moved to the
            // last wave before FIGHT, so that clearing a single wave wins the level. Key, level
            // and designs are then compared on disk before the end screen shows. After Continue
            // the total must be unchanged, because the reward screen only displays what the win
            // already paid.
            run.Step("note the designs", () => designs = Designs())
                .Step("the waves before the last are behind us", () => EnemyManager.Instance!.m_WaveIndex = Mode.GetLevelData()!.m_LayoutGroups.Count - 1)
                .Step("FIGHT", () => GameManager.Instance!.OnFightButton())
                .Until("the last wave is all in", () => WaveIsIn(Mode.GetLevelData()!.m_LayoutGroups.Count - 1), Seconds(20))
                .Step("clear it", ClearWave)
                .Until("its banner plays out", () => Phase != GamePhase.FIGHT, Seconds(6))
                .Equal("won: one key spent, the next level, the designs", (GamePhase.SUCCESS, 1, _Level + 1, _Designs),
                    () => (Phase, Keys(GameCurrencyType.GearDungeonToken), Dungeon(c_Gear).GetLevel(), Mode.m_DesignRewardCount))
                .Equal("and on disk before any screen, the booster's designs with them", (_Level + 1, 1, designs + _Designs),
                    () => (OnDisk().GetInt("Dungeon_GearDungeon_Level"), OnDisk().GetInt("GearDungeonToken"), DesignsOnDisk()))
                .Until("the end screen with its booster line", () => Shown(EndView.Instance), Seconds(3))
                .Equal("the reward panel shows", true, () => EndView.Instance!.m_RewardPanel!.activeSelf)
                .Step("continue", () => EndView.Instance!.OnContinueButton())
                .Equal("the gear booster shows the designs the win brought, and brings no more", (true, designs + _Designs, _Designs),
                    () => (RewardView.Instance!.IsVisible(), Designs(), ShownDesigns()));
        }
    }

    [Fact]
    public void A_loss_spends_no_key_keeps_the_level_and_goes_straight_to_the_reload()
    {
        // Started before the world so that the report of the failure is captured.
        using var log = Log.StartCapture();
        var (world, run) = Start(_Level: 3, _Keys: 1);
        using (world)
        {
            // Held here because the last step waits for this mode to disappear, and after the
            // reload the property would no longer lead to it.
            var mode = Mode;
            // The failure phase is set directly, without waiting for enemies to destroy the base.
            run.Step("FIGHT", () => GameManager.Instance!.OnFightButton())
                .Step("the base collapses", () => FSMManager.Instance!.ChangePhase(GamePhase.FAILURE))
                .Equal("the key and the level stay, no designs", (1, 3, 0), () => (Keys(GameCurrencyType.GearDungeonToken), Dungeon(c_Gear).GetLevel(), mode.m_DesignRewardCount))
                .Equal("reported as failed at its level", 1, () => ChapterWorld.Sent(log, "dungeon_failed"))
                .Until("the end screen", () => Shown(EndView.Instance), Seconds(3))
                .Equal("without a reward", false, () => EndView.Instance!.m_RewardPanel!.activeSelf)
                .Step("continue", () => EndView.Instance!.OnContinueButton())
                .Equal("no reward screen", false, () => RewardView.Instance!.IsVisible())
                .Until("back in the menu", () => !mode.exists && Phase == GamePhase.PREPARATION, Seconds(3));
        }
    }

    /// <summary>The kills may level the run up: each card pick that opens takes its first card.</summary>
    static void TakeCardPicks(SceneSteps _Run)
    {
        // One clear can raise several levels, so up to four picks are taken one after another.
        for (int i = 0; i < 4; i++)
        {
            // The 36 frames give a pick time to open; if none is fully visible by then, the kills
            // are taken to have brought no more.
            _Run.Frames("the kills are counted", Seconds(0.6));
            if (!(CardManager.Instance!.IsPlayingChoice() && Shown(CardChoiceView.Instance))) return;
            _Run.Tap("take the first card", () => CardChoiceView.Instance!.GetCardUIs()[0].GetComponent<Wendhold.Engine.UI.RectTransform>())
                .Until("the pick closes", () => !CardChoiceView.Instance!.IsVisible(), Seconds(2));
        }
    }

    /// <summary>
    /// A new store opened on the preferences directory, so it shows what was written there and not
    /// what the game holds in memory.
    /// </summary>
    static PreferenceStore OnDisk() => new(Prefs.directory!);

    static int DesignsOnDisk()
    {
        // One store is opened for the whole sum, so all slots are read from the same state of the
        // disk.
        var disk = OnDisk();
        return Enum.GetValues<GearSlotType>().Sum(t => disk.GetInt("Gear_" + t + "_Count"));
    }

    /// <summary>The designs the reward screen's cards show (the design cards are currency cards).</summary>
    static int ShownDesigns() => RewardView.Instance!.m_Rewards!.Select(r => r.m_RewardUI).OfType<CurrencyRewardUI>()
        .Sum(c => int.Parse(c.m_AmountText!.text.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture));
}
