namespace Wendhold.Engine;

/// <summary>
/// The retirement of a pooled copy that comes back as new (<see cref="Pools.Retire"/>): retiring during the frame (gone
/// to everyone, parked at its end), parked (out of the scene, kept by its pool until it is spawned again), or leaving
/// (destroyed while parked: finished at the end of the frame).
/// </summary>
internal enum Retirement : byte { None, Retiring, Parked, Leaving }

/// <summary>A node of the scene tree. Carries a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    // Most objects carry one or two components: room for two at once, not four at the first one (about 15 KB a campaign level).
    internal readonly List<Behaviour> m_Components = new(2);
    /// <summary>How many of its components hear its colliders' contacts: an object with none is told of them at no cost.</summary>
    internal int m_TriggerHandlers;
    bool m_ActiveSelf = true;
    internal bool m_Finished;
    /// <summary>Where a pooled copy that starts over as new stands in its retirement (<see cref="Pools.Retire"/>).</summary>
    internal Retirement m_Retirement;
    string m_Name;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        m_Name = name;
        transform = new Transform(this);
        World.Register(this);
        if (parent is not null) transform.SetParent(parent, false);
    }

    public override string name { get => m_Name; set => m_Name = value ?? ""; }
    public Transform transform { get; }
    public string tag { get; set; } = "";
    public int layer { get; set; }

    /// <summary>Kept through scene loads (set on a root object).</summary>
    public bool survivesLoad { get; internal set; }

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.m_ActiveSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Behaviour> components => m_Components;

    /// <summary>Sets the object's own active flag without walking its components (a pooled copy's retirement and return do that themselves).</summary>
    internal void SetActiveSelfQuietly(bool value)
    {
        m_ActiveSelf = value;
        World.LayoutChanged(transform);
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        bool wasActive = activeInHierarchy;
        m_ActiveSelf = value;
        World.LayoutChanged(transform);
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Behaviour AddComponent(Behaviour c)
    {
        Attach(c);
        return c;
    }

    void Attach(Behaviour c)
    {
        if (c.m_GameObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        c.m_GameObject = this;
        if (!exists)
        {
            // The object is on its way out: the component is born gone and never runs.
            Log.Error($"{c.GetType().Name} not added: '{m_Name}' is destroyed");
            c.exists = false;
            return;
        }
        m_Components.Add(c);
        if (c is Physics.ITriggerHandler) m_TriggerHandlers++;
        World.ShapeChanged(transform);
        World.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c.exists && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
            if (c.exists && c is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        return FindInChildren<T>(includeInactive);
    }

    T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!includeInactive && !child.m_ActiveSelf) continue;
            var found = child.GetComponent<T>() ?? child.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, depth first, added to the list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (includeInactive || child.m_ActiveSelf) child.CollectInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
