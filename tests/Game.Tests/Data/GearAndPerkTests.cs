/*
 * Checks how gear, perks and card modifiers change the stats of a hero, a main base, block kinds
 * and the managers. Tests that apply records open a DataWorld, call Boot to fill it with a hero
 * and, unless told otherwise, a main base of 200 life, then apply a record and read a stat,
 * feature or currency back. The managers are reached through static instances, so Boot has to run
 * first. Piece, Mod and Feature build records by hand; the guardian test takes its pieces from the
 * content database.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public class GearAndPerkTests
{
    /// <summary>
    /// What Boot hands back. Boot's callback fills the fields, and mainBase stays null when
    /// withBase is false.
    /// </summary>
    public sealed class Run
    {
        public Ally hero = null!;
        public MainBase? mainBase;
        public readonly bool withBase;
        public Run(bool _WithBase) => withBase = _WithBase;
    }

    /// <summary>
    /// Fills the world through the callback given to world.Boot. AllyManager is fetched from the
    /// root, not added, so world.Boot must have put it there before it runs the callback.
    /// </summary>
    static Run Boot(DataWorld world, bool withBase = true)
    {
        var run = new Run(withBase);
        world.Boot(root =>
        {
            root.AddComponent<GearManager>();
            var gm = root.AddComponent<GameManager>();
            var mode = root.AddComponent<StatTestMode>();
            if (run.withBase) run.mainBase = TestBases.Create(200f, 200f);
            mode.m_Base = run.mainBase;
            gm.m_GameMode = mode;
            run.hero = root.AddComponent<PlainHero>();
            // ALLY modifiers find the hero through this field, so without it they would have no
            // hero to change.
            root.GetComponent<AllyManager>()!.m_Ally = run.hero;
        });
        return run;
    }

    /// <summary>
    /// The sub-stats keep the order given, which matters because rarity unlocks them from the front
    /// of the list.
    /// </summary>
    static GearData Piece(GearSlotType slot, params GearSubStatData[] subs) => new() { m_Key = "P", m_SlotType = slot, m_SubStats = subs.ToList() };

    static GearSubStatData_AllyStat AllyStat(string key, float value, ModifierType type = ModifierType.OFFSET)
        => new() { m_StatModifiers = { new GearStatModifier { m_StatKey = key, m_Value = value, m_ModifierType = type } } };

    /// <summary>
    /// Rarity works as the number of sub-stats taken from the front: COMMON is 0 and takes none,
    /// RARE is 2 and takes CritChance and Speed but not CritDamage.
    /// </summary>
    [Fact]
    public void Rarity_decides_how_many_sub_stats_apply()
    {
        using var world = new DataWorld();
        var run = Boot(world);
        run.hero.ApplyStatModifier("Damage", 10f, ModifierType.OVERRIDE);
        var piece = Piece(GearSlotType.NECKLACE, AllyStat("CritChance", 0.1f), AllyStat("Speed", 1f), AllyStat("CritDamage", 0.5f));
        piece.Apply(GearRarity.COMMON);
        Assert.False(run.hero.HasStat("CritChance"));
        piece.Apply(GearRarity.RARE);
        Assert.Equal(0.1f, run.hero.GetStat("CritChance"));
        Assert.Equal(1f, run.hero.GetStat("Speed"));
        Assert.False(run.hero.HasStat("CritDamage"));
    }

    /// <summary>
    /// With no sub-stats and a gear level of 0, each piece gives just its slot's m_StatOffset. The
    /// necklace and helmet values land on the base, the weapon's on the hero.
    /// </summary>
    [Fact]
    public void Slot_main_stats_reach_the_base_and_the_hero()
    {
        using var world = new DataWorld();
        var run = Boot(world);
        var gears = GearManager.Instance!;
        gears.m_Slots[(int)GearSlotType.NECKLACE].m_StatOffset = 0.1f;     // LIFE
        gears.m_Slots[(int)GearSlotType.HELMET].m_StatOffset = 0.05f;      // ARMOR
        gears.m_Slots[(int)GearSlotType.WEAPON].m_StatOffset = 0.1f;       // DAMAGE
        // Brings the base to 150 of 200 life first, so the test can tell a raised maximum from a
        // refill: TotalLife then goes to 220 and Life gains the same 20, to 170.
        run.mainBase!.ApplyStatModifier("Life", -50f, ModifierType.OFFSET);
        run.hero.ApplyStatModifier("Damage", 10f, ModifierType.OVERRIDE);
        Piece(GearSlotType.NECKLACE).Apply(GearRarity.COMMON);
        Assert.Equal(220f, run.mainBase.GetStat("TotalLife"), 3);
        Assert.Equal(170f, run.mainBase.GetStat("Life"), 3);
        Piece(GearSlotType.HELMET).Apply(GearRarity.COMMON);
        // 0.05 of 200 gives 10 armour; taken from the raised total of 220 it would be 11.
        Assert.Equal(10f, run.mainBase.GetStat("Armor"), 3);
        Piece(GearSlotType.WEAPON).Apply(GearRarity.COMMON);
        Assert.Equal(11f, run.hero.GetStat("Damage"), 3);
    }

    /// <summary>
    /// An armour value for the base is a fraction of life, 0.1 x 200 = 20 units, and the MULTIPLIER
    /// type has no effect on that.
    /// </summary>
    [Fact]
    public void A_base_armour_sub_stat_adds_life_units_whatever_its_type()
    {
        using var world = new DataWorld();
        var run = Boot(world);
        var sub = new GearSubStatData_MainBaseArmorStat { m_StatModifiers = { new GearStatModifier { m_StatKey = "Armor", m_Value = 0.1f, m_ModifierType = ModifierType.MULTIPLIER } } };
        sub.Apply();
        Assert.Equal(20f, run.mainBase!.GetStat("Armor"), 3);
        // ComputeStat adds the same 20 units to the value passed in, 5 + 20, and leaves out the
        // base's current armour, which is already 20 here.
        Assert.Equal(25f, sub.ComputeStat("Armor", 5f), 3);
    }

    /// <summary>
    /// The two Apply calls carry no assertion of their own: they pass by not throwing. The target
    /// list for MAIN_BASE is empty and doesn't hold a null.
    /// </summary>
    [Fact]
    public void Base_records_do_nothing_without_a_base()
    {
        using var world = new DataWorld();
        Boot(world, withBase: false);
        new GearSubStatData_MainBaseArmorStat { m_StatModifiers = { new GearStatModifier { m_StatKey = "Armor", m_Value = 0.1f } } }.Apply();
        Assert.Empty(GameSystem.GetModifierTargets(ModifierTarget.MAIN_BASE, ""));
        new CardStatModifier { m_StatKey = "Armor", m_Target = ModifierTarget.MAIN_BASE, m_Value = 5f }.Apply(0);
    }

    /// <summary>
    /// ComputeDisplayStat takes the worn pieces from the save, with no ApplyGears call before it,
    /// and the AllyData passed in supplies the base damage of 10.
    /// </summary>
    [Fact]
    public void The_hero_screen_adds_the_equipped_pieces()
    {
        using var world = new DataWorld();
        Boot(world);
        var gears = GearManager.Instance!;
        gears.m_Slots[(int)GearSlotType.WEAPON].m_StatOffset = 0.1f;
        // Two sub-stats on the same stat make the cut visible: UNCOMMON unlocks one, so + 2 counts
        // and + 100 doesn't.
        gears.m_Gears["Blade"] = new GearData { m_Key = "Blade", m_SlotType = GearSlotType.WEAPON, m_SubStats = { AllyStat("Damage", 2f), AllyStat("Damage", 100f) } };
        SaveManager.SetEquipedGear((int)GearSlotType.WEAPON, "Blade", GearRarity.UNCOMMON);
        SaveManager.SetGearLevel(GearSlotType.WEAPON, 1);                 // slot value 0.2
        var hero = new AllyData { m_Key = "H", m_Stats = { new AllyStat { m_Key = "Damage", m_BaseValue = 10f } } };
        Assert.Equal(14f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE), 3);   // 10 + 0.2 x 10, then + 2
        Assert.Equal(200f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.LIFE), 3);
        // A saved key that m_Gears doesn't hold adds nothing and doesn't throw.
        SaveManager.SetEquipedGear((int)GearSlotType.NECKLACE, "Unknown", GearRarity.EPIC);
        Assert.Equal(14f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE), 3);
    }

    /// <summary>
    /// A set bonus passes its own value through the unlocked GearSubStatData_SetStat entries of its
    /// set on the worn pieces. Description and payout have to give the same number, so both are
    /// checked.
    /// </summary>
    [Fact]
    public void Set_values_pass_through_the_unlocked_set_sub_stats()
    {
        using var world = new DataWorld();
        Boot(world);
        var gears = GearManager.Instance!;
        var raise = new GearSubStatData_SetStat { m_Set = GearSet.PROSPECTOR, m_StatModifiers = { new GearStatModifier { m_StatKey = "CoinCount", m_Value = 0.5f, m_ModifierType = ModifierType.OFFSET_PERCENT } } };
        gears.m_Gears["Ring"] = new GearData { m_Key = "Ring", m_SlotType = GearSlotType.NECKLACE, m_SubStats = { AllyStat("Speed", 1f), raise } };
        SaveManager.SetEquipedGear((int)GearSlotType.NECKLACE, "Ring", GearRarity.UNCOMMON);
        var bonus = new GearSubStatData_ProspectorSet { m_CoinCount = 9, m_RawDesc = "+{CoinCount} coins" };
        Assert.Equal("+9 coins", bonus.GetDesc());                      // the raise is the second sub-stat: rarity 1 does not unlock it
        SaveManager.SetEquipedGear((int)GearSlotType.NECKLACE, "Ring", GearRarity.RARE);
        Assert.Equal("+14 coins", bonus.GetDesc());                     // 9 x 0.5 + 9 = 13.5, half to even
        bonus.Apply();
        Assert.Equal(14, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel));
    }

    /// <summary>
    /// The two values separate half-to-even from other roundings: half-up would turn 12.5 into 13,
    /// and truncation would turn 13.5 into 13.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    public void Starting_coins_round_half_to_even(float value, int expected)
    {
        using var world = new DataWorld();
        Boot(world);
        new AllyPerkUpgradeAllStartingCoinsData { m_StatModifiers = new() { new PerkStatModifier { m_StatKey = "StartingCoins", m_Value = value } } }.Apply();
        Assert.Equal(expected, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel));
    }

    [Fact]
    public void Perk_texts_and_unlocks()
    {
        using var world = new DataWorld();
        var raw = new AllyPerkTalentAllyStatData { m_Key = "Swift", m_RawDesc = "Runs {Speed} faster" };
        Assert.Equal("Runs {Speed} faster", raw.GetDesc());
        // A multiplier is shown as its distance from 1: 1.2 gives 0.2, printed as +20% with
        // m_ToPercent and m_DisplaySign.
        raw.m_StatModifiers = new() { new PerkStatModifier { m_StatKey = "Speed", m_Value = 1.2f, m_ModifierType = ModifierType.MULTIPLIER, m_Format = new StatFormat { m_ToPercent = true, m_DisplaySign = true } } };
        Assert.Equal("Runs +20% faster", raw.GetDesc());
        Assert.False(raw.IsUnlocked("Knight"));
        raw.Unlock("Knight");
        Assert.True(raw.IsUnlocked("Knight"));
        Assert.Equal(1, Prefs.GetInt("Ally_Knight_Swift_Unlock"));
    }

    /// <summary>
    /// A BLOCK modifier changes the BlockData, from which ApplyBlockStats fills a block, and also
    /// the blocks already live, which hold stats of their own. Both start at 2 and end at 3; if
    /// they shared one stat, 2 + 1 + 1 would give 4.
    /// </summary>
    [Fact]
    public void Block_targets_reach_the_kind_then_its_live_blocks()
    {
        using var world = new DataWorld();
        Boot(world);
        var coins = new BlockData { m_Key = "Coins", m_Stats = { new() { m_Key = "CoinCount", m_Value = 2f } } };
        var heal = new BlockData { m_Key = "Heal" };
        coins.Init();
        ChoiceManager.Instance!.m_Blocks.AddRange(new[] { coins, heal });
        var live = new GameObject("block").AddComponent<InertBlock>();
        live.m_BlockData = coins;
        GameSystem.ApplyBlockStats(coins, live);
        var other = new GameObject("other").AddComponent<InertBlock>();
        other.m_BlockData = heal;
        AllyManager.Instance!.GetBlocks().AddRange(new[] { live, other });
        var targets = GameSystem.GetModifierTargets(ModifierTarget.BLOCK, "Coins");
        Assert.Equal(new IStatModifier[] { coins, live }, targets);
        new CardStatModifier { m_StatKey = "CoinCount", m_Target = ModifierTarget.BLOCK, m_TargetBlockKey = "Coins", m_Value = 1f }.Apply(0);
        Assert.Equal(3f, coins.GetStat("CoinCount"));
        Assert.Equal(3f, live.GetStat("CoinCount"));
        var ghost = new GameObject("ghost").AddComponent<InertBlock>();
        ghost.m_BlockData = new BlockData { m_Key = "Ghost" };                 // a kind the deck does not know
        AllyManager.Instance.GetBlocks().Add(ghost);
        Assert.Equal(new IStatModifier[] { ghost }, GameSystem.GetModifierTargets(ModifierTarget.BLOCK, "Ghost"));
        Assert.Same(AllyManager.Instance.m_Ally, GameSystem.GetModifierTargets(ModifierTarget.ALLY, "")[0]);
        Assert.Same(ChoiceManager.Instance, GameSystem.GetModifierTargets(ModifierTarget.CHOICE_MANAGER, "")[0]);
        Assert.Same(EnemyManager.Instance, GameSystem.GetModifierTargets(ModifierTarget.ENEMY_MANAGER, "")[0]);
        // The cast value 9 matches none of the handled targets and gives an empty list, not an
        // exception.
        Assert.Empty(GameSystem.GetModifierTargets((ModifierTarget)9, ""));
    }

    /// <summary>The set bonus switches on with four pieces of the set worn, once however many; set sub-stats of worn pieces raise it.</summary>
    [Theory]
    [InlineData(3, GearRarity.COMMON, 0f)]
    [InlineData(4, GearRarity.COMMON, 0.05f)]
    [InlineData(6, GearRarity.COMMON, 0.05f)]
    [InlineData(4, GearRarity.EPIC, 0.07f)]     // the epic armour's third sub-stat raises the healing by 0.02
    public void The_guardian_bonus_needs_four_pieces_worn(int _Worn, GearRarity _ArmorRarity, float _Heal)
    {
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        using var world = new DataWorld();
        var run = Boot(world);
        var gears = GearManager.Instance!;
        // ARMOR comes first because the loop gives _ArmorRarity to index 0; moving it would put
        // the epic rarity on another piece.
        var slots = new[] { GearSlotType.ARMOR, GearSlotType.WEAPON, GearSlotType.HELMET, GearSlotType.BOOTS, GearSlotType.GLOVES, GearSlotType.NECKLACE };
        for (int i = 0; i < _Worn; i++)
        {
            var piece = gears.GetSetGears(GearSet.GUARDIAN)[(int)slots[i]]!;
            SaveManager.SetEquipedGear((int)slots[i], piece.m_Key, i == 0 ? _ArmorRarity : GearRarity.COMMON);
        }
        gears.ApplyGears();
        Assert.Equal(_Heal > 0f, run.mainBase!.HasStat("HealByWave"));
        Assert.Equal(_Heal, run.mainBase.GetStat("HealByWave"), 5);
        // The raise covers HealByWave alone: ArmorByWave stays at 0.01 even in the epic case that
        // lifts healing from 0.05 to 0.07.
        Assert.Equal(_Heal > 0f ? 0.01f : 0f, run.mainBase.GetStat("ArmorByWave"), 5);
    }

    /// <summary>
    /// The sign is on for each modifier built here, so offsets read with a plus. _Percent false is
    /// for counts, where 2 should read +2 and not +200%.
    /// </summary>
    static GearStatModifier Mod(string _Key, float _Value, ModifierType _Type = ModifierType.OFFSET, bool _Percent = true)
        => new() { m_StatKey = _Key, m_Value = _Value, m_ModifierType = _Type, m_Format = new StatFormat { m_ToPercent = _Percent, m_DisplaySign = true } };

    /// <summary>
    /// Only multiplier parameters get a sign: a multiplier of 1.3 reads +30%, while a plain 0.5
    /// reads 50%. The order of _Params becomes the index order that GetFeature returns.
    /// </summary>
    static GearFeatureEnabler Feature(string _Key, params (string key, float value, bool multiplier)[] _Params)
    {
        var f = new GearFeatureEnabler { m_FeatureKey = _Key };
        foreach (var (key, value, multiplier) in _Params)
            f.m_Parameters.Add(new() { m_ParameterKey = key, m_Value = value, m_IsMultiplier = multiplier, m_Format = new StatFormat { m_ToPercent = true, m_DisplaySign = multiplier } });
        return f;
    }

    /// <summary>Each sub-stat class: what its description reads, and what applying it changes (read after the apply).</summary>
    public static IEnumerable<object[]> SubStatClasses()
    {
        object[] Row(string _Name, GearSubStatData _Sub, string _Desc, Func<Run, float> _Read, float _Expected) => new object[] { _Name, _Sub, _Desc, _Read, _Expected };
        yield return Row("hero stat", new GearSubStatData_AllyStat { m_RawDesc = "Crit {CritChance}", m_StatModifiers = { Mod("CritChance", 0.1f) } },
            "Crit +10%", r => r.hero.GetStat("CritChance"), 0.1f);
        yield return Row("board stat", new GearSubStatData_ChoiceStat { m_RawDesc = "{FreeRerollCount} rerolls", m_StatModifiers = { Mod("FreeRerollCount", 2f, _Percent: false) } },
            "+2 rerolls", r => ChoiceManager.Instance!.GetStat("FreeRerollCount"), 2f);
        yield return Row("wave stat", new GearSubStatData_EnemyStat { m_RawDesc = "{BonusILCByWave} coins", m_StatModifiers = { Mod("BonusILCByWave", 3f, _Percent: false) } },
            "+3 coins", r => EnemyManager.Instance!.GetStat("BonusILCByWave"), 3f);
        // The read turns absence into a number: 1 if CoinCount turned up on the hero or the board,
        // 0 if neither has it.
        yield return Row("set raise: applies nothing", new GearSubStatData_SetStat { m_Set = GearSet.PROSPECTOR, m_RawDesc = "Bonus {CoinCount}", m_StatModifiers = { Mod("CoinCount", 3f, _Percent: false) } },
            "Bonus +3", r => r.hero.HasStat("CoinCount") || ChoiceManager.Instance!.HasStat("CoinCount") ? 1f : 0f, 0f);
        yield return Row("base stat", new GearSubStatData_MainBaseStat { m_RawDesc = "Life {TotalLife}", m_StatModifiers = { Mod("TotalLife", 0.1f, ModifierType.OFFSET_PERCENT) } },
            "Life +10%", r => r.mainBase!.GetStat("TotalLife"), 220f);
        // The text treats the value as an offset too: as a true multiplier 0.05 would read -95%.
        yield return Row("base armour, multiplier as offset", new GearSubStatData_MainBaseArmorStat { m_RawDesc = "Armour {Armor}", m_StatModifiers = { Mod("Armor", 0.05f, ModifierType.MULTIPLIER) } },
            "Armour +5%", r => r.mainBase!.GetStat("Armor"), 10f);     // read as it applies: 5% of the life formula
        // The bonus applies here with no piece worn, so the four-piece condition isn't checked by
        // this record's Apply.
        yield return Row("guardian bonus", new GearSubStatData_GuardianSet { m_RawDesc = "Heal {HealByWave}", m_StatModifiers = { Mod("HealByWave", 0.05f) } },
            "Heal +5%", r => r.mainBase!.GetStat("HealByWave"), 0.05f);
        yield return Row("hero feature", new GearSubStatData_AllyFeature { m_RawDesc = "{Count} bonus triggers", m_FeatureEnablers = { Feature("BonusTrigger", ("Count", 2f, false)) } },
            "200% bonus triggers", r => r.hero.GetFeature("BonusTrigger")![0], 2f);
        yield return Row("survivor bonus", new GearSubStatData_SurvivorSet { m_RawDesc = "Below {LowLifePercent}: {LowLifeDamage}", m_FeatureEnablers = { Feature("DamageWithLowLife", ("LowLifePercent", 0.5f, false), ("LowLifeDamage", 1.3f, true)) } },
            "Below 50%: +30%", r => r.hero.GetFeature("DamageWithLowLife")![1], 1.3f);
        yield return Row("base feature", new GearSubStatData_MainBaseFeature { m_RawDesc = "Armour strikes {Factor}", m_FeatureEnablers = { Feature("ArmorMakesDamage", ("Factor", 0.5f, false)) } },
            "Armour strikes 50%", r => r.mainBase!.GetFeature("ArmorMakesDamage")![0], 0.5f);
        yield return Row("coins", new GearSubStatData_EarnCoins { m_RawDesc = "+{CoinCount} coins", m_CoinCount = 5 },
            "+5 coins", r => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel), 5f);
        yield return Row("prospector bonus", new GearSubStatData_ProspectorSet { m_RawDesc = "+{CoinCount} coins", m_CoinCount = 9 },
            "+9 coins", r => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel), 9f);
    }

    [Theory]
    [MemberData(nameof(SubStatClasses))]
    public void Every_sub_stat_class_describes_and_applies_itself(string _Name, GearSubStatData _Sub, string _Desc, Func<Run, float> _Read, float _Expected)
    {
        using var world = new DataWorld();
        var run = Boot(world);
        // Assert.True with a built message stands in for Assert.Equal so that a failure names the
        // row it came from.
        Assert.True(_Desc == _Sub.GetDesc(), _Name + ": " + _Sub.GetDesc());
        _Sub.Apply();
        Assert.True(MathF.Abs(_Expected - _Read(run)) < 1e-4f, _Name + ": read " + _Read(run));
        // Without a main base the base records do nothing, and nothing throws.
        using var bare = new DataWorld();
        Boot(bare, withBase: false);
        // The same record object is applied a second time, now in the world without a base; an
        // exception is the one thing that can fail this step.
        _Sub.Apply();
    }
}
