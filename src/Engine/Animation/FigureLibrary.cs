namespace Wendhold.Engine.Animation;

/// <summary>
/// The figures of the content folder ("figures/KEY.json"), read once and shared by every skeleton that shows them.
/// </summary>
public static class FigureLibrary
{
    public const string Folder = "figures";

    static readonly Dictionary<string, SkeletonData?> s_Cache = new(StringComparer.Ordinal);
    static readonly char[] s_Refused = { '/', '\\', ':' };

    /// <summary>The figure under a key, or null (logged once) when it is missing or broken.</summary>
    public static SkeletonData? Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(key, out var cached)) return cached;
        }
        SkeletonData? data = null;
        var path = Folder + "/" + key;
        if (key.IndexOfAny(s_Refused) >= 0 || key.Contains("..", StringComparison.Ordinal) || key[0] == '.')
            Log.Error($"Figure key refused: '{key}'");
        else if (!Resources.Exists(path))
            Log.Error($"Figure not found: '{key}'");
        else
        {
            var text = Resources.LoadText(path);
            if (text is not null)
            {
                try { data = SkeletonJson.Read(text, key); }
                catch (FigureFormatException ex) { Log.Error("Figure can't be read: " + ex.Message); }
            }
        }
        lock (s_Cache) s_Cache[key] = data;
        return data;
    }

    /// <summary>Whether a figure can be shown under the key (registered in code, or a readable file of the folder); a missing one is not logged.</summary>
    public static bool Has(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(key, out var cached)) return cached is not null;
        }
        if (key.IndexOfAny(s_Refused) >= 0 || key.Contains("..", StringComparison.Ordinal) || key[0] == '.') return false;
        return Resources.Exists(Folder + "/" + key) && Get(key) is not null;
    }

    /// <summary>Adds a figure built in code (tests, tools) under a key.</summary>
    public static void Register(string key, SkeletonData data)
    {
        lock (s_Cache) s_Cache[key] = data;
    }

    public static void ClearCache()
    {
        lock (s_Cache) s_Cache.Clear();
    }

    /// <summary>The keys of every figure file in the content folder.</summary>
    public static string[] Keys()
    {
        var files = Resources.List(Folder);
        var keys = new List<string>();
        foreach (var f in files)
            if (f.EndsWith(".json", StringComparison.Ordinal)) keys.Add(Path.GetFileNameWithoutExtension(f));
        return keys.ToArray();
    }

    /// <summary>Reads every figure file; returns one message per broken file (empty when all are sound).</summary>
    public static List<string> Validate()
    {
        var errors = new List<string>();
        foreach (var key in Keys())
        {
            string text;
            try { text = Resources.ReadText(Folder + "/" + key); }
            catch (FileRefusedException ex) { errors.Add($"{key}: can't be read: {ex.reason}"); continue; }
            try
            {
                var data = SkeletonJson.Read(text, key);
                lock (s_Cache) s_Cache[key] = data;
            }
            catch (FigureFormatException ex) { errors.Add(ex.Message); }
        }
        return errors;
    }
}
