using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>A block's trigger gauge: a thin bar, filled from the left to <see cref="fillAmount"/>.</summary>
public sealed class BlockGauge : Renderer
{
    /// <summary>Width and height of the whole bar in world units.</summary>
    public Vector2 m_Size = new(0.8f, 0.1f);
    public Color m_BackColor = new(0f, 0f, 0f, 0.45f);

    float m_Fill;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_Fill;
        set => m_Fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected override void Render(Camera camera, DrawList list)
    {
        var p = ShapePainter.shared.Begin(list, LocalToReference(camera), Color.White);
        var half = m_Size * 0.5f;
        p.Rect(-half, half, m_BackColor);
        if (m_Fill > 0f) p.Rect(-half, new Vector2(-half.X + m_Size.X * m_Fill, half.Y), color);
    }
}
