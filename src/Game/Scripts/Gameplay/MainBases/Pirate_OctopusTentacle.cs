using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// A tentacle of the Pirate fort's octopus: it comes up beside its enemy (on a side drawn at random; it does not follow
/// it), strikes at its attack's event, hurting the enemy with the hero's "Damage" x <see cref="m_DamageFactor"/> when it
/// still lives, then sinks and goes.
/// </summary>
public sealed class Pirate_OctopusTentacle : Behaviour
{
    public float m_XOffset = 0.7f;
    public WorldSkeleton? m_Skeleton;
    public SkeletalAnimRef m_SpawnAnim = new("spawn");
    public float m_SpawnDuration = 0.5f;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_AttackAnim = new("attack");
    public string m_AttackEvent = "hit";
    public SkeletalAnimRef m_DespawnAnim = new("despawn");
    public float m_DespawnDuration = 0.4f;
    public float m_DamageFactor = 3f;
    /// <summary>Seconds after the strike before it sinks.</summary>
    public float m_Timeout = 0.4f;
    /// <summary>The enemy it rose beside, in the life it rose for.</summary>
    public EnemyHandle m_Enemy;

    enum Phase { Idle, Rising, Striking, AfterStrike, Sinking }

    Phase m_Phase;
    float m_Wait;
    Action<TrackEntry, AnimationEvent>? m_OnAttackEvent;

    public bool IsPlaying() => m_Phase != Phase.Idle;
    public bool HasStruck() => m_Phase == Phase.AfterStrike || m_Phase == Phase.Sinking;

    /// <summary>Comes up beside the enemy: on its left (facing right) or its right (facing left).</summary>
    public void Play(Enemy _Enemy)
    {
        m_Enemy = new EnemyHandle(_Enemy);
        int side = Rand.Range(0, 2);
        var at = _Enemy.transform.position + new Vector3(side == 1 ? -m_XOffset : m_XOffset, 0f, 0f);
        transform.position = at;
        var s = transform.localScale;
        transform.localScale = new Vector3(side == 1 ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, s.Z);
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_SpawnAnim, 0, false);
        SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
        m_Phase = Phase.Rising;
        m_Wait = m_SpawnDuration;
    }

    protected override void OnUpdate()
    {
        if (m_Phase == Phase.Idle) return;
        m_Wait -= Time.deltaTime;
        if (m_Wait > 0f) return;
        switch (m_Phase)
        {
            case Phase.Rising:
                m_Phase = Phase.Striking;
                var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_AttackAnim, 1, false);
                SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
                // With no attack to wait for, the strike comes at once.
                if (entry is null) Strike();
                else
                {
                    entry.onEvent += m_OnAttackEvent ??= OnAttackEvent;
                    // Should the attack never reach its event, the tentacle strikes once the attack is over.
                    m_Wait = SkeletalAnimSystem.GetAnimLength(m_Skeleton, m_AttackAnim) + 0.1f;
                }
                break;
            case Phase.Striking:
                Strike();
                break;
            case Phase.AfterStrike:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DespawnAnim, 0, false);
                m_Phase = Phase.Sinking;
                m_Wait = m_DespawnDuration;
                break;
            case Phase.Sinking:
                m_Phase = Phase.Idle;
                m_Enemy = EnemyHandle.None;
                Pools.Despawn(gameObject);
                break;
        }
    }

    void OnAttackEvent(TrackEntry _Entry, AnimationEvent _Event)
    {
        if (m_Phase == Phase.Striking && _Event.data.name == m_AttackEvent) Strike();
    }

    void Strike()
    {
        var hero = AllyManager.InstanceIfAny?.m_Ally;
        if (m_Enemy.Living() is { } enemy && hero is not null && hero.exists)
            enemy.TakeDamage(DamageSourceType.MISC, hero.GetStat(Constants.c_StatDamage) * m_DamageFactor, false);
        m_Phase = Phase.AfterStrike;
        m_Wait = m_Timeout;
    }
}
