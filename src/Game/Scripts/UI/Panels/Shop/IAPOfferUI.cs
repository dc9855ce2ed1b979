using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The widget of one shop offer, bound to its product identifier.</summary>
public class IAPOfferUI : Behaviour
{
    public string m_ProductId = "";

    /// <summary>Binds the widget to another product.</summary>
    public virtual void ChangeProductId(string _ProductId) => m_ProductId = _ProductId;
}
