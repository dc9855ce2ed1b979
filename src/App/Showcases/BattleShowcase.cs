using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// The scene "battle" (--chapter N, as the menu numbers chapters): chapter N's waves against the Knight's main
/// base on the chapter's track, one after another, with a hero running laps and striking what comes near, and a
/// storm of status effects on the enemies so every effect can be seen. The placement phases last a second.
/// </summary>
public static class BattleShowcase
{
    public const string Name = "battle";

    public static void Register(int chapterIndex) => Scenes.Register(Name, () =>
    {
        // On a new save the game would open on the tutorial's first level, under this one.
        TutoManager.SaveAllDone();
        GameBoot.BuildScene();
        var director = new GameObject("Battle showcase").AddComponent<BattleShowcaseDirector>();
        director.m_ChapterIndex = chapterIndex;
    });
}

/// <summary>The showcase's game mode: waves one after another, a second of placement between them, the base's fall ending it.</summary>
public sealed class BattleShowcaseMode : GameMode, IAllEnemiesDead
{
    public MainBase? m_MainBase;
    public float m_PlacementSeconds = 1f;
    float m_FightAt = -1f;

    public override void Play() { }

    public override void PlacementPhase()
    {
        GameManager.Instance.PlacementStarted();
        m_FightAt = Time.time + m_PlacementSeconds;
    }

    public override void FightPhase()
    {
        var gm = GameManager.Instance!;
        gm.PlacementFinished();
        gm.WaveTransition();
        gm.WaveStarted();
    }

    protected override void OnUpdate()
    {
        if (m_FightAt < 0f || Time.time < m_FightAt) return;
        m_FightAt = -1f;
        if (FSMManager.Instance.CurrentPhase == GamePhase.PLACEMENT) FSMManager.Instance.ChangePhase(GamePhase.FIGHT);
    }

    public void OnAllEnemyDead(int _WaveIndex)
    {
        m_WaveIndex = _WaveIndex;
        GameManager.Instance.WaveFinished();
        var fsm = FSMManager.Instance;
        if (fsm is null) return;
        if (m_LevelData is not null && m_WaveIndex >= m_LevelData.m_LayoutGroups.Count)
        {
            GameManager.Instance.GameFinished(true);
            fsm.ChangePhase(GamePhase.SUCCESS);
        }
        else fsm.ChangePhase(GamePhase.PLACEMENT);
    }

    public void OnBaseDie()
    {
        GameManager.Instance.GameFinished(false);
        m_MainBase?.Collapse(() => FSMManager.Instance.ChangePhase(GamePhase.FAILURE));
    }

    public override void EndLevel(bool _IsWon) { }
    public override bool HasMainBase() => m_MainBase is not null;
    public override MainBase? GetMainBase() => m_MainBase;
    public override int GetEnemyLevelIndex() => GameManager.Instance.GetChapterIndex();
    public override float GetEnemyIntraFactor(int _WaveIndex) => GameMode_Classic.WaveFactor(_WaveIndex);
    public override float GetEnemyMinMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMinMetaFactor);
    public override float GetEnemyMaxMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMaxMetaFactor);
    public override int GetEnemyMetaFactorLevelRange() => RemoteConfigs.GetInt(RemoteConfigs.c_EnemyMetaFactorLevelRange);
    public override string GetKey() => GameMode_Classic.c_Key;
}

/// <summary>Sets the level up once the scene has started (the menu has opened), then starts the first wave.</summary>
public sealed class BattleShowcaseDirector : Behaviour
{
    public int m_ChapterIndex;
    bool m_Started;

    protected override void OnUpdate()
    {
        if (m_Started) return;
        m_Started = true;
        var campaign = ContentDatabase.Current?.GetCampaign();
        if (campaign is null) return;
        var rule = new GameMode_Classic { m_MainLevels = campaign.m_MainLevels, m_LoopLevels = campaign.m_LoopLevels };
        var levelData = rule.ChapterToLevel(m_ChapterIndex);
        if (levelData is null) { Log.Error($"Chapter {m_ChapterIndex + 1} has no level"); return; }
        var run = BattleSetup.Start(m_ChapterIndex, levelData, GameSystem.ComputeMainBaseLife());
        if (run is null) return;
        // A block of each generic kind and two bows, so every block can be seen firing.
        var slots = run.Value.level.GetSlots();
        string[] kinds = { "Coins", "Dash", "Heal", "TotalLifeUp", "BonusTriggerUp", "BonusChoice" };
        int s = 0;
        for (int i = 0; i < kinds.Length && s < slots.Count; i++, s++)
        {
            while (s < slots.Count && slots[s].m_IsLocked) s++;
            if (s < slots.Count) BattleSetup.Place(kinds[i], slots[s]);
        }
        var bow = BenchShotBlock.Kind(4);
        for (int i = 0; i < 2 && s < slots.Count; s++)
        {
            if (slots[s].m_IsLocked || slots[s].GetBlock() is not null) continue;
            BattleSetup.Place(bow, slots[s]);
            i++;
        }
        new GameObject("Effect storm").AddComponent<EffectStorm>();
        BattleSetup.Begin();
    }
}

/// <summary>Builds a level to fight in the scene "Game" without the chapter mode: mode, base, track, hero and blocks.</summary>
public static class BattleSetup
{
    /// <summary>The showcase mode with its base, the level's track and a striking hero; none when the scene lacks its managers.</summary>
    public static (BattleShowcaseMode mode, Level level, BattleShowcaseHero hero)? Start(int _ChapterIndex, LevelData _LevelData, float _BaseLife)
    {
        var gm = GameManager.Instance;
        var db = ContentDatabase.Current;
        if (gm is null || db is null) return null;
        BenchShotBlock.Register();
        gm.m_ChapterIndex = _ChapterIndex;
        var mode = new GameObject("BattleShowcaseMode", gm.transform).AddComponent<BattleShowcaseMode>();
        mode.m_LevelData = _LevelData;
        gm.m_GameMode = mode;

        var mainBase = Objects.Instantiate("MainBase_Knight", Vector3.Zero)!.GetComponent<MainBase>()!;
        mainBase.ApplyStatModifier(Constants.c_StatBaseLife, _BaseLife, ModifierType.OVERRIDE);
        mainBase.ApplyStatModifier(Constants.c_StatTotalLife, _BaseLife, ModifierType.OVERRIDE);
        mainBase.Play();
        mainBase.onDie += mode.OnBaseDie;
        mode.m_MainBase = mainBase;

        var level = Objects.Instantiate(_LevelData.m_LevelPrefab, Vector3.Zero)!.GetComponent<Level>()!;
        level.Init(_LevelData);
        mode.m_Level = level;

        var allyManager = AllyManager.InstanceIfAny ?? new GameObject("AllyManager").AddComponent<AllyManager>();
        var heroData = db.GetHeroes().FirstOrDefault(h => h.m_Key == "Knight") ?? db.GetHeroes()[0];
        BattleShowcaseHero? hero = null;
        Objects.Create("Hero", null, go =>
        {
            go.transform.position = level.GetEntryPos();
            var agent = go.AddComponent<NodeAgent>();
            var sk = go.AddComponent<WorldSkeleton>();
            hero = go.AddComponent<BattleShowcaseHero>();
            hero.m_Agent = agent;
            hero.m_Skeleton = sk;
            hero.m_Figure = heroData.m_SkeletonData;
        });
        allyManager.m_Ally = hero;
        GameSystem.ApplyAllyStats(heroData, hero!);
        hero!.Play(level.m_NodePath);
        return (mode, level, hero);
    }

    /// <summary>A block of a content kind on a slot, made as the board makes blocks.</summary>
    public static Block? Place(string _Kind, Wendhold.Game.Slot _Slot)
    {
        var data = ContentDatabase.Current?.GetAll<BlockData>().FirstOrDefault(b => b.m_Key == _Kind);
        if (data is null) return null;
        data.Init();
        return Place(data, _Slot);
    }

    public static Block? Place(BlockData _Data, Wendhold.Game.Slot _Slot)
    {
        var block = Objects.Instantiate(_Data.m_BlockPrefab, _Slot.transform.position)?.GetComponent<Block>();
        if (block is null) return null;
        GameSystem.ApplyBlockStats(_Data, block);
        block.Init(_Data, false);
        block.AttachToSlot(_Slot, true);
        return block;
    }

    /// <summary>The level starts: its layouts are chosen and the first placement opens.</summary>
    public static void Begin()
    {
        var gm = GameManager.Instance!;
        gm.GameLoaded();
        gm.GameStarted();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
    }
}

/// <summary>The showcase's hero: runs laps and strikes every enemy near it twice a second with the hero's damage.</summary>
public sealed class BattleShowcaseHero : Ally
{
    public string m_Figure = "";
    public float m_StrikeRadius = 2.4f;
    public float m_StrikeCooldown = 0.5f;
    static readonly SkeletalAnimRef s_Run = new("run");
    static readonly SkeletalAnimRef s_Attack = new("attack", 1.6f);
    readonly List<Enemy> m_Near = new();
    float m_LastStrike;

    protected override void OnStarted()
    {
        if (m_Skeleton is not null && m_Skeleton.SetFigure(m_Figure))
            SkeletalAnimSystem.PlayAnim(m_Skeleton, s_Run, 0, true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsPlaying || Time.time - m_LastStrike <= m_StrikeCooldown) return;
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        manager.FindEnemiesAround(transform.position, m_StrikeRadius, m_Near);
        if (m_Near.Count == 0) return;
        m_LastStrike = Time.time;
        SkeletalAnimSystem.PlayAnim(m_Skeleton, s_Attack, 1, false);
        SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
        for (int i = 0; i < m_Near.Count; i++) MakeDamage(m_Near[i], GetStat(Constants.c_StatDamage), false);
    }
}

/// <summary>Every second of game time, a random enemy within sight of the base gets a random status effect, so each can be seen.</summary>
public sealed class EffectStorm : Behaviour
{
    float m_Next;

    protected override void OnUpdate()
    {
        if (Time.time < m_Next) return;
        m_Next = Time.time + 1f;
        var enemies = EnemyManager.Instance.Enemies;
        if (enemies is null || enemies.Count == 0) return;
        var e = enemies[Rand.Range(0, enemies.Count)];
        if (!e.IsAlive() || e.transform.position.Length() > 9f) return;
        int id = gameObject.instanceId + Rand.Range(0, 3);
        // Any kind the game has, with its own example application held twice as long, so that each can be seen.
        var kinds = StatusEffects.kinds;
        var kind = kinds[Rand.Range(0, kinds.Count)];
        Span<float> held = stackalloc float[Effect.c_MaxParams];
        kind.example.CopyTo(held);
        held[0] *= 2f;
        e.PlayEffect(kind, id, held);
    }
}
