/*
 * Checks the knight's spell, features and blocks with exact numbers in a small battle world. Boot
 * sets up the level and a hero with a damage of 10; a test then enables features or sets stats,
 * fires a block or plays the spell, runs frames through m_World.host and reads the state of the
 * hero, his objects and the enemies. Time comes only from those frames, 60 to a second, so
 * durations are turned into frame counts with a few to spare. Waves are started and ended by
 * calling the hero's own callbacks.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class KnightTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own world
    /// and Dispose takes it down before the next.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Boots the world before making the hero, who needs the managers it brings up. Damage is
    /// overridden to 10 so that expected hits are plain products, and OnGameStarted is called by
    /// hand; starting a wave is left to the test. The base life is a million unless a test measures
    /// a share of it.
    /// </summary>
    Ally_Knight Boot(float _BaseLife = 1e6f)
    {
        m_World.BootWithShaker(BattleWorld.Level(BattleWorld.Kind(), 1), _BaseLife);
        var hero = m_World.Hero<Ally_Knight>("Knight", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.OnGameStarted();
        return hero;
    }

    static Spell_SwordDance Dance => ContentDatabase.Current!.Get<SpellData>(Ally_Knight.c_SpellSwordDance) as Spell_SwordDance
        ?? throw new InvalidOperationException("the sword dance is not in the content");

    /// <summary>
    /// Brings a rotation into 0 to 360, since the remainder of a negative number is negative in C#:
    /// -90 gives -90, plus 360 is 270, and the last remainder leaves it at 270. A rotation of 360
    /// comes out as 0.
    /// </summary>
    static float Angle(DancingSword _Sword) => ((_Sword.transform.rotation % 360f) + 360f) % 360f;

    [Fact]
    public void A_dance_of_four_swords_sets_them_at_right_angles_a_recast_throws_them_and_the_waves_end_throws_the_new_ones()
    {
        var hero = Boot();
        Assert.Equal(4, Dance.m_SwordCount);
        hero.OnWaveStarted();
        hero.PlaySpell(Dance);
        var first = hero.m_DancingSwords!.ToList();
        // Four swords share the circle, 360 / 4 = 90 degrees apart, and the list holds them in
        // that order.
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, first.Select(Angle));
        Assert.Equal(Dance.m_Duration, hero.m_SpellRemTime, 4);
        m_World.host.RunFrames(30);
        Assert.All(first, s => Assert.False(s.m_IsThrowing));
        // 30 frames are half a second of the wave. Two decimals are compared, as the time is
        // summed up frame by frame.
        Assert.Equal(Dance.m_Duration - 0.5f, hero.m_SpellRemTime, 2);

        hero.PlaySpell(Dance);
        Assert.All(first, s => Assert.True(s.m_IsThrowing));
        var second = hero.m_DancingSwords!.ToList();
        Assert.Equal(4, second.Count);
        // The recast must bring out four other copies: the first ones are still flying, so none of
        // them may be in the new dance.
        Assert.Empty(second.Intersect(first));
        Assert.Equal(Dance.m_Duration, hero.m_SpellRemTime, 4);
        // A thrown sword flies off the way it pointed and is gone after its timeout.
        var thrown = first[1];
        var from = thrown.transform.position;
        m_World.host.RunFrames(10);
        var way = thrown.transform.position - from;
        Assert.True(Vector3.Dot(Vector3.Normalize(way), thrown.m_ThrowDirection) > 0.999f);
        // The timeout in frames plus 5; the 10 frames flown above are further slack.
        m_World.host.RunFrames((int)(thrown.m_ThrowTimeout * 60f) + 5);
        Assert.True(Pools.IsParked(thrown.gameObject));

        hero.OnWaveFinished();
        Assert.All(second, s => Assert.True(s.m_IsThrowing));
        Assert.False(hero.m_IsPlayingSpell);
    }

    [Fact]
    public void A_dance_runs_down_only_in_waves_and_ends_with_its_time_and_a_dancing_sword_hurts_with_its_share_of_damage()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Constants.c_StatSpellDamageFactor, 0.5f, ModifierType.OVERRIDE);
        hero.PlaySpell(Dance);
        m_World.host.RunFrames(120);
        Assert.Equal(Dance.m_Duration, hero.m_SpellRemTime, 4);       // not in a wave: the time stands
        var sword = hero.m_DancingSwords![0];
        // The spell factor is added to one: 10 x the sword's own factor x (1 + 0.5). The stat is
        // set before the spell is played, and the sword already holds the result.
        Assert.Equal(10f * sword.m_DamageFactor * 1.5f, sword.m_Damage, 4);

        hero.OnWaveStarted();
        m_World.host.RunFrames((int)(Dance.m_Duration * 60f) + 2);
        Assert.False(hero.m_IsPlayingSpell);
        Assert.True(sword.m_IsThrowing);
    }

    [Theory]
    // base life after the hit (of 100), damage and speed multipliers
    [InlineData(60f, 1f, 1f)]
    [InlineData(50f, 1f, 1f)]
    [InlineData(49f, 1.5f, 1.2f)]
    public void Power_below_life_switches_at_half_the_bases_life(float _Life, float _Damage, float _Speed)
    {
        var hero = Boot(_BaseLife: 100f);
        // Read before the feature is enabled, as the plain speed that both the boosted and the
        // restored value are measured against.
        float speed = hero.GetStat(Constants.c_StatSpeed);
        hero.EnableFeature(Ally_Knight.c_FeaturePowerBelowLife, new[] { 1.5f, 1.2f, 0.5f });
        // The base starts at 100, so the hit leaves it at _Life. At exactly 50 nothing changes and
        // at 49 both boosts are on: the life has to be below the share, not at it.
        m_World.mainBase!.TakeDamage(DamageSourceType.ENEMY, 100f - _Life);
        Assert.Equal(10f * _Damage, hero.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(speed * _Speed, hero.GetStat(Constants.c_StatSpeed), 3);
        // The stat itself is not capped, but the speed handed to the agent is held between 0 and
        // the maximum.
        Assert.Equal(Math.Clamp(speed * _Speed, 0f, Constants.c_StatMaxSpeed), hero.m_Agent!.m_Speed, 3);
        if (_Damage == 1f) return;
        // A heal back to half ends both at once.
        m_World.mainBase.ApplyStatModifier(Constants.c_StatLife, 50f - _Life, ModifierType.OFFSET);
        Assert.Equal(10f, hero.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(speed, hero.GetStat(Constants.c_StatSpeed), 3);
    }

    [Fact]
    public void An_enemy_running_into_the_shield_is_hurt_knocked_back_and_with_the_burning_shield_set_alight()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Knight.c_StatShieldDamageFactor, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Knight.c_StatBurningShieldDamageFactor, 0.5f, ModifierType.OVERRIDE);
        Assert.NotNull(hero.m_BurningShieldFXInstance);
        hero.OnWaveStarted();
        // The enemy comes in far from the hero and is then put 0.6 above him, so that the contact
        // begins at a known moment.
        var enemy = m_World.Still(new Vector3(12f, 12f, 0f));
        enemy.Teleport(hero.transform.position + new Vector3(0f, 0.6f, 0f));
        m_World.host.RunFrames(2);
        // The shield alone deals 10 x 2 = 20. The burn may have added to it within the two frames,
        // hence at least and not equal.
        Assert.True(enemy.Lost() >= 20f);
        Assert.True(enemy.HasKnockback());
        Assert.True(enemy.HasBurn());
        Assert.True(hero.m_IsHitting);
        // The bump pose ends once no new contact came for its duration.
        enemy.Teleport(new Vector3(12f, 12f, 0f));
        m_World.host.RunFrames((int)(hero.m_BumpStayMaxDuration * 60f) + 3);
        Assert.False(hero.m_IsHitting);
    }

    [Fact]
    public void The_bump_pose_is_kept_over_the_waves_end_and_its_countdown_takes_up_again_with_the_next_wave()
    {
        var hero = Boot();
        var shield = hero.m_ShieldRenderer!.transform;
        // The scale the shield is held at during the pose, against the resting m_ShieldScale it
        // has to come back to.
        float raised = hero.m_ShieldScale.X * hero.m_ShieldScaleFactor;
        hero.OnWaveStarted();
        var enemy = m_World.Still(new Vector3(12f, 12f, 0f));
        enemy.Teleport(hero.transform.position + new Vector3(0f, 0.6f, 0f));
        m_World.host.RunFrames(2);
        Assert.True(hero.m_IsHitting);
        enemy.Teleport(new Vector3(12f, 12f, 0f));
        m_World.host.RunFrames(10);

        // The wave ends part way through the pose: it stays on, shield raised, however long the break lasts.
        hero.OnWaveFinished();
        float heldFor = Time.time - hero.m_LastHitTime;
        // Makes sure that the wave ended well inside the pose, with a tenth of a second on both
        // sides; otherwise the checks below would show nothing about a pose that is held.
        Assert.InRange(heldFor, 0.1f, hero.m_BumpStayMaxDuration - 0.1f);
        m_World.host.RunFrames(180);
        Assert.True(hero.m_IsHitting);
        Assert.Equal(raised, shield.localScale.X, 3);
        // Three seconds of break leave the time since the last hit as it was, so m_LastHitTime has
        // to move along with the clock between waves.
        Assert.Equal(heldFor, Time.time - hero.m_LastHitTime, 3);

        // The next wave runs down only what was left of it, ending on the first frame past the duration, then the
        // shield comes back down.
        hero.OnWaveStarted();
        // Starts one below zero because the condition is asked once before a frame has run; steps
        // then equals the frames run, which the sum of heldFor and steps x deltaTime below relies
        // on.
        int steps = -1;
        float before = 0f;
        m_World.host.RunUntil(() => { steps++; if (hero.m_IsHitting) before = Time.time - hero.m_LastHitTime; return !hero.m_IsHitting; }, 120);
        Assert.False(hero.m_IsHitting);
        float atEnd = Time.time - hero.m_LastHitTime;
        // The last frame in the pose and the first one out of it must lie on either side of the
        // duration, so the pose ends neither a frame early nor a frame late.
        Assert.True(before <= hero.m_BumpStayMaxDuration && atEnd > hero.m_BumpStayMaxDuration, $"held {before} then {atEnd}");
        Assert.Equal(heldFor + steps * Time.deltaTime, atEnd, 3);
        m_World.host.RunFrames(15);
        Assert.Equal(hero.m_ShieldScale.X, shield.localScale.X, 3);
    }

    [Fact]
    public void A_stomp_hits_and_knocks_back_every_enemy_however_far_after_its_delay_and_shakes_the_screen_once()
    {
        var hero = Boot();
        var stomp = m_World.Block<Block_Knight_Stomp>("Block_Knight_Stomp");
        var enemies = new[] { new Vector3(0f, 5f, 0f), new Vector3(-9f, -3f, 0f), new Vector3(14f, 14f, 0f) }.Select(p => m_World.Still(p)).ToList();
        var shaker = ScreenShaker.Instance!;
        float damage = 10f * stomp.GetStat(Constants.c_StatDamageFactor);

        stomp.Fire(hero);
        // Negative infinity stands for no shake so far. Firing only queues the stomp: neither the
        // shake nor the damage may come before its delay is over.
        Assert.Equal(float.NegativeInfinity, shaker.m_LastShakeTime);
        Assert.All(enemies, e => Assert.Equal(0f, e.Lost()));
        m_World.host.RunUntil(() => stomp.PendingCount == 0, 60);
        float shookAt = shaker.m_LastShakeTime;
        Assert.True(float.IsFinite(shookAt));
        Assert.All(enemies, e =>
        {
            Assert.Equal(damage, e.Lost(), 3);
            Assert.True(e.HasKnockback());
            Assert.False(e.HasConfuse());
        });
        m_World.host.RunFrames(30);
        // The time of the last shake is unchanged half a second later, so no second shake
        // followed.
        Assert.Equal(shookAt, shaker.m_LastShakeTime);

        // With the confusing stomp: more damage, and every enemy confused.
        stomp.EnableFeature(Block_Knight_Stomp.c_FeatureStompWithConfuse, new[] { 2f, 0.5f });
        stomp.Fire(hero);
        m_World.host.RunUntil(() => stomp.PendingCount == 0, 60);
        Assert.All(enemies, e =>
        {
            // The loss of the first stomp is still there, and the second deals 1 + 0.5 times as
            // much: with a damage of 10 that makes 10 + 15 = 25.
            Assert.Equal(damage + damage * 1.5f, e.Lost(), 3);
            Assert.True(e.HasConfuse());
        });
    }

    [Fact]
    public void An_armour_block_armours_the_base_by_its_share_of_base_life()
    {
        var hero = Boot(_BaseLife: 200f);
        var block = m_World.Block<Block_Knight_ArmorUp>("Block_Knight_ArmorUp");
        block.ApplyStatModifier(Block_Knight_ArmorUp.c_StatArmorUpFactor, 0.1f, ModifierType.OVERRIDE);
        block.Fire(hero);
        block.Fire(hero);
        // Each firing adds 0.1 x 200 = 20 armour, and two of them add up to 40.
        Assert.Equal(40f, m_World.mainBase!.GetStat(Constants.c_StatArmor), 3);
        m_World.mode.m_MainBase = null;                               // a mode without a base: nothing
        block.Fire(hero);
        // Still 40 and not 60. The world's own reference reaches the base that the mode no longer
        // knows.
        Assert.Equal(40f, m_World.mainBase.GetStat(Constants.c_StatArmor), 3);
    }

    /// <summary>
    /// Calls Pull alone, without a world or a flight. Only the part of the pull that points at the
    /// origin is dropped near the base: an enemy at (4, 0) and a sword at (3, 1) give (-1, 1), the
    /// -1 leads inwards and goes, and (0, 1) is left.
    /// </summary>
    [Theory]
    // enemy position, sword position: expected pull direction (x, y), or zero
    [InlineData(6f, 0f, 3f, 0f, -1f, 0f)]      // outside 4.5: pulled straight in
    [InlineData(4f, 0f, 2f, 0f, 0f, 0f)]       // inside 4.5, straight in: no pull at all
    [InlineData(4f, 0f, 3f, 1f, 0f, 1f)]       // inside 4.5, in and sideways: only sideways
    [InlineData(4f, 0f, 6f, 0f, 1f, 0f)]       // inside 4.5, outwards: as it is
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]       // at the base itself nothing points inwards
    public void The_magnet_never_pulls_an_enemy_inwards_within_4_5_of_the_base(float _Ex, float _Ey, float _Sx, float _Sy, float _Dx, float _Dy)
    {
        var sword = new CombatDamager_SwordThrow { m_MagneticRadius = 5f, m_MagneticForce = 10f };
        var p = sword.Pull(new Vector3(_Sx, _Sy, 0f), new Vector3(_Ex, _Ey, 0f), 0.1f);
        // A zero vector has no direction and can't be normalized, so rows that expect no pull end
        // here.
        if (_Dx == 0f && _Dy == 0f) { Assert.Equal(Vector3.Zero, p); return; }
        Assert.True(p.Length() > 0f);
        var d = Vector3.Normalize(p);
        Assert.Equal(_Dx, d.X, 3);
        Assert.Equal(_Dy, d.Y, 3);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void A_boomerang_loops_out_to_its_target_and_back_to_its_block_following_it_unless_magnetic()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Knight_SwordThrow>("Block_Knight_SwordThrow");
        var start = block.transform.position;
        var enemy = m_World.Still(start + new Vector3(0f, 0.5f, 0f));

        // Thrown at a target half a unit away: the loop still takes the minimum length's time, both ways.
        var go = Pools.Spawn(CombatDamager_SwordThrow.c_Template, start)!;
        var sword = go.GetComponent<CombatDamager_SwordThrow>()!;
        sword.Play(hero, block, enemy);
        int frames = 0;
        m_World.host.RunUntil(() => { frames++; return !sword.IsFlying(); }, 300);
        float leg = sword.m_MinDistance / sword.m_Speed;
        // Out and back take one leg each, and the leg is as long as the minimum distance although
        // the target is only 0.5 away. The few frames of room cover the steps at the start, the
        // turn and the end.
        Assert.InRange(frames, (int)(2 * leg * 60f) - 1, (int)(2 * leg * 60f) + 5);
        Assert.True((sword.transform.position - start).Length() < 0.01f);

        // Far targets that move during the throw: the plain sword turns at the target's new place, the magnetic one where it was.
        foreach (bool magnetic in new[] { false, true })
        {
            enemy.Teleport(start + new Vector3(0f, 8f, 0f));
            // The plain throw has to come first, since the feature stays on the block once
            // enabled. Its third value multiplies the damage, as the check after Play shows.
            if (magnetic) block.EnableFeature(Block_Knight_SwordThrow.c_FeatureMagneticBoomerang, new[] { 2f, 5f, 1.5f });
            go = Pools.Spawn(CombatDamager_SwordThrow.c_Template, start)!;
            sword = go.GetComponent<CombatDamager_SwordThrow>()!;
            sword.Play(hero, block, enemy);
            Assert.Equal(10f * block.GetStat(Constants.c_StatDamageFactor) * (magnetic ? 1.5f : 1f), sword.m_Damage, 3);
            m_World.host.RunFrames(5);
            var moved = start + new Vector3(3f, 8f, 0f);
            enemy.Teleport(moved);
            m_World.host.RunUntil(() => sword.IsReturning(), 300);
            var turn = sword.transform.position;
            var expected = magnetic ? start + new Vector3(0f, 8f, 0f) : moved;
            // The two possible turning points are 3 apart, so a tolerance of 0.6 still tells them
            // from each other while allowing for the frame in which the turn is noticed.
            Assert.True((turn - expected).Length() < 0.6f, (magnetic ? "magnetic" : "plain") + " turned at " + turn);
            m_World.host.RunUntil(() => !sword.IsFlying(), 300);
            Assert.True((sword.transform.position - start).Length() < 0.01f);
            Assert.Empty(sword.m_EnemyMagneticFXInstances);
        }
    }

    [Fact]
    public void A_magnetic_boomerang_drags_enemies_in_its_radius_on_the_way_out_and_shows_them_pulled()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Knight_SwordThrow>("Block_Knight_SwordThrow");
        block.EnableFeature(Block_Knight_SwordThrow.c_FeatureMagneticBoomerang, new[] { 3f, 6f, 1f });
        var start = block.transform.position;
        var target = m_World.Still(start + new Vector3(0f, -9f, 0f));
        // The outward leg bulges to the right of its travel (down here: towards -x).
        var dragged = m_World.Still(start + new Vector3(-2f, -4f, 0f));
        var was = dragged.transform.position;
        var go = Pools.Spawn(CombatDamager_SwordThrow.c_Template, start)!;
        var sword = go.GetComponent<CombatDamager_SwordThrow>()!;
        sword.Play(hero, block, target);
        bool shown = false;
        // Collected over the whole outward leg, because the enemy may be in the radius for only
        // some of its frames.
        m_World.host.RunUntil(() => { shown |= sword.m_AffectedEnemies.Holds(dragged); return sword.IsReturning(); }, 300);
        Assert.True(shown);
        Assert.True((dragged.transform.position - was).Length() > 0.2f);
        m_World.host.RunUntil(() => !sword.IsFlying(), 300);
        // Once the sword is back, its effect and its list of pulled enemies must be gone, or the
        // next throw of the same pooled copy would start with them.
        Assert.Null(sword.m_MagneticFXInstance);
        Assert.Empty(sword.m_AffectedEnemies);
    }
}
