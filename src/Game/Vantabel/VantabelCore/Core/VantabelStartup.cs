using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Puts the publisher SDK into the running world: an object "Vantabel" that survives scene loads, with the
/// SDK core. The SDK's loader scene makes it in its build (<see cref="CreateCore"/>) and starts it itself;
/// any other first scene (a showcase, a test, --scene Game) gets it from <see cref="EnsureStarted"/>, with a
/// starter that registers the desktop's services and runs <see cref="Vantabel.Init"/>.
/// </summary>
public static class VantabelStartup
{
    /// <summary>The SDK's object with its core, not started (the desktop crash reporter is opened first).</summary>
    public static VantabelCore CreateCore()
    {
        if (VantabelCore.Instance is VantabelCore existing) return existing;
        if (!CrashReporter.isInitialized) CrashReporter.Initialize(Utils.persistentDataPath);
        VantabelCore core = null!;
        Objects.Create("Vantabel", null, go => core = go.AddComponent<VantabelCore>());
        return core;
    }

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

/// <summary>Registers the desktop's services and runs the SDK's start-up once the core has started (outside the loader scene).</summary>
public sealed class VantabelSdkStarter : Behaviour
{
    protected override void OnStarted()
    {
        var core = GetComponent<VantabelCore>();
        if (core is null || VantabelCore.Instance != core) return;
        VantabelDesktopLoad.FirstSceneLoading();
        Vantabel.Init(false, true);
    }
}

/// <summary>
/// The start-up hooks: each registers one outside service's adapter with the SDK core when the first scene has
/// been built and before any of its objects starts, so <see cref="VantabelCore.Init"/> finds them all. A hook
/// that finds no core (the first scene is not the SDK's loader) writes its warning and registers nothing.
/// A new service is its hook method and one line in <see cref="s_Hooks"/>.
/// </summary>
public static class VantabelStartupHooks
{
    static readonly Action[] s_Hooks =
    {
        VantabelDesktopLoad.FirstSceneLoading,
        PelmoraAdsLoad.FirstSceneLoading,
        VantabelAdsLoad.FirstSceneLoading,
    };

    static bool s_Installed;

    /// <summary>Runs the hooks at the first scene of the process (once; calling it again does nothing).</summary>
    public static void Install()
    {
        if (s_Installed) return;
        s_Installed = true;
        Scenes.firstSceneLoading += _ => RunAll();
    }

    /// <summary>Runs every hook in order; one that fails is logged and the others still run.</summary>
    public static void RunAll()
    {
        foreach (var hook in s_Hooks)
        {
            try { hook(); }
            catch (Exception ex) { Log.Error("Start-up hook " + hook.Method.DeclaringType?.Name + " failed: " + ex); }
        }
    }

    /// <summary>Registers a new adapter with the SDK core; without a core writes the warning and returns false.</summary>
    public static bool Register(string missingCoreWarning, Func<IVantabelAdapter> make)
    {
        var core = VantabelCore.Instance;
        if (core is null)
        {
            Log.Warning(missingCoreWarning);
            return false;
        }
        core.AddAdapters(make());
        return true;
    }
}

/// <summary>
/// Start-up hook of the desktop's own services: crash reporting, the consent management service, and the
/// recording stand-ins of the attribution service and the social network's app events.
/// </summary>
public static class VantabelDesktopLoad
{
    public const string MissingCoreWarning = "Vantabel desktop services failed to load due to uninitialized VantabelCore. Check scene loading order.";

    public static void FirstSceneLoading()
    {
        if (!VantabelStartupHooks.Register(MissingCoreWarning, () => new DesktopCrashReportingAdapter())) return;
        VantabelStartupHooks.Register(MissingCoreWarning, () => new DesktopConsentManager());
        VantabelStartupHooks.Register(MissingCoreWarning, () => new RecordingAttributionAdapter());
        VantabelStartupHooks.Register(MissingCoreWarning, () => new RecordingSocialNetworkAdapter());
    }
}
