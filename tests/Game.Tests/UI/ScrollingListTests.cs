/*
 * Chooses the list from what is on screen, moves it with pointer input and measures its last row
 * against the viewport. The order matters: the wheel takes it to the end and back to the top, so
 * that the drag starts from the top and has to reach the end by itself. CheckLastRow judges both
 * ways. Rectangles and raycast points are compared directly, with y growing downwards.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>
/// Every scrolling list of the menu's screens, opened as the showcase opens it, is turned to its end by the mouse
/// wheel and dragged to its end, both from the list's empty margin (where only the list itself can take the
/// pointer), and its last row then shows whole and uncovered.
/// </summary>
public sealed class ScrollingListTests
{
    public static TheoryData<string> Lists() => new()
    {
        "debug", "heroes", "cards", "shop", "shop-chapter-3", "gear", "deck", "xp", "pass", "weekly-pass",
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_reaches_its_last_row_by_wheel_and_by_drag(string _List)
    {
        using var world = new GameWorld();
        string show = _List;
        // The test prepares this case itself: the save is set before the scene loads, and the shop
        // tab is opened by hand further down.
        if (_List == "shop-chapter-3")
        {
            // A save at chapter 3, where the shop has just opened and no other tab is open yet.
            SaveManager.SetChapter(2);
            SaveManager.SetTutoDone();
            show = "";
        }
        // Static, so each case sets it either way and does not inherit the value of the case
        // before.
        DebugOptionsPanel.s_CommandLineEnabled = _List == "debug";
        FlowShowcase.Register(show);
        var run = world.Steps(FlowShowcase.c_Scene, frames: 2);
        // The offer is awaited and hidden first, since a popup left on top would take the pointer
        // at the list's centre and LongestShownList would pass the list over.
        if (_List == "shop-chapter-3")
            run.Frames("the shop's start-up offer comes", 30)
                .Step("close the offer and open the shop tab", () => { IAPPopup.Instance!.Hide(); PreparationView.Instance!.ChangePanel(PreparationView.Panel.SHOP); });
        run.Frames("the screen opens and settles", 60);

        ScrollView? list = null;
        // The check also stores the list it finds, and the steps after it rely on that.
        run.Assert("a list that does not fit shows", () => (list = LongestShownList()) is not null, () => "no shown list is longer than its view");
        run.Assert("every picture of the list lies within its width", () => WiderThanView(list!) is null,
            () => WiderThanView(list!) is { } rt ? $"'{rt.gameObject.name}' spans {rt.rect.x}..{rt.rect.x + rt.rect.width}, the view {list!.viewport!.rect.x}..{list.viewport.rect.x + list.viewport.rect.width}" : "");
        Vector2 margin = default;
        run.Step("point at the list's margin", () =>
            {
                var v = list!.viewport!.rect;
                // Six units in from the left edge and three quarters of the way down: a view at y
                // 200 with height 800 gives y 800. The low start leaves room to drag upwards.
                margin = new Vector2(v.x + 6f, v.y + v.height * 0.75f);
            })
            .Assert("the margin takes the wheel and the drag for the list", () => TakesPointer(list!, margin),
                () => "the pointer there reaches " + (UISystem.Raycast(margin)?.gameObject.name ?? "nothing"));

        run.Step("move the pointer there", () => run.pointer.MoveTo(margin));
        // The limit of 200 ends the loop for a list that does not move; the check after it then
        // reports the offset reached.
        for (int i = 0; i < 200 && !AtEnd(list!); i++) run.Step("wheel down " + (i + 1), () => run.pointer.Scroll(-1f));
        CheckLastRow(run, list!, "by the wheel");
        for (int i = 0; i < 200 && list!.contentOffset.Y > 0f; i++) run.Step("wheel up " + (i + 1), () => run.pointer.Scroll(1f));
        run.Equal("the wheel brings it back to its top", 0f, () => list!.contentOffset.Y);

        // One quarter of the way down, so each drag covers half the view's height, 400 units in a
        // view of 800, and pulls later rows into sight.
        var up = margin with { Y = list!.viewport!.rect.y + list.viewport.rect.height * 0.25f };
        for (int i = 0; i < 40 && !AtEnd(list); i++)
            run.Step("drag up " + (i + 1), () => run.pointer.Drag(margin, up, 10)).Frames("let it glide", 20);
        CheckLastRow(run, list, "by dragging");
    }

    /// <summary>The vertical list on top (its view's centre takes the pointer) whose content overflows its view the most.</summary>
    static ScrollView? LongestShownList()
    {
        ScrollView? best = null;
        foreach (var s in Objects.FindObjectsOfType<ScrollView>())
        {
            // An overflow of one unit or less counts as fitting.
            if (!s.isActiveAndEnabled || !s.vertical || s.scrollRange.Y <= 1f) continue;
            var v = s.viewport!.rect;
            // A list lying under another screen fails here, because the raycast at its centre hits
            // something outside it.
            if (!Within(s, UISystem.Raycast(new Vector2(v.x + v.width * 0.5f, v.y + v.height * 0.5f)))) continue;
            if (best is null || s.scrollRange.Y > best.scrollRange.Y) best = s;
        }
        return best;
    }

    /// <summary>A shown picture of the list's content that reaches past the sides of its view (the view would cut it), or none.</summary>
    static RectTransform? WiderThanView(ScrollView _List)
    {
        var view = _List.viewport!.rect;
        foreach (var g in _List.content!.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.rect;
            // A picture without area draws nothing, so its position does not matter.
            if (r.width <= 0f || r.height <= 0f) continue;
            if (r.x < view.x - 0.5f || r.x + r.width > view.x + view.width + 0.5f) return rt;
        }
        return null;
    }

    static bool Within(ScrollView _List, Graphic? _Hit)
    {
        // Walks up from the hit to the root, so a hit on the list itself or on anything inside it
        // counts. No hit gives false.
        for (var t = _Hit?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, _List.transform)) return true;
        return false;
    }

    static bool TakesPointer(ScrollView _List, Vector2 _At)
    {
        var hit = UISystem.Raycast(_At)?.gameObject;
        // Both handlers must be this very list. A child with its own drag handling would take the
        // drag even where the wheel still reached the list.
        return ReferenceEquals(UISystem.FindHandler<IScrollHandler>(hit), _List) && ReferenceEquals(UISystem.FindHandler<IDragHandler>(hit), _List);
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding: with a range of 300, an offset of 299.5 is the end.
    /// </summary>
    static bool AtEnd(ScrollView _List) => _List.contentOffset.Y >= _List.scrollRange.Y - 0.5f;

    /// <summary>The content's last shown row, which the end of the list must show.</summary>
    static RectTransform LastRow(ScrollView _List)
    {
        var content = _List.content!.transform;
        // Searches from the last child backwards and skips inactive or flat ones, so a hidden
        // trailing row is not measured.
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } rt && rt.rect.height > 0f) return rt;
        }
        throw new InvalidOperationException("the list has no row");
    }

    static void CheckLastRow(SceneSteps _Run, ScrollView _List, string _How)
    {
        _Run.Assert("the list is at its end " + _How, () => AtEnd(_List), () => $"offset {_List.contentOffset.Y} of {_List.scrollRange.Y}")
            .Assert("its last row's bottom shows inside the view " + _How, () =>
            {
                var row = LastRow(_List).rect;
                var view = _List.viewport!.rect;
                // For a view from 100 to 900 the row's bottom must lie below 100 and no further
                // than 900.5.
                return row.y + row.height > view.y && row.y + row.height <= view.y + view.height + 0.5f;
            }, () => $"row {LastRow(_List).rect.y}+{LastRow(_List).rect.height}, view {_List.viewport!.rect.y}+{_List.viewport.rect.height}")
            .Assert("nothing covers the last row's bottom " + _How, () =>
            {
                var row = LastRow(_List).rect;
                // Four units above the bottom edge keeps the point inside the row.
                return Within(_List, UISystem.Raycast(new Vector2(row.x + row.width * 0.5f, row.y + row.height - 4f)));
            }, () => "covered by " + UISystem.Raycast(new Vector2(LastRow(_List).rect.x + LastRow(_List).rect.width * 0.5f, LastRow(_List).rect.y + LastRow(_List).rect.height - 4f))?.gameObject.name);
    }
}
