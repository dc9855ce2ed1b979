using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The second analytics service, which receives level progression events. The desktop build has no such
/// service: this stand-in keeps what it would send, in order, and writes a log line per event.
/// </summary>
public static class SecondAnalytics
{
    public readonly record struct ProgressionEvent(string status, string name);

    static readonly List<ProgressionEvent> s_Sent = new();

    public static bool isInitialized { get; private set; }

    /// <summary>Events kept since start-up, oldest first.</summary>
    public static IReadOnlyList<ProgressionEvent> sent => s_Sent;

    /// <summary>Starts the service; called once per scene start by GameManager, later calls do nothing.</summary>
    public static void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        Log.Info("SecondAnalytics: initialized (desktop stand-in)");
    }

    /// <summary>A progression event: status "start", "complete" or "fail" and a name such as "Level_3".</summary>
    public static void AddProgressionEvent(string _Status, string _Name)
    {
        if (!isInitialized) Initialize();
        s_Sent.Add(new ProgressionEvent(_Status, _Name));
        Log.Info("SecondAnalytics: progression " + _Status + " " + _Name);
    }

    /// <summary>Forgets the kept events; for tests.</summary>
    public static void Clear() => s_Sent.Clear();
}
