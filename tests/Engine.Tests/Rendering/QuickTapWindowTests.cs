using System.Diagnostics;
using System.Runtime.InteropServices;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests.Rendering;

/// <summary>A test that sends input to the game's window through the X server's test extension.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Input is sent through an X server, which only Linux runs the window on here";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No X display to open a window on (set DISPLAY, for example by running under xvfb-run)";
        else if (!QuickTapWindowTests.X.HasLibraries()) Skip = "No libX11 and libXtst (an X11 display) to send the window input with";
    }
}

/// <summary>
/// A click whose press and release reach the window together (as a touchpad tap's do) is sent to the running game
/// through the X server's test extension; the window's picture then shows what the click opened.
/// </summary>
public sealed class QuickTapWindowTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-tap-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    [XTestFact]
    public void A_press_and_release_that_arrive_together_still_open_what_was_tapped()
    {
        // The window runs until it is told to stop, so however slowly a busy machine draws, the tap is never late.
        X.PlayGame(new[] { "--scene", "menu-showcase", "--data-dir", m_Dir }, (display, game) =>
        {
            // A tap while the menu still fades in is not taken, and on a busy machine the scene may load long after the
            // window opens: tap once the menu is drawn and its picture has stopped changing for a second and a half.
            var window = WaitUntilSettled(display, game, TimeSpan.FromSeconds(120));
            Assert.True(window is not null, game.HasExited ? "the game ended before its menu settled" : "the menu did not settle within 120 s");
            // The settings cog at the top left: (96, 100) of the 1080 x 1920 layout, half that in the window.
            X.Move(display, window.Value.x + 48, window.Value.y + 50);
            Thread.Sleep(200);
            X.Click(display);

            // The settings popup's blue "Privacy" button comes where the chapter's meadow was.
            var clock = Stopwatch.StartNew();
            (int r, int g, int b) privacy = default;
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                privacy = X.ColourAt(display, window.Value.x + 270, window.Value.y + 512);
                if (privacy.b > 200 && privacy.r < 140) break;
                Thread.Sleep(50);
            }
            Assert.True(privacy.b > 200 && privacy.r < 140, $"the tap did not open the settings: {privacy} at the Privacy button");
        });
    }

    // Points of the menu (window pixels) that change while it fades in: the cog, the chapter's picture, the sky.
    static readonly (int x, int y)[] s_Probes = { (48, 50), (270, 512), (500, 20) };

    /// <summary>
    /// The window's position once the menu is drawn (the probes are not all black) and the probes and the position
    /// have kept the same for a second and a half; null if the game ends or the time runs out first.
    /// </summary>
    static (int x, int y)? WaitUntilSettled(nint display, Process game, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var same = Stopwatch.StartNew();
        string? last = null;
        while (clock.Elapsed < limit && !game.HasExited)
        {
            var window = X.FindWindow(display, 540, 960);
            var pixels = window is { } w ? s_Probes.Select(p => X.PixelAt(display, w.x + p.x, w.y + p.y)).ToArray() : null;
            string? now = pixels is null ? null : window + " " + string.Join(" ", pixels);
            if (pixels is null || pixels.All(p => p == 0) || now != last)
            {
                last = now;
                same.Restart();
            }
            else if (same.Elapsed >= TimeSpan.FromSeconds(1.5)) return window;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>The few calls of libX11 and libXtst the test needs.</summary>
    internal static class X
    {
        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
        [DllImport("libX11.so.6")] static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] static extern int XFree(nint data);
        [DllImport("libX11.so.6")] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
        [DllImport("libX11.so.6")] static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libX11.so.6")] static extern int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
        [DllImport("libX11.so.6")] static extern int XDisplayWidth(nint display, int screen);
        [DllImport("libX11.so.6")] static extern int XDisplayHeight(nint display, int screen);
        [DllImport("libX11.so.6")] static extern int XDefaultScreen(nint display);
        [DllImport("libX11.so.6")] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
        [DllImport("libX11.so.6")] static extern ulong XGetPixel(nint image, int x, int y);
        [DllImport("libX11.so.6")] static extern int XDestroyImage(nint image);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int press, ulong delay);

        /// <summary>Whether this system has the libraries the test sends its input through (the X server's own).</summary>
        public static bool HasLibraries()
        {
            if (!OperatingSystem.IsLinux()) return false;
            foreach (var name in new[] { "libX11.so.6", "libXtst.so.6" })
            {
                if (!NativeLibrary.TryLoad(name, out var handle)) return false;
                NativeLibrary.Free(handle);
            }
            return true;
        }

        public static bool Open(out nint display)
        {
            display = XOpenDisplay(0);
            if (display == 0) return false;
            XFlush(display);
            XTestFakeMotionEvent(display, -1, 0, 0, 0);
            return true;
        }

        public static void Close(nint display)
        {
            if (display != 0) XCloseDisplay(display);
        }

        /// <summary>
        /// Starts the game in its window with these arguments and hands the display and the game to the test; when the
        /// test is done the game is asked to stop and must end with code 0. A failed test leaves no window behind.
        /// </summary>
        public static void PlayGame(string[] args, Action<nint, Process> play)
        {
            Assert.True(Open(out var display), "the X server does not take test input");
            try
            {
                using var game = ProgramRunner.Start(ProgramRunner.ProgramDll, args);
                try
                {
                    play(display, game);
                    ProgramRunner.Signal(game, "TERM");
                    var result = ProgramRunner.Finish(game, ProgramRunner.TimeoutMs);
                    Assert.True(result.code == 0, result.ToString());
                }
                finally
                {
                    if (!game.HasExited) game.Kill(entireProcessTree: true);
                }
            }
            finally { Close(display); }
        }

        /// <summary>The screen position of a top-level window of that size, or null.</summary>
        public static (int x, int y)? FindWindow(nint display, uint width, uint height)
        {
            var root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0 || children == 0) return null;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XGetGeometry(display, w, out _, out _, out _, out uint ww, out uint wh, out _, out _) == 0) continue;
                    if (ww != width || wh != height) continue;
                    XTranslateCoordinates(display, w, root, 0, 0, out int x, out int y, out _);
                    return (x, y);
                }
                return null;
            }
            finally { XFree(children); }
        }

        /// <summary>
        /// The screen's pixel at that point, as the X server holds it (0 outside the screen). Read from the root window,
        /// which always has a picture, so a window not yet shown cannot make the read fail.
        /// </summary>
        public static ulong PixelAt(nint display, int x, int y)
        {
            int screen = XDefaultScreen(display);
            if (x < 0 || y < 0 || x >= XDisplayWidth(display, screen) || y >= XDisplayHeight(display, screen)) return 0;
            const int ZPixmap = 2;
            var image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ulong.MaxValue, ZPixmap);
            if (image == 0) return 0;
            try { return XGetPixel(image, 0, 0) & 0xFFFFFF; }
            finally { XDestroyImage(image); }
        }

        public static (int r, int g, int b) ColourAt(nint display, int x, int y)
        {
            ulong p = PixelAt(display, x, y);
            return ((int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF, (int)p & 0xFF);
        }

        public static void Move(nint display, int x, int y)
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
        }

        /// <summary>A left press and its release, flushed together so they reach the game in one batch.</summary>
        public static void Click(nint display)
        {
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XFlush(display);
        }
    }
}
