using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mage's piercing shot: it flies straight from its block the way its target lay, never turning nor stopping,
/// for <see cref="m_Timeout"/>, hurting every living enemy it passes through. With the hero's "SplitPiercingShot"
/// each enemy pierced sends homing sub-shots to the nearest enemies on its side of the x axis.
/// </summary>
public sealed class CombatDamager_PiercingShot : CombatDamager_AllyBlock, ITriggerHandler
{
    public const string c_Template = "CombatDamager_PiercingShot";

    public float m_Speed = 16f;
    public float m_Timeout = 1.6f;
    public string m_SubDamagerPrefab = CombatDamager_SubPiercingShot.c_Template;
    public TrailRenderer? m_TrailRenderer;
    public List<Color> m_TrailGradients = new();
    public Ally? m_Ally;
    public float m_Damage;
    public DamageOnFreeze m_DamageOnFreeze;
    public bool m_HasSplitPiercingShot;
    public int m_SubDamagerCount;
    public float m_SubDamageFactor;

    Vector3 m_Direction;
    float m_Elapsed;
    bool m_Flying;
    readonly List<Enemy> m_Ordered = new();

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_DamageOnFreeze.Copy(_Hero);
        m_HasSplitPiercingShot = _Hero.HasFeature(Ally_Mage.c_FeatureSplitPiercingShot)
            && _Hero.GetFeature(Ally_Mage.c_FeatureSplitPiercingShot) is { Length: >= 2 };
        if (m_HasSplitPiercingShot)
        {
            var p = _Hero.GetFeature(Ally_Mage.c_FeatureSplitPiercingShot)!;
            m_SubDamagerCount = (int)MathF.Round(p[0]);
            m_SubDamageFactor = p[1];
        }
        MageBlockTemplates.TrailByLevel(m_TrailRenderer, m_TrailGradients, _Block?.GetMergeLevel() ?? 0);
        var from = transform.position;
        var d = _Target is not null && _Target.exists ? _Target.transform.position - from : Vector3.Zero;
        d.Z = 0f;
        m_Direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        transform.rotation = MathF.Atan2(m_Direction.Y, m_Direction.X) * (180f / MathF.PI);
        m_Elapsed = 0f;
        m_Flying = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Elapsed >= m_Timeout)
        {
            m_Flying = false;
            m_Ally = null;
            DestroySelf();
            return;
        }
        float dt = Time.deltaTime;
        transform.position += m_Direction * (m_Speed * dt);
        m_Elapsed += dt;
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || m_Ally is null || !m_Ally.exists || Enemy.LivingOf(_Other) is not { } enemy) return;
        CreateHitFX(enemy.transform.position);
        if (m_HasSplitPiercingShot) Split(enemy);
        m_Ally.MakeDamage(enemy, m_DamageOnFreeze.Apply(m_Damage, enemy), false);
    }

    /// <summary>Whether a point lies on the upper side of the x axis, the axis itself included.</summary>
    public static bool IsUpperSide(float _Y) => _Y >= 0f;

    /// <summary>
    /// Sub-shots from here to the nearest enemies on the pierced enemy's side of the x axis, other than it, until
    /// the count is reached (the count is looked at after each, so a count of 0 still sends one).
    /// </summary>
    void Split(Enemy _Pierced)
    {
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        var position = transform.position;
        manager.GetDistanceOrderedEnemies(position, m_Ordered);
        bool upper = IsUpperSide(_Pierced.transform.position.Y);
        int sent = 0;
        for (int i = 0; i < m_Ordered.Count; i++)
        {
            var e = m_Ordered[i];
            if (e == _Pierced || !e.exists || IsUpperSide(e.transform.position.Y) != upper) continue;
            var go = Pools.Spawn(m_SubDamagerPrefab, position);
            if (go is null) break;
            go.transform.rotation = 0f;
            go.GetComponent<CombatDamager_SubPiercingShot>()?.Play(m_Ally!, position, e, m_SubDamageFactor * m_Damage);
            sent++;
            if (sent >= m_SubDamagerCount) break;
        }
        m_Ordered.Clear();
    }
}
