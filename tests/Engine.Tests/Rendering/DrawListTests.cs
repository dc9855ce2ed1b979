/*
 * Checks what DrawList records, and above all what it refuses, since its commands are handed on to
 * a drawing backend. Most tests call the list directly and read back its commands together with
 * the points, uvs and colors that a command refers to by PointStart and PointCount. Two go through
 * the engine instead: one steps a host over renderers at broken places, the other lets
 * FrameDrawers run a drawer that throws. Hex colour parsing and text centring are covered here as
 * well. Runtime, FrameDrawers and TextMetrics hold static state, so the tests that change it reset
 * or restore it.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Rendering;

public class DrawListTests
{
    const float NaN = float.NaN;
    /// <summary>
    /// One coordinate that is not a number is enough to spoil a point; the other stays finite on
    /// purpose.
    /// </summary>
    static readonly Vector2 Bad = new(NaN, 0f);

    /// <summary>
    /// Each row makes one drawing call that has nothing to show, either because a value is not
    /// finite or because the shape has no area, no visible colour or too few points. The name is
    /// what a failed assertion prints.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> Degenerate => new()
    {
        { "zero-width rect", l => l.Rect(10, 10, 0, 5, Color.White) },
        { "negative rect", l => l.Rect(10, 10, -4, 5, Color.White) },
        { "NaN-size rect", l => l.Rect(10, 10, NaN, 5, Color.White) },
        { "NaN-place rect", l => l.Rect(NaN, 10, 4, 5, Color.White) },
        { "clear rect", l => l.Rect(10, 10, 4, 5, Color.Clear) },
        { "NaN-alpha rect", l => l.Rect(10, 10, 4, 5, new Color(1, 1, 1, NaN)) },
        { "NaN quad", l => l.Quad(Vector2.Zero, Vector2.One, Bad, Vector2.UnitY, Color.White) },
        { "infinite triangle", l => l.Triangle(Vector2.Zero, new Vector2(float.PositiveInfinity, 0), Vector2.One, Color.White) },
        { "NaN polygon", l => l.Polygon(new[] { Vector2.Zero, Vector2.UnitX, Bad, Vector2.UnitY }, Color.White) },
        { "two-point polygon", l => l.Polygon(new[] { Vector2.Zero, Vector2.UnitX }, Color.White) },
        { "zero circle", l => l.Circle(Vector2.Zero, 0f, Color.White) },
        { "NaN circle", l => l.Circle(Bad, 3f, Color.White) },
        { "NaN radius", l => l.Circle(Vector2.Zero, NaN, Color.White) },
        { "empty sector", l => l.Sector(Vector2.Zero, 3f, 90f, 90f, Color.White) },
        { "NaN sector", l => l.Sector(Vector2.Zero, 3f, NaN, 90f, Color.White) },
        { "zero line", l => l.Line(Vector2.Zero, Vector2.One, 0f, Color.White) },
        { "NaN line", l => l.Line(Bad, Vector2.One, 2f, Color.White) },
        { "empty text", l => l.Text("", Vector2.Zero, 20f, Color.White) },
        { "NaN text", l => l.Text("a", Bad, 20f, Color.White) },
        { "NaN text size", l => l.Text("a", Vector2.Zero, NaN, Color.White) },
        { "short mesh", l => l.Mesh(new[] { Vector2.Zero, Vector2.One }, default, default, 0) },
        { "NaN mesh", l => l.Mesh(new[] { Vector2.Zero, Vector2.One, Bad }, default, default, 0) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_drawing_adds_nothing(string what, Action<DrawList> draw)
    {
        var list = new DrawList();
        draw(list);
        Assert.True(list.count == 0, what);
        // A refused shape must not leave its points behind either, so a count of zero commands
        // alone is not enough.
        Assert.Equal(0, list.points.Length);
    }

    [Fact]
    public void A_mesh_keeps_its_good_triangles_and_cleans_texture_coordinates()
    {
        var list = new DrawList();
        // Ten points make three triangles and one spare point. The middle triangle holds the bad
        // point and is dropped whole, the spare is left out, and the first and third remain: 6
        // points.
        var pos = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.Zero, Bad, Vector2.One, new(5, 5), new(6, 5), new(6, 6), new(9, 9) };
        var uv = new[] { Vector2.Zero, Vector2.Zero, new Vector2(NaN, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One };
        list.Mesh(pos, uv, default, 7);
        Assert.Equal(1, list.count);
        var c = list.commands[0];
        Assert.Equal(DrawCommandKind.Mesh, c.Kind);
        Assert.Equal(6, c.PointCount);
        Assert.Equal(7, c.Texture);
        // The kept triangles are packed together, so the third triangle's first corner follows
        // directly at offset 3.
        Assert.Equal(new Vector2(5, 5), list.points[c.PointStart + 3]);
        // The coordinate was (NaN, 1); both parts become 0, not just the broken one.
        Assert.Equal(Vector2.Zero, list.uvs[c.PointStart + 2]);
        // The mesh was given no colours, so its corners fall back to white.
        Assert.Equal(Color.White, list.colors[c.PointStart]);
    }

    [Fact]
    public void A_clip_that_is_not_a_number_clips_everything_and_still_pairs()
    {
        var list = new DrawList();
        list.PushClip(NaN, 0, 100, 100);
        list.PushClip(0, 0, -5, 10);
        list.PopClip();
        list.PopClip();
        list.PopClip(); // one too many: ignored
        // Two pushes and two pops are recorded. Even a clip with no usable area takes its place in
        // the stack, otherwise its pop would close the clip outside it.
        Assert.Equal(4, list.count);
        Assert.Equal(Vector2.Zero, list.commands[0].A);
        Assert.Equal(Vector2.Zero, list.commands[0].B);
        // A width of -5 is raised to 0 while the valid height of 10 is kept.
        Assert.Equal(new Vector2(0, 10), list.commands[1].B);
    }

    [Fact]
    public void A_sector_of_more_than_a_turn_is_a_full_circle()
    {
        var list = new DrawList();
        list.Sector(Vector2.Zero, 3f, 10f, 1000f, Color.White);
        // C.X holds the end angle. The sweep of 990 degrees is cut to 360, so the end becomes 10 +
        // 360 = 370.
        Assert.Equal(370f, list.commands[0].C.X);
    }

    /// <summary>
    /// The space and the plus sign fill their texts up to six characters, so a check of the length
    /// alone would let them through. Two more digits give the alpha: 40 is 64 of 255; without them
    /// it is 255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", false, true, 255, 128, 0, 255)]
    [InlineData("#FF800040", true, true, 255, 128, 0, 64)]
    [InlineData("FF8000", false, true, 255, 128, 0, 255)]
    [InlineData("FF8000", true, false, 0, 0, 0, 0)]
    [InlineData("#FF 800", false, false, 0, 0, 0, 0)]
    [InlineData("#+F8000", false, false, 0, 0, 0, 0)]
    [InlineData("#FF80", false, false, 0, 0, 0, 0)]
    [InlineData("", false, false, 0, 0, 0, 0)]
    public void A_hex_colour_has_six_or_eight_hex_digits_and_nothing_else(string text, bool requireHash, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c, requireHash));
        // A failed parse still sets the out value, to white.
        if (ok) Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
        else Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Renderers_at_broken_places_never_hand_non_numbers_to_the_backend()
    {
        Runtime.Reset(1);
        new GameObject("Camera").AddComponent<Camera>();
        var nanObj = new GameObject("nan");
        nanObj.transform.position = new Vector3(NaN, 1f, 0f);
        nanObj.AddComponent<ShapeRenderer>().shape = ShapeKind.Circle;
        // The name matches no sprite, so the placeholder is drawn at the broken position too.
        nanObj.AddComponent<SpriteRenderer>().spriteName = "no-such-sprite-here";
        var sized = new GameObject("nan size").AddComponent<ShapeRenderer>();
        sized.size = new Vector2(NaN, 1f);
        var zero = new GameObject("zero").AddComponent<SpriteRenderer>();
        zero.sprite = Sprites.placeholder;
        zero.size = Vector2.Zero;
        var squashed = new GameObject("squashed");
        // A scale of 0 on both axes leaves the sector without any area.
        squashed.transform.localScale = new Vector3(0f, 0f, 1f);
        squashed.AddComponent<ShapeRenderer>().shape = ShapeKind.Sector;
        var mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
        mesh.mesh = new Mesh();
        mesh.mesh.SetVertices(new[] { new Vector3(NaN, 0, 0), Vector3.UnitX, Vector3.UnitY });
        mesh.mesh.SetTriangles(new[] { 0, 1, 2 });
        var emitter = new GameObject("fx").AddComponent<ParticleEmitter>();
        emitter.transform.position = new Vector3(0f, float.PositiveInfinity, 0f);
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.transform.position = new Vector3(NaN, NaN, 0f);

        // With a draw list set, the host's steps draw as well as update; several of them give the
        // emitter and the trail time to produce something.
        var host = new HeadlessHost(1) { drawList = new DrawList() };
        for (int i = 0; i < 5; i++) host.Step();
        var list = host.drawList!;
        // On an empty list the loops below would pass without checking anything.
        Assert.True(list.count > 0);
        foreach (var c in list.commands)
        {
            Assert.True(float.IsFinite(c.A.X) && float.IsFinite(c.A.Y) && float.IsFinite(c.B.X) && float.IsFinite(c.B.Y) && float.IsFinite(c.C.X), c.Kind.ToString());
        }
        foreach (var p in list.points) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        foreach (var p in list.uvs) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// Turns a delegate into a frame drawer, so a test can choose both what is drawn and its place
    /// in the order.
    /// </summary>
    sealed class TestDrawer(int order, Action<DrawList> draw) : IFrameDrawer
    {
        public int drawOrder => order;
        public void Draw(DrawList list) => draw(list);
    }

    [Fact]
    public void A_drawer_that_fails_halfway_leaves_no_clip_or_target_open_for_the_next()
    {
        Runtime.Reset(1);
        // Leaves a clip, a target and an inner clip open, then throws, all before the second
        // drawer's turn.
        FrameDrawers.Register(new TestDrawer(0, l =>
        {
            l.PushClip(0, 0, 10, 10);
            l.BeginTarget(3, 64, 64);
            l.PushClip(0, 0, 5, 5);
            throw new InvalidOperationException("drawer boom");
        }));
        FrameDrawers.Register(new TestDrawer(1, l => l.Rect(100, 100, 50, 50, Color.White)));
        var list = new DrawList();
        using var log = Log.StartCapture();
        FrameDrawers.DrawAll(list);

        Assert.True(log.Contains("drawer boom"));
        Assert.Equal(0, list.clipDepth);
        Assert.False(list.inTarget);
        var kinds = new List<DrawCommandKind>();
        foreach (var c in list.commands) kinds.Add(c.Kind);
        // The open scopes are closed from the inside out, and before the next drawer adds its
        // rectangle, which is recorded as a Polygon. Closing them in another order would pair a
        // pop with the wrong push.
        Assert.Equal(new[]
        {
            DrawCommandKind.PushClip, DrawCommandKind.BeginTarget, DrawCommandKind.PushClip,
            DrawCommandKind.PopClip, DrawCommandKind.EndTarget, DrawCommandKind.PopClip, DrawCommandKind.Polygon,
        }, kinds);
        // Registered drawers outlive the test, so the throwing one must not stay for the next.
        Runtime.Reset(1);
    }

    /// <summary>
    /// Makes text sizes predictable without a font: 10 wide for each character and as high as the
    /// size asked for.
    /// </summary>
    sealed class FixedMetrics : ITextMetrics
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float size) => new(text.Length * 10f, size);
    }

    [Fact]
    public void Centred_text_is_placed_by_the_metrics_in_use()
    {
        // The metrics in use are shared, so they are put back in the finally block even when an
        // assertion fails.
        var previous = TextMetrics.current;
        TextMetrics.current = new FixedMetrics();
        try
        {
            var list = new DrawList();
            list.TextCentered("abcd", new Vector2(100f, 50f), 20f, Color.White);
            list.TextCentered("", new Vector2(100f, 50f), 20f, Color.White);
            Assert.Equal(1, list.count);
            // "abcd" measures 40 x 20, so centring it on (100, 50) puts its top-left corner at
            // (100 - 20, 50 - 10).
            Assert.Equal(new Vector2(80f, 40f), list.commands[0].A);
        }
        finally { TextMetrics.current = previous; }
    }
}
