using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>A button of a native dialog: its label and the consent action it answers with (null: it only closes).</summary>
public sealed record NativeDialogButton(string label, string? action);

/// <summary>
/// The desktop's own dialog, standing where a phone shows the platform's native consent, settings and notice
/// dialogs: a plain light window over the game, in one of the states "LOADING", "CONTENT" or "ERROR". Its
/// answers go back to the SDK core as consent actions through the native bridge's messages, as a native dialog's
/// would, and reach <see cref="VantabelCore.UserConsentAction"/> on the main thread.
/// </summary>
public sealed class NativeDialog : VantabelPopup
{
    public const string Resource = "VantabelNative/Dialog";
    public const string Loading = "LOADING", Content = "CONTENT", Error = "ERROR";

    PopupType m_Kind;
    public override PopupType kind => m_Kind;
    public override VantabelUIKit.Style style => VantabelUIKit.Native;

    /// <summary>The native kind ("TOS", "VPPA", "CCPA", "GDPR_AD_CONSENT", "BLOCKED", "FORCE_UPDATE", "PIN", "SETTINGS", "NETWORK_OFFLINE").</summary>
    public string dialogKind = "";
    public string state = "";
    public string title = "", message = "";
    public readonly List<NativeDialogButton> buttons = new();

    public static void Build(GameObject go) => Frame<NativeDialog>(go);

    public void Fill(PopupType popupKind, string nativeKind, string dialogState, string dialogTitle, string dialogMessage, IReadOnlyList<NativeDialogButton> dialogButtons)
    {
        m_Kind = popupKind;
        dialogKind = nativeKind;
        state = dialogState;
        title = dialogTitle;
        message = dialogState == Loading ? "Loading..." : dialogState == Error ? ErrorPopup.SomethingWentWrong : dialogMessage;
        buttons.Clear();
        if (dialogState == Error) buttons.Add(new NativeDialogButton("OK", null));
        else if (dialogState == Content) buttons.AddRange(dialogButtons);
        var b = Layout();
        if (title.Length > 0) b.Title(title);
        b.Body(message, Wendhold.Engine.UI.TextAnchor.UpperLeft);
        b.Space(8f);
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (i == 0) b.Primary(button.label, () => Answer(button));
            else b.Secondary(button.label, () => Answer(button));
            // The back key answers as the button that only closes the dialog; a dialog without one waits for a choice.
            if (button.action is null && !closesOnBack) OnBack(() => Answer(button));
        }
        b.Finish();
    }

    /// <summary>What a tap on a button does: close, and post its consent action back.</summary>
    public void Answer(NativeDialogButton button)
    {
        Close();
        if (button.action is not null) VantabelCore.Instance?.bridge.PostConsentAction(button.action);
    }
}

/// <summary>The native bridge's dialogs, as the compliance flow and the settings view ask for them.</summary>
public static class NativeDialogs
{
    /// <summary>Shows a dialog of a native kind, replacing an open one of the same kind.</summary>
    public static NativeDialog? Show(PopupType kind, string nativeKind, string state, string title, string message, params NativeDialogButton[] buttons)
    {
        Close(nativeKind);
        var dialog = VantabelPopups.Show<NativeDialog>(NativeDialog.Resource);
        dialog?.Fill(kind, nativeKind, state, title, message, buttons);
        if (dialog is not null) VantabelNotices.Show(new VantabelNotice(kind, NativeDialog.Resource, dialog.title, dialog.message, buttons.Length > 0 ? buttons[0].label : ""));
        return dialog;
    }

    /// <summary>The open dialog of a native kind, or null.</summary>
    public static NativeDialog? Find(string nativeKind)
    {
        foreach (var p in VantabelPopups.open)
            if (p is NativeDialog d && d.dialogKind == nativeKind) return d;
        return null;
    }

    public static void Close(string nativeKind) => Find(nativeKind)?.Close();

    /// <summary>
    /// The native settings view: "LOADING", then "CONTENT" with the actions as JSON, or "ERROR". It offers the
    /// known actions only; the consent manager's privacy options when available; the player's SDK id.
    /// </summary>
    public static NativeDialog? ShowSettingsView(string state, string actionsJson, bool privacyButtonAvailable, string userId)
    {
        var buttons = new List<NativeDialogButton>();
        var offered = new List<SettingsActionResponse>();
        if (state == NativeDialog.Content && actionsJson.Length > 0)
        {
            try { offered = VantabelSettingsActions.Offered(JsonSerializer.Deserialize<List<SettingsActionResponse>>(actionsJson, SdkJson.Options)); }
            catch (JsonException ex) { VantabelLog.LogError("VANTABEL", "Settings actions do not parse: " + ex.Message); }
        }
        foreach (var a in offered) buttons.Add(new NativeDialogButton(string.IsNullOrWhiteSpace(a.title) ? a.action ?? "" : a.title, SettingsAction + SdkJson.Serialize(a)));
        if (privacyButtonAvailable) buttons.Add(new NativeDialogButton("Privacy options", PrivacyOptionsAction));
        if (state == NativeDialog.Content) buttons.Add(new NativeDialogButton("Close", null));
        string message = userId.Length > 0 ? "Vantabel ID: " + userId : "";
        return Show(PopupType.Settings, "SETTINGS", state, SettingsViewPopup.Title, message, buttons.ToArray());
    }

    /// <summary>Messages of the native settings view that are not consent actions: one of its actions, or the privacy options.</summary>
    internal const string SettingsAction = "SETTINGS_ACTION:";
    internal const string PrivacyOptionsAction = "PRIVACY_OPTIONS";
}
