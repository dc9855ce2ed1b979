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

    static bool Holds(Enemy _Enemy, Type _Kind) =>
        _Kind == typeof(Effect_Knockback) ? _Enemy.HasKnockback() : _Kind == typeof(Effect_Freeze) ? _Enemy.HasFreeze() : _Enemy.HasFear();

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_heros_first_hits_take_the_records_and_tables_made_as_the_level_started(string _Hero, Type _Kind)
    {
        int crowd = 0, made = 0, tables = 0;
        var steps = m_World.Steps(frames: 3);
        steps.Step("the fight scene's director takes the game", () =>
                new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("the level starts", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT, 600)
            .Step("note what was made ahead", () =>
            {
                crowd = EnemyManager.Instance!.CrowdAhead;
                made = Effect.MadeCount(_Kind);
                tables = GameSystem.TablesMadeOnDemand;
            })
            .Assert("records for the most crowded wave", () => crowd > 0 && made >= crowd, () => made + " made for " + crowd)
            .Until("the effect holds an enemy", () => EnemyManager.Instance!.m_Enemies.Exists(e => e.exists && Holds(e, _Kind))
                || FSMManager.Instance!.CurrentPhase is GamePhase.SUCCESS or GamePhase.FAILURE, 60 * 180)
            .Assert("it did", () => FSMManager.Instance!.CurrentPhase is not (GamePhase.SUCCESS or GamePhase.FAILURE))
            .Frames("a few seconds more of the fight", 60 * 5)
            .Equal("no record and no table made since", (made, tables), () => (Effect.MadeCount(_Kind), GameSystem.TablesMadeOnDemand));
    }
}
