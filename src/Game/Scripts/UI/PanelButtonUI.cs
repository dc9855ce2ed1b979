using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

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
    public PanelButtonUI_Selection? m_Selection;
    public bool m_IsSelected;
    public bool m_IsLocked;
    public string m_LockedText = "";
    /// <summary>The tab's name, shown while it is selected.</summary>
    public GameObject? m_SelectedLabel;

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
    }

    public void Unlock()
    {
        m_IsLocked = false;
        if (m_Button is not null) m_Button.interactable = true;
        SetBackground(m_ButtonUnselectedSprite);
        SetOverlay(locked: false);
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

    public void EnableNotif(bool _Enable)
    {
        if (m_NotifContainer is not null) m_NotifContainer.SetActive(_Enable);
    }

    /// <summary>The centre of the tab on the canvas (the tutorial points at it).</summary>
    public Vector3 GetButtonPos()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return Vector3.Zero;
        var c = rt.worldCenter;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>A tap on the locked tab floats its unlock text up from the tab.</summary>
    public void OnLockedButton()
    {
        var view = UIFeedbacksView.Instance;
        if (view is null) return;
        view.PlayTextFeedback(m_LockedText, Wendhold.Engine.Rendering.Color.White, GetButtonPos(), new Vector3(0f, -150f, 0f));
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
