namespace Wendhold.Game.QuorvelStore;

/// <summary>One screen resolution of a screenshot set: its name and size in pixels. A plain record; nothing in the game reads it.</summary>
public sealed class ScreenSize
{
    public string? name;
    public int width;
    public int height;
}
