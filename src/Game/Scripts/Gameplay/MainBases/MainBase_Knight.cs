using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Knight's keep. With its base effect on it raises, once a run, a protection shield when a hit takes its life
/// below <see cref="m_ProtectionLifeThreshold"/>: while the shield stands it takes every hit instead of the keep.
/// Its iron spikes rise when "ArmorMakesDamage" first comes on, and with "ExtraLifeGivesArmor" healing beyond full
/// life turns into armour.
/// </summary>
public class MainBase_Knight : MainBase
{
    [FeatureKey(1)] public const string c_FeatureExtraLifeGivesArmor = "ExtraLifeGivesArmor";
    public const string c_ProtectionTemplate = "MainBase_Knight_Protection";
    const string c_SpikeSprite = "mainbase/knight-spike";

    public GameObject? m_SpikesContainer;
    public float m_SpikesDuration = 0.5f;
    public Curve m_SpikesCurve = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.15f), new Keyframe(1f, 1f));
    public float m_ProtectionLifeThreshold = 0.3f;
    public string m_ProtectionPrefab = c_ProtectionTemplate;
    public Vector3 m_SpikesScale = Vector3.One;
    public bool m_ProtectionTriggered;
    public MainBase_Knight_Protection? m_Protection;

    Sequence? m_SpikesGrowth;

    /// <summary>A shield stands over the keep now.</summary>
    public bool HasProtection() => m_Protection is not null && m_Protection.exists;

    public override void BuildParts(Transform _Keep, Color _Colour)
    {
        RegisterArt();
        // Iron spikes in a ring round the keep's foot, pointing out; those behind the keep draw under it.
        var container = new GameObject("Spikes", transform);
        container.transform.localPosition = new Vector3(0f, MainBaseTemplates.c_FootY + 0.25f, 0f);
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.5f) * (360f / count);
            float rad = a * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var spike = new GameObject("Spike", container.transform);
            spike.transform.localPosition = new Vector3(dir.X * 1.75f, dir.Y * 0.8f, 0f);
            spike.transform.localRotation = a - 90f;
            var r = spike.AddComponent<SpriteRenderer>();
            r.spriteName = c_SpikeSprite;
            r.size = new Vector2(0.34f, 0.7f);
            r.sortingOrder = (int)(-100f * (MainBaseTemplates.c_FootY + 0.25f + dir.Y * 0.8f));
        }
        m_SpikesContainer = container;
    }

    static void RegisterArt()
    {
        if (Sprites.Has(c_SpikeSprite)) return;
        Sprites.Register(c_SpikeSprite, static p =>
        {
            p.Triangle(new Vector2(-0.42f, -0.5f), new Vector2(0.42f, -0.5f), new Vector2(0f, 0.5f), new Color(0.36f, 0.37f, 0.42f));
            p.Triangle(new Vector2(0f, -0.5f), new Vector2(0.42f, -0.5f), new Vector2(0f, 0.5f), new Color(0.62f, 0.64f, 0.7f));
            p.Rect(new Vector2(-0.45f, -0.5f), new Vector2(0.45f, -0.38f), new Color(0.28f, 0.22f, 0.18f));
        });
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_SpikesContainer is not null)
        {
            m_SpikesScale = m_SpikesContainer.transform.localScale;
            m_SpikesContainer.SetActive(false);
        }
    }

    /// <summary>The spikes rise the first time "ArmorMakesDamage" comes on, then the feature is stored.</summary>
    public override void EnableFeature(string _Key, float[] _Params)
    {
        if (_Key == c_FeatureArmorMakesDamage && !HasFeature(c_FeatureArmorMakesDamage)) ShowSpikes();
        base.EnableFeature(_Key, _Params);
    }

    void ShowSpikes()
    {
        if (m_SpikesContainer is null || !m_SpikesContainer.exists) return;
        m_SpikesContainer.SetActive(true);
        if (m_SpikesGrowth is not null) StopSequence(m_SpikesGrowth);
        if (isActiveAndEnabled) m_SpikesGrowth = StartSequence(GrowSpikes());
        else m_SpikesContainer.transform.localScale = m_SpikesScale;
    }

    IEnumerator GrowSpikes()
    {
        var spikes = m_SpikesContainer!.transform;
        float t = 0f;
        while (t < 1f)
        {
            spikes.localScale = m_SpikesScale * (0.01f + 0.99f * m_SpikesCurve.Evaluate(t));
            yield return null;
            t = m_SpikesDuration > 0f ? t + Time.deltaTime / m_SpikesDuration : 1f;
        }
        spikes.localScale = m_SpikesScale;
        m_SpikesGrowth = null;
    }

    /// <summary>
    /// With "ExtraLifeGivesArmor", the part of a heal that goes beyond "TotalLife" becomes armour, p0 per point,
    /// before the heal itself (which stops at full life).
    /// </summary>
    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        if (_Key == Constants.c_StatLife && _Value > 0f && _Modifier == ModifierType.OFFSET
            && HasFeature(c_FeatureExtraLifeGivesArmor) && GetFeature(c_FeatureExtraLifeGivesArmor) is { Length: > 0 } p)
        {
            float beyond = GetStat(Constants.c_StatLife) + _Value - GetStat(Constants.c_StatTotalLife);
            if (beyond > 0f) ApplyStatModifier(Constants.c_StatArmor, beyond * p[0], ModifierType.OFFSET);
        }
        base.ApplyStatModifier(_Key, _Value, _Modifier);
    }

    /// <summary>
    /// A standing shield takes the whole hit. Otherwise the keep takes it; then, with the base effect on, the first
    /// time in the run that the keep, still standing, is below its threshold, the shield rises.
    /// </summary>
    public override void TakeDamage(DamageSourceType _Source, float _Damage)
    {
        if (HasProtection() && m_IsPlaying && m_IsAlive)
        {
            m_Protection!.TakeDamage(_Damage);
            return;
        }
        base.TakeDamage(_Source, _Damage);
        if (!m_IsAlive || !m_BaseEffectEnabled || m_ProtectionTriggered || !(GetLifePercent() < m_ProtectionLifeThreshold)) return;
        m_ProtectionTriggered = true;
        if (string.IsNullOrEmpty(m_ProtectionPrefab) || !Templates.Has(m_ProtectionPrefab)) return;
        var go = Pools.BuildPrepared(m_ProtectionPrefab, transform);
        if (go is null) return;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = 0f;
        m_Protection = go.GetComponent<MainBase_Knight_Protection>();
        m_Protection?.Play(GetStat(Constants.c_StatTotalLife));
    }

    /// <summary>The shield is made ahead as the level starts: the keep raises it as one built then.</summary>
    public override void PrepareBaseEffect() => Pools.PrepareUpTo(m_ProtectionPrefab, 1);

    public static void RegisterTemplates() => Templates.Register(c_ProtectionTemplate, MainBase_Knight_Protection.Build);
}
