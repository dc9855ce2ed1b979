namespace Wendhold.Engine.UI;

public enum InputContentType { Standard, Alphanumeric, IntegerNumber }

/// <summary>
/// A one-line text entry: a tap focuses it, the desktop keyboard types into it (letters, digits, space,
/// backspace), Enter submits and Escape or a tap elsewhere ends the edit. Its text component shows the value
/// with a blinking caret while focused; the placeholder shows while the value is empty and the field is not focused.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    static InputField? s_Focused;

    string m_Text = "";
    float m_Blink;
    bool m_CaretShown;

    /// <summary>Shows the value.</summary>
    public Text? textComponent { get; set; }
    public GameObject? placeholder { get; set; }
    public InputContentType contentType { get; set; }
    /// <summary>0 is no limit.</summary>
    public int characterLimit { get; set; }
    public bool interactable { get; set; } = true;

    public event Action<string>? onValueChanged;
    /// <summary>Raised when the edit ends (Enter, Escape or focus lost), with the value.</summary>
    public event Action<string>? onEndEdit;
    /// <summary>Raised by Enter, before <see cref="onEndEdit"/>.</summary>
    public event Action<string>? onSubmit;

    internal static void ResetFocus() => s_Focused = null;

    public static InputField? focused => s_Focused is not null && s_Focused.exists ? s_Focused : null;
    public bool isFocused => focused == this;

    public string text
    {
        get => m_Text;
        set => SetText(Filter(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Filter(value ?? ""), notify: false);

    void SetText(string value, bool notify)
    {
        if (value == m_Text) { Refresh(); return; }
        m_Text = value;
        Refresh();
        if (notify) onValueChanged?.Invoke(m_Text);
    }

    string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (!Accepts(c)) continue;
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => c >= '0' && c <= '9',
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => c >= ' ' && c != '\u007f',
    };

    public void OnPointerClick(PointerEventData data)
    {
        if (interactable && CanvasGroup.IsInteractable(transform)) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (isFocused) return;
        focused?.DeactivateInputField();
        s_Focused = this;
        m_Blink = 0f;
        m_CaretShown = true;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        s_Focused = null;
        Refresh();
        onEndEdit?.Invoke(m_Text);
    }

    protected override void OnDisabled() => DeactivateInputField();

    protected override void OnUpdate()
    {
        if (!isFocused) return;
        // A press that lands anywhere else ends the edit.
        if (Input.pointerPressed)
        {
            var target = UISystem.pressTarget;
            if (target is null || !target.transform.IsChildOf(transform)) { DeactivateInputField(); return; }
        }
        if (Input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(Key.Enter))
        {
            onSubmit?.Invoke(m_Text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Backspace) && m_Text.Length > 0) SetText(m_Text[..^1], notify: true);
        for (int k = (int)Key.A; k <= (int)Key.Z; k++)
            if (Input.GetKeyDown((Key)k)) Type((char)('a' + (k - (int)Key.A)));
        for (int k = (int)Key.Alpha0; k <= (int)Key.Alpha9; k++)
            if (Input.GetKeyDown((Key)k)) Type((char)('0' + (k - (int)Key.Alpha0)));
        if (Input.GetKeyDown(Key.Space)) Type(' ');

        m_Blink += Time.unscaledDeltaTime;
        if (m_Blink >= 0.5f)
        {
            m_Blink = 0f;
            m_CaretShown = !m_CaretShown;
            Refresh();
        }
    }

    void Type(char c)
    {
        if (!Accepts(c) || (characterLimit > 0 && m_Text.Length >= characterLimit)) return;
        SetText(m_Text + c, notify: true);
    }

    void Refresh()
    {
        bool focus = isFocused;
        if (textComponent is not null && textComponent.exists)
        {
            textComponent.richText = false;
            textComponent.text = focus && m_CaretShown ? m_Text + "|" : m_Text;
        }
        if (placeholder is not null && placeholder.exists) placeholder.SetActive(m_Text.Length == 0 && !focus);
    }

    protected override void OnStarted() => Refresh();
}
