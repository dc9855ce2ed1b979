/*
 * Checks the ribbon mesh made by LineRendererPlus, the camera movement of ScreenShaker and the
 * start colour of a particle emitter. The ribbon test calls Generate after each change of points
 * and reads the same mesh object again. The shaker tests get a reset runtime and a camera from one
 * helper, start a shake or wave, and sample position or angle between hand-run frames. Shakes and
 * waves replace one another and must leave the camera at its base.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Presentation;

public class RibbonAndShakeTests
{
    [Fact]
    public void A_three_point_line_makes_six_vertices_four_triangles_and_texture_running_by_thickness()
    {
        Runtime.Reset(1);
        var line = new GameObject("bolt").AddComponent<LineRendererPlus>();
        line.m_Thickness = 0.5f;
        line.m_Positions = new List<Vector3> { new(0f, 0f, 0f), new(2f, 0f, 0f), new(5f, 0f, 0f) };
        line.Generate();
        var mesh = line.m_Mesh!;
        Assert.Equal("Line", mesh.name);
        Assert.Same(mesh, line.m_MeshRenderer!.mesh);
        Assert.Equal(6, mesh.vertexCount);
        // Each segment gives two triangles over its four vertices, and the second segment repeats
        // the first one's indices plus 2.
        Assert.Equal(new[] { 1, 0, 3, 0, 2, 3, 3, 2, 5, 2, 4, 5 }, mesh.triangles.ToArray());
        // The texture's y is the distance along the line divided by the thickness: 2 / 0.5 = 4 and
        // 5 / 0.5 = 10. Both vertices of a point share it.
        Assert.Equal(new[] { 0f, 0f, 4f, 4f, 10f, 10f }, mesh.uv.ToArray().Select(u => u.Y));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f, 0f, 1f }, mesh.uv.ToArray().Select(u => u.X));
        // Half a thickness each side of the line, in the screen plane.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), mesh.vertices[0]);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), mesh.vertices[1]);
        Assert.Equal(new Vector3(5f, 0.5f, 0f), mesh.vertices[4]);

        line.SetTilingOffset(0.3f, -1f);
        Assert.Equal(new Vector2(0.3f, -1f), line.m_MeshRenderer.textureOffset);

        // A repeated point keeps the ribbon's side instead of producing points that are not numbers.
        line.m_Positions = new List<Vector3> { new(0f, 0f, 0f), new(0f, 0f, 0f), new(0f, 3f, 0f) };
        line.Generate();
        foreach (var v in mesh.vertices) Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y));
        line.m_Positions = new List<Vector3> { new(1f, 1f, 0f) };
        line.Generate();
        // A single point has no direction, so the mesh is emptied instead of keeping the previous
        // ribbon.
        Assert.Equal(0, mesh.vertexCount);

        // A real ribbon is generated again first, so the zero after destruction cannot be left
        // over from the single point.
        line.m_Positions = new List<Vector3> { new(0f, 0f, 0f), new(1f, 0f, 0f) };
        line.Generate();
        Objects.Destroy(line.gameObject);
        Runtime.Frame(0.016f);
        Assert.Equal(0, mesh.vertexCount);
    }

    /// <summary>
    /// The camera stands away from the origin, so a shake that returned to zero instead of to its
    /// base would be noticed.
    /// </summary>
    static ScreenShaker Shaker(out Camera cam)
    {
        Runtime.Reset(1);
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(1f, 2f, -10f);
        cam = go.AddComponent<Camera>();
        return go.AddComponent<ScreenShaker>();
    }

    /// <summary>
    /// Runs 2 frames for 0.1 s and 6 for 0.3 s; the small tolerance stops a rounding error from
    /// adding another. m_LastShakeTime moves only when a shake is accepted, so the default gap lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void Shakes_closer_than_the_minimum_gap_of_game_time_are_dropped(float gap, int accepted)
    {
        var shaker = Shaker(out _);
        Runtime.Frame(0.05f);
        shaker.Shake();
        float first = shaker.m_LastShakeTime;
        for (float t = 0f; t < gap - 1e-4f; t += 0.05f) Runtime.Frame(0.05f);
        shaker.Shake();
        Assert.Equal(accepted == 2, shaker.m_LastShakeTime > first);
    }

    [Fact]
    public void The_minimum_gap_follows_game_time_so_pause_does_not_open_it()
    {
        var shaker = Shaker(out _);
        Runtime.Frame(0.05f);
        shaker.Shake();
        float first = shaker.m_LastShakeTime;
        Time.timeScale = 0f;
        for (int i = 0; i < 20; i++) Runtime.Frame(0.05f);
        shaker.Shake();
        Assert.Equal(first, shaker.m_LastShakeTime);
    }

    [Fact]
    public void A_default_shake_lasts_a_fifth_of_a_second_within_its_intensity_and_never_moves_z()
    {
        var shaker = Shaker(out _);
        var basePos = shaker.transform.position;
        shaker.Shake();
        int frames = 0;
        bool moved = false;
        // The shake is over once the position is back at the base. The frames == 0 part lets the
        // first pass run even if nothing has moved yet, and the limit of 60 frames ends a shake
        // that never returns.
        while (shaker.transform.position != basePos || frames == 0)
        {
            var p = shaker.transform.position;
            Assert.Equal(basePos.Z, p.Z);
            Assert.True(new Vector2(p.X - basePos.X, p.Y - basePos.Y).Length() <= 0.15f + 1e-5f);
            moved |= p != basePos;
            Runtime.Frame(1f / 60f);
            frames++;
            Assert.True(frames < 60);
        }
        Assert.True(moved);
        Assert.InRange(frames, 12, 14); // 0.2 s at 60 frames a second, then back to the base
        Assert.Equal(basePos, shaker.transform.position);
    }

    /// <summary>
    /// A quarter of 0.2 s is two frames of 0.025 s. The first sample is taken before any frame and
    /// the side is chosen from the time before the step, so the first side shows three times. The
    /// eighth frame completes the 0.2 s and sets the angle to 0, which leaves the last side a
    /// single sample.
    /// </summary>
    [Fact]
    public void A_wave_without_fade_rocks_by_exactly_its_intensity_changing_side_every_quarter()
    {
        var shaker = Shaker(out var cam);
        var origin = cam.WorldToReference(Vector3.Zero);
        shaker.Wave(Vector3.UnitX, 2f, 0.2f, false);
        var angles = new List<float>();
        bool shifted = false;
        for (int i = 0; i < 20; i++)
        {
            angles.Add(shaker.lastWaveAngle);
            // The tilted camera stands 10 units from the plane, so the picture moves up and down.
            shifted |= MathF.Abs(cam.WorldToReference(Vector3.Zero).Y - origin.Y) > 5f;
            Runtime.Frame(0.025f);
        }
        Assert.True(shifted);
        Assert.All(angles.Take(8), a => Assert.Equal(2f, MathF.Abs(a)));
        Assert.Equal(new[] { 2f, 2f, 2f, -2f, -2f, 2f, 2f, -2f, 0f }, angles.Take(9));
        Assert.Equal(0f, angles[^1]);
        // Once the wave ends, the tilt must be exactly the identity, not merely close, so repeated
        // waves leave no lean behind.
        Assert.Equal(System.Numerics.Quaternion.Identity, cam.tilt);
        Assert.Equal(origin, cam.WorldToReference(Vector3.Zero));
    }

    [Fact]
    public void A_fading_wave_falls_towards_nothing_within_its_first_quarter()
    {
        var shaker = Shaker(out _);
        shaker.Wave(true); // about x, intensity 2, for 0.15 s with the defaults
        var angles = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            angles.Add(MathF.Abs(shaker.lastWaveAngle));
            Runtime.Frame(0.01f);
        }
        Assert.Equal(2f, angles[0]);
        Assert.Equal(2f, angles[1]); // the fade reads the time before the frame's step
        for (int i = 2; i <= 4; i++) Assert.True(angles[i] < angles[i - 1], $"{angles[i]} after {angles[i - 1]}");
        // This sample uses 0.03 s of a 0.0375 s quarter. A straight fall from 2 would still stand
        // at 0.4 there, so the fade has to be steeper.
        Assert.True(angles[4] < 0.2f, $"{angles[4]} at the end of the first quarter");
    }

    [Fact]
    public void A_new_shake_replaces_a_running_wave()
    {
        var shaker = Shaker(out var cam);
        shaker.Wave(false);
        Runtime.Frame(0.01f);
        shaker.Shake(0.5f, 0.1f);
        Assert.Equal(System.Numerics.Quaternion.Identity, cam.tilt); // the replaced wave put the camera back
        Runtime.Frame(0.01f);
        Assert.Equal(0f, shaker.lastWaveAngle);
        // Without this the second shake, only 0.01 s after the first, would fall inside the
        // minimum gap and be dropped.
        shaker.m_MinDelayBetweenShake = 0f;
        shaker.Shake(0.5f, 0.1f); // a shake replacing a shake starts from the first one's base, so nothing drifts
        Runtime.Frame(0.2f);
        Runtime.Frame(0.2f);
        // Had the second shake taken the displaced position as its base, the camera would end up
        // beside its starting point.
        Assert.Equal(new Vector3(1f, 2f, -10f), shaker.transform.position);
        Assert.NotNull(cam);
    }

    [Fact]
    public void Particle_colour_is_set_as_one_colour()
    {
        Runtime.Reset(1);
        var p = new GameObject("fx").AddComponent<ParticleEmitter>();
        p.SetColor(new Color(0.2f, 0.4f, 0.6f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), p.startColor);
    }
}
