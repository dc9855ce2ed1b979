/*
 * Shows one stat as a row with an icon, a name and a value. Init sets the name and icon, and
 * Refresh replaces the value alone, so the row needs both calls before it is complete.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One stat row of the hero description card: its icon, its name and its value.</summary>
[WidgetTemplate]
public sealed class ShardableStatUI : Behaviour
{
    public const string c_Template = "UI_ShardableStat";

    public Text? m_NameText;
    public Image? m_Icon;
    public Text? m_ValueText;

    public void Init(string _Name, string? _Icon)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }

    /// <summary>
    /// Takes text that is already formatted; the caller handles number format and units.
    /// </summary>
    public void Refresh(string _Value)
    {
        if (m_ValueText is not null) m_ValueText.text = _Value;
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(520f, 84f);
            // Repeats the height set in sizeDelta for a parent layout group to read; change both
            // together.
            go.AddComponent<LayoutElement>().preferredHeight = 84f;
            var ui = go.AddComponent<ShardableStatUI>();
            Picture(Rect("Back", rt.transform).Stretch(), GameIcons.Pill, Color.White);
            ui.m_Icon = Picture(Place("Icon", rt.transform, 14f, 10f, 64f, 64f), null, Color.White);
            ui.m_NameText = Label(Place("Name", rt.transform, 92f, 0f, 240f, 84f), "", 40f, new Color(0.78f, 0.84f, 0.98f), TextAnchor.MiddleLeft);
            // This box starts at 300 while the name's runs to 332. Their opposite alignments keep
            // short texts apart, so check long names against wide values.
            ui.m_ValueText = ShadowLabel("Value", rt.transform, 300f, 0f, 196f, 84f, "", 48f, TextLight, TextAnchor.MiddleRight);
        });
    }
}
