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

    /// <summary>
    /// The push every agent gets from every other, worked out as a look at every agent does it, for agents that only
    /// part (no destination): the same floats in the same order.
    /// </summary>
    static void ReferencePushes(List<NavAgent> _Agents, Vector2[] _Places)
    {
        for (int a = 0; a < _Agents.Count; a++)
        {
            var me = _Agents[a];
            if (!me.avoidance) continue;
            var pos = _Places[a];
            var push = Vector2.Zero;
            for (int o = 0; o < _Agents.Count; o++)
            {
                var other = _Agents[o];
                if (o == a || !other.avoidance) continue;
                var d = new Vector2(pos.X - _Places[o].X, pos.Y - _Places[o].Y);
                float min = me.radius + other.radius;
                float distSq = d.LengthSquared();
                if (distSq >= min * min) continue;
                float dist = MathF.Sqrt(distSq);
                var n = dist > 1e-5f ? d / dist : (me.instanceId < other.instanceId ? Vector2.UnitX : -Vector2.UnitX);
                float mine = Math.Clamp(me.priority, 0f, 1f), theirs = Math.Clamp(other.priority, 0f, 1f);
                float share = mine + theirs <= 0f ? 0.5f : theirs / (mine + theirs);
                push += n * ((min - dist) * share * 0.5f);
            }
            if (push != Vector2.Zero) _Places[a] = pos + push;
        }
    }

    [Fact]
    public void A_crowd_parts_exactly_as_a_look_at_every_agent_would_part_it_whoever_moves_the_agents()
    {
        Runtime.Reset(3);
        var random = new System.Random(7);
        var parent = new GameObject("group");
        var agents = new List<NavAgent>();
        for (int i = 0; i < 90; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f, 0f);
            var a = Agent(at, 0f, avoidance: true);
            a.priority = 0f;
            if (i % 3 == 0) a.radius = 0.2f + (float)random.NextDouble() * 0.4f;
            // One agent is the child of a group that moves as a whole: its place changes without its own transform
            // being set. It never gives way (the others have no priority), so no push of its own is written through
            // the group's inverse, which would round it.
            if (i == 10)
            {
                a.transform.SetParent(parent.transform);
                a.priority = 1f;
            }
            agents.Add(a);
        }
        agents[5].avoidance = false;
        agents[6].transform.position = agents[7].transform.position; // two on one point part along their ids
        var places = new Vector2[agents.Count];
        for (int frame = 0; frame < 40; frame++)
        {
            FrameMatchesReference(agents, places);
            // Between frames: knockbacks, the group moved, a body grown; last, a radius that is not a number, which the
            // copies never rule out (it makes every push near it not a number, as a look at every agent does).
            agents[(frame * 7) % agents.Count].transform.position += new Vector3(0.3f, -0.2f, 0f);
            if (frame % 4 == 0) parent.transform.position += new Vector3(0.05f, 0.1f, 0f);
            if (frame == 10) agents[12].radius = 1.5f;
            if (frame == 38) agents[13].radius = float.NaN;
        }
        Assert.True(float.IsNaN(agents[13].position.X));
    }

    // One frame of the crowd, checked float for float against the pushes a look at every agent works out.
    static void FrameMatchesReference(List<NavAgent> agents, Vector2[] places)
    {
        for (int i = 0; i < agents.Count; i++) places[i] = new Vector2(agents[i].position.X, agents[i].position.Y);
        ReferencePushes(agents, places);
        Runtime.Frame(1f / 60f);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.Equal(places[i].X, agents[i].position.X);
            Assert.Equal(places[i].Y, agents[i].position.Y);
        }
    }

    [Fact]
    public void A_spread_crowd_that_loses_and_gains_agents_parts_exactly_as_a_look_at_every_agent_would()
    {
        // Enough agents over a wide field that a push looks only at the cells round its agent: agents leave (their
        // places in the list move up), join, are thrown across the field and grow, and every push still comes out
        // as the look at every agent gives it.
        Runtime.Reset(5);
        var random = new System.Random(11);
        var agents = new List<NavAgent>();
        NavAgent Add()
        {
            // Half in a dense middle, half over the whole field.
            float spread = agents.Count % 2 == 0 ? 4f : 30f;
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * spread, ((float)random.NextDouble() - 0.5f) * spread, 0f);
            var a = Agent(at, 0f, avoidance: true);
            a.radius = 0.2f + (float)random.NextDouble() * 0.6f;
            a.priority = (float)random.NextDouble();
            agents.Add(a);
            return a;
        }
        for (int i = 0; i < 260; i++) Add();
        var places = new Vector2[400];
        for (int frame = 0; frame < 30; frame++)
        {
            FrameMatchesReference(agents, places);
            if (frame % 3 == 0)
            {
                int gone = random.Next(agents.Count);
                Objects.Destroy(agents[gone].gameObject);
                agents.RemoveAt(gone);
                Add();
            }
            agents[(frame * 13) % agents.Count].transform.position = new Vector3(frame - 15f, 15f - frame, 0f);
            if (frame == 12) agents[3].radius = 2.5f;
        }
    }

    [Fact]
    public void A_crowd_that_grows_past_and_shrinks_back_under_the_bit_rows_parts_exactly_as_a_look_at_every_agent_would()
    {
        // Up to 256 agents a push finds its cells' agents from rows of bits, beyond from the buckets' lists: agents
        // join until the crowd passes it, then leave until it is back under, and every push still comes out as the
        // look at every agent gives it, on either side and in the frames it crosses.
        Runtime.Reset(9);
        var random = new System.Random(17);
        var agents = new List<NavAgent>();
        void Add()
        {
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * 14f, ((float)random.NextDouble() - 0.5f) * 14f, 0f);
            var a = Agent(at, 0f, avoidance: true);
            a.radius = 0.25f + (float)random.NextDouble() * 0.4f;
            a.priority = (float)random.NextDouble();
            agents.Add(a);
        }
        for (int i = 0; i < 248; i++) Add();
        var places = new Vector2[300];
        bool passed = false;
        for (int frame = 0; frame < 40; frame++)
        {
            FrameMatchesReference(agents, places);
            if (!passed)
            {
                for (int i = 0; i < 3; i++) Add();
                passed = agents.Count > 270;
            }
            else if (agents.Count > 240)
                for (int i = 0; i < 4; i++)
                {
                    int gone = random.Next(agents.Count);
                    Objects.Destroy(agents[gone].gameObject);
                    agents.RemoveAt(gone);
                }
            // Thrown across the field: its bit moves to another bucket's row.
            agents[(frame * 29) % agents.Count].transform.position = new Vector3(frame * 0.3f - 6f, 6f - frame * 0.3f, 0f);
        }
        Assert.True(passed);
        Assert.True(agents.Count <= 240);
    }

    [Fact]
    public void Priorities_avoidance_and_destroys_between_frames_are_what_the_next_pushes_read()
    {
        // The pushes read the others' priorities and whether they push from copies beside their places in the grid:
        // a change that leaves the grid as it is (no agent joins or leaves, no radius changes) must still be seen.
        Runtime.Reset(5);
        var random = new System.Random(13);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * 6f, ((float)random.NextDouble() - 0.5f) * 6f, 0f);
            var a = Agent(at, 0f, avoidance: true);
            a.priority = (float)random.NextDouble();
            agents.Add(a);
        }
        var places = new Vector2[agents.Count];
        for (int frame = 0; frame < 32; frame++)
        {
            FrameMatchesReference(agents, places);
            var a = agents[(frame * 17) % agents.Count];
            if (frame == 30)
            {
                // Last, a priority that is not a number: the pushes against it are not numbers either, as a look at
                // every agent gives them.
                a.priority = float.NaN;
                continue;
            }
            switch (frame % 4)
            {
                case 0: a.priority = (float)random.NextDouble(); break;
                case 1: a.avoidance = !a.avoidance; break;
                case 2: a.priority = frame % 2 == 0 ? -3f : 7f; break; // out of 0..1: read clamped
                case 3:
                    // Destroyed, it stays listed until the frame's end and pushes no one meanwhile.
                    Objects.Destroy(a);
                    agents.Remove(a);
                    break;
            }
        }
    }

    [Fact]
    public void An_agent_disabled_and_enabled_again_parts_from_where_it_was_put_meanwhile()
    {
        Runtime.Reset(1);
        var a = Agent(new Vector3(0f, 0f, 0f), 0f, avoidance: true);
        var b = Agent(new Vector3(5f, 0f, 0f), 0f, avoidance: true);
        Runtime.Frame(1f / 60f);
        b.enabled = false;
        b.transform.position = new Vector3(0.3f, 0f, 0f);
        Runtime.Frame(1f / 60f);
        Assert.Equal(0f, a.position.X);
        b.enabled = true;
        Runtime.Frame(1f / 60f);
        Assert.True(a.position.X < 0f, $"a at {a.position.X}");
        Assert.True(b.position.X > 0.3f, $"b at {b.position.X}");
        Assert.Equal(2, NavAgent.agents.Count);
    }
}
