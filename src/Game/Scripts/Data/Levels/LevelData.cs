using System.Globalization;

namespace Wendhold.Game;

/// <summary>The scenery of a chapter and the names of the chapters it hosts.</summary>
[ContentKind("environments")]
public class EnviroData : ContentDefinition
{
    [Names(NameKind.Picture)] public string m_PreviewBackground = "";
    [Names(NameKind.Picture)] public string m_PreviewProps = "";
    [Names(NameKind.Template)] public string m_EnviroPrefab = "";
    public List<string> m_LevelNames = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("EnviroPrefab", m_EnviroPrefab);
        _Check.NotEmptyList("LevelNames", m_LevelNames, "needs at least one chapter name");
        for (int i = 0; i < m_LevelNames.Count; i++) _Check.NotEmpty(ContentCheck.At("LevelNames", i), m_LevelNames[i]);
    }
}

/// <summary>A level: its track template, blocked slots, card picks and waves.</summary>
[ContentKind("levels")]
public class LevelData : ContentDefinition
{
    public sealed class SlotBlocker
    {
        /// <summary>Hero passes that unlock the blocked slot.</summary>
        [ValueRange(1, 1000)] public int m_TriggerCount;
    }

    public sealed class LayoutGroup
    {
        /// <summary>In-level coins for the wave.</summary>
        [ValueRange(0, ContentLimits.c_Amount)] public int m_ILCReward;
        /// <summary>Candidates for the wave.</summary>
        public List<EnemyLayoutData> m_Layouts = new();
    }

    /// <summary>The most waves a level can have: the wave-indexed tuning tables hold this many entries.</summary>
    public const int c_MaxWaveCount = 12;
    /// <summary>The most enemies a level's waves bring together (five times the largest shipped level), so a typo cannot spawn millions.</summary>
    public const int c_MaxEnemyCount = 1000;

    public bool m_IsHard;
    [ValueRange(1, 6)] public int m_CardChoiceCount = Constants.c_CardChoiceCount;
    public List<SlotBlocker> m_SlotBlockers = new();
    [Names(NameKind.Track)] public string m_LevelPrefab = "";
    public List<LayoutGroup> m_LayoutGroups = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("LevelPrefab", m_LevelPrefab);
        _Check.InRange("CardChoiceCount", m_CardChoiceCount, 1, 6);
        _Check.NoNulls("SlotBlockers", m_SlotBlockers);
        for (int i = 0; i < m_SlotBlockers.Count; i++) _Check.AtLeast(ContentCheck.At("SlotBlockers", i) + ".TriggerCount", m_SlotBlockers[i].m_TriggerCount, 1);
        // At least one wave, except for the golem's level, which has none: LevelWavesRule, once the dungeons are read.
        _Check.NoNulls("LayoutGroups", m_LayoutGroups);
        if (m_LayoutGroups.Count > c_MaxWaveCount)
            throw _Check.Fail("LayoutGroups", "has " + m_LayoutGroups.Count.ToString(CultureInfo.InvariantCulture) + " waves; a level has at most " + c_MaxWaveCount.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < m_LayoutGroups.Count; i++)
        {
            string at = ContentCheck.At("LayoutGroups", i);
            _Check.AtLeast(at + ".ILCReward", m_LayoutGroups[i].m_ILCReward, 0);
            _Check.NoNulls(at + ".Layouts", m_LayoutGroups[i].m_Layouts);
            _Check.NotEmptyList(at + ".Layouts", m_LayoutGroups[i].m_Layouts, "a wave needs at least one layout");
        }
        // Each wave plays one of its layouts: the level brings at most the largest of each.
        long enemies = 0;
        for (int i = 0; i < m_LayoutGroups.Count; i++)
        {
            int most = 0;
            foreach (var layout in m_LayoutGroups[i].m_Layouts) most = Math.Max(most, layout.GetEnemyCount());
            enemies += most;
        }
        if (enemies > c_MaxEnemyCount)
            throw _Check.Fail("LayoutGroups", "its waves bring up to " + enemies.ToString(CultureInfo.InvariantCulture) + " enemies; a level brings at most "
                + c_MaxEnemyCount.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The campaign of the chapter mode: its chapters in order, the loop after them and the environment cycle.</summary>
[ContentKind("campaign")]
public class CampaignData : ContentDefinition
{
    public List<LevelData> m_MainLevels = new();
    public List<LevelData> m_LoopLevels = new();
    public List<EnviroData> m_Enviros = new();
    /// <summary>Consecutive chapters that share one environment.</summary>
    [ValueRange(1, ContentLimits.c_Index)] public int m_EnviroSwapMod = 1;
    /// <summary>
    /// The boards of the first level's placements while the intro guides it, in order: three cells each, none for an
    /// empty cell. The intro asks for the first board's cell 0, then a merge with the second board's cell 0, then the
    /// third board's cell 1.
    /// </summary>
    public List<ChoiceManager.Choice> m_TutoChoices = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NoNulls("MainLevels", m_MainLevels);
        _Check.NoNulls("LoopLevels", m_LoopLevels);
        _Check.NoNulls("Enviros", m_Enviros);
        _Check.NotEmptyList("MainLevels", m_MainLevels, "needs at least one chapter");
        _Check.NotEmptyList("LoopLevels", m_LoopLevels, "needs at least one level to loop once the chapters run out");
        _Check.NotEmptyList("Enviros", m_Enviros, "needs at least one environment");
        _Check.AtLeast("EnviroSwapMod", m_EnviroSwapMod, 1);
        _Check.NoNulls("TutoChoices", m_TutoChoices);
        for (int i = 0; i < m_TutoChoices.Count; i++)
            if (m_TutoChoices[i].m_Blocks.Count > Constants.c_RerollItemCount)
                throw _Check.Fail(ContentCheck.At("TutoChoices", i) + ".Blocks", "a board has " + Constants.c_RerollItemCount + " cells, not " + m_TutoChoices[i].m_Blocks.Count);
    }
}
