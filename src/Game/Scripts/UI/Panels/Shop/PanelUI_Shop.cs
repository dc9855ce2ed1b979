using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The shop panel of the menu.</summary>
public class PanelUI_Shop : PanelUI
{
    /// <summary>The scrolling content of the panel.</summary>
    public RectTransform? m_MainContainer;
    /// <summary>Title of the hard-currency section, where the hard-currency shortcut scrolls to.</summary>
    public RectTransform? m_HardCurrencyTitle;
    /// <summary>A focus waits for the next time the panel becomes active.</summary>
    public bool m_IsFocusing;
    public RectTransform? m_FocusTarget;
    public float m_FocusYOffset;

    /// <summary>Builds the panel into the menu's panel area, inactive.</summary>
    public static PanelUI_Shop Build(Transform parent)
        => BuildEmpty<PanelUI_Shop>(parent, "Shop", GameIcons.TabShop, "The shop's offers will be shown here.");

    /// <summary>Scrolls to a target the next time the panel opens: the target then sits at the offset from the top.</summary>
    public void Focus(RectTransform? _Target, float _YOffset)
    {
        m_IsFocusing = true;
        m_FocusTarget = _Target;
        m_FocusYOffset = _YOffset;
    }

    protected override void OnEnabled() => StartSequence(FocusLater());

    /// <summary>One frame after the panel opens (its layout is done by then), the pending focus moves the content.</summary>
    IEnumerator FocusLater()
    {
        yield return null;
        if (!m_IsFocusing) yield break;
        m_IsFocusing = false;
        var target = m_FocusTarget;
        m_FocusTarget = null;
        if (m_MainContainer is null || target is null || !target.exists) yield break;
        // The offset counts upwards from the top of the view (-75 is 75 below it); the canvas' y points down.
        float top = m_MainContainer.parentRect?.rect.y ?? 0f;
        float delta = top - m_FocusYOffset - target.rect.y;
        var pos = m_MainContainer.anchoredPosition;
        m_MainContainer.anchoredPosition = new Vector2(pos.X, pos.Y + delta);
    }
}
