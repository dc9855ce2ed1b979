/*
 * Keys are sorted by time once, at construction; Evaluate then finds the two keys around a time
 * and blends their values and slopes.
 */
namespace Wendhold.Engine;

public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>A keyframed curve with cubic Hermite segments; evaluated times are clamped to its ends.</summary>
public sealed class Curve
{
    readonly Keyframe[] m_Keys;

    public Curve(params Keyframe[] keys)
    {
        // The sort is stable, so keys sharing a time keep the order given; null makes an empty
        // curve, which evaluates to 0.
        m_Keys = (keys ?? Array.Empty<Keyframe>()).OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Keyframe> keys => m_Keys;

    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public static Curve Linear(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat at both ends, smooth in between.</summary>
    public static Curve EaseInOut(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (m_Keys.Length == 0 || float.IsNaN(t)) return 0f;
        if (t <= m_Keys[0].time) return m_Keys[0].value;
        var last = m_Keys[^1];
        if (t >= last.time) return last.value;
        // Here t lies strictly between the first and last times, so the search stops by the last
        // key.
        int i = 1;
        while (m_Keys[i].time < t) i++;
        var a = m_Keys[i - 1];
        var b = m_Keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Tangents are slopes per unit of time, hence the scaling by dt. EaseInOut's defaults at t
        // = 0.25 give h01 = 0.15625, the result.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
