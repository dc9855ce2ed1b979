/*
 * Plays one wave of three enemies against a base of 200 life, as a chain of named steps run on the
 * world's host. Each Until waits, up to a limit, for the fight to reach a state, and the steps
 * after it build on that state, so their order matters. The hero's laps set off the two blocks,
 * and a handler on a static event counts the firings for the chain to wait on.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests.Battle;

/// <summary>A wave against the base, played frame by frame in named steps: a hero running laps, two blocks on the track.</summary>
public class WaveSceneTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_wave_walks_in_hurts_the_base_meets_the_blocks_and_ends_on_its_last_death()
    {
        var w = m_World;
        // With 6 damage a hit, the base falls below 200 on the first hit. The later check for life
        // above 200 - 6 * 20 = 80 leaves room for the loss of twenty hits.
        w.Boot(BattleWorld.Level(BattleWorld.Kind(life: 40f, speed: 3f, range: 2.3f, cooldown: 0.8f, damage: 6f), 3), _BaseLife: 200f);
        var mainBase = w.mainBase!;
        var hero = w.Hero(12f);
        var heal = w.Block<Block_Heal>("Heal", 1);
        var dash = w.Block<Block_Dash>("Dash", 4);
        heal.ApplyStatModifier(Constants.c_StatTriggerCount, 1f, ModifierType.OVERRIDE);
        dash.ApplyStatModifier(Constants.c_StatTriggerCount, 1f, ModifierType.OVERRIDE);
        hero.Play(w.level!.m_NodePath);
        int fired = 0;
        Block.OnBlockActivated onFired = _ => fired++;
        // The event is static and would keep this handler after the test, so the finally block
        // takes it off even when a step throws.
        Block.onBlockActivated += onFired;
        try
        {
            new SceneSteps(w.host)
                .Step("fight", w.Fight)
                .Until("the wave spawned", () => w.enemies.m_Enemies.Count == 3, 60 * 12, () => w.enemies.m_Enemies.Count + " enemies")
                .Until("an enemy reached its range", () => w.Playing().Any(e => e.m_State == EnemyRegular.State.ATTACK), 60 * 10)
                .Until("the base took a hit", () => mainBase.GetStat(Constants.c_StatLife) < 200f, 60 * 4,
                    () => mainBase.GetStat(Constants.c_StatLife).ToString())
                .Until("the blocks fired as the hero passed", () => fired >= 2, 60 * 15, () => fired + " firings")
                .Assert("the dash sped the hero up", () => hero.m_TempStats is not null && hero.m_TempStats.ContainsKey(Constants.c_StatSpeed))
                .Assert("the heal brought life back", () => mainBase.GetStat(Constants.c_StatLife) > 200f - 6f * 20f)
                .Until("every enemy walked in", () => w.Playing().Count == 3, 60)
                .Step("the hero strikes every enemy down", () =>
                {
                    // A strike of 1000 against 40 life kills at once, so the wave's end depends on
                    // no further fighting.
                    foreach (var e in w.enemies.GetEnemies()) hero.MakeDamage(e, 1000f, false);
                })
                .Until("the wave is cleared", () => w.mode.m_Cleared.Count == 1, 60, () => string.Join(",", w.mode.m_Cleared))
                .Assert("every enemy is gone from the registry", () => w.enemies.m_Enemies.Count == 0)
                .Frames("the dead shrink away", 90)
                .Assert("and their objects are destroyed", () => Objects.FindObjectsOfType<EnemyRegular>().Length == 0);
        }
        finally { Block.onBlockActivated -= onFired; }
    }
}
