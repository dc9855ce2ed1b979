using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A skill card: its icon, description and rarity, and a star per pick it allows in a level (filled for the
/// picks already taken). Offered in the level-up pick, and shown in a hero's deck.
/// </summary>
[WidgetTemplate]
public sealed class CardUI : Behaviour
{
    public sealed class StarUI
    {
        public GameObject? m_EmptyStar;
        public GameObject? m_Star;
    }

    public const string c_Template = "UI_Card";
    public const float c_Width = 310f;
    public const float c_Height = 500f;

    public Image? m_Icon;
    public Text? m_DescText;
    public Text? m_RarityText;
    public Image? m_Background;
    public Button? m_Button;
    public List<StarUI> m_StarUIs = new();
    public float m_PulseDuration = 0.3f;
    /// <summary>The scale a picked card keeps; its value also serves as the skip fade's length in seconds.</summary>
    public float m_PulseFactor = 1.12f;
    public Curve m_PulseCurve = Curve.EaseInOut();
    public float m_StarDuration = 0.3f;
    public Curve m_StarCurve = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.25f), new Keyframe(1f, 1f));
    public Image? m_DarkFilter;
    public CardData? m_CardData;
    public int m_PickCount;

    public void Init(CardData _Card, bool _FromDeck)
    {
        m_CardData = _Card;
        if (m_Icon is not null) m_Icon.sprite = _Card.m_Icon;
        if (m_DescText is not null)
        {
            m_DescText.text = _FromDeck ? _Card.GetDeckDesc() : _Card.GetDesc();
            FitDescription(m_DescText);
        }
        m_DarkFilter?.gameObject.SetActive(false);
        var rarity = CardManager.Instance.GetRarity(_Card.m_Rarity);
        if (rarity is not null)
        {
            if (m_RarityText is not null) m_RarityText.text = rarity.m_DisplayName;
            if (m_Background is not null) m_Background.color = rarity.m_Color;
        }
        m_PickCount = CardManager.Instance.GetPickCount(_Card.GetPickKey());
        int max = _Card.GetMaxPickCount();
        for (int i = 0; i < m_StarUIs.Count; i++)
        {
            m_StarUIs[i].m_Star?.SetActive(i < m_PickCount);
            m_StarUIs[i].m_EmptyStar?.SetActive(i < max);
            // A place with neither star is taken out of the row, so the stars shown stay centred.
            m_StarUIs[i].m_EmptyStar?.transform.parent?.gameObject.SetActive(i < max || i < m_PickCount);
        }
    }

    /// <summary>The description's type size: the largest from the template's down to the least that keeps the text in its box, over the stars.</summary>
    public const float c_DescSize = 34f, c_DescMinSize = 24f;

    /// <summary>
    /// A long description shrinks until its lines fit the box above the stars instead of running over them. The size
    /// found is kept by text and box (and what measures the text), so a text shown again is not laid out again at
    /// each size on the way down.
    /// </summary>
    static void FitDescription(Text _Text) => FitDescription(_Text, _Text.rectTransform.rect.width, _Text.rectTransform.rect.height);

    static void FitDescription(Text _Text, float width, float height)
    {
        var key = new FitKey(_Text.text, width, height, _Text.wrap, _Text.richText, _Text.lineSpacing, TextMetrics.current);
        if (s_Fits.TryGetValue(key, out float size))
        {
            _Text.fontSize = size;
            return;
        }
        s_FitsWorkedOut++;
        _Text.fontSize = c_DescSize;
        while (_Text.fontSize > c_DescMinSize && _Text.GetPreferredHeight(width) > height) _Text.fontSize -= 2f;
        if (s_Fits.Count >= c_FitsKept) s_Fits.Clear();
        s_Fits[key] = _Text.fontSize;
    }

    // The description's box in the template (see RegisterTemplate), and a text of the template's settings that is in no
    // scene, to fit descriptions with before a pick shows them.
    public const float c_DescWidth = c_Width - 52f, c_DescHeight = 180f;
    /// <summary>
    /// The pieces a description made ahead keeps room for: a description is plain, one piece a line, and one that fits
    /// takes at most the lines its box holds at the smallest size (the text's line spacing, 1.2).
    /// </summary>
    public const int c_DescPiecesAhead = (int)(c_DescHeight / (c_DescMinSize * 1.2f));
    static Text? s_Measure;

    /// <summary>Fits a description ahead, as a level starts: the pick that shows it takes its size as found.</summary>
    public static void PrepareFit(string _Desc)
    {
        if (string.IsNullOrEmpty(_Desc)) return;
        var text = s_Measure ??= new Text();
        text.text = _Desc;
        FitDescription(text, c_DescWidth, c_DescHeight);
    }

    readonly record struct FitKey(string Text, float Width, float Height, bool Wrap, bool Rich, float Spacing, ITextMetrics Metrics);

    // The descriptions' sizes found, by text and box; emptied past a bound (the cards' texts are a few hundred).
    static readonly Dictionary<FitKey, float> s_Fits = new();
    // How many fits were worked out rather than found (a card fitted ahead works out none as it is shown).
    internal static int s_FitsWorkedOut;
    const int c_FitsKept = 1024;

    /// <summary>
    /// A widget shown again for another card looks as a new one does: full size, its stars at rest, tappable, not
    /// darkened (the animations of its last pick stopped when it was hidden).
    /// </summary>
    public void ResetLook()
    {
        transform.localScale = Vector3.One;
        for (int i = 0; i < m_StarUIs.Count; i++)
            if (m_StarUIs[i].m_Star is { } star) star.transform.localScale = Vector3.One;
        if (m_DarkFilter is not null)
        {
            m_DarkFilter.color = new Color(0f, 0f, 0f, 0f);
            m_DarkFilter.gameObject.SetActive(false);
        }
        SetButtonEnabled(true);
    }

    public void SetPickCount(int _Count)
    {
        m_PickCount = _Count;
        for (int i = 0; i < m_StarUIs.Count; i++) m_StarUIs[i].m_Star?.SetActive(i < _Count);
    }

    public void SetButtonEnabled(bool _Enabled)
    {
        if (m_Button is not null) m_Button.interactable = _Enabled;
    }

    public CardData? GetCardData() => m_CardData;

    /// <summary>The card's tap: the card manager takes it.</summary>
    public void OnSelect()
    {
        if (m_CardData is not null) CardManager.Instance.SelectCardFromUI(m_CardData);
    }

    public void PlaySelectAnim()
    {
        if (!isActiveAndEnabled) return;
        Play(ref m_Pulse, CardAnim.Kind.Pulse, null);
        if (m_PickCount < m_StarUIs.Count && m_StarUIs[m_PickCount].m_Star is { } star)
        {
            star.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            SetPickCount(m_PickCount + 1);
            Play(ref m_StarPop, CardAnim.Kind.StarPop, star.transform);
        }
    }

    public void PlaySkipAnim()
    {
        if (m_DarkFilter is null || !isActiveAndEnabled) return;
        m_DarkFilter.color = new Color(0f, 0f, 0f, 0f);
        m_DarkFilter.gameObject.SetActive(true);
        Play(ref m_Darken, CardAnim.Kind.Darken, null);
    }

    // The widget's animations, each kept with its sequence for the widget's next pick, so a pick plays them without
    // making anything; one asked for while the last of its kind still plays runs beside it on a routine of its own.
    CardAnim m_Pulse, m_StarPop, m_Darken;

    // They are made with the widget (one made ahead as a level starts brings them), each with its sequence.
    public CardUI()
    {
        m_Pulse = new CardAnim(this, CardAnim.Kind.Pulse) { m_Sequence = SequenceAhead() };
        m_StarPop = new CardAnim(this, CardAnim.Kind.StarPop) { m_Sequence = SequenceAhead() };
        m_Darken = new CardAnim(this, CardAnim.Kind.Darken) { m_Sequence = SequenceAhead() };
    }

    void Play(ref CardAnim _Anim, CardAnim.Kind _Kind, Transform? _Star)
    {
        if (_Anim.m_Sequence is { isDone: false }) _Anim = new CardAnim(this, _Kind);
        _Anim.Begin(_Star);
        StartSequence(ref _Anim.m_Sequence, _Anim);
    }

    /// <summary>
    /// One of the card's animations on unscaled time: the pulse of a picked card (up to the pulse factor, kept), the
    /// pop of the star it fills, or the darkening of a skipped card (to half black over the pulse factor's value in seconds).
    /// </summary>
    sealed class CardAnim : IEnumerator
    {
        public enum Kind { Pulse, StarPop, Darken }

        readonly CardUI m_Card;
        readonly Kind m_Kind;
        public Sequence? m_Sequence;
        Transform? m_Star;
        float m_T, m_Duration;
        bool m_Over;

        public CardAnim(CardUI _Card, Kind _Kind)
        {
            m_Card = _Card;
            m_Kind = _Kind;
        }

        public void Begin(Transform? _Star)
        {
            m_Star = _Star;
            m_T = 0f;
            m_Over = false;
            // The darkening's length is read when it starts.
            m_Duration = m_Kind == Kind.Darken ? m_Card.m_PulseFactor : 0f;
        }

        public object? Current => null;
        public void Reset() => Begin(m_Star);

        public bool MoveNext()
        {
            if (m_Over) return false;
            var card = m_Card;
            switch (m_Kind)
            {
                case Kind.Pulse:
                {
                    m_T += card.m_PulseDuration > 0f ? Time.unscaledDeltaTime / card.m_PulseDuration : 1f;
                    if (m_T >= 1f)
                    {
                        card.transform.localScale = new Vector3(card.m_PulseFactor, card.m_PulseFactor, card.m_PulseFactor);
                        return End();
                    }
                    float s = 1f + (card.m_PulseFactor - 1f) * Math.Clamp(card.m_PulseCurve.Evaluate(m_T), 0f, 1f);
                    card.transform.localScale = new Vector3(s, s, s);
                    return true;
                }
                case Kind.StarPop:
                {
                    m_T += card.m_StarDuration > 0f ? Time.unscaledDeltaTime / card.m_StarDuration : 1f;
                    if (m_T >= 1f)
                    {
                        m_Star!.localScale = Vector3.One;
                        return End();
                    }
                    float s = 0.01f + 0.99f * card.m_StarCurve.Evaluate(m_T);
                    m_Star!.localScale = new Vector3(s, s, s);
                    return true;
                }
                default:
                {
                    m_T += m_Duration > 0f ? Time.unscaledDeltaTime / m_Duration : 1f;
                    if (card.m_DarkFilter is null) return End();
                    card.m_DarkFilter.color = new Color(0f, 0f, 0f, 0.5f * Math.Clamp(m_T, 0f, 1f));
                    if (m_T >= 1f) return End();
                    return true;
                }
            }
        }

        bool End()
        {
            m_Over = true;
            m_Star = null;
            return false;
        }
    }

    /// <summary>The card's template: a rarity-tinted card with the rarity on top, the icon, the text and five star places.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c_Width, c_Height));
            var ui = go.AddComponent<CardUI>();
            Picture(Rect("Edge", rt.transform).Stretch(-8f, -8f, -8f, -2f), RunIcons.CardFrame, new Color(0.06f, 0.08f, 0.16f));
            ui.m_Background = Picture(Rect("Face", rt.transform).Stretch(), RunIcons.CardFrame, Color.White, takesPresses: true);
            var button = go.AddComponent<Button>();
            button.targetGraphic = ui.m_Background;
            button.onClick += ui.OnSelect;
            ui.m_Button = button;
            Picture(Rect("Inner", rt.transform).Stretch(14f, 70f, 14f, 14f), RunIcons.CardFrame, new Color(0.08f, 0.11f, 0.24f, 0.92f));
            ui.m_RarityText = ShadowLabel("Rarity", rt.transform, 0f, 6f, c_Width, 64f, "", 40f, TextLight);
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 150f) * 0.5f, 92f, 150f, 150f), null, Color.White);
            var desc = Label(Place("Desc", rt.transform, 26f, 254f, c_DescWidth, c_DescHeight), "", c_DescSize, TextLight);
            desc.wrap = true;
            ui.m_DescText = desc;
            var stars = Place("Stars", rt.transform, 20f, 438f, c_Width - 40f, 46f);
            var layout = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 4f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 5; i++)
            {
                var slot = Place("Star" + i, stars.transform, 0f, 0f, 44f, 44f);
                var empty = Picture(Rect("Empty", slot.transform).Stretch(), RunIcons.StarEmpty, Color.White);
                var full = Picture(Rect("Full", slot.transform).Stretch(), GameIcons.Star, Color.White);
                ui.m_StarUIs.Add(new StarUI { m_EmptyStar = empty.gameObject, m_Star = full.gameObject });
            }
            ui.m_DarkFilter = Picture(Rect("Dark", rt.transform).Stretch(), RunIcons.CardFrame, new Color(0f, 0f, 0f, 0f));
            ui.m_DarkFilter.gameObject.SetActive(false);
        });
    }
}
