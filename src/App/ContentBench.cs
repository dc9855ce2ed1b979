using System.Globalization;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>Loads and checks the whole content pack several times and prints the times.</summary>
public static class ContentBench
{
    public const int c_Runs = 20;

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
        var times = new List<double>();
        var phases = _Phases ? new ContentLoadPhases() : null;
        for (int i = 0; i < c_Runs; i++) times.Add(ContentDatabase.Load(null, GameAssets.Registered, phases).loadTime.TotalMilliseconds);
        times.Sort();
        _Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "content: {0} records; start-up load (cold) {1} ms; warm loads over {2} runs: median {3:0.00} ms, max {4:0.00} ms",
            db.recordCount, startUp is null ? "-" : startUp.Value.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture),
            c_Runs, times[times.Count / 2], times[^1]));
        if (phases is not null)
        {
            _Out.WriteLine("where a warm load's time goes, mean over the runs:");
            foreach (var (phase, ms, bytes) in phases.Means())
                _Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-28} {1,7:0.000} ms {2,9} bytes", phase, ms, bytes));
        }
        return 0;
    }
}
