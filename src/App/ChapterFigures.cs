using System.Globalization;

namespace Wendhold.App;

/// <summary>
/// The balance figures of a run of `--bench chapter`, read from its levels in the order played: for each chapter the
/// starts and wins, the attempt that first won it and the keep's lowest life share in each won level; for each
/// dungeon its first try; for each hero of a campaign that switched heroes the first chapter it played and the attempt
/// that won it. <see cref="Print"/> writes them for one run, <see cref="PrintAcross"/> the medians and the worst of
/// several (one per seed).
/// </summary>
public sealed class ChapterFigures
{
    /// <summary>A chapter's starts and wins, the attempt (from 1) of its first win (null: not won), the keep's lowest life share in each won level.</summary>
    public sealed record Chapter(int Index, int Starts, int Wins, int? WonAt, IReadOnlyList<float> Lowest);

    /// <summary>A dungeon's first try and how many tries and wins it had in all.</summary>
    public sealed record Dungeon(string Name, ChapterBench.Result First, int Tries, int Wins);

    /// <summary>The first chapter a hero played, its starts with that hero, and the attempt that won it (null: not won while it was played).</summary>
    public sealed record Hero(string Key, int Chapter, int Starts, int? WonAt);

    public readonly List<Chapter> Chapters = new();
    public readonly List<Dungeon> Dungeons = new();
    public readonly List<Hero> Heroes = new();

    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    public static ChapterFigures Of(IReadOnlyList<ChapterBench.Result> _Levels)
    {
        var figures = new ChapterFigures();
        foreach (var group in _Levels.Where(l => !l.Dungeon).GroupBy(l => l.Chapter).OrderBy(g => g.Key))
        {
            var starts = group.ToList();
            int first = starts.FindIndex(l => l.Won);
            var lowest = starts.Where(l => l.Won && l.LowestLife >= 0f).Select(l => l.LowestLife).ToList();
            figures.Chapters.Add(new Chapter(group.Key, starts.Count, starts.Count(l => l.Won), first < 0 ? null : first + 1, lowest));
        }
        foreach (var group in _Levels.Where(l => l.Dungeon).GroupBy(l => l.DungeonName))
            figures.Dungeons.Add(new Dungeon(group.Key, group.First(), group.Count(), group.Count(l => l.Won)));
        // Only a campaign that switched heroes says when each came in; with one hero its first chapter is the first level.
        if (_Levels.Select(l => l.Hero).Distinct().Count() > 1)
        {
            var chapters = _Levels.Where(l => !l.Dungeon).ToList();
            foreach (var key in chapters.Select(l => l.Hero).Distinct())
            {
                int at = chapters.FindIndex(l => l.Hero == key);
                int chapter = chapters[at].Chapter;
                int starts = 0;
                int? wonAt = null;
                for (int i = at; i < chapters.Count && chapters[i].Hero == key && chapters[i].Chapter == chapter; i++)
                {
                    starts++;
                    if (chapters[i].Won) { wonAt = starts; break; }
                }
                figures.Heroes.Add(new Hero(key, chapter, starts, wonAt));
            }
        }
        return figures;
    }

    /// <summary>A share of life as a whole percentage.</summary>
    public static string Percent(float _Share) => MathF.Round(_Share * 100f).ToString("0", s_Inv) + "%";

    /// <summary>The median of a list of numbers (the mean of the two middle ones for an even count).</summary>
    public static double Median(IEnumerable<double> _Values)
    {
        var sorted = _Values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    static string Number(double _Value) => double.IsPositiveInfinity(_Value) ? "not won" : _Value.ToString("0.#", s_Inv);

    /// <summary>What a dungeon try came to: the outcome and the waves or the golem's life steps broken, with the keep's lowest life when it had one.</summary>
    public static string Outcome(ChapterBench.Result _Try)
    {
        string text = _Try.Won ? "SUCCESS" : "FAILURE";
        if (_Try.StepCount > 0) text += string.Format(s_Inv, ", {0} of {1} life steps broken", _Try.StepsBroken, _Try.StepCount);
        else text += string.Format(s_Inv, " after {0} waves", _Try.WavesCleared);
        if (_Try.LowestLife >= 0f) text += ", lowest keep life " + Percent(_Try.LowestLife);
        return text;
    }

    /// <summary>The figures of one run, after its wins and losses.</summary>
    public void Print(TextWriter _Out)
    {
        foreach (var c in Chapters)
        {
            string won = c.WonAt is { } at ? string.Format(s_Inv, "won at attempt {0}", at) : "not won";
            string life = c.Lowest.Count > 0
                ? string.Format(s_Inv, ", lowest keep life {0} (median of the {1} won)", Percent((float)Median(c.Lowest.Select(v => (double)v))), c.Lowest.Count)
                : "";
            _Out.WriteLine(string.Format(s_Inv, "chapter {0}: {1} won, {2} lost, {3}{4}", c.Index + 1, c.Wins, c.Starts - c.Wins, won, life));
        }
        foreach (var d in Dungeons)
            _Out.WriteLine(string.Format(s_Inv, "dungeon {0}: first try {1}; {2} won, {3} lost in all", d.Name, Outcome(d.First), d.Wins, d.Tries - d.Wins));
        foreach (var h in Heroes)
            _Out.WriteLine(string.Format(s_Inv, "hero {0}: first chapter {1}, {2}", h.Key, h.Chapter + 1,
                h.WonAt is { } at ? string.Format(s_Inv, "won at attempt {0}", at) : string.Format(s_Inv, "not won in {0} attempts", h.Starts)));
    }

    /// <summary>One seed's run as <see cref="ChapterSeeds"/> read it back: its seed, figures, openings and the counts of its last lines.</summary>
    public sealed record Run(int Seed, int ExitCode, IReadOnlyList<ChapterBench.Result> Levels, ChapterFigures Figures,
        IReadOnlyList<ChapterBench.Opening> Openings, int Revives, int Errors, int Exceptions);

    /// <summary>
    /// The medians and the worst over several runs: for each chapter the attempt that first won it (worst: the most;
    /// a seed that started it and never won it is worse than any) and the keep's lowest life over every won level of
    /// every seed (worst: the lowest); for each dungeon how many first tries were won; for each hero the attempt that
    /// won its first chapter; for each opening the levels played before it (worst: the most).
    /// </summary>
    public static void PrintAcross(IReadOnlyList<Run> _Runs, TextWriter _Out)
    {
        int seeds = _Runs.Count;
        var chapterIndices = _Runs.SelectMany(r => r.Figures.Chapters.Select(c => c.Index)).Distinct().OrderBy(i => i);
        foreach (int index in chapterIndices)
        {
            var reached = _Runs.Select(r => (run: r, chapter: r.Figures.Chapters.Find(c => c.Index == index))).Where(x => x.chapter is not null).ToList();
            var wonAt = reached.Where(x => x.chapter!.WonAt is not null).Select(x => (double)x.chapter!.WonAt!.Value).ToList();
            var notWon = reached.Where(x => x.chapter!.WonAt is null).ToList();
            string attempts = wonAt.Count > 0
                ? string.Format(s_Inv, "won at attempt median {0}, worst {1}", Number(Median(wonAt.Concat(notWon.Select(_ => double.PositiveInfinity)))),
                    notWon.Count > 0 ? "not won" : Number(wonAt.Max()))
                : "not won";
            if (notWon.Count > 0)
                attempts += " (not won in " + string.Join(", ", notWon.Select(x => string.Format(s_Inv, "seed {0} after {1} {2}",
                    x.run.Seed, x.chapter!.Starts, x.chapter!.Starts == 1 ? "start" : "starts"))) + ")";
            var lowest = reached.SelectMany(x => x.chapter!.Lowest).Select(v => (double)v).ToList();
            string life = lowest.Count > 0
                ? string.Format(s_Inv, "; lowest keep life median {0}, worst {1} ({2} won levels)", Percent((float)Median(lowest)), Percent((float)lowest.Min()), lowest.Count)
                : "";
            int starts = reached.Sum(x => x.chapter!.Starts), wins = reached.Sum(x => x.chapter!.Wins);
            string share = string.Format(s_Inv, "; {0} won of {1} starts", wins, starts);
            string seen = reached.Count < seeds ? string.Format(s_Inv, "; reached in {0} of {1} seeds", reached.Count, seeds) : "";
            _Out.WriteLine(string.Format(s_Inv, "chapter {0}: {1}{2}{3}{4}", index + 1, attempts, life, share, seen));
        }
        foreach (string name in _Runs.SelectMany(r => r.Figures.Dungeons.Select(d => d.Name)).Distinct())
        {
            var tried = _Runs.Select(r => (run: r, dungeon: r.Figures.Dungeons.Find(d => d.Name == name))).Where(x => x.dungeon is not null).ToList();
            var lost = tried.Where(x => !x.dungeon!.First.Won).ToList();
            string text = string.Format(s_Inv, "dungeon {0}: first try won in {1} of {2} seeds", name, tried.Count - lost.Count, tried.Count);
            if (lost.Count > 0) text += " (" + string.Join("; ", lost.Select(x => string.Format(s_Inv, "seed {0}: {1}", x.run.Seed, Outcome(x.dungeon!.First)))) + ")";
            if (tried.Count < seeds) text += string.Format(s_Inv, "; not played in {0} seeds", seeds - tried.Count);
            _Out.WriteLine(text);
        }
        foreach (string key in _Runs.SelectMany(r => r.Figures.Heroes.Select(h => h.Key)).Distinct())
        {
            var came = _Runs.Select(r => (run: r, hero: r.Figures.Heroes.Find(h => h.Key == key))).Where(x => x.hero is not null).ToList();
            var notWon = came.Where(x => x.hero!.WonAt is null).ToList();
            var at = came.Select(x => x.hero!.WonAt is { } w ? (double)w : double.PositiveInfinity).ToList();
            string text = string.Format(s_Inv, "hero {0}: first chapter median {1}, won at attempt median {2}, worst {3} ({4} seeds)", key,
                Number(Median(came.Select(x => (double)x.hero!.Chapter + 1))), Number(Median(at)), notWon.Count > 0 ? "not won" : Number(at.Max()), came.Count);
            if (notWon.Count > 0)
                text += " (not won in " + string.Join(", ", notWon.Select(x => string.Format(s_Inv, "seed {0} after {1} {2}",
                    x.run.Seed, x.hero!.Starts, x.hero!.Starts == 1 ? "start" : "starts"))) + ")";
            _Out.WriteLine(text);
        }
        foreach (string feature in _Runs.SelectMany(r => r.Openings.Select(o => o.Feature)).Distinct())
        {
            var opened = _Runs.Select(r => r.Openings.FirstOrDefault(o => o.Feature == feature)).Where(o => o.Feature is not null).ToList();
            var levels = opened.Select(o => (double)o.Levels).ToList();
            string text = string.Format(s_Inv, "opened: {0} after median {1} levels, worst {2}; median {3:0.0} minutes of game time", feature,
                Number(Median(levels)), Number(levels.Max()), Median(opened.Select(o => o.Minutes)));
            if (opened.Count < seeds) text += string.Format(s_Inv, "; not opened in {0} of {1} seeds", seeds - opened.Count, seeds);
            _Out.WriteLine(text);
        }
        _Out.WriteLine(string.Format(s_Inv, "revives watched: {0} in all; errors logged: {1}, exceptions: {2}",
            _Runs.Sum(r => r.Revives), _Runs.Sum(r => r.Errors), _Runs.Sum(r => r.Exceptions)));
    }
}
