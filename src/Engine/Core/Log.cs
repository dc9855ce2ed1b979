namespace Wendhold.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain debug lines. Sinks get every line; the console sink is on unless turned off.</summary>
public static class Log
{
    public readonly record struct Line(LogLevel Level, string Text);

    static readonly object s_Gate = new();
    static readonly List<Action<LogLevel, string>> s_Sinks = new();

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
        lock (s_Gate) sinks = s_Sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : s_Sinks.ToArray();
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        foreach (var sink in sinks)
        {
            try { sink(level, text); } catch { /* a broken sink must not break logging */ }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_Gate) s_Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_Gate) s_Sinks.Remove(sink); }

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
