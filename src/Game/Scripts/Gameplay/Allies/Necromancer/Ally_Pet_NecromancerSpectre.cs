using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// A spectre: it rises, seeks the nearest living enemy, and on reaching it frightens it and hurts it once with its
/// "Damage" (directly, source ALLY), then fades. At the end of a wave a living spectre dies where it is.
/// </summary>
public sealed class Ally_Pet_NecromancerSpectre : Ally_Pet
{
    public enum State { SPAWN = 0, WAIT = 1, MOVE = 2, ATTACK = 3, DIE = 4 }

    public WorldSkeleton? m_Skeleton;
    /// <summary>Effect where the spectre strikes; empty for none.</summary>
    public string m_AttackFX = "";
    /// <summary>Distance at which it strikes.</summary>
    public float m_Range = 0.8f;
    public float m_SpawnDuration = 0.4f;
    public SkeletalAnimRef m_SpawnAnim = new("spawn", 1.6f);
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_WalkAnim = new("run");
    public float m_AttackDuration = 0.45f;
    public SkeletalAnimRef m_AttackAnim = new("attack", 1.5f);
    public float m_DeathDuration = 0.45f;
    public SkeletalAnimRef m_DeathAnim = new("death", 1.6f);
    public SkeletalSkinRef m_StrongerSkin = new("stronger");
    public SkeletalSkinRef m_NormalSkin = new("default");
    public State m_State;
    /// <summary>Scaled clock at the state's start.</summary>
    public float m_Time;
    /// <summary>The enemy it flies at, in the life it took it in.</summary>
    public EnemyHandle m_Target;
    /// <summary>Wears the stronger skin.</summary>
    public bool m_IsStronger;

    /// <summary>The look of this spectre: stronger or not (a pooled spectre may have been either).</summary>
    public void SetStronger(bool _Stronger)
    {
        // Skins are changed only when they differ: a pooled spectre often comes back as it was.
        if (m_SkinSet && m_IsStronger == _Stronger) return;
        m_SkinSet = true;
        m_IsStronger = _Stronger;
        if (_Stronger) EnableStrongerSkin();
        else SkeletalAnimSystem.SetSkin(m_Skeleton, m_NormalSkin);
    }

    bool m_SkinSet;

    public void EnableStrongerSkin() => SkeletalAnimSystem.SetSkin(m_Skeleton, m_StrongerSkin);

    public override void Play()
    {
        base.Play();
        PathfindingSystem.StopEntity(m_Entity, transform.position);
        ChangeState(State.SPAWN);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsPlaying) return;
        switch (m_State)
        {
            case State.SPAWN:
                if (Time.time - m_Time > m_SpawnDuration) ChangeState(State.WAIT);
                break;
            case State.WAIT:
                m_Target = new EnemyHandle(EnemyManager.Instance.FindNearestEnemy(transform.position));
                if (m_Target.IsSet) ChangeState(State.MOVE);
                break;
            case State.MOVE:
                switch (ChaseTarget(m_Target.Get(), m_Range))
                {
                    case Chase.REACHED: ChangeState(State.ATTACK); break;
                    case Chase.LOST: ChangeState(State.WAIT); break;
                }
                break;
            case State.ATTACK:
                if (Time.time - m_Time > m_AttackDuration) Pools.Despawn(gameObject);
                break;
            case State.DIE:
                if (Time.time - m_Time > m_DeathDuration) Pools.Despawn(gameObject);
                break;
        }
    }

    public void ChangeState(State _State)
    {
        switch (_State)
        {
            case State.SPAWN:
                m_Time = Time.time;
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_SpawnAnim, 0, false);
                SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
                break;
            case State.WAIT:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_IdleAnim, 0, true);
                break;
            case State.MOVE:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                if (m_Target.Get() is { } target) PathfindingSystem.SetEntityDestination(m_Entity, target.transform.position);
                break;
            case State.ATTACK:
                m_Time = Time.time;
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_AttackAnim, 0, false);
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                if (!string.IsNullOrEmpty(m_AttackFX)) Pools.Spawn(m_AttackFX, transform.position);
                if (m_Target.Living() is { } living)
                {
                    living.Fear(gameObject.instanceId, GetStat(Ally_Necromancer.c_StatSpectreFearDuration));
                    living.TakeDamage(DamageSourceType.ALLY, GetStat(Constants.c_StatDamage), false);
                }
                Die();
                break;
            case State.DIE:
                m_Time = Time.time;
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DeathAnim, 0, false);
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                Die();
                break;
        }
        m_State = _State;
    }

    /// <summary>At the end of a wave a living spectre dies where it is.</summary>
    public override void OnWaveFinished()
    {
        if (m_IsPlaying && m_IsAlive) ChangeState(State.DIE);
    }
}
