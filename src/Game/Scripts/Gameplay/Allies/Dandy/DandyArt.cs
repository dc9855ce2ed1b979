/*
 * Registers painter callbacks under sprite names; each callback draws one picture from flat shapes
 * on the ShapePainter it is handed. Register is the entry point and the only code here that
 * changes state, a run-once flag. The painters share Suit, Card, Hat and Doll, which take a centre
 * and a scale, so a thrown object and its block icon come from the same drawing. Coordinates are
 * centred on zero with y upwards, a card face filling -0.5 to 0.5. Shapes drawn later cover
 * earlier ones, so the order of calls within a painter is part of the picture.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Dandy's pictures drawn in code: the four suits, the card faces of its thrown cards, the hat, the doll, and the
/// icons of its four blocks ("icon.block.dandy.joker.1" to ".4" and the others), richer with each merge level.
/// </summary>
public static class DandyArt
{
    public const string c_CardHeart = "fx.card.heart";
    public const string c_CardClover = "fx.card.clover";
    public const string c_CardSpade = "fx.card.spade";
    public const string c_CardDiamond = "fx.card.diamond";
    public const string c_Hat = "fx.dandy.hat";
    public const string c_Doll = "fx.dandy.doll";

    static readonly Color Red = new(0.86f, 0.16f, 0.26f);
    static readonly Color Black = new(0.13f, 0.12f, 0.18f);
    static readonly Color Face = new(0.98f, 0.96f, 0.9f);
    static readonly Color Edge = new(0.2f, 0.16f, 0.22f);
    static readonly Color Purple = new(0.45f, 0.2f, 0.6f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Straw = new(0.86f, 0.7f, 0.42f);
    static readonly Color Stitch = new(0.35f, 0.2f, 0.12f);

    /// <summary>
    /// Set by the first Register and not reset here, so later calls return at once.
    /// </summary>
    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        Sprites.Register(c_CardHeart, p => CardFace(p, Ally_Dandy.c_Heart), new Vector2(0.5f, 0.7f));
        Sprites.Register(c_CardClover, p => CardFace(p, Ally_Dandy.c_Clover), new Vector2(0.5f, 0.7f));
        Sprites.Register(c_CardSpade, p => CardFace(p, Ally_Dandy.c_Spade), new Vector2(0.5f, 0.7f));
        Sprites.Register(c_CardDiamond, p => CardFace(p, Ally_Dandy.c_Diamond), new Vector2(0.5f, 0.7f));
        // The flying hat is the level 1 drawing: a red band and no stars. Only the icons pass a
        // real level.
        Sprites.Register(c_Hat, p => Hat(p, Vector2.Zero, 1f, 1), new Vector2(0.9f, 0.9f));
        Sprites.Register(c_Doll, p => Doll(p, Vector2.Zero, 1f), new Vector2(0.8f, 0.8f));
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            // Each callback needs its own copy. A for loop has one variable for all its turns, so
            // painters capturing "level" and run after the loop would all see its final value, one
            // past c_Levels.
            int l = level;
            Sprites.Register(BlockIcons.Name("dandy.joker", l), p => Joker(p, l));
            Sprites.Register(BlockIcons.Name("dandy.sleight", l), p => Sleight(p, l));
            Sprites.Register(BlockIcons.Name("dandy.hat", l), p => HatIcon(p, l));
            Sprites.Register(BlockIcons.Name("dandy.voodoo", l), p => Voodoo(p, l));
        }
    }

    /// <summary>The suit's mark, about 0.6 x <paramref name="_S"/> across, centred on the point.</summary>
    public static void Suit(ShapePainter _P, int _Suit, Vector2 _C, float _S)
    {
        switch (_Suit)
        {
            // Each case scales its offsets and radii by _S, so a mark keeps its proportions at any
            // size.
            case Ally_Dandy.c_Heart:
                BlockIcons.Heart(_P, _C + new Vector2(0f, 0.04f * _S), _S, Red);
                break;
            case Ally_Dandy.c_Diamond:
                _P.Quad(_C + new Vector2(0f, -0.32f) * _S, _C + new Vector2(0.22f, 0f) * _S, _C + new Vector2(0f, 0.32f) * _S,
                    _C + new Vector2(-0.22f, 0f) * _S, Red);
                break;
            case Ally_Dandy.c_Clover:
                _P.Circle(_C + new Vector2(0f, 0.13f) * _S, 0.12f * _S, Black);
                _P.Circle(_C + new Vector2(-0.13f, -0.04f) * _S, 0.12f * _S, Black);
                _P.Circle(_C + new Vector2(0.13f, -0.04f) * _S, 0.12f * _S, Black);
                _P.Triangle(_C + new Vector2(0f, 0f) * _S, _C + new Vector2(0.1f, -0.3f) * _S, _C + new Vector2(-0.1f, -0.3f) * _S, Black);
                break;
            // The spade is the default, so an index outside 0 to 3 also draws a spade instead of
            // leaving the card blank. Two circles and an upward triangle form the leaf, a smaller
            // triangle the stem.
            default:
                _P.Circle(_C + new Vector2(-0.12f, -0.06f) * _S, 0.13f * _S, Black);
                _P.Circle(_C + new Vector2(0.12f, -0.06f) * _S, 0.13f * _S, Black);
                _P.Triangle(_C + new Vector2(-0.25f, -0.04f) * _S, _C + new Vector2(0.25f, -0.04f) * _S, _C + new Vector2(0f, 0.3f) * _S, Black);
                _P.Triangle(_C + new Vector2(0f, -0.08f) * _S, _C + new Vector2(0.1f, -0.32f) * _S, _C + new Vector2(-0.1f, -0.32f) * _S, Black);
                break;
        }
    }

    static void CardFace(ShapePainter _P, int _Suit)
    {
        _P.Rect(new Vector2(-0.5f), new Vector2(0.5f), Edge);
        // Painted inside the dark rectangle, leaving 0.08 of edge at the sides and 0.06 at top and
        // bottom.
        _P.Rect(new Vector2(-0.42f, -0.44f), new Vector2(0.42f, 0.44f), Face);
        Suit(_P, _Suit, Vector2.Zero, 1.2f);
        // The corner mark must stay inside the face: a diamond here reaches 0.32 + 0.32 x 0.35 =
        // 0.432, just under the face's top at 0.44.
        Suit(_P, _Suit, new Vector2(-0.26f, 0.32f), 0.35f);
    }

    /// <summary>A small playing card turned by the angle (radians).</summary>
    static void Card(ShapePainter _P, Vector2 _C, float _Angle, float _S, int _Suit)
    {
        float c = MathF.Cos(_Angle), s = MathF.Sin(_Angle);
        // Rotates a card-local point counter-clockwise, then scales and moves it. Only the outline
        // turns: the suit below gets just its centre from here and stays upright.
        Vector2 R(float x, float y) => _C + new Vector2(x * c - y * s, x * s + y * c) * _S;
        _P.Quad(R(-0.16f, -0.23f), R(0.16f, -0.23f), R(0.16f, 0.23f), R(-0.16f, 0.23f), Edge);
        _P.Quad(R(-0.14f, -0.21f), R(0.14f, -0.21f), R(0.14f, 0.21f), R(-0.14f, 0.21f), Face);
        Suit(_P, _Suit, R(0f, 0f), 0.45f * _S);
    }

    static void Hat(ShapePainter _P, Vector2 _C, float _S, int _Level)
    {
        _P.Ellipse(_C + new Vector2(0f, -0.22f) * _S, new Vector2(0.42f, 0.1f) * _S, Black);
        _P.Rect(_C + new Vector2(-0.24f, -0.22f) * _S, _C + new Vector2(0.24f, 0.3f) * _S, Black);
        _P.Ellipse(_C + new Vector2(0f, 0.3f) * _S, new Vector2(0.24f, 0.06f) * _S, new Color(0.25f, 0.22f, 0.3f));
        _P.Rect(_C + new Vector2(-0.24f, -0.14f) * _S, _C + new Vector2(0.24f, -0.04f) * _S, _Level >= 3 ? Gold : Red);
        // Starts at 1, so a hat has one star fewer than its level: none at level 1, and at level 4
        // three, at x = -0.15, 0 and 0.15 before scaling.
        for (int i = 1; i < _Level; i++)
            BlockIcons.Star(_P, _C + new Vector2(-0.3f + i * 0.15f, 0.42f) * _S, 0.06f * _S, Gold);
    }

    static void Doll(ShapePainter _P, Vector2 _C, float _S)
    {
        // The straw parts come first so that the face and the pin lie on top of them.
        _P.Circle(_C + new Vector2(0f, 0.2f) * _S, 0.17f * _S, Straw);
        _P.Rect(_C + new Vector2(-0.12f, -0.18f) * _S, _C + new Vector2(0.12f, 0.08f) * _S, Straw);
        _P.Line(_C + new Vector2(-0.1f, 0f) * _S, _C + new Vector2(-0.3f, 0.1f) * _S, 0.08f * _S, Straw);
        _P.Line(_C + new Vector2(0.1f, 0f) * _S, _C + new Vector2(0.3f, 0.1f) * _S, 0.08f * _S, Straw);
        _P.Line(_C + new Vector2(-0.07f, -0.16f) * _S, _C + new Vector2(-0.12f, -0.36f) * _S, 0.08f * _S, Straw);
        _P.Line(_C + new Vector2(0.07f, -0.16f) * _S, _C + new Vector2(0.12f, -0.36f) * _S, 0.08f * _S, Straw);
        // Button eyes, a stitched mouth and a pin.
        _P.Circle(_C + new Vector2(-0.06f, 0.23f) * _S, 0.035f * _S, Black);
        _P.Circle(_C + new Vector2(0.06f, 0.23f) * _S, 0.035f * _S, Black);
        _P.Line(_C + new Vector2(-0.07f, 0.12f) * _S, _C + new Vector2(0.07f, 0.12f) * _S, 0.02f * _S, Stitch);
        _P.Line(_C + new Vector2(0.02f, -0.05f) * _S, _C + new Vector2(0.28f, 0.22f) * _S, 0.025f * _S, new Color(0.8f, 0.82f, 0.85f));
        // The pin's head sits on the outer end of the line above; move the two together.
        _P.Circle(_C + new Vector2(0.28f, 0.22f) * _S, 0.05f * _S, Red);
    }

    static void Joker(ShapePainter _P, int _Level)
    {
        // Two cards at level 1, three at level 2, four from level 3 on, so each suit appears at
        // most once. Levels 3 and 4 share the same fan and differ only by what LevelStars draws.
        int n = Math.Clamp(_Level + 1, 2, 4);
        for (int i = 0; i < n; i++)
        {
            // Angles spread evenly around zero, 0.3 radians apart: four cards get -0.45, -0.15,
            // 0.15 and 0.45.
            float a = (i - (n - 1) * 0.5f) * 0.3f;
            // The minus sign puts a card leaning left on the left, so the fan opens upwards. With
            // the sign dropped the cards would cross.
            Card(_P, new Vector2(-a * 0.45f, 0.04f), a, 1.15f, i % 4);
        }
        // The jester's cap over the fan.
        _P.Triangle(new Vector2(-0.18f, 0.26f), new Vector2(0f, 0.3f), new Vector2(-0.3f, 0.44f), Purple);
        _P.Triangle(new Vector2(0.18f, 0.26f), new Vector2(0f, 0.3f), new Vector2(0.3f, 0.44f), Red);
        _P.Circle(new Vector2(-0.3f, 0.44f), 0.04f, Gold);
        _P.Circle(new Vector2(0.3f, 0.44f), 0.04f, Gold);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Sleight(ShapePainter _P, int _Level)
    {
        var glove = new Color(0.97f, 0.97f, 1f);
        // An open gloved hand with a card appearing above it, sparkles for each level.
        _P.Rect(new Vector2(-0.2f, -0.3f), new Vector2(0.16f, -0.05f), glove);
        // Four fingers 0.07 wide with gaps of 0.02; the middle two are 0.04 longer.
        for (int i = 0; i < 4; i++) _P.Rect(new Vector2(-0.2f + i * 0.09f, -0.05f), new Vector2(-0.13f + i * 0.09f, 0.08f + (i == 1 || i == 2 ? 0.04f : 0f)), glove);
        _P.Line(new Vector2(0.14f, -0.2f), new Vector2(0.3f, -0.02f), 0.08f, glove);
        _P.Rect(new Vector2(-0.22f, -0.34f), new Vector2(0.18f, -0.3f), Black);
        // The suit changes with the level: diamond, heart, clover, then spade for levels 1 to 4.
        Card(_P, new Vector2(0f, 0.26f), 0.2f, 0.95f, (_Level + 2) % 4);
        // i % 2 alternates the sparkles between x = -0.34 and 0.34, each 0.09 higher than the
        // last.
        for (int i = 0; i < _Level; i++)
            BlockIcons.Star(_P, new Vector2(-0.34f + (i % 2) * 0.68f, 0.1f + i * 0.09f), 0.06f, Gold);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void HatIcon(ShapePainter _P, int _Level)
    {
        Hat(_P, new Vector2(0f, -0.02f), 0.95f, _Level);
        // A card rising out of the hat.
        Card(_P, new Vector2(0.02f, 0.36f), -0.15f, 0.6f, Ally_Dandy.c_Heart);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Voodoo(ShapePainter _P, int _Level)
    {
        Doll(_P, new Vector2(0f, 0.03f), 0.95f);
        var green = new Color(0.35f, 0.95f, 0.45f);
        // One green dash per level above the first, each 0.14 lower on the doll's left; level 1
        // has none.
        for (int i = 1; i < _Level; i++)
            _P.Line(new Vector2(-0.42f, 0.3f - i * 0.14f), new Vector2(-0.3f, 0.24f - i * 0.14f), 0.04f, green);
        BlockIcons.LevelStars(_P, _Level);
    }
}
