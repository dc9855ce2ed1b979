/*
 * Tests what two heroes' main bases do once their effect is enabled: the Dandy's fires a bullet at
 * a lap end, the Necromancer's raises spectres by counting kills. Each test boots a world without
 * a base, adds the hero, and only then makes the base through Base. The events reach the base
 * either from a real lap or by calling its handler directly, and the outcome is read from the live
 * bullets and spectres.
 */
using System.Numerics;
using Wendhold.Engine;

using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>The Dandy's and the Necromancer's main bases.</summary>
public class DandyNecromancerBaseTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// With no speed and a million life the enemies stay where they are put, so the distances
    /// chosen in the tests hold.
    /// </summary>
    static readonly EnemyData Still = BattleWorld.Kind(life: 1e6f, speed: 0f, range: 0.1f);

    /// <summary>
    /// Makes the base at the origin and lets one frame pass before its life is set to 200 and it
    /// starts to play. The world must be booted without a base of its own.
    /// </summary>
    T Base<T>(string _Template) where T : MainBase
    {
        var b = Objects.Instantiate(_Template, Vector3.Zero)!.GetComponent<T>()!;
        m_World.host.RunFrames(1);
        b.ApplyStatModifier(Constants.c_StatBaseLife, 200f, ModifierType.OVERRIDE);
        b.ApplyStatModifier(Constants.c_StatTotalLife, 200f, ModifierType.OVERRIDE);
        b.Play();
        return b;
    }

    [Fact]
    public void The_dandy_base_fires_a_curse_bullet_at_each_lap_end_only_with_its_effect_on_and_an_enemy_about()
    {
        m_World.Boot(BattleWorld.Level(Still, 1), _WithBase: false);
        var hero = m_World.Hero<Ally_Dandy>("Dandy", Vector3.Zero);
        hero.ApplyStatModifier(Constants.c_StatSpeed, 25f, ModifierType.OVERRIDE);
        var dandyBase = Base<MainBase_Dandy>("MainBase_Dandy");
        Assert.Same(hero, dandyBase.m_Ally);
        int laps = 0;
        hero.SubscribeOnLapEnd(() => laps++);
        hero.Play(m_World.level!.m_NodePath);

        // Bullets fired: every frame that finds more flying than the frame before.
        int fired = 0, flying = 0;
        int Bullets() => fired;
        // Adds only the rise since the last look: going from 0 to 1 flying counts one shot,
        // falling back to 0 counts none. It also runs at each lap end, besides once per frame
        // checked.
        void Watch()
        {
            int now = HeroWorld.Live<CombatDamager_CurseBullet>().Count(b => b.IsFlying());
            if (now > flying) fired += now - flying;
            flying = now;
        }
        hero.SubscribeOnLapEnd(Watch);
        m_World.Until(() => { Watch(); return laps == 1; }, 2000, "a lap without the effect");
        Assert.Equal(0, Bullets());
        dandyBase.EnableBaseEffect();
        m_World.Until(() => { Watch(); return laps == 2; }, 2000, "a lap with no enemy");
        Assert.Equal(0, Bullets());

        // Two enemies are about, yet laps 3 and 4 must give 2 bullets and not 4: one for each lap
        // end.
        var near = m_World.Spawn(Still, new Vector3(0f, 4f, 0f));
        m_World.Spawn(Still, new Vector3(0f, 9f, 0f));
        m_World.Until(() => { Watch(); return laps == 4; }, 3000, "two laps with enemies");
        Assert.Equal(2, Bullets());
        Assert.Equal("Shot", dandyBase.m_Animator!.currentClipName);
        _ = near;
    }

    [Fact]
    public void The_dandy_bullet_goes_from_the_origin_to_the_enemy_nearest_it()
    {
        m_World.Boot(BattleWorld.Level(Still, 1), _WithBase: false);
        var hero = m_World.Hero<Ally_Dandy>("Dandy", new Vector3(0f, 12f, 0f));
        var dandyBase = Base<MainBase_Dandy>("MainBase_Dandy");
        dandyBase.EnableBaseEffect();
        // This one is 1 from the hero but 11 from the origin; the other is 5 from the origin and
        // about 13 from the hero. The choice therefore shows which point the distance is measured
        // from.
        var far = m_World.Spawn(Still, new Vector3(0f, 11f, 0f));      // nearest the hero, not the base
        var near = m_World.Spawn(Still, new Vector3(5f, 0f, 0f));
        dandyBase.OnLapEnd();
        var bullet = HeroWorld.Live<CombatDamager_CurseBullet>().Single();
        Assert.Equal(Vector3.Zero, bullet.transform.position);
        m_World.host.RunFrames(5);
        // Movement along x with y near 0 means the bullet heads for the enemy at (5, 0); the other
        // one would draw it up the y axis.
        Assert.True(bullet.transform.position.X > 0.5f && MathF.Abs(bullet.transform.position.Y) < 1e-3f);
        _ = far;
        _ = near;
    }

    [Fact]
    public void The_necromancer_base_raises_a_spectre_at_2_5_at_the_15th_30th_and_45th_kills()
    {
        m_World.Boot(BattleWorld.Level(Still, 1), _WithBase: false);
        var hero = m_World.Hero<Ally_Necromancer>("Necromancer", Vector3.Zero);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 0f, ModifierType.OVERRIDE);
        var necroBase = Base<MainBase_Necromancer>("MainBase_Necromancer");
        var e = m_World.Spawn(Still, new Vector3(0f, 9f, 0f));
        int Spectres() => HeroWorld.Live<Ally_Pet_NecromancerSpectre>().Count;
        // The same living enemy is passed each time, as the calls are what is counted. These 20
        // must leave no trace: if they counted, the first spectre would come at the 10th kill
        // below, not the 15th.
        for (int i = 0; i < 20; i++) necroBase.OnEnemyDead(e);
        Assert.Equal(0, Spectres());                                     // the effect is off
        necroBase.EnableBaseEffect();
        var at = new List<int>();
        for (int kill = 1; kill <= 45; kill++)
        {
            int before = Spectres();
            necroBase.OnEnemyDead(e);
            if (Spectres() > before) at.Add(kill);
        }
        Assert.Equal(new[] { 15, 30, 45 }, at);
        Assert.All(HeroWorld.Live<Ally_Pet_NecromancerSpectre>(), s => Assert.Equal(2.5f, s.transform.position.Length(), 3));
        necroBase.Die();
        // Thirty more kills would pass the 60th and the 75th, so a base still counting would raise
        // two more.
        for (int i = 0; i < 30; i++) necroBase.OnEnemyDead(e);
        Assert.Equal(3, Spectres());                                     // a fallen base counts no more
    }
}
