using System.Globalization;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>Loads and checks the whole content pack several times and prints the times.</summary>
public static class ContentBench
{
    public const int c_Runs = 20;

    /// <summary>
    /// The warm loads are timed once the runtime's compiler has settled on the loader: until then its background
    /// recompiles (with the counting versions of the loader's methods running meanwhile) fall into the loads timed.
    /// Settled is <see cref="c_QuietLoads"/> loads in a row, and a second of time, in which no method was compiled
    /// (<see cref="CompilerSettling"/>); at most <see cref="c_SettleMostLoads"/> loads.
    /// </summary>
    const int c_QuietLoads = 10, c_SettleMostLoads = 1000;

    public static int Run(TextWriter _Out, bool _Phases = false)
    {
        // The program loaded the pack once at start-up, cold, every name checked; that is the load a player waits for.
        var startUp = ContentDatabase.Current?.loadTime;
        ContentDatabase db;
        try
        {
            db = ContentDatabase.Load(null, GameAssets.Registered);
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
        // The first warm loads, as they come: the loader's code is still being optimised while they run.
        var first = new List<double>();
        for (int i = 0; i < c_Runs; i++) first.Add(TimeLoad(null));
        int warmUp = c_Runs + SettleCompiler();
        var times = new List<double>();
        var phases = _Phases ? new ContentLoadPhases() : null;
        for (int i = 0; i < c_Runs; i++) times.Add(TimeLoad(phases));
        first.Sort();
        times.Sort();
        _Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "content: {0} records; start-up load (cold) {1} ms; warm loads over {2} runs after {3} warm-up loads: median {4:0.00} ms, max {5:0.00} ms (the first {2} warm loads, the compiler still at work: median {6:0.00} ms)",
            db.recordCount, startUp is null ? "-" : startUp.Value.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture),
            c_Runs, warmUp, times[times.Count / 2], times[^1], first[first.Count / 2]));
        if (phases is not null)
        {
            _Out.WriteLine("where a warm load's time goes, mean over the runs:");
            foreach (var (phase, ms, bytes) in phases.Means())
                _Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-28} {1,7:0.000} ms {2,9} bytes", phase, ms, bytes));
        }
        return 0;
    }

    static double TimeLoad(ContentLoadPhases? _Phases) => ContentDatabase.Load(null, GameAssets.Registered, _Phases).loadTime.TotalMilliseconds;

    /// <summary>Loads until the compiler settles; returns the loads it made.</summary>
    static int SettleCompiler() => CompilerSettling.Run(() => TimeLoad(null), c_QuietLoads, c_SettleMostLoads);
}
