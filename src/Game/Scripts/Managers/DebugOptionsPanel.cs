using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The in-game debug options panel. It is started only when the program runs with --debug or when the remote
/// debug-panel switch is on; the panel's content (speed, grants, chapter, snapshots, reset) hangs on
/// <see cref="started"/>.
/// </summary>
public static class DebugOptionsPanel
{
    /// <summary>Set by the program from its --debug flag.</summary>
    public static bool s_CommandLineEnabled;

    public static bool isStarted { get; private set; }

    /// <summary>Raised once when the panel starts; the debug tools build their entries on it.</summary>
    public static event Action? started;

    /// <summary>True with --debug, or when the remote debug-panel switch is on.</summary>
    public static bool IsEnabled() => s_CommandLineEnabled || RemoteSwitch();

    /// <summary>Starts the panel once; further calls (each scene start) do nothing.</summary>
    public static void Start()
    {
        if (isStarted) return;
        isStarted = true;
        Log.Info("Debug options panel started");
        started?.Invoke();
    }

    static bool RemoteSwitch() => RemoteConfigs.IsDebugPanelEnabled();

    /// <summary>Back to not started; for tests.</summary>
    public static void ResetForTests() => isStarted = false;
}
