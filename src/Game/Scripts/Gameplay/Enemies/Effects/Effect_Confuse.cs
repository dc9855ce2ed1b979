using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Makes the enemy wander (its state machine reads whether a confuse runs); shows its look above the head.</summary>
public sealed class Effect_Confuse : Effect
{
    /// <summary>Height of the look above the enemy.</summary>
    public float m_YOffset = 1.9f;
    public string m_ConfuseFX = EnemyEffects.c_ConfuseFX;
    public GameObject? m_ConfuseFXInstance;

    protected override void ReserveLooks()
    {
        ReserveLook(m_ConfuseFX);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        // The look keeps its own rotation rather than turning with the enemy.
        m_ConfuseFXInstance = Attach(m_ConfuseFX, m_ConfuseFXInstance, new Vector3(0f, m_YOffset, 0f));
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
    }

    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance) { }

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (IsLast(_Instance)) m_ConfuseFXInstance = Detach(m_ConfuseFXInstance);
    }
}
