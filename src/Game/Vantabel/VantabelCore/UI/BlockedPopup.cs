/*
 * Fills the shared card from the server's response, with English defaults only for a blank title
 * or button label.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The blocked notice (the player asked for their data to be deleted); its button cancels the deletion request.</summary>
public sealed class BlockedPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/Blocked/BlockedPopup";
    public override PopupType kind => PopupType.Blocked;

    /// <summary>
    /// No back action is named here, so the back key is held and the player has to use the button.
    /// </summary>
    public void Fill(ComplianceBlockedResponse blocked)
    {
        var b = Layout();
        b.Title(string.IsNullOrWhiteSpace(blocked.title) ? "Account blocked" : blocked.title);
        // A null text becomes an empty one, which the builder gives no room.
        b.Body(blocked.content ?? "");
        b.Note(blocked.warning_text ?? "");
        b.Space(12f);
        b.Primary(string.IsNullOrWhiteSpace(blocked.button_text) ? "Cancel deletion request" : blocked.button_text, OnButton);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<BlockedPopup>(go);

    public void OnButton()
    {
        Close();
        VantabelCore.Instance?.UserConsentAction(VantabelConsentActions.DeleteRequestCancel);
    }
}
