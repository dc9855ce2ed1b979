namespace Wendhold.Engine;

/// <summary>
/// The gate every write of the player's own files passes: the save and the store's ledger. Tests put a gate here that
/// stops at a chosen write, as a kill of the program at that moment would, and see what the files hold then.
/// </summary>
public static class DiskWrites
{
    /// <summary>Asked with the file's path before each write; false drops the write (nothing of it reaches the disk). Null lets every write through.</summary>
    public static Func<string, bool>? gate;

    /// <summary>Whether a write of this file may go ahead.</summary>
    public static bool Allowed(string path) => gate is not { } g || g(path);
}
