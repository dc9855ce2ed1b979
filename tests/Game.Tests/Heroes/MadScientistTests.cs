/*
 * Checks the mad scientist's poison pools, vials, mutation spell, blocks and clones, and the
 * laboratory that is his base. Boot sets up the world and a hero with fixed stats, and the helpers
 * Pool, Mutation, Vat and Laboratory make the thing under test with known values. Tests then fire,
 * throw or hurt, run frames at 60 to a second and look at what is live in the scene. Most of it
 * ends in PoisonSplat: vials and clones leave one where they break or burst, and the laboratory
 * spills one per full charge.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class MadScientistTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The fixed stats make a poison of 10 x 0.5 = 5 damage, in pools of radius 1.5 that last 3
    /// seconds, with a poison of 1 second. The cooldown of 100 seconds keeps the hero's own throws
    /// out of tests that count vials or pools; a test of the throwing passes a short one. Without a
    /// base, the test has to put its own into the mode.
    /// </summary>
    Ally_MadScientist Boot(float _Cooldown = 100f, bool _WithBase = true)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _WithBase);
        var hero = m_World.Hero<Ally_MadScientist>("MadScientist", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_MadScientist.c_StatPoisonDamageFactor, 0.5f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_MadScientist.c_StatPoisonVialCooldown, _Cooldown, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_MadScientist.c_StatPoisonVialRadius, 1.5f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_MadScientist.c_StatPoisonVialDuration, 3f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_MadScientist.c_StatPoisonDuration, 1f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>
    /// Plays a pool directly, without a hero or a vial. The growth and shrink times have to be set
    /// before Play, which starts the growth.
    /// </summary>
    static PoisonSplat Pool(Vector3 _At, float _Radius, float _Duration, float _Appear = 0.5f, float _Disappear = 0.5f, float _PoisonDuration = 1f, bool _Slow = false)
    {
        var go = Pools.Spawn(PoisonSplat.c_Template, _At)!;
        var pool = go.GetComponent<PoisonSplat>()!;
        pool.OverrideAppearDuration(_Appear);
        pool.m_DisappearDuration = _Disappear;
        pool.Play(_Radius, _Duration, 4f, _PoisonDuration, _Slow, 0.5f);
        return pool;
    }

    // ---- the pool ---------------------------------------------------------------------------------

    [Theory]
    // duration, growth, shrink: seconds at full size, seconds of the whole life
    [InlineData(3f, 0.5f, 0.5f, 2f, 3f)]
    [InlineData(0.6f, 0.5f, 0.5f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 2f, 2f)]
    public void A_pool_grows_stays_full_and_shrinks_over_its_duration_or_its_growth_and_shrink_when_longer(
        float _Duration, float _Appear, float _Disappear, float _Full, float _Life)
    {
        // The time at full size is what growth and shrink leave of the duration: 3 - 0.5 - 0.5 =
        // 2. In the second row they need 1 second together, more than the 0.6 asked for, so the
        // pool lives for 1 second and is never held at full size.
        Boot();
        var pool = Pool(Vector3.Zero, 2f, _Duration, _Appear, _Disappear);
        float full = 0f, life = 0f, grown = 0f;
        m_World.host.RunUntil(() =>
        {
            // Asked before the frame's time is added, so the frame in which the pool has ended
            // counts for nothing.
            if (!pool.IsPlaying()) return true;
            life += Time.deltaTime;
            if (pool.IsFull()) full += Time.deltaTime;
            Assert.InRange(pool.m_Radius, 0f, 2f + 1e-4f);
            // Keeps the largest radius seen, because the pool has shrunk again by the time it can
            // be compared with 2.
            grown = MathF.Max(grown, pool.m_Radius);
            return false;
        }, 600);
        Assert.False(pool.IsPlaying());
        Assert.Equal(2f, grown, 3);
        // Within a few frames: each step begins at the start of the frame after the last one ended.
        Assert.InRange(full, _Full - 0.1f, _Full + 0.1f);
        Assert.InRange(life, _Life - 0.1f, _Life + 0.1f);
        Assert.True(Pools.IsParked(pool.gameObject));
    }

    [Fact]
    public void An_enemy_that_leaves_a_pool_stays_poisoned_for_the_poison_duration_and_two_pools_poison_it_twice()
    {
        Boot();
        var enemy = m_World.Still(new Vector3(5f, 0f, 0f));
        var steps = new Wendhold.Engine.Testing.SceneSteps(m_World.host);
        PoisonSplat? a = null, b = null;
        // 40 frames cover the half second of growth, so the enemy, within 2 of both centres, is
        // reached by both pools. After it leaves, 54 frames are 0.9 seconds of the poison's 1, and
        // 12 more make 1.1, just past its end.
        steps.Step("two pools over the enemy", () =>
            {
                a = Pool(new Vector3(5f, 0f, 0f), 2f, 10f, _PoisonDuration: 1f);
                b = Pool(new Vector3(5.5f, 0f, 0f), 2f, 10f, _PoisonDuration: 1f);
            })
            .Frames("the pools grow over it", 40)
            .Equal("two poison instances, one per pool", 2, () => enemy.GetEffect<Effect_Poison>()!.InstanceCount)
            .Step("the enemy walks out of both", () => enemy.Teleport(new Vector3(-6f, 0f, 0f)))
            .Frames("0.9 s later", 54)
            .Assert("still poisoned", () => enemy.HasPoison())
            .Frames("past the poison's second", 12)
            .Assert("the poison has worn off", () => !enemy.HasPoison(), () => enemy.GetEffect<Effect_Poison>()!.InstanceCount + " instances");
        Assert.True(enemy.Lost() > 0f);
    }

    [Fact]
    public void A_pool_played_again_keeps_nothing_of_its_last_life_and_every_pool_goes_at_the_wave_end()
    {
        Boot();
        // Short enough to be over in a fifth of a second, and played with a slow so that there is
        // something to be left behind.
        var slow = Pool(Vector3.Zero, 2f, 0.2f, 0.05f, 0.05f, _Slow: true);
        m_World.host.RunUntil(() => !slow.IsPlaying(), 60);
        var again = Pools.Spawn(PoisonSplat.c_Template, Vector3.Zero)!.GetComponent<PoisonSplat>()!;
        // The parked copy is handed out again. Without this the checks below could pass on a new
        // pool that never had a slow.
        Assert.Same(slow, again);
        again.Play(1f, 5f, 4f, 1f, false, 0f);
        Assert.False(again.m_HasSlow);
        Assert.Equal(0f, again.m_SlowFactor);
        // The two looks exclude each other, so playing without a slow has to switch one on and the
        // other off.
        Assert.True(again.m_NormalEffect!.gameObject.activeSelf);
        Assert.False(again.m_WithSlowEffect!.gameObject.activeSelf);
        var enemy = m_World.Still(Vector3.Zero);
        m_World.host.RunFrames(30);
        Assert.True(enemy.HasPoison());
        Assert.False(enemy.HasSlow());

        // Only half a second of the 5 has passed, so the pool can't have run out by itself. It is
        // parked within the call, without a frame for shrinking.
        m_World.gm.WaveFinished();
        Assert.False(again.IsPlaying());
        Assert.True(Pools.IsParked(again.gameObject));
    }

    // ---- the vials --------------------------------------------------------------------------------

    [Fact]
    public void The_throw_plays_every_cooldown_with_or_without_enemies_and_a_vial_leaves_only_at_an_enemy()
    {
        // Half a second is 30 frames, so the wait of 60 below is long enough for a throw.
        var hero = Boot(_Cooldown: 0.5f);
        var steps = new Wendhold.Engine.Testing.SceneSteps(m_World.host);
        float start = 0f;
        // The start time is kept because a throw is recognised only by m_LastSplatTime becoming
        // later than it. The 30 frames after it give a vial the time to leave, so that finding
        // none means something.
        steps.Step("the wave starts on an empty field", () => { hero.OnWaveStarted(); start = Time.time; })
            .Until("a throw", () => hero.m_LastSplatTime > start, 60)
            .Frames("the throw's event passes", 30)
            .Equal("no vial", 0, () => HeroWorld.Live<CombatDamager_PoisonVial>().Count);
        // Assigned in the first step of the next chain and read in the later ones, where the pool
        // must lie within 0.01 of it. That holds because the enemy has no speed.
        EnemyRegular? enemy = null;
        steps.Step("an enemy comes", () => enemy = m_World.Still(new Vector3(3f, -8f, 0f)))
            .Until("a vial flies", () => HeroWorld.Live<CombatDamager_PoisonVial>().Count == 1, 60)
            // The first vial may have left while the enemy was still walking in far away: its flight keeps that length.
            .Until("it lands", () => HeroWorld.Live<CombatDamager_PoisonVial>().Count == 0, 300)
            .Assert("a pool where the enemy is", () => HeroWorld.Live<PoisonSplat>().Any(p => Vector3.Distance(p.transform.position, enemy!.transform.position) < 0.01f))
            .Until("the enemy is poisoned", () => enemy!.HasPoison(), 60);
    }

    [Fact]
    public void A_vial_whose_target_dies_in_flight_still_breaks_where_the_target_was_last()
    {
        var hero = Boot();
        var enemy = m_World.Still(new Vector3(4f, -8f, 0f));
        hero.OnWaveStarted();
        var vial = Pools.Spawn(CombatDamager_PoisonVial.c_Template, hero.transform.position)!.GetComponent<CombatDamager_PoisonVial>()!;
        vial.Play(hero, enemy);
        // Three frames put the vial in the air before its target dies.
        m_World.host.RunFrames(3);
        // Taken before the death, since the place of a dead enemy can't be relied on afterwards.
        var last = enemy.transform.position;
        enemy.Die();
        m_World.host.RunUntil(() => !vial.IsFlying(), 120);
        var pool = HeroWorld.Live<PoisonSplat>().Single();
        Assert.Equal(last.X, pool.transform.position.X, 3);
        Assert.Equal(last.Y, pool.transform.position.Y, 3);
        // The pool takes its values from the hero: "Damage" x "PoisonDamageFactor", the poison's and the pool's stats.
        Assert.Equal(5f, pool.m_PoisonDamage, 3);
        Assert.Equal(1f, pool.m_PoisonDuration, 3);
        // The vial itself does no damage, and the pool opened only after the death, so the enemy's
        // life is untouched.
        Assert.Equal(0f, enemy.Lost());
    }

    [Theory]
    // enemies on the field, vials thrown (the second vial always drawn)
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_second_vial_needs_a_second_enemy(int _Enemies, int _Vials)
    {
        var hero = Boot();
        // A chance above 1 is met by whatever number is drawn, which leaves the count of enemies
        // as the only thing that decides.
        hero.EnableFeature(Ally_MadScientist.c_FeaturePoisonVialDoubleProba, new[] { 1.01f });
        for (int i = 0; i < _Enemies; i++) m_World.Still(new Vector3(3f + 2f * i, -8f, 0f));
        hero.OnWaveStarted();
        // Called directly, as the long cooldown would not bring a throw within the test.
        hero.Throw();
        int most = 0;
        // The vials leave some time after the throw begins, so an empty field ends the wait only
        // once one has been seen. The highest count is kept, since two vials may land at different
        // times.
        m_World.host.RunUntil(() => { most = Math.Max(most, HeroWorld.Live<CombatDamager_PoisonVial>().Count); return most > 0 && HeroWorld.Live<CombatDamager_PoisonVial>().Count == 0; }, 120);
        Assert.Equal(_Vials, most);
    }

    [Fact]
    public void A_bigger_pool_multiplies_the_radius_and_the_slow_comes_with_its_factor()
    {
        var hero = Boot();
        hero.EnableFeature(Ally_MadScientist.c_FeaturePoisonPoolSizeUpProba, new[] { 1.01f, 2f });
        hero.EnableFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow, new[] { 0.4f });
        var enemy = m_World.Still(new Vector3(1f, -8f, 0f));
        var vial = Pools.Spawn(CombatDamager_PoisonVial.c_Template, hero.transform.position)!.GetComponent<CombatDamager_PoisonVial>()!;
        vial.Play(hero, enemy);
        // The radius is 1.5 x 2 = 3, with the size chance again above 1. The vial takes radius and
        // slow from the hero as it is played, so no frame is needed before reading them.
        Assert.Equal(3f, vial.m_Radius, 3);
        Assert.True(vial.m_HasSlow);
        Assert.Equal(0.4f, vial.m_SlowFactor, 3);
        m_World.host.RunUntil(() => enemy.HasSlow(), 120);
    }

    [Fact]
    public void A_dash_with_the_adrenaline_feature_throws_vials_faster_for_its_duration()
    {
        var hero = Boot(_Cooldown: 1.6f);
        var dash = m_World.Block<Block_Dash>("Dash");
        dash.Fire(hero);
        // Without the feature a dash leaves the cooldown alone; this is the value the boost has to
        // come back to.
        Assert.Equal(1.6f, hero.GetStat(Ally_MadScientist.c_StatPoisonVialCooldown), 3);
        hero.EnableFeature(Ally_MadScientist.c_FeatureAttackSpeedBoostOnDash, new[] { 1f, 2f });
        dash.Fire(hero);
        // The second value divides the cooldown: 1.6 / 2 = 0.8. The first is the duration of 1
        // second, which the 66 frames below just pass.
        Assert.Equal(0.8f, hero.GetStat(Ally_MadScientist.c_StatPoisonVialCooldown), 3);
        m_World.host.RunFrames(66);
        Assert.Equal(1.6f, hero.GetStat(Ally_MadScientist.c_StatPoisonVialCooldown), 3);
    }

    // ---- the mutation -----------------------------------------------------------------------------

    static Spell_Mutation Mutation(float _Duration = 2f, float _Damage = 2f, float _Speed = 1.5f)
        => new() { m_Key = Ally_MadScientist.c_SpellMutation, m_Duration = _Duration, m_DamageFactor = _Damage, m_SpeedFactor = _Speed, m_KnockbackDistance = 1f, m_KnockbackDuration = 0.2f };

    [Fact]
    public void The_beast_is_stronger_and_faster_for_its_time_and_a_recast_restarts_it_without_stacking()
    {
        var hero = Boot();
        // With a speed of 4 and a damage of 10, the factors 1.5 and 2 give the 6 and 20 expected
        // below.
        hero.ApplyStatModifier(Constants.c_StatSpeed, 4f, ModifierType.OVERRIDE);
        hero.OnWaveStarted();
        hero.PlaySpell(Mutation(_Duration: 2f));
        Assert.True(hero.m_IsBeast);
        Assert.True(hero.m_BeastModel!.activeSelf);
        Assert.False(hero.m_NormalModel!.activeSelf);
        Assert.Equal(20f, hero.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(6f, hero.GetStat(Constants.c_StatSpeed), 3);
        Assert.Equal(1f, hero.m_SpeedTrailTime);

        m_World.host.RunFrames(60);
        // Recast halfway through with another damage factor. If the boosts stacked, damage would
        // be 10 x 2 x 3 = 60; instead the new one takes the place of the old, 10 x 3 = 30, and the
        // full 2 seconds start again.
        hero.PlaySpell(Mutation(_Duration: 2f, _Damage: 3f));
        Assert.Equal(30f, hero.GetStat(Constants.c_StatDamage), 3);
        // One temporary entry is left for the stat, so the end of the spell has only one to take
        // away.
        Assert.Single(hero.m_TempStats![Constants.c_StatDamage]);
        Assert.Equal(2f, hero.m_SpellRemTime, 3);

        m_World.host.RunUntil(() => !hero.m_IsBeast, 200);
        Assert.False(hero.m_IsPlayingSpell);
        Assert.Equal(10f, hero.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(4f, hero.GetStat(Constants.c_StatSpeed), 3);
        // The speed trail belongs to the beast and must go with it, like the stats and the model.
        Assert.Equal(0f, hero.m_SpeedTrailTime);
        Assert.True(hero.m_NormalModel.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_beast_ends_with_the_wave_and_with_the_level(bool _LevelEnd)
    {
        var hero = Boot();
        hero.OnWaveStarted();
        // 50 seconds can't run out here, so only the end of the wave or of the level can end the
        // mutation.
        hero.PlaySpell(Mutation(_Duration: 50f));
        if (_LevelEnd) m_World.gm.GameFinished(true);
        else m_World.gm.WaveFinished();
        Assert.False(hero.m_IsBeast);
        Assert.False(hero.m_IsPlayingSpell);
        Assert.Equal(10f, hero.GetStat(Constants.c_StatDamage), 3);
        // Back to a man, the level's end leaves him in his win pose, not walking.
        if (_LevelEnd) Assert.Equal("win", hero.m_Skeleton!.state!.GetCurrent(0)!.animation.name);
    }

    [Fact]
    public void Only_the_beast_hurts_and_knocks_back_what_it_runs_into()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Constants.c_StatSpellDamageFactor, 0.5f, ModifierType.OVERRIDE);
        hero.OnWaveStarted();
        // The enemy stands right on the hero while he is still a man, and five frames of contact
        // do nothing.
        var man = m_World.Still(new Vector3(0f, -8f, 0f));
        m_World.host.RunFrames(5);
        Assert.Equal(0f, man.Lost());
        // Moved away before the spell, so that the change is tested on a second enemy that has
        // lost nothing yet.
        man.Teleport(new Vector3(6f, -8f, 0f));
        m_World.host.RunFrames(2);

        hero.PlaySpell(Mutation(_Damage: 2f));
        var enemy = m_World.Still(new Vector3(0.2f, -8f, 0f));
        m_World.host.RunFrames(3);
        // "Damage" 10 x 2 for the beast, x (1 + 0.5) for "SpellDamageFactor".
        Assert.Equal(30f, enemy.Lost(), 3);
        Assert.True(enemy.HasKnockback());
    }

    // ---- the blocks -------------------------------------------------------------------------------

    [Fact]
    public void A_block_vial_flies_from_the_hero_and_a_dart_confuses_without_hurting()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        var enemy = m_World.Still(new Vector3(3f, 2f, 0f));
        var rack = m_World.Block<Block_MadScientist_PoisonVial>("Block_MadScientist_PoisonVial");
        rack.Fire(hero);
        var vial = HeroWorld.Live<CombatDamager_BlockPoisonVial>().Single();
        // The vial starts at the hero even though the rack fires it; the second check makes sure
        // that the two places differ.
        Assert.Equal(hero.transform.position, vial.transform.position);
        Assert.NotEqual(rack.transform.position, vial.transform.position);
        m_World.host.RunUntil(() => HeroWorld.Live<CombatDamager_BlockPoisonVial>().Count == 0, 200);
        Assert.Single(HeroWorld.Live<PoisonSplat>());

        var darts = m_World.Block<Block_MadScientist_ConfusingDart>("Block_MadScientist_ConfusingDart", 1);
        // Taken 4 away from the pool the vial has just left at its old place, so that it does not
        // go on poisoning it while the dart flies.
        enemy.Teleport(new Vector3(3f, 6f, 0f));
        darts.Fire(hero);
        m_World.host.RunUntil(() => enemy.HasConfuse(), 120);
        // Read when the confusion sets in and compared when the last dart is gone. What the pool
        // took earlier is thus left out, and only the time around the dart's hit counts.
        float lost = enemy.Lost();
        m_World.host.RunUntil(() => HeroWorld.Live<CombatDamager_ConfusingDart>().Count == 0, 60);
        Assert.Equal(lost, enemy.Lost());
    }

    [Fact]
    public void A_poison_wave_poisons_each_enemy_in_reach_once()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        // With the radius overridden to 5, the enemy 2 from the centre is in reach and the one 9
        // away is not. The wave spreads from the origin, not from the beacon.
        var near = m_World.Still(new Vector3(2f, 0f, 0f));
        var far = m_World.Still(new Vector3(0f, 9f, 0f));
        var beacon = m_World.Block<Block_MadScientist_PoisonWave>("Block_MadScientist_PoisonWave");
        beacon.ApplyStatModifier(Block_MadScientist_PoisonWave.c_StatPoisonWaveRadius, 5f, ModifierType.OVERRIDE);
        beacon.ApplyStatModifier(Constants.c_StatDamageFactor, 2f, ModifierType.OVERRIDE);
        beacon.Fire(hero);
        var wave = HeroWorld.Live<CombatDamager_PoisonWave>().Single();
        Assert.Equal(Vector3.Zero, wave.transform.position);
        // "Damage" 10 x "PoisonDamageFactor" 0.5 x "DamageFactor" 2.
        Assert.Equal(10f, wave.m_PoisonDamage, 3);
        // The highest number of poison instances seen at any frame, so a second poisoning would
        // show even if it had worn off before the wave ended.
        int hits = 0;
        m_World.host.RunUntil(() => { hits = Math.Max(hits, near.GetEffect<Effect_Poison>()!.InstanceCount); return HeroWorld.Live<CombatDamager_PoisonWave>().Count == 0; }, 200);
        Assert.Equal(1, hits);
        // The list of enemies hit can still be read after the wave has left the field, and holds
        // the near one a single time.
        Assert.Single(wave.HitList, e => e.Is(near));
        Assert.True(near.HasPoison());
        Assert.False(far.HasPoison());
    }

    [Fact]
    public void A_poison_burst_hurts_each_poisoned_enemy_once_and_leaves_the_others()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        var poisoned = m_World.Still(new Vector3(2f, 0f, 0f));
        var clean = m_World.Still(new Vector3(-2f, 0f, 0f));
        var burst = m_World.Block<Block_MadScientist_PoisonBurst>("Block_MadScientist_PoisonBurst");
        burst.ApplyStatModifier(Constants.c_StatDamageFactor, 1.5f, ModifierType.OVERRIDE);
        // Fired first with nobody poisoned: the burst must find no one to hurt.
        burst.Fire(hero);
        Assert.Equal(0f, poisoned.Lost());
        // No frame runs between this and the check, so the poison has no time to do damage and the
        // loss of 10 x 1.5 = 15 is the burst's alone.
        poisoned.Poison(12345, 10f, 0f);
        burst.Fire(hero);
        Assert.Equal(15f, poisoned.Lost(), 3);
        Assert.Equal(0f, clean.Lost());
    }

    // ---- the clones -------------------------------------------------------------------------------

    Block_MadScientist_MadClone Vat(float _Count)
    {
        // Makes the block with a clone count chosen by the test. Range, speed and poison factor
        // are fixed, so a clone moves 6 / 60 = 0.1 a frame and its pool poisons with 10 x 0.5 = 5.
        var vat = m_World.Block<Block_MadScientist_MadClone>("Block_MadScientist_MadClone");
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadCloneCount, _Count, ModifierType.OVERRIDE);
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadCloneRange, 1f, ModifierType.OVERRIDE);
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadCloneSpeed, 6f, ModifierType.OVERRIDE);
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadClonePoisonDamageFactor, 0.5f, ModifierType.OVERRIDE);
        return vat;
    }

    [Fact]
    public void Three_clones_against_one_enemy_all_burst_next_to_it()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        var vat = Vat(3f);
        var enemy = m_World.Still(vat.transform.position + new Vector3(0f, -4f, 0f));
        vat.Fire(hero);
        var clones = HeroWorld.Live<Ally_Pet_MadClone>();
        Assert.Equal(3, clones.Count);
        // Right after firing, just one clone has gone for the only enemy and the other two wait.
        // They must all still reach it in the end.
        Assert.Single(clones, c => c.m_State == Ally_Pet_MadClone.State.MOVE);
        Assert.Equal(2, clones.Count(c => c.m_State == Ally_Pet_MadClone.State.WAIT));
        m_World.host.RunUntil(() => HeroWorld.Live<Ally_Pet_MadClone>().Count == 0, 600);
        var pools = HeroWorld.Live<PoisonSplat>();
        Assert.Equal(3, pools.Count);
        // Clones burst at a distance below their range of 1; the 1.5 leaves some room around that.
        Assert.All(pools, p => Assert.True(Vector3.Distance(p.transform.position, enemy.transform.position) < 1.5f));
        // Each pool poisons with the hero's "Damage" x "MadClonePoisonDamageFactor".
        Assert.All(pools, p => Assert.Equal(5f, p.m_PoisonDamage, 3));
        // Three pools over the same enemy poison it separately, as each pool is an instance of its
        // own.
        Assert.Equal(3, enemy.GetEffect<Effect_Poison>()!.InstanceCount);
    }

    [Fact]
    public void A_clone_bursts_once_closer_than_its_range_even_with_the_enemy_outside_its_pool()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        var vat = Vat(1f);
        // The range is made far larger than the pool, so that a burst within range leaves the
        // enemy some 2 units outside the poison.
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadCloneRange, 3f, ModifierType.OVERRIDE);
        vat.ApplyStatModifier(Block_MadScientist_MadClone.c_StatMadCloneRadius, 0.5f, ModifierType.OVERRIDE);
        var enemy = m_World.Still(vat.transform.position + new Vector3(0f, -8f, 0f));
        vat.Fire(hero);
        m_World.host.RunUntil(() => HeroWorld.Live<Ally_Pet_MadClone>().Count == 0, 600);
        var pool = Assert.Single(HeroWorld.Live<PoisonSplat>());
        float gap = Vector3.Distance(pool.transform.position, enemy.transform.position);
        // At 0.1 a frame the clone is only a little closer than 3 when it bursts. A gap below 2.5
        // would mean that it had walked on after coming into range.
        Assert.InRange(gap, 2.5f, 3f);
        m_World.host.RunFrames(30);
        Assert.False(enemy.HasPoison());
    }

    [Fact]
    public void A_clone_whose_enemy_dies_looks_for_the_nearest_and_idles_when_there_is_none()
    {
        var hero = Boot();
        hero.OnWaveStarted();
        var vat = Vat(1f);
        var first = m_World.Still(vat.transform.position + new Vector3(0f, -6f, 0f));
        vat.Fire(hero);
        var clone = HeroWorld.Live<Ally_Pet_MadClone>().Single();
        // The target is chosen as the block fires, before a frame has run.
        Assert.Same(first, clone.m_Target.Get());
        m_World.host.RunFrames(5);
        first.Die();
        m_World.host.RunFrames(2);
        // There is no other enemy, so the clone goes back to waiting instead of bursting where it
        // stands, and it still waits half a second later.
        Assert.Equal(Ally_Pet_MadClone.State.WAIT, clone.m_State);
        m_World.host.RunFrames(30);
        Assert.Equal(Ally_Pet_MadClone.State.WAIT, clone.m_State);
        // A waiting clone keeps looking: within two frames of the new enemy's arrival it has it as
        // its target and moves.
        var second = m_World.Still(vat.transform.position + new Vector3(5f, 0f, 0f));
        m_World.host.RunFrames(2);
        Assert.Same(second, clone.m_Target.Get());
        Assert.Equal(Ally_Pet_MadClone.State.MOVE, clone.m_State);

        m_World.gm.WaveFinished();
        // The clone is dead as soon as the wave ends, but its object may stay for some frames.
        // That no pool lies there afterwards shows that it went without bursting.
        Assert.False(clone.IsAlive());
        m_World.host.RunFrames(20);
        Assert.Empty(HeroWorld.Live<Ally_Pet_MadClone>());
        Assert.Empty(HeroWorld.Live<PoisonSplat>());
    }

    [Fact]
    public void Boosted_clones_hit_harder_run_faster_and_carry_the_heroes_slow()
    {
        var hero = Boot();
        // The first value multiplies damage, 10 x 0.5 x 2 = 10, and the second speed, 6 x 1.5 = 9.
        // Both features must be on the hero before the vat fires, as the clone gets its values
        // then.
        hero.EnableFeature(Ally_MadScientist.c_FeatureMadCloneBoost, new[] { 2f, 1.5f });
        hero.EnableFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow, new[] { 0.3f });
        hero.OnWaveStarted();
        var vat = Vat(1f);
        vat.Fire(hero);
        var clone = HeroWorld.Live<Ally_Pet_MadClone>().Single();
        Assert.Equal(Ally_Pet_MadClone.c_BoostedTemplate, clone.GetComponent<Pools.PooledObject>()!.template);
        Assert.Equal(10f, clone.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(9f, clone.GetStat(Constants.c_StatSpeed), 3);
        // The speed must reach the entity that moves the clone as well, not only the stat.
        Assert.Equal(9f, clone.m_Entity!.maxSpeed, 3);
        // The hero's slow is passed on to the clone as a feature of its own, with the same factor.
        Assert.Equal(0.3f, clone.GetFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow)![0]);
    }

    // ---- the laboratory ---------------------------------------------------------------------------

    MainBase_MadScientist Laboratory(float _TotalLife = 500f, float _ChargeFactor = 0.2f)
    {
        // Makes the base by hand for a world booted without one, and puts it into the mode as the
        // main base. The life stats are set before Play. The charge factor is set before a test
        // calls EnableBaseEffect, after which the total charge is 500 x 0.2 = 100 with the default
        // values.
        var lab = Objects.Instantiate("MainBase_MadScientist", Vector3.Zero)!.GetComponent<MainBase_MadScientist>()!;
        lab.ApplyStatModifier(Constants.c_StatBaseLife, _TotalLife, ModifierType.OVERRIDE);
        lab.ApplyStatModifier(Constants.c_StatTotalLife, _TotalLife, ModifierType.OVERRIDE);
        lab.Play();
        lab.m_ChargeLifeFactor = _ChargeFactor;
        m_World.mode.m_MainBase = lab;
        return lab;
    }

    [Theory]
    // hits against a total charge of 100: pools spilled, charge left
    [InlineData(new[] { 60f }, 0, 60f)]
    [InlineData(new[] { 60f, 60f }, 1, 20f)]
    [InlineData(new[] { 250f }, 1, 150f)]
    [InlineData(new[] { 100f, 100f }, 2, 0f)]
    public void The_laboratory_charges_from_its_damage_and_spills_one_pool_per_full_charge(float[] _Hits, int _Pools, float _Left)
    {
        Boot(_WithBase: false);
        var lab = Laboratory(_TotalLife: 500f, _ChargeFactor: 0.2f);
        lab.EnableBaseEffect();
        Assert.Equal(100f, lab.m_TotalCharge, 3);
        // Two hits of 60 make 120, which spills one pool and keeps 20. A single hit of 250 also
        // spills only one and keeps 150: a hit takes off one full charge at most, however large it
        // is.
        foreach (float hit in _Hits) lab.TakeDamage(DamageSourceType.ENEMY, hit);
        var pools = HeroWorld.Live<PoisonSplat>();
        Assert.Equal(_Pools, pools.Count);
        Assert.Equal(_Left, lab.m_Charge, 3);
        // The charge can stay above the total, as with 150 of 100, but the bar is then shown as
        // full, not beyond.
        Assert.Equal(Math.Clamp(_Left / 100f, 0f, 1f), lab.m_ProgressBar!.fillAmount, 3);
        Assert.All(pools, p => Assert.Equal(Vector3.Zero, p.transform.position));
        Assert.All(pools, p => Assert.False(p.m_HasSlow));
    }

    [Fact]
    public void The_laboratory_does_not_charge_before_its_base_effect_is_on()
    {
        Boot(_WithBase: false);
        var lab = Laboratory();
        // 400 would be worth four full charges and still leaves the base alive, so the empty
        // charge is due to the effect being off.
        lab.TakeDamage(DamageSourceType.ENEMY, 400f);
        Assert.Equal(0f, lab.m_Charge);
        Assert.Empty(HeroWorld.Live<PoisonSplat>());
        // The bar is not there until the base effect is enabled.
        Assert.Null(lab.m_ProgressBar);
    }

    [Fact]
    public void The_strange_potion_heals_once_below_its_share_also_when_enabled_there_but_never_a_fallen_keep()
    {
        Boot(_WithBase: false);
        var lab = Laboratory(_TotalLife: 100f);
        lab.TakeDamage(DamageSourceType.ENEMY, 80f);
        lab.EnableFeature(MainBase_MadScientist.c_FeatureStrangePotion, new[] { 0.3f, 0.5f });
        // 20 of 100 is below the share of 0.3, so the potion adds half the total life: 20 + 50 =
        // 70. It is used up by that, which is why the feature is gone on the next line.
        Assert.Equal(70f, lab.GetStat(Constants.c_StatLife), 3);
        Assert.False(lab.HasFeature(MainBase_MadScientist.c_FeatureStrangePotion));
        lab.TakeDamage(DamageSourceType.ENEMY, 50f);
        // From 70 down to 20 again, below the share, but with no potion left the life stays there.
        Assert.Equal(20f, lab.GetStat(Constants.c_StatLife), 3);

        lab.EnableFeature(MainBase_MadScientist.c_FeatureStrangePotion, new[] { 0.3f, 0.5f });
        // Enabled below its share, it drinks at once.
        Assert.Equal(70f, lab.GetStat(Constants.c_StatLife), 3);
        lab.EnableFeature(MainBase_MadScientist.c_FeatureStrangePotion, new[] { 0.3f, 0.5f });
        // This potion was enabled at 70, above its share, so it is still unused when the deadly
        // hit comes. Reviving is turned off so that nothing else can bring the base back.
        lab.m_CanRevive = false;
        lab.TakeDamage(DamageSourceType.ENEMY, 500f);
        Assert.False(lab.IsAlive());
        // The life stays at or below zero: falling under the share by dying does not set off the
        // potion.
        Assert.True(lab.GetStat(Constants.c_StatLife) <= 0f);
    }
}
