using System.Numerics;

namespace Wendhold.Game;

/// <summary>An instant jump to the end node: every position is the end node's, and the length is 0.</summary>
public class Link_Teleport : Link
{
    public override Vector3 GetPositionByTime(float t)
    {
        ComputeCache();
        return ToPosition;
    }

    public override Vector3 GetPositionByDistance(float distance)
    {
        ComputeCache();
        return ToPosition;
    }

    public override float GetLength()
    {
        ComputeCache();
        return 0f;
    }

    public override void ComputeCache()
    {
        if (m_HasCache) return;
        m_HasCache = true;
        m_Length = 0f;
    }

    public override void DrawGizmos(Action<Vector3, Vector3> drawLine) { }
}
