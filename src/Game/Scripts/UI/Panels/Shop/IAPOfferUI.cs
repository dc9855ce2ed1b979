using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The widget of one premium offer, bound to its product identifier: hidden while the offer is unavailable or
/// owned, a waiting look while the store is not ready, otherwise its price (with its crossed-out price and discount
/// badge when it has a discount) and a buy button. Everything is read again from the shop on start, whenever the
/// product changes and when the store becomes ready.
/// </summary>
public class IAPOfferUI : IAPStateListener
{
    public string m_ProductId = "";
    public Button? m_BuyButton;
    public GameObject? m_PromoContainer;
    public Text? m_PromoText;
    public GameObject? m_OldPriceContainer;
    public Text? m_OldPriceText;
    public Text? m_PriceText;
    /// <summary>The price area.</summary>
    public GameObject? m_BuyableContainer;
    /// <summary>The waiting indicator.</summary>
    public GameObject? m_LoadingContainer;

    /// <summary>Binds the widget, and every reward line under it, to a product.</summary>
    public virtual void ChangeProductId(string _ProductId)
    {
        m_ProductId = _ProductId;
        var lines = new List<IAPOfferReward>();
        CollectRewards(transform, lines);
        foreach (var line in lines) line.m_ProductId = _ProductId;
    }

    static void CollectRewards(Transform _Parent, List<IAPOfferReward> _Found)
    {
        for (int i = 0; i < _Parent.childCount; i++)
        {
            var child = _Parent.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            if (child.gameObject.GetComponent<IAPOfferReward>() is { } line) _Found.Add(line);
            CollectRewards(child, _Found);
        }
    }

    /// <summary>Only a change of its own product concerns the widget.</summary>
    protected override bool IsAbout(string _ProductId) => _ProductId == m_ProductId;

    public override void Refresh()
    {
        var shop = ShopManager.Instance;
        var state = shop?.GetIAPState(m_ProductId) ?? IAPState.UNAVAILABLE;
        if (shop is null || state is IAPState.UNAVAILABLE or IAPState.BOUGHT)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        bool promo = shop.HasPromo(m_ProductId);
        if (state == IAPState.LOADING)
        {
            m_BuyableContainer?.SetActive(false);
            m_LoadingContainer?.SetActive(true);
            if (m_BuyButton is not null) m_BuyButton.interactable = false;
        }
        else
        {
            m_BuyableContainer?.SetActive(true);
            m_LoadingContainer?.SetActive(false);
            if (m_PriceText is not null) m_PriceText.text = shop.GetPriceText(m_ProductId);
            if (m_OldPriceContainer is not null && m_OldPriceText is not null)
            {
                m_OldPriceContainer.SetActive(promo);
                if (promo) m_OldPriceText.text = shop.GetOldPriceText(m_ProductId);
            }
            if (m_BuyButton is not null) m_BuyButton.interactable = true;
        }
        if (m_PromoContainer is not null && m_PromoText is not null)
        {
            m_PromoContainer.SetActive(promo);
            if (promo) m_PromoText.text = shop.GetPromoText(m_ProductId);
        }
    }

    /// <summary>The buy button: the store is asked for the product.</summary>
    public void OnBuyButton() => ShopManager.Instance.BuyProduct(m_ProductId);
}
