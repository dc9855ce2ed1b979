using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Wendhold.Engine;

/// <summary>
/// Key-value store of the player's facts (int, float, string), kept in one file.
/// Saving writes a temporary file, flushes it, keeps the previous file as a backup and renames
/// the new one into place. A damaged file is never silently replaced by an empty store: the backup
/// is loaded instead, and when both are bad the damaged file is moved aside with a log line. A file that
/// cannot be read, that a newer version of the game wrote (or that names a format this one cannot read), or that
/// is not a regular file is left where it is and opening the store fails with <see cref="DataFolderException"/>:
/// it is never taken for damage.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>The save format this build writes and reads; a file of a later format is left alone.</summary>
    public const int FormatVersion = 1;
    /// <summary>The largest save file read, and written: a larger one is damaged (and would be refused if written).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>The longest text a key can hold, in characters; longer texts are not stored, and not read.</summary>
    public const int MaxTextLength = 1024 * 1024;
    /// <summary>Seconds between two tries of a save that failed.</summary>
    public const float RetrySeconds = 5f;

    enum Kind : byte { Int, Float, String }
    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Entry> m_Entries = new(StringComparer.Ordinal);
    bool m_Dirty;
    int m_FailedSaves;
    float m_NextRetry;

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
    /// <summary>True when the last save did not reach the disk (the changes wait for the next try).</summary>
    public bool lastSaveFailed => m_FailedSaves > 0;
    /// <summary>Why the last save failed, or null.</summary>
    public string? lastSaveError { get; private set; }
    public IEnumerable<string> keys => m_Entries.Keys;

    public bool HasKey(string key) => m_Entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    void Set(string key, Entry entry)
    {
        int had = m_Entries.Count;
        m_Entries[key] = entry;
        if (m_Entries.Count != had) m_KeysChanged = true;
        m_Dirty = true;
    }

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused with a log line and the key keeps its value.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (value.Length > MaxTextLength)
        {
            Log.Error($"Preference '{key}' was not stored: its text is {value.Length.ToString(CultureInfo.InvariantCulture)} characters, more than the {MaxTextLength.ToString(CultureInfo.InvariantCulture)} a saved text can hold");
            return;
        }
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key) { if (m_Entries.Remove(key)) m_Dirty = m_KeysChanged = true; }
    public void DeleteAll() { if (m_Entries.Count > 0) { m_Entries.Clear(); m_Dirty = m_KeysChanged = true; } }

    /// <summary>
    /// Checks that the folder can take a save: every file a save writes is a regular file or absent, and a file can
    /// be written there (a small probe under the temporary name, removed again). Throws <see cref="DataFolderException"/>
    /// with the path and the reason.
    /// </summary>
    public static void CheckWritable(string directory)
    {
        var main = Path.Combine(directory, FileName);
        foreach (var path in new[] { main, main + ".bak", main + ".tmp", main + ".bak.tmp" })
        {
            switch (PathKinds.Of(path))
            {
                case PathKind.Folder: throw new DataFolderException(path, $"The save cannot be written: '{path}' is a folder, not a file; move it away.");
                case PathKind.Other: throw new DataFolderException(path, $"The save cannot be written: '{path}' is not a regular file; move it away.");
            }
        }
        var probe = main + ".tmp";
        try
        {
            WriteFlushed(probe, "{}"u8.ToArray());
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(directory, $"The save cannot be written in '{directory}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Writes the store to disk when anything changed since the last save. At every moment the folder holds
    /// a complete file: the new text goes to a temporary file that is flushed, then the current file becomes the
    /// backup (a link to it where the system allows, else a copy) as the temporary file is renamed over it.
    /// A crash at any point leaves the last good values readable. A save that fails keeps the changes for the
    /// next try and is logged once until a save succeeds again.
    /// </summary>
    public void Save()
    {
        if (!m_Dirty && File.Exists(filePath)) return;
        if (!DiskWrites.Allowed(filePath)) return;
        try
        {
            var bytes = Serialize();
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the save would be {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} it can be read back at");
            if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
            WriteFlushed(tempPath, bytes);
            // The current file becomes the backup (linked where the system can, else copied) and the new text
            // takes its name in one rename: the current file is complete throughout.
            if (File.Exists(filePath)) File.Replace(tempPath, filePath, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, filePath, overwrite: true);
            m_Dirty = false;
            if (m_FailedSaves > 0) Log.Info($"Preferences were saved to '{filePath}' again after {m_FailedSaves.ToString(CultureInfo.InvariantCulture)} failed tries");
            m_FailedSaves = 0;
            lastSaveError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            lastSaveError = ex.Message;
            m_NextRetry = Time.unscaledTime + RetrySeconds;
            if (m_FailedSaves++ == 0)
                Log.Error($"Preferences could not be saved to '{filePath}': {ex.Message}; the game keeps the changes and tries again every {RetrySeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
    }

    /// <summary>Tries a failed save again once its wait is over (the frame loop calls this once a frame).</summary>
    public void RetryFailedSave()
    {
        if (m_FailedSaves > 0 && m_Dirty && Time.unscaledTime >= m_NextRetry) Save();
    }

    static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        // Written whole in one call straight to the file's handle (no stream around it, so nothing of its own to make), then flushed to the disk.
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        RandomAccess.FlushToDisk(handle);
    }

    // Compact, with only what JSON must escape escaped: a file this writes is never larger than another
    // writing of the same entries, so what the reader accepts within its size the writer can write back.
    static readonly JsonWriterOptions s_WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // What a save writes with, kept from save to save: the text's buffer and writer, and the keys in order (sorted
    // again only when a key came or went), so a save makes no more than its file.
    readonly ArrayBufferWriter<byte> m_Text = new(4096);
    Utf8JsonWriter? m_Writer;
    readonly List<string> m_SortedKeys = new();
    bool m_KeysChanged = true;
    static readonly JsonEncodedText s_Type = JsonEncodedText.Encode("type"), s_Value = JsonEncodedText.Encode("value"),
        s_Int = JsonEncodedText.Encode("Int"), s_Float = JsonEncodedText.Encode("Float"), s_String = JsonEncodedText.Encode("String");

    ReadOnlySpan<byte> Serialize()
    {
        if (m_KeysChanged)
        {
            m_SortedKeys.Clear();
            foreach (var key in m_Entries.Keys) m_SortedKeys.Add(key);
            m_SortedKeys.Sort(StringComparer.Ordinal);
            m_KeysChanged = false;
        }
        m_Text.ResetWrittenCount();
        var w = m_Writer;
        if (w is null) m_Writer = w = new Utf8JsonWriter(m_Text, s_WriterOptions);
        else w.Reset(m_Text);
        Span<char> number = stackalloc char[32];
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("entries");
        for (int i = 0; i < m_SortedKeys.Count; i++)
        {
            var key = m_SortedKeys[i];
            var e = m_Entries[key];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: w.WriteString(s_Type, s_Int); w.WriteNumber(s_Value, e.Int); break;
                case Kind.Float:
                    w.WriteString(s_Type, s_Float);
                    if (e.Float.TryFormat(number, out int written, "R", CultureInfo.InvariantCulture)) w.WriteString(s_Value, number[..written]);
                    else w.WriteString(s_Value, e.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(s_Type, s_String); w.WriteString(s_Value, e.Text); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return m_Text.WrittenSpan;
    }

    static readonly JsonDocumentOptions s_ReaderOptions = new() { MaxDepth = MaxFileBytes };

    /// <summary>What reading one file found.</summary>
    sealed class ReadResult
    {
        public Dictionary<string, Entry>? entries;
        /// <summary>Keys left out, each with why.</summary>
        public readonly List<string> dropped = new();
        /// <summary>Why the file is damaged (null when it read).</summary>
        public string? damage;
        /// <summary>Why the file's format cannot be read by this build (a newer format, or a version that is no format number), or null.</summary>
        public string? refusal;
        public bool ok => entries is not null;
    }

    void Load()
    {
        m_Entries.Clear();
        m_KeysChanged = true;
        // Whatever is not a regular file is refused before anything opens it (a FIFO would block the start).
        var mainKind = Inspect(filePath);
        var backupKind = Inspect(backupPath);
        bool hasMain = mainKind == PathKind.File, hasBackup = backupKind == PathKind.File;
        if (!hasMain && !hasBackup) return;

        var main = hasMain ? Read(filePath) : null;
        if (main?.refusal is { } mainRefusal) throw new DataFolderException(filePath, mainRefusal);
        if (main is { ok: true }) { Take(main, filePath); return; }

        // The main file is damaged or gone: the backup is read in full before anything is moved.
        var backup = hasBackup ? Read(backupPath) : null;
        if (backup?.refusal is { } backupRefusal) throw new DataFolderException(backupPath, backupRefusal);

        if (main is not null)
        {
            var aside = MoveAside(filePath);
            if (backup is { ok: true })
            {
                Log.Warning($"Preference file was damaged ({main.damage}); loaded the backup and moved the damaged file to '{aside}'");
                Take(backup, backupPath);
                m_Dirty = true;
                return;
            }
            if (backup is not null)
            {
                var backupAside = MoveAside(backupPath);
                Log.Error($"Preference file and its backup are damaged ({main.damage}; {backup.damage}); they were moved to '{aside}' and '{backupAside}' and the game starts from an empty store");
            }
            else Log.Error($"Preference file is damaged ({main.damage}) and there is no backup; it was moved to '{aside}' and the game starts from an empty store");
            return;
        }

        // Only the backup is there (the main file was removed or lost): it holds the last good values.
        if (backup!.ok)
        {
            Log.Warning($"Preference file '{filePath}' is missing; loaded its backup");
            Take(backup, backupPath);
            m_Dirty = true;
        }
        else
        {
            var backupAside = MoveAside(backupPath);
            Log.Error($"Preference backup is damaged ({backup.damage}) and there is no main file; it was moved to '{backupAside}' and the game starts from an empty store");
        }
    }

    static PathKind Inspect(string path)
    {
        var kind = PathKinds.Of(path);
        return kind switch
        {
            PathKind.Folder => throw new DataFolderException(path, $"The save cannot be read: '{path}' is a folder, not a file; move it away."),
            PathKind.Other => throw new DataFolderException(path, $"The save cannot be read: '{path}' is not a regular file (a FIFO, a device or a broken link); move it away."),
            _ => kind,
        };
    }

    static string Newer(string path, string format)
        => $"The save '{path}' was written by a newer version of Wendhold (save format {format}; this one reads format {FormatVersion.ToString(CultureInfo.InvariantCulture)}). It is left as it is; run the newer version, or give this one another folder with --data-dir.";

    static string Unreadable(string path, string version)
        => $"The save '{path}' names its format as {version}, which is not a save format this version of Wendhold reads (format {FormatVersion.ToString(CultureInfo.InvariantCulture)}). It is left as it is; give the game another folder with --data-dir.";

    /// <summary>
    /// The format a save's "version" names: a whole number of at least 1, written as JSON writes numbers (1, 1.0,
    /// 1e0 are format 1). Null for anything else; a format past this build's comes back as it is, to be refused.
    /// </summary>
    static long? FormatOf(JsonElement version)
    {
        if (version.ValueKind != JsonValueKind.Number) return null;
        if (version.TryGetInt64(out long whole)) return whole >= 1 ? whole : null;
        if (!version.TryGetDouble(out double d) || !double.IsFinite(d) || d < 1 || Math.Floor(d) != d) return null;
        return d >= long.MaxValue ? long.MaxValue : (long)d;
    }

    /// <summary>Takes the entries that read; the keys left out are logged one by one and the file is copied beside the save first.</summary>
    void Take(ReadResult result, string path)
    {
        foreach (var kv in result.entries!) m_Entries[kv.Key] = kv.Value;
        m_KeysChanged = true;
        if (result.dropped.Count == 0) return;
        var copy = CopyAside(path, ".original-");
        foreach (var line in result.dropped) Log.Warning($"Preference file '{path}': {line}");
        Log.Warning($"Preference file '{path}' had {result.dropped.Count.ToString(CultureInfo.InvariantCulture)} unreadable entries, left out; the file as it was is kept as '{copy}'");
    }

    /// <summary>A free name beside a file: path + tag + time stamp, with a count when that is taken.</summary>
    static string FreeName(string path, string tag)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = path + tag + stamp;
        for (int n = 2; File.Exists(name); n++) name = path + tag + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>
    /// Renames a damaged file to a free name beside it (path + ".damaged-" + the time), as the save's own damaged files
    /// are; returns that name (or the old one when the move failed, with a log line).
    /// </summary>
    public static string MoveAside(string path)
    {
        var aside = FreeName(path, ".damaged-");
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

    static string CopyAside(string path, string tag)
    {
        var copy = FreeName(path, tag);
        try
        {
            File.Copy(path, copy, overwrite: false);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of preferences '{path}': {ex.Message}");
            return path;
        }
    }

    /// <summary>
    /// Reads one file. A file that cannot be opened or read throws <see cref="DataFolderException"/> with the reason;
    /// one that is too large, is not JSON or not an object of entries is damaged; an entry that does not read is left
    /// out with the reason (a file none of whose entries read is damaged).
    /// </summary>
    static ReadResult Read(string path)
    {
        var result = new ReadResult();
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (FileRefusedException ex) when (ex.refusal == FileRefusal.TooLarge)
        {
            result.damage = ex.reason.Replace("such a file", "a save", StringComparison.Ordinal);
            return result;
        }
        catch (FileRefusedException ex)
        {
            throw new DataFolderException(path, $"The save '{path}' cannot be read: {ex.reason}. It is left as it is.", ex);
        }

        var span = new ReadOnlyMemory<byte>(bytes);
        if (span.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try
        {
            // No depth limit of its own: a deeply nested entry is left out as the entry it is, not taken for a damaged
            // file (the size cap bounds the depth).
            using var doc = JsonDocument.Parse(span, s_ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                result.damage = "it is not an object of entries";
                return result;
            }
            if (root.TryGetProperty("version", out var version))
            {
                // A version is not damage: a file that names a format this build cannot read is left alone, whole.
                if (FormatOf(version) is not { } format)
                {
                    string raw = version.GetRawText();
                    result.refusal = Unreadable(path, raw.Length <= 40 ? raw : raw[..40] + "...");
                    return result;
                }
                if (format > FormatVersion)
                {
                    result.refusal = Newer(path, format.ToString(CultureInfo.InvariantCulture));
                    return result;
                }
            }
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            int seen = 0;
            foreach (var p in list.EnumerateObject())
            {
                seen++;
                if (ReadEntry(p.Value, out var entry) is { } why) result.dropped.Add($"'{p.Name}' left out: {why}");
                else entries[p.Name] = entry;
            }
            if (seen > 0 && entries.Count == 0)
            {
                result.damage = "none of its entries reads";
                return result;
            }
            result.entries = entries;
            return result;
        }
        catch (JsonException ex)
        {
            result.damage = "it is not JSON: " + ex.Message;
            return result;
        }
    }

    /// <summary>Reads one entry; the reason it does not read, or null.</summary>
    static string? ReadEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) return "not an entry";
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return "no type";
        if (!e.TryGetProperty("value", out var value) || value.ValueKind == JsonValueKind.Null) return "no value";
        switch (type.GetString())
        {
            case "Int":
                if (value.ValueKind != JsonValueKind.Number) return "the value is not a whole number";
                if (!value.TryGetInt32(out int i)) return $"the value {value.GetRawText()} is not a 32-bit whole number";
                entry = new Entry(Kind.Int, i, 0f, null);
                return null;
            case "Float":
                string text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.ValueKind == JsonValueKind.Number ? value.GetRawText() : "";
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return "the value is not a number";
                entry = new Entry(Kind.Float, 0, f, null);
                return null;
            case "String":
                if (value.ValueKind != JsonValueKind.String) return "the value is not a text";
                var s = value.GetString()!;
                if (s.Length > MaxTextLength) return $"its text is {s.Length.ToString(CultureInfo.InvariantCulture)} characters, more than the {MaxTextLength.ToString(CultureInfo.InvariantCulture)} a saved text can hold";
                entry = new Entry(Kind.String, 0, 0f, s);
                return null;
            default:
                return $"unknown type '{type.GetString()}'";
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
        s_SaveAtFrameEnd = false;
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
    static bool s_SaveAtFrameEnd;

    /// <summary>
    /// Writes the store: at once between frames, at the frame's end during one, so the saves a frame asks for (the
    /// managers of a scene start one after another) write the file once, with everything the frame changed.
    /// </summary>
    public static void Save()
    {
        if (s_Store is null) return;
        if (Runtime.inFrame) s_SaveAtFrameEnd = true;
        else s_Store.Save();
    }

    /// <summary>
    /// Writes the store at once, also during a frame: for the moment something outside the game is to be told that a
    /// fact is kept (the app store, that a purchase is granted). True when the file holds every change.
    /// </summary>
    public static bool SaveNow()
    {
        if (s_Store is null) return false;
        s_Store.Save();
        return !s_Store.hasUnsavedChanges;
    }

    /// <summary>The frame loop's last step: the save the frame asked for, else a failed save tried again when its wait is over.</summary>
    internal static void EndFrame()
    {
        if (s_SaveAtFrameEnd)
        {
            s_SaveAtFrameEnd = false;
            s_Store?.Save();
        }
        else s_Store?.RetryFailedSave();
    }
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
