using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Level-ups and what they unlock: heroes, the menu's features, dungeon keys and the level boosters.</summary>
public partial class XPManager
{
    public const string c_NewLevelHeader = "New Level!";
    public const string c_DungeonKeysHeader = "Dungeon Keys";
    public const string c_DungeonUnlockedHeader = "Dungeon Unlocked!";

    /// <summary>
    /// At most one level-up: when the count covers the current level's need, the next level is reached, the surplus
    /// carries over and the level's boosters are granted (at the level reached), all written as one saved step, so a
    /// quit during the popups or the reveals that follow loses none of it. The experience bar is refreshed either way.
    /// </summary>
    public void CheckLevelUp()
    {
        int level = SaveManager.GetXPLevel();
        int count = SaveManager.GetXPCount();
        int need = GetXpForLevel(level);
        if (count >= need)
        {
            using (PlayerPrefSystem.GroupFlushes())
            {
                Unlock(level + 1, GetXPLevel(level + 1));
                SaveManager.SetXPCount(count - need);
                SaveManager.SetXPLevel(level + 1);
                GrantPendingBoosters();
                PlayerPrefSystem.ForceSave();
            }
        }
        RefreshXPBar();
    }

    /// <summary>
    /// A level reached: its "New Level!" popup, then each unlock in order (heroes, features, dungeon keys at once;
    /// boosters are queued, granted by the level-up's step and revealed once the popups are closed).
    /// </summary>
    public void Unlock(int _LevelIndex, XPLevel? _Level)
    {
        var popups = PopupManager.Instance;
        popups?.RegisterNewXPLevelPopup(c_NewLevelHeader, "Level " + (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture));
        ListenToPopups();
        if (_Level is null) return;
        for (int i = 0; i < _Level.m_Unlocks.Count; i++)
        {
            var unlock = _Level.m_Unlocks[i];
            switch (unlock.m_Type)
            {
                case XPUnlockType.HERO:
                    var allies = AllyManager.Instance;
                    if (allies?.GetAlly(unlock.m_Key) is { } hero) allies.UnlockAlly(hero);
                    break;
                case XPUnlockType.FEATURE:
                    UnlockFeature(unlock.m_Feature);
                    DungeonManager.Instance.RefreshDungeonUnlocks();
                    break;
                case XPUnlockType.BUFFER when unlock.m_Buffer == XPBufferType.DUNGEON_KEYS:
                    GiveDungeonKeys(popups);
                    break;
                case XPUnlockType.BUFFER when IsBooster(unlock.m_Buffer):
                    m_PendingUnlocks.Enqueue(new PendingBooster { m_Buffer = unlock.m_Buffer });
                    break;
            }
        }
    }

    /// <summary>One key for every unlocked dungeon, then one popup listing them (empty when none is unlocked).</summary>
    void GiveDungeonKeys(PopupManager? _Popups)
    {
        var icons = new List<string?>();
        var amounts = new List<int>();
        var dungeons = DungeonManager.Instance;
        var currencies = CurrencyManager.Instance;
        if (dungeons is not null)
            foreach (var dungeon in dungeons.m_Dungeons)
            {
                if (!dungeon.IsUnlocked()) continue;
                currencies?.EarnCurrency(dungeon.m_EnterCurrencyType, 1);
                icons.Add(currencies?.GetCurrencyIcon(dungeon.m_EnterCurrencyType));
                amounts.Add(1);
            }
        _Popups?.RegisterDungeonKeysPopup(c_DungeonKeysHeader, icons.ToArray(), amounts.ToArray());
    }

    /// <summary>A feature opened by a level: its popups (and its dungeon's, topped up with keys), the saved flag, the tab, the event.</summary>
    public void UnlockFeature(XPFeatureType _Feature)
    {
        var popups = PopupManager.Instance;
        switch (_Feature)
        {
            case XPFeatureType.Heroes:
                popups?.RegisterFeatureUnlockedPopup("Heroes Unlocked!", m_FeatureHeroIcon);
                break;
            case XPFeatureType.Spells:
                popups?.RegisterFeatureUnlockedPopup("Spells Unlocked!", m_FeatureSpellIcon);
                break;
            case XPFeatureType.Cards:
                popups?.RegisterFeatureUnlockedPopup("Cards Unlocked!", m_FeatureCardIcon);
                OpenDungeon(popups, nameof(XPFeatureType.Cards), m_FeatureCardDungeonIcon);
                break;
            case XPFeatureType.Gears:
                popups?.RegisterFeatureUnlockedPopup("Gears Unlocked!", m_FeatureGearIcon);
                OpenDungeon(popups, nameof(XPFeatureType.Gears), m_FeatureGearDungeonIcon);
                break;
        }
        SaveManager.UnlockFeature(_Feature.ToString());
        PlayerPrefSystem.ForceSave();
        SetFeatureUnlocked(_Feature, true);
        RaiseFeatureUnlocked(_Feature);
    }

    /// <summary>
    /// The dungeon the feature opens gets its keys and its popup. A game whose content has no such dungeon yet
    /// announces none: a "Dungeon Unlocked!" with nothing behind it would mislead the player.
    /// </summary>
    static void OpenDungeon(PopupManager? _Popups, string _FeatureKey, string _Icon)
    {
        var dungeons = DungeonManager.Instance;
        var dungeon = dungeons?.GetDungeon(_FeatureKey);
        if (dungeon is null) return;
        dungeons!.RefillDungeonKeys(dungeon);
        _Popups?.RegisterFeatureUnlockedPopup(c_DungeonUnlockedHeader, _Icon);
    }

    /// <summary>Locks or unlocks the menu tab a feature drives; a locked tab says the level that opens it.</summary>
    public void SetFeatureUnlocked(XPFeatureType _Feature, bool _Unlocked)
    {
        var menu = PreparationView.Instance;
        if (menu is null) return;
        string text = GetLockText(_Feature);
        switch (_Feature)
        {
            case XPFeatureType.Gears:
                if (_Unlocked) menu.UnlockGearButton(); else menu.LockGearButton(text);
                break;
            case XPFeatureType.Cards:
                if (_Unlocked) menu.UnlockCardButton(); else menu.LockCardButton(text);
                break;
            case XPFeatureType.Heroes:
                if (_Unlocked) menu.UnlockUpgradeButton(); else menu.LockUpgradeButton(text);
                break;
        }
    }

    /// <summary>"Reach XP", a line break, then the level number that opens the feature.</summary>
    public string GetLockText(XPFeatureType _Feature)
        => "Reach XP\nLvl " + (GetFeatureUnlockLevel(_Feature) + 2).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Start-up: the boosters an interrupted run granted and did not reveal are queued for their reveal, what levels
    /// already reached unlock is granted again, the tabs follow the flags, then a level-up check. Kept boosters open
    /// before a new level's, after its popups; with no level-up they open after the start-up's popups.
    /// </summary>
    public void OnInitStarted()
    {
        LoadSavedBoosters();
        InitUnlocks();
        foreach (var feature in Enum.GetValues<XPFeatureType>()) SetFeatureUnlocked(feature, IsFeatureUnlocked(feature));
        DungeonManager.Instance?.RefreshDungeonUnlocks();
        CheckLevelUp();
        RefreshXPBar();
        if (m_PendingUnlocks.Count > 0 && !m_WaitsForPopups && isActiveAndEnabled) StartSequence(RevealSavedBoosters());
    }

    /// <summary>
    /// The heroes and features of the main levels already reached, saved again where their flag is missing (no
    /// popup, no event); loop levels, boosters and keys are not granted again.
    /// </summary>
    public void InitUnlocks()
    {
        int reached = Math.Min(SaveManager.GetXPLevel(), m_MainLevels.Count);
        bool saved = false;
        for (int i = 1; i <= reached; i++)
        {
            var level = GetXPLevel(i);
            if (level is null) continue;
            foreach (var unlock in level.m_Unlocks)
            {
                if (unlock.m_Type == XPUnlockType.HERO && !SaveManager.IsAllyUnlocked(unlock.m_Key))
                {
                    SaveManager.UnlockAlly(unlock.m_Key);
                    saved = true;
                }
                else if (unlock.m_Type == XPUnlockType.FEATURE && !SaveManager.IsFeatureUnlocked(unlock.m_Feature.ToString()))
                {
                    SaveManager.UnlockFeature(unlock.m_Feature.ToString());
                    saved = true;
                }
            }
        }
        if (saved) PlayerPrefSystem.ForceSave();
    }

    // ---- the popups and the level boosters ---------------------------------------------------------

    void ListenToPopups() => m_WaitsForPopups = true;

    void IPopupDisplay.OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        if (m_WaitsForPopups) OnPopupDisplay(_Type, _Displayed, _IsLast);
    }

    /// <summary>When the popup queue has run dry, the level boosters open one after another.</summary>
    public void OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        if (_Displayed || !_IsLast) return;
        m_WaitsForPopups = false;
        MoveToNextPendingUnlock();
    }
}
