/*
 * Puts the base class's computed order on a sprite renderer; without an existing renderer, Refresh
 * does nothing.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Drives a sprite renderer's sorting order.</summary>
public sealed class SortingOrder_Sprite : SortingOrder
{
    public SpriteRenderer? m_SpriteRenderer;

    public override void Refresh()
    {
        if (EngineObject.Exists(m_SpriteRenderer)) m_SpriteRenderer!.sortingOrder = GetSortingOrder();
    }
}
