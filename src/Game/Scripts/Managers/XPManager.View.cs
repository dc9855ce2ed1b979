using System.Globalization;

namespace Wendhold.Game;

/// <summary>The experience bar of the menu and the level list it opens.</summary>
public partial class XPManager
{
    /// <summary>The bar: the level (1-based), the experience gathered over the level's need, and its fill.</summary>
    public void RefreshXPBar()
    {
        var bar = XPBarView.Instance;
        if (bar is null) return;
        int level = SaveManager.GetXPLevel();
        int count = SaveManager.GetXPCount();
        int need = GetXpForLevel(level);
        bar.SetLevel((level + 1).ToString(CultureInfo.InvariantCulture));
        bar.SetXP(count.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture), need > 0 ? (float)count / need : 0f);
    }

    /// <summary>The bar's button: the level list, filled and shown.</summary>
    public void ShowXPView()
    {
        RefreshXPView();
        XPView.Instance.Show();
    }

    /// <summary>
    /// The level list: rows from a few levels back to several ahead, the highest on top, each with the three stat
    /// bonuses and the level's unlocks; then the power and where the player stands.
    /// </summary>
    public void RefreshXPView()
    {
        var view = XPView.Instance;
        if (view is null) return;
        int level = SaveManager.GetXPLevel();
        view.Clear();
        for (int i = Math.Max(0, level - m_BackUILevelCount); i <= level + m_FrontUILevelCount - 1; i++)
        {
            var row = view.RegisterLevel(i);
            if (row is null) continue;
            for (int s = 0; s < m_Stats.Count; s++) row.RegisterStat(m_Stats[s].m_DisplayName, m_Stats[s].m_Icon);
            var unlocks = GetXPLevel(i);
            if (unlocks is not null)
            {
                row.EnableUnlockContainer(true);
                foreach (var unlock in unlocks.m_Unlocks) row.RegisterUnlock(unlock.m_Icon, unlock.m_Desc);
            }
            else row.EnableUnlockContainer(false);
            row.transform.SetSiblingIndex(0);
        }
        view.SetPower(GetPower());
        view.SetProgress(level, CurrentFraction());
    }

    /// <summary>
    /// The bar belongs to the battle panel of the menu on screen; the other panels hide it. A menu that is not shown
    /// (it starts its first panel late when a level was begun at once, and the level's coins sit where the bar
    /// would) leaves it hidden.
    /// </summary>
    public void OnPanelChanged(PreparationView.Panel _Panel)
    {
        var bar = XPBarView.Instance;
        if (bar is null) return;
        bool menuShown = PreparationView.InstanceIfAny is { } menu && menu.IsVisible();
        if (_Panel == PreparationView.Panel.COMBAT && menuShown) bar.Show();
        else bar.Hide();
    }
}
