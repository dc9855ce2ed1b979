/*
 * Answers exact overlap and ray questions from plain geometry and keeps no state. Overlap picks a
 * circle or box test by collider type from fields the colliders hold, so Physics2D calls Refresh
 * on them first. Boxes come as a centre, two perpendicular unit axes and half sizes. BoxBox asks
 * Separated about each axis, while RayBox narrows one distance interval through Slab, once per
 * axis.
 */
using System.Numerics;

namespace Wendhold.Engine.Physics;

/// <summary>Overlap and ray tests between circles and turned boxes. Touching counts as overlapping.</summary>
internal static class Shapes
{
    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        // Whatever is not a circle is tested as a box.
        bool aCircle = a is CircleCollider2D, bCircle = b is CircleCollider2D;
        if (aCircle && bCircle) return CircleCircle(a.m_Center, a.m_Radius, b.m_Center, b.m_Radius);
        if (aCircle) return CircleBox(a.m_Center, a.m_Radius, b.m_Center, b.m_AxisX, b.m_AxisY, b.m_Half);
        if (bCircle) return CircleBox(b.m_Center, b.m_Radius, a.m_Center, a.m_AxisX, a.m_AxisY, a.m_Half);
        return BoxBox(a.m_Center, a.m_AxisX, a.m_AxisY, a.m_Half, b.m_Center, b.m_AxisX, b.m_AxisY, b.m_Half);
    }

    internal static bool CircleCircle(Vector2 c1, float r1, Vector2 c2, float r2)
    {
        float r = r1 + r2;
        return Vector2.DistanceSquared(c1, c2) <= r * r;
    }

    internal static bool CircleBox(Vector2 circle, float radius, Vector2 center, Vector2 ax, Vector2 ay, Vector2 half)
    {
        var d = circle - center;
        // Clamping the centre's box-frame offset gives the box point nearest the circle; a centre
        // inside gives itself, so distance 0.
        float lx = Math.Clamp(Vector2.Dot(d, ax), -half.X, half.X);
        float ly = Math.Clamp(Vector2.Dot(d, ay), -half.Y, half.Y);
        var closest = center + ax * lx + ay * ly;
        return Vector2.DistanceSquared(closest, circle) <= radius * radius;
    }

    /// <summary>Separating axis test over the four box axes.</summary>
    internal static bool BoxBox(Vector2 c1, Vector2 ax1, Vector2 ay1, Vector2 h1, Vector2 c2, Vector2 ax2, Vector2 ay2, Vector2 h2)
    {
        var d = c2 - c1;
        return !Separated(ax1, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ay1, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ax2, d, ax1, ay1, h1, ax2, ay2, h2)
            && !Separated(ay2, d, ax1, ay1, h1, ax2, ay2, h2);
    }

    static bool Separated(Vector2 axis, Vector2 d, Vector2 ax1, Vector2 ay1, Vector2 h1, Vector2 ax2, Vector2 ay2, Vector2 h2)
    {
        // Each radius is the box's half-length projected on the axis: half sizes (2, 1) at 45
        // degrees give about 2.12.
        float r1 = h1.X * MathF.Abs(Vector2.Dot(ax1, axis)) + h1.Y * MathF.Abs(Vector2.Dot(ay1, axis));
        float r2 = h2.X * MathF.Abs(Vector2.Dot(ax2, axis)) + h2.Y * MathF.Abs(Vector2.Dot(ay2, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > r1 + r2;
    }

    /// <summary>Slab test in the box's own frame. A ray starting inside hits at distance 0.</summary>
    internal static bool RayBox(Vector2 origin, Vector2 direction, float maxDistance, Vector2 center, Vector2 ax, Vector2 ay,
        Vector2 half, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = Vector2.Zero;
        var rel = origin - center;
        float ox = Vector2.Dot(rel, ax), oy = Vector2.Dot(rel, ay);
        float dx = Vector2.Dot(direction, ax), dy = Vector2.Dot(direction, ay);
        // Inside, both entry distances are at most 0, so the slabs would leave the normal zero.
        if (MathF.Abs(ox) <= half.X && MathF.Abs(oy) <= half.Y) { normal = -direction; return true; }

        // Starting at 0 rejects boxes behind the origin, whose exit distance is negative.
        float tMin = 0f, tMax = maxDistance;
        Vector2 enterNormal = Vector2.Zero;
        if (!Slab(ox, dx, half.X, ref tMin, ref tMax, ax, ref enterNormal)) return false;
        if (!Slab(oy, dy, half.Y, ref tMin, ref tMax, ay, ref enterNormal)) return false;
        distance = tMin;
        normal = enterNormal;
        return true;
    }

    static bool Slab(float o, float d, float half, ref float tMin, ref float tMax, Vector2 axis, ref Vector2 enterNormal)
    {
        // A ray parallel to the slab never crosses its faces, and dividing by d would blow up.
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        Vector2 n = -axis; // the face at -half, entered when moving along +axis
        // With o = 3, d = -1, half = 1 the distances are 4 and 2; swapped, the ray enters at 2
        // through the +axis face.
        if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
        // The latest entry wins, so the normal belongs to the face crossed last.
        if (t1 > tMin) { tMin = t1; enterNormal = n; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
