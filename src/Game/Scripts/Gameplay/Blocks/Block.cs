using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A block of the run: its kind, merge level and own stat tables, copied from its kind when created. The hero's
/// passes over its slot trigger it; in fights it fires its ability on every "TriggerCount"-th trigger.
/// </summary>
public abstract class Block : Behaviour, IStatModifier, ITriggerHandler, IPlacementStarted
{
    public delegate void OnBlockActivated(Block _Block);
    /// <summary>Sends one bullet of a volley from the hero at a target.</summary>
    public delegate void OnSendBullet(Ally _Ally, Enemy _Target);

    /// <summary>Raised each time any block fires.</summary>
    public static event OnBlockActivated? onBlockActivated;

    [FeatureKey(1)] public const string c_FeatureBlockSpike = "BlockSpike";

    public BlockData? m_BlockData;
    public int m_MergeLevel;
    /// <summary>The slot it is attached to, or none.</summary>
    public Slot? m_Slot;
    /// <summary>Triggers counted towards the next firing.</summary>
    public int m_TriggerAmount;
    /// <summary>The merge hint.</summary>
    public GameObject? m_UpgradeContainer;

    /// <summary>Background picture by block type and merge level.</summary>
    public SpriteRenderer? m_Background;
    /// <summary>The kind's icon for the merge level.</summary>
    public SpriteRenderer? m_Icon;
    /// <summary>"Lv" followed by the merge level + 1.</summary>
    public WorldText? m_LevelText;
    /// <summary>One per merge level; only the current one is shown.</summary>
    public List<GameObject> m_LevelContainers = new();
    /// <summary>Shown from merge level 3 on.</summary>
    public GameObject? m_LastLevelContainer;
    /// <summary>The rewarded-video badge.</summary>
    public BlockRVContainer? m_RVContainer;
    /// <summary>The block's colliders, off while it moves.</summary>
    public List<Collider2D> m_Colliders = new();
    /// <summary>Trigger gauge, filled to the triggers so far over "TriggerCount".</summary>
    public BlockGauge? m_FillImage;
    /// <summary>Glow flashed at each trigger and shown on merge candidates.</summary>
    public Renderer? m_Glow;
    /// <summary>Spikes shown while the "BlockSpike" feature is on.</summary>
    public GameObject? m_SpikeContainer;
    /// <summary>Draws the block's pictures as one; raised over everything while the block is held.</summary>
    public SortingGroup? m_SortingGroup;
    /// <summary>The block sits on the choice board.</summary>
    public bool m_AttachedToBoard;
    /// <summary>May be offered for a rewarded video (set at creation).</summary>
    public bool m_CanBeRVAble;
    /// <summary>Is offered for a rewarded video now.</summary>
    public bool m_IsRVAble;
    /// <summary>
    /// A video was watched for this board block but it could not be placed where it was dropped: it stays on
    /// the board, free to take.
    /// </summary>
    public bool m_RVGranted;

    /// <summary>Template of the burst shown at the block when it fires; empty for none.</summary>
    public string m_FireFX = "";

    /// <summary>
    /// Makes ahead in the pool (<see cref="Pools.Prepare"/>) what blocks of this kind show and send as they fire, read
    /// from a copy of the kind that has not been played: its fire look. A kind that sends more adds it in an override.
    /// </summary>
    public virtual void PrepareFiring() => Pools.PrepareUpTo(m_FireFX, c_FireLooksAhead);

    /// <summary>
    /// As a level starts: makes the volleys all blocks share ahead, once for all levels, each with room for
    /// <paramref name="_Crowd"/> enemies (the level's most crowded wave), and the room the ordering of the enemies
    /// takes as a volley begins and a stomp's landing list take.
    /// </summary>
    public static void PrepareForCrowd(int _Crowd)
    {
        Block_Knight_Stomp.PrepareLanding(_Crowd);
        s_Ordered.EnsureCapacity(_Crowd);
        while (s_FreeVolleys.Count < c_VolleysAhead) s_FreeVolleys.Push(new Volley());
        foreach (var volley in s_FreeVolleys) volley.m_Enemies.EnsureCapacity(_Crowd);
    }

    /// <summary>Volleys made ahead: the blocks of a full track firing at once, a volley each.</summary>
    const int c_VolleysAhead = 16;

    /// <summary>Fire looks of a kind made ahead: a look lasts about as long as the hero takes between two blocks.</summary>
    protected const int c_FireLooksAhead = 2;
    /// <summary>Seconds of one trigger glow.</summary>
    public float m_GlowDuration = 0.35f;
    /// <summary>The pulse at each trigger: its length, its peak scale and its shape, which also fades the glow.</summary>
    public float m_PulseDuration = 0.25f;
    public float m_PulseScaleFactor = 1.18f;
    public Curve m_PulseCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));

    Sequence? m_MoveCoroutine;
    // The running trigger pulse and glow, progress 0..1, or below 0 when none runs.
    float m_PulseT = -1f, m_GlowT = -1f;
    // Volleys under way, and finished ones kept for the next, by all blocks and from level to level (a fight makes no garbage).
    readonly List<Volley> m_Volleys = new(c_VolleysAtOnce);
    /// <summary>Volleys of one block under way at once: a second firing before the last volley's end is rare.</summary>
    const int c_VolleysAtOnce = 2;
    static readonly Stack<Volley> s_FreeVolleys = new();

    // The enemies nearest first as a volley begins, before the volley takes them (one list for all blocks: it is
    // filled and emptied within the call).
    static readonly List<Enemy> s_Ordered = new();

    /// <summary>One volley: the enemies nearest first when it began (each in that life), its cursor, the shots left and the wait before the next.</summary>
    sealed class Volley
    {
        public readonly List<EnemyHandle> m_Enemies = new();
        public int m_Index;
        public int m_Left;
        public float m_Wait;
        public Ally? m_Ally;
        public OnSendBullet? m_Send;
    }

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    public BlockData? GetBlockData() => m_BlockData;
    public string GetBlockKey() => m_BlockData?.m_Key ?? "";
    public int GetMergeLevel() => m_MergeLevel;

    /// <summary>
    /// Stores the merge level and shows it: "Lv" + (level + 1), the background and icon of that level, the
    /// level's own container (the others hidden) and the last-level container from level 3 on.
    /// </summary>
    public virtual void SetMergeLevel(int _Level)
    {
        m_MergeLevel = _Level;
        if (m_LevelText is not null && m_LevelText.exists) m_LevelText.text = GetLevelText(_Level);
        RefreshPictures();
        for (int i = 0; i < m_LevelContainers.Count; i++)
            if (m_LevelContainers[i] is { } container && container.exists) container.SetActive(i == _Level);
        if (m_LastLevelContainer is not null && m_LastLevelContainer.exists) m_LastLevelContainer.SetActive(_Level > 2);
    }

    /// <summary>How a merge level is written on a block: level 0 is "Lv1".</summary>
    public static string GetLevelText(int _MergeLevel)
    {
        var texts = s_LevelTexts;
        if (_MergeLevel < 0 || _MergeLevel >= texts.Length) return WriteLevelText(_MergeLevel);
        return texts[_MergeLevel] ??= WriteLevelText(_MergeLevel);
    }

    static string WriteLevelText(int _MergeLevel) => "Lv" + (_MergeLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The texts of the merge levels a block reaches, each written the first time it is shown and kept: every offer
    // shows its level as it comes onto the board.
    static readonly string?[] s_LevelTexts = new string?[16];

    /// <summary>
    /// Stores the kind and whether the block may be offered for a video, shows its merge level, background and icon,
    /// collects its colliders, starts with an empty trigger count, and registers the block with the run.
    /// Called once, right after the kind's stats were copied in.
    /// </summary>
    public void Init(BlockData _Data, bool _CanBeRVAble)
    {
        m_BlockData = _Data;
        m_CanBeRVAble = _CanBeRVAble;
        SetMergeLevel(m_MergeLevel);
        m_Colliders.Clear();
        gameObject.GetComponentsInChildren(m_Colliders, true);
        m_TriggerAmount = 0;
        if (m_FillImage is not null && m_FillImage.exists) m_FillImage.fillAmount = 0f;
        EnableGlow(false, Color.White);
        SetRVAble(false);
        AllyManager.Instance.RegisterBlock(this);
    }

    /// <summary>
    /// An offer made ahead as the level starts makes the room its first offer will fill, so that offer makes nothing:
    /// the tables of its kind's stats and features with room for them, and its list of colliders filled as an offer
    /// fills it and emptied again (its room stays). Nothing is set: the offer that takes it fills them.
    /// </summary>
    public void MakeRoomAhead(BlockData _Kind)
    {
        (m_Stats ??= new Dictionary<string, float>(StringComparer.Ordinal)).EnsureCapacity(_Kind.m_RTStats?.Count ?? 0);
        (m_Features ??= new Dictionary<string, float[]>(StringComparer.Ordinal)).EnsureCapacity(_Kind.m_Features?.Count ?? 0);
        m_Colliders.Clear();
        gameObject.GetComponentsInChildren(m_Colliders, true);
        m_Colliders.Clear();
    }

    /// <summary>
    /// A block the pool kept from an earlier offer starts over as a newly built one would be before its kind is set:
    /// merge level 0, on no slot and off the board, no stats, temporary stats or features, no video offer, nothing
    /// moving, pulsing, glowing or held, its colliders on, no volley; what the pool restored (its objects as built) it
    /// does not touch. Nothing is made. A kind that keeps more of a life on the track (a block placed in the level
    /// before, which went back to the pool as its scene went) puts it back in an override.
    /// </summary>
    public virtual void StartOver()
    {
        m_MergeLevel = 0;
        m_Slot = null;
        m_AttachedToBoard = false;
        m_IsRVAble = false;
        m_RVGranted = false;
        m_TriggerAmount = 0;
        m_PulseT = -1f;
        m_GlowT = -1f;
        m_MoveCoroutine = null;
        m_Stats?.Clear();
        GameSystem.ClearTempStats(m_TempStats);
        m_Features?.Clear();
        for (int i = m_Volleys.Count - 1; i >= 0; i--) EndVolley(i);
        SetHeld(false);
        EnableColliders(true);
    }

    /// <summary>
    /// A block the board or the track lets go of (an offer not taken, one merged into another, one sold): it goes back
    /// to the pool for a later offer (one the pool did not make is destroyed) and leaves the run's blocks as it is
    /// switched off gone (<see cref="OnDisabled"/>); one already switched off (the board hidden at the level's end)
    /// hears no switch-off, so it leaves them now.
    /// </summary>
    public void LeaveBoard()
    {
        if (!isActiveAndEnabled) AllyManager.InstanceIfAny?.UnregisterBlock(this);
        Pools.Retire(gameObject);
    }

    void RefreshPictures()
    {
        if (m_Background is not null && m_Background.exists)
            m_Background.spriteName = ChoiceManager.Instance?.GetBlockSprite(this);
        if (m_Icon is not null && m_Icon.exists) m_Icon.spriteName = GetIcon(m_MergeLevel);
    }

    public virtual string? GetIcon(int _MergeLevel) => m_BlockData?.GetIcon(_MergeLevel);

    // ---- price and rewarded video ------------------------------------------------------------------

    /// <summary>The board price at the block's merge level.</summary>
    public int GetILCPrice() => m_BlockData?.GetILCPrice(m_MergeLevel) ?? 0;

    /// <summary>The in-level coins held cover the price.</summary>
    public bool IsBuyable()
    {
        var currency = CurrencyManager.Instance;
        return currency is not null && currency.GetCurrency(GameCurrencyType.InLevel) >= GetILCPrice();
    }

    /// <summary>
    /// What a placed block sells for: half the kind's base price per merge level, rounded down; the board's
    /// price multiplier does not count.
    /// </summary>
    public int GetSellPrice()
        => m_BlockData is null ? 0 : (int)MathF.Floor(m_BlockData.m_ILCPrice * (m_MergeLevel + 1) * Constants.c_SellPriceFactor);

    public bool CanBeRVAble() => m_CanBeRVAble;
    public bool IsRVAble() => m_IsRVAble;

    /// <summary>Makes the block the board's video offer, or not, and shows or hides the badge.</summary>
    public void SetRVAble(bool _RVAble)
    {
        m_IsRVAble = _RVAble;
        if (m_RVContainer is not null && m_RVContainer.exists) m_RVContainer.gameObject.SetActive(_RVAble);
    }

    /// <summary>The badge's animation, played when the video was watched.</summary>
    public void PlayRVAnim()
    {
        if (m_RVContainer is not null && m_RVContainer.exists) m_RVContainer.PlayAnim();
    }

    // ---- board and moves ---------------------------------------------------------------------------

    /// <summary>On the board, at the board's smaller scale.</summary>
    public void AttachToBoard()
    {
        m_AttachedToBoard = true;
        transform.localScale = new Vector3(Constants.c_ChoiceItemScale, Constants.c_ChoiceItemScale, 1f);
    }

    /// <summary>Off the board, at full scale.</summary>
    public void DetachFromBoard()
    {
        m_AttachedToBoard = false;
        transform.localScale = Vector3.One;
    }

    public bool IsAttachedToBoard() => m_AttachedToBoard;

    /// <summary>
    /// Glides to a position over real time along an easing curve, its colliders off until it arrives, so a
    /// moving block cannot be picked up. A move already running is replaced.
    /// </summary>
    public void MoveTo(Vector3 _Position, float _Duration, Curve? _Curve)
    {
        EnableColliders(false);
        if (m_MoveCoroutine is not null) { StopSequence(m_MoveCoroutine); m_MoveCoroutine = null; }
        if (!isActiveAndEnabled)
        {
            transform.position = _Position;
            EnableColliders(true);
            return;
        }
        m_MoveCoroutine = StartSequence(Move(_Position, _Duration, _Curve));
    }

    /// <summary>A move is under way.</summary>
    public bool IsMoving() => m_MoveCoroutine is not null && !m_MoveCoroutine.isDone;

    IEnumerator Move(Vector3 _Target, float _Duration, Curve? _Curve)
    {
        var start = transform.position;
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                EnableColliders(true);
                m_MoveCoroutine = null;
                yield break;
            }
            // A move of no duration arrives in its first step.
            t = _Duration > 0f ? t + Time.unscaledDeltaTime / _Duration : 1f;
            float a = Math.Clamp(_Curve?.Evaluate(t) ?? t, 0f, 1f);
            // The last step lands exactly on the target.
            transform.position = t >= 1f ? _Target : start + (_Target - start) * a;
            yield return null;
        }
    }

    void EnableColliders(bool _Enable)
    {
        for (int i = 0; i < m_Colliders.Count; i++)
            if (m_Colliders[i] is { } collider && collider.exists) collider.enabled = _Enable;
    }

    /// <summary>Raises the held block's pictures over the track and the board, or puts them back.</summary>
    public void SetHeld(bool _Held)
    {
        if (m_SortingGroup is not null && m_SortingGroup.exists)
        {
            m_SortingGroup.sortingLayerName = _Held ? BlockArt.c_HeldLayer : SortingLayers.Default;
            m_SortingGroup.sortingOrder = _Held ? BlockArt.c_HeldOrder : BlockArt.c_Order;
        }
    }

    protected override void OnDestroyed() => AllyManager.InstanceIfAny?.UnregisterBlock(this);

    // An offer merged straight from the board goes back to the pool instead (Pools.Retire: no destroyed hook): it
    // leaves the run's blocks where a destroyed one would, as it is switched off gone.
    protected override void OnDisabled()
    {
        if (!exists) AllyManager.InstanceIfAny?.UnregisterBlock(this);
    }

    protected override void OnUpdate()
    {
        GameSystem.RefreshTempStatModifiers(ref m_TempStats);
        UpdatePulse();
        UpdateVolleys();
    }

    /// <summary>The block's ability.</summary>
    public abstract void Fire(Ally _Ally);

    /// <summary>
    /// A trigger from the slot: the block pulses and glows in the colour given. Only fights count: the gauge fills
    /// towards "TriggerCount" (rounded half to even); on reaching it the count starts again, the gauge empties,
    /// the block fires and <see cref="onBlockActivated"/> is raised. A count of 1 or less fires on every trigger.
    /// </summary>
    public void Trigger(Ally _Ally, bool _IsFight, Color _GlowColor)
    {
        m_PulseT = 0f;
        m_GlowT = 0f;
        EnableGlow(true, _GlowColor);
        SetGlowAlpha(0f);
        if (!_IsFight) return;
        m_TriggerAmount++;
        int count = (int)MathF.Round(GetStat(Constants.c_StatTriggerCount));
        if (m_TriggerAmount < count)
        {
            SetGauge(count > 0 ? (float)m_TriggerAmount / count : 0f);
            return;
        }
        m_TriggerAmount = 0;
        SetGauge(0f);
        Fire(_Ally);
        foreach (var listener in Objects.Listeners<IBlockActivated>()) listener.OnBlockActivated(this);
        onBlockActivated?.Invoke(this);
    }

    void SetGauge(float _Fill)
    {
        if (m_FillImage is not null && m_FillImage.exists) m_FillImage.fillAmount = _Fill;
    }

    /// <summary>Partial counts never carry into the next wave.</summary>
    public void OnPlacementStarted()
    {
        m_TriggerAmount = 0;
        SetGauge(0f);
    }

    /// <summary>Whether the trigger glow is showing.</summary>
    public bool IsGlowing() => m_GlowT >= 0f;

    /// <summary>The pulse swells the block and the glow fades in and out along the same curve, on game time.</summary>
    void UpdatePulse()
    {
        if (m_PulseT >= 0f)
        {
            m_PulseT = m_PulseDuration > 0f ? m_PulseT + Time.deltaTime / m_PulseDuration : 1f;
            float shape = m_PulseT >= 1f ? 0f : Math.Clamp(m_PulseCurve.Evaluate(m_PulseT), 0f, 1f);
            if (!m_AttachedToBoard)
            {
                float k = 1f + (m_PulseScaleFactor - 1f) * shape;
                transform.localScale = new Vector3(k, k, 1f);
            }
            if (m_PulseT >= 1f) m_PulseT = -1f;
        }
        if (m_GlowT >= 0f)
        {
            if (m_GlowT >= 1f)
            {
                m_GlowT = -1f;
                EnableGlow(false, Color.White);
                return;
            }
            m_GlowT = m_GlowDuration > 0f ? m_GlowT + Time.deltaTime / m_GlowDuration : 1f;
            SetGlowAlpha(Math.Clamp(m_PulseCurve.Evaluate(Math.Clamp(m_GlowT, 0f, 1f)), 0f, 1f));
        }
    }

    // ---- volleys ------------------------------------------------------------------------------------

    /// <summary>
    /// A volley of bullets: the live enemies nearest the block first, taken once, are shot at in turn, one bullet
    /// every 0.075 s of game time, wrapping to the nearest again when there are fewer enemies than bullets. Enemies
    /// that died meanwhile are passed over. Nothing happens when there is no enemy.
    /// </summary>
    public void FireBullets(Ally _Ally, int _BulletCount, OnSendBullet _Send)
    {
        var manager = EnemyManager.Instance;
        if (manager is null || _BulletCount <= 0) return;
        var volley = s_FreeVolleys.Count > 0 ? s_FreeVolleys.Pop() : new Volley();
        manager.GetDistanceOrderedEnemies(transform.position, s_Ordered);
        volley.m_Enemies.HoldAll(s_Ordered);
        s_Ordered.Clear();
        if (volley.m_Enemies.Count == 0)
        {
            s_FreeVolleys.Push(volley);
            return;
        }
        volley.m_Index = 0;
        volley.m_Left = _BulletCount;
        volley.m_Wait = 0f;
        volley.m_Ally = _Ally;
        volley.m_Send = _Send;
        m_Volleys.Add(volley);
        // The first bullet leaves at once.
        StepVolley(volley, 0f);
    }

    /// <summary>Volleys running now.</summary>
    public int VolleyCount => m_Volleys.Count;

    void UpdateVolleys()
    {
        for (int i = m_Volleys.Count - 1; i >= 0; i--)
            if (StepVolley(m_Volleys[i], Time.deltaTime)) EndVolley(i);
    }

    /// <summary>Sends what is due; true when the volley is over.</summary>
    bool StepVolley(Volley _Volley, float _DeltaTime)
    {
        _Volley.m_Wait -= _DeltaTime;
        while (_Volley.m_Left > 0 && _Volley.m_Wait <= 1e-6f)
        {
            var target = FindNextTargetableEnemy(_Volley.m_Enemies, ref _Volley.m_Index);
            _Volley.m_Left--;
            _Volley.m_Wait += Constants.c_BulletDelay;
            if (target is not null && _Volley.m_Ally is not null) _Volley.m_Send?.Invoke(_Volley.m_Ally, target);
        }
        return _Volley.m_Left <= 0;
    }

    void EndVolley(int _Index)
    {
        var volley = m_Volleys[_Index];
        m_Volleys.RemoveAt(_Index);
        volley.m_Enemies.Clear();
        volley.m_Ally = null;
        volley.m_Send = null;
        s_FreeVolleys.Push(volley);
    }

    /// <summary>
    /// From the cursor on (wrapping), the first enemy still there and alive, at most one turn of the list; the cursor
    /// then moves one past it. None when a whole turn found none (the cursor has still moved). An enemy that went back
    /// to the pool since it was taken is not there, whatever enemy the pool made of it since.
    /// </summary>
    public static Enemy? FindNextTargetableEnemy(List<EnemyHandle> _Enemies, ref int _Index)
    {
        int count = _Enemies.Count;
        if (count == 0) return null;
        _Index = ((_Index % count) + count) % count;
        for (int steps = 0; steps < count; steps++)
        {
            var e = _Enemies[_Index].Living();
            if (e is not null)
            {
                _Index = (_Index + 1) % count;
                return e;
            }
            _Index = (_Index + 1) % count;
        }
        return null;
    }

    /// <summary>Shows the block's firing burst.</summary>
    protected void PlayFireFX()
    {
        if (!string.IsNullOrEmpty(m_FireFX)) Pools.Spawn(m_FireFX, transform.position);
    }

    /// <summary>The running level's main base, none in a mode without one.</summary>
    protected static MainBase? RunMainBase()
    {
        var mode = GameManager.InstanceIfAny?.GetGameMode();
        return mode is not null && mode.HasMainBase() ? mode.GetMainBase() : null;
    }

    // ---- spikes -------------------------------------------------------------------------------------

    /// <summary>With the spike feature, an enemy walking into the block takes the feature's share of the hero's "Damage".</summary>
    public virtual void OnTriggerEnter(Collider2D _Other)
    {
        if (!HasFeature(c_FeatureBlockSpike) || GetFeature(c_FeatureBlockSpike) is not { Length: > 0 } p) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.IsAlive()) return;
        var hero = AllyManager.Instance.m_Ally;
        float damage = hero is not null && hero.exists ? hero.GetStat(Constants.c_StatDamage) : 0f;
        enemy.TakeDamage(DamageSourceType.MISC, p[0] * damage, false);
    }

    /// <summary>The block and the slot point at each other; with teleport the block jumps onto the slot.</summary>
    public virtual void AttachToSlot(Slot _Slot, bool _Teleport)
    {
        m_Slot = _Slot;
        _Slot.SetBlock(this);
        if (_Teleport) transform.position = _Slot.transform.position;
    }

    /// <summary>Clears the links between the block and its slot.</summary>
    public virtual void DetachFromSlot()
    {
        if (m_Slot is not null && m_Slot.exists && m_Slot.m_Block == this) m_Slot.SetBlock(null);
        m_Slot = null;
    }

    public bool IsAttachedToSlot() => m_Slot is not null && m_Slot.exists;
    public Slot? GetSlot() => m_Slot;

    /// <summary>Tints the glow and shows or hides it.</summary>
    public void EnableGlow(bool _Enable, Color _Color)
    {
        if (m_Glow is null || !m_Glow.exists) return;
        m_Glow.color = _Color;
        m_Glow.gameObject.SetActive(_Enable);
    }

    /// <summary>Changes only the glow's opacity.</summary>
    public void SetGlowAlpha(float _Alpha)
    {
        if (m_Glow is null || !m_Glow.exists) return;
        var c = m_Glow.color;
        m_Glow.color = new Color(c.r, c.g, c.b, _Alpha);
    }

    /// <summary>Shows or hides the merge hint.</summary>
    public void EnableUpgrade(bool _Enable) => m_UpgradeContainer?.SetActive(_Enable);

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier) => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    /// <summary>Stores the feature; the spikes show while "BlockSpike" is on.</summary>
    public virtual void EnableFeature(string _Key, float[] _Params)
    {
        GameSystem.EnableFeature(ref m_Features, _Key, _Params);
        if (_Key == c_FeatureBlockSpike && m_SpikeContainer is not null && m_SpikeContainer.exists) m_SpikeContainer.SetActive(true);
    }

    public virtual void DisableFeature(string _Key)
    {
        GameSystem.DisableFeature(ref m_Features, _Key);
        if (_Key == c_FeatureBlockSpike && m_SpikeContainer is not null && m_SpikeContainer.exists) m_SpikeContainer.SetActive(false);
    }
}

/// <summary>Hears <see cref="Block.onBlockActivated"/>: a block fired.</summary>
public interface IBlockActivated { void OnBlockActivated(Block _Block); }
