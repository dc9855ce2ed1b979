/*
 * Picks the font file for the window's text by scanning the usual font folders of Linux, Windows
 * and macOS. FindSans walks what SearchFolders yields, gathers the paths of .ttf and .otf files,
 * then makes two passes over them: known names first, looser name matching second. File names
 * alone decide; no font is opened here.
 */
namespace Wendhold.Engine.Desktop;

/// <summary>Finds a clear sans-serif TrueType font among the system's fonts.</summary>
public static class FontFiles
{
    /// <summary>
    /// Ordered by preference: an earlier name wins even when a later one sits in an earlier folder.
    /// </summary>
    static readonly string[] s_Preferred =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Roboto-Regular.ttf", "OpenSans-Regular.ttf",
        "FreeSans.ttf", "Ubuntu-R.ttf", "Cantarell-Regular.otf",
    };

    public static IEnumerable<string> SearchFolders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With an empty home, Path.Combine would give relative paths and the search would look
        // under the working directory.
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        string windir = Environment.GetEnvironmentVariable("WINDIR") ?? "";
        if (windir.Length > 0) yield return Path.Combine(windir, "Fonts");
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>The path of the best sans font found, or null.</summary>
    public static string? FindSans()
    {
        var files = new List<string>();
        foreach (var dir in SearchFolders())
        {
            // A folder that cannot be read ends only its own scan; paths already gathered from it
            // are kept.
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                    if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                        files.Add(f);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var want in s_Preferred)
            foreach (var f in files)
                if (string.Equals(Path.GetFileName(f), want, StringComparison.OrdinalIgnoreCase)) return f;
        // Any other plain sans face.
        foreach (var f in files)
        {
            // PTSans-Regular passes, while PTSansMono or OpenSans-SemiBold is turned down by the
            // words it contains.
            string n = Path.GetFileNameWithoutExtension(f);
            if (n.Contains("Sans", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Mono", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Bold", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Oblique", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Italic", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Light", StringComparison.OrdinalIgnoreCase)
                && !n.Contains("Condensed", StringComparison.OrdinalIgnoreCase))
                return f;
        }
        return null;
    }
}
