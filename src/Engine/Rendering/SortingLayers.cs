namespace Wendhold.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. Renderers draw by layer, then by sorting order within the layer.
/// "Default" always exists.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static readonly List<string> s_Names = new() { "Background", Default, "Foreground", "Effects", "Overlay" };
    static readonly HashSet<string> s_Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> names => s_Names;

    /// <summary>Grows whenever the layers are redefined, so cached indices can be checked.</summary>
    internal static int version { get; private set; } = 1;

    /// <summary>Replaces the layers with these names, back to front ("Default" is added at the front when missing).</summary>
    public static void Define(params string[] layerNames)
    {
        var list = new List<string>();
        foreach (var n in layerNames)
        {
            if (string.IsNullOrWhiteSpace(n)) throw new ArgumentException("A sorting layer needs a name.");
            if (list.Contains(n)) throw new ArgumentException($"Sorting layer '{n}' is listed twice.");
            list.Add(n);
        }
        if (!list.Contains(Default)) list.Insert(0, Default);
        s_Names.Clear();
        s_Names.AddRange(list);
        s_Warned.Clear();
        version++;
    }

    /// <summary>The layer's place from the back; an unknown name is logged once and sorts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name is null) return s_Names.IndexOf(Default);
        int i = s_Names.IndexOf(name);
        if (i >= 0) return i;
        if (s_Warned.Add(name)) Log.Warning($"Unknown sorting layer '{name}'; drawn on \"{Default}\"");
        return s_Names.IndexOf(Default);
    }

    public static bool Has(string name) => s_Names.Contains(name);

    /// <summary>A sorting order held in the renderer's 16-bit range.</summary>
    public static short ClampOrder(int order) => (short)Math.Clamp(order, short.MinValue, short.MaxValue);

    /// <summary>Layer and order as one number that sorts back to front.</summary>
    internal static int Key(int layerIndex, short order) => (layerIndex << 16) + (order - short.MinValue);
}

/// <summary>
/// Makes the renderers below this object sort as one item, at this group's layer and order; inside the group
/// they sort by their own layer and order. Nested groups fold into the outermost one.
/// </summary>
// Kept through loads as it is: its place in the sort is its own.
public sealed class SortingGroup : Behaviour, ICarriedThroughLoads
{
    SortingPlace m_Sorting;

    public string sortingLayerName
    {
        get => m_Sorting.layerName;
        set => m_Sorting.layerName = value;
    }

    public int sortingLayerIndex => m_Sorting.layerIndex;

    /// <summary>Draw priority within the layer; held in -32768..32767 (larger values are clamped).</summary>
    public int sortingOrder
    {
        get => m_Sorting.order;
        set => m_Sorting.order = value;
    }

    internal int sortKey => m_Sorting.key;
}

/// <summary>
/// Where something sorts: a layer by name (its index looked up again only when the layers change) and an
/// order within it. Renderers and sorting groups each hold one.
/// </summary>
internal struct SortingPlace
{
    string? m_LayerName;
    short m_Order;
    int m_Version, m_Index;

    public string layerName
    {
        readonly get => m_LayerName ?? SortingLayers.Default;
        set { m_LayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value; m_Version = 0; }
    }

    public int order
    {
        readonly get => m_Order;
        set => m_Order = SortingLayers.ClampOrder(value);
    }

    public int layerIndex
    {
        get
        {
            if (m_Version != SortingLayers.version)
            {
                m_Index = SortingLayers.IndexOf(layerName);
                m_Version = SortingLayers.version;
            }
            return m_Index;
        }
    }

    public int key => SortingLayers.Key(layerIndex, m_Order);
}
