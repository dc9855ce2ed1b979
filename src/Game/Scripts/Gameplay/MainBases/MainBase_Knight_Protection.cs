using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Knight keep's protection: a shimmering dome over the keep with a life of its own, a share of the keep's
/// "TotalLife". It takes the hits the keep would take, swells at each, fades as it weakens, and breaks when its
/// life runs out (what a breaking hit has beyond its life is lost).
/// </summary>
public sealed class MainBase_Knight_Protection : Behaviour
{
    public float m_LifeFactor = 0.35f;
    public float m_HitDuration = 0.25f;
    public float m_HitScaleFactor = 1.08f;
    public Curve m_HitCurve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    public float m_Life;
    /// <summary>The dome's pictures: they swell with a hit and fade with the life left.</summary>
    public Transform? m_Dome;
    public ShapeRenderer? m_Fill;

    float m_TotalLife;
    float m_HitT = -1f;
    Vector3 m_DomeScale = Vector3.One;

    /// <summary>Whether a hit swell is running.</summary>
    public bool IsHitPlaying() => m_HitT >= 0f;

    protected override void OnCreated()
    {
        if (m_Dome is not null) m_DomeScale = m_Dome.localScale;
    }

    /// <summary>Raised over a keep of that total life: the shield's life is the given share of it.</summary>
    public void Play(float _BaseTotalLife)
    {
        m_TotalLife = MathF.Max(0f, _BaseTotalLife * m_LifeFactor);
        m_Life = m_TotalLife;
        RefreshLook();
    }

    /// <summary>A hit: the life goes down; at 0 or below the shield breaks, otherwise it swells once more.</summary>
    public void TakeDamage(float _Damage)
    {
        m_Life -= _Damage;
        if (m_Life <= 0f)
        {
            Objects.Destroy(gameObject);
            return;
        }
        m_HitT = 0f;
        RefreshLook();
    }

    protected override void OnUpdate()
    {
        if (m_HitT < 0f || m_Dome is null) return;
        m_HitT = m_HitDuration > 0f ? m_HitT + Time.deltaTime / m_HitDuration : 1f;
        if (m_HitT >= 1f)
        {
            m_HitT = -1f;
            m_Dome.localScale = m_DomeScale;
            return;
        }
        float k = 1f + (m_HitScaleFactor - 1f) * Math.Clamp(m_HitCurve.Evaluate(m_HitT), 0f, 1f);
        m_Dome.localScale = m_DomeScale * k;
    }

    void RefreshLook()
    {
        float f = m_TotalLife > 0f ? Math.Clamp(m_Life / m_TotalLife, 0f, 1f) : 0f;
        if (m_Fill is null) return;
        m_Fill.color = new Color(0.55f, 0.78f, 1f, 0.12f + 0.2f * f);
        m_Fill.outlineColor = new Color(0.78f, 0.9f, 1f, 0.45f + 0.45f * f);
    }

    /// <summary>The template: a dome of light over the keep, in front of it.</summary>
    internal static void Build(GameObject _Go)
    {
        var dome = new GameObject("Dome", _Go.transform);
        dome.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        var fill = dome.AddComponent<ShapeRenderer>();
        fill.shape = ShapeKind.Ellipse;
        fill.size = new Vector2(4.6f, 4.4f);
        fill.outlineWidth = 0.12f;
        fill.sortingOrder = 30000;
        var shine = new GameObject("Shine", dome.transform);
        shine.transform.localPosition = new Vector3(-0.9f, 1.1f, 0f);
        shine.transform.localRotation = 35f;
        var s = shine.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Ellipse;
        s.size = new Vector2(0.9f, 0.35f);
        s.color = new Color(1f, 1f, 1f, 0.35f);
        s.sortingOrder = 30002;
        var protection = _Go.AddComponent<MainBase_Knight_Protection>();
        protection.m_Dome = dome.transform;
        protection.m_Fill = fill;
    }
}
