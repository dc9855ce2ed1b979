using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The shop: daily offers, boosters, soft and hard currency, special offers and the premium products sold through
/// the store. It lives for the whole process (its object survives scene reloads; the scene build makes it only
/// when there is none yet), so it hears the game's events across reloads; the screens it fills are
/// rebuilt with every scene and found again at each start-up. Its values come from the shop record of the content.
/// </summary>
public sealed partial class ShopManager : SingletonMB<ShopManager>, IInitStarted, IInitLoading, IInitDone, ISceneReload,
    ICurrencyChanged, IAllyUnlocked, IFeatureUnlocked, IFocusChanged
{
    public const string c_LockedText = "Reach XP\nLvl ";

    /// <summary>The local clock of the daily reset; tests put their own here. Null reads the system's.</summary>
    public static Func<DateTime>? s_Clock;

    static DateTime Now => s_Clock?.Invoke() ?? DateTime.Now;

    /// <summary>Chapter index from which the shop opens.</summary>
    public int m_UnlockChapterIndex = 2;
    /// <summary>Chapter index from which the special offers, the daily offers and the monthly pass open.</summary>
    public int m_SpecialUnlockChapterIndex = 4;
    public int m_GenericBoosterPrice = 300;
    public int m_CardBoosterPrice = 500;
    public int m_GearBoosterPrice = 400;
    /// <summary>Every this-many-th gear booster bought holds a guaranteed epic gear.</summary>
    public int m_GearEpicBuyCount = 5;
    /// <summary>The gear booster's reward text; "{RemCount}" is the number of boosters left until the guaranteed epic.</summary>
    public string m_GearRewardText = "Epic gear guaranteed in {RemCount}";
    public List<DailyOfferData> m_FreeDailyOffers = new();
    public List<DailyOfferData> m_RVDailyOffers = new();
    public List<DailyOfferData> m_SCTier1DailyOffers = new();
    public List<DailyOfferData> m_SCTier2DailyOffers = new();
    public List<DailyOfferData> m_HCTier1DailyOffers = new();
    public List<DailyOfferData> m_HCTier2DailyOffers = new();
    public List<DailyOfferData> m_HCTier3DailyOffers = new();
    public List<string> m_IAPCardJokerIcons = new();
    public List<string> m_IAPHCIcons = new();
    public List<string> m_RVHCIcons = new();
    public List<string> m_SCIcons = new();

    /// <summary>True from the start-up of a scene until it is reloaded: grants are given at once only then.</summary>
    public bool m_IsSceneLoaded;

    protected override void OnCreated()
    {
        Objects.SurviveLoad(gameObject);
        if (ContentDatabase.Current?.GetAll<ShopData>() is [var shop, ..]) Take(shop);
        TakeOfferVisuals();
        StartStore();
    }

    void IFocusChanged.OnFocusChanged(bool _Focused) => OnApplicationFocus(_Focused);

    /// <summary>Takes the shop record's values.</summary>
    public void Take(ShopData _Shop)
    {
        m_UnlockChapterIndex = _Shop.m_UnlockChapterIndex;
        m_SpecialUnlockChapterIndex = _Shop.m_SpecialUnlockChapterIndex;
        m_GenericBoosterPrice = _Shop.m_GenericBoosterPrice;
        m_CardBoosterPrice = _Shop.m_CardBoosterPrice;
        m_GearBoosterPrice = _Shop.m_GearBoosterPrice;
        m_GearEpicBuyCount = _Shop.m_GearEpicBuyCount;
        m_GearRewardText = _Shop.m_GearRewardText;
        m_FreeDailyOffers = new List<DailyOfferData>(_Shop.m_FreeDailyOffers);
        m_RVDailyOffers = new List<DailyOfferData>(_Shop.m_RVDailyOffers);
        m_SCTier1DailyOffers = new List<DailyOfferData>(_Shop.m_SCTier1DailyOffers);
        m_SCTier2DailyOffers = new List<DailyOfferData>(_Shop.m_SCTier2DailyOffers);
        m_HCTier1DailyOffers = new List<DailyOfferData>(_Shop.m_HCTier1DailyOffers);
        m_HCTier2DailyOffers = new List<DailyOfferData>(_Shop.m_HCTier2DailyOffers);
        m_HCTier3DailyOffers = new List<DailyOfferData>(_Shop.m_HCTier3DailyOffers);
        m_IAPCardJokerIcons = new List<string>(_Shop.m_IAPCardJokerIcons);
        m_IAPHCIcons = new List<string>(_Shop.m_IAPHCIcons);
        m_RVHCIcons = new List<string>(_Shop.m_RVHCIcons);
        m_SCIcons = new List<string>(_Shop.m_SCIcons);
    }

    // ---- unlocks --------------------------------------------------------------------------------

    public bool IsShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_UnlockChapterIndex;

    public bool IsSpecialShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_SpecialUnlockChapterIndex;

    // ---- the screens it fills -------------------------------------------------------------------

    static PreparationView? Menu() => PreparationView.InstanceIfAny;
    /// <summary>The shop panel once its sections are built (<see cref="BuildPanel"/>): until then the sections have nothing to fill.</summary>
    static PanelUI_Shop? Panel() => PreparationView.InstanceIfAny?.m_ShopPanel is { contentBuilt: true } panel ? panel : null;
    static PanelUI_Combat? CombatPanel() => PreparationView.InstanceIfAny?.m_CombatPanel;
    static int HardCurrency() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Hard);
    static int SoftCurrency() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Soft);

    // ---- start-up -------------------------------------------------------------------------------

    /// <summary>Every scene start: the shop tab's lock, every section rebuilt, the daily check, the first unlocks.</summary>
    public void OnInitStarted()
    {
        m_IsSceneLoaded = true;
        var menu = Menu();
        if (IsShopUnlocked()) menu?.UnlockShopButton();
        else menu?.LockShopButton(c_LockedText + (m_UnlockChapterIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        InitBoosterOffers();
        InitRVHCUI();
        InitSCUI();
        CheckDailyReset();
        InitCombatOffers();
        InitDailyOffers();
        RefreshSpecialOffers();

        bool changed = false;
        // (The panel's sections are filled the first time the shop tab opens: BuildPanel.)
        if (!SaveManager.IsSpecialOfferUnlocked() && IsSpecialShopUnlocked())
        {
            SaveManager.UnlockSpecialOffer();
            if (RemoteConfigs.IsShopDebugMode()) DebugRerollSpecialOffers();
            else RerollSpecialOffers();
            changed = true;
        }
        if (!SaveManager.IsDailyOfferUnlocked() && IsSpecialShopUnlocked())
        {
            SaveManager.UnlockDailyOffer();
            RerollDailyOffers();
            changed = true;
        }
        if (changed) PlayerPrefSystem.ForceSave();
    }

    /// <summary>
    /// Builds the shop panel's sections and fills them as the start-up would have, the first time the panel shows in
    /// a scene: the menu comes back after every level, and most visits never open the shop. The tab's lock and dot,
    /// the daily check and the battle panel's offer buttons are the start-up's, whether the shop is opened or not.
    /// </summary>
    public bool BuildPanel(PanelUI_Shop _Panel)
    {
        if (!ReferenceEquals(_Panel, PreparationView.InstanceIfAny?.m_ShopPanel)) return false;
        _Panel.BuildSections();
        if (!m_IsSceneLoaded) return true;
        InitBoosterOffers();
        InitRVHCUI();
        InitSCUI();
        InitDailyOffers();
        FillSpecialOffers(_Panel);
        return true;
    }

    public void OnInitLoading() => TriggerPopups();

    public void OnInitDone() => ConsumeIAPRewards();

    /// <summary>Hard currency changes what can be bought in three sections, soft currency in the daily offers.</summary>
    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        if (!m_IsSceneLoaded) return;
        if (_Type == GameCurrencyType.Hard)
        {
            RefreshBoosterOffers();
            RefreshDailyOffers();
            RefreshSCUI();
        }
        else if (_Type == GameCurrencyType.Soft) RefreshDailyOffers();
    }

    /// <summary>The gear booster shows as soon as gear opens.</summary>
    public void OnFeatureUnlocked(XPFeatureType _Feature)
    {
        if (_Feature == XPFeatureType.Gears) Panel()?.EnableBoosterOffer(BoosterType.GEAR, true);
    }
}
