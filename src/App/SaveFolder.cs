using Wendhold.Engine;

namespace Wendhold.App;

/// <summary>What the program's exit code says.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The window could not open, or its screenshot could not be written.</summary>
    public const int Window = 1;
    /// <summary>The command line was not understood.</summary>
    public const int Usage = 2;
    /// <summary>The content pack or a settings file is broken.</summary>
    public const int Content = 3;
    /// <summary>The data folder cannot be used: in use by another instance, not writable, or its save cannot be read.</summary>
    public const int DataFolder = 4;
    /// <summary>The run ended but its last save was not written.</summary>
    public const int SaveNotWritten = 5;
}

/// <summary>Opening the data folder for a run, and what its save came to at the end.</summary>
public static class SaveFolder
{
    /// <summary>
    /// Locks the folder, checks that the save can be written, and opens the store. Null when the folder cannot be
    /// used; the reason, with the path, is on standard error then, and nothing in the folder was changed.
    /// </summary>
    public static DataFolderLock? Open(string directory)
    {
        DataFolderLock? held = null;
        try
        {
            held = DataFolderLock.Acquire(directory);
            PreferenceStore.CheckWritable(directory);
            Prefs.Open(directory);
            return held;
        }
        catch (DataFolderException ex)
        {
            held?.Dispose();
            Console.Error.WriteLine("save error: " + ex.Message);
            return null;
        }
    }

    /// <summary>The exit code of a run that ended with the given one: a last save that failed is said and overrides success.</summary>
    public static int Closed(int code)
    {
        var store = Prefs.store;
        if (store is null || !store.lastSaveFailed) return code;
        Console.Error.WriteLine($"save error: the save could not be written to '{store.filePath}' ({store.lastSaveError}); the changes of this run are not saved.");
        return code == ExitCodes.Ok ? ExitCodes.SaveNotWritten : code;
    }
}

/// <summary>
/// The data folder of a run that must not touch the player's save (a benchmark, a showcase scene): a fresh folder
/// under the system's temporary folder, named on standard error, and removed with everything in it at the end.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public string path { get; }

    ScratchFolder(string _Path) => path = _Path;

    /// <summary>Makes the folder for the run named (as the command line names it, "--bench chapter") and says so.</summary>
    public static ScratchFolder Create(string _Run)
    {
        string tag = new string(_Run.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        var dir = Path.Combine(Path.GetTempPath(), "wendhold-" + tag + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        Console.Error.WriteLine($"data folder: {_Run} runs on a fresh temporary folder, '{dir}', removed at the end (--data-dir keeps a folder)");
        return new ScratchFolder(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"data folder: the temporary folder '{path}' could not be removed ({ex.Message})");
        }
    }
}
