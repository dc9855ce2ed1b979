namespace Wendhold.Game;

/// <summary>
/// The bonus of a gear set, switched on while four pieces of the set are equipped. The set's name and icon are
/// the gear manager's; the content gives what the bonus does.
/// </summary>
[ContentKind("gearsets")]
public class GearSetData : ContentDefinition
{
    public GearSet m_Set;
    [ContentRequired] public GearSubStatData? m_SetSubStat;

    protected internal override void Validate(ContentCheck _Check)
    {
        if (!Enum.IsDefined(m_Set)) throw _Check.Fail("Set", "not a gear set");
        if (m_SetSubStat is null) throw _Check.Fail("SetSubStat", "missing: the bonus the set switches on");
        m_SetSubStat.Validate(_Check, "SetSubStat");
    }
}
