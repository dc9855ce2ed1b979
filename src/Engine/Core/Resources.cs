namespace Wendhold.Engine;

/// <summary>Text resources read from the game's content folder, by relative path.</summary>
public static class Resources
{
    static string? s_Root;

    /// <summary>The content folder; defaults to "Content" beside the program.</summary>
    public static string root
    {
        get => s_Root ??= Path.Combine(AppContext.BaseDirectory, "Content");
        set => s_Root = value;
    }

    /// <summary>
    /// The text at a path relative to the content folder ("levels/chapter-01" or with its extension),
    /// or null with a log line when it is missing or the path leaves the folder.
    /// </summary>
    public static string? LoadText(string path)
    {
        var full = Resolve(path);
        if (full is null) return null;
        foreach (var candidate in new[] { full, full + ".json", full + ".txt" })
        {
            if (File.Exists(candidate))
            {
                try { return File.ReadAllText(candidate); }
                catch (Exception ex) { Log.Error($"Resource '{path}' could not be read: {ex.Message}"); return null; }
            }
        }
        Log.Error($"Resource not found: '{path}'");
        return null;
    }

    public static bool Exists(string path)
    {
        var full = Resolve(path, quiet: true);
        return full is not null && (File.Exists(full) || File.Exists(full + ".json") || File.Exists(full + ".txt"));
    }

    /// <summary>Relative paths of the files in a content folder (not recursive), sorted ordinally.</summary>
    public static string[] List(string folder)
    {
        var full = Resolve(folder);
        if (full is null) return Array.Empty<string>();
        if (!Directory.Exists(full))
        {
            Log.Warning($"Resource folder not found: '{folder}'");
            return Array.Empty<string>();
        }
        var rootFull = Path.GetFullPath(root);
        var files = Directory.GetFiles(full)
            .Select(f => Path.GetRelativePath(rootFull, f).Replace('\\', '/'))
            .ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    static string? Resolve(string path, bool quiet = false)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            if (!quiet) Log.Error($"Resource path refused: '{path}'");
            return null;
        }
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(rootFull, path));
        // Inside the folder means below it: "Content-old/x" must not pass for "Content".
        if (!full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != rootFull)
        {
            if (!quiet) Log.Error($"Resource path refused: '{path}'");
            return null;
        }
        return full;
    }
}
