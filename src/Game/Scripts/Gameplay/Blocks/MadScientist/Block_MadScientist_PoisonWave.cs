using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The Mad Scientist's toxic beacon: each firing sends a poison wave out from the main base.</summary>
public sealed class Block_MadScientist_PoisonWave : Block
{
    [StatKey] public const string c_StatPoisonWaveRadius = "PoisonWaveRadius";
    [StatKey] public const string c_StatPoisonWaveDuration = "PoisonWaveDuration";

    public string m_DamagerPrefab = CombatDamager_PoisonWave.c_Template;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var go = Pools.Spawn(m_DamagerPrefab, Vector3.Zero);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CombatDamager_PoisonWave>()?.Play(_Ally, this);
    }
}
