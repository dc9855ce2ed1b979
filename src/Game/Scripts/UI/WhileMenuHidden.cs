using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A refresh of what sits on the menu's screen (a panel, its tab's dot): while a level hides the menu it waits, once,
/// for the menu to show again.
/// </summary>
internal struct WhileMenuHidden
{
    bool m_Waits;

    /// <summary>Whether the refresh runs now; false while the menu is hidden, when it waits for the menu's next show.</summary>
    public bool RunsNow()
    {
        if (PreparationView.InstanceIfAny is { } menu && !menu.IsVisible())
        {
            m_Waits = true;
            return false;
        }
        return true;
    }

    /// <summary>As the menu shows: whether a refresh waited for it (it waits no more).</summary>
    public bool Shown()
    {
        if (!m_Waits) return false;
        m_Waits = false;
        return true;
    }
}
