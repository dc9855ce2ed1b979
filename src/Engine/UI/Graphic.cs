using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>
/// Base of everything a canvas draws on a UI object: images, texts, masks. Draws into the object's laid-out
/// rectangle, in its colour times the tint a control sets (a pressed button, for example).
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    RectTransform? m_Rect;

    public Color color { get; set; } = Color.White;
    /// <summary>Set by controls (button states); multiplies the colour.</summary>
    public Color tint { get; set; } = Color.White;
    /// <summary>When on, presses over this graphic are taken by it (and bubble to its handlers).</summary>
    public bool raycastTarget { get; set; } = true;

    float IAlphaTarget.alpha
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public RectTransform rectTransform => m_Rect is not null && m_Rect.exists ? m_Rect : (m_Rect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>());

    /// <summary>The colour drawn: colour times tint.</summary>
    public Color drawColor => color * tint;

    /// <summary>Adds the graphic's drawing for its rectangle (in layout space).</summary>
    protected internal abstract void Draw(ref UIPainter painter, UIRect rect);

    /// <summary>Whether a press at a layout-space point inside the rectangle hits this graphic.</summary>
    protected internal virtual bool HitTest(UIRect rect, Vector2 point) => rect.Contains(point);

    /// <summary>The size the graphic would like for layouts; null when it has none of its own.</summary>
    protected internal virtual Vector2? GetPreferredSize(float availableWidth) => null;
}

/// <summary>Clips the drawing and the presses of the object's descendants to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
