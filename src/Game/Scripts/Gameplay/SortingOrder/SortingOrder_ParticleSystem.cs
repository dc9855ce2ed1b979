/*
 * Hands a particle emitter the order that the base class computes at start, and every frame when
 * dynamic.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Drives a particle emitter's sorting order.</summary>
public sealed class SortingOrder_ParticleSystem : SortingOrder
{
    public ParticleEmitter? m_Renderer;

    public override void Refresh()
    {
        if (EngineObject.Exists(m_Renderer)) m_Renderer!.sortingOrder = GetSortingOrder();
    }
}
