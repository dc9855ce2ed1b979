/*
 * Checks the conversions between world units, reference pixels (1080 x 1920, y down from the top
 * left), viewport pixels (y up from the bottom left) and window pixels. The camera tests build
 * cameras through MakeCamera on a freshly reset runtime and compare mapped points with positions
 * worked out by hand. The viewport tests need no runtime: they fit a 9:16 area into a window and
 * map points through it.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        Runtime.Reset(1);
        Screen.SetSize(1080, 1920);
    }

    /// <summary>
    /// The screen size is static and outlives the test instance, so a test that shrinks it must not
    /// pass that size on.
    /// </summary>
    public void Dispose() => Screen.SetSize(1080, 1920);

    static Camera MakeCamera(Vector3 position, float size = 5f, float rotation = 0f)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        go.transform.localRotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    // Size 5 shows 10 units of height on 1920 reference pixels: 192 pixels a unit, y turned down.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 732f, 960f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 540f, 768f)]
    [InlineData(0f, 0f, 0f, -2.8125f, -5f, 0f, 1920f)]
    [InlineData(2f, 3f, 0f, 2f, 3f, 540f, 960f)]
    [InlineData(2f, 3f, 0f, 3f, 3f, 732f, 960f)]
    // Turned a quarter to the left, the world's +x points down the screen.
    [InlineData(0f, 0f, 90f, 1f, 0f, 540f, 1152f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 732f, 960f)]
    public void World_points_map_to_reference_pixels_and_back(float camX, float camY, float camRot, float wx, float wy, float rx, float ry)
    {
        // For example, world (-2.8125, -5) is 540 pixels left of and 960 below the centre (540,
        // 960), which is the bottom-left corner (0, 1920).
        var cam = MakeCamera(new Vector3(camX, camY, -10f), 5f, camRot);
        Near(new Vector2(rx, ry), cam.WorldToReference(new Vector3(wx, wy, 0f)));
        var back = cam.ReferenceToWorld(new Vector2(rx, ry));
        Near(new Vector2(wx, wy), new Vector2(back.X, back.Y));
    }

    [Fact]
    public void Screen_points_use_viewport_pixels_from_the_bottom_left()
    {
        // 960 pixels over 10 units of height make 96 pixels a unit, half the reference scale.
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0f, 0f, -10f));
        var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, 0f));
        Assert.Equal(270f, top.X, 3);
        Assert.Equal(960f, top.Y, 3);
        Assert.Equal(10f, top.Z, 3);

        // From the centre (270, 480) this is 135 pixels right and 240 down: 135 / 96 = 1.40625 and
        // -240 / 96 = -2.5.
        var ray = cam.ScreenPointToRay(new Vector2(405f, 240f));
        Assert.Equal(new Vector3(0f, 0f, 1f), ray.direction);
        Assert.Equal(1.40625f, ray.origin.X, 3);
        Assert.Equal(-2.5f, ray.origin.Y, 3);
        Assert.Equal(-10f, ray.origin.Z, 3);

        // The z given here is the distance in front of the camera: 10 from z -10 lands on z 0.
        var p = cam.ScreenToWorldPoint(new Vector3(270f, 480f, 10f));
        Assert.Equal(new Vector3(0f, 0f, 0f), p);

        // The pointer reports reference pixels; its ray lands on the same world point as the touch's.
        var viaPointer = cam.ReferencePointToRay(new Vector2(810f, 1440f));
        // Reference (810, 1440) halves to (405, 720) from the top, which is 960 - 720 = 240 from
        // the bottom: the same point as above.
        Assert.Equal(ray.origin.X, viaPointer.origin.X, 3);
        Assert.Equal(ray.origin.Y, viaPointer.origin.Y, 3);
    }

    [Fact]
    public void Aspect_follows_the_viewport_and_a_target_texture()
    {
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), 2f);
        Assert.Equal(0.5625f, cam.aspect, 4);

        cam.targetTexture = Textures.CreateRenderTexture("camera-test/target", 200, 100);
        Assert.Equal(2f, cam.aspect, 4);
        // Into the target's own pixels: 2 units of half height on 50 pixels.
        Near(new Vector2(100f, 50f), cam.WorldToReference(Vector3.Zero));
        Near(new Vector2(125f, 25f), cam.WorldToReference(new Vector3(1f, 1f, 0f)));
        Assert.True(cam.drawOrder < 0, "a camera with a target draws before the screen");
        // The scene's one camera draws into a texture, so it does not count as the main camera.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_on_screen()
    {
        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.Zero);
        Assert.Same(first, Camera.main);
        second.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.main);
        // An inactive object drops out even though it has the tag, so the choice falls back to the
        // untagged camera.
        second.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void A_size_that_is_not_above_zero_is_refused()
    {
        var cam = MakeCamera(Vector3.Zero, 3f);
        using var log = Log.StartCapture();
        cam.orthographicSize = 0f;
        cam.orthographicSize = float.NaN;
        Assert.Equal(3f, cam.orthographicSize);
        Assert.True(log.Contains("orthographic size must be above 0"));
    }
}

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 2000, 0, 520, 540, 960)]   // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(541, 961, 0, 0, 541, 961)]      // rounding never overflows the window
    [InlineData(0, 0, 0, 0, 1, 1)]
    [InlineData(-5, 100, 0, 49, 1, 2)]
    public void The_largest_centred_nine_by_sixteen_area_is_used(int ww, int wh, int x, int y, int w, int h)
    {
        // At 1920 x 1080 the height limits: 1080 * 9 / 16 = 607.5 rounds to 608, and (1920 - 608)
        // / 2 = 656 is the left bar. A side below 1 counts as 1, so -5 x 100 gives 1 x 2 with (100
        // - 2) / 2 = 49 above it.
        var v = Viewport.Fit(ww, wh);
        Assert.Equal(new Viewport(x, y, w, h), v);
        Assert.True(v.width <= Math.Max(1, ww) && v.height <= Math.Max(1, wh));
    }

    [Fact]
    public void Window_pixels_map_into_reference_pixels()
    {
        // The area starts at x 230 and is 540 wide, so a window pixel is two reference pixels:
        // (500 - 230) * 2 = 540.
        var v = Viewport.Fit(1000, 960);
        Assert.Equal(new Vector2(0f, 0f), v.WindowToReference(new Vector2(230f, 0f)));
        Assert.Equal(new Vector2(1080f, 1920f), v.WindowToReference(new Vector2(770f, 960f)));
        Assert.Equal(new Vector2(540f, 960f), v.WindowToReference(new Vector2(500f, 480f)));
        // On a bar: outside the reference area, so nothing in the game is under it.
        Assert.True(v.WindowToReference(new Vector2(100f, 480f)).X < 0f);
        Assert.Equal(new Vector2(500f, 480f), v.ReferenceToWindow(new Vector2(540f, 960f)));
    }
}
