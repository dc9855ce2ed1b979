/*
 * Shows the head through a phase timer: Play starts the rise and a countdown, and OnUpdate steps
 * Shown to Sinking to Idle each time it runs out, then hands the object back to its pool.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>The head of the Pirate fort's octopus: it rises, looks about for a while, sinks and goes.</summary>
public sealed class Pirate_OctopusHead : Behaviour
{
    public WorldSkeleton? m_Skeleton;
    public SkeletalAnimRef m_SpawnAnim = new("spawn");
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_DespawnAnim = new("despawn");
    /// <summary>Seconds it is shown before it sinks.</summary>
    public float m_Delay = 1.6f;
    /// <summary>
    /// Counted separately from the clip, so a longer despawn animation is cut off when this runs
    /// out.
    /// </summary>
    public float m_DespawnDuration = 0.5f;

    enum Phase { Idle, Shown, Sinking }

    Phase m_Phase;
    float m_Wait;

    public bool IsPlaying() => m_Phase != Phase.Idle;

    public void Play()
    {
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_SpawnAnim, 0, false);
        SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
        m_Phase = Phase.Shown;
        // Counts from the start of the rise, so the spawn animation uses up part of the delay.
        m_Wait = m_Delay;
    }

    protected override void OnUpdate()
    {
        if (m_Phase == Phase.Idle) return;
        m_Wait -= Time.deltaTime;
        if (m_Wait > 0f) return;
        if (m_Phase == Phase.Shown)
        {
            SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DespawnAnim, 0, false);
            m_Phase = Phase.Sinking;
            m_Wait = m_DespawnDuration;
            return;
        }
        // Idle first, so a reused head stays still until Play.
        m_Phase = Phase.Idle;
        Pools.Despawn(gameObject);
    }
}
