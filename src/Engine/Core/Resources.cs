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
        try { return ReadText(path); }
        catch (FileRefusedException ex) when (ex.refusal == FileRefusal.Missing)
        {
            Log.Error($"Resource not found: '{path}'");
            return null;
        }
        catch (FileRefusedException ex)
        {
            Log.Error($"Resource '{path}' could not be read: {ex.reason}");
            return null;
        }
    }

    /// <summary>
    /// The text at a path relative to the content folder, as <see cref="LoadText"/> finds it; throws
    /// <see cref="FileRefusedException"/> when it is missing, outside the folder, not a regular file, too large or unreadable.
    /// </summary>
    public static string ReadText(string path)
    {
        var full = Resolve(path) ?? throw new FileRefusedException(path, FileRefusal.Missing, "the path is not inside the content folder");
        var found = Find(full) ?? throw new FileRefusedException(path, FileRefusal.Missing, "there is no such file");
        return SafeFile.ReadAllText(found, SafeFile.ContentMaxBytes);
    }

    /// <summary>
    /// The file a resource path names: the path itself, else with ".json" or ".txt". A folder of the bare name is not
    /// it (a resource names a file), but anything else there is, so that reading it says what is wrong.
    /// </summary>
    static string? Find(string full)
    {
        var kind = PathKinds.Of(full);
        if (kind is not (PathKind.Missing or PathKind.Folder)) return full;
        if (SafeFile.Exists(full + ".json")) return full + ".json";
        if (SafeFile.Exists(full + ".txt")) return full + ".txt";
        return null;
    }

    /// <summary>Whether the path names a resource: something other than a folder of the bare name (a FIFO counts, and reading it says what is wrong).</summary>
    public static bool Exists(string path)
    {
        var full = Resolve(path, quiet: true);
        return full is not null && Find(full) is not null;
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
        string[] found;
        try { found = Directory.GetFiles(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource folder '{folder}' cannot be read: {ex.Message}");
            return Array.Empty<string>();
        }
        var files = found.Select(f => Path.GetRelativePath(rootFull, f).Replace('\\', '/')).ToArray();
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
