using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The shop panel of the menu.</summary>
public class PanelUI_Shop : PanelUI
{
    /// <summary>Builds the panel into the menu's panel area, inactive.</summary>
    public static PanelUI_Shop Build(Transform parent)
        => BuildEmpty<PanelUI_Shop>(parent, "Shop", GameIcons.TabShop, "The shop's offers will be shown here.");
}
