using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>A block of the run: its kind, merge level and own stat tables, copied from its kind when created.</summary>
public class Block : Behaviour, IStatModifier
{
    public BlockData? m_Data;
    public int m_MergeLevel;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    public BlockData? GetData() => m_Data;
    public string GetBlockKey() => m_Data?.m_Key ?? "";
    public int GetMergeLevel() => m_MergeLevel;
    public virtual void SetMergeLevel(int _Level) => m_MergeLevel = _Level;

    protected override void OnUpdate() => GameSystem.RefreshTempStatModifiers(ref m_TempStats);

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier) => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
