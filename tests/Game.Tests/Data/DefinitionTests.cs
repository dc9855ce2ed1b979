/*
 * Pins the numbers and texts that content definitions work out: shard goals, prices, level-ups,
 * card thresholds, block descriptions, deck resets and hero stats. The definitions are built in
 * code with small hand-picked values, so expected results can be checked by arithmetic; only the
 * spell test reads the loaded content. Tests that touch saved progress open a DataWorld first, and
 * also call Boot when a definition needs CurrencyManager, ChoiceManager or AllyManager. Save and
 * managers are reached through statics, so each world is held in a using declaration and is torn
 * down when its test ends.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public class DefinitionTests
{
    /// <summary>
    /// With the defaults the shard goals run 10, 15, 15, 20 from level 0, and the first upgrade
    /// takes 20 tokens. Levels count from 0, so the last one is levels - 1.
    /// </summary>
    static AllyData Hero(int startShards = 10, float factor = 1.3f, int levels = 20, int price = 300) => new()
    {
        m_Key = "TestHero", m_StartShardGoal = startShards, m_ShardGoalFactor = factor, m_StartTokenGoal = 20, m_TokenGoalFactor = 1.25f,
        m_LevelCount = levels, m_Price = price,
    };

    /// <summary>
    /// The factor is raised to the level before rounding, and the rounded goal is not fed into the
    /// next one: level 2 is 10 x 1.69 = 16.9, giving 15, whereas 15 x 1.3 = 19.5 would give 20.
    /// </summary>
    [Theory]
    [InlineData(10, 1.3f, 0, 10)]
    [InlineData(10, 1.3f, 1, 15)]     // 13 -> nearest multiple of 5
    [InlineData(10, 1.25f, 1, 10)]    // 12.5: 2.5 steps rounds half to even, 2 steps
    [InlineData(10, 1.3f, 2, 15)]     // 16.9 -> 15
    [InlineData(10, 1.3f, 3, 20)]     // 21.97 -> 20
    public void Shard_goals_round_to_the_nearest_step_of_5(int start, float factor, int level, int expected)
        => Assert.Equal(expected, Hero(start, factor).GetShardGoal(level));

    [Fact]
    public void The_first_hero_price_is_discounted_until_the_promotion_is_used()
    {
        // The save has to be fresh here, since the discount depends on whether the promotion was
        // already used.
        using var world = new DataWorld();
        var hero = Hero(price: 300);
        Assert.Equal(100, hero.GetPrice());   // 300 x 0.34 = 102 -> 100
        // The same hero object shows the full price on the next call, so GetPrice looks the
        // promotion up each time and keeps no result.
        SaveManager.UseAllyHCPromo();
        Assert.Equal(300, hero.GetPrice());
    }

    /// <summary>
    /// Discounted prices are 0.34 of the full price, rounded to steps of 50 with halves going to
    /// the even step. The 1250 row is the tie: 425 lies midway between 400 and 450.
    /// </summary>
    [Theory]
    [InlineData(500, 150)]    // 170 -> 150 (3.4 steps)
    [InlineData(1500, 500)]   // 510 -> 500
    [InlineData(1250, 400)]   // 425: 8.5 steps -> 8 (even)
    public void Discounted_prices(int price, int expected)
    {
        using var world = new DataWorld();
        Assert.Equal(expected, Hero(price: price).GetPrice());
    }

    /// <summary>
    /// Rounding comes before doubling, and the rows tell the two orders apart: 5 x 1.1 = 5.5
    /// becomes 6, then 24 after two merges, where doubling first would give 22. Likewise 5 x 0.9 =
    /// 4.5 goes to the even 4, then 8 and not 9.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0, 6)]
    [InlineData(1.1f, 2, 24)]
    [InlineData(0.9f, 0, 4)]
    [InlineData(0.9f, 1, 8)]
    public void Block_prices_round_the_base_then_double_per_merge_level(float mult, int mergeLevel, int expected)
    {
        using var world = new DataWorld();
        world.Boot();
        // The price multiplier is a stat of the ChoiceManager, which is why the scene must be
        // booted before a block can be priced with it.
        ChoiceManager.Instance!.ApplyStatModifier("BlockPriceMult", mult, ModifierType.OVERRIDE);
        Assert.Equal(expected, new BlockData { m_ILCPrice = 5 }.GetILCPrice(mergeLevel));
    }

    /// <summary>A hero at level index M - 3 whose goals there and at M - 2 are 15 and 20, holding 10 shards.</summary>
    [Theory]
    [InlineData(30, false, 25)]
    [InlineData(25, true, 25)]
    [InlineData(26, false, 25)]
    public void CanGiveShards_counts_the_room_up_to_the_last_level(int amount, bool expected, int expectedMax)
    {
        // The room is what the current goal still lacks plus the whole goals after it: (15 - 10) +
        // 20 = 25. A gift of exactly 25 fits and 26 does not, while max reports 25 in both cases.
        using var world = new DataWorld();
        var hero = Hero(startShards: 15, factor: 4f / 3f, levels: 3);   // goals 15, 20 (20.0 -> 20)
        hero.SetShardCount(10);
        // Starts at -1, a value no row expects, so the check below proves that the call wrote to
        // it.
        int max = -1;
        Assert.Equal(expected, hero.CanGiveShards(amount, ref max));
        Assert.Equal(expectedMax, max);
    }

    [Fact]
    public void At_the_last_level_there_is_no_room_and_an_uncapped_item_takes_anything()
    {
        using var world = new DataWorld();
        var hero = Hero(levels: 3);
        // Level 2 is the last of three, so no goal is left to fill and even a single shard is
        // refused.
        hero.SetLevel(2);
        int max = -1;
        Assert.False(hero.CanGiveShards(1, ref max));
        Assert.Equal(0, max);
        Assert.True(hero.IsMax());
        var uncapped = new UncappedCard { m_Key = "U", m_StartShardGoal = 5 };
        // Without a cap the gift is accepted although max reads 0, so a caller must go by the
        // returned bool before treating max as the room left.
        Assert.True(uncapped.CanGiveShards(1000, ref max));
        Assert.Equal(0, max);
        Assert.False(uncapped.IsMax());
    }

    [Fact]
    public void LevelUp_pays_missing_shards_in_card_jokers()
    {
        using var world = new DataWorld();
        world.Boot();
        // Ten jokers are more than the level-up needs, so the balance afterwards shows that only
        // the missing shards were charged.
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.CardJoker, 10);
        var hero = Hero();          // goal 10 at level 0
        hero.SetShardCount(4);
        hero.LevelUp();
        // The goal of 10 less the 4 shards held leaves 6 to pay: 10 - 6 = 4 jokers remain, and the
        // shards are used up.
        Assert.Equal(4, CurrencyManager.Instance.GetCurrency(GameCurrencyType.CardJoker));
        Assert.Equal(0, hero.GetShardCount());
        Assert.Equal(1, hero.GetLevel());
        hero.SetShardCount(20);     // goal 15 at level 1
        hero.LevelUp();
        // With 20 shards against a goal of 15 the surplus of 5 is carried over, and the jokers
        // stay at 4 because nothing was missing.
        Assert.Equal(5, hero.GetShardCount());
        Assert.Equal(2, hero.GetLevel());
        Assert.Equal(4, CurrencyManager.Instance.GetCurrency(GameCurrencyType.CardJoker));
        // Level and shard count are stored under the definition's key, so changing m_Key would cut
        // a hero off from its saved progress.
        Assert.Equal(2, Prefs.GetInt("TestHero_Level"));
        Assert.Equal(5, Prefs.GetInt("TestHero_ShardCount"));
    }

    [Fact]
    public void Hero_upgrades_need_shards_and_tokens_and_unlocks_are_saved()
    {
        using var world = new DataWorld();
        world.Boot();
        var hero = Hero();
        // Meets the shard goal of level 0 exactly, which leaves the tokens as the one thing that
        // holds the upgrade back.
        hero.SetShardCount(10);
        Assert.False(hero.IsUpgradable());            // 20 tokens needed
        CurrencyManager.Instance!.EarnCurrency(GameCurrencyType.HeroToken, 20);
        Assert.True(hero.IsUpgradable());
        Assert.False(hero.IsUnlocked());
        hero.Unlock();
        Assert.True(hero.IsUnlocked());
        // The unlock flag has an Ally_ prefix that the level and shard keys lack, so the two kinds
        // of key can't be built the same way.
        Assert.Equal(1, Prefs.GetInt("Ally_TestHero_Unlock"));
    }

    /// <summary>
    /// Threshold i takes effect at level 10 x i + 9, counted from 0. The second one (i = 1) is not
    /// a star-up, which lets the tests tell a change of text from a gain in picks.
    /// </summary>
    static CardData_Basic Card(int thresholds) => new()
    {
        m_Key = "C", m_MaxPickCount = 1, m_UpgradeDesc = "base",
        m_Thresholds = Enumerable.Range(0, thresholds).Select(i => new CardData.Threshold { m_UpgradeDesc = "t" + i, m_IsStarUp = i != 1 }).ToList(),
    };

    /// <summary>
    /// Level 19 brings the text t1 but still 2 picks, as only star-ups add to m_MaxPickCount; level
    /// 29 adds the third. In the last row level 29 is past both thresholds given, and the last text
    /// and count hold.
    /// </summary>
    [Theory]
    [InlineData(3, 8, "base", 1)]
    [InlineData(3, 9, "t0", 2)]
    [InlineData(3, 19, "t1", 2)]
    [InlineData(3, 29, "t2", 3)]
    [InlineData(2, 29, "t1", 2)]
    public void Card_thresholds_by_level(int thresholds, int level, string text, int maxPicks)
    {
        var card = Card(thresholds);
        Assert.Equal(text, card.GetUpgradeDesc(level));
        Assert.Equal(maxPicks, card.GetMaxPickCount(level));
    }

    [Fact]
    public void Card_prices_and_goals()
    {
        using var world = new DataWorld();
        var card = new CardData_Basic { m_Key = "C", m_StartShardGoal = 5, m_ShardGoalInc = 3 };
        Assert.Equal(25, card.GetSCPrice());
        Assert.Equal(5, card.GetShardGoal(0));
        // Card goals grow by a fixed amount per level, without the rounding to steps that hero
        // goals have: 5 + 3 x 3 = 14.
        Assert.Equal(14, card.GetShardGoal(3));
        card.SetLevel(2);
        // The price follows the card's saved level, 25 at level 0 and 75 at level 2, and not its
        // shard goal, which would be 11 here.
        Assert.Equal(75, card.GetSCPrice());
        Assert.Equal(30, card.GetMaxLevel());
        // A card counts as unlocked with no Unlock call before it, unlike a hero.
        Assert.True(card.IsUnlocked());
    }

    [Fact]
    public void The_earn_coins_card_pays_a_multiple_of_the_reroll_price()
    {
        using var world = new DataWorld();
        world.Boot();
        // The payout is derived from the current reroll price, so this index fixes it: 14 x 1.25 =
        // 17.5, rounded to 18.
        ChoiceManager.Instance!.m_RerollIndex = 2;    // price 14
        var card = new CardData_EarnCoins
        {
            m_Key = "Coins", m_CoinMult = 1.25f, m_MultOffsets = { 0.25f }, m_FirstPickDesc = "Earn {CoinCount} coins", m_UpgradeDesc = "{CoinMult} coins",
        };
        Assert.Equal("Earn 18 coins", card.GetDesc());      // 17.5 -> 18
        // Select must pay what the description promised, so both have to round the product the
        // same way.
        card.Select();
        Assert.Equal(18, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel));
        Assert.Equal("x1.25 coins", card.GetUpgradeDesc(8));
        // The first offset joins the multiplier at level index 9, the same step at which a card's
        // first threshold starts: 1.25 + 0.25 = 1.5.
        Assert.Equal("x1.5 coins", card.GetUpgradeDesc(9));
    }

    [Fact]
    public void Spell_descriptions_shipped_show_their_numbers_not_placeholders()
    {
        using var world = new DataWorld();
        // The database is static and may still be loaded from an earlier test, so it is read only
        // when absent.
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        foreach (var spell in ContentDatabase.Current!.GetAll<SpellData>())
            Assert.DoesNotContain("{", spell.GetDesc());
        // Single also fails when the content holds no sword dance or more than one, so the check
        // below can't be skipped unnoticed.
        var dance = ContentDatabase.Current!.GetAll<SpellData>().OfType<Spell_SwordDance>().Single();
        Assert.Contains(dance.m_SwordCount + " swords", dance.GetDesc());
    }

    [Fact]
    public void Block_descriptions_fill_the_placeholders_they_have_params_for()
    {
        using var world = new DataWorld();
        var block = new BlockData
        {
            m_Key = "Heal", m_DeckDesc = "Heals {HealFactor} every {TriggerCount} passes, {Unknown} stays",
            m_DeckParams =
            {
                new BlockData.DescParam { m_Key = "HealFactor", m_StatFormat = new StatFormat { m_ToPercent = true } },
                new BlockData.DescParam { m_Key = "TriggerCount" },
                new BlockData.DescParam { m_Key = "Absent" },
                new BlockData.DescParam { m_Key = "Damage", m_OnAlly = true },
            },
            m_Stats = { new BlockData.BlockStat { m_Key = "HealFactor", m_Value = 0.03f }, new BlockData.BlockStat { m_Key = "TriggerCount", m_Value = 3 } },
        };
        // A placeholder with no parameter stays as written, and parameters with no placeholder,
        // Absent and Damage here, leave the text alone even though the block has no stat for them.
        Assert.Equal("Heals 3% every 3 passes, {Unknown} stays", block.GetDeckDesc(Hero()));
        // An index past the end gives the last icon, and an empty list gives null instead of
        // throwing.
        Assert.Equal("icon", new BlockData { m_Icons = new List<string> { "a", "icon" } }.GetIcon(5));
        Assert.Null(new BlockData().GetIcon(0));
    }

    [Fact]
    public void A_live_block_text_is_written_once_for_its_values_and_again_when_one_changes()
    {
        using var world = new DataWorld();
        world.Boot();
        var kind = new BlockData
        {
            m_Key = "Heal", m_ShortDesc = "Heals {HealFactor}",
            m_ShortParams = { new BlockData.DescParam { m_Key = "HealFactor", m_StatFormat = new StatFormat { m_ToPercent = true } } },
            m_Stats = { new BlockData.BlockStat { m_Key = "HealFactor", m_Value = 0.03f } },
        };
        // Init sets the live stats from the authored ones, so it has to come before any modifier
        // or live text.
        kind.Init();
        string first = kind.GetShortDesc(kind);
        Assert.Equal("Heals 3%", first);
        // Assert.Same compares references: equal values must return the very same string, not an
        // equal one written anew.
        Assert.Same(first, kind.GetShortDesc(kind));

        kind.ApplyStatModifier("HealFactor", 2f, ModifierType.MULTIPLIER);
        Assert.Equal("Heals 6%", kind.GetShortDesc(kind));
        // Doubling and then halving is exact in floating point, so the stat is 0.03 to the last
        // bit and can match the kept text.
        kind.ApplyStatModifier("HealFactor", 0.5f, ModifierType.MULTIPLIER);
        // Back to the first values: the first text again, not a new one.
        Assert.Same(first, kind.GetShortDesc(kind));

        // More values than it keeps texts for: each still right.
        for (int i = 1; i <= 40; i++)
        {
            // OVERRIDE replaces the value, so each turn stands alone: i = 7 sets 0.07 and must
            // read 7%, whatever came before.
            kind.ApplyStatModifier("HealFactor", i / 100f, ModifierType.OVERRIDE);
            Assert.Equal("Heals " + i + "%", kind.GetShortDesc(kind));
        }
    }

    [Fact]
    public void Offer_texts_written_ahead_are_those_of_the_merged_offers_and_leave_the_kind_as_it_was()
    {
        using var world = new DataWorld();
        world.Boot();
        var kind = new BlockData
        {
            m_Key = "Heal", m_ShortDesc = "Heals {HealFactor} every {TriggerCount}",
            m_ShortParams =
            {
                new BlockData.DescParam { m_Key = "HealFactor", m_StatFormat = new StatFormat { m_ToPercent = true } },
                new BlockData.DescParam { m_Key = "TriggerCount" },
            },
            m_Stats =
            {
                new BlockData.BlockStat { m_Key = "HealFactor", m_Value = 0.03f, m_HasMergeFactor = true, m_MergeFactor = 2f },
                new BlockData.BlockStat { m_Key = "TriggerCount", m_Value = 3 },
            },
        };
        // HealFactor doubles per merge (0.03, 0.06, 0.12), while TriggerCount has no merge factor
        // and stays at 3.
        kind.Init();
        kind.PrepareShortDescs(2);
        // Compared without tolerance: writing the texts ahead must put the stat back exactly, not
        // merely close to it.
        Assert.Equal(0.03f, kind.GetStat("HealFactor"));

        // The kind's own values as an offer new, merged once and twice has them: the texts were kept for them, so
        // asking for them writes nothing.
        string[] byLevel = { "Heals 3% every 3", "Heals 6% every 3", "Heals 12% every 3" };
        for (int level = 0; level < byLevel.Length; level++)
        {
            // Stands in for a merge by applying the merge factor by hand; level 0 is the kind as
            // Init left it.
            if (level > 0) kind.ApplyStatModifier("HealFactor", 2f, ModifierType.MULTIPLIER);
            // Only GetShortDesc may run between the two readings. The assertions come after them,
            // because their own allocations would otherwise be counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            string text = kind.GetShortDesc(kind);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(byLevel[level], text);
            Assert.Equal(0, allocated);
        }
        // Written ahead again, nothing changes: the same texts are found.
        string twice = kind.GetShortDesc(kind);
        // The kind now stands at 0.12, so this call starts from merged values and must neither
        // drop the kept text nor shift the stat.
        kind.PrepareShortDescs(2);
        Assert.Same(twice, kind.GetShortDesc(kind));
        Assert.Equal(0.12f, kind.GetStat("HealFactor"), 5);
    }

    [Fact]
    public void Block_kinds_start_each_run_from_their_authored_stats()
    {
        var block = new BlockData { m_Stats = { new BlockData.BlockStat { m_Key = "CoinCount", m_Value = 2f } } };
        block.Init();
        block.ApplyStatModifier("CoinCount", 3f, ModifierType.MULTIPLIER);
        block.EnableFeature("BlockSpike", new[] { 1f });
        // The temporary offset doesn't show in GetStat: the result is 2 x 3 = 6, not 11.
        block.ApplyTempStatModifier("CoinCount", 1, 5f, ModifierType.OFFSET, false, 0f);
        Assert.Equal(6f, block.GetStat("CoinCount"));
        // A second Init discards the multiplier and the enabled feature, so nothing from one run
        // leaks into the next.
        block.Init();
        Assert.Equal(2f, block.GetStat("CoinCount"));
        Assert.False(block.HasFeature("BlockSpike"));
    }

    [Fact]
    public void Each_run_deals_the_selected_heros_deck_back_at_its_authored_stats()
    {
        using var world = new DataWorld();
        world.Boot();
        BlockData Kind(string key, float coins, bool mandatory) => new()
        {
            m_Key = key, m_IsMandatory = mandatory, m_Stats = { new BlockData.BlockStat { m_Key = "CoinCount", m_Value = coins } },
        };
        var coins = Kind("Coins", 2f, true);
        var heal = Kind("Heal", 1f, false);
        var dash = Kind("Dash", 4f, true);
        // InitDeck takes its blocks from the selected hero, so the hero must be set before it is
        // called.
        AllyManager.Instance!.m_SelectedAlly = new AllyData { m_Key = "Tester", m_Blocks = { coins, heal, dash } };
        var choices = ChoiceManager.Instance!;

        choices.InitDeck();
        // Sorted by key because the order of the dealt deck is not part of this check; the
        // mandatory blocks are compared in the hero's own order.
        Assert.Equal(new[] { "Coins", "Dash", "Heal" }, choices.m_Blocks.Select(b => b.m_Key).OrderBy(k => k));
        Assert.Equal(new[] { coins, dash }, choices.m_MandatoryBlocks);
        // A card of the first run raises a kind; the next run starts from what the content says.
        choices.GetBlockData("Coins")!.ApplyStatModifier("CoinCount", 3f, ModifierType.MULTIPLIER);
        // Read through the hero's own object: the deck holds the same instances, not copies, which
        // is why InitDeck has to reset them.
        Assert.Equal(6f, coins.GetStat("CoinCount"));
        choices.InitDeck();
        Assert.Equal(2f, coins.GetStat("CoinCount"));
        // Still three, so a second deal replaces the deck and does not append to it.
        Assert.Equal(3, choices.m_Blocks.Count);
    }

    [Fact]
    public void Hero_stat_texts_show_the_next_level_gain()
    {
        using var world = new DataWorld();
        var damage = new AllyStat { m_Key = "Damage", m_BaseValue = 10f, m_LevelMode = StatLevelMode.OFFSET, m_LevelValue = 2f };
        // Level 1 gives 10 + 2 x 1 = 12, and the bracket adds what the next level brings. The crit
        // stat below has no level value, so its bracket is left out.
        Assert.Equal("12 <color=#FFFFFF>(+2)</color>", damage.GetDisplayStat(1));
        var crit = new AllyStat { m_Key = "CritChance", m_BaseValue = 0.05f, m_IsPercent = true, m_DigitCount = 1, m_DisplaySuffix = "%" };
        Assert.Equal("5.0%", crit.GetDisplayStat(3));
        var multiplied = new AllyStat { m_BaseValue = 10f, m_LevelMode = StatLevelMode.MULTIPLIER, m_LevelValue = 1.1f, m_DigitCount = 2 };
        // The factor compounds per level: 10 x 1.1 x 1.1 = 12.1.
        Assert.Equal(12.1f, multiplied.GetValue(2), 4);
    }

    sealed class UncappedCard : CardData
    {
        /// <summary>
        /// A maximum of -1 means no cap, so IsMax stays false and gifts of shards have no limit.
        /// </summary>
        public override int GetMaxLevel() => -1;
        public override void Select() { }
    }
}
