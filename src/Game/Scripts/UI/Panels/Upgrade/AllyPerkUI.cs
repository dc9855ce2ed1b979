/*
 * Represents one perk as a square button that knows only its index and its look. RegisterTemplate
 * builds the layers, Init sets the index, icon and colours, and the three setters switch the
 * highlight frame, check mark and lock independently of each other. A tap sends the index to
 * AllyManager, which decides what it means.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A perk's button in the perk screen: its icon in the category's colours, marked when selected or inspected.</summary>
[WidgetTemplate]
public sealed class AllyPerkUI : Behaviour
{
    public const string c_Template = "UI_AllyPerk";
    public const float c_Size = 170f;

    public GameObject? m_LockContainer;
    public Image? m_Icon;
    public Image? m_ColorImage;
    public Image? m_GlowImage;
    public GameObject? m_SelectedContainer;
    public List<GameObject> m_HighlightedObjects = new();
    /// <summary>
    /// Position of the perk among those shown, and the only thing a tap reports. It has to match
    /// the order AllyManager uses.
    /// </summary>
    public int m_Index;

    /// <summary>A perk button tints its colour picture with the effect colour and its glow with the colour.</summary>
    public void Init(int _Index, string? _Icon, Color _Color, Color _EffectColor)
    {
        m_Index = _Index;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
        if (m_ColorImage is not null) m_ColorImage.color = _EffectColor;
        if (m_GlowImage is not null) m_GlowImage.color = _Color;
    }

    public void SetHighlighted(bool _Highlighted)
    {
        for (int i = 0; i < m_HighlightedObjects.Count; i++) m_HighlightedObjects[i].SetActive(_Highlighted);
    }

    public void SetSelected(bool _Selected) => m_SelectedContainer?.SetActive(_Selected);
    public void SetLocked(bool _Locked) => m_LockContainer?.SetActive(_Locked);

    public void OnButtonTap() => AllyManager.Instance.OnAllyPerkButton(m_Index);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Size, c_Size);
            var ui = go.AddComponent<AllyPerkUI>();
            // Negative margins let the frame stick out by 10 on each side, making it 190 wide
            // around a button of 170. That rim is what shows as the highlight.
            var frame = Picture(Rect("Highlight", rt.transform).Stretch(-10f, -10f, -10f, -10f), "rounded", Color.White);
            ui.m_HighlightedObjects.Add(frame.gameObject);
            // Takes the presses for the whole button, which is why it is also the button's target
            // graphic.
            ui.m_GlowImage = Picture(Rect("Glow", rt.transform).Stretch(), "rounded", Color.White, takesPresses: true);
            var button = go.AddComponent<Button>();
            button.targetGraphic = ui.m_GlowImage;
            button.onClick += ui.OnButtonTap;
            ui.m_ColorImage = Picture(Rect("Color", rt.transform).Stretch(12f, 12f, 12f, 12f), "rounded", Color.White);
            ui.m_Icon = Picture(Rect("Icon", rt.transform).Stretch(22f, 22f, 22f, 22f), null, Color.White);
            // Starts at 170 - 58 = 112 and is 64 wide, so the check mark overhangs the corner by
            // 6.
            var check = Place("Selected", rt.transform, c_Size - 58f, c_Size - 58f, 64f, 64f);
            Picture(check, "circle", new Color(0.2f, 0.7f, 0.32f));
            Label(Rect("Mark", check.transform).Stretch(0f, 0f, 0f, 4f), "\u2713", 44f, TextLight);
            ui.m_SelectedContainer = check.gameObject;
            var lockRt = Rect("Lock", rt.transform).Stretch();
            Picture(Rect("Shade", lockRt.transform).Stretch(), "rounded", new Color(0.04f, 0.06f, 0.14f, 0.7f));
            Picture(Rect("Icon", lockRt.transform).Stretch(45f, 45f, 45f, 45f), GameIcons.Lock, Color.White);
            ui.m_LockContainer = lockRt.gameObject;
            // Only the lock starts hidden. The frame and check mark stay active until
            // SetHighlighted and SetSelected turn them off, so set both for each new button.
            lockRt.gameObject.SetActive(false);
        });
    }
}
