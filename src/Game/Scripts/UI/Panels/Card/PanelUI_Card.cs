using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The cards panel of the menu.</summary>
public class PanelUI_Card : PanelUI
{
    /// <summary>Builds the panel into the menu's panel area, inactive.</summary>
    public static PanelUI_Card Build(Transform parent)
        => BuildEmpty<PanelUI_Card>(parent, "Cards", GameIcons.TabCards, "Skill cards you collect will be shown here.");
}
