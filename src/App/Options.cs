using System.Globalization;

namespace Wendhold.App;

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    public bool Headless;
    public int Frames = -1;
    public int Seed = Environment.TickCount;
    public bool SeedGiven;
    public string? DataDir;
    public string Scene = "Game";
    public string? Screenshot;
    public bool Debug;
    public bool PublisherServer;
    public bool Help;
    public string? Bench;
    public readonly Dictionary<string, string> Extra = new(StringComparer.Ordinal);

    public const string Usage = """
        Usage: Wendhold [options]
          --headless            run without a window at a fixed 1/60 s step
          --frames N            stop after N frames (headless: required to end the run)
          --seed N              seed the random source
          --data-dir DIR        keep the save and settings in DIR
          --scene NAME          open another scene (for showcases)
          --screenshot FILE     in the window, run the frames (default 30), then write a PNG of the last one
          --debug               turn the debug tools on
          --publisher-server    start the stand-in publisher server on loopback and send to it
          --bench NAME          run a benchmark headlessly and report it (alloc-SCENE: bytes allocated per frame)
          --help                print this text
        """;

    /// <summary>Parses the arguments; returns an error text or null.</summary>
    public static (Options options, string? error) Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--debug": o.Debug = true; break;
                case "--publisher-server": o.PublisherServer = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 0)
                        return (o, "--frames takes a whole number of at least 0");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                        return (o, "--seed takes a whole number");
                    o.SeedGiven = true;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return (o, "--data-dir takes a folder");
                    break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene.Length == 0) return (o, "--scene takes a name");
                    break;
                case "--bench":
                    o.Bench = Next();
                    if (string.IsNullOrWhiteSpace(o.Bench)) return (o, "--bench takes a benchmark name");
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return (o, "--screenshot takes a file name");
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        // Options of a scene (for example --chapter 3) are handed to it.
                        o.Extra[a[2..]] = args[++i];
                        break;
                    }
                    return (o, "unknown option: " + a);
            }
        }
        return (o, null);
    }
}
