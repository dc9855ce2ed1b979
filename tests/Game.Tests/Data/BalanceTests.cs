/*
 * Pins the balance arithmetic of GameSystem and XPManager with small hand-made records and worked
 * numbers. Most tests first open a DataWorld and dispose it at the end; those that need
 * XPManager.Instance also call Boot before touching it. Records such as EnemyData, AllyData and
 * BlockData are then applied to a TestHolder or an InertBlock, and the resulting stats are read
 * back by key. The curve, facing and rounding tests call GameSystem without a DataWorld.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>A block kind whose ability does nothing, for the stat rules.</summary>
sealed class InertBlock : Block
{
    public override void Fire(Ally _Ally) { }
}

public class BalanceTests
{
    [Theory]
    [InlineData(0, 50)]
    [InlineData(7, 120)]
    public void Soft_currency_reward_of_a_chapter(int chapter, int expected)
    {
        using var world = new DataWorld();
        // Without any experience bonus the base life is the plain 200, the figure the bonus test
        // below scales up.
        Assert.Equal(200f, GameSystem.ComputeMainBaseLife());
        Assert.Equal(expected, GameSystem.GetSCRewardFromChapter(chapter));
    }

    /// <summary>
    /// The cases fit 12 + chapter / 3 in whole numbers: chapter 2 adds 0, chapter 3 adds 1, chapter
    /// 6 adds 2.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    [InlineData(6, 14)]
    public void Hero_tokens_of_a_chapter(int chapter, int expected)
    {
        using var world = new DataWorld();
        Assert.Equal(expected, GameSystem.GetHeroTokenRewardFromChapter(chapter));
    }

    [Theory]
    [InlineData(0, 10, 1, 2)]
    [InlineData(1, 11, 1, 2)]
    [InlineData(5, 16, 2, 3)]
    [InlineData(20, 67, 3, 4)]
    [InlineData(500, 1500000, 3, 4)]
    public void Chapter_boosters(int chapter, int shards, int minUnits, int maxUnits)
    {
        using var world = new DataWorld();
        // The unit count may differ from call to call while the shard count may not, so the call
        // is repeated to give an out-of-range draw many chances to show.
        for (int i = 0; i < 50; i++)
        {
            var (units, s) = GameSystem.GetDefaultBoosterFromChapter(chapter);
            Assert.Equal(shards, s);
            Assert.InRange(units, minUnits, maxUnits);
        }
    }

    [Fact]
    public void Experience_bonuses_raise_life_rewards_and_damage()
    {
        using var world = new DataWorld();
        world.Boot();
        XPManager.Instance!.m_Stats = new()
        {
            new XPManager.XPStat { m_StepPercent = 0.1f },   // DAMAGE
            new XPManager.XPStat { m_StepPercent = 0.05f },  // LIFE
            new XPManager.XPStat { m_StepPercent = 0.02f },  // REWARD
        };
        SaveManager.SetXPLevel(2);
        // Level 2 plus 6 / 24 counts as 2.25 levels. Damage gets 2.25 x 0.1 = 0.225, life 200 x (1
        // + 2.25 x 0.05) = 222.5, and the reward factor is 1 + 2.25 x 0.02 = 1.045.
        SaveManager.SetXPCount(6);          // need(2) = 8 + 8 + 8 = 24: a quarter of a level
        Assert.Equal(0.225f, XPManager.Instance!.GetStatValue(XPStatType.DAMAGE), 5);
        Assert.Equal(222.5f, GameSystem.ComputeMainBaseLife(), 3);
        Assert.Equal(52, GameSystem.GetSCRewardFromChapter(0));   // 1.045 x 50 = 52.25
    }

    /// <summary>
    /// The need starts at 8 and grows by 8, 8, 22, 22, 36 and so on. From 104 at level 5 the steps
    /// 36, 50, 50, 64, 64, 78 lead to 446 at level 11.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 16)]
    [InlineData(2, 24)]
    [InlineData(3, 46)]      // the increment grows by 14 after every 2 levels
    [InlineData(4, 68)]
    [InlineData(5, 104)]
    [InlineData(11, 446)]
    public void Experience_curve(int level, int need)
    {
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();    // the shipped curve
        using var world = new DataWorld();
        world.Boot();
        Assert.Equal(need, XPManager.Instance!.GetXpForLevel(level));
    }

    static readonly Curve Linear = Curve.Linear();

    [Fact]
    public void Meta_factor_samples_the_curve_with_float_division()
    {
        // The factor runs from the upper bound at curve value 0 to the lower bound at 1, so index
        // 0 gives 1.13 alone.
        Assert.Equal(1.13f, GameSystem.ComputeMetaFactor(0, 20, 1.07f, 1.13f, Linear), 5);
        float expected = 1f;
        // The result is a product over the indexes up to the one asked for. The last sample, at 19
        // / 20 = 0.95, contributes 1.13 - 0.06 x 0.95 = 1.073.
        for (int i = 0; i < 20; i++) expected *= 1.13f + (1.07f - 1.13f) * (i / 20f);
        Assert.Equal(expected, GameSystem.ComputeMetaFactor(19, 20, 1.07f, 1.13f, Linear), 3);
        // Indexes 20 to 25 lie past the 20 samples and multiply by 1.07 each, hence the power of
        // 6.
        Assert.Equal(expected * MathF.Pow(1.07f, 6), GameSystem.ComputeMetaFactor(25, 20, 1.07f, 1.13f, Linear), 2);
        // With integer division every sample would read the curve at 0 and give 1.13^20.
        Assert.NotEqual(MathF.Pow(1.13f, 20), GameSystem.ComputeMetaFactor(19, 20, 1.07f, 1.13f, Linear), 1);
        // A negative index multiplies nothing and leaves 1.
        Assert.Equal(1f, GameSystem.ComputeMetaFactor(-1, 20, 1.07f, 1.13f, Linear));
        Assert.Equal(1.13f, GameSystem.ComputeMetaFactor(0, 20, 1.07f, 1.13f, Curve.Constant(-4f)), 5);   // clamped to [0, 1]
    }

    [Fact]
    public void A_hard_level_raises_enemy_life_only()
    {
        using var world = new DataWorld();
        var data = new EnemyData
        {
            m_Stats = { new() { m_Key = "TotalLife", m_Value = 100f }, new() { m_Key = "Damage", m_Value = 10f }, new() { m_Key = "Speed", m_Value = 2f } },
        };
        var normal = new TestHolder();
        var hard = new TestHolder();
        // The first factor touches life only, the second life and damage: 100 x 1.6 x 1.2 = 192
        // and 10 x 1.2 = 12. A hard level multiplies life by a further 1.25, giving 240, and speed
        // passes through unchanged.
        GameSystem.ApplyEnemyStats(data, normal, false, 1.6f, 1.2f);
        GameSystem.ApplyEnemyStats(data, hard, true, 1.6f, 1.2f);
        Assert.Equal(192f, normal.GetStat("TotalLife"), 3);
        Assert.Equal(240f, hard.GetStat("TotalLife"), 3);
        Assert.Equal(12f, normal.GetStat("Damage"), 4);
        Assert.Equal(12f, hard.GetStat("Damage"), 4);
        Assert.Equal(2f, hard.GetStat("Speed"));
    }

    [Fact]
    public void A_wave_holds_each_spot_count_times_shuffled()
    {
        using var world = new DataWorld();
        var a = new EnemyData { m_Key = "A" };
        var b = new EnemyData { m_Key = "B" };
        var layout = new EnemyLayoutData { m_EnemySpots = { new() { m_Count = 2, m_EnemyData = a }, new() { m_Count = 1, m_EnemyData = b } } };
        // Only the counts are compared, because the order of a shuffled wave is not fixed.
        var wave = GameSystem.GenerateEnemyWave(layout);
        Assert.Equal(3, wave.Count);
        Assert.Equal(2, wave.Count(e => e == a));
        Assert.Equal(1, wave.Count(e => e == b));
    }

    [Fact]
    public void Hero_stats_follow_the_level_and_damage_takes_the_experience_bonus()
    {
        using var world = new DataWorld();
        var hero = new AllyData
        {
            m_Key = "H",
            m_Stats =
            {
                new AllyStat { m_Key = "Damage", m_BaseValue = 10f, m_LevelMode = StatLevelMode.OFFSET, m_LevelValue = 1f },
                new AllyStat { m_Key = "Speed", m_BaseValue = 5f },
            },
        };
        // OFFSET adds the level value once per level: 10 + 3 x 1 = 13. Speed names no level mode
        // and stays 5.
        hero.SetLevel(3);
        var ally = new TestHolder();
        GameSystem.ApplyAllyStats(hero, ally);
        Assert.Equal(13f, ally.GetStat("Damage"));
        Assert.Equal(5f, ally.GetStat("Speed"));
        Assert.Equal(13f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.DAMAGE));
        Assert.Equal(200f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.LIFE));
        // The hero has no armor stat, and the display reads 0 for it.
        Assert.Equal(0f, GameSystem.ComputeDisplayStat(hero, DisplayStatType.ARMOR));
    }

    [Fact]
    public void A_merge_multiplies_the_merge_stats_and_raises_the_merge_level()
    {
        using var world = new DataWorld();
        var data = new BlockData
        {
            m_Stats = { new() { m_Key = "CoinCount", m_Value = 2f, m_HasMergeFactor = true, m_MergeFactor = 2f }, new() { m_Key = "TriggerCount", m_Value = 3f } },
        };
        data.Init();
        data.EnableFeature("BlockSpike", new[] { 0.5f });
        var block = new GameObject("b").AddComponent<InertBlock>();
        block.m_BlockData = data;
        GameSystem.ApplyBlockStats(data, block);
        Assert.True(block.HasFeature("BlockSpike"));
        // Two merges double CoinCount twice, 2 x 2 x 2 = 8. TriggerCount has no merge factor and
        // keeps its 3.
        GameSystem.ApplyBlockMerge(block);
        GameSystem.ApplyBlockMerge(block);
        Assert.Equal(8f, block.GetStat("CoinCount"));
        Assert.Equal(3f, block.GetStat("TriggerCount"));
        Assert.Equal(2, block.GetMergeLevel());
    }

    /// <summary>
    /// The walker stands at dx and is measured against zero. Turning takes more than 0.01: at -0.02
    /// a walker facing right turns left, at -0.01 it does not.
    /// </summary>
    [Theory]
    [InlineData(true, -0.02f, false, -1f)]
    [InlineData(true, -0.01f, true, 1f)]
    [InlineData(false, 0.01f, false, -1f)]
    [InlineData(false, 0.02f, true, 1f)]
    public void LookDir_turns_past_a_hundredth(bool lookingRight, float dx, bool expected, float scaleSign)
    {
        // No DataWorld is opened here, so the test resets the runtime itself before it creates an
        // object.
        Runtime.Reset(1);
        var go = new GameObject("walker");
        go.transform.localScale = new Vector3(lookingRight ? 1.5f : -1.5f, 1f, 1f);
        go.transform.position = new Vector3(dx, 0f, 0f);
        Assert.Equal(expected, GameSystem.LookDir(go.transform, lookingRight, Vector3.Zero));
        // A turn flips only the sign of the X scale; its size of 1.5 is kept.
        Assert.Equal(1.5f * scaleSign, go.transform.localScale.X, 4);
    }

    /// <summary>
    /// The value is divided by the step, rounded and multiplied back. 125 / 50 = 2.5 goes to the
    /// even 2 and gives 100, while 175 / 50 = 3.5 goes to the even 4 and gives 200.
    /// </summary>
    [Theory]
    [InlineData(102f, 50, 100)]
    [InlineData(125f, 50, 100)]
    [InlineData(175f, 50, 200)]
    [InlineData(12.5f, 5, 10)]
    public void RoundToNearestStep_rounds_half_to_even(float value, int step, int expected)
        => Assert.Equal(expected, GameSystem.RoundToNearestStep(value, step));
}
