using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The conversion offer: what an upgrade lacks, priced in hard currency, with an accept and a refuse button. The
/// conversion manager prices the deal, fills the popup and answers its buttons.
/// </summary>
public sealed class ConversionPopup : View<ConversionPopup>
{
    public Image? m_PriceIcon;
    public Text? m_PriceText;
    public Button? m_BuyButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_PriceIcon is not null) m_PriceIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.Hard);
    }

    public void Init(string _PriceText, bool _Interactable)
    {
        if (m_PriceText is not null) m_PriceText.text = _PriceText;
        if (m_BuyButton is not null) m_BuyButton.interactable = _Interactable;
    }

    public void OnAcceptButton() => ConversionManager.Instance.OnAcceptButton();
    public void OnRefuseButton() => ConversionManager.Instance.OnRefuseButton();

    /// <summary>The back key does what the close button does: the deal is refused.</summary>
    public override BackKey.Answer OnBackKey() { OnRefuseButton(); return BackKey.Answer.Handled; }

    public static void Build()
    {
        var card = PopupCard<ConversionPopup>("ConversionPopup", FlowScreens.c_PopupOrder, 820f, "Not enough?", out var view);
        CloseButton(card, view.OnRefuseButton);
        var text = Label(Place("Text", card.transform, 60f, 170f, 740f, 170f), "Get everything this upgrade still needs right now.", 46f, new Color(0.85f, 0.89f, 1f));
        text.wrap = true;
        var price = Place("Price", card.transform, 230f, 360f, 400f, 150f);
        Picture(price, GameIcons.Pill, Color.White);
        view.m_PriceIcon = Picture(Place("Icon", price.transform, 24f, 15f, 120f, 120f), null, Color.White);
        view.m_PriceText = ShadowLabel("Amount", price.transform, 150f, 0f, 230f, 150f, "", 86f, TextLight);
        TextButton(card, "Refuse", 70f, 590f, 340f, 150f, GameIcons.ButtonBlue, "No thanks", view.OnRefuseButton);
        view.m_BuyButton = TextButton(card, "Accept", 450f, 590f, 340f, 150f, RunIcons.ButtonGreen, "Get it", view.OnAcceptButton);
    }
}
