/*
 * Checks what the shop's offers grant and the small rules that size them. Most tests start a
 * ShopWorld, choose a hero or a saved value for the offer, note the balances or shard counts,
 * grant by product id, and compare the difference. GiveRewards is used where the contents alone
 * matter, and ComputeIAPRewards where the bought fact and the reward screen matter too. Offers
 * tied to a hero keep that choice in static or saved state, so Init or Roll must run before the
 * hero is read or the grant is made.
 */
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

public sealed class OfferCatalogueTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(14, 2)]
    [InlineData(15, 3)]
    [InlineData(40, 3)]
    public void A_hero_pack_tier_follows_the_hero_level(int _Level, int _Tier)
    {
        // The rows sit on both sides of each border: levels up to 3 are tier 0, 4 to 8 tier 1, 9
        // to 14 tier 2, and from 15 on tier 3, with 40 showing that the last tier does not run
        // past its end.
        Assert.Equal(_Tier, IAPHeroPack.TierOf(_Level));
    }

    [Fact]
    public void A_hero_pack_grants_its_tier_to_the_hero_it_was_set_up_for_and_a_late_one_to_the_playing_hero()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var hero = AllyManager.Instance!.GetSelectedAlly()!;
        // Level 9 is the lowest level of tier 2. Tiers count from 0 and product ids from 1, so the
        // pack expected below is heropack3.
        hero.SetLevel(9);
        // Makes this hero the one the pack is for; GetProductId then follows that hero's tier.
        IAPHeroPack.Init(hero);
        Assert.Equal(("com.wendhold.heropack3", "1300", "7000", 29.99), (IAPHeroPack.GetProductId(), ShopWorld.shop.GetRewardText("com.wendhold.heropack3", "HeroCards"),
            ShopWorld.shop.GetRewardText("com.wendhold.heropack3", "HeroTokens"), ShopWorld.shop.GetDefaultPrice("com.wendhold.heropack3")));
        // Shards are compared as a difference, since the hero may already hold some, while the
        // token balance is compared as it stands and so has to start at zero.
        int shards = hero.GetShardCount();
        ShopWorld.shop.GiveRewards("com.wendhold.heropack3");
        Assert.Equal((shards + 1300, 7000), (hero.GetShardCount(), ShopWorld.Balance(GameCurrencyType.HeroToken)));

        // A purchase answered after a restart: no hero remembered, the pack bought is still granted in full.
        IAPHeroPack.Reset();
        // The product id decides the amounts, not the hero's level: the hero is still at level 9,
        // yet heropack2 adds its own 260 shards and 850 tokens, for totals of 1560 and 7850.
        ShopWorld.shop.GiveRewards("com.wendhold.heropack2");
        Assert.Equal((shards + 1300 + 260, 7000 + 850), (hero.GetShardCount(), ShopWorld.Balance(GameCurrencyType.HeroToken)));
    }

    [Theory]
    [InlineData(IAPIntent.NONE, false)]
    [InlineData(IAPIntent.USER, true)]
    public void The_starter_pack_credits_everything_and_shows_its_reward_screen_only_for_the_players_own_purchase(IAPIntent _Intent, bool _Screen)
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        int cardShards = 0;
        // Step has to run its action at once: the expected value cardShards + 150 further down is
        // worked out when Equal is called, so a postponed step would leave it at 0 + 150.
        run.Step("note the card shards", () => cardShards = CardShards())
            .Step("grant it", () =>
            {
                // Hides the reward screen first, so that its visibility at the end can come only
                // from this grant.
                RewardView.Instance!.Hide();
                // The intent is the one thing that differs between the two rows. It is set just
                // before the grant and put back to NONE right after, so that nothing later counts
                // as the player's own purchase.
                ShopWorld.shop.m_IAPIntent = _Intent;
                ShopWorld.shop.ComputeIAPRewards(IAPStarterPack.c_ProductId);
                ShopWorld.shop.m_IAPIntent = IAPIntent.NONE;
            })
            .Equal("200 hero tokens and 150 card shards, bought", (200, cardShards + 150, true),
                () => (ShopWorld.Balance(GameCurrencyType.HeroToken), CardShards(), SaveManager.IsIAPBought(IAPStarterPack.c_ProductId)))
            .Equal("the reward screen", _Screen, () => RewardView.Instance!.IsVisible());
    }

    /// <summary>
    /// Sums over all cards because the pack spreads its shards over several; the total holds
    /// whichever cards were picked.
    /// </summary>
    static int CardShards() => ContentDatabase.Current!.GetAll<CardData>().Sum(c => c.GetShardCount());

    /// <summary>
    /// The starter pack's popup says what its card line grants: card shards, how many and over how many cards, with
    /// the card-shard picture rather than the card joker's; and the grant is exactly that.
    /// </summary>
    [Fact]
    public void The_starter_packs_card_line_names_and_shows_the_card_shards_it_grants()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 3);
        // One key ties the line's widgets together: the amount and the name are found under
        // objects named after it, and the picture through the icon's m_Key.
        const string key = IAPStarterPack.c_CardUpgradesKey;
        // Matches on the parent's name, because the text objects themselves share the name "Text".
        // First throws if the line is missing, which fails the test.
        Text Text(string _Name) => IAPPopup.Instance!.m_OfferUI!.GetComponentsInChildren<Text>().First(t => t.transform.parent!.gameObject.name == _Name && t.gameObject.name == "Text");
        var before = new Dictionary<string, int>();
        run.Step("its popup", () => ShopWorld.shop.OnIAPPopupButton(IAPStarterPack.c_ProductId))
            .Frames("it shows", 20)
            .Equal("x150, shards for 3 cards", ("x" + IAPStarterPack.c_CardUpgradeCount, "Shards for " + Constants.c_MaxCardRewardCount + " cards"),
                () => (Text(key + "Text").text, Text(key + "Name").text))
            .Equal("the card shard's picture, not the joker's", (RunIcons.CardShard, false),
                () => (IAPPopup.Instance!.m_OfferUI!.GetComponentsInChildren<IAPOfferRewardIcon>().First(i => i.m_Key == key).m_Icon!.sprite,
                    RunIcons.CardShard == CurrencyManager.Instance!.GetCurrencyIcon(GameCurrencyType.CardJoker)))
            .Step("bought", () =>
            {
                // Taken right before the grant, so that only the shards of this purchase count as
                // gained.
                foreach (var card in ContentDatabase.Current!.GetAll<CardData>()) before[card.m_Key] = card.GetShardCount();
                ShopWorld.shop.m_IAPIntent = IAPIntent.USER;
                ShopWorld.shop.ComputeIAPRewards(IAPStarterPack.c_ProductId);
                ShopWorld.shop.m_IAPIntent = IAPIntent.NONE;
            })
            .Assert("150 shards over at most 3 cards, each shown as that card's shards", () =>
            {
                // Works out from the counts which cards gained, since the choice of cards is not
                // fixed. OfType then drops the other rewards on the screen, such as the hero
                // tokens. Both name lists are sorted, because the order in which the cards are
                // shown is not part of the rule.
                var gained = ContentDatabase.Current!.GetAll<CardData>().Where(c => c.GetShardCount() > before[c.m_Key]).ToList();
                var shown = RewardView.Instance!.m_Rewards!.Select(r => r.m_RewardUI).OfType<CardShardRewardUI>().Select(u => u.m_NameText!.text).ToList();
                return gained.Sum(c => c.GetShardCount() - before[c.m_Key]) == IAPStarterPack.c_CardUpgradeCount
                    && gained.Count <= Constants.c_MaxCardRewardCount && shown.OrderBy(n => n).SequenceEqual(gained.Select(c => c.m_DisplayName).OrderBy(n => n));
            });
    }

    [Theory]
    [InlineData("com.wendhold.noads")]
    [InlineData("com.wendhold.speed")]
    public void No_ads_and_speed_credit_nothing_their_effect_is_the_bought_fact(string _Product)
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        // Takes the balance of each currency except InLevel, in the order of the enum. The second
        // reading uses the same filter and order, so the two arrays can be compared place by
        // place.
        var before = Enum.GetValues<GameCurrencyType>().Where(t => t != GameCurrencyType.InLevel).Select(ShopWorld.Balance).ToArray();
        ShopWorld.shop.m_IAPIntent = IAPIntent.USER;
        ShopWorld.shop.ComputeIAPRewards(_Product);
        Assert.Equal(before, Enum.GetValues<GameCurrencyType>().Where(t => t != GameCurrencyType.InLevel).Select(ShopWorld.Balance).ToArray());
        // With no balance changed, the bought fact is what the purchase leaves behind, and the
        // reward screen still has to appear for the player.
        Assert.True(SaveManager.IsIAPBought(_Product));
        Assert.True(RewardView.Instance!.IsVisible());
    }

    [Fact]
    public void The_hero_tokens_and_cards_offer_grants_1000_tokens_and_500_shards_of_its_hero_each_with_a_card()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        IAPSpecialOfferHeroTokenAndCards.Roll();
        var hero = IAPSpecialOfferHeroTokenAndCards.GetAllyData()!;
        int shards = hero.GetShardCount();
        // Empties the reward screen, so that the two widgets counted below belong to this grant:
        // one for the tokens and one for the shards.
        RewardView.Instance!.Clear();
        ShopWorld.shop.GiveRewards(IAPSpecialOfferHeroTokenAndCards.c_ProductId);
        Assert.Equal((shards + 500, 1000), (hero.GetShardCount(), ShopWorld.Balance(GameCurrencyType.HeroToken)));
        Assert.Equal(2, RewardView.Instance!.GetComponentsInChildren<RewardUI>(true).Length);
    }

    [Fact]
    public void A_gear_offer_whose_saved_set_names_no_set_grants_the_prospector_gears()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        // The saved text matches no GearSet name, so reading it has to fall back to PROSPECTOR;
        // the grant then uses the same fallback.
        SaveManager.SetSpecialOfferValue(IAPSpecialOfferGearRare.c_ProductId, GearSpecialOffer.c_GearSetValue, "Atlantis");
        Assert.Equal(GearSet.PROSPECTOR, IAPSpecialOfferGearRare.GetGearSet());
        ShopWorld.shop.GiveRewards(IAPSpecialOfferGearRare.c_ProductId);
        var gears = GearManager.Instance!;
        // Each gear of the fallback set gains exactly one rare copy. The survivor gears must stay
        // at 0, which shows that the grant is not spread over other sets.
        Assert.All(gears.GetSetGears(GearSet.PROSPECTOR), g => Assert.Equal(1, g!.GetCount(GearRarity.RARE)));
        Assert.All(gears.GetSetGears(GearSet.SURVIVOR), g => Assert.Equal(0, g!.GetCount(GearRarity.RARE)));
    }

    [Fact]
    public void An_unlock_hero_offer_unlocks_its_hero_at_its_level_but_leaves_a_hero_unlocked_meanwhile_alone()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        IAPSpecialOfferUnlockHeroHighLevel.Roll();
        var hero = IAPSpecialOfferUnlockHeroHighLevel.GetAllyData()!;
        // The rolled hero must still be locked here, or finding it unlocked after the grant would
        // prove nothing.
        Assert.False(hero.IsUnlocked());
        ShopWorld.shop.GiveRewards(IAPSpecialOfferUnlockHeroHighLevel.c_ProductId);
        Assert.Equal((true, 6), (hero.IsUnlocked(), hero.GetLevel()));

        IAPSpecialOfferUnlockHeroLowLevel.Roll();
        var other = IAPSpecialOfferUnlockHeroLowLevel.GetAllyData()!;
        // Levels and unlocks the second hero before its offer is granted. The late grant must then
        // leave it at 9 and not reset it to the offer's own level.
        other.SetLevel(9);
        AllyManager.Instance!.UnlockAlly(other);
        ShopWorld.shop.GiveRewards(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId);
        Assert.Equal(9, other.GetLevel());
    }

    /// <summary>The soft-currency offers on a chapter reward of 57: 57 to 50, 142.5 to 142 to 140, 427.5 to 428 to 420; a small reward still gives 10.</summary>
    [Theory]
    [InlineData(0, 57, 50)]
    [InlineData(1, 57, 140)]
    [InlineData(2, 57, 420)]
    [InlineData(0, 12, 10)]
    [InlineData(0, 3, 10)]
    public void Soft_currency_offers_give_their_factor_of_the_chapter_reward_in_tens(int _Offer, int _ChapterReward, int _Amount)
    {
        // The factors are 1, 2.5 and 7.5. The product is rounded half to even and then cut down to
        // a multiple of ten, so 57 x 7.5 = 427.5 becomes 428 and then 420. A reward of 3 would be
        // cut to 0, which the minimum of 10 replaces.
        Assert.Equal(_Amount, RVSC.GetReward(_Offer, _ChapterReward));
    }

    [Fact]
    public void The_small_constants_of_the_catalogue_read_as_the_widgets_show_them()
    {
        Assert.Equal(0, RVSC.GetHCPrice(0));
        Assert.Equal("30", RVHC.GetRewardText(2));
        Assert.Equal(24, IAPCatalogue.c_ProductIds.Length);
        // Where keeps the catalogue's order, so the three ids must also stand in this order there.
        // The passes are not among them, although a bought pass also reads BOUGHT.
        Assert.Equal(new[] { "com.wendhold.noads", "com.wendhold.speed", "com.wendhold.starterpack" }, IAPCatalogue.c_ProductIds.Where(IAPCatalogue.IsOneTime));
    }
}
