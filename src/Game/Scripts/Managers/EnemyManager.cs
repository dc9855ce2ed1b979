using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Turns a level's wave layouts into enemies: at game start it picks one layout per wave, at each wave's transition
/// it composes the wave, during the wave it spawns it spread over 15 seconds of game time above and below the field,
/// counts the kills, grants the in-level experience whose level-ups bring the card picks, and tells the game modes
/// when a wave is cleared. It is also the registry of live enemies every attack asks, and a stat holder through
/// which cards, perks and gear tune the waves.
/// </summary>
public class EnemyManager : SingletonMB<EnemyManager>, IStatModifier, IPhaseChanged, IGameStarted, IWaveTransition, IWaveStarted, IGameFinished, ISceneUnloading
{
    [FeatureKey(1)] public const string c_FeaturePoisonReducesDamage = "PoisonReducesDamage";
    [FeatureKey(2)] public const string c_FeatureConfuseEndsWithSlow = "ConfuseEndsWithSlow";
    [StatKey] public const string c_StatBonusILCByWave = "BonusILCByWave";
    [StatKey] public const string c_StatILCFactorByWave = "ILCFactorByWave";
    [StatKey] public const string c_StatXPNeededToLevelUp = "XPNeededToLevelUp";
    /// <summary>The floating text of an in-level level-up.</summary>
    public const string c_LevelUpText = "Level Up";

    public delegate void OnEnemyDead(Enemy _Enemy);
    public delegate void OnAllEnemyDead(int _WaveIndex);

    /// <summary>Raised for every registered enemy that dies.</summary>
    public static event OnEnemyDead? onEnemyDead;
    /// <summary>Raised when a wave's last enemy died, with the new count of cleared waves.</summary>
    public static event OnAllEnemyDead? onAllEnemyDead;

    /// <summary>Largest angle in degrees by which a spawn direction leans away from straight up or down.</summary>
    public float m_AngleOffset = 35f;
    /// <summary>Shape of the enemy growth from chapter to chapter, read on [0, 1].</summary>
    public Curve m_MetaFactorCurve = Curve.Linear();
    /// <summary>The running level's growth from chapter to chapter, worked out as it starts; every spawn reads it.</summary>
    public float m_MetaFactor = 1f;
    /// <summary>The enemies the menu's chapter preview shows, in order.</summary>
    public List<EnemyData> m_PreviewEnemies = new();
    /// <summary>Template of the ground burst where an enemy rises out of the ground; empty for none.</summary>
    public string m_SpawnDirtFX = EnemyEffects.c_SpawnDirtFX;
    /// <summary>Template of the floating level-up text.</summary>
    public string m_XPLevelUpPrefab = UITemplates.c_TextFeedback;

    /// <summary>A wave runs and may spawn.</summary>
    public bool m_IsPlaying;
    public bool m_HasWaves;
    /// <summary>Waves cleared, which is the index of the current or next wave.</summary>
    public int m_WaveIndex;
    /// <summary>In-level experience is counted (the introduction tutorial is done).</summary>
    public bool m_EnableXP;
    public float m_XP;
    public float m_XPByEnemy;
    /// <summary>One layout per wave, chosen at game start.</summary>
    public List<EnemyLayoutData> m_EnemyLayouts = new();
    /// <summary>The current wave in spawn order.</summary>
    public List<EnemyData> m_WaveEnemies = new();
    /// <summary>The registered live enemies.</summary>
    public List<Enemy> m_Enemies = new();
    public int m_EnemyKillCount;
    public int m_EnemyTotalCount;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, float[]>? m_Features;

    Enemy.OnDie? m_OnDie;
    Sequence? m_SpawnRoutine;
    bool m_GameFinished;
    // The current wave was reported cleared: a level-up's late check after the last kill reports nothing more.
    bool m_WaveCleared;
    readonly DistanceComparer m_Comparer = new();
    // Sorting through a delegate made once: sorting through the comparer itself makes a delegate every time.
    Comparison<Enemy>? m_Compare;
    readonly WaitSeconds m_SpawnWait = new(0f);

    protected override void OnCreated()
    {
        m_Enemies = new List<Enemy>();
        m_OnDie = OnEnemyDie;
    }

    static LevelData? RunningLevel() => GameManager.Instance.GetGameMode()?.GetLevelData();

    // ---- the level's waves ------------------------------------------------------------------------

    /// <summary>One layout per wave, drawn at random; the experience per kill shares the level's card picks over its enemies.</summary>
    public void OnGameStarted()
    {
        m_EnemyLayouts.Clear();
        m_GameFinished = false;
        int total = 0;
        var level = RunningLevel();
        if (level is not null)
        {
            for (int i = 0; i < level.m_LayoutGroups.Count; i++)
            {
                var layouts = level.m_LayoutGroups[i].m_Layouts;
                if (layouts.Count == 0) continue;
                var layout = layouts[Rand.Range(0, layouts.Count)];
                m_EnemyLayouts.Add(layout);
                total += layout.GetEnemyCount();
            }
        }
        m_HasWaves = m_EnemyLayouts.Count > 0;
        m_MetaFactor = GameSystem.ComputeMetaFactor();
        PrepareEnemies();
        // Every enemy the level spawns joins the list of who hears its end, which is walked only then: room for them all now.
        Objects.PrepareListeners<IGameFinished>(total);
        m_EnableXP = GameManager.IsInGameTutoDone();
        if (!m_EnableXP)
        {
            ProgressionView.Instance?.EnableXPContainer(false);
            return;
        }
        ProgressionView.Instance?.EnableXPContainer(m_HasWaves);
        int choices = level?.m_CardChoiceCount ?? Constants.c_CardChoiceCount;
        m_XPByEnemy = total > 0 ? (choices + 0.5f) / total : 0f;
        RefreshXPDisplay();
    }

    // Per template, the most of it one wave of the level brings, and one wave's count of it (kept from level to level).
    readonly Dictionary<string, int> m_PrepareCounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> m_WaveCounts = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the level's enemies ahead in the pool as it starts, so its waves build none: of each template, as many as
    /// the wave that brings most of it, with what their lives take from the pool. They are made without joining the scene (<see cref="Pools.Prepare"/>), so each
    /// comes in at its spawn as a newly built one would and the level plays as it did making them on demand.
    /// </summary>
    void PrepareEnemies()
    {
        m_PrepareCounts.Clear();
        int crowd = 0;
        for (int w = 0; w < m_EnemyLayouts.Count; w++)
        {
            m_WaveCounts.Clear();
            int wave = 0;
            var spots = m_EnemyLayouts[w].m_EnemySpots;
            for (int i = 0; i < spots.Count; i++)
            {
                var data = spots[i].m_EnemyData;
                if (data is null || data.m_EnemyPrefabs.Count == 0 || spots[i].m_Count <= 0) continue;
                string template = TemplateOf(data);
                m_WaveCounts[template] = m_WaveCounts.GetValueOrDefault(template) + spots[i].m_Count;
                wave += spots[i].m_Count;
            }
            crowd = Math.Max(crowd, wave);
            foreach (var kv in m_WaveCounts) m_PrepareCounts[kv.Key] = Math.Max(m_PrepareCounts.GetValueOrDefault(kv.Key), kv.Value);
        }
        foreach (var kv in m_PrepareCounts)
        {
            Pools.PrepareAsNew(kv.Key, kv.Value);
            Pools.PeekUnborn<Enemy>(kv.Key)?.PrepareLives(kv.Value);
        }
        // What the enemies share, for the most that stand at once (the most crowded wave, all its kinds together):
        // the effects' records, the temporary stats' tables, and the blocks' volleys that aim at them.
        CrowdAhead = crowd;
        foreach (var kv in m_PrepareCounts)
            (Pools.PeekUnborn<Enemy>(kv.Key) ?? Pools.PeekParked<Enemy>(kv.Key))?.PrepareCrowd(crowd);
        GameSystem.ReserveTempStatTables(crowd);
        Block.PrepareForCrowd(crowd);
        // What their deaths and the keep's heals show: floating texts, coins flying to the top bar, the keep's looks.
        if (UIFeedbacksView.Instance is { } feedbacks)
        {
            Pools.PrepareUpTo(feedbacks.m_TextFeedbackPrefab, c_FeedbacksAhead);
            Pools.PrepareUpTo(feedbacks.m_CurrencyLinePrefab, c_FeedbacksAhead);
            // They play under the screen's canvas and wait under their pool's holder between plays.
            Pools.PrepareHolder(feedbacks.m_TextFeedbackPrefab, c_FeedbacksAhead);
            Pools.PrepareHolder(feedbacks.m_CurrencyLinePrefab, c_FeedbacksAhead);
        }
        if (AllyManager.InstanceIfAny is { } allies)
        {
            Pools.PrepareUpTo(allies.m_MainBaseHealFX, c_FeedbacksAhead);
            Pools.PrepareUpTo(allies.m_MainBaseArmorFX, c_FeedbacksAhead);
            // What the hero's abilities and its base's effect send.
            if (allies.GetAlly() is { exists: true } hero) hero.PrepareAbilities();
        }
        if (GameManager.Instance.GetGameMode() is { } mode && mode.HasMainBase() && mode.GetMainBase() is { exists: true } keep)
            keep.PrepareBaseEffect();
    }

    /// <summary>As many enemies as the level's most crowded wave brings, all kinds together (what its start made ahead for them).</summary>
    public int CrowdAhead { get; private set; }

    /// <summary>Copies of each feedback a level makes ahead: a few of each show at once in a busy fight.</summary>
    const int c_FeedbacksAhead = 4;

    /// <summary>The template an enemy kind spawns as in this chapter (its look changes from chapter to chapter).</summary>
    static string TemplateOf(EnemyData _Data)
    {
        int chapter = Math.Max(0, GameManager.Instance.GetChapterIndex());
        return _Data.m_EnemyPrefabs[chapter % _Data.m_EnemyPrefabs.Count];
    }

    /// <summary>The wave to come is composed: its layout's enemies, shuffled.</summary>
    public void OnWaveTransition()
    {
        if (!m_HasWaves || m_WaveIndex >= m_EnemyLayouts.Count) return;
        m_WaveEnemies = GameSystem.GenerateEnemyWave(m_EnemyLayouts[m_WaveIndex], m_WaveEnemies);
        m_EnemyKillCount = 0;
        m_EnemyTotalCount = m_WaveEnemies.Count;
        m_WaveCleared = false;
    }

    /// <summary>The wave starts: its enemies spawn over 15 s of game time, the first at once.</summary>
    public void OnWaveStarted()
    {
        RefreshWaveDisplay();
        m_IsPlaying = true;
        if (!m_HasWaves || m_WaveEnemies.Count == 0) return;
        if (m_SpawnRoutine is not null) StopSequence(m_SpawnRoutine);
        m_SpawnRoutine = isActiveAndEnabled ? StartSequence(ref m_SpawnWave.m_Sequence, m_SpawnWave.Begin(m_WaveEnemies)) : null;
    }

    // The waves' spawning routine, kept with its sequence from wave to wave.
    readonly SpawnRun m_SpawnWave;

    public EnemyManager() => m_SpawnWave = new SpawnRun(this) { m_Sequence = SequenceAhead() };

    /// <summary>
    /// A wave's spawns: the first at once, then one every wave duration over the count, until the last or until the
    /// wave stops playing. A routine object started again for each wave.
    /// </summary>
    sealed class SpawnRun : IEnumerator
    {
        readonly EnemyManager m_Manager;
        public Sequence? m_Sequence;
        List<EnemyData>? m_Wave;
        int m_Count, m_Next;
        float m_Delay;
        bool m_Over;

        public SpawnRun(EnemyManager _Manager) => m_Manager = _Manager;

        public SpawnRun Begin(List<EnemyData> _Wave)
        {
            m_Wave = _Wave;
            m_Count = _Wave.Count;
            m_Delay = Constants.c_WaveDuration / m_Count;
            m_Next = 0;
            m_Over = false;
            return this;
        }

        public object? Current => m_Over ? null : m_Manager.m_SpawnWait;
        /// <summary>Begins the same wave again from its first spawn.</summary>
        public void Reset()
        {
            m_Next = 0;
            m_Over = false;
        }

        public bool MoveNext()
        {
            var manager = m_Manager;
            if (m_Over || m_Wave is null) return false;
            if (!manager.m_IsPlaying) { m_Over = true; return false; }
            int i = m_Next++;
            manager.SpawnUnit(m_Wave[i]);
            if (i == m_Count - 1)
            {
                m_Over = true;
                manager.m_SpawnRoutine = null;
                return false;
            }
            manager.m_SpawnWait.seconds = m_Delay;
            return true;
        }
    }

    /// <summary>
    /// One enemy: above or below the field, turned by up to the angle offset; walkers slide in from twice the spawn
    /// radius to it, enemies that rise around the base come out of the ground closer in.
    /// </summary>
    public Enemy? SpawnUnit(EnemyData _Data)
    {
        if (_Data.m_EnemyPrefabs.Count == 0) return null;
        var dir = Rand.Range(0, 2) == 1 ? -Vector3.UnitY : Vector3.UnitY;
        float angle = Rand.Range(-m_AngleOffset, m_AngleOffset) * (MathF.PI / 180f);
        dir = new Vector3(dir.X * MathF.Cos(angle) - dir.Y * MathF.Sin(angle), dir.X * MathF.Sin(angle) + dir.Y * MathF.Cos(angle), 0f);
        var near = dir * (_Data.m_SpawnAroundBase ? Constants.c_EnemySpawnAroundBaseRadius : Constants.c_EnemySpawnRadius);
        var spawn = _Data.m_SpawnAroundBase ? near : near + dir * Constants.c_EnemySpawnRadius;

        string template = TemplateOf(_Data);
        // Enemies come and go by the dozen: one that shrank away comes back from the pool as a new one.
        var go = Pools.SpawnAsNew(template, spawn);
        var enemy = go?.GetComponent<Enemy>();
        if (enemy is null)
        {
            Log.Error("Enemy template '" + template + "' has no enemy");
            if (go is not null) Objects.Destroy(go);
            return null;
        }
        go!.transform.rotation = 0f;
        GameSystem.ApplyEnemyStats(_Data, enemy, RunningLevel()?.m_IsHard ?? false, m_WaveIndex, m_MetaFactor);
        Register(enemy);
        if (!_Data.m_SpawnAroundBase) enemy.PlayMoveTransition(spawn, near);
        else
        {
            if (!string.IsNullOrEmpty(m_SpawnDirtFX)) Pools.Spawn(m_SpawnDirtFX, enemy.transform.position);
            enemy.PlaySpawnTransition();
        }
        return enemy;
    }

    /// <summary>
    /// The scene goes (the level is over): the enemies from the pool still standing (a lost level's) go back to it as
    /// one that shrank away does, their effects and looks stopped and their bars given back, so the next level's
    /// spawns take them as new ones.
    /// </summary>
    void ISceneUnloading.OnSceneUnloading()
    {
        for (int i = m_Enemies.Count - 1; i >= 0; i--)
        {
            var e = m_Enemies[i];
            if (e.exists && Pools.IsPooled(e.gameObject)) e.Vanish();
        }
    }

    void Register(Enemy _Enemy)
    {
        m_Enemies.Add(_Enemy);
        _Enemy.m_DeathFollower = m_OnDie ??= OnEnemyDie;
    }

    /// <summary>Registers an enemy made elsewhere (the golem): it counts in the wave and its death is followed.</summary>
    public void AddExtraEnemy(Enemy _Enemy)
    {
        Register(_Enemy);
        m_EnemyTotalCount++;
    }

    /// <summary>A registered enemy died: the kill counts, experience grows, and the wave may end.</summary>
    void OnEnemyDie(Enemy _Enemy)
    {
        if (ReferenceEquals(_Enemy.m_DeathFollower, m_OnDie)) _Enemy.m_DeathFollower = null;
        if (!m_Enemies.Remove(_Enemy)) return;
        foreach (var listener in Objects.Listeners<IEnemyDied>()) listener.OnEnemyDead(_Enemy);
        onEnemyDead?.Invoke(_Enemy);
        VibrationManager.Instance.PlayLightHaptic();
        m_EnemyKillCount++;
        RefreshWaveDisplay();
        if (!m_EnableXP)
        {
            CheckWaveEnd();
            return;
        }
        m_XP += m_XPByEnemy;
        float threshold = GetXPThreshold();
        if (m_XP >= threshold)
        {
            m_XP -= threshold;
            if (isActiveAndEnabled) StartLevelUp();
            else CheckWaveEnd();
        }
        else CheckWaveEnd();
        RefreshXPDisplay();
    }

    /// <summary>Experience a level-up needs: "XPNeededToLevelUp" + 1.</summary>
    public float GetXPThreshold() => GetStat(c_StatXPNeededToLevelUp) + 1f;

    /// <summary>A level-up: its text, then half a second of game time later the card pick, and the wave's end looked at.</summary>
    void StartLevelUp()
    {
        var run = KeptWait<WaitSeconds>.FreeIn(m_LevelUps);
        if (run is null) m_LevelUps.Add(run = new KeptWait<WaitSeconds>(new WaitSeconds(0.5f), LevelUpPick, PlayLevelUpText));
        StartSequence(ref run.m_Sequence, run.Begin());
    }

    // Half a second after the level-up's text: the card pick when one may open, and the wave's end looked at.
    void LevelUpPick()
    {
        if (CanOfferCardPick()) CardManager.Instance?.TriggerChoice();
        CheckWaveEnd();
    }

    // The level-ups' routines, kept with their sequences for the next (two level-ups close together each keep one).
    readonly List<KeptWait<WaitSeconds>> m_LevelUps = new(2);

    /// <summary>Whether a level-up may still offer a card pick: the level has not ended and its base stands.</summary>
    public bool CanOfferCardPick() => !m_GameFinished && IsBaseStanding();

    static bool IsBaseStanding()
    {
        var mode = GameManager.Instance.GetGameMode();
        if (mode is null || !mode.HasMainBase()) return true;
        var mainBase = mode.GetMainBase();
        return mainBase is not null && mainBase.exists && mainBase.IsAlive() && !mainBase.IsCollapsing();
    }

    void PlayLevelUpText()
    {
        var view = UIFeedbacksView.Instance;
        var progression = ProgressionView.Instance;
        if (view is null || string.IsNullOrEmpty(m_XPLevelUpPrefab) || !Templates.Has(m_XPLevelUpPrefab)) return;
        var at = progression?.GetXPContainerPos() ?? new Vector2(540f, 300f);
        // Canvas y runs down the screen: 400 below the experience display, rising 75.
        view.PlayTextFeedback(m_XPLevelUpPrefab, c_LevelUpText, new Color(1f, 0.85f, 0.3f), new Vector3(at.X, at.Y + 400f, 0f), new Vector3(0f, -75f, 0f));
    }

    /// <summary>
    /// When the wave's every enemy is dead, the wave counts as cleared and the game modes hear of it, once: two
    /// level-ups close together each check the end, and the later check finds the wave already cleared.
    /// </summary>
    void CheckWaveEnd()
    {
        if (m_EnemyKillCount == m_EnemyTotalCount && !m_WaveCleared)
        {
            m_WaveCleared = true;
            m_WaveIndex++;
            foreach (var listener in Objects.Listeners<IAllEnemiesDead>()) listener.OnAllEnemyDead(m_WaveIndex);
            onAllEnemyDead?.Invoke(m_WaveIndex);
        }
        RefreshWaveDisplay();
    }

    // ---- displays -----------------------------------------------------------------------------

    void RefreshWaveDisplay()
    {
        var view = ProgressionView.Instance;
        if (view is null) return;
        int waves = m_EnemyLayouts.Count;
        view.EnableWaveContainer(m_HasWaves);
        if (!m_HasWaves) return;
        view.SetWaveText(GetWaveText(m_WaveIndex, waves));
        view.SetWaveFill(m_EnemyTotalCount > 0 ? (float)m_EnemyKillCount / m_EnemyTotalCount : 0f);
    }

    /// <summary>"Wave " + the wave's number within the level's waves + "/" + waves.</summary>
    public static string GetWaveText(int _WaveIndex, int _WaveCount)
    {
        int shown = Math.Clamp(_WaveIndex, 0, Math.Max(0, _WaveCount - 1)) + 1;
        // Written once for each wave and count: the display is refreshed at every kill.
        if (s_WaveTexts.TryGetValue((shown, _WaveCount), out var known)) return known;
        var text = "Wave " + shown.ToString(CultureInfo.InvariantCulture) + "/" + _WaveCount.ToString(CultureInfo.InvariantCulture);
        if (s_WaveTexts.Count < 1024) s_WaveTexts[(shown, _WaveCount)] = text;
        return text;
    }

    static readonly Dictionary<(int, int), string> s_WaveTexts = new(32);

    void RefreshXPDisplay()
    {
        var view = ProgressionView.Instance;
        if (view is null || !m_HasWaves) return;
        float threshold = GetXPThreshold();
        view.SetXPFill(threshold > 0f ? m_XP / threshold : 0f);
    }

    public void OnGamePhaseChanged(GamePhase _Old, GamePhase _New)
    {
        if (_New != GamePhase.PLACEMENT) return;
        m_IsPlaying = false;
        RefreshWaveDisplay();
        RefreshXPDisplay();
    }

    public void OnGameFinished(bool _IsWon)
    {
        m_IsPlaying = false;
        m_GameFinished = true;
    }

    // ---- queries ------------------------------------------------------------------------------

    public int GetWaveIndex() => m_WaveIndex;

    /// <summary>The registered enemies in registration order, in a new list.</summary>
    public List<Enemy> GetEnemies() => new(m_Enemies);

    /// <summary>The registered enemies (read only; for loops that must not allocate).</summary>
    public IReadOnlyList<Enemy> Enemies => m_Enemies;

    /// <summary>The registered enemies by increasing distance to the point, in a new list.</summary>
    public List<Enemy> GetDistanceOrderedEnemies(Vector3 _FromPos)
    {
        var list = new List<Enemy>(m_Enemies.Count);
        GetDistanceOrderedEnemies(_FromPos, list);
        return list;
    }

    /// <summary>The same into the caller's list (cleared first), so volleys and chains make no garbage.</summary>
    public void GetDistanceOrderedEnemies(Vector3 _FromPos, List<Enemy> _Into)
    {
        _Into.Clear();
        _Into.AddRange(m_Enemies);
        if (_Into.Count < 2) return;
        m_Comparer.m_From = _FromPos;
        _Into.Sort(m_Compare ??= m_Comparer.Compare);
    }

    /// <summary>The alive enemies closer than the radius in the plane, in registration order, in a new list.</summary>
    public List<Enemy> FindEnemiesAround(Vector3 _FromPos, float _Radius)
    {
        var list = new List<Enemy>();
        FindEnemiesAround(_FromPos, _Radius, list);
        return list;
    }

    /// <summary>The same into the caller's list (cleared first).</summary>
    public void FindEnemiesAround(Vector3 _FromPos, float _Radius, List<Enemy> _Into)
    {
        _Into.Clear();
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            var e = m_Enemies[i];
            if (e.exists && e.IsAlive() && PlanarDistance(e.transform.position, _FromPos) < _Radius) _Into.Add(e);
        }
    }

    /// <summary>The nearest alive enemy at any distance, or none.</summary>
    public Enemy? FindNearestEnemy(Vector3 _FromPos) => FindNearestEnemy(_FromPos, float.PositiveInfinity, null);

    /// <summary>The nearest alive enemy at most the radius away in the plane, or none.</summary>
    public Enemy? FindNearestEnemy(Vector3 _FromPos, float _Radius) => FindNearestEnemy(_FromPos, _Radius, null);

    /// <summary>The same, skipping the excluded enemies; on equal distances the earlier registered one wins.</summary>
    public Enemy? FindNearestEnemy(Vector3 _FromPos, float _Radius, List<Enemy>? _ExcludedList)
    {
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            var e = m_Enemies[i];
            if (!e.exists || !e.IsAlive()) continue;
            if (_ExcludedList is not null && _ExcludedList.Contains(e)) continue;
            float d = PlanarDistance(e.transform.position, _FromPos);
            if (d > _Radius || d >= bestDistance) continue;
            best = e;
            bestDistance = d;
        }
        return best;
    }

    static float PlanarDistance(Vector3 _A, Vector3 _B)
    {
        float dx = _A.X - _B.X, dy = _A.Y - _B.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    sealed class DistanceComparer : IComparer<Enemy>
    {
        public Vector3 m_From;

        public int Compare(Enemy? _A, Enemy? _B)
        {
            float a = _A is not null && _A.exists ? Vector3.DistanceSquared(_A.transform.position, m_From) : float.PositiveInfinity;
            float b = _B is not null && _B.exists ? Vector3.DistanceSquared(_B.transform.position, m_From) : float.PositiveInfinity;
            return a.CompareTo(b);
        }
    }

    /// <summary>For each preview enemy in order, its figure number chapter modulo its figure count (none when it has none).</summary>
    public List<EnemyData.Skeleton> GetSkeletons(int _ChapterIndex)
    {
        var list = new List<EnemyData.Skeleton>(m_PreviewEnemies.Count);
        foreach (var enemy in m_PreviewEnemies)
        {
            int n = enemy.m_Skeletons.Count;
            if (n == 0) continue;
            list.Add(enemy.m_Skeletons[((_ChapterIndex % n) + n) % n]);
        }
        return list;
    }

    /// <summary>A white floating number of the damage, rounded half to even, rising from the enemy's place on the screen.</summary>
    public void CreateDamageFeedback(Vector3 _Position, float _Damage)
    {
        var view = UIFeedbacksView.Instance;
        var camera = Camera.main;
        if (view is null || camera is null) return;
        var at = camera.WorldToReference(_Position);
        view.PlayNumberFeedback(NumberTexts.Get((int)Math.Clamp(MathF.Round(_Damage), int.MinValue, int.MaxValue)), Color.White,
            new Vector3(at.X, at.Y, 0f), new Vector3(0f, -75f, 0f));
    }

    // ---- stats --------------------------------------------------------------------------------

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}

/// <summary>Hears <see cref="EnemyManager.onEnemyDead"/>: a registered enemy died.</summary>
public interface IEnemyDied { void OnEnemyDead(Enemy _Enemy); }

/// <summary>Hears <see cref="EnemyManager.onAllEnemyDead"/>: the wave's last enemy died.</summary>
public interface IAllEnemiesDead { void OnAllEnemyDead(int _WaveIndex); }
