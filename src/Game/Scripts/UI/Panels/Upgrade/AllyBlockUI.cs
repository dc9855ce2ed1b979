using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A group of hero tiles in the heroes panel, with an optional header over its grid.</summary>
[WidgetTemplate]
public sealed class AllyBlockUI : Behaviour
{
    public const string c_Template = "UI_AllyBlock";

    /// <summary>Sizes the group to its header and grid.</summary>
    public ContentSizeFitter? m_ContentSizeFitter;
    /// <summary>Vertical room the header takes.</summary>
    public float m_HeaderSize = 96f;
    public GameObject? m_HeaderContainer;
    public Text? m_HeaderText;
    public string m_AllyUIPrefab = AllyUI.c_Template;
    public string m_FakeAllyUIPrefab = FakeAllyUI.c_Template;
    public RectTransform? m_Container;
    public List<AllyUI>? m_AllyUIs;
    public List<FakeAllyUI>? m_FakeAllyUIs;

    public void Init(bool _HasHeader, string _HeaderText)
    {
        m_HeaderContainer?.SetActive(_HasHeader);
        if (_HasHeader) SetHeaderText(_HeaderText);
    }

    public void SetHeaderText(string _Text)
    {
        if (m_HeaderText is not null) m_HeaderText.text = _Text;
    }

    public void RegisterAlly(AllyData _AllyData)
    {
        var ui = Spawn<AllyUI>(m_AllyUIPrefab, m_Container);
        if (ui is null) return;
        ui.Init(_AllyData);
        (m_AllyUIs ??= new List<AllyUI>()).Add(ui);
    }

    public void RegisterFakeAlly(string _Icon)
    {
        var ui = Spawn<FakeAllyUI>(m_FakeAllyUIPrefab, m_Container);
        if (ui is null) return;
        ui.Init(_Icon);
        (m_FakeAllyUIs ??= new List<FakeAllyUI>()).Add(ui);
    }

    /// <summary>Takes a tile out of the group's list; the tile stays where it is until another group adopts it.</summary>
    public void RemoveAlly(AllyUI _AllyUI) => m_AllyUIs?.Remove(_AllyUI);

    /// <summary>Adopts a tile: it becomes the group's last.</summary>
    public void AddAlly(AllyUI _AllyUI)
    {
        if (m_Container is null) return;
        _AllyUI.transform.SetParent(m_Container.transform, false);
        _AllyUI.transform.SetAsLastSibling();
        (m_AllyUIs ??= new List<AllyUI>()).Add(_AllyUI);
    }

    public void Refresh()
    {
        if (m_AllyUIs is null) return;
        for (int i = 0; i < m_AllyUIs.Count; i++) m_AllyUIs[i].Refresh();
    }

    public AllyUI? GetAllyUI(AllyData _AllyData)
    {
        if (m_AllyUIs is null) return null;
        for (int i = 0; i < m_AllyUIs.Count; i++) if (ReferenceEquals(m_AllyUIs[i].GetAllyData(), _AllyData)) return m_AllyUIs[i];
        return null;
    }

    /// <summary>The group's template: a header line over a grid of four tiles a row; it grows with its tiles.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(1000f, 0f);
            var ui = go.AddComponent<AllyBlockUI>();
            Column(rt, 12f);
            ui.m_ContentSizeFitter = go.AddComponent<ContentSizeFitter>();
            ui.m_ContentSizeFitter.verticalFit = FitMode.PreferredSize;

            var header = Rect("Header", rt.transform);
            header.sizeDelta = new Vector2(1000f, ui.m_HeaderSize);
            header.gameObject.AddComponent<LayoutElement>().preferredHeight = ui.m_HeaderSize;
            Picture(Rect("Back", header.transform).Stretch(0f, 8f, 0f, 8f), GameIcons.Pill, Color.White);
            ui.m_HeaderText = ShadowLabel("Text", header.transform, 0f, 0f, 1000f, ui.m_HeaderSize, "", 46f, new Color(1f, 0.86f, 0.45f));
            ui.m_HeaderContainer = header.gameObject;

            var grid = Rect("Tiles", rt.transform);
            grid.sizeDelta = new Vector2(1000f, 0f);
            Grid(grid, new Vector2(AllyUI.c_Width, AllyUI.c_Height), new Vector2(20f, 20f), 4);
            ui.m_Container = grid;
        });
    }
}
