using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Knight, the melee hero: no ranged attack, it hurts the enemies it runs into with its shield and knocks them
/// back. Its spell, the sword dance, gives it turning swords that cut on contact and fly off when the dance ends.
/// Its class is its template "Ally_Knight" (see <see cref="AllyTemplates"/>).
/// </summary>
public class Ally_Knight : Ally
{
    [StatKey] public const string c_StatShieldKnockbackDuration = "ShieldKnockbackDuration";
    [StatKey] public const string c_StatShieldKnockbackDistance = "ShieldKnockbackDistance";
    [StatKey] public const string c_StatShieldDamageFactor = "ShieldDamageFactor";
    /// <summary>Seconds of the burning shield's burn.</summary>
    public const float c_BurningShieldDuration = 3f;
    [StatKey] public const string c_StatBurningShieldDamageFactor = "BurningShieldDamageFactor";
    [StatKey] public const string c_StatRegenLifeOnKillFactor = "RegenLifeOnKillFactor";
    [FeatureKey(3)] public const string c_FeaturePowerBelowLife = "PowerBelowLife";
    public const string c_SpellSwordDance = "SwordDance";

    /// <summary>Reach of the shield's contact around the hero.</summary>
    public const float c_ShieldRadius = 0.95f;

    public ShapeRenderer? m_ShieldRenderer;
    readonly List<ShapeRenderer> m_ShieldParts = new();
    public float m_ShieldScaleDuration = 0.12f;
    public float m_ShieldScaleFactor = 1.35f;
    public Curve m_ShieldScaleCurve = Curve.EaseInOut();
    public string m_BurningShieldFX = KnightEffects.c_BurningShield;
    public string m_BurningSpeedTrailPrefab = KnightEffects.c_BurningTrail;
    public string m_BurningDashFX = KnightEffects.c_BurningDash;
    public SkeletalAnimRef m_WalkAnim = new("run");
    public SkeletalAnimRef m_BumpStartAnim = new("attack", 1.6f);
    public SkeletalAnimRef m_BumpStayAnim = new("attack", 0.5f);
    public float m_BumpStayMaxDuration = 0.35f;
    public string m_HitFX = EnemyEffects.c_BlockHitFX;
    public Renderer? m_SkeletonMeshRenderer;
    public bool m_IsHitting;
    public float m_LastHitTime;
    public float m_SpellRemTime;
    public List<DancingSword>? m_DancingSwords;
    public Vector3 m_ShieldScale = Vector3.One;
    public GameObject? m_BurningShieldFXInstance;
    public ParticleEmitter[] m_BurningShieldRenderers = Array.Empty<ParticleEmitter>();
    public TrailRenderer? m_BurningSpeedTrail;

    MainBase.OnLifeChangedHandler? m_OnBaseLifeChanged;
    // The running shield scale change: its factors and progress 0..1, or below 0 when none runs.
    float m_ShieldFrom = 1f, m_ShieldTo = 1f, m_ShieldT = -1f;
    MainBase? m_WatchedBase;
    // Seconds since the last contact when the hero stopped playing with its bump pose on, or below 0 while it plays.
    float m_BumpHeldFor = -1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        BuildShield();
        if (GetComponent<CircleCollider2D>() is null)
        {
            var trigger = gameObject.AddComponent<CircleCollider2D>();
            trigger.isTrigger = true;
            trigger.radius = c_ShieldRadius;
            trigger.offset = new Vector2(0f, 0.6f);
        }
        if (m_ShieldRenderer is not null) m_ShieldScale = m_ShieldRenderer.transform.localScale;
        m_SkeletonMeshRenderer = m_Skeleton;
        if (!string.IsNullOrEmpty(m_BurningSpeedTrailPrefab) && Templates.Has(m_BurningSpeedTrailPrefab))
        {
            var trail = Objects.Instantiate(m_BurningSpeedTrailPrefab, transform);
            if (trail is not null)
            {
                trail.transform.localPosition = Vector3.Zero;
                trail.transform.localRotation = 0f;
                m_BurningSpeedTrail = trail.GetComponentInChildren<TrailRenderer>(true);
                if (m_BurningSpeedTrail is not null) m_BurningSpeedTrail.time = m_SpeedTrailTime;
                trail.SetActive(false);
            }
        }
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnwatchBase();
    }

    /// <summary>The round shield the Knight holds in front, drawn over its figure.</summary>
    void BuildShield()
    {
        if (m_ShieldRenderer is not null) return;
        var go = new GameObject("Shield", transform);
        go.transform.localPosition = new Vector3(0.42f, 0.62f, 0f);
        var rim = go.AddComponent<ShapeRenderer>();
        rim.shape = ShapeKind.Circle;
        rim.size = new Vector2(0.78f, 0.78f);
        rim.color = new Color(0.85f, 0.7f, 0.3f);
        rim.outlineColor = new Color(0.25f, 0.18f, 0.1f);
        rim.outlineWidth = 0.05f;
        var face = new GameObject("Face", go.transform).AddComponent<ShapeRenderer>();
        face.shape = ShapeKind.Circle;
        face.size = new Vector2(0.58f, 0.58f);
        face.color = new Color(0.24f, 0.36f, 0.62f);
        var boss = new GameObject("Boss", go.transform).AddComponent<ShapeRenderer>();
        boss.shape = ShapeKind.Circle;
        boss.size = new Vector2(0.2f, 0.2f);
        boss.color = new Color(0.95f, 0.85f, 0.45f);
        m_ShieldRenderer = rim;
    }

    // ---- the run ----------------------------------------------------------------------------------

    public override void OnGameStarted()
    {
        base.OnGameStarted();
        var mode = GameManager.Instance.GetGameMode();
        if (mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase)
        {
            m_WatchedBase = mainBase;
            mainBase.onLifeChanged += m_OnBaseLifeChanged ??= RefreshPowerBelowLife;
        }
    }

    public override void OnGameFinished(bool _IsWon)
    {
        base.OnGameFinished(_IsWon);
        UnwatchBase();
        StopAllSpells();
    }

    void UnwatchBase()
    {
        if (m_WatchedBase is not null && m_OnBaseLifeChanged is not null) m_WatchedBase.onLifeChanged -= m_OnBaseLifeChanged;
        m_WatchedBase = null;
    }

    /// <summary>
    /// The wave's end stops the dance and puts the hero back to its run alone. A bump pose under way stays on, its
    /// shield raised: its countdown stands still until the next wave (see <see cref="OnUpdate"/>).
    /// </summary>
    public override void OnWaveFinished()
    {
        base.OnWaveFinished();
        StopAllSpells();
        SkeletalAnimSystem.LoopAlone(m_Skeleton, m_WalkAnim);
        if (m_IsHitting) m_BumpHeldFor = Time.time - m_LastHitTime;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        StepShieldScale(Time.deltaTime);
        if (!m_IsPlaying)
        {
            // The bump pose only counts down during a wave: between waves the time since the last contact stands
            // still (the last contact moves along with the clock), so the next wave takes it up where it stopped.
            if (m_IsHitting)
            {
                if (m_BumpHeldFor < 0f) m_BumpHeldFor = Time.time - m_LastHitTime;
                m_LastHitTime = Time.time - m_BumpHeldFor;
            }
            return;
        }
        m_BumpHeldFor = -1f;
        if (m_IsHitting && m_BumpStayMaxDuration < Time.time - m_LastHitTime)
        {
            m_IsHitting = false;
            SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
            ScaleShield(m_ShieldScaleFactor, 1f);
        }
        SpellLoop();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        int order = m_SkeletonMeshRenderer?.sortingOrder ?? 0;
        if (m_ShieldRenderer is not null)
        {
            m_ShieldRenderer.sortingOrder = order + 2;
            // The shield's parts are looked up into a kept list, so this runs every frame without allocating.
            m_ShieldParts.Clear();
            m_ShieldRenderer.gameObject.GetComponentsInChildren(m_ShieldParts);
            foreach (var part in m_ShieldParts)
                if (!ReferenceEquals(part, m_ShieldRenderer)) part.sortingOrder = order + 3;
        }
        for (int i = 0; i < m_BurningShieldRenderers.Length; i++)
            if (m_BurningShieldRenderers[i] is { } r && r.exists) r.sortingOrder = order + 1;
    }

    /// <summary>A living enemy runs into the shield: it is hurt, knocked back and, with the burning shield, set on fire.</summary>
    public override void OnTriggerEnter(Collider2D _Other)
    {
        if (Enemy.LivingOf(_Other) is not { } enemy) return;
        if (!m_IsHitting)
        {
            m_IsHitting = true;
            SkeletalAnimSystem.PlayAnim(m_Skeleton, m_BumpStartAnim, 1, false);
            SkeletalAnimSystem.QueueAnim(m_Skeleton, m_BumpStayAnim, 1, true, 0f);
            ScaleShield(1f, m_ShieldScaleFactor);
        }
        m_LastHitTime = Time.time;
        m_BumpHeldFor = -1f;
        float d = GetStat(Constants.c_StatDamage) * GetStat(c_StatShieldDamageFactor);
        int id = gameObject.instanceId;
        if (HasStat(c_StatBurningShieldDamageFactor)) enemy.Burn(id, c_BurningShieldDuration, d * GetStat(c_StatBurningShieldDamageFactor));
        enemy.Knockback(id, GetStat(c_StatShieldKnockbackDuration), GetStat(c_StatShieldKnockbackDistance));
        MakeDamage(enemy, d, false);
        if (!string.IsNullOrEmpty(m_HitFX) && Templates.Has(m_HitFX)) Pools.Spawn(m_HitFX, transform.position + new Vector3(0.4f * (m_IsLookingRight ? 1f : -1f), 0.6f, 0f));
    }

    /// <summary>Every enemy death gives the base back a share of its life, when a card gave the Knight that share.</summary>
    public override void OnEnemyDead(Enemy _Enemy)
    {
        base.OnEnemyDead(_Enemy);
        if (!HasStat(c_StatRegenLifeOnKillFactor)) return;
        var mode = GameManager.Instance.GetGameMode();
        if (mode is null || !mode.HasMainBase() || mode.GetMainBase() is not { } mainBase) return;
        mainBase.ApplyStatModifier(Constants.c_StatLife, mainBase.GetStat(Constants.c_StatBaseLife) * GetStat(c_StatRegenLifeOnKillFactor), ModifierType.OFFSET);
    }

    /// <summary>Starts the shield's scale change (replacing a running one); the frame drives it on game time.</summary>
    void ScaleShield(float _From, float _To)
    {
        if (m_ShieldRenderer is null) return;
        m_ShieldFrom = _From;
        m_ShieldTo = _To;
        m_ShieldT = 0f;
        SetShieldScale(0f);
    }

    /// <summary>
    /// One frame of the scale change: the progress grows by the frame over the duration and the shield takes the
    /// blend of the two factors along the curve; the first frame that finds it done sets the end factor and stops.
    /// </summary>
    void StepShieldScale(float _DeltaTime)
    {
        if (m_ShieldT < 0f || m_ShieldRenderer is null) return;
        if (m_ShieldT >= 1f)
        {
            m_ShieldRenderer.transform.localScale = m_ShieldScale * m_ShieldTo;
            m_ShieldT = -1f;
            return;
        }
        m_ShieldT += m_ShieldScaleDuration > 0f ? _DeltaTime / m_ShieldScaleDuration : 1f;
        SetShieldScale(m_ShieldT);
    }

    void SetShieldScale(float _T)
        => m_ShieldRenderer!.transform.localScale = m_ShieldScale * (m_ShieldFrom + (m_ShieldTo - m_ShieldFrom) * Math.Clamp(m_ShieldScaleCurve.Evaluate(Math.Min(_T, 1f)), 0f, 1f));

    // ---- stats, features, boosts -------------------------------------------------------------------

    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        base.ApplyStatModifier(_Key, _Value, _Modifier);
        if (_Key != c_StatBurningShieldDamageFactor || m_BurningShieldFXInstance is not null) return;
        if (m_ShieldRenderer is not null && !string.IsNullOrEmpty(m_BurningShieldFX) && Templates.Has(m_BurningShieldFX))
        {
            m_BurningShieldFXInstance = Objects.Instantiate(m_BurningShieldFX, m_ShieldRenderer.transform);
            if (m_BurningShieldFXInstance is not null)
            {
                m_BurningShieldFXInstance.transform.localPosition = Vector3.Zero;
                m_BurningShieldFXInstance.transform.localRotation = 0f;
                m_BurningShieldRenderers = m_BurningShieldFXInstance.GetComponentsInChildren<ParticleEmitter>(true);
            }
        }
        m_SpeedTrail?.gameObject.SetActive(false);
        m_BurningSpeedTrail?.gameObject.SetActive(true);
    }

    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        if (_Key == c_FeaturePowerBelowLife) RefreshPowerBelowLife();
    }

    public override void DisableFeature(string _Key)
    {
        base.DisableFeature(_Key);
        if (_Key == c_FeaturePowerBelowLife) RefreshPowerBelowLife();
    }

    /// <summary>
    /// While the base's life is below the feature's threshold the Knight hits harder and runs faster; the two
    /// modifiers go straight into its table, keyed by the hero, and come off as soon as the life is back up.
    /// </summary>
    public void RefreshPowerBelowLife()
    {
        var mode = GameManager.Instance.GetGameMode();
        if (mode is null || !mode.HasMainBase() || mode.GetMainBase() is not { } mainBase) return;
        int id = gameObject.instanceId;
        float total = mainBase.GetStat(Constants.c_StatTotalLife);
        float fraction = total > 0f ? mainBase.GetStat(Constants.c_StatLife) / total : 0f;
        if (HasFeature(c_FeaturePowerBelowLife) && GetFeature(c_FeaturePowerBelowLife) is { Length: >= 3 } p && fraction < p[2])
        {
            GameSystem.ApplyTempStatModifier(ref m_TempStats, Constants.c_StatDamage, id, p[0], ModifierType.MULTIPLIER, false, 0f, null);
            GameSystem.ApplyTempStatModifier(ref m_TempStats, Constants.c_StatSpeed, id, p[1], ModifierType.MULTIPLIER, false, 0f, null);
            RefreshAgentSpeed();
            return;
        }
        bool changed = false;
        if (GameSystem.HasTempStat(ref m_TempStats, Constants.c_StatDamage, id)) { GameSystem.UnapplyTempStatModifier(ref m_TempStats, Constants.c_StatDamage, id); changed = true; }
        if (GameSystem.HasTempStat(ref m_TempStats, Constants.c_StatSpeed, id)) { GameSystem.UnapplyTempStatModifier(ref m_TempStats, Constants.c_StatSpeed, id); changed = true; }
        if (changed) RefreshAgentSpeed();
    }

    public override void StartBoost()
    {
        base.StartBoost();
        if (HasStat(c_StatBurningShieldDamageFactor) && !string.IsNullOrEmpty(m_BurningDashFX) && Templates.Has(m_BurningDashFX))
        {
            var fx = Objects.Instantiate(m_BurningDashFX, transform);
            if (fx is not null) fx.transform.localPosition = Vector3.Zero;
        }
    }

    public override void RefreshSpeedTrail()
    {
        base.RefreshSpeedTrail();
        if (m_BurningSpeedTrail is null || !m_BurningSpeedTrail.exists) return;
        m_BurningSpeedTrail.time += (m_SpeedTrailTime - m_BurningSpeedTrail.time) * Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
    }

    // ---- the sword dance ----------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellSwordDance && _Spell is Spell_SwordDance dance) PlaySwordDance(dance);
    }

    /// <summary>Swords at even angles turn around the Knight for the dance's time; a new dance throws the old swords.</summary>
    public void PlaySwordDance(Spell_SwordDance _Dance)
    {
        if (m_DancingSwords is not null) ClearSwordDance();
        else m_DancingSwords = new List<DancingSword>();
        m_SpellRemTime = _Dance.m_Duration;
        if (HasStat(Constants.c_StatSpellDurationFactor)) m_SpellRemTime *= 1f + GetStat(Constants.c_StatSpellDurationFactor);
        for (int i = 0; i < _Dance.m_SwordCount; i++)
        {
            var go = Pools.Spawn(_Dance.m_SwordPrefab, transform.position);
            var sword = go?.GetComponent<DancingSword>();
            if (sword is null)
            {
                Pools.Despawn(go);
                continue;
            }
            go!.transform.rotation = i * (360f / _Dance.m_SwordCount);
            sword.Play(this);
            m_DancingSwords.Add(sword);
        }
    }

    public void SpellLoop()
    {
        if (!m_IsPlayingSpell || m_PlayingSpell?.m_Key != c_SpellSwordDance) return;
        m_SpellRemTime -= Time.deltaTime;
        if (m_SpellRemTime > 0f) return;
        ClearSwordDance();
        StopSpell();
    }

    public void ClearSwordDance()
    {
        if (m_DancingSwords is null) return;
        for (int i = 0; i < m_DancingSwords.Count; i++)
            if (m_DancingSwords[i] is { } sword && sword.exists) sword.Throw();
        m_DancingSwords.Clear();
    }

    public void StopAllSpells()
    {
        if (!m_IsPlayingSpell) return;
        if (m_PlayingSpell?.m_Key == c_SpellSwordDance) ClearSwordDance();
        StopSpell();
    }
}
