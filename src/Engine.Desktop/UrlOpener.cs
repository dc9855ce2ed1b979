using System.Diagnostics;

namespace Wendhold.Engine.Desktop;

/// <summary>
/// Opens mail and web links with the desktop's own handler (xdg-open, open or the Windows shell). Only
/// absolute mailto, http and https links are handed over, as one argument and never through a shell.
/// </summary>
public static class UrlOpener
{
    public static bool IsOpenable(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeMailto || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The opener when the desktop has one, else null.</summary>
    public static Func<string, bool>? Find()
    {
        if (OperatingSystem.IsWindows()) return Open;
        string tool = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        string? path = FindOnPath(tool);
        if (path is null) return null;
        return url => Open(url, path);
    }

    static bool Open(string url)
    {
        if (!IsOpenable(url)) { Log.Warning("Link refused (only mail and web links open): " + url); return false; }
        using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        return p is not null;
    }

    static bool Open(string url, string tool)
    {
        if (!IsOpenable(url)) { Log.Warning("Link refused (only mail and web links open): " + url); return false; }
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        using var p = Process.Start(info);
        return p is not null;
    }

    static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, tool);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
