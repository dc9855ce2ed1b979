using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>
/// A figure on an object: its skeleton, its animation state and their update by frame time. The world skeleton and
/// the screen skeleton derive from it and differ in where they draw.
/// </summary>
public abstract class SkeletonComponent : Behaviour
{
    SkeletonData? m_Data;

    public SkeletonData? skeletonData => m_Data;
    public Skeleton? skeleton { get; private set; }
    public AnimationState? state { get; private set; }
    public bool valid => skeleton is not null && state is not null;

    /// <summary>Skin set when the skeleton is (re)built; empty keeps the default skin.</summary>
    public string initialSkinName = "";
    /// <summary>Animation started on track 0 when the skeleton is (re)built; empty for none.</summary>
    public string startingAnimation = "";
    public bool startingLoop;
    /// <summary>Playback speed of the whole figure on top of each entry's own.</summary>
    public float timeScale = 1f;
    /// <summary>Follow real time rather than game time (figures on screens that stay alive during pause).</summary>
    public bool unscaledTime;
    /// <summary>Tint multiplied into everything the figure draws.</summary>
    public Color color = Color.White;
    /// <summary>Counts requests to rebuild the figure's drawing (material or geometry changed).</summary>
    public int redrawCount { get; private set; }

    /// <summary>Shows the figure of the content folder under a key; false (logged) when it can't be loaded.</summary>
    public bool SetFigure(string key)
    {
        var data = FigureLibrary.Get(key);
        if (data is null) return false;
        SetSkeletonData(data);
        return true;
    }

    /// <summary>Assigns new skeleton data and rebuilds at once.</summary>
    public void SetSkeletonData(SkeletonData? data)
    {
        m_Data = data;
        Initialize(true);
    }

    /// <summary>Builds the skeleton and the state from the data; with overwrite false, an existing build is kept.</summary>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && skeleton is not null) return;
        if (m_Data is null) { skeleton = null; state = null; return; }
        skeleton = new Skeleton(m_Data);
        state = new AnimationState(new AnimationStateData(m_Data));
        if (!string.IsNullOrEmpty(initialSkinName) && !skeleton.SetSkin(initialSkinName)) m_Data.ReportMissing("skin", initialSkinName);
        skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(startingAnimation))
        {
            if (state.SetAnimation(0, startingAnimation, startingLoop) is null) m_Data.ReportMissing("animation", startingAnimation);
        }
        UpdateSkeleton(0f);
    }

    public void MarkForRedraw() => redrawCount++;

    /// <summary>Advances the animations by seconds, poses the skeleton and recomputes its bones.</summary>
    public void UpdateSkeleton(float delta)
    {
        var sk = skeleton;
        var st = state;
        if (sk is null || st is null) return;
        st.Update(delta * timeScale);
        st.Apply(sk);
        sk.UpdateWorldTransform();
    }

    protected override void OnUpdate() => UpdateSkeleton(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>The skeleton's space to the object's local space (identity: the figure stands at the object's origin).</summary>
    public Vector3 SkeletonToWorld(Vector2 p) => transform.TransformPoint(new Vector3(p, 0f));
    public Vector2 WorldToSkeleton(Vector3 world)
    {
        var l = transform.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }
}

/// <summary>A figure in the scene, in world units, drawn by the world camera.</summary>
public sealed class WorldSkeleton : SkeletonComponent
{
    static readonly List<WorldSkeleton> s_Visible = new();

    /// <summary>Skeletons that are on, for the world's drawing.</summary>
    public static IReadOnlyList<WorldSkeleton> visible => s_Visible;

    protected override void OnEnabled() { if (!s_Visible.Contains(this)) s_Visible.Add(this); }
    protected override void OnDisabled() => s_Visible.Remove(this);
    protected override void OnDestroyed() => s_Visible.Remove(this);

    /// <summary>Adds the figure's drawing; the matrix maps world space to drawing units.</summary>
    public void Draw(DrawList list, in Matrix3x2 worldToTarget)
    {
        var sk = skeleton;
        if (sk is null) return;
        var m = transform.localToWorld;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        SkeletonDrawer.Draw(list, sk, local * worldToTarget, color);
    }
}

/// <summary>
/// A figure on a screen, in reference pixels: the object's position is the figure's feet on the screen
/// (top-left origin, y down) and <see cref="pixelsPerUnit"/> sizes it. It draws itself over the world at
/// <see cref="drawOrder"/> unless a canvas draws it (<see cref="drawsItself"/> off).
/// </summary>
public sealed class ScreenSkeleton : SkeletonComponent, IFrameDrawer
{
    int m_DrawOrder = 100;
    public float pixelsPerUnit = 100f;
    public bool drawsItself = true;

    public int drawOrder
    {
        get => m_DrawOrder;
        set { m_DrawOrder = value; FrameDrawers.MarkUnsorted(); }
    }

    protected override void OnEnabled() { if (drawsItself) FrameDrawers.Register(this); }
    protected override void OnDisabled() => FrameDrawers.Unregister(this);
    protected override void OnDestroyed() => FrameDrawers.Unregister(this);

    /// <summary>Skeleton space to reference pixels at the object's place.</summary>
    public Matrix3x2 skeletonToReference
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            return new Matrix3x2(pixelsPerUnit * s.X, 0f, 0f, -pixelsPerUnit * s.Y, p.X, p.Y);
        }
    }

    public void Draw(DrawList list)
    {
        if (!drawsItself || skeleton is null) return;
        SkeletonDrawer.Draw(list, skeleton, skeletonToReference, color);
    }

    /// <summary>Draws through a given transform (for a canvas that places the figure itself).</summary>
    public void DrawWith(DrawList list, in Matrix3x2 skeletonToTarget)
    {
        if (skeleton is null) return;
        SkeletonDrawer.Draw(list, skeleton, skeletonToTarget, color);
    }
}
