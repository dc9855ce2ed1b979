/*
 * Checks how a NodeAgent moves along a NodePath frame by frame: distance, laps, drawn position,
 * pausing and sideways offset. Play sets the route, the start distance, the side offset and an
 * optional lap callback; the tests then set m_Speed and run frames through the chain from Steps().
 * That chain mixes actions, frames and checks in order, and most checks take a lambda so that they
 * read the agent when their turn comes.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;
using static Wendhold.Game.Tests.Track.TrackFixture;

namespace Wendhold.Game.Tests.Track;

public class NodeAgentTests
{
    /// <summary>
    /// Seconds of game time in one frame at time scale 1. Dividing a distance by it gives the speed
    /// that covers that distance in a single frame.
    /// </summary>
    const float Step = Time.FixedStep;

    public NodeAgentTests() => Runtime.Reset(1);

    static NodeAgent Agent() => new GameObject("Runner").AddComponent<NodeAgent>();

    [Fact]
    public void Crossing_the_end_wraps_once_and_reads_zero_in_the_lap_callback()
    {
        var path = Line(10f);
        var agent = Agent();
        var seen = new List<float>();
        // The callback records the distance at the moment of the lap. It must read 0 there, before
        // the part of the move beyond the end is added.
        agent.Play(path, 9.5f, 0f, () => seen.Add(agent.GetDistance()));
        // From 9.5 the move reaches 10.5 on a route of 10, which leaves 0.5 in the new lap.
        agent.m_Speed = 1f / Step; // 1.0 in one frame
        Steps()
            .Frames("one frame", 1)
            .Equal("one lap, which read 0", new[] { 0f }, () => seen)
            .Near("half a unit into the next lap", 0.5, () => agent.GetDistance(), 1e-4)
            .Near("drawn there", new Vector3(0.5f, 0, 0), () => agent.transform.position, 1e-4f);
    }

    [Fact]
    public void A_frame_longer_than_a_lap_wraps_once_per_frame()
    {
        var path = Line(10f);
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 9.5f, 0f, () => laps++);
        // The distance becomes 9.5 + 25 = 34.5, and one lap is taken off per frame: 24.5, 14.5,
        // then 4.5. The later frames run at speed 0, so they only work off what is left. While the
        // distance is over 10, the agent is drawn at the route's end.
        agent.m_Speed = 25f / Step;
        (int, float) Where() => (laps, MathF.Round(agent.GetDistance(), 3));
        Steps()
            .Frames("a frame of 25 units", 1)
            .Equal("one lap, 24.5 still to go round", (1, 24.5f), Where)
            .Near("drawn at the route's end", new Vector3(10, 0, 0), () => agent.transform.position, 1e-4f)
            .Step("stop", () => agent.m_Speed = 0f)
            .Frames("a frame", 1)
            .Equal("the next lap", (2, 14.5f), Where)
            .Frames("a frame", 1)
            .Equal("the last lap", (3, 4.5f), Where)
            .Near("drawn on the route", new Vector3(4.5f, 0, 0), () => agent.transform.position, 1e-3f)
            .Frames("a frame", 1)
            .Equal("no more laps", 3, () => laps);
    }

    [Fact]
    public void Exactly_the_length_does_not_wrap()
    {
        var path = Line(10f);
        var agent = Agent();
        int laps = 0;
        // Starting exactly at the length shows that a wrap needs a distance greater than the
        // length; equality stays at 100 percent.
        agent.Play(path, 10f, 0f, () => laps++);
        Steps()
            .Frames("a frame at speed 0", 1)
            .Equal("no lap, at the very end", (0, 10f, 1f), () => (laps, agent.GetDistance(), agent.GetPathPercent()));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(7.3f, 1f)]
    [InlineData(25f, 1f)]
    [InlineData(25f, 2f)]
    [InlineData(13f, 2f)]
    public void One_lap_callback_per_lap(float speed, float timeScale)
    {
        // The four corners make a square with sides of 10.
        var path = StraightLoop((5, 5), (-5, 5), (-5, -5), (5, -5)); // 40 long
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 0f, 0f, () => laps++);
        agent.m_Speed = speed;
        Time.timeScale = timeScale;
        const int frames = 1234; // no lap ends exactly on the last frame
        // Computed in double as a reference for the agent's float total. Speed 25 at scale 2
        // travels about 1028.3 units, which is 25 laps and 28.3 over.
        double travelled = (double)speed * timeScale * Step * frames;
        int expected = (int)Math.Floor(travelled / 40.0);
        // Rounding adds up over this many frames, so the distance gets a tolerance of 0.05 while
        // the lap count must match exactly.
        Steps()
            .Frames($"{frames} frames", frames)
            .Equal("one lap callback per lap", expected, () => laps)
            .Near("the distance into the lap", travelled - expected * 40.0, () => agent.GetDistance(), 0.05);
    }

    [Fact]
    public void Time_scale_zero_holds_the_agent()
    {
        var path = Line(10f);
        var agent = Agent();
        agent.Play(path, 2f, 0f, null);
        agent.m_Speed = 10f;
        // The agent is stopped before the time scale returns to 1, so the second hold is due to
        // Stop alone. Resume must then move it on without the speed being set again.
        Steps()
            .Step("time scale 0", () => Time.timeScale = 0f)
            .Frames("a frame", 1)
            .Equal("held", 2f, agent.GetDistance)
            .Step("stop the agent, time scale 1", () => { agent.Stop(); Time.timeScale = 1f; })
            .Frames("a frame", 1)
            .Equal("still held", 2f, agent.GetDistance)
            .Step("resume", agent.Resume)
            .Frames("a frame", 1)
            .Assert("it moves on", () => agent.GetDistance() > 2f, () => agent.GetDistance().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Sideways_offset_is_to_the_right_of_the_movement()
    {
        var path = Line(10f);
        var agent = Agent();
        // From 1, two frames of one unit reach x = 3, and the offset of 0.5 shifts the drawn point
        // to y = -0.5.
        agent.Play(path, 1f, 0.5f, null);
        agent.m_Speed = 60f; // 1 unit a frame along +x
        Steps()
            .Frames("two frames", 2)
            // Moving along +x, the cross product with +z points to -y.
            .Near("the side points to -y", new Vector3(0, -1, 0), () => agent.m_SideDir, 1e-4f)
            .Near("drawn half a unit to the right", new Vector3(3f, -0.5f, 0), () => agent.transform.position, 1e-3f);
    }

    [Fact]
    public void An_agent_on_a_route_without_length_stands_still()
    {
        var p = Node(1, 1);
        // A link from a node to itself gives the route a length of 0.
        Link<Link_Straight>(p, p);
        var path = new NodePath();
        path.m_Path.AddRange(new[] { p, p });
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 0f, 0f, () => laps++);
        // With a speed set, any forward step would exceed a length of 0, so a plain comparison
        // would report a lap on each frame. The callback must stay silent.
        agent.m_Speed = 5f;
        Steps()
            .Frames("ten frames", 10)
            .Equal("no lap", 0, () => laps);
    }
}
