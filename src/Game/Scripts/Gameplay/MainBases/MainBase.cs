using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The building the player defends, at the world origin. It holds life and armour, takes the enemies' shots, grows
/// and heals at wave ends and on kill counts when cards, gear or perks gave it the stats for it, can be revived
/// once per level, and collapses, shaking and sinking, when the level is lost. Each hero's base derives from it.
/// </summary>
public class MainBase : Behaviour, IStatModifier, IEnemyDied, IWaveFinished
{
    [StatKey] public const string c_StatLifeUpByWave = "LifeUpByWave";
    [StatKey] public const string c_StatHealByWave = "HealByWave";
    [StatKey] public const string c_StatArmorByWave = "ArmorByWave";
    [StatKey] public const string c_StatArmoredDamageFactor = "ArmoredDamageFactor";
    [StatKey] public const string c_StatHealEvery30Kills = "HealEvery30Kills";
    [StatKey] public const string c_StatLifeUpEvery50Kills = "LifeUpEvery50Kills";
    [FeatureKey(1)] public const string c_FeatureArmorMakesDamage = "ArmorMakesDamage";
    [FeatureKey(2)] public const string c_FeatureArmorBelowLifePercent = "ArmorBelowLifePercent";

    public delegate void OnDamageTakenHandler(float _Damage);
    public delegate void OnLifeChangedHandler();
    public delegate void OnDieHandler();

    /// <summary>Damage that reached life in one hit.</summary>
    public event OnDamageTakenHandler? onDamageTaken;
    /// <summary>After every life bar refresh.</summary>
    public event OnLifeChangedHandler? onLifeChanged;
    /// <summary>The base died.</summary>
    public event OnDieHandler? onDie;

    /// <summary>The base's picture: it flashes, shakes and sinks.</summary>
    public SpriteRenderer? m_Renderer;
    public string m_LifeBarPrefab = LifeBarTemplates.c_Sprite;
    /// <summary>Pictures drawn only above the ground while the base sinks.</summary>
    public List<SpriteRenderer> m_CollapseRenderers = new();
    /// <summary>The ground the base sinks into; hidden until the collapse.</summary>
    public GameObject? m_CollapseMask;
    public ParticleEmitter? m_SmokeEffect;
    public float m_LifeBarYOffset = 2.2f;
    public float m_HitDuration = 0.2f;
    public float m_HitScaleFactor = 1.08f;
    public Vector2 m_ShakeXAmplitude = new(0.04f, 0.12f);
    public Vector2 m_ShakeYAmplitude = new(0.02f, 0.06f);
    public Vector2 m_ShakeFrequency = new(0.03f, 0.06f);
    public float m_CollapseDelay = 0.8f;
    public float m_CollapseDuration = 1.4f;
    public float m_CollapseOffset = 2.6f;
    public Curve m_CollapseCurve = Curve.EaseInOut();

    public bool m_IsPlaying;
    public bool m_IsAlive;
    /// <summary>The level's one revive is still available.</summary>
    public bool m_CanRevive;
    public LifeBar? m_LifeBar;
    public Vector3 m_RendererScale = Vector3.One;
    public Vector3 m_ShakeOffset;
    public Vector3 m_RefPos;
    /// <summary>Enemies killed while the base played and lived.</summary>
    public int m_KillCount;
    /// <summary>The hero's base effect is on (a perk).</summary>
    public bool m_BaseEffectEnabled;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    // The running hit flash: progress 0..1, or below 0 when none runs (driven by the frame: hits come by the hundred).
    float m_HitT = -1f;
    bool m_Collapsing;
    // The revive offer is out and not answered yet: further lethal hits wait for its answer.
    bool m_ReviveAsked;

    protected override void OnCreated()
    {
        if (!string.IsNullOrEmpty(m_LifeBarPrefab) && Templates.Has(m_LifeBarPrefab))
        {
            var go = Objects.Instantiate(m_LifeBarPrefab, transform);
            if (go is not null)
            {
                go.transform.localPosition = new Vector3(0f, m_LifeBarYOffset, 0f);
                m_LifeBar = go.GetComponentInChildren<LifeBar>(true);
            }
        }
        if (m_Renderer is not null) m_RendererScale = m_Renderer.transform.localScale;
        m_CollapseMask?.SetActive(false);
    }

    protected override void OnStarted()
    {
        if (m_Renderer is not null) m_RefPos = m_Renderer.transform.position;
    }

    protected override void OnUpdate()
    {
        GameSystem.RefreshTempStatModifiers(ref m_TempStats);
        UpdateHitFlash();
    }

    /// <summary>The base starts playing, alive, with its revive available.</summary>
    public void Play()
    {
        m_IsPlaying = true;
        m_IsAlive = true;
        m_CanRevive = true;
        m_ReviveAsked = false;
        RefreshLife();
    }

    /// <summary>
    /// The hero's base effect goes on (its base-effect perk, when the run starts). The plain base has none; a hero's
    /// base class adds what its effect needs here and acts only while <see cref="m_BaseEffectEnabled"/> is set.
    /// </summary>
    public virtual void EnableBaseEffect() => m_BaseEffectEnabled = true;

    /// <summary>
    /// Makes ahead in the pool (<see cref="Pools.Prepare"/>) what this base's effect sends, as a level starts, so its
    /// first launch in the fights builds nothing. The plain base has no effect.
    /// </summary>
    public virtual void PrepareBaseEffect() { }

    /// <summary>
    /// Called by the base's template once the shared keep is built, before any hook runs: a hero's base class adds
    /// its own pieces here (under the base, or under <paramref name="_Keep"/>, the keep's picture, to move with it).
    /// <paramref name="_Colour"/> is the hero's banner colour.
    /// </summary>
    public virtual void BuildParts(Transform _Keep, Color _Colour) { }

    public bool IsAlive() => m_IsAlive;
    public bool IsPlaying() => m_IsPlaying;
    public bool CanRevive() => m_CanRevive;

    /// <summary>"Life" over "TotalLife", not clamped (0 when there is no total).</summary>
    public float GetLifePercent()
    {
        float total = GetStat(Constants.c_StatTotalLife);
        return total != 0f ? GetStat(Constants.c_StatLife) / total : 0f;
    }

    // ---- damage ---------------------------------------------------------------------------------

    /// <summary>
    /// A hit: armour (when the base has the key) first takes its share, raised by "ArmoredDamageFactor"; what is
    /// left takes life. Life at 0 or below asks for the revive while it is available, and kills otherwise.
    /// </summary>
    public virtual void TakeDamage(DamageSourceType _Source, float _Damage)
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        if (m_LifeBar is not null) m_LifeBar.gameObject.SetActive(true);
        StartHitFlash();

        float damage = _Damage;
        if (HasStat(Constants.c_StatArmor))
        {
            if (HasStat(c_StatArmoredDamageFactor)) damage *= 1f + GetStat(c_StatArmoredDamageFactor);
            float armor = GetStat(Constants.c_StatArmor);
            if (armor > 0f)
            {
                float absorbed = MathF.Min(damage, armor);
                ApplyStatModifier(Constants.c_StatArmor, -absorbed, ModifierType.OFFSET);
                damage -= absorbed;
            }
        }
        if (damage > 0f)
        {
            ApplyStatModifier(Constants.c_StatLife, -damage, ModifierType.OFFSET);
            float life = GetStat(Constants.c_StatLife);
            if (life > 0f && HasFeature(c_FeatureArmorBelowLifePercent)
                && GetFeature(c_FeatureArmorBelowLifePercent) is { Length: >= 2 } p && GetLifePercent() < p[0])
            {
                ApplyStatModifier(Constants.c_StatArmor, GetStat(Constants.c_StatTotalLife) * p[1], ModifierType.OFFSET);
                DisableFeature(c_FeatureArmorBelowLifePercent);
            }
            if (life <= 0f)
            {
                if (m_CanRevive) AskRevive();
                else Die();
            }
        }
        onDamageTaken?.Invoke(damage);
    }

    /// <summary>The first fall of the level: the revive is offered once; hits during the offer start no second one.</summary>
    void AskRevive()
    {
        if (m_ReviveAsked) return;
        m_ReviveAsked = true;
        var manager = GameManager.Instance;
        if (manager is null) { Die(); return; }
        manager.TriggerRevive();
    }

    /// <summary>The revive was granted: full life again, and no further revive in this level.</summary>
    public void Revive()
    {
        m_CanRevive = false;
        m_ReviveAsked = false;
        ApplyStatModifier(Constants.c_StatLife, GetStat(Constants.c_StatTotalLife), ModifierType.OVERRIDE);
    }

    public virtual void Die()
    {
        if (!m_IsAlive) return;
        m_IsAlive = false;
        m_ReviveAsked = false;
        onDie?.Invoke();
    }

    // ---- growth -----------------------------------------------------------------------------------

    /// <summary>Counts a kill; every 30th heals, every 50th raises total life, when the base has those stats.</summary>
    public virtual void OnEnemyDead(Enemy _Enemy)
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        m_KillCount++;
        if (HasStat(c_StatHealEvery30Kills) && m_KillCount % 30 == 0)
            ApplyStatModifier(Constants.c_StatLife, GetStat(Constants.c_StatTotalLife) * GetStat(c_StatHealEvery30Kills), ModifierType.OFFSET);
        if (HasStat(c_StatLifeUpEvery50Kills) && m_KillCount % 50 == 0)
            ApplyStatModifier(Constants.c_StatTotalLife, GetStat(c_StatLifeUpEvery50Kills), ModifierType.OFFSET_PERCENT);
    }

    /// <summary>At each wave's end: total life grows, then life heals, then armour grows, by the base's stats.</summary>
    public virtual void OnWaveFinished()
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        if (HasStat(c_StatLifeUpByWave))
            ApplyStatModifier(Constants.c_StatTotalLife, GetStat(c_StatLifeUpByWave), ModifierType.OFFSET_PERCENT);
        if (HasStat(c_StatHealByWave))
            ApplyStatModifier(Constants.c_StatLife, GetStat(Constants.c_StatTotalLife) * GetStat(c_StatHealByWave), ModifierType.OFFSET);
        if (HasStat(c_StatArmorByWave))
            ApplyStatModifier(Constants.c_StatArmor, GetStat(Constants.c_StatTotalLife) * GetStat(c_StatArmorByWave), ModifierType.OFFSET);
    }

    // ---- stats ----------------------------------------------------------------------------------

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);

    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);

    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier)
        => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);

    /// <summary>
    /// The base's stat rules: "TotalLife" moves "Life" along; a heal of "Life" below full pulses the bar and shows
    /// the heal effect, and never passes "TotalLife"; armour gained pulses the bar and shows the armour effect.
    /// </summary>
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        if (_Key == Constants.c_StatTotalLife)
        {
            GameSystem.ApplyLifeStatModifier(ref m_Stats, _Key, _Value, _Modifier);
            RefreshLife();
        }
        else if (_Key == Constants.c_StatLife)
        {
            if (_Value > 0f && _Modifier == ModifierType.OFFSET && GetStat(Constants.c_StatLife) < GetStat(Constants.c_StatTotalLife))
                PlayFeedback(AllyManager.Instance.m_MainBaseHealFX);
            GameSystem.ApplyLifeStatModifier(ref m_Stats, _Key, _Value, _Modifier);
            RefreshLife();
        }
        else if (_Key == Constants.c_StatArmor)
        {
            GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
            RefreshLife();
            if (_Value > 0f && _Modifier == ModifierType.OFFSET) PlayFeedback(AllyManager.Instance.m_MainBaseArmorFX);
        }
        else GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    }

    /// <summary>Pulses the bar (when shown) and spawns the effect at the base.</summary>
    void PlayFeedback(string? _FX)
    {
        if (m_LifeBar is not null && m_LifeBar.gameObject.activeInHierarchy) m_LifeBar.Pulse();
        if (!string.IsNullOrEmpty(_FX) && Templates.Has(_FX)) Pools.Spawn(_FX, transform.position);
    }

    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);

    /// <summary>The bar shows armour while there is some, and life within 0 and the total; then listeners hear of it.</summary>
    public void RefreshLife()
    {
        if (m_LifeBar is not null)
        {
            float armor = GetStat(Constants.c_StatArmor);
            bool hasArmor = HasStat(Constants.c_StatArmor) && armor > 0f;
            m_LifeBar.EnableArmor(hasArmor);
            if (hasArmor) m_LifeBar.SetArmor(armor);
            float total = GetStat(Constants.c_StatTotalLife);
            m_LifeBar.SetLife(Math.Clamp(GetStat(Constants.c_StatLife), 0f, MathF.Max(0f, total)), total);
        }
        onLifeChanged?.Invoke();
    }

    // ---- looks ----------------------------------------------------------------------------------

    /// <summary>The picture flashes white and swells, then settles back over the hit duration; a new hit starts it again.</summary>
    void StartHitFlash()
    {
        m_HitT = 0f;
        SetHitLook(1f, m_HitScaleFactor);
    }

    void UpdateHitFlash()
    {
        if (m_HitT < 0f) return;
        m_HitT = m_HitDuration > 0f ? m_HitT + Time.deltaTime / m_HitDuration : 1f;
        if (m_HitT >= 1f)
        {
            m_HitT = -1f;
            SetHitLook(0f, 1f);
            return;
        }
        SetHitLook(1f - m_HitT, m_HitScaleFactor + (1f - m_HitScaleFactor) * m_HitT);
    }

    void SetHitLook(float _White, float _Scale)
    {
        if (m_Renderer is null) return;
        m_Renderer.flash = _White;
        m_Renderer.transform.localScale = m_RendererScale * _Scale;
    }

    /// <summary>Whether a hit flash is running.</summary>
    public bool IsFlashing() => m_HitT >= 0f;

    /// <summary>
    /// The fall: the bar goes, smoke rises, the picture shakes, then sinks into the ground; the callback runs at the
    /// end of the sinking, and the base is gone half a second later.
    /// </summary>
    public virtual void Collapse(Action? _Callback)
    {
        if (m_Collapsing) return;
        m_Collapsing = true;
        if (m_LifeBar is not null) m_LifeBar.gameObject.SetActive(false);
        m_SmokeEffect?.Play();
        StartSequence(Shake());
        StartSequence(Sink(_Callback));
    }

    public bool IsCollapsing() => m_Collapsing;

    IEnumerator Shake()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            float w = Rand.Range(m_ShakeFrequency.X, m_ShakeFrequency.Y);
            float x = Rand.Range(m_ShakeXAmplitude.X, m_ShakeXAmplitude.Y);
            if (Rand.Range(0, 2) == 0) x = -x;
            float y = Rand.Range(m_ShakeYAmplitude.X, m_ShakeYAmplitude.Y);
            if (Rand.Range(0, 2) == 0) y = -y;
            m_ShakeOffset = new Vector3(x, y, 0f);
            wait.seconds = w;
            yield return wait;
        }
    }

    IEnumerator Sink(Action? _Callback)
    {
        float ground = (m_CollapseMask is not null ? m_CollapseMask.transform.position.Y : m_RefPos.Y);
        for (int i = 0; i < m_CollapseRenderers.Count; i++)
            if (m_CollapseRenderers[i] is not null) m_CollapseRenderers[i].groundY = ground;
        m_CollapseMask?.SetActive(true);
        float lastHaptic = Time.time;
        float t = 0f;
        while (t < 1f)
        {
            t = m_CollapseDelay > 0f ? t + Time.deltaTime / m_CollapseDelay : 1f;
            PlacePicture(Vector3.Zero);
            Haptic(ref lastHaptic);
            yield return null;
        }
        t = 0f;
        while (t < 1f)
        {
            t = m_CollapseDuration > 0f ? t + Time.deltaTime / m_CollapseDuration : 1f;
            PlacePicture(new Vector3(0f, -m_CollapseOffset * Math.Clamp(m_CollapseCurve.Evaluate(t), 0f, 1f), 0f));
            Haptic(ref lastHaptic);
            yield return null;
        }
        _Callback?.Invoke();
        m_SmokeEffect?.Stop();
        yield return new WaitSeconds(0.5f);
        Objects.Destroy(gameObject);
    }

    void PlacePicture(Vector3 _Sink)
    {
        if (m_Renderer is not null) m_Renderer.transform.position = m_RefPos + _Sink + m_ShakeOffset;
    }

    static void Haptic(ref float _Last)
    {
        if (Time.time - _Last <= 0.4f) return;
        _Last = Time.time;
        VibrationManager.Instance.PlayLightHaptic();
    }
}
