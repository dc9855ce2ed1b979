using Wendhold.Engine;

namespace Wendhold.Game;

public enum SortingOrderMode
{
    BASED_ON_Y = 0,
    BACKGROUND = 1,
    OVERLAY = 2,
}

/// <summary>
/// Writes a renderer's sorting order from the object's height on the field (lower on screen draws in front),
/// or pins it far behind or far in front of everything. Refreshes once when it starts; dynamic ones every frame.
/// </summary>
public abstract class SortingOrder : Behaviour
{
    public const int c_BoundOffset = 200;
    public const int c_LayerMaxValue = 32500;

    public SortingOrderMode m_Mode;
    /// <summary>Recompute every frame (for things that move).</summary>
    public bool m_IsDynamic;
    /// <summary>When set, its position is used instead of the object's own (a tall sprite's feet, say).</summary>
    public Transform? m_PivotTr;
    /// <summary>Added to the pinned orders; not used when sorting by height.</summary>
    public int m_OrderOffset;

    /// <summary>The order for the current position and mode.</summary>
    public int GetSortingOrder()
    {
        switch (m_Mode)
        {
            case SortingOrderMode.BASED_ON_Y:
            {
                float y = (m_PivotTr ?? transform).position.Y;
                return (int)MathF.Round(-100f * y, MidpointRounding.ToEven);
            }
            case SortingOrderMode.BACKGROUND:
                return m_OrderOffset - (c_LayerMaxValue - c_BoundOffset);
            case SortingOrderMode.OVERLAY:
                return m_OrderOffset + (c_LayerMaxValue - c_BoundOffset);
            default:
                return 0;
        }
    }

    /// <summary>Writes the order into the driven renderer, when there is one.</summary>
    public abstract void Refresh();

    protected override void OnStarted() => Refresh();

    // After the frame's moves, so what is drawn this frame sorts by where it is now.
    protected override void OnLateUpdate()
    {
        if (m_IsDynamic) Refresh();
    }
}
