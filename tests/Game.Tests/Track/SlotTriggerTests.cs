/*
 * Plays passes of a hero over the slots of a real level and counts what the attached block does.
 * The constructor resets the world and loads the tracks, Setup makes the level and hero, and Place
 * attaches a block that notes the game time of each firing in its fired list. The tests call
 * Slot.Trigger with a flag that says whether a fight is on, let frames run so that delayed rounds
 * can come, and then read the block, the hero's stats or the lock.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class SlotTriggerTests
{
    /// <summary>
    /// Delayed rounds can only land on a step, so the time checks allow about this much error.
    /// </summary>
    const float Step = Time.FixedStep;

    public SlotTriggerTests()
    {
        Runtime.Reset(5);
        SceneManagers.LeaveOut(typeof(AllyManager)); // slots and blocks on hand-made tracks, with no hero roster
        TrackLibrary.Load();
    }

    static (Level level, PlainHero hero) Setup()
    {
        var level = Objects.Instantiate("Level_Ring4", Vector3.Zero)!.GetComponent<Level>()!;
        PlainHero hero = null!;
        // The component is handed out through the callback, so hero is set by the time Create
        // returns.
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        return (level, hero);
    }

    static CountingBlock Place(Slot slot)
    {
        CountingBlock block = null!;
        Objects.Create("Block", null, go => block = go.AddComponent<CountingBlock>());
        // With a trigger count of 1 the block fires at each trigger, so the entries in fired can
        // be read as rounds.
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
        // Two passes' worth of bonus once the fraction is dropped: after one pass the stat must
        // read 1, not 1.4.
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 2.4f, ModifierType.OVERRIDE);

        float start = Time.time;
        // The pass gives three rounds: its own, the slot's bonus and the wave bonus. The pause
        // comes right after the first, so a delay counted in real time would let the others
        // through while timeScale is 0. The first gap may run from 0.25 to 0.25 plus one step,
        // which is why its expected value lies half a step up with half a step of tolerance.
        TrackFixture.Steps()
            .Step("a fight pass", () => slot.Trigger(hero, true))
            .Equal("one wave bonus used up", 1f, () => hero.GetStat(Ally.c_StatWaveBonusTriggerCount))
            .Equal("the block fired at once", new[] { start }, () => block.fired)
            .Step("pause", () => Time.timeScale = 0f)
            .Frames("a second paused", 60)
            .Equal("the next round waits", 1, () => block.fired.Count)
            .Step("resume", () => Time.timeScale = 1f)
            .Frames("a second", 60)
            .Equal("three rounds in all", 3, () => block.fired.Count)
            .Near("the second a quarter second after the first", 0.25 + Step / 2, () => block.fired[1] - block.fired[0], Step / 2 + 1e-4)
            .Near("the third a quarter second after the second", 0.25, () => block.fired[2] - block.fired[1], Step + 1e-4);
    }

    [Theory]
    [InlineData(6)]    // the next pass comes while the last one's second round still waits: both get theirs
    [InlineData(60)]   // the next pass comes after: its rounds run again the same way
    public void Every_pass_fires_all_its_rounds_whether_or_not_the_last_passs_still_run(int _GapFrames)
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[3];
        slot.m_TriggerDelay = 0.25f;
        var block = Place(slot);
        slot.AddBonusTrigger();
        float first = 0f, second = 0f;
        // With a gap of 6 frames, 0.1 s, the rounds fall at about 0, 0.1, 0.25 and 0.35 s; with 60
        // frames at 0, 0.25, 1 and 1.25 s. In both cases just one firing lies within a step of
        // each pass's start plus 0.25, so a second pass that cancelled or shifted the first one's
        // waiting round would show.
        TrackFixture.Steps()
            .Step("a fight pass", () => { first = Time.time; slot.Trigger(hero, true); })
            .Frames("the gap", _GapFrames)
            .Step("another", () => { second = Time.time; slot.Trigger(hero, true); })
            .Frames("a second", 60)
            .Equal("two rounds a pass", 4, () => block.fired.Count)
            .Equal("each pass's rounds a quarter second apart", (1, 1), () =>
                (block.fired.Count(t => MathF.Abs(t - (first + 0.25f)) <= Step + 1e-4f),
                 block.fired.Count(t => MathF.Abs(t - (second + 0.25f)) <= Step + 1e-4f)));
    }

    [Fact]
    public void Outside_a_fight_a_pass_triggers_once_and_uses_no_bonus()
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[0];
        var block = Place(slot);
        slot.AddBonusTrigger();
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 2f, ModifierType.OVERRIDE);
        // m_TriggerAmount staying at 0 shows that the pass did not even count towards the next
        // firing, and the wave bonus keeps its full 2.
        TrackFixture.Steps()
            .Step("a pass outside a fight", () => slot.Trigger(hero, false))
            .Frames("a second", 60)
            .Equal("the block only pulsed", (0, 0), () => (block.fired.Count, block.m_TriggerAmount))
            .Equal("no wave bonus used", 2f, () => hero.GetStat(Ally.c_StatWaveBonusTriggerCount));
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
        // Repeated calls do not stack: three bonuses still give one extra round, two in all.
        for (int i = 0; i < bonuses; i++) slot.AddBonusTrigger();
        TrackFixture.Steps()
            .Step("a fight pass", () => slot.Trigger(hero, true))
            .Frames("a second", 60)
            .Equal("rounds fired", expected, () => block.fired.Count);
    }

    [Fact]
    public void Wave_bonus_triggers_need_a_block()
    {
        var (level, hero) = Setup();
        hero.ApplyStatModifier(Ally.c_StatWaveBonusTriggerCount, 1f, ModifierType.OVERRIDE);
        // No block is placed on this slot, so the pass has nothing to fire and must leave the
        // hero's wave bonus at 1.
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
        // Starts the slot locked with the given count. A fight pass takes one off, so 3 becomes 2
        // and stays locked, while 1 becomes 0 and opens; the lock object must be shown just as
        // long as the slot is locked.
        slot.Init(true, count);
        TrackFixture.Steps()
            .Step(fight ? "a fight pass" : "a pass outside a fight", () => slot.Trigger(hero, fight))
            .Frames("a frame", 1)
            .Equal("locked, count, lock shown", (lockedAfter, countAfter, lockedAfter), () => (slot.m_IsLocked, slot.m_LockCount, slot.m_LockContainer!.activeSelf));
    }

    [Fact]
    public void The_block_fires_on_every_trigger_count_th_trigger()
    {
        var (level, hero) = Setup();
        var slot = level.m_Slots[4];
        var block = Place(slot);
        // Takes the place of the 1 set in Place; if that were still in force, the block would fire
        // on all five passes.
        block.ApplyStatModifier(Constants.c_StatTriggerCount, 2.5f, ModifierType.OVERRIDE); // rounds to 2
        var run = TrackFixture.Steps();
        // The count goes 1, fire, 1, fire, 1, which leaves two firings and an amount of 1. A
        // threshold of 3 would give one firing and an amount of 2.
        for (int i = 1; i <= 5; i++) run.Step($"pass {i}", () => slot.Trigger(hero, true)).Frames($"after pass {i}", 20);
        run.Equal("fired on passes 2 and 4, one pass counted since", (2, 1), () => (block.fired.Count, block.m_TriggerAmount));
    }
}
