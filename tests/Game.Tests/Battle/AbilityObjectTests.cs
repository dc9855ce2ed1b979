/*
 * Checks the objects that abilities put into a battle: homing shots, growing areas and pets.
 * TestShot, TestArea and TestPet are small subclasses that record what the base classes do, and
 * BattleWorld supplies the level, the enemies and the hero. A test boots a level, spawns enemies
 * at exact points, plays an object and then runs a counted number of frames before it looks at the
 * result. Shots come from a pool under a template registered once, so one object can serve several
 * flights, and the tests check that nothing of the earlier flight remains.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Navigation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Battle;

/// <summary>A homing shot of the tests: it burns a living target on arrival and notes every arrival.</summary>
public sealed class TestShot : CombatDamager_Homing
{
    /// <summary>
    /// Shared by all shots and not emptied between tests, so a test that reads it clears it first.
    /// </summary>
    public static readonly List<Enemy?> s_Arrivals = new();
    /// <summary>
    /// Null is recorded too, which tells a harmless landing on a dead target from a shot that has
    /// not landed at all.
    /// </summary>
    protected override void OnArrive(Enemy? _LivingTarget)
    {
        s_Arrivals.Add(_LivingTarget);
        _LivingTarget?.Burn(instanceId, 1f, 10f);
    }
}

/// <summary>An area of the tests on the growing-area pattern: every enemy it reaches is noted.</summary>
public sealed class TestArea : CombatDamager
{
    /// <summary>
    /// With the linear curve the radius is 3 times the elapsed seconds: 2 after 0.67 s and 2.9
    /// after 0.97 s.
    /// </summary>
    public readonly GrowingArea m_Area = new() { m_Radius = 3f, m_Duration = 1f, m_Curve = Curve.Linear() };
    public readonly List<Enemy> hits = new();
    /// <summary>
    /// Filled at the first step and reused, so the method group does not become a new delegate
    /// every frame.
    /// </summary>
    Action<Enemy>? m_OnHit;
    public void Play() => m_Area.Begin(null, null);
    protected override void OnUpdate()
    {
        // Looked at before stepping, so a finished area is removed without reaching for enemies
        // once more.
        if (m_Area.Done) { DestroySelf(); return; }
        m_Area.Step(Time.deltaTime, transform.position, null, null, m_OnHit ??= hits.Add);
    }
}

public sealed class TestPet : Ally_Pet { }

public class AbilityObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own battle world
    /// and disposes it afterwards.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Runs once before the first instance is made, so the template is registered a single time for
    /// all the tests.
    /// </summary>
    static AbilityObjectTests()
    {
        Templates.Register("Test_Shot", go =>
        {
            var sprite = go.AddComponent<SpriteRenderer>();
            var shot = go.AddComponent<TestShot>();
            shot.m_Renderer = sprite;
            // Two icons are enough to test the upper end: merge level 1 takes the second, and
            // level 3, past the end of the list, must take it as well.
            shot.m_Icons.AddRange(new[] { "shot-a", "shot-b" });
            shot.m_Speed = 10f;
            shot.m_HitFX = EnemyEffects.c_ShotHitFX;
        });
    }

    /// <summary>
    /// Needs a booted level, as it makes a hero through the ally manager. The object comes from the
    /// pool, so the shot may be one that has flown before, and Play has to set it up afresh.
    /// </summary>
    TestShot Shoot(Enemy? _Target, Block? _Block = null, Vector3? _From = null)
    {
        var go = Pools.Spawn("Test_Shot", _From ?? Vector3.Zero)!;
        var shot = go.GetComponent<TestShot>()!;
        shot.Play(m_World.Hero(), _Block, _Target);
        return shot;
    }

    [Theory]
    // block merge level (-1: no block), icon shown
    [InlineData(-1, "shot-a")]
    [InlineData(0, "shot-a")]
    [InlineData(1, "shot-b")]
    [InlineData(3, "shot-b")]
    public void A_fired_object_looks_like_its_blocks_merge_level(int _Level, string _Icon)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        Block? block = null;
        if (_Level >= 0)
        {
            block = m_World.Block<Block_Coins>("Coins");
            // Set before the shot is played, because the icon is read straight after Play with no
            // frame in between.
            block.m_MergeLevel = _Level;
        }
        var shot = Shoot(null, block);
        Assert.Equal(_Icon, shot.m_Renderer!.spriteName);
    }

    [Fact]
    public void A_homing_shot_reaches_a_moving_target_at_its_launch_time_and_a_dead_targets_shot_lands_harmless()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        TestShot.s_Arrivals.Clear();
        var e = m_World.Spawn(BattleWorld.Kind(speed: 3f), new Vector3(0f, 10f, 0f));
        Shoot(e);                                                  // 10 units at 10 a second: one second
        // One second is bracketed by 58 and 62 frames. The enemy walks at 3 a second meanwhile,
        // and the arrival time must stay the one fixed at launch.
        m_World.host.RunFrames(58);
        Assert.Empty(TestShot.s_Arrivals);
        m_World.host.RunFrames(4);
        Assert.Equal(new Enemy?[] { e }, TestShot.s_Arrivals);
        Assert.True(e.HasBurn());

        // At (5, 5) the target is about 7.07 units away, a flight of some 0.7 s, so after 10
        // frames the shot is still in the air when the target dies.
        var other = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(5f, 5f, 0f));
        var shot = Shoot(other);
        m_World.host.RunFrames(10);
        other.Die();
        var diedAt = other.transform.position;
        m_World.host.RunFrames(60);
        Assert.Null(TestShot.s_Arrivals[^1]);
        Assert.False(other.HasBurn());
        Assert.True(Pools.IsParked(shot.gameObject));
        // The shot flies on to the place where the target died and is parked there, which shows
        // that it neither stopped nor turned aside.
        Assert.True((shot.transform.position - diedAt).Length() < 0.01f);
    }

    [Fact]
    public void A_facing_shot_turns_to_its_flight_from_launch_to_arrival_and_to_its_new_flight_from_the_pool()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var e = m_World.Spawn(BattleWorld.Kind(speed: 3f), new Vector3(0f, 10f, 0f));
        var go = Pools.Spawn("Test_Shot", Vector3.Zero)!;
        var shot = go.GetComponent<TestShot>()!;
        shot.Play(m_World.Hero(), null, e);
        Assert.Equal(90f, shot.transform.rotation, 3);   // launched straight up at the enemy
        for (int frame = 0; frame < 40; frame++)
        {
            m_World.host.RunFrames(1);
            if (!shot.IsFlying()) break;
            // The direction is taken from the launch point at the origin to where the enemy is
            // now, not from the shot's present position.
            var along = e.transform.position - Vector3.Zero;
            float facing = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
            Assert.Equal(facing, shot.transform.rotation, 3);
        }
        // The same shot from the pool faces its new flight: along another direction, then along the same one after its rotation was changed.
        m_World.gm.WaveFinished();
        // The end of the wave has parked the shot, so the next spawn hands out the same object,
        // still turned to its old flight.
        var right = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(10f, 0f, 0f));
        var again = Pools.Spawn("Test_Shot", Vector3.Zero)!.GetComponent<TestShot>()!;
        Assert.Same(shot, again);
        again.Play(m_World.Hero(), null, right);
        var toRight = right.transform.position;
        float rightFacing = MathF.Atan2(toRight.Y, toRight.X) * (180f / MathF.PI);
        // Makes sure the new direction is far from the first 90 degrees. Otherwise a rotation left
        // over from the old flight could pass the next check.
        Assert.True(MathF.Abs(rightFacing - 90f) > 30f);
        Assert.Equal(rightFacing, again.transform.rotation, 3);
        m_World.gm.WaveFinished();
        var rightAgain = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(10f, 0f, 0f));
        var third = Pools.Spawn("Test_Shot", Vector3.Zero)!.GetComponent<TestShot>()!;
        Assert.Same(shot, third);
        // The direction is the same as last time, so a shot that turned only when its direction
        // changed would stay at 45 here.
        third.transform.rotation = 45f;
        third.Play(m_World.Hero(), null, rightAgain);
        var toAgain = rightAgain.transform.position;
        Assert.Equal(MathF.Atan2(toAgain.Y, toAgain.X) * (180f / MathF.PI), third.transform.rotation, 3);
    }

    [Fact]
    public void The_end_of_a_wave_or_of_the_level_takes_every_object_in_flight_and_a_pause_freezes_them()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var e = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(0f, 10f, 0f));
        var a = Shoot(e);
        m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        // Taken after the pause, so any movement in the next 30 frames shows as a difference.
        var at = a.transform.position;
        m_World.host.RunFrames(30);
        Assert.Equal(at, a.transform.position);
        m_World.gm.ResumeGame(GameManager.PauseReason.PAUSE_MENU);
        // Five frames are far less than the one-second flight, so the shot is still in the air
        // when the wave ends.
        m_World.host.RunFrames(5);
        m_World.gm.WaveFinished();
        Assert.True(Pools.IsParked(a.gameObject));
        var b = Shoot(e);
        Assert.Same(a, b);                                         // reused from the pool
        m_World.gm.GameFinished(false);
        Assert.True(Pools.IsParked(b.gameObject));
    }

    [Fact]
    public void A_growing_area_hits_each_enemy_once_however_long_it_stays()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var kind = BattleWorld.Kind(speed: 0f);
        // Measured from the centre at (0, 8), the three enemies stand 2, 2.9 and 3.5 away, against
        // a full radius of 3.
        var inside = m_World.Spawn(kind, new Vector3(0f, 6f, 0f));
        var edge = m_World.Spawn(kind, new Vector3(2.9f, 8f, 0f));
        var outside = m_World.Spawn(kind, new Vector3(0f, 11.5f, 0f));
        TestArea area = null!;
        Objects.Create("Area", null, go => area = go.AddComponent<TestArea>());
        area.transform.position = new Vector3(0f, 8f, 0f);
        area.Play();
        m_World.host.RunFrames(40);
        Assert.Equal(new Enemy[] { inside }, area.hits);           // radius grows past 2: the one 2 away
        // Takes the area past its one second. The whole list is compared, so a second hit on the
        // first enemy would fail.
        m_World.host.RunFrames(40);
        Assert.Equal(new Enemy[] { inside, edge }, area.hits);
        Assert.DoesNotContain(outside, area.hits);
        Assert.False(area.exists && area.gameObject.activeSelf);
    }

    [Fact]
    public void A_playing_pet_shrinks_away_in_a_quarter_second_at_the_waves_end_and_its_speed_reaches_its_agent()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        TestPet pet = null!;
        Objects.Create("Pet", null, go =>
        {
            var agent = go.AddComponent<NavAgent>();
            pet = go.AddComponent<TestPet>();
            pet.m_Entity = agent;
        });
        // A lasting change is passed on to the agent at once, so the agent must already be linked
        // through m_Entity.
        pet.ApplyStatModifier(Constants.c_StatSpeed, 3f, ModifierType.OVERRIDE);
        Assert.Equal(3f, pet.m_Entity!.maxSpeed);
        pet.ApplyTempStatModifier(Constants.c_StatSpeed, 1, 2f, ModifierType.MULTIPLIER, false, 0f);
        Assert.Equal(6f, pet.GetStat(Constants.c_StatSpeed));
        Assert.Equal(3f, pet.m_Entity.maxSpeed);                   // a temporary change stays with the pet

        TestPet idle = null!;
        Objects.Create("Idle pet", null, go => idle = go.AddComponent<TestPet>());
        pet.Play();
        m_World.gm.WaveFinished();
        // The pet counts as dead as soon as the wave ends, though its object stays until the
        // shrinking is over.
        Assert.False(pet.IsAlive());
        Assert.False(idle.IsDisappearing());                       // never played: it stays
        m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU);
        // Thirty frames would be more than enough for the quarter second, so the pet can only
        // still exist if the pause holds the shrinking.
        m_World.host.RunFrames(30);
        Assert.True(pet.exists);
        m_World.gm.ResumeGame(GameManager.PauseReason.PAUSE_MENU);
        // At 60 frames a second, 7 frames are 0.117 s of the 0.25 s, and an even shrink would
        // stand near 0.53. Ten more frames go past the end.
        m_World.host.RunFrames(7);
        Assert.InRange(pet.transform.localScale.Y, 0.45f, 0.65f);
        m_World.host.RunFrames(10);
        Assert.False(pet.exists);
        Assert.True(idle.exists);
    }
}
