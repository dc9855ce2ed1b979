/*
 * Tests that content records which name things outside themselves (templates, figures, skins,
 * tracks, pictures, stat keys) are checked when the pack loads, and that an error says which file,
 * record and field is wrong. A table of edits feeds one theory, which spoils one name in a copy of
 * the pack and inspects the exception from the load. Other tests load the pack unedited, with an
 * altered registry or a rule given its own list of names. The last ones compare the name walk with
 * a separate reading by reflection, and the keys read from metadata with those found by
 * reflection.
 */
using System.Text.Json.Nodes;
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>Names of things outside the content (templates, figures, tracks, pictures, keys) are checked when it loads.</summary>
public class ContentReferenceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the registration runs before every test body
    /// and may run many times in one process.
    /// </summary>
    public ContentReferenceTests() => GameBoot.Register();

    /// <summary>The game's registries, with a few names added or taken away.</summary>
    sealed class Assets : IContentAssets
    {
        /// <summary>
        /// Names accepted in addition to the registered ones, whatever kind or context is asked
        /// for. The comparison is ordinal, so case counts.
        /// </summary>
        public readonly HashSet<string> extra = new(StringComparer.Ordinal);
        /// <summary>
        /// A copy, so that a test can add a hero class here without changing the list in
        /// AllyTemplates.
        /// </summary>
        public readonly List<string> heroes = new(AllyTemplates.names);
        public bool Has(NameKind _Kind, string _Name, string _Context) => extra.Contains(_Name) || GameAssets.Registered.Has(_Kind, _Name, _Context);
        public IReadOnlyCollection<string> HeroTemplates => heroes;
    }

    /// <summary>
    /// Each row holds its values in the order of the theory's parameters. The edits are only
    /// delegates here: they run later, on the JSON of the copied pack. They index straight into
    /// records, so renaming a record or shortening a list in the pack breaks its row before the
    /// load is reached.
    /// </summary>
    public static IEnumerable<object[]> Misspelt()
    {
        // The typed parameter turns each lambda into an Action<JsonObject>; one whose parameter
        // has no type could not be put straight into an object array.
        object[] Case(string file, Action<JsonObject> change, string record, string field, string problem)
            => new object[] { file, change, record, field, problem };

        // Templates.
        yield return Case("heroes/heroes.json", d => d["Mage"]!["AllyPrefab"] = "Ally_Mge", "Mage", "AllyPrefab", "no template is registered as 'Ally_Mge'");
        yield return Case("heroes/heroes.json", d => d["Pirate"]!["MainBasePrefab"] = "MainBase_Pirat", "Pirate", "MainBasePrefab", "no template is registered as 'MainBase_Pirat'");
        yield return Case("blocks/generic.json", d => d["Heal"]!["BlockPrefab"] = "Block_Heel", "Heal", "BlockPrefab", "no template is registered as 'Block_Heel'");
        // The edit replaces one place of a list, and the expected field carries that place,
        // counted from zero.
        yield return Case("enemies/enemies.json", d => d["Brute"]!["EnemyPrefabs"]![0] = "Enemy_Brut", "Brute", "EnemyPrefabs[0]", "no template is registered as 'Enemy_Brut'");
        yield return Case("environments/environments.json", d => d["Frostmere"]!["EnviroPrefab"] = "Enviro_Frost", "Frostmere", "EnviroPrefab", "no template is registered as 'Enviro_Frost'");
        yield return Case("spells/spells.json", d => d["SwordDance"]!["SwordPrefab"] = "Spell_DancingSwrd", "SwordDance", "SwordPrefab", "no template is registered as 'Spell_DancingSwrd'");
        // The dots belong to the record's key, not to a path: record and field are expected
        // separately.
        yield return Case("offers/offers.json", d => d["com.wendhold.noads"]!["PopupOfferUI"] = "UI_IAPOffer_NoAdz", "com.wendhold.noads", "PopupOfferUI", "no template is registered as 'UI_IAPOffer_NoAdz'");
        // Figures and their skins.
        yield return Case("heroes/heroes.json", d => d["Dandy"]!["SkeletonData"] = "figure.hero.dandi", "Dandy", "SkeletonData", "no figure has the key 'figure.hero.dandi'");
        yield return Case("enemies/enemies.json", d => d["Runner"]!["Skeletons"]![0]!["Data"] = "figure.enemy.runer", "Runner", "Skeletons[0].Data", "no figure has the key 'figure.enemy.runer'");
        // Only the skin is changed, so the figure itself is still found and the problem names
        // both: a skin is checked against the figure given beside it.
        yield return Case("enemies/enemies.json", d => d["Runner"]!["Skeletons"]![0]!["Skin"] = "defualt", "Runner", "Skeletons[0].Skin", "the figure 'figure.enemy.runner' has no skin 'defualt'");
        // Tracks.
        yield return Case("levels/chapters.json", d => d["Chapter07"]!["LevelPrefab"] = "Level_Nowhere", "Chapter07", "LevelPrefab", "no track has the key 'Level_Nowhere'");
        // Pictures.
        yield return Case("environments/environments.json", d => d["Ashlands"]!["PreviewBackground"] = "preview.ashland.ground", "Ashlands", "PreviewBackground", "no picture is drawn under the name 'preview.ashland.ground'");
        yield return Case("heroes/heroes.json", d => d["Knight"]!["Icon"] = "icon.hero.knigth", "Knight", "Icon", "no picture is drawn under the name 'icon.hero.knigth'");
        yield return Case("heroes/heroes.json", d => d["Knight"]!["Stats"]![0]!["Icon"] = "icon.stat.dmg", "Knight", "Stats[0].Icon", "no picture is drawn under the name 'icon.stat.dmg'");
        yield return Case("blocks/generic.json", d => d["Coins"]!["Icons"]![2] = "icon.block.coin.3", "Coins", "Icons[2]", "no picture is drawn under the name 'icon.block.coin.3'");
        yield return Case("spells/spells.json", d => d["Mutation"]!["GreyIcon"] = "icon.spell.mutaton.grey", "Mutation", "GreyIcon", "no picture is drawn under the name 'icon.spell.mutaton.grey'");
        yield return Case("shop/shop.json", d => d["Shop"]!["SCIcons"]![1] = "icon.shop.gems2", "Shop", "SCIcons[1]", "no picture is drawn under the name 'icon.shop.gems2'");
        // Stat keys: each kind's stats and the keys of the texts.
        yield return Case("heroes/heroes.json", d => d["Knight"]!["Stats"]![1]!["Key"] = "Sped", "Knight", "Stats[1].Key", "unknown stat key 'Sped': no code reads it");
        // Place 9 is the tenth stat, so the Mage must keep at least ten; indexing past the end
        // would throw inside the edit.
        yield return Case("heroes/heroes.json", d => d["Mage"]!["Stats"]![9]!["Key"] = "ShieldDamageFactr", "Mage", "Stats[9].Key", "unknown stat key 'ShieldDamageFactr'");
        yield return Case("blocks/generic.json", d => d["Coins"]!["Stats"]![1]!["Key"] = "CoinCont", "Coins", "Stats[1].Key", "unknown stat key 'CoinCont'");
        yield return Case("blocks/generic.json", d => d["Dash"]!["DescParams"]![0]!["Key"] = "DashSped", "Dash", "DescParams[0].Key", "unknown stat key 'DashSped'");
        // An ordinary word is refused like a typing error: what counts is whether the key is
        // known.
        yield return Case("enemies/enemies.json", d => d["Grunt"]!["Stats"]![4]!["Key"] = "Reach", "Grunt", "Stats[4].Key", "unknown stat key 'Reach'");
    }

    /// <summary>
    /// The edit must come before the load, which reads the copy from its root. The copy is disposed
    /// when the test ends, even if an assertion fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misspelt))]
    public void A_misspelt_name_is_refused_at_load_naming_file_record_and_field(string file, Action<JsonObject> change, string record, string field, string problem)
    {
        using var pack = new PackCopy();
        pack.Edit(file, change);
        // Assert.Throws wants exactly this type: another exception, or a class derived from it,
        // fails the test.
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root, GameAssets.Registered));
        Assert.Equal((file, record, field), (ex.File, ex.Record, ex.Field));
        // For the first row the message must begin "Content error in heroes/heroes.json, record
        // 'Mage', field 'AllyPrefab': ".
        Assert.StartsWith("Content error in " + file + ", record '" + record + "', field '" + field + "': ", ex.Message);
        // Looks for a part only, so a row may give just the beginning of the problem, as several
        // stat key rows do.
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void A_hero_class_without_its_record_is_refused()
    {
        var assets = new Assets();
        // The class goes into both collections: the hero list is what calls for a record, while
        // the extra names make the template count as registered. The pack is left as it is, so the
        // record is the one thing missing.
        assets.heroes.Add("Ally_Bard");
        assets.extra.Add("Ally_Bard");
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(ContentLoadTests.PackRoot, assets));
        // There is no record to blame, so the message has no record part and names the folder
        // instead of a file.
        Assert.Equal("Content error in heroes/, field 'AllyPrefab': the hero class Ally_Bard has no record: no hero names 'Ally_Bard' in \"AllyPrefab\"", ex.Message);
    }

    [Fact]
    public void A_hero_template_is_its_class_with_the_figure_of_its_record()
    {
        Runtime.Reset(1);
        SceneManagers.LeaveOut(typeof(AllyManager)); // a hero made alone from its template
        // The current database is static and may already be there from an earlier test, so it is
        // loaded only when absent.
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        var knight = Objects.Instantiate("Ally_Knight", System.Numerics.Vector3.Zero)!;
        var hero = knight.GetComponent<Ally_Knight>()!;
        Assert.NotNull(hero);
        // Same compares references: the hero must hold the very agent that sits on its own object,
        // not an equal one.
        Assert.Same(knight.GetComponent<NodeAgent>(), hero.m_Agent);
        Assert.Equal("figure.hero.knight", hero.m_Skeleton!.skeletonData!.name);
        Assert.Equal("win", hero.m_WinAnim!.m_Name);
        Assert.Equal("lose", hero.m_LoseAnim!.m_Name);
    }

    [Fact]
    public void An_awaited_name_once_provided_or_no_longer_used_must_be_taken_off()
    {
        // Every name the content uses exists now; the rule is checked over names it is given.
        Assert.Empty(AwaitedContent.Entries);
        var db = ContentDatabase.Load(ContentLoadTests.PackRoot, GameAssets.Registered);
        // The rule gets its own list of one name, which the registry already has, so the check
        // must ask for its removal. The same loaded database serves both checks.
        var provided = new AwaitedContentRule(GameAssets.Registered, new[] { (NameKind.Template, "Spell_CanonSupport") });
        var ex = Assert.Throws<ContentException>(() => provided.Check(db));
        Assert.Contains("the template 'Spell_CanonSupport' is provided now: take it off the awaited names in AwaitedContent", ex.Message);

        // The opposite case: a name that is awaited although no record uses it.
        var unused = new AwaitedContentRule(GameAssets.Registered, new[] { (NameKind.Template, "Spell_KrakenCall") });
        ex = Assert.Throws<ContentException>(() => unused.Check(db));
        Assert.Contains("no record names the awaited template 'Spell_KrakenCall'", ex.Message);
    }

    [Fact]
    public void Every_declared_feature_reaches_the_load_with_its_parameter_count()
    {
        Assert.Equal(3, ContentKeys.FeatureParameterCount(Ally_Knight.c_FeaturePowerBelowLife));
        Assert.Equal(2, ContentKeys.FeatureParameterCount(Ally_Mage.c_FeatureHealOrbs));
        Assert.Equal(1, ContentKeys.FeatureParameterCount(Block.c_FeatureBlockSpike));
        // One letter short of a real feature gives null and not a count, so the lookup wants the
        // whole name.
        Assert.Null(ContentKeys.FeatureParameterCount("PowerBelowLif"));
        Assert.True(ContentKeys.IsStat(Constants.c_StatDamage) && ContentKeys.IsStat(Ally_Pirate.c_StatBarrelCooldown));
        Assert.True(ContentKeys.IsGameMode(GameMode_Classic.c_Key));
    }
    /// <summary>The value at a path like "Waves[2].Enemies[0].Template", read field by field and place by place.</summary>
    static object? At(object _Record, string _Path)
    {
        object? at = _Record;
        foreach (var part in _Path.Split('.'))
        {
            // For "Waves[2]" the bracket is at 5, so the name is "Waves" and the field looked up
            // is m_Waves. Without a bracket the result is -1 and the whole part is the name.
            int bracket = part.IndexOf('[');
            string name = bracket < 0 ? part : part[..bracket];
            // Looks on the runtime type of the value reached so far, so fields of a derived class
            // are found too. Only public instance fields count.
            var field = at!.GetType().GetField("m_" + name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
            Assert.NotNull(field);
            at = field.GetValue(at);
            // Runs once for each bracket, so "[1][0]" would step through a list of lists, and not
            // at all when the part has none. In "Waves[2]" the text between 6 and 7 is "2". Arrays
            // and List<T> both serve as IList.
            for (int open = bracket; open >= 0; open = part.IndexOf('[', open + 1))
                at = ((System.Collections.IList)at!)[int.Parse(part[(open + 1)..part.IndexOf(']', open)])];
        }
        return at;
    }

    [Fact]
    public void Every_name_found_in_the_pack_is_at_the_path_it_gives_and_a_second_walk_finds_the_same()
    {
        var db = ContentDatabase.Load(null, GameAssets.Registered);
        // The two kinds overlap: "Waves[2].Enemies[0].Template" adds one to nested and one to
        // places.
        int nested = 0, places = 0, count = 0;
        foreach (var record in db.GetEveryRecord())
        {
            var names = ContentNames.Of(record);
            foreach (var name in names)
            {
                Assert.Same(record, name.Record);
                Assert.Equal(name.Value, At(record, name.Field));
                if (name.Field.Contains('.')) nested++;
                if (name.Field.Contains('[')) places++;
                count++;
            }
            // Walked again (the paths are written in a buffer the walks share), the record gives the same names.
            Assert.Equal(names, ContentNames.Of(record));
        }
        // The pack names things in nested objects and list places, long paths included: the walk's paths are tried on them all.
        Assert.True(count > 500 && nested > 100 && places > 100, count + " names, " + nested + " nested, " + places + " in list places");
        // Makes sure that at least one path over 32 characters was among those compared above.
        Assert.Contains(db.GetEveryRecord().SelectMany(ContentNames.Of), n => n.Field.Length > 32);
    }
    [Fact]
    public void The_keys_read_from_the_metadata_tables_are_those_reflection_finds_with_the_same_declarers()
    {
        var assembly = typeof(ContentKeys).Assembly;
        var reader = Wendhold.Engine.AssemblyMetadata.ReaderOf(assembly);
        // The reader can be null, in which case there would be no tables to compare.
        Assert.NotNull(reader);
        var tables = ContentKeys.CollectFromMetadata(reader);
        var reflected = ContentKeys.CollectByReflection(assembly);
        // In the same order too: the first declarer of a key is the one named.
        Assert.Equal(reflected.m_Stats.ToList(), tables.m_Stats.ToList());
        // Compared as lists because xUnit compares dictionaries without regard to order, and the
        // order is part of what is tested here.
        Assert.Equal(reflected.m_Features.ToList(), tables.m_Features.ToList());
        Assert.Equal(reflected.m_GameModes.ToList(), tables.m_GameModes.ToList());
        Assert.Equal(reflected.m_Blocks.ToList(), tables.m_Blocks.ToList());
        // Two empty results would be equal as well, so these lower bounds show that keys were
        // really found.
        Assert.True(tables.m_Stats.Count > 50 && tables.m_Features.Count > 10 && tables.m_GameModes.Count > 1 && tables.m_Blocks.Count > 0);
        // A feature's count is the largest its readers declare, a stat's declarer the first one found.
        Assert.Equal(3, tables.m_Features[Ally_Knight.c_FeaturePowerBelowLife].count);
    }
}
