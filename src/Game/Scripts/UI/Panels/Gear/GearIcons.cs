/*
 * Draws the gear pictures from plain shapes, so they scale to the rectangle they are given.
 * Register ties each sprite key to a drawing callback, and other code gets the same keys from the
 * constants and the key methods here. When a callback runs, it usually cuts the rectangle to a
 * square and hands over to Piece, DesignScroll or SetEmblem. Those place shapes by fractions of
 * that square through P and Sub, and take colours through C, which applies the caller's tint.
 * Shapes overlap on purpose, so the order of the draw calls matters.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The gear pictures, drawn from shapes: every piece of every set (a slot's shape in the set's colours, and its
/// grey look while not owned), the empty slot outlines, the designs of each slot, the set emblems, the equipped
/// mark and the merge arrow.
/// </summary>
public static class GearIcons
{
    public const string Design = "icon.gear.design";
    public const string Equipped = "icon.gear.equipped";
    public const string MergeArrow = "icon.gear.merge";

    /// <summary>
    /// Indexed by the numeric value of GearSet, as s_Palettes is, so both must follow the enum's
    /// order. Register walks the whole enum, and a value without an entry here throws there.
    /// </summary>
    static readonly string[] s_SetNames = { "prospector", "survivor", "guardian" };
    /// <summary>
    /// Indexed by the numeric value of GearSlotType; reordering the entries would give slots each
    /// other's keys.
    /// </summary>
    static readonly string[] s_SlotNames = { "weapon", "necklace", "gloves", "helmet", "armor", "boots" };

    /// <summary>Main, dark and accent colours of each set, in <see cref="GearSet"/> order.</summary>
    static readonly (uint main, uint dark, uint accent)[] s_Palettes =
    {
        (0xD4A52A, 0x7A5A12, 0xFFE9A8),
        (0xC2453A, 0x6E1E18, 0xE8EDF0),
        (0x4A7CC2, 0x1F3B66, 0xC9D8EE),
    };
    /// <summary>
    /// Piece recognises the grey look by comparing the main colour with this one, so no set palette
    /// should share that main value.
    /// </summary>
    static readonly (uint main, uint dark, uint accent) s_Grey = (0x6F7A82, 0x3E464C, 0x9AA5AD);

    /// <summary>
    /// Set on the first Register call, which turns later calls into no-ops.
    /// </summary>
    static bool s_Registered;

    /// <summary>
    /// Set index 0 with slot index 3 gives "icon.gear.prospector.helmet"; the grey variant adds
    /// ".grey". Register builds its keys with these same methods, so a change of format reaches
    /// both sides.
    /// </summary>
    public static string PieceIcon(GearSet _Set, GearSlotType _Slot) => "icon.gear." + s_SetNames[(int)_Set] + "." + s_SlotNames[(int)_Slot];
    public static string PieceGreyIcon(GearSet _Set, GearSlotType _Slot) => PieceIcon(_Set, _Slot) + ".grey";
    public static string SlotIcon(GearSlotType _Slot) => "icon.gear.slot." + s_SlotNames[(int)_Slot];
    public static string DesignIcon(GearSlotType _Slot) => "icon.gear.design." + s_SlotNames[(int)_Slot];
    public static string SetIcon(GearSet _Set) => "icon.gear.set." + s_SetNames[(int)_Set];

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 and multiplies by the tint: 0xD4A52A becomes about
    /// (0.83, 0.65, 0.16) under a white tint.
    /// </summary>
    static Color C(uint rgb, Color tint) => new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f) * tint;
    /// <summary>
    /// Maps fractions of the rectangle to a point, with y growing downwards. In a 100 by 100 square
    /// at (10, 20), (0.5, 0.25) lands on (60, 45).
    /// </summary>
    static Vector2 P(UIRect r, float fx, float fy) => new(r.x + r.width * fx, r.y + r.height * fy);

    /// <summary>
    /// The largest centred square that fits. A 160 by 110 rectangle at the origin gives x 25, y 0
    /// and side 110, which keeps the pictures from being stretched.
    /// </summary>
    static UIRect Square(UIRect r)
    {
        float s = MathF.Min(r.width, r.height);
        return new UIRect(r.center.X - s / 2, r.center.Y - s / 2, s, s);
    }

    /// <summary>
    /// Like P, but for a rectangle: the last two fractions are width and height, not the far
    /// corner.
    /// </summary>
    static UIRect Sub(UIRect r, float fx, float fy, float fw, float fh) => new(r.x + r.width * fx, r.y + r.height * fy, r.width * fw, r.height * fh);

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var set in Enum.GetValues<GearSet>())
            foreach (var slot in Enum.GetValues<GearSlotType>())
            {
                var palette = s_Palettes[(int)set];
                var s = set;
                var sl = slot;
                // The callback captures the set, slot and palette of this pass of the loop, and
                // draws with them each time the sprite is painted.
                UISprites.Register(PieceIcon(set, slot), (ref UIPainter p, UIRect r, Color t) => Piece(ref p, Square(r), sl, s, palette, t));
                UISprites.Register(PieceGreyIcon(set, slot), (ref UIPainter p, UIRect r, Color t) => Piece(ref p, Square(r), sl, s, s_Grey, t));
            }
        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            var sl = slot;
            // The slot outline is an ordinary piece in three muted blues. The set passed here only
            // decides the weapon's shape, so an empty weapon slot shows the sword.
            UISprites.Register(SlotIcon(slot), (ref UIPainter p, UIRect r, Color t) =>
                Piece(ref p, Square(r), sl, GearSet.SURVIVOR, (0x2A3560, 0x1A2244, 0x34427A), t));
            UISprites.Register(DesignIcon(slot), (ref UIPainter p, UIRect r, Color t) => DesignScroll(ref p, Square(r), sl, t));
        }
        // The general design icon passes no slot, which makes DesignScroll draw text-like bars in
        // place of a piece.
        UISprites.Register(Design, static (ref UIPainter p, UIRect r, Color t) => DesignScroll(ref p, Square(r), null, t));
        foreach (var set in Enum.GetValues<GearSet>())
        {
            var s = set;
            UISprites.Register(SetIcon(set), (ref UIPainter p, UIRect r, Color t) => SetEmblem(ref p, Square(r), s, t));
        }
        UISprites.Register(Equipped, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Squared first, because the points and the stroke width below are all taken from r.
            r = Square(r);
            p.Circle(r.center, r.width * 0.5f, C(0xFFFFFF, t));
            // The smaller disc over the white one leaves a white rim a tenth of the width thick.
            p.Circle(r.center, r.width * 0.4f, C(0x2EBF5B, t));
            float th = r.width * 0.12f;
            p.Line(P(r, 0.28f, 0.52f), P(r, 0.44f, 0.68f), th, C(0xFFFFFF, t));
            // Starts at 0.42, slightly left of where the first stroke ends at 0.44, so the two
            // strokes of the tick overlap at the corner.
            p.Line(P(r, 0.42f, 0.68f), P(r, 0.74f, 0.34f), th, C(0xFFFFFF, t));
        });
        UISprites.Register(MergeArrow, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Rect(Sub(r, 0.08f, 0.38f, 0.5f, 0.24f), C(0xFFC93C, t));
            p.Triangle(P(r, 0.52f, 0.16f), P(r, 0.94f, 0.5f), P(r, 0.52f, 0.84f), C(0xFFC93C, t));
        });
    }

    /// <summary>A piece: the slot's shape in the set's colours; weapons differ by set (pick, sword, hammer).</summary>
    static void Piece(ref UIPainter p, UIRect r, GearSlotType _Slot, GearSet _Set, (uint main, uint dark, uint accent) _Pal, Color t)
    {
        var main = C(_Pal.main, t);
        var dark = C(_Pal.dark, t);
        var accent = C(_Pal.accent, t);
        // Wood has a fixed colour outside the palette, so the grey look has to dim it separately,
        // to 60 percent. Only the pick and the hammer use it.
        var wood = C(0x8D5A2B, t) * (_Pal.main == s_Grey.main ? new Color(0.6f, 0.6f, 0.6f) : Color.White);
        switch (_Slot)
        {
            case GearSlotType.WEAPON:
                // The weapon is the one slot whose shape depends on the set; the other cases
                // ignore _Set and differ by palette alone.
                switch (_Set)
                {
                    case GearSet.PROSPECTOR:
                        p.Line(P(r, 0.26f, 0.86f), P(r, 0.7f, 0.26f), r.width * 0.1f, wood);
                        p.Quad(P(r, 0.3f, 0.12f), P(r, 0.62f, 0.18f), P(r, 0.92f, 0.46f), P(r, 0.7f, 0.3f), main);
                        p.Quad(P(r, 0.3f, 0.12f), P(r, 0.46f, 0.2f), P(r, 0.7f, 0.3f), P(r, 0.56f, 0.22f), accent);
                        p.Circle(P(r, 0.68f, 0.28f), r.width * 0.07f, dark);
                        break;
                    case GearSet.SURVIVOR:
                        p.Quad(P(r, 0.74f, 0.1f), P(r, 0.9f, 0.12f), P(r, 0.42f, 0.62f), P(r, 0.34f, 0.54f), accent);
                        p.Triangle(P(r, 0.74f, 0.1f), P(r, 0.9f, 0.12f), P(r, 0.88f, 0.08f), accent);
                        // The guard is drawn over the lower end of the blade and hides its edge.
                        // Its middle is (0.36, 0.62), exactly where the grip below begins.
                        p.Line(P(r, 0.22f, 0.48f), P(r, 0.5f, 0.76f), r.width * 0.1f, main);
                        p.Line(P(r, 0.36f, 0.62f), P(r, 0.16f, 0.84f), r.width * 0.1f, dark);
                        p.Circle(P(r, 0.14f, 0.86f), r.width * 0.07f, main);
                        break;
                    // The hammer serves GUARDIAN and any set without a case of its own.
                    default:
                        p.Line(P(r, 0.28f, 0.88f), P(r, 0.6f, 0.34f), r.width * 0.1f, wood);
                        p.Quad(P(r, 0.36f, 0.18f), P(r, 0.76f, 0.1f), P(r, 0.88f, 0.42f), P(r, 0.48f, 0.5f), main);
                        p.Quad(P(r, 0.36f, 0.18f), P(r, 0.76f, 0.1f), P(r, 0.78f, 0.2f), P(r, 0.4f, 0.28f), accent);
                        p.Circle(P(r, 0.62f, 0.3f), r.width * 0.06f, dark);
                        break;
                }
                break;
            case GearSlotType.NECKLACE:
                UISprites.Ring(ref p, Sub(r, 0.2f, 0.06f, 0.6f, 0.6f), 0.12f, accent);
                p.Quad(P(r, 0.5f, 0.5f), P(r, 0.72f, 0.7f), P(r, 0.5f, 0.96f), P(r, 0.28f, 0.7f), dark);
                // A smaller gem inside the dark one, which stays visible as an outline.
                p.Quad(P(r, 0.5f, 0.56f), P(r, 0.66f, 0.7f), P(r, 0.5f, 0.88f), P(r, 0.34f, 0.7f), main);
                p.Circle(P(r, 0.46f, 0.66f), r.width * 0.04f, accent);
                break;
            case GearSlotType.GLOVES:
                UISprites.RoundedRect(ref p, Sub(r, 0.24f, 0.12f, 0.5f, 0.58f), r.width * 0.16f, main);
                UISprites.RoundedRect(ref p, Sub(r, 0.64f, 0.34f, 0.22f, 0.3f), r.width * 0.1f, main);
                p.Line(P(r, 0.36f, 0.18f), P(r, 0.36f, 0.4f), r.width * 0.04f, dark);
                p.Line(P(r, 0.5f, 0.16f), P(r, 0.5f, 0.4f), r.width * 0.04f, dark);
                p.Line(P(r, 0.62f, 0.18f), P(r, 0.62f, 0.4f), r.width * 0.04f, dark);
                // The cuff starts at 0.68 while the hand reaches down to 0.70, so the overlap
                // leaves no gap between them.
                UISprites.RoundedRect(ref p, Sub(r, 0.2f, 0.68f, 0.58f, 0.22f), r.width * 0.06f, dark);
                p.Rect(Sub(r, 0.24f, 0.74f, 0.5f, 0.06f), accent);
                break;
            case GearSlotType.HELMET:
                UISprites.Ellipse(ref p, Sub(r, 0.14f, 0.12f, 0.72f, 0.78f), main);
                p.Rect(Sub(r, 0.08f, 0.56f, 0.84f, 0.14f), dark);
                // The eye slit has its own fixed colour, so it looks the same in a set's colours
                // and in grey.
                p.Rect(Sub(r, 0.26f, 0.42f, 0.48f, 0.08f), C(0x101420, t));
                p.Quad(P(r, 0.46f, 0.04f), P(r, 0.56f, 0.04f), P(r, 0.54f, 0.2f), P(r, 0.48f, 0.2f), accent);
                // The cheek guards begin at 0.70, where the dark band ends (0.56 + 0.14).
                p.Rect(Sub(r, 0.2f, 0.7f, 0.14f, 0.2f), main);
                p.Rect(Sub(r, 0.66f, 0.7f, 0.14f, 0.2f), main);
                break;
            case GearSlotType.ARMOR:
                {
                    // The corners run in order around the outline. They sit on the stack, so
                    // painting allocates no array.
                    Span<Vector2> plate = stackalloc Vector2[6];
                    plate[0] = P(r, 0.14f, 0.14f); plate[1] = P(r, 0.36f, 0.08f); plate[2] = P(r, 0.64f, 0.08f);
                    plate[3] = P(r, 0.86f, 0.14f); plate[4] = P(r, 0.76f, 0.92f); plate[5] = P(r, 0.24f, 0.92f);
                    p.Polygon(plate, main);
                    p.Triangle(P(r, 0.36f, 0.08f), P(r, 0.64f, 0.08f), P(r, 0.5f, 0.3f), dark);
                    p.Line(P(r, 0.5f, 0.32f), P(r, 0.5f, 0.88f), r.width * 0.04f, dark);
                    p.Rect(Sub(r, 0.26f, 0.56f, 0.48f, 0.06f), accent);
                    break;
                }
            default:
                {
                    Span<Vector2> boot = stackalloc Vector2[5];
                    boot[0] = P(r, 0.3f, 0.1f); boot[1] = P(r, 0.62f, 0.1f); boot[2] = P(r, 0.62f, 0.6f);
                    boot[3] = P(r, 0.9f, 0.74f); boot[4] = P(r, 0.3f, 0.74f);
                    p.Polygon(boot, main);
                    // Lifts the toe: the polygon comes to a point at (0.9, 0.74), and this quad
                    // gives it a front edge from 0.70 to 0.76. The sole, starting at 0.74, then
                    // covers the lower part.
                    p.Quad(P(r, 0.62f, 0.6f), P(r, 0.9f, 0.7f), P(r, 0.9f, 0.76f), P(r, 0.62f, 0.76f), main);
                    p.Rect(Sub(r, 0.26f, 0.74f, 0.66f, 0.14f), dark);
                    p.Rect(Sub(r, 0.28f, 0.14f, 0.36f, 0.08f), accent);
                    break;
                }
        }
    }

    /// <summary>A rolled blueprint; for a slot's designs, that slot's shape drawn on it.</summary>
    static void DesignScroll(ref UIPainter p, UIRect r, GearSlotType? _Slot, Color t)
    {
        UISprites.RoundedRect(ref p, Sub(r, 0.12f, 0.16f, 0.76f, 0.7f), r.width * 0.06f, C(0x2F6FD6, t));
        UISprites.RoundedRect(ref p, Sub(r, 0.18f, 0.22f, 0.64f, 0.58f), r.width * 0.04f, C(0x5E9BFF, t));
        p.Circle(P(r, 0.12f, 0.5f), r.width * 0.1f, C(0x1F4FA0, t));
        p.Circle(P(r, 0.88f, 0.5f), r.width * 0.1f, C(0x1F4FA0, t));
        // The area is 0.44 wide and 0.5 high and is not squared again, so the piece comes out
        // slightly taller than wide, with strokes scaled to the width. GUARDIAN makes the weapon
        // design show a hammer.
        if (_Slot is { } slot) Piece(ref p, Sub(r, 0.28f, 0.26f, 0.44f, 0.5f), slot, GearSet.GUARDIAN, (0xE8F1FF, 0xB9D2FF, 0xFFFFFF), t);
        else
            for (int i = 0; i < 3; i++) p.Rect(Sub(r, 0.26f, 0.32f + i * 0.14f, 0.48f, 0.05f), C(0xE8F1FF, t));
    }

    /// <summary>A set's emblem: a disc of its colour with its sign (a nugget, a heart, a shield).</summary>
    static void SetEmblem(ref UIPainter p, UIRect r, GearSet _Set, Color t)
    {
        // Unlike Piece, the emblem takes its palette from the set itself, so it has no grey
        // variant.
        var (main, dark, accent) = s_Palettes[(int)_Set];
        p.Circle(r.center, r.width * 0.48f, C(dark, t));
        p.Circle(r.center, r.width * 0.4f, C(main, t));
        var a = C(accent, t);
        switch (_Set)
        {
            case GearSet.PROSPECTOR:
                p.Quad(P(r, 0.5f, 0.24f), P(r, 0.74f, 0.46f), P(r, 0.56f, 0.76f), P(r, 0.28f, 0.56f), a);
                p.Triangle(P(r, 0.5f, 0.24f), P(r, 0.74f, 0.46f), P(r, 0.46f, 0.5f), C(0xFFFFFF, t));
                break;
            case GearSet.SURVIVOR:
                p.Circle(P(r, 0.4f, 0.42f), r.width * 0.12f, a);
                p.Circle(P(r, 0.6f, 0.42f), r.width * 0.12f, a);
                // The triangle's top edge runs from 0.29 to 0.71, just inside the outer sides of
                // the two circles (0.28 and 0.72), which joins them into one heart.
                p.Triangle(P(r, 0.29f, 0.47f), P(r, 0.71f, 0.47f), P(r, 0.5f, 0.74f), a);
                break;
            default:
                p.Quad(P(r, 0.3f, 0.28f), P(r, 0.7f, 0.28f), P(r, 0.7f, 0.52f), P(r, 0.3f, 0.52f), a);
                p.Triangle(P(r, 0.3f, 0.52f), P(r, 0.7f, 0.52f), P(r, 0.5f, 0.78f), a);
                break;
        }
    }
}
