using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>A short line of text standing in the world (a slot's lock count), centred on its object.</summary>
public sealed class WorldText : Renderer
{
    /// <summary>Height of the letters in world units.</summary>
    public float m_Size = 0.4f;
    string m_Text = "";

    public string text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    protected override void Render(Camera camera, DrawList list)
    {
        if (m_Text.Length == 0) return;
        ShapePainter.shared.Begin(list, LocalToReference(camera), Color.White).Text(m_Text, Vector2.Zero, m_Size, color);
    }
}
