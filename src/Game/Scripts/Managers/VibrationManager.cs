namespace Wendhold.Game;

/// <summary>Haptic impacts and the player's vibration setting.</summary>
public sealed class VibrationManager : SingletonMB<VibrationManager>
{
    /// <summary>The vibration setting as applied.</summary>
    public bool m_CanPlayHaptic;

    protected override void OnCreated() => m_CanPlayHaptic = IsVibrationEnabled();

    public bool IsVibrationEnabled() => SaveManager.IsVibrationEnabled();

    /// <summary>Stores the setting and applies it at once.</summary>
    public void EnableVibrations(bool _Enabled)
    {
        SaveManager.SetVibrationEnabled(_Enabled);
        PlayerPrefSystem.ForceSave();
        m_CanPlayHaptic = _Enabled;
    }
}
