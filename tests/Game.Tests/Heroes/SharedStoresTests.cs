using Wendhold.Engine;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// What the enemies of a level share as the heroes' abilities hit them (the effects' running records, the tables of
/// temporary stats) is made ahead as the level starts, for its most crowded wave, and the hits take it from there.
/// </summary>
public class SharedStoresTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    public static TheoryData<string, Type> Hits() => new()
    {
        { "Knight", typeof(Effect_Knockback) },  // the stomp knocks back every enemy on the field
        { "Mage", typeof(Effect_Freeze) },       // the freeze bolt, which slows to a stop through a temporary stat
        { "Necromancer", typeof(Effect_Fear) },  // the spectres' fear, a temporary stat too
    };

    // Records of the kind running on the field's enemies: with the store's free ones, all there are of it.
    static int Running(Type _Kind)
    {
        int running = 0;
        foreach (var enemy in EnemyManager.Instance!.m_Enemies)
            if (enemy.exists)
                foreach (var effect in enemy.gameObject.GetComponentsInChildren<Effect>(true))
                    if (effect.GetType() == _Kind) running += effect.InstanceCount;
        return running;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_heros_first_hits_take_the_records_and_tables_made_as_the_level_started(string _Hero, Type _Kind)
    {
        int crowd = 0, free = 0, tables = 0;
        var steps = m_World.Steps(frames: 3);
        steps.Step("the fight scene's director takes the game", () =>
                new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("the level starts", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT, 600)
            .Step("note what the start left free", () =>
            {
                crowd = EnemyManager.Instance!.CrowdAhead;
                free = Effect.FreeCount(_Kind);
                tables = GameSystem.TablesMadeOnDemand;
            })
            .Assert("records free for the most crowded wave, none running yet", () => crowd > 0 && free >= crowd && Running(_Kind) == 0,
                () => free + " free for " + crowd + ", " + Running(_Kind) + " running")
            .Until("the effect holds an enemy", () => Running(_Kind) > 0
                || FSMManager.Instance!.CurrentPhase is GamePhase.SUCCESS or GamePhase.FAILURE, 60 * 180)
            .Assert("it did, with records from the store", () => FSMManager.Instance!.CurrentPhase is not (GamePhase.SUCCESS or GamePhase.FAILURE)
                && Effect.FreeCount(_Kind) < free)
            .Frames("a few seconds more of the fight", 60 * 5)
            .Equal("no record and no table made since", (free, tables),
                () => (Effect.FreeCount(_Kind) + Running(_Kind), GameSystem.TablesMadeOnDemand));
    }
}
