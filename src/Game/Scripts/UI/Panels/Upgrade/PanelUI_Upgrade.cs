using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The heroes panel of the menu: the description card of the hero shown, over a scrolling list of hero groups
/// (the owned heroes, then the locked ones under a header and the heroes still to come). The hero manager builds
/// the groups and pushes every change; the panel only shows.
/// </summary>
public class PanelUI_Upgrade : PanelUI
{
    public string m_AllyBlockUIPrefab = AllyBlockUI.c_Template;
    /// <summary>Sizes the group container to its groups.</summary>
    public ContentSizeFitter? m_BlockFitter;
    public RectTransform? m_BlockContainer;
    public ScrollView? m_Scroll;
    public AllyDescUI? m_DescUI;
    public List<AllyBlockUI>? m_AllyBlockUIs;

    /// <summary>Top of the hero list, under the description card.</summary>
    public const float c_ListTop = 930f;

    /// <summary>The hero the description card shows (kept while the card is not built yet).</summary>
    AllyData? m_Highlighted;

    /// <summary>
    /// Builds the panel into the menu's panel area, inactive: its root now, the description card and the list the
    /// first time it shows (<see cref="BuildContent"/>): the menu comes back after every level, and most visits never
    /// open the heroes tab.
    /// </summary>
    public static PanelUI_Upgrade Build(Transform parent)
    {
        var rt = Rect("HeroesPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Upgrade>();
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The press catcher, the description card of the hero highlighted so far, and the scrolling list the tiles go in.</summary>
    void BuildShell()
    {
        var rt = GetComponent<RectTransform>()!;
        var panel = this;
        // A press anywhere on the panel closes the description card's long text.
        Picture(Rect("Catcher", rt.transform).Stretch(), null, new Color(0f, 0f, 0f, 0f), takesPresses: true);
        rt.gameObject.AddComponent<PointerEvents>().onPressAnywhere += _ => panel.OnInputDown();
        panel.m_DescUI = AllyDescUI.Build(rt);

        var view = Place("HeroList", rt.transform, 0f, c_ListTop, DrawList.ReferenceWidth, 1700f - c_ListTop);
        var content = ScrollColumn(view, new Padding(40f, 10f, 40f, 40f), 24f, out var scroll);
        panel.m_BlockFitter = content.GetComponent<ContentSizeFitter>();
        panel.m_Scroll = scroll;
        panel.m_BlockContainer = content;
        if (m_Highlighted is not null) m_DescUI?.Init(m_Highlighted);
    }

    /// <summary>The panel's widgets, then the tiles, built by the hero manager.</summary>
    protected override bool BuildContent()
    {
        var allies = AllyManager.InstanceIfAny;
        if (allies is null || !allies.CanBuildUpgradeUI(this)) return false;
        // Their hooks wait for the whole build, as they would in the scene's.
        Objects.Build(BuildShell);
        allies.BuildUpgradeUI();
        return true;
    }

    /// <summary>A new group of hero tiles, with or without its header, appended under the others.</summary>
    public AllyBlockUI? RegisterBlock(bool _HasHeader, string _HeaderText)
    {
        var block = Spawn<AllyBlockUI>(m_AllyBlockUIPrefab, m_BlockContainer);
        if (block is null) return null;
        block.Init(_HasHeader, _HeaderText);
        (m_AllyBlockUIs ??= new List<AllyBlockUI>()).Add(block);
        return block;
    }

    public void Refresh()
    {
        if (m_AllyBlockUIs is null) return;
        for (int i = 0; i < m_AllyBlockUIs.Count; i++) m_AllyBlockUIs[i].Refresh();
    }

    /// <summary>Lays the groups out again at once (after a tile moved from one group to another).</summary>
    public void RefreshBlocks()
    {
        if (m_BlockContainer is null) return;
        UILayout.Rebuild(m_BlockContainer.transform);
    }

    public AllyUI? GetAllyUI(AllyData _AllyData)
    {
        if (m_AllyBlockUIs is null) return null;
        for (int i = 0; i < m_AllyBlockUIs.Count; i++)
            if (m_AllyBlockUIs[i].GetAllyUI(_AllyData) is { } ui) return ui;
        return null;
    }

    public void HighlightAlly(AllyData _AllyData)
    {
        m_Highlighted = _AllyData;
        m_DescUI?.Init(_AllyData);
    }

    public void RefreshDescUI() => m_DescUI?.Refresh();

    public void OnInputDown() => m_DescUI?.OnInputDown();
}
