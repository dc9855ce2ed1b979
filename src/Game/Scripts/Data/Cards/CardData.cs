using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

public enum CardRarity
{
    COMMON = 0,
    RARE = 1,
    EPIC = 2,
    LEGENDARY = 3,
}

/// <summary>A card: levelled with soft currency and shards, picked in runs for its effect.</summary>
[ContentKind("cards")]
public abstract class CardData : ShardableData
{
    /// <summary>Texts and star of one ten-level step, from level index 9 on.</summary>
    public sealed class Threshold
    {
        public string m_UpgradeDesc = "";
        public string m_FirstPickDesc = "";
        public string m_NextPickDesc = "";
        /// <summary>Reaching it allows one more pick per run.</summary>
        public bool m_IsStarUp;
    }

    [ValueRange(1, ContentLimits.c_GoalTotal)] public int m_StartShardGoal;
    [ValueRange(0, ContentLimits.c_GoalTotal)] public int m_ShardGoalInc;
    /// <summary>Picks allowed per run; -1 for unlimited.</summary>
    [ValueRange(-1, 100)] public int m_MaxPickCount = -1;
    [Names(NameKind.GameMode)] public List<string> m_BannedGameModes = new();
    public CardRarity m_Rarity;
    public List<Threshold> m_Thresholds = new();
    public string m_DeckDesc = "";
    public string m_UpgradeDesc = "";
    public string m_FirstPickDesc = "";
    public string m_NextPickDesc = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.AtLeast("StartShardGoal", m_StartShardGoal, 1);
        _Check.AtLeast("ShardGoalInc", m_ShardGoalInc, 0);
        _Check.AtLeast("MaxPickCount", m_MaxPickCount, -1);
        if (m_MaxPickCount == 0) throw _Check.Fail("MaxPickCount", "0 picks would never offer the card; use -1 for unlimited");
        _Check.GoalTotal("StartShardGoal", "shard", Constants.c_CardMaxLevel - 1, l => m_StartShardGoal + (double)l * m_ShardGoalInc);
        _Check.NoNulls("Thresholds", m_Thresholds);
        // Cards level to index 29: the thresholds at 9, 19 and 29 are read by the texts and the pick count.
        int needed = m_MaxPickCount == -1 ? 1 : Constants.c_CardMaxLevel / Constants.c_CardStepLevelCount;
        if (m_Thresholds.Count < needed)
            throw _Check.Fail("Thresholds", (_Check.IsGiven("Thresholds") ? "has " + m_Thresholds.Count.ToString(CultureInfo.InvariantCulture) + " entries" : "missing")
                + "; the card's levels need " + needed.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A card's texts in the order its screens read them: the field each is in, and whether it is a pick's, an upgrade's or the deck's.</summary>
    protected enum TextUse { Deck, Upgrade, Pick }

    /// <summary>A text with what this class fills in it filled (with sample values), as the card's screens show it.</summary>
    protected virtual string Filled(string _Text, TextUse _Use) => _Text;

    /// <summary>Every text the card shows has its placeholders filled: a "{...}" left over would show braces to the player.</summary>
    protected void CheckTextsFilled(ContentCheck _Check)
    {
        // A threshold's field is named ("Thresholds[2].UpgradeDesc") only for the message.
        void Text(int _Threshold, string _Field, string _Text, TextUse _Use)
        {
            // Filling puts numbers in place of placeholders: a text without a brace has nothing to fill and none to show.
            if (!_Text.Contains('{', StringComparison.Ordinal)) return;
            string shown = Filled(_Text, _Use);
            if (shown.Contains('{', StringComparison.Ordinal))
                throw _Check.Fail(_Threshold < 0 ? _Field : ContentCheck.At("Thresholds", _Threshold) + "." + _Field,
                    "\"" + _Text + "\" has a placeholder that none of its modifiers fills");
        }
        Text(-1, "DeckDesc", m_DeckDesc, TextUse.Deck);
        Text(-1, "UpgradeDesc", m_UpgradeDesc, TextUse.Upgrade);
        Text(-1, "FirstPickDesc", m_FirstPickDesc, TextUse.Pick);
        Text(-1, "NextPickDesc", m_NextPickDesc, TextUse.Pick);
        for (int i = 0; i < m_Thresholds.Count; i++)
        {
            Text(i, "UpgradeDesc", m_Thresholds[i].m_UpgradeDesc, TextUse.Upgrade);
            Text(i, "FirstPickDesc", m_Thresholds[i].m_FirstPickDesc, TextUse.Pick);
            Text(i, "NextPickDesc", m_Thresholds[i].m_NextPickDesc, TextUse.Pick);
        }
    }

    public override bool IsUnlocked() => true;
    public override void Unlock() { }
    public override int GetShardGoal(int _LevelIndex) => m_StartShardGoal + _LevelIndex * m_ShardGoalInc;
    public override int GetMaxLevel() => Constants.c_CardMaxLevel;
    public override bool IsUpgradable() => IsSCUpgradable() && IsShardUpgradable();

    public int GetSCPrice() => Constants.c_CardUpgradeSCBasePrice + Constants.c_CardUpgradeSCPriceOffset * GetLevel();
    public bool IsSCUpgradable() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Soft) >= GetSCPrice();
    public bool IsShardUpgradable() => GetShardCount() >= GetShardGoal();
    public bool IsJokerUpgradable() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.CardJoker) >= GetShardGoal() - GetShardCount();

    public Threshold? GetThreshold(int _Level)
    {
        if (_Level + 1 < Constants.c_CardStepLevelCount || m_Thresholds.Count == 0) return null;
        return m_Thresholds[Math.Min((_Level + 1) / Constants.c_CardStepLevelCount - 1, m_Thresholds.Count - 1)];
    }

    public int GetMaxPickCount(int _Level)
    {
        if (m_MaxPickCount == -1) return -1;
        int count = m_MaxPickCount;
        int reached = Math.Min((_Level + 1) / Constants.c_CardStepLevelCount, m_Thresholds.Count);
        for (int i = 0; i < reached; i++) if (m_Thresholds[i].m_IsStarUp) count++;
        return count;
    }

    public int GetMaxPickCount() => GetMaxPickCount(GetLevel());

    protected int GetRunPickCount() => CardManager.Instance.GetPickCount(GetPickKey());

    public virtual bool IsElligible()
    {
        var mode = GameManager.Instance.m_GameMode;
        if (mode is not null && m_BannedGameModes.Contains(mode.GetKey())) return false;
        int max = GetMaxPickCount();
        if (max == -1) return true;
        return GetRunPickCount() < max;
    }

    /// <summary>Applies the card's effect when it is picked in a run.</summary>
    public abstract void Select();

    public virtual string GetPickKey() => m_Key;
    public virtual string GetDeckDesc() => m_DeckDesc;
    public virtual string GetUpgradeDesc(int _LevelIndex) => GetThreshold(_LevelIndex)?.m_UpgradeDesc ?? m_UpgradeDesc;

    /// <summary>
    /// Works out ahead, as a level starts, the texts <see cref="GetDesc"/> will show in its picks and adds them to the
    /// list, so the first pick that shows the card makes none of them (a card keeps its texts for the next levels
    /// while its level holds).
    /// </summary>
    public virtual void PreparePickTexts(List<string> _Texts)
    {
        var threshold = GetThreshold(GetLevel());
        _Texts.Add(threshold?.m_FirstPickDesc ?? m_FirstPickDesc);
        _Texts.Add(threshold?.m_NextPickDesc ?? m_NextPickDesc);
    }

    public virtual string GetDesc()
    {
        var threshold = GetThreshold(GetLevel());
        if (GetRunPickCount() > 0) return threshold?.m_NextPickDesc ?? m_NextPickDesc;
        return threshold?.m_FirstPickDesc ?? m_FirstPickDesc;
    }
}

/// <summary>A card whose effect is a list of stat modifiers and feature enablers.</summary>
public class CardData_Basic : CardData
{
    public List<CardStatModifier> m_StatModifiers = new();
    public List<CardFeatureEnabler>? m_FeatureEnablers;
    public bool m_HasPickDependency;
    [KeyOf(typeof(CardData))] public List<string> m_PickDependencies = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.KeysGiven("StatModifiers", m_StatModifiers, "StatKey", m => m.m_StatKey);
        for (int i = 0; i < m_StatModifiers.Count; i++)
            if (m_StatModifiers[i].m_Target == ModifierTarget.BLOCK) _Check.NotEmpty(ContentCheck.At("StatModifiers", i) + ".TargetBlockKey", m_StatModifiers[i].m_TargetBlockKey);
        if (m_FeatureEnablers is not null)
        {
            _Check.KeysGiven("FeatureEnablers", m_FeatureEnablers, "FeatureKey", f => f.m_FeatureKey);
            for (int i = 0; i < m_FeatureEnablers.Count; i++)
            {
                var f = m_FeatureEnablers[i];
                string at = ContentCheck.At("FeatureEnablers", i);
                if (f.m_Target == ModifierTarget.BLOCK) _Check.NotEmpty(at + ".TargetBlockKey", f.m_TargetBlockKey);
                _Check.NoNulls(at + ".Parameters", f.m_Parameters);
                for (int p = 0; p < f.m_Parameters.Count; p++)
                {
                    string values = ContentCheck.At(at + ".Parameters", p) + ".Values";
                    _Check.NotEmptyList(values, f.m_Parameters[p].m_Values, "needs at least one value (one per pick)");
                }
            }
        }
        if (m_HasPickDependency) _Check.NotEmptyList("PickDependencies", m_PickDependencies, "needs at least one card key");
        CheckTextsFilled(_Check);
    }

    protected override string Filled(string _Text, TextUse _Use) => Format(_Text, 0, 0);

    public override bool IsElligible()
    {
        if (m_HasPickDependency)
        {
            var cards = CardManager.Instance;
            bool any = false;
            for (int i = 0; i < m_PickDependencies.Count && !any; i++)
                any = cards is not null && cards.GetPickCount(m_PickDependencies[i]) > 0;
            if (!any) return false;
        }
        return base.IsElligible();
    }

    public override void Select()
    {
        int level = GetLevel();
        for (int i = 0; i < m_StatModifiers.Count; i++) SelectStat(m_StatModifiers[i], level);
        if (m_FeatureEnablers is null) return;
        int picks = GetRunPickCount();
        for (int i = 0; i < m_FeatureEnablers.Count; i++) m_FeatureEnablers[i].Apply(picks, level);
    }

    protected virtual void SelectStat(CardStatModifier _Modifier, int _Level) => _Modifier.Apply(_Level);

    string Format(string _Text, int _PickCount, int _Level)
    {
        for (int i = 0; i < m_StatModifiers.Count; i++) _Text = m_StatModifiers[i].FormatStat(_Text, _Level);
        if (m_FeatureEnablers is not null)
            for (int i = 0; i < m_FeatureEnablers.Count; i++) _Text = m_FeatureEnablers[i].FormatStat(_Text, _PickCount, _Level);
        return _Text;
    }

    public override string GetDeckDesc() => Format(base.GetDeckDesc(), 0, GetLevel());
    public override string GetUpgradeDesc(int _LevelIndex) => Format(base.GetUpgradeDesc(_LevelIndex), 0, _LevelIndex);

    // The pick texts at one card level, worked out together the first time a pick shows the card at that level: a
    // text changes with the picks only up to the first pick and the last value of the features, so a card has few,
    // and a later pick that shows it again makes none.
    string[]? m_PickTexts;
    int m_PickTextsLevel = -1;

    public override void PreparePickTexts(List<string> _Texts) => _Texts.AddRange(PickTexts(GetLevel()));

    public override string GetDesc()
    {
        var texts = PickTexts(GetLevel());
        return texts[Math.Clamp(GetRunPickCount(), 0, texts.Length - 1)];
    }

    string[] PickTexts(int level)
    {
        if (m_PickTexts is null || m_PickTextsLevel != level)
        {
            int distinct = 2;
            if (m_FeatureEnablers is not null)
                for (int i = 0; i < m_FeatureEnablers.Count; i++)
                    for (int p = 0; p < m_FeatureEnablers[i].m_Parameters.Count; p++)
                        distinct = Math.Max(distinct, m_FeatureEnablers[i].m_Parameters[p].m_Values.Count);
            var texts = new string[distinct];
            var threshold = GetThreshold(level);
            for (int picks = 0; picks < distinct; picks++)
                texts[picks] = Format(picks > 0 ? threshold?.m_NextPickDesc ?? m_NextPickDesc : threshold?.m_FirstPickDesc ?? m_FirstPickDesc, picks, level);
            m_PickTexts = texts;
            m_PickTextsLevel = level;
        }
        return m_PickTexts;
    }
}

/// <summary>A card whose "Armor" modifier gives the base armour in units of its "BaseLife".</summary>
public class CardData_Armor : CardData_Basic
{
    protected override void SelectStat(CardStatModifier _Modifier, int _Level)
    {
        if (_Modifier.m_StatKey != Constants.c_StatArmor)
        {
            _Modifier.Apply(_Level);
            return;
        }
        var mode = GameManager.Instance.m_GameMode;
        if (mode is null || !mode.HasMainBase() || mode.GetMainBase() is not { } mainBase) return;
        mainBase.ApplyStatModifier(Constants.c_StatArmor, mainBase.GetStat(Constants.c_StatBaseLife) * _Modifier.GetValue(_Level), ModifierType.OFFSET);
    }
}

/// <summary>The poison-pool card, which also tints the effect camera.</summary>
public class CardData_PoisonSplatWithSlow : CardData_Basic
{
    public Color m_PoisonColor = Color.White;
    [Names(NameKind.Texture)] public string m_PoisonTex = "";
    [ValueRange(0.01, 100)] public System.Numerics.Vector2 m_PoisonTiling = System.Numerics.Vector2.One;

    /// <summary>Raised after the card's modifiers are applied, with the poison look; the effect camera listens.</summary>
    public static event Action<Color, string, System.Numerics.Vector2>? onPoisonAspect;

    public override void Select()
    {
        base.Select();
        foreach (var listener in Objects.Listeners<IPoisonAspect>()) listener.OnPoisonAspect(m_PoisonColor, m_PoisonTex, m_PoisonTiling);
        onPoisonAspect?.Invoke(m_PoisonColor, m_PoisonTex, m_PoisonTiling);
    }
}

/// <summary>A card that pays in-level coins worth a multiple of the current reroll price.</summary>
public class CardData_EarnCoins : CardData
{
    [ValueRange(0, ContentLimits.c_Factor)] public float m_CoinMult = 1f;
    /// <summary>One offset per threshold.</summary>
    [ValueRange(-ContentLimits.c_Factor, ContentLimits.c_Factor)] public List<float> m_MultOffsets = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmptyList("MultOffsets", m_MultOffsets, "needs one offset per threshold");
        CheckTextsFilled(_Check);
    }

    protected override string Filled(string _Text, TextUse _Use) => _Use switch
    {
        TextUse.Pick => _Text.Replace("{CoinCount}", "0", StringComparison.Ordinal),
        TextUse.Upgrade => _Text.Replace("{CoinMult}", "x1", StringComparison.Ordinal),
        _ => _Text,
    };

    public float GetMult(int _Level)
    {
        if (_Level + 1 < Constants.c_CardStepLevelCount || m_MultOffsets.Count == 0) return m_CoinMult;
        return m_CoinMult + m_MultOffsets[Math.Min((_Level + 1) / Constants.c_CardStepLevelCount - 1, m_MultOffsets.Count - 1)];
    }

    int GetCoinAmount() => (int)MathF.Round(ChoiceManager.Instance.GetRerollPrice() * GetMult(GetLevel()));

    public override void Select()
        => CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, GetCoinAmount(), true, true, System.Numerics.Vector3.Zero);

    // The last pick text and what it was made of: the coins paid change with the rerolls, and a pick shows the same
    // text again without making it again.
    string? m_DescText, m_DescBase;
    int m_DescCoins;

    // Its pick texts change with the reroll price: none is made ahead.
    public override void PreparePickTexts(List<string> _Texts) { }

    public override string GetDesc()
    {
        string text = base.GetDesc();
        int coins = GetCoinAmount();
        if (m_DescText is null || !ReferenceEquals(m_DescBase, text) || m_DescCoins != coins)
        {
            m_DescText = text.Replace("{CoinCount}", coins.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            m_DescBase = text;
            m_DescCoins = coins;
        }
        return m_DescText;
    }

    public override string GetUpgradeDesc(int _LevelIndex)
        => base.GetUpgradeDesc(_LevelIndex).Replace("{CoinMult}", "x" + GameSystem.GetFormatedValue(GetMult(_LevelIndex)), StringComparison.Ordinal);
}

/// <summary>Hears <see cref="CardData_PoisonSplatWithSlow.onPoisonAspect"/>: the poison look a card gave.</summary>
public interface IPoisonAspect { void OnPoisonAspect(Color _Color, string _Texture, System.Numerics.Vector2 _Tiling); }
