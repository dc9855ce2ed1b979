/*
 * Registers the Pirate blocks, their projectiles and hit effects, and the painted sprites and
 * icons these use. Register is the way in: it first hands over the painters through RegisterArt,
 * then the block kinds, then builder callbacks that assemble each projectile's GameObject. The
 * parts find each other by name string, so a sprite prefix used in a builder has to match the one
 * RegisterArt used. The merge-level colours in s_Levels drive both the painted variants and the
 * number of look names given to a projectile. The painters draw in a box of roughly -0.5 to 0.5
 * with y upwards, and rely on later shapes covering earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Pirate's four blocks (chained anchor, hoarder shot, pistol shot, saber shot) with their icons
/// ("icon.block.pirate.KIND.L", one per merge level, the confusing anchor's and the mega saber's), and what they fire,
/// whose looks grow richer with the block's merge level.
/// </summary>
public static class PirateBlockTemplates
{
    /// <summary>
    /// This icon and the mega saber's end in a word where the levelled icons end in a number, so
    /// they can't collide with a name built by Icon.
    /// </summary>
    public const string c_AnchorConfuseIcon = "icon.block.pirate.chainedanchor.confuse";
    public const string c_MegaSaberIcon = "icon.block.pirate.sabershot.mega";
    public const string c_HoarderBlastFX = "FX_HoarderBlast";
    public const string c_PistolHitFX = "FX_PistolHit";
    public const string c_ChainSprite = "fx/pirate-chain";
    public const string c_ConfuseChainSprite = "fx/pirate-chain-confuse";
    public const string c_AnchorSprite = "fx/pirate-anchor";
    public const string c_ConfuseAnchorSprite = "fx/pirate-anchor-confuse";
    /// <summary>
    /// The prefixes ending in a dot are completed with a zero-based index into s_Levels, giving
    /// "fx/pirate-anchor.0" to "fx/pirate-anchor.3". The mega saber's name below has no dot because
    /// it has a single look.
    /// </summary>
    const string c_AnchorLevelSprite = "fx/pirate-anchor.";
    const string c_CoinShotSprite = "fx/pirate-coinshot.";
    const string c_BulletSprite = "fx/pirate-bullet.";
    const string c_SaberSprite = "fx/pirate-saber.";
    const string c_MegaSaberSprite = "fx/pirate-megasaber";
    /// <summary>The dots the saber block can show in its fan.</summary>
    public const int c_SaberDots = 6;
    const int c_ShotOrder = ShotLooks.c_Order;

    static readonly Color s_Gold = PirateEffects.s_Gold;
    static readonly Color s_Steel = new(0.82f, 0.86f, 0.92f);
    static readonly Color s_Confuse = new(0.75f, 0.45f, 1f);
    static readonly Color s_Outline = new(0.1f, 0.08f, 0.1f);
    /// <summary>By merge level: iron to gold, for the anchor, the coins, the bullets and the blades.</summary>
    static readonly Color[] s_Levels = { new(0.7f, 0.72f, 0.78f), new(0.75f, 0.85f, 0.95f), new(1f, 0.8f, 0.3f), new(0.85f, 0.6f, 1f) };

    /// <summary>
    /// The kind has to be spelled as RegisterArt spells it ("chainedanchor", "hoardershot",
    /// "pistolshot", "sabershot"), and the level counts from 1, unlike the projectile sprites,
    /// which count from 0.
    /// </summary>
    public static string Icon(string _Kind, int _Level) => BlockIcons.Name("pirate." + _Kind, _Level);

    public static void Register()
    {
        // Puts the painters in place before the templates below refer to their sprites by name.
        RegisterArt();
        GenericBlockTemplates.Kind<Block_Pirate_ChainedAnchor>("Block_Pirate_ChainedAnchor", new Color(0.7f, 0.75f, 0.85f));
        GenericBlockTemplates.Kind<Block_Pirate_HoarderShot>("Block_Pirate_HoarderShot", s_Gold);
        GenericBlockTemplates.Kind<Block_Pirate_PistolShot>("Block_Pirate_PistolShot", new Color(1f, 0.6f, 0.3f));
        // The saber block is the one kind here that passes an extra build step, because its dots
        // must exist as children before the block can lay them out and colour them.
        GenericBlockTemplates.Kind<Block_Pirate_SaberShot>("Block_Pirate_SaberShot", s_Steel, BuildDots);

        Templates.Register(c_HoarderBlastFX, go =>
        {
            EnemyEffects.Ring(go, s_Gold.WithAlpha(0.95f), 0.4f, 3f, 0.35f);
            EnemyEffects.Burst(go, s_Gold, 16, 3.4f, 0.2f, 0.45f);
        });
        Templates.Register(c_PistolHitFX, go => EnemyEffects.Burst(go, new Color(1f, 0.85f, 0.5f), 7, 2.6f, 0.12f, 0.25f));
        Templates.Register(CombatDamager_ChainedAnchor.c_Template, BuildAnchor);
        Templates.Register(CombatDamager_HoarderShot.c_Template, go =>
        {
            var shot = go.AddComponent<CombatDamager_HoarderShot>();
            // Starts on the look of index 0, which RegisterArt registers for the first entry of
            // s_Levels; the full set of names goes into m_Icons on the next line.
            shot.m_Renderer = Sprite(go, c_CoinShotSprite + "0", new Vector2(0.55f, 0.55f));
            shot.m_Icons.AddRange(Looks(c_CoinShotSprite));
            Trail(go, s_Gold, 0.35f, 0.22f);
            shot.m_HitFX = c_HoarderBlastFX;
        });
        Templates.Register(CombatDamager_PistolShot.c_Template, go =>
        {
            var shot = go.AddComponent<CombatDamager_PistolShot>();
            shot.m_Renderer = Sprite(go, c_BulletSprite + "0", new Vector2(0.5f, 0.22f));
            shot.m_Icons.AddRange(Looks(c_BulletSprite));
            Trail(go, new Color(1f, 0.9f, 0.6f), 0.14f, 0.12f);
            shot.m_HitFX = c_PistolHitFX;
        });
        Templates.Register(CombatDamager_SaberShot.c_Template, go =>
        {
            var saber = go.AddComponent<CombatDamager_SaberShot>();
            saber.m_Renderer = Sprite(go, c_SaberSprite + "0", new Vector2(0.75f, 0.75f));
            saber.m_Icons.AddRange(Looks(c_SaberSprite));
            // The trigger is a little larger than the picture: radius 0.4 against half of the 0.75
            // sprite, which is 0.375. Changing the sprite's size does not change the reach of the
            // hit.
            SaberTrigger(go, 0.4f);
            saber.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
        Templates.Register(CombatDamager_MegaSaberShot.c_Template, go =>
        {
            var saber = go.AddComponent<CombatDamager_MegaSaberShot>();
            // One fixed sprite and no m_Icons list, so the mega saber is given no looks by merge
            // level.
            saber.m_Renderer = Sprite(go, c_MegaSaberSprite, new Vector2(1.3f, 1.3f));
            var glow = new GameObject("Glow", go.transform).AddComponent<ShapeRenderer>();
            glow.shape = ShapeKind.Circle;
            glow.size = new Vector2(1.5f, 1.5f);
            glow.color = s_Gold.WithAlpha(0.25f);
            // One below the shot order, so the translucent glow lies behind the blade and does not
            // tint it.
            glow.sortingOrder = c_ShotOrder - 1;
            // Half of the 1.3 sprite, so here the trigger matches the picture; the 1.5 glow
            // reaches slightly beyond what can hit.
            SaberTrigger(go, 0.65f);
            saber.m_HitFX = EnemyEffects.c_CritFX;
        });
    }

    static void SaberTrigger(GameObject _Go, float _Radius)
    {
        var hit = _Go.AddComponent<CircleCollider2D>();
        // A trigger reports overlaps without pushing bodies apart, so the saber passes through
        // what it touches.
        hit.isTrigger = true;
        hit.radius = _Radius;
    }

    /// <summary>The saber block's fan of dots, laid out by the block from its "MegaShotDotCount".</summary>
    static void BuildDots(Block_Pirate_SaberShot _Block)
    {
        var fan = new GameObject("Dots", _Block.transform);
        // Makes the largest number of dots up front; ReorganizeDots shows the first
        // "MegaShotDotCount" of them and hides the rest. With a stat of 4, dots 0 to 3 show and 4
        // and 5 are hidden; a stat of 8 would still show six, since the block never creates more.
        for (int i = 0; i < c_SaberDots; i++)
        {
            var dot = new GameObject("Dot", fan.transform).AddComponent<ShapeRenderer>();
            dot.shape = ShapeKind.Circle;
            dot.size = new Vector2(0.2f, 0.2f);
            dot.outlineColor = s_Outline;
            dot.outlineWidth = 0.04f;
            dot.sortingOrder = 7;
            // The order of adding matters: the block uses the list index both for the place in the
            // fan and for whether the dot counts as a past firing. Position and fill colour are
            // left to the block, which sets them in ReorganizeDots and RecolorDots.
            _Block.m_Dots.Add(dot);
        }
    }

    /// <summary>The anchor: a chain hanging down from the pivot (the hero) and the anchor at its end, the trigger along both.</summary>
    static void BuildAnchor(GameObject _Go)
    {
        var anchor = _Go.AddComponent<CombatDamager_ChainedAnchor>();
        var chain = new GameObject("Chain", _Go.transform).AddComponent<SpriteRenderer>();
        chain.spriteName = c_ChainSprite;
        chain.size = new Vector2(0.28f, 1f);
        chain.sortingOrder = c_ShotOrder;
        // The anchor gets an object of its own so that it can be moved to the chain's end without
        // moving the root, which is the pivot.
        var end = new GameObject("Anchor", _Go.transform);
        var look = end.AddComponent<SpriteRenderer>();
        look.spriteName = c_AnchorSprite;
        look.size = new Vector2(1f, 1f);
        // The layers from back to front are glow, chain, anchor (shot order -1, 0 and +1), so the
        // anchor covers the chain where they meet.
        look.sortingOrder = c_ShotOrder + 1;
        // Turned so it hangs from its ring, its flukes away from the hero.
        look.transform.localRotation = 180f;
        var glow = new GameObject("ConfuseGlow", end.transform).AddComponent<ShapeRenderer>();
        glow.shape = ShapeKind.Circle;
        glow.size = new Vector2(1.4f, 1.4f);
        glow.color = s_Confuse.WithAlpha(0.3f);
        glow.sortingOrder = c_ShotOrder - 1;
        var sparkles = EnemyEffects.Emitter(end, s_Confuse, 0.14f, 0.8f, 0.5f);
        sparkles.rateOverTime = 14f;
        sparkles.shapeRadius = 0.45f;
        var box = _Go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.9f, 3f);
        anchor.m_BoxCollider = box;
        anchor.m_ChainRenderer = chain;
        anchor.m_AnchorRenderer = look;
        // This is the same transform that was given the half turn above, since the renderer sits
        // on it. Setting its local rotation to 0 would turn the anchor upside down; the glow,
        // being its child, moves and turns with it.
        anchor.m_AnchorTr = end.transform;
        // The base renderer is the anchor, not the chain, so the per-level names in m_Icons, which
        // are anchor pictures, belong to the same renderer.
        anchor.m_Renderer = look;
        anchor.m_Icons.AddRange(Looks(c_AnchorLevelSprite));
        anchor.m_NormalChainSprite = c_ChainSprite;
        anchor.m_ConfuseChainSprite = c_ConfuseChainSprite;
        anchor.m_NormalAnchorSprite = c_AnchorSprite;
        anchor.m_ConfuseAnchorSprite = c_ConfuseAnchorSprite;
        // The glow and the sparkles are listed together as the parts of the confusing look, next
        // to the separate normal and confusing sprite names above.
        anchor.m_ConfuseObjects.Add(glow.gameObject);
        anchor.m_ConfuseObjects.Add(sparkles.gameObject);
        anchor.m_HitFX = EnemyEffects.c_BlockHitFX;
    }

    /// <summary>
    /// Takes its count from s_Levels, the same length RegisterArt loops over, so adding a colour
    /// there extends the painted sprites and the requested names together.
    /// </summary>
    static IEnumerable<string> Looks(string _Prefix) => ShotLooks.Names(_Prefix, s_Levels.Length);

    static SpriteRenderer Sprite(GameObject _Go, string _Sprite, Vector2 _Size) => ShotLooks.Sprite(_Go, _Sprite, _Size);

    static void Trail(GameObject _Go, Color _Color, float _Width, float _Time) => ShotLooks.Trail(_Go, _Color, _Width, _Time);

    // ---- pictures ---------------------------------------------------------------------------------------

    static void RegisterArt()
    {
        Sprites.Register(c_ChainSprite, static p => PaintChain(p, s_Steel));
        Sprites.Register(c_ConfuseChainSprite, static p => PaintChain(p, s_Confuse));
        Sprites.Register(c_AnchorSprite, static p => PaintAnchor(p, new Color(0.45f, 0.48f, 0.55f), s_Steel));
        Sprites.Register(c_ConfuseAnchorSprite, static p => PaintAnchor(p, new Color(0.45f, 0.25f, 0.7f), s_Confuse));
        Sprites.Register(c_MegaSaberSprite, static p => PaintSaber(p, s_Gold, true));
        for (int i = 0; i < s_Levels.Length; i++)
        {
            // Declared inside the loop, so each painter below captures its own colour. Capturing i
            // instead would leave the painters sharing one variable that ends at s_Levels.Length,
            // out of range for the array.
            var c = s_Levels[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            Sprites.Register(c_AnchorLevelSprite + n, p => PaintAnchor(p, MadScientistEffects.Mix(c, s_Outline, 0.35f), c));
            Sprites.Register(c_CoinShotSprite + n, p => PaintCoinShot(p, c));
            Sprites.Register(c_BulletSprite + n, p => PaintBullet(p, c));
            Sprites.Register(c_SaberSprite + n, p => PaintSaber(p, c, false));
        }
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            // A copy for the lambdas: a for loop has a single level variable, and a painter that
            // ran after the loop would otherwise see its final value, c_Levels + 1, for every
            // icon.
            int l = level;
            Sprites.Register(Icon("chainedanchor", l), p => AnchorIcon(p, l, false));
            Sprites.Register(Icon("hoardershot", l), p => HoarderIcon(p, l));
            Sprites.Register(Icon("pistolshot", l), p => PistolIcon(p, l));
            Sprites.Register(Icon("sabershot", l), p => SaberIcon(p, l, false));
        }
        Sprites.Register(c_AnchorConfuseIcon, static p => AnchorIcon(p, 1, true));
        Sprites.Register(c_MegaSaberIcon, static p => SaberIcon(p, 1, true));
    }

    /// <summary>Links of a chain running down the box.</summary>
    static void PaintChain(ShapePainter _P, Color _Color)
    {
        const int links = 7;
        for (int i = 0; i < links; i++)
        {
            // The centre of link i, counted from the top: with 7 links the first lies at 0.5 -
            // 0.5/7 = 0.429 and the last at -0.429. h is half of a link's share of the height,
            // about 0.071.
            float y = 0.5f - (i + 0.5f) / links;
            float h = 0.5f / links;
            // Even links are seen face on, as an outline, a body and a dark hole; odd ones edge
            // on, as a narrow bar. The bar is 2.2h tall against a spacing of 2h, so it runs
            // slightly into both neighbours and leaves no gap.
            if (i % 2 == 0)
            {
                _P.Ellipse(new Vector2(0f, y), new Vector2(0.42f, h * 1.2f), s_Outline);
                _P.Ellipse(new Vector2(0f, y), new Vector2(0.3f, h * 0.9f), _Color);
                _P.Ellipse(new Vector2(0f, y), new Vector2(0.14f, h * 0.5f), s_Outline);
            }
            else _P.Rect(new Vector2(-0.09f, y - h * 1.1f), new Vector2(0.09f, y + h * 1.1f), _Color);
        }
    }

    /// <summary>An anchor, ring up: shank, stock, and the curved arms with their flukes.</summary>
    static void PaintAnchor(ShapePainter _P, Color _Dark, Color _Light)
    {
        _P.Circle(new Vector2(0f, 0.36f), 0.11f, _Dark);
        // Painted over the larger circle in the outline colour, which makes the disc read as a
        // ring.
        _P.Circle(new Vector2(0f, 0.36f), 0.055f, s_Outline);
        _P.Rect(new Vector2(-0.06f, -0.36f), new Vector2(0.06f, 0.28f), _Dark);
        _P.Rect(new Vector2(-0.22f, 0.16f), new Vector2(0.22f, 0.23f), _Dark);
        // The arms: a thick arc under the shank.
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            // Ten segments of 14 degrees run from 200 to 340 degrees, round a centre at (0,
            // -0.08). The arc starts near (-0.29, -0.19), passes its lowest point at y = -0.39 and
            // ends near (0.29, -0.19), where the flukes take over.
            float a0 = (200f + 140f * i / n) * (MathF.PI / 180f), a1 = (200f + 140f * (i + 1) / n) * (MathF.PI / 180f);
            _P.Line(new Vector2(0f, -0.08f) + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.31f,
                new Vector2(0f, -0.08f) + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.31f, 0.1f, _Dark);
        }
        // Runs for -1 and +1; multiplying the x offsets by side mirrors one fluke into the other.
        for (int side = -1; side <= 1; side += 2)
        {
            var tip = new Vector2(side * 0.36f, -0.14f);
            _P.Triangle(tip + new Vector2(side * 0.08f, 0.12f), tip + new Vector2(-side * 0.08f, -0.06f), tip + new Vector2(side * 0.1f, -0.08f), _Dark);
        }
        // The highlights come last so that they stay on top, and lie on the left so that the metal
        // seems lit from there.
        _P.Line(new Vector2(-0.03f, -0.3f), new Vector2(-0.03f, 0.24f), 0.03f, _Light);
        _P.Line(new Vector2(-0.3f, -0.2f), new Vector2(-0.12f, -0.36f), 0.03f, _Light);
    }

    static void PaintCoinShot(ShapePainter _P, Color _Rim)
    {
        _P.Circle(Vector2.Zero, 0.46f, new Color(0.55f, 0.35f, 0.05f));
        _P.Circle(Vector2.Zero, 0.4f, s_Gold);
        // The level's colour survives as a thin tinted ring between radius 0.26 and 0.3, because
        // the next circle covers its middle.
        _P.Circle(Vector2.Zero, 0.3f, _Rim.WithAlpha(0.35f));
        _P.Circle(Vector2.Zero, 0.26f, new Color(1f, 0.9f, 0.5f));
        _P.Rect(new Vector2(-0.05f, -0.16f), new Vector2(0.05f, 0.16f), new Color(0.75f, 0.5f, 0.08f));
        _P.Circle(new Vector2(-0.16f, 0.16f), 0.06f, Color.White.WithAlpha(0.9f));
    }

    static void PaintBullet(ShapePainter _P, Color _Color)
    {
        // A lead ball with a bright streak behind it, pointing +x.
        _P.Triangle(new Vector2(-0.5f, 0f), new Vector2(0.1f, 0.25f), new Vector2(0.1f, -0.25f), new Color(1f, 0.9f, 0.6f, 0.6f));
        // The ball is painted after the streak so that it hides the streak's wide end at x = 0.1.
        _P.Ellipse(new Vector2(0.2f, 0f), new Vector2(0.28f, 0.4f), s_Outline);
        _P.Ellipse(new Vector2(0.2f, 0f), new Vector2(0.22f, 0.3f), _Color);
        _P.Circle(new Vector2(0.26f, 0.1f), 0.06f, Color.White.WithAlpha(0.8f));
    }

    /// <summary>A curved cutlass across the box: guard and grip at the lower left, the blade sweeping to the upper right.</summary>
    static void PaintSaber(ShapePainter _P, Color _Guard, bool _Mega)
    {
        // The flag changes the blade's colour and nothing else; the shape is shared and the
        // guard's colour comes from the caller.
        var blade = _Mega ? new Color(1f, 0.92f, 0.55f) : s_Steel;
        for (int i = 0; i < 8; i++)
        {
            float t0 = i / 8f, t1 = (i + 1) / 8f;
            // The blade's centre line: a diagonal from (-0.2, -0.2) to (0.42, 0.42), raised by a
            // sine that is zero at both ends. At t = 0.5 it gives (0.11, 0.23), 0.12 above the
            // diagonal.
            Vector2 At(float t) => new Vector2(-0.2f + 0.62f * t, -0.2f + 0.62f * t + 0.12f * MathF.Sin(t * MathF.PI));
            // Half widths taper from 0.09 at the guard to 0.027 at the tip. Each segment's end
            // width equals the next one's start width, so the edge shows no steps.
            float w0 = 0.09f * (1f - t0 * 0.7f), w1 = 0.09f * (1f - t1 * 0.7f);
            var a = At(t0);
            var b = At(t1);
            // The segment's direction turned by a quarter, to push the corners out to both sides.
            // x grows in every segment, so the vector is never zero and normalizing it is well
            // defined.
            var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            _P.Quad(a - n * (w0 + 0.03f), b - n * (w1 + 0.03f), b + n * (w1 + 0.03f), a + n * (w0 + 0.03f), s_Outline);
            _P.Quad(a - n * w0, b - n * w1, b + n * w1, a + n * w0, blade);
        }
        _P.Line(new Vector2(-0.38f, -0.06f), new Vector2(-0.06f, -0.34f), 0.1f, _Guard);
        _P.Line(new Vector2(-0.22f, -0.22f), new Vector2(-0.42f, -0.42f), 0.09f, PirateEffects.s_WoodDark);
        _P.Circle(new Vector2(-0.44f, -0.44f), 0.06f, _Guard);
    }

    // ---- icons ------------------------------------------------------------------------------------------

    static void AnchorIcon(ShapePainter _P, int _Level, bool _Confuse)
    {
        // Levels count from 1 and the array from 0: level 1 takes index 0, and levels above 4 keep
        // the last colour. The confusing icon ignores the level here and shows three fixed stars
        // in place of the level stars below.
        var c = _Confuse ? s_Confuse : s_Levels[Math.Clamp(_Level - 1, 0, s_Levels.Length - 1)];
        // A chain curling from the corner to the anchor.
        for (int i = 0; i < 4; i++) _P.Circle(new Vector2(-0.36f + 0.08f * i, 0.36f - 0.04f * i), 0.04f, s_Steel);
        PaintAnchor(_P, MadScientistEffects.Mix(c, s_Outline, 0.3f), c);
        if (_Confuse)
            for (int i = 0; i < 3; i++)
                BlockIcons.Star(_P, new Vector2(-0.25f + 0.25f * i, 0.42f), 0.07f, new Color(1f, 0.92f, 0.3f));
        else BlockIcons.LevelStars(_P, _Level);
    }

    static void HoarderIcon(ShapePainter _P, int _Level)
    {
        // A chest spilling gold: more coins on top with each level.
        var wood = PirateEffects.s_Wood;
        _P.Rect(new Vector2(-0.34f, -0.3f), new Vector2(0.34f, 0.06f), s_Outline);
        _P.Rect(new Vector2(-0.3f, -0.26f), new Vector2(0.3f, 0.02f), wood);
        _P.Rect(new Vector2(-0.34f, -0.06f), new Vector2(0.34f, 0f), new Color(0.3f, 0.3f, 0.35f));
        _P.Rect(new Vector2(-0.05f, -0.14f), new Vector2(0.05f, -0.02f), s_Gold);
        // Level 1 gives 4 coins and level 4 gives 10, which fills two rows of five.
        int coins = 2 + 2 * _Level;
        for (int i = 0; i < coins; i++)
        {
            // The column is i % 5, spread from -0.26 to 0.26; the row is the integer division i /
            // 5, each 0.08 higher. Coin 6 is thus column 1 of the second row, at (-0.13, 0.18).
            float x = -0.26f + 0.52f * (i % 5) / 4f;
            float y = 0.1f + 0.08f * (i / 5);
            _P.Ellipse(new Vector2(x, y), new Vector2(0.09f, 0.06f), new Color(0.75f, 0.5f, 0.08f));
            _P.Ellipse(new Vector2(x, y + 0.01f), new Vector2(0.075f, 0.045f), s_Gold);
        }
        BlockIcons.LevelStars(_P, _Level);
    }

    static void PistolIcon(ShapePainter _P, int _Level)
    {
        // A flintlock pistol pointing right with a bullet ricocheting off a mark.
        var wood = PirateEffects.s_Wood;
        _P.Rect(new Vector2(-0.18f, 0.06f), new Vector2(0.38f, 0.16f), s_Outline);
        _P.Rect(new Vector2(-0.16f, 0.08f), new Vector2(0.36f, 0.14f), new Color(0.55f, 0.56f, 0.62f));
        _P.Quad(new Vector2(-0.3f, -0.28f), new Vector2(-0.14f, -0.3f), new Vector2(-0.04f, 0.1f), new Vector2(-0.24f, 0.12f), wood);
        _P.Rect(new Vector2(-0.1f, 0.14f), new Vector2(-0.04f, 0.22f), s_Outline);
        _P.Circle(new Vector2(-0.02f, -0.02f), 0.05f, s_Outline);
        // Stops at three legs, so higher levels differ from level 3 in their stars alone.
        int bounces = Math.Min(_Level, 3);
        var from = new Vector2(0.4f, 0.11f);
        for (int i = 0; i < bounces; i++)
        {
            // The path zigzags back to the left from the muzzle: (0.4, 0.11), (0.3, 0.38), (0.18,
            // -0.2), (0.06, 0.38).
            var to = new Vector2(0.3f - 0.12f * i, i % 2 == 0 ? 0.38f : -0.2f);
            _P.Line(from, to, 0.03f, new Color(1f, 0.85f, 0.5f));
            from = to;
        }
        // After the loop, from holds the end of the last leg, so the bullet sits where the path
        // stops.
        _P.Circle(from, 0.05f, new Color(1f, 0.9f, 0.6f));
        BlockIcons.LevelStars(_P, _Level);
    }

    static void SaberIcon(ShapePainter _P, int _Level, bool _Mega)
    {
        if (_Mega)
        {
            _P.Circle(Vector2.Zero, 0.46f, s_Gold.WithAlpha(0.35f));
            PaintSaber(_P, s_Gold, true);
            BlockIcons.Star(_P, new Vector2(0.3f, -0.3f), 0.12f, Color.White);
            // Leaves before the level stars, so the mega icon carries its single white star and no
            // level.
            return;
        }
        // Crossed sabers from the second level on.
        PaintSaber(_P, s_Levels[Math.Clamp(_Level - 1, 0, s_Levels.Length - 1)], false);
        if (_Level >= 2)
        {
            // The same index as for the first saber, so both guards share the level's colour.
            var c = s_Levels[Math.Clamp(_Level - 1, 0, s_Levels.Length - 1)];
            for (int i = 0; i < 6; i++)
            {
                // The second blade runs straight from (0.2, -0.2) to (-0.4, 0.4), across the
                // first. Its steel narrows from 0.09 to 0.045 over the six pieces, each laid on an
                // outline 0.04 wider.
                float t0 = i / 6f, t1 = (i + 1) / 6f;
                var a = new Vector2(0.2f - 0.6f * t0, -0.2f + 0.6f * t0);
                var b = new Vector2(0.2f - 0.6f * t1, -0.2f + 0.6f * t1);
                _P.Line(a, b, 0.09f * (1f - t0 * 0.6f) + 0.04f, s_Outline);
                _P.Line(a, b, 0.09f * (1f - t0 * 0.6f), s_Steel);
            }
            _P.Line(new Vector2(0.38f, -0.06f), new Vector2(0.06f, -0.34f), 0.08f, c);
        }
        BlockIcons.LevelStars(_P, _Level);
    }
}
