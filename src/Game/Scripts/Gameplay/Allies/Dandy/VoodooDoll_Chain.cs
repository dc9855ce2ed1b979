using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A voodoo chain: from a possessed enemy it links to another enemy, hits it, then jumps on to the enemy nearest
/// to the last hit that is not chained yet, up to its link count; each enemy is hit once. Its hits carry the
/// source ENEMY, which sets off no further chains.
/// </summary>
public sealed class VoodooDoll_Chain : Behaviour
{
    public const string c_Template = "VoodooDoll_Chain";

    /// <summary>Template of one link.</summary>
    public string m_LinkPrefab = VoodooDoll_Link.c_Template;
    /// <summary>The enemy at the end of the newest link, in the life it was linked in.</summary>
    public EnemyHandle m_Enemy;
    /// <summary>That enemy's position when it was linked.</summary>
    public Vector3 m_EnemyPos;
    public float m_Damage;
    public int m_LinkCount;
    public int m_MaxLinkCount;
    /// <summary>Enemies already in the chain (each in the life it was chained in); never chosen again.</summary>
    public List<EnemyHandle> m_ChainedEnemies = new();

    Action<Vector3>? m_OnLinkHit;
    readonly List<Enemy> m_Candidates = new();

    public void Play(Enemy _From, Enemy _To, float _Damage, int _LinkCount)
    {
        m_ChainedEnemies.Clear();
        m_ChainedEnemies.Add(_From);
        m_ChainedEnemies.Add(_To);
        m_LinkCount = 1;
        m_MaxLinkCount = _LinkCount;
        m_Damage = _Damage;
        PlayLink(_From, _From.exists ? _From.transform.position : Vector3.Zero, _To);
    }

    void PlayLink(Enemy? _From, Vector3 _FromPos, Enemy _To)
    {
        var go = Pools.Spawn(m_LinkPrefab, Vector3.Zero);
        go?.GetComponent<VoodooDoll_Link>()?.Play(_From, _FromPos, _To, m_OnLinkHit ??= OnLinkHit);
        m_Enemy = new EnemyHandle(_To);
        m_EnemyPos = _To.exists ? _To.transform.position : _FromPos;
    }

    /// <summary>A link reached its end: the enemy there is hit, then the chain jumps on or stops.</summary>
    public void OnLinkHit(Vector3 _Position)
    {
        if (m_Enemy.Living() is { } reached) reached.TakeDamage(DamageSourceType.ENEMY, m_Damage, false);
        if (m_LinkCount >= m_MaxLinkCount) { StopChain(); return; }
        var next = FindNextEnemy(_Position);
        if (next is null) { StopChain(); return; }
        m_LinkCount++;
        m_ChainedEnemies.Add(next);
        if (!m_Enemy.IsSet) { StopChain(); return; }
        // From where the last link ended: from that enemy while it is there, else from its place.
        PlayLink(m_Enemy.Get(), m_EnemyPos, next);
    }

    /// <summary>The enemy nearest to the position that is not in the chain yet; none when every one is.</summary>
    public Enemy? FindNextEnemy(Vector3 _Position)
    {
        var manager = EnemyManager.Instance;
        if (manager is null) return null;
        manager.GetDistanceOrderedEnemies(_Position, m_Candidates);
        Enemy? found = null;
        for (int i = 0; i < m_Candidates.Count && found is null; i++)
            if (!m_ChainedEnemies.Holds(m_Candidates[i])) found = m_Candidates[i];
        m_Candidates.Clear();
        return found;
    }

    /// <summary>A stopped chain does nothing more; its object goes back to the pool (its links finish on their own).</summary>
    void StopChain()
    {
        m_Enemy = EnemyHandle.None;
        m_ChainedEnemies.Clear();
        Pools.Despawn(gameObject);
    }
}
