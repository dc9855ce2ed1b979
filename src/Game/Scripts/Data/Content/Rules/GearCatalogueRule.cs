/*
 * Checks the gear records in three passes. The first fills a table of pieces by set and slot and
 * refuses doubles and gaps, the second does the same for the set bonuses, and the third compares
 * the stat keys raised by set sub-stats with the keys ReadKeys gives for that set's bonus. The
 * third indexes the bonus table directly, so it must stay after the check that every set has a
 * bonus.
 */
namespace Wendhold.Game;

/// <summary>
/// The gear catalogue is a full table: one piece for every set and slot, one bonus for every set, and every set
/// sub-stat of a piece raises a value its set's bonus really reads.
/// </summary>
public sealed class GearCatalogueRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var gears = _Db.GetAll<GearData>();
        var cells = new Dictionary<(GearSet, GearSlotType), GearData>();
        foreach (var gear in gears)
        {
            // An undefined enum value would fill a cell that the completeness loop below never
            // visits, so it is refused before it is stored.
            if (!Enum.IsDefined(gear.m_Set)) throw new ContentException(gear.SourceFile, gear.m_Key, "Set", "not a gear set");
            if (!Enum.IsDefined(gear.m_SlotType)) throw new ContentException(gear.SourceFile, gear.m_Key, "SlotType", "not a gear slot");
            if (cells.TryGetValue((gear.m_Set, gear.m_SlotType), out var earlier))
                throw new ContentException(gear.SourceFile, gear.m_Key, "SlotType",
                    "the " + gear.m_Set + " set already has its " + gear.m_SlotType + " piece: '" + earlier.m_Key + "'");
            cells[(gear.m_Set, gear.m_SlotType)] = gear;
        }
        foreach (var set in Enum.GetValues<GearSet>())
            foreach (var slot in Enum.GetValues<GearSlotType>())
                if (!cells.ContainsKey((set, slot)))
                {
                    // Named in the file that holds the set's other pieces, when there is one.
                    string file = gears.Find(g => g.m_Set == set)?.SourceFile ?? "gear";
                    throw new ContentException(file, "", "", "the " + set + " set has no " + slot + " piece; every set needs one piece per slot");
                }

        var bonuses = new Dictionary<GearSet, GearSetData>();
        foreach (var bonus in _Db.GetAll<GearSetData>())
        {
            if (bonuses.TryGetValue(bonus.m_Set, out var earlier))
                throw new ContentException(bonus.SourceFile, bonus.m_Key, "Set", "the " + bonus.m_Set + " set already has its bonus: '" + earlier.m_Key + "'");
            bonuses[bonus.m_Set] = bonus;
        }
        foreach (var set in Enum.GetValues<GearSet>())
            if (!bonuses.ContainsKey(set))
                throw new ContentException("gearsets", "", "", "the " + set + " set has no bonus record");

        foreach (var gear in gears)
            for (int i = 0; i < gear.m_SubStats.Count; i++)
            {
                if (gear.m_SubStats[i] is not GearSubStatData_SetStat raise) continue;
                string field = ContentCheck.At("SubStats", i);
                // The sub-stat names a set of its own, which need not be the piece's, so it is
                // checked separately; a set missing from the bonus table would fail in the lookup
                // below without naming the record or field.
                if (!Enum.IsDefined(raise.m_Set)) throw new ContentException(gear.SourceFile, gear.m_Key, field + ".Set", "not a gear set");
                var read = ReadKeys(bonuses[raise.m_Set].m_SetSubStat);
                for (int m = 0; m < raise.m_StatModifiers.Count; m++)
                {
                    string key = raise.m_StatModifiers[m].m_StatKey;
                    if (!read.Contains(key))
                        throw new ContentException(gear.SourceFile, gear.m_Key, ContentCheck.At(field + ".StatModifiers", m) + ".StatKey",
                            "raises '" + key + "', which the " + raise.m_Set + " bonus does not read" + (read.Count > 0 ? " (it reads " + string.Join(", ", read) + ")" : " (it reads none)"));
                }
            }
    }

    /// <summary>The values a set bonus passes through its set's sub-stats.</summary>
    static List<string> ReadKeys(GearSubStatData? _Bonus)
    {
        // A null bonus or a type without a case leaves this list empty, and then any key raised
        // for that set is refused with "it reads none". A new bonus type therefore needs a case
        // here before pieces can raise its values.
        var keys = new List<string>();
        switch (_Bonus)
        {
            case GearSubStatData_ProspectorSet:
                // This key is a constant of the class; the other two cases take theirs from the
                // bonus record, so editing that record changes which sub-stats pass.
                keys.Add(GearSubStatData_ProspectorSet.c_StatCoinCount);
                break;
            case GearSubStatData_GuardianSet guardian:
                foreach (var m in guardian.m_StatModifiers) keys.Add(m.m_StatKey);
                break;
            case GearSubStatData_SurvivorSet survivor:
                // What a piece may raise here are the parameter keys of the enabled features.
                foreach (var f in survivor.m_FeatureEnablers)
                    foreach (var p in f.m_Parameters) keys.Add(p.m_ParameterKey);
                break;
        }
        return keys;
    }
}
