using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

/// <summary>A scene's canvases take their draw lists as it is built, with room for their trees (Canvas.TakeNodesForScene).</summary>
public class CanvasNodesTests
{
    static GameObject? s_Screen;

    /// <summary>A screen hidden as its scene is built, with a nested canvas of its own, shown later in play.</summary>
    static void Build(int _Widgets)
    {
        var root = new GameObject("Screen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        for (int i = 0; i < _Widgets; i++) UIFixture.AddImage(UIFixture.Element(root.transform, "W" + i, i, 0, 10, 10), new Color(1, 0, 0));
        var nested = UIFixture.Element(root.transform, "Nested", 0, 0, 50, 50);
        nested.gameObject.AddComponent<Canvas>();
        for (int i = 0; i < _Widgets; i++) UIFixture.AddImage(UIFixture.Element(nested.transform, "N" + i, i, 0, 10, 10), new Color(0, 1, 0));
        root.SetActive(false);
        s_Screen = root;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(150)]
    public void A_screen_first_shown_in_play_draws_without_making_its_lists(int _Widgets)
    {
        Scenes.Register("canvas-nodes-" + _Widgets, () => Build(_Widgets));
        // The frames are not drawn: the draws below are the screen's first and a later one.
        var host = new HeadlessHost(1).Boot("canvas-nodes-" + _Widgets);
        host.RunFrames(2);
        s_Screen!.SetActive(true);
        host.RunFrames(1);
        var list = new DrawList();
        long before = GC.GetAllocatedBytesForCurrentThread();
        FrameDrawers.DrawAll(list);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        int drawn = list.count;
        before = GC.GetAllocatedBytesForCurrentThread();
        FrameDrawers.DrawAll(list);
        long later = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(drawn >= 2 * _Widgets, $"{drawn} draw commands");
        Assert.True(first <= later, $"the first draw made {first} bytes, a later one {later}");
    }
}
