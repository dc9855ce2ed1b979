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
        Prefs.SetInt("VibrationEnabled", 1);
        var host = world.Boot(frames: 3);
        var popup = SettingsPopup.Instance!;
        Assert.True(popup.m_VibrationToggle!.isOn); // read at creation
        Assert.False(popup.m_Initialized);
        Prefs.DeleteKey("VibrationEnabled");
        popup.OnVibrationStatusChanged(false); // before the start: nothing written
        Assert.False(Prefs.HasKey("VibrationEnabled"));

        popup.Show();
        host.RunFrames(30);
        Assert.True(popup.m_Initialized);
        var pointer = new VirtualPointer(host);
        pointer.Tap(popup.m_VibrationToggle!.GetComponent<RectTransform>()!);
        Assert.False(popup.m_VibrationToggle!.isOn);
        Assert.Equal(0, Prefs.GetInt("VibrationEnabled", -1));
        Assert.False(VibrationManager.Instance!.m_CanPlayHaptic);
        pointer.Tap(popup.m_VibrationToggle!.GetComponent<RectTransform>()!);
        Assert.Equal(1, Prefs.GetInt("VibrationEnabled", -1));
        Assert.True(VibrationManager.Instance!.m_CanPlayHaptic);
    }

    [Fact]
    public void The_settings_button_opens_the_popup_and_its_close_button_hides_it()
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 30);
        var pointer = new VirtualPointer(host);
        var combat = PreparationView.Instance!.m_CombatPanel!;
        var settings = combat.transform.Find("SettingsButton")!.gameObject.GetComponent<RectTransform>()!;
        pointer.Tap(settings);
        Assert.True(SettingsPopup.Instance!.IsVisible());
        host.RunFrames(30);
        pointer.Tap(SettingsPopup.Instance!.transform.Find("Card")!.Find("Close")!.gameObject.GetComponent<RectTransform>()!);
        Assert.False(SettingsPopup.Instance!.IsVisible());
    }

    [Fact]
    public void The_pause_popup_holds_the_pause_until_resumed()
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 3);
        var gm = GameManager.Instance!;
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        gm.SetGameSpeed(2);
        gm.OnPauseButton();
        Assert.True(PausePopup.Instance!.IsVisible());
        Assert.Equal(0f, Time.timeScale);
        host.RunFrames(30); // the popup fades in on unscaled time
        Assert.Equal(1f, PausePopup.Instance!.m_Group!.alpha);
        PausePopup.Instance!.OnResumeButton();
        Assert.False(PausePopup.Instance!.IsVisible());
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void Buttons_whose_manager_is_gone_log_its_name_once_and_throw_nothing()
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        var steps = new SceneSteps(world.Boot(frames: 3));
        const string missing = "There is no manager of this type in this scene : GameManager";
        PausePopup? popup = null;
        PanelUI_Combat? combat = null;
        steps.Step("remove the game manager", () =>
            {
                popup = PausePopup.Instance!;
                combat = PreparationView.Instance!.m_CombatPanel!;
                Objects.Destroy(GameManager.Instance!.gameObject);
            })
            .Frames("let it go", 1)
            .Step("press resume, return, play and the arrows", () =>
            {
                popup!.OnResumeButton();
                popup.OnReturnButton();
                combat!.OnPlayButton();
                combat.OnLeftButton();
                combat.OnRightButton();
            })
            .Frames("run on", 10)
            .Assert("one error line names the game manager", () => log.Count(missing) == 1,
                () => string.Join(" | ", log.Lines.Select(l => l.Text)))
            .Assert("it is an error", () => log.Lines.Single(l => l.Text == missing).Level == LogLevel.Error);
    }

    [Fact]
    public void The_remote_switch_starts_the_debug_panel_too()
    {
        using var world = new GameWorld();
        Assert.True(RemoteConfigs.SetValue(RemoteConfigs.c_DebugPanelEnabled, "true"));
        try
        {
            world.Boot();
            Assert.True(DebugOptionsPanel.isStarted);
        }
        finally { RemoteConfigs.SetValue(RemoteConfigs.c_DebugPanelEnabled, "false"); }
    }
}
