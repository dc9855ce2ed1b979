using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist, the poison hero. While a wave runs he throws, once per "PoisonVialCooldown", a vial at the
/// nearest enemy; where it lands a poison pool grows. His spell, the mutation, turns him into a beast for a while:
/// stronger and faster, hurting and knocking back every enemy he runs into, still throwing vials.
/// Its class is its template "Ally_MadScientist" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads
/// are declared here, beside the code that reads them.
/// </summary>
public class Ally_MadScientist : Ally
{
    [StatKey] public const string c_StatPoisonDamageFactor = "PoisonDamageFactor";
    [StatKey] public const string c_StatPoisonVialCooldown = "PoisonVialCooldown";
    [StatKey] public const string c_StatPoisonVialRadius = "PoisonVialRadius";
    [StatKey] public const string c_StatPoisonVialDuration = "PoisonVialDuration";
    [StatKey] public const string c_StatPoisonDuration = "PoisonDuration";
    [StatKey] public const string c_StatMadCloneRadius = "MadCloneRadius";
    [StatKey] public const string c_StatMadCloneDuration = "MadCloneDuration";
    [StatKey] public const string c_StatMadClonePoisonDuration = "MadClonePoisonDuration";

    [FeatureKey(2)] public const string c_FeatureMadCloneBoost = "MadCloneBoost";
    [FeatureKey(1)] public const string c_FeaturePoisonSplatWithSlow = "PoisonSplatWithSlow";
    [FeatureKey(2)] public const string c_FeatureAttackSpeedBoostOnDash = "AttackSpeedBoostOnDash";
    [FeatureKey(2)] public const string c_FeaturePoisonPoolSizeUpProba = "PoisonPoolSizeUpProba";
    [FeatureKey(1)] public const string c_FeaturePoisonVialDoubleProba = "PoisonVialDoubleProba";
    public const string c_SpellMutation = "Mutation";

    /// <summary>The hero's figure, and its skin of the beast.</summary>
    public const string c_Figure = "figure.hero.madscientist";
    public const string c_BeastSkin = "beast";
    /// <summary>Reach of the beast's contact around the hero.</summary>
    public const float c_BeastContactRadius = 1f;

    public string m_DamagerPrefab = CombatDamager_PoisonVial.c_Template;
    public GameObject? m_NormalModel;
    public GameObject? m_BeastModel;
    public WorldSkeleton? m_BeastSkeleton;
    public string m_HumanToBeastFX = MadScientistEffects.c_HumanToBeastFX;
    public string m_BeastToHumanFX = MadScientistEffects.c_BeastToHumanFX;
    public string m_BeastHitFX = MadScientistEffects.c_BeastHitFX;
    public string m_BeastSpeedTrailPrefab = MadScientistEffects.c_BeastTrail;
    public SkeletalAnimRef m_WalkAnim = new(AllyTemplates.c_RunAnim);
    public SkeletalAnimRef m_BeastWalkAnim = new("beast_walk", 1.3f);
    public SkeletalAnimRef m_ThrowAnim = new("throw", 1.4f);
    public string m_ThrowEvent = "throw";
    public bool m_IsBeast;
    public float m_SpellRemTime;
    public float m_LastSplatTime;
    public float m_BeastKnockbackDistance;
    public float m_BeastKnockbackDuration;
    public TrailRenderer? m_BeastSpeedTrail;

    readonly List<Enemy> m_Targets = new();
    Action<TrackEntry, AnimationEvent>? m_OnThrowEvent;

    protected override void OnCreated()
    {
        base.OnCreated();
        BuildModels();
        m_IsBeast = false;
        ShowBeast(false);
        if (!string.IsNullOrEmpty(m_BeastSpeedTrailPrefab) && Templates.Has(m_BeastSpeedTrailPrefab))
        {
            var trail = Objects.Instantiate(m_BeastSpeedTrailPrefab, transform);
            if (trail is not null)
            {
                trail.transform.localPosition = Vector3.Zero;
                trail.transform.localRotation = 0f;
                m_BeastSpeedTrail = trail.GetComponentInChildren<TrailRenderer>(true);
                if (m_BeastSpeedTrail is not null) m_BeastSpeedTrail.time = m_SpeedTrail is not null ? m_SpeedTrail.time : 0f;
                trail.SetActive(false);
            }
        }
        if (GetComponent<CircleCollider2D>() is null)
        {
            var contact = gameObject.AddComponent<CircleCollider2D>();
            contact.isTrigger = true;
            contact.radius = c_BeastContactRadius;
            contact.offset = new Vector2(0f, 0.6f);
        }
        m_OnThrowEvent = OnThrowEvent;
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    /// <summary>
    /// The two looks as children of the hero: the human figure (which becomes the hero's skeleton) and the beast,
    /// the same figure in its beast skin. The template's own figure on the hero itself is put away.
    /// </summary>
    void BuildModels()
    {
        if (m_NormalModel is not null) return;
        var own = GetComponent<WorldSkeleton>();
        string figure = own?.skeletonData?.name ?? AllyTemplates.RecordOf(nameof(Ally_MadScientist))?.m_SkeletonData ?? c_Figure;
        if (own is not null) own.enabled = false;

        m_NormalModel = new GameObject("Normal", transform);
        var human = m_NormalModel.AddComponent<WorldSkeleton>();
        human.SetFigure(figure);
        m_Skeleton = human;

        m_BeastModel = new GameObject("Beast", transform);
        m_BeastSkeleton = m_BeastModel.AddComponent<WorldSkeleton>();
        if (m_BeastSkeleton.SetFigure(figure)) SkeletalAnimSystem.SetSkin(m_BeastSkeleton, new SkeletalSkinRef(c_BeastSkin));
        // The beast is a head taller and broader than the man.
        m_BeastModel.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
    }

    void ShowBeast(bool _Beast)
    {
        m_NormalModel?.SetActive(!_Beast);
        m_BeastModel?.SetActive(_Beast);
    }

    // ---- the run ----------------------------------------------------------------------------------

    /// <summary>The first vial of a wave leaves one cooldown after its start.</summary>
    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        m_LastSplatTime = Time.time;
    }

    public override void OnWaveFinished()
    {
        base.OnWaveFinished();
        StopAllSpells();
        SkeletalAnimSystem.LoopAlone(m_Skeleton, m_WalkAnim);
    }

    /// <summary>
    /// The spell ends first, so the beast is back to a man before the win or lose pose, which the walk loop of the
    /// spell's end would otherwise replace.
    /// </summary>
    public override void OnGameFinished(bool _IsWon)
    {
        StopAllSpells();
        base.OnGameFinished(_IsWon);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsPlaying) return;
        if (GetStat(c_StatPoisonVialCooldown) < Time.time - m_LastSplatTime) Throw();
        SpellLoop();
    }

    /// <summary>
    /// The throw starts, with or without an enemy: the throw plays once on track 1 of the look shown, and the vial
    /// leaves at its throw event.
    /// </summary>
    public void Throw()
    {
        m_LastSplatTime = Time.time;
        var skeleton = m_IsBeast ? m_BeastSkeleton : m_Skeleton;
        var entry = SkeletalAnimSystem.PlayAnim(skeleton, m_ThrowAnim, 1, false);
        if (entry is not null) entry.onEvent += m_OnThrowEvent ??= OnThrowEvent;
        SkeletalAnimSystem.QueueEmptyAnim(skeleton, 1, 0f);
    }

    /// <summary>
    /// At the throw event: a vial at the nearest enemy, and with "PoisonVialDoubleProba" a chance of a second one at the
    /// second nearest. No enemy, no vial.
    /// </summary>
    public void OnThrowEvent(TrackEntry _Entry, AnimationEvent _Event)
    {
        if (_Event.data.name != m_ThrowEvent) return;
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        manager.GetDistanceOrderedEnemies(transform.position, m_Targets);
        if (m_Targets.Count > 0)
        {
            ThrowVial(m_Targets[0]);
            if (m_Targets.Count >= 2 && HasFeature(c_FeaturePoisonVialDoubleProba)
                && GetFeature(c_FeaturePoisonVialDoubleProba) is { Length: > 0 } chance && Rand.Range(0f, 1f) < chance[0])
                ThrowVial(m_Targets[1]);
        }
        m_Targets.Clear();
    }

    void ThrowVial(Enemy _Target)
    {
        var go = Pools.Spawn(m_DamagerPrefab, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CombatDamager_PoisonVial>()?.Play(this, _Target);
    }

    public override void RefreshSpeedTrail()
    {
        base.RefreshSpeedTrail();
        if (m_BeastSpeedTrail is null || !m_BeastSpeedTrail.exists) return;
        m_BeastSpeedTrail.time += (m_SpeedTrailTime - m_BeastSpeedTrail.time) * Math.Clamp(5f * Time.deltaTime, 0f, 1f);
    }

    // ---- the mutation -------------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellMutation && _Spell is Spell_Mutation mutation) PlayMutation(mutation);
    }

    /// <summary>
    /// The beast comes out for the record's duration (longer with "SpellDurationFactor"): its look and trail, its
    /// knockback, and "Damage" and "Speed" multiplied, both keyed by the beast look, so a second mutation while one
    /// runs replaces the first one's values and restarts its time.
    /// </summary>
    public void PlayMutation(Spell_Mutation _Mutation)
    {
        m_IsBeast = true;
        m_SpeedTrail?.gameObject.SetActive(false);
        m_BeastSpeedTrail?.gameObject.SetActive(true);
        SpawnFX(m_HumanToBeastFX);
        ShowBeast(true);
        m_SpellRemTime = _Mutation.m_Duration;
        if (HasStat(Constants.c_StatSpellDurationFactor)) m_SpellRemTime *= 1f + GetStat(Constants.c_StatSpellDurationFactor);
        m_BeastKnockbackDistance = _Mutation.m_KnockbackDistance;
        m_BeastKnockbackDuration = _Mutation.m_KnockbackDuration;
        int id = BeastId;
        ApplyTempStatModifier(Constants.c_StatDamage, id, _Mutation.m_DamageFactor, ModifierType.MULTIPLIER, false, 0f);
        ApplyTempStatModifier(Constants.c_StatSpeed, id, _Mutation.m_SpeedFactor, ModifierType.MULTIPLIER, false, 0f);
        SkeletalAnimSystem.PlayAnim(m_BeastSkeleton, m_BeastWalkAnim, 0, true);
    }

    /// <summary>The key of the mutation's modifiers: the beast look's identifier.</summary>
    int BeastId => m_BeastModel is not null ? m_BeastModel.instanceId : gameObject.instanceId;

    public void SpellLoop()
    {
        if (!m_IsPlayingSpell || m_PlayingSpell?.m_Key != c_SpellMutation) return;
        m_SpellRemTime -= Time.deltaTime;
        if (m_SpellRemTime > 0f) return;
        StopMutation();
        StopSpell();
    }

    /// <summary>Back to a man: the look and trail, the modifiers taken off, the walk again.</summary>
    public void StopMutation()
    {
        m_IsBeast = false;
        m_SpeedTrail?.gameObject.SetActive(true);
        m_BeastSpeedTrail?.gameObject.SetActive(false);
        SpawnFX(m_BeastToHumanFX);
        ShowBeast(false);
        int id = BeastId;
        UnapplyTempStatModifier(Constants.c_StatDamage, id);
        UnapplyTempStatModifier(Constants.c_StatSpeed, id);
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    public void StopAllSpells()
    {
        if (!m_IsPlayingSpell) return;
        if (m_PlayingSpell?.m_Key == c_SpellMutation) StopMutation();
        StopSpell();
    }

    void SpawnFX(string _Template)
    {
        if (!string.IsNullOrEmpty(_Template) && Templates.Has(_Template)) Pools.Spawn(_Template, transform.position);
    }

    /// <summary>
    /// The beast runs into a living enemy: a claw mark facing its way, a knockback keyed by the beast, and the hero's
    /// "Damage" (the mutation's multiplier included), more with "SpellDamageFactor".
    /// </summary>
    public override void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_IsBeast || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.exists || !enemy.IsAlive()) return;
        if (!string.IsNullOrEmpty(m_BeastHitFX) && Templates.Has(m_BeastHitFX) && Pools.Spawn(m_BeastHitFX, enemy.transform.position) is { } fx)
        {
            var s = fx.transform.localScale;
            fx.transform.localScale = new Vector3(MathF.Abs(s.X) * (m_IsLookingRight ? 1f : -1f), s.Y, s.Z);
        }
        enemy.Knockback(BeastId, m_BeastKnockbackDuration, m_BeastKnockbackDistance);
        float damage = GetStat(Constants.c_StatDamage);
        if (HasStat(Constants.c_StatSpellDamageFactor)) damage *= 1f + GetStat(Constants.c_StatSpellDamageFactor);
        MakeDamage(enemy, damage, false);
    }
}
