using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Pirate, the barrel hero. While a wave runs he throws, once per "BarrelCooldown", an explosive barrel into one of
/// two zones above and below the main base; every third barrel of the level is aimed at an enemy in that band. Every
/// "ILCLapCount" laps of a wave he pockets "LapILCAmount" coins, which his main base listens to; merging blocks can
/// earn coins too. His spell calls a column of cannons in along the left edge of the view, each firing one ball right
/// across the field.
/// Its class is its template "Ally_Pirate" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Pirate : Ally, IBlockReleased, IRVBlockPlaced
{
    [StatKey] public const string c_StatBarrelXSize = "BarrelXSize";
    [StatKey] public const string c_StatBarrelYSize = "BarrelYSize";
    [StatKey] public const string c_StatBarrelYPos = "BarrelYPos";
    [StatKey] public const string c_StatBarrelCooldown = "BarrelCooldown";
    [StatKey] public const string c_StatBarrelAOERadius = "BarrelAOERadius";
    [StatKey] public const string c_StatBarrelAOEDamageFactor = "BarrelAOEDamageFactor";
    [StatKey] public const string c_StatBarrelCritChance = "BarrelCritChance";
    [StatKey] public const string c_StatBarrelCritFactor = "BarrelCritFactor";
    [StatKey] public const string c_StatILCLapCount = "ILCLapCount";
    [StatKey] public const string c_StatLapILCAmount = "LapILCAmount";

    [FeatureKey(2)] public const string c_FeaturePiercingSaber = "PiercingSaber";
    [FeatureKey(1)] public const string c_FeatureEarnCoinsOnMerge = "EarnCoinsOnMerge";
    [FeatureKey(2)] public const string c_FeatureBarrelWithBurn = "BarrelWithBurn";
    [FeatureKey(2)] public const string c_FeatureBarrelWithKnockback = "BarrelWithKnockback";
    public const string c_SpellCanonSupport = "CanonSupport";
    /// <summary>The saber block whose kind "PiercingSaber" strengthens.</summary>
    [BlockKey] public const string c_SaberShotBlockKey = "Block_Pirate_SaberShot";

    public delegate void OnLapCoinCollected(int _Amount);
    /// <summary>Raised with the coins of each lap payout.</summary>
    public event OnLapCoinCollected? onLapCoinCollected;

    public string m_DamagerPrefab = CombatDamager_Barrel.c_Template;
    public SkeletalAnimRef m_WalkAnim = new(AllyTemplates.c_RunAnim);
    public SkeletalAnimRef m_ThrowAnim = new("throw", 1.4f);
    public string m_ThrowEvent = "throw";
    /// <summary>Laps of waves counted towards the next payout; it carries over from wave to wave.</summary>
    public int m_LapCount;
    /// <summary>Barrels thrown in the level.</summary>
    public int m_BarrelCount;
    public float m_LastBarrelTime;
    /// <summary>The left corners of the camera's view, taken when the hero is made.</summary>
    public Vector3 m_TopLeftPoint;
    public Vector3 m_DownLeftPoint;

    readonly List<Enemy> m_Band = new();
    Action<TrackEntry, AnimationEvent>? m_OnThrowEvent;

    // The cannon call running: its record, the next cannon's index and the wait before it; none when idle.
    Spell_CanonSupport? m_CanonSpell;
    int m_CanonIndex;
    float m_CanonWait;

    protected override void OnCreated()
    {
        base.OnCreated();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
        var camera = MainCamera.InstanceIfAny?.m_Camera;
        if (camera is null || !camera.exists) camera = Camera.main;
        float h = camera is not null ? camera.orthographicSize : c_DefaultHalfHeight;
        float w = h * (camera is not null ? camera.aspect : 9f / 16f);
        m_TopLeftPoint = new Vector3(-w, h, 0f);
        m_DownLeftPoint = new Vector3(-w, -h, 0f);
        m_OnThrowEvent = OnThrowEvent;
    }

    /// <summary>The half height of the view when there is no camera (headless tests): the fight's framing.</summary>
    public const float c_DefaultHalfHeight = 11f;

    public void SubscribeOnLapCoinCollected(OnLapCoinCollected _Handler) => onLapCoinCollected += _Handler;
    public void UnsubscribeOnLapCoinCollected(OnLapCoinCollected _Handler) => onLapCoinCollected -= _Handler;

    // ---- laps and coins -----------------------------------------------------------------------------

    /// <summary>
    /// A lap ends: in a wave it counts; at round("ILCLapCount") laps round("LapILCAmount") coins fly from the hero and the
    /// payout is announced. The count carries over between waves.
    /// </summary>
    protected override void OnLapEnded()
    {
        base.OnLapEnded();
        if (!m_IsPlaying) return;
        m_LapCount++;
        int n = (int)MathF.Round(GetStat(c_StatILCLapCount));
        if (m_LapCount < n) return;
        m_LapCount = 0;
        int amount = (int)MathF.Round(GetStat(c_StatLapILCAmount));
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, amount, true, true, transform.position);
        onLapCoinCollected?.Invoke(amount);
    }

    /// <summary>
    /// A block was dropped on another to merge: with "EarnCoinsOnMerge" coins fly from it. A board block dropped for a
    /// video is not paid here: it is paid when the video was watched and the merge happened (<see cref="OnRVBlockPlaced"/>).
    /// </summary>
    public void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge)
    {
        if (!_IsMerge || _Block is null || !_Block.exists) return;
        if (InputManager.InstanceIfAny is { } input && input.IsVideoDrop(_Block)) return;
        PayMerge(_Block.transform.position);
    }

    /// <summary>A block dropped for a video was placed once the video was watched: a merge pays as a merge does.</summary>
    public void OnRVBlockPlaced(Block _Block, Slot? _Slot, bool _IsMerge)
    {
        if (_IsMerge && _Block is not null && _Block.exists) PayMerge(_Block.transform.position);
    }

    void PayMerge(Vector3 _From)
    {
        if (!HasFeature(c_FeatureEarnCoinsOnMerge) || GetFeature(c_FeatureEarnCoinsOnMerge) is not { Length: > 0 } p) return;
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, (int)MathF.Round(p[0]), true, true, _From);
    }

    // ---- barrels ------------------------------------------------------------------------------------

    /// <summary>Barrels with their blasts: one flies at a time, the next ones may leave before its blast ends.</summary>
    public override void PrepareAbilities() => CombatDamager.PrepareUpTo(m_DamagerPrefab, 3);

    /// <summary>The first barrel of a wave leaves one cooldown after its start.</summary>
    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        m_LastBarrelTime = Time.time;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_IsPlaying && Time.time - m_LastBarrelTime > GetStat(c_StatBarrelCooldown)) Throw();
        StepCanonSupport();
    }

    /// <summary>The throw starts, with or without an enemy: the barrel leaves at the throw's event.</summary>
    public void Throw()
    {
        m_LastBarrelTime = Time.time;
        var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, m_ThrowAnim, 1, false);
        if (entry is not null) entry.onEvent += m_OnThrowEvent ??= OnThrowEvent;
        SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
    }

    /// <summary>
    /// At the throw event a barrel leaves the hero. Every third of the level goes to an enemy drawn among those in the
    /// band of both zones; the others, and an aimed one with no enemy in the band, to a random point of a random zone.
    /// </summary>
    public void OnThrowEvent(TrackEntry _Entry, AnimationEvent _Event)
    {
        if (_Event.data.name != m_ThrowEvent) return;
        float x = GetStat(c_StatBarrelXSize), y = GetStat(c_StatBarrelYSize), p = GetStat(c_StatBarrelYPos);
        m_BarrelCount++;
        Enemy? target = null;
        if (m_BarrelCount % 3 == 0) target = DrawEnemyInBand(x, y, p);
        var go = Pools.Spawn(m_DamagerPrefab, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        var barrel = go.GetComponent<CombatDamager_Barrel>();
        if (barrel is null) { Pools.Despawn(go); return; }
        if (target is not null)
        {
            barrel.Play(this, target.transform.position);
            return;
        }
        var direction = Rand.Range(0, 2) == 0 ? new Vector3(0f, 1f, 0f) : new Vector3(0f, -1f, 0f);
        float a = Rand.Range(-x, x);
        float b = Rand.Range(-y, y);
        barrel.Play(this, direction * p + new Vector3(a / 2f, b / 2f, 0f));
    }

    /// <summary>One enemy drawn uniformly among those inside the band |x| ≤ X/2, |y| ≤ P + Y/2; none when it is empty.</summary>
    Enemy? DrawEnemyInBand(float _X, float _Y, float _P)
    {
        var manager = EnemyManager.Instance;
        if (manager is null) return null;
        m_Band.Clear();
        var enemies = manager.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e is null || !e.exists) continue;
            var at = e.transform.position;
            if (at.X < -_X / 2f || at.X > _X / 2f || at.Y < -_P - _Y / 2f || at.Y > _P + _Y / 2f) continue;
            m_Band.Add(e);
        }
        var chosen = m_Band.Count > 0 ? m_Band[Rand.Range(0, m_Band.Count)] : null;
        m_Band.Clear();
        return chosen;
    }

    // ---- features -----------------------------------------------------------------------------------

    /// <summary>Stores the feature; "PiercingSaber" also adds its second value to the saber block kind's "DamageFactor".</summary>
    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        if (_Key != c_FeaturePiercingSaber || _Params is not { Length: >= 2 }) return;
        ChoiceManager.InstanceIfAny?.GetBlockData(c_SaberShotBlockKey)?.ApplyStatModifier(Constants.c_StatDamageFactor, _Params[1], ModifierType.OFFSET);
    }

    // ---- the cannons --------------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellCanonSupport && _Spell is Spell_CanonSupport canons) PlayCanonSupport(canons);
    }

    /// <summary>
    /// Cannons roll in one after another, "DelayBetweenCanons" apart, in a column spread evenly down the view's left
    /// edge (as many as the float count exceeds their index); then the spell is over. The call goes on across a wave's end.
    /// </summary>
    public void PlayCanonSupport(Spell_CanonSupport _Spell)
    {
        m_CanonSpell = _Spell;
        m_CanonIndex = 0;
        m_CanonWait = 0f;
        StepCanonSupport(0f);
    }

    /// <summary>Whether a cannon call is under way.</summary>
    public bool IsCallingCanons() => m_CanonSpell is not null;

    void StepCanonSupport() => StepCanonSupport(Time.deltaTime);

    void StepCanonSupport(float _DeltaTime)
    {
        var spell = m_CanonSpell;
        if (spell is null) return;
        m_CanonWait -= _DeltaTime;
        while (m_CanonSpell is not null && m_CanonWait <= 0f)
        {
            if (spell.m_CanonCount > m_CanonIndex)
            {
                float spacing = (m_TopLeftPoint.Y - m_DownLeftPoint.Y) / (spell.m_CanonCount + 1f);
                var at = m_TopLeftPoint + new Vector3(0f, -1f, 0f) * spacing * (m_CanonIndex + 1);
                var go = Pools.Spawn(spell.m_CanonSupportPrefab, at);
                if (go is not null)
                {
                    go.transform.rotation = 0f;
                    go.GetComponent<CanonSupport>()?.Play(this, at);
                }
                m_CanonIndex++;
                // No delay sends every cannon in the same frame.
                m_CanonWait += MathF.Max(0f, spell.m_DelayBetweenCanons);
            }
            else
            {
                m_CanonSpell = null;
                if (ReferenceEquals(m_PlayingSpell, spell)) StopSpell();
            }
        }
    }
}
