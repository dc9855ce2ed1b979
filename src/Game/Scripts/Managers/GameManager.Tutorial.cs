namespace Wendhold.Game;

/// <summary>What GameManager asks of the tutorial at scene start.</summary>
public interface IInGameTutorial
{
    /// <summary>True once the introduction step of the in-level tutorial is saved as done.</summary>
    bool IsInGameTutoDone();
}

public sealed partial class GameManager
{
    /// <summary>
    /// Whether the introduction level has been played. The tutorial manager answers when it is in the scene;
    /// a scene without a tutorial has no introduction to play first, so the menu opens.
    /// </summary>
    public static bool IsInGameTutoDone()
    {
        var tuto = Wendhold.Engine.Objects.FindObjectOfType<IInGameTutorial>(includeInactive: true);
        return tuto is null || tuto.IsInGameTutoDone();
    }
}
