using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A status effect on one enemy (knockback, burn, poison, slow, freeze, confuse, fear, possession). It keeps one
/// instance per source: the source passes its own identifier, so a second application from the same source
/// refreshes that source's instance while other sources stack beside it. The base owns the instances, their
/// expiry on game time and the events; each kind decides what starting, refreshing, ticking and stopping does.
/// </summary>
public abstract class Effect : Behaviour
{
    public delegate void OnEffectEvent();

    /// <summary>A new instance started.</summary>
    public event OnEffectEvent? onEffectStarted;
    /// <summary>The last instance ran out (not raised when the enemy's death ends them).</summary>
    public event OnEffectEvent? onEffectEnded;

    /// <summary>Game time of a start or of the last restart; the kinds add their own running values.</summary>
    public class RuntimeParams
    {
        public float m_TriggerTime;
    }

    /// <summary>One source's running application.</summary>
    public sealed class EffectInstance
    {
        /// <summary>The source's identifier.</summary>
        public int m_Identifier;
        /// <summary>The parameters of the last application; entry 0 is always the duration in seconds.</summary>
        public float[] m_Params = new float[c_MaxParams];
        public RuntimeParams? m_RuntimeParams;
        public float Duration => m_Params[0];
    }

    /// <summary>Speed records kept ready for the fears and freezes of a crowded wave.</summary>
    protected const int c_ReservedRecords = 512;

    /// <summary>The most parameters an effect reads (possession's four).</summary>
    public const int c_MaxParams = 4;

    /// <summary>The enemy the component belongs to.</summary>
    public Enemy? m_Enemy;
    /// <summary>Running instances in start order.</summary>
    public List<EffectInstance>? m_EffectInstances;
    /// <summary>The same instances by identifier.</summary>
    public Dictionary<int, EffectInstance>? m_EffectInstanceDic;

    // Instances that ended, kept for the next application so a fight makes no garbage; one store per kind of
    // effect, shared by every enemy and kept from level to level, so the stores stop growing soon.
    static readonly Dictionary<Type, Stack<EffectInstance>> s_FreeByKind = new(32);
    Stack<EffectInstance>? m_Free;

    Stack<EffectInstance> Free
    {
        get
        {
            if (m_Free is not null) return m_Free;
            var kind = GetType();
            if (!s_FreeByKind.TryGetValue(kind, out var free)) s_FreeByKind[kind] = free = new Stack<EffectInstance>();
            return m_Free = free;
        }
    }

    /// <summary>Instances of the kind waiting free in its store for the next application (none of a kind never used).</summary>
    internal static int FreeCount(Type _Kind) => s_FreeByKind.TryGetValue(_Kind, out var free) ? free.Count : 0;

    /// <summary>
    /// Makes instances of this kind ahead, with their runtime values, until <paramref name="_Count"/> wait in the kind's
    /// store (a level's start asks for as many as its most crowded wave brings enemies, and none runs then), so its
    /// fights take them from there. Called on an effect of an enemy made ahead, which has run no hook.
    /// </summary>
    internal void PrepareInstances(int _Count)
    {
        var free = Free;
        while (free.Count < _Count)
        {
            var instance = new EffectInstance();
            Ready(instance);
            free.Push(instance);
        }
    }

    /// <summary>Gives an instance made ahead the runtime values its kind keeps (see <see cref="Runtime{T}"/>).</summary>
    protected virtual void Ready(EffectInstance _Instance) => Runtime<RuntimeParams>(_Instance);
    Enemy.OnDie? m_OnEnemyDie;

    // The looks are reserved for the enemy's life: from its beginning (as it is made, or back from the pool) to its end.
    bool m_LooksReserved;

    // The tables and the death listener are made as the template builds the enemy (an enemy made ahead as a level
    // starts has them then), with room for the sources a crowded fight puts on it at once, so a fight neither makes
    // nor grows them.
    protected Effect()
    {
        m_EffectInstances = new List<EffectInstance>(16);
        m_EffectInstanceDic = new Dictionary<int, EffectInstance>(16);
        m_OnEnemyDie = OnEnemyDie;
    }

    protected override void OnCreated()
    {
        m_EffectInstances ??= new List<EffectInstance>(16);
        m_EffectInstanceDic ??= new Dictionary<int, EffectInstance>(16);
        m_Enemy ??= GetComponent<Enemy>();
        BeginLooks();
        HearDeath();
    }

    // Whether the effect hears its enemy's death.
    bool m_HearsDeath;

    /// <summary>
    /// The effect hears its enemy's death from now on: as its enemy's template puts it on (so an enemy made ahead as a
    /// level starts is heard by its effects, in the order they were put on, before it first comes in), or as it is
    /// created on an enemy that had it put on otherwise.
    /// </summary>
    internal void HearDeath()
    {
        if (m_HearsDeath || m_Enemy is null) return;
        m_HearsDeath = true;
        m_OnEnemyDie ??= OnEnemyDie;
        m_Enemy.onDie += m_OnEnemyDie;
    }

    /// <summary>An enemy back from the pool for another spawn reserves its looks again.</summary>
    protected override void OnEnabled()
    {
        if (!m_LooksReserved) BeginLooks();
    }

    /// <summary>The enemy goes back to the pool (or is destroyed): the looks it kept ready serve the next ones.</summary>
    protected override void OnDisabled()
    {
        m_LooksReserved = false;
        if (m_ReservedLook is not null) Pools.Release(m_ReservedLook, 1);
        m_ReservedLook = null;
    }

    protected override void OnDestroyed()
    {
        if (m_HearsDeath && m_Enemy is not null && m_Enemy.exists) m_Enemy.onDie -= m_OnEnemyDie;
    }

    void BeginLooks()
    {
        m_LooksReserved = true;
        ReserveLooks();
    }

    /// <summary>
    /// Fits the effect to the enemy its template puts it on, as the template builds the enemy (before any hook runs):
    /// what the kind takes from the enemy's own build (its agent, its height).
    /// </summary>
    protected internal virtual void FitTo(Enemy _Enemy) { }

    /// <summary>
    /// Makes the looks this effect can show on its enemy ready in the pool when the enemy is made (one of each, as an
    /// enemy shows one at a time), so a fight puts them on without making any.
    /// </summary>
    protected virtual void ReserveLooks() { }

    string? m_ReservedLook;
    // Set while PrepareLooks asks what the effect reserves: its looks are made ahead for that many enemies instead.
    int m_PrepareCount;

    /// <summary>
    /// Makes ahead in the pool (<see cref="Pools.Prepare"/>) the looks <paramref name="_Count"/> enemies with this
    /// effect reserve: called on an effect of an enemy made ahead, which has run no hook.
    /// </summary>
    internal void PrepareLooks(int _Count)
    {
        m_PrepareCount = _Count;
        try { ReserveLooks(); }
        finally { m_PrepareCount = 0; }
    }

    // Set while PrepareIconsOn asks for the effect's icons: they go on that bar, made ahead, and no look is reserved.
    LifeBarEnemy? m_PrepareBar;

    /// <summary>
    /// Puts the icons this effect shows on its enemy's bar, hidden, on a bar made ahead (<see cref="Pools.Prepare"/>),
    /// as the effect does on the bar its enemy takes as it is made: called on an effect of an enemy made ahead.
    /// </summary>
    internal void PrepareIconsOn(LifeBarEnemy _Bar)
    {
        m_PrepareBar = _Bar;
        try { ReserveLooks(); }
        finally { m_PrepareBar = null; }
    }

    /// <summary>Keeps a copy of the effect's look ready in the pool while the enemy lives (see <see cref="ReserveLooks"/>).</summary>
    protected void ReserveLook(string _Template)
    {
        if (string.IsNullOrEmpty(_Template)) return;
        if (m_PrepareBar is not null) return;
        if (m_PrepareCount > 0) { Pools.Prepare(_Template, m_PrepareCount); return; }
        if (m_ReservedLook is not null) Pools.Release(m_ReservedLook, 1);
        Pools.Reserve(_Template, 1);
        m_ReservedLook = _Template;
    }

    /// <summary>At least one instance runs.</summary>
    public bool IsActive() => m_EffectInstances is { Count: > 0 };

    // The enemy whose table of effects holds this one, and where: whether it runs is kept there as well, so an enemy
    // asking about its effects each frame reads one word of its own (see Enemy.HasEffectAt).
    Enemy? m_Table;
    int m_TableIndex;

    /// <summary>The enemy's table holds this effect at the index from now on.</summary>
    internal void SeatIn(Enemy _Enemy, int _Index)
    {
        m_Table = _Enemy;
        m_TableIndex = _Index;
        TellRunning();
    }

    void TellRunning() => m_Table?.NoteEffectRunning(this, m_TableIndex, IsActive());

    /// <summary>Instances running now.</summary>
    public int InstanceCount => m_EffectInstances?.Count ?? 0;

    /// <summary>The source's instance, or none.</summary>
    public EffectInstance? GetInstance(int _Identifier)
        => m_EffectInstanceDic is not null && m_EffectInstanceDic.TryGetValue(_Identifier, out var instance) ? instance : null;

    /// <summary>
    /// Starts the source's instance, or refreshes it with the new parameters when the source already has one
    /// (no event then). The parameters are copied: the caller may reuse its array.
    /// </summary>
    public virtual void Play(int _Identifier, float[] _Params)
    {
        ResumeUpdates();
        // A new instance or new parameters (a shorter duration) may end sooner than the quiet time worked out.
        m_QuietUntil = double.NegativeInfinity;
        m_EffectInstances ??= new List<EffectInstance>(16);
        m_EffectInstanceDic ??= new Dictionary<int, EffectInstance>(16);
        if (m_EffectInstanceDic.TryGetValue(_Identifier, out var running))
        {
            CopyParams(running, _Params);
            ReplayInstance(running);
            return;
        }
        var free = Free;
        var instance = free.Count > 0 ? free.Pop() : new EffectInstance();
        instance.m_Identifier = _Identifier;
        CopyParams(instance, _Params);
        m_EffectInstances.Add(instance);
        m_EffectInstanceDic[_Identifier] = instance;
        if (m_EffectInstances.Count == 1) TellRunning();
        PlayInstance(instance);
        onEffectStarted?.Invoke();
    }

    static void CopyParams(EffectInstance _Instance, float[] _Params)
    {
        var p = _Instance.m_Params;
        int n = Math.Min(_Params.Length, c_MaxParams);
        for (int i = 0; i < c_MaxParams; i++) p[i] = i < n ? _Params[i] : 0f;
    }

    /// <summary>
    /// Each frame, on game time: an instance whose duration has passed since its start (or restart) stops and is
    /// removed, the last one raising <see cref="onEffectEnded"/>; every other instance is updated. Runs whatever the
    /// enemy does; a stop that kills the enemy ends the walk (its death has ended every instance).
    /// </summary>
    protected override void OnUpdate()
    {
        var list = m_EffectInstances;
        if (list is null || list.Count == 0)
        {
            // Nothing runs: the frames pass the effect by until the next application (most of a crowd's effects idle).
            PauseUpdates();
            return;
        }
        float now = Time.time;
        // Until the earliest time any instance could end or act, the walk would find nothing to do (time that went
        // back, as a new scene's clock, is never quiet).
        if (now < m_QuietUntil && now >= m_QuietFrom)
        {
            Sleep();
            return;
        }
        for (int i = 0; i < list.Count;)
        {
            var instance = list[i];
            float start = instance.m_RuntimeParams?.m_TriggerTime ?? now;
            if (instance.Duration < now - start)
            {
                bool wasAlive = m_Enemy is not null && m_Enemy.IsAlive();
                StopInstance(instance);
                if (wasAlive && !m_Enemy!.IsAlive()) return;
                Remove(instance);
                if (list.Count == 0) onEffectEnded?.Invoke();
                continue;
            }
            UpdateInstance(instance);
            i++;
        }
        WorkOutQuiet(list, now);
        if (list.Count > 0 && now < m_QuietUntil) Sleep();
    }

    /// <summary>
    /// Quiet from now on until its quiet time is over: an effect in its enemy's table leaves the frames' updates, and
    /// its enemy, which updates ahead of its effects, wakes it on the first frame it would act (see Enemy.WakeEffects).
    /// </summary>
    void Sleep()
    {
        if (m_Table is null) return;
        PauseUpdates();
        m_Table.EffectSleeps(m_QuietUntil, m_QuietFrom);
    }

    /// <summary>Back in the frames' updates, if it runs (an effect with nothing running would only leave them again).</summary>
    /// <summary>Out of its enemy's table (another of its kind took its place): it no longer sleeps, and runs on every frame.</summary>
    internal void Unseat()
    {
        m_Table = null;
        Wake();
    }

    internal void Wake()
    {
        if (IsActive()) ResumeUpdates();
    }

    // ---- quiet frames: an effect whose instances only wait for their end (or their next tick) skips the walk ----

    /// <summary>Game time before which no instance can end or act (negative infinity: walk every frame).</summary>
    double m_QuietUntil = double.NegativeInfinity;
    /// <summary>The game time it was worked out at.</summary>
    float m_QuietFrom;

    /// <summary>
    /// How long an instance waits without acting: the game time before which its update does nothing and it doesn't
    /// end, or negative infinity when it acts every frame (the default). See <see cref="SafelyBefore"/>.
    /// </summary>
    protected virtual double QuietUntil(EffectInstance _Instance) => double.NegativeInfinity;

    /// <summary>
    /// A time surely before the first game time t at which "t - _Since > _Span" holds as the frame computes it in
    /// floats (with a margin far wider than any rounding of the subtraction); negative infinity for a value that is
    /// not a number or not finite.
    /// </summary>
    protected static double SafelyBefore(float _Since, float _Span)
    {
        if (!float.IsFinite(_Since) || !float.IsFinite(_Span)) return double.NegativeInfinity;
        double at = (double)_Since + _Span;
        return at - (Math.Abs((double)_Since) + Math.Abs((double)_Span) + 1.0) * 1e-5;
    }

    /// <summary>The instance's end at the earliest, as the walk tests it (an instance without a start ends by its duration alone).</summary>
    protected static double EndSafelyBefore(EffectInstance _Instance)
        => _Instance.m_RuntimeParams is { } r ? SafelyBefore(r.m_TriggerTime, _Instance.Duration) : double.NegativeInfinity;

    void WorkOutQuiet(List<EffectInstance> _List, float _Now)
    {
        double until = double.PositiveInfinity;
        for (int i = 0; i < _List.Count && until > double.NegativeInfinity; i++)
        {
            double q = QuietUntil(_List[i]);
            if (!(q < until)) { if (double.IsNaN(q)) until = double.NegativeInfinity; continue; }
            until = q;
        }
        m_QuietUntil = _List.Count == 0 ? double.NegativeInfinity : until;
        m_QuietFrom = _Now;
    }

    void Remove(EffectInstance _Instance)
    {
        if (m_EffectInstances is null || !m_EffectInstances.Remove(_Instance)) return;
        m_EffectInstanceDic?.Remove(_Instance.m_Identifier);
        Free.Push(_Instance);
        if (m_EffectInstances.Count == 0) TellRunning();
    }

    /// <summary>The enemy died: every instance stops, first to last, without an event.</summary>
    public void OnEnemyDie(Enemy _Unit) => StopAll();

    /// <summary>Every instance stops, first to last, without an event.</summary>
    public void StopAll()
    {
        var list = m_EffectInstances;
        if (list is null) return;
        while (list.Count > 0)
        {
            var first = list[0];
            StopInstance(first);
            // A stop may have ended it already (a nested death).
            if (list.Count > 0 && ReferenceEquals(list[0], first)) Remove(first);
        }
    }

    /// <summary>Whether the instance being stopped is the only one running.</summary>
    protected bool IsLast(EffectInstance _Instance) => m_EffectInstances is { Count: 1 } && ReferenceEquals(m_EffectInstances[0], _Instance);

    protected abstract void PlayInstance(EffectInstance _Instance);
    protected abstract void ReplayInstance(EffectInstance _Instance);
    protected abstract void UpdateInstance(EffectInstance _Instance);
    protected abstract void StopInstance(EffectInstance _Instance);

    /// <summary>The runtime values of an instance, made once for the kind (and kept while the instance is reused).</summary>
    protected static T Runtime<T>(EffectInstance _Instance) where T : RuntimeParams, new()
    {
        if (_Instance.m_RuntimeParams is T t) return t;
        t = new T();
        _Instance.m_RuntimeParams = t;
        return t;
    }

    // ---- attached looks -------------------------------------------------------------------------

    /// <summary>
    /// Puts a copy of the template on the enemy at an offset, unless one is on already; returns the copy (none without
    /// a template). The copy follows the enemy rather than becoming its child (see <see cref="EffectFollow"/>).
    /// </summary>
    protected GameObject? Attach(string _Template, GameObject? _Current, Vector3 _LocalOffset)
    {
        if (_Current is not null && _Current.exists && !Pools.IsParked(_Current)) return _Current;
        if (string.IsNullOrEmpty(_Template)) return null;
        var go = Pools.Spawn(_Template, transform.position + _LocalOffset);
        if (go is null) return null;
        go.transform.rotation = 0f;
        var follow = go.GetComponent<EffectFollow>();
        if (follow is not null) follow.Follow(transform, _LocalOffset);
        return go;
    }

    /// <summary>Takes an attached look away; returns none for the field.</summary>
    protected static GameObject? Detach(GameObject? _Current)
    {
        if (_Current is not null && _Current.exists) Pools.Despawn(_Current);
        return null;
    }

    /// <summary>The enemy's life bar, where the icons go.</summary>
    protected LifeBarEnemy? Bar => m_Enemy?.GetLifeBar();

    protected void RegisterIcon(string _Key, string _Template)
    {
        var bar = Bar;
        if (bar is null || !bar.exists || string.IsNullOrEmpty(_Template) || bar.HasEffect(_Key)) return;
        bar.RegisterEffect(_Key, _Template);
    }

    /// <summary>Makes the enemy's icon for the key ahead of its first use.</summary>
    protected void PrepareIcon(string _Key, string _Template)
    {
        if (m_PrepareCount > 0) return;
        var bar = m_PrepareBar ?? Bar;
        if (bar is not null && bar.exists && !string.IsNullOrEmpty(_Template)) bar.PrepareEffect(_Key, _Template);
    }

    protected void UnregisterIcon(string _Key)
    {
        var bar = Bar;
        if (bar is not null && bar.exists) bar.UnregisterEffect(_Key);
    }

    /// <summary>The component's own identifier, under which a kind keeps one record for all its instances.</summary>
    protected int OwnIdentifier => instanceId;
}
