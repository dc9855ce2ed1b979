using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A tab of the menu bar: selectable, lockable with a text that says how to unlock it, with a notification dot.</summary>
public sealed class PanelButtonUI : Behaviour
{
    public Button? m_Button;
    public TabBackground? m_ButtonImage;
    public Image? m_Icon;
    public GameObject? m_LockedContainer;
    public GameObject? m_UnlockedContainer;
    public string m_ButtonSelectedSprite = GameIcons.TabSelected;
    public string m_ButtonUnselectedSprite = GameIcons.TabUnselected;
    public string m_ButtonLockedSprite = GameIcons.TabLocked;
    public GameObject? m_NotifContainer;
    // Whether the tab's owner asks for its dot; a locked tab hides it anyway.
    bool m_NotifWanted;
    public PanelButtonUI_Selection? m_Selection;
    public bool m_IsSelected;
    public bool m_IsLocked;
    public string m_LockedText = "";
    /// <summary>The tab's name, shown while it is selected.</summary>
    public GameObject? m_SelectedLabel;

    /// <summary>Gap between two tabs of the bar, in reference pixels.</summary>
    public const float c_TabSpacing = 12f;
    /// <summary>Tabs in the menu's bar.</summary>
    public const int c_TabCount = 5;

    /// <summary>
    /// Builds a tab into the bar's row: its plate, the icon and name shown while unlocked, the lock overlay
    /// (a tap on it floats the unlock text), the notification dot and the selection animation.
    /// </summary>
    public static PanelButtonUI Build(RectTransform row, string name, string icon, Action onTap)
    {
        var rt = Place(name + "Tab", row.transform, 0f, 0f, 190f, 170f);
        var bg = rt.gameObject.AddComponent<TabBackground>();
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick += onTap;
        var tab = rt.gameObject.AddComponent<PanelButtonUI>();
        var selection = rt.gameObject.AddComponent<PanelButtonUI_Selection>();
        tab.m_Button = button;
        tab.m_ButtonImage = bg;
        tab.m_Selection = selection;

        var unlocked = Rect("Unlocked", rt.transform).Stretch();
        var iconRt = Rect("Icon", unlocked.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
        tab.m_Icon = Picture(iconRt, icon, Color.White);
        var label = ShadowLabel("Label", unlocked.transform, 0f, 0f, 10f, 10f, name, 40f, TextDark);
        label.transform.parent!.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(220f, 50f));
        tab.m_SelectedLabel = label.transform.parent!.gameObject;
        tab.m_SelectedLabel.SetActive(false);
        tab.m_UnlockedContainer = unlocked.gameObject;

        var locked = Rect("Locked", rt.transform).Stretch();
        Picture(Rect("LockIcon", locked.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(84f, 84f)), GameIcons.Lock, Color.White);
        var lockTap = locked.gameObject.AddComponent<Button>();
        Picture(locked, null, Color.Clear, takesPresses: true);
        lockTap.onClick += tab.OnLockedButton;
        locked.gameObject.SetActive(false);
        tab.m_LockedContainer = locked.gameObject;

        tab.m_NotifContainer = NotifDot(rt.transform, new Vector2(1f, 0f), new Vector2(-8f, 8f));

        selection.m_ButtonContainerTr = row;
        selection.m_ButtonCount = c_TabCount;
        selection.m_ButtonImage = bg;
        selection.m_ButtonSpacing = c_TabSpacing;
        selection.m_IconTr = iconRt;
        return tab;
    }

    public bool IsLocked() => m_IsLocked;
    public bool IsSelected() => m_IsSelected;

    /// <summary>Locks the tab: not interactable, locked look, the overlay shown; the selected flag is kept.</summary>
    public void SetLocked(string _LockedText)
    {
        m_IsLocked = true;
        if (m_Button is not null) m_Button.interactable = false;
        SetBackground(m_ButtonLockedSprite);
        SetOverlay(locked: true);
        m_LockedText = _LockedText;
        RefreshNotif();
    }

    public void Unlock()
    {
        m_IsLocked = false;
        if (m_Button is not null) m_Button.interactable = true;
        SetBackground(m_ButtonUnselectedSprite);
        SetOverlay(locked: false);
        RefreshNotif();
    }

    /// <summary>Shows the tab selected or not and animates its width and icon; nothing when the flag is unchanged.</summary>
    public void Select(bool _Selected)
    {
        if (_Selected == m_IsSelected) return;
        m_IsSelected = _Selected;
        if (m_Button is not null) m_Button.interactable = true;
        SetBackground(_Selected ? m_ButtonSelectedSprite : m_ButtonUnselectedSprite);
        SetOverlay(locked: false);
        if (m_SelectedLabel is not null) m_SelectedLabel.SetActive(_Selected);
        m_Selection?.Select(_Selected);
    }

    /// <summary>
    /// Shows or hides the dot that says something waits behind the tab. A locked tab keeps it hidden (nothing there can
    /// be reached yet) and shows it when it unlocks, if it is still asked for.
    /// </summary>
    public void EnableNotif(bool _Enable)
    {
        m_NotifWanted = _Enable;
        RefreshNotif();
    }

    void RefreshNotif()
    {
        if (m_NotifContainer is not null) m_NotifContainer.SetActive(m_NotifWanted && !m_IsLocked);
    }

    /// <summary>The centre of the tab on the canvas (the tutorial points at it).</summary>
    public Vector3 GetButtonPos()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return Vector3.Zero;
        var c = rt.worldCenter;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>How far above the tab bar's top the locked text starts: its own half height and room for the tabs' dots.</summary>
    public const float c_LockedTextLift = 110f;

    /// <summary>
    /// A tap on the locked tab floats its unlock text up from above the tab: it starts clear of the tab bar and of the
    /// tabs' notification dots, and stays inside the screen's width.
    /// </summary>
    public void OnLockedButton()
    {
        var view = UIFeedbacksView.Instance;
        if (view is null) return;
        var tab = GetButtonPos();
        float barTop = DrawList.ReferenceHeight - PreparationView.c_TabBarHeight;
        view.PlayTextFeedback(m_LockedText, Color.White, new Vector3(tab.X, barTop - c_LockedTextLift, 0f), new Vector3(0f, -150f, 0f));
    }

    void SetBackground(string sprite)
    {
        if (m_ButtonImage is not null) m_ButtonImage.sprite = sprite;
    }

    void SetOverlay(bool locked)
    {
        if (m_LockedContainer is not null) m_LockedContainer.SetActive(locked);
        if (m_UnlockedContainer is not null) m_UnlockedContainer.SetActive(!locked);
    }
}
