namespace Wendhold.Game;

/// <summary>
/// One premium product of the shop, keyed by its product identifier: the title the store lists it under and the
/// widgets it is shown with (its widget in the shop panel, its button on the battle panel, its widget in the offer
/// popup; each may be left out when the product is not shown that way). What it grants is the offer's class.
/// </summary>
[ContentKind("offers")]
public class IAPOfferData : ContentDefinition
{
    public string m_Title = "";
    [Names(NameKind.Template)] public string m_ShopOfferUI = "";
    [Names(NameKind.Template)] public string m_PopupButton = "";
    [Names(NameKind.Template)] public string m_PopupOfferUI = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        if (!IAPCatalogue.IsKnown(m_Key)) throw _Check.Fail("", "no offer of the game sells the product '" + m_Key + "'");
        _Check.NotEmpty("Title", m_Title);
    }
}
