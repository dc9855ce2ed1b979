using System.Diagnostics;

namespace Wendhold.Engine;

/// <summary>
/// Runs the scene without a window at a fixed 1/60 s step, as fast as it can.
/// Used by tests, bots, benchmarks and `--headless` runs.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1) => this.seed = seed;

    public int seed { get; }
    public int frames { get; private set; }
    public float step { get; set; } = Time.FixedStep;

    /// <summary>When set, every frame is also drawn into this list, as a window would draw it (nothing shows).</summary>
    public Rendering.DrawList? drawList { get; set; }

    /// <summary>Clears the world, seeds the random source and builds the named scene.</summary>
    public HeadlessHost Boot(string scene)
    {
        Runtime.Reset(seed);
        Scenes.LoadNow(scene);
        return this;
    }

    /// <summary>Called as each frame begins, before its time advances, and once it has ended (a bench's timeline marks the frames with them).</summary>
    public Action? frameStarting { get; set; }
    public Action? frameEnded { get; set; }

    public void Step()
    {
        frameStarting?.Invoke();
        Runtime.Frame(step);
        if (drawList is not null) Rendering.FrameDrawers.DrawAll(drawList);
        frames++;
        frameEnded?.Invoke();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Application.quitRequested; i++) Step();
    }

    /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs a number of frames and reports how long it took.</summary>
    public TimeSpan Measure(int count)
    {
        var sw = Stopwatch.StartNew();
        RunFrames(count);
        return sw.Elapsed;
    }

    public void Shutdown() => Runtime.Quit();
}
