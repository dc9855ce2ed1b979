/*
 * Checks the order in which a camera lists renderers for drawing, and which renderers it leaves
 * out. xUnit builds a new instance for each test, so the constructor gives each one a reset
 * runtime and its own camera. The drawing tests add shapes through Shape and read the result
 * through Order as comma-joined names, first drawn first. Sorting layers are static, so the test
 * that redefines them must put the saved names back.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Rendering;

public sealed class SortingTests
{
    readonly Camera m_Camera;

    public SortingTests()
    {
        Runtime.Reset(1);
        m_Camera = new GameObject("Camera").AddComponent<Camera>();
    }

    static ShapeRenderer Shape(string name, string layer = SortingLayers.Default, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    string Order()
    {
        var list = new List<Renderer>();
        m_Camera.GetDrawOrder(list);
        return string.Join(",", list.Select(r => r.name));
    }

    [Fact]
    public void Layers_come_first_then_orders_then_the_order_renderers_were_turned_on()
    {
        // The orders oppose the layers: by order alone the list would read fg,b,a,c,bg. Shapes a
        // and c tie at 3, so a comes first only because it was turned on first.
        Shape("fg", "Foreground", -500);
        Shape("a", order: 3);
        Shape("bg", "Background", 900);
        Shape("b", order: -2);
        Shape("c", order: 3);
        Assert.Equal("bg,b,a,c,fg", Order());
    }

    [Fact]
    public void A_group_sorts_its_renderers_as_one_item()
    {
        Shape("green", order: 50);
        var group = new GameObject("group");
        // The group's 60 puts both its children between red at 55 and blue at 70. On its own -100,
        // yellow would come first of all.
        group.AddComponent<SortingGroup>().sortingOrder = 60;
        Shape("yellow", order: -100, parent: group.transform);
        Shape("inner-top", order: 5, parent: group.transform);
        Shape("red", order: 55);
        Shape("blue", order: 70);
        // Inside the group its own orders still count.
        Assert.Equal("green,red,yellow,inner-top,blue", Order());

        // Nested groups fold into the outermost one.
        var nested = new GameObject("nested", group.transform);
        // If this order counted, deep would come before yellow. Its own 0 places it between yellow
        // at -100 and inner-top at 5.
        nested.AddComponent<SortingGroup>().sortingOrder = -30000;
        Shape("deep", order: 0, parent: nested.transform);
        Assert.Equal("green,red,yellow,deep,inner-top,blue", Order());
    }

    [Theory]
    [InlineData(40000, 32767)]
    [InlineData(-40000, -32768)]
    [InlineData(32767, 32767)]
    [InlineData(-150, -150)]
    public void Orders_are_held_in_sixteen_bits_by_clamping(int set, int expected)
    {
        // Clamping differs from a plain cast to short, which would turn 40000 into -25536.
        var r = Shape("r");
        r.sortingOrder = set;
        Assert.Equal(expected, r.sortingOrder);
        var g = new GameObject("g").AddComponent<SortingGroup>();
        g.sortingOrder = set;
        Assert.Equal(expected, g.sortingOrder);
    }

    [Fact]
    public void Extreme_orders_and_layers_still_sort_by_layer()
    {
        // Each order is at the limit that pulls against its layer, so an order that spilled into
        // the layer's part of the comparison would show here.
        Shape("default-max", order: short.MaxValue);
        Shape("fg-min", "Foreground", short.MinValue);
        Shape("bg-max", "Background", short.MaxValue);
        Assert.Equal("bg-max,default-max,fg-min", Order());
    }

    [Fact]
    public void An_unknown_layer_draws_on_default_and_is_logged_once()
    {
        using var log = Log.StartCapture();
        Shape("x", "NoSuchLayer", 1);
        Shape("y", order: 0);
        Assert.Equal("y,x", Order());
        // A second sort must not log the name again; the count below covers both.
        Order();
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("NoSuchLayer", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hidden_objects_and_culled_layers_are_not_drawn()
    {
        var a = Shape("a");
        var b = Shape("b");
        var c = Shape("c");
        // This is the object's layer, which the camera's mask tests by bit, not the sorting layer.
        // Clearing bit 8 hides c alone.
        c.gameObject.layer = 8;
        b.gameObject.SetActive(false);
        m_Camera.cullingMask = ~(1 << 8);
        Assert.Equal("a", Order());
        b.gameObject.SetActive(true);
        a.enabled = false;
        Assert.Equal("b", Order());
        // The destroyed object must be gone at the very next listing; a is still disabled and c
        // still culled, so no name is left.
        Objects.Destroy(b.gameObject);
        Assert.Equal("", Order());
    }

    [Fact]
    public void Layers_can_be_defined_in_order()
    {
        // The names are copied before Define replaces them, and the finally block restores them
        // even when an assertion fails.
        var saved = SortingLayers.names.ToArray();
        try
        {
            SortingLayers.Define("Ground", "Units", "Sky");
            Assert.Equal(new[] { "Default", "Ground", "Units", "Sky" }, SortingLayers.names);
            Shape("sky", "Sky");
            Shape("ground", "Ground");
            Shape("units", "Units");
            Assert.Equal("ground,units,sky", Order());
            Assert.Throws<ArgumentException>(() => SortingLayers.Define("A", "A"));
        }
        finally { SortingLayers.Define(saved); }
    }
}
