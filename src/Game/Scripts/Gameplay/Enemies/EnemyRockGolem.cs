using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The boss of the golem dungeon: a rock golem standing at the centre of the field. Its life comes in steps
/// ("LifeStepCount" of them), each "LifeStepFactor" times longer than the one before; a step's life reaching 0
/// breaks the step and the next starts at full, until the last one destroys it. As its life goes down it pays
/// in-level coins, part by part of each step. It takes burn and poison; other effects do nothing to it.
/// </summary>
public class EnemyRockGolem : Enemy
{
    [StatKey] public const string c_StatLifeStepCount = "LifeStepCount";
    [StatKey] public const string c_StatLifeStepFactor = "LifeStepFactor";
    public const string c_Template = "Enemy_RockGolem";
    public const string c_Figure = "figure.enemy.golem";
    public const string c_RubbleFX = "FX_GolemRubble";
    public const string c_BreakFX = "FX_GolemBreak";
    public const string c_CollapseFX = "FX_GolemCollapse";

    public SkeletalAnimRef m_IdleAnim = new("idle");
    public SkeletalAnimRef m_HitAnim = new("hurt");
    public SkeletalAnimRef m_DeathAnim = new("death");
    /// <summary>The idle animation's events at which the left and the right arm stamp.</summary>
    public string m_LeftIdleEvent = "idle_left";
    public string m_RightIdleEvent = "idle_right";
    /// <summary>Effects at the hands when the arms stamp (pooled templates), and the bones they start from.</summary>
    public string m_LeftArmFX = c_RubbleFX;
    public string m_RightArmFX = c_RubbleFX;
    public string m_LeftArmBone = "handB";
    public string m_RightArmBone = "handF";
    /// <summary>Effect where a life step breaks, and where the golem falls for good.</summary>
    public string m_HitFX = c_BreakFX;
    public string m_DeathFX = c_CollapseFX;
    /// <summary>Coins one life step pays, in how many parts, and their growth from one step to the next.</summary>
    public int m_ILCByStep = 20;
    public int m_ILCStepEarnCount = 4;
    public float m_ILCStepFactor = 1f;
    /// <summary>How much larger than a walker's its life bar is drawn.</summary>
    public float m_LifeBarScale = 2.4f;

    /// <summary>Life steps broken so far.</summary>
    public int m_Step;
    /// <summary>The life step whose coins are being paid.</summary>
    public int m_ILCStep;
    /// <summary>Size of one paid part of a step's life bar: 1 / parts.</summary>
    public float m_ILCLifeEarnPercent;
    /// <summary>Life fraction below which the next part pays.</summary>
    public float m_ILCLifeThreshold;

    Action<TrackEntry, AnimationEvent>? m_OnIdleEvent;

    // Its bar is widened for good when it is made, so it is its own rather than one from the pool.
    protected override bool PoolsLifeBar => false;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_OnIdleEvent = OnIdleEvent;
        m_Step = 0;
        m_ILCStep = 0;
        m_IsPlaying = true;
        m_IsAlive = true;
        m_ILCLifeThreshold = 1f;
        m_ILCLifeEarnPercent = 1f / Math.Max(1, m_ILCStepEarnCount);
        PlayIdle();
        m_LifeBar?.EnableLifeBar(true);
        // A boss's bar: wide enough to read its steps and its fall from across the field.
        if (m_LifeBar?.transform.parent?.gameObject.GetComponent<LifeBarFacing>() is { } facing) facing.m_Scale *= m_LifeBarScale;
        Pools.EnsureMade(m_LeftArmFX, 2);
        Pools.EnsureMade(m_RightArmFX, 2);
        Pools.EnsureMade(m_HitFX, 1);
        Pools.EnsureMade(m_DeathFX, 1);
    }

    /// <summary>The idle loops, its arm events stamping their effects.</summary>
    void PlayIdle()
    {
        var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_IdleAnim, 0, true);
        if (entry is not null) entry.onEvent += m_OnIdleEvent;
    }

    void OnIdleEvent(TrackEntry _Entry, AnimationEvent _Event)
    {
        string name = _Event.data.name;
        if (name == m_LeftIdleEvent) Stamp(m_LeftArmFX, m_LeftArmBone);
        else if (name == m_RightIdleEvent) Stamp(m_RightArmFX, m_RightArmBone);
    }

    void Stamp(string _FX, string _Bone)
    {
        if (string.IsNullOrEmpty(_FX)) return;
        var at = m_Skeleton is null || string.IsNullOrEmpty(_Bone) ? transform.position : SkeletalAnimSystem.GetBonePosition(m_Skeleton, _Bone, true);
        Pools.Spawn(_FX, at);
    }

    protected override void OnUpdate()
    {
        WakeEffects();
        UpdateBlink();
        if (!m_IsPlaying || !m_IsAlive) return;
        RefreshTempStats();
        PayCoins();
    }

    /// <summary>The golem stands where it is: it neither walks nor can be pushed.</summary>
    public override bool CanMove() => false;

    // ---- life steps ---------------------------------------------------------------------------------

    /// <summary>A change of the step count shows "x" and the steps left on the bar.</summary>
    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        base.ApplyStatModifier(_Key, _Value, _Modifier);
        if (_Key == c_StatLifeStepCount && m_LifeBar is LifeBarGolem bar)
            bar.SetCountStr("x" + ((int)MathF.Round(GetStat(c_StatLifeStepCount))).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A life step's life reached 0: one step fewer. With steps left the next starts at full life, longer by the step
    /// factor, and the golem staggers; on the last one it collapses and its death is told.
    /// </summary>
    public override void Die()
    {
        ApplyStatModifier(c_StatLifeStepCount, -1f, ModifierType.OFFSET);
        if (!string.IsNullOrEmpty(m_HitFX)) Pools.Spawn(m_HitFX, transform.position);
        if ((int)MathF.Round(GetStat(c_StatLifeStepCount)) > 0)
        {
            m_Step++;
            float next = GetStat(Constants.c_StatTotalLife) * GetStat(c_StatLifeStepFactor);
            ApplyStatModifier(Constants.c_StatTotalLife, next, ModifierType.OVERRIDE);
            ApplyStatModifier(Constants.c_StatLife, next, ModifierType.OVERRIDE);
            SkeletalAnimSystem.PlayAnim(m_Skeleton, m_HitAnim, 0, false);
            var idle = SkeletalAnimSystem.QueueAnim(m_Skeleton, m_IdleAnim, 0, true, 0f);
            if (idle is not null) idle.onEvent += m_OnIdleEvent;
            return;
        }
        if (!string.IsNullOrEmpty(m_DeathFX)) Pools.Spawn(m_DeathFX, transform.position);
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_DeathAnim, 0, false);
        m_LifeBar?.EnableLifeBar(false);
        m_IsAlive = false;
        RaiseDie();
    }

    /// <summary>The golem stops taking hits and paying: the level has ended, whatever is still in flight.</summary>
    public void StopPlaying() => m_IsPlaying = false;

    // ---- coins --------------------------------------------------------------------------------------

    /// <summary>Coins one part of a life step pays: the part's share of the step's coins, grown by the step, rounded half to even.</summary>
    public int GetPartCoins(int _ILCStep)
        => (int)MathF.Round(m_ILCLifeEarnPercent * MathF.Pow(m_ILCStepFactor, _ILCStep) * m_ILCByStep);

    /// <summary>
    /// Pays the parts the life bar has gone below since the last frame, in one grant: first whatever a step already
    /// broken left unpaid, then the parts of the current step above its life. A part pays when the bar goes below its
    /// top; the walk down a step stops where another part would reach 0 or below, so never runs ahead of the golem.
    /// </summary>
    public void PayCoins()
    {
        int sum = 0;
        while (m_ILCStep < m_Step)
        {
            while (TryMoveThreshold()) sum += GetPartCoins(m_ILCStep);
            m_ILCLifeThreshold = 1f;
            m_ILCStep++;
        }
        float total = GetStat(Constants.c_StatTotalLife);
        float f = total > 0f ? GetStat(Constants.c_StatLife) / total : 0f;
        while (f < m_ILCLifeThreshold && TryMoveThreshold()) sum += GetPartCoins(m_ILCStep);
        if (sum >= 1) CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, sum, true, true, Vector3.Zero);
    }

    bool TryMoveThreshold()
    {
        float next = m_ILCLifeThreshold - m_ILCLifeEarnPercent;
        if (next <= 0f) return false;
        m_ILCLifeThreshold = next;
        return true;
    }

    // ---- template -------------------------------------------------------------------------------------

    /// <summary>The golem's template and its effects; its coin values come from the golem dungeon that names it.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(c_RubbleFX, go =>
        {
            EnemyEffects.Ring(go, new Color(0.5f, 0.42f, 0.34f, 0.8f), 0.3f, 1.4f, 0.35f);
            EnemyEffects.Burst(go, new Color(0.55f, 0.47f, 0.38f), 8, 2.6f, 0.2f, 0.5f, gravity: 7f);
        });
        Templates.Register(c_BreakFX, go =>
        {
            EnemyEffects.Ring(go, new Color(1f, 0.85f, 0.5f, 0.9f), 1f, 4.5f, 0.45f);
            EnemyEffects.Burst(go, new Color(0.6f, 0.52f, 0.42f), 22, 5f, 0.32f, 0.8f, gravity: 8f);
        });
        Templates.Register(c_CollapseFX, go =>
        {
            EnemyEffects.Ring(go, new Color(0.45f, 0.38f, 0.3f, 0.9f), 1.5f, 6f, 0.7f);
            EnemyEffects.Burst(go, new Color(0.5f, 0.44f, 0.36f), 36, 6f, 0.4f, 1.1f, gravity: 9f);
        });
        Templates.Register(c_Template, Build);
    }

    static void Build(GameObject _Go)
    {
        const float scale = 1.25f;
        _Go.layer = Layers.NameToLayer(EnemyTemplates.c_Layer);
        var bodyGo = new GameObject("Body", _Go.transform);
        bodyGo.transform.localScale = new Vector3(scale, scale, 1f);
        var skeleton = bodyGo.AddComponent<WorldSkeleton>();
        skeleton.SetFigure(c_Figure);
        skeleton.player.state?.ReserveEntries(4);
        var group = _Go.AddComponent<SortingGroup>();
        var sorting = _Go.AddComponent<SortingOrder_Group>();
        sorting.m_Group = group;
        var collider = _Go.AddComponent<CircleCollider2D>();
        collider.radius = 1.3f;
        collider.offset = new Vector2(0f, 1.3f);

        var golem = _Go.AddComponent<EnemyRockGolem>();
        golem.m_Skeleton = skeleton;
        golem.m_Renderer = skeleton;
        golem.m_LifeBarPrefab = LifeBarTemplates.c_Golem;
        golem.m_LifeBarYOffset = 3.1f * scale;
        golem.m_CritFX = EnemyEffects.c_CritFX;
        // Of the status effects it takes burn and poison only.
        golem.AddEffect<Effect_Burn>();
        golem.AddEffect<Effect_Poison>();
        var data = ContentDatabase.Current?.GetAll<GolemDungeonData>().Find(d => d.m_EnemyPrefab == c_Template);
        if (data is not null)
        {
            golem.m_ILCByStep = data.m_ILCByStep;
            golem.m_ILCStepEarnCount = data.m_ILCStepEarnCount;
            golem.m_ILCStepFactor = data.m_ILCStepFactor;
        }
    }
}
