using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// What a level played goes back to the pool and waits through the scene load for the next level: the enemies that
/// shrank away and those still standing when the scene goes, their life bars, the shots, hits and looks parked.
/// The next level's spawns take them as new ones; none of them may hold anything of the scene it served in.
/// </summary>
public class CarriedCopiesTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    [Theory]
    [MemberData(nameof(HeroFightTests.Heroes), MemberType = typeof(HeroFightTests))]
    public void The_level_after_takes_what_the_level_before_played_and_none_of_it_holds_the_old_scene(string _Hero)
    {
        var steps = m_World.Steps(frames: 3);
        var standing = new List<Enemy>();
        var bodies = new List<Collider2D>();
        var flying = new List<CombatDamager>();
        var looks = new List<EffectFollow>();
        var placed = new List<Block>();
        steps.Step("the fight scene's director plays " + _Hero, () => new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("the first wave runs", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600)
            .Until("enemies have died and others stand", () =>
                {
                    var manager = EnemyManager.Instance!;
                    return manager.m_EnemyKillCount >= 2 && manager.m_Enemies.Count >= 1;
                }, 60 * 60, () => EnemyManager.Instance!.m_EnemyKillCount + " killed, " + EnemyManager.Instance.m_Enemies.Count + " out")
            .Step("note what is in play as the scene goes", () =>
            {
                foreach (var e in EnemyManager.Instance!.m_Enemies)
                    if (e.exists && e.GetComponent<Collider2D>() is { } body)
                    {
                        standing.Add(e);
                        bodies.Add(body);
                    }
                flying.AddRange(Objects.FindObjectsOfType<CombatDamager>());
                looks.AddRange(Objects.FindObjectsOfType<EffectFollow>(includeInactive: true));
                foreach (var b in AllyManager.Instance!.GetBlocks()) if (b.exists && b.IsAttachedToSlot()) placed.Add(b);
            })
            .Step("the level's scene goes and the next is built", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the new scene runs", 2);

        Assert.NotEmpty(standing);
        // The enemies still standing went back whole: gone from the scene, waiting in the pool, nothing on them.
        foreach (var e in standing)
        {
            Assert.False(e.exists);
            Assert.True(Pools.IsParked(e.gameObject), e.name + " waits in the pool");
            Assert.True(e.transform.parent!.gameObject.survivesLoad);
            Assert.Null(e.GetLifeBar());
            Assert.False(e.HasAnyEffect());
            Assert.Empty(e.GetComponentsInChildren<EffectFollow>(true));
            // Nothing of the old scene follows its death any more.
            Assert.Null(e.m_DeathFollower);
        }
        foreach (var body in bodies) Assert.False(body.isActive);
        // The blocks on the track went back whole, off their slots' scene.
        Assert.NotEmpty(placed);
        foreach (var b in placed)
        {
            Assert.False(b.exists);
            Assert.True(Pools.IsParked(b.gameObject), b.name + " waits in the pool");
            Assert.True(b.transform.parent!.gameObject.survivesLoad);
            // Started over as it went: no slot of the old scene, no volley at its enemies.
            Assert.Null(b.GetSlot());
            Assert.Equal(0, b.VolleyCount);
        }
        var waiting = new Dictionary<string, int>();
        foreach (var b in placed)
        {
            string template = b.GetBlockData()!.m_BlockPrefab;
            waiting[template] = Pools.PlayedCount(template);
            Assert.True(waiting[template] >= 1);
        }
        // The shots in flight went with the scene; the looks parked wait, following nothing.
        foreach (var shot in flying) Assert.False(shot.exists && shot.gameObject.activeInHierarchy);
        int waitingLooks = 0;
        foreach (var look in looks)
            if (Pools.IsParked(look.gameObject) && look.transform.parent?.gameObject.survivesLoad == true)
            {
                waitingLooks++;
                Assert.Null(look.m_Target);
                Assert.Null(look.m_TargetGroup);
            }
        Assert.True(waitingLooks > 0, "some looks wait through the load");
        // Nothing that waits is seen by the new scene.
        foreach (var e in Objects.FindObjectsOfType<Enemy>(includeInactive: true)) Assert.DoesNotContain(e, standing);

        var back = new List<Enemy>();
        steps.Step("the next level plays " + _Hero, () => new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("its first wave runs", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600)
            .Until("enemies the level before played are back", () =>
                {
                    back.Clear();
                    foreach (var e in EnemyManager.Instance!.m_Enemies) if (standing.Contains(e) && e.IsAlive()) back.Add(e);
                    return back.Count > 0;
                }, 60 * 30)
            .Step("they came back as new ones of this scene", () =>
            {
                foreach (var e in back)
                {
                    // A new life in the new scene: its own bar over it, its body in the physics, its figure drawn.
                    Assert.True(e.exists);
                    Assert.False(e.transform.root.gameObject.survivesLoad);
                    Assert.True(e.GetSpawnNumber() > 1);
                    var bar = e.GetLifeBar();
                    Assert.NotNull(bar);
                    Assert.True(bar!.exists);
                    var above = bar.transform.parent;
                    while (above is not null && !ReferenceEquals(above, e.transform)) above = above.parent;
                    Assert.NotNull(above);
                    Assert.True(e.GetComponent<Collider2D>()!.isActive);
                    Assert.True(e.m_Skeleton!.isVisible);
                }
            })
            .Step("blocks of the level before serve again, on this scene's slots", () =>
            {
                // The level's offers are made from what waited (the placed ones first): every placed one came into this
                // scene, and what the level placed is on its own slots.
                foreach (var b in placed) Assert.False(b.transform.root.gameObject.survivesLoad, b.name + " came into the scene");
                foreach (var kv in waiting)
                    Assert.True(Pools.PlayedCount(kv.Key) < kv.Value, kv.Key + ": the level took its offers from what waited");
                var again = AllyManager.Instance!.GetBlocks();
                Assert.NotEmpty(again);
                foreach (var b in again)
                {
                    Assert.True(b.exists);
                    Assert.False(b.transform.root.gameObject.survivesLoad);
                    if (b.GetSlot() is { } slot) Assert.True(slot.exists && !slot.transform.root.gameObject.survivesLoad);
                }
            })
            .Until("the wave goes on: enemies die", () => EnemyManager.Instance!.m_EnemyKillCount >= 2, 60 * 60);

        // What follows an enemy now follows one of this scene.
        foreach (var look in Objects.FindObjectsOfType<EffectFollow>())
            if (look.m_Target is { } target) Assert.True(target.gameObject.exists && !target.root.gameObject.survivesLoad);
    }
}
