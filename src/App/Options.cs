using System.Globalization;
using System.Text;
using Wendhold.App.Showcases;
using Wendhold.Game;
using Wendhold.Publisher;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.App;

/// <summary>
/// One command-line option: its name, the placeholder of its value (none for a switch), what it means (backticks
/// mark names; `--help` prints it without them), how its value is taken (an error text, or null), and the scenes or
/// benchmarks it belongs to (none: every run takes it).
/// </summary>
public sealed record OptionRow(string Name, string? Value, string Meaning, Func<Options, string, string?> Take,
    string[]? Scenes = null, string[]? Benches = null);

/// <summary>A scene the command line can open: its name, what it shows, and how it is registered (none: it registers itself).</summary>
public sealed record SceneRow(string Name, string Meaning, Action<Options>? Register);

/// <summary>
/// A benchmark: its name (a name ending in "-SCENE" stands for a family, one per scene: `alloc-SCENE`), what it
/// reports, and how it runs (the exit code).
/// </summary>
public sealed record BenchRow(string Name, string Meaning, Func<Options, string, int> Run)
{
    public const string SceneSuffix = "-SCENE";
    public bool isFamily => Name.EndsWith(SceneSuffix, StringComparison.Ordinal);
    public string prefix => isFamily ? Name[..^(SceneSuffix.Length - 1)] : Name;
}

/// <summary>
/// The command line. The three tables below are the one description of it: the parser, `--help` and the README's
/// options table follow them, so a new scene, benchmark or option is one row.
/// </summary>
public sealed class Options
{
    public const int DefaultHeadlessFrames = 600;
    public const string ChapterBenchName = "chapter";

    public bool Headless;
    public int Frames = -1;
    public int Seed = Environment.TickCount;
    public bool SeedGiven;
    public string? DataDir;
    public string Scene = VantabelLoaderScene.SceneName;
    public string? Screenshot;
    public bool Debug;
    public bool PublisherServer;
    public bool Help;
    public string? Bench;
    /// <summary>The chapter of the track scene as the menu numbers chapters (from 1).</summary>
    public int Chapter = 1;
    /// <summary>The panel or popup the menu showcase (or the SDK's popup the SDK showcase) opens ("" for none).</summary>
    public string Show = "";
    /// <summary>The hero the fight scene plays (`--hero KEY`).</summary>
    public string Hero = "Knight";
    /// <summary>Levels `--bench chapter` plays back to back.</summary>
    public int Runs = 1;
    /// <summary>`--campaign`: the chapter benchmark plays on as a player would, spending between levels.</summary>
    public bool Campaign;
    /// <summary>`--speed 2`: the chapter benchmark's player plays at double speed wherever the level offers it.</summary>
    public int Speed = 1;
    /// <summary>`--seeds A-B`: the chapter benchmark runs once for each seed from A to B.</summary>
    public int SeedsFrom, SeedsTo;
    public const int MaxSeeds = 100;
    /// <summary>`--phases`: the content benchmark prints where a warm load spends its time.</summary>
    public bool Phases;
    /// <summary>The compliance cases the stand-in publisher server asks for (`--publisher-case`).</summary>
    public string[] PublisherCases = Array.Empty<string>();

    /// <summary>The options given, by name.</summary>
    public readonly HashSet<string> Given = new(StringComparer.Ordinal);

    // ---- the tables ----------------------------------------------------------------------------------

    public static readonly SceneRow[] SceneTable =
    {
        new(VantabelLoaderScene.SceneName, "the publisher SDK's loader: the studio logo and the notices the server asks for, then the game (the default)",
            _ => VantabelLoaderScene.Register()),
        new("Game", "the game at once, without the SDK's loader", null),
        new(RenderCheckScene.Name, "one of every world renderer", _ => RenderCheckScene.Register()),
        new(ShowcaseScene.Name, "every UI widget over a strip of the world", _ => ShowcaseScene.Register()),
        new(TrackShowcase.Name, "chapter N's track (`--chapter N`) with its slots and blockers and a hero running laps",
            o => TrackShowcase.Register(o.Chapter - 1)),
        new(FlowShowcase.c_Scene, "the menu with one of its panels or popups opened (`--show NAME`)", o => FlowShowcase.Register(o.Show)),
        new(FiguresShowcase.Name, "every hero, enemy, pet and octopus figure cycling through its animations, each with its life bar and the battle's sounds",
            _ => FiguresShowcase.Register()),
        new(BattleShowcase.Name, "chapter N's waves (`--chapter N`) against the Knight's main base, a hero striking what comes near and a storm of status effects",
            o => BattleShowcase.Register(o.Chapter - 1)),
        new(SdkShowcase.Name, "one of the publisher SDK's popups or desktop dialogs (`--show NAME`)", o => SdkShowcase.Register(o.Show)),
        new(BoardShowcase.Name, "chapter N's track (`--chapter N`) in its placement phase with the choice board, the Knight's deck, coins and two placed blocks that merge: buy, move, swap, merge and sell with the mouse",
            o => BoardShowcase.Register(o.Chapter - 1)),
        new(ChapterShowcase.Name, "the game playing chapter N (`--chapter N`) from the menu's PLAY, brought to one moment (`--show NAME`): " + string.Join(", ", ChapterShowcase.ShowNames.Select(n => "`" + n + "`")),
            o => ChapterShowcase.Register(o.Chapter - 1, o.Show)),
        new(FightShowcase.c_Scene, "the game playing chapter N (`--chapter N`) with a hero (`--hero KEY`) straight into its fights: its own blocks on the track, its base effect on, its spell cast whenever charged, the first card of every pick taken and each next wave started by itself",
            o => FightShowcase.Register(o.Chapter - 1, o.Hero)),
        new(AdsShowcase.Name, "the ad stack over the simulated ad network: buttons that ask for a rewarded video, an interstitial and a banner, and a log of the callbacks as they arrive (`--show NAME` presses one by itself)",
            o => AdsShowcase.Register(o.Show)),
    };

    public static readonly BenchRow[] BenchTable =
    {
        new("alloc-SCENE", "runs the scene 10,000 frames after a warm-up and reports the bytes allocated per frame and the collections the runtime made during them (run it with `-c Release`)",
            (o, scene) => Wendhold.App.Bench.Allocations(scene, o.SeedGiven ? o.Seed : 1, o.Frames > 0 ? o.Frames : Wendhold.App.Bench.MeasuredFrames)),
        new("content", $"loads and checks the whole content pack and prints the start-up load's time, the first {ContentBench.c_Runs} warm loads' and {ContentBench.c_Runs} warm loads' once the runtime's compiler has settled on the loader", (o, _) => ContentBench.Run(Console.Out, o.Phases)),
        new(ChapterBenchName, "plays chapter N (`--chapter N`, 1 when left out) headless from the menu on a save past the tutorial with a scripted player placing blocks between waves and playing the hero of `--hero KEY` (or, with `--campaign`, a new player's path), `--runs N` levels back to back with the chapters in turn, and prints each outcome with a checksum of the state it left (one `--seed` gives one checksum), game time against real time, the bytes allocated per frame, the exceptions logged, the revives watched by video and how many of them rebuilt the keep at full life, the wins and losses by chapter and the managed memory before and after",
            (o, _) => ChapterBench.Run(o, Console.Out)),
        new("figures", "updates 500 animated figures and reports the animation runtime's time per frame (target under 1 ms)",
            (o, _) => FiguresBench.Run(o.SeedGiven ? o.Seed : 1, o.Frames > 0 ? o.Frames : 2000)),
        new(FightBench.Name, "plays a wave of 200 enemies with mixed status effects against 12 blocks firing about 500 shots in flight and, once the runtime's compiler has settled, reports the update time per frame (target under 0.5 ms), split by system (enemies, effects, shots, blocks, UI, the hero and the level, physics, the rest of the frame) and by the component types that took the most, and the bytes allocated per frame (target 0; run it with `-c Release`)",
            (o, _) => FightBench.Run(o.SeedGiven ? o.Seed : 1, o.Frames > 0 ? o.Frames : 3000)),
    };

    public static readonly OptionRow[] Table =
    {
        new("--headless", null, "run without a window, at a fixed 1/60 s step, as fast as possible", (o, _) => { o.Headless = true; return null; }),
        new("--frames", "N", $"stop after N frames (a headless run defaults to {DefaultHeadlessFrames} and ends by printing the frame count and the elapsed time; a window runs until closed)",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) && o.Frames >= 0 ? null : "--frames takes a whole number of at least 0"),
        new("--seed", "N", "seed the shared random source", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) return "--seed takes a whole number";
            o.SeedGiven = true;
            return null;
        }),
        new("--data-dir", "DIR", "keep the save in DIR (benchmarks and showcase scenes run on a fresh temporary folder, removed at the end, unless this names one)", (o, v) => { o.DataDir = v; return string.IsNullOrWhiteSpace(v) ? "--data-dir takes a folder" : null; }),
        new("--scene", "NAME", "open another scene instead of the SDK's loader: " + Names(SceneTable.Skip(1).Select(s => s.Name)),
            (o, v) => { o.Scene = v; return FindScene(v) is null ? $"unknown scene: {v} (known: {string.Join(", ", SceneTable.Select(s => s.Name))})" : null; }),
        new("--chapter", "N", "with `--scene track`, `--scene battle`, `--scene board`, `--scene chapter` or `--scene fight`: the chapter to show; with `--bench chapter`: the first chapter to play; as the menu numbers chapters (from 1; 1 when left out)",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Chapter) && o.Chapter >= 1 ? null : "--chapter takes a chapter number of at least 1",
            Scenes: new[] { TrackShowcase.Name, BattleShowcase.Name, BoardShowcase.Name, ChapterShowcase.Name, FightShowcase.c_Scene }, Benches: new[] { ChapterBenchName }),
        new("--hero", "KEY", "with `--scene fight` or `--bench chapter`: the hero to play, by its key in the content (`Knight` when left out); with `--bench chapter --campaign`, `newest` plays each hero from the level it unlocks on",
            (o, v) =>
            {
                o.Hero = v;
                var heroes = FightShowcase.HeroKeys();
                return heroes.Count == 0 || heroes.Contains(v) || v == ChapterPlayer.c_NewestHero ? null : $"unknown --hero: {v} (known: {string.Join(", ", heroes)})";
            },
            Scenes: new[] { FightShowcase.c_Scene }, Benches: new[] { ChapterBenchName }),
        new("--runs", "N", "with `--bench chapter`: the levels to play back to back (1 when left out)",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Runs) && o.Runs >= 1 ? null : "--runs takes a whole number of at least 1",
            Benches: new[] { ChapterBenchName }),
        new("--campaign", null, "with `--bench chapter`: play from a new save (the temporary folder, or an empty `--data-dir`), the tutorial's guided first level included, as a player would: each level the chapter the menu opens on (a lost one again), the hero of `--hero KEY` owned from the start, the rewards spent between levels on the hero's levels, its cards and gear; prints when each chapter, tab and dungeon opened (after how many levels, and minutes of game time)",
            (o, _) => { o.Campaign = true; return null; }, Benches: new[] { ChapterBenchName }),
        new("--seeds", "A-B", $"with `--bench chapter`: play the bench once for each seed from A to B (at most {MaxSeeds}), each in a program of its own on a fresh data folder (the folder `seed-N` in `--data-dir` when given), a few at a time, and print each seed's levels and the medians and the worst of their figures",
            (o, v) =>
            {
                var parts = v.Split('-');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.SeedsFrom)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.SeedsTo) || o.SeedsTo < o.SeedsFrom)
                    return "--seeds takes two whole numbers of at least 0, the first not above the second: A-B";
                return o.SeedsTo - o.SeedsFrom + 1 > MaxSeeds ? $"--seeds takes at most {MaxSeeds} seeds" : null;
            }, Benches: new[] { ChapterBenchName }),
        new("--speed", "N", "with `--bench chapter`: 2 plays at double speed: the player turns the level's speed button to x2 wherever it shows (the free bonus first, a video each time the bonus has run out); 1, the default, leaves it at x1",
            (o, v) =>
            {
                if (v is not ("1" or "2")) return "--speed takes 1 or 2";
                o.Speed = v == "2" ? 2 : 1;
                return null;
            }, Benches: new[] { ChapterBenchName }),
        new("--phases", null, "with `--bench content`: also print the mean time of each phase of a warm load (reading, references, record checks, each rule)",
            (o, _) => { o.Phases = true; return null; }, Benches: new[] { "content" }),
        new("--show", "NAME", "with `--scene menu-showcase`: the panel or popup to open: " + Names(FlowShowcase.c_ShowNames)
            + " (`locked` shows the locked tabs and their floating text; `debug` the debug options panel, with `--debug`); with `--scene sdk-showcase`: the SDK's popup or dialog: " + Names(SdkShowcase.ShowNames)
            + "; with `--scene chapter`: the moment of the level: " + Names(ChapterShowcase.ShowNames)
            + "; with `--scene ads`: the ad to ask for as soon as it can show: " + Names(AdsShowcase.ShowNames),
            (o, v) => { o.Show = v; return null; },
            Scenes: new[] { FlowShowcase.c_Scene, SdkShowcase.Name, ChapterShowcase.Name, AdsShowcase.Name }),
        new("--screenshot", "FILE", $"in the window, run the frames ({Window.DefaultScreenshotFrames} unless `--frames` says) at a fixed step, write a PNG of the last one and exit; use `xvfb-run -a` where there is no display",
            (o, v) => { o.Screenshot = v; return string.IsNullOrWhiteSpace(v) ? "--screenshot takes a file name" : null; }),
        new("--bench", "NAME", "run a benchmark headlessly: " + string.Join("; ", BenchTable.Select(b => $"`{b.Name}` {b.Meaning}")),
            (o, v) => { o.Bench = v; return FindBench(v, out _) is null ? $"unknown benchmark: {v} (known: {string.Join(", ", BenchTable.Select(b => b.Name))})" : null; }),
        new("--debug", null, "turn the debug tools on", (o, _) => { o.Debug = true; return null; }),
        new("--publisher-server", null, "start the stand-in publisher server on loopback and send analytics to it", (o, _) => { o.PublisherServer = true; return null; }),
        new("--publisher-case", "LIST", "with `--publisher-server`: the cases the server asks for, comma-separated: " + Names(StandInPublisherServer.CaseNames),
            (o, v) =>
            {
                o.PublisherCases = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                foreach (var c in o.PublisherCases)
                    if (Array.IndexOf(StandInPublisherServer.CaseNames, c) < 0)
                        return $"unknown --publisher-case: {c} (known: {string.Join(", ", StandInPublisherServer.CaseNames)})";
                return null;
            }),
        new("--help", null, "print this text and exit", (o, _) => { o.Help = true; return null; }),
    };

    static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"`{n}`"));

    public static SceneRow? FindScene(string name)
    {
        foreach (var s in SceneTable) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The benchmark row a name runs and its scene (for a family), or null.</summary>
    public static BenchRow? FindBench(string name, out string scene)
    {
        scene = "";
        foreach (var b in BenchTable)
        {
            if (!b.isFamily) { if (b.Name == name) return b; continue; }
            if (name.StartsWith(b.prefix, StringComparison.Ordinal) && FindScene(name[b.prefix.Length..]) is not null)
            {
                scene = name[b.prefix.Length..];
                return b;
            }
        }
        return null;
    }

    static OptionRow? FindOption(string name)
    {
        foreach (var r in Table) if (r.Name == name) return r;
        return null;
    }

    /// <summary>The scene a run shows: the one an allocation benchmark measures, else the one asked for.</summary>
    public string targetScene => Bench is not null && FindBench(Bench, out var scene) is not null && scene.Length > 0 ? scene : Scene;

    /// <summary>Parses the arguments; returns an error text or null. Nothing is taken on a guess: an unknown option is an error.</summary>
    public static (Options options, string? error) Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i] == "-h" ? "--help" : args[i];
            var row = FindOption(a);
            if (row is null) return (o, "unknown option: " + args[i]);
            string value = "";
            if (row.Value is not null)
            {
                // A value is never the next option: "--data-dir --headless" lacks its folder.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return (o, $"{row.Name} takes {row.Value}");
                value = args[++i];
            }
            if (row.Take(o, value) is { } error) return (o, error);
            o.Given.Add(row.Name);
        }
        foreach (var name in o.Given)
        {
            var row = FindOption(name)!;
            if (row.Scenes is null && row.Benches is null) continue;
            bool forScene = row.Scenes is not null && Array.IndexOf(row.Scenes, o.targetScene) >= 0;
            bool forBench = row.Benches is not null && o.Bench is not null && Array.IndexOf(row.Benches, o.Bench) >= 0;
            if (!forScene && !forBench) return (o, $"{name} is only for {For(row)}");
        }
        if (o.Given.Contains("--show") && ShowNames(o.targetScene) is { } names && Array.IndexOf(names, o.Show) < 0)
            return (o, $"unknown --show name: {o.Show} (known: {string.Join(", ", names)})");
        if (o.Given.Contains("--publisher-case") && !o.PublisherServer) return (o, "--publisher-case needs --publisher-server");
        if (o.Given.Contains("--seeds") && o.Given.Contains("--seed")) return (o, "--seeds plays its own seeds; leave out --seed");
        if (o.Headless && o.Screenshot is not null)
            return (o, "--screenshot needs the window; leave out --headless (use xvfb-run -a where there is no display)");
        return (o, null);
    }

    /// <summary>The names --show takes with a scene.</summary>
    static string[]? ShowNames(string scene)
        => scene == FlowShowcase.c_Scene ? FlowShowcase.c_ShowNames : scene == SdkShowcase.Name ? SdkShowcase.ShowNames
            : scene == ChapterShowcase.Name ? ChapterShowcase.ShowNames : scene == AdsShowcase.Name ? AdsShowcase.ShowNames : null;

    static string For(OptionRow row)
    {
        var targets = new List<string>();
        if (row.Scenes is not null) targets.AddRange(row.Scenes.Select(s => "--scene " + s));
        if (row.Benches is not null) targets.AddRange(row.Benches.Select(b => "--bench " + b));
        return string.Join(" or ", targets);
    }

    /// <summary>Registers the scenes the command line can open.</summary>
    public void RegisterScenes()
    {
        foreach (var s in SceneTable) s.Register?.Invoke(this);
    }

    /// <summary>Runs the benchmark asked for; the exit code, 5 when its last save failed (as a game's run).</summary>
    public int RunBench()
    {
        var row = FindBench(Bench!, out var scene)!;
        return SaveFolder.Closed(row.Run(this, scene));
    }

    /// <summary>
    /// A benchmark or a showcase scene without `--data-dir` runs on a fresh temporary folder, never on the player's save:
    /// the run as the command line names it ("--bench chapter", "--scene menu-showcase"), or null for a run on the
    /// folder of the save (the game's own scenes, or `--data-dir` given).
    /// </summary>
    public string? ThrowawayRun => DataDir is not null ? null
        : Bench is not null ? "--bench " + Bench
        : Scene != VantabelLoaderScene.SceneName && Scene != GameBoot.c_GameScene ? "--scene " + Scene
        : null;

    // ---- the texts the tables make -------------------------------------------------------------------

    static string Plain(string text) => text.Replace("`", "", StringComparison.Ordinal);

    static string Left(OptionRow r) => r.Value is null ? r.Name : r.Name + " " + r.Value;

    /// <summary>What `--help` prints, and what follows an error in the usage.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder("Usage: Wendhold [options]\n");
            int width = Table.Max(r => Left(r).Length) + 2;
            foreach (var r in Table) sb.Append("  ").Append(Left(r).PadRight(width)).Append(Plain(r.Meaning)).Append('\n');
            sb.Append("Scenes (--scene NAME):\n");
            int sw = SceneTable.Max(s => s.Name.Length) + 2;
            foreach (var s in SceneTable) sb.Append("  ").Append(s.Name.PadRight(sw)).Append(Plain(s.Meaning)).Append('\n');
            sb.Append("Benchmarks (--bench NAME):\n");
            int bw = BenchTable.Max(b => b.Name.Length) + 2;
            foreach (var b in BenchTable) sb.Append("  ").Append(b.Name.PadRight(bw)).Append(Plain(b.Meaning)).Append('\n');
            return sb.ToString();
        }
    }

    /// <summary>The README's options table, row for row.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder("| option | meaning |\n|---|---|\n");
        foreach (var r in Table) sb.Append("| `").Append(Left(r)).Append("` | ").Append(r.Meaning).Append(" |\n");
        return sb.ToString();
    }
}
