using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The magician's hat flies from its block to an enemy, its arrival put off while the enemy flees. On a living target
/// it sends an enemy too close to the base back out to <see cref="m_TeleportMaxDistance"/>, slows it (with the block's
/// "MagicianHatSlow"), hurts it directly (when the block has "DamageFactor") and has the Dandy throw round("CardCount")
/// cards of its current suit at it while it lives.
/// </summary>
public sealed class CombatDamager_MagicianHat : CombatDamager_AllyBlock
{
    public float m_Speed = 10f;
    /// <summary>An enemy closer than this to the world origin is sent away.</summary>
    public float m_TeleportMinDistance = 4f;
    /// <summary>Distance from the origin it is sent to.</summary>
    public float m_TeleportMaxDistance = 10f;
    public bool m_HasDamage;
    public float m_Damage;
    public bool m_HasSlow;
    public float m_SlowDuration;
    public float m_SlowFactor;
    public int m_CardCount;

    Ally? m_Hero;
    EnemyHandle m_Target;
    Vector3 m_From, m_To;
    float m_T;
    bool m_Flying;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Hero = _Hero;
        m_HasDamage = _Block is not null && _Block.HasStat(Constants.c_StatDamageFactor);
        m_Damage = m_HasDamage ? _Hero.GetStat(Constants.c_StatDamage) * (1f + _Block!.GetStat(Constants.c_StatDamageFactor)) : 0f;
        m_HasSlow = _Block is not null && _Block.HasFeature(Block_Dandy_MagicianHat.c_FeatureMagicianHatSlow)
            && _Block.GetFeature(Block_Dandy_MagicianHat.c_FeatureMagicianHatSlow) is { Length: >= 2 };
        if (m_HasSlow)
        {
            var p = _Block!.GetFeature(Block_Dandy_MagicianHat.c_FeatureMagicianHatSlow)!;
            m_SlowDuration = p[0];
            m_SlowFactor = p[1];
        }
        m_CardCount = _Block is not null ? (int)MathF.Round(_Block.GetStat(Block_Dandy_MagicianHat.c_StatCardCount)) : 0;
        m_Target = new EnemyHandle(_Target);
        m_From = _Block is not null && _Block.exists ? _Block.transform.position : transform.position;
        transform.position = m_From;
        m_To = _Target is not null && _Target.exists ? _Target.transform.position : m_From;
        m_T = 0f;
        m_Flying = true;
        Face();
    }

    public bool IsFlying() => m_Flying;


    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_T >= 1f)
        {
            m_Flying = false;
            if (m_Target.Living() is { } target) Arrive(target);
            CreateHitFX(transform.position);
            m_Target = EnemyHandle.None;
            m_Hero = null;
            DestroySelf();
            return;
        }
        if (m_Target.Living() is { } living) m_To = living.transform.position;
        // The time to arrive is measured again each frame from the launch point to where the target is now.
        float duration = m_Speed > 0f ? Vector3.Distance(m_From, m_To) / m_Speed : 0f;
        m_T = duration > 0f ? m_T + Time.deltaTime / duration : 1f;
        transform.position = m_From + (m_To - m_From) * Math.Clamp(m_T, 0f, 1f);
        Face();
    }

    void Face()
    {
        var d = m_To - m_From;
        if (d.LengthSquared() > 1e-10f) transform.rotation = HomingFlight.FacingAngleOf(d);
    }

    void Arrive(Enemy _Target)
    {
        if (_Target.transform.position.Length() < m_TeleportMinDistance)
        {
            var at = _Target.Teleport(m_TeleportMaxDistance);
            CreateHitFX(at);
        }
        if (m_HasSlow) _Target.Slow(gameObject.instanceId, m_SlowDuration, m_SlowFactor);
        if (m_HasDamage) _Target.TakeDamage(DamageSourceType.MISC, m_Damage, false);
        if (m_Hero is not Ally_Dandy dandy || !dandy.exists) return;
        for (int i = 0; i < m_CardCount && _Target.exists && _Target.IsAlive(); i++)
            dandy.CreateCard(dandy.GetCardIndex(), dandy.transform.position, _Target);
    }
}
