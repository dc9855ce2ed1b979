using System.Numerics;

namespace Wendhold.Game;

/// <summary>A straight segment. Its direction and length are taken from the node positions at the first use.</summary>
public class Link_Straight : Link
{
    public Vector3 m_Diff;
    public Vector3 m_Direction;

    public override Vector3 GetPositionByTime(float t)
    {
        ComputeCache();
        return FromPosition + m_Diff * t;
    }

    /// <summary>Not clamped: a distance past the length runs on along the same line.</summary>
    public override Vector3 GetPositionByDistance(float distance)
    {
        ComputeCache();
        return FromPosition + m_Direction * distance;
    }

    public override float GetLength()
    {
        ComputeCache();
        return m_Length;
    }

    public override void ComputeCache()
    {
        if (m_HasCache) return;
        m_HasCache = true;
        m_Diff = ToPosition - FromPosition;
        m_Length = m_Diff.Length();
        m_Direction = m_Length > 1e-5f ? m_Diff / m_Length : Vector3.Zero;
    }
}
