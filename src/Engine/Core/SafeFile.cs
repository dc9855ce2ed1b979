using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Wendhold.Engine;

/// <summary>Why a file the game reads was refused.</summary>
public enum FileRefusal { Missing, Folder, NotRegular, TooLarge, Unreadable }

/// <summary>A file the game reads that is not there, not a regular file, too large or unreadable; <see cref="reason"/> says which.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, FileRefusal refusal, string reason, Exception? inner = null)
        : base($"'{path}' cannot be read: {reason}", inner)
    {
        this.path = path;
        this.refusal = refusal;
        this.reason = reason;
    }

    public string path { get; }
    public FileRefusal refusal { get; }
    /// <summary>What is wrong, as the end of a sentence: "it is a folder, not a file".</summary>
    public string reason { get; }
}

/// <summary>
/// The one way the game opens a file it reads (content, save, settings, the SDK's and the store's files): the path
/// must name a regular file (links followed; a FIFO would hold the read until something writes into it, a device
/// may never end), no larger than the reader's cap, that can be read. The size is counted as the bytes come, so a
/// file that grows, or a kernel file that reports a size of its own, is held to the cap too.
/// </summary>
public static class SafeFile
{
    /// <summary>The cap of a settings file a tester writes by hand.</summary>
    public const int SettingsMaxBytes = 1024 * 1024;
    /// <summary>The cap of a content file.</summary>
    public const int ContentMaxBytes = 4 * 1024 * 1024;
    /// <summary>The cap of a file the game keeps in its data folder (the save, the SDK's queue and caches).</summary>
    public const int DataMaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Clears the way for a temporary file about to be written and renamed: a FIFO, a device or a link standing at
    /// that name would hold the write (or send it elsewhere), so it is removed first; a folder there makes the write
    /// fail as an <see cref="IOException"/> naming it.
    /// </summary>
    public static void ClearTempPath(string path)
    {
        switch (PathKinds.Of(path))
        {
            case PathKind.Folder: throw new IOException($"'{path}' is a folder, not a file");
            case PathKind.Other: File.Delete(path); break;
            case PathKind.File when new FileInfo(path).LinkTarget is not null: File.Delete(path); break;
        }
    }

    /// <summary>Whether a file is at the path at all (a folder, a FIFO or a broken link count as there: reading them is refused, not skipped).</summary>
    public static bool Exists(string path) => PathKinds.Of(path) != PathKind.Missing;

    /// <summary>The file's bytes; throws <see cref="FileRefusedException"/> when it is missing, not a regular file, over the cap or unreadable.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        int length = Read(path, maxBytes, out var buffer);
        return buffer.Length == length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>The file's text (UTF-8 unless a byte-order mark says otherwise); refused as <see cref="ReadAllBytes"/> refuses.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        int length = Read(path, maxBytes, out var buffer);
        return Decode(buffer, length);
    }

    static string Decode(byte[] _Buffer, int _Length)
    {
        var span = _Buffer.AsSpan(0, _Length);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(span[3..]);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            using var reader = new StreamReader(new MemoryStream(_Buffer, 0, _Length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// The text <see cref="ReadAllText"/> gives, as UTF-8 bytes: a UTF-8 file as it is (without its byte-order mark), with
    /// nothing decoded; another, or one with bytes that are not UTF-8, decoded as the text is and encoded again.
    /// </summary>
    public static ReadOnlyMemory<byte> ReadAllUtf8(string path, int maxBytes)
    {
        int length = Read(path, maxBytes, out var buffer);
        var bytes = new ReadOnlyMemory<byte>(buffer, 0, length);
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        else if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            return Encoding.UTF8.GetBytes(Decode(buffer, length));
        return Utf8.IsValid(bytes.Span) ? bytes : Encoding.UTF8.GetBytes(Decode(buffer, length));
    }

    /// <summary>
    /// The text of an optional file: null when there is none; when one is there but refused, null too, with a warning
    /// that names it (<paramref name="_What"/>, "Store settings") and says the defaults are used.
    /// </summary>
    public static string? ReadOptionalText(string path, int maxBytes, string _What)
    {
        try { return ReadAllText(path, maxBytes); }
        catch (FileRefusedException ex) when (ex.refusal == FileRefusal.Missing) { return null; }
        catch (FileRefusedException ex)
        {
            Log.Warning($"{_What} '{path}' is not read: {ex.reason}; the defaults are used");
            return null;
        }
    }

    static int Read(string path, int maxBytes, out byte[] buffer)
    {
        switch (PathKinds.Of(path))
        {
            case PathKind.Missing: throw new FileRefusedException(path, FileRefusal.Missing, "there is no such file");
            case PathKind.Folder: throw new FileRefusedException(path, FileRefusal.Folder, "it is a folder, not a file");
            case PathKind.Other: throw new FileRefusedException(path, FileRefusal.NotRegular, "it is not a regular file (a FIFO, a device, a socket or a broken link)");
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long known = fs.CanSeek ? fs.Length : 0;
            if (known > maxBytes) throw TooLarge(path, known, maxBytes);
            buffer = new byte[(int)Math.Min(Math.Max(known + 1, 4096), (long)maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) throw TooLarge(path, -1, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) throw TooLarge(path, -1, maxBytes);
            return total;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException and not FileRefusedException)
        {
            string reason = ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
            throw new FileRefusedException(path, FileRefusal.Unreadable, "reading it failed (" + reason.TrimEnd('.') + ")", ex);
        }
    }

    /// <summary>The refusal of a file past the cap; a size below 0 is one counted as it was read, known only to be past it.</summary>
    static FileRefusedException TooLarge(string path, long size, int maxBytes)
    {
        string cap = maxBytes.ToString(CultureInfo.InvariantCulture);
        string it = size < 0 ? "it is over " + cap + " bytes" : "it is " + size.ToString(CultureInfo.InvariantCulture) + " bytes";
        return new FileRefusedException(path, FileRefusal.TooLarge, it + ", more than the " + cap + " such a file can be");
    }
}
