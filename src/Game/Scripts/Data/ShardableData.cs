/*
 * Gives heroes and cards a shared way to level up with shards. Level and shard count live in
 * SaveManager under m_Key, while subclasses supply the goals and the cap. Levels are zero-based
 * indexes, so with 5 levels the last is 4.
 */
namespace Wendhold.Game;

/// <summary>A definition that levels up with shards: heroes and cards.</summary>
public abstract class ShardableData : ContentDefinition
{
    public string m_DisplayName = "";
    [Names(NameKind.Picture)] public string m_Icon = "";

    public virtual bool CanGiveShards(int _Amount, ref int _MaxAmount)
    {
        int max = GetMaxLevel();
        if (max == -1)
        {
            _MaxAmount = 0;
            return true;
        }
        int room = 0;
        // Adds the goals from the current level up to the last step. With 4 levels, level 1, goals
        // 10 and 20, and 5 shards held, room is 30: an amount of 30 is refused and _MaxAmount
        // becomes 25.
        for (int l = GetLevel(); l <= max - 2; l++) room += GetShardGoal(l);
        int count = GetShardCount();
        if (room < _Amount + count)
        {
            _MaxAmount = room - count;
            return false;
        }
        _MaxAmount = _Amount;
        return true;
    }

    public abstract bool IsUnlocked();
    public abstract void Unlock();
    public virtual bool IsUpgradable() => GetShardCount() >= GetShardGoal(GetLevel());
    public abstract int GetShardGoal(int _LevelIndex);
    public virtual void SetLevel(int _Level) => SaveManager.SetShardableLevel(m_Key, _Level);

    /// <summary>Spends the level's shard goal (missing shards paid in card jokers) and raises the level by one.</summary>
    public virtual void LevelUp()
    {
        int goal = GetShardGoal(GetLevel());
        int shards = GetShardCount();
        if (shards < goal)
        {
            // With a goal of 10 and 7 shards, 3 jokers are spent and no shards remain.
            CurrencyManager.Instance.SpendCurrency(GameCurrencyType.CardJoker, goal - shards);
            shards = 0;
        }
        else shards -= goal;
        SetShardCount(shards);
        SetLevel(GetLevel() + 1);
    }

    /// <summary>Number of levels; -1 for no cap.</summary>
    public abstract int GetMaxLevel();

    public int GetShardCount() => SaveManager.GetShardableShardCount(m_Key);
    public void SetShardCount(int _Count) => SaveManager.SetShardableShardCount(m_Key, _Count);
    public int GetShardGoal() => GetShardGoal(GetLevel());
    public int GetLevel() => SaveManager.GetShardableLevel(m_Key);
    /// <summary>
    /// An uncapped definition (-1) never counts as max.
    /// </summary>
    public bool IsMax() => GetMaxLevel() != -1 && GetLevel() >= GetMaxLevel() - 1;
}
