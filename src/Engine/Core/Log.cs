namespace Wendhold.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain debug lines. Sinks get every line; the console sink is on unless turned off.</summary>
public static class Log
{
    public readonly record struct Line(LogLevel Level, string Text);

    static readonly object s_Gate = new();
    static readonly List<Action<LogLevel, string>> s_Sinks = new();
    // The sinks as a line walks them, made again when one is added or removed (a line is not a reason to copy them).
    static Action<LogLevel, string>[] s_SinkArray = Array.Empty<Action<LogLevel, string>>();
    // What the console puts before a line, by level: nothing for information, "[Warning] ", "[Error] ".
    static readonly string[] s_Prefixes = Array.ConvertAll(Enum.GetValues<LogLevel>(), l => l == LogLevel.Info ? "" : "[" + l + "] ");
    // A line with its prefix is put together here for the console (it grows to the longest line and stays).
    [ThreadStatic] static char[]? s_ConsoleLine;

    /// <summary>Write lines to standard error as well as to the sinks.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        Action<LogLevel, string>[] sinks;
        lock (s_Gate) sinks = s_SinkArray;
        if (ConsoleEnabled && level >= ConsoleLevel) WriteConsole(level, text);
        foreach (var sink in sinks)
        {
            try { sink(level, text); } catch { /* a broken sink must not break logging */ }
        }
    }

    /// <summary>The line on standard error, "[Warning] " or "[Error] " before it, in one write.</summary>
    static void WriteConsole(LogLevel level, string text)
    {
        string prefix = s_Prefixes[(int)level];
        if (prefix.Length == 0)
        {
            Console.Error.WriteLine(text);
            return;
        }
        int length = prefix.Length + text.Length;
        var line = s_ConsoleLine;
        if (line is null || line.Length < length) s_ConsoleLine = line = new char[Math.Max(length, 256)];
        prefix.CopyTo(line);
        text.CopyTo(line.AsSpan(prefix.Length));
        Console.Error.WriteLine(line.AsSpan(0, length));
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (s_Gate)
        {
            s_Sinks.Add(sink);
            s_SinkArray = s_Sinks.ToArray();
        }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (s_Gate)
        {
            s_Sinks.Remove(sink);
            s_SinkArray = s_Sinks.ToArray();
        }
    }

    /// <summary>Collects lines until disposed; used by tests to check messages.</summary>
    public static Capture StartCapture() => new();

    public sealed class Capture : IDisposable
    {
        readonly List<Line> m_Lines = new();
        readonly Action<LogLevel, string> m_Sink;

        internal Capture()
        {
            m_Sink = (l, t) => { lock (m_Lines) m_Lines.Add(new Line(l, t)); };
            AddSink(m_Sink);
        }

        public IReadOnlyList<Line> Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }
        public int Count(string text) { lock (m_Lines) return m_Lines.Count(l => l.Text == text); }
        public bool Contains(string fragment) { lock (m_Lines) return m_Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal)); }
        public void Clear() { lock (m_Lines) m_Lines.Clear(); }
        public void Dispose() => RemoveSink(m_Sink);
    }
}
