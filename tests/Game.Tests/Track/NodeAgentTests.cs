using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;
using static Wendhold.Game.Tests.Track.TrackFixture;

namespace Wendhold.Game.Tests.Track;

public class NodeAgentTests
{
    const float Step = Time.FixedStep;

    public NodeAgentTests() => Runtime.Reset(1);

    static NodeAgent Agent() => new GameObject("Runner").AddComponent<NodeAgent>();

    [Fact]
    public void Crossing_the_end_wraps_once_and_reads_zero_in_the_lap_callback()
    {
        var path = Line(10f);
        var agent = Agent();
        var seen = new List<float>();
        agent.Play(path, 9.5f, 0f, () => seen.Add(agent.GetDistance()));
        agent.m_Speed = 1f / Step; // 1.0 in one frame
        Runtime.Frame(Step);
        Assert.Equal(new[] { 0f }, seen);
        Assert.Equal(0.5f, agent.GetDistance(), 4);
        AssertNear(new Vector3(0.5f, 0, 0), agent.transform.position);
    }

    [Fact]
    public void A_frame_longer_than_a_lap_wraps_once_per_frame()
    {
        var path = Line(10f);
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 9.5f, 0f, () => laps++);
        agent.m_Speed = 25f / Step;
        Runtime.Frame(Step);
        Assert.Equal(1, laps);
        Assert.Equal(24.5f, agent.GetDistance(), 3);
        AssertNear(new Vector3(10, 0, 0), agent.transform.position); // drawn at the route's end

        agent.m_Speed = 0f;
        Runtime.Frame(Step);
        Assert.Equal((2, 14.5f), (laps, MathF.Round(agent.GetDistance(), 3)));
        Runtime.Frame(Step);
        Assert.Equal((3, 4.5f), (laps, MathF.Round(agent.GetDistance(), 3)));
        AssertNear(new Vector3(4.5f, 0, 0), agent.transform.position, 1e-3f);
        Runtime.Frame(Step);
        Assert.Equal(3, laps);
    }

    [Fact]
    public void Exactly_the_length_does_not_wrap()
    {
        var path = Line(10f);
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 10f, 0f, () => laps++);
        Runtime.Frame(Step); // speed 0
        Assert.Equal(0, laps);
        Assert.Equal(10f, agent.GetDistance());
        Assert.Equal(1f, agent.GetPathPercent());
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(7.3f, 1f)]
    [InlineData(25f, 1f)]
    [InlineData(25f, 2f)]
    [InlineData(13f, 2f)]
    public void One_lap_callback_per_lap(float speed, float timeScale)
    {
        var path = StraightLoop((5, 5), (-5, 5), (-5, -5), (5, -5)); // 40 long
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 0f, 0f, () => laps++);
        agent.m_Speed = speed;
        Time.timeScale = timeScale;
        const int frames = 1234; // no lap ends exactly on the last frame
        for (int i = 0; i < frames; i++) Runtime.Frame(Step);
        double travelled = (double)speed * timeScale * Step * frames;
        int expected = (int)Math.Floor(travelled / 40.0);
        Assert.Equal(expected, laps);
        Assert.InRange(agent.GetDistance(), 0f, 40f);
        Assert.Equal(travelled - expected * 40.0, agent.GetDistance(), 1);
    }

    [Fact]
    public void Time_scale_zero_holds_the_agent()
    {
        var path = Line(10f);
        var agent = Agent();
        agent.Play(path, 2f, 0f, null);
        agent.m_Speed = 10f;
        Time.timeScale = 0f;
        Runtime.Frame(Step);
        Assert.Equal(2f, agent.GetDistance());
        agent.Stop();
        Time.timeScale = 1f;
        Runtime.Frame(Step);
        Assert.Equal(2f, agent.GetDistance());
        agent.Resume();
        Runtime.Frame(Step);
        Assert.True(agent.GetDistance() > 2f);
    }

    [Fact]
    public void Sideways_offset_is_to_the_right_of_the_movement()
    {
        var path = Line(10f);
        var agent = Agent();
        agent.Play(path, 1f, 0.5f, null);
        agent.m_Speed = 60f; // 1 unit a frame along +x
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        // Moving along +x, the cross product with +z points to -y.
        AssertNear(new Vector3(0, -1, 0), agent.m_SideDir);
        AssertNear(new Vector3(3f, -0.5f, 0), agent.transform.position, 1e-3f);
    }

    [Fact]
    public void An_agent_on_a_route_without_length_stands_still()
    {
        var p = Node(1, 1);
        Link<Link_Straight>(p, p);
        var path = new NodePath();
        path.m_Path.AddRange(new[] { p, p });
        var agent = Agent();
        int laps = 0;
        agent.Play(path, 0f, 0f, () => laps++);
        agent.m_Speed = 5f;
        for (int i = 0; i < 10; i++) Runtime.Frame(Step);
        Assert.Equal(0, laps);
    }
}
