namespace Wendhold.Game;

/// <summary>An offer's button on the battle panel: there while its offer can be taken, it opens the offer's popup.</summary>
public sealed class IAPPopupButton : IAPStateListener
{
    public string m_ProductId = "";

    public override void Refresh() => gameObject.SetActive(ShopManager.Instance.IsOfferable(m_ProductId));

    public void OnButtonTap() => ShopManager.Instance.OnIAPPopupButton(m_ProductId);
}
