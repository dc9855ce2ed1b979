/*
 * Checks how the sorting order components turn an object's height, mode, offset and pivot into a
 * renderer's sortingOrder, and that a camera then draws in that order. The pure calculations call
 * GetSortingOrder directly on a sprite built by SpriteAt. The tests of what reaches the renderer
 * step a HeadlessHost, because the order is written when a component starts and, for dynamic ones,
 * again on later frames. The constructor resets the runtime before each test, so objects of one
 * test do not leak into the next.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Gameplay;

public sealed class SortingOrderTests
{
    public SortingOrderTests() => Runtime.Reset(1);

    /// <summary>
    /// Builds a sprite whose fields are set inside the creation callback. The callback fills both
    /// locals before Create returns, which the null-forgiving return relies on. The x of 3 should
    /// have no influence on the order.
    /// </summary>
    static (SortingOrder_Sprite order, SpriteRenderer sprite) SpriteAt(float y, SortingOrderMode mode = SortingOrderMode.BASED_ON_Y, int offset = 0, bool dynamic = false)
    {
        SortingOrder_Sprite? order = null;
        SpriteRenderer? sprite = null;
        var go = Objects.Create("unit", null, g =>
        {
            g.transform.position = new Vector3(3f, y, 0f);
            sprite = g.AddComponent<SpriteRenderer>();
            order = g.AddComponent<SortingOrder_Sprite>();
            order.m_SpriteRenderer = sprite;
            order.m_Mode = mode;
            order.m_OrderOffset = offset;
            order.m_IsDynamic = dynamic;
        });
        return (order!, sprite!);
    }

    /// <summary>
    /// The order is the height times -100, so 1.5 gives -150. The offset of 999 passed below must
    /// not show up, since this mode does not add it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -150)]
    [InlineData(0.125f, -12)]    // -12.5 rounds to the even -12
    [InlineData(0.375f, -38)]    // -37.5 rounds to the even -38
    [InlineData(-2.25f, 225)]
    [InlineData(0f, 0)]
    public void Height_gives_the_order_rounded_half_to_even(float y, int expected)
    {
        var (order, _) = SpriteAt(y, offset: 999);
        Assert.Equal(expected, order.GetSortingOrder());
    }

    /// <summary>
    /// Background starts from -32300 and overlay from 32300, then the offset is added: -32300 + 10
    /// = -32290. A mode value outside the enum gives 0, even with an offset.
    /// </summary>
    [Theory]
    [InlineData(SortingOrderMode.BACKGROUND, 10, -32290)]
    [InlineData(SortingOrderMode.OVERLAY, -5, 32295)]
    [InlineData(SortingOrderMode.BACKGROUND, 0, -32300)]
    [InlineData((SortingOrderMode)7, 10, 0)]
    public void Pinned_modes_ignore_height_and_add_the_offset(SortingOrderMode mode, int offset, int expected)
    {
        var (order, _) = SpriteAt(4f, mode, offset);
        Assert.Equal(expected, order.GetSortingOrder());
    }

    /// <summary>
    /// The pivot's world height replaces the object's own: 2 - 1.25 = 0.75, hence -75 and not -200.
    /// </summary>
    [Fact]
    public void A_pivot_makes_the_whole_sprite_sort_by_it()
    {
        var (order, _) = SpriteAt(2f);
        var feet = new GameObject("feet", order.transform);
        feet.transform.localPosition = new Vector3(0f, -1.25f, 0f);
        order.m_PivotTr = feet.transform;
        Assert.Equal(-75, order.GetSortingOrder());
    }

    [Fact]
    public void It_refreshes_when_started_and_again_only_when_dynamic()
    {
        var host = new HeadlessHost(1);
        var (still, stillSprite) = SpriteAt(1.5f);
        var (moving, movingSprite) = SpriteAt(1.5f, dynamic: true);
        // Creating the component writes nothing to the renderer; the first step does.
        Assert.Equal(0, stillSprite.sortingOrder);
        host.Step();
        Assert.Equal(-150, stillSprite.sortingOrder);
        Assert.Equal(-150, movingSprite.sortingOrder);

        // Both drop to -1, which is order 100, but only the dynamic one picks it up.
        still.transform.position = new Vector3(0f, -1f, 0f);
        moving.transform.position = new Vector3(0f, -1f, 0f);
        host.Step();
        Assert.Equal(-150, stillSprite.sortingOrder);
        Assert.Equal(100, movingSprite.sortingOrder);
    }

    [Fact]
    public void Each_kind_drives_its_own_renderer_and_a_missing_one_is_left_alone()
    {
        var go = new GameObject("fx");
        go.transform.position = new Vector3(0f, 0.5f, 0f);
        var mesh = go.AddComponent<MeshRenderer>();
        var particles = go.AddComponent<ParticleEmitter>();
        var group = go.AddComponent<SortingGroup>();
        var m = go.AddComponent<SortingOrder_Mesh>();
        m.m_MeshRenderer = mesh;
        var p = go.AddComponent<SortingOrder_ParticleSystem>();
        p.m_Renderer = particles;
        p.m_Mode = SortingOrderMode.OVERLAY;
        var g = go.AddComponent<SortingOrder_Group>();
        g.m_Group = group;
        g.m_Mode = SortingOrderMode.BACKGROUND;
        g.m_OrderOffset = 10;
        var none = go.AddComponent<SortingOrder_Sprite>();

        new HeadlessHost(1).Step();
        Assert.Equal(-50, mesh.sortingOrder);
        Assert.Equal(32300, particles.sortingOrder);
        Assert.Equal(-32290, group.sortingOrder);
        // Refreshing without a renderer must neither throw nor look one up on the object, although
        // the object carries other renderers.
        none.Refresh();
        Assert.Null(none.m_SpriteRenderer);
    }

    /// <summary>
    /// The heights give orders -200 and 100. Drawing goes from the smallest order up, so the low
    /// object comes last and covers the high one.
    /// </summary>
    [Fact]
    public void Lower_objects_draw_over_higher_ones()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var (high, _) = SpriteAt(2f);
        high.name = "high";
        var (low, _) = SpriteAt(-1f);
        low.name = "low";
        new HeadlessHost(1).Step();
        var order = new List<Renderer>();
        cam.GetDrawOrder(order);
        Assert.Equal(new[] { "high", "low" }, order.Select(r => r.name));
    }
}
