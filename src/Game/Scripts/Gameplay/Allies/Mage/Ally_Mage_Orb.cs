using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// One orb of the Mage's ring. It circles her at its place in the ring and hurts each living enemy that comes
/// into it (healing the base and freezing the enemy when cards gave her those). During her spell it flies
/// straight, bouncing off the edges of the view, then glides back into the ring in about half a second.
/// It lives as long as the hero; it is not an ability object, so a wave's end does not take it.
/// </summary>
public sealed class Ally_Mage_Orb : Behaviour, ITriggerHandler
{
    public const string c_Template = "Ally_Mage_Orb";

    public GameObject? m_NormalModel, m_HealModel, m_FreezeModel, m_HealAndFreezeModel;
    public TrailRenderer? m_BouncingTrail;
    /// <summary>Radius of the ring round the hero, world units.</summary>
    public float m_Radius = 1.7f;
    public float m_BouncingSpeed = 13f;
    public float m_BouncingScale = 1.35f;
    public Ally_Mage? m_Ally;
    public int m_Index;
    public int m_OrbCount = 1;
    public float m_Size = 1f;
    public bool m_IsBouncing;
    public Vector3 m_Direction;
    public Vector3 m_TopLeftPoint, m_TopRightPoint, m_DownLeftPoint, m_DownRightPoint;

    // The glide back into the ring: progress 0..1, or below 0 when not returning.
    float m_ReturnT = -1f;
    Vector3 m_ReturnStart;

    /// <summary>Whether the orb is gliding back into the ring.</summary>
    public bool IsReturning() => m_ReturnT >= 0f;

    /// <summary>Joins the hero's ring: the bounce rectangle is taken from the view now, the trail is hidden, the look chosen.</summary>
    public void Play(Ally_Mage _Ally)
    {
        m_Ally = _Ally;
        BounceArea.Corners(out m_TopLeftPoint, out m_TopRightPoint, out m_DownLeftPoint, out m_DownRightPoint);
        ShowTrail(false);
        RefreshModel();
    }

    /// <summary>Shows the one look that matches the hero's orb features.</summary>
    public void RefreshModel()
    {
        bool heal = m_Ally is not null && m_Ally.HasFeature(Ally_Mage.c_FeatureHealOrbs);
        bool frost = m_Ally is not null && m_Ally.HasFeature(Ally_Mage.c_FeatureFrostOrbs);
        m_NormalModel?.SetActive(false);
        m_HealModel?.SetActive(false);
        m_FreezeModel?.SetActive(false);
        m_HealAndFreezeModel?.SetActive(false);
        var shown = heal && frost ? m_HealAndFreezeModel : heal ? m_HealModel : frost ? m_FreezeModel : m_NormalModel;
        shown?.SetActive(true);
    }

    /// <summary>The ring's size; it shows at once in the ring, and after the return while bouncing.</summary>
    public void SetSize(float _Size)
    {
        m_Size = _Size;
        if (!m_IsBouncing) SetScale(_Size);
    }

    public void SetIndex(int _Index, int _Count)
    {
        m_Index = _Index;
        m_OrbCount = _Count;
    }

    /// <summary>Its place in the ring now: turning with the game clock at "OrbSpeed" turns a second.</summary>
    public Vector3 GetRotatingPos()
    {
        if (m_Ally is null || !m_Ally.exists) return transform.position;
        float turns = m_OrbCount > 0 ? (float)m_Index / m_OrbCount : 0f;
        float degrees = turns * 360f + Time.time * m_Ally.GetStat(Ally_Mage.c_StatOrbSpeed) * 360f;
        if (!float.IsFinite(degrees)) degrees = 0f;
        float a = degrees * (MathF.PI / 180f);
        return m_Ally.transform.position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * m_Radius;
    }

    /// <summary>Breaks loose: straight out from the hero, larger, with its trail.</summary>
    public void EnableBounce()
    {
        m_IsBouncing = true;
        m_ReturnT = -1f;
        SetScale(m_BouncingScale);
        var d = transform.position - (m_Ally is not null && m_Ally.exists ? m_Ally.transform.position : transform.position);
        d.Z = 0f;
        m_Direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        m_BouncingTrail?.Clear();
        ShowTrail(true);
    }

    /// <summary>Starts the glide back into the ring; the orb keeps bouncing underneath until it is back.</summary>
    public void DisableBounce()
    {
        if (!m_IsBouncing) return;
        m_ReturnStart = transform.position;
        m_ReturnT = 0f;
    }

    protected override void OnUpdate()
    {
        if (!m_IsBouncing)
        {
            transform.position = GetRotatingPos();
            return;
        }
        MoveWithBounce(m_BouncingSpeed * Time.deltaTime);
        if (m_ReturnT < 0f) return;
        if (m_ReturnT >= 1f)
        {
            transform.position = GetRotatingPos();
            SetScale(m_Size);
            m_IsBouncing = false;
            m_ReturnT = -1f;
            m_BouncingTrail?.Clear();
            ShowTrail(false);
            return;
        }
        m_ReturnT += 2f * Time.deltaTime;
        float k = Math.Clamp(m_ReturnT, 0f, 1f);
        transform.position = Vector3.Lerp(m_ReturnStart, GetRotatingPos(), k);
        SetScale(m_BouncingScale + (m_Size - m_BouncingScale) * k);
    }

    /// <summary>Moves the orb along its direction, bouncing off the rectangle's edges.</summary>
    public void MoveWithBounce(float _Offset)
    {
        var p = transform.position;
        BounceArea.Move(ref p, ref m_Direction, _Offset, m_TopLeftPoint, m_TopRightPoint, m_DownLeftPoint, m_DownRightPoint);
        transform.position = p;
    }

    /// <summary>A living enemy touched the orb: the base heals and the enemy freezes (with those cards), then it is hurt.</summary>
    public void OnTriggerEnter(Collider2D _Other)
    {
        if (m_Ally is null || !m_Ally.exists || Enemy.LivingOf(_Other) is not { } enemy) return;
        var hero = m_Ally;
        var mode = GameManager.Instance.GetGameMode();
        if (mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase
            && hero.HasFeature(Ally_Mage.c_FeatureHealOrbs) && hero.GetFeature(Ally_Mage.c_FeatureHealOrbs) is { Length: > 0 } heal)
            mainBase.ApplyStatModifier(Constants.c_StatLife, mainBase.GetStat(Constants.c_StatTotalLife) * heal[0], ModifierType.OFFSET);
        if (hero.HasFeature(Ally_Mage.c_FeatureFrostOrbs) && hero.GetFeature(Ally_Mage.c_FeatureFrostOrbs) is { Length: > 0 } frost)
            enemy.Freeze(hero.gameObject.instanceId, frost[0]);
        float damage = hero.GetStat(Constants.c_StatDamage) * (1f + hero.GetStat(Ally_Mage.c_StatOrbDamageFactor));
        if (hero.HasFeature(Ally_Mage.c_FeatureDamageOnFreeze) && hero.GetFeature(Ally_Mage.c_FeatureDamageOnFreeze) is { Length: > 0 } onFreeze
            && enemy.HasFreeze())
            damage *= onFreeze[0];
        if (hero.HasStat(Constants.c_StatSpellDamageFactor)) damage *= 1f + hero.GetStat(Constants.c_StatSpellDamageFactor);
        hero.MakeDamage(enemy, damage, false);
    }

    void SetScale(float _Scale) => transform.localScale = new Vector3(_Scale, _Scale, 1f);

    void ShowTrail(bool _Show)
    {
        if (m_BouncingTrail is null || !m_BouncingTrail.exists) return;
        m_BouncingTrail.emitting = _Show;
        m_BouncingTrail.gameObject.SetActive(_Show);
    }
}
