/*
 * Tries the save's handling from outside: most tests write prefs.json or its neighbours by hand,
 * run the program headless for three frames through Play, and look at what it said and left. Where
 * the save cannot be used, AssertRefused checks the refusal, and a snapshot from before the run
 * usually shows that the folder is unchanged. Where part of the save or its backup can be used,
 * the run must succeed, keep the unusable file under another name, and leave a store that reads
 * back the expected values. The last test instead drives the static Prefs and Console.Error of
 * this process, so it has to put both back.
 */
using System.Diagnostics;
using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>
/// The save under hostile use, tried as a player would: the built program is started on a temporary data folder,
/// and its exit code, its message and the files it leaves are checked.
/// </summary>
[Collection(EngineWorldCollection.Name)]
public sealed class SaveFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, rows of a theory included, so no case sees
    /// another's files.
    /// </summary>
    readonly TempFolder m_Temp = new("wendhold-save-");
    string m_Root => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// The data folder lies one level below the temporary root, which leaves room beside it for
    /// other files and lets a test change its permissions apart from the root's.
    /// </summary>
    string Folder(string name = "data")
    {
        var dir = Path.Combine(m_Root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string Prefs(string dir) => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// The chapter number marks the file: a test that writes 5 into the backup and later reads 5
    /// knows where the value came from.
    /// </summary>
    static string SaveText(int chapter) => "{\"version\":1,\"entries\":{\"Chapter\":{\"type\":\"Int\",\"value\":" + chapter + "}}}";

    static ProgramResult Play(string dir, params string[] more)
        => ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--data-dir", dir }.Concat(more).ToArray());

    /// <summary>What the folder holds, leaving out the lock file, which a run may create.</summary>
    static Dictionary<string, string> Snapshot(string dir) => FolderSnapshot.Of(dir, DataFolderLock.FileName);

    /// <summary>
    /// A refusal is the data folder's exit code, a message on stderr that starts with "save error:
    /// " and holds the fragments in any order, and no "frames:" on stdout, the sign of a run that
    /// went on to play.
    /// </summary>
    static void AssertRefused(ProgramResult run, params string[] fragments)
    {
        Assert.True(run.code == ExitCodes.DataFolder, run.ToString());
        Assert.StartsWith("save error: ", run.stderr);
        foreach (var f in fragments) Assert.Contains(f, run.stderr);
        Assert.DoesNotContain("frames:", run.stdout);
    }

    [Fact]
    public void A_second_instance_on_a_folder_in_use_says_which_and_touches_nothing()
    {
        var dir = Folder();
        File.WriteAllText(Prefs(dir), SaveText(4));
        var before = Snapshot(dir);
        // This process holds the lock itself, so the run has to begin and end inside the using
        // block. The lock file does not disturb the comparison, since the snapshots leave it out.
        using (DataFolderLock.Acquire(dir))
        {
            var run = Play(dir);
            AssertRefused(run, $"The data folder '{dir}' is in use by another Wendhold");
        }
        Assert.Equal(before, Snapshot(dir));
    }

    [Fact]
    public void Two_games_on_one_folder_the_second_is_refused_while_the_first_runs()
    {
        var dir = Folder();
        // The frame count is far more than the test can last, so the first game ends when it is
        // killed and not by itself.
        using var first = ProgramRunner.Start(ProgramRunner.ProgramDll, new[] { "--headless", "--frames", "100000000", "--data-dir", dir });
        try
        {
            // The first game writes its crash log once it runs, after it took the lock.
            var crashLog = Path.Combine(dir, "crash_report.log");
            // Looks every 20 ms for up to a minute and gives up early if the first game has
            // exited; the assertion after the loop tells a start from either failure.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(crashLog) && clock.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited) Thread.Sleep(20);
            Assert.True(File.Exists(crashLog), "the first game did not start");
            AssertRefused(Play(dir), "is in use by another Wendhold", dir);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, so without this the next run could still
            // find the folder locked.
            first.WaitForExit();
        }
        // Once the first is gone the folder is free again.
        Assert.Equal(ExitCodes.Ok, Play(dir).code);
    }

    [Theory]
    [InlineData("data-dir is a file")]
    [InlineData("prefs.json is a folder")]
    [InlineData("prefs.json.bak is a folder")]
    [InlineData("prefs.json is a fifo")]
    [InlineData("prefs.json is newer")]
    [InlineData("prefs.json names no format")]
    public void A_folder_whose_save_cannot_be_used_is_refused_with_the_path_and_the_reason(string setUp)
    {
        // Each case below both makes the folder's state and sets the message expected for it. The
        // default case belongs to "prefs.json is newer", so a new row needs a case of its own.
        var dir = Folder();
        string prefs = Prefs(dir), expected;
        switch (setUp)
        {
            // From here dir names the file and not the folder made above, so the file's path is
            // what the run gets and the message must show.
            case "data-dir is a file":
                File.WriteAllText(Path.Combine(m_Root, "save-file"), "mine");
                dir = Path.Combine(m_Root, "save-file");
                expected = $"The data folder '{dir}' is not a folder";
                break;
            case "prefs.json is a folder":
                Directory.CreateDirectory(prefs);
                expected = $"'{prefs}' is a folder, not a file";
                break;
            // The save itself is good here, yet the run is refused, because the backup's place is
            // taken by a folder.
            case "prefs.json.bak is a folder":
                File.WriteAllText(prefs, SaveText(2));
                Directory.CreateDirectory(prefs + ".bak");
                expected = $"'{prefs}.bak' is a folder, not a file";
                break;
            // Opening a pipe for reading can wait without end for a writer, so the file's kind has
            // to be found out before it is read. Waiting for mkfifo makes sure that the pipe
            // exists before the run.
            case "prefs.json is a fifo":
                using (var mk = Process.Start("mkfifo", prefs)) mk.WaitForExit();
                expected = $"'{prefs}' is not a regular file";
                break;
            // The version is the string "1.0" and not the number 1, and the message repeats it
            // with its quotes.
            case "prefs.json names no format":
                File.WriteAllText(prefs, "{\"version\":\"1.0\",\"entries\":{\"Chapter\":{\"type\":\"Int\",\"value\":9}}}");
                expected = $"The save '{prefs}' names its format as \"1.0\", which is not a save format this version of Wendhold reads";
                break;
            default:
                File.WriteAllText(prefs, "{\"version\":3,\"entries\":{}}");
                expected = $"The save '{prefs}' was written by a newer version of Wendhold (save format 3; this one reads format 1)";
                break;
        }
        // Where dir is itself a file there is no folder to list, so its text stands in as the one
        // entry; the same is done after the run.
        var before = File.Exists(dir) ? new Dictionary<string, string> { ["file"] = File.ReadAllText(dir) } : Snapshot(dir);
        AssertRefused(Play(dir), expected);
        var after = File.Exists(dir) ? new Dictionary<string, string> { ["file"] = File.ReadAllText(dir) } : Snapshot(dir);
        Assert.Equal(before, after);
    }

    [UnreadableFileFact]
    public void An_unreadable_save_is_left_where_it_is_and_the_reason_is_said()
    {
        var dir = Folder();
        File.WriteAllText(Prefs(dir), SaveText(6));
        UnreadableFileFactAttribute.MakeUnreadable(Prefs(dir));
        // Taken after the permissions change, so both snapshots see the file in the same state.
        var before = Snapshot(dir);
        // The first letter is left out so that "Permission" and "permission" both match.
        AssertRefused(Play(dir), $"The save '{Prefs(dir)}' cannot be read", "ermission denied");
        Assert.Equal(before, Snapshot(dir));
    }

    [PermissionsFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_written_is_refused()
    {
        var dir = Folder();
        File.WriteAllText(Prefs(dir), SaveText(6));
        // Everyone may read and enter, no one may write: the program may run as another user than the test (as root).
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
                                      | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // The other user has to pass through the root to reach the data folder; the owner keeps
        // the right to write there.
        File.SetUnixFileMode(m_Root, readable | UnixFileMode.UserWrite);
        // The save can be read by all, so the refusal comes from the folder and not from the file.
        File.SetUnixFileMode(Prefs(dir), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(dir, readable);
        // The owner's rights are given back in the finally block whatever happens, since files
        // cannot be deleted from a folder without write permission.
        try
        {
            // Permission bits do not stop root, so the run must be unprivileged even when the
            // tests run as root.
            var run = ProgramRunner.Run(ProgramRunner.ProgramDll, new[] { "--headless", "--frames", "3", "--data-dir", dir }, null, unprivileged: true);
            AssertRefused(run, dir, "cannot be written");
            Assert.Equal(SaveText(6), File.ReadAllText(Prefs(dir)));
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Entries_that_do_not_read_are_dropped_by_name_and_the_rest_of_the_save_is_kept()
    {
        var dir = Folder();
        // Two good entries stand around two bad ones: a null, and 99999999999, which is past the
        // largest 32-bit value, 2147483647. The good entry after them shows that reading goes on
        // past a bad one.
        string original = "{\"version\":1,\"entries\":{\"Chapter\":{\"type\":\"Int\",\"value\":2},\"SoftCurrency\":{\"type\":\"Int\",\"value\":null},"
            + "\"HardCurrency\":{\"type\":\"Int\",\"value\":99999999999},\"VibrationEnabled\":{\"type\":\"Int\",\"value\":1}}}";
        File.WriteAllText(Prefs(dir), original);
        var run = Play(dir);
        Assert.True(run.code == 0, run.ToString());
        Assert.Contains("'SoftCurrency' left out: no value", run.stderr);
        Assert.Contains("'HardCurrency' left out: the value 99999999999 is not a 32-bit whole number", run.stderr);
        // Exactly one copy of the save as it was must remain, so the dropped entries can still be
        // recovered from it.
        var kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.original-*"));
        Assert.Equal(original, File.ReadAllText(kept));
        var store = new PreferenceStore(dir);
        Assert.Equal((2, 1), (store.GetInt("Chapter"), store.GetInt("VibrationEnabled")));
    }

    [Fact]
    public void A_save_past_the_size_cap_is_refused_without_reading_it_and_kept_aside()
    {
        var dir = Folder();
        File.WriteAllText(Prefs(dir) + ".bak", SaveText(5));
        // SetLength gives the file its 314572800 bytes without the test writing any content.
        using (var fs = new FileStream(Prefs(dir), FileMode.Create)) fs.SetLength(300L * 1024 * 1024);
        var run = Play(dir);
        Assert.True(run.code == 0, run.ToString());
        Assert.Contains($"it is {300L * 1024 * 1024} bytes, more than the {PreferenceStore.MaxFileBytes} a save can be", run.stderr);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Equal(300L * 1024 * 1024, new FileInfo(aside).Length);
        // The 5 can come from nowhere but the backup, as the oversized file holds no entries.
        Assert.Equal(5, new PreferenceStore(dir).GetInt("Chapter"));
    }

    [Fact]
    public void A_run_whose_last_save_failed_says_so_in_its_exit_code()
    {
        var dir = Folder();
        var error = new StringWriter();
        var previous = Console.Error;
        // Console.Error belongs to the whole process, so it is caught here and handed back in the
        // finally block.
        Console.SetError(error);
        try
        {
            Wendhold.Engine.Prefs.Open(dir);
            Wendhold.Engine.Prefs.SetInt("Chapter", 3);
            // A folder in the place of the temporary file makes the next Save fail without any
            // change of permissions, so this works for root too.
            Directory.CreateDirectory(Prefs(dir) + ".tmp");
            Wendhold.Engine.Prefs.Save();
            Assert.Equal(ExitCodes.SaveNotWritten, SaveFolder.Closed(ExitCodes.Ok));
            // A run that already ended with an error keeps that code; the failed save replaces Ok
            // alone in these two calls.
            Assert.Equal(ExitCodes.Window, SaveFolder.Closed(ExitCodes.Window));
            Assert.Contains($"the save could not be written to '{Prefs(dir)}'", error.ToString());

            // With the obstacle gone the next save succeeds, and Closed gives Ok again: the last
            // save counts, not an earlier failure.
            Directory.Delete(Prefs(dir) + ".tmp");
            Wendhold.Engine.Prefs.Save();
            Assert.Equal(ExitCodes.Ok, SaveFolder.Closed(ExitCodes.Ok));
        }
        finally
        {
            Console.SetError(previous);
            Wendhold.Engine.Prefs.Close();
        }
    }
}
