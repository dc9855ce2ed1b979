/*
 * Runs heroes on level templates and checks how they answer the game's events. HeroRunTests builds
 * a GameManager, a mode and a level for each test, then raises waves and level ends through the
 * manager or calls the hero and the slots directly. CreateAllyTests goes through
 * AllyManager.CreateAlly and Level.Init, and HeroLookTests watches the end animation, the facing
 * and the speed trail. Each class holds a GameWorld for the length of a test and disposes it
 * afterwards; managers that a test does without are declared left out before the scene objects are
 * made.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public sealed class HeroRunTests : IDisposable
{
    readonly GameWorld m_World = new();
    readonly GameManager m_Manager;
    readonly StatTestMode m_Mode;
    readonly Level m_Level;

    /// <summary>
    /// Builds the run by hand: the managers, the level, then a mode that points to the level. The
    /// mode is given to the GameManager last, and a hero must be played after that, since Play
    /// takes its slots from the running mode's level.
    /// </summary>
    public HeroRunTests()
    {
        Runtime.Reset(21);
        // A run of the hero on a level: no screens, no board, no waves.
        SceneManagers.LeaveOutScreens();
        SceneManagers.LeaveOut(typeof(ChoiceManager), typeof(EnemyManager));
        m_Manager = new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("FSMManager").AddComponent<FSMManager>();
        new GameObject("AllyManager").AddComponent<AllyManager>();
        m_Level = Objects.Instantiate("Level_Ring1", Vector3.Zero)!.GetComponent<Level>()!;
        m_Mode = new GameObject("Mode").AddComponent<StatTestMode>();
        m_Mode.m_Level = m_Level;
        m_Manager.m_GameMode = m_Mode;
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// No NodeAgent is added here, yet the hero has an agent once Play has been called, and the
    /// tests rely on it.
    /// </summary>
    PlainHero Hero()
    {
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        hero.Play(m_Level.m_NodePath);
        return hero;
    }

    /// <summary>
    /// The total is fixed at 100 and set before the life, which is held to it. The two flags stand
    /// for an enemy in play, as no EnemyManager starts one.
    /// </summary>
    static TargetEnemy Enemy(float life = 100f)
    {
        TargetEnemy enemy = null!;
        Objects.Create("Enemy", null, go => enemy = go.AddComponent<TargetEnemy>());
        enemy.ApplyStatModifier(Constants.c_StatTotalLife, 100f, ModifierType.OVERRIDE);
        enemy.ApplyStatModifier(Constants.c_StatLife, life, ModifierType.OVERRIDE);
        enemy.m_IsPlaying = true;
        enemy.m_IsAlive = true;
        return enemy;
    }

    /// <summary>
    /// Giving the mode a base turns its HasMainBase to true. Tests that don't call this run without
    /// a base, and there the factors that depend on one are skipped.
    /// </summary>
    MainBase Base(float life, float total = 200f)
    {
        var b = TestBases.Create(life, total);
        m_Mode.m_Base = b;
        return b;
    }

    [Fact]
    public void Play_takes_the_modes_level()
    {
        var hero = Hero();
        // The hero holds the level's own list, not a copy, so what happens to a slot is seen by
        // both.
        Assert.Same(m_Level.m_Slots, hero.m_Slots);
        Assert.Equal(m_Level.m_NodePath.GetLength(), hero.m_PathLength);
        Assert.Equal((0f, 0), (hero.m_LastAgentDistance, hero.m_LastSlotIndex));
        Assert.True(hero.m_Agent!.m_IsPlaying);
    }

    [Theory]
    [InlineData(200f, 15f)]  // base at full life: x (1 + 0.5)
    [InlineData(199f, 10f)]
    public void Base_at_full_life_factor(float life, float expected)
    {
        // The total is 200, so 200 is full life and 199 is not: one point missing is enough to
        // lose the factor.
        Base(life);
        var hero = Hero();
        hero.ApplyStatModifier(Ally.c_StatDamageFactorWithFullLife, 0.5f, ModifierType.OVERRIDE);
        var enemy = Enemy(50f);
        hero.MakeDamage(enemy, 10f, false);
        Assert.Equal(expected, enemy.hits[0].damage, 4);
    }

    [Theory]
    [InlineData(60f, 30f)]   // 0.3 of its life, below 0.5: x 3
    [InlineData(100f, 10f)]  // exactly 0.5 is not below
    [InlineData(150f, 10f)]
    public void Base_at_low_life_factor(float life, float expected)
    {
        Base(life);
        var hero = Hero();
        // The first number is the share of the base's life to be below, the second the factor: 60
        // / 200 = 0.3 is below 0.5 and gives 10 x 3 = 30.
        hero.EnableFeature(Ally.c_FeatureDamageWithLowLife, new[] { 0.5f, 3f });
        var enemy = Enemy(50f);
        hero.MakeDamage(enemy, 10f, false);
        Assert.Equal(expected, enemy.hits[0].damage, 4);
    }

    [Fact]
    public void Crit_chance_grows_after_every_third_wave()
    {
        var hero = Hero();
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0.1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally.c_StatCritChanceEvery3Waves, 0.05f, ModifierType.OVERRIDE);
        var seen = new List<(int wave, float chance)>();
        // Wave indices start at 0, so each third wave ends at 2, 5 and 8. Leaving out 6 and 7
        // shows that the index decides, not the number of waves played: 8 is the seventh wave here
        // and still adds 0.05.
        foreach (int wave in new[] { 0, 1, 2, 3, 4, 5, 8 })
        {
            m_Mode.m_WaveIndex = wave;
            m_Manager.WaveStarted();
            Assert.True(hero.m_IsPlaying);
            m_Manager.WaveFinished();
            Assert.False(hero.m_IsPlaying);
            // Adding 0.05 several times leaves small float errors, so the chance is rounded before
            // it is compared exactly.
            seen.Add((wave, MathF.Round(hero.GetStat(Constants.c_StatCritChance), 3)));
        }
        Assert.Equal(new[] { (0, 0.1f), (1, 0.1f), (2, 0.15f), (3, 0.15f), (4, 0.15f), (5, 0.2f), (8, 0.25f) }, seen);
    }

    [Fact]
    public void Wave_bonus_triggers_light_the_next_busy_slots()
    {
        var hero = Hero();
        var slots = m_Level.m_Slots;
        Assert.Equal(8, slots.Count);
        // Slots 4 and 6 are made busy through Init, with no block on them.
        slots[4].Init(true, 3);
        slots[6].Init(true, 3);
        // The walk begins after this slot: it lights 4, passes 5, which is not busy, and lights 6,
        // which uses up the bonus of 2.
        hero.m_LastSlotIndex = 3;
        hero.EnableFeature(Ally.c_FeatureBonusTrigger, new[] { 2f });
        m_Manager.WaveStarted();
        for (int i = 0; i < slots.Count; i++)
            Assert.Equal(i is 4 or 6 ? slots[i].m_BonusFeedbackColor : Color.White, slots[i].m_BonusTriggerGlow!.color);
        // Starting the wave turns the feature's parameter into this stat, which counts the bonus
        // triggers that are left.
        Assert.Equal(2f, hero.GetStat(Ally.c_StatWaveBonusTriggerCount));
        Assert.True(EngineObject.Exists(hero.m_BonusTriggerFXInstance));
    }

    [Fact]
    public void Wave_bonus_walk_with_no_busy_slot_goes_round_once()
    {
        var hero = Hero();
        // Starting after slot 5 of 8 makes the walk pass the end of the list and go on from 0.
        // With no busy slot to find, it has to stop after one round by itself, or the test would
        // not end.
        hero.m_LastSlotIndex = 5;
        hero.EnableFeature(Ally.c_FeatureBonusTrigger, new[] { 2.5f }); // rounds half to even: 2
        m_Manager.WaveStarted();
        Assert.All(m_Level.m_Slots, s => Assert.Equal(Color.White, s.m_BonusTriggerGlow!.color));
        Assert.Equal(2f, hero.GetStat(Ally.c_StatWaveBonusTriggerCount));
    }

    [Fact]
    public void The_bonus_mark_goes_when_the_last_wave_bonus_is_used()
    {
        var hero = Hero();
        // The mark follows the stat itself, so no wave is needed: setting 1 makes it as a child of
        // the hero, setting 0 takes it away at once, without a frame.
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 1f, ModifierType.OVERRIDE);
        Assert.True(EngineObject.Exists(hero.m_BonusTriggerFXInstance));
        Assert.Same(hero.transform, hero.m_BonusTriggerFXInstance!.transform.parent);
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 0f, ModifierType.OVERRIDE);
        Assert.False(EngineObject.Exists(hero.m_BonusTriggerFXInstance));
    }

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(0f, 0)]
    public void A_kill_may_earn_a_coin(float chance, int coins)
    {
        var currencies = new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        var hero = Hero();
        // A chance of 1.5 is above any roll and 0 is below success, so neither case depends on the
        // random seed.
        hero.ApplyStatModifier(Ally.c_StatEarnCoinOnKillChance, chance, ModifierType.OVERRIDE);
        hero.OnEnemyDead(Enemy());
        Assert.Equal(coins, currencies.GetCurrency(GameCurrencyType.InLevel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_the_level_stops_the_hero(bool won)
    {
        var hero = Hero();
        // The wave is started first so that the hero is in play; otherwise there would be nothing
        // for the end of the level to stop.
        m_Manager.WaveStarted();
        m_Manager.GameFinished(won);
        Assert.False(hero.m_IsPlaying);
        Assert.False(hero.m_Agent!.m_IsPlaying);
    }

    [Fact]
    public void A_destroyed_hero_hears_no_more_events()
    {
        var hero = Hero();
        // The frame lets the destruction finish before the wave starts. The C# object can still be
        // read afterwards, and its flag would be true if it were still subscribed to the manager.
        TrackFixture.Steps()
            .Step("destroy the hero", () => Objects.Destroy(hero.gameObject))
            .Frames("a frame", 1)
            .Step("start a wave", m_Manager.WaveStarted)
            .Equal("the destroyed hero did not start", false, () => hero.m_IsPlaying);
    }

    [Fact]
    public void Slots_mark_their_lock_while_a_placed_block_is_held_under_locked_moves()
    {
        var input = new GameObject("InputManager").AddComponent<InputManager>();
        var slot = m_Level.m_Slots[2];
        CountingBlock block = null!;
        Objects.Create("Block", null, go => block = go.AddComponent<CountingBlock>());

        // The lock mark needs both: moves must be locked and the held block must come from a slot.
        // The steps below switch off one condition at a time, and releasing the block clears the
        // mark.
        input.m_HasMoveLocked = true;
        slot.OnBlockHold(block, false);
        Assert.True(slot.m_InGameLockContainer!.activeSelf);
        slot.OnBlockReleased(block, null, false);
        Assert.False(slot.m_InGameLockContainer.activeSelf);
        slot.OnBlockHold(block, true); // from the board
        Assert.False(slot.m_InGameLockContainer.activeSelf);
        input.m_HasMoveLocked = false;
        slot.OnBlockHold(block, false);
        Assert.False(slot.m_InGameLockContainer.activeSelf);
    }
}

/// <summary>
/// There is no shared constructor: each test resets the runtime itself, as the managers it leaves
/// out differ.
/// </summary>
public sealed class CreateAllyTests : IDisposable
{
    readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_hero_is_created_on_the_entry_with_its_stats_and_runs()
    {
        Runtime.Reset(2);
        SceneManagers.LeaveOutScreens(); // the hero roster alone, out of any run
        SceneManagers.LeaveOut(typeof(XPManager), typeof(GameManager), typeof(ChoiceManager));
        Templates.Register("Test_Hero", go => { go.AddComponent<NodeAgent>(); go.AddComponent<PlainHero>().m_Agent = go.GetComponent<NodeAgent>(); });
        var manager = new GameObject("AllyManager").AddComponent<AllyManager>();
        // The selected hero must be set before CreateAlly, which takes the template and the base
        // stats from it.
        manager.m_SelectedAlly = new AllyData
        {
            m_Key = "TestHero",
            m_AllyPrefab = "Test_Hero",
            m_Stats = { new AllyStat { m_Key = Constants.c_StatSpeed, m_BaseValue = 30f }, new AllyStat { m_Key = Constants.c_StatDamage, m_BaseValue = 4f } },
        };
        var level = Objects.Instantiate("Level_Ring2", Vector3.Zero)!.GetComponent<Level>()!;
        manager.CreateAlly(level);

        var hero = Assert.IsType<PlainHero>(manager.m_Ally);
        TrackFixture.AssertNear(level.GetEntryPos(), hero.transform.position);
        Assert.Equal(25f, hero.m_Agent!.m_Speed); // 30 capped
        // Only a lower limit is checked, so bonuses on top of the base value of 4 may raise the
        // damage.
        Assert.True(hero.GetStat(Constants.c_StatDamage) >= 4f);
        Assert.Same(level.m_Slots, hero.m_Slots); // no mode runs: the slots of the level that owns the path
        TrackFixture.Steps()
            .Frames("a frame", 1)
            .Assert("the hero runs", () => hero.m_Agent.GetDistance() > 0f);
    }

    [Fact]
    public void A_hero_template_without_a_hero_is_refused()
    {
        Runtime.Reset(2);
        SceneManagers.LeaveOutScreens(); // the hero roster alone, out of any run
        SceneManagers.LeaveOut(typeof(XPManager));
        // The template builds an object without an Ally on it. CreateAlly must then leave m_Ally
        // null and log the reason instead of throwing.
        Templates.Register("Test_NotAHero", go => { });
        var manager = new GameObject("AllyManager").AddComponent<AllyManager>();
        manager.m_SelectedAlly = new AllyData { m_Key = "X", m_AllyPrefab = "Test_NotAHero" };
        var level = Objects.Instantiate("Level_Ring2", Vector3.Zero)!.GetComponent<Level>()!;
        using var log = Log.StartCapture();
        manager.CreateAlly(level);
        Assert.Null(manager.m_Ally);
        Assert.Contains(log.Lines, l => l.Text.Contains("has no hero"));
    }

    [Fact]
    public void Level_init_uses_the_selected_chapter()
    {
        Runtime.Reset(2);
        SceneManagers.LeaveOutScreens(); // a level laid out for the flow alone
        SceneManagers.LeaveOut(typeof(XPManager));
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        // The chapter has to be set before Level.Init, which uses it to choose the slots to lock.
        gm.m_ChapterIndex = 6;
        var level = Objects.Instantiate("Level_Ring9", Vector3.Zero)!.GetComponent<Level>()!;
        var data = new LevelData();
        data.m_SlotBlockers.Add(new LevelData.SlotBlocker { m_TriggerCount = 4 });
        data.m_SlotBlockers.Add(new LevelData.SlotBlocker { m_TriggerCount = 6 });
        level.Init(data);
        var expected = new List<int>();
        // Asks for the same choice as Init should have made: chapter 6, the level's slot count and
        // 2 blockers. The test depends on Choose giving the same slots for the same input.
        SlotBlockers.Choose(6, level.m_Slots.Count, 2, expected);
        // The locked slots are compared in index order here, whatever the order in which they were
        // chosen. The next check keeps the order of choice: the first chosen slot gets the first
        // blocker's count, 4, and the second gets 6.
        Assert.Equal(expected.OrderBy(i => i), Enumerable.Range(0, level.m_Slots.Count).Where(i => level.m_Slots[i].m_IsLocked));
        Assert.Equal(new[] { 4, 6 }, expected.Select(i => level.m_Slots[i].m_LockCount));
    }
}

public sealed class HeroLookTests : IDisposable
{
    readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Makes a hero at the level's entry with its animations and speed set before Play. The
    /// skeleton is added on request only, as the trail test does without a figure.
    /// </summary>
    static PlainHero HeroOn(Level level, bool withFigure)
    {
        PlainHero hero = null!;
        Objects.Create("Hero", null, go =>
        {
            go.transform.position = level.GetEntryPos();
            hero = go.AddComponent<PlainHero>();
            if (withFigure)
            {
                hero.m_Skeleton = go.AddComponent<Wendhold.Engine.Animation.WorldSkeleton>();
                hero.m_Skeleton.SetFigure("figure.hero.knight");
            }
        });
        hero.m_WinAnim = new SkeletalAnimRef("win");
        hero.m_LoseAnim = new SkeletalAnimRef("lose", 0.5f);
        hero.ApplyStatModifier(Constants.c_StatSpeed, 6f, ModifierType.OVERRIDE);
        hero.Play(level.m_NodePath);
        return hero;
    }

    [Theory]
    [InlineData(true, "win", 1f)]
    [InlineData(false, "lose", 0.5f)]
    public void The_end_animation_loops_on_track_0(bool won, string anim, float timeScale)
    {
        Runtime.Reset(3);
        SceneManagers.LeaveOut(typeof(AllyManager), typeof(GameManager)); // a hero on a level, out of any run
        var level = Objects.Instantiate("Level_Ring1", Vector3.Zero)!.GetComponent<Level>()!;
        var hero = HeroOn(level, true);
        // Called directly, since no GameManager exists here to send the end of the level.
        hero.OnGameFinished(won);
        var entry = hero.m_Skeleton!.state!.GetCurrent(0)!;
        Assert.Equal((anim, true, timeScale), (entry.animation.name, entry.loop, entry.timeScale));
    }

    [Fact]
    public void The_hero_faces_its_run_and_its_trail_follows_the_boost()
    {
        Runtime.Reset(3);
        SceneManagers.LeaveOut(typeof(GameManager), typeof(ChoiceManager)); // a hero on a level, out of any run
        var level = Objects.Instantiate("Level_Ring1", Vector3.Zero)!.GetComponent<Level>()!;
        // The manager must exist before the hero is made, because the hero's trail comes from it.
        new GameObject("AllyManager").AddComponent<AllyManager>();
        var hero = HeroOn(level, false);
        Assert.NotNull(hero.m_SpeedTrail); // made from the manager's trail template
        Assert.Equal(0f, hero.m_SpeedTrail!.time);
        bool sawLeft = false, sawRight = false;
        var before = hero.transform.position;
        void Watch()
        {
            // Steps of 0.02 or less are ignored, as the track then runs almost straight up or
            // down. At speed 6 x 1.5 = 9 and 60 frames a second, a full step is 0.15. One matching
            // frame in each direction is enough for the test.
            float dx = hero.transform.position.X - before.X;
            // The facing follows the movement of the frame before.
            if (dx < -0.02f) sawLeft |= hero.transform.localScale.X < 0f;
            if (dx > 0.02f) sawRight |= hero.transform.localScale.X > 0f;
            before = hero.transform.position;
        }
        // The trail is read at the end of the long boosted run, when it must have climbed to at
        // least 0.99. Half a second after the boost ends, anything from 0 to 0.1 counts as out, so
        // the fade may still be finishing.
        TrackFixture.Steps()
            .Step("boost the hero", () => hero.ApplyTempStatModifier(Constants.c_StatSpeed, 1, 1.5f, ModifierType.MULTIPLIER, false, 0f))
            .Frames("ten seconds of running, watched", 600, Watch)
            .Equal("it faced left running left and right running right", (true, true), () => (sawLeft, sawRight))
            .Near("the trail is lit", 0.995, () => hero.m_SpeedTrail!.time, 0.005)
            .Step("end the boost", () => hero.UnapplyTempStatModifier(Constants.c_StatSpeed, 1))
            .Frames("half a second", 30)
            .Near("the trail has gone out", 0.05, () => hero.m_SpeedTrail!.time, 0.05);
    }
}
