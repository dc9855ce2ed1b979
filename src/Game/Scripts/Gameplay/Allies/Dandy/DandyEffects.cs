/*
 * Builds the Dandy's cards, curse bullet and hit effects by handing Templates a builder for each
 * name; a builder adds components to the object it is given. Register also calls the art, voodoo
 * and block registrations, so one call covers the hero. A card and its hit effect are tied only by
 * the effect's name, kept in m_HitFX. TrailReset is the runtime part: it wipes the bullet's trail
 * whenever the object is enabled.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Dandy's templates: its four cards with their hits and the curse bullet of its base; its blocks and what they
/// fire come through <see cref="DandyBlockTemplates"/>.
/// </summary>
[HeroTemplates]
public static class DandyEffects
{
    public const string c_CardHeart = "Dandy_CardHeart";
    public const string c_CardClover = "Dandy_CardClover";
    public const string c_CardSpade = "Dandy_CardSpade";
    public const string c_CardDiamond = "Dandy_CardDiamond";
    public const string c_CurseBullet = "Dandy_CurseBullet";
    public const string c_MagicianHat = "Dandy_MagicianHat";
    public const string c_VoodooDoll = "Dandy_VoodooDoll";
    public const string c_HeartHitFX = "FX_CardHeartHit";
    public const string c_CloverHitFX = "FX_CardCloverHit";
    public const string c_SpadeHitFX = "FX_CardSpadeHit";
    public const string c_DiamondHitFX = "FX_CardDiamondHit";
    public const string c_HatHitFX = "FX_MagicianHatHit";
    public const string c_DollHitFX = "FX_VoodooDollHit";

    static readonly Color Pink = new(1f, 0.45f, 0.6f);
    static readonly Color Clover = new(0.35f, 0.85f, 0.35f);
    static readonly Color Ink = new(0.3f, 0.25f, 0.4f);
    static readonly Color Gold = new(1f, 0.85f, 0.25f);
    internal static readonly Color Curse = new(0.7f, 0.3f, 1f);
    internal static readonly Color Voodoo = new(0.35f, 0.95f, 0.45f);

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Dandy>(), RunIcons.Motif.Card, new("icon.spell.cardfury", RunIcons.Motif.Card, "#1F618D"),
            new("icon.card.dandy.spade", RunIcons.Motif.Card, "#1F618D"),
            new("icon.card.dandy.double", RunIcons.Motif.Card, "#884EA0"),
            new("icon.card.dandy.flourish", RunIcons.Motif.Clock, "#117A65"));
        DandyArt.Register();
        VoodooDollTemplates.Register();
        // The hit effects named here are registered further down; that order works because the
        // card stores just the name.
        Card<CombatDamager_CardHeart>(c_CardHeart, DandyArt.c_CardHeart, c_HeartHitFX);
        Card<CombatDamager_CardClover>(c_CardClover, DandyArt.c_CardClover, c_CloverHitFX);
        Card<CombatDamager_CardDiamond>(c_CardDiamond, DandyArt.c_CardDiamond, c_DiamondHitFX);
        // Set up by hand with the same two fields as Card<T>, so a change to Card<T> does not
        // reach the spade.
        Templates.Register(c_CardSpade, go =>
        {
            var spade = go.AddComponent<CombatDamager_CardSpade>();
            spade.m_Collider = CardBody(go, DandyArt.c_CardSpade);
            spade.m_HitFX = c_SpadeHitFX;
        });
        Templates.Register(c_HeartHitFX, go =>
        {
            EnemyEffects.Ring(go, Pink.WithAlpha(0.9f), 0.3f, 1.2f, 0.3f);
            EnemyEffects.Burst(go, Pink, 8, 2.4f, 0.16f, 0.35f);
        });
        Templates.Register(c_CloverHitFX, go =>
        {
            // The blast: one soft disc as wide as the blast (sized by the clover) and leaves flying out.
            var disc = EnemyEffects.Emitter(go, Clover.WithAlpha(0.45f), 3f, 0f, 0.35f);
            // No steady rate and no loop: the one particle of the burst is the whole disc.
            disc.rateOverTime = 0f;
            disc.loop = false;
            disc.AddBurst(0f, 1);
            disc.endSizeFactor = 1.1f;
            disc.sortingOrder = EnemyEffects.c_Order - 5;
            // Effect_AOE gets the disc through this list. The leaves are not in it, so they keep
            // the fixed numbers given below.
            go.AddComponent<Effect_AOE>().m_AOEParticles.Add(disc);
            EnemyEffects.Burst(go, Clover, 12, 3.2f, 0.15f, 0.4f);
        });
        Templates.Register(c_SpadeHitFX, go => EnemyEffects.Burst(go, Ink, 8, 2.8f, 0.14f, 0.3f));
        Templates.Register(c_DiamondHitFX, go =>
        {
            EnemyEffects.Ring(go, Gold.WithAlpha(0.9f), 0.3f, 1.2f, 0.25f);
            EnemyEffects.Burst(go, Gold, 8, 2.6f, 0.12f, 0.3f);
        });

        Templates.Register(c_CurseBullet, go =>
        {
            go.AddComponent<CombatDamager_CurseBullet>();
            // A pale core 0.36 wide sits in a halo 0.7 wide; order 16 against 15 keeps the core on
            // top.
            EnemyEffects.Shape(go, ShapeKind.Circle, new Vector2(0.7f), Curse.WithAlpha(0.45f), 15);
            EnemyEffects.Shape(go, ShapeKind.Circle, new Vector2(0.36f), new Color(0.95f, 0.8f, 1f), 16);
            var trail = go.AddComponent<TrailRenderer>();
            trail.time = 0.3f;
            trail.startWidth = 0.35f;
            trail.endWidth = 0f;
            trail.startColor = Curse.WithAlpha(0.8f);
            // Fades to the same violet at zero alpha, so only the opacity changes along the tail,
            // not the hue.
            trail.endColor = Curse.WithAlpha(0f);
            trail.sortingOrder = EnemyEffects.c_Order + 14;
            go.AddComponent<TrailReset>().m_Trail = trail;
        });

        DandyBlockTemplates.Register();
    }

    /// <summary>
    /// Registers a card whose class is T; the builder captures the face and effect names, so each
    /// call yields its own template.
    /// </summary>
    static void Card<T>(string _Template, string _Face, string _HitFX) where T : CombatDamager_Card, new()
    {
        Templates.Register(_Template, go =>
        {
            var card = go.AddComponent<T>();
            card.m_Collider = CardBody(go, _Face);
            card.m_HitFX = _HitFX;
        });
    }

    /// <summary>The card's face and its contact, a trigger the size of the card.</summary>
    static Collider2D CardBody(GameObject _Go, string _Face)
    {
        Sprite(_Go, _Face, new Vector2(0.56f, 0.78f));
        var contact = _Go.AddComponent<CircleCollider2D>();
        contact.isTrigger = true;
        // A circle 0.72 across on a face of 0.56 by 0.78: it reaches 0.08 past each side (0.36 -
        // 0.28) and stops 0.03 short of top and bottom (0.39 - 0.36).
        contact.radius = 0.36f;
        return contact;
    }

    internal static SpriteRenderer Sprite(GameObject _Go, string _Sprite, Vector2 _Size) => ShotLooks.Sprite(_Go, _Sprite, _Size, "Picture");
}

/// <summary>Clears a pooled object's trail each time it is spawned again, so it does not streak from where it last was.</summary>
public sealed class TrailReset : Behaviour
{
    /// <summary>
    /// Assigned only after AddComponent has returned, so an enable before that finds null and
    /// clears nothing.
    /// </summary>
    public TrailRenderer? m_Trail;

    protected override void OnEnabled() => m_Trail?.Clear();
}
