/*
 * Builds and drives one category button. RegisterTemplate registers the builder that makes the
 * widget tree and stores its parts in the fields; after that, the owner calls Init for the index,
 * caption and colours, and the setters for lock, icon, selection and notification. Those setters
 * write straight to the widgets and remember nothing else, so the owner has to call them again
 * whenever the hero's state changes. A tap leaves through AllyManager with the stored index.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A perk category's button in the perk screen: its name and colours, the icon of the perk selected in it, and a lock until the hero's level allows it.</summary>
[WidgetTemplate]
public sealed class AllyCategoryUI : Behaviour
{
    public const string c_Template = "UI_AllyCategory";
    public const float c_Width = 180f;
    public const float c_Height = 226f;

    public GameObject? m_LockContainer;
    public Text? m_LockLevelText;
    public Text? m_NameText;
    public Image? m_Icon;
    public Image? m_ColorImage;
    public Image? m_EffectImage;
    public List<GameObject> m_SelectedObjects = new();
    public List<GameObject> m_HighlightObjects = new();
    public GameObject? m_Notif;
    /// <summary>
    /// Sent with each tap. It is 0 until Init runs, so a tap before that would report the first
    /// index.
    /// </summary>
    public int m_Index;

    public void Init(int _Index, string _Name, Color _Color, Color _EffectColor)
    {
        m_Index = _Index;
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_ColorImage is not null) m_ColorImage.color = _Color;
        if (m_EffectImage is not null) m_EffectImage.color = _EffectColor;
    }

    public void EnableLockContainer(bool _Enable) => m_LockContainer?.SetActive(_Enable);

    /// <summary>
    /// Writes the number only; the "Lvl" beside it is a fixed label, and showing the lock is left
    /// to EnableLockContainer.
    /// </summary>
    public void SetLockLevel(int _Level)
    {
        if (m_LockLevelText is not null) m_LockLevelText.text = _Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetIcon(string? _Icon, bool _Highlight)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
        for (int i = 0; i < m_HighlightObjects.Count; i++) m_HighlightObjects[i].SetActive(_Highlight);
    }

    public void SetSelected(bool _Selected)
    {
        for (int i = 0; i < m_SelectedObjects.Count; i++) m_SelectedObjects[i].SetActive(_Selected);
    }

    public void EnableNotif(bool _Enable) => m_Notif?.SetActive(_Enable);

    /// <summary>
    /// Reports the tap without looking at the lock or the selection, so what a tap on a locked
    /// category does is settled in AllyManager.
    /// </summary>
    public void OnButtonTap() => AllyManager.Instance.OnCharacterCategoryButton(m_Index);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            var ui = go.AddComponent<AllyCategoryUI>();
            // Reaches 8 units past the button on each side and is added before the colour plate,
            // so only a rim shows around it. It starts active: call SetSelected(false) on the
            // buttons that are not chosen.
            var selected = Picture(Rect("Selected", rt.transform).Stretch(-8f, -8f, -8f, -8f), "rounded", Color.White);
            ui.m_SelectedObjects.Add(selected.gameObject);
            ui.m_ColorImage = Picture(Rect("Color", rt.transform).Stretch(), "rounded", Color.White, takesPresses: true);
            var button = go.AddComponent<Button>();
            button.targetGraphic = ui.m_ColorImage;
            button.onClick += ui.OnButtonTap;
            ui.m_EffectImage = Picture(Place("Effect", rt.transform, 25f, 14f, 130f, 130f), "circle", Color.White);
            // Effect, glow and icon share one centre at (90, 79): 25 + 130 / 2, 15 + 150 / 2 and
            // 40 + 100 / 2 all give 90, half of c_Width. Resize one and its position has to move
            // too.
            var glow = Picture(Place("Glow", rt.transform, 15f, 4f, 150f, 150f), "ring", new Color(1f, 0.95f, 0.6f));
            ui.m_HighlightObjects.Add(glow.gameObject);
            ui.m_Icon = Picture(Place("Icon", rt.transform, 40f, 29f, 100f, 100f), null, Color.White);
            ui.m_NameText = ShadowLabel("Name", rt.transform, 4f, 150f, c_Width - 8f, 70f, "", 28f, TextLight);
            ui.m_NameText.wrap = true;

            // The lock, and the level that opens it on one line under it, stand above the caption, which stays
            // readable under the shade.
            var lockRt = Rect("Lock", rt.transform).Stretch();
            Picture(Rect("Shade", lockRt.transform).Stretch(), "rounded", new Color(0.04f, 0.06f, 0.14f, 0.72f));
            Picture(Place("Icon", lockRt.transform, 56f, 12f, 68f, 68f), GameIcons.Lock, Color.White);
            // Right-aligned up to x = 84, while the number starts at 92 and is left-aligned, so
            // the two read as one line with a gap of 8, whatever the number's length.
            Label(Place("Lvl", lockRt.transform, 0f, 84f, 84f, 60f), "Lvl", 30f, new Color(0.8f, 0.84f, 0.95f), TextAnchor.MiddleRight);
            ui.m_LockLevelText = ShadowLabel("Level", lockRt.transform, 92f, 80f, 88f, 66f, "", 46f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
            ui.m_LockContainer = lockRt.gameObject;
            lockRt.gameObject.SetActive(false);
            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.6f, 0.4f), Vector2.Zero);
        });
    }
}
