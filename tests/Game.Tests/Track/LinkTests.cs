/*
 * Checks the three kinds of link between track nodes: a Bézier curve, a straight line and a
 * teleport. Each test places nodes, joins them with a link and compares its length and positions
 * with values worked out by hand or in closed form. Positions can be asked for by time, from 0 to
 * 1, or by distance, and the kinds differ in what they do outside their length. The last tests
 * cover how links register with their nodes, including during a scene build.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;
using static Wendhold.Game.Tests.Track.TrackFixture;

namespace Wendhold.Game.Tests.Track;

public class LinkTests
{
    public LinkTests() => Runtime.Reset(1);

    /// <summary>Arc length of the Bézier A=(0,0), C=(0,10), B=(10,10) from t0 to 1, in closed form.</summary>
    static double ArcLength(double t0)
    {
        // |B'(t)| = 20 sqrt(2t² - 2t + 1) = 20 sqrt(2) sqrt(u² + 1/4) with u = t - 1/2.
        static double F(double u)
        {
            // This is the antiderivative of sqrt(u² + a²), with a2 standing for a² = 1/4.
            double a2 = 0.25, r = Math.Sqrt(u * u + a2);
            return u / 2 * r + a2 / 2 * Math.Log(u + r);
        }
        // The range t0 to 1 becomes t0 - 1/2 to 1/2 in u. From t0 = 0 the result is about 16.23.
        return 20 * Math.Sqrt(2) * (F(0.5) - F(t0 - 0.5));
    }

    [Fact]
    public void Bezier_length_leaves_out_the_first_hundredth()
    {
        // Control point halfway: the curve is the straight segment run at constant speed, 10 units long.
        var straight = Bezier(Node(0, 0), Node(10, 0), 5, 0);
        // The part from t = 0.01 to 1 is 0.99 of 10 units, hence 9.9.
        Assert.Equal(9.9f, straight.GetLength(), 3);

        // A bent curve: the sampled length follows the exact arc from t = 0.01, not from 0.
        var bent = Bezier(Node(0, 0), Node(10, 10), 0, 10);
        double expected = ArcLength(0.01);
        // Chords between samples cut corners, so the sum may fall slightly short of the arc but
        // not exceed it beyond rounding. That is why the lower margin is the wider one.
        Assert.InRange(bent.GetLength(), expected - 0.005, expected + 1e-4);
        // The speed near t = 0 is about 20, so the first hundredth is worth about 0.199 units.
        Assert.True(ArcLength(0) - bent.GetLength() > 0.19, "the arc below t = 0.01 is counted");
    }

    [Theory]
    [InlineData(0.5f, 2.5f, 7.5f)]   // half the length is t = 0.5, not half the arc
    [InlineData(0.25f, 0.625f, 4.375f)]
    [InlineData(1f, 10f, 10f)]
    [InlineData(2f, 10f, 10f)]       // past the end: clamped to t = 1
    [InlineData(-1f, 0f, 0f)]        // before the start: clamped to t = 0
    public void Bezier_position_by_distance_is_uniform_in_t(float fraction, float x, float y)
    {
        var link = Bezier(Node(0, 0), Node(10, 10), 0, 10);
        // Distance over length is used directly as t. A quarter of the length gives t = 0.25, so x
        // = 10t² = 0.625 and y = 20t - 10t² = 4.375.
        AssertNear(new Vector3(x, y, 0), link.GetPositionByDistance(fraction * link.GetLength()));
        AssertNear(new Vector3(x, y, 0), link.GetPositionByTime(Math.Clamp(fraction, 0f, 1f)));
    }

    [Fact]
    public void Bezier_length_is_kept_from_the_first_use()
    {
        var from = Node(0, 0);
        var to = Node(10, 0);
        var link = Bezier(from, to, 5, 0);
        // This first call fixes the length; moving the end node afterwards must not change it.
        float length = link.GetLength();
        to.transform.position = new Vector3(20, 0, 0);
        Assert.Equal(length, link.GetLength());
        // Positions follow the live nodes.
        AssertNear(new Vector3(20, 0, 0), link.GetPositionByTime(1f));
    }

    [Fact]
    public void Straight_link_runs_on_past_its_end()
    {
        // The nodes are 3 and 4 units apart on the axes, so the length is 5 and the direction
        // (0.6, 0.8).
        var link = Link<Link_Straight>(Node(1, 1), Node(4, 5));
        Assert.Equal(5f, link.GetLength(), 5);
        AssertNear(new Vector3(2.5f, 3f, 0), link.GetPositionByTime(0.5f));
        // Distance 10 is twice the length and lands at (7, 9), with no clamp as on the Bézier.
        AssertNear(new Vector3(1 + 0.6f * 10, 1 + 0.8f * 10, 0), link.GetPositionByDistance(10f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-2f)]
    public void Straight_link_of_zero_length_stays_at_its_start(float distance)
    {
        var link = Link<Link_Straight>(Node(2, 3), Node(2, 3));
        Assert.Equal(0f, link.GetLength());
        // Normalising a zero vector would give NaN; a zero direction keeps every distance at the
        // start node.
        Assert.Equal(Vector3.Zero, link.m_Direction);
        AssertNear(new Vector3(2, 3, 0), link.GetPositionByDistance(distance));
    }

    [Fact]
    public void Teleport_is_at_its_end_with_no_length()
    {
        var link = Link<Link_Teleport>(Node(0, 0), Node(7, -2));
        Assert.Equal(0f, link.GetLength());
        // Even time 0 reads the end node, so nothing is ever placed between the two.
        AssertNear(new Vector3(7, -2, 0), link.GetPositionByTime(0f));
        AssertNear(new Vector3(7, -2, 0), link.GetPositionByDistance(3f));
    }

    [Fact]
    public void Links_register_with_their_start_node_only()
    {
        var a = Node(0, 0);
        var b = Node(1, 0);
        var link = Link<Link_Straight>(a, b);
        // Travel is one way: a lists the link to b, while b knows no way back.
        Assert.True(a.IsNodeReachable(b));
        Assert.Same(link, a.GetLink(b));
        Assert.False(b.IsNodeReachable(a));
        Assert.Null(b.GetLink(a));
    }
}

public class LinkRegistrationTests
{
    [Fact]
    public void A_level_built_inside_a_scene_build_answers_at_once_and_registers_each_link_once()
    {
        Runtime.Reset(1);
        TrackLibrary.Load();
        float length = 0f;
        Level? level = null;
        Scenes.Register("TrackInBuild", () =>
        {
            // Asking for the length here makes the path answer while the scene is still being
            // built.
            level = Objects.Instantiate("Level_Ring3", System.Numerics.Vector3.Zero)!.GetComponent<Level>();
            length = level!.m_NodePath.GetLength(); // before any created hook has run
        });
        Scenes.LoadNow("TrackInBuild");
        // The library's own copy of the same level gives the reference length.
        Assert.Equal(TrackLibrary.Get("Level_Ring3")!.GetLength(), length, 3);
        // Once the created hooks have run, a link registered by both the early read and its hook
        // would show as a count of 2.
        TrackFixture.Steps()
            .Frames("a frame: the created hooks run", 1)
            .Equal("each node still has one link", level!.m_NodePath.m_Path.Select(_ => 1), () => level.m_NodePath.m_Path.Select(n => n.m_Links!.Count));
    }
}
