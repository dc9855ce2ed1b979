using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The gear panel of the menu.</summary>
public class PanelUI_Gear : PanelUI
{
    /// <summary>Builds the panel into the menu's panel area, inactive.</summary>
    public static PanelUI_Gear Build(Transform parent)
        => BuildEmpty<PanelUI_Gear>(parent, "Gear", GameIcons.TabGear, "Armour for your hero will be kept here.");
}
