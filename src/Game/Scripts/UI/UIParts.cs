using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>Small builders for the screens made in code: rectangles, pictures, labels and buttons.</summary>
public static class UIParts
{
    public static readonly Color TextLight = new(1f, 0.98f, 0.94f);
    public static readonly Color TextDark = new(0.1f, 0.12f, 0.2f);
    public static readonly Color Shadow = new(0.03f, 0.05f, 0.12f, 0.55f);

    public static RectTransform Rect(string name, Transform parent)
        => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>A rectangle whose top-left corner is at (x, y) in its parent, with a size.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
        => Rect(name, parent).Place(x, y, w, h);

    public static Image Picture(RectTransform rt, string? sprite, Color color, bool takesPresses = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = takesPresses;
        return img;
    }

    public static Image Picture(string name, Transform parent, float x, float y, float w, float h, string? sprite, Color color)
        => Picture(Place(name, parent, x, y, w, h), sprite, color);

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A label with a soft drop shadow under it (the shadow is a second text one step below).</summary>
    public static Text ShadowLabel(string name, Transform parent, float x, float y, float w, float h, string text, float size,
        Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var holder = Place(name, parent, x, y, w, h);
        var shadow = Label(Rect("Shadow", holder.transform).Stretch(0, size * 0.08f, 0, -size * 0.08f), text, size, Shadow, align);
        var label = Label(Rect("Text", holder.transform).Stretch(), text, size, color, align);
        holder.gameObject.AddComponent<ShadowedText>().Bind(label, shadow);
        return label;
    }

    /// <summary>A button with a background picture; the handler runs on each tap.</summary>
    public static Button Button(RectTransform rt, string sprite, Color color, Action onTap)
    {
        Picture(rt, sprite, color, takesPresses: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick += onTap;
        return b;
    }

    /// <summary>The root of a screen: a canvas of its own over the whole window, with an alpha group.</summary>
    public static GameObject ScreenRoot(string name, Transform? parent, int sortingOrder, out CanvasGroup group)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        group = go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>The root of a popup content widget: its size, centred in the popup's content area.</summary>
    public static RectTransform PopupContent(GameObject go, float w, float h)
        => go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));

    /// <summary>The dimmed screen behind a popup's card.</summary>
    public static readonly Color PopupDim = new(0.02f, 0.03f, 0.08f, 0.72f);

    /// <summary>A popup's root: a dimmed screen that takes every press, and a card in its middle.</summary>
    public static RectTransform PopupCard<T>(string name, int order, float height, string title, out T view) where T : View<T>, new()
    {
        var root = ScreenRoot(name, null, order, out var group);
        view = root.AddComponent<T>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, PopupDim, takesPresses: true);
        var card = Place("Card", root.transform, 110f, (DrawList.ReferenceHeight - height) * 0.5f, 860f, height);
        Picture(card, GameIcons.Panel, Color.White);
        if (title.Length > 0) ShadowLabel("Title", card.transform, 0f, 40f, 860f, 110f, title, 80f, TextLight);
        return card;
    }

    /// <summary>A button with a background picture and a shadowed label over it.</summary>
    public static Button TextButton(RectTransform parent, string name, float x, float y, float w, float h, string sprite, string label, Action onTap)
    {
        var rt = Place(name, parent.transform, x, y, w, h);
        var b = Button(rt, sprite, Color.White, onTap);
        ShadowLabel("Label", rt.transform, 0f, 4f, w, h - 18f, label, 54f, TextLight);
        return b;
    }

    /// <summary>The round close button at a popup card's top-right corner (cards are 860 wide unless said).</summary>
    public static void CloseButton(RectTransform card, Action onTap, float cardWidth = 860f, float top = 24f)
    {
        var rt = Place("Close", card.transform, cardWidth - 120f, top, 96f, 96f);
        Button(rt, GameIcons.ButtonRound, Color.White, onTap);
        Picture(Rect("Icon", rt.transform).Stretch(22f, 18f, 22f, 26f), GameIcons.Close, Color.White);
    }

    /// <summary>
    /// A screen over the menu nearly as large as the window: a dimmed screen that takes every press, a 1000-wide
    /// card from <paramref name="top"/> down to <paramref name="height"/>, and its close button over the card.
    /// </summary>
    public static RectTransform LargeCard<T>(string name, float top, float height, Action<T> onClose, out T view) where T : View<T>, new()
    {
        var root = ScreenRoot(name, null, FlowScreens.c_PopupOrder, out var group);
        view = root.AddComponent<T>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, PopupDim, takesPresses: true);
        var card = Place("Card", root.transform, 40f, top, 1000f, height);
        Picture(card, GameIcons.Panel, Color.White);
        // The close button lies on a frame over the card, drawn after everything the screen puts on the card, so no
        // header art covers it or takes its taps.
        var front = Place("Front", root.transform, 40f, top, 1000f, height);
        var v = view;
        CloseButton(front, () => onClose(v), 1000f);
        return card;
    }

    /// <summary>
    /// A scrolling column in a rectangle: the content grows with its children, laid out top down with their
    /// preferred heights across the whole width. The rectangle takes the presses and the wheel that its rows'
    /// pictures leave through (their gaps, titles and texts), so the column drags and scrolls wherever it shows.
    /// </summary>
    public static RectTransform ScrollColumn(RectTransform view, Padding padding, float spacing, out ScrollView scroll)
    {
        if (view.GetComponent<Graphic>() is null) Picture(view, null, Color.Clear, takesPresses: true);
        scroll = view.gameObject.AddComponent<ScrollView>();
        var content = Rect("Content", view.transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        Column(content, spacing).padding = padding;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    /// <summary>A column of children laid out with their preferred heights across the whole width.</summary>
    public static VerticalLayoutGroup Column(RectTransform rt, float spacing)
    {
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.controlChildWidth = layout.childForceExpandWidth = layout.controlChildHeight = true;
        return layout;
    }

    /// <summary>A grid of fixed cells, a number of columns a row.</summary>
    public static GridLayoutGroup Grid(RectTransform rt, Vector2 cell, Vector2 spacing, int columns)
    {
        var g = rt.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        g.spacing = spacing;
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = columns;
        return g;
    }

    /// <summary>A widget made from its template inside a container; none without a container or when the template lacks it.</summary>
    public static T? Spawn<T>(string template, RectTransform? container) where T : Behaviour
        => container is null ? null : Objects.Instantiate(template, container.transform)?.GetComponent<T>();

    /// <summary>Destroys the widgets of a list and empties it (nothing when there is no list).</summary>
    public static void DestroyAll<T>(List<T>? list) where T : Behaviour
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) if (list[i].exists) Objects.Destroy(list[i].gameObject);
        list.Clear();
    }

    /// <summary>The hidden red dot at a button's top-right corner that tells something new waits behind it.</summary>
    public static GameObject NotifDot(Transform parent, Vector2 pivot, Vector2 offset)
    {
        var notif = Rect("Notif", parent).Anchor(new Vector2(1f, 0f), pivot, offset, new Vector2(44f, 44f));
        Picture(notif, GameIcons.Dot, Color.White);
        notif.gameObject.SetActive(false);
        return notif.gameObject;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>Keeps a label's shadow showing the same text as the label.</summary>
public sealed class ShadowedText : Behaviour
{
    Text? m_Label, m_Shadow;

    public void Bind(Text label, Text shadow) { m_Label = label; m_Shadow = shadow; }

    protected override void OnLateUpdate()
    {
        if (m_Label is null || m_Shadow is null) return;
        if (!ReferenceEquals(m_Shadow.text, m_Label.text)) m_Shadow.text = m_Label.text;
        if (m_Shadow.fontSize != m_Label.fontSize) m_Shadow.fontSize = m_Label.fontSize;
        m_Shadow.color = UIParts.Shadow.WithAlpha(UIParts.Shadow.a * m_Label.color.a);
    }
}
