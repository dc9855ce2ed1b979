using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The look of a slot: its plate, the bonus glow, the lock with its pictures, the drag lock marker and the lock hit effect.</summary>
public static class SlotArt
{
    public const string c_LockHitFX = "FX_SlotLockHit";
    public const string c_LockSpritePrefix = "slot/lock-";
    public const int c_LockStepCount = 3;

    public static readonly Color PlateColor = new(0.16f, 0.17f, 0.22f);
    public static readonly Color PlateEdge = new(0.55f, 0.5f, 0.42f);
    static readonly Color LockBody = new(0.78f, 0.62f, 0.3f);
    static readonly Color LockDark = new(0.35f, 0.26f, 0.12f);
    static readonly Color Crack = new(0.12f, 0.09f, 0.05f);
    static readonly Color Marker = new(0.9f, 0.25f, 0.2f);
    static readonly Color LockText = new(0.1f, 0.07f, 0.03f);

    static bool s_Registered;

    /// <summary>Registers the lock pictures and the hit effect template (once).</summary>
    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        for (int step = 0; step < c_LockStepCount; step++)
        {
            int cracks = c_LockStepCount - 1 - step; // the last passes show the most cracks
            Sprites.Register(c_LockSpritePrefix + step, p => PaintLock(p, cracks));
        }
        Templates.Register(c_LockHitFX, BuildLockHitFX);
    }

    static void PaintLock(ShapePainter p, int cracks)
    {
        // Shackle: a ring's upper half, open on one side once the lock is nearly broken.
        float lift = cracks >= 2 ? 0.08f : 0f;
        p.Sector(new Vector2(0f, 0.12f + lift), 0.28f, 0f, cracks >= 2 ? 120f : 180f, LockDark);
        p.Sector(new Vector2(0f, 0.12f + lift), 0.17f, 0f, 180f, PlateColor);
        p.Rect(new Vector2(-0.36f, -0.42f), new Vector2(0.36f, 0.14f), LockBody);
        p.Rect(new Vector2(-0.36f, 0.1f), new Vector2(0.36f, 0.14f), LockDark);
        // The cracks run in from the body's corners, above and below the row of the count in its middle, so none
        // stands beside a digit where it reads as one more character ("3(").
        if (cracks >= 1)
        {
            p.Line(new Vector2(0.36f, 0.06f), new Vector2(0.27f, 0.02f), 0.035f, Crack);
            p.Line(new Vector2(0.27f, 0.02f), new Vector2(0.2f, 0.07f), 0.035f, Crack);
        }
        if (cracks >= 2)
        {
            p.Line(new Vector2(-0.36f, -0.39f), new Vector2(-0.27f, -0.35f), 0.035f, Crack);
            p.Line(new Vector2(-0.27f, -0.35f), new Vector2(-0.2f, -0.4f), 0.035f, Crack);
        }
    }

    /// <summary>Adds the slot's pictures as children and wires them to its fields.</summary>
    public static void Dress(Slot slot)
    {
        Register();
        var root = slot.transform;
        slot.m_BonusFeedback = UITemplates.c_TextFeedback;
        slot.m_BonusFeedbackLift = BlockArt.TagTop;
        // What a dragged block is dropped onto.
        slot.gameObject.layer = Layers.Define(InputManager.c_LayerSlot);
        var drop = slot.gameObject.AddComponent<BoxCollider2D>();
        drop.size = new Vector2(BlockArt.c_Size);
        drop.isTrigger = true;

        var glow = new GameObject("BonusGlow", root);
        var ring = glow.AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Ring;
        ring.size = new Vector2(1.45f);
        ring.radius = 0.16f;
        ring.sortingOrder = 1;
        slot.m_BonusTriggerGlowContainer = glow;
        slot.m_BonusTriggerGlow = ring;
        glow.SetActive(false);

        var plate = new GameObject("Plate", root);
        var shape = plate.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = new Vector2(1.05f);
        shape.radius = 0.16f;
        shape.color = PlateColor;
        shape.outlineColor = PlateEdge;
        shape.outlineWidth = 0.05f;
        shape.sortingOrder = 2;

        var lockGo = new GameObject("Lock", root);
        var icon = lockGo.AddComponent<SpriteRenderer>();
        icon.size = new Vector2(0.8f);
        icon.sortingOrder = 4;
        slot.m_LockContainer = lockGo;
        slot.m_LockIcon = icon;
        slot.m_LockSteps.Clear();
        for (int step = 0; step < c_LockStepCount; step++)
            slot.m_LockSteps.Add(Sprites.GetOrPlaceholder(c_LockSpritePrefix + step));
        icon.sprite = slot.m_LockSteps[^1];
        slot.m_LockPulseAnim = lockGo.AddComponent<PulseAnim>();
        slot.m_LockPulseAnim.m_ScaleFactor = 1.25f;
        slot.m_LockPulseAnim.m_Duration = 0.25f;
        var count = new GameObject("Count", lockGo.transform);
        count.transform.localPosition = new Vector3(0f, -0.16f, 0f);
        slot.m_LockText = count.AddComponent<WorldText>();
        slot.m_LockText.m_Size = 0.3f;
        slot.m_LockText.color = LockText;
        slot.m_LockText.sortingOrder = 5;
        lockGo.SetActive(false);

        var marker = new GameObject("InGameLock", root);
        var cross = marker.AddComponent<ShapeRenderer>();
        cross.shape = ShapeKind.Ring;
        cross.size = new Vector2(0.9f);
        cross.radius = 0.1f;
        cross.color = Marker;
        cross.sortingOrder = 6;
        slot.m_InGameLockContainer = marker;
        marker.SetActive(false);
    }

    static void BuildLockHitFX(GameObject go)
    {
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.loop = false;
        emitter.duration = 0.4f;
        emitter.rateOverTime = 0f;
        emitter.startLifetime = new MinMax(0.25f, 0.45f);
        emitter.startSpeed = new MinMax(1.5f, 3f);
        emitter.startSize = new MinMax(0.08f, 0.16f);
        emitter.startColor = LockBody;
        emitter.endSizeFactor = 0.3f;
        emitter.sortingLayerName = "Effects";
        emitter.AddBurst(0f, 10);
        go.AddComponent<DestroyWhenDone>().m_Emitter = emitter;
    }

    /// <summary>
    /// Removes a one-shot effect once its particles are gone: a copy from the pool (<see cref="Pools.SpawnAsNew"/>)
    /// goes back to it as one destroyed would, any other is destroyed.
    /// </summary>
    public sealed class DestroyWhenDone : Behaviour
    {
        public ParticleEmitter? m_Emitter;
        float m_Age;

        protected override void OnEnabled() => m_Age = 0f;

        protected override void OnUpdate()
        {
            m_Age += Time.deltaTime;
            if (m_Age > 0.1f && (m_Emitter is null || !m_Emitter.exists || !m_Emitter.isAlive)) Pools.Retire(gameObject);
        }
    }
}
