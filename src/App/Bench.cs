using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.App;

/// <summary>The allocation benchmark, run from the command line headless (the benchmarks are rows of <see cref="Options.BenchTable"/>).</summary>
public static class Bench
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 10_000;

    /// <summary>
    /// Runs a scene headlessly with its drawing, warms up, then reports the bytes the frame loop allocates per frame and
    /// the collections the runtime made meanwhile.
    /// </summary>
    public static int Allocations(string scene, int seed, int frames)
    {
        if (!Scenes.Has(scene))
        {
            Console.Error.WriteLine($"unknown scene: {scene}");
            return 2;
        }
        var host = new HeadlessHost(seed) { drawList = new DrawList() };
        host.Boot(scene);
        host.RunFrames(WarmUpFrames);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // WENDHOLD_ALLOC_TRACE=1 prints where the bytes went, by component and hook, after the figures.
        var trace = Environment.GetEnvironmentVariable(TraceVariable) == "1" ? new AllocationTrace() : null;
        Runtime.allocationTrace = trace;
        int gcs = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.allocationTrace = null;
        int collections = GC.CollectionCount(0) - gcs;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        int ran = host.frames - WarmUpFrames;
        host.Shutdown();
        double perFrame = ran > 0 ? (double)bytes / ran : 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench alloc-{0}: {1} frames after {2} warm-up, {3} bytes allocated, {4:0.##} bytes/frame, {5} collections, {6:0.000} ms/frame, {7} draw commands",
            scene, ran, WarmUpFrames, bytes, perFrame, collections, ran > 0 ? elapsed.TotalMilliseconds / ran : 0, host.drawList!.count));
        if (trace is not null) PrintTrace(trace, Console.Out);
        return 0;
    }

    public const string TraceVariable = "WENDHOLD_ALLOC_TRACE";

    /// <summary>The traced bytes, most first (the trace's own bookkeeping is among them).</summary>
    public static void PrintTrace(AllocationTrace trace, TextWriter output)
    {
        var rows = new List<KeyValuePair<(Type, string), AllocationTrace.Entry>>(trace.entries);
        rows.RemoveAll(static r => r.Value.bytes == 0);
        rows.Sort(static (a, b) => b.Value.bytes.CompareTo(a.Value.bytes));
        foreach (var r in rows)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,10} bytes {1,8} calls  {2}.{3}",
                r.Value.bytes, r.Value.calls, r.Key.Item1.Name, r.Key.Item2));
    }
}
