using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>A point of a track; its position is the object's world position. Links register with their start node.</summary>
public class Node : Behaviour
{
    /// <summary>Nodes this node links to, filled at run time.</summary>
    public List<Node>? m_ReachableNodes;
    /// <summary>The link to each reachable node, at the same index.</summary>
    public List<Link>? m_Links;

    public void RegisterLink(Node target, Link link)
    {
        m_ReachableNodes ??= new List<Node>();
        m_Links ??= new List<Link>();
        m_ReachableNodes.Add(target);
        m_Links.Add(link);
    }

    public bool IsNodeReachable(Node target) => m_ReachableNodes is not null && m_ReachableNodes.Contains(target);

    /// <summary>The link towards target, or null when target is not reachable from this node.</summary>
    public Link? GetLink(Node target)
    {
        if (m_ReachableNodes is null || m_Links is null) return null;
        int index = m_ReachableNodes.IndexOf(target);
        return index >= 0 && index < m_Links.Count ? m_Links[index] : null;
    }
}
