using System.Diagnostics;

namespace Wendhold.Engine;

/// <summary>
/// Where the frames' time goes, by system, while it is <see cref="Runtime.profile"/>: each component's update and
/// late update, its timed sequences and, for a canvas, its layout count for the system the sorter puts the component
/// in (asked once per component); the physics step has a line of its own, and the rest of the frame (input, starts,
/// the frame systems, the destroys at its end) another. Timing every component costs time of its own, so a benchmark
/// times its frames without a profile and runs one only to split them.
/// </summary>
public sealed class FrameProfile
{
    public const string c_Physics = "physics";
    public const string c_Frame = "frame";

    readonly Func<Behaviour, int> m_Sort;
    readonly int m_Id;
    static int s_LastId;

    /// <param name="_Systems">The sorter's systems, by the index it answers.</param>
    /// <param name="_Sort">The system of a component: an index into <paramref name="_Systems"/> (out of range counts as the frame's rest).</param>
    public FrameProfile(string[] _Systems, Func<Behaviour, int> _Sort)
    {
        m_Sort = _Sort;
        m_Id = ++s_LastId;
        systems = new string[_Systems.Length + 2];
        Array.Copy(_Systems, systems, _Systems.Length);
        physicsIndex = _Systems.Length;
        frameIndex = _Systems.Length + 1;
        systems[physicsIndex] = c_Physics;
        systems[frameIndex] = c_Frame;
        ticks = new long[systems.Length];
    }

    /// <summary>The sorter's systems, then "physics" and "frame".</summary>
    public string[] systems { get; }
    /// <summary>Stopwatch ticks spent by each system over the frames profiled.</summary>
    public long[] ticks { get; }
    public int physicsIndex { get; }
    public int frameIndex { get; }
    /// <summary>Frames profiled.</summary>
    public int frames { get; private set; }
    /// <summary>Stopwatch ticks of the whole frames profiled.</summary>
    public long totalTicks { get; private set; }

    /// <summary>Milliseconds a frame that a system took, on average.</summary>
    public double MsPerFrame(int _System) => frames == 0 ? 0 : ticks[_System] * 1000.0 / Stopwatch.Frequency / frames;

    public double TotalMsPerFrame => frames == 0 ? 0 : totalTicks * 1000.0 / Stopwatch.Frequency / frames;

    internal int SystemOf(Behaviour _Component)
    {
        if (_Component.m_ProfileId != m_Id) Sort(_Component);
        return _Component.m_ProfileSystem;
    }

    void Sort(Behaviour _Component)
    {
        int sorted = m_Sort(_Component);
        _Component.m_ProfileSystem = sorted >= 0 && sorted < physicsIndex ? sorted : frameIndex;
        var type = _Component.GetType();
        if (!m_TypeIndex.TryGetValue(type, out int index))
        {
            index = m_Types.Count;
            m_TypeIndex[type] = index;
            m_Types.Add(type);
            m_TypeTicks.Add(0);
            m_TypeCalls.Add(0);
        }
        _Component.m_ProfileType = index;
        _Component.m_ProfileId = m_Id;
    }

    // Ticks by component type (the update, late update, sequences and layout of its components), in the order met.
    readonly Dictionary<Type, int> m_TypeIndex = new();
    readonly List<Type> m_Types = new();
    readonly List<long> m_TypeTicks = new();
    readonly List<long> m_TypeCalls = new();

    /// <summary>Adds a component's ticks to its system and to its type.</summary>
    internal void Add(Behaviour _Component, long _Ticks)
    {
        Add(SystemOf(_Component), _Ticks);
        m_TypeTicks[_Component.m_ProfileType] += _Ticks;
        m_TypeCalls[_Component.m_ProfileType]++;
    }

    /// <summary>
    /// The component types that took the most time, most first, with their milliseconds a frame and their calls a frame
    /// (updates, late updates, sequences and layouts together).
    /// </summary>
    public List<(string type, double ms, double calls)> TopTypes(int _Count)
    {
        var all = new List<(string type, double ms, double calls)>();
        for (int i = 0; i < m_Types.Count; i++)
            all.Add((m_Types[i].Name, frames == 0 ? 0 : m_TypeTicks[i] * 1000.0 / Stopwatch.Frequency / frames,
                frames == 0 ? 0 : (double)m_TypeCalls[i] / frames));
        all.Sort(static (a, b) => b.ms.CompareTo(a.ms));
        if (all.Count > _Count) all.RemoveRange(_Count, all.Count - _Count);
        return all;
    }

    // The frame's own time is what its systems did not take: the frame is timed whole and the systems' ticks
    // taken off at its end.
    long m_FrameStart, m_TakenAtStart;
    long m_Taken;

    internal void BeginFrame()
    {
        m_TakenAtStart = m_Taken;
        m_FrameStart = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        long whole = Stopwatch.GetTimestamp() - m_FrameStart;
        totalTicks += whole;
        ticks[frameIndex] += whole - (m_Taken - m_TakenAtStart);
        frames++;
    }

    /// <summary>Adds ticks to a system (and takes them off the frame's rest).</summary>
    internal void Add(int _System, long _Ticks)
    {
        if (_System == frameIndex) return;
        ticks[_System] += _Ticks;
        m_Taken += _Ticks;
    }
}
