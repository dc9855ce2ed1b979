namespace Wendhold.Game;

public enum XPStatType
{
    DAMAGE = 0,
    LIFE = 1,
    REWARD = 2,
}

public enum XPFeatureType
{
    Heroes = 0,
    Spells = 1,
    Cards = 2,
    Gears = 3,
}

/// <summary>The player's experience level and the stat bonuses it gives.</summary>
public partial class XPManager : SingletonMB<XPManager>
{
    public sealed class XPStat
    {
        public string m_DisplayName = "";
        public string m_Icon = "";
        /// <summary>Bonus per level, as a fraction.</summary>
        public float m_StepPercent;
    }

    /// <summary>The experience icon of reward lines.</summary>
    public string m_XPRewardIcon = RunIcons.XP;
    public int m_BaseXP = 100;
    public int m_StepLevelCount = 5;
    public int m_StepLevelIncrement = 10;
    /// <summary>Indexed by <see cref="XPStatType"/>.</summary>
    public List<XPStat> m_Stats = new();

    /// <summary>Experience to gather inside a level index to reach the next.</summary>
    public int GetXpForLevel(int _LevelIndex)
    {
        int need = m_BaseXP;
        int step = Math.Max(1, m_StepLevelCount);
        for (int i = 1; i <= _LevelIndex; i++) need += m_BaseXP + m_StepLevelIncrement * ((i - 1) / step);
        return need;
    }

    /// <summary>The level bonus of a stat as a fraction, growing continuously inside a level.</summary>
    public float GetStatValue(XPStatType _Type)
    {
        int index = (int)_Type;
        if (index < 0 || index >= m_Stats.Count) return 0f;
        float s = m_Stats[index].m_StepPercent;
        int level = SaveManager.GetXPLevel();
        int need = GetXpForLevel(level);
        float inside = need > 0 ? (float)SaveManager.GetXPCount() / need : 0f;
        return s * level + inside * s;
    }

    /// <summary>
    /// Adds experience to the current level's count (the store is not flushed here). Outside the menu it waits:
    /// the level-up check runs in the menu, at the next scene start.
    /// </summary>
    public void EarnXP(int _XPAmount)
    {
        SaveManager.SetXPCount((int)Math.Clamp((long)SaveManager.GetXPCount() + _XPAmount, 0, int.MaxValue));
        var phase = FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;
        if (phase == GamePhase.PREPARATION) CheckLevelUp();
    }

    /// <summary>The level-up check of the experience levels; the levels and their unlocks come with the experience screens.</summary>
    partial void CheckLevelUp();
}
