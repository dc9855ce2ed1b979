using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>An offer's button on the battle panel: there while its offer can be taken, it opens the offer's popup.</summary>
public sealed class IAPPopupButton : Behaviour
{
    public string m_ProductId = "";

    ShopManager.OnIAPChanged? m_OnIAPChanged;
    ShopManager.OnStoreReady? m_OnStoreReady;

    protected override void OnStarted()
    {
        Refresh();
        ShopManager.onIAPChanged += m_OnIAPChanged = _ => Refresh();
        ShopManager.onStoreReady += m_OnStoreReady = Refresh;
    }

    protected override void OnDestroyed()
    {
        if (m_OnIAPChanged is not null) ShopManager.onIAPChanged -= m_OnIAPChanged;
        if (m_OnStoreReady is not null) ShopManager.onStoreReady -= m_OnStoreReady;
    }

    public void Refresh() => gameObject.SetActive(ShopManager.Instance?.IsOfferable(m_ProductId) ?? false);

    public void OnButtonTap() => ShopManager.Instance?.OnIAPPopupButton(m_ProductId);
}
