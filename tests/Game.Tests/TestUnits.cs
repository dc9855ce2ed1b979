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

/// <summary>A plain main base for tests: no life bar, made in the current scene.</summary>
public static class TestBases
{
    public static MainBase Create(float _Life, float _Total, bool _Play = false)
    {
        MainBase b = null!;
        Objects.Create("MainBase", null, go =>
        {
            b = go.AddComponent<MainBase>();
            b.m_LifeBarPrefab = "";
        });
        b.ApplyStatModifier(Constants.c_StatBaseLife, _Total, ModifierType.OVERRIDE);
        b.ApplyStatModifier(Constants.c_StatTotalLife, _Total, ModifierType.OVERRIDE);
        b.ApplyStatModifier(Constants.c_StatLife, _Life, ModifierType.OVERRIDE);
        if (_Play) b.Play();
        return b;
    }
}

/// <summary>
/// A game mode for tests: the enemies at their content's strength (level 0, no factor), no main base, and what a test
/// does not override does nothing.
/// </summary>
public abstract class TestGameMode : GameMode
{
    public override void Play() { }
    public override void PlacementPhase() { }
    public override void FightPhase() { }
    public override void EndLevel(bool _IsWon) { }
    public override bool HasMainBase() => false;
    public override MainBase? GetMainBase() => null;
    public override int GetEnemyLevelIndex() => 0;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    public override float GetEnemyMinMetaFactor() => 1f;
    public override float GetEnemyMaxMetaFactor() => 1f;
    public override int GetEnemyMetaFactorLevelRange() => 1;
    public override string GetKey() => GameMode_Classic.c_Key;
}

/// <summary>A running mode with a main base or without one.</summary>
public sealed class StatTestMode : TestGameMode
{
    public MainBase? m_Base;
    public override bool HasMainBase() => m_Base is not null;
    public override MainBase? GetMainBase() => m_Base;
    public override float GetEnemyMinMetaFactor() => 1.07f;
    public override float GetEnemyMaxMetaFactor() => 1.13f;
    public override int GetEnemyMetaFactorLevelRange() => 20;
}

/// <summary>Blocks made in code for tests.</summary>
public static class TestBlocks
{
    /// <summary>A block of a kind at a merge level, with its upgrade mark, registered with the hero's manager (not placed on a slot).</summary>
    public static T Registered<T>(AllyManager _Manager, BlockData _Kind, int _MergeLevel) where T : Block, new()
    {
        T block = null!;
        Objects.Create("Block", null, go =>
        {
            block = go.AddComponent<T>();
            block.m_UpgradeContainer = new GameObject("Upgrade", go.transform);
        });
        block.m_BlockData = _Kind;
        block.m_MergeLevel = _MergeLevel;
        _Manager.RegisterBlock(block);
        return block;
    }
}
