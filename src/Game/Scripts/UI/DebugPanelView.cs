using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using System.Text;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The debug options panel: the entries of <see cref="DebugOptions"/> by category, a toggle, a number field, a
/// snapshot chooser or a button each. It exists only once the panel is started (--debug or the remote switch):
/// then a small DEBUG tab at the left edge of the screen, or F1, opens and closes it.
/// </summary>
public sealed class DebugPanelView : View<DebugPanelView>
{
    public const float c_RowHeight = 96f;
    const float c_Width = 1000f;
    static readonly Color s_Header = new(1f, 0.82f, 0.35f);
    static readonly Color s_Field = new(0.93f, 0.94f, 0.98f);
    static readonly Color s_Chosen = new(0.45f, 0.85f, 0.55f);

    /// <summary>The opener tab, shown while the panel is started and closed.</summary>
    public GameObject? m_Opener;
    public GameObject? m_OpenerRoot;
    public RectTransform? m_Content;
    public ScrollView? m_Scroll;
    public DebugOptions? m_Options;

    readonly Dictionary<string, Text> m_Values = new(StringComparer.Ordinal);
    readonly Dictionary<string, InputField> m_Fields = new(StringComparer.Ordinal);
    readonly List<(string name, Image back)> m_SaveChoices = new();
    PropertyChangedEventHandler? m_OnChanged;
    // An option's notification comes before its value is stored: the rows are read again after the frame's updates.
    bool m_Dirty;

    /// <summary>
    /// The panel itself: built the first time its instance is asked for (the tab or F1 of a started panel; see
    /// <see cref="FlowScreens.s_BuiltWhenAsked"/>), since most runs never start it. The scene builds only the opener.
    /// </summary>
    public static void Build()
    {
        var card = LargeCard<DebugPanelView>("DebugPanelView", 80f, 1760f, v => v.Hide(), out var view);
        var canvas = view.GetComponent<Canvas>();
        if (canvas is not null) canvas.sortingOrder = FlowScreens.c_CheatOrder - 2;
        ShadowLabel("Title", card.transform, 0f, 30f, c_Width, 100f, "Debug options", 72f, TextLight);
        var list = Place("Entries", card.transform, 40f, 150f, c_Width - 80f, 1570f);
        view.m_Content = ScrollColumn(list, new Padding(10f, 10f, 10f, 10f), 10f, out view.m_Scroll);
        if (DebugPanelOpener.s_Current is { } opener && opener.exists)
        {
            view.m_Opener = opener.m_Tab;
            view.m_OpenerRoot = opener.gameObject;
        }
    }

    /// <summary>The DEBUG tab, built with every scene (hidden until the panel is started); it builds the panel when used.</summary>
    public static void BuildOpener()
    {
        var opener = ScreenRoot("DebugPanelButton", null, FlowScreens.c_CheatOrder - 1, out _);
        var tab = Place("Tab", opener.transform, 0f, 620f, 124f, 64f);
        Button(tab, GameIcons.Pill, new Color(1f, 1f, 1f, 0.8f), () => Instance?.Toggle());
        Label(Rect("Label", tab.transform).Stretch(), "DEBUG", 30f, TextLight);
        tab.gameObject.SetActive(false);
        opener.AddComponent<DebugPanelOpener>().m_Tab = tab.gameObject;
    }

    protected override void OnDestroyed()
    {
        if (m_Options is not null && m_OnChanged is not null) m_Options.PropertyChanged -= m_OnChanged;
        base.OnDestroyed();
    }

    /// <summary>Opens the panel when it is closed, closes it when it is open; nothing unless the panel is started.</summary>
    public void Toggle()
    {
        if (IsVisible()) Hide();
        else Show();
    }

    public override void Show()
    {
        if (!DebugOptionsPanel.isStarted || DebugOptionsPanel.options is not { } options) return;
        if (m_Options != options) Fill(options);
        RefreshValues();
        base.Show();
    }

    public override BackKey.Answer OnBackKey() { Hide(); return BackKey.Answer.Handled; }

    // ---- the rows ---------------------------------------------------------------------------------

    void Fill(DebugOptions _Options)
    {
        if (m_Content is null) return;
        if (m_Options is not null && m_OnChanged is not null) m_Options.PropertyChanged -= m_OnChanged;
        for (int i = m_Content.transform.childCount - 1; i >= 0; i--) Objects.Destroy(m_Content.transform.GetChild(i).gameObject);
        m_Values.Clear();
        m_Fields.Clear();
        m_SaveChoices.Clear();
        m_Options = _Options;
        m_OnChanged ??= (_, _) => m_Dirty = true;
        _Options.PropertyChanged += m_OnChanged;

        string category = "";
        foreach (var entry in _Options.Entries)
        {
            if (entry.Category != category)
            {
                category = entry.Category;
                var head = Row("Category " + category, 80f);
                Label(Rect("Text", head.transform).Stretch(10f, 0f, 0f, 0f), category, 50f, s_Header, TextAnchor.MiddleLeft);
            }
            switch (entry.Kind)
            {
                case DebugOptions.EntryKind.Toggle: ToggleRow(entry.Name); break;
                case DebugOptions.EntryKind.Integer: IntegerRow(entry.Name); break;
                case DebugOptions.EntryKind.Text: SaveNameRows(entry.Name); break;
                default: ActionRow(entry.Name, entry.Run); break;
            }
        }
        UILayout.Rebuild(m_Content.transform);
    }

    RectTransform Row(string _Name, float _Height)
    {
        var rt = Rect(_Name, m_Content!.transform);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = _Height;
        return rt;
    }

    void RowLabel(RectTransform _Row, string _Name)
        => Label(Rect("Name", _Row.transform).Stretch(30f, 0f, 460f, 0f), Spaced(_Name), 42f, TextLight, TextAnchor.MiddleLeft);

    void ToggleRow(string _Name)
    {
        var row = Row(_Name, c_RowHeight);
        RowLabel(row, _Name);
        var rt = Rect("Toggle", row.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(260f, 84f));
        Button(rt, GameIcons.ButtonBlue, Color.White, () => { if (m_Options is not null) m_Options.SpeedX2 = !m_Options.SpeedX2; });
        m_Values[_Name] = Label(Rect("Value", rt.transform).Stretch(0f, 0f, 0f, 10f), "", 40f, TextLight);
    }

    void IntegerRow(string _Name)
    {
        var row = Row(_Name, c_RowHeight);
        RowLabel(row, _Name);
        var box = Rect("Field", row.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, 84f));
        Picture(box, "rounded", s_Field, takesPresses: true);
        var field = box.gameObject.AddComponent<InputField>();
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 9;
        field.textComponent = Label(Rect("Value", box.transform).Stretch(24f, 0f, 24f, 0f), "", 44f, TextDark, TextAnchor.MiddleLeft);
        field.onEndEdit += text => SetNumber(_Name, text);
        m_Fields[_Name] = field;
    }

    /// <summary>The snapshot's name, picked among the shipped snapshots (nothing else can be loaded).</summary>
    void SaveNameRows(string _Name)
    {
        var row = Row(_Name, c_RowHeight);
        RowLabel(row, _Name);
        var box = Rect("Value", row.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, 84f));
        Picture(box, "rounded", new Color(1f, 1f, 1f, 0.12f));
        m_Values[_Name] = Label(Rect("Text", box.transform).Stretch(24f, 0f, 24f, 0f), "", 40f, TextLight, TextAnchor.MiddleLeft);

        var names = DebugOptions.GetSaveNames();
        if (names.Count == 0)
        {
            var none = Row("No snapshots", 70f);
            Label(Rect("Text", none.transform).Stretch(30f, 0f, 0f, 0f), "(no snapshot shipped)", 36f, TextLight, TextAnchor.MiddleLeft);
        }
        foreach (var name in names)
        {
            var choice = Row("Snapshot " + name, 80f);
            var rt = Rect("Pick", choice.transform).Stretch(60f, 4f, 20f, 4f);
            var back = Picture(rt, "rounded", new Color(1f, 1f, 1f, 0.16f), takesPresses: true);
            var b = rt.gameObject.AddComponent<Button>();
            string picked = name;
            b.onClick += () => { if (m_Options is not null) m_Options.SaveName = picked; };
            Label(Rect("Text", rt.transform).Stretch(24f, 0f, 0f, 0f), name, 38f, TextLight, TextAnchor.MiddleLeft);
            m_SaveChoices.Add((name, back));
        }
    }

    void ActionRow(string _Name, Action? _Run)
    {
        var row = Row(_Name, c_RowHeight);
        var rt = Rect("Button", row.transform).Stretch(20f, 4f, 20f, 8f);
        Button(rt, GameIcons.ButtonOrange, Color.White, () => _Run?.Invoke());
        ShadowLabel("Label", rt.transform, 0f, 0f, c_Width - 140f, c_RowHeight - 20f, Spaced(_Name), 42f, TextLight);
    }

    void SetNumber(string _Name, string _Text)
    {
        if (m_Options is null) return;
        if (!int.TryParse(_Text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) { RefreshValues(); return; }
        if (_Name == nameof(DebugOptions.Amount)) m_Options.Amount = value;
        else if (_Name == nameof(DebugOptions.ChapterIndex)) m_Options.ChapterIndex = value;
    }

    protected override void OnLateUpdate()
    {
        if (!m_Dirty) return;
        m_Dirty = false;
        RefreshValues();
    }

    void RefreshValues()
    {
        if (m_Options is null) return;
        if (m_Values.TryGetValue(nameof(DebugOptions.SpeedX2), out var speed)) speed.text = m_Options.SpeedX2 ? "ON" : "OFF";
        if (m_Values.TryGetValue(nameof(DebugOptions.SaveName), out var save)) save.text = m_Options.SaveName;
        if (m_Fields.TryGetValue(nameof(DebugOptions.Amount), out var amount) && !amount.isFocused)
            amount.SetTextWithoutNotify(m_Options.Amount.ToString(CultureInfo.InvariantCulture));
        if (m_Fields.TryGetValue(nameof(DebugOptions.ChapterIndex), out var chapter) && !chapter.isFocused)
            chapter.SetTextWithoutNotify(m_Options.ChapterIndex.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, back) in m_SaveChoices)
            back.color = name == m_Options.SaveName ? s_Chosen : new Color(1f, 1f, 1f, 0.16f);
    }

    /// <summary>An entry's name as the panel shows it: "EarnGearDesigns" as "Earn Gear Designs", "SpeedX2" as "Speed X2".</summary>
    public static string Spaced(string _Name)
    {
        var sb = new StringBuilder(_Name.Length + 4);
        for (int i = 0; i < _Name.Length; i++)
        {
            char c = _Name[i];
            if (i > 0 && char.IsUpper(c) && (char.IsLower(_Name[i - 1]) || (i + 1 < _Name.Length && char.IsLower(_Name[i + 1])))) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>
/// The opener of the debug panel: while the panel is started its DEBUG tab shows, and F1 opens and closes the panel
/// (unless a text field is being typed in).
/// </summary>
public sealed class DebugPanelOpener : Behaviour
{
    /// <summary>The scene's opener, for the panel built after it.</summary>
    internal static DebugPanelOpener? s_Current;

    public GameObject? m_Tab;

    protected override void OnCreated() => s_Current = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }

    protected override void OnUpdate()
    {
        bool started = DebugOptionsPanel.isStarted;
        // The open panel has its own close button; the tab would only stand over its rows. A panel not built yet is closed.
        bool shown = started && DebugPanelView.InstanceIfAny?.IsVisible() != true;
        if (m_Tab is not null && m_Tab.activeSelf != shown) m_Tab.SetActive(shown);
        if (started && Input.GetKeyDown(Key.F1) && InputField.focused is null) DebugPanelView.Instance?.Toggle();
    }
}
