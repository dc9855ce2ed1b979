using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A bonus that runs for a while of real time spent in levels once activated. The manager works on its own copy,
/// so the loaded record never changes; the running state is saved under the bonus's key.
/// </summary>
[ContentKind("bonuses")]
public sealed class TimedBonusData : ContentDefinition
{
    /// <summary>Seconds one activation lasts.</summary>
    [ValueRange(1, 7 * 24 * 3600)] public float m_Duration;
    [ContentIgnore] public bool m_IsActive;
    /// <summary>Unscaled time of the last periodic save of the remaining time.</summary>
    [ContentIgnore] public float m_LastSaveTime;
    [ContentIgnore] public float m_RemainingTime;

    /// <summary>Seconds between two saves of the remaining time while it counts down.</summary>
    public const float c_SaveInterval = 5f;

    protected internal override void Validate(ContentCheck _Check) => _Check.AtLeast("Duration", m_Duration, 1f);

    public TimedBonusData Copy() => new()
    {
        m_Key = m_Key,
        m_Duration = m_Duration,
        m_IsActive = m_IsActive,
        m_LastSaveTime = m_LastSaveTime,
        m_RemainingTime = m_RemainingTime,
        SourceFile = SourceFile,
    };

    public bool HasFreeUse() => SaveManager.HasTimedBonusFreeUse(m_Key);

    public void UseFreeUse()
    {
        SaveManager.UseTimedBonusFreeUse(m_Key);
        PlayerPrefSystem.ForceSave();
    }

    public void LoadState()
    {
        m_IsActive = SaveManager.IsTimedBonusActive(m_Key);
        m_RemainingTime = SaveManager.GetTimedBonusRemTime(m_Key);
    }

    public void Activate()
    {
        m_IsActive = true;
        m_RemainingTime = m_Duration;
        SaveState();
    }

    public void Deactivate()
    {
        m_IsActive = false;
        m_RemainingTime = 0f;
        SaveState();
    }

    void SaveState()
    {
        SaveManager.SetTimedBonusActive(m_Key, m_IsActive);
        SaveManager.SetTimedBonusRemTime(m_Key, m_RemainingTime);
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>Counts one frame of real time down; saves the time left every few seconds; true once it is up.</summary>
    public bool DecreaseTimer()
    {
        m_RemainingTime -= Time.unscaledDeltaTime;
        if (Time.unscaledTime - m_LastSaveTime > c_SaveInterval)
        {
            m_LastSaveTime = Time.unscaledTime;
            SaveManager.SetTimedBonusRemTime(m_Key, m_RemainingTime);
        }
        return m_RemainingTime <= 0f;
    }

    /// <summary>Minutes and seconds left, two digits each at least: 125.7 s reads "02:05".</summary>
    public string GetRemTimeStr() => FormatRemTime(m_RemainingTime);

    public static string FormatRemTime(float _Seconds)
    {
        float s = float.IsFinite(_Seconds) ? MathF.Max(0f, _Seconds) : 0f;
        int minutes = (int)MathF.Floor(s / 60f);
        int seconds = (int)MathF.Floor(s % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
