/*
 * Plays the heroes tab mostly by pointer taps on the real buttons, from the main menu through hero
 * tiles and perks into a level. The tests start with world.Steps when the moment before the tab
 * opens matters, and with the RosterWorld helper HeroesTab when the tab should already be open.
 * Steps run in order on one world, so each tap relies on the screen the steps before it left
 * behind. Waits for layout and fades stand between taps, because a button has to be in place and
 * shown before the pointer can reach it.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

/// <summary>The heroes tab played through the pointer, as a player would.</summary>
public class HeroesTabSceneTests
{
    /// <summary>
    /// Passes null through when the component is missing, so looking up a tile or button not built
    /// yet does not throw here.
    /// </summary>
    static RectTransform? RectOf(Behaviour? _Behaviour) => _Behaviour?.GetComponent<RectTransform>();

    [Fact]
    public void The_tiles_are_built_when_the_tab_first_opens_and_the_dots_are_set_before()
    {
        using var world = new GameWorld();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes));
        // Far more tokens than the first goal asks for, so the shards alone decide whether the
        // Knight's dot is on.
        SetBalance(GameCurrencyType.HeroToken, 100000);
        var run = world.Steps(frames: 3);
        var menu = PreparationView.Instance!;
        var knight = Hero("Knight");
        // The dot has to come from the hero's data, since no tile exists yet to carry it. The Mage
        // is unlocked in the same state, so the first build must sort her among the owned heroes
        // by itself. Do not read a tile or the card before the first check, or the panel may be
        // built too early.
        run.Equal("the start-up builds no tile, nor the panel's card and list", (false, false, 0), () => (menu.m_UpgradePanel!.contentBuilt, Allies.GetAllyUI(knight) is not null, menu.m_UpgradePanel.transform.childCount))
            .Step("shards for the Knight's next level", () => { knight.SetShardCount(knight.GetShardGoal(knight.GetLevel())); Allies.RefreshNotifs(); })
            .Equal("the tab's dot shows without the tiles", true, () => menu.m_UpgradeButton!.m_NotifContainer!.activeSelf)
            .Step("the Mage is unlocked meanwhile", () => Allies.UnlockAlly(Hero("Mage")))
            .Step("open the tab", () => menu.ChangePanel(PreparationView.Panel.UPGRADE))
            .Frames("it lays out", 2)
            .Equal("both owned heroes with the owned, the Knight's dot on", (true, true, true),
                () => (Allies.m_UnlockedBlock!.GetAllyUI(knight) is not null, Allies.m_UnlockedBlock.GetAllyUI(Hero("Mage")) is not null,
                    Allies.GetAllyUI(knight)!.m_Notif!.activeSelf))
            .Step("back to battle and to the heroes again", () =>
            {
                // Leaving and coming back runs the show path a second time. The count must stay at
                // two groups, owned and locked, where a second build would add more.
                menu.ChangePanel(PreparationView.Panel.COMBAT);
                menu.ChangePanel(PreparationView.Panel.UPGRADE);
            })
            .Equal("the same two groups", 2, () => menu.m_UpgradePanel!.m_AllyBlockUIs!.Count);
    }

    /// <summary>
    /// Both rows expect the button to be shown; only the colour of its image differs. With 0 the
    /// tint is AllyUI's own constant, so changing that shade does not break the test, but dropping
    /// it does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5000, true)]
    public void A_locked_heros_buy_button_darkens_while_its_price_is_out_of_reach_so_the_price_reads(int _Gems, bool _Affordable)
    {
        using var world = new GameWorld();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes));
        SetBalance(GameCurrencyType.Hard, _Gems);
        var run = HeroesTab(world);
        var locked = Allies.GetAllyUI(Hero("Mage"))!;
        run.Equal("the Mage's button is shown", true, () => locked.m_BuyButton!.gameObject.activeInHierarchy)
            .Equal(_Affordable ? "full colour within reach" : "darkened out of reach",
                _Affordable ? Color.White : AllyUI.s_ShortOfCurrencyTint, () => locked.m_BuyButton!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Another_hero_selected_in_the_heroes_tab_plays_the_next_level_with_its_perk()
    {
        using var world = new GameWorld();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes));
        Own("Mage");
        // Stored levels count from 0, so 2 is the third level, high enough for the Mage's first
        // perk category to be open. Her level and ownership are written before the start, which
        // reads them.
        Prefs.SetInt("Mage_Level", 2);
        // Her first talent costs 40, which leaves the 60 checked after the purchase.
        SetBalance(GameCurrencyType.HeroToken, 100);
        var run = world.Steps(frames: 3);
        var menu = PreparationView.Instance!;
        // The description card is built with the panel, the first time the tab opens.
        AllyDescUI Card() => Panel.m_DescUI!;
        var perks = AllyPerkView.Instance!;
        // The selection and the talent are made in the menu, yet the result is read from GetAlly,
        // the hero running in the level. This covers the whole way from the saved choice to the
        // stat of three orbs. The perk screen is waited for until its alpha reaches 1, as it
        // counts as visible while still fading in.
        run.Tap("open the heroes tab", () => RectOf(menu.m_UpgradeButton!.m_Button))
            .Frames("the tab lays out", 2)
            .Tap("tap the Mage's tile", () => RectOf(Allies.GetAllyUI(Hero("Mage"))))
            .Equal("the card shows her", "Mage", () => Card().m_NameText!.text)
            .Tap("select her", () => RectOf(Card().m_SelectButton))
            .Tap("open her perks", () => RectOf(Card().m_PerkButton))
            .Until("the perk screen", () => perks.IsVisible() && perks.m_Group!.alpha >= 1f, 40)
            .Equal("her first talent is shown", "Third Orb", () => perks.m_PerkNameText!.text)
            .Tap("buy it", () => RectOf(perks.m_BuyButton))
            .Equal("40 tokens paid", 60, () => Balance(GameCurrencyType.HeroToken))
            .Step("close the perk screen", () => perks.OnCloseButton())
            .Until("closed", () => !perks.gameObject.activeSelf, 40)
            .Tap("back to the battle tab", () => RectOf(menu.m_CombatButton!.m_Button))
            .Tap("PLAY", () => menu.m_CombatPanel!.transform.Find("PlayButton")?.gameObject.GetComponent<RectTransform>())
            .Until("the first placement", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT, 120)
            .Equal("the Mage runs the track", typeof(Ally_Mage), () => Allies.GetAlly()!.GetType())
            .Near("with her talent: three orbs", 3.0, () => Allies.GetAlly()!.GetStat(Ally_Mage.c_StatOrbCount), 1e-5);
    }

    [Fact]
    public void The_perk_screens_close_button_shows_over_its_header_art_and_closes_it_when_tapped()
    {
        using var world = new GameWorld();
        SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes));
        var run = world.Steps(frames: 3);
        // The host is given a draw list so that a stepped frame leaves its drawing commands behind
        // for the cover check.
        run.host.drawList = new DrawList();
        var menu = PreparationView.Instance!;
        // The description card is built with the panel, the first time the tab opens.
        AllyDescUI Card() => Panel.m_DescUI!;
        var perks = AllyPerkView.Instance!;
        // Finds the button by its object name, so renaming "Close" makes First throw. It is a
        // function because the lookup should run when a step needs it.
        Image Close() => perks.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "Close").GetComponent<Image>()!;
        var trace = new UIDrawTrace();
        run.Tap("open the heroes tab", () => RectOf(menu.m_UpgradeButton!.m_Button))
            .Frames("the tab lays out", 2)
            .Tap("open the Knight's perks", () => RectOf(Card().m_PerkButton))
            .Until("the perk screen", () => perks.IsVisible() && perks.m_Group!.alpha >= 1f, 40)
            .Step("draw a frame", () =>
            {
                // The trace has to be current before the frame is drawn, as it ties the drawing
                // commands to the elements that made them. It is static, so the finally clears it
                // even when the frame throws; otherwise later tests would go on recording into it.
                UIDrawTrace.current = trace;
                try { run.host.Step(); }
                finally { UIDrawTrace.current = null; }
            })
            .Assert("nothing is drawn over the close button", () => LayoutCheck.CoveredShare(run.host.drawList!, trace, Close()).share == 0f,
                () => LayoutCheck.CoveredShare(run.host.drawList!, trace, Close()).by)
            .Tap("tap it", () => Close().rectTransform)
            .Until("the perk screen closes", () => !perks.gameObject.activeSelf, 40);
    }
}
