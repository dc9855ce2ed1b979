namespace Wendhold.Game;

/// <summary>
/// The shop's content: one shop record; every premium product of the game has its offer record, with the widgets
/// its places need (a popup for every product the game offers in one, a battle-panel button for those placed
/// there, a shop widget for the special offers); every daily offer is in a pool, so none is authored in vain.
/// </summary>
public sealed class ShopOffersRule : IContentRule
{
    /// <summary>Products the battle panel shows a button for.</summary>
    static readonly string[] s_PanelButtons = { IAPNoAds.c_ProductId, IAPStarterPack.c_ProductId };

    public void Check(ContentDatabase _Db)
    {
        var shops = _Db.GetAll<ShopData>();
        if (shops.Count == 0) throw new ContentException("shop", "", "", "no shop record: the shop's prices and daily pools need one");
        if (shops.Count > 1)
            throw new ContentException(shops[1].SourceFile, shops[1].m_Key, "", "only one shop record may exist; '" + shops[0].m_Key + "' is the first");
        var shop = shops[0];

        var offers = _Db.GetAll<IAPOfferData>();
        foreach (var id in IAPCatalogue.c_ProductIds)
        {
            var offer = offers.FirstOrDefault(o => o.m_Key == id);
            if (offer is null) throw new ContentException("offers", id, "", "the product '" + id + "' has no offer record: the store could not list it");
            bool special = IAPSpecialOffers.IsSpecialOffer(id);
            bool popup = !(IAPHardCurrency.IndexOf(id) >= 0 || IAPCardJoker.IndexOf(id) >= 0);
            if (popup && offer.m_PopupOfferUI.Length == 0) Missing(offer, "PopupOfferUI", "the widget its offer popup shows");
            if ((special || Array.IndexOf(s_PanelButtons, id) >= 0) && offer.m_PopupButton.Length == 0) Missing(offer, "PopupButton", "the button the battle panel shows");
            if (special && offer.m_ShopOfferUI.Length == 0) Missing(offer, "ShopOfferUI", "the widget the shop shows");
        }

        var pooled = new HashSet<DailyOfferData>(shop.m_FreeDailyOffers.Concat(shop.m_RVDailyOffers).Concat(shop.m_SCTier1DailyOffers)
            .Concat(shop.m_SCTier2DailyOffers).Concat(shop.m_HCTier1DailyOffers).Concat(shop.m_HCTier2DailyOffers).Concat(shop.m_HCTier3DailyOffers));
        foreach (var daily in _Db.GetAll<DailyOfferData>())
            if (!pooled.Contains(daily))
                throw new ContentException(daily.SourceFile, daily.m_Key, "", "the daily offer is in none of the shop's pools, so it is never drawn");
    }

    static void Missing(IAPOfferData _Offer, string _Field, string _What)
        => throw new ContentException(_Offer.SourceFile, _Offer.m_Key, _Field, "missing: " + _What);
}
