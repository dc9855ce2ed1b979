/*
 * Registers, under string names, the builders and sprite painters for the Pirate's thrown keg, his
 * spell's cannon and ball, and their effects. Register is the entry point: it hands over the card
 * pictures, the art and the templates, then calls the registrations of his blocks and base. The
 * builders only assemble game objects and fill in component references; flight, shot and blast run
 * in CombatDamager_Barrel, CanonSupport and CanonBall. Names tie these pieces together, so
 * registration and use must share the same constant.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Pirate's templates: his powder keg and its blast, and the cannon of his spell with its ball, muzzle flash and
/// hits. His blocks and their shots are in <see cref="PirateBlockTemplates"/>; the octopus of his base in
/// <see cref="MainBase_Pirate"/>.
/// </summary>
[HeroTemplates]
public static class PirateEffects
{
    /// <summary>
    /// The effect names serve twice: as keys in Register and as the values the builders put in
    /// m_HitFX and m_FireFX.
    /// </summary>
    public const string c_BarrelBlastFX = "FX_BarrelBlast";
    public const string c_CanonMuzzleFX = "FX_CanonMuzzle";
    public const string c_CanonBallHitFX = "FX_CanonBallHit";
    public const string c_BarrelSprite = "fx/pirate-barrel";
    const string c_CanonSprite = "fx/pirate-canon";
    const string c_WheelSprite = "fx/pirate-wheel";
    const string c_BallSprite = "fx/pirate-ball";

    public static readonly Color s_Wood = new(0.6f, 0.38f, 0.2f);
    public static readonly Color s_WoodDark = new(0.38f, 0.22f, 0.12f);
    public static readonly Color s_Iron = new(0.25f, 0.25f, 0.3f);
    public static readonly Color s_Fire = new(1f, 0.6f, 0.15f);
    public static readonly Color s_Gold = new(1f, 0.8f, 0.22f);
    /// <summary>
    /// Base of the draw order. The keg sits at +0 with its sparks at +1; the ball's trail is +1 and
    /// the ball +2; carriage, barrel and wheel take +3, +4 and +5, so a ball leaving the mouth is
    /// drawn behind the cannon.
    /// </summary>
    const int c_ShotOrder = ShotLooks.c_Order;

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Pirate>(), RunIcons.Motif.Anchor, new("icon.spell.canonsupport", RunIcons.Motif.Anchor, "#8B4513"),
            new("icon.card.pirate.powder", RunIcons.Motif.Flame, "#A0522D"),
            new("icon.card.pirate.plunder", RunIcons.Motif.Coin, "#C0392B"),
            new("icon.card.pirate.broadside", RunIcons.Motif.Anchor, "#7B3F00"),
            new("icon.card.pirate.boarding", RunIcons.Motif.Sword, "#8E6B3E"),
            new("icon.card.pirate.salvage", RunIcons.Motif.Coin, "#B7950B"),
            new("icon.card.pirate.greekfire", RunIcons.Motif.Flame, "#D35400"),
            new("icon.card.pirate.blast", RunIcons.Motif.Bolt, "#A04000"),
            new("icon.card.pirate.fouled", RunIcons.Motif.Anchor, "#6C3483"));
        RegisterArt();
        Templates.Register(CombatDamager_Barrel.c_Template, BuildBarrel);
        // This look has a fixed size, while the blast's reach is read from the hero's
        // "BarrelAOERadius" at the throw: a larger radius does not enlarge the ring.
        Templates.Register(c_BarrelBlastFX, go =>
        {
            EnemyEffects.Ring(go, s_Fire.WithAlpha(0.95f), 0.6f, 4.2f, 0.4f);
            EnemyEffects.Burst(go, s_Fire, 20, 4.5f, 0.3f, 0.45f);
            EnemyEffects.Burst(go, new Color(0.35f, 0.32f, 0.3f, 0.8f), 12, 2f, 0.45f, 0.7f);
        });
        Templates.Register(CanonSupport.c_Template, BuildCanon);
        Templates.Register(CanonBall.c_Template, BuildBall);
        Templates.Register(c_CanonMuzzleFX, go =>
        {
            var flash = EnemyEffects.Shape(go, ShapeKind.Circle, new Vector2(0.7f, 0.7f), new Color(1f, 0.9f, 0.5f, 0.95f), 30);
            EnemyEffects.Life(go, 0.25f, 0.6f, 1.5f, flash);
            EnemyEffects.Burst(go, new Color(0.85f, 0.85f, 0.85f, 0.8f), 8, 1.6f, 0.3f, 0.25f);
        });
        Templates.Register(c_CanonBallHitFX, go =>
        {
            EnemyEffects.Ring(go, Color.White.WithAlpha(0.9f), 0.3f, 1.6f, 0.25f);
            EnemyEffects.Burst(go, s_Fire, 10, 3f, 0.2f, 0.3f);
        });
        // His blocks and base have no other registration in this class; without these two calls
        // their templates would be missing from what Register sets up.
        PirateBlockTemplates.Register();
        MainBase_Pirate.RegisterTemplates();
    }

    static void BuildBarrel(GameObject _Go)
    {
        var barrel = _Go.AddComponent<CombatDamager_Barrel>();
        var r = new GameObject("Keg", _Go.transform).AddComponent<SpriteRenderer>();
        r.spriteName = c_BarrelSprite;
        r.size = new Vector2(0.8f, 0.8f);
        r.sortingOrder = c_ShotOrder;
        var fuse = EnemyEffects.Emitter(_Go, s_Fire, 0.12f, 0.8f, 0.3f);
        // Puts the sparks near the top of the keg, by the end of the fuse that PaintBarrel draws.
        fuse.transform.localPosition = new Vector3(0.08f, 0.45f, 0f);
        fuse.rateOverTime = 18f;
        fuse.spreadAngle = 60f;
        fuse.sortingOrder = c_ShotOrder + 1;
        var trigger = _Go.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        // The touch radius that sets the keg off, not the blast radius. Its 0.9 diameter is
        // slightly wider than the 0.8 picture.
        trigger.radius = 0.45f;
        // Stays off until Land switches it on, so enemies under the flight path do not touch it.
        trigger.enabled = false;
        // Land reaches the trigger through this reference. Left null, the trigger would stay off
        // and only the timeout or the wave's end would set the keg off.
        barrel.m_Collider = trigger;
        barrel.m_HitFX = c_BarrelBlastFX;
    }

    /// <summary>A ship's cannon on its carriage, facing right, its wheel turning as it rolls; the barrel recoils at the shot.</summary>
    static void BuildCanon(GameObject _Go)
    {
        var canon = _Go.AddComponent<CanonSupport>();
        // The recoil clip below finds this object by the name "Barrel", so rename both together.
        // Carriage and wheel hang from the root instead and stay put during the recoil.
        var body = new GameObject("Barrel", _Go.transform);
        body.transform.localPosition = new Vector3(0.1f, 0.35f, 0f);
        var barrel = body.AddComponent<SpriteRenderer>();
        barrel.spriteName = c_CanonSprite;
        barrel.size = new Vector2(1.6f, 0.8f);
        barrel.sortingOrder = c_ShotOrder + 4;
        var carriage = new GameObject("Carriage", _Go.transform).AddComponent<ShapeRenderer>();
        carriage.shape = ShapeKind.RoundedRectangle;
        carriage.radius = 0.08f;
        carriage.size = new Vector2(1.1f, 0.4f);
        carriage.color = s_Wood;
        carriage.outlineColor = s_WoodDark;
        carriage.outlineWidth = 0.05f;
        carriage.transform.localPosition = new Vector3(-0.1f, 0.05f, 0f);
        carriage.sortingOrder = c_ShotOrder + 3;
        // A separate object, so that CanonSupport can spin the wheel without turning the rest of
        // the cannon.
        var wheel = new GameObject("Wheel", _Go.transform);
        wheel.transform.localPosition = new Vector3(-0.15f, -0.15f, 0f);
        var w = wheel.AddComponent<SpriteRenderer>();
        w.spriteName = c_WheelSprite;
        w.size = new Vector2(0.6f, 0.6f);
        w.sortingOrder = c_ShotOrder + 5;
        var spot = new GameObject("FireSpot", body.transform);
        // The barrel's picture is 1.6 wide, so its edge is 0.8 from the centre and this spot lies
        // 0.05 beyond it. As a child of the barrel it moves with the recoil, and so do the flash
        // and the ball's starting point.
        spot.transform.localPosition = new Vector3(0.85f, 0.05f, 0f);
        var animator = _Go.AddComponent<Animator>();
        var recoil = new AnimClip("shot");
        // Pairs of time and local x. The first and last x must equal the barrel's resting 0.1 set
        // above, or it would jump at the shot. It kicks back 0.28 in 0.05 s and returns over the
        // next 0.25 s.
        recoil.AddLinear("Barrel", AnimProperty.PositionX, (0f, 0.1f), (0.05f, -0.18f), (0.3f, 0.1f));
        animator.AddClip(recoil);
        // CanonSupport.StartShot sets the trigger named in m_ShotTrigger, so that field, this
        // transition and the clip's name must agree.
        animator.AddTransition("shot", "shot");
        canon.m_Animator = animator;
        canon.m_ShotTrigger = "shot";
        canon.m_FireSpot = spot.transform;
        canon.m_WheelTr = wheel.transform;
        canon.m_FireFX = c_CanonMuzzleFX;
        canon.m_CanonBallPrefab = CanonBall.c_Template;
    }

    static void BuildBall(GameObject _Go)
    {
        var ball = _Go.AddComponent<CanonBall>();
        var r = new GameObject("Ball", _Go.transform).AddComponent<SpriteRenderer>();
        r.spriteName = c_BallSprite;
        r.size = new Vector2(0.5f, 0.5f);
        r.sortingOrder = c_ShotOrder + 2;
        ShotLooks.Trail(_Go, new Color(0.9f, 0.9f, 0.9f), 0.35f, 0.2f, 0.6f, c_ShotOrder + 1);
        var hit = _Go.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        // Reaches 0.1 beyond the 0.5 wide picture. At the default 16 units per second and 60
        // frames per second the ball moves about 0.27 a frame, so successive positions overlap; a
        // much faster ball could skip over enemies.
        hit.radius = 0.35f;
        // Spawned at each living enemy the ball enters; CanonBall shows nothing when this is
        // empty.
        ball.m_HitFX = c_CanonBallHitFX;
    }

    static void RegisterArt()
    {
        Sprites.Register(c_BarrelSprite, PaintBarrel);
        Sprites.Register(c_CanonSprite, PaintCanon);
        Sprites.Register(c_WheelSprite, PaintWheel);
        Sprites.Register(c_BallSprite, static p =>
        {
            p.Circle(Vector2.Zero, 0.45f, new Color(0.1f, 0.1f, 0.12f));
            p.Circle(Vector2.Zero, 0.38f, s_Iron);
            // The highlight stays at the upper left, because the ball is fired with rotation 0 and
            // only its position changes in flight.
            p.Circle(new Vector2(-0.14f, 0.14f), 0.1f, new Color(0.6f, 0.6f, 0.68f));
        });
    }

    /// <summary>A powder keg standing up: staves, two iron hoops, and a fuse on the lid.</summary>
    internal static void PaintBarrel(ShapePainter _P)
    {
        var outline = new Color(0.15f, 0.08f, 0.05f);
        // Shapes are laid from back to front: the wooden ellipse is 0.05 smaller each way, which
        // leaves the dark one showing as a rim.
        _P.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.36f, 0.44f), outline);
        _P.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.31f, 0.39f), s_Wood);
        _P.Rect(new Vector2(-0.31f, -0.3f), new Vector2(0.31f, 0.26f), s_Wood);
        _P.Line(new Vector2(-0.12f, -0.38f), new Vector2(-0.12f, 0.34f), 0.03f, s_WoodDark);
        _P.Line(new Vector2(0.12f, -0.38f), new Vector2(0.12f, 0.34f), 0.03f, s_WoodDark);
        // The hoops are 0.33 to each side against 0.31 for the staves, so they stand out a little.
        _P.Rect(new Vector2(-0.33f, 0.14f), new Vector2(0.33f, 0.22f), s_Iron);
        _P.Rect(new Vector2(-0.33f, -0.26f), new Vector2(0.33f, -0.18f), s_Iron);
        _P.Ellipse(new Vector2(0f, 0.32f), new Vector2(0.27f, 0.08f), s_WoodDark);
        _P.Line(new Vector2(0.02f, 0.34f), new Vector2(0.1f, 0.48f), 0.04f, new Color(0.85f, 0.8f, 0.7f));
        // The powder mark: a white skull dot on the staves.
        _P.Circle(new Vector2(0f, -0.02f), 0.09f, new Color(0.95f, 0.92f, 0.85f));
        _P.Rect(new Vector2(-0.05f, -0.12f), new Vector2(0.05f, -0.07f), new Color(0.95f, 0.92f, 0.85f));
        _P.Circle(new Vector2(-0.035f, 0f), 0.025f, outline);
        _P.Circle(new Vector2(0.035f, 0f), 0.025f, outline);
    }

    static void PaintCanon(ShapePainter _P)
    {
        var outline = new Color(0.08f, 0.08f, 0.1f);
        // The barrel pointing +x, thicker at its breech, with a ring at the mouth.
        _P.Quad(new Vector2(-0.44f, -0.24f), new Vector2(0.46f, -0.14f), new Vector2(0.46f, 0.14f), new Vector2(-0.44f, 0.24f), outline);
        // Follows the outline's taper, from 0.19 at the breech to 0.1 at the mouth, inside the
        // outline's 0.24 and 0.14.
        _P.Quad(new Vector2(-0.41f, -0.19f), new Vector2(0.43f, -0.1f), new Vector2(0.43f, 0.1f), new Vector2(-0.41f, 0.19f), s_Iron);
        _P.Circle(new Vector2(-0.44f, 0f), 0.2f, outline);
        _P.Circle(new Vector2(-0.44f, 0f), 0.16f, s_Iron);
        _P.Rect(new Vector2(0.36f, -0.18f), new Vector2(0.48f, 0.18f), outline);
        _P.Line(new Vector2(-0.3f, 0.1f), new Vector2(0.35f, 0.06f), 0.04f, new Color(0.55f, 0.55f, 0.62f));
    }

    static void PaintWheel(ShapePainter _P)
    {
        _P.Circle(Vector2.Zero, 0.48f, s_WoodDark);
        _P.Circle(Vector2.Zero, 0.38f, s_Wood);
        // Each line crosses the whole wheel, so four of them at 45 degree steps make eight spokes.
        // For i = 1 the line runs from about (-0.27, -0.27) to (0.27, 0.27).
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4f;
            // The length matches the inner disc's 0.38 radius, so the spokes end at the rim.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.38f;
            _P.Line(-d, d, 0.07f, s_WoodDark);
        }
        // Painted last to cover the point where the spokes cross.
        _P.Circle(Vector2.Zero, 0.1f, s_Iron);
    }
}
