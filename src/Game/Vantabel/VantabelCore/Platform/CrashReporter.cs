/*
 * Keeps a crash log that Initialize opens and Close ends, with one lock guarding the writer and
 * the key table. Keys, breadcrumbs and exceptions all pass through Write, which adds a UTC time
 * and drops the line when no log is open.
 */
using System.Globalization;
using System.Text;

namespace Wendhold.Publisher;

/// <summary>
/// The desktop crash-reporting service: custom keys, breadcrumbs and recorded errors go, one line each,
/// to "crash_report.log" in the data folder (the previous run's file is kept as "crash_report.old.log").
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash_report.log";

    static readonly object s_Gate = new();
    static StreamWriter? s_Writer;
    static readonly Dictionary<string, string> s_Keys = new(StringComparer.Ordinal);

    public static bool isInitialized => s_Writer is not null;
    public static string? path { get; private set; }

    /// <summary>Opens the log file in the folder and marks the SDK's crash reporter as initialised.</summary>
    public static void Initialize(string folder)
    {
        lock (s_Gate)
        {
            // Releases a file that is still open before it is moved below, and clears the keys, so
            // those set before Initialize are lost. The lock is re-entrant, so Close can take it
            // again here.
            Close();
            try
            {
                Directory.CreateDirectory(folder);
                path = Path.Combine(folder, FileName);
                if (File.Exists(path)) File.Move(path, Path.Combine(folder, "crash_report.old.log"), overwrite: true);
                // AutoFlush hands each line to the system at once, so lines already written
                // outlive a crash of the process.
                s_Writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                VantabelLog.isCrashReporterInitialized = true;
            }
            catch (Exception ex)
            {
                // A failure is only logged: isInitialized stays false, so the next creation of a
                // core tries again.
                s_Writer = null;
                Wendhold.Engine.Log.Error("Crash report log could not be opened: " + ex.Message);
            }
        }
    }

    public static void Close()
    {
        lock (s_Gate)
        {
            s_Writer?.Dispose();
            s_Writer = null;
            s_Keys.Clear();
            VantabelLog.isCrashReporterInitialized = false;
        }
    }

    /// <summary>
    /// Returns a copy, so a caller can enumerate it while other threads set keys.
    /// </summary>
    public static IReadOnlyDictionary<string, string> keys { get { lock (s_Gate) return new Dictionary<string, string>(s_Keys); } }

    public static void SetCustomKey(string key, string value)
    {
        lock (s_Gate)
        {
            s_Keys[key] = value;
            Write("KEY " + key + "=" + value);
        }
    }

    public static void Breadcrumb(string text) { lock (s_Gate) Write("LOG " + text); }

    public static void RecordException(string message) { lock (s_Gate) Write("EXCEPTION " + message); }

    /// <summary>
    /// Callers must hold s_Gate, because one entry takes three writes.
    /// </summary>
    static void Write(string line)
    {
        if (s_Writer is null) return;
        s_Writer.Write(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        s_Writer.Write(' ');
        // A line feed becomes a backslash and an n, keeping a multi-line stack trace in one entry.
        s_Writer.WriteLine(line.Replace("\n", "\\n", StringComparison.Ordinal));
    }
}
