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

    public void Clear() => DestroyAll(m_GearUIs);

    public GearUI? RegisterGear(GearData _Gear, bool _Unlocked, GearRarity _Rarity)
    {
        if (m_Container is null) return null;
        var ui = Objects.Instantiate(m_GearUIPrefab, m_Container.transform)?.GetComponent<GearUI>();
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
