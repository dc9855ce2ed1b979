/*
 * Replays one bench over a range of seeds by starting this same program once per seed as a child
 * process and turning the text each child prints back into figures. Run builds each command line
 * through ChildArguments, Play starts the child and collects its output, and Read parses that
 * output with the regexes. The tasks share the semaphore that limits how many children run, and
 * two arrays in which each task writes its own index. The printed lines are the only link to a
 * child's results, so a change to the bench's wording must be matched in the regexes. The summary
 * starts once all children have ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wendhold.App;

/// <summary>
/// `--bench chapter --seeds A-B`: the same bench once for each seed from A to B, each in a program of its own on a
/// data folder of its own (a fresh temporary one, or the folder "seed-N" in `--data-dir`), so each seed plays exactly
/// as `--seed N` alone does. A few run at a time; their lines are read back and the medians and the worst of their
/// figures printed (<see cref="ChapterFigures.PrintAcross"/>).
/// </summary>
public static class ChapterSeeds
{
    /// <summary>Seeds played at the same time: the machine is shared, and each run keeps one core busy.</summary>
    public static int AtOnce => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>
    /// The range is inclusive, so seeds 3 to 5 give 5 - 3 + 1 = 3 runs; it must hold at least one
    /// seed, as the summary reads the first and last.
    /// </summary>
    public static int Run(Options _Options, TextWriter _Out)
    {
        var inv = CultureInfo.InvariantCulture;
        var seeds = Enumerable.Range(_Options.SeedsFrom, _Options.SeedsTo - _Options.SeedsFrom + 1).ToList();
        var runs = new ChapterFigures.Run?[seeds.Count];
        var failed = new string?[seeds.Count];
        var watch = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(AtOnce);
        // Every task is created at once and then queues at the gate. The captured index puts each
        // result in its seed's place whatever order the children finish in, so the arrays need no
        // lock.
        var tasks = seeds.Select((seed, i) => Task.Run(async () =>
        {
            await gate.WaitAsync();
            try
            {
                var (code, stdout, stderr) = await Play(ChildArguments(_Options, seed));
                runs[i] = Read(seed, code, stdout);
                // Error text is kept for a non-zero exit code only; what a successful child wrote
                // there is dropped.
                if (code != 0) failed[i] = stderr;
                Console.Error.WriteLine(string.Format(inv, "seed {0}: done after {1:0} s (exit code {2})", seed, watch.Elapsed.TotalSeconds, code));
            }
            finally { gate.Release(); }
        })).ToArray();
        // This throws if any task threw, so past it each entry of the runs array is filled.
        Task.WaitAll(tasks);

        _Out.WriteLine(string.Format(inv, "seeds {0} to {1}: {2}", seeds[0], seeds[^1], Describe(_Options)));
        int exit = 0;
        for (int i = 0; i < seeds.Count; i++)
        {
            var run = runs[i]!;
            // Dungeon levels carry chapter 0 and are left out. Chapters are held from zero, so a
            // highest value of 3 prints as 4, and the default of -1 prints as 0 when no chapter
            // level was played.
            var last = run.Levels.Where(l => !l.Dungeon).Select(l => l.Chapter).DefaultIfEmpty(-1).Max();
            _Out.WriteLine(string.Format(inv, "seed {0}: {1} levels ({2} won), last chapter played {3}, {4} revives watched, exit code {5}",
                run.Seed, run.Levels.Count, run.Levels.Count(l => l.Won), last + 1, run.Revives, run.ExitCode));
            if (failed[i] is { Length: > 0 } err) Console.Error.WriteLine(string.Format(inv, "seed {0}: {1}", run.Seed, err.TrimEnd()));
            // The first non-zero exit code in seed order, not in finishing order, becomes the
            // result.
            if (exit == 0 && run.ExitCode != 0) exit = run.ExitCode;
        }
        ChapterFigures.PrintAcross(runs.Select(r => r!).ToList(), _Out);
        _Out.WriteLine(string.Format(inv, "{0} seeds in {1:0.0} s, {2} at a time", seeds.Count, watch.Elapsed.TotalSeconds, AtOnce));
        return exit;
    }

    /// <summary>The bench's own options for one seed: those given, `--seed N` in place of `--seeds`, and a folder of its own under `--data-dir`.</summary>
    public static List<string> ChildArguments(Options _Options, int _Seed)
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string> { "--bench", Options.ChapterBenchName, "--seed", _Seed.ToString(inv) };
        // Only options that were actually given are passed on; for the others the child falls back
        // on its own defaults.
        if (_Options.Given.Contains("--chapter")) args.AddRange(new[] { "--chapter", _Options.Chapter.ToString(inv) });
        if (_Options.Given.Contains("--hero")) args.AddRange(new[] { "--hero", _Options.Hero });
        if (_Options.Given.Contains("--runs")) args.AddRange(new[] { "--runs", _Options.Runs.ToString(inv) });
        if (_Options.Given.Contains("--speed")) args.AddRange(new[] { "--speed", _Options.Speed.ToString(inv) });
        if (_Options.Campaign) args.Add("--campaign");
        if (_Options.DataDir is { } dir)
        {
            // Children run side by side, so each gets its own folder to keep their data apart.
            string own = Path.Combine(dir, "seed-" + _Seed.ToString(inv));
            Directory.CreateDirectory(own);
            args.AddRange(new[] { "--data-dir", own });
        }
        return args;
    }

    static string Describe(Options _Options)
    {
        var args = ChildArguments(_Options, 0);
        int seed = args.IndexOf("--seed");
        // Removes the flag and its value together; the folder's position is looked up afterwards
        // because this shifts the list.
        args.RemoveRange(seed, 2);
        int dir = args.IndexOf("--data-dir");
        if (dir >= 0) args[dir + 1] = Path.Combine(_Options.DataDir!, "seed-N");
        return string.Join(' ', args);
    }

    /// <summary>Runs this program with the arguments; its exit code and what it printed.</summary>
    static async Task<(int code, string stdout, string stderr)> Play(List<string> _Args)
    {
        string program = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the shared host (dotnet Wendhold.dll), the program names its assembly first.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ChapterSeeds).Assembly.Location);
        foreach (var a in _Args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("the bench could not start " + program);
        // Both streams are read from before the wait: a child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// The optional parts must come in this order and the line must match to its end, otherwise the
    /// level is silently not counted. The dungeon name is matched lazily, so it stops before " with
    /// " or the colon.
    /// </summary>
    static readonly Regex s_Level = new(
        @"^(?:chapter (?<chapter>\d+)|dungeon (?<dungeon>.+?))(?: with (?<hero>\S+))?: (?<outcome>SUCCESS|FAILURE)(?: after (?<waves>\d+) waves)?"
        + @"(?:, (?<broken>\d+) of (?<steps>\d+) life steps broken)?(?:, lowest keep life (?<life>\d+)%)?, (?<frames>\d+) frames, (?<seconds>[\d.]+) s of game time, checksum (?<checksum>[0-9A-F]{16})$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex s_Opening = new(@"^opened: (?<feature>.+) after (?<levels>\d+) levels \((?<wins>\d+) won\), (?<minutes>[\d.]+) minutes of game time$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);
    /// <summary>
    /// Not anchored at the end, so more text may follow the count.
    /// </summary>
    static readonly Regex s_Revives = new(@"^revives: (?<n>\d+) watched", RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex s_Errors = new(@"^errors logged: (?<errors>\d+), exceptions: (?<exceptions>\d+)$", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    /// <summary>One seed's run read back from the lines it printed.</summary>
    public static ChapterFigures.Run Read(int _Seed, int _ExitCode, string _Stdout)
    {
        var inv = CultureInfo.InvariantCulture;
        // In .NET a multiline $ matches before \n only; a leftover \r would keep the end-anchored
        // patterns from matching.
        string text = _Stdout.Replace("\r\n", "\n", StringComparison.Ordinal);
        var levels = new List<ChapterBench.Result>();
        foreach (Match m in s_Level.Matches(text))
        {
            int Int(string _Group) => m.Groups[_Group].Success ? int.Parse(m.Groups[_Group].Value, inv) : 0;
            // "chapter 3" is stored as 2. A printed life of 45% becomes 0.45, while -1 marks a
            // line without one, distinct from a real 0%. The 16 hex digits fill a long exactly, so
            // a checksum with its top bit set reads as negative instead of overflowing.
            levels.Add(new ChapterBench.Result(
                m.Groups["chapter"].Success ? Int("chapter") - 1 : 0,
                m.Groups["outcome"].Value == "SUCCESS",
                Int("waves"),
                Int("frames"),
                double.Parse(m.Groups["seconds"].Value, inv),
                long.Parse(m.Groups["checksum"].Value, NumberStyles.HexNumber, inv),
                DungeonName: m.Groups["dungeon"].Success ? m.Groups["dungeon"].Value : "",
                Hero: m.Groups["hero"].Success ? m.Groups["hero"].Value : "",
                LowestLife: m.Groups["life"].Success ? Int("life") / 100f : -1f,
                StepsBroken: Int("broken"),
                StepCount: Int("steps")));
        }
        var openings = s_Opening.Matches(text).Select(m => new ChapterBench.Opening(m.Groups["feature"].Value,
            int.Parse(m.Groups["levels"].Value, inv), int.Parse(m.Groups["wins"].Value, inv), double.Parse(m.Groups["minutes"].Value, inv))).ToList();
        var revives = s_Revives.Match(text);
        var errors = s_Errors.Match(text);
        // A run that ended before printing its revives or errors line still gives a result, with
        // zeros there; the exit code is what tells it from a clean one.
        return new ChapterFigures.Run(_Seed, _ExitCode, levels, ChapterFigures.Of(levels), openings,
            revives.Success ? int.Parse(revives.Groups["n"].Value, inv) : 0,
            errors.Success ? int.Parse(errors.Groups["errors"].Value, inv) : 0,
            errors.Success ? int.Parse(errors.Groups["exceptions"].Value, inv) : 0);
    }
}
