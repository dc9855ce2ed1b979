using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>The program's start-up on settings a tester wrote by hand: what it says, how it ends, what it leaves.</summary>
public sealed class StartupTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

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
