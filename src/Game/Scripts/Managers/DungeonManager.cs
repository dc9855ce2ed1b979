using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The dungeons: special levels entered with keys of their own currency, each opened by an experience feature.
/// The manager lists them on the dungeon screen with their lock, level and keys, tops every unlocked dungeon's keys
/// up at 14:00 and at 02:00 local time, grants reward keys, lights the battle panel's dungeon mark, and starts a
/// dungeon's game mode (which spends the key and raises the level itself when the run ends).
/// </summary>
public sealed class DungeonManager : SingletonMB<DungeonManager>, ICurrencyChanged
{
    public const string c_LockedText = "Locked";
    public const string c_EndOfDayText = "End of day";
    public const string c_CountdownFormat = "{0:00}:{1:00}:{2:00}";
    /// <summary>The two refill hours of the day, local time.</summary>
    public const int c_DayRefillHour = 14;
    public const int c_NightRefillHour = 2;

    /// <summary>The longest wait a refill time is set to: from midnight to the day's refill.</summary>
    public static readonly TimeSpan c_LongestRefillWait = TimeSpan.FromHours(Math.Max(c_DayRefillHour, 24 + c_NightRefillHour - c_DayRefillHour));

    /// <summary>The local clock the refills follow; tests set their own.</summary>
    public static Func<DateTime>? s_Clock;
    static DateTime Now => s_Clock?.Invoke() ?? DateTime.Now;

    /// <summary>Keys each unlocked dungeon is topped up to at a refill, and the count shown beside its keys.</summary>
    public int m_RewardKeyAmount = 2;
    /// <summary>The picture of a set of dungeon keys (offers and pass rewards show it).</summary>
    public string m_DungeonKeySetIcon = GameIcons.GearKey;
    /// <summary>Every dungeon, by <see cref="DungeonData.m_Order"/>.</summary>
    public List<DungeonData> m_Dungeons = new();
    /// <summary>The local time of the next refill.</summary>
    public DateTime m_DateTime;

    // Each dungeon's game mode, kept as an inactive template copy that playing it copies again; made the first time
    // the dungeon is played (most visits of the menu play none), under the inactive holder.
    readonly Dictionary<DungeonData, GameMode> m_Modes = new();
    GameObject? m_ModeHolder;
    // The countdown text is rebuilt only when the second it shows changes.
    long m_ShownSeconds = long.MinValue;

    protected override void OnCreated()
    {
        var content = ContentDatabase.Current;
        // A stable sort: dungeons of one order keep their content order.
        if (content is not null) m_Dungeons = content.GetAll<DungeonData>().OrderBy(d => d.m_Order).ToList();
        m_ModeHolder = new GameObject("DungeonModes", transform);
        m_ModeHolder.SetActive(false);
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            var dungeon = m_Dungeons[i];
            if (!Templates.Has(dungeon.m_GameMode)) Log.Error("Dungeon '" + dungeon.m_Key + "': template '" + dungeon.m_GameMode + "' has no game mode");
        }
        m_ListReady = true;
        RefreshDungeonUnlocks();
        InitDailyRewardTime();
        RefreshNotif();
    }

    protected override void OnUpdate()
    {
        var fsm = FSMManager.Instance;
        if (fsm is not null && fsm.CurrentPhase == GamePhase.PREPARATION) RefreshDailyRewardTime();
    }

    // ---- the list --------------------------------------------------------------------------------

    public List<DungeonData> GetDungeons() => m_Dungeons;

    /// <summary>The first dungeon that the feature of that key opens, or none.</summary>
    public DungeonData? GetDungeon(string _FeatureKey)
    {
        for (int i = 0; i < m_Dungeons.Count; i++)
            if (m_Dungeons[i].m_FeatureKey == _FeatureKey) return m_Dungeons[i];
        return null;
    }

    /// <summary>The template of the game mode a dungeon plays, or none.</summary>
    public GameMode? GetGameMode(DungeonData _Dungeon)
    {
        if (m_Modes.TryGetValue(_Dungeon, out var mode) && mode.exists) return mode;
        if (m_ModeHolder is null || !m_ModeHolder.exists || !m_Dungeons.Contains(_Dungeon) || !Templates.Has(_Dungeon.m_GameMode)) return null;
        var made = Objects.Instantiate(_Dungeon.m_GameMode, m_ModeHolder.transform);
        mode = made?.GetComponent<GameMode>();
        if (mode is null)
        {
            Log.Error("Dungeon '" + _Dungeon.m_Key + "': template '" + _Dungeon.m_GameMode + "' has no game mode");
            Objects.Destroy(made);
            return null;
        }
        m_Modes[_Dungeon] = mode;
        return mode;
    }

    // The list is read from the content (the created hook): the screen's cards can be made from then on.
    bool m_ListReady;

    /// <summary>
    /// The screen's cards, one a dungeon in its state, made the first time the screen shows or a card is asked for
    /// (the menu comes back after every level and most visits never open it); until then the refreshes leave them.
    /// </summary>
    public bool BuildCards(DungeonPopupView _Popup)
    {
        if (!m_ListReady) return false;
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            _Popup.RegisterDungeon(m_Dungeons[i]);
            RefreshDungeonUI(i);
            _Popup.BuiltDungeonUI(i)?.SetLocked(!m_Dungeons[i].IsUnlocked(), c_LockedText);
        }
        return true;
    }

    /// <summary>A card's enter button, key count over the refill amount, and level (shown from 1), once the cards are made.</summary>
    public void RefreshDungeonUI(int _Index)
    {
        if (_Index < 0 || _Index >= m_Dungeons.Count) return;
        var dungeon = m_Dungeons[_Index];
        var ui = DungeonPopupView.InstanceIfAny?.BuiltDungeonUI(_Index);
        if (ui is null) return;
        int keys = CurrencyManager.Instance.GetCurrency(dungeon.m_EnterCurrencyType);
        ui.RefreshEnter(dungeon.CanEnter(), keys, m_RewardKeyAmount);
        ui.RefreshLevel(dungeon.GetLevel());
    }

    /// <summary>The lock of every card, the battle panel's dungeon button (once some dungeon is unlocked), then its mark.</summary>
    public void RefreshDungeonUnlocks()
    {
        bool any = false;
        var popup = DungeonPopupView.InstanceIfAny;
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            bool unlocked = m_Dungeons[i].IsUnlocked();
            any |= unlocked;
            popup?.BuiltDungeonUI(i)?.SetLocked(!unlocked, c_LockedText);
        }
        PreparationView.Instance.m_CombatPanel?.EnableDungeonButton(any);
        RefreshNotif();
    }

    /// <summary>The dungeon button's mark: some unlocked dungeon can be entered.</summary>
    public void RefreshNotif()
    {
        bool any = false;
        for (int i = 0; i < m_Dungeons.Count; i++) any |= m_Dungeons[i].IsUnlocked() && m_Dungeons[i].CanEnter();
        PreparationView.Instance.m_CombatPanel?.EnableDungeonNotif(any);
    }

    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        bool changed = false;
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            if (m_Dungeons[i].m_EnterCurrencyType != _Type) continue;
            RefreshDungeonUI(i);
            changed = true;
        }
        if (changed) RefreshNotif();
    }

    // ---- keys -----------------------------------------------------------------------------------

    /// <summary>Reward keys: every unlocked dungeon earns the count in its own currency, each with a reward card.</summary>
    public void EarnDungeonKeys(int _Count)
    {
        var currencies = CurrencyManager.Instance;
        var rewards = RewardManager.Instance;
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            var dungeon = m_Dungeons[i];
            if (!dungeon.IsUnlocked()) continue;
            currencies?.EarnCurrency(dungeon.m_EnterCurrencyType, _Count);
            rewards?.RegisterCurrencyReward(dungeon.m_EnterCurrencyType, _Count);
        }
    }

    /// <summary>Tops the dungeon's keys up to the refill amount; a balance at or above it is left as it is.</summary>
    public void RefillDungeonKeys(DungeonData? _Dungeon)
    {
        if (_Dungeon is null) return;
        var currencies = CurrencyManager.Instance;
        if (currencies is null) return;
        int have = currencies.GetCurrency(_Dungeon.m_EnterCurrencyType);
        if (have < m_RewardKeyAmount) currencies.EarnCurrency(_Dungeon.m_EnterCurrencyType, m_RewardKeyAmount - have);
    }

    // ---- the refill clock -----------------------------------------------------------------------

    /// <summary>
    /// Reads the saved time of the next refill. None saved starts the clock afresh; a text that is not a date does too,
    /// with a log line. Neither grants keys now.
    /// </summary>
    public void InitDailyRewardTime()
    {
        string text = SaveManager.GetDungeonDateTime();
        if (SaveManager.TryParseDate(text, out var date)) m_DateTime = date;
        else
        {
            if (!string.IsNullOrEmpty(text)) Log.Warning("Can't parse datetime : " + text + ", reset dungeon keys here");
            ResetDailyReward();
        }
        RefreshDailyRewardTime();
    }

    /// <summary>The next refill after now: today at 14:00 before it, otherwise tomorrow at 02:00.</summary>
    public static DateTime GetNextRefillTime(DateTime _Now)
    {
        var today = _Now.Date;
        var day = today.AddHours(c_DayRefillHour);
        return _Now < day ? day : today.AddDays(1).AddHours(c_NightRefillHour);
    }

    /// <summary>Sets and saves the next refill time from now.</summary>
    public void ResetDailyReward()
    {
        m_DateTime = GetNextRefillTime(Now);
        SaveManager.SetDungeonDateTime(SaveManager.FormatDate(m_DateTime));
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>
    /// The countdown to the next refill, or "End of day" and the refill once it is due. A refill time further ahead than
    /// one is ever set (a clock moved back) is set again from now.
    /// </summary>
    public void RefreshDailyRewardTime()
    {
        var remaining = m_DateTime - Now;
        if (remaining > c_LongestRefillWait)
        {
            // Further ahead than a refill is ever set: the clock was moved back. The next refill is counted from now;
            // no key is taken or given by it.
            Log.Warning("Dungeon keys: the next refill was saved for " + SaveManager.FormatDate(m_DateTime)
                + ", further ahead than a refill is ever set; the clock was moved back, so it is counted from now");
            ResetDailyReward();
            remaining = m_DateTime - Now;
        }
        if (remaining < TimeSpan.Zero)
        {
            m_ShownSeconds = long.MinValue;
            DungeonPopupView.Instance.SetDailyRewardRemTimeText(c_EndOfDayText);
            ClaimDailyReward();
            return;
        }
        // The text is made only while the screen shows and only when its second changes: the menu makes no garbage.
        var popup = DungeonPopupView.Instance;
        if (popup is null || !popup.IsVisible())
        {
            m_ShownSeconds = long.MinValue;
            return;
        }
        long seconds = (long)remaining.TotalSeconds;
        if (seconds == m_ShownSeconds) return;
        m_ShownSeconds = seconds;
        popup.SetDailyRewardRemTimeText(FormatCountdown(remaining));
    }

    /// <summary>Hours (of the day part), minutes and seconds of a span, as "00:00:00".</summary>
    public static string FormatCountdown(TimeSpan _Remaining)
        => string.Format(CultureInfo.InvariantCulture, c_CountdownFormat, _Remaining.Hours, _Remaining.Minutes, _Remaining.Seconds);

    /// <summary>
    /// The refill: every unlocked dungeon is topped up, once however many refill times went by, and the clock moves
    /// to the next one.
    /// </summary>
    public void ClaimDailyReward()
    {
        for (int i = 0; i < m_Dungeons.Count; i++)
        {
            if (!m_Dungeons[i].IsUnlocked()) continue;
            RefillDungeonKeys(m_Dungeons[i]);
            RefreshDungeonUI(i);
        }
        ResetDailyReward();
        RefreshDailyRewardTime();
        RefreshNotif();
    }

    // ---- play -----------------------------------------------------------------------------------

    /// <summary>
    /// A card's enter button: the popup closes and the dungeon's mode starts. No key is spent here; a dungeon that is
    /// locked or lacks its keys does not start.
    /// </summary>
    public void PlayDungeon(DungeonData _Dungeon)
    {
        if (_Dungeon is null || !_Dungeon.IsUnlocked() || !_Dungeon.CanEnter()) return;
        var mode = GetGameMode(_Dungeon);
        if (mode is null) return;
        DungeonPopupView.Instance.Hide();
        GameManager.Instance.PlayGameMode(mode);
    }
}
