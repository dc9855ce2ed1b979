using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Dandy's keep, with a curse cannon on its roof. With its base effect on, at the end of each of the hero's laps
/// while a living enemy is on the field, the cannon kicks and fires a curse bullet from the world origin at the enemy
/// nearest to it (<see cref="CombatDamager_CurseBullet"/>).
/// </summary>
public class MainBase_Dandy : MainBase
{
    public const string c_CannonSprite = "mainbase/dandy-cannon";

    /// <summary>The cannon's animator; its trigger plays the kick of a shot.</summary>
    public Animator? m_Animator;
    public string m_AttackTrigger = "Attack";
    public string m_CurseBulletPrefab = DandyEffects.c_CurseBullet;
    /// <summary>The run's hero, whose laps it listens to.</summary>
    public Ally? m_Ally;

    Action? m_OnLapEnd;

    public override void BuildParts(Transform _Keep, Color _Colour)
    {
        if (!Sprites.Has(c_CannonSprite)) Sprites.Register(c_CannonSprite, PaintCannon);
        // On the keep's roof, so it shakes and sinks with the keep.
        var cannon = new GameObject("CurseCannon", _Keep);
        cannon.transform.localPosition = new Vector3(0f, MainBaseTemplates.s_KeepSize.Y * 0.5f + 0.2f, 0f);
        var r = cannon.AddComponent<SpriteRenderer>();
        r.spriteName = c_CannonSprite;
        r.size = new Vector2(1.1f, 1.1f);
        r.sortingOrder = (m_Renderer?.sortingOrder ?? 0) + 3;
        m_CollapseRenderers.Add(r);
        var animator = cannon.AddComponent<Animator>();
        animator.AddClip(new AnimClip("Shot").AddLinear("", AnimProperty.Scale, (0f, 1f), (0.08f, 1.3f), (0.3f, 1f)));
        animator.AddTransition(m_AttackTrigger, "Shot");
        m_Animator = animator;
    }

    /// <summary>A squat mortar of dark brass with a violet glow in its mouth.</summary>
    static void PaintCannon(ShapePainter _P)
    {
        var brass = new Color(0.42f, 0.3f, 0.22f);
        var rim = new Color(0.78f, 0.6f, 0.3f);
        var glow = new Color(0.75f, 0.35f, 1f);
        _P.Rect(new Vector2(-0.36f, -0.45f), new Vector2(0.36f, -0.3f), rim);
        _P.Quad(new Vector2(-0.3f, -0.32f), new Vector2(0.3f, -0.32f), new Vector2(0.22f, 0.3f), new Vector2(-0.22f, 0.3f), brass);
        _P.Ellipse(new Vector2(0f, 0.3f), new Vector2(0.26f, 0.09f), rim);
        _P.Ellipse(new Vector2(0f, 0.3f), new Vector2(0.18f, 0.055f), glow);
        _P.Rect(new Vector2(-0.3f, -0.1f), new Vector2(0.3f, -0.02f), rim);
    }

    /// <summary>Before its first frame it listens to the run's hero's laps.</summary>
    protected override void OnStarted()
    {
        base.OnStarted();
        m_Ally = AllyManager.Instance.m_Ally;
        if (m_Ally is not null) m_Ally.SubscribeOnLapEnd(m_OnLapEnd ??= OnLapEnd);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Ally is not null && m_OnLapEnd is not null) m_Ally.UnsubscribeOnLapEnd(m_OnLapEnd);
    }

    /// <summary>A lap ended: with the base effect on and a living enemy about, the cannon fires a curse at the one nearest the base.</summary>
    public void OnLapEnd()
    {
        if (!m_BaseEffectEnabled || m_Ally is null || !m_Ally.exists) return;
        var target = EnemyManager.Instance.FindNearestEnemy(Vector3.Zero);
        if (target is null) return;
        m_Animator?.SetTrigger(m_AttackTrigger);
        var go = Pools.Spawn(m_CurseBulletPrefab, Vector3.Zero);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CombatDamager_CurseBullet>()?.Play(m_Ally, target);
    }

    public override void Collapse(Action? _Callback)
    {
        if (m_Animator is not null) m_Animator.enabled = false;
        base.Collapse(_Callback);
    }
}
