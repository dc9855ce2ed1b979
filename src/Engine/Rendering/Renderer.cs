using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// Something drawn by the world's cameras: sprites, shapes, meshes, particles, trails. Drawn back to front by
/// sorting layer, then sorting order, then the order renderers were enabled in.
/// </summary>
public abstract class Renderer : Behaviour
{
    SortingPlace m_Sorting;
    internal int m_WorldIndex = -1;
    internal int m_EnableSerial;

    /// <summary>Tint multiplied into everything the renderer draws.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>
    /// How far every colour is lifted towards white, 0 (none) to 1 (a white silhouette); alpha is kept. Hit flashes
    /// use it. Drawn by sprites and figures.
    /// </summary>
    public float flash { get; set; }

    /// <summary>A colour lifted towards white by <paramref name="amount"/> (clamped to 0..1), its alpha kept.</summary>
    public static Color Lift(Color c, float amount)
    {
        if (!(amount > 0f)) return c;
        if (amount > 1f) amount = 1f;
        return new Color(c.r + (1f - c.r) * amount, c.g + (1f - c.g) * amount, c.b + (1f - c.b) * amount, c.a);
    }

    public string sortingLayerName
    {
        get => m_Sorting.layerName;
        set => m_Sorting.layerName = value;
    }

    public int sortingLayerIndex => m_Sorting.layerIndex;

    /// <summary>Draw priority within the layer, a 16-bit value: anything outside -32768..32767 is clamped.</summary>
    public int sortingOrder
    {
        get => m_Sorting.order;
        set => m_Sorting.order = value;
    }

    internal int sortKey => m_Sorting.key;

    /// <summary>Whether the renderer is registered for drawing (enabled on an active object).</summary>
    public bool isVisible => m_WorldIndex >= 0;

    protected override void OnEnabled()
    {
        RenderWorld.Add(this);
        OnRendererEnabled();
    }

    protected override void OnDisabled()
    {
        RenderWorld.Remove(this);
        OnRendererDisabled();
    }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }

    /// <summary>Adds this renderer's drawing for a camera.</summary>
    protected internal abstract void Render(Camera camera, DrawList list);

    /// <summary>The object's local space to the camera's reference pixels.</summary>
    protected Matrix3x2 LocalToReference(Camera camera)
    {
        var m = transform.localToWorld;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return local * camera.worldToReference;
    }
}

/// <summary>The renderers that are on, for the cameras to sort and draw.</summary>
internal static class RenderWorld
{
    static Renderer[] s_Items = new Renderer[256];
    static int s_Count;
    static int s_Serial;

    internal static int count => s_Count;
    internal static Renderer Get(int i) => s_Items[i];

    internal static void Add(Renderer r)
    {
        if (r.m_WorldIndex >= 0) return;
        if (s_Count == s_Items.Length) Array.Resize(ref s_Items, s_Items.Length * 2);
        r.m_WorldIndex = s_Count;
        r.m_EnableSerial = ++s_Serial;
        s_Items[s_Count++] = r;
    }

    internal static void Remove(Renderer r)
    {
        int i = r.m_WorldIndex;
        if (i < 0 || i >= s_Count || s_Items[i] != r) { r.m_WorldIndex = -1; return; }
        int last = --s_Count;
        s_Items[i] = s_Items[last];
        s_Items[i].m_WorldIndex = i;
        s_Items[last] = null!;
        r.m_WorldIndex = -1;
    }

    internal static void Reset()
    {
        for (int i = 0; i < s_Count; i++) s_Items[i].m_WorldIndex = -1;
        Array.Clear(s_Items);
        s_Count = 0;
        s_Serial = 0;
    }
}
