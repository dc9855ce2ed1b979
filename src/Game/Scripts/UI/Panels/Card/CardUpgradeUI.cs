/*
 * Builds and fills one card widget of the strip that CardView shows. RegisterTemplate has to run
 * before the strip is built, since CardView instantiates the widget by the name in c_Template; its
 * callback creates the pictures, texts and stars and stores them in the fields. Init then fills
 * those fields for one card and level, and PlayUpgrade triggers the pulse clip the template gave
 * the animator.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One step of a card's upgrade strip: what the card does from that level, and the picks a run allows.</summary>
[WidgetTemplate]
public sealed class CardUpgradeUI : Behaviour
{
    public const string c_Template = "UI_CardStep";
    public const float c_Width = 360f;
    public const float c_Height = 500f;
    public const string c_PlayTrigger = "play";

    public Animator? m_Animator;
    public Image? m_Icon;
    public Text? m_DescText;
    public Image? m_Background;
    public List<GameObject> m_StarUIs = new();
    public CardData? m_CardData;

    public void Init(CardData _Card, int _LevelIndex)
    {
        m_CardData = _Card;
        if (m_Icon is not null) m_Icon.sprite = _Card.m_Icon;
        if (m_DescText is not null) m_DescText.text = _Card.GetUpgradeDesc(_LevelIndex);
        if (m_Background is not null && CardManager.Instance.GetRarity(_Card.m_Rarity) is { } rarity) m_Background.color = rarity.m_Color;
        // The pick count decides how many stars show: 3 keeps Star0 to Star2 and hides the rest, 0
        // hides them all, and a count above the number of stars simply shows them all.
        int stars = _Card.GetMaxPickCount(_LevelIndex);
        for (int i = 0; i < m_StarUIs.Count; i++) m_StarUIs[i].SetActive(i < stars);
    }

    public void PlayUpgrade() => m_Animator?.SetTrigger(c_PlayTrigger);

    public CardData? GetCardData() => m_CardData;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c_Width, c_Height));
            var ui = go.AddComponent<CardUpgradeUI>();
            // Added from back to front. The negative insets let the dark edge stand out around the
            // face, and only the face takes the rarity colour in Init.
            Picture(Rect("Edge", rt.transform).Stretch(-8f, -8f, -8f, -2f), RunIcons.CardFrame, new Color(0.06f, 0.08f, 0.16f));
            ui.m_Background = Picture(Rect("Face", rt.transform).Stretch(), RunIcons.CardFrame, Color.White);
            Picture(Rect("Inner", rt.transform).Stretch(16f, 16f, 16f, 16f), RunIcons.CardFrame, new Color(0.08f, 0.11f, 0.24f, 0.92f));
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 170f) * 0.5f, 40f, 170f, 170f), null, Color.White);
            var desc = Label(Place("Desc", rt.transform, 30f, 230f, c_Width - 60f, 180f), "", 38f, TextLight);
            desc.wrap = true;
            ui.m_DescText = desc;
            var stars = Place("Stars", rt.transform, 20f, 420f, c_Width - 40f, 56f);
            var layout = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 6f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 5; i++) ui.m_StarUIs.Add(Picture(Place("Star" + i, stars.transform, 0f, 0f, 52f, 52f), GameIcons.Star, Color.White).gameObject);
            var animator = go.AddComponent<Animator>();
            // Unscaled time lets the pulse play while game time is slowed or stopped.
            animator.useUnscaledTime = true;
            animator.AddClip(new AnimClip(c_PlayTrigger).AddLinear("", AnimProperty.Scale, (0f, 1f), (0.15f, 1.15f), (0.4f, 1f)));
            ui.m_Animator = animator;
        });
    }
}
