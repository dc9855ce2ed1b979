/*
 * Registers the roster's pictures with UISprites as drawing callbacks, which paint them from
 * shapes when they run. Register is the entry point and hands on to RegisterStats and
 * RegisterPerks. The callbacks place their shapes by fractions of the target rectangle, mostly
 * after Square has cut it to a square, and pass the caller's tint into their colours through C or
 * Tone. Hero tiles and heads also draw a skeleton, which Pose finds or creates and keeps in
 * s_Poses for later draws.
 */
using System.Numerics;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The pictures of the hero roster: each hero's tile icon, its locked (grey) icon, its head (drawn from the hero's own figure in
/// its setup pose) and the backdrop of its perk screen; the stat icons, the perk icons, the empty perk category and the tiles of heroes still to come.
/// </summary>
public static class RosterArt
{
    public const string StatLife = "icon.stat.life";
    public const string StatArmor = "icon.stat.armor";
    public const string StatDamage = "icon.stat.damage";
    public const string EmptyCategory = "icon.perk.empty";
    public const string PerksUnlocked = "icon.perk.unlocked";
    /// <summary>Tiles of the heroes announced but not in the game yet.</summary>
    public static readonly string[] ComingHeroes = { "icon.hero.soon.1", "icon.hero.soon.2" };

    /// <summary>The perk icons the perk records name.</summary>
    public static readonly string[] PerkIcons =
    {
        "icon.perk.damage", "icon.perk.life", "icon.perk.armor", "icon.perk.coins", "icon.perk.speed", "icon.perk.crit",
        "icon.perk.spell", "icon.perk.base", "icon.perk.trigger", "icon.perk.orbs", "icon.perk.barrel", "icon.perk.card",
        "icon.perk.poison", "icon.perk.spectre", "icon.perk.bolt", "icon.perk.shield",
    };

    /// <summary>
    /// One skeleton for each figure name, shared by the hero's tile, its grey tile and its head.
    /// Changing the pose of one of these skeletons would change all three pictures. Names are
    /// compared ordinally, so case matters.
    /// </summary>
    static readonly Dictionary<string, Skeleton> s_Poses = new(StringComparer.Ordinal);

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 and multiplies by the tint: 0xFF5252 under a white
    /// tint gives about (1, 0.32, 0.32).
    /// </summary>
    static Color C(uint rgb, Color tint) => new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f) * tint;

    /// <summary>The colour as a grey of the same brightness, cooled a little.</summary>
    static Color Grey(Color c)
    {
        // The weights add up to 1, so white keeps a brightness of 1 before the cooling below,
        // which turns it into (0.9, 0.92, 1.02). Pure red has brightness 0.3 and becomes about
        // (0.27, 0.28, 0.31).
        float l = c.r * 0.3f + c.g * 0.55f + c.b * 0.15f;
        return new Color(l * 0.9f, l * 0.92f, l * 1.02f, c.a);
    }

    /// <summary>
    /// Decodes with white because the other overload applies the tint; passing the tint here as
    /// well would apply it twice.
    /// </summary>
    static Color Tone(uint rgb, Color tint, bool grey) => Tone(C(rgb, Color.White), tint, grey);
    /// <summary>
    /// The grey is made before tinting, so the tint's own hue still shows on a grey picture.
    /// </summary>
    static Color Tone(Color c, Color tint, bool grey) => grey ? Grey(c) * tint : c * tint;

    /// <summary>
    /// Turns fractions of the rectangle into a point, with (0, 0) at its x and y corner and fy
    /// growing downwards. Fractions below 0 or above 1 are allowed and land outside the rectangle.
    /// </summary>
    static Vector2 P(UIRect r, float fx, float fy) => new(r.x + r.width * fx, r.y + r.height * fy);

    /// <summary>
    /// The largest square that fits, centred: 200 by 120 becomes 120 by 120, moved in by 40 from
    /// the left. Circles are sized from the width alone, so the icons need equal sides to keep
    /// their proportions.
    /// </summary>
    static UIRect Square(UIRect r)
    {
        float s = MathF.Min(r.width, r.height);
        return new UIRect(r.center.X - s / 2, r.center.Y - s / 2, s, s);
    }

    /// <summary>
    /// Tries the cache first, then the library. Only a skeleton that was really made is stored, so
    /// a null result is not remembered and a figure that arrives later is picked up.
    /// </summary>
    static Skeleton? Pose(string figure)
    {
        if (string.IsNullOrEmpty(figure)) return null; // a hero without a record (no content yet)
        if (s_Poses.TryGetValue(figure, out var sk)) return sk;
        var data = FigureLibrary.Get(figure);
        if (data is null) return null; // not loaded yet: asked again at the next draw
        sk = new Skeleton(data);
        s_Poses[figure] = sk;
        return sk;
    }

    /// <summary>Draws a figure with its head bone at a point of the target, at a scale of target units per figure unit.</summary>
    static void DrawFigure(ref UIPainter p, string figure, Vector2 headAt, float unit, Color tint)
    {
        var sk = Pose(figure);
        if (sk is null) return;
        // A figure without a bone named "head" hangs from its root bone, and one without a root
        // bone from its own origin.
        var head = sk.FindBone("head") ?? sk.rootBone;
        float hx = head?.worldX ?? 0f, hy = head?.worldY ?? 0f;
        // Scales by unit, flips y because the figure's y grows upwards and the target's downwards,
        // then shifts so that the head bone lands on headAt. With unit 2, head at (10, 50) and
        // headAt (100, 80), the shift is (80, 180): the head maps to (100, 80), and a foot at (10,
        // 0) to (100, 180), below it.
        var toTarget = new Matrix3x2(unit, 0f, 0f, -unit, headAt.X - unit * hx, headAt.Y + unit * hy);
        // With System.Numerics matrices the left factor acts first, so the figure is placed in the
        // target before the painter's own transform applies.
        SkeletonDrawer.Draw(p.list, sk, toTarget * p.matrix, tint);
    }

    /// <summary>
    /// Sprites are made for the classes listed in heroClasses at the time of the call.
    /// </summary>
    public static void Register()
    {
        // Every hero class's pictures, in the colour and with the figure of its record.
        foreach (var type in AllyTemplates.heroClasses)
        {
            // Declared inside the loop, so each set of callbacks keeps its own record. The sprite
            // names are fixed here from m_Id, while figure and colour are read again at each draw.
            var h = HeroLook.Of(type);
            UISprites.Register("icon.hero." + h.m_Id, (ref UIPainter p, UIRect r, Color t) => Tile(ref p, r, h.figure, h.colour, false, t));
            UISprites.Register("icon.hero." + h.m_Id + ".grey", (ref UIPainter p, UIRect r, Color t) => Tile(ref p, r, h.figure, h.colour, true, t));
            UISprites.Register("icon.hero." + h.m_Id + ".head", (ref UIPainter p, UIRect r, Color t) => Head(ref p, r, h.figure, h.colour, t));
            UISprites.Register("art.hero." + h.m_Id + ".perks", (ref UIPainter p, UIRect r, Color t) => PerkArt(ref p, r, h.colour, t));
        }
        RegisterStats();
        RegisterPerks();
        for (int i = 0; i < ComingHeroes.Length; i++)
        {
            // The first tile is blue-grey and any later one purple-grey. The local is captured by
            // the callback, which must not read i itself, since the loop has moved on by the time
            // it draws.
            uint tone = i == 0 ? 0x4A5578u : 0x5A4A78u;
            UISprites.Register(ComingHeroes[i], (ref UIPainter p, UIRect r, Color t) => ComingHero(ref p, r, tone, t));
        }
        UISprites.Register(EmptyCategory, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // WithAlpha gets 0.8 times the tint's alpha, not a bare 0.8, so the ring fades
            // together with the plus sign inside it.
            UISprites.Ring(ref p, r, 0.1f, C(0x8FA3C8, t).WithAlpha(0.8f * t.a));
            p.Rect(new UIRect(r.center.X - r.width * 0.05f, r.y + r.height * 0.3f, r.width * 0.1f, r.height * 0.4f), C(0x8FA3C8, t));
            p.Rect(new UIRect(r.x + r.width * 0.3f, r.center.Y - r.height * 0.05f, r.width * 0.4f, r.height * 0.1f), C(0x8FA3C8, t));
        });
        UISprites.Register(PerksUnlocked, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A dark disc under a slightly smaller light one leaves a rim of 6% of the width.
            p.Circle(r.center, r.width * 0.46f, C(0x4527A0, t));
            p.Circle(r.center, r.width * 0.4f, C(0xB388FF, t));
            GameIcons.DrawStar(ref p, r.center, r.width * 0.3f, C(0xFFE08A, t));
        });
    }

    // ---- heroes ------------------------------------------------------------------------------------

    static void Tile(ref UIPainter p, UIRect r, string figure, Color color, bool grey, Color t)
    {
        r = Square(r);
        float rad = r.width * 0.16f;
        // The darkened slab fills the whole square and the face covers its top 86%, so the lowest
        // 14% stays visible as a thick lower edge. It has to be drawn first.
        UISprites.RoundedRect(ref p, r, rad, Tone(color, t, grey) * new Color(0.55f, 0.55f, 0.55f));
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height * 0.86f), rad, Tone(color, t, grey));
        p.Circle(P(r, 0.5f, 0.42f), r.width * 0.34f, Tone(0xFFFFFF, t, grey).WithAlpha(0.14f * t.a));
        // The figure is placed by its head and may be larger than the tile, so it is cut at the
        // square. Each PushClip needs its PopClip, or later drawing would be cut too.
        p.PushClip(r);
        // A locked hero is a dark silhouette; an owned one in its colours.
        var tint = grey ? new Color(0.2f, 0.22f, 0.3f, t.a) : t;
        // On a tile 100 wide the head bone lands at (50, 36) and one figure unit covers 62 target
        // units.
        DrawFigure(ref p, figure, P(r, 0.5f, 0.36f), r.height * 0.62f, tint);
        p.PopClip();
    }

    static void Head(ref UIPainter p, UIRect r, string figure, Color color, Color t)
    {
        r = Square(r);
        p.Circle(r.center, r.width * 0.5f, (color * t) * new Color(0.6f, 0.6f, 0.6f));
        p.Circle(r.center, r.width * 0.45f, (color * t));
        // The clip is the square and not the disc, so parts of the figure can cross the disc's
        // rim.
        p.PushClip(r);
        // The scale is 1.05 of the height against 0.62 in Tile, so the same figure appears about
        // 1.7 times as large.
        DrawFigure(ref p, figure, P(r, 0.5f, 0.52f), r.height * 1.05f, t);
        p.PopClip();
    }

    /// <summary>
    /// Draws rays from the centre of the rectangle. They are as long as its longer side and so run
    /// past its edges; the caller sets the clip.
    /// </summary>
    static void Burst(ref UIPainter p, UIRect r, Color c)
    {
        var center = r.center;
        float len = MathF.Max(r.width, r.height);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays start 30 degrees apart and are about 13 degrees wide, which leaves gaps
            // of about 17 degrees.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            p.Triangle(center, center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len, c);
        }
    }

    /// <summary>
    /// Uses the whole rectangle instead of a square, because this is a backdrop. Only the corner
    /// radius and the disc go by the shorter side, so they keep their shape on a wide or tall
    /// target.
    /// </summary>
    static void PerkArt(ref UIPainter p, UIRect r, Color color, Color t)
    {
        float rad = MathF.Min(r.width, r.height) * 0.08f;
        UISprites.RoundedRect(ref p, r, rad, (color * t) * new Color(0.45f, 0.45f, 0.5f));
        p.PushClip(r);
        // The rectangle is moved up by a tenth, which puts the centre of the rays at 40% of the
        // height.
        Burst(ref p, new UIRect(r.x, r.y - r.height * 0.1f, r.width, r.height), (color * t).WithAlpha(0.6f * t.a));
        p.Circle(P(r, 0.5f, 0.52f), MathF.Min(r.width, r.height) * 0.36f, C(0xFFFFFF, t).WithAlpha(0.12f * t.a));
        // A stone plinth for the hero, who stands on it in the perk screen.
        UISprites.Ellipse(ref p, new UIRect(r.x + r.width * 0.3f, r.y + r.height * 0.8f, r.width * 0.4f, r.height * 0.12f), C(0x1B2238, t).WithAlpha(0.7f * t.a));
        // Starts at the same height as the dark ellipse but is narrower and shallower, so the dark
        // one shows around its sides and below it as the plinth's edge.
        UISprites.Ellipse(ref p, new UIRect(r.x + r.width * 0.33f, r.y + r.height * 0.8f, r.width * 0.34f, r.height * 0.08f), (color * t) * new Color(0.7f, 0.7f, 0.75f));
        p.PopClip();
    }

    static void ComingHero(ref UIPainter p, UIRect r, uint tone, Color t)
    {
        r = Square(r);
        float rad = r.width * 0.16f;
        // Same corner radius and 86% face as Tile, so these tiles line up with those of the real
        // heroes.
        UISprites.RoundedRect(ref p, r, rad, C(tone, t) * new Color(0.6f, 0.6f, 0.6f));
        UISprites.RoundedRect(ref p, new UIRect(r.x, r.y, r.width, r.height * 0.86f), rad, C(tone, t));
        // A hooded silhouette and a question mark.
        p.Circle(P(r, 0.5f, 0.4f), r.width * 0.17f, C(0x2A3050, t));
        p.Quad(P(r, 0.22f, 0.86f), P(r, 0.36f, 0.52f), P(r, 0.64f, 0.52f), P(r, 0.78f, 0.86f), C(0x2A3050, t));
        p.Text("?", P(r, 0.4f, 0.24f), r.height * 0.3f, C(0xC7D2F0, t));
    }

    // ---- glyphs shared by the perk icons -----------------------------------------------------------

    static void DrawOrbs(ref UIPainter p, UIRect r, Color t, bool g)
    {
        p.Circle(P(r, 0.5f, 0.3f), r.width * 0.17f, Tone(0x80D8FF, t, g));
        p.Circle(P(r, 0.26f, 0.7f), r.width * 0.15f, Tone(0xB388FF, t, g));
        p.Circle(P(r, 0.74f, 0.7f), r.width * 0.15f, Tone(0xFF80AB, t, g));
        p.Circle(P(r, 0.46f, 0.25f), r.width * 0.05f, Tone(0xFFFFFF, t, g));
    }

    static void DrawCards(ref UIPainter p, UIRect r, Color t, bool g)
    {
        for (int i = 0; i < 3; i++)
        {
            // The centres stand at 0.26, 0.5 and 0.74 and a card is 0.36 wide, so each covers a
            // strip of the one before. The middle card sits 0.06 higher and has the red pip.
            var c = P(r, 0.26f + i * 0.24f, 0.5f - (i == 1 ? 0.06f : 0f));
            float w = r.width * 0.36f, h = r.height * 0.62f;
            UISprites.RoundedRect(ref p, new UIRect(c.X - w / 2, c.Y - h / 2, w, h), w * 0.14f, Tone(0xFAFAFA, t, g));
            p.Circle(c, w * 0.2f, Tone(i == 1 ? 0xE53935u : 0x263238u, t, g));
        }
    }

    static void DrawFlask(ref UIPainter p, UIRect r, Color t, bool g)
    {
        // The neck runs down to 0.4 while the bulb begins at 0.32, so the two overlap without a
        // gap.
        p.Rect(new UIRect(r.x + r.width * 0.4f, r.y, r.width * 0.2f, r.height * 0.4f), Tone(0xCFD8DC, t, g));
        p.Circle(P(r, 0.5f, 0.66f), r.width * 0.34f, Tone(0xCFD8DC, t, g));
        // The liquid is smaller than the bulb and set lower, which leaves 0.1 of glass above it
        // but only 0.02 below.
        p.Circle(P(r, 0.5f, 0.7f), r.width * 0.28f, Tone(0x76FF03, t, g));
        p.Circle(P(r, 0.4f, 0.64f), r.width * 0.06f, Tone(0xCCFF90, t, g));
        p.Circle(P(r, 0.6f, 0.78f), r.width * 0.05f, Tone(0xCCFF90, t, g));
    }

    static void DrawSpectre(ref UIPainter p, UIRect r, Color t, bool g)
    {
        p.Circle(P(r, 0.5f, 0.38f), r.width * 0.3f, Tone(0xB9F6CA, t, g));
        // As wide as the head circle, from 0.2 to 0.8, and starting at the circle's middle, so the
        // sides run straight down. The three triangles below split that width into a ragged hem.
        p.Rect(new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.38f, r.width * 0.6f, r.height * 0.42f), Tone(0xB9F6CA, t, g));
        for (int i = 0; i < 3; i++)
            p.Triangle(P(r, 0.2f + i * 0.2f, 0.8f), P(r, 0.4f + i * 0.2f, 0.8f), P(r, 0.3f + i * 0.2f, 0.98f), Tone(0xB9F6CA, t, g));
        p.Circle(P(r, 0.4f, 0.38f), r.width * 0.06f, Tone(0x1B5E20, t, g));
        p.Circle(P(r, 0.6f, 0.38f), r.width * 0.06f, Tone(0x1B5E20, t, g));
    }

    static void DrawBolt(ref UIPainter p, UIRect r, Color t, bool g)
    {
        Span<Vector2> bolt = stackalloc Vector2[6];
        // The points go round the outline in order. The shape bends inwards at points 2 and 5, so
        // it is cut into four triangles that meet along shared edges without overlapping.
        bolt[0] = P(r, 0.6f, 0f); bolt[1] = P(r, 0.2f, 0.56f); bolt[2] = P(r, 0.48f, 0.56f);
        bolt[3] = P(r, 0.36f, 1f); bolt[4] = P(r, 0.82f, 0.4f); bolt[5] = P(r, 0.54f, 0.4f);
        p.Triangle(bolt[0], bolt[1], bolt[2], Tone(0xFFEA00, t, g));
        p.Triangle(bolt[0], bolt[2], bolt[5], Tone(0xFFEA00, t, g));
        p.Triangle(bolt[5], bolt[4], bolt[3], Tone(0xFFEA00, t, g));
        p.Triangle(bolt[2], bolt[5], bolt[3], Tone(0xFFEA00, t, g));
    }

    // ---- stats and perks ----------------------------------------------------------------------------

    static void DrawHeart(ref UIPainter p, UIRect r, Color c)
    {
        p.Circle(P(r, 0.3f, 0.36f), r.width * 0.24f, c);
        p.Circle(P(r, 0.7f, 0.36f), r.width * 0.24f, c);
        p.Triangle(P(r, 0.08f, 0.44f), P(r, 0.92f, 0.44f), P(r, 0.5f, 0.92f), c);
    }

    /// <summary>
    /// Draws the whole shield in the rim colour, then a smaller one in the face colour over it,
    /// which leaves a border of 0.1 at the top and sides. The same buffer serves both, so it is
    /// refilled only after the first Polygon call.
    /// </summary>
    static void DrawShield(ref UIPainter p, UIRect r, Color face, Color rim)
    {
        Span<Vector2> s = stackalloc Vector2[5];
        s[0] = P(r, 0.12f, 0.1f); s[1] = P(r, 0.88f, 0.1f); s[2] = P(r, 0.88f, 0.5f); s[3] = P(r, 0.5f, 0.96f); s[4] = P(r, 0.12f, 0.5f);
        p.Polygon(s, rim);
        s[0] = P(r, 0.22f, 0.2f); s[1] = P(r, 0.78f, 0.2f); s[2] = P(r, 0.78f, 0.48f); s[3] = P(r, 0.5f, 0.84f); s[4] = P(r, 0.22f, 0.48f);
        p.Polygon(s, face);
    }

    static void DrawBlade(ref UIPainter p, UIRect r, Color blade, Color hilt)
    {
        p.Line(P(r, 0.82f, 0.1f), P(r, 0.3f, 0.62f), r.width * 0.16f, blade);
        p.Line(P(r, 0.18f, 0.5f), P(r, 0.5f, 0.82f), r.width * 0.1f, hilt);
        // The grip has its own brown and takes only the alpha from the hilt colour, so it fades
        // with the tint but does not change hue.
        p.Line(P(r, 0.34f, 0.66f), P(r, 0.14f, 0.86f), r.width * 0.1f, new Color(0.43f, 0.3f, 0.25f, hilt.a));
    }

    static void RegisterStats()
    {
        UISprites.Register(StatLife, static (ref UIPainter p, UIRect r, Color t) => DrawHeart(ref p, Square(r), C(0xFF5252, t)));
        UISprites.Register(StatArmor, static (ref UIPainter p, UIRect r, Color t) => DrawShield(ref p, Square(r), C(0x90A4AE, t), C(0x546E7A, t)));
        UISprites.Register(StatDamage, static (ref UIPainter p, UIRect r, Color t) => DrawBlade(ref p, Square(r), C(0xE3ECF5, t), C(0xFFC93C, t)));
        UISprites.Register("icon.stat.speed", static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // Three lines at heights 0.3, 0.5 and 0.7, each starting 0.08 further right than the
            // one above.
            for (int i = 0; i < 3; i++)
                p.Line(P(r, 0.1f + i * 0.08f, 0.3f + i * 0.2f), P(r, 0.62f + i * 0.08f, 0.3f + i * 0.2f), r.width * 0.1f, C(0x80D8FF, t));
            p.Triangle(P(r, 0.62f, 0.16f), P(r, 0.96f, 0.5f), P(r, 0.62f, 0.84f), C(0x40C4FF, t));
        });
        UISprites.Register("icon.stat.critchance", static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            UISprites.Ring(ref p, r, 0.14f, C(0xFF7043, t));
            p.Circle(r.center, r.width * 0.14f, C(0xFF7043, t));
        });
        UISprites.Register("icon.stat.critdamage", static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            GameIcons.DrawStar(ref p, r.center, r.width * 0.5f, C(0xFF7043, t));
            GameIcons.DrawStar(ref p, r.center, r.width * 0.26f, C(0xFFE0B2, t));
        });
    }

    static void RegisterPerks()
    {
        for (int i = 0; i < PerkIcons.Length; i++)
        {
            // Copied into a local of its own for each turn. The callbacks would otherwise share
            // the loop's i, which equals PerkIcons.Length once the loop has ended.
            string name = PerkIcons[i];
            UISprites.Register(name, (ref UIPainter p, UIRect r, Color t) => PerkIcon(ref p, r, name, t));
        }
    }

    static void PerkIcon(ref UIPainter p, UIRect r, string name, Color t)
    {
        r = Square(r);
        // Leaves a margin of 16% on each side. Some drawings reach a little past inner and use
        // that margin.
        var inner = new UIRect(r.x + r.width * 0.16f, r.y + r.height * 0.16f, r.width * 0.68f, r.height * 0.68f);
        switch (name)
        {
            case "icon.perk.damage": DrawBlade(ref p, inner, C(0xE3ECF5, t), C(0xFFC93C, t)); break;
            case "icon.perk.life": DrawHeart(ref p, inner, C(0xFF5252, t)); break;
            case "icon.perk.armor": DrawShield(ref p, inner, C(0xB0BEC5, t), C(0x546E7A, t)); break;
            case "icon.perk.shield": DrawShield(ref p, inner, C(0x5E9BFF, t), C(0xFFC93C, t)); break;
            case "icon.perk.coins":
                for (int i = 0; i < 3; i++)
                {
                    // Stacks from the bottom up, at 0.78, 0.56 and 0.34, so each coin covers part
                    // of the one below. The light ellipse sits 0.04 above its dark one, which
                    // leaves the coin's edge visible.
                    var c = P(inner, 0.5f, 0.78f - i * 0.22f);
                    UISprites.Ellipse(ref p, new UIRect(c.X - inner.width * 0.4f, c.Y - inner.height * 0.14f, inner.width * 0.8f, inner.height * 0.28f), C(0xC27C0E, t));
                    UISprites.Ellipse(ref p, new UIRect(c.X - inner.width * 0.4f, c.Y - inner.height * 0.18f, inner.width * 0.8f, inner.height * 0.28f), C(0xFFC93C, t));
                }
                break;
            case "icon.perk.speed":
                for (int i = 0; i < 3; i++)
                    p.Line(P(inner, 0f + i * 0.1f, 0.25f + i * 0.25f), P(inner, 0.55f + i * 0.1f, 0.25f + i * 0.25f), inner.width * 0.12f, C(0x80D8FF, t));
                p.Triangle(P(inner, 0.6f, 0.1f), P(inner, 1f, 0.5f), P(inner, 0.6f, 0.9f), C(0x40C4FF, t));
                break;
            case "icon.perk.crit":
                GameIcons.DrawStar(ref p, inner.center, inner.width * 0.55f, C(0xFF7043, t));
                GameIcons.DrawStar(ref p, inner.center, inner.width * 0.28f, C(0xFFE0B2, t));
                break;
            case "icon.perk.spell": DrawBolt(ref p, inner, t, false); break;
            case "icon.perk.bolt":
                UISprites.Ring(ref p, inner, 0.1f, C(0x26C6DA, t));
                DrawBolt(ref p, new UIRect(inner.x + inner.width * 0.2f, inner.y + inner.height * 0.15f, inner.width * 0.6f, inner.height * 0.7f), t, false);
                break;
            case "icon.perk.base":
                p.Rect(new UIRect(inner.x + inner.width * 0.1f, inner.y + inner.height * 0.4f, inner.width * 0.8f, inner.height * 0.55f), C(0xA1887F, t));
                for (int i = 0; i < 3; i++)
                    p.Rect(new UIRect(inner.x + inner.width * (0.1f + i * 0.3f), inner.y + inner.height * 0.26f, inner.width * 0.2f, inner.height * 0.16f), C(0xA1887F, t));
                p.Rect(new UIRect(inner.x + inner.width * 0.4f, inner.y + inner.height * 0.64f, inner.width * 0.2f, inner.height * 0.31f), C(0x4E342E, t));
                p.Triangle(P(inner, 0.5f, 0f), P(inner, 0.5f, 0.22f), P(inner, 0.78f, 0.1f), C(0xE53935, t));
                break;
            case "icon.perk.trigger":
                UISprites.Ring(ref p, inner, 0.14f, C(0xFFC93C, t));
                // The arrowhead begins 0.04 above inner, which still lies within the icon's
                // margin.
                p.Triangle(P(inner, 0.62f, -0.04f), P(inner, 0.96f, 0.14f), P(inner, 0.64f, 0.32f), C(0xFFC93C, t));
                p.Text("x2", P(inner, 0.2f, 0.3f), inner.height * 0.38f, C(0xFFFFFF, t));
                break;
            case "icon.perk.orbs": DrawOrbs(ref p, inner, t, false); break;
            case "icon.perk.barrel":
                UISprites.RoundedRect(ref p, new UIRect(inner.x + inner.width * 0.18f, inner.y + inner.height * 0.1f, inner.width * 0.64f, inner.height * 0.84f), inner.width * 0.18f, C(0x8D6E63, t));
                p.Rect(new UIRect(inner.x + inner.width * 0.18f, inner.y + inner.height * 0.3f, inner.width * 0.64f, inner.height * 0.08f), C(0x4E342E, t));
                p.Rect(new UIRect(inner.x + inner.width * 0.18f, inner.y + inner.height * 0.66f, inner.width * 0.64f, inner.height * 0.08f), C(0x4E342E, t));
                p.Circle(P(inner, 0.5f, 0.5f), inner.width * 0.1f, C(0xFF5252, t));
                break;
            case "icon.perk.card": DrawCards(ref p, inner, t, false); break;
            case "icon.perk.poison": DrawFlask(ref p, inner, t, false); break;
            case "icon.perk.spectre": DrawSpectre(ref p, inner, t, false); break;
        }
    }
}
