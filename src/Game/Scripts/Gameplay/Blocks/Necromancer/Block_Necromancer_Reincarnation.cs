using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Sends round("ReviveCount") revive orbs (<see cref="CombatDamager_ReviveOrb"/>) to the Necromancer's bone stacks
/// nearest the block, one orb a stack; each raises a spectre there and consumes its stack unless "NoConsumeProba" says
/// otherwise. Without bone stacks (or with another hero) nothing happens.
/// </summary>
public sealed class Block_Necromancer_Reincarnation : Block
{
    [StatKey] public const string c_StatReviveCount = "ReviveCount";
    [StatKey] public const string c_StatNoConsumeProba = "NoConsumeProba";

    public string m_DamagerPrefab = NecromancerEffects.c_ReviveOrb;

    readonly List<BoneStack> m_Stacks = new();

    /// <summary>Back as a new one: it holds no bone stack.</summary>
    public override void StartOver()
    {
        base.StartOver();
        m_Stacks.Clear();
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        if (_Ally is not Ally_Necromancer necromancer) return;
        necromancer.GetDistanceOrderedBoneStacks(transform.position, m_Stacks);
        int n = (int)MathF.Round(GetStat(c_StatReviveCount));
        for (int i = 0; i < n && i < m_Stacks.Count; i++)
        {
            var go = Pools.Spawn(m_DamagerPrefab, transform.position);
            if (go is null) break;
            go.transform.rotation = 0f;
            go.GetComponent<CombatDamager_ReviveOrb>()?.Play(_Ally, this, m_Stacks[i]);
        }
        m_Stacks.Clear();
    }
}
