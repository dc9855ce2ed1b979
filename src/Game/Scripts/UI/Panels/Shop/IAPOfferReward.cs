using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>One reward line of an offer widget, bound to the widget's product; it reads what it shows when it starts.</summary>
public abstract class IAPOfferReward : Behaviour
{
    public string m_ProductId = "";

    protected override void OnStarted() => Refresh();

    public abstract void Refresh();
}
