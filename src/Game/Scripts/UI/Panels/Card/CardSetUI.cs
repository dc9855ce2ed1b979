/*
 * Groups card tiles in a four-column grid under a title and keeps them in registration order. Init
 * sets the title and RegisterCard spawns the tiles; Refresh then updates them and splits them in
 * two: tiles that can't be upgraded are put back in the grid, while the upgradable ones are
 * returned for the caller to place.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A set of card tiles in the cards panel, under its title.</summary>
[WidgetTemplate]
public sealed class CardSetUI : Behaviour
{
    public const string c_Template = "UI_CardSet";

    public Text? m_NameText;
    public string m_CardUIPrefab = CardShardableUI.c_Template;
    public RectTransform? m_Container;
    public List<CardShardableUI> m_CardUIs = new();

    public void Init(string _Name)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
    }

    /// <summary>
    /// The tile is bound to its card but its progress is not drawn here; that waits for Refresh.
    /// Returns null, with nothing recorded, when the tile can't be spawned.
    /// </summary>
    public CardShardableUI? RegisterCard(string _AllyKey, CardData _Card)
    {
        var ui = Spawn<CardShardableUI>(m_CardUIPrefab, m_Container);
        if (ui is null) return null;
        ui.Init(_AllyKey, _Card);
        m_CardUIs.Add(ui);
        return ui;
    }

    /// <summary>The set's tiles that can be upgraded now; the others go back into the set at their place.</summary>
    public List<CardShardableUI> Refresh()
    {
        var upgradable = new List<CardShardableUI>();
        // Counts only the tiles that stay, so they close ranks: with A, B and C where B is
        // upgradable, A gets place 0 and C place 1.
        int place = 0;
        for (int i = 0; i < m_CardUIs.Count; i++)
        {
            var tile = m_CardUIs[i];
            if (tile.Refresh())
            {
                upgradable.Add(tile);
                continue;
            }
            // A tile handed out by an earlier Refresh may sit under another parent, so it is
            // brought back before its place is set, as the sibling index counts within the current
            // parent.
            if (m_Container is not null && tile.transform.parent != m_Container.transform) tile.transform.SetParent(m_Container.transform, false);
            tile.transform.SetSiblingIndex(place++);
        }
        return upgradable;
    }

    /// <summary>
    /// The live list, not a copy: changing it changes which tiles Refresh visits.
    /// </summary>
    public List<CardShardableUI> GetCardUIs() => m_CardUIs;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(1000f, 0f);
            var ui = go.AddComponent<CardSetUI>();
            Column(rt, 12f);
            go.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            var header = Rect("Header", rt.transform);
            header.gameObject.AddComponent<LayoutElement>().preferredHeight = 80f;
            ui.m_NameText = ShadowLabel("Name", header.transform, 10f, 0f, 980f, 80f, "", 50f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
            var grid = Rect("Cards", rt.transform);
            // Four columns take 4 * 230 + 3 * 20 = 980, which fits the set's width of 1000.
            Grid(grid, new Vector2(CardShardableUI.c_Width, CardShardableUI.c_Height), new Vector2(20f, 20f), 4);
            ui.m_Container = grid;
        });
    }
}
