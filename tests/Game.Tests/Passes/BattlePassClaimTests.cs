/*
 * Follows a claim from the cell on a pass row to the reward, the save and the reveal. Most tests
 * write a level, a purchase or claims into SaveManager, refresh or repaint the rows, and then
 * compare cell states, currency balances and the rewards that RewardView shows. Balances are noted
 * just before the claim, so a test measures what the claim added and not what the world started
 * with. The hero tests look at the one cell that offers a hero while it is locked and the level's
 * own reward afterwards, and the last theory calls ClaimReward directly, with no pass level
 * involved.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using static Wendhold.Game.BattlePassManager;
using State = Wendhold.Game.BattlePassRewardUI.State;

namespace Wendhold.Game.Tests;

/// <summary>Claiming a side of a pass level: what each reward grants, what the save keeps, the hero cells and the states.</summary>
public class BattlePassClaimTests
{
    /// <summary>
    /// A null reward list reads as an empty one, so callers can count without checking for it.
    /// </summary>
    static List<RewardView.Reward> Shown() => RewardView.Instance!.m_Rewards ?? new List<RewardView.Reward>();
    static int Balance(GameCurrencyType _Type) => CurrencyManager.Instance!.GetCurrency(_Type);
    /// <summary>
    /// The index counts from zero, so MonthlyRow(0) is level 1. The row belongs to the current
    /// scene and must be fetched again after a reload.
    /// </summary>
    static BattlePassLevelUI MonthlyRow(int _Index) => PassWorld.MonthlyScreen.GetLevelUI(_Index)!;

    [Fact]
    public void A_claim_is_saved_with_its_reward_before_the_reveal_and_is_taken_once()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        var reward = passes.m_MonthlyLevels[0].m_NormalReward!;
        // The checks below read the soft currency's key in the file, so the test stops here if the
        // content gives level 1 another kind of reward.
        Assert.Equal((RewardType.CURRENCY, GameCurrencyType.Soft), (reward.m_RewardType, reward.m_CurrencyType));
        // Set inside the first step and then used in expected values. C# works out those arguments
        // after the earlier call in the chain has returned, so they hold the noted balance only
        // because a step runs at once and is not queued.
        int soft0 = 0;
        var cell = MonthlyRow(0).m_NormalRewardUI!;
        // ReadBack looks at the file while the reveal is still up, so closing the game at that
        // moment would lose neither the claim nor the gems. The second tap lands on the same cell,
        // now CLAIMED with its button off, and must leave the balance alone. After the reload the
        // row is looked up again, because the old cell went with its scene, and the balance still
        // holds one grant.
        w.run.Step("level 3 reached, the pass open", () =>
            {
                soft0 = Balance(GameCurrencyType.Soft);
                SaveManager.SetBattlePassLevel("Monthly", 3);
                passes.RefreshMonthlyLevelUI();
                passes.ShowBattlePassView("main_menu");
            })
            .Frames("it fades in", 25)
            .Equal("level 1's free side can be claimed", (State.CLAIMABLE, true), () => (cell.m_State, cell.m_ClaimButton!.interactable))
            .Tap("claim it", () => cell.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Equal("the claim and the gems are both in the file before the reveal plays", (1, soft0 + reward.m_Amount),
                () => PassWorld.ReadBack(f => (f.GetInt("BattlePass_Monthly_Level_0_Claimed", 0), f.GetInt(Constants.c_SCSaveKey, 0))))
            .Equal("the reveal shows the gems", (true, "x" + reward.m_Amount),
                () => (RewardView.Instance!.IsVisible(), (Shown().Single().m_RewardUI as CurrencyRewardUI)?.m_AmountText?.text))
            .Equal("the cell is claimed and its button off", (State.CLAIMED, false), () => (cell.m_State, cell.m_ClaimButton!.interactable))
            .Step("close the reveal", () => RewardManager.Instance!.End(false))
            .Frames("it fades out", 25)
            .Tap("a second tap on the claimed cell", () => cell.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Equal("gives nothing more", soft0 + reward.m_Amount, () => Balance(GameCurrencyType.Soft))
            .Step("the game starts again", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the new scene", 3)
            .Equal("the side is still claimed and the gems counted once", (State.CLAIMED, soft0 + reward.m_Amount),
                () => (MonthlyRow(0).m_NormalRewardUI!.m_State, Balance(GameCurrencyType.Soft)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_level_unlocks_its_hero_while_locked_and_gives_its_reward_once_the_hero_came_another_way(bool _UnlockedElsewhere)
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        // Hero, level and side are read from the manager, so the test follows the content when the
        // hero moves to another level or to the other side.
        var hero = passes.m_MonthlyUnlockableAlly!;
        int index = passes.m_MonthlyUnlockableAllyLevelIndex;
        bool premium = passes.m_IsMonthlyUnlockableAllyPremium;
        // What the level gives on the hero's side once the hero is owned. The balance checks below
        // need it to be a currency reward.
        var fallback = (premium ? passes.m_MonthlyLevels[index].m_PremiumReward : passes.m_MonthlyLevels[index].m_NormalReward)!;
        // Looks the cell up at each use, on whichever side the content placed the hero.
        BattlePassRewardUI Cell() => premium ? MonthlyRow(index).m_PremiumRewardUI! : MonthlyRow(index).m_NormalRewardUI!;
        int hard0 = 0, claimed0 = 0;
        w.run.Equal("a locked hero's cell shows the hero", (hero.m_Icon, true, passes.m_UnlockableAllyText),
                () => (Cell().m_Icon!.sprite, Cell().m_Text!.gameObject.activeSelf, Cell().m_Text!.text))
            .Step("the level reached", () =>
            {
                // A premium side stays LOCKED until its product is owned, so a premium hero could
                // not be claimed without this.
                if (premium) SaveManager.SetIAPBought(c_MonthlyProductId, true);
                // The saved level counts the levels reached, while the index counts from zero:
                // index 4 needs a saved level of 5.
                SaveManager.SetBattlePassLevel("Monthly", index + 1);
                passes.RefreshMonthlyLevelUI();
                // The hero is unlocked after the refresh on purpose. No other refresh follows, so
                // the cell can change to the reward only as a result of the unlock.
                if (_UnlockedElsewhere) AllyManager.Instance!.UnlockAlly(hero);
                // Ends a reveal that may be open, so the one examined after the claim belongs to
                // the claim.
                RewardManager.Instance!.End(false);
                // Both starting values are read last, after the purchase and the unlock, so
                // nothing those did is counted as part of the claim.
                hard0 = Balance(fallback.m_CurrencyType);
                claimed0 = PassWorld.Events(c_PassRewardClaimedEvent).Count;
            });
        string amount = "";
        // GetAmount writes the text into its ref argument. The cell has to show this same text.
        fallback.GetAmount(ref amount);
        if (_UnlockedElsewhere)
            w.run.Equal("the cell now shows the level's reward", (fallback.GetIcon(), amount), () => (Cell().m_Icon!.sprite, Cell().m_Text!.text));
        // With the hero still locked, the claim unlocks it, leaves the balance as it was and
        // reports HeroUnlock_ plus its key with amount 1. With the hero already owned, the balance
        // rises by the reward's amount and the report carries the reward's own tracking info. The
        // reveal's title tells the two apart: a currency reward has none and reads as an empty
        // string. A reveal without exactly one reward reads as "?", which matches neither case.
        w.run.Step("claim the hero's side", () => Cell().OnClaimButton())
            .Equal("the hero is owned", true, () => hero.IsUnlocked())
            .Equal("the reward is given only when the hero came another way", _UnlockedElsewhere ? hard0 + fallback.m_Amount : hard0, () => Balance(fallback.m_CurrencyType))
            .Equal("the reveal", _UnlockedElsewhere ? "" : "New Hero Unlocked", () => Shown().Count == 1 ? Shown()[0].m_TitleText ?? "" : "?")
            .Equal("the claim reports what it gave", _UnlockedElsewhere ? fallback.GetTrackingInfo() : ("HeroUnlock_" + hero.m_Key, 1), () =>
            {
                // The event list grows over the whole run, so the count proves that one claim sent
                // one event, and the last entry is that event.
                var sent = PassWorld.Events(c_PassRewardClaimedEvent);
                Assert.Equal(claimed0 + 1, sent.Count);
                return (PassWorld.Str(sent[^1], "reward_type")!, PassWorld.Int(sent[^1], "reward_amount")!.Value);
            })
            .Equal("the side is claimed", State.CLAIMED, () => Cell().m_State);
    }

    [Fact]
    public void The_weekly_hero_day_unlocks_its_hero_and_a_hero_unlocked_meanwhile_turns_its_cell_into_the_reward()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        var hero = passes.m_WeeklyUnlockableAlly!;
        int index = passes.m_WeeklyUnlockableAllyLevelIndex;
        var row = PassWorld.WeeklyScreen.GetLevelUI(index)!;
        BattlePassRewardUI Cell() => passes.m_IsWeeklyUnlockableAllyPremium ? row.m_PremiumRewardUI! : row.m_NormalRewardUI!;
        var fallback = (passes.m_IsWeeklyUnlockableAllyPremium ? passes.m_WeeklyLevels[index].m_PremiumReward : passes.m_WeeklyLevels[index].m_NormalReward)!;
        // The other hero comes first to show that the cell reacts to its own hero and not to just
        // any unlock. No refresh is called in between, so the icon must change through the unlock
        // alone.
        w.run.Equal("the hero's cell", hero.m_Icon, () => Cell().m_Icon!.sprite)
            .Step("another hero unlocks", () => AllyManager.Instance!.UnlockAlly(passes.m_MonthlyUnlockableAlly!))
            .Equal("changes nothing here", hero.m_Icon, () => Cell().m_Icon!.sprite)
            .Step("the pass's hero unlocks elsewhere", () => AllyManager.Instance!.UnlockAlly(hero))
            .Equal("the cell shows the day's reward", fallback.GetIcon(), () => Cell().m_Icon!.sprite);
    }

    /// <summary>
    /// A level is reached when its index is below the saved level: index 0 with level 1 is, index 1
    /// with level 1 is not. Ownership is judged before reach on the premium side, so without the
    /// purchase it reads LOCKED even on a reached level, and with it an unreached one reads
    /// UNCLAIMABLE. The final flag is true when at least one side is CLAIMABLE. The last case has a
    /// saved level of 40, beyond the season's 30 levels, and still counts as reached.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool, State, State, bool> StateCases => new()
    {
        // level index, saved level, premium owned, free claimed, premium claimed -> reached, free, premium, something to claim
        { 0, 1, false, false, false, true, State.CLAIMABLE, State.LOCKED, true },
        { 0, 1, false, true, false, true, State.CLAIMED, State.LOCKED, false },
        { 0, 1, true, true, false, true, State.CLAIMED, State.CLAIMABLE, true },
        { 0, 1, true, false, true, true, State.CLAIMABLE, State.CLAIMED, true },
        { 0, 1, true, true, true, true, State.CLAIMED, State.CLAIMED, false },
        { 1, 1, false, false, false, false, State.UNCLAIMABLE, State.LOCKED, false },
        { 1, 1, true, false, false, false, State.UNCLAIMABLE, State.UNCLAIMABLE, false },
        { 5, 40, false, false, false, true, State.CLAIMABLE, State.LOCKED, true },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void A_row_shows_each_side_by_reach_claim_and_premium(int _Index, int _Level, bool _Premium, bool _FreeClaimed, bool _PremiumClaimed,
        bool _Reached, State _Free, State _PremiumState, bool _Claimable)
    {
        using var w = new PassWorld();
        // Only the claims go through the save. Level and premium are passed as arguments below, so
        // the save need not agree with them.
        if (_FreeClaimed) SaveManager.ClaimBattlePassLevel("Monthly", _Index, false);
        if (_PremiumClaimed) SaveManager.ClaimBattlePassLevel("Monthly", _Index, true);
        var row = MonthlyRow(_Index);
        // The call paints the row and also returns whether either side can be claimed.
        Assert.Equal(_Claimable, PassWorld.Passes.RefreshLevelUI("Monthly", row, _Index, _Level, _Premium));
        // The same states have to come out of GetLevelStates, which needs no row. A change to one
        // path that misses the other fails here.
        Assert.Equal((_Reached, _Free, _PremiumState), GetLevelStates("Monthly", _Index, _Level, _Premium));
        Assert.Equal(!_Reached, row.m_PassiveContainer!.activeSelf);
        Assert.Equal((_Free, _PremiumState), (row.m_NormalRewardUI!.m_State, row.m_PremiumRewardUI!.m_State));
        Assert.Equal((_Free == State.CLAIMABLE, _PremiumState == State.CLAIMABLE), (row.m_NormalClaimableContainer!.activeSelf, row.m_PremiumClaimableContainer!.activeSelf));
        // The colour has two values only: LOCKED, UNCLAIMABLE and CLAIMABLE share the unclaimed
        // one.
        Assert.Equal(_Free == State.CLAIMED ? row.m_NormalClaimedColor : row.m_NormalUnclaimedColor, row.m_NormalColorImage!.color);
        Assert.Equal(_PremiumState == State.CLAIMED ? row.m_PremiumClaimedColor : row.m_PremiumUnclaimedColor, row.m_PremiumColorImage!.color);
    }

    /// <summary>
    /// At most one mark is on at a time, and UNCLAIMABLE shows none. The button accepts a press in
    /// the CLAIMABLE state alone, which is what keeps a claimed cell from paying twice.
    /// </summary>
    [Theory]
    [InlineData(State.LOCKED, true, false, false, false)]
    [InlineData(State.UNCLAIMABLE, false, false, false, false)]
    [InlineData(State.CLAIMABLE, false, true, false, true)]
    [InlineData(State.CLAIMED, false, false, true, false)]
    public void A_cell_shows_the_mark_of_its_state_and_takes_a_claim_only_when_claimable(State _State, bool _Lock, bool _Claimable, bool _Claimed, bool _Button)
    {
        using var w = new PassWorld();
        var cell = MonthlyRow(2).m_PremiumRewardUI!;
        // The state is set directly on the cell, so the result depends on neither the save nor the
        // level.
        cell.SetState(_State);
        Assert.Equal((_Lock, _Claimable, _Claimed, _Button),
            (cell.m_LockContainer!.activeSelf, cell.m_ClaimableContainer!.activeSelf, cell.m_ClaimedContainer!.activeSelf, cell.m_ClaimButton!.interactable));
    }

    /// <summary>
    /// Each entry sets the fields its case looks at and leaves the others at their defaults. The
    /// amounts 20, 2, 7 and 9 appear again as literals in the switch below, so change both
    /// together.
    /// </summary>
    public static TheoryData<string, Reward> Grants => new()
    {
        { "currency", new Reward { m_RewardType = RewardType.CURRENCY, m_CurrencyType = GameCurrencyType.Hard, m_Amount = 20 } },
        { "dungeon keys", new Reward { m_RewardType = RewardType.DUNGEON_KEYS, m_Amount = 2 } },
        { "hero cards", new Reward { m_RewardType = RewardType.HERO_CARDS, m_Amount = 7 } },
        { "generic booster", new Reward { m_RewardType = RewardType.GENERIC_BOOSTER, m_BoosterSize = BoosterSizeType.LARGE } },
        { "generic booster with bonus chapters", new Reward { m_RewardType = RewardType.GENERIC_BOOSTER, m_BonusLevelCount = 3 } },
        { "gear booster", new Reward { m_RewardType = RewardType.GEAR_BOOSTER } },
        { "card booster", new Reward { m_RewardType = RewardType.CARD_BOOSTER } },
        { "gear designs", new Reward { m_RewardType = RewardType.GEAR_DESIGN, m_Amount = 9 } },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Each_reward_type_grants_its_contents_and_shows_them(string _Name, Reward _Reward)
    {
        using var w = new PassWorld(_Before: () =>
        {
            // Keys go to unlocked dungeons, and the key case expects both kinds, so both features
            // are opened before the game starts.
            SaveManager.UnlockFeature(nameof(XPFeatureType.Cards));
            SaveManager.UnlockFeature(nameof(XPFeatureType.Gears));
        });
        int chapter = SaveManager.GetChapter();
        int keys0 = Balance(GameCurrencyType.CardDungeonToken), gearKeys0 = Balance(GameCurrencyType.GearDungeonToken), hard0 = Balance(GameCurrencyType.Hard);
        int soft0 = Balance(GameCurrencyType.Soft), tokens0 = Balance(GameCurrencyType.HeroToken);
        // Adds up the designs of every gear slot, because the tests fix how many are granted and
        // not which slot gets them.
        int Designs() => Enum.GetValues<GearSlotType>().Sum(SaveManager.GetGearCurrency);
        // The same idea for heroes: the sum over all of them rises whichever one receives the
        // shards.
        int HeroShards() => AllyManager.Instance!.GetAllies().Sum(a => a.GetShardCount());
        int designs0 = Designs(), shards0 = HeroShards();
        // Clears an earlier reveal, so the cards gathered below come from this reward.
        RewardManager.Instance!.End(false);
        // Grants the reward without a pass level, so no claim is recorded and no reach or premium
        // check applies.
        PassWorld.Passes.ClaimReward(_Reward);
        var rewards = RewardManager.Instance!;
        var cards = Shown().Select(r => r.m_RewardUI).ToList();
        Assert.True(RewardView.Instance!.IsVisible(), _Name + ": the reveal shows");
        switch (_Reward.m_RewardType)
        {
            case RewardType.CURRENCY:
                Assert.Equal(hard0 + 20, Balance(GameCurrencyType.Hard));
                Assert.Equal("x20", Assert.IsType<CurrencyRewardUI>(Assert.Single(cards)).m_AmountText!.text);
                break;
            case RewardType.DUNGEON_KEYS:
                // Every unlocked dungeon gets its keys.
                Assert.Equal((keys0 + 2, gearKeys0 + 2), (Balance(GameCurrencyType.CardDungeonToken), Balance(GameCurrencyType.GearDungeonToken)));
                Assert.Equal(2, cards.Count);
                break;
            // All seven shards arrive as one card in the reveal, not as seven.
            case RewardType.HERO_CARDS:
                Assert.Equal(shards0 + 7, HeroShards());
                Assert.IsType<HeroShardRewardUI>(Assert.Single(cards));
                break;
            case RewardType.GENERIC_BOOSTER:
                // The chapter that sets the booster's size of payout. A saved chapter of 4 gives 3
                // without a bonus and 6 with a bonus of 3; Max keeps chapter 0 without a bonus at
                // 0 instead of -1.
                int c = Math.Max(chapter + _Reward.m_BonusLevelCount - 1, 0);
                Assert.True(rewards.m_HasBooster);
                // Without bonus chapters the look follows the booster's size; with at least one,
                // the premium material replaces it and the size is not used.
                var look = _Reward.m_BonusLevelCount < 1 ? rewards.m_Boosters[(int)BoosterType.DEFAULT].m_Materials[(int)_Reward.m_BoosterSize] : PassWorld.Passes.m_PremiumDefaultBoosterMat;
                Assert.Equal(look, rewards.m_Camera!.m_Renderer!.color);
                Assert.Equal(soft0 + GameSystem.GetSCRewardFromChapter(c), Balance(GameCurrencyType.Soft));
                Assert.Equal(tokens0 + GameSystem.GetHeroTokenRewardFromChapter(c), Balance(GameCurrencyType.HeroToken));
                // How many shards a booster holds is not fixed here, so the check asks only for
                // more than before.
                Assert.True(HeroShards() > shards0);
                break;
            case RewardType.GEAR_BOOSTER:
                // The gear booster uses its first material, while the card booster below uses its
                // last. The order of those lists in the content therefore matters.
                Assert.Equal(rewards.m_Boosters[(int)BoosterType.GEAR].m_Materials[0], rewards.m_Camera!.m_Renderer!.color);
                Assert.Contains(cards, r => r is GearRewardUI);
                Assert.True(Designs() > designs0);
                break;
            case RewardType.CARD_BOOSTER:
                Assert.Equal(rewards.m_Boosters[(int)BoosterType.CARD].m_Materials[^1], rewards.m_Camera!.m_Renderer!.color);
                Assert.Contains(cards, r => r is CardShardRewardUI);
                break;
            // Unlike the gear booster, this grants an exact number of designs, shown on a single
            // card.
            case RewardType.GEAR_DESIGN:
                Assert.Equal(designs0 + 9, Designs());
                Assert.Single(cards);
                break;
        }
    }
}
