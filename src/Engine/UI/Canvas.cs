using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out against the 1080 x 1920 reference and drawn above the world.
/// Canvases draw in order of <see cref="sortingOrder"/> (higher on top); inside a canvas, objects draw in
/// tree order (later siblings on top) and take presses in the reverse order. A world-space canvas is a
/// rectangle in the world instead (its own rectangle, in units its transform scales), seen through a camera.
/// </summary>
// Kept through loads as it is: parked, it left the drawers and the UI system; its node list and layout cache are of its own tree.
public sealed class Canvas : Behaviour, IFrameDrawer, ICarriedThroughLoads
{
    public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

    /// <summary>Draw order of a canvas with sorting order 0; the world draws at 0.</summary>
    public const int BaseDrawOrder = 1000;

    int m_SortingOrder;
    // The flattened tree, taken from the lists canvases destroyed before left behind: a scene built again after
    // every level makes its canvases again, and each takes first the list its namesake in the last scene gave back,
    // which grew to what that one held (a pick's canvas to its cards), else any spare one.
    List<UINode> m_Nodes = s_EmptyNodes;
    static readonly List<UINode> s_EmptyNodes = new(0);
    static readonly Dictionary<string, Stack<List<UINode>>> s_SpareNodes = new();

    List<UINode> TakeNodes()
    {
        if (s_SpareNodes.TryGetValue(name, out var own) && own.Count > 0) return own.Pop();
        foreach (var spare in s_SpareNodes.Values)
            if (spare.Count > 0) return spare.Pop();
        return new List<UINode>(64);
    }

    /// <summary>Gives the draw list back for the canvases built next (as it is destroyed, shown in its scene or not).</summary>
    internal override void GiveBackShared()
    {
        if (ReferenceEquals(m_Nodes, s_EmptyNodes)) return;
        // The list goes back empty: it holds nothing of this scene.
        m_Nodes.Clear();
        if (!s_SpareNodes.TryGetValue(name, out var spares)) s_SpareNodes[name] = spares = new Stack<List<UINode>>();
        spares.Push(m_Nodes);
        m_Nodes = s_EmptyNodes;
    }

    /// <summary>Lists given back by destroyed canvases and not yet taken again (for tests).</summary>
    internal static int spareNodeLists
    {
        get
        {
            int n = 0;
            foreach (var spare in s_SpareNodes.Values) n += spare.Count;
            return n;
        }
    }

    /// <summary>The objects the canvas's draw list holds without making a longer one.</summary>
    public int nodeRoom => m_Nodes.Capacity;

    /// <summary>A canvas made ahead in a pool takes its list as it is made, so it makes none when first drawn in play.</summary>
    internal void TakeNodesAhead()
    {
        if (ReferenceEquals(m_Nodes, s_EmptyNodes)) m_Nodes = TakeNodes();
    }

    /// <summary>
    /// The scene's canvases, built, take their lists with room for their trees (every object under them, shown or
    /// not, up to the canvases nested in them), so a screen first shown in play (a pick, the end) makes none as it
    /// is first drawn. The lists come from those the last scene's canvases gave back.
    /// </summary>
    internal static void TakeNodesForScene()
    {
        // Those whose namesakes gave a list back first, so none of them loses its own to another canvas.
        TakeNodesForScene(namesakesOnly: true);
        TakeNodesForScene(namesakesOnly: false);
    }

    static void TakeNodesForScene(bool namesakesOnly)
    {
        var comps = World.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas canvas || !canvas.exists || !ReferenceEquals(canvas.m_Nodes, s_EmptyNodes)) continue;
            if (namesakesOnly && !(s_SpareNodes.TryGetValue(canvas.name, out var own) && own.Count > 0)) continue;
            int size = TreeSize(canvas.gameObject, true);
            canvas.m_Nodes = canvas.TakeNodes();
            if (canvas.m_Nodes.Capacity < size) canvas.m_Nodes.Capacity = size;
        }
    }

    /// <summary>
    /// Makes room in the draw list for objects that will come under the canvas in play from elsewhere (a pick's
    /// cards, made ahead in a pool and parented as they first show): room for its tree now and that many more, so
    /// their first draw makes none. The list given back keeps the room for the canvas built again in the next scene.
    /// </summary>
    public void MakeRoomFor(int _Nodes)
    {
        if (ReferenceEquals(m_Nodes, s_EmptyNodes)) m_Nodes = TakeNodes();
        int size = TreeSize(gameObject, true) + Math.Max(0, _Nodes);
        if (m_Nodes.Capacity < size) m_Nodes.Capacity = size;
    }

    /// <summary>The objects a tree of objects adds to a canvas's draw list when it comes under it (shown or not, up to the canvases nested in it).</summary>
    public static int NodesOf(GameObject _Tree) => TreeSize(_Tree, true);

    static int TreeSize(GameObject go, bool isRoot)
    {
        if (!isRoot && go.GetComponent<Canvas>() is not null) return 0;
        int n = 1;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) n += TreeSize(children[i].gameObject, false);
        return n;
    }

    readonly int[] m_ClipStack = new int[32];
    int m_LayoutFrame = -1;

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            value = ClampSortingOrder(value);
            if (value == m_SortingOrder) return;
            m_SortingOrder = value;
            FrameDrawers.MarkUnsorted();
            UISystem.MarkUnsorted();
        }
    }

    public int drawOrder => BaseDrawOrder + m_SortingOrder;

    /// <summary>A sorting order kept above the world's draw order (and any screen-space drawer's lowest).</summary>
    public static int ClampSortingOrder(int _Order) => Math.Clamp(_Order, -(BaseDrawOrder - 1), 1_000_000);

    public RenderMode renderMode { get => m_RenderMode; set { m_RenderMode = value; World.LayoutChanged(m_GameObject?.transform); } }
    RenderMode m_RenderMode;
    /// <summary>The camera a world-space canvas is seen through; the main camera when not set.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>The rectangle children lay out in: the 1080 x 1920 reference (or the canvas object's own rectangle
    /// in it, when it has one), or for a world-space canvas its own rectangle around its pivot.</summary>
    public UIRect rootRect
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            if (renderMode != RenderMode.WorldSpace) return rt is null ? UIRect.Screen : rt.ComputeRect(UIRect.Screen);
            if (rt is null) return new UIRect(-0.5f, -0.5f, 1f, 1f);
            var size = rt.sizeDelta;
            float w = MathF.Max(0f, size.X), h = MathF.Max(0f, size.Y);
            return new UIRect(-w * rt.pivot.X, -h * rt.pivot.Y, w, h);
        }
    }

    /// <summary>From layout space to reference pixels: identity on the screen; through the object's transform
    /// (layout y turned up) and the camera for a world-space canvas.</summary>
    public Matrix3x2 rootMatrix
    {
        get
        {
            if (renderMode != RenderMode.WorldSpace) return Matrix3x2.Identity;
            var cam = worldCamera is not null && worldCamera.exists ? worldCamera : Camera.main;
            if (cam is null) return Matrix3x2.Identity;
            var w = transform.localToWorld;
            var toWorld = new Matrix3x2(w.M11, w.M12, -w.M21, -w.M22, w.M41, w.M42);
            return toWorld * cam.ComputeWorldToReference();
        }
    }

    protected override void OnEnabled()
    {
        FrameDrawers.Register(this);
        UISystem.Register(this);
    }

    protected override void OnDisabled()
    {
        FrameDrawers.Unregister(this);
        UISystem.Unregister(this);
    }

    protected override void OnDestroyed()
    {
        FrameDrawers.Unregister(this);
        UISystem.Unregister(this);
    }

    /// <summary>Runs the layouts of this canvas now (the frame loop does it once a frame after the late updates).</summary>
    readonly UILayout.Cache m_LayoutCache = new();

    /// <summary>Lays out the canvas's tree: its size fitters and layout groups, found again only when the tree changed shape.</summary>
    public void RebuildLayout()
    {
        UILayout.Rebuild(transform, m_LayoutCache);
        m_LayoutFrame = Time.frameCount;
    }

    /// <summary>Whether the last layout settled a tree that tells it of every change (the next one is left out while nothing changes).</summary>
    internal bool layoutSettled => m_LayoutCache.m_Settled;

    /// <summary>Nothing the canvas's layout reads changed since a layout settled it: the frame's layout passes it by.</summary>
    internal bool layoutUnchanged => UILayout.Unchanged(transform, m_LayoutCache);

    internal void EnsureLayout()
    {
        if (m_LayoutFrame != Time.frameCount) RebuildLayout();
    }

    public void Draw(DrawList list)
    {
        if (!isActiveAndEnabled) return;
        EnsureLayout();
        BuildNodes();
        int clipDepth = 0;
        for (int i = 0; i < m_Nodes.Count; i++)
        {
            while (clipDepth > 0 && m_ClipStack[clipDepth - 1] <= i) { list.PopClip(); clipDepth--; }
            var node = m_Nodes[i];
            if (node.alpha > 0f)
            {
                var comps = node.gameObject.components;
                for (int c = 0; c < comps.Count; c++)
                {
                    if (comps[c] is Graphic g && g.exists && g.enabled)
                    {
                        var painter = new UIPainter(list, node.matrix, node.alpha);
                        int clips = list.clipDepth;
                        int first = list.count;
                        try
                        {
                            g.Draw(ref painter, node.rect);
                            UIDrawTrace.current?.Add(g, this, node.rect, node.matrix, first, list.count);
                        }
                        catch (Exception ex)
                        {
                            // One broken graphic leaves the rest of the canvas drawn.
                            Log.Error($"Drawing {g.GetType().Name} on '{g.name}' failed: {ex.Message}");
                            list.Unwind(clips, list.inTarget);
                        }
                    }
                }
            }
            if (node.masks && clipDepth < m_ClipStack.Length)
            {
                list.PushClip(node.clip.x, node.clip.y, node.clip.width, node.clip.height);
                m_ClipStack[clipDepth++] = node.end;
            }
        }
        while (clipDepth > 0) { list.PopClip(); clipDepth--; }
    }

    /// <summary>Flattens the active tree into draw order with each object's rectangle, matrix, alpha and flags.</summary>
    internal void BuildNodes()
    {
        if (ReferenceEquals(m_Nodes, s_EmptyNodes)) m_Nodes = TakeNodes();
        m_Nodes.Clear();
        var root = new UINode
        {
            gameObject = gameObject, rect = rootRect, matrix = rootMatrix,
            alpha = 1f, blocks = true, interactable = true, clip = UIRect.Screen,
        };
        Walk(gameObject, root, true);
    }

    void Walk(GameObject go, UINode parent, bool isRoot)
    {
        if (!go.activeSelf) return;
        var node = parent;
        node.gameObject = go;
        node.masks = false;
        if (!isRoot)
        {
            if (go.GetComponent<Canvas>() is not null) return; // a nested canvas draws itself
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                node.rect = rt.ComputeRect(parent.rect);
                node.matrix = rt.LocalMatrix(node.rect) * parent.matrix;
            }
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            node.alpha *= group.alpha;
            node.blocks &= group.blocksRaycasts;
            node.interactable &= group.interactable;
        }
        var mask = go.GetComponent<RectMask>();
        int index = m_Nodes.Count;
        m_Nodes.Add(node);
        if (mask is not null && mask.enabled)
        {
            node.masks = true;
            node.clip = UIRect.Intersect(parent.clip, UICanvasMath.Bounds(node.rect, node.matrix));
        }
        var children = go.transform.children;
        var childParent = node;
        childParent.masks = false;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, childParent, false);
        node.end = m_Nodes.Count;
        m_Nodes[index] = node;
    }

    /// <summary>The topmost graphic at a canvas point that takes presses, with its object; null when none.</summary>
    internal Graphic? Raycast(Vector2 point)
    {
        for (int i = m_Nodes.Count - 1; i >= 0; i--)
        {
            var node = m_Nodes[i];
            if (!node.blocks || !node.clip.Contains(point)) continue;
            if (!Matrix3x2.Invert(node.matrix, out var inv)) continue;
            var local = node.matrix.IsIdentity ? point : Vector2.Transform(point, inv);
            if (!node.rect.Contains(local)) continue;
            var comps = node.gameObject.components;
            for (int c = comps.Count - 1; c >= 0; c--)
            {
                if (comps[c] is Graphic g && g.exists && g.enabled && g.raycastTarget && Hits(g, node.rect, local))
                    return g;
            }
        }
        return null;
    }

    /// <summary>A graphic's own hit test; one that throws is logged and counts as a miss.</summary>
    static bool Hits(Graphic g, UIRect rect, Vector2 local)
    {
        try { return g.HitTest(rect, local); }
        catch (Exception ex)
        {
            Log.Error($"Hit test of {g.GetType().Name} on '{g.name}' failed: {ex}");
            return false;
        }
    }
}

internal struct UINode
{
    public GameObject gameObject;
    public UIRect rect;
    public Matrix3x2 matrix;
    public float alpha;
    public bool blocks, interactable, masks;
    /// <summary>The clip in canvas space that applies to this object's children (and to presses on it).</summary>
    public UIRect clip;
    /// <summary>Index after the last descendant.</summary>
    public int end;
}
