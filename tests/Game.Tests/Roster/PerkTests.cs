/*
 * Checks the perk screen of a hero: which categories are open at a level, and how perks are
 * bought, selected and paid for. AllyManager holds the rules and the choices of the current run,
 * SaveManager the saved selection, and AllyPerkView only shows them, so the tests compare these
 * three after each action. Some actions go through taps and others call the manager directly,
 * which proves that a rule holds even where the button is hidden. Level and tokens are set before
 * the tab opens, and the perk screen is opened from there by OnPerkButton.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

public class PerkTests
{
    /// <summary>
    /// Looked up at each use, so it does not hold on to the screen of a world that an earlier test
    /// has disposed.
    /// </summary>
    static AllyPerkView View => AllyPerkView.Instance!;

    /// <summary>
    /// The saved choice is stored per hero and per category name, so renaming a PerkCategoryType
    /// value changes the key. It is null while nothing has been selected.
    /// </summary>
    static string? Selection(string _Hero, AllyManager.PerkCategoryType _Category) => SaveManager.GetSelectedAllyPerk(_Hero, _Category.ToString());

    /// <summary>
    /// Levels here count from 0. The second category is locked at 3 and open at 4, so its unlock
    /// level is 4, and its label must read 5 because players see levels counted from 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, true, true, true, true })]
    [InlineData(4, new[] { false, false, true, true, true })]
    [InlineData(6, new[] { false, false, false, true, true })]
    [InlineData(12, new[] { false, false, false, false, false })]
    public void Categories_lock_below_their_level_and_show_the_level_that_opens_them(int _Level, bool[] _Locked)
    {
        using var world = new GameWorld();
        Prefs.SetInt("Knight_Level", _Level);
        var run = HeroesTab(world);
        run.Step("open the perks", () => Allies.OnPerkButton());
        var categories = View.m_Categories!;
        // Comparing whole sequences also pins the number and the order of the categories. Labels
        // are then checked for the locked ones only.
        Assert.Equal(_Locked, categories.Select(c => c.m_LockContainer!.activeSelf));
        for (int i = 0; i < categories.Count; i++)
            if (_Locked[i]) Assert.Equal((Allies.m_Categories[i].m_UnlockLevel + 1).ToString(), categories[i].m_LockLevelText!.text);
    }

    [Fact]
    public void A_locked_category_lists_its_perks_without_buy_or_select()
    {
        using var world = new GameWorld();
        // 1000 tokens would pay for the talent many times over, so the locked category is the only
        // thing that can stop the purchase.
        SetBalance(GameCurrencyType.HeroToken, 1000);
        var run = HeroesTab(world);
        // No level is set, so the Knight is at stored level 0. The category can still be opened
        // and read, and the direct call to OnBuyPerkButton shows that the manager refuses by
        // itself, not just by hiding the button.
        run.Step("open the perks of a level 1 Knight and choose the talents", () =>
            {
                Allies.OnPerkButton();
                Allies.OnCharacterCategoryButton(0);
            })
            .Equal("two talents shown, the first inspected, no button", (2, "Iron Arm", false, false),
                () => (View.m_Perks!.Count, View.m_PerkNameText!.text, View.m_BuyButton!.gameObject.activeSelf, View.m_SelectButton!.activeSelf))
            .Step("tap buy anyway", () => Allies.OnBuyPerkButton())
            .Equal("nothing bought", (1000, false), () => (Balance(GameCurrencyType.HeroToken), Hero("Knight").m_Talents[0].IsUnlocked("Knight")));
    }

    [Fact]
    public void Buying_selects_at_once_and_selecting_another_replaces_the_selection_of_its_category()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Knight_Level", 4);
        // Pays for both talents: the first takes 40 and leaves 160 for the second.
        SetBalance(GameCurrencyType.HeroToken, 200);
        var run = HeroesTab(world);
        var knight = Hero("Knight");
        var iron = knight.m_Talents[0];
        var focus = knight.m_Talents[1];
        // Buying the second talent moves the selection to it, which is why the first then offers
        // select but not buy. Selecting the first again must replace the category's entry in
        // m_SelectedPerks: a second entry would put two talents of one category in the run.
        run.Step("open the perks", () => Allies.OnPerkButton())
            .Until("the perk screen shows", () => View.IsVisible(), 5)
            .Equal("the empty category icon without highlight", (RosterArt.EmptyCategory, false),
                () => (View.m_Categories![0].m_Icon!.sprite, View.m_Categories[0].m_HighlightObjects[0].activeSelf))
            .Equal("the first talent costs 40 in plain digits", (true, "40", false),
                () => (View.m_BuyButton!.gameObject.activeSelf, View.m_BuyCurrencyText!.text, View.m_SelectButton!.activeSelf))
            .Frames("it fades in", 20)
            .Tap("buy it", () => View.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("paid, owned and selected; no button left", (160, true, iron.m_Key, false, false),
                () => (Balance(GameCurrencyType.HeroToken), iron.IsUnlocked("Knight"), Selection("Knight", AllyManager.PerkCategoryType.Talent),
                    View.m_BuyButton!.gameObject.activeSelf, View.m_SelectButton!.activeSelf))
            .Equal("the category shows the perk's icon, lit", (iron is AllyPerkTalentData t ? t.m_Icon : "", true),
                () => (View.m_Categories![0].m_Icon!.sprite, View.m_Categories[0].m_HighlightObjects[0].activeSelf))
            .Tap("inspect the second talent", () => View.m_Perks![1].GetComponent<Engine.UI.RectTransform>())
            .Tap("buy it", () => View.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Tap("inspect the first again", () => View.m_Perks![0].GetComponent<Engine.UI.RectTransform>())
            .Equal("owned, not selected: select only", (false, true), () => (View.m_BuyButton!.gameObject.activeSelf, View.m_SelectButton!.activeSelf))
            .Tap("select it", () => View.m_SelectButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("the selection is back on the first; one run entry for the category", (iron.m_Key, 1, iron.m_Key),
                () => (Selection("Knight", AllyManager.PerkCategoryType.Talent), Allies.m_SelectedPerks!.Count, Allies.m_SelectedPerks[0].m_PerkKey))
            .Equal("only the first marked selected", new[] { true, false }, () => View.m_Perks!.Select(p => p.m_SelectedContainer!.activeSelf))
            .Equal("the perk already selected has no select button", false, () => View.m_SelectButton!.activeSelf);
        // Losing the selection does not take the perk away: the second talent stays owned.
        Assert.True(focus.IsUnlocked("Knight"));
    }

    /// <summary>
    /// The talent costs 40 and 15 are held, so the deal is for 25 tokens. At 0.2 each that is 5
    /// hard currency, well within 100. Accepting only brings the balance up to 40; the perk still
    /// has to be bought, so its price stays on screen, now in plain text.
    /// </summary>
    [Fact]
    public void A_perk_short_of_hero_tokens_shows_its_price_denied_and_proposes_the_missing_tokens()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Knight_Level", 4);
        SetBalance(GameCurrencyType.HeroToken, 15);
        SetBalance(GameCurrencyType.Hard, 100);
        var run = HeroesTab(world);
        run.Step("open the perks", () => Allies.OnPerkButton())
            .Equal("40 in the denied colour", GameSystem.GetDeniedText("40"), () => View.m_BuyCurrencyText!.text)
            .Step("buy", () => Allies.OnBuyPerkButton())
            .Equal("a deal for the 25 missing tokens; nothing bought", (25, 15, false),
                () => (ConversionManager.Instance!.m_Needs!.Single().m_Amount, Balance(GameCurrencyType.HeroToken), Hero("Knight").m_Talents[0].IsUnlocked("Knight")))
            .Step("accept it", () => ConversionManager.Instance!.OnAcceptButton())
            .Equal("the tokens arrive and the price turns plain", (40, "40"), () => (Balance(GameCurrencyType.HeroToken), View.m_BuyCurrencyText!.text));
    }

    [Fact]
    public void A_perk_not_owned_cannot_be_selected_even_by_a_stray_call()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Knight_Level", 4);
        HeroesTab(world);
        // Opening the screen puts the first talent under inspection, so the select call below has
        // a perk to act on, one that was never bought.
        Allies.OnPerkButton();
        Allies.OnSelectPerkButton();
        // Both places have to stay empty: the saved choice and the list for the run, which is null
        // rather than empty before a first selection.
        Assert.Null(Selection("Knight", AllyManager.PerkCategoryType.Talent));
        Assert.Null(Allies.m_SelectedPerks);
    }
}
