using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The small experience bar of the menu: the player's level, the experience of the level over what it needs and a
/// fill; a tap opens the level list. It sits at the top of the battle panel, and over the card screen (where a card
/// upgrade earns experience) at the foot of the card, under the upgrade button and clear of the tab bar.
/// </summary>
public sealed class XPBarView : View<XPBarView>, IPanelChanged
{
    public RectTransform? m_Container;
    /// <summary>The bar's top on the menu's panels and on the card panel, in reference pixels.</summary>
    public float m_DefaultPanelY = 40f;
    public float m_CardPanelY = 1580f;
    public Image? m_XPIcon;
    public Text? m_LevelText;
    public Text? m_XPText;
    public Image? m_XPFill;
    public Canvas? m_Canvas;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_XPIcon is not null) m_XPIcon.sprite = XPManager.Instance.m_XPRewardIcon;
    }

    /// <summary>
    /// On the card panel the bar moves down to the card screen's foot and draws over it (the card screen shows it);
    /// on the other panels it sits at the top, over the menu only.
    /// </summary>
    public void OnPanelChanged(PreparationView.Panel _Panel)
    {
        bool card = _Panel == PreparationView.Panel.CARD;
        if (m_Container is not null)
        {
            var at = m_Container.anchoredPosition;
            m_Container.anchoredPosition = new Vector2(at.X, card ? m_CardPanelY : m_DefaultPanelY);
        }
        // Just over the card screen, which it lies on: among equal orders a screen shown again while it fades out
        // keeps its old place under a screen shown since.
        if (m_Canvas is not null) m_Canvas.sortingOrder = card ? FlowScreens.c_PopupOrder + 1 : FlowScreens.c_MenuOrder;
    }

    public void SetLevel(string _Text)
    {
        if (m_LevelText is not null) m_LevelText.text = _Text;
    }

    public void SetXP(string _Text, float _Fill)
    {
        if (m_XPText is not null) m_XPText.text = _Text;
        if (m_XPFill is not null) m_XPFill.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }

    public void OnButtonTap() => XPManager.Instance.ShowXPView();

    /// <summary>Builds the bar: drawn after the menu, hidden until the battle panel shows it.</summary>
    public static void Build()
    {
        var root = ScreenRoot("XPBarView", null, FlowScreens.c_MenuOrder, out var group);
        var view = root.AddComponent<XPBarView>();
        view.m_Group = group;
        view.m_Canvas = root.GetComponent<Canvas>();
        var bar = Place("Bar", root.transform, 200f, view.m_DefaultPanelY, 700f, 110f);
        view.m_Container = bar;
        var back = Place("Back", bar.transform, 60f, 20f, 640f, 76f);
        Button(back, GameIcons.Pill, Color.White, view.OnButtonTap);
        var fill = Picture(Rect("Fill", back.transform).Stretch(8f, 8f, 8f, 8f), "pill", new Color(0.45f, 0.8f, 1f));
        fill.fillMethod = FillMethod.Horizontal;
        view.m_XPFill = fill;
        view.m_XPText = ShadowLabel("XP", back.transform, 60f, 0f, 560f, 76f, "", 38f, TextLight);
        view.m_XPIcon = Picture(Place("Icon", bar.transform, 0f, 0f, 116f, 116f), null, Color.White);
        view.m_LevelText = Label(Place("Level", bar.transform, 0f, 12f, 116f, 96f), "", 46f, new Color(0.05f, 0.16f, 0.4f));
    }
}
