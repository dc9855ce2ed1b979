/*
 * Checks the rules of a wave: when its enemies spawn, when kills bring a level-up, when the wave
 * is reported as cleared and which enemies the distance queries return. A fight test boots a
 * BattleWorld with a level made for it, starts the wave with Fight and then moves time on by
 * stepping the host, so delays can be checked to within a few frames. SpawnTimes and LevelUpKills
 * play the longer fights and return what they saw. SpawnTimes needs a world that is already
 * booted, while LevelUpKills boots its own.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

public class WaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world
    /// and Dispose ends it.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>Runs the fight and notes the game time (from the wave's start) and frame of each spawn.</summary>
    List<(float time, int frame)> SpawnTimes(int _Count, int _Frames, Action? _AfterStart = null)
    {
        var w = m_World;
        var times = new List<(float, int)>();
        // Time and frame are read before Fight, because the first enemy spawns inside that call
        // and must be noted at 0.
        float start = Time.time;
        int frame0 = w.host.frames;
        int seen = 0;
        w.Fight();
        // Runs after the first spawn and before any frame, which lets the pause test stop the wave
        // with its whole first wait still ahead.
        _AfterStart?.Invoke();
        for (int f = 0; f <= _Frames; f++)
        {
            int total = w.enemies.m_Enemies.Count;
            // Notes one entry for each new enemy, so two spawns in one frame would give two equal
            // entries. Counting before the step puts the first spawn at frame 0.
            while (seen < total) { times.Add((Time.time - start, w.host.frames - frame0)); seen++; }
            w.host.Step();
        }
        return times;
    }

    [Theory]
    // game speed, frames one scaled second takes
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    public void A_wave_of_five_spawns_every_three_seconds_of_game_time(float _Speed, int _FramesPerSecond)
    {
        GameManager.s_GameSpeed = _Speed;
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 5));
        // Thirteen scaled seconds leave one second after the last spawn, expected at 12.
        var times = SpawnTimes(5, 13 * _FramesPerSecond);
        Assert.Equal(5, times.Count);
        float[] expected = { 0f, 3f, 6f, 9f, 12f };
        for (int i = 0; i < 5; i++)
        {
            // The time may run late by two fixed steps, scaled by the speed because one frame then
            // covers more game time.
            Assert.InRange(times[i].time, expected[i] - 0.001f, expected[i] + 2f * Time.FixedStep * _Speed);
            // At speed 2 a scaled second takes 30 frames, so the second enemy, due at 3 s, must
            // come in frames 89 to 92.
            Assert.InRange(times[i].frame, expected[i] * _FramesPerSecond - 1, expected[i] * _FramesPerSecond + 2);
        }
    }

    [Fact]
    public void A_paused_wave_spawns_its_first_enemy_and_then_waits()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 5));
        // 1200 frames are 20 seconds, longer than the 12 the whole wave needs when it is not
        // paused.
        var times = SpawnTimes(5, 1200, () => m_World.gm.PauseGame(GameManager.PauseReason.PAUSE_MENU));
        Assert.Single(times);
        m_World.gm.ResumeGame(GameManager.PauseReason.PAUSE_MENU);
        // The pause came right after the first spawn, so a full three seconds, with two frames to
        // spare, must pass after resuming.
        m_World.host.RunFrames(3 * 60 + 2);
        Assert.Equal(2, m_World.enemies.m_Enemies.Count);
    }

    [Fact]
    public void A_wave_of_one_spawns_at_once()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        m_World.Fight();
        Assert.Single(m_World.enemies.m_Enemies);
    }

    [Fact]
    public void Reaching_placement_stops_the_spawning()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 5));
        m_World.Fight();
        m_World.host.RunFrames(3 * 60 + 2);
        Assert.Equal(2, m_World.enemies.m_Enemies.Count);
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        // The three enemies left would need 9 more seconds; 20 show that they are not merely late.
        m_World.host.RunFrames(20 * 60);
        Assert.Equal(2, m_World.enemies.m_Enemies.Count);
    }

    /// <summary>Kills every enemy of a one-wave level in spawn order and notes the kills that brought a level-up.</summary>
    List<int> LevelUpKills(int _Enemies, int _Choices, float? _XPNeeded)
    {
        var level = BattleWorld.Level(BattleWorld.Kind(), _Enemies);
        level.m_CardChoiceCount = _Choices;
        m_World.Boot(level);
        if (_XPNeeded is float x) m_World.enemies.ApplyStatModifier(EnemyManager.c_StatXPNeededToLevelUp, x, ModifierType.OVERRIDE);
        m_World.Fight();
        // Kills start only once the whole wave is in play, so no later spawn mixes with the count.
        m_World.Until(() => m_World.enemies.m_Enemies.Count == _Enemies && m_World.Playing().Count == _Enemies, 20 * 60, "all spawned");
        var kills = new List<int>();
        var list = m_World.enemies.GetEnemies();
        // The loop indexes one list while its enemies die, so it relies on a list that deaths do
        // not shorten.
        for (int i = 0; i < list.Count; i++)
        {
            float before = m_World.enemies.m_XP;
            list[i].Die();
            // A kill adds experience and a level-up spends it, so a total lower than before marks
            // a level-up. Kills are counted from 1.
            if (m_World.enemies.m_XP < before) kills.Add(i + 1);
        }
        return kills;
    }

    [Theory]
    // enemies, card choices, "XPNeededToLevelUp" (none when absent), the kills that level up
    [InlineData(40, 3, null, new[] { 12, 23, 35 })]
    [InlineData(40, 3, 1f, new[] { 23 })]
    public void Level_ups_share_the_card_picks_over_the_levels_enemies(int _Enemies, int _Choices, object? _XPNeeded, int[] _Kills)
    {
        var kills = LevelUpKills(_Enemies, _Choices, _XPNeeded is null ? null : Convert.ToSingle(_XPNeeded));
        // This is 3.5 / 40, half a level more than the three picks. Twelve kills give 1.05, 23
        // give 2.0125 and 35 give 3.0625, each just past a whole level because the rest carries
        // over. With the stat at 1 a level takes 2, reached at kill 23, and the 3.5 of all 40
        // kills falls short of a second.
        Assert.Equal(0.0875f, m_World.enemies.m_XPByEnemy, 5);
        Assert.Equal(_Kills, kills);
    }

    [Fact]
    public void A_wave_ends_once_on_its_last_death_and_a_level_up_delays_it_half_a_second()
    {
        // 5 enemies and 3 picks: 0.7 a kill, so the 2nd and the 3rd kills level up.
        var level = BattleWorld.Level(BattleWorld.Kind(), 3, 2);
        // The level has waves of 3 and 2 enemies. Experience is shared over all five, so the last
        // death of the first wave is also a level-up.
        m_World.Boot(level);
        m_World.Fight();
        m_World.Until(() => m_World.Playing().Count == 3, 20 * 60, "all spawned");
        var list = m_World.enemies.GetEnemies();
        list[0].Die();
        list[1].Die();
        Assert.Empty(m_World.mode.m_Cleared);
        list[2].Die();
        Assert.Empty(m_World.mode.m_Cleared);
        // Half a second is 30 frames: after 29 the wave must still be open, and after 32 it must
        // be cleared exactly once.
        m_World.host.RunFrames(29);
        Assert.Empty(m_World.mode.m_Cleared);
        m_World.host.RunFrames(3);
        Assert.Equal(new[] { 1 }, m_World.mode.m_Cleared);
        Assert.Equal(1, m_World.enemies.GetWaveIndex());
    }

    [Fact]
    public void Without_the_tutorial_done_no_experience_and_the_wave_ends_on_the_last_death()
    {
        // Set before Boot, so the tutorial component already answers "not done" when the scene
        // starts.
        FakeTutorial.s_Done = false;
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 2), _Build: root => root.AddComponent<FakeTutorial>());
        Assert.False(m_World.enemies.m_EnableXP);
        m_World.Fight();
        m_World.Until(() => m_World.Playing().Count == 2, 20 * 60, "all spawned");
        foreach (var e in m_World.enemies.GetEnemies()) e.Die();
        Assert.Equal(0f, m_World.enemies.m_XP);
        // No frame is stepped after the last death: without experience there is no level-up to
        // delay the end.
        Assert.Equal(new[] { 1 }, m_World.mode.m_Cleared);
    }

    [Theory]
    [InlineData(0, 5, "Wave 1/5")]
    [InlineData(2, 5, "Wave 3/5")]
    [InlineData(5, 5, "Wave 5/5")]  // never past the count, even once the last wave is cleared
    [InlineData(0, 1, "Wave 1/1")]
    public void Wave_text(int _WaveIndex, int _Waves, string _Text) => Assert.Equal(_Text, EnemyManager.GetWaveText(_WaveIndex, _Waves));

    [Fact]
    public void Nearest_and_around_queries_agree_on_alive_enemies_and_differ_at_the_radius()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        // Speed 0 keeps the enemies where they are put, so the distances stay exactly 3, 3 and 1.
        // Fight is not called, so no wave enemy joins them.
        var kind = BattleWorld.Kind(speed: 0f);
        var a = m_World.Spawn(kind, new Vector3(3f, 0f, 0f));
        var b = m_World.Spawn(kind, new Vector3(0f, 3f, 0f));   // as near as a, registered later
        var c = m_World.Spawn(kind, new Vector3(0f, -1f, 0f));
        var m = m_World.enemies;
        Assert.Same(c, m.FindNearestEnemy(Vector3.Zero));
        c.Die();
        Assert.Same(a, m.FindNearestEnemy(Vector3.Zero));                       // dead c skipped; a before b
        Assert.Same(b, m.FindNearestEnemy(Vector3.Zero, 5f, new List<Enemy> { a }));
        Assert.Same(a, m.FindNearestEnemy(Vector3.Zero, 3f));                   // exactly at the radius: in
        Assert.Null(m.FindNearestEnemy(Vector3.Zero, 2.9f));
        Assert.Empty(m.FindEnemiesAround(Vector3.Zero, 3f));                    // exactly at the radius: out
        Assert.Equal(new Enemy[] { a, b }, m.FindEnemiesAround(Vector3.Zero, 3.01f));
        // From (3, 1, 0) enemy a is 1 away and b about 3.6.
        var ordered = m.GetDistanceOrderedEnemies(new Vector3(3f, 1f, 0f));
        Assert.Same(a, ordered[0]);
    }
}
