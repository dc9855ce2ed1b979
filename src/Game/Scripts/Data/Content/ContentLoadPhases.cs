using System.Diagnostics;

namespace Wendhold.Game;

/// <summary>
/// Where a content load spends its time, phase by phase (reading, references, record checks, each rule), added up
/// over the loads it is given to; the content bench prints it with its "--phases" option.
/// </summary>
public sealed class ContentLoadPhases
{
    readonly List<string> m_Names = new();
    readonly Dictionary<string, double> m_Totals = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> m_Bytes = new(StringComparer.Ordinal);
    long m_BytesAtMark;
    readonly Stopwatch m_Watch = new();
    int m_Loads;

    /// <summary>Starts the clock of one load.</summary>
    public void Begin()
    {
        m_Loads++;
        m_BytesAtMark = GC.GetAllocatedBytesForCurrentThread();
        m_Watch.Restart();
    }

    /// <summary>The phase named has ended: the time since the last mark is added to it.</summary>
    public void Mark(string _Phase)
    {
        double ms = m_Watch.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (!m_Totals.TryGetValue(_Phase, out double total)) m_Names.Add(_Phase);
        m_Totals[_Phase] = total + ms;
        m_Bytes[_Phase] = m_Bytes.GetValueOrDefault(_Phase) + bytes - m_BytesAtMark;
        m_BytesAtMark = bytes;
        m_Watch.Restart();
    }

    /// <summary>The phases in the order they first ran, with their mean time per load in milliseconds and the bytes they allocated.</summary>
    public IEnumerable<(string phase, double meanMs, long meanBytes)> Means()
    {
        foreach (var name in m_Names)
            yield return (name, m_Loads == 0 ? 0 : m_Totals[name] / m_Loads, m_Loads == 0 ? 0 : m_Bytes[name] / m_Loads);
    }
}
