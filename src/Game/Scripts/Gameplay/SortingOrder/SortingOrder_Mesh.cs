/*
 * Passes the order computed by the base class to a mesh renderer, skipping the write when none
 * exists.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Drives a mesh renderer's sorting order.</summary>
public sealed class SortingOrder_Mesh : SortingOrder
{
    public MeshRenderer? m_MeshRenderer;

    public override void Refresh()
    {
        if (EngineObject.Exists(m_MeshRenderer)) m_MeshRenderer!.sortingOrder = GetSortingOrder();
    }
}
