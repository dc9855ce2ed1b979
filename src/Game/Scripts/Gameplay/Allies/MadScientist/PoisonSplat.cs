using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A poison pool on the ground: it grows to its radius, stays, then shrinks away, over its duration (or over its
/// growth and shrink times when those are longer). Every frame of its life each living enemy inside it is poisoned,
/// and with slow slowed, keyed by the pool: an enemy stays poisoned while inside and for the poison's duration after
/// it leaves, and two pools poison it twice. Every pool goes at the wave's end. The vials, the Mad Scientist's blocks
/// and clones and his base make them; copies come from the object pool and go back to it.
/// </summary>
public sealed class PoisonSplat : Behaviour, IWaveFinished
{
    public const string c_Template = "MadScientist_PoisonSplat";

    public SpriteRenderer? m_Renderer;
    public float m_AppearDuration = 0.35f;
    public float m_DisappearDuration = 0.5f;
    public Curve m_AppearCurve = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
    public Curve m_DisappearCurve = Curve.EaseInOut();
    public ParticleEmitter? m_NormalEffect;
    public ParticleEmitter? m_WithSlowEffect;
    /// <summary>Bubbles a second per unit of radius.</summary>
    public float m_RateOverTimeMult = 3f;
    /// <summary>The radius now: it follows the growth and the shrink.</summary>
    public float m_Radius;
    public float m_PoisonDamage;
    public float m_PoisonDuration;
    public bool m_HasSlow;
    public float m_SlowFactor;
    /// <summary>The look of the pool's puddle, with and without slow.</summary>
    public Color m_NormalColor = new(0.6f, 1f, 0.2f, 0.85f);
    public Color m_WithSlowColor = new(0.35f, 0.95f, 0.9f, 0.85f);

    enum Phase { Idle, Grow, Stay, Shrink }

    Phase m_Phase;
    float m_FullRadius;
    float m_T;
    float m_StayLeft;
    readonly List<Enemy> m_Inside = new();

    /// <summary>The end of the wave ends a pool in play.</summary>
    public void OnWaveFinished()
    {
        if (m_Phase != Phase.Idle) End();
    }

    /// <summary>Whether the pool is in play (growing, staying or shrinking).</summary>
    public bool IsPlaying() => m_Phase != Phase.Idle;
    /// <summary>Whether the pool has its full size now.</summary>
    public bool IsFull() => m_Phase == Phase.Stay;
    public bool IsShrinking() => m_Phase == Phase.Shrink;

    /// <summary>
    /// Makes a pool of the template at a point, with no rotation, and plays it; none when the template is missing.
    /// </summary>
    public static PoisonSplat? Spawn(string _Template, Vector3 _At, float _Radius, float _Duration, float _PoisonDamage, float _PoisonDuration, bool _HasSlow, float _SlowFactor)
    {
        if (string.IsNullOrEmpty(_Template)) return null;
        var go = Pools.Spawn(_Template, new Vector3(_At.X, _At.Y, 0f));
        if (go is null) return null;
        go.transform.rotation = 0f;
        var pool = go.GetComponent<PoisonSplat>();
        if (pool is null)
        {
            Log.Error("The poison pool template '" + _Template + "' has no pool");
            Pools.Despawn(go);
            return null;
        }
        pool.Play(_Radius, _Duration, _PoisonDamage, _PoisonDuration, _HasSlow, _SlowFactor);
        return pool;
    }

    /// <summary>
    /// Starts the pool: its poison, its random turn, the look with or without slow (bubbles spread over the radius,
    /// their rate by the radius), then its growth. A pool played again starts over with the new values only.
    /// </summary>
    public void Play(float _Radius, float _Duration, float _PoisonDamage, float _PoisonDuration, bool _HasSlow, float _SlowFactor)
    {
        m_FullRadius = Safe(_Radius);
        m_PoisonDamage = _PoisonDamage;
        m_PoisonDuration = _PoisonDuration;
        m_HasSlow = _HasSlow;
        m_SlowFactor = _HasSlow ? _SlowFactor : 0f;
        transform.rotation = Rand.Range(0f, 360f);
        var shown = _HasSlow ? m_WithSlowEffect : m_NormalEffect;
        var hidden = _HasSlow ? m_NormalEffect : m_WithSlowEffect;
        if (hidden is not null && hidden.exists)
        {
            hidden.Stop(true);
            hidden.gameObject.SetActive(false);
        }
        if (shown is not null && shown.exists)
        {
            shown.gameObject.SetActive(true);
            shown.shapeRadius = m_FullRadius;
            shown.rateOverTime = m_RateOverTimeMult * m_FullRadius;
            shown.Play();
        }
        if (m_Renderer is not null) m_Renderer.color = _HasSlow ? m_WithSlowColor : m_NormalColor;
        m_Phase = Phase.Grow;
        m_T = 0f;
        m_StayLeft = MathF.Max(0f, Safe(_Duration) - m_AppearDuration - m_DisappearDuration);
        SetRadius(0.001f);
    }

    static float Safe(float _Value) => float.IsFinite(_Value) ? MathF.Max(0f, _Value) : 0f;

    /// <summary>The radius and the puddle's size (its diameter both ways).</summary>
    public void SetRadius(float _Radius)
    {
        m_Radius = _Radius;
        if (m_Renderer is not null) m_Renderer.size = new Vector2(2f * _Radius, 2f * _Radius);
    }

    public void OverrideAppearDuration(float _Duration) => m_AppearDuration = _Duration;

    protected override void OnUpdate()
    {
        if (m_Phase == Phase.Idle) return;
        float dt = Time.deltaTime;
        switch (m_Phase)
        {
            case Phase.Grow:
                if (m_T >= 1f)
                {
                    SetRadius(m_FullRadius);
                    m_Phase = Phase.Stay;
                    goto case Phase.Stay;
                }
                m_T = m_AppearDuration > 0f ? m_T + dt / m_AppearDuration : 1f;
                SetRadius(0.001f + (m_FullRadius - 0.001f) * Math.Clamp(m_AppearCurve.Evaluate(m_T), 0f, 1f));
                break;
            case Phase.Stay:
                if (m_StayLeft > 0f)
                {
                    m_StayLeft -= dt;
                    break;
                }
                m_Phase = Phase.Shrink;
                m_T = 0f;
                StopEmitting();
                goto case Phase.Shrink;
            case Phase.Shrink:
                if (m_T >= 1f)
                {
                    End();
                    return;
                }
                m_T = m_DisappearDuration > 0f ? m_T + dt / m_DisappearDuration : 1f;
                SetRadius(m_FullRadius + (0.001f - m_FullRadius) * Math.Clamp(m_DisappearCurve.Evaluate(m_T), 0f, 1f));
                break;
        }
        PoisonInside();
    }

    /// <summary>Every living enemy strictly inside the radius now is poisoned (and slowed) again by this pool.</summary>
    void PoisonInside()
    {
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        manager.FindEnemiesAround(transform.position, m_Radius, m_Inside);
        int id = gameObject.instanceId;
        for (int i = 0; i < m_Inside.Count; i++)
        {
            var enemy = m_Inside[i];
            enemy.Poison(id, m_PoisonDuration, m_PoisonDamage);
            if (m_HasSlow) enemy.Slow(id, m_PoisonDuration, m_SlowFactor);
        }
        m_Inside.Clear();
    }

    void StopEmitting()
    {
        if (m_NormalEffect is not null && m_NormalEffect.exists) m_NormalEffect.Stop();
        if (m_WithSlowEffect is not null && m_WithSlowEffect.exists) m_WithSlowEffect.Stop();
    }

    /// <summary>The pool goes: back to the object pool (or destroyed when it was not made by it).</summary>
    void End()
    {
        m_Phase = Phase.Idle;
        StopEmitting();
        Pools.Despawn(gameObject);
    }
}
