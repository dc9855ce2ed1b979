/*
 * Plays the end screen on a booted scene and checks what the player sees there. One test shows the
 * screen for either outcome and inspects the title banner against the Continue button. The other
 * starts a level, ends it with two rewards, and follows the reward lines from the pool into the
 * panel.
 */
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>The end of a level: its outcome as a title, Continue as the one button.</summary>
public sealed class EndScreenTests
{
    /// <summary>
    /// Pictures worn by buttons; a banner image using one of them would look pressable.
    /// </summary>
    static readonly string[] s_ButtonPictures = { GameIcons.ButtonOrange, GameIcons.ButtonBlue, GameIcons.ButtonRound, RunIcons.ButtonGreen, RunIcons.ButtonRed };

    [Theory]
    [InlineData(true, "Victory!")]
    [InlineData(false, "Defeat")]
    public void The_outcome_is_a_title_that_neither_takes_presses_nor_wears_a_buttons_picture(bool _Won, string _Title)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var view = EndView.Instance!;
        // Init sets the outcome before Show, and the empty action stands in for what Continue
        // would do.
        run.Step("the level ends", () => { view.Init(_Won, () => { }); view.Show(); })
            .Frames("it fades in", 30);
        // Each outcome has its own banner, so the one expected to be active is picked here.
        var banner = _Won ? view.m_SuccessBanner! : view.m_FailureBanner!;
        run.Equal("its title shows", (true, _Title), () => (banner.activeInHierarchy, banner.GetComponentInChildren<Text>()!.text))
            .Equal("nothing in it takes a press", false, () => banner.GetComponentsInChildren<Graphic>().Any(g => g.raycastTarget) || banner.GetComponentInChildren<Button>() is not null)
            .Equal("it is drawn on a ribbon, not a button's picture", (RunIcons.TitleRibbon, false),
                () => (banner.GetComponent<Image>()!.sprite, banner.GetComponentsInChildren<Image>().Any(i => s_ButtonPictures.Contains(i.sprite))))
            .Equal("Continue is the button", true, () => view.m_ContinueButton!.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void The_reward_lines_are_those_made_as_the_level_started_shown_in_order_with_their_icons_and_counts()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var view = EndView.Instance!;
        // The pool counts its unused lines by this template key.
        string template = view.m_RewardPrefab;
        // Set inside a step and read again as the plain argument ahead - 2 further down the same
        // chain. This works because each step runs as it is called, before the arguments of the
        // next are worked out.
        int ahead = 0;
        run.Step("a level starts", () => GameManager.Instance!.GameStarted())
            .Step("note the lines made ahead", () => ahead = Wendhold.Engine.Pools.UnbornCount(template))
            .Equal("as many as an end can show", true, () => ahead >= EndView.c_RewardLinesAhead)
            .Step("the level ends with two rewards", () =>
            {
                // Two rewards are registered, so the count of unused lines must fall by exactly 2;
                // a smaller drop would mean that a line was built during the end screen.
                view.Init(true, () => { });
                view.EnableRewardPanel(true);
                view.RegisterReward(RunIcons.PassToken, 5);
                view.RegisterReward(GameIcons.Star, 120);
                view.Show();
            })
            .Frames("it fades in", 5)
            .Equal("both came from those made ahead", ahead - 2, () => Wendhold.Engine.Pools.UnbornCount(template))
            .Equal("in order, each with its icon and count, shown", new (string?, string, bool)[] { (RunIcons.PassToken, "5", true), (GameIcons.Star, "120", true) },
                () => view.m_RewardContainer!.GetComponentsInChildren<CurrencyLine>()
                    .Select(l => (l.m_Icon!.sprite, l.m_CountText!.text, l.isActiveAndEnabled)).ToArray());
    }
}
