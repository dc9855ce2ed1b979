using System.Reflection;
using System.Reflection.Metadata;

namespace Wendhold.Engine;

/// <summary>
/// The metadata tables of a loaded assembly, read in place: a scan of its declarations that needs no reflection object
/// for each type and field it passes over.
/// </summary>
public static class AssemblyMetadata
{
    /// <summary>A reader over the assembly's metadata as the runtime holds it, or null when the runtime cannot lend it.</summary>
    public static unsafe MetadataReader? ReaderOf(Assembly _Assembly)
        => _Assembly.TryGetRawMetadata(out byte* blob, out int length) ? new MetadataReader(blob, length) : null;
}
