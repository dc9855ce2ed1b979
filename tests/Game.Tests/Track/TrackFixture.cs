using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

/// <summary>Builds small tracks in a fresh world for the tests.</summary>
static class TrackFixture
{
    /// <summary>The named-step runner over the world the test has built, at the fixed step.</summary>
    public static SceneSteps Steps() => new(new HeadlessHost());

    public static Node Node(float x, float y)
    {
        var go = new GameObject("Node");
        go.transform.position = new Vector3(x, y, 0f);
        return go.AddComponent<Node>();
    }

    public static T Link<T>(Node from, Node to, Action<T>? setup = null) where T : Link, new()
    {
        T link = null!;
        Objects.Create(typeof(T).Name, null, go =>
        {
            link = go.AddComponent<T>();
            link.m_FromNode = from;
            link.m_ToNode = to;
            setup?.Invoke(link);
        });
        return link;
    }

    public static Link_Bezier Bezier(Node from, Node to, float cx, float cy)
    {
        var control = new GameObject("Control");
        control.transform.position = new Vector3(cx, cy, 0f);
        return Link<Link_Bezier>(from, to, l => l.m_ControlTr = control.transform);
    }

    /// <summary>A closed route through the points with straight links, the last one back to the first.</summary>
    public static NodePath StraightLoop(params (float x, float y)[] points)
    {
        var nodes = new List<Node>();
        foreach (var (x, y) in points) nodes.Add(Node(x, y));
        var path = new NodePath();
        for (int i = 0; i < nodes.Count; i++)
        {
            Link<Link_Straight>(nodes[i], nodes[(i + 1) % nodes.Count]);
            path.m_Path.Add(nodes[i]);
        }
        path.m_Path.Add(nodes[0]);
        return path;
    }

    /// <summary>A straight route of the given length along x, from the origin.</summary>
    public static NodePath Line(float length)
    {
        var a = Node(0f, 0f);
        var b = Node(length, 0f);
        Link<Link_Straight>(a, b);
        var path = new NodePath();
        path.m_Path.Add(a);
        path.m_Path.Add(b);
        return path;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");
    }
}
