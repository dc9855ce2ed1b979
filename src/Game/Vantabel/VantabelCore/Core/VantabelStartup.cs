using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Starts the publisher SDK in the running world: an object "Vantabel" that survives scene loads, with the
/// SDK core and its starter, the desktop crash reporter (log file in the data folder) and its analytics
/// adapter. The scene's start-up calls <see cref="Start"/> once; calling it again does nothing.
/// </summary>
public static class VantabelStartup
{
    /// <summary>Creates and starts the SDK unless it is already in the world; returns the core.</summary>
    public static VantabelCore Start()
    {
        if (VantabelCore.Instance is VantabelCore existing) return existing;
        if (!CrashReporter.isInitialized) CrashReporter.Initialize(Utils.persistentDataPath);
        VantabelCore core = null!;
        Objects.Create("Vantabel", null, go =>
        {
            core = go.AddComponent<VantabelCore>();
            go.AddComponent<VantabelSdkStarter>();
        });
        return core;
    }

    /// <summary>A per-frame hook for hosts: starts the SDK when the world has none (a null check otherwise).</summary>
    public static void EnsureStarted()
    {
        if (VantabelCore.Instance is null) Start();
    }
}

/// <summary>Registers the desktop adapters and runs the SDK's start-up once the core has started.</summary>
public sealed class VantabelSdkStarter : Behaviour
{
    protected override void OnStarted()
    {
        var core = GetComponent<VantabelCore>();
        if (core is null || VantabelCore.Instance != core) return;
        core.AddAdapters(new DesktopCrashReportingAdapter());
        Vantabel.Init(false, true);
    }
}
