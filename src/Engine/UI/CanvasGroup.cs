namespace Wendhold.Engine.UI;

/// <summary>
/// An alpha group over an object and its descendants: its alpha multiplies theirs (nested groups multiply),
/// interactable off disables every control below it, blocks-raycasts off lets presses pass through them.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    float m_Alpha = 1f;

    /// <summary>0..1; values outside are clamped and NaN counts as 0.</summary>
    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    float IAlphaTarget.alpha { get => alpha; set => alpha = value; }

    /// <summary>The product of the alphas of every enabled group from this object up.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled) a *= g.m_Alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool IsInteractable(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }
}

/// <summary>Something whose opacity an animation can key: alpha groups, UI graphics, sprites.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
