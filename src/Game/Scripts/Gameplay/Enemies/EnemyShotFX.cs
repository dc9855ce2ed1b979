using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>An enemy's muzzle flash: it follows the shooter's muzzle for its short life.</summary>
public sealed class EnemyShotFX : Behaviour, ICarriedThroughLoads
{
    // The shooter was of the old scene.
    void ICarriedThroughLoads.LeaveScene()
    {
        m_Enemy = EnemyHandle.None;
        m_Time = 0f;
    }

    /// <summary>Seconds it lives.</summary>
    public float m_Delay = 0.12f;
    public float m_Time;
    /// <summary>The shooter, in the life it shot in.</summary>
    public EnemyHandle m_Enemy;

    public void Play(Enemy _Enemy)
    {
        m_Enemy = new EnemyHandle(_Enemy);
        m_Time = 0f;
        Follow();
    }

    void Follow()
    {
        if (m_Enemy.Get() is not { } shooter) return;
        transform.position = shooter.GetShotPos();
        // In the flat battle the muzzle bone's angle in the figure's plane is the flash's turn about z.
        transform.rotation = shooter.GetShotRot().X;
    }

    protected override void OnUpdate()
    {
        m_Time += Time.deltaTime;
        Follow();
        if (m_Time > m_Delay)
        {
            m_Enemy = EnemyHandle.None;
            Pools.Despawn(gameObject);
        }
    }
}
