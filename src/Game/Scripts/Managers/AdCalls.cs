namespace Wendhold.Game;

/// <summary>
/// What the game asks of the ad policy: whether a rewarded video is ready, to show one, and to show an
/// interstitial when the policy allows. While the game has no ad policy, no video is ever ready (the video
/// buttons show their loading look and are never tapped) and no interstitial is shown.
/// </summary>
public static class AdCalls
{
    /// <summary>Where an interstitial is asked for.</summary>
    public enum InterstitialSource
    {
        LevelComplete = 0,
        LevelFail = 1,
        InLevel = 2,
    }

    /// <summary>Raised when a rewarded video has loaded.</summary>
    public static event Action? onRVReady;

    public static bool IsRVReady() => false;

    /// <summary>Whether an ad covers the screen now.</summary>
    public static bool IsAdShowing() => false;

    /// <summary>Asks for a rewarded video; the callback answers once, true only when it was watched to the end.</summary>
    public static void ShowRV(string _Item, Action<bool> _OnAnswer) => _OnAnswer(false);

    /// <summary>Asks for an interstitial; the policy decides whether one shows.</summary>
    public static void ShowFS(InterstitialSource _Source) { }

    internal static void RaiseRVReady() => onRVReady?.Invoke();
}
