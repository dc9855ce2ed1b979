using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// The Tombstone's skeleton: it walks to the nearest living enemy and strikes it (directly, source ALLY) at its
/// attack animation's event, again and again until its "Duration" is over or the wave ends. It then falls, leaving
/// round("BoneDropCount") bone stacks round it for the Necromancer, and shrinks away. Its look follows the merge level
/// of its block.
/// </summary>
public sealed class Ally_Pet_NecromancerSkeleton : Ally_Pet
{
    public enum State { WAIT = 0, MOVE = 1, ATTACK = 2, DIE = 3 }

    [StatKey] public const string c_StatDuration = "Duration";
    [StatKey] public const string c_StatBoneDropCount = "BoneDropCount";

    public WorldSkeleton? m_Skeleton;
    /// <summary>Effect at each blow; empty for none.</summary>
    public string m_HitFX = "";
    public string m_BoneStackPrefab = NecromancerEffects.c_BoneStack;
    /// <summary>One skin per merge level.</summary>
    public List<SkeletalSkinRef> m_Skins = new();
    public float m_Range = 0.9f;
    public float m_AttackDuration = 0.6f;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_WalkAnim = new("walk", 1.4f);
    public SkeletalAnimRef m_AttackAnim = new("attack", 1.2f);
    public string m_AttackEvent = "hit";
    public SkeletalAnimRef m_DeathAnim = new("death");
    public float m_DeathDuration = 0.5f;
    public State m_State;
    /// <summary>The enemy it goes for, in the life it took it in.</summary>
    public EnemyHandle m_Target;
    /// <summary>Scaled clock at its creation.</summary>
    public float m_StartTime;
    public Ally_Necromancer? m_Necromancer;
    /// <summary>The skin index it wears (its merge level, within the skins there are).</summary>
    public int m_SkinIndex;

    bool m_SkinSet;

    Action<TrackEntry, Wendhold.Engine.Animation.AnimationEvent>? m_OnAttackEvent;
    // The attack's end and the death run here instead of in sequences (below 0: not running).
    float m_AttackEndWait = -1f, m_DeathWait = -1f;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_StartTime = Time.time;
        m_State = State.WAIT;
        m_Target = EnemyHandle.None;
        m_AttackEndWait = -1f;
        m_DeathWait = -1f;
    }

    public void Init(Ally _Hero, int _MergeLevel)
    {
        m_Necromancer = _Hero as Ally_Necromancer;
        if (m_Skins.Count == 0) return;
        int index = Math.Clamp(_MergeLevel, 0, m_Skins.Count - 1);
        // A pooled skeleton often comes back in the skin it wore.
        if (index == m_SkinIndex && m_SkinSet) return;
        m_SkinIndex = index;
        m_SkinSet = true;
        SkeletalAnimSystem.SetSkin(m_Skeleton, m_Skins[m_SkinIndex]);
    }

    public override void Play()
    {
        base.Play();
        PathfindingSystem.StopEntity(m_Entity, transform.position);
        ChangeState(State.WAIT);
    }

    /// <summary>Whether its time is over; then it falls.</summary>
    public bool CheckEnd()
    {
        if (!(Time.time - m_StartTime > GetStat(c_StatDuration))) return false;
        ChangeState(State.DIE);
        return true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_DeathWait >= 0f)
        {
            m_DeathWait -= Time.deltaTime;
            if (m_DeathWait <= 0f)
            {
                m_DeathWait = -1f;
                Disappear();
            }
        }
        if (m_AttackEndWait >= 0f)
        {
            m_AttackEndWait -= Time.deltaTime;
            if (m_AttackEndWait <= 0f)
            {
                m_AttackEndWait = -1f;
                if (m_IsAlive) ChangeState(State.WAIT);
            }
        }
        if (!m_IsPlaying) return;
        switch (m_State)
        {
            case State.WAIT:
                if (CheckEnd()) return;
                m_Target = new EnemyHandle(EnemyManager.Instance.FindNearestEnemy(transform.position));
                if (m_Target.IsSet) ChangeState(State.MOVE);
                break;
            case State.MOVE:
                if (CheckEnd()) return;
                switch (ChaseTarget(m_Target.Get(), m_Range))
                {
                    case Chase.REACHED: ChangeState(State.ATTACK); break;
                    case Chase.LOST: ChangeState(State.WAIT); break;
                }
                break;
        }
    }

    public void ChangeState(State _State)
    {
        switch (_State)
        {
            case State.WAIT:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_IdleAnim, 0, true);
                break;
            case State.MOVE:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                if (m_Target.Get() is { } target) PathfindingSystem.SetEntityDestination(m_Entity, target.transform.position);
                break;
            case State.ATTACK:
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_AttackAnim, 0, false);
                if (entry is not null) entry.onEvent += m_OnAttackEvent ??= OnAttackEvent;
                else Strike();
                SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
                m_AttackEndWait = m_AttackDuration;
                break;
            case State.DIE:
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                Die();
                break;
        }
        m_State = _State;
    }

    public void OnAttackEvent(TrackEntry _Entry, Wendhold.Engine.Animation.AnimationEvent _Event)
    {
        if (_Event.data.name == m_AttackEvent) Strike();
    }

    void Strike()
    {
        if (m_Target.Living() is not { } target) return;
        if (!string.IsNullOrEmpty(m_HitFX)) Pools.Spawn(m_HitFX, target.transform.position);
        target.TakeDamage(DamageSourceType.ALLY, GetStat(Constants.c_StatDamage), false);
    }

    /// <summary>It falls: its bone stacks go to the Necromancer, the death plays, then it shrinks away.</summary>
    public override void Die()
    {
        if (!m_IsAlive) return;
        base.Die();
        int n = (int)MathF.Round(GetStat(c_StatBoneDropCount));
        for (int i = 0; i < n && m_Necromancer is not null && m_Necromancer.exists; i++)
        {
            float theta = Rand.Range(0f, 360f) * (MathF.PI / 180f);
            var go = Pools.Spawn(m_BoneStackPrefab, transform.position + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * 1.5f);
            if (go?.GetComponent<BoneStack>() is { } stack)
            {
                go.transform.rotation = 0f;
                m_Necromancer.AddBoneStack(stack);
            }
        }
        m_AttackEndWait = -1f;
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DeathAnim, 0, false);
        m_DeathWait = Math.Max(m_DeathDuration, 1e-4f);
    }

    /// <summary>At the end of the wave a playing, living skeleton falls (after the hero has cleared the wave's stacks).</summary>
    public override void OnWaveFinished()
    {
        if (m_IsPlaying && m_IsAlive) ChangeState(State.DIE);
    }
}
