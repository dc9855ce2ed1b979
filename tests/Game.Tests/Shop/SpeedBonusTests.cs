/*
 * Follows the timed speed bonus from the button in a level through its popup to the countdown, the
 * permanent purchase and the saved mode. The tests read three things that must agree: the bonus
 * data, the game's speed and the text on the button. Remaining times are written directly into the
 * bonus so that an end or a display value falls on a known frame. Sixty frames make one second,
 * and the countdown goes on while the game is paused but not while an ad is showing.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

public sealed class SpeedBonusTests
{
    /// <summary>
    /// Looked up on every use, so after a restart it follows the current instance.
    /// </summary>
    static TimedBonusManager Bonus => TimedBonusManager.Instance!;
    static SpeedButton Button => ProgressionView.Instance!.m_SpeedButton!;

    static RectTransform? Rt(Behaviour? _B) => _B?.GetComponent<RectTransform>();

    /// <summary>
    /// Goes through a full life of the bonus: free use, switching off and on by tap while it runs,
    /// expiry, and the video that fills it again. Switching to x1 does not end the bonus, which is
    /// why the next tap returns to x2 without a popup.
    /// </summary>
    [Fact]
    public void The_first_tap_offers_the_bonus_free_and_once_it_ran_out_the_popup_asks_for_a_video()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        var run = shopWorld.Steps(frames: 3);
        // The day's first offer opens at the start and would lie over the game, so the popups are
        // cleared before play begins. Later, setting the time left to one fixed step makes the
        // bonus end in exactly the next frame, where all its signs must change together.
        run.Step("close the day's first offer, then play", () =>
            {
                PopupManager.Instance!.ClearPopups();
                IAPPopup.Instance!.OnCloseButton();
                GameManager.Instance!.OnPlayButton();
            })
            .Until("the placement", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT, 60)
            .Assert("the speed button shows at x1", () => Button.gameObject.activeInHierarchy && Button.m_SpeedText!.text == "x1")
            .Tap("tap it", () => Rt(Button))
            .Equal("the game pauses under the popup, which offers it free", (true, 0f, true, false),
                () => (SpeedPopup.Instance!.IsVisible(), Time.timeScale, SpeedPopup.Instance.m_FreeButton!.gameObject.activeSelf, SpeedPopup.Instance.m_RVButton!.gameObject.activeSelf))
            .Frames("the popup fades in", 20)
            .Tap("take it free", () => Rt(SpeedPopup.Instance!.m_FreeButton))
            .Equal("x2 for the whole duration, the game running again, the free use spent", (false, 2f, "x2", true, false),
                () => (SpeedPopup.Instance!.IsVisible(), Time.timeScale, Button.m_SpeedText!.text, Bonus.m_SpeedBonus!.m_IsActive, Bonus.m_SpeedBonus.HasFreeUse()))
            .Near("its time", Bonus.m_SpeedBonus?.m_Duration ?? 1800f, () => Bonus.m_SpeedBonus!.m_RemainingTime, 0.5)
            .Tap("while it runs, a tap goes to x1 without a popup", () => Rt(Button))
            .Equal("x1", (1f, false), () => (Time.timeScale, SpeedPopup.Instance!.IsVisible()))
            // Four quick taps in the top-right corner open the cheat popup: the player takes a breath between two.
            .Frames("a moment", 40)
            .Tap("and back to x2", () => Rt(Button))
            .Equal("x2", (2f, TimedBonusManager.SpeedMode.FAST, "x2"), () => (Time.timeScale, Bonus.m_SpeedMode, Button.m_SpeedText!.text))
            .Step("the time is exactly used up by the next frame", () => Bonus.m_SpeedBonus!.m_RemainingTime = Time.FixedStep)
            .Frames("one frame", 1)
            .Equal("it ended in that frame: x1, nothing left, the time hidden", (false, 1f, "x1", false),
                () => (Bonus.m_SpeedBonus!.m_IsActive, Time.timeScale, Button.m_SpeedText!.text, Button.m_RemTimeContainer!.activeSelf))
            .Frames("a moment", 40)
            .Tap("tap again", () => Rt(Button))
            .Equal("the popup asks for a video now", (true, false, true),
                () => (SpeedPopup.Instance!.IsVisible(), SpeedPopup.Instance.m_FreeButton!.gameObject.activeSelf, SpeedPopup.Instance.m_RVButton!.gameObject.activeSelf))
            .Step("a video watched", () => Bonus.OnSpeedGranted())
            .Equal("the full time again at x2", (true, 2f), () => (Bonus.m_SpeedBonus!.m_IsActive, Time.timeScale));
    }

    /// <summary>Starts a level as far as the bonus is concerned, with the bonus running for the given time.</summary>
    static void Running(float _Seconds)
    {
        // The time is written last because activating the bonus gives it its full duration, which
        // would overwrite an earlier value.
        GameManager.Instance!.GameStarted();
        Bonus.ActivateSpeedBonus();
        Bonus.m_SpeedBonus!.m_RemainingTime = _Seconds;
    }

    [Fact]
    public void The_countdown_runs_on_real_time_through_a_pause_and_stops_while_an_ad_is_on_screen()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        var run = shopWorld.Steps();
        // The values run 100, 99, 99, 98: one second passes under the pause menu, none during the
        // ad, and one more after it. The tolerance of 0.05 is about three frames, far less than
        // the second being tested.
        run.Step("a running bonus", () => Running(100f))
            .Step("the pause menu", () => GameManager.Instance!.PauseGame(GameManager.PauseReason.PAUSE_MENU))
            .Frames("one second of frames", 60)
            .Near("a second less, though the game stood still", 99f, () => Bonus.m_SpeedBonus!.m_RemainingTime, 0.05)
            .Step("an ad comes on", () => AdManager.Instance!.m_IsRVShowing = true)
            .Frames("a second of frames", 60)
            .Near("nothing counted", 99f, () => Bonus.m_SpeedBonus!.m_RemainingTime, 0.05)
            .Step("the ad ends, and the ad policy goes altogether", () =>
            {
                AdManager.Instance!.m_IsRVShowing = false;
                // With the ad manager's object destroyed, the countdown has to treat a missing one
                // as no ad showing and neither fail nor stand still.
                Objects.Destroy(AdManager.Instance.gameObject);
            })
            .Frames("a second of frames", 60)
            .Near("it counts on without the ad policy", 98f, () => Bonus.m_SpeedBonus!.m_RemainingTime, 0.05);
    }

    [Fact]
    public void The_button_shows_the_time_left_in_minutes_and_seconds()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        var run = shopWorld.Steps();
        // One fixed step is added because the frame that follows takes it off again, leaving 125.7
        // for the display.
        run.Step("125.7 s left after the next frame", () => Running(125.7f + Time.FixedStep))
            .Frames("one frame", 1)
            .Equal("02:05", ("02:05", true), () => (Button.m_RemTimeText!.text, Button.m_RemTimeContainer!.activeSelf));
        // Fractions are cut off, not rounded: 125.7 becomes 2 minutes and 5 seconds, and 59.9
        // stays 00:59 where rounding would give 01:00.
        Assert.Equal(new[] { "02:05", "00:59", "01:00", "00:00", "30:00" }, new[] { 125.7f, 59.9f, 60f, 0f, 1800f }.Select(TimedBonusData.FormatRemTime));
    }

    [Fact]
    public void The_permanent_bonus_bought_in_a_level_switches_to_x2_at_once_and_its_time_never_runs_out()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        var run = shopWorld.Steps();
        run.Step("a level at x1 with the popup open", () =>
            {
                // The level starts without a running bonus, so the speed button opens the popup.
                // The grant then has to close it and raise the speed in one go, with no tap from
                // the player.
                GameManager.Instance!.GameStarted();
                Bonus.OnSpeedButton();
            })
            .Step("the speed offer is granted", () => ShopWorld.shop.ComputeIAPRewards(IAPSpeed.c_ProductId))
            .Equal("x2, the popup closed, no time shown", (2f, false, false, "x2"),
                () => (GameManager.Instance!.GetGameSpeed(GamePhase.PLACEMENT), SpeedPopup.Instance!.IsVisible(), Button.m_RemTimeContainer!.activeSelf, Button.m_SpeedText!.text))
            .Step("its time", () => Bonus.m_SpeedBonus!.m_RemainingTime = 1f)
            .Frames("two seconds", 120)
            .Assert("still running", () => Bonus.m_SpeedBonus!.m_IsActive && Bonus.m_SpeedBonus.m_RemainingTime == 1f);
    }

    /// <summary>
    /// Covers both mismatches between mode and bonus: a saved FAST without a running bonus gives
    /// x1, and an owned permanent bonus starts running but leaves a saved NORMAL alone.
    /// </summary>
    [Fact]
    public void At_a_level_start_the_saved_x2_applies_only_while_the_bonus_runs_and_an_owned_permanent_bonus_runs_without_changing_it()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        // Saved before the scene starts, so that the bonus manager finds it there.
        SaveManager.SetSpeedMode((int)TimedBonusManager.SpeedMode.FAST);
        var run = shopWorld.Steps();
        run.Step("a level starts", () => GameManager.Instance!.GameStarted())
            .Equal("x1: the bonus is not running", (1f, "x1"), () => (GameManager.Instance!.GetGameSpeed(GamePhase.PLACEMENT), Button.m_SpeedText!.text));

        // Both values are written between the two scenes and take effect through the restart,
        // which loads them as a returning player's save.
        SaveManager.SetSpeedMode((int)TimedBonusManager.SpeedMode.NORMAL);
        SaveManager.SetIAPBought(IAPSpeed.c_ProductId, true);
        var again = shopWorld.Restart();
        again.Equal("the bonus runs, the saved mode untouched", (true, true, TimedBonusManager.SpeedMode.NORMAL),
            () => (Bonus.m_HasPermaSpeedBonus, Bonus.m_SpeedBonus!.m_IsActive, Bonus.m_SpeedMode));
    }
}
