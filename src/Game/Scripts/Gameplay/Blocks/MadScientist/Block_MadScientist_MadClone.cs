using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's cloning vat: each firing brings out round("MadCloneCount") clones of the hero around the
/// block; the i-th runs to the i-th nearest enemy (the others wait for the nearest) and bursts into a poison pool
/// next to it. With the hero's "MadCloneBoost" the clones are the boosted kind, their pool's damage and their speed
/// multiplied.
/// </summary>
public sealed class Block_MadScientist_MadClone : Block
{
    [StatKey] public const string c_StatMadCloneCount = "MadCloneCount";
    [StatKey] public const string c_StatMadCloneRange = "MadCloneRange";
    [StatKey] public const string c_StatMadCloneSpeed = "MadCloneSpeed";
    [StatKey] public const string c_StatMadCloneRadius = Ally_MadScientist.c_StatMadCloneRadius;
    [StatKey] public const string c_StatMadCloneDuration = Ally_MadScientist.c_StatMadCloneDuration;
    [StatKey] public const string c_StatMadClonePoisonDamageFactor = "MadClonePoisonDamageFactor";
    [StatKey] public const string c_StatMadClonePoisonDuration = Ally_MadScientist.c_StatMadClonePoisonDuration;

    public string m_MadClonePrefab = Ally_Pet_MadClone.c_Template;
    public string m_BoostedMadClonePrefab = Ally_Pet_MadClone.c_BoostedTemplate;
    /// <summary>How far from the block the clones appear.</summary>
    public float m_SpawnDistance = 0.9f;

    readonly List<Enemy> m_Enemies = new();

    /// <summary>Back as a new one: it holds no enemy.</summary>
    public override void StartOver()
    {
        base.StartOver();
        m_Enemies.Clear();
    }

    /// <summary>Its clones are made ahead too, with the poison pools they leave and the looks of their end.</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        Pools.PrepareUpTo(m_MadClonePrefab, c_ClonesAhead);
        if (Pools.PeekUnborn<Ally_Pet_MadClone>(m_MadClonePrefab) is not { } clone) return;
        // A clone's pool stays on after the clone is gone, among the pools of the next clones.
        Pools.PrepareUpTo(clone.m_PoisonSplatPrefab, 2 * c_ClonesAhead);
        Pools.PrepareUpTo(clone.m_DieFX, c_ClonesAhead);
    }

    /// <summary>Clones of the block made ahead: a firing or two's worth.</summary>
    const int c_ClonesAhead = 4;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        int n = (int)MathF.Round(GetStat(c_StatMadCloneCount));
        if (n <= 0) return;
        EnemyManager.Instance.GetDistanceOrderedEnemies(transform.position, m_Enemies);
        string template = m_MadClonePrefab;
        float damageMult = 1f, speedMult = 1f;
        if (_Ally.HasFeature(Ally_MadScientist.c_FeatureMadCloneBoost) && _Ally.GetFeature(Ally_MadScientist.c_FeatureMadCloneBoost) is { Length: >= 2 } boost)
        {
            template = m_BoostedMadClonePrefab;
            damageMult = boost[0];
            speedMult = boost[1];
        }
        for (int i = 0; i < n; i++)
        {
            float a = Rand.Range(0f, 360f) * (MathF.PI / 180f);
            var at = transform.position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * m_SpawnDistance;
            var go = Pools.Spawn(template, new Vector3(at.X, at.Y, 0f));
            var clone = go?.GetComponent<Ally_Pet_MadClone>();
            if (clone is null) break;
            go!.transform.rotation = 0f;
            clone.ApplyStatModifier(Constants.c_StatRange, GetStat(c_StatMadCloneRange), ModifierType.OVERRIDE);
            clone.ApplyStatModifier(Constants.c_StatSpeed, speedMult * GetStat(c_StatMadCloneSpeed), ModifierType.OVERRIDE);
            clone.ApplyStatModifier(c_StatMadCloneRadius, GetStat(c_StatMadCloneRadius), ModifierType.OVERRIDE);
            clone.ApplyStatModifier(c_StatMadCloneDuration, GetStat(c_StatMadCloneDuration), ModifierType.OVERRIDE);
            clone.ApplyStatModifier(Constants.c_StatDamage, damageMult * _Ally.GetStat(Constants.c_StatDamage) * GetStat(c_StatMadClonePoisonDamageFactor), ModifierType.OVERRIDE);
            clone.ApplyStatModifier(c_StatMadClonePoisonDuration, GetStat(c_StatMadClonePoisonDuration), ModifierType.OVERRIDE);
            if (_Ally.HasFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow) && _Ally.GetFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow) is { } slow)
                clone.EnableFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow, slow);
            clone.Play();
            if (i < m_Enemies.Count) clone.SetTarget(m_Enemies[i]);
        }
        m_Enemies.Clear();
    }
}
