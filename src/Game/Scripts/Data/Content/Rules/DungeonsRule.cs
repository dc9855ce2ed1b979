namespace Wendhold.Game;

/// <summary>
/// Each dungeon plays the dungeon mode its class is made for, and takes that mode's values: a mode is played by
/// one dungeon only. Two dungeons never share a key currency or the feature that opens them (experience levels,
/// offers and passes find a dungeon by its feature).
/// </summary>
public sealed class DungeonsRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var modes = new Dictionary<string, DungeonData>(StringComparer.Ordinal);
        var currencies = new Dictionary<GameCurrencyType, DungeonData>();
        var features = new Dictionary<string, DungeonData>(StringComparer.Ordinal);
        foreach (var dungeon in _Db.GetAll<DungeonData>())
        {
            string? needed = dungeon switch
            {
                GearDungeonData => GameMode_AllCoinsAtStart.c_Key,
                GolemDungeonData => GameMode_RockGolem.c_Key,
                _ => null,
            };
            if (needed is null)
                throw Fail(dungeon, "Class", "a dungeon names its kind in \"Class\": GearDungeonData or GolemDungeonData");
            if (dungeon.m_GameMode != needed)
                throw Fail(dungeon, "GameMode", "a " + dungeon.GetType().Name + " plays '" + needed + "', not '" + dungeon.m_GameMode + "'");
            if (modes.TryGetValue(dungeon.m_GameMode, out var other))
                throw Fail(dungeon, "GameMode", "'" + other.m_Key + "' already plays '" + dungeon.m_GameMode + "'; a dungeon mode takes its values from one dungeon");
            modes[dungeon.m_GameMode] = dungeon;
            if (currencies.TryGetValue(dungeon.m_EnterCurrencyType, out other))
                throw Fail(dungeon, "EnterCurrencyType", "'" + other.m_Key + "' is already entered with " + dungeon.m_EnterCurrencyType + "; each dungeon has keys of its own");
            currencies[dungeon.m_EnterCurrencyType] = dungeon;
            if (features.TryGetValue(dungeon.m_FeatureKey, out other))
                throw Fail(dungeon, "FeatureKey", "'" + other.m_Key + "' is already opened by " + dungeon.m_FeatureKey);
            features[dungeon.m_FeatureKey] = dungeon;
        }
    }

    static ContentException Fail(DungeonData _Dungeon, string _Field, string _Problem) => new(_Dungeon.SourceFile, _Dungeon.m_Key, _Field, _Problem);
}
