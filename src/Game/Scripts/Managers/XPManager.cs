using Wendhold.Engine;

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

public enum XPUnlockType
{
    HERO = 0,
    FEATURE = 1,
    BUFFER = 2,
}

/// <summary>What a level hands out besides heroes and features.</summary>
public enum XPBufferType
{
    HERO_BOOSTER = 0,
    GEAR_BOOSTER = 1,
    CARD_BOOSTER = 2,
    DUNGEON_KEYS = 3,
}

/// <summary>
/// The player's experience level, kept between runs: the experience each level needs, the stat bonuses a level
/// gives, and what reaching a level unlocks (heroes, the menu's features, boosters and dungeon keys). Levels are
/// gained only in the menu, one per check, and announce themselves through the popup queue.
/// </summary>
public partial class XPManager : SingletonMB<XPManager>, IInitStarted, IPanelChanged, IPopupDisplay
{
    public delegate void OnFeatureUnlocked(XPFeatureType _Feature);

    public sealed class XPStat
    {
        public string m_DisplayName = "";
        [Names(NameKind.Picture)] public string m_Icon = "";
        /// <summary>Bonus per level, as a fraction.</summary>
        [ValueRange(-1, 1)] public float m_StepPercent;
    }

    public sealed class XPUnlock
    {
        public XPUnlockType m_Type;
        public XPFeatureType m_Feature;
        public XPBufferType m_Buffer;
        /// <summary>The hero a HERO unlock gives.</summary>
        [KeyOf(typeof(AllyData))] public string m_Key = "";
        [Names(NameKind.Picture)] public string m_Icon = "";
        public string m_Desc = "";
    }

    public sealed class XPLevel
    {
        public List<XPUnlock> m_Unlocks = new();
    }

    /// <summary>Raised after a level-up unlocked a feature.</summary>
    public static event OnFeatureUnlocked? onFeatureUnlocked;

    public List<XPLevel> m_MainLevels = new();
    public List<XPLevel> m_LoopLevels = new();
    public int m_BaseXP = 100;
    public int m_StepLevelCount = 5;
    public int m_StepLevelIncrement = 10;
    /// <summary>Indexed by <see cref="XPStatType"/>.</summary>
    public List<XPStat> m_Stats = new();
    public string m_FeatureSpellIcon = "icon.spell.sworddance";
    public string m_FeatureHeroIcon = GameIcons.TabHeroes;
    public string m_FeatureCardIcon = GameIcons.TabCards;
    public string m_FeatureCardDungeonIcon = GameIcons.CardKey;
    public string m_FeatureGearIcon = GameIcons.TabGear;
    public string m_FeatureGearDungeonIcon = GameIcons.GearKey;
    /// <summary>The experience icon of reward lines.</summary>
    public string m_XPRewardIcon = RunIcons.XP;
    public int m_BackUILevelCount = 2;
    public int m_FrontUILevelCount = 6;
    /// <summary>The kind of the level booster being opened, to give it again when doubled.</summary>
    public BoosterType m_BoosterType;
    /// <summary>Level boosters waiting to be opened, in the order they were reached (granted with their level-up, kept in the save until revealed).</summary>
    public Queue<PendingBooster> m_PendingUnlocks = new();

    /// <summary>Set while the level boosters wait for the popup queue to run dry.</summary>
    bool m_WaitsForPopups;

    protected override void OnCreated()
    {
        if (ContentDatabase.Current?.GetAll<XPLevelsData>() is [var table, ..]) Take(table);
        m_PendingUnlocks = new Queue<PendingBooster>();
    }

    /// <summary>The authored levels, curve and stats of the content (the lists copied: the content stays as loaded).</summary>
    public void Take(XPLevelsData _Table)
    {
        m_BaseXP = _Table.m_BaseXP;
        m_StepLevelCount = _Table.m_StepLevelCount;
        m_StepLevelIncrement = _Table.m_StepLevelIncrement;
        m_Stats = new List<XPStat>(_Table.m_Stats);
        m_MainLevels = new List<XPLevel>(_Table.m_MainLevels);
        m_LoopLevels = new List<XPLevel>(_Table.m_LoopLevels);
        m_BackUILevelCount = _Table.m_BackUILevelCount;
        m_FrontUILevelCount = _Table.m_FrontUILevelCount;
    }

    // ---- the curve and the bonuses -----------------------------------------------------------------

    /// <summary>
    /// Experience to gather inside a level index to reach the next: the base for level 0, then each level adds
    /// an increment that grows every <see cref="m_StepLevelCount"/> levels.
    /// </summary>
    public int GetXpForLevel(int _LevelIndex)
    {
        long need = m_BaseXP;
        int step = Math.Max(1, m_StepLevelCount);
        for (int i = 1; i <= _LevelIndex; i++)
        {
            need += m_BaseXP + (long)m_StepLevelIncrement * ((i - 1) / step);
            if (need >= int.MaxValue) return int.MaxValue;
        }
        return (int)need;
    }

    /// <summary>The unlocks reached on arriving at a level index: none for 0, the main levels, then the loop in turn.</summary>
    public XPLevel? GetXPLevel(int _LevelIndex)
    {
        if (_LevelIndex <= 0) return null;
        if (_LevelIndex - 1 < m_MainLevels.Count) return m_MainLevels[_LevelIndex - 1];
        if (m_LoopLevels.Count == 0) return null;
        return m_LoopLevels[(_LevelIndex - 1 - m_MainLevels.Count) % m_LoopLevels.Count];
    }

    /// <summary>The level bonus of a stat as a fraction, growing continuously inside a level.</summary>
    public float GetStatValue(XPStatType _Type)
    {
        int index = (int)_Type;
        if (index < 0 || index >= m_Stats.Count) return 0f;
        float s = m_Stats[index].m_StepPercent;
        int level = SaveManager.GetXPLevel();
        return s * level + CurrentFraction() * s;
    }

    /// <summary>How far the player is inside the current level, 0 .. 1 (more when experience waits for the menu).</summary>
    public float CurrentFraction()
    {
        int need = GetXpForLevel(SaveManager.GetXPLevel());
        return need > 0 ? (float)SaveManager.GetXPCount() / need : 0f;
    }

    /// <summary>The three bonuses together, in percent.</summary>
    public int GetPower()
        => (int)MathF.Round((GetStatValue(XPStatType.DAMAGE) + GetStatValue(XPStatType.LIFE) + GetStatValue(XPStatType.REWARD)) * 100f);

    public bool IsFeatureUnlocked(XPFeatureType _Feature) => SaveManager.IsFeatureUnlocked(_Feature.ToString());

    /// <summary>The index among the main levels of the first one that unlocks the feature; 0 when none does.</summary>
    public int GetFeatureUnlockLevel(XPFeatureType _Feature)
    {
        for (int i = 0; i < m_MainLevels.Count; i++)
            foreach (var unlock in m_MainLevels[i].m_Unlocks)
                if (unlock.m_Type == XPUnlockType.FEATURE && unlock.m_Feature == _Feature) return i;
        return 0;
    }

    /// <summary>The index among the main levels of the first one that unlocks the hero; 0 when none does.</summary>
    public int GetHeroUnlockLevel(string _Key)
    {
        for (int i = 0; i < m_MainLevels.Count; i++)
            foreach (var unlock in m_MainLevels[i].m_Unlocks)
                if (unlock.m_Type == XPUnlockType.HERO && unlock.m_Key == _Key) return i;
        return 0;
    }

    // ---- earning ------------------------------------------------------------------------------------

    /// <summary>
    /// Adds experience to the current level's count and saves it at once, so a quit on an end screen loses none.
    /// Outside the menu it waits: the level-up check runs in the menu, at the next scene start. In the menu the
    /// experience and the level-up it brings (with the level's boosters) are one write.
    /// </summary>
    public void EarnXP(int _XPAmount)
    {
        using (PlayerPrefSystem.GroupFlushes())
        {
            SaveManager.SetXPCount((int)Math.Clamp((long)SaveManager.GetXPCount() + _XPAmount, 0, int.MaxValue));
            PlayerPrefSystem.ForceSave();
            var phase = FSMManager.Instance.CurrentPhase;
            if (phase == GamePhase.PREPARATION) CheckLevelUp();
        }
    }

    static void RaiseFeatureUnlocked(XPFeatureType _Feature)
    {
        foreach (var listener in Objects.Listeners<IFeatureUnlocked>()) listener.OnFeatureUnlocked(_Feature);
        onFeatureUnlocked?.Invoke(_Feature);
    }
}

/// <summary>Hears <see cref="XPManager.onFeatureUnlocked"/>: an experience level opened a feature.</summary>
public interface IFeatureUnlocked { void OnFeatureUnlocked(XPFeatureType _Feature); }
