using System.Runtime.CompilerServices;
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>
/// What a figure component carries: its skeleton data, the skeleton, the animation state, and their update by
/// frame time. The world skeleton and the screen skeleton each own one and differ in where they draw.
/// </summary>
public sealed class SkeletonPlayer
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
    /// <summary>Counts requests to rebuild the figure's drawing (material or geometry changed).</summary>
    public int redrawCount { get; private set; }

    public void SetSkeletonData(SkeletonData? data)
    {
        m_Data = data;
        Initialize(true);
    }

    /// <summary>Builds the skeleton and the state from the data; with overwrite false an existing build is kept.</summary>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && skeleton is not null && ReferenceEquals(skeleton.data, m_Data)) return;
        if (m_Data is null) { skeleton = null; state = null; return; }
        skeleton = new Skeleton(m_Data);
        state = new AnimationState(new AnimationStateData(m_Data));
        if (!string.IsNullOrEmpty(initialSkinName) && !skeleton.SetSkin(initialSkinName)) m_Data.ReportMissing("skin", initialSkinName);
        skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(startingAnimation) && state.SetAnimation(0, startingAnimation, startingLoop) is null)
            m_Data.ReportMissing("animation", startingAnimation);
        Update(0f);
    }

    /// <summary>
    /// The figure as <see cref="Initialize"/> builds it, on the skeleton and state it has (nothing is made): what a
    /// pooled figure does when it starts over. Nothing is sent about the animations that were playing.
    /// </summary>
    public void Restart()
    {
        var sk = skeleton;
        var st = state;
        if (sk is null || st is null || m_Data is null)
        {
            Initialize(true);
            return;
        }
        st.Reset();
        sk.Restart();
        if (!string.IsNullOrEmpty(initialSkinName) && !sk.SetSkin(initialSkinName)) m_Data.ReportMissing("skin", initialSkinName);
        sk.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(startingAnimation) && st.SetAnimation(0, startingAnimation, startingLoop) is null)
            m_Data.ReportMissing("animation", startingAnimation);
        Update(0f);
    }

    public void MarkForRedraw() => redrawCount++;

    /// <summary>Advances the animations by seconds, poses the skeleton and recomputes its bones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Update(float delta)
    {
        var sk = skeleton;
        var st = state;
        if (sk is null || st is null) return;
        // The notifications of the state's update may read the bones (where a shot leaves): the pose and the world
        // transform pending are the last update's until they have been sent. From there to the new ones nothing reads
        // them: the last pose is worked out now only when the new one would not set back all it wrote.
        st.Update(delta * timeScale);
        if (sk.posePending)
        {
            if (st.ResetsPendingPose(sk)) sk.DropPendingPose();
            else sk.EnsurePose();
        }
        sk.DropPendingWorld();
        // A pose of the animations' own times (no mix) is worked out when first read (the draw, a bone asked for).
        if (st.PoseIsOwnTimes()) st.DeferPose(sk);
        else st.Apply(sk);
        sk.UpdateWorldTransform();
    }
}

/// <summary>A component that shows a figure: the world skeleton or the screen skeleton.</summary>
public interface ISkeletonComponent
{
    SkeletonPlayer player { get; }
    Transform transform { get; }
}

/// <summary>A figure in the scene, in world units (its feet at the object's origin), drawn by the world cameras.</summary>
public sealed class WorldSkeleton : Renderer, ISkeletonComponent
{
    public SkeletonPlayer player { get; } = new();
    public Skeleton? skeleton => player.skeleton;
    public AnimationState? state => player.state;
    public SkeletonData? skeletonData => player.skeletonData;
    /// <summary>Follow real time rather than game time.</summary>
    public bool unscaledTime;

    /// <summary>Shows the figure of the content folder under a key; false (logged once) when it can't be loaded.</summary>
    public bool SetFigure(string key)
    {
        var data = FigureLibrary.Get(key);
        if (data is null) return false;
        player.SetSkeletonData(data);
        return true;
    }

    protected override void OnUpdate() => player.Update(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    protected internal override void Render(Camera camera, DrawList list)
    {
        var sk = player.skeleton;
        if (sk is null) return;
        SkeletonDrawer.Draw(list, sk, LocalToReference(camera), color, flash);
    }
}

/// <summary>
/// A figure on a screen, in reference pixels: the object's position is the figure's feet on the screen
/// (top-left origin, y down) and <see cref="pixelsPerUnit"/> sizes it. It draws itself at <see cref="drawOrder"/>
/// among the frame's drawers unless a canvas draws it (<see cref="drawsItself"/> off, then <see cref="DrawWith"/>).
/// </summary>
public sealed class ScreenSkeleton : Behaviour, IFrameDrawer, ISkeletonComponent
{
    int m_DrawOrder = 100;
    bool m_DrawsItself = true;

    public SkeletonPlayer player { get; } = new();
    public Skeleton? skeleton => player.skeleton;
    public AnimationState? state => player.state;
    public SkeletonData? skeletonData => player.skeletonData;
    public float pixelsPerUnit = 100f;
    public Color color = Color.White;
    /// <summary>Follow real time rather than game time (figures on screens shown during pause).</summary>
    public bool unscaledTime;

    public bool drawsItself
    {
        get => m_DrawsItself;
        set
        {
            m_DrawsItself = value;
            if (!value) FrameDrawers.Unregister(this);
            else if (isActiveAndEnabled) FrameDrawers.Register(this);
        }
    }

    public int drawOrder
    {
        get => m_DrawOrder;
        set { m_DrawOrder = value; FrameDrawers.MarkUnsorted(); }
    }

    public bool SetFigure(string key)
    {
        var data = FigureLibrary.Get(key);
        if (data is null) return false;
        player.SetSkeletonData(data);
        return true;
    }

    protected override void OnEnabled() { if (m_DrawsItself) FrameDrawers.Register(this); }
    protected override void OnDisabled() => FrameDrawers.Unregister(this);
    protected override void OnUpdate() => player.Update(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Skeleton space to reference pixels at the object's place and scale.</summary>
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
        var sk = player.skeleton;
        if (!m_DrawsItself || sk is null) return;
        SkeletonDrawer.Draw(list, sk, skeletonToReference, color);
    }

    /// <summary>Draws through a given transform (for a canvas that places the figure itself).</summary>
    public void DrawWith(DrawList list, in Matrix3x2 skeletonToTarget)
    {
        var sk = player.skeleton;
        if (sk is not null) SkeletonDrawer.Draw(list, sk, skeletonToTarget, color);
    }
}
