using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The store's purchase sheet as the desktop's stand-in store shows it: over everything, plainly marked as a test
/// purchase, with the product's title and price, "Buy" and "Cancel". It belongs to the store, not to the game: it
/// survives a scene load and keeps no game state; its answer goes back to the store, which then answers the game.
/// </summary>
public sealed class PurchaseDialog : BackKeyLayer
{
    /// <summary>Above every screen of the game and the ad overlays.</summary>
    public const int c_SortingOrder = 1100;
    public const string c_TestLabel = "TEST PURCHASE";
    public const string c_Note = "No store is connected: nothing is charged.";

    static readonly Color s_Sheet = new(0.98f, 0.98f, 0.99f);
    static readonly Color s_Grey = new(0.38f, 0.4f, 0.46f);
    static readonly Color s_Blue = new(0.12f, 0.42f, 0.86f);
    static readonly Color s_Test = new(0.86f, 0.2f, 0.25f);

    public Button? m_BuyButton;
    public Button? m_CancelButton;
    public Text? m_TitleText;
    public Text? m_PriceText;
    Action<bool>? m_OnAnswer;

    /// <summary>Opens the sheet; <paramref name="_OnAnswer"/> hears true for "Buy", false for "Cancel".</summary>
    public static PurchaseDialog Open(StoreProduct _Product, Action<bool> _OnAnswer)
    {
        GameIcons.Register();
        var root = ScreenRoot("PurchaseDialog", null, c_SortingOrder, out _);
        Objects.SurviveLoad(root);
        var view = root.AddComponent<PurchaseDialog>();
        view.m_OnAnswer = _OnAnswer;
        Picture(Rect("Dim", root.transform).Stretch(), null, new Color(0f, 0f, 0f, 0.55f), takesPresses: true);

        // A sheet along the bottom, as a store's payment sheet comes up.
        var sheet = Place("Sheet", root.transform, 0f, DrawList.ReferenceHeight - 820f, DrawList.ReferenceWidth, 820f);
        Picture(sheet, null, s_Sheet, takesPresses: true);
        var band = Place("TestBand", sheet.transform, 0f, 0f, DrawList.ReferenceWidth, 90f);
        Picture(band, null, s_Test);
        Label(Rect("Label", band.transform).Stretch(), c_TestLabel, 48f, TextLight);

        Label(Place("Store", sheet.transform, 0f, 120f, DrawList.ReferenceWidth, 60f), "Wendhold store", 40f, s_Grey);
        view.m_TitleText = Label(Place("Title", sheet.transform, 60f, 200f, DrawList.ReferenceWidth - 120f, 90f), _Product.title, 62f, TextDark);
        view.m_PriceText = Label(Place("Price", sheet.transform, 60f, 300f, DrawList.ReferenceWidth - 120f, 90f), _Product.localizedPriceString, 72f, TextDark);
        Label(Place("Note", sheet.transform, 60f, 400f, DrawList.ReferenceWidth - 120f, 60f), c_Note, 36f, s_Grey);

        var buy = Place("Buy", sheet.transform, 140f, 500f, DrawList.ReferenceWidth - 280f, 130f);
        Picture(buy, GameIcons.ButtonBlue, Color.White, takesPresses: true);
        view.m_BuyButton = buy.gameObject.AddComponent<Button>();
        view.m_BuyButton.onClick += view.OnBuy;
        Label(Rect("Label", buy.transform).Stretch(0f, 0f, 0f, 12f), "Buy", 58f, TextLight);

        var cancel = Place("Cancel", sheet.transform, 140f, 660f, DrawList.ReferenceWidth - 280f, 110f);
        Picture(cancel, null, s_Sheet, takesPresses: true);
        view.m_CancelButton = cancel.gameObject.AddComponent<Button>();
        view.m_CancelButton.onClick += view.OnCancel;
        Label(Rect("Label", cancel.transform).Stretch(), "Cancel", 50f, s_Blue);
        return view;
    }

    public void OnBuy() => Close(true);

    public void OnCancel() => Close(false);

    // ---- the back key: on top, the sheet does what "Cancel" does ----------------------------------------

    protected override BackKey.Answer AnswerBack()
    {
        OnCancel();
        return BackKey.Answer.Handled;
    }

    void Close(bool _Confirmed)
    {
        var answer = m_OnAnswer;
        if (answer is null) return;
        m_OnAnswer = null;
        Objects.Destroy(gameObject);
        answer(_Confirmed);
    }
}
