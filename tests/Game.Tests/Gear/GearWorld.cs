using Wendhold.Engine;

namespace Wendhold.Game.Tests.Gear;

/// <summary>Short ways into the gear of a booted scene "Game".</summary>
public static class GearWorld
{
    public static GearManager Gears => GearManager.Instance!;

    /// <summary>The menu's gear panel with its grids and equipped tiles, as its first show builds them.</summary>
    public static PanelUI_Gear Panel
    {
        get
        {
            var panel = PreparationView.Instance!.m_GearPanel!;
            panel.EnsureContent();
            return panel;
        }
    }

    public static GearData Piece(GearSet _Set, GearSlotType _Slot) => Gears.GetSetGears(_Set)[(int)_Slot]!;

    /// <summary>Owns copies of a piece at a rarity (the count replaces what was owned).</summary>
    public static GearData Own(GearSet _Set, GearSlotType _Slot, GearRarity _Rarity, int _Count)
    {
        var gear = Piece(_Set, _Slot);
        gear.SetCount(_Rarity, _Count);
        return gear;
    }

    public static void Equip(GearData _Gear, GearRarity _Rarity) => SaveManager.SetEquipedGear((int)_Gear.m_SlotType, _Gear.m_Key, _Rarity);

    public static (string? key, GearRarity rarity) Equipped(GearSlotType _Slot) => SaveManager.GetEquipedGear((int)_Slot);

    public static int Soft() => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft);

    public static void SetSoft(int _Amount) => Prefs.SetInt(CurrencyManager.GetSaveKey(GameCurrencyType.Soft), _Amount);

    /// <summary>The reward cards the reward screen was last given: their titles and amount texts, in order.</summary>
    public static List<(string? title, string amount)> Rewards()
    {
        var list = new List<(string?, string)>();
        foreach (var r in RewardView.Instance!.m_Rewards ?? new())
        {
            string amount = r.m_RewardUI switch
            {
                GearRewardUI g => g.m_AmountText?.text ?? "",
                CurrencyRewardUI c => c.m_AmountText?.text ?? "",
                _ => "",
            };
            list.Add((r.m_TitleText, amount));
        }
        return list;
    }
}
