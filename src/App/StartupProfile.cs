using System.Runtime;

namespace Wendhold.App;

/// <summary>
/// The runtime's start-up profile. The release build's ahead-of-time code cannot hold everything: the framework's
/// lists, dictionaries and queries over the game's own structs (a list of enemy handles, of pause reasons) and the
/// JSON writer's accessors are compiled while the program runs, a few hundred methods, most of them the first time a
/// level needs them, on the main thread, between two frames. The profile keeps which methods the last run compiled,
/// and the next run compiles them again on background threads from its first line, so the main thread finds them
/// ready. One profile per way of running (the window, headless, each benchmark), kept beside the program; where that
/// folder cannot be written the program runs as it would without one. WENDHOLD_STARTUP_PROFILE=0 turns it off (to
/// measure what it saves).
/// </summary>
public static class StartupProfile
{
    public const string c_Variable = "WENDHOLD_STARTUP_PROFILE";
    public const string c_Extension = ".jitprofile";

    /// <summary>Starts the profile for this way of running; false when it is turned off.</summary>
    public static bool Start(Options _Options)
    {
        if (Environment.GetEnvironmentVariable(c_Variable) == "0") return false;
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(NameFor(_Options) + c_Extension);
        return true;
    }

    /// <summary>
    /// "window", "headless" or "bench-NAME" (a scene's name for the allocation benches); "bench-NAME-seeds" for the
    /// program that only starts one program a seed and gathers their lines, so it does not write its own few methods
    /// over the profile its children play from.
    /// </summary>
    public static string NameFor(Options _Options)
    {
        if (_Options.Bench is { } bench) return "bench-" + Safe(bench) + (_Options.Given.Contains("--seeds") ? "-seeds" : "");
        return _Options.Headless ? "headless" : "window";
    }

    // A bench's name comes from the command line: only letters, digits and dashes go into a file's name.
    static string Safe(string _Name)
    {
        var chars = _Name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-') chars[i] = '_';
        return new string(chars);
    }
}
