/*
 * Checks the main menu as the player sees it: chapter choice, currency counters, tabs and their
 * locks, offers, the info popup and the enemy preview. Apart from the slot-position arithmetic, a
 * test builds its own GameWorld, starts it with Boot or Steps, and only then reads the views and
 * managers through their Instance properties. Saved values that the start must pick up are written
 * before that call. Short checks assert directly, while those that need taps or passing frames
 * chain named steps, whose lambdas read the state when the step runs. Handlers added to the static
 * panel event are removed in a finally block, since the event outlives the world.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

public class MenuTests
{
    static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>
    /// Nothing is saved beforehand, so this covers the first start: chapter index 0 is shown as
    /// "Chapter 1", and with no other chapter to step to, both arrows are hidden.
    /// </summary>
    [Fact]
    public void The_game_opens_on_the_menu_with_the_combat_panel_and_the_saved_chapter()
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 3);
        var menu = PreparationView.Instance!;
        Assert.True(menu.IsVisible());
        Assert.True(CurrencyView.Instance!.IsVisible());
        Assert.True(UIFeedbacksView.Instance!.IsVisible());
        Assert.Equal(PreparationView.Panel.COMBAT, menu.GetCurrentPanel());
        Assert.True(menu.m_CombatButton!.IsSelected());
        Assert.False(menu.m_GearButton!.IsSelected());
        var combat = menu.m_CombatPanel!;
        Assert.True(combat.gameObject.activeSelf);
        Assert.False(menu.m_GearPanel!.gameObject.activeSelf);
        Assert.Equal("Chapter 1", combat.m_ChapterText!.text);
        Assert.Equal(GameManager.Instance!.GetChapterName(0), combat.m_ChapterNameText!.text);
        Assert.NotEqual("", combat.m_ChapterNameText!.text);
        Assert.False(combat.m_LeftArrow!.activeSelf);
        Assert.False(combat.m_RightArrow!.activeSelf);
        // The expected number of slot previews is taken from the track of the first chapter's
        // level, so the test follows the content and holds no fixed count.
        var track = TrackLibrary.Get(GameManager.Instance!.m_DefaultGameMode is GameMode_Classic c ? c.ChapterToLevel(0)!.m_LevelPrefab : "")!;
        Assert.Equal(track.slots.Count, combat.m_SlotUIs.Count);
    }

    [Fact]
    public void The_chapter_arrows_step_between_chapters_and_hide_at_both_ends()
    {
        using var world = new GameWorld();
        // The saved index counts from zero, so 2 stands for "Chapter 3". It must be written before
        // the world starts, and it also sets the upper end of the range: the right arrow is hidden
        // there.
        Prefs.SetInt("Chapter", 2);
        var run = world.Steps(frames: 30);
        var gm = GameManager.Instance!;
        var combat = PreparationView.Instance!.m_CombatPanel!;
        // Both rectangles are looked up once and used again after their arrows are hidden. The
        // TapAt steps need only the centre point, so they can press the spot where an inactive
        // arrow was and show that the chapter index does not move.
        var left = RectOf(combat.m_LeftArrow!);
        var right = RectOf(combat.m_RightArrow!);
        (string, bool, bool) Shown() => (combat.m_ChapterText!.text, combat.m_LeftArrow!.activeSelf, combat.m_RightArrow!.activeSelf);

        run.Equal("chapter 3 with only the left arrow", ("Chapter 3", true, false), Shown)
            .Tap("tap left", () => left)
            .Equal("chapter 2 with both arrows", ("Chapter 2", true, true), Shown)
            .Equal("its name", gm.GetChapterName(1), () => combat.m_ChapterNameText!.text)
            .Tap("tap left", () => left)
            .Equal("chapter 1 with only the right arrow", ("Chapter 1", false, true), Shown)
            .Equal("the selected chapter", 0, gm.GetChapterIndex)
            .TapAt("tap where the hidden left arrow was", left.worldCenter)
            .Equal("the hidden arrow took nothing", 0, gm.GetChapterIndex)
            .Tap("tap right", () => right)
            .Tap("tap right", () => right)
            .Equal("chapter 3 with only the left arrow again", ("Chapter 3", true, false), Shown)
            .TapAt("tap where the hidden right arrow was", right.worldCenter)
            .Equal("still the last chapter", 2, gm.GetChapterIndex);
    }

    /// <summary>A chapter mode over hand-made lists, for the chapter arithmetic.</summary>
    static GameMode_Classic Mode(int mainCount, int loopCount, int enviroCount, int swapMod)
    {
        // The keys carry the list index, so an expected value such as "Loop1" names the exact
        // entry picked. Every environment gets three names, which is the length the wrap-around
        // check relies on. Callers boot a world first, because the mode is a component on a new
        // game object.
        var mode = new GameObject("mode").AddComponent<GameMode_Classic>();
        for (int i = 0; i < mainCount; i++) mode.m_MainLevels.Add(new LevelData { m_Key = "Main" + i });
        for (int i = 0; i < loopCount; i++) mode.m_LoopLevels.Add(new LevelData { m_Key = "Loop" + i });
        for (int i = 0; i < enviroCount; i++) mode.m_Enviros.Add(new EnviroData { m_Key = "Env" + i, m_LevelNames = { "A" + i, "B" + i, "C" + i } });
        mode.m_EnviroSwapMod = swapMod;
        return mode;
    }

    /// <summary>
    /// With 10 main and 3 loop levels, the main count is subtracted before the remainder is taken:
    /// chapter 14 gives (14 - 10) % 3 = 1, so Loop1. Taking 14 % 3 directly would give Loop2, which
    /// is why that row matters.
    /// </summary>
    [Theory]
    [InlineData(0, "Main0")]
    [InlineData(9, "Main9")]
    [InlineData(10, "Loop0")]
    [InlineData(14, "Loop1")]
    [InlineData(16, "Loop0")]
    public void Chapters_past_the_main_levels_cycle_the_loop_levels(int chapter, string level)
    {
        using var world = new GameWorld();
        world.Boot();
        Assert.Equal(level, Mode(10, 3, 3, 2).ChapterToLevel(chapter)!.m_Key);
    }

    /// <summary>
    /// With 3 environments and a swap after every 2 chapters, the environment is chapter / 2 % 3
    /// and the count is the number of earlier chapters that used it. Chapter 7 gives 7 / 2 = 3,
    /// then 3 % 3 = 0, so Env0; chapters 0, 1 and 6 had it before, so the count is 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Env0", 0)]
    [InlineData(1, "Env0", 1)]
    [InlineData(2, "Env1", 0)]
    [InlineData(5, "Env2", 1)]
    [InlineData(6, "Env0", 2)]
    [InlineData(7, "Env0", 3)]
    [InlineData(8, "Env1", 2)]
    public void Blocks_of_chapters_share_an_environment_and_count_its_earlier_chapters(int chapter, string enviro, int appear)
    {
        using var world = new GameWorld();
        world.Boot();
        var e = Mode(10, 3, 3, 2).GetEnviroData(chapter, out int count);
        Assert.Equal(enviro, e!.m_Key);
        Assert.Equal(appear, count);
    }

    [Fact]
    public void Chapter_names_come_from_the_environment_in_turn_and_wrap_around()
    {
        using var world = new GameWorld();
        world.Boot();
        var gm = GameManager.Instance!;
        var classic = (GameMode_Classic)gm.m_DefaultGameMode!;
        // The game's own content is checked against the rule itself: the appearance count, taken
        // modulo the number of names, picks the name. Thirty chapters are walked without assuming
        // how many environments or names the content holds.
        for (int chapter = 0; chapter < 30; chapter++)
        {
            var env = classic.GetEnviroData(chapter, out int count)!;
            Assert.Equal(env.m_LevelNames[count % env.m_LevelNames.Count], gm.GetChapterName(chapter));
        }
        // With three names a fourth chapter of one environment takes the first name again.
        var mode = Mode(10, 3, 1, 4);
        // One environment with a swap after 4 chapters keeps chapters 0 to 3 together, so their
        // counts are 0 to 3 and the last wraps as 3 % 3 = 0. Replacing the default mode is enough,
        // as GetChapterName works from the mode that is set when it is called.
        gm.m_DefaultGameMode = mode;
        Assert.Equal("A0", gm.GetChapterName(0));
        Assert.Equal("C0", gm.GetChapterName(2));
        Assert.Equal("A0", gm.GetChapterName(3));
    }

    /// <summary>
    /// Reads which counter containers are active, in a fixed order: in-level, soft, hard, hero
    /// token, card joker. The expected tuples are compared by position, so a change of order here
    /// must be made in all of them.
    /// </summary>
    static (bool il, bool sc, bool hc, bool token, bool joker) Counters()
    {
        var v = CurrencyView.Instance!;
        return (v.m_ILCContainer!.activeSelf, v.m_SCContainer!.activeSelf, v.m_HCContainer!.activeSelf,
            v.m_HeroTokenContainer!.activeSelf, v.m_CardJokerContainer!.activeSelf);
    }

    [Fact]
    public void The_top_bar_starts_with_the_soft_counter_then_follows_the_combat_panel()
    {
        // Zero frames are run at first so that the state at creation can be seen before the menu
        // opens its panel. Three frames later the combat panel has taken over the bar and switched
        // the soft counter off.
        using var world = new GameWorld();
        world.Steps(frames: 0)
            .Equal("at creation only the soft counter shows", (false, true, false, false, false), Counters)
            .Frames("three frames", 3)
            .Equal("the menu opened on the combat panel, which shows none", (false, false, false, false, false), Counters);
    }

    /// <summary>
    /// The flags are soft, hard, token and joker. The in-level counter has no column because it
    /// must stay hidden on all of these panels.
    /// </summary>
    [Theory]
    [InlineData(PreparationView.Panel.UPGRADE, false, true, true, false)]
    [InlineData(PreparationView.Panel.CARD, true, false, false, true)]
    [InlineData(PreparationView.Panel.SHOP, true, true, false, false)]
    [InlineData(PreparationView.Panel.GEAR, false, false, false, false)]
    [InlineData(PreparationView.Panel.COMBAT, false, false, false, false)]
    public void Each_menu_panel_shows_the_counters_it_spends(PreparationView.Panel panel, bool sc, bool hc, bool token, bool joker)
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        // Going to the shop first turns the soft and hard counters on, so a panel that needs
        // neither has to switch them off to pass. Without this step the combat and gear rows could
        // pass on counters that were hidden already.
        PreparationView.Instance!.ChangePanel(PreparationView.Panel.SHOP);
        PreparationView.Instance!.ChangePanel(panel);
        Assert.Equal((false, sc, hc, token, joker), Counters());
    }

    [Fact]
    public void Leaving_the_menu_hides_the_meta_counters_and_the_run_shows_its_coins_until_the_end()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var fsm = FSMManager.Instance!;
        // The shop is chosen because it shows two counters, which gives the change to PLACEMENT
        // something to hide.
        PreparationView.Instance!.ChangePanel(PreparationView.Panel.SHOP);
        Assert.Equal((false, true, true, false, false), Counters());
        fsm.ChangePhase(GamePhase.PLACEMENT);
        Assert.Equal((true, false, false, false, false), Counters());
        fsm.ChangePhase(GamePhase.FIGHT);
        Assert.Equal((true, false, false, false, false), Counters());
        // Going back from a fight to placement happens within one run, so the in-level counter
        // must stay on and the menu counters must not return.
        fsm.ChangePhase(GamePhase.PLACEMENT);
        Assert.Equal((true, false, false, false, false), Counters());
        // The run ends from the fight phase, and SUCCESS must leave no counter at all, the
        // in-level one included.
        fsm.ChangePhase(GamePhase.FIGHT);
        fsm.ChangePhase(GamePhase.SUCCESS);
        Assert.Equal((false, false, false, false, false), Counters());
    }

    [Fact]
    public void Counters_show_their_balance_in_the_short_format()
    {
        using var world = new GameWorld();
        // The hard balance is saved before the start, so the first check covers a text filled from
        // the stored value and not from an earn or spend call.
        Prefs.SetInt(Constants.c_HCSaveKey, 999);
        world.Boot(frames: 3);
        var view = CurrencyView.Instance!;
        var cm = CurrencyManager.Instance!;
        Assert.Equal("999", view.m_HCText!.text);
        // The amounts reach different branches of the format: 1550 is cut to 1.5K, 30 - 12 = 18
        // stays plain, the largest int reads "Max", and 1234567 becomes 1.2M. No frame is run
        // between the calls and the checks, so each text has to be updated by the call itself.
        cm.EarnCurrency(GameCurrencyType.Soft, 1550);
        cm.EarnCurrency(GameCurrencyType.InLevel, 30);
        cm.SpendCurrency(GameCurrencyType.InLevel, 12);
        cm.EarnCurrency(GameCurrencyType.CardJoker, int.MaxValue);
        cm.EarnCurrency(GameCurrencyType.HeroToken, 1234567);
        Assert.Equal("1.5K", view.m_SCText!.text);
        Assert.Equal("18", view.m_ILCText!.text);
        Assert.Equal("Max", view.m_CardJokerText!.text);
        Assert.Equal("1.2M", view.m_HeroTokenText!.text);
        Assert.Equal(GameIcons.Gem, view.m_SCImage!.sprite);
    }

    [Fact]
    public void Tapping_a_tab_switches_the_panel_and_a_locked_tab_floats_its_text_instead()
    {
        using var world = new GameWorld();
        // The cards feature is unlocked in the save before the start, so that its tab can be
        // selected when it is tapped.
        SaveManager.UnlockFeature(nameof(XPFeatureType.Cards));
        var run = world.Steps(frames: 30);
        var menu = PreparationView.Instance!;
        int changes = 0;
        // The handler is kept in a variable so that the finally block removes the same delegate it
        // added. The event is static, so a handler left behind would still be called by later
        // tests.
        PreparationView.OnPanelChanged count = _ => changes++;
        PreparationView.onPanelChanged += count;
        try
        {
            // The first tap must move three things together: the current panel, the active panel
            // object and the selected tab, with one announcement. The shop tab is locked only
            // afterwards, so the second tap has CARD to stay on and shows that the lock text
            // replaces the switch. The text then has at most 120 frames to disappear.
            run.Tap("tap the cards tab", () => RectOf(menu.m_CardButton!.gameObject))
                .Equal("the cards panel is current", PreparationView.Panel.CARD, menu.GetCurrentPanel)
                .Equal("only the cards panel is active", (true, false), () => (menu.m_CardPanel!.gameObject.activeSelf, menu.m_CombatPanel!.gameObject.activeSelf))
                .Equal("only the cards tab is selected", (true, false), () => (menu.m_CardButton!.IsSelected(), menu.m_CombatButton!.IsSelected()))
                .Equal("the change was announced once", 1, () => changes)
                .Step("lock the shop tab", () => menu.LockShopButton("Reach XP\nLvl 4"))
                .Frames("two frames", 2)
                .Tap("tap the locked shop tab", () => RectOf(menu.m_ShopButton!.gameObject))
                .Equal("the panel stays", PreparationView.Panel.CARD, menu.GetCurrentPanel)
                .Equal("one floating text with the unlock text", new[] { "Reach XP\nLvl 4" },
                    () => Objects.FindObjectsOfType<TextUIFeedback>().Select(t => t.m_Text!.text))
                .Until("the floating text is gone", () => Objects.FindObjectsOfType<TextUIFeedback>().Length == 0, 120);
        }
        finally { PreparationView.onPanelChanged -= count; }
    }

    [Fact]
    public void The_locked_tab_text_floats_clear_of_the_tab_bar_and_the_dots_and_inside_the_screen()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        var menu = PreparationView.Instance!;
        // Y grows downwards here, so the bar's top edge is the screen height less the bar's
        // height, and a larger Y means the text has gone into the bar.
        float barTop = Wendhold.Engine.Rendering.DrawList.ReferenceHeight - PreparationView.c_TabBarHeight;
        // Problems are collected while the text moves and compared once at the end, so a failure
        // lists each kind of overlap once, however many frames it lasted.
        var seen = new List<string>();
        void Check()
        {
            foreach (var f in Objects.FindObjectsOfType<TextUIFeedback>())
            {
                var text = f.m_Text!;
                var c = text.rectTransform.worldCenter;
                // The size is worked out from the text and not from its rectangle, since the drawn
                // lines can be wider or narrower than the box. The height is lines times font size
                // times line spacing, and halves are used because the position is the centre.
                float halfWidth = text.preferredWidth / 2f, halfHeight = text.lineCount * text.fontSize * text.lineSpacing / 2f;
                // Corner 0 gives the dot's left and top, corner 1 its right side. The text
                // overlaps when its bottom is below that top and the two share some width. The
                // rectangle is measured whether or not the dot is active.
                var dot = menu.m_CardButton!.m_NotifContainer!.GetComponent<RectTransform>()!.GetWorldCorners();
                if (c.X - halfWidth < 0f || c.X + halfWidth > 1080f) seen.Add("off the screen's side");
                if (c.Y + halfHeight > barTop) seen.Add("over the tab bar");
                if (c.Y + halfHeight > dot[0].Y && c.X + halfWidth > dot[0].X && c.X - halfWidth < dot[1].X) seen.Add("over the cards tab's dot");
            }
        }
        // The two tabs test different limits: the shop tab is at the screen's edge, where a wide
        // text could stick out, and the cards tab has a dot above it. Each text is followed for 80
        // frames because it moves, so a check of its first place alone would not be enough.
        run.Step("lock the tabs, with the cards tab's dot on", () =>
            {
                menu.LockCardButton("Reach XP\nLvl 3");
                menu.LockShopButton("Reach XP\nLvl 4");
                menu.EnableCardNotif(true);
            })
            .Frames("two frames", 2)
            .Tap("tap the locked shop tab, at the screen's edge", () => RectOf(menu.m_ShopButton!.gameObject))
            .Frames("the text floats up and fades", 80, Check)
            .Tap("tap the locked cards tab, under its dot", () => RectOf(menu.m_CardButton!.gameObject))
            .Frames("that text floats up and fades", 80, Check)
            .Equal("the texts were clear of everything all the way", "", () => string.Join("; ", seen.Distinct()));
    }

    /// <summary>
    /// The menu already starts on COMBAT, so neither call changes the panel, yet both must reach
    /// the listeners. Code that listens can therefore rely on the event as a request to refresh,
    /// and must accept the same panel twice.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_panel_shows_it_again_and_tells_the_listeners()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var menu = PreparationView.Instance!;
        var seen = new List<PreparationView.Panel>();
        PreparationView.OnPanelChanged count = p => seen.Add(p);
        PreparationView.onPanelChanged += count;
        try
        {
            menu.ChangePanel(PreparationView.Panel.COMBAT);
            menu.ChangePanel(PreparationView.Panel.COMBAT);
            Assert.Equal(new[] { PreparationView.Panel.COMBAT, PreparationView.Panel.COMBAT }, seen);
        }
        finally { PreparationView.onPanelChanged -= count; }
    }

    /// <summary>
    /// The selected flag and the tab's picture are separate. Locking changes only the picture, and
    /// unlocking sets the unselected one whatever the flag says, so the two can disagree until the
    /// flag really changes.
    /// </summary>
    [Fact]
    public void A_tab_locked_while_selected_keeps_its_flag_and_looks_unselected_after_unlock()
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 3);
        var menu = PreparationView.Instance!;
        var tab = menu.m_CombatButton!;
        // The combat tab is the selected one at this point, which is what makes the kept flag
        // visible in the next check.
        menu.LockCombatButton("Soon");
        Assert.True(tab.IsSelected());
        Assert.True(tab.IsLocked());
        Assert.Equal(GameIcons.TabLocked, tab.m_ButtonImage!.sprite);
        Assert.True(tab.m_LockedContainer!.activeSelf);
        Assert.False(tab.m_UnlockedContainer!.activeSelf);
        menu.ChangePanel(PreparationView.Panel.GEAR); // a locked tab ignores selection, its panel still switches
        Assert.True(tab.IsSelected());
        Assert.False(menu.m_CombatPanel!.gameObject.activeSelf);
        // The flag is still true from before the lock, but the unlock shows the unselected sprite.
        menu.UnlockCombatButton();
        Assert.Equal(GameIcons.TabUnselected, tab.m_ButtonImage!.sprite);
        Assert.True(tab.m_UnlockedContainer!.activeSelf);
        tab.Select(true); // unchanged flag: nothing happens
        Assert.Equal(GameIcons.TabUnselected, tab.m_ButtonImage!.sprite);
        // Clearing the flag first makes the next Select(true) a real change, and that is what
        // brings the selected sprite back.
        tab.Select(false);
        tab.Select(true);
        Assert.Equal(GameIcons.TabSelected, tab.m_ButtonImage!.sprite);
    }

    /// <summary>A dot on a locked tab would call the player to something out of reach: it waits for the unlock.</summary>
    [Fact]
    public void A_locked_tab_keeps_its_dot_hidden_until_it_unlocks()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var menu = PreparationView.Instance!;
        var dot = menu.m_ShopButton!.m_NotifContainer!;
        menu.LockShopButton("Reach XP\nLvl 4");
        // The request is remembered though the dot stays hidden, so the unlock below shows it
        // without a second call.
        menu.EnableShopNotif(true);
        Assert.False(dot.activeSelf);
        menu.UnlockShopButton();
        Assert.True(dot.activeSelf);
        menu.LockShopButton("Reach XP\nLvl 4");
        Assert.False(dot.activeSelf);
        // Switching the dot off while locked must also be remembered: the unlock that follows has
        // nothing to show.
        menu.EnableShopNotif(false);
        menu.UnlockShopButton();
        Assert.False(dot.activeSelf);
    }

    /// <summary>
    /// The selected tab takes 0.4 of the bar and the other four share the rest equally: (1 - 0.4) /
    /// (5 - 1) = 0.15.
    /// </summary>
    [Fact]
    public void With_five_tabs_and_a_selected_share_of_0_4_each_other_tab_takes_0_15()
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 3);
        var root = new GameObject("Bar").AddComponent<Canvas>().gameObject;
        var bar = root.AddComponent<RectTransform>().Place(0f, 1700f, 1000f, 200f);
        PanelButtonUI_Selection? selection = null;
        // The fields are filled inside the creation callback because the default share is expected
        // right after Create, before any frame has run. The tab's own size of 100 is only a start
        // value that the first frame replaces.
        var tab = Objects.Create("Tab", root.transform, go =>
        {
            go.AddComponent<RectTransform>().Place(0f, 0f, 100f, 100f);
            var bg = go.AddComponent<TabBackground>();
            selection = go.AddComponent<PanelButtonUI_Selection>();
            selection.m_ButtonContainerTr = bar;
            selection.m_ButtonCount = 5;
            selection.m_ButtonImage = bg;
            selection.m_ButtonSpacing = 10f;
            selection.m_SelectionWidthPercent = 0.4f;
        });
        var rt = tab.GetComponent<RectTransform>()!;
        // On the bar of 1000 with a spacing of 10, the width goes from 150 - 10 = 140 to 400 - 10
        // = 390. Thirty frames let the animation reach its end, so the end values can be compared
        // with small tolerances.
        new SceneSteps(host)
            .Near("each tab's share", 0.15, () => selection!.m_DefaultWidthPercent, 1e-5)
            .Near("the tab starts at its share", 0.15, () => selection!.m_CurrentWidthPercent, 1e-5)
            .Frames("one frame", 1)
            .Near("its width is its share of the bar less the spacing", 1000.0 * 0.15 - 10.0, () => rt.rect.width, 1e-2)
            .Step("select it", () => selection!.Select(true))
            .Frames("half a second", 30)
            .Near("the selected share", 0.4, () => selection!.m_CurrentWidthPercent, 1e-5)
            .Near("the selected width", 1000.0 * 0.4 - 10.0, () => rt.rect.width, 1e-2)
            .Near("the selected height", selection!.m_SelectionHeight.Y, () => rt.rect.height, 1e-2)
            .Step("deselect it", () => selection!.Select(false))
            .Frames("half a second", 30)
            .Near("back to its share", 0.15, () => selection!.m_CurrentWidthPercent, 1e-5);
    }

    [Fact]
    public void Selecting_the_selected_tab_again_does_not_restart_its_animation()
    {
        using var world = new GameWorld();
        // Forty frames let the opening animation of the combat tab finish, so that its width share
        // is at the end value before the repeat.
        var run = world.Steps(frames: 40);
        var menu = PreparationView.Instance!;
        var selection = menu.m_CombatButton!.m_Selection!;
        // Only one frame is run after the repeated change: a restarted animation would still be on
        // its way then, while a longer wait would let it finish and hide the restart.
        run.Near("the combat tab is fully selected", selection.m_SelectionWidthPercent, () => selection.m_CurrentWidthPercent, 1e-4)
            .Step("change to the combat panel again", () => menu.ChangePanel(PreparationView.Panel.COMBAT))
            .Frames("one frame", 1)
            .Near("its animation did not start again", selection.m_SelectionWidthPercent, () => selection.m_CurrentWidthPercent, 1e-4);
    }

    /// <summary>
    /// The slot's coordinate is divided by the reference 8, limited to 1 either way, then
    /// multiplied by half the container size and by the scale. So -4 gives -0.5 * 300 = -150, 16
    /// stops at 300, and -100 gives -1 * 300 * 1.2 = -360, which shows that the scale is applied
    /// after the limit.
    /// </summary>
    [Fact]
    public void A_slot_beyond_the_reference_coordinate_sits_on_the_container_edge()
    {
        Assert.Equal(new Vector2(300f, 0f), PanelUI_Combat.SlotPreviewPosition(new Vector3(16f, 0f, 0f), 8f, 600f, 1f));
        Assert.Equal(new Vector2(-150f, 75f), PanelUI_Combat.SlotPreviewPosition(new Vector3(-4f, 2f, 0f), 8f, 600f, 1f));
        Assert.Equal(new Vector2(0f, -360f), PanelUI_Combat.SlotPreviewPosition(new Vector3(0f, -100f, 0f), 8f, 600f, 1.2f));
    }

    [Fact]
    public void An_offer_replaces_the_one_at_its_place_in_its_column()
    {
        using var world = new GameWorld();
        // SetOffer finds its content by template name, so the test registers a plain one for
        // itself.
        Templates.Register("TestOffer", go => go.AddComponent<RectTransform>().Place(0, 0, 120, 120));
        world.Boot(frames: 3);
        var combat = PreparationView.Instance!.m_CombatPanel!;
        // The first argument chooses the left or right column and the second the place in it. Both
        // calls use the same place with no frame between them, so the replaced offer must be gone
        // at once.
        var first = combat.SetOffer<RectTransform>(true, 0, "TestOffer");
        var second = combat.SetOffer<RectTransform>(true, 0, "TestOffer");
        var right = combat.SetOffer<RectTransform>(false, 7, "TestOffer");
        Assert.NotNull(first);
        Assert.False(first!.exists);
        Assert.True(second!.exists);
        // Destroyed children are subtracted because the child list can still hold them until the
        // engine has cleaned up; only the live offer should remain.
        Assert.Equal(1, combat.m_LeftOfferContainer!.transform.childCount - DestroyedChildren(combat.m_LeftOfferContainer));
        Assert.NotNull(right);
        // Place 7 was accepted above, while 8 is past the end and gives null instead of an
        // exception.
        Assert.Null(combat.SetOffer<RectTransform>(true, 8, "TestOffer"));
        Assert.Equal(Vector3.One, second.transform.localScale);
    }

    /// <summary>
    /// Counts children that are still listed under the parent although their object no longer
    /// exists.
    /// </summary>
    static int DestroyedChildren(RectTransform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.transform.childCount; i++) if (!parent.transform.GetChild(i).gameObject.exists) n++;
        return n;
    }

    [Fact]
    public void Two_contents_in_a_row_leave_one_in_the_info_popup()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        var popup = InfoPopup.Instance!;
        NewXPLevelUI? a = null, b = null;
        // Both contents are set in the same step, so the second call has to remove the first
        // without a frame passing. Counting the live NewXPLevelUI objects then proves that the
        // first is not merely hidden behind the second.
        run.Step("show two contents in a row", () =>
            {
                popup.Show();
                a = popup.SetContent<NewXPLevelUI>(UITemplates.c_NewXPLevelUI, new Vector2(0f, 10f));
                b = popup.SetContent<NewXPLevelUI>(UITemplates.c_NewXPLevelUI, Vector2.Zero);
                b!.Init("Level 2");
            })
            .Frames("one frame", 1)
            .Assert("the first is gone", () => !a!.exists)
            .Equal("one content is left, the second", new[] { "Level 2" }, () => Objects.FindObjectsOfType<NewXPLevelUI>().Select(c => c.m_DescText!.text))
            .Step("destroy it elsewhere, then clear and close", () =>
            {
                // The popup still refers to this content, so ClearContent has to cope with an
                // object that is already destroyed, and the OK button must still close the popup.
                Objects.Destroy(b!.gameObject); // destroyed elsewhere counts as none
                popup.ClearContent();
                popup.OnOkButton();
            })
            .Equal("the popup is hidden", false, popup.IsVisible);
    }

    [Fact]
    public void Earned_currency_flies_a_line_to_the_bar_and_it_goes_away()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        var cm = CurrencyManager.Instance!;
        RectTransform? rt = null;
        // Only the soft amount asks for a fly-in, so exactly one line may appear. Its rectangle is
        // stored while the line exists, because no search can find it after it has gone, and its
        // last position is what the final steps compare.
        run.Step("earn 25 soft with a fly-in and 5 hard without", () =>
            {
                // The vector is the point on the 1080 by 1920 screen where the line starts.
                cm.EarnCurrency(GameCurrencyType.Soft, 25, true, false, new Vector3(540f, 900f, 0f));
                cm.EarnCurrency(GameCurrencyType.Hard, 5);
            })
            .Equal("one line flies, with the count and the soft icon", new[] { ("25", GameIcons.Gem) },
                () => Objects.FindObjectsOfType<CurrencyLine>().Select(l => (l.m_CountText!.text, l.m_Icon!.sprite!)))
            .Step("follow it", () => rt = RectOf(Objects.FindObjectsOfType<CurrencyLine>()[0].gameObject))
            .Until("the line is gone", () => Objects.FindObjectsOfType<CurrencyLine>().Length == 0, 60)
            .Near("it ended on the bar's x", cm.m_RewardUITarget.X * 1080.0, () => rt!.anchoredPosition.X, 0.1)
            .Near("it ended on the bar's y", (1.0 - cm.m_RewardUITarget.Y) * 1920.0, () => rt!.anchoredPosition.Y, 0.1);
    }
}

/// <summary>
/// Covers the row of enemy figures on the combat panel, first with hand-made enemies to pin which
/// figure a chapter gets, then with the game's own content to see that all three places are filled.
/// </summary>
public class ChapterPreviewTests
{
    [Fact]
    public void Each_preview_enemy_shows_its_figure_for_the_chapter_in_turn()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var enemies = EnemyManager.Instance!;
        // One enemy has two figures and the other has none. For chapter 3 the index wraps as 3 % 2
        // = 1, which picks the brute, and Single also proves that the enemy without figures adds
        // no entry.
        var two = new EnemyData { m_Key = "Two" };
        two.m_Skeletons.Add(new EnemyData.Skeleton { m_Data = "figure.enemy.grunt", m_Skin = "default" });
        two.m_Skeletons.Add(new EnemyData.Skeleton { m_Data = "figure.enemy.brute", m_Skin = "default" });
        var none = new EnemyData { m_Key = "None" };
        enemies.m_PreviewEnemies = new List<EnemyData> { two, none };
        Assert.Equal("figure.enemy.grunt", enemies.GetSkeletons(0).Single().m_Data);
        Assert.Equal("figure.enemy.brute", enemies.GetSkeletons(3).Single().m_Data);

        var combat = PreparationView.Instance!.m_CombatPanel!;
        // The panel was drawn at the start from the old enemy list, so it must be refreshed before
        // its places show the new one.
        GameManager.Instance!.RefreshChapterUI();
        Assert.True(combat.m_EnemySkeletons[0].gameObject.activeSelf);
        Assert.Equal("figure.enemy.grunt", combat.m_EnemySkeletons[0].skeleton.skeletonData!.name);
        Assert.False(combat.m_EnemySkeletons[1].gameObject.activeSelf); // fewer figures than places: the rest hide
        Assert.False(combat.m_EnemySkeletons[2].gameObject.activeSelf);
    }

    /// <summary>
    /// A place counts only if it is active and has skeleton data, so a figure whose data is missing
    /// does not pass as shown.
    /// </summary>
    [Fact]
    public void The_menu_preview_shows_three_enemies_of_the_content()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var combat = PreparationView.Instance!.m_CombatPanel!;
        Assert.Equal(3, combat.m_EnemySkeletons.Count(s => s.gameObject.activeSelf && s.skeleton.skeletonData is not null));
    }
}
