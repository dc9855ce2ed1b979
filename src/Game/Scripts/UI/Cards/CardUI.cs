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

    /// <summary>A long description shrinks until its lines fit the box above the stars instead of running over them.</summary>
    static void FitDescription(Text _Text)
    {
        _Text.fontSize = c_DescSize;
        float width = _Text.rectTransform.rect.width, height = _Text.rectTransform.rect.height;
        while (_Text.fontSize > c_DescMinSize && _Text.GetPreferredHeight(width) > height) _Text.fontSize -= 2f;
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
        StartSequence(Pulse());
        if (m_PickCount < m_StarUIs.Count && m_StarUIs[m_PickCount].m_Star is { } star)
        {
            star.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            SetPickCount(m_PickCount + 1);
            StartSequence(StarPop(star.transform));
        }
    }

    public void PlaySkipAnim()
    {
        if (m_DarkFilter is null || !isActiveAndEnabled) return;
        m_DarkFilter.color = new Color(0f, 0f, 0f, 0f);
        m_DarkFilter.gameObject.SetActive(true);
        StartSequence(Darken());
    }

    IEnumerator Pulse()
    {
        float t = 0f;
        while (true)
        {
            t += m_PulseDuration > 0f ? Time.unscaledDeltaTime / m_PulseDuration : 1f;
            if (t >= 1f)
            {
                transform.localScale = new Vector3(m_PulseFactor, m_PulseFactor, m_PulseFactor);
                yield break;
            }
            float s = 1f + (m_PulseFactor - 1f) * Math.Clamp(m_PulseCurve.Evaluate(t), 0f, 1f);
            transform.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    IEnumerator StarPop(Transform _Star)
    {
        float t = 0f;
        while (true)
        {
            t += m_StarDuration > 0f ? Time.unscaledDeltaTime / m_StarDuration : 1f;
            if (t >= 1f)
            {
                _Star.localScale = Vector3.One;
                yield break;
            }
            float s = 0.01f + 0.99f * m_StarCurve.Evaluate(t);
            _Star.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    IEnumerator Darken()
    {
        float t = 0f;
        float duration = m_PulseFactor;
        while (true)
        {
            t += duration > 0f ? Time.unscaledDeltaTime / duration : 1f;
            if (m_DarkFilter is null) yield break;
            m_DarkFilter.color = new Color(0f, 0f, 0f, 0.5f * Math.Clamp(t, 0f, 1f));
            if (t >= 1f) yield break;
            yield return null;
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
            var desc = Label(Place("Desc", rt.transform, 26f, 254f, c_Width - 52f, 180f), "", c_DescSize, TextLight);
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
