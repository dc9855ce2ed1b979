using System.Numerics;
using Wendhold.Engine.Navigation;

namespace Wendhold.Engine.Tests.Navigation;

public class NavAgentTests
{
    static NavAgent Agent(Vector3 at, float speed = 2f, bool avoidance = false)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.maxSpeed = speed;
        a.avoidance = avoidance;
        return a;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)] // a negative maximum speed moves at its absolute value, still towards the destination
    public void Walks_straight_to_its_destination_at_its_speed_and_stops_there(float speed)
    {
        Runtime.Reset(1);
        var a = Agent(new Vector3(10f, 0f, 0f), speed);
        a.SetDestination(Vector3.Zero);
        Runtime.Frame(0.5f);
        Assert.Equal(9f, a.position.X, 4);
        Assert.Equal(0f, a.position.Y, 4);
        Assert.False(a.reachedDestination);
        for (int i = 0; i < 12; i++) Runtime.Frame(0.5f);
        Assert.Equal(Vector3.Zero, a.position);
        Assert.True(a.reachedDestination);
    }

    [Fact]
    public void Teleport_clears_the_path_and_move_keeps_it()
    {
        Runtime.Reset(1);
        var a = Agent(new Vector3(5f, 0f, 0f));
        a.SetDestination(Vector3.Zero);
        a.Move(new Vector3(0f, 3f, 0f));
        Assert.True(a.hasPath);
        Assert.Equal(new Vector3(5f, 3f, 0f), a.position);
        a.Teleport(new Vector3(-4f, 1f, 0f));
        Assert.False(a.hasPath);
        Assert.True(a.reachedDestination);
        Runtime.Frame(1f);
        Assert.Equal(new Vector3(-4f, 1f, 0f), a.position);
        Assert.Equal(a.position, a.destination);
    }

    [Fact]
    public void Continues_from_where_a_knockback_put_its_object()
    {
        Runtime.Reset(1);
        var a = Agent(new Vector3(4f, 0f, 0f), 1f);
        a.SetDestination(Vector3.Zero);
        Runtime.Frame(1f);
        a.transform.position = new Vector3(8f, 0f, 0f); // pushed directly, not through the agent
        Runtime.Frame(1f);
        Assert.Equal(7f, a.position.X, 4);
    }

    [Fact]
    public void Stopping_at_its_own_position_halts_and_time_scale_zero_freezes()
    {
        Runtime.Reset(1);
        var a = Agent(new Vector3(4f, 0f, 0f));
        a.SetDestination(Vector3.Zero);
        Runtime.Frame(0.5f);
        a.SetDestination(a.position);
        Assert.True(a.reachedDestination);
        Runtime.Frame(0.5f);
        Assert.Equal(3f, a.position.X, 4);
        a.SetDestination(Vector3.Zero);
        Time.timeScale = 0f;
        Runtime.Frame(0.5f);
        Assert.Equal(3f, a.position.X, 4);
    }

    [Fact]
    public void Overlapping_agents_part_and_the_lower_priority_gives_way()
    {
        Runtime.Reset(1);
        var low = Agent(new Vector3(0f, 0f, 0f), 0f, avoidance: true);
        var high = Agent(new Vector3(0.2f, 0f, 0f), 0f, avoidance: true);
        low.priority = 0.1f;
        high.priority = 0.9f;
        for (int i = 0; i < 30; i++) Runtime.Frame(1f / 60f);
        float gap = high.position.X - low.position.X;
        Assert.True(gap > 0.65f, $"gap {gap}");
        Assert.True(-low.position.X > 4f * (high.position.X - 0.2f), $"low moved {low.position.X}, high {high.position.X}");
    }

    [Fact]
    public void Exists_turns_false_when_the_agent_is_destroyed()
    {
        Runtime.Reset(1);
        var a = Agent(Vector3.Zero);
        Assert.True(EngineObject.Exists(a));
        Objects.Destroy(a);
        Assert.False(EngineObject.Exists(a));
        Runtime.Frame(0.1f);
        Assert.DoesNotContain(a, NavAgent.agents);
    }
}
