using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>The store's review prompt at the end of a won level, through the review stand-in and its dialog.</summary>
public class ReviewPromptTests
{
    /// <summary>
    /// Counts the line logged for a request; a launch has its own line, so the two steps can be
    /// checked apart.
    /// </summary>
    static int Requests(Log.Capture _Log) => _Log.Count("Request flow...");

    /// <summary>The first win of chapter 3 (index 2), the newest chapter.</summary>
    static void WinChapter3()
    {
        // The mode must be in place before the phase changes, since the end of the level reads its
        // chapter and waves.
        ChapterWorld.Mode(2, 2, 5, 5);
        FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
    }

    /// <summary>
    /// The setting is stored as text and has to be written before the level ends to affect that
    /// end.
    /// </summary>
    static void RateUsChapter(int _Chapter) => Wendhold.Publisher.RemoteConfig.GetInstance().variables[RemoteConfigs.c_RateUsChapter] = _Chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// _Chapter and _Last count from 0, the setting from 1: index 2 matches setting 3, and index 4
    /// matches 5. The rows with false are, in turn, an older chapter won again, a loss, and a
    /// newest chapter other than the one named.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2, 3, true)]
    [InlineData(true, 2, 3, 3, false)]
    [InlineData(false, 2, 2, 3, false)]
    [InlineData(true, 1, 1, 3, false)]
    [InlineData(true, 4, 4, 5, true)]
    public void Only_a_win_of_the_newest_chapter_that_the_setting_names_asks_for_a_review(bool _Won, int _Chapter, int _Last, int _RateUsChapter, bool _Asked)
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        world.Steps(frames: 3)
            .Step("the level ends", () =>
            {
                RateUsChapter(_RateUsChapter);
                // A win has 5 of 5 waves cleared, a loss 2 of 5.
                ChapterWorld.Mode(_Chapter, _Last, 5, _Won ? 5 : 2);
                FSMManager.Instance!.ChangePhase(_Won ? GamePhase.SUCCESS : GamePhase.FAILURE);
            })
            .Frames("the review routine's steps", 4)
            .Equal("a review asked for", _Asked ? 1 : 0, () => Requests(log))
            .Equal("and launched", _Asked ? 1 : 0, () => log.Count("Launch result: NoError"));
    }

    /// <summary>
    /// The chapter setting isn't written here, so the test relies on chapter 3 being the one in
    /// force. One log capture spans both wins, which is why the request count must still be 1 at
    /// the end. Star indexes start at 0, so tapping m_Stars[3] gives a rating of 4.
    /// </summary>
    [Fact]
    public void Winning_chapter_3_first_shows_the_stores_dialog_until_a_star_is_tapped_and_winning_it_again_asks_nothing()
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        // Makes the launch open a dialog and wait for an answer; it must be set before the win.
        ReviewService.s_Dialogs = true;
        world.Steps(frames: 3)
            .Step("chapter 3 won for the first time", WinChapter3)
            .Until("the store's dialog is up", () => ReviewService.dialog is not null, 5)
            .Frames("the end screen comes under it", 80)
            .Equal("the launch waits for the player", 0, () => log.Count("Launch result: NoError"))
            .Assert("over the end screen", () => EndView.Instance!.IsVisible())
            .Tap("four stars", () => ReviewService.dialog!.m_Stars[3].GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Equal("the stars light up to the one tapped", 4, () => ReviewService.dialog!.stars)
            .Until("the dialog closes", () => ReviewService.dialog is null, 60)
            .Until("the launch ends", () => log.Count("Launch result: NoError") == 1, 5)
            .Equal("with the rating", 4, () => ReviewService.s_LastStars)
            .Step("chapter 3 won again once chapter 4 is open", () =>
            {
                // The same chapter index 2, but the newest is now 3, so this is a replay. The
                // level is ended through EndLevel directly, without a phase change.
                var mode = ChapterWorld.Mode(2, 3, 5, 5);
                mode.EndLevel(true);
            })
            .Frames("a few frames", 5)
            .Equal("no second review", 1, () => Requests(log))
            .Assert("no dialog", () => ReviewService.dialog is null);
    }

    /// <summary>
    /// A dismissed dialog also ends with NoError, so the launch result can't tell it from a rating;
    /// only the star count of 0 does.
    /// </summary>
    [Fact]
    public void Not_now_closes_the_dialog_at_once_and_ends_the_launch()
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        ReviewService.s_Dialogs = true;
        world.Steps(frames: 3)
            .Step("chapter 3 won", WinChapter3)
            .Until("the store's dialog is up", () => ReviewService.dialog is not null, 5)
            .Tap("not now", () => ReviewService.dialog!.m_NotNow!.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Frames("its frame", 1)
            .Assert("it is gone", () => ReviewService.dialog is null)
            .Until("the launch ends", () => log.Count("Launch result: NoError") == 1, 5)
            .Equal("no stars given", 0, () => ReviewService.s_LastStars);
    }

    /// <summary>
    /// The first row fails the request, so no launch may follow. The second lets the request pass
    /// and fails the launch, so the launch line is logged once before the warning.
    /// </summary>
    [Theory]
    [InlineData(ReviewService.ErrorCode.PlayStoreNotFound, ReviewService.ErrorCode.NoError, "[RateUs] RequestReviewFlow error: PlayStoreNotFound", false)]
    [InlineData(ReviewService.ErrorCode.NoError, ReviewService.ErrorCode.ErrorUnknown, "[RateUs] LaunchReviewFlow error: ErrorUnknown", true)]
    public void A_failing_step_is_logged_and_a_failed_request_never_launches(ReviewService.ErrorCode _Request, ReviewService.ErrorCode _Launch, string _Warning, bool _Launched)
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        // Dialogs are switched on so that their absence means something: s_DialogCount at 0 also
        // rules out one that opened and closed within the four frames.
        ReviewService.s_Dialogs = true;
        ReviewService.s_RequestError = _Request;
        ReviewService.s_LaunchError = _Launch;
        world.Steps(frames: 3)
            .Step("chapter 3 won", WinChapter3)
            .Frames("the review routine's steps", 4)
            .Assert("the warning", () => log.Lines.Any(l => l.Text == _Warning && l.Level == LogLevel.Warning), () => string.Join(" | ", log.Lines.Select(l => l.Text).Where(t => t.Contains("RateUs") || t.Contains("flow"))))
            .Equal("the launch step ran", _Launched, () => log.Count("Launch flow...") == 1)
            .Assert("no dialog", () => ReviewService.dialog is null && ReviewService.s_DialogCount == 0);
    }
}
