using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Whether the program's window has the focus. The window calls <see cref="SetFocused"/> when it gains or
/// loses it; without a window (headless) the program counts as focused.
/// </summary>
public static class AppFocus
{
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new state when the focus changes.</summary>
    public static event Action<bool>? onFocusChanged;

    public static void SetFocused(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        foreach (var listener in Objects.Listeners<IFocusChanged>()) listener.OnFocusChanged(focused);
        onFocusChanged?.Invoke(focused);
    }

    internal static void Reset() { isFocused = true; }
}

/// <summary>Hears <see cref="AppFocus.onFocusChanged"/>: every component that implements it, then the event's subscribers.</summary>
public interface IFocusChanged { void OnFocusChanged(bool _Focused); }

/// <summary>
/// Whether the publisher server can be reached. A loopback server always can; otherwise the system's
/// network availability is asked (cached and refreshed by the system's change notice).
/// </summary>
public static class Reachability
{
    static bool? s_Network;
    static bool s_Subscribed;

    /// <summary>Tests set this to play an offline device; null asks the system.</summary>
    public static bool? forced;

    public static bool isOnline
    {
        get
        {
            if (forced is bool f) return f;
            if (VantabelThirdPartyIds.ServerHost.Length > 0) return true;
            if (s_Network is null)
            {
                try
                {
                    s_Network = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
                    if (!s_Subscribed)
                    {
                        s_Subscribed = true;
                        System.Net.NetworkInformation.NetworkChange.NetworkAvailabilityChanged += (_, e) => s_Network = e.IsAvailable;
                    }
                }
                catch (Exception) { s_Network = true; }
            }
            return s_Network.Value;
        }
    }
}
