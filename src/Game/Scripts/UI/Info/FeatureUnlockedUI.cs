/*
 * Shows a single picture as popup content: the template builds the image without a sprite, inset
 * by 20 on each side, and Init sets the icon on the instance.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Content of a newly unlocked feature: its icon.</summary>
[WidgetTemplate]
public sealed class FeatureUnlockedUI : Behaviour
{
    public Image? m_Icon;

    /// <summary>Registers the popup content's template.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_FeatureUnlockedUI, go =>
        {
            var rt = PopupContent(go, 300f, 300f);
            var ui = go.AddComponent<FeatureUnlockedUI>();
            ui.m_Icon = Picture(Rect("Icon", rt.transform).Stretch(20, 20, 20, 20), null, Color.White);
        });
    }

    /// <summary>
    /// A null icon is assigned as it is, replacing any sprite set earlier.
    /// </summary>
    public void Init(string? _Icon)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }
}
