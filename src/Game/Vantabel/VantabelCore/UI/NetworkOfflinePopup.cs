/*
 * Shows fixed texts on the shared card and passes each retry to the SDK core.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The no-connection notice; its button tries again (it closes once the device is online).</summary>
public sealed class NetworkOfflinePopup : VantabelPopup
{
    public const string Resource = "VantabelUI/NetworkOffline/NetworkOfflinePopup";
    public const string Message = "Looks like there's no internet connection.\nPlease check your connection and try again.";
    public override PopupType kind => PopupType.NetworkOffline;

    /// <summary>
    /// Names no back action, so the back key is held while this is on top.
    /// </summary>
    public void Fill()
    {
        var b = Layout();
        b.Title("No connection");
        b.Body(Message);
        b.Space(8f);
        b.Primary("Try Again", OnTryAgainButton);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<NetworkOfflinePopup>(go);

    /// <summary>
    /// Does not call Close itself: the notice stays up after a press, and the button can be pressed
    /// again.
    /// </summary>
    public void OnTryAgainButton() => VantabelCore.Instance?.UserConsentAction(VantabelConsentActions.RetryConnection);
}
