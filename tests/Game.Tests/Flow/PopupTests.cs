/*
 * Drives the settings and pause popups and the debug panel's switch through a booted GameWorld.
 * Taps go through the real buttons where their effect on screen matters, and the handlers are
 * called directly where a state must be reached that a player could not tap into. The results are
 * read from the places the popups change: saved settings, the vibration manager, the time scale,
 * the log and the panel's started flag.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

public class PopupTests
{
    [Fact]
    public void The_vibration_switch_writes_only_after_the_popup_has_started()
    {
        using var world = new GameWorld();
        // Saved as on before the world starts, so the switch has a value to read at creation.
        Prefs.SetInt("VibrationEnabled", 1);
        var run = world.Steps(frames: 3);
        var popup = SettingsPopup.Instance!;
        RectTransform Toggle() => popup.m_VibrationToggle!.GetComponent<RectTransform>()!;
        // Creation sets the switch but the popup starts only once it is shown. A change in between
        // must not be saved, or filling in the switch could overwrite the player's setting.
        // Deleting the key first makes any write visible, and the default -1 later tells "not
        // written" from "written as 0".
        run.Equal("the switch was read at creation", true, () => popup.m_VibrationToggle!.isOn)
            .Equal("the popup has not started", false, () => popup.m_Initialized)
            .Step("forget the setting, then change the switch before the start", () =>
            {
                Prefs.DeleteKey("VibrationEnabled");
                popup.OnVibrationStatusChanged(false);
            })
            .Equal("nothing was written", false, () => Prefs.HasKey("VibrationEnabled"))
            .Step("show the popup", popup.Show)
            .Until("the popup has started", () => popup.m_Initialized, 30)
            .Frames("let it fade in", 30)
            .Tap("tap the switch", Toggle)
            .Equal("off, written and applied", (false, 0, false),
                () => (popup.m_VibrationToggle!.isOn, Prefs.GetInt("VibrationEnabled", -1), VibrationManager.Instance!.m_CanPlayHaptic))
            .Tap("tap the switch again", Toggle)
            .Equal("on, written and applied", (true, 1, true),
                () => (popup.m_VibrationToggle!.isOn, Prefs.GetInt("VibrationEnabled", -1), VibrationManager.Instance!.m_CanPlayHaptic));
    }

    [Fact]
    public void The_settings_button_opens_the_popup_and_its_close_button_hides_it()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        var combat = PreparationView.Instance!.m_CombatPanel!;
        // The thirty frames before the second tap let the popup fade in, so that its close button
        // can be tapped.
        run.Tap("tap the settings button", () => combat.transform.Find("SettingsButton")!.gameObject.GetComponent<RectTransform>())
            .Equal("the popup shows", true, () => SettingsPopup.Instance!.IsVisible())
            .Frames("let it fade in", 30)
            .Tap("tap its close button", () => SettingsPopup.Instance!.transform.Find("Card")!.Find("Close")!.gameObject.GetComponent<RectTransform>())
            .Equal("the popup is hidden", false, () => SettingsPopup.Instance!.IsVisible());
    }

    [Fact]
    public void The_pause_popup_holds_the_pause_until_resumed()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        var gm = GameManager.Instance!;
        var popup = PausePopup.Instance!;
        // A speed of 2 is set first so that resuming must restore the earlier speed and not simply
        // 1.
        run.Step("placement at speed 2", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
                gm.SetGameSpeed(2);
            })
            .Step("press pause", gm.OnPauseButton)
            .Equal("the popup shows and the time stands still", (true, 0f), () => (popup.IsVisible(), Time.timeScale))
            .Until("the popup has faded in on unscaled time", () => popup.m_Group!.alpha == 1f, 30)
            .Tap("tap resume", () => popup.transform.Find("Card")!.Find("Resume")!.gameObject.GetComponent<RectTransform>())
            .Equal("the popup is hidden and the time runs at 2 again", (false, 2f), () => (popup.IsVisible(), Time.timeScale));
    }

    /// <summary>
    /// All five handlers need the game manager. Each must throw, yet the missing manager may be
    /// logged only once, so repeated presses do not flood the log. The attribute marks that the
    /// error is expected here.
    /// </summary>
    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void Buttons_whose_manager_is_gone_name_it_once_and_fail_loudly()
    {
        using var world = new GameWorld();
        // Capture starts before the world boots, so the count of one covers the whole run.
        using var log = Log.StartCapture();
        var steps = new SceneSteps(world.Boot(frames: 3));
        const string missing = "There is no manager of this type in this scene : GameManager";
        PausePopup? popup = null;
        PanelUI_Combat? combat = null;
        var presses = new List<(string, Action)>();
        steps.Step("remove the game manager", () =>
            {
                // The popup and panel are fetched before the manager is destroyed, and the
                // handlers are kept as delegates to be pressed a frame later, when it is gone.
                popup = PausePopup.Instance!;
                combat = PreparationView.Instance!.m_CombatPanel!;
                Objects.Destroy(GameManager.Instance!.gameObject);
                presses.Add(("resume", popup.OnResumeButton));
                presses.Add(("return", popup.OnReturnButton));
                presses.Add(("play", combat.OnPlayButton));
                presses.Add(("left", combat.OnLeftButton));
                presses.Add(("right", combat.OnRightButton));
            })
            .Frames("let it go", 1)
            .Assert("each press fails on the missing manager instead of doing nothing", () => presses.All(p =>
            {
                // A handler that returns normally counts as a failure, since a silent button would
                // hide the missing manager.
                try { p.Item2(); return false; }
                catch (NullReferenceException) { return true; }
            }))
            .Frames("run on", 10)
            .Assert("one error line names the game manager", () => log.Count(missing) == 1,
                () => string.Join(" | ", log.Lines.Select(l => l.Text)))
            .Assert("it is an error", () => log.Lines.Single(l => l.Text == missing).Level == LogLevel.Error);
    }

    [Fact]
    public void The_remote_switch_starts_the_debug_panel_too()
    {
        using var world = new GameWorld();
        // The value must be set before Boot, which is when the panel decides whether to start. It
        // is static and outlives the world, so the finally block turns it off again for other
        // tests.
        Assert.True(RemoteConfigs.SetValue(RemoteConfigs.c_DebugPanelEnabled, "true"));
        try
        {
            world.Boot();
            Assert.True(DebugOptionsPanel.isStarted);
        }
        finally { RemoteConfigs.SetValue(RemoteConfigs.c_DebugPanelEnabled, "false"); }
    }
}
