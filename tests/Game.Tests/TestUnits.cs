using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>A hero with only the base behaviour.</summary>
public sealed class PlainHero : Ally { }

/// <summary>A stat holder with the life rules the enemies and the main base share: it stands in for a level's base.</summary>
public sealed class BaseHolder : IStatModifier
{
    Dictionary<string, float>? m_Stats;
    Dictionary<string, float[]>? m_Features;
    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
    public void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyLifeStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
