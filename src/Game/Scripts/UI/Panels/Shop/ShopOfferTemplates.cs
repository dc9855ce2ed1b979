/*
 * Registers the builders of the premium offer widgets, each under a template name.
 * RegisterTemplate is the entry point: it registers the pictures, then the packs, the fixed popups
 * and buttons, and three widgets for each entry of Specials. A builder starts from a common frame
 * (Pack, PopupBody, ShopBody or PanelButtonBody), which creates the offer component and its price
 * area, and then adds its own content. Popup and shop cards go through Offer, which binds the
 * finished widget to its product. Positions are fixed numbers in the frame's own units, so a
 * changed size constant means checking the places inside it.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The widgets of the premium offers, by template: the packs of the shop panel, each offer's card in the offer
/// popup, the special offers' cards in the shop and the round offer buttons of the battle panel. Every one is an
/// <see cref="IAPOfferUI"/> (the buttons an <see cref="IAPPopupButton"/>) bound to its product; what it shows of
/// the product is read from the shop. The offer records of the content name these templates.
/// </summary>
[WidgetTemplate]
public static class ShopOfferTemplates
{
    public const float c_PackWidth = 320f;
    public const float c_PackHeight = 420f;
    /// <summary>
    /// PopupBody stretches the card to its parent instead of setting this size, so the fixed places
    /// fit only if the parent measures the same. Content is centred by hand against the width: art
    /// 300 wide sits at (860 - 300) / 2 = 280.
    /// </summary>
    public const float c_PopupWidth = 860f;
    public const float c_PopupHeight = 1000f;
    public const float c_ShopWidth = 1000f;
    public const float c_ShopHeight = 440f;
    public const float c_ButtonSize = 150f;
    /// <summary>What the popup's title leaves free at each side: the close button's width and a gap.</summary>
    public const float c_PopupTitleMargin = 130f;

    public const string c_HardCurrencyPack = "UI_IAPOffer_HCPack";
    public const string c_CardJokerPack = "UI_IAPOffer_CardJokerPack";
    public const string c_NoAdsPopup = "UI_IAPOffer_NoAds";
    public const string c_SpeedPopup = "UI_IAPOffer_Speed";
    public const string c_StarterPackPopup = "UI_IAPOffer_StarterPack";
    public const string c_HeroPackPopup = "UI_IAPOffer_HeroPack";
    public const string c_NoAdsButton = "UI_IAPButton_NoAds";
    public const string c_StarterPackButton = "UI_IAPButton_StarterPack";

    /// <summary>The special offers' templates: their card in the shop, in the popup, and their battle-panel button.</summary>
    public static string ShopCard(string _ProductId) => "UI_IAPShop_" + Suffix(_ProductId);
    /// <summary>
    /// Shares its leading text with the fixed popup names above, as PanelButton does with the fixed
    /// buttons. A special product whose suffix equals one of theirs, such as NoAds, would claim the
    /// same template name.
    /// </summary>
    public static string PopupCard(string _ProductId) => "UI_IAPOffer_" + Suffix(_ProductId);
    public static string PanelButton(string _ProductId) => "UI_IAPButton_" + Suffix(_ProductId);

    /// <summary>
    /// Cuts the catalogue's prefix by exact, culture-free comparison; an id without it is used
    /// whole. A prefix followed by "gear" gives "gear", and so the shop card "UI_IAPShop_gear".
    /// </summary>
    static string Suffix(string _ProductId) => _ProductId.StartsWith(IAPCatalogue.c_Prefix, StringComparison.Ordinal) ? _ProductId[IAPCatalogue.c_Prefix.Length..] : _ProductId;

    static readonly Color s_HCTint = new(0.62f, 0.22f, 0.45f);
    static readonly Color s_JokerTint = new(0.42f, 0.26f, 0.72f);

    /// <summary>What a special offer shows besides its price: a tint, a title, a picture and a builder of its own part.</summary>
    sealed record Special(string Id, string Title, Color Tint, string? Art, Action<IAPOfferUI, RectTransform, bool> Body);

    /// <summary>
    /// One entry yields a popup card, a shop card and a panel button, so a new special offer needs
    /// only a line here. The Body's last argument is true for the popup and false for the shop. Art
    /// is read only for the panel button, where null falls back to the hero pack picture; the cards
    /// draw their own art in Body.
    /// </summary>
    static Special[] Specials() => new Special[]
    {
        new(IAPSpecialOfferGearEpic.c_ProductId, "Epic gear set", new Color(0.55f, 0.3f, 0.75f), ShopIcons.GearChest, (ui, rt, popup) => GearBody(rt, IAPSpecialOfferGearUI.OfferType.EPIC, popup)),
        new(IAPSpecialOfferGearRare.c_ProductId, "Rare gear set", new Color(0.2f, 0.45f, 0.8f), ShopIcons.GearChest, (ui, rt, popup) => GearBody(rt, IAPSpecialOfferGearUI.OfferType.RARE, popup)),
        new(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId, "New hero", new Color(0.2f, 0.55f, 0.45f), null, (ui, rt, popup) => HeroBody(rt, IAPSpecialOfferHeroUI.OfferType.UNLOCK_LOW_LEVEL, popup, IAPSpecialOfferUnlockHeroLowLevel.c_UnlockLevel)),
        new(IAPSpecialOfferUnlockHeroHighLevel.c_ProductId, "New hero", new Color(0.75f, 0.45f, 0.15f), null, (ui, rt, popup) => HeroBody(rt, IAPSpecialOfferHeroUI.OfferType.UNLOCK_HIGH_LEVEL, popup, IAPSpecialOfferUnlockHeroHighLevel.c_UnlockLevel)),
        new(IAPSpecialOfferHeroTokenAndCards.c_ProductId, "Hero boost", new Color(0.25f, 0.4f, 0.8f), null, (ui, rt, popup) => HeroBoostBody(rt, popup)),
        new(IAPSpecialOfferCardJoker.c_ProductId, "Joker chest", new Color(0.42f, 0.26f, 0.72f), GameIcons.Joker, (ui, rt, popup) => JokerBody(rt, popup)),
    };

    /// <summary>Registers a widget's template; a widget built for one product binds its reward lines to it.</summary>
    static void Offer(string _Template, Action<GameObject> _Build)
        => Templates.Register(_Template, go =>
        {
            // Must run before the binding below, because the reward lines that ChangeProductId
            // fills are created in here.
            _Build(go);
            // The pattern asks for an offer component with a non-empty product id; without one the
            // widget stays unbound and whoever creates it has to name the product. Passing the id
            // it already holds is deliberate: the call is what fills the lines.
            if (go.GetComponent<IAPOfferUI>() is { m_ProductId.Length: > 0 } ui) ui.ChangeProductId(ui.m_ProductId);
        });

    public static void RegisterTemplate()
    {
        // Comes first so that the picture names used by the builders are known; repeated calls
        // cost nothing.
        ShopIcons.Register();
        // The packs skip Offer because Pack sets no product id, so there is nothing to bind when
        // they are built. Their product has to be given to each created pack.
        Templates.Register(c_HardCurrencyPack, go => Pack(go, s_HCTint, GameCurrencyType.Hard));
        Templates.Register(c_CardJokerPack, go => Pack(go, s_JokerTint, GameCurrencyType.CardJoker));

        Offer(c_NoAdsPopup, go =>
        {
            var (ui, rt) = PopupBody(go, IAPNoAds.c_ProductId, "No more ads", new Color(0.7f, 0.25f, 0.3f));
            Picture("Art", rt.transform, 280f, 170f, 300f, 300f, RunIcons.NoAds, Color.White);
            Text(rt, "Desc", 60f, 500f, 740f, 160f, "Play every level without interstitial ads, for good.", 44f);
        });
        Offer(c_SpeedPopup, go =>
        {
            var (ui, rt) = PopupBody(go, IAPSpeed.c_ProductId, "Double speed forever", new Color(0.85f, 0.55f, 0.15f));
            Picture("Art", rt.transform, 280f, 170f, 300f, 300f, RunIcons.Speed, new Color(1f, 0.85f, 0.4f));
            Text(rt, "Desc", 60f, 500f, 740f, 160f, "Every level at x2 whenever you like, with no countdown and no video.", 44f);
        });
        Offer(c_StarterPackPopup, go =>
        {
            var (ui, rt) = PopupBody(go, IAPStarterPack.c_ProductId, "Starter pack", new Color(0.45f, 0.3f, 0.75f));
            Picture("Art", rt.transform, 300f, 150f, 260f, 260f, ShopIcons.StarterPack, Color.White);
            // The three lines stand 120 apart and the last ends at 780, clear of the price area,
            // which begins at 810 in PopupBody. A fourth line would run into it.
            ShopParts.RewardLine(rt.transform, IAPStarterPack.c_HeroCardsKey, 180f, 430f, 110f, 400f, 52f);
            ShopParts.RewardLine(rt.transform, IAPStarterPack.c_CardUpgradesKey, 180f, 550f, 110f, 400f, 52f);
            ShopParts.RewardLine(rt.transform, IAPStarterPack.c_HeroTokensKey, 180f, 670f, 110f, 400f, 52f);
        });
        Offer(c_HeroPackPopup, go =>
        {
            var (ui, rt) = PopupBody(go, "", "Hero pack", new Color(0.25f, 0.45f, 0.8f));
            var hero = rt.gameObject.AddComponent<IAPHeroPackHeroUI>();
            hero.m_HeroName = ShadowLabel("HeroName", rt.transform, 0f, 140f, c_PopupWidth, 70f, "", 54f, ShopParts.Gold);
            // A plume or a hat stands out above the figure's box: the box keeps clear of the name.
            hero.m_Skeleton = Place("Figure", rt.transform, 250f, 260f, 360f, 330f).gameObject.AddComponent<UISkeleton>();
            ShopParts.RewardLine(rt.transform, IAPHeroPack.c_HeroCardsKey, 200f, 610f, 100f, 400f, 52f);
            ShopParts.RewardLine(rt.transform, IAPHeroPack.c_HeroTokensKey, 200f, 720f, 100f, 400f, 52f);
        });

        Templates.Register(c_NoAdsButton, go => PanelButtonBody(go, IAPNoAds.c_ProductId, RunIcons.NoAds, "No ads", IAPNoAds.c_Promo));
        Templates.Register(c_StarterPackButton, go => PanelButtonBody(go, IAPStarterPack.c_ProductId, ShopIcons.StarterPack, "Starter", IAPStarterPack.c_Promo));

        foreach (var s in Specials())
        {
            // Captured by the three builders below. Each turn of the loop has its own variable, so
            // each template keeps its own offer however late it is built.
            var special = s;
            Offer(PopupCard(special.Id), go =>
            {
                var (ui, rt) = PopupBody(go, special.Id, special.Title, special.Tint);
                special.Body(ui, rt, true);
            });
            Offer(ShopCard(special.Id), go =>
            {
                var (ui, rt) = ShopBody(go, special.Id, special.Title, special.Tint);
                special.Body(ui, rt, false);
            });
            // The promo is looked up inside the builder, when a button is built, not when the
            // template is registered.
            Templates.Register(PanelButton(special.Id), go => PanelButtonBody(go, special.Id, special.Art ?? ShopIcons.HeroPack, "Special", IAPSpecialOffers.GetPromo(special.Id)));
        }
    }

    // ---- the pieces of every offer widget -----------------------------------------------------------

    static Text Text(RectTransform _Parent, string _Name, float _X, float _Y, float _W, float _H, string _Text, float _Size)
    {
        var t = Label(Place(_Name, _Parent.transform, _X, _Y, _W, _H), _Text, _Size, TextLight);
        t.wrap = true;
        return t;
    }

    /// <summary>The price area at a place: the crossed-out price over the buy button, the waiting look in the button's place.</summary>
    public static void BuyArea(IAPOfferUI _Ui, RectTransform _Parent, float _X, float _Y, float _W, float _H, float _OldSize)
    {
        // The area starts higher than _Y to make room for the old price, and the button is moved
        // down by the same amount, so the button lands exactly at _Y. In the popup, _Y = 860 and
        // _OldSize = 40 give an area from 810 with the button 50 below its top, at 860.
        var area = Place("Buyable", _Parent.transform, _X, _Y - _OldSize - 10f, _W, _H + _OldSize + 10f);
        _Ui.m_OldPriceContainer = ShopParts.StruckPrice(area.transform, 0f, 0f, _W, _OldSize + 6f, out _Ui.m_OldPriceText, _OldSize);
        // The null leaves out the currency icon, and the discard drops the image that the
        // hard-currency offers keep.
        _Ui.m_BuyButton = ShopParts.PriceButton(area.transform, "Buy", 0f, _OldSize + 10f, _W, _H, RunIcons.ButtonGreen, null, _Ui.OnBuyButton, out var price, out _);
        _Ui.m_PriceText = price;
        _Ui.m_BuyableContainer = area.gameObject;
        // Placed on the parent and not in the area, so it can show while the buyable container is
        // hidden. It takes the button's rectangle, so nothing jumps when they swap.
        _Ui.m_LoadingContainer = ShopParts.Loading(_Parent.transform, _X, _Y, _W, _H);
    }

    /// <summary>A pack of the shop panel: its title, its pile, its amount, its discount and its price.</summary>
    static void Pack(GameObject _Go, Color _Tint, GameCurrencyType _Currency)
    {
        var rt = _Go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(c_PackWidth, c_PackHeight);
        var ui = _Go.AddComponent<IAPOfferUI>();
        Picture(rt, ShopIcons.Tile, _Tint);
        var title = ShadowLabel("Title", rt.transform, 10f, 34f, c_PackWidth - 20f, 50f, "", 38f, TextLight);
        // The reward line goes on the object above the text, so ShadowLabel must return a text
        // that has a parent. The same holds for the amount below.
        var titleLine = title.transform.parent!.gameObject.AddComponent<IAPOfferRewardText>();
        titleLine.m_Key = CurrencyPackFamily.c_TitleKey;
        titleLine.m_Text = title;
        var icon = Place("Icon", rt.transform, 85f, 86f, 150f, 150f);
        var iconLine = icon.gameObject.AddComponent<IAPOfferRewardIcon>();
        iconLine.m_Icon = Picture(icon, null, Color.White);
        var amount = ShadowLabel("Amount", rt.transform, 0f, 234f, c_PackWidth, 50f, "", 44f, TextLight);
        var amountLine = amount.transform.parent!.gameObject.AddComponent<IAPOfferRewardText>();
        // The key picks which of the product's values the line shows; the title and the amount
        // differ only by it and by the "x" put before the amount.
        amountLine.m_Key = CurrencyPackFamily.c_DescKey;
        amountLine.m_Text = amount;
        amountLine.m_Prefix = "x";
        BuyArea(ui, rt, 30f, 326f, c_PackWidth - 60f, 82f, 28f);
        // Starts at x = 200 and is 136 wide, so it hangs 16 past the pack's right edge and 20
        // above its top. It ends at y = 34, where the title begins.
        ui.m_PromoContainer = ShopParts.PromoBadge(rt.transform, c_PackWidth - 120f, -20f, out ui.m_PromoText, 136f, 54f);
    }

    /// <summary>An offer's card in the offer popup: its title over its art, its price at the bottom, its discount at the corner.</summary>
    static (IAPOfferUI ui, RectTransform rt) PopupBody(GameObject _Go, string _ProductId, string _Title, Color _Tint)
    {
        var rt = _Go.AddComponent<RectTransform>().Stretch();
        var ui = _Go.AddComponent<IAPOfferUI>();
        // Only stores the id. The binding waits for Offer, since the caller still has its content
        // to add to the returned rt.
        ui.m_ProductId = _ProductId;
        Picture(rt, GameIcons.Panel, Color.White);
        Picture(Place("Band", rt.transform, 30f, 30f, c_PopupWidth - 60f, 110f), ShopIcons.Tile, _Tint);
        // The title keeps clear of the popup's close button on the right (and as far from the left, to stay centred);
        // a long one takes a smaller size, at about half its size a letter.
        float titleWidth = c_PopupWidth - 2f * c_PopupTitleMargin;
        // The title has 860 - 2 x 130 = 600 units. "Double speed forever" has 20 characters, so
        // 600 / (0.5 x 20) gives 60; titles of up to 17 characters keep the full 70. The Max
        // guards against dividing by zero on an empty title.
        float titleSize = MathF.Min(70f, titleWidth / (0.5f * MathF.Max(1, _Title.Length)));
        ShadowLabel("Title", rt.transform, c_PopupTitleMargin, 30f, titleWidth, 110f, _Title, titleSize, TextLight);
        BuyArea(ui, rt, 200f, 860f, 460f, 110f, 40f);
        ui.m_PromoContainer = ShopParts.PromoBadge(rt.transform, 20f, 120f, out ui.m_PromoText, 190f, 76f);
        return (ui, rt);
    }

    /// <summary>A special offer's card in the shop: its title and art on the left, its price on the right.</summary>
    static (IAPOfferUI ui, RectTransform rt) ShopBody(GameObject _Go, string _ProductId, string _Title, Color _Tint)
    {
        var rt = _Go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(c_ShopWidth, c_ShopHeight);
        // The layout element tells a layout group above the card which height to keep for it;
        // sizeDelta alone serves a parent that does no layout.
        _Go.AddComponent<LayoutElement>().preferredHeight = c_ShopHeight;
        var ui = _Go.AddComponent<IAPOfferUI>();
        ui.m_ProductId = _ProductId;
        Picture(rt, ShopIcons.Tile, _Tint);
        ShadowLabel("Title", rt.transform, 30f, 16f, 640f, 80f, _Title, 56f, TextLight, TextAnchor.MiddleLeft);
        ShadowLabel("Special", rt.transform, 660f, 16f, 310f, 80f, "Special offer", 36f, ShopParts.Gold, TextAnchor.MiddleRight);
        // The price starts at x = 680, with its struck price from y = 254 and the discount badge
        // above that. What a Body adds to a shop card belongs to the left of this column.
        BuyArea(ui, rt, 680f, 300f, 290f, 100f, 36f);
        ui.m_PromoContainer = ShopParts.PromoBadge(rt.transform, 720f, 110f, out ui.m_PromoText, 210f, 80f);
        return (ui, rt);
    }

    /// <summary>A round offer button of the battle panel with the offer's picture, a short name and its discount.</summary>
    static void PanelButtonBody(GameObject _Go, string _ProductId, string _Icon, string _Label, float _Promo)
    {
        var rt = _Go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(c_ButtonSize, c_ButtonSize);
        var button = _Go.AddComponent<IAPPopupButton>();
        // The button carries only the product id, and a tap goes to IAPPopupButton; it has no
        // price or reward lines of its own.
        button.m_ProductId = _ProductId;
        Button(rt, GameIcons.ButtonRound, Color.White, button.OnButtonTap);
        Picture(Place("Icon", rt.transform, 25f, 14f, 100f, 100f), _Icon, Color.White);
        ShadowLabel("Label", rt.transform, -10f, 104f, c_ButtonSize + 20f, 44f, _Label, 32f, TextLight);
        // A promo of zero or less gets no badge. The text is written once, at build time, and
        // nothing keeps a reference to it, so a later change of the promo doesn't reach an
        // existing button.
        if (_Promo > 0f)
        {
            var badge = Place("Promo", rt.transform, 80f, -10f, 90f, 44f);
            Picture(badge, ShopIcons.Badge, Color.White);
            // The promo is a fraction: 0.3 reads "-30%". MathF.Round takes halves to the even
            // number, so 0.125 reads "-12%".
            Label(Rect("Text", badge.transform).Stretch(0f, 0f, 0f, 4f), "-" + MathF.Round(_Promo * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", 28f, TextLight);
        }
    }

    // ---- what each special offer shows --------------------------------------------------------------

    static void GearBody(RectTransform _Rt, IAPSpecialOfferGearUI.OfferType _Type, bool _Popup)
    {
        var gear = _Rt.gameObject.AddComponent<IAPSpecialOfferGearUI>();
        gear.m_OfferType = _Type;
        // Any type other than EPIC reads "rare", so a third rarity would need its own case here.
        string rarity = _Type == IAPSpecialOfferGearUI.OfferType.EPIC ? "epic" : "rare";
        if (_Popup)
        {
            gear.m_SetIcon = Picture("SetIcon", _Rt.transform, 300f, 170f, 260f, 260f, ShopIcons.GearChest, Color.White);
            gear.m_SetName = ShadowLabel("SetName", _Rt.transform, 0f, 450f, c_PopupWidth, 70f, "", 56f, ShopParts.Gold);
            Text(_Rt, "Grant", 60f, 530f, 740f, 80f, "One " + rarity + " piece of every gear of the set", 40f);
            gear.m_SetSubStatDesc = Text(_Rt, "SetBonus", 60f, 620f, 740f, 140f, "", 38f);
            gear.m_SetSubStatDesc.color = ShopParts.Muted;
            return;
        }
        gear.m_SetIcon = Picture("SetIcon", _Rt.transform, 40f, 110f, 200f, 200f, ShopIcons.GearChest, Color.White);
        gear.m_SetName = ShadowLabel("SetName", _Rt.transform, 260f, 110f, 400f, 70f, "", 50f, ShopParts.Gold, TextAnchor.MiddleLeft);
        var grant = Text(_Rt, "Grant", 260f, 190f, 400f, 120f, "One " + rarity + " piece of every gear of the set", 34f);
        grant.alignment = TextAnchor.UpperLeft;
        gear.m_SetSubStatDesc = Text(_Rt, "SetBonus", 40f, 320f, 620f, 100f, "", 30f);
        gear.m_SetSubStatDesc.color = ShopParts.Muted;
        gear.m_SetSubStatDesc.alignment = TextAnchor.UpperLeft;
    }

    /// <summary>
    /// Builds the card of a hero to unlock, with a Try button in both layouts. _Level counts from
    /// 0, so an unlock level of 4 reads "Joins you at Lvl 5".
    /// </summary>
    static void HeroBody(RectTransform _Rt, IAPSpecialOfferHeroUI.OfferType _Type, bool _Popup, int _Level)
    {
        var hero = _Rt.gameObject.AddComponent<IAPSpecialOfferHeroUI>();
        hero.m_OfferType = _Type;
        // Levels read from 1, as the heroes tab shows them.
        string level = "Joins you at Lvl " + (_Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The offer and the trial have separate enums, so the type is translated by hand. Whatever
        // isn't UNLOCK_HIGH_LEVEL becomes the low-level trial, which is why a new unlock type must
        // be added here too.
        var tryType = _Type == IAPSpecialOfferHeroUI.OfferType.UNLOCK_HIGH_LEVEL ? IAPHeroTryUI.OfferType.UNLOCK_HIGH_LEVEL : IAPHeroTryUI.OfferType.UNLOCK_LOW_LEVEL;
        if (_Popup)
        {
            hero.m_HeroName = ShadowLabel("HeroName", _Rt.transform, 0f, 140f, c_PopupWidth, 70f, "", 56f, ShopParts.Gold);
            hero.m_Skeleton = Place("Figure", _Rt.transform, 80f, 220f, 360f, 380f).gameObject.AddComponent<UISkeleton>();
            hero.m_HeroDesc = Text(_Rt, "HeroDesc", 460f, 240f, 360f, 240f, "", 36f);
            Text(_Rt, "Level", 460f, 490f, 360f, 70f, level, 36f).color = ShopParts.Gold;
            TryButton(_Rt, tryType, 490f, 600f, 300f, 110f);
            return;
        }
        // The shop card has less room and sets no m_HeroDesc; the hero's description is given only
        // in the popup.
        hero.m_Skeleton = Place("Figure", _Rt.transform, 40f, 150f, 240f, 260f).gameObject.AddComponent<UISkeleton>();
        hero.m_HeroName = ShadowLabel("HeroName", _Rt.transform, 300f, 100f, 360f, 70f, "", 50f, ShopParts.Gold, TextAnchor.MiddleLeft);
        var desc = Text(_Rt, "Level", 300f, 180f, 360f, 60f, level, 34f);
        desc.alignment = TextAnchor.MiddleLeft;
        TryButton(_Rt, tryType, 300f, 290f, 260f, 100f);
    }

    static void TryButton(RectTransform _Rt, IAPHeroTryUI.OfferType _Type, float _X, float _Y, float _W, float _H)
    {
        // The trial component sits on the card itself, beside the offer component, and its type
        // must be set so that a tap starts the matching trial.
        var trial = _Rt.gameObject.AddComponent<IAPHeroTryUI>();
        trial.m_OfferType = _Type;
        TextButton(_Rt, "Try", _X, _Y, _W, _H, GameIcons.ButtonBlue, "Try", trial.OnTryButton);
    }

    /// <summary>
    /// Uses the same hero component as HeroBody, but with the type for tokens and cards, and shows
    /// two reward lines where HeroBody has a level text and a Try button. The amounts come from the
    /// product by key, once Offer has bound the card.
    /// </summary>
    static void HeroBoostBody(RectTransform _Rt, bool _Popup)
    {
        var hero = _Rt.gameObject.AddComponent<IAPSpecialOfferHeroUI>();
        hero.m_OfferType = IAPSpecialOfferHeroUI.OfferType.HERO_TOKEN_AND_CARD;
        if (_Popup)
        {
            hero.m_HeroName = ShadowLabel("HeroName", _Rt.transform, 0f, 140f, c_PopupWidth, 70f, "", 56f, ShopParts.Gold);
            hero.m_Skeleton = Place("Figure", _Rt.transform, 80f, 220f, 360f, 380f).gameObject.AddComponent<UISkeleton>();
            ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferHeroTokenAndCards.c_HeroCardsKey, 470f, 300f, 100f, 260f, 52f);
            ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferHeroTokenAndCards.c_HeroTokensKey, 470f, 430f, 100f, 260f, 52f);
            return;
        }
        hero.m_Skeleton = Place("Figure", _Rt.transform, 40f, 150f, 240f, 260f).gameObject.AddComponent<UISkeleton>();
        hero.m_HeroName = ShadowLabel("HeroName", _Rt.transform, 300f, 100f, 360f, 70f, "", 50f, ShopParts.Gold, TextAnchor.MiddleLeft);
        ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferHeroTokenAndCards.c_HeroCardsKey, 300f, 190f, 90f, 250f, 46f);
        ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferHeroTokenAndCards.c_HeroTokensKey, 300f, 300f, 90f, 250f, 46f);
    }

    /// <summary>
    /// Needs no component of its own: the art is fixed and the one reward line is filled through
    /// the product binding.
    /// </summary>
    static void JokerBody(RectTransform _Rt, bool _Popup)
    {
        if (_Popup)
        {
            // Index 2 is the largest joker picture, "icon.shop.joker3", a pile of six. It is
            // illustration only; the amount given is what the reward line shows.
            Picture("Art", _Rt.transform, 280f, 170f, 300f, 300f, ShopIcons.JokerPack(2), Color.White);
            ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferCardJoker.c_CardJokersKey, 250f, 520f, 110f, 300f, 56f);
            Text(_Rt, "Desc", 60f, 660f, 740f, 120f, "Jokers stand in for any card's missing shards.", 40f).color = ShopParts.Muted;
            return;
        }
        Picture("Art", _Rt.transform, 40f, 110f, 220f, 220f, ShopIcons.JokerPack(2), Color.White);
        ShopParts.RewardLine(_Rt.transform, IAPSpecialOfferCardJoker.c_CardJokersKey, 290f, 160f, 100f, 300f, 52f);
    }
}
