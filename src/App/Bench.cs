using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.App;

/// <summary>Benchmarks run from the command line, headless.</summary>
public static class Bench
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 10_000;

    /// <summary>Runs a benchmark by name and prints its result; 0 on success, 2 for an unknown name.</summary>
    public static int Run(string name, Options options)
    {
        if (name == "content") return ContentBench.Run(Console.Out);
        if (name == "figures") return FiguresBench.Run(options.SeedGiven ? options.Seed : 1, options.Frames > 0 ? options.Frames : 2000);
        const string allocPrefix = "alloc-";
        if (name.StartsWith(allocPrefix, StringComparison.Ordinal) && name.Length > allocPrefix.Length)
            return Allocations(name[allocPrefix.Length..], options.SeedGiven ? options.Seed : 1, options.Frames > 0 ? options.Frames : MeasuredFrames);
        Console.Error.WriteLine($"unknown benchmark: {name} (known: content, figures, alloc-SCENE, for example alloc-showcase or alloc-{RenderCheckScene.Name})");
        return 2;
    }

    /// <summary>
    /// Runs a scene headlessly with its drawing, warms up, then reports the bytes the frame loop allocates per frame.
    /// </summary>
    static int Allocations(string scene, int seed, int frames)
    {
        if (scene == "showcase" && !Scenes.Has(scene))
        {
            // Until the toolkit's showcase exists, the world renderers' scene stands in for it.
            Console.WriteLine($"no showcase scene in this build; measuring {RenderCheckScene.Name}");
            scene = RenderCheckScene.Name;
        }
        if (!Scenes.Has(scene))
        {
            Console.Error.WriteLine($"unknown scene: {scene}");
            return 2;
        }
        var host = new HeadlessHost(seed) { drawList = new DrawList() };
        host.Boot(scene);
        host.RunFrames(WarmUpFrames);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        int ran = host.frames - WarmUpFrames;
        host.Shutdown();
        double perFrame = ran > 0 ? (double)bytes / ran : 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench alloc-{0}: {1} frames after {2} warm-up, {3} bytes allocated, {4:0.##} bytes/frame, {5:0.000} ms/frame, {6} draw commands",
            scene, ran, WarmUpFrames, bytes, perFrame, ran > 0 ? elapsed.TotalMilliseconds / ran : 0, host.drawList!.count));
        return 0;
    }
}
