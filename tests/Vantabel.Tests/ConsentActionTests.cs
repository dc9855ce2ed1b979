/*
 * Sends consent actions through the core's UserConsentAction and checks the request the test
 * server received, the events and saved choices inside the SDK, and the popup or native dialog
 * shown. These live tests start a server, bring the core up against it and pump frames until a
 * condition holds, because answers arrive some frames after the action. The remaining tests call
 * the version comparison and the settings readers directly. Those that read remote settings create
 * an SdkFixture first and write the setting before the first read.
 */
using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>The consent-action dispatcher, and the compliance rules that need no scene: versions, texts, popup choice.</summary>
public sealed class ConsentActionTests
{
    /// <summary>
    /// A null last value marks the two plain acceptances, which send no yes or no. The agree and
    /// decline pairs share a path and differ only in the "accepted" field.
    /// </summary>
    [Theory]
    [InlineData("TOS_ACCEPT", "/v3/tos/accept", null)]
    [InlineData("VPPA_ACCEPT", "/v3/vppa/accept", null)]
    [InlineData("PERSONALIZED_ADS_AGREE", "/v3/ccpa/status", true)]
    [InlineData("PERSONALIZED_ADS_DECLINE", "/v3/ccpa/status", false)]
    [InlineData("GDPR_AD_CONSENT_AGREE", "/v3/gdpr/status", true)]
    [InlineData("GDPR_AD_CONSENT_DECLINE", "/v3/gdpr/status", false)]
    public async Task Each_answer_is_queued_to_its_path(string action, string path, bool? accepted)
    {
        await using var live = await LiveSdk.StartServer();
        var analytics = new DesktopCrashReportingAdapter();
        var attribution = new RecordingAttributionAdapter();
        // The core is assembled by hand here, not through Launch, so that both recording adapters
        // are attached before Init runs.
        var core = live.fx.AddCore();
        core.AddAdapters(analytics);
        core.AddAdapters(attribution);
        VantabelThirdPartyIds.Use(live.server.baseUrl, live.gameId, live.secret);
        core.journalWriteIntervalMs = 0;
        live.core = core;
        Runtime.Frame(Time.FixedStep);
        Vantabel.Init(false, true);
        // The compliance manager is used without a null check below, so the core has to be ready
        // first.
        live.Pump(() => core.sdkIsReady, "the SDK became ready");
        var events = new List<string>();
        core.complianceManager!.OnCCPAStateChangeEvent += a => events.Add("ccpa " + a);
        core.complianceManager.OnGDPRStateChangeEvent += a => events.Add("gdpr " + a);

        core.UserConsentAction(action);
        live.Pump(() => live.server.Answered(path).Count == 1, path + " was received");
        var data = live.server.Answered(path)[0].Data();
        Assert.StartsWith("user-", data.GetProperty("user_id").GetString());
        // A plain acceptance must carry no "accepted" field, not even false, and must raise
        // neither state event; the rest of the test does not apply to it.
        if (accepted is null)
        {
            Assert.False(data.TryGetProperty("accepted", out _));
            Assert.Empty(events);
            return;
        }
        Assert.Equal(accepted.Value, data.GetProperty("accepted").GetBoolean());
        string kind = path == VantabelComplianceManager.CcpaStatusPath ? "ccpa" : "gdpr";
        // Joining a bool to text gives "True" or "False", so a declined California choice reads
        // "ccpa False", while the recorded adapter calls below use lower case.
        Assert.Equal(new[] { kind + " " + accepted.Value }, events);
        // The California choice also reaches the analytics and attribution services; both are saved.
        string choice = accepted.Value ? "true" : "false";
        // For the GDPR rows the expected list is empty, which asserts that these two setters were
        // not called at all.
        Assert.Equal(kind == "ccpa" ? new[] { "SetCcpaConsent(" + choice + ")" } : Array.Empty<string>(), analytics.CallsOf(nameof(IAnalyticsAdapter.SetCcpaConsent)).Select(c => c.ToString()));
        Assert.Equal(kind == "ccpa" ? new[] { "SetCcpaDataSharing(" + choice + ")" } : Array.Empty<string>(), attribution.CallsOf(nameof(IAttributionAdapter.SetCcpaDataSharing)).Select(c => c.ToString()));
        Assert.Equal(accepted, kind == "ccpa" ? VantabelComplianceManager.SavedCcpaConsent() : VantabelComplianceManager.SavedGdprAdConsent());
    }

    /// <summary>
    /// The rows pair success and failure with both display styles, so an error has to appear in
    /// whichever style the setting picked.
    /// </summary>
    [Theory]
    [InlineData(AnswerMode.Normal, true)]
    [InlineData(AnswerMode.ServerError, true)]
    [InlineData(AnswerMode.Normal, false)]
    [InlineData(AnswerMode.Drop, false)]
    public async Task A_data_request_shows_its_code_or_the_error_notice(AnswerMode mode, bool inGamePopup)
    {
        // The mode and the setting are given to the server before the core launches, since the
        // core gets its remote settings from it.
        await using var live = await LiveSdk.StartServer(s =>
        {
            s.SetMode(VantabelCore.PersonalDataRequestPath, mode);
            if (!inGamePopup) s.remoteSettings.Add(new("popup_ui_config", "{\"pin\":false}"));
        });
        var core = live.Launch();
        core.UserConsentAction(VantabelConsentActions.CallDataRequest);
        // A second tap while the server is asked sends nothing more.
        core.UserConsentAction(VantabelConsentActions.CallDataRequest);
        live.Pump(() => VantabelPopups.open.Count > 0, "a notice");
        // Counts requests that arrived, so the row in which the server drops its answer is covered
        // as well.
        Assert.Single(live.server.Arrived(VantabelCore.PersonalDataRequestPath));
        bool ok = mode == AnswerMode.Normal;
        if (inGamePopup)
        {
            if (ok)
            {
                var pin = PopupTaps.Open<PinPopup>();
                Assert.Contains("482 913", PopupTaps.Texts(pin));
                PopupTaps.Tap(pin, "Go Back");
                live.Frames(1);
                // Closing takes effect by the next frame, hence the single frame between the tap
                // and this check.
                Assert.Empty(VantabelPopups.open);
            }
            else Assert.Equal(ErrorPopup.SomethingWentWrong, PopupTaps.Open<ErrorPopup>().message);
            return;
        }
        // The dialog is found under the title "PIN" on failure too: the same dialog changes its
        // state, message and button instead of giving way to another.
        var dialog = NativeDialogs.Find("PIN")!;
        Assert.Equal(ok ? NativeDialog.Content : NativeDialog.Error, dialog.state);
        Assert.Contains(ok ? "482 913" : "Something went wrong.\nPlease try again.", dialog.message);
        Assert.Equal(ok ? "Go Back" : "OK", Assert.Single(dialog.buttons).label);
    }

    [Fact]
    public async Task A_cancelled_deletion_request_posts_a_new_user_and_runs_the_terms_step_again()
    {
        await using var live = await LiveSdk.StartServer(s => s.termsRequired = true);
        // Subscribed before Launch, as the first terms step runs during it and would otherwise be
        // missed.
        var opened = new List<bool>();
        VantabelCore.onOpen += (required, _) => opened.Add(required);
        var core = live.Launch();
        Assert.Equal(new[] { true }, opened);
        // The launch has already posted a user, so later counts are taken relative to this number.
        int users = live.server.Arrived("/v4/user").Count;
        core.UserConsentAction(VantabelConsentActions.DeleteRequestCancel);
        live.Pump(() => opened.Count == 2, "the terms step ran again");
        Assert.Equal(users + 1, live.server.Answered("/v4/user").Count);

        // A refused new-user request leaves the flow where it was.
        live.server.SetMode("/v4/user", AnswerMode.ServerError);
        core.UserConsentAction(VantabelConsentActions.DeleteRequestCancel);
        // Waits for the arrival only, then lets ten more frames pass, so that a wrongly repeated
        // terms step would have time to show up before the count is checked.
        live.Pump(() => live.server.Arrived("/v4/user").Count == users + 2, "the second new-user request");
        live.Frames(10);
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public async Task Retry_connection_shows_the_notice_again_offline_and_closes_it_online()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        // Forces the offline state, so the result does not depend on the machine's own connection.
        Reachability.forced = false;
        Vantabel.ShowNetworkOfflineDialog();
        live.Frames(1);
        var notice = PopupTaps.Open<NetworkOfflinePopup>();
        PopupTaps.Tap(notice, "Try Again");
        live.Frames(1);
        // The count alone would also pass if the notice had been closed and a new one shown, so
        // the next check asks whether this very notice is still open.
        Assert.Single(VantabelPopups.open);
        Assert.True(notice.isOpen, "still offline: the notice stays, and is not shown twice");

        Reachability.forced = true;
        PopupTaps.Tap(notice, "Try Again");
        live.Frames(1);
        Assert.Empty(VantabelPopups.open);

        // An unknown action does nothing.
        int Sent() => live.server.received.Count(r => r.path != "/health_check");
        // Health checks are left out of the count, so one that falls within the ten frames does
        // not look like a reaction to the unknown action.
        int before = Sent();
        core.UserConsentAction("SOMETHING_ELSE");
        live.Frames(10);
        Assert.Equal(before, Sent());
        Assert.Empty(VantabelPopups.open);
    }

    /// <summary>
    /// Pieces compare as numbers, so 1.10 is above 1.9, and the first difference decides, so 1.3.9
    /// is below 1.4. A missing piece counts as zero and the "_internal" suffix is ignored. An empty
    /// version on either side gives 0, so a caller must not take 0 as proof that both versions are
    /// known and equal.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.3.9", "1.4", -1)]
    [InlineData("1.4.0", "1.4", 0)]
    [InlineData("1.4_internal", "1.4", 0)]
    [InlineData("2.0.1_internal", "2.0.0", 1)]
    [InlineData("", "1.4", 0)]
    [InlineData("1.4", "", 0)]
    [InlineData("1.x", "1.0", 0)]
    public void Versions_compare_piece_by_piece(string a, string b, int expected)
        => Assert.Equal(expected, VersionCheckUtils.CompareVersions(a, b));

    /// <summary>
    /// Each text falls back by itself: in the third row the empty button text becomes "Update"
    /// while the other two are kept. Broken JSON gives all the defaults and is logged, whereas an
    /// empty setting gives them silently.
    /// </summary>
    [Theory]
    [InlineData("", "Update", ForceUpdateConfig.DefaultContent, ForceUpdateConfig.DefaultSupportButtonText, false)]
    [InlineData("{\"buttonText\":\"Get it\"}", "Get it", ForceUpdateConfig.DefaultContent, ForceUpdateConfig.DefaultSupportButtonText, false)]
    [InlineData("{\"content\":\"New!\",\"buttonText\":\"\",\"supportButtonText\":\"Help\"}", "Update", "New!", "Help", false)]
    [InlineData("{ broken", "Update", ForceUpdateConfig.DefaultContent, ForceUpdateConfig.DefaultSupportButtonText, true)]
    public void The_forced_update_texts_are_the_setting_over_the_defaults(string setting, string button, string content, string support, bool logged)
    {
        using var fx = new SdkFixture();
        VantabelLog.isLoggingEnabled = true;
        RemoteConfig.GetInstance().variables["force_update_config"] = setting;
        // The capture has to be open before the config is read, since the parse error is written
        // during that read.
        using var log = Log.StartCapture();
        var config = VantabelComplianceManager.GetInstance(new OpenResponse()).GetForceUpdateConfig();
        Assert.Equal((content, button, support), (config.content, config.buttonText, config.supportButtonText));
        Assert.Equal(logged, log.Contains("<COMPLIANCE> Error parsing force_update_config: "));
    }

    /// <summary>
    /// An empty or broken setting means in-game popups for all kinds. Once a setting can be read, a
    /// kind it does not name gets the native dialog, as the Settings row with only tos and ccpa
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("", PopupType.Tos, true)]
    [InlineData("", PopupType.Settings, true)]
    [InlineData("{\"tos\":false,\"ccpa\":true}", PopupType.Tos, false)]
    [InlineData("{\"tos\":false,\"ccpa\":true}", PopupType.Ccpa, true)]
    [InlineData("{\"tos\":false,\"ccpa\":true}", PopupType.Settings, false)]
    [InlineData("{ broken", PopupType.Tos, true)]
    public void The_popup_setting_chooses_the_in_game_popup_or_the_native_dialog(string setting, PopupType kind, bool inGame)
    {
        using var fx = new SdkFixture();
        VantabelLog.isLoggingEnabled = true;
        RemoteConfig.GetInstance().variables["popup_ui_config"] = setting;
        using var log = Log.StartCapture();
        Assert.Equal(inGame, PopupUIConfig.UseNewPopupSystem(kind));
        Assert.Equal(setting.StartsWith("{ broken", StringComparison.Ordinal), log.Contains("<PopupUIConfig> Error parsing popup_ui_config: "));
        // Read once: a later change of the setting is not seen in this process.
        RemoteConfig.GetInstance().variables["popup_ui_config"] = "{}";
        // Read again, "{}" would name no kind and choose the native dialog, so the rows expecting
        // the in-game popup would fail. The kept answer must be cleared between rows, as they
        // expect different answers in one process.
        Assert.Equal(inGame, PopupUIConfig.UseNewPopupSystem(kind));
    }
}
