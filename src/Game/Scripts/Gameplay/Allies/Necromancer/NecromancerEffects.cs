/*
 * Binds the Necromancer's template names to builders that assemble a bare game object in code:
 * components, shapes, colliders and links between them. Register sets up card pictures and art
 * first, then the builders, and ends by handing over to NecromancerBlockTemplates. The cone has
 * its own build method, while both pets go through the generic Pet method, whose caller then adds
 * what differs between them. Hit effects are passed on as names, not objects, so a name set on a
 * damager or pet must match a registered template.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Navigation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer's templates: the cone, the bone stack, the spectre and the skeleton with their hits; its blocks
/// and what they fire come through <see cref="NecromancerBlockTemplates"/>.
/// </summary>
[HeroTemplates]
public static class NecromancerEffects
{
    public const string c_ConeAttack = "Necromancer_ConeAttack";
    public const string c_BoneStack = "Necromancer_BoneStack";
    public const string c_Spectre = "Necromancer_Spectre";
    public const string c_Skeleton = "Necromancer_Skeleton";
    public const string c_ReviveOrb = "Necromancer_ReviveOrb";
    public const string c_BoneSpikes = "Necromancer_BoneSpikes";
    public const string c_BoneSpike = "Necromancer_BoneSpike";
    public const string c_SpectralRing = "Necromancer_SpectralRing";
    public const string c_ConeHitFX = "FX_ConeHit";
    public const string c_SpectreStrikeFX = "FX_SpectreStrike";
    public const string c_SkeletonHitFX = "FX_SkeletonHit";
    public const string c_ReviveFX = "FX_Revive";
    public const string c_SpikeHitFX = "FX_BoneSpikeHit";
    public const string c_BellHitFX = "FX_BellHit";

    /// <summary>
    /// Unlike the names above, these go to WorldSkeleton.SetFigure and not to Templates.
    /// </summary>
    public const string c_SpectreFigure = "figure.pet.spectre";
    public const string c_SkeletonFigure = "figure.pet.skeleton";

    /// <summary>
    /// Opacity is chosen at the point of use: the cone fills with Dark at 0.7 alpha under a Violet
    /// outline at 0.9.
    /// </summary>
    internal static readonly Color Dark = new(0.35f, 0.12f, 0.5f);
    internal static readonly Color Soul = new(0.55f, 0.95f, 0.85f);
    internal static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    internal static readonly Color Violet = new(0.7f, 0.45f, 1f);

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Necromancer>(), RunIcons.Motif.Skull, new("icon.spell.spectrefury", RunIcons.Motif.Skull, "#4A235A"),
            new("icon.card.necromancer.reap", RunIcons.Motif.Skull, "#4A235A"),
            new("icon.card.necromancer.haunt", RunIcons.Motif.Skull, "#76448A"),
            new("icon.card.necromancer.dread", RunIcons.Motif.Clock, "#1B2631"));
        // Comes before the templates are bound because the bone stack's builder refers to its
        // sprite only by a NecromancerArt name.
        NecromancerArt.Register();
        Templates.Register(c_ConeAttack, BuildCone);
        Templates.Register(c_ConeHitFX, go => EnemyEffects.Burst(go, Violet, 7, 2.4f, 0.15f, 0.35f));
        Templates.Register(c_BoneStack, go =>
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.spriteName = NecromancerArt.c_BoneStack;
            var stack = go.AddComponent<BoneStack>();
            stack.m_Renderers.Add(r);
        });
        Templates.Register(c_Spectre, go =>
        {
            // The type argument must be written out, as T appears only in the return type and
            // cannot be inferred.
            var spectre = Pet<Ally_Pet_NecromancerSpectre>(go, c_SpectreFigure, 0.75f, 5.5f, out var skeleton);
            // Ally_Pet declares no skeleton field, so Pet cannot set it through its constraint and
            // returns it by the out parameter.
            spectre.m_Skeleton = skeleton;
            spectre.m_AttackFX = c_SpectreStrikeFX;
            // A spectre drifts through the crowd rather than pushing it.
            spectre.m_Entity!.avoidance = false;
        });
        Templates.Register(c_SpectreStrikeFX, go =>
        {
            EnemyEffects.Ring(go, Soul.WithAlpha(0.9f), 0.3f, 1.5f, 0.3f);
            EnemyEffects.Burst(go, Soul, 10, 2.6f, 0.15f, 0.4f);
        });
        Templates.Register(c_Skeleton, go =>
        {
            var skeletonPet = Pet<Ally_Pet_NecromancerSkeleton>(go, c_SkeletonFigure, 0.85f, 3.2f, out var skeleton);
            skeletonPet.m_Skeleton = skeleton;
            skeletonPet.m_HitFX = c_SkeletonHitFX;
            // Order counts: in a list that starts empty, "default" takes index 0 and "level1" to
            // "level3" take 1 to 3.
            foreach (var skin in new[] { "default", "level1", "level2", "level3" }) skeletonPet.m_Skins.Add(new SkeletalSkinRef(skin));
        });
        Templates.Register(c_SkeletonHitFX, go => EnemyEffects.Burst(go, Bone, 7, 2.2f, 0.14f, 0.3f));
        NecromancerBlockTemplates.Register();
    }

    /// <summary>A wedge of dark energy opening forward, its arc at the front; the contact is the wave's front.</summary>
    static void BuildCone(GameObject _Go)
    {
        var cone = _Go.AddComponent<CombatDamager_ConeAttack>();
        cone.m_HitFX = c_ConeHitFX;
        var wedge = EnemyEffects.Shape(_Go, ShapeKind.Sector, new Vector2(1.2f, 1.2f), Dark.WithAlpha(0.7f), 12);
        wedge.transform.localPosition = new Vector3(-0.1f, 0f, 0f);
        wedge.outlineColor = Violet.WithAlpha(0.9f);
        wedge.outlineWidth = 0.06f;
        cone.m_Wedge = wedge;
        var sparks = EnemyEffects.Emitter(_Go, Violet, 0.12f, 0.6f, 0.35f);
        sparks.rateOverTime = 30f;
        sparks.shapeRadius = 0.4f;
        var contact = _Go.AddComponent<CircleCollider2D>();
        contact.isTrigger = true;
        // Set apart from the drawing: resizing the wedge leaves the contact at 0.5, and the
        // wedge's 0.1 shift back does not move it.
        contact.radius = 0.5f;
    }

    /// <summary>The body every Necromancer pet shares: its figure sorted by its height on the field and a walking agent.</summary>
    static T Pet<T>(GameObject _Go, string _Figure, float _Scale, float _Speed, out WorldSkeleton _Skeleton) where T : Ally_Pet, new()
    {
        // The figure's scale sits on a child because Ally_Pet shrinks the root when the pet
        // disappears, and the two multiply. Halfway through, the root is at 1 - 0.99 * 0.5 =
        // 0.505, so a spectre's 0.75 figure shows at about 0.38.
        var body = new GameObject("Body", _Go.transform);
        body.transform.localScale = new Vector3(_Scale, _Scale, 1f);
        _Skeleton = body.AddComponent<WorldSkeleton>();
        _Skeleton.SetFigure(_Figure);
        // A player without a state skips the reservation instead of failing.
        _Skeleton.player.state?.ReserveEntries(AllyTemplates.c_EntriesAhead);
        var group = _Go.AddComponent<SortingGroup>();
        var sorting = _Go.AddComponent<SortingOrder_Group>();
        sorting.m_Group = group;
        sorting.m_IsDynamic = true;
        var agent = _Go.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        // Only the starting speed: a permanent "Speed" change in Ally_Pet hands the agent the
        // pet's stat instead.
        agent.maxSpeed = _Speed;
        agent.priority = 0.3f;
        var pet = _Go.AddComponent<T>();
        // Ally_Pet does not look up its agent; chasing and speed changes use this field, and the
        // spectre's builder dereferences it right after this returns.
        pet.m_Entity = agent;
        return pet;
    }
}
