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

    static Canvas? s_Pick;

    /// <summary>A pick screen and another screen, both hidden; the pick's cards come from elsewhere in play.</summary>
    static void BuildPick()
    {
        foreach (var name in new[] { "Other", "Pick" })
        {
            var root = new GameObject(name);
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            for (int i = 0; i < 3; i++) UIFixture.AddImage(UIFixture.Element(root.transform, "W" + i, i, 0, 10, 10), new Color(1, 0, 0));
            root.SetActive(false);
            if (name == "Pick") s_Pick = canvas;
        }
    }

    /// <summary>A card of five objects, made outside the canvas.</summary>
    static GameObject Card(int _Index)
    {
        var card = new GameObject("Card" + _Index);
        card.AddComponent<RectTransform>().Place(_Index * 20, 0, 20, 20);
        UIFixture.AddImage(card.GetComponent<RectTransform>()!, new Color(0, 0, 1));
        for (int i = 0; i < 4; i++) UIFixture.AddImage(UIFixture.Element(card.transform, "Part" + i, i, 0, 4, 4), new Color(0, 1, 0));
        return card;
    }

    /// <summary>Shows the pick with its cards parented under it and returns what its first draw made.</summary>
    static long ShowCards(HeadlessHost _Host, int _Cards)
    {
        var cards = new GameObject[_Cards];
        for (int i = 0; i < _Cards; i++) cards[i] = Card(i);
        _Host.RunFrames(1);
        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        FrameDrawers.DrawAll(list);
        s_Pick!.gameObject.SetActive(true);
        for (int i = 0; i < _Cards; i++) cards[i].transform.SetParent(s_Pick.transform, false);
        _Host.RunFrames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        FrameDrawers.DrawAll(list);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(list.count >= 5 * _Cards, $"{list.count} draw commands");
        return made;
    }

    [Fact]
    public void Room_made_for_cards_to_come_stays_with_the_screen_built_again()
    {
        const int cards = 30; // 150 objects: more than a list's first room
        Scenes.Register("canvas-room", BuildPick);
        var host = new HeadlessHost(1).Boot("canvas-room");
        host.RunFrames(2);
        s_Pick!.MakeRoomFor(cards * Canvas.NodesOf(Card(99)));
        Assert.True(s_Pick.nodeRoom >= 4 + 5 * cards, $"room for {s_Pick.nodeRoom}");
        Assert.Equal(0, ShowCards(host, cards));

        // The scene built again: the pick takes the list its namesake gave back, with its room, and the other screen,
        // never shown, gave its own back and takes it again, though the pick's list went back last.
        int spare = Canvas.spareNodeLists;
        Scenes.LoadNow("canvas-room");
        Assert.Equal(spare, Canvas.spareNodeLists);
        Assert.True(s_Pick.nodeRoom >= 4 + 5 * cards, $"room for {s_Pick.nodeRoom}");
        Assert.Equal(0, ShowCards(host, cards));
    }
}
