using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// The Mage hero. She has no attack of her own: a ring of orbs circles her and hurts every enemy that touches one.
/// Her spell, the bouncing orbs, sends the orbs flying round the field for a while before they glide back. Laps
/// in a wave can make her stronger, and cards add healing and frost to the orbs and growth to her area shot.
/// Her class is her template "Ally_Mage" (see <see cref="AllyTemplates"/>); her orbs are built by the class.
/// </summary>
public class Ally_Mage : Ally
{
    [StatKey] public const string c_StatOrbDamageFactor = "OrbDamageFactor";
    [StatKey] public const string c_StatBigOrbDamageFactor = "BigOrbDamageFactor";
    [StatKey] public const string c_StatOrbCount = "OrbCount";
    [StatKey] public const string c_StatOrbSpeed = "OrbSpeed";
    [StatKey] public const string c_StatOrbSize = "OrbSize";
    [StatKey] public const string c_StatDamagePerLapFactor = "DamagePerLapFactor";
    [StatKey] public const string c_StatCritDamagePerLapFactor = "CritDamagePerLapFactor";
    [StatKey] public const string c_StatWaveRadiusMult = "WaveRadiusMult";

    [FeatureKey(2)] public const string c_FeatureHealOrbs = "HealOrbs";
    [FeatureKey(1)] public const string c_FeatureFrostOrbs = "FrostOrbs";
    [FeatureKey(1)] public const string c_FeatureDamageOnFreeze = "DamageOnFreeze";
    [FeatureKey(2)] public const string c_FeatureSplitPiercingShot = "SplitPiercingShot";
    [FeatureKey(2)] public const string c_FeatureWaveRadiusUpInWave = "WaveRadiusUpInWave";

    public const string c_SpellBouncingOrbs = "BouncingOrbs";
    /// <summary>The area shot block whose damage "WaveRadiusUpInWave" raises.</summary>
    [BlockKey] public const string c_AOEShotBlockKey = "Block_Mage_AOEShot";

    public string m_OrbPrefab = Ally_Mage_Orb.c_Template;
    public string m_ArcaneSurgeFX = MageEffects.c_ArcaneSurge;
    public SkeletalAnimRef m_WalkAnim = new(AllyTemplates.c_RunAnim);
    public float m_SpellRemTime;
    public List<Ally_Mage_Orb>? m_Orbs;

    protected override void OnCreated()
    {
        base.OnCreated();
        SkeletalAnimSystem.PlayAnim(m_Skeleton, m_WalkAnim, 0, true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Orbs is null) return;
        for (int i = 0; i < m_Orbs.Count; i++)
            if (m_Orbs[i] is { } orb && orb.exists) Objects.Destroy(orb.gameObject);
    }

    public override void PrepareAbilities() => Pools.PrepareUpTo(m_ArcaneSurgeFX, 1);

    /// <summary>A lap in a wave: "Damage" and "CritDamage" grow by their per-lap factors, when cards gave them.</summary>
    protected override void OnLapEnded()
    {
        base.OnLapEnded();
        if (!m_IsPlaying) return;
        if (HasStat(c_StatDamagePerLapFactor))
        {
            ApplyStatModifier(Constants.c_StatDamage, 1f + GetStat(c_StatDamagePerLapFactor), ModifierType.MULTIPLIER);
            if (!string.IsNullOrEmpty(m_ArcaneSurgeFX) && Templates.Has(m_ArcaneSurgeFX))
                Pools.Spawn(m_ArcaneSurgeFX, transform.position);
        }
        if (HasStat(c_StatCritDamagePerLapFactor))
            ApplyStatModifier(Constants.c_StatCritDamage, 1f + GetStat(c_StatCritDamagePerLapFactor), ModifierType.MULTIPLIER);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_IsPlaying) SpellLoop();
    }

    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        ApplyStatModifier(c_StatWaveRadiusMult, 1f, ModifierType.OVERRIDE);
    }

    public override void OnWaveFinished()
    {
        base.OnWaveFinished();
        StopAllSpells();
        SkeletalAnimSystem.LoopAlone(m_Skeleton, m_WalkAnim);
    }

    public override void OnGameFinished(bool _IsWon)
    {
        base.OnGameFinished(_IsWon);
        StopAllSpells();
    }

    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        base.ApplyStatModifier(_Key, _Value, _Modifier);
        if (_Key == c_StatOrbCount || _Key == c_StatOrbSize) RefreshOrbs();
    }

    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        switch (_Key)
        {
            case c_FeatureWaveRadiusUpInWave:
                if (_Params.Length > 1)
                    ChoiceManager.Instance?.GetBlockData(c_AOEShotBlockKey)?.ApplyStatModifier(Constants.c_StatDamageFactor, _Params[1], ModifierType.OFFSET);
                break;
            case c_FeatureHealOrbs:
                RefreshOrbModels();
                var mode = GameManager.Instance.GetGameMode();
                if (_Params.Length > 1 && mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase)
                    mainBase.ApplyStatModifier(Constants.c_StatTotalLife, _Params[1], ModifierType.OFFSET_PERCENT);
                break;
            case c_FeatureFrostOrbs:
                RefreshOrbModels();
                break;
        }
    }

    /// <summary>
    /// The ring holds round("OrbCount") orbs: missing ones are made at the hero, and every orb of the ring takes its
    /// place and the size "OrbSize". Orbs past the count (the count went down) keep circling as they were.
    /// </summary>
    public void RefreshOrbs()
    {
        int n = (int)MathF.Round(GetStat(c_StatOrbCount));
        m_Orbs ??= new List<Ally_Mage_Orb>();
        float size = GetStat(c_StatOrbSize);
        for (int i = 0; i < n; i++)
        {
            if (i >= m_Orbs.Count)
            {
                var go = Objects.Instantiate(m_OrbPrefab, transform.position);
                var orb = go?.GetComponent<Ally_Mage_Orb>();
                if (orb is null)
                {
                    if (go is not null) Objects.Destroy(go);
                    Log.Error("The Mage's orb template '" + m_OrbPrefab + "' makes no orb");
                    return;
                }
                go!.transform.rotation = 0f;
                orb.Play(this);
                m_Orbs.Add(orb);
            }
            m_Orbs[i].SetIndex(i, n);
            m_Orbs[i].SetSize(size);
        }
    }

    void RefreshOrbModels()
    {
        if (m_Orbs is null) return;
        for (int i = 0; i < m_Orbs.Count; i++)
            if (m_Orbs[i] is { } orb && orb.exists) orb.RefreshModel();
    }

    /// <summary>The area shot fired: the next ring of this wave is larger, with "WaveRadiusUpInWave".</summary>
    public void OnWaveFired()
    {
        if (HasFeature(c_FeatureWaveRadiusUpInWave) && GetFeature(c_FeatureWaveRadiusUpInWave) is { Length: > 0 } p)
            ApplyStatModifier(c_StatWaveRadiusMult, p[0], ModifierType.OFFSET);
    }

    // ---- the bouncing orbs ----------------------------------------------------------------------------

    public override void PlaySpell(SpellData _Spell)
    {
        base.PlaySpell(_Spell);
        if (_Spell.m_Key == c_SpellBouncingOrbs && _Spell is Spell_BouncingOrbs orbs) PlayBouncingOrbs(orbs);
    }

    /// <summary>
    /// The orbs break loose for the spell's time (a cast during the spell keeps the longer of the time left and the
    /// spell's duration, then stretches it again by "SpellDurationFactor").
    /// </summary>
    public void PlayBouncingOrbs(Spell_BouncingOrbs _Spell)
    {
        m_SpellRemTime = MathF.Max(m_SpellRemTime, _Spell.m_Duration);
        if (HasStat(Constants.c_StatSpellDurationFactor)) m_SpellRemTime *= 1f + GetStat(Constants.c_StatSpellDurationFactor);
        if (m_Orbs is null) return;
        for (int i = 0; i < m_Orbs.Count; i++)
            if (m_Orbs[i] is { } orb && orb.exists) orb.EnableBounce();
    }

    /// <summary>Counts the spell down while a wave runs; at its end the orbs glide back into the ring.</summary>
    public void SpellLoop()
    {
        if (!m_IsPlayingSpell || m_PlayingSpell?.m_Key != c_SpellBouncingOrbs) return;
        m_SpellRemTime -= Time.deltaTime;
        if (m_SpellRemTime > 0f) return;
        StopBouncingOrbs();
        StopSpell();
    }

    /// <summary>The wave or the level ended: a running spell stops and its time left is dropped.</summary>
    public void StopAllSpells()
    {
        if (!m_IsPlayingSpell) return;
        if (m_PlayingSpell?.m_Key == c_SpellBouncingOrbs) StopBouncingOrbs();
        m_SpellRemTime = 0f;
        StopSpell();
    }

    public void StopBouncingOrbs()
    {
        if (m_Orbs is null) return;
        for (int i = 0; i < m_Orbs.Count; i++)
            if (m_Orbs[i] is { } orb && orb.exists) orb.DisableBounce();
    }
}
