/*
 * Checks the game's constant tables for the lengths, ranges and totals their readers can count on,
 * and pins the text of the save and stat keys. Arrays feeds a theory that compares lengths, a fact
 * then walks the twelve-entry tables index by index, and a last theory compares the keys with
 * literals. The tests share no state and need no set order.
 */
using Wendhold.Game;

namespace Wendhold.Game.Tests;

public class ConstantsTests
{
    /// <summary>
    /// Typed as Array so that int and float tables fit one theory; the name goes along only for the
    /// failure message.
    /// </summary>
    public static TheoryData<string, Array, int> Arrays => new()
    {
        { nameof(Constants.c_MinShardRewardUnitCount), Constants.c_MinShardRewardUnitCount, 12 },
        { nameof(Constants.c_MaxShardRewardUnitCount), Constants.c_MaxShardRewardUnitCount, 12 },
        { nameof(Constants.c_BattlePassTokenRewards), Constants.c_BattlePassTokenRewards, 15 },
        { nameof(Constants.c_CardBaseShardCount), Constants.c_CardBaseShardCount, 5 },
        { nameof(Constants.c_GearCountProbas), Constants.c_GearCountProbas, 3 },
        { nameof(Constants.c_LevelTwoBlockProbas), Constants.c_LevelTwoBlockProbas, 12 },
        { nameof(Constants.c_LevelThreeBlockProbas), Constants.c_LevelThreeBlockProbas, 12 },
        { nameof(Constants.c_EnemyIntraFactors), Constants.c_EnemyIntraFactors, 12 },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Arrays_cover_their_indices(string name, Array values, int length)
        => Assert.True(values.Length == length, $"{name} has {values.Length} entries, expected {length}");

    [Fact]
    public void Sums_and_ranges_of_the_tables()
    {
        Assert.Equal(7, Constants.c_BattlePassTokenRewards.Sum());
        Assert.Equal(1f, Constants.c_GearCountProbas.Sum(), 5);
        Assert.Equal(58, Constants.c_CardBaseShardCount.Sum());
        for (int i = 0; i < 12; i++)
        {
            Assert.InRange(Constants.c_MinShardRewardUnitCount[i], 1, Constants.c_MaxShardRewardUnitCount[i]);
            // Both chances at one index are held to a joint total of at most 1: index 11 gives
            // 0.45 + 0.15 = 0.6.
            Assert.InRange(Constants.c_LevelTwoBlockProbas[i] + Constants.c_LevelThreeBlockProbas[i], 0f, 1f);
            if (i > 0) Assert.True(Constants.c_EnemyIntraFactors[i] > Constants.c_EnemyIntraFactors[i - 1]);
        }
        Assert.Equal(17.3f, Constants.c_EnemyIntraFactors[11]);
        Assert.Equal(0.45f, Constants.c_LevelTwoBlockProbas[11]);
        Assert.Equal(0.15f, Constants.c_LevelThreeBlockProbas[11]);
    }

    /// <summary>
    /// InlineData takes compile-time constants, so this builds only while the keys are const.
    /// </summary>
    [Theory]
    [InlineData(Constants.c_SCSaveKey, "SoftCurrency")]
    [InlineData(Constants.c_SCDisplayName, "Gems")]
    [InlineData(Constants.c_HCSaveKey, "HardCurrency")]
    [InlineData(Constants.c_CardJokerSaveKey, "CardJoker")]
    [InlineData(Constants.c_StatBonusTriggerCount, "BonusTriggerCount")]
    [InlineData(Constants.c_StatSpellDurationFactor, "SpellDurationFactor")]
    public void Save_and_stat_keys_are_the_stored_texts(string actual, string expected) => Assert.Equal(expected, actual);
}
