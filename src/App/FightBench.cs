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
/// that spawns the whole wave and fills the air, and then lets the runtime's compiler settle, it reports the update time
/// per frame (target under 0.5 ms), the bytes allocated per frame (target 0), and what was in play.
/// </summary>
public static class FightBench
{
    public const string Name = "fight";
    public const int EnemyCount = 200;
    public const int BlockCount = 12;
    public const double TargetMs = 0.5;
    const string c_Scene = "fight-bench";
    const string c_Level = "Level_Ring4";
    /// <summary>The wave spawns over 15 s; then the air fills and every pool reaches the size the fight needs.</summary>
    const int c_WarmUpFrames = 60 * 45;

    /// <summary>
    /// After the wave is in and the air full, the fight goes on until the runtime's compiler has settled
    /// (<see cref="CompilerSettling"/>): <see cref="c_QuietSteps"/> steps of <see cref="c_SettleStep"/> frames in a row,
    /// and a second of time, in which no method was compiled; at most <see cref="c_SettleMostFrames"/> frames.
    /// </summary>
    const int c_SettleStep = 100, c_QuietSteps = 10, c_SettleMostFrames = 60 * 240;

    /// <summary>Runs the fight until the compiler settles; returns the frames it ran.</summary>
    static int SettleCompiler(HeadlessHost _Host)
        => c_SettleStep * CompilerSettling.Run(() => _Host.RunFrames(c_SettleStep), c_QuietSteps, c_SettleMostFrames / c_SettleStep);

    public static int Run(int _Seed, int _Frames)
    {
        Scenes.Register(c_Scene, () =>
        {
            GameBoot.BuildScene();
            new GameObject("Fight bench").AddComponent<FightBenchDirector>();
        });
        // The save is past the tutorial: its guided first level would point at a board and a track the bench does not build.
        TutoManager.SaveAllDone();
        var host = new HeadlessHost(_Seed);
        host.Boot(c_Scene);
        // The wave spawns over 15 s; then the volleys fill the air.
        host.RunFrames(c_WarmUpFrames);
        int warmUp = c_WarmUpFrames + SettleCompiler(host);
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
            frames, warmUp, ms, TargetMs, bytes, allocated, alive, (double)affected / samples, (double)flying / samples, minFlying, BlockCount,
            ok ? "ok" : "MISSED"));
        Console.WriteLine(BySystem(host, Math.Min(frames, c_ProfiledFrames)));
        host.Shutdown();
        return ok ? 0 : 1;
    }

    /// <summary>Frames timed system by system after the measured ones (the timing of each component costs time of its own).</summary>
    const int c_ProfiledFrames = 1000;

    const int c_TopTypes = 12;

    static readonly string[] s_Systems = { "enemies", "effects", "shots", "blocks", "UI", "hero and level" };
    const int c_Enemies = 0, c_Effects = 1, c_Shots = 2, c_Blocks = 3, c_UI = 4, c_HeroAndLevel = 5;

    /// <summary>
    /// Runs more frames with every component's update, late update, sequences and layout timed, and returns the line
    /// that splits them: the enemies (their logic, walk, figures and life bars), the status effects and their looks
    /// and bursts, the shots in flight (with the damage they deal), the blocks (with the volleys they send), the
    /// screens, the hero and the level, the physics step and the rest of the frame.
    /// </summary>
    static string BySystem(HeadlessHost _Host, int _Frames)
    {
        var profile = new FrameProfile(s_Systems, SystemOf);
        Runtime.profile = profile;
        try { _Host.RunFrames(_Frames); }
        finally { Runtime.profile = null; }
        var line = new System.Text.StringBuilder();
        line.Append(string.Format(CultureInfo.InvariantCulture, "update by system over {0} more frames, each component timed ({1:0.000} ms/frame with the timing):",
            profile.frames, profile.TotalMsPerFrame));
        for (int i = 0; i < profile.systems.Length; i++)
            line.Append(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2:0.000} ms", i == 0 ? "" : ",", profile.systems[i], profile.MsPerFrame(i)));
        line.Append(Environment.NewLine).Append("update by component type over the same frames (the largest " + c_TopTypes + "):");
        var types = profile.TopTypes(c_TopTypes);
        for (int i = 0; i < types.Count; i++)
            line.Append(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2:0.000} ms ({3:0} calls)", i == 0 ? "" : ",", types[i].type, types[i].ms, types[i].calls));
        return line.ToString();
    }

    static int SystemOf(Behaviour _Component)
    {
        if (_Component is Effect) return c_Effects;
        for (var t = _Component.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<CombatDamager>() is not null) return c_Shots;
            if (go.GetComponent<EffectFollow>() is not null || go.GetComponent<PooledFX>() is not null) return c_Effects;
            if (go.GetComponent<Block>() is not null || go.GetComponent<Slot>() is not null) return c_Blocks;
            if (go.GetComponent<Enemy>() is not null) return c_Enemies;
        }
        return _Component.GetComponent<Wendhold.Engine.UI.RectTransform>() is not null ? c_UI : c_HeroAndLevel;
    }
}

/// <summary>Sets the bench's level up in the scene "Game" once it has started, and counts what is in play.</summary>
public sealed class FightBenchDirector : Behaviour
{
    public bool m_Ready;
    bool m_Started;
    readonly List<CombatDamager> m_Damagers = new();
    const int c_CritFlashes = 24;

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
        // Critical hits come in bursts: their flashes are made up front to the most a long fight has at once (15 in
        // 6,000 frames on seed 1), so that a late burst is not a pool growing inside the measured frames. The level's
        // own start makes Enemy.c_CritFXAhead of them ahead (Enemy.PrepareLives), what a level's waves take; this wave of 200 enemies
        // hit by about 500 shots in the air takes more, so the bench makes the rest itself.
        Pools.EnsureMade(EnemyEffects.c_CritFX, c_CritFlashes);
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
