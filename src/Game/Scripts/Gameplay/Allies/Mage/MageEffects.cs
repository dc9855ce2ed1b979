/*
 * Registers builders that assemble the Mage's projectiles and lap effect from plain shapes, trails
 * and particles, and hands her pictures to the card icons. Register is the way in: it ties each
 * template key to a builder, which fills the GameObject it is given. The two orb builders share
 * Ball for the body and Trail for the streak, then add a trigger collider. They store the parts
 * that change during play in the orb's behaviour, which switches them afterwards. Nothing here
 * runs per frame.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mage's templates: her orbs in their four looks, the big orb of her tower and the surge of a lap; her blocks
/// and their shots are in <see cref="MageBlockTemplates"/>, registered from here.
/// </summary>
[HeroTemplates]
public static class MageEffects
{
    public const string c_ArcaneSurge = "FX_ArcaneSurge";

    /// <summary>Orbs draw over the figures and the effects on them.</summary>
    public const int c_OrbOrder = EnemyEffects.c_Order + 20;

    /// <summary>
    /// Arcane is the plain look and also colours both trails, the sparks and the surge; heal and
    /// frost together make the two-coloured orb.
    /// </summary>
    public static readonly Color s_Arcane = new(0.78f, 0.45f, 1f);
    public static readonly Color s_Heal = new(0.4f, 0.95f, 0.5f);
    public static readonly Color s_Frost = new(0.55f, 0.85f, 1f);

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Mage>(), RunIcons.Motif.Orb, new("icon.spell.bouncingorbs", RunIcons.Motif.Orb, "#6A3FA0"),
            new("icon.card.mage.focus", RunIcons.Motif.Orb, "#6A3FA0"),
            new("icon.card.mage.whirl", RunIcons.Motif.Orb, "#9B59B6"),
            new("icon.card.mage.trance", RunIcons.Motif.Clock, "#512E5F"),
            new("icon.card.mage.mending", RunIcons.Motif.Leaf, "#3FA06A"),
            new("icon.card.mage.rime", RunIcons.Motif.Orb, "#4F9FD6"),
            new("icon.card.mage.shatter", RunIcons.Motif.Star, "#5B7FC7"),
            new("icon.card.mage.splinter", RunIcons.Motif.Bolt, "#A05AB6"),
            new("icon.card.mage.resonance", RunIcons.Motif.Orb, "#7D3FA0"),
            new("icon.card.mage.wildfire", RunIcons.Motif.Flame, "#D35400"),
            new("icon.card.mage.surge", RunIcons.Motif.Bolt, "#8E44AD"),
            new("icon.card.mage.insight", RunIcons.Motif.Star, "#6C3483"));
        Templates.Register(Ally_Mage_Orb.c_Template, BuildOrb);
        Templates.Register(Ally_Mage_BigOrb.c_Template, BuildBigOrb);
        // The surge is purely visual: a ring and a burst, with no collider or behaviour added
        // here.
        Templates.Register(c_ArcaneSurge, go =>
        {
            EnemyEffects.Ring(go, s_Arcane.WithAlpha(0.9f), 0.6f, 2.6f, 0.45f);
            EnemyEffects.Burst(go, s_Arcane, 14, 3.2f, 0.16f, 0.5f);
        });
        MageBlockTemplates.Register();
    }

    /// <summary>A glowing ball: a soft halo, the core and a highlight, in one colour (or two halves).</summary>
    static GameObject Ball(Transform _Parent, string _Name, float _Diameter, Color _Color, Color? _Second, int _Order)
    {
        // The layers hang under one parent, so switching the returned object on or off takes the
        // whole ball with it. They use four sorting orders, from _Order for the halo to _Order + 3
        // for the highlight.
        var model = new GameObject(_Name, _Parent);
        var halo = new GameObject("Halo", model.transform).AddComponent<ShapeRenderer>();
        halo.shape = ShapeKind.Circle;
        halo.size = new Vector2(_Diameter * 1.7f, _Diameter * 1.7f);
        halo.color = _Color.WithAlpha(0.28f);
        halo.sortingOrder = _Order;
        var core = new GameObject("Core", model.transform).AddComponent<ShapeRenderer>();
        core.shape = ShapeKind.Circle;
        core.size = new Vector2(_Diameter, _Diameter);
        core.color = _Color;
        core.outlineColor = Color.White.WithAlpha(0.7f);
        core.outlineWidth = _Diameter * 0.06f;
        core.sortingOrder = _Order + 1;
        if (_Second is { } second)
        {
            var half = new GameObject("Half", model.transform).AddComponent<ShapeRenderer>();
            half.shape = ShapeKind.Sector;
            // A sweep of 180 degrees covers half of the core, leaving the first colour visible on
            // the other half.
            half.startAngle = 90f;
            half.endAngle = 270f;
            half.size = new Vector2(_Diameter, _Diameter);
            half.color = second;
            half.sortingOrder = _Order + 2;
        }
        var shine = new GameObject("Shine", model.transform);
        // The highlight stays inside the core: its centre lies about 0.27 diameters out and its
        // radius is 0.16, together 0.43 against the core's 0.5.
        shine.transform.localPosition = new Vector3(-_Diameter * 0.18f, _Diameter * 0.2f, 0f);
        var s = shine.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Circle;
        s.size = new Vector2(_Diameter * 0.32f, _Diameter * 0.32f);
        s.color = Color.White.WithAlpha(0.85f);
        s.sortingOrder = _Order + 3;
        return model;
    }

    static TrailRenderer Trail(Transform _Parent, Color _Color, float _Width, float _Time, int _Order)
    {
        // The trail needs its own child object, because the orb hides it by deactivating that
        // object; on the orb itself this would switch off the whole orb.
        var trail = new GameObject("Trail", _Parent).AddComponent<TrailRenderer>();
        trail.time = _Time;
        trail.startWidth = _Width;
        trail.endWidth = 0f;
        trail.startColor = _Color.WithAlpha(0.7f);
        trail.endColor = _Color.WithAlpha(0f);
        trail.sortingOrder = _Order;
        return trail;
    }

    /// <summary>
    /// Builds all four looks at the same place and leaves them active; RefreshModel, called from
    /// the orb's Play, then leaves one showing.
    /// </summary>
    static void BuildOrb(GameObject _Go)
    {
        const float d = 0.55f;
        var orb = _Go.AddComponent<Ally_Mage_Orb>();
        orb.m_NormalModel = Ball(_Go.transform, "Normal", d, s_Arcane, null, c_OrbOrder);
        orb.m_HealModel = Ball(_Go.transform, "Heal", d, s_Heal, null, c_OrbOrder);
        orb.m_FreezeModel = Ball(_Go.transform, "Freeze", d, s_Frost, null, c_OrbOrder);
        orb.m_HealAndFreezeModel = Ball(_Go.transform, "HealAndFreeze", d, s_Heal, s_Frost, c_OrbOrder);
        orb.m_BouncingTrail = Trail(_Go.transform, s_Arcane, 0.45f, 0.3f, c_OrbOrder - 1);
        var hit = _Go.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        // 0.55 x 0.6 gives 0.33, a little beyond the core's radius of 0.275 but within the halo's
        // 0.4675.
        hit.radius = d * 0.6f;
    }

    static void BuildBigOrb(GameObject _Go)
    {
        const float d = 1.5f;
        var orb = _Go.AddComponent<Ally_Mage_BigOrb>();
        // The big orb has a single look, so the model is not kept. Its orders, +10 to +13, lie
        // above a small orb's +0 to +3, with its sparks at +9 and trail at +8 between them.
        Ball(_Go.transform, "Model", d, s_Arcane, null, c_OrbOrder + 10);
        var sparks = EnemyEffects.Emitter(_Go, s_Arcane, 0.22f, 1.2f, 0.6f);
        sparks.rateOverTime = 18f;
        sparks.shapeRadius = d * 0.45f;
        sparks.sortingOrder = c_OrbOrder + 9;
        orb.m_Trail = Trail(_Go.transform, s_Arcane, 1.1f, 0.35f, c_OrbOrder + 8);
        var hit = _Go.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        // 0.75, exactly the core's radius, so the halo does not count as a touch.
        hit.radius = d * 0.5f;
    }
}
