using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The desktop's stand-in for the app store. It lists the game's products in the storefront of its settings after
/// a readiness delay, asks for every purchase in its own dialog labelled as a test purchase (headless, a purchase
/// is confirmed without one), and answers after the settings' delay with success, cancel or failure. Like a store,
/// it remembers the purchases the game has not acknowledged yet (in its own file beside the save, not in the save)
/// and delivers them again at its next start, and it refuses a second purchase of a product sold once. Its clock is
/// real time, counted by a small object that survives scene loads.
/// </summary>
public sealed class StandInStore : IStore
{
    public const string c_LedgerFileName = "store_ledger.json";

    /// <summary>The settings of the store; read from the data folder when the store starts if nobody set them.</summary>
    public static StoreSettings? s_Settings;
    /// <summary>Whether a purchase asks in its dialog (the program turns this on with a window; tests may).</summary>
    public static bool s_Dialogs;

    static StandInStore? s_Instance;

    /// <summary>The store of this run of the program.</summary>
    public static StandInStore instance => s_Instance ??= new StandInStore();

    /// <summary>A fresh run of the program (tests): no store started, default settings, no dialog.</summary>
    public static void Reset()
    {
        if (s_Instance?.m_Dialog is { } dialog && dialog.exists) Objects.Destroy(dialog.gameObject);
        if (s_Instance?.m_Clock is { } clock && clock.exists) Objects.Destroy(clock.gameObject);
        s_Instance = null;
        s_Settings = null;
        s_Dialogs = false;
    }

    sealed class Ledger
    {
        public List<Transaction> unfinished = new();
        public List<string> owned = new();
        public int next = 1;
    }

    sealed class Transaction
    {
        public string id = "";
        public string product = "";
    }

    readonly List<(float at, Action action)> m_Due = new();
    readonly Dictionary<string, StoreProductDefinition> m_Definitions = new(StringComparer.Ordinal);
    IStoreListener? m_Listener;
    StoreSettings m_Settings = new();
    Ledger m_Ledger = new();
    bool m_Initialized;
    bool m_Ready;
    string? m_Purchasing;
    StoreClock? m_Clock;
    PurchaseDialog? m_Dialog;

    public bool isReady => m_Ready;
    public bool isInitialized => m_Initialized;
    /// <summary>The purchase dialog on screen, if any.</summary>
    public PurchaseDialog? dialog => m_Dialog is not null && m_Dialog.exists ? m_Dialog : null;
    /// <summary>The product whose purchase is under way (asked, not answered yet), or null.</summary>
    public string? purchasing => m_Purchasing;
    /// <summary>How many granted purchases the store still waits to hear acknowledged.</summary>
    public int unfinishedCount => m_Ledger.unfinished.Count;

    public void Initialize(IReadOnlyList<StoreProductDefinition> _Products, IStoreListener _Listener)
    {
        if (m_Initialized) return;
        m_Initialized = true;
        m_Listener = _Listener;
        m_Settings = (s_Settings ??= StoreSettings.LoadFromDataFolder()).Sanitised();
        foreach (var p in _Products) m_Definitions[p.id] = p;
        m_Ledger = ReadLedger();
        if (m_Settings.never_ready)
        {
            Log.Info("Store: no connection to the store, its products stay unlisted");
            return;
        }
        // A store without a delay is ready at once (tests); otherwise it lists its products a while later.
        if (m_Settings.ready_seconds <= 0f) BecomeReady();
        else After(m_Settings.ready_seconds, BecomeReady);
    }

    void BecomeReady()
    {
        m_Ready = true;
        Log.Info("Store: " + CountListed().ToString(CultureInfo.InvariantCulture) + " products listed in the " + m_Settings.storefront + " storefront");
        m_Listener?.OnStoreReady();
        // Purchases the game never acknowledged come again, oldest first.
        foreach (var t in m_Ledger.unfinished.ToArray())
            m_Listener?.OnPurchaseAnswered(new PurchaseAnswer(t.product, PurchaseResult.Succeeded, t.id, "", true));
    }

    int CountListed()
    {
        int n = 0;
        foreach (var id in m_Definitions.Keys) if (!m_Settings.unlisted.Contains(id)) n++;
        return n;
    }

    public StoreProduct? GetProduct(string _ProductId)
    {
        if (!m_Ready || !m_Definitions.TryGetValue(_ProductId, out var def) || m_Settings.unlisted.Contains(_ProductId)) return null;
        string currency = StorePrices.CurrencyOf(m_Settings.storefront);
        decimal local = StorePrices.LocalPrice(def.usdPrice, m_Settings.storefront);
        return new StoreProduct(def.id, def.type, def.title, StorePrices.Format(local, currency), currency, local);
    }

    public void Purchase(string _ProductId)
    {
        string? refusal = !m_Ready ? "PurchasingUnavailable"
            : GetProduct(_ProductId) is null ? "ProductUnavailable"
            : m_Purchasing is not null ? "ExistingPurchasePending"
            : m_Definitions[_ProductId].type == StoreProductType.NonConsumable && m_Ledger.owned.Contains(_ProductId) ? "DuplicateTransaction"
            : null;
        if (refusal is not null)
        {
            Log.Info("Store: purchase of " + _ProductId + " refused (" + refusal + ")");
            After(0f, () => Answer(new PurchaseAnswer(_ProductId, PurchaseResult.Failed, "", refusal), false));
            return;
        }
        m_Purchasing = _ProductId;
        var product = GetProduct(_ProductId)!;
        if (s_Dialogs)
        {
            m_Dialog = PurchaseDialog.Open(product, _Confirmed => OnDialogAnswered(_ProductId, _Confirmed));
            return;
        }
        Log.Info("Store: test purchase of " + _ProductId + " (" + product.localizedPriceString + ") confirmed without a dialog");
        Confirm(_ProductId);
    }

    void OnDialogAnswered(string _ProductId, bool _Confirmed)
    {
        m_Dialog = null;
        if (_Confirmed) Confirm(_ProductId);
        else After(0f, () => Answer(new PurchaseAnswer(_ProductId, PurchaseResult.Cancelled, "", "UserCancelled"), true));
    }

    /// <summary>The player confirmed: the store answers as its settings say, after their delay.</summary>
    void Confirm(string _ProductId)
    {
        After(m_Settings.late_seconds, () =>
        {
            switch (m_Settings.answer)
            {
                case "cancel":
                    Answer(new PurchaseAnswer(_ProductId, PurchaseResult.Cancelled, "", "UserCancelled"), true);
                    break;
                case "failure":
                    Answer(new PurchaseAnswer(_ProductId, PurchaseResult.Failed, "", "PaymentDeclined"), true);
                    break;
                default:
                    var t = new Transaction { id = "TEST-" + m_Ledger.next.ToString("D6", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8], product = _ProductId };
                    m_Ledger.next++;
                    m_Ledger.unfinished.Add(t);
                    WriteLedger();
                    Answer(new PurchaseAnswer(_ProductId, PurchaseResult.Succeeded, t.id), true);
                    break;
            }
        });
    }

    void Answer(PurchaseAnswer _Answer, bool _EndsPurchase)
    {
        if (_EndsPurchase) m_Purchasing = null;
        Log.Info("Store: " + _Answer.productId + " answered " + _Answer.result + (_Answer.reason.Length > 0 ? " (" + _Answer.reason + ")" : ""));
        m_Listener?.OnPurchaseAnswered(_Answer);
    }

    public void FinishTransaction(string _TransactionId)
    {
        if (m_Settings.lose_acknowledgements) return;
        int i = m_Ledger.unfinished.FindIndex(t => t.id == _TransactionId);
        if (i < 0) return;
        string product = m_Ledger.unfinished[i].product;
        m_Ledger.unfinished.RemoveAt(i);
        if (m_Definitions.TryGetValue(product, out var def) && def.type == StoreProductType.NonConsumable && !m_Ledger.owned.Contains(product))
            m_Ledger.owned.Add(product);
        WriteLedger();
    }

    // ---- time -----------------------------------------------------------------------------------

    /// <summary>Runs an action after some real seconds, from the frame loop (on the frame after the call at the soonest).</summary>
    void After(float _Seconds, Action _Action)
    {
        if (m_Clock is null || !m_Clock.exists)
        {
            var go = new GameObject("StandInStore");
            Objects.SurviveLoad(go);
            m_Clock = go.AddComponent<StoreClock>();
            m_Clock.m_Store = this;
        }
        m_Due.Add((Time.unscaledTime + _Seconds, _Action));
    }

    internal void Tick(float _Now)
    {
        for (int i = 0; i < m_Due.Count; i++)
        {
            if (m_Due[i].at > _Now) continue;
            var action = m_Due[i].action;
            m_Due.RemoveAt(i--);
            action();
        }
    }

    sealed class StoreClock : Behaviour
    {
        public StandInStore? m_Store;
        protected override void OnUpdate() => m_Store?.Tick(Time.unscaledTime);
    }

    // ---- the store's memory ---------------------------------------------------------------------

    static string? LedgerPath() => Prefs.directory is { } dir ? Path.Combine(dir, c_LedgerFileName) : null;

    static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true, WriteIndented = true };

    static Ledger ReadLedger()
    {
        string? path = LedgerPath();
        if (path is null || SafeFile.ReadOptionalText(path, SafeFile.DataMaxBytes, "Store: its purchase ledger") is not { } text) return new Ledger();
        try
        {
            var ledger = JsonSerializer.Deserialize<Ledger>(text, s_Json) ?? throw new JsonException("it holds no ledger");
            ledger.unfinished ??= new List<Transaction>();
            ledger.unfinished.RemoveAll(t => t is null || string.IsNullOrEmpty(t.id) || string.IsNullOrEmpty(t.product));
            ledger.owned ??= new List<string>();
            if (ledger.next < 1) ledger.next = 1;
            return ledger;
        }
        catch (JsonException ex)
        {
            // A damaged ledger is kept for a look, as a damaged save is, instead of being written over.
            string aside = PreferenceStore.MoveAside(path);
            Log.Error("Store: its purchase ledger '" + path + "' is damaged (" + ex.Message + "); it was moved to '" + aside + "' and the store starts from an empty one");
            return new Ledger();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Store: its purchase ledger '" + path + "' could not be read (" + ex.Message + "); it starts empty");
            return new Ledger();
        }
    }

    void WriteLedger()
    {
        string? path = LedgerPath();
        if (path is null || !DiskWrites.Allowed(path)) return;
        try
        {
            string tmp = path + ".tmp";
            SafeFile.ClearTempPath(tmp);
            File.WriteAllText(tmp, JsonSerializer.Serialize(m_Ledger, s_Json));
            File.Move(tmp, path, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Store: its purchase ledger could not be written (" + ex.Message + ")");
        }
    }
}
