using System.Globalization;
using System.Text.Json;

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
/// The compliance steps the SDK core runs at start-up: the forced-update check, the blocked notice and
/// the terms step. The notices go out through <see cref="VantabelNotices"/>.
/// </summary>
public sealed class VantabelComplianceManager
{
    static VantabelComplianceManager? instance;

    readonly OpenResponse _openResponse;

    VantabelComplianceManager(OpenResponse openResponse) => _openResponse = openResponse;

    public static VantabelComplianceManager GetInstance(OpenResponse openResponse) => instance ??= new VantabelComplianceManager(openResponse);

    internal static void ResetInstance() => instance = null;

    ComplianceResponse compliance => _openResponse.compliance ?? new ComplianceResponse();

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

    public void ShowVppa(ComplianceTosResponse vppa)
    {
        VantabelLog.Log("COMPLIANCE", "ShowVppa - Using New Popup System");
        VantabelNotices.Show(new VantabelNotice(PopupType.Vppa, "VantabelUI/Vppa/VppaPopup", vppa.title ?? "", vppa.content ?? "", vppa.consent_text_action_button ?? ""));
    }

    public void ShowBlockedPopUp()
    {
        var blocked = compliance.blocked;
        if (blocked?.is_blocked != true) return;
        VantabelLog.Log("COMPLIANCE", "ShowBlockedPopUp - Using New Popup System");
        VantabelNotices.Show(new VantabelNotice(PopupType.Blocked, "VantabelUI/Blocked/BlockedPopup", blocked.title ?? "", blocked.content ?? "", blocked.button_text ?? ""));
    }

    /// <summary>True (after the notice) when this version is below the server's minimum; the SDK then stays not ready.</summary>
    public bool CheckForceUpdate()
    {
        if (!IsForceUpdateNeeded()) return false;
        string version = DeviceFacts.AppVersion;
        Vantabel.Event("force_update_seen", -1, Params.New().Set("version_seen", version));
        var config = GetForceUpdateConfig();
        VantabelLog.Log("COMPLIANCE", "CheckForceUpdate - Using New Popup System");
        VantabelNotices.Show(new VantabelNotice(PopupType.ForceUpdate, "VantabelUI/ForceUpdate/ForceUpdatePopup", "Update needed", config.content ?? "", config.buttonText ?? ""));
        return true;
    }

    public bool IsForceUpdateNeeded()
    {
        string? min = _openResponse.internal_config?.min_app_version;
        return !string.IsNullOrEmpty(min) && VersionCheckUtils.CompareVersions(DeviceFacts.AppVersion, min) == -1;
    }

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
