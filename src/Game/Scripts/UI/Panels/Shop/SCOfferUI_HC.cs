/*
 * Shows a soft-currency offer with a hard-currency price and passes a tap to ShopManager. The
 * template builds the shared body and adds the buy button; the owner then sets the index through
 * Init, the price and whether it can be bought.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A soft-currency offer paid with hard currency.</summary>
[WidgetTemplate]
public sealed class SCOfferUI_HC : SCOfferUI
{
    public const string c_Template = "UI_SCOffer_HC";

    public Button? m_BuyButton;
    public Image? m_CurrencyIcon;
    public Text? m_PriceText;

    protected override void OnCreated()
    {
        // Crystal is the fallback when the currency manager has no icon for hard currency.
        if (m_CurrencyIcon is not null) m_CurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.Hard) ?? GameIcons.Crystal;
    }

    public void SetBuyable(bool _Buyable)
    {
        if (m_BuyButton is not null) m_BuyButton.interactable = _Buyable;
    }

    public void SetPrice(string _Text)
    {
        if (m_PriceText is not null) m_PriceText.text = _Text;
    }

    /// <summary>
    /// The index is read at the tap, so Init may set it after the template has wired this handler.
    /// </summary>
    public void OnBuyButton() => ShopManager.Instance.OnSCBuyButton(m_OfferIndex);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var ui = BuildBody<SCOfferUI_HC>(go);
            ui.m_BuyButton = ShopParts.PriceButton(go.transform, "Buy", 30f, 292f, c_Width - 60f, 96f, GameIcons.ButtonOrange, GameIcons.Crystal,
                ui.OnBuyButton, out var price, out ui.m_CurrencyIcon);
            ui.m_PriceText = price;
        });
    }
}
