using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer. While a wave runs it throws a cone of dark energy at the nearest enemy in range once per
/// "ConeAttackCooldown". Bone stacks lie on the field: some at each wave start, some where enemies die, and from them
/// and other sources rise spectres, one-shot pets that frighten and hurt the nearest enemy; the sixth spectre of a
/// level and every fifth after it is a stronger one (with "SpectreStrongerDamageFactor"). Its spell, the spectre fury,
/// raises a host of spectres round the base. Bone stacks last until the end of their wave.
/// Its class is its template "Ally_Necromancer" (see <see cref="AllyTemplates"/>).
/// </summary>
public class Ally_Necromancer : Ally
{
    [StatKey] public const string c_StatConeAttackCooldown = "ConeAttackCooldown";
    [StatKey] public const string c_StatConeAttackAngle = "ConeAttackAngle";
    [StatKey] public const string c_StatConeAttackRange = "ConeAttackRange";
    [StatKey] public const string c_StatConeAttackDamageFactor = "ConeAttackDamageFactor";
    [StatKey] public const string c_StatSpectreDamageFactor = "SpectreDamageFactor";
    [StatKey] public const string c_StatSpectreFearDuration = "SpectreFearDuration";
    [StatKey] public const string c_StatSpectreOnEnemyDeathProba = "SpectreOnEnemyDeathProba";
    [StatKey] public const string c_StatBoneStackProba = "BoneStackProba";
    [StatKey] public const string c_StatDoubleDropBoneStackProba = "DoubleDropBoneStackProba";
    [StatKey] public const string c_StatBoneStackCount = "BoneStackCount";
    [StatKey] public const string c_StatSpectreStrongerDamageFactor = "SpectreStrongerDamageFactor";
    public const int c_SpectreCountForStronger = 5;
    public const string c_SpellSpectreFury = "SpectreFury";
    public const float c_MinBoneStackRadius = 6.5f;
    public const float c_MaxBoneStackRadius = 15f;
    /// <summary>Seconds between two spectres of the fury.</summary>
    public const float c_FuryDelay = 0.2f;
    /// <summary>Distance from the origin of the fury's spectres.</summary>
    public const float c_FuryRadius = 2.5f;

    public string m_ConeAttackPrefab = NecromancerEffects.c_ConeAttack;
    public string m_BoneStackPrefab = NecromancerEffects.c_BoneStack;
    public string m_SpectrePrefab = NecromancerEffects.c_Spectre;
    public SkeletalAnimRef m_WalkAnim = new(AllyTemplates.c_RunAnim);
    public SkeletalAnimRef m_AttackAnim = new("attack", 1.5f);
    public string m_AttackEvent = "hit";
    /// <summary>Where the current attack aims: its target's position when the attack started.</summary>
    public Vector3 m_TargetPos;
    /// <summary>Scaled clock at the last attack start (or the wave start).</summary>
    public float m_LastConeTime;
    /// <summary>The bone stacks of the wave, in creation order.</summary>
    public List<BoneStack> m_BoneStacks = new();
    /// <summary>Spectres made since the last stronger one; kept for the whole level.</summary>
    public int m_SpectreCount;

    // Made with the hero, so its first attack makes nothing.
    readonly Action<TrackEntry, Wendhold.Engine.Animation.AnimationEvent> m_OnThrowEvent;

    public Ally_Necromancer() => m_OnThrowEvent = OnThrowEvent;
    BoneStack.OnConsume? m_OnBoneStackConsumed;
    readonly BoneStackDistance m_StackComparer = new();
    Comparison<BoneStack>? m_CompareStacks;
    // The spectre fury under way: the spectres it raises, those raised so far and the wait before the next.
    Spell_SpectreFury? m_Fury;
    int m_FuryIndex;
    float m_FuryWait;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_BoneStacks = new List<BoneStack>();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        StepFury(Time.deltaTime);
        if (!m_IsPlaying) return;
        if (GetStat(c_StatConeAttackCooldown) < Time.time - m_LastConeTime) Attack();
    }

    /// <summary>With a living enemy in range the attack starts: it aims where that enemy stands, and the cone leaves at the animation's event.</summary>
    public void Attack()
    {
        var target = EnemyManager.Instance.FindNearestEnemy(transform.position, GetStat(c_StatConeAttackRange));
        if (target is null) return;
        m_LastConeTime = Time.time;
        m_TargetPos = target.transform.position;
        var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_AttackAnim, 1, false);
        if (entry is not null) entry.onEvent += m_OnThrowEvent;
        SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
        // A figure without the attack animation still attacks.
        if (entry is null) ThrowCone();
    }

    public void OnThrowEvent(TrackEntry _Entry, Wendhold.Engine.Animation.AnimationEvent _Event)
    {
        if (_Event.data.name == m_AttackEvent) ThrowCone();
    }

    /// <summary>Hit looks made ahead for a cone: one by each enemy it catches in a busy field.</summary>
    const int c_ConeHitsAhead = 4;

    /// <summary>A cone with the looks of the enemies it hits, and the spectres of the hero's fury and one more, with their strikes.</summary>
    public override void PrepareAbilities()
    {
        CombatDamager.PrepareUpTo(m_ConeAttackPrefab, 1);
        if (Pools.PeekUnborn<CombatDamager>(m_ConeAttackPrefab)?.m_HitFX is { Length: > 0 } hit) Pools.PrepareUpTo(hit, c_ConeHitsAhead);
        // The fury raises its spectres one after another, and a spectre of the base's or a tombstone's may stand among them.
        int fury = AllyManager.InstanceIfAny?.m_SelectedAlly?.m_Spell is Spell_SpectreFury spell ? spell.m_SpectreCount : 0;
        Pools.PrepareUpTo(m_SpectrePrefab, fury + 1);
        // Two spectres' strikes can show at once (the spell's and a tombstone's).
        if (Pools.PeekUnborn<Ally_Pet_NecromancerSpectre>(m_SpectrePrefab)?.m_AttackFX is { Length: > 0 } strike) Pools.PrepareUpTo(strike, 2);
    }

    void ThrowCone()
    {
        var go = Pools.Spawn(m_ConeAttackPrefab, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CombatDamager_ConeAttack>()?.Play(this, m_TargetPos);
    }

    // ---- waves ----------------------------------------------------------------------------------------

    /// <summary>The first cone of a wave comes one cooldown after its start; round("BoneStackCount") stacks are laid above and below the base.</summary>
    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        m_LastConeTime = Time.time;
        int n = (int)MathF.Round(GetStat(c_StatBoneStackCount));
        for (int i = 0; i < n; i++)
        {
            var up = Rand.Range(0, 2) == 0 ? Vector3.UnitY : -Vector3.UnitY;
            float angle = Rand.Range(-30f, 30f) * (MathF.PI / 180f);
            float distance = Rand.Range(c_MinBoneStackRadius, c_MaxBoneStackRadius);
            var dir = new Vector3(up.X * MathF.Cos(angle) - up.Y * MathF.Sin(angle), up.X * MathF.Sin(angle) + up.Y * MathF.Cos(angle), 0f);
            CreateBoneStack(dir * distance);
        }
    }

    /// <summary>The wave's bone stacks go (without being consumed), the spell stops, the figure runs again.</summary>
    public override void OnWaveFinished()
    {
        base.OnWaveFinished();
        StopSpell();
        for (int i = 0; i < m_BoneStacks.Count; i++)
        {
            var stack = m_BoneStacks[i];
            if (stack is null || !stack.exists) continue;
            stack.UnsubscribeOnConsume(m_OnBoneStackConsumed);
            Pools.Despawn(stack.gameObject);
        }
        m_BoneStacks.Clear();
        SkeletalAnimSystem.LoopAlone(m_Skeleton, m_WalkAnim);
    }

    public override void OnGameFinished(bool _IsWon)
    {
        base.OnGameFinished(_IsWon);
        StopSpell();
    }

    // ---- bone stacks and spectres -----------------------------------------------------------------------

    /// <summary>
    /// A death may drop a bone stack where the enemy fell (no nearer than 6.5 to the base), a second one 1.5 beside
    /// it, and a spectre on the last of them.
    /// </summary>
    public override void OnEnemyDead(Enemy _Enemy)
    {
        base.OnEnemyDead(_Enemy);
        if (!(Rand.value < GetStat(c_StatBoneStackProba))) return;
        var p = _Enemy is not null && _Enemy.exists ? _Enemy.transform.position : Vector3.Zero;
        float length = p.Length();
        if (length < c_MinBoneStackRadius) p = length > 1e-5f ? p / length * c_MinBoneStackRadius : Vector3.Zero;
        var last = CreateBoneStack(p);
        if (Rand.value < GetStat(c_StatDoubleDropBoneStackProba))
        {
            float theta = Rand.Range(0f, 360f) * (MathF.PI / 180f);
            last = CreateBoneStack(p + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * 1.5f) ?? last;
        }
        if (last is not null && Rand.value < GetStat(c_StatSpectreOnEnemyDeathProba))
            CreateSpectre(last.transform.position)?.Play();
    }

    BoneStack? CreateBoneStack(Vector3 _Position)
    {
        var go = Pools.Spawn(m_BoneStackPrefab, _Position);
        var stack = go?.GetComponent<BoneStack>();
        if (stack is null) return null;
        go!.transform.rotation = 0f;
        AddBoneStack(stack);
        return stack;
    }

    public void AddBoneStack(BoneStack _Stack)
    {
        if (_Stack is null) return;
        m_BoneStacks.Add(_Stack);
        _Stack.SubscribeOnConsume(m_OnBoneStackConsumed ??= OnBoneStackConsumed);
    }

    public void OnBoneStackConsumed(BoneStack _Stack)
    {
        _Stack.UnsubscribeOnConsume(m_OnBoneStackConsumed);
        m_BoneStacks.Remove(_Stack);
    }

    /// <summary>The bone stacks by increasing distance from the point, in a new list.</summary>
    public List<BoneStack> GetDistanceOrderedBoneStacks(Vector3 _From)
    {
        var list = new List<BoneStack>(m_BoneStacks.Count);
        GetDistanceOrderedBoneStacks(_From, list);
        return list;
    }

    /// <summary>The same into the caller's list (cleared first), so a block firing in a fight makes no garbage.</summary>
    public void GetDistanceOrderedBoneStacks(Vector3 _From, List<BoneStack> _Into)
    {
        _Into.Clear();
        _Into.AddRange(m_BoneStacks);
        if (_Into.Count < 2) return;
        m_StackComparer.m_From = _From;
        _Into.Sort(m_CompareStacks ??= m_StackComparer.Compare);
    }

    sealed class BoneStackDistance
    {
        public Vector3 m_From;
        public int Compare(BoneStack _A, BoneStack _B)
            => Vector3.DistanceSquared(_A.transform.position, m_From).CompareTo(Vector3.DistanceSquared(_B.transform.position, m_From));
    }

    /// <summary>
    /// A spectre at the point with "Damage" x "SpectreDamageFactor"; when five came since the last stronger one, this
    /// one is stronger (its skin and damage x (1 + "SpectreStrongerDamageFactor")) if the hero has that stat, and the
    /// count starts again either way. The spectre is not started.
    /// </summary>
    public Ally_Pet_NecromancerSpectre? CreateSpectre(Vector3 _Position)
    {
        var go = Pools.Spawn(m_SpectrePrefab, _Position);
        var spectre = go?.GetComponent<Ally_Pet_NecromancerSpectre>();
        if (spectre is null)
        {
            if (go is not null) Pools.Despawn(go);
            return null;
        }
        go!.transform.rotation = 0f;
        float damage = GetStat(Constants.c_StatDamage) * GetStat(c_StatSpectreDamageFactor);
        bool stronger = false;
        if (m_SpectreCount >= c_SpectreCountForStronger)
        {
            if (HasStat(c_StatSpectreStrongerDamageFactor))
            {
                stronger = true;
                damage *= 1f + GetStat(c_StatSpectreStrongerDamageFactor);
            }
            m_SpectreCount = 0;
        }
        spectre.SetStronger(stronger);
        spectre.ApplyStatModifier(Constants.c_StatDamage, damage, ModifierType.OVERRIDE);
        spectre.ApplyStatModifier(c_StatSpectreFearDuration, GetStat(c_StatSpectreFearDuration), ModifierType.OVERRIDE);
        m_SpectreCount++;
        return spectre;
    }

    // ---- the spectre fury ---------------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellSpectreFury && _Spell is Spell_SpectreFury fury) PlaySpectreFury(fury);
    }

    /// <summary>m_SpectreCount spectres rise round the base, 0.2 s apart, while the spell plays.</summary>
    public void PlaySpectreFury(Spell_SpectreFury _Fury)
    {
        m_Fury = _Fury;
        m_FuryIndex = 0;
        m_FuryWait = 0f;
        StepFury(0f);
    }

    public bool IsPlayingSpectreFury() => m_Fury is not null;

    void StepFury(float _DeltaTime)
    {
        if (m_Fury is null) return;
        m_FuryWait -= _DeltaTime;
        while (m_Fury is not null && m_FuryWait <= 1e-6f)
        {
            if (!m_IsPlayingSpell)
            {
                m_Fury = null;
                return;
            }
            if (m_FuryIndex >= m_Fury.m_SpectreCount)
            {
                m_Fury = null;
                StopSpell();
                return;
            }
            float theta = Rand.Range(0f, 360f) * (MathF.PI / 180f);
            CreateSpectre(new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * c_FuryRadius)?.Play();
            m_FuryWait += c_FuryDelay;
            m_FuryIndex++;
        }
    }
}
