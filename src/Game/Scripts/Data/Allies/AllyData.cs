using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

public enum StatLevelMode
{
    NONE = 0,
    MULTIPLIER = 1,
    OFFSET = 2,
}

/// <summary>One base stat of a hero and how it grows with the hero's level.</summary>
public sealed class AllyStat
{
    public string m_Key = "";
    public bool m_IsDisplayed;
    public string m_DisplayName = "";
    public string m_DisplaySuffix = "";
    public bool m_IsPercent;
    public int m_DigitCount;
    public string m_Icon = "";
    public float m_BaseValue;
    public StatLevelMode m_LevelMode;
    public float m_LevelValue;

    public float GetValue(int _LevelIndex) => m_LevelMode switch
    {
        StatLevelMode.MULTIPLIER => m_BaseValue * MathF.Pow(m_LevelValue, _LevelIndex),
        StatLevelMode.OFFSET => m_BaseValue + m_LevelValue * _LevelIndex,
        _ => m_BaseValue,
    };

    string FormatNumber(float _Value)
    {
        if (m_IsPercent) _Value *= 100f;
        if (m_DigitCount <= 0) return GameSystem.FormatNumber(MathF.Round(_Value), "0");
        return GameSystem.FormatNumber(_Value, "F" + m_DigitCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public string GetDisplayStat(float _Value)
    {
        string text = FormatNumber(_Value);
        return string.IsNullOrEmpty(m_DisplaySuffix) ? text : text + m_DisplaySuffix;
    }

    public string GetDisplayOffset(float _Offset)
    {
        string text = FormatNumber(_Offset);
        float scaled = m_IsPercent ? _Offset * 100f : _Offset;
        if (scaled > 0f) text = "+" + text;
        return " <color=#" + (GameManager.Instance?.GetBonusColorStr() ?? "FFFFFF") + ">(" + text + ")</color>";
    }

    public string GetDisplayStat(int _LevelIndex)
    {
        string text = GetDisplayStat(GetValue(_LevelIndex));
        if (m_LevelMode != StatLevelMode.NONE)
        {
            float diff = GetValue(_LevelIndex + 1) - GetValue(_LevelIndex);
            if (!float.IsNaN(diff) && diff != 0f) text += GetDisplayOffset(diff);
        }
        return text;
    }
}

/// <summary>A hero: its growth, price, art, base stats, deck, cards, perks and spell.</summary>
public class AllyData : ShardableData
{
    /// <summary>Share of the price paid for the first hero bought with hard currency.</summary>
    public const float c_HCPromoPriceFactor = 0.34f;

    public int m_StartShardGoal;
    public float m_ShardGoalFactor = 1f;
    public int m_StartTokenGoal;
    public float m_TokenGoalFactor = 1f;
    public bool m_UnlockAtStart;
    public int m_Order;
    public bool m_BuyableByHC;
    public int m_Price;
    public string m_LockedText = "";
    public int m_LevelCount;
    public Color m_BgColor = Color.White;
    public string m_GreyIcon = "";
    public string m_HeadIcon = "";
    public string m_PerkArtwork = "";
    public string m_CardChoiceArtwork = "";
    public string m_SkeletonData = "";
    public string m_ShortDesc = "";
    public string m_Desc = "";
    public string m_MainBasePrefab = "";
    public List<AllyStat> m_Stats = new();
    public string m_AllyPrefab = "";
    public List<BlockData> m_Blocks = new();
    public List<CardData> m_Cards = new();
    public List<AllyPerkData> m_Talents = new();
    public List<AllyPerkData> m_StartingTiles = new();
    public List<AllyPerkData> m_StartingCards = new();
    public List<AllyPerkData> m_UpgradeAlls = new();
    public List<AllyPerkData> m_BaseEffects = new();
    public SpellData? m_Spell;

    public override int GetShardGoal(int _LevelIndex)
        => GameSystem.RoundToNearestStep(m_StartShardGoal * MathF.Pow(m_ShardGoalFactor, _LevelIndex), 5);

    public int GetTokenGoal(int _LevelIndex)
        => GameSystem.RoundToNearestStep(m_StartTokenGoal * MathF.Pow(m_TokenGoalFactor, _LevelIndex), 5);

    public override int GetMaxLevel() => m_LevelCount;

    public override bool IsUnlocked() => m_UnlockAtStart || SaveManager.IsAllyUnlocked(m_Key);

    public override void Unlock() => SaveManager.UnlockAlly(m_Key);

    public override bool IsUpgradable()
        => base.IsUpgradable() && (CurrencyManager.Instance?.GetCurrency(GameCurrencyType.HeroToken) ?? 0) >= GetTokenGoal(GetLevel());

    /// <summary>
    /// The hard-currency price: discounted once, until the first hero is bought with hard currency.
    /// This is the one place the discount is computed.
    /// </summary>
    public int GetPrice()
    {
        if (SaveManager.IsAllyHCPromoUsed()) return m_Price;
        return GameSystem.RoundToNearestStep(m_Price * c_HCPromoPriceFactor, 50);
    }

    public bool IsBuyable() => (CurrencyManager.Instance?.GetCurrency(GameCurrencyType.Hard) ?? 0) >= GetPrice();

    /// <summary>The text of the stat at that index at the hero's level; empty for an index outside the list.</summary>
    public string GetDisplayStat(int _StatIndex)
        => _StatIndex >= 0 && _StatIndex < m_Stats.Count ? m_Stats[_StatIndex].GetDisplayStat(GetLevel()) : "";

    public float GetStatValue(string _Key)
    {
        for (int i = 0; i < m_Stats.Count; i++) if (m_Stats[i].m_Key == _Key) return m_Stats[i].m_BaseValue;
        return 0f;
    }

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
