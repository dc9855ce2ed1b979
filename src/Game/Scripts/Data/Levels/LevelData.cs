namespace Wendhold.Game;

/// <summary>The scenery of a chapter and the names of the chapters it hosts.</summary>
public class EnviroData : ContentDefinition
{
    public string m_PreviewBackground = "";
    public string m_PreviewProps = "";
    public string m_EnviroPrefab = "";
    public List<string> m_LevelNames = new();
}

/// <summary>A level: its track template, blocked slots, card picks and waves.</summary>
public class LevelData : ContentDefinition
{
    public sealed class SlotBlocker
    {
        /// <summary>Hero passes that unlock the blocked slot.</summary>
        public int m_TriggerCount;
    }

    public sealed class LayoutGroup
    {
        /// <summary>In-level coins for the wave.</summary>
        public int m_ILCReward;
        /// <summary>Candidates for the wave.</summary>
        public List<EnemyLayoutData> m_Layouts = new();
    }

    /// <summary>The most waves a level can have: the wave-indexed tuning tables hold this many entries.</summary>
    public const int c_MaxWaveCount = 12;

    public bool m_IsHard;
    public int m_CardChoiceCount = Constants.c_CardChoiceCount;
    public List<SlotBlocker> m_SlotBlockers = new();
    public string m_LevelPrefab = "";
    public List<LayoutGroup> m_LayoutGroups = new();
}

/// <summary>The campaign of the chapter mode: its chapters in order, the loop after them and the environment cycle.</summary>
public class CampaignData : ContentDefinition
{
    public List<LevelData> m_MainLevels = new();
    public List<LevelData> m_LoopLevels = new();
    public List<EnviroData> m_Enviros = new();
    /// <summary>Consecutive chapters that share one environment.</summary>
    public int m_EnviroSwapMod = 1;
}
