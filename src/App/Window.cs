using System.Runtime.CompilerServices;
using Wendhold.Engine.Desktop;

namespace Wendhold.App;

/// <summary>The windowed run. Kept apart so headless runs never load the native drawing library.</summary>
public static class Window
{
    public const int DefaultScreenshotFrames = 30;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(Options options)
    {
        int frames = options.Frames;
        if (options.Screenshot is not null && frames < 1) frames = DefaultScreenshotFrames;
        DesktopHost.focusChanged += Wendhold.Publisher.AppFocus.SetFocused;
        try
        {
            return DesktopHost.Run(new DesktopOptions
            {
                scene = options.Scene,
                // Screenshots are repeatable unless a seed is asked for; play is not.
                seed = options.SeedGiven || options.Screenshot is null ? options.Seed : 1,
                frames = frames,
                screenshot = options.Screenshot,
            });
        }
        catch (DllNotFoundException ex)
        {
            Console.Error.WriteLine("The window could not start: the drawing library is missing (" + ex.Message + "). Run with --headless.");
            return 1;
        }
    }
}
