/*
 * Gives the SDK its time stamps, its request signatures and small text files kept in one data
 * folder. File access turns each name into a path with PathOf; ReadLongFromFile builds on
 * ReadFromFile, and SaveToFile replaces a file in one move. Callers get no exception from a failed
 * read or write: it is logged, and a read then gives null or the caller's default.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>Time stamps, text files in the data folder and request signing.</summary>
public static class Utils
{
    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now.</summary>
    public static long Timestamp() => SdkClock.NowMs;

    /// <summary>Lower-case hexadecimal HMAC-SHA256 of the UTF-8 text keyed with the UTF-8 key.</summary>
    public static string SignString(string text, string key)
    {
        // A null key or text is treated as empty instead of throwing. The 32-byte hash becomes 64
        // hexadecimal digits.
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(text ?? ""));
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>The folder the SDK keeps its files in: the player's data folder.</summary>
    public static string persistentDataPath => Prefs.directory ?? DataPaths.Resolve();

    /// <summary>
    /// Only the last part of the name is kept, so "a/b.txt" becomes b.txt directly in the data
    /// folder, and names that differ only by folder share one file.
    /// </summary>
    static string PathOf(string fileName) => Path.Combine(persistentDataPath, Path.GetFileName(fileName));

    /// <summary>
    /// Null stands for a missing file, a read that gave nothing and a failure alike; only the log
    /// tells them apart.
    /// </summary>
    public static string? ReadFromFile(string fileName)
    {
        const string filter = "ReadFromFile";
        string path = PathOf(fileName);
        try
        {
            VantabelLog.Log(filter, "filename: " + fileName + " path: " + path);
            if (!SafeFile.Exists(path))
            {
                VantabelLog.Log(filter, "File not found: " + path);
                return null;
            }
            string? read = SafeFile.ReadOptionalText(path, SafeFile.DataMaxBytes, "The publisher SDK's file");
            if (read is null) return null;
            string text = read;
            // Line breaks are escaped so the preview stays on one log line. Only the preview
            // changes; the caller gets the text as read.
            string preview = text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
            // The limit counts characters after escaping, where each line break takes two.
            if (preview.Length > 200) preview = preview[..200] + "...(truncated)";
            VantabelLog.Log(filter, "Read file '" + path + "'. Content preview: '" + preview + "'");
            return text;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(filter, ex.Message);
            return null;
        }
    }

    public static long ReadLongFromFile(string fileName, long def)
    {
        const string filter = "ReadLongFromFile";
        string? raw = ReadFromFile(fileName);
        // Covers a missing or unreadable file as well as a blank one. The false passed to LogError
        // keeps this from being recorded as an exception in the crash report.
        if (string.IsNullOrWhiteSpace(raw))
        {
            VantabelLog.LogError(filter, "File '" + fileName + "' is null/empty/whitespace. Raw: '" + raw + "'", false);
            return def;
        }
        // " 42\n" gives 42, while "12.5" or a number beyond the range of long gives the default.
        if (long.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        VantabelLog.LogError(filter, "File '" + fileName + "' contains invalid long. Raw: '" + raw + "'", false);
        return def;
    }

    /// <summary>Writes the text to the file through a temporary file, so a crash never leaves half a file.</summary>
    public static void SaveToFile(string fileName, string text)
    {
        const string filter = "SaveToFile";
        string path = PathOf(fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            SafeFile.ClearTempPath(temp);
            // The stream must be closed before the move below, since it holds the temporary file
            // without sharing.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(text ?? ""));
                // Forces the bytes to disk before the rename, so the final name does not come to
                // point at content still waiting in a cache.
                fs.Flush(flushToDisk: true);
            }
            // Overwriting is needed from the second save on. Until this line succeeds, the
            // previous file is untouched.
            File.Move(temp, path, overwrite: true);
            VantabelLog.Log(filter, "Saved file '" + path + "'");
        }
        catch (Exception ex)
        {
            // The caller is not told of the failure, so code that depends on the file must cope
            // with the old content or none.
            VantabelLog.LogError(filter, "Could not save '" + path + "': " + ex.Message);
        }
    }
}
