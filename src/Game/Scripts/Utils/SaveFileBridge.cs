using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The save snapshots shipped with the game (text files under "saves/" in the content): lists them and puts the
/// whole preference store into the state of one of them. Only a listed name is taken, and the snapshot is read and
/// checked line by line before the store is touched: a missing or damaged snapshot leaves the save as it was.
/// </summary>
public sealed class SaveFileBridge : Behaviour
{
    /// <summary>The content folder of the snapshots.</summary>
    public const string c_SaveFolder = SaveManager.c_SnapshotFolder;
    const string c_Extension = ".txt";

    /// <summary>The names of the shipped snapshots (file names without ".txt"), in the order the content lists them.</summary>
    public static List<string> GetFiles()
    {
        var names = new List<string>();
        foreach (var path in Resources.List(c_SaveFolder))
            if (path.EndsWith(c_Extension, StringComparison.Ordinal)) names.Add(Path.GetFileNameWithoutExtension(path));
        return names;
    }

    /// <summary>
    /// Replaces every saved key with the snapshot's and writes the store. False, with a log line and the save
    /// untouched, for a name that is not listed, a file that cannot be read, a line that does not read or a snapshot
    /// without a single entry.
    /// </summary>
    public bool LoadFile(string _Name)
    {
        if (!GetFiles().Contains(_Name))
        {
            Log.Error("Save snapshot not found: '" + _Name + "'");
            return false;
        }
        string? text = Resources.LoadText(c_SaveFolder + "/" + _Name + c_Extension);
        if (text is null) return false;
        if (!TryRead(text, out var entries, out string error))
        {
            Log.Error("Save snapshot '" + _Name + "' " + error + "; the save is left as it was");
            return false;
        }
        PlayerPrefSystem.DeleteAll();
        PlayerPrefSystem.ApplyBackup(entries);
        PlayerPrefSystem.ForceSave();
        return true;
    }

    /// <summary>
    /// Reads a snapshot in full: every line that is not empty or one of the store's registry lines must be exactly a
    /// "key|kind|value" entry that reads and that the save takes (a finite number, a text within the saved texts'
    /// length), and there must be at least one. The first fault is described in the error.
    /// </summary>
    public static bool TryRead(string _Text, out List<PlayerPrefSystem.SnapshotEntry> _Entries, out string _Error)
    {
        _Error = "";
        _Entries = new List<PlayerPrefSystem.SnapshotEntry>();
        var lines = (_Text ?? "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string? problem;
            if (PlayerPrefSystem.TryParseLine(lines[n], out var entry, out problem))
            {
                // Whatever follows the value is not what the snapshot's writer meant the value to be.
                if (PlayerPrefSystem.Clean(lines[n]).Split('|').Length == 3)
                {
                    _Entries.Add(entry);
                    continue;
                }
                problem = "something follows its value (a '|' after key|kind|value)";
            }
            if (problem is not null)
            {
                _Error = "line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " does not read (" + problem + ")";
                return false;
            }
        }
        if (_Entries.Count == 0)
        {
            _Error = "holds no entry";
            return false;
        }
        return true;
    }
}
