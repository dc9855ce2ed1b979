/*
 * Draws the game's currency, tab, button and panel images out of circles, rectangles, triangles
 * and lines, so they scale with the rectangle they are given. Register hands UISprites one drawing
 * function per name, guarded by a static flag, then lets PreviewArt and RosterArt register theirs.
 * A drawing receives the painter, a rectangle and a tint; most cut the rectangle to a centred
 * square, place their shapes at fractions of it and mix each colour with the tint. Fractions and
 * offsets grow rightwards and downwards, and later shapes cover earlier ones, so the order of the
 * painter calls is part of each picture. Shapes needed by several icons, or built from many
 * pieces, sit in the Draw methods at the end.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The game's flat icons, drawn from shapes and registered by name for UI images. Each icon has its own palette;
/// the image's colour tints it (white shows the icon as drawn).
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// These strings are the keys passed to UISprites.Register below. They are constants, so their
    /// values are compiled into the code that uses them: refer to the constant rather than retyping
    /// the string, and a changed value stays in step.
    /// </summary>
    public const string Coin = "icon_coin";
    public const string Gem = "icon_gem";
    public const string Crystal = "icon_crystal";
    public const string HeroToken = "icon_hero_token";
    public const string CardKey = "icon_card_key";
    public const string GearKey = "icon_gear_key";
    public const string Joker = "icon_joker";
    public const string Star = "icon_star";
    public const string Lock = "icon_lock";
    public const string Cog = "icon_cog";
    public const string ArrowLeft = "icon_arrow_left";
    public const string ArrowRight = "icon_arrow_right";
    public const string Close = "icon_close";
    public const string TabGear = "tab_gear";
    public const string TabHeroes = "tab_heroes";
    public const string TabCombat = "tab_combat";
    public const string TabCards = "tab_cards";
    public const string TabShop = "tab_shop";
    // The three looks of a tab's plate; TabBackground draws them.
    public const string TabSelected = "tab_bg_selected";
    public const string TabUnselected = "tab_bg_unselected";
    public const string TabLocked = "tab_bg_locked";
    public const string Dot = "icon_dot";
    /// <summary>
    /// Its drawing is a small building with battlements, a door and a flag, not a plate or a
    /// background.
    /// </summary>
    public const string Base = "icon_base";
    public const string SlotMarker = "icon_slot";
    public const string Panel = "panel_card";
    public const string ButtonOrange = "button_orange";
    public const string ButtonBlue = "button_blue";
    public const string ButtonRound = "button_round";
    public const string Pill = "pill_dark";
    public const string MenuBackground = "menu_background";

    /// <summary>
    /// Set by the first call of Register and not cleared in this class, so the drawings are handed
    /// over once per run.
    /// </summary>
    static bool s_Registered;

    /// <summary>A colour from 0xRRGGBB, tinted.</summary>
    internal static Color C(uint rgb, Color tint) => new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f) * tint;

    /// <summary>
    /// Takes the fraction fx of the width off both the left and right sides, and fy of the height
    /// off top and bottom. With fx 0.18 the result keeps 1 - 2 * 0.18 = 0.64 of the width.
    /// Fractions must stay below 0.5, where nothing is left.
    /// </summary>
    static UIRect Inset(UIRect r, float fx, float fy) => new(r.x + r.width * fx, r.y + r.height * fy, r.width * (1 - 2 * fx), r.height * (1 - 2 * fy));

    /// <summary>The point at fractions of a rectangle.</summary>
    internal static Vector2 P(UIRect r, float fx, float fy) => new(r.x + r.width * fx, r.y + r.height * fy);

    /// <summary>The largest centred square inside a rectangle, so icons keep their shape.</summary>
    internal static UIRect Square(UIRect r)
    {
        // The shorter side decides: a rectangle 200 wide and 100 high at (0, 0) gives a square of
        // 100 at (50, 0), with the spare width split evenly between both sides.
        float s = MathF.Min(r.width, r.height);
        return new UIRect(r.center.X - s / 2, r.center.Y - s / 2, s, s);
    }

    /// <summary>
    /// The names lead to these drawings only once this has run. The lambdas are static and capture
    /// nothing, so all they draw follows from the rectangle and tint of each call; the painter goes
    /// by reference, so the helpers draw on the same one.
    /// </summary>
    public static void Register()
    {
        if (s_Registered) return;
        // Set before the work starts, so a call that came back here from one of the registrations
        // below would return at once instead of registering twice.
        s_Registered = true;

        UISprites.Register(Coin, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Reassigning r changes only the lambda's own parameter. From here on every fraction
            // is of the square, so the coin stays round in a wide or tall rectangle.
            r = Square(r);
            // The dark disc has the same radius as the face but sits 4% lower, so only a crescent
            // of it shows below as the coin's thickness. It has to come before the face.
            p.Circle(r.center + new Vector2(0, r.height * 0.04f), r.width * 0.48f, C(0xC27C0E, t));
            p.Circle(r.center, r.width * 0.48f, C(0xFFC93C, t));
            p.Circle(r.center, r.width * 0.34f, C(0xF2A900, t));
            p.Rect(new UIRect(r.center.X - r.width * 0.06f, r.center.Y - r.height * 0.2f, r.width * 0.12f, r.height * 0.4f), C(0xFFE08A, t));
        });
        UISprites.Register(Gem, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // The corners live on the stack, so redrawing the icon allocates no array. They run
            // round the outline from the upper left.
            Span<Vector2> pts = stackalloc Vector2[5];
            pts[0] = P(r, 0.2f, 0.12f); pts[1] = P(r, 0.8f, 0.12f); pts[2] = P(r, 0.98f, 0.38f); pts[3] = P(r, 0.5f, 0.95f); pts[4] = P(r, 0.02f, 0.38f);
            p.Polygon(pts, C(0x1FB58F, t));
            // The three facets reuse the outline's corners and the girdle at 38% of the height, so
            // their edges meet exactly. The outline's own colour stays visible only in the two
            // upper side facets.
            p.Triangle(P(r, 0.2f, 0.12f), P(r, 0.8f, 0.12f), P(r, 0.5f, 0.38f), C(0x7BE8C6, t));
            p.Triangle(P(r, 0.02f, 0.38f), P(r, 0.98f, 0.38f), P(r, 0.5f, 0.95f), C(0x14906F, t));
            p.Triangle(P(r, 0.3f, 0.38f), P(r, 0.7f, 0.38f), P(r, 0.5f, 0.95f), C(0x25D0A4, t));
        });
        UISprites.Register(Crystal, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Quad(P(r, 0.5f, 0.02f), P(r, 0.86f, 0.4f), P(r, 0.5f, 0.98f), P(r, 0.14f, 0.4f), C(0xC2185B, t));
            // This lighter upper half covers the top of the full shape, and the triangle after it
            // darkens the lower right. The first colour is left showing only at the lower left,
            // which gives three tones from three calls.
            p.Quad(P(r, 0.5f, 0.02f), P(r, 0.86f, 0.4f), P(r, 0.5f, 0.5f), P(r, 0.14f, 0.4f), C(0xF06292, t));
            p.Triangle(P(r, 0.5f, 0.5f), P(r, 0.86f, 0.4f), P(r, 0.5f, 0.98f), C(0x9C0F48, t));
        });
        UISprites.Register(HeroToken, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            Span<Vector2> shield = stackalloc Vector2[6];
            shield[0] = P(r, 0.12f, 0.1f); shield[1] = P(r, 0.88f, 0.1f); shield[2] = P(r, 0.88f, 0.5f);
            shield[3] = P(r, 0.5f, 0.96f); shield[4] = P(r, 0.12f, 0.5f); shield[5] = P(r, 0.12f, 0.1f);
            p.Polygon(shield[..5], C(0x2F6FD6, t));
            p.Quad(P(r, 0.24f, 0.2f), P(r, 0.76f, 0.2f), P(r, 0.76f, 0.48f), P(r, 0.24f, 0.48f), C(0x5E9BFF, t));
            p.Triangle(P(r, 0.24f, 0.48f), P(r, 0.76f, 0.48f), P(r, 0.5f, 0.82f), C(0x5E9BFF, t));
            // Centred at 44% of the height rather than at the middle, which keeps the star in the
            // wide part of the shield, above where its sides start to close in at 50%.
            DrawStar(ref p, new Vector2(r.center.X, r.y + r.height * 0.44f), r.width * 0.2f, C(0xFFE08A, t));
        });
        // Both keys share one shape and differ in colour alone; the second colour is used just for
        // the dot in the middle of the bow.
        UISprites.Register(CardKey, static (ref UIPainter p, UIRect r, Color t) => DrawKey(ref p, Square(r), C(0x26C6DA, t), C(0x00838F, t)));
        UISprites.Register(GearKey, static (ref UIPainter p, UIRect r, Color t) => DrawKey(ref p, Square(r), C(0xFFA040, t), C(0xC25E00, t)));
        UISprites.Register(Joker, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // In a square of 100 the card spans 18 to 82 across and 6 to 94 down. Its shadow,
            // moved by 4, ends at 86 and 98, so both stay inside the square.
            var card = Inset(r, 0.18f, 0.06f);
            UISprites.RoundedRect(ref p, new UIRect(card.x + r.width * 0.04f, card.y + r.height * 0.04f, card.width, card.height), r.width * 0.08f, C(0x5B2A86, t));
            UISprites.RoundedRect(ref p, card, r.width * 0.08f, C(0xB388FF, t));
            UISprites.RoundedRect(ref p, Inset(card, 0.12f, 0.08f), r.width * 0.05f, C(0x7C4DFF, t));
            DrawStar(ref p, card.center, r.width * 0.2f, C(0xFFE08A, t));
        });
        UISprites.Register(Star, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            DrawStar(ref p, r.center + new Vector2(0, r.height * 0.03f), r.width * 0.5f, C(0xC27C0E, t));
            DrawStar(ref p, r.center, r.width * 0.5f, C(0xFFC93C, t));
        });
        UISprites.Register(Lock, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // The shackle is a whole ring reaching down to 61% of the height. The body starts at
            // 40% and is drawn after it, hiding the lower part so that only the arch is seen.
            UISprites.Ring(ref p, new UIRect(r.x + r.width * 0.25f, r.y + r.height * 0.06f, r.width * 0.5f, r.height * 0.55f), 0.28f, C(0xB0BEC5, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.14f, r.y + r.height * 0.4f, r.width * 0.72f, r.height * 0.54f), r.width * 0.1f, C(0xFFB300, t));
            p.Circle(P(r, 0.5f, 0.62f), r.width * 0.07f, C(0x6D4C00, t));
            p.Rect(new UIRect(r.x + r.width * 0.47f, r.y + r.height * 0.64f, r.width * 0.06f, r.height * 0.16f), C(0x6D4C00, t));
        });
        UISprites.Register(Cog, static (ref UIPainter p, UIRect r, Color t) => DrawCog(ref p, Square(r), C(0xECEFF1, t), C(0x37474F, t)));
        UISprites.Register(ArrowLeft, static (ref UIPainter p, UIRect r, Color t) => DrawChevron(ref p, Square(r), -1f, C(0xFFFFFF, t)));
        UISprites.Register(ArrowRight, static (ref UIPainter p, UIRect r, Color t) => DrawChevron(ref p, Square(r), 1f, C(0xFFFFFF, t)));
        UISprites.Register(Close, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            float th = r.width * 0.16f;
            p.Line(P(r, 0.2f, 0.2f), P(r, 0.8f, 0.8f), th, C(0xFFFFFF, t));
            p.Line(P(r, 0.8f, 0.2f), P(r, 0.2f, 0.8f), th, C(0xFFFFFF, t));
        });
        UISprites.Register(Dot, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Circle(r.center, r.width * 0.5f, C(0xFFFFFF, t));
            p.Circle(r.center, r.width * 0.38f, C(0xFF3B30, t));
        });

        // Tabs of the menu bar.
        UISprites.Register(TabGear, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A helmet-less armour piece: a breastplate.
            Span<Vector2> plate = stackalloc Vector2[6];
            plate[0] = P(r, 0.18f, 0.16f); plate[1] = P(r, 0.38f, 0.1f); plate[2] = P(r, 0.62f, 0.1f);
            plate[3] = P(r, 0.82f, 0.16f); plate[4] = P(r, 0.74f, 0.9f); plate[5] = P(r, 0.26f, 0.9f);
            p.Polygon(plate, C(0x90A4AE, t));
            // The neck opening starts from the plate's two top corners, so its upper edge lies
            // exactly on the outline.
            p.Quad(P(r, 0.38f, 0.1f), P(r, 0.62f, 0.1f), P(r, 0.56f, 0.28f), P(r, 0.44f, 0.28f), C(0x546E7A, t));
            p.Rect(new UIRect(r.x + r.width * 0.47f, r.y + r.height * 0.3f, r.width * 0.06f, r.height * 0.56f), C(0xCFD8DC, t));
        });
        UISprites.Register(TabHeroes, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A knight's helmet with a plume.
            p.Triangle(P(r, 0.5f, 0.04f), P(r, 0.72f, 0.2f), P(r, 0.5f, 0.28f), C(0xE53935, t));
            // The dome spans 0.5 - 0.34 = 0.16 to 0.84 across, the same as the rectangle below,
            // which starts at the dome's centre line; the two join without a step. Change the
            // radius and the rectangle together. The dome's top at 18% also covers the foot of the
            // plume.
            p.Circle(P(r, 0.5f, 0.52f), r.width * 0.34f, C(0xB0BEC5, t));
            p.Rect(new UIRect(r.x + r.width * 0.16f, r.y + r.height * 0.52f, r.width * 0.68f, r.height * 0.38f), C(0xB0BEC5, t));
            p.Rect(new UIRect(r.x + r.width * 0.26f, r.y + r.height * 0.5f, r.width * 0.48f, r.height * 0.09f), C(0x263238, t));
            p.Rect(new UIRect(r.x + r.width * 0.47f, r.y + r.height * 0.5f, r.width * 0.06f, r.height * 0.36f), C(0x263238, t));
        });
        UISprites.Register(TabCombat, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            DrawSword(ref p, r, false, t);
            // The mirrored sword comes second, so it lies over the first where they cross.
            DrawSword(ref p, r, true, t);
        });
        UISprites.Register(TabCards, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            var back = new UIRect(r.x + r.width * 0.12f, r.y + r.height * 0.14f, r.width * 0.48f, r.height * 0.66f);
            UISprites.RoundedRect(ref p, back, r.width * 0.07f, C(0x7C4DFF, t));
            var front = new UIRect(r.x + r.width * 0.4f, r.y + r.height * 0.22f, r.width * 0.48f, r.height * 0.66f);
            UISprites.RoundedRect(ref p, front, r.width * 0.07f, C(0xF5F5F5, t));
            UISprites.RoundedRect(ref p, Inset(front, 0.14f, 0.1f), r.width * 0.05f, C(0x29B6F6, t));
            DrawStar(ref p, front.center, r.width * 0.12f, C(0xFFFFFF, t));
        });
        UISprites.Register(TabShop, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A chest.
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.1f, r.y + r.height * 0.2f, r.width * 0.8f, r.height * 0.32f), r.width * 0.12f, C(0xA1592A, t));
            // The box starts at 46%, above the lid's lower edge at 52%, and so hides that edge.
            // The gold band from 44% then covers the seam between them, and the lock goes over the
            // band.
            p.Rect(new UIRect(r.x + r.width * 0.1f, r.y + r.height * 0.46f, r.width * 0.8f, r.height * 0.4f), C(0x8D4A1F, t));
            p.Rect(new UIRect(r.x + r.width * 0.1f, r.y + r.height * 0.44f, r.width * 0.8f, r.height * 0.07f), C(0xFFC93C, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.42f, r.y + r.height * 0.4f, r.width * 0.16f, r.height * 0.2f), r.width * 0.04f, C(0xFFC93C, t));
        });

        // Panels and buttons.
        UISprites.Register(Panel, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Panels fill the whole rectangle instead of a square. The corner radius follows the
            // shorter side, while the lower edge is a fixed 12 units, so the height must be well
            // above 12. At 400 by 600 the radius is 24 and the face is 588 high.
            float rad = MathF.Min(r.width, r.height) * 0.06f;
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + 12, r.width, r.height - 12), rad, C(0x0E1830, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height - 12), rad, C(0x2A3F6B, t));
            UISprites.RoundedRect(ref p, Inset(new UIRect(r.x, r.y, r.width, r.height - 12), 0.02f, 0.02f), rad * 0.8f, C(0x223560, t));
        });
        UISprites.Register(ButtonOrange, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0xFF9F1C, t), C(0xC76A00, t), C(0xFFC46B, t)));
        UISprites.Register(ButtonBlue, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0x3D8BFF, t), C(0x1F56B8, t), C(0x8CBAFF, t)));
        UISprites.Register(ButtonRound, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Circle(r.center + new Vector2(0, r.height * 0.05f), r.width * 0.48f, C(0x0E1830, t));
            p.Circle(r.center, r.width * 0.46f, C(0x3D8BFF, t));
            p.Circle(r.center - new Vector2(0, r.height * 0.03f), r.width * 0.38f, C(0x5A9DFF, t));
        });
        // Half the shorter side as radius makes the ends full half circles. The colour is built
        // directly because C has no parameter for alpha, and this plate is partly see-through.
        UISprites.Register(Pill, static (ref UIPainter p, UIRect r, Color t) =>
            UISprites.RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.5f, new Color(0.05f, 0.08f, 0.16f, 0.78f) * t));

        UISprites.Register(MenuBackground, static (ref UIPainter p, UIRect r, Color t) =>
        {
            const int Bands = 12;
            for (int i = 0; i < Bands; i++)
            {
                // Dividing by Bands - 1 makes the first band exactly the top colour (0 / 11) and
                // the last exactly the bottom one (11 / 11).
                float f = i / (float)(Bands - 1);
                var top = C(0x1B2B57, t);
                var bottom = C(0x3A2D6B, t);
                var c = new Color(top.r + (bottom.r - top.r) * f, top.g + (bottom.g - top.g) * f, top.b + (bottom.b - top.b) * f, t.a);
                // Each band is one unit higher than its share, so it overlaps the next and
                // rounding leaves no gap between them; the last one reaches one unit below the
                // rectangle.
                p.Rect(new UIRect(r.x, r.y + r.height * i / Bands, r.width, r.height / Bands + 1), c);
            }
            // Soft light shapes behind the panels.
            p.Circle(P(r, 0.12f, 0.2f), r.width * 0.28f, new Color(1f, 1f, 1f, 0.035f * t.a));
            p.Circle(P(r, 0.92f, 0.5f), r.width * 0.36f, new Color(1f, 1f, 1f, 0.03f * t.a));
            p.Circle(P(r, 0.3f, 0.82f), r.width * 0.3f, new Color(1f, 1f, 1f, 0.03f * t.a));
            for (int i = 0; i < 14; i++)
            {
                // The remainders scatter the dots without a random source, so each redraw puts
                // them in the same places. For i = 3, x is 1.854 % 1 = 0.854 and y is 1.181 % 0.9
                // = 0.281. Centres stay above 90% of the height.
                float x = (i * 0.618f) % 1f, y = (i * 0.377f + 0.05f) % 0.9f;
                // The radius cycles through 3, 5 and 7 units whatever the size of the rectangle.
                // Like the large circles above, the dots take only the tint's alpha, so a coloured
                // tint changes the bands but leaves these white.
                p.Circle(P(r, x, y), 3f + (i % 3) * 2f, new Color(1f, 1f, 1f, 0.25f * t.a));
            }
        });

        // The chapter preview.
        UISprites.Register(Base, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Circle(P(r, 0.5f, 0.62f), r.width * 0.46f, new Color(0, 0, 0, 0.25f) * t);
            p.Rect(new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.34f, r.width * 0.6f, r.height * 0.48f), C(0x8D6E63, t));
            // The three battlements reach 2% into the wall, which starts at 34%, so no seam shows.
            // The outer two are flush with its sides at 20% and 80%, leaving equal gaps of 9%
            // between them.
            p.Rect(new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.24f, r.width * 0.14f, r.height * 0.12f), C(0x8D6E63, t));
            p.Rect(new UIRect(r.x + r.width * 0.43f, r.y + r.height * 0.24f, r.width * 0.14f, r.height * 0.12f), C(0x8D6E63, t));
            p.Rect(new UIRect(r.x + r.width * 0.66f, r.y + r.height * 0.24f, r.width * 0.14f, r.height * 0.12f), C(0x8D6E63, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.41f, r.y + r.height * 0.56f, r.width * 0.18f, r.height * 0.26f), r.width * 0.08f, C(0x4E342E, t));
            p.Triangle(P(r, 0.5f, 0.0f), P(r, 0.5f, 0.2f), P(r, 0.72f, 0.1f), C(0xE53935, t));
            // Drawn after the flag to cover its straight side, and long enough to run into the
            // middle battlement, which starts at 24%.
            p.Rect(new UIRect(r.x + r.width * 0.48f, r.y, r.width * 0.03f, r.height * 0.26f), C(0x5D4037, t));
        });
        UISprites.Register(SlotMarker, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Circle(r.center + new Vector2(0, r.height * 0.08f), r.width * 0.5f, new Color(0, 0, 0, 0.3f) * t);
            UISprites.RoundedRect(ref p, r, r.width * 0.25f, C(0xFFF3D6, t));
            UISprites.RoundedRect(ref p, Inset(r, 0.16f, 0.16f), r.width * 0.16f, C(0xE0C08A, t));
        });

        // These two lie behind the early return above, so the same flag keeps them from running
        // again through this method.
        PreviewArt.Register();
        RosterArt.Register();
    }

    /// <summary>A raised button: its face over a darker edge, with a shine on top.</summary>
    internal static void DrawChunkyButton(ref UIPainter p, UIRect r, Color face, Color edge, Color shine)
    {
        float rad = MathF.Min(r.width, r.height) * 0.3f;
        // The visible edge is 12% of the height but at most 16 units, so tall buttons don't get a
        // heavy base: a height of 100 gives 12, a height of 200 gives 16 rather than 24.
        float depth = MathF.Min(r.height * 0.12f, 16f);
        // Edge and face have the same size, the height less depth, and are shifted against each
        // other by depth. Together they fill the rectangle exactly, and the edge shows only along
        // the bottom.
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + depth, r.width, r.height - depth), rad, edge);
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height - depth), rad, face);
        // The shine is pulled in by 0.6 of the corner radius on each side to keep clear of the
        // rounded corners. On a button of 300 by 100 the radius is 30, so it starts 18 in and is
        // 264 wide.
        UISprites.RoundedRect(ref p, new UIRect(r.x + rad * 0.6f, r.y + depth * 0.6f, r.width - rad * 1.2f, (r.height - depth) * 0.22f), rad * 0.3f, shine);
    }

    /// <summary>
    /// Fills a five-pointed star with its first tip straight up. Each turn of the loop adds one
    /// kite, made of a triangle out to the tip and one back to the centre, and neighbouring kites
    /// share an inner corner, so five close the shape.
    /// </summary>
    public static void DrawStar(ref UIPainter p, Vector2 center, float radius, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[3];
        for (int i = 0; i < 5; i++)
        {
            // Minus a quarter turn points up because y grows downwards; the tips then follow every
            // 72 degrees. The inner corners lie 36 degrees to either side, at 0.42 of the radius,
            // so a smaller factor gives thinner points.
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            float aL = a0 - MathF.Tau / 10, aR = a0 + MathF.Tau / 10;
            var tip = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var l = center + new Vector2(MathF.Cos(aL), MathF.Sin(aL)) * radius * 0.42f;
            var rr = center + new Vector2(MathF.Cos(aR), MathF.Sin(aR)) * radius * 0.42f;
            p.Triangle(tip, rr, l, c);
            p.Triangle(center, l, rr, c);
        }
    }

    static void DrawKey(ref UIPainter p, UIRect r, Color face, Color dark)
    {
        // The ring's box is centred at 26% across and 50% down, where the dark dot goes. The shaft
        // begins at 42%, inside the ring's right edge at 46%, so the two join, and both teeth hang
        // from the shaft's lower side at 55%.
        UISprites.Ring(ref p, new UIRect(r.x + r.width * 0.06f, r.y + r.height * 0.3f, r.width * 0.4f, r.height * 0.4f), 0.4f, face);
        p.Rect(new UIRect(r.x + r.width * 0.42f, r.y + r.height * 0.45f, r.width * 0.5f, r.height * 0.1f), face);
        p.Rect(new UIRect(r.x + r.width * 0.72f, r.y + r.height * 0.55f, r.width * 0.08f, r.height * 0.16f), face);
        p.Rect(new UIRect(r.x + r.width * 0.84f, r.y + r.height * 0.55f, r.width * 0.08f, r.height * 0.12f), face);
        p.Circle(P(r, 0.26f, 0.5f), r.width * 0.05f, dark);
    }

    static void DrawCog(ref UIPainter p, UIRect r, Color face, Color hole)
    {
        var c = r.center;
        float R = r.width * 0.36f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            float w = r.width * 0.09f;
            // A tooth runs along d, with n at right angles giving its width, and narrows to 0.8 of
            // that at the outer end. In a square of 100 it goes from 28.8 to 49 from the centre;
            // the disc of radius 36 drawn afterwards hides its root.
            p.Quad(c + d * R * 0.8f - n * w, c + d * r.width * 0.49f - n * w * 0.8f, c + d * r.width * 0.49f + n * w * 0.8f, c + d * R * 0.8f + n * w, face);
        }
        p.Circle(c, R, face);
        p.Circle(c, R * 0.45f, hole);
    }

    static void DrawChevron(ref UIPainter p, UIRect r, float dir, Color c)
    {
        float th = r.width * 0.16f;
        // Only the sign of dir counts: above zero points right, anything else left. The two sets
        // of x values mirror each other about the middle, 0.66 with 0.34 and 0.38 with 0.62.
        var tip = P(r, dir > 0 ? 0.66f : 0.34f, 0.5f);
        var a = P(r, dir > 0 ? 0.38f : 0.62f, 0.2f);
        var b = P(r, dir > 0 ? 0.38f : 0.62f, 0.8f);
        p.Line(a, tip, th, c);
        p.Line(tip, b, th, c);
        // Two thick lines meeting at an angle leave a notch on the outside of the corner; a disc
        // of half their thickness fills it and rounds the tip.
        p.Circle(tip, th * 0.5f, c);
    }

    static void DrawSword(ref UIPainter p, UIRect r, bool mirrored, Color t)
    {
        // Each point of the sword passes through here, so one set of numbers serves both
        // directions: mirrored, 0.2 becomes 0.8 while the height stays. A point added without it
        // would not flip with the rest.
        Vector2 M(float fx, float fy) => P(r, mirrored ? 1 - fx : fx, fy);
        p.Quad(M(0.2f, 0.1f), M(0.28f, 0.1f), M(0.74f, 0.64f), M(0.66f, 0.7f), C(0xE0E6EA, t));
        p.Triangle(M(0.12f, 0.04f), M(0.28f, 0.1f), M(0.2f, 0.18f), C(0xE0E6EA, t));
        p.Line(M(0.56f, 0.76f), M(0.82f, 0.54f), r.width * 0.07f, C(0xFFC93C, t));
        p.Line(M(0.72f, 0.7f), M(0.88f, 0.88f), r.width * 0.08f, C(0x6D4C41, t));
        p.Circle(M(0.9f, 0.9f), r.width * 0.05f, C(0xFFC93C, t));
    }
}
