using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
namespace Wendhold.Engine;

/// <summary>
/// The live scene: every object and component, their hooks and the per-frame passes.
/// Game code reaches it through <see cref="Objects"/>, <see cref="Scenes"/> and <see cref="Templates"/>.
/// </summary>
internal static class World
{
    static readonly List<GameObject> s_Roots = new();
    static int s_ObjectCount;
    static readonly List<Behaviour> s_Components = new();
    // Destroyed components still in s_Components: the list is swept once they are a good part of it, not on every
    // destroy (a scene holds thousands of components, a fight destroys a few each frame).
    static int s_DeadComponents;
    // The started and enabled components whose class has an update or late update of its own, in registration order:
    // the per-frame passes walk these instead of every component of the scene (parked shots, hidden screens).
    static readonly PassList s_Updaters = new(update: true);
    static readonly PassList s_LateUpdaters = new(update: false);
    static readonly List<Behaviour> s_StartQueue = new();
    static readonly List<Behaviour> s_Starting = new();
    static readonly Dictionary<Type, (bool update, bool late, int index)> s_Classes = new();
    static long s_RegisterCount;
    static readonly List<Sequence> s_Sequences = new();
    static readonly List<EngineObject> s_DestroyQueue = new();
    static readonly List<Behaviour> s_CreateQueue = new();
    static int s_BatchDepth;
    static bool s_ComponentsDirty, s_FlushingCreates;

    internal static int objectCount => s_ObjectCount;

    /// <summary>
    /// The tree changed shape at this transform (a child, a sibling order or a component of it): the versions of the
    /// transform and of every object above it grow, so a cache of one subtree (a canvas's layout) sees only its own changes.
    /// </summary>
    internal static void ShapeChanged(Transform? _At)
    {
        for (var t = _At; t is not null; t = t.parent) t.m_ShapeVersion++;
    }

    /// <summary>
    /// Something a layout reads changed at this transform (a rectangle, an active flag, a component enabled or destroyed,
    /// a layout's setting): the layout versions of the transform and of every object above it grow, so a canvas whose
    /// tree saw no change since its last layout can leave it as it is.
    /// </summary>
    internal static void LayoutChanged(Transform? _At)
    {
        for (var t = _At; t is not null; t = t.parent) t.m_LayoutVersion++;
    }

    internal static IReadOnlyList<GameObject> roots => s_Roots;
    internal static IReadOnlyList<Behaviour> components => s_Components;

    // ---- registration -------------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        s_ObjectCount++;
        s_Roots.Add(go);
    }

    /// <summary>Keeps room for <paramref name="_More"/> roots beyond those of the scene now (copies made ahead, to come in as roots).</summary>
    internal static void KeepRootRoom(int _More)
    {
        int room = s_Roots.Count + _More;
        if (s_Roots.Capacity < room) s_Roots.Capacity = Math.Max(room, 2 * s_Roots.Capacity);
    }

    // Objects come and go as roots at the end of the list (pooled shots and effects): both look from the end.
    internal static void AddRoot(GameObject go) { if (LastIndexOfRoot(go) < 0) s_Roots.Add(go); }
    internal static void RemoveRoot(GameObject go)
    {
        int i = LastIndexOfRoot(go);
        if (i >= 0) s_Roots.RemoveAt(i);
    }

    static int LastIndexOfRoot(GameObject go)
    {
        for (int i = s_Roots.Count - 1; i >= 0; i--) if (ReferenceEquals(s_Roots[i], go)) return i;
        return -1;
    }
    internal static int RootIndex(GameObject go) => s_Roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        if (!s_Roots.Remove(go)) return;
        s_Roots.Insert(Math.Clamp(index, 0, s_Roots.Count), go);
    }

    internal static void RegisterComponent(Behaviour c)
    {
        c.m_RegisterOrder = ++s_RegisterCount;
        s_Components.Add(c);
        (c.m_HasUpdate, c.m_HasLateUpdate, c.m_ClassIndex) = ClassOf(c.GetType());
        if (c.gameObject.activeInHierarchy) QueueOrCreate(c);
    }

    /// <summary>
    /// Whether a component class has an update and a late update of its own, and its number among the classes seen
    /// (looked up once per class).
    /// </summary>
    static (bool update, bool late, int index) ClassOf(Type _Type)
    {
        if (s_Classes.TryGetValue(_Type, out var known)) return known;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        bool Own(string _Name) => _Type.GetMethod(_Name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        var found = (Own("OnUpdate"), Own("OnLateUpdate"), s_Classes.Count);
        s_Classes[_Type] = found;
        return found;
    }

    /// <summary>
    /// Whether a component is a T, answered once per class and kept in one table by the type's number and the class's:
    /// the searches and the listener lists ask it of every component that joined since their last look (a scene's
    /// build, each spawn), and a cast to an interface the class does not implement costs the runtime a walk of the
    /// class's interfaces each time. The table is made once with room for more types and classes than a campaign
    /// meets, so asking about a type for the first time during play allocates nothing.
    /// </summary>
    static class KindOf<T> where T : class
    {
        internal static readonly int s_Number = s_KindCount++;
    }

    static int s_KindCount;
    // By the searched type's number and the class's: 0 not asked yet, 1 a T, -1 not.
    static int s_KindRoom = 256, s_ClassRoom = 512;
    static sbyte[] s_Answers = new sbyte[256 * 512];

    /// <summary>Whether the component is a T, asked once for each class (a cast to an interface walks the class's list).</summary>
    internal static bool Is<T>(Behaviour _Component) where T : class
    {
        int kind = KindOf<T>.s_Number, index = _Component.m_ClassIndex;
        if (kind >= s_KindRoom || index >= s_ClassRoom) GrowAnswers(kind, index);
        ref sbyte answer = ref s_Answers[kind * s_ClassRoom + index];
        if (answer == 0) answer = _Component is T ? (sbyte)1 : (sbyte)-1;
        return answer > 0;
    }

    static void GrowAnswers(int _Kind, int _Class)
    {
        int kinds = s_KindRoom, classes = s_ClassRoom;
        while (_Kind >= kinds) kinds *= 2;
        while (_Class >= classes) classes *= 2;
        var grown = new sbyte[kinds * classes];
        for (int k = 0; k < s_KindRoom; k++) Array.Copy(s_Answers, k * s_ClassRoom, grown, k * classes, s_ClassRoom);
        s_Answers = grown;
        s_KindRoom = kinds;
        s_ClassRoom = classes;
    }

    internal static void AddSequence(Sequence s)
    {
        s.m_InWorld = true;
        s_Sequences.Add(s);
    }

    // ---- batches: a scene build or an instantiation creates all its components before any hook --

    internal static void BeginBatch() => s_BatchDepth++;

    internal static void EndBatch()
    {
        if (--s_BatchDepth > 0) return;
        if (s_BatchDepth < 0) s_BatchDepth = 0;
        // A created hook may build more objects (a nested batch). Their components join this queue and are
        // handled in order by the loop below, not by a second loop started from inside the hook.
        if (s_FlushingCreates) return;
        s_FlushingCreates = true;
        try
        {
            for (int i = 0; i < s_CreateQueue.Count; i++)
            {
                var c = s_CreateQueue[i];
                c.m_CreateQueued = false;
                if (c.exists && c.gameObject.activeInHierarchy) Activate(c);
            }
            s_CreateQueue.Clear();
        }
        finally { s_FlushingCreates = false; }
    }

    static void QueueOrCreate(Behaviour c)
    {
        if (s_BatchDepth > 0)
        {
            if (!c.m_CreateQueued) { c.m_CreateQueued = true; s_CreateQueue.Add(c); }
            return;
        }
        Activate(c);
    }

    /// <summary>Created (once) then enabled, for a component whose object is active.</summary>
    static void Activate(Behaviour c)
    {
        if (!c.m_Created)
        {
            c.m_Created = true;
            Call(c, Hook.Created);
            // Events raised while the hook ran (by the component itself or what it built) did not reach it.
            c.m_CreatedHookDone = true;
            if (!c.exists) return;
        }
        if (c.enabled && !c.m_EnabledCalled && c.gameObject.activeInHierarchy)
        {
            c.m_EnabledCalled = true;
            if (c.m_Started) Track(c);
            else if (!c.m_StartQueued)
            {
                c.m_StartQueued = true;
                s_StartQueue.Add(c);
            }
            Call(c, Hook.Enabled);
        }
    }

    static void Deactivate(Behaviour c)
    {
        if (c.m_EnabledCalled)
        {
            // It leaves the passes: they skip it from now on, and a sweep takes it out of their lists.
            c.m_EnabledCalled = false;
            Call(c, Hook.Disabled);
        }
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        // Walk the subtree; children that are inactive themselves do not change.
        var list = go.m_Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.exists) continue;
            if (active) QueueOrCreate(c);
            else
            {
                c.StopAllSequences();
                Deactivate(c);
            }
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) OnHierarchyActiveChanged(children[i].gameObject, active);
    }

    internal static void OnComponentEnabledChanged(Behaviour c)
    {
        if (!c.exists || c.m_GameObject is null || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) QueueOrCreate(c);
        else Deactivate(c);
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal static void Destroy(EngineObject? obj)
    {
        if (obj is GameObject { m_Retirement: not Retirement.None } retired)
        {
            // A copy retiring this frame is destroyed instead of parked; one waiting in its pool goes for good at the
            // end of the frame (a scene load takes the pools' holders with everything they keep).
            if (retired.m_Retirement == Retirement.Retiring) retired.m_Retirement = Retirement.None;
            else if (retired.m_Retirement == Retirement.Parked)
            {
                retired.m_Retirement = Retirement.Leaving;
                s_DestroyQueue.Add(retired);
            }
            return;
        }
        if (obj is null || !obj.exists) return;
        if (obj is GameObject go)
        {
            MarkGone(go);
            LayoutChanged(go.transform);
        }
        else if (obj is Behaviour b)
        {
            b.exists = false;
            LayoutChanged(b.m_GameObject?.transform);
        }
        s_DestroyQueue.Add(obj);
    }

    static void MarkGone(GameObject go)
    {
        go.exists = false;
        foreach (var c in go.m_Components) c.exists = false;
        foreach (var child in go.transform.m_Children) MarkGone(child.gameObject);
    }

    /// <summary>Runs the hooks of everything destroyed this frame and removes it.</summary>
    internal static void FlushDestroyed()
    {
        for (int i = 0; i < s_DestroyQueue.Count; i++)
        {
            switch (s_DestroyQueue[i])
            {
                case GameObject { m_Retirement: Retirement.Retiring } go: Park(go); break;
                case GameObject go: FinishObject(go, detach: true); break;
                case Behaviour b: FinishComponent(b); break;
            }
        }
        s_DestroyQueue.Clear();
        if (s_ComponentsDirty) Compact();
    }

    static void FinishObject(GameObject go, bool detach)
    {
        if (go.m_Finished) return;
        go.m_Finished = true;
        go.transform.ReleaseMatrices();
        // Backwards, without copies: a finished component or child leaves its list.
        var comps = go.m_Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (i >= comps.Count) continue;
            FinishComponent(comps[i]);
        }
        var children = go.transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            FinishObject(children[i].gameObject, detach: false);
        }
        if (detach)
        {
            var parent = go.transform.parent;
            if (parent is null) s_Roots.Remove(go);
            else Transform.RemoveChild(parent.m_Children, go.transform);
            ShapeChanged(parent);
        }
        // A parked copy was no longer counted.
        if (go.m_Retirement is not (Retirement.Parked or Retirement.Leaving)) s_ObjectCount--;
        go.m_Retirement = Retirement.None;
    }

    static void FinishComponent(Behaviour c)
    {
        if (c.m_GameObject is null || !c.m_GameObject.m_Components.Contains(c)) return;
        c.exists = false;
        c.StopAllSequences();
        Deactivate(c);
        if (c.m_Created) Call(c, Hook.Destroyed);
        // Created or not (a hidden screen's), it gives back what it took from the shared stores.
        c.GiveBackShared();
        c.m_GameObject.m_Components.Remove(c);
        if (c is Physics.ITriggerHandler) c.m_GameObject.m_TriggerHandlers--;
        if (++s_DeadComponents >= 256 && s_DeadComponents * 8 >= s_Components.Count) s_ComponentsDirty = true;
        ShapeChanged(c.m_GameObject.transform);
    }

    static void Compact()
    {
        s_Components.RemoveAll(static c => !c.exists);
        s_DeadComponents = 0;
        s_ComponentsDirty = false;
    }

    // ---- retirement: a pooled copy that leaves as a destroyed object and comes back as a new one ----------

    /// <summary>
    /// Takes an object out of the scene as <see cref="Destroy"/> would, for its pool to keep: it and everything under
    /// it test as gone at once (and hear no more events); at the end of the frame it is parked instead of finished.
    /// </summary>
    internal static void Retire(GameObject go)
    {
        if (!go.exists || go.m_Finished) return;
        MarkGone(go);
        LayoutChanged(go.transform);
        go.m_Retirement = Retirement.Retiring;
        s_DestroyQueue.Add(go);
    }

    /// <summary>
    /// Parks a retired object at the end of its frame where a destroy would finish it, and in the same order, but
    /// without the destroyed hooks: its components, last first, stop their sequences, are disabled and leave the
    /// scene's list of components; under it, the objects its pool built with it are parked the same way, and anything
    /// put there since is destroyed. Then its pool takes it.
    /// </summary>
    static void Park(GameObject go)
    {
        var mark = Pools.MarkOf(go);
        ParkTree(go, mark);
        go.SetActiveSelfQuietly(false);
        ShapeChanged(go.transform.parent);
        if (mark is not null) Pools.TakeParked(go, mark);
    }

    static void ParkTree(GameObject go, Pools.PooledObject? mark)
    {
        var comps = go.m_Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            c.StopAllSequences();
            Deactivate(c);
            LeaveComponents(c);
        }
        var children = go.transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i].gameObject;
            if (mark is not null && mark.Built(child)) ParkTree(child, mark);
            else
            {
                MarkGone(child);
                FinishObject(child, detach: true);
            }
        }
        go.m_Retirement = Retirement.Parked;
        s_ObjectCount--;
    }

    /// <summary>Takes a component out of the scene's list (kept in the order of joining: found by a binary search).</summary>
    static void LeaveComponents(Behaviour c)
    {
        int lo = 0, hi = s_Components.Count - 1;
        long order = c.m_RegisterOrder;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long at = s_Components[mid].m_RegisterOrder;
            if (at == order)
            {
                if (ReferenceEquals(s_Components[mid], c)) s_Components.RemoveAt(mid);
                return;
            }
            if (at < order) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    // The components of each object being revived and not yet rejoined, the innermost last: a component's enabled hook
    // in a rejoining may take another copy from its pool that comes in as new (a reused enemy takes its life bar and
    // shots), and that copy's revival must not cut short the first one's (its later components would never be enabled).
    static readonly List<List<Behaviour>> s_Rejoinings = new();
    static int s_RejoinDepth;

    static List<Behaviour> OpenRejoining()
    {
        if (s_RejoinDepth == s_Rejoinings.Count) s_Rejoinings.Add(new List<Behaviour>());
        var list = s_Rejoinings[s_RejoinDepth++];
        list.Clear();
        return list;
    }

    /// <summary>
    /// An object its pool made ahead (built inactive, none of its hooks run) waits in the pool as a parked one does:
    /// out of the scene's list of components and its count, to come in as new when first taken.
    /// </summary>
    internal static void ParkUnborn(GameObject go)
    {
        go.SetActiveSelfQuietly(false);
        int before = s_Components.Count;
        ParkUnbornTree(go);
        // Room for them when they come in, in the scene's list and the passes, so their coming in does not grow them.
        s_UnbornComponents += before - s_Components.Count;
        int room = s_Components.Count + s_UnbornComponents;
        if (s_Components.Capacity < room) s_Components.Capacity = Math.Max(room, 2 * s_Components.Capacity);
        s_Updaters.EnsureRoom(s_UnbornComponents);
        s_LateUpdaters.EnsureRoom(s_UnbornComponents);
        // They start at the start pass after they come in, and go at the end of a frame: room for all of them at once.
        KeepRoom(s_StartQueue, s_UnbornComponents);
        KeepRoom(s_Starting, s_UnbornComponents);
        KeepRoom(s_DestroyQueue, s_UnbornComponents);
        // And room to revive them, a few inside one another.
        int parked = before - s_Components.Count;
        while (s_Rejoinings.Count < 4) s_Rejoinings.Add(new List<Behaviour>());
        foreach (var list in s_Rejoinings) if (list.Capacity < parked) list.Capacity = parked;
    }

    static void KeepRoom<T>(List<T> _List, int _More)
    {
        int room = _List.Count + _More;
        if (_List.Capacity < room) _List.Capacity = Math.Max(room, 2 * _List.Capacity);
    }

    /// <summary>Whether every component of the object and of those under it says it keeps nothing of its scene once parked.</summary>
    internal static bool CarriedThroughLoads(GameObject go)
    {
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Pools.PooledObject && !Is<ICarriedThroughLoads>(comps[i])) return false;
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A copy of another template put under it goes its own way.
            if (Pools.MarkOf(child) is not null || !CarriedThroughLoads(child)) return false;
        }
        return true;
    }

    /// <summary>A parked copy leaves its scene for the pool's nursery: its components drop what they point at there.</summary>
    internal static void LeaveScene(GameObject go)
    {
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Whatever paused its updates in this scene, it comes into the next one with them running.
            c.m_UpdatesPaused = false;
            if (c is ICarriedThroughLoads carried) carried.LeaveScene();
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) LeaveScene(children[i].gameObject);
    }

    /// <summary>
    /// Dresses a copy waiting in the pool's nursery (see <see cref="Pools.Prepare(string, int, Action{GameObject})"/>):
    /// for the call it and its components exist again, without joining anything, so the dress finds them and what it
    /// builds under them joins the copy; then it all waits again as a copy made ahead does.
    /// </summary>
    internal static void DressParked(GameObject go, Action<GameObject> dress)
    {
        Wake(go);
        try { dress(go); }
        finally { ParkUnborn(go); }
    }

    static void Wake(GameObject go)
    {
        go.exists = true;
        go.m_Retirement = Retirement.None;
        s_ObjectCount++;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++) comps[i].exists = true;
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) Wake(children[i].gameObject);
    }

    // Components of copies made ahead in this scene (the room kept for them; a scene's list grows with what it holds).
    static int s_UnbornComponents;

    static void ParkUnbornTree(GameObject go)
    {
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].exists = false;
            LeaveComponents(comps[i]);
            if (comps[i] is UI.Canvas canvas) canvas.TakeNodesAhead();
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) ParkUnbornTree(children[i].gameObject);
        go.exists = false;
        go.m_Retirement = Retirement.Parked;
        s_ObjectCount--;
    }

    /// <summary>
    /// A copy made ahead, revived and placed, is shown for the first time: as in a build, its components are created
    /// and enabled in the order they joined, what their hooks build coming after them, and they start at the next
    /// start pass.
    /// </summary>
    internal static void RejoinBorn(GameObject go)
    {
        BeginBatch();
        try { Rejoin(go); }
        finally { EndBatch(); }
    }

    /// <summary>
    /// Brings a parked object back as a new one, still inactive: it and everything under it exist again under new
    /// ids, and its components join the scene after every component in it, keeping the order they first joined in, so
    /// the frame passes, the listener walks and the start pass take them where a newly built copy's would go. The pool
    /// then places it and calls <see cref="Rejoin"/>.
    /// </summary>
    internal static int Revive(GameObject go)
    {
        var rejoining = OpenRejoining();
        ReviveTree(go, rejoining);
        if (rejoining.Count > 1) rejoining.Sort(static (a, b) => a.m_RegisterOrder.CompareTo(b.m_RegisterOrder));
        for (int i = 0; i < rejoining.Count; i++)
        {
            var c = rejoining[i];
            // Still waiting in a pass it left (no sweep since): out of it, to come back where a new one goes.
            if (c.m_InUpdates) s_Updaters.Remove(c);
            if (c.m_InLateUpdates) s_LateUpdaters.Remove(c);
            c.m_RegisterOrder = ++s_RegisterCount;
            c.m_Started = false;
            s_Components.Add(c);
        }
        return rejoining.Count;
    }

    /// <summary>A copy made ahead came in with this many components: the room kept for it is taken.</summary>
    internal static void UnbornCame(int _Components) => s_UnbornComponents = Math.Max(0, s_UnbornComponents - _Components);

    static void ReviveTree(GameObject go, List<Behaviour> _Into)
    {
        go.m_Retirement = Retirement.None;
        go.exists = true;
        go.TakeNewId();
        s_ObjectCount++;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.exists = true;
            c.TakeNewId();
            _Into.Add(c);
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) ReviveTree(children[i].gameObject, _Into);
    }

    /// <summary>
    /// The revived object, placed, is shown: its components are enabled in the order they joined (created ones are not
    /// created again) and start at the next start pass, as a new copy's would.
    /// </summary>
    internal static void Rejoin(GameObject go)
    {
        go.SetActiveSelfQuietly(true);
        ShapeChanged(go.transform);
        bool active = go.activeInHierarchy;
        if (s_RejoinDepth == 0) return;
        // The revival this object opened: those revived inside its hooks open and close their own after it.
        var rejoining = s_Rejoinings[s_RejoinDepth - 1];
        try
        {
            for (int i = 0; i < rejoining.Count; i++)
            {
                var c = rejoining[i];
                if (active && c.exists && c.gameObject.activeInHierarchy) QueueOrCreate(c);
            }
        }
        finally
        {
            rejoining.Clear();
            s_RejoinDepth--;
        }
    }

    /// <summary>A component that is now started and enabled joins the passes its class has hooks for.</summary>
    static void Track(Behaviour c)
    {
        if (c.m_HasUpdate) s_Updaters.Add(c);
        if (c.m_HasLateUpdate) s_LateUpdaters.Add(c);
    }

    /// <summary>A paused component resumed: back in the update pass if it is started and enabled (else it joins when it is).</summary>
    internal static void OnUpdatesResumed(Behaviour c)
    {
        if (c.m_HasUpdate && c.m_Started && c.m_EnabledCalled && c.exists) s_Updaters.Add(c);
    }



    /// <summary>Removes every object except those marked to survive, running their hooks now.</summary>
    internal static void ClearScene(bool includeSurvivors)
    {
        // What came into play and went back to its pool waits through a load for the next scene: what the scene's
        // components give back now (see ISceneUnloading) is parked first.
        if (!includeSurvivors)
        {
            int count = s_Components.Count;
            for (int i = 0; i < count && i < s_Components.Count; i++)
            {
                var c = s_Components[i];
                if (c.exists && Is<ISceneUnloading>(c)) ((ISceneUnloading)c).OnSceneUnloading();
            }
            FlushDestroyed();
            Pools.SceneClearing();
        }
        var doomed = new List<GameObject>();
        foreach (var root in s_Roots)
            if (includeSurvivors || !root.survivesLoad) doomed.Add(root);
        foreach (var go in doomed) Destroy(go);
        FlushDestroyed();
        if (includeSurvivors) s_UnbornComponents = 0;
        // The passes let the scene's components go now, not at their next sweep.
        s_Updaters.SweepIfIdle();
        s_LateUpdaters.SweepIfIdle();
        foreach (var reset in s_FindResets) reset();
    }

    internal static void ResetAll()
    {
        ClearScene(includeSurvivors: true);
        s_Roots.Clear();
        s_ObjectCount = 0;
        s_Components.Clear();
        s_DeadComponents = 0;
        s_ComponentsDirty = false;
        s_Updaters.Clear();
        s_LateUpdaters.Clear();
        s_StartQueue.Clear();
        foreach (var s in s_Sequences) s.m_InWorld = false;
        s_Sequences.Clear();
        s_DestroyQueue.Clear();
        s_CreateQueue.Clear();
        s_BatchDepth = 0;
        s_FlushingCreates = false;
        s_RejoinDepth = 0;
    }

    // ---- per-frame passes -----------------------------------------------------------------------

    /// <summary>
    /// Starts, in registration order, the components enabled since the last pass and not started yet. Components
    /// enabled during the pass (by a start) wait for the next frame, as they would in a walk over every component.
    /// </summary>
    internal static void RunStarts()
    {
        if (s_StartQueue.Count == 0) return;
        s_Starting.Clear();
        s_Starting.AddRange(s_StartQueue);
        s_StartQueue.Clear();
        if (!InRegistrationOrder(s_Starting)) s_Starting.Sort(static (a, b) => a.m_RegisterOrder.CompareTo(b.m_RegisterOrder));
        for (int i = 0; i < s_Starting.Count; i++)
        {
            var c = s_Starting[i];
            c.m_StartQueued = false;
            if (c.m_Started || !c.m_EnabledCalled || !c.exists) continue;
            c.m_Started = true;
            Track(c);
            Call(c, Hook.Started);
        }
        s_Starting.Clear();
    }

    /// <summary>Whether the components are listed in the order they joined (most frames' starts are, and need no sort).</summary>
    static bool InRegistrationOrder(List<Behaviour> _Components)
    {
        for (int i = 1; i < _Components.Count; i++)
            if (_Components[i - 1].m_RegisterOrder > _Components[i].m_RegisterOrder) return false;
        return true;
    }

    internal static void RunUpdates() => s_Updaters.Run(Hook.Update);

    internal static void RunSequences()
    {
        var profile = Runtime.profile;
        int count = s_Sequences.Count;
        for (int i = 0; i < count && i < s_Sequences.Count; i++)
        {
            var s = s_Sequences[i];
            if (!s.isDone)
            {
                if (!s.owner.exists) s.Stop();
                else if (Runtime.allocationTrace is { } trace)
                {
                    long start = trace.Enter();
                    try { s.Tick(); }
                    finally { trace.Exit(s.owner.GetType(), "sequence", start); }
                }
                else if (profile is null) s.Tick();
                else
                {
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    s.Tick();
                    profile.Add(s.owner, System.Diagnostics.Stopwatch.GetTimestamp() - start);
                }
            }
        }
        // The done leave the list (without a copy); a sequence its owner runs again is listed anew.
        int kept = 0;
        for (int i = 0; i < s_Sequences.Count; i++)
        {
            var s = s_Sequences[i];
            if (s.isDone) s.m_InWorld = false;
            else s_Sequences[kept++] = s;
        }
        s_Sequences.RemoveRange(kept, s_Sequences.Count - kept);
    }

    internal static void RunLateUpdates() => s_LateUpdaters.Run(Hook.LateUpdate);

    /// <summary>
    /// The components one pass runs: started, enabled and alive, kept in registration order. A component that joins
    /// while the pass walks the list runs in this pass when it comes after the one running (as it would in a walk over
    /// every component); one that leaves stays in the list, skipped, until a sweep before a pass finds a quarter of the
    /// list skipped. A component that comes back before that (a pooled shot spawned again) is still in its place.
    /// </summary>
    sealed class PassList
    {
        readonly List<Behaviour> m_Items = new();
        readonly bool m_Update;
        int m_Cursor = -1;
        /// <summary>Entries the last pass skipped.</summary>
        int m_Skipped;
        const int c_SweepAtLeast = 64;

        public PassList(bool update) => m_Update = update;

        /// <summary>Keeps room for <paramref name="_More"/> entries beyond those listed now.</summary>
        public void EnsureRoom(int _More)
        {
            int room = m_Items.Count + _More;
            if (m_Items.Capacity < room) m_Items.Capacity = Math.Max(room, 2 * m_Items.Capacity);
        }

        bool InList(Behaviour c) => m_Update ? c.m_InUpdates : c.m_InLateUpdates;
        void SetInList(Behaviour c, bool value)
        {
            if (m_Update) c.m_InUpdates = value;
            else c.m_InLateUpdates = value;
        }

        public void Add(Behaviour c)
        {
            if (InList(c)) return;
            SetInList(c, true);
            // Binary search on the registration order; most arrivals are the newest and go at the end.
            int lo = 0, hi = m_Items.Count;
            if (hi > 0 && m_Items[hi - 1].m_RegisterOrder < c.m_RegisterOrder) lo = hi;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (m_Items[mid].m_RegisterOrder < c.m_RegisterOrder) lo = mid + 1;
                else hi = mid;
            }
            m_Items.Insert(lo, c);
            if (m_Cursor >= 0 && lo <= m_Cursor) m_Cursor++;
        }

        /// <summary>Takes a component out at once (one that comes back as new joins again at its new place).</summary>
        public void Remove(Behaviour c)
        {
            if (!InList(c)) return;
            int i = m_Items.IndexOf(c);
            if (i < 0) return;
            m_Items.RemoveAt(i);
            SetInList(c, false);
            if (m_Cursor >= 0 && i <= m_Cursor) m_Cursor--;
        }

        /// <summary>Whether the pass calls the component: started, enabled, there, and in the update pass not paused.</summary>
        bool Runs(Behaviour c) => c.m_Started && c.m_EnabledCalled && c.exists && !(m_Update && c.m_UpdatesPaused);

        /// <summary>Sweeps now unless a pass walks the list.</summary>
        public void SweepIfIdle()
        {
            if (m_Cursor < 0) Sweep();
        }

        void Sweep()
        {
            m_Skipped = 0;
            int kept = 0;
            for (int i = 0; i < m_Items.Count; i++)
            {
                var c = m_Items[i];
                if (Runs(c)) m_Items[kept++] = c;
                else SetInList(c, false);
            }
            m_Items.RemoveRange(kept, m_Items.Count - kept);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Hook hook)
        {
            if (m_Skipped >= c_SweepAtLeast && m_Skipped * 4 >= m_Items.Count) Sweep();
            int skipped = 0;
            var profile = Runtime.profile;
            try
            {
                // The profile and the trace are set and cleared between frames only: without them each component's
                // hook is called straight.
                if (profile is not null || Runtime.allocationTrace is not null) { RunWatched(hook, profile, ref skipped); return; }
                // The walk itself has no handler of its own, so its loop keeps what it reads in registers: a hook that
                // throws is told here and the walk goes on with the next component, as if each call had its own.
                m_Cursor = 0;
                while (true)
                {
                    try
                    {
                        if (m_Update) Walk<UpdateCall>(ref skipped);
                        else Walk<LateUpdateCall>(ref skipped);
                        break;
                    }
                    catch (Exception ex)
                    {
                        // The cursor still stands on the component that threw: what joins or leaves the list during a
                        // call moves the cursor along with it, and the one running cannot leave (only a parked copy
                        // coming back takes its entry out, and a parked copy does not run).
                        // A hook that emptied the list (a reset of the world) leaves no component under the cursor.
                        if ((uint)m_Cursor < (uint)m_Items.Count) HookFailed(m_Items[m_Cursor], hook, ex);
                        else Log.Error($"A component failed in {hook}: {ex}");
                        m_Cursor++;
                    }
                }
            }
            finally
            {
                m_Cursor = -1;
                m_Skipped = skipped;
            }
        }

        /// <summary>The hook a walk calls: a type argument, so each walk is compiled with its call made straight.</summary>
        interface IPassCall { static abstract void Call(Behaviour c); }
        struct UpdateCall : IPassCall { public static void Call(Behaviour c) => c.RunUpdate(); }
        struct LateUpdateCall : IPassCall { public static void Call(Behaviour c) => c.RunLateUpdate(); }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Walk<TCall>(ref int skipped) where TCall : struct, IPassCall
        {
            for (; m_Cursor < m_Items.Count; m_Cursor++)
            {
                var c = m_Items[m_Cursor];
                Prefetch(m_Items, m_Cursor);
                if (!Runs(c)) { skipped++; continue; }
                TCall.Call(c);
            }
        }

        /// <summary>
        /// Asks the processor to bring into its cache, a few components ahead of the walk, what their hooks first read:
        /// the component, its object and transform, and the next one's world matrix entry. A walk of a couple of thousand
        /// components a frame otherwise waits on memory at each first touch. Only a hint: an address that a collection
        /// has moved since is fetched for nothing, never read.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static unsafe void Prefetch(List<Behaviour> _Items, int _At)
        {
            if (!Sse.IsSupported) return;
            var items = CollectionsMarshal.AsSpan(_Items);
            if (_At + 1 < items.Length && items[_At + 1].m_GameObject is { } next)
            {
                int slot = next.transform.matrixSlot;
                var entries = TransformMatrices.s_Entries;
                if ((uint)slot < (uint)entries.Length)
                {
                    byte* entry = (byte*)Unsafe.AsPointer(ref entries[slot]);
                    Sse.Prefetch0(entry);
                    Sse.Prefetch0(entry + 64);
                }
            }
            if (_At + 3 < items.Length && items[_At + 3].m_GameObject is { } soon)
            {
                var t = soon.transform;
                Sse.Prefetch0((void*)Unsafe.As<GameObject, nint>(ref soon));
                nint at = Unsafe.As<Transform, nint>(ref t);
                Sse.Prefetch0((void*)at);
                Sse.Prefetch0((void*)(at + 64));
            }
            if (_At + 6 < items.Length)
            {
                var later = items[_At + 6];
                nint at = Unsafe.As<Behaviour, nint>(ref later);
                Sse.Prefetch0((void*)at);
                Sse.Prefetch0((void*)(at + 64));
            }
        }

        /// <summary>The same pass, each call through <see cref="Call"/> (which traces it when a trace is on) and timed for its system when a profile is.</summary>
        void RunWatched(Hook hook, FrameProfile? profile, ref int skipped)
        {
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            for (m_Cursor = 0; m_Cursor < m_Items.Count; m_Cursor++)
            {
                var c = m_Items[m_Cursor];
                if (!Runs(c)) { skipped++; continue; }
                Call(c, hook);
                if (profile is null) continue;
                long after = System.Diagnostics.Stopwatch.GetTimestamp();
                profile.Add(c, after - before);
                before = after;
            }
        }

        public void Clear()
        {
            foreach (var c in m_Items) SetInList(c, false);
            m_Items.Clear();
            m_Cursor = -1;
            m_Skipped = 0;
        }
    }

    internal static void RunQuit()
    {
        foreach (var c in s_Components.ToArray())
            if (c.exists && c.m_Created) Call(c, Hook.Quit);
    }

    // ---- hooks ----------------------------------------------------------------------------------

    internal enum Hook { Created, Enabled, Started, Update, LateUpdate, Disabled, Destroyed, Quit }

    /// <summary>Runs one hook; an exception is logged with the object's name and goes no further.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Call(Behaviour c, Hook hook)
    {
        var trace = Runtime.allocationTrace;
        if (trace is not null) { CallTraced(c, hook, trace); return; }
        try { c.Invoke(hook); }
        catch (Exception ex)
        {
            HookFailed(c, hook, ex);
        }
    }

    static readonly string[] s_HookNames = Enum.GetNames<Hook>();

    static void HookFailed(Behaviour c, Hook hook, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.m_GameObject?.name}' failed in {hook}: {ex}");

    static void CallTraced(Behaviour c, Hook hook, AllocationTrace trace)
    {
        long start = trace.Enter();
        try { c.Invoke(hook); }
        catch (Exception ex)
        {
            HookFailed(c, hook, ex);
        }
        finally { trace.Exit(c.GetType(), s_HookNames[(int)hook], start); }
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// The last answer of a search of every component of type T, active or not. The components keep the order they
    /// joined in and newcomers go at the end, so a found one stays the first while it lives, and after a miss only the
    /// components that joined since need a look.
    /// </summary>
    static class FirstOf<T> where T : class
    {
        internal static T? s_Found;
        internal static Behaviour? s_FoundComponent;
        // The join of the found component: a pooled copy that came back as new has joined again, later.
        internal static long s_FoundOrder;
        internal static long s_MissedAt = -1;

        // Cleared with the scene, so that a found component does not keep the scene it was in alive.
        static FirstOf() => s_FindResets.Add(static () =>
        {
            s_Found = null;
            s_FoundComponent = null;
            s_FoundOrder = 0;
            s_MissedAt = -1;
        });
    }

    static readonly List<Action> s_FindResets = new();

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        int from = 0;
        if (includeInactive)
        {
            if (FirstOf<T>.s_FoundComponent is { exists: true } known && known.m_RegisterOrder == FirstOf<T>.s_FoundOrder) return FirstOf<T>.s_Found;
            long missedAt = FirstOf<T>.s_MissedAt;
            if (FirstOf<T>.s_FoundComponent is null && missedAt >= 0)
            {
                if (missedAt == s_RegisterCount) return null;
                from = s_Components.Count;
                while (from > 0 && s_Components[from - 1].m_RegisterOrder > missedAt) from--;
            }
        }
        for (int i = from; i < s_Components.Count; i++)
        {
            var c = s_Components[i];
            if (!c.exists || !Is<T>(c)) continue;
            var t = System.Runtime.CompilerServices.Unsafe.As<T>(c);
            if (includeInactive || c.isActiveAndEnabled)
            {
                if (includeInactive) { FirstOf<T>.s_Found = t; FirstOf<T>.s_FoundComponent = c; FirstOf<T>.s_FoundOrder = c.m_RegisterOrder; }
                return t;
            }
        }
        if (includeInactive)
        {
            FirstOf<T>.s_Found = null;
            FirstOf<T>.s_FoundComponent = null;
            FirstOf<T>.s_MissedAt = s_RegisterCount;
        }
        return null;
    }

    /// <summary>
    /// The components of one type seen so far, in the order they joined, with the join each was seen at, and the last
    /// registration looked at: a search of every component of the type looks only at the components that joined since
    /// (newcomers go at the end of the list) and drops the ones that are gone. An entry whose component has joined
    /// again since (a pooled copy come back as new, now further on) is gone too.
    /// </summary>
    static class AllOf<T> where T : class
    {
        internal static readonly List<Behaviour> s_Components = new();
        internal static readonly List<T> s_Found = new();
        internal static readonly List<long> s_Orders = new();
        internal static long s_SeenUpTo = -1;
        /// <summary>Walks of the list under way (<see cref="BeginWalk{T}"/>): the gone are not dropped while one runs.</summary>
        internal static int s_Walks;
        /// <summary>Grows each time the scene is cleared and the list with it, so that a walk under way stops.</summary>
        internal static int s_Generation;

        static AllOf() => s_FindResets.Add(static () =>
        {
            s_Components.Clear();
            s_Found.Clear();
            s_Orders.Clear();
            s_SeenUpTo = -1;
            s_Generation++;
        });
    }

    /// <summary>Adds the components of type T that joined since the last look, in the order they joined.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void TakeNewcomers<T>() where T : class
    {
        long seen = AllOf<T>.s_SeenUpTo;
        if (seen == s_RegisterCount) return;
        var comps = AllOf<T>.s_Components;
        var found = AllOf<T>.s_Found;
        var orders = AllOf<T>.s_Orders;
        int from = s_Components.Count;
        while (from > 0 && s_Components[from - 1].m_RegisterOrder > seen) from--;
        for (int i = from; i < s_Components.Count; i++)
        {
            var c = s_Components[i];
            if (c.exists && Is<T>(c))
            {
                comps.Add(c);
                found.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
                orders.Add(c.m_RegisterOrder);
            }
        }
        AllOf<T>.s_SeenUpTo = s_RegisterCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        TakeNewcomers<T>();
        var comps = AllOf<T>.s_Components;
        var found = AllOf<T>.s_Found;
        var orders = AllOf<T>.s_Orders;
        // While a walk runs over the list its places stay as they are; the gone are only skipped.
        bool compact = AllOf<T>.s_Walks == 0;
        int kept = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            bool live = c.exists && c.m_RegisterOrder == orders[i];
            if (!live && compact) continue;
            var t = found[i];
            if (compact)
            {
                comps[kept] = c;
                found[kept] = t;
                orders[kept] = orders[i];
                kept++;
            }
            if (live && (includeInactive || c.isActiveAndEnabled)) results.Add(t);
        }
        if (compact && kept < comps.Count)
        {
            comps.RemoveRange(kept, comps.Count - kept);
            found.RemoveRange(kept, found.Count - kept);
            orders.RemoveRange(kept, orders.Count - kept);
        }
    }

    // ---- listener walks -------------------------------------------------------------------------

    /// <summary>
    /// Starts a walk over the components of type T: the list is brought up to date (newcomers taken, the gone
    /// dropped unless another walk of it is under way) and the walk covers the entries there now. Returns the end of
    /// the walk and the list's generation; every walk ends with <see cref="EndWalk{T}"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int BeginWalk<T>(out int _Generation) where T : class
    {
        PrepareWalk<T>();
        AllOf<T>.s_Walks++;
        _Generation = AllOf<T>.s_Generation;
        return AllOf<T>.s_Found.Count;
    }

    /// <summary>What <see cref="BeginWalk{T}"/> does to the list, with no walk after it.</summary>
    internal static void PrepareWalk<T>() where T : class
    {
        TakeNewcomers<T>();
        if (AllOf<T>.s_Walks == 0) DropGone<T>();
    }

    /// <summary><see cref="PrepareWalk{T}()"/>, then room in the list for <paramref name="_Joining"/> more entries.</summary>
    internal static void PrepareWalk<T>(int _Joining) where T : class
    {
        PrepareWalk<T>();
        if (_Joining <= 0) return;
        int room = AllOf<T>.s_Found.Count + _Joining;
        AllOf<T>.s_Components.EnsureCapacity(room);
        AllOf<T>.s_Found.EnsureCapacity(room);
        AllOf<T>.s_Orders.EnsureCapacity(room);
    }

    static void DropGone<T>() where T : class
    {
        var comps = AllOf<T>.s_Components;
        var found = AllOf<T>.s_Found;
        var orders = AllOf<T>.s_Orders;
        int kept = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.exists || c.m_RegisterOrder != orders[i]) continue;
            comps[kept] = c;
            found[kept] = found[i];
            orders[kept] = orders[i];
            kept++;
        }
        if (kept < comps.Count)
        {
            comps.RemoveRange(kept, comps.Count - kept);
            found.RemoveRange(kept, found.Count - kept);
            orders.RemoveRange(kept, orders.Count - kept);
        }
    }

    /// <summary>
    /// The next component of the walk that hears now: alive (not destroyed, even if its destroyed hook has not run
    /// yet) and past the end of its created hook, active or not. False at the end, or once the scene was cleared under the walk.
    /// </summary>
    internal static bool NextListener<T>(ref int _Index, int _End, int _Generation, out T? _Listener) where T : class
    {
        var comps = AllOf<T>.s_Components;
        while (++_Index < _End && _Generation == AllOf<T>.s_Generation && _Index < comps.Count)
        {
            var c = comps[_Index];
            if (c.exists && c.m_CreatedHookDone && c.m_RegisterOrder == AllOf<T>.s_Orders[_Index])
            {
                _Listener = AllOf<T>.s_Found[_Index];
                return true;
            }
        }
        _Listener = null;
        return false;
    }

    internal static void EndWalk<T>() where T : class
    {
        if (AllOf<T>.s_Walks > 0) AllOf<T>.s_Walks--;
    }
}
