using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// A line of bone spikes rising one after another from the block toward a target, <see cref="m_BoneSpikeDistance"/>
/// apart up to 15 units out. Each enemy the line touches is hurt once (directly, source MISC), however many of its
/// spikes it meets. The line goes when its last spike has sunk.
/// </summary>
public sealed class CombatDamager_BoneSpikes : CombatDamager_AllyBlock
{
    public const float c_Range = 15f;

    public string m_BoneSpikePrefab = NecromancerEffects.c_BoneSpike;
    public float m_BoneSpikeDistance = 1.4f;
    /// <summary>Seconds between two spikes.</summary>
    public float m_BoneSpikeFrequency = 0.05f;
    /// <summary>Degrees of random tilt of a spike.</summary>
    public float m_BoneSpikeMaxAngle = 20f;
    public float m_Damage;
    /// <summary>The enemies the line has hurt, each in the life it was hurt in.</summary>
    public List<EnemyHandle> m_HitEnemies = new();
    public List<BoneSpike> m_BoneSpikes = new();
    /// <summary>Every spike has been placed.</summary>
    public bool m_CanEnd;
    /// <summary>Grows at each play of the pooled line, so spikes of an earlier line can tell it is not theirs.</summary>
    public int m_Generation;

    Vector3 m_From, m_Direction;
    float m_D, m_Wait;
    bool m_Placing;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Generation++;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 0f);
        m_From = _Block is not null && _Block.exists ? _Block.transform.position : transform.position;
        var to = _Target is not null && _Target.exists ? _Target.transform.position : m_From;
        var d = to - m_From;
        float length = d.Length();
        m_Direction = length > 1e-5f ? d / length : Vector3.Zero;
        m_HitEnemies.Clear();
        m_BoneSpikes.Clear();
        m_CanEnd = false;
        m_D = Rand.Range(0f, m_BoneSpikeDistance);
        m_Wait = 0f;
        m_Placing = true;
        StepPlacing(0f);
    }

    protected override void OnUpdate()
    {
        if (m_Placing) StepPlacing(Time.deltaTime);
    }

    void StepPlacing(float _DeltaTime)
    {
        m_Wait -= _DeltaTime;
        while (m_Placing && m_Wait <= 1e-6f)
        {
            if (!(m_D < c_Range) || m_BoneSpikeDistance <= 0f && m_BoneSpikes.Count > 0)
            {
                m_Placing = false;
                m_CanEnd = true;
                if (m_BoneSpikes.Count == 0) DestroySelf();
                return;
            }
            var go = Pools.Spawn(m_BoneSpikePrefab, m_From + m_Direction * m_D);
            if (go?.GetComponent<BoneSpike>() is { } spike)
            {
                go.transform.rotation = Rand.Range(-m_BoneSpikeMaxAngle, m_BoneSpikeMaxAngle);
                m_BoneSpikes.Add(spike);
                spike.Play(this);
            }
            m_D += m_BoneSpikeDistance;
            m_Wait += m_BoneSpikeFrequency;
        }
    }

    /// <summary>A spike touched a living enemy: the line hurts it, once.</summary>
    public void HitEnemy(Enemy _Enemy)
    {
        if (m_HitEnemies.Holds(_Enemy)) return;
        m_HitEnemies.Add(_Enemy);
        _Enemy.TakeDamage(DamageSourceType.MISC, m_Damage, false);
        CreateHitFX(_Enemy.transform.position);
    }

    public void OnBoneSpikeEnd(BoneSpike _Spike)
    {
        m_BoneSpikes.Remove(_Spike);
        if (m_CanEnd && m_BoneSpikes.Count == 0) DestroySelf();
    }

    public override void OnWaveFinished()
    {
        m_Placing = false;
        m_BoneSpikes.Clear();
        m_HitEnemies.Clear();
        base.OnWaveFinished();
    }

    /// <summary>Whether the line is in play (not back in the pool).</summary>
    public bool IsPlaying() => InPlay;
}

/// <summary>
/// One bone spike: it rises along its curve, stays, sinks, then tells its line and goes. While it stands it passes
/// every living enemy it touches to its line (when the line is still there).
/// </summary>
public sealed class BoneSpike : Behaviour, ITriggerHandler
{
    public Wendhold.Engine.Rendering.SpriteRenderer? m_Renderer;
    public List<string> m_Sprites = new();
    public Collider2D? m_Collider;
    /// <summary>Seconds of rising, and of sinking.</summary>
    public float m_ScaleDuration = 0.15f;
    public Curve m_ScaleCurve = Curve.EaseInOut();
    public float m_StayDuration = 0.35f;
    public CombatDamager_BoneSpikes? m_BoneSpikes;

    int m_Generation;
    enum Phase { NONE, RISING, STAYING, SINKING }
    Phase m_Phase;
    float m_T;

    public void Play(CombatDamager_BoneSpikes _Owner)
    {
        if (m_Renderer is not null && m_Sprites.Count > 0) m_Renderer.spriteName = m_Sprites[Rand.Range(0, m_Sprites.Count)];
        m_BoneSpikes = _Owner;
        m_Generation = _Owner.m_Generation;
        if (m_Collider is not null) m_Collider.enabled = true;
        m_Phase = Phase.RISING;
        m_T = 0f;
        SetScale(0.01f + 0.99f * m_ScaleCurve.Evaluate(0f));
    }

    bool OwnerThere => m_BoneSpikes is not null && m_BoneSpikes.exists && m_BoneSpikes.IsPlaying() && m_BoneSpikes.m_Generation == m_Generation;

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        switch (m_Phase)
        {
            case Phase.RISING:
                m_T += m_ScaleDuration > 0f ? dt / m_ScaleDuration : 1f;
                SetScale(0.01f + 0.99f * m_ScaleCurve.Evaluate(m_T));
                if (m_T >= 1f) { m_Phase = Phase.STAYING; m_T = 0f; }
                break;
            case Phase.STAYING:
                m_T += dt;
                if (m_T >= m_StayDuration) { m_Phase = Phase.SINKING; m_T = 0f; }
                break;
            case Phase.SINKING:
                m_T += m_ScaleDuration > 0f ? dt / m_ScaleDuration : 1f;
                SetScale(1f - 0.99f * m_T);
                if (m_T >= 1f)
                {
                    m_Phase = Phase.NONE;
                    if (OwnerThere) m_BoneSpikes!.OnBoneSpikeEnd(this);
                    m_BoneSpikes = null;
                    Pools.Despawn(gameObject);
                }
                break;
        }
    }

    void SetScale(float _S) => transform.localScale = new Vector3(_S, _S, 1f);

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (m_Phase == Phase.NONE || !OwnerThere || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive()) return;
        m_BoneSpikes!.HitEnemy(enemy);
    }
}
