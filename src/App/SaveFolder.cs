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
