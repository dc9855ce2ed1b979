using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The ad mediation SDK as the ad bridge reaches it. The desktop has no mediation service: events handed to
/// its event tracking are logged under "MEDIATION" and the last ones are kept for tests and the debug tools.
/// </summary>
public static class MediationSdk
{
    public const int KeptEvents = 64;

    public readonly record struct TrackedEvent(string name, IReadOnlyDictionary<string, string> parameters);

    static readonly List<TrackedEvent> s_Tracked = new();

    /// <summary>Events tracked so far, oldest first (the last <see cref="KeptEvents"/>).</summary>
    public static IReadOnlyList<TrackedEvent> trackedEvents => s_Tracked;

    public static void TrackEvent(string name, Dictionary<string, string> parameters)
    {
        if (s_Tracked.Count == KeptEvents) s_Tracked.RemoveAt(0);
        s_Tracked.Add(new TrackedEvent(name, new Dictionary<string, string>(parameters, StringComparer.Ordinal)));
        VantabelLog.Log("MEDIATION", "TrackEvent: " + name + " " + string.Join(",", parameters.Select(kv => kv.Key + "=" + kv.Value)));
    }

    internal static void Reset() => s_Tracked.Clear();
}
