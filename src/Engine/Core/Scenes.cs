namespace Wendhold.Engine;

/// <summary>An asynchronous scene load; done at the end of the frame that completes it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => sceneName = name;
    public string sceneName { get; }
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<SceneLoad>? completed;

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception ex) { Log.Error($"A handler of the load of scene '{sceneName}' failed: {ex}"); }
    }
}

/// <summary>Scenes are built by code, registered by name.</summary>
public static class Scenes
{
    static readonly Dictionary<string, Action> s_Builders = new(StringComparer.Ordinal);
    static string? s_Pending;
    // Every asynchronous load asked for before the pending load happens; all complete with it.
    static readonly List<SceneLoad> s_PendingOps = new();

    public static string activeScene { get; private set; } = "";
    public static int loadCount { get; private set; }

    /// <summary>
    /// Changes each time the scene is cleared for a new build and each time the world is reset, and never
    /// comes back to an earlier value, so code can keep something "once per scene" without a hook.
    /// </summary>
    public static int generation { get; private set; }

    public static void Register(string name, Action build) => s_Builders[name] = build;
    public static bool Has(string name) => s_Builders.ContainsKey(name);

    static readonly List<string> s_BuildOrder = new();

    /// <summary>
    /// The program's scenes by build index (0 is the one a launch opens), for code that loads "the next
    /// scene" without knowing its name. Each name must be registered.
    /// </summary>
    public static void SetBuildOrder(params string[] names)
    {
        s_BuildOrder.Clear();
        s_BuildOrder.AddRange(names);
    }

    /// <summary>The scene at a build index, or null when the build order has none there.</summary>
    public static string? NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < s_BuildOrder.Count ? s_BuildOrder[buildIndex] : null;

    /// <summary>As <see cref="LoadAsync(string)"/>, for the scene at a build index; an unknown index is logged and completes at once.</summary>
    public static SceneLoad LoadAsync(int buildIndex)
    {
        var name = NameAt(buildIndex);
        if (name is not null) return LoadAsync(name);
        Log.Error($"Scene build index {buildIndex} is not in the build order");
        var op = new SceneLoad("#" + buildIndex);
        op.Complete();
        return op;
    }

    /// <summary>
    /// Raised once per process (per world reset) with the scene's name, when the first scene has been built:
    /// its objects exist and have had their created hooks, none has started yet. Start-up hooks that must run
    /// before the first scene starts (registering services on an object of that scene) listen here.
    /// </summary>
    public static event Action<string>? firstSceneLoading;

    /// <summary>
    /// Loads a scene at the end of the current frame: every object not marked to survive is destroyed
    /// (its hooks run), then the scene is built again.
    /// </summary>
    public static void Load(string name)
    {
        if (!s_Builders.ContainsKey(name)) { Log.Error($"Scene not found: '{name}'"); return; }
        s_Pending = name;
    }

    /// <summary>As <see cref="Load"/>, reporting through the returned operation.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        if (!s_Builders.ContainsKey(name))
        {
            Log.Error($"Scene not found: '{name}'");
            op.Complete();
            return op;
        }
        s_Pending = name;
        s_PendingOps.Add(op);
        return op;
    }

    /// <summary>
    /// Loads a scene now. Used by hosts at start-up and by tests between frames. Called from a hook while a
    /// frame runs, it waits for the end of that frame like <see cref="Load"/>, so the frame's passes never
    /// see the scene torn down under them.
    /// </summary>
    public static void LoadNow(string name)
    {
        if (!s_Builders.TryGetValue(name, out var build)) { Log.Error($"Scene not found: '{name}'"); return; }
        if (Runtime.inFrame) { s_Pending = name; return; }
        World.ClearScene(includeSurvivors: false);
        generation++;
        activeScene = name;
        loadCount++;
        World.BeginBatch();
        try { build(); }
        catch (Exception ex) { Log.Error($"Scene '{name}' failed to build: {ex}"); }
        finally { World.EndBatch(); }
        UI.Canvas.TakeNodesForScene();
        if (loadCount == 1) RaiseFirstSceneLoading(name);
    }

    static void RaiseFirstSceneLoading(string name)
    {
        var handlers = firstSceneLoading;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception ex) { Log.Error($"A first-scene hook ({d.Method.DeclaringType?.Name}.{d.Method.Name}) failed: {ex}"); }
        }
    }

    internal static void ProcessPending()
    {
        if (s_Pending is null) return;
        var name = s_Pending;
        s_Pending = null;
        LoadNow(name);
        // Loads asked for while this one was built wait for the next frame's end.
        int count = s_PendingOps.Count;
        for (int i = 0; i < count; i++) s_PendingOps[i].Complete();
        s_PendingOps.RemoveRange(0, count);
    }

    internal static void Reset()
    {
        s_Pending = null;
        s_PendingOps.Clear();
        activeScene = "";
        loadCount = 0;
        generation++;
    }
}
