namespace Wendhold.Game;

/// <summary>
/// The small experience bar at the top of the menu. The phase binding hides it when the menu is left; its
/// widgets come with the experience screens.
/// </summary>
public sealed partial class XPBarView : View<XPBarView>
{
}
