using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Navigation;

namespace Wendhold.Game;

/// <summary>
/// The walking and shooting enemy of the waves: it walks to the base on its navigation agent, stops once the base
/// is within its "Range", and shoots its projectile at its attack animation's hit event every "Cooldown" seconds.
/// Confusion makes it wander, freezing stops it, fear makes it run away; after a lost level it stops and cheers.
/// </summary>
public class EnemyRegular : Enemy, IGameFinished
{
    public enum State
    {
        MOVE = 0,
        ATTACK = 1,
        FROZEN = 2,
        CONFUSED = 3,
        FEARED = 4,
        WIN = 5,
        DIE = 6,
    }

    /// <summary>Distance from the origin a feared enemy runs to.</summary>
    public const float c_FearMaxDistance = 40f;

    /// <summary>Template of its projectile.</summary>
    public string m_DamagerPrefab = "";
    public NavAgent? m_Entity;
    /// <summary>Length of one confused wander leg.</summary>
    public float m_ConfuseDistance = 3f;
    /// <summary>Seconds before a confused enemy picks a new wander point.</summary>
    public float m_ConfuseDuration = 1.2f;
    /// <summary>Template of the muzzle flash; empty for none.</summary>
    public string m_ShotFX = "";
    public bool m_HasIK;
    public string m_IKName = "aim";
    public float m_MaxIKAngle = 45f;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_WalkAnim = new("walk");
    public SkeletalAnimRef m_AttackAnim = new("attack");
    public SkeletalAnimRef m_DieAnim = new("death");
    public SkeletalAnimRef m_WinAnim = new("win");
    /// <summary>Name of the animation event at which the shot leaves.</summary>
    public string m_AttackEvent = "hit";
    /// <summary>Bone from which shots leave; empty for the enemy's own position.</summary>
    public string m_AttackBoneName = "muzzle";

    public bool m_IsLookingRight = true;
    public Vector3 m_LastPos;
    public State m_State;
    /// <summary>Game time when the state's timer started (attack cooldown, wander leg).</summary>
    public float m_Time;

    readonly Effect.OnEffectEvent m_OnConfuseEnded;
    readonly Action<TrackEntry, AnimationEvent> m_OnAttackEvent;

    // Its own delegates are made with it, so an enemy made ahead as a level starts makes none as it comes in.
    public EnemyRegular()
    {
        m_OnConfuseEnded = OnConfuseEnded;
        m_OnAttackEvent = OnAttackEvent;
        // Its entry and death routines, with their sequences, too.
        m_EntryRoutine = new Routine(this);
        m_DeathRoutine = new Routine(this);
        m_EntrySequence = SequenceAhead();
        m_DeathSequence = SequenceAhead();
    }
    // Set once the level is lost: an enemy that finishes its entry afterwards stands still too.
    bool m_GameLost;

    // The agent its template gave it, which it keeps through its lives (its death switches it off), and how it was set.
    NavAgent? m_Agent;
    float m_AgentSpeed, m_AgentPriority;

    protected override void OnCreated()
    {
        m_Agent = m_Entity;
        if (m_Agent is not null)
        {
            m_AgentSpeed = m_Agent.maxSpeed;
            m_AgentPriority = m_Agent.priority;
        }
        base.OnCreated();
        if (GetEffect<Effect_Confuse>() is { } confuse) confuse.onEffectEnded += m_OnConfuseEnded;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (GetEffect<Effect_Confuse>() is { } confuse) confuse.onEffectEnded -= m_OnConfuseEnded;
    }

    /// <summary>An enemy has at most a couple of shots in flight and one flash: they are made as its life begins, not mid-fight.</summary>
    protected override void BeginLife()
    {
        base.BeginLife();
        CombatDamager.Reserve(m_DamagerPrefab, 2);
        Pools.Reserve(m_ShotFX, 1);
    }

    /// <summary>Its shots, their hits and its flash are made ahead too, as many as its lives reserve.</summary>
    public override void PrepareLives(int _Count)
    {
        base.PrepareLives(_Count);
        CombatDamager.Prepare(m_DamagerPrefab, 2 * _Count);
        Pools.Prepare(m_ShotFX, _Count);
    }

    /// <summary>Back as a new one: facing right, about to walk, and its agent on again, standing, as its template set it.</summary>
    protected override void StartOver()
    {
        base.StartOver();
        m_State = State.MOVE;
        m_Time = 0f;
        m_IsLookingRight = true;
        m_LastPos = Vector3.Zero;
        m_GameLost = false;
        m_Entity = m_Agent;
        if (m_Agent is null) return;
        m_Agent.Stop();
        m_Agent.maxSpeed = m_AgentSpeed;
        m_Agent.priority = m_AgentPriority;
        m_Agent.enabled = true;
    }

    /// <summary>Its shots and flash serve the enemies that come after it.</summary>
    protected override void EndLife()
    {
        CombatDamager.Release(m_DamagerPrefab, 2);
        Pools.Release(m_ShotFX, 1);
        base.EndLife();
    }

    // ---- entry ------------------------------------------------------------------------------------

    // The entry and the death are timed sequences the enemy runs in every life: their routines and sequences are its own
    // and run again, so a wave's spawns and deaths make nothing.
    readonly Routine m_EntryRoutine, m_DeathRoutine;
    Sequence? m_EntrySequence, m_DeathSequence;
    readonly WaitSeconds m_DieWait = new(0f);

    /// <summary>Rises out of the ground: the figure grows from 0.01 to its size over 0.5 s of game time.</summary>
    public override void PlaySpawnTransition()
    {
        StartSequence(ref m_EntrySequence, m_EntryRoutine.Begin(Routine.Kind.Spawn, default, default));
    }

    /// <summary>Walks in: the enemy slides from the first point to the second over 0.5 s of game time, facing its way.</summary>
    public override void PlayMoveTransition(Vector3 _FromPos, Vector3 _ToPos)
    {
        StartSequence(ref m_EntrySequence, m_EntryRoutine.Begin(Routine.Kind.Move, _FromPos, _ToPos));
    }

    /// <summary>
    /// The entries and the death, frame by frame, as a routine the enemy keeps: rising out of the ground or walking in
    /// (each frame 2 x the frame time of the 0.5 s, then the end of the entry), or its death (the life bar hidden, the
    /// death time waited, then the shrink over 0.25 s and its vanishing).
    /// </summary>
    sealed class Routine : IEnumerator
    {
        public enum Kind { Spawn, Move, Death }

        readonly EnemyRegular m_Enemy;
        Kind m_Kind;
        int m_Step;
        float m_T, m_Target;
        Transform? m_Body;
        Vector3 m_From, m_To, m_Start;
        object? m_Current;

        public Routine(EnemyRegular _Enemy) => m_Enemy = _Enemy;

        public Routine Begin(Kind _Kind, Vector3 _From, Vector3 _To)
        {
            m_Kind = _Kind;
            m_From = _From;
            m_To = _To;
            m_Step = 0;
            m_Current = null;
            return this;
        }

        public object? Current => m_Current;
        public void Reset() => m_Step = 0;

        public bool MoveNext()
        {
            m_Current = null;
            var e = m_Enemy;
            switch (m_Kind)
            {
                case Kind.Spawn:
                    if (m_Step == 0)
                    {
                        m_Step = 1;
                        m_Body = e.m_Skeleton is not null ? e.m_Skeleton.transform : e.transform;
                        m_Target = MathF.Abs(m_Body.localScale.X);
                        m_T = 0f;
                    }
                    if (m_T < 1f)
                    {
                        m_T = Math.Clamp(m_T + 2f * Time.deltaTime, 0f, 1f);
                        e.SetBodyScale(m_Body!, 0.01f + (m_Target - 0.01f) * m_T);
                        return true;
                    }
                    e.SetBodyScale(m_Body!, m_Target);
                    m_Body = null;
                    e.EndTransition();
                    return false;
                case Kind.Move:
                    if (m_Step == 0)
                    {
                        m_Step = 1;
                        m_T = 0f;
                        e.transform.position = m_From;
                        e.m_LastPos = m_From;
                    }
                    if (m_T < 1f)
                    {
                        m_T = Math.Clamp(m_T + 2f * Time.deltaTime, 0f, 1f);
                        e.transform.position = m_From + (m_To - m_From) * m_T;
                        e.FaceFrom(m_From);
                        return true;
                    }
                    e.EndTransition();
                    return false;
                default:
                    if (m_Step == 0)
                    {
                        m_Step = 1;
                        e.m_LifeBar?.EnableLifeBar(false);
                        if (e.m_LifeBar is not null) e.m_LifeBar.gameObject.SetActive(false);
                        e.m_DieWait.seconds = e.m_DieDuration;
                        m_Current = e.m_DieWait;
                        return true;
                    }
                    if (m_Step == 1)
                    {
                        m_Step = 2;
                        m_Start = e.transform.localScale;
                        m_T = 0f;
                    }
                    m_T += 4f * Time.deltaTime;
                    float s = 1f - 0.99f * Math.Clamp(m_T, 0f, 1f);
                    e.transform.localScale = m_Start * s;
                    if (m_T < 1f) return true;
                    e.Vanish();
                    return false;
            }
        }
    }

    void SetBodyScale(Transform _Body, float _Scale)
    {
        float sign = m_IsLookingRight ? 1f : -1f;
        _Body.localScale = new Vector3(_Scale * sign, _Scale, _Body.localScale.Z);
    }

    void EndTransition()
    {
        m_IsPlaying = true;
        m_IsAlive = true;
        PathfindingSystem.SetEntityPriority(m_Entity, 0.4f);
        PushSpeed();
        ChangeState(State.MOVE);
        // The level was lost while it walked in: it stops at once like the others.
        if (m_GameLost) ChangeState(State.WIN);
    }

    // ---- states -----------------------------------------------------------------------------------

    public void ChangeState(State _State)
    {
        switch (_State)
        {
            case State.MOVE:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                PathfindingSystem.SetEntityDestination(m_Entity, Vector3.Zero);
                break;
            case State.ATTACK:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_IdleAnim, 0, true);
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                m_Time = Time.time;
                break;
            case State.CONFUSED:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                PathfindingSystem.SetEntityDestination(m_Entity, GetConfuseTarget());
                m_Time = Time.time;
                break;
            case State.FEARED:
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
                PathfindingSystem.SetEntityDestination(m_Entity, FleePoint());
                break;
            case State.WIN:
                m_IsPlaying = false;
                PathfindingSystem.StopEntity(m_Entity, transform.position);
                SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WinAnim, 0, true);
                break;
        }
        m_State = _State;
    }

    /// <summary>The enemy's direction from the origin (zero at the origin) x 40.</summary>
    Vector3 FleePoint()
    {
        var p = transform.position;
        var planar = new Vector2(p.X, p.Y);
        float length = planar.Length();
        if (length <= 1e-6f) return Vector3.Zero;
        planar /= length;
        return new Vector3(planar.X * c_FearMaxDistance, planar.Y * c_FearMaxDistance, 0f);
    }

    protected override void OnUpdate()
    {
        WakeEffects();
        UpdateBlink();
        if (!m_IsPlaying || !m_IsAlive) return;
        var pos = transform.position;
        float d = new Vector2(pos.X, pos.Y).Length();
        float r = GetStat(Constants.c_StatRange);
        switch (m_State)
        {
            case State.MOVE:
                FaceFrom(m_LastPos);
                if (r > d) ChangeState(State.ATTACK);
                if (HasConfuse()) ChangeState(State.CONFUSED);
                else if (HasFreeze()) m_State = State.FROZEN;
                else if (HasFear()) ChangeState(State.FEARED);
                break;
            case State.ATTACK:
                if (d > r + 0.1f) { ChangeState(State.MOVE); break; }
                if (HasConfuse()) { ChangeState(State.CONFUSED); break; }
                if (HasFreeze()) { m_State = State.FROZEN; break; }
                if (HasFear()) { ChangeState(State.FEARED); break; }
                RefreshIK();
                if (Time.time - m_Time > GetStat(Constants.c_StatCooldown))
                {
                    m_Time = Time.time;
                    var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_AttackAnim, 0, false);
                    if (entry is not null) entry.onEvent += m_OnAttackEvent;
                    SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
                }
                break;
            case State.FROZEN:
                if (!HasFreeze()) ChangeState(State.MOVE);
                break;
            case State.CONFUSED:
                if (!HasConfuse()) { ChangeState(State.MOVE); break; }
                if (Time.time - m_Time > m_ConfuseDuration || (m_Entity is not null && m_Entity.reachedDestination))
                {
                    m_Time = Time.time;
                    PathfindingSystem.SetEntityDestination(m_Entity, GetConfuseTarget());
                }
                FaceFrom(m_LastPos);
                break;
            case State.FEARED:
                if (!HasFear()) ChangeState(State.MOVE);
                FaceFrom(m_LastPos);
                break;
        }
        RefreshTempStats();
    }

    /// <summary>Turns the figure to face its movement since the last check.</summary>
    void FaceFrom(Vector3 _From)
    {
        var body = m_Skeleton is not null ? m_Skeleton.transform : transform;
        // The body sits at the enemy's origin, so its movement is the enemy's.
        m_IsLookingRight = GameSystem.LookDir(body, m_IsLookingRight, _From + (body.position - transform.position));
        m_LastPos = transform.position;
    }

    /// <summary>
    /// A wander point: a random direction, the wander length away; a point closer than 4.5 to the base is pushed
    /// out onto its ray at 4.5.
    /// </summary>
    public Vector3 GetConfuseTarget()
    {
        float angle = Rand.Range(0f, 360f) * (MathF.PI / 180f);
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var point = transform.position + dir * m_ConfuseDistance;
        return PushOutOfBase(point);
    }

    /// <summary>A point closer than the least enemy distance to the origin moved out onto its ray at that distance.</summary>
    public static Vector3 PushOutOfBase(Vector3 _Point)
    {
        var planar = new Vector2(_Point.X, _Point.Y);
        float length = planar.Length();
        if (length >= Constants.c_MinEnemyDistance) return _Point;
        if (length <= 1e-6f) return new Vector3(Constants.c_MinEnemyDistance, 0f, _Point.Z);
        planar *= Constants.c_MinEnemyDistance / length;
        return new Vector3(planar.X, planar.Y, _Point.Z);
    }

    /// <summary>Points the aiming bone at the base, within the angle limit on the side the enemy faces.</summary>
    public void RefreshIK()
    {
        if (!m_HasIK || m_Skeleton is null) return;
        var reference = m_IsLookingRight ? Vector2.UnitX : -Vector2.UnitX;
        var pos = transform.position;
        var toBase = new Vector2(-pos.X, -pos.Y);
        float a = SignedAngle(reference, toBase);
        if (MathF.Abs(a) <= m_MaxIKAngle)
        {
            SkeletalAnimSystem.SetBonePosition(m_Skeleton, m_IKName, true, Vector3.Zero);
            return;
        }
        float limit = m_MaxIKAngle * MathF.Sign(a) * (MathF.PI / 180f);
        var turned = new Vector2(reference.X * MathF.Cos(limit) - reference.Y * MathF.Sin(limit), reference.X * MathF.Sin(limit) + reference.Y * MathF.Cos(limit));
        SkeletalAnimSystem.SetBonePosition(m_Skeleton, m_IKName, true, pos + new Vector3(turned * 10f, 0f));
    }

    /// <summary>The signed angle in degrees, counter-clockwise about +z, from one direction to another.</summary>
    public static float SignedAngle(Vector2 _From, Vector2 _To)
        => MathF.Atan2(_From.X * _To.Y - _From.Y * _To.X, _From.X * _To.X + _From.Y * _To.Y) * (180f / MathF.PI);

    /// <summary>At the attack's hit event the projectile leaves, with a muzzle flash that follows the enemy.</summary>
    void OnAttackEvent(TrackEntry _Entry, AnimationEvent _Event)
    {
        if (_Event.data.name != m_AttackEvent) return;
        // A lost level or a death since the animation started: no shot.
        if (!m_IsPlaying || !m_IsAlive) return;
        var shotPos = GetShotPos();
        if (!string.IsNullOrEmpty(m_DamagerPrefab))
            Pools.Spawn(m_DamagerPrefab, shotPos)?.GetComponent<CombatDamager_Enemy>()?.Play(this);
        if (!string.IsNullOrEmpty(m_ShotFX))
            Pools.Spawn(m_ShotFX, shotPos)?.GetComponent<EnemyShotFX>()?.Play(this);
    }

    public override Vector3 GetShotPos()
    {
        if (string.IsNullOrEmpty(m_AttackBoneName) || m_Skeleton is null) return transform.position;
        return SkeletalAnimSystem.GetBonePosition(m_Skeleton, m_AttackBoneName, true);
    }

    public override Vector3 GetShotRot()
    {
        if (string.IsNullOrEmpty(m_AttackBoneName) || m_Skeleton is null) return Vector3.Zero;
        var r = SkeletalAnimSystem.GetWorldBoneRotation(m_Skeleton, m_AttackBoneName);
        return new Vector3(r.X, r.Y, 0f);
    }

    // ---- death and the end of the level --------------------------------------------------------

    /// <summary>Plays its death, loses its agent (switched off until a next life), and tells the listeners; it shrinks away a moment later.</summary>
    public override void Die()
    {
        if (isActiveAndEnabled)
        {
            StartSequence(ref m_DeathSequence, m_DeathRoutine.Begin(Routine.Kind.Death, default, default));
        }
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DieAnim, 0, false);
        if (m_Entity is not null && m_Entity.exists) m_Entity.enabled = false;
        m_Entity = null;
        m_IsAlive = false;
        RaiseDie();
    }


    public void OnGameFinished(bool _IsWon)
    {
        if (_IsWon) return;
        m_GameLost = true;
        if (m_IsPlaying && m_IsAlive) ChangeState(State.WIN);
    }

    /// <summary>A confusion that ends may leave a slow behind (a card's feature).</summary>
    void OnConfuseEnded()
    {
        var manager = EnemyManager.Instance;
        if (manager is null || !manager.HasFeature(EnemyManager.c_FeatureConfuseEndsWithSlow)) return;
        var p = manager.GetFeature(EnemyManager.c_FeatureConfuseEndsWithSlow);
        if (p is null || p.Length < 2) return;
        Slow(manager.gameObject.instanceId, p[0], p[1]);
    }

    // ---- movement -------------------------------------------------------------------------------

    public override bool CanMove() => true;

    public override void ForceMove(Vector3 _Offset)
    {
        if (m_Entity is not null && m_Entity.exists) m_Entity.Move(_Offset);
    }

    /// <summary>Also teleports the agent; the enemy walks on to where it was going.</summary>
    public override void Teleport(Vector3 _Position)
    {
        base.Teleport(_Position);
        if (m_Entity is null || !m_Entity.exists) return;
        bool going = m_Entity.hasPath;
        var destination = m_Entity.destination;
        m_Entity.Teleport(_Position);
        if (going) m_Entity.destination = destination;
    }

    // ---- stats ----------------------------------------------------------------------------------

    /// <summary>A poisoned enemy deals less damage while the wave manager has the feature for it.</summary>
    public override float GetStat(string _Key)
    {
        float value = base.GetStat(_Key);
        if (_Key != Constants.c_StatDamage || !HasPoison()) return value;
        var manager = EnemyManager.Instance;
        if (manager is null || !manager.HasFeature(EnemyManager.c_FeaturePoisonReducesDamage)) return value;
        var p = manager.GetFeature(EnemyManager.c_FeaturePoisonReducesDamage);
        return p is { Length: > 0 } ? value * p[0] : value;
    }

    public override void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
    {
        base.ApplyTempStatModifier(_Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
        if (_Key == Constants.c_StatSpeed) PushSpeed();
    }

    public override void UnapplyTempStatModifier(string _Key, int _Identifier)
    {
        base.UnapplyTempStatModifier(_Key, _Identifier);
        if (_Key == Constants.c_StatSpeed) PushSpeed();
    }

    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        base.ApplyStatModifier(_Key, _Value, _Modifier);
        if (_Key == Constants.c_StatSpeed) PushSpeed();
    }

    /// <summary>The agent walks at the enemy's "Speed" (negative while feared: it walks away at the absolute speed).</summary>
    void PushSpeed() => PathfindingSystem.SetEntitySpeed(m_Entity, GetStat(Constants.c_StatSpeed));
}
