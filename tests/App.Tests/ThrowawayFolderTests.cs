/*
 * Runs benchmarks and showcase scenes and checks which folder they play on. Two tests start the
 * program as a child process and judge it by its exit code, its stderr and the files left behind.
 * The third calls the benchmark inside the test process, so it has to open and close the shared
 * Prefs store and swap Console.Error itself. All work below one temporary root, which Dispose
 * removes.
 */
using System.Text.RegularExpressions;
using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>Benchmarks and showcase scenes on a folder of their own: the player's save is never theirs to play on.</summary>
/// <remarks>One case opens this process's own save store, which the other tests of the engine's world use too.</remarks>
[Collection(EngineWorldCollection.Name)]
public sealed class ThrowawayFolderTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-throwaway-");
    string m_Root => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    [Theory]
    [InlineData("--bench chapter --chapter 1", "--bench chapter")]
    [InlineData("--scene menu-showcase --show shop --headless --frames 30", "--scene menu-showcase")]
    [InlineData("--scene chapter --chapter 1 --show end --headless --frames 400", "--scene chapter")]
    public void Without_a_data_dir_a_benchmark_or_showcase_plays_on_a_temporary_folder_it_names_and_removes(string _Args, string _Run)
    {
        // The player's own save, where the game keeps it by default: chapter 9 and a few coins.
        string saves = Path.Combine(m_Root, "xdg", "wendhold");
        Directory.CreateDirectory(saves);
        // The stored chapter counts from zero, so the value 8 is chapter 9.
        File.WriteAllText(Path.Combine(saves, PreferenceStore.FileName),
            "{\"version\":1,\"entries\":{\"Chapter\":{\"type\":\"Int\",\"value\":8},\"SoftCurrency\":{\"type\":\"Int\",\"value\":5}}}");
        var before = FolderSnapshot.Of(saves);

        // XDG_DATA_HOME points the child's default save place at the prepared folder, so a run
        // that wrongly used the default would change the snapshot.
        var run = ProgramRunner.Run(ProgramRunner.ProgramDll, _Args.Split(' '), new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(m_Root, "xdg") });
        Assert.True(run.code == 0, run.ToString());
        // The quoted path is captured from the message because the folder's name is known only to
        // the run; the next check needs it to prove the folder is gone.
        var said = Regex.Match(run.stderr, "data folder: " + Regex.Escape(_Run) + " runs on a fresh temporary folder, '([^']+)', removed at the end");
        Assert.True(said.Success, run.ToString());
        Assert.False(Directory.Exists(said.Groups[1].Value), said.Groups[1].Value);
        Assert.Equal(before, FolderSnapshot.Of(saves));
    }

    [Fact]
    public void A_data_dir_given_is_the_one_played_on_and_kept()
    {
        string dir = Path.Combine(m_Root, "mine");
        var run = ProgramRunner.Run("--scene", "menu-showcase", "--show", "shop", "--headless", "--frames", "30", "--data-dir", dir);
        Assert.True(run.code == 0, run.ToString());
        Assert.DoesNotContain("temporary folder", run.stderr);
        Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_benchmark_whose_last_save_failed_exits_5_as_the_game_does()
    {
        string dir = Path.Combine(m_Root, "data");
        Directory.CreateDirectory(dir);
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Prefs.Open(dir);
            Wendhold.Game.ContentDatabase.LoadCurrent();
            Prefs.SetInt("Chapter", 3);
            // A folder standing at the save's temporary name makes the write fail. It is made
            // after Prefs.Open and the content load, so only the save meets it.
            Directory.CreateDirectory(Path.Combine(dir, PreferenceStore.FileName + ".tmp"));
            Prefs.Save();
            var (options, refused) = Options.Parse(new[] { "--bench", "content" });
            Assert.Null(refused);
            Assert.Equal(ExitCodes.SaveNotWritten, options.RunBench());
            Assert.Contains("the save could not be written", error.ToString());
        }
        finally
        {
            Console.SetError(previous);
            // The blocking folder goes before Prefs.Close, and the store is closed even when an
            // assertion failed, since later tests in the collection share it.
            Directory.Delete(Path.Combine(dir, PreferenceStore.FileName + ".tmp"));
            Prefs.Close();
        }
    }
}
