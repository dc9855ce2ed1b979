using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Animation;

public class CameraTiltTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-5f)]
    public void A_camera_tilted_about_x_foreshortens_the_plane_and_shifts_it_by_its_distance(float degrees)
    {
        Runtime.Reset(1);
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 10f; // 96 reference pixels a unit
        float rad = degrees * MathF.PI / 180f;
        cam.tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rad);
        var o = cam.WorldToReference(Vector3.Zero);
        var up = cam.WorldToReference(new Vector3(0f, 1f, 0f));
        var right = cam.WorldToReference(new Vector3(1f, 0f, 0f));
        Assert.Equal(96f * MathF.Cos(rad), o.Y - up.Y, 2);   // a unit up the plane looks shorter
        Assert.Equal(96f, right.X - o.X, 2);                   // across the axis nothing changes
        // Turning about +x points the view down the plane, so the plane (10 units away) slides up the picture by 10 sin.
        Assert.Equal(960f - 96f * 10f * MathF.Sin(rad), o.Y, 1);
        Assert.Equal(540f, o.X, 3);
    }
}
