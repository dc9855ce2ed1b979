using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Pirate's sabers: round("BulletCount") whirling sabers a firing, and every round("MegaShotDotCount")-th firing
/// mega sabers instead. A fan of dots on the block's left counts the firings of the cycle; before the mega firing the
/// block shows its mega icon, which stays until the next normal firing. The cycle survives waves and merges.
/// </summary>
public sealed class Block_Pirate_SaberShot : Block_Shot
{
    [StatKey] public const string c_StatMegaShotDotCount = "MegaShotDotCount";
    [StatKey] public const string c_StatMegaShotDamageFactor = "MegaShotDamageFactor";

    public string m_MegaDamagerPrefab = CombatDamager_MegaSaberShot.c_Template;
    public string m_MegaShotIcon = PirateBlockTemplates.c_MegaSaberIcon;
    public List<ShapeRenderer> m_Dots = new();
    public Color m_ActiveDotColor = new(1f, 0.82f, 0.25f);
    public Color m_InactiveDotColor = new(0.2f, 0.18f, 0.22f, 0.85f);
    public float m_DotRadius = 0.72f;
    /// <summary>Degrees between two dots of the fan.</summary>
    public float m_AngleBetweenDots = 22f;
    /// <summary>Firings so far in the current cycle.</summary>
    public int m_DotIndex;

    OnSendBullet? m_SendMega, m_SendNormal;

    public Block_Pirate_SaberShot() => m_DamagerPrefab = CombatDamager_SaberShot.c_Template;

    protected override void OnCreated()
    {
        base.OnCreated();
        RecolorDots();
        ReorganizeDots();
    }

    int DotCount => (int)MathF.Round(GetStat(c_StatMegaShotDotCount));

    public override void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
    {
        base.ApplyStatModifier(_Key, _Value, _Modifier);
        if (_Key == c_StatMegaShotDotCount) ReorganizeDots();
    }

    /// <summary>Back as a new one: no firing of the cycle yet, its dots as it was made.</summary>
    public override void StartOver()
    {
        base.StartOver();
        m_DotIndex = 0;
        RecolorDots();
        ReorganizeDots();
    }

    /// <summary>The first round("MegaShotDotCount") dots in a fan centred on the block's left side; the others hidden.</summary>
    public void ReorganizeDots()
    {
        int n = DotCount;
        float a = m_AngleBetweenDots * (n - 1) / 2f;
        for (int i = 0; i < m_Dots.Count; i++)
        {
            var dot = m_Dots[i];
            if (dot is null || !dot.exists) continue;
            bool shown = i < n;
            dot.gameObject.SetActive(shown);
            if (!shown) continue;
            float rad = a * (MathF.PI / 180f);
            // (-1, 0) turned by a about z.
            dot.transform.localPosition = new Vector3(-MathF.Cos(rad), -MathF.Sin(rad), 0f) * m_DotRadius;
            a -= m_AngleBetweenDots;
        }
    }

    void RecolorDots()
    {
        for (int i = 0; i < m_Dots.Count; i++)
            if (m_Dots[i] is { } dot && dot.exists) dot.color = i < m_DotIndex ? m_ActiveDotColor : m_InactiveDotColor;
    }

    /// <summary>
    /// One more firing of the cycle: past its last dot the mega sabers fly and the cycle starts again; otherwise the
    /// normal ones, the block showing its mega icon when the next firing is the mega one.
    /// </summary>
    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        int n = DotCount;
        int bullets = (int)MathF.Round(GetStat(Constants.c_StatBulletCount));
        m_DotIndex++;
        if (m_DotIndex > n - 1)
        {
            FireBullets(_Ally, bullets, m_SendMega ??= SendMegaBullet);
            m_DotIndex = 0;
        }
        else
        {
            if (m_Icon is not null && m_Icon.exists) m_Icon.spriteName = m_DotIndex == n - 1 ? m_MegaShotIcon : GetIcon(m_MergeLevel);
            FireBullets(_Ally, bullets, m_SendNormal ??= SendBullet);
        }
        RecolorDots();
    }

    public void SendMegaBullet(Ally _Ally, Enemy _Target) => Send(m_MegaDamagerPrefab, _Ally, _Target);

    /// <summary>Whether the icon shown now is the mega one.</summary>
    public bool ShowsMegaIcon() => m_Icon is not null && m_Icon.spriteName == m_MegaShotIcon;
}
