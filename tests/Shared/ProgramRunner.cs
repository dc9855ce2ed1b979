using System.Diagnostics;

namespace Wendhold.Tests;

/// <summary>What a run of the program printed and returned.</summary>
public sealed record ProgramResult(int code, string stdout, string stderr)
{
    public string output => stdout + stderr;
    public override string ToString() => $"exit code {code}\nstdout:\n{stdout}\nstderr:\n{stderr}";
}

/// <summary>
/// Starts the built program (src/App's Wendhold.dll, of the configuration and framework the tests were built with)
/// the way a player would, without the publisher settings of the environment leaking into it.
/// </summary>
public static class ProgramRunner
{
    public const int TimeoutMs = 120_000;

    static readonly string[] s_ClearedVariables =
    {
        "WENDHOLD_DATA_DIR", "WENDHOLD_PUBLISHER_HOST", "WENDHOLD_PUBLISHER_GAME_ID", "WENDHOLD_PUBLISHER_GAME_SECRET",
    };

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wendhold.slnx"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
            return dir.FullName;
        }
    }

    /// <summary>A built assembly of the repository: tests/X/bin/CONFIG/TFM/ becomes PROJECT/bin/CONFIG/TFM/NAME.</summary>
    public static string Built(string project, string assembly)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        string dll = Path.Combine(RepositoryRoot, project, "bin", configuration, framework, assembly);
        if (!File.Exists(dll)) throw new InvalidOperationException("not built: " + dll);
        return dll;
    }

    public static string ProgramDll => Built(Path.Combine("src", "App"), "Wendhold.dll");

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Starts a .NET program with its output redirected; the caller reads and waits. With <paramref name="defaultSignals"/>
    /// the program starts with the interrupt and termination signals at their default handling, as from a terminal, even
    /// when the tests themselves were started with them ignored (a background job of a script ignores the interrupt, and
    /// a .NET program keeps a signal ignored that it was started with ignored). With <paramref name="unprivileged"/> tests
    /// running as root start it as the user nobody (see <see cref="Unprivileged"/>).
    /// </summary>
    public static Process Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, bool defaultSignals = false,
        bool unprivileged = false, IEnumerable<string>? unset = null)
    {
        var command = new List<string>();
        // As root the program runs as nobody, so file permissions hold for it as they do for a player.
        if (unprivileged && Unprivileged.IsRoot)
            command.AddRange(Unprivileged.Command ?? throw new InvalidOperationException("cannot run the program as an ordinary user: " + Unprivileged.Missing));
        // env replaces itself with the program, so the process id stays the program's (setpriv does the same).
        if (defaultSignals && !OperatingSystem.IsWindows()) command.AddRange(new[] { "env", "--default-signal=INT,TERM" });
        command.Add(Dotnet);
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var name in s_ClearedVariables) psi.Environment.Remove(name);
        if (environment is not null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        if (unset is not null) foreach (var name in unset) psi.Environment.Remove(name);
        foreach (var c in command.Skip(1)) psi.ArgumentList.Add(c);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Sends a started program a signal by name ("TERM", "INT"), as kill does from a terminal.</summary>
    public static void Signal(Process p, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    /// <summary>Runs the game to its end and returns what it printed.</summary>
    public static ProgramResult Run(params string[] args) => Run(ProgramDll, args, null);

    /// <summary>Runs a program to its end with these variables set and those of <paramref name="unset"/> taken out of its environment.</summary>
    public static ProgramResult Run(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, bool unprivileged = false,
        IEnumerable<string>? unset = null)
    {
        using var p = Start(dll, args, environment, unprivileged: unprivileged, unset: unset);
        return Finish(p, TimeoutMs);
    }

    /// <summary>Waits for a started program, killing it after the time limit.</summary>
    public static ProgramResult Finish(Process p, int timeoutMs)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the program did not finish within {timeoutMs / 1000} s\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        }
        p.WaitForExit();
        var result = new ProgramResult(p.ExitCode, stdout.Result, stderr.Result);
        // A scene of the program that misses a manager it did not declare left out fails the test, as one in this process does.
        var faults = result.stderr.Split('\n').Where(FailOnMissingManagerAttribute.IsFault).ToArray();
        if (faults.Length > 0)
            throw new Xunit.Sdk.XunitException("The program missed a manager its scene neither has nor declared left out:\n  " + string.Join("\n  ", faults) + "\n" + result);
        return result;
    }
}

/// <summary>Running the program as the user nobody when the tests run as root, whom file permissions do not stop.</summary>
public static class Unprivileged
{
    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    static readonly string? s_Setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>What keeps the program from running as nobody (null when nothing does): setpriv, and a repository others can read.</summary>
    public static string? Missing
    {
        get
        {
            if (OperatingSystem.IsWindows()) return "no Unix users on Windows";
            if (s_Setpriv is null) return "setpriv (util-linux) is not installed";
            const UnixFileMode enter = UnixFileMode.OtherExecute;
            for (var dir = new DirectoryInfo(ProgramRunner.RepositoryRoot); dir is not null; dir = dir.Parent)
                if ((File.GetUnixFileMode(dir.FullName) & enter) == 0) return "other users cannot enter " + dir.FullName;
            return null;
        }
    }

    /// <summary>The command prefix that runs what follows it as nobody, or null when that cannot be done.</summary>
    public static string[]? Command => Missing is null ? new[] { s_Setpriv!, "--reuid=65534", "--regid=65534", "--clear-groups", "--" } : null;
}
