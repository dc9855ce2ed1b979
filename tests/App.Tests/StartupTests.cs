using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>The program's start-up on settings a tester wrote by hand: what it says, how it ends, what it leaves.</summary>
public sealed class StartupTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-start-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    ProgramResult Play(params string[] more)
        => ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--data-dir", m_Dir }.Concat(more).ToArray());

    [Fact]
    public void A_mistyped_option_is_refused_before_the_save_folder_is_touched()
    {
        var real = Path.Combine(m_Dir, "real");
        var run = ProgramRunner.Run("--headless", "--frames", "3", "--data-dr", real);
        Assert.Equal(ExitCodes.Usage, run.code);
        Assert.StartsWith("unknown option: --data-dr\nUsage: Wendhold [options]", run.stderr.Replace("\r\n", "\n"));
        Assert.False(Directory.Exists(real));
        Assert.Empty(Directory.GetFileSystemEntries(m_Dir));

        run = ProgramRunner.Run("--help");
        Assert.Equal(0, run.code);
        Assert.Equal(Options.Usage.Replace("\r\n", "\n"), run.stdout.Replace("\r\n", "\n").TrimEnd('\n') + "\n");
    }

    [Fact]
    public void A_remote_setting_out_of_its_range_stops_the_start_with_the_file_and_the_key()
    {
        var file = Path.Combine(m_Dir, "remote-config.json");
        File.WriteAllText(file, """{ "FSDelay": 30, "RateUsChapter": 99999999999 }""");
        var run = Play();
        Assert.Equal(ExitCodes.Content, run.code);
        Assert.Equal($"settings error: {file}: setting 'RateUsChapter' is out of range: 99999999999 (at least 1)", run.stderr.Trim());
    }

    [Fact]
    public void Publisher_settings_without_game_id_and_secret_are_named_on_stderr_and_the_game_runs_offline()
    {
        var file = Path.Combine(m_Dir, "vantabel_settings.json");
        File.WriteAllText(file, """{ "server_host": "http://127.0.0.1:9" }""");
        var run = Play("--frames", "120");
        Assert.True(run.code == 0, run.ToString());
        Assert.Contains($"Publisher settings: '{file}' gives server_host but '{file}' lacks game_id (or WENDHOLD_PUBLISHER_GAME_ID) and game_secret (or WENDHOLD_PUBLISHER_GAME_SECRET); the game stays offline.", run.stderr);
        // Offline: nothing was tried against the address, so no network failure is in the log.
        Assert.DoesNotContain("127.0.0.1:9", File.ReadAllText(Path.Combine(m_Dir, "crash_report.log")));
    }

    /// <summary>
    /// Every optional file of the data folder the game reads at start-up (the settings a tester writes, the store's
    /// ledger, the publisher SDK's queue and caches): a FIFO in its place would hold the start for ever, a folder would
    /// pass for no file. Each is a warning naming it, and the game runs on the defaults.
    /// </summary>
    [Theory]
    [InlineData("fifo", "it is not a regular file (a FIFO, a device, a socket or a broken link)")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("device", "it is not a regular file (a FIFO, a device, a socket or a broken link)")]
    public void Data_folder_files_that_are_no_readable_files_are_named_and_the_game_runs_on_its_defaults(string _Kind, string _Reason)
    {
        string[] names =
        {
            "store_settings.json", "mediation_settings.json", "remote-config.json", "vantabel_settings.json", "store_ledger.json",
            "VANTABEL_DATA_QUEUE_", "CACHED_OPEN_RESPONSE", "VANTABEL_FIRST_OPEN_TIME", "Time_Spend",
        };
        foreach (var name in names) OddFiles.Make(Path.Combine(m_Dir, name), _Kind);
        var run = Play("--frames", "400");
        Assert.True(run.code == 0, run.ToString());
        foreach (var name in names)
            Assert.Contains($" '{Path.Combine(m_Dir, name)}' is not read: {_Reason}; the defaults are used", run.stderr);
    }

    /// <summary>
    /// The temporary names the SDK's files are written under before their rename: a FIFO or a device standing there
    /// would hold the write, and so the start, for ever. It is cleared away and the write goes on.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public void Odd_files_at_the_temporary_write_names_do_not_hold_the_start(string _Kind)
    {
        string[] names = { "VANTABEL_DATA_QUEUE_.tmp", "CACHED_OPEN_RESPONSE.tmp", "Time_Spend.tmp" };
        foreach (var name in names) OddFiles.Make(Path.Combine(m_Dir, name), _Kind);
        var run = Play("--frames", "400");
        Assert.True(run.code == 0, run.ToString());
        foreach (var name in names)
            Assert.Equal(PathKind.Missing, PathKinds.Of(Path.Combine(m_Dir, name)));
        foreach (var name in names)
            Assert.Equal(PathKind.File, PathKinds.Of(Path.Combine(m_Dir, Path.GetFileNameWithoutExtension(name))));
    }

    /// <summary>A copy of the built program whose content folder can be broken without touching the build.</summary>
    string ProgramCopy()
    {
        var copy = Path.Combine(m_Dir, "program");
        using (var cp = System.Diagnostics.Process.Start("cp", new[] { "-r", Path.GetDirectoryName(ProgramRunner.ProgramDll)!, copy })!) cp.WaitForExit();
        return copy;
    }

    ProgramResult PlayCopy(string _Copy)
        => ProgramRunner.Run(Path.Combine(_Copy, "Wendhold.dll"), new[] { "--headless", "--frames", "3", "--data-dir", Path.Combine(m_Dir, "data") }, null);

    [Theory]
    [InlineData("heroes/heroes.json", "fifo", "Content error in heroes/heroes.json: could not be read: it is not a regular file")]
    [InlineData("figures/figure.enemy.grunt.json", "fifo", "content error: figures/figure.enemy.grunt: can't be read: it is not a regular file")]
    [InlineData("tracks/level-ring-02.json", "folder", "Content error in tracks/level-ring-02.json: could not be read: it is a folder, not a file")]
    public void A_content_file_that_is_no_readable_file_stops_the_start_with_its_name(string _File, string _Kind, string _Line)
    {
        var copy = ProgramCopy();
        var path = Path.Combine(copy, "Content", _File);
        File.Delete(path);
        OddFiles.Make(path, _Kind);
        var run = PlayCopy(copy);
        Assert.True(run.code == ExitCodes.Content, run.ToString());
        Assert.StartsWith(_Line, run.stderr.Trim());
    }

    [UnreadableFileFact]
    public void A_content_file_that_cannot_be_read_is_a_content_error_with_the_reason()
    {
        var copy = ProgramCopy();
        UnreadableFileFactAttribute.MakeUnreadable(Path.Combine(copy, "Content", "enemies", "enemies.json"));
        var run = PlayCopy(copy);
        Assert.True(run.code == ExitCodes.Content, run.ToString());
        Assert.StartsWith("Content error in enemies/enemies.json: could not be read: reading it failed (Access to the path", run.stderr.Trim());
        Assert.DoesNotContain("Unhandled exception", run.stderr);
    }

    /// <summary>
    /// Without an X server the drawing library crashed the program (exit 139) as it opened the window: the program
    /// asks the server first, as a client would, and ends with one line and exit 1.
    /// </summary>
    [Theory]
    [InlineData(":987", "no X server answers at DISPLAY ':987'")]
    [InlineData("unix:987.0", "no X server answers at DISPLAY 'unix:987.0'")]
    [InlineData("nowhere", "DISPLAY 'nowhere' is not an X display name")]
    [InlineData(null, "DISPLAY is not set")]
    public void Without_an_X_server_the_window_says_it_could_not_open(string? _Display, string _Why)
    {
        Assert.False(File.Exists("/tmp/.X11-unix/X987"), "a display :987 is running here");
        var environment = new Dictionary<string, string>();
        if (_Display is not null) environment["DISPLAY"] = _Display;
        var run = ProgramRunner.Run(ProgramRunner.ProgramDll, new[] { "--frames", "3", "--data-dir", m_Dir }, environment,
            unset: _Display is null ? new[] { "DISPLAY", "WAYLAND_DISPLAY" } : new[] { "WAYLAND_DISPLAY" });
        Assert.True(run.code == ExitCodes.Window, run.ToString());
        Assert.Equal("The window could not open: " + _Why + ". Run under xvfb-run -a, or with --headless.", run.stderr.Trim());
    }

    [Fact]
    public void A_saved_chapter_past_the_int_range_opens_on_the_last_chapter_a_save_can_hold()
    {
        var store = new PreferenceStore(m_Dir);
        store.SetInt("Chapter", int.MaxValue);
        store.Save();
        var run = Play("--scene", "Game");
        Assert.True(run.code == 0, run.ToString());
        Assert.Contains("Saved chapter 2147483647 is above 999999; chapter 999999 is used", run.stderr);
    }
}
