using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One set of the gear panel: its name over a grid of its pieces, one column per slot.</summary>
[WidgetTemplate]
public sealed class GearSetUI : Behaviour
{
    public const string c_Template = "UI_GearSet";

    public Text? m_NameText;
    public string m_GearUIPrefab = GearUI.c_Template;
    public GridLayoutGroup? m_GridLayout;
    public RectTransform? m_Container;
    public List<GearUI> m_GearUIs = new();

    public void Init(string _Name, int _ColumnCount)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_GridLayout is not null) m_GridLayout.constraintCount = Math.Max(1, _ColumnCount);
    }

    // The tiles a clear put aside, hidden, in their order: the panel is refreshed with the same pieces in the same
    // order again and again (at every change of the soft coins), so the next registrations take them back.
    readonly List<GearUI> m_Spare = new();
    int m_SpareTaken;

    /// <summary>Empties the grid: its tiles are hidden and kept for the next registrations, which show them again in order.</summary>
    public void Clear()
    {
        // Spares a refresh did not take back go for good.
        for (int i = m_SpareTaken; i < m_Spare.Count; i++) if (m_Spare[i].exists) Objects.Destroy(m_Spare[i].gameObject);
        m_Spare.Clear();
        m_SpareTaken = 0;
        for (int i = 0; i < m_GearUIs.Count; i++)
        {
            var tile = m_GearUIs[i];
            if (!tile.exists) continue;
            tile.gameObject.SetActive(false);
            m_Spare.Add(tile);
        }
        m_GearUIs.Clear();
    }

    /// <summary>A tile for the piece (a hidden one of the last clear when one is left, else a new one), with no tap listener.</summary>
    public GearUI? RegisterGear(GearData _Gear, bool _Unlocked, GearRarity _Rarity)
    {
        if (m_Container is null) return null;
        GearUI? ui = null;
        while (ui is null && m_SpareTaken < m_Spare.Count)
        {
            var spare = m_Spare[m_SpareTaken++];
            if (!spare.exists) continue;
            ui = spare;
            ui.ForgetTapListeners();
            ui.gameObject.SetActive(true);
        }
        ui ??= Objects.Instantiate(m_GearUIPrefab, m_Container.transform)?.GetComponent<GearUI>();
        if (ui is null) return null;
        ui.Init(_Gear, _Unlocked, _Rarity);
        m_GearUIs.Add(ui);
        return ui;
    }

    public List<GearUI> GetGearUIs() => m_GearUIs;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(1000f, 0f);
            var ui = go.AddComponent<GearSetUI>();
            Column(rt, 8f);
            go.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            var header = Rect("Header", rt.transform);
            header.gameObject.AddComponent<LayoutElement>().preferredHeight = 70f;
            ui.m_NameText = ShadowLabel("Name", header.transform, 10f, 0f, 980f, 70f, "", 46f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
            var grid = Rect("Gears", rt.transform);
            ui.m_GridLayout = Grid(grid, new Vector2(GearUI.c_Size, GearUI.c_Size), new Vector2(20f, 20f), 6);
            ui.m_Container = grid;
        });
    }
}
