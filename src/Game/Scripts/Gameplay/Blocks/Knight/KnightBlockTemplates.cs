/*
 * Puts the Knight's art and object templates into the game's registries under string names.
 * Register drives it: RegisterArt first hands painters to Sprites, then the block kinds are set
 * up, then builder callbacks for the shots and effects go to Templates. The callbacks and the
 * painters meet only through sprite names made of a prefix and a number, so both sides must build
 * those names the same way. Sword looks count from 0, as indexes into s_Blades, while icons count
 * from merge level 1. The painting methods keep no state and draw from back to front, so the order
 * of their calls decides what covers what.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Knight's four blocks (sword shot, sword throw, stomp, armour up) with their icons ("icon.block.knight.KIND.L",
/// one per merge level), the swords they fire in a look per merge level, the stomp's slam and the magnet's looks.
/// </summary>
public static class KnightBlockTemplates
{
    /// <summary>
    /// Completed with an index into s_Blades, "0" to "3". RegisterArt, SwordLooks and Sword each
    /// build names from it, so a change to the pattern has to reach all three.
    /// </summary>
    const string c_SwordSprite = "fx/knight-sword.";
    const int c_ShotOrder = EnemyEffects.c_Order + 15;

    /// <summary>Blade colours by merge level: steel, silver, gold, violet (as the block frames).</summary>
    static readonly Color[] s_Blades = { new(0.8f, 0.84f, 0.9f), new(0.85f, 0.95f, 1f), new(1f, 0.85f, 0.35f), new(0.82f, 0.6f, 1f) };
    static readonly Color s_Steel = new(0.78f, 0.82f, 0.9f);
    static readonly Color s_SteelDark = new(0.4f, 0.44f, 0.54f);
    static readonly Color s_Hilt = new(0.55f, 0.35f, 0.2f);
    static readonly Color s_Gold = new(1f, 0.8f, 0.25f);
    static readonly Color s_KnightBlue = new(0.243f, 0.361f, 0.604f);

    /// <summary>
    /// Levels run from 1 to BlockIcons.c_Levels and the kind is the lower-case word used in
    /// RegisterArt, such as "stomp"; no painter is registered here for any other pair.
    /// </summary>
    public static string Icon(string _Kind, int _Level) => BlockIcons.Name("knight." + _Kind, _Level);

    public static void Register()
    {
        RegisterArt();
        GenericBlockTemplates.Kind<Block_Knight_SwordShot>("Block_Knight_SwordShot", s_Steel);
        GenericBlockTemplates.Kind<Block_Knight_SwordThrow>("Block_Knight_SwordThrow", new Color(0.55f, 0.75f, 1f));
        GenericBlockTemplates.Kind<Block_Knight_Stomp>("Block_Knight_Stomp", new Color(0.85f, 0.65f, 0.4f));
        GenericBlockTemplates.Kind<Block_Knight_ArmorUp>("Block_Knight_ArmorUp", new Color(0.7f, 0.8f, 0.95f));

        Templates.Register(CombatDamager_SwordShot.c_Template, go =>
        {
            var shot = go.AddComponent<CombatDamager_SwordShot>();
            // The renderer sits on a child object and starts with look 0; the four names added to
            // m_Icons next are in s_Blades order, so position 2 is the gold sword.
            shot.m_Renderer = Sword(go, new Vector2(1.1f, 0.34f));
            shot.m_Icons.AddRange(SwordLooks());
            shot.m_Speed = 15f;
            shot.m_Orientation = CombatDamager_Homing.Orientation.FACING;
            shot.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
        Templates.Register(CombatDamager_SwordThrow.c_Template, go =>
        {
            var sword = go.AddComponent<CombatDamager_SwordThrow>();
            sword.m_Renderer = Sword(go, new Vector2(1.3f, 0.4f));
            sword.m_Icons.AddRange(SwordLooks());
            sword.m_HitFX = EnemyEffects.c_BlockHitFX;
            // A trigger circle reaches equally far whichever way the sword is turned. Its radius
            // of 0.6 stays just inside the sprite's half length of 0.65, so a change to the
            // sword's size should be matched here.
            var hit = go.AddComponent<CircleCollider2D>();
            hit.isTrigger = true;
            hit.radius = 0.6f;
        });
        // Both stomp effects share one builder and differ in the colour of the first ring and
        // dust, and in the extra burst that the last argument switches on.
        Templates.Register(KnightEffects.c_StompFX, go => Slam(go, new Color(0.75f, 0.6f, 0.42f), false));
        Templates.Register(KnightEffects.c_StompConfuseFX, go => Slam(go, new Color(1f, 0.88f, 0.35f), true));
        Templates.Register(KnightEffects.c_MagnetFX, go =>
        {
            // A blue field round the sword with sparks circling it, and the magnet's red core.
            var ring = EnemyEffects.Shape(go, ShapeKind.Ring, new Vector2(1.5f, 1.5f), new Color(0.45f, 0.7f, 1f, 0.75f), 14);
            ring.radius = 0.08f;
            var inner = EnemyEffects.Shape(go, ShapeKind.Ring, new Vector2(1f, 1f), new Color(0.95f, 0.35f, 0.35f, 0.7f), 14);
            inner.radius = 0.06f;
            var sparks = new GameObject("Sparks", go.transform);
            for (int i = 0; i < 6; i++)
            {
                // Six dots stand 60 degrees apart on a circle of 0.75, half the outer ring's size
                // of 1.5, so they sit on its rim. For i = 1 the dot lands at about (0.375, 0.65).
                float a = i * MathF.Tau / 6f;
                var dot = EnemyEffects.Shape(sparks, ShapeKind.Circle, new Vector2(0.16f, 0.16f), new Color(0.8f, 0.92f, 1f, 0.95f), 15);
                dot.transform.localPosition = new Vector3(MathF.Cos(a) * 0.75f, MathF.Sin(a) * 0.75f, 0f);
            }
            // The rotation is on the dots' parent, so the sparks circle together while the two
            // rings, which hang on the effect's own object, are not turned by it.
            sparks.AddComponent<Rotate>().m_Speed = -300f;
        });
        Templates.Register(KnightEffects.c_EnemyMagnetFX, go =>
        {
            // Two chevrons pointing along +x, turned towards the sword that pulls.
            for (int i = 0; i < 2; i++)
            {
                // The second chevron trails the first: i = 0 is at x 0.55 with alpha 0.9, i = 1 at
                // x 0.3 with alpha 0.6.
                var chevron = EnemyEffects.Shape(go, ShapeKind.Triangle, new Vector2(0.32f, 0.22f), new Color(0.5f, 0.75f, 1f, 0.9f - i * 0.3f), 12);
                chevron.transform.localPosition = new Vector3(0.55f - i * 0.25f, 0.5f, 0f);
                chevron.transform.localRotation = -90f;
            }
        });
    }

    static IEnumerable<string> SwordLooks()
    {
        // Runs lazily, so the names are made while AddRange walks them. The count comes from
        // s_Blades, which also drives the registration, so a new blade colour gets both its sprite
        // and its name.
        for (int i = 0; i < s_Blades.Length; i++) yield return c_SwordSprite + i.ToString(CultureInfo.InvariantCulture);
    }

    static SpriteRenderer Sword(GameObject _Go, Vector2 _Size)
    {
        var r = new GameObject("Sword", _Go.transform).AddComponent<SpriteRenderer>();
        r.spriteName = c_SwordSprite + "0";
        r.size = _Size;
        r.sortingOrder = c_ShotOrder;
        return r;
    }

    /// <summary>The stomp's slam at the block: a shock ring, a second wider one, dust, and stars when it confuses.</summary>
    static void Slam(GameObject _Go, Color _Color, bool _Confuse)
    {
        var ring = EnemyEffects.Shape(_Go, ShapeKind.Ring, Vector2.One, _Color.WithAlpha(0.95f), 0);
        ring.radius = 0.1f;
        var wide = EnemyEffects.Shape(_Go, ShapeKind.Ring, new Vector2(1.6f, 1.6f), Color.White.WithAlpha(0.6f), -1);
        wide.radius = 0.05f;
        EnemyEffects.Burst(_Go, _Color, 18, 4.5f, 0.22f, 0.55f);
        if (_Confuse) EnemyEffects.Burst(_Go, new Color(1f, 0.95f, 0.4f), 10, 3f, 0.16f, 0.6f);
        EnemyEffects.Life(_Go, 0.55f, 0.8f, 4.5f, ring);
        // Life was given only the first ring, so the wide one is added to the effect's renderers
        // by hand. PooledFX must already be on the object by this point, since a missing one would
        // throw here.
        _Go.GetComponent<PooledFX>()!.m_Renderers.Add(wide);
    }

    static void RegisterArt()
    {
        for (int i = 0; i < s_Blades.Length; i++)
        {
            // Declared inside the loop so that the painter captures this sword's own colour.
            // Capturing i instead would leave the painters sharing one variable, which ends at
            // s_Blades.Length, past the last colour.
            var blade = s_Blades[i];
            Sprites.Register(c_SwordSprite + i.ToString(CultureInfo.InvariantCulture), p => PaintSword(p, blade));
        }
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            // A for loop has one variable for all its rounds, so the painters capture this copy;
            // with level itself, a painter run after the loop would see c_Levels + 1.
            int l = level;
            Sprites.Register(Icon("swordshot", l), p => SwordShotIcon(p, l));
            Sprites.Register(Icon("swordthrow", l), p => SwordThrowIcon(p, l));
            Sprites.Register(Icon("stomp", l), p => StompIcon(p, l));
            Sprites.Register(Icon("armorup", l), p => ArmorUpIcon(p, l));
        }
    }

    /// <summary>A sword lying along +x in the unit box, point to the right.</summary>
    static void PaintSword(ShapePainter _P, Color _Blade)
    {
        // The hilt runs to x -0.28 and the guard starts at -0.3, an overlap that leaves no seam
        // between them. The blade's body and its point share the edge at x 0.3 for the same
        // reason.
        _P.Rect(new Vector2(-0.5f, -0.09f), new Vector2(-0.28f, 0.09f), s_Hilt);
        _P.Circle(new Vector2(-0.5f, 0f), 0.1f, s_Gold);
        _P.Rect(new Vector2(-0.3f, -0.4f), new Vector2(-0.22f, 0.4f), s_Gold);
        _P.Quad(new Vector2(-0.22f, -0.22f), new Vector2(0.3f, -0.22f), new Vector2(0.3f, 0.22f), new Vector2(-0.22f, 0.22f), _Blade);
        _P.Triangle(new Vector2(0.3f, -0.22f), new Vector2(0.5f, 0f), new Vector2(0.3f, 0.22f), _Blade);
        _P.Line(new Vector2(-0.2f, 0f), new Vector2(0.42f, 0f), 0.06f, Color.White.WithAlpha(0.8f));
    }

    /// <summary>A sword in the icon box, from <paramref name="_Hilt"/> to <paramref name="_Tip"/>.</summary>
    static void IconSword(ShapePainter _P, Vector2 _Hilt, Vector2 _Tip, float _Width, Color _Blade)
    {
        // Hilt and tip must differ, because the direction is divided by its length. For the front
        // sword of the level 1 shot icon d is (0.66, 0.46) and l about 0.80, which puts the guard
        // 0.21 and the end of the straight blade 0.68 along it.
        var d = _Tip - _Hilt;
        float l = d.Length();
        var u = d / l;
        var n = new Vector2(-u.Y, u.X);
        var guard = _Hilt + u * (l * 0.26f);
        var bladeEnd = _Hilt + u * (l * 0.85f);
        _P.Line(_Hilt, guard, _Width * 0.8f, s_Hilt);
        _P.Circle(_Hilt, _Width * 0.7f, s_Gold);
        _P.Line(guard - n * _Width * 1.6f, guard + n * _Width * 1.6f, _Width * 0.9f, s_Gold);
        // _Width is laid off to both sides of the axis, so the blade is twice as wide as the
        // argument: 0.055 gives 0.11.
        _P.Quad(guard - n * _Width, bladeEnd - n * _Width, bladeEnd + n * _Width, guard + n * _Width, _Blade);
        _P.Triangle(bladeEnd - n * _Width, _Tip, bladeEnd + n * _Width, _Blade);
        _P.Line(guard + u * 0.02f, bladeEnd, _Width * 0.35f, Color.White.WithAlpha(0.75f));
    }

    static void SwordShotIcon(ShapePainter _P, int _Level)
    {
        // One sword flying right, more behind it with the level, and speed lines.
        int swords = Math.Min(_Level, 3);
        // Counts down so that sword 0, the steel one, is painted last and lies over the darker
        // ones. From level 3 on there are three.
        for (int i = swords - 1; i >= 0; i--)
        {
            // Offsets step back in x and are centred in y: with three swords they are (0, -0.16),
            // (-0.1, 0) and (-0.2, 0.16), and a single sword is not moved.
            var o = new Vector2(-i * 0.1f, (i - (swords - 1) * 0.5f) * 0.16f);
            IconSword(_P, new Vector2(-0.3f, -0.22f) + o, new Vector2(0.36f, 0.24f) + o, 0.055f, i == 0 ? s_Steel : s_SteelDark);
        }
        for (int i = 0; i < 3; i++)
            _P.Line(new Vector2(-0.44f, 0.02f + i * 0.1f), new Vector2(-0.3f + i * 0.03f, 0.12f + i * 0.1f), 0.035f, Color.White.WithAlpha(0.8f));
        BlockIcons.LevelStars(_P, _Level);
    }

    static void SwordThrowIcon(ShapePainter _P, int _Level)
    {
        // A looping path round a spinning sword.
        var loop = new Color(0.55f, 0.78f, 1f);
        // Ten dashes of 0.42 radians start 0.55 apart, leaving gaps of 0.13. They run from 0.3 to
        // 5.67 radians, short of a full turn, so the loop stays open on the right.
        for (int i = 0; i < 10; i++)
        {
            float a0 = 0.3f + i * 0.55f, a1 = a0 + 0.42f;
            _P.Line(new Vector2(MathF.Cos(a0) * 0.36f, MathF.Sin(a0) * 0.22f + 0.06f), new Vector2(MathF.Cos(a1) * 0.36f, MathF.Sin(a1) * 0.22f + 0.06f), 0.05f, loop);
        }
        // The arrowhead covers the start of the first dash, at about (0.34, 0.13), so the path
        // seems to end in it.
        _P.Triangle(new Vector2(0.24f, 0.26f), new Vector2(0.42f, 0.2f), new Vector2(0.3f, 0.06f), loop);
        // Index 2 is the gold blade, used for level 3 and above alike; the lower levels share
        // plain steel.
        IconSword(_P, new Vector2(-0.2f, -0.1f), new Vector2(0.2f, 0.22f), 0.05f, _Level >= 3 ? s_Blades[2] : s_Steel);
        if (_Level >= 2) _P.Circle(new Vector2(-0.32f, 0.24f), 0.05f, Color.White);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void StompIcon(ShapePainter _P, int _Level)
    {
        // An armoured boot slamming down, shock lines either side, cracks widening with the level.
        var brown = new Color(0.55f, 0.38f, 0.22f);
        _P.Rect(new Vector2(-0.14f, -0.12f), new Vector2(0.1f, 0.36f), s_Steel);
        _P.Rect(new Vector2(-0.14f, 0.2f), new Vector2(0.1f, 0.26f), s_SteelDark);
        _P.Rect(new Vector2(-0.14f, -0.24f), new Vector2(0.26f, -0.08f), s_Steel);
        _P.Circle(new Vector2(0.26f, -0.16f), 0.08f, s_Steel);
        _P.Rect(new Vector2(-0.3f, -0.32f), new Vector2(0.38f, -0.24f), brown);
        // Level 1 draws two pairs of shock lines and level 4 five. Higher pairs are longer: len is
        // 0.1 for the lowest and 0.22 for the fifth.
        int lines = 1 + _Level;
        for (int i = 0; i < lines; i++)
        {
            float y = -0.2f + i * 0.09f;
            float len = 0.1f + 0.03f * i;
            _P.Line(new Vector2(-0.2f - len, y - 0.06f), new Vector2(-0.22f - len * 1.9f, y + 0.03f), 0.035f, Color.White);
            _P.Line(new Vector2(0.34f + len * 0.3f, y - 0.06f), new Vector2(0.34f + len * 1.2f, y + 0.03f), 0.035f, Color.White);
        }
        BlockIcons.LevelStars(_P, _Level);
    }

    static void ArmorUpIcon(ShapePainter _P, int _Level)
    {
        // A kite shield in the Knight's blue with a plus; its rim gilds from the third level.
        var rim = _Level >= 3 ? s_Gold : s_Steel;
        _P.Quad(new Vector2(-0.3f, 0.34f), new Vector2(0.3f, 0.34f), new Vector2(0.3f, 0.04f), new Vector2(-0.3f, 0.04f), rim);
        _P.Triangle(new Vector2(-0.3f, 0.04f), new Vector2(0.3f, 0.04f), new Vector2(0f, -0.36f), rim);
        // The blue shield is a smaller copy painted over the rim shape, so the rim is what stays
        // uncovered: 0.06 at the sides, 0.05 on top and 0.08 at the point.
        _P.Quad(new Vector2(-0.24f, 0.29f), new Vector2(0.24f, 0.29f), new Vector2(0.24f, 0.05f), new Vector2(-0.24f, 0.05f), s_KnightBlue);
        _P.Triangle(new Vector2(-0.24f, 0.05f), new Vector2(0.24f, 0.05f), new Vector2(0f, -0.28f), s_KnightBlue);
        _P.Rect(new Vector2(-0.04f, -0.08f), new Vector2(0.04f, 0.24f), Color.White);
        _P.Rect(new Vector2(-0.14f, 0.04f), new Vector2(0.14f, 0.12f), Color.White);
        // Draws one dot fewer than the level: none at level 1, and at level 4 three, at x -0.27,
        // -0.18 and -0.09.
        for (int i = 1; i < _Level; i++) _P.Circle(new Vector2(-0.36f + i * 0.09f, 0.4f), 0.035f, Color.White);
        BlockIcons.LevelStars(_P, _Level);
    }
}
