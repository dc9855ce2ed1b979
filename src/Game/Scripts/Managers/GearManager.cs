using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The player's gear between runs: the catalogue, the slots with their levels and main stats, the rarities and the set values.</summary>
public partial class GearManager : SingletonMB<GearManager>, IInitLoading, ICurrencyChanged, IViewShown<PreparationView>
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

    /// <summary>The generic design icon.</summary>
    public string m_DesignIcon = GearIcons.Design;
    /// <summary>Number of slot types.</summary>
    public int m_GearSlotCount;
    public PanelUI_Gear? m_Panel;
    public PanelButtonUI? m_PanelButton;
    /// <summary>The catalogue by set, each array indexed by <see cref="GearSlotType"/>.</summary>
    public Dictionary<GearSet, GearData?[]> m_GearsBySet = new();
    /// <summary>The catalogue by key.</summary>
    public Dictionary<string, GearData> m_Gears = new(StringComparer.Ordinal);
    /// <summary>The piece chosen in the merge view.</summary>
    public Gear? m_SelectedGear;

    /// <summary>An entry of the merge list: a gear at a rarity, mergeable when three copies are owned.</summary>
    public sealed class Gear
    {
        public GearData m_GearData;
        public GearRarity m_Rarity;
        public bool m_IsMergeable;

        public Gear(GearData _GearData, GearRarity _Rarity, bool _IsMergeable)
        {
            m_GearData = _GearData;
            m_Rarity = _Rarity;
            m_IsMergeable = _IsMergeable;
        }
    }

    protected override void OnCreated()
    {
        m_GearSlotCount = Enum.GetValues<GearSlotType>().Length;
        var content = ContentDatabase.Current;
        if (content is not null)
        {
            foreach (var gear in content.GetAll<GearData>())
            {
                if (!m_GearsBySet.TryGetValue(gear.m_Set, out var cells))
                {
                    cells = new GearData?[m_GearSlotCount];
                    m_GearsBySet[gear.m_Set] = cells;
                }
                int slot = (int)gear.m_SlotType;
                if (slot >= 0 && slot < cells.Length) cells[slot] = gear;
                m_Gears[gear.m_Key] = gear;
            }
            foreach (var bonus in content.GetAll<GearSetData>())
            {
                int set = (int)bonus.m_Set;
                if (set >= 0 && set < m_Sets.Count) m_Sets[set].m_SetSubStat = bonus.m_SetSubStat;
            }
        }
    }

    public GearData? GetGear(string _Key) => m_Gears.TryGetValue(_Key, out var g) ? g : null;

    /// <summary>The set's pieces by slot type (an empty array for a set the content leaves out).</summary>
    public GearData?[] GetSetGears(GearSet _Set) => m_GearsBySet.TryGetValue(_Set, out var cells) ? cells : Array.Empty<GearData?>();

    public int GetSlotDesignCount(GearSlotType _SlotType) => SaveManager.GetGearCurrency(_SlotType);

    /// <summary>Designs for the slot's next level: five, one more per level.</summary>
    public int GetSlotDesignUpgradePrice(GearSlotType _SlotType) => Constants.c_GearPriceBase + Constants.c_GearPriceOffset * GetSlotLevel(_SlotType);

    /// <summary>Soft currency for the slot's next level: twenty, twenty more per level.</summary>
    public int GetSlotSCUpgradePrice(GearSlotType _SlotType) => Constants.c_GearUpgradeSCBasePrice + Constants.c_GearUpgradeSCPriceOffset * GetSlotLevel(_SlotType);

    public bool IsSlotDesignUpgradable(GearSlotType _SlotType) => GetSlotDesignCount(_SlotType) >= GetSlotDesignUpgradePrice(_SlotType);

    public bool IsSlotSCUpgradable(GearSlotType _SlotType)
        => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Soft) >= GetSlotSCUpgradePrice(_SlotType);

    /// <summary>The slot has reached the last level a piece of that rarity can use.</summary>
    public bool IsSlotMax(GearSlotType _SlotType, GearRarity _Rarity) => GetSlotLevel(_SlotType) >= GetRarityMaxLevel(_Rarity) - 1;

    public bool IsSlotUpgradable(GearSlotType _SlotType, GearRarity _Rarity)
        => !IsSlotMax(_SlotType, _Rarity) && IsSlotDesignUpgradable(_SlotType) && IsSlotSCUpgradable(_SlotType);

    /// <summary>"HP ", "DMG " or "ARMOR " and the slot's main stat at that level in the bonus colour, as "+N%".</summary>
    public string GetSlotStatDesc(GearSlotType _SlotType, int _Level)
    {
        var slot = GetSlot(_SlotType);
        string prefix = slot.m_StatType switch
        {
            GearStatType.LIFE => "HP ",
            GearStatType.DAMAGE => "DMG ",
            _ => "ARMOR ",
        };
        string color = GameManager.Instance.GetBonusColorStr();
        int percent = (int)MathF.Round(GetSlotStatValue(_SlotType, _Level) * 100f);
        return prefix + "<color=#" + color + ">+" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%</color>";
    }

    /// <summary>The slot holds exactly this gear at exactly this rarity.</summary>
    public bool IsGearEquiped(GearData _Gear, GearRarity _Rarity)
    {
        var (key, rarity) = SaveManager.GetEquipedGear((int)_Gear.m_SlotType);
        return key == _Gear.m_Key && rarity == _Rarity;
    }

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
        for (int i = 0; i < m_GearSlotCount; i++)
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
