using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The hero of the hero pack: its name and its idling figure, as the pack was last set up.</summary>
public sealed class IAPHeroPackHeroUI : Behaviour
{
    public Text? m_HeroName;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");

    protected override void OnStarted()
    {
        var (name, skeleton) = IAPHeroPack.GetAllyUI();
        if (name.Length > 0 && m_HeroName is not null) m_HeroName.text = name;
        OfferFigure.Show(m_Skeleton, skeleton, m_IdleAnim);
    }
}
