using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The menu showcase's gear and experience screens: a sample inventory on the gear panel, a piece's gear view,
/// the merge view on a chosen triple, the level list, a real level-up's "New Level!" popup, and the chest opening,
/// which no flow of the game plays.
/// </summary>
public static class GearShowcase
{
    /// <summary>A few pieces at several rarities, four of the Guardian set worn, designs, soft currency and the gear tab open.</summary>
    static void GiveSampleGear()
    {
        var gears = GearManager.Instance;
        if (gears is null) return;
        void Own(GearSet _Set, GearSlotType _Slot, GearRarity _Rarity, int _Count, bool _Equip)
        {
            if (gears.GetSetGears(_Set) is not { Length: > 0 } cells || cells[(int)_Slot] is not { } gear) return;
            gear.SetCount(_Rarity, _Count);
            if (_Equip) SaveManager.SetEquipedGear((int)_Slot, gear.m_Key, _Rarity);
        }
        Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.COMMON, 2, false);
        Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.UNCOMMON, 1, true);
        Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.COMMON, 4, false);
        Own(GearSet.SURVIVOR, GearSlotType.BOOTS, GearRarity.LEGENDARY, 1, false);
        Own(GearSet.GUARDIAN, GearSlotType.HELMET, GearRarity.RARE, 1, true);
        Own(GearSet.GUARDIAN, GearSlotType.ARMOR, GearRarity.EPIC, 1, true);
        Own(GearSet.GUARDIAN, GearSlotType.GLOVES, GearRarity.UNCOMMON, 1, true);
        Own(GearSet.GUARDIAN, GearSlotType.BOOTS, GearRarity.COMMON, 1, true);
        Own(GearSet.GUARDIAN, GearSlotType.NECKLACE, GearRarity.COMMON, 3, false);
        SaveManager.SetGearLevel(GearSlotType.BOOTS, 14);
        SaveManager.SetGearLevel(GearSlotType.HELMET, 4);
        SaveManager.SetGearCurrency(GearSlotType.HELMET, 3);
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 12);
        SaveManager.SetGearCurrency(GearSlotType.ARMOR, 6);
        SaveManager.UnlockFeature(nameof(XPFeatureType.Gears));
        PlayerPrefSystem.ForceSave();
        XPManager.Instance.SetFeatureUnlocked(XPFeatureType.Gears, true);
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, 150);
        gears.RefreshGearUI(false);
    }

    public static void ShowPanel(PreparationView? _Menu)
    {
        GiveSampleGear();
        _Menu?.ChangePanel(PreparationView.Panel.GEAR);
    }

    /// <summary>The helmet of the worn set: two sub-stats open, designs short of its next level.</summary>
    public static void ShowGearView(PreparationView? _Menu)
    {
        ShowPanel(_Menu);
        var gears = GearManager.Instance;
        if (gears?.GetSetGears(GearSet.GUARDIAN) is { Length: > 0 } cells && cells[(int)GearSlotType.HELMET] is { } helmet)
            gears.OnGearButtonTap(helmet, GearRarity.RARE);
    }

    /// <summary>The merge view with four copies of a necklace chosen: three input slots, the preview, the merge on.</summary>
    public static void ShowMerge(PreparationView? _Menu)
    {
        ShowPanel(_Menu);
        var gears = GearManager.Instance;
        if (gears is null) return;
        gears.OpenMergeView();
        if (gears.GetSetGears(GearSet.SURVIVOR) is { Length: > 0 } cells && cells[(int)GearSlotType.NECKLACE] is { } necklace)
            gears.OnMergeGearButton(necklace, GearRarity.COMMON);
    }

    /// <summary>The level list of a player at level 4, a little into it.</summary>
    public static void ShowLevelList()
    {
        SaveManager.SetXPLevel(3);
        var xp = XPManager.Instance;
        // A third of the way to the next level, whatever the curve asks for it.
        SaveManager.SetXPCount((xp?.GetXpForLevel(3) ?? 0) / 3);
        PlayerPrefSystem.ForceSave();
        xp?.RefreshXPBar();
        xp?.ShowXPView();
    }

    /// <summary>Experience enough for the next level, earned in the menu: the level-up's own popups queue up.</summary>
    public static void ShowNewLevel()
    {
        var xp = XPManager.Instance;
        if (xp is null) return;
        int need = xp.GetXpForLevel(SaveManager.GetXPLevel()) - SaveManager.GetXPCount();
        xp.EarnXP(Math.Max(need, 0));
    }

    /// <summary>
    /// A gear booster as the shop sells it, opened at once: the opening plays, then the reveal of its first piece with
    /// the piece's rarity, name and set.
    /// </summary>
    public static void ShowGearBooster()
    {
        var shop = ShopManager.Instance;
        if (shop is null) return;
        GiveSampleGear();
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Hard, shop.BoosterPrice(BoosterType.GEAR));
        shop.OnBoosterOfferBuyButton(BoosterType.GEAR);
        RewardView.Instance.OnButton();
    }

    /// <summary>A chest of three shard rewards (the playing hero and two cards) opening.</summary>
    public static void ShowChest()
    {
        var view = ChestOpeningView.Instance;
        if (view is null) return;
        var rewards = new List<ChestShardableReward>();
        if (AllyManager.Instance.GetSelectedAlly() is { } hero) rewards.Add(new ChestShardableReward(hero, hero.m_BgColor, 12));
        var cards = CardManager.Instance;
        if (cards is not null)
            for (int i = 0; i < 2 && i < cards.m_CommonCards.Count; i++)
            {
                var card = cards.m_CommonCards[i];
                rewards.Add(new ChestShardableReward(card, cards.GetRarity(card.m_Rarity)?.m_Color ?? Color.White, 5 + 3 * i));
            }
        view.Play(rewards);
    }
}
