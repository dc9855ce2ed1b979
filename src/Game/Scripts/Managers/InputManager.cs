namespace Wendhold.Game;

/// <summary>
/// The drag and drop of blocks between the choice board, the slots and the sell zone, and what listeners hear
/// of it: a block picked up, a held block released.
/// </summary>
public class InputManager : SingletonMB<InputManager>
{
    public delegate void OnBlockHold(Block _Block, bool _FromBoard);
    public delegate void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge);

#pragma warning disable CS0067 // raised by the code that owns the event, which the listeners are built before
    /// <summary>Raised when a block is picked up.</summary>
    public static event OnBlockHold? onBlockHold;
    /// <summary>Raised when a held block is released, before the drop takes effect.</summary>
    public static event OnBlockReleased? onBlockReleased;
#pragma warning restore CS0067

    /// <summary>Blocks on slots may not move to another slot or swap.</summary>
    public bool m_HasMoveLocked;
}
