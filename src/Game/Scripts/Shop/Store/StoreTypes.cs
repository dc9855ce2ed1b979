namespace Wendhold.Game;

/// <summary>How the store sells a product: once for good, or again and again.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>What the game tells the store about a product when it starts it: its identifier, its type, the store's title and its price tier in US dollars.</summary>
public sealed record StoreProductDefinition(string id, StoreProductType type, string title, decimal usdPrice);

/// <summary>A product as the store lists it, in the player's storefront: its localized price text, its currency and its local price.</summary>
public sealed record StoreProduct(string id, StoreProductType type, string title, string localizedPriceString, string isoCurrencyCode, decimal localizedPrice);

public enum PurchaseResult
{
    Succeeded = 0,
    Cancelled = 1,
    Failed = 2,
}

/// <summary>
/// The store's answer to a purchase. A success carries the transaction's identifier, which the game keeps as its
/// receipt and hands back with <see cref="IStore.FinishTransaction"/> once the purchase is granted; until then the
/// store delivers it again at every start (<see cref="restored"/>).
/// </summary>
public sealed record PurchaseAnswer(string productId, PurchaseResult result, string transactionId = "", string reason = "", bool restored = false);

/// <summary>Who hears the store: once its products are listed, and for every answer to a purchase.</summary>
public interface IStoreListener
{
    void OnStoreReady();
    void OnPurchaseAnswered(PurchaseAnswer _Answer);
}

/// <summary>The app store as the game uses it: list products, buy one, acknowledge a granted purchase.</summary>
public interface IStore
{
    /// <summary>The products are listed and purchases can be made.</summary>
    bool isReady { get; }
    /// <summary>Starts the store once; the listener hears when it is ready and of every answer.</summary>
    void Initialize(IReadOnlyList<StoreProductDefinition> _Products, IStoreListener _Listener);
    /// <summary>The listed product, or null while the store is not ready or does not list it.</summary>
    StoreProduct? GetProduct(string _ProductId);
    /// <summary>Asks for a purchase; the answer comes to the listener exactly once, also when it cannot be made.</summary>
    void Purchase(string _ProductId);
    /// <summary>The game granted the purchase: the store stops delivering it.</summary>
    void FinishTransaction(string _TransactionId);
}
