/*
 * Shows the request's code in large type on a card that the button or the back key closes.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The personal-data request's code, for the player to give the support team.</summary>
public sealed class PinPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/PIN/PinPopup";
    public const string Title = "Your data request";
    public const string Explanation = "Give this code to our support team and they will send you a copy of your data.";
    public override PopupType kind => PopupType.Pin;

    /// <summary>
    /// Holds the code as given; only the shown text goes through FormatPin.
    /// </summary>
    public string code = "";

    public void Fill(string pin)
    {
        code = pin;
        var b = Layout();
        b.Title(Title);
        b.Body(Explanation);
        // Starts at size 96; text taller than 230.4 (96 × 2.4) shrinks in steps of 2, down to 24
        // at the least.
        b.Big(VantabelConsentActions.FormatPin(pin), 96f);
        b.Space(16f);
        b.Primary("Go Back", Close);
        OnBack(Close);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<PinPopup>(go);
}
