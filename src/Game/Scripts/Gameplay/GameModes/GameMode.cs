using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A game mode runs one level, from its first frame to the scene reload at its end. GameManager creates a copy
/// of a mode's template under itself, calls <see cref="Play"/>, then forwards every phase change to it.
/// </summary>
public abstract class GameMode : Behaviour
{
    /// <summary>Builds and starts the level; its last step enters PLACEMENT.</summary>
    public abstract void Play();

    /// <summary>The phase became PLACEMENT.</summary>
    public abstract void PlacementPhase();

    /// <summary>The phase became FIGHT.</summary>
    public abstract void FightPhase();

    /// <summary>The phase became SUCCESS (true) or FAILURE (false).</summary>
    public abstract void EndLevel(bool _IsWon);
}
