/*
 * Drives a booted scene from the menu into runs and hero trials, and checks what the roster
 * carries into them. Saved preferences set the state before the boot; GameWorld.Steps then boots
 * the scene and returns a chain of named steps, waits and checks, which play in the order written.
 * The checks read managers and views through lambdas at the moment they are needed, since the
 * run's hero, the phase and the views change as the chain advances. Waits given in frames stand
 * for seconds at 60 frames a second.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

/// <summary>What the roster gives a run: the selected perks, the spell gauge, the merge hints; and the hero trial.</summary>
public class RunTests
{
    /// <summary>
    /// The category's enum name is written into the preference key, for example
    /// "Ally_Knight_Talent_Selected", so renaming a member of the enum changes the key that is
    /// saved here.
    /// </summary>
    static void Select(string _Hero, AllyManager.PerkCategoryType _Category, string _Perk)
        => Prefs.SetString("Ally_" + _Hero + "_" + _Category + "_Selected", _Perk);

    /// <summary>The Knight with a perk in every category, and a non-playing Mage whose every-hero perk raises damage.</summary>
    static void SavePerks()
    {
        // The Mage needs an unlock for its perk to count. The Knight gets none here, as the tests
        // take it as owned and selected in a fresh world.
        Own("Mage");
        Select("Knight", AllyManager.PerkCategoryType.Talent, "Knight_Talent_BattleFocus");
        Select("Knight", AllyManager.PerkCategoryType.StartingTile, "Knight_Tile_Heal");
        Select("Knight", AllyManager.PerkCategoryType.StartingCard, "Knight_Card_Valor");
        Select("Knight", AllyManager.PerkCategoryType.BaseEffect, "Knight_Base_LastStand");
        Select("Mage", AllyManager.PerkCategoryType.UpgradeAllHeroes, "Mage_All_ArcaneLore");
    }

    /// <summary>
    /// GetAlly without a key gives the hero of the run, which can be null, so the checks ask for it
    /// only once a placement has been reached.
    /// </summary>
    static Ally? RunHero() => Allies.GetAlly();
    static bool InPlacement() => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT;

    [Fact]
    public void A_chapter_run_takes_every_selected_perk_including_a_non_playing_heros_every_hero_perk()
    {
        // The world comes first, then the saved perks, then the boot in Steps, so that the scene
        // starts with the selections already in the preferences.
        using var world = new GameWorld();
        SavePerks();
        var run = world.Steps(frames: 3);
        run.Step("PLAY", () => GameManager.Instance!.OnPlayButton())
            .Until("the first placement", InPlacement, 120)
            .Near("the talent: critical chance 0.05 + 0.05", 0.1, () => RunHero()!.GetStat(Constants.c_StatCritChance), 1e-5)
            .Near("the Mage's perk: damage 12 x 1.05", 12.6, () => RunHero()!.GetStat(Constants.c_StatDamage), 1e-4)
            .Assert("the opening block is on the track", () => Allies.GetBlocks().Any(b => b.exists && b.IsAttachedToSlot() && b.GetBlockKey() == "Heal"))
            .Equal("the opening card was taken", 1, () => CardManager.Instance!.GetPickCount("Knight_Valor"))
            .Equal("the base's power is on", true, () => GameManager.Instance!.GetGameMode()!.GetMainBase()!.m_BaseEffectEnabled);
    }

    [Fact]
    public void The_hero_trial_plays_one_level_with_its_hero_without_perks_spends_no_key_and_leaves_the_roster_as_it_was()
    {
        // The same perks are saved as in the chapter test, so the plain 52 damage and the missing
        // opening block show that the trial left them out, not that there were none to apply.
        using var world = new GameWorld();
        SavePerks();
        // Both balances start at 2, so a spent key of either kind would show as a different number
        // in the last comparison.
        SetBalance(GameCurrencyType.CardDungeonToken, 2);
        SetBalance(GameCurrencyType.GearDungeonToken, 2);
        var run = HeroesTab(world);
        var card = PreparationView.Instance!.m_UpgradePanel!.m_DescUI!;
        // The trial ends in a reload of the scene, so the later checks fetch each Instance again
        // instead of keeping one. The wait for the menu also accepts a null view while the reload
        // is under way.
        run.Tap("tap the locked Pirate's tile", () => Allies.GetAllyUI(Hero("Pirate"))!.GetComponent<Engine.UI.RectTransform>())
            .Tap("tap Try", () => card.m_TryButton!.GetComponent<Engine.UI.RectTransform>())
            .Until("the trial's first placement", InPlacement, 120)
            .Equal("the trial mode with the Pirate", ("GameMode_Try", typeof(Ally_Pirate)), () => (GameManager.Instance!.GetGameMode()!.GetKey(), RunHero()!.GetType()))
            .Near("no every-hero perk: the Pirate's own 52 damage", 52.0, () => RunHero()!.GetStat(Constants.c_StatDamage), 1e-4)
            .Equal("no opening block", 0, () => Allies.GetBlocks().Count(b => b.exists && b.IsAttachedToSlot()))
            .Equal("the selection saved is still the Knight", "Knight", () => Prefs.GetString("Ally_Selected"))
            .Assert("an enemy of the trial has exactly its record's stats", () =>
            {
                // One record is enough to show scaling: its enemy is spawned inside the trial, and
                // each of its stats must match the record to within 0.001.
                var data = ContentDatabase.Current!.GetAll<EnemyData>()[0];
                var enemy = EnemyManager.Instance!.SpawnUnit(data)!;
                return data.m_Stats.All(st => MathF.Abs(enemy.GetStat(st.m_Key) - st.m_Value) < 1e-3f);
            }, () => "stats differ from the record")
            .Step("the level is lost", () => FSMManager.Instance!.ChangePhase(GamePhase.FAILURE))
            .Until("the end screen", () => EndView.Instance!.IsVisible(), 120)
            .Equal("no reward shown", false, () => EndView.Instance!.m_RewardPanel!.activeSelf)
            .Step("continue", () => EndView.Instance!.OnContinueButton())
            .Until("the menu is back after the reload", () => PreparationView.Instance is { } menu && menu.IsVisible() && FSMManager.Instance!.CurrentPhase == GamePhase.PREPARATION, 600)
            .Equal("the Knight is selected again, the Pirate still locked, no key spent", ("Knight", false, 2, 2),
                () => (Allies.GetSelectedAlly()!.m_Key, Hero("Pirate").IsUnlocked(), Balance(GameCurrencyType.CardDungeonToken), Balance(GameCurrencyType.GearDungeonToken)))
            .Equal("the chapter did not move", 0, () => SaveManager.GetChapter());
    }

    [Fact]
    public void The_gauge_reloads_on_wave_time_shortened_by_the_cooldown_factor_and_a_share_of_the_spell_jumps_it()
    {
        using var world = new GameWorld();
        // Without this unlock a chapter run has no spell at all, as the next test shows, and there
        // would be no gauge to time.
        Prefs.SetInt("Feature_Spells_Unlock", 1);
        // The spell is a record of the content database, not of this run, so its own duration is
        // kept and put back in the finally block, even when a step fails.
        var spell = ContentDatabase.Current!.GetHeroes().First(h => h.m_Key == "Knight").m_Spell!;
        float was = spell.m_LoadDuration;
        try
        {
            // With 10 s and a cooldown factor of -0.2 the gauge needs 10 x (1 - 0.2) = 8 s.
            spell.m_LoadDuration = 10f;
            var run = world.Steps(frames: 3);
            run.Step("PLAY", () => GameManager.Instance!.OnPlayButton())
                .Until("the first placement", InPlacement, 120)
                .Equal("the gauge starts full", true, () => Allies.m_IsSpellReady)
                .Step("a hero whose spells reload 20% sooner; the fight", () =>
                {
                    // The factor goes on before the fight begins, so the whole reload that is
                    // measured runs with it.
                    RunHero()!.ApplyStatModifier(Constants.c_StatSpellCooldownFactor, -0.2f, ModifierType.OVERRIDE);
                    // The gauge loads on wave time, so the cast waits for m_CanSpellLoad and the
                    // counted frames then fall inside the wave. 468 frames are 7.8 s, just short
                    // of 8; 18 more make 8.1 s.
                    GameManager.Instance!.OnFightButton();
                })
                .Until("the wave runs", () => Allies.m_CanSpellLoad, 30)
                .Step("cast", () => Allies.OnSpellButton(spell))
                .Equal("empty", (false, 0f), () => (Allies.m_IsSpellReady, Allies.m_SpellTime))
                .Frames("7.8 s of wave", 468)
                .Equal("not yet", false, () => Allies.m_IsSpellReady)
                .Frames("0.3 s more", 18)
                .Equal("ready after 8 s", true, () => Allies.m_IsSpellReady)
                .Step("cast, then half a spell at once", () =>
                {
                    // The cast empties the gauge first. The share is then taken of the spell's own
                    // 10 s, not of the shortened 8: 0.5 x 10 = 5, which leaves 3 s. 168 frames
                    // bring it to 7.8 s and 18 more to 8.1 s.
                    Allies.OnSpellButton(spell);
                    Allies.AddSpellPercent(0.5f);
                })
                .Near("5 s of the spell's own 10", 5.0, () => Allies.m_SpellTime, 1e-4)
                .Frames("2.8 s of wave", 168)
                .Equal("not yet", false, () => Allies.m_IsSpellReady)
                .Frames("0.3 s more", 18)
                .Equal("ready: 5 + 3 of 8", true, () => Allies.m_IsSpellReady)
                .Step("a share while ready", () => Allies.AddSpellPercent(0.5f))
                .Near("changes nothing", 8.0, () => Allies.m_SpellTime, 0.05);
        }
        finally { spell.m_LoadDuration = was; }
    }

    [Fact]
    public void Without_the_spells_feature_a_chapter_has_no_spell_but_the_trial_has()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        run.Step("PLAY", () => GameManager.Instance!.OnPlayButton())
            .Until("the first placement", InPlacement, 120)
            .Equal("no spell in the chapter", false, () => Allies.m_SpellAvailable);
        // A second world gives the trial a fresh boot. Both worlds are disposed as the method
        // ends, the later one first.
        using var again = new GameWorld();
        var trial = HeroesTab(again);
        // Calls the button's handler directly; the way through tile and card is tapped in the
        // trial test above.
        trial.Step("try the Mage", () => Allies.OnTryButton(Hero("Mage")))
            .Until("the first placement", InPlacement, 120)
            .Equal("the trial always allows it", true, () => Allies.m_SpellAvailable);
    }

    /// <summary>
    /// Makes a block of the kind and merge level that the roster knows about, without a run or a
    /// purchase, so hints can be tested on chosen blocks.
    /// </summary>
    static Block Registered(BlockData _Kind, int _MergeLevel) => TestBlocks.Registered<Board.CountingBlock>(Allies, _Kind, _MergeLevel);

    [Fact]
    public void Merge_hints_show_between_waves_and_hide_in_a_wave()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var heal = Hero("Knight").GetBlock("Heal")!;
        var coins = Hero("Knight").GetBlock("Coins")!;
        Block[] blocks = null!;
        // Reads the hints in the order of the blocks array. That array is null until the first
        // step fills it, so this can be called only after that step.
        bool[] Hints() => blocks.Select(b => b.m_UpgradeContainer!.activeSelf).ToArray();
        run.Step("two Heal blocks of one level, one of another, a lone Coins", () =>
            {
                // A hint needs both kind and level to match: the third block shares only the kind
                // with the pair, the fourth only the level.
                blocks = new[] { Registered(heal, 1), Registered(heal, 1), Registered(heal, 0), Registered(coins, 1) };
                // The blocks were registered directly, so the hints are worked out here by hand
                // before the first check.
                Allies.RefreshBlockUpgrades();
            })
            .Equal("the pair shows its hint", new[] { true, true, false, false }, Hints)
            .Step("a wave starts", () => GameManager.Instance!.WaveStarted())
            .Equal("every hint hides", new[] { false, false, false, false }, Hints)
            .Step("the wave ends", () => GameManager.Instance!.WaveFinished())
            .Equal("the pair shows it again", new[] { true, true, false, false }, Hints);
    }
}
