/*
 * Checks how earned shards are dealt among the owned heroes, and how the popup turns an amount
 * into bar moves. The dealing tests set up owned heroes and a seed, call EarnShards and compare
 * the counts that result. The popup tests register an amount for the Knight and read either the
 * planned moves or the texts left after playing them.
 */
using Wendhold.Engine;
using static Wendhold.Game.Tests.Roster.RosterWorld;

namespace Wendhold.Game.Tests.Roster;

public class ShardTests
{
    /// <summary>
    /// Heroes without shards are left out, so comparing this dictionary also proves that nobody
    /// else received one.
    /// </summary>
    static Dictionary<string, int> Shards() => Allies.GetAllies().Where(h => h.GetShardCount() > 0).ToDictionary(h => h.m_Key, h => h.GetShardCount());

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Ten_shards_for_three_of_five_heroes_give_two_each_and_spread_the_other_four(int _Seed)
    {
        using var world = new GameWorld();
        // These four and the Knight make the five owned heroes. Three of them get 2 each, which is
        // 6 of the 10 shards and leaves 4 to spread.
        Own("Mage", "Pirate", "Dandy", "MadScientist");
        world.Boot(frames: 2);
        Rand.InitState(_Seed);
        // Emptied so that the later count of 3 covers this deal alone, one reward for each hero
        // chosen.
        RewardManager.Instance!.Clear();
        Allies.EarnShards(3, 10, 2);
        var got = Shards();
        Assert.Equal(3, got.Count);
        Assert.All(got.Values, v => Assert.True(v >= 2));
        Assert.Equal(10, got.Values.Sum());
        Assert.All(got.Keys, k => Assert.True(Hero(k).IsUnlocked()));
        Assert.Equal(3, RewardCount());
        // The same seed deals the same shares.
        foreach (var hero in Allies.GetAllies()) hero.SetShardCount(0);
        // Counts are back at zero and the seed is set again, so the second deal starts from the
        // same state as the first.
        Rand.InitState(_Seed);
        Allies.EarnShards(3, 10, 2);
        Assert.Equal(got, Shards());
    }

    [Fact]
    public void The_minimum_share_is_given_even_past_the_shard_count()
    {
        using var world = new GameWorld();
        Own("Mage", "Pirate");
        world.Boot(frames: 2);
        Rand.InitState(3);
        // With just three owned heroes all are chosen whatever the seed, and 3 x 2 = 6 shards are
        // given although only 4 were asked for.
        Allies.EarnShards(3, 4, 2);
        Assert.Equal(new Dictionary<string, int> { ["Knight"] = 2, ["Mage"] = 2, ["Pirate"] = 2 }, Shards());
    }

    [Fact]
    public void A_hero_one_shard_from_its_last_level_takes_one_and_locked_heroes_take_none()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var knight = Hero("Knight");
        // The last level index that still has a goal. The level is set before the goal is read,
        // because the goal depends on it.
        knight.SetLevel(knight.m_LevelCount - 2);
        knight.SetShardCount(knight.GetShardGoal() - 1);
        Allies.EarnShards(3, 10, 2);
        // Only 1 of the 10 shards fits; the other 9 go to nobody, as the remaining heroes are
        // locked.
        Assert.Equal(new Dictionary<string, int> { ["Knight"] = knight.GetShardGoal() }, Shards());
        Assert.False(Allies.CanGiveShard());
        RewardManager.Instance!.Clear();
        // With nobody able to take a shard, the deal must not leave an empty reward behind either.
        Allies.EarnShards(3, 10, 2);
        Assert.Equal(0, RewardCount());
    }

    /// <summary>The Knight's goals: 5 at level indexes 0 to 4 (5 x 1.1^4 = 7.3, to the nearest 5), 10 at 5 (8.05).</summary>
    [Theory]
    [InlineData(0, 4, "0-4/5")]
    [InlineData(3, 2, "3-5/5 still 0/5")]
    [InlineData(3, 9, "3-5/5 0-5/5 0-2/5")]
    [InlineData(0, 10, "0-5/5 0-5/5 still 0/5")]
    [InlineData(3, 25, "3-5/5 0-5/5 0-5/5 0-5/5 0-5/5 0-3/10")]
    public void The_shard_popup_plans_one_move_per_level_and_a_still_frame_when_it_ends_on_a_goal(int _Count, int _Amount, string _Plan)
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var knight = Hero("Knight");
        knight.SetShardCount(_Count);
        var popup = AllyShardPopup.Instance!;
        popup.ClearShards();
        popup.RegisterShard(knight, _Amount);
        // For 3 shards and 9 more: 2 fill the first goal of 5, 5 fill the second, and the last 2
        // start the third, giving three moves. An amount that ends exactly on a goal adds the
        // still frame at zero of the next.
        var steps = popup.m_ShardUIs![0].m_ShardAnims;
        string plan = string.Join(" ", steps.Select(s => s.m_HasAnimation
            ? s.m_FromShardCount + "-" + s.m_ToShardCount + "/" + s.m_ShardGoal
            : "still " + s.m_FromShardCount + "/" + s.m_ShardGoal));
        Assert.Equal(_Plan, plan);
        Assert.Equal("x" + _Amount, popup.m_ShardUIs[0].m_AmountText!.text);
    }

    [Fact]
    public void A_shard_row_ends_on_the_new_level_and_count_after_its_moves()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var knight = Hero("Knight");
        knight.SetShardCount(3);
        var popup = AllyShardPopup.Instance!;
        run.Step("shards for the Knight", () =>
            {
                // The row is registered before the popup is shown and played, since playing runs
                // the moves planned at registration.
                popup.ClearShards();
                popup.RegisterShard(knight, 4);
                popup.Show();
                // 3 + 4 = 7 shards: 5 complete the first level and 2 remain, hence "2/5" and "Lvl
                // 2".
                popup.PlayShards();
            })
            .Until("the bar has moved through its steps (1.2 s of shards)", () => popup.m_ShardUIs![0].m_ShardText!.text == "2/5", 200,
                () => popup.m_ShardUIs![0].m_ShardText!.text)
            .Equal("on the next level", "Lvl 2", () => popup.m_ShardUIs![0].m_LevelText!.text);
    }

    [Fact]
    public void A_zero_amount_plans_no_step()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var popup = AllyShardPopup.Instance!;
        popup.RegisterShard(Hero("Knight"), 0);
        // The row itself still exists; only its list of moves is empty.
        Assert.Empty(popup.m_ShardUIs![0].m_ShardAnims);
    }
}
