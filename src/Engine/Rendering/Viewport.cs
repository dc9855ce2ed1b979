using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>The 9:16 area of a window the game draws into, centred, with bars on the long sides.</summary>
public readonly record struct Viewport(int x, int y, int width, int height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The largest 9:16 rectangle inside a window, centred. A window of no size gives a 1x1 viewport.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            h = windowHeight;
            w = (int)MathF.Round(h * (float)AspectWidth / AspectHeight);
        }
        else
        {
            w = windowWidth;
            h = (int)MathF.Round(w * (float)AspectHeight / AspectWidth);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel in reference pixels (1080 x 1920, top-left origin); outside the viewport gives values outside that range.</summary>
    public Vector2 WindowToReference(Vector2 window)
        => new((window.X - x) / width * DrawList.ReferenceWidth, (window.Y - y) / height * DrawList.ReferenceHeight);

    /// <summary>A reference pixel in window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference)
        => new(x + reference.X / DrawList.ReferenceWidth * width, y + reference.Y / DrawList.ReferenceHeight * height);

    public bool Contains(Vector2 window) => window.X >= x && window.Y >= y && window.X < x + width && window.Y < y + height;
}
