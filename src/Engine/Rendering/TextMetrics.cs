namespace Wendhold.Engine.Rendering;

/// <summary>The text measurement in use: the window's font when a window is open, the estimate otherwise.</summary>
public static class TextMetrics
{
    static ITextMetrics s_Current = new EstimatedTextMetrics();

    public static ITextMetrics current
    {
        get => s_Current;
        set => s_Current = value ?? new EstimatedTextMetrics();
    }
}
