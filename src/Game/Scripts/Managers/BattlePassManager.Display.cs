using System.Globalization;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// What the pass screens show: the rows with their cells and states, the notification dots, the weekly button of
/// the menu, the countdowns, and the opening of the monthly screen.
/// </summary>
public sealed partial class BattlePassManager
{
    public const string c_WeeklyStepText = "Day";
    public const string c_MonthlyStepText = "Lvl";
    public const string c_EndOfDayText = "End of day";
    public const string c_EndOfMonthText = "End of month";
    public const string c_WeeklyTimeFormat = "{0:00}h {1:00}m {2:00}s";
    public const string c_MonthlyTimeFormat = "{0}d {1:00}h {2:00}m";

    /// <summary>The weekly pass button of the menu, offer 0 of the right-hand column.</summary>
    public string m_WeeklyBattlePassButtonPrefab = WeeklyBattlePassButton.c_Template;
    public WeeklyBattlePassButton? m_WeeklyBattlePassButton;

    // ---- building the rows -----------------------------------------------------------------------------

    /// <summary>Places the weekly button and shows its dot; the popup's rows wait until it first shows (<see cref="BuildRows"/>).</summary>
    public void InitWeeklyLevelUI()
    {
        m_WeeklyBattlePassButton = CombatPanel?.SetOffer<WeeklyBattlePassButton>(false, 0, m_WeeklyBattlePassButtonPrefab);
        CheckWeeklyUnlock();
        RefreshWeeklyLevelUI();
    }

    /// <summary>Shows the menu's pass block once the special shop is open, with its dot; the screen's rows wait until it first shows.</summary>
    public void InitMonthlyLevelUI()
    {
        CombatPanel?.EnableBattlePassButton(ShopManager.Instance.IsSpecialShopUnlocked());
        RefreshMonthlyLevelUI();
    }

    /// <summary>
    /// Builds a pass screen's rows, one a level with its two cells in their states, the first time it shows after the
    /// menu start-up: the menu comes back after every level, and most visits never open a pass.
    /// </summary>
    public bool BuildRows<TScreen>(BattlePassScreen<TScreen> _Screen) where TScreen : BattlePassScreen<TScreen>
    {
        if (!m_Initialized) return false;
        if (_Screen is WeeklyBattlePassPopup)
        {
            for (int i = 0; i < m_WeeklyLevels.Count; i++)
                InitRow(_Screen.RegisterLevel(), BattlePassType.WEEKLY, c_WeeklyStepText, i, m_WeeklyLevels[i],
                    m_WeeklyUnlockableAlly, m_WeeklyUnlockableAllyLevelIndex, m_IsWeeklyUnlockableAllyPremium, m_WeeklyUnlockableAllyIcon);
            RefreshRows(_Screen.m_LevelUIs, c_WeeklyKey, IsWeeklyPremiumOwned());
        }
        else if (_Screen is BattlePassView)
        {
            for (int i = 0; i < m_MonthlyLevels.Count; i++)
                InitRow(_Screen.RegisterLevel(), BattlePassType.MONTHLY, c_MonthlyStepText, i, m_MonthlyLevels[i],
                    m_MonthlyUnlockableAlly, m_MonthlyUnlockableAllyLevelIndex, m_IsMonthlyUnlockableAllyPremium, m_MonthlyUnlockableAllyIcon);
            RefreshRows(_Screen.m_LevelUIs, c_MonthlyKey, IsMonthlyPremiumOwned());
        }
        return true;
    }

    /// <summary>A row's two cells: the level's rewards, the hero cell on its side while that hero is still locked.</summary>
    void InitRow(BattlePassLevelUI? _Row, BattlePassType _Type, string _StepText, int _Index, Level _Level,
        AllyData? _Hero, int _HeroIndex, bool _HeroPremium, string _HeroIcon)
    {
        if (_Row is null) return;
        _Row.Init(_Type, _StepText, _Index);
        bool heroCell = _Hero is not null && _Index == _HeroIndex && !_Hero.IsUnlocked();
        for (int side = 0; side < 2; side++)
        {
            bool premium = side == 1;
            if (heroCell && premium == _HeroPremium)
                _Row.SetRewardUI(premium, _HeroIcon.Length > 0 ? _HeroIcon : _Hero!.m_Icon, true, m_UnlockableAllyText);
            else SetRewardCell(_Row, premium, SideReward(_Level, premium));
        }
    }

    static void SetRewardCell(BattlePassLevelUI _Row, bool _IsPremium, Reward? _Reward)
    {
        string amount = "";
        bool hasAmount = _Reward?.GetAmount(ref amount) ?? false;
        _Row.SetRewardUI(_IsPremium, _Reward?.GetIcon(), hasAmount, amount);
    }

    // ---- row states ------------------------------------------------------------------------------------

    /// <summary>
    /// One row's states: a reached level can be claimed on each side not yet claimed (the premium side only with the
    /// premium, else it shows the lock); a level ahead shows its passive overlay. True when something can be claimed.
    /// </summary>
    public bool RefreshLevelUI(string _PassKey, BattlePassLevelUI _LevelUI, int _LevelIndex, int _LastLevelIndex, bool _HasPremium)
    {
        var (reached, free, premium) = GetLevelStates(_PassKey, _LevelIndex, _LastLevelIndex, _HasPremium);
        _LevelUI.Refresh(reached, free, premium);
        return free == BattlePassRewardUI.State.CLAIMABLE || premium == BattlePassRewardUI.State.CLAIMABLE;
    }

    /// <summary>Whether a level is reached and the states of its free and premium sides.</summary>
    public static (bool reached, BattlePassRewardUI.State free, BattlePassRewardUI.State premium) GetLevelStates(
        string _PassKey, int _LevelIndex, int _LastLevelIndex, bool _HasPremium)
    {
        if (_LevelIndex >= _LastLevelIndex)
            return (false, BattlePassRewardUI.State.UNCLAIMABLE, _HasPremium ? BattlePassRewardUI.State.UNCLAIMABLE : BattlePassRewardUI.State.LOCKED);
        var free = SaveManager.IsBattlePassLevelClaimed(_PassKey, _LevelIndex, false) ? BattlePassRewardUI.State.CLAIMED : BattlePassRewardUI.State.CLAIMABLE;
        var premium = !_HasPremium ? BattlePassRewardUI.State.LOCKED
            : SaveManager.IsBattlePassLevelClaimed(_PassKey, _LevelIndex, true) ? BattlePassRewardUI.State.CLAIMED : BattlePassRewardUI.State.CLAIMABLE;
        return (true, free, premium);
    }

    /// <summary>The weekly rows (once built) and the weekly button's dot; the first day with something to claim shows the weekly pass for good.</summary>
    public void RefreshWeeklyLevelUI()
    {
        var popup = WeeklyBattlePassPopup.Instance;
        bool premium = IsWeeklyPremiumOwned();
        bool any = popup.contentBuilt ? RefreshRows(popup.m_LevelUIs, c_WeeklyKey, premium) : AnyClaimable(c_WeeklyKey, m_WeeklyLevels.Count, premium);
        if (any && !IsWeeklyBattlePassUnlocked())
        {
            SaveManager.UnlockBattlePass(c_WeeklyKey);
            PlayerPrefSystem.ForceSave();
            CheckWeeklyUnlock();
        }
        m_WeeklyBattlePassButton?.EnableNotif(any);
    }

    /// <summary>The monthly rows (once built), the screen's premium button and the menu's pass dot.</summary>
    public void RefreshMonthlyLevelUI()
    {
        var view = BattlePassView.Instance;
        bool premium = IsMonthlyPremiumOwned();
        bool any = view.contentBuilt ? RefreshRows(view.m_LevelUIs, c_MonthlyKey, premium) : AnyClaimable(c_MonthlyKey, m_MonthlyLevels.Count, premium);
        BattlePassView.Instance.EnableUpgradeButton(!premium);
        CombatPanel?.EnableBattlePassNotif(any);
    }

    /// <summary>Every row in its states; true when one of them has a side to claim (the states are worked out once, for the rows).</summary>
    bool RefreshRows(List<BattlePassLevelUI> _Rows, string _PassKey, bool _HasPremium)
    {
        int level = SaveManager.GetBattlePassLevel(_PassKey);
        bool any = false;
        for (int i = 0; i < _Rows.Count; i++) any |= RefreshLevelUI(_PassKey, _Rows[i], i, level, _HasPremium);
        return any;
    }

    /// <summary>Whether any of the pass's first levels has a side to claim, as its rows would show it (while they are not built).</summary>
    static bool AnyClaimable(string _PassKey, int _LevelCount, bool _HasPremium)
    {
        int level = SaveManager.GetBattlePassLevel(_PassKey);
        for (int i = 0; i < _LevelCount; i++)
        {
            var (_, free, premium) = GetLevelStates(_PassKey, i, level, _HasPremium);
            if (free == BattlePassRewardUI.State.CLAIMABLE || premium == BattlePassRewardUI.State.CLAIMABLE) return true;
        }
        return false;
    }

    /// <summary>The weekly button: hidden while the shop is locked, then shown exactly when the weekly pass is.</summary>
    public void CheckWeeklyUnlock()
    {
        bool shown = ShopManager.Instance.IsShopUnlocked() && IsWeeklyBattlePassUnlocked();
        m_WeeklyBattlePassButton?.gameObject.SetActive(shown);
    }

    /// <summary>A pass product bought or withdrawn: the rows of its pass follow.</summary>
    public void OnIAPChanged(string _ProductId)
    {
        if (_ProductId == c_MonthlyProductId) RefreshMonthlyLevelUI();
        else if (_ProductId == c_WeeklyProductId) RefreshWeeklyLevelUI();
    }

    /// <summary>A pass's hero unlocked (by the pass or elsewhere): its cell shows the level's own reward from now on.</summary>
    public void OnAllyUnlocked(AllyData _Ally)
    {
        if (ReferenceEquals(_Ally, m_WeeklyUnlockableAlly) && WeeklyBattlePassPopup.Instance.GetLevelUI(m_WeeklyUnlockableAllyLevelIndex) is { } weekly
            && m_WeeklyUnlockableAllyLevelIndex < m_WeeklyLevels.Count)
        {
            SetRewardCell(weekly, m_IsWeeklyUnlockableAllyPremium, SideReward(m_WeeklyLevels[m_WeeklyUnlockableAllyLevelIndex], m_IsWeeklyUnlockableAllyPremium));
            RefreshWeeklyLevelUI();
        }
        if (ReferenceEquals(_Ally, m_MonthlyUnlockableAlly) && BattlePassView.Instance.GetLevelUI(m_MonthlyUnlockableAllyLevelIndex) is { } monthly
            && m_MonthlyUnlockableAllyLevelIndex < m_MonthlyLevels.Count)
        {
            SetRewardCell(monthly, m_IsMonthlyUnlockableAllyPremium, SideReward(m_MonthlyLevels[m_MonthlyUnlockableAllyLevelIndex], m_IsMonthlyUnlockableAllyPremium));
            RefreshMonthlyLevelUI();
        }
    }

    // ---- countdowns ------------------------------------------------------------------------------------

    /// <summary>Time to the next weekly day: "05h 03m 02s", or "End of day" once midnight has passed before the next check.</summary>
    public string GetWeeklyTimeText() => FormatWeeklyTime(m_WeeklyDateTime - Now);

    /// <summary>Time to the end of the season: "2d 03h 04m", or "End of month" once it has passed.</summary>
    public string GetMonthlyTimeText() => FormatMonthlyTime(m_MonthlyDateTime - Now);

    public static string FormatWeeklyTime(TimeSpan _Left)
        => _Left.TotalSeconds < 0 ? c_EndOfDayText : string.Format(CultureInfo.InvariantCulture, c_WeeklyTimeFormat, _Left.Hours, _Left.Minutes, _Left.Seconds);

    public static string FormatMonthlyTime(TimeSpan _Left)
        => _Left.TotalSeconds < 0 ? c_EndOfMonthText : string.Format(CultureInfo.InvariantCulture, c_MonthlyTimeFormat, _Left.Days, _Left.Hours, _Left.Minutes);

    // ---- the screens -----------------------------------------------------------------------------------

    /// <summary>Opens the monthly pass screen, reporting where from and what the player could claim there.</summary>
    public void ShowBattlePassView(string _Source)
    {
        int level = SaveManager.GetBattlePassLevel(c_MonthlyKey);
        bool premium = IsMonthlyPremiumOwned();
        int free = 0, prem = 0;
        for (int i = 0; i < m_MonthlyLevels.Count && i < level; i++)
        {
            if (!SaveManager.IsBattlePassLevelClaimed(c_MonthlyKey, i, false)) free++;
            if (premium && !SaveManager.IsBattlePassLevelClaimed(c_MonthlyKey, i, true)) prem++;
        }
        Vantabel.Event(c_PassViewedEvent, SaveManager.GetChapter() + 1, Params.New()
            .Set("source", _Source)
            .Set("pass_level", level + 1)
            .Set("pass_points", SaveManager.GetBattlePassTokenCount(c_MonthlyKey))
            .Set("pass_days_remaining", GetMonthlyDaysRemaining())
            .Set("is_premium", premium ? 1 : 0)
            .Set("claimable_free_rewards", free)
            .Set("claimable_premium_rewards", prem));
        BattlePassView.Instance.Show();
    }

    /// <summary>The weekly pass button of the menu.</summary>
    public void OnWeeklyButton() => WeeklyBattlePassPopup.Instance.Show();

    /// <summary>The pass screen's premium button: the offer of the monthly product.</summary>
    public void OnMonthlyUpgradeButton() => ShopManager.Instance.ShowIAPPopup(c_MonthlyProductId);
}
