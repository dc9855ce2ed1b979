/*
 * Sets up the Knight's visual content in the engine's shared registries: card and spell icons go
 * to CardIcons, and prefab builders go to Templates under string keys. Register is the single
 * entry point; it also calls the registration of the Knight's blocks and keep before adding its
 * own sword, shield, trail and dash. Each builder receives a GameObject and fills it with
 * components and children, so the look and the hit area are defined in code. The sword's motion
 * and damage come from DancingSword, which relies on the layout built here.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Knight's templates: the dancing sword of its spell and the looks of the burning shield; its blocks and what
/// they fire are in <see cref="KnightBlockTemplates"/> and its keep's shield in <see cref="MainBase_Knight"/>, both
/// registered from here.
/// </summary>
[HeroTemplates]
public static class KnightEffects
{
    public const string c_DancingSword = "Spell_DancingSword";
    public const string c_BurningShield = "FX_BurningShield";
    public const string c_BurningTrail = "FX_BurningTrail";
    public const string c_BurningDash = "FX_BurningDash";
    /// <summary>The stomp's slam, plain and confusing, and the magnetic boomerang's looks (their templates are the blocks').</summary>
    public const string c_StompFX = "FX_Stomp";
    public const string c_StompConfuseFX = "FX_StompConfuse";
    public const string c_MagnetFX = "FX_SwordMagnet";
    public const string c_EnemyMagnetFX = "FX_EnemyMagnet";

    /// <summary>
    /// Shared by the shield, trail and dash, so a change here recolours all three.
    /// </summary>
    static readonly Color Fire = new(1f, 0.55f, 0.2f, 0.85f);

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Knight>(), RunIcons.Motif.Shield, new("icon.spell.sworddance", RunIcons.Motif.Sword, "#3E5C9A"),
            new("icon.card.knight.tempo", RunIcons.Motif.Clock, "#3E5C9A"),
            new("icon.card.knight.valor", RunIcons.Motif.Sword, "#2F4B8A"),
            new("icon.card.knight.bash", RunIcons.Motif.Shield, "#5468B0"),
            new("icon.card.knight.bladework", RunIcons.Motif.Sword, "#8EA6E0"),
            new("icon.card.knight.ember", RunIcons.Motif.Flame, "#C0562B"),
            new("icon.card.knight.secondwind", RunIcons.Motif.Heart, "#3E8E6A"),
            new("icon.card.knight.laststand", RunIcons.Motif.Shield, "#9A3E3E"),
            new("icon.card.knight.aftershock", RunIcons.Motif.Boot, "#8A6A3E"),
            new("icon.card.knight.lodestone", RunIcons.Motif.Anchor, "#3E6E9A"),
            new("icon.card.knight.ironheart", RunIcons.Motif.Heart, "#6E7A8A"),
            new("icon.card.knight.thorns", RunIcons.Motif.Star, "#5A5F6E"));
        KnightBlockTemplates.Register();
        MainBase_Knight.RegisterTemplates();
        Templates.Register(c_DancingSword, BuildSword);
        Templates.Register(c_BurningShield, go =>
        {
            var e = go.AddComponent<ParticleEmitter>();
            // At 24 particles per second living at most 0.45 s, about 11 are alive at once, well
            // under this cap.
            e.maxParticles = 24;
            e.startColor = Fire;
            e.startSize = new MinMax(0.15f, 0.24f);
            e.endSizeFactor = 0.3f;
            e.startLifetime = new MinMax(0.3f, 0.45f);
            e.startSpeed = new MinMax(0.8f, 1.4f);
            e.rateOverTime = 24f;
            e.shapeRadius = 0.35f;
            e.gravity = -3f;
        });
        // Both colours are Fire and differ only in alpha, 0.85 against 0, so the trail changes in
        // opacity and not in hue.
        Templates.Register(c_BurningTrail, go => AllyEffects.SpeedTrail(go, 0.55f, Fire, Fire.WithAlpha(0f)));
        Templates.Register(c_BurningDash, go =>
        {
            var e = go.AddComponent<ParticleEmitter>();
            e.maxParticles = 16;
            e.startColor = Fire;
            e.startSize = new MinMax(0.2f, 0.3f);
            e.endSizeFactor = 0.2f;
            e.startLifetime = new MinMax(0.35f, 0.5f);
            e.startSpeed = new MinMax(2f, 3f);
            // No steady emission and no loop: the dash is one burst of 16 at time 0, which exactly
            // fills maxParticles. Raising the burst means raising the cap too.
            e.rateOverTime = 0f;
            e.loop = false;
            e.AddBurst(0f, 16);
            // The 0.8 s delay outlasts the longest particle life of 0.5 s, so the burst fades out
            // before its object goes.
            go.AddComponent<SelfDestroy>().m_Delay = 0.8f;
        });
    }

    /// <summary>A blade pointing along +x from the hero, hilt at the pivot, with its contact along the blade.</summary>
    static void BuildSword(GameObject _Go)
    {
        // DancingSword moves and turns this root object, and throws it along the root's own angle,
        // so the parts must lie along local +x for the blade to lead the flight.
        _Go.AddComponent<DancingSword>();
        var blade = new GameObject("Blade", _Go.transform);
        blade.transform.localPosition = new Vector3(1.7f, 0f, 0f);
        var r = blade.AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Triangle;
        r.size = new Vector2(0.32f, 1.5f);
        r.color = new Color(0.88f, 0.92f, 0.98f);
        r.outlineColor = new Color(0.3f, 0.36f, 0.5f);
        r.outlineWidth = 0.04f;
        // Turns the 1.5 long side from y onto x, so the blade spans 0.95 to 2.45 from the pivot,
        // and the guard at 0.95 sits at its base.
        blade.transform.localRotation = -90f;
        var guard = new GameObject("Guard", _Go.transform);
        guard.transform.localPosition = new Vector3(0.95f, 0f, 0f);
        var g = guard.AddComponent<ShapeRenderer>();
        g.size = new Vector2(0.12f, 0.5f);
        g.color = new Color(0.95f, 0.78f, 0.3f);
        // On the root, beside the DancingSword that handles the trigger; the offset centres the
        // circle on the blade, covering 1.25 to 2.15 along it.
        var hit = _Go.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.radius = 0.45f;
        hit.offset = new Vector2(1.7f, 0f);
    }
}
