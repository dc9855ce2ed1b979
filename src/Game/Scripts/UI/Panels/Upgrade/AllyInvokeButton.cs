/*
 * Builds and drives a reusable button with a hero-token price. RegisterTemplate stores the recipe
 * under c_Template; whoever creates an instance calls Init for the texts and icon, subscribes to
 * onButtonTap and switches it with SetInteractable. It neither checks the balance nor spends
 * anything, so that is left to the subscriber.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A button with a label and a hero-token price that raises its own event when tapped; its dot shows while it can be used.</summary>
[WidgetTemplate]
public sealed class AllyInvokeButton : Behaviour
{
    public const string c_Template = "UI_AllyInvoke";

    public event Action? onButtonTap;

    public Button? m_Button;
    public Text? m_InvokeText;
    public Image? m_PriceIcon;
    public Text? m_PriceText;
    public GameObject? m_Notif;

    /// <summary>
    /// Takes the price as finished text, so formatting and any marking of an unaffordable price
    /// belong to the caller.
    /// </summary>
    public void Init(string _Label, string _PriceText)
    {
        if (m_InvokeText is not null) m_InvokeText.text = _Label;
        if (m_PriceText is not null) m_PriceText.text = _PriceText;
        if (m_PriceIcon is not null) m_PriceIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.HeroToken);
    }

    /// <summary>
    /// Button and dot change together, so the dot can't invite a tap that the button would refuse.
    /// </summary>
    public void SetInteractable(bool _Interactable)
    {
        if (m_Button is not null) m_Button.interactable = _Interactable;
        m_Notif?.SetActive(_Interactable);
    }

    /// <summary>
    /// With no subscriber the tap does nothing.
    /// </summary>
    public void OnButton() => onButtonTap?.Invoke();

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(360f, 160f);
            var ui = go.AddComponent<AllyInvokeButton>();
            ui.m_Button = Button(Rect("Button", rt.transform).Stretch(), GameIcons.ButtonOrange, Color.White, ui.OnButton);
            ui.m_InvokeText = ShadowLabel("Label", rt.transform, 0f, 8f, 360f, 70f, "", 48f, TextLight);
            ui.m_PriceIcon = Picture(Place("Icon", rt.transform, 100f, 76f, 64f, 64f), null, Color.White);
            ui.m_PriceText = ShadowLabel("Price", rt.transform, 170f, 72f, 140f, 70f, "", 46f, TextLight, TextAnchor.MiddleLeft);
            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.6f, 0.4f), Vector2.Zero);
        });
    }
}
