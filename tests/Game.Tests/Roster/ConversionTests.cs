/*
 * Checks the trade of missing hero shards, hero tokens and gear designs for hard currency. Needs
 * are registered one by one with ConversionManager, ProposeDeal prices them and shows
 * ConversionPopup, and accepting either pays and grants through RewardView or leads to the shop.
 * Registered needs outlive a deal, so the tests that build a deal by hand call Clear first, then
 * register, then propose. Each test starts its own GameWorld and sets its balances before the menu
 * is up; the last but one follows the shortcut that scrolls the shop to its hard-currency title.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

public class ConversionTests
{
    /// <summary>
    /// The rows fix the worth of one unit: 1.5 for a shard, 0.2 for a token, 0.5 for a design. Ten
    /// shards and twenty tokens make 15 + 4 = 19. Five tokens make exactly 1 and must not be pushed
    /// to 2 by the rounding up.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 5)]    // 4.5 + 0.4 = 4.9
    [InlineData(0, 51, 0, 11)]  // 10.2
    [InlineData(0, 5, 0, 1)]    // exactly 1
    [InlineData(10, 20, 0, 19)]
    [InlineData(0, 0, 3, 2)]    // designs at 0.5
    public void The_price_is_the_worth_of_the_needs_rounded_up(int _Shards, int _Tokens, int _Designs, int _Price)
    {
        using var world = new GameWorld();
        // 100 covers the dearest row, 19. A price out of reach would be wrapped in the denied
        // colour and the comparison with plain digits below would fail.
        SetBalance(GameCurrencyType.Hard, 100);
        world.Boot(frames: 2);
        var conversion = ConversionManager.Instance!;
        conversion.Clear();
        if (_Shards > 0) conversion.RegisterHeroCardNeed(Hero("Knight"), _Shards);
        if (_Tokens > 0) conversion.RegisterHeroTokenNeed(_Tokens);
        if (_Designs > 0) conversion.RegisterGearDesignNeed(GearSlotType.BOOTS, _Designs);
        conversion.ProposeDeal();
        Assert.Equal(_Price, conversion.m_HCPrice);
        Assert.Equal(_Price.ToString(), ConversionPopup.Instance!.m_PriceText!.text);
        Assert.True(ConversionPopup.Instance!.IsVisible());
    }

    /// <summary>
    /// The Knight's first level asks for 5 shards and 10 tokens. Holding 2 and 8, he lacks 3 and 2,
    /// worth 4.5 + 0.4, so the price is 5 and takes the whole balance. The deal only fills the
    /// goals: the level stays 0 until Upgrade is pressed again.
    /// </summary>
    [Fact]
    public void Accepting_pays_once_and_grants_each_need_through_the_reward_screen()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Hard, 5);
        SetBalance(GameCurrencyType.HeroToken, 8);
        var run = HeroesTab(world);
        var knight = Hero("Knight");
        knight.SetShardCount(2);
        run.Tap("tap Upgrade short of 3 shards and 2 tokens", () => PreparationView.Instance!.m_UpgradePanel!.m_DescUI!.m_UpgradeButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("the deal costs 5, in plain text", ("5", true), () => (ConversionPopup.Instance!.m_PriceText!.text, ConversionPopup.Instance!.m_BuyButton!.interactable))
            .Frames("it fades in", 20)
            .Tap("accept", () => ConversionPopup.Instance!.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("5 paid; 5 shards and 10 tokens: the goals, not the level-up", (0, 5, 10, 0),
                () => (Balance(GameCurrencyType.Hard), knight.GetShardCount(), Balance(GameCurrencyType.HeroToken), knight.GetLevel()))
            .Equal("two reward cards on the reward screen", (2, true), () => (RewardCount(), RewardView.Instance!.IsVisible()))
            .Until("the popup closes", () => !ConversionPopup.Instance!.gameObject.activeSelf, 40)
            .Equal("the upgrade button now levels up", true, () => knight.IsUpgradable());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Short_of_hard_currency_the_price_is_denied_and_accepting_only_leads_to_the_shop(bool _ShopOpen)
    {
        using var world = new GameWorld();
        // Chapter 5 opens the shop. It is written before the heroes tab is up, so the screens
        // start with the shop already open.
        if (_ShopOpen) Prefs.SetInt("Chapter", 5);
        SetBalance(GameCurrencyType.Hard, 4);
        var run = HeroesTab(world);
        var knight = Hero("Knight");
        var conversion = ConversionManager.Instance!;
        var popup = ConversionPopup.Instance!;
        // The deal is built directly rather than through the Upgrade button, so its price is 5
        // whatever the Knight holds. With 4 in hand it is one short.
        run.Step("a deal of 5", () =>
            {
                conversion.Clear();
                conversion.RegisterHeroCardNeed(knight, 3);
                conversion.RegisterHeroTokenNeed(2);
                conversion.ProposeDeal();
            })
            .Equal("the price in the denied colour", GameSystem.GetDeniedText("5"), () => popup.m_PriceText!.text)
            .Equal("accept works only while the shop is open", _ShopOpen, () => popup.m_BuyButton!.interactable);
        // With the shop closed the accept button is dead, so there is no tap left to play.
        if (!_ShopOpen) return;
        run.Frames("it fades in", 20)
            .Tap("accept", () => popup.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("nothing paid or granted; the shop tab opens", (4, 0, PreparationView.Panel.SHOP),
                () => (Balance(GameCurrencyType.Hard), knight.GetShardCount(), PreparationView.Instance!.GetCurrentPanel()))
            .Equal("no reward screen", false, () => RewardView.Instance!.IsVisible())
            .Until("the popup is closed", () => !popup.gameObject.activeSelf, 40);
    }

    /// <summary>
    /// Refusing hides the popup but leaves the list of needs alone. The caller of the next deal has
    /// to Clear it, or the 10 tokens would be priced again with the new needs.
    /// </summary>
    [Fact]
    public void Refusing_closes_the_popup_and_keeps_the_needs_until_the_next_deal()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var conversion = ConversionManager.Instance!;
        run.Step("a deal, refused", () =>
            {
                conversion.Clear();
                conversion.RegisterHeroTokenNeed(10);
                conversion.ProposeDeal();
                ConversionPopup.Instance!.OnRefuseButton();
            })
            .Until("closed", () => !ConversionPopup.Instance!.gameObject.activeSelf, 40)
            .Equal("the need stays", 1, () => conversion.m_Needs!.Count)
            .Step("the next deal starts clean", () => conversion.Clear())
            .Equal("no needs", 0, () => conversion.m_Needs!.Count);
    }

    [Fact]
    public void The_hard_currency_shortcut_closes_the_screens_over_the_menu_and_scrolls_to_the_title()
    {
        using var world = new GameWorld();
        var run = HeroesTab(world);
        // EnsureContent runs before the two fields are replaced, because a first build coming
        // later, when the tab opens, could overwrite them.
        var shop = PreparationView.Instance!.m_ShopPanel!;
        // The sections as the panel's first show builds them, then stood in for by a content of the test's.
        shop.EnsureContent();
        Engine.UI.RectTransform? content = null, title = null;
        // The view begins 200 below the top of the screen and the title lies 900 down the content,
        // so it starts at y 1100. Scrolling by 900 - 75 = 825 brings it to 275, the value checked
        // at the end.
        run.Step("a shop content with its hard-currency title 900 below its top", () =>
            {
                var view = UIParts.Rect("View", shop.transform).Stretch(0f, 200f, 0f, 0f);
                content = UIParts.Place("Content", view.transform, 0f, 0f, 1080f, 3000f);
                title = UIParts.Place("HCTitle", content.transform, 0f, 900f, 1080f, 100f);
                shop.m_MainContainer = content;
                shop.m_HardCurrencyTitle = title;
                // Three screens are opened over the menu so that the shortcut has something to
                // close. They count as not visible as soon as it is called, with no wait for a
                // fade.
                GearView.Instance!.Show();
                AllyPerkView.Instance!.Show();
                ConversionPopup.Instance!.Show();
            })
            .Step("go to the shop's hard currency", () => ShopManager.Instance!.GoToHCShop())
            .Equal("the shop tab, the three screens closing", (PreparationView.Panel.SHOP, false, false, false),
                () => (PreparationView.Instance!.GetCurrentPanel(), GearView.Instance!.IsVisible(), AllyPerkView.Instance!.IsVisible(), ConversionPopup.Instance!.IsVisible()))
            .Frames("the panel's focus waits a frame", 2)
            .Near("the title sits 75 below the top of the view", 200f + 75f, () => title!.rect.y, 0.01);
    }

    /// <summary>
    /// Six helmet designs at 0.5 cost 3, which leaves 7 of 10. No frame runs between accepting and
    /// reading the save, so the grant cannot be put off to a later update.
    /// </summary>
    [Fact]
    public void Designs_of_a_deal_go_to_their_gear_slot_with_a_reward_card_saved_at_once()
    {
        using var world = new GameWorld();
        SetBalance(GameCurrencyType.Hard, 10);
        world.Boot(frames: 2);
        var conversion = ConversionManager.Instance!;
        conversion.Clear();
        conversion.RegisterGearDesignNeed(GearSlotType.HELMET, 6);
        conversion.ProposeDeal();
        conversion.OnAcceptButton();
        Assert.Equal((7, 6, 1), (Balance(GameCurrencyType.Hard), SaveManager.GetGearCurrency(GearSlotType.HELMET), RewardCount()));
    }
}
