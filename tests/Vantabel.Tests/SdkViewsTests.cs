/*
 * Checks the SDK's settings and support views, the studio logo, the delayed audio reset and the
 * adapter hooks. Tests that need replies run on LiveSdk and step frames until one has arrived; the
 * others use SdkFixture or LogoWorld with no server and call the code directly. Much of what they
 * touch is static, such as the URL opener, the audio backend and the resource root, so a test that
 * replaces one puts it back before it ends. Several outcomes show only as log lines, so the
 * capture starts before the call under test.
 */
using Wendhold.Engine;
using Wendhold.Engine.Audio;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>The settings and support views, the studio logo, the sound fix and the start-up hooks.</summary>
public sealed class SdkViewsTests
{
    [Fact]
    public async Task The_settings_view_offers_the_servers_known_actions_after_the_loading_popup()
    {
        // Three cases in one reply: a known kind, an unknown kind, and a known kind whose payload
        // is no web address. The kind decides whether an action is offered; the payload counts
        // only when it is tapped.
        await using var live = await LiveSdk.StartServer(s => s.settingsActionsJson =
            """[{"title":"Request my data","action":"CALL_DATA_REQUEST","payload":""},{"title":"Run this","action":"RUN_SCRIPT","payload":"rm -rf"},{"title":"Privacy Policy","action":"OPEN_URL","payload":"javascript:alert(1)"}]""");
        var core = live.Launch();
        using var log = Log.StartCapture();
        Vantabel.ShowSettingsView();
        // The second call comes while the first is still loading and must add nothing: the server
        // sees a single request below.
        Vantabel.ShowSettingsView();
        Assert.Contains("Loading...", PopupTaps.Texts(PopupTaps.Open<LoadingPopup>()));
        live.Pump(() => VantabelPopups.Find<SettingsViewPopup>() is not null, "the settings popup");
        Assert.Single(live.server.Arrived(Vantabel.SettingsPath));
        // The loading popup may still be found in the frame that opens the settings, so one more
        // frame runs before it is expected gone.
        live.Frames(1);
        Assert.Null(VantabelPopups.Find<LoadingPopup>());
        var view = PopupTaps.Open<SettingsViewPopup>();
        // The unknown kind is left out and logged; the page link is offered but opens nothing that is no web page.
        Assert.Equal(new[] { "CALL_DATA_REQUEST", "OPEN_URL" }, view.offered.Select(a => a.action));
        Assert.True(log.Contains("<VANTABEL> Settings action ignored (unknown kind): RUN_SCRIPT"));
        Assert.Contains("Vantabel ID: " + core.userId, PopupTaps.Texts(view));
        var opened = new List<string>();
        // Records each address instead of opening it; returning true reports it as opened. The
        // opener is static, hence the reset in the finally block.
        Application.urlOpener = url => { opened.Add(url); return true; };
        try
        {
            PopupTaps.Tap(view, "Privacy Policy");
            // The tap reached the action, but its payload was turned down before the opener was
            // called.
            Assert.Empty(opened);
            PopupTaps.Tap(view, "Request my data");
            live.Pump(() => VantabelPopups.Find<PinPopup>() is not null, "the data request's code, over the view");
            // The code popup lies on top of the view and does not replace it, so the player
            // returns to the settings after closing it.
            Assert.True(view.isOpen);
        }
        finally { Application.urlOpener = null; }
    }

    /// <summary>
    /// True runs the in-game popup, false the native dialog; the request and the log line are the
    /// same for both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_settings_reply_of_500_shows_the_error_and_logs_it(bool inGamePopup)
    {
        await using var live = await LiveSdk.StartServer(s =>
        {
            s.settingsFail = true;
            // A popup_ui_config that lists only the terms leaves settings without an entry, and a
            // popup without one goes to the native dialog. With no such setting at all, the
            // in-game popup is used.
            if (!inGamePopup) s.remoteSettings.Add(new("popup_ui_config", "{\"tos\":true}"));
        });
        live.Launch();
        using var log = Log.StartCapture();
        Vantabel.ShowSettingsView();
        // The dialog is there in its loading state as soon as the call returns, before a frame has
        // run.
        if (!inGamePopup) Assert.Equal(NativeDialog.Loading, NativeDialogs.Find("SETTINGS")!.state);
        live.Pump(() => live.server.Answered(Vantabel.SettingsPath, 500).Count == 1, "the settings reply");
        // The server counts its reply when it answers; the client needs further frames to read it
        // and swap the popup.
        live.Frames(2);
        Assert.True(log.Contains("Settings Error: 500"));
        if (inGamePopup)
        {
            var error = PopupTaps.Open<ErrorPopup>();
            Assert.Equal("Something went wrong.\nPlease try again.", error.message);
            // Only the error is left, so it has taken the loading popup's place and does not lie
            // over it.
            Assert.Single(VantabelPopups.open);
            PopupTaps.Tap(error, "OK");
            live.Frames(1);
            Assert.Empty(VantabelPopups.open);
            return;
        }
        // The native path keeps one dialog under the SETTINGS key and moves it from loading to
        // error, where the in-game path opens a popup of another type.
        var dialog = NativeDialogs.Find("SETTINGS")!;
        Assert.Equal(NativeDialog.Error, dialog.state);
        Assert.Equal(ErrorPopup.SomethingWentWrong, dialog.message);
    }

    [Fact]
    public async Task The_native_settings_view_shows_the_actions_and_sends_a_consent_action_back()
    {
        // An explicit false has the same effect as leaving the key out: the native dialog is used.
        await using var live = await LiveSdk.StartServer(s => s.remoteSettings.Add(new("popup_ui_config", "{\"settings\":false}")));
        live.Launch();
        Vantabel.ShowSettingsView();
        // Waits for the state and not just the dialog, which exists earlier while it is loading
        // and has no actions to show yet.
        live.Pump(() => NativeDialogs.Find("SETTINGS")?.state == NativeDialog.Content, "the view's content");
        var dialog = NativeDialogs.Find("SETTINGS")!;
        Assert.Equal(new[] { "Request my data", "Privacy Policy", "Contact support", "Close" }, dialog.buttons.Select(b => b.label));
        PopupTaps.Tap(dialog, "Request my data");
        // The setting names no in-game popup for the code either, so it comes in the native dialog too.
        live.Pump(() => NativeDialogs.Find("PIN") is not null, "the data request's code");
        Assert.Contains("482 913", NativeDialogs.Find("PIN")!.message);
        // One tap gives one data request, although the answer passes through the native dialog's
        // consent action first.
        Assert.Single(live.server.Arrived(VantabelCore.PersonalDataRequestPath));
    }

    [Fact]
    public void The_support_link_escapes_its_subject_and_carries_the_ids()
    {
        using var fx = new SdkFixture();
        var core = fx.AddCore();
        core.userId = "user-7";
        core.idfv = "device-1";
        core.gameID = "game-9";
        string text = Vantabel.SupportText("Hi & bye", core);
        // The message comes first, then a blank line, then one line for each id, so support can
        // read them from the mail's text.
        Assert.Equal("Hi & bye\n\nVantabel ID: user-7\nIDFV: device-1\nGame ID: game-9", text);
        // Subject and body are escaped separately: space becomes %20, ? %3F, & %26 and a line
        // break %0A. Left as it is, the & in "Hi & bye" would end the body there and begin another
        // field of the link.
        Assert.Equal("mailto:help@wendhold.example?subject=My%20Subject%3F&body=Hi%20%26%20bye%0A%0AVantabel%20ID%3A%20user-7%0AIDFV%3A%20device-1%0AGame%20ID%3A%20game-9",
            Vantabel.SupportMailLink("help@wendhold.example", "My Subject?", text));
        // An address that would add its own parts to the link is refused.
        Assert.Equal("", Vantabel.SupportMailLink("help@wendhold.example?bcc=x@y.z", "s", "t"));
    }

    [Fact]
    public void Contact_us_opens_the_mail_program_or_shows_the_message_where_there_is_none()
    {
        using var fx = new SdkFixture();
        fx.AddCore();
        VantabelThirdPartyIds.UseSupport("help@wendhold.example");
        var opened = new List<string>();
        Application.urlOpener = url => { opened.Add(url); return true; };
        // The finally block also sets up the second half: with the opener back at null there is no
        // mail program to call.
        try { Vantabel.ShowSupportView("My Subject", "My Message"); }
        finally { Application.urlOpener = null; }
        Assert.StartsWith("mailto:help@wendhold.example?subject=My%20Subject&body=My%20Message%0A%0AVantabel%20ID", Assert.Single(opened));
        // A link that was opened shows no popup; the popup is the fallback only.
        Assert.Empty(VantabelPopups.open);

        // The same call again, now without an opener, puts address, subject and text on screen,
        // with the ids added as in the mail.
        Vantabel.ShowSupportView("My Subject", "My Message");
        var shown = PopupTaps.Open<SupportPopup>();
        Assert.Equal(("help@wendhold.example", "My Subject"), (shown.address, shown.subject));
        Assert.StartsWith("My Message\n\nVantabel ID: ", shown.text);
        // The support address is static and outlives the fixture, so it is cleared for the tests
        // that follow.
        VantabelThirdPartyIds.UseSupport("");
    }

    /// <summary>
    /// An SdkFixture plus a temporary content folder that serves as the resource root, so that a
    /// test decides which logo settings are found.
    /// </summary>
    sealed class LogoWorld : IDisposable
    {
        public readonly SdkFixture fx = new();
        readonly string m_Content = Path.Combine(Path.GetTempPath(), "wendhold-logo-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor's body, so this holds the root from before
        /// it is redirected.
        /// </summary>
        readonly string m_OldRoot = Resources.root;

        /// <summary>
        /// Null writes no file, which is the missing-settings case; the folder itself is made
        /// either way. Other text is written unchanged, even when it is not valid JSON.
        /// </summary>
        public LogoWorld(string? settingsJson)
        {
            Directory.CreateDirectory(Path.Combine(m_Content, "VantabelResources"));
            if (settingsJson is not null) File.WriteAllText(Path.Combine(m_Content, "VantabelResources", "LogoEditorSettings.json"), settingsJson);
            Resources.root = m_Content;
            // Comes after the fixture's reset of the SDK, which ran in the field initialiser, and
            // lets the log lines the tests look for be written.
            VantabelLog.isLoggingEnabled = true;
        }

        public void Dispose()
        {
            // The root is restored before the folder is deleted, so it does not point to a folder
            // that is gone.
            Resources.root = m_OldRoot;
            fx.Dispose();
            try { Directory.Delete(m_Content, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Missing, blank and broken settings fall back to the defaults: publisher logo on, studio logo
    /// at -60. The text "null" is valid JSON without an object, so it gives the same defaults but
    /// logs a normal load. Only a false flag hides the publisher logo and moves the studio logo to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, -60f, "LogoEditorSettings TextAsset missing or empty. Using defaults.")]
    [InlineData("  ", true, -60f, "LogoEditorSettings TextAsset missing or empty. Using defaults.")]
    [InlineData("{ broken", true, -60f, "Failed to parse LogoEditorSettings: ")]
    [InlineData("null", true, -60f, "StudioLogo loaded.")]
    [InlineData("{\"isPelmoraLogoEnabled\":false,\"backgroundColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}}", false, 0f, "StudioLogo loaded.")]
    [InlineData("{\"isPelmoraLogoEnabled\":true,\"backgroundColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}}", true, -60f, "StudioLogo loaded.")]
    public void The_logo_settings_place_the_logo_and_colour_the_camera(string? settings, bool publisherLogo, float logoY, string logged)
    {
        using var world = new LogoWorld(settings);
        // The helper writes its lines while the backdrop is being built, so a later start would
        // miss them.
        using var log = Log.StartCapture();
        VantabelLoaderScene.BuildBackdrop();
        var helper = Objects.FindObjectOfType<VantabelStudioLogoHelper>()!;
        Assert.True(log.Contains(logged), "expected the log line: " + logged);
        // The file's colour applies only when the publisher logo is off. The last case also asks
        // for white, yet gets the branding colour because its flag is true.
        var expected = publisherLogo ? VantabelBrandingDefaults.BackgroundColor : Color.White;
        Assert.Equal(expected, Camera.main!.backgroundColor);
        Assert.Equal(logoY, helper.logoImage!.GetComponent<RectTransform>()!.anchoredPosition.Y);
        Assert.Equal(publisherLogo, helper.pelmoraLogo[0].activeSelf);
        Assert.True(helper.logoImage.gameObject.activeSelf);
        Assert.Equal(Canvas.RenderMode.WorldSpace, helper.canvas!.renderMode);
        Assert.Equal(0.1f, helper.canvas.transform.localScale.X);
        // Rounded to four places, because the stored floats need not equal the short decimals
        // exactly.
        Assert.Equal((0.1882f, 0.0941f, 0.4039f), (MathF.Round(VantabelBrandingDefaults.BackgroundColor.r, 4), MathF.Round(VantabelBrandingDefaults.BackgroundColor.g, 4), MathF.Round(VantabelBrandingDefaults.BackgroundColor.b, 4)));
    }

    [Fact]
    public void A_missing_logo_picture_hides_the_canvas_and_missing_references_stop_at_once()
    {
        using var world = new LogoWorld(null);
        using var log = Log.StartCapture();
        VantabelLoaderScene.BuildBackdrop();
        var helper = Objects.FindObjectOfType<VantabelStudioLogoHelper>()!;
        // The helper does its loading when it is enabled. Switching it off, changing a field and
        // switching it on again repeats that step with the new value.
        helper.enabled = false;
        helper.logoResource = "VantabelResources/NoSuchLogo";
        helper.enabled = true;
        Assert.True(log.Contains("StudioLogo not found at Resources/VantabelResources/StudioLogo — hiding canvas."));
        Assert.False(helper.canvas!.gameObject.activeSelf);

        helper.enabled = false;
        // Without the image there is nothing to place, so the helper reports the missing reference
        // and goes no further.
        helper.logoImage = null;
        helper.enabled = true;
        Assert.True(log.Contains("<VantabelStudioLogoHelper> Canvas or logoImage reference is missing."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_fix_resets_the_audio_three_seconds_after_an_ad(bool soundFix)
    {
        using var fx = new SdkFixture();
        var audio = new NullAudioBackend();
        var previous = AudioOutput.backend;
        AudioOutput.backend = audio;
        try
        {
            var core = fx.AddCore();
            core.isSoundFixEnabled = soundFix;
            Runtime.Frame(Time.FixedStep);
            core.StartSequence(Vantabel.ResetSoundWithDelay());
            // At sixty steps a second, 170 frames are about 2.83 s and the 20 after them make
            // about 3.17 s, so the two checks sit on either side of the three seconds.
            for (int i = 0; i < 170; i++) Runtime.Frame(Time.FixedStep);
            Assert.Equal(0, audio.resetCount);
            for (int i = 0; i < 20; i++) Runtime.Frame(Time.FixedStep);
            // With the fix off the sequence still runs for the same time but leaves the audio
            // alone, so the count stays at zero.
            Assert.Equal(soundFix ? 1 : 0, audio.resetCount);
        }
        finally { AudioOutput.backend = previous; }
    }

    [Fact]
    public void Without_a_core_the_start_up_hooks_warn_and_register_nothing()
    {
        using var fx = new SdkFixture();
        using var log = Log.StartCapture();
        // The hooks run before a core exists: each ads hook logs its own warning and returns
        // without throwing.
        VantabelStartupHooks.RunAll();
        Assert.True(log.Contains("PelmoraAds failed to load due to uninitialized VantabelCore. Check scene loading order."));
        Assert.True(log.Contains("Vantabel-Ads failed to load due to uninitialized VantabelCore. Check scene loading order."));
        var core = fx.AddCore();
        VantabelStartupHooks.RunAll();
        // The list is compared in order and in full, so it also shows that the first run left
        // nothing behind to be registered twice.
        Assert.Equal(new[] { "DesktopCrashReportingAdapter", "DesktopConsentManager", "RecordingAttributionAdapter", "RecordingSocialNetworkAdapter", "PelmoraVantabelManager", "VantabelAdsManager" },
            core.Adapters.Select(a => a.GetType().Name));
    }

    [Fact]
    public void Ad_format_names_and_versions_are_as_the_events_carry_them()
    {
        // These texts go out inside events, so a changed spelling would change the data that is
        // sent, not just a label.
        Assert.Equal(("Fullscreen", "Rewarded Video", "Banner"), (QvAdFormat.Interstitial, QvAdFormat.RewardedAd, QvAdFormat.Banner));
        Assert.Equal(("2026.05.1", "2026.05.1"), (Version.SDK_VERSION, VersionVexlor.VEXLOR_VERSION));
    }
}
