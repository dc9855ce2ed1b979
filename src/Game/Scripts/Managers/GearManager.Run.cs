using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The gear sets, the rarity and set names, and the application of the equipped gear when a run starts.</summary>
public partial class GearManager
{
    /// <summary>A set: its name, its icon and the bonus four equipped pieces of it switch on.</summary>
    public sealed class Set
    {
        public string m_NameText = "";
        public string m_Icon = "";
        /// <summary>The set bonus, from the content's gear sets.</summary>
        public GearSubStatData? m_SetSubStat;
    }

    /// <summary>Equipped pieces of one set that switch its bonus on.</summary>
    public const int c_SetBonusCount = 4;

    /// <summary>Indexed by <see cref="GearSet"/>.</summary>
    public List<Set> m_Sets = new()
    {
        new() { m_NameText = "Prospector", m_Icon = "icon.gear.set.prospector" },
        new() { m_NameText = "Survivor", m_Icon = "icon.gear.set.survivor" },
        new() { m_NameText = "Guardian", m_Icon = "icon.gear.set.guardian" },
    };

    public string GetRarityName(GearRarity _Rarity) => m_Rarities[Math.Clamp((int)_Rarity, 0, m_Rarities.Count - 1)].m_NameText;

    public Color GetRarityColor(GearRarity _Rarity) => m_Rarities[Math.Clamp((int)_Rarity, 0, m_Rarities.Count - 1)].m_Color;

    public string GetSetName(GearSet _Set) => GetSetRecord(_Set)?.m_NameText ?? "";

    public string? GetSetIcon(GearSet _Set) => GetSetRecord(_Set)?.m_Icon;

    /// <summary>What the set's bonus does, with its values raised by the equipped set sub-stats.</summary>
    public string GetSetSubStatDesc(GearSet _Set) => GetSetRecord(_Set)?.m_SetSubStat?.GetDesc() ?? "";

    Set? GetSetRecord(GearSet _Set)
    {
        int i = (int)_Set;
        return i >= 0 && i < m_Sets.Count ? m_Sets[i] : null;
    }

    /// <summary>Slots whose equipped piece is a known gear of the set.</summary>
    public int GetEquipedCountInSet(GearSet _Set)
    {
        int count = 0;
        for (int i = 0; i < m_GearSlotCount; i++)
        {
            var (key, _) = SaveManager.GetEquipedGear(i);
            if (key is not null && GetGear(key) is { } gear && gear.m_Set == _Set) count++;
        }
        return count;
    }

    /// <summary>
    /// At the start of a run: every equipped piece applies its slot's main stat and the sub-stats its rarity
    /// unlocks, then every set with four pieces equipped applies its bonus.
    /// </summary>
    public void ApplyGears()
    {
        for (int i = 0; i < m_GearSlotCount; i++)
        {
            var (key, rarity) = SaveManager.GetEquipedGear(i);
            if (key is not null && GetGear(key) is { } gear) gear.Apply(rarity);
        }
        for (int s = 0; s < m_Sets.Count; s++)
            if (GetEquipedCountInSet((GearSet)s) >= c_SetBonusCount) m_Sets[s].m_SetSubStat?.Apply();
    }
}
