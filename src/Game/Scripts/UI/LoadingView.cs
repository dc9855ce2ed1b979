namespace Wendhold.Game;

/// <summary>The full-screen cover shown while the scene reloads at the end of a level.</summary>
public sealed class LoadingView : View<LoadingView>
{
}
