/*
 * Firing takes one ring from the pool at the block's position, resets its rotation and hands it
 * the ally and this block through Play; PrepareFiring readies that single ring beforehand.
 */
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Tolls: one frightening ring (<see cref="CombatDamager_AOESpectral"/>) grows round the block.</summary>
public sealed class Block_Necromancer_SpectralBell : Block
{
    [StatKey] public const string c_StatRadius = "Radius";
    [StatKey] public const string c_StatFearDuration = "FearDuration";

    public string m_DamagerPrefab = NecromancerEffects.c_SpectralRing;

    /// <summary>Its ring is made ahead too.</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        CombatDamager.PrepareUpTo(m_DamagerPrefab, 1);
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var go = Pools.Spawn(m_DamagerPrefab, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        // Looked up as CombatDamager_AllyBlock, so m_DamagerPrefab may name any template carrying
        // such a component.
        go.GetComponent<CombatDamager_AllyBlock>()?.Play(_Ally, this, null);
    }
}
