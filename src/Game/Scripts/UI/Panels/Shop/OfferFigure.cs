using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>The hero figure an offer widget shows: swapped to the hero's figure and idling, when both exist.</summary>
public static class OfferFigure
{
    public static void Show(UISkeleton? _Figure, string _SkeletonData, SkeletalAnimRef _Idle)
    {
        if (_Figure is null || string.IsNullOrEmpty(_SkeletonData) || FigureLibrary.Get(_SkeletonData) is not { } data) return;
        SkeletalAnimSystem.SwapSkeleton(_Figure.skeleton, data, null);
        SkeletalAnimSystem.PlayAnim(_Figure.skeleton, _Idle, 0, true);
    }
}
