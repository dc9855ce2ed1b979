using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Navigation;

namespace Wendhold.Game;

/// <summary>
/// Base of every summoned minion: a stat holder on a navigation agent that acts while it plays, faces where it
/// goes, and at the end of its wave dies and shrinks away in a quarter second of game time. A pet made by the pool
/// goes back to it.
/// </summary>
public abstract class Ally_Pet : Behaviour, IStatModifier, IWaveFinished
{
    public NavAgent? m_Entity;
    public bool m_IsPlaying;
    public bool m_IsAlive;
    public bool m_IsLookingRight = true;
    public Vector3 m_LastPos;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    // The disappearance: progress 0..1, or below 0 when not disappearing.
    float m_Disappear = -1f;
    Vector3 m_UnitScale = Vector3.One;

    /// <summary>Pets hear the end of the wave from their creation on, parked in the pool or not.</summary>
    protected override void OnCreated() => m_UnitScale = transform.localScale;

    /// <summary>A pet taken again from the pool starts fresh: not playing, full size, no temporary modifier.</summary>
    protected override void OnEnabled()
    {
        m_Disappear = -1f;
        m_IsPlaying = false;
        m_IsAlive = false;
        transform.localScale = m_UnitScale;
        m_TempStats?.Clear();
    }

    public virtual void Play()
    {
        m_IsPlaying = true;
        m_IsAlive = true;
        m_LastPos = transform.position;
    }

    public bool IsAlive() => m_IsAlive;

    protected override void OnUpdate()
    {
        if (m_IsPlaying)
        {
            m_IsLookingRight = GameSystem.LookDir(transform, m_IsLookingRight, m_LastPos);
            m_LastPos = transform.position;
        }
        GameSystem.RefreshTempStatModifiers(ref m_TempStats);
        UpdateDisappear();
    }

    /// <summary>At the wave's end a playing, living pet dies and disappears.</summary>
    public virtual void OnWaveFinished()
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        Die();
        Disappear();
    }

    public virtual void Die() => m_IsAlive = false;

    public enum Chase { LOST, CHASING, REACHED }

    /// <summary>
    /// One frame of walking after a target: while it lives the agent's destination follows it, and it is reached once
    /// nearer than the range (the full distance); a target dead or gone is lost.
    /// </summary>
    protected Chase ChaseTarget(Enemy? _Target, float _Range)
    {
        if (_Target is null || !_Target.exists || !_Target.IsAlive()) return Chase.LOST;
        var at = _Target.transform.position;
        PathfindingSystem.SetEntityDestination(m_Entity, at);
        return Vector3.Distance(transform.position, at) < _Range ? Chase.REACHED : Chase.CHASING;
    }

    /// <summary>Shrinks from its size to a hundredth over 0.25 s of game time, then is destroyed.</summary>
    public void Disappear()
    {
        if (m_Disappear >= 0f) return;
        m_Disappear = 0f;
    }

    public bool IsDisappearing() => m_Disappear >= 0f;

    void UpdateDisappear()
    {
        if (m_Disappear < 0f) return;
        m_Disappear += 4f * Time.deltaTime;
        float k = 1f - 0.99f * Math.Clamp(m_Disappear, 0f, 1f);
        float sign = MathF.Sign(transform.localScale.X) < 0f ? -1f : 1f;
        transform.localScale = new Vector3(MathF.Abs(m_UnitScale.X) * k * sign, m_UnitScale.Y * k, m_UnitScale.Z);
        if (m_Disappear >= 1f) Pools.Despawn(gameObject);
    }

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);

    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);

    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier) => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);

    /// <summary>A permanent change; a "Speed" change reaches the agent at once (a temporary one does not).</summary>
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
        if (_Key == Constants.c_StatSpeed) PathfindingSystem.SetEntitySpeed(m_Entity, GetStat(Constants.c_StatSpeed));
    }

    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
