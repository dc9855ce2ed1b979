using System.Collections;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Audio;

namespace Wendhold.Publisher;

/// <summary>The facade's views (privacy settings, support mail) and the sound fix after full-screen ads.</summary>
public static partial class Vantabel
{
    public const string SettingsPath = "/v3/settings";
    /// <summary>Seconds after a full-screen ad before the audio output is reset (with "sound_fix_enabled").</summary>
    public const float SoundResetDelay = 3f;

    // The settings request under way (it ends with its owner, the SDK core).
    static Sequence? s_SettingsRequest;

    static bool settingsRequestRunning => s_SettingsRequest is { isDone: false } r && r.owner.exists;

    /// <summary>
    /// The SDK's privacy and settings view: the loading popup, then the server's settings actions, or the error
    /// notice when the server does not answer with them. With the native view chosen, that view in its
    /// "LOADING", then "CONTENT" or "ERROR" state. A second call while the server is being asked does nothing.
    /// </summary>
    public static void ShowSettingsView()
    {
        var core = VantabelCore.Instance;
        if (core is null)
        {
            Log.Warning("Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene. The settings view was not shown.");
            return;
        }
        if (settingsRequestRunning) return;
        if (PopupUIConfig.UseNewPopupSystem(PopupType.Settings))
        {
            VantabelLog.Log("VANTABEL", "ShowSettings - Using New Popup System");
            var loading = VantabelPopups.Show<LoadingPopup>(LoadingPopup.Resource);
            loading?.Fill("Loading...");
            VantabelNotices.Show(new VantabelNotice(PopupType.Loading, LoadingPopup.Resource, "", "Loading...", ""));
            s_SettingsRequest = core.StartSequence(RequestSettings(core, (status, reply, error) =>
            {
                loading?.Close();
                if (status == 200 && reply is not null)
                {
                    var popup = VantabelPopups.Show<SettingsViewPopup>(SettingsViewPopup.Resource);
                    if (popup is null) { Log.Error("[Vantabel] Failed to show settings popup"); return; }
                    popup.Fill(reply.actions, core.userId);
                    VantabelNotices.Show(new VantabelNotice(PopupType.Settings, SettingsViewPopup.Resource, SettingsViewPopup.Title, "", "Close"));
                    return;
                }
                LogSettingsError(status, error);
                VantabelPopups.Show<ErrorPopup>(ErrorPopup.Resource)?.Fill(ErrorPopup.SomethingWentWrong, "OK");
                VantabelNotices.Show(new VantabelNotice(PopupType.Error, ErrorPopup.Resource, "", ErrorPopup.SomethingWentWrong, "OK"));
            }));
            return;
        }
        bool privacy = core.consentManagerAdapter?.IsPrivacyButtonAvailable() ?? false;
        NativeDialogs.ShowSettingsView(NativeDialog.Loading, "", privacy, core.userId);
        s_SettingsRequest = core.StartSequence(RequestSettings(core, (status, reply, error) =>
        {
            if (status == 200)
            {
                NativeDialogs.ShowSettingsView(NativeDialog.Content, SdkJson.Serialize(reply?.actions ?? new List<SettingsActionResponse>()), privacy, core.userId);
                return;
            }
            NativeDialogs.ShowSettingsView(NativeDialog.Error, "", privacy, core.userId);
            LogSettingsError(status, error);
        }));
    }

    static void LogSettingsError(long status, string error)
        => Log.Error(status > 0 ? "Settings Error: " + status.ToString(CultureInfo.InvariantCulture) + " " + error : "Settings Error: " + error);

    /// <summary>Posts the signed envelope to the settings path; done gets the status (0 on a transport error), the reply and the error text.</summary>
    static IEnumerator RequestSettings(VantabelCore core, Action<long, SettingsResponse?, string> done)
    {
        var body = new BaseData();
        body.FillBaseData(core.GetCurrentSession().start_time);
        string envelope = VantabelData.Wrap(body, core.GetCurrentSession().start_time);
        long status = 0;
        SettingsResponse? reply = null;
        string error = "";
        yield return new GenericNetworkManager<SettingsResponse>().PostWithResponseSocial(VantabelSettings.Url(SettingsPath), envelope,
            r => { status = r.responseCode; reply = r.data; },
            e => { status = 0; error = e; },
            30, false,
            f => { status = f.responseCode; error = f.error ?? ""; });
        s_SettingsRequest = null;
        done(status, reply, error);
    }

    /// <summary>
    /// A mail to the publisher's support address: the subject, and the body followed by the player's SDK id,
    /// device id and the game id, each escaped into the link. It opens in the desktop's mail program; where
    /// none can be opened the message is shown for the player to send.
    /// </summary>
    public static void ShowSupportView(string subject, string body)
    {
        var core = VantabelCore.Instance;
        string address = VantabelThirdPartyIds.SupportEmail;
        string text = SupportText(body, core);
        string link = SupportMailLink(address, subject, text);
        if (link.Length > 0 && VantabelLinks.OpenMail(link)) return;
        VantabelPopups.Show<SupportPopup>(SupportPopup.Resource)?.Fill(address, subject ?? "", text);
        VantabelNotices.Show(new VantabelNotice(PopupType.Alert, SupportPopup.Resource, "Contact us", address, "OK"));
    }

    public static string SupportText(string? body, VantabelCore? core)
    {
        string idfv = core is null || core.idfv.Length == 0 ? DeviceFacts.DeviceId : core.idfv;
        return (body ?? "") + "\n\nVantabel ID: " + (core?.userId ?? "") + "\nIDFV: " + idfv + "\nGame ID: " + (core?.gameID ?? "");
    }

    /// <summary>"mailto:" + address + "?subject=" + escaped subject + "&amp;body=" + escaped text; "" for an address that is no plain mail address.</summary>
    public static string SupportMailLink(string address, string? subject, string text)
    {
        if (!VantabelThirdPartyIds.IsPlainMailAddress(address))
        {
            VantabelLog.LogError("VANTABEL", "The support address is not a mail address: " + address);
            return "";
        }
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(text ?? "");
    }

    /// <summary>
    /// Started after full-screen ads: with the SDK core's sound fix on, waits 3 s of real time and restarts the
    /// audio output with its current configuration; otherwise it ends at once.
    /// </summary>
    public static IEnumerator ResetSoundWithDelay()
    {
        var core = VantabelCore.Instance;
        if (core is null || !core.isSoundFixEnabled) yield break;
        yield return new WaitRealSeconds(SoundResetDelay);
        AudioOutput.backend.ResetOutput();
    }

    internal static void ResetViews() => s_SettingsRequest = null;
}
