using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Buying premium products through the store. The store is started once per run with every product; a purchase
/// answered with success is kept as a receipt in the save together with its grant (or its place in the pending
/// queue), and only then acknowledged to the store, so a purchase the store delivers again after a quit is granted
/// exactly once.
/// </summary>
public sealed partial class ShopManager
{
    public const string c_PurchaseCancelledText = "Purchase cancelled";
    public const string c_PurchaseFailedText = "Purchase failed";

    /// <summary>The store in use; tests may put another here. Null uses the stand-in store of this run.</summary>
    public static IStore? s_Store;

    static IStore Store => s_Store ?? StandInStore.instance;

    /// <summary>Hears the store for the whole run, also while no scene (and no shop) is up.</summary>
    sealed class StoreListener : IStoreListener
    {
        public static readonly StoreListener s_Instance = new();
        public void OnStoreReady() => RaiseStoreReady();
        public void OnPurchaseAnswered(PurchaseAnswer _Answer) => HandlePurchase(_Answer);
    }

    /// <summary>The products as the store is told of them: identifier, kind, title and price tier.</summary>
    public static List<StoreProductDefinition> GetStoreDefinitions()
    {
        var offers = ContentDatabase.Current?.GetAll<IAPOfferData>();
        var list = new List<StoreProductDefinition>();
        foreach (var id in IAPCatalogue.c_ProductIds)
        {
            string title = offers?.FirstOrDefault(o => o.m_Key == id)?.m_Title ?? id;
            var type = IAPCatalogue.IsOneTime(id) ? StoreProductType.NonConsumable : StoreProductType.Consumable;
            list.Add(new StoreProductDefinition(id, type, title, (decimal)IAPCatalogue.GetListedPrice(id)));
        }
        return list;
    }

    /// <summary>Starts the store once for the run (the program does it as it opens; the shop, in case nobody did).</summary>
    public static void StartStore() => Store.Initialize(GetStoreDefinitions(), StoreListener.s_Instance);

    /// <summary>An offer's buy button: the store is asked while the offer can be bought.</summary>
    public void BuyProduct(string _ProductId)
    {
        if (GetIAPState(_ProductId) != IAPState.BUYABLE) return;
        Store.Purchase(_ProductId);
    }

    /// <summary>
    /// The store's answer. A refusal grants nothing (the player hears why); a success not granted before is saved as a
    /// receipt with its grant in one write, written to the file at once, then acknowledged; one already granted is only
    /// acknowledged.
    /// </summary>
    public static void HandlePurchase(PurchaseAnswer _Answer)
    {
        if (_Answer.result != PurchaseResult.Succeeded || _Answer.transactionId.Length == 0)
        {
            Log.Info("Shop: purchase of " + _Answer.productId + " " + _Answer.result + " (" + _Answer.reason + "), nothing granted");
            if (!_Answer.restored) TellPlayer(_Answer.result == PurchaseResult.Cancelled ? c_PurchaseCancelledText : c_PurchaseFailedText);
            return;
        }
        if (SaveManager.GetIAPReceipt(_Answer.transactionId) is not null)
        {
            Log.Info("Shop: purchase " + _Answer.transactionId + " of " + _Answer.productId + " was granted before");
            Acknowledge(_Answer);
            return;
        }
        using (PlayerPrefSystem.GroupFlushes())
        {
            SaveManager.SetIAPReceipt(_Answer.transactionId, _Answer.productId);
            var shop = InstanceIfAny;
            if (shop is null) AddPendingIAPRewards(_Answer.productId);
            else
            {
                shop.m_IAPIntent = _Answer.restored ? IAPIntent.NONE : IAPIntent.USER;
                try { shop.ComputeIAPRewards(_Answer.productId); }
                finally { shop.m_IAPIntent = IAPIntent.NONE; }
            }
            PlayerPrefSystem.ForceSave();
        }
        Acknowledge(_Answer);
    }

    /// <summary>
    /// The store hears a purchase is granted only once the grant and its receipt are in the file: a quit at any moment
    /// leaves either a purchase the store delivers again (and the receipt tells whether it was granted) or both done.
    /// A save that cannot be written now leaves the purchase unacknowledged; the store delivers it at the next start.
    /// </summary>
    static void Acknowledge(PurchaseAnswer _Answer)
    {
        if (PlayerPrefSystem.SaveNow()) Store.FinishTransaction(_Answer.transactionId);
        else Log.Warning("Shop: purchase " + _Answer.transactionId + " of " + _Answer.productId + " is granted but not saved yet; the store is not told, so it delivers it again at the next start");
    }

    static void TellPlayer(string _Text)
        => UIFeedbacksView.InstanceIfAny?.PlayTextFeedback(_Text, new Color(1f, 0.55f, 0.5f), new Vector3(DrawList.ReferenceWidth * 0.5f, 1100f, 0f), new Vector3(0f, -120f, 0f));
}
