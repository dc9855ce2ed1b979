using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The player's gear between runs: the catalogue, the slots with their levels and main stats, the rarities and the set values.</summary>
public partial class GearManager : SingletonMB<GearManager>
{
    public sealed class Slot
    {
        public string m_NameText = "";
        public string m_Icon = "";
        public string m_CurrencyIcon = "";
        public GearStatType m_StatType;
        /// <summary>Main-stat fraction per level step.</summary>
        public float m_StatOffset;
    }

    public sealed class Rarity
    {
        public string m_NameText = "";
        public Color m_Color = Color.White;
        /// <summary>Number of slot levels a piece of this rarity can use.</summary>
        public int m_MaxLevel;
    }

    /// <summary>Indexed by <see cref="GearSlotType"/>.</summary>
    public List<Slot> m_Slots = new()
    {
        new() { m_NameText = "Weapon", m_Icon = "icon.gear.slot.weapon", m_CurrencyIcon = "icon.gear.design.weapon", m_StatType = GearStatType.DAMAGE, m_StatOffset = 0.02f },
        new() { m_NameText = "Necklace", m_Icon = "icon.gear.slot.necklace", m_CurrencyIcon = "icon.gear.design.necklace", m_StatType = GearStatType.LIFE, m_StatOffset = 0.015f },
        new() { m_NameText = "Gloves", m_Icon = "icon.gear.slot.gloves", m_CurrencyIcon = "icon.gear.design.gloves", m_StatType = GearStatType.DAMAGE, m_StatOffset = 0.015f },
        new() { m_NameText = "Helmet", m_Icon = "icon.gear.slot.helmet", m_CurrencyIcon = "icon.gear.design.helmet", m_StatType = GearStatType.ARMOR, m_StatOffset = 0.01f },
        new() { m_NameText = "Armor", m_Icon = "icon.gear.slot.armor", m_CurrencyIcon = "icon.gear.design.armor", m_StatType = GearStatType.LIFE, m_StatOffset = 0.02f },
        new() { m_NameText = "Boots", m_Icon = "icon.gear.slot.boots", m_CurrencyIcon = "icon.gear.design.boots", m_StatType = GearStatType.ARMOR, m_StatOffset = 0.01f },
    };

    /// <summary>Indexed by <see cref="GearRarity"/>.</summary>
    public List<Rarity> m_Rarities = new()
    {
        new() { m_NameText = "Common", m_Color = new Color(0.75f, 0.75f, 0.75f), m_MaxLevel = 10 },
        new() { m_NameText = "Uncommon", m_Color = new Color(0.35f, 0.8f, 0.35f), m_MaxLevel = 20 },
        new() { m_NameText = "Rare", m_Color = new Color(0.3f, 0.55f, 0.95f), m_MaxLevel = 30 },
        new() { m_NameText = "Epic", m_Color = new Color(0.7f, 0.35f, 0.9f), m_MaxLevel = 40 },
        new() { m_NameText = "Legendary", m_Color = new Color(0.98f, 0.7f, 0.2f), m_MaxLevel = 50 },
    };

    /// <summary>The catalogue by key.</summary>
    public Dictionary<string, GearData> m_Gears = new(StringComparer.Ordinal);

    protected override void OnCreated()
    {
        var content = ContentDatabase.Current;
        if (content is null) return;
        foreach (var gear in content.GetAll<GearData>()) m_Gears[gear.m_Key] = gear;
    }

    public GearData? GetGear(string _Key) => m_Gears.TryGetValue(_Key, out var g) ? g : null;

    public Slot GetSlot(GearSlotType _SlotType) => m_Slots[Math.Clamp((int)_SlotType, 0, m_Slots.Count - 1)];

    public int GetSlotLevel(GearSlotType _SlotType) => SaveManager.GetGearLevel(_SlotType);

    public int GetRarityMaxLevel(GearRarity _Rarity) => m_Rarities[Math.Clamp((int)_Rarity, 0, m_Rarities.Count - 1)].m_MaxLevel;

    /// <summary>The slot level a piece of that rarity uses.</summary>
    public int GetSlotClampedLevel(GearSlotType _SlotType, GearRarity _Rarity)
        => Math.Clamp(GetSlotLevel(_SlotType), 0, Math.Max(0, GetRarityMaxLevel(_Rarity) - 1));

    public float GetSlotStatValue(GearSlotType _SlotType, int _Level) => GetSlot(_SlotType).m_StatOffset * (_Level + 1);

    /// <summary>
    /// A set bonus value: starts from the bonus's own value and passes through every set sub-stat of that set
    /// that the equipped pieces unlock.
    /// </summary>
    public float ComputeSetStat(string _Key, GearSet _Set, float _Value)
    {
        int slots = Enum.GetValues<GearSlotType>().Length;
        for (int i = 0; i < slots; i++)
        {
            var (key, rarity) = SaveManager.GetEquipedGear(i);
            if (key is null || GetGear(key) is not { } gear) continue;
            int count = Math.Min((int)rarity, gear.m_SubStats.Count);
            for (int s = 0; s < count; s++)
                if (gear.m_SubStats[s] is GearSubStatData_SetStat setStat && setStat.m_Set == _Set)
                    _Value = setStat.ApplySetValue(_Key, _Value);
        }
        return _Value;
    }
}
