using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A pistol bullet: it flies home on its target and hurts it, then ricochets ("RicochetCount" times) to the nearest
/// other enemy on the same side of the field (above or below the x axis, y = 0 counting as above) that it has not hit
/// yet; with none there it ends.
/// </summary>
public sealed class CombatDamager_PistolShot : CombatDamager_AllyBlock
{
    public const string c_Template = "Pirate_PistolShot";

    public float m_Speed = 16f;
    public float m_Damage;
    /// <summary>Ricochets left.</summary>
    public int m_RicochetCount;
    /// <summary>The enemies this bullet has hurt (each in the life it was hurt in).</summary>
    public List<EnemyHandle> m_ExcludedEnemies = new(c_HitsAhead);

    Ally? m_Ally;
    HomingFlight m_Flight;
    bool m_Flying;
    readonly List<Enemy> m_Ordered = new(c_OrderedAhead);

    // Room made with the shot (one made ahead has it): the enemies a shot and its ricochets hit, the field it orders.
    const int c_HitsAhead = 4;
    const int c_OrderedAhead = 16;

    public bool IsFlying() => m_Flying;
    public Enemy? CurrentTarget => m_Flight.Target;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_RicochetCount = (int)MathF.Round(_Block?.GetStat(Block_Pirate_PistolShot.c_StatRicochetCount) ?? 0f);
        m_ExcludedEnemies.Clear();
        Launch(transform.position, _Target);
    }

    void Launch(Vector3 _From, Enemy? _Target)
    {
        m_Flight.Launch(_From, _Target, m_Speed);
        m_Flying = true;
        transform.position = _From;
        transform.rotation = m_Flight.FacingAngle;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Flight.Arrived)
        {
            Arrive();
            return;
        }
        transform.position = m_Flight.Step(Time.deltaTime);
        // Worked out when first read, as the homing shots' facing.
        transform.FaceAlong(m_Flight.m_To - m_Flight.m_From);
    }

    void Arrive()
    {
        var target = m_Flight.Target;
        if (m_Flight.TargetAlive)
        {
            m_Ally?.MakeDamage(target!, m_Damage, false);
            if (!m_ExcludedEnemies.Holds(target)) m_ExcludedEnemies.Add(target!);
        }
        var aim = m_Flight.m_To;
        CreateHitFX(transform.position);
        var next = m_RicochetCount > 0 ? NextTarget(aim, target) : null;
        if (next is not null)
        {
            m_RicochetCount--;
            Launch(aim, next);
            return;
        }
        m_Flying = false;
        m_Flight.Drop();
        m_ExcludedEnemies.Clear();
        m_Ally = null;
        DestroySelf();
    }

    /// <summary>The nearest enemy to the point on its side of the x axis, other than the current target and those already hit.</summary>
    Enemy? NextTarget(Vector3 _Aim, Enemy? _Current)
    {
        var manager = EnemyManager.Instance;
        if (manager is null) return null;
        manager.GetDistanceOrderedEnemies(_Aim, m_Ordered);
        bool above = _Aim.Y >= 0f;
        Enemy? found = null;
        for (int i = 0; i < m_Ordered.Count; i++)
        {
            var e = m_Ordered[i];
            if (e is null || !e.exists || ReferenceEquals(e, _Current) || m_ExcludedEnemies.Holds(e)) continue;
            if ((e.transform.position.Y >= 0f) != above) continue;
            found = e;
            break;
        }
        m_Ordered.Clear();
        return found;
    }
}
