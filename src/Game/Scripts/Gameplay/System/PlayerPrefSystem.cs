using System.Globalization;
using System.Text;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Pass-through to the preference store, with the flush, the deletions and the save-snapshot loader.</summary>
public static class PlayerPrefSystem
{
    /// <summary>The kinds of stored values, by the names the snapshot text uses.</summary>
    public enum PrefType
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public const string c_AllKeysRegistry = "__ALL_KEYS__";
    public const string c_KeyTypesRegistry = "__KEY_TYPES__";

    public static void SetInt(string _Key, int _Value) => Prefs.SetInt(_Key, _Value);
    public static void SetFloat(string _Key, float _Value) => Prefs.SetFloat(_Key, _Value);
    public static void SetString(string _Key, string _Value) => Prefs.SetString(_Key, _Value);
    public static int GetInt(string _Key, int _Default) => Prefs.GetInt(_Key, _Default);
    public static float GetFloat(string _Key, float _Default) => Prefs.GetFloat(_Key, _Default);
    public static string GetString(string _Key, string _Default) => Prefs.GetString(_Key, _Default);
    public static bool HasKey(string _Key) => Prefs.HasKey(_Key);
    public static void DeleteKey(string _Key) => Prefs.DeleteKey(_Key);
    public static void DeleteAll() => Prefs.DeleteAll();
    /// <summary>Writes the store to its file; inside a flush group the write waits for the group's end.</summary>
    public static void ForceSave()
    {
        if (s_GroupDepth > 0) return;
        Prefs.Save();
    }

    /// <summary>
    /// Writes the store to its file now, also in the middle of a frame, before the game tells something outside it that
    /// a fact is kept. False when the file does not hold every change: the write failed, or a flush group is still open
    /// (its step is not whole yet, so it is not written).
    /// </summary>
    public static bool SaveNow() => s_GroupDepth == 0 && Prefs.SaveNow();

    static int s_GroupDepth;

    /// <summary>
    /// Groups the flushes of one step that writes several facts (the end of a level, a reward pass): flushes asked
    /// for inside it wait, and the group's end writes the store once, so the file holds all of the step or none of it.
    /// </summary>
    public static FlushGroup GroupFlushes()
    {
        s_GroupDepth++;
        return new FlushGroup(true);
    }

    public readonly struct FlushGroup : IDisposable
    {
        readonly bool m_Open;
        internal FlushGroup(bool _Open) => m_Open = _Open;

        public void Dispose()
        {
            if (!m_Open || s_GroupDepth == 0) return;
            if (--s_GroupDepth == 0) Prefs.Save();
        }
    }

    /// <summary>One parsed line of a snapshot.</summary>
    public readonly record struct SnapshotEntry(string Key, PrefType Type, int IntValue, float FloatValue, string StringValue);

    /// <summary>
    /// Reads a snapshot text in full: one "key|kind|value" entry per line. Empty lines, registry lines and
    /// lines that do not parse are skipped (each bad one with a log line naming its line number).
    /// </summary>
    public static List<SnapshotEntry> ParseBackup(string _Text)
    {
        var entries = new List<SnapshotEntry>();
        if (string.IsNullOrEmpty(_Text)) return entries;
        var lines = _Text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            if (TryParseLine(lines[n], out var entry, out string? problem)) entries.Add(entry);
            else if (problem is not null)
                Log.Warning("Save snapshot line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " skipped: " + problem);
        }
        return entries;
    }

    /// <summary>
    /// One line of a snapshot, control characters dropped; fields after the third are not read. False with no problem
    /// for a line to skip (empty, or one of the store's registry lines); false with the problem for a line that does
    /// not read or holds what the save refuses (a number that is not finite, a text longer than a saved text can be).
    /// </summary>
    public static bool TryParseLine(string _Line, out SnapshotEntry _Entry, out string? _Problem)
    {
        _Entry = default;
        _Problem = null;
        string line = Clean(_Line ?? "");
        if (line.Length == 0) return false;
        var fields = line.Split('|');
        string key = fields[0];
        if (key == c_AllKeysRegistry || key == c_KeyTypesRegistry) return false;
        if (fields.Length < 3 || key.Length == 0)
        {
            _Problem = "expected key|kind|value";
            return false;
        }
        switch (fields[1])
        {
            case nameof(PrefType.Int):
                if (int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                {
                    _Entry = new SnapshotEntry(key, PrefType.Int, i, 0f, "");
                    return true;
                }
                _Problem = "'" + fields[2] + "' is not a whole number";
                return false;
            case nameof(PrefType.Float):
                if (float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                {
                    _Entry = new SnapshotEntry(key, PrefType.Float, 0, f, "");
                    return true;
                }
                _Problem = "'" + fields[2] + "' is not a finite number";
                return false;
            case nameof(PrefType.String):
                if (fields[2].Length > PreferenceStore.MaxTextLength)
                {
                    _Problem = "its text is " + fields[2].Length.ToString(CultureInfo.InvariantCulture) + " characters, more than the "
                        + PreferenceStore.MaxTextLength.ToString(CultureInfo.InvariantCulture) + " a saved text can hold";
                    return false;
                }
                _Entry = new SnapshotEntry(key, PrefType.String, 0, 0f, fields[2]);
                return true;
            default:
                _Problem = "unknown kind '" + fields[1] + "'";
                return false;
        }
    }

    /// <summary>Writes the keys of a snapshot text, in order, so a later line for a key wins.</summary>
    public static void LoadBackup(string _Text) => ApplyBackup(ParseBackup(_Text));

    /// <summary>Writes parsed snapshot entries, in order, so a later entry for a key wins.</summary>
    public static void ApplyBackup(IReadOnlyList<SnapshotEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Type)
            {
                case PrefType.Int: SetInt(e.Key, e.IntValue); break;
                case PrefType.Float: SetFloat(e.Key, e.FloatValue); break;
                default: SetString(e.Key, e.StringValue); break;
            }
        }
    }

    /// <summary>The text without its control characters; null and empty texts are returned as they are.</summary>
    public static string Clean(string _Text)
    {
        if (string.IsNullOrEmpty(_Text)) return _Text;
        bool any = false;
        for (int i = 0; i < _Text.Length && !any; i++) any = char.IsControl(_Text[i]);
        if (!any) return _Text;
        var sb = new StringBuilder(_Text.Length);
        for (int i = 0; i < _Text.Length; i++) if (!char.IsControl(_Text[i])) sb.Append(_Text[i]);
        return sb.ToString();
    }
}
