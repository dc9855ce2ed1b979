namespace Wendhold.Engine;

/// <summary>
/// A component whose copies the object pool may keep through a scene load once they went back to it
/// (<see cref="Pools.Despawn"/>): disabled, it holds nothing its scene's objects or systems need (it left the draw
/// list, the physics, the passes), and what its created hook did stands for a copy of its template anywhere (its own
/// parts, the template's values). A parked copy whose components are all of such classes waits in the pool's nursery
/// and comes into the next scene where a new copy would be built, as new: under new ids, after every component in
/// the scene, enabled and started then (not created again). <see cref="LeaveScene"/> drops, as the copy leaves, what
/// it still points at in the old scene (a target, an owner, a hit it made), so it keeps none of it alive.
/// </summary>
public interface ICarriedThroughLoads
{
    /// <summary>
    /// The copy leaves its scene for the pool's nursery: forget every object of that scene it still points at. A kind
    /// that points at none of them (its own parts, content) has nothing to do.
    /// </summary>
    void LeaveScene() { }
}

/// <summary>
/// Told, on a component of the scene, that a load is about to clear the scene, while every object of it is still
/// there: what it has in play that its pool can take back whole (an enemy still standing) it gives back now, so the
/// copy waits through the load with those that went back during the scene (see <see cref="Pools.Retire"/>).
/// </summary>
public interface ISceneUnloading
{
    void OnSceneUnloading();
}
