/*
 * Shows one reward of a level as an icon over a short description, with a checkmark that
 * XPLevelUI.Refresh switches through SetDone. XPLevelUI.RegisterUnlock instantiates the registered
 * template and fills it by Init.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One thing a level unlocks: its icon and description, checked once the level is reached.</summary>
[WidgetTemplate]
public sealed class XPUnlockUI : Behaviour
{
    public const string c_Template = "UI_XPUnlock";
    public const float c_Width = 180f;
    public const float c_Height = 118f;

    public Image? m_Icon;
    public Text? m_Desc;
    public GameObject? m_Checkmark;

    public void Init(string? _Icon, string _Desc)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
        if (m_Desc is not null) m_Desc.text = _Desc;
    }

    public void SetDone(bool _Done) => m_Checkmark?.SetActive(_Done);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            var ui = go.AddComponent<XPUnlockUI>();
            // Centred across the width: (180 - 72) / 2 = 54 on either side.
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 72f) * 0.5f, 0f, 72f, 72f), null, Color.White);
            // Begins at 90 + 16 = 106 while the icon ends at 126, so the mark overlaps the icon's
            // lower right corner.
            ui.m_Checkmark = Picture(Place("Check", rt.transform, c_Width * 0.5f + 16f, 36f, 40f, 40f), GearIcons.Equipped, Color.White).gameObject;
            // Hidden until SetDone(true), so a fresh unlock reads as not reached.
            ui.m_Checkmark.SetActive(false);
            ui.m_Desc = Label(Place("Desc", rt.transform, 0f, 76f, c_Width, 40f), "", 26f, TextLight);
        });
    }
}
