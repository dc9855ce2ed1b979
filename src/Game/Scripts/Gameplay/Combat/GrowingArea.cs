using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The growing area that area shots share: its radius grows from nothing to its full size along a curve over its
/// duration while its colour fades out from a share of the way on; every living enemy inside it is hit once,
/// however long it stays.
/// </summary>
public sealed class GrowingArea
{
    public float m_Radius;
    public float m_Duration = 0.5f;
    public Curve m_Curve = Curve.EaseInOut();
    /// <summary>Share of the duration after which the colour fades.</summary>
    public float m_DisappearPercent = 0.6f;

    public float m_T;
    /// <summary>The enemies hit, each in the life it was hit in: one back from the pool as another is hit anew.</summary>
    public readonly List<EnemyHandle> m_HitList = new();
    Color m_StartColor, m_EndColor;
    Vector3 m_BaseScale = Vector3.One;
    readonly List<Enemy> m_Around = new();

    /// <summary>Starts over: no one hit yet, the renderer's colour remembered.</summary>
    public void Begin(Renderer? _Visual, Transform? _Scaled)
    {
        m_T = 0f;
        m_HitList.Clear();
        if (_Visual is not null)
        {
            m_StartColor = _Visual.color;
            m_EndColor = m_StartColor.WithAlpha(0f);
        }
        if (_Scaled is not null) m_BaseScale = _Scaled.localScale;
    }

    /// <summary>Starts over with the shot's own size, duration, curve and fade.</summary>
    public void Begin(float _Radius, float _Duration, Curve _Curve, float _DisappearPercent, Renderer? _Visual, Transform? _Scaled)
    {
        m_Radius = _Radius;
        m_Duration = _Duration;
        m_Curve = _Curve;
        m_DisappearPercent = _DisappearPercent;
        Begin(_Visual, _Scaled);
    }

    /// <summary>Whether the area is over (checked at the start of a frame, before stepping).</summary>
    public bool Done => m_T >= 1f;

    /// <summary>The radius now.</summary>
    public float CurrentRadius => 0.01f + (m_Radius - 0.01f) * Math.Clamp(m_Curve.Evaluate(m_T), 0f, 1f);

    /// <summary>
    /// One frame: grows, fades, and hands each newly reached living enemy (strictly inside the radius in the plane)
    /// to <paramref name="_OnHit"/> once.
    /// </summary>
    public void Step(float _DeltaTime, Vector3 _Center, Renderer? _Visual, Transform? _Scaled, Action<Enemy> _OnHit)
    {
        m_T = m_Duration > 0f ? m_T + _DeltaTime / m_Duration : 1f;
        float r = CurrentRadius;
        if (_Scaled is not null) _Scaled.localScale = new Vector3(m_BaseScale.X * 2f * r, m_BaseScale.Y * 2f * r, 0f);
        if (_Visual is not null && m_T > m_DisappearPercent)
        {
            float p = m_DisappearPercent;
            float k = p < 1f ? Math.Clamp((m_T - p) / (1f - p), 0f, 1f) : 1f;
            _Visual.color = new Color(
                m_StartColor.r + (m_EndColor.r - m_StartColor.r) * k, m_StartColor.g + (m_EndColor.g - m_StartColor.g) * k,
                m_StartColor.b + (m_EndColor.b - m_StartColor.b) * k, m_StartColor.a + (m_EndColor.a - m_StartColor.a) * k);
        }
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        manager.FindEnemiesAround(_Center, r, m_Around);
        for (int i = 0; i < m_Around.Count; i++)
        {
            var e = m_Around[i];
            if (m_HitList.Holds(e)) continue;
            m_HitList.Add(e);
            _OnHit(e);
        }
        m_Around.Clear();
    }
}
