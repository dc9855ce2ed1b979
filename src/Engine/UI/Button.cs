using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>
/// A pressable control. Its target graphic (the object's own graphic unless set) is tinted by state: pressed
/// while held, dimmed while not interactable. A tap raises <see cref="onClick"/> when the button and every
/// alpha group above it are interactable.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Graphic? m_Target;
    bool m_Pressed;

    public bool interactable { get; set; } = true;
    public Color normalColor { get; set; } = Color.White;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    public event Action? onClick;

    public Graphic? targetGraphic
    {
        get => m_Target is not null && m_Target.exists ? m_Target : (m_Target = GetComponent<Graphic>());
        set => m_Target = value;
    }

    public bool isPressed => m_Pressed;

    /// <summary>True when taps reach it: interactable, active, and no alpha group above turns input off.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.IsInteractable(transform);

    public void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable()) m_Pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData data)
    {
        m_Pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        Clicked();
    }

    /// <summary>What a tap does; the base raises <see cref="onClick"/>.</summary>
    protected virtual void Clicked() => onClick?.Invoke();

    protected override void OnDisabled()
    {
        m_Pressed = false;
        ApplyTint();
    }

    protected override void OnLateUpdate() => ApplyTint();

    protected override void OnStarted() => ApplyTint();

    void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null) return;
        g.tint = !IsInteractable() ? disabledColor : m_Pressed ? pressedColor : normalColor;
    }
}

/// <summary>An on/off control: a tap flips <see cref="isOn"/>, shows or hides the check graphic and raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Button
{
    bool m_IsOn;

    /// <summary>Shown while on.</summary>
    public GameObject? checkmark { get; set; }

    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        bool changed = m_IsOn != value;
        m_IsOn = value;
        if (checkmark is not null && checkmark.exists) checkmark.SetActive(value);
        if (changed && notify) onValueChanged?.Invoke(value);
    }

    protected override void Clicked()
    {
        isOn = !m_IsOn;
        base.Clicked();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (checkmark is not null && checkmark.exists) checkmark.SetActive(m_IsOn);
    }
}
