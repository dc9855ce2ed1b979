/*
 * Checks the hero roster: who is selected at the start, how heroes are bought or unlocked,
 * levelled and shown on tiles, card and deck. Most tests open the heroes tab, act through
 * AllyManager or a tap, then compare the hero's data, the balances and the screen. Stored levels
 * count from 0, and screens keep what they last drew, so a test that changes data directly
 * refreshes the screen before reading it. A few tests alter hero data or subscribe to a static
 * event, which outlast the world, and undo that in a finally so that other tests are not affected.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

public class RosterTests
{
    [Theory]
    [InlineData(null, "Knight")]     // first launch
    [InlineData("Ghost", "Knight")]  // a save naming no hero falls back
    [InlineData("Pirate", "Pirate")]
    public void The_selection_is_the_saved_hero_or_the_first_owned_from_the_start_saved_at_once(string? _Saved, string _Expected)
    {
        using var world = new GameWorld();
        // Written before the start, because the selection is read from the save while the world
        // boots.
        if (_Saved is not null) Prefs.SetString("Ally_Selected", _Saved);
        world.Boot(frames: 2);
        Assert.Equal(_Expected, Allies.GetSelectedAlly()!.m_Key);
        Assert.Same(Allies.GetSelectedAlly(), Allies.m_HighlightedAlly);
        // The fallback is written back too, so the save names an existing hero from then on: after
        // "Ghost" it holds "Knight".
        Assert.Equal(_Expected, Prefs.GetString("Ally_Selected"));
        // The heroes panel is built when it first shows; its card then shows the hero highlighted meanwhile.
        Assert.Null(PreparationView.Instance!.m_UpgradePanel!.m_DescUI);
        // First use of Panel in this test, and it finds the card built. It must come after the
        // null check above, which would otherwise fail.
        Assert.Equal(_Expected, Panel.m_DescUI!.m_AllyData!.m_Key);
    }

    [Fact]
    public void The_first_hero_bought_is_discounted_and_switches_the_header_the_next_pays_full_price()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Chapter", 5); // the shop is open
        // Pays for both heroes: 700 less 100 for the discounted Mage is 600, and less 500 for the
        // Pirate at full price is 100.
        SetBalance(GameCurrencyType.Hard, 700);
        var run = HeroesTab(world);
        var mage = Hero("Mage");
        var pirate = Hero("Pirate");
        var locked = Allies.m_LockedBlock!;
        // Taken before the purchase and kept, so the later checks prove that the Pirate's existing
        // tile is redrawn when another hero is bought.
        var pirateTile = Allies.GetAllyUI(pirate)!;
        run.Equal("discounted prices and the promotion header", ("100", "300", "150", "Your first hero at -66%!"),
                () => (Allies.GetAllyUI(mage)!.m_BuyCurrencyText!.text, Allies.GetAllyUI(mage)!.m_BuyOldPriceText!.text,
                    pirateTile.m_BuyCurrencyText!.text, locked.m_HeaderText!.text))
            .Tap("buy the Mage from its tile", () => Allies.GetAllyUI(mage)!.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("100 paid, the Mage owned and its tile among the owned heroes", (600, true, true),
                () => (Balance(GameCurrencyType.Hard), mage.IsUnlocked(), Allies.m_UnlockedBlock!.GetAllyUI(mage) is not null))
            .Equal("the header and the prices switch at once: no old price, full prices", ("Heroes to unlock", false, "500"),
                () => (locked.m_HeaderText!.text, pirateTile.m_BuyOldPriceContainer!.activeSelf, pirateTile.m_BuyCurrencyText!.text))
            .Equal("the reward shows the new hero", ("New Hero Unlocked", "Mage"),
                () => (RewardView.Instance!.m_Rewards![0].m_TitleText, RewardView.Instance!.m_Rewards![0].m_BottomText))
            .Step("buy the Pirate", () => Allies.OnBuyButton(pirate))
            .Equal("the Pirate costs its full 500", (100, true), () => (Balance(GameCurrencyType.Hard), pirate.IsUnlocked()));
    }

    /// <summary>
    /// The Mage is the first hero bought here, so her price is the discounted 100. 99 and 100 are
    /// the two sides of that limit.
    /// </summary>
    [Theory]
    [InlineData(99, true, false)]   // short, shop open: the price in the denied colour, the button leads to the shop
    [InlineData(99, false, false)]  // short, shop locked: a plain price on a dead button
    [InlineData(100, false, true)]  // exactly the price: buyable
    public void A_locked_hero_short_of_hard_currency_shows_why_and_leads_to_the_shop(int _Balance, bool _ShopOpen, bool _Buys)
    {
        using var world = new GameWorld();
        if (_ShopOpen) Prefs.SetInt("Chapter", 5);
        SetBalance(GameCurrencyType.Hard, _Balance);
        HeroesTab(world);
        var mage = Hero("Mage");
        var tile = Allies.GetAllyUI(mage)!;
        // A denied price is recognised by its colour tag, whatever the shade. With the shop closed
        // the text stays plain even though the price is out of reach.
        bool denied = tile.m_BuyCurrencyText!.text.Contains("<color=#", StringComparison.Ordinal);
        Assert.Equal(_Balance < 100 && _ShopOpen, denied);
        Assert.Equal(_Buys || _ShopOpen, tile.m_BuyButton!.interactable);

        // Called directly, so it also runs in the row where the button is dead. There too nothing
        // is bought or paid, and the menu ends on the shop panel.
        Allies.OnBuyButton(mage);
        Assert.Equal(_Buys, mage.IsUnlocked());
        Assert.Equal(_Buys ? 0 : _Balance, Balance(GameCurrencyType.Hard));
        Assert.Equal(_Buys ? PreparationView.Panel.UPGRADE : PreparationView.Panel.SHOP, PreparationView.Instance!.GetCurrentPanel());
    }

    [Fact]
    public void A_hero_that_cannot_be_bought_shows_its_locked_text_and_no_button_whatever_the_balance()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Hard, 10000);
        HeroesTab(world);
        var mage = Hero("Mage");
        // The flag sits on the hero's data, not in the save, so it is remembered here and put back
        // in the finally for the tests that follow.
        bool was = mage.m_BuyableByHC;
        try
        {
            mage.m_BuyableByHC = false;
            var tile = Allies.GetAllyUI(mage)!;
            // The tile was drawn while the Mage could still be bought. It only picks up the
            // changed flag when refreshed.
            tile.Refresh();
            Assert.True(tile.m_LockedTextContainer!.activeSelf);
            Assert.Equal(mage.m_LockedText, tile.m_LockedText!.text);
            Assert.False(tile.m_BuyButton!.gameObject.activeSelf);
        }
        finally { mage.m_BuyableByHC = was; }
    }

    [Fact]
    public void Unlocking_an_owned_hero_again_changes_nothing()
    {
        using var world = new GameWorld();
        var run = HeroesTab(world);
        var mage = Hero("Mage");
        // Puts the Mage on the card while she is still locked, so the last check can tell that her
        // highlight survives the move to the owned heroes.
        Allies.OnAllyButton(mage);
        // Kept from before the unlock, to prove that this very tile is moved and not replaced by a
        // new one.
        var tile = Allies.GetAllyUI(mage)!;
        int unlocked = 0;
        // Held in a variable so that the same delegate can be removed in the finally. The event is
        // static, and a handler left behind would be called by later tests.
        AllyManager.OnAllyUnlocked count = _ => unlocked++;
        AllyManager.onAllyUnlocked += count;
        try
        {
            // Two unlocks of one hero, as two sources of rewards may cause. The second must be
            // ignored: one event, one reward, and two owned tiles, the Knight's and the Mage's.
            run.Step("an experience level unlocks the Mage", () => Allies.UnlockAlly(mage))
                .Step("a pass claim unlocks her again", () => Allies.UnlockAlly(mage))
                .Equal("one unlock event, one reward shown, one tile among the owned heroes", (1, 1, 2),
                    () => (unlocked, RewardCount(), Allies.m_UnlockedBlock!.m_AllyUIs!.Count))
                .Equal("her tile left the locked heroes", false, () => Allies.m_LockedBlock!.m_AllyUIs!.Contains(Allies.GetAllyUI(mage)!))
                .Equal("the same tile is now the last owned one, still shown in the card", (true, true),
                    () => (Allies.m_UnlockedBlock!.m_Container!.transform.children[^1] == tile.transform, tile.m_HighlightContainer!.activeSelf));
        }
        finally { AllyManager.onAllyUnlocked -= count; }
    }

    /// <summary>The Knight's first goals: 5 shards and 10 hero tokens (12 to the nearest 5).</summary>
    [Theory]
    [InlineData(5, 10, true, 0, 0)]
    [InlineData(7, 15, true, 0, 0)]
    [InlineData(4, 10, false, 1, 0)]
    [InlineData(5, 9, false, 0, 1)]
    [InlineData(2, 3, false, 3, 7)]
    public void A_level_up_needs_both_goals_and_a_shortfall_proposes_a_deal_for_what_is_missing(int _Shards, int _Tokens, bool _LevelsUp, int _MissingShards, int _MissingTokens)
    {
        // A missing amount is the goal less what is held: with 2 shards and 3 tokens, 5 - 2 = 3
        // and 10 - 3 = 7. The second row holds more than the goals and must keep the rest, 2
        // shards and 5 tokens.
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.HeroToken, _Tokens);
        var run = HeroesTab(world);
        var knight = Hero("Knight");
        knight.SetShardCount(_Shards);
        // The shards were set on the hero directly, so the dot on his tile has to be refreshed
        // before it is read below.
        Allies.RefreshUpgradeUI();
        Assert.Equal(_LevelsUp, knight.IsUpgradable());
        Assert.Equal(_LevelsUp, Allies.GetAllyUI(knight)!.m_Notif!.activeSelf);

        run.Tap("tap Upgrade on the card", () => PreparationView.Instance!.m_UpgradePanel!.m_DescUI!.m_UpgradeButton!.GetComponent<Engine.UI.RectTransform>());
        // Read after the tap, as the needs are registered by the button press.
        var needs = ConversionManager.Instance!.m_Needs;
        if (_LevelsUp)
        {
            Assert.Equal(1, knight.GetLevel());
            Assert.Equal(_Shards - 5, knight.GetShardCount());
            Assert.Equal(_Tokens - 10, Balance(GameCurrencyType.HeroToken));
            Assert.False(ConversionPopup.Instance!.IsVisible());
            return;
        }
        // Proposing a deal takes nothing: level, shards and tokens stay as they were until it is
        // accepted.
        Assert.Equal(0, knight.GetLevel());
        Assert.Equal((_Shards, _Tokens), (knight.GetShardCount(), Balance(GameCurrencyType.HeroToken)));
        Assert.True(ConversionPopup.Instance!.IsVisible());
        // Adds up the amounts of one type and gives 0 when none was registered, so a goal already
        // met compares equal to a missing amount of 0.
        int Need(ConversionType t) => needs!.Where(n => n.m_Type == t).Sum(n => n.m_Amount);
        Assert.Equal((_MissingShards, _MissingTokens), (Need(ConversionType.HeroCard), Need(ConversionType.HeroToken)));
        // Needed beside the sums, which would not show an entry of 0. A goal already met must not
        // be registered at all.
        Assert.DoesNotContain(needs!, n => n.m_Amount <= 0);
    }

    [Fact]
    public void The_level_of_the_first_perk_category_opens_the_perks_once_through_the_popup_queue()
    {
        using var world = new GameWorld();
        // Enough tokens for all the level-ups of the loop, so only the shards have to be topped up
        // on each pass.
        SetBalance(GameCurrencyType.HeroToken, 10000);
        var run = HeroesTab(world);
        var knight = Hero("Knight");
        int unlockAt = Allies.m_Categories[0].m_UnlockLevel;
        // Goes one level past the unlock level. The passes before it prove that the perks stay
        // closed, the one that reaches it that they open, and the last gives a second popup the
        // chance to appear.
        for (int level = 0; level < unlockAt + 1; level++)
        {
            // Sets exactly the goal of the current level. It is done again on each pass because a
            // level-up spends the shards.
            knight.SetShardCount(knight.GetShardGoal());
            Allies.OnUpgradeButton(knight);
            Assert.Equal(level + 1 >= unlockAt, SaveManager.ArePerksUnlocked());
        }
        // The popup goes through a queue and is not there at once, hence the waits with a limit of
        // frames. The perk screen opens only after OK is pressed. The 40 frames at the end give a
        // wrongly queued second popup time to show.
        run.Until("the perks popup shows", () => InfoPopup.Instance!.IsVisible(), 60)
            .Equal("with its header", "Perks unlocked!", () => InfoPopup.Instance!.m_HeaderText!.text)
            .Step("close it", () => InfoPopup.Instance!.OnOkButton())
            .Until("the perk screen of the hero opens", () => AllyPerkView.Instance!.IsVisible(), 60)
            .Frames("the queue moves on", 40)
            .Equal("the later level-ups queued no second popup", false, () => PopupManager.Instance!.IsDisplayingPopup());
    }

    /// <summary>
    /// 2.5 and 3.5 go to the nearest even number, 2 and 4; rounding halves up would show 3 for the
    /// first. 12345 is shortened to thousands with one decimal, 12.345 to 12.3K.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(12345f, "12.3K")]
    public void Stat_values_of_the_card_are_whole_numbers_rounded_half_to_even(float _Damage, string _Shown)
    {
        using var world = new GameWorld();
        HeroesTab(world);
        var knight = Hero("Knight");
        var damage = knight.m_Stats.First(s => s.m_Key == Constants.c_StatDamage);
        // The base value belongs to the hero's stat data, so the former number is put back in the
        // finally.
        float was = damage.m_BaseValue;
        try
        {
            damage.m_BaseValue = _Damage;
            var card = PreparationView.Instance!.m_UpgradePanel!.m_DescUI!;
            // The card still shows the value drawn when the tab opened, so it is refreshed first.
            // Damage is read from the second row of the stats, index 1; a new order of the rows
            // would break this check.
            card.Refresh();
            Assert.Equal(_Shown, card.m_StatUIs![1].m_ValueText!.text);
        }
        finally { damage.m_BaseValue = was; }
    }

    [Fact]
    public void The_card_of_a_locked_hero_offers_its_trial_and_the_selected_hero_cannot_be_selected_again()
    {
        using var world = new GameWorld();
        // Makes the Mage owned before the tab is built, while the Pirate stays locked. The test
        // thus has a playing, an owned and a locked hero to compare.
        Own("Mage");
        var run = HeroesTab(world);
        var card = PreparationView.Instance!.m_UpgradePanel!.m_DescUI!;
        (bool select, bool selectable, bool trial, bool upgrade) Buttons()
            => (card.m_SelectButton!.gameObject.activeSelf, card.m_SelectButton.interactable, card.m_TryButton!.gameObject.activeSelf, card.m_UpgradeButton!.interactable);
        // The four values are read anew at each check: select shown, select live, trial shown,
        // upgrade live. Upgrade is live for owned heroes though nothing here fills their goals,
        // since a press that falls short proposes a deal. For a locked hero it is dead, and the
        // costs are still shown.
        run.Equal("the playing Knight: select shown but dead, no trial", (true, false, false, true), Buttons)
            .Tap("tap the Mage's tile", () => Allies.GetAllyUI(Hero("Mage"))!.GetComponent<Engine.UI.RectTransform>())
            .Equal("an owned Mage can be selected", (true, true, false, true), Buttons)
            .Tap("select her", () => card.m_SelectButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("she plays, saved", ("Mage", "Mage"), () => (Allies.GetSelectedAlly()!.m_Key, Prefs.GetString("Ally_Selected")))
            .Tap("tap the Pirate's tile", () => Allies.GetAllyUI(Hero("Pirate"))!.GetComponent<Engine.UI.RectTransform>())
            .Equal("a locked hero: the trial, no select, no upgrade", (false, false, true, false), Buttons)
            .Assert("its costs are still shown, denied", () => card.m_UpgradeShardCurrencyText!.text.Contains("<color=#", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hero_at_its_last_level_shows_no_shard_bar_no_dot_and_cannot_level_further()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.HeroToken, 100000);
        HeroesTab(world);
        var knight = Hero("Knight");
        // Levels run from 0 to m_LevelCount - 1, so this is the last one.
        knight.SetLevel(knight.m_LevelCount - 1);
        // With 1000 shards and 100000 tokens in hand, the last level is the only reason left to
        // show no dot and refuse the level-up.
        knight.SetShardCount(1000);
        Allies.RefreshUpgradeUI();
        var tile = Allies.GetAllyUI(knight)!;
        Assert.False(tile.m_ShardContainer!.activeSelf);
        Assert.False(tile.m_Notif!.activeSelf);
        // Called directly to test the rule itself. The press must neither raise the level nor
        // propose a deal for a level that does not exist.
        Allies.OnUpgradeButton(knight);
        Assert.Equal(knight.m_LevelCount - 1, knight.GetLevel());
        Assert.False(ConversionPopup.Instance!.IsVisible());
    }

    [Fact]
    public void The_deck_shows_the_spell_the_blocks_and_every_card_the_hero_can_draw_highest_rarity_first()
    {
        using var world = new GameWorld();
        HeroesTab(world);
        var knight = Hero("Knight");
        Allies.OnDeckButton(knight);
        var deck = AllyDeckView.Instance!;
        Assert.True(deck.IsVisible());
        Assert.Single(deck.m_SpellUIs!);
        Assert.Equal(knight.m_Blocks.Count, deck.m_TilesUIs!.Count);
        // Taken from the list of card views in its own order; both order checks below compare
        // against it.
        var shown = deck.m_CardUIs!.Select(c => c.GetCardData()!).ToList();
        // The cards shared by the heroes and the hero's own are shown together, so a new common
        // card raises this count without a change here.
        Assert.Equal(CardManager.Instance!.m_CommonCards.Count + knight.m_Cards.Count, shown.Count);
        // OrderByDescending is stable, so sorting an already ordered list leaves it as it is.
        // Equality thus proves that rarity never rises along the deck, and cards of equal rarity
        // may stand in any order.
        Assert.Equal(shown.OrderByDescending(c => c.m_Rarity).Select(c => c.m_Key), shown.Select(c => c.m_Key));
        // The order on screen comes from the children of the container, not from the list, so both
        // have to agree.
        Assert.Equal(shown.Select(c => c.m_Key), deck.m_CardContainer!.transform.children.Select(t => t.gameObject.GetComponent<CardUI>()!.GetCardData()!.m_Key));
        // The deck is only for looking: its cards use the same CardUI with a button, which must
        // not react here.
        Assert.All(deck.m_CardUIs!, c => Assert.False(c.m_Button!.interactable));
        // Opened again, it is rebuilt, not stacked.
        Allies.OnDeckButton(knight);
        Assert.Equal(shown.Count, deck.m_CardUIs!.Count);
    }
}
