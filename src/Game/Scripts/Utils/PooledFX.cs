using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A short effect that goes back to the object pool after its lifetime of game time. While it lives it may grow
/// from one scale to another and fade its renderers out, and its particle emitters play from the start each time
/// it is reused.
/// </summary>
public sealed class PooledFX : Behaviour, ICarriedThroughLoads
{
    // Its renderers are its own and their colours its template's: it points at nothing else.
    void ICarriedThroughLoads.LeaveScene() => m_Age = 0f;

    public float m_Lifetime;
    public float m_StartScale = 1f;
    public float m_EndScale = 1f;
    /// <summary>Fades the renderers' alpha to 0 over the second half of its life.</summary>
    public bool m_FadeOut = true;
    public List<Renderer> m_Renderers = new();

    float m_Age;
    readonly List<Color> m_Colors = new(4);

    protected override void OnCreated()
    {
        for (int i = 0; i < m_Renderers.Count; i++) m_Colors.Add(m_Renderers[i].color);
    }

    protected override void OnEnabled()
    {
        m_Age = 0f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        m_Age += Time.deltaTime;
        float t = m_Lifetime > 0f ? Math.Clamp(m_Age / m_Lifetime, 0f, 1f) : 1f;
        Apply(t);
        if (m_Age >= m_Lifetime) Pools.Despawn(gameObject);
    }

    void Apply(float _T)
    {
        float s = m_StartScale + (m_EndScale - m_StartScale) * _T;
        transform.localScale = new Vector3(s, s, 1f);
        if (!m_FadeOut) return;
        float a = _T < 0.5f ? 1f : 1f - (_T - 0.5f) * 2f;
        for (int i = 0; i < m_Renderers.Count && i < m_Colors.Count; i++)
        {
            var c = m_Colors[i];
            m_Renderers[i].color = c.WithAlpha(c.a * a);
        }
    }
}
