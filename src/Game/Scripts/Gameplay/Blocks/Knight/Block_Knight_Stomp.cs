using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Knight's stomp: the block slams down and, <see cref="m_StompDelay"/> later, every enemy on the field, however
/// far, is knocked back and hurt (and confused with "StompWithConfuse"), then the screen shakes once. Its effects
/// are keyed by the block, so two stomps of one block refresh rather than stack. A stomp on its way still lands
/// after the wave's end while the block exists, on whatever enemies are left.
/// </summary>
public sealed class Block_Knight_Stomp : Block
{
    [StatKey] public const string c_StatStompDuration = "StompDuration";
    [StatKey] public const string c_StatStompDistance = "StompDistance";
    [FeatureKey(2)] public const string c_FeatureStompWithConfuse = "StompWithConfuse";

    public float m_StompDelay = 0.25f;
    public string m_StompFX = KnightEffects.c_StompFX;
    public string m_StompWithConfuseFX = KnightEffects.c_StompConfuseFX;

    /// <summary>A stomp on its way: what it will do, fixed when the block fired.</summary>
    struct Pending
    {
        public float m_Wait, m_Duration, m_Distance, m_Damage, m_ConfuseDuration;
        public bool m_Confuse;
    }

    readonly List<Pending> m_Pending = new();
    // The enemies a stomp lands on, copied as it lands (a death takes one off the wave's list meanwhile): one list
    // for every stomp, kept from level to level with room for the most crowded wave. A landing runs from a block's
    // update or its firing, which the hits it deals never start again, so no landing runs inside another.
    static readonly List<Enemy> s_Landing = new();

    /// <summary>The stomps' list of enemies gets room for the level's most crowded wave (<see cref="Block.PrepareForCrowd"/>).</summary>
    internal static void PrepareLanding(int _Crowd) => s_Landing.EnsureCapacity(_Crowd);

    /// <summary>Back as a new one: no stomp on its way.</summary>
    public override void StartOver()
    {
        base.StartOver();
        m_Pending.Clear();
    }

    /// <summary>Stomps fired and not landed yet.</summary>
    public int PendingCount => m_Pending.Count;

    public override void Fire(Ally _Ally)
    {
        var stomp = new Pending
        {
            m_Wait = m_StompDelay,
            m_Duration = GetStat(c_StatStompDuration),
            m_Distance = GetStat(c_StatStompDistance),
            m_Damage = _Ally is not null && _Ally.exists ? _Ally.GetStat(Constants.c_StatDamage) * GetStat(Constants.c_StatDamageFactor) : 0f,
        };
        string look = m_StompFX;
        if (HasFeature(c_FeatureStompWithConfuse) && GetFeature(c_FeatureStompWithConfuse) is { Length: >= 2 } p)
        {
            stomp.m_Damage *= 1f + p[1];
            stomp.m_Confuse = true;
            stomp.m_ConfuseDuration = p[0];
            look = m_StompWithConfuseFX;
        }
        if (!string.IsNullOrEmpty(look)) Pools.Spawn(look, transform.position);
        m_Pending.Add(stomp);
        if (m_StompDelay <= 0f) Land(m_Pending.Count - 1);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        for (int i = m_Pending.Count - 1; i >= 0; i--)
        {
            var stomp = m_Pending[i];
            stomp.m_Wait -= Time.deltaTime;
            m_Pending[i] = stomp;
            if (stomp.m_Wait <= 0f) Land(i);
        }
    }

    void Land(int _Index)
    {
        var stomp = m_Pending[_Index];
        m_Pending.RemoveAt(_Index);
        var manager = EnemyManager.Instance;
        if (manager is not null)
        {
            int id = gameObject.instanceId;
            var enemies = s_Landing;
            enemies.AddRange(manager.Enemies);
            try
            {
                for (int i = 0; i < enemies.Count; i++)
                {
                    var enemy = enemies[i];
                    if (enemy is null || !enemy.exists) continue;
                    enemy.Knockback(id, stomp.m_Duration, stomp.m_Distance);
                    if (stomp.m_Confuse) enemy.Confuse(id, stomp.m_ConfuseDuration);
                    enemy.TakeDamage(DamageSourceType.ALLY, stomp.m_Damage, false);
                }
            }
            finally
            {
                // The shared list never keeps a scene's enemies past the landing, whatever a hit threw.
                enemies.Clear();
            }
        }
        ScreenShaker.Instance.Shake();
    }
}
