using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A quadratic Bézier curve from the start node to the end node bent towards a control point.
/// Positions by distance are uniform in the curve's parameter, not in arc length.
/// </summary>
public class Link_Bezier : Link
{
    public const float c_LengthPrecision = 0.01f;
    public const float c_GizmosPrecision = 0.1f;

    public Transform? m_ControlTr;

    Vector3 ControlPosition => m_ControlTr is null ? (FromPosition + ToPosition) * 0.5f : m_ControlTr.position;

    public override Vector3 GetPositionByTime(float t)
    {
        ComputeCache();
        return Evaluate(t);
    }

    public override Vector3 GetPositionByDistance(float distance)
    {
        ComputeCache();
        float t = m_Length > 0f ? Math.Clamp(distance / m_Length, 0f, 1f) : 0f;
        return Evaluate(t);
    }

    public override float GetLength()
    {
        ComputeCache();
        return m_Length;
    }

    /// <summary>
    /// Sums 100 chords from t = 0.01 on, then the chord to the end node. The arc below t = 0.01 is left out.
    /// </summary>
    public override void ComputeCache()
    {
        if (m_HasCache) return;
        m_HasCache = true;
        m_Length = SampleLength(FromPosition, ControlPosition, ToPosition);
    }

    /// <summary>The sampled length of the curve from a through control c to b (see <see cref="ComputeCache"/>).</summary>
    public static float SampleLength(Vector3 a, Vector3 c, Vector3 b)
    {
        float length = 0f;
        Vector3 prev = Evaluate(a, c, b, c_LengthPrecision);
        for (float t = c_LengthPrecision; t < 1f; t += c_LengthPrecision)
        {
            Vector3 pos = Evaluate(a, c, b, t);
            length += (pos - prev).Length();
            prev = pos;
        }
        length += (b - prev).Length();
        return length;
    }

    /// <summary>The point at time t of the curve from a through control c to b.</summary>
    public static Vector3 Evaluate(Vector3 a, Vector3 c, Vector3 b, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * c + t * t * b;
    }

    Vector3 Evaluate(float t) => Evaluate(FromPosition, ControlPosition, ToPosition, t);

    public override void DrawGizmos(Action<Vector3, Vector3> drawLine)
    {
        Vector3 prev = Evaluate(0f);
        for (float t = c_GizmosPrecision; t < 1f; t += c_GizmosPrecision)
        {
            Vector3 pos = Evaluate(t);
            drawLine(prev, pos);
            prev = pos;
        }
        drawLine(prev, Evaluate(1f));
    }
}
