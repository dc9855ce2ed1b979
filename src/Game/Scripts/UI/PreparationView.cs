using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The main menu, the screen of the PREPARATION phase: a bar of five tabs over five panels, exactly one panel
/// active at a time; it opens on the combat (home) panel.
/// </summary>
public sealed class PreparationView : View<PreparationView>
{
    public enum Panel { GEAR = 0, UPGRADE = 1, COMBAT = 2, CARD = 3, SHOP = 4 }

    public delegate void OnPanelChanged(Panel _Panel);

    /// <summary>Raised after the menu switches panel, also when the panel was already current.</summary>
    public static event OnPanelChanged? onPanelChanged;

    public PanelButtonUI? m_GearButton;
    public PanelUI_Gear? m_GearPanel;
    public PanelButtonUI? m_UpgradeButton;
    public PanelUI_Upgrade? m_UpgradePanel;
    public PanelButtonUI? m_CombatButton;
    public PanelUI_Combat? m_CombatPanel;
    public PanelButtonUI? m_CardButton;
    public PanelUI_Card? m_CardPanel;
    public PanelButtonUI? m_ShopButton;
    public PanelUI_Shop? m_ShopPanel;

    public Panel m_CurrentPanel = Panel.COMBAT;

    /// <summary>Height of the tab bar along the bottom, in reference pixels.</summary>
    public const float c_TabBarHeight = 236f;

    /// <summary>Builds the menu into the scene: the background, the five panels and the tab bar under them.</summary>
    public static void Build()
    {
        var root = ScreenRoot("PreparationView", null, FlowScreens.c_MenuOrder, out var group);
        var view = root.AddComponent<PreparationView>();
        view.m_Group = group;
        Picture(Rect("Background", root.transform).Stretch(), GameIcons.MenuBackground, Color.White, takesPresses: true);

        var panels = Rect("Panels", root.transform).Stretch(0f, 0f, 0f, c_TabBarHeight - 20f);
        view.m_CombatPanel = PanelUI_Combat.Build(panels.transform);
        view.m_GearPanel = PanelUI_Gear.Build(panels.transform);
        view.m_UpgradePanel = PanelUI_Upgrade.Build(panels.transform);
        view.m_CardPanel = PanelUI_Card.Build(panels.transform);
        view.m_ShopPanel = PanelUI_Shop.Build(panels.transform);

        // The tab bar along the bottom.
        var bar = Place("TabBar", root.transform, 0f, DrawList.ReferenceHeight - c_TabBarHeight, DrawList.ReferenceWidth, c_TabBarHeight);
        Picture(Rect("BarBack", bar.transform).Stretch(0f, 40f, 0f, 0f), null, new Color(0.07f, 0.1f, 0.2f), takesPresses: true);
        var row = Rect("Tabs", bar.transform).Stretch(0f, 0f, 0f, 10f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = PanelButtonUI.c_TabSpacing;
        layout.padding = new Padding(6f, 0f, 6f, 0f);
        layout.childAlignment = TextAnchor.LowerCenter;
        view.m_GearButton = PanelButtonUI.Build(row, "Gear", GameIcons.TabGear, view.OnGearButton);
        view.m_UpgradeButton = PanelButtonUI.Build(row, "Heroes", GameIcons.TabHeroes, view.OnUpgradeButton);
        view.m_CombatButton = PanelButtonUI.Build(row, "Battle", GameIcons.TabCombat, view.OnCombatButton);
        view.m_CardButton = PanelButtonUI.Build(row, "Cards", GameIcons.TabCards, view.OnCardButton);
        view.m_ShopButton = PanelButtonUI.Build(row, "Shop", GameIcons.TabShop, view.OnShopButton);
    }

    protected override void OnStarted() => ChangePanel(Panel.COMBAT);

    public Panel GetCurrentPanel() => m_CurrentPanel;

    /// <summary>Selects the tab of the panel (locked tabs keep their look), activates only that panel and shows it.</summary>
    public void ChangePanel(Panel _Panel)
    {
        m_CurrentPanel = _Panel;
        Apply(Panel.GEAR, m_GearButton, m_GearPanel, _Panel);
        Apply(Panel.UPGRADE, m_UpgradeButton, m_UpgradePanel, _Panel);
        Apply(Panel.COMBAT, m_CombatButton, m_CombatPanel, _Panel);
        Apply(Panel.CARD, m_CardButton, m_CardPanel, _Panel);
        Apply(Panel.SHOP, m_ShopButton, m_ShopPanel, _Panel);
        foreach (var listener in Objects.Listeners<IPanelChanged>()) listener.OnPanelChanged(_Panel);
        onPanelChanged?.Invoke(_Panel);
    }

    static void Apply(Panel pair, PanelButtonUI? button, PanelUI? panel, Panel selected)
    {
        bool isSelected = pair == selected;
        if (button is not null && !button.IsLocked()) button.Select(isSelected);
        if (panel is null) return;
        panel.gameObject.SetActive(isSelected);
        if (isSelected) panel.Show();
    }

    /// <summary>The back key backs out of an open panel to the battle panel; on the battle panel it does nothing.</summary>
    public override BackKey.Answer OnBackKey()
    {
        if (m_CurrentPanel != Panel.COMBAT) ChangePanel(Panel.COMBAT);
        return BackKey.Answer.Handled;
    }

    public void OnGearButton() => ChangePanel(Panel.GEAR);
    public void OnUpgradeButton() => ChangePanel(Panel.UPGRADE);
    public void OnCombatButton() => ChangePanel(Panel.COMBAT);
    public void OnCardButton() => ChangePanel(Panel.CARD);

    /// <summary>The shop tab, also used by the shop manager: reports the opening, then switches to the shop.</summary>
    public void OnShopButton()
    {
        ReportShopOpened("shop");
        ChangePanel(Panel.SHOP);
    }

    static void ReportShopOpened(string _Source) => Vantabel.IapShopOpened(_Source, null);

    static void Enable(PanelButtonUI? button, bool enable)
    {
        if (button is not null) button.gameObject.SetActive(enable);
    }

    public void EnableGearButton(bool _Enable) => Enable(m_GearButton, _Enable);
    public void LockGearButton(string _LockedText) => m_GearButton?.SetLocked(_LockedText);
    public void UnlockGearButton() => m_GearButton?.Unlock();
    public void EnableGearNotif(bool _Enable) => m_GearButton?.EnableNotif(_Enable);

    public void EnableUpgradeButton(bool _Enable) => Enable(m_UpgradeButton, _Enable);
    public void LockUpgradeButton(string _LockedText) => m_UpgradeButton?.SetLocked(_LockedText);
    public void UnlockUpgradeButton() => m_UpgradeButton?.Unlock();
    public void EnableUpgradeNotif(bool _Enable) => m_UpgradeButton?.EnableNotif(_Enable);

    public void LockCombatButton(string _LockedText) => m_CombatButton?.SetLocked(_LockedText);
    public void UnlockCombatButton() => m_CombatButton?.Unlock();

    public void EnableCardButton(bool _Enable) => Enable(m_CardButton, _Enable);
    public void LockCardButton(string _LockedText) => m_CardButton?.SetLocked(_LockedText);
    public void UnlockCardButton() => m_CardButton?.Unlock();
    public void EnableCardNotif(bool _Enable) => m_CardButton?.EnableNotif(_Enable);

    public void EnableShopButton(bool _Enable) => Enable(m_ShopButton, _Enable);
    public void LockShopButton(string _LockedText) => m_ShopButton?.SetLocked(_LockedText);
    public void UnlockShopButton() => m_ShopButton?.Unlock();
    public void EnableShopNotif(bool _Enable) => m_ShopButton?.EnableNotif(_Enable);
}

/// <summary>Hears <see cref="PreparationView.onPanelChanged"/>: the menu shows another panel.</summary>
public interface IPanelChanged { void OnPanelChanged(PreparationView.Panel _Panel); }
