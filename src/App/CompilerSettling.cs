using System.Diagnostics;

namespace Wendhold.App;

/// <summary>
/// Runs a benchmark's warm-up step until the runtime's compiler has settled on what the steps run: its background
/// recompiles of the hot methods (with their counting versions running meanwhile) otherwise fall into what is timed.
/// </summary>
public static class CompilerSettling
{
    /// <summary>
    /// Runs <paramref name="_Step"/> until <paramref name="_QuietSteps"/> steps in a row, and a second of time, went by
    /// with no method compiled (the runtime waits a while before it counts calls, so a short quiet spell can come
    /// before the recompiles), or <paramref name="_MostSteps"/> steps; returns the steps it ran.
    /// </summary>
    public static int Run(Action _Step, int _QuietSteps, int _MostSteps)
    {
        const double c_QuietSeconds = 1.0;
        int steps = 0, quiet = 0;
        long seen = System.Runtime.JitInfo.GetCompiledMethodCount();
        long quietSince = Stopwatch.GetTimestamp();
        while (steps < _MostSteps)
        {
            _Step();
            steps++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != seen)
            {
                seen = now;
                quiet = 0;
                quietSince = Stopwatch.GetTimestamp();
                continue;
            }
            quiet++;
            if (quiet >= _QuietSteps && Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= c_QuietSeconds) break;
        }
        return steps;
    }
}
