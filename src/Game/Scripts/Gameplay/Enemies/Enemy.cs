using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Who dealt a hit.</summary>
public enum DamageSourceType
{
    ALLY = 0,
    ENEMY = 1,
    EFFECT = 2,
    MISC = 3,
}

/// <summary>
/// Base of every enemy: its stat tables with the life rules, the life bar, the damage path with its hit flash and
/// damage numbers, its death, and its status effects: one generic way to play and ask for an effect of a kind
/// (<see cref="PlayEffect{T}"/>, <see cref="HasEffect{T}"/>) over the effects its template put on it, and the named
/// operations over those (<see cref="Burn"/>, <see cref="HasBurn"/> and the others). The kinds of enemies add their
/// movement and attacks, and which effects they take.
/// </summary>
public abstract class Enemy : Behaviour, IStatModifier
{
    public delegate void OnDie(Enemy _Enemy);
    public delegate void OnDamageTaken(Enemy _Enemy, DamageSourceType _Source, float _Damage);

    /// <summary>Raised by every hit that is not ignored.</summary>
    public event OnDamageTaken? onDamageTaken;
    /// <summary>Raised once, when the enemy dies.</summary>
    public event OnDie? onDie;

    /// <summary>Who hears its death, in the order they came (for tests).</summary>
    internal Delegate[] DeathListeners() => onDie?.GetInvocationList() ?? Array.Empty<Delegate>();

    /// <summary>The enemy's animated body.</summary>
    public WorldSkeleton? m_Skeleton;
    /// <summary>The renderer that flashes on hits.</summary>
    public Renderer? m_Renderer;
    /// <summary>Template of the life bar, made when the enemy is created.</summary>
    public string m_LifeBarPrefab = LifeBarTemplates.c_Enemy;
    /// <summary>Height of the life bar above the enemy.</summary>
    public float m_LifeBarYOffset = 1.6f;
    /// <summary>Seconds between the death and the shrink-out.</summary>
    public float m_DieDuration = 0.6f;
    /// <summary>Seconds of one hit flash.</summary>
    public float m_BlinkDuration = 0.15f;
    /// <summary>Template spawned at the enemy on a critical hit; empty for none.</summary>
    public string m_CritFX = "";
    /// <summary>Least seconds between two hit flashes.</summary>
    public float m_BlinkMinDelay = 0.1f;

    /// <summary>Takes part in the fight: false until its entry ends, false again after the player lost.</summary>
    public bool m_IsPlaying;
    /// <summary>False until its entry ends, and once dead.</summary>
    public bool m_IsAlive;

    public LifeBarEnemy? m_LifeBar;
    /// <summary>Game time of the last flash start.</summary>
    public float m_LastBlinkTime = float.NegativeInfinity;

    // The running hit flash: progress 0..1, or below 0 when none runs.
    float m_BlinkT = -1f;

    // The stat tables are made with the enemy (one made ahead as a level starts has them then), with room for a
    // kind's stats, so a life's stats neither make nor grow them. They are written only through the members below
    // (the stats section), each of which forgets the values kept for reading.
    Dictionary<string, float>? m_Stats = new(16, StringComparer.Ordinal);
    Dictionary<string, List<TempStatModifier>>? m_TempStats;

    // The last two stats read, by name, with their values: an enemy asks for its range every frame and its cooldown
    // every attacking frame, and nothing changes them in between. A slot holds the name's own string (the
    // constants), so it is found by reference; every write empties both.
    string? m_ReadKey0, m_ReadKey1;
    float m_ReadValue0, m_ReadValue1;
    bool m_ReadNext1;

    static readonly string[] s_LifeKeys = { Constants.c_StatLife, Constants.c_StatTotalLife };

    public bool IsAlive() => m_IsAlive;

    /// <summary>The living enemy a collider belongs to (its own object or a parent), or none: what contact attacks hit.</summary>
    public static Enemy? LivingOf(Wendhold.Engine.Physics.Collider2D? _Collider)
    {
        if (_Collider is null || !_Collider.exists) return null;
        var enemy = _Collider.GetComponent<Enemy>() ?? _Collider.GetComponentInParent<Enemy>();
        return enemy is not null && enemy.exists && enemy.IsAlive() ? enemy : null;
    }
    public LifeBarEnemy? GetLifeBar() => m_LifeBar;

    /// <summary>
    /// Whether the life bar comes from the object pool and goes back to it when the enemy shrinks away (a wave's
    /// enemies come and go by the dozen); a kind that changes its bar for good (the golem widens it) makes its own.
    /// </summary>
    protected virtual bool PoolsLifeBar => true;

    // The object the life bar template built (the bar itself sits on a child of it).
    GameObject? m_LifeBarRoot;

    // Which life this is, and whether one has begun and not yet ended.
    int m_SpawnNumber;
    bool m_InLife;

    /// <summary>
    /// Which life of the enemy this is: 1 when it is made for a spawn, one more each time the pool gives it to another
    /// spawn of its kind. Whatever keeps an enemy past the moment it found it keeps this number with it
    /// (<see cref="EnemyHandle"/>) and lets go once it changed: the enemy it aimed at is gone.
    /// </summary>
    public int GetSpawnNumber() => m_SpawnNumber;

    /// <summary>The first life begins as the enemy is made.</summary>
    protected override void OnCreated() => BeginLife();

    /// <summary>An enemy the pool gives to a new spawn begins its next life.</summary>
    protected override void OnEnabled()
    {
        if (!m_InLife) BeginLife();
    }

    /// <summary>The enemy goes back to the pool (or is destroyed): its life ends.</summary>
    protected override void OnDisabled()
    {
        if (m_InLife) EndLife();
    }

    /// <summary>
    /// A life begins: as the enemy is made, and each time the pool gives it to a spawn of its kind, when it first starts
    /// over entirely (<see cref="StartOver"/>). It takes what a life uses: a handful of critical-hit effects kept
    /// ready for everyone, and its life bar above it, hidden until the first hit.
    /// </summary>
    protected virtual void BeginLife()
    {
        m_InLife = true;
        if (++m_SpawnNumber > 1) StartOver();
        Pools.EnsureMade(m_CritFX, c_CritFXAhead);
        TakeLifeBar();
    }

    /// <summary>
    /// What its last life left is undone, so it comes back as a new one: not playing, not alive, no stats, no hit flash,
    /// its figure as built (its objects' places and its components' order the pool puts back).
    /// </summary>
    protected virtual void StartOver()
    {
        m_IsPlaying = false;
        m_IsAlive = false;
        m_LastBlinkTime = float.NegativeInfinity;
        m_BlinkT = -1f;
        if (m_Renderer is not null) m_Renderer.flash = 0f;
        m_Skeleton?.player.Restart();
        m_Stats?.Clear();
        GameSystem.ClearTempStats(m_TempStats);
        ForgetStatReads();
    }

    /// <summary>Critical-hit effects kept ready for all enemies: what a level's waves take at once.</summary>
    public const int c_CritFXAhead = 8;

    /// <summary>
    /// Makes ahead in the pool (<see cref="Pools.Prepare"/>) what <paramref name="_Count"/> lives of this kind at once
    /// take from it, read from a copy made ahead (its template's values, no hook run): the critical-hit effects, the
    /// life bars and the looks of its effects. A kind that takes more adds it in an override.
    /// </summary>
    public virtual void PrepareLives(int _Count)
    {
        Pools.PrepareUpTo(m_CritFX, c_CritFXAhead);
        if (PoolsLifeBar) Pools.Prepare(m_LifeBarPrefab, _Count, DressBar);
        var effects = m_Effects;
        if (effects is null) return;
        for (int i = 0; i < effects.Length; i++) effects[i]?.PrepareLooks(_Count);
    }

    /// <summary>
    /// Makes ahead what <paramref name="_Crowd"/> enemies at once take from the stores all enemies share, kept from
    /// level to level (a level's start asks for its most crowded wave): the running records of this kind's effects
    /// (the tables of temporary stats they fill are made once for all kinds, <see cref="GameSystem.ReserveTempStatTables"/>).
    /// Read from a copy made ahead, as <see cref="PrepareLives"/>.
    /// </summary>
    public void PrepareCrowd(int _Crowd)
    {
        var effects = m_Effects;
        if (effects is null) return;
        for (int i = 0; i < effects.Length; i++) effects[i]?.PrepareInstances(_Crowd);
    }

    /// <summary>A life bar made ahead gets the hidden icons this kind's effects put on the bar they take.</summary>
    void DressBar(GameObject _Bar)
    {
        var bar = _Bar.GetComponentInChildren<LifeBarEnemy>(true);
        var effects = m_Effects;
        if (bar is null || effects is null) return;
        for (int i = 0; i < effects.Length; i++) effects[i]?.PrepareIconsOn(bar);
    }

    /// <summary>A life ends: what it took goes back (the life bar, when it still has it).</summary>
    protected virtual void EndLife()
    {
        m_InLife = false;
        ReleaseLifeBar();
    }

    void TakeLifeBar()
    {
        if (string.IsNullOrEmpty(m_LifeBarPrefab) || !Templates.Has(m_LifeBarPrefab)) return;
        var go = PoolsLifeBar ? Pools.Spawn(m_LifeBarPrefab, transform.position, transform) : Objects.Instantiate(m_LifeBarPrefab, transform);
        if (go is null) return;
        m_LifeBarRoot = go;
        go.transform.localPosition = new Vector3(0f, m_LifeBarYOffset, 0f);
        m_LifeBar = go.GetComponentInChildren<LifeBarEnemy>(true);
        // A bar that served an enemy before starts over: shown again, no effect icons, no armour, hidden until a hit.
        m_LifeBar?.StartOver();
    }

    /// <summary>
    /// The enemy has shrunk away: what was put on it after its death stops (with the looks it wears), its life bar goes
    /// back to the pool, and the enemy goes back to its own pool for the next spawn of its kind (destroyed when the pool
    /// did not make it).
    /// </summary>
    protected internal void Vanish()
    {
        // Whoever followed its death (the wave manager of its scene) no longer does: it may wait through a load.
        m_DeathFollower = null;
        StopEffects();
        // Its table of temporary stats serves the next enemy that takes one (this one takes one again if it needs it).
        GameSystem.ReleaseTempStats(ref m_TempStats);
        ForgetStatReads();
        ReleaseLifeBar();
        Pools.Retire(gameObject);
    }

    /// <summary>
    /// Gives the life bar back to the pool before the enemy goes away (a bar made for this enemy alone goes with it).
    /// The enemy forgets it, so nothing of the enemy that is going touches the bar once another enemy has it.
    /// </summary>
    protected void ReleaseLifeBar()
    {
        var root = m_LifeBarRoot;
        m_LifeBarRoot = null;
        m_LifeBar = null;
        if (root is not null && root.exists && Pools.IsPooled(root)) Pools.Despawn(root);
    }

    protected override void OnDestroyed() { }

    public virtual void PlaySpawnTransition() { }
    public virtual void PlayMoveTransition(Vector3 _FromPos, Vector3 _ToPos) { }
    public virtual bool CanMove() => false;
    public virtual void ForceMove(Vector3 _Offset) { }

    protected override void OnUpdate()
    {
        WakeEffects();
        UpdateBlink();
        if (m_IsPlaying && m_IsAlive) RefreshTempStats();
    }

    /// <summary>Where the enemy's shots leave from.</summary>
    public virtual Vector3 GetShotPos() => transform.position;
    /// <summary>The rotation of its shots' muzzle flash, as Euler angles in degrees.</summary>
    public virtual Vector3 GetShotRot() => Vector3.Zero;

    /// <summary>
    /// A hit: ignored unless the enemy is playing and alive; shows the life bar. A positive damage shows its
    /// number, flashes the enemy (at most once per <see cref="m_BlinkMinDelay"/>), takes life and kills at 0 or
    /// below. Listeners hear of every hit that is not ignored, of 0 and of the killing one too.
    /// </summary>
    public virtual void TakeDamage(DamageSourceType _Source, float _Damage, bool _IsCritical)
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        m_LifeBar?.EnableLifeBar(true);
        if (_Damage > 0f)
        {
            var position = transform.position;
            if (_IsCritical && !string.IsNullOrEmpty(m_CritFX)) Pools.Spawn(m_CritFX, position);
            EnemyManager.Instance?.CreateDamageFeedback(position, _Damage);
            if (Time.time - m_LastBlinkTime > m_BlinkMinDelay)
            {
                m_LastBlinkTime = Time.time;
                StartBlink();
            }
            ApplyStatModifier(Constants.c_StatLife, -_Damage, ModifierType.OFFSET);
            if (GetStat(Constants.c_StatLife) <= 0f) Die();
        }
        onDamageTaken?.Invoke(this, _Source, _Damage);
    }

    /// <summary>Restarts the hit flash: the body turns white and fades back over <see cref="m_BlinkDuration"/>.</summary>
    void StartBlink()
    {
        m_BlinkT = 0f;
        if (m_Renderer is not null) m_Renderer.flash = 1f;
    }

    protected void UpdateBlink()
    {
        if (m_BlinkT < 0f) return;
        if (m_BlinkT >= 1f)
        {
            m_BlinkT = -1f;
            return;
        }
        m_BlinkT = m_BlinkDuration > 0f ? m_BlinkT + Time.deltaTime / m_BlinkDuration : 1f;
        if (m_Renderer is not null) m_Renderer.flash = 1f - Math.Clamp(m_BlinkT, 0f, 1f);
    }

    /// <summary>Whether a hit flash is running.</summary>
    public bool IsBlinking() => m_BlinkT >= 0f;

    /// <summary>Puts the enemy at a point.</summary>
    public virtual void Teleport(Vector3 _Position) => transform.position = _Position;

    /// <summary>
    /// Moves the enemy onto the ray from the origin through it, at the distance from the origin (to the origin when
    /// it stands within 1e-5 of it), and returns where it now stands.
    /// </summary>
    public Vector3 Teleport(float _Distance)
    {
        var p = transform.position;
        float length = p.Length();
        var target = length <= 1e-5f ? Vector3.Zero : p / length * _Distance;
        Teleport(target);
        return transform.position;
    }

    public virtual void Die()
    {
        m_IsAlive = false;
        RaiseDie();
    }

    /// <summary>
    /// Who follows the death of the enemy beyond its own listeners (the wave manager that spawned it: it counts the
    /// kill), told after them; set and cleared by the follower, so following an enemy for each of its lives makes nothing.
    /// </summary>
    internal OnDie? m_DeathFollower;

    /// <summary>Raises the death event, then tells its follower; for kinds that run their own death before telling the listeners.</summary>
    protected void RaiseDie()
    {
        onDie?.Invoke(this);
        m_DeathFollower?.Invoke(this);
    }

    // ---- status effects ---------------------------------------------------------------------------

    // The effects the enemy carries, at their kind's index (none for a kind it does not take), and one parameter array
    // for every application: the effects copy what they keep.
    Effect?[]? m_Effects;
    readonly float[] m_EffectParams = new float[Effect.c_MaxParams];

    /// <summary>
    /// Puts one effect of the kind on the enemy and makes it the enemy's (its template does this for every kind the enemy
    /// takes); a kind the enemy has no effect of does nothing on it.
    /// </summary>
    public Effect AddEffect(StatusEffectKind _Kind)
    {
        var effect = _Kind.AddTo(gameObject);
        effect.m_Enemy = this;
        effect.FitTo(this);
        effect.HearDeath();
        m_Effects ??= new Effect?[StatusEffects.kinds.Count];
        // One put on in its place is the enemy's no more: it is woken for good, as nothing here wakes it from now on.
        if (m_Effects[_Kind.m_Index] is { } replaced && !ReferenceEquals(replaced, effect)) replaced.Unseat();
        m_Effects[_Kind.m_Index] = effect;
        effect.SeatIn(this, _Kind.m_Index);
        return effect;
    }

    // The effects asleep through their quiet time (see Effect.Sleep): the earliest game time one of them may act again,
    // and the latest it fell asleep at (a clock gone back before it, as a new scene's, finds them all awake).
    double m_EffectsWakeAt = double.PositiveInfinity;
    float m_EffectsSleptAt = float.NegativeInfinity;

    internal void EffectSleeps(double _Until, float _From)
    {
        if (_Until < m_EffectsWakeAt) m_EffectsWakeAt = _Until;
        if (_From > m_EffectsSleptAt) m_EffectsSleptAt = _From;
    }

    /// <summary>
    /// First in each of the enemy's frames, ahead of its effects (put on after it, they update after it): on the frame
    /// one of its sleeping effects would act, they all come back for this frame's update, and those still quiet go to
    /// sleep again.
    /// </summary>
    protected void WakeEffects()
    {
        float now = Time.time;
        if (now < m_EffectsWakeAt && now >= m_EffectsSleptAt) return;
        m_EffectsWakeAt = double.PositiveInfinity;
        m_EffectsSleptAt = float.NegativeInfinity;
        var effects = m_Effects;
        if (effects is null) return;
        for (int i = 0; i < effects.Length; i++) effects[i]?.Wake();
    }

    // Bit i: the effect at index i of the table runs (the kinds fit in one word; a game with more would ask the effects).
    uint m_RunningEffects;
    const int c_RunningBits = 32;

    /// <summary>The effect at the index tells whether it runs (an effect no longer in the table is not listened to).</summary>
    internal void NoteEffectRunning(Effect _Effect, int _Index, bool _Running)
    {
        if (_Index >= c_RunningBits || m_Effects is null || !ReferenceEquals(m_Effects[_Index], _Effect)) return;
        if (_Running) m_RunningEffects |= 1u << _Index;
        else m_RunningEffects &= ~(1u << _Index);
    }

    public T AddEffect<T>() where T : Effect, IStatusEffect => (T)AddEffect(StatusEffects.Of<T>());

    /// <summary>The enemy's effect of the kind, or none.</summary>
    public T? GetEffect<T>() where T : Effect, IStatusEffect
    {
        var effects = m_Effects;
        return effects is null ? null : effects[StatusEffects.Slot<T>.index] as T;
    }

    public Effect? GetEffect(StatusEffectKind _Kind) => m_Effects?[_Kind.m_Index];

    /// <summary>Whether the enemy's effect of the kind runs (at least one instance).</summary>
    public bool HasEffect<T>() where T : Effect, IStatusEffect => HasEffectAt(StatusEffects.Slot<T>.index);

    /// <summary>
    /// Whether the effect at a kind's index runs. The slot of a kind holds only that kind's effect, so no cast is needed
    /// to ask (a cast to a type parameter is a call into the runtime, and each enemy asks a few times a frame).
    /// </summary>
    bool HasEffectAt(int _Index)
    {
        if (_Index < c_RunningBits) return (m_RunningEffects & (1u << _Index)) != 0;
        var effects = m_Effects;
        return effects is not null && effects[_Index] is { } effect && effect.IsActive();
    }

    public bool HasEffect(StatusEffectKind _Kind) => HasEffectAt(_Kind.m_Index);

    /// <summary>Every instance of its effects stops, without an event (as its death stops them).</summary>
    public void StopEffects()
    {
        var effects = m_Effects;
        if (effects is null) return;
        for (int i = 0; i < effects.Length; i++) effects[i]?.StopAll();
    }

    /// <summary>Whether any of its effects runs.</summary>
    public bool HasAnyEffect()
    {
        var effects = m_Effects;
        if (effects is null) return false;
        for (int i = 0; i < effects.Length; i++) if (effects[i] is { } effect && effect.IsActive()) return true;
        return false;
    }

    /// <summary>Starts or refreshes the source's instance of the kind (<see cref="Effect.Play"/>) with the parameters.</summary>
    public void PlayEffect<T>(int _Identifier, float _A, float _B = 0f, float _C = 0f, float _D = 0f) where T : Effect, IStatusEffect
    {
        var effect = GetEffect<T>();
        if (effect is null) return;
        var p = m_EffectParams;
        p[0] = _A; p[1] = _B; p[2] = _C; p[3] = _D;
        effect.Play(_Identifier, p);
    }

    public void PlayEffect(StatusEffectKind _Kind, int _Identifier, ReadOnlySpan<float> _Params)
    {
        var effect = GetEffect(_Kind);
        if (effect is null) return;
        var p = m_EffectParams;
        for (int i = 0; i < p.Length; i++) p[i] = i < _Params.Length ? _Params[i] : 0f;
        effect.Play(_Identifier, p);
    }

    // The named operations of each kind; an enemy without the kind's effect does nothing and answers false.
    public bool HasKnockback() => HasEffectAt(StatusEffects.Slot<Effect_Knockback>.index);
    public void Knockback(int _Identifier, float _Duration, float _Distance) => PlayEffect<Effect_Knockback>(_Identifier, _Duration, _Distance);
    public bool HasBurn() => HasEffectAt(StatusEffects.Slot<Effect_Burn>.index);
    public void Burn(int _Identifier, float _Duration, float _BurnDamage) => PlayEffect<Effect_Burn>(_Identifier, _Duration, _BurnDamage);
    public bool HasPoison() => HasEffectAt(StatusEffects.Slot<Effect_Poison>.index);
    public void Poison(int _Identifier, float _Duration, float _PoisonDamage) => PlayEffect<Effect_Poison>(_Identifier, _Duration, _PoisonDamage);
    public bool HasSlow() => HasEffectAt(StatusEffects.Slot<Effect_Slow>.index);
    public void Slow(int _Identifier, float _Duration, float _SlowFactor) => PlayEffect<Effect_Slow>(_Identifier, _Duration, _SlowFactor);
    public bool HasFreeze() => HasEffectAt(StatusEffects.Slot<Effect_Freeze>.index);
    public void Freeze(int _Identifier, float _Duration) => PlayEffect<Effect_Freeze>(_Identifier, _Duration);
    public bool HasConfuse() => HasEffectAt(StatusEffects.Slot<Effect_Confuse>.index);
    public void Confuse(int _Identifier, float _Duration) => PlayEffect<Effect_Confuse>(_Identifier, _Duration);
    public bool HasFear() => HasEffectAt(StatusEffects.Slot<Effect_Fear>.index);
    public void Fear(int _Identifier, float _Duration) => PlayEffect<Effect_Fear>(_Identifier, _Duration);
    public bool HasPossession() => HasEffectAt(StatusEffects.Slot<Effect_Possession>.index);
    public void Possess(int _Identifier, float _Duration, int _TargetCount, float _Damage, float _SubDamage)
        => PlayEffect<Effect_Possession>(_Identifier, _Duration, _TargetCount, _Damage, _SubDamage);

    // ---- stats ----------------------------------------------------------------------------------

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);

    /// <summary>The stat with its temporary modifiers: the same value the tables give, kept until a write of it.</summary>
    public virtual float GetStat(string _Key)
    {
        if (ReferenceEquals(_Key, m_ReadKey0)) return m_ReadValue0;
        if (ReferenceEquals(_Key, m_ReadKey1)) return m_ReadValue1;
        float value = GameSystem.GetStat(m_Stats, m_TempStats, _Key);
        if (m_ReadNext1) { m_ReadKey1 = _Key; m_ReadValue1 = value; }
        else { m_ReadKey0 = _Key; m_ReadValue0 = value; }
        m_ReadNext1 = !m_ReadNext1;
        return value;
    }

    /// <summary>Empties the slots of the stats read (a table was written).</summary>
    void ForgetStatReads()
    {
        m_ReadKey0 = null;
        m_ReadKey1 = null;
    }

    /// <summary>
    /// Empties the slot of a stat a write moved, by its name (a write may name it with another string than the read
    /// kept); a write of either life stat may move both, so it forgets both.
    /// </summary>
    void ForgetStatRead(string _Key)
    {
        if (_Key == s_LifeKeys[0] || _Key == s_LifeKeys[1])
        {
            ForgetStatReadByName(s_LifeKeys[0]);
            ForgetStatReadByName(s_LifeKeys[1]);
        }
        else ForgetStatReadByName(_Key);
    }

    void ForgetStatReadByName(string _Key)
    {
        if (string.Equals(m_ReadKey0, _Key, StringComparison.Ordinal)) m_ReadKey0 = null;
        if (string.Equals(m_ReadKey1, _Key, StringComparison.Ordinal)) m_ReadKey1 = null;
    }

    /// <summary>Whether any temporary modifier is on any stat.</summary>
    public bool HasTempStatModifiers()
    {
        if (m_TempStats is null) return false;
        foreach (var list in m_TempStats.Values) if (list.Count > 0) return true;
        return false;
    }

    // Whether a timed modifier may be among its temporary stats: set as one is put on, cleared by a count-down that
    // leaves none. An enemy's modifiers are mostly its effects', which don't count down: its frames then look at none.
    bool m_MayHaveTimed;

    /// <summary>Counts the timed modifiers down by the frame time (one that runs out no longer counts).</summary>
    protected void RefreshTempStats()
    {
        if (!m_MayHaveTimed) return;
        if (GameSystem.RefreshTempStatModifiers(ref m_TempStats)) ForgetStatReads();
        m_MayHaveTimed = GameSystem.HasTimedModifiers(m_TempStats);
    }

    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
    {
        if (_IsTimed) m_MayHaveTimed = true;
        GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
        ForgetStatRead(_Key);
    }

    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier)
    {
        GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
        ForgetStatRead(_Key);
    }

    /// <summary>
    /// Permanent change with the life rules ("TotalLife" moves "Life" along, within 0 and the new total; "Life"
    /// never passes "TotalLife"); a change of either refreshes the life bar.
    /// </summary>
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        GameSystem.ApplyLifeStatModifier(ref m_Stats, _Key, _Value, _Modifier);
        ForgetStatRead(_Key);
        if (_Key == s_LifeKeys[0] || _Key == s_LifeKeys[1]) RefreshLife();
    }

    public bool HasFeature(string _Key) => false;
    public float[]? GetFeature(string _Key) => null;
    public virtual void EnableFeature(string _Key, float[] _Params) { }
    public virtual void DisableFeature(string _Key) { }

    /// <summary>The life bar shows life over total life, without armour.</summary>
    public void RefreshLife()
    {
        if (m_LifeBar is null || !m_LifeBar.exists) return;
        m_LifeBar.EnableArmor(false);
        m_LifeBar.SetLife(GetStat(Constants.c_StatLife), GetStat(Constants.c_StatTotalLife));
    }
}
