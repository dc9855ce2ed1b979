using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's vial: it spins through the air to its target on the homing flight and, where the target was
/// last, breaks into a poison pool, whether or not the target still lives. It deals no damage itself. What the pool
/// does is read from the hero once, at the throw.
/// </summary>
public class CombatDamager_PoisonVial : CombatDamager
{
    public const string c_Template = "MadScientist_PoisonVial";

    public string m_PoisonSplat = PoisonSplat.c_Template;
    /// <summary>Units per second.</summary>
    public float m_Speed = 10f;
    /// <summary>Degrees per second of spin.</summary>
    public float m_RotSpeed = 600f;
    public float m_Radius;
    public float m_Duration;
    public float m_PoisonDamage;
    public float m_PoisonDuration;
    public bool m_HasSlow;
    public float m_SlowFactor;

    HomingFlight m_Flight;
    bool m_Flying;

    /// <summary>
    /// Thrown by the hero at an enemy: the pool's values from the hero ("Damage" x "PoisonDamageFactor", the poison's,
    /// the pool's radius and life, the slow), and with "PoisonPoolSizeUpProba" a chance of a bigger pool.
    /// </summary>
    public void Play(Ally _Hero, Enemy _Target)
    {
        ReadHero(_Hero, out m_Radius, out m_Duration, out m_PoisonDamage, out m_PoisonDuration, out m_HasSlow, out m_SlowFactor);
        if (_Hero.HasFeature(Ally_MadScientist.c_FeaturePoisonPoolSizeUpProba)
            && _Hero.GetFeature(Ally_MadScientist.c_FeaturePoisonPoolSizeUpProba) is { Length: >= 2 } bigger
            && Rand.Range(0f, 1f) < bigger[0])
            m_Radius *= bigger[1];
        transform.position = _Hero.transform.position;
        m_Flight.Launch(transform.position, _Target, m_Speed);
        m_Flying = true;
    }

    /// <summary>What a vial's pool takes from the hero: radius, life, poison damage and duration, and the slow.</summary>
    public static void ReadHero(Ally _Hero, out float _Radius, out float _Duration, out float _PoisonDamage, out float _PoisonDuration, out bool _HasSlow, out float _SlowFactor)
    {
        _PoisonDamage = _Hero.GetStat(Constants.c_StatDamage) * _Hero.GetStat(Ally_MadScientist.c_StatPoisonDamageFactor);
        _PoisonDuration = _Hero.GetStat(Ally_MadScientist.c_StatPoisonDuration);
        _Radius = _Hero.GetStat(Ally_MadScientist.c_StatPoisonVialRadius);
        _Duration = _Hero.GetStat(Ally_MadScientist.c_StatPoisonVialDuration);
        _HasSlow = _Hero.HasFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow);
        _SlowFactor = _HasSlow && _Hero.GetFeature(Ally_MadScientist.c_FeaturePoisonSplatWithSlow) is { Length: > 0 } slow ? slow[0] : 0f;
    }

    public bool IsFlying() => m_Flying;

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Flight.Arrived)
        {
            m_Flying = false;
            PoisonSplat.Spawn(m_PoisonSplat, m_Flight.m_To, m_Radius, m_Duration, m_PoisonDamage, m_PoisonDuration, m_HasSlow, m_SlowFactor);
            CreateHitFX(transform.position);
            m_Flight.Drop();
            DestroySelf();
            return;
        }
        transform.position = m_Flight.Step(Time.deltaTime);
        transform.rotation += m_RotSpeed * Time.deltaTime;
    }
}
