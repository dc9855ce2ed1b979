using System.Numerics;

namespace Wendhold.Engine;

/// <summary>
/// Keeps objects made from templates for reuse, so what a fight spawns many times a second (shots, hit effects,
/// floating texts) is built once: <see cref="Spawn"/> hands out a parked copy or makes a new one, and
/// <see cref="Despawn"/> parks a copy (deactivated) instead of destroying it. A reused copy comes back with the
/// position, rotation and scale its template gave it; its components reset their own state when enabled or played.
/// What must come back as a newly built copy (the enemies of a wave) is spawned with <see cref="SpawnAsNew"/> and
/// leaves with <see cref="Retire"/>, as a destroyed object would.
/// Loading a scene forgets the parked copies that keep something of it (they are destroyed with the scene); copies
/// made ahead that no spawn took yet (<see cref="Prepare"/>), retired copies and parked copies that keep nothing of
/// their scene (<see cref="ICarriedThroughLoads"/>) wait on in the pool's nursery for the next scene.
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
        /// <summary>The copy comes back as a newly built one (<see cref="SpawnAsNew"/>).</summary>
        internal bool m_StartsOver;
        /// <summary>Made ahead and never yet in the scene (see <see cref="Prepare"/>): taken, it is born as a new copy.</summary>
        internal bool m_Unborn;
        /// <summary>The objects its template built under it, as built (the root first; none noted for a copy of one object).</summary>
        internal BuiltObject[] m_Built = Array.Empty<BuiltObject>();

        /// <summary>Whether the copy is parked (waiting for reuse) rather than in play.</summary>
        public bool isParked => m_Parked;

        /// <summary>Whether the object is one of those its template built with the copy.</summary>
        internal bool Built(GameObject _Go)
        {
            var built = m_Built;
            for (int i = 0; i < built.Length; i++) if (ReferenceEquals(built[i].go, _Go)) return true;
            return false;
        }
    }

    /// <summary>An object a template built, with its place, turn, scale and whether it was shown.</summary>
    internal readonly record struct BuiltObject(GameObject go, Vector3 position, float rotation, Vector3 scale, bool active);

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
    public static GameObject? Spawn(string template, Vector3 position, Transform? parent = null) => Take(template, position, parent, false);

    /// <summary>
    /// A copy of the template that comes into the scene as a newly built one would: a copy given back by
    /// <see cref="Retire"/> comes back under new instance ids, every object of its tree placed, turned, scaled and
    /// shown as its template built it, and its components join the scene after every component already in it, in the
    /// order they first joined (the frame passes, the listener walks and the start pass follow it), enabled at once
    /// and started again at the next start pass. Their created hooks do not run again: what a component keeps from its
    /// last life is its own to reset (in its enabled hook, or by whoever spawns it). None parked: a new one is built.
    /// </summary>
    public static GameObject? SpawnAsNew(string template, Vector3 position, Transform? parent = null) => Take(template, position, parent, true);

    static GameObject? Take(string template, Vector3 position, Transform? parent, bool asNew)
    {
        Forget();
        if (s_Parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                var mark = MarkOf(go);
                if (mark is null || !mark.m_Parked || go.m_Finished) continue;
                if (mark.m_StartsOver)
                {
                    if (go.m_Retirement != Retirement.Parked) continue;
                    ComeBackAsNew(go, mark, position, parent);
                    return go;
                }
                if (!go.exists) continue;
                mark.m_Parked = false;
                if (!ReferenceEquals(go.transform.parent, parent)) go.transform.SetParent(parent, false);
                go.transform.localScale = mark.m_Scale;
                go.transform.localRotation = mark.m_Rotation;
                go.transform.position = position;
                go.SetActive(true);
                return go;
            }
        }
        return Make(template, position, parent, asNew);
    }

    static GameObject? Make(string template, Vector3 position, Transform? parent, bool startsOver = false)
    {
        if (TakePlayed(template, position, parent, startsOver) is { } played) return played;
        if (TakeUnborn(template, position, parent, startsOver) is { } born) return born;
        var made = Objects.Instantiate(template, position, parent);
        if (made is null) return null;
        var m = Mark(made, template);
        m.m_Built = NoteBuilt(made);
        if (startsOver) m.m_StartsOver = true;
        var c = s_Counts.GetValueOrDefault(template);
        s_Counts[template] = (c.made + 1, c.reserved);
        return made;
    }

    /// <summary>The pool's mark put on a copy just built: its template, and the scale and turn its template gave it.</summary>
    static PooledObject Mark(GameObject _Go, string _Template)
    {
        var m = _Go.AddComponent<PooledObject>();
        m.template = _Template;
        m.m_Scale = _Go.transform.localScale;
        m.m_Rotation = _Go.transform.localRotation;
        return m;
    }

    /// <summary>The object and what lies under it as built, less the copies of other templates put there (a pooled life bar).</summary>
    static void NoteBuilt(GameObject _Go, List<BuiltObject> _Into)
    {
        var t = _Go.transform;
        _Into.Add(new BuiltObject(_Go, t.localPosition, t.localRotation, t.localScale, _Go.activeSelf));
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (MarkOf(child) is null) NoteBuilt(child, _Into);
        }
    }

    static void ComeBackAsNew(GameObject _Go, PooledObject _Mark, Vector3 _Position, Transform? _Parent)
    {
        World.Revive(_Go);
        _Mark.m_Parked = false;
        if (!ReferenceEquals(_Go.transform.parent, _Parent)) _Go.transform.SetParent(_Parent, false);
        PutBackAsBuilt(_Mark);
        _Go.transform.localScale = _Mark.m_Scale;
        _Go.transform.localRotation = _Mark.m_Rotation;
        _Go.transform.position = _Position;
        World.Rejoin(_Go);
    }

    /// <summary>The objects under a copy that starts over, placed, turned, scaled and shown as its template built them.</summary>
    static void PutBackAsBuilt(PooledObject _Mark)
    {
        var built = _Mark.m_Built;
        for (int i = 1; i < built.Length; i++)
        {
            var b = built[i];
            if (b.go.m_Finished) continue;
            var t = b.go.transform;
            t.localPosition = b.position;
            t.localRotation = b.rotation;
            t.localScale = b.scale;
            b.go.SetActiveSelfQuietly(b.active);
        }
    }

    // Per template, copies made ahead that have not joined the scene yet (see Prepare).
    static readonly Dictionary<string, Stack<GameObject>> s_Unborn = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes <paramref name="count"/> copies of the template ahead without their joining the scene: each is built (its
    /// objects and components as its template makes them) but none of its hooks run and it takes no place in the
    /// frame passes, the listener walks or the start pass. Wherever the pool would build a new copy later (a spawn
    /// with none parked, a reservation), it takes one of these instead and brings it in exactly as a copy built at
    /// that moment comes: under new instance ids, after every component in the scene, created, enabled and started
    /// then. So a level can build what it will use as it starts and play as it would have played building on demand.
    /// </summary>
    public static void Prepare(string template, int count) => Prepare(template, count, null);

    /// <summary>
    /// <see cref="Prepare(string, int)"/>, each copy then dressed by <paramref name="dress"/> before it is parked: what
    /// its first user would put under it as it takes it (an enemy's status icons on its life bar) is made ahead with it
    /// and comes in with it, hidden as that user would leave it.
    /// </summary>
    public static void Prepare(string template, int count, Action<GameObject>? dress) => Prepare(template, count, dress, asNew: false);

    /// <summary>
    /// Copies made ahead for <see cref="SpawnAsNew"/> (a wave's enemies): each notes what its template built as it is
    /// made, which it is put back to after each life, so its first spawn makes nothing.
    /// </summary>
    public static void PrepareAsNew(string template, int count) => Prepare(template, count, null, asNew: true);

    static void Prepare(string template, int count, Action<GameObject>? dress, bool asNew)
    {
        if (string.IsNullOrEmpty(template) || count <= 0 || !Templates.Has(template)) return;
        Forget();
        if (!s_Unborn.TryGetValue(template, out var stack)) s_Unborn[template] = stack = new Stack<GameObject>();
        KeepRoomFor(template, stack.Count + count);
        // A copy that is to come back as new waits under the template's holder between its lives: the holder is made
        // now, with room for them.
        if (asNew) KeepHolderRoom(template, stack.Count + count);
        // Copies that came into play in an earlier scene and went back to the pool serve first, then the copies an
        // earlier scene made ahead and did not use.
        if (s_PlayedUnclaimed.TryGetValue(template, out int played) && played > 0)
        {
            int used = Math.Min(played, count);
            s_PlayedUnclaimed[template] = played - used;
            count -= used;
            // Those this call claims get what a copy made now would be dressed with (what they lack of it): spawns take
            // them from the top, so they lie under the ones an earlier Prepare of this scene claimed.
            if (dress is not null && s_Played.TryGetValue(template, out var waiting))
            {
                int skip = PlayedCount(template) - played, n = 0;
                foreach (var go in waiting)
                {
                    if (!Waits(go)) continue;
                    if (skip > 0) { skip--; continue; }
                    if (n++ >= used) break;
                    World.DressParked(go, dress);
                    // What the dress put on it is part of it now, as on a copy dressed when made.
                    MarkOf(go)!.m_Built = NoteBuilt(go);
                }
            }
        }
        if (s_Carried.TryGetValue(template, out int carried) && carried > 0)
        {
            int used = Math.Min(carried, count);
            s_Carried[template] = carried - used;
            count -= used;
        }
        var nursery = Nursery();
        for (int i = 0; i < count; i++)
        {
            var go = Objects.Instantiate(template, Vector3.Zero, nursery.transform);
            if (go is null) return;
            var m = Mark(go, template);
            m.m_Unborn = true;
            dress?.Invoke(go);
            // What its template built (and the dress put on it): a copy that comes back as new, or from an earlier
            // scene, is put back to it.
            m.m_Built = NoteBuilt(go);
            World.ParkUnborn(go);
            m.m_Parked = true;
            stack.Push(go);
        }
        // Each copy waiting under the nursery is a root of the scene once taken.
        World.KeepRootRoom(nursery.transform.childCount);
    }

    /// <summary>
    /// Room, as a level starts, for what its spawns and retirements of the template will note: the pool's tables by
    /// template with room for every template there is (a template first spawned or parked in play does not grow them),
    /// and the template's stack of parked copies with room for those made ahead (it outlives the scene, cleared).
    /// </summary>
    static void KeepRoomFor(string template, int count)
    {
        int templates = Templates.count;
        s_Counts.EnsureCapacity(templates);
        s_Parked.EnsureCapacity(templates);
        s_Holders.EnsureCapacity(templates);
        if (!s_Parked.TryGetValue(template, out var parked)) s_Parked[template] = parked = new Stack<GameObject>(count);
        else parked.EnsureCapacity(parked.Count + count);
    }

    static readonly List<BuiltObject> s_Building = new();

    static BuiltObject[] NoteBuilt(GameObject _Go)
    {
        s_Building.Clear();
        NoteBuilt(_Go, s_Building);
        // Only objects under the root are ever put back: a copy with none notes nothing.
        var built = s_Building.Count > 1 ? s_Building.ToArray() : Array.Empty<BuiltObject>();
        s_Building.Clear();
        return built;
    }

    /// <summary>
    /// Makes the holder the template's parked copies wait under, with room for <paramref name="count"/> of them, ahead
    /// of their first despawn: copies made ahead by <see cref="Prepare(string, int)"/> that serve under another object
    /// (a screen's feedbacks) move there as they go back, and would make it in play.
    /// </summary>
    public static void PrepareHolder(string template, int count)
    {
        if (string.IsNullOrEmpty(template) || count <= 0 || !Templates.Has(template)) return;
        Forget();
        KeepHolderRoom(template, count);
    }

    /// <summary>Makes the template's holder if it has none yet, with room for <paramref name="count"/> parked copies.</summary>
    static void KeepHolderRoom(string template, int count) => Holder(template).transform.KeepChildRoom(count);

    /// <summary>Makes copies ahead (<see cref="Prepare"/>) until at least <paramref name="count"/> of the template wait unborn.</summary>
    public static void PrepareUpTo(string template, int count)
    {
        Forget();
        s_Carried.Remove(template);
        s_PlayedUnclaimed.Remove(template);
        Prepare(template, count - UnbornCount(template) - PlayedCount(template));
    }

    /// <summary>Copies of the template made ahead that no spawn took yet (for tests and benchmarks).</summary>
    public static int UnbornCount(string template)
    {
        Forget();
        return s_Unborn.TryGetValue(template, out var stack) ? stack.Count : 0;
    }

    /// <summary>A component of a copy of the template made ahead (to read what its template set), or none.</summary>
    public static T? PeekUnborn<T>(string template) where T : class
    {
        if (!s_Unborn.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        var comps = stack.Peek().m_Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Builds the template under the parent as <see cref="Objects.Instantiate(string, Transform?, int)"/> does (placed
    /// as its template places it), taking a copy made ahead (<see cref="Prepare"/>) when one waits: for what is made
    /// once and kept (a pick's card widgets), so it can be made as a level starts and still come in as built then.
    /// </summary>
    public static GameObject? BuildPrepared(string template, Transform? parent)
    {
        Forget();
        return TakeUnborn(template, null, parent, false) ?? Objects.Instantiate(template, parent);
    }

    // The inactive object the copies made ahead are built under and wait under, so none of their hooks run. It
    // survives scene loads with them: having run no hook, they hold nothing of the scene they were made in (no
    // listener, target, parent or agent in it), and the next scene's levels take them as their own.
    static GameObject? s_Nursery;
    static GameObject Nursery()
    {
        if (s_Nursery is { exists: true }) return s_Nursery;
        s_Nursery = new GameObject("Pool nursery");
        s_Nursery.SetActive(false);
        Objects.SurviveLoad(s_Nursery);
        return s_Nursery;
    }

    // Per template, the copies made ahead that an earlier scene left unused and no Prepare of this scene claimed yet.
    static readonly Dictionary<string, int> s_Carried = new(StringComparer.Ordinal);

    // Per template, copies that came into play in an earlier scene and were retired there (they wait under the nursery
    // to come back as new), and how many of them no Prepare of this scene counted yet.
    static readonly Dictionary<string, Stack<GameObject>> s_Played = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_PlayedUnclaimed = new(StringComparer.Ordinal);

    /// <summary>
    /// The scene is about to be cleared for a load: the copies that came into play in it and went back to the pool as
    /// retired ones (<see cref="Retire"/>: an enemy that shrank away, an offer the board let go of) leave the pools'
    /// holders for the nursery and wait through the load. A retired copy is already put back as its template built it
    /// and out of the scene (its components disabled, out of the scene's list and the passes, in nothing the scene
    /// keeps), which is what a later spawn of the same scene relies on; the next scene's spawns take it the same way,
    /// after the copies parked in that scene and before any made ahead. Copies still in play, and those parked by
    /// <see cref="Despawn"/> (enabled again, not started over), go with the scene. What waits is bounded by itself:
    /// a scene takes the copies that wait before it makes any, so no more of a template wait than one scene had at once.
    /// </summary>
    internal static void SceneClearing()
    {
        Forget();
        GameObject? nursery = null;
        foreach (var kv in s_Parked)
        {
            var stack = kv.Value;
            if (stack.Count == 0) continue;
            Stack<GameObject>? played = null;
            // Bottom first, so the copy on top of the parked ones is on top of those that wait.
            s_Keep.Clear();
            foreach (var go in stack) s_Keep.Add(go);
            stack.Clear();
            for (int i = s_Keep.Count - 1; i >= 0; i--)
            {
                var go = s_Keep[i];
                var mark = MarkOf(go);
                if (mark is not { m_Parked: true } || go.m_Finished) continue;
                if (mark.m_StartsOver)
                {
                    if (go.m_Retirement != Retirement.Parked) continue;
                }
                else
                {
                    // A copy parked by Despawn: inactive, still among the scene's components. Only one made of
                    // components that say they keep nothing of their scene goes, dropping what they still point at.
                    if (!go.exists || go.activeSelf || !World.CarriedThroughLoads(go)) continue;
                    World.LeaveScene(go);
                    World.ParkUnborn(go);
                }
                if (played is null && !s_Played.TryGetValue(kv.Key, out played)) s_Played[kv.Key] = played = new Stack<GameObject>();
                nursery ??= Nursery();
                go.transform.SetParent(nursery.transform, false);
                played.Push(go);
            }
            s_Keep.Clear();
        }
    }

    /// <summary>
    /// A copy that came into play in an earlier scene, where a new one would be built (see <see cref="SceneClearing"/>):
    /// it comes in as a copy made ahead does, its objects put back as its template built them when it starts over.
    /// </summary>
    static GameObject? TakePlayed(string template, Vector3? position, Transform? parent, bool startsOver)
    {
        if (!s_Played.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            var mark = MarkOf(go);
            if (!Waits(go)) continue;
            if (s_PlayedUnclaimed.TryGetValue(template, out int unclaimed) && unclaimed > stack.Count) s_PlayedUnclaimed[template] = stack.Count;
            mark!.m_Parked = false;
            // Whether it was retired or despawned there, it comes as its template built it, not as it last played.
            PutBackAsBuilt(mark);
            return ComeIn(go, mark!, template, position, parent, startsOver);
        }
        return null;
    }

    /// <summary>Copies of the template that came into play in an earlier scene and wait to come back as new (for tests and benchmarks).</summary>
    public static int PlayedCount(string template)
    {
        Forget();
        if (!s_Played.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var go in stack) if (Waits(go)) n++;
        return n;
    }

    /// <summary>Whether a copy kept from an earlier scene still waits to be taken.</summary>
    static bool Waits(GameObject go) => MarkOf(go) is { m_Parked: true } && !go.m_Finished && go.m_Retirement == Retirement.Parked;

    /// <summary>A copy made ahead where a new one would be built: it comes into the scene as one built now would.</summary>
    static GameObject? TakeUnborn(string template, Vector3? position, Transform? parent, bool startsOver)
    {
        if (!s_Unborn.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            var mark = MarkOf(go);
            if (mark is null || go.m_Finished || go.m_Retirement != Retirement.Parked) continue;
            mark.m_Unborn = false;
            mark.m_Parked = false;
            return ComeIn(go, mark, template, position, parent, startsOver);
        }
        return null;
    }

    /// <summary>A waiting copy comes into the scene where a new one would be built, in the place and pose its template gave it.</summary>
    static GameObject ComeIn(GameObject go, PooledObject mark, string template, Vector3? position, Transform? parent, bool startsOver)
    {
        if (startsOver) mark.m_StartsOver = true;
        World.UnbornCame(World.Revive(go));
        if (!ReferenceEquals(go.transform.parent, parent)) go.transform.SetParent(parent, false);
        go.transform.localScale = mark.m_Scale;
        go.transform.localRotation = mark.m_Rotation;
        if (position is { } at) go.transform.position = at;
        World.RejoinBorn(go);
        var c = s_Counts.GetValueOrDefault(template);
        s_Counts[template] = (c.made + 1, c.reserved);
        return go;
    }

    /// <summary>
    /// Takes a copy made by <see cref="SpawnAsNew"/> out of the scene as <see cref="Objects.Destroy"/> would, and keeps
    /// it for the next spawn of its template, which brings it back as new: from the call it and its components test as
    /// gone and hear no more events; at the end of the frame they are disabled in the order a destroy takes them (their
    /// destroyed hooks do not run), what was put under it since it was built is destroyed, and it waits in the pool.
    /// Any other copy is despawned, and what the pool did not make is destroyed.
    /// </summary>
    public static void Retire(GameObject? go)
    {
        if (go is null || !go.exists) return;
        var mark = MarkOf(go);
        if (mark is null || !mark.m_StartsOver) { Despawn(go); return; }
        Forget();
        World.Retire(go);
    }

    /// <summary>A retired copy parked at the end of its frame: it waits under the pool's holder for the next spawn.</summary>
    internal static void TakeParked(GameObject go, PooledObject mark)
    {
        Forget();
        mark.m_Parked = true;
        var holder = Holder(mark.template);
        if (!ReferenceEquals(go.transform.parent, holder.transform)) go.transform.SetParent(holder.transform, false);
        if (!s_Parked.TryGetValue(mark.template, out var stack)) s_Parked[mark.template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>The pool's mark on a copy, also while it is retired (when its components test as gone).</summary>
    internal static PooledObject? MarkOf(GameObject? go)
    {
        if (go is null) return null;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is PooledObject mark) return mark;
        return null;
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
        if (mark.m_StartsOver) { Retire(go); return; }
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
    public static bool IsPooled(GameObject? go) => MarkOf(go) is not null;

    /// <summary>Whether the object is a pooled copy waiting for reuse.</summary>
    public static bool IsParked(GameObject? go) => MarkOf(go) is { m_Parked: true };

    /// <summary>Drops the parked copies of an earlier scene: they were destroyed with it.</summary>
    static void Forget()
    {
        if (s_SceneLoad == Scenes.loadCount) return;
        s_SceneLoad = Scenes.loadCount;
        foreach (var stack in s_Parked.Values) stack.Clear();
        s_Counts.Clear();
        s_Holders.Clear();
        // The copies made ahead wait on for the next scene's Prepare (a reset of the whole world takes them).
        s_Carried.Clear();
        foreach (var kv in s_Unborn)
        {
            var stack = kv.Value;
            int live = 0;
            foreach (var go in stack) if (!go.m_Finished && go.m_Retirement == Retirement.Parked) live++;
            if (live < stack.Count)
            {
                s_Keep.Clear();
                foreach (var go in stack) if (!go.m_Finished && go.m_Retirement == Retirement.Parked) s_Keep.Add(go);
                stack.Clear();
                for (int i = s_Keep.Count - 1; i >= 0; i--) stack.Push(s_Keep[i]);
                s_Keep.Clear();
            }
            if (stack.Count > 0) s_Carried[kv.Key] = stack.Count;
        }
        // The copies that came into play in the last scene wait on too, for this scene's spawns (see SceneClearing).
        s_PlayedUnclaimed.Clear();
        foreach (var kv in s_Played)
        {
            var stack = kv.Value;
            s_Keep.Clear();
            foreach (var go in stack) if (!go.m_Finished && go.m_Retirement == Retirement.Parked) s_Keep.Add(go);
            if (s_Keep.Count < stack.Count)
            {
                stack.Clear();
                for (int i = s_Keep.Count - 1; i >= 0; i--) stack.Push(s_Keep[i]);
            }
            s_Keep.Clear();
            if (stack.Count > 0) s_PlayedUnclaimed[kv.Key] = stack.Count;
        }
        if (s_Nursery is not { exists: true }) s_Nursery = null;
    }

    static readonly List<GameObject> s_Keep = new();

    internal static void Reset()
    {
        s_Parked.Clear();
        s_Counts.Clear();
        s_Holders.Clear();
        s_Unborn.Clear();
        s_Carried.Clear();
        s_Played.Clear();
        s_PlayedUnclaimed.Clear();
        s_Nursery = null;
        s_SceneLoad = -1;
    }
}
