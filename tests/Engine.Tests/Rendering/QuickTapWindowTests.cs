using System.Diagnostics;
using System.Runtime.InteropServices;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests.Rendering;

/// <summary>
/// A click whose press and release reach the window together (as a touchpad tap's do) is sent to the running game
/// through the X server's test extension; the picture then shows what the click opened.
/// </summary>
public sealed class QuickTapWindowTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-tap-" + Guid.NewGuid().ToString("N"));

    public QuickTapWindowTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void A_press_and_release_that_arrive_together_still_open_what_was_tapped()
    {
        if (!X.Available(out var display)) return; // no X server or no test extension: nothing to send the click with
        try
        {
            string png = Path.Combine(m_Dir, "tap.png");
            using var game = ProgramRunner.Start(ProgramRunner.ProgramDll, new[] { "--scene", "menu-showcase", "--screenshot", png, "--frames", "240", "--data-dir", m_Dir });
            var clock = Stopwatch.StartNew();
            (int x, int y)? window = null;
            while (window is null && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                window = X.FindWindow(display, 540, 960);
                if (window is null) Thread.Sleep(50);
            }
            Assert.True(window is not null, "the game's window did not open");
            // The menu is built and shown, and the window has been moved to the middle of the screen.
            Thread.Sleep(1000);
            window = X.FindWindow(display, 540, 960) ?? window;
            // The settings cog at the top left: (96, 100) of the 1080 x 1920 layout, half that in the window.
            X.Move(display, window.Value.x + 48, window.Value.y + 50);
            Thread.Sleep(200);
            X.Click(display);
            var result = ProgramRunner.Finish(game, ProgramRunner.TimeoutMs);
            Assert.True(result.code == 0, result.ToString());

            // The settings popup's blue "Privacy" button is where the chapter's meadow was.
            var (r, g, b) = Png.Read(png).At(0.5f, 512f / 960f);
            Assert.True(b > 200 && r < 140, $"the tap did not open the settings: ({r}, {g}, {b}) at the Privacy button");
        }
        finally { X.Close(display); }
    }

    /// <summary>The few calls of libX11 and libXtst the test needs.</summary>
    static class X
    {
        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
        [DllImport("libX11.so.6")] static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] static extern int XFree(nint data);
        [DllImport("libX11.so.6")] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
        [DllImport("libX11.so.6")] static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libX11.so.6")] static extern int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int press, ulong delay);

        public static bool Available(out nint display)
        {
            display = 0;
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                display = XOpenDisplay(0);
                if (display == 0) return false;
                XFlush(display);
                XTestFakeMotionEvent(display, -1, 0, 0, 0);
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static void Close(nint display)
        {
            if (display != 0) XCloseDisplay(display);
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
