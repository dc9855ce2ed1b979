using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Mage's area shot: each firing sends a ring growing from the main base that hits each enemy it reaches once
/// (burning it with "WaveWithBurn"), then grows the hero's wave radius for the next ring of the wave.
/// </summary>
public sealed class Block_Mage_AOEShot : Block
{
    [StatKey] public const string c_StatRadius = "Radius";
    [FeatureKey(2)] public const string c_FeatureWaveWithBurn = "WaveWithBurn";

    public string m_DamagerPrefab = CombatDamager_AOEShot.c_Template;
    /// <summary>The icon shown while the block has "WaveWithBurn", whatever its merge level.</summary>
    public string m_WaveWithBurnIcon = MageBlockTemplates.c_BurnIcon;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var go = Pools.Spawn(m_DamagerPrefab, Vector3.Zero);
        if (go is not null)
        {
            go.transform.rotation = 0f;
            go.GetComponent<CombatDamager_AOEShot>()?.Play(_Ally, this, null);
        }
        (_Ally as Ally_Mage)?.OnWaveFired();
    }

    public override string? GetIcon(int _MergeLevel)
        => HasFeature(c_FeatureWaveWithBurn) ? m_WaveWithBurnIcon : base.GetIcon(_MergeLevel);

    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        if (_Key == c_FeatureWaveWithBurn && m_Icon is not null && m_Icon.exists) m_Icon.spriteName = GetIcon(m_MergeLevel);
    }
}
