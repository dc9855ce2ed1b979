namespace Wendhold.Game;

/// <summary>
/// An enemy kept past the moment it was found, with the life it was found in (<see cref="Enemy.GetSpawnNumber"/>).
/// Enemies come back from the pool for later spawns of their kind: whatever keeps one (a shot's target, a pet's prey,
/// a chain's links, an area's hit list) keeps it through a handle, which gives it only while it is that same life and
/// lets go once the enemy has gone back to the pool or come out again as another, so nothing aims at the newcomer.
/// </summary>
public readonly struct EnemyHandle : IEquatable<EnemyHandle>
{
    readonly Enemy? m_Enemy;
    readonly int m_SpawnNumber;

    public EnemyHandle(Enemy? _Enemy)
    {
        m_Enemy = _Enemy;
        m_SpawnNumber = _Enemy?.GetSpawnNumber() ?? 0;
    }

    /// <summary>None held.</summary>
    public static readonly EnemyHandle None = default;

    /// <summary>Whether an enemy was taken (whatever has become of it since).</summary>
    public bool IsSet => m_Enemy is not null;

    /// <summary>The enemy while it is still the life that was taken (in the scene, dead or alive); none once it has gone.</summary>
    public Enemy? Get() => m_Enemy is { exists: true } e && e.GetSpawnNumber() == m_SpawnNumber ? e : null;

    /// <summary>The enemy while it is still the life that was taken and alive; none otherwise.</summary>
    public Enemy? Living() => Get() is { } e && e.IsAlive() ? e : null;

    /// <summary>Whether the handle holds this enemy in the life it is living now.</summary>
    public bool Is(Enemy? _Enemy) => _Enemy is not null && ReferenceEquals(m_Enemy, _Enemy) && _Enemy.GetSpawnNumber() == m_SpawnNumber;

    public bool Equals(EnemyHandle _Other) => ReferenceEquals(m_Enemy, _Other.m_Enemy) && m_SpawnNumber == _Other.m_SpawnNumber;
    public override bool Equals(object? _Other) => _Other is EnemyHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(m_Enemy, m_SpawnNumber);
    public static bool operator ==(EnemyHandle _A, EnemyHandle _B) => _A.Equals(_B);
    public static bool operator !=(EnemyHandle _A, EnemyHandle _B) => !_A.Equals(_B);
}

/// <summary>Lists of held enemies (hit lists, chains, volleys).</summary>
public static class EnemyHandles
{
    /// <summary>Whether the list holds this enemy in the life it is living now (an earlier life of it does not count).</summary>
    public static bool Holds(this List<EnemyHandle> _List, Enemy? _Enemy)
    {
        if (_Enemy is null) return false;
        for (int i = 0; i < _List.Count; i++) if (_List[i].Is(_Enemy)) return true;
        return false;
    }

    /// <summary>Where the list holds this enemy in its present life, or -1.</summary>
    public static int IndexOf(this List<EnemyHandle> _List, Enemy? _Enemy)
    {
        if (_Enemy is null) return -1;
        for (int i = 0; i < _List.Count; i++) if (_List[i].Is(_Enemy)) return i;
        return -1;
    }

    /// <summary>Adds the enemy in its present life.</summary>
    public static void Add(this List<EnemyHandle> _List, Enemy _Enemy) => _List.Add(new EnemyHandle(_Enemy));

    /// <summary>The list becomes the enemies given, in order, each held in its present life.</summary>
    public static void HoldAll(this List<EnemyHandle> _List, List<Enemy> _Enemies)
    {
        _List.Clear();
        for (int i = 0; i < _Enemies.Count; i++) _List.Add(new EnemyHandle(_Enemies[i]));
    }
}
