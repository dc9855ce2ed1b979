using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Spectral Bell's ring: it grows round the block to the block's "Radius" and every living enemy it reaches is
/// frightened (for "FearDuration", under the block's identifier, so one bell refreshes its own fear) and hurt once.
/// </summary>
public sealed class CombatDamager_AOESpectral : CombatDamager_AllyBlock
{
    public float m_Duration = 0.6f;
    public float m_DisappearPercent = 0.6f;
    public Curve m_Curve = Curve.EaseInOut();
    public float m_Radius;
    public float m_Damage;
    public float m_FearDuration;
    /// <summary>The ring drawn, scaled to the radius.</summary>
    public Renderer? m_Visual;

    readonly GrowingArea m_Area = new();
    Ally? m_Hero;
    int m_BlockId;
    bool m_Growing;
    Color? m_BaseColor;
    Action<Enemy>? m_OnHit;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Hero = _Hero;
        m_BlockId = _Block is not null ? _Block.gameObject.instanceId : gameObject.instanceId;
        m_Radius = _Block?.GetStat(Block_Necromancer_SpectralBell.c_StatRadius) ?? 0f;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 0f);
        m_FearDuration = _Block?.GetStat(Block_Necromancer_SpectralBell.c_StatFearDuration) ?? 0f;
        if (m_Visual is not null)
        {
            m_BaseColor ??= m_Visual.color;
            m_Visual.color = m_BaseColor.Value;
            m_Visual.transform.localScale = System.Numerics.Vector3.One;
        }
        m_Area.Begin(m_Radius, m_Duration, m_Curve, m_DisappearPercent, m_Visual, m_Visual?.transform);
        m_Growing = true;
    }

    public bool IsGrowing() => m_Growing;

    protected override void OnUpdate()
    {
        if (!m_Growing) return;
        if (m_Area.Done)
        {
            m_Growing = false;
            m_Hero = null;
            DestroySelf();
            return;
        }
        m_Area.Step(Time.deltaTime, transform.position, m_Visual, m_Visual?.transform, m_OnHit ??= Hit);
    }

    void Hit(Enemy _Enemy)
    {
        if (m_FearDuration > 0f) _Enemy.Fear(m_BlockId, m_FearDuration);
        m_Hero?.MakeDamage(_Enemy, m_Damage, false);
        CreateHitFX(_Enemy.transform.position);
    }
}
