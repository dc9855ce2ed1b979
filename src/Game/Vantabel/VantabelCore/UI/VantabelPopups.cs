using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK's own in-game popups. Each popup is a template named by its resource path ("VantabelUI/Tos/TosPopup")
/// built by its class; a new popup is its file and one line in <see cref="s_Templates"/>. Popups live on one
/// canvas over the game that survives scene loads, so a notice asked for in the loader stays up while the game
/// scene loads under it; a newer popup shows over older ones.
/// </summary>
public static class VantabelPopups
{
    public const string RootName = "VantabelPopups";
    /// <summary>Over every screen of the game.</summary>
    public const int SortingOrder = 5000;

    static readonly (string resource, Action<GameObject> build)[] s_Templates =
    {
        (TosPopup.Resource, TosPopup.Build),
        (VppaPopup.Resource, VppaPopup.Build),
        (CcpaPopup.Resource, CcpaPopup.Build),
        (GdprPopup.Resource, GdprPopup.Build),
        (BlockedPopup.Resource, BlockedPopup.Build),
        (ForceUpdatePopup.Resource, ForceUpdatePopup.Build),
        (PinPopup.Resource, PinPopup.Build),
        (LoadingPopup.Resource, LoadingPopup.Build),
        (ErrorPopup.Resource, ErrorPopup.Build),
        (SettingsViewPopup.Resource, SettingsViewPopup.Build),
        (NetworkOfflinePopup.Resource, NetworkOfflinePopup.Build),
        (SupportPopup.Resource, SupportPopup.Build),
        (NativeDialog.Resource, NativeDialog.Build),
    };

    static bool s_Registered;
    static GameObject? s_Root;

    public static void RegisterTemplates()
    {
        if (s_Registered) return;
        s_Registered = true;
        VantabelUIKit.RegisterPictures();
        foreach (var (resource, build) in s_Templates) Templates.Register(resource, build);
    }

    /// <summary>The popups' canvas, made on first use.</summary>
    public static Transform root
    {
        get
        {
            if (s_Root is null || !s_Root.exists)
            {
                s_Root = Objects.Create(RootName, null, go =>
                {
                    go.AddComponent<RectTransform>().Stretch();
                    go.AddComponent<Canvas>().sortingOrder = SortingOrder;
                });
                Objects.SurviveLoad(s_Root);
            }
            return s_Root.transform;
        }
    }

    /// <summary>Builds a popup from its template on top of the others; null (logged by the engine) when it cannot be made.</summary>
    public static T? Show<T>(string resource) where T : VantabelPopup
    {
        RegisterTemplates();
        var go = Objects.Instantiate(resource, root);
        var popup = go?.GetComponent<T>();
        if (go is not null && popup is null) Objects.Destroy(go);
        return popup;
    }

    /// <summary>The topmost open popup of a type, or null.</summary>
    public static T? Find<T>() where T : VantabelPopup
    {
        if (s_Root is null || !s_Root.exists) return null;
        var t = s_Root.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var p = t.GetChild(i).gameObject.GetComponent<T>();
            if (p is not null && p.exists && p.gameObject.exists) return p;
        }
        return null;
    }

    /// <summary>Closes every open popup of a type.</summary>
    public static void CloseAll<T>() where T : VantabelPopup
    {
        if (s_Root is null || !s_Root.exists) return;
        var t = s_Root.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
            t.GetChild(i).gameObject.GetComponent<T>()?.Close();
    }

    /// <summary>Open popups, bottom first.</summary>
    public static List<VantabelPopup> open
    {
        get
        {
            var list = new List<VantabelPopup>();
            if (s_Root is null || !s_Root.exists) return list;
            var t = s_Root.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var p = t.GetChild(i).gameObject.GetComponent<VantabelPopup>();
                if (p is not null && p.gameObject.exists) list.Add(p);
            }
            return list;
        }
    }

    internal static void Reset() => s_Root = null;
}

/// <summary>
/// Base of the SDK's popups: a dimmed screen that takes every press, with a card in its middle. A template
/// builds the empty card (<see cref="Frame"/>); each popup's Fill method lays its texts and buttons out in it.
/// An open popup is a layer of the back key's: on top, it does what its closing button does (the one its Fill
/// names with <see cref="OnBack"/>), or, waiting for the player's answer, takes the key and does nothing.
/// </summary>
public abstract class VantabelPopup : Wendhold.Game.BackKeyLayer
{
    public abstract PopupType kind { get; }
    public RectTransform? card;
    Action? m_OnBack;

    /// <summary>What the back key does while the popup is on top: the action of the button that only closes it; none while it waits for an answer.</summary>
    protected void OnBack(Action? _Action) => m_OnBack = _Action;

    /// <summary>Whether the back key closes the popup (it has a button that only closes it).</summary>
    public bool closesOnBack => m_OnBack is not null;

    protected override Wendhold.Game.BackKey.Answer AnswerBack()
    {
        if (m_OnBack is not { } back) return Wendhold.Game.BackKey.Answer.Hold;
        back();
        return Wendhold.Game.BackKey.Answer.Handled;
    }

    /// <summary>The look of the card: the publisher's by default.</summary>
    public virtual VantabelUIKit.Style style => VantabelUIKit.Publisher;

    public bool isOpen => exists && gameObject.exists;

    /// <summary>Closes the popup (at the end of the frame).</summary>
    public void Close()
    {
        if (gameObject.exists) Objects.Destroy(gameObject);
    }

    /// <summary>The dim and the empty card of a popup's template.</summary>
    protected static T Frame<T>(GameObject go) where T : VantabelPopup, new()
    {
        go.AddComponent<RectTransform>().Stretch();
        var popup = go.AddComponent<T>();
        var dim = new GameObject("Dim", go.transform).AddComponent<RectTransform>().Stretch();
        Wendhold.Game.UIParts.Picture(dim, null, popup.style.dim, takesPresses: true);
        var card = new GameObject("Card", go.transform).AddComponent<RectTransform>();
        Wendhold.Game.UIParts.Picture(card, popup.style.cardSprite, popup.style.card, takesPresses: true);
        popup.card = card;
        return popup;
    }

    /// <summary>Clears the card for a new layout (and what the back key does: the new layout says it again).</summary>
    protected PopupBuilder Layout()
    {
        m_OnBack = null;
        return new(card!, style);
    }
}

/// <summary>Lays a card out top-down: titles, texts and buttons, each below the last; Finish sizes and centres it.</summary>
public sealed class PopupBuilder
{
    readonly RectTransform m_Card;
    readonly VantabelUIKit.Style m_Style;
    float m_Y;

    public PopupBuilder(RectTransform card, VantabelUIKit.Style style)
    {
        m_Card = card;
        m_Style = style;
        m_Y = style.padding;
        Objects.DestroyChildren(card.transform);
    }

    float innerWidth => m_Style.width - 2f * m_Style.padding;

    public Text Title(string text) => Paragraph("Title", text, m_Style.titleSize, m_Style.title, TextAnchor.MiddleCenter, 240f, 24f);

    public Text Body(string text, TextAnchor align = TextAnchor.UpperCenter, float maxHeight = 820f)
        => Paragraph("Body", text, m_Style.bodySize, m_Style.body, align, maxHeight, 28f);

    public Text Note(string text) => Paragraph("Note", text, m_Style.noteSize, m_Style.note, TextAnchor.UpperCenter, 320f, 22f);

    public Text Big(string text, float size) => Paragraph("Big", text, size, m_Style.title, TextAnchor.MiddleCenter, size * 2.4f, 28f);

    /// <summary>A wrapped text as tall as it needs, shrunk to fit maxHeight; empty texts take no room.</summary>
    Text Paragraph(string name, string text, float size, Color color, TextAnchor align, float maxHeight, float gap)
    {
        var rt = new GameObject(name, m_Card.transform).AddComponent<RectTransform>();
        var t = VantabelUIKit.Label(rt, text, size, color, align);
        t.wrap = true;
        if (text.Length == 0) { rt.Place(m_Style.padding, m_Y, innerWidth, 0f); return t; }
        float h = t.GetPreferredHeight(innerWidth);
        while (h > maxHeight && t.fontSize > 24f)
        {
            t.fontSize -= 2f;
            h = t.GetPreferredHeight(innerWidth);
        }
        h = MathF.Min(h, maxHeight);
        rt.Place(m_Style.padding, m_Y, innerWidth, h);
        m_Y += h + gap;
        return t;
    }

    public Button Primary(string label, Action onTap) => ButtonRow(label, onTap, m_Style.primary, m_Style.primaryText, 130f);
    public Button Secondary(string label, Action onTap) => ButtonRow(label, onTap, m_Style.secondary, m_Style.secondaryText, 110f);

    /// <summary>A text button without a background (links, "back to game").</summary>
    public Button Link(string label, Action onTap)
    {
        var rt = new GameObject("Link", m_Card.transform).AddComponent<RectTransform>().Place(m_Style.padding, m_Y, innerWidth, 76f);
        Wendhold.Game.UIParts.Picture(rt, null, Color.Clear, takesPresses: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick += onTap;
        VantabelUIKit.Label(new GameObject("Label", rt.transform).AddComponent<RectTransform>().Stretch(), label, m_Style.noteSize + 4f, m_Style.link);
        m_Y += 76f + 12f;
        return b;
    }

    Button ButtonRow(string label, Action onTap, Color back, Color text, float height)
    {
        float w = MathF.Min(innerWidth, 640f);
        var rt = new GameObject("Button", m_Card.transform).AddComponent<RectTransform>().Place((m_Style.width - w) * 0.5f, m_Y, w, height);
        Wendhold.Game.UIParts.Picture(rt, m_Style.buttonSprite, back, takesPresses: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = rt.gameObject.GetComponent<Image>();
        b.onClick += onTap;
        var lt = VantabelUIKit.Label(new GameObject("Label", rt.transform).AddComponent<RectTransform>().Stretch(16f, 0f, 16f, 0f), label, m_Style.buttonSize, text);
        lt.wrap = false;
        m_Y += height + 24f;
        return b;
    }

    /// <summary>Empty room below the last element.</summary>
    public void Space(float height) => m_Y += height;

    public void Finish()
    {
        float h = m_Y - 24f + m_Style.padding;
        m_Card.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(m_Style.width, MathF.Min(h, 1840f)));
    }
}

/// <summary>The SDK's look: the publisher's purple cards for its own popups, a plain light dialog for the native ones.</summary>
public static class VantabelUIKit
{
    public const string CardPicture = "vantabel.card";
    public const string ButtonPicture = "vantabel.button";
    public const string DialogPicture = "vantabel.dialog";

    public sealed class Style
    {
        public float width = 900f, padding = 64f, titleSize = 64f, bodySize = 42f, noteSize = 34f, buttonSize = 48f;
        public Color dim, card, title, body, note, link, primary, primaryText, secondary, secondaryText;
        public string cardSprite = CardPicture, buttonSprite = ButtonPicture;
    }

    /// <summary>The publisher's in-game popups: its purple, white texts, a bright violet main button.</summary>
    public static readonly Style Publisher = new()
    {
        dim = new Color(0.02f, 0.01f, 0.06f, 0.78f),
        card = new Color(0.22f, 0.12f, 0.45f),
        title = Color.White,
        body = new Color(0.9f, 0.88f, 0.98f),
        note = new Color(0.72f, 0.68f, 0.88f),
        link = new Color(0.74f, 0.8f, 1f),
        primary = new Color(0.56f, 0.36f, 0.98f),
        primaryText = Color.White,
        secondary = new Color(0.29f, 0.18f, 0.55f),
        secondaryText = new Color(0.92f, 0.9f, 1f),
    };

    /// <summary>The desktop's own dialogs: light grey, small square corners, dark text, system blue buttons.</summary>
    public static readonly Style Native = new()
    {
        width = 820f, padding = 48f, titleSize = 46f, bodySize = 36f, noteSize = 30f, buttonSize = 40f,
        dim = new Color(0f, 0f, 0f, 0.45f),
        card = new Color(0.94f, 0.94f, 0.95f),
        title = new Color(0.1f, 0.1f, 0.12f),
        body = new Color(0.2f, 0.2f, 0.24f),
        note = new Color(0.4f, 0.4f, 0.45f),
        link = new Color(0.1f, 0.4f, 0.85f),
        primary = new Color(0.16f, 0.45f, 0.9f),
        primaryText = Color.White,
        secondary = new Color(0.84f, 0.84f, 0.87f),
        secondaryText = new Color(0.12f, 0.12f, 0.15f),
        cardSprite = DialogPicture,
        buttonSprite = DialogPicture,
    };

    static bool s_Pictures;

    public static void RegisterPictures()
    {
        if (s_Pictures) return;
        s_Pictures = true;
        UISprites.Register(CardPicture, static (ref UIPainter p, UIRect r, Color c) => UISprites.RoundedRect(ref p, r, 44f, c));
        UISprites.Register(ButtonPicture, static (ref UIPainter p, UIRect r, Color c) => UISprites.RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.5f, c));
        UISprites.Register(DialogPicture, static (ref UIPainter p, UIRect r, Color c) => UISprites.RoundedRect(ref p, r, 10f, c));
    }

    /// <summary>A label of plain text: the SDK's texts come from the publisher's server and show as they are, markup included.</summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.richText = false;
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }
}
