using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Wendhold.App;

/// <summary>
/// The methods the runtime compiles on the main thread while it listens, with the time each took, from the runtime's
/// own compile events (a tool of the chapter bench's timeline, WENDHOLD_TIMELINE=2: the events slow the compiles).
/// The events come on a thread of their own, naming the system's thread they were raised on.
/// </summary>
public sealed class CompiledMethods : EventListener
{
    const string c_RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const long c_JitKeyword = 0x10;

    readonly List<(string Name, double Ms, long Thread)> m_Methods = new();
    readonly Dictionary<long, (string Name, DateTime At)> m_Open = new();
    volatile bool m_On;
    long m_MainThread = -1;

    [DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    /// <summary>Starts listening; the main thread is the caller's.</summary>
    public static CompiledMethods Listen()
    {
        var listener = new CompiledMethods();
        try { if (OperatingSystem.IsLinux()) listener.m_MainThread = GetTid(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        listener.m_On = true;
        return listener;
    }

    public void Stop() => m_On = false;

    protected override void OnEventSourceCreated(EventSource _Source)
    {
        if (_Source.Name == c_RuntimeSource) EnableEvents(_Source, EventLevel.Verbose, (EventKeywords)c_JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs _Event)
    {
        if (!m_On) return;
        lock (m_Open)
        {
            if (_Event.EventName == "MethodJittingStarted_V1" && _Event.Payload is { Count: > 5 } p)
                m_Open[_Event.OSThreadId] = (p[4] + "::" + p[5], _Event.TimeStamp);
            else if (_Event.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" && m_Open.Remove(_Event.OSThreadId, out var open))
                m_Methods.Add((open.Name, (_Event.TimeStamp - open.At).TotalMilliseconds, _Event.OSThreadId));
        }
    }

    /// <summary>The main thread's methods, the slowest first (every thread's where the main one is not known).</summary>
    public void Print(TextWriter _Out)
    {
        List<(string Name, double Ms, long Thread)> mine;
        lock (m_Open) mine = m_Methods.Where(m => m_MainThread < 0 || m.Thread == m_MainThread).OrderByDescending(m => m.Ms).ToList();
        var inv = CultureInfo.InvariantCulture;
        _Out.WriteLine(string.Format(inv, "methods compiled on the main thread: {0}, {1:0.0} ms (with the events' own cost)", mine.Count, mine.Sum(m => m.Ms)));
        foreach (var m in mine) _Out.WriteLine(string.Format(inv, "  {0,6:0.00} ms {1}", m.Ms, m.Name));
    }
}
