/*
 * Presents one daily offer slot and passes its presses to the shop manager. RegisterTemplate has
 * to run before PanelUI_Shop.RegisterDailyOffer can spawn a tile by the template name; the panel
 * then calls Init, which ties the tile to its slot. From there SetState picks the visible button,
 * while RefreshPrice, RefreshPromo and SetBuyable adjust the parts around it. The tile decides
 * nothing itself: its callbacks hand only the slot index to ShopManager.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// One tile of the daily offers: what it grants, on the offer's colour, and one way to take it (free, a video, or
/// a price with its discount); a claimed tile shows its mark and no button.
/// </summary>
[WidgetTemplate]
public sealed class DailyOfferUI : Behaviour
{
    public enum State { FREE = 0, RV = 1, SC_BUYABLE = 2, HC_BUYABLE = 3, CLAIMED = 4 }

    public const string c_Template = "UI_DailyOffer";
    /// <summary>
    /// The panel's daily grid takes its cell size from these two constants: three tiles and two
    /// gaps of 20 give 3 * 320 + 2 * 20 = 1000 across.
    /// </summary>
    public const float c_Width = 320f;
    public const float c_Height = 430f;

    public Button? m_FreeButton;
    public RVButton? m_RVButton;
    public Button? m_BuyButton;
    public Image? m_Background;
    public Text? m_NameText;
    public Image? m_Icon;
    public Text? m_AmountText;
    public GameObject? m_ClaimedContainer;
    public Image? m_PriceCurrencyIcon;
    public GameObject? m_OldPriceContainer;
    public Text? m_OldPriceText;
    public Text? m_PriceText;
    public GameObject? m_PromoContainer;
    public Text? m_PromoText;
    public int m_SlotIndex;

    /// <summary>
    /// The very delegate subscribed in OnCreated, kept so that OnDestroyed removes that one; null
    /// while nothing is subscribed.
    /// </summary>
    RVButton.OnRVStateChanged? m_OnRVDone;

    protected override void OnCreated()
    {
        if (m_RVButton is not null) m_RVButton.onRVDone += m_OnRVDone = OnRVDone;
    }

    protected override void OnDestroyed()
    {
        if (m_RVButton is not null && m_OnRVDone is not null) m_RVButton.onRVDone -= m_OnRVDone;
    }

    public void Init(int _SlotIndex, DailyOfferData _Offer)
    {
        m_SlotIndex = _SlotIndex;
        bool amount = _Offer.HasAmount();
        // The label is switched both ways, so setting the tile up again for an offer without an
        // amount hides the old one. An amount of 5 reads "x5".
        if (m_AmountText is not null)
        {
            m_AmountText.gameObject.SetActive(amount);
            if (amount) m_AmountText.text = "x" + _Offer.GetAmount(_SlotIndex);
        }
        if (m_Icon is not null) m_Icon.sprite = _Offer.GetIcon(_SlotIndex);
        if (m_NameText is not null) m_NameText.text = _Offer.GetDisplayName();
        if (m_Background is not null) m_Background.color = _Offer.m_BackColor;
        // Replaces the plain "daily_offer" given by the template, so each offer's video has its
        // own item name: key "abc" gives "daily_offer_abc".
        if (m_RVButton is not null) m_RVButton.m_RVItem = "daily_offer_" + _Offer.m_Key;
    }

    /// <summary>
    /// The free, video and buy buttons occupy the same rectangle, so at most one may be active;
    /// CLAIMED leaves all three off. Each part is set on every call, which lets a tile move from
    /// any state to any other.
    /// </summary>
    public void SetState(State _State)
    {
        m_FreeButton?.gameObject.SetActive(_State == State.FREE);
        m_RVButton?.gameObject.SetActive(_State == State.RV);
        bool buy = _State is State.SC_BUYABLE or State.HC_BUYABLE;
        m_BuyButton?.gameObject.SetActive(buy);
        // Only the two buyable states have a currency; in the others the icon keeps its last
        // sprite, hidden along with the buy button.
        if (buy && m_PriceCurrencyIcon is not null)
            m_PriceCurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(_State == State.SC_BUYABLE ? GameCurrencyType.Soft : GameCurrencyType.Hard);
        m_OldPriceContainer?.SetActive(buy);
        m_ClaimedContainer?.SetActive(_State == State.CLAIMED);
    }

    /// <summary>
    /// Writes the texts only. Whether they can be seen is up to SetState, which shows the old price
    /// in both buyable states.
    /// </summary>
    public void RefreshPrice(string _OldPriceText, string _PriceText)
    {
        if (m_OldPriceText is not null) m_OldPriceText.text = _OldPriceText;
        if (m_PriceText is not null) m_PriceText.text = _PriceText;
    }

    public void RefreshPromo(bool _Enable, string _Text)
    {
        m_PromoContainer?.SetActive(_Enable);
        if (m_PromoText is not null) m_PromoText.text = _Text;
    }

    /// <summary>
    /// Greys the button in or out without hiding it; SetState governs its visibility.
    /// </summary>
    public void SetBuyable(bool _Buyable)
    {
        if (m_BuyButton is not null) m_BuyButton.interactable = _Buyable;
    }

    /// <summary>
    /// PanelUI_Shop.GetDailyOffer finds a tile by this value, not by its position in the list.
    /// </summary>
    public int GetSlotIndex() => m_SlotIndex;

    public void OnFreeButton() => ShopManager.Instance.OnDailyOfferFreeButton(m_SlotIndex);
    /// <summary>
    /// Reached through the video button's onRVDone event, not from a press, so the grant follows
    /// the video being done.
    /// </summary>
    public void OnRVDone() => ShopManager.Instance.OnDailyOfferRVGranted(m_SlotIndex);
    public void OnBuyButton() => ShopManager.Instance.OnDailyOfferBuyButton(m_SlotIndex);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new System.Numerics.Vector2(c_Width, c_Height);
            var ui = go.AddComponent<DailyOfferUI>();
            ui.m_Background = Picture(rt, ShopIcons.Tile, Color.White);
            ui.m_NameText = ShadowLabel("Name", rt.transform, 10f, 34f, c_Width - 20f, 50f, "", 34f, TextLight);
            ui.m_Icon = Picture("Icon", rt.transform, 80f, 88f, 160f, 160f, null, Color.White);
            ui.m_AmountText = ShadowLabel("Amount", rt.transform, 150f, 210f, 160f, 60f, "", 46f, TextLight, TextAnchor.MiddleRight);
            ui.m_OldPriceContainer = ShopParts.StruckPrice(rt.transform, 0f, 268f, c_Width, 44f, out ui.m_OldPriceText);

            // This button, the video button and the buy button share x 30, y 318 and a width of
            // 320 - 60 = 260. Moving one means moving all three.
            ui.m_FreeButton = TextButton(rt, "Free", 30f, 318f, c_Width - 60f, 96f, RunIcons.ButtonGreen, "Free", ui.OnFreeButton);
            ui.m_RVButton = RVButton.Build(rt.transform, "Video", 30f, 318f, c_Width - 60f, 96f, "Free", "daily_offer");
            ui.m_RVButton.m_RVCategory = RewardedAdCategory.Booster;
            ui.m_RVButton.m_RVSource = RewardedAdSource.Shop;
            ui.m_BuyButton = ShopParts.PriceButton(rt.transform, "Buy", 30f, 318f, c_Width - 60f, 96f, GameIcons.ButtonOrange, GameIcons.Gem,
                ui.OnBuyButton, out var price, out ui.m_PriceCurrencyIcon);
            ui.m_PriceText = price;
            ui.m_PromoContainer = ShopParts.PromoBadge(rt.transform, c_Width - 120f, -20f, out ui.m_PromoText, 136f, 54f);

            // Stretched over the whole tile and added after the other parts; its backing is partly
            // transparent, so the offer still shows through. It starts inactive until SetState
            // gets CLAIMED.
            var claimed = Rect("Claimed", rt.transform).Stretch();
            Picture(claimed, ShopIcons.Tile, new Color(0.05f, 0.07f, 0.14f, 0.62f));
            Picture(Place("Check", claimed.transform, 100f, 110f, 120f, 120f), ShopIcons.Check, Color.White);
            ShadowLabel("Text", claimed.transform, 0f, 330f, c_Width, 70f, "Claimed", 44f, new Color(0.7f, 1f, 0.7f));
            ui.m_ClaimedContainer = claimed.gameObject;
            claimed.gameObject.SetActive(false);
        });
    }
}
