using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The settings popup of the menu: the vibration switch, privacy and support.</summary>
public sealed partial class SettingsPopup : View<SettingsPopup>
{
    public Toggle? m_VibrationToggle;
    /// <summary>False until the popup has started, so setting the switch at creation writes nothing back.</summary>
    public bool m_Initialized;

    /// <summary>Builds the popup into the scene: the vibration switch over the privacy and contact buttons.</summary>
    public static void Build()
    {
        var card = PopupCard<SettingsPopup>("SettingsPopup", FlowScreens.c_PopupOrder, 760f, "Settings", out var view);
        CloseButton(card, view.OnCloseButton);

        var row = Place("Vibration", card.transform, 70f, 200f, 720f, 130f);
        Label(Place("Label", row.transform, 0f, 0f, 440f, 130f), "Vibration", 58f, TextLight, TextAnchor.MiddleLeft);
        var toggleRt = Place("Toggle", row.transform, 500f, 15f, 200f, 100f);
        Picture(toggleRt, "pill", new Color(0.1f, 0.14f, 0.26f), takesPresses: true);
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        Picture(Rect("OffKnob", toggleRt.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(84f, 84f)), "circle", new Color(0.62f, 0.68f, 0.8f));
        var check = Rect("On", toggleRt.transform).Stretch();
        Picture(check, "pill", new Color(0.2f, 0.78f, 0.45f));
        Picture(Rect("Knob", check.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 84f)), "circle", Color.White);
        toggle.checkmark = check.gameObject;
        view.m_VibrationToggle = toggle;

        TextButton(card, "Privacy", 130f, 380f, 600f, 140f, GameIcons.ButtonBlue, "Privacy", view.OnPrivacyButton);
        TextButton(card, "Contact", 130f, 550f, 600f, 140f, GameIcons.ButtonBlue, "Contact us", view.OnContactUsButton);
    }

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
        VibrationManager.Instance.EnableVibrations(_Value);
    }

    public void OnPrivacyButton() => ShowPublisherSettings();

    public void OnContactUsButton() => ShowPublisherSupport("My Subject", "My Message");

    public void OnCloseButton() => Hide();

    /// <summary>The back key closes the popup, as its close button does.</summary>
    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    /// <summary>The publisher's settings view; the SDK's views fill this in.</summary>
    partial void ShowPublisherSettings();

    /// <summary>The publisher's support view with a subject and a message; the SDK's views fill this in.</summary>
    partial void ShowPublisherSupport(string _Subject, string _Message);
}
