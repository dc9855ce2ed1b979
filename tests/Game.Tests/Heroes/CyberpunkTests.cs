/*
 * Tests the Cyberpunk hero's lightning: when a strike comes, how many bolts it sends and to whom,
 * how a bolt forks, and what a pause or the death of its target does to it. Each test calls Boot
 * first, which builds the world and overrides the hero's stats, then places still enemies and
 * either waits for the hero's own strike or calls Strike itself. Bolts are looked up among the
 * live damagers while they last, and the damage is read from the enemies after enough frames have
 * run.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class CyberpunkTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Overrides the stats a strike works from, so the expected numbers don't hang on the hero's
    /// data. Damage is 10, and the default cooldown of 100 seconds outlasts the frames the tests
    /// run, so with it the bolts come from the test's own Strike call.
    /// </summary>
    Ally_Cyberpunk Boot(float _Cooldown = 100f, float _Targets = 1f, float _SubTargets = 0f, float _SubRange = 4f, float _SubFactor = 0.5f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var hero = m_World.Hero<Ally_Cyberpunk>("Cyberpunk", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatCooldown, _Cooldown, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatTargetCount, _Targets, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatSubTargetCount, _SubTargets, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatSubRange, _SubRange, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatSubDamageFactor, _SubFactor, ModifierType.OVERRIDE);
        return hero;
    }

    [Fact]
    public void A_strike_comes_only_once_the_elapsed_time_exceeds_the_cooldown_and_restarts_it_even_with_no_enemy()
    {
        var hero = Boot(_Cooldown: 0.25f);
        var steps = new Wendhold.Engine.Testing.SceneSteps(m_World.host);
        float start = 0f;
        // The strike must lie more than 0.25 s after the start while the frame before it does not,
        // which pins it to the first frame past the cooldown. The small tolerance takes up float
        // rounding.
        steps.Step("the wave starts, no enemy on the field", () => { hero.OnWaveStarted(); start = Time.time; })
            .Until("a strike, with nothing to strike", () => hero.m_LastLightningTime > start, 60)
            .Assert("it came in the first frame past the cooldown",
                () => hero.m_LastLightningTime - start > 0.25f && hero.m_LastLightningTime - Time.deltaTime - start <= 0.25f + 1e-6f)
            .Equal("no bolt", 0, () => HeroWorld.Live<CombatDamager_Lightning>().Count);

        // Paused, the clock stands: an elapsed time exactly equal to the cooldown strikes nothing.
        hero.ApplyStatModifier(Ally_Cyberpunk.c_StatCooldown, 100f, ModifierType.OVERRIDE);
        // The enemy comes only once the cooldown is back at 100, so nothing strikes it before the
        // pause.
        m_World.Still(new Vector3(0f, -4f, 0f));
        steps.Step("pause with the cooldown exactly elapsed", () =>
            {
                m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
                hero.m_LastLightningTime = Time.time - 3f;
                // The cooldown is taken from the subtraction itself and not written as 3, since
                // float rounding could make the two differ. With the clock standing they stay
                // equal, and the later 2.99 is just enough to let a strike through.
                hero.ApplyStatModifier(Ally_Cyberpunk.c_StatCooldown, Time.time - hero.m_LastLightningTime, ModifierType.OVERRIDE);
            })
            .Frames("a few paused frames", 5)
            .Equal("no strike at elapsed = cooldown", 0, () => HeroWorld.Live<CombatDamager_Lightning>().Count)
            .Step("a hair shorter cooldown", () => hero.ApplyStatModifier(Ally_Cyberpunk.c_StatCooldown, 2.99f, ModifierType.OVERRIDE))
            .Frames("one frame", 1)
            .Equal("one bolt", 1, () => HeroWorld.Live<CombatDamager_Lightning>().Count);
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives 2 bolts, 3.5 gives 4. A count above the enemies
    /// present is cut to them, so 3 with two enemies gives 2.
    /// </summary>
    [Theory]
    // "TargetCount", enemies on the field, bolts
    [InlineData(3f, 2, 2)]
    [InlineData(2.5f, 5, 2)]
    [InlineData(3.5f, 5, 4)]
    [InlineData(0f, 3, 0)]
    public void A_strike_sends_one_bolt_to_each_of_the_rounded_target_count_nearest_enemies(float _Targets, int _Enemies, int _Bolts)
    {
        var hero = Boot(_Targets: _Targets);
        var enemies = new List<EnemyRegular>();
        // The hero stands at y = -8 and the enemies go up from -6 in steps of 1.5, so a lower
        // index is nearer and the first _Bolts of them are the ones hurt.
        for (int i = 0; i < _Enemies; i++) enemies.Add(m_World.Still(new Vector3(0f, -6f + i * 1.5f, 0f)));
        hero.OnWaveStarted();
        hero.Strike();
        var bolts = HeroWorld.Live<CombatDamager_Lightning>();
        Assert.Equal(_Bolts, bolts.Count);
        m_World.host.RunFrames(20);
        // The nearest ones, each once, each hurt by "Damage".
        for (int i = 0; i < _Enemies; i++) Assert.Equal(i < _Bolts ? 10f : 0f, enemies[i].Lost(), 3);
    }

    [Fact]
    public void Sub_bolts_fork_to_enemies_round_the_target_never_to_the_bolts_own_target_but_to_other_bolts_targets()
    {
        // From the hero, a is 3 away, b about 3.16 and c 4.5, so the two bolts take a and b. Those
        // three lie within 1.81 of each other, inside the sub range of 3, while far is more than 7
        // from them.
        var hero = Boot(_Targets: 2f, _SubTargets: 5f, _SubRange: 3f, _SubFactor: 0.5f);
        var a = m_World.Still(new Vector3(0f, -5f, 0f));
        var b = m_World.Still(new Vector3(1f, -5f, 0f));
        var c = m_World.Still(new Vector3(0f, -3.5f, 0f));
        var far = m_World.Still(new Vector3(0f, 4f, 0f));
        hero.OnWaveStarted();
        hero.Strike();
        var subs = new List<CombatDamager_SubLightning>();
        m_World.host.RunUntil(() =>
        {
            // Sub-bolts are gathered frame by frame, as one may be gone before the last bolt ends;
            // Contains keeps each from being counted twice.
            foreach (var s in HeroWorld.Live<CombatDamager_SubLightning>()) if (!subs.Contains(s)) subs.Add(s);
            return HeroWorld.Live<CombatDamager_Lightning>().Count == 0;
        }, 120);
        // The bolts hit a and b (the nearest two); a's forks go to b and c, b's to a and c: one jump deep.
        Assert.Equal(4, subs.Count);
        m_World.host.RunFrames(30);
        Assert.Equal(10f + 5f, a.Lost(), 3);
        Assert.Equal(10f + 5f, b.Lost(), 3);
        Assert.Equal(5f + 5f, c.Lost(), 3);
        Assert.Equal(0f, far.Lost());
    }

    [Fact]
    public void A_target_that_dies_while_its_bolt_grows_takes_nothing_but_the_bolt_still_lands_and_forks_from_there()
    {
        var hero = Boot(_Targets: 1f, _SubTargets: 1f, _SubRange: 3f);
        var target = m_World.Still(new Vector3(0f, -5f, 0f));
        var near = m_World.Still(new Vector3(1.5f, -5f, 0f));
        hero.OnWaveStarted();
        hero.Strike();
        var bolt = HeroWorld.Live<CombatDamager_Lightning>().Single();
        m_World.host.RunFrames(2);
        // The death falls after two frames, before the bolt has struck, so the fork can only start
        // from where the target was. The neighbour 1.5 away then takes 10 x 0.5 = 5.
        target.Die();
        m_World.host.RunUntil(() => bolt.HasStruck(), 60);
        Assert.NotNull(bolt.m_HitFXInstance);
        Assert.Single(HeroWorld.Live<CombatDamager_SubLightning>());
        m_World.host.RunFrames(30);
        Assert.Equal(5f, near.Lost(), 3);
        Assert.True(Pools.IsParked(bolt.gameObject));
    }

    [Fact]
    public void Without_sub_targets_or_anyone_in_range_a_bolt_does_not_fork_and_a_pause_freezes_it_whole()
    {
        // Three sub-targets are allowed, but the other enemy stands 3 away and the range is 1, so
        // no fork is expected.
        var hero = Boot(_Targets: 1f, _SubTargets: 3f, _SubRange: 1f);
        var target = m_World.Still(new Vector3(0f, -5f, 0f));
        m_World.Still(new Vector3(3f, -5f, 0f));
        hero.OnWaveStarted();
        hero.Strike();
        var bolt = HeroWorld.Live<CombatDamager_Lightning>().Single();
        m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        // The pause lasts as many frames as the bolt is later given to strike in, so a bolt that
        // ignored it would show. Its line points must stay finite while the time stands still.
        m_World.host.RunFrames(60);
        Assert.False(bolt.HasStruck());
        Assert.All(bolt.m_LineRenderer!.m_Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        m_World.gm.ResumeGame(GameManager.PauseReason.PAUSE_MENU);
        m_World.host.RunUntil(() => bolt.HasStruck(), 60);
        Assert.Empty(HeroWorld.Live<CombatDamager_SubLightning>());
        Assert.Equal(10f, target.Lost(), 3);
    }
}
