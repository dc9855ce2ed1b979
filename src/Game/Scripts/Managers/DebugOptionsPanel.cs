using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The in-game debug options panel. It is started only when the program runs with --debug or when the remote
/// debug-panel switch is on; it then holds the game's <see cref="DebugOptions"/>, which <see cref="DebugPanelView"/>
/// shows.
/// </summary>
public static class DebugOptionsPanel
{
    /// <summary>Set by the program from its --debug flag.</summary>
    public static bool s_CommandLineEnabled;

    public static bool isStarted { get; private set; }

    /// <summary>The game's entries, made when the panel starts and kept as long as it runs.</summary>
    public static DebugOptions? options { get; private set; }

    /// <summary>True with --debug, or when the remote debug-panel switch is on.</summary>
    public static bool IsEnabled() => s_CommandLineEnabled || RemoteSwitch();

    /// <summary>Starts the panel once; further calls (each scene start) do nothing.</summary>
    public static void Start()
    {
        if (isStarted) return;
        isStarted = true;
        options = new DebugOptions();
        Log.Info("Debug options panel started");
    }

    static bool RemoteSwitch() => RemoteConfigs.IsDebugPanelEnabled();

    /// <summary>Back to not started; for tests.</summary>
    public static void ResetForTests()
    {
        isStarted = false;
        options = null;
    }
}
