using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Base of every ability object (shots, areas, bolts, cards, bullets): it never outlives its wave, since the end
/// of a wave or of the level takes it away whatever it is doing. Copies come from the object pool and go back to it.
/// </summary>
public abstract class CombatDamager : Behaviour, IWaveFinished, IGameFinished
{
    public delegate void OnEnded(CombatDamager _Damager);

    /// <summary>Raised by <see cref="Stop"/> and <see cref="OnEnd"/>.</summary>
    public event OnEnded? onEnded;

    /// <summary>Template of the hit effect; empty for none.</summary>
    public string m_HitFX = "";
    /// <summary>The hit effect created last.</summary>
    public GameObject? m_HitFXInstance;

    /// <summary>
    /// Makes <paramref name="_Count"/> more copies of an ability object ready in the pool, with a hit effect for each,
    /// so the fight that uses them makes none of its own.
    /// </summary>
    public static void Reserve(string _Template, int _Count)
    {
        if (string.IsNullOrEmpty(_Template)) return;
        Pools.Reserve(_Template, _Count);
        var sample = Pools.PeekParked<CombatDamager>(_Template);
        if (sample is not null && !string.IsNullOrEmpty(sample.m_HitFX)) Pools.Reserve(sample.m_HitFX, _Count);
    }

    /// <summary>Makes <paramref name="_Count"/> copies of an ability object and of its hit effect ahead (<see cref="Pools.Prepare"/>).</summary>
    public static void Prepare(string _Template, int _Count)
    {
        if (string.IsNullOrEmpty(_Template)) return;
        Pools.Prepare(_Template, _Count);
        var sample = Pools.PeekUnborn<CombatDamager>(_Template);
        if (sample is not null && !string.IsNullOrEmpty(sample.m_HitFX)) Pools.Prepare(sample.m_HitFX, _Count);
    }

    /// <summary>
    /// Makes copies of an ability object ahead (<see cref="Pools.PrepareUpTo"/>) until <paramref name="_Count"/> wait,
    /// unless as many were made in this scene already, and as many of its hit effect.
    /// </summary>
    public static void PrepareUpTo(string _Template, int _Count)
    {
        if (string.IsNullOrEmpty(_Template) || !Templates.Has(_Template)) return;
        int left = _Count - Pools.MadeCount(_Template);
        if (left <= 0) return;
        Pools.PrepareUpTo(_Template, left);
        var sample = Pools.PeekUnborn<CombatDamager>(_Template) ?? Pools.PeekParked<CombatDamager>(_Template);
        if (sample is not null && !string.IsNullOrEmpty(sample.m_HitFX)) Pools.PrepareUpTo(sample.m_HitFX, left);
    }

    /// <summary>Gives back what <see cref="Reserve"/> asked for, once its user is gone.</summary>
    public static void Release(string _Template, int _Count)
    {
        if (string.IsNullOrEmpty(_Template)) return;
        Pools.Release(_Template, _Count);
        var sample = Pools.PeekParked<CombatDamager>(_Template);
        if (sample is not null && !string.IsNullOrEmpty(sample.m_HitFX)) Pools.Release(sample.m_HitFX, _Count);
    }

    /// <summary>Whether the object is in play (not parked in the pool).</summary>
    protected bool InPlay => exists && gameObject.activeInHierarchy;

    /// <summary>Tells the listeners it ended, then goes.</summary>
    public virtual void Stop()
    {
        onEnded?.Invoke(this);
        DestroySelf();
    }

    /// <summary>The wave ended: the object goes at once (every one hears it, those parked in the pool too).</summary>
    public virtual void OnWaveFinished()
    {
        if (InPlay) DestroySelf();
    }

    /// <summary>The level ended: the object goes at once.</summary>
    public void OnGameFinished(bool _IsWon)
    {
        if (InPlay) DestroySelf();
    }

    /// <summary>Tells the listeners it ended, without going.</summary>
    public void OnEnd() => onEnded?.Invoke(this);

    public void SubscribeOnEnded(OnEnded _Handler) => onEnded += _Handler;
    public void UnsubscribeOnEnded(OnEnded _Handler) => onEnded -= _Handler;

    /// <summary>
    /// A parked copy leaves its scene for the pool's nursery (the kinds that say so, <see cref="ICarriedThroughLoads"/>):
    /// the hit it made last and its listeners were of that scene. A kind that keeps more drops it in an override.
    /// </summary>
    protected virtual void LeaveScene()
    {
        m_HitFXInstance = null;
        onEnded = null;
    }

    /// <summary>Creates the hit effect at the position, with no rotation.</summary>
    public virtual void CreateHitFX(Vector3 _Position)
    {
        if (string.IsNullOrEmpty(m_HitFX)) return;
        m_HitFXInstance = Pools.Spawn(m_HitFX, _Position);
    }

    /// <summary>The object goes: back to the pool, or destroyed when it was not made by it.</summary>
    protected void DestroySelf()
    {
        onEnded = null;
        Pools.Despawn(gameObject);
    }
}
