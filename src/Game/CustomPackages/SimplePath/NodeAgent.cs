using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Moves its object along a route at a speed, on scaled time, as a loop: past the route's end it continues
/// from its start, with a callback at each lap's end.
/// </summary>
public class NodeAgent : Behaviour
{
    static readonly Vector3 s_Forward = new(0f, 0f, 1f);

    public NodePath? m_NodePath;
    public float m_Speed;
    public bool m_IsPlaying;
    public float m_XOffset;
    /// <summary>Distance on the current lap; above the route's length only after a frame longer than a lap.</summary>
    public float m_Distance;
    public Vector3 m_LastLocalPos;
    public Vector3 m_SideDir;
    public Action? m_OnLapEnded;

    public void Play(NodePath path, float distance, float xOffset, Action? onLapEnded)
    {
        m_NodePath = path;
        m_Distance = distance;
        m_XOffset = xOffset;
        m_OnLapEnded = onLapEnded;
        m_LastLocalPos = transform.localPosition;
        m_IsPlaying = true;
    }

    public void Stop() => m_IsPlaying = false;
    public void Resume() => m_IsPlaying = true;

    public float GetDistance() => m_Distance;

    public float GetPathPercent()
    {
        float length = m_NodePath?.GetLength() ?? 0f;
        return length > 0f ? m_Distance / length : 0f;
    }

    protected override void OnUpdate()
    {
        if (!m_IsPlaying || m_NodePath is null) return;
        float length = m_NodePath.GetLength();
        // A route without length cannot be run as a loop; content validation refuses it.
        if (!(length > 0f)) return;

        float d = m_Distance + m_Speed * Time.deltaTime;
        if (d > length)
        {
            // At most one wrap a frame; the distance reads 0 while the lap callback runs.
            d -= length;
            m_Distance = 0f;
            m_OnLapEnded?.Invoke();
            if (!exists || m_NodePath is null) return;
        }

        bool finished = false;
        transform.position = m_NodePath.MoveByDistance(m_Distance, d, ref finished);

        Vector3 local = transform.localPosition;
        Vector3 movement = local - m_LastLocalPos;
        m_LastLocalPos = local;
        Vector3 side = Vector3.Cross(movement, s_Forward);
        float sideLength = side.Length();
        m_SideDir = sideLength > 1e-5f ? side / sideLength : Vector3.Zero;
        transform.position += m_SideDir * m_XOffset;

        m_Distance = d;
    }
}
