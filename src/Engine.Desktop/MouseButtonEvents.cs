using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wendhold.Engine.Desktop;

/// <summary>
/// raylib keeps the mouse buttons as a state read once a frame, so a press and its release that both arrive before
/// the next frame (a quick touchpad tap, whose two events come together) leave no trace. On Linux the window
/// toolkit's button callback inside the raylib library is wrapped, so that every press and release is seen (and
/// passed on to raylib unchanged). The wrap is only put in place when the library's symbol table matches the
/// library loaded and the callback found is raylib's own; otherwise the buttons' state alone is read, as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    struct ButtonEvent
    {
        public bool press;
        public Vector2 window;
    }

    static readonly ButtonEvent[] s_Events = new ButtonEvent[32];
    static int s_Count;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_Raylib;

    /// <summary>True while every button event reaches <see cref="TakeTap"/>.</summary>
    public static bool installed { get; private set; }

    /// <summary>Wraps the button callback of the window just opened; false (and nothing changed) when it cannot be done safely.</summary>
    public static bool TryInstall()
    {
        installed = false;
        s_Count = 0;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
            string? file = LoadedFile("libraylib");
            if (file is null) return false;
            var symbols = ElfSymbols.Read(file, "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback");
            if (symbols is null || symbols.Count != 5) return false;
            // The symbol table belongs to the library loaded: two exported functions sit where it says, at one offset.
            nint offset = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
            if (NativeLibrary.GetExport(library, "CloseWindow") != offset + (nint)symbols["CloseWindow"]) return false;

            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(offset + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (offset + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = currentContext();
            if (window == 0) return false;
            var previous = setCallback(window, &OnButton);
            if ((nint)previous != offset + (nint)symbols["MouseButtonCallback"])
            {
                // Not raylib's own callback: put back what was there and leave the buttons alone.
                setCallback(window, previous);
                return false;
            }
            s_Raylib = previous;
            installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Info("Mouse buttons are read once a frame (" + ex.Message + ")");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        s_Raylib(window, button, action, mods);
        // Left button presses (1) and releases (0); the list holds a frame's worth and more.
        if (button != 0 || action is not (0 or 1) || s_Count >= s_Events.Length) return;
        s_Events[s_Count++] = new ButtonEvent { press = action == 1, window = Raylib.GetMousePosition() };
    }

    /// <summary>
    /// Reads the left button's events since the last frame: true when a press and a later release both came (a tap the
    /// held state cannot show), with where the press was, in window pixels.
    /// </summary>
    public static bool TakeTap(out Vector2 pressWindowPosition)
    {
        pressWindowPosition = default;
        bool tap = false;
        int press = -1;
        for (int i = 0; i < s_Count; i++)
        {
            if (s_Events[i].press) press = i;
            else if (press >= 0 && !tap)
            {
                tap = true;
                pressWindowPosition = s_Events[press].window;
            }
        }
        s_Count = 0;
        return tap;
    }

    /// <summary>The path of a loaded library whose file name starts so, from the process's memory map.</summary>
    static string? LoadedFile(string namePrefix)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(namePrefix, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads the values of named functions from an ELF64 little-endian file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        ulong sectionsAt = Read64(span, 0x28);
        int sectionSize = Read16(span, 0x3A), sectionCount = Read16(span, 0x3C);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)span.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            int header = (int)sectionsAt + i * sectionSize;
            if (Read32(span, header + 4) != 2) continue; // the full symbol table
            ulong offset = Read64(span, header + 0x18), size = Read64(span, header + 0x20), entry = Read64(span, header + 0x38);
            int link = (int)Read32(span, header + 0x28);
            if (entry < 24 || link >= sectionCount || offset + size > (ulong)span.Length) return null;
            int strings = (int)sectionsAt + link * sectionSize;
            ulong stringsAt = Read64(span, strings + 0x18), stringsSize = Read64(span, strings + 0x20);
            if (stringsAt + stringsSize > (ulong)span.Length) return null;
            for (ulong at = offset; at + entry <= offset + size; at += entry)
            {
                int s = (int)at;
                if ((span[s + 4] & 0xF) != 2) continue; // functions only
                uint name = Read32(span, s);
                if (name >= stringsSize) continue;
                var nameBytes = span[(int)(stringsAt + name)..(int)(stringsAt + stringsSize)];
                int end = nameBytes.IndexOf((byte)0);
                if (end < 0) continue;
                string text = System.Text.Encoding.ASCII.GetString(nameBytes[..end]);
                if (wanted.Contains(text) && !found.ContainsKey(text)) found[text] = Read64(span, s + 8);
            }
        }
        return found;
    }

    static int Read16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint Read32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong Read64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
