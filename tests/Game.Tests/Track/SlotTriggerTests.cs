using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class SlotTriggerTests
{
    const float Step = Time.FixedStep;

    public SlotTriggerTests()
    {
        Runtime.Reset(5);
        TrackLibrary.Load();
    }

    static (Level level, PlainHero hero) Setup()
    {
        var level = Objects.Instantiate("Level_Ring4", Vector3.Zero)!.GetComponent<Level>()!;
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        return (level, hero);
    }

    static CountingBlock Place(Slot slot)
    {
        CountingBlock block = null!;
        Objects.Create("Block", null, go => block = go.AddComponent<CountingBlock>());
        block.ApplyStatModifier(Constants.c_StatTriggerCount, 1f, ModifierType.OVERRIDE);
        block.AttachToSlot(slot, true);
        return block;
    }

    [Fact]
    public void Bonus_and_wave_bonus_triggers_fire_their_rounds_apart_on_game_time()
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[3];
        slot.m_TriggerDelay = 0.25f;
        var block = Place(slot);
        slot.AddBonusTrigger();
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 2.4f, ModifierType.OVERRIDE);

        float start = Time.time;
        slot.Trigger(hero, true);
        Assert.Equal(1f, hero.GetStat(Ally.c_StatWaveBonusTriggerCount)); // one used up
        Assert.Single(block.fired);

        // Paused: the next round waits.
        Time.timeScale = 0f;
        for (int i = 0; i < 60; i++) Runtime.Frame(Step);
        Assert.Single(block.fired);

        Time.timeScale = 1f;
        for (int i = 0; i < 60; i++) Runtime.Frame(Step);
        Assert.Equal(3, block.fired.Count);
        Assert.Equal(start, block.fired[0]);
        Assert.InRange(block.fired[1] - block.fired[0], 0.25f - 1e-4f, 0.25f + Step + 1e-4f);
        Assert.InRange(block.fired[2] - block.fired[1], 0.25f - Step - 1e-4f, 0.25f + Step + 1e-4f);
    }

    [Fact]
    public void Outside_a_fight_a_pass_triggers_once_and_uses_no_bonus()
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[0];
        var block = Place(slot);
        slot.AddBonusTrigger();
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 2f, ModifierType.OVERRIDE);
        slot.Trigger(hero, false);
        for (int i = 0; i < 60; i++) Runtime.Frame(Step);
        Assert.Empty(block.fired); // outside a fight the block only pulses
        Assert.Equal(0, block.m_TriggerAmount);
        Assert.Equal(2f, hero.GetStat(Ally.c_StatWaveBonusTriggerCount));
    }

    [Theory]
    [InlineData(0, 1)]   // nothing extra
    [InlineData(1, 2)]   // one bonus trigger
    [InlineData(3, 2)]   // however many bonuses, one extra
    public void Bonus_triggers_add_one_round(int bonuses, int expected)
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[1];
        slot.m_TriggerDelay = 0.1f;
        var block = Place(slot);
        for (int i = 0; i < bonuses; i++) slot.AddBonusTrigger();
        slot.Trigger(hero, true);
        for (int i = 0; i < 60; i++) Runtime.Frame(Step);
        Assert.Equal(expected, block.fired.Count);
    }

    [Fact]
    public void Wave_bonus_triggers_need_a_block()
    {
        var (level, hero) = Setup();
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 1f, ModifierType.OVERRIDE);
        level.m_Slots[2].Trigger(hero, true);
        Assert.Equal(1f, hero.GetStat(Ally.c_StatWaveBonusTriggerCount));
    }

    [Theory]
    [InlineData(true, 1, false, 0)]   // a fight pass unlocks the last count
    [InlineData(false, 1, true, 1)]   // outside a fight the lock is not hit
    [InlineData(true, 3, true, 2)]
    public void Locked_slot_counts_down_in_fights(bool fight, int count, bool lockedAfter, int countAfter)
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[5];
        slot.Init(true, count);
        slot.Trigger(hero, fight);
        Runtime.Frame(Step);
        Assert.Equal(lockedAfter, slot.m_IsLocked);
        Assert.Equal(countAfter, slot.m_LockCount);
        Assert.Equal(lockedAfter, slot.m_LockContainer!.activeSelf);
    }

    [Fact]
    public void The_block_fires_on_every_trigger_count_th_trigger()
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[4];
        var block = Place(slot);
        block.ApplyStatModifier(Constants.c_StatTriggerCount, 2.5f, ModifierType.OVERRIDE); // rounds to 2
        for (int i = 0; i < 5; i++) { slot.Trigger(hero, true); for (int f = 0; f < 20; f++) Runtime.Frame(Step); }
        Assert.Equal(2, block.fired.Count);
        Assert.Equal(1, block.m_TriggerAmount);
    }
}
