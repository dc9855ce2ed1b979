/*
 * Checks Geometry.SegmentIntersects on crossing, touching, separate, parallel and overlapping
 * segments, both its answer and the point it writes.
 */
using System.Numerics;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class GeometryTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 1f, -1f, 1f, 1f, true, 1f, 0f)]
    [InlineData(0f, 0f, 4f, 4f, 0f, 4f, 4f, 0f, true, 2f, 2f)]
    [InlineData(0f, 0f, 2f, 0f, 2f, -1f, 2f, 1f, true, 2f, 0f)]   // touching at an end counts
    [InlineData(0f, 0f, 2f, 0f, 3f, -1f, 3f, 1f, false, 9f, 9f)]  // the lines cross, the segments do not
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false, 9f, 9f)]   // parallel
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false, 9f, 9f)]   // on one line
    public void Segment_intersection(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy,
        bool expected, float ix, float iy)
    {
        // The point starts at (9, 9), which is on neither segment in these cases. Where there is
        // no hit it must come back unchanged, so those rows expect 9, 9.
        var hit = new Vector2(9f, 9f);
        bool result = Geometry.SegmentIntersects(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), ref hit);
        Assert.Equal(expected, result);
        Assert.True(Vector2.Distance(new Vector2(ix, iy), hit) < 1e-5f, $"got {hit}");
    }
}
