using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Navigation;

namespace Wendhold.Game;

/// <summary>The thin layer through which enemies and pets drive their navigation agents; nothing happens for an agent that is gone.</summary>
public static class PathfindingSystem
{
    /// <summary>The priority an agent walks with when nothing asks for another.</summary>
    public const float c_DefaultPriority = 0.5f;

    static bool Exists(NavAgent? _Agent) => _Agent is not null && EngineObject.Exists(_Agent);

    public static void SetEntitySpeed(NavAgent? _Agent, float _Speed)
    {
        if (Exists(_Agent)) _Agent!.maxSpeed = _Speed;
    }

    public static void SetEntityDestination(NavAgent? _Agent, Vector3 _Destination)
    {
        if (Exists(_Agent)) _Agent!.destination = _Destination;
    }

    /// <summary>Stops an agent where it stands: back to the default priority, then its own position as destination.</summary>
    public static void StopEntity(NavAgent? _Agent, Vector3 _Pos)
    {
        if (!Exists(_Agent)) return;
        SetEntityPriority(_Agent, c_DefaultPriority);
        _Agent!.destination = _Pos;
    }

    /// <summary>The agent's avoidance priority in 0..1: the lower one gives way when two agents press on each other.</summary>
    public static void SetEntityPriority(NavAgent? _Agent, float _Priority)
    {
        if (Exists(_Agent)) _Agent!.priority = Math.Clamp(_Priority, 0f, 1f);
    }
}
