using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// A cannon of the Pirate's spell: it rolls in from the left edge, waits, fires one ball right across the field with
/// a muzzle flash and a recoil, waits again and rolls back out. It is no ability object: the end of a wave does not
/// stop it.
/// </summary>
public sealed class CanonSupport : Behaviour
{
    public const string c_Template = "Spell_CanonSupport";

    public Transform? m_FireSpot;
    public string m_FireFX = "";
    public string m_CanonBallPrefab = CanonBall.c_Template;
    public Animator? m_Animator;
    public string m_ShotTrigger = "shot";
    public Transform? m_WheelTr;
    /// <summary>Degrees per second the wheel turns while it rolls.</summary>
    public float m_WheelRotSpeed = 360f;
    public float m_AppearOffset = 1.6f;
    public float m_AppearDuration = 0.45f;
    public Curve m_AppearCurve = new(new Keyframe(0f, 0f, 0f, 1.6f), new Keyframe(1f, 1f, 0.4f, 0f));
    public float m_ScaleFactor = 1.2f;
    public Curve m_ScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0f));
    public float m_ScaleDuration = 0.35f;
    public float m_ShotDelay = 0.1f;
    public float m_WaitBeforeDuration = 0.25f;
    public float m_WaitAfterDuration = 0.35f;
    public Ally? m_Ally;

    enum Phase { Idle, RollIn, WaitBefore, Recoil, WaitAfter, RollOut }

    Phase m_Phase;
    Vector3 m_A, m_B;
    float m_T;
    float m_Wait;
    // The shot runs beside the recoil: seconds left before the ball leaves, or below 0 when no shot is due.
    float m_ShotIn = -1f;

    public bool IsIdle() => m_Phase == Phase.Idle;
    public bool IsRollingOut() => m_Phase == Phase.RollOut;

    /// <summary>Rolls in to the point (from <see cref="m_AppearOffset"/> to its left, ending as far to its right).</summary>
    public void Play(Ally _Hero, Vector3 _Point)
    {
        m_Ally = _Hero;
        m_A = _Point + new Vector3(-1f, 0f, 0f) * m_AppearOffset;
        m_B = _Point + new Vector3(1f, 0f, 0f) * m_AppearOffset;
        transform.position = m_A;
        transform.localScale = Vector3.One;
        m_T = 0f;
        m_ShotIn = -1f;
        m_Phase = Phase.RollIn;
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        StepShot(dt);
        switch (m_Phase)
        {
            case Phase.RollIn:
                if (m_T >= 1f)
                {
                    transform.position = m_B;
                    m_Phase = Phase.WaitBefore;
                    m_Wait = m_WaitBeforeDuration;
                    goto case Phase.WaitBefore;
                }
                m_T = m_AppearDuration > 0f ? m_T + dt / m_AppearDuration : 1f;
                transform.position = m_A + (m_B - m_A) * Math.Clamp(m_AppearCurve.Evaluate(m_T), 0f, 1f);
                TurnWheel(-m_WheelRotSpeed * dt);
                break;
            case Phase.WaitBefore:
                if (m_Wait > 0f) { m_Wait -= dt; break; }
                StartShot();
                m_Phase = Phase.Recoil;
                m_T = 0f;
                goto case Phase.Recoil;
            case Phase.Recoil:
                if (m_T >= 1f)
                {
                    transform.localScale = Vector3.One;
                    m_Phase = Phase.WaitAfter;
                    m_Wait = m_WaitAfterDuration;
                    goto case Phase.WaitAfter;
                }
                m_T = m_ScaleDuration > 0f ? m_T + dt / m_ScaleDuration : 1f;
                float s = 1f + (m_ScaleFactor - 1f) * Math.Clamp(m_ScaleCurve.Evaluate(m_T), 0f, 1f);
                transform.localScale = new Vector3(s, s, 1f);
                break;
            case Phase.WaitAfter:
                if (m_Wait > 0f) { m_Wait -= dt; break; }
                m_Phase = Phase.RollOut;
                m_T = 0f;
                goto case Phase.RollOut;
            case Phase.RollOut:
                if (m_T >= 1f)
                {
                    m_Phase = Phase.Idle;
                    m_Ally = null;
                    Pools.Despawn(gameObject);
                    return;
                }
                m_T = m_AppearDuration > 0f ? m_T + dt / m_AppearDuration : 1f;
                transform.position = m_B + (m_A - m_B) * Math.Clamp(m_T, 0f, 1f);
                TurnWheel(m_WheelRotSpeed * dt);
                break;
        }
    }

    void TurnWheel(float _Degrees)
    {
        if (m_WheelTr is not null) m_WheelTr.localRotation += _Degrees;
    }

    /// <summary>The shot: the animator's trigger now, the flash and the ball after the shot delay.</summary>
    void StartShot()
    {
        m_Animator?.SetTrigger(m_ShotTrigger);
        m_ShotIn = MathF.Max(0f, m_ShotDelay);
        if (m_ShotIn <= 0f) Fire();
    }

    void StepShot(float _DeltaTime)
    {
        if (m_ShotIn < 0f) return;
        m_ShotIn -= _DeltaTime;
        if (m_ShotIn <= 0f) Fire();
    }

    void Fire()
    {
        m_ShotIn = -1f;
        var spot = m_FireSpot ?? transform;
        if (!string.IsNullOrEmpty(m_FireFX) && Pools.Spawn(m_FireFX, spot.position, spot) is { } fx)
        {
            fx.transform.localPosition = Vector3.Zero;
            fx.transform.localRotation = 0f;
        }
        if (m_Ally is null || !m_Ally.exists) return;
        var go = Pools.Spawn(m_CanonBallPrefab, spot.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CanonBall>()?.Play(m_Ally);
    }
}
