using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// A menu step that points at one tab of the tab bar (the heroes or the cards): the screen darkens around the tab,
/// a hand taps on it, and the tap through the hole opens that tab and ends the step.
/// </summary>
public sealed class TutoStep_Panel : TutoStep
{
    public enum Phase
    {
        Panel = 0,
        End = 1,
    }

    /// <summary>The tab to open.</summary>
    public PreparationView.Panel m_Panel = PreparationView.Panel.UPGRADE;
    public Vector2 m_PanelButtonMaskSize = new(240f, 240f);
    /// <summary>Turn of the hand about the screen's axis, in degrees.</summary>
    public float m_HandAngle;
    /// <summary>Darkness of the overlay, 0 to 1.</summary>
    public float m_FilterAlpha = 0.7f;
    public Phase m_Phase;

    Action<int>? m_OnMaskButton;

    public override void Play()
    {
        base.Play();
        m_Phase = Phase.Panel;
        var target = GetTarget();
        if (target is null) return;
        m_OnMaskButton ??= OnMaskButton;
        SetupMaskLine(TutoMaskShape.RECT, target, m_PanelButtonMaskSize, m_FilterAlpha, true, m_OnMaskButton, 0);
        var hand = TutoView.Instance.RegisterHand(new Vector3(target.worldCenter, 0f));
        if (hand is null) return;
        hand.Play(target.gameObject, false);
        hand.transform.localRotation = m_HandAngle;
    }

    /// <summary>The menu's tab button of <see cref="m_Panel"/>.</summary>
    public RectTransform? GetTarget()
    {
        var menu = PreparationView.Instance;
        PanelButtonUI? button = m_Panel switch
        {
            PreparationView.Panel.GEAR => menu?.m_GearButton,
            PreparationView.Panel.UPGRADE => menu?.m_UpgradeButton,
            PreparationView.Panel.CARD => menu?.m_CardButton,
            PreparationView.Panel.SHOP => menu?.m_ShopButton,
            _ => menu?.m_CombatButton,
        };
        return button?.GetComponent<RectTransform>();
    }

    /// <summary>The tap through the hole: the tab opens as its own button would open it, and the step ends.</summary>
    public void OnMaskButton(int _Param)
    {
        if (m_Phase != Phase.Panel) return;
        var menu = PreparationView.Instance;
        switch (m_Panel)
        {
            case PreparationView.Panel.GEAR: menu?.OnGearButton(); break;
            case PreparationView.Panel.UPGRADE: menu?.OnUpgradeButton(); break;
            case PreparationView.Panel.CARD: menu?.OnCardButton(); break;
            case PreparationView.Panel.SHOP: menu?.OnShopButton(); break;
            default: menu?.OnCombatButton(); break;
        }
        m_Phase = Phase.End;
        var view = TutoView.Instance;
        view?.ClearMasks();
        view?.ClearHands();
        view?.Hide();
        End();
    }
}
