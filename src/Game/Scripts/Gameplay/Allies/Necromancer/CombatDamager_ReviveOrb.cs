/*
 * Flies a pooled orb in a straight line from where it stands when Play is called, so the orb must
 * be positioned first. OnUpdate moves it and, on the update after progress reaches 1, resolves the
 * landing and releases it. StackThere gates both the tracking and the landing.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A revive orb of the Reincarnation block: it flies to a bone stack and, when the stack is still there, raises a
/// spectre on it; it consumes the stack unless its draw fell within the block's "NoConsumeProba".
/// </summary>
public sealed class CombatDamager_ReviveOrb : CombatDamager
{
    public float m_Speed = 12f;
    /// <summary>Drawn at launch.</summary>
    public bool m_ConsumeBoneStack;

    Ally? m_Hero;
    BoneStack? m_Stack;
    int m_StackGeneration;
    Vector3 m_From, m_Aim;
    float m_T, m_Duration;
    bool m_Flying;

    public void Play(Ally _Hero, Block? _Block, BoneStack _Stack)
    {
        m_Hero = _Hero;
        m_Stack = _Stack;
        m_StackGeneration = _Stack is not null ? _Stack.m_Generation : 0;
        // With a probability of 0.25, a draw of 0.1 spares the stack and 0.6 consumes it.
        m_ConsumeBoneStack = Rand.value > (_Block?.GetStat(Block_Necromancer_Reincarnation.c_StatNoConsumeProba) ?? 0f);
        m_From = transform.position;
        m_Aim = StackThere ? _Stack!.transform.position : m_From;
        float distance = Vector3.Distance(m_From, m_Aim);
        // A missing stack gives distance 0 and duration 0, so the next update completes the
        // flight.
        m_Duration = m_Speed > 0f ? distance / m_Speed : 0f;
        m_T = 0f;
        m_Flying = true;
        Face();
    }

    public bool IsFlying() => m_Flying;

    /// <summary>
    /// A pooled stack laid again has a higher generation, so the orb ignores it.
    /// </summary>
    bool StackThere => m_Stack is not null && m_Stack.exists && m_Stack.isActiveAndEnabled && m_Stack.m_Generation == m_StackGeneration;

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_T >= 1f)
        {
            m_Flying = false;
            if (StackThere)
            {
                var stack = m_Stack!;
                if (m_Hero is Ally_Necromancer necromancer && necromancer.exists)
                    necromancer.CreateSpectre(stack.transform.position)?.Play();
                // Consuming comes last because it despawns the stack whose position the spectre
                // needs.
                if (m_ConsumeBoneStack) stack.Consume();
            }
            CreateHitFX(transform.position);
            m_Stack = null;
            m_Hero = null;
            DestroySelf();
            return;
        }
        if (StackThere) m_Aim = m_Stack!.transform.position;
        m_T = m_Duration > 0f ? m_T + Time.deltaTime / m_Duration : 1f;
        transform.position = m_From + (m_Aim - m_From) * Math.Clamp(m_T, 0f, 1f);
        Face();
    }

    void Face()
    {
        var d = m_Aim - m_From;
        if (d.LengthSquared() > 1e-10f) transform.rotation = HomingFlight.FacingAngleOf(d);
    }
}
