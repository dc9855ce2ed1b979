using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The try button of an unlock-hero offer: a trial level with the offered hero; nothing without one.</summary>
public sealed class IAPHeroTryUI : Behaviour
{
    public enum OfferType { UNLOCK_LOW_LEVEL = 0, UNLOCK_HIGH_LEVEL = 1 }

    public OfferType m_OfferType;

    public void OnTryButton()
    {
        var hero = m_OfferType == OfferType.UNLOCK_HIGH_LEVEL ? IAPSpecialOfferUnlockHeroHighLevel.GetAllyData() : IAPSpecialOfferUnlockHeroLowLevel.GetAllyData();
        if (hero is null) return;
        PopupManager.Instance.ClearPopups();
        IAPPopup.Instance.Hide();
        AllyManager.Instance.OnTryButton(hero);
    }
}
