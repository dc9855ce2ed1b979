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
        Restart(ShakeRoutine(intensity, duration));
    }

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

    IEnumerator ShakeRoutine(float intensity, float duration)
    {
        var basePos = transform.position;
        m_ShakeBase = basePos;
        float t = 0f;
        while (t < 1f)
        {
            t = duration > 0f ? t + Time.deltaTime / duration : 1f;
            var u = Rand.insideUnitCircle;
            transform.position = basePos + new Vector3(u.X * intensity, u.Y * intensity, 0f);
            yield return null;
        }
        transform.position = basePos;
        m_ShakeBase = null;
        m_Routine = null;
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
