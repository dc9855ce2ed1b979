/*
 * Registers the shop's pictures under string names, each with a function that paints it into a
 * given rectangle. Register runs once and fills the table; widgets then refer to a picture by its
 * constant or by a name built from a zero-based index. Composite pictures call DrawInside, which
 * looks up the other picture by name at the moment of drawing. That picture must therefore be
 * registered by then, though not necessarily before the composite.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The shop's pictures, drawn in code: piles of crystals, gems and jokers that grow with the pack, the video
/// ladder's rungs, the white tile the daily offers tint, and the art of the premium offers.
/// </summary>
public static class ShopIcons
{
    public const string Tile = "shop_tile";
    public const string Badge = "shop_badge";
    public const string StarterPack = "icon.shop.starterpack";
    public const string HeroPack = "icon.shop.heropack";
    public const string GearChest = "icon.shop.gearchest";
    public const string Check = "icon.shop.check";

    /// <summary>
    /// Indexes start at 0 and names at 1, so HCPack(0) is "icon.shop.hc1". Nothing checks the
    /// range: an index beyond the matching pile table gives a name that Register doesn't fill.
    /// </summary>
    public static string HCPack(int _Index) => "icon.shop.hc" + (_Index + 1);
    public static string JokerPack(int _Index) => "icon.shop.joker" + (_Index + 1);
    public static string RVHCRung(int _Index) => "icon.shop.rvhc" + (_Index + 1);
    public static string SCOffer(int _Index) => "icon.shop.sc" + (_Index + 1);

    static bool s_Registered;

    /// <summary>How many items a pile of each size shows, small to large.</summary>
    static readonly int[] s_HCPiles = { 1, 2, 3, 5, 7, 10 };
    /// <summary>
    /// Shared by the joker packs, the ladder rungs and the soft-currency offers; a fourth entry
    /// would add a picture to all three families.
    /// </summary>
    static readonly int[] s_SmallPiles = { 1, 3, 6 };

    public static void Register()
    {
        // Later calls return here, so any caller that needs the pictures may call Register without
        // counting on who came first.
        if (s_Registered) return;
        s_Registered = true;
        GameIcons.Register();
        for (int i = 0; i < s_HCPiles.Length; i++) RegisterPile(HCPack(i), GameIcons.Crystal, s_HCPiles[i]);
        for (int i = 0; i < s_SmallPiles.Length; i++)
        {
            RegisterPile(JokerPack(i), GameIcons.Joker, s_SmallPiles[i]);
            RegisterPile(RVHCRung(i), GameIcons.Crystal, s_SmallPiles[i]);
            RegisterPile(SCOffer(i), GameIcons.Gem, s_SmallPiles[i]);
        }
        UISprites.Register(Tile, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Corners are 8% of the shorter side, so a wide card and a small tile keep the same
            // character: 200 by 230 gives a radius of 16.
            float rad = MathF.Min(r.width, r.height) * 0.08f;
            // The dark base lies 10 units lower than the face and shows as a lower edge. The tint
            // changes only its alpha, not its hue, so every tinted tile has the same edge.
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + 10, r.width, r.height - 10), rad, GameIcons.C(0x0B1226, Color.White).WithAlpha(0.6f * t.a));
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height - 10), rad, t);
            // A faint white gloss, inset by 8, over the upper 45% of what is left of the face: the
            // 26 is the 10 of the edge plus 8 above and below.
            UISprites.RoundedRect(ref p, new UIRect(r.x + 8, r.y + 8, r.width - 16, (r.height - 26) * 0.45f), rad * 0.7f, new Color(1f, 1f, 1f, 0.12f * t.a));
        });
        UISprites.Register(Badge, static (ref UIPainter p, UIRect r, Color t) =>
        {
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + 4, r.width, r.height - 4), r.height * 0.45f, GameIcons.C(0x8E0E1C, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height - 4), r.height * 0.45f, GameIcons.C(0xE53935, t));
        });
        UISprites.Register(Check, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = GameIcons.Square(r);
            p.Circle(r.center, r.width * 0.48f, GameIcons.C(0x2E7D32, t));
            float th = r.width * 0.12f;
            // The two strokes meet at (0.44, 0.7) to make one tick; move that point in both lines
            // or the tick breaks apart.
            p.Line(GameIcons.P(r, 0.26f, 0.52f), GameIcons.P(r, 0.44f, 0.7f), th, GameIcons.C(0xFFFFFF, t));
            p.Line(GameIcons.P(r, 0.44f, 0.7f), GameIcons.P(r, 0.76f, 0.32f), th, GameIcons.C(0xFFFFFF, t));
        });
        UISprites.Register(StarterPack, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = GameIcons.Square(r);
            // A gift box with a ribbon, a star on its lid.
            var box = new UIRect(r.x + r.width * 0.12f, r.y + r.height * 0.38f, r.width * 0.76f, r.height * 0.56f);
            UISprites.RoundedRect(ref p, box, r.width * 0.06f, GameIcons.C(0x7E57C2, t));
            var lid = new UIRect(r.x + r.width * 0.06f, r.y + r.height * 0.26f, r.width * 0.88f, r.height * 0.18f);
            UISprites.RoundedRect(ref p, lid, r.width * 0.05f, GameIcons.C(0x9575CD, t));
            // Painted after the box and the lid so the ribbon runs over both, from the lid's top
            // at 0.26 to the box's bottom at 0.94.
            p.Rect(new UIRect(r.x + r.width * 0.44f, r.y + r.height * 0.26f, r.width * 0.12f, r.height * 0.68f), GameIcons.C(0xFFC93C, t));
            p.Triangle(GameIcons.P(r, 0.5f, 0.26f), GameIcons.P(r, 0.26f, 0.06f), GameIcons.P(r, 0.3f, 0.26f), GameIcons.C(0xFFC93C, t));
            p.Triangle(GameIcons.P(r, 0.5f, 0.26f), GameIcons.P(r, 0.74f, 0.06f), GameIcons.P(r, 0.7f, 0.26f), GameIcons.C(0xFFC93C, t));
            GameIcons.DrawStar(ref p, GameIcons.P(r, 0.5f, 0.66f), r.width * 0.13f, GameIcons.C(0xFFF3C4, t));
        });
        UISprites.Register(HeroPack, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = GameIcons.Square(r);
            // The token is painted first, so the shard covers it where the two overlap, between
            // 0.34 and 0.58 of the width.
            DrawInside(ref p, GameIcons.HeroToken, new UIRect(r.x + r.width * 0.34f, r.y + r.height * 0.3f, r.width * 0.62f, r.height * 0.62f), t);
            DrawInside(ref p, RunIcons.HeroShard, new UIRect(r.x + r.width * 0.02f, r.y + r.height * 0.06f, r.width * 0.56f, r.height * 0.56f), t);
        });
        UISprites.Register(GearChest, static (ref UIPainter p, UIRect r, Color t) => DrawInside(ref p, RunIcons.BoosterGear, r, t));
    }

    /// <summary>Draws another registered picture into a rectangle.</summary>
    public static void DrawInside(ref UIPainter p, string _Sprite, UIRect _Rect, Color _Tint)
    {
        // An unregistered name draws nothing and raises no error, so a misspelt one shows only as
        // a gap in the picture.
        if (UISprites.TryGet(_Sprite, out var drawer)) drawer(ref p, _Rect, _Tint);
    }

    /// <summary>A pile of one picture: the items in rows from the bottom, each a little smaller as the pile grows.</summary>
    static void RegisterPile(string _Name, string _Item, int _Count)
    {
        UISprites.Register(_Name, (ref UIPainter p, UIRect r, Color t) =>
        {
            r = GameIcons.Square(r);
            if (_Count == 1)
            {
                DrawInside(ref p, _Item, new UIRect(r.x + r.width * 0.1f, r.y + r.height * 0.1f, r.width * 0.8f, r.height * 0.8f), t);
                return;
            }
            // Rows shrink by one item going up, so 2, 3 and 4 rows hold at most 3, 6 and 10 items.
            // A count above 10 would lose the rest without notice.
            int rows = _Count <= 3 ? 2 : _Count <= 6 ? 3 : 4;
            float size = r.width / (rows + 0.4f);
            int drawn = 0;
            for (int row = 0; row < rows && drawn < _Count; row++)
            {
                // The last row takes what remains. For 5 items in 3 rows this gives 3, then 2, and
                // the loop ends before the third row; 7 items give 4, then 3.
                int inRow = Math.Min(rows - row, _Count - drawn);
                // Rows climb by 0.82 of an item's size, so each overlaps the one below by 18% and
                // the pile looks stacked.
                float y = r.yMax - size * (row + 1) * 0.82f - size * 0.1f;
                float x0 = r.center.X - inRow * size * 0.5f;
                for (int k = 0; k < inRow; k++, drawn++)
                    DrawInside(ref p, _Item, new UIRect(x0 + k * size, y, size, size), t);
            }
        });
    }
}
