using System.Numerics;

namespace Wendhold.Engine;

/// <summary>
/// Keeps objects made from templates for reuse, so what a fight spawns many times a second (shots, hit effects,
/// floating texts) is built once: <see cref="Spawn"/> hands out a parked copy or makes a new one, and
/// <see cref="Despawn"/> parks a copy (deactivated) instead of destroying it. A reused copy comes back with the
/// position, rotation and scale its template gave it; its components reset their own state when enabled or played.
/// Loading a scene forgets every parked copy (they are destroyed with the scene).
/// </summary>
public static class Pools
{
    static readonly Dictionary<string, Stack<GameObject>> s_Parked = new(StringComparer.Ordinal);
    // Per template: copies made in this scene, and copies asked to be ready (see Reserve).
    static readonly Dictionary<string, (int made, int reserved)> s_Counts = new(StringComparer.Ordinal);
    // Per template, the object parked copies wait under, so the objects they served keep no children they no longer show.
    static readonly Dictionary<string, GameObject> s_Holders = new(StringComparer.Ordinal);
    static int s_SceneLoad = -1;

    /// <summary>The mark a pooled copy carries: its template and the transform its template built.</summary>
    public sealed class PooledObject : Behaviour
    {
        public string template = "";
        internal Vector3 m_Scale = Vector3.One;
        internal float m_Rotation;
        internal bool m_Parked;

        /// <summary>Whether the copy is parked (waiting for reuse) rather than in play.</summary>
        public bool isParked => m_Parked;
    }

    /// <summary>Copies parked for a template (for tests and benchmarks).</summary>
    public static int ParkedCount(string template)
    {
        Forget();
        return s_Parked.TryGetValue(template, out var stack) ? stack.Count : 0;
    }

    /// <summary>
    /// An active copy of the template at the position: a parked one when there is one, else a new one. None (and a
    /// log line from the template registry) when the template is unknown.
    /// </summary>
    public static GameObject? Spawn(string template, Vector3 position, Transform? parent = null)
    {
        Forget();
        if (s_Parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go.exists) continue;
                var mark = go.GetComponent<PooledObject>();
                if (mark is null) continue;
                mark.m_Parked = false;
                if (!ReferenceEquals(go.transform.parent, parent)) go.transform.SetParent(parent, false);
                go.transform.localScale = mark.m_Scale;
                go.transform.localRotation = mark.m_Rotation;
                go.transform.position = position;
                go.SetActive(true);
                return go;
            }
        }
        return Make(template, position, parent);
    }

    static GameObject? Make(string template, Vector3 position, Transform? parent)
    {
        var made = Objects.Instantiate(template, position, parent);
        if (made is null) return null;
        var m = made.AddComponent<PooledObject>();
        m.template = template;
        m.m_Scale = made.transform.localScale;
        m.m_Rotation = made.transform.localRotation;
        var c = s_Counts.GetValueOrDefault(template);
        s_Counts[template] = (c.made + 1, c.reserved);
        return made;
    }

    /// <summary>
    /// Asks for <paramref name="count"/> more copies of the template to be ready, and makes parked ones until as many
    /// have been made as were asked for in this scene. What a fight will need is made when its users appear (an enemy
    /// reserves its shots when it is created), not in the middle of the fight.
    /// </summary>
    public static void Reserve(string template, int count)
    {
        if (string.IsNullOrEmpty(template) || count <= 0 || !Templates.Has(template)) return;
        Forget();
        var c = s_Counts.GetValueOrDefault(template);
        int reserved = c.reserved + count;
        s_Counts[template] = (c.made, reserved);
        for (int made = c.made; made < reserved; made++)
        {
            var go = Make(template, Vector3.Zero, null);
            if (go is null) return;
            Despawn(go);
        }
    }

    /// <summary>
    /// Gives back <paramref name="count"/> copies asked for by <see cref="Reserve"/> whose user is gone (an enemy
    /// destroyed): nothing is destroyed, but the copies it had asked for serve the next users' reservations, so a
    /// level makes as many as its users need at once rather than one set per user it ever had.
    /// </summary>
    public static void Release(string template, int count)
    {
        if (string.IsNullOrEmpty(template) || count <= 0) return;
        Forget();
        if (!s_Counts.TryGetValue(template, out var c)) return;
        s_Counts[template] = (c.made, Math.Max(0, c.reserved - count));
    }

    /// <summary>Makes parked copies of the template until at least <paramref name="count"/> were made in this scene.</summary>
    public static void EnsureMade(string template, int count)
    {
        if (string.IsNullOrEmpty(template) || !Templates.Has(template)) return;
        Forget();
        var c = s_Counts.GetValueOrDefault(template);
        if (c.reserved < count) s_Counts[template] = (c.made, count);
        for (int made = c.made; made < count; made++)
        {
            var go = Make(template, Vector3.Zero, null);
            if (go is null) return;
            Despawn(go);
        }
    }

    /// <summary>A component of a parked copy of the template (to read what its template set), or none.</summary>
    public static T? PeekParked<T>(string template) where T : class
    {
        Forget();
        if (!s_Parked.TryGetValue(template, out var stack)) return null;
        foreach (var go in stack)
            if (go.exists && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Copies of the template made in this scene (parked and in play).</summary>
    public static int MadeCount(string template)
    {
        Forget();
        return s_Counts.GetValueOrDefault(template).made;
    }

    /// <summary>
    /// Parks a copy made by <see cref="Spawn"/> for reuse; anything else is destroyed. Parking twice, or an object
    /// already gone, does nothing.
    /// </summary>
    public static void Despawn(GameObject? go)
    {
        if (go is null || !go.exists) return;
        var mark = go.GetComponent<PooledObject>();
        if (mark is null) { Objects.Destroy(go); return; }
        if (mark.m_Parked) return;
        Forget();
        mark.m_Parked = true;
        go.SetActive(false);
        // A copy that served under another object waits under the pool's own, so that object keeps no children it no
        // longer shows; a copy at the root stays there (moving it would only reshape the tree).
        if (go.transform.parent is { } parent)
        {
            var holder = Holder(mark.template);
            if (!ReferenceEquals(parent, holder.transform)) go.transform.SetParent(holder.transform, false);
        }
        if (!s_Parked.TryGetValue(mark.template, out var stack)) s_Parked[mark.template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    static GameObject Holder(string template)
    {
        if (s_Holders.TryGetValue(template, out var holder) && holder.exists) return holder;
        return s_Holders[template] = new GameObject("Pool " + template);
    }

    /// <summary>Whether the object was made by the pool (parked or in play).</summary>
    public static bool IsPooled(GameObject? go) => go is not null && go.GetComponent<PooledObject>() is not null;

    /// <summary>Whether the object is a pooled copy waiting for reuse.</summary>
    public static bool IsParked(GameObject? go) => go is not null && go.GetComponent<PooledObject>() is { m_Parked: true };

    /// <summary>Drops the parked copies of an earlier scene: they were destroyed with it.</summary>
    static void Forget()
    {
        if (s_SceneLoad == Scenes.loadCount) return;
        s_SceneLoad = Scenes.loadCount;
        foreach (var stack in s_Parked.Values) stack.Clear();
        s_Counts.Clear();
        s_Holders.Clear();
    }

    internal static void Reset()
    {
        s_Parked.Clear();
        s_Counts.Clear();
        s_Holders.Clear();
        s_SceneLoad = -1;
    }
}
