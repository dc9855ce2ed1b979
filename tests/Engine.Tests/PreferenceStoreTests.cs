/*
 * Checks how preferences are kept on disk: the store that reads and writes one folder, the static
 * front over it that the running game uses, the folder's lock and the choice of the folder. Most
 * tests save through one store, alter the files by hand, then open a second store on the same
 * folder, which stands for a restart of the game. Opening either loads the main file, falls back
 * to the backup, or throws and leaves the folder as it was. Tests that go through the static front
 * close it themselves, since it outlives the test.
 */
using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A new name per test instance, so tests do not see one another's files. The folder does not
    /// exist yet: the first save makes it, and tests that write files by hand before that create it
    /// themselves.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so it does not fail the test.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    string MainFile => Path.Combine(m_Dir, PreferenceStore.FileName);
    /// <summary>
    /// Where a save puts the main file it replaces. After a first save into a new folder there is
    /// none.
    /// </summary>
    string Backup => MainFile + ".bak";

    /// <summary>
    /// Opens a new store on the folder, sets three values and saves. Called twice, with 10 and then
    /// 20, it leaves 20 in the main file and 10 in the backup, the starting point of many tests
    /// here. The returned store can take further changes that are not on disk yet.
    /// </summary>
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
        // The quotes must be escaped in the JSON, and the first letter is outside ASCII, so both
        // have to survive the round trip.
        var first = SavedWith(120, "Ülla \"the\" brave");
        first.SetFloat("ratio", 1f / 3f);
        first.SetInt("gone", 4);
        first.DeleteKey("gone");
        first.Save();

        var second = new PreferenceStore(m_Dir);
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal(0.35f, second.GetFloat("volume"));
        // Compared without a tolerance: the written text must carry enough digits to give back the
        // very same float.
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
    public void Saves_one_after_another_write_the_keys_in_order_as_they_come_and_go()
    {
        var store = SavedWith(1, "a");
        // Reads the file afresh at each call, so it shows what the latest save wrote.
        string Written() => File.ReadAllText(MainFile);
        string first = Written();
        // The same entries write the same text; a changed value only changes its value.
        store.SetInt("coins", 1);
        store.Save();
        Assert.Equal(first, Written());
        store.SetFloat("volume", 0.1f);
        store.Save();
        // Floats are written as quoted text, so the change is from "0.35" to "0.1". Comparing the
        // whole file also shows that the order and the other entries stayed the same.
        Assert.Equal(first.Replace("\"0.35\"", "\"0.1\""), Written());
        // A key that comes sorts into its place, one that goes leaves it; the store reads back as it was written.
        store.SetString("b-middle", "x");
        store.SetInt("a-first", 2);
        store.DeleteKey("name");
        store.Save();
        string text = Written();
        Assert.True(text.IndexOf("a-first", StringComparison.Ordinal) < text.IndexOf("b-middle", StringComparison.Ordinal)
            && text.IndexOf("b-middle", StringComparison.Ordinal) < text.IndexOf("coins", StringComparison.Ordinal), text);
        Assert.DoesNotContain("\"name\"", text);
        var back = new PreferenceStore(m_Dir);
        // Sorted before comparing, so the check does not rest on the order in which the store
        // lists its keys.
        Assert.Equal(new[] { "a-first", "b-middle", "coins", "volume" }, back.keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        back.DeleteAll();
        // Emptying and then adding before one save must leave just the new key, with none of the
        // four old ones coming back.
        back.SetInt("z", 1);
        back.Save();
        Assert.Equal(new[] { "z" }, new PreferenceStore(m_Dir).keys);
    }

    [Fact]
    public void Each_save_keeps_the_one_before_as_the_backup_and_no_temporary_file()
    {
        var store = new PreferenceStore(m_Dir);
        for (int coins = 1; coins <= 3; coins++)
        {
            store.SetInt("coins", coins);
            store.Save();
            // Read by a separate store, so the value comes from the disk and not from the memory
            // of the store that saved it.
            Assert.Equal(coins, new PreferenceStore(m_Dir).GetInt("coins"));
        }
        // The backup is the second save's file, not a second name of the newest one.
        Assert.Contains("\"value\":2", File.ReadAllText(Backup));
        Assert.Contains("\"value\":3", File.ReadAllText(MainFile));
        // The complete list of files, so a temporary file left behind by a save would fail here.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_save_interrupted_between_write_and_rename_leaves_the_last_good_values()
    {
        // The 11 is set but not saved, so the disk still holds 10 when the crash is staged.
        SavedWith(10, "old").SetInt("coins", 11);
        // The crash: the new text is in the temporary file (here only half of it), the rename never happened.
        File.WriteAllText(MainFile + ".tmp", "{ \"version\": 1, \"entries\": { \"coins\": { \"type\": \"Int\", \"val");

        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("old", reopened.GetString("name"));
        reopened.SetInt("coins", 12);
        reopened.Save();
        // The stale temporary file must not stand in the way of the next save, which ends with it
        // gone.
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(12, new PreferenceStore(m_Dir).GetInt("coins"));
    }

    [Fact]
    public void Only_the_backup_left_after_a_crash_is_loaded_and_written_back()
    {
        SavedWith(10, "first");
        SavedWith(20, "second"); // the backup now holds 10
        File.Delete(MainFile);   // the crash lost the current file

        // Collects the log lines written until it is disposed at the end of the test.
        using var log = Log.StartCapture();
        var reopened = new PreferenceStore(m_Dir);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("first", reopened.GetString("name"));
        // Nothing was changed since loading, yet this save must write, because the values exist in
        // the backup alone.
        reopened.Save();
        Assert.True(File.Exists(MainFile));
        Assert.Equal(10, new PreferenceStore(m_Dir).GetInt("coins"));
    }

    /// <summary>
    /// The first three are no JSON object at all. The last two are well formed, but their one entry
    /// has an unknown type or a value of the wrong kind, so nothing in the file can be read and it
    /// counts as damaged. Where other entries do read, the bad ones are merely left out.
    /// </summary>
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
        // The damaged text is moved under another name unchanged, so whatever it held can still be
        // looked at.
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
        // Sorted by content, because the order in which the folder lists its files is not fixed.
        var aside = Directory.GetFiles(m_Dir, "*.damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "garbage backup", "garbage main" }, aside);

        // Damaged twice within the same second: the first damaged file is not overwritten.
        reopened.SetInt("coins", 1);
        reopened.Save();
        File.WriteAllText(MainFile, "garbage again");
        // Opening is enough to move the file aside. The save above had no main file to turn into a
        // backup, so one damaged file joins the two from before: 2 + 1 = 3.
        new PreferenceStore(m_Dir);
        Assert.Equal(3, Directory.GetFiles(m_Dir, "*.damaged-*").Length);
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_values_to_save_later()
    {
        // A plain file used as a parent folder makes the save fail whatever rights the user has,
        // so the test does not depend on permissions.
        var blocker = Path.Combine(m_Dir, "file-not-folder");
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "inner"));
        store.SetInt("coins", 3);
        using var log = Log.StartCapture();
        // The failure goes to the log and not to the caller: a game that cannot save keeps running
        // with its values in memory.
        store.Save();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
        Assert.Equal(3, store.GetInt("coins"));
    }

    /// <summary>
    /// Taken before and after an open that must be refused. xUnit compares dictionaries by their
    /// entries, so equal snapshots show that the attempt left the folder's recorded state alone.
    /// </summary>
    Dictionary<string, string> Snapshot() => FolderSnapshot.Of(m_Dir);

    [Theory]
    [InlineData("prefs.json", "folder", "is a folder, not a file")]
    [InlineData("prefs.json.bak", "folder", "is a folder, not a file")]
    [InlineData("prefs.json", "fifo", "is not a regular file")]
    [InlineData("prefs.json", "loop", "is not a regular file")]
    public void A_save_that_is_not_a_regular_file_is_refused_and_left_where_it_is(string name, string kind, string reason)
    {
        SavedWith(10, "first");
        var path = Path.Combine(m_Dir, name);
        // With a single save there is no backup yet; File.Delete accepts a missing file, so the
        // backup case passes through here too.
        File.Delete(path);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // A link that points to itself never reaches a file, so opening it would fail.
            case "loop": File.CreateSymbolicLink(path, path); break;
            default:
                // .NET has no call of its own for making a FIFO, so the system's tool does it.
                // Waiting for its exit makes sure that the FIFO exists before the snapshot.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
        }
        var before = Snapshot();

        // Opening a FIFO for reading would wait for a writer forever: the store must not even try.
        var ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        Assert.Contains(path, ex.Message);
        Assert.Contains(reason, ex.Message);
        Assert.Equal(path, ex.path);
        Assert.Equal(before, Snapshot());
        if (kind == "folder") Assert.Throws<DataFolderException>(() => PreferenceStore.CheckWritable(m_Dir));
    }

    /// <summary>
    /// A good backup with 10 lies beside the main file, yet opening must throw. The main file may
    /// be intact with its 20, so treating it as damaged would bring back older values and move a
    /// good save aside.
    /// </summary>
    [UnreadableFileFact]
    public void A_save_that_cannot_be_read_is_an_error_with_its_reason_never_damage()
    {
        SavedWith(10, "first");
        SavedWith(20, "second");
        UnreadableFileFactAttribute.MakeUnreadable(MainFile);
        var before = Snapshot();

        var ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        Assert.Contains(MainFile, ex.Message);
        Assert.Contains("cannot be read", ex.Message);
        // The first letter is left out so that the check accepts it in either case.
        Assert.Contains("ermission denied", ex.Message);
        Assert.Equal(before, Snapshot());
        Assert.Empty(Directory.GetFiles(m_Dir, "*.damaged-*"));
    }

    [Fact]
    public void A_save_of_a_newer_format_is_left_untouched_and_named()
    {
        SavedWith(10, "first");
        SavedWith(20, "second");
        // Format 2 with a member that format 1 does not have. The coins entry would read, but the
        // version is decided on first, so not even the readable part is taken.
        File.WriteAllText(MainFile, """{"version":2,"entries":{"coins":{"type":"Int","value":30}},"gems":[1]}""");
        var before = Snapshot();
        var ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        Assert.Contains("written by a newer version of Wendhold (save format 2; this one reads format 1)", ex.Message);
        Assert.Contains(MainFile, ex.Message);
        Assert.Equal(before, Snapshot());

        // A damaged main file over a newer backup: the backup decides, and nothing is moved.
        File.WriteAllText(MainFile, "garbage");
        // Here the main file alone would be moved aside as damaged. The newer backup must stop
        // that, so both files are still in place after the throw.
        File.WriteAllText(Backup, """{"version":7,"entries":{}}""");
        before = Snapshot();
        ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        Assert.Contains("save format 7", ex.Message);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The version is compared as a number and not as text: 10e-1 is 10 * 0.1 = 1.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.0")]
    [InlineData("1e0")]
    [InlineData("10e-1")]
    public void A_version_written_as_any_JSON_form_of_one_reads_as_format_one(string version)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(MainFile, "{\"version\":" + version + ",\"entries\":{\"coins\":{\"type\":\"Int\",\"value\":30}}}");
        var before = Snapshot();
        var store = new PreferenceStore(m_Dir);
        Assert.Equal(30, store.GetInt("coins"));
        // Opening a good file does not write: the save stays as it was, in its own spelling of the
        // version.
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData("\"1\"")]
    [InlineData("1.5")]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void A_version_that_is_no_format_number_is_refused_and_the_files_are_left_as_they_are(string version)
    {
        // One save makes no backup, so at first the main file's version alone is judged; the
        // backup is written by hand further down.
        SavedWith(10, "first");
        File.WriteAllText(MainFile, "{\"version\":" + version + ",\"entries\":{\"coins\":{\"type\":\"Int\",\"value\":30}}}");
        var before = Snapshot();
        var ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        // The message quotes the version just as the file spells it, so the text "1" appears with
        // its quotes and can be told from the number 1.
        Assert.Contains($"The save '{MainFile}' names its format as {version}, which is not a save format this version of Wendhold reads (format 1)", ex.Message);
        Assert.Equal(before, Snapshot());

        // Over a damaged main file the backup's version decides, and nothing is moved either.
        File.WriteAllText(MainFile, "garbage");
        File.WriteAllText(Backup, "{\"version\":" + version + ",\"entries\":{}}");
        before = Snapshot();
        ex = Assert.Throws<DataFolderException>(() => new PreferenceStore(m_Dir));
        Assert.Contains($"The save '{Backup}' names its format as {version}", ex.Message);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(65)]
    [InlineData(100_000)]
    public void A_deeply_nested_entry_is_left_out_alone_and_the_rest_of_the_file_reads(int depth)
    {
        Directory.CreateDirectory(m_Dir);
        // A depth of 3 would give [[[]]]. At 100,000 levels a reader that calls itself once per
        // level could run out of stack, which ends the process and cannot be caught, so the large
        // case guards against that.
        string nested = new string('[', depth) + new string(']', depth);
        File.WriteAllText(MainFile, "{\"version\":1,\"entries\":{\"coins\":{\"type\":\"Int\",\"value\":30},\"deep\":{\"type\":\"Int\",\"value\":" + nested
            + "},\"deeper\":" + nested + "}}");
        using var log = Log.StartCapture();
        var store = new PreferenceStore(m_Dir);
        // Only coins is kept; both nested entries go, one for its value and one for not being an
        // entry at all.
        Assert.Equal((30, 1), (store.GetInt("coins"), store.count));
        Assert.Contains(log.Lines, l => l.Text.Contains("'deep' left out: the value is not a whole number"));
        Assert.Contains(log.Lines, l => l.Text.Contains("'deeper' left out: not an entry"));
        Assert.Empty(Directory.GetFiles(m_Dir, "*.damaged-*"));
    }

    [Fact]
    public void Entries_that_do_not_read_are_left_out_one_by_one_and_the_file_is_kept_as_it_was()
    {
        Directory.CreateDirectory(m_Dir);
        // Three entries read and six do not. The value of big is one more than the largest 32-bit
        // integer, 2147483647; half is a fraction, and nothing has a type but no text.
        string original = """
            { "version": 1, "entries": {
              "coins": { "type": "Int", "value": 120 },
              "name": { "type": "String", "value": "Ülla" },
              "volume": { "type": "Float", "value": "0.35" },
              "big": { "type": "Int", "value": 2147483648 },
              "half": { "type": "Int", "value": 1.5 },
              "nothing": { "type": "String", "value": null },
              "untyped": { "value": 3 },
              "gold": { "type": "Gold", "value": 3 },
              "list": [1, 2]
            } }
            """;
        File.WriteAllText(MainFile, original);
        using var log = Log.StartCapture();
        var store = new PreferenceStore(m_Dir);
        Assert.Equal((120, "Ülla", 0.35f, 3), (store.GetInt("coins"), store.GetString("name"), store.GetFloat("volume"), store.count));
        foreach (var key in new[] { "big", "half", "nothing", "untyped", "gold", "list" })
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{key}' left out"));
        Assert.Contains(log.Lines, l => l.Text.Contains("'big' left out: the value 2147483648 is not a 32-bit whole number"));
        // The next save writes just the three entries the store holds, so this exact copy is where
        // the six left out remain.
        var kept = Assert.Single(Directory.GetFiles(m_Dir, PreferenceStore.FileName + ".original-*"));
        Assert.Equal(original, File.ReadAllText(kept));

        store.SetInt("coins", 121);
        store.Save();
        var again = new PreferenceStore(m_Dir);
        Assert.Equal((121, 3), (again.GetInt("coins"), again.count));
    }

    [Fact]
    public void Sizes_are_capped_at_read_and_what_the_reader_takes_the_writer_writes_back()
    {
        SavedWith(10, "first");
        SavedWith(20, "second");
        // Far past the cap: refused as damage from its size alone, and the backup is loaded.
        using (var fs = new FileStream(MainFile, FileMode.Create)) fs.SetLength(PreferenceStore.MaxFileBytes + 1L);
        using (var log = Log.StartCapture())
        {
            Assert.Equal(10, new PreferenceStore(m_Dir).GetInt("coins"));
            Assert.Contains(log.Lines, l => l.Text.Contains($"more than the {PreferenceStore.MaxFileBytes} a save can be"));
        }

        // The largest texts, escaped as much as JSON can escape them, fill most of the file: read, then written back.
        string longest = new('\u0001', PreferenceStore.MaxTextLength);
        // Character 1 has no short escape in JSON, so each one takes six bytes in the file. Two
        // such texts take 12 times MaxTextLength bytes, while the text for c is plain and one
        // character too long.
        string escaped = string.Concat(Enumerable.Repeat("\\u0001", PreferenceStore.MaxTextLength));
        File.WriteAllText(MainFile, "{\"version\":1,\"entries\":{\"a\":{\"type\":\"String\",\"value\":\"" + escaped
            + "\"},\"b\":{\"type\":\"String\",\"value\":\"" + escaped + "\"},\"c\":{\"type\":\"String\",\"value\":\"" + new string('x', PreferenceStore.MaxTextLength + 1) + "\"}}}");
        Assert.InRange(new FileInfo(MainFile).Length, 12_000_000, PreferenceStore.MaxFileBytes);
        var store = new PreferenceStore(m_Dir);
        Assert.Equal(longest, store.GetString("b"));
        Assert.False(store.HasKey("c"));
        // A change, then a save: the two long texts must fit under the same cap when the store
        // writes them itself.
        store.SetInt("coins", 5);
        store.Save();
        Assert.False(store.lastSaveFailed, store.lastSaveError);
        Assert.Equal(longest, new PreferenceStore(m_Dir).GetString("a"));

        // A text past the cap is not stored; the key keeps its value.
        using (var log = Log.StartCapture())
        {
            store.SetString("a", longest + "!");
            Assert.Equal(longest, store.GetString("a"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'a' was not stored"));
        }
        // Texts that together pass the file's cap are not written: the last good file stays.
        for (int i = 0; i < 16; i++) store.SetString("more" + i, longest);
        store.Save();
        Assert.True(store.lastSaveFailed);
        Assert.Contains("more than the", store.lastSaveError);
        // The file on disk is still the one from the save before, without the new keys.
        Assert.False(new PreferenceStore(m_Dir).HasKey("more0"));
    }

    [Fact]
    public void Saves_asked_for_during_a_frame_are_written_once_at_its_end_with_everything_it_changed()
    {
        Runtime.Reset(1);
        Prefs.Open(m_Dir);
        Prefs.SetInt("level", 1);
        Prefs.Save();
        var seenDuringFrame = new List<int>();
        // Runs inside the frame and asks for three saves. After each one a separate store reads
        // the disk, which must still show the 1 saved before the frame.
        Action play = () =>
        {
            for (int step = 2; step <= 4; step++)
            {
                Prefs.SetInt("level", step);
                Prefs.Save();
                seenDuringFrame.Add(new PreferenceStore(m_Dir).GetInt("level"));
            }
        };
        Runtime.beforeUpdate += play;
        try { Runtime.Frame(Time.FixedStep); }
        finally { Runtime.beforeUpdate -= play; }
        Assert.Equal(new[] { 1, 1, 1 }, seenDuringFrame);
        Assert.Equal(4, new PreferenceStore(m_Dir).GetInt("level"));
        // Between frames a save is written at once.
        Prefs.SetInt("level", 5);
        Prefs.Save();
        Assert.Equal(5, new PreferenceStore(m_Dir).GetInt("level"));
        Prefs.Close();
    }

    [Fact]
    public void A_save_that_fails_in_play_is_logged_once_and_tried_again_until_it_is_written()
    {
        Runtime.Reset(1);
        Prefs.Open(m_Dir);
        Prefs.SetInt("level", 1);
        Prefs.Save();
        // A folder in the place of the temporary file makes each write fail before the main file
        // is touched, so level 1 stays readable.
        var blocker = MainFile + ".tmp";
        Directory.CreateDirectory(blocker);
        using var log = Log.StartCapture();
        Prefs.SetInt("level", 2);
        Prefs.Save();
        Prefs.SetInt("level", 3);
        Prefs.Save();
        // Enough frames for retries to fail as well; the log must still hold a single error for
        // the whole run of failures.
        for (int i = 0; i < 400; i++) Runtime.Frame(Time.FixedStep);
        Assert.True(Prefs.store!.lastSaveFailed);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
        Assert.Equal(1, new PreferenceStore(m_Dir).GetInt("level"));

        Directory.Delete(blocker);
        // Counts 60 frames to a second over one full retry interval, with two frames to spare.
        // With an interval of 5 seconds that would be 302 frames.
        for (int i = 0; i < 60 * (int)PreferenceStore.RetrySeconds + 2; i++) Runtime.Frame(Time.FixedStep);
        Assert.False(Prefs.store.lastSaveFailed);
        Assert.Contains(log.Lines, l => l.Text.Contains("saved to") && l.Text.Contains("again after"));
        // The retry writes the values as they are now, so the disk goes from 1 straight to 3.
        Assert.Equal(3, new PreferenceStore(m_Dir).GetInt("level"));
        Prefs.Close();
    }

    [Fact]
    public void The_data_folder_lock_is_held_once_and_names_the_folder()
    {
        using (var first = DataFolderLock.Acquire(m_Dir))
        {
            Assert.True(File.Exists(first.path));
            // The lock also keeps out a second taker in the same process, which is what lets one
            // test check it.
            var ex = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(m_Dir));
            Assert.Equal($"The data folder '{m_Dir}' is in use by another Wendhold; close it, or give this one another folder with --data-dir.", ex.Message);
        }
        // Released, it can be taken again (its file stays).
        DataFolderLock.Acquire(m_Dir).Dispose();

        // Two ways a path can be unusable: it names a plain file, or it lies below one, where no
        // folder can be made. Each has its own message.
        var file = Path.Combine(m_Dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.Contains("is not a folder", Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(file)).Message);
        Assert.Contains("cannot be made", Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(Path.Combine(file, "inner"))).Message);
    }

    [Fact]
    public void Prefs_is_flushed_on_quit()
    {
        Runtime.Reset(1);
        Prefs.Open(m_Dir);
        Prefs.SetInt("level", 4);
        Assert.Equal(m_Dir, Application.dataPath);
        // Prefs.Save is not called in this test: the value must reach the disk through quitting
        // and closing alone.
        Runtime.Quit();
        Prefs.Close();
        Assert.Equal(4, new PreferenceStore(m_Dir).GetInt("level"));
    }

    [Fact]
    public void Reopening_the_store_elsewhere_saves_what_the_first_one_had_not_saved()
    {
        // Dispose removes just the test's own folder, so this second one is deleted in the finally
        // block.
        var other = m_Dir + "-other";
        try
        {
            Prefs.Open(m_Dir);
            Prefs.SetInt("gems", 9);
            // Opening another folder first writes the unsaved gems to the old one. The new store
            // starts from its own files, so it does not take the key over.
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
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally block, even when a check fails.
        var env = Environment.GetEnvironmentVariable(DataPaths.EnvOverride);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, "/tmp/from-env");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/from-cli", DataPaths.Resolve("/tmp/from-cli"));
            Assert.Equal("/tmp/from-env", DataPaths.Resolve());
            // Setting null removes the variable, which lets the next source in line decide.
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, null);
            // The XDG folder is shared by many programs, so a subfolder is added to it, while the
            // two overrides above are used as given.
            Assert.Equal("/tmp/xdg/wendhold", DataPaths.Resolve());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            // A relative XDG path is passed over for the default under the user's home. Only the
            // end is compared, since the home differs from user to user.
            Assert.EndsWith(Path.Combine(".local", "share", "wendhold"), DataPaths.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataPaths.EnvOverride, env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
