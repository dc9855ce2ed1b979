using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The heroes panel of the menu.</summary>
public class PanelUI_Upgrade : PanelUI
{
    /// <summary>Builds the panel into the menu's panel area, inactive.</summary>
    public static PanelUI_Upgrade Build(Transform parent)
        => BuildEmpty<PanelUI_Upgrade>(parent, "Heroes", GameIcons.TabHeroes, "Your heroes will gather here.");
}
