/*
 * Checks how NodePath measures, walks and validates routes built by hand. TrackFixture makes the
 * nodes and links in the world that the constructor resets before each case, and the tests then
 * question the path held in m_Path, where a closed route names its first node again at the end.
 * The square with sides of 10 lets a distance be traced side by side.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;
using static Wendhold.Game.Tests.Track.TrackFixture;

namespace Wendhold.Game.Tests.Track;

public class NodePathTests
{
    public NodePathTests() => Runtime.Reset(1);

    static NodePath Square() => StraightLoop((0, 0), (10, 0), (10, 10), (0, 10));

    [Fact]
    public void Length_and_node_distances()
    {
        var path = Square();
        Assert.Equal(40f, path.GetLength(), 4);
        Assert.Equal(0f, path.GetNodeDistance(path.m_Path[0]));
        Assert.Equal(10f, path.GetNodeDistance(path.m_Path[1]), 4);
        Assert.Equal(30f, path.GetNodeDistance(path.m_Path[3]), 4);
        Assert.Equal(40f, path.GetNodeDistance(Node(50, 50)), 4); // not on the route
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(5f, 5f, 0f, false)]
    [InlineData(10f, 10f, 0f, false)]  // a link's end belongs to the next link
    [InlineData(25f, 5f, 10f, false)]
    [InlineData(39.5f, 0f, 0.5f, false)]
    [InlineData(40f, 0f, 0f, true)]    // at the end: finished, at the last link's end
    [InlineData(55f, 0f, 0f, true)]
    public void Move_by_distance(float distance, float x, float y, bool finished)
    {
        // Distance 25 uses up two sides of 10 and goes 5 along the third, from (10, 10) towards
        // (0, 10), which gives (5, 10).
        var path = Square();
        // Starts as the opposite of the expected value, so the check fails unless MoveByDistance
        // writes the flag itself.
        bool isFinished = !finished;
        AssertNear(new Vector3(x, y, 0), path.MoveByDistance(123f, distance, ref isFinished));
        Assert.Equal(finished, isFinished);
        if (distance < 40f) AssertNear(new Vector3(x, y, 0), path.GetPosByDistance(distance));
    }

    [Fact]
    public void A_teleport_jumps_without_length()
    {
        var a = Node(0, 0);
        var b = Node(10, 0);
        var c = Node(-5, 0);
        Link<Link_Straight>(a, b);
        Link<Link_Teleport>(b, c);
        Link<Link_Straight>(c, a);
        var path = new NodePath();
        path.m_Path.AddRange(new[] { a, b, c, a });
        // 10 for the first link, 0 for the teleport and 5 for the last. At 11 the route is 1 past
        // c, so x is -5 + 1 = -4.
        Assert.Equal(15f, path.GetLength(), 4);
        AssertNear(new Vector3(-4, 0, 0), path.GetPosByDistance(11f));
    }

    [Fact]
    public void Validation_names_what_is_wrong()
    {
        Assert.Null(Square().Validate());

        var open = Line(10f);
        Assert.Contains("not closed", open.Validate());

        var a = Node(0, 0);
        var b = Node(5, 0);
        Link<Link_Straight>(a, b);
        var unlinked = new NodePath();
        unlinked.m_Path.AddRange(new[] { a, b, a });
        Assert.Contains("node 1 has no link to node 2", unlinked.Validate());

        var p = Node(3, 3);
        // A node linked to itself gives a route that is closed and fully linked, so only the
        // missing length is left to report.
        Link<Link_Straight>(p, p);
        var empty = new NodePath();
        empty.m_Path.AddRange(new[] { p, p });
        Assert.Contains("no length", empty.Validate());
    }
}
