using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A poison wave: a green ring that grows from the main base to the block's "PoisonWaveRadius", fading towards its
/// end, and poisons each living enemy it reaches once, with the hero's "Damage" x "PoisonDamageFactor" x the
/// block's "DamageFactor" a second for the block's "PoisonWaveDuration".
/// </summary>
public sealed class CombatDamager_PoisonWave : CombatDamager
{
    public const string c_Template = "MadScientist_PoisonWave";

    public SpriteRenderer? m_Renderer;
    /// <summary>Seconds of the growth.</summary>
    public float m_Duration = 0.9f;
    public float m_DisappearPercent = 0.6f;
    public Curve m_Curve = new(new Keyframe(0f, 0f, 0f, 1.8f), new Keyframe(1f, 1f, 0.3f, 0f));
    public float m_PoisonRadius;
    public float m_PoisonDamage;
    public float m_PoisonDuration;
    public System.Numerics.Vector3 m_BaseScale = System.Numerics.Vector3.One;

    readonly GrowingArea m_Area = new();
    Action<Enemy>? m_OnHit;
    bool m_Playing;
    Color m_Tint = Color.White;

    /// <summary>The enemies the wave has reached.</summary>
    public IReadOnlyList<EnemyHandle> HitList => m_Area.m_HitList;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Renderer is not null)
        {
            m_Tint = m_Renderer.color;
            m_BaseScale = m_Renderer.transform.localScale;
        }
    }

    public void Play(Ally _Hero, Block _Block)
    {
        m_PoisonRadius = _Block.GetStat(Block_MadScientist_PoisonWave.c_StatPoisonWaveRadius);
        m_PoisonDamage = _Hero.GetStat(Constants.c_StatDamage) * _Hero.GetStat(Ally_MadScientist.c_StatPoisonDamageFactor) * _Block.GetStat(Constants.c_StatDamageFactor);
        m_PoisonDuration = _Block.GetStat(Block_MadScientist_PoisonWave.c_StatPoisonWaveDuration);
        if (m_Renderer is not null)
        {
            // A reused ring starts from its template's look, not from where its last wave left it.
            m_Renderer.color = m_Tint;
            m_Renderer.transform.localScale = m_BaseScale;
        }
        m_Area.Begin(m_PoisonRadius, m_Duration, m_Curve, m_DisappearPercent, m_Renderer, m_Renderer?.transform);
        m_Playing = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Playing) return;
        if (m_Area.Done)
        {
            m_Playing = false;
            DestroySelf();
            return;
        }
        m_Area.Step(Time.deltaTime, transform.position, m_Renderer, m_Renderer?.transform, m_OnHit ??= Hit);
    }

    void Hit(Enemy _Enemy)
    {
        _Enemy.Poison(gameObject.instanceId, m_PoisonDuration, m_PoisonDamage);
        CreateHitFX(_Enemy.transform.position);
    }
}
