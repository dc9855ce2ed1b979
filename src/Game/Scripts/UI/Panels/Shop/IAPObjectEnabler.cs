namespace Wendhold.Game;

/// <summary>Shows an element only while one of its offers can be taken (waiting for the store or buyable).</summary>
public sealed class IAPObjectEnabler : IAPStateListener
{
    public List<string> m_ProductIds = new();

    public override void Refresh()
    {
        var shop = ShopManager.Instance;
        bool any = false;
        foreach (var id in m_ProductIds) any |= shop?.IsOfferable(id) ?? false;
        gameObject.SetActive(any);
    }
}
