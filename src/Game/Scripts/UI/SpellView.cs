using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The hero's spell button during waves: the spell's grey icon under its coloured icon filling up as the gauge
/// loads; when full it lights up and pulses, and a tap casts the spell. It stands at the right end of the level's top
/// bar, clear of the track and of the enemies coming in.
/// </summary>
public sealed class SpellView : View<SpellView>
{
    public Image? m_GreyIcon;
    public Image? m_Icon;
    /// <summary>The charge gauge.</summary>
    public Image? m_Fill;
    public Button? m_Button;
    public PulseAnim? m_Pulse;
    /// <summary>Shown when the spell is ready.</summary>
    public GameObject? m_ActiveContainer;
    public SpellData? m_SpellData;

    public void Init(SpellData _Spell)
    {
        m_SpellData = _Spell;
        if (m_GreyIcon is not null) m_GreyIcon.sprite = _Spell.m_GreyIcon;
        if (m_Icon is not null) m_Icon.sprite = _Spell.m_Icon;
    }

    public void SetFill(float _Fill)
    {
        if (m_Fill is not null) m_Fill.fillAmount = _Fill;
        if (m_Icon is not null) m_Icon.fillAmount = _Fill;
    }

    public void SetButtonInteractable(bool _Ready)
    {
        if (m_Button is not null) m_Button.interactable = _Ready;
        m_ActiveContainer?.SetActive(_Ready);
        if (m_Pulse is null) return;
        if (_Ready) m_Pulse.Play();
        else m_Pulse.Stop();
    }

    public void OnSpellButton()
    {
        if (m_SpellData is not null) AllyManager.Instance.OnSpellButton(m_SpellData);
    }

    public static void Build()
    {
        var root = ScreenRoot("SpellView", null, FlowScreens.c_MenuOrder + 5, out var group);
        var view = root.AddComponent<SpellView>();
        view.m_Group = group;
        var at = ProgressionView.c_SpellRect;
        var holder = Place("Spell", root.transform, at.x, at.y, at.width, at.height);
        var pulse = holder.gameObject.AddComponent<PulseAnim>();
        pulse.m_Loop = true;
        pulse.m_UseUnscaledTime = true;
        pulse.m_ScaleFactor = 1.08f;
        pulse.m_Duration = 0.8f;
        view.m_Pulse = pulse;

        var glow = Rect("Ready", holder.transform).Stretch(-8f, -8f, -8f, -8f);
        Picture(glow, "circle", new Color(1f, 0.85f, 0.3f, 0.55f));
        view.m_ActiveContainer = glow.gameObject;
        glow.gameObject.SetActive(false);

        var back = Rect("Back", holder.transform).Stretch();
        var button = Button(back, "circle", new Color(0.07f, 0.1f, 0.2f, 0.92f), view.OnSpellButton);
        button.interactable = false;
        view.m_Button = button;
        var ring = Picture(Rect("Gauge", holder.transform).Stretch(-4f, -4f, -4f, -4f), "ring", new Color(0.35f, 0.85f, 1f));
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0f;
        view.m_Fill = ring;
        view.m_GreyIcon = Picture(Rect("Grey", holder.transform).Stretch(16f, 16f, 16f, 16f), null, Color.White);
        var icon = Picture(Rect("Icon", holder.transform).Stretch(16f, 16f, 16f, 16f), null, Color.White);
        icon.fillMethod = FillMethod.Vertical;
        icon.fillAmount = 0f;
        view.m_Icon = icon;
    }
}
