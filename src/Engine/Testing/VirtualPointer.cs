using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Testing;

/// <summary>
/// A test's mouse: moves to a UI element or a reference point, presses, drags and releases through
/// <see cref="Input.FeedPointer"/>, the same path the window feeds, stepping the host a frame at a time.
/// </summary>
public sealed class VirtualPointer
{
    readonly HeadlessHost m_Host;

    public VirtualPointer(HeadlessHost host) => m_Host = host;

    public Vector2 position { get; private set; }
    public bool held { get; private set; }

    /// <summary>Moves without stepping; the move is seen on the next frame.</summary>
    public VirtualPointer MoveTo(Vector2 referencePoint)
    {
        position = referencePoint;
        Input.FeedPointer(position, held);
        return this;
    }

    /// <summary>Moves to the centre of an element as drawn.</summary>
    public VirtualPointer MoveTo(RectTransform element)
    {
        if (element is null || !element.exists) throw new ArgumentException("The element is gone.", nameof(element));
        return MoveTo(element.worldCenter);
    }

    /// <summary>Presses and runs one frame.</summary>
    public VirtualPointer Press()
    {
        held = true;
        Input.FeedPointer(position, true);
        m_Host.Step();
        return this;
    }

    /// <summary>Releases and runs one frame.</summary>
    public VirtualPointer Release()
    {
        held = false;
        Input.FeedPointer(position, false);
        m_Host.Step();
        return this;
    }

    /// <summary>Moves over a world point as the main camera (or the one given) shows it.</summary>
    public VirtualPointer MoveToWorld(Vector3 world, Rendering.Camera? camera = null)
    {
        var cam = camera ?? Rendering.Camera.main ?? throw new InvalidOperationException("There is no camera to see the world point through.");
        return MoveTo(cam.WorldToReference(world));
    }

    /// <summary>Moves, runs a frame, presses and releases.</summary>
    public VirtualPointer Tap(Vector2 referencePoint)
    {
        MoveTo(referencePoint);
        m_Host.Step();
        return Press().Release();
    }

    public VirtualPointer Tap(RectTransform element) => Tap(element.worldCenter);

    /// <summary>
    /// A tap whose press and release both fall between two frames (a quick touchpad tap), pressed at the point, the
    /// pointer left where it is; runs one frame.
    /// </summary>
    public VirtualPointer QuickTap(Vector2 referencePoint)
    {
        Input.FeedTap(referencePoint);
        m_Host.Step();
        return this;
    }

    /// <summary>Presses at one point, moves to another over a number of frames, and releases there.</summary>
    public VirtualPointer Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        MoveTo(from);
        m_Host.Step();
        Press();
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            m_Host.Step();
        }
        return Release();
    }

    /// <summary>Moves while held over a number of frames (no press or release).</summary>
    public VirtualPointer MoveOver(Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        var from = position;
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            m_Host.Step();
        }
        return this;
    }

    /// <summary>Turns the wheel by a number of steps (positive away from the player) and runs a frame.</summary>
    public VirtualPointer Scroll(float steps)
    {
        Input.FeedScroll(steps);
        m_Host.Step();
        return this;
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public VirtualPointer PressKey(Key key)
    {
        Input.FeedKey(key, true);
        m_Host.Step();
        Input.FeedKey(key, false);
        m_Host.Step();
        return this;
    }
}
