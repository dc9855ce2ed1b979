using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>The program's first scene against the stand-in server: the loader, the compliance notices and the game start.</summary>
public sealed class LoaderFlowTests
{
    /// <summary>
    /// Counted in frames, at sixty a second: 600 / 60 = 10 s. Twice this, 1200 frames, leaves 20 s
    /// for the silent server's 10 s wait.
    /// </summary>
    const int TenSeconds = 600;

    /// <summary>
    /// Asks for answered requests, so a true result means the round trip got as far as the server's
    /// reply. Checks that nothing was sent use Arrived instead, which also catches a request still
    /// without an answer.
    /// </summary>
    static bool Received(LiveSdk live, string path) => live.server.Answered(path).Count > 0;

    [Fact]
    public async Task Terms_are_accepted_and_the_game_scene_comes_no_earlier_than_two_and_a_half_seconds()
    {
        // The switch is set in the start callback, so it is in place before the loader sends its
        // first request.
        await using var live = await LiveSdk.StartServer(s => s.termsRequired = true);
        live.LaunchLoader();
        Assert.True(Objects.FindByName("loader", includeInactive: true)?.activeSelf == false, "the loader shows only once the loader starts");
        live.Frames(1);
        Assert.True(Objects.FindByName("loader")?.activeSelf, "the loader is shown");
        live.Pump(() => VantabelPopups.Find<TosPopup>() is not null, "the terms popup");
        var tos = PopupTaps.Open<TosPopup>();
        Assert.Contains("Before you play", PopupTaps.Texts(tos));
        // Nothing goes on while the terms wait for the player.
        live.Frames(30);
        // Thirty frames are half a second, enough for a flow that ignored the open popup to show
        // itself here or in the server's list.
        Assert.False(VantabelUI.Instance!.isLoadingGameScene);
        Assert.Empty(live.server.Arrived(VantabelComplianceManager.TosAcceptPath));

        PopupTaps.Tap(tos, "Accept and play");
        live.Pump(() => Received(live, VantabelComplianceManager.TosAcceptPath), "/v3/tos/accept was received");
        var accept = live.server.Answered(VantabelComplianceManager.TosAcceptPath).Single();
        Assert.True(accept.signatureValid);
        Assert.StartsWith("user-", accept.Data().GetProperty("user_id").GetString());
        // The answer has to be in before 2 s. Otherwise the 2.5 s measured below could come from a
        // slow terms step and not from the minimum time.
        Assert.True(LiveSdk.sinceLoaderStart < 2f, "accepted early: " + LiveSdk.sinceLoaderStart);
        // Minus one marks "not loaded yet". The condition runs after each step and stores the time
        // only on the first one that finds the game scene, so later calls can't move it.
        float loadedAt = -1f;
        live.Pump(() => { if (LiveSdk.inGame && loadedAt < 0f) loadedAt = Time.time; return LiveSdk.inGame; }, "the game scene was loaded", 400);
        // The upper bound leaves 0.05 s, three frames at sixty a second, for the frame that
        // notices the time has passed and the one that loads.
        Assert.InRange(loadedAt - VantabelUI.startTime, 2.5f, 2.55f);
        Assert.Null(VantabelPopups.Find<TosPopup>());
        Assert.True(VantabelCore.Instance?.sdkIsReady, "the SDK core survived the scene change, ready");
    }

    [Fact]
    public async Task Consent_finished_early_still_waits_for_the_minimum_time()
    {
        await using var live = await LiveSdk.StartServer();
        live.LaunchLoader();
        live.Pump(() => live.core.sdkIsReady, "the SDK became ready", 120);
        // Readiness well under 2.5 s is the precondition of this test: only then is there a
        // remainder to wait out.
        Assert.True(LiveSdk.sinceLoaderStart < 1.5f, "the open and the terms step were quick: " + LiveSdk.sinceLoaderStart);
        // The flag is already set while the scene is not yet loaded, so it means the start was
        // requested, not that it is done.
        Assert.True(VantabelUI.Instance?.isLoadingGameScene, "the game start was asked for at once");
        float loadedAt = -1f;
        live.Pump(() => { if (LiveSdk.inGame && loadedAt < 0f) loadedAt = Time.time; return LiveSdk.inGame; }, "the game scene", 400);
        // Loaded at the end of the first frame that found more than 2.5 s passed.
        Assert.InRange(loadedAt - VantabelUI.startTime, 2.5f, 2.55f);
    }

    [Fact]
    public async Task The_video_notice_and_the_end_of_consent_notices_each_send_to_their_path()
    {
        await using var live = await LiveSdk.StartServer(s => { s.termsRequired = s.videoNoticeRequired = s.ccpaRequired = s.gdprRequired = true; });
        // Null stands for "no event came", which keeps a missing event apart from a refusal
        // reported as false.
        bool? ccpaEvent = null, gdprEvent = null;
        live.LaunchLoader();
        live.Pump(() => VantabelPopups.Find<TosPopup>() is not null, "the terms popup");
        // Subscribed while the terms popup holds the flow, so neither choice can have been made
        // before the handlers are in place.
        live.core.complianceManager!.OnCCPAStateChangeEvent += a => ccpaEvent = a;
        live.core.complianceManager.OnGDPRStateChangeEvent += a => gdprEvent = a;

        PopupTaps.Tap(PopupTaps.Open<TosPopup>(), "Accept and play");
        live.Pump(() => VantabelPopups.Find<VppaPopup>() is not null, "the video privacy notice after the terms");
        // The California notice is also required, yet it stays away until the video notice is
        // answered: terms first, video second, the other two last.
        Assert.Null(VantabelPopups.Find<CcpaPopup>());
        Assert.False(VantabelUI.Instance!.isLoadingGameScene, "the game waits for the video notice");

        PopupTaps.Tap(PopupTaps.Open<VppaPopup>(), "I understand");
        live.Pump(() => Received(live, VantabelComplianceManager.VppaAcceptPath), "/v3/vppa/accept was received");
        // Both have to be open at the same moment, since the two belong to one step and neither
        // waits for the other.
        live.Pump(() => VantabelPopups.Find<CcpaPopup>() is not null && VantabelPopups.Find<GdprPopup>() is not null, "the California and ad-consent notices");
        Assert.True(VantabelUI.Instance!.isLoadingGameScene, "the game starts beside the end-of-consent notices");

        // The two answers differ on purpose: yes for ads, no for California. If paths, events or
        // saved values were swapped, the true and false below would change places.
        PopupTaps.Tap(PopupTaps.Open<GdprPopup>(), "Yes, personalise");
        PopupTaps.Tap(PopupTaps.Open<CcpaPopup>(), "Do not sell or share");
        live.Pump(() => Received(live, VantabelComplianceManager.CcpaStatusPath) && Received(live, VantabelComplianceManager.GdprStatusPath), "both choices were received");
        // Single also fails when a choice was sent twice, not only when its value is wrong.
        Assert.False(live.server.Answered(VantabelComplianceManager.CcpaStatusPath).Single().Data().GetProperty("accepted").GetBoolean());
        Assert.True(live.server.Answered(VantabelComplianceManager.GdprStatusPath).Single().Data().GetProperty("accepted").GetBoolean());
        Assert.Equal(false, ccpaEvent);
        Assert.Equal(true, gdprEvent);
        live.Pump(() => LiveSdk.inGame, "the game scene");

        // The choices are saved: a later launch finds them.
        live.Kill();
        Assert.Equal(false, VantabelComplianceManager.SavedCcpaConsent());
        Assert.Equal(true, VantabelComplianceManager.SavedGdprAdConsent());
    }

    [Fact]
    public async Task Without_show_vppa_the_video_notice_is_skipped_and_no_terms_skip_the_end_of_consent()
    {
        await using var live = await LiveSdk.StartServer(s =>
        {
            s.termsRequired = s.videoNoticeRequired = true;
            // The remote setting wins over the server's own mark: the video notice is required
            // above, but with show_vppa false the flow passes from the terms straight on.
            s.remoteSettings.Add(new("show_vppa", "false"));
        });
        live.LaunchLoader();
        live.Pump(() => VantabelPopups.Find<TosPopup>() is not null, "the terms popup");
        PopupTaps.Tap(PopupTaps.Open<TosPopup>(), "Accept and play");
        live.Pump(() => LiveSdk.inGame, "the game scene");
        Assert.Empty(live.server.Arrived(VantabelComplianceManager.VppaAcceptPath));
        Assert.Empty(VantabelPopups.open);

        // Without terms the California notice is not shown even when the server marks it required.
        live.Kill();
        // The second launch uses the same server object, so switches changed between Kill and
        // LaunchLoader apply to it.
        live.server.termsRequired = false;
        live.server.ccpaRequired = true;
        live.LaunchLoader();
        // No popup is tapped in this launch, so a notice that held up the start would make the
        // wait run out.
        live.Pump(() => LiveSdk.inGame, "the game scene without any notice");
        Assert.Empty(VantabelPopups.open);
    }

    /// <summary>
    /// The cases sit around the limit: 1.3.9 is older because 3 is below 4, 1.4.0 counts as equal
    /// to 1.4, and the suffix in 1.4_internal does not make it older.
    /// </summary>
    [Theory]
    [InlineData("1.3.9", true)]
    [InlineData("1.4.0", false)]
    [InlineData("1.4_internal", false)]
    public async Task A_minimum_version_of_1_4_stops_older_versions_on_the_forced_update(string appVersion, bool stopped)
    {
        await using var live = await LiveSdk.StartServer(s => s.minAppVersion = "1.4");
        // Has to come before the launch, where the version is compared with the server's minimum.
        DeviceFacts.UseAppVersion(appVersion);
        live.LaunchLoader();
        // A fixed 240 frames, 4 s, serves both outcomes: a version let through has passed the 2.5
        // s minimum by then, and a stopped one has had its chance to slip past.
        live.Frames(240);
        Assert.Equal(stopped, VantabelPopups.Find<ForceUpdatePopup>() is not null);
        Assert.Equal(!stopped, LiveSdk.inGame);
        Assert.Equal(!stopped, live.core.sdkIsReady);
        if (!stopped) return;
        // Ten more seconds show that the forced update is no delay that runs out by itself.
        live.Frames(TenSeconds);
        Assert.False(LiveSdk.inGame);
        Assert.Contains(ForceUpdateConfig.DefaultContent, PopupTaps.Texts(PopupTaps.Open<ForceUpdatePopup>()));
        // The notice's event leaves with the forced pass when the game loses focus.
        AppFocus.SetFocused(false);
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "force_update_seen"), "force_update_seen was sent");
        // The event names its kind in key_string1 and carries the running app's version, not the
        // required one, in value_string1.
        var seen = live.server.Answered("/v3/event").First(r => r.type == "force_update_seen").Data();
        Assert.Equal("version_seen", seen.GetProperty("key_string1").GetString());
        Assert.Equal("1.3.9", seen.GetProperty("value_string1").GetString());
    }

    [Fact]
    public async Task A_blocked_player_stays_on_the_loader_until_the_deletion_request_is_cancelled()
    {
        await using var live = await LiveSdk.StartServer(s => s.blocked = true);
        live.LaunchLoader();
        live.Pump(() => VantabelPopups.Find<BlockedPopup>() is not null, "the blocked popup");
        var blocked = PopupTaps.Open<BlockedPopup>();
        Assert.Contains("Account locked", PopupTaps.Texts(blocked));
        // Four times the minimum stay, so a player still on the loader is held by the block and
        // not by the timer.
        live.Frames(TenSeconds);
        Assert.False(LiveSdk.inGame);
        Assert.False(live.core.sdkIsReady);
        // Requests from the launch may already be counted, so the new one is recognised as one
        // more than this number, taken before the tap.
        int users = live.server.Arrived("/v4/user").Count;

        PopupTaps.Tap(blocked, "Cancel deletion request");
        live.Pump(() => live.server.Arrived("/v4/user").Count == users + 1, "the new-user request");
        // The test leaves the server's blocked switch alone, so the tap itself has to lead to the
        // block being lifted.
        live.Pump(() => LiveSdk.inGame, "the game scene");
        Assert.True(live.core.sdkIsReady, "the start-up finished once the block was lifted");
        Assert.Null(VantabelPopups.Find<BlockedPopup>());
    }

    [Fact]
    public async Task With_the_native_dialog_chosen_the_terms_answer_comes_back_as_a_consent_action()
    {
        await using var live = await LiveSdk.StartServer(s =>
        {
            s.termsRequired = true;
            // False for a popup's key picks the native dialog for it; true keeps the in-game
            // popup. Only the terms are moved here.
            s.remoteSettings.Add(new("popup_ui_config", "{\"tos\":false,\"vppa\":true}"));
        });
        live.LaunchLoader();
        live.Pump(() => NativeDialogs.Find("TOS") is not null, "the native terms dialog");
        var dialog = NativeDialogs.Find("TOS")!;
        Assert.Equal(NativeDialog.Content, dialog.state);
        Assert.Null(VantabelPopups.Find<TosPopup>());
        Assert.Contains("Privacy Policy: https://wendhold.example/privacy", dialog.message);
        Assert.Equal(VantabelConsentActions.TosAccept, Assert.Single(dialog.buttons).action);
        // The native dialog is a VantabelPopup too, which is why the same tap helper works. The
        // button's action then takes the answer back to the compliance code, as the request to the
        // same path shows.
        PopupTaps.Tap(dialog, "Accept and play");
        live.Pump(() => Received(live, VantabelComplianceManager.TosAcceptPath), "/v3/tos/accept was received");
        live.Pump(() => LiveSdk.inGame, "the game scene");
    }

    /// <summary>
    /// Two ways to have no answer: false launches offline, true connects to a server that takes
    /// requests and stays silent. They end at different times because only the second has an open
    /// call to wait out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Offline_the_loader_goes_on_to_the_game_in_time(bool silentServer)
    {
        await using var live = await LiveSdk.StartServer(s => { if (silentServer) s.mode = AnswerMode.Silent; });
        live.LaunchLoader(offline: !silentServer);
        live.Pump(() => LiveSdk.inGame, "the game scene", 2 * TenSeconds);
        // No server: at the minimum time. A server that never answers: after the open's 10 s wait.
        if (silentServer) Assert.InRange(LiveSdk.sinceLoaderStart, 10f, 10.6f);
        else Assert.InRange(LiveSdk.sinceLoaderStart, 2.5f, 2.6f);
        Assert.Empty(VantabelPopups.open);
        // Lets go of the requests held in silent mode before the server is disposed at the end of
        // the method.
        live.server.DropHeld();
    }

    [Fact]
    public async Task Without_a_consent_manager_the_game_still_starts()
    {
        // Turns SDK logging on by remote setting, as the test reads the outcome from a log line.
        await using var live = await LiveSdk.StartServer(s => s.remoteSettings.Add(new("vantabel_logs_enabled", "true")));
        var core = live.LaunchLoader();
        // Launching has already registered the adapters, and no frame has run since, so the
        // consent manager is gone before the start-up looks for it.
        core.Adapters.RemoveAll(a => a is IConsentManagerAdapter);
        using var log = Log.StartCapture();
        live.Pump(() => LiveSdk.inGame, "the game scene");
        Assert.True(log.Contains("<CMP> Consent manager adapter is not registered; the game starts without it."));
        Assert.DoesNotContain(live.server.Answered("/v3/event"), r => r.type == "cmp_popup_ready_to_display");
    }

    [Fact]
    public async Task The_start_up_hooks_register_the_ads_adapters_before_the_sdk_starts()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.LaunchLoader();
        // Checked with no frame in between: registration has to be finished when the launch
        // returns, because the start-up picks its adapters from this list.
        Assert.Contains(core.Adapters, a => a is VantabelAdsManager);
        Assert.Contains(core.Adapters, a => a is PelmoraVantabelManager);
        Assert.Contains(core.Adapters, a => a is DesktopConsentManager);
        live.Pump(() => core.sdkIsReady, "the SDK became ready");
        // Once ready, the core has sorted the list into its typed slots; the exact type shows
        // which adapter took which one.
        Assert.IsType<VantabelAdsManager>(core.adsAdapter);
        Assert.IsType<PelmoraVantabelManager>(core.publisherAdsAdapter);
        var consent = Assert.IsType<DesktopConsentManager>(core.consentManagerAdapter);
        // A wait of its own, since being ready does not say that the consent manager was started.
        live.Pump(() => consent.startedWith is not null, "the consent manager was started");
        Assert.Equal(24, consent.startedWith!.delayHours);
        Assert.False(consent.startedWith.isEea, "the stand-in's player is in the US");
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "cmp_popup_ready_to_display"), "cmp_popup_ready_to_display");
        // The level funnel reaches the mediation SDK through the ads adapter.
        Vantabel.LevelStarted(3, "chapter-03", null);
        // Read with no frame after the call, so the event passes through in the same call. The
        // level number 3 arrives as the text "3".
        Assert.Equal(("level_start", "3"), (MediationSdk.trackedEvents[^1].name, MediationSdk.trackedEvents[^1].parameters["value"]));
    }
}
