using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The run's hero: runs laps on the level's track, triggers every slot it passes, holds the hero's stats and
/// features, and is the one way the hero's damage reaches the enemies. Each hero derives from it.
/// </summary>
public abstract class Ally : Behaviour, IStatModifier, ITriggerHandler, IWaveStarted, IWaveFinished, IGameStarted,
    IGameFinished, IEnemyDied
{
    [FeatureKey(1)] public const string c_FeatureBonusTrigger = "BonusTrigger";
    [FeatureKey(2)] public const string c_FeatureDamageWithLowLife = "DamageWithLowLife";
    [StatKey] public const string c_StatWaveBonusTriggerCount = "WaveBonusTriggerCount";
    [StatKey] public const string c_StatDamageFactorWithFullLife = "DamageFactorWithFullLife";
    [StatKey] public const string c_StatDamageFactorOnFullLife = "DamageFactorOnFullLife";
    [StatKey] public const string c_StatCritChanceEvery3Waves = "CritChanceEvery3Waves";
    [StatKey] public const string c_StatEarnCoinOnKillChance = "EarnCoinOnKillChance";

    /// <summary>Raised at each lap end.</summary>
    public event Action? onLapEnd;

    public NodeAgent? m_Agent;
    public WorldSkeleton? m_Skeleton;
    public SkeletalAnimRef? m_WinAnim;
    public SkeletalAnimRef? m_LoseAnim;

    /// <summary>A wave is running.</summary>
    public bool m_IsPlaying;
    public bool m_IsLookingRight = true;
    public Vector3 m_LastPos;
    public float m_LastAgentDistance;
    public float m_PathLength;
    public List<Slot>? m_Slots;
    public int m_LastSlotIndex;
    /// <summary>Target length in seconds of the speed trail: 1 while boosted, 0 otherwise.</summary>
    public float m_SpeedTrailTime;
    public TrailRenderer? m_SpeedTrail;
    public GameObject? m_BonusTriggerFXInstance;
    public bool m_IsPlayingSpell;
    public SpellData? m_PlayingSpell;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    OnTempStatExpired? m_OnTempStatEnded;

    protected override void OnCreated()
    {
        var manager = AllyManager.Instance;
        if (manager is not null && !string.IsNullOrEmpty(manager.m_SpeedTrailPrefab) && Templates.Has(manager.m_SpeedTrailPrefab))
        {
            var trail = Objects.Instantiate(manager.m_SpeedTrailPrefab, transform);
            if (trail is not null)
            {
                trail.transform.localPosition = Vector3.Zero;
                trail.transform.localRotation = 0f;
                m_SpeedTrail = trail.GetComponentInChildren<TrailRenderer>(true);
                if (m_SpeedTrail is not null) m_SpeedTrail.time = 0f;
            }
        }
        m_SpeedTrailTime = 0f;

        m_OnTempStatEnded = OnTempStatEnded;
    }

    /// <summary>
    /// Starts running the track from its start. The slots are those of the running game mode's level; with no
    /// mode running (showcases), those of the level that owns the path.
    /// </summary>
    public void Play(NodePath _Path)
    {
        m_IsLookingRight = true;
        var scale = transform.localScale;
        transform.localScale = new Vector3(MathF.Abs(scale.X), scale.Y, scale.Z);
        m_LastPos = transform.position;

        var level = GameManager.Instance?.GetGameMode()?.GetLevel() ?? FindLevelOf(_Path);
        m_Slots = level?.GetSlots() ?? new List<Slot>();
        m_PathLength = level is not null ? level.m_NodePath.GetLength() : _Path.GetLength();
        m_LastAgentDistance = 0f;
        m_LastSlotIndex = 0;

        m_Agent ??= GetComponent<NodeAgent>() ?? gameObject.AddComponent<NodeAgent>();
        m_Agent.Play(_Path, 0f, 0f, OnLapEnded);
        RefreshAgentSpeed();
    }

    static Level? FindLevelOf(NodePath _Path)
    {
        foreach (var level in Objects.FindObjectsOfType<Level>())
            if (ReferenceEquals(level.m_NodePath, _Path)) return level;
        return null;
    }

    protected virtual void OnLapEnded() => onLapEnd?.Invoke();

    /// <summary>
    /// Makes ahead in the pool (<see cref="Pools.Prepare"/>) what this hero's own abilities show and send, as a level
    /// starts, so its first uses in the fights build nothing. The plain hero has nothing of its own.
    /// </summary>
    public virtual void PrepareAbilities() { }

    public void SubscribeOnLapEnd(Action _Handler) => onLapEnd += _Handler;
    public void UnsubscribeOnLapEnd(Action _Handler) => onLapEnd -= _Handler;

    public virtual void OnWin()
    {
        m_IsPlaying = false;
        m_Agent?.Stop();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WinAnim, 0, true);
    }

    public virtual void OnLose()
    {
        m_IsPlaying = false;
        m_Agent?.Stop();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_LoseAnim, 0, true);
    }

    protected override void OnUpdate()
    {
        m_IsLookingRight = GameSystem.LookDir(transform, m_IsLookingRight, m_LastPos);
        m_LastPos = transform.position;
        RefreshSpeedTrail();
        GameSystem.RefreshTempStatModifiers(ref m_TempStats);
    }

    /// <summary>Eases the trail's length towards its target.</summary>
    public virtual void RefreshSpeedTrail()
    {
        if (m_SpeedTrail is null || !m_SpeedTrail.exists) return;
        m_SpeedTrail.time += (m_SpeedTrailTime - m_SpeedTrail.time) * Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
    }

    /// <summary>After the frame's updates (the agent has moved): triggers every slot passed since the last check.</summary>
    protected override void OnLateUpdate()
    {
        if (m_Agent is null || m_Slots is null) return;
        float d = m_Agent.GetDistance();
        float last = m_LastAgentDistance;
        for (int i = 0; i < m_Slots.Count; i++)
        {
            var slot = m_Slots[i];
            if (slot is null || !slot.exists) continue;
            if (!IsSlotPassed(last, d, slot.m_PathDistance, m_PathLength)) continue;
            m_LastSlotIndex = i;
            slot.Trigger(this, m_IsPlaying);
        }
        m_LastAgentDistance = d;
    }

    /// <summary>
    /// Whether a slot at <paramref name="p"/> lies strictly between the last and the current distance; when the
    /// current distance is below the last, the lap wrapped, and the stretch runs to the end and on from 0.
    /// </summary>
    public static bool IsSlotPassed(float last, float d, float p, float pathLength)
    {
        if (d >= last) return last < p && p < d;
        return (last < p && p < pathLength) || (0f <= p && p < d);
    }

    /// <summary>Another collider entered the hero's trigger. The base hero does nothing with it.</summary>
    public virtual void OnTriggerEnter(Collider2D _Other) { }

    // The game's events reach the hero through these virtual operations, so the heroes' overrides receive them.

    public virtual void OnWaveStarted()
    {
        m_IsPlaying = true;
        if (!HasFeature(c_FeatureBonusTrigger)) return;
        var parameters = GetFeature(c_FeatureBonusTrigger);
        int n = parameters is { Length: > 0 } ? (int)MathF.Round(parameters[0]) : 0;
        if (m_Slots is not null && m_Slots.Count > 0)
        {
            int start = Math.Clamp(m_LastSlotIndex, 0, m_Slots.Count - 1);
            int i = start;
            int counted = 0;
            // At most one round; the slot last triggered is looked at last.
            while (counted < n)
            {
                i = (i + 1) % m_Slots.Count;
                var slot = m_Slots[i];
                if (slot is not null && slot.exists && slot.IsBusy())
                {
                    slot.PlayBonusTriggerFeedback();
                    counted++;
                }
                if (i == start) break;
            }
        }
        ApplyStatModifier(c_StatWaveBonusTriggerCount, n, ModifierType.OVERRIDE);
    }

    public virtual void OnWaveFinished()
    {
        m_IsPlaying = false;
        if (!HasStat(c_StatCritChanceEvery3Waves)) return;
        var mode = GameManager.Instance.GetGameMode();
        if (mode is null) return;
        if ((mode.GetWaveIndex() + 1) % 3 == 0)
            ApplyStatModifier(Constants.c_StatCritChance, GetStat(c_StatCritChanceEvery3Waves), ModifierType.OFFSET);
    }

    public virtual void OnGameStarted() { }

    public virtual void OnGameFinished(bool _IsWon)
    {
        if (_IsWon) OnWin();
        else OnLose();
    }

    /// <summary>
    /// The hero's damage funnel: the base's and the target's life factors, then the critical roll, then the hit.
    /// A hit passed in as critical stays critical and is not multiplied again.
    /// </summary>
    public virtual void MakeDamage(Enemy _Target, float _Damage, bool _IsCritical)
    {
        if (_Target is null || !_Target.exists) return;
        var mode = GameManager.Instance?.GetGameMode();
        if (mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase)
        {
            float life = mainBase.GetStat(Constants.c_StatLife);
            float total = mainBase.GetStat(Constants.c_StatTotalLife);
            if (HasStat(c_StatDamageFactorWithFullLife) && life >= total)
                _Damage *= 1f + GetStat(c_StatDamageFactorWithFullLife);
            if (HasFeature(c_FeatureDamageWithLowLife) && GetFeature(c_FeatureDamageWithLowLife) is { Length: >= 2 } low && life / total < low[0])
                _Damage *= low[1];
        }
        if (HasStat(c_StatDamageFactorOnFullLife) && GameSystem.IsUnitFullLife(_Target))
            _Damage *= 1f + GetStat(c_StatDamageFactorOnFullLife);

        bool critical = _IsCritical;
        if (!_IsCritical && HasStat(Constants.c_StatCritChance) && Rand.value < GetStat(Constants.c_StatCritChance))
        {
            critical = true;
            _Damage *= GetStat(Constants.c_StatCritDamage);
        }
        _Target.TakeDamage(DamageSourceType.ALLY, _Damage, critical);
    }

    public virtual void PlaySpell(SpellData _Spell)
    {
        m_PlayingSpell = _Spell;
        m_IsPlayingSpell = true;
    }

    public void StopSpell()
    {
        m_PlayingSpell = null;
        m_IsPlayingSpell = false;
    }

    public virtual void StartBoost() => m_SpeedTrailTime = 1f;
    public virtual void StopBoost() => m_SpeedTrailTime = 0f;

    /// <summary>The agent runs at the hero's "Speed", within 0 and the speed cap.</summary>
    public void RefreshAgentSpeed()
    {
        if (m_Agent is null) return;
        float speed = GetStat(Constants.c_StatSpeed);
        m_Agent.m_Speed = float.IsNaN(speed) ? 0f : Math.Clamp(speed, 0f, Constants.c_StatMaxSpeed);
    }

    /// <summary>Expiry of a temporary modifier, and the step after an explicit removal.</summary>
    public void OnTempStatEnded(string _Key)
    {
        if (_Key != Constants.c_StatSpeed) return;
        RefreshAgentSpeed();
        if (!GameSystem.HasTempStat(ref m_TempStats, Constants.c_StatSpeed)) StopBoost();
    }

    /// <summary>A kill may earn one in-level coin, from where the enemy fell. A hero's own reaction overrides it after the base's.</summary>
    public virtual void OnEnemyDead(Enemy _Enemy)
    {
        if (!HasStat(c_StatEarnCoinOnKillChance)) return;
        if (!(Rand.value < GetStat(c_StatEarnCoinOnKillChance))) return;
        var position = _Enemy is not null && _Enemy.exists ? _Enemy.transform.position : transform.position;
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, 1, true, true, position);
    }

    // Stats and features.

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);

    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
    {
        GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime, m_OnTempStatEnded ??= OnTempStatEnded);
        if (_Key == Constants.c_StatSpeed)
        {
            RefreshAgentSpeed();
            StartBoost();
        }
    }

    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier)
    {
        GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
        OnTempStatEnded(_Key);
    }

    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
        if (_Key == Constants.c_StatSpeed) RefreshAgentSpeed();
        else if (_Key == c_StatWaveBonusTriggerCount) RefreshBonusTriggerFX();
    }

    /// <summary>Shows the wave bonus mark while wave bonus triggers remain and removes it at 0.</summary>
    void RefreshBonusTriggerFX()
    {
        int w = (int)MathF.Round(GetStat(c_StatWaveBonusTriggerCount));
        if (w >= 1)
        {
            if (EngineObject.Exists(m_BonusTriggerFXInstance)) return;
            var fx = AllyManager.Instance?.m_BonusTriggerFX;
            if (string.IsNullOrEmpty(fx) || !Templates.Has(fx)) return;
            m_BonusTriggerFXInstance = Objects.Instantiate(fx, transform);
            if (m_BonusTriggerFXInstance is not null)
            {
                m_BonusTriggerFXInstance.transform.localPosition = Vector3.Zero;
                m_BonusTriggerFXInstance.transform.localRotation = 0f;
            }
        }
        else if (w == 0 && m_BonusTriggerFXInstance is not null)
        {
            Objects.Destroy(m_BonusTriggerFXInstance);
            m_BonusTriggerFXInstance = null;
        }
    }

    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
