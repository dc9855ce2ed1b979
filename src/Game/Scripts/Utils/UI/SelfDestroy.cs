using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Destroys its object once a delay of game time has passed since it was created.</summary>
public sealed class SelfDestroy : Behaviour
{
    public float m_Delay = 1f;
    public float m_Time;

    protected override void OnCreated() => m_Time = Time.time;

    protected override void OnUpdate()
    {
        if (Time.time - m_Time > m_Delay) Objects.Destroy(gameObject);
    }
}
