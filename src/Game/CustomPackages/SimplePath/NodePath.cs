using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A route through nodes, each linked to the next. The links and the total length are looked up once,
/// at the first use.
/// </summary>
public class NodePath
{
    public List<Node> m_Path = new();
    public bool m_HasCache;
    public List<Link?>? m_NodeLinks;
    public float m_Length;

    public void ComputeCache()
    {
        m_NodeLinks = new List<Link?>(Math.Max(0, m_Path.Count - 1));
        m_Length = 0f;
        for (int i = 0; i + 1 < m_Path.Count; i++)
        {
            var link = m_Path[i] is null || m_Path[i + 1] is null ? null : m_Path[i].GetLink(m_Path[i + 1]);
            if (link is null) Log.Error($"Track node {i} has no link to node {i + 1}");
            else m_Length += link.GetLength();
            m_NodeLinks.Add(link);
        }
        m_HasCache = true;
    }

    void EnsureCache()
    {
        if (!m_HasCache || m_NodeLinks is null) ComputeCache();
    }

    public float GetLength()
    {
        EnsureCache();
        return m_Length;
    }

    /// <summary>Distance of a node along the route; the route's length when no link touches it.</summary>
    public float GetNodeDistance(Node node)
    {
        EnsureCache();
        float sum = 0f;
        var links = m_NodeLinks!;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link is null) continue;
            if (link.m_FromNode == node) return sum;
            sum += link.GetLength();
            if (link.m_ToNode == node) return sum;
        }
        return m_Length;
    }

    /// <summary>
    /// The position at a distance along the route. The distance should be below the length; at or past it
    /// the route's end is given.
    /// </summary>
    public Vector3 GetPosByDistance(float distance)
    {
        bool finished = false;
        return MoveByDistance(0f, distance, ref finished);
    }

    /// <summary>
    /// The position at distance <paramref name="to"/>; <paramref name="isFinished"/> tells whether it lies at or
    /// past the route's end, where the end of the last link is given. <paramref name="from"/> is not used.
    /// </summary>
    public Vector3 MoveByDistance(float from, float to, ref bool isFinished)
    {
        EnsureCache();
        var links = m_NodeLinks!;
        float start = 0f;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link is null) continue;
            float end = start + link.GetLength();
            if (end > to)
            {
                isFinished = false;
                return link.GetPositionByDistance(to - start);
            }
            start = end;
        }
        isFinished = true;
        for (int i = links.Count - 1; i >= 0; i--)
            if (links[i] is not null) return links[i]!.GetPositionByTime(1f);
        return m_Path.Count > 0 && m_Path[0] is not null ? m_Path[0].transform.position : Vector3.Zero;
    }

    /// <summary>
    /// Checks the route for play as a loop: every node linked to the next, the last node where the first
    /// stands (or linked back to it), and a length above zero. Returns the problem, or null.
    /// </summary>
    public string? Validate(float closeTolerance = 1e-3f)
    {
        if (m_Path.Count < 2) return "the track needs at least two nodes";
        for (int i = 0; i + 1 < m_Path.Count; i++)
        {
            if (m_Path[i] is null || m_Path[i + 1] is null) return $"track node {(m_Path[i] is null ? i : i + 1)} is missing";
            if (m_Path[i].GetLink(m_Path[i + 1]) is null) return $"track node {i} has no link to node {i + 1}";
        }
        var first = m_Path[0].transform.position;
        var last = m_Path[^1].transform.position;
        if ((first - last).Length() > closeTolerance) return "the track is not closed: its last node is not where its first node stands";
        ComputeCache();
        if (!(m_Length > 1e-3f) || float.IsInfinity(m_Length)) return "the track has no length";
        return null;
    }
}
