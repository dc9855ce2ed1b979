using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests.Track;

/// <summary>
/// What a level's world shows and the next level shows the same goes back to the pool as the scene goes and waits
/// through the load: the scenery, and a slot's lock hit once its particles are gone. The next level takes them as
/// built, shown and drawn as a new copy would be.
/// </summary>
public class LevelWorldCarriedTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_next_level_takes_the_scenery_and_the_lock_hit_the_last_one_gave_back()
    {
        GameObject meadow = null!, meadowAgain = null!, frost = null!, hit = null!, hitAgain = null!;
        int shapes = 0;
        var steps = m_World.Steps(frames: 3);
        steps.Step("the level's scenery and a lock hit", () =>
            {
                meadow = Enviro.Create(Enviro.c_Meadow)!;
                shapes = meadow.GetComponentsInChildren<ShapeRenderer>(true).Length;
                SlotArt.Register();
                hit = Pools.SpawnAsNew(SlotArt.c_LockHitFX, new Vector3(1f, 2f, 0f))!;
            })
            .Frames("the hit's particles die away", 90)
            .Step("the level's scene goes and the next is built", () =>
            {
                Assert.True(Pools.IsParked(hit), "the lock hit went back to its pool once done");
                GameManager.Instance!.ReloadScene(false);
            })
            .Frames("the new scene runs", 2)
            .Step("the next level's scenery, another one and a lock hit", () =>
            {
                meadowAgain = Enviro.Create(Enviro.c_Meadow)!;
                frost = Enviro.Create(Enviro.c_Frostmere)!;
                hitAgain = Pools.SpawnAsNew(SlotArt.c_LockHitFX, new Vector3(-1f, 0f, 0f))!;
            })
            .Frames("they show", 1);

        Assert.Same(meadow, meadowAgain);
        Assert.NotSame(meadow, frost);
        // The scenery is in the new scene's world, whole, drawn as built: at the origin, unturned, every shape there.
        Assert.True(meadowAgain.activeInHierarchy);
        Assert.False(meadowAgain.survivesLoad);
        Assert.Null(meadowAgain.transform.parent);
        Assert.Equal(Vector3.Zero, meadowAgain.transform.position);
        Assert.Equal(0f, meadowAgain.transform.rotation);
        var renderers = meadowAgain.GetComponentsInChildren<ShapeRenderer>(false);
        Assert.Equal(shapes, renderers.Length);
        Assert.All(renderers, r => Assert.True(r.exists && r.enabled));
        Assert.NotEmpty(frost.GetComponentsInChildren<ShapeRenderer>(true));

        // The lock hit plays again where it is spawned.
        Assert.Same(hit, hitAgain);
        Assert.True(hitAgain.activeInHierarchy);
        Assert.Equal(new Vector3(-1f, 0f, 0f), hitAgain.transform.position);
        var emitter = hitAgain.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.isAlive && emitter.particleCount > 0, "the hit's burst plays again");
    }

    /// <summary>The menu's chapter preview: its slot markers come back in the next scene's menu, placed as before.</summary>
    [Fact]
    public void The_next_menu_shows_the_slot_markers_the_last_one_gave_back_where_they_were()
    {
        var before = new List<(RectTransform marker, Vector2 anchored, Vector3 local)>();
        List<RectTransform> after = null!;
        Transform container = null!;
        m_World.Steps(frames: 3)
            .Step("note the preview's markers", () =>
            {
                var panel = Objects.FindObjectOfType<PanelUI_Combat>(includeInactive: true)!;
                foreach (var rt in panel.m_SlotUIs) before.Add((rt, rt.anchoredPosition, rt.transform.localPosition));
            })
            .Step("the scene goes and the next is built", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the new menu runs", 2)
            .Step("the new menu's markers", () =>
            {
                var panel = Objects.FindObjectOfType<PanelUI_Combat>(includeInactive: true)!;
                after = new List<RectTransform>(panel.m_SlotUIs);
                container = panel.m_SlotContainer!.transform;
            });

        Assert.NotEmpty(before);
        Assert.Equal(before.Count, after.Count);
        // The same markers (the pool hands them out last given back first), each slot's in its place, in the container's order.
        for (int i = 0; i < before.Count; i++)
        {
            var (_, anchored, local) = before[i];
            var marker = after[i];
            Assert.Contains(before, b => ReferenceEquals(b.marker, marker));
            Assert.Same(container, marker.transform.parent);
            Assert.Equal(i, marker.transform.GetSiblingIndex() - after[0].transform.GetSiblingIndex());
            Assert.True(marker.gameObject.activeSelf);
            Assert.Equal(anchored, marker.anchoredPosition);
            Assert.Equal(local, marker.transform.localPosition);
        }
    }
}
