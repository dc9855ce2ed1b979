/*
 * Pins how the save is stored and loaded. SaveManager's static accessors turn each fact into a key
 * in Prefs, and the first class checks those keys, the first-launch defaults and the text forms of
 * gear and dates. PlayerPrefSystem reads snapshot text made of key|type|value lines; LoadBackup
 * skips lines it can't read, whereas SaveManager.LoadFile refuses a whole file with one bad line.
 * The second class covers those refusals, and the third checks the snapshots shipped with the
 * content. Tests that load by name redirect the static Resources.root and put it back in a finally
 * block.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public class SaveManagerTests
{
    /// <summary>Every key of the save with the value its accessor reads on a first launch, and a write that lands under that key.</summary>
    public static IEnumerable<object[]> KeyTable()
    {
        // read returns what the accessor says, afterWrite what Prefs holds under the key, so the
        // two can differ in type: a flag reads as false but is stored as 1. The type of afterWrite
        // also picks the Prefs getter used to check it.
        object[] Row(string key, Func<object?> read, object? firstLaunch, Action write, object? afterWrite)
            => new object[] { key, read, firstLaunch!, write, afterWrite! };

        yield return Row("VibrationEnabled", () => SaveManager.IsVibrationEnabled(), false, () => SaveManager.SetVibrationEnabled(true), 1);
        // An unset text is an empty string for some accessors, as here, and null for others, such
        // as GetSelectedAlly; callers have to test for the one they get.
        yield return Row("Install_DateTime", () => SaveManager.GetInstallDateTime(), "", () => SaveManager.SetInstallDateTime("d"), "d");
        yield return Row("Chapter", () => SaveManager.GetChapter(), 0, () => SaveManager.SetChapter(4), 4);
        yield return Row("Level_Reload", () => SaveManager.IsLevelReload(), false, () => SaveManager.SetLevelReload(true), 1);
        yield return Row("Level_Reload_Won", () => SaveManager.IsLevelReloadWin(), false, () => SaveManager.SetLevelReloadWin(true), 1);
        yield return Row("Feature_Cards_Unlock", () => SaveManager.IsFeatureUnlocked("Cards"), false, () => SaveManager.UnlockFeature("Cards"), 1);
        yield return Row("Feature_Perks_Unlock", () => SaveManager.ArePerksUnlocked(), false, () => SaveManager.UnlockPerks(), 1);
        yield return Row("TutoDone", () => SaveManager.IsTutoDone(), false, () => SaveManager.SetTutoDone(), 1);
        yield return Row("TutoFight", () => SaveManager.IsTutoStepDone("Fight"), false, () => SaveManager.SetTutoStepDone("Fight"), 1);
        yield return Row("SoftCurrency", () => SaveManager.GetCurrency("SoftCurrency"), 0, () => SaveManager.SetCurrency("SoftCurrency", 9), 9);
        // Shardable keys have no prefix: the item's own key leads. An item with the key XP would
        // therefore share XP_Level with SetXPLevel.
        yield return Row("Knight_Level", () => SaveManager.GetShardableLevel("Knight"), 0, () => SaveManager.SetShardableLevel("Knight", 3), 3);
        yield return Row("Knight_ShardCount", () => SaveManager.GetShardableShardCount("Knight"), 0, () => SaveManager.SetShardableShardCount("Knight", 7), 7);
        yield return Row("Ally_Mage_Unlock", () => SaveManager.IsAllyUnlocked("Mage"), false, () => SaveManager.UnlockAlly("Mage"), 1);
        yield return Row("Ally_Selected", () => SaveManager.GetSelectedAlly(), null, () => SaveManager.SetSelectedAlly("Mage"), "Mage");
        yield return Row("Ally_HCPromo_Used", () => SaveManager.IsAllyHCPromoUsed(), false, () => SaveManager.UseAllyHCPromo(), 1);
        yield return Row("Ally_Mage_Frost_Unlock", () => SaveManager.IsAllyPerkUnlocked("Mage", "Frost"), false, () => SaveManager.UnlockAllyPerk("Mage", "Frost"), 1);
        yield return Row("Ally_Mage_Talent_Selected", () => SaveManager.GetSelectedAllyPerk("Mage", "Talent"), null, () => SaveManager.SetSelectedAllyPerk("Mage", "Talent", "Frost"), "Frost");
        yield return Row("Dungeon_DateTime", () => SaveManager.GetDungeonDateTime(), "", () => SaveManager.SetDungeonDateTime("d"), "d");
        yield return Row("Dungeon_Gear_Level", () => SaveManager.GetDungeonLevel("Gear"), 0, () => SaveManager.SetDungeonLevel("Gear", 2), 2);
        // The enum member's name goes into the key, so renaming a slot or a rarity would orphan
        // the values already saved.
        yield return Row("Gear_BOOTS_Count", () => SaveManager.GetGearCurrency(GearSlotType.BOOTS), 0, () => SaveManager.SetGearCurrency(GearSlotType.BOOTS, 5), 5);
        yield return Row("Gear_HELMET_Level", () => SaveManager.GetGearLevel(GearSlotType.HELMET), 0, () => SaveManager.SetGearLevel(GearSlotType.HELMET, 6), 6);
        yield return Row("Gear_Sword_EPIC_Count", () => SaveManager.GetGearCount("Sword", GearRarity.EPIC), 0, () => SaveManager.SetGearCount("Sword", GearRarity.EPIC, 2), 2);
        yield return Row("XP_Level", () => SaveManager.GetXPLevel(), 0, () => SaveManager.SetXPLevel(8), 8);
        yield return Row("XP_Count", () => SaveManager.GetXPCount(), 0, () => SaveManager.SetXPCount(80), 80);
        yield return Row("XP_Boosters", () => SaveManager.GetXPBoosters(), "", () => SaveManager.SetXPBoosters("[]"), "[]");
        // The one flag here that starts true: taking the free use writes 0, and a missing key
        // means it's still available.
        yield return Row("TimedBonus_Speed_FreeUse", () => SaveManager.HasTimedBonusFreeUse("Speed"), true, () => SaveManager.UseTimedBonusFreeUse("Speed"), 0);
        yield return Row("TimedBonus_Speed_Active", () => SaveManager.IsTimedBonusActive("Speed"), false, () => SaveManager.SetTimedBonusActive("Speed", true), 1);
        yield return Row("TimedBonus_Speed_RemTime", () => SaveManager.GetTimedBonusRemTime("Speed"), 0f, () => SaveManager.SetTimedBonusRemTime("Speed", 12.5f), 12.5f);
        yield return Row("SpeedMode", () => SaveManager.GetSpeedMode(), 0, () => SaveManager.SetSpeedMode(1), 1);
        yield return Row("BattlePass_Weekly_Unlock", () => SaveManager.IsBattlePassUnlocked("Weekly"), false, () => SaveManager.UnlockBattlePass("Weekly"), 1);
        yield return Row("BattlePass_Weekly_DateTime", () => SaveManager.GetBattlePassDateTime("Weekly"), null, () => SaveManager.SetBattlePassDateTime("Weekly", "d"), "d");
        yield return Row("BattlePass_Weekly_Level", () => SaveManager.GetBattlePassLevel("Weekly"), 0, () => SaveManager.SetBattlePassLevel("Weekly", 3), 3);
        yield return Row("BattlePass_Weekly_Count", () => SaveManager.GetBattlePassTokenCount("Weekly"), 0, () => SaveManager.SetBattlePassTokenCount("Weekly", 30), 30);
        // The last argument picks the claim: true adds _Premium to the key, so one level holds two
        // independent claims.
        yield return Row("BattlePass_Monthly_Level_4_Claimed", () => SaveManager.IsBattlePassLevelClaimed("Monthly", 4, false), false, () => SaveManager.ClaimBattlePassLevel("Monthly", 4, false), 1);
        yield return Row("BattlePass_Monthly_Level_4_Premium_Claimed", () => SaveManager.IsBattlePassLevelClaimed("Monthly", 4, true), false, () => SaveManager.ClaimBattlePassLevel("Monthly", 4, true), 1);
        yield return Row("FSTriggered", () => SaveManager.IsFSTriggered(), false, () => SaveManager.SetFSTriggered(), 1);
        yield return Row("Shop_DailyOffer_Unlock", () => SaveManager.IsDailyOfferUnlocked(), false, () => SaveManager.UnlockDailyOffer(), 1);
        yield return Row("Shop_SpecialOffer_Unlock", () => SaveManager.IsSpecialOfferUnlocked(), false, () => SaveManager.UnlockSpecialOffer(), 1);
        yield return Row("Shop_DateTime", () => SaveManager.GetShopDateTime(), null, () => SaveManager.SetShopDateTime("d"), "d");
        yield return Row("Shop_RVSC", () => SaveManager.GetRVSCIndex(), 0, () => SaveManager.SetRVSCIndex(2), 2);
        yield return Row("Shop_RVHC", () => SaveManager.GetRVHCIndex(), 0, () => SaveManager.SetRVHCIndex(3), 3);
        yield return Row("Shop_GearEpicCount", () => SaveManager.GetGearEpicCount(), 0, () => SaveManager.SetGearEpicCount(1), 1);
        yield return Row("IAPBought_com.wendhold.pack", () => SaveManager.IsIAPBought("com.wendhold.pack"), false, () => SaveManager.SetIAPBought("com.wendhold.pack", true), 1);
        // Special offers use two shapes: a numbered place that holds a product id, and the id plus
        // a field name that holds a detail of that offer.
        yield return Row("IAPSpecialOffer_1", () => SaveManager.GetSpecialOffer(1), "", () => SaveManager.SetSpecialOffer(1, "com.wendhold.x"), "com.wendhold.x");
        yield return Row("IAPSpecialOffer_com.wendhold.x_Ally", () => SaveManager.GetSpecialOfferValue("com.wendhold.x", "Ally"), "", () => SaveManager.SetSpecialOfferValue("com.wendhold.x", "Ally", "Mage"), "Mage");
        yield return Row("DailyOffer_5", () => SaveManager.GetDailyOffer(5), null, () => SaveManager.SetDailyOffer(5, "Coins"), "Coins");
        yield return Row("DailyOffer_5_Claimed", () => SaveManager.IsDailyOfferValidated(5), false, () => SaveManager.SetDailyOfferValidated(5, true), 1);
        // The int and string forms build the same kind of key from their two numbers, so one pair
        // can hold an int or a string, not both under separate keys.
        yield return Row("DailyOffer_2_1", () => SaveManager.GetDailyOfferInt(2, 1), 0, () => SaveManager.SetDailyOfferInt(2, 1, 40), 40);
        yield return Row("DailyOffer_2_0", () => SaveManager.GetDailyOfferString(2, 0), null, () => SaveManager.SetDailyOfferString(2, 0, "Mage"), "Mage");
    }

    /// <summary>
    /// Each row gets a new world with an empty save, so the count at the end proves the write
    /// touched one key and no other.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Each_fact_has_its_key_and_its_first_launch_default(string key, Func<object?> read, object? firstLaunch, Action write, object? stored)
    {
        using var world = new DataWorld();
        Assert.Equal(firstLaunch, read());
        // Reading must not create the key, or a default would be saved as if it had been chosen.
        Assert.False(Prefs.HasKey(key));
        write();
        Assert.True(Prefs.HasKey(key), "expected the key " + key);
        // Reads past the accessor, because a getter and a setter could agree with each other on a
        // wrong key or form.
        object actual = stored switch
        {
            int => Prefs.GetInt(key),
            float => Prefs.GetFloat(key),
            _ => Prefs.GetString(key),
        };
        Assert.Equal(stored, actual);
        Assert.Single(Prefs.store!.keys);
    }

    /// <summary>
    /// The accessor compares with 1 instead of testing for nonzero, so a stray 2 or 7 counts as
    /// false.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void A_boolean_reads_true_only_when_it_holds_1(int stored)
    {
        using var world = new DataWorld();
        Prefs.SetInt("VibrationEnabled", stored);
        Assert.False(SaveManager.IsVibrationEnabled());
        Prefs.SetInt("VibrationEnabled", 1);
        Assert.True(SaveManager.IsVibrationEnabled());
    }

    /// <summary>
    /// The mode changes the answers, not the save: the store stays empty, so with the mode off the
    /// real progress shows again.
    /// </summary>
    [Fact]
    public void Shop_debug_mode_unlocks_every_feature_and_tutorial_without_writing()
    {
        using var world = new DataWorld();
        Assert.True(RemoteConfigs.SetValue("ShopDebugMode", "true"));
        Assert.True(SaveManager.IsFeatureUnlocked("Gears"));
        Assert.True(SaveManager.IsTutoDone());
        Assert.True(SaveManager.IsTutoStepDone("Any"));
        Assert.Empty(Prefs.store!.keys);
    }

    /// <summary>
    /// The stored form is key|rarity number. A number outside 0 to 4 is clamped, so 9 becomes
    /// LEGENDARY and -3 COMMON; a missing or unreadable number voids the key as well, giving null
    /// with COMMON.
    /// </summary>
    [Theory]
    [InlineData("Sword|2", "Sword", GearRarity.RARE)]
    [InlineData("Sword|4", "Sword", GearRarity.LEGENDARY)]
    [InlineData("Sword|9", "Sword", GearRarity.LEGENDARY)]   // out of range: clamped
    [InlineData("Sword|-3", "Sword", GearRarity.COMMON)]
    [InlineData("Sword", null, GearRarity.COMMON)]
    [InlineData("Sword|x", null, GearRarity.COMMON)]
    [InlineData("", null, GearRarity.COMMON)]
    public void Equipped_gear_values(string stored, string? key, GearRarity rarity)
    {
        using var world = new DataWorld();
        Prefs.SetString("Gear_2_Equiped", stored);
        Assert.Equal((key, rarity), SaveManager.GetEquipedGear(2));
    }

    /// <summary>A slot's text is read apart once while it stays the same: each read after it changes says what it says now.</summary>
    [Fact]
    public void Equipped_gear_read_again_follows_each_change_of_the_slot()
    {
        using var world = new DataWorld();
        (string stored, string? key, GearRarity rarity)[] writes =
        {
            ("Sword|2", "Sword", GearRarity.RARE), ("Sword|2", "Sword", GearRarity.RARE), ("Axe|1", "Axe", GearRarity.UNCOMMON),
            ("Axe|x", null, GearRarity.COMMON), ("", null, GearRarity.COMMON), ("Sword|2", "Sword", GearRarity.RARE),
        };
        // The order of the writes matters: an unchanged text, a change, two unreadable texts and a
        // return to the first. An answer kept from an earlier text would show up as a stale Sword
        // or Axe.
        foreach (var (stored, key, rarity) in writes)
        {
            Prefs.SetString("Gear_2_Equiped", stored);
            Assert.Equal((key, rarity), SaveManager.GetEquipedGear(2));
            // Slot 3 is never written, so a remembered answer that isn't kept per slot would leak
            // Sword or Axe into it.
            Assert.Equal((null, GearRarity.COMMON), SaveManager.GetEquipedGear(3));
        }
        SaveManager.SetEquipedGear(2, "Helm", GearRarity.EPIC);
        Assert.Equal(("Helm", GearRarity.EPIC), SaveManager.GetEquipedGear(2));
    }

    [Fact]
    public void Equipping_writes_key_and_rarity_and_resetting_a_pass_level_clears_both_claims()
    {
        using var world = new DataWorld();
        SaveManager.SetEquipedGear(2, "Sword", GearRarity.RARE);
        // The rarity is stored as its number, so the order of the enum members is part of the save
        // format.
        Assert.Equal("Sword|2", Prefs.GetString("Gear_2_Equiped"));
        Assert.Equal(("Sword", GearRarity.RARE), SaveManager.GetEquipedGear(2));
        SaveManager.ClaimBattlePassLevel("Monthly", 4, true);
        SaveManager.ClaimBattlePassLevel("Monthly", 4, false);
        SaveManager.ResetBattlePassLevel("Monthly", 4);
        // The default of -1 tells a stored 0 from a missing key: resetting writes 0 and keeps the
        // key.
        Assert.Equal(0, Prefs.GetInt("BattlePass_Monthly_Level_4_Premium_Claimed", -1));
        Assert.Equal(0, Prefs.GetInt("BattlePass_Monthly_Level_4_Claimed", -1));
        SaveManager.SetDailyOfferString(1, 2, "x");
        SaveManager.ClearDailyOfferString(1, 2);
        SaveManager.ClearDailyOfferString(1, 2);
        Assert.False(Prefs.HasKey("DailyOffer_1_2"));
    }

    [Fact]
    public void Dates_are_stored_in_the_round_trip_form()
    {
        // The odd milliseconds and ticks, .1234567 of a second in all, show that no precision is
        // lost.
        var date = new DateTime(2026, 12, 26, 23, 59, 58, 123, DateTimeKind.Local).AddTicks(4567);
        string text = SaveManager.FormatDate(date);
        Assert.True(SaveManager.TryParseDate(text, out var back));
        Assert.Equal(date, back);
        // DateTime equality ignores Kind, so it needs its own check; a Local time coming back as
        // Utc could be hours off.
        Assert.Equal(date.Kind, back.Kind);
        Assert.False(SaveManager.TryParseDate("", out _));
        Assert.False(SaveManager.TryParseDate(null, out _));
        Assert.False(SaveManager.TryParseDate("not a date", out _));
    }

    [Fact]
    public void Snapshot_lines_are_applied_in_order_and_bad_lines_are_skipped_with_a_log_line()
    {
        using var world = new DataWorld();
        using var log = Log.StartCapture();
        // Three keys stick: Chapter, whose second value 13 replaces 12, the float, and
        // Ally_Selected, which drops its extra field. The blank line and the two __ registry lines
        // go without a warning; the broken line, the word many, the comma decimal and the unknown
        // type Double log one each.
        string text = string.Join("\r\n",
            "Chapter|Int|12",
            "",
            "__ALL_KEYS__|String|Chapter&Speed",
            "__KEY_TYPES__|String|Chapter:Int",
            "TimedBonus_Speed_RemTime|Float|12.5",
            "Ally_Selected|String|Mage|ignored",
            "Broken line",
            "XP_Level|Int|many",
            "XP_Count|Float|1,5",
            "Odd|Double|3",
            "Chapter|Int|13",
            "");
        PlayerPrefSystem.LoadBackup(text);
        Assert.Equal(13, Prefs.GetInt("Chapter"));
        Assert.Equal(12.5f, Prefs.GetFloat("TimedBonus_Speed_RemTime"));
        Assert.Equal("Mage", Prefs.GetString("Ally_Selected"));
        Assert.False(Prefs.HasKey("__ALL_KEYS__"));
        Assert.False(Prefs.HasKey("__KEY_TYPES__"));
        Assert.False(Prefs.HasKey("XP_Level"));
        Assert.False(Prefs.HasKey("XP_Count"));
        Assert.False(Prefs.HasKey("Odd"));
        Assert.Equal(3, Prefs.store!.keys.Count());
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Save snapshot line", StringComparison.Ordinal)));
        // Numbering starts at 1 and counts blank and registry lines, so it matches what an editor
        // shows for the file.
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Save snapshot line 7 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Windows_and_unix_line_ends_load_the_same()
    {
        using var world = new DataWorld();
        var unix = PlayerPrefSystem.ParseBackup("Chapter|Int|3\nAlly_Selected|String|Knight\n");
        var windows = PlayerPrefSystem.ParseBackup("Chapter|Int|3\r\nAlly_Selected|String|Knight\r\n");
        Assert.Equal(unix, windows);
        Assert.Equal("Knight", windows[1].StringValue);
    }

    [Theory]
    [InlineData("a\tb\u0001c\r", "abc")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Clean_drops_control_characters(string? text, string? expected) => Assert.Equal(expected, PlayerPrefSystem.Clean(text!));

    [Fact]
    public void A_snapshot_is_chosen_among_the_shipped_names_and_a_bad_name_leaves_the_save()
    {
        using var world = new DataWorld();
        var content = Path.Combine(world.directory, "content");
        Directory.CreateDirectory(Path.Combine(content, "saves"));
        File.WriteAllText(Path.Combine(content, "saves", "chapter5.txt"), "Chapter|Int|5\nSoftCurrency|Int|900\n");
        // Resources.root is static and would outlast this test, so it's kept and put back.
        var previousRoot = Resources.root;
        Resources.root = content;
        try
        {
            // LoadFile is an instance method, so a SaveManager component has to be booted; the
            // static accessors do without one.
            world.Boot(root => root.AddComponent<SaveManager>());
            Prefs.SetInt("HardCurrency", 40);
            // A path isn't a snapshot name: climbing out of the folder is refused just like a name
            // that doesn't exist, and neither try touches the save.
            Assert.False(SaveManager.Instance!.LoadFile("../prefs"));
            Assert.False(SaveManager.Instance.LoadFile("nope"));
            Assert.Equal(40, Prefs.GetInt("HardCurrency"));
            Assert.True(SaveManager.Instance.LoadFile("chapter5"));
            Assert.Equal(5, Prefs.GetInt("Chapter"));
            Assert.Equal(900, Prefs.GetInt("SoftCurrency"));
            // A load replaces the save instead of merging into it: HardCurrency isn't in the
            // snapshot, so it's gone.
            Assert.False(Prefs.HasKey("HardCurrency"));
            // The loaded save is on disk already, with no separate save call.
            Assert.True(File.Exists(Path.Combine(world.directory, PreferenceStore.FileName)));
        }
        finally
        {
            Resources.root = previousRoot;
        }
    }
}

/// <summary>
/// Holds LoadFile to a stricter reading than LoadBackup: a text followed by an extra field, which
/// LoadBackup accepts with the field dropped, refuses the file here.
/// </summary>
public class SnapshotLoadTests
{
    public sealed record Garbled(string Name, string Text)
    {
        /// <summary>
        /// Test output shows a case by this text, so it gives the name instead of the snapshot's
        /// full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Two groups: texts that yield no entry, and texts where a good Chapter line stands beside a
    /// bad one. 1e39 is past the float maximum of about 3.4e38, and the last text is one character
    /// over MaxTextLength.
    /// </summary>
    public static TheoryData<Garbled> GarbledSnapshots => new()
    {
        new("empty", ""),
        new("no line reads", "Chapter|Number|5\r\nSoftCurrency|Int|lots\r\n\r\n"),
        new("only a registry line", "__ALL_KEYS__|String|Chapter&SoftCurrency\n"),
        // One bad line refuses all of it, whatever its place.
        new("a number that does not read", "Chapter|Int|5\nSoftCurrency|Int|lots\nHardCurrency|Int|9\n"),
        new("a line without fields", "Chapter|Int|5\nBroken line\n"),
        new("a float that is not a number", "Chapter|Int|5\nTimedBonus_Speed_RemTime|Float|NaN\n"),
        new("an infinite float", "Chapter|Int|5\nTimedBonus_Speed_RemTime|Float|-Infinity\n"),
        new("a float past the float range", "Chapter|Int|5\nTimedBonus_Speed_RemTime|Float|1e39\n"),
        new("a field after the value", "Chapter|Int|5|9\nSoftCurrency|Int|900\n"),
        new("a separator after a text", "Chapter|Int|5\nAlly_Selected|String|Mage|\n"),
        new("a text longer than the save holds", "Chapter|Int|5\nAlly_Selected|String|" + new string('x', PreferenceStore.MaxTextLength + 1) + "\n"),
    };

    [Theory]
    [MemberData(nameof(GarbledSnapshots))]
    public void A_snapshot_with_a_bad_line_or_no_entry_leaves_the_save(Garbled _Case)
    {
        string text = _Case.Text;
        using var world = new DataWorld();
        var content = Path.Combine(world.directory, "content");
        Directory.CreateDirectory(Path.Combine(content, "saves"));
        File.WriteAllText(Path.Combine(content, "saves", "garbled.txt"), text);
        var previousRoot = Resources.root;
        Resources.root = content;
        try
        {
            world.Boot(root => root.AddComponent<SaveManager>());
            // This value is the witness: a load that went through would have replaced the save and
            // removed it.
            Prefs.SetInt("HardCurrency", 40);
            using var log = Log.StartCapture();
            Assert.False(SaveManager.Instance!.LoadFile("garbled"));
            Assert.Equal(40, Prefs.GetInt("HardCurrency"));
        }
        finally
        {
            Resources.root = previousRoot;
        }
    }
}

/// <summary>
/// Guards content more than code: a snapshot edited by hand or a hero renamed in the content can
/// fail here.
/// </summary>
public class ShippedSnapshotTests
{
    [Fact]
    public void Every_shipped_snapshot_reads_cleanly_and_names_real_heroes()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var heroes = ContentDatabase.Load(content).GetHeroes().Select(h => h.m_Key).ToHashSet();
        var files = Directory.GetFiles(Path.Combine(content, SaveManager.c_SnapshotFolder));
        // Without this an empty folder would let the loop pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var log = Log.StartCapture();
            var entries = PlayerPrefSystem.ParseBackup(File.ReadAllText(file));
            Assert.True(log.Lines.Count == 0, Path.GetFileName(file) + ": " + string.Join("; ", log.Lines.Select(l => l.Text)));
            // Catches lines dropped without a warning: each nonblank line has to give an entry.
            Assert.Equal(File.ReadAllLines(file).Count(l => l.Length > 0), entries.Count);
            foreach (var e in entries)
            {
                if (e.Key == "Ally_Selected") Assert.Contains(e.StringValue, heroes);
                // Cuts the hero out of the key: Ally_Mage_Unlock gives Mage. A perk unlock has the
                // same ends, so Ally_Mage_Frost_Unlock would give Mage_Frost and fail as an
                // unknown hero.
                if (e.Key.StartsWith("Ally_", StringComparison.Ordinal) && e.Key.EndsWith("_Unlock", StringComparison.Ordinal))
                    Assert.Contains(e.Key["Ally_".Length..^"_Unlock".Length], heroes);
            }
        }
    }
}
