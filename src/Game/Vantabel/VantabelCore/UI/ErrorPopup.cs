/*
 * Shows a given message on the shared card, where the button and the back key both end in Close.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>An error with one button that closes it.</summary>
public sealed class ErrorPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/Error/ErrorPopup";
    public const string SomethingWentWrong = "Something went wrong.\nPlease try again.";
    public override PopupType kind => PopupType.Error;

    public string message = "";

    public void Fill(string text, string button)
    {
        message = text;
        var b = Layout();
        b.Space(24f);
        b.Body(text);
        b.Space(16f);
        b.Primary(button, Close);
        // Has to follow Layout, which clears the back action; without it the back key would be
        // held.
        OnBack(Close);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<ErrorPopup>(go);
}
