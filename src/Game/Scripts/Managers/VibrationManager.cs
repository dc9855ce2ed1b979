using Wendhold.Engine;

namespace Wendhold.Game;

public enum HapticImpact { Light, Medium, Heavy }

/// <summary>The device's haptics: light, medium and heavy impacts.</summary>
public interface IHapticsService
{
    void Impact(HapticImpact impact);
}

/// <summary>The desktop's stand-in: no motor, it records each impact with the frame and game time it came in.</summary>
public sealed class RecordingHaptics : IHapticsService
{
    public readonly record struct Impulse(HapticImpact impact, int frame, float time);

    readonly List<Impulse> m_Impulses = new();
    public IReadOnlyList<Impulse> impulses => m_Impulses;
    public void Clear() => m_Impulses.Clear();

    public void Impact(HapticImpact impact)
    {
        if (m_Impulses.Count == 1024) m_Impulses.RemoveAt(0);
        m_Impulses.Add(new Impulse(impact, Time.frameCount, Time.time));
    }
}

/// <summary>
/// Collects haptic requests during the frame and plays at most one late in the frame, heaviest first, each kind no
/// more often than its interval of game time; keeps the player's vibration setting.
/// </summary>
public sealed class VibrationManager : SingletonMB<VibrationManager>
{
    /// <summary>The haptics service the manager plays through; the recording stand-in on the desktop.</summary>
    public static IHapticsService s_Haptics = new RecordingHaptics();

    public float m_MinLightFrequency = 0.1f;
    public float m_MinMediumFrequency = 0.15f;
    public float m_MinHardFrequency = 0.25f;
    public bool m_PlayLightHaptic;
    public float m_LightHapticTime = float.NegativeInfinity;
    public bool m_PlayMediumHaptic;
    public float m_MediumHapticTime = float.NegativeInfinity;
    public bool m_PlayHardHaptic;
    public float m_HardHapticTime = float.NegativeInfinity;
    public bool m_CanPlayHaptic;

    protected override void OnCreated() => m_CanPlayHaptic = SaveManager.IsVibrationEnabled();
    protected override void OnStarted() => m_CanPlayHaptic = SaveManager.IsVibrationEnabled();

    public bool IsVibrationEnabled() => SaveManager.IsVibrationEnabled();

    /// <summary>Stores the setting and applies it at once.</summary>
    public void EnableVibrations(bool enabled)
    {
        SaveManager.SetVibrationEnabled(enabled);
        PlayerPrefSystem.ForceSave();
        m_CanPlayHaptic = enabled;
    }

    // With vibration off a request clears any waiting one of its kind.
    public void PlayLightHaptic() => m_PlayLightHaptic = m_CanPlayHaptic;
    public void PlayMediumHaptic() => m_PlayMediumHaptic = m_CanPlayHaptic;
    public void PlayHardHaptic() => m_PlayHardHaptic = m_CanPlayHaptic;

    protected override void OnLateUpdate()
    {
        float now = Time.time;
        if (m_PlayHardHaptic && now - m_HardHapticTime > m_MinHardFrequency)
        {
            m_PlayHardHaptic = false;
            m_HardHapticTime = now;
            s_Haptics.Impact(HapticImpact.Heavy);
            return;
        }
        if (m_PlayMediumHaptic && now - m_MediumHapticTime > m_MinMediumFrequency)
        {
            m_PlayMediumHaptic = false;
            m_MediumHapticTime = now;
            s_Haptics.Impact(HapticImpact.Medium);
            return;
        }
        if (m_PlayLightHaptic && now - m_LightHapticTime > m_MinLightFrequency)
        {
            m_PlayLightHaptic = false;
            m_LightHapticTime = now;
            s_Haptics.Impact(HapticImpact.Light);
        }
    }
}
