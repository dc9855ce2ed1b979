using System.Numerics;

namespace Wendhold.Game;

/// <summary>Plane geometry helpers.</summary>
public static class Geometry
{
    /// <summary>
    /// Whether segment P0-P1 crosses segment P2-P3. When it does, <paramref name="intersection"/> receives the
    /// crossing point; otherwise (parallel segments included) it is left unchanged.
    /// </summary>
    public static bool SegmentIntersects(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, ref Vector2 intersection)
    {
        Vector2 d1 = p1 - p0;
        Vector2 d2 = p3 - p2;
        Vector2 e = p0 - p2;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        float s = (d1.X * e.Y - d1.Y * e.X) / den;
        float t = (e.Y * d2.X - e.X * d2.Y) / den;
        if (s >= 0f && s <= 1f && t >= 0f && t <= 1f)
        {
            intersection = p0 + t * d1;
            return true;
        }
        return false;
    }
}
