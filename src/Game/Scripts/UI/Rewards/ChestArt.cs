/*
 * Paints the chest from rectangles, rounded rectangles and a circle. Register hands UISprites one
 * painter per half, under the names ChestOpeningView.Build gives its two chest pictures. Each
 * painter sizes its shapes from the rectangle it receives and multiplies their colours by the
 * tint.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The two halves of the chest the chest opening shows: its body and its lid, drawn from shapes.</summary>
public static class ChestArt
{
    public const string Bottom = "art.chest.bottom";
    public const string Top = "art.chest.top";

    static readonly Color s_Wood = new(0.55f, 0.33f, 0.16f);
    static readonly Color s_WoodDark = new(0.36f, 0.2f, 0.09f);
    static readonly Color s_Gold = new(1f, 0.79f, 0.24f);
    static readonly Color s_GoldDark = new(0.76f, 0.52f, 0.08f);

    static bool s_Registered;

    /// <summary>
    /// Fractions of r become a rectangle inside it: in a 340 by 190 body at the origin, (0.42,
    /// 0.02, 0.16, 0.3) gives x 142.8, y 3.8, size 54.4 by 57.
    /// </summary>
    static UIRect Sub(UIRect r, float fx, float fy, float fw, float fh) => new(r.x + r.width * fx, r.y + r.height * fy, r.width * fw, r.height * fh);

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        UISprites.Register(Bottom, static (ref UIPainter p, UIRect r, Color t) =>
        {
            UISprites.RoundedRect(ref p, Sub(r, 0f, 0.04f, 1f, 0.96f), r.width * 0.05f, s_WoodDark * t);
            p.Rect(Sub(r, 0.04f, 0f, 0.92f, 0.9f), s_Wood * t);
            // Plank seams at 22%, 44% and 66% of the height, drawn before the straps so those
            // cover them.
            for (int i = 1; i < 4; i++) p.Rect(Sub(r, 0.04f, i * 0.22f, 0.92f, 0.02f), s_WoodDark * t);
            p.Rect(Sub(r, 0f, 0f, 1f, 0.1f), s_Gold * t);
            p.Rect(Sub(r, 0.08f, 0f, 0.07f, 0.92f), s_GoldDark * t);
            p.Rect(Sub(r, 0.85f, 0f, 0.07f, 0.92f), s_GoldDark * t);
            UISprites.RoundedRect(ref p, Sub(r, 0.42f, 0.02f, 0.16f, 0.3f), r.width * 0.02f, s_Gold * t);
            p.Circle(new Vector2(r.center.X, r.y + r.height * 0.14f), r.width * 0.025f, s_WoodDark * t);
        });
        UISprites.Register(Top, static (ref UIPainter p, UIRect r, Color t) =>
        {
            UISprites.RoundedRect(ref p, Sub(r, 0f, 0f, 1f, 1f), r.width * 0.16f, s_WoodDark * t);
            UISprites.RoundedRect(ref p, Sub(r, 0.03f, 0.04f, 0.94f, 0.9f), r.width * 0.14f, s_Wood * t);
            p.Rect(Sub(r, 0f, 0.82f, 1f, 0.18f), s_Gold * t);
            p.Rect(Sub(r, 0.08f, 0.05f, 0.07f, 0.8f), s_GoldDark * t);
            p.Rect(Sub(r, 0.85f, 0.05f, 0.07f, 0.8f), s_GoldDark * t);
            // Shares its 42% to 58% span with the body's plate, so the two line up at equal
            // widths.
            UISprites.RoundedRect(ref p, Sub(r, 0.42f, 0.6f, 0.16f, 0.4f), r.width * 0.02f, s_Gold * t);
        });
    }
}
