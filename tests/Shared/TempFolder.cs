namespace Wendhold.Tests;

/// <summary>A fresh folder under the system's temporary folder for one test, removed with all it holds when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path;

    /// <param name="_Prefix">The start of the folder's name (a unique suffix follows), to tell whose it is.</param>
    public TempFolder(string _Prefix)
    {
        path = Path.Combine(Path.GetTempPath(), _Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    /// <summary>Removes the folder; one that cannot be removed (a file still open, a test's permissions) is left to the system.</summary>
    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
