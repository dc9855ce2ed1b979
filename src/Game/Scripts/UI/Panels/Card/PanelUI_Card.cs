using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The cards panel of the menu: the card collection in sets (the shared cards, then one set per owned hero), with
/// the cards that can be upgraded now pulled out into a row above all the sets.
/// </summary>
public class PanelUI_Card : PanelUI
{
    /// <summary>One set of the panel: whose cards, where it sorts, its widget.</summary>
    public sealed class Set
    {
        public string m_AllyKey = "";
        public int m_Order;
        public CardSetUI? m_SetUI;
    }

    public string m_CardSetUIPrefab = CardSetUI.c_Template;
    /// <summary>The row of upgradable cards, the first child of the container.</summary>
    public RectTransform? m_UpgradableSetTr;
    public RectTransform? m_UpgradableContainer;
    public RectTransform? m_Container;
    public List<Set>? m_AllySets;
    /// <summary>The sets, built by the card manager.</summary>
    protected override bool BuildContent()
    {
        var cards = CardManager.InstanceIfAny;
        if (cards is null || !cards.m_IsUIReady) return false;
        // The panel's widgets first, their hooks waiting for the whole build as they would in the scene's.
        Objects.Build(BuildShell);
        cards.BuildPanelSets(this);
        return true;
    }

    /// <summary>
    /// Builds the panel into the menu's panel area, inactive: its root now, its title, list and upgradable row the first
    /// time it shows (<see cref="BuildContent"/>): the menu comes back after every level, and most visits never open it.
    /// </summary>
    public static PanelUI_Card Build(Transform parent)
    {
        var rt = Rect("CardsPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Card>();
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The title, the scrolling list and the upgradable row at its top.</summary>
    void BuildShell()
    {
        var rt = GetComponent<RectTransform>()!;
        var panel = this;
        ShadowLabel("Title", rt.transform, 0f, 170f, DrawList.ReferenceWidth, 100f, "Cards", 84f, TextLight);

        var view = Place("CardList", rt.transform, 0f, 280f, DrawList.ReferenceWidth, 1700f - 280f);
        panel.m_Container = ScrollColumn(view, new Padding(40f, 0f, 40f, 40f), 24f, out _);

        // The upgradable row: a set widget of its own, its tiles lent by the other sets.
        var row = Objects.Instantiate(CardSetUI.c_Template, panel.m_Container.transform)?.GetComponent<CardSetUI>();
        if (row is not null)
        {
            row.Init("Ready to upgrade");
            row.m_NameText!.color = new Color(0.55f, 1f, 0.6f);
            panel.m_UpgradableSetTr = row.GetComponent<RectTransform>();
            panel.m_UpgradableContainer = row.m_Container;
        }
    }

    /// <summary>A set of cards titled with a name, kept in the sets' sort order.</summary>
    public CardSetUI? RegisterAllySet(string _AllyKey, int _Order, string _Name)
    {
        var ui = Spawn<CardSetUI>(m_CardSetUIPrefab, m_Container);
        if (ui is null) return null;
        ui.Init(_Name);
        m_AllySets ??= new List<Set>();
        m_AllySets.Add(new Set { m_AllyKey = _AllyKey, m_Order = _Order, m_SetUI = ui });
        // A stable sort: sets of one order keep their registration order.
        var sorted = m_AllySets.OrderBy(s => s.m_Order).ToList();
        m_AllySets.Clear();
        m_AllySets.AddRange(sorted);
        return ui;
    }

    /// <summary>
    /// Moves the cards that can be upgraded into the row above the sets and the others back into their own set, in
    /// order; the row shows only when it holds a card. True when some card can be upgraded.
    /// </summary>
    public bool Refresh()
    {
        m_UpgradableSetTr?.transform.SetSiblingIndex(0);
        var collected = new List<CardShardableUI>();
        if (m_AllySets is not null)
            for (int k = 0; k < m_AllySets.Count; k++)
            {
                var set = m_AllySets[k].m_SetUI;
                if (set is null) continue;
                set.transform.SetSiblingIndex(k + 1);
                collected.AddRange(set.Refresh());
            }
        if (m_UpgradableContainer is not null)
            for (int i = 0; i < collected.Count; i++)
            {
                collected[i].transform.SetParent(m_UpgradableContainer.transform, false);
                collected[i].transform.SetSiblingIndex(i);
            }
        m_UpgradableSetTr?.gameObject.SetActive(collected.Count > 0);
        if (gameObject.activeSelf)
        {
            // Off and on again, so the layout is rebuilt with the cards where they now are.
            gameObject.SetActive(false);
            gameObject.SetActive(true);
            if (m_Container is not null) UILayout.Rebuild(m_Container.transform);
        }
        return collected.Count > 0;
    }
}
