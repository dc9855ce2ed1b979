using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at the x-y plane (world y up). It draws the world's renderers,
/// sorted, into the frame at draw order 0, or first into its <see cref="targetTexture"/>.
/// Its rotation about z turns the picture; its scale is ignored.
/// </summary>
public sealed class Camera : Behaviour, IFrameDrawer
{
    public const string MainCameraTag = "MainCamera";
    /// <summary>Cameras with a target texture draw before the screen so the screen can show their picture.</summary>
    public const int TargetDrawOrder = -100;

    static readonly List<Camera> s_Cameras = new();

    float m_Size = 5f;
    RenderTexture? m_Target;
    int m_Depth;
    SortItem[] m_Sorted = new SortItem[256];
    Matrix3x2 m_WorldToReference = Matrix3x2.Identity;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize
    {
        get => m_Size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Error($"Camera '{name}': orthographic size must be above 0"); return; }
            m_Size = value;
        }
    }

    /// <summary>Filled over the camera's area before the renderers; a clear colour draws nothing.</summary>
    public Color backgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>Objects whose layer bit is not in the mask are not drawn by this camera.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Among cameras of the same kind, lower depths draw first.</summary>
    public int depth
    {
        get => m_Depth;
        set { m_Depth = value; FrameDrawers.MarkUnsorted(); }
    }

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture
    {
        get => m_Target;
        set { m_Target = value; FrameDrawers.MarkUnsorted(); }
    }

    public int drawOrder => (m_Target is not null ? TargetDrawOrder : 0) + Math.Clamp(m_Depth, -50, 50);

    /// <summary>Width over height of what the camera draws into.</summary>
    public float aspect => m_Target is not null ? (float)m_Target.width / m_Target.height : (float)Screen.width / Screen.height;

    /// <summary>Size of the camera's picture in its drawing units: reference pixels, or the target's pixels.</summary>
    public Vector2 pixelSize => m_Target is not null ? new Vector2(m_Target.width, m_Target.height) : new Vector2(DrawList.ReferenceWidth, DrawList.ReferenceHeight);

    /// <summary>The camera tagged "MainCamera", else the first screen camera that is on.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < s_Cameras.Count; i++)
            {
                var c = s_Cameras[i];
                if (c.m_Target is not null) continue;
                if (c.gameObject.tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => s_Cameras;

    protected override void OnEnabled()
    {
        if (!s_Cameras.Contains(this)) s_Cameras.Add(this);
        FrameDrawers.Register(this);
    }

    protected override void OnDisabled()
    {
        s_Cameras.Remove(this);
        FrameDrawers.Unregister(this);
    }

    internal static void ResetAll() => s_Cameras.Clear();

    /// <summary>World to drawing units, as built for the current frame.</summary>
    public Matrix3x2 worldToReference => m_WorldToReference;

    /// <summary>
    /// A turn of the camera out of the picture plane (about the world x or y axis, as a screen wave rocks it),
    /// on top of its rotation about z. The world plane z = 0 is drawn as the tilted orthographic camera sees it:
    /// foreshortened, and shifted by the camera's distance from the plane.
    /// </summary>
    public Quaternion tilt { get; set; } = Quaternion.Identity;

    /// <summary>Rebuilds the world-to-picture transform from the camera's position, rotation, tilt and size.</summary>
    public Matrix3x2 ComputeWorldToReference()
    {
        var px = pixelSize;
        float halfH = m_Size;
        float halfW = m_Size * aspect;
        var pos = transform.position;
        float rot = transform.rotation * MathF.PI / 180f;
        // Into the camera's frame, then scale to pixels with y turned down, then move the centre to the middle.
        var view = Matrix3x2.CreateTranslation(-pos.X, -pos.Y);
        if (tilt != Quaternion.Identity) view *= TiltProjection(tilt, -pos.Z);
        view *= Matrix3x2.CreateRotation(-rot);
        var toPixels = new Matrix3x2(px.X * 0.5f / halfW, 0f, 0f, -px.Y * 0.5f / halfH, px.X * 0.5f, px.Y * 0.5f);
        return view * toPixels;
    }

    /// <summary>
    /// Where points of the plane z = 0, given relative to the camera (which stands depth in front of the plane),
    /// land in the frame of a camera turned by the tilt: the x and y rows of the inverse turn.
    /// </summary>
    static Matrix3x2 TiltProjection(Quaternion tilt, float depth)
    {
        var inv = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(tilt)));
        // Row vectors: (x, y, depth) * inv gives the camera-frame point; keep its x and y.
        return new Matrix3x2(inv.M11, inv.M12, inv.M21, inv.M22, depth * inv.M31, depth * inv.M32);
    }

    /// <summary>A world point in the camera's drawing units (reference pixels for a screen camera), y down.</summary>
    public Vector2 WorldToReference(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), ComputeWorldToReference());

    /// <summary>A point in drawing units on the camera's plane (z = 0) of the world.</summary>
    public Vector3 ReferenceToWorld(Vector2 reference)
    {
        if (!Matrix3x2.Invert(ComputeWorldToReference(), out var inv)) return Vector3.Zero;
        var p = Vector2.Transform(reference, inv);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>A world point in viewport pixels with the origin at the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = WorldToReference(world);
        var px = pixelSize;
        return new Vector3(r.X / px.X * Screen.width, (1f - r.Y / px.Y) * Screen.height, world.Z - transform.position.Z);
    }

    /// <summary>A viewport pixel (bottom-left origin) at distance z in front of the camera, in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = pixelSize;
        var w = ReferenceToWorld(new Vector2(screen.X / Screen.width * px.X, (1f - screen.Y / Screen.height) * px.Y));
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }

    /// <summary>The ray through a viewport pixel (bottom-left origin), from the camera's plane along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(p, Vector3.UnitZ);
    }

    /// <summary>The ray through a reference pixel (top-left origin, y down), as the pointer reports it.</summary>
    public Ray ReferencePointToRay(Vector2 reference)
    {
        var p = ReferenceToWorld(reference);
        return new Ray(new Vector3(p.X, p.Y, transform.position.Z), Vector3.UnitZ);
    }

    /// <summary>A world point in 0..1 over the camera's picture, bottom-left origin.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = WorldToReference(world);
        var px = pixelSize;
        return new Vector3(r.X / px.X, 1f - r.Y / px.Y, world.Z - transform.position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var px = pixelSize;
        var w = ReferenceToWorld(new Vector2(viewport.X * px.X, (1f - viewport.Y) * px.Y));
        return new Vector3(w.X, w.Y, transform.position.Z + viewport.Z);
    }

    struct SortItem
    {
        public Renderer renderer;
        public int outerKey;   // the group's key, or the renderer's own
        public int groupId;    // 0 outside any group
        public int innerKey;   // the renderer's key inside its group
        public int serial;
    }

    static int CompareItems(SortItem a, SortItem b)
    {
        int c = a.outerKey.CompareTo(b.outerKey);
        if (c != 0) return c;
        c = a.groupId.CompareTo(b.groupId);
        if (c != 0) return c;
        c = a.innerKey.CompareTo(b.innerKey);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    }

    // A cached delegate: sorting through it allocates nothing (an IComparer would be wrapped anew each call).
    static readonly Comparison<SortItem> s_Comparer = CompareItems;

    /// <summary>Draws the renderers this camera sees, back to front.</summary>
    public void Draw(DrawList list)
    {
        m_WorldToReference = ComputeWorldToReference();
        var px = pixelSize;
        if (m_Target is not null)
        {
            if (m_Target.released) return;
            list.BeginTarget(m_Target.id, m_Target.width, m_Target.height);
        }
        if (backgroundColor.a > 0f) list.Rect(0f, 0f, px.X, px.Y, backgroundColor);

        int n = CollectSorted();
        for (int i = 0; i < n; i++)
        {
            var r = m_Sorted[i].renderer;
            m_Sorted[i].renderer = null!;
            try { r.Render(this, list); }
            catch (Exception ex) { Log.Error($"{r.GetType().Name} on '{r.name}' failed to draw: {ex.Message}"); }
        }
        if (m_Target is not null) list.EndTarget();
    }

    /// <summary>The renderers in drawing order, for tests and tools; fills the list given.</summary>
    public void GetDrawOrder(List<Renderer> into)
    {
        int n = CollectSorted();
        for (int i = 0; i < n; i++) { into.Add(m_Sorted[i].renderer); m_Sorted[i].renderer = null!; }
    }

    int CollectSorted()
    {
        int total = RenderWorld.count;
        if (m_Sorted.Length < total) m_Sorted = new SortItem[Math.Max(total, m_Sorted.Length * 2)];
        int n = 0;
        for (int i = 0; i < total; i++)
        {
            var r = RenderWorld.Get(i);
            if (!r.exists || (cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var group = OutermostGroup(r.transform, out bool overlaid);
            if (overlaid) continue; // its overlay draws it, over the world-space canvases
            ref var item = ref m_Sorted[n++];
            item.renderer = r;
            item.serial = r.m_EnableSerial;
            if (group is null)
            {
                item.outerKey = r.sortKey;
                item.groupId = 0;
                item.innerKey = 0;
            }
            else
            {
                item.outerKey = group.sortKey;
                item.groupId = group.instanceId;
                item.innerKey = r.sortKey;
            }
        }
        m_Sorted.AsSpan(0, n).Sort(s_Comparer);
        return n;
    }

    /// <summary>The outermost sorting group over a renderer, and whether a world overlay that is on holds it.</summary>
    static SortingGroup? OutermostGroup(Transform t, out bool overlaid)
    {
        SortingGroup? found = null;
        overlaid = false;
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is SortingGroup g && g.exists && g.enabled) found = g;
                else if (comps[i] is WorldOverlay o && o.exists && o.enabled) overlaid = true;
            }
        }
        return found;
    }
}
