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
    // The components whose class has an update or late update of its own, in registration order, and those enabled
    // but not yet started: the per-frame passes walk these instead of every component of the scene.
    static readonly List<Behaviour> s_Updaters = new();
    static readonly List<Behaviour> s_LateUpdaters = new();
    static readonly List<Behaviour> s_StartQueue = new();
    static readonly List<Behaviour> s_Starting = new();
    static readonly Dictionary<Type, (bool update, bool late)> s_Overrides = new();
    static long s_RegisterCount;
    static readonly List<Sequence> s_Sequences = new();
    static readonly List<EngineObject> s_DestroyQueue = new();
    static readonly List<Behaviour> s_CreateQueue = new();
    static int s_BatchDepth;
    static bool s_ComponentsDirty, s_FlushingCreates;

    internal static int objectCount => s_ObjectCount;

    /// <summary>Grows whenever the tree changes shape (a parent, a sibling order, a component added or gone).</summary>
    internal static int hierarchyVersion;
    internal static IReadOnlyList<GameObject> roots => s_Roots;
    internal static IReadOnlyList<Behaviour> components => s_Components;

    // ---- registration -------------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        s_ObjectCount++;
        s_Roots.Add(go);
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
        var (update, late) = OverridesOf(c.GetType());
        if (update) s_Updaters.Add(c);
        if (late) s_LateUpdaters.Add(c);
        if (c.gameObject.activeInHierarchy) QueueOrCreate(c);
    }

    /// <summary>Whether a component class has an update and a late update of its own (looked up once per class).</summary>
    static (bool update, bool late) OverridesOf(Type _Type)
    {
        if (s_Overrides.TryGetValue(_Type, out var known)) return known;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        bool Own(string _Name) => _Type.GetMethod(_Name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        var found = (Own("OnUpdate"), Own("OnLateUpdate"));
        s_Overrides[_Type] = found;
        return found;
    }

    internal static void AddSequence(Sequence s) => s_Sequences.Add(s);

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
            if (!c.exists) return;
        }
        if (c.enabled && !c.m_EnabledCalled && c.gameObject.activeInHierarchy)
        {
            c.m_EnabledCalled = true;
            if (!c.m_Started && !c.m_StartQueued)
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
        if (obj is null || !obj.exists) return;
        if (obj is GameObject go) MarkGone(go);
        else if (obj is Behaviour b) b.exists = false;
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
            if (go.transform.parent is null) s_Roots.Remove(go);
            else Transform.RemoveChild(go.transform.parent.m_Children, go.transform);
            hierarchyVersion++;
        }
        s_ObjectCount--;
    }

    static void FinishComponent(Behaviour c)
    {
        if (c.m_GameObject is null || !c.m_GameObject.m_Components.Contains(c)) return;
        c.exists = false;
        c.StopAllSequences();
        Deactivate(c);
        if (c.m_Created) Call(c, Hook.Destroyed);
        c.m_GameObject.m_Components.Remove(c);
        s_ComponentsDirty = true;
        hierarchyVersion++;
    }

    static void Compact()
    {
        s_Components.RemoveAll(static c => !c.exists);
        s_Updaters.RemoveAll(static c => !c.exists);
        s_LateUpdaters.RemoveAll(static c => !c.exists);
        s_ComponentsDirty = false;
    }

    /// <summary>Removes every object except those marked to survive, running their hooks now.</summary>
    internal static void ClearScene(bool includeSurvivors)
    {
        var doomed = new List<GameObject>();
        foreach (var root in s_Roots)
            if (includeSurvivors || !root.survivesLoad) doomed.Add(root);
        foreach (var go in doomed) Destroy(go);
        FlushDestroyed();
    }

    internal static void ResetAll()
    {
        ClearScene(includeSurvivors: true);
        s_Roots.Clear();
        s_ObjectCount = 0;
        s_Components.Clear();
        s_Updaters.Clear();
        s_LateUpdaters.Clear();
        s_StartQueue.Clear();
        s_Sequences.Clear();
        s_DestroyQueue.Clear();
        s_CreateQueue.Clear();
        s_BatchDepth = 0;
        s_FlushingCreates = false;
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
        if (s_Starting.Count > 1) s_Starting.Sort(static (a, b) => a.m_RegisterOrder.CompareTo(b.m_RegisterOrder));
        for (int i = 0; i < s_Starting.Count; i++)
        {
            var c = s_Starting[i];
            c.m_StartQueued = false;
            if (c.m_Started || !c.m_EnabledCalled || !c.exists) continue;
            c.m_Started = true;
            Call(c, Hook.Started);
        }
        s_Starting.Clear();
    }

    internal static void RunUpdates()
    {
        int count = s_Updaters.Count;
        for (int i = 0; i < count && i < s_Updaters.Count; i++)
        {
            var c = s_Updaters[i];
            if (c.m_Started && c.m_EnabledCalled && c.exists) Call(c, Hook.Update);
        }
    }

    internal static void RunSequences()
    {
        int count = s_Sequences.Count;
        for (int i = 0; i < count && i < s_Sequences.Count; i++)
        {
            var s = s_Sequences[i];
            if (!s.isDone)
            {
                if (!s.owner.exists) s.Stop();
                else s.Tick();
            }
        }
        s_Sequences.RemoveAll(static s => s.isDone);
    }

    internal static void RunLateUpdates()
    {
        int count = s_LateUpdaters.Count;
        for (int i = 0; i < count && i < s_LateUpdaters.Count; i++)
        {
            var c = s_LateUpdaters[i];
            if (c.m_Started && c.m_EnabledCalled && c.exists) Call(c, Hook.LateUpdate);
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
    static void Call(Behaviour c, Hook hook)
    {
        try { c.Invoke(hook); }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.m_GameObject?.name}' failed in {hook}: {ex}");
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < s_Components.Count; i++)
        {
            var c = s_Components[i];
            if (!c.exists || c is not T t) continue;
            if (includeInactive || c.isActiveAndEnabled) return t;
        }
        return null;
    }

    internal static void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < s_Components.Count; i++)
        {
            var c = s_Components[i];
            if (!c.exists || c is not T t) continue;
            if (includeInactive || c.isActiveAndEnabled) results.Add(t);
        }
    }
}
