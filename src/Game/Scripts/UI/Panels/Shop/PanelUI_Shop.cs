using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The shop panel of the menu. From top to bottom its scrolling content holds the special offers, the three
/// boosters bought with hard currency, the card-joker packs, the six daily offers with their countdown, the
/// hard-currency section (the video ladder, then the packs) and the soft-currency offers. The shop manager fills
/// and refreshes every section and receives every button; the panel lays them out and scrolls to a target.
/// </summary>
public class PanelUI_Shop : PanelUI
{
    public const float c_ContentWidth = 1000f;
    public const float c_Spacing = 20f;

    /// <summary>The scrolling content of the panel.</summary>
    public RectTransform? m_MainContainer;
    /// <summary>The anchor after which the special offers are inserted.</summary>
    public RectTransform? m_SpecialOfferContainer;
    public BoosterOfferUI? m_GenericBoosterOffer;
    public BoosterOfferUI? m_CardBoosterOffer;
    public BoosterOfferUI? m_GearBoosterOffer;
    public Text? m_GearBoosterRewardText;
    public RectTransform? m_CardJokerContainer;
    public string m_CardJokerUIPrefab = ShopOfferTemplates.c_CardJokerPack;
    public GameObject? m_DailyOfferTitle;
    public RectTransform? m_DailyOfferContainer;
    public string m_DailyOfferUIPrefab = DailyOfferUI.c_Template;
    /// <summary>Title of the hard-currency section, where the hard-currency shortcut scrolls to.</summary>
    public RectTransform? m_HardCurrencyTitle;
    public RVHCUI? m_RVHCUI;
    public RectTransform? m_HardCurrencyContainer;
    public string m_HardCurrencyUIPrefab = ShopOfferTemplates.c_HardCurrencyPack;
    public RectTransform? m_SoftCurrencyContainer;
    public string m_SCOfferUIRVPrefab = SCOfferUI_RV.c_Template;
    public string m_SCOfferUIHCPrefab = SCOfferUI_HC.c_Template;
    /// <summary>A focus waits for the next time the panel becomes active.</summary>
    public bool m_IsFocusing;
    public RectTransform? m_FocusTarget;
    public float m_FocusYOffset;
    public List<IAPOfferUI> m_SpecialOfferUIs = new();
    public List<SCOfferUI> m_SCOfferUIs = new();
    public List<DailyOfferUI> m_DailyOfferUIs = new();
    public List<IAPOfferUI> m_PackUIs = new();

    /// <summary>Builds the panel into the menu's panel area, inactive: its title now, its sections when it first shows (<see cref="BuildSections"/>).</summary>
    public static PanelUI_Shop Build(Transform parent)
    {
        var rt = Rect("ShopPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Shop>();
        ShadowLabel("Title", rt.transform, 0f, 170f, DrawList.ReferenceWidth, 100f, "Shop", 84f, TextLight);
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The sections, built and filled by the shop manager.</summary>
    protected override bool BuildContent() => ShopManager.InstanceIfAny?.BuildPanel(this) ?? false;

    /// <summary>
    /// The scrolling column of sections: the special offers' anchor, the boosters, the card jokers, the daily offers,
    /// hard and soft currency, and the packs, each bound to its product. The menu comes back after every level and
    /// most visits never open the shop, so the shop manager builds them the first time the panel shows.
    /// </summary>
    public void BuildSections()
    {
        var panel = this;
        var view = Place("ShopList", transform, 0f, 280f, DrawList.ReferenceWidth, 1700f - 280f);
        var columnRect = ScrollColumn(view, new Padding(40f, 0f, 40f, 60f), c_Spacing, out _);
        var column = columnRect.transform;
        panel.m_MainContainer = columnRect;

        // The special offers go directly after this anchor.
        panel.m_SpecialOfferContainer = ShopParts.Row(column, "SpecialOffers", 0f);

        ShopParts.SectionTitle(column, "BoostersTitle", "Boosters");
        var boosters = ShopParts.Row(column, "Boosters", BoosterOfferUI.c_Height + 56f).transform;
        panel.m_GenericBoosterOffer = BoosterOfferUI.Build(boosters, 0f, BoosterType.DEFAULT, BoosterSizeType.TINY, "Hero Booster", new Color(0.35f, 0.45f, 0.85f));
        panel.m_CardBoosterOffer = BoosterOfferUI.Build(boosters, BoosterOfferUI.c_Width + 20f, BoosterType.CARD, BoosterSizeType.ULTIMATE, "Card Booster", new Color(0.55f, 0.35f, 0.85f));
        panel.m_GearBoosterOffer = BoosterOfferUI.Build(boosters, 2f * (BoosterOfferUI.c_Width + 20f), BoosterType.GEAR, BoosterSizeType.TINY, "Gear Booster", new Color(0.85f, 0.5f, 0.25f));
        panel.m_GearBoosterRewardText = Label(Place("RewardText", panel.m_GearBoosterOffer.transform, -10f, BoosterOfferUI.c_Height + 4f, BoosterOfferUI.c_Width + 20f, 48f), "", 32f, ShopParts.Gold);

        ShopParts.SectionTitle(column, "CardJokersTitle", "Card jokers");
        panel.m_CardJokerContainer = PackRow(column, "CardJokers", 1);

        var dailyTitle = ShopParts.SectionTitle(column, "DailyOffersTitle", "Daily offers");
        var countdown = dailyTitle.gameObject.AddComponent<ShopTimeText>();
        countdown.m_Text = ShadowLabel("Countdown", dailyTitle.transform, 500f, 0f, 490f, 96f, "", 40f, ShopParts.Muted, TextAnchor.MiddleRight);
        panel.m_DailyOfferTitle = dailyTitle.gameObject;
        var daily = ShopParts.Row(column, "DailyOffers", 2f * DailyOfferUI.c_Height + c_Spacing);
        Grid(daily, new Vector2(DailyOfferUI.c_Width, DailyOfferUI.c_Height), new Vector2(c_Spacing, c_Spacing), 3);
        panel.m_DailyOfferContainer = daily;

        panel.m_HardCurrencyTitle = ShopParts.SectionTitle(column, "HardCurrencyTitle", "Crystals");
        panel.m_RVHCUI = RVHCUI.Build(column);
        panel.m_HardCurrencyContainer = PackRow(column, "HardCurrency", 2);

        ShopParts.SectionTitle(column, "SoftCurrencyTitle", Constants.c_SCDisplayName);
        var soft = ShopParts.Row(column, "SoftCurrency", SCOfferUI.c_Height);
        var softRow = soft.gameObject.AddComponent<HorizontalLayoutGroup>();
        softRow.spacing = c_Spacing;
        panel.m_SoftCurrencyContainer = soft;

        // The packs are made once with the panel, each bound to its product.
        for (int i = 0; i < IAPCardJoker.c_ProductIds.Length; i++) panel.AddPack(panel.m_CardJokerUIPrefab, panel.m_CardJokerContainer, IAPCardJoker.c_ProductIds[i]);
        for (int i = 0; i < IAPHardCurrency.c_ProductIds.Length; i++) panel.AddPack(panel.m_HardCurrencyUIPrefab, panel.m_HardCurrencyContainer, IAPHardCurrency.c_ProductIds[i]);
    }

    /// <summary>Rows of packs, three a row.</summary>
    static RectTransform PackRow(Transform _Column, string _Name, int _Rows)
    {
        var row = ShopParts.Row(_Column, _Name, _Rows * ShopOfferTemplates.c_PackHeight + (_Rows - 1) * c_Spacing);
        Grid(row, new Vector2(ShopOfferTemplates.c_PackWidth, ShopOfferTemplates.c_PackHeight), new Vector2(c_Spacing, c_Spacing), 3);
        return row;
    }

    void AddPack(string _Template, RectTransform? _Container, string _ProductId)
    {
        var ui = Spawn<IAPOfferUI>(_Template, _Container);
        if (ui is null) return;
        ui.ChangeProductId(_ProductId);
        m_PackUIs.Add(ui);
    }

    // ---- focus ----------------------------------------------------------------------------------

    /// <summary>Scrolls to a target the next time the panel opens: the target then sits at the offset from the top.</summary>
    public void Focus(RectTransform? _Target, float _YOffset)
    {
        m_IsFocusing = true;
        m_FocusTarget = _Target;
        m_FocusYOffset = _YOffset;
    }

    protected override void OnEnabled() => StartSequence(FocusLater());

    /// <summary>One frame after the panel opens (its layout is done by then), the pending focus moves the content.</summary>
    IEnumerator FocusLater()
    {
        yield return null;
        if (!m_IsFocusing) yield break;
        m_IsFocusing = false;
        var target = m_FocusTarget;
        m_FocusTarget = null;
        if (m_MainContainer is null || target is null || !target.exists) yield break;
        // Offers that hid themselves as they started (unavailable, owned, waiting for the store) are out of the column
        // only once it is laid out again: the target's place is read after that.
        UILayout.ForceRebuild(m_MainContainer);
        // The offset counts upwards from the top of the view (-75 is 75 below it); the canvas' y points down.
        float top = m_MainContainer.parentRect?.rect.y ?? 0f;
        float delta = top - m_FocusYOffset - target.rect.y;
        var pos = m_MainContainer.anchoredPosition;
        m_MainContainer.anchoredPosition = new Vector2(pos.X, pos.Y + delta);
    }

    // ---- special offers -------------------------------------------------------------------------

    public void ClearSpecialOffers() => DestroyAll(m_SpecialOfferUIs);

    /// <summary>A special offer's widget, directly after the anchor: the one registered last is shown first.</summary>
    public IAPOfferUI? RegisterSpecialOffer(string _Template)
    {
        if (m_MainContainer is null || m_SpecialOfferContainer is null) return null;
        int at = m_SpecialOfferContainer.transform.GetSiblingIndex() + 1;
        var go = Objects.Instantiate(_Template, m_MainContainer.transform, at);
        var ui = go?.GetComponent<IAPOfferUI>();
        if (ui is null)
        {
            if (go is not null) Objects.Destroy(go);
            return null;
        }
        go!.transform.SetSiblingIndex(at);
        m_SpecialOfferUIs.Add(ui);
        return ui;
    }

    // ---- boosters -------------------------------------------------------------------------------

    BoosterOfferUI? Booster(BoosterType _Type) => _Type switch
    {
        BoosterType.DEFAULT => m_GenericBoosterOffer,
        BoosterType.CARD => m_CardBoosterOffer,
        BoosterType.GEAR => m_GearBoosterOffer,
        _ => null,
    };

    public void EnableBoosterOffer(BoosterType _Type, bool _Enable) => Booster(_Type)?.gameObject.SetActive(_Enable);
    public void InitBoosterOffer(BoosterType _Type, string _PriceText) => Booster(_Type)?.SetPriceText(_PriceText);
    public void RefreshBoosterOffer(BoosterType _Type, bool _Buyable) => Booster(_Type)?.SetBuyable(_Buyable);

    public void SetGearBoosterRewardText(string _Text)
    {
        if (m_GearBoosterRewardText is not null) m_GearBoosterRewardText.text = _Text;
    }

    // ---- soft currency --------------------------------------------------------------------------

    public void ClearSCOffers() => DestroyAll(m_SCOfferUIs);

    public SCOfferUI_RV? RegisterSCOfferRV(int _Index, string? _Icon, string _AmountText) => RegisterSCOffer<SCOfferUI_RV>(m_SCOfferUIRVPrefab, _Index, _Icon, _AmountText);

    public SCOfferUI_HC? RegisterSCOfferHC(int _Index, string? _Icon, string _AmountText) => RegisterSCOffer<SCOfferUI_HC>(m_SCOfferUIHCPrefab, _Index, _Icon, _AmountText);

    T? RegisterSCOffer<T>(string _Template, int _Index, string? _Icon, string _AmountText) where T : SCOfferUI
    {
        var ui = Spawn<T>(_Template, m_SoftCurrencyContainer);
        if (ui is null) return null;
        ui.Init(_Index, _Icon, "x" + _AmountText);
        m_SCOfferUIs.Add(ui);
        return ui;
    }

    public SCOfferUI? GetSCOfferUI(int _Index) => _Index >= 0 && _Index < m_SCOfferUIs.Count ? m_SCOfferUIs[_Index] : null;

    // ---- daily offers ---------------------------------------------------------------------------

    public void EnableDailyOffers(bool _Enable)
    {
        m_DailyOfferTitle?.SetActive(_Enable);
        m_DailyOfferContainer?.gameObject.SetActive(_Enable);
    }

    public void ClearDailyOffers() => DestroyAll(m_DailyOfferUIs);

    public DailyOfferUI? RegisterDailyOffer(int _SlotIndex, DailyOfferData _Offer)
    {
        var ui = Spawn<DailyOfferUI>(m_DailyOfferUIPrefab, m_DailyOfferContainer);
        if (ui is null) return null;
        ui.Init(_SlotIndex, _Offer);
        m_DailyOfferUIs.Add(ui);
        return ui;
    }

    public DailyOfferUI? GetDailyOffer(int _SlotIndex)
    {
        foreach (var ui in m_DailyOfferUIs)
            if (ui.exists && ui.GetSlotIndex() == _SlotIndex) return ui;
        return null;
    }

    public RVHCUI? GetRVHCUI() => m_RVHCUI;
}
