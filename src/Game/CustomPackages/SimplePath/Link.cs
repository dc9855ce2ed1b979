using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// One directed connection between two nodes. Only the start node knows it. Length and other cached
/// values are computed at the first use and never refreshed, so nodes must not move once a level runs.
/// </summary>
public abstract class Link : Behaviour
{
    public Node? m_FromNode;
    public Node? m_ToNode;
    public bool m_HasCache;
    public float m_Length;

    /// <summary>Registers the link with its start node (once; a second call does nothing).</summary>
    public void Init()
    {
        if (m_FromNode is null || m_ToNode is null)
        {
            Log.Error($"Link '{name}' needs a start and an end node");
            return;
        }
        if (m_FromNode.m_Links is not null && m_FromNode.m_Links.Contains(this)) return;
        m_FromNode.RegisterLink(m_ToNode, this);
    }

    protected override void OnCreated() => Init();

    public abstract Vector3 GetPositionByTime(float t);
    public abstract Vector3 GetPositionByDistance(float distance);
    public abstract float GetLength();
    public abstract void ComputeCache();

    /// <summary>
    /// Draws the link as a polyline through <paramref name="drawLine"/> (from, to), for track previews and
    /// debug views. Nothing in play depends on it.
    /// </summary>
    public virtual void DrawGizmos(Action<Vector3, Vector3> drawLine)
    {
        drawLine(GetPositionByTime(0f), GetPositionByTime(1f));
    }

    protected Vector3 FromPosition => m_FromNode is null ? Vector3.Zero : m_FromNode.transform.position;
    protected Vector3 ToPosition => m_ToNode is null ? Vector3.Zero : m_ToNode.transform.position;
}
