using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>The level's head-up display stays readable over the world it is drawn on.</summary>
public sealed class LevelHudTests : IDisposable
{
    readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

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
    public void A_damage_number_rising_over_the_top_bars_passes_under_them_and_under_the_coins()
    {
        var host = m_World.Boot();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var view = ProgressionView.Instance!;
        var wave = view.m_WaveText!;
        // An enemy hit just under the top of the track: its number rises into the wave bar.
        var at = wave.rectTransform.worldCenter;
        UIFeedbacksView.Instance!.PlayNumberFeedback("987", Color.White, new Vector3(at.X, at.Y + 60f, 0f), new Vector3(0f, -75f, 0f));
        host.RunFrames(10);
        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        int number = -1, waveText = -1, coins = -1;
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
        var back = counter.transform.Find("Back")!.gameObject.GetComponent<RectTransform>()!.worldCenter;
        var list = new DrawList();
        CurrencyView.Instance!.GetComponent<Canvas>()!.Draw(list);
        // The first shape drawn under the back's centre is the back itself.
        float alpha = -1f;
        var cmds = list.commands;
        for (int i = 0; i < cmds.Length && alpha < 0f; i++)
        {
            if (cmds[i].Kind != DrawCommandKind.Polygon || cmds[i].PointCount < 3) continue;
            var pts = list.points.Slice(cmds[i].PointStart, cmds[i].PointCount);
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in pts) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
            if (back.X < minX || back.X > maxX || back.Y < minY || back.Y > maxY) continue;
            alpha = cmds[i].Color.a;
        }
        Assert.True(alpha > 0.99f, $"the coins' back is drawn with alpha {alpha}");
    }

    [Fact]
    public void Every_tracks_blocks_sit_under_the_top_bars_and_the_board_above_the_bottom_buttons_in_both_framings()
    {
        m_World.Boot();
        var view = ProgressionView.Instance!;
        var main = MainCamera.Instance!;
        var camera = main.m_Camera!;
        float barsBottom = MathF.Max(Bottom(view.m_WaveContainer!), Bottom(view.m_XPContainer!));
        float buttonsTop = new[] { view.m_RerollContainer!, view.m_FightButton!.gameObject, view.m_RerollRVButton!.gameObject }.Min(Top);
        var choices = ChoiceManager.Instance!;
        float boardTop = choices.m_ChoiceBoardPos.Y + ChoiceBoardArt.CellSize.Y / 2f;
        float boardBottom = choices.m_ChoiceBoardPos.Y - ChoiceBoardArt.CellSize.Y / 2f;
        var framings = new[] { ("fight", main.m_FightPos, main.m_FightOrthoSize), ("placement", main.m_PlacementPos, main.m_PlacementOrthoSize) };
        var faults = new List<string>();
        Assert.NotEmpty(TrackLibrary.keys);
        foreach (var key in TrackLibrary.keys)
        {
            var level = Objects.Instantiate(key, Vector3.Zero)!.GetComponent<Level>()!;
            // A block's highest point is its level tag, its lowest the tile's edge.
            float highest = level.m_Slots.Max(s => s.transform.position.Y) + BlockArt.TagTop;
            float lowest = level.m_Slots.Min(s => s.transform.position.Y) - BlockArt.c_Size / 2f;
            if (lowest <= boardTop) faults.Add($"{key}: its lowest block reaches the board ({lowest:0.00} against {boardTop:0.00})");
            foreach (var (name, at, size) in framings)
            {
                main.transform.position = at;
                main.SetOrthoSize(size);
                float top = camera.WorldToReference(new Vector3(0f, highest, 0f)).Y;
                if (top < barsBottom) faults.Add($"{key}, {name}: its highest block at {top:0} runs under the bars ending at {barsBottom:0}");
                float bottom = camera.WorldToReference(new Vector3(0f, lowest, 0f)).Y;
                if (bottom > Wendhold.Engine.Rendering.DrawList.ReferenceHeight) faults.Add($"{key}, {name}: its lowest block at {bottom:0} is off the screen");
            }
            Objects.Destroy(level.gameObject);
        }
        main.transform.position = main.m_PlacementPos;
        main.SetOrthoSize(main.m_PlacementOrthoSize);
        float boardFoot = camera.WorldToReference(new Vector3(0f, boardBottom, 0f)).Y;
        if (boardFoot > buttonsTop) faults.Add($"placement: the board's foot at {boardFoot:0} runs under the buttons starting at {buttonsTop:0}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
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

        text.text = longest.GetDesc();
        text.fontSize = CardUI.c_DescSize;
        Assert.True(text.GetPreferredHeight(width) > height, "the longest card text fits at full size; this check shows nothing");
        ui.Init(longest, false);
        Assert.True(text.GetPreferredHeight(width) <= height, $"'{longest.m_Key}' runs to {text.GetPreferredHeight(width):0} in a box of {height:0} at {text.fontSize}");

        ui.Init(shortest, false);
        Assert.Equal(CardUI.c_DescSize, text.fontSize);
    }
}
