/*
 * Drives enemies through a booted battle world and checks damage, death, pooled objects, state
 * changes, shooting and stat reads. Most tests call Standing to boot a level and place one enemy,
 * then let frames pass through the world's host and read the enemy or the main base. Time moves
 * only when the host runs frames, so waits are written as frame counts at 60 a second. Distances
 * are measured from the base at the origin, which makes an enemy's position length its distance to
 * the target. The stat tests take their cases from a table of writes, looked up by name.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

public class EnemyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own world
    /// and Dispose tears it down afterwards.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Boots the level first, because the enemy is spawned into the world that Boot sets up. With
    /// the default speed of 0 the enemy stays where it is put, so its distance alone decides
    /// whether it is in range. Tests that need a second enemy call m_World.Spawn instead, since
    /// calling this again would boot another level.
    /// </summary>
    EnemyRegular Standing(Vector3 _At, float _Range = 2f, float _Cooldown = 1f, float _Speed = 0f, float _Damage = 5f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        return m_World.Spawn(BattleWorld.Kind(speed: _Speed, range: _Range, cooldown: _Cooldown, damage: _Damage), _At);
    }

    [Fact]
    public void A_hit_of_zero_shows_the_bar_and_is_heard_but_takes_nothing()
    {
        var e = Standing(new Vector3(0f, 6f, 0f));
        var heard = new List<float>();
        e.onDamageTaken += (_, _, d) => heard.Add(d);
        // A hit of zero still goes through the bar and the event, which hears 0, but it starts no
        // flash and leaves the life at 30.
        e.TakeDamage(DamageSourceType.ALLY, 0f, false);
        Assert.True(e.m_LifeBar!.m_LifeBarContainer!.activeSelf);
        Assert.Equal(new[] { 0f }, heard);
        Assert.False(e.IsBlinking());
        Assert.Equal(30f, e.GetStat(Constants.c_StatLife));
    }

    [Fact]
    public void Hits_flash_at_most_once_per_least_delay_and_a_hit_to_exactly_zero_kills()
    {
        var e = Standing(new Vector3(0f, 6f, 0f));
        e.TakeDamage(DamageSourceType.ALLY, 10f, false);
        // The time of the first flash is kept to tell a new flash from the old one. The three hits
        // take the life from 30 to 20, 10 and 0, so the enemy survives both hits used for the
        // flash checks.
        float first = e.m_LastBlinkTime;
        Assert.True(e.IsBlinking());
        Assert.Equal(1f, e.m_Renderer!.flash);
        m_World.host.RunFrames(2);
        e.TakeDamage(DamageSourceType.ALLY, 10f, false);
        Assert.Equal(first, e.m_LastBlinkTime);          // within the least delay: no new flash
        // Half a second is long enough for the flash to end, which puts the renderer's flash value
        // back to 0.
        m_World.host.RunFrames(30);
        Assert.False(e.IsBlinking());
        Assert.Equal(0f, e.m_Renderer.flash);
        e.TakeDamage(DamageSourceType.ALLY, 10f, false);  // 30 - 30 = exactly 0
        Assert.False(e.IsAlive());
        e.TakeDamage(DamageSourceType.ALLY, 10f, false);  // dead: ignored
        Assert.Equal(0f, e.GetStat(Constants.c_StatLife));
    }

    [Fact]
    public void A_dead_enemy_shrinks_away_after_its_death_time()
    {
        var e = Standing(new Vector3(0f, 6f, 0f));
        e.Die();
        // The entity is let go inside Die itself, before any frame runs, while the object stays
        // for its death time.
        Assert.Null(e.m_Entity);
        // The cast cuts the death time down to whole frames, and the 20 extra frames leave room
        // for the shrinking that follows it.
        m_World.host.RunFrames((int)(e.m_DieDuration * 60f) + 20);
        Assert.False(e.exists);
    }

    [Fact]
    public void Enemies_that_come_one_after_another_share_the_shots_and_looks_made_for_the_first()
    {
        var first = Standing(new Vector3(0f, 6f, 0f));
        // Pools are counted by prefab key, so the keys are read from the first enemy while it
        // lives and used after it is gone.
        string shot = first.m_DamagerPrefab, look = first.GetEffect<Effect_Burn>()!.m_BurnFX;
        int shots = Pools.MadeCount(shot), looks = Pools.MadeCount(look);
        // Without this check the later comparisons would also pass if nothing had been made at
        // all, as 0 equals 0.
        Assert.True(shots >= 2 && looks >= 1);
        var e = first;
        for (int i = 0; i < 5; i++)
        {
            e.Die();
            // Each enemy must be completely gone before the next one spawns. Only then are its
            // shots and looks free to be taken again, so that the made counts can stay the same
            // over five rounds.
            m_World.host.RunFrames((int)(e.m_DieDuration * 60f) + 20);
            Assert.False(e.exists);
            e = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(0f, 6f, 0f));
        }
        Assert.Equal(shots, Pools.MadeCount(shot));
        Assert.Equal(looks, Pools.MadeCount(look));

        // Two at once need a second set.
        m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(0f, -6f, 0f));
        // The enemy from the last round is still alive and holds its shots, so the pool has to
        // make more for the second one.
        Assert.True(Pools.MadeCount(shot) > shots);
    }

    [Fact]
    public void An_enemy_that_reaches_its_range_and_is_confused_in_the_same_frame_ends_it_confused()
    {
        var e = Standing(new Vector3(0f, 1.5f, 0f), _Range: 2f);
        // At 1.5 from the base with a range of 2, an enemy in MOVE would stop and attack on the
        // next step. Confusing it before that step makes both changes fall in one frame, and the
        // confusion has to win.
        e.m_State = EnemyRegular.State.MOVE;
        e.Confuse(1, 5f);
        m_World.host.Step();
        Assert.Equal(EnemyRegular.State.CONFUSED, e.m_State);
    }

    [Theory]
    // distance pushed beyond the range, still attacking
    [InlineData(0.05f, true)]
    [InlineData(0.099f, true)]
    [InlineData(0.2f, false)]
    public void An_attacking_enemy_pushed_out_keeps_attacking_within_a_tenth(float _Beyond, bool _Attacking)
    {
        var e = Standing(new Vector3(0f, 1.5f, 0f), _Range: 2f);
        // One step is enough to start the attack, because the enemy already stands inside its
        // range.
        m_World.host.Step();
        Assert.Equal(EnemyRegular.State.ATTACK, e.m_State);
        // The enemy is moved by hand to 2.05, 2.099 or 2.2 from the base, against a range of 2.
        // The first two are within the slack and keep the attack going, the third breaks it off.
        // Without slack, a small push would interrupt the attack each time.
        e.transform.position = new Vector3(0f, 2f + _Beyond, 0f);
        m_World.host.Step();
        Assert.Equal(_Attacking, e.m_State == EnemyRegular.State.ATTACK);
    }

    [Fact]
    public void Shots_leave_at_the_hit_event_once_per_cooldown_after_the_stop()
    {
        // The enemy starts inside its range, so the first step stops it and the clock for the
        // first shot runs from there.
        var e = Standing(new Vector3(0f, 1.8f, 0f), _Range: 2f, _Cooldown: 1f, _Damage: 4f);
        var hits = new List<float>();
        m_World.mainBase!.onDamageTaken += d => hits.Add(Time.time);
        m_World.host.Step();
        float stopped = Time.time;
        Assert.Equal(EnemyRegular.State.ATTACK, e.m_State);
        // Five seconds hold four hits: the first comes 1.3 to 1.7 s after the stop and the others
        // follow about one second apart, so a fifth would land after the end.
        m_World.host.RunFrames(60 * 5);
        // The message lists the time of each hit since the stop, which shows on failure whether a
        // shot was early, late or missing.
        Assert.True(hits.Count == 4, string.Join(",", hits.Select(h => (h - stopped).ToString("0.000"))));
        // The first shot leaves past one cooldown, at the attack's hit event (0.3 s into it), then flies a moment.
        Assert.InRange(hits[0] - stopped, 1.3f, 1.7f);
        // The gaps may differ a little from the cooldown of 1 s because shots and hits can only
        // happen on whole frames.
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.98f, 1.05f);
        // Four hits of 4 take 16 from the base's life of 1e6. A float still holds that difference
        // exactly at this size.
        Assert.Equal(1e6f - 16f, m_World.mainBase.GetStat(Constants.c_StatLife), 1);
    }

    [Fact]
    public void A_shot_in_flight_when_its_shooter_dies_still_hits_and_reflects_nothing()
    {
        var e = Standing(new Vector3(0f, 1.8f, 0f), _Range: 2f, _Cooldown: 0.5f, _Damage: 4f);
        m_World.mainBase!.EnableFeature(MainBase.c_FeatureArmorMakesDamage, new[] { 0.5f });
        // Waits until a shot that belongs to this enemy is in the air, so the death below falls
        // between the firing and the hit.
        m_World.Until(() => Objects.FindObjectsOfType<CombatDamager_Enemy>().Any(s => s.m_Enemy.Is(e)), 200, "a shot flying");
        // Life is set to 1 as a marker before the death. The feature would send back half of 4, so
        // a reflected hit on the dead shooter would show as a change of this value.
        e.ApplyStatModifier(Constants.c_StatLife, 1f, ModifierType.OVERRIDE);
        e.Die();
        float life = m_World.mainBase.GetStat(Constants.c_StatLife);
        // One second lets the shot land. The loss of exactly 4 also shows that the dead enemy
        // fired no further shot.
        m_World.host.RunFrames(60);
        Assert.Equal(life - 4f, m_World.mainBase.GetStat(Constants.c_StatLife));
        Assert.Equal(1f, e.GetStat(Constants.c_StatLife));
    }

    [Fact]
    public void A_live_shooter_pays_for_armour_that_bites_back()
    {
        var e = Standing(new Vector3(0f, 1.8f, 0f), _Range: 2f, _Cooldown: 0.5f, _Damage: 4f);
        m_World.mainBase!.EnableFeature(MainBase.c_FeatureArmorMakesDamage, new[] { 0.5f });
        var heard = new List<(DamageSourceType, float)>();
        e.onDamageTaken += (_, s, d) => heard.Add((s, d));
        // The base answers a hit of 4 with 4 * 0.5 = 2. It reaches the shooter through its own
        // damage event, marked MISC and not ALLY.
        m_World.Until(() => heard.Count > 0, 200, "a reflected hit");
        Assert.Equal((DamageSourceType.MISC, 2f), heard[0]);
    }

    /// <summary>
    /// The least distance is 4.5 and the direction is kept: (0, 3) is 3 away and moves out to (0,
    /// 4.5), (-2, 0) moves to (-4.5, 0), and (6, 0) is already far enough and stays as it is.
    /// </summary>
    [Theory]
    // wander target, where it ends up
    [InlineData(0f, 3f, 0f, 4.5f)]
    [InlineData(-2f, 0f, -4.5f, 0f)]
    [InlineData(6f, 0f, 6f, 0f)]
    public void Wander_points_near_the_base_are_pushed_out_to_the_least_distance(float _X, float _Y, float _EX, float _EY)
    {
        var p = EnemyRegular.PushOutOfBase(new Vector3(_X, _Y, 0f));
        Assert.Equal(_EX, p.X, 4);
        Assert.Equal(_EY, p.Y, 4);
    }

    [Fact]
    public void After_a_lost_level_enemies_stand_still_stop_shooting_and_ignore_hits()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var shooter = m_World.Spawn(BattleWorld.Kind(speed: 0f, range: 2f, cooldown: 0.5f), new Vector3(0f, 1.8f, 0f));
        var walker = m_World.Spawn(BattleWorld.Kind(speed: 2f), new Vector3(0f, 9f, 0f));
        m_World.host.RunFrames(2);
        // One more walks in while the level is lost.
        var late = (EnemyRegular)m_World.enemies.SpawnUnit(BattleWorld.Kind(speed: 2f))!;
        m_World.gm.GameFinished(false);
        // The base's life and the walker's place are read after the loss, so what happened in the
        // first two frames does not count.
        float life = m_World.mainBase!.GetStat(Constants.c_StatLife);
        var walkerAt = walker.transform.position;
        // Two seconds are four cooldowns of the shooter, and the walker would cover about 4 units,
        // so shooting or walking on would show.
        m_World.host.RunFrames(120);
        foreach (var e in new[] { shooter, walker, late })
        {
            Assert.Equal(EnemyRegular.State.WIN, e.m_State);
            Assert.False(e.m_IsPlaying);
        }
        Assert.Equal(walkerAt, walker.transform.position);
        Assert.Equal(life, m_World.mainBase.GetStat(Constants.c_StatLife));
        // A hit of 50 would kill an enemy with 30 life if it were counted.
        walker.TakeDamage(DamageSourceType.ALLY, 50f, false);
        Assert.True(walker.IsAlive());
        Assert.Equal(30f, walker.GetStat(Constants.c_StatLife));
    }

    [Fact]
    public void Teleporting_keeps_the_enemy_walking_to_the_base()
    {
        var e = Standing(new Vector3(0f, 8f, 0f), _Speed: 2f);
        m_World.host.RunFrames(5);
        // Teleport returns the new point, and the distance asked for is measured from the base.
        Assert.Equal(10f, e.Teleport(10f).Length(), 3);
        m_World.host.RunFrames(30);
        // Coming closer than 10 shows that the enemy took up its walk from the new place and was
        // not pulled back to its old path or left standing.
        Assert.True(e.transform.position.Length() < 10f);
    }

    [Fact]
    public void A_frightened_enemy_walks_away_at_half_its_speed()
    {
        var e = Standing(new Vector3(0f, 8f, 0f), _Speed: 2f);
        e.Fear(1, 5f);
        m_World.host.RunFrames(2);
        Assert.Equal(EnemyRegular.State.FEARED, e.m_State);
        // The sign turns the walk round and the size is halved: a speed of 2 becomes -1.
        Assert.Equal(-1f, e.m_Entity!.maxSpeed, 4);
        float d0 = e.transform.position.Length();
        m_World.host.RunFrames(60);
        // At a speed of 1, sixty frames add about 1 unit to the distance from the base.
        Assert.InRange(e.transform.position.Length() - d0, 0.9f, 1.1f);
    }

    // Each kind of write to an enemy's stats, with the stat it moves and what that stat reads after it (the kind's
    // range is 2, cooldown 1, life and total life 30).
    static readonly (string name, string key, Action<EnemyRegular, BattleWorld> write, float after)[] s_StatWrites =
    {
        ("a permanent offset", Constants.c_StatRange, (e, _) => e.ApplyStatModifier(Constants.c_StatRange, 1f, ModifierType.OFFSET), 3f),
        ("a permanent multiplier", Constants.c_StatCooldown, (e, _) => e.ApplyStatModifier(Constants.c_StatCooldown, 0.5f, ModifierType.MULTIPLIER), 0.5f),
        ("an override", Constants.c_StatRange, (e, _) => e.ApplyStatModifier(Constants.c_StatRange, 7f, ModifierType.OVERRIDE), 7f),
        ("total life moving life along", Constants.c_StatLife, (e, _) => e.ApplyStatModifier(Constants.c_StatTotalLife, 10f, ModifierType.OFFSET), 40f),
        ("a hit", Constants.c_StatLife, (e, _) => e.TakeDamage(DamageSourceType.ALLY, 4f, false), 26f),
        ("a temporary modifier", Constants.c_StatRange, (e, _) => e.ApplyTempStatModifier(Constants.c_StatRange, 1, 2f, ModifierType.OFFSET, false, 0f), 4f),
        // A read is kept by the string it was asked with: a write naming the stat with another string moves it all the same.
        ("a permanent offset by another string of the name", Constants.c_StatRange,
            (e, _) => e.ApplyStatModifier(new string(Constants.c_StatRange.AsSpan()), 1f, ModifierType.OFFSET), 3f),
        ("a temporary modifier by another string of the name", Constants.c_StatCooldown,
            (e, _) => e.ApplyTempStatModifier(new string(Constants.c_StatCooldown.AsSpan()), 1, 3f, ModifierType.MULTIPLIER, false, 0f), 3f),
        ("a hit read as total life", Constants.c_StatTotalLife, (e, _) => e.TakeDamage(DamageSourceType.ALLY, 4f, false), 30f),
        ("a temporary modifier written again by its source", Constants.c_StatRange, (e, _) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 2f, ModifierType.OFFSET, false, 0f);
            Assert.Equal(4f, e.GetStat(Constants.c_StatRange));
            // A source has one modifier per stat, so this write replaces the offset: the range
            // reads 2 * 3 = 6 and not (2 + 2) * 3 = 12.
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 3f, ModifierType.MULTIPLIER, false, 0f);
        }, 6f),
        ("a temporary modifier taken off", Constants.c_StatCooldown, (e, _) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatCooldown, 1, 2f, ModifierType.MULTIPLIER, false, 0f);
            Assert.Equal(2f, e.GetStat(Constants.c_StatCooldown));
            // Taking the modifier off must also drop the kept read of 2, or the next read would
            // not go back to 1.
            e.UnapplyTempStatModifier(Constants.c_StatCooldown, 1);
        }, 1f),
        ("a timed modifier running out", Constants.c_StatRange, (e, w) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 3f, ModifierType.OFFSET, true, 0.2f);
            Assert.Equal(5f, e.GetStat(Constants.c_StatRange));
            // The modifier lasts 0.2 s, about 12 frames, so the limit of 60 leaves plenty of room.
            // Nobody writes the stat here: running out is itself the change that the next read
            // must see.
            w.Until(() => !e.HasTempStatModifiers(), 60, "the timed modifier ran out");
        }, 2f),
        // Frames that found nothing to count down still count down a timed modifier put on after them.
        ("a timed modifier put on after untimed ones only", Constants.c_StatRange, (e, w) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 2f, ModifierType.OFFSET, false, 0f);
            w.host.RunFrames(3);
            e.ApplyTempStatModifier(Constants.c_StatRange, 2, 3f, ModifierType.OFFSET, true, 0.2f);
            Assert.Equal(7f, e.GetStat(Constants.c_StatRange));
            // The untimed offset of source 1 stays on, so HasTempStatModifiers would remain true.
            // The wait therefore watches the value fall from 2 + 2 + 3 = 7 to 4.
            w.Until(() => e.GetStat(Constants.c_StatRange) == 4f, 60, "the timed modifier ran out");
        }, 4f),
        ("a source's modifier written again as timed", Constants.c_StatRange, (e, w) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 3f, ModifierType.OFFSET, false, 0f);
            w.host.RunFrames(3);
            // The value stays the same and only the time limit is new, so the record must start
            // counting down although it was put on as untimed.
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 3f, ModifierType.OFFSET, true, 0.2f);
            w.Until(() => !e.HasTempStatModifiers(), 60, "the timed modifier ran out");
        }, 2f),
        ("a timed modifier put on after another ran out", Constants.c_StatRange, (e, w) =>
        {
            e.ApplyTempStatModifier(Constants.c_StatRange, 1, 3f, ModifierType.OFFSET, true, 0.2f);
            w.Until(() => !e.HasTempStatModifiers(), 60, "the first timed modifier ran out");
            w.host.RunFrames(3);
            // The countdown has had frames with nothing left to do, and must start again for this
            // modifier: 2 + 5 = 7, then back to 2.
            e.ApplyTempStatModifier(Constants.c_StatRange, 2, 5f, ModifierType.OFFSET, true, 0.2f);
            Assert.Equal(7f, e.GetStat(Constants.c_StatRange));
            w.Until(() => !e.HasTempStatModifiers(), 60, "the second timed modifier ran out");
        }, 2f),
    };

    /// <summary>
    /// Gives each write twice, once for each order of the reads before it. The cases carry the name
    /// and not the delegate, and the test finds the entry again by that name.
    /// </summary>
    public static IEnumerable<object[]> StatWrites() =>
        s_StatWrites.SelectMany(w => new[] { new object[] { w.name, true }, new object[] { w.name, false } });

    /// <summary>
    /// The stats an enemy has read are kept until a write of them: after every kind of write the next read gives the
    /// new value, whichever of the kept reads the stat was, and the stats the write left alone read as before.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatWrites))]
    public void Every_kind_of_stat_write_is_seen_by_the_next_read(string _Write, bool _ReadFirst)
    {
        // Single throws when a name is missing or used twice, so each entry of the table needs a
        // name of its own.
        var (_, key, write, after) = s_StatWrites.Single(w => w.name == _Write);
        var e = Standing(new Vector3(0f, 6f, 0f));
        // The stat to compare with must be one that the write does not touch: the range, or the
        // cooldown when the range is written.
        string other = key == Constants.c_StatRange ? Constants.c_StatCooldown : Constants.c_StatRange;
        float otherBefore = e.GetStat(other);
        // Both kept reads taken, the stat's first or second (the writes read in between that take a modifier off again).
        if (_ReadFirst) { e.GetStat(key); e.GetStat(other); }
        else { e.GetStat(other); e.GetStat(key); }
        write(e, m_World);
        // The first read has to give the new value, and the second checks that the value kept by
        // the first is right too.
        Assert.Equal(after, e.GetStat(key));
        Assert.Equal(after, e.GetStat(key));
        if (key != Constants.c_StatLife) Assert.Equal(otherBefore, e.GetStat(other));
    }
}
