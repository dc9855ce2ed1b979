/*
 * Play copies the hero's and block's stats into fields and starts a GrowingArea, so later stat
 * changes leave a running ring as it was. OnUpdate then steps that area each frame, and the area
 * calls back Hit for the enemies it reaches. The hero is kept by reference until the ring ends,
 * because Hit deals its damage through it. Play must run before updates have any effect, since
 * m_Playing gates them.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mage's area shot: a ring that grows from the world origin to "Radius" x the hero's "WaveRadiusMult" (fixed at
/// launch), fading towards its end, and hits each living enemy it reaches once: burning it first with the block's
/// "WaveWithBurn", then hurting it with the hero's damage times the block's "DamageFactor".
/// </summary>
public sealed class CombatDamager_AOEShot : CombatDamager_AllyBlock
{
    public const string c_Template = "CombatDamager_AOEShot";

    public float m_Duration = 0.7f;
    public float m_DisappearPercent = 0.55f;
    public Curve m_Curve = new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0.2f, 0f));
    public string m_NormalSprite = MageBlockTemplates.c_WaveSprite;
    public string m_BurnSprite = MageBlockTemplates.c_BurnWaveSprite;
    public float m_Radius;
    public float m_Damage;
    public DamageOnFreeze m_DamageOnFreeze;
    public bool m_HasBurn;
    public float m_BurnDuration;
    public float m_BurnDamageFactor;

    Ally? m_Hero;
    bool m_Playing;
    readonly GrowingArea m_Area = new();
    Action<Enemy>? m_OnHit;
    Color m_Tint = Color.White;

    /// <summary>The enemies this ring has hit.</summary>
    public IReadOnlyList<EnemyHandle> HitList => m_Area.m_HitList;

    /// <summary>
    /// Keeps the renderer's starting colour so that Play can restore it when the ring is reused
    /// after fading.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_Renderer is not null) m_Tint = m_Renderer.color;
    }

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Hero = _Hero;
        float radiusMult = _Hero.GetStat(Ally_Mage.c_StatWaveRadiusMult);
        // A hero without the stat counts as 1, so the block's radius stays unscaled: 3 x 1 = 3.
        if (!_Hero.HasStat(Ally_Mage.c_StatWaveRadiusMult)) radiusMult = 1f;
        m_Radius = (_Block?.GetStat(Block_Mage_AOEShot.c_StatRadius) ?? 0f) * radiusMult;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_DamageOnFreeze.Copy(_Hero);
        m_HasBurn = _Block is not null && _Block.HasFeature(Block_Mage_AOEShot.c_FeatureWaveWithBurn)
            && _Block.GetFeature(Block_Mage_AOEShot.c_FeatureWaveWithBurn) is { Length: >= 2 };
        // Without the feature the burn fields keep their previous values, which is harmless
        // because Hit reads them only under m_HasBurn.
        if (m_HasBurn)
        {
            var p = _Block!.GetFeature(Block_Mage_AOEShot.c_FeatureWaveWithBurn)!;
            m_BurnDuration = p[0];
            m_BurnDamageFactor = p[1];
        }
        if (m_Renderer is not null)
        {
            m_Renderer.spriteName = m_HasBurn ? m_BurnSprite : m_NormalSprite;
            m_Renderer.color = m_Tint;
        }
        m_Area.Begin(m_Radius, m_Duration, m_Curve, m_DisappearPercent, m_Renderer, m_Renderer?.transform);
        m_Playing = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Playing) return;
        // Checked before stepping, so the ring's last step stays in place until the next update.
        if (m_Area.Done)
        {
            m_Playing = false;
            m_Hero = null;
            DestroySelf();
            return;
        }
        m_Area.Step(Time.deltaTime, transform.position, m_Renderer, m_Renderer?.transform, m_OnHit ??= Hit);
    }

    void Hit(Enemy _Enemy)
    {
        // Once the hero is gone the ring still grows, but it neither burns nor hurts.
        if (m_Hero is null || !m_Hero.exists) return;
        // The burn uses the damage before any freeze bonus: with damage 10, burn factor 0.5 and
        // freeze factor 2, it gets 5 while a frozen enemy's direct hit is 20.
        if (m_HasBurn) _Enemy.Burn(gameObject.instanceId, m_BurnDuration, m_BurnDamageFactor * m_Damage);
        m_Hero.MakeDamage(_Enemy, m_DamageOnFreeze.Apply(m_Damage, _Enemy), false);
        CreateHitFX(_Enemy.transform.position);
    }
}
