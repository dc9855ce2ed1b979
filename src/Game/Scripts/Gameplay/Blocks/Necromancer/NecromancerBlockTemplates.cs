/*
 * Registers by name the templates the Necromancer's blocks spawn when they fire, and then the four
 * block kinds themselves. Each builder adds the component that drives the object, gives it its hit
 * effect or picture, and leaves movement and damage to that component. Bone spikes take two
 * templates working together: a line, which spawns spikes as it advances, and the spike, which
 * carries the picture and the contact circle.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer's four blocks (bone spikes, spectral bell, tombstone, reincarnation) with their icons
/// ("icon.block.necromancer.KIND.L", drawn by <see cref="NecromancerArt"/>), the revive orb, the spike lines and
/// spikes, the bell's ring, and their hits. The tombstone's skeleton is the hero's own template.
/// </summary>
public static class NecromancerBlockTemplates
{
    public static void Register()
    {
        // The art comes first, so the spike pictures and icons are registered before anything
        // below refers to them.
        NecromancerArt.Register();
        Templates.Register(NecromancerEffects.c_ReviveOrb, go =>
        {
            var orb = go.AddComponent<CombatDamager_ReviveOrb>();
            orb.m_HitFX = NecromancerEffects.c_ReviveFX;
            EnemyEffects.Shape(go, ShapeKind.Circle, new Vector2(0.6f), NecromancerEffects.Violet.WithAlpha(0.45f), 15);
            // The bright core has the higher order, 16 against 15, so it shows in front of the
            // violet halo.
            EnemyEffects.Shape(go, ShapeKind.Circle, new Vector2(0.3f), new Color(0.9f, 1f, 0.95f), 16);
            var trail = go.AddComponent<TrailRenderer>();
            trail.time = 0.35f;
            trail.startWidth = 0.3f;
            trail.endWidth = 0f;
            trail.startColor = NecromancerEffects.Soul.WithAlpha(0.8f);
            trail.endColor = NecromancerEffects.Violet.WithAlpha(0f);
            trail.sortingOrder = EnemyEffects.c_Order + 14;
            go.AddComponent<TrailReset>().m_Trail = trail;
        });
        Templates.Register(NecromancerEffects.c_ReviveFX, go =>
        {
            EnemyEffects.Ring(go, NecromancerEffects.Violet.WithAlpha(0.9f), 0.3f, 1.8f, 0.4f);
            // The gravity is negative here and positive in the spike hit, so the two bursts drift
            // in opposite directions.
            EnemyEffects.Burst(go, NecromancerEffects.Soul, 14, 2.2f, 0.16f, 0.5f, gravity: -3f);
        });
        Templates.Register(NecromancerEffects.c_BoneSpikes, go =>
        {
            // The spacing set below also decides how many spikes Block_Necromancer_BoneSpikes
            // prepares: range divided by spacing, rounded up, for two lines. A range of 10 would
            // give 8 a line, so 16; a smaller spacing costs more pooled spikes.
            var line = go.AddComponent<CombatDamager_BoneSpikes>();
            line.m_HitFX = NecromancerEffects.c_SpikeHitFX;
            // Close enough that no enemy slips between two spikes.
            line.m_BoneSpikeDistance = 1.4f;
        });
        Templates.Register(NecromancerEffects.c_BoneSpike, go =>
        {
            var spike = go.AddComponent<BoneSpike>();
            var r = new GameObject("Picture", go.transform).AddComponent<SpriteRenderer>();
            // Raised so that the picture, 1.1 high, runs from 0.1 below the spike's origin to 1.0
            // above it and seems to stand on the ground.
            r.transform.localPosition = new Vector3(0f, 0.45f, 0f);
            r.size = new Vector2(0.7f, 1.1f);
            r.sortingOrder = EnemyEffects.c_Order - 10;
            spike.m_Renderer = r;
            // The renderer gets no sprite here; the spike holds the names instead, and the count
            // must match the pictures NecromancerArt registers.
            for (int i = 0; i < NecromancerArt.c_SpikeCount; i++) spike.m_Sprites.Add(NecromancerArt.c_SpikePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var contact = go.AddComponent<CircleCollider2D>();
            contact.isTrigger = true;
            // Circles 1.1 across on spikes 1.4 apart leave a gap of 0.3, so change this radius and
            // the line's spacing together.
            contact.radius = 0.55f;
            contact.offset = new Vector2(0f, 0.3f);
            spike.m_Collider = contact;
        });
        Templates.Register(NecromancerEffects.c_SpikeHitFX, go => EnemyEffects.Burst(go, NecromancerEffects.Bone, 8, 2.6f, 0.14f, 0.3f, gravity: 6f));
        Templates.Register(NecromancerEffects.c_SpectralRing, go =>
        {
            var ring = go.AddComponent<CombatDamager_AOESpectral>();
            ring.m_HitFX = NecromancerEffects.c_BellHitFX;
            var visual = EnemyEffects.Shape(go, ShapeKind.Ring, Vector2.One, NecromancerEffects.Soul.WithAlpha(0.85f), -5);
            // The ring starts almost as a point; the damager holds it as m_Visual, to show the
            // wave as it grows.
            visual.radius = 0.05f;
            ring.m_Visual = visual;
        });
        Templates.Register(NecromancerEffects.c_BellHitFX, go => EnemyEffects.Burst(go, NecromancerEffects.Soul, 6, 2f, 0.13f, 0.3f));

        GenericBlockTemplates.Kind<Block_Necromancer_BoneSpikes>("Block_Necromancer_BoneSpikes", NecromancerEffects.Bone);
        GenericBlockTemplates.Kind<Block_Necromancer_SpectralBell>("Block_Necromancer_SpectralBell", NecromancerEffects.Soul);
        // This block spawns the hero's skeleton, so the hero's templates must be registered before
        // it prepares or fires.
        GenericBlockTemplates.Kind<Block_Necromancer_Tombstone>("Block_Necromancer_Tombstone", new Color(0.6f, 0.62f, 0.68f));
        GenericBlockTemplates.Kind<Block_Necromancer_Reincarnation>("Block_Necromancer_Reincarnation", NecromancerEffects.Violet);
    }
}
