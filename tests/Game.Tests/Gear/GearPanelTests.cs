/*
 * Checks what the gear panel, the gear view and the menu's gear tab show for a given save. The
 * tests set levels, designs and soft currency, give or equip pieces, trigger a refresh, and then
 * read texts, colours and active flags from the UI objects. Some refreshes are explicit calls;
 * others must come by themselves from a currency change, a tab change or the menu showing again.
 * The tab's dot sums up the panel's marks, so several tests check both together.
 */
using Wendhold.Engine;
using static Wendhold.Game.Tests.Gear.GearWorld;

namespace Wendhold.Game.Tests.Gear;

public class GearPanelTests
{
    /// <summary>
    /// The numeric values of the set and slot enums serve as the indexes of the grids and their
    /// tiles.
    /// </summary>
    static GearUI Tile(GearSet _Set, GearSlotType _Slot) => Panel.GetSetUI((int)_Set)!.m_GearUIs[(int)_Slot];

    /// <summary>
    /// The boots slot is at level 14, shown as 15 because levels count from 0. A common piece
    /// clamps that to 10, while the epic one can show it in full. Survivor boots are owned as
    /// common and epic, so the tile takes the epic. The gear never owned shows the common clamp on
    /// a grey tile that cannot be pressed.
    /// </summary>
    [Fact]
    public void Tiles_show_the_best_rarity_owned_or_a_grey_locked_tile_and_the_level_clamped_to_the_rarity()
    {
        using var world = new GameWorld();
        SaveManager.SetGearLevel(GearSlotType.BOOTS, 14);
        world.Boot(frames: 2);
        Own(GearSet.GUARDIAN, GearSlotType.BOOTS, GearRarity.COMMON, 1);
        Own(GearSet.SURVIVOR, GearSlotType.BOOTS, GearRarity.COMMON, 2);
        Own(GearSet.SURVIVOR, GearSlotType.BOOTS, GearRarity.EPIC, 1);
        Gears.RefreshGearUI(false);

        var common = Tile(GearSet.GUARDIAN, GearSlotType.BOOTS);
        Assert.Equal(("Lv.10", true, Gears.GetRarityColor(GearRarity.COMMON)), (common.m_LevelText!.text, common.m_Button!.interactable, common.m_Background!.color));
        var epic = Tile(GearSet.SURVIVOR, GearSlotType.BOOTS);
        Assert.Equal((GearRarity.EPIC, "Lv.15"), (epic.m_Rarity, epic.m_LevelText!.text));
        var never = Tile(GearSet.PROSPECTOR, GearSlotType.BOOTS);
        Assert.Equal((false, never.m_InactiveBackColor, never.m_Data!.m_GreyIcon, "Lv.10", true),
            (never.m_Button!.interactable, never.m_Background!.color, never.m_Icon!.sprite, never.m_LevelText!.text, never.m_LevelText.transform.parent!.gameObject.activeSelf));
        Assert.False(never.m_Notif!.activeSelf);
        Assert.False(never.m_EquipedContainer!.activeSelf);
    }

    /// <summary>
    /// Tiles are reused, not rebuilt, so a listener left over from an earlier registration would be
    /// called again on a tap. The test adds a listener and lights the dot by hand; the refreshes
    /// must remove the one and put out the other.
    /// </summary>
    [Fact]
    public void A_refresh_shows_the_same_tiles_again_each_heard_by_its_new_registration_only()
    {
        using var world = new GameWorld();
        SetSoft(20);
        var host = world.Boot(frames: 2);
        var set = Panel.GetSetUI((int)GearSet.PROSPECTOR)!;
        var before = set.m_GearUIs.ToList();
        var weapon = Tile(GearSet.PROSPECTOR, GearSlotType.WEAPON);
        int heard = 0;
        weapon.onGearButtonTap += (_, _) => heard++;
        weapon.EnableNotif(true);

        // Soft coins change: the panel is refreshed, twice.
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.Soft, 5);
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, 5);
        host.Step();
        // The list must hold the same tile objects in the same order, and the container no extra
        // children, which rules out rebuilt or leftover tiles.
        Assert.Equal(before, set.m_GearUIs);
        Assert.All(set.m_GearUIs, t => Assert.True(t.exists && t.gameObject.activeSelf));
        Assert.Equal(before.Count, set.m_Container!.transform.childCount);
        Assert.False(weapon.m_Notif!.activeSelf);

        // The tile hears the panel once, and not the listener of its last registration.
        weapon.OnButtonTap();
        Assert.Equal(0, heard);
        Assert.True(GearView.Instance!.IsVisible());
        Assert.Same(weapon.m_Data, GearView.Instance.m_Data);
    }

    /// <summary>
    /// Three separate marks are lit in turn: a slot with an owned piece but nothing worn, a tile
    /// whose upgrade can be paid, and a triple to merge. The tab's dot is on while at least one of
    /// them is.
    /// </summary>
    [Fact]
    public void The_marks_an_empty_slot_an_upgradable_piece_and_a_triple_light_and_the_tab_follows()
    {
        using var world = new GameWorld();
        SetSoft(20);
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 5);
        world.Boot(frames: 2);
        var menu = PreparationView.Instance!;
        menu.UnlockGearButton(); // a locked tab keeps its dot hidden
        Gears.RefreshGearUI(false);
        Assert.False(menu.m_GearButton!.m_NotifContainer!.activeSelf);

        // Owning the first piece lights both the empty slot and the tile, as level 0 costs 5
        // designs and 20 soft. A single copy is no triple, so the merge mark stays off.
        var pick = Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.COMMON, 1);
        Gears.RefreshGearUI(false);
        Assert.True(Panel.m_SlotUIs[(int)GearSlotType.WEAPON].m_Notif!.activeSelf);        // nothing worn there
        Assert.True(Tile(GearSet.PROSPECTOR, GearSlotType.WEAPON).m_Notif!.activeSelf);     // 5 designs and 20 soft: upgradable
        Assert.True(menu.m_GearButton.m_NotifContainer.activeSelf);
        Assert.False(Panel.m_MergeNotif!.activeSelf);

        Equip(pick, GearRarity.COMMON);
        // One design short of the price of 5 puts out the upgrade mark, and wearing the piece puts
        // out the slot's mark, so nothing is left to light the tab.
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 4);
        Gears.RefreshGearUI(false);
        Assert.False(Panel.m_SlotUIs[(int)GearSlotType.WEAPON].m_Notif!.activeSelf);
        Assert.False(menu.m_GearButton.m_NotifContainer.activeSelf);
        Assert.True(Tile(GearSet.PROSPECTOR, GearSlotType.WEAPON).m_EquipedContainer!.activeSelf);

        // Three copies light the tab through the merge mark alone, as the piece is worn and its
        // upgrade still cannot be paid.
        pick.SetCount(GearRarity.COMMON, 3);
        Gears.RefreshGearUI(false);
        Assert.True(Panel.m_MergeNotif.activeSelf);
        Assert.True(menu.m_GearButton.m_NotifContainer.activeSelf);
    }

    /// <summary>
    /// The designs already cover the upgrade, so the 20 soft decide alone whether the dot is lit.
    /// The piece is worn so that no empty slot lights the tab instead.
    /// </summary>
    [Fact]
    public void Soft_coins_earned_while_the_menu_is_hidden_light_the_gear_tab_when_it_shows_again()
    {
        using var world = new GameWorld();
        SetSoft(0);
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 5);
        var host = world.Boot(frames: 2);
        var menu = PreparationView.Instance!;
        menu.UnlockGearButton();
        var pick = Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.COMMON, 1);
        Equip(pick, GearRarity.COMMON);
        Gears.RefreshGearUI(false);
        Assert.False(menu.m_GearButton!.m_NotifContainer!.activeSelf); // worn, and nothing to pay its upgrade with

        // A level hides the menu: the coins it earns light nothing until the menu shows again.
        menu.Hide();
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.Soft, 20);
        // A frame passes with the menu hidden, so a refresh delayed to the next frame would be
        // caught too.
        host.Step();
        Assert.False(menu.m_GearButton.m_NotifContainer.activeSelf);
        menu.Show();
        Assert.True(menu.m_GearButton.m_NotifContainer.activeSelf);
        Assert.True(Tile(GearSet.PROSPECTOR, GearSlotType.WEAPON).m_Notif!.activeSelf);

        // Shown, the menu follows the coins at once, as before.
        CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Soft, 20);
        Assert.False(menu.m_GearButton.m_NotifContainer.activeSelf);
    }

    /// <summary>
    /// The panel's content is built on first opening, so the tab's dot has to be worked out from
    /// the gear data and not from panel objects. Code that refreshes the panel must therefore cope
    /// with it being only a root without children.
    /// </summary>
    [Fact]
    public void The_panel_and_its_grids_are_built_when_the_gear_tab_first_opens_and_the_tabs_dot_is_set_before()
    {
        using var world = new GameWorld();
        SetSoft(20);
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 5);
        world.Boot(frames: 2);
        var menu = PreparationView.Instance!;
        var panel = menu.m_GearPanel!;
        menu.UnlockGearButton();
        Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.COMMON, 3);
        Equip(Own(GearSet.GUARDIAN, GearSlotType.HELMET, GearRarity.COMMON, 1), GearRarity.COMMON);
        Gears.RefreshGearUI(true);
        // Before the first show the panel is its root alone: no slots, stats or grids; the tab's dot is set all the same.
        Assert.Equal((false, 0, 0, 0, true, 0), (panel.contentBuilt, panel.m_SetUIs.Count, panel.m_EquipedGearUIs?.Count(t => t is not null) ?? 0,
            panel.m_SlotUIs.Count, panel.m_MergeNotif is null, panel.transform.childCount));
        Assert.True(menu.m_GearButton!.m_NotifContainer!.activeSelf);

        // The first opening builds the content and must also bring it up to date, since the
        // refresh before it had no marks or tiles to write to. One worn Guardian piece is not
        // enough for an active set.
        menu.ChangePanel(PreparationView.Panel.GEAR);
        // Nothing worn on the weapon's slot, a triple to merge; the helmet's slot is worn.
        Assert.Equal((true, true, false), (panel.m_SlotUIs[(int)GearSlotType.WEAPON].m_Notif!.activeSelf, panel.m_MergeNotif!.activeSelf,
            panel.m_SlotUIs[(int)GearSlotType.HELMET].m_Notif!.activeSelf));
        Assert.Equal("No active set", panel.m_SetTitle!.text);
        Assert.All(panel.m_StatUIs, stat => Assert.NotNull(stat.m_Icon!.sprite));
        Assert.Equal((Enum.GetValues<GearSet>().Length, true, true, true),
            (panel.m_SetUIs.Count, panel.GetSetUI((int)GearSet.PROSPECTOR)!.m_GearUIs[(int)GearSlotType.WEAPON].m_Notif!.activeSelf,
                panel.m_EquipedGearUIs![(int)GearSlotType.HELMET] is not null, panel.m_CurrencySetUI is not null));
        // Leaving the tab and coming back must reuse the built content; building again would add
        // the sets a second time.
        menu.ChangePanel(PreparationView.Panel.COMBAT);
        menu.ChangePanel(PreparationView.Panel.GEAR);
        Assert.Equal(Enum.GetValues<GearSet>().Length, panel.m_SetUIs.Count);
    }

    /// <summary>
    /// A set becomes active at four worn pieces. With three, the title says there is none, and the
    /// icon and the description are hidden, not just emptied.
    /// </summary>
    [Fact]
    public void Four_pieces_of_a_set_make_it_the_active_set_and_three_do_not()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        foreach (var slot in new[] { GearSlotType.WEAPON, GearSlotType.HELMET, GearSlotType.ARMOR })
            Equip(Own(GearSet.GUARDIAN, slot, GearRarity.COMMON, 1), GearRarity.COMMON);
        Gears.RefreshGearUI(false);
        Assert.Equal(("No active set", false, false), (Panel.m_SetTitle!.text, Panel.m_SetIcon!.gameObject.activeSelf, Panel.m_SetDesc!.gameObject.activeSelf));
        Assert.Equal(3, Panel.m_EquipedGearUIs!.Count(t => t is not null));

        Equip(Own(GearSet.GUARDIAN, GearSlotType.BOOTS, GearRarity.COMMON, 1), GearRarity.COMMON);
        Gears.RefreshGearUI(false);
        Assert.Equal(("Guardian", true, Gears.GetSetSubStatDesc(GearSet.GUARDIAN)), (Panel.m_SetTitle.text, Panel.m_SetIcon.gameObject.activeSelf, Panel.m_SetDesc.text));
        Assert.Equal("The base heals +5% of its life and gains +1% armour after each wave", Panel.m_SetDesc.text);
    }

    [Theory]
    [InlineData(GearRarity.COMMON, 0)]
    [InlineData(GearRarity.RARE, 2)]
    [InlineData(GearRarity.EPIC, 3)]
    [InlineData(GearRarity.LEGENDARY, 4)]
    public void The_gear_view_opens_as_many_sub_stats_as_the_rarity(GearRarity _Rarity, int _Open)
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var helm = Own(GearSet.GUARDIAN, GearSlotType.HELMET, _Rarity, 1);
        Gears.OnGearButtonTap(helm, _Rarity);
        var lines = GearView.Instance!.m_GearSubStatUIs!;
        Assert.Equal(4, lines.Length);
        Assert.Equal(_Open, lines.Count(l => !l.m_LockedIcon!.gameObject.activeSelf));
        for (int j = 0; j < 4; j++)
        {
            Assert.Equal(j >= _Open, lines[j].m_LockedIcon!.gameObject.activeSelf);
            Assert.Equal(Gears.GetRarityColor((GearRarity)(j + 1)), lines[j].m_RarityIcon!.color);
            Assert.Equal(helm.m_SubStats[j].GetDesc(), lines[j].m_DescText!.text);
        }
        // The header counts worn pieces. The helmet is owned and viewed but not equipped, so the
        // count stays at 0.
        Assert.Equal("Guardian (0/4)", GearView.Instance.m_SetSubStatHeaderText!.text);
    }

    /// <summary>
    /// At level 1 the next upgrade costs 6 designs and 40 soft, so 2 and 30 both appear in the
    /// denied colour. The level text counts from 1, hence 2 of 10.
    /// </summary>
    [Fact]
    public void The_gear_view_shows_the_clamped_level_the_main_stat_and_the_costs_in_the_denied_colour()
    {
        using var world = new GameWorld();
        SetSoft(30);
        SaveManager.SetGearLevel(GearSlotType.HELMET, 1);
        SaveManager.SetGearCurrency(GearSlotType.HELMET, 2);
        world.Boot(frames: 2);
        var view = GearView.Instance!;
        var helm = Own(GearSet.GUARDIAN, GearSlotType.HELMET, GearRarity.COMMON, 1);
        Gears.OnGearButtonTap(helm, GearRarity.COMMON);
        string bonus = GameManager.Instance!.GetBonusColorStr();
        Assert.Equal(("Lv.2/10", "ARMOR <color=#" + bonus + ">+2%</color>"), (view.m_LevelText!.text, view.m_StatText!.text));
        Assert.Equal((GameSystem.GetDeniedText("2/6"), GameSystem.GetDeniedText("30/40"), false),
            (view.m_UpgradeDesignText!.text, view.m_UpgradeSCText!.text, view.m_UpgradeButton!.interactable));

        // With the soft covered, the button becomes usable although only 2 of 6 designs are there,
        // because a shortage of designs alone leads to the conversion deal.
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.Soft, 10);    // the view follows the balance
        Assert.Equal(("40/40", true), (view.m_UpgradeSCText.text, view.m_UpgradeButton.interactable));

        // Writing the level into the save does not notify the view, so it is refreshed by hand.
        // Level 14 is beyond a common piece's last level: the text is clamped, the costs give way
        // to the maximum label and the button is disabled.
        SaveManager.SetGearLevel(GearSlotType.HELMET, 14);
        view.Refresh();
        Assert.Equal(("Lv.10/10", false, true, false), (view.m_LevelText.text, view.m_UpgradeCurrencyContainer!.activeSelf, view.m_UpgradeMaxContainer!.activeSelf, view.m_UpgradeButton.interactable));
    }

    /// <summary>
    /// The expected text is computed with the game's own stat function and rounding, so the test
    /// checks the display and not a fixed damage value. Equipping through the button handler must
    /// update the lines without a separate refresh.
    /// </summary>
    [Fact]
    public void The_stat_lines_show_the_selected_hero_with_its_gear()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var hero = AllyManager.Instance!.m_SelectedAlly!;
        string Line(int i) => Panel.m_StatUIs[i].m_Text!.text;
        Assert.Equal(IntToStr.Format((int)MathF.Round(GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE))), Line(1));
        int before = int.Parse(Line(1));
        Gears.OnEquipButton(Own(GearSet.SURVIVOR, GearSlotType.WEAPON, GearRarity.COMMON, 1), GearRarity.COMMON);
        Assert.Equal(IntToStr.Format((int)MathF.Round(GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE))), Line(1));
        Assert.True(GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE) > before);
        Assert.Equal("200", Line(0));
        Assert.Equal("0", Line(2));
    }

    /// <summary>
    /// The unlock is written before Boot so that the Mage is available to select. The expected
    /// damage is computed from the Mage directly, so a panel still showing the previously selected
    /// hero's figure would not match.
    /// </summary>
    [Fact]
    public void Opening_the_panel_after_choosing_another_hero_shows_that_heros_stats()
    {
        using var world = new GameWorld();
        Prefs.SetInt("Ally_Mage_Unlock", 1);
        world.Boot(frames: 2);
        var allies = AllyManager.Instance!;
        var mage = allies.GetAlly("Mage")!;
        allies.OnSelectButton(mage);
        PreparationView.Instance!.ChangePanel(PreparationView.Panel.GEAR);
        Assert.Equal(IntToStr.Format((int)MathF.Round(GameSystem.ComputeDisplayStat(mage, DisplayStatType.DAMAGE))), Panel.m_StatUIs[1].m_Text!.text);
    }
}
