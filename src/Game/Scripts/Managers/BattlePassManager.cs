using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The weekly and the monthly battle pass, each a track of levels with a free and a premium reward. The weekly pass
/// opens one more day at the first check in the menu after each local midnight and starts again once finished and
/// fully claimed; the monthly pass is a 30-day season whose levels are bought with the tokens levels earn. The
/// premium side of a pass opens with its product and closes when the pass resets. This file holds the calendars
/// and the start-up; the tokens, the claims and the display are in the other parts of the class.
/// </summary>
public sealed partial class BattlePassManager : SingletonMB<BattlePassManager>, IInitLoading, IAllyUnlocked, IFocusChanged,
    IIAPChanged, IPopupDisplay
{
    public const string c_MonthlyKey = "Monthly";
    public const string c_WeeklyKey = "Weekly";
    /// <summary>The product that owns the monthly pass's premium track.</summary>
    public const string c_MonthlyProductId = "com.wendhold.battlepass";
    /// <summary>The product that owns the weekly pass's premium track.</summary>
    public const string c_WeeklyProductId = "com.wendhold.weeklybattlepass";
    /// <summary>Days of a monthly season.</summary>
    public const int c_MonthlySeasonDays = 30;

    /// <summary>The local clock the calendars read; tests hand in their own.</summary>
    public static Func<DateTime>? s_Clock;

    public static DateTime Now => s_Clock?.Invoke() ?? DateTime.Now;

    /// <summary>The pass-token icon of reward lines.</summary>
    public string m_TokenIcon = RunIcons.PassToken;
    /// <summary>The end screen's pass block for an owner of the premium track, and for everyone else.</summary>
    public string m_EndPremiumRewardText = "Premium pass bonus";
    public string m_EndNoPremiumRewardText = "Get the premium pass for";

    // The tracks, as the content gives them (level index = position in the list).
    public List<Level> m_WeeklyLevels = new();
    public List<Level> m_MonthlyLevels = new();
    public bool m_IsWeeklyUnlockableAllyPremium;
    public int m_WeeklyUnlockableAllyLevelIndex;
    public string m_WeeklyUnlockableAllyIcon = "";
    public AllyData? m_WeeklyUnlockableAlly;
    public bool m_IsMonthlyUnlockableAllyPremium;
    public int m_MonthlyUnlockableAllyLevelIndex;
    public string m_MonthlyUnlockableAllyIcon = "";
    public AllyData? m_MonthlyUnlockableAlly;
    public int m_BaseTokenGoal = 10;
    public int m_StepLevelCount = 5;
    public int m_StepLevelIncrement = 5;

    /// <summary>Set when the menu start-up has run.</summary>
    public bool m_Initialized;
    /// <summary>The next reset of the monthly season.</summary>
    public DateTime m_MonthlyDateTime;
    /// <summary>The next local midnight of the weekly track.</summary>
    public DateTime m_WeeklyDateTime;

    /// <summary>The weekly date has been read (or written) since the scene started, so the check each frame compares only.</summary>
    bool m_WeeklyDateKnown;
    /// <summary>Set while the start-up waits for the popup queue to run dry.</summary>
    bool m_WaitsForPopups;
    /// <summary>The shop's product changes are heard from the menu start-up on.</summary>
    bool m_ListensToShop;

    protected override void OnCreated()
    {
        if (ContentDatabase.Current is { } content) Take(content.GetAll<BattlePassData>());
    }

    void IIAPChanged.OnIAPChanged(string _ProductId)
    {
        if (m_ListensToShop) OnIAPChanged(_ProductId);
    }

    void IPopupDisplay.OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        if (m_WaitsForPopups) OnPopupDisplay(_Type, _Displayed, _IsLast);
    }

    /// <summary>Takes the two tracks from the content's pass records.</summary>
    public void Take(List<BattlePassData> _Passes)
    {
        foreach (var pass in _Passes)
        {
            var hero = pass.m_UnlockableAlly.Length > 0 ? ContentDatabase.Current?.Get<AllyData>(pass.m_UnlockableAlly) : null;
            if (pass.m_Type == BattlePassType.WEEKLY)
            {
                m_WeeklyLevels = pass.m_Levels;
                m_WeeklyUnlockableAlly = hero;
                m_IsWeeklyUnlockableAllyPremium = pass.m_IsUnlockableAllyPremium;
                m_WeeklyUnlockableAllyLevelIndex = pass.m_UnlockableAllyLevelIndex;
                m_WeeklyUnlockableAllyIcon = pass.m_UnlockableAllyIcon;
            }
            else
            {
                m_MonthlyLevels = pass.m_Levels;
                m_MonthlyUnlockableAlly = hero;
                m_IsMonthlyUnlockableAllyPremium = pass.m_IsUnlockableAllyPremium;
                m_MonthlyUnlockableAllyLevelIndex = pass.m_UnlockableAllyLevelIndex;
                m_MonthlyUnlockableAllyIcon = pass.m_UnlockableAllyIcon;
                m_BaseTokenGoal = pass.m_BaseTokenGoal;
                m_StepLevelCount = pass.m_StepLevelCount;
                m_StepLevelIncrement = pass.m_StepLevelIncrement;
            }
        }
    }

    // ---- start-up and frames ---------------------------------------------------------------------------

    /// <summary>The menu start-up: rows and calendars, the menu's bar at its old state, then the tokens waiting.</summary>
    public void OnInitLoading()
    {
        m_Initialized = true;
        InitWeeklyLevelUI();
        CheckWeeklyTime();
        InitMonthlyLevelUI();
        CheckMonthlyReset();
        if (s_OldMonthlyTokenAmount == -1) s_OldMonthlyTokenAmount = SaveManager.GetBattlePassTokenCount(c_MonthlyKey);
        RefreshMonthlyOldProgressUI();
        // The level-up animation never plays under the popups of the experience levels: it waits for the queue to empty.
        if (PopupManager.Instance is { m_IsDisplayingPopup: true }) m_WaitsForPopups = true;
        else CheckMonthlyLevelUp();
        m_ListensToShop = true;
    }

    protected override void OnUpdate()
    {
        if (m_Initialized && FSMManager.Instance.CurrentPhase == GamePhase.PREPARATION) CheckWeeklyTime();
    }

    public void OnFocusChanged(bool _Focused)
    {
        if (_Focused && m_Initialized) CheckMonthlyReset();
    }

    /// <summary>The start-up conversion, once the last queued popup has closed.</summary>
    public void OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        if (_Displayed || !_IsLast) return;
        m_WaitsForPopups = false;
        CheckMonthlyLevelUp();
    }

    // ---- calendars -------------------------------------------------------------------------------------

    /// <summary>The local midnight that begins the day <paramref name="_Days"/> days after <paramref name="_Now"/>.</summary>
    public static DateTime MidnightAfter(DateTime _Now, int _Days) => _Now.Date.AddDays(_Days);

    static readonly TimeSpan s_OneDay = TimeSpan.FromDays(1);

    static void ClockMovedBack(string _Pass, string _What, DateTime _Saved)
        => Log.Warning("Battle pass: the " + _Pass + "'s next " + _What + " was saved for " + SaveManager.FormatDate(_Saved)
            + ", further ahead than it is ever set; the clock was moved back, so it is counted from now");

    /// <summary>
    /// Reads a stored pass date. An empty text asks for a reset silently; one that does not parse asks for a reset
    /// with a log line. False when a reset is due.
    /// </summary>
    static bool ReadDate(string _Pass, out DateTime _Date)
    {
        _Date = default;
        string? text = SaveManager.GetBattlePassDateTime(_Pass);
        if (string.IsNullOrEmpty(text)) return false;
        if (SaveManager.TryParseDate(text, out _Date)) return true;
        Log.Info("Can't parse datetime : " + text + ", reset battle pass here");
        return false;
    }

    /// <summary>
    /// The weekly calendar step, every frame in the menu: past the stored midnight one more day opens (only one,
    /// however many midnights passed) and the next midnight is stored. A finished track waits while it has
    /// something left to claim; the step after its last claim starts it again. A stored midnight more than a day
    /// ahead comes from a clock moved back: the next midnight from now is stored instead, and nothing else changes.
    /// </summary>
    public void CheckWeeklyTime()
    {
        bool reset = false;
        if (!m_WeeklyDateKnown)
        {
            reset = !ReadDate(c_WeeklyKey, out m_WeeklyDateTime);
            m_WeeklyDateKnown = !reset;
        }
        var now = Now;
        if (!reset && m_WeeklyDateTime - now > s_OneDay)
        {
            // Further ahead than the next midnight can be: the clock was moved back. The days go on from now; nothing opened is taken back.
            ClockMovedBack("weekly pass", "day", m_WeeklyDateTime);
            m_WeeklyDateTime = MidnightAfter(now, 1);
            SaveManager.SetBattlePassDateTime(c_WeeklyKey, SaveManager.FormatDate(m_WeeklyDateTime));
            PlayerPrefSystem.ForceSave();
            return;
        }
        if (!reset && (m_WeeklyDateTime - now).TotalSeconds >= 0) return;

        m_WeeklyDateTime = MidnightAfter(now, 1);
        m_WeeklyDateKnown = true;
        SaveManager.SetBattlePassDateTime(c_WeeklyKey, SaveManager.FormatDate(m_WeeklyDateTime));
        if (reset)
        {
            ResetWeeklyBattlePass();
            return;
        }
        int level = SaveManager.GetBattlePassLevel(c_WeeklyKey);
        if (level < m_WeeklyLevels.Count)
        {
            SaveManager.SetBattlePassLevel(c_WeeklyKey, level + 1);
            PlayerPrefSystem.ForceSave();
            RefreshWeeklyLevelUI();
        }
        else if (!HasWeeklyClaimable()) ResetWeeklyBattlePass();
        else PlayerPrefSystem.ForceSave();
    }

    /// <summary>A new weekly cycle: the premium withdrawn, day 0, no claims. Nothing is claimable before the next midnight.</summary>
    public void ResetWeeklyBattlePass()
    {
        if (IsWeeklyPremiumOwned()) ShopManager.Instance.SetIAPChanged(c_WeeklyProductId, false);
        SaveManager.SetBattlePassLevel(c_WeeklyKey, 0);
        for (int i = 0; i < m_WeeklyLevels.Count; i++) SaveManager.ResetBattlePassLevel(c_WeeklyKey, i);
        PlayerPrefSystem.ForceSave();
        RefreshWeeklyLevelUI();
    }

    /// <summary>
    /// The monthly season step, at start-up and when the game gets the focus back: past its date the season resets. A
    /// date more than a season ahead comes from a clock moved back: the season then ends a season from now, nothing reset.
    /// </summary>
    public void CheckMonthlyReset()
    {
        bool known = ReadDate(c_MonthlyKey, out m_MonthlyDateTime);
        if (known && m_MonthlyDateTime - Now > TimeSpan.FromDays(c_MonthlySeasonDays))
        {
            // Further ahead than a season lasts: the clock was moved back. The season ends a season from now, and its
            // tokens, levels, claims and premium stay.
            ClockMovedBack("monthly pass", "season's end", m_MonthlyDateTime);
            m_MonthlyDateTime = MidnightAfter(Now, c_MonthlySeasonDays);
            SaveManager.SetBattlePassDateTime(c_MonthlyKey, SaveManager.FormatDate(m_MonthlyDateTime));
            PlayerPrefSystem.ForceSave();
            return;
        }
        if (known && m_MonthlyDateTime >= Now) return;
        m_MonthlyDateTime = MidnightAfter(Now, c_MonthlySeasonDays);
        SaveManager.SetBattlePassDateTime(c_MonthlyKey, SaveManager.FormatDate(m_MonthlyDateTime));
        ResetMonthlyBattlePass();
    }

    /// <summary>A new season: the premium withdrawn, level 0, no tokens, no claims.</summary>
    public void ResetMonthlyBattlePass()
    {
        if (IsMonthlyPremiumOwned()) ShopManager.Instance.SetIAPChanged(c_MonthlyProductId, false);
        SaveManager.SetBattlePassLevel(c_MonthlyKey, 0);
        SaveManager.SetBattlePassTokenCount(c_MonthlyKey, 0);
        for (int i = 0; i < m_MonthlyLevels.Count; i++) SaveManager.ResetBattlePassLevel(c_MonthlyKey, i);
        PlayerPrefSystem.ForceSave();
        RefreshMonthlyLevelUI();
        RefreshMonthlyProgressUI();
    }

    /// <summary>Whole days left in the season, the fraction cut off.</summary>
    public int GetMonthlyDaysRemaining() => (int)(m_MonthlyDateTime - Now).TotalDays;

    // ---- premium and unlock ----------------------------------------------------------------------------

    public static bool IsMonthlyPremiumOwned() => SaveManager.IsIAPBought(c_MonthlyProductId);

    public static bool IsWeeklyPremiumOwned() => SaveManager.IsIAPBought(c_WeeklyProductId);

    /// <summary>The weekly pass shows once it has had something to claim (or always in the shop's debug mode).</summary>
    public bool IsWeeklyBattlePassUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.IsBattlePassUnlocked(c_WeeklyKey);

    /// <summary>A reached weekly day has a free side unclaimed, or a premium side unclaimed while the weekly premium is owned.</summary>
    public bool HasWeeklyClaimable()
    {
        int level = Math.Min(SaveManager.GetBattlePassLevel(c_WeeklyKey), m_WeeklyLevels.Count);
        bool premium = IsWeeklyPremiumOwned();
        for (int i = 0; i < level; i++)
        {
            if (!SaveManager.IsBattlePassLevelClaimed(c_WeeklyKey, i, false)) return true;
            if (premium && !SaveManager.IsBattlePassLevelClaimed(c_WeeklyKey, i, true)) return true;
        }
        return false;
    }
}
