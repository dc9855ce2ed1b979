namespace Wendhold.Publisher;

/// <summary>Notice kinds of the SDK.</summary>
public enum PopupType
{
    ForceUpdate = 0, Blocked = 1, Ccpa = 2, Gdpr = 3, Vppa = 4, Tos = 5, Pin = 6, Loading = 7, Error = 8, Settings = 9,
    NetworkOffline = 10, Collectibles = 11, Alert = 12,
}

/// <summary>A notice the SDK asks to show: its kind, the popup resource, title, text and button.</summary>
public sealed record VantabelNotice(PopupType kind, string resource, string title, string content, string button);

/// <summary>
/// The SDK's notices go out through this hook; the SDK's popup screens listen to it. Every notice is
/// also kept as the last one asked for, so a screen built later can still show it.
/// </summary>
public static class VantabelNotices
{
    public static event Action<VantabelNotice>? onShow;

    public static VantabelNotice? last { get; private set; }

    public static void Show(VantabelNotice notice)
    {
        last = notice;
        Wendhold.Engine.Log.Info("Vantabel notice: " + notice.kind + " - " + notice.content.Replace("\n", " ", StringComparison.Ordinal));
        onShow?.Invoke(notice);
    }

    internal static void Reset() => last = null;
}
