using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The settings popup of the menu: the vibration switch, privacy and support.</summary>
public sealed partial class SettingsPopup : View<SettingsPopup>
{
    public Toggle? m_VibrationToggle;
    /// <summary>False until the popup has started, so setting the switch at creation writes nothing back.</summary>
    public bool m_Initialized;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_VibrationToggle is not null)
        {
            m_VibrationToggle.onValueChanged += OnVibrationStatusChanged;
            m_VibrationToggle.isOn = SaveManager.IsVibrationEnabled();
        }
    }

    protected override void OnStarted() => m_Initialized = true;

    protected override void OnDestroySpecific()
    {
        if (m_VibrationToggle is not null) m_VibrationToggle.onValueChanged -= OnVibrationStatusChanged;
        base.OnDestroySpecific();
    }

    public void OnVibrationStatusChanged(bool _Value)
    {
        if (!m_Initialized) return;
        VibrationManager.Instance?.EnableVibrations(_Value);
    }

    public void OnPrivacyButton() => ShowPublisherSettings();

    public void OnContactUsButton() => ShowPublisherSupport("My Subject", "My Message");

    public void OnCloseButton() => Hide();

    /// <summary>The publisher's settings view; the SDK's views fill this in.</summary>
    partial void ShowPublisherSettings();

    /// <summary>The publisher's support view with a subject and a message; the SDK's views fill this in.</summary>
    partial void ShowPublisherSupport(string _Subject, string _Message);
}
