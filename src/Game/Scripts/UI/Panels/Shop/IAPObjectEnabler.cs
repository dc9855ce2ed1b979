using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Shows an element only while one of its offers can be taken (waiting for the store or buyable).</summary>
public sealed class IAPObjectEnabler : Behaviour
{
    public List<string> m_ProductIds = new();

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

    public void Refresh()
    {
        var shop = ShopManager.Instance;
        bool any = false;
        foreach (var id in m_ProductIds) any |= shop?.IsOfferable(id) ?? false;
        gameObject.SetActive(any);
    }
}
