using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Wendhold.Engine;

/// <summary>
/// Key-value store of the player's facts (int, float, string), kept in one file.
/// Saving writes a temporary file, flushes it, keeps the previous file as a backup and renames
/// the new one into place. A damaged file is never silently replaced by an empty store: the backup
/// is loaded instead, and when both are bad the damaged file is moved aside with a log line.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, String }
    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Entry> m_Entries = new(StringComparer.Ordinal);
    bool m_Dirty;

    public PreferenceStore(string directory)
    {
        this.directory = directory;
        Load();
    }

    public string directory { get; }
    public string filePath => Path.Combine(directory, FileName);
    public string backupPath => filePath + ".bak";
    string tempPath => filePath + ".tmp";

    public int count => m_Entries.Count;

    /// <summary>True when something changed since the last successful save.</summary>
    public bool hasUnsavedChanges => m_Dirty;
    public IEnumerable<string> keys => m_Entries.Keys;

    public bool HasKey(string key) => m_Entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) { m_Entries[key] = new Entry(Kind.Int, value, 0f, null); m_Dirty = true; }
    public void SetFloat(string key, float value) { m_Entries[key] = new Entry(Kind.Float, 0, value, null); m_Dirty = true; }
    public void SetString(string key, string value) { m_Entries[key] = new Entry(Kind.String, 0, 0f, value ?? ""); m_Dirty = true; }

    public void DeleteKey(string key) { if (m_Entries.Remove(key)) m_Dirty = true; }
    public void DeleteAll() { if (m_Entries.Count > 0) { m_Entries.Clear(); m_Dirty = true; } }

    /// <summary>
    /// Writes the store to disk when anything changed since the last save. At every moment the folder holds
    /// a complete file: the new text goes to a temporary file that is flushed, the current file is copied to
    /// the backup (through a temporary copy renamed into place), and the temporary file is then renamed over
    /// the current one. A crash at any point leaves the last good values readable.
    /// </summary>
    public void Save()
    {
        if (!m_Dirty && File.Exists(filePath)) return;
        try
        {
            Directory.CreateDirectory(directory);
            WriteFlushed(tempPath, Serialize());
            if (File.Exists(filePath))
            {
                var backupTemp = backupPath + ".tmp";
                File.Copy(filePath, backupTemp, overwrite: true);
                File.Move(backupTemp, backupPath, overwrite: true);
            }
            File.Move(tempPath, filePath, overwrite: true);
            m_Dirty = false;
        }
        catch (Exception ex)
        {
            Log.Error($"Preferences could not be saved to '{filePath}': {ex.Message}");
        }
    }

    static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var key in m_Entries.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = m_Entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteString("type", "Int"); w.WriteNumber("value", e.Int); break;
                    case Kind.Float: w.WriteString("type", "Float"); w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("type", "String"); w.WriteString("value", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        m_Entries.Clear();
        bool hasMain = File.Exists(filePath), hasBackup = File.Exists(backupPath);
        if (!hasMain && !hasBackup) return;

        if (hasMain && TryRead(filePath, out var main)) { Fill(main); return; }

        if (hasMain)
        {
            var aside = MoveAside(filePath);
            if (hasBackup && TryRead(backupPath, out var backup))
            {
                Log.Warning($"Preference file was damaged; loaded the backup and moved the damaged file to '{aside}'");
                Fill(backup);
                m_Dirty = true;
                return;
            }
            if (hasBackup)
            {
                var backupAside = MoveAside(backupPath);
                Log.Error($"Preference file and its backup are damaged; they were moved to '{aside}' and '{backupAside}' and the game starts from an empty store");
            }
            else Log.Error($"Preference file is damaged and there is no backup; it was moved to '{aside}' and the game starts from an empty store");
            return;
        }

        // Only the backup is there (the main file was removed or lost): it holds the last good values.
        if (TryRead(backupPath, out var onlyBackup))
        {
            Log.Warning($"Preference file '{filePath}' is missing; loaded its backup");
            Fill(onlyBackup);
            m_Dirty = true;
        }
        else
        {
            var backupAside = MoveAside(backupPath);
            Log.Error($"Preference backup is damaged and there is no main file; it was moved to '{backupAside}' and the game starts from an empty store");
        }
    }

    /// <summary>Renames a damaged file to a free name beside it; returns that name (or the old one when the move failed).</summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not move damaged preferences '{path}' aside: {ex.Message}");
            return path;
        }
    }

    void Fill(Dictionary<string, Entry> entries)
    {
        foreach (var kv in entries) m_Entries[kv.Key] = kv.Value;
    }

    static bool TryRead(string path, out Dictionary<string, Entry> entries)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var p in list.EnumerateObject())
            {
                var type = p.Value.GetProperty("type").GetString();
                var value = p.Value.GetProperty("value");
                switch (type)
                {
                    case "Int": entries[p.Name] = new Entry(Kind.Int, value.GetInt32(), 0f, null); break;
                    case "Float":
                        entries[p.Name] = new Entry(Kind.Float, 0, float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
                        break;
                    case "String": entries[p.Name] = new Entry(Kind.String, 0, 0f, value.GetString() ?? ""); break;
                    default: return false;
                }
            }
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}

/// <summary>The game's preference store, reached statically once opened on a folder.</summary>
public static class Prefs
{
    static PreferenceStore? s_Store;

    public static PreferenceStore? store => s_Store;
    public static string? directory => s_Store?.directory;

    /// <summary>Opens (or reopens) the store in a folder. Changes not yet saved in the store open before are saved first.</summary>
    public static PreferenceStore Open(string directory)
    {
        if (s_Store is { hasUnsavedChanges: true }) s_Store.Save();
        s_Store = new PreferenceStore(directory);
        return s_Store;
    }

    public static void Close() { s_Store?.Save(); s_Store = null; }

    static PreferenceStore Store => s_Store ?? throw new InvalidOperationException("The preference store is not open.");

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => s_Store?.Save();
}

/// <summary>Where the player's files live.</summary>
public static class DataPaths
{
    public const string EnvOverride = "WENDHOLD_DATA_DIR";

    /// <summary>
    /// The data folder: the command-line folder if given, else WENDHOLD_DATA_DIR, else
    /// $XDG_DATA_HOME/wendhold, else ~/.local/share/wendhold.
    /// </summary>
    public static string Resolve(string? commandLineDir = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = Environment.GetEnvironmentVariable(EnvOverride);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "wendhold");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "wendhold");
    }
}
