using System.Numerics;

namespace Wendhold.Engine;

/// <summary>Scene-wide operations on objects: destroy, find, instantiate templates.</summary>
public static class Objects
{
    /// <summary>
    /// Destroys an object (with its children) or a component at the end of the frame.
    /// It tests as gone at once; calling it again does nothing.
    /// </summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj);

    public static void DestroyChildren(Transform parent)
    {
        for (int i = parent.childCount - 1; i >= 0; i--) World.Destroy(parent.GetChild(i).gameObject);
    }

    /// <summary>Keeps a root object through scene loads.</summary>
    public static void SurviveLoad(GameObject go)
    {
        if (go.transform.parent is not null) go.transform.SetParent(null);
        go.survivesLoad = true;
    }

    /// <summary>The first object of that name in the scene (roots first, then their children in order), or null.</summary>
    public static GameObject? FindByName(string name, bool includeInactive = false)
    {
        var roots = World.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (!go.exists || (!includeInactive && !go.activeSelf)) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindIn(t.GetChild(i).gameObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T in the scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.FindAll(list, includeInactive);
        return list.ToArray();
    }

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => World.FindAll(results, includeInactive);

    /// <summary>
    /// The components that implement T (a listener interface) and hear an event raised now, for a foreach: every
    /// component whose created hook has returned and that is not destroyed, active or not, in the order the components
    /// joined the scene (as a subscription made at the end of the created hook and removed in the destroyed hook). It reads the same cached search as <see cref="FindObjectsOfType{T}(List{T}, bool)"/> and allocates
    /// nothing. The walk covers the components there when it starts: one added during it is not called, one
    /// destroyed during it is skipped, a walk started inside it (an event raised by a listener) is a walk of its own,
    /// and a scene cleared under it ends it.
    /// </summary>
    public static Listeners<T> Listeners<T>() where T : class => default;

    /// <summary>
    /// Brings the list a walk of <see cref="Listeners{T}"/> reads up to date now, as a walk's start does, without
    /// walking it: its room is made for the components there now, so the first event raised to them in play makes none
    /// (a level calls it as it starts for the events its play raises).
    /// </summary>
    public static void PrepareListeners<T>() where T : class => World.PrepareWalk<T>();

    /// <summary>
    /// <see cref="PrepareListeners{T}()"/>, with room kept for <paramref name="_Joining"/> more components: those a
    /// level will bring in before the event is next raised (each enemy a level spawns, a pooled copy coming back as
    /// new included, joins the lists of the events it hears once more), so their joining makes nothing either.
    /// </summary>
    public static void PrepareListeners<T>(int _Joining) where T : class => World.PrepareWalk<T>(_Joining);

    /// <summary>Builds a fresh object tree from a template at a position; null (logged) when the name is unknown.</summary>
    /// <remarks>The position is in place before the new components' created and enabled hooks run.</remarks>
    public static GameObject? Instantiate(string template, Vector3 position, Transform? parent = null, int siblingIndex = -1)
        => Templates.Build(template, parent, siblingIndex, position);

    public static GameObject? Instantiate(string template, Transform? parent = null, int siblingIndex = -1)
        => Templates.Build(template, parent, siblingIndex, null);

    /// <summary>
    /// Creates an object whose components are all added before any of their hooks run, as in a template.
    /// The hooks run when this returns (or, inside a scene build, when the build ends).
    /// </summary>
    public static GameObject Create(string name, Transform? parent, Action<GameObject> build)
    {
        World.BeginBatch();
        GameObject? go = null;
        try
        {
            go = new GameObject(name, parent);
            build(go);
            return go;
        }
        catch
        {
            // A build that throws leaves no half-built object behind; the caller sees the exception.
            World.Destroy(go);
            throw;
        }
        finally { World.EndBatch(); }
    }

    /// <summary>
    /// Runs a build of several objects with their hooks held until it returns, as a scene build holds them (inside a
    /// scene build, until the build ends): a screen built after the scene, when first asked for, is made as it would
    /// have been with the scene.
    /// </summary>
    public static void Build(Action build)
    {
        World.BeginBatch();
        try { build(); }
        finally { World.EndBatch(); }
    }

    public static int liveObjectCount => World.objectCount;
}

/// <summary>The walk of <see cref="Objects.Listeners{T}"/>; use it only in a foreach, which ends it.</summary>
public readonly struct Listeners<T> where T : class
{
    public Enumerator GetEnumerator()
    {
        int end = World.BeginWalk<T>(out int generation);
        return new Enumerator(end, generation);
    }

    public struct Enumerator : IDisposable
    {
        readonly int m_End, m_Generation;
        int m_Index;
        T? m_Current;
        bool m_Ended;

        internal Enumerator(int _End, int _Generation)
        {
            m_End = _End;
            m_Generation = _Generation;
            m_Index = -1;
            m_Current = null;
            m_Ended = false;
        }

        public readonly T Current => m_Current!;

        public bool MoveNext() => World.NextListener(ref m_Index, m_End, m_Generation, out m_Current);

        public void Dispose()
        {
            if (m_Ended) return;
            m_Ended = true;
            World.EndWalk<T>();
        }
    }
}

/// <summary>Code factories registered by name; instantiating one gives a fresh object tree.</summary>
public static class Templates
{
    static readonly Dictionary<string, Action<GameObject>> s_Factories = new(StringComparer.Ordinal);

    /// <summary>Registers a factory that fills a fresh root object named after the template.</summary>
    public static void Register(string name, Action<GameObject> build) => s_Factories[name] = build;

    public static bool Has(string name) => s_Factories.ContainsKey(name);

    /// <summary>How many templates are registered.</summary>
    public static int count => s_Factories.Count;
    public static IEnumerable<string> names => s_Factories.Keys;

    /// <summary>
    /// Builds the template's tree with every component added before any hook runs. A factory that throws
    /// leaves nothing behind: the half-built tree is destroyed without hooks and the result is null.
    /// </summary>
    internal static GameObject? Build(string name, Transform? parent, int siblingIndex, Vector3? position)
    {
        if (name is null || !s_Factories.TryGetValue(name, out var build))
        {
            Log.Error($"Template not found: '{name}'");
            return null;
        }
        if (parent is not null && !parent.gameObject.exists)
        {
            Log.Error($"Template '{name}' not built: its parent '{parent.gameObject.name}' is destroyed");
            return null;
        }
        // Under the trace, the template's own objects count for it by name (its hooks, run later, for theirs).
        using var traced = new AllocationScope(typeof(Templates), name);
        World.BeginBatch();
        try
        {
            var go = new GameObject(name);
            if (parent is not null) go.transform.SetParent(parent, false);
            if (siblingIndex >= 0) go.transform.SetSiblingIndex(siblingIndex);
            try
            {
                build(go);
                // Set after the factory (it may place the root itself), before any hook sees it.
                if (position is Vector3 p) go.transform.position = p;
            }
            catch (Exception ex)
            {
                Log.Error($"Template '{name}' failed to build: {ex}");
                World.Destroy(go);
                return null;
            }
            return go;
        }
        finally { World.EndBatch(); }
    }
}
