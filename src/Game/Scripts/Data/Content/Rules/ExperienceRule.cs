using System.Globalization;
using System.Text.RegularExpressions;

namespace Wendhold.Game;

/// <summary>
/// One table of experience levels; every feature of the menu opens at some main level (or its tab would stay
/// locked for good); and a hero's locked text names the level that really unlocks it.
/// </summary>
public sealed class ExperienceRule : IContentRule
{
    static readonly Regex s_Level = new(@"level (\d+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public void Check(ContentDatabase _Db)
    {
        var tables = _Db.GetAll<XPLevelsData>();
        if (tables.Count == 0) throw new ContentException("experience", "", "", "no experience table: the player's levels need one");
        if (tables.Count > 1)
            throw new ContentException(tables[1].SourceFile, tables[1].m_Key, "", "only one experience table may exist; '" + tables[0].m_Key + "' is the first");
        var table = tables[0];

        foreach (var feature in Enum.GetValues<XPFeatureType>())
            if (FirstLevel(table, u => u.m_Type == XPUnlockType.FEATURE && u.m_Feature == feature) < 0)
                throw new ContentException(table.SourceFile, table.m_Key, "MainLevels", "no main level unlocks the feature " + feature + "; its tab would never open");

        foreach (var hero in _Db.GetAll<AllyData>())
        {
            int index = FirstLevel(table, u => u.m_Type == XPUnlockType.HERO && u.m_Key == hero.m_Key);
            // A main level at index i is reached at level index i + 1, shown to the player as level i + 2.
            int? shown = index < 0 ? null : index + 2;
            var match = s_Level.Match(hero.m_LockedText ?? "");
            int? told = match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            if (told == shown) continue;
            string problem = told is null
                ? "does not say that player level " + shown + " unlocks the hero"
                : shown is null
                    ? "promises player level " + told + ", but no experience level unlocks the hero"
                    : "promises player level " + told + ", but the hero is unlocked at level " + shown;
            throw new ContentException(hero.SourceFile, hero.m_Key, "LockedText", problem);
        }
    }

    static int FirstLevel(XPLevelsData _Table, Func<XPManager.XPUnlock, bool> _Is)
    {
        for (int i = 0; i < _Table.m_MainLevels.Count; i++)
            foreach (var unlock in _Table.m_MainLevels[i].m_Unlocks)
                if (_Is(unlock)) return i;
        return -1;
    }
}
