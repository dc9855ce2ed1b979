using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The widgets a premium offer is shown with, and the offer popups queued for the player.</summary>
public sealed partial class ShopManager
{
    /// <summary>The widgets one product is shown with (template names; empty when the product has none of that kind).</summary>
    public sealed class IAPOfferVisuals
    {
        public string m_ProductId = "";
        /// <summary>The offer's widget in the shop panel.</summary>
        public string m_ShopOfferUI = "";
        /// <summary>The button on the menu's combat panel that opens the offer's popup.</summary>
        public string m_PopupButton = "";
        /// <summary>The offer's widget inside the offer popup.</summary>
        public string m_PopupOfferUI = "";
    }

    /// <summary>At most this many offer popups follow each other at a start-up.</summary>
    public const int c_MaxStartPopups = 3;

    /// <summary>Looked up by product identifier, first match; one per offer record of the content.</summary>
    public List<IAPOfferVisuals> m_IAPOfferVisuals = new();

    /// <summary>The start-up popups were considered in this scene.</summary>
    public bool m_PopupsTriggered;

    void TakeOfferVisuals()
    {
        var offers = ContentDatabase.Current?.GetAll<IAPOfferData>();
        if (offers is null) return;
        m_IAPOfferVisuals = new List<IAPOfferVisuals>();
        foreach (var o in offers)
            m_IAPOfferVisuals.Add(new IAPOfferVisuals { m_ProductId = o.m_Key, m_ShopOfferUI = o.m_ShopOfferUI, m_PopupButton = o.m_PopupButton, m_PopupOfferUI = o.m_PopupOfferUI });
    }

    public IAPOfferVisuals? GetIAPVisuals(string _ProductId)
    {
        for (int i = 0; i < m_IAPOfferVisuals.Count; i++)
            if (m_IAPOfferVisuals[i].m_ProductId == _ProductId) return m_IAPOfferVisuals[i];
        return null;
    }

    /// <summary>
    /// Queues the offer popup of a product; false when the product may not be offered yet (its section still locked,
    /// its hero gone, the weekly pass not shown yet, no interstitial seen before the no-ads offer), is already bought,
    /// or has no popup widget.
    /// </summary>
    public bool ShowIAPPopup(string _ProductId)
    {
        if (!MayOffer(_ProductId)) return false;
        if (SaveManager.IsIAPBought(_ProductId)) return false;
        var visuals = GetIAPVisuals(_ProductId);
        if (visuals is null || visuals.m_PopupOfferUI.Length == 0) return false;
        var popups = PopupManager.Instance;
        if (popups is null) return false;
        popups.RegisterIAPPopup(visuals.m_PopupOfferUI, _ProductId);
        return true;
    }

    bool MayOffer(string _ProductId)
    {
        if (_ProductId == IAPBattlePass.c_ProductId || IAPSpecialOffers.IsSpecialOffer(_ProductId))
            return IsSpecialShopUnlocked() && HasAvailableContent(_ProductId);
        return _ProductId switch
        {
            IAPWeeklyBattlePass.c_ProductId => BattlePassManager.Instance.IsWeeklyBattlePassUnlocked(),
            IAPNoAds.c_ProductId => SaveManager.IsFSTriggered(),
            _ => true,
        };
    }

    /// <summary>The hero pack of the playing hero's tier.</summary>
    public bool ShowHeroPackPopup()
    {
        IAPHeroPack.Init(AllyManager.Instance.GetSelectedAlly());
        if (IAPHeroPack.s_AllyData is null) return false;
        return ShowIAPPopup(IAPHeroPack.GetProductId());
    }

    public bool ShowSpecialOfferPopup(int _Slot)
    {
        string id = SaveManager.GetSpecialOffer(_Slot);
        return id.Length > 0 && ShowIAPPopup(id);
    }

    /// <summary>An offer button of the battle panel: its popup at once, not through the queue.</summary>
    public void OnIAPPopupButton(string _ProductId)
    {
        var visuals = GetIAPVisuals(_ProductId);
        if (visuals is null || visuals.m_PopupOfferUI.Length == 0) return;
        var popup = IAPPopup.Instance;
        if (popup is null) return;
        popup.Init(visuals.m_PopupOfferUI, null);
        popup.Show();
    }

    /// <summary>
    /// The menu's start-up popups, once a scene: after a level, the offer that fits how it ended; on the day's first
    /// launch the starter pack and the passes; otherwise the special offers first. At most three follow each other.
    /// </summary>
    public void TriggerPopups()
    {
        if (!m_IsSceneLoaded || !IsCatalogueReady() || m_PopupsTriggered || !IsShopUnlocked() || !SaveManager.IsTutoDone()) return;
        if ((FSMManager.InstanceIfAny?.CurrentPhase ?? GamePhase.PREPARATION) != GamePhase.PREPARATION) return;
        m_PopupsTriggered = true;
        if (PopupManager.Instance.IsDisplayingPopup()) return;

        if (SaveManager.IsLevelReload())
        {
            if (SaveManager.IsLevelReloadWin())
            {
                Log.Info("TriggerPopups - Just won a level");
                ShowIAPPopup(SaveManager.GetChapter() % 2 == 1 ? IAPNoAds.c_ProductId : IAPSpeed.c_ProductId);
            }
            else
            {
                Log.Info("TriggerPopups - Just lost a level");
                ShowHeroPackPopup();
            }
            SaveManager.SetLevelReload(false);
            SaveManager.SetLevelReloadWin(false);
            PlayerPrefSystem.ForceSave();
            return;
        }

        Func<bool>[] candidates;
        if (m_IsDailyReset)
        {
            Log.Info("TriggerPopups - First daily launch");
            candidates = new Func<bool>[]
            {
                () => ShowIAPPopup(IAPStarterPack.c_ProductId),
                () => ShowIAPPopup(IAPWeeklyBattlePass.c_ProductId),
                () => ShowIAPPopup(IAPBattlePass.c_ProductId),
                () => ShowSpecialOfferPopup(0),
                () => ShowSpecialOfferPopup(1),
            };
        }
        else
        {
            Log.Info("TriggerPopups - Daily relaunch");
            candidates = new Func<bool>[]
            {
                () => ShowSpecialOfferPopup(0),
                () => ShowSpecialOfferPopup(1),
                () => ShowIAPPopup(IAPStarterPack.c_ProductId),
                () => ShowIAPPopup(IAPBattlePass.c_ProductId),
                () => ShowIAPPopup(IAPSpeed.c_ProductId),
            };
        }
        int queued = 0;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (i >= c_MaxStartPopups && queued >= c_MaxStartPopups) break;
            if (candidates[i]()) queued++;
        }
    }
}
