/*
 * Registers a level's pictures as drawing callbacks under the names in the constants, and offers
 * the makers for card, spell and hero art. Register adds the fixed set once, guarded by
 * s_Registered. RegisterCardIcon, RegisterSpellIcon and RegisterHeroArt are called separately with
 * a name, a Motif and a colour or hero, and leave a name that is already taken as it is. Their
 * callbacks, like the sword icon's, end in DrawMotif, which holds the shapes of the motifs. The
 * callbacks multiply the caller's tint into their colours, so one sprite can be recoloured or
 * faded.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.GameIcons;

namespace Wendhold.Game;

/// <summary>
/// The pictures of a level's screens (the head-up display, the card pick, the revive offer, the end screen and the
/// reward reveal), the card icons and the spell icons, drawn from shapes like the menu's icons.
/// </summary>
public static class RunIcons
{
    public const string ButtonGreen = "button_green";
    public const string ButtonRed = "button_red";
    public const string CardFrame = "card_frame";
    public const string RewardBackground = "reward_background";
    public const string Video = "icon_video";
    public const string Hourglass = "icon_hourglass";
    public const string HeroShard = "icon_hero_shard";
    public const string NoAds = "icon_no_ads";
    public const string PassToken = "icon_pass_token";
    public const string Speed = "icon_speed";
    public const string SpeedNormal = "icon_speed_normal";
    public const string Pause = "icon_pause";
    public const string XP = "icon_xp";
    public const string BoosterDefault = "icon_booster_default";
    public const string BoosterCard = "icon_booster_card";
    public const string BoosterGear = "icon_booster_gear";
    public const string Heart = "icon_heart";
    public const string Reroll = "icon_reroll";
    public const string Flag = "icon_flag";
    public const string Sword = "icon_sword";
    public const string StarEmpty = "icon_star_empty";
    public const string SpeedBackActive = "speed_back_active";
    public const string SpeedBackInactive = "speed_back_inactive";
    public const string Banner = "wave_banner";
    /// <summary>A title's ribbon, flat with folded tails, in the tint's colour: a heading, not a button.</summary>
    public const string TitleRibbon = "title_ribbon";
    public const string Eye = "icon_eye";
    public const string CardShard = "icon_card_shard";

    /// <summary>The motifs a card icon can take; the card icon's name picks one and its colour.</summary>
    public enum Motif { Sword, Heart, Shield, Boot, Coin, Star, Clock, Bolt, Flame, Leaf, Orb, Skull, Anchor, Flask, Card, Chip }

    static bool s_Registered;

    /// <summary>
    /// Brightens or darkens and keeps the alpha. Channels stop at 1: (0.9, 0.5, 0.2) times 1.2
    /// gives (1, 0.6, 0.24), so a strong factor shifts the hue of a bright colour.
    /// </summary>
    static Color Shade(Color c, float f) => new(MathF.Min(1f, c.r * f), MathF.Min(1f, c.g * f), MathF.Min(1f, c.b * f), c.a);

    public static void Register()
    {
        // Makes repeated calls harmless: only the first one registers anything.
        if (s_Registered) return;
        s_Registered = true;

        UISprites.Register(ButtonGreen, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0x2EBF5B, t), C(0x17853A, t), C(0x7BE39A, t)));
        UISprites.Register(ButtonRed, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0xE5484D, t), C(0xA12328, t), C(0xF5989B, t)));
        // Has no colour of its own, only the tint, so one sprite serves as edge, face or inner
        // panel. The corner radius is a tenth of the shorter side: 19 on a frame of 190 by 260.
        UISprites.Register(CardFrame, static (ref UIPainter p, UIRect r, Color t) =>
            UISprites.RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.1f, t));
        UISprites.Register(RewardBackground, static (ref UIPainter p, UIRect r, Color t) =>
        {
            p.Rect(r, C(0x0B1026, t).WithAlpha(t.a));
            var c = P(r, 0.5f, 0.45f);
            // From a centre at 45% of the height the furthest corner is less than three quarters
            // of the longer side away, so rays of this length reach into the corners.
            float len = MathF.Max(r.width, r.height);
            for (int i = 0; i < 12; i++)
            {
                // Twelve rays start 30 degrees apart and are 12 degrees wide, which leaves gaps of
                // 18 degrees.
                float a0 = i * MathF.Tau / 12, a1 = a0 + MathF.Tau / 30;
                p.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len,
                    C(0x3C4C8C, t).WithAlpha(0.18f * t.a));
            }
            p.Circle(c, r.width * 0.32f, C(0x5A6FC0, t).WithAlpha(0.16f * t.a));
        });
        UISprites.Register(Video, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            UISprites.RoundedRect(ref p, new UIRect(r.x, r.y + r.height * 0.16f, r.width, r.height * 0.68f), r.width * 0.14f, C(0xFFFFFF, t));
            p.Triangle(P(r, 0.38f, 0.32f), P(r, 0.7f, 0.5f), P(r, 0.38f, 0.68f), C(0x17853A, t));
        });
        UISprites.Register(Hourglass, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Rect(new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.08f, r.width * 0.6f, r.height * 0.08f), C(0xECEFF1, t));
            p.Rect(new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.84f, r.width * 0.6f, r.height * 0.08f), C(0xECEFF1, t));
            // The two glass triangles meet tip to tip at the centre. The sand comes after them,
            // since it lies on the lower one.
            p.Triangle(P(r, 0.28f, 0.16f), P(r, 0.72f, 0.16f), P(r, 0.5f, 0.5f), C(0xB0BEC5, t));
            p.Triangle(P(r, 0.5f, 0.5f), P(r, 0.72f, 0.84f), P(r, 0.28f, 0.84f), C(0xB0BEC5, t));
            p.Triangle(P(r, 0.4f, 0.84f), P(r, 0.6f, 0.84f), P(r, 0.5f, 0.66f), C(0xFFC93C, t));
        });
        UISprites.Register(HeroShard, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // The quad is the whole gem in the middle tone. A light triangle then covers its upper
            // right and a dark one its lower left, and the two parts left bare give the other
            // facets.
            p.Quad(P(r, 0.5f, 0.04f), P(r, 0.9f, 0.4f), P(r, 0.5f, 0.96f), P(r, 0.1f, 0.4f), C(0x8CBAFF, t));
            p.Triangle(P(r, 0.5f, 0.04f), P(r, 0.9f, 0.4f), P(r, 0.5f, 0.4f), C(0xD6E6FF, t));
            p.Triangle(P(r, 0.1f, 0.4f), P(r, 0.5f, 0.4f), P(r, 0.5f, 0.96f), C(0x3D6FD8, t));
        });
        // A card broken in two along a slant, its halves apart: shards of cards, amber, never the purple card with a
        // star of the card joker.
        UISprites.Register(CardShard, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // Both halves are first drawn dark and grown by 3.5% of the width, then in amber at
            // their true size, which leaves the dark as an outline.
            Shard(ref p, r, true, C(0x3A2410, t), 0.035f);
            Shard(ref p, r, false, C(0x3A2410, t), 0.035f);
            Shard(ref p, r, true, C(0xFFB347, t), 0f);
            Shard(ref p, r, false, C(0xFFD27F, t), 0f);
        });
        UISprites.Register(NoAds, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // Red under a smaller white disc makes a ring 0.1 of the width thick. The slash ends
            // inside that ring, about 0.4 from the centre.
            p.Circle(r.center, r.width * 0.46f, C(0xE5484D, t));
            p.Circle(r.center, r.width * 0.36f, C(0xFFFFFF, t));
            p.Line(P(r, 0.22f, 0.22f), P(r, 0.78f, 0.78f), r.width * 0.1f, C(0xE5484D, t));
        });
        UISprites.Register(PassToken, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // The dark disc sits 4% lower and shows as an edge under the bright one. With a radius
            // of 0.46 it just touches the bottom of the square.
            p.Circle(r.center + new Vector2(0, r.height * 0.04f), r.width * 0.46f, C(0x6A1B9A, t));
            p.Circle(r.center, r.width * 0.46f, C(0xAB47BC, t));
            GameIcons.DrawStar(ref p, r.center, r.width * 0.32f, C(0xFFE082, t));
        });
        // Fast and normal speed share one drawing and differ only in the number of chevrons.
        UISprites.Register(Speed, static (ref UIPainter p, UIRect r, Color t) => Chevrons(ref p, Square(r), 2, C(0xFFFFFF, t)));
        UISprites.Register(SpeedNormal, static (ref UIPainter p, UIRect r, Color t) => Chevrons(ref p, Square(r), 1, C(0xFFFFFF, t)));
        UISprites.Register(Pause, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.24f, r.y + r.height * 0.2f, r.width * 0.18f, r.height * 0.6f), r.width * 0.05f, C(0xFFFFFF, t));
            UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.58f, r.y + r.height * 0.2f, r.width * 0.18f, r.height * 0.6f), r.width * 0.05f, C(0xFFFFFF, t));
        });
        UISprites.Register(XP, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // The same star 4% lower in a dark blue gives the thickness; the smaller pale star on
            // top is the highlight.
            GameIcons.DrawStar(ref p, r.center + new Vector2(0, r.height * 0.04f), r.width * 0.5f, C(0x1F56B8, t));
            GameIcons.DrawStar(ref p, r.center, r.width * 0.5f, C(0x4FC3F7, t));
            GameIcons.DrawStar(ref p, r.center, r.width * 0.3f, C(0xB3E5FC, t));
        });
        UISprites.Register(BoosterDefault, static (ref UIPainter p, UIRect r, Color t) => Chest(ref p, Square(r), C(0x8D5524, t), C(0xFFC93C, t)));
        UISprites.Register(BoosterCard, static (ref UIPainter p, UIRect r, Color t) => Chest(ref p, Square(r), C(0x1E6FA8, t), C(0x80DEEA, t)));
        UISprites.Register(BoosterGear, static (ref UIPainter p, UIRect r, Color t) => Chest(ref p, Square(r), C(0x546E7A, t), C(0xFFA040, t)));
        UISprites.Register(Heart, static (ref UIPainter p, UIRect r, Color t) => DrawHeart(ref p, Square(r), C(0xE5484D, t)));
        UISprites.Register(Reroll, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            var c = r.center;
            float R = r.width * 0.34f;
            for (int i = 0; i < 14; i++)
            {
                // Fourteen strokes of 0.36 radians follow each other from -0.6, about 289 degrees
                // in all, and leave a gap of about 71 degrees for the arrow.
                float a0 = -0.6f + i * 0.36f, a1 = a0 + 0.36f;
                p.Line(c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * R, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * R, r.width * 0.1f, C(0xFFFFFF, t));
            }
            // The arrowhead sits where the first stroke starts. As y grows downwards, the angle
            // -0.6 lies to the upper right.
            var tip = c + new Vector2(MathF.Cos(-0.6f), MathF.Sin(-0.6f)) * R;
            p.Triangle(tip + new Vector2(-r.width * 0.16f, -r.width * 0.02f), tip + new Vector2(r.width * 0.1f, -r.width * 0.12f), tip + new Vector2(r.width * 0.04f, r.width * 0.14f), C(0xFFFFFF, t));
        });
        UISprites.Register(Flag, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Rect(new UIRect(r.x + r.width * 0.22f, r.y + r.height * 0.08f, r.width * 0.08f, r.height * 0.86f), C(0xECEFF1, t));
            p.Quad(P(r, 0.3f, 0.1f), P(r, 0.82f, 0.2f), P(r, 0.78f, 0.48f), P(r, 0.3f, 0.44f), C(0xE5484D, t));
        });
        UISprites.Register(Sword, static (ref UIPainter p, UIRect r, Color t) => DrawMotif(ref p, Square(r), Motif.Sword, C(0xFFFFFF, t)));
        UISprites.Register(StarEmpty, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            GameIcons.DrawStar(ref p, r.center, r.width * 0.48f, C(0x0E1830, t).WithAlpha(0.7f * t.a));
        });
        UISprites.Register(SpeedBackActive, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0xFF9F1C, t), C(0xC76A00, t), C(0xFFC46B, t)));
        UISprites.Register(SpeedBackInactive, static (ref UIPainter p, UIRect r, Color t) => DrawChunkyButton(ref p, r, C(0x5C6B8A, t), C(0x2F3A52, t), C(0x8E9BB8, t)));
        UISprites.Register(Banner, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // The dark strip reaches the bottom edge while the panel over it stops at 90%, so the
            // last tenth looks like a shadow. The gold lines come last and sit just inside the
            // panel's top and bottom. Nothing is squared, so the banner stretches to any width.
            p.Rect(new UIRect(r.x, r.y + r.height * 0.08f, r.width, r.height * 0.92f), C(0x0E1830, t).WithAlpha(0.6f * t.a));
            p.Rect(new UIRect(r.x, r.y, r.width, r.height * 0.9f), C(0x1F2D57, t).WithAlpha(0.92f * t.a));
            p.Rect(new UIRect(r.x, r.y, r.width, r.height * 0.06f), C(0xFFC93C, t));
            p.Rect(new UIRect(r.x, r.y + r.height * 0.84f, r.width, r.height * 0.06f), C(0xFFC93C, t));
        });
        UISprites.Register(TitleRibbon, static (ref UIPainter p, UIRect r, Color t) => DrawRibbon(ref p, r, t));
        UISprites.Register(Eye, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            UISprites.Ellipse(ref p, new UIRect(r.x + r.width * 0.06f, r.y + r.height * 0.26f, r.width * 0.88f, r.height * 0.48f), C(0xFFFFFF, t));
            p.Circle(r.center, r.width * 0.17f, C(0x1F56B8, t));
            p.Circle(r.center, r.width * 0.07f, C(0x0E1830, t));
        });
    }

    /// <summary>
    /// A ribbon across the rectangle: the band over its top three quarters, and behind its ends two notched tails that
    /// hang lower, with the folds between them. Flat colours only (no shine, no raised edge), so it reads as a title.
    /// </summary>
    static void DrawRibbon(ref UIPainter p, UIRect r, Color t)
    {
        var band = t;
        var tail = Shade(t, 0.72f);
        var fold = Shade(t, 0.45f);
        // The trim is white whatever the tint's colour is, and takes only its alpha.
        var trim = new Color(1f, 1f, 1f, 0.35f * t.a);
        float w = r.width, h = r.height;
        // The tails run from 25% to 100% of the height and the notch lies halfway between. On a
        // ribbon 80 high the band ends at 60, the tails start at 20 and the notch is at 50.
        float bandBottom = r.y + h * 0.75f, tailTop = r.y + h * 0.25f, notch = r.y + h * 0.625f;
        // One pass for each end. X measures from the left edge in the first pass and from the
        // right edge in the second: on a ribbon 400 wide, X(0.06) is 24 from the left edge, then
        // 24 from the right.
        for (int side = 0; side < 2; side++)
        {
            // Mirrored for the right: x from the rectangle's edge inwards.
            float X(float f) => side == 0 ? r.x + w * f : r.xMax - w * f;
            // The solid part of the tail. The two triangles after it fill the outer 6% above and
            // below the notch, and the wedge between them stays open.
            p.Quad(new Vector2(X(0.06f), tailTop), new Vector2(X(0.17f), tailTop), new Vector2(X(0.17f), r.yMax), new Vector2(X(0.06f), r.yMax), tail);
            p.Triangle(new Vector2(X(0f), tailTop), new Vector2(X(0.06f), tailTop), new Vector2(X(0.06f), notch), tail);
            p.Triangle(new Vector2(X(0.06f), notch), new Vector2(X(0.06f), r.yMax), new Vector2(X(0f), r.yMax), tail);
            // The fold hangs from the band's lower corner over the tail, so it must follow the
            // tail.
            p.Triangle(new Vector2(X(0.1f), bandBottom), new Vector2(X(0.17f), bandBottom), new Vector2(X(0.17f), r.y + h * 0.9f), fold);
        }
        // Drawn after the tails, because it starts at 10% and has to hide their inner ends, which
        // reach 17%.
        p.Rect(new UIRect(r.x + w * 0.1f, r.y, w * 0.8f, h * 0.75f), band);
        // Both trim lines keep 7% of the height between themselves and the band's nearer edge.
        p.Rect(new UIRect(r.x + w * 0.1f, r.y + h * 0.07f, w * 0.8f, h * 0.025f), trim);
        p.Rect(new UIRect(r.x + w * 0.1f, r.y + h * 0.655f, w * 0.8f, h * 0.025f), trim);
    }

    /// <summary>
    /// One half of the broken card of the card-shard icon (the left one or the right one), grown by an edge for its
    /// outline: the card stands in the middle of the square, cut from near its top right to near its bottom left, and
    /// each half moves a little away from the cut.
    /// </summary>
    static void Shard(ref UIPainter p, UIRect r, bool _Left, Color _Color, float _Edge)
    {
        // Heights are measured by the width as well, so the rectangle must be square; the
        // card-shard icon passes one.
        float w = r.width, e = w * _Edge;
        float x0 = r.x + w * 0.24f - e, x1 = r.x + w * 0.76f + e, y0 = r.y + w * 0.1f - e, y1 = r.y + w * 0.9f + e;
        float cutTop = r.x + w * 0.58f, cutBottom = r.x + w * 0.42f;
        // The left half moves out and down, the right half out and up. On a square of 100 without
        // an edge, the left half's top runs from 24 to 58 and moves to 19 to 53, while the right
        // half's runs from 58 to 76 and moves to 63 to 81.
        var away = _Left ? new Vector2(-w * 0.05f, w * 0.03f) : new Vector2(w * 0.05f, -w * 0.03f);
        // The edge is added on the cut side too, so the outline follows the slant as well as the
        // card's outer sides.
        if (_Left)
            p.Quad(new Vector2(x0, y0) + away, new Vector2(cutTop + e, y0) + away, new Vector2(cutBottom + e, y1) + away, new Vector2(x0, y1) + away, _Color);
        else
            p.Quad(new Vector2(cutTop - e, y0) + away, new Vector2(x1, y0) + away, new Vector2(x1, y1) + away, new Vector2(cutBottom - e, y1) + away, _Color);
    }

    /// <summary>Registers the icon of a card under its content name, in a motif and a colour.</summary>
    public static void RegisterCardIcon(string _Name, Motif _Motif, Color _Color)
    {
        // An empty name is ignored and the first registration of a name wins, so a second call
        // with another colour changes nothing.
        if (string.IsNullOrEmpty(_Name) || UISprites.Has(_Name)) return;
        UISprites.Register(_Name, (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A darker disc 4% lower forms the edge, the plain colour the rim and a brighter disc
            // the face. Shade works on the icon's own colour before the tint, so its cap at 1 does
            // not depend on the tint.
            p.Circle(r.center + new Vector2(0, r.height * 0.04f), r.width * 0.47f, Shade(_Color, 0.55f) * t);
            p.Circle(r.center, r.width * 0.47f, _Color * t);
            p.Circle(r.center, r.width * 0.38f, Shade(_Color, 1.2f) * t);
            DrawMotif(ref p, new UIRect(r.x + r.width * 0.16f, r.y + r.height * 0.16f, r.width * 0.68f, r.height * 0.68f), _Motif, Color.White * t);
        });
    }

    /// <summary>A hero's card-pick backdrop: rays in the hero's colour (its record's, read when it draws) behind its motif.</summary>
    public static void RegisterHeroArt(string _Name, Motif _Motif, HeroLook _Hero)
    {
        if (string.IsNullOrEmpty(_Name) || UISprites.Has(_Name)) return;
        UISprites.Register(_Name, (ref UIPainter p, UIRect r, Color t) =>
        {
            var colour = _Hero.colour;
            UISprites.RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.12f, Shade(colour, 0.6f) * t);
            var c = P(r, 0.5f, 0.55f);
            float len = MathF.Max(r.width, r.height);
            // The rays are as long as the longer side and would run out of the frame without the
            // clip. It is lifted before the disc and the motif are drawn.
            p.PushClip(r);
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays start 22.5 degrees apart and are 9 degrees wide.
                float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 40;
                p.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len,
                    Shade(colour, 1.3f).WithAlpha(0.45f) * t);
            }
            p.PopClip();
            // The disc goes by the height alone: on 300 by 200 it is 160 across and spans y from
            // 30 to 190. The frame should be at least 0.8 times as wide as it is high, or the disc
            // passes its sides.
            float s = r.height * 0.8f;
            var disc = new UIRect(c.X - s / 2, c.Y - s / 2, s, s);
            p.Circle(disc.center, s * 0.5f, Shade(colour, 1.1f) * t);
            DrawMotif(ref p, new UIRect(disc.x + s * 0.18f, disc.y + s * 0.18f, s * 0.64f, s * 0.64f), _Motif, Color.White * t);
        });
    }

    /// <summary>Registers a spell's icon and its grey twin.</summary>
    public static void RegisterSpellIcon(string _Icon, string _GreyIcon, Motif _Motif, Color _Color)
    {
        RegisterCardIcon(_Icon, _Motif, _Color);
        // The same grey for each spell, not one derived from its colour, so grey icons differ only
        // by motif. Each of the two names is checked on its own, so one may be registered while
        // the other is skipped.
        var grey = new Color(0.45f, 0.47f, 0.52f);
        RegisterCardIcon(_GreyIcon, _Motif, grey);
    }

    /// <summary>
    /// Draws a motif in one colour. Circles and line widths go by the width alone, so pass a square
    /// rectangle.
    /// </summary>
    public static void DrawMotif(ref UIPainter p, UIRect r, Motif _Motif, Color c)
    {
        // Black at 35% of the motif's alpha. Laid over the shape it gives a darker tone of
        // whatever colour c is, so details need no colour of their own.
        var dark = new Color(0f, 0f, 0f, 0.35f * c.a);
        switch (_Motif)
        {
            case Motif.Sword:
                p.Quad(P(r, 0.14f, 0.12f), P(r, 0.24f, 0.1f), P(r, 0.78f, 0.66f), P(r, 0.68f, 0.74f), c);
                p.Line(P(r, 0.56f, 0.82f), P(r, 0.86f, 0.56f), r.width * 0.09f, c);
                p.Line(P(r, 0.74f, 0.74f), P(r, 0.9f, 0.9f), r.width * 0.1f, c);
                break;
            case Motif.Heart: DrawHeart(ref p, r, c); break;
            case Motif.Shield:
                // The upper quad and the triangle meet exactly at half height and together form
                // one outline; the dark line down the middle goes over both.
                p.Quad(P(r, 0.16f, 0.12f), P(r, 0.84f, 0.12f), P(r, 0.84f, 0.5f), P(r, 0.16f, 0.5f), c);
                p.Triangle(P(r, 0.16f, 0.5f), P(r, 0.84f, 0.5f), P(r, 0.5f, 0.94f), c);
                p.Line(P(r, 0.5f, 0.18f), P(r, 0.5f, 0.84f), r.width * 0.07f, dark);
                break;
            case Motif.Boot:
                p.Rect(new UIRect(r.x + r.width * 0.3f, r.y + r.height * 0.1f, r.width * 0.3f, r.height * 0.56f), c);
                // The foot starts at 0.6 while the leg reaches 0.66, so they overlap. The two
                // strokes after it are motion lines behind the heel.
                UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.3f, r.y + r.height * 0.6f, r.width * 0.58f, r.height * 0.28f), r.width * 0.1f, c);
                p.Line(P(r, 0.06f, 0.3f), P(r, 0.24f, 0.3f), r.width * 0.06f, c);
                p.Line(P(r, 0.02f, 0.46f), P(r, 0.22f, 0.46f), r.width * 0.06f, c);
                break;
            case Motif.Coin:
                p.Circle(r.center, r.width * 0.42f, c);
                p.Circle(r.center, r.width * 0.3f, dark);
                p.Rect(new UIRect(r.center.X - r.width * 0.05f, r.center.Y - r.height * 0.18f, r.width * 0.1f, r.height * 0.36f), c);
                break;
            case Motif.Star: GameIcons.DrawStar(ref p, r.center, r.width * 0.48f, c); break;
            case Motif.Clock:
                UISprites.Ring(ref p, r, 0.2f, c);
                p.Line(r.center, P(r, 0.5f, 0.22f), r.width * 0.08f, c);
                p.Line(r.center, P(r, 0.72f, 0.6f), r.width * 0.08f, c);
                break;
            case Motif.Bolt:
                p.Quad(P(r, 0.56f, 0.04f), P(r, 0.68f, 0.04f), P(r, 0.5f, 0.46f), P(r, 0.3f, 0.52f), c);
                p.Quad(P(r, 0.3f, 0.52f), P(r, 0.74f, 0.44f), P(r, 0.42f, 0.96f), P(r, 0.46f, 0.56f), c);
                break;
            case Motif.Flame:
                p.Circle(P(r, 0.5f, 0.66f), r.width * 0.3f, c);
                p.Triangle(P(r, 0.22f, 0.6f), P(r, 0.78f, 0.6f), P(r, 0.5f, 0.04f), c);
                // The dark spot lies inside the lower circle and has to follow both bright shapes.
                p.Circle(P(r, 0.5f, 0.72f), r.width * 0.14f, dark);
                break;
            case Motif.Leaf:
                p.Quad(P(r, 0.12f, 0.88f), P(r, 0.3f, 0.2f), P(r, 0.88f, 0.12f), P(r, 0.7f, 0.7f), c);
                p.Line(P(r, 0.12f, 0.88f), P(r, 0.7f, 0.3f), r.width * 0.05f, dark);
                break;
            case Motif.Orb:
                p.Circle(r.center, r.width * 0.38f, c);
                p.Circle(P(r, 0.4f, 0.38f), r.width * 0.12f, new Color(1f, 1f, 1f, 0.6f * c.a));
                // A flattened ring that passes each side of the rectangle by 4%. The card and hero
                // callbacks leave a wider margin around the motif, so it stays on their disc.
                UISprites.Ring(ref p, new UIRect(r.x - r.width * 0.04f, r.y + r.height * 0.3f, r.width * 1.08f, r.height * 0.4f), 0.14f, c);
                break;
            case Motif.Skull:
                p.Circle(P(r, 0.5f, 0.42f), r.width * 0.36f, c);
                p.Rect(new UIRect(r.x + r.width * 0.3f, r.y + r.height * 0.6f, r.width * 0.4f, r.height * 0.28f), c);
                p.Circle(P(r, 0.36f, 0.44f), r.width * 0.1f, dark);
                p.Circle(P(r, 0.64f, 0.44f), r.width * 0.1f, dark);
                break;
            case Motif.Anchor:
                p.Line(P(r, 0.5f, 0.14f), P(r, 0.5f, 0.86f), r.width * 0.1f, c);
                p.Line(P(r, 0.3f, 0.3f), P(r, 0.7f, 0.3f), r.width * 0.08f, c);
                p.Line(P(r, 0.16f, 0.64f), P(r, 0.5f, 0.88f), r.width * 0.09f, c);
                p.Line(P(r, 0.84f, 0.64f), P(r, 0.5f, 0.88f), r.width * 0.09f, c);
                UISprites.Ring(ref p, new UIRect(r.x + r.width * 0.4f, r.y, r.width * 0.2f, r.height * 0.2f), 0.4f, c);
                break;
            case Motif.Flask:
                p.Rect(new UIRect(r.x + r.width * 0.4f, r.y + r.height * 0.08f, r.width * 0.2f, r.height * 0.34f), c);
                p.Quad(P(r, 0.4f, 0.42f), P(r, 0.6f, 0.42f), P(r, 0.88f, 0.92f), P(r, 0.12f, 0.92f), c);
                // The liquid keeps just inside the sloping glass: at height 0.66 the glass edge is
                // at about 0.266 and the liquid starts at 0.27.
                p.Quad(P(r, 0.27f, 0.66f), P(r, 0.73f, 0.66f), P(r, 0.84f, 0.86f), P(r, 0.16f, 0.86f), dark);
                break;
            case Motif.Card:
                // The rear card is drawn first at 70% of the alpha, and the front card then covers
                // part of it.
                UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.12f, r.y + r.height * 0.16f, r.width * 0.5f, r.height * 0.7f), r.width * 0.06f, c.WithAlpha(0.7f * c.a));
                UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.36f, r.y + r.height * 0.08f, r.width * 0.5f, r.height * 0.7f), r.width * 0.06f, c);
                // The heart's rectangle has the same centre as the front card, (0.61, 0.43).
                DrawHeart(ref p, new UIRect(r.x + r.width * 0.46f, r.y + r.height * 0.28f, r.width * 0.3f, r.height * 0.3f), dark);
                break;
            case Motif.Chip:
                UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.2f, r.y + r.height * 0.2f, r.width * 0.6f, r.height * 0.6f), r.width * 0.08f, c);
                for (int i = 0; i < 3; i++)
                {
                    // Pins at 0.32, 0.5 and 0.68, so they are centred on the body. They end at 0.2
                    // and 0.8, exactly on its edges.
                    float f = 0.32f + i * 0.18f;
                    p.Line(P(r, f, 0.04f), P(r, f, 0.2f), r.width * 0.06f, c);
                    p.Line(P(r, f, 0.8f), P(r, f, 0.96f), r.width * 0.06f, c);
                }
                p.Rect(new UIRect(r.x + r.width * 0.38f, r.y + r.height * 0.38f, r.width * 0.24f, r.height * 0.24f), dark);
                break;
        }
    }

    static void DrawHeart(ref UIPainter p, UIRect r, Color c)
    {
        // The lobes reach 0.54 and 0.46, so they overlap by 0.08 in the middle. The proportions
        // differ from the heart in RosterArt, so a change here leaves the life icons alone.
        p.Circle(P(r, 0.32f, 0.36f), r.width * 0.22f, c);
        p.Circle(P(r, 0.68f, 0.36f), r.width * 0.22f, c);
        p.Triangle(P(r, 0.12f, 0.46f), P(r, 0.88f, 0.46f), P(r, 0.5f, 0.9f), c);
        p.Rect(new UIRect(r.x + r.width * 0.3f, r.y + r.height * 0.36f, r.width * 0.4f, r.height * 0.14f), c);
    }

    static void Chevrons(ref UIPainter p, UIRect r, int count, Color c)
    {
        // More chevrons make each one narrower. On a square of 100 a single one is about 45 wide,
        // and two are 31.25 wide.
        float w = r.width / (count + 1.2f);
        for (int i = 0; i < count; i++)
        {
            // Each step is 90% of a chevron's width, so neighbours overlap slightly: two on a
            // square of 100 span 18 to 49 and 46 to 77.
            float x = r.x + r.width * 0.18f + i * w * 0.9f;
            p.Triangle(new Vector2(x, r.y + r.height * 0.22f), new Vector2(x + w, r.center.Y), new Vector2(x, r.y + r.height * 0.78f), c);
        }
    }

    static void Chest(ref UIPainter p, UIRect r, Color body, Color trim)
    {
        // The lid runs down to 0.48 and the box starts at 0.44. The trim from 0.42 to 0.49 then
        // covers that overlap, and the lock comes last because it lies across the trim.
        UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.08f, r.y + r.height * 0.18f, r.width * 0.84f, r.height * 0.3f), r.width * 0.12f, Shade(body, 1.15f));
        p.Rect(new UIRect(r.x + r.width * 0.08f, r.y + r.height * 0.44f, r.width * 0.84f, r.height * 0.42f), body);
        p.Rect(new UIRect(r.x + r.width * 0.08f, r.y + r.height * 0.42f, r.width * 0.84f, r.height * 0.07f), trim);
        p.Rect(new UIRect(r.x + r.width * 0.08f, r.y + r.height * 0.8f, r.width * 0.84f, r.height * 0.06f), trim);
        UISprites.RoundedRect(ref p, new UIRect(r.x + r.width * 0.42f, r.y + r.height * 0.38f, r.width * 0.16f, r.height * 0.2f), r.width * 0.04f, trim);
    }
}
