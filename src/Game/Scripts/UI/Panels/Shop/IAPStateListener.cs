using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A widget that shows what the shop says of its offers: refreshed when it starts, whenever a product it is about
/// changes, and when the store lists its products.
/// </summary>
public abstract class IAPStateListener : Behaviour
{
    ShopManager.OnIAPChanged? m_OnIAPChanged;
    ShopManager.OnStoreReady? m_OnStoreReady;

    protected override void OnStarted()
    {
        Refresh();
        ShopManager.onIAPChanged += m_OnIAPChanged = OnIAPChanged;
        ShopManager.onStoreReady += m_OnStoreReady = Refresh;
    }

    protected override void OnDestroyed()
    {
        if (m_OnIAPChanged is not null) ShopManager.onIAPChanged -= m_OnIAPChanged;
        if (m_OnStoreReady is not null) ShopManager.onStoreReady -= m_OnStoreReady;
    }

    void OnIAPChanged(string _ProductId)
    {
        if (IsAbout(_ProductId)) Refresh();
    }

    /// <summary>Whether a change of this product concerns the widget; every product unless it says otherwise.</summary>
    protected virtual bool IsAbout(string _ProductId) => true;

    public abstract void Refresh();
}
