namespace Wendhold.Tests;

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

/// <summary>A test that needs file permissions to hold, which they do not for root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions are needed";
        else if (Environment.UserName == "root") Skip = "Running as root, whom file permissions do not stop";
    }
}
