namespace Wendhold.Game;

/// <summary>Lists of a card modifier's holders, lent while it applies (a modifier that applies another gets a list of its own).</summary>
internal static class ModifierTargets
{
    static readonly Stack<List<IStatModifier>> s_Free = new(8);

    public static List<IStatModifier> Take(ModifierTarget _Target, string _BlockKey)
    {
        var list = s_Free.Count > 0 ? s_Free.Pop() : new List<IStatModifier>();
        GameSystem.GetModifierTargets(_Target, _BlockKey, list);
        return list;
    }

    public static void Give(List<IStatModifier> _List)
    {
        _List.Clear();
        s_Free.Push(_List);
    }
}

/// <summary>The "{Key}" placeholders of the texts that modifiers fill.</summary>
internal static class Placeholders
{
    /// <summary>Whether the text holds "{" + key + "}", found without making it (most texts do not hold most keys).</summary>
    public static bool Holds(string _Text, string _Key)
    {
        for (int at = _Text.IndexOf('{'); at >= 0; at = _Text.IndexOf('{', at + 1))
        {
            int end = at + 1 + _Key.Length;
            if (end < _Text.Length && _Text[end] == '}' && _Text.AsSpan(at + 1, _Key.Length).SequenceEqual(_Key)) return true;
        }
        return false;
    }
}

/// <summary>A card's permanent change of one stat on its target holders.</summary>
public sealed class CardStatModifier
{
    [Names(NameKind.StatKey)] public string m_StatKey = "";
    public ModifierTarget m_Target;
    [KeyOf(typeof(BlockData))] public string m_TargetBlockKey = "";
    public ModifierType m_ModifierType;
    [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public float m_Value;
    /// <summary>Total offsets by ten card levels, from level index 9 on; may be absent.</summary>
    [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public List<float>? m_ValueOffsets;
    public StatFormat m_Format = new();

    public float GetValue(int _Level) => m_Value + CardLevelOffset(m_ValueOffsets, _Level);

    public void Apply(int _Level)
    {
        var targets = ModifierTargets.Take(m_Target, m_TargetBlockKey);
        float value = GetValue(_Level);
        try
        {
            for (int i = 0; i < targets.Count; i++) targets[i].ApplyStatModifier(m_StatKey, value, m_ModifierType);
        }
        finally { ModifierTargets.Give(targets); }
    }

    public string FormatStat(string _Str, int _Level)
    {
        if (!Placeholders.Holds(_Str, m_StatKey)) return _Str;
        return _Str.Replace("{" + m_StatKey + "}", GameSystem.GetFormatedStatValue(GetValue(_Level), m_Format.m_ToPercent,
            m_ModifierType == ModifierType.MULTIPLIER, m_Format.m_DisplaySign), StringComparison.Ordinal);
    }

    /// <summary>The offset of a card level index: none below index 9, then one entry per ten levels, the last repeating.</summary>
    internal static float CardLevelOffset(List<float>? _Offsets, int _Level)
    {
        if (_Offsets is null || _Offsets.Count == 0 || _Level + 1 < Constants.c_CardStepLevelCount) return 0f;
        int index = Math.Min((_Level + 1) / Constants.c_CardStepLevelCount - 1, _Offsets.Count - 1);
        return _Offsets[index];
    }
}

/// <summary>A card's feature with parameters that may grow with each pick and card level.</summary>
public sealed class CardFeatureEnabler
{
    public sealed class FeatureParameter
    {
        public string m_ParameterKey = "";
        /// <summary>One value per pick; the last repeats for later picks.</summary>
        [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public List<float> m_Values = new();
        [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public List<float>? m_ValueOffsets;
        public StatFormat m_Format = new();
        public bool m_IsMultiplier;
    }

    [Names(NameKind.FeatureKey, Parameters = nameof(m_Parameters))] public string m_FeatureKey = "";
    public ModifierTarget m_Target;
    [KeyOf(typeof(BlockData))] public string m_TargetBlockKey = "";
    public List<FeatureParameter> m_Parameters = new();

    public float GetParamValue(int _Index, int _PickCount, int _Level)
    {
        var p = m_Parameters[_Index];
        if (p.m_Values.Count == 0) return CardStatModifier.CardLevelOffset(p.m_ValueOffsets, _Level);
        int pick = Math.Clamp(_PickCount, 0, p.m_Values.Count - 1);
        return p.m_Values[pick] + CardStatModifier.CardLevelOffset(p.m_ValueOffsets, _Level);
    }

    public void Apply(int _PickCount, int _Level)
    {
        var array = Parameters(_PickCount - 1, _Level);
        var targets = ModifierTargets.Take(m_Target, m_TargetBlockKey);
        try
        {
            for (int i = 0; i < targets.Count; i++) targets[i].EnableFeature(m_FeatureKey, array);
        }
        finally { ModifierTargets.Give(targets); }
    }

    // The feature's parameters for each pick at one card level, made once: the holders keep them and never write
    // into them, so a later pick hands the same values over without making them again.
    float[]?[] m_ParameterSets = Array.Empty<float[]?>();
    int m_ParameterSetsLevel = -1;

    /// <summary>The parameters the feature gets at a pick (0 for the first) and a card level.</summary>
    float[] Parameters(int _Pick, int _Level)
    {
        // Past the last value of every parameter the values repeat.
        int distinct = 1;
        for (int i = 0; i < m_Parameters.Count; i++) distinct = Math.Max(distinct, m_Parameters[i].m_Values.Count);
        if (m_ParameterSetsLevel != _Level || m_ParameterSets.Length != distinct)
        {
            m_ParameterSets = new float[]?[distinct];
            m_ParameterSetsLevel = _Level;
        }
        int at = Math.Clamp(_Pick, 0, distinct - 1);
        var set = m_ParameterSets[at];
        if (set is null)
        {
            set = new float[m_Parameters.Count];
            for (int i = 0; i < set.Length; i++) set[i] = GetParamValue(i, at, _Level);
            m_ParameterSets[at] = set;
        }
        return set;
    }

    public string FormatStat(string _Str, int _PickCount, int _Level)
    {
        for (int i = 0; i < m_Parameters.Count; i++)
        {
            var p = m_Parameters[i];
            if (!Placeholders.Holds(_Str, p.m_ParameterKey)) continue;
            _Str = _Str.Replace("{" + p.m_ParameterKey + "}", GameSystem.GetFormatedStatValue(GetParamValue(i, _PickCount, _Level),
                p.m_Format.m_ToPercent, p.m_IsMultiplier, p.m_Format.m_DisplaySign), StringComparison.Ordinal);
        }
        return _Str;
    }
}

/// <summary>A permanent change of one stat by a fixed value: the shape shared by gear and perk modifiers.</summary>
public abstract class FixedStatModifier
{
    [Names(NameKind.StatKey)] public string m_StatKey = "";
    public ModifierType m_ModifierType;
    [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public float m_Value;
    public StatFormat m_Format = new();

    public void Apply(IStatModifier _StatModifier) => _StatModifier.ApplyStatModifier(m_StatKey, m_Value, m_ModifierType);

    /// <summary>The same change with another value (rarity and set scaling).</summary>
    public void Apply(IStatModifier _StatModifier, float _Value) => _StatModifier.ApplyStatModifier(m_StatKey, _Value, m_ModifierType);

    public string FormatStat(string _Str) => FormatStat(_Str, m_Value);

    /// <summary>A text with the placeholders of every modifier of a list filled (the text as it is without a list).</summary>
    public static string FormatAll<T>(string _Str, List<T>? _Modifiers) where T : FixedStatModifier
    {
        if (_Modifiers is null) return _Str;
        for (int i = 0; i < _Modifiers.Count; i++) _Str = _Modifiers[i].FormatStat(_Str);
        return _Str;
    }

    public string FormatStat(string _Str, float _Value)
    {
        return Placeholders.Holds(_Str, m_StatKey)
            ? _Str.Replace("{" + m_StatKey + "}", FormatStat(_Value, false), StringComparison.Ordinal) : _Str;
    }

    public string FormatStat(float _Value, bool _IsDiff)
        => GameSystem.GetFormatedStatValue(_Value, m_Format.m_ToPercent, !_IsDiff && m_ModifierType == ModifierType.MULTIPLIER, m_Format.m_DisplaySign);
}

/// <summary>A feature with fixed parameters: the shape shared by gear and perk feature enablers.</summary>
public abstract class FixedFeatureEnabler
{
    public sealed class FeatureParameter
    {
        public string m_ParameterKey = "";
        [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] public float m_Value;
        public bool m_IsMultiplier;
        public StatFormat m_Format = new();
    }

    [Names(NameKind.FeatureKey, Parameters = nameof(m_Parameters))] public string m_FeatureKey = "";
    public List<FeatureParameter> m_Parameters = new();

    public void Apply(IStatModifier _StatModifier)
    {
        var array = new float[m_Parameters.Count];
        for (int i = 0; i < array.Length; i++) array[i] = m_Parameters[i].m_Value;
        Apply(_StatModifier, array);
    }

    public void Apply(IStatModifier _StatModifier, float[] _Params) => _StatModifier.EnableFeature(m_FeatureKey, _Params);

    public string FormatStat(string _Str)
    {
        for (int i = 0; i < m_Parameters.Count; i++) _Str = FormatStat(i, _Str);
        return _Str;
    }

    /// <summary>A text with the placeholders of every enabler of a list filled.</summary>
    public static string FormatAll<T>(string _Str, List<T> _Enablers) where T : FixedFeatureEnabler
    {
        for (int i = 0; i < _Enablers.Count; i++) _Str = _Enablers[i].FormatStat(_Str);
        return _Str;
    }

    public string FormatStat(int _ParamIndex, string _Str) => FormatStat(_ParamIndex, _Str, m_Parameters[_ParamIndex].m_Value);

    public string FormatStat(int _ParamIndex, string _Str, float _Value)
    {
        var p = m_Parameters[_ParamIndex];
        return Placeholders.Holds(_Str, p.m_ParameterKey)
            ? _Str.Replace("{" + p.m_ParameterKey + "}", GameSystem.GetFormatedStatValue(_Value, p.m_Format.m_ToPercent, p.m_IsMultiplier, p.m_Format.m_DisplaySign), StringComparison.Ordinal)
            : _Str;
    }
}

/// <summary>A gear item's permanent change of one stat.</summary>
public sealed class GearStatModifier : FixedStatModifier { }

/// <summary>A gear item's feature with fixed parameters.</summary>
public sealed class GearFeatureEnabler : FixedFeatureEnabler { }

/// <summary>A perk's permanent change of one stat.</summary>
public sealed class PerkStatModifier : FixedStatModifier { }

/// <summary>A perk's feature with fixed parameters.</summary>
public sealed class PerkFeatureEnabler : FixedFeatureEnabler { }
