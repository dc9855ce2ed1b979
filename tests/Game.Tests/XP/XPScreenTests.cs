/*
 * Plays the experience level list and the experience bar inside a simulated game world and checks
 * what they show, where they sit and how they react to touch. Each test makes its own GameWorld,
 * writes the save it needs and only then boots or steps the scene, so the managers start from that
 * save. The first test fills the list by hand through Fill, while the others let the game fill it.
 * Chained steps run as they are called, so a plain argument is read at that point of the run, and
 * a lambda is read when its check is made.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.XP;

public class XPScreenTests
{
    /// <summary>
    /// Looked up again at each use, because every test builds a new world with its own view; a
    /// cached reference would outlive the test that made it.
    /// </summary>
    static XPView View => XPView.Instance!;

    /// <summary>The rows' stat fills and checkmarks, lowest level first.</summary>
    static List<(float fill, bool done)> Rows()
        => View.m_XPLevelUIs.Select(r => (r.m_StatUIs[0].m_FillBar!.fillAmount, r.m_UnlockUIs?.FirstOrDefault()?.m_Checkmark!.activeSelf ?? false)).ToList();

    /// <summary>
    /// Gives the view one row for each level index from _From to _To, both included, with a single
    /// stat and a single unlock, which is all that Rows reads. It clears the view first, so a
    /// second call replaces the rows.
    /// </summary>
    static void Fill(int _From, int _To)
    {
        View.Clear();
        for (int i = _From; i <= _To; i++)
        {
            var row = View.RegisterLevel(i)!;
            row.RegisterStat("Damage", null);
            row.RegisterUnlock(null, "Something");
        }
    }

    [Fact]
    public void The_progress_fills_the_rows_below_the_level_and_the_bar_up_to_it()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        Fill(0, 4);
        // Level index 0 at half: its row is half full and already has its checkmark, since the
        // level being played counts as reached.
        View.SetProgress(0, 0.5f);
        Assert.Equal(0.2f, View.m_FillBar!.fillAmount, 5);
        Assert.Equal(0.05f, View.m_Progress, 5);
        Assert.Equal(new[] { (0.5f, true), (0f, false), (0f, false), (0f, false), (0f, false) }, Rows());

        // The second range does not start at zero, which shows that rows are matched by level
        // index and not by their place in the list.
        Fill(5, 10);
        View.SetProgress(7, 0.25f);
        Assert.Equal(5, View.m_MinLevelIndex);
        // With 5 as the lowest index, level 7 is row 7 - 5 = 2. Rows 0 and 1 are passed and full,
        // row 2 holds the quarter, and rows 3 to 5 (levels 8 to 10) stay empty and unchecked.
        Assert.Equal(new[] { (1f, true), (1f, true), (0.25f, true), (0f, false), (0f, false), (0f, false) }, Rows());
    }

    [Fact]
    public void The_level_list_shows_levels_around_the_players_highest_on_top_with_its_unlocks()
    {
        using var world = new GameWorld();
        // Saved before the boot so that the scene comes up at level index 3. The 23 points are
        // what the half-full current row below rests on, so a change to the level costs also
        // changes that expectation.
        SaveManager.SetXPLevel(3);
        SaveManager.SetXPCount(23);
        world.Boot(frames: 2);
        var xp = XPManager.Instance!;
        xp.ShowXPView();
        // Level indexes 1 .. 8: two back, six from the current one.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "Level " + (i + 1)), View.m_XPLevelUIs.Select(r => r.m_LevelText!.text));
        // The row list runs from the lowest level up while the sibling order runs the other way,
        // so the first of eight rows has sibling index 7.
        Assert.Equal(View.m_XPLevelUIs.Count - 1, View.m_XPLevelUIs[0].transform.GetSiblingIndex());     // the lowest at the bottom
        var levelFive = View.m_XPLevelUIs[3];                                                           // index 4: hero booster and keys
        Assert.Equal(new[] { "Hero booster", "Dungeon keys" }, levelFive.m_UnlockUIs!.Select(u => u.m_Desc!.text));
        Assert.Equal(3, levelFive.m_StatUIs.Count);
        // Compared through the game's own formatter, so the check follows the power value and not
        // a fixed text.
        Assert.Equal(IntToStr.Format(xp.GetPower()), View.m_PowerText!.text);
        Assert.Equal((1f, true), Rows()[1]);         // level index 2, passed
        Assert.Equal((0.5f, true), Rows()[2]);       // the current one, half-way
        Assert.Equal((0f, false), Rows()[3]);
    }

    /// <summary>
    /// Covers both owners of the scroll position: the view keeps it at m_Progress until a drag sets
    /// m_HasMoved, and rebuilding the list hands it back to the view.
    /// </summary>
    [Fact]
    public void The_list_holds_the_current_level_in_view_until_the_player_drags_it()
    {
        using var world = new GameWorld();
        GameWorld.MarkTutorialDone();
        SaveManager.SetXPLevel(6);
        var run = world.Steps(frames: 2);
        var scroll = View.m_XPScrollRect!;
        // The expected m_Progress is read after the list has opened and run its thirty frames,
        // because the call before it in the chain has finished by then. The drag must then leave
        // the list more than 0.05 away from that progress, a gap well beyond the 0.001 allowed
        // while it is held.
        run.Step("open the level list", () => XPManager.Instance!.ShowXPView())
            .Frames("it lays out and scrolls", 30)
            .Near("held at the current level", View.m_Progress, () => scroll.verticalNormalizedPosition, 0.001f)
            .Equal("not moved by the player", false, () => View.m_HasMoved)
            .Step("drag the list down", () => run.pointer.Drag(new Vector2(700f, 800f), new Vector2(700f, 1300f), 10))
            .Frames("it settles", 40)
            .Equal("the player moved it", true, () => View.m_HasMoved)
            .Assert("it stays where the player left it", () => MathF.Abs(scroll.verticalNormalizedPosition - View.m_Progress) > 0.05f,
                () => scroll.verticalNormalizedPosition + " against " + View.m_Progress)
            .Step("rebuild the list", () => XPManager.Instance!.RefreshXPView())
            .Frames("it scrolls back", 3)
            .Near("held again", View.m_Progress, () => scroll.verticalNormalizedPosition, 0.001f);
    }

    /// <summary>Over a card's upgrade screen the bar lies on the card's foot, drawn over it, clear of the tab bar.</summary>
    [Fact]
    public void Over_the_card_screen_the_bar_lies_on_the_cards_foot_with_nothing_drawn_over_it()
    {
        using var world = new GameWorld();
        GameWorld.MarkTutorialDone();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Cards));
        var run = world.Steps(frames: 5);
        // The layout check at the end inspects this list together with the trace, so the host
        // needs it before the traced frame is drawn.
        run.host.drawList = new Wendhold.Engine.Rendering.DrawList();
        var bar = XPBarView.Instance!;
        var trace = new Wendhold.Engine.UI.UIDrawTrace();
        // The upright box around the four world corners of a rectangle, so that card, button and
        // bar can be compared by their edges.
        Wendhold.Engine.UI.UIRect Drawn(Engine.UI.RectTransform _Rt)
        {
            var c = _Rt.GetWorldCorners();
            return new(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X) - c.Min(p => p.X), c.Max(p => p.Y) - c.Min(p => p.Y));
        }
        run.Step("a card's upgrade screen over the cards tab", () =>
            {
                // The panel changes first and the card is given its data before it is shown, so
                // the bar is tested over a filled upgrade screen.
                PreparationView.Instance!.ChangePanel(PreparationView.Panel.CARD);
                CardView.Instance!.Init(CardManager.Instance!.m_CommonCards[0]);
                CardView.Instance.Show();
            })
            .Frames("both fade in", 30)
            .Step("draw a frame", () =>
            {
                // The trace is a static, so it is set for one frame only and taken away even when
                // that frame throws; otherwise later frames would be recorded too.
                Wendhold.Engine.UI.UIDrawTrace.current = trace;
                try { run.host.Step(); }
                finally { Wendhold.Engine.UI.UIDrawTrace.current = null; }
            })
            .Equal("shown", true, () => bar.IsVisible())
            .Assert("on the card, under its upgrade button", () =>
            {
                var card = Drawn(CardView.Instance!.transform.Find("Card")!.gameObject.GetComponent<Engine.UI.RectTransform>()!);
                var upgrade = Drawn(CardView.Instance.m_UpgradeButton!.GetComponent<Engine.UI.RectTransform>()!);
                var at = Drawn(bar.m_Container!);
                // Here y grows downwards: the bar starts at or below the button's lower edge and
                // ends within the card on the other three sides.
                return at.y >= upgrade.yMax && at.yMax <= card.yMax && at.x >= card.x && at.xMax <= card.xMax;
            }, () => Drawn(bar.m_Container!).ToString())
            .Assert("drawn after the whole card screen, so nothing of it covers the bar", () =>
                {
                    var entries = trace.entries;
                    // Entries are in drawing order. With the card's last entry at 40, a bar
                    // starting at 41 passes and one starting at 20 fails. The -1 stays when
                    // nothing of the card was drawn, which fails the check below.
                    int lastCard = -1, firstBar = int.MaxValue;
                    for (int i = 0; i < entries.Count; i++)
                    {
                        // An entry belongs to whichever screen stands at the top of its parents,
                        // so climb to the root before comparing.
                        var root = entries[i].graphic.transform;
                        while (root.parent is not null) root = root.parent;
                        if (root.gameObject == CardView.Instance!.gameObject) lastCard = i;
                        else if (root.gameObject == bar.gameObject) firstBar = Math.Min(firstBar, i);
                    }
                    return lastCard >= 0 && firstBar > lastCard
                        && !Wendhold.Engine.Testing.LayoutCheck.Inspect(run.host.drawList!, trace).Any(f => f.path.StartsWith("XPBarView/", StringComparison.Ordinal));
                });
    }

    [Fact]
    public void The_bar_shows_on_the_battle_panel_sits_lower_on_the_card_panel_and_opens_the_list()
    {
        using var world = new GameWorld();
        GameWorld.MarkTutorialDone();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Cards));
        // Six points at the first level give the text 6/8 and the fill 6 / 8 = 0.75.
        SaveManager.SetXPCount(6);
        var run = world.Steps(frames: 2);
        var bar = XPBarView.Instance!;
        var menu = PreparationView.Instance!;
        // On the cards panel with no card open the bar is hidden yet already moved to its card
        // height, so visibility and position are checked as a pair. The tap goes to the parent of
        // the fill image.
        run.Equal("on the battle panel, at the top", (true, bar.m_DefaultPanelY, "1", "6/8"),
                () => (bar.IsVisible(), bar.m_Container!.anchoredPosition.Y, bar.m_LevelText!.text, bar.m_XPText!.text))
            .Near("filled by the experience", 0.75f, () => bar.m_XPFill!.fillAmount, 1e-5f)
            .Step("the cards panel", () => menu.ChangePanel(PreparationView.Panel.CARD))
            .Equal("hidden there, moved to the card height", (false, bar.m_CardPanelY), () => (bar.IsVisible(), bar.m_Container!.anchoredPosition.Y))
            .Step("back to battle", () => menu.ChangePanel(PreparationView.Panel.COMBAT))
            .Frames("it fades in", 20)
            .Equal("shown at the top again", (true, bar.m_DefaultPanelY), () => (bar.IsVisible(), bar.m_Container!.anchoredPosition.Y))
            .Tap("tap the bar", () => bar.m_XPFill!.transform.parent!.gameObject.GetComponent<Engine.UI.RectTransform>())
            .Equal("the level list opens", true, () => View.IsVisible());
    }
}
