/*
 * Shows one stat line inside a level row: an icon and a name set once, and a bar that moves with
 * progress. XPLevelUI.RegisterStat instantiates the registered template, calls Init and keeps the
 * widget, and XPLevelUI.Refresh later sends it the level's fill.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One stat bonus of a level row: its icon, its name and how much of the level's bonus is gathered.</summary>
[WidgetTemplate]
public sealed class XPStatUI : Behaviour
{
    public const string c_Template = "UI_XPStat";
    public const float c_Height = 46f;

    public Text? m_NameText;
    public Image? m_Icon;
    public Image? m_FillBar;

    public void Init(string _Name, string? _Icon)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }

    public void Refresh(float _Fill)
    {
        // Keeps the fill within 0 to 1, so a fraction of 1.2 shows a full bar and a negative one
        // an empty bar.
        if (m_FillBar is not null) m_FillBar.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(560f, c_Height);
            // Gives the layout column the same height that XPLevelUI multiplies by three to size
            // its stats area.
            go.AddComponent<LayoutElement>().preferredHeight = c_Height;
            var ui = go.AddComponent<XPStatUI>();
            ui.m_Icon = Picture(Place("Icon", rt.transform, 0f, 2f, 42f, 42f), null, Color.White);
            ui.m_NameText = Label(Place("Name", rt.transform, 52f, 0f, 200f, c_Height), "", 30f, TextLight, TextAnchor.MiddleLeft);
            var bar = Place("Bar", rt.transform, 260f, 9f, 290f, 28f);
            Picture(bar, GameIcons.Pill, Color.White);
            var fill = Picture(Rect("Fill", bar.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.45f, 0.8f, 1f));
            fill.fillMethod = FillMethod.Horizontal;
            // Empty from the start, so a stat registered after the last Refresh shows no progress
            // until the next one.
            fill.fillAmount = 0f;
            ui.m_FillBar = fill;
        });
    }
}
