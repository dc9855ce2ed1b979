using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    string MainFile => Path.Combine(m_Dir, PreferenceStore.FileName);
    string Backup => MainFile + ".bak";

    PreferenceStore SavedWith(int coins, string name)
    {
        var store = new PreferenceStore(m_Dir);
        store.SetInt("coins", coins);
        store.SetFloat("volume", 0.35f);
        store.SetString("name", name);
        store.Save();
        return store;
    }

    [Fact]
    public void Values_survive_a_process_restart_by_kind_with_has_delete_and_delete_all()
    {
        var first = SavedWith(120, "Ülla \"the\" brave");
        first.SetFloat("ratio", 1f / 3f);
        first.SetInt("gone", 4);
        first.DeleteKey("gone");
        first.Save();

        var second = new PreferenceStore(m_Dir);
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal(0.35f, second.GetFloat("volume"));
        Assert.Equal(1f / 3f, second.GetFloat("ratio"));
        Assert.Equal("Ülla \"the\" brave", second.GetString("name"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(7, second.GetInt("missing", 7));
        Assert.Equal(5, second.GetInt("name", 5)); // a key read as the wrong kind gives the default
        Assert.Equal("d", second.GetString("coins", "d"));

        second.DeleteAll();
        second.Save();
        Assert.Equal(0, new PreferenceStore(m_Dir).count);
        // The previous good file stays as the backup.
        Assert.Contains("coins", File.ReadAllText(Backup));
    }

    [Fact]
    public void A_save_interrupted_between_write_and_rename_leaves_the_last_good_values()
    {
        SavedWith(10, "old").SetInt("coins", 11);
        // The crash: the new text is in the temporary file (here only half of it), the rename never happened.
        File.WriteAllText(MainFile + ".tmp", "{ \"version\": 1, \"entries\": { \"coins\": { \"type\": \"Int\", \"val");

        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("old", reopened.GetString("name"));
        reopened.SetInt("coins", 12);
        reopened.Save();
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(12, new PreferenceStore(m_Dir).GetInt("coins"));
    }

    [Fact]
    public void Only_the_backup_left_after_a_crash_is_loaded_and_written_back()
    {
        SavedWith(10, "first");
        SavedWith(20, "second"); // the backup now holds 10
        File.Delete(MainFile);   // the crash lost the current file

        using var log = Log.StartCapture();
        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("first", reopened.GetString("name"));
        reopened.Save();
        Assert.True(File.Exists(MainFile));
        Assert.Equal(10, new PreferenceStore(m_Dir).GetInt("coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"version\": 1, \"entries\": { \"coins\": { \"type\": \"Gold\", \"value\": 3 } } }")]
    [InlineData("{ \"version\": 1, \"entries\": { \"coins\": { \"type\": \"Int\", \"value\": \"many\" } } }")]
    public void A_damaged_main_file_falls_back_to_the_backup_and_is_kept_aside(string damaged)
    {
        SavedWith(10, "first");
        SavedWith(20, "second");
        File.WriteAllText(MainFile, damaged);

        using var log = Log.StartCapture();
        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        var aside = Directory.GetFiles(m_Dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        reopened.Save();
        Assert.Equal(10, new PreferenceStore(m_Dir).GetInt("coins"));
    }

    [Fact]
    public void Both_files_damaged_are_moved_aside_with_a_log_line_and_the_store_starts_empty()
    {
        SavedWith(10, "first");
        SavedWith(20, "second");
        File.WriteAllText(MainFile, "garbage main");
        File.WriteAllText(Backup, "garbage backup");

        using var log = Log.StartCapture();
        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(0, reopened.count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged") && l.Text.Contains(".damaged-"));
        Assert.False(File.Exists(MainFile));
        Assert.False(File.Exists(Backup));
        var aside = Directory.GetFiles(m_Dir, "*.damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "garbage backup", "garbage main" }, aside);

        // Damaged twice within the same second: the first damaged file is not overwritten.
        reopened.SetInt("coins", 1);
        reopened.Save();
        File.WriteAllText(MainFile, "garbage again");
        new PreferenceStore(m_Dir);
        Assert.Equal(3, Directory.GetFiles(m_Dir, "*.damaged-*").Length);
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_values_to_save_later()
    {
        var blocker = Path.Combine(m_Dir, "file-not-folder");
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "inner"));
        store.SetInt("coins", 3);
        using var log = Log.StartCapture();
        store.Save();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
        Assert.Equal(3, store.GetInt("coins"));
    }

    [Fact]
    public void Prefs_is_flushed_on_quit()
    {
        Runtime.Reset(1);
        Prefs.Open(m_Dir);
        Prefs.SetInt("level", 4);
        Assert.Equal(m_Dir, Application.dataPath);
        Runtime.Quit();
        Prefs.Close();
        Assert.Equal(4, new PreferenceStore(m_Dir).GetInt("level"));
    }

    [Fact]
    public void Reopening_the_store_elsewhere_saves_what_the_first_one_had_not_saved()
    {
        var other = m_Dir + "-other";
        try
        {
            Prefs.Open(m_Dir);
            Prefs.SetInt("gems", 9);
            Prefs.Open(other);
            Assert.Equal(9, new PreferenceStore(m_Dir).GetInt("gems"));
            Assert.False(Prefs.HasKey("gems"));
            Prefs.Close();
            Assert.Null(Prefs.store);
            Prefs.Save(); // nothing open: nothing happens
        }
        finally { if (Directory.Exists(other)) Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void The_data_folder_follows_the_command_line_then_the_environment_then_xdg()
    {
        var env = Environment.GetEnvironmentVariable(DataPaths.EnvOverride);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, "/tmp/from-env");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/from-cli", DataPaths.Resolve("/tmp/from-cli"));
            Assert.Equal("/tmp/from-env", DataPaths.Resolve());
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, null);
            Assert.Equal("/tmp/xdg/wendhold", DataPaths.Resolve());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "wendhold"), DataPaths.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
