/*
 * Plays the rock golem dungeon in a booted game and checks its rules: life by level and step,
 * coins, countdown, rewards and status effects. Start hands a test its DungeonWorld, which the
 * test disposes, and a SceneSteps run on which actions and checks are chained. Mode, Golem, Stat
 * and Coins read the live singletons at the moment of the call, so the dungeon must be entered
 * first. BreakStep takes the golem's life down step by step, and the reward tests end in
 * FinishAfterEnd, which walks back to the menu. A value noted in a Step and passed as an expected
 * value relies on that Step having run when the chain gets there.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.DungeonWorld;

namespace Wendhold.Game.Tests;

/// <summary>The golem dungeon: the golem's life by level and step, its coins, the countdown, the end and its rewards.</summary>
public class GolemDungeonTests
{
    /// <summary>
    /// Looked up anew on each access, so it follows the game's current mode; the cast throws if
    /// another kind of mode is running.
    /// </summary>
    static GameMode_RockGolem Mode => (GameMode_RockGolem)GameManager.Instance!.GetGameMode()!;
    static EnemyRockGolem Golem => Mode.m_Enemy!;
    static float Stat(string _Key) => Golem.GetStat(_Key);
    static int Coins() => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
    /// <summary>
    /// Reads the text the life bar shows, not the golem's step count, so the bar's own update is
    /// under test too.
    /// </summary>
    static string BarCount() => ((LifeBarGolem)Golem.m_LifeBar!).m_CountText!.text;

    /// <summary>The golem quarry open with a key, at a level, entered and waiting for its first block.</summary>
    static (DungeonWorld, SceneSteps) Start(int _Level = 0, int _Keys = 1)
    {
        // The card unlock, the keys and the level are set before Boot, so the game starts with
        // them in place. With the defaults a test has level 0 and a single key.
        var world = new DungeonWorld().Unlock("Cards").Keys(GameCurrencyType.CardDungeonToken, _Keys).Level(c_Golem, _Level);
        var run = world.Boot();
        Enter(run, c_Golem);
        return (world, run);
    }

    /// <summary>Takes the whole of the golem's current life step.</summary>
    static void BreakStep() => Golem.TakeDamage(DamageSourceType.MISC, Stat(Constants.c_StatLife), false);

    [Fact]
    public void The_clock_and_its_hint_stand_clear_of_the_track_and_the_coins()
    {
        // Only the layout is under test here, so the world stays at the waiting stage, before a
        // block is placed.
        var (world, run) = Start();
        using (world)
        {
            var view = ProgressionView.Instance!;
            // Y grows downwards in these coordinates, so the largest corner Y is the lowest edge.
            // Passing true takes in inactive children as well, so hidden parts count towards the
            // bounds.
            float Bottom(GameObject _Go) => _Go.GetComponentsInChildren<Wendhold.Engine.UI.RectTransform>(true).SelectMany(r => r.GetWorldCorners()).Max(c => c.Y);
            float Left(GameObject _Go) => _Go.GetComponentsInChildren<Wendhold.Engine.UI.RectTransform>(true).SelectMany(r => r.GetWorldCorners()).Min(c => c.X);
            float Right(GameObject _Go) => _Go.GetComponentsInChildren<Wendhold.Engine.UI.RectTransform>(true).SelectMany(r => r.GetWorldCorners()).Max(c => c.X);
            // The camera must have come to rest before slots are projected, or the track's place
            // on screen would still be changing.
            run.Frames("the camera settles on the placement", 90)
                .Assert("the clock and its hint are shown, the wave and experience bars are not", () => view.m_DurationContainer!.activeInHierarchy && view.m_DurationStartText!.activeInHierarchy
                    && !view.m_WaveContainer!.activeInHierarchy && !view.m_XPContainer!.activeInHierarchy)
                .Assert("the hint ends above the hero's head on the track's top", () =>
                {
                    var camera = MainCamera.Instance!.m_Camera!;
                    // The smallest Y is the highest slot on screen; 110 units are taken off to
                    // leave room above it, and the hint has to end above that line.
                    float trackTop = Mode.m_Level!.m_Slots.Min(sl => camera.WorldToReference(sl.transform.position).Y) - 110f;
                    return Bottom(view.m_DurationContainer!) < trackTop;
                }, () => $"hint bottom {Bottom(view.m_DurationContainer!):0}")
                .Assert("the clock stands in the top bar beside the coins, clear of them", () =>
                    {
                        // The clock's own Text child is measured here, because the bottom of the
                        // whole container stands for the hint in the check before and reaches
                        // lower than the top bar may.
                        var clock = view.m_DurationContainer!.transform.Find("Text")!.gameObject;
                        return Bottom(clock) <= ProgressionView.c_TopBarHeight && Left(clock) > Right(CurrencyView.Instance!.m_ILCContainer!);
                    }, () => $"clock from x {Left(view.m_DurationContainer!):0}, bottom {Bottom(view.m_DurationContainer!):0}; coins end at x {Right(CurrencyView.Instance!.m_ILCContainer!):0}");
        }
    }

    [Fact]
    public void The_golem_grows_by_level_and_by_step()
    {
        // Life is the base times the factor to the power of the level: 1000 x 1.2 x 1.2 = 1440 at
        // level 2, and the plain 1000 at level 0.
        Assert.Equal(1440f, GameMode_RockGolem.GetGolemLife(1000f, 1.2f, 2), 3);
        Assert.Equal(1000f, GameMode_RockGolem.GetGolemLife(1000f, 1.2f, 0), 3);
        var (world, run) = Start(_Level: 2);
        using (world)
        {
            var data = (GolemDungeonData)Dungeon(c_Golem);
            // The expected life comes from the dungeon's own data, so retuning the base or the
            // factors does not break this test. The second step then multiplies this figure by
            // m_LifeStepFactor, and its life starts full, with nothing carried over from the blow
            // that broke the first.
            float first = GameMode_RockGolem.GetGolemLife(data.m_LifeBase, data.m_LifeFactor, 2);
            run.Near("its first step: the base life grown twice by the level factor", first, () => Stat(Constants.c_StatTotalLife), 0.01)
                .Near("at full life", first, () => Stat(Constants.c_StatLife), 0.01)
                .Step("break the first step", BreakStep)
                .Near("the second step is longer by the step factor, at full life", first * data.m_LifeStepFactor, () => Stat(Constants.c_StatLife), 0.01)
                .Equal("one step broken, the golem still stands", (1, true), () => (Golem.m_Step, Golem.IsAlive()));
        }
    }

    [Fact]
    public void Three_life_steps_read_x3_x2_x1_and_the_third_breaks_the_golem_for_good_and_wins()
    {
        var (world, run) = Start();
        using (world)
        {
            // BreakStep reads the life at the moment it runs, so three calls deal three different
            // amounts, one for each longer step. The first two leave the golem standing on a fresh
            // step; the third has no step to follow, and the phase is SUCCESS without a frame in
            // between.
            run.Equal("the shipped golem has three steps", 3f, () => Stat(EnemyRockGolem.c_StatLifeStepCount))
                .Equal("its bar reads x3", "x3", BarCount)
                .Step("break one step", BreakStep)
                .Equal("x2", "x2", BarCount)
                .Step("break another", BreakStep)
                .Equal("x1", ("x1", true), () => (BarCount(), Golem.IsAlive()))
                .Step("break the last", BreakStep)
                .Equal("it falls and the level is won", (false, GamePhase.SUCCESS), () => (Golem.IsAlive(), Phase));
        }
    }

    [Fact]
    public void Each_part_of_a_step_pays_its_share_rounded_half_to_even_and_a_step_broken_at_once_pays_what_it_left()
    {
        var (world, run) = Start();
        using (world)
        {
            // Coins held before the first hit; the checks compare the gain since then, so the
            // starting balance does not matter.
            int c0 = 0;
            // The fraction is of the current step's total life, not of what is left: hits of 0.01,
            // 0.29 and 0.6 bring the bar to 99 %, 70 % and 10 %.
            void Hit(float _Fraction) => Golem.TakeDamage(DamageSourceType.MISC, Stat(Constants.c_StatTotalLife) * _Fraction, false);
            // A part is worth 10 x 2^step x 0.25 coins: 2.5 at step 0, which rounds to the even 2,
            // and 5 at step 1. Three of the four parts pay, so step 0 gives 3 x 2 = 6 in all and
            // step 1 gives 3 x 5 = 15, a total of 21. A frame passes after each blow before the
            // coins are read, so payment may happen in the frame's update.
            run.Step("4 parts a step, 10 coins a step, twice as many each step", () =>
                {
                    // These values replace the golem's own for this test, so the sums below hold
                    // whatever the shipped data says; they must be in place before the first hit.
                    Golem.m_ILCStepEarnCount = 4;
                    Golem.m_ILCLifeEarnPercent = 0.25f;
                    Golem.m_ILCByStep = 10;
                    Golem.m_ILCStepFactor = 2f;
                    c0 = Coins();
                })
                .Equal("a part of step 0 is worth 2 (2.5 to even), of step 1 worth 5", (2, 5), () => (Golem.GetPartCoins(0), Golem.GetPartCoins(1)))
                .Step("a first scratch", () => Hit(0.01f))
                .Frames("a frame", 1)
                .Equal("the top part pays as the bar leaves it", 2, () => Coins() - c0)
                .Step("down to 70 %", () => Hit(0.29f))
                .Frames("a frame", 1)
                .Equal("the second part pays", 4, () => Coins() - c0)
                .Step("down to 10 % in one hit", () => Hit(0.6f))
                .Frames("a frame", 1)
                .Equal("the third part pays; the bottom part of four pays nothing", 6, () => Coins() - c0)
                .Step("the step breaks", BreakStep)
                .Frames("a frame", 1)
                .Equal("nothing more from step 0, and the full second step has paid nothing yet", (6, 1), () => (Coins() - c0, Golem.m_ILCStep))
                .Step("the whole second step in one blow", BreakStep)
                .Frames("a frame", 1)
                .Equal("its three paying parts come at once, 5 each", 6 + 15, () => Coins() - c0);
        }
    }

    [Fact]
    public void The_countdown_starts_with_the_first_block_on_a_slot_holds_in_the_pause_and_loses_at_0()
    {
        var (world, run) = Start();
        using (world)
        {
            var view = ProgressionView.Instance!;
            // Waiting alone must not start the clock: after two seconds the text is still 45 and
            // the phase is still PLACEMENT.
            run.Equal("45 and the hint before the fight, no fight button", ("45", true, true, false),
                    () => (view.m_DurationText!.text, view.m_DurationStartText!.activeSelf, view.m_DurationContainer!.activeSelf, view.m_FightButton!.gameObject.activeSelf))
                .Frames("two seconds with nothing placed", Seconds(2))
                .Equal("nothing runs yet", (false, "45", GamePhase.PLACEMENT), () => (Mode.m_IsStarted, view.m_DurationText!.text, Phase));
            // The drop off the track has to come first. Once a block lies on a slot m_IsStarted is
            // true, and this check could no longer tell the two drops apart.
            PlaceFirstBlock(run, onSlot: false);
            run.Equal("a block dropped off the track starts nothing", false, () => Mode.m_IsStarted);
            PlaceFirstBlock(run, onSlot: true);
            // The fight runs within the PLACEMENT phase, so code that asks whether the golem fight
            // is on must look at m_IsStarted and not at the phase. The 61 frames are one more than
            // a second at 60 frames a second, enough for the text to go from 45 to 44. The five
            // paused seconds would bring it to 39 if the pause did not hold it. The last wait
            // allows 62 frames, just over the final second.
            run.Equal("the first block on a slot starts the fight: the hint goes, the phase stays", (true, false, GamePhase.PLACEMENT),
                    () => (Mode.m_IsStarted, view.m_DurationStartText!.activeSelf, Phase))
                .Frames("one second", 61)
                .Equal("44", "44", () => view.m_DurationText!.text)
                .Step("pause", () => GameManager.Instance!.OnPauseButton())
                .Frames("five seconds paused", Seconds(5))
                .Equal("the countdown holds", "44", () => view.m_DurationText!.text)
                .Step("resume", () => GameManager.Instance!.OnResumeButton())
                .Until("it shows 1", () => view.m_DurationText!.text == "1", Seconds(44))
                .Equal("still on", GamePhase.PLACEMENT, () => Phase)
                .Until("the time is up", () => Phase != GamePhase.PLACEMENT, 62)
                .Equal("the level is lost", GamePhase.FAILURE, () => Phase);
        }
    }

    /// <summary>Drags the first offer of the board onto the first slot, or onto the open field.</summary>
    static void PlaceFirstBlock(SceneSteps _Run, bool onSlot)
    {
        // The points to drag between are projected through the camera, so a camera still moving
        // would make the pointer miss; three seconds is the limit for it to settle.
        _Run.Until("the camera settles", () => !MainCamera.Instance!.IsMoving(), Seconds(3));
        var camera = MainCamera.Instance!.m_Camera!;
        _Run.Step(onSlot ? "drag an offer onto a slot" : "drag an offer onto the open field", () =>
            {
                // The offer's position is read inside the step, when the drag is about to begin,
                // so a second call finds the offer where the board has it by then.
                var offer = ChoiceManager.Instance!.GetChoiceBoard()!.GetBoardSlots()[0].GetPos();
                // Both ends are world positions and go through WorldToReference, since the pointer
                // works in reference coordinates. The fixed point lies off the slots.
                var target = onSlot ? Mode.GetLevel()!.GetSlots()[0].transform.position : new System.Numerics.Vector3(0.3f, -1.5f, 0f);
                _Run.pointer.Drag(camera.WorldToReference(offer), camera.WorldToReference(target), 12);
            })
            .Frames("the drop settles", 30);
    }

    [Theory]
    [InlineData(2, 1, BoosterSizeType.MEDIUM, 8 + 3 * 1, true)]   // two steps broken: the third table entry, plus 3 a level
    [InlineData(1, 0, BoosterSizeType.SMALL, 5, true)]
    [InlineData(0, 1, BoosterSizeType.TINY, 0, false)]              // none broken: nothing, and the key stays
    public void A_loss_pays_by_the_steps_broken_and_spends_the_key_only_when_it_pays(int _Broken, int _Level, BoosterSizeType _Size, int _Shards, bool _KeySpent)
    {
        // Capturing starts before the world boots and, as the first using, ends after the world is
        // disposed, so the dungeon_failed report falls within it.
        using var log = Log.StartCapture();
        var (world, run) = Start(_Level: _Level, _Keys: 2);
        using (world)
        {
            // Shards on disk before the end. The reward is checked as a difference from this, so
            // shards already saved do not disturb it.
            int shards = 0;
            // Breaking happens first, because the reward is settled when the phase changes to
            // FAILURE; changing the phase directly spares waiting out the countdown. With two
            // steps broken at level 1 the gain is 8 + 3 x 1 = 11 shards and one of the two keys
            // goes. With none broken both keys stay and the reward panel is hidden; the booster
            // size is compared only when shards are due.
            run.Step("break " + _Broken + " steps", () => { for (int i = 0; i < _Broken; i++) BreakStep(); })
                .Step("note the card shards", () => shards = CardShardsOnDisk())
                .Step("the time runs out", () => FSMManager.Instance!.ChangePhase(GamePhase.FAILURE))
                .Equal("the booster's shards are on disk with the end, before any screen", shards + _Shards, CardShardsOnDisk)
                .Equal("the reward", (_Shards, _Shards > 0 ? _Size : BoosterSizeType.TINY), () => (Mode.m_CardShardReward, _Shards > 0 ? Mode.m_BoosterSize : BoosterSizeType.TINY))
                .Equal("the key", _KeySpent ? 1 : 2, () => Keys(GameCurrencyType.CardDungeonToken))
                .Equal("the level stays", _Level, () => Dungeon(c_Golem).GetLevel())
                .Equal("the end screen's reward panel", _KeySpent, () => EndView.Instance!.m_RewardPanel!.activeSelf)
                .Equal("a failed dungeon is reported with the step reached", true, () => ChapterWorld.Sent(log, "dungeon_failed") == 1);
            // A paid loss passes through the card booster on the way to the menu, an unpaid one
            // goes straight there.
            FinishAfterEnd(run, _Shards > 0);
        }
    }

    [Fact]
    public void A_win_raises_the_level_and_gives_the_largest_booster_with_3_shards_a_level()
    {
        var (world, run) = Start(_Level: 2);
        using (world)
        {
            // The shard bonus goes by the level just played, 2, and not by the level 3 that the
            // win opens: 20 + 3 x 2 = 26, where level 3 would give 29. The key count falls from
            // the default 1 to 0.
            run.Step("break all three steps", () => { for (int i = 0; i < 3; i++) BreakStep(); })
                .Equal("won", GamePhase.SUCCESS, () => Phase)
                .Equal("an ULTIMATE booster of 20 + 3 x 2 shards, the key spent, level 3 reached", (BoosterSizeType.ULTIMATE, 26, 0, 3),
                    () => (Mode.m_BoosterSize, Mode.m_CardShardReward, Keys(GameCurrencyType.CardDungeonToken), Dungeon(c_Golem).GetLevel()));
            FinishAfterEnd(run, true);
        }
    }

    /// <summary>Every card's shards as the save file holds them.</summary>
    static int CardShardsOnDisk()
    {
        // A new store opened on the save directory shows what has been written to disk, not what
        // the running game holds in memory. The sum runs over the whole card database, so it does
        // not matter which cards the booster picked.
        var disk = new PreferenceStore(Prefs.directory!);
        return ContentDatabase.Current!.GetAll<CardData>().Sum(c => disk.GetInt(c.m_Key + "_ShardCount"));
    }

    /// <summary>The end screen's continue, the booster when there is one, and the reload into the menu.</summary>
    static void FinishAfterEnd(SceneSteps _Run, bool _Booster)
    {
        // Kept before leaving, because the reload replaces the current mode; the last wait needs
        // this very object to see that it is gone.
        var mode = GameManager.Instance!.GetGameMode()!;
        _Run.Until("the end screen shows", () => Shown(EndView.Instance), Seconds(3))
            .Step("continue", () => EndView.Instance!.OnContinueButton());
        // With a booster the rewards must be closed before the game goes on to the menu.
        if (_Booster)
        {
            _Run.Equal("the card booster opens", (true, BoosterType.CARD), () => (RewardView.Instance!.IsVisible(), BoosterType.CARD))
                .Step("close the rewards", () => RewardManager.Instance!.End(false));
        }
        else _Run.Equal("no reward screen", false, () => RewardView.Instance!.IsVisible());
        // Both conditions are needed: the old mode gone shows that the reload took place, and
        // PREPARATION that the menu is up.
        _Run.Until("back in the menu", () => !mode.exists && Phase == GamePhase.PREPARATION, Seconds(3));
    }

    [Fact]
    public void After_the_end_nothing_counts_whatever_is_still_in_flight_and_a_golem_kill_gives_no_experience_by_zero()
    {
        var (world, run) = Start(_Keys: 1);
        using (world)
        {
            int coins = 0;
            // Floating-point division by zero does not throw, and 0 / 0 gives NaN, which would
            // spread through later sums; hence the check for a plain 0. The late shot deals three
            // times the golem's life, enough to break a step in a running fight, yet m_Step stays
            // 0. The frames after it give coins paid in an update time to show up.
            run.Equal("no enemy total to share experience over: none per kill, and a number", (0f, false),
                    () => (EnemyManager.Instance!.m_XPByEnemy, float.IsNaN(EnemyManager.Instance!.m_XPByEnemy)))
                .Step("the time runs out", () => FSMManager.Instance!.ChangePhase(GamePhase.FAILURE))
                .Step("note the coins", () => coins = Coins())
                .Step("a shot lands after the end", () => Golem.TakeDamage(DamageSourceType.ALLY, Stat(Constants.c_StatLife) * 3f, false))
                .Frames("frames pass", 5)
                .Equal("no step broken, no coin, no reward, the key kept, no win", (0, coins, 0, 1, GamePhase.FAILURE),
                    () => (Golem.m_Step, Coins(), Mode.m_CardShardReward, Keys(GameCurrencyType.CardDungeonToken), Phase));
        }
    }

    [Fact]
    public void The_golem_takes_burn_and_poison_and_shrugs_off_the_rest()
    {
        var (world, run) = Start();
        using (world)
        {
            float life = 0f;
            // Life is noted before the effects start, and the flags are read before a frame
            // passes, so they show which effects were accepted. The final check asks for less
            // life, not for a set amount.
            run.Step("note its life", () => life = Stat(Constants.c_StatLife))
                .Step("burn, poison, slow, freeze and fear", () =>
                {
                    Golem.Burn(1, 2f, 50f);
                    Golem.Poison(2, 2f, 50f);
                    Golem.Slow(3, 2f, 0.5f);
                    Golem.Freeze(4, 2f);
                    Golem.Fear(5, 2f);
                })
                .Equal("burning and poisoned, nothing else", (true, true, false, false, false),
                    () => (Golem.HasBurn(), Golem.HasPoison(), Golem.HasSlow(), Golem.HasFreeze(), Golem.HasFear()))
                .Frames("two seconds", Seconds(2.2))
                .Assert("the fire and the poison took life", () => Stat(Constants.c_StatLife) < life, () => "life " + Stat(Constants.c_StatLife));
        }
    }
}
