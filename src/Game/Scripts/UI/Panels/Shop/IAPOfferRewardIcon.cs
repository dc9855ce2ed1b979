using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The icon of one of an offer's rewards, named by its reward key.</summary>
public sealed class IAPOfferRewardIcon : IAPOfferReward
{
    public string m_Key = "";
    public Image? m_Icon;

    public override void Refresh()
    {
        if (m_Icon is null) return;
        string? icon = ShopManager.Instance.GetRewardIcon(m_ProductId, m_Key);
        m_Icon.sprite = icon;
        m_Icon.enabled = !string.IsNullOrEmpty(icon);
    }
}
