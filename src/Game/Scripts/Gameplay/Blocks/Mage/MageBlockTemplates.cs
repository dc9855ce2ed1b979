/*
 * Register sets up, under string names, what the Mage's blocks need before they can fire:
 * RegisterArt hands over painters for shot sprites and block icons, then come the block kinds, the
 * hit effects and the pooled shot templates. The builders of the three level-coloured shots fill
 * their component's lists from the level colour arrays, so one index stands for the same step in
 * sprite, trail and hit effect. The Paint and Icon methods draw by code in a box one unit wide,
 * centred on zero. Shot sprites count from 0, icons from 1.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mage's four blocks (area shot, fireball, freeze bolt, piercing shot) with their icons
/// ("icon.block.mage.KIND.L", one per merge level, and the burning area shot's), and the shots they fire, whose
/// colours deepen with the block's merge level.
/// </summary>
public static class MageBlockTemplates
{
    /// <summary>
    /// The word "burn" stands where the other icons have their level number, so this one name
    /// serves at each merge level without clashing with theirs.
    /// </summary>
    public const string c_BurnIcon = "icon.block.mage.aoeshot.burn";
    public const string c_WaveSprite = "fx/mage-wave";
    public const string c_BurnWaveSprite = "fx/mage-wave-burn";
    /// <summary>
    /// A prefix only: Register appends 0 to 3, one burst template per fire colour, and lists the
    /// same names in the fireball's m_FireballHitFXs.
    /// </summary>
    public const string c_FireballHitPrefix = "FX_FireballBurst.";
    public const string c_FrostHitFX = "FX_FrostHit";
    const string c_FireballSprite = "fx/mage-fireball.";
    const string c_BoltSprite = "fx/mage-freezebolt.";
    const string c_PierceSprite = "fx/mage-pierce.";
    /// <summary>
    /// The shot's picture uses this order as it is; the fireball's flames go one below and trails
    /// two below, so neither covers the picture.
    /// </summary>
    const int c_ShotOrder = EnemyEffects.c_Order + 15;

    static readonly Color s_Arcane = MageEffects.s_Arcane;
    static readonly Color s_Frost = MageEffects.s_Frost;
    static readonly Color s_FrostDeep = new(0.3f, 0.6f, 1f);
    static readonly Color s_Fire = new(1f, 0.55f, 0.15f);
    static readonly Color s_FireCore = new(1f, 0.9f, 0.45f);
    static readonly Color s_Purple = new(0.42f, 0.25f, 0.63f);

    /// <summary>By merge level: fire orange to white-hot, frost pale to deep, arcane rose to violet.</summary>
    static readonly Color[] s_FireLevels = { new(1f, 0.5f, 0.15f), new(1f, 0.35f, 0.1f), new(1f, 0.75f, 0.2f), new(1f, 0.95f, 0.7f) };
    /// <summary>
    /// RegisterArt indexes all three level lists by s_FireLevels.Length, so this one and
    /// s_ArcaneLevels need at least as many entries; a shorter list would throw during
    /// registration.
    /// </summary>
    static readonly Color[] s_FrostLevels = { new(0.7f, 0.92f, 1f), new(0.5f, 0.85f, 1f), new(0.35f, 0.7f, 1f), new(0.75f, 0.7f, 1f) };
    static readonly Color[] s_ArcaneLevels = { new(1f, 0.55f, 0.9f), new(0.85f, 0.5f, 1f), new(0.65f, 0.45f, 1f), new(1f, 0.85f, 0.4f) };

    public static string Icon(string _Kind, int _Level) => BlockIcons.Name("mage." + _Kind, _Level);

    /// <summary>Gives a trail the colour of a merge level from the list (nothing when the list is empty).</summary>
    public static void TrailByLevel(TrailRenderer? _Trail, List<Color> _Colors, int _Level)
    {
        // Without colours the trail is left wholly alone: it is not cleared either.
        if (_Trail is null || _Colors.Count == 0) return;
        // Levels beyond either end take the nearest colour: with four colours, level 6 gives index
        // 3 and level -1 gives index 0.
        var c = _Colors[Math.Clamp(_Level, 0, _Colors.Count - 1)];
        _Trail.startColor = c.WithAlpha(0.8f);
        _Trail.endColor = c.WithAlpha(0f);
        // Cleared last, so a shot reused from the pool does not drag along points from its former
        // flight.
        _Trail.Clear();
    }

    public static void Register()
    {
        // Art goes first, so the sprite names used below are already registered when the kinds and
        // templates are set up.
        RegisterArt();
        GenericBlockTemplates.Kind<Block_Mage_AOEShot>("Block_Mage_AOEShot", s_Arcane);
        GenericBlockTemplates.Kind<Block_Mage_Fireball>("Block_Mage_Fireball", s_Fire);
        GenericBlockTemplates.Kind<Block_Mage_FreezeBolt>("Block_Mage_FreezeBolt", s_Frost);
        GenericBlockTemplates.Kind<Block_Mage_PiercingShot>("Block_Mage_PiercingShot", new Color(1f, 0.6f, 0.95f));

        Templates.Register(c_FrostHitFX, go =>
        {
            EnemyEffects.Ring(go, s_Frost.WithAlpha(0.9f), 0.3f, 1.5f, 0.3f);
            EnemyEffects.Burst(go, Color.White, 8, 2.6f, 0.14f, 0.35f);
        });
        Templates.Register(CombatDamager_AOEShot.c_Template, go =>
        {
            var ring = go.AddComponent<CombatDamager_AOEShot>();
            ring.m_Renderer = ShotLooks.Wave(go, c_WaveSprite);
            ring.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
        for (int i = 0; i < s_FireLevels.Length; i++)
        {
            // A copy for each pass, because the builder can run after the loop has ended and
            // closures share a for loop's variable; reading s_FireLevels[i] inside it would then
            // index past the end.
            var c = s_FireLevels[i];
            Templates.Register(c_FireballHitPrefix + i.ToString(CultureInfo.InvariantCulture), go =>
            {
                EnemyEffects.Ring(go, c.WithAlpha(0.9f), 0.4f, 3f, 0.35f);
                EnemyEffects.Burst(go, c, 16, 3.5f, 0.24f, 0.45f);
            });
        }
        Templates.Register(CombatDamager_Fireball.c_Template, go =>
        {
            var ball = go.AddComponent<CombatDamager_Fireball>();
            // Picture 0 is the starting look. m_Icons, m_TrailGradients, m_FXMats and
            // m_FireballHitFXs all follow the order of s_FireLevels, so they must be kept in step.
            ball.m_Renderer = Sprite(go, c_FireballSprite + "0", new Vector2(0.7f, 0.7f));
            ball.m_Icons.AddRange(Looks(c_FireballSprite, s_FireLevels.Length));
            ball.m_Speed = 11f;
            ball.m_Orientation = CombatDamager_Homing.Orientation.FACING;
            ball.m_TrailRenderer = Trail(go, 0.45f, 0.25f);
            ball.m_TrailGradients.AddRange(s_FireLevels);
            var flames = EnemyEffects.Emitter(go, s_Fire, 0.2f, 0.8f, 0.3f);
            flames.rateOverTime = 30f;
            flames.shapeRadius = 0.15f;
            flames.sortingOrder = c_ShotOrder - 1;
            ball.m_FXRenderer = flames;
            ball.m_FXMats.AddRange(s_FireLevels);
            // These names must match the burst templates registered above; both loops run over
            // s_FireLevels, so a new colour extends them together.
            for (int i = 0; i < s_FireLevels.Length; i++) ball.m_FireballHitFXs.Add(c_FireballHitPrefix + i.ToString(CultureInfo.InvariantCulture));
        });
        Templates.Register(CombatDamager_FreezeBolt.c_Template, go =>
        {
            var bolt = go.AddComponent<CombatDamager_FreezeBolt>();
            // The size stretches the square box the painter draws in: the shard fills 0.64 of its
            // height, so it ends up 0.8 long and about 0.26 high.
            bolt.m_Renderer = Sprite(go, c_BoltSprite + "0", new Vector2(0.8f, 0.4f));
            bolt.m_Icons.AddRange(Looks(c_BoltSprite, s_FrostLevels.Length));
            bolt.m_Speed = 13f;
            bolt.m_Orientation = CombatDamager_Homing.Orientation.FACING;
            bolt.m_TrailRenderer = Trail(go, 0.3f, 0.22f);
            bolt.m_TrailGradients.AddRange(s_FrostLevels);
            bolt.m_HitFX = c_FrostHitFX;
        });
        Templates.Register(CombatDamager_PiercingShot.c_Template, go =>
        {
            var shot = go.AddComponent<CombatDamager_PiercingShot>();
            shot.m_Renderer = Sprite(go, c_PierceSprite + "0", new Vector2(1.1f, 0.36f));
            shot.m_Icons.AddRange(Looks(c_PierceSprite, s_ArcaneLevels.Length));
            shot.m_TrailRenderer = Trail(go, 0.3f, 0.2f);
            shot.m_TrailGradients.AddRange(s_ArcaneLevels);
            shot.m_HitFX = EnemyEffects.c_BlockHitFX;
            // This shot flies straight through enemies instead of homing on one, so it meets them
            // by contact; as a trigger, the circle reports an overlap without pushing anything.
            var hit = go.AddComponent<CircleCollider2D>();
            hit.isTrigger = true;
            hit.radius = 0.3f;
        });
        Templates.Register(CombatDamager_SubPiercingShot.c_Template, go =>
        {
            var sub = go.AddComponent<CombatDamager_SubPiercingShot>();
            // Sub-shots have one fixed look at any merge level: the second lance picture, which
            // exists only while the level lists hold at least two colours.
            Sprite(go, c_PierceSprite + "1", new Vector2(0.6f, 0.22f));
            Trail(go, 0.18f, 0.15f).startColor = s_Arcane.WithAlpha(0.8f);
            sub.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
    }

    /// <summary>
    /// The names must agree with those RegisterArt paints: the prefix followed by 0 up to _Count -
    /// 1.
    /// </summary>
    static IEnumerable<string> Looks(string _Prefix, int _Count) => ShotLooks.Names(_Prefix, _Count);

    static SpriteRenderer Sprite(GameObject _Go, string _Sprite, Vector2 _Size) => ShotLooks.Sprite(_Go, _Sprite, _Size, "Look", c_ShotOrder);

    /// <summary>
    /// Builds a trail on a child object that tapers to nothing. The start colour is left to the
    /// caller: the sub-shot sets it directly, while the other shots carry a list of level colours
    /// for it.
    /// </summary>
    static TrailRenderer Trail(GameObject _Go, float _Width, float _Time)
    {
        var trail = new GameObject("Trail", _Go.transform).AddComponent<TrailRenderer>();
        trail.time = _Time;
        trail.startWidth = _Width;
        trail.endWidth = 0f;
        trail.endColor = Color.Clear;
        trail.sortingOrder = c_ShotOrder - 2;
        return trail;
    }

    static void RegisterArt()
    {
        Sprites.Register(c_WaveSprite, static p => PaintWave(p, s_Arcane, new Color(1f, 0.85f, 1f)));
        Sprites.Register(c_BurnWaveSprite, static p => PaintWave(p, s_Fire, s_FireCore));
        for (int i = 0; i < s_FireLevels.Length; i++)
        {
            // Locals of the loop body, so each painter keeps its own colour rather than sharing
            // the counter.
            var fire = s_FireLevels[i];
            var frost = s_FrostLevels[i];
            var arcane = s_ArcaneLevels[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            Sprites.Register(c_FireballSprite + n, p => PaintFireball(p, fire));
            Sprites.Register(c_BoltSprite + n, p => PaintFreezeBolt(p, frost));
            Sprites.Register(c_PierceSprite + n, p => PaintPierce(p, arcane));
        }
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            // The painters capture this copy; had they captured level, they would all see c_Levels
            // + 1 once the loop had ended.
            int l = level;
            Sprites.Register(Icon("aoeshot", l), p => AOEShotIcon(p, l, s_Arcane, false));
            Sprites.Register(Icon("fireball", l), p => FireballIcon(p, l));
            Sprites.Register(Icon("freezebolt", l), p => FreezeBoltIcon(p, l));
            Sprites.Register(Icon("piercingshot", l), p => PiercingShotIcon(p, l));
        }
        // Level 1 here only picks the ring count, two; the burning icon draws flames in place of
        // level stars, since it does not vary with merge level.
        Sprites.Register(c_BurnIcon, static p => AOEShotIcon(p, 1, s_Fire, true));
    }

    /// <summary>The area shot's ring in the unit box: a bright rim over a faint disc, so it reads as a wave.</summary>
    static void PaintWave(ShapePainter _P, Color _Color, Color _Rim)
    {
        _P.Circle(Vector2.Zero, 0.5f, _Color.WithAlpha(0.12f));
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            // Each of the 48 segments spans 7.5 degrees, and the last one ends at a full turn,
            // which closes the ring.
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Three bands from the centre outwards: a faint glow from 0.33 to 0.42, the body from
            // 0.42 to 0.5, and the rim colour from 0.46 to 0.49. The rim must be drawn after the
            // body or it would be covered. The outer edge at 0.5 just touches the box, so the
            // sprite's size equals the ring's diameter.
            _P.Quad(d0 * 0.42f, d0 * 0.5f, d1 * 0.5f, d1 * 0.42f, _Color.WithAlpha(0.85f));
            _P.Quad(d0 * 0.46f, d0 * 0.49f, d1 * 0.49f, d1 * 0.46f, _Rim);
            _P.Quad(d0 * 0.33f, d0 * 0.42f, d1 * 0.42f, d1 * 0.33f, _Color.WithAlpha(0.3f));
        }
    }

    static void PaintFireball(ShapePainter _P, Color _Color)
    {
        // Facing +x: a tail of flame behind a hot round head.
        _P.Triangle(new Vector2(-0.5f, 0f), new Vector2(0.05f, 0.3f), new Vector2(0.05f, -0.3f), _Color.WithAlpha(0.7f));
        // The head reaches x = 0.47, just inside the box. Only the tail and this disc take the
        // level colour; the core and glint stay the same at each level.
        _P.Circle(new Vector2(0.15f, 0f), 0.32f, _Color);
        _P.Circle(new Vector2(0.2f, 0f), 0.2f, s_FireCore);
        _P.Circle(new Vector2(0.26f, 0.04f), 0.09f, Color.White);
    }

    static void PaintFreezeBolt(ShapePainter _P, Color _Color)
    {
        // An ice shard pointing +x.
        _P.Quad(new Vector2(-0.5f, 0f), new Vector2(0.05f, 0.32f), new Vector2(0.5f, 0f), new Vector2(0.05f, -0.32f), _Color);
        // Covers only the half above the axis, so the shard looks lit from one side.
        _P.Triangle(new Vector2(-0.3f, 0f), new Vector2(0.05f, 0.2f), new Vector2(0.42f, 0f), Color.White.WithAlpha(0.8f));
    }

    static void PaintPierce(ShapePainter _P, Color _Color)
    {
        // A long lance of light pointing +x.
        _P.Quad(new Vector2(-0.5f, -0.08f), new Vector2(0.3f, -0.18f), new Vector2(0.3f, 0.18f), new Vector2(-0.5f, 0.08f), _Color.WithAlpha(0.75f));
        // The head is wider than the shaft where they meet, 0.26 against 0.18 either side of the
        // axis, which gives the lance its barbs.
        _P.Triangle(new Vector2(0.3f, -0.26f), new Vector2(0.5f, 0f), new Vector2(0.3f, 0.26f), _Color);
        _P.Line(new Vector2(-0.45f, 0f), new Vector2(0.45f, 0f), 0.1f, Color.White);
    }

    static void AOEShotIcon(ShapePainter _P, int _Level, Color _Color, bool _Burn)
    {
        // Rings spreading from a glowing core; more rings with the level; flames round it when burning.
        _P.Circle(new Vector2(0f, 0.04f), 0.09f, Color.White);
        // Level 1 gives two rings, level 2 three, and level 3 or higher four.
        int rings = 1 + Math.Min(_Level, 3);
        for (int r = 0; r < rings; r++)
        {
            // Radii run 0.14, 0.22, 0.30, 0.38. A fifth ring at 0.46, raised by the 0.04 offset,
            // would reach the top edge of the box, hence the cap above.
            float radius = 0.14f + r * 0.08f;
            const int n = 24;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                _P.Line(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius + new Vector2(0f, 0.04f),
                    new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius + new Vector2(0f, 0.04f), 0.04f, _Color.WithAlpha(1f - r * 0.18f));
            }
        }
        if (_Burn)
            for (int i = 0; i < 6; i++)
            {
                // Six flames 60 degrees apart, turned by 0.3 radians so that none sits exactly on
                // the horizontal axis.
                float a = i * MathF.Tau / 6f + 0.3f;
                var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.33f + new Vector2(0f, 0.04f);
                _P.Triangle(c + new Vector2(-0.06f, -0.04f), c + new Vector2(0.06f, -0.04f), c + new Vector2(0f, 0.12f), s_FireCore);
            }
        else BlockIcons.LevelStars(_P, _Level);
    }

    static void FireballIcon(ShapePainter _P, int _Level)
    {
        // A fireball streaking down-right; a larger flame with the level.
        float s = 0.9f + 0.05f * _Level;
        // The scale is 0.95 at level 1 and 1.1 at level 4. It moves the tail's corners and widens
        // the discs, but the disc centres stay put.
        _P.Triangle(new Vector2(-0.42f, 0.36f) * s, new Vector2(0.02f, 0.22f) * s, new Vector2(-0.16f, 0.0f) * s, s_Fire.WithAlpha(0.75f));
        _P.Circle(new Vector2(0.08f, -0.02f), 0.22f * s, s_Fire);
        _P.Circle(new Vector2(0.1f, -0.04f), 0.13f * s, s_FireCore);
        _P.Circle(new Vector2(0.14f, -0.02f), 0.05f * s, Color.White);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void FreezeBoltIcon(ShapePainter _P, int _Level)
    {
        // A snowflake: three crossing bars with tips; more arms glint with the level.
        var c = new Vector2(0f, 0.04f);
        for (int i = 0; i < 3; i++)
        {
            // The bars lie at 90, 150 and 210 degrees; each crosses the centre, so three bars make
            // six arms.
            float a = i * MathF.PI / 3f + MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.32f;
            _P.Line(c - d, c + d, 0.07f, s_FrostDeep);
            _P.Line(c - d, c + d, 0.035f, s_Frost);
            for (int k = -1; k <= 1; k += 2)
            {
                var tip = c + d * k;
                var n = new Vector2(-d.Y, d.X) * 0.3f;
                // The two twigs start 70 percent of the way along the arm and end at 55 percent,
                // so they lean back toward the centre; k flips the direction for the opposite arm.
                _P.Line(tip - d * k * 0.3f, tip - d * k * 0.3f + n - d * k * 0.15f, 0.035f, s_Frost);
                _P.Line(tip - d * k * 0.3f, tip - d * k * 0.3f - n - d * k * 0.15f, 0.035f, s_Frost);
            }
        }
        // Besides the stars, the level changes only this dot: its radius is 0.07 at level 1 and
        // 0.1 at level 4.
        _P.Circle(c, 0.06f + 0.01f * _Level, Color.White);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void PiercingShotIcon(ShapePainter _P, int _Level)
    {
        // A lance of light through two targets.
        _P.Circle(new Vector2(-0.1f, 0.04f), 0.12f, s_Purple);
        _P.Circle(new Vector2(0.18f, 0.04f), 0.1f, s_Purple);
        // Levels count from 1 and the colours from 0; levels above 4 keep the last colour, and a
        // level below 1 would index out of range.
        _P.Line(new Vector2(-0.44f, 0.04f), new Vector2(0.3f, 0.04f), 0.07f, s_ArcaneLevels[Math.Min(_Level - 1, 3)]);
        _P.Triangle(new Vector2(0.28f, -0.06f), new Vector2(0.44f, 0.04f), new Vector2(0.28f, 0.14f), Color.White);
        // From level 2 on, two thin rays fork from the second target, echoing the split into
        // sub-shots.
        if (_Level >= 2)
        {
            _P.Line(new Vector2(0.18f, 0.04f), new Vector2(0.36f, 0.28f), 0.035f, s_Arcane);
            _P.Line(new Vector2(0.18f, 0.04f), new Vector2(0.36f, -0.2f), 0.035f, s_Arcane);
        }
        BlockIcons.LevelStars(_P, _Level);
    }
}
