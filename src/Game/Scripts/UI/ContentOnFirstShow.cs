namespace Wendhold.Game;

/// <summary>What builds a screen's or a panel's content (see <see cref="ContentOnFirstShow"/>).</summary>
internal interface IBuildsContent
{
    /// <summary>Builds the content; false when it cannot yet (its manager is not ready).</summary>
    bool BuildContent();
}

/// <summary>
/// Content a screen or a menu panel builds the first time it shows or something aims at it first, not at every
/// start-up: whether it is built, and the one way it gets built (held by <see cref="View{T}"/> and <see cref="PanelUI"/>).
/// </summary>
internal struct ContentOnFirstShow
{
    /// <summary>Whether the content is built.</summary>
    public bool built { readonly get; private set; }

    /// <summary>
    /// Builds the content unless it is built already. Built from here on: the refreshes the build runs fill the content
    /// it makes (and a build inside it does nothing); a build that cannot yet leaves it unbuilt, for the next show.
    /// </summary>
    public void Ensure<TOwner>(TOwner _Owner) where TOwner : class, IBuildsContent
    {
        if (built) return;
        built = true;
        if (!_Owner.BuildContent()) built = false;
    }
}
