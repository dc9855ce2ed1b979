using Wendhold.Engine;

namespace Wendhold.Tests;

/// <summary>What a folder holds, entry by entry, to show that something left it as it was.</summary>
public static class FolderSnapshot
{
    /// <summary>Every entry's name with its bytes, or what it is when it is not a readable file; names left out are skipped.</summary>
    public static Dictionary<string, string> Of(string dir, params string[] leaveOut)
        => Directory.EnumerateFileSystemEntries(dir).Where(p => Array.IndexOf(leaveOut, Path.GetFileName(p)) < 0)
            .ToDictionary(p => Path.GetFileName(p), Describe);

    static string Describe(string path)
    {
        if (new FileInfo(path).LinkTarget is { } target) return "link to " + target;
        var kind = PathKinds.Of(path);
        if (kind != PathKind.File) return kind.ToString();
        try { return Convert.ToBase64String(File.ReadAllBytes(path)); }
        catch (UnauthorizedAccessException) { return "unreadable, " + new FileInfo(path).Length; }
    }
}

/// <summary>
/// A test that needs a save file the store cannot read: one without read permission, or, where the tests run as root
/// (whom permissions do not stop), a link to a kernel setting that only takes writes. Skipped when neither is possible.
/// </summary>
public sealed class UnreadableFileFactAttribute : FactAttribute
{
    const string WriteOnlySetting = "/sys/bus/pci/rescan";

    static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public UnreadableFileFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions are needed to make a file unreadable";
        else if (IsRoot && !File.Exists(WriteOnlySetting)) Skip = "Running as root with no write-only file to link to: a file cannot be made unreadable";
    }

    public static void MakeUnreadable(string path)
    {
        if (IsRoot)
        {
            File.Delete(path);
            File.CreateSymbolicLink(path, WriteOnlySetting);
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
    }
}

/// <summary>
/// A test of the program meeting file permissions, which do not stop root: run as root, the test starts the program as
/// nobody (<see cref="ProgramRunner.Start"/> with unprivileged), and is skipped, saying why, when that cannot be done.
/// </summary>
public sealed class PermissionsFactAttribute : FactAttribute
{
    public PermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions are needed";
        else if (Unprivileged.IsRoot && Unprivileged.Missing is { } missing) Skip = "Running as root, whom file permissions do not stop, and the program cannot be run as nobody: " + missing;
    }
}

/// <summary>Things a tester can put where the game expects a file: a folder, a FIFO, a device, a link to itself or to nothing.</summary>
public static class OddFiles
{
    public static readonly string[] Kinds = { "folder", "fifo", "device", "loop", "dangling" };

    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)!) mk.WaitForExit();
                break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "dangling": File.CreateSymbolicLink(path, path + ".gone"); break;
            default: throw new ArgumentException("no such kind: " + kind, nameof(kind));
        }
    }
}
