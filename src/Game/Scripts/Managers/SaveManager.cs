/*
 * Turns the facts of a player's progress into named values in PlayerPrefSystem and reads them
 * back. A typed accessor builds its key through K, which joins segments and keeps the result in a
 * static table, then hands it to the store with the value a missing entry should give. Flags are
 * kept as 0 or 1, dates as text from FormatDate, and equipped gear as a key and a number in one
 * string. The setters here do not force a save to storage; callers such as the daily shop call
 * PlayerPrefSystem.ForceSave after a group of writes. The static tables have no lock, so calls
 * must stay on one thread. Only snapshot loading needs the instance, which passes it on to a
 * SaveFileBridge component.
 */
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The key vocabulary of the player's save: one typed read and one typed write per fact, each key built
/// from the fixed segments below and the caller's item keys, joined by "_".
/// </summary>
public class SaveManager : SingletonMB<SaveManager>
{
    /// <summary>
    /// The values of these constants are parts of keys already in players' saves. Changing one
    /// makes the old entry unreachable, and its read falls back to the default as if nothing had
    /// been stored.
    /// </summary>
    public const string c_InstallKey = "Install";
    public const string c_ChapterKey = "Chapter";
    public const string c_VibrationEnabledKey = "VibrationEnabled";
    public const string c_UnlockKey = "Unlock";
    public const string c_LevelKey = "Level";
    public const string c_CountKey = "Count";
    public const string c_SelectedKey = "Selected";
    /// <summary>
    /// The spelling is part of the stored key, so it has to stay as it is for equipped gear to be
    /// found.
    /// </summary>
    public const string c_EquipedKey = "Equiped";
    public const string c_DateTimeKey = "DateTime";
    public const string c_ActiveKey = "Active";
    public const string c_RemTimeKey = "RemTime";
    public const string c_ClaimedKey = "Claimed";
    public const string c_PremiumKey = "Premium";
    public const string c_ReloadKey = "Reload";
    public const string c_WonKey = "Won";
    public const string c_UsedKey = "Used";
    public const string c_FeatureKey = "Feature";
    public const string c_PerksFeature = "Perks";
    public const string c_TutoDoneKey = "TutoDone";
    /// <summary>
    /// Goes in front of a step's name without "_". A step named "Done" would give "TutoDone", the
    /// key of the whole tutorial's flag, so that name must not be used for a step.
    /// </summary>
    public const string c_TutoPrefixSaveKey = "Tuto";
    public const string c_ShardCountKey = "ShardCount";
    public const string c_AllyKey = "Ally";
    public const string c_AllyHCPromoKey = "HCPromo";
    public const string c_DungeonKey = "Dungeon";
    public const string c_GearKey = "Gear";
    public const string c_XPKey = "XP";
    public const string c_TimedBonusKey = "TimedBonus";
    public const string c_TimedBonusFreeUseKey = "FreeUse";
    public const string c_SpeedModeKey = "SpeedMode";
    public const string c_BattlePassKey = "BattlePass";
    public const string c_FSTriggeredKey = "FSTriggered";
    public const string c_ShopKey = "Shop";
    public const string c_RVHCKey = "RVHC";
    public const string c_RVSCKey = "RVSC";
    public const string c_IAPBoughtKey = "IAPBought";
    public const string c_IAPSpecialOffer = "IAPSpecialOffer";
    /// <summary>
    /// Serves in two families of keys: "Shop_DailyOffer_Unlock" for the opening of the feature, and
    /// "DailyOffer_0" and onward for the slots.
    /// </summary>
    public const string c_DailyOfferKey = "DailyOffer";
    public const string c_GearEpicCount = "GearEpicCount";
    public const string c_SpecialOfferKey = "SpecialOffer";
    public const string c_PendingIAPRewardsKey = "PendingIAPRewards";
    public const string c_IAPReceiptKey = "IAPReceipt";
    public const string c_BoostersKey = "Boosters";

    /// <summary>The content folder of the save snapshots.</summary>
    public const string c_SnapshotFolder = "saves";

    /// <summary>
    /// Keeps numbers in keys and stored dates the same whatever the device's language, so a save
    /// still reads after the language changes.
    /// </summary>
    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    // A key is joined once and kept: the save is read every frame of a level (a card's level, a hero's), and its keys
    // are made of the content's keys and a few counters, so the table stays small.
    static readonly Dictionary<(string, string), string> s_Keys2 = new();
    /// <summary>
    /// The tuple keeps the segments apart, but the joined text does not: ("a", "b_c") and ("a_b",
    /// "c") are two entries in a table with the same stored key "a_b_c". Names that contain "_"
    /// must not produce another fact's key this way.
    /// </summary>
    static readonly Dictionary<(string, string, string), string> s_Keys3 = new();
    static readonly Dictionary<(string, string, string, string), string> s_Keys4 = new();
    /// <summary>
    /// Texts of 0 to 255, each made on its first use by I.
    /// </summary>
    static readonly string[] s_Numbers = new string[256];

    /// <summary>
    /// The lookup by tuple builds no string, so a repeated read of the same fact costs a hash and a
    /// comparison; the joining happens on the first request.
    /// </summary>
    static string K(string a, string b)
    {
        if (!s_Keys2.TryGetValue((a, b), out var key)) s_Keys2[(a, b)] = key = a + "_" + b;
        return key;
    }

    static string K(string a, string b, string c)
    {
        if (!s_Keys3.TryGetValue((a, b, c), out var key)) s_Keys3[(a, b, c)] = key = a + "_" + b + "_" + c;
        return key;
    }

    /// <summary>
    /// The longest form, used for ally perks, gear counts and battle pass levels: ("Ally", ally,
    /// perk, "Unlock") gives "Ally_&lt;ally&gt;_&lt;perk&gt;_Unlock".
    /// </summary>
    static string K(string a, string b, string c, string d)
    {
        if (!s_Keys4.TryGetValue((a, b, c, d), out var key)) s_Keys4[(a, b, c, d)] = key = a + "_" + b + "_" + c + "_" + d;
        return key;
    }

    /// <summary>
    /// The text of a slot, index or rarity for use in a key or a stored value.
    /// </summary>
    static string I(int _Value)
    {
        // Outside the table, as with -1 or 256, the text is made anew at each call. It is equal in
        // content, so K still finds the same entry.
        if (_Value < 0 || _Value >= s_Numbers.Length) return _Value.ToString(s_Inv);
        return s_Numbers[_Value] ??= _Value.ToString(s_Inv);
    }

    /// <summary>
    /// A missing key reads as false, and so does a stored number other than 1.
    /// </summary>
    static bool GetBool(string _Key) => PlayerPrefSystem.GetInt(_Key, 0) == 1;
    /// <summary>
    /// False is written as 0 and does not remove the key, so HasKey still answers true afterwards.
    /// </summary>
    static void SetBool(string _Key, bool _Value) => PlayerPrefSystem.SetInt(_Key, _Value ? 1 : 0);
    /// <summary>
    /// Null means the key was never written or was deleted, while a stored empty text comes back as
    /// "". Callers that treat both as missing test with IsNullOrEmpty, as the daily shop does.
    /// </summary>
    static string? GetOptionalString(string _Key) => PlayerPrefSystem.HasKey(_Key) ? PlayerPrefSystem.GetString(_Key, "") : null;

    /// <summary>
    /// While this is true, the feature and tutorial reads that ask it answer true without looking
    /// at the store. Nothing is written, so the real progress shows again once the mode is off.
    /// </summary>
    static bool IsDebugMode() => RemoteConfigs.IsShopDebugMode();

    // Dates: stored in the round-trip form, read back with the invariant culture.

    /// <summary>The stored text of a date.</summary>
    public static string FormatDate(DateTime _Date) => _Date.ToString("o", s_Inv);

    /// <summary>Reads a stored date; false for an empty or unparsable text.</summary>
    public static bool TryParseDate(string? _Text, out DateTime _Date)
    {
        // The out value must be set even when the test below stops at an empty text and TryParse
        // is not reached.
        _Date = default;
        // RoundtripKind keeps the kind written by the "o" format: a text ending in "Z" comes back
        // as UTC and is not shifted to local time, which would matter when it is compared with the
        // current moment.
        return !string.IsNullOrEmpty(_Text) && DateTime.TryParse(_Text, s_Inv, DateTimeStyles.RoundtripKind, out _Date);
    }

    // Settings and first launch.
    public static bool IsVibrationEnabled() => GetBool(c_VibrationEnabledKey);
    /// <summary>
    /// A save without this key reads as disabled, so vibration stays off until true is written
    /// here.
    /// </summary>
    public static void SetVibrationEnabled(bool _Enabled) => SetBool(c_VibrationEnabledKey, _Enabled);
    public static string GetInstallDateTime() => PlayerPrefSystem.GetString(K(c_InstallKey, c_DateTimeKey), "");
    /// <summary>
    /// The text is stored as given. Pass the result of FormatDate, so that TryParseDate can read it
    /// back; the same holds for the other date setters.
    /// </summary>
    public static void SetInstallDateTime(string _Date) => PlayerPrefSystem.SetString(K(c_InstallKey, c_DateTimeKey), _Date);

    // Chapters and the level that just ended.
    public static int GetChapter() => PlayerPrefSystem.GetInt(c_ChapterKey, 0);
    public static void SetChapter(int _Chapter) => PlayerPrefSystem.SetInt(c_ChapterKey, _Chapter);
    public static bool IsLevelReload() => GetBool(K(c_LevelKey, c_ReloadKey));
    public static void SetLevelReload(bool _Value) => SetBool(K(c_LevelKey, c_ReloadKey), _Value);
    /// <summary>
    /// A separate flag, "Level_Reload_Won", beside "Level_Reload". Setting or clearing one leaves
    /// the other as it was.
    /// </summary>
    public static bool IsLevelReloadWin() => GetBool(K(c_LevelKey, c_ReloadKey, c_WonKey));
    public static void SetLevelReloadWin(bool _Value) => SetBool(K(c_LevelKey, c_ReloadKey, c_WonKey), _Value);

    // Features and tutorial.
    public static bool IsFeatureUnlocked(string _Feature) => IsDebugMode() || GetBool(K(c_FeatureKey, _Feature, c_UnlockKey));
    public static void UnlockFeature(string _Feature) => SetBool(K(c_FeatureKey, _Feature, c_UnlockKey), true);
    /// <summary>
    /// Reads the same key as IsFeatureUnlocked("Perks"), "Feature_Perks_Unlock", but without the
    /// debug shortcut, so in debug mode the two can give different answers.
    /// </summary>
    public static bool ArePerksUnlocked() => GetBool(K(c_FeatureKey, c_PerksFeature, c_UnlockKey));
    public static void UnlockPerks() => SetBool(K(c_FeatureKey, c_PerksFeature, c_UnlockKey), true);
    public static bool IsTutoDone() => IsDebugMode() || GetBool(c_TutoDoneKey);
    public static void SetTutoDone() => SetBool(c_TutoDoneKey, true);
    /// <summary>
    /// Depends on the step's own flag alone; SetTutoDone does not mark the single steps as done.
    /// </summary>
    public static bool IsTutoStepDone(string _Step) => IsDebugMode() || GetBool(TutoStepKey(_Step));
    public static void SetTutoStepDone(string _Step) => SetBool(TutoStepKey(_Step), true);

    static readonly Dictionary<string, string> s_TutoStepKeys = new(StringComparer.Ordinal);

    /// <summary>A step's key, "Tuto" and the step's own without a separator (asked at every level-up), joined once.</summary>
    static string TutoStepKey(string _Step)
    {
        // For a step "Move" the key is "TutoMove".
        if (!s_TutoStepKeys.TryGetValue(_Step, out var key)) s_TutoStepKeys[_Step] = key = c_TutoPrefixSaveKey + _Step;
        return key;
    }

    // Currencies.
    public static int GetCurrency(string _Key) => PlayerPrefSystem.GetInt(_Key, 0);
    /// <summary>
    /// The caller's key is the whole stored key, with no prefix, so a currency must not share its
    /// name with another entry such as "Chapter". The amount is the new total, not a change, and is
    /// not checked for range here.
    /// </summary>
    public static void SetCurrency(string _Key, int _Amount) => PlayerPrefSystem.SetInt(_Key, _Amount);

    // Heroes and cards.
    public static int GetShardableLevel(string _Key) => PlayerPrefSystem.GetInt(K(_Key, c_LevelKey), 0);
    /// <summary>
    /// The item's key comes first, giving "&lt;key&gt;_Level". An item named "XP" would therefore
    /// share "XP_Level" with the player's experience level.
    /// </summary>
    public static void SetShardableLevel(string _Key, int _Level) => PlayerPrefSystem.SetInt(K(_Key, c_LevelKey), _Level);
    public static int GetShardableShardCount(string _Key) => PlayerPrefSystem.GetInt(K(_Key, c_ShardCountKey), 0);
    public static void SetShardableShardCount(string _Key, int _Count) => PlayerPrefSystem.SetInt(K(_Key, c_ShardCountKey), _Count);
    public static bool IsAllyUnlocked(string _Ally) => GetBool(K(c_AllyKey, _Ally, c_UnlockKey));
    public static void UnlockAlly(string _Ally) => SetBool(K(c_AllyKey, _Ally, c_UnlockKey), true);
    /// <summary>
    /// Null until an ally has been selected.
    /// </summary>
    public static string? GetSelectedAlly() => GetOptionalString(K(c_AllyKey, c_SelectedKey));
    public static void SetSelectedAlly(string _Ally) => PlayerPrefSystem.SetString(K(c_AllyKey, c_SelectedKey), _Ally);
    public static bool IsAllyHCPromoUsed() => GetBool(K(c_AllyKey, c_AllyHCPromoKey, c_UsedKey));
    public static void UseAllyHCPromo() => SetBool(K(c_AllyKey, c_AllyHCPromoKey, c_UsedKey), true);
    public static bool IsAllyPerkUnlocked(string _Ally, string _Perk) => GetBool(K(c_AllyKey, _Ally, _Perk, c_UnlockKey));
    public static void UnlockAllyPerk(string _Ally, string _Perk) => SetBool(K(c_AllyKey, _Ally, _Perk, c_UnlockKey), true);
    /// <summary>
    /// One perk is remembered per ally and category, so selecting another in the same category
    /// replaces it. Selection and unlocking are separate entries, and neither setter checks the
    /// other.
    /// </summary>
    public static string? GetSelectedAllyPerk(string _Ally, string _Category) => GetOptionalString(K(c_AllyKey, _Ally, _Category, c_SelectedKey));
    public static void SetSelectedAllyPerk(string _Ally, string _Category, string _Perk) => PlayerPrefSystem.SetString(K(c_AllyKey, _Ally, _Category, c_SelectedKey), _Perk);

    // Dungeons.
    public static string GetDungeonDateTime() => PlayerPrefSystem.GetString(K(c_DungeonKey, c_DateTimeKey), "");
    public static void SetDungeonDateTime(string _Date) => PlayerPrefSystem.SetString(K(c_DungeonKey, c_DateTimeKey), _Date);
    public static int GetDungeonLevel(string _Dungeon) => PlayerPrefSystem.GetInt(K(c_DungeonKey, _Dungeon, c_LevelKey), 0);
    public static void SetDungeonLevel(string _Dungeon, int _Level) => PlayerPrefSystem.SetInt(K(c_DungeonKey, _Dungeon, c_LevelKey), _Level);

    // Gear.
    public static int GetGearCurrency(GearSlotType _Slot) => PlayerPrefSystem.GetInt(K(c_GearKey, _Slot.ToString(), c_CountKey), 0);
    /// <summary>
    /// The name of the enum member goes into the key, so renaming a GearSlotType member cuts the
    /// player off from the count and level saved under the old name.
    /// </summary>
    public static void SetGearCurrency(GearSlotType _Slot, int _Count) => PlayerPrefSystem.SetInt(K(c_GearKey, _Slot.ToString(), c_CountKey), _Count);
    public static int GetGearLevel(GearSlotType _Slot) => PlayerPrefSystem.GetInt(K(c_GearKey, _Slot.ToString(), c_LevelKey), 0);
    public static void SetGearLevel(GearSlotType _Slot, int _Level) => PlayerPrefSystem.SetInt(K(c_GearKey, _Slot.ToString(), c_LevelKey), _Level);

    /// <summary>
    /// The gear equipped in a slot: its key and rarity, or (none, COMMON) when nothing or a damaged value is
    /// stored. A rarity outside COMMON..LEGENDARY is brought back into that range.
    /// </summary>
    public static (string? key, GearRarity rarity) GetEquipedGear(int _Index)
    {
        // The key uses the slot's number, as in "Gear_0_Equiped", and not a GearSlotType name as
        // the counts and levels do. The text is fetched at every call, because the comparison
        // below relies on it to notice a change.
        string text = PlayerPrefSystem.GetString(K(c_GearKey, I(_Index), c_EquipedKey), "");
        if (text.Length == 0) return (null, GearRarity.COMMON);
        // The menu reads the equipped slots at every refresh of the gear marks: a slot's text is read apart once
        // while it stays the same.
        if (s_EquipedRead.TryGetValue(_Index, out var read) && string.Equals(read.text, text, StringComparison.Ordinal)) return (read.key, read.rarity);
        // The text is "<key>|<rarity>". Fewer than two fields, or a second field that is not a
        // whole number, gives no gear. "a|99" gives "a" at LEGENDARY through the clamp. Fields
        // after the second are ignored.
        var fields = text.Split('|');
        (string? key, GearRarity rarity) gear = fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, s_Inv, out int rarity)
            ? (null, GearRarity.COMMON)
            : (fields[0], (GearRarity)Math.Clamp(rarity, (int)GearRarity.COMMON, (int)GearRarity.LEGENDARY));
        // Damaged values are remembered too, so they are not split again. As the text is kept with
        // its result, a write or a loaded snapshot needs no clearing of this table: a different
        // text misses and is read afresh.
        s_EquipedRead[_Index] = (text, gear.key, gear.rarity);
        return gear;
    }

    // Per equipped slot, its last text read and what it said.
    static readonly Dictionary<int, (string text, string? key, GearRarity rarity)> s_EquipedRead = new();

    /// <summary>
    /// The gear key must not contain "|": "a|b" would be read back with "b" in the place of the
    /// rarity, and the slot would look empty. An empty gear key is read back as "" and not as null.
    /// </summary>
    public static void SetEquipedGear(int _Index, string _GearKey, GearRarity _Rarity)
        => PlayerPrefSystem.SetString(K(c_GearKey, I(_Index), c_EquipedKey), _GearKey + "|" + I((int)_Rarity));

    public static int GetGearCount(string _Gear, GearRarity _Rarity) => PlayerPrefSystem.GetInt(GearCountKey(_Gear, _Rarity), 0);
    public static void SetGearCount(string _Gear, GearRarity _Rarity, int _Count) => PlayerPrefSystem.SetInt(GearCountKey(_Gear, _Rarity), _Count);

    // The count's key per gear and rarity, made once: the menu reads every gear's counts at each change of currency.
    static readonly Dictionary<(string, GearRarity), string> s_GearCountKeys = new();
    /// <summary>
    /// A table in front of K, because K needs the rarity as text and making it from the enum at
    /// each call is what this avoids. The key has the form "Gear_&lt;gear&gt;_COMMON_Count", so the
    /// names of the GearRarity members are part of the save.
    /// </summary>
    static string GearCountKey(string _Gear, GearRarity _Rarity)
    {
        if (!s_GearCountKeys.TryGetValue((_Gear, _Rarity), out var key))
            s_GearCountKeys[(_Gear, _Rarity)] = key = K(c_GearKey, _Gear, _Rarity.ToString(), c_CountKey);
        return key;
    }

    // Experience.
    public static int GetXPLevel() => PlayerPrefSystem.GetInt(K(c_XPKey, c_LevelKey), 0);
    public static void SetXPLevel(int _Level) => PlayerPrefSystem.SetInt(K(c_XPKey, c_LevelKey), _Level);
    public static int GetXPCount() => PlayerPrefSystem.GetInt(K(c_XPKey, c_CountKey), 0);
    /// <summary>
    /// Level and count are two independent entries. Nothing here moves one when the other changes,
    /// so a level-up has to write both.
    /// </summary>
    public static void SetXPCount(int _Count) => PlayerPrefSystem.SetInt(K(c_XPKey, c_CountKey), _Count);
    /// <summary>The level boosters granted but not yet revealed, as their text form; empty when none waits.</summary>
    public static string GetXPBoosters() => PlayerPrefSystem.GetString(K(c_XPKey, c_BoostersKey), "");
    /// <summary>
    /// An empty text removes the entry instead of storing it, and the getter gives "" in either
    /// case. The text must not be null, since its length is read first.
    /// </summary>
    public static void SetXPBoosters(string _Text)
    {
        string key = K(c_XPKey, c_BoostersKey);
        if (_Text.Length > 0) PlayerPrefSystem.SetString(key, _Text);
        else if (PlayerPrefSystem.HasKey(key)) PlayerPrefSystem.DeleteKey(key);
    }

    // Timed bonuses and the speed mode.
    public static bool HasTimedBonusFreeUse(string _Bonus) => PlayerPrefSystem.GetInt(K(c_TimedBonusKey, _Bonus, c_TimedBonusFreeUseKey), 1) == 1;
    /// <summary>
    /// The flag runs the other way from the rest: 1 means the free use is still there, and a
    /// missing key counts as 1. A new player thus has it without any write, which GetBool with its
    /// default of 0 could not express.
    /// </summary>
    public static void UseTimedBonusFreeUse(string _Bonus) => PlayerPrefSystem.SetInt(K(c_TimedBonusKey, _Bonus, c_TimedBonusFreeUseKey), 0);
    public static bool IsTimedBonusActive(string _Bonus) => GetBool(K(c_TimedBonusKey, _Bonus, c_ActiveKey));
    public static void SetTimedBonusActive(string _Bonus, bool _Active) => SetBool(K(c_TimedBonusKey, _Bonus, c_ActiveKey), _Active);
    public static float GetTimedBonusRemTime(string _Bonus) => PlayerPrefSystem.GetFloat(K(c_TimedBonusKey, _Bonus, c_RemTimeKey), 0f);
    /// <summary>
    /// Stored apart from the active flag. Writing 0 seconds does not switch the bonus off; the
    /// caller does that with SetTimedBonusActive.
    /// </summary>
    public static void SetTimedBonusRemTime(string _Bonus, float _Seconds) => PlayerPrefSystem.SetFloat(K(c_TimedBonusKey, _Bonus, c_RemTimeKey), _Seconds);
    public static int GetSpeedMode() => PlayerPrefSystem.GetInt(c_SpeedModeKey, 0);
    public static void SetSpeedMode(int _Mode) => PlayerPrefSystem.SetInt(c_SpeedModeKey, _Mode);

    // Battle passes.
    public static bool IsBattlePassUnlocked(string _Pass) => GetBool(K(c_BattlePassKey, _Pass, c_UnlockKey));
    public static void UnlockBattlePass(string _Pass) => SetBool(K(c_BattlePassKey, _Pass, c_UnlockKey), true);
    /// <summary>
    /// Null for a pass whose date was never set, which a caller can tell from a stored text.
    /// </summary>
    public static string? GetBattlePassDateTime(string _Pass) => GetOptionalString(K(c_BattlePassKey, _Pass, c_DateTimeKey));
    public static void SetBattlePassDateTime(string _Pass, string _Date) => PlayerPrefSystem.SetString(K(c_BattlePassKey, _Pass, c_DateTimeKey), _Date);
    public static int GetBattlePassLevel(string _Pass) => PlayerPrefSystem.GetInt(K(c_BattlePassKey, _Pass, c_LevelKey), 0);
    public static void SetBattlePassLevel(string _Pass, int _Level) => PlayerPrefSystem.SetInt(K(c_BattlePassKey, _Pass, c_LevelKey), _Level);
    public static int GetBattlePassTokenCount(string _Pass) => PlayerPrefSystem.GetInt(K(c_BattlePassKey, _Pass, c_CountKey), 0);
    public static void SetBattlePassTokenCount(string _Pass, int _Count) => PlayerPrefSystem.SetInt(K(c_BattlePassKey, _Pass, c_CountKey), _Count);

    /// <summary>
    /// Level index 3 of pass "a" gives "BattlePass_a_Level_3_Claimed" on the free track and
    /// "BattlePass_a_Level_3_Premium_Claimed" on the premium one, so each track is claimed on its
    /// own. The ending is joined at every call and is not kept in a table.
    /// </summary>
    public static string GetBattlePassLevelKey(string _Key, int _LevelIndex, bool _IsPremium)
        => K(c_BattlePassKey, _Key, c_LevelKey, I(_LevelIndex)) + (_IsPremium ? "_" + c_PremiumKey : "") + "_" + c_ClaimedKey;

    public static bool IsBattlePassLevelClaimed(string _Pass, int _LevelIndex, bool _IsPremium) => GetBool(GetBattlePassLevelKey(_Pass, _LevelIndex, _IsPremium));
    public static void ClaimBattlePassLevel(string _Pass, int _LevelIndex, bool _IsPremium) => SetBool(GetBattlePassLevelKey(_Pass, _LevelIndex, _IsPremium), true);

    /// <summary>
    /// Clears the claims of one level index on both tracks. The pass's level, token count, date and
    /// unlock stay, and restarting a whole pass means calling this for every index.
    /// </summary>
    public static void ResetBattlePassLevel(string _Pass, int _LevelIndex)
    {
        PlayerPrefSystem.SetInt(GetBattlePassLevelKey(_Pass, _LevelIndex, false), 0);
        PlayerPrefSystem.SetInt(GetBattlePassLevelKey(_Pass, _LevelIndex, true), 0);
    }

    // Ads and the shop.
    public static bool IsFSTriggered() => GetBool(c_FSTriggeredKey);
    public static void SetFSTriggered() => SetBool(c_FSTriggeredKey, true);
    /// <summary>
    /// Until this is true, ShopManager draws no daily offers and hides their row.
    /// </summary>
    public static bool IsDailyOfferUnlocked() => GetBool(K(c_ShopKey, c_DailyOfferKey, c_UnlockKey));
    public static void UnlockDailyOffer() => SetBool(K(c_ShopKey, c_DailyOfferKey, c_UnlockKey), true);
    public static bool IsSpecialOfferUnlocked() => GetBool(K(c_ShopKey, c_SpecialOfferKey, c_UnlockKey));
    public static void UnlockSpecialOffer() => SetBool(K(c_ShopKey, c_SpecialOfferKey, c_UnlockKey), true);
    /// <summary>
    /// CheckDailyReset takes null, like an empty text, as a reset that is due, so a new save gets
    /// its first row of offers through the same path as a new day.
    /// </summary>
    public static string? GetShopDateTime() => GetOptionalString(K(c_ShopKey, c_DateTimeKey));
    public static void SetShopDateTime(string _Date) => PlayerPrefSystem.SetString(K(c_ShopKey, c_DateTimeKey), _Date);
    /// <summary>
    /// Set back to 0 by ShopManager.ResetShop at the daily reset, as is the RVHC index.
    /// </summary>
    public static int GetRVSCIndex() => PlayerPrefSystem.GetInt(K(c_ShopKey, c_RVSCKey), 0);
    public static void SetRVSCIndex(int _Index) => PlayerPrefSystem.SetInt(K(c_ShopKey, c_RVSCKey), _Index);
    public static int GetRVHCIndex() => PlayerPrefSystem.GetInt(K(c_ShopKey, c_RVHCKey), 0);
    public static void SetRVHCIndex(int _Index) => PlayerPrefSystem.SetInt(K(c_ShopKey, c_RVHCKey), _Index);
    public static int GetGearEpicCount() => PlayerPrefSystem.GetInt(K(c_ShopKey, c_GearEpicCount), 0);
    public static void SetGearEpicCount(int _Count) => PlayerPrefSystem.SetInt(K(c_ShopKey, c_GearEpicCount), _Count);
    public static bool IsIAPBought(string _ProductId) => GetBool(K(c_IAPBoughtKey, _ProductId));
    /// <summary>
    /// Takes a value, unlike the unlock methods, so a purchase mark can also be withdrawn.
    /// </summary>
    public static void SetIAPBought(string _ProductId, bool _Bought) => SetBool(K(c_IAPBoughtKey, _ProductId), _Bought);
    /// <summary>
    /// The slot's entry holds a product id, "" when none is stored.
    /// </summary>
    public static string GetSpecialOffer(int _Slot) => PlayerPrefSystem.GetString(K(c_IAPSpecialOffer, I(_Slot)), "");
    public static void SetSpecialOffer(int _Slot, string _ProductId) => PlayerPrefSystem.SetString(K(c_IAPSpecialOffer, I(_Slot)), _ProductId);
    /// <summary>
    /// These values hang on the product and not on the slot, as
    /// "IAPSpecialOffer_&lt;product&gt;_&lt;value&gt;". A product shown in two slots would share
    /// them.
    /// </summary>
    public static string GetSpecialOfferValue(string _ProductId, string _Value) => PlayerPrefSystem.GetString(K(c_IAPSpecialOffer, _ProductId, _Value), "");
    public static void SetSpecialOfferValue(string _ProductId, string _Value, string _Content) => PlayerPrefSystem.SetString(K(c_IAPSpecialOffer, _ProductId, _Value), _Content);
    public static string? GetDailyOffer(int _Slot) => GetOptionalString(K(c_DailyOfferKey, I(_Slot)));
    public static void SetDailyOffer(int _Slot, string _OfferKey) => PlayerPrefSystem.SetString(K(c_DailyOfferKey, I(_Slot)), _OfferKey);
    /// <summary>
    /// The claimed flag has its own key, "DailyOffer_&lt;slot&gt;_Claimed", so it outlives a change
    /// of the slot's offer. The daily draw sets it to false for every slot before it picks.
    /// </summary>
    public static bool IsDailyOfferValidated(int _Slot) => GetBool(K(c_DailyOfferKey, I(_Slot), c_ClaimedKey));
    public static void SetDailyOfferValidated(int _Slot, bool _Claimed) => SetBool(K(c_DailyOfferKey, I(_Slot), c_ClaimedKey), _Claimed);
    /// <summary>
    /// Text and number at the same slot and index share one key, such as "DailyOffer_2_1". An index
    /// must be written and read as one type, chosen by the offer that uses it.
    /// </summary>
    public static string? GetDailyOfferString(int _Slot, int _Index) => GetOptionalString(K(c_DailyOfferKey, I(_Slot), I(_Index)));
    public static void SetDailyOfferString(int _Slot, int _Index, string _Value) => PlayerPrefSystem.SetString(K(c_DailyOfferKey, I(_Slot), I(_Index)), _Value);
    public static int GetDailyOfferInt(int _Slot, int _Index) => PlayerPrefSystem.GetInt(K(c_DailyOfferKey, I(_Slot), I(_Index)), 0);
    public static void SetDailyOfferInt(int _Slot, int _Index, int _Value) => PlayerPrefSystem.SetInt(K(c_DailyOfferKey, I(_Slot), I(_Index)), _Value);

    /// <summary>
    /// Removes the offer's key alone. The claimed flag and the indexed values have keys of their
    /// own, which RerollDailyOffers resets before it gets here.
    /// </summary>
    public static void ClearDailyOffer(int _Slot)
    {
        string key = K(c_DailyOfferKey, I(_Slot));
        if (PlayerPrefSystem.HasKey(key)) PlayerPrefSystem.DeleteKey(key);
    }

    /// <summary>The product a store transaction granted, kept so that a purchase the store delivers again is not granted twice; null when unknown.</summary>
    public static string? GetIAPReceipt(string _TransactionId) => GetOptionalString(K(c_IAPReceiptKey, _TransactionId));
    /// <summary>
    /// One entry is kept per transaction, and writing the same id again replaces its product.
    /// </summary>
    public static void SetIAPReceipt(string _TransactionId, string _ProductId) => PlayerPrefSystem.SetString(K(c_IAPReceiptKey, _TransactionId), _ProductId);

    /// <summary>
    /// Also removes a number stored at this index, since the key is the same. The daily draw clears
    /// indexes 0 and 1, so a value put at a higher index would remain for the next offer in that
    /// slot.
    /// </summary>
    public static void ClearDailyOfferString(int _Slot, int _Index)
    {
        string key = K(c_DailyOfferKey, I(_Slot), I(_Index));
        if (PlayerPrefSystem.HasKey(key)) PlayerPrefSystem.DeleteKey(key);
    }

    /// <summary>The store key of the n-th grant not yet given.</summary>
    public static string GetPendingIAPRewardKey(int _Index) => K(c_PendingIAPRewardsKey, I(_Index));

    /// <summary>The snapshot loader of the debug tools.</summary>
    public SaveFileBridge? m_SaveFileBridge;

    /// <summary>
    /// Uses a bridge already attached to the object and adds one otherwise, so the field is filled
    /// once the manager is created.
    /// </summary>
    protected override void OnCreated()
    {
        m_SaveFileBridge = GetComponent<SaveFileBridge>() ?? gameObject.AddComponent<SaveFileBridge>();
    }

    /// <summary>
    /// Puts the store into the state of a shipped save snapshot, chosen by name among the listed ones; the snapshot
    /// is read and checked in full first, and one that does not load leaves the save as it was.
    /// </summary>
    public bool LoadFile(string _FileName)
    {
        // Repeats the lookup when the field is still null, so a load also works before OnCreated
        // has run.
        m_SaveFileBridge ??= GetComponent<SaveFileBridge>() ?? gameObject.AddComponent<SaveFileBridge>();
        // The key tables can stay after a load: they depend on names, not on stored values.
        return m_SaveFileBridge.LoadFile(_FileName);
    }
}
