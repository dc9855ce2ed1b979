using System.Numerics;

namespace Wendhold.Engine;

/// <summary>
/// Where transforms keep their cached matrices: one shared array of entries, an entry taken by a transform the first time
/// its world matrix is asked for and given back when its object is destroyed, for the next one to take. A transform
/// without an entry (never asked, or destroyed) holds no matrices at all, and the objects a scene builds again after every
/// level take the entries the last scene's objects gave back, so building them allocates no storage for matrices.
/// </summary>
internal static class TransformMatrices
{
    internal struct Entry
    {
        /// <summary>The object's world matrix, while its transform is not dirty.</summary>
        public Matrix4x4 World;
        /// <summary>The local scale times the local rotation, while neither changed.</summary>
        public Matrix4x4 ScaleRotation;
    }

    /// <summary>A transform's slot before it first takes an entry.</summary>
    internal const int None = -1;
    /// <summary>A destroyed object's slot: its entry went back, and its matrices are worked out each time they are asked.</summary>
    internal const int Released = -2;

    internal static Entry[] s_Entries = new Entry[256];
    /// <summary>
    /// The translation of each entry's world matrix, copied when it is worked out: the part most read (an object's place),
    /// packed side by side so that a read of it touches far less memory than the whole entry.
    /// </summary>
    internal static Vector3[] s_Places = new Vector3[256];
    // Room for every entry to be given back, so a wave of objects destroyed or retired at once never grows it.
    static int[] s_Free = new int[256];
    static int s_FreeCount;
    /// <summary>Entries ever handed out; those past it were never used.</summary>
    static int s_Used;

    /// <summary>Entries held by transforms now.</summary>
    internal static int taken => s_Used - s_FreeCount;
    /// <summary>Entries the store has room for without growing.</summary>
    internal static int capacity => s_Entries.Length;

    internal static int Take()
    {
        if (s_FreeCount > 0) return s_Free[--s_FreeCount];
        if (s_Used == s_Entries.Length)
        {
            Array.Resize(ref s_Entries, s_Entries.Length * 2);
            Array.Resize(ref s_Places, s_Entries.Length);
            Array.Resize(ref s_Free, s_Entries.Length);
        }
        return s_Used++;
    }

    internal static void Give(int _Slot)
    {
        // The free list is as long as the entries, so it is full only when a slot comes back twice: two transforms
        // would then share one entry.
        System.Diagnostics.Debug.Assert(s_FreeCount < s_Free.Length, "a matrix entry given back twice");
        if (s_FreeCount < s_Free.Length) s_Free[s_FreeCount++] = _Slot;
    }
}
