/*
 * Fills the hero part of a special offer once, when the widget starts. The offer type selects
 * which offer class supplies the name, figure and description, and OfferFigure then swaps in the
 * figure and plays its idle animation.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The hero a special offer is about: name, description and idling figure; left as built when none was rolled.</summary>
public sealed class IAPSpecialOfferHeroUI : Behaviour
{
    public enum OfferType { UNLOCK_LOW_LEVEL = 0, UNLOCK_HIGH_LEVEL = 1, HERO_TOKEN_AND_CARD = 2 }

    public OfferType m_OfferType;
    public Text? m_HeroName;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public Text? m_HeroDesc;

    protected override void OnStarted()
    {
        // The default arm serves UNLOCK_LOW_LEVEL.
        var (name, skeleton, desc) = m_OfferType switch
        {
            OfferType.HERO_TOKEN_AND_CARD => IAPSpecialOfferHeroTokenAndCards.GetAllyUI(),
            OfferType.UNLOCK_HIGH_LEVEL => IAPSpecialOfferUnlockHeroHighLevel.GetAllyUI(),
            _ => IAPSpecialOfferUnlockHeroLowLevel.GetAllyUI(),
        };
        // An empty text means there is nothing to show, so the built one stays.
        if (name.Length > 0 && m_HeroName is not null) m_HeroName.text = name;
        if (desc.Length > 0 && m_HeroDesc is not null) m_HeroDesc.text = desc;
        OfferFigure.Show(m_Skeleton, skeleton, m_IdleAnim);
    }
}
