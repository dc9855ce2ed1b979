using System.Diagnostics;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Game;
using Wendhold.Publisher;

namespace Wendhold.App;

/// <summary>
/// Where a chapter bench's wall time went (WENDHOLD_TIMELINE=1): each frame's time, from its start to the next
/// frame's (the player's looks after it count for it), and the moment the game was at as it began (the menu, a phase of the level, an ad over it). It prints the moments in
/// order with their frames and milliseconds, the time the runtime spent compiling on the main thread, then the
/// costliest frames. With WENDHOLD_ALLOC_TRACE=1 as well, each costly frame names the hooks that took its time and the
/// hooks that took the most time in all follow (the trace slows every hook a little). WENDHOLD_TIMELINE=2 also lists
/// the methods compiled on the main thread, the slowest first (<see cref="CompiledMethods"/>). A tool, not a figure: the bench's
/// own ratio is measured without it.
/// </summary>
public sealed class ChapterTimeline
{
    public const string c_Variable = "WENDHOLD_TIMELINE";

    public static bool Asked => Environment.GetEnvironmentVariable(c_Variable) is "1" or "2";

    const int c_CostliestFrames = 20;
    const int c_CostliestHooks = 30;

    readonly List<long> m_Ticks = new(1 << 16);
    readonly List<string> m_Moments = new(1 << 16);
    long m_Last;
    readonly long m_Start = Stopwatch.GetTimestamp();

    HeadlessHost? m_Host;
    CompiledMethods? m_Compiled;
    TimeSpan m_JitStart, m_Jit;
    long m_JitMethodsStart, m_JitMethods;

    public void Begin(HeadlessHost _Host)
    {
        m_Host = _Host;
        if (Environment.GetEnvironmentVariable(c_Variable) == "2") m_Compiled = CompiledMethods.Listen();
        m_JitStart = System.Runtime.JitInfo.GetCompilationTime(true);
        m_JitMethodsStart = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        m_Last = Stopwatch.GetTimestamp();
        _Host.frameStarting = OnFrame;
        _Host.frameEnded = OnFrameEnded;
    }

    public void End()
    {
        if (m_Host is not null) m_Host.frameStarting = m_Host.frameEnded = null;
        Close();
        m_Compiled?.Stop();
        m_Jit = System.Runtime.JitInfo.GetCompilationTime(true) - m_JitStart;
        m_JitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(true) - m_JitMethodsStart;
    }

    long m_Ended, m_Between;

    void OnFrameEnded() => m_Ended = Stopwatch.GetTimestamp();

    void OnFrame()
    {
        if (m_Ended != 0) m_Between += Stopwatch.GetTimestamp() - m_Ended;
        Close();
        m_Moments.Add(Moment());
        if (Runtime.allocationTrace is { } trace) NoteHooks(trace);
    }

    // With the trace: each frame's time by hook, the hooks' ticks compared with the last frame's (a tool's cost, not the bench's).
    readonly Dictionary<(Type, string), long> m_HookTicks = new();
    readonly Dictionary<int, List<((Type, string) Hook, long Ticks)>> m_FrameHooks = new();

    void NoteHooks(AllocationTrace _Trace)
    {
        var took = new List<((Type, string), long)>();
        foreach (var (key, entry) in _Trace.entries)
        {
            m_HookTicks.TryGetValue(key, out long before);
            if (entry.ticks != before) took.Add((key, entry.ticks - before));
            m_HookTicks[key] = entry.ticks;
        }
        took.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        if (took.Count > c_HooksPerFrame) took.RemoveRange(c_HooksPerFrame, took.Count - c_HooksPerFrame);
        // The ticks noted now are the frame before's (the one that just ended).
        m_FrameHooks[m_Moments.Count - 2] = took;
    }

    const int c_HooksPerFrame = 6;

    /// <summary>The time since the last frame began is the last frame's (or, before the first, the bench's own start's).</summary>
    void Close()
    {
        long now = Stopwatch.GetTimestamp();
        if (m_Moments.Count == m_Ticks.Count + 1) m_Ticks.Add(now - m_Last);
        else if (m_Moments.Count == 0 && m_Ticks.Count == 0) { m_Moments.Add("bench start"); m_Ticks.Add(now - m_Last); }
        m_Last = now;
    }

    static string Moment()
    {
        if (SimulatedMediationSdk.InstanceIfAny is { showing: not null }) return "ad";
        var mode = GameManager.InstanceIfAny?.GetGameMode();
        var phase = FSMManager.InstanceIfAny?.CurrentPhase;
        if (mode is null || !mode.exists || phase is null) return "menu";
        if (phase == GamePhase.PLACEMENT && CardPickOpen()) return "card pick";
        return phase switch
        {
            GamePhase.PREPARATION => "level start",
            GamePhase.PLACEMENT => "placement",
            GamePhase.FIGHT => "fight",
            GamePhase.SUCCESS => "won",
            GamePhase.FAILURE => "lost",
            _ => phase.ToString()!,
        };
    }

    static bool CardPickOpen() => CardChoiceView.InstanceIfAny is { } view && view.IsVisible();

    static double Ms(long _Ticks) => _Ticks * 1000.0 / Stopwatch.Frequency;

    public void Print(TextWriter _Out, AllocationTrace? _Trace)
    {
        var inv = CultureInfo.InvariantCulture;
        long all = 0;
        foreach (var t in m_Ticks) all += t;
        _Out.WriteLine(string.Format(inv, "timeline: {0} frames, {1:0.0} ms, of which {2:0.0} ms between frames (the player's looks) and {3:0.0} ms compiling {4} methods on this thread",
            m_Ticks.Count, Ms(all), Ms(m_Between), m_Jit.TotalMilliseconds, m_JitMethods));
        // The moments in order, one line each time the moment changes.
        int from = 0;
        for (int i = 1; i <= m_Ticks.Count; i++)
        {
            if (i < m_Ticks.Count && m_Moments[i] == m_Moments[from]) continue;
            long sum = 0, top = 0;
            int topAt = from;
            for (int f = from; f < i; f++)
            {
                sum += m_Ticks[f];
                if (m_Ticks[f] > top) { top = m_Ticks[f]; topAt = f; }
            }
            _Out.WriteLine(string.Format(inv, "  frames {0,5}-{1,5} {2,-12} {3,5} frames {4,8:0.0} ms, the costliest {5:0.0} ms at {6}",
                from, i - 1, m_Moments[from], i - from, Ms(sum), Ms(top), topAt));
            from = i;
        }
        // The moments added up.
        var byMoment = new Dictionary<string, (int Frames, long Ticks)>();
        for (int i = 0; i < m_Ticks.Count; i++)
        {
            byMoment.TryGetValue(m_Moments[i], out var m);
            byMoment[m_Moments[i]] = (m.Frames + 1, m.Ticks + m_Ticks[i]);
        }
        foreach (var (moment, m) in byMoment.OrderByDescending(p => p.Value.Ticks))
            _Out.WriteLine(string.Format(inv, "  in all {0,-12} {1,5} frames {2,8:0.0} ms", moment, m.Frames, Ms(m.Ticks)));
        var order = Enumerable.Range(0, m_Ticks.Count).OrderByDescending(i => m_Ticks[i]).Take(c_CostliestFrames).ToList();
        long topSum = 0;
        foreach (var i in order) topSum += m_Ticks[i];
        _Out.WriteLine(string.Format(inv, "the {0} costliest frames, {1:0.0} ms:", order.Count, Ms(topSum)));
        foreach (var i in order)
        {
            _Out.WriteLine(string.Format(inv, "  frame {0,5} {1,-12} {2,6:0.00} ms", i, m_Moments[i], Ms(m_Ticks[i])));
            if (m_FrameHooks.TryGetValue(i, out var hooks))
                foreach (var (hook, ticks) in hooks)
                    _Out.WriteLine(string.Format(inv, "      {0,6:0.00} ms {1}.{2}", Ms(ticks), hook.Item1.Name, hook.Item2));
        }
        m_Compiled?.Print(_Out);
        if (_Trace is null) return;
        var rows = new List<KeyValuePair<(Type, string), AllocationTrace.Entry>>(_Trace.entries);
        rows.Sort(static (a, b) => b.Value.ticks.CompareTo(a.Value.ticks));
        _Out.WriteLine("the hooks that took the most time (traced):");
        foreach (var r in rows.Take(c_CostliestHooks))
            _Out.WriteLine(string.Format(inv, "  {0,8:0.00} ms {1,7} calls  {2}.{3}", Ms(r.Value.ticks), r.Value.calls, r.Key.Item1.Name, r.Key.Item2));
    }
}
