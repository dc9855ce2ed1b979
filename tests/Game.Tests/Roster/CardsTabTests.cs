/*
 * Drives the cards tab and its upgrade screen in a running game world. The tests set balances,
 * shards and levels directly, open the tab or the card view, and compare what the panel, tiles,
 * strip and managers then show. A run of SceneSteps carries most of them: its steps act and let
 * frames pass, and its checks take a delegate, so the value is read when the check is reached.
 * Levels are zero-based in code and one higher on screen, so index 9 reads as level 10.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

public class CardsTabTests
{
    /// <summary>
    /// These look up the instance on each access. Every test builds its own GameWorld, so a stored
    /// reference could point into the world of an earlier test.
    /// </summary>
    static CardView View => CardView.Instance!;
    static PanelUI_Card Panel => PreparationView.Instance!.m_CardPanel!;
    static CardManager Cards => CardManager.Instance!;

    /// <summary>
    /// Opens the tab and gives it two frames for layout, since tests read sibling order and tap
    /// tiles straight afterwards. The run is returned so that the caller can chain its own steps.
    /// </summary>
    static SceneSteps CardsTab(GameWorld _World)
    {
        var run = _World.Steps(frames: 3);
        PreparationView.Instance!.ChangePanel(PreparationView.Panel.CARD);
        return run.Frames("the tab lays out", 2);
    }

    /// <summary>The shared "Keen Eye": a goal of 5 shards at level index 0, then 6; 25 soft currency, then 50.</summary>
    static CardData Keen() => Cards.m_CommonCards.First(c => c.m_Key == "Card_Keen");

    /// <summary>
    /// The Pirate is owned before the tab opens, so that set is part of the first build, while the
    /// Mage is unlocked afterwards and must be inserted between two existing sets instead of
    /// appended. Her set is at index 2 of the list but is sibling 3, one further along, as the row
    /// of upgradable cards takes the first place.
    /// </summary>
    [Fact]
    public void The_panel_has_the_shared_set_then_one_set_per_owned_hero_and_a_hero_unlocked_later_brings_its_set()
    {
        using var world = new GameWorld();
        Own("Pirate");
        var run = CardsTab(world);
        string[] Sets() => Panel.m_AllySets!.Select(s => s.m_AllyKey).ToArray();
        run.Equal("shared, Knight, Pirate", new[] { "Shared", "Knight", "Pirate" }, Sets)
            .Equal("the shared set holds the shared cards", Cards.m_CommonCards.Count, () => Panel.m_AllySets![0].m_SetUI!.GetCardUIs().Count)
            .Step("the Mage is unlocked", () => Allies.UnlockAlly(Hero("Mage")))
            .Equal("her set comes in roster order", new[] { "Shared", "Knight", "Mage", "Pirate" }, Sets)
            .Equal("and is shown there", 3, () => Panel.m_AllySets![2].m_SetUI!.transform.GetSiblingIndex());
    }

    /// <summary>
    /// CardsTab is not used here, because it would open the tab and build the sets whose absence is
    /// checked first. The dot must therefore come from the card data: 5 shards and 25 soft currency
    /// make Keen Eye upgradable while the panel has no children yet.
    /// </summary>
    [Fact]
    public void The_sets_are_built_when_the_tab_first_opens_and_the_dot_reads_the_cards_before()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 100);
        var run = world.Steps(frames: 3);
        var keen = Keen();
        bool Dot() => PreparationView.Instance!.m_CardButton!.m_NotifContainer!.activeSelf;
        run.Step("the cards tab is open", () => PreparationView.Instance!.UnlockCardButton())
            .Equal("the start-up builds no set, nor the panel's title, list and row", (false, 0, 0), () => (Panel.contentBuilt, Panel.m_AllySets?.Count ?? 0, Panel.transform.childCount))
            .Equal("no upgradable card, no dot", false, Dot)
            .Step("five shards for Keen Eye", () => { keen.SetShardCount(5); Cards.RefreshCardUI(); })
            .Equal("the dot shows without the sets", (true, 0), () => (Dot(), Panel.m_AllySets?.Count ?? 0))
            .Step("the Pirate is unlocked meanwhile", () => Allies.UnlockAlly(Hero("Pirate")))
            .Step("open the tab", () => PreparationView.Instance!.ChangePanel(PreparationView.Panel.CARD))
            .Frames("it lays out", 2)
            .Equal("shared, Knight, Pirate, Keen Eye in the row", ("Shared Knight Pirate", true, true),
                () => (string.Join(" ", Panel.m_AllySets!.Select(s => s.m_AllyKey)), Panel.m_UpgradableSetTr!.gameObject.activeSelf,
                    Panel.m_UpgradableContainer!.GetComponentsInChildren<CardShardableUI>().Any(t => t.GetCardData() == keen)))
            .Step("back to battle and to the cards again", () =>
            {
                PreparationView.Instance!.ChangePanel(PreparationView.Panel.COMBAT);
                PreparationView.Instance!.ChangePanel(PreparationView.Panel.CARD);
            })
            .Equal("the same sets", 3, () => Panel.m_AllySets!.Count)
            .Step("the soft currency is spent elsewhere", () => CurrencyManager.Instance!.SpendCurrency(GameCurrencyType.Soft, 100))
            .Equal("no row, no dot", (false, false), () => (Panel.m_UpgradableSetTr!.gameObject.activeSelf, Dot()));
    }

    [Fact]
    public void Upgradable_cards_move_into_the_row_above_the_sets_and_back_and_drive_the_tab_dot()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 100);
        var run = CardsTab(world);
        var keen = Keen();
        var set = Panel.m_AllySets![0].m_SetUI!;
        // The tile is captured while it is in its set, and the same object is looked for later in
        // the row and back in the set. Moving has to reparent it, not make a copy.
        var tile = set.GetCardUIs().First(t => t.GetCardData() == keen);
        // The index in the set's list doubles as the expected sibling index after the return, so
        // list order and child order must agree.
        int place = set.GetCardUIs().IndexOf(tile);
        run.Step("the cards tab is open (a locked tab keeps its dot hidden)", () => PreparationView.Instance!.UnlockCardButton())
            .Equal("no upgradable card: no row, no dot", (false, false), () => (Panel.m_UpgradableSetTr!.gameObject.activeSelf, PreparationView.Instance!.m_CardButton!.m_NotifContainer!.activeSelf))
            .Step("five shards for Keen Eye", () => { keen.SetShardCount(5); Cards.RefreshCardUI(); })
            .Equal("it moves into the row, which shows first, with the tab's dot", (true, 0, true, true),
                () => (Panel.m_UpgradableSetTr!.gameObject.activeSelf, Panel.m_UpgradableSetTr.transform.GetSiblingIndex(),
                    tile.transform.parent == Panel.m_UpgradableContainer!.transform, PreparationView.Instance!.m_CardButton!.m_NotifContainer!.activeSelf))
            .Step("the soft currency is spent elsewhere", () => CurrencyManager.Instance!.SpendCurrency(GameCurrencyType.Soft, 100))
            .Equal("it goes back to its place in its set; no row, no dot", (true, place, false, false),
                () => (tile.transform.parent == set.m_Container!.transform, tile.transform.GetSiblingIndex(), Panel.m_UpgradableSetTr!.gameObject.activeSelf,
                    PreparationView.Instance!.m_CardButton!.m_NotifContainer!.activeSelf));
    }

    [Theory]
    [InlineData(5, 0, 75, true, 0, 0)]     // shards: 5 of 5 taken, 25 paid
    [InlineData(3, 2, 75, true, 0, 0)]     // jokers: the 2 missing shards paid in jokers
    [InlineData(3, 1, 75, false, 3, 1)]    // one joker short
    [InlineData(5, 0, 24, false, 5, 0)]    // soft currency short
    public void A_card_upgrades_with_its_shards_or_with_jokers_for_the_missing_ones(int _Shards, int _Jokers, int _Soft, bool _Upgrades, int _ShardsAfter, int _JokersAfter)
    {
        // Keen Eye starts at level index 0, where an upgrade costs 5 shards and 25 soft currency.
        // With 3 shards and 2 jokers, 5 - 3 = 2 jokers fill the gap, and shards and jokers both
        // end at 0 while the soft currency goes from 75 to 50. In the refused rows nothing may be
        // taken, not even the part that could be paid.
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, _Soft);
        SetBalance(GameCurrencyType.CardJoker, _Jokers);
        var run = CardsTab(world);
        var keen = Keen();
        keen.SetShardCount(_Shards);
        Cards.RefreshCardUI();
        var tile = Panel.m_AllySets![0].m_SetUI!.GetCardUIs().First(t => t.GetCardData() == keen);
        // Jokers are offered only if they complete the payment: shards are missing, the soft
        // currency suffices and the jokers cover the gap. One joker for two missing shards
        // therefore still shows the shard cost.
        bool jokerShown = _Shards < 5 && _Soft >= 25 && _Jokers >= 5 - _Shards;
        run.Tap("open the card", () => tile.GetComponent<RectTransform>())
            .Equal("the joker cost replaces the shard cost when it pays", (jokerShown, !jokerShown),
                () => (View.m_UpgradeCardJokerContainer!.activeSelf, View.m_UpgradeShardContainer!.activeSelf))
            .Equal("the joker cost is the missing shards", jokerShown ? (5 - _Shards).ToString() : View.m_UpgradeCardJokerText!.text, () => View.m_UpgradeCardJokerText!.text)
            .Equal("the button works exactly when the upgrade can be paid", _Upgrades, () => View.m_UpgradeButton!.interactable)
            .Frames("it fades in", 20)
            .Step("upgrade", () => View.OnUpgradeButton())
            .Equal("level, shards, jokers and soft currency after", (_Upgrades ? 1 : 0, _ShardsAfter, _JokersAfter, _Upgrades ? _Soft - 25 : _Soft),
                () => (keen.GetLevel(), keen.GetShardCount(), Balance(GameCurrencyType.CardJoker), Balance(GameCurrencyType.Soft)));
        // The reward belongs to the level index before the upgrade, 0, and is the whole XP count,
        // as nothing earlier in the run has given any.
        if (_Upgrades) Assert.Equal(Cards.GetRarity(keen.m_Rarity)!.GetXPReward(0), SaveManager.GetXPCount());
    }

    [Fact]
    public void The_strip_starts_at_the_current_tier_and_snaps_to_a_step_showing_the_level_that_opens_it()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 1000);
        var run = CardsTab(world);
        var keen = Keen();
        // Level index 3 lies inside the first tier, so the strip begins at step 0, and the labels
        // read one higher than the indices: "4" now and "Lvl.5" next.
        keen.SetLevel(3);
        var tile = Panel.m_AllySets![0].m_SetUI!.GetCardUIs().First(t => t.GetCardData() == keen);
        float offset = View.m_CardXOffset;
        var pointer = new VirtualPointer(run.host);
        run.Tap("open the card", () => tile.GetComponent<RectTransform>())
            .Equal("steps from the first tier on", new[] { 0, 9, 19, 29 }, () => View.m_CardSteps!.Select(s => s.m_LevelIndex))
            .Equal("the upgrade area shows, Lvl.5 next", (true, false, "4", "Lvl.5"),
                () => (View.m_UpgradeButton!.gameObject.activeSelf, View.m_LockContainer!.activeSelf, View.m_PrevLevelText!.text, View.m_NextLevelText!.text))
            .Frames("it fades in", 20)
            .Step("drag the strip a step and a bit to the left, and let go", () => pointer.Drag(StripAt(200f), StripAt(200f - offset * 1.3f), 20))
            .Until("the snap ends", () => View.m_CanDrag, 60)
            .Near("centred on the second step", -offset, () => View.m_CardContainer!.anchoredPosition.X, 0.01)
            .Equal("its lock says the level that opens it", (false, true, "Level 10"),
                () => (View.m_UpgradeButton!.gameObject.activeSelf, View.m_LockContainer!.activeSelf, View.m_LockText!.text))
            .Step("drag far to the right", () => pointer.Drag(StripAt(100f), StripAt(1000f), 20))
            .Until("the snap ends", () => View.m_CanDrag, 60)
            .Equal("back on the first step, clamped, with the upgrade area", (0f, true), () => (View.m_CardContainer!.anchoredPosition.X, View.m_UpgradeButton!.gameObject.activeSelf));
    }

    /// <summary>A point of the strip's window at a distance from the window's left edge.</summary>
    static Vector2 StripAt(float _X)
    {
        // The container moves with the drag, but its parent does not, so points are measured in
        // the parent's rectangle and mean the same place before and after a snap.
        var window = View.m_CardContainer!.parentRect!.rect;
        return new Vector2(window.x + _X, window.center.Y);
    }

    /// <summary>
    /// The strip starts at the highest of 0, 9, 19 and 29 that does not exceed the level and drops
    /// the steps before it. The rows take both sides of each boundary: 8 still starts at 0, and 9
    /// starts at 9.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 9, 19, 29 })]
    [InlineData(8, new[] { 0, 9, 19, 29 })]
    [InlineData(9, new[] { 9, 19, 29 })]
    [InlineData(18, new[] { 9, 19, 29 })]
    [InlineData(19, new[] { 19, 29 })]
    [InlineData(28, new[] { 19, 29 })]
    [InlineData(29, new[] { 29 })]
    public void The_strip_holds_the_steps_from_the_current_ten_level_tier(int _Level, int[] _Steps)
    {
        using var world = new GameWorld();
        CardsTab(world);
        var keen = Keen();
        keen.SetLevel(_Level);
        View.Init(keen);
        Assert.Equal(_Steps, View.m_CardSteps!.Select(s => s.m_LevelIndex));
        // Positions count from the strip's own first step, not from the first tier. At level 19
        // the step for 19 sits at 0 and the one for 29 at -1 * offset.
        Assert.Equal(_Steps.Select((_, i) => -i * View.m_CardXOffset), View.m_CardSteps!.Select(s => s.m_ContainerXPos));
        if (_Level == 29)
        {
            Assert.Equal("Max", View.m_LockText!.text);
            Assert.False(View.m_UpgradeButton!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Reaching_a_shown_level_of_ten_plays_the_threshold_and_rebuilds_the_strip_from_the_new_tier()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 10000);
        var run = CardsTab(world);
        var keen = Keen();
        // Index 8 is shown as level 9, so one upgrade reaches index 9, the start of the next tier.
        // The shards are set to exactly the goal of the current level.
        keen.SetLevel(8);
        keen.SetShardCount(keen.GetShardGoal());
        run.Step("open and upgrade from shown level 9", () =>
            {
                View.Init(keen);
                View.Show();
                Cards.OnUpgradeButton(keen);
            })
            .Equal("shown level 10; the threshold animation", (9, "play"), () => (keen.GetLevel(), View.m_ThresholdAnimator!.currentClipName))
            .Frames("0.2 s later", 14)
            .Equal("the strip starts at the new tier", new[] { 9, 19, 29 }, () => View.m_CardSteps!.Select(s => s.m_LevelIndex))
            .Equal("its first step pulses", "play", () => View.m_CardSteps![0].m_CardUI!.m_Animator!.currentClipName)
            .Step("the next upgrade", () => { keen.SetShardCount(keen.GetShardGoal()); Cards.OnUpgradeButton(keen); })
            .Equal("an ordinary one", (10, "play"), () => (keen.GetLevel(), View.m_DefaultAnimator!.currentClipName));
    }

    [Fact]
    public void A_card_at_its_last_level_shows_no_bar_no_dot_stays_in_its_set_and_cannot_upgrade()
    {
        using var world = new GameWorld();
        // Soft currency and jokers are plentiful, so being at the last level is the one thing that
        // can stop the card from counting as upgradable.
        SetBalance(GameCurrencyType.Soft, 100000);
        SetBalance(GameCurrencyType.CardJoker, 1000);
        CardsTab(world);
        var keen = Keen();
        keen.SetLevel(Constants.c_CardMaxLevel - 1);
        Cards.RefreshCardUI();
        var tile = Panel.m_AllySets![0].m_SetUI!.GetCardUIs().First(t => t.GetCardData() == keen);
        Assert.False(tile.m_ShardContainer!.activeSelf);
        Assert.False(tile.m_Notif!.activeSelf);
        Assert.NotEqual(Panel.m_UpgradableContainer!.transform, tile.transform.parent);
        // Called past the screen, straight on the manager: the level must stay at the last index
        // and not run beyond it.
        Cards.OnUpgradeButton(keen);
        Assert.Equal(Constants.c_CardMaxLevel - 1, keen.GetLevel());
    }

    /// <summary>Each step of the upgrade screen reads the card's values at its own level, a number where the values are numbers.</summary>
    [Theory]
    [InlineData("Card_Keen", new[] { "Critical chance +6%", "Critical chance +7%", "Critical chance +8%", "Critical chance +9%" })]
    [InlineData("Knight_IronHeart", new[] { "0.5 armour per point", "0.6 armour per point", "0.7 armour per point", "0.8 armour per point" })]
    [InlineData("Card_Coins", new[] { "Coins worth x1.25 a reroll", "Coins worth x1.5 a reroll", "Coins worth x1.75 a reroll", "Coins worth x2.25 a reroll" })]
    public void The_upgrade_screens_steps_read_the_values_of_their_own_levels(string _Card, string[] _Steps)
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 100);
        var run = CardsTab(world);
        var card = ContentDatabase.Current!.Get<CardData>(_Card)!;
        // A fresh card has four steps, at level indices 0, 9, 19 and 29, matching the four texts
        // in order. The coin values rise by 0.25, 0.25 and then 0.5, so a step has to read its own
        // level's entry, not extrapolate from the first.
        run.Step("its upgrade screen", () => { View.Init(card); View.Show(); })
            .Equal("one step per tier, each with its own level's values", _Steps, () => View.m_CardSteps!.Select(s => s.m_CardUI!.m_DescText!.text));
    }

    [Fact]
    public void Past_a_threshold_the_first_step_reads_the_new_value_where_it_read_the_same_before_and_after()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Soft, 100000);
        var run = CardsTab(world);
        var keen = Keen();
        // At index 8 the first step still belongs to tier 0 and reads +6%. The upgrade to 9 makes
        // the step for 9 the first one, which reads +7%.
        keen.SetLevel(8);
        // The step is looked up at each call, because the rebuild replaces the list's content and
        // a kept step would show the old text.
        string First() => View.m_CardSteps![0].m_CardUI!.m_DescText!.text;
        run.Step("the screen a level before the threshold", () => { View.Init(keen); View.Show(); })
            .Equal("the first step reads the value of now", "Critical chance +6%", First)
            .Step("the upgrade", () => { keen.SetShardCount(keen.GetShardGoal()); Cards.OnUpgradeButton(keen); })
            .Frames("the strip is rebuilt", 14)
            .Equal("the first step reads the value the upgrade gave", "Critical chance +7%", First);
    }

    /// <summary>A card whose level raises a value names that value in its upgrade text, so the steps differ.</summary>
    [Fact]
    public void Every_card_whose_values_grow_with_its_level_shows_them_in_its_upgrade_text()
    {
        using var world = new GameWorld();
        world.Steps(frames: 1);
        // Only the first and the last level are compared, which is enough for text that names a
        // growing value. All offending cards are gathered first, so one failure lists them
        // together with their text.
        var same = ContentDatabase.Current!.GetAll<CardData>().Where(c => GrowsWithLevel(c) && c.GetUpgradeDesc(0) == c.GetUpgradeDesc(Constants.c_CardMaxLevel - 1))
            .Select(c => c.m_Key + ": \"" + c.GetUpgradeDesc(0) + "\"").ToList();
        Assert.True(same.Count == 0, string.Join("\n", same));
    }

    /// <summary>
    /// Coin cards need an offset other than zero to count as growing, while for basic cards a
    /// non-empty offset list on a stat modifier or feature parameter is enough. Any other kind of
    /// card counts as not growing and is left out of the check, so a new kind with values per level
    /// needs its own arm here.
    /// </summary>
    static bool GrowsWithLevel(CardData _Card) => _Card switch
    {
        CardData_EarnCoins coins => coins.m_MultOffsets.Any(o => o != 0f),
        CardData_Basic basic => basic.m_StatModifiers.Any(m => m.m_ValueOffsets is { Count: > 0 })
            || (basic.m_FeatureEnablers ?? new()).Any(f => f.m_Parameters.Any(p => p.m_ValueOffsets is { Count: > 0 })),
        _ => false,
    };
}
