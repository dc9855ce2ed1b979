/*
 * Describes gear items and turns an equipped piece into changes to the run or into numbers for the
 * hero screen. GearData.Apply gives the slot's main stat to the main base or the hero, then calls
 * the unlocked sub-stats, which pick their own targets. GearData.ComputeStat repeats that
 * arithmetic on a plain number without touching the run, so a change to one path usually needs the
 * same change in the other. Set bonuses ask GearManager for their raised values, while the
 * sub-stats that raise them apply nothing themselves. Where the hero, the mode or the main base is
 * absent, the part that needs it is skipped.
 */
using System.Globalization;

namespace Wendhold.Game;

public enum GearSlotType { WEAPON = 0, NECKLACE = 1, GLOVES = 2, HELMET = 3, ARMOR = 4, BOOTS = 5 }

/// <summary>
/// The number of a rarity is also how many sub-stats it unlocks, from 0 for COMMON to 4 for
/// LEGENDARY, so inserting or renumbering a member changes what items give.
/// </summary>
public enum GearRarity { COMMON = 0, UNCOMMON = 1, RARE = 2, EPIC = 3, LEGENDARY = 4 }

public enum GearSet { PROSPECTOR = 0, SURVIVOR = 1, GUARDIAN = 2 }

public enum GearStatType { LIFE = 0, DAMAGE = 1, ARMOR = 2 }

/// <summary>A gear item: its set, slot and the sub-stats its rarities unlock.</summary>
[ContentKind("gear")]
public class GearData : ContentDefinition
{
    public GearSet m_Set;
    public GearSlotType m_SlotType;
    public string m_DisplayName = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    [Names(NameKind.Picture)] public string m_GreyIcon = "";
    /// <summary>Sub-stats in unlock order; an item of rarity r uses the first r of them.</summary>
    public List<GearSubStatData> m_SubStats = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.NotEmpty("GreyIcon", m_GreyIcon);
        // Has to come before the loop below, which calls Validate on each entry.
        _Check.NoNulls("SubStats", m_SubStats);
        // A legendary item uses its first four sub-stats.
        if (m_SubStats.Count < (int)GearRarity.LEGENDARY)
            throw _Check.Fail("SubStats", (_Check.IsGiven("SubStats") ? "has " + m_SubStats.Count.ToString(CultureInfo.InvariantCulture) + " entries" : "missing") + "; a legendary item reads 4");
        // Entries past the fourth are checked as well, although no declared rarity unlocks them.
        for (int i = 0; i < m_SubStats.Count; i++) m_SubStats[i].Validate(_Check, ContentCheck.At("SubStats", i));
    }

    /// <summary>Applies one equipped piece: its slot's main stat, then the sub-stats its rarity unlocks.</summary>
    public void Apply(GearRarity _Rarity)
    {
        var gears = GearManager.Instance;
        // Without a gear manager only the slot's main stat is left out; the sub-stats further down
        // still apply.
        if (gears is not null)
        {
            var slot = gears.GetSlot(m_SlotType);
            // The value is read at the level clamped for this rarity, so the same slot can give
            // different values to pieces of different rarities.
            float v = gears.GetSlotStatValue(m_SlotType, gears.GetSlotClampedLevel(m_SlotType, _Rarity));
            var mode = GameManager.Instance.m_GameMode;
            // Stays null in a mode without a main base; life and armour then change nothing, while
            // damage still reaches the hero.
            var mainBase = mode is not null && mode.HasMainBase() ? mode.GetMainBase() : null;
            switch (slot.m_StatType)
            {
                case GearStatType.LIFE: mainBase?.ApplyStatModifier(Constants.c_StatTotalLife, v, ModifierType.OFFSET_PERCENT); break;
                case GearStatType.DAMAGE: AllyManager.Instance.m_Ally?.ApplyStatModifier(Constants.c_StatDamage, v, ModifierType.OFFSET_PERCENT); break;
                // The slot value is a fraction of the main base's life, turned into a flat amount
                // here: 0.05 with a life of 1000 adds 50 armour.
                case GearStatType.ARMOR: mainBase?.ApplyStatModifier(Constants.c_StatArmor, v * GameSystem.ComputeMainBaseLife(), ModifierType.OFFSET); break;
            }
        }
        // A RARE piece with four sub-stats applies the first two, a COMMON one none. The minimum
        // keeps the loop inside a shorter list.
        int count = Math.Min((int)_Rarity, m_SubStats.Count);
        for (int i = 0; i < count; i++) m_SubStats[i].Apply();
    }

    /// <summary>The value a stat of the hero screen reaches with this piece.</summary>
    public float ComputeStat(GearRarity _Rarity, GearStatType _StatType, float _Value)
    {
        var gears = GearManager.Instance;
        float v = 0f;
        // -1 equals no member of GearStatType, so without a gear manager no slot branch below
        // matches and only the sub-stats count.
        GearStatType slotType = (GearStatType)(-1);
        if (gears is not null)
        {
            slotType = gears.GetSlot(m_SlotType).m_StatType;
            v = gears.GetSlotStatValue(m_SlotType, gears.GetSlotClampedLevel(m_SlotType, _Rarity));
        }
        int count = Math.Min((int)_Rarity, m_SubStats.Count);
        // The slot's stat comes first and the sub-stats follow in list order, as in Apply. Each
        // step works on the result of the one before, so the order affects percentages.
        switch (_StatType)
        {
            case GearStatType.ARMOR:
                // Added as a share of the main base's life, not of the armour passed in; damage
                // and life below grow by a share of their own value, so 0.1 turns 200 into 220.
                if (slotType == GearStatType.ARMOR) _Value += v * GameSystem.ComputeMainBaseLife();
                for (int i = 0; i < count; i++)
                    if (m_SubStats[i] is GearSubStatData_MainBaseArmorStat armor) _Value = armor.ComputeStat(Constants.c_StatArmor, _Value);
                break;
            case GearStatType.DAMAGE:
                if (slotType == GearStatType.DAMAGE) _Value += v * _Value;
                // Only sub-stats aimed at the hero count towards damage; modifiers for enemies or
                // choices do not show here.
                for (int i = 0; i < count; i++)
                    if (m_SubStats[i] is GearSubStatData_AllyStat ally) _Value = ally.ComputeStat(Constants.c_StatDamage, _Value);
                break;
            case GearStatType.LIFE:
                if (slotType == GearStatType.LIFE) _Value += v * _Value;
                // The type test also accepts the classes derived from
                // GearSubStatData_MainBaseStat, so a life modifier inside an armour or Guardian
                // sub-stat is counted too. Modifiers with other keys leave the value alone.
                for (int i = 0; i < count; i++)
                    if (m_SubStats[i] is GearSubStatData_MainBaseStat life) _Value = life.ComputeStat(Constants.c_StatTotalLife, _Value);
                break;
        }
        return _Value;
    }

    /// <summary>
    /// Owned pieces are counted in the save, one count for each item key and rarity; the record
    /// itself holds no player state.
    /// </summary>
    public int GetCount(GearRarity _Rarity) => SaveManager.GetGearCount(m_Key, _Rarity);
    public void SetCount(GearRarity _Rarity, int _Count) => SaveManager.SetGearCount(m_Key, _Rarity, _Count);
}

/// <summary>One sub-stat of a gear item, with its description.</summary>
public abstract class GearSubStatData
{
    public string m_RawDesc = "";
    public abstract void Apply();
    /// <summary>
    /// The text for the player, which a set bonus fills with its raised values instead of the
    /// authored ones.
    /// </summary>
    public abstract string GetDesc();

    /// <summary>The description with the authored values, as it reads when nothing raises them.</summary>
    protected internal abstract string GetAuthoredDesc();

    /// <summary>
    /// What the gear screens assume of a sub-stat: a description whose placeholders its values all fill, and
    /// something to apply. <paramref name="_Field"/> is where the sub-stat sits in its record.
    /// </summary>
    protected internal virtual void Validate(ContentCheck _Check, string _Field)
    {
        _Check.NotEmpty(_Field + ".RawDesc", m_RawDesc);
        // The authored text is used because GetDesc of a set bonus asks the gear manager for its
        // current values, while this check concerns the record alone.
        string desc = GetAuthoredDesc();
        // Any brace left after formatting counts as an unfilled placeholder, so a description
        // cannot contain a literal '{'.
        if (desc.Contains('{', StringComparison.Ordinal))
            throw _Check.Fail(_Field + ".RawDesc", "\"" + desc + "\" has a placeholder that none of its values fills");
    }
}

public abstract class GearSubStatData_Stat : GearSubStatData
{
    public List<GearStatModifier> m_StatModifiers = new();

    public override string GetDesc() => GetAuthoredDesc();

    protected internal override string GetAuthoredDesc() => FixedStatModifier.FormatAll(m_RawDesc, m_StatModifiers);

    protected internal override void Validate(ContentCheck _Check, string _Field)
    {
        // The modifiers are checked before base.Validate, because that call builds the description
        // from them.
        _Check.NotEmptyList(_Field + ".StatModifiers", m_StatModifiers, "a stat sub-stat changes at least one stat");
        _Check.KeysGiven(_Field + ".StatModifiers", m_StatModifiers, "StatKey", m => m.m_StatKey);
        base.Validate(_Check, _Field);
    }

    /// <summary>
    /// Passes the value through every modifier with this key, in list order, so two modifiers of
    /// one stat build on each other. A key that none of them has returns the value unchanged.
    /// </summary>
    public virtual float ComputeStat(string _Key, float _Value)
    {
        for (int i = 0; i < m_StatModifiers.Count; i++)
        {
            var m = m_StatModifiers[i];
            if (m.m_StatKey == _Key) _Value = GameSystem.ComputeStatModifier(m.m_StatKey, _Value, m.m_Value, m.m_ModifierType);
        }
        return _Value;
    }

    protected void ApplyAll(IStatModifier? _Holder)
    {
        // The targets are null when there is no hero or main base; the sub-stat then has no
        // effect.
        if (_Holder is null) return;
        for (int i = 0; i < m_StatModifiers.Count; i++) m_StatModifiers[i].Apply(_Holder);
    }

    /// <summary>
    /// Gives null both when no mode is set and when the mode has no main base, so callers need just
    /// one null test.
    /// </summary>
    protected static IStatModifier? RunMainBase()
    {
        var mode = GameManager.Instance.m_GameMode;
        return mode is not null && mode.HasMainBase() ? mode.GetMainBase() : null;
    }
}

public class GearSubStatData_AllyStat : GearSubStatData_Stat
{
    public override void Apply() => ApplyAll(AllyManager.Instance.m_Ally);
}

public class GearSubStatData_ChoiceStat : GearSubStatData_Stat
{
    /// <summary>
    /// The choice manager itself holds these modifiers, not the hero or the main base.
    /// </summary>
    public override void Apply() => ApplyAll(ChoiceManager.Instance);
}

public class GearSubStatData_EnemyStat : GearSubStatData_Stat
{
    /// <summary>
    /// The modifiers go to the enemy manager as a whole, not to single enemies from here.
    /// </summary>
    public override void Apply() => ApplyAll(EnemyManager.Instance);
}

/// <summary>Raises the bonus of a gear set; applies nothing by itself.</summary>
public class GearSubStatData_SetStat : GearSubStatData_Stat
{
    public GearSet m_Set;

    /// <summary>
    /// ApplySetValue carries the effect instead: it takes a set bonus's value and returns it
    /// raised.
    /// </summary>
    public override void Apply() { }

    /// <summary>
    /// Only the first modifier with the key counts, unlike ComputeStat, which goes through them
    /// all. With a modifier of 0.5 and a value of 20, OFFSET_PERCENT gives 30, MULTIPLIER 10 and
    /// OFFSET 20.5. Without a match the value comes back unchanged.
    /// </summary>
    public float ApplySetValue(string _Key, float _Value)
    {
        for (int i = 0; i < m_StatModifiers.Count; i++)
        {
            var m = m_StatModifiers[i];
            if (m.m_StatKey != _Key) continue;
            return m.m_ModifierType switch
            {
                ModifierType.OFFSET => m.m_Value + _Value,
                ModifierType.MULTIPLIER => m.m_Value * _Value,
                ModifierType.OVERRIDE => m.m_Value,
                ModifierType.OFFSET_PERCENT => m.m_Value * _Value + _Value,
                _ => _Value,
            };
        }
        return _Value;
    }
}

public class GearSubStatData_MainBaseStat : GearSubStatData_Stat
{
    public override void Apply() => ApplyAll(RunMainBase());
}

/// <summary>An "Armor" modifier gives armour in units of the base life formula, whatever its authored type.</summary>
public class GearSubStatData_MainBaseArmorStat : GearSubStatData_MainBaseStat
{
    public override void Apply()
    {
        var mainBase = RunMainBase();
        if (mainBase is null) return;
        for (int i = 0; i < m_StatModifiers.Count; i++)
        {
            var m = m_StatModifiers[i];
            // A modifier of 0.1 with a base life of 500 adds 50 armour, even if its authored type
            // is a multiplier; other keys keep their own type.
            if (m.m_StatKey == Constants.c_StatArmor)
                mainBase.ApplyStatModifier(Constants.c_StatArmor, GameSystem.ComputeMainBaseLife() * m.m_Value, ModifierType.OFFSET);
            else m.Apply(mainBase);
        }
    }

    /// <summary>An "Armor" modifier reads as the fraction of life it adds, as it is applied, whatever its authored type.</summary>
    protected internal override string GetAuthoredDesc()
    {
        string text = m_RawDesc;
        for (int i = 0; i < m_StatModifiers.Count; i++)
        {
            var m = m_StatModifiers[i];
            if (m.m_StatKey != Constants.c_StatArmor) text = m.FormatStat(text);
            else text = text.Replace("{" + m.m_StatKey + "}", m.FormatStat(m.m_Value, true), StringComparison.Ordinal);
        }
        return text;
    }

    public override float ComputeStat(string _Key, float _Value)
    {
        // Follows Apply: armour modifiers each add their share of the base life, so 0.1 and 0.05
        // with a life of 500 add 75 in total. Other keys take the general path.
        if (_Key != Constants.c_StatArmor) return base.ComputeStat(_Key, _Value);
        for (int i = 0; i < m_StatModifiers.Count; i++)
            if (m_StatModifiers[i].m_StatKey == Constants.c_StatArmor) _Value += GameSystem.ComputeMainBaseLife() * m_StatModifiers[i].m_Value;
        return _Value;
    }
}

/// <summary>The Guardian set bonus: its modifiers reach the main base with their set values.</summary>
public class GearSubStatData_GuardianSet : GearSubStatData_MainBaseStat
{
    /// <summary>
    /// Hands the authored value to the gear manager as the starting point and gets back the one to
    /// use for the Guardian set. Apply and GetDesc both go through here, so the text matches the
    /// effect.
    /// </summary>
    float SetValue(GearStatModifier _Modifier)
        => GearManager.Instance.ComputeSetStat(_Modifier.m_StatKey, GearSet.GUARDIAN, _Modifier.m_Value);

    public override void Apply()
    {
        var mainBase = RunMainBase();
        if (mainBase is null) return;
        for (int i = 0; i < m_StatModifiers.Count; i++) m_StatModifiers[i].Apply(mainBase, SetValue(m_StatModifiers[i]));
    }

    public override string GetDesc()
    {
        string text = m_RawDesc;
        // Each pass fills placeholders in the text left by the previous one, so the result must be
        // carried along.
        for (int i = 0; i < m_StatModifiers.Count; i++) text = m_StatModifiers[i].FormatStat(text, SetValue(m_StatModifiers[i]));
        return text;
    }
}

public abstract class GearSubStatData_Feature : GearSubStatData
{
    public List<GearFeatureEnabler> m_FeatureEnablers = new();

    public override string GetDesc() => GetAuthoredDesc();

    protected internal override string GetAuthoredDesc() => FixedFeatureEnabler.FormatAll(m_RawDesc, m_FeatureEnablers);

    protected internal override void Validate(ContentCheck _Check, string _Field)
    {
        // Checked before base.Validate, which formats the description from these enablers.
        _Check.NotEmptyList(_Field + ".FeatureEnablers", m_FeatureEnablers, "a feature sub-stat turns at least one feature on");
        _Check.KeysGiven(_Field + ".FeatureEnablers", m_FeatureEnablers, "FeatureKey", f => f.m_FeatureKey);
        base.Validate(_Check, _Field);
    }
}

public class GearSubStatData_AllyFeature : GearSubStatData_Feature
{
    public override void Apply()
    {
        var hero = AllyManager.Instance.m_Ally;
        if (hero is null) return;
        for (int i = 0; i < m_FeatureEnablers.Count; i++) m_FeatureEnablers[i].Apply(hero);
    }
}

/// <summary>The Survivor set bonus: its features reach the hero with their set values.</summary>
public class GearSubStatData_SurvivorSet : GearSubStatData_AllyFeature
{
    /// <summary>The parameters of the shipped bonus that the set's sub-stats raise, by their keys.</summary>
    [StatKey] public const string c_StatLowLifePercent = "LowLifePercent";
    [StatKey] public const string c_StatLowLifeDamage = "LowLifeDamage";

    /// <summary>
    /// Returns one value per parameter in the order of m_Parameters. The position is the only link
    /// between a value and its parameter, so nothing may be skipped or reordered.
    /// </summary>
    static float[] SetValues(GearFeatureEnabler _Enabler)
    {
        var values = new float[_Enabler.m_Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = _Enabler.m_Parameters[i];
            values[i] = GearManager.Instance.ComputeSetStat(p.m_ParameterKey, GearSet.SURVIVOR, p.m_Value);
        }
        return values;
    }

    public override void Apply()
    {
        var hero = AllyManager.Instance.m_Ally;
        if (hero is null) return;
        // The raised values are passed with the call, so the authored parameters in the shared
        // record stay as they are.
        for (int i = 0; i < m_FeatureEnablers.Count; i++) m_FeatureEnablers[i].Apply(hero, SetValues(m_FeatureEnablers[i]));
    }

    public override string GetDesc()
    {
        string text = m_RawDesc;
        for (int i = 0; i < m_FeatureEnablers.Count; i++)
        {
            var values = SetValues(m_FeatureEnablers[i]);
            // The index p picks both the parameter and its raised value, relying on the order
            // SetValues keeps.
            for (int p = 0; p < values.Length; p++) text = m_FeatureEnablers[i].FormatStat(p, text, values[p]);
        }
        return text;
    }
}

public class GearSubStatData_MainBaseFeature : GearSubStatData_Feature
{
    public override void Apply()
    {
        var mode = GameManager.Instance.m_GameMode;
        // Needs a mode, a mode with a main base, and the base itself; if one is absent the
        // features are not turned on.
        if (mode is null || !mode.HasMainBase() || mode.GetMainBase() is not { } mainBase) return;
        for (int i = 0; i < m_FeatureEnablers.Count; i++) m_FeatureEnablers[i].Apply(mainBase);
    }
}

/// <summary>Earns in-level coins at game start.</summary>
public class GearSubStatData_EarnCoins : GearSubStatData
{
    [ValueRange(0, ContentLimits.c_Amount)] public int m_CoinCount;

    /// <summary>
    /// Every call pays the coins again, so the caller must apply an equipped piece once per run.
    /// </summary>
    public override void Apply()
        => CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, m_CoinCount, true, true, System.Numerics.Vector3.Zero);

    public override string GetDesc() => GetAuthoredDesc();

    /// <summary>
    /// The invariant culture keeps the digits the same in every system language. {CoinCount} is the
    /// one placeholder filled here; another would fail the base check.
    /// </summary>
    protected internal override string GetAuthoredDesc()
        => m_RawDesc.Replace("{CoinCount}", m_CoinCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected internal override void Validate(ContentCheck _Check, string _Field)
    {
        // Stricter than the field's range, which admits 0: a coin sub-stat has to pay something.
        _Check.AtLeast(_Field + ".CoinCount", m_CoinCount, 1);
        base.Validate(_Check, _Field);
    }
}

/// <summary>The Prospector set bonus: coins at game start, raised by the set's sub-stats.</summary>
public class GearSubStatData_ProspectorSet : GearSubStatData_EarnCoins
{
    /// <summary>The stat of the set's sub-stats that raises the coins.</summary>
    [StatKey] public const string c_StatCoinCount = "CoinCount";

    /// <summary>
    /// The set value can be fractional, so it is rounded to whole coins. MathF.Round sends halves
    /// to the even number: 12.5 gives 12 and 37.5 gives 38.
    /// </summary>
    int GetCoins() => (int)MathF.Round(GearManager.Instance.ComputeSetStat(c_StatCoinCount, GearSet.PROSPECTOR, m_CoinCount));

    /// <summary>
    /// Replaces the base payout instead of adding to it, since the raised amount already starts
    /// from m_CoinCount.
    /// </summary>
    public override void Apply()
        => CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, GetCoins(), true, true, System.Numerics.Vector3.Zero);

    /// <summary>
    /// Uses the same rounded amount as Apply, so the player reads what is paid; validation still
    /// sees the authored count through GetAuthoredDesc.
    /// </summary>
    public override string GetDesc()
        => m_RawDesc.Replace("{CoinCount}", GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
