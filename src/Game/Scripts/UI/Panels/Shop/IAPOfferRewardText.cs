using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The text of one of an offer's rewards, named by its reward key.</summary>
public sealed class IAPOfferRewardText : IAPOfferReward
{
    public string m_Key = "";
    public Text? m_Text;
    /// <summary>Put before the reward's text ("x" for amounts).</summary>
    public string m_Prefix = "";

    public override void Refresh()
    {
        if (m_Text is null) return;
        string text = ShopManager.Instance.GetRewardText(m_ProductId, m_Key);
        m_Text.text = text.Length > 0 ? m_Prefix + text : "";
    }
}
