using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Drives a sorting group's order, so all the renderers under it move together.</summary>
public sealed class SortingOrder_Group : SortingOrder
{
    public SortingGroup? m_Group;

    public override void Refresh()
    {
        if (EngineObject.Exists(m_Group)) m_Group!.sortingOrder = GetSortingOrder();
    }
}
