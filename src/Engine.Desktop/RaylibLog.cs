using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wendhold.Engine.Desktop;

/// <summary>raylib's own messages (an audio device that did not open, a window warning) go to the game's log, not to standard output.</summary>
internal static unsafe class RaylibLog
{
    static bool s_Routed;

    public static void Route()
    {
        if (s_Routed) return;
        s_Routed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
            else Log.Info(message);
        }
        catch (Exception) { /* a message that cannot be read is not worth ending the frame for */ }
    }
}
