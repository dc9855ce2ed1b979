namespace Wendhold.Game;

/// <summary>
/// Every level has waves, except the golem dungeon's: there the golem is the wave's only enemy, counted when it is
/// made, and a wave composed when the fight starts would reset that count. So a golem's level has none.
/// </summary>
public sealed class LevelWavesRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var golemLevels = new HashSet<LevelData>();
        foreach (var golem in _Db.GetAll<GolemDungeonData>())
            if (golem.m_SpecLevelData is { } level) golemLevels.Add(level);
        foreach (var level in _Db.GetAll<LevelData>())
        {
            bool golem = golemLevels.Contains(level);
            if (!golem && level.m_LayoutGroups.Count == 0)
                throw new ContentException(level.SourceFile, level.m_Key, "LayoutGroups", "missing: a level needs at least one wave");
            if (golem && level.m_LayoutGroups.Count > 0)
                throw new ContentException(level.SourceFile, level.m_Key, "LayoutGroups",
                    "the golem dungeon plays this level, whose only enemy is the golem: it has no waves");
        }
    }
}
