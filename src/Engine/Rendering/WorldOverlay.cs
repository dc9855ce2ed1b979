namespace Wendhold.Engine.Rendering;

/// <summary>
/// Draws the renderers under its object through the main camera after the world, at a canvas sorting order
/// (draw order 1000 + order, as a canvas's): a world-space canvas of a lower order, such as a unit's life bar,
/// draws under them. The cameras leave these renderers out of their own pass. Inside the overlay the renderers
/// sort as they would in the world (layer and order, then the order they were enabled in).
/// </summary>
public sealed class WorldOverlay : Behaviour, IFrameDrawer
{
    int m_SortingOrder;
    readonly List<Renderer> m_Renderers = new(8);

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            value = UI.Canvas.ClampSortingOrder(value);
            if (value == m_SortingOrder) return;
            m_SortingOrder = value;
            FrameDrawers.MarkUnsorted();
        }
    }

    public int drawOrder => UI.Canvas.BaseDrawOrder + m_SortingOrder;

    protected override void OnEnabled() => FrameDrawers.Register(this);
    protected override void OnDisabled() => FrameDrawers.Unregister(this);
    protected override void OnDestroyed() => FrameDrawers.Unregister(this);

    public void Draw(DrawList list)
    {
        if (!isActiveAndEnabled) return;
        var camera = Camera.main;
        if (camera is null) return;
        m_Renderers.Clear();
        Collect(transform);
        // Insertion sort: stable, and nothing allocated for the handful of renderers an overlay holds.
        for (int i = 1; i < m_Renderers.Count; i++)
        {
            var r = m_Renderers[i];
            int j = i - 1;
            while (j >= 0 && Compare(m_Renderers[j], r) > 0) { m_Renderers[j + 1] = m_Renderers[j]; j--; }
            m_Renderers[j + 1] = r;
        }
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            var r = m_Renderers[i];
            if ((camera.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            try { r.Render(camera, list); }
            catch (Exception ex) { Log.Error($"{r.GetType().Name} on '{r.name}' failed to draw: {ex.Message}"); }
        }
        m_Renderers.Clear();
    }

    static int Compare(Renderer a, Renderer b)
    {
        int c = a.sortKey.CompareTo(b.sortKey);
        return c != 0 ? c : a.m_EnableSerial.CompareTo(b.m_EnableSerial);
    }

    void Collect(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.exists && r.isVisible) m_Renderers.Add(r);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
