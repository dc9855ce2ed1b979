using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// The big orb the Mage's tower launches from the world origin: it flies off in a random direction, bouncing
/// inside the view, hurting every living enemy it touches with the hero's damage, until its timeout; then it
/// shrinks away in about half a second (still hurting what it touches).
/// </summary>
public sealed class Ally_Mage_BigOrb : Behaviour, ITriggerHandler
{
    public const string c_Template = "Ally_Mage_BigOrb";

    public float m_BouncingSpeed = 9f;
    public float m_Timeout = 6f;
    public bool m_IsPlaying;
    public Ally? m_Ally;
    public Vector3 m_Direction;
    public Vector3 m_TopLeftPoint, m_TopRightPoint, m_DownLeftPoint, m_DownRightPoint;
    public float m_Time;
    /// <summary>Its trail, cleared at each launch (big orbs come from the pool).</summary>
    public Wendhold.Engine.Rendering.TrailRenderer? m_Trail;

    // The shrink at the end: progress 0..1, or below 0 when not shrinking.
    float m_EndT = -1f;

    /// <summary>Whether it is shrinking away.</summary>
    public bool IsEnding() => m_EndT >= 0f;

    public void Play(Ally _Ally)
    {
        m_Ally = _Ally;
        BounceArea.Corners(out m_TopLeftPoint, out m_TopRightPoint, out m_DownLeftPoint, out m_DownRightPoint);
        m_IsPlaying = true;
        m_EndT = -1f;
        transform.localScale = Vector3.One;
        m_Trail?.Clear();
        float a = Rand.Range(0f, 360f) * (MathF.PI / 180f);
        m_Direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        m_Time = Time.time;
    }

    protected override void OnUpdate()
    {
        if (m_IsPlaying)
        {
            MoveWithBounce(m_BouncingSpeed * Time.deltaTime);
            if (Time.time - m_Time > m_Timeout)
            {
                m_IsPlaying = false;
                m_EndT = 0f;
            }
            return;
        }
        if (m_EndT < 0f) return;
        if (m_EndT >= 1f)
        {
            m_EndT = -1f;
            m_Ally = null;
            Pools.Despawn(gameObject);
            return;
        }
        m_EndT += 2f * Time.deltaTime;
        float s = 1f - 0.99f * Math.Clamp(m_EndT, 0f, 1f);
        transform.localScale = new Vector3(s, s, 1f);
    }

    public void MoveWithBounce(float _Offset)
    {
        var p = transform.position;
        BounceArea.Move(ref p, ref m_Direction, _Offset, m_TopLeftPoint, m_TopRightPoint, m_DownLeftPoint, m_DownRightPoint);
        transform.position = p;
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (m_Ally is null || !m_Ally.exists || Enemy.LivingOf(_Other) is not { } enemy) return;
        m_Ally.MakeDamage(enemy, m_Ally.GetStat(Constants.c_StatDamage) * (1f + m_Ally.GetStat(Ally_Mage.c_StatBigOrbDamageFactor)), false);
    }
}
