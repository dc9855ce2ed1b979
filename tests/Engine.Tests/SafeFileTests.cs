/*
 * Checks how SafeFile treats a path before and while it reads it: what it refuses and with which
 * words, the size cap, text decoding, the clearing of temporary write names, and optional files
 * whose refusal becomes a warning. xUnit builds a new instance for each case, so every case gets
 * its own temporary folder, which Dispose removes. Calls that could block on a FIFO or a device
 * run on a pool thread under a 20 second limit, so a regression fails the test and does not hang
 * the run.
 */
using System.Text;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests;

public sealed class SafeFileTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-safefile-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    [Theory]
    [InlineData("missing", FileRefusal.Missing, "there is no such file")]
    [InlineData("folder", FileRefusal.Folder, "it is a folder, not a file")]
    [InlineData("fifo", FileRefusal.NotRegular, "it is not a regular file")]
    [InlineData("device", FileRefusal.NotRegular, "it is not a regular file")]
    [InlineData("loop", FileRefusal.NotRegular, "it is not a regular file")]
    [InlineData("dangling", FileRefusal.NotRegular, "it is not a regular file")]
    public async Task What_is_no_regular_file_is_refused_without_being_opened(string kind, FileRefusal refusal, string reason)
    {
        var path = Path.Combine(m_Dir, "settings.json");
        // For "missing" nothing is put at the path; the other kinds are built there under an
        // ordinary looking name, so the name gives no hint of the refusal.
        if (kind != "missing") OddFiles.Make(path, kind);
        // A FIFO opened for reading would wait here for a writer for ever, and /dev/zero never ends.
        var read = Task.Run(() => Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllText(path, 1024)));
        // WaitAsync bounds only the waiting: on a timeout it throws here, while the blocked task
        // stays where it is.
        var ex = await read.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal((path, refusal), (ex.path, ex.refusal));
        // Only the start is compared, because the full reason can go on with a list of the odd
        // kinds in brackets. The message is then rebuilt from the whole reason.
        Assert.StartsWith(reason, ex.reason);
        Assert.Equal("'" + path + "' cannot be read: " + ex.reason, ex.Message);
        // Exists answers whether something stands at the path, not whether it can be read: a
        // folder and a dangling link both count.
        Assert.Equal(kind != "missing", SafeFile.Exists(path));
    }

    /// <summary>What stands at a temporary write name is cleared, so the write that follows neither waits on a FIFO nor goes through a link.</summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("loop")]
    [InlineData("dangling")]
    public async Task A_temporary_write_name_is_cleared_of_what_would_hold_or_divert_the_write(string kind)
    {
        var path = Path.Combine(m_Dir, "ledger.json.tmp");
        if (kind == "file") File.WriteAllText(path, "half a write");
        else if (kind != "missing") OddFiles.Make(path, kind);
        var write = Task.Run(() =>
        {
            SafeFile.ClearTempPath(path);
            File.WriteAllText(path, "{}");
        });
        await write.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(PathKind.File, PathKinds.Of(path));
        // Writing through a dangling link would create the link's target and leave the link in
        // place, so the content alone would not show that the link was removed.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_at_a_temporary_write_name_fails_the_write_naming_it()
    {
        var path = Path.Combine(m_Dir, "ledger.json.tmp");
        Directory.CreateDirectory(path);
        var ex = Assert.Throws<IOException>(() => SafeFile.ClearTempPath(path));
        Assert.Contains(path, ex.Message);
        // Clearing must not delete a folder, which could hold other files; it throws and leaves
        // the folder standing.
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_file_is_held_to_its_cap_and_read_whole_up_to_it()
    {
        var path = Path.Combine(m_Dir, "data");
        File.WriteAllBytes(path, new byte[100]);
        // The cap is inclusive: 100 bytes pass under a cap of 100 and are refused under 99, with
        // both numbers in the reason.
        Assert.Equal(100, SafeFile.ReadAllBytes(path, 100).Length);
        var ex = Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(path, 99));
        Assert.Equal(FileRefusal.TooLarge, ex.refusal);
        Assert.Equal("it is 100 bytes, more than the 99 such a file can be", ex.reason);

        // A kernel file says it is 4096 bytes long and holds a few: what counts is what comes.
        const string kernel = "/proc/self/stat";
        if (File.Exists(kernel)) Assert.NotEmpty(SafeFile.ReadAllText(kernel, 64 * 1024));
        File.WriteAllBytes(path, Array.Empty<byte>());
        Assert.Equal("", SafeFile.ReadAllText(path, 10));
    }

    [Fact]
    public void Texts_are_read_as_utf8_with_or_without_a_byte_order_mark()
    {
        var path = Path.Combine(m_Dir, "text");
        // The mark written by UTF8Encoding(true) must not turn up as a first character of the
        // text.
        File.WriteAllText(path, "{\"a\": \"é\"}", new UTF8Encoding(true));
        Assert.Equal("{\"a\": \"é\"}", SafeFile.ReadAllText(path, 1024));
        File.WriteAllText(path, "é", new UTF8Encoding(false));
        Assert.Equal("é", SafeFile.ReadAllText(path, 1024));
        // Encoding.Unicode writes UTF-16 with its own byte order mark, so the mark decides the
        // decoding and UTF-8 is what applies without one.
        File.WriteAllText(path, "é", Encoding.Unicode);
        Assert.Equal("é", SafeFile.ReadAllText(path, 1024));
    }

    [UnreadableFileFact]
    public void An_unreadable_file_is_refused_with_the_systems_reason()
    {
        var path = Path.Combine(m_Dir, "locked.json");
        File.WriteAllText(path, "{}");
        UnreadableFileFactAttribute.MakeUnreadable(path);
        var ex = Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllText(path, 1024));
        Assert.Equal(FileRefusal.Unreadable, ex.refusal);
        // The words after the bracket come from the system and vary, so only the fixed start is
        // compared.
        Assert.StartsWith("reading it failed (", ex.reason);
    }

    [Fact]
    public void An_optional_file_refused_is_a_warning_naming_it_and_none_is_nothing()
    {
        var path = Path.Combine(m_Dir, "store_settings.json");
        using var log = Log.StartCapture();
        // A missing optional file is an ordinary case: null and no log line. One that is there but
        // refused also gives null, with exactly one warning, so callers can tell the two apart
        // only in the log.
        Assert.Null(SafeFile.ReadOptionalText(path, 1024, "Store settings"));
        Assert.Empty(log.Lines);
        OddFiles.Make(path, "fifo");
        Assert.Null(SafeFile.ReadOptionalText(path, 1024, "Store settings"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Store settings '" + path + "' is not read: it is not a regular file (a FIFO, a device, a socket or a broken link); the defaults are used", line.Text);
    }
}
