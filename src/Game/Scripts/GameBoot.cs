using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Registers the game's scenes and templates with the engine. Called once by the program and by tests.
/// Broken content stops it with an <see cref="InvalidDataException"/> that names the file and the field.
/// </summary>
public static class GameBoot
{
    public const string GameScene = "Game";

    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        TrackLibrary.Load();
        AllyEffects.Register();
        s_Registered = true;
        Scenes.Register(GameScene, BuildGameScene);
    }

    /// <summary>The one scene of the game: its managers and screens.</summary>
    static void BuildGameScene()
    {
        new GameObject("Game");
        BuildManagers();
    }

    /// <summary>The flow and economy managers: game flow first, then the phase machine and the currencies.</summary>
    static void BuildManagers()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("FSMManager").AddComponent<FSMManager>();
        new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
    }
}
