using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>What the poison overlay's material holds: its texture "_Tex" with a tiling, "_Color" and "_Size".</summary>
public sealed class OverlayMaterial
{
    public Texture? m_Tex;
    public Vector2 m_TexScale = Vector2.One;
    public Color m_Color = Color.White;
    public float m_Size;
}

/// <summary>
/// The second camera over the world that draws the full-screen poison overlay. Late in every frame it sizes the
/// overlay to its view and hands the size to the overlay's material.
/// </summary>
public sealed class EffectCamera : Behaviour
{
    public Camera? m_Camera;
    public MeshRenderer? m_PoisonScreen;
    public float m_SizeFactor = 2f;
    public readonly OverlayMaterial m_PoisonMaterial = new();

    /// <summary>The look of the overlay: its colour, texture and the texture's tiling.</summary>
    public void SetPoisonAspect(Color color, Texture? texture, Vector2 tiling)
    {
        m_PoisonMaterial.m_Tex = texture;
        m_PoisonMaterial.m_TexScale = tiling;
        m_PoisonMaterial.m_Color = color;
        ApplyMaterial();
    }

    protected override void OnEnabled()
    {
        if (m_Camera is not null) m_Camera.enabled = true;
    }

    protected override void OnDisabled()
    {
        if (m_Camera is not null && m_Camera.exists) m_Camera.enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (m_Camera is null || m_PoisonScreen is null) return;
        float size = m_Camera.orthographicSize;
        m_PoisonScreen.transform.localScale = Vector3.One * (size * m_SizeFactor);
        m_PoisonMaterial.m_Size = 2f * size;
        ApplyMaterial();
    }

    void ApplyMaterial()
    {
        if (m_PoisonScreen is null) return;
        m_PoisonScreen.texture = m_PoisonMaterial.m_Tex;
        m_PoisonScreen.textureScale = m_PoisonMaterial.m_TexScale;
        m_PoisonScreen.color = m_PoisonMaterial.m_Color;
    }
}

/// <summary>Sizes the particles of an area hit to the area's radius.</summary>
public sealed class Effect_AOE : Behaviour
{
    public List<ParticleEmitter> m_AOEParticles = new();

    public void SetRadius(float radius)
    {
        for (int i = 0; i < m_AOEParticles.Count; i++)
        {
            var p = m_AOEParticles[i];
            if (EngineObject.Exists(p)) p.startSize = 2f * radius;
        }
    }
}
