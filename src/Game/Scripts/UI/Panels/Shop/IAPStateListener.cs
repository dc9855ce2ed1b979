using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A widget that shows what the shop says of its offers: refreshed when it starts, then, from its start on, whenever
/// a product it is about changes and when the store lists its products.
/// </summary>
public abstract class IAPStateListener : Behaviour, IIAPChanged, IStoreReady
{
    protected override void OnStarted() => Refresh();

    void IIAPChanged.OnIAPChanged(string _ProductId)
    {
        if (hasStarted && IsAbout(_ProductId)) Refresh();
    }

    void IStoreReady.OnStoreReady()
    {
        if (hasStarted) Refresh();
    }

    /// <summary>Whether a change of this product concerns the widget; every product unless it says otherwise.</summary>
    protected virtual bool IsAbout(string _ProductId) => true;

    public abstract void Refresh();
}
