/*
 * Checks that the level's display stays legible and clear of the play field, by running real
 * frames and measuring rectangles, draw commands and text heights. Most tests start a level from
 * the menu and let 30 frames pass so that the placement has settled; the card text tests need only
 * a booted scene. Positions are compared in reference pixels, where y grows downward, while tracks
 * and the choice board are placed in world units, where y grows upward, so the camera converts
 * between them. Several tests gather faults in a list and assert at the end, to report all of them
 * at once.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>The level's head-up display stays readable over the world it is drawn on.</summary>
public sealed class LevelHudTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own world, which
    /// Dispose ends.
    /// </summary>
    readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Reference y grows downward, so the bottom is the largest y and the top, below, the smallest.
    /// Inactive children count too, as Corners asks for them.
    /// </summary>
    static float Bottom(GameObject _Go) => Corners(_Go).Max(c => c.Y);
    static float Top(GameObject _Go) => Corners(_Go).Min(c => c.Y);

    /// <summary>Every corner of the object's rectangle and of its children's, in reference pixels.</summary>
    static IEnumerable<Vector2> Corners(GameObject _Go)
        => _Go.GetComponentsInChildren<RectTransform>(true).SelectMany(r => r.GetWorldCorners());

    [Fact]
    public void A_level_begun_on_the_menus_first_frame_leaves_the_menus_experience_bar_hidden()
    {
        // The menu starts its first panel one frame late; a level begun before that must not get the menu's bar
        // over its coins.
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        Assert.Equal(GamePhase.PLACEMENT, FSMManager.Instance!.CurrentPhase);
        Assert.Equal((false, true), (XPBarView.Instance!.IsVisible(), ProgressionView.Instance!.IsVisible()));
    }

    [Fact]
    public void The_wave_banner_opens_stays_and_closes_calls_back_once_and_played_again_makes_nothing()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var banner = ProgressionView.Instance!.m_WaveBanner!;
        int called = 0;
        Action back = () => called++;
        // Advances the game first, then reads the height scale of the strip, which shows how far
        // the banner is open.
        float StripAfter(int _Frames) { host.RunFrames(_Frames); return banner.m_Container!.transform.localScale.Y; }
        // Plays the banner to its end and returns the frames it took; the limit of 600 keeps a
        // banner that never ends from hanging the test.
        int Play()
        {
            banner.Play(back);
            // Open (0.35 s), stay (1 s), close (0.35 s), at 60 frames a second and the game's speed.
            int frames = 0;
            while (banner.IsPlaying() && frames < 600) { host.Step(); frames++; }
            return frames;
        }

        banner.Play(back);
        Assert.True(banner.gameObject.activeSelf);
        // The second value comes 45 frames after the start, about 0.75 s at normal speed, well
        // inside the stay that lasts from 0.35 to 1.35 s.
        float opening = StripAfter(5), open = StripAfter(40);
        Assert.True(opening > 0.01f && opening < 1f, $"opening at {opening}");
        Assert.Equal(1f, open, 3);
        // 245 frames in total are far past the 1.7 s of a whole play, so a callback made
        // repeatedly would show here.
        host.RunFrames(200);
        Assert.Equal((1, false), (called, banner.gameObject.activeSelf));

        // The second play, which raises the callback count to 2. It comes before the measured one,
        // so anything made only on first use is not counted below.
        int first = Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Played without a callback, so the count must stay at 2. The measure covers whatever this
        // thread allocates in these frames, not just the banner, so any per-frame work that
        // allocates will fail it.
        banner.Play(null);
        for (int i = 0; i < 600 && banner.gameObject.activeSelf; i++) host.Step();
        // Read before the assertions, so that nothing they allocate is included.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(banner.gameObject.activeSelf);
        Assert.Equal(0, made);
        Assert.Equal(2, called);
        // 0.35 + 1 + 0.35 = 1.7 s is about 102 frames at normal speed; the wide range leaves room
        // for another game speed.
        Assert.InRange(first, 60, 300);
    }

    [Fact]
    public void A_damage_number_rising_over_the_top_bars_passes_under_them_and_under_the_coins()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var view = ProgressionView.Instance!;
        var wave = view.m_WaveText!;
        // An enemy hit just under the top of the track: its number rises into the wave bar.
        var at = wave.rectTransform.worldCenter;
        // The number starts 60 pixels below the centre of the wave text, and the negative y
        // carries it upward across the bar.
        UIFeedbacksView.Instance!.PlayNumberFeedback("987", Color.White, new Vector3(at.X, at.Y + 60f, 0f), new Vector3(0f, -75f, 0f));
        host.RunFrames(10);
        // Commands are drawn in list order, so a lower index means that a text lies underneath a
        // later one.
        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        // -1 stands for not found. It has to be ruled out before the order is compared, since a
        // missing number at -1 would pass as being under everything.
        int number = -1, waveText = -1, coins = -1;
        // The texts are recognised by their content alone, so the coin count is read from the
        // screen, as the first visible text that begins with a digit.
        var coinText = CurrencyView.Instance!.GetComponentsInChildren<Text>(true).First(t => t.isActiveAndEnabled && t.text.Length > 0 && char.IsDigit(t.text[0])).text;
        var cmds = list.commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            if (cmds[i].Kind != DrawCommandKind.Text) continue;
            if (cmds[i].Text == "987") number = i;
            else if (cmds[i].Text == wave.text) waveText = i;
            else if (cmds[i].Text == coinText) coins = i;
        }
        Assert.True(number >= 0 && waveText >= 0 && coins >= 0, $"number at {number}, wave text at {waveText}, coins at {coins}");
        Assert.True(number < waveText && number < coins, $"the number ({number}) draws over the wave text ({waveText}) or the coins ({coins})");
    }

    [Fact]
    public void The_coins_back_is_opaque_so_an_enemy_walking_in_under_it_does_not_show_through()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var counter = CurrencyView.Instance!.m_ILCContainer!;
        Assert.True(counter.activeInHierarchy);
        // The centre of the back is the probe point: the shape that covers it is looked up in the
        // draw list.
        var back = counter.transform.Find("Back")!.gameObject.GetComponent<RectTransform>()!.worldCenter;
        var list = new DrawList();
        // Only the canvas of the currency view is drawn, which keeps shapes from other views out
        // of the list.
        CurrencyView.Instance!.GetComponent<Canvas>()!.Draw(list);
        // The first shape drawn under the back's centre is the back itself.
        float alpha = -1f;
        var cmds = list.commands;
        // Alpha starts at -1 and the loop stops once a covering shape sets it. If none is found it
        // stays negative and the final assertion fails.
        for (int i = 0; i < cmds.Length && alpha < 0f; i++)
        {
            if (cmds[i].Kind != DrawCommandKind.Polygon || cmds[i].PointCount < 3) continue;
            var pts = list.points.Slice(cmds[i].PointStart, cmds[i].PointCount);
            // A bounding box is enough to tell whether a shape covers the centre, even when its
            // corners are rounded.
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in pts) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
            if (back.X < minX || back.X > maxX || back.Y < minY || back.Y > maxY) continue;
            alpha = cmds[i].Color.a;
        }
        Assert.True(alpha > 0.99f, $"the coins' back is drawn with alpha {alpha}");
    }

    /// <summary>
    /// The display's top lies in one opaque band along the window's top edge: pause, the coins, the wave and
    /// experience, the speed button, the golem's clock and the spell button. Every track (its road and its blocks, tags
    /// included) lies below the band in both framings, so the display covers neither the track nor the field where the
    /// enemies come into view, and the choice board stays above the bottom buttons.
    /// </summary>
    [Fact]
    public void The_top_bar_holds_the_whole_display_and_every_track_lies_below_it_in_both_framings()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var view = ProgressionView.Instance!;
        var bar = view.transform.Find("TopBar")!.gameObject;
        // The bar's lower edge is the limit for the rest of the test: the display must stay above
        // it and the tracks below it.
        float barBottom = Bottom(bar);
        Assert.Equal(ProgressionView.c_TopBarHeight, barBottom, 3);
        Assert.True(bar.GetComponent<Image>()!.color.a >= 1f, "the top bar lets the world show through");
        Assert.True(Corners(bar).Min(c => c.X) <= 0f && Corners(bar).Max(c => c.X) >= Wendhold.Engine.Rendering.DrawList.ReferenceWidth, "the top bar does not span the window");
        // For the golem's clock only its text is measured, not the whole container.
        var top = new (string name, GameObject go)[]
        {
            ("pause", view.m_PauseButton!.gameObject), ("coins", CurrencyView.Instance!.m_ILCContainer!), ("wave", view.m_WaveContainer!),
            ("experience", view.m_XPContainer!), ("speed", view.m_SpeedButton!.gameObject), ("spell", SpellView.Instance!.transform.Find("Spell")!.gameObject),
            ("golem clock", view.m_DurationContainer!.transform.Find("Text")!.gameObject),
        };
        var faults = new List<string>();
        Assert.True(CurrencyView.Instance!.m_ILCContainer!.activeInHierarchy, "the coins do not show in the level");
        foreach (var (name, go) in top)
            if (Bottom(go) > barBottom || Top(go) < 0f) faults.Add($"{name} reaches from {Top(go):0} to {Bottom(go):0}, out of the bar (0 to {barBottom:0})");

        // The smallest top of the three is the highest button edge, which the board must not pass.
        float buttonsTop = new[] { view.m_RerollContainer!, view.m_FightButton!.gameObject, view.m_RerollRVButton!.gameObject }.Min(Top);
        var main = MainCamera.Instance!;
        var camera = main.m_Camera!;
        var choices = ChoiceManager.Instance!;
        // World units with y upward, so the top of the board is its centre plus half a cell.
        float boardTop = choices.m_ChoiceBoardPos.Y + ChoiceBoardArt.CellSize.Y / 2f;
        float boardBottom = choices.m_ChoiceBoardPos.Y - ChoiceBoardArt.CellSize.Y / 2f;
        var framings = new[] { ("fight", main.m_FightPos, main.m_FightOrthoSize), ("placement", main.m_PlacementPos, main.m_PlacementOrthoSize) };
        // Without any track the loop below would check nothing and still pass.
        Assert.NotEmpty(TrackLibrary.keys);
        foreach (var key in TrackLibrary.keys)
        {
            // Each track is built at the origin, measured in both framings and destroyed before
            // the next one is built.
            var level = Objects.Instantiate(key, new Vector3(0f, 0f, 0f))!.GetComponent<Level>()!;
            // A block's highest point is its level tag, its lowest the tile's edge; the road is its band's half width out.
            float highest = level.m_Slots.Max(s => s.transform.position.Y) + BlockArt.TagTop;
            float lowest = level.m_Slots.Min(s => s.transform.position.Y) - BlockArt.c_Size / 2f;
            var road = level.GetComponentInChildren<TrackLine>()!;
            float roadTop = float.MinValue;
            // The road's height is taken from the lines its links draw between neighbouring nodes,
            // keeping the largest y; a path of 4 nodes gives 3 links. Those lines follow the
            // middle of the road, so half its width is added afterwards.
            var path = level.m_NodePath.m_Path;
            for (int i = 0; i + 1 < path.Count; i++)
                path[i]!.GetLink(path[i + 1]!)?.DrawGizmos((a, b) => roadTop = MathF.Max(roadTop, MathF.Max(a.Y, b.Y)));
            roadTop += road.m_Width * 0.5f + 0.08f;
            // Both values are world units, so this holds for either framing and needs no camera.
            if (lowest <= boardTop) faults.Add($"{key}: its lowest block reaches the board ({lowest:0.00} against {boardTop:0.00})");
            foreach (var (name, at, size) in framings)
            {
                // The camera has to be moved before the conversions below, which depend on its
                // position and size. After conversion a smaller y is higher, so a value less than
                // barBottom lies behind the bar.
                main.transform.position = at;
                main.SetOrthoSize(size);
                float blocksTop = camera.WorldToReference(new Vector3(0f, highest, 0f)).Y;
                float roadTopOnScreen = camera.WorldToReference(new Vector3(0f, roadTop, 0f)).Y;
                if (blocksTop < barBottom) faults.Add($"{key}, {name}: its highest block at {blocksTop:0} runs under the top bar ending at {barBottom:0}");
                if (roadTopOnScreen < barBottom) faults.Add($"{key}, {name}: its road at {roadTopOnScreen:0} runs under the top bar ending at {barBottom:0}");
                float bottom = camera.WorldToReference(new Vector3(0f, lowest, 0f)).Y;
                if (bottom > Wendhold.Engine.Rendering.DrawList.ReferenceHeight) faults.Add($"{key}, {name}: its lowest block at {bottom:0} is off the screen");
            }
            Objects.Destroy(level.gameObject);
        }
        // The board is checked against the buttons in the placement framing, so the camera is set
        // to it explicitly and does not depend on which framing the loop ended with.
        main.transform.position = main.m_PlacementPos;
        main.SetOrthoSize(main.m_PlacementOrthoSize);
        float boardFoot = camera.WorldToReference(new Vector3(0f, boardBottom, 0f)).Y;
        if (boardFoot > buttonsTop) faults.Add($"placement: the board's foot at {boardFoot:0} runs under the buttons starting at {buttonsTop:0}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Coins_earned_on_the_track_rise_into_the_counter_from_under_the_top_bar_at_their_own_size_and_never_cross_the_track()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var slots = GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots();
        var camera = MainCamera.Instance!.m_Camera!;
        // Every slot's tile on the screen, with room for its level tag above.
        var tiles = slots.Select(s =>
        {
            var c = camera.WorldToReference(s.transform.position);
            // The camera shows 2 x orthographicSize world units over the screen's height. A tile
            // of size 1 at an orthographic size of 5 would have a half of 0.5 / 10, or 5% of that
            // height.
            float half = BlockArt.c_Size / 2f / (2f * camera.orthographicSize) * Wendhold.Engine.Rendering.DrawList.ReferenceHeight;
            // The box starts 1.4 halves above the centre and is 2.4 halves tall, so it ends
            // exactly 1 half below, at the tile's lower edge.
            return new UIRect(c.X - half, c.Y - half * 1.4f, half * 2f, half * 2.4f);
        }).ToList();
        var container = UIFeedbacksView.Instance!.m_ContainerTr!;
        // Counted before the payment, so that exactly one new line is proved and the container's
        // last child can be taken as that line.
        int before = container.transform.childCount;
        // A coin block on the lowest slot pays, as a sale there would.
        var lowest = slots.OrderBy(s => s.transform.position.Y).First();
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.InLevel, 2, true, true, lowest.transform.position);
        Assert.Equal(before + 1, container.transform.childCount);
        var line = container.transform.children[^1].gameObject;
        var counter = CurrencyView.Instance!.GetILCIconCenter();
        var faults = new List<string>();
        // At the counter the line goes back to the pool of lines: out of sight.
        bool Flying() => line.exists && line.activeInHierarchy;
        // The line is checked before each frame is run, so its starting place counts too. It has
        // 120 frames, 2 s, to arrive.
        for (int frame = 0; frame < 120 && Flying(); frame++)
        {
            // Built from the corners of the line and its children, so the icon and the text are
            // both inside the box.
            var box = new UIRect(Corners(line).Min(c => c.X), Top(line), Corners(line).Max(c => c.X) - Corners(line).Min(c => c.X), Bottom(line) - Top(line));
            if (line.transform.localScale.X > 1.001f) faults.Add($"frame {frame}: grown to {line.transform.localScale.X:0.00}");
            // Strict comparisons: boxes that merely touch at an edge do not count as overlapping.
            if (tiles.Any(t => t.x < box.xMax && box.x < t.xMax && t.y < box.yMax && box.y < t.yMax)) faults.Add($"frame {frame}: over a slot at {box}");
            // The top of the line may begin at most c_TrackCoinsRise below the bar, even though
            // the payment came from the lowest slot.
            if (box.y > ProgressionView.c_TopBarHeight + CurrencyManager.c_TrackCoinsRise) faults.Add($"frame {frame}: down at {box.y:0}, below its rise");
            host.RunFrames(1);
        }
        Assert.False(Flying(), "the coins never reached the counter");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(counter.Y < ProgressionView.c_TopBarHeight, $"the counter at {counter} is not in the top bar");
    }

    [Fact]
    public void A_long_card_text_shrinks_to_stay_above_the_cards_stars_and_a_short_one_keeps_its_size()
    {
        m_World.Boot();
        var ui = Objects.Instantiate(CardUI.c_Template, Vector3.Zero)!.GetComponent<CardUI>()!;
        var text = ui.m_DescText!;
        float width = text.rectTransform.rect.width, height = text.rectTransform.rect.height;
        var cards = ContentDatabase.Current!.GetAll<CardData>();
        var longest = cards.OrderByDescending(c => c.GetDesc().Length).First();
        var shortest = cards.OrderBy(c => c.GetDesc().Length).First();

        // The text is put in at full size by hand, without Init, to prove that it really overflows
        // before the shrinking is tested.
        text.text = longest.GetDesc();
        text.fontSize = CardUI.c_DescSize;
        Assert.True(text.GetPreferredHeight(width) > height, "the longest card text fits at full size; this check shows nothing");
        ui.Init(longest, false);
        Assert.True(text.GetPreferredHeight(width) <= height, $"'{longest.m_Key}' runs to {text.GetPreferredHeight(width):0} in a box of {height:0} at {text.fontSize}");

        // The same widget is used again after the long text, so a shrunken size left over from it
        // would be caught here.
        ui.Init(shortest, false);
        Assert.Equal(CardUI.c_DescSize, text.fontSize);
    }

    [Fact]
    public void A_card_text_fitted_ahead_takes_in_the_widget_the_largest_size_that_keeps_it_in_its_box()
    {
        m_World.Boot();
        var ui = Objects.Instantiate(CardUI.c_Template, Vector3.Zero)!.GetComponent<CardUI>()!;
        var text = ui.m_DescText!;
        float width = text.rectTransform.rect.width, height = text.rectTransform.rect.height;
        // PrepareFit is given a text but no widget, so sizes fitted ahead are right only while the
        // box of the real widget matches these constants.
        Assert.Equal((CardUI.c_DescWidth, CardUI.c_DescHeight), (width, height));
        var faults = new List<string>();
        var texts = new List<string>();
        foreach (var card in ContentDatabase.Current!.GetAll<CardData>())
        {
            texts.Clear();
            card.PreparePickTexts(texts);
            foreach (var desc in texts) CardUI.PrepareFit(desc);
            // Read after the texts are prepared and before Init, so that any rise comes from the
            // widget fitting a text by itself.
            int workedOut = CardUI.s_FitsWorkedOut;
            ui.Init(card, false);
            // Fitted ahead: the widget finds its size and lays nothing out for it (a card whose text changes in play,
            // the coins', prepares none).
            if (texts.Count > 0 && CardUI.s_FitsWorkedOut != workedOut) faults.Add($"'{card.m_Key}': fitted again as it was shown");
            float size = text.fontSize;
            // At the minimum size a text is accepted even if it still overflows, because it may
            // not shrink further.
            bool fits = text.GetPreferredHeight(width) <= height || size <= CardUI.c_DescMinSize;
            // Two sizes up is tried to show that the chosen one is the largest: a text at 20
            // passes if 22 would overflow, or if 20 is already the full size. The change is only
            // for measuring, as the next card's Init sets the size again.
            text.fontSize = size + 2f;
            bool larger = size < CardUI.c_DescSize && text.GetPreferredHeight(width) <= height;
            if (!fits || larger) faults.Add($"'{card.m_Key}' at {size}: {(fits ? "a larger size fits" : "runs out of its box")}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
