using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Base of the main menu's panels; the menu calls <see cref="Show"/> each time a panel becomes the current one.</summary>
public class PanelUI : Behaviour
{
    public virtual void Show() { }
}
