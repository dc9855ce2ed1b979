using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

/// <summary>An enemy that records the hits it takes.</summary>
sealed class TargetEnemy : Enemy
{
    public readonly List<(DamageSourceType source, float damage, bool critical)> hits = new();
    public override void TakeDamage(DamageSourceType _Source, float _Damage, bool _IsCritical)
    {
        hits.Add((_Source, _Damage, _IsCritical));
        base.TakeDamage(_Source, _Damage, _IsCritical);
    }
}

/// <summary>A block that records when it fires.</summary>
sealed class CountingBlock : Block
{
    public readonly List<float> fired = new();
    public override void Fire(Ally _Ally) => fired.Add(Time.time);
}

public class AllyTests
{
    public AllyTests()
    {
        Runtime.Reset(3);
        SceneManagers.LeaveOut(typeof(AllyManager), typeof(GameManager)); // heroes on hand-made tracks, out of any run
        TrackLibrary.Load();
    }

    static Level MakeLevel(string key = "Level_Ring4") => Objects.Instantiate(key, Vector3.Zero)!.GetComponent<Level>()!;

    static PlainHero MakeHero(Level level, float speed)
    {
        PlainHero hero = null!;
        Objects.Create("Hero", null, go =>
        {
            go.transform.position = level.GetEntryPos();
            go.AddComponent<NodeAgent>();
            hero = go.AddComponent<PlainHero>();
            hero.m_Agent = go.GetComponent<NodeAgent>();
        });
        hero.ApplyStatModifier(Constants.c_StatSpeed, speed, ModifierType.OVERRIDE);
        hero.Play(level.m_NodePath);
        return hero;
    }

    static CountingBlock PlaceBlock(Slot slot, float triggerCount = 1f)
    {
        CountingBlock block = null!;
        Objects.Create("Block", null, go => block = go.AddComponent<CountingBlock>());
        block.ApplyStatModifier(Constants.c_StatTriggerCount, triggerCount, ModifierType.OVERRIDE);
        block.AttachToSlot(slot, true);
        return block;
    }

    [Theory]
    // no wrap: strictly between
    [InlineData(2f, 5f, 3f, true)]
    [InlineData(2f, 5f, 2f, false)]   // at the last distance
    [InlineData(2f, 5f, 5f, false)]   // at the current distance
    [InlineData(2f, 5f, 0f, false)]   // a slot at 0 without a wrap
    [InlineData(2f, 2f, 2f, false)]   // standing still
    [InlineData(0f, 3f, 0f, false)]   // starting at 0 does not pass 0
    // wrapped (current below last)
    [InlineData(38f, 1f, 0f, true)]   // a slot at 0 passes on a wrap
    [InlineData(38f, 1f, 39f, true)]
    [InlineData(38f, 1f, 0.5f, true)]
    [InlineData(38f, 1f, 38f, false)] // at the last distance
    [InlineData(38f, 1f, 1f, false)]  // at the current distance
    [InlineData(38f, 1f, 20f, false)]
    [InlineData(38f, 0f, 0f, false)]  // wrapped exactly onto 0: not past it yet
    public void Wrap_rule(float last, float current, float slot, bool passed)
        => Assert.Equal(passed, Ally.IsSlotPassed(last, current, slot, 40f));

    [Theory]
    [InlineData(25f, 1f)]
    [InlineData(25f, 2f)]
    [InlineData(9f, 2f)]
    [InlineData(3.3f, 1f)]
    public void Every_slot_triggers_once_per_lap(float speed, float timeScale)
    {
        var level = MakeLevel();
        foreach (var slot in level.m_Slots) PlaceBlock(slot);
        var hero = MakeHero(level, speed);
        int laps = 0;
        hero.SubscribeOnLapEnd(() => laps++);
        List<int> Fired() => level.m_Slots.Select(s => ((CountingBlock)s.GetBlock()!).fired.Count).ToList();
        // Stopped in lap 5: every slot fired 4 or 5 times, those behind the hero once more.
        List<int> Expected() => level.m_Slots.Select(s => s.m_PathDistance < hero.m_Agent!.GetDistance() ? 5 : 4).ToList();
        TrackFixture.Steps()
            .Step("start a fight", () => { hero.OnWaveStarted(); Time.timeScale = timeScale; }) // blocks count and fire in fights
            .Until("four laps", () => laps >= 4, 6000, () => $"{laps} laps")
            .Equal("no fifth lap yet", 4, () => laps)
            .Assert("each slot fired once a lap", () => Fired().SequenceEqual(Expected()),
                () => $"fired {SceneSteps.Show(Fired())}, expected {SceneSteps.Show(Expected())}");
    }

    [Fact]
    public void Speed_is_kept_within_zero_and_the_cap()
    {
        var level = MakeLevel();
        var hero = MakeHero(level, 40f);
        Assert.Equal(25f, hero.m_Agent!.m_Speed);
        hero.ApplyStatModifier(Constants.c_StatSpeed, -3f, ModifierType.OVERRIDE);
        Assert.Equal(0f, hero.m_Agent.m_Speed);
        hero.ApplyStatModifier(Constants.c_StatSpeed, 4f, ModifierType.OVERRIDE);
        Assert.Equal(4f, hero.m_Agent.m_Speed);

        // A temporary boost lights the trail target; removing the last one puts it out and restores the speed.
        hero.ApplyTempStatModifier(Constants.c_StatSpeed, 7, 2f, ModifierType.MULTIPLIER, false, 0f);
        Assert.Equal((8f, 1f), (hero.m_Agent.m_Speed, hero.m_SpeedTrailTime));
        hero.ApplyTempStatModifier(Constants.c_StatSpeed, 8, 10f, ModifierType.OFFSET, true, 0.5f);
        Assert.Equal(18f, hero.m_Agent.m_Speed);
        hero.UnapplyTempStatModifier(Constants.c_StatSpeed, 7);
        Assert.Equal((14f, 1f), (hero.m_Agent.m_Speed, hero.m_SpeedTrailTime));
        TrackFixture.Steps()
            .Frames("the timed boost runs out", 40)
            .Equal("the base speed, the trail out", (4f, 0f), () => (hero.m_Agent.m_Speed, hero.m_SpeedTrailTime));
    }
}
