using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Links the SDK opens (policy pages, the support mail, the update page) go through the platform's link
/// opener, and only as absolute http, https or mailto addresses: a link from the server that is anything else
/// is logged and not opened.
/// </summary>
public static class VantabelLinks
{
    public static bool IsSafe(string? url, bool allowMail = false)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || (allowMail && uri.Scheme == Uri.UriSchemeMailto);
    }

    /// <summary>Opens a web page; false when the link is refused or the platform has no opener (the caller shows it as text).</summary>
    public static bool OpenPage(string? url)
    {
        if (!IsSafe(url))
        {
            VantabelLog.LogError("VANTABEL", "Link not opened (not a web address): " + url);
            return false;
        }
        return Application.OpenURL(url!);
    }

    /// <summary>Opens a mail link; false when the platform has no opener.</summary>
    public static bool OpenMail(string mailto) => IsSafe(mailto, allowMail: true) && Application.OpenURL(mailto);
}
