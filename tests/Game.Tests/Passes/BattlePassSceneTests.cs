/*
 * Plays the pass screens as a player meets them, mostly by tapping controls in the running menu
 * and waiting for views to appear. The long test goes from a won level through the rewards and
 * tutorial hands to a claim on the pass screen; the shorter ones look at row building, culling
 * while scrolling, when the entry buttons appear, and the premium offer. The helpers look views up
 * at each call, because a level's end rebuilds the menu and old references would point at objects
 * that are gone. Waits carry a frame limit, so a view that fails to open ends the test instead of
 * hanging it.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>The pass screens in the menu, through the pointer: tokens from a level, the pass block, claims, scrolling.</summary>
public class BattlePassSceneTests
{
    /// <summary>
    /// Turns seconds into a number of frames at 60 a second, rounded up so a wait is never cut
    /// short: 2 gives 120.
    /// </summary>
    static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);
    /// <summary>
    /// Null goes in and comes out as null, so a target can be asked for before its view exists.
    /// </summary>
    static RectTransform? Rt(Transform? _T) => _T?.gameObject.GetComponent<RectTransform>();
    static RectTransform? PlayButton() => Rt(PreparationView.Instance?.m_CombatPanel?.transform.Find("PlayButton"));
    static RectTransform? PassBlock() => Rt(PreparationView.Instance?.m_CombatPanel?.m_BattlePassContainer?.transform);
    static RectTransform? Continue() => EndView.Instance?.m_ContinueButton?.GetComponent<RectTransform>();
    /// <summary>
    /// True once the fade-in is complete. A view still at alpha 0.9 does not count, and neither
    /// does one without a group, since the pattern fails on null.
    /// </summary>
    static bool Shown<T>(View<T>? _View) where T : View<T> => _View is not null && _View.IsVisible() && _View.m_Group is { alpha: >= 1f };
    /// <summary>
    /// Reads as PREPARATION when there is no manager, for example between two scenes. Waiting for
    /// the menu on this value alone could therefore end too early.
    /// </summary>
    static GamePhase Phase => FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;
    static BattlePassProgressUI MenuBar => PreparationView.Instance!.m_CombatPanel!.m_BattlePassProgressUI!;

    [Fact]
    public void Tokens_won_in_a_level_fill_the_pass_and_a_level_claimed_on_its_screen_shows_its_reward()
    {
        // Chapter 5 is the newest and opens the special shop, so its levels pay monthly tokens: 7 on a win.
        using var w = new PassWorld(_Chapter: 4, _Frames: 30, _Before: () =>
        {
            // A season under way, 3 tokens into it.
            SaveManager.SetBattlePassDateTime("Monthly", SaveManager.FormatDate(new DateTime(2026, 5, 20, 0, 0, 0, DateTimeKind.Local)));
            // These 3 tokens and the 7 of the win make the 10 that the checks below build on.
            SaveManager.SetBattlePassTokenCount("Monthly", 3);
        });
        // Kept so that the wait for the menu can tell when the level's mode has been destroyed.
        GameMode? mode = null;
        var reward = PassWorld.Passes.m_MonthlyLevels[0].m_NormalReward!;
        // The numbers need one level-up and no more: 10 tokens must cover this goal, and the
        // remainder must stay below the goal of the next level.
        int goal = PassWorld.Passes.GetTokenGoalForLevel(0);
        w.run.Equal("the menu's pass block shows 3 tokens at level 1", ("1", "3/" + goal), () => (MenuBar.m_LevelText!.text, MenuBar.m_CurrencyText!.text))
            .Tap("tap PLAY", PlayButton)
            .Until("the level opens", () => GameManager.Instance!.GetGameMode() is not null, Seconds(2))
            .Step("remember the mode", () => mode = GameManager.Instance!.GetGameMode());
        ChapterPlayTests.PlayPlacement(w.run, 0);
        ChapterPlayTests.FightOut(w.run, 0);
        // Winning adds the tokens to the save at once, 3 plus 7, but leaves the level at 0.
        // Turning tokens into levels is left to the menu, which is why the level is checked again
        // once the menu is back.
        w.run.Step("the remaining waves fall: the level is won", () =>
            {
                // The success has to follow a fight, so the phase is put to FIGHT before the
                // change.
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
            })
            .Equal("the win's tokens wait for the menu", (10, 0), () => (PassWorld.MonthlyTokens, PassWorld.MonthlyLevel))
            .Until("the end screen", () => Shown(EndView.Instance), Seconds(4))
            .Equal("its pass block tells the premium bonus missed", true, () => EndView.Instance!.m_BattlePassRewardContainer!.activeSelf)
            .Tap("tap Continue", Continue)
            .Until("the reward reveal opens", () => Shown(RewardView.Instance), Seconds(2));
        ChapterPlayTests.TapThroughRewards(w.run);
        // Three things must hold before going on: the level's mode is gone, the phase is
        // PREPARATION and the new pass manager is ready. The save shows the new level straight
        // away, while the menu's bar is animated and has to be waited for. The bar counts from
        // one, so a saved level of 1 reads "2".
        w.run.Until("the menu is back", () => !mode!.exists && Phase == GamePhase.PREPARATION && BattlePassManager.Instance is { m_Initialized: true }, Seconds(3))
            .Until("the popups of the menu closed", () =>
            {
                // The condition also acts: each time it is asked it hides the info popup, so that
                // popups waiting behind it can come and go until none is left.
                if (InfoPopup.Instance!.IsVisible()) InfoPopup.Instance.Hide();
                return !PopupManager.Instance!.IsDisplayingPopup();
            }, Seconds(5))
            .Equal("the tokens bought level 2", (1, 10 - goal), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens))
            .Until("the menu's bar has filled up to it", () => MenuBar.m_LevelText!.text == "2" && MenuBar.m_CurrencyText!.text == (10 - goal) + "/" + PassWorld.Passes.GetTokenGoalForLevel(1), Seconds(3))
            .Equal("the pass block has its dot", true, () => PreparationView.Instance!.m_CombatPanel!.m_BattlePassNotif!.activeSelf)
            // The win's experience reached the first player level: its booster's reveal comes over the menu, then
            // the hands of the tabs it opened; the player follows each hand and comes back to the battle tab.
            .Until("the player level's booster reveal opens", () => Shown(RewardView.Instance), Seconds(3));
        ChapterPlayTests.TapThroughRewards(w.run);
        // Fetched after the return to the menu, so it is the manager of the present scene.
        var tuto = TutoManager.Instance!;
        // The order matters: the hand for the upgrade tab is followed before the one for the card
        // tab.
        foreach (var step in new TutoStep_Panel?[] { tuto.m_Upgrade, tuto.m_Card })
        {
            w.run.Frames("the next hand comes", 30);
            // A hand that doesn't come, has no step or is already done is passed over, so the loop
            // doesn't tap at a missing target.
            if (!tuto.IsPlayingTuto() || step is null || step.IsDone()) continue;
            w.run.Tap("follow the hand to its tab", () => step.GetTarget())
                .Step("back to the battle tab", () => PreparationView.Instance!.ChangePanel(PreparationView.Panel.COMBAT));
        }
        // A hand still on screen would get in the way of the tap on the pass block, so the chain
        // first waits for the last one to go. One level is reached and the premium is not owned,
        // so claiming level 1's free side leaves nothing to claim and the dot goes out. Single
        // also makes sure that opening the pass reported one visit and not two.
        w.run.Until("no hand is left", () => !tuto.IsPlayingTuto(), Seconds(2))
            .Frames("the battle tab settles", 30)
            .Tap("open the pass", PassBlock)
            .Until("the pass screen is up", () => Shown(BattlePassView.Instance), Seconds(1))
            .Equal("its bar shows the new level", ("2", (10 - goal) + "/" + PassWorld.Passes.GetTokenGoalForLevel(1)),
                () => (BattlePassView.Instance!.m_ProgressUI!.m_LevelText!.text, BattlePassView.Instance.m_ProgressUI.m_CurrencyText!.text))
            .Equal("the visit was reported from the menu", "main_menu", () => PassWorld.Str(PassWorld.Events(BattlePassManager.c_PassViewedEvent).Single(), "source"))
            .Tap("claim level 1's free reward", () => Rt(BattlePassView.Instance!.GetLevelUI(0)!.m_NormalRewardUI!.transform))
            .Until("the reward shows", () => Shown(RewardView.Instance), Seconds(1))
            .Equal("it is level 1's", "x" + reward.m_Amount, () => (RewardView.Instance!.m_Rewards!.Single().m_RewardUI as CurrencyRewardUI)?.m_AmountText?.text)
            .Equal("the dot is gone", false, () => PreparationView.Instance!.m_CombatPanel!.m_BattlePassNotif!.activeSelf);
        // The reveal lies over the pass screen and is tapped away before the row is checked.
        ChapterPlayTests.TapThroughRewards(w.run);
        w.run.Equal("the row shows the claim", BattlePassRewardUI.State.CLAIMED, () => BattlePassView.Instance!.GetLevelUI(0)!.m_NormalRewardUI!.m_State);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_pass_screen_hide_their_content_and_show_it_again_when_back()
    {
        using var w = new PassWorld();
        var view = BattlePassView.Instance!;
        var scroll = view.m_ScrollViewport!.gameObject.GetComponent<ScrollView>()!;
        // Taken before the pass is opened, while it is still empty. The rows are added to this
        // same list when the screen first shows, so the indexes below are valid only after that
        // step.
        var rows = view.m_LevelUIs;
        // A normalized position of 1 is the top of the list and 0 its end. The frames after each
        // move give the view time to work out again which rows are in sight. The last check allows
        // 4 to 11 rows shown out of 30, so it fails both when culling stops working and when it
        // hides rows in view.
        w.run.Step("open the pass", () => PassWorld.Passes.ShowBattlePassView("main_menu"))
            .Frames("it lays out", 5)
            .Equal("the first rows show, the last ones not", (true, false), () => (rows[0].IsMainContainerShown(), rows[^1].IsMainContainerShown()))
            .Step("scroll to the end", () => scroll.verticalNormalizedPosition = 0f)
            .Frames("a frame", 2)
            .Equal("the last rows show, the first ones not", (false, true), () => (rows[0].IsMainContainerShown(), rows[^1].IsMainContainerShown()))
            .Step("scroll back", () => scroll.verticalNormalizedPosition = 1f)
            .Frames("a frame", 2)
            .Equal("the first rows again", (true, false), () => (rows[0].IsMainContainerShown(), rows[^1].IsMainContainerShown()))
            .Assert("some rows are culled, none while it is in view", () => rows.Count(r => r.IsMainContainerShown()) is > 3 and < 12,
                () => rows.Count(r => r.IsMainContainerShown()) + " rows shown");
        // The arguments are the row's two edges and then the viewport's, with values growing
        // downwards. Edges count as inside: a row ending at 300 touches a viewport from 300 to 900
        // and is visible, while one ending at 299 or starting at 901 is not.
        Assert.True(BattlePassView.IsRowVisible(100f, 300f, 300f, 900f), "a row touching the top edge counts");
        Assert.False(BattlePassView.IsRowVisible(100f, 299f, 300f, 900f));
        Assert.True(BattlePassView.IsRowVisible(900f, 1100f, 300f, 900f), "a row touching the bottom edge counts");
        Assert.False(BattlePassView.IsRowVisible(901f, 1100f, 300f, 900f));
    }

    [Fact]
    public void The_menu_builds_a_pass_screens_rows_when_it_first_shows_and_its_dot_reads_the_save_before()
    {
        // A season under way at level 3: level 1's free side claimed, level 2's not; the weekly pass at its second day.
        using var w = new PassWorld(_Before: () =>
        {
            // The season's end lies after the clock's May 1, so the start-up keeps the saved level
            // and claims instead of resetting them.
            SaveManager.SetBattlePassDateTime("Monthly", SaveManager.FormatDate(new DateTime(2026, 5, 20, 0, 0, 0, DateTimeKind.Local)));
            // Two levels reached means that the player is on level 3: the first two rows can be
            // claimed and the third can't.
            SaveManager.SetBattlePassLevel("Monthly", 2);
            SaveManager.ClaimBattlePassLevel("Monthly", 0, false);
            // May 2 is still ahead as well, so the weekly level stays at 1 during the test.
            SaveManager.SetBattlePassDateTime("Weekly", SaveManager.FormatDate(new DateTime(2026, 5, 2, 0, 0, 0, DateTimeKind.Local)));
            SaveManager.SetBattlePassLevel("Weekly", 1);
        });
        var view = BattlePassView.Instance!;
        var weekly = WeeklyBattlePassPopup.Instance!;
        var panel = PreparationView.Instance!.m_CombatPanel!;
        var button = PassWorld.Passes.m_WeeklyBattlePassButton!;
        // With no rows built, lit dots can only come from the save, where level 2 and day 1 each
        // have an unclaimed free side. Opening the monthly pass builds its 30 rows and leaves the
        // weekly ones at 0. Opening it again must give 30 and not 60, so rows are built once and
        // reused. When level 2 is claimed in the save, one refresh updates both the built row and
        // the dot.
        w.run.Equal("the start-up builds no row", (0, 0), () => (view.m_LevelUIs.Count, weekly.m_LevelUIs.Count))
            .Equal("the dots show what is there to claim", (true, true), () => (panel.m_BattlePassNotif!.activeSelf, button.m_Notif!.activeSelf))
            .Step("open the monthly pass", () => PassWorld.Passes.ShowBattlePassView("main_menu"))
            .Frames("it lays out", 5)
            .Equal("a row a level, in the states of the save",
                (30, BattlePassRewardUI.State.CLAIMED, BattlePassRewardUI.State.CLAIMABLE, BattlePassRewardUI.State.UNCLAIMABLE, true),
                () => (view.m_LevelUIs.Count, view.m_LevelUIs[0].m_NormalRewardUI!.m_State, view.m_LevelUIs[1].m_NormalRewardUI!.m_State,
                    view.m_LevelUIs[2].m_NormalRewardUI!.m_State, view.m_LevelUIs[0].IsMainContainerShown()))
            .Equal("the weekly popup's still wait", 0, () => weekly.m_LevelUIs.Count)
            .Step("close it and open it again", () => { view.OnCloseButton(); PassWorld.Passes.ShowBattlePassView("main_menu"); })
            .Equal("the same rows", 30, () => view.m_LevelUIs.Count)
            .Step("level 2 claimed meanwhile", () => { SaveManager.ClaimBattlePassLevel("Monthly", 1, false); PassWorld.Passes.RefreshMonthlyLevelUI(); })
            .Equal("the row and the dot follow", (BattlePassRewardUI.State.CLAIMED, false),
                () => (view.m_LevelUIs[1].m_NormalRewardUI!.m_State, panel.m_BattlePassNotif!.activeSelf))
            .Step("open the weekly pass", () => PassWorld.Passes.OnWeeklyButton())
            .Equal("a row a day, the first to claim", (7, BattlePassRewardUI.State.CLAIMABLE, BattlePassRewardUI.State.UNCLAIMABLE),
                () => (weekly.m_LevelUIs.Count, weekly.m_LevelUIs[0].m_NormalRewardUI!.m_State, weekly.m_LevelUIs[1].m_NormalRewardUI!.m_State));
    }

    /// <summary>
    /// The weekly button needs two things, a chapter of at least 2 and the pass having been shown
    /// once, so each is left out in turn. The monthly block depends on the chapter alone here, and
    /// the cases for 3 and 4 sit on either side of its limit.
    /// </summary>
    [Theory]
    // saved chapter, weekly pass shown once -> weekly button, monthly pass block
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, false)]
    [InlineData(4, true, true, true)]
    public void The_weekly_button_waits_for_the_shop_and_the_pass_block_for_the_special_shop(int _Chapter, bool _WeeklyShown, bool _Weekly, bool _Monthly)
    {
        // UnlockBattlePass stores the mark that the game itself sets when the first weekly day
        // opens.
        using var w = new PassWorld(_Chapter, () => { if (_WeeklyShown) SaveManager.UnlockBattlePass("Weekly"); });
        // activeSelf is the object's own switch and takes no account of a hidden parent.
        Assert.Equal((_Weekly, _Monthly), (PassWorld.Passes.m_WeeklyBattlePassButton!.gameObject.activeSelf,
            PreparationView.Instance!.m_CombatPanel!.m_BattlePassContainer!.activeSelf));
    }

    [Fact]
    public void The_weekly_button_opens_the_weekly_pass_and_the_monthly_premium_button_its_offer_until_it_is_owned()
    {
        // Without this mark the weekly button would be inactive and there would be nothing to tap.
        using var w = new PassWorld(_Before: () => SaveManager.UnlockBattlePass("Weekly"));
        var button = PassWorld.Passes.m_WeeklyBattlePassButton!;
        var shop = ShopManager.Instance!;
        // Index 6 is the seventh row, so it reads Day 7. The purchase is made through the shop
        // while the offer is open, so the popup and the premium button must react to the change
        // and not to a tap of their own. The premium side then goes from LOCKED to UNCLAIMABLE and
        // not to CLAIMABLE, because the saved level is still 0. Asking for the offer again returns
        // false, since the product is owned.
        w.run.Tap("tap the weekly button", () => button.GetComponent<RectTransform>())
            .Until("the weekly pass is up", () => Shown(WeeklyBattlePassPopup.Instance), Seconds(1))
            .Equal("one row a day, read as days", (PassWorld.Passes.m_WeeklyLevels.Count, "Day", "7"),
                () => (WeeklyBattlePassPopup.Instance!.m_LevelUIs.Count, WeeklyBattlePassPopup.Instance.m_LevelUIs[6].m_StepText!.text, WeeklyBattlePassPopup.Instance.m_LevelUIs[6].m_LevelText!.text))
            .Step("close it", () => WeeklyBattlePassPopup.Instance!.OnCloseButton())
            .Step("open the monthly pass", () => PassWorld.Passes.ShowBattlePassView("main_menu"))
            .Until("it is up", () => Shown(BattlePassView.Instance), Seconds(1))
            .Equal("its rows read as levels", "Lvl", () => BattlePassView.Instance!.m_LevelUIs[0].m_StepText!.text)
            .Tap("tap Get Premium", () => BattlePassView.Instance!.m_UpgradeButton!.GetComponent<RectTransform>())
            .Until("the premium offer shows", () => Shown(IAPPopup.Instance), Seconds(1))
            .Equal("for the monthly product", BattlePassManager.c_MonthlyProductId, () => IAPPopup.Instance!.m_OfferUI!.m_ProductId)
            .Step("the premium is bought meanwhile", () => shop.SetIAPChanged(BattlePassManager.c_MonthlyProductId, true))
            .Equal("the offer closes itself and the button goes", (false, false), () => (IAPPopup.Instance!.IsVisible(), BattlePassView.Instance!.m_UpgradeButton!.activeSelf))
            .Equal("the premium sides open", BattlePassRewardUI.State.UNCLAIMABLE, () => BattlePassView.Instance!.GetLevelUI(0)!.m_PremiumRewardUI!.m_State)
            .Equal("an owned pass is never offered again", false, () => shop.ShowIAPPopup(BattlePassManager.c_MonthlyProductId));
    }
}
