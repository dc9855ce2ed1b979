using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// A boomerang sword of the Knight's sword throw. It spins out from its block to its target on a bulging path and
/// back to the block on the other side, so its path is a loop, hurting every enemy it passes through on each leg.
/// Without a magnet it follows its target; with "MagneticBoomerang" it aims where the target was at launch and,
/// on the way out, drags the enemies within its radius towards itself (never inwards once they are within 4.5
/// of the base).
/// </summary>
public sealed class CombatDamager_SwordThrow : CombatDamager_AllyBlock, ITriggerHandler, ICarriedThroughLoads
{
    void ICarriedThroughLoads.LeaveScene() => LeaveScene();

    // The hero, its target, the enemies it pulled and their looks were of the old scene.
    protected override void LeaveScene()
    {
        base.LeaveScene();
        m_Ally = null;
        m_MagneticFXInstance = null;
        m_AffectedEnemies.Clear();
        m_EnemyMagneticFXInstances.Clear();
        m_Around.Clear();
        m_Target = EnemyHandle.None;
        m_Flying = false;
        m_Returning = false;
    }

    public const string c_Template = "CombatDamager_SwordThrow";

    public float m_Speed = 11f;
    public float m_RotSpeed = 900f;
    public float m_ThrowFactor = 0.35f;
    public float m_MinDistance = 3f;
    public Curve m_ThrowCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public string m_MagneticFX = KnightEffects.c_MagnetFX;
    public string m_EnemyMagneticFX = KnightEffects.c_EnemyMagnetFX;
    public Ally? m_Ally;
    public float m_Damage;
    public bool m_HasMagnetic;
    public float m_MagneticRadius;
    public float m_MagneticForce;
    public GameObject? m_MagneticFXInstance;
    /// <summary>The enemies the magnet holds, each in the life it took hold of.</summary>
    public readonly List<EnemyHandle> m_AffectedEnemies = new();
    public readonly List<GameObject?> m_EnemyMagneticFXInstances = new();

    EnemyHandle m_Target;
    Vector3 m_A, m_B;
    float m_T, m_Duration;
    bool m_Flying, m_Returning;
    readonly List<Enemy> m_Around = new();

    /// <summary>Whether it is on its way back to the block.</summary>
    public bool IsReturning() => m_Flying && m_Returning;
    public bool IsFlying() => m_Flying;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_HasMagnetic = false;
        if (_Block is not null && _Block.HasFeature(Block_Knight_SwordThrow.c_FeatureMagneticBoomerang)
            && _Block.GetFeature(Block_Knight_SwordThrow.c_FeatureMagneticBoomerang) is { Length: >= 3 } p)
        {
            m_HasMagnetic = true;
            m_MagneticRadius = p[0];
            m_MagneticForce = p[1];
            m_Damage *= p[2];
            if (!string.IsNullOrEmpty(m_MagneticFX)) m_MagneticFXInstance = Pools.Spawn(m_MagneticFX, transform.position);
        }
        m_Target = new EnemyHandle(_Target);
        m_A = transform.position;
        m_B = _Target is not null && _Target.exists ? _Target.transform.position : m_A;
        m_T = 0f;
        m_Duration = m_Speed > 0f ? MathF.Max(Vector3.Distance(m_A, m_B), m_MinDistance) / m_Speed : 0f;
        m_Flying = true;
        m_Returning = false;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_T >= 1f)
        {
            if (m_Returning)
            {
                m_Flying = false;
                ClearMagnetLooks();
                m_Ally = null;
                m_Target = EnemyHandle.None;
                DestroySelf();
                return;
            }
            m_Returning = true;
            m_T = 0f;
        }
        float dt = Time.deltaTime;
        if (!m_HasMagnetic && m_Target.Living() is { } target) m_B = target.transform.position;
        m_T += m_Duration > 0f ? dt / m_Duration : 1f;
        if (m_Returning) Move(m_B, m_A, m_T);
        else Move(m_A, m_B, m_T);
        transform.rotation += m_RotSpeed * dt;
        ApplyMagnetic(!m_Returning);
    }

    /// <summary>
    /// The point at <paramref name="_T"/> of the leg from <paramref name="_P"/> to <paramref name="_Q"/>, pushed to the
    /// right of the travel by the bulge (at least <see cref="m_MinDistance"/> long); the magnet's look follows.
    /// </summary>
    public void Move(Vector3 _P, Vector3 _Q, float _T)
    {
        var d = _Q - _P;
        float l = d.Length();
        float m = MathF.Max(l, m_MinDistance);
        var u = l > 0.00001f ? d / l : Vector3.Zero;
        float g = Math.Clamp(m_ThrowCurve.Evaluate(_T), 0f, 1f);
        transform.position = _P + d * Math.Clamp(_T, 0f, 1f) + new Vector3(u.Y, -u.X, 0f) * (m_ThrowFactor * m * g);
        if (m_MagneticFXInstance is not null && m_MagneticFXInstance.exists) m_MagneticFXInstance.transform.position = transform.position;
    }

    /// <summary>The magnet: enemies in its radius are pulled in (on the way out) and shown pointing at the sword.</summary>
    public void ApplyMagnetic(bool _Move)
    {
        if (!m_HasMagnetic) return;
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        var position = transform.position;
        manager.FindEnemiesAround(position, m_MagneticRadius, m_Around);
        for (int i = m_AffectedEnemies.Count - 1; i >= 0; i--)
        {
            var e = m_AffectedEnemies[i].Living();
            if (e is not null && m_Around.Contains(e)) continue;
            m_AffectedEnemies.RemoveAt(i);
            if (i < m_EnemyMagneticFXInstances.Count)
            {
                Pools.Despawn(m_EnemyMagneticFXInstances[i]);
                m_EnemyMagneticFXInstances.RemoveAt(i);
            }
        }
        for (int i = 0; i < m_Around.Count; i++)
        {
            var enemy = m_Around[i];
            if (_Move && enemy.CanMove()) enemy.ForceMove(Pull(position, enemy.transform.position, Time.deltaTime));
            int index = m_AffectedEnemies.IndexOf(enemy);
            if (index < 0)
            {
                m_AffectedEnemies.Add(enemy);
                var look = string.IsNullOrEmpty(m_EnemyMagneticFX) ? null : Pools.Spawn(m_EnemyMagneticFX, enemy.transform.position);
                m_EnemyMagneticFXInstances.Add(look);
                index = m_AffectedEnemies.Count - 1;
            }
            var fx = m_EnemyMagneticFXInstances[index];
            if (fx is null || !fx.exists) continue;
            var e = enemy.transform.position;
            fx.transform.position = e;
            fx.transform.rotation = MathF.Atan2(position.Y - e.Y, position.X - e.X) * (180f / MathF.PI);
        }
        m_Around.Clear();
    }

    /// <summary>
    /// The pull on an enemy this frame: towards the sword, stronger the nearer it is. Within
    /// <see cref="Constants.c_MinEnemyDistance"/> of the base a pull that would bring it inwards only moves it
    /// sideways (along the circle round the base).
    /// </summary>
    public Vector3 Pull(Vector3 _Sword, Vector3 _Enemy, float _DeltaTime)
    {
        var v = new Vector3(_Sword.X - _Enemy.X, _Sword.Y - _Enemy.Y, 0f);
        float r = v.Length();
        var w = r > 0.00001f ? v / r : Vector3.Zero;
        float falloff = m_MagneticRadius > 0f ? 1f - r / m_MagneticRadius : 0f;
        var p = w * (m_MagneticForce * falloff * _DeltaTime);
        if (_Enemy.Length() < Constants.c_MinEnemyDistance)
        {
            var outward = new Vector3(_Enemy.X, _Enemy.Y, 0f);
            if (Vector3.Dot(p, outward) < 0f)
            {
                var tangent = new Vector3(outward.Y, -outward.X, 0f);
                float t2 = tangent.LengthSquared();
                p = t2 < float.Epsilon ? Vector3.Zero : tangent * (Vector3.Dot(p, tangent) / t2);
            }
        }
        return p;
    }

    /// <summary>An enemy the sword passes through is hurt, on the way out and again on the way back.</summary>
    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || m_Ally is null || !m_Ally.exists || Enemy.LivingOf(_Other) is not { } enemy) return;
        CreateHitFX(enemy.transform.position);
        m_Ally.MakeDamage(enemy, m_Damage, false);
    }

    void ClearMagnetLooks()
    {
        if (m_MagneticFXInstance is not null) Pools.Despawn(m_MagneticFXInstance);
        m_MagneticFXInstance = null;
        for (int i = 0; i < m_EnemyMagneticFXInstances.Count; i++) Pools.Despawn(m_EnemyMagneticFXInstances[i]);
        m_EnemyMagneticFXInstances.Clear();
        m_AffectedEnemies.Clear();
    }

    /// <summary>Taken away (its return, the wave's end): the magnet's looks go with it.</summary>
    protected override void OnDisabled()
    {
        m_Flying = false;
        ClearMagnetLooks();
    }
}
