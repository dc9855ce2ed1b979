using System.Runtime.InteropServices;

namespace Wendhold.Engine;

/// <summary>The player's data folder cannot be used as it is: the text says which path and why.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string path, string message, Exception? inner = null) : base(message, inner) => this.path = path;

    /// <summary>The file or folder at fault.</summary>
    public string path { get; }
}

/// <summary>What a path holds, without opening it (opening a FIFO for reading waits for a writer forever).</summary>
public enum PathKind { Missing, File, Folder, Other }

public static class PathKinds
{
    /// <summary>
    /// What the path names, following links: a regular file, a folder, missing, or something else (a FIFO, a device,
    /// a socket, a link that leads nowhere readable). Where the kind cannot be asked for, what exists counts as a file.
    /// </summary>
    public static PathKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && s_StatWorks)
        {
            try
            {
                // One status call answers for what is there (links followed); only a path it cannot follow is looked at again.
                var status = s_Status ??= new byte[256];
                if (Stat(path, status) == 0)
                {
                    // The runtime's own status call: its second field is the mode, with the file type in the top bits.
                    int type = BitConverter.ToInt32(status, 4) & 0xF000;
                    return type == 0x8000 ? PathKind.File : type == 0x4000 ? PathKind.Folder : PathKind.Other;
                }
                var missing = new FileInfo(path);
                return !missing.Exists && missing.LinkTarget is null ? PathKind.Missing : PathKind.Other;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_StatWorks = false; }
        }
        if (Directory.Exists(path)) return PathKind.Folder;
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null) return PathKind.Missing;
        return info.Exists ? PathKind.File : PathKind.Other;
    }

    static bool s_StatWorks = true;
    [ThreadStatic] static byte[]? s_Status;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi)]
    static extern int Stat(string path, [Out] byte[] status);
}

/// <summary>
/// A lock on the data folder, held while the game runs: a second instance on the same folder would overwrite the
/// first one's save. The lock is an exclusive hold on the file "wendhold.lock" in the folder; the file stays when
/// the lock is released (removing it could let two instances lock two different files).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wendhold.lock";

    FileStream? m_Stream;

    DataFolderLock(string directory, FileStream stream)
    {
        this.directory = directory;
        m_Stream = stream;
    }

    public string directory { get; }
    public string path => Path.Combine(directory, FileName);

    /// <summary>
    /// Creates the folder when needed and takes its lock. Throws <see cref="DataFolderException"/> naming the folder
    /// when it cannot be made, cannot be written, or another instance holds it; nothing in it is changed then.
    /// </summary>
    public static DataFolderLock Acquire(string directory)
    {
        switch (PathKinds.Of(directory))
        {
            case PathKind.File:
            case PathKind.Other:
                throw new DataFolderException(directory, $"The data folder '{directory}' is not a folder (a file of that name is in the way).");
        }
        try { Directory.CreateDirectory(directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException(directory, $"The data folder '{directory}' cannot be made: {ex.Message}", ex);
        }
        string path = Path.Combine(directory, FileName);
        if (PathKinds.Of(path) is PathKind.Folder or PathKind.Other)
            throw new DataFolderException(path, $"The lock file '{path}' is not a regular file; move it away.");
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(directory, stream);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new DataFolderException(directory, $"The data folder '{directory}' cannot be written: {ex.Message}", ex);
        }
        catch (IOException ex) when (File.Exists(path) && IsHeldElsewhere(ex))
        {
            throw new DataFolderException(directory,
                $"The data folder '{directory}' is in use by another Wendhold; close it, or give this one another folder with --data-dir.", ex);
        }
        catch (IOException ex)
        {
            throw new DataFolderException(directory, $"The data folder '{directory}' cannot be written: {ex.Message}", ex);
        }
    }

    // EWOULDBLOCK from the lock, or Windows' sharing violation.
    static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020) || ex.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose()
    {
        m_Stream?.Dispose();
        m_Stream = null;
    }
}
