using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's laboratory. With its base effect on, the damage it takes charges it; each full charge (a share
/// of its "TotalLife") spills a poison pool round the keep and the charging starts again with what was left over. With
/// "StrangePotion" [life share, heal share] it drinks, once, a potion that heals it when its life falls below the share.
/// </summary>
public class MainBase_MadScientist : MainBase
{
    [FeatureKey(2)] public const string c_FeatureStrangePotion = "StrangePotion";

    public string m_StrangePotionFX = MadScientistEffects.c_StrangePotionFX;
    public string m_PoisonSplat = PoisonSplat.c_Template;
    /// <summary>The damage that fills the charge, as a share of "TotalLife" when the base effect comes on.</summary>
    public float m_ChargeLifeFactor = 0.2f;
    /// <summary>The pool's poison a second, as a share of the hero's "Damage".</summary>
    public float m_PoisonDamageFactor = 0.8f;
    /// <summary>Seconds of the pool's life and of its poison.</summary>
    public float m_PoisonDuration = 4f;
    public float m_PoisonRadius = 3.6f;
    public float m_ProgressBarLocalY = MainBase_ProgressBar.c_DefaultLocalY;
    public string m_ProgressBarPrefab = MainBase_ProgressBar.c_Template;
    public MainBase_ProgressBar? m_ProgressBar;
    public float m_Charge;
    public float m_TotalCharge;

    public override void EnableBaseEffect()
    {
        bool first = !m_BaseEffectEnabled;
        base.EnableBaseEffect();
        if (first) m_ProgressBar = MainBase_ProgressBar.Create(this, m_ProgressBarPrefab, m_ProgressBarLocalY, MainBaseTemplates.ColourOf(nameof(MainBase_MadScientist)));
        m_TotalCharge = GetStat(Constants.c_StatTotalLife) * m_ChargeLifeFactor;
        RefreshBar();
    }

    /// <summary>
    /// The keep takes the hit; the potion may save it; then, while it stands with its base effect on, the hit's damage
    /// (before armour) charges it, and a full charge spills one pool (once per hit, whatever the hit's size).
    /// </summary>
    public override void TakeDamage(DamageSourceType _Source, float _Damage)
    {
        base.TakeDamage(_Source, _Damage);
        CheckStrangePotion();
        if (!m_IsAlive || !m_BaseEffectEnabled || !m_IsPlaying) return;
        m_Charge += _Damage;
        if (m_TotalCharge > 0f && m_Charge >= m_TotalCharge)
        {
            m_Charge -= m_TotalCharge;
            SpillPool();
            m_ProgressBar?.PlayPulse();
        }
        RefreshBar();
    }

    void RefreshBar() => m_ProgressBar?.SetProgress(m_TotalCharge > 0f ? Math.Clamp(m_Charge / m_TotalCharge, 0f, 1f) : 0f);

    public override void PrepareBaseEffect() => Pools.PrepareUpTo(m_PoisonSplat, 1);

    void SpillPool()
    {
        var hero = AllyManager.InstanceIfAny?.m_Ally;
        float damage = hero is not null && hero.exists ? hero.GetStat(Constants.c_StatDamage) * m_PoisonDamageFactor : 0f;
        PoisonSplat.Spawn(m_PoisonSplat, Vector3.Zero, m_PoisonRadius, m_PoisonDuration, damage, m_PoisonDuration, false, 0f);
    }

    /// <summary>
    /// With "StrangePotion" and its life below the feature's share, the base drinks: a share of "TotalLife" comes back
    /// and the feature is gone. A fallen base (dead, or at no life waiting for its revive) drinks nothing: the potion
    /// saves a standing keep, it does not refill rubble.
    /// </summary>
    public void CheckStrangePotion()
    {
        if (!HasFeature(c_FeatureStrangePotion) || GetFeature(c_FeatureStrangePotion) is not { Length: >= 2 } p) return;
        if (!m_IsAlive || GetStat(Constants.c_StatLife) <= 0f) return;
        if (!(GetLifePercent() < p[0])) return;
        if (!string.IsNullOrEmpty(m_StrangePotionFX) && Templates.Has(m_StrangePotionFX)) Pools.Spawn(m_StrangePotionFX, transform.position);
        ApplyStatModifier(Constants.c_StatLife, GetStat(Constants.c_StatTotalLife) * p[1], ModifierType.OFFSET);
        DisableFeature(c_FeatureStrangePotion);
    }

    public override void EnableFeature(string _Key, float[] _Params)
    {
        base.EnableFeature(_Key, _Params);
        if (_Key == c_FeatureStrangePotion) CheckStrangePotion();
    }

    /// <summary>Flasks of bubbling poison on the keep's shoulders.</summary>
    public override void BuildParts(Transform _Keep, Color _Colour)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var flask = new GameObject("Flask", _Keep);
            flask.transform.localPosition = new Vector3(side * 1.15f, 0.55f, 0f);
            var r = flask.AddComponent<SpriteRenderer>();
            r.spriteName = MadScientistEffects.c_VialSprite;
            r.size = new Vector2(0.75f, 0.75f);
            r.sortingOrder = (int)(-100f * MainBaseTemplates.c_FootY) + 3;
            var fumes = EnemyEffects.Emitter(flask, MadScientistEffects.s_Toxic.WithAlpha(0.7f), 0.18f, 0.5f, 1.1f);
            fumes.transform.localPosition = new Vector3(0f, 0.35f, 0f);
            fumes.rateOverTime = 3f;
            fumes.spreadAngle = 25f;
            fumes.gravity = -0.4f;
            fumes.sortingOrder = r.sortingOrder + 1;
        }
    }
}
