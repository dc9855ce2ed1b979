/*
 * Shows one sub-stat as a row whose colour, text and lock state are pushed in from outside, since
 * the row keeps no gear data of its own. RegisterTemplate describes how the row is built and fills
 * the widget fields. GearView then instantiates the template by name for each sub-stat of a piece
 * and calls the three setters, which work in any order because each touches different properties.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A sub-stat line of the gear view: a mark in the colour of the rarity that opens it, a lock while closed, its text.</summary>
[WidgetTemplate]
public sealed class GearSubStatUI : Behaviour
{
    public const string c_Template = "UI_GearSubStat";
    public const float c_Height = 84f;

    public Image? m_RarityIcon;
    public Image? m_LockedIcon;
    public Text? m_DescText;
    public Color m_LockedTextColor = new(0.55f, 0.6f, 0.72f);
    public Color m_UnlockedTextColor = TextLight;

    /// <summary>
    /// Only the text colour and the lock picture change here; the rarity mark keeps its colour, so
    /// a closed line still tells which rarity opens it.
    /// </summary>
    public void SetLocked(bool _Locked)
    {
        if (m_DescText is not null) m_DescText.color = _Locked ? m_LockedTextColor : m_UnlockedTextColor;
        m_LockedIcon?.gameObject.SetActive(_Locked);
    }

    public void SetColor(Color _Color)
    {
        if (m_RarityIcon is not null) m_RarityIcon.color = _Color;
    }

    public void SetText(string _Text)
    {
        if (m_DescText is not null) m_DescText.text = _Text;
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(920f, c_Height);
            go.AddComponent<LayoutElement>().preferredHeight = c_Height;
            var ui = go.AddComponent<GearSubStatUI>();
            Picture(Rect("Back", rt.transform).Stretch(0f, 4f, 0f, 4f), "rounded", new Color(0.06f, 0.09f, 0.2f, 0.7f));
            ui.m_RarityIcon = Picture(Place("Rarity", rt.transform, 16f, 20f, 44f, 44f), "diamond", Color.White);
            // The text spans 80 to 840, so wrapped lines end before the lock at 850.
            ui.m_DescText = Label(Place("Desc", rt.transform, 80f, 0f, 760f, c_Height), "", 36f, TextLight, TextAnchor.MiddleLeft);
            ui.m_DescText.wrap = true;
            ui.m_LockedIcon = Picture(Place("Lock", rt.transform, 850f, 17f, 50f, 50f), GameIcons.Lock, Color.White);
        });
    }
}
