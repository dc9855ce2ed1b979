using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The managers and screens a scene is built without on purpose. A scene that leaves one out says so once, in its
/// build (a showcase of a hero alone, a test scene of a few managers); the singleton lookup then reads it as none
/// without reporting it. Everywhere else a missing manager is a fault of the scene and its lookup logs an error.
/// A declaration holds until the scene is built again or the world is reset.
/// </summary>
public static class SceneManagers
{
    static readonly HashSet<Type> s_LeftOut = new();
    static bool s_ScreensLeftOut;
    static int s_Generation = -1;

    /// <summary>This scene runs without these managers (or screens).</summary>
    public static void LeaveOut(params Type[] _Types)
    {
        Renew();
        foreach (var type in _Types) s_LeftOut.Add(type);
    }

    /// <summary>This scene runs without the game's screens: the rules alone, with nothing to show them.</summary>
    public static void LeaveOutScreens()
    {
        Renew();
        s_ScreensLeftOut = true;
    }

    /// <summary>Whether the current scene declared that it runs without a component of this type.</summary>
    public static bool IsLeftOut(Type _Type)
    {
        if (s_Generation != Scenes.generation) return false;
        return s_LeftOut.Contains(_Type) || (s_ScreensLeftOut && IsScreen(_Type));
    }

    static bool IsScreen(Type _Type)
    {
        for (var t = _Type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(View<>)) return true;
        return false;
    }

    static readonly Dictionary<Type, Action> s_Later = new();
    static int s_LaterGeneration = -1;

    /// <summary>
    /// This scene builds the screen of this type the first time its instance is asked for, not with the scene: for
    /// the popups that most visits of the menu never open. Its build adds it to the scene as the scene's build would
    /// have (hooks held until it is whole). Holds until the scene is built again or the world is reset.
    /// </summary>
    public static void BuildWhenAsked(Type _Type, Action _Build)
    {
        if (s_LaterGeneration != Scenes.generation)
        {
            s_LaterGeneration = Scenes.generation;
            s_Later.Clear();
        }
        s_Later[_Type] = _Build;
    }

    /// <summary>Whether this scene still waits to build the screen of this type (it builds it when first asked).</summary>
    public static bool WaitsToBuild(Type _Type) => s_LaterGeneration == Scenes.generation && s_Later.ContainsKey(_Type);

    /// <summary>Builds the screen of this type now when this scene waits to; false when it does not.</summary>
    internal static bool BuildAsked(Type _Type)
    {
        if (!WaitsToBuild(_Type)) return false;
        var build = s_Later[_Type];
        s_Later.Remove(_Type);
        Objects.Build(build);
        return true;
    }

    static void Renew()
    {
        if (s_Generation == Scenes.generation) return;
        s_Generation = Scenes.generation;
        s_LeftOut.Clear();
        s_ScreensLeftOut = false;
    }
}
