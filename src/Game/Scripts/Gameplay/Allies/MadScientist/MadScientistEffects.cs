/*
 * Builds the looks of the Mad Scientist's vial, pool, beast and clones, and hands them to the
 * engine's registries under string keys. Register is the entry point: it passes on the card icons,
 * calls RegisterArt for the sprite painters, registers one builder per template, and ends with the
 * hero's block templates. A builder takes a game object and adds components and children to it,
 * naming sprites by key, so a sprite's key has to match between RegisterArt and the builder. The
 * painters draw in a unit box, and the renderers set the size in the world and the tint. The
 * methods share constants and read-only colours but no changing state.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Navigation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's templates: his vial and its pool, the looks of the beast (its coming and going, its claw
/// marks, its trail), his clones and their puff of smoke, and the strange potion of his base. His blocks and their
/// shots are in <see cref="MadScientistBlockTemplates"/>.
/// </summary>
[HeroTemplates]
public static class MadScientistEffects
{
    /// <summary>
    /// These keys tie a template to whoever asks for it: c_VialBreakFX, for one, is both registered
    /// below and stored in the vial's m_HitFX. Use the constant on both sides, so that a renamed
    /// key cannot split the two.
    /// </summary>
    public const string c_VialBreakFX = "FX_VialBreak";
    public const string c_HumanToBeastFX = "FX_HumanToBeast";
    public const string c_BeastToHumanFX = "FX_BeastToHuman";
    public const string c_BeastHitFX = "FX_BeastClaw";
    public const string c_BeastTrail = "FX_BeastTrail";
    public const string c_CloneDieFX = "FX_MadCloneDie";
    public const string c_PoisonBurstFX = "FX_PoisonBurst";
    public const string c_StrangePotionFX = "FX_StrangePotion";
    public const string c_PoolSprite = "fx/madscientist-pool";
    public const string c_VialSprite = "fx/madscientist-vial";
    const string c_ClawSprite = "fx/madscientist-claw";

    /// <summary>
    /// s_Toxic reaches far: the bursts, the clone's plain aura, the normal bubbles and the paint of
    /// the vial and claw sprites take it, so a change here recolours them together.
    /// </summary>
    public static readonly Color s_Toxic = new(0.45f, 0.92f, 0.25f);
    public static readonly Color s_ToxicDark = new(0.2f, 0.5f, 0.12f);
    public static readonly Color s_Slime = new(0.3f, 0.85f, 0.78f);
    public static readonly Color s_Glass = new(0.82f, 0.95f, 1f);
    public static readonly Color s_Potion = new(0.95f, 0.45f, 0.85f);

    /// <summary>Pools lie on the ground: over the road, under every figure.</summary>
    public const int c_PoolOrder = 200;
    /// <summary>
    /// The shots' base order: the vial sits on it, its glow one below and the claw mark two above.
    /// </summary>
    const int c_ShotOrder = ShotLooks.c_Order;

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_MadScientist>(), RunIcons.Motif.Flask, new("icon.spell.mutation", RunIcons.Motif.Flask, "#27AE60"),
            new("icon.card.madscientist.toxin", RunIcons.Motif.Flask, "#27AE60"),
            new("icon.card.madscientist.splash", RunIcons.Motif.Flask, "#1ABC9C"),
            new("icon.card.madscientist.frenzy", RunIcons.Motif.Clock, "#145A32"),
            new("icon.card.madscientist.slime", RunIcons.Motif.Flask, "#48C9B0"),
            new("icon.card.madscientist.clones", RunIcons.Motif.Star, "#58D68D"),
            new("icon.card.madscientist.adrenaline", RunIcons.Motif.Boot, "#229954"),
            new("icon.card.madscientist.overflow", RunIcons.Motif.Flask, "#7DCEA0"),
            new("icon.card.madscientist.twinvials", RunIcons.Motif.Flask, "#196F3D"),
            new("icon.card.madscientist.potion", RunIcons.Motif.Heart, "#C39BD3"));
        RegisterArt();
        // PoisonSplat.Spawn looks for a PoisonSplat on the object it gets from this template;
        // without one it logs an error and returns null, so BuildPool must add that component to
        // the root.
        Templates.Register(PoisonSplat.c_Template, BuildPool);
        Templates.Register(CombatDamager_PoisonVial.c_Template, go =>
        {
            var vial = go.AddComponent<CombatDamager_PoisonVial>();
            Vial(go, s_Toxic);
            vial.m_HitFX = c_VialBreakFX;
        });
        Templates.Register(c_VialBreakFX, go =>
        {
            EnemyEffects.Burst(go, s_Glass, 6, 3f, 0.1f, 0.3f);
            EnemyEffects.Burst(go, s_Toxic, 10, 2.4f, 0.18f, 0.4f);
        });
        Templates.Register(c_HumanToBeastFX, go =>
        {
            EnemyEffects.Ring(go, s_Toxic.WithAlpha(0.9f), 0.5f, 3.2f, 0.45f);
            EnemyEffects.Burst(go, s_ToxicDark, 18, 3.2f, 0.32f, 0.6f);
        });
        Templates.Register(c_BeastToHumanFX, go =>
        {
            EnemyEffects.Ring(go, Color.White.WithAlpha(0.8f), 0.5f, 2.4f, 0.35f);
            EnemyEffects.Burst(go, new Color(0.85f, 0.9f, 0.85f), 14, 2.2f, 0.28f, 0.5f);
        });
        Templates.Register(c_BeastHitFX, go =>
        {
            // The picture is on a child so that it can be lifted 0.7 units while the effect's root
            // stays at the point where it was spawned.
            var r = new GameObject("Claw", go.transform).AddComponent<SpriteRenderer>();
            r.spriteName = c_ClawSprite;
            r.size = new Vector2(1.1f, 1.1f);
            r.sortingOrder = c_ShotOrder + 2;
            r.transform.localPosition = new Vector3(0f, 0.7f, 0f);
            EnemyEffects.Life(go, 0.3f, 0.8f, 1.25f, r);
        });
        Templates.Register(c_BeastTrail, go => AllyEffects.SpeedTrail(go, 0.7f, s_Toxic.WithAlpha(0.8f), s_ToxicDark.WithAlpha(0f)));
        Templates.Register(c_CloneDieFX, go =>
        {
            EnemyEffects.Ring(go, s_Toxic.WithAlpha(0.85f), 0.4f, 1.8f, 0.3f);
            EnemyEffects.Burst(go, new Color(0.75f, 0.85f, 0.7f), 12, 2f, 0.26f, 0.45f);
        });
        Templates.Register(c_PoisonBurstFX, go =>
        {
            // The follower holds its sorting group by reference, so the group is added to the same
            // object and assigned here.
            var follow = go.AddComponent<EffectFollow>();
            follow.m_Group = go.AddComponent<SortingGroup>();
            EnemyEffects.Ring(go, s_Toxic.WithAlpha(0.95f), 0.3f, 1.7f, 0.35f);
            EnemyEffects.Burst(go, s_Toxic, 12, 3f, 0.2f, 0.4f);
        });
        Templates.Register(c_StrangePotionFX, go =>
        {
            EnemyEffects.Ring(go, s_Potion.WithAlpha(0.9f), 1.2f, 4f, 0.6f);
            var e = EnemyEffects.Emitter(go, s_Potion, 0.3f, 1.6f, 1f);
            e.shapeRadius = 1.4f;
            e.spreadAngle = 30f;
            // With no steady rate and no loop, the burst added below is what emits: 20 particles
            // at the start, once.
            e.rateOverTime = 0f;
            e.loop = false;
            e.AddBurst(0f, 20);
        });
        RegisterClone(Ally_Pet_MadClone.c_Template, false);
        RegisterClone(Ally_Pet_MadClone.c_BoostedTemplate, true);
        MadScientistBlockTemplates.Register();
    }

    /// <summary>A vial spinning in the air: a round flask of poison with its neck and cork.</summary>
    public static SpriteRenderer Vial(GameObject _Go, Color _Liquid)
    {
        var r = new GameObject("Vial", _Go.transform).AddComponent<SpriteRenderer>();
        r.spriteName = c_VialSprite;
        r.size = new Vector2(0.62f, 0.62f);
        // The flask's liquid is already painted in s_Toxic, so _Liquid shows through this tint and
        // the glow. At 0.15 the tint stays near white: s_Toxic gives about (0.92, 0.99, 0.89).
        r.color = Mix(Color.White, _Liquid, 0.15f);
        r.sortingOrder = c_ShotOrder;
        var glow = new GameObject("Glow", _Go.transform).AddComponent<ShapeRenderer>();
        glow.shape = ShapeKind.Circle;
        glow.size = new Vector2(0.7f, 0.7f);
        glow.color = _Liquid.WithAlpha(0.22f);
        glow.sortingOrder = c_ShotOrder - 1;
        // The flask's renderer is returned, not the glow's; a caller with no further use for it,
        // like the vial template, can drop it.
        return r;
    }

    /// <summary>The pool: a puddle picture sized to the radius, on the ground, and its bubbles with or without slow.</summary>
    static void BuildPool(GameObject _Go)
    {
        var pool = _Go.AddComponent<PoisonSplat>();
        var puddle = _Go.AddComponent<SpriteRenderer>();
        puddle.spriteName = c_PoolSprite;
        puddle.sortingLayerName = "Background";
        puddle.sortingOrder = c_PoolOrder;
        pool.m_Renderer = puddle;
        // Both emitters are built once, because a pooled pool may be played with slow one time and
        // without it the next. PoisonSplat.Play activates the one that fits and deactivates the
        // other.
        pool.m_NormalEffect = Bubbles(_Go, "Bubbles", s_Toxic);
        pool.m_WithSlowEffect = Bubbles(_Go, "SlowBubbles", s_Slime);
        // This must follow the assignment of m_Renderer, since SetRadius resizes the puddle
        // through that field and skips it when null. The puddle starts 0.002 wide; its colour is
        // set by Play.
        pool.SetRadius(0.001f);
    }

    static ParticleEmitter Bubbles(GameObject _Go, string _Name, Color _Color)
    {
        var e = new GameObject(_Name, _Go.transform).AddComponent<ParticleEmitter>();
        e.maxParticles = 40;
        e.startColor = Mix(_Color, Color.White, 0.35f).WithAlpha(0.85f);
        e.startSize = new MinMax(0.1f, 0.2f);
        e.endSizeFactor = 1.4f;
        e.startSpeed = new MinMax(0.2f, 0.5f);
        e.startLifetime = new MinMax(0.5f, 0.9f);
        e.spreadAngle = 30f;
        e.gravity = -0.6f;
        // Zero until PoisonSplat.Play sets the rate from the radius. With the default 3 per unit,
        // a pool of radius 2 emits 6 a second, and at lifetimes up to 0.9 seconds about 5 are
        // alive, far below the cap of 40.
        e.rateOverTime = 0f;
        e.sortingLayerName = "Background";
        e.sortingOrder = c_PoolOrder + 1;
        return e;
    }

    /// <summary>
    /// Both clone templates share this builder; _Boosted is captured by the callback and changes
    /// nothing but the aura's colour.
    /// </summary>
    static void RegisterClone(string _Template, bool _Boosted)
    {
        Templates.Register(_Template, go =>
        {
            var body = new GameObject("Body", go.transform);
            // The scale is on the body child, so the aura and the agent's radius, which belong to
            // the root, keep their own sizes.
            body.transform.localScale = new Vector3(0.85f, 0.85f, 1f);
            var skeleton = body.AddComponent<WorldSkeleton>();
            skeleton.SetFigure("figure.pet.madclone");
            // The player's state can be null, and then the reservation is skipped.
            skeleton.player.state?.ReserveEntries(4);
            var group = go.AddComponent<SortingGroup>();
            var sorting = go.AddComponent<SortingOrder_Group>();
            sorting.m_Group = group;
            sorting.m_IsDynamic = true;
            // A glow round the clone's feet: green, or gold for the boosted ones.
            var aura = new GameObject("Aura", go.transform).AddComponent<ShapeRenderer>();
            aura.shape = ShapeKind.Ellipse;
            aura.size = new Vector2(1.1f, 0.4f);
            aura.color = (_Boosted ? new Color(1f, 0.8f, 0.25f) : s_Toxic).WithAlpha(0.45f);
            aura.sortingOrder = -5;
            var agent = go.AddComponent<NavAgent>();
            agent.radius = 0.3f;
            agent.priority = 0.6f;
            // The clone comes after the skeleton and the agent because it is handed references to
            // both.
            var clone = go.AddComponent<Ally_Pet_MadClone>();
            clone.m_Skeleton = skeleton;
            clone.m_Entity = agent;
        });
    }

    static void RegisterArt()
    {
        Sprites.Register(c_PoolSprite, PaintPool);
        // PaintVial needs a liquid colour besides the painter, so a lambda fixes it to s_Toxic;
        // the other two painters fit as they are.
        Sprites.Register(c_VialSprite, static p => PaintVial(p, s_Toxic));
        Sprites.Register(c_ClawSprite, PaintClaw);
    }

    /// <summary>
    /// The puddle in the unit box, in light tones the renderer's colour tints: a blobby rim, a brighter middle, and
    /// bubbles, so a pool reads as a pool at any size.
    /// </summary>
    static void PaintPool(ShapePainter _P)
    {
        // A flat puddle with a wavy edge: a faint halo, the liquid, a bright rim, a darker swirl and a sheen.
        var halo = new Color(0.8f, 0.9f, 0.75f, 0.25f);
        var body = new Color(0.7f, 0.82f, 0.65f, 0.5f);
        var rim = new Color(1f, 1f, 0.9f, 0.95f);
        var swirl = new Color(0.45f, 0.55f, 0.4f, 0.45f);
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            // Each of the 48 slices spans 7.5 degrees and ends where the next begins. Edge uses
            // whole multiples of the angle, so its value at a full turn equals that at 0 (about
            // 0.447) and the outline closes. It stays within 0.375 to 0.485, inside the box's
            // half-width of 0.5; keep that if the waves change.
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            float r0 = Edge(a0), r1 = Edge(a1);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The halo fills the gap between the wavy edge and a plain circle of radius 0.5.
            _P.Quad(d0 * r0, d0 * 0.5f, d1 * 0.5f, d1 * r1, halo);
            // The liquid stops 0.03 short of the edge while the rim starts 0.04 short, so they
            // overlap by 0.01 and leave no gap.
            _P.Triangle(Vector2.Zero, d0 * (r0 - 0.03f), d1 * (r1 - 0.03f), body);
            _P.Quad(d0 * (r0 - 0.04f), d0 * r0, d1 * r1, d1 * (r1 - 0.04f), rim);
            // Every second slice gets a piece, which makes the swirl a dashed ring of 24 dashes.
            if (i % 2 == 0) _P.Quad(d0 * 0.22f, d0 * 0.26f, d1 * 0.26f, d1 * 0.22f, swirl);
        }
        _P.Ellipse(new Vector2(-0.14f, 0.16f), new Vector2(0.13f, 0.05f), Color.White.WithAlpha(0.45f));
        _P.Circle(new Vector2(0.15f, -0.1f), 0.04f, Color.White.WithAlpha(0.85f));
        _P.Circle(new Vector2(-0.2f, -0.16f), 0.028f, Color.White.WithAlpha(0.85f));
        _P.Circle(new Vector2(0.22f, 0.18f), 0.022f, Color.White.WithAlpha(0.85f));
    }

    /// <summary>The puddle's wavy edge at an angle.</summary>
    static float Edge(float _Angle) => 0.43f + 0.035f * MathF.Sin(5f * _Angle) + 0.02f * MathF.Sin(3f * _Angle + 1f);

    /// <summary>A round flask of poison, its neck up, with a cork and a shine.</summary>
    internal static void PaintVial(ShapePainter _P, Color _Liquid)
    {
        var outline = new Color(0.1f, 0.12f, 0.14f);
        var cork = new Color(0.65f, 0.45f, 0.25f);
        // Order matters from here on, as later shapes cover earlier ones: the dark shapes come
        // first and are larger than the glass, leaving an outline of 0.05 round the bulb and 0.04
        // beside the neck.
        _P.Circle(new Vector2(0f, -0.1f), 0.33f, outline);
        _P.Rect(new Vector2(-0.12f, 0.1f), new Vector2(0.12f, 0.38f), outline);
        _P.Circle(new Vector2(0f, -0.1f), 0.28f, s_Glass.WithAlpha(0.9f));
        _P.Rect(new Vector2(-0.08f, 0.12f), new Vector2(0.08f, 0.34f), s_Glass.WithAlpha(0.9f));
        _P.Sector(new Vector2(0f, -0.1f), 0.25f, 180f, 360f, _Liquid);
        // The sector fills the bulb's lower half, up to y -0.1. This strip overlaps it by 0.02 and
        // lifts the surface to -0.06, where the glass is about 0.277 wide each way, so its 0.25
        // stays inside.
        _P.Rect(new Vector2(-0.25f, -0.12f), new Vector2(0.25f, -0.06f), _Liquid);
        _P.Rect(new Vector2(-0.1f, 0.32f), new Vector2(0.1f, 0.46f), cork);
        _P.Circle(new Vector2(-0.11f, -0.02f), 0.06f, Color.White.WithAlpha(0.85f));
        _P.Circle(new Vector2(0.08f, -0.22f), 0.04f, Mix(_Liquid, Color.White, 0.6f));
    }

    /// <summary>A colour between two, by a share of the way from the first.</summary>
    internal static Color Mix(Color _A, Color _B, float _T)
        => new(_A.r + (_B.r - _A.r) * _T, _A.g + (_B.g - _A.g) * _T, _A.b + (_B.b - _A.b) * _T, _A.a + (_B.a - _A.a) * _T);

    /// <summary>Three claw slashes down across the box, pointing right.</summary>
    static void PaintClaw(ShapePainter _P)
    {
        var light = new Color(0.85f, 1f, 0.7f);
        for (int i = -1; i <= 1; i++)
        {
            // Each slash is the middle one shifted by (0.04, 0.12) times i: for i = 1 it runs from
            // (-0.31, 0.5) to (0.44, -0.2). Neighbours lie about 0.115 apart, so the strokes, 0.12
            // wide, just touch and leave each other's light cores uncovered.
            var from = new Vector2(-0.35f + i * 0.04f, 0.38f + i * 0.12f);
            var to = new Vector2(0.4f + i * 0.04f, -0.32f + i * 0.12f);
            _P.Line(from, to, 0.12f, s_Toxic);
            _P.Line(from, to, 0.05f, light);
        }
    }
}
