using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// An enemy's shot: it flies from the shooter's muzzle to the base at the world origin and hits it there with the
/// shooter's "Damage" at the moment it left. A base with "ArmorMakesDamage" hurts the shooter back while it lives.
/// </summary>
public sealed class CombatDamager_Enemy : CombatDamager, ICarriedThroughLoads
{
    void ICarriedThroughLoads.LeaveScene() => LeaveScene();

    // The shooter was of the old scene.
    protected override void LeaveScene()
    {
        base.LeaveScene();
        m_Enemy = EnemyHandle.None;
        m_Flying = false;
    }

    /// <summary>Units per second.</summary>
    public float m_Speed = 12f;
    /// <summary>Whether the shot spins in flight.</summary>
    public bool m_SelfRot;
    /// <summary>Degrees per second of the spin.</summary>
    public float m_RotSpeed = 540f;
    /// <summary>The shooter, in the life it shot in.</summary>
    public EnemyHandle m_Enemy;
    public float m_Damage;

    Vector3 m_Start;
    float m_T, m_Duration;
    bool m_Flying;

    public void Play(Enemy _From)
    {
        m_Enemy = new EnemyHandle(_From);
        m_Damage = _From.GetStat(Constants.c_StatDamage);
        m_Start = _From.GetShotPos();
        transform.position = m_Start;
        float distance = new Vector2(m_Start.X, m_Start.Y).Length();
        m_Duration = m_Speed > 0f ? distance / m_Speed : 0f;
        transform.rotation = EnemyRegular.SignedAngle(Vector2.UnitX, new Vector2(-m_Start.X, -m_Start.Y));
        m_T = 0f;
        m_Flying = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_T >= 1f)
        {
            Land();
            return;
        }
        float dt = Time.deltaTime;
        m_T = m_Duration > 0f ? m_T + dt / m_Duration : 1f;
        transform.position = m_Start + (Vector3.Zero - m_Start) * Math.Clamp(m_T, 0f, 1f);
        if (m_SelfRot) transform.rotation += (m_Start.X < 0f ? -m_RotSpeed : m_RotSpeed) * dt;
    }

    /// <summary>The base takes the hit while it lives; the shooter pays for armour that bites back; then the hit effect.</summary>
    void Land()
    {
        m_Flying = false;
        var mode = GameManager.Instance.GetGameMode();
        var mainBase = mode is not null && mode.HasMainBase() ? mode.GetMainBase() : null;
        if (mainBase is not null && mainBase.exists && mainBase.IsAlive())
        {
            mainBase.TakeDamage(DamageSourceType.ENEMY, m_Damage);
            // A shooter that died since (or went back to the pool and came out as another enemy) is not hurt back.
            if (m_Enemy.Living() is { } shooter && mainBase.HasFeature(MainBase.c_FeatureArmorMakesDamage)
                && mainBase.GetFeature(MainBase.c_FeatureArmorMakesDamage) is { Length: > 0 } p)
                shooter.TakeDamage(DamageSourceType.MISC, m_Damage * p[0], false);
        }
        CreateHitFX(transform.position);
        m_Enemy = EnemyHandle.None;
        DestroySelf();
    }
}
