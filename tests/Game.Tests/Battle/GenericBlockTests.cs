/*
 * Fires the general blocks in a booted battle world and checks what they do to coins, the hero's
 * speed, the base's life and the bonus counts of the slots. Boot sets up the level and returns the
 * hero that Fire needs. A test then places a block with m_World.Block, often overrides one of its
 * stats, fires it and reads the result. The bonus trigger block differs in that it hands out its
 * bonuses when it is attached or its merge level is set, and firing it only flashes the slots.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Battle;

public class GenericBlockTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    PlainHero Boot(float _BaseLife = 200f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _BaseLife: _BaseLife);
        return m_World.Hero();
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 coins, while 3.5 gives 4.
    /// </summary>
    [Theory]
    // "CoinCount", coins earned
    [InlineData(2f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void Coins_earn_their_rounded_count(float _Count, int _Earned)
    {
        var hero = Boot();
        var b = m_World.Block<Block_Coins>("Coins");
        b.ApplyStatModifier(Block_Coins.c_StatCoinCount, _Count, ModifierType.OVERRIDE);
        int before = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
        b.Fire(hero);
        Assert.Equal(before + _Earned, CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel));
    }

    [Fact]
    public void A_dash_fired_twice_renews_one_boost_and_two_dash_blocks_stack()
    {
        var hero = Boot();
        var a = m_World.Block<Block_Dash>("Dash", 0);
        var b = m_World.Block<Block_Dash>("Dash", 1);
        a.Fire(hero);
        // The hero's speed of 5 is multiplied by 1.5.
        Assert.Equal(7.5f, hero.GetStat(Constants.c_StatSpeed), 3);
        m_World.host.RunFrames(30);
        a.Fire(hero);                              // the same block: one record, the longer time kept
        Assert.Single(hero.m_TempStats![Constants.c_StatSpeed]);
        // Half a second had passed, so the first boost had about 1 s left. Firing again sets it
        // back to the full 1.5 s and adds no second factor.
        Assert.Equal(1.5f, hero.m_TempStats[Constants.c_StatSpeed][0].m_RemTime, 2);
        b.Fire(hero);
        // Each block is a source of its own, so the factors multiply to 11.25.
        Assert.Equal(5f * 1.5f * 1.5f, hero.GetStat(Constants.c_StatSpeed), 3);
        Assert.Equal(1f, hero.m_SpeedTrailTime);
        // 100 frames are about 1.67 s, longer than the 1.5 s of both boosts, so the speed and the
        // trail are back at rest.
        m_World.host.RunFrames(100);
        Assert.Equal(5f, hero.GetStat(Constants.c_StatSpeed), 3);
        Assert.Equal(0f, hero.m_SpeedTrailTime);
    }

    /// <summary>
    /// The heal is 0.03 * 200 = 6 and depends on the base life, not on the life left: 100 becomes
    /// 106, and 199 stops at 200 instead of 205.
    /// </summary>
    [Theory]
    // life, heal share, life after (total 200, base life 200)
    [InlineData(100f, 0.03f, 106f)]
    [InlineData(200f, 0.03f, 200f)]   // a full base stays full
    [InlineData(199f, 0.03f, 200f)]
    public void A_heal_adds_a_share_of_the_base_life_up_to_the_total(float _Life, float _Share, float _After)
    {
        var hero = Boot();
        var b = m_World.Block<Block_Heal>("Heal");
        b.ApplyStatModifier(Block_Heal.c_StatHealFactor, _Share, ModifierType.OVERRIDE);
        m_World.mainBase!.ApplyStatModifier(Constants.c_StatLife, _Life, ModifierType.OVERRIDE);
        b.Fire(hero);
        Assert.Equal(_After, m_World.mainBase.GetStat(Constants.c_StatLife), 3);
    }

    [Fact]
    public void Total_life_up_raises_the_total_and_the_life_with_it()
    {
        var hero = Boot();
        var b = m_World.Block<Block_TotalLifeUp>("TotalLifeUp");
        // The life is put below the total so that the two can be told apart: both rise by 4, and
        // the base is not filled up.
        m_World.mainBase!.ApplyStatModifier(Constants.c_StatLife, 150f, ModifierType.OVERRIDE);
        b.Fire(hero);
        Assert.Equal(204f, m_World.mainBase.GetStat(Constants.c_StatTotalLife), 3);
        Assert.Equal(154f, m_World.mainBase.GetStat(Constants.c_StatLife), 3);
    }

    [Fact]
    public void Heal_and_life_up_do_nothing_without_a_base()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _WithBase: false);
        var hero = m_World.Hero();
        // There is nothing to compare here: the test passes when neither block throws without a
        // base.
        m_World.Block<Block_Heal>("Heal").Fire(hero);
        m_World.Block<Block_TotalLifeUp>("TotalLifeUp", 1).Fire(hero);
    }

    /// <summary>
    /// The count is the merge level plus one, up to three cards, so level 5 still offers 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 3)]
    public void The_bonus_choice_offers_more_cards_with_its_merge_level(int _MergeLevel, int _Cards)
        => Assert.Equal(_Cards, Block_BonusChoice.GetCardCount(_MergeLevel));

    /// <summary>
    /// Copies the counts of the slots in ring order, so a result taken earlier does not change with
    /// the slots.
    /// </summary>
    int[] Bonuses() => m_World.level!.m_Slots.Select(s => s.m_BonusTriggerCount).ToArray();

    [Theory]
    // "BonusTriggerCount", slots after the block's own (slot 2) given a bonus
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0f, 0)]
    public void The_bonus_trigger_block_gives_the_next_slots_one_bonus_each(float _Count, int _Slots)
    {
        Boot();
        var b = m_World.Block<Block_BonusTriggerUp>("BonusTriggerUp", 0);
        // The block is taken off its slot before its count is changed, so that attaching it to
        // slot 2 hands out the bonuses by the new count.
        b.DetachFromSlot();
        b.ApplyStatModifier(Constants.c_StatBonusTriggerCount, _Count, ModifierType.OVERRIDE);
        b.AttachToSlot(m_World.level!.m_Slots[2], false);
        Assert.Equal(m_World.level.m_Slots[2].transform.position, b.transform.position);   // always jumps onto the slot
        var bonuses = Bonuses();
        // A count of 2.5 rounds to 2 and serves slots 3 and 4, and 3.5 rounds to 4 and serves
        // slots 3 to 6. The block's own slot and the rest must stay at 0.
        for (int i = 0; i < bonuses.Length; i++) Assert.Equal(i >= 3 && i < 3 + _Slots ? 1 : 0, bonuses[i]);
        Assert.Equal(_Slots, b.m_ActiveSlots.Count);
    }

    [Fact]
    public void Merging_moving_or_removing_the_bonus_trigger_block_leaves_no_old_bonus_behind()
    {
        Boot();
        var b = m_World.Block<Block_BonusTriggerUp>("BonusTriggerUp", 0);
        int n = m_World.level!.m_Slots.Count;
        Assert.Equal(1, Bonuses()[1]);
        GameSystem.ApplyBlockMerge(b);                                // "BonusTriggerCount" 1 -> 2
        Assert.Equal(new[] { 0, 1, 1 }, Bonuses().Take(3));
        // The sum covers the whole ring, so a bonus left on a slot outside the three compared
        // above would show.
        Assert.Equal(2, Bonuses().Sum());
        b.DetachFromSlot();
        b.AttachToSlot(m_World.level.m_Slots[n - 1], false);          // the last slot: the ring wraps to the first
        Assert.Equal(new[] { 1, 1, 0 }, Bonuses().Take(3));
        Assert.Equal(2, Bonuses().Sum());
        b.ApplyStatModifier(Constants.c_StatBonusTriggerCount, n + 1, ModifierType.OVERRIDE);
        // Setting the level it already has makes the block hand out its bonuses again with the new
        // count. From the last slot, n + 1 steps go once round the ring and reach slot 0 twice.
        b.SetMergeLevel(b.GetMergeLevel());                           // past the ring's size its own slot comes round too
        Assert.Equal(n + 1, Bonuses().Sum());
        Assert.Equal(2, Bonuses()[0]);
        Objects.Destroy(b.gameObject);
        // The destroyed block is removed when the frame runs, and its bonuses must go with it.
        m_World.host.RunFrames(1);
        Assert.Equal(0, Bonuses().Sum());
    }

    [Fact]
    public void Firing_the_bonus_trigger_block_flashes_the_slots_it_serves()
    {
        var hero = Boot();
        var b = m_World.Block<Block_BonusTriggerUp>("BonusTriggerUp", 0);
        var glow = m_World.level!.m_Slots[1].m_BonusTriggerGlow!;
        b.Fire(hero);
        // The colour is read before a frame runs, so the flash must start at full strength inside
        // Fire.
        Assert.Equal(m_World.level.m_Slots[1].m_BonusFeedbackColor, glow.color);
    }
}
