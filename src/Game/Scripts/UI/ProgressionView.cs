namespace Wendhold.Game;

/// <summary>
/// The head-up display of a level in its placement and fight phases. The phase binding shows and hides it;
/// its widgets come with the run display.
/// </summary>
public sealed partial class ProgressionView : View<ProgressionView>
{
}
