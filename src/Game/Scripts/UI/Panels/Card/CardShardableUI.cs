/*
 * Presents one card as a tile that opens the card's view when tapped. Init binds the card and
 * fills in what progress doesn't change: name, icon and rarity colour. Refresh reads the level and
 * shards from the card and has to be called again after they change, since the tile doesn't watch
 * them. Its result also tells CardSetUI whether the tile stays in its set.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A card's tile in the cards panel: its name, icon and rarity colour, its shard progress and a dot when it can be upgraded.</summary>
[WidgetTemplate]
public sealed class CardShardableUI : Behaviour
{
    public const string c_Template = "UI_CardTile";
    public const float c_Width = 230f;
    public const float c_Height = 330f;

    public Text? m_NameText;
    public Image? m_Icon;
    public Image? m_Background;
    public Button? m_Button;
    public GameObject? m_Notif;
    public GameObject? m_ShardContainer;
    public Image? m_ShardFill;
    public Text? m_ShardText;
    public Text? m_LevelText;
    /// <summary>
    /// Kept only to be handed back by GetAllyKey; nothing in the tile depends on it.
    /// </summary>
    public string m_AllyKey = "";
    public CardData? m_CardData;

    /// <summary>
    /// Leaves the level, shard bar and dot untouched, so a Refresh must follow before the tile
    /// shows the card's progress. If the rarity isn't found, the face keeps its current colour.
    /// </summary>
    public void Init(string _AllyKey, CardData _Card)
    {
        m_AllyKey = _AllyKey;
        m_CardData = _Card;
        if (m_NameText is not null) m_NameText.text = _Card.m_DisplayName;
        if (m_Icon is not null) m_Icon.sprite = _Card.m_Icon;
        if (m_Background is not null && CardManager.Instance.GetRarity(_Card.m_Rarity) is { } rarity) m_Background.color = rarity.m_Color;
    }

    /// <summary>Shows the card's progress; true when it can be upgraded now. A card at its last level shows neither bar nor dot.</summary>
    public bool Refresh()
    {
        var card = m_CardData;
        if (card is null) return false;
        // The stored level counts from zero, so level 0 reads "Lvl 1". The invariant culture keeps
        // the digits the same under any system language.
        if (m_LevelText is not null) m_LevelText.text = "Lvl " + (card.GetLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Returning here leaves the old bar fill and text in place, which is harmless only because
        // their container is hidden. False also makes CardSetUI keep the tile in its grid.
        if (card.IsMax())
        {
            m_ShardContainer?.SetActive(false);
            m_Notif?.SetActive(false);
            return false;
        }
        // Shown again explicitly, because the tile may have been hidden by an earlier Refresh
        // while bound to a card at its last level.
        m_ShardContainer?.SetActive(true);
        int count = card.GetShardCount(), goal = card.GetShardGoal();
        // The cast avoids integer division: 5 shards of 20 give 0.25, where plain integers would
        // give 0. A goal of zero or less shows a full bar instead of dividing by it.
        if (m_ShardFill is not null) m_ShardFill.fillAmount = goal > 0 ? (float)count / goal : 1f;
        if (m_ShardText is not null) m_ShardText.text = IntToStr.Format(count) + "/" + IntToStr.Format(goal);
        bool upgradable = card.IsUpgradable();
        m_Notif?.SetActive(upgradable);
        return upgradable;
    }

    /// <summary>
    /// The view is given the card before it is shown, so it doesn't appear with the previous card's
    /// content. A tile not yet bound to a card ignores the tap.
    /// </summary>
    public void OnButtonTap()
    {
        var view = CardView.Instance;
        if (view is null || m_CardData is null) return;
        view.Init(m_CardData);
        view.Show();
    }

    public string GetAllyKey() => m_AllyKey;
    public CardData? GetCardData() => m_CardData;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            var ui = go.AddComponent<CardShardableUI>();
            Picture(Rect("Edge", rt.transform).Stretch(-6f, -6f, -6f, -2f), RunIcons.CardFrame, new Color(0.06f, 0.08f, 0.16f));
            // The face takes the presses for the whole tile and is the button's target graphic; it
            // is also the part Init tints with the rarity colour, so it starts white.
            ui.m_Background = Picture(Rect("Face", rt.transform).Stretch(), RunIcons.CardFrame, Color.White, takesPresses: true);
            ui.m_Button = go.AddComponent<Button>();
            ui.m_Button.targetGraphic = ui.m_Background;
            ui.m_Button.onClick += ui.OnButtonTap;
            // The bottom inset of 90 leaves a band of the rarity colour visible behind the shard
            // bar, which spans 256 to 312 of the 330 height.
            Picture(Rect("Inner", rt.transform).Stretch(10f, 10f, 10f, 90f), RunIcons.CardFrame, new Color(0.08f, 0.11f, 0.24f, 0.92f));
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 130f) * 0.5f, 56f, 130f, 130f), null, Color.White);
            ui.m_LevelText = Label(Place("Level", rt.transform, 0f, 12f, c_Width, 40f), "", 30f, new Color(1f, 0.86f, 0.45f));
            var name = Label(Place("Name", rt.transform, 12f, 186f, c_Width - 24f, 50f), "", 30f, TextLight);
            ui.m_NameText = name;
            var shards = Place("Shards", rt.transform, 12f, 256f, c_Width - 24f, 56f);
            Picture(shards, GameIcons.Pill, Color.White);
            var fill = Picture(Rect("Fill", shards.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.4f, 0.85f, 1f));
            // Horizontal filling is what lets Refresh show progress through fillAmount alone,
            // without resizing the image.
            fill.fillMethod = FillMethod.Horizontal;
            ui.m_ShardFill = fill;
            ui.m_ShardText = ShadowLabel("Text", shards.transform, 0f, 0f, c_Width - 24f, 56f, "", 32f, TextLight);
            ui.m_ShardContainer = shards.gameObject;
            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.6f, 0.4f), Vector2.Zero);
        });
    }
}
