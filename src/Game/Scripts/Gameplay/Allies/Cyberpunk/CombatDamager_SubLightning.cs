using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A fork of a bolt: from the bolt's target to an enemy near it, grown, struck and held like the bolt, with the
/// damage it was given. It never forks again.
/// </summary>
public sealed class CombatDamager_SubLightning : CombatDamager
{
    public const string c_Template = "CombatDamager_SubLightning";

    public LineRendererPlus? m_LineRenderer;
    public float m_TransitionDuration = 0.1f;
    public float m_EndDelay = 0.18f;
    public float m_TilingInterval = 0.05f;
    public float m_Damage;

    Ally? m_Source;
    EnemyHandle m_From, m_Target;
    Vector3 m_FromPos, m_Aim;
    LightningBolt m_Bolt;

    /// <summary>The enemy it strikes.</summary>
    public Enemy? Target => m_Target.Get();

    /// <summary>
    /// A fork from <paramref name="_From"/> (whose last known position is <paramref name="_FromPos"/>, for a target
    /// that already fell) to <paramref name="_Target"/>.
    /// </summary>
    public void Play(Ally _Source, Enemy? _From, Vector3 _FromPos, Enemy _Target, float _Damage)
    {
        m_Source = _Source;
        m_From = new EnemyHandle(_From);
        m_Target = new EnemyHandle(_Target);
        m_Damage = _Damage;
        m_FromPos = _FromPos;
        m_Aim = _Target.transform.position;
        m_HitFXInstance = null;
        transform.position = (m_FromPos + m_Aim) * 0.5f;
        m_Bolt.Start();
        m_Bolt.Refresh(m_LineRenderer, transform, 0f, m_FromPos, m_Aim);
    }

    protected override void OnUpdate()
    {
        if (m_Source is null) return;
        float dt = Time.deltaTime;
        m_Bolt.Flicker(m_LineRenderer, dt, m_TilingInterval);
        var step = m_Bolt.Advance(dt, m_TransitionDuration, m_EndDelay);
        if (step == LightningBolt.Step.END)
        {
            m_Source = null;
            m_From = EnemyHandle.None;
            m_Target = EnemyHandle.None;
            DestroySelf();
            return;
        }
        if (step == LightningBolt.Step.STRIKE)
        {
            if (m_Target.Living() is { } target) m_Source.MakeDamage(target, m_Damage, false);
            CreateHitFX(m_Aim);
        }
        Follow();
        if (step == LightningBolt.Step.GROW)
        {
            m_Bolt.Refresh(m_LineRenderer, transform, m_Bolt.m_T, m_FromPos, m_Aim);
            return;
        }
        if (m_HitFXInstance is not null && m_HitFXInstance.exists && m_HitFXInstance.activeInHierarchy) m_HitFXInstance.transform.position = m_Aim;
        m_Bolt.Refresh(m_LineRenderer, transform, 1f, m_FromPos, m_Aim);
    }

    void Follow()
    {
        if (m_From.Living() is { } from) m_FromPos = from.transform.position;
        if (m_Target.Living() is { } target) m_Aim = target.transform.position;
    }
}
