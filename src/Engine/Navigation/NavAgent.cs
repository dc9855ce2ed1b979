using System.Numerics;

namespace Wendhold.Engine.Navigation;

/// <summary>
/// Moves its object over the open field in the x-y plane: straight towards a destination at up to
/// <see cref="maxSpeed"/>, pushed apart from other agents it overlaps by their avoidance priorities.
/// The agent reads its object's position every frame, so anything that moves the object directly (a knockback)
/// is simply where the agent continues from. A negative maximum speed moves at its absolute value towards the
/// destination: callers that want an agent to go away send it to a point away from them.
/// </summary>
public sealed class NavAgent : Behaviour
{
    static readonly List<NavAgent> s_Agents = new();

    float m_MaxSpeed = 3.5f;
    Vector3 m_Destination;
    bool m_HasPath;
    Vector3 m_Velocity;

    /// <summary>Most units a second the agent moves; a negative value moves at its absolute value.</summary>
    public float maxSpeed
    {
        get => m_MaxSpeed;
        set => m_MaxSpeed = float.IsNaN(value) || float.IsInfinity(value) ? 0f : value;
    }

    /// <summary>Distance from the destination at which the agent counts as arrived and stops.</summary>
    public float stoppingDistance = 0.05f;
    /// <summary>Radius of the agent's body for avoidance.</summary>
    public float radius = 0.35f;
    /// <summary>Whether the agent keeps clear of other agents.</summary>
    public bool avoidance = true;
    /// <summary>
    /// Avoidance priority in 0..1: of two overlapping agents the one with the lower priority gives way more
    /// (equal priorities share the push).
    /// </summary>
    public float priority = 0.5f;

    public static IReadOnlyList<NavAgent> agents => s_Agents;

    /// <summary>The point the agent walks to (its own position once stopped or teleported).</summary>
    public Vector3 destination
    {
        get => m_HasPath ? m_Destination : transform.position;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) { Log.Error($"Agent '{name}': destination is not a point"); return; }
            m_Destination = new Vector3(value.X, value.Y, transform.position.Z);
            m_HasPath = true;
        }
    }

    public bool hasPath => m_HasPath;
    /// <summary>Displacement per second of the last frame's steering (before avoidance).</summary>
    public Vector3 velocity => m_Velocity;
    public Vector3 position => transform.position;

    /// <summary>True when there is no path or the agent is within the stopping distance of its destination.</summary>
    public bool reachedDestination
    {
        get
        {
            if (!m_HasPath) return true;
            var d = m_Destination - transform.position;
            return new Vector2(d.X, d.Y).Length() <= stoppingDistance;
        }
    }

    /// <summary>Sends the agent to a point.</summary>
    public void SetDestination(Vector3 point) => destination = point;

    /// <summary>Stops the agent where it stands.</summary>
    public void Stop()
    {
        m_HasPath = false;
        m_Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once and clears its path.</summary>
    public void Teleport(Vector3 point)
    {
        transform.position = point;
        Stop();
    }

    /// <summary>Moves the agent by an offset at once, keeping its destination.</summary>
    public void Move(Vector3 offset) => transform.position += new Vector3(offset.X, offset.Y, 0f);

    protected override void OnEnabled() { if (!s_Agents.Contains(this)) s_Agents.Add(this); }
    protected override void OnDisabled() => s_Agents.Remove(this);
    protected override void OnDestroyed() => s_Agents.Remove(this);

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        m_Velocity = Vector3.Zero;
        if (dt <= 0f) return;
        if (m_HasPath)
        {
            var pos = transform.position;
            var to = new Vector2(m_Destination.X - pos.X, m_Destination.Y - pos.Y);
            float dist = to.Length();
            float speed = MathF.Abs(m_MaxSpeed);
            if (dist > stoppingDistance && speed > 0f)
            {
                float step = MathF.Min(speed * dt, dist);
                var dir = to / dist;
                var delta = new Vector3(dir.X * step, dir.Y * step, 0f);
                transform.position = pos + delta;
                m_Velocity = delta / dt;
            }
        }
        if (avoidance) Separate();
    }

    void Separate()
    {
        var pos = transform.position;
        var push = Vector2.Zero;
        for (int i = 0; i < s_Agents.Count; i++)
        {
            var other = s_Agents[i];
            if (other == this || !other.avoidance || !other.exists) continue;
            var op = other.transform.position;
            var d = new Vector2(pos.X - op.X, pos.Y - op.Y);
            float min = radius + other.radius;
            float distSq = d.LengthSquared();
            if (distSq >= min * min) continue;
            float dist = MathF.Sqrt(distSq);
            // Two agents on the same point part along a direction given by their ids, so they don't stay stuck.
            var n = dist > 1e-5f ? d / dist : (instanceId < other.instanceId ? Vector2.UnitX : -Vector2.UnitX);
            float mine = Math.Clamp(priority, 0f, 1f), theirs = Math.Clamp(other.priority, 0f, 1f);
            float share = mine + theirs <= 0f ? 0.5f : theirs / (mine + theirs);
            // Each frame moves half of this agent's share of the overlap, so crowds settle without jitter.
            push += n * ((min - dist) * share * 0.5f);
        }
        if (push != Vector2.Zero) transform.position = pos + new Vector3(push, 0f);
    }
}
