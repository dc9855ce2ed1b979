using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

/// <summary>A game mode for battle tests: one level of waves against a main base, with the phases the chapter mode raises.</summary>
public sealed class BattleTestMode : TestGameMode
{
    public MainBase? m_MainBase;
    public readonly List<int> m_Cleared = new();
    EnemyManager.OnAllEnemyDead? m_OnAllEnemyDead;

    protected override void OnCreated()
    {
        m_OnAllEnemyDead = w => { m_Cleared.Add(w); m_WaveIndex = w; };
        EnemyManager.onAllEnemyDead += m_OnAllEnemyDead;
    }

    protected override void OnDestroyed() => EnemyManager.onAllEnemyDead -= m_OnAllEnemyDead;

    public override void PlacementPhase() => GameManager.Instance!.PlacementStarted();
    public override void FightPhase()
    {
        var gm = GameManager.Instance!;
        gm.PlacementFinished();
        gm.WaveTransition();
        gm.WaveStarted();
    }
    public override bool HasMainBase() => m_MainBase is not null;
    public override MainBase? GetMainBase() => m_MainBase;
}

/// <summary>
/// A fresh save and a small battle scene: the flow managers, the wave manager, a test mode and, when asked, the
/// Knight's main base at the origin. Levels are made in code from the content's enemy templates.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    readonly string m_Dir;
    public HeadlessHost host = null!;
    public BattleTestMode mode = null!;
    public GameManager gm = null!;
    public EnemyManager enemies = null!;
    public MainBase? mainBase;
    public Level? level;

    public BattleWorld()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-battle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        Prefs.Open(m_Dir);
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        GameBoot.Register();
        GameManager.s_GameSpeed = 1f;
    }

    /// <summary>An enemy kind of the given stats on a content template.</summary>
    public static EnemyData Kind(float life = 30f, float speed = 2f, float range = 2f, float cooldown = 1f, float damage = 5f,
        string template = "Enemy_Grunt", bool aroundBase = false)
    {
        var data = new EnemyData { m_Key = "Test", m_SpawnAroundBase = aroundBase };
        data.m_EnemyPrefabs.Add(template);
        data.m_Stats.Add(new EnemyData.EnemyStat { m_Key = Constants.c_StatTotalLife, m_Value = life });
        data.m_Stats.Add(new EnemyData.EnemyStat { m_Key = Constants.c_StatSpeed, m_Value = speed });
        data.m_Stats.Add(new EnemyData.EnemyStat { m_Key = Constants.c_StatRange, m_Value = range });
        data.m_Stats.Add(new EnemyData.EnemyStat { m_Key = Constants.c_StatCooldown, m_Value = cooldown });
        data.m_Stats.Add(new EnemyData.EnemyStat { m_Key = Constants.c_StatDamage, m_Value = damage });
        return data;
    }

    /// <summary>A level whose waves hold the given numbers of one enemy kind.</summary>
    public static LevelData Level(EnemyData _Kind, params int[] _WaveSizes)
    {
        var level = new LevelData { m_Key = "TestLevel" };
        foreach (int n in _WaveSizes)
        {
            var layout = new EnemyLayoutData { m_Key = "Wave" };
            layout.m_EnemySpots.Add(new EnemyLayoutData.EnemySpot { m_Count = n, m_EnemyData = _Kind });
            var group = new LevelData.LayoutGroup { m_ILCReward = 10 };
            group.m_Layouts.Add(layout);
            level.m_LayoutGroups.Add(group);
        }
        return level;
    }

    /// <summary>Builds the scene, starts the game (layouts chosen) and leaves it in PLACEMENT.</summary>
    public BattleWorld Boot(LevelData _Level, bool _WithBase = true, float _BaseLife = 1e6f, Action<GameObject>? _Build = null)
    {
        Scenes.Register("battle-test", () =>
        {
            // The waves, the hero and the blocks alone: no screens, no choice board, no card picks, no player experience.
            SceneManagers.LeaveOutScreens();
            SceneManagers.LeaveOut(typeof(ChoiceManager), typeof(CardManager), typeof(XPManager));
            var root = new GameObject("Managers");
            gm = root.AddComponent<GameManager>();
            root.AddComponent<FSMManager>();
            root.AddComponent<CurrencyManager>();
            root.AddComponent<VibrationManager>();
            root.AddComponent<AllyManager>();
            enemies = root.AddComponent<EnemyManager>();
            mode = new GameObject("Mode").AddComponent<BattleTestMode>();
            mode.m_LevelData = _Level;
            gm.m_GameMode = mode;
            var levelGo = Objects.Instantiate("Level_Ring1", Vector3.Zero);
            level = levelGo?.GetComponent<Level>();
            mode.m_Level = level;
            if (_WithBase)
            {
                var go = Objects.Instantiate("MainBase_Knight", Vector3.Zero)!;
                mainBase = go.GetComponent<MainBase>();
                mode.m_MainBase = mainBase;
            }
            _Build?.Invoke(root);
        });
        host = new HeadlessHost(5).Boot("battle-test");
        host.RunFrames(1);
        if (mainBase is not null)
        {
            mainBase.ApplyStatModifier(Constants.c_StatBaseLife, _BaseLife, ModifierType.OVERRIDE);
            mainBase.ApplyStatModifier(Constants.c_StatTotalLife, _BaseLife, ModifierType.OVERRIDE);
            mainBase.Play();
        }
        gm.GameStarted();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        return this;
    }

    public void Fight() => FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);

    /// <summary>A plain hero of the given damage, registered as the run's hero (not running).</summary>
    public PlainHero Hero(float _Damage = 10f)
    {
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        hero.ApplyStatModifier(Constants.c_StatDamage, _Damage, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatSpeed, 5f, ModifierType.OVERRIDE);
        AllyManager.Instance!.m_Ally = hero;
        return hero;
    }

    /// <summary>A block of a generic kind from the content, made as the board makes blocks, on a slot of the level.</summary>
    public T Block<T>(string _Kind, int _Slot = 0) where T : Block
    {
        var data = ContentDatabase.Current!.GetAll<BlockData>().First(b => b.m_Key == _Kind);
        data.Init();
        var go = Objects.Instantiate(data.m_BlockPrefab, Vector3.Zero)!;
        var block = go.GetComponent<T>()!;
        GameSystem.ApplyBlockStats(data, block);
        block.Init(data, false);
        block.AttachToSlot(level!.m_Slots[_Slot], true);
        return block;
    }

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void Until(Func<bool> _Condition, int _MaxFrames = 3000, string _What = "condition")
    {
        if (!host.RunUntil(_Condition, _MaxFrames)) throw new Xunit.Sdk.XunitException(_What + " not met after " + _MaxFrames + " frames");
    }

    /// <summary>The registered enemies that finished walking in.</summary>
    public List<EnemyRegular> Playing() => enemies.m_Enemies.OfType<EnemyRegular>().Where(e => e.m_IsPlaying && e.IsAlive()).ToList();

    public void Dispose()
    {
        Runtime.Reset(1);
        GameManager.s_GameSpeed = 1f;
        Prefs.Close();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}

public static class BattleWorldExtensions
{
    /// <summary>An enemy of the kind spawned by the wave manager, walked in, then put at the point.</summary>
    public static EnemyRegular Spawn(this BattleWorld _World, EnemyData _Kind, Vector3 _At)
    {
        var enemy = (EnemyRegular)_World.enemies.SpawnUnit(_Kind)!;
        _World.Until(() => enemy.m_IsPlaying, 120, "enemy walked in");
        enemy.Teleport(_At);
        return enemy;
    }
}
