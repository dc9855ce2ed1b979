/*
 * Registers one scene that puts up a backdrop, waits a few frames and then opens the single popup
 * or native dialog asked for. Register keeps the requested name in the scene's build callback;
 * that callback chooses the backdrop and passes the name to an Opener component, whose fifth
 * update opens it through a switch. A name lives in up to three places that have to agree:
 * ShowNames, the switch and, when it belongs over the loader, s_OverLoader. Notice and Choice make
 * up the responses for the consent popups, so those need no server answer.
 */
using Wendhold.Engine;
using Wendhold.Game;
using Wendhold.Publisher;
using PopupType = Wendhold.Publisher.PopupType;

namespace Wendhold.App.Showcases;

/// <summary>
/// The scene "sdk-showcase": one of the publisher SDK's popups or native dialogs, so each can be looked at alone.
/// "--show" names it: tos, vppa, ccpa, gdpr, blocked, force-update, offline (over the loader's logo); pin, error,
/// loading, support, settings, native-tos, native-ccpa, native-settings (over the game's menu). "settings" asks the
/// server for real: with --publisher-server it shows the server's actions, without one the error notice.
/// </summary>
public static class SdkShowcase
{
    public const string Name = "sdk-showcase";

    /// <summary>
    /// Names that get the loader backdrop; a name left out, such as "native-settings" or a misspelt
    /// one, gets the game's scene instead.
    /// </summary>
    static readonly string[] s_OverLoader = { "tos", "vppa", "ccpa", "gdpr", "blocked", "force-update", "offline", "native-tos", "native-ccpa" };

    /// <summary>What --show can name here.</summary>
    public static readonly string[] ShowNames =
    {
        "tos", "vppa", "ccpa", "gdpr", "blocked", "force-update", "offline", "pin", "error", "loading", "support", "settings",
        "native-tos", "native-ccpa", "native-settings",
    };

    /// <summary>
    /// Does not check the name against ShowNames: an unknown one still registers and loads, and is
    /// only reported by the switch's default case.
    /// </summary>
    public static void Register(string show)
    {
        // Replaced before the callback below captures the variable, so an empty name reaches both
        // the backdrop test and the Opener as "tos".
        if (show.Length == 0) show = "tos";
        Scenes.Register(Name, () =>
        {
            // IndexOf gives -1 for a missing name and 0 for "tos", the first entry, so the test
            // has to include 0.
            if (Array.IndexOf(s_OverLoader, show) >= 0) VantabelLoaderScene.BuildBackdrop();
            else GameBoot.BuildScene();
            // The name is set after AddComponent has returned, which is in time because Opener
            // first reads it on its fifth update.
            new GameObject("SdkShowcase").AddComponent<Opener>().show = show;
        });
    }

    /// <summary>
    /// Serves both "tos" and "vppa", which use the same response type; only the title, the text and
    /// the button differ, while the two links stay the same.
    /// </summary>
    static ComplianceTosResponse Notice(string title, string content, string button) => new()
    {
        required = true, title = title, content = content, consent_text_action_button = button,
        privacy_policy_text = "Privacy Policy", privacy_policy_url = "https://wendhold.example/privacy",
        terms_of_service_text = "Terms of Service", terms_of_service_url = "https://wendhold.example/terms",
    };

    /// <summary>
    /// Serves "ccpa" and "gdpr". An empty back text is a legal argument: the GDPR case passes one,
    /// as it offers only the two answers.
    /// </summary>
    static ComplianceCcpaResponse Choice(string title, string content, string agree, string decline, string back) => new()
    {
        required = true, title = title, content = content, agree_text_action_button = agree, decline_text_action_button = decline,
        back_to_game_text_action_button = back, privacy_policy_text = "Privacy Policy", privacy_policy_url = "https://wendhold.example/privacy",
    };

    /// <summary>
    /// Stays in the scene after its work is done; the counter alone keeps it from opening the popup
    /// a second time.
    /// </summary>
    sealed class Opener : Behaviour
    {
        public string show = "";
        int m_Frames;

        protected override void OnUpdate()
        {
            // Updates 1 to 4 return here, the fifth goes on and later ones return again, so the
            // backdrop has had several frames before the popup opens over it.
            if (++m_Frames != 5) return;
            // Has to come before the switch, whose popup cases ask Show for a template by its
            // Resource.
            VantabelPopups.RegisterTemplates();
            // Built whichever name was asked for, but read only by "native-settings"; "settings"
            // goes through Vantabel.ShowSettingsView instead.
            var sampleActions = new List<SettingsActionResponse>
            {
                new() { title = "Request my data", action = VantabelConsentActions.CallDataRequest },
                new() { title = "Privacy Policy", action = VantabelSettingsActions.OpenUrl, payload = "https://wendhold.example/privacy" },
                new() { title = "Contact support", action = VantabelSettingsActions.ContactSupport },
            };
            switch (show)
            {
                case "tos":
                    // When Show returns null the ?. skips Fill and the sample response is not even
                    // built; nothing is logged here in that case.
                    VantabelPopups.Show<TosPopup>(TosPopup.Resource)?.Fill(Notice("Before you play",
                        "Wendhold keeps your progress and sends play statistics to improve the game. Please read and accept our Terms of Service and Privacy Policy.", "Accept and play"));
                    break;
                case "vppa":
                    VantabelPopups.Show<VppaPopup>(VppaPopup.Resource)?.Fill(Notice("Video privacy",
                        "Some rewards play a short video. We do not share which videos you watch with anyone.", "I understand"));
                    break;
                case "ccpa":
                    VantabelPopups.Show<CcpaPopup>(CcpaPopup.Resource)?.Fill(Choice("Your privacy choices",
                        "California residents may ask us not to sell or share their personal information with our advertising partners.",
                        "Allow sharing", "Do not sell or share", "Back to game"));
                    break;
                case "gdpr":
                    VantabelPopups.Show<GdprPopup>(GdprPopup.Resource)?.Fill(Choice("Personalised ads",
                        "May our partners use data about your device to show you ads that suit you? You can change this later in the settings.",
                        "Yes, personalise", "No, thanks", ""));
                    break;
                case "blocked":
                    VantabelPopups.Show<BlockedPopup>(BlockedPopup.Resource)?.Fill(new ComplianceBlockedResponse
                    {
                        is_blocked = true, title = "Account locked", content = "You asked us to delete your data. The game is locked until the deletion is done.",
                        warning_text = "Cancelling keeps your progress and starts a new player profile.", button_text = "Cancel deletion request",
                    });
                    break;
                case "force-update": VantabelPopups.Show<ForceUpdatePopup>(ForceUpdatePopup.Resource)?.Fill(new ForceUpdateConfig(), true); break;
                case "offline": VantabelPopups.Show<NetworkOfflinePopup>(NetworkOfflinePopup.Resource)?.Fill(); break;
                case "pin": VantabelPopups.Show<PinPopup>(PinPopup.Resource)?.Fill("482913"); break;
                case "error": VantabelPopups.Show<ErrorPopup>(ErrorPopup.Resource)?.Fill(ErrorPopup.SomethingWentWrong, "OK"); break;
                case "loading": VantabelPopups.Show<LoadingPopup>(LoadingPopup.Resource)?.Fill("Loading..."); break;
                // The message body is composed by Vantabel.SupportText from the sample message and
                // the core instance, while the subject is passed as it stands.
                case "support": VantabelPopups.Show<SupportPopup>(SupportPopup.Resource)?.Fill(VantabelThirdPartyIds.SupportEmail, "My Subject", Vantabel.SupportText("My Message", VantabelCore.Instance)); break;
                case "settings": Vantabel.ShowSettingsView(); break;
                case "native-tos":
                    // The native dialog gets one body text, so the privacy link is written into it
                    // after a blank line, where the popup version has separate link fields. Each
                    // button pairs its caption with a consent action.
                    NativeDialogs.Show(PopupType.Tos, "TOS", NativeDialog.Content, "Before you play",
                        "Please read and accept our Terms of Service and Privacy Policy.\n\nPrivacy Policy: https://wendhold.example/privacy",
                        new NativeDialogButton("Accept", VantabelConsentActions.TosAccept));
                    break;
                case "native-ccpa":
                    NativeDialogs.Show(PopupType.Ccpa, "CCPA", NativeDialog.Content, "Your privacy choices",
                        "California residents may ask us not to sell or share their personal information.",
                        new NativeDialogButton("Allow sharing", VantabelConsentActions.PersonalizedAdsAgree),
                        new NativeDialogButton("Do not sell or share", VantabelConsentActions.PersonalizedAdsDecline));
                    break;
                // The actions are handed over as JSON text rather than as a list, hence the
                // serializing first.
                case "native-settings": NativeDialogs.ShowSettingsView(NativeDialog.Content, SdkJson.Serialize(sampleActions), false, "user-1"); break;
                // Reached with the game's scene already built, so a misspelt name shows the menu
                // with no popup and this line in the log.
                default: Log.Error("sdk-showcase: nothing is called '" + show + "'"); break;
            }
        }
    }
}
