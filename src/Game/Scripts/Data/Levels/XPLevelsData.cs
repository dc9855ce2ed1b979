namespace Wendhold.Game;

/// <summary>
/// The player's experience levels: the curve of experience each level needs, the three stat bonuses a level
/// gives, what each level unlocks (the main levels in order, then the loop repeated forever) and how many rows the
/// level list shows around the current level.
/// </summary>
[ContentKind("experience")]
public class XPLevelsData : ContentDefinition
{
    [ValueRange(1, ContentLimits.c_Amount)] public int m_BaseXP = 100;
    [ValueRange(1, ContentLimits.c_Index)] public int m_StepLevelCount = 5;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_StepLevelIncrement = 10;
    /// <summary>Indexed by <see cref="XPStatType"/>.</summary>
    public List<XPManager.XPStat> m_Stats = new();
    /// <summary>The unlocks of levels 1 .. count (level index 0 has none).</summary>
    public List<XPManager.XPLevel> m_MainLevels = new();
    /// <summary>Repeated in turn after the main levels.</summary>
    public List<XPManager.XPLevel> m_LoopLevels = new();
    [ValueRange(0, 20)] public int m_BackUILevelCount = 2;
    [ValueRange(0, 20)] public int m_FrontUILevelCount = 6;

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.AtLeast("BaseXP", m_BaseXP, 1);
        _Check.AtLeast("StepLevelCount", m_StepLevelCount, 1);
        _Check.AtLeast("StepLevelIncrement", m_StepLevelIncrement, 0);
        _Check.AtLeast("BackUILevelCount", m_BackUILevelCount, 0);
        _Check.AtLeast("FrontUILevelCount", m_FrontUILevelCount, 1);
        int stats = Enum.GetValues<XPStatType>().Length;
        if (m_Stats.Count != stats)
            throw _Check.Fail("Stats", "has " + m_Stats.Count + " entries; one per experience stat (damage, life, reward) is needed");
        for (int i = 0; i < m_Stats.Count; i++)
        {
            string at = ContentCheck.At("Stats", i);
            if (m_Stats[i] is null) throw _Check.Fail(at, "must not be null");
            _Check.NotEmpty(at + ".DisplayName", m_Stats[i].m_DisplayName);
            _Check.NotEmpty(at + ".Icon", m_Stats[i].m_Icon);
            _Check.AtLeast(at + ".StepPercent", m_Stats[i].m_StepPercent, 0f);
        }
        _Check.NotEmptyList("LoopLevels", m_LoopLevels, "the levels after the main ones repeat these; at least one is needed");
        CheckLevels(_Check, "MainLevels", m_MainLevels);
        CheckLevels(_Check, "LoopLevels", m_LoopLevels);
    }

    static void CheckLevels(ContentCheck _Check, string _Field, List<XPManager.XPLevel> _Levels)
    {
        for (int i = 0; i < _Levels.Count; i++)
        {
            string at = ContentCheck.At(_Field, i);
            if (_Levels[i] is null) throw _Check.Fail(at, "must not be null");
            var unlocks = _Levels[i].m_Unlocks;
            _Check.NoNulls(at + ".Unlocks", unlocks);
            for (int u = 0; u < unlocks.Count; u++)
            {
                string uat = ContentCheck.At(at + ".Unlocks", u);
                var unlock = unlocks[u];
                if (!Enum.IsDefined(unlock.m_Type)) throw _Check.Fail(uat + ".Type", "not an unlock type");
                if (unlock.m_Type == XPUnlockType.HERO) _Check.NotEmpty(uat + ".Key", unlock.m_Key);
                if (unlock.m_Type == XPUnlockType.FEATURE && !Enum.IsDefined(unlock.m_Feature)) throw _Check.Fail(uat + ".Feature", "not a feature");
                if (unlock.m_Type == XPUnlockType.BUFFER && !Enum.IsDefined(unlock.m_Buffer)) throw _Check.Fail(uat + ".Buffer", "not a level reward");
                _Check.NotEmpty(uat + ".Icon", unlock.m_Icon);
                _Check.NotEmpty(uat + ".Desc", unlock.m_Desc);
            }
        }
    }
}
