/*
 * Runs a block in a small simulated battle and checks when it fires, whom its bullets go to, how
 * it glows and what its spikes do. A test boots a level first, since the hero, the enemies and the
 * running of frames come from that world, then builds a block with Volley and sets it off through
 * Trigger. The test block overrides Fire to count firings at once and to log bullets as they
 * leave, so bullet checks come after frames have been run. xUnit builds a new instance of the
 * class for each case, so no world is shared between them.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Battle;

/// <summary>A block that fires a volley of its "BulletCount" and notes each bullet: when, at whom.</summary>
public sealed class VolleyBlock : Block
{
    /// <summary>
    /// Times are absolute game time, so a test subtracts the moment of its trigger before comparing
    /// them.
    /// </summary>
    public readonly List<(float time, Enemy target)> sent = new();
    public int fired;
    public override void Fire(Ally _Ally)
    {
        fired++;
        // The callback logs a bullet when it leaves, with the target that FireBullets picked.
        // MathF.Round takes a half to the even neighbour, so a count of 2.5 would send 2.
        FireBullets(_Ally, (int)MathF.Round(GetStat(Constants.c_StatBulletCount)), (_, e) => sent.Add((Time.time, e)));
    }
}

public class BlockTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    static BlockTests()
    {
        // A static constructor runs once, before the first instance, so the name is registered a
        // single time however many cases run.
        Templates.Register("Test_VolleyBlock", go => BlockArt.Dress(go.AddComponent<VolleyBlock>()));
    }

    VolleyBlock Volley(float _TriggerCount = 1f, float _Bullets = 1f, Vector3? _At = null)
    {
        // Assigned inside the callback below, which has to run before Create returns for the next
        // lines to work.
        VolleyBlock b = null!;
        Objects.Create("Block", null, go => { b = go.AddComponent<VolleyBlock>(); BlockArt.Dress(b); });
        // OVERRIDE sets the stat to the number given, so the expected firings don't depend on the
        // block's own base values.
        b.ApplyStatModifier(Constants.c_StatTriggerCount, _TriggerCount, ModifierType.OVERRIDE);
        b.ApplyStatModifier(Constants.c_StatBulletCount, _Bullets, ModifierType.OVERRIDE);
        b.transform.position = _At ?? Vector3.Zero;
        return b;
    }

    /// <summary>
    /// Halves go to the even neighbour, 2.5 down to 2 but 3.5 up to 4. The gauge is the triggers
    /// since the last firing over the rounded count: 7 triggers at 4 fire once and leave 3, so 3 /
    /// 4 = 0.75.
    /// </summary>
    [Theory]
    // "TriggerCount", triggers, firings, gauge after
    [InlineData(2.5f, 4, 2, 0f)]       // rounds to 2: every 2nd
    [InlineData(3.5f, 7, 1, 0.75f)]    // rounds to 4: every 4th
    [InlineData(3f, 2, 0, 2f / 3f)]
    [InlineData(1f, 3, 3, 0f)]
    [InlineData(0.4f, 3, 3, 0f)]       // 1 or less: every trigger
    public void A_block_fires_on_every_rounded_trigger_count_th_trigger_in_fights(float _Count, int _Triggers, int _Fired, float _Gauge)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var hero = m_World.Hero();
        var b = Volley(_Count);
        for (int i = 0; i < _Triggers; i++) b.Trigger(hero, true, Color.White);
        Assert.Equal(_Fired, b.fired);
        Assert.Equal(_Gauge, b.m_FillImage!.fillAmount, 4);
    }

    [Fact]
    public void Outside_fights_a_trigger_only_pulses_and_glows_and_a_placement_clears_the_count()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var hero = m_World.Hero();
        var b = Volley(3f);
        b.Trigger(hero, false, new Color(1f, 0.8f, 0.2f));
        Assert.Equal(0, b.m_TriggerAmount);
        Assert.True(b.IsGlowing());
        // The glow takes the trigger's colour at once but starts at alpha 0.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 0f), b.m_Glow!.color);
        m_World.host.RunFrames(3);
        Assert.True(b.transform.localScale.X > 1f);
        m_World.host.RunFrames(60);
        Assert.False(b.IsGlowing());
        Assert.False(b.m_Glow.gameObject.activeSelf);
        Assert.Equal(1f, b.transform.localScale.X, 4);

        b.Trigger(hero, true, Color.White);
        b.Trigger(hero, true, Color.White);
        m_World.Fight();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        Assert.Equal(0, b.m_TriggerAmount);
        Assert.Equal(0f, b.m_FillImage!.fillAmount);
        // Two triggers were counted before the placement, so without the reset this third one
        // would reach 3 and fire.
        b.Trigger(hero, true, Color.White);
        Assert.Equal(0, b.fired);
    }

    [Fact]
    public void A_volley_goes_round_the_live_enemies_nearest_first_a_bullet_every_75_ms()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var hero = m_World.Hero();
        // Standing enemies keep their distances, 4 for far and 1 for near, so the order holds for
        // the whole volley. The far one is spawned first so that spawn order can't pass for
        // nearest first.
        var kind = BattleWorld.Kind(speed: 0f);
        var far = m_World.Spawn(kind, new Vector3(0f, 9f, 0f));
        var near = m_World.Spawn(kind, new Vector3(0f, 6f, 0f));
        var b = Volley(1f, 5f, new Vector3(0f, 5f, 0f));
        float start = Time.time;
        b.Trigger(hero, true, Color.White);
        m_World.host.RunFrames(40);
        Assert.Equal(new Enemy[] { near, far, near, far, near }, b.sent.Select(s => s.target));
        // Bullet i is due at i * 0.075 s but can leave only on a frame, so it may be up to one
        // step late; the 0.001 allows for float error.
        for (int i = 0; i < 5; i++) Assert.InRange(b.sent[i].time - start, i * 0.075f - 0.001f, i * 0.075f + Time.FixedStep + 0.001f);
        Assert.Equal(0, b.VolleyCount);

        // One that died since the volley began is passed over: the first bullet left before it died.
        b.sent.Clear();
        b.Trigger(hero, true, Color.White);
        near.Die();
        m_World.host.RunFrames(40);
        Assert.Equal(new Enemy[] { near, far, far, far, far }, b.sent.Select(s => s.target));
    }

    [Fact]
    public void A_volley_with_no_enemy_sends_nothing()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var hero = m_World.Hero();
        var b = Volley(1f, 5f);
        b.Trigger(hero, true, Color.White);
        Assert.Equal(1, b.fired);
        Assert.Equal(0, b.VolleyCount);
        Assert.Empty(b.sent);
    }

    [Fact]
    public void The_next_target_skips_dead_entries_for_at_most_one_turn()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var kind = BattleWorld.Kind(speed: 0f);
        var a = m_World.Spawn(kind, new Vector3(0f, 6f, 0f));
        var b = m_World.Spawn(kind, new Vector3(0f, 7f, 0f));
        var c = m_World.Spawn(kind, new Vector3(0f, 8f, 0f));
        var list = new List<EnemyHandle> { new(a), new(b), new(c) };
        b.Die();
        // Starts on the dead entry: the search passes it, returns c at 2 and moves the index on to
        // 3, which wraps to 0.
        int index = 1;
        Assert.Same(c, Block.FindNextTargetableEnemy(list, ref index));
        Assert.Equal(0, index);
        Assert.Same(a, Block.FindNextTargetableEnemy(list, ref index));
        a.Die();
        c.Die();
        // With no one alive, the search looks at 2, 0 and 1, then gives up with the index where it
        // began.
        index = 2;
        Assert.Null(Block.FindNextTargetableEnemy(list, ref index));
        Assert.Equal(2, index);
    }

    [Fact]
    public void Spikes_show_with_their_feature_and_hurt_an_enemy_walking_into_the_block()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        m_World.Hero(20f);
        var b = Volley(1f, 1f, new Vector3(0f, 6f, 0f));
        var e = m_World.Spawn(BattleWorld.Kind(speed: 2f), new Vector3(0f, 9f, 0f));
        var hits = new List<(DamageSourceType, float)>();
        e.onDamageTaken += (_, s, d) => hits.Add((s, d));
        m_World.host.RunFrames(60);
        Assert.Empty(hits);                                     // no spikes: walking through does nothing
        b.EnableFeature(Block.c_FeatureBlockSpike, new[] { 0.5f });
        Assert.True(b.m_SpikeContainer!.activeSelf);
        // Back above the block, so that it walks in again with the spikes out. The expected 10 is
        // the feature's 0.5 times the hero's 20.
        e.Teleport(new Vector3(0f, 8f, 0f));
        m_World.Until(() => hits.Count > 0, 120, "a spike hit");
        Assert.Equal((DamageSourceType.MISC, 10f), hits[0]);
        b.DisableFeature(Block.c_FeatureBlockSpike);
        Assert.False(b.m_SpikeContainer.activeSelf);
    }
}
