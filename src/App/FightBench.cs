using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// `--bench fight`: one wave of 200 enemies (every kind, with life enough to last) against the base in the scene
/// "Game", headless, with 12 blocks on a 12-slot track firing volleys of homing shots that leave a different status
/// effect each (burn, poison, slow, freeze, confusion, fear, knockback), about 500 of them in flight. After a warm-up
/// that spawns the whole wave and fills the air, it reports the update time per frame (target under 1 ms), the bytes
/// allocated per frame (target 0), and what was in play.
/// </summary>
public static class FightBench
{
    public const string Name = "fight";
    public const int EnemyCount = 200;
    public const int BlockCount = 12;
    public const double TargetMs = 1.0;
    const string c_Scene = "fight-bench";
    const string c_Level = "Level_Ring4";
    /// <summary>The wave spawns over 15 s; then the air fills and every pool reaches the size the fight needs.</summary>
    const int c_WarmUpFrames = 60 * 45;

    public static int Run(int _Seed, int _Frames)
    {
        Scenes.Register(c_Scene, () =>
        {
            GameBoot.BuildScene();
            new GameObject("Fight bench").AddComponent<FightBenchDirector>();
        });
        var host = new HeadlessHost(_Seed);
        host.Boot(c_Scene);
        // The wave spawns over 15 s; then the volleys fill the air.
        host.RunFrames(c_WarmUpFrames);
        var director = Objects.FindObjectOfType<FightBenchDirector>();
        if (director is null || !director.m_Ready)
        {
            Console.Error.WriteLine("bench fight: the level could not be set up");
            return 3;
        }

        int frames = _Frames;
        long samples = 0, flying = 0, affected = 0;
        int minFlying = int.MaxValue, alive = 0;
        var sw = new Stopwatch();
        long allocated = 0;
        const int chunk = 100;
        for (int done = 0; done < frames; done += chunk)
        {
            int n = Math.Min(chunk, frames - done);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < n; i++) host.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counted between the timed chunks, so the counting is neither timed nor allocated against the fight.
            var (inFlight, live, withEffects) = director.Census();
            samples++;
            flying += inFlight;
            affected += withEffects;
            minFlying = Math.Min(minFlying, inFlight);
            alive = live;
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        double bytes = (double)allocated / frames;
        bool ok = ms < TargetMs && allocated == 0 && alive == EnemyCount;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench fight: {0} frames after {1} warm-up: update {2:0.000} ms/frame (target < {3:0.0}), {4:0.##} bytes/frame ({5} bytes; target 0); " +
            "{6} enemies alive, {7:0} with effects on average, {8:0} ability objects in flight on average (at least {9}), {10} blocks firing -> {11}",
            frames, c_WarmUpFrames, ms, TargetMs, bytes, allocated, alive, (double)affected / samples, (double)flying / samples, minFlying, BlockCount,
            ok ? "ok" : "MISSED"));
        host.Shutdown();
        return ok ? 0 : 1;
    }
}

/// <summary>Sets the bench's level up in the scene "Game" once it has started, and counts what is in play.</summary>
public sealed class FightBenchDirector : Behaviour
{
    public bool m_Ready;
    bool m_Started;
    readonly List<CombatDamager> m_Damagers = new();

    protected override void OnUpdate()
    {
        if (m_Started) return;
        m_Started = true;
        var db = ContentDatabase.Current;
        if (db is null) return;
        var level = new LevelData { m_Key = "FightBench", m_LevelPrefab = "Level_Ring4" };
        var layout = new EnemyLayoutData { m_Key = "FightBenchWave" };
        var kinds = db.GetAll<EnemyData>();
        for (int i = 0; i < kinds.Count; i++)
        {
            // Every kind, with life enough to last the bench: the wave never ends while it is measured.
            var kind = Clone(kinds[i]);
            int count = FightBench.EnemyCount / kinds.Count + (i < FightBench.EnemyCount % kinds.Count ? 1 : 0);
            layout.m_EnemySpots.Add(new EnemyLayoutData.EnemySpot { m_Count = count, m_EnemyData = kind });
        }
        var group = new LevelData.LayoutGroup { m_ILCReward = 0 };
        group.m_Layouts.Add(layout);
        level.m_LayoutGroups.Add(group);

        var run = BattleSetup.Start(0, level, 1e9f);
        if (run is null) return;
        var slots = run.Value.level.GetSlots();
        var bow = BenchShotBlock.Kind(50);
        int placed = 0;
        for (int s = 0; s < slots.Count && placed < FightBench.BlockCount; s++)
        {
            if (slots[s].m_IsLocked) continue;
            if (BattleSetup.Place(bow, slots[s]) is not null) placed++;
        }
        // The hero runs at the speed cap so every block fires every lap.
        run.Value.hero.m_StrikeRadius = 0f;
        run.Value.hero.ApplyStatModifier(Constants.c_StatSpeed, Constants.c_StatMaxSpeed, ModifierType.OVERRIDE);
        BattleSetup.Begin();
        run.Value.mode.m_PlacementSeconds = 0f;
        m_Ready = placed == FightBench.BlockCount;
    }

    static EnemyData Clone(EnemyData _Kind)
    {
        var copy = new EnemyData { m_Key = _Kind.m_Key, m_SpawnAroundBase = _Kind.m_SpawnAroundBase };
        copy.m_EnemyPrefabs.AddRange(_Kind.m_EnemyPrefabs);
        copy.m_Skeletons.AddRange(_Kind.m_Skeletons);
        foreach (var stat in _Kind.m_Stats)
            copy.m_Stats.Add(new EnemyData.EnemyStat { m_Key = stat.m_Key, m_Value = stat.m_Key == Constants.c_StatTotalLife ? 1e9f : stat.m_Value });
        return copy;
    }

    /// <summary>Ability objects in flight, enemies alive, and enemies under at least one status effect.</summary>
    public (int flying, int alive, int affected) Census()
    {
        m_Damagers.Clear();
        Objects.FindObjectsOfType(m_Damagers);
        int flying = 0;
        for (int i = 0; i < m_Damagers.Count; i++) if (m_Damagers[i].isActiveAndEnabled) flying++;
        var enemies = EnemyManager.Instance.Enemies;
        int alive = 0, affected = 0;
        if (enemies is not null)
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!e.IsAlive()) continue;
                alive++;
                if (e.HasAnyEffect()) affected++;
            }
        return (flying, alive, affected);
    }
}
