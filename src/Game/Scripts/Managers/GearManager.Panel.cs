namespace Wendhold.Game;

/// <summary>The gear panel of the menu: the catalogue by set with its marks, the equipped slots, the active set and the hero's stats.</summary>
public partial class GearManager
{
    /// <summary>Once a scene load: one grid per set, the stat icons, the designs row, then the pieces and the slots.</summary>
    public void OnInitLoading()
    {
        var menu = PreparationView.Instance;
        m_Panel = menu?.m_GearPanel;
        m_PanelButton = menu?.m_GearButton;
        if (m_Panel is null) return;
        RefreshPanelGearUI();
        RefreshPanelEquipedUI();
    }

    /// <summary>Whether the panel is the one this manager fills (the menu's).</summary>
    public bool OwnsPanel(PanelUI_Gear _Panel) => ReferenceEquals(_Panel, m_Panel);

    /// <summary>
    /// Builds the panel's set grids, the designs row and the equipped tiles the first time the panel shows after the
    /// menu start-up: the menu comes back after every level, and most visits never open the gear tab. Until then
    /// the refreshes set the dots and texts only.
    /// </summary>
    public void BuildPanelGrids(PanelUI_Gear _Panel)
    {
        var allies = AllyManager.Instance;
        _Panel.SetStatIcon(0, allies?.GetDisplayStatIcon(DisplayStatType.LIFE));
        _Panel.SetStatIcon(1, allies?.GetDisplayStatIcon(DisplayStatType.DAMAGE));
        _Panel.SetStatIcon(2, allies?.GetDisplayStatIcon(DisplayStatType.ARMOR));
        foreach (var set in s_Sets) _Panel.RegisterSet(GetSetName(set), m_GearSlotCount);
        _Panel.RegisterCurrencySet();
        RefreshPanelGearUI();
        RefreshPanelEquipedUI();
    }

    /// <summary>
    /// The set grids: every gear at its best owned rarity (a locked COMMON tile when none is owned), with the marks
    /// of an empty slot, a slot that can be upgraded and a triple to merge; then the design counters and the stats.
    /// </summary>
    GearUI.OnGearButtonTap? m_OnGearButtonTap;
    // The sets in order, listed once (a listing makes a new array each time).
    static readonly GearSet[] s_Sets = Enum.GetValues<GearSet>();

    public void RefreshPanelGearUI()
    {
        var panel = m_Panel;
        if (panel is null) return;
        for (int i = 0; i < m_GearSlotCount; i++) panel.EnableSlotNotif(i, false);
        bool slotFlag = false, upgradeFlag = false, mergeFlag = false;
        foreach (var set in s_Sets)
        {
            var grid = panel.GetSetUI((int)set);
            // Before the panel first shows there are no grids, and the marks are worked out all the same.
            if (grid is null && panel.contentBuilt) continue;
            grid?.Clear();
            foreach (var gear in GetSetGears(set))
            {
                if (gear is null) continue;
                int best = -1;
                for (var r = GearRarity.LEGENDARY; r >= GearRarity.COMMON; r--)
                {
                    int count = gear.GetCount(r);
                    if (count >= 1 && best < 0) best = (int)r;
                    if (r < GearRarity.LEGENDARY && count >= 3) mergeFlag = true;
                }
                GearUI? tile;
                if (best < 0) tile = grid?.RegisterGear(gear, false, GearRarity.COMMON);
                else
                {
                    var rarity = (GearRarity)best;
                    tile = grid?.RegisterGear(gear, true, rarity);
                    if (SaveManager.GetEquipedGear((int)gear.m_SlotType).key is null)
                    {
                        panel.EnableSlotNotif((int)gear.m_SlotType, true);
                        slotFlag = true;
                    }
                    if (IsSlotUpgradable(gear.m_SlotType, rarity))
                    {
                        tile?.EnableNotif(true);
                        upgradeFlag = true;
                    }
                }
                if (tile is null) continue;
                tile.RefreshEquiped(true);
                tile.onGearButtonTap += m_OnGearButtonTap ??= OnGearButtonTap;
            }
        }
        m_PanelButton?.EnableNotif(slotFlag || upgradeFlag || mergeFlag);
        panel.EnableMergeNotif(mergeFlag);
        panel.RefreshCurrencySet();
        RefreshStatUI();
    }

    /// <summary>The six equipped slots, then the first set with four pieces on, or "No active set".</summary>
    public void RefreshPanelEquipedUI()
    {
        var panel = m_Panel;
        if (panel is null) return;
        for (int i = 0; i < m_GearSlotCount && panel.contentBuilt; i++)
        {
            var (key, rarity) = SaveManager.GetEquipedGear(i);
            var gear = key is null ? null : GetGear(key);
            var tile = panel.SetEquipedGear(i, gear, rarity);
            if (tile is not null) tile.onGearButtonTap += OnGearButtonTap;
        }
        foreach (var set in s_Sets)
        {
            if (GetEquipedCountInSet(set) < c_SetBonusCount) continue;
            panel.SetActiveSet(GetSetName(set), GetSetIcon(set), GetSetSubStatDesc(set));
            return;
        }
        panel.SetActiveSet("No active set", null, "");
    }

    /// <summary>The panel's life, damage and armour of the selected hero, equipped gear included.</summary>
    public void RefreshStatUI()
    {
        var panel = m_Panel;
        // Nothing to show them on until the panel's first show builds its widgets.
        if (panel is not { contentBuilt: true }) return;
        var hero = AllyManager.Instance.m_SelectedAlly;
        if (hero is null) return;
        for (int i = 0; i < 3; i++)
            panel.SetStatText(i, IntToStr.Format((int)MathF.Round(GameSystem.ComputeDisplayStat(hero, (DisplayStatType)i))));
    }
}
