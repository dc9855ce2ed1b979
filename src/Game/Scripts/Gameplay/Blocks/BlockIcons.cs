/*
 * Registers one painter callback for each block kind and merge level, under the name built by
 * Name, so an icon is looked up by that string. A callback passes its level to the kind's drawing
 * method, which paints in coordinates around the origin and ends with LevelStars. Shapes are
 * painted back to front: dark rims and shadows come first, lighter faces over them. The
 * registration flag is the one piece of state that changes; the drawing methods depend on their
 * arguments and fixed colours alone.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The icons of the generic blocks, one per merge level ("icon.block.coins.1" to ".4" and the others), drawn in the
/// unit box: each kind its own picture, growing richer with the level (more coins, a second wing, a golden rim).
/// World sprites, which the UI draws too.
/// </summary>
public static class BlockIcons
{
    public const int c_Levels = 4;
    static bool s_Registered;

    static readonly Color Outline = new(0.12f, 0.1f, 0.14f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color GoldDark = new(0.78f, 0.52f, 0.08f);
    static readonly Color GoldLight = new(1f, 0.93f, 0.55f);

    public static string Name(string _Kind, int _Level) => "icon.block." + _Kind + "." + _Level.ToString(CultureInfo.InvariantCulture);

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        for (int level = 1; level <= c_Levels; level++)
        {
            // Lambdas capture the loop variable itself, not its value, so without this copy a
            // painter run after the loop would see level 5.
            int l = level;
            Sprites.Register(Name("coins", l), p => Coins(p, l));
            Sprites.Register(Name("dash", l), p => Dash(p, l));
            Sprites.Register(Name("heal", l), p => Heal(p, l));
            Sprites.Register(Name("lifeup", l), p => LifeUp(p, l));
            Sprites.Register(Name("echo", l), p => Echo(p, l));
            Sprites.Register(Name("fortune", l), p => Fortune(p, l));
        }
    }

    /// <summary>Small stars along the bottom, one per level above the first.</summary>
    internal static void LevelStars(ShapePainter _P, int _Level)
    {
        int n = _Level - 1;
        for (int i = 0; i < n; i++)
        {
            // Centres the row on x = 0: level 3 puts two stars at -0.1 and 0.1, level 4 three at
            // -0.2, 0 and 0.2, level 1 none.
            float x = (i - (n - 1) * 0.5f) * 0.2f;
            Star(_P, new Vector2(x, -0.4f), 0.09f, Gold);
        }
    }

    internal static void Star(ShapePainter _P, Vector2 _C, float _R, Color _Color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step; even points take the full radius and
            // odd ones 0.45 of it, which makes five tips.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? _R : _R * 0.45f;
            pts[i] = _C + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // A star is not convex: a centre fan of triangles.
        for (int i = 0; i < 10; i++) _P.Triangle(_C, pts[i], pts[(i + 1) % 10], _Color);
    }

    static void Coin(ShapePainter _P, Vector2 _C, float _R)
    {
        // The dark edge sits a quarter of the radius lower, so its thickness scales with the coin:
        // 0.06 for a radius of 0.24.
        _P.Ellipse(_C + new Vector2(0f, -0.05f * _R / 0.2f), new Vector2(_R, _R * 0.55f), GoldDark);
        _P.Ellipse(_C, new Vector2(_R, _R * 0.55f), Gold);
        _P.Ellipse(_C, new Vector2(_R * 0.62f, _R * 0.32f), GoldLight);
    }

    static void Coins(ShapePainter _P, int _Level)
    {
        // Level 1 stacks two coins and level 4 five, from y = -0.18 to 0.22. They go bottom up, so
        // each coin overlaps the one beneath it.
        int stack = 1 + _Level;
        for (int i = 0; i < stack; i++) Coin(_P, new Vector2(-0.12f, -0.18f + i * 0.1f), 0.24f);
        if (_Level >= 2) for (int i = 0; i < _Level; i++) Coin(_P, new Vector2(0.2f, -0.2f + i * 0.1f), 0.18f);
        LevelStars(_P, _Level);
    }

    static void Dash(ShapePainter _P, int _Level)
    {
        var blue = new Color(0.35f, 0.8f, 1f);
        var white = new Color(0.92f, 0.97f, 1f);
        // A boot running right with speed lines behind it.
        _P.Rect(new Vector2(-0.06f, -0.22f), new Vector2(0.12f, 0.22f), blue);
        _P.Rect(new Vector2(-0.06f, -0.3f), new Vector2(0.3f, -0.16f), blue);
        _P.Circle(new Vector2(0.3f, -0.23f), 0.07f, blue);
        _P.Rect(new Vector2(-0.08f, 0.16f), new Vector2(0.14f, 0.24f), white);
        int lines = 1 + _Level;
        for (int i = 0; i < lines; i++)
        {
            // Lines run downwards from 0.16: level 1 has two, at 0.16 and 0.04, and level 4 five,
            // the last at -0.32. Their right ends alternate between -0.14 and -0.1.
            float y = 0.16f - i * 0.12f;
            _P.Line(new Vector2(-0.42f, y), new Vector2(-0.14f + (i % 2) * 0.04f, y), 0.05f, white);
        }
        if (_Level >= 3) _P.Triangle(new Vector2(0.12f, 0.12f), new Vector2(0.34f, 0.26f), new Vector2(0.12f, 0.3f), white);
        LevelStars(_P, _Level);
    }

    static void Heal(ShapePainter _P, int _Level)
    {
        var green = new Color(0.35f, 0.9f, 0.4f);
        var dark = new Color(0.15f, 0.55f, 0.22f);
        float w = 0.13f + 0.015f * _Level, h = 0.36f;
        // The dark bars are 0.03 larger on each side than the green ones and must come first to
        // show as a rim; the 0.05 lifts the whole cross.
        _P.Rect(new Vector2(-w - 0.03f, -h - 0.03f + 0.05f), new Vector2(w + 0.03f, h + 0.03f + 0.05f), dark);
        _P.Rect(new Vector2(-h - 0.03f, -w - 0.03f + 0.05f), new Vector2(h + 0.03f, w + 0.03f + 0.05f), dark);
        _P.Rect(new Vector2(-w, -h + 0.05f), new Vector2(w, h + 0.05f), green);
        _P.Rect(new Vector2(-h, -w + 0.05f), new Vector2(h, w + 0.05f), green);
        for (int i = 1; i < _Level; i++) _P.Circle(new Vector2(0.34f - i * 0.08f, 0.36f), 0.035f, Color.White);
        LevelStars(_P, _Level);
    }

    internal static void Heart(ShapePainter _P, Vector2 _C, float _S, Color _Color)
    {
        // Two round lobes overlap slightly at the middle and a triangle forms the point. Every
        // offset and radius is multiplied by _S, so the heart scales about _C and its tip lies 0.3
        // * _S below.
        _P.Circle(_C + new Vector2(-0.13f, 0.06f) * _S, 0.15f * _S, _Color);
        _P.Circle(_C + new Vector2(0.13f, 0.06f) * _S, 0.15f * _S, _Color);
        _P.Triangle(_C + new Vector2(-0.27f, 0.02f) * _S, _C + new Vector2(0.27f, 0.02f) * _S, _C + new Vector2(0f, -0.3f) * _S, _Color);
    }

    static void LifeUp(ShapePainter _P, int _Level)
    {
        var red = new Color(0.95f, 0.3f, 0.35f);
        var dark = new Color(0.6f, 0.12f, 0.18f);
        Heart(_P, new Vector2(0f, 0.04f), 1.15f, dark);
        Heart(_P, new Vector2(0f, 0.06f), 1f, red);
        // An arrow up: total life grows.
        _P.Triangle(new Vector2(-0.1f, 0.08f), new Vector2(0.1f, 0.08f), new Vector2(0f, 0.24f), Color.White);
        _P.Rect(new Vector2(-0.04f, -0.12f), new Vector2(0.04f, 0.09f), Color.White);
        if (_Level >= 3) _P.Sector(new Vector2(0f, 0.06f), 0.42f, 20f, 160f, GoldLight.WithAlpha(0.6f));
        LevelStars(_P, _Level);
    }

    static void Echo(ShapePainter _P, int _Level)
    {
        var bell = new Color(1f, 0.78f, 0.3f);
        var shade = new Color(0.8f, 0.55f, 0.15f);
        _P.Sector(new Vector2(0f, 0.12f), 0.2f, 0f, 180f, bell);
        _P.Quad(new Vector2(-0.2f, 0.12f), new Vector2(0.2f, 0.12f), new Vector2(0.28f, -0.16f), new Vector2(-0.28f, -0.16f), bell);
        _P.Rect(new Vector2(-0.32f, -0.22f), new Vector2(0.32f, -0.14f), shade);
        _P.Circle(new Vector2(0f, -0.25f), 0.06f, shade);
        _P.Circle(new Vector2(0f, 0.35f), 0.045f, shade);
        // Rings of sound, one more per level.
        for (int i = 0; i < _Level; i++)
        {
            // Here r is the x of a stroke's outer end, mirrored on the left. At level 4 it reaches
            // 0.32 + 3 * 0.06 = 0.5, the edge of a unit box centred on the origin, so a further
            // level would draw outside it.
            float r = 0.32f + i * 0.06f;
            _P.Line(new Vector2(0.3f, 0.05f + i * 0.02f), new Vector2(r, 0.2f + i * 0.03f), 0.035f, Color.White);
            _P.Line(new Vector2(-0.3f, 0.05f + i * 0.02f), new Vector2(-r, 0.2f + i * 0.03f), 0.035f, Color.White);
        }
        LevelStars(_P, _Level);
    }

    static void Card(ShapePainter _P, Vector2 _C, float _Angle, Color _Face, Color _Mark)
    {
        float c = MathF.Cos(_Angle), s = MathF.Sin(_Angle);
        // Turns a point of the card counterclockwise by _Angle, in radians, about the card's
        // middle, then moves it to _C.
        Vector2 R(float x, float y) => _C + new Vector2(x * c - y * s, x * s + y * c);
        _P.Quad(R(-0.15f, -0.22f), R(0.15f, -0.22f), R(0.15f, 0.22f), R(-0.15f, 0.22f), Outline);
        _P.Quad(R(-0.13f, -0.2f), R(0.13f, -0.2f), R(0.13f, 0.2f), R(-0.13f, 0.2f), _Face);
        _P.Circle(R(0f, 0f), 0.06f, _Mark);
    }

    /// <summary>
    /// Needs an entry for each card Fortune can draw, at most three; kept static so that drawing
    /// allocates no array.
    /// </summary>
    static readonly Color[] s_CardMarks = { new(0.85f, 0.2f, 0.3f), new(0.2f, 0.25f, 0.35f), new(0.85f, 0.2f, 0.3f) };

    static void Fortune(ShapePainter _P, int _Level)
    {
        var face = new Color(0.97f, 0.95f, 0.9f);
        var marks = s_CardMarks;
        // One card at the first level, a fan of up to three from the third on.
        int n = Math.Clamp(_Level, 1, 3);
        for (int i = 0; i < n; i++)
        {
            // Spreads the fan evenly about upright: three cards turn by -0.35, 0 and 0.35 and sit
            // at x = 0.175, 0 and -0.175, so each leans towards its own side. A single card stands
            // straight.
            float a = (i - (n - 1) * 0.5f) * 0.35f;
            Card(_P, new Vector2(-a * 0.5f, 0.02f), a, face, marks[i]);
        }
        if (_Level >= 4) Star(_P, new Vector2(0.3f, 0.3f), 0.1f, Gold);
        LevelStars(_P, _Level);
    }
}
