/*
 * Loads the shipped content pack and damaged copies of it, and checks what ContentDatabase.Load
 * accepts and how it words a refusal. Tests of good content read PackRoot in place; tests that
 * damage something work on a PackCopy, edit or replace a file there, load the copy and read File,
 * Record, Field and Problem from the ContentException. BrokenPacks supplies most of the damage as
 * small JSON edits for one shared theory. Tests that look at pictures, prefab names or phase times
 * call GameBoot.Register first, because those checks compare against what the game has registered.
 */
using System.Text.Json.Nodes;
using Wendhold.Engine;
using Wendhold.Tests;

namespace Wendhold.Game.Tests;

public class ContentLoadTests
{
    /// <summary>
    /// The shipped pack itself. Nothing here may write below this path, since other tests read the
    /// same folder; a test that changes content takes a PackCopy.
    /// </summary>
    internal static string PackRoot => PackCopy.PackRoot;

    [Fact]
    public void The_shipped_pack_loads_and_holds_what_a_campaign_needs()
    {
        // The block icons checked below are the game's registered pictures, whichever test ran before this one.
        GameBoot.Register();
        var db = ContentDatabase.Load(PackRoot);
        var heroes = db.GetHeroes();
        // One hero for each hero class of the game, one of them owned from the start, each with its spell.
        Assert.Equal(AllyTemplates.heroClasses.Count, heroes.Count);
        // Assert.Single with a condition fails on no match as well as on two, so a second starting
        // hero is caught too.
        Assert.Single(heroes, h => h.m_UnlockAtStart);
        Assert.All(heroes, h => Assert.NotNull(h.m_Spell));
        // In roster order, sorted once for the pack: every scene's managers ask again and get the same list.
        Assert.Equal(heroes.OrderBy(h => h.m_Order).Select(h => h.m_Key), heroes.Select(h => h.m_Key));
        // The same list instance has to come back, so a caller that sorted or trimmed it would
        // change it for the others.
        Assert.Same(heroes, db.GetHeroes());
        // The cached list belongs to one database; a second load builds its own and shares nothing
        // with the first.
        Assert.NotSame(heroes, ContentDatabase.Load(PackRoot).GetHeroes());
        // The six generic blocks, and the heroes' own blocks ("Block_<hero>_"), each in its own hero's deck only: a hero
        // with blocks of its own has at least the four the fight scene places.
        var kinds = db.GetAll<BlockData>();
        Assert.Equal(6, kinds.Count(b => !b.m_Key.StartsWith("Block_", StringComparison.Ordinal)));
        foreach (var kind in kinds.Where(b => b.m_Key.StartsWith("Block_", StringComparison.Ordinal)))
        {
            // Fails when no hero holds the block and also when two do. The hero it returns is then
            // used to check the middle of the block's key.
            var owner = Assert.Single(heroes, h => h.m_Blocks.Contains(kind));
            Assert.StartsWith("Block_" + owner.m_Key + "_", kind.m_Key);
        }
        // Zero is allowed because a hero may live on the generic blocks alone; one to three blocks
        // would leave the fight scene short.
        foreach (var hero in heroes)
            Assert.True(hero.m_Blocks.Count(b => b.m_Key.StartsWith("Block_", StringComparison.Ordinal)) is 0 or >= 4, hero.m_Key + " has fewer than four blocks of its own");
        // Every block kind shows icons no other kind shows.
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        // The first kind that shows an icon claims it in the dictionary. A failed TryAdd is fine
        // only when the claim is the same kind's, so a kind may repeat its own icon but not borrow
        // another's.
        foreach (var kind in kinds)
            foreach (var icon in kind.m_Icons!)
            {
                Assert.True(Wendhold.Engine.Rendering.Sprites.Has(icon), kind.m_Key + " shows the missing picture " + icon);
                Assert.True(owners.TryAdd(icon, kind.m_Key) || owners[icon] == kind.m_Key, icon + " is shown by " + owners.GetValueOrDefault(icon) + " and " + kind.m_Key);
            }
        // These are lower bounds, so adding enemies, environments or chapters needs no change
        // here.
        Assert.True(db.GetAll<EnemyData>().Count >= 4);
        Assert.True(db.GetAll<EnviroData>().Count >= 3);
        var campaign = db.GetCampaign()!;
        Assert.True(campaign.m_MainLevels.Count >= 12);
        // The record's spell has to be an instance of the class its file names, not of a common
        // base class.
        Assert.IsType<Spell_SwordDance>(db.Get<AllyData>("Knight")!.m_Spell);
        // A reference resolves to the very record that Get returns, not to a copy, so a block
        // reached through a hero and one reached by key are the same object.
        Assert.Same(db.Get<BlockData>("Coins"), db.Get<AllyData>("Mage")!.GetBlock("Coins"));
    }

    [Fact]
    public void Every_heros_guaranteed_first_pick_of_the_first_waves_is_a_block_that_hurts_enemies()
    {
        // The board's first offer in the first waves comes from the deck's mandatory kinds: a coin purse or a rune
        // there leaves a new player without a weapon to place. (A hero with no weapon of its own, the Cyberpunk, has no
        // mandatory kind, and the first pick comes from the whole deck.)
        var db = ContentDatabase.Load(PackRoot);
        // Heroes without an offensive block are left out by this filter rather than listed by
        // name, so a new hero of that sort passes without an edit.
        foreach (var hero in db.GetHeroes().Where(h => h.m_Blocks.Any(b => b.m_Type == BlockType.OFFENSIVE)))
        {
            // Having no mandatory kind is a failure of its own; without that check the loop below
            // would pass on an empty list.
            var mandatory = hero.m_Blocks.Where(b => b.m_IsMandatory).ToList();
            Assert.True(mandatory.Count > 0, hero.m_Key + " has no mandatory block");
            foreach (var kind in mandatory)
            {
                Assert.True(kind.m_Type == BlockType.OFFENSIVE, hero.m_Key + ": mandatory " + kind.m_Key + " is " + kind.m_Type);
                Assert.False(kind.m_NeedMainBase, kind.m_Key + " needs a keep");
                // The minimum wave counts only when the filter is switched on. Wave indexes start
                // at 0, so a minimum of 0 or less still allows the first wave.
                Assert.True(!kind.m_HasWaveFilter || kind.m_MinWaveIndex <= 0, kind.m_Key + " is not offered from the first wave");
            }
        }
    }

    [Fact]
    public void Chapters_rise_in_difficulty()
    {
        var db = ContentDatabase.Load(PackRoot);
        var levels = db.GetCampaign()!.m_MainLevels;
        // Starting from zero lets the first chapter pass both comparisons without a special case.
        int previousWaves = 0, previousLastWave = 0;
        foreach (var level in levels)
        {
            int waves = level.m_LayoutGroups.Count;
            // A wave can have several layouts, and the largest one stands for the last wave here.
            // Within a chapter the loop below compares the smallest layouts instead, so the
            // easiest draw of a wave is no smaller than the easiest draw before it.
            int lastWave = level.m_LayoutGroups[^1].m_Layouts.Max(l => l.GetEnemyCount());
            // Equal counts pass: neighbouring chapters may tie, but none may fall back.
            Assert.True(waves >= previousWaves, level.m_Key + " has fewer waves than the chapter before");
            Assert.True(lastWave >= previousLastWave, level.m_Key + " ends on a smaller wave than the chapter before");
            for (int w = 1; w < waves; w++)
                Assert.True(level.m_LayoutGroups[w].m_Layouts.Min(l => l.GetEnemyCount()) >= level.m_LayoutGroups[w - 1].m_Layouts.Min(l => l.GetEnemyCount()),
                    level.m_Key + " wave " + w + " is smaller than the wave before");
            previousWaves = waves;
            previousLastWave = lastWave;
        }
        // Slot blockers are compared only between the first chapter and the last, so the chapters
        // between them are free to vary.
        Assert.True(levels[^1].m_SlotBlockers.Count > levels[0].m_SlotBlockers.Count);
    }

    [Fact]
    public void The_shipped_pack_names_only_what_the_game_provides()
    {
        // Registration has to come first: the load is handed GameAssets.Registered and checks the
        // names in the pack against it.
        GameBoot.Register();
        var db = ContentDatabase.Load(PackRoot, GameAssets.Registered);
        // Every hero's class is its template, with the hero's figure on it.
        Assert.Equal(db.GetHeroes().Select(h => h.m_AllyPrefab).OrderBy(n => n, StringComparer.Ordinal), AllyTemplates.names);
    }

    /// <summary>A load given phases to time names each of its phases once, every rule among them, and adds up no more than the load took.</summary>
    [Fact]
    public void A_timed_load_names_its_phases_and_every_rule()
    {
        GameBoot.Register();
        // The load fills this object as it goes. With a single load behind it, the means are
        // simply the times of that load.
        var phases = new ContentLoadPhases();
        var db = ContentDatabase.Load(PackRoot, GameAssets.Registered, phases);
        // The list is read by position: four phases of reading come first, three of checking
        // follow, and from index 7 on come the validator's rules in the order RuleNames gives
        // them. A new phase before the rules shifts the Skip and Take numbers below.
        var means = phases.Means().ToList();
        var names = means.Select(m => m.phase).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.Equal(new[] { "folder entries", "read files", "parse JSON", "bind records" }, names.Take(4));
        Assert.Equal(new[] { "references", "record checks", "rules found" }, names.Skip(4).Take(3));
        Assert.Equal(ContentValidator.RuleNames(), names.Skip(7));
        Assert.All(means, m => Assert.True(m.meanMs >= 0));
        // The phases are parts of the load, so their sum may fall short of loadTime but not exceed
        // it. The 0.001 ms allows for rounding in the sum.
        Assert.True(means.Sum(m => m.meanMs) <= db.loadTime.TotalMilliseconds + 0.001);
    }

    /// <summary>Every number a content file can write, in any record or object within one, says beside it what it may be.</summary>
    [Fact]
    public void Every_number_a_content_file_can_write_declares_its_range()
    {
        var numbers = new SortedSet<string>(StringComparer.Ordinal);
        var undeclared = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in ContentTypes.Authored())
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            {
                // Only public instance fields named m_ that are numeric and not readonly are taken
                // as something a file can write.
                if (!field.Name.StartsWith("m_", StringComparison.Ordinal) || field.IsInitOnly || !ContentTypes.IsNumeric(field.FieldType)) continue;
                if (Attribute.IsDefined(field, typeof(ContentIgnoreAttribute))) continue;
                // Named by the declaring type, so a field that many card classes inherit is
                // entered as one name, CardData.m_StartShardGoal, and the set drops the repeats.
                string name = field.DeclaringType!.Name + "." + field.Name;
                numbers.Add(name);
                if (!Attribute.IsDefined(field, typeof(ValueRangeAttribute))) undeclared.Add(name);
            }
        // The names are collected first and compared at the end, so one failing run lists the
        // undeclared fields together instead of stopping at the first.
        Assert.Empty(undeclared);
        // The next checks keep the test from passing on an empty search. They ask for a field of
        // an object inside a record, one declared by a card subclass, one of the card base class,
        // and a plausible total.
        Assert.Contains("EnemySpot.m_Count", numbers);
        Assert.Contains("CardData_PoisonSplatWithSlow.m_PoisonTiling", numbers);
        Assert.Contains("CardData.m_StartShardGoal", numbers);
        Assert.True(numbers.Count > 60, numbers.Count + " numbers found");
    }

    /// <summary>
    /// Rows for A_broken_pack_is_refused_with_one_message_naming_the_place, in the order of its
    /// parameters: case name, edited file, edit, then the record, field and problem expected, and
    /// last the file to be blamed. The edits lean on the shipped content, by key and by position in
    /// lists, so renaming or reordering records there can break a row.
    /// </summary>
    public static IEnumerable<object[]> BrokenPacks()
    {
        // For the usual case where the damaged file is also the one the message names, so the file
        // goes into the row twice.
        object[] Case(string name, string file, Action<JsonObject> change, string record, string field, string problem)
            => new object[] { name, file, change, record, field, problem, file };
        // An edit in one file that another file's record is refused for.
        object[] CaseIn(string name, string edited, Action<JsonObject> change, string file, string record, string field, string problem)
            => new object[] { name, edited, change, record, field, problem, file };

        // Positions in a field path count from 0, so this is the first layout of the second wave.
        yield return Case("missing reference", "levels/chapters.json", d => d["Chapter03"]!["LayoutGroups"]![1]!["Layouts"]![0] = "Nope",
            "Chapter03", "LayoutGroups[1].Layouts[0]", "no layouts record has the key 'Nope'");
        yield return Case("13 waves", "levels/chapters.json", d =>
        {
            // A JsonNode can have only one parent, so the wave is cloned before it is added again.
            // The chapter ships with 12 waves, and the copy makes 13.
            var groups = d["Chapter12"]!["LayoutGroups"]!.AsArray();
            groups.Add(groups[0]!.DeepClone());
        }, "Chapter12", "LayoutGroups", "has 13 waves; a level has at most 12");
        // An empty list and an absent one are told apart: here the message says what is needed,
        // while the case that removes LevelNames expects it to begin with "missing".
        yield return Case("empty name list", "environments/environments.json", d => d["Ashlands"]!["LevelNames"] = new JsonArray(),
            "Ashlands", "LevelNames", "needs at least one chapter name");
        yield return Case("bad number", "blocks/generic.json", d => d["Heal"]!["ILCPrice"] = "cheap",
            "Heal", "ILCPrice", "expected a whole number, got \"cheap\"");
        yield return Case("fraction for a count", "heroes/heroes.json", d => d["Mage"]!["LevelCount"] = 2.5,
            "Mage", "LevelCount", "expected a whole number, got 2.5");
        // 1e99 is valid JSON and fits a double, but a float ends near 3.4e38. It is parsed from
        // text so that the file holds the number in just this form.
        yield return Case("number too large for a float", "enemies/enemies.json", d => d["Brute"]!["Stats"]![0]!["Value"] = JsonNode.Parse("1e99"),
            "Brute", "Stats[0].Value", "is out of range");
        yield return Case("value out of range", "blocks/generic.json", d => d["Dash"]!["ILCPrice"] = 0,
            "Dash", "ILCPrice", "value 0 is out of range: at least 1");
        // A name the record class does not have stops the load, so a misspelt field cannot pass
        // unnoticed while its default is used.
        yield return Case("unknown field", "heroes/heroes.json", d => d["Pirate"]!["Prices"] = 3,
            "Pirate", "Prices", "unknown field of AllyData");
        yield return Case("unknown stat key", "heroes/heroes.json", d => d["Knight"]!["Stats"]![1]!["Key"] = "Sped",
            "Knight", "Stats[1].Key", "unknown stat key 'Sped'");
        // The count of 0 is reported on the whole list, because what matters is that the wave adds
        // up to at least one enemy.
        yield return Case("wave without enemies", "layouts/waves.json", d => d["Grunt4"]!["EnemySpots"]![0]!["Count"] = 0,
            "Grunt4", "EnemySpots", "a wave needs at least one enemy");
        yield return Case("block without icons", "blocks/generic.json", d => d["Coins"]!["Icons"] = new JsonArray(),
            "Coins", "Icons", "needs at least one icon");
        // A colour is "#" and six or eight hex digits: a space or minus among them, or no "#", is refused.
        foreach (var colour in new[] { "#3E 5C9", "#3E5C9 ", "#3E-5C9", "3E5C9A", "#3E5C9", "#3E5C9AGG" })
            yield return Case("colour '" + colour + "'", "heroes/heroes.json", d => d["Knight"]!["BgColor"] = colour,
                "Knight", "BgColor", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"" + colour + "\"");
        yield return Case("unknown enum member", "blocks/generic.json", d => d["Coins"]!["Type"] = "SUPORT",
            "Coins", "Type", "unknown value 'SUPORT'");
        yield return Case("unknown class", "spells/spells.json", d => d["CardFury"]!["Class"] = "Spell_CardStorm",
            "CardFury", "Class", "unknown class 'Spell_CardStorm'");
        // Grunt is a real key, but of an enemy. References are looked up among records of the
        // wanted kind only, so a key from another folder counts as not found.
        yield return Case("reference of the wrong kind", "heroes/heroes.json", d => d["Dandy"]!["Blocks"]![0] = "Grunt",
            "Dandy", "Blocks[0]", "no blocks record has the key 'Grunt'");
        // Takes out the first entry, which relies on Damage standing first in this hero's stats.
        yield return Case("hero without damage", "heroes/heroes.json", d => d["Cyberpunk"]!["Stats"]!.AsArray().RemoveAt(0),
            "Cyberpunk", "Stats", "needs a \"Damage\" stat");
        // A field the file leaves out is missing, whatever default the loader would have used.
        yield return Case("price left out", "blocks/generic.json", d => d["Dash"]!.AsObject().Remove("ILCPrice"),
            "Dash", "ILCPrice", "missing: give a value of at least 1");
        // The expected text starts with the quote and colon that close the field name in the
        // message, so "missing" has to follow straight after the place.
        yield return Case("template left out", "blocks/generic.json", d => d["Heal"]!.AsObject().Remove("BlockPrefab"),
            "Heal", "BlockPrefab", "': missing");
        yield return Case("stat value left out", "enemies/enemies.json", d => d["Runner"]!["Stats"]![2]!.AsObject().Remove("Value"),
            "Runner", "Stats[2].Value", "': missing");
        yield return Case("chapter names left out", "environments/environments.json", d => d["Meadow"]!.AsObject().Remove("LevelNames"),
            "Meadow", "LevelNames", "missing: needs at least one chapter name");
        // A text of blanks counts as empty.
        yield return Case("blank text", "heroes/heroes.json", d => d["Mage"]!["DisplayName"] = " ",
            "Mage", "DisplayName", "must not be empty");
        // A placeholder is filled from a modifier of the same name; one without a match would
        // reach the player with its braces.
        yield return Case("perk text naming no modifier", "perks/knight.json", d => d["Knight_Talent_IronArm"]!["RawDesc"] = "Shields deal {ShieldDamage} damage.",
            "Knight_Talent_IronArm", "RawDesc", "has a placeholder that none of its modifiers fills");
        yield return Case("stat perk without a stat", "perks/mage.json", d => d["Mage_All_ArcaneLore"]!["StatModifiers"] = new JsonArray(),
            "Mage_All_ArcaneLore", "StatModifiers", "a stat perk changes at least one stat");
        // An empty text is refused here just as a blank one is, since a base power has to describe
        // itself.
        yield return Case("base power without its text", "perks/pirate.json", d => d["Pirate_Base_KrakenCall"]!["Desc"] = "",
            "Pirate_Base_KrakenCall", "Desc", "must not be empty");
        yield return Case("opening block of no block", "perks/dandy.json", d => d["Dandy_Tile_Coins"]!["TileKey"] = "Nope",
            "Dandy_Tile_Coins", "TileKey", "no blocks record has the key 'Nope'");
        // Knight_Valor exists, so the reference itself resolves; it is refused because the card
        // belongs to a different hero.
        yield return Case("another hero's opening card", "perks/cyberpunk.json", d => d["Cyberpunk_Card_Arc"]!["CardKey"] = "Knight_Valor",
            "Cyberpunk_Card_Arc", "CardKey", "neither shared nor one of the cards of hero 'Cyberpunk'");
        yield return Case("a talent in the wrong list", "heroes/heroes.json", d => d["Necromancer"]!["Talents"]![0] = "Necromancer_Tile_TotalLifeUp",
            "Necromancer", "Talents[0]", "");
        // The dungeons: the golem's steps within the shard table, its level without waves, every other level with some.
        yield return Case("a golem of seven life steps", "dungeons/dungeons.json", d => d["GolemDungeon"]!["LifeStepCount"] = 7,
            "GolemDungeon", "LifeStepCount", "a golem has 1 to 6 life steps");
        // The added wave is well formed and uses a real layout, so the only thing wrong with it is
        // that a golem's level has a wave at all.
        yield return Case("a golem's level with a wave", "levels/dungeons.json",
            d => d["GolemQuarry"]!["LayoutGroups"] = JsonNode.Parse("[{\"ILCReward\": 0, \"Layouts\": [\"Grunt4\"]}]"),
            "GolemQuarry", "LayoutGroups", "whose only enemy is the golem: it has no waves");
        // The counterpart of the golem rule: an ordinary level with an empty wave list is treated
        // as missing its waves.
        yield return Case("a chapter without waves", "levels/chapters.json", d => d["Chapter03"]!["LayoutGroups"] = new JsonArray(),
            "Chapter03", "LayoutGroups", "missing: a level needs at least one wave");
        // The mode is tied to the class of the dungeon record, so a mode that another dungeon uses
        // is still refused here.
        yield return Case("a gear dungeon playing the golem's mode", "dungeons/dungeons.json", d => d["GearDungeon"]!["GameMode"] = "GameMode_RockGolem",
            "GearDungeon", "GameMode", "a GearDungeonData plays 'GameMode_AllCoinsAtStart'");
        yield return Case("a dungeon opened by no feature", "dungeons/dungeons.json", d => d["GearDungeon"]!["FeatureKey"] = "Gear",
            "GearDungeon", "FeatureKey", "not a feature the experience levels unlock");
        // The key currency of one dungeon is given to a second one, and the refusal falls on the
        // gear dungeon's field.
        yield return Case("two dungeons on one key", "dungeons/dungeons.json", d => d["GearDungeon"]!["EnterCurrencyType"] = "CardDungeonToken",
            "GearDungeon", "EnterCurrencyType", "each dungeon has keys of its own");
        yield return Case("a dungeon paid in coins", "dungeons/dungeons.json", d => d["GolemDungeon"]!["EnterCurrencyType"] = "Soft",
            "GolemDungeon", "EnterCurrencyType", "entered with dungeon keys");
        yield return Case("a golem dungeon without its level", "dungeons/dungeons.json", d => d["GolemDungeon"]!.AsObject().Remove("SpecLevelData"),
            "GolemDungeon", "SpecLevelData", "missing");
        // The change leaves the set with two ARMOR pieces and no BOOTS. The clash is what gets
        // reported, on the changed piece, with the key of the piece that holds the cell.
        yield return Case("two pieces in one gear cell", "gear/guardian.json", d => d["Gear_Guardian_Boots"]!["SlotType"] = "ARMOR",
            "Gear_Guardian_Boots", "SlotType", "the GUARDIAN set already has its ARMOR piece: 'Gear_Guardian_Armor'");
        // The list ships with four entries, index 3 being the last, and must stay at four because
        // a legendary item reads that many.
        yield return Case("a gear piece short of a legendary's sub-stats", "gear/survivor.json", d => d["Gear_Survivor_Gloves"]!["SubStats"]!.AsArray().RemoveAt(3),
            "Gear_Survivor_Gloves", "SubStats", "has 3 entries; a legendary item reads 4");
        yield return Case("a sub-stat text naming no value", "gear/guardian.json", d => d["Gear_Guardian_Helmet"]!["SubStats"]![0]!["RawDesc"] = "Base life {Life}",
            "Gear_Guardian_Helmet", "SubStats[0].RawDesc", "has a placeholder that none of its values fills");
        yield return Case("a set sub-stat raising what its bonus does not read", "gear/miner.json",
            d =>
            {
                // The text is changed along with the stat key so that its placeholder still finds
                // a value. Otherwise the row could be refused for its text and would not reach the
                // rule about the set bonus.
                var raise = d["Gear_Prospector_Weapon"]!["SubStats"]![3]!;
                raise["StatModifiers"]![0]!["StatKey"] = "Speed";
                raise["RawDesc"] = "Prospector bonus: {Speed}";
            },
            "Gear_Prospector_Weapon", "SubStats[3].StatModifiers[0].StatKey", "raises 'Speed', which the PROSPECTOR bonus does not read (it reads CoinCount)");
        yield return Case("a set bonus of no class", "gearsets/sets.json", d => d["GearSet_Guardian"]!.AsObject().Remove("SetSubStat"),
            "GearSet_Guardian", "SetSubStat", "missing");
        // The level is read out of the text and compared with the level that unlocks the hero: the
        // text says 5, the experience table says 6.
        yield return Case("a locked hero promising another level", "heroes/heroes.json", d => d["Pirate"]!["LockedText"] = "Reach player level 5 or buy him.",
            "Pirate", "LockedText", "promises player level 5, but the hero is unlocked at level 6");
        // The reverse of the case above: a level does unlock this hero, so a text that is silent
        // about it is refused too.
        yield return Case("a locked hero a level unlocks saying nothing of it", "heroes/heroes.json", d => d["Dandy"]!["LockedText"] = "Buy him.",
            "Dandy", "LockedText", "does not say that player level 9 unlocks the hero");
        // Removes the first unlock of the third main level, the one for Gears. The blame falls on
        // the whole MainLevels list, because no single level is at fault for a feature that none
        // of them opens.
        yield return Case("a feature no level opens", "experience/levels.json", d => d["Experience"]!["MainLevels"]![2]!["Unlocks"]!.AsArray().RemoveAt(0),
            "Experience", "MainLevels", "no main level unlocks the feature Gears; its tab would never open");
        yield return Case("no loop levels", "experience/levels.json", d => d["Experience"]!["LoopLevels"] = new JsonArray(),
            "Experience", "LoopLevels", "the levels after the main ones repeat these");
        // The key of an unlock is looked up by the kind of thing it unlocks, here among the
        // heroes.
        yield return Case("a hero unlock naming no hero", "experience/levels.json", d => d["Experience"]!["MainLevels"]![1]!["Unlocks"]![0]!["Key"] = "Wizard",
            "Experience", "MainLevels[1].Unlocks[0].Key", "no heroes record has the key 'Wizard'");
        // The list holds one entry per experience stat, so dropping the third leaves a stat
        // without its step.
        yield return Case("two stats for three", "experience/levels.json", d => d["Experience"]!["Stats"]!.AsArray().RemoveAt(2),
            "Experience", "Stats", "has 2 entries; one per experience stat");
        const string passes = "passes/passes.json";
        // Leaving the reward out and writing it as null give different messages; the next row
        // holds the second form.
        yield return Case("a pass level without its premium reward", passes, d => d["Weekly"]!["Levels"]![2]!.AsObject().Remove("PremiumReward"),
            "Weekly", "Levels[2].PremiumReward", "missing: every level has a free and a premium reward");
        yield return Case("a pass level's premium reward written as null", passes, d => d["Weekly"]!["Levels"]![2]!["PremiumReward"] = null,
            "Weekly", "Levels[2].PremiumReward", "must not be null");
        yield return Case("experience as a pass reward", passes, d => d["Monthly"]!["Levels"]![0]!["NormalReward"]!["CurrencyType"] = "XP",
            "Monthly", "Levels[0].NormalReward.CurrencyType", "'XP' cannot be a pass reward");
        yield return Case("a pass reward of nothing", passes, d => d["Weekly"]!["Levels"]![0]!["NormalReward"]!["Amount"] = 0,
            "Weekly", "Levels[0].NormalReward.Amount", "value 0 is out of range: at least 1");
        // The weekly pass has seven levels, indexes 0 to 6, so 7 is the first index past the end.
        // The upper limit follows the length of the track.
        yield return Case("a pass hero past the track", passes, d => d["Weekly"]!["UnlockableAllyLevelIndex"] = 7,
            "Weekly", "UnlockableAllyLevelIndex", "value 7 is out of range 0 .. 6");
        // The Knight is already in the player's hands at the start, so a pass could not hand him
        // over as a reward.
        yield return Case("a pass hero owned from the start", passes, d => d["Monthly"]!["UnlockableAlly"] = "Knight",
            "Monthly", "UnlockableAlly", "owned from the start");
        yield return Case("a pass hero that does not exist", passes, d => d["Monthly"]!["UnlockableAlly"] = "Wizard",
            "Monthly", "UnlockableAlly", "no heroes record has the key 'Wizard'");
        yield return Case("a monthly goal of no token", passes, d => d["Monthly"]!["BaseTokenGoal"] = 0,
            "Monthly", "BaseTokenGoal", "value 0 is out of range: at least 1");
        // The step fields shape a token curve, and a pass that advances by days must not carry
        // them, even with a sensible value.
        yield return Case("a token curve on the weekly pass", passes, d => d["Weekly"]!["StepLevelCount"] = 5,
            "Weekly", "StepLevelCount", "the weekly pass goes by days");
        // The clone is valid by itself; only the second record of the same type is wrong. The
        // message names the first one, and the refusal lands on Type.
        yield return Case("a second weekly pass", passes, d => d["Weekly2"] = d["Weekly"]!.DeepClone(),
            "Weekly2", "Type", "a second WEEKLY pass; 'Weekly' is the first");

        const string shop = "shop/shop.json", daily = "dailyoffers/dailyoffers.json", offers = "offers/offers.json";
        yield return Case("a paid offer in the free pool", shop, d => d["Shop"]!["FreeDailyOffers"]![0] = "Daily_HC_Gems",
            "Shop", "FreeDailyOffers[0]", "'Daily_HC_Gems' is paid HC, this pool holds FREE offers");
        // The offer already stands at index 0, so the repeat at index 1 is the entry that is
        // refused.
        yield return Case("an offer twice in a pool", shop, d => d["Shop"]!["HCTier1DailyOffers"]![1] = "Daily_HC_Gems",
            "Shop", "HCTier1DailyOffers[1]", "'Daily_HC_Gems' is in the pool twice");
        yield return Case("a gear text that never says how many", shop, d => d["Shop"]!["GearRewardText"] = "Epic gear soon",
            "Shop", "GearRewardText", "must say how many boosters are left with {RemCount}");
        // The expected length is fixed by the number of hard-currency packs, so a short list is
        // refused and the message gives both counts.
        yield return Case("a crystal pack without its icon", shop, d => d["Shop"]!["IAPHCIcons"]!.AsArray().RemoveAt(5),
            "Shop", "IAPHCIcons", "needs 6 icons, one per hard-currency pack (5 given)");
        // A paid offer has to state its price, and the next row shows the opposite: a free one may
        // not have a price at all.
        yield return Case("a paid daily offer for nothing", daily, d => d["Daily_SC_HeroTokens"]!.AsObject().Remove("Price"),
            "Daily_SC_HeroTokens", "Price", "missing: give a value of at least 5");
        yield return Case("a free daily offer with a price", daily, d => d["Daily_Free_Gems"]!["Price"] = 10,
            "Daily_Free_Gems", "Price", "a FREE offer is not paid");
        yield return Case("hero cards without an amount", daily, d => d["Daily_RV_HeroCards"]!.AsObject().Remove("Amount"),
            "Daily_RV_HeroCards", "Amount", "missing: give a value of at least 1");
        yield return Case("a special offer without its shop card", offers, d => d["com.wendhold.specialoffer2"]!.AsObject().Remove("ShopOfferUI"),
            "com.wendhold.specialoffer2", "ShopOfferUI", "missing: the widget the shop shows");

        // Every number is held to the range its field declares, before anything reads it (a wave of 2147483647 enemies
        // grew the game to 23 GB when it came), and NaN or an infinity is no number.
        yield return Case("a wave of int.MaxValue enemies", "layouts/waves.json", d => d["Grunt4"]!["EnemySpots"]![0]!["Count"] = int.MaxValue,
            "Grunt4", "EnemySpots[0].Count", "value 2147483647 is out of range: at most 1000");
        // The value is past what an int can hold, and it still has to be reported as out of range
        // with its full digits, not as something that is no whole number.
        yield return Case("a count past the whole numbers", "layouts/waves.json", d => d["Grunt5"]!["EnemySpots"]![0]!["Count"] = JsonNode.Parse("1000000000000"),
            "Grunt5", "EnemySpots[0].Count", "value 1000000000000 is out of range: at most 1000");
        // 1000 is the most a single spot may hold, so waves.json passes by itself. Chapter01 uses
        // the layout, and its largest waves then come to 1023 enemies, 23 over the level's limit,
        // so the message names the chapter's file rather than the edited one.
        yield return CaseIn("a level of more enemies than a level brings", "layouts/waves.json", d => d["Grunt4"]!["EnemySpots"]![0]!["Count"] = 1000,
            "levels/chapters.json", "Chapter01", "LayoutGroups", "its waves bring up to 1023 enemies; a level brings at most 1000");
        yield return Case("a hero's shard goal past the save's counts", "heroes/heroes.json", d => d["Knight"]!["StartShardGoal"] = int.MaxValue,
            "Knight", "StartShardGoal", "value 2147483647 is out of range: at most 100000000");
        yield return Case("a hero's shard goals growing past the save's counts", "heroes/heroes.json", d =>
        {
            // Each step multiplies the goal by 10. Over 19 steps that is 1000 x (10^19 - 1) / 9,
            // about 1.111E+21, although both numbers are within their own ranges.
            d["Mage"]!["StartShardGoal"] = 1000;
            d["Mage"]!["ShardGoalFactor"] = 10;
        }, "Mage", "StartShardGoal", "the shard goals of its 19 steps come to 1.111E+21, more than the 100000000 a save counts");
        // With a start of 5 the 29 goals add up to 29 x 5 + 10000000 x (0 + 1 + ... + 28) = 145 +
        // 4060000000. That is beyond an int, so the sum has to be made in a wider type to be
        // reported correctly.
        yield return Case("a card's shard goals past the save's counts", "cards/shared.json", d => d["Card_Coins"]!["ShardGoalInc"] = 10000000,
            "Card_Coins", "StartShardGoal", "the shard goals of its 29 steps come to 4060000145, more than the 100000000 a save counts");
        // JSON has no literal for NaN, so a file can only write it as text, and text is refused
        // where a number is wanted.
        yield return Case("NaN for a number", "enemies/enemies.json", d => d["Brute"]!["Stats"]![0]!["Value"] = "NaN",
            "Brute", "Stats[0].Value", "expected a number, got \"NaN\"");
        yield return Case("a stat past any stat", "cards/knight.json", d => d["Knight_Valor"]!["StatModifiers"]![0]!["Value"] = 1e7,
            "Knight_Valor", "StatModifiers[0].Value", "value 10000000 is out of range: at most 1000000");
        // The range on a list field holds for its entries, and the path names the entry that
        // breaks it.
        yield return Case("a list entry past its range", "cards/shared.json", d => d["Card_Coins"]!["MultOffsets"]![0] = 500,
            "Card_Coins", "MultOffsets[0]", "value 500 is out of range: at most 100");
        // A point is written as a list of two numbers, and the path points at the second of them.
        // The range is checked for each number by itself, so the good first one does not hide the
        // bad second.
        yield return Case("a point of no size", "cards/madscientist.json", d => d["MadScientist_Slime"]!["PoisonTiling"] = JsonNode.Parse("[1, 0]"),
            "MadScientist_Slime", "PoisonTiling[1]", "value 0 is out of range: at least 0.01");
        // Zero swords would be accepted; the range starts there.
        yield return Case("a spell of minus one swords", "spells/spells.json", d => d["SwordDance"]!["SwordCount"] = -1,
            "SwordDance", "SwordCount", "value -1 is out of range: at least 0");
        yield return Case("a spell of a million swords", "spells/spells.json", d => d["SwordDance"]!["SwordCount"] = 1000000,
            "SwordDance", "SwordCount", "value 1000000 is out of range: at most 100");
        yield return Case("a golem fight of a billion seconds", "dungeons/dungeons.json", d => d["GolemDungeon"]!["Duration"] = 1000000000,
            "GolemDungeon", "Duration", "value 1000000000 is out of range: at most 3600");
        yield return Case("a bonus of no time", "bonuses/speed.json", d => d["Speed"]!["Duration"] = 0,
            "Speed", "Duration", "value 0 is out of range: at least 1");
        // Cards that wait for each other to be picked first, and a card text with a placeholder nothing fills.
        yield return Case("pick dependencies in a circle", "cards/knight.json", d =>
        {
            d["Knight_Tempo"]!["HasPickDependency"] = true;
            d["Knight_Tempo"]!["PickDependencies"] = new JsonArray("Knight_Valor");
            // Knight_Valor lists Knight_Bash before Knight_Tempo. The search has to go past that
            // dead end to find the ring, and the message shows only the cards on the ring, without
            // Knight_Bash.
            d["Knight_Valor"]!["HasPickDependency"] = true;
            d["Knight_Valor"]!["PickDependencies"] = new JsonArray("Knight_Bash", "Knight_Tempo");
        }, "Knight_Tempo", "PickDependencies", "the pick dependencies go round in a circle ('Knight_Tempo' -> 'Knight_Valor' -> 'Knight_Tempo')");
        yield return Case("a card depending on itself", "cards/knight.json", d =>
        {
            // The shortest ring is a single card, written in the message as the card pointing to
            // itself.
            d["Knight_Bash"]!["HasPickDependency"] = true;
            d["Knight_Bash"]!["PickDependencies"] = new JsonArray("Knight_Bash");
        }, "Knight_Bash", "PickDependencies", "the pick dependencies go round in a circle ('Knight_Bash' -> 'Knight_Bash')");
        // The message quotes the whole text, so a writer can find the sentence without counting
        // fields.
        yield return Case("a card text with an unfilled placeholder", "cards/knight.json", d => d["Knight_Tempo"]!["DeckDesc"] = "The sword dance recharges {SpellCooldown} faster.",
            "Knight_Tempo", "DeckDesc", "\"The sword dance recharges {SpellCooldown} faster.\" has a placeholder that none of its modifiers fills");
        // A placeholder has to match a name in full. The beginning of a longer stat name does not
        // fill it, and the texts of the thresholds are held to this as well as the card's own.
        yield return Case("a threshold's text with a placeholder of a prefix of the card's stat", "cards/knight.json", d => d["Knight_Tempo"]!["Thresholds"]![1]!["NextPickDesc"] = "Recharges {SpellCooldown} faster again.",
            "Knight_Tempo", "Thresholds[1].NextPickDesc", "\"Recharges {SpellCooldown} faster again.\" has a placeholder that none of its modifiers fills");
        // CoinCount is filled in the card's pick text but not in its upgrade text, so a
        // placeholder that is right in one field can be wrong in another.
        yield return Case("a coin card's upgrade text naming the pick's coins", "cards/shared.json", d => d["Card_Coins"]!["UpgradeDesc"] = "Earns {CoinCount} coins.",
            "Card_Coins", "UpgradeDesc", "has a placeholder that none of its modifiers fills");
    }

    /// <summary>A gear record whose sub-stats name their classes, with a field written as null and its key repeated.</summary>
    const string c_GivenGear = """
        {
          "Gear_Other": { "Set": "SURVIVOR", "Icon": "elsewhere" },
          "Gear_Test": {
            "Key": "Gear_Test",
            "Set": "PROSPECTOR",
            "GreyIcon": null,
            "SubStats": [
              { "Class": "GearSubStatData_ChoiceStat", "RawDesc": "{BlockPriceMult}",
                "StatModifiers": [ { "StatKey": "BlockPriceMult", "Value": 0.96, "Format": { "ToPercent": true } } ] },
              { "Class": "GearSubStatData_EarnCoins", "CoinCount": 6 }
            ]
          }
        }
        """;

    /// <summary>
    /// A path counts as given only when the text of this record writes it, whatever value the
    /// loaded object ends up with. Class and Key steer the loading and are not counted as fields.
    /// SubStats has two entries, so index 2 is not given.
    /// </summary>
    [Theory]
    [InlineData("Set", true)]
    [InlineData("GreyIcon", true)]                                   // given, as null
    [InlineData("Icon", false)]                                      // given only by another record of the file
    [InlineData("DisplayName", false)]
    [InlineData("Key", false)]                                       // the record's key, not a field
    [InlineData("SubStats", true)]
    [InlineData("SubStats[0]", true)]
    [InlineData("SubStats[1]", true)]
    [InlineData("SubStats[2]", false)]
    [InlineData("SubStats[0].Class", false)]
    [InlineData("SubStats[0].RawDesc", true)]
    [InlineData("SubStats[1].RawDesc", false)]
    [InlineData("SubStats[1].CoinCount", true)]                      // a field of the class the entry names
    [InlineData("SubStats[0].StatModifiers[0].Format.ToPercent", true)]
    [InlineData("SubStats[0].StatModifiers[0].Format.DisplaySign", false)]
    [InlineData("SubStats[0].StatModifiers[0].ModifierType", false)]
    public void What_a_file_gave_is_told_from_its_text_field_by_field_and_place_by_place(string path, bool given)
    {
        // Works from the raw bytes of a whole file, with the key choosing the record and the type
        // saying which fields it may have. A loaded object could not answer this, because a
        // default and a written value look the same there.
        var gear = new ContentGiven(System.Text.Encoding.UTF8.GetBytes(c_GivenGear), "Gear_Test", typeof(GearData));
        Assert.Equal(given, gear.Contains(path));
    }

    /// <summary>
    /// In the first row the gap is blamed on the edited file, where the rest of the set stands. In
    /// the second the record itself is gone, so there is no file to name and the folder stands in
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("gear/miner.json", "Gear_Prospector_Boots", "gear/miner.json", "the PROSPECTOR set has no BOOTS piece")]
    [InlineData("gearsets/sets.json", "GearSet_Survivor", "gearsets", "the SURVIVOR set has no bonus record")]
    public void A_gear_table_with_a_hole_is_refused(string _File, string _Removed, string _NamedFile, string _Problem)
    {
        using var pack = new PackCopy();
        pack.Edit(_File, d => d.Remove(_Removed));
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        // Compares only the opening of the problem, cut to the expected length, so the rest of the
        // message may be reworded freely.
        Assert.Equal((_NamedFile, _Problem), (ex.File, ex.Problem[.._Problem.Length]));
    }

    [Theory]
    [MemberData(nameof(BrokenPacks))]
    public void A_broken_pack_is_refused_with_one_message_naming_the_place(string name, string edited, Action<JsonObject> change, string record, string field, string problem, string file)
    {
        // Each row gets a fresh copy, removed when the test ends, so one edit cannot leak into the
        // next case.
        using var pack = new PackCopy();
        pack.Edit(edited, change);
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        // Assert.True with a text is used instead of Assert.Equal so that a failure shows the case
        // name and the full message. With this many rows, the two bare values would not tell which
        // one broke.
        Assert.True(ex.File == file, name + ": file " + ex.Message);
        Assert.True(ex.Record == record, name + ": record " + ex.Message);
        Assert.True(ex.Field == field, name + ": field " + ex.Message);
        Assert.Contains(problem, ex.Message);
        // The place is checked once more as the reader sees it, because the properties could be
        // right while the printed message is not.
        Assert.StartsWith("Content error in " + file + ", record '" + record + "', field '" + field + "': ", ex.Message);
    }

    /// <summary>
    /// A content file that is no readable file stops the load naming it, whichever folder it is in: the records' folders,
    /// or those of the figures, tracks and snapshots the game reads later. A FIFO would otherwise hold the start for ever.
    /// </summary>
    [Theory]
    [InlineData("heroes/heroes.json", "folder", "could not be read: it is a folder, not a file")]
    [InlineData("heroes/heroes.json", "fifo", "could not be read: it is not a regular file")]
    [InlineData("layouts/waves.json", "device", "could not be read: it is not a regular file")]
    [InlineData("cards/shared.json", "loop", "could not be read: it is not a regular file")]
    [InlineData("figures/figure.hero.knight.json", "fifo", "could not be read: it is not a regular file")]
    [InlineData("saves/chapter-06.txt", "dangling", "could not be read: it is not a regular file")]
    [InlineData("tracks/level-ring-01.json", "folder", "could not be read: it is a folder, not a file")]
    public async Task A_content_file_that_is_no_readable_file_stops_the_load_naming_it(string _File, string _Kind, string _Problem)
    {
        using var pack = new PackCopy();
        var path = Path.Combine(pack.root, _File);
        // The regular file has to go first, so that a folder, pipe or link can be made under the
        // same name.
        File.Delete(path);
        OddFiles.Make(path, _Kind);
        // Opening a FIFO that nobody writes to blocks the thread. The load therefore runs on
        // another one, and the 30 seconds turn a hang into a failed test instead of a stalled run.
        var ex = await Task.Run(() => Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root))).WaitAsync(TimeSpan.FromSeconds(30));
        // No record is named here: the refusal comes before anything inside the file has been
        // parsed.
        Assert.StartsWith("Content error in " + _File + ": " + _Problem, ex.Message);
    }

    [UnreadableFileFact]
    public void A_content_file_that_cannot_be_read_stops_the_load_with_the_reason()
    {
        using var pack = new PackCopy();
        UnreadableFileFactAttribute.MakeUnreadable(Path.Combine(pack.root, "enemies", "enemies.json"));
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.StartsWith("Content error in enemies/enemies.json: could not be read: reading it failed (", ex.Message);
        // The rest of the reason comes from the system, so only the word about the permission is
        // looked for.
        Assert.Contains("denied", ex.Message);
    }

    /// <summary>Shop content wrong as a whole record: a daily offer no pool draws, a product the game does not sell, one it sells without its record.</summary>
    [Theory]
    [InlineData("Daily_Spare", "Content error in dailyoffers/dailyoffers.json, record 'Daily_Spare': the daily offer is in none of the shop's pools, so it is never drawn")]
    [InlineData("com.wendhold.hc7", "Content error in offers/offers.json, record 'com.wendhold.hc7': no offer of the game sells the product 'com.wendhold.hc7'")]
    [InlineData("com.wendhold.speed", "Content error in offers, record 'com.wendhold.speed': the product 'com.wendhold.speed' has no offer record: the store could not list it")]
    public void Shop_records_no_code_uses_or_that_the_code_misses_are_refused(string _Record, string _Message)
    {
        using var pack = new PackCopy();
        // The three rows need different damage. A clone of a good record under a new key is valid
        // in itself and fails only for being used nowhere; a removed record fails because the code
        // still expects it, and with no file to name, its message gives the folder.
        if (_Record == "Daily_Spare") pack.Edit("dailyoffers/dailyoffers.json", d => d["Daily_Spare"] = d["Daily_HC_Gems"]!.DeepClone());
        else if (_Record == "com.wendhold.hc7") pack.Edit("offers/offers.json", d => d["com.wendhold.hc7"] = d["com.wendhold.hc6"]!.DeepClone());
        else pack.Edit("offers/offers.json", d => d.Remove(_Record));
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.Equal(_Message, ex.Message);
    }

    [Fact]
    public void A_block_the_code_asks_for_by_key_must_be_in_the_pack()
    {
        // The Mage's area shot renamed, everywhere the content names it: the pack is whole but the game's own key is gone.
        using var pack = new PackCopy();
        pack.Edit("blocks/mage.json", d =>
        {
            // Remove detaches the node from its parent, so the same node can be attached under the
            // new key without a clone. Assigning it before the removal would throw, as it would
            // still have a parent.
            var wave = d["Block_Mage_AOEShot"]!;
            d.Remove("Block_Mage_AOEShot");
            d["Block_Mage_Wave"] = wave;
        });
        pack.Edit("heroes/heroes.json", d =>
        {
            // Walks by index because entries are replaced on the way, which an enumerator over the
            // same array would not allow.
            var deck = d["Mage"]!["Blocks"]!.AsArray();
            for (int i = 0; i < deck.Count; i++)
                if ((string?)deck[i] == "Block_Mage_AOEShot") deck[i] = "Block_Mage_Wave";
        });
        pack.Edit("cards/mage.json", d =>
        {
            // Cards without feature enablers yield an empty list here. These references have to be
            // renamed too, or the load would stop at a dangling key and not reach the check this
            // test is about.
            foreach (var (_, card) in d)
                foreach (var f in card!["FeatureEnablers"]?.AsArray() ?? new JsonArray())
                    if ((string?)f!["TargetBlockKey"] == "Block_Mage_AOEShot") f["TargetBlockKey"] = "Block_Mage_Wave";
        });
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        // The missing block has no file, so the folder is given in its place. The record is the
        // old key, and the message names the constant in the code that asks for it.
        Assert.Equal("blocks/", ex.File);
        Assert.Equal("Block_Mage_AOEShot", ex.Record);
        Assert.Contains("Ally_Mage.c_AOEShotBlockKey", ex.Message);
    }

    [Fact]
    public void Cards_are_checked_for_thresholds_offsets_and_dependencies()
    {
        using var pack = new PackCopy();
        // Does nothing when the folder is already there.
        Directory.CreateDirectory(Path.Combine(pack.root, "cards"));
        // Writes the same file each time, so a new variant replaces the one before it and the
        // cases do not pile up.
        void Cards(string json) => File.WriteAllText(Path.Combine(pack.root, "cards", "test.json"), json);

        const string ok = """
            { "Sharp": { "Class": "CardData_Basic", "DisplayName": "Sharp", "Icon": "icon.card.sharp", "StartShardGoal": 5, "ShardGoalInc": 2,
                         "MaxPickCount": 2, "Thresholds": [ {}, { "IsStarUp": true }, {} ],
                         "StatModifiers": [ { "StatKey": "DamageFactor", "Target": "BLOCK", "TargetBlockKey": "Coins", "ModifierType": "OFFSET", "Value": 0.1 } ] },
              "Purse": { "Class": "CardData_EarnCoins", "DisplayName": "Purse", "Icon": "icon.card.purse", "StartShardGoal": 5, "Thresholds": [ {} ],
                         "CoinMult": 1.5, "MultOffsets": [ 0.25 ] } }
            """;
        Cards(ok);
        var db = ContentDatabase.Load(pack.root);
        // The expected 3 picks are one more than the MaxPickCount of 2; the card has a single
        // threshold with IsStarUp.
        Assert.Equal(3, db.Get<CardData>("Sharp")!.GetMaxPickCount(19));

        // Each variant is the good text with one replacement. Should a replacement no longer match
        // after the text is edited, the load would succeed and Assert.Throws would fail, so a
        // stale variant shows itself.
        Cards(ok.Replace("\"Thresholds\": [ {}, { \"IsStarUp\": true }, {} ]", "\"Thresholds\": [ {} ]"));
        Assert.Contains("record 'Sharp', field 'Thresholds': has 1 entries; the card's levels need 3", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
        // The card earns coins by an offset per level, so an empty list beside one threshold is
        // too short.
        Cards(ok.Replace("\"MultOffsets\": [ 0.25 ]", "\"MultOffsets\": []"));
        Assert.Contains("record 'Purse', field 'MultOffsets'", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
        // Coins exists and Coin does not: a near miss in a key has to be refused, and the path
        // leads into the modifier that holds it.
        Cards(ok.Replace("\"TargetBlockKey\": \"Coins\"", "\"TargetBlockKey\": \"Coin\""));
        Assert.Contains("field 'StatModifiers[0].TargetBlockKey': no blocks record has the key 'Coin'", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
        // The feature is a known one, but the number of its parameters is checked as well: it is
        // given 1 and reads 2.
        Cards(ok.Replace("\"Value\": 0.1 } ]", "\"Value\": 0.1 } ], \"FeatureEnablers\": [ { \"FeatureKey\": \"DamageWithLowLife\", \"Parameters\": [ { \"Values\": [ 0.3 ] } ] } ]"));
        Assert.Contains("field 'FeatureEnablers[0].FeatureKey': feature 'DamageWithLowLife' needs 2 parameters, has 1", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
        Cards(ok.Replace("\"MaxPickCount\": 2,", "\"MaxPickCount\": 2, \"BannedGameModes\": [ \"GameMode_Clasic\" ],"));
        Assert.Contains("field 'BannedGameModes[0]': unknown game mode 'GameMode_Clasic'", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
        // The card class decides which fields are allowed, so a card that names none cannot be
        // bound at all.
        Cards("{ \"Odd\": { \"DisplayName\": \"Odd\" } }");
        Assert.Contains("field 'Class': missing: a CardData names its class in \"Class\"", Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root)).Message);
    }

    /// <summary>
    /// A repeat is refused even when both values are the same, as with Key and Class here. A reader
    /// that simply kept the last value would hide which of the two was meant.
    /// </summary>
    [Theory]
    [InlineData("{ \"A\": { \"SpawnAroundBase\": true, \"SpawnAroundBase\": false } }", "A", "SpawnAroundBase", "duplicate field: given twice")]
    [InlineData("{ \"A\": { \"Stats\": [ { \"Key\": \"TotalLife\", \"Value\": 5, \"Value\": 6 } ] } }", "A", "Stats[0].Value", "duplicate field: given twice")]
    [InlineData("{ \"A\": { }, \"A\": { } }", "A", "", "duplicate record: the key is given twice in this file")]
    [InlineData("{ \"A\": { \"Key\": \"A\", \"Key\": \"A\" } }", "A", "Key", "duplicate field: given twice")]
    [InlineData("{ \"A\": { \"Class\": \"EnemyData\", \"Class\": \"EnemyData\" } }", "A", "Class", "duplicate field: given twice")]
    // A name written with an escape is the same name.
    [InlineData("{ \"A\": { \"SpawnAroundBase\": true, \"Spawn\\u0041roundBase\": false } }", "A", "SpawnAroundBase", "duplicate field: given twice")]
    public void Something_written_twice_is_refused_as_a_duplicate(string json, string record, string field, string problem)
    {
        using var pack = new PackCopy();
        // The file is added beside the shipped enemies, so the rest of the pack stays whole and
        // the repeat is the fault that gets reported.
        File.WriteAllText(Path.Combine(pack.root, "enemies", "twice.json"), json);
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.Equal(("enemies/twice.json", record, field, problem), (ex.File, ex.Record, ex.Field, ex.Problem));
    }

    /// <summary>A gear item of the survivor set, its sub-stat list given as written.</summary>
    static string GearWith(string subStats) => "{ \"Gear_Odd\": { \"Set\": \"SURVIVOR\", \"SlotType\": \"WEAPON\", \"SubStats\": [ " + subStats + " ] } }";

    /// <summary>
    /// Together with the steps in front of it, this makes a path that is long enough to show
    /// whether a message cuts it off.
    /// </summary>
    const string c_LongName = "AFieldNameLongEnoughThatItsPathRunsPastTheFirstStretchTheBinderWritesPathsIn";

    /// <summary>
    /// The faulty entry often stands behind a good one, so the index in the path has to be that of
    /// the entry and not simply 0. CoinCont, for example, sits in the second sub-stat and must be
    /// reported as SubStats[1].
    /// </summary>
    [Theory]
    [InlineData("{ \"RawDesc\": \"x\" }", "SubStats[0].Class", "missing: a GearSubStatData names its class in \"Class\"")]
    [InlineData("{ \"Class\": 3 }", "SubStats[0].Class", "expected a class name")]
    [InlineData("{ \"Class\": \"GearSubStatData_EarnCoins\", \"Class\": \"GearSubStatData_EarnCoins\" }", "SubStats[0].Class", "duplicate field: given twice")]
    [InlineData("{ \"Class\": \"GearSubStatData_EarnCoins\", \"CoinCount\": 1 }, { \"Class\": \"GearSubStatData_EarnCoins\", \"CoinCont\": 1 }", "SubStats[1].CoinCont", "unknown field of GearSubStatData_EarnCoins")]
    [InlineData("{ \"Class\": \"GearSubStatData_AllyStat\", \"StatModifiers\": [ { \"Format\": { \"" + c_LongName + "\": 1 } } ] }",
        "SubStats[0].StatModifiers[0].Format." + c_LongName, "unknown field of StatFormat")]
    [InlineData("{ \"Class\": \"GearSubStatData_AllyStat\", \"StatModifiers\": [ { \"Value\": \"high\" } ] }", "SubStats[0].StatModifiers[0].Value", "expected a number, got \"high\"")]
    [InlineData("{ \"Class\": \"GearSubStatData_AllyStat\", \"StatModifiers\": [ {}, { \"Format\": { \"ToPercent\": 1 } } ] }", "SubStats[0].StatModifiers[1].Format.ToPercent", "expected true or false, got 1")]
    public void A_value_bound_wrong_deep_in_a_record_is_named_by_its_whole_path(string subStats, string field, string problem)
    {
        using var pack = new PackCopy();
        // The record also claims a cell that the survivor set already fills. The expected errors
        // show that a value which cannot be bound is reported ahead of such rules between records.
        File.WriteAllText(Path.Combine(pack.root, "gear", "odd.json"), GearWith(subStats));
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.Equal(("gear/odd.json", "Gear_Odd", field), (ex.File, ex.Record, ex.Field));
        Assert.StartsWith(problem, ex.Problem);
    }

    [Fact]
    public void A_duplicate_key_and_broken_json_name_their_file()
    {
        using var pack = new PackCopy();
        // The record is empty, yet the repeated key is what gets reported. The later file is
        // blamed and the message names the one that had the key first.
        File.WriteAllText(Path.Combine(pack.root, "enemies", "more.json"), "{ \"Grunt\": { } }");
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.Equal("Content error in enemies/more.json, record 'Grunt': key already used in enemies/enemies.json", ex.Message);
        // Overwrites the file from the first half of the test, so the clash is gone and only the
        // cut-off JSON is left to complain about.
        File.WriteAllText(Path.Combine(pack.root, "enemies", "more.json"), "{ \"Grunt2\": ");
        ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.StartsWith("Content error in enemies/more.json: not valid JSON", ex.Message);
    }

    /// <summary>
    /// These sentences contain numbers taken from the shipped records, such as 50% and 1.5s for
    /// Dash. A change of balance in the pack therefore needs the same change here.
    /// </summary>
    [Theory]
    [InlineData("Dash", "The hero runs 50% faster for 1.5s.")]
    [InlineData("TotalLifeUp", "Raises the base's life by 2%.")]
    [InlineData("BonusTriggerUp", "Extra trigger for the slots after it. Reach: 1.")]
    [InlineData("Coins", "Earns 2 coins every 3 passes.")]
    public void Shipped_block_texts_read_as_sentences(string block, string deckText)
    {
        var db = ContentDatabase.Load(PackRoot);
        var hero = db.Get<AllyData>("Knight");
        var data = db.Get<BlockData>(block)!;
        Assert.Equal(deckText, data.GetDeckDesc(hero));
        // The exact rows cover a few blocks; this loop covers the remaining ones by a weaker rule.
        // A brace left in a text means that a placeholder found no value.
        foreach (var b in db.GetAll<BlockData>())
        {
            Assert.DoesNotContain("{", b.GetDeckDesc(hero));
            Assert.DoesNotContain("{", b.GetPerkDesc(hero));
        }
    }
}
