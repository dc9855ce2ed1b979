using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A skeleton climbs out of the tombstone and fights for "Duration" seconds with "Damage" x "DamageFactor", dropping
/// round("BoneDropCount") bone stacks when it falls; round("SpectreCount") spectres rise with it round the block.
/// </summary>
public sealed class Block_Necromancer_Tombstone : Block
{
    [StatKey] public const string c_StatDuration = "Duration";
    [StatKey] public const string c_StatBoneDropCount = "BoneDropCount";
    [StatKey] public const string c_StatSpectreCount = "SpectreCount";

    public string m_SkeletonPrefab = NecromancerEffects.c_Skeleton;

    /// <summary>Its skeleton is made ahead too.</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        Pools.PrepareUpTo(m_SkeletonPrefab, 1);
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var go = Pools.Spawn(m_SkeletonPrefab, transform.position);
        var skeleton = go?.GetComponent<Ally_Pet_NecromancerSkeleton>();
        if (skeleton is null)
        {
            if (go is not null) Pools.Despawn(go);
            return;
        }
        go!.transform.rotation = 0f;
        skeleton.Init(_Ally, GetMergeLevel());
        skeleton.ApplyStatModifier(Constants.c_StatDamage, _Ally.GetStat(Constants.c_StatDamage) * GetStat(Constants.c_StatDamageFactor), ModifierType.OVERRIDE);
        skeleton.ApplyStatModifier(c_StatDuration, GetStat(c_StatDuration), ModifierType.OVERRIDE);
        skeleton.ApplyStatModifier(c_StatBoneDropCount, GetStat(c_StatBoneDropCount), ModifierType.OVERRIDE);
        skeleton.Play();
        if (_Ally is not Ally_Necromancer necromancer) return;
        int n = (int)MathF.Round(GetStat(c_StatSpectreCount));
        for (int i = 0; i < n; i++)
        {
            float theta = Rand.Range(0f, 360f) * (MathF.PI / 180f);
            necromancer.CreateSpectre(transform.position + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * 2f)?.Play();
        }
    }
}
