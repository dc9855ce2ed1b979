using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The background of a menu tab, and the one drawing of its three looks: a raised rounded plate in the colours
/// of its look (selected, unselected or locked). Its corner radius shrinks as the pixels-per-unit multiplier
/// grows, as a sliced picture's would.
/// </summary>
public sealed class TabBackground : Graphic
{
    public const float c_BaseCornerRadius = 34f;

    public string sprite { get; set; } = GameIcons.TabUnselected;
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    protected override void Draw(ref UIPainter p, UIRect r)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        var (face, edge) = sprite switch
        {
            GameIcons.TabSelected => (new Color(1f, 0.79f, 0.24f), new Color(0.79f, 0.54f, 0f)),
            GameIcons.TabLocked => (new Color(0.23f, 0.26f, 0.34f), new Color(0.11f, 0.14f, 0.2f)),
            _ => (new Color(0.2f, 0.31f, 0.54f), new Color(0.11f, 0.18f, 0.32f)),
        };
        var tint = drawColor;
        float radius = c_BaseCornerRadius / MathF.Max(pixelsPerUnitMultiplier, 0.05f);
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + 8f, r.width, r.height - 8f), radius, edge * tint);
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height - 10f), radius, face * tint);
    }
}
