using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>Space inside a layout's rectangle, in reference pixels.</summary>
public record struct Padding(float left, float top, float right, float bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Overrides what layouts read of an object: its preferred size, or leaving it out entirely.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Negative: not set.</summary>
    public float preferredWidth { get => m_PreferredWidth; set { m_PreferredWidth = value; Changed(); } }
    public float preferredHeight { get => m_PreferredHeight; set { m_PreferredHeight = value; Changed(); } }
    public float minWidth { get => m_MinWidth; set { m_MinWidth = value; Changed(); } }
    public float minHeight { get => m_MinHeight; set { m_MinHeight = value; Changed(); } }
    /// <summary>Layouts skip the object and leave its rectangle alone.</summary>
    public bool ignoreLayout { get => m_IgnoreLayout; set { m_IgnoreLayout = value; Changed(); } }

    float m_PreferredWidth = -1f, m_PreferredHeight = -1f, m_MinWidth = -1f, m_MinHeight = -1f;
    bool m_IgnoreLayout;

    void Changed() => World.LayoutChanged(m_GameObject?.transform);
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to the preferred size of what it holds (its layout, or its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }
}

/// <summary>Base of the layouts that place their object's active children.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding { get => m_Padding; set { m_Padding = value; Changed(); } }
    public TextAnchor childAlignment { get => m_ChildAlignment; set { m_ChildAlignment = value; Changed(); } }

    Padding m_Padding;
    TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>A setting the layout reads changed: the canvas lays the group out again.</summary>
    protected void Changed() => World.LayoutChanged(m_GameObject?.transform);

    /// <summary>The preferred size of the whole group, from its children.</summary>
    public abstract Vector2 GetPreferredSize();

    /// <summary>
    /// Places the children inside the group's current rectangle, through <see cref="RectTransform.SetLayoutRect"/>
    /// (a layout pass that moved nothing through it is not run a second time).
    /// </summary>
    public abstract void Arrange();

    protected RectTransform? ownRect => GetComponent<RectTransform>();

    // The children (and their sizes) a layout call works with, lent for that call from lists every group shares: a
    // group keeps no lists of its own, so a scene built again makes none for its groups. A call that asks a nested
    // group for its size lends that group the next lists.
    static readonly List<List<RectTransform>> s_Children = new();
    static readonly List<List<Vector2>> s_Sizes = new();
    static int s_Lent;

    /// <summary>Lends the children that take part, in order, until <see cref="GiveBackChildren"/> (call it in a finally).</summary>
    protected List<RectTransform> LendChildren()
    {
        if (s_Lent == s_Children.Count) { s_Children.Add(new List<RectTransform>()); s_Sizes.Add(new List<Vector2>()); }
        var children = s_Children[s_Lent];
        CollectChildren(children);
        s_Lent++;
        return children;
    }

    /// <summary>An empty list for the sizes of the children lent last.</summary>
    protected static List<Vector2> lentSizes => s_Sizes[s_Lent - 1];

    /// <summary>Gives back the children lent last, emptied (they hold nothing of the scene).</summary>
    protected static void GiveBackChildren()
    {
        s_Lent--;
        s_Children[s_Lent].Clear();
        s_Sizes[s_Lent].Clear();
    }

    /// <summary>Lists lent and not given back (for tests).</summary>
    internal static int lentLists => s_Lent;

    /// <summary>The children that take part, in order.</summary>
    protected void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || !go.exists) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(rt);
        }
    }
}

/// <summary>Children in a column (vertical) or a row (horizontal), with spacing between them.</summary>
// Kept through loads as it is, either way: it lays out its own children.
public abstract class LinearLayoutGroup : LayoutGroup, ICarriedThroughLoads
{

    public float spacing { get => m_Spacing; set { m_Spacing = value; Changed(); } }
    /// <summary>Set the children's size across the axis (to the group's inner size when expanding, else to their preferred size).</summary>
    public bool controlChildWidth { get => m_ControlChildWidth; set { m_ControlChildWidth = value; Changed(); } }
    public bool controlChildHeight { get => m_ControlChildHeight; set { m_ControlChildHeight = value; Changed(); } }
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set { m_ChildForceExpandWidth = value; Changed(); } }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set { m_ChildForceExpandHeight = value; Changed(); } }
    /// <summary>Lay out in reverse order.</summary>
    public bool reverseArrangement { get => m_ReverseArrangement; set { m_ReverseArrangement = value; Changed(); } }

    float m_Spacing;
    bool m_ControlChildWidth, m_ControlChildHeight, m_ChildForceExpandWidth, m_ChildForceExpandHeight, m_ReverseArrangement;

    protected abstract bool vertical { get; }

    public override Vector2 GetPreferredSize()
    {
        var children = LendChildren();
        int count = children.Count;
        int axis = vertical ? 1 : 0;
        float along = 0f, across = 0f;
        try
        {
            var inner = InnerSize();
            for (int i = 0; i < count; i++)
            {
                var s = ChildSize(children[i], inner);
                along += axis == 1 ? s.Y : s.X;
                across = MathF.Max(across, axis == 1 ? s.X : s.Y);
            }
        }
        finally { GiveBackChildren(); }
        if (count > 1) along += spacing * (count - 1);
        return vertical
            ? new Vector2(across + padding.horizontal, along + padding.vertical)
            : new Vector2(along + padding.horizontal, across + padding.vertical);
    }

    Vector2 InnerSize() => InnerSize(ownRect?.rect ?? UIRect.Screen);

    Vector2 InnerSize(UIRect r) => new(MathF.Max(0f, r.width - padding.horizontal), MathF.Max(0f, r.height - padding.vertical));

    /// <summary>The size a child gets: preferred where the group controls it, else its own.</summary>
    Vector2 ChildSize(RectTransform child, Vector2 inner) => ChildSize(child, inner, child.rect.size);

    /// <summary>The same, the child's current size given.</summary>
    Vector2 ChildSize(RectTransform child, Vector2 inner, Vector2 current)
    {
        float w = current.X, h = current.Y;
        bool ctrlW = controlChildWidth, ctrlH = controlChildHeight;
        if (vertical)
        {
            if (ctrlW) w = childForceExpandWidth ? inner.X : UILayout.PreferredSize(child, inner.X).X;
            if (ctrlH) h = UILayout.PreferredSize(child, w).Y;
        }
        else
        {
            if (ctrlW) w = UILayout.PreferredSize(child, float.PositiveInfinity).X;
            if (ctrlH) h = childForceExpandHeight ? inner.Y : UILayout.PreferredSize(child, w).Y;
        }
        return new Vector2(w, h);
    }

    public override void Arrange()
    {
        var own = ownRect;
        if (own is null) return;
        var children = LendChildren();
        try { Arrange(own, children, lentSizes); }
        finally { GiveBackChildren(); }
    }

    void Arrange(RectTransform own, List<RectTransform> children, List<Vector2> sizes)
    {
        int n = children.Count;
        if (n == 0) return;
        // The group's rectangle is worked out once, and each child's inside it (the group is the child's parent).
        var r = own.rect;
        var inner = InnerSize(r);
        float total = 0f;
        // Each child's size is worked out once: placing a child does not change what its siblings want.
        sizes.Clear();
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var s = ChildSize(child, inner, child.RectIn(r).size);
            sizes.Add(s);
            total += vertical ? s.Y : s.X;
        }
        total += spacing * (n - 1);
        float innerAlong = vertical ? inner.Y : inner.X;
        bool expandAlong = vertical ? childForceExpandHeight : childForceExpandWidth;
        float extra = expandAlong && total < innerAlong ? (innerAlong - total) / n : 0f;
        float alignAlong = vertical ? AnchorMath.Vertical(childAlignment) : AnchorMath.Horizontal(childAlignment);
        float alignAcross = vertical ? AnchorMath.Horizontal(childAlignment) : AnchorMath.Vertical(childAlignment);
        float start = MathF.Max(0f, innerAlong - total - extra * n) * alignAlong;
        float pos = (vertical ? padding.top : padding.left) + start;
        for (int k = 0; k < n; k++)
        {
            int index = reverseArrangement ? n - 1 - k : k;
            var child = children[index];
            var s = sizes[index];
            bool ctrlAlong = vertical ? controlChildHeight : controlChildWidth;
            if (vertical)
            {
                float h = s.Y + (ctrlAlong ? extra : 0f);
                float x = padding.left + (inner.X - s.X) * alignAcross;
                float y = pos + (ctrlAlong ? 0f : extra * 0.5f);
                child.SetLayoutRect(x, y, s.X, h);
                pos += s.Y + extra + spacing;
            }
            else
            {
                float w = s.X + (ctrlAlong ? extra : 0f);
                float y = padding.top + (inner.Y - s.Y) * alignAcross;
                float x = pos + (ctrlAlong ? 0f : extra * 0.5f);
                child.SetLayoutRect(x, y, w, s.Y);
                pos += s.X + extra + spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool vertical => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int m_ConstraintCount = 2;

    Vector2 m_CellSize = new(100f, 100f), m_Spacing;
    GridConstraint m_Constraint;

    public Vector2 cellSize { get => m_CellSize; set { m_CellSize = value; Changed(); } }
    public Vector2 spacing { get => m_Spacing; set { m_Spacing = value; Changed(); } }
    public GridConstraint constraint { get => m_Constraint; set { m_Constraint = value; Changed(); } }
    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int constraintCount { get => m_ConstraintCount; set { m_ConstraintCount = Math.Max(1, value); Changed(); } }

    /// <summary>Columns and rows for a number of children.</summary>
    public (int columns, int rows) GetGridSize(int count)
    {
        if (count <= 0) return (0, 0);
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = m_ConstraintCount; break;
            case GridConstraint.FixedRowCount: cols = (count + m_ConstraintCount - 1) / m_ConstraintCount; break;
            default:
            {
                var r = ownRect?.rect ?? UIRect.Screen;
                float inner = r.width - padding.horizontal;
                float step = cellSize.X + spacing.X;
                cols = step > 0f ? (int)MathF.Floor((inner + spacing.X) / step + 0.001f) : count;
                cols = Math.Max(1, cols);
                break;
            }
        }
        cols = Math.Clamp(cols, 1, count);
        int rows = (count + cols - 1) / cols;
        return (cols, rows);
    }

    public override Vector2 GetPreferredSize()
    {
        int count = LendChildren().Count;
        GiveBackChildren();
        var (cols, rows) = GetGridSize(count);
        float w = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X + padding.horizontal;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y + padding.vertical;
        return new Vector2(w, h);
    }

    public override void Arrange()
    {
        var own = ownRect;
        if (own is null) return;
        var children = LendChildren();
        try { Arrange(own, children); }
        finally { GiveBackChildren(); }
    }

    void Arrange(RectTransform own, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = GetGridSize(n);
        var r = own.rect;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + MathF.Max(0f, r.width - padding.horizontal - blockW) * AnchorMath.Horizontal(childAlignment);
        float y0 = padding.top + MathF.Max(0f, r.height - padding.vertical - blockH) * AnchorMath.Vertical(childAlignment);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            children[i].SetLayoutRect(x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>
/// Runs layouts: first every content-size fitter from the leaves up, then every layout group from the root
/// down, twice so that wrapped texts settle on the widths their groups give them.
/// </summary>
public static class UILayout
{
    /// <summary>Lays out a tree now (the frame loop also does it once a frame).</summary>
    public static void Rebuild(Transform root)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Fit(root);
            ArrangeAll(root);
        }
    }

    /// <summary>
    /// The size fitters of a tree in the order a layout fits them (children first) and its layout groups in the order
    /// it arranges them (parents first), kept until that tree changes shape. Inactive parts stay in the lists and are
    /// passed over while they are inactive, as a walk of the tree would.
    /// </summary>
    public sealed class Cache
    {
        internal readonly List<ContentSizeFitter> m_Fitters = new();
        internal readonly List<LayoutGroup> m_Groups = new();
        internal int m_Version = -1;
        internal Transform? m_Root;
        /// <summary>The tree's layout version its last layout left, and the root rectangle it laid out in (while <see cref="m_Settled"/>).</summary>
        internal int m_LaidVersion;
        internal UIRect m_LaidRoot;
        /// <summary>The last layout moved nothing, and every input its groups read tells the tree when it changes.</summary>
        internal bool m_Settled;
        /// <summary>The root has a rectangle; and a canvas, whose root rectangle only its own settings and rectangle make (they tell the tree of a change).</summary>
        internal RectTransform? m_RootRect;
        internal bool m_RootIsCanvas;
    }

    /// <summary>
    /// Whether a canvas's tree is as its last layout settled it: nothing it reads changed since, so a layout now would
    /// be passed over (active or not, it would move nothing).
    /// </summary>
    internal static bool Unchanged(Transform root, Cache cache) =>
        cache.m_Settled && cache.m_RootIsCanvas && ReferenceEquals(cache.m_Root, root)
        && cache.m_Version == root.m_ShapeVersion && cache.m_LaidVersion == root.m_LayoutVersion;

    /// <summary>Lays out a tree the way <see cref="Rebuild(Transform)"/> does, with the tree's layout parts cached.</summary>
    public static void Rebuild(Transform root, Cache cache)
    {
        if (cache.m_Version != root.m_ShapeVersion || !ReferenceEquals(cache.m_Root, root))
        {
            cache.m_Fitters.Clear();
            cache.m_Groups.Clear();
            Collect(root, cache);
            cache.m_Version = root.m_ShapeVersion;
            cache.m_Root = root;
            cache.m_Settled = false;
            cache.m_RootRect = root.gameObject.GetComponent<RectTransform>();
            cache.m_RootIsCanvas = root.gameObject.GetComponent<Canvas>() is not null;
        }
        if (cache.m_Fitters.Count == 0 && cache.m_Groups.Count == 0) return;
        // A tree whose groups read only rectangles, active flags and their own settings is left as it is while none of
        // those changed since a layout that moved nothing: running it again would move nothing either.
        // (A change of a group's settings changes the version too, so a settled tree's groups are still watched ones.)
        var rootRect = cache.m_RootRect;
        if (cache.m_Settled && cache.m_LaidVersion == root.m_LayoutVersion && (cache.m_RootIsCanvas || cache.m_LaidRoot == rootRect!.rect)) return;
        var laidRoot = rootRect is not null && !cache.m_RootIsCanvas ? rootRect.rect : default;
        int before = root.m_LayoutVersion;
        RunPasses(root, cache);
        cache.m_Settled = rootRect is not null && rootRect.exists && root.m_LayoutVersion == before && Watched(cache);
        cache.m_LaidVersion = before;
        cache.m_LaidRoot = laidRoot;
    }

    /// <summary>
    /// Whether a layout of the tree reads only what tells the tree when it changes: no size fitters, and only rows,
    /// columns and grids that leave their children's sizes alone (a preferred size reads texts and images).
    /// </summary>
    static bool Watched(Cache cache)
    {
        if (cache.m_Fitters.Count > 0) return false;
        var groups = cache.m_Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            switch (groups[i])
            {
                case GridLayoutGroup: break;
                case VerticalLayoutGroup or HorizontalLayoutGroup when groups[i] is LinearLayoutGroup { controlChildWidth: false, controlChildHeight: false }: break;
                default: return false;
            }
        }
        return true;
    }

    static void RunPasses(Transform root, Cache cache)
    {
        long changes = -1;
        for (int pass = 0; pass < 2; pass++)
        {
            // A first pass that moved nothing leaves the tree as it found it: a second would do the same again.
            if (pass == 1 && RectTransform.s_LayoutChanges == changes) break;
            changes = RectTransform.s_LayoutChanges;
            for (int i = 0; i < cache.m_Fitters.Count; i++)
            {
                var fitter = cache.m_Fitters[i];
                if (fitter.exists && LaidOut(fitter.transform, root)) FitOne(fitter);
            }
            for (int i = 0; i < cache.m_Groups.Count; i++)
            {
                var group = cache.m_Groups[i];
                if (group.exists && group.enabled && LaidOut(group.transform, root)) group.Arrange();
            }
        }
    }

    static void Collect(Transform t, Cache cache)
    {
        if (t.gameObject.GetComponent<LayoutGroup>() is { } group) cache.m_Groups.Add(group);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], cache);
        if (t.gameObject.GetComponent<ContentSizeFitter>() is { } fitter) cache.m_Fitters.Add(fitter);
    }

    /// <summary>Every object from this one up to the root is active itself: a walk of the tree would reach it.</summary>
    static bool LaidOut(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (!p.gameObject.activeSelf) return false;
            if (p == root) return true;
        }
        return true;
    }

    /// <summary>Lays out the tree of the object's canvas (or the object's own tree when it has none).</summary>
    public static void ForceRebuild(RectTransform rt)
    {
        var canvas = rt.GetComponentInParent<Canvas>();
        Rebuild(canvas is not null ? canvas.transform : rt.transform);
    }

    static void Fit(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Fit(children[i]);
        var fitter = t.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null) FitOne(fitter);
    }

    static void FitOne(ContentSizeFitter fitter)
    {
        if (!fitter.enabled) return;
        var rt = fitter.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        if (fitter.horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(0, OwnPreferred(rt, float.PositiveInfinity).X);
        if (fitter.verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(1, OwnPreferred(rt, rt.rect.width).Y);
    }

    static void ArrangeAll(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var group = t.gameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled) group.Arrange();
        var children = t.children;
        for (int i = 0; i < children.Count; i++) ArrangeAll(children[i]);
    }

    /// <summary>What an object would like to be: its layout element's values, else its layout group's or graphic's size, else its current size.</summary>
    public static Vector2 PreferredSize(RectTransform rt, float availableWidth)
    {
        var size = OwnPreferred(rt, availableWidth);
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            if (le.preferredWidth >= 0f) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) size.Y = le.preferredHeight;
            if (le.minWidth >= 0f) size.X = MathF.Max(size.X, le.minWidth);
            if (le.minHeight >= 0f) size.Y = MathF.Max(size.Y, le.minHeight);
        }
        return Sanitize(size);
    }

    static Vector2 OwnPreferred(RectTransform rt, float availableWidth)
    {
        var go = rt.gameObject;
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled) return Sanitize(group.GetPreferredSize());
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && g.GetPreferredSize(availableWidth) is Vector2 s) return Sanitize(s);
        }
        return rt.rect.size;
    }

    static Vector2 Sanitize(Vector2 v) => new(float.IsFinite(v.X) ? MathF.Max(0f, v.X) : 0f, float.IsFinite(v.Y) ? MathF.Max(0f, v.Y) : 0f);
}
