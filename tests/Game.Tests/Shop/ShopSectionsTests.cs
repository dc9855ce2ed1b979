/*
 * Checks the shop's rules section by section: the tab's lock, the booster guarantee, the
 * soft-currency offers, the video ladder and the refresh on a currency change. Most steps call the
 * shop manager's handlers directly, then compare the save, the balances and what the panel shows.
 * Balances are set to the exact price or one below it to pin down the limit. ShopWorld.panel
 * builds the sections on first use, so the widgets exist without the tab being opened.
 */
namespace Wendhold.Game.Tests;

public sealed class ShopSectionsTests
{
    /// <summary>
    /// The unlocked row's empty text is never compared, because the lock text is checked just for a
    /// locked tab.
    /// </summary>
    [Theory]
    [InlineData(1, true, "Reach XP\nLvl 3")]
    [InlineData(2, false, "")]
    public void The_shop_tab_opens_at_its_chapter_and_says_which_level_before(int _Chapter, bool _Locked, string _Text)
    {
        using var shopWorld = new ShopWorld(_Chapter);
        shopWorld.Steps();
        var tab = PreparationView.Instance!.m_ShopButton!;
        Assert.Equal(_Locked, tab.IsLocked());
        if (_Locked) Assert.Equal(_Text, tab.m_LockedText);
        Assert.Equal(!_Locked, ShopWorld.shop.IsShopUnlocked());
    }

    /// <summary>
    /// The saved count climbs with each gear booster and returns to 0 on the fifth, so the text
    /// reads "Epic gear in 5" at the start and again after it. The first four results are recorded
    /// but not asserted, as an epic may turn up in them by chance.
    /// </summary>
    [Fact]
    public void Every_fifth_gear_booster_holds_the_guaranteed_epic_and_the_count_starts_over()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        var shop = ShopWorld.shop;
        var epics = new List<bool>();
        run.Equal("five to go", "Epic gear in 5", () => ShopWorld.panel.m_GearBoosterRewardText!.text);
        for (int i = 1; i <= 5; i++)
        {
            int n = i;
            run.Step($"buy gear booster {n}, exactly affordable", () =>
                {
                    // The epics are counted before and after the purchase, so the result is what
                    // this booster added, whatever gear was owned already.
                    int epicsBefore = EpicCount();
                    // Holding exactly the price must be enough, and the balance of 0 afterwards
                    // shows that the full price was taken.
                    ShopWorld.SetBalance(GameCurrencyType.Hard, shop.m_GearBoosterPrice);
                    shop.OnBoosterOfferBuyButton(BoosterType.GEAR);
                    epics.Add(EpicCount() > epicsBefore);
                })
                .Equal($"booster {n} was paid", 0, () => ShopWorld.Balance(GameCurrencyType.Hard));
        }
        // With one crystal too few the handler is also called directly, past the disabled button:
        // it has to refuse by itself, leaving both the balance and the epic count unchanged.
        run.Equal("only the fifth held an epic for sure", true, () => epics[4])
            .Equal("the count is back to 0", 0, () => SaveManager.GetGearEpicCount())
            .Equal("and the text reads 5 again", "Epic gear in 5", () => ShopWorld.panel.m_GearBoosterRewardText!.text)
            .Step("one crystal short", () => ShopWorld.SetBalance(GameCurrencyType.Hard, shop.m_GearBoosterPrice - 1))
            .Assert("the button is not interactable", () => !ShopWorld.panel.m_GearBoosterOffer!.m_BuyButton!.interactable)
            .Step("tap it anyway", () => shop.OnBoosterOfferBuyButton(BoosterType.GEAR))
            .Equal("nothing bought", (shop.m_GearBoosterPrice - 1, 0), () => (ShopWorld.Balance(GameCurrencyType.Hard), SaveManager.GetGearEpicCount()));
    }

    /// <summary>
    /// Adds up the epic copies over all gear sets, skipping empty entries.
    /// </summary>
    static int EpicCount()
    {
        int n = 0;
        var gears = GearManager.Instance!;
        foreach (var set in Enum.GetValues<GearSet>())
            foreach (var gear in gears.GetSetGears(set))
                if (gear is not null) n += gear.GetCount(GearRarity.EPIC);
        return n;
    }

    /// <summary>The day's soft-currency takes so far: the first offer's look and the shop tab's dot.</summary>
    [Theory]
    [InlineData(0, true, "", true)]
    [InlineData(1, false, "3/3", true)]
    [InlineData(3, false, "1/3", true)]
    [InlineData(4, false, "Max", false)]
    public void The_first_soft_currency_offer_is_free_once_then_three_videos_then_Max(int _Taken, bool _Free, string _Text, bool _Interactable)
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        // Writes the number of takes straight into the save, then has the UI redrawn from it. The
        // first take is the free one, so the videos left are 4 minus the takes: 1 gives 3/3, 3
        // gives 1/3, and 4 leaves none and reads Max.
        SaveManager.SetRVSCIndex(_Taken);
        ShopWorld.shop.RefreshSCUI();
        var first = (SCOfferUI_RV)ShopWorld.panel.GetSCOfferUI(0)!;
        Assert.Equal(_Free, first.m_FreeButton!.gameObject.activeSelf);
        Assert.Equal(!_Free, first.m_RVButton!.gameObject.activeSelf);
        Assert.Equal(_Free, first.m_Notif!.activeSelf);
        Assert.Equal(_Free, PreparationView.Instance!.m_ShopButton!.m_NotifContainer!.activeSelf);
        if (!_Free) Assert.Equal((_Text, _Interactable), (first.m_RVText!.text, first.m_RVButton.m_Interactable));
    }

    [Fact]
    public void Taking_the_free_gems_counts_and_grants_and_a_paid_offer_costs_its_crystals()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        var shop = ShopWorld.shop;
        // Filled inside the steps. The expected sums that use it are worked out after the step
        // before them has run, so they see the fresh balance and not this 0.
        int gems = 0;
        run.Step("the free take", () =>
            {
                gems = ShopWorld.Balance(GameCurrencyType.Soft);
                shop.OnFreeSCDone(0);
            })
            .Equal("counted and granted", (1, gems + RVSC.GetReward(0)), () => (SaveManager.GetRVSCIndex(), ShopWorld.Balance(GameCurrencyType.Soft)))
            .Step("exactly the crystals of offer 2", () => ShopWorld.SetBalance(GameCurrencyType.Hard, RVSC.GetHCPrice(2)))
            .Assert("buyable", () => ((SCOfferUI_HC)ShopWorld.panel.GetSCOfferUI(2)!).m_BuyButton!.interactable)
            .Step("buy it", () =>
            {
                gems = ShopWorld.Balance(GameCurrencyType.Soft);
                shop.OnSCBuyButton(2);
            })
            .Equal("paid and granted", (0, gems + RVSC.GetReward(2)), () => (ShopWorld.Balance(GameCurrencyType.Hard), ShopWorld.Balance(GameCurrencyType.Soft)));
    }

    /// <summary>
    /// Two videos bring 25 crystals and the third raises the total to 55, so the last rung is worth
    /// 30. The fourth call must change neither the total nor the index of 3.
    /// </summary>
    [Fact]
    public void The_video_ladder_climbs_a_rung_a_video_and_stops_after_the_third()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        var ladder = ShopWorld.panel.GetRVHCUI()!;
        string States() => string.Join(",", ladder.m_SlotUIs.Select(s => s.m_State));
        run.Equal("the first rung waits", "CLAIMABLE,LOCKED,LOCKED", States)
            .Step("two videos", () => { ShopWorld.shop.OnRVHCRVDone(); ShopWorld.shop.OnRVHCRVDone(); })
            .Equal("two rungs claimed", ("CLAIMED,CLAIMED,CLAIMABLE", 25), () => (States(), ShopWorld.Balance(GameCurrencyType.Hard)))
            .Step("the third, then a fourth asked for", () => { ShopWorld.shop.OnRVHCRVDone(); ShopWorld.shop.OnRVHCRVDone(); })
            .Equal("all claimed, the fourth gave nothing", ("CLAIMED,CLAIMED,CLAIMED", 55, 3), () => (States(), ShopWorld.Balance(GameCurrencyType.Hard), SaveManager.GetRVHCIndex()))
            .Assert("the video button is off", () => !ladder.m_RVButton!.m_Interactable)
            .Step("a new day", () =>
            {
                // Moves just the test's clock, which the shop reads through s_Clock; the reset
                // then happens in the explicit check that follows.
                shopWorld.clock.Advance(TimeSpan.FromDays(1));
                ShopWorld.shop.CheckDailyReset();
            })
            .Equal("the ladder starts again", ("CLAIMABLE,LOCKED,LOCKED", 0), () => (States(), SaveManager.GetRVHCIndex()));
    }

    [Fact]
    public void A_currency_change_before_the_scene_starts_refreshes_nothing()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        var booster = ShopWorld.panel.m_GenericBoosterOffer!.m_BuyButton!;
        Assert.False(booster.interactable);
        // From here the shop counts its scene as not started, so the currency change raised by
        // SetBalance must leave the button as it was.
        shop.OnSceneReload();
        ShopWorld.SetBalance(GameCurrencyType.Hard, 10000);
        Assert.False(booster.interactable);
        // With the flag set by hand, the same notification enables the button. That proves the
        // 10000 crystals were enough all along and that the missing scene start held the refresh
        // back.
        shop.m_IsSceneLoaded = true;
        shop.OnCurrencyChanged(GameCurrencyType.Hard);
        Assert.True(booster.interactable);
    }
}
