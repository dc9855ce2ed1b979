/*
 * Shows how many designs the player holds for one slot type. The template builds an empty icon and
 * label, Init binds them to a slot type, and Refresh reads the saved amount again whenever it is
 * called.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One design counter: the designs of a slot type, with that slot's design icon.</summary>
[WidgetTemplate]
public sealed class GearCurrencyUI : Behaviour
{
    public const string c_Template = "UI_GearCurrency";
    public const float c_Width = 160f;

    public Image? m_Icon;
    public Text? m_AmountText;
    public GearSlotType m_SlotType;

    public void Init(GearSlotType _SlotType)
    {
        // Stored before Refresh runs, because Refresh looks the amount up by this field.
        m_SlotType = _SlotType;
        if (m_Icon is not null) m_Icon.sprite = GearManager.Instance.GetSlot(_SlotType).m_CurrencyIcon;
        Refresh();
    }

    public void Refresh()
    {
        // Reads the save on each call and keeps no copy; an amount of 12 shows as "x12".
        if (m_AmountText is not null) m_AmountText.text = "x" + IntToStr.Format(SaveManager.GetGearCurrency(m_SlotType));
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, 110f);
            var ui = go.AddComponent<GearCurrencyUI>();
            Picture(Rect("Back", rt.transform).Stretch(), GameIcons.Pill, Color.White);
            ui.m_Icon = Picture(Place("Icon", rt.transform, 6f, 15f, 80f, 80f), null, Color.White);
            ui.m_AmountText = ShadowLabel("Amount", rt.transform, 80f, 0f, 76f, 110f, "", 36f, TextLight, TextAnchor.MiddleLeft);
        });
    }
}
