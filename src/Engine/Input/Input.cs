using System.Runtime.CompilerServices;
using System.Numerics;

namespace Wendhold.Engine;

/// <summary>Keys the desktop build reads.</summary>
public enum Key
{
    Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The game's viewport: the letterboxed 9:16 area of the window, in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1080;
    public static int height { get; internal set; } = 1920;

    /// <summary>Set by the window backend when the viewport changes size.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

/// <summary>
/// Pointer and keys. The mouse is the primary pointer: touch 0 while its button is held.
/// Backends (the window, or a test's virtual pointer) feed raw state; edges are computed once a frame.
/// Pointer positions are in reference pixels (1080 x 1920, origin top-left, y down).
/// </summary>
public static class Input
{
    static Vector2 s_FedPointer;
    static bool s_FedHeld;
    // A press and its release that both came between two frames (a quick touchpad tap), at the press's position.
    static bool s_FedTap;
    static Vector2 s_FedTapPosition;
    static float s_FedScroll;
    static readonly bool[] s_FedKeys = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] s_FedKeyPresses = new bool[s_FedKeys.Length];
    static readonly bool[] s_Keys = new bool[s_FedKeys.Length];
    static readonly bool[] s_KeysPrev = new bool[s_FedKeys.Length];

    public static Vector2 pointerPosition { get; private set; }
    public static Vector2 pointerDelta { get; private set; }
    public static bool pointerHeld { get; private set; }
    public static bool pointerPressed { get; private set; }
    public static bool pointerReleased { get; private set; }
    public static float scrollDelta { get; private set; }

    /// <summary>
    /// True from a press that landed on a UI element that blocks raycasts until the frame after its release:
    /// that press belongs to the UI, and world pointer code leaves it alone.
    /// </summary>
    public static bool pressTakenByUI { get; internal set; }

    /// <summary>A press this frame that no UI element took.</summary>
    public static bool worldPointerPressed => pointerPressed && !pressTakenByUI;
    /// <summary>The pointer is held by a press that no UI element took.</summary>
    public static bool worldPointerHeld => pointerHeld && !pressTakenByUI;
    /// <summary>A release this frame of a press that no UI element took.</summary>
    public static bool worldPointerReleased => pointerReleased && !pressTakenByUI;

    /// <summary>True when the pointer is over a UI element that takes presses.</summary>
    public static bool pointerOverUI => UI.UISystem.IsPointerOverUI();

    /// <summary>1 while the primary pointer is held, else 0.</summary>
    public static int touchCount => pointerHeld || pointerReleased ? 1 : 0;

    /// <summary>Touch 0's position in viewport pixels with the origin at the bottom-left, as touch screens report it.</summary>
    public static Vector2 touchPosition => ReferenceToScreen(pointerPosition);

    public static Vector2 ReferenceToScreen(Vector2 reference)
        => new(reference.X / 1080f * Screen.width, (1f - reference.Y / 1920f) * Screen.height);

    public static Vector2 ScreenToReference(Vector2 screen)
        => new(screen.X / Screen.width * 1080f, (1f - screen.Y / Screen.height) * 1920f);

    public static bool GetKey(Key key) => s_Keys[(int)key];
    public static bool GetKeyDown(Key key) => s_Keys[(int)key] && !s_KeysPrev[(int)key];
    public static bool GetKeyUp(Key key) => !s_Keys[(int)key] && s_KeysPrev[(int)key];

    // ---- fed by backends ------------------------------------------------------------------------

    public static void FeedPointer(Vector2 referencePosition, bool held)
    {
        s_FedPointer = referencePosition;
        s_FedHeld = held;
    }

    /// <summary>
    /// A press and its release that both happened since the last frame, which the held state alone cannot show:
    /// the next frame sees a press and a release at the press's position, so it still makes a tap. When the pointer
    /// is still held from an earlier press, that press's release comes first and the tap a frame later.
    /// </summary>
    public static void FeedTap(Vector2 referencePressPosition)
    {
        s_FedTap = true;
        s_FedTapPosition = referencePressPosition;
    }

    public static void FeedScroll(float delta) => s_FedScroll += delta;

    public static void FeedKey(Key key, bool held) => s_FedKeys[(int)key] = held;

    /// <summary>
    /// A key pressed since the last frame, which may already be up again (a quick tap, or a slow frame): the next
    /// frame sees it down, so <see cref="GetKeyDown"/> still answers, and the frame after sees its release.
    /// </summary>
    public static void FeedKeyPress(Key key) => s_FedKeyPresses[(int)key] = true;

    /// <summary>Turns the fed state into this frame's state. Called by the frame loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BeginFrame()
    {
        if (s_FedTap && !pointerHeld && !s_FedHeld)
        {
            // The whole tap in this frame: pressed and released at the press's position.
            s_FedTap = false;
            pointerDelta = s_FedTapPosition - pointerPosition;
            pointerPosition = s_FedTapPosition;
            pointerPressed = true;
            pointerReleased = true;
            pointerHeld = false;
        }
        else
        {
            pointerDelta = s_FedPointer - pointerPosition;
            pointerPosition = s_FedPointer;
            pointerPressed = s_FedHeld && !pointerHeld;
            pointerReleased = !s_FedHeld && pointerHeld;
            pointerHeld = s_FedHeld;
            // A tap that arrived while an earlier press was still held waits for the frame after that release;
            // one that arrived while a new press is down is part of that press.
            if (s_FedTap && s_FedHeld) s_FedTap = false;
        }
        scrollDelta = s_FedScroll;
        s_FedScroll = 0f;
        Array.Copy(s_Keys, s_KeysPrev, s_Keys.Length);
        for (int i = 0; i < s_Keys.Length; i++)
        {
            // A press whose key is up again shows for this one frame; one made while the key still looked down
            // from the frame before is the same press.
            s_Keys[i] = s_FedKeys[i] || (s_FedKeyPresses[i] && !s_KeysPrev[i]);
            s_FedKeyPresses[i] = false;
        }
    }

    internal static void Reset()
    {
        s_FedPointer = default; s_FedHeld = false; s_FedScroll = 0f; s_FedTap = false;
        pointerPosition = default; pointerDelta = default;
        pointerHeld = pointerPressed = pointerReleased = false;
        pressTakenByUI = false;
        scrollDelta = 0f;
        Array.Clear(s_FedKeys); Array.Clear(s_FedKeyPresses); Array.Clear(s_Keys); Array.Clear(s_KeysPrev);
    }
}
