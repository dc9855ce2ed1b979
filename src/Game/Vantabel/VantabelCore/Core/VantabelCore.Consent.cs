using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The texts the native dialogs answer with, and how a personal-data code is shown.</summary>
public static class VantabelConsentActions
{
    public const string TosAccept = "TOS_ACCEPT";
    public const string VppaAccept = "VPPA_ACCEPT";
    public const string PersonalizedAdsAgree = "PERSONALIZED_ADS_AGREE";
    public const string PersonalizedAdsDecline = "PERSONALIZED_ADS_DECLINE";
    public const string GdprAdConsentAgree = "GDPR_AD_CONSENT_AGREE";
    public const string GdprAdConsentDecline = "GDPR_AD_CONSENT_DECLINE";
    public const string CallDataRequest = "CALL_DATA_REQUEST";
    public const string DeleteRequestCancel = "DELETE_REQUEST_CANCEL";
    public const string RetryConnection = "RETRY_CONNECTION";

    /// <summary>A code in groups of three ("482913" reads "482 913"), easier to read out to support.</summary>
    public static string FormatPin(string pin)
    {
        pin = (pin ?? "").Trim();
        if (pin.Length <= 4) return pin;
        var sb = new System.Text.StringBuilder(pin.Length + pin.Length / 3);
        for (int i = 0; i < pin.Length; i++)
        {
            if (i > 0 && i % 3 == 0) sb.Append(' ');
            sb.Append(pin[i]);
        }
        return sb.ToString();
    }
}

/// <summary>Reply of the personal-data request: the code the player gives the support team.</summary>
public sealed class PersonalDataResponse
{
    public string? pin;
}

/// <summary>The consent-action dispatcher: the native dialogs' answers and the popups' buttons that go through it.</summary>
public sealed partial class VantabelCore
{
    /// <summary>Path of the personal-data request on the SDK server.</summary>
    public const string PersonalDataRequestPath = "/v3/data_request";

    bool m_DataRequestRunning;
    // The start-up stopped at the blocked notice; a cancelled deletion request lets it finish.
    bool m_StoppedAtBlock;

    public void UserConsentAction(string action)
    {
        VantabelLog.Log("COMPLIANCE", "UserConsentAction: " + action);
        var compliance = complianceManager ?? VantabelComplianceManager.GetInstance(openResponse);
        switch (action)
        {
            case VantabelConsentActions.TosAccept: compliance.SendTosAccept(); break;
            case VantabelConsentActions.VppaAccept: compliance.SendVppaAccept(); break;
            case VantabelConsentActions.PersonalizedAdsAgree: compliance.SendCcpaStatus(true); break;
            case VantabelConsentActions.PersonalizedAdsDecline: compliance.SendCcpaStatus(false); break;
            case VantabelConsentActions.GdprAdConsentAgree: compliance.SendGdprAdConsentStatus(true); break;
            case VantabelConsentActions.GdprAdConsentDecline: compliance.SendGdprAdConsentStatus(false); break;
            case VantabelConsentActions.CallDataRequest: RequestPersonalData(); break;
            case VantabelConsentActions.DeleteRequestCancel: RequestNewUser(ok => { if (ok) OnDeletionCancelled(compliance); }); break;
            case VantabelConsentActions.RetryConnection: RetryConnection(); break;
        }
    }

    /// <summary>A message from the native dialogs: a settings action, the privacy options, or a consent action.</summary>
    void OnNativeMessage(string message)
    {
        if (message.StartsWith(NativeDialogs.SettingsAction, StringComparison.Ordinal))
        {
            SettingsActionResponse? action = null;
            try { action = SdkJson.Deserialize<SettingsActionResponse>(message[NativeDialogs.SettingsAction.Length..]); }
            catch (System.Text.Json.JsonException) { }
            if (action is not null) VantabelSettingsActions.Run(action);
            return;
        }
        if (message == NativeDialogs.PrivacyOptionsAction)
        {
            if (consentManagerAdapter?.IsPrivacyButtonAvailable() == true) consentManagerAdapter.ShowPrivacyOptions();
            return;
        }
        UserConsentAction(message);
    }

    void OnDeletionCancelled(VantabelComplianceManager compliance)
    {
        compliance.Unblock();
        if (m_StoppedAtBlock)
        {
            // The start-up ended at the blocked notice: it finishes now, the terms step first.
            m_StoppedAtBlock = false;
            FinishStartup();
            return;
        }
        if (HasOpenListener()) compliance.ShowTosAndPp(s_RaiseOpen);
    }

    void RetryConnection()
    {
        if (Reachability.isOnline)
        {
            // Back online: the notice goes and whatever waited for the connection goes on by itself.
            VantabelPopups.CloseAll<NetworkOfflinePopup>();
            NativeDialogs.Close("NETWORK_OFFLINE");
            return;
        }
        Vantabel.ShowNetworkOfflineDialog();
    }

    /// <summary>Asks the server for the player's personal-data code and shows it, or the error notice.</summary>
    void RequestPersonalData()
    {
        if (m_DataRequestRunning) return;
        m_DataRequestRunning = true;
        StartSequence(PersonalDataRoutine());
    }

    IEnumerator PersonalDataRoutine()
    {
        var body = new ComplianceRequestData();
        body.FillBaseData(GetCurrentSession().start_time);
        string envelope = VantabelData.Wrap(body, GetCurrentSession().start_time);
        string? pin = null;
        var net = new GenericNetworkManager<PersonalDataResponse>();
        yield return net.PostWithResponse(VantabelSettings.Url(PersonalDataRequestPath), envelope, r =>
        {
            if (r.responseCode == 200 && !string.IsNullOrWhiteSpace(r.data?.pin)) pin = r.data.pin.Trim();
        }, e => VantabelLog.LogError("COMPLIANCE", "Personal data request failed: " + e));
        m_DataRequestRunning = false;
        bool inGame = PopupUIConfig.UseNewPopupSystem(PopupType.Pin);
        if (pin is not null)
        {
            if (inGame) VantabelPopups.Show<PinPopup>(PinPopup.Resource)?.Fill(pin);
            else NativeDialogs.Show(PopupType.Pin, "PIN", NativeDialog.Content, PinPopup.Title,
                PinPopup.Explanation + "\n\n" + VantabelConsentActions.FormatPin(pin), new NativeDialogButton("Go Back", null));
            VantabelNotices.Show(new VantabelNotice(PopupType.Pin, PinPopup.Resource, PinPopup.Title, VantabelConsentActions.FormatPin(pin), "Go Back"));
            yield break;
        }
        if (inGame) VantabelPopups.Show<ErrorPopup>(ErrorPopup.Resource)?.Fill(ErrorPopup.SomethingWentWrong, "OK");
        else NativeDialogs.Show(PopupType.Pin, "PIN", NativeDialog.Error, "", "");
        VantabelNotices.Show(new VantabelNotice(PopupType.Error, ErrorPopup.Resource, "", ErrorPopup.SomethingWentWrong, "OK"));
    }
}
