using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// What the scripted player of a campaign does in the menu between two levels, with what the save holds and only
/// where the menu's tabs are open: it levels the hero it plays up while the shards and hero tokens cover it, wears
/// the best piece it owns in every empty gear slot, and then spends the soft currency on the cheapest upgrade on
/// offer (a card of the hero's deck or a gear slot), as the buttons of those tabs would.
/// </summary>
public static class MenuSpender
{
    /// <summary>Upgrades at most in one visit of the menu (a guard against a loop; far more than a save affords).</summary>
    const int c_MaxUpgrades = 200;

    public static void Spend()
    {
        var allies = AllyManager.InstanceIfAny;
        var hero = allies?.GetSelectedAlly();
        if (allies is not null && hero is not null && SaveManager.IsFeatureUnlocked(nameof(XPFeatureType.Heroes)))
            for (int i = 0; i < c_MaxUpgrades && hero.IsUnlocked() && !hero.IsMax() && hero.IsUpgradable(); i++) allies.OnUpgradeButton(hero);

        var gears = GearManager.InstanceIfAny;
        bool gearOpen = gears is not null && SaveManager.IsFeatureUnlocked(nameof(XPFeatureType.Gears));
        if (gearOpen) WearBest(gears!);

        var cards = CardManager.InstanceIfAny;
        bool cardsOpen = cards is not null && hero is not null && SaveManager.IsFeatureUnlocked(nameof(XPFeatureType.Cards));
        for (int i = 0; i < c_MaxUpgrades; i++)
        {
            CardData? card = cardsOpen ? CheapestCard(cards!, hero!) : null;
            GearSlotType? slot = gearOpen ? CheapestSlot(gears!) : null;
            if (card is null && slot is null) break;
            if (slot is { } s && (card is null || gears!.GetSlotSCUpgradePrice(s) <= card.GetSCPrice())) gears!.OnUpgradeButton(s);
            else cards!.OnUpgradeButton(card!);
        }
    }

    /// <summary>Every empty slot gets the owned piece of its type of the highest rarity (the panel puts a better rarity of a worn piece on by itself).</summary>
    static void WearBest(GearManager _Gears)
    {
        for (int slot = 0; slot < _Gears.m_GearSlotCount; slot++)
        {
            if (SaveManager.GetEquipedGear(slot).key is not null) continue;
            GearData? best = null;
            var rarity = GearRarity.COMMON;
            foreach (var gear in _Gears.m_Gears.Values)
            {
                if ((int)gear.m_SlotType != slot) continue;
                for (var r = GearRarity.LEGENDARY; r >= GearRarity.COMMON; r--)
                {
                    if (gear.GetCount(r) < 1) continue;
                    if (best is null || r > rarity) { best = gear; rarity = r; }
                    break;
                }
            }
            if (best is not null) _Gears.OnEquipButton(best, rarity);
        }
    }

    /// <summary>The card of the shared set or the hero's own that an upgrade takes now, cheapest first.</summary>
    static CardData? CheapestCard(CardManager _Cards, AllyData _Hero)
    {
        CardData? best = null;
        foreach (var list in new[] { _Cards.m_CommonCards, _Hero.m_Cards })
            foreach (var card in list)
                if (!card.IsMax() && card.IsSCUpgradable() && (card.IsShardUpgradable() || card.IsJokerUpgradable())
                    && (best is null || card.GetSCPrice() < best.GetSCPrice()))
                    best = card;
        return best;
    }

    /// <summary>The gear slot with a piece worn that an upgrade takes now (designs and soft currency both covered), cheapest first.</summary>
    static GearSlotType? CheapestSlot(GearManager _Gears)
    {
        GearSlotType? best = null;
        for (int i = 0; i < _Gears.m_GearSlotCount; i++)
        {
            var slot = (GearSlotType)i;
            var (key, rarity) = SaveManager.GetEquipedGear(i);
            if (key is null || !_Gears.IsSlotUpgradable(slot, rarity) || !_Gears.IsSlotSCUpgradable(slot)) continue;
            if (best is null || _Gears.GetSlotSCUpgradePrice(slot) < _Gears.GetSlotSCUpgradePrice(best.Value)) best = slot;
        }
        return best;
    }
}
