using System.Runtime.CompilerServices;
namespace Wendhold.Engine;

/// <summary>
/// The frame loop. A host (window or headless) calls <see cref="Frame"/> once per frame:
/// time advances, input is read, work posted to the main thread runs, components start, update, sequences
/// advance, the 2D physics step reports triggers, late updates run, then destroyed objects are removed and a
/// requested scene load happens. The whole frame runs under <see cref="MainThreadContext"/>.
/// </summary>
public static class Runtime
{
    static readonly List<Action> s_BeforeUpdate = new();
    static readonly List<Action> s_AfterLateUpdate = new();

    /// <summary>Systems that run once a frame before the components (input, for example).</summary>
    public static event Action? beforeUpdate
    {
        add { if (value is not null) s_BeforeUpdate.Add(value); }
        remove { if (value is not null) s_BeforeUpdate.Remove(value); }
    }

    /// <summary>Systems that run once a frame after the late updates (UI layout, for example).</summary>
    public static event Action? afterLateUpdate
    {
        add { if (value is not null) s_AfterLateUpdate.Add(value); }
        remove { if (value is not null) s_AfterLateUpdate.Remove(value); }
    }

    public static bool isRunning { get; private set; }

    /// <summary>While set, every frame adds up where its time goes by system (see <see cref="FrameProfile"/>); null in play.</summary>
    public static FrameProfile? profile { get; set; }

    /// <summary>While set, every frame adds up where its bytes go by component and hook (see <see cref="AllocationTrace"/>); null in play.</summary>
    public static AllocationTrace? allocationTrace { get; set; }

    /// <summary>True while a frame runs its passes (between time advancing and the end-of-frame cleanup).</summary>
    public static bool inFrame { get; private set; }

    /// <summary>Forgets every object, scene load and clock. Registered scenes and templates stay.</summary>
    public static void Reset(int? seed = null)
    {
        World.ResetAll();
        Pools.Reset();
        Physics.Physics2D.Reset();
        Scenes.Reset();
        Time.Reset();
        Application.Reset();
        Input.Reset();
        Rendering.FrameDrawers.Reset();
        Rendering.RenderWorld.Reset();
        Rendering.Camera.ResetAll();
        UI.UISystem.Reset();
        MainThreadContext.instance.Clear();
        if (seed is int s) Rand.InitState(s);
        inFrame = false;
        isRunning = true;
    }

    public static void Frame(float unscaledDelta)
    {
        // Game code awaits inside the frame: its continuations come back to this thread through the
        // main-thread context, which runs them once a frame after the input and the frame systems.
        var outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.instance);
        try { FramePasses(unscaledDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(outerContext); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FramePasses(float unscaledDelta)
    {
        var timed = profile;
        timed?.BeginFrame();
        var traced = allocationTrace;
        traced?.BeginFrame();
        Time.Advance(unscaledDelta);
        Input.BeginFrame();
        inFrame = true;
        try
        {
            UI.UISystem.ProcessInput();
            RunSystems(s_BeforeUpdate, "beforeUpdate");
            MainThreadContext.instance.RunPosted();
            World.RunStarts();
            World.RunUpdates();
            World.RunSequences();
            // Triggers are found after the updates and sequences have moved things, so late updates
            // (cameras, followers) see this frame's contacts.
            if (timed is null) Physics.Physics2D.Step();
            else
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Physics.Physics2D.Step();
                timed.Add(timed.physicsIndex, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            }
            World.RunLateUpdates();
            RunSystems(s_AfterLateUpdate, "afterLateUpdate");
            UI.UISystem.LayoutAll();
        }
        catch (Exception ex)
        {
            // Hooks and handlers are guarded one by one; this catches a fault of the loop itself, so that the
            // end of the frame (destroys, a scene load) still happens and the host keeps running.
            Log.Error($"Frame {Time.frameCount} failed: {ex}");
        }
        finally { inFrame = false; }
        World.FlushDestroyed();
        Scenes.ProcessPending();
        Prefs.EndFrame();
        traced?.EndFrame();
        timed?.EndFrame();
    }

    /// <summary>Runs each system once; one that throws is logged and the others still run.</summary>
    static void RunSystems(List<Action> systems, string pass)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try { system(); }
            catch (Exception ex)
            {
                Log.Error($"{pass} system {system.Method.DeclaringType?.Name}.{system.Method.Name} failed: {ex}");
            }
        }
    }

    /// <summary>Runs the application-quit hooks and flushes the preference store.</summary>
    public static void Quit()
    {
        if (!isRunning) return;
        Application.isQuitting = true;
        World.RunQuit();
        Prefs.Save();
        isRunning = false;
    }
}

public static class Application
{
    public static bool isQuitting { get; internal set; }
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>The folder the preference store and other player files live in.</summary>
    public static string dataPath => Prefs.directory ?? "";

    /// <summary>
    /// The platform's link opener (the window sets the desktop's; headless there is none). It returns whether
    /// the link was handed to the system.
    /// </summary>
    public static Func<string, bool>? urlOpener { get; set; }

    /// <summary>Hands a link to the platform's opener; false when there is none or it refused the link.</summary>
    public static bool OpenURL(string url)
    {
        var opener = urlOpener;
        if (opener is null || string.IsNullOrEmpty(url)) return false;
        try { return opener(url); }
        catch (Exception ex)
        {
            Log.Error("The link could not be opened: " + ex.Message);
            return false;
        }
    }

    internal static void Reset()
    {
        isQuitting = false;
        quitRequested = false;
    }
}
