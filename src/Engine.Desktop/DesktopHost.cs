using System.Numerics;
using Raylib_cs;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Desktop;

/// <summary>How the window runs.</summary>
public sealed class DesktopOptions
{
    public string scene = "Game";
    public int seed = 1;
    /// <summary>Stop after this many frames; below 0 runs until the window is closed.</summary>
    public int frames = -1;
    /// <summary>After the last frame, write its picture (the viewport) here as a PNG.</summary>
    public string? screenshot;
    public int width = 540;
    public int height = 960;
    public string title = "Wendhold";
}

/// <summary>
/// The desktop window: a resizable raylib window with the game's 9:16 viewport letterboxed in it, 60 frames
/// a second. Feeds the pointer and keys to <see cref="Input"/>, runs a frame, draws the frame's list.
/// </summary>
public static class DesktopHost
{
    /// <summary>The smallest window, in pixels: two thirds of the default size, where every text stays readable.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    static volatile bool s_Interrupted;
    static bool s_Focused = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Runs the window until it is closed (or the frames are done); 0 on success.</summary>
    public static int Run(DesktopOptions options)
    {
        if (DisplayProbe.WhyNot() is { } why)
        {
            // raylib does not survive starting without an X server, so say so before it is asked to.
            Console.Error.WriteLine("The window could not open: " + why + ". Run under xvfb-run -a, or with --headless.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?).");
            return 1;
        }
        // Below this the texts of the 1080 x 1920 layout become too small to read.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        MouseButtonEvents.TryInstall();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        int fps = Math.Max(1, Time.targetFrameRate);
        Raylib.SetTargetFPS(fps);
        var signals = ListenForSignals();

        var font = new RaylibFont();
        var backend = new RaylibBackend(font);
        var previousMetrics = TextMetrics.current;
        TextMetrics.current = font;
        var list = new DrawList();
        var audio = RaylibAudioBackend.TryStart();
        var previousAudio = Audio.AudioOutput.backend;
        if (audio is not null) Audio.AudioOutput.backend = audio;
        int result = 0;
        var previousOpener = Application.urlOpener;
        Application.urlOpener = UrlOpener.Find();
        try
        {
            Runtime.Reset(options.seed);
            Scenes.LoadNow(options.scene);
            bool fixedStep = options.screenshot is not null;
            bool shot = false;
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !Application.quitRequested && !s_Interrupted
                   && (options.frames < 0 || frame < options.frames))
            {
                var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Screen.SetSize(viewport.width, viewport.height);
                FeedInput(viewport);
                bool focused = Raylib.IsWindowFocused();
                if (focused != s_Focused)
                {
                    s_Focused = focused;
                    try { focusChanged?.Invoke(focused); }
                    catch (Exception ex) { Log.Error($"A focus handler failed: {ex}"); }
                }
                float dt = fixedStep || frame == 0 ? Time.FixedStep : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                Runtime.Frame(dt);
                if (Time.targetFrameRate > 0 && Time.targetFrameRate != fps) Raylib.SetTargetFPS(fps = Time.targetFrameRate);
                FrameDrawers.DrawAll(list);
                frame++;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                backend.Draw(list, viewport);
                if (options.screenshot is not null && options.frames >= 0 && frame == options.frames)
                {
                    shot = true;
                    if (!Screenshot(options.screenshot, viewport)) result = 1;
                }
                Raylib.EndDrawing();
            }
            if (options.screenshot is not null && !shot)
            {
                Console.Error.WriteLine($"The run ended after {frame} of {options.frames} frames; no screenshot was written.");
                result = 1;
            }
        }
        finally
        {
            Runtime.Quit();
            Application.urlOpener = previousOpener;
            if (audio is not null) { Audio.AudioOutput.backend = previousAudio; audio.Dispose(); }
            TextMetrics.current = previousMetrics;
            backend.Dispose();
            font.Dispose();
            foreach (var r in signals) r.Dispose();
            Raylib.CloseWindow();
        }
        return result;
    }

    /// <summary>Whether a window can be opened: always on Windows and macOS, elsewhere when an X server answers at DISPLAY.</summary>
    public static bool HasDisplay() => DisplayProbe.WhyNot() is null;

    /// <summary>Ctrl+C, a terminal hang-up or a polite kill end the run after the frame, so the save is flushed.</summary>
    static List<System.Runtime.InteropServices.PosixSignalRegistration> ListenForSignals()
    {
        var list = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                list.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, static ctx =>
                {
                    ctx.Cancel = true;
                    s_Interrupted = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return list;
    }

    static readonly KeyboardKey[] s_Keys = BuildKeys();

    static KeyboardKey[] BuildKeys()
    {
        var keys = new KeyboardKey[Enum.GetValues<Key>().Length];
        keys[(int)Key.Escape] = KeyboardKey.Escape;
        keys[(int)Key.Enter] = KeyboardKey.Enter;
        keys[(int)Key.Space] = KeyboardKey.Space;
        keys[(int)Key.Backspace] = KeyboardKey.Backspace;
        keys[(int)Key.Tab] = KeyboardKey.Tab;
        keys[(int)Key.Left] = KeyboardKey.Left;
        keys[(int)Key.Right] = KeyboardKey.Right;
        keys[(int)Key.Up] = KeyboardKey.Up;
        keys[(int)Key.Down] = KeyboardKey.Down;
        for (int i = 0; i < 26; i++) keys[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) keys[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) keys[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return keys;
    }

    static void FeedInput(Viewport viewport)
    {
        var mouse = Raylib.GetMousePosition();
        // A press and release that both came since the last frame make a tap the button's state cannot show.
        if (MouseButtonEvents.TakeTap(out var pressedAt)) Input.FeedTap(viewport.WindowToReference(pressedAt));
        Input.FeedPointer(viewport.WindowToReference(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.FeedScroll(wheel);
        for (int i = 0; i < s_Keys.Length; i++) Input.FeedKey((Key)i, Raylib.IsKeyDown(s_Keys[i]));
        // The held state misses a key pressed and released between two frames; the press queue keeps it.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            int i = Array.IndexOf(s_Keys, (KeyboardKey)key);
            if (i >= 0) Input.FeedKeyPress((Key)i);
        }
    }

    /// <summary>Writes the viewport of the frame being drawn as a PNG.</summary>
    static bool Screenshot(string path, Viewport viewport)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ImageCrop(ref image, new Rectangle(viewport.x, viewport.y, viewport.width, viewport.height));
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) { Console.Error.WriteLine($"Could not write the screenshot to {full}"); return false; }
            Console.WriteLine($"screenshot: {full} ({viewport.width}x{viewport.height})");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
    }
}
