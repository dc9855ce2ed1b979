using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Marks the booster object a booster camera films.</summary>
public sealed class Booster : Behaviour { }

/// <summary>
/// Films one reward booster into its own texture for the reward screens and plays its opening. Each booster
/// camera stands 150 units to the right of the one before, so their pictures never see each other.
/// </summary>
public sealed class BoosterCamera : Behaviour
{
    public const float c_OffsetX = 150f;
    public const string c_TextureName = "BoosterRenderTexture";
    /// <summary>The x position of the next booster camera; grows for the life of the process.</summary>
    public static float s_PosX;

    public Camera? m_Camera;
    public Animator? m_BoosterAnimator;
    public List<ParticleEmitter> m_OpenFXs = new();
    public Renderer? m_TopRenderer;
    public Renderer? m_Renderer;
    public string m_OpenTrigger = "Open";
    public float m_OpenDelay = 1f;
    public RenderTexture? m_RenderTexture;
    /// <summary>Field of view in degrees; the stand-in camera frames the booster as a lens of that angle would.</summary>
    public float m_FieldOfView = 30f;
    /// <summary>Distance from the camera to the booster, for the framing.</summary>
    public float m_Distance = 10f;

    protected override void OnCreated()
    {
        transform.position = new Vector3(s_PosX, 0f, 0f);
        s_PosX += c_OffsetX;
    }

    /// <summary>
    /// Makes the render texture named "BoosterRenderTexture" the camera's target (the 2D renderer needs no depth buffer), sets the field of
    /// view and dresses the lid and the body with the material.
    /// </summary>
    public void Init(Vector2 textureSize, float fieldOfView, Color material)
    {
        int w = Math.Clamp((int)MathF.Round(textureSize.X), 1, Textures.MaxSize);
        int h = Math.Clamp((int)MathF.Round(textureSize.Y), 1, Textures.MaxSize);
        if (m_RenderTexture is not null) Textures.Release(m_RenderTexture);
        // Several cameras may film at once (the shop's booster previews): each keeps a texture of its own.
        string name = Textures.Find(c_TextureName) is { released: false } ? c_TextureName + "_" + instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture) : c_TextureName;
        m_RenderTexture = Textures.CreateRenderTexture(name, w, h);
        m_FieldOfView = fieldOfView;
        if (m_Camera is not null) m_Camera.targetTexture = m_RenderTexture;
        Frame();
        if (m_TopRenderer is not null) m_TopRenderer.color = material;
        if (m_Renderer is not null) m_Renderer.color = material;
    }

    public RenderTexture? GetRenderTexture() => m_RenderTexture;

    /// <summary>Films the booster from another distance with the same lens (a preview that shows it whole).</summary>
    public void FrameFrom(float _Distance)
    {
        m_Distance = MathF.Max(0.01f, _Distance);
        Frame();
    }

    void Frame()
    {
        if (m_Camera is null) return;
        float half = Math.Clamp(m_FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f;
        m_Camera.orthographicSize = MathF.Max(0.01f, MathF.Tan(half) * m_Distance);
    }

    // Openings waiting for their real-time delay to pass, each with its callback. They are counted down by the
    // camera's own update rather than timed sequences, so opening a booster allocates nothing.
    readonly List<(float at, Action? onEnded)> m_Openings = new(2);

    /// <summary>Plays the opening: the animator's trigger, the effects, a wait on real time, then the callback.</summary>
    public void Open(Action? onEnded)
    {
        m_BoosterAnimator?.SetTrigger(m_OpenTrigger);
        for (int i = 0; i < m_OpenFXs.Count; i++)
            if (EngineObject.Exists(m_OpenFXs[i])) m_OpenFXs[i].Play();
        m_Openings.Add((Time.unscaledTime + m_OpenDelay, onEnded));
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < m_Openings.Count; i++)
        {
            if (Time.unscaledTime < m_Openings[i].at) continue;
            var onEnded = m_Openings[i].onEnded;
            m_Openings.RemoveAt(i--);
            onEnded?.Invoke();
        }
    }

    /// <summary>As a timed sequence would, an opening ends without its callback when the camera is turned off.</summary>
    protected override void OnDisabled() => m_Openings.Clear();

    protected override void OnDestroyed()
    {
        if (m_RenderTexture is not null)
        {
            if (m_Camera is not null && m_Camera.exists) m_Camera.targetTexture = null;
            Textures.Release(m_RenderTexture);
            m_RenderTexture = null;
        }
    }

    /// <summary>
    /// A booster camera with a flat stand-in booster: a chest body and a lid that swings open on the trigger,
    /// with a burst of sparks. Placed on a layer of its own so only its camera sees it.
    /// </summary>
    public static BoosterCamera Create(Transform? parent = null)
    {
        var root = new GameObject("BoosterCamera", parent);
        var bc = root.AddComponent<BoosterCamera>();
        var camGo = new GameObject("Camera", root.transform);
        camGo.transform.localPosition = new Vector3(0f, 0f, -bc.m_Distance);
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = 1 << c_Layer;
        cam.backgroundColor = Color.Clear;
        bc.m_Camera = cam;

        var booster = new GameObject("Booster", root.transform) { layer = c_Layer };
        booster.AddComponent<Booster>();
        var body = new GameObject("Body", booster.transform) { layer = c_Layer };
        body.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        var bodyShape = body.AddComponent<ShapeRenderer>();
        bodyShape.shape = ShapeKind.RoundedRectangle;
        bodyShape.size = new Vector2(3.2f, 2f);
        bodyShape.radius = 0.2f;
        bodyShape.outlineColor = new Color(0.1f, 0.08f, 0.12f);
        bodyShape.outlineWidth = 0.12f;
        var lidPivot = new GameObject("LidPivot", booster.transform) { layer = c_Layer };
        lidPivot.transform.localPosition = new Vector3(-1.6f, 0.45f, 0f);
        var lid = new GameObject("Lid", lidPivot.transform) { layer = c_Layer };
        lid.transform.localPosition = new Vector3(1.6f, 0.4f, 0f);
        var lidShape = lid.AddComponent<ShapeRenderer>();
        lidShape.shape = ShapeKind.RoundedRectangle;
        lidShape.size = new Vector2(3.4f, 0.9f);
        lidShape.radius = 0.2f;
        lidShape.outlineColor = new Color(0.1f, 0.08f, 0.12f);
        lidShape.outlineWidth = 0.12f;
        lidShape.sortingOrder = 1;
        var latch = new GameObject("Latch", lid.transform) { layer = c_Layer };
        latch.transform.localPosition = new Vector3(0f, -0.35f, 0f);
        var latchShape = latch.AddComponent<ShapeRenderer>();
        latchShape.size = new Vector2(0.5f, 0.5f);
        latchShape.color = new Color(0.98f, 0.82f, 0.25f);
        latchShape.sortingOrder = 2;
        bc.m_Renderer = bodyShape;
        bc.m_TopRenderer = lidShape;

        var animator = booster.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.AddClip(new AnimClip("Open").AddLinear("LidPivot", AnimProperty.Rotation, (0f, 0f), (0.15f, -8f), (0.45f, 75f), (0.6f, 70f)));
        animator.AddClip(new AnimClip("Closed").AddLinear("LidPivot", AnimProperty.Rotation, (0f, 0f), (0.01f, 0f)));
        animator.AddTransition(bc.m_OpenTrigger, "Open");
        bc.m_BoosterAnimator = animator;

        var sparks = new GameObject("Sparks", booster.transform) { layer = c_Layer };
        sparks.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var fx = sparks.AddComponent<ParticleEmitter>();
        fx.playOnAwake = false;
        fx.loop = false;
        fx.useUnscaledTime = true;
        fx.startColor = new Color(1f, 0.9f, 0.4f);
        fx.startSize = 0.25f;
        fx.sortingOrder = 3;
        fx.rateOverTime = 0f;
        fx.startSpeed = new MinMax(2f, 4f);
        fx.gravity = -3f;
        fx.AddBurst(0f, 30);
        bc.m_OpenFXs.Add(fx);
        return bc;
    }

    /// <summary>The layer booster models live on, seen only by booster cameras.</summary>
    public const int c_Layer = 9;
}
