/*
 * Applies timed effects to enemies in a simulated battle and checks when they tick and end, how
 * several combine, and what death or a replaced effect does to them. Enemy boots the world on its
 * first call and spawns the target, and Listen then collects its damage events, so it must be
 * called before the hits it should see. Effects are started with a source number, which lets a
 * test refresh one running instance or set a second beside it. Time moves only when frames are
 * run, 60 to a game second, so expected moments are worked out in frames and allow for about one
 * frame of delay.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

public class EffectTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// By default the enemy stands still and has 1000 life, so positions stay put unless an effect
    /// moves it, and ticks of a few points don't kill it halfway through a test.
    /// </summary>
    EnemyRegular Enemy(Vector3? _At = null, float _Speed = 0f, float _Life = 1000f)
    {
        // The host is null until the first boot, so later calls in the same test add their enemy
        // to the same level.
        if (m_World.host is null) m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        return m_World.Spawn(BattleWorld.Kind(life: _Life, speed: _Speed), _At ?? new Vector3(0f, 8f, 0f));
    }

    /// <summary>Each hit the enemy hears: when, from what, how much.</summary>
    static List<(float time, DamageSourceType source, float damage)> Listen(Enemy _Enemy)
    {
        // The caller gets the very list the handler fills: it grows as frames run, and clearing it
        // starts a new count without a second subscription.
        var hits = new List<(float, DamageSourceType, float)>();
        _Enemy.onDamageTaken += (_, s, d) => hits.Add((Time.time, s, d));
        return hits;
    }

    [Fact]
    public void A_burn_refreshed_by_its_source_keeps_its_tick_phase_and_another_source_ticks_on_its_own()
    {
        var e = Enemy();
        var hits = Listen(e);
        e.Burn(1, 2f, 10f);
        m_World.host.RunFrames(30);
        var before = hits.Where(h => h.source == DamageSourceType.EFFECT).ToList();
        // 30 frames are 0.5 s, so ticks 0.2 s apart land twice. A tick deals the damage per second
        // times 0.2: 10 gives 2, and 20 after the refresh gives 4.
        Assert.Equal(2, before.Count);
        Assert.All(before, h => Assert.Equal(2f, h.damage, 4));
        e.Burn(1, 2f, 20f);                         // new damage, duration from now, same ticks
        Assert.Equal(1, e.GetEffect<Effect_Burn>()!.InstanceCount);
        m_World.host.RunFrames(40);
        var after = hits.Skip(2).ToList();
        Assert.Equal(4f, after[0].damage, 4);
        // The gap across the refresh must equal the gap before it; a refresh that restarted the
        // tick timer would make it longer.
        float interval = before[1].time - before[0].time;
        Assert.Equal(interval, after[0].time - before[1].time, 3);
        // Lasts 2 s from the refresh, not from the first burn.
        m_World.host.RunFrames(60 * 2 - 40 - 5);
        Assert.True(e.HasBurn());
        m_World.host.RunFrames(10);
        Assert.False(e.HasBurn());

        hits.Clear();
        e.Burn(1, 2f, 10f);
        m_World.host.RunFrames(5);
        e.Burn(2, 2f, 10f);
        m_World.host.RunFrames(55);
        Assert.Equal(2, e.GetEffect<Effect_Burn>()!.InstanceCount);
        // The second source began 5 frames later and keeps that offset, so the first tick's moment
        // holds a single hit.
        Assert.Single(hits, h => h.time < hits[0].time + 0.001f);
        // In these 60 frames one source alone could tick 5 times at most, so 8 hits need both.
        Assert.True(hits.Count >= 8, "two sources tick twice as often");
    }

    [Fact]
    public void A_second_fear_from_its_source_does_not_restart_it()
    {
        var e = Enemy();
        e.Fear(1, 1f);
        m_World.host.RunFrames(30);
        // Frame 90 (1.5 s) is still inside the new duration and frame 102 (1.7 s) is past it. A
        // restart at frame 30 would have lasted until about frame 126, and the old duration would
        // have ended near frame 60.
        e.Fear(1, 1.6f);                      // ends 1.6 s after the first application
        m_World.host.RunFrames(60);
        Assert.True(e.HasFear());
        m_World.host.RunFrames(12);
        Assert.False(e.HasFear());
    }

    /// <summary>
    /// Divides by a base speed of 2, so it is right only for an enemy spawned with _Speed: 2f.
    /// </summary>
    static float SpeedFactor(EnemyRegular _Enemy) => _Enemy.GetStat(Constants.c_StatSpeed) / 2f;

    [Fact]
    public void The_strongest_running_slow_applies_and_slows_never_multiply()
    {
        var e = Enemy(_Speed: 2f);
        e.Slow(1, 1f, 0.5f);
        e.Slow(2, 2f, 0.8f);
        // Multiplied, the two slows would give 0.5 * 0.8 = 0.4. The agent's top speed follows the
        // stat: 2 * 0.5 = 1.
        Assert.Equal(0.5f, SpeedFactor(e), 4);
        Assert.Equal(1f, e.m_Entity!.maxSpeed, 4);
        m_World.host.RunFrames(70);                      // the 0.5 slow ended
        Assert.Equal(0.8f, SpeedFactor(e), 4);
        Assert.Equal(1.6f, e.m_Entity.maxSpeed, 4);
        m_World.host.RunFrames(60);                      // both ended
        Assert.Equal(1f, SpeedFactor(e), 4);
        Assert.False(e.GetLifeBar()!.HasEffect(Effect_Slow.c_Key));
    }

    [Fact]
    public void Freezes_and_fears_keep_a_record_each_so_they_multiply()
    {
        var e = Enemy(_Speed: 2f);
        e.Fear(1, 3f);
        e.Fear(2, 3f);
        // Each fear halves the speed, so two give 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, SpeedFactor(e), 4);
        e.Freeze(3, 0.5f);
        Assert.Equal(0f, SpeedFactor(e), 4);
        m_World.host.RunFrames(40);                      // the freeze ended; the fears stay
        Assert.False(e.HasFreeze());
        // The freeze's factor is 0, which can't be divided back out of a product. Getting 0.25
        // again shows that its own record was removed and the remaining ones still count.
        Assert.Equal(0.25f, SpeedFactor(e), 4);
        Assert.True(e.GetLifeBar()!.HasEffect(Effect_Fear.c_Key));
    }

    [Fact]
    public void An_effect_of_two_seconds_ends_on_the_first_frame_past_two_seconds()
    {
        var e = Enemy();
        float start = Time.time;
        e.Confuse(1, 2f);
        // Game time isn't negative here, so -1 stands for "not ended yet" in the wait below.
        float ended = -1f;
        e.GetEffect<Effect_Confuse>()!.onEffectEnded += () => ended = Time.time;
        m_World.Until(() => ended >= 0f, 200, "confuse ended");
        // The end is strict: a frame at exactly 2 s still has the effect, and the next one ends
        // it. The 1.01 leaves room for float error on top of one step.
        Assert.True(ended - start > 2f);
        Assert.True(ended - start <= 2f + Time.FixedStep * 1.01f);
    }

    [Fact]
    public void An_effect_whose_place_another_of_its_kind_took_still_ends_on_time()
    {
        var e = Enemy();
        float start = Time.time;
        e.Confuse(1, 2f);
        var first = e.GetEffect<Effect_Confuse>()!;
        float ended = -1f;
        first.onEffectEnded += () => ended = Time.time;
        // Asleep through its quiet time when the new one comes.
        m_World.Until(() => Time.time - start > 0.5f, 100, "half a second");
        // From here GetEffect returns the new object, so the first can be followed only through
        // the reference and the handler taken above. It must still wake by itself, 2 s after its
        // own start.
        e.AddEffect(StatusEffects.kinds.First(k => k.m_Type == typeof(Effect_Confuse)));
        Assert.NotSame(first, e.GetEffect<Effect_Confuse>());
        m_World.Until(() => ended >= 0f, 200, "the first confuse ended");
        Assert.True(ended - start > 2f);
        Assert.True(ended - start <= 2f + Time.FixedStep * 1.01f);
    }

    /// <summary>Starts (or refreshes) the source's instance of a kind that waits between its ends and ticks.</summary>
    static void Put(Enemy _Enemy, string _Kind, int _Source, float _Duration)
    {
        // A new kind needs a case both here and in Of, because both switches take an unknown name
        // as possession.
        switch (_Kind)
        {
            case "slow": _Enemy.Slow(_Source, _Duration, 0.5f); break;
            case "freeze": _Enemy.Freeze(_Source, _Duration); break;
            case "fear": _Enemy.Fear(_Source, _Duration); break;
            case "confuse": _Enemy.Confuse(_Source, _Duration); break;
            case "burn": _Enemy.Burn(_Source, _Duration, 10f); break;
            case "poison": _Enemy.Poison(_Source, _Duration, 10f); break;
            // No links and no damage, so possession adds nothing but its timing.
            default: _Enemy.Possess(_Source, _Duration, 0, 0f, 0f); break;
        }
    }

    static Effect Of(Enemy _Enemy, string _Kind) => _Kind switch
    {
        "slow" => _Enemy.GetEffect<Effect_Slow>()!,
        "freeze" => _Enemy.GetEffect<Effect_Freeze>()!,
        "fear" => _Enemy.GetEffect<Effect_Fear>()!,
        "confuse" => _Enemy.GetEffect<Effect_Confuse>()!,
        "burn" => _Enemy.GetEffect<Effect_Burn>()!,
        "poison" => _Enemy.GetEffect<Effect_Poison>()!,
        _ => _Enemy.GetEffect<Effect_Possession>()!,
    };

    [Theory]
    [InlineData("slow")]
    [InlineData("freeze")]
    [InlineData("fear")]
    [InlineData("confuse")]
    [InlineData("burn")]
    [InlineData("poison")]
    [InlineData("possession")]
    public void A_waiting_effect_ends_and_ticks_on_the_very_frames_a_walk_every_frame_would_find(string _Kind)
    {
        var e = Enemy();
        var hits = Listen(e);
        // The enemy already holds the effect object before anything has started it, so one
        // reference serves for the whole test.
        var effect = Of(e, _Kind);
        // Each source's start as the effect keeps it, and the frames an instance must end on: the first whose game
        // time is past its duration, as the walk computes it in floats.
        var starts = new Dictionary<int, (float start, float duration)>();
        void Start(int _Source, float _Duration)
        {
            Put(e, _Kind, _Source, _Duration);
            // What the instance keeps (a fear refreshed by its source keeps its start, with the new duration).
            var instance = effect.GetInstance(_Source)!;
            // Read back from the instance rather than from the clock, because a refreshed fear
            // keeps its old start and Time.time would give the wrong end.
            starts[_Source] = (instance.m_RuntimeParams!.m_TriggerTime, instance.Duration);
        }
        Start(1, 3f);
        m_World.host.RunFrames(20);
        Start(2, 1.5f);
        m_World.host.RunFrames(30);
        // At frame 50, source 1 gets 0.5 s. Most kinds count from now and end near frame 80; a
        // fear counts from frame 0, is already past its time, and must be gone on the next frame.
        // Source 2 runs from frame 20 to about frame 110.
        Start(1, 0.5f);                  // a refresh that ends the first source sooner than the quiet time worked out
        // NaN means no tick has been seen yet, so the gap check waits for the first one.
        float lastTick = float.NaN;
        bool ticks = _Kind is "burn" or "poison";
        // The limit of 240 frames keeps an effect that never ends from hanging the test; the count
        // check after the loop then fails.
        for (int frame = 0; frame < 60 * 4 && effect.InstanceCount > 0; frame++)
        {
            int effectHits = hits.Count(h => h.source == DamageSourceType.EFFECT);
            m_World.host.RunFrames(1);
            float now = Time.time;
            foreach (var (source, (start, duration)) in starts)
                Assert.Equal(!(duration < now - start), effect.GetInstance(source) is not null);
            if (!ticks) continue;
            // Each source ticks by itself: at least one tick on the frames past 0.2 s since a tick.
            int newHits = hits.Count(h => h.source == DamageSourceType.EFFECT) - effectHits;
            // Ticks of both sources share lastTick, so only the longest gap can be checked: a
            // second source can shorten it but not stretch it. Once the last instance is gone, no
            // tick is owed.
            if (newHits > 0) lastTick = now;
            else if (!float.IsNaN(lastTick) && effect.InstanceCount > 0) Assert.True(now - lastTick <= Constants.c_TickDuration + Time.FixedStep * 1.01f);
        }
        Assert.Equal(0, effect.InstanceCount);
        if (ticks) Assert.False(float.IsNaN(lastTick));

        // A new start after the quiet end runs again from its own start: 0.45 s, two ticks for a ticking kind.
        hits.Clear();
        // Ticks fall just past 0.2 s and 0.4 s, and the end at 0.45 s comes before a third. The
        // cleared list keeps earlier hits out of the count.
        Start(3, 0.45f);
        var (start3, _) = starts[3];
        m_World.Until(() => effect.InstanceCount == 0, 60, "the last start ended");
        Assert.True(Time.time - start3 > 0.45f && Time.time - start3 <= 0.45f + Time.FixedStep * 1.01f);
        if (ticks) Assert.Equal(2, hits.Count(h => h.source == DamageSourceType.EFFECT));
    }

    [Fact]
    public void Zero_durations_end_at_once_and_push_without_a_number_going_wrong()
    {
        var e = Enemy(new Vector3(0f, 6f, 0f));
        e.Knockback(1, 0f, 2f);
        e.Slow(2, 0f, 0.5f);
        m_World.host.RunFrames(2);
        var p = e.transform.position;
        // A push speed of 2 over a duration of 0 would be infinite, and infinity times zero is
        // NaN, which would then stay in the position.
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
        Assert.Equal(6f, p.Y, 3);           // it ends before its first push
        Assert.False(e.HasKnockback());
        Assert.False(e.HasSlow());
    }

    [Fact]
    public void A_knockback_stops_at_the_farthest_distance_and_several_add_up()
    {
        var e = Enemy(new Vector3(0f, 10f, 0f));
        // Lowered before the pushes. The first two add 1 + 0.5 to 10 and stay under it; the third
        // would reach 16.5 and is held at 12.
        e.GetEffect<Effect_Knockback>()!.m_MaxDistance = 12f;
        e.Knockback(1, 0.5f, 1f);
        e.Knockback(2, 0.5f, 0.5f);
        m_World.host.RunFrames(40);
        Assert.Equal(11.5f, e.transform.position.Y, 2);
        e.Knockback(3, 0.5f, 5f);
        m_World.host.RunFrames(40);
        Assert.Equal(12f, e.transform.position.Y, 3);
    }

    [Fact]
    public void Possession_keeps_the_larger_link_count_and_spreads_only_on_hero_and_burst_hits()
    {
        var e = Enemy(new Vector3(0f, 8f, 0f));
        var others = new[] { Enemy(new Vector3(1f, 8f, 0f)), Enemy(new Vector3(2f, 8f, 0f)), Enemy(new Vector3(3f, 8f, 0f)) };
        // The entry point takes a whole count; the effect itself rounds what it is given.
        e.GetEffect<Effect_Possession>()!.Play(1, new[] { 5f, 2.6f, 30f, 4f });
        Assert.Equal(3, e.GetEffect<Effect_Possession>()!.m_TargetCount);
        // A weaker play from the same source lowers neither value: the link count stays 3 (2.6
        // rounded) and the link damage stays 4.
        e.GetEffect<Effect_Possession>()!.Play(1, new[] { 5f, 1f, 30f, 2f });
        Assert.Equal(3, e.GetEffect<Effect_Possession>()!.m_TargetCount);
        Assert.Equal(4f, e.GetEffect<Effect_Possession>()!.m_SubDamage);

        // Chains parked in the pool are inactive and so aren't counted.
        int Chains() => Objects.FindObjectsOfType<VoodooDoll_Chain>().Count(ch => ch.isActiveAndEnabled);
        e.Burn(9, 1f, 10f);
        // 20 frames are about 0.33 s, enough for one burn tick, whose source is EFFECT.
        m_World.host.RunFrames(20);                        // a burn tick: no chain
        Assert.Equal(0, Chains());
        e.TakeDamage(DamageSourceType.ALLY, 5f, false);    // the hero: one chain to each other enemy
        Assert.Equal(3, Chains());
        var hurt = others.Select(Listen).ToArray();
        m_World.host.RunFrames(60);
        // Each chain hits its first enemy, then jumps on to unchained ones: three chains of up to 3 links.
        Assert.All(hurt, h => Assert.Contains(h, x => x.source == DamageSourceType.ENEMY && x.damage == 4f));
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void A_chain_never_returns_to_an_enemy_it_hit_and_stops_without_candidates()
    {
        var a = Enemy(new Vector3(0f, 8f, 0f));
        var b = Enemy(new Vector3(2f, 8f, 0f));
        var c = Enemy(new Vector3(3f, 8f, 0f));
        var d = Enemy(new Vector3(-5f, 8f, 0f));
        var hits = new[] { b, c, d, a }.Select(Listen).ToArray();
        var go = Pools.Spawn(VoodooDoll_Chain.c_Template, Vector3.Zero)!;
        var chain = go.GetComponent<VoodooDoll_Chain>()!;
        // Ten links are allowed but only three enemies can be hit. From b at 2 the nearest is c at
        // 3. From c, a is 3 away and d is 8 away, yet the chain goes to d because a is where it
        // started.
        chain.Play(a, b, 3f, 10);
        m_World.host.RunFrames(120);
        Assert.Single(hits[0]);   // b
        Assert.Single(hits[1]);   // c, nearest to b
        Assert.Single(hits[2]);   // d, the last one left
        Assert.Empty(hits[3]);             // never back to a
        Assert.True(Pools.IsParked(go));
    }

    /// <summary>
    /// What an enemy answers about each kind of its effects is what the effect itself holds, through two sources that
    /// start and end apart, a start again after the end, and the death that stops them all at once.
    /// </summary>
    [Fact]
    public void An_enemy_knows_which_of_its_effects_run_as_their_instances_start_and_end()
    {
        var e = Enemy();
        void Agree()
        {
            // Kinds for which the enemy holds no effect give null and are passed over.
            foreach (var k in StatusEffects.kinds)
                if (e.GetEffect(k) is { } each) Assert.True(each.IsActive() == e.HasEffect(k), k.name);
        }
        foreach (var kind in StatusEffects.kinds)
        {
            var effect = e.GetEffect(kind);
            if (effect is null) continue;
            Assert.False(e.HasEffect(kind), kind.name);
            // A copy, because p[0], the duration, is changed below and the kind's example is used
            // again further down.
            var p = kind.example.ToArray();
            // The second round starts the same sources again after they have ended, so a flag left
            // over from the first would show.
            for (int round = 0; round < 2; round++)
            {
                p[0] = 0.3f;
                e.PlayEffect(kind, 1, p);
                Assert.True(e.HasEffect(kind), kind.name);
                m_World.host.RunFrames(3);
                p[0] = 0.5f;
                // Source 1 ends near frame 18 and source 2 near frame 33, so for a while one
                // instance keeps the effect active alone.
                e.PlayEffect(kind, 2, p);
                for (int frame = 0; frame < 120 && effect.IsActive(); frame++)
                {
                    m_World.host.RunFrames(1);
                    Agree();
                }
                Assert.False(e.HasEffect(kind), kind.name);
            }
        }
        foreach (var kind in StatusEffects.kinds) e.PlayEffect(kind, 3, kind.example);
        Agree();
        Assert.True(e.HasAnyEffect());
        e.Die();
        Agree();
        foreach (var kind in StatusEffects.kinds) Assert.False(e.HasEffect(kind), kind.name);
    }

    [Fact]
    public void Death_stops_every_effect_without_its_end_event_so_a_dying_confused_enemy_is_not_slowed()
    {
        var e = Enemy();
        // With this feature a confusion that ends leaves a slow of 2 s at 0.5, so an end event
        // raised by death would show up as a slow.
        m_World.enemies.EnableFeature(EnemyManager.c_FeatureConfuseEndsWithSlow, new[] { 2f, 0.5f });
        int ended = 0;
        e.GetEffect<Effect_Confuse>()!.onEffectEnded += () => ended++;
        e.Confuse(1, 1f);
        e.Burn(2, 5f, 10f);
        e.Slow(3, 5f, 0.5f);
        e.Die();
        Assert.False(e.HasConfuse() || e.HasBurn() || e.HasSlow());
        // A few frames more, to catch an end event or a slow that comes late.
        m_World.host.RunFrames(5);
        Assert.Equal(0, ended);
        Assert.False(e.HasSlow());
        Assert.Null(e.GetEffect<Effect_Burn>()!.m_BurnFXInstance);
    }

    [Fact]
    public void A_confusion_running_out_leaves_the_managers_slow()
    {
        var e = Enemy(_Speed: 2f);
        m_World.enemies.EnableFeature(EnemyManager.c_FeatureConfuseEndsWithSlow, new[] { 2f, 0.5f });
        e.Confuse(1, 0.5f);
        // The confusion ends at about frame 30, and the manager's 2 s slow is still running at
        // frame 40. The test itself applies no slow, so the one found comes from the feature.
        m_World.host.RunFrames(40);
        Assert.False(e.HasConfuse());
        Assert.True(e.HasSlow());
        Assert.Equal(0.5f, SpeedFactor(e), 4);
    }

    [Fact]
    public void A_possession_burst_at_its_end_hurts_its_enemy_once()
    {
        var e = Enemy();
        var hits = Listen(e);
        e.Possess(1, 0.5f, 1, 25f, 2f);
        e.Possess(2, 0.2f, 1, 40f, 2f);    // not the last to end: no burst
        m_World.host.RunFrames(40);
        // Only the last instance to end bursts, with its own damage: 25 from source 1, neither the
        // 40 of the one that ended at 0.2 s nor the sum of both.
        Assert.Equal(new[] { 25f }, hits.Where(h => h.source == DamageSourceType.MISC).Select(h => h.damage));
        Assert.False(e.HasPossession());
    }
}
