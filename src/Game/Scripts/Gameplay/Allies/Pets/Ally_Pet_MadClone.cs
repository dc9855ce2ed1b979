using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// A clone of the Mad Scientist, summoned by his clone block: it runs to its enemy and, once closer than its "Range",
/// bursts into a poison pool and dies. A clone whose enemy is gone looks for the nearest one; with none on the field
/// it idles until one comes or the wave ends. Its stats are all set by the block that made it.
/// </summary>
public sealed class Ally_Pet_MadClone : Ally_Pet
{
    public const string c_Template = "Pet_MadClone";
    public const string c_BoostedTemplate = "Pet_MadClone_Boosted";

    public enum State { WAIT = 0, MOVE = 1, ATTACK = 2, DIE = 3 }

    public WorldSkeleton? m_Skeleton;
    public string m_PoisonSplatPrefab = PoisonSplat.c_Template;
    public string m_DieFX = MadScientistEffects.c_CloneDieFX;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_WalkAnim = new("run");
    public State m_State;
    /// <summary>The enemy it runs at, in the life it took it in.</summary>
    public EnemyHandle m_Target;

    /// <summary>
    /// A clone taken again from the object pool starts with none of its last life's stats, features or enemy: its
    /// block sets them all before playing it.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_Stats?.Clear();
        m_TempStats?.Clear();
        m_Features?.Clear();
        m_Target = EnemyHandle.None;
        m_State = State.WAIT;
    }

    /// <summary>Plays and waits for an enemy (its block then gives it one when there is one for it).</summary>
    public override void Play()
    {
        base.Play();
        ChangeState(State.WAIT);
    }

    public void SetTarget(Enemy _Enemy)
    {
        m_Target = new EnemyHandle(_Enemy);
        ChangeState(State.MOVE);
    }

    /// <summary>The state's entry, then the state is kept.</summary>
    public void ChangeState(State _State)
    {
        switch (_State)
        {
            case State.WAIT:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_IdleAnim, 0, true);
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                break;
            case State.MOVE:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                if (m_Target.Get() is { } target) PathfindingSystem.SetEntityDestination(m_Entity, target.transform.position);
                break;
            case State.ATTACK:
                Burst();
                m_State = _State;
                ChangeState(State.DIE);
                return;
            case State.DIE:
                Die();
                break;
        }
        m_State = _State;
    }

    /// <summary>The pool the clone bursts into, where it stands.</summary>
    void Burst()
    {
        PathfindingSystem.StopEntity(m_Entity, transform.position);
        bool slow = HasFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow);
        float factor = slow && GetFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow) is { Length: > 0 } p ? p[0] : 0f;
        PoisonSplat.Spawn(m_PoisonSplatPrefab, transform.position, GetStat(Ally_MadScientist.c_StatMadCloneRadius),
            GetStat(Ally_MadScientist.c_StatMadCloneDuration), GetStat(Constants.c_StatDamage),
            GetStat(Ally_MadScientist.c_StatMadClonePoisonDuration), slow, factor);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsPlaying || !m_IsAlive) return;
        switch (m_State)
        {
            case State.WAIT:
                m_Target = new EnemyHandle(EnemyManager.Instance.FindNearestEnemy(transform.position));
                if (m_Target.IsSet) ChangeState(State.MOVE);
                break;
            case State.MOVE:
                if (m_Target.Living() is { } living)
                {
                    var at = living.transform.position;
                    PathfindingSystem.SetEntityDestination(m_Entity, at);
                    if (GetStat(Constants.c_StatRange) > Vector3.Distance(transform.position, at)) ChangeState(State.ATTACK);
                }
                else
                {
                    m_Target = EnemyHandle.None;
                    ChangeState(State.WAIT);
                }
                break;
        }
    }

    /// <summary>Its death: a puff of smoke and the quarter-second shrink.</summary>
    public override void Die()
    {
        base.Die();
        PathfindingSystem.StopEntity(m_Entity, transform.position);
        if (!string.IsNullOrEmpty(m_DieFX) && Templates.Has(m_DieFX)) Pools.Spawn(m_DieFX, transform.position);
        m_Target = EnemyHandle.None;
        Disappear();
    }

    /// <summary>The wave's end: a clone still out dies the same way (the pet base then shrinks it away).</summary>
    public override void OnWaveFinished()
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        m_State = State.DIE;
        base.OnWaveFinished();
    }
}
