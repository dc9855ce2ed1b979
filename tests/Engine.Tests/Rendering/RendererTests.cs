/*
 * Checks what meshes, sprites, shapes, particles and trails put into a frame's draw list, and how
 * emitters and trails change over time. A test sets up game objects, lets FrameDrawers or a
 * HeadlessHost with a draw list draw them, then reads the commands and follows PointStart into
 * points, uvs and colors. With the camera at the origin and 192 pixels a unit, world (x, y) lands
 * on (540 + 192x, 960 - 192y). Cameras are given a clear background where a test expects the first
 * command to come from a renderer. Emitters are moved on by Simulate or by host steps, trails by
 * host steps.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test case, so a test starts with an empty list and a reset
/// runtime holding one camera.
/// </summary>
public sealed class RendererTests
{
    readonly Camera m_Camera;
    readonly DrawList m_List = new();

    public RendererTests()
    {
        Runtime.Reset(1);
        Screen.SetSize(1080, 1920);
        m_Camera = new GameObject("Camera").AddComponent<Camera>();
        // A clear background records no command, which lets the tests find their renderer's output
        // at index 0.
        m_Camera.backgroundColor = Color.Clear;
    }

    /// <summary>
    /// Drawing starts the list afresh, so after a second call index 0 belongs to the new frame.
    /// Points and commands read earlier must be fetched again.
    /// </summary>
    void Draw() => FrameDrawers.DrawAll(m_List);

    /// <summary>
    /// A unit square centred on the origin. Its v runs from 1 at the bottom to 0 at the top, and
    /// its top-right vertex is red so that one corner can be told apart. The two triangles unroll
    /// to the vertices 0, 1, 2, 0, 2, 3, which is the order of the points in the draw list.
    /// </summary>
    static Mesh Quad()
    {
        var m = new Mesh();
        m.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) });
        m.SetUVs(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
        m.SetColors(new[] { Color.White, Color.White, new Color(1, 0, 0), Color.White });
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    [Fact]
    public void A_mesh_is_drawn_through_its_transform_with_the_texture_offset_and_scale()
    {
        var tex = Textures.Generate("renderer-test/stripes", 4, 4, static (x, _) => x % 2 == 0 ? Color.White : Color.Black);
        var go = new GameObject("mesh");
        go.transform.position = new Vector3(1f, 0f, 0f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Quad();
        mr.texture = tex;
        mr.textureScale = new Vector2(2f, 1f);
        mr.textureOffset = new Vector2(0.25f, -0.5f);
        mr.color = new Color(1, 1, 1, 0.5f);
        Draw();

        Assert.Equal(1, m_List.count);
        var c = m_List.commands[0];
        Assert.Equal(tex.id, c.Texture);
        // The list stores three corners for each triangle and shares none, so 4 vertices become 6
        // points.
        Assert.Equal(6, c.PointCount);
        // Vertex 1 of the first triangle: (0.5, -0.5) local, (1.5, -0.5) world.
        Assert.Equal(new Vector2(540f + 1.5f * 192f, 960f + 0.5f * 192f), m_List.points[c.PointStart + 1]);
        // The scale applies before the offset: (1, 1) * (2, 1) + (0.25, -0.5) = (2.25, 0.5).
        // Adding the offset first would give 2.5 for u.
        Assert.Equal(new Vector2(2.25f, 0.5f), m_List.uvs[c.PointStart + 1]);
        // Point 5 is vertex 3, whose coordinate is (0, 0), so just the offset remains.
        Assert.Equal(new Vector2(0.25f, -0.5f), m_List.uvs[c.PointStart + 5]);
        // Point 2 is the red vertex; its colour is multiplied by the renderer's half-transparent
        // white.
        Assert.Equal(new Color(1, 0, 0, 0.5f), m_List.colors[c.PointStart + 2]);

        // Scrolling moves every coordinate by the same amount; the texture repeats past 1.
        mr.textureOffset += new Vector2(1f, 0f);
        Draw();
        Assert.Equal(new Vector2(3.25f, 0.5f), m_List.uvs[m_List.commands[0].PointStart + 1]);
    }

    [Fact]
    public void Triangles_pointing_past_the_vertices_are_skipped()
    {
        var m = Quad();
        // The last two indices make no whole triangle and are left out at once, so the count is 6.
        // The 9 is beyond the four vertices but still counted; its triangle is skipped on drawing,
        // which leaves 3 points.
        m.SetTriangles(new[] { 0, 1, 9, 0, 2, 3, 1, 2 });
        Assert.Equal(6, m.triangleIndexCount);
        new GameObject("mesh").AddComponent<MeshRenderer>().mesh = m;
        Draw();
        Assert.Equal(3, m_List.commands[0].PointCount);
    }

    [Fact]
    public void A_missing_sprite_draws_the_magenta_placeholder()
    {
        // The capture opens before the name is set, so the message is caught whether the lookup
        // happens then or on drawing.
        using var log = Log.StartCapture();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.spriteName = "renderer-test/nothing";
        Draw();
        Assert.Same(Sprites.placeholder, sr.sprite);
        Assert.Equal(Sprites.PlaceholderColor, m_List.commands[0].Color);
        Assert.True(log.Contains("Sprite not found: 'renderer-test/nothing'"));
    }

    [Fact]
    public void Sprites_are_sized_tinted_and_mirrored()
    {
        // A sprite that paints a right-pointing triangle in its unit box.
        var sprite = Sprites.Register("renderer-test/arrow", static p =>
            p.Triangle(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0f), new Vector2(-0.5f, 0.5f), new Color(1f, 1f, 1f)));
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = new Vector2(2f, 1f);
        sr.color = new Color(0f, 1f, 0f);
        Draw();
        // Point 1 is the arrow's tip, (0.5, 0) in the unit box. A width of 2 moves it to 1 unit,
        // or 192 pixels, right of the centre.
        var tip = m_List.points[m_List.commands[0].PointStart + 1];
        Assert.Equal(new Vector2(540f + 192f, 960f), tip);
        // The arrow is painted white, so multiplying by the tint leaves exactly the tint.
        Assert.Equal(new Color(0f, 1f, 0f), m_List.commands[0].Color);

        sr.flipX = true;
        Draw();
        Assert.Equal(new Vector2(540f - 192f, 960f), m_List.points[m_List.commands[0].PointStart + 1]);
        // The flip is taken back first, because together with the negative scale it would mirror
        // twice and point right again.
        sr.flipX = false;
        sr.transform.localScale = new Vector3(-1f, 1f, 1f);
        Draw();
        Assert.Equal(new Vector2(540f - 192f, 960f), m_List.points[m_List.commands[0].PointStart + 1]);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 90f)]    // upright: the top-right quarter stays the top-right quarter
    [InlineData(true, 1f, 90f, 180f)]   // mirrored: it becomes the top-left quarter
    [InlineData(false, 2f, 0f, 90f)]
    public void Sectors_keep_their_direction_through_the_camera(bool flip, float scale, float start, float end)
    {
        var r = new GameObject("s").AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Sector;
        r.startAngle = 0f;
        r.endAngle = 90f;
        r.flipX = flip;
        r.transform.localScale = new Vector3(scale, scale, 1f);
        Draw();
        var c = m_List.commands[0];
        Assert.Equal(DrawCommandKind.Sector, c.Kind);
        // B.X is the radius: half a unit is 96 pixels, times the scale.
        Assert.Equal(96f * scale, c.B.X, 2);
        // B.Y is the start angle, which may come out negative or beyond a turn; this brings it
        // into 0 to 360, so -270 would count as 90.
        Assert.Equal(start, ((c.B.Y % 360f) + 360f) % 360f, 2);
        // The sweep is compared without wrapping, so a mirrored sector that runs backwards or the
        // long way round fails here.
        Assert.Equal(end - start, c.C.X - c.B.Y, 2);
    }

    [Fact]
    public void A_sprite_fills_a_reference_rectangle()
    {
        var sprite = new Sprite("renderer-test/box", static p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), new Color(1f, 0f, 0f)));
        // The rectangle spans x 100 to 150 and y 200 to 280, with y growing downwards, while the
        // sprite's own y grows upwards. Its lower edge therefore lands on 280.
        sprite.DrawInRect(m_List, 100f, 200f, 50f, 80f, new Color(1f, 1f, 1f, 0.5f));
        var c = m_List.commands[0];
        var pts = m_List.points.Slice(c.PointStart, c.PointCount);
        Assert.Equal(new Vector2(100f, 280f), pts[0]);   // the box's bottom-left is the rectangle's bottom-left
        Assert.Equal(new Vector2(150f, 200f), pts[2]);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), c.Color);
        // DrawInRect adds to the list without clearing it, so the first drawing has to go before
        // the count can show that a zero width adds nothing.
        m_List.Clear();
        sprite.DrawInRect(m_List, 100f, 200f, 0f, 80f, Color.White);
        Assert.Equal(0, m_List.count);
    }

    [Fact]
    public void A_squashed_sector_is_drawn_as_convex_pieces()
    {
        var r = new GameObject("s").AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Sector;
        r.startAngle = 0f;
        r.endAngle = 270f;
        // Unequal scales turn the circle into an ellipse, which one radius cannot describe, so
        // polygons take the place of the Sector command. A 270 degree slice has an inward corner
        // at its centre and is therefore split in two.
        r.transform.localScale = new Vector3(2f, 1f, 1f);
        Draw();
        Assert.Equal(2, m_List.count);
        foreach (var c in m_List.commands)
        {
            Assert.Equal(DrawCommandKind.Polygon, c.Kind);
            var pts = m_List.points.Slice(c.PointStart, c.PointCount);
            // Every turn goes the same way round.
            float sign = 0f;
            for (int i = 0; i < pts.Length; i++)
            {
                // Takes three corners in a row, wrapping past the end. The sign of the cross
                // product tells which way the outline turns at the middle one, and a convex
                // outline turns the same way throughout.
                var a = pts[i]; var b = pts[(i + 1) % pts.Length]; var d = pts[(i + 2) % pts.Length];
                float cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
                // Corners that nearly coincide or lie on a line have no clear direction, and
                // rounding could give them either sign.
                if (MathF.Abs(cross) < 1e-3f) continue;
                // The first clear turn sets the direction, so the test accepts either winding.
                if (sign == 0f) sign = MathF.Sign(cross);
                Assert.Equal(sign, MathF.Sign(cross));
            }
        }
    }

    [Fact]
    public void A_camera_with_a_target_draws_into_it_before_the_screen()
    {
        var rt = Textures.CreateRenderTexture("renderer-test/rt", 64, 32);
        var off = new GameObject("off").AddComponent<Camera>();
        off.targetTexture = rt;
        off.backgroundColor = new Color(0f, 0f, 1f);
        var shown = new GameObject("picture").AddComponent<MeshRenderer>();
        shown.mesh = Quad();
        // The mesh shows the very texture the other camera fills, so the target has to be finished
        // before the screen uses it.
        shown.texture = rt;
        Draw();
        var kinds = new List<DrawCommandKind>();
        foreach (var c in m_List.commands) kinds.Add(c.Kind);
        Assert.Equal(DrawCommandKind.BeginTarget, kinds[0]);
        Assert.Equal(new Vector2(64f, 32f), m_List.commands[0].A);
        // Command 1 is the target camera's blue background; its third point is the corner opposite
        // the start, so it equals the target's size.
        Assert.Equal(new Vector2(64f, 32f), m_List.points[m_List.commands[1].PointStart + 2]); // the background fills the target
        int end = kinds.IndexOf(DrawCommandKind.EndTarget);
        Assert.True(end > 0);
        // The last mesh is the one meant for the screen; the target camera may have recorded the
        // same mesh between BeginTarget and EndTarget.
        Assert.Equal(rt.id, m_List.commands[kinds.LastIndexOf(DrawCommandKind.Mesh)].Texture);
        Assert.True(kinds.LastIndexOf(DrawCommandKind.Mesh) > end);
    }

    [Fact]
    public void Generated_textures_keep_their_pixels_and_count_changes()
    {
        var t = Textures.Generate("renderer-test/pixels", 3, 2, static (x, y) => new Color(x / 2f, y, 0f));
        // Pixel (2, 1) gets red 2 / 2 = 1 and green 1 from the generator, which shows that x and y
        // are not swapped.
        Assert.Equal(new Color(1f, 1f, 0f), t.GetPixel(2, 1));
        int v = t.version;
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 0.5f));
        t.Apply();
        Assert.True(t.version > v);
        // Pixels take four bytes each, so index 3 is the alpha of pixel (0, 0): 0.5 * 255 = 127.5,
        // rounded to 128.
        Assert.Equal(128, t.pixels[3]);
        Assert.Same(t, Textures.Find("renderer-test/pixels"));
        // Reusing a name releases the texture that had it. The old id then finds nothing, rather
        // than leading to the new texture.
        var replaced = Textures.CreateBlank("renderer-test/pixels", 1, 1);
        Assert.True(t.released);
        Assert.Null(Textures.Get(t.id));
        Assert.Same(replaced, Textures.Get(replaced.id));
        using var log = Log.StartCapture();
        var bad = Textures.CreateBlank("renderer-test/bad", 0, 99999);
        // A width of 0 is raised to 1 and logged, so the caller still gets a texture instead of
        // null.
        Assert.Equal(1, bad.width);
        Assert.True(log.Contains("bad size"));
    }
}

public sealed class ParticleEmitterTests
{
    public ParticleEmitterTests() => Runtime.Reset(7);

    /// <summary>
    /// Gives an emitter that stays silent until told otherwise: it does not start by itself and has
    /// no rate, so particles come from Emit or from bursts a test adds. They live for one second
    /// unless the test changes that.
    /// </summary>
    static ParticleEmitter Emitter(int max)
    {
        var pe = new GameObject("fx").AddComponent<ParticleEmitter>();
        pe.playOnAwake = false;
        pe.maxParticles = max;
        pe.rateOverTime = 0f;
        pe.startLifetime = 1f;
        return pe;
    }

    [Fact]
    public void An_emitter_made_after_one_was_destroyed_starts_empty_with_its_own_pool_size_and_the_gone_one_emits_nothing()
    {
        var gone = Emitter(10);
        gone.Emit(10);
        var host = new HeadlessHost(7);
        Objects.Destroy(gone.gameObject);
        host.Step();
        // A destroyed emitter must not write particles any more, since the pool it used may
        // already belong to another one.
        gone.Emit(5);
        Assert.Equal(0, gone.particleCount);

        // Its pool of 10 goes to the next emitter of that size, with nothing left in it.
        var next = Emitter(10);
        var other = Emitter(30);
        // The sizes are checked side by side because a pool handed on from the destroyed emitter
        // must not decide the limit of one that asked for 30.
        Assert.Equal((0, 10, 30), (next.particleCount, next.maxParticles, other.maxParticles));
        next.Emit(50);
        other.Emit(50);
        Assert.Equal((10, 30), (next.particleCount, other.particleCount));
    }

    [Fact]
    public void The_pool_caps_the_particles_and_reuses_expired_ones()
    {
        var pe = Emitter(10);
        pe.Emit(50);
        Assert.Equal(10, pe.particleCount);
        // The particles are now 0.5 s old and live; the next step takes them to 1.1 s, past their
        // lifetime of 1.
        pe.Simulate(0.5f);
        Assert.Equal(10, pe.particleCount);
        pe.Simulate(0.6f);
        Assert.Equal(0, pe.particleCount);
        // Works only if expired particles gave their places back, as the first Emit had filled the
        // pool.
        pe.Emit(4);
        Assert.Equal(4, pe.particleCount);
    }

    [Fact]
    public void Bursts_and_rate_emit_while_playing_and_stop_leaves_particles_to_finish()
    {
        var pe = Emitter(1000);
        pe.AddBurst(0f, 20);
        pe.AddBurst(0.5f, 5);
        pe.rateOverTime = 10f;
        pe.duration = 1f;
        pe.loop = false;
        Assert.False(pe.isPlaying);
        pe.Play();
        Assert.True(pe.isPlaying);
        // The burst at time 0 goes off inside Play, before any time is simulated.
        Assert.Equal(20, pe.particleCount);
        for (int i = 0; i < 30; i++) pe.Simulate(1f / 60f);      // 0.5 s: the second burst and 5 from the rate
        // 20 from the first burst, 5 from the second and 10 a second * 0.5 s = 5 from the rate.
        Assert.Equal(30, pe.particleCount);
        pe.Stop();
        Assert.False(pe.isPlaying);
        // Stopping ends the emission but not the particles, so the emitter counts as alive until
        // the last one expires.
        Assert.True(pe.isAlive);
        pe.Simulate(0.1f);
        Assert.Equal(30, pe.particleCount);
        // By now even the youngest particle is 1.1 s old, so they have all expired.
        pe.Simulate(1f);
        Assert.Equal(0, pe.particleCount);
        Assert.False(pe.isAlive);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_ends_and_a_looping_one_bursts_again()
    {
        var once = Emitter(100);
        once.duration = 0.5f;
        once.loop = false;
        once.AddBurst(0f, 3);
        once.Play();
        once.Simulate(0.6f);
        Assert.False(once.isPlaying);

        var looping = Emitter(100);
        looping.duration = 0.5f;
        // The long lifetime keeps the first burst's particles, so the final count adds up both
        // bursts.
        looping.startLifetime = 10f;
        looping.AddBurst(0f, 3);
        looping.Play();
        looping.Simulate(0.3f);
        looping.Simulate(0.3f);
        Assert.True(looping.isPlaying);
        // At 0.6 s the second cycle, begun at 0.5 s, has fired its burst: 3 + 3.
        Assert.Equal(6, looping.particleCount);
    }

    [Fact]
    public void Bursts_added_while_playing_fire_when_due_in_their_cycle_and_again_in_each_next_one()
    {
        var pe = Emitter(1000);
        // No particle expires during the test, so the count is the sum of everything emitted so
        // far.
        pe.startLifetime = 100f;
        pe.duration = 1f;
        pe.loop = true;
        pe.AddBurst(0f, 1);
        pe.Play();
        pe.Simulate(0.1f);
        Assert.Equal(1, pe.particleCount);
        // Added after the cycle's only burst went: due later in the same cycle.
        pe.AddBurst(0.3f, 10);
        // Moves the cycle from 0.1 to 0.35, across the new burst's 0.3: 1 + 10.
        pe.Simulate(0.25f);
        Assert.Equal(11, pe.particleCount);
        pe.Simulate(0.7f);                          // the next cycle: the first burst again
        Assert.Equal(12, pe.particleCount);
        // The time goes from 1.05 to 1.35, which is 0.35 into the second cycle, so the burst of 10
        // that was added late repeats.
        pe.Simulate(0.3f);
        Assert.Equal(22, pe.particleCount);
        // A burst put where one already went this cycle waits for the next cycle.
        pe.ClearBursts();
        pe.AddBurst(0f, 100);
        // The cycle stands at 0.35, so a burst at 0 is already behind it. The time reaches 1.45
        // here and 2.05 with the next step, where the third cycle begins and the 100 come.
        pe.Simulate(0.1f);
        Assert.Equal(22, pe.particleCount);
        pe.Simulate(0.6f);
        Assert.Equal(122, pe.particleCount);
        // Bursts cleared in the middle of a cycle emit nothing more.
        pe.ClearBursts();
        // Runs to 3.05, past the start of another cycle, which would have fired the burst again
        // had it been kept.
        pe.Simulate(1f);
        Assert.Equal(122, pe.particleCount);
    }

    [Fact]
    public void An_idle_emitter_is_passed_by_and_moves_its_particles_again_once_it_emits_or_plays()
    {
        var pe = Emitter(100);
        pe.gameObject.transform.position = new Vector3(3f, 4f, 0f);
        var host = new HeadlessHost(7);
        host.RunFrames(3);
        // With nothing to move and nothing playing, the emitter takes itself out of the updates.
        Assert.True(pe.m_UpdatesPaused);
        pe.Emit(4);
        // Emit has to resume the updates itself; otherwise the new particles would hang still and
        // not age.
        Assert.False(pe.m_UpdatesPaused);
        host.RunFrames(30);
        Assert.Equal(4, pe.particleCount);
        host.RunFrames(40); // past their second of life
        Assert.Equal(0, pe.particleCount);
        // After the last particle is gone, one more frame lets the emitter notice that it is idle.
        host.Step();
        Assert.True(pe.m_UpdatesPaused);
        pe.AddBurst(0f, 2);
        pe.rateOverTime = 60f;
        pe.Play();
        host.RunFrames(10);
        // The burst gives 2 and a rate of 60 a second about one a frame; asking for 9 in ten
        // frames leaves room for rounding.
        Assert.True(pe.particleCount >= 2 + 9, $"{pe.particleCount} particles");
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_deactivation_clears()
    {
        // Made without the helper, so playOnAwake and the rate keep their defaults. The rate may
        // add particles of its own, which is why the count is checked as at least 5.
        var pe = new GameObject("fx").AddComponent<ParticleEmitter>();
        pe.AddBurst(0f, 5);
        var host = new HeadlessHost(7);
        host.Step();
        Assert.True(pe.isPlaying);
        Assert.True(pe.particleCount >= 5);
        pe.gameObject.SetActive(false);
        // Deactivation stops the emitter and empties it at once, with no frame in between, and
        // activating it again starts it just as directly.
        Assert.False(pe.isPlaying);
        Assert.Equal(0, pe.particleCount);
        pe.gameObject.SetActive(true);
        Assert.True(pe.isPlaying);
    }

    [Fact]
    public void Particles_take_the_start_values_and_fade()
    {
        // This class's constructor resets just the runtime, so a test that draws sets the screen
        // size and a camera itself.
        Screen.SetSize(1080, 1920);
        new GameObject("Camera").AddComponent<Camera>().backgroundColor = Color.Clear;
        var pe = Emitter(5);
        pe.startSpeed = 0f;
        pe.startSize = 0.5f;
        pe.startColor = new Color(1f, 0f, 0f);
        pe.Emit(1);
        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        Assert.Equal(DrawCommandKind.Sector, list.commands[0].Kind);
        Assert.Equal(48f, list.commands[0].B.X, 3);       // half of 0.5 units at 192 pixels a unit
        Assert.Equal(new Color(1f, 0f, 0f), list.commands[0].Color);
        pe.Simulate(0.5f);
        FrameDrawers.DrawAll(list);
        // Half of the one-second life has passed and the alpha has fallen from 1 to 0.5, so the
        // fade follows the age evenly.
        Assert.Equal(0.5f, list.commands[0].Color.a, 3);
    }
}

public sealed class TrailRendererTests
{
    [Fact]
    public void The_ribbon_follows_the_object_and_forgets_old_points()
    {
        Runtime.Reset(1);
        new GameObject("Camera").AddComponent<Camera>().backgroundColor = Color.Clear;
        var go = new GameObject("mover");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        // Ten positions are laid below but at most 8 may be kept, so the oldest must make way.
        trail.maxPoints = 8;
        var host = new HeadlessHost(1) { drawList = new DrawList() };
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            host.Step();
        }
        Assert.InRange(trail.pointCount, 2, 8);
        var mesh = host.drawList!.commands[0];
        Assert.Equal(DrawCommandKind.Mesh, mesh.Kind);
        // Each trail point accounts for two triangles, or six corners.
        Assert.Equal(0, mesh.PointCount % 6);
        // Fades from the object back: the newest corner is opaque, the oldest almost clear.
        var colors = host.drawList.colors.Slice(mesh.PointStart, mesh.PointCount);
        Assert.True(colors[2].a > colors[^1].a);

        // Standing still, the ribbon shrinks away within its time.
        for (int i = 0; i < 30; i++) host.Step();
        // Thirty frames are longer than the trail's 0.25 s, so the points left by the movement are
        // gone; one at the object itself may remain.
        Assert.True(trail.pointCount <= 1);
    }

    /// <summary>
    /// Trails draw their triangles through the same scratch: each ribbon in a frame keeps its own corners in the draw
    /// list, also one longer than any drawn before it.
    /// </summary>
    [Fact]
    public void Ribbons_drawn_in_one_frame_each_keep_their_own_corners()
    {
        Runtime.Reset(1);
        new GameObject("Camera").AddComponent<Camera>().backgroundColor = Color.Clear;
        var left = new GameObject("left");
        var leftTrail = left.AddComponent<TrailRenderer>();
        // Longer than the whole run for both trails, so no point is lost to age and the point
        // limits alone decide the counts.
        leftTrail.time = 10f;
        var right = new GameObject("right");
        var rightTrail = right.AddComponent<TrailRenderer>();
        rightTrail.time = 10f;
        // Raised above the 150 frames to come, so this ribbon keeps all its points and becomes the
        // longer of the two.
        rightTrail.maxPoints = 200;
        rightTrail.startColor = new Color(1f, 0f, 0f);
        var host = new HeadlessHost(1) { drawList = new DrawList() };
        for (int i = 0; i < 150; i++)
        {
            left.transform.position = new Vector3(-3f, i * 0.06f, 0f);
            right.transform.position = new Vector3(3f, i * 0.1f, 0f);
            host.Step();
        }
        // The left trail keeps its default limit, which cuts its 150 positions down to 64.
        Assert.Equal(64, leftTrail.pointCount);
        Assert.Equal(150, rightTrail.pointCount);
        var list = host.drawList!;
        var meshes = new List<DrawCommand>();
        foreach (var c in list.commands) if (c.Kind == DrawCommandKind.Mesh) meshes.Add(c);
        Assert.Equal(2, meshes.Count);
        var counts = new List<int> { meshes[0].PointCount, meshes[1].PointCount };
        // Sorted so that the test does not depend on which ribbon is drawn first.
        counts.Sort();
        Assert.Equal(new[] { 64 * 6, 150 * 6 }, counts);
        // Each ribbon's corners lie on its own side of the field, in its own colour.
        float leftMost = float.MinValue, rightLeast = float.MaxValue;
        foreach (var mesh in meshes)
        {
            bool isLeft = mesh.PointCount == 64 * 6;
            foreach (var p in list.points.Slice(mesh.PointStart, mesh.PointCount))
                if (isLeft) leftMost = MathF.Max(leftMost, p.X); else rightLeast = MathF.Min(rightLeast, p.X);
            // The left ribbon is white by default with green 1, the right one red with green 0.
            Assert.Equal(isLeft ? 1f : 0f, list.colors[mesh.PointStart].g, 3);
        }
        // The left ribbon runs near 540 - 3 * 192 = -36 and the right one near 1116. Corners
        // overwritten through the shared scratch would carry one ribbon's x over to the other's
        // side.
        Assert.True(leftMost < rightLeast, "the left ribbon reaches " + leftMost + ", the right starts at " + rightLeast);
    }
}
