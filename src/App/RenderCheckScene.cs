/*
 * Builds a fixed test picture from the engine's world renderers, with a caption and clipped shapes
 * drawn over it. Register hands Build to the scene list, and Build then creates every object,
 * using Square and Shape for the plain ones. Layer 8 keeps the offscreen camera's subject apart
 * from the main view: one camera masks it out, the other sees nothing else. ScrollTexture, Orbit
 * and the particles move, so those areas change from frame to frame while the rest of the layout
 * stays put.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.App;

/// <summary>
/// The scene "render-check": one of every world renderer at a fixed place, so the window's drawing can be
/// looked at and checked pixel by pixel. The camera shows 10 world units of height; one unit is 192 reference pixels.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "render-check";
    /// <summary>
    /// A layer index, not a mask: the cameras shift 1 by it, so 8 becomes bit 256.
    /// </summary>
    public const int OffscreenLayer = 8;

    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);
    public static readonly Color Red = new(0.9f, 0.15f, 0.15f);
    public static readonly Color Blue = new(0.15f, 0.35f, 0.95f);
    public static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);
    public static readonly Color Teal = new(0f, 0.4f, 0.45f);
    public static readonly Color CheckerA = new(1f, 1f, 1f);
    public static readonly Color CheckerB = new(0.2f, 0.2f, 0.6f);

    /// <summary>The clip rectangle of the clipped circle, in reference pixels.</summary>
    public const float ClipLeft = 60f, ClipTop = 1350f, ClipWidth = 320f, ClipHeight = 80f;

    /// <summary>
    /// Only stores Build under the name; no object exists until the scene is started.
    /// </summary>
    public static void Register() => Scenes.Register(Name, Build);

    static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Background;
        // All bits except layer 8, so the orb appears in the main view only through the picture
        // quad.
        cam.cullingMask = ~(1 << OffscreenLayer);

        // Sorting: blue (order 5) over red (order 0).
        Square("Red", new Vector2(-1.5f, 3.5f), 1.2f, Red, 0);
        // Red covers x -2.1 to -0.9 and blue -1.6 to -0.4, so the strip from -1.6 to -0.9 must
        // come out blue.
        Square("Blue", new Vector2(-1.0f, 3.5f), 1.2f, Blue, 5);
        // A group at order 60 lifts its child (order -100) over green (order 50).
        Square("Green", new Vector2(1.2f, 3.5f), 1.2f, Green, 50);
        var group = new GameObject("Group");
        group.transform.position = new Vector3(1.6f, 3.5f, 0f);
        group.AddComponent<SortingGroup>().sortingOrder = 60;
        // Compared on its own, -100 would fall below green's 50; only the group's 60 puts yellow
        // on top where they overlap, x 1.0 to 1.8.
        var child = Square("Yellow", new Vector2(1.6f, 3.5f), 1.2f, Yellow, -100);
        child.transform.SetParent(group.transform);

        // A checker texture on a mesh, scrolled by its offset.
        var checker = Textures.Find("render-check/checker") ?? Textures.Generate("render-check/checker", 32, 32,
            static (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? CheckerA : CheckerB);
        // Point sampling keeps hard edges between the 8-texel cells, where smoothing would blend
        // the two colours.
        checker.filter = TextureFilter.Point;
        var meshGo = new GameObject("Scrolling mesh");
        meshGo.transform.position = new Vector3(-1.5f, 1.5f, 0f);
        var mr = meshGo.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Quad(1.6f);
        mr.texture = checker;
        // The texture is 4 cells wide, so two repeats put 8 cells across the 1.6 unit quad, 0.2
        // units each.
        mr.textureScale = new Vector2(2f, 2f);
        meshGo.AddComponent<ScrollTexture>();

        var circle = new GameObject("Circle");
        circle.transform.position = new Vector3(0.2f, 1.5f, 0f);
        var sr = circle.AddComponent<ShapeRenderer>();
        sr.shape = ShapeKind.Circle;
        sr.size = new Vector2(1.2f);
        sr.color = Orange;
        sr.outlineColor = Color.White;
        sr.outlineWidth = 0.06f;

        var missing = new GameObject("Missing sprite");
        missing.transform.position = new Vector3(1.7f, 1.5f, 0f);
        // No sprite is made under this name here, so this spot shows what the renderer does with a
        // name it cannot find.
        missing.AddComponent<SpriteRenderer>().spriteName = "render-check/no-such-sprite";

        // A second camera draws layer 8 into a texture, shown on a quad.
        var rt = Textures.GetOrCreateRenderTexture("render-check/offscreen", 256, 256);
        var offCamGo = new GameObject("Offscreen Camera");
        offCamGo.transform.position = new Vector3(100f, 0f, -10f);
        var offCam = offCamGo.AddComponent<Camera>();
        // Half height 1 shows 2 units, and the quad showing the texture is also 2 units, so the
        // orb keeps its world size of 1.2 on screen.
        offCam.orthographicSize = 1f;
        offCam.targetTexture = rt;
        offCam.backgroundColor = Teal;
        offCam.cullingMask = 1 << OffscreenLayer;
        var orb = new GameObject("Offscreen orb") { layer = OffscreenLayer };
        orb.transform.position = new Vector3(100f, 0f, 0f);
        var orbShape = orb.AddComponent<ShapeRenderer>();
        orbShape.shape = ShapeKind.Circle;
        orbShape.size = new Vector2(1.2f);
        orbShape.color = Orange;
        var screenGo = new GameObject("Offscreen picture");
        screenGo.transform.position = new Vector3(-1.3f, -0.8f, 0f);
        var screenMr = screenGo.AddComponent<MeshRenderer>();
        screenMr.mesh = Mesh.Quad(2f);
        screenMr.texture = rt;

        // Particles and a trail on an orbiting object.
        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(1.3f, -0.8f, 0f);
        var pe = fx.AddComponent<ParticleEmitter>();
        // At 40 a second and at most 1.2 s of life about 48 particles are alive, and the burst
        // adds 30, so the limit of 200 leaves room.
        pe.maxParticles = 200;
        pe.startColor = Yellow;
        pe.startSize = new MinMax(0.08f, 0.2f);
        pe.startSpeed = new MinMax(0.5f, 1.5f);
        pe.startLifetime = new MinMax(0.5f, 1.2f);
        pe.rateOverTime = 40f;
        pe.AddBurst(0f, 30);
        pe.sortingOrder = 10;
        var orbiter = new GameObject("Orbiter");
        orbiter.transform.SetParent(fx.transform, false);
        orbiter.AddComponent<Orbit>();
        var trail = orbiter.AddComponent<TrailRenderer>();
        trail.startColor = Blue;
        // The same blue with zero alpha, so the tail fades out without shifting in hue.
        trail.endColor = Blue.WithAlpha(0f);
        trail.startWidth = 0.25f;
        // Orbit turns 3 radians a second, so 0.6 s of trail covers 1.8 radians, a bit over a
        // quarter of the circle.
        trail.time = 0.6f;
        var head = orbiter.AddComponent<ShapeRenderer>();
        head.shape = ShapeKind.Circle;
        head.size = new Vector2(0.3f);
        head.color = Color.White;
        // Above the particles' order of 10, so sparks do not cover the head.
        head.sortingOrder = 20;

        // Shapes of every kind along the bottom.
        Shape("Triangle", ShapeKind.Triangle, new Vector2(-2f, -3.2f), Green);
        var sector = Shape("Sector", ShapeKind.Sector, new Vector2(-0.7f, -3.2f), Yellow);
        // From 30 to 300 is a sweep of 270 degrees, leaving a quarter open.
        sector.startAngle = 30f; sector.endAngle = 300f;
        var rounded = Shape("Rounded", ShapeKind.RoundedRectangle, new Vector2(0.6f, -3.2f), Blue);
        rounded.radius = 0.25f;
        var ring = Shape("Ring", ShapeKind.Ring, new Vector2(1.9f, -3.2f), Red);
        ring.radius = 0.2f;

        new GameObject("Label").AddComponent<LabelDrawer>();
    }

    /// <summary>
    /// Sets no shape and so relies on the ShapeRenderer's default. It returns the object, which
    /// lets the caller reparent it.
    /// </summary>
    static GameObject Square(string name, Vector2 at, float size, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var r = go.AddComponent<ShapeRenderer>();
        r.size = new Vector2(size);
        r.color = color;
        r.sortingOrder = order;
        return go;
    }

    /// <summary>
    /// Returns the renderer rather than the object, so the caller can set what only some kinds
    /// need, such as angles or a radius.
    /// </summary>
    static ShapeRenderer Shape(string name, ShapeKind kind, Vector2 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = new Vector2(1.1f);
        r.color = color;
        return r;
    }

    sealed class ScrollTexture : Behaviour
    {
        protected override void OnUpdate()
        {
            var mr = GetComponent<MeshRenderer>();
            // A quarter of the texture per second, a full pass in 4 s. The remainder brings 1.015
            // back to 0.015, which looks the same on a repeating texture and keeps the offset
            // small.
            if (mr is not null) mr.textureOffset = new Vector2((mr.textureOffset.X + Time.deltaTime * 0.25f) % 1f, 0f);
        }
    }

    sealed class Orbit : Behaviour
    {
        protected override void OnUpdate()
        {
            // The angle comes from the clock and is not summed up per frame, so the position at a
            // given time does not depend on the frame rate. One lap takes about 2.1 s.
            float a = Time.time * 3f;
            transform.localPosition = new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0f);
        }
    }

    /// <summary>A caption over the world, in reference pixels.</summary>
    sealed class LabelDrawer : Behaviour, IFrameDrawer
    {
        public int drawOrder => 10;
        /// <summary>
        /// Paired with OnDisabled, so the drawer is on the list only while the label is enabled.
        /// </summary>
        protected override void OnEnabled() => FrameDrawers.Register(this);
        protected override void OnDisabled() => FrameDrawers.Unregister(this);

        public void Draw(DrawList list)
        {
            const string title = "Wendhold render check";
            list.TextCentered(title, new Vector2(540f, 60f + 32f), 64f, Color.White);
            list.Text("sorting  ·  groups  ·  meshes  ·  particles", new Vector2(60f, 1780f), 40f, new Color(0.8f, 0.85f, 0.9f));
            // A circle cut by a clip rectangle, and by a second one inside it.
            list.PushClip(ClipLeft, ClipTop, ClipWidth, ClipHeight);
            // Centred in the clip rectangle: 300 across fits its width of 320, but only the middle
            // 80 of its height shows.
            list.Circle(new Vector2(220f, 1390f), 150f, Green);
            // Clips intersect: x 300 to 800 within 60 to 380 leaves 300 to 380, so the wide yellow
            // bar must show only as an 80 by 80 square.
            list.PushClip(300f, 0f, 500f, 1920f);
            list.Rect(0f, 1300f, 1080f, 200f, Yellow);
            // Each push needs its pop, or the clip would stay in force for whatever is drawn into
            // the list next.
            list.PopClip();
            list.PopClip();
        }
    }
}
