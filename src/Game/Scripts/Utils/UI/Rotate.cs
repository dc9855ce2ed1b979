using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Turns a transform at a constant speed about its forward axis.</summary>
// Kept through loads as it is: it turns a transform of its own copy.
public sealed class Rotate : Behaviour, ICarriedThroughLoads
{
    /// <summary>The transform turned; the own one when not set.</summary>
    public Transform? m_TargetTr;
    /// <summary>Degrees per second.</summary>
    public float m_Speed = 90f;
    public bool m_UseScaledTime = true;
    public Transform? m_Transform;

    protected override void OnCreated() => m_Transform = m_TargetTr ?? transform;

    protected override void OnUpdate()
    {
        var t = m_Transform ??= m_TargetTr ?? transform;
        float dt = m_UseScaledTime ? Time.deltaTime : Time.unscaledDeltaTime;
        t.localRotation += m_Speed * dt;
    }
}
