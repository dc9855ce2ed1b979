namespace Wendhold.Game;

public enum BlockType
{
    DEFENSIVE = 0,
    OFFENSIVE = 1,
    SUPPORT = 2,
}

/// <summary>
/// A block kind. Besides its authored data it is a stat holder for the run: modifiers aimed at the kind
/// change its run-time stats and features, which every block of the kind copies when it is created.
/// </summary>
[ContentKind("blocks")]
public class BlockData : ContentDefinition, IStatModifier
{
    public sealed class BlockStat
    {
        [Names(NameKind.StatKey)] public string m_Key = "";
        [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] [ContentRequired] public float m_Value;
        public bool m_HasMergeFactor;
        /// <summary>Multiplies the block's stat at each merge.</summary>
        [ValueRange(0, ContentLimits.c_Factor)] public float m_MergeFactor = 1f;
    }

    public sealed class DescParam
    {
        /// <summary>Placeholder name and stat key.</summary>
        [Names(NameKind.StatKey)] public string m_Key = "";
        /// <summary>Reads the value from the hero instead of the block.</summary>
        public bool m_OnAlly;
        /// <summary>When set, a second stat of the block that multiplies the value.</summary>
        [Names(NameKind.StatKey)] public string m_FactorKey = "";
        public bool m_IsMultiplier;
        public StatFormat m_StatFormat = new();

        public string GetFormatedValue(float _Value)
            => GameSystem.GetFormatedStatValue(_Value, m_StatFormat.m_ToPercent, m_IsMultiplier, m_StatFormat.m_DisplaySign);

        /// <summary>"{" + the key + "}", as the texts write the value's place; written once.</summary>
        public string placeholder => m_Placeholder is { } known && m_PlaceholderKey == m_Key ? known : MakePlaceholder();

        string? m_Placeholder, m_PlaceholderKey;

        string MakePlaceholder()
        {
            m_PlaceholderKey = m_Key;
            return m_Placeholder = "{" + m_Key + "}";
        }
    }

    public BlockType m_Type;
    public string m_DisplayName = "";
    public bool m_IsMandatory;
    public bool m_RVAble;
    [ValueRange(0, 100)] public int m_RVAbleMinLevel;
    public bool m_HasWaveFilter;
    [ValueRange(-1, LevelData.c_MaxWaveCount - 1)] public int m_MinWaveIndex = -1;
    [ValueRange(-1, LevelData.c_MaxWaveCount - 1)] public int m_MaxWaveIndex = -1;
    public bool m_NeedMainBase;
    [Names(NameKind.GameMode)] public List<string> m_BannedGameModes = new();
    [Names(NameKind.Template)] public string m_BlockPrefab = "";
    [ValueRange(1, ContentLimits.c_Amount)] public int m_ILCPrice;
    [Names(NameKind.Picture)] public List<string>? m_Icons;
    public string m_DeckDesc = "";
    public List<DescParam> m_DeckParams = new();
    public string m_ShortDesc = "";
    public List<DescParam> m_ShortParams = new();
    public string m_Desc = "";
    public List<DescParam> m_DescParams = new();
    public List<BlockStat> m_Stats = new();

    /// <summary>Run-time stats of the kind for the current run.</summary>
    [ContentIgnore] public Dictionary<string, float>? m_RTStats;
    /// <summary>Run-time features of the kind.</summary>
    [ContentIgnore] public Dictionary<string, float[]>? m_Features;

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("BlockPrefab", m_BlockPrefab);
        _Check.AtLeast("ILCPrice", m_ILCPrice, 1);
        _Check.AtLeast("RVAbleMinLevel", m_RVAbleMinLevel, 0);
        _Check.InRange("MinWaveIndex", m_MinWaveIndex, -1, LevelData.c_MaxWaveCount - 1);
        _Check.InRange("MaxWaveIndex", m_MaxWaveIndex, -1, LevelData.c_MaxWaveCount - 1);
        _Check.NotEmptyList("Icons", m_Icons, "needs at least one icon (one per merge level)");
        for (int i = 0; i < m_Icons!.Count; i++) _Check.NotEmpty(ContentCheck.At("Icons", i), m_Icons[i]);
        _Check.NoNulls("Stats", m_Stats);
        bool trigger = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < m_Stats.Count; i++)
        {
            var st = m_Stats[i];
            string at = ContentCheck.At("Stats", i);
            _Check.NotEmpty(at + ".Key", st.m_Key);
            if (!seen.Add(st.m_Key)) throw _Check.Fail(at + ".Key", "stat '" + st.m_Key + "' is listed twice");
            if (st.m_HasMergeFactor) _Check.AtLeast(at + ".MergeFactor", st.m_MergeFactor, 0f);
            if (st.m_Key != Constants.c_StatTriggerCount) continue;
            trigger = true;
            _Check.AtLeast(at + ".Value", st.m_Value, 1f);
        }
        if (!trigger) throw _Check.Fail("Stats", "needs a \"TriggerCount\" stat");
        CheckParams(_Check, "DeckParams", m_DeckParams);
        CheckParams(_Check, "ShortParams", m_ShortParams);
        CheckParams(_Check, "DescParams", m_DescParams);
    }

    static void CheckParams(ContentCheck _Check, string _Field, List<DescParam> _Params)
    {
        _Check.NoNulls(_Field, _Params);
        for (int i = 0; i < _Params.Count; i++) _Check.NotEmpty(ContentCheck.At(_Field, i) + ".Key", _Params[i].m_Key);
    }

    /// <summary>Clears the run-time tables and writes every authored stat into them.</summary>
    public void Init()
    {
        m_RTStats?.Clear();
        m_Features?.Clear();
        for (int i = 0; i < m_Stats.Count; i++)
            GameSystem.ApplyStatModifier(ref m_RTStats, m_Stats[i].m_Key, m_Stats[i].m_Value, ModifierType.OVERRIDE);
    }

    public bool IsElligible()
    {
        var mode = GameManager.Instance.m_GameMode;
        if (m_NeedMainBase && (mode is null || !mode.HasMainBase())) return false;
        if (mode is not null && m_BannedGameModes.Contains(mode.GetKey())) return false;
        if (!m_HasWaveFilter) return true;
        int wave = EnemyManager.Instance.GetWaveIndex();
        return (m_MinWaveIndex == -1 || wave >= m_MinWaveIndex) && (m_MaxWaveIndex == -1 || wave <= m_MaxWaveIndex);
    }

    /// <summary>The board price at a merge level: the base price times the board's multiplier, doubled per merge level.</summary>
    public int GetILCPrice(int _MergeLevel)
    {
        float mult = ChoiceManager.Instance.GetStat("BlockPriceMult");
        int a = (int)MathF.Round(m_ILCPrice * mult);
        return (int)MathF.Round(MathF.Pow(2f, _MergeLevel) * a);
    }

    public float GetStatValue(string _Key)
    {
        for (int i = 0; i < m_Stats.Count; i++) if (m_Stats[i].m_Key == _Key) return m_Stats[i].m_Value;
        return 0f;
    }

    public string? GetIcon(int _MergeLevel)
    {
        if (m_Icons is null || m_Icons.Count == 0) return null;
        return m_Icons[Math.Clamp(_MergeLevel, 0, m_Icons.Count - 1)];
    }

    /// <summary>The short in-level text of a live block.</summary>
    public string GetShortDesc(IStatModifier _Block) => GetLiveDesc(_Block, m_ShortDesc, m_ShortParams, false);

    /// <summary>
    /// Writes ahead the short texts the board shows of this kind's offers as a level starts, up to a merge level: a
    /// new offer's stats are the kind's run-time ones, merged once per merge level, by the rules a new block and a
    /// merge follow. A text already kept (an earlier level's) is found and nothing is written.
    /// </summary>
    public void PrepareShortDescs(int _MaxMergeLevel)
    {
        if (m_ShortParams.Count == 0) return;
        var offer = s_OfferStats;
        offer.Load(this);
        for (int level = 0; level <= _MaxMergeLevel; level++)
        {
            if (level > 0) GameSystem.ApplyMergeFactors(this, offer);
            GetShortDesc(offer);
        }
    }

    static readonly OfferStats s_OfferStats = new();

    /// <summary>The permanent stats of an offer not yet made, for its texts: a copy of the kind's, merged as a block merges.</summary>
    sealed class OfferStats : IStatModifier
    {
        Dictionary<string, float>? m_Stats = new(16, StringComparer.Ordinal);

        public void Load(BlockData _Kind)
        {
            m_Stats!.Clear();
            GameSystem.ApplyBlockStatValues(_Kind, this);
        }

        public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
        public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
        public void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
        public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
        public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
        public bool HasFeature(string _Key) => false;
        public float[]? GetFeature(string _Key) => null;
        public void EnableFeature(string _Key, float[] _Params) { }
        public void DisableFeature(string _Key) { }
    }

    /// <summary>The full text of a live block, values in the highlight colour.</summary>
    public string GetDesc(IStatModifier _Block) => GetLiveDesc(_Block, m_Desc, m_DescParams, true);

    public string GetDeckDesc(AllyData? _Hero) => GetMenuDesc(_Hero, m_DeckDesc, m_DeckParams);

    public string GetPerkDesc(AllyData? _Hero) => GetMenuDesc(_Hero, m_Desc, m_DescParams);

    /// <summary>
    /// A live text as its values wrote it: offers and their tips show the same few texts again and again (a kind's
    /// values change with its merge level and the cards taken), so each is written once and found again by its values.
    /// </summary>
    sealed class LiveText
    {
        public readonly float[] m_Values;
        public string m_Text = "";
        public LiveText(int _Count) => m_Values = new float[_Count];
    }

    // The texts written so far, short and full apart, the newest first; and the values being looked up.
    List<LiveText>? m_ShortTexts, m_FullTexts;
    float[]? m_Looking;
    const int c_KeptTexts = 16;

    string GetLiveDesc(IStatModifier _Block, string _Text, List<DescParam> _Params, bool _Colored)
    {
        if (_Params.Count == 0) return _Text;
        var hero = AllyManager.Instance.m_Ally;
        if (m_Looking is null || m_Looking.Length < _Params.Count) m_Looking = new float[Math.Max(_Params.Count, Math.Max(m_ShortParams.Count, m_DescParams.Count))];
        var values = m_Looking;
        for (int i = 0; i < _Params.Count; i++)
        {
            var p = _Params[i];
            float value = p.m_OnAlly ? hero?.GetStat(p.m_Key) ?? 0f : _Block.GetStat(p.m_Key);
            if (!string.IsNullOrEmpty(p.m_FactorKey)) value *= _Block.GetStat(p.m_FactorKey);
            values[i] = value;
        }
        var kept = _Colored ? (m_FullTexts ??= new List<LiveText>()) : (m_ShortTexts ??= new List<LiveText>());
        for (int k = 0; k < kept.Count; k++)
        {
            var t = kept[k];
            bool same = true;
            // Compared bit for bit: a value that prints the same but differs is written again.
            for (int i = 0; i < _Params.Count && same; i++) same = BitConverter.SingleToInt32Bits(t.m_Values[i]) == BitConverter.SingleToInt32Bits(values[i]);
            if (same) return t.m_Text;
        }
        for (int i = 0; i < _Params.Count; i++)
        {
            var p = _Params[i];
            string placeholder = p.placeholder;
            if (!_Text.Contains(placeholder, StringComparison.Ordinal)) continue;
            string shown = p.GetFormatedValue(values[i]);
            if (_Colored) shown = GameSystem.GetColorizedText(shown, GameManager.Instance.m_DeniedColor);
            _Text = _Text.Replace(placeholder, shown, StringComparison.Ordinal);
        }
        LiveText entry;
        if (kept.Count < c_KeptTexts) entry = new LiveText(_Params.Count);
        else
        {
            entry = kept[^1];
            kept.RemoveAt(kept.Count - 1);
        }
        Array.Copy(values, entry.m_Values, _Params.Count);
        entry.m_Text = _Text;
        kept.Insert(0, entry);
        return _Text;
    }

    public string GetMenuDesc(AllyData? _Hero, string _Text, List<DescParam> _Params)
    {
        for (int i = 0; i < _Params.Count; i++)
        {
            var p = _Params[i];
            string placeholder = p.placeholder;
            if (!_Text.Contains(placeholder, StringComparison.Ordinal)) continue;
            float value = p.m_OnAlly ? _Hero?.GetStatValue(p.m_Key) ?? 0f : GetStatValue(p.m_Key);
            if (!string.IsNullOrEmpty(p.m_FactorKey)) value *= GetStatValue(p.m_FactorKey);
            _Text = _Text.Replace(placeholder, p.GetFormatedValue(value), StringComparison.Ordinal);
        }
        return _Text;
    }

    // The kind's stat table: no temporary modifiers.
    public bool HasStat(string _Key) => GameSystem.HasStat(m_RTStats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_RTStats, _Key);
    public void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_RTStats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
