namespace Wendhold.Engine;

/// <summary>
/// Where the frames' bytes go while it is <see cref="Runtime.allocationTrace"/>: each component hook and timed
/// sequence step counts what it allocated itself (what hooks it set off count for theirs, a created hook of an object
/// an update instantiated for that component), by component type and hook; what no hook took (input, the frame systems,
/// the layout, the destroys and scene loads at the frame's end) counts as the frame's. Off (null) it costs one check
/// per call. Each entry also keeps the time its calls took themselves. A tool for finding what an event allocates or
/// where a costly moment spends its time, not a figure: run by the allocation bench's trace and the chapter bench's timeline.
/// </summary>
public sealed class AllocationTrace
{
    readonly Dictionary<(Type, string), Entry> m_Entries = new(4096);
    // Bytes the calls under each open call took, to be taken off it.
    readonly Stack<long> m_Inner = new(256);
    // The same for the time: each open call's start and the ticks the calls under it took.
    readonly Stack<long> m_TickStarts = new(256);
    readonly Stack<long> m_InnerTicks = new(256);
    long m_FrameStart, m_FrameInner;
    long m_FrameStartTicks, m_FrameInnerTicks;

    public sealed class Entry
    {
        public long bytes;
        public int calls;
        /// <summary>Stopwatch ticks the calls took themselves (the trace's own bookkeeping slows them a little).</summary>
        public long ticks;
    }

    /// <summary>Bytes by component type and hook (or "sequence"), and the frames' own under (<c>null</c>, "frame").</summary>
    public IReadOnlyDictionary<(Type, string), Entry> entries => m_Entries;

    /// <summary>Opens a call of its own (a listener walk, a callback), to be closed by <see cref="Exit"/>.</summary>
    public long Enter()
    {
        m_Inner.Push(0);
        m_InnerTicks.Push(0);
        m_TickStarts.Push(System.Diagnostics.Stopwatch.GetTimestamp());
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public void Exit(Type _Type, string _Hook, long _Start)
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        long whole = end - _Start;
        long wholeTicks = System.Diagnostics.Stopwatch.GetTimestamp() - m_TickStarts.Pop();
        long inner = m_Inner.Pop();
        long innerTicks = m_InnerTicks.Pop();
        Add(_Type, _Hook, whole - inner, wholeTicks - innerTicks);
        // The trace's own entry for a call seen the first time counts for neither the call around it nor the frame.
        whole += GC.GetAllocatedBytesForCurrentThread() - end;
        if (m_Inner.Count > 0)
        {
            m_Inner.Push(m_Inner.Pop() + whole);
            m_InnerTicks.Push(m_InnerTicks.Pop() + wholeTicks);
        }
        else
        {
            m_FrameInner += whole;
            m_FrameInnerTicks += wholeTicks;
        }
    }

    void Add(Type _Type, string _Hook, long _Bytes, long _Ticks)
    {
        if (!m_Entries.TryGetValue((_Type, _Hook), out var e)) m_Entries[(_Type, _Hook)] = e = new Entry();
        e.bytes += _Bytes;
        e.ticks += _Ticks;
        e.calls++;
    }

    internal void BeginFrame()
    {
        m_FrameInner = 0;
        m_FrameInnerTicks = 0;
        m_FrameStart = GC.GetAllocatedBytesForCurrentThread();
        m_FrameStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        long whole = GC.GetAllocatedBytesForCurrentThread() - m_FrameStart;
        long wholeTicks = System.Diagnostics.Stopwatch.GetTimestamp() - m_FrameStartTicks;
        Add(typeof(Runtime), "frame", whole - m_FrameInner, wholeTicks - m_FrameInnerTicks);
    }
}

/// <summary>
/// A call of its own for the trace (<c>using var scope = new AllocationScope(listener, "OnWaveStarted");</c>): what
/// runs until it is disposed counts for the object's type under that name. Nothing while no trace is on.
/// </summary>
public readonly struct AllocationScope : IDisposable
{
    readonly AllocationTrace? m_Trace;
    readonly object? m_Owner;
    readonly string? m_Name;
    readonly long m_Start;

    readonly Type? m_Type;

    public AllocationScope(object _Owner, string _Name)
    {
        m_Trace = Runtime.allocationTrace;
        m_Type = null;
        if (m_Trace is null) return;
        m_Owner = _Owner;
        m_Name = _Name;
        m_Start = m_Trace.Enter();
    }

    /// <summary>A call that counts for a type and name of its own (a screen's build, a template's objects), not an object's.</summary>
    public AllocationScope(Type _Type, string _Name)
    {
        m_Trace = Runtime.allocationTrace;
        m_Owner = null;
        if (m_Trace is null) { m_Type = null; return; }
        m_Type = _Type;
        m_Name = _Name;
        m_Start = m_Trace.Enter();
    }

    public void Dispose() => m_Trace?.Exit(m_Type ?? m_Owner!.GetType(), m_Name!, m_Start);
}
