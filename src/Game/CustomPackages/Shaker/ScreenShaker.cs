using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Shakes the camera it sits on (its position, for a moment) or rocks it about an axis of the world (a wave).
/// Shakes closer together than the minimum gap of game time are dropped; a new shake or wave replaces the running one.
/// </summary>
public sealed class ScreenShaker : SingletonMB<ScreenShaker>
{
    public float m_DefaultShakeIntensity = 0.15f;
    public float m_DefaultWaveIntensity = 2f;
    public float m_DefaultDuration = 0.2f;
    public float m_MinDelayBetweenShake = 0.25f;
    /// <summary>Game time of the last accepted shake; none yet at start, so the first shake always plays.</summary>
    public float m_LastShakeTime = float.NegativeInfinity;

    Sequence? m_Routine;
    Camera? m_Camera;

    Camera? cam => m_Camera is not null && m_Camera.exists ? m_Camera : (m_Camera = GetComponent<Camera>());

    public void Shake() => Shake(m_DefaultShakeIntensity, m_DefaultDuration);

    public void Shake(float intensity, float duration)
    {
        if (Time.time - m_LastShakeTime < m_MinDelayBetweenShake) return;
        m_LastShakeTime = Time.time;
        if (m_Routine is not null) StopSequence(m_Routine);
        RestoreBase();
        m_Shake ??= new ShakeRun(this);
        m_Routine = StartSequence(ref m_ShakeSequence, m_Shake.Begin(intensity, duration));
    }

    // The shake's routine and its sequence, kept for the next shake (a stomp shakes the camera every few seconds).
    ShakeRun? m_Shake;
    Sequence? m_ShakeSequence;

    /// <summary>The default wave: about the world x axis, the default wave intensity, lasting the default shake intensity in seconds.</summary>
    public void Wave(bool fadeOut) => Wave(Vector3.UnitX, m_DefaultWaveIntensity, m_DefaultShakeIntensity, fadeOut);

    public void Wave(Vector3 axis, float intensity, float duration, bool fadeOut) => Restart(WaveRoutine(axis, intensity, duration, fadeOut));

    // What the running routine moved from, so a replaced routine puts the camera back first
    // (otherwise each interrupted shake would leave the camera a little further off, and a wave tilted).
    Vector3? m_ShakeBase;
    Quaternion? m_WaveBase;

    void Restart(IEnumerator routine)
    {
        if (m_Routine is not null) StopSequence(m_Routine);
        RestoreBase();
        m_Routine = StartSequence(routine);
    }

    void RestoreBase()
    {
        if (m_ShakeBase is Vector3 p) transform.position = p;
        if (m_WaveBase is Quaternion q) rotation = q;
        m_ShakeBase = null;
        m_WaveBase = null;
        lastWaveAngle = 0f;
    }

    /// <summary>
    /// A shake: each frame until its duration has passed the camera stands at a random point within the intensity of
    /// where it stood, then goes back there. Kept and begun again for each shake.
    /// </summary>
    sealed class ShakeRun : IEnumerator
    {
        readonly ScreenShaker m_Owner;
        float m_Intensity, m_Duration, m_T;
        Vector3 m_Base;
        // 0: not begun, 1: shaking, 2: over.
        int m_State;

        public ShakeRun(ScreenShaker _Owner) => m_Owner = _Owner;

        public ShakeRun Begin(float _Intensity, float _Duration)
        {
            m_Intensity = _Intensity;
            m_Duration = _Duration;
            m_State = 0;
            return this;
        }

        public object? Current => null;
        public void Reset() => m_State = 0;

        public bool MoveNext()
        {
            var owner = m_Owner;
            if (m_State == 0)
            {
                m_Base = owner.transform.position;
                owner.m_ShakeBase = m_Base;
                m_T = 0f;
                m_State = 1;
            }
            else if (m_State != 1) return false;
            if (m_T < 1f)
            {
                m_T = m_Duration > 0f ? m_T + Time.deltaTime / m_Duration : 1f;
                var u = Rand.insideUnitCircle;
                owner.transform.position = m_Base + new Vector3(u.X * m_Intensity, u.Y * m_Intensity, 0f);
                return true;
            }
            owner.transform.position = m_Base;
            owner.m_ShakeBase = null;
            owner.m_Routine = null;
            m_State = 2;
            return false;
        }
    }

    /// <summary>The turn of the camera out of the picture (about x or y) or in it (about z).</summary>
    Quaternion rotation
    {
        get => cam?.tilt ?? Quaternion.Identity;
        set { if (cam is not null) cam.tilt = value; }
    }

    IEnumerator WaveRoutine(Vector3 axis, float intensity, float duration, bool fadeOut)
    {
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        float time = 0f;
        float c = intensity;
        float sign = 1f;
        bool first = true;
        var baseRot = rotation;
        m_WaveBase = baseRot;
        while (true)
        {
            if (!first)
            {
                // The previous frame's turn was drawn; put the camera back before the next one.
                rotation = baseRot;
                float q = duration / 4f;
                int k = q > 0f ? (int)MathF.Floor(time / q) : 0;
                if (fadeOut && q > 0f)
                {
                    c *= 1f - Math.Clamp(0.25f * k, 0f, 1f);
                    c *= 1f - Math.Clamp((time - q * k) / q, 0f, 1f);
                }
                time += Time.deltaTime;
                sign = (k & 1) == 1 ? -1f : 1f;
            }
            first = false;
            if (!(time < duration)) break;
            baseRot = rotation;
            rotation = Quaternion.CreateFromAxisAngle(axis, sign * c * MathF.PI / 180f) * baseRot;
            lastWaveAngle = sign * c;
            yield return null;
        }
        rotation = baseRot;
        lastWaveAngle = 0f;
        m_WaveBase = null;
        m_Routine = null;
    }

    /// <summary>The turn (degrees, signed) the wave applied in the current frame; 0 when none.</summary>
    public float lastWaveAngle { get; private set; }

    protected override void OnDisabled()
    {
        // Deactivation ends the running routine; the camera goes back to where it stood.
        RestoreBase();
        m_Routine = null;
    }
}
