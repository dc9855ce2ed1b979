using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>Texts of the forced-update notice.</summary>
public sealed class ForceUpdateConfig
{
    public const string DefaultContent = "A new version is available for a better gameplay experience.\nPlease update the game to continue playing.";
    public const string DefaultButtonText = "Update";
    public const string DefaultSupportButtonText = "Contact Support";

    public string? content = DefaultContent;
    public string? buttonText = DefaultButtonText;
    public string? supportButtonText = DefaultSupportButtonText;
}

/// <summary>
/// The compliance steps: the forced-update check, the blocked notice, the terms step, the video privacy
/// notice and the end of consent with the California and ad-consent notices. Each notice is the SDK's
/// in-game popup or the native dialog, as <see cref="PopupUIConfig"/> chooses per kind; each answer is
/// queued to its path. The player's California and ad-consent choices are raised as events (the ad wrapper
/// maps them to the mediation network's flags) and saved, so a later launch can give them again.
/// </summary>
public sealed class VantabelComplianceManager
{
    public const string TosAcceptPath = "/v3/tos/accept";
    public const string VppaAcceptPath = "/v3/vppa/accept";
    public const string CcpaStatusPath = "/v3/ccpa/status";
    public const string GdprStatusPath = "/v3/gdpr/status";

    /// <summary>Preference keys of the saved choices: 1 accepted, 0 declined, absent never answered.</summary>
    public const string CcpaConsentKey = "vantabel_ccpa_accepted";
    public const string GdprAdConsentKey = "vantabel_gdpr_ad_consent";

    static VantabelComplianceManager? instance;

    readonly OpenResponse _openResponse;

    /// <summary>The player's new acceptance of data sale (California notice).</summary>
    public event Action<bool>? OnCCPAStateChangeEvent;
    /// <summary>The player's new ad-consent choice.</summary>
    public event Action<bool>? OnGDPRStateChangeEvent;

    VantabelComplianceManager(OpenResponse openResponse) => _openResponse = openResponse;

    /// <summary>The singleton, made by the first call with that open response.</summary>
    public static VantabelComplianceManager GetInstance(OpenResponse openResponse) => instance ??= new VantabelComplianceManager(openResponse);

    internal static void ResetInstance() => instance = null;

    ComplianceResponse compliance => _openResponse.compliance ?? new ComplianceResponse();

    // ---- the terms step ---------------------------------------------------------------------------

    /// <summary>The terms step: onOpen(true, tos) when the terms are required, else the video notice or onOpen(false, tos).</summary>
    public void ShowTosAndPp(Action<bool, ComplianceTosResponse?> onOpen)
    {
        var tos = compliance.tos;
        if (tos?.required == true)
        {
            VantabelLog.Log("VANTABEL-FLOW", "1. VantabelComplianceManager - ShowTosAndPp - TOS REQUIRED");
            onOpen(true, tos);
            VantabelCore.Instance?.publishingPartnerAdapter?.OnTermsShown();
            return;
        }
        if (ShouldShowVppa())
        {
            ShowVppa(compliance.vppa!);
            return;
        }
        VantabelLog.Log("VANTABEL-FLOW", "1. VantabelComplianceManager - ShowTosAndPp - TOS NOT REQUIRED");
        onOpen(false, tos);
    }

    public bool ShouldShowVppa() => RemoteConfig.GetInstance().GetBool("show_vppa", true) && compliance.vppa?.required == true;

    /// <summary>The terms notice itself (the loader's answer to a required terms step).</summary>
    public void ShowTos(ComplianceTosResponse tos) => ShowAccept<TosPopup>(tos, PopupType.Tos, TosPopup.Resource, "VANTABEL", "ShowTos", "TOS",
        VantabelConsentActions.TosAccept);

    public void ShowVppa(ComplianceTosResponse vppa) => ShowAccept<VppaPopup>(vppa, PopupType.Vppa, VppaPopup.Resource, "COMPLIANCE", "ShowVppa", "VPPA",
        VantabelConsentActions.VppaAccept);

    /// <summary>A notice with one button that accepts it: the in-game popup, or the desktop's dialog.</summary>
    static void ShowAccept<T>(ComplianceTosResponse section, PopupType kind, string resource, string logTag, string operation, string nativeKind, string accept)
        where T : AcceptNoticePopup
    {
        if (PopupUIConfig.UseNewPopupSystem(kind))
        {
            VantabelLog.Log(logTag, operation + " - Using New Popup System");
            ShowPopup<T>(resource, kind, section.title, section.content, section.consent_text_action_button)?.Fill(section);
            return;
        }
        NativeDialogs.Show(kind, nativeKind, NativeDialog.Content, section.title ?? "", NoticeText(section),
            new NativeDialogButton(Or(section.consent_text_action_button, "Accept"), accept));
    }

    /// <summary>The California notice, when the server requires it.</summary>
    public void ShowCcpa() => ShowChoice<CcpaPopup>(compliance.ccpa, PopupType.Ccpa, CcpaPopup.Resource, "ShowCcpa", "CCPA",
        VantabelConsentActions.PersonalizedAdsAgree, VantabelConsentActions.PersonalizedAdsDecline);

    /// <summary>The ad-consent notice, when the server requires it.</summary>
    public void ShowGdprAdConsent() => ShowChoice<GdprPopup>(compliance.gdpr_ad_consent, PopupType.Gdpr, GdprPopup.Resource, "ShowGdprAdConsent", "GDPR_AD_CONSENT",
        VantabelConsentActions.GdprAdConsentAgree, VantabelConsentActions.GdprAdConsentDecline);

    static void ShowChoice<T>(ComplianceCcpaResponse? section, PopupType kind, string resource, string operation, string nativeKind, string agree, string decline)
        where T : ChoiceNoticePopup
    {
        if (section?.required != true) return;
        if (PopupUIConfig.UseNewPopupSystem(kind))
        {
            VantabelLog.Log("COMPLIANCE", operation + " - Using New Popup System");
            ShowPopup<T>(resource, kind, section.title, section.content, section.agree_text_action_button)?.Fill(section);
            return;
        }
        ShowChoiceDialog(kind, nativeKind, section, agree, decline);
    }

    static void ShowChoiceDialog(PopupType kind, string nativeKind, ComplianceCcpaResponse section, string agree, string decline)
    {
        var buttons = new List<NativeDialogButton>
        {
            new(Or(section.agree_text_action_button, "Agree"), agree),
            new(Or(section.decline_text_action_button, "Decline"), decline),
        };
        if (!string.IsNullOrWhiteSpace(section.back_to_game_text_action_button)) buttons.Add(new(section.back_to_game_text_action_button, null));
        NativeDialogs.Show(kind, nativeKind, NativeDialog.Content, section.title ?? "", NoticeText(section), buttons.ToArray());
    }

    public void ShowBlockedPopUp()
    {
        var blocked = compliance.blocked;
        if (blocked?.is_blocked != true) return;
        if (PopupUIConfig.UseNewPopupSystem(PopupType.Blocked))
        {
            VantabelLog.Log("COMPLIANCE", "ShowBlockedPopUp - Using New Popup System");
            ShowPopup<BlockedPopup>(BlockedPopup.Resource, PopupType.Blocked, blocked.title, blocked.content, blocked.button_text)?.Fill(blocked);
            return;
        }
        string text = string.IsNullOrEmpty(blocked.warning_text) ? blocked.content ?? "" : (blocked.content ?? "") + "\n\n" + blocked.warning_text;
        NativeDialogs.Show(PopupType.Blocked, "BLOCKED", NativeDialog.Content, blocked.title ?? "", text,
            new NativeDialogButton(Or(blocked.button_text, "Cancel deletion request"), VantabelConsentActions.DeleteRequestCancel));
    }

    /// <summary>Once a deletion request is cancelled the player is no longer blocked: the notice goes and the flow may go on.</summary>
    internal void Unblock()
    {
        if (compliance.blocked is { } b) b.is_blocked = false;
        VantabelPopups.CloseAll<BlockedPopup>();
        NativeDialogs.Close("BLOCKED");
    }

    // ---- the forced update ------------------------------------------------------------------------

    /// <summary>True (after the notice) when this version is below the server's minimum; the SDK then stays not ready.</summary>
    public bool CheckForceUpdate()
    {
        if (!IsForceUpdateNeeded()) return false;
        string version = DeviceFacts.AppVersion;
        Vantabel.Event("force_update_seen", -1, Params.New().Set("version_seen", version));
        if (PopupUIConfig.UseNewPopupSystem(PopupType.ForceUpdate))
        {
            var config = GetForceUpdateConfig();
            bool helpDesk = _openResponse.internal_config?.helpdesk_enabled ?? false;
            VantabelLog.Log("COMPLIANCE", "CheckForceUpdate - Using New Popup System");
            ShowPopup<ForceUpdatePopup>(ForceUpdatePopup.Resource, PopupType.ForceUpdate, ForceUpdatePopup.Title, config.content, config.buttonText)?.Fill(config, helpDesk);
        }
        else NativeDialogs.Show(PopupType.ForceUpdate, "FORCE_UPDATE", NativeDialog.Content, "Update needed", "Please update your application");
        return true;
    }

    public bool IsForceUpdateNeeded()
    {
        string? min = _openResponse.internal_config?.min_app_version;
        return !string.IsNullOrEmpty(min) && VersionCheckUtils.CompareVersions(DeviceFacts.AppVersion, min) == -1;
    }

    /// <summary>The notice's texts: "force_update_config" over the defaults, field by field; the defaults when it does not parse.</summary>
    public ForceUpdateConfig GetForceUpdateConfig()
    {
        var result = new ForceUpdateConfig();
        string text = RemoteConfig.GetInstance().Get("force_update_config", "");
        if (text.Length == 0) return result;
        try
        {
            var parsed = SdkJson.Deserialize<ForceUpdateConfig>(text);
            if (parsed is null) return result;
            if (!string.IsNullOrEmpty(parsed.content)) result.content = parsed.content;
            if (!string.IsNullOrEmpty(parsed.buttonText)) result.buttonText = parsed.buttonText;
            if (!string.IsNullOrEmpty(parsed.supportButtonText)) result.supportButtonText = parsed.supportButtonText;
        }
        catch (JsonException ex)
        {
            VantabelLog.LogError("COMPLIANCE", "Error parsing force_update_config: " + ex.Message);
        }
        return result;
    }

    // ---- answers ----------------------------------------------------------------------------------

    public void SendTosAccept()
    {
        QueueAcceptance(TosAcceptPath);
        if (ShouldShowVppa()) ShowVppa(compliance.vppa!);
        else EndConsent();
    }

    public void SendVppaAccept()
    {
        QueueAcceptance(VppaAcceptPath);
        EndConsent();
    }

    public void SendCcpaStatus(bool accepted)
    {
        var core = VantabelCore.Instance;
        var body = StatusBody(accepted);
        core?.analyticsAdapter?.SetCcpaConsent(accepted);
        core?.attributionAdapter?.SetCcpaDataSharing(accepted);
        Queue(CcpaStatusPath, body);
        SaveChoice(CcpaConsentKey, accepted);
        OnCCPAStateChangeEvent?.Invoke(accepted);
    }

    public void SendGdprAdConsentStatus(bool accepted)
    {
        Queue(GdprStatusPath, StatusBody(accepted));
        SaveChoice(GdprAdConsentKey, accepted);
        OnGDPRStateChangeEvent?.Invoke(accepted);
    }

    /// <summary>The end of the terms step: the game starts, the adapters hear of it, and the California and ad-consent notices show when required.</summary>
    public void EndConsent()
    {
        VantabelUI.Instance?.PlayGame();
        var core = VantabelCore.Instance;
        core?.socialNetworkAdapter?.OnConsentEnded();
        core?.publishingPartnerAdapter?.OnConsentEnded();
        ShowCcpa();
        ShowGdprAdConsent();
    }

    /// <summary>The saved California choice: true accepted, false declined, null never answered.</summary>
    public static bool? SavedCcpaConsent() => SavedChoice(CcpaConsentKey);

    /// <summary>The saved ad-consent choice: true accepted, false declined, null never answered.</summary>
    public static bool? SavedGdprAdConsent() => SavedChoice(GdprAdConsentKey);

    static bool? SavedChoice(string key)
    {
        var store = Prefs.store;
        if (store is null || !store.HasKey(key)) return null;
        return store.GetInt(key, 0) == 1;
    }

    static void SaveChoice(string key, bool accepted)
    {
        if (Prefs.store is null) return;
        Prefs.store.SetInt(key, accepted ? 1 : 0);
        Prefs.Save();
    }

    static void QueueAcceptance(string path)
    {
        var body = new ComplianceRequestData();
        body.FillBaseData(VantabelCore.Instance?.GetCurrentSession().start_time ?? 0);
        Queue(path, body);
    }

    static CcpaGdprStatusRequestData StatusBody(bool accepted)
    {
        var body = new CcpaGdprStatusRequestData();
        body.FillBaseData(VantabelCore.Instance?.GetCurrentSession().start_time ?? 0);
        body.accepted = accepted;
        return body;
    }

    static void Queue<T>(string path, T body)
    {
        var core = VantabelCore.Instance;
        if (core is null)
        {
            Log.Warning("Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene. '" + path + "' was not sent.");
            return;
        }
        core.AddToQueue(new VantabelRequest { url = VantabelSettings.Url(path), data = SdkJson.Serialize(body) });
    }

    // ---- presentation -----------------------------------------------------------------------------

    static T? ShowPopup<T>(string resource, PopupType kind, string? title, string? content, string? button) where T : VantabelPopup
    {
        var popup = VantabelPopups.Show<T>(resource);
        VantabelNotices.Show(new VantabelNotice(kind, resource, title ?? "", content ?? "", button ?? ""));
        return popup;
    }

    /// <summary>A section's text for a native dialog: its content and, below, its policy links as addresses.</summary>
    static string NoticeText(ComplianceBaseResponse section)
    {
        var text = section.content ?? "";
        if (VantabelLinks.IsSafe(section.privacy_policy_url)) text += "\n\n" + Or(section.privacy_policy_text, "Privacy Policy") + ": " + section.privacy_policy_url;
        if (VantabelLinks.IsSafe(section.terms_of_service_url)) text += "\n" + Or(section.terms_of_service_text, "Terms of Service") + ": " + section.terms_of_service_url;
        return text;
    }

    static string Or(string? text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;
}

public static class VersionCheckUtils
{
    /// <summary>-1, 0 or 1 comparing dotted versions piece by piece ("_internal" ignored, missing pieces 0); 0 when either is empty.</summary>
    public static int CompareVersions(string? a, string? b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b)) return 0;
        var pa = a.Replace("_internal", "", StringComparison.Ordinal).Split('.');
        var pb = b.Replace("_internal", "", StringComparison.Ordinal).Split('.');
        int n = Math.Max(pa.Length, pb.Length);
        for (int i = 0; i < n; i++)
        {
            int x = i < pa.Length ? Piece(pa[i]) : 0;
            int y = i < pb.Length ? Piece(pb[i]) : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }

    // A piece that is not a number (a damaged setting) counts as 0 rather than stopping the start-up.
    static int Piece(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
