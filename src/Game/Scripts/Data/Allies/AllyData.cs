/*
 * Describes a hero as loaded content and answers questions about its stats, goals and price. Each
 * AllyStat computes its value for a level index and turns it into display text, and AllyData holds
 * a list of them beside the hero's blocks, cards, perks and spell. Validate checks the content,
 * and the later methods rely on what it checks. Nothing about the player is stored here: unlock
 * state and the used promotion come from SaveManager, balances from CurrencyManager.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Decides how m_LevelValue is read: ignored for NONE, a factor applied once per level for
/// MULTIPLIER, an amount added once per level for OFFSET.
/// </summary>
public enum StatLevelMode
{
    NONE = 0,
    MULTIPLIER = 1,
    OFFSET = 2,
}

/// <summary>One base stat of a hero and how it grows with the hero's level.</summary>
public sealed class AllyStat
{
    [Names(NameKind.StatKey)] public string m_Key = "";
    public bool m_IsDisplayed;
    public string m_DisplayName = "";
    public string m_DisplaySuffix = "";
    /// <summary>
    /// The stored value is a fraction: 0.25 is shown as 25. Only the text is scaled, so
    /// calculations keep using 0.25.
    /// </summary>
    public bool m_IsPercent;
    [ValueRange(0, 6)] public int m_DigitCount;
    [Names(NameKind.Picture)] public string m_Icon = "";
    [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] [ContentRequired] public float m_BaseValue;
    public StatLevelMode m_LevelMode;
    [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public float m_LevelValue;

    /// <summary>
    /// Level index 0 gives the base value in every mode, since a power of zero is 1. With base 100
    /// and index 2, MULTIPLIER with 1.5 gives 225 and OFFSET with 5 gives 110.
    /// </summary>
    public float GetValue(int _LevelIndex) => m_LevelMode switch
    {
        StatLevelMode.MULTIPLIER => m_BaseValue * MathF.Pow(m_LevelValue, _LevelIndex),
        StatLevelMode.OFFSET => m_BaseValue + m_LevelValue * _LevelIndex,
        _ => m_BaseValue,
    };

    string FormatNumber(float _Value)
    {
        if (m_IsPercent) _Value *= 100f;
        // MathF.Round sends halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        if (m_DigitCount <= 0) return GameSystem.FormatNumber(MathF.Round(_Value), "0");
        return GameSystem.FormatNumber(_Value, "F" + m_DigitCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes a finished value, while the int overload takes a level index. An int argument picks
    /// that overload, so a whole-number value must be passed as a float.
    /// </summary>
    public string GetDisplayStat(float _Value)
    {
        string text = FormatNumber(_Value);
        return string.IsNullOrEmpty(m_DisplaySuffix) ? text : text + m_DisplaySuffix;
    }

    public string GetDisplayOffset(float _Offset)
    {
        string text = FormatNumber(_Offset);
        // Repeats the percent scaling only to test the sign; the number in the text was already
        // scaled by FormatNumber.
        float scaled = m_IsPercent ? _Offset * 100f : _Offset;
        if (scaled > 0f) text = "+" + text;
        return " <color=#" + (GameManager.Instance?.GetBonusColorStr() ?? "FFFFFF") + ">(" + text + ")</color>";
    }

    /// <summary>
    /// Adds the gain of the next level in brackets. With MULTIPLIER, base 100 and level value 1.5,
    /// index 1 shows 150 followed by (+75), as index 2 gives 225.
    /// </summary>
    public string GetDisplayStat(int _LevelIndex)
    {
        string text = GetDisplayStat(GetValue(_LevelIndex));
        if (m_LevelMode != StatLevelMode.NONE)
        {
            float diff = GetValue(_LevelIndex + 1) - GetValue(_LevelIndex);
            // Infinity minus infinity is NaN, and NaN != 0 is true, so without the first test an
            // overflowing stat would show a NaN gain.
            if (!float.IsNaN(diff) && diff != 0f) text += GetDisplayOffset(diff);
        }
        return text;
    }
}

/// <summary>A hero: its growth, price, art, base stats, deck, cards, perks and spell.</summary>
[ContentKind("heroes")]
public class AllyData : ShardableData
{
    /// <summary>Share of the price paid for the first hero bought with hard currency.</summary>
    public const float c_HCPromoPriceFactor = 0.34f;

    [ValueRange(1, ContentLimits.c_GoalTotal)] public int m_StartShardGoal;
    [ValueRange(1, 10)] public float m_ShardGoalFactor = 1f;
    [ValueRange(0, ContentLimits.c_GoalTotal)] public int m_StartTokenGoal;
    /// <summary>
    /// The default of 1 keeps the goal the same at every level.
    /// </summary>
    [ValueRange(1, 10)] public float m_TokenGoalFactor = 1f;
    public bool m_UnlockAtStart;
    [ValueRange(0, ContentLimits.c_Index)] public int m_Order;
    public bool m_BuyableByHC;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_Price;
    public string m_LockedText = "";
    [ValueRange(1, 100)] public int m_LevelCount;
    public Color m_BgColor = Color.White;
    [Names(NameKind.Picture)] public string m_GreyIcon = "";
    [Names(NameKind.Picture)] public string m_HeadIcon = "";
    [Names(NameKind.Picture)] public string m_PerkArtwork = "";
    [Names(NameKind.Picture)] public string m_CardChoiceArtwork = "";
    [Names(NameKind.Figure)] public string m_SkeletonData = "";
    public string m_ShortDesc = "";
    public string m_Desc = "";
    [Names(NameKind.Template)] public string m_MainBasePrefab = "";
    public List<AllyStat> m_Stats = new();
    [Names(NameKind.Template)] public string m_AllyPrefab = "";
    public List<BlockData> m_Blocks = new();
    public List<CardData> m_Cards = new();
    /// <summary>
    /// This list and the next four share one element type, but Validate asks for a different
    /// subclass in each, so an entry cannot simply be moved from one to another.
    /// </summary>
    public List<AllyPerkData> m_Talents = new();
    public List<AllyPerkData> m_StartingTiles = new();
    public List<AllyPerkData> m_StartingCards = new();
    public List<AllyPerkData> m_UpgradeAlls = new();
    public List<AllyPerkData> m_BaseEffects = new();
    public SpellData? m_Spell;

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.NotEmpty("SkeletonData", m_SkeletonData);
        _Check.NotEmpty("AllyPrefab", m_AllyPrefab);
        _Check.NotEmpty("MainBasePrefab", m_MainBasePrefab);
        _Check.AtLeast("StartShardGoal", m_StartShardGoal, 1);
        _Check.AtLeast("ShardGoalFactor", m_ShardGoalFactor, 1f);
        _Check.AtLeast("StartTokenGoal", m_StartTokenGoal, 0);
        _Check.AtLeast("TokenGoalFactor", m_TokenGoalFactor, 1f);
        _Check.AtLeast("LevelCount", m_LevelCount, 1);
        // Ten levels have nine steps between them, hence the count of one less. The lambda repeats
        // the curve of GetShardGoal in double and without its rounding, so a change to the curve
        // belongs in both; the token line below pairs with GetTokenGoal in the same way.
        _Check.GoalTotal("StartShardGoal", "shard", m_LevelCount - 1, l => m_StartShardGoal * Math.Pow(m_ShardGoalFactor, l));
        _Check.GoalTotal("StartTokenGoal", "hero token", m_LevelCount - 1, l => m_StartTokenGoal * Math.Pow(m_TokenGoalFactor, l));
        // A price of zero is accepted only for a hero that is not sold for hard currency.
        _Check.AtLeast("Price", m_Price, m_BuyableByHC ? 1 : 0);
        // The loop below reads members of each entry without a null test, so this check has to
        // come first.
        _Check.NoNulls("Stats", m_Stats);
        _Check.NotEmptyList("Stats", m_Stats, "a hero needs its base stats");
        bool damage = false;
        for (int i = 0; i < m_Stats.Count; i++)
        {
            var st = m_Stats[i];
            string at = ContentCheck.At("Stats", i);
            _Check.NotEmpty(at + ".Key", st.m_Key);
            _Check.InRange(at + ".DigitCount", st.m_DigitCount, 0, 6);
            if (st.m_IsDisplayed) _Check.NotEmpty(at + ".DisplayName", st.m_DisplayName);
            // A negative factor would make the stat change sign from one level to the next.
            if (st.m_LevelMode == StatLevelMode.MULTIPLIER) _Check.AtLeast(at + ".LevelValue", st.m_LevelValue, 0f);
            if (st.m_Key == Constants.c_StatDamage) damage = true;
        }
        if (!damage) throw _Check.Fail("Stats", "needs a \"Damage\" stat (every hero and block hit starts from it)");
        _Check.NoNulls("Blocks", m_Blocks);
        _Check.NotEmptyList("Blocks", m_Blocks, "the hero's deck needs at least one block");
        _Check.NoNulls("Cards", m_Cards);
        _Check.NoNulls("Talents", m_Talents);
        _Check.NoNulls("StartingTiles", m_StartingTiles);
        _Check.NoNulls("StartingCards", m_StartingCards);
        _Check.NoNulls("UpgradeAlls", m_UpgradeAlls);
        _Check.NoNulls("BaseEffects", m_BaseEffects);
        _Check.AllOfClass<AllyPerkTalentData>("Talents", m_Talents);
        _Check.AllOfClass<AllyPerkStartingTileData>("StartingTiles", m_StartingTiles);
        _Check.AllOfClass<AllyPerkStartingCardData>("StartingCards", m_StartingCards);
        _Check.AllOfClass<AllyPerkUpgradeAllData>("UpgradeAlls", m_UpgradeAlls);
        _Check.AllOfClass<AllyPerkBaseEffectData>("BaseEffects", m_BaseEffects);
        if (m_Spell is null) throw _Check.Fail("Spell", "missing: names the hero's spell");
    }

    /// <summary>
    /// With a start of 20 and a factor of 1.5, level index 2 passes 45 to the rounding, whose step
    /// is 5.
    /// </summary>
    public override int GetShardGoal(int _LevelIndex)
        => GameSystem.RoundToNearestStep(m_StartShardGoal * MathF.Pow(m_ShardGoalFactor, _LevelIndex), 5);

    public int GetTokenGoal(int _LevelIndex)
        => GameSystem.RoundToNearestStep(m_StartTokenGoal * MathF.Pow(m_TokenGoalFactor, _LevelIndex), 5);

    public override int GetMaxLevel() => m_LevelCount;

    /// <summary>
    /// The content flag wins, so a starting hero counts as unlocked whatever the save holds.
    /// </summary>
    public override bool IsUnlocked() => m_UnlockAtStart || SaveManager.IsAllyUnlocked(m_Key);

    public override void Unlock() => SaveManager.UnlockAlly(m_Key);

    /// <summary>
    /// Tokens come on top of the base class's own conditions, which are tested first; the goal is
    /// the one for the current level.
    /// </summary>
    public override bool IsUpgradable()
        => base.IsUpgradable() && CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken) >= GetTokenGoal(GetLevel());

    /// <summary>
    /// The hard-currency price: discounted once, until the first hero is bought with hard currency.
    /// This is the one place the discount is computed.
    /// </summary>
    public int GetPrice()
    {
        if (SaveManager.IsAllyHCPromoUsed()) return m_Price;
        // A price of 1000 becomes 340 before the rounding with step 50.
        return GameSystem.RoundToNearestStep(m_Price * c_HCPromoPriceFactor, 50);
    }

    /// <summary>
    /// Compares the balance only; m_BuyableByHC and ownership are not looked at here.
    /// </summary>
    public bool IsBuyable() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Hard) >= GetPrice();

    /// <summary>The text of the stat at that index at the hero's level; empty for an index outside the list.</summary>
    public string GetDisplayStat(int _StatIndex)
        => _StatIndex >= 0 && _StatIndex < m_Stats.Count ? m_Stats[_StatIndex].GetDisplayStat(GetLevel()) : "";

    /// <summary>
    /// Gives the base value without level growth, from the first stat with that key. A missing key
    /// gives 0, which the caller cannot tell from a stat that is 0.
    /// </summary>
    public float GetStatValue(string _Key)
    {
        for (int i = 0; i < m_Stats.Count; i++) if (m_Stats[i].m_Key == _Key) return m_Stats[i].m_BaseValue;
        return 0f;
    }

    /// <summary>
    /// Searches this hero's own deck only; null means the key is not in it.
    /// </summary>
    public BlockData? GetBlock(string _Key)
    {
        for (int i = 0; i < m_Blocks.Count; i++) if (m_Blocks[i].m_Key == _Key) return m_Blocks[i];
        return null;
    }

    public CardData? GetCard(string _Key)
    {
        for (int i = 0; i < m_Cards.Count; i++) if (m_Cards[i].m_Key == _Key) return m_Cards[i];
        return null;
    }
}
