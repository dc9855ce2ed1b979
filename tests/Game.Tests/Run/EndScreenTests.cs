using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>The end of a level: its outcome as a title, Continue as the one button.</summary>
public sealed class EndScreenTests
{
    static readonly string[] s_ButtonPictures = { GameIcons.ButtonOrange, GameIcons.ButtonBlue, GameIcons.ButtonRound, RunIcons.ButtonGreen, RunIcons.ButtonRed };

    [Theory]
    [InlineData(true, "Victory!")]
    [InlineData(false, "Defeat")]
    public void The_outcome_is_a_title_that_neither_takes_presses_nor_wears_a_buttons_picture(bool _Won, string _Title)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var view = EndView.Instance!;
        run.Step("the level ends", () => { view.Init(_Won, () => { }); view.Show(); })
            .Frames("it fades in", 30);
        var banner = _Won ? view.m_SuccessBanner! : view.m_FailureBanner!;
        run.Equal("its title shows", (true, _Title), () => (banner.activeInHierarchy, banner.GetComponentInChildren<Text>()!.text))
            .Equal("nothing in it takes a press", false, () => banner.GetComponentsInChildren<Graphic>().Any(g => g.raycastTarget) || banner.GetComponentInChildren<Button>() is not null)
            .Equal("it is drawn on a ribbon, not a button's picture", (RunIcons.TitleRibbon, false),
                () => (banner.GetComponent<Image>()!.sprite, banner.GetComponentsInChildren<Image>().Any(i => s_ButtonPictures.Contains(i.sprite))))
            .Equal("Continue is the button", true, () => view.m_ContinueButton!.GetComponent<Image>()!.raycastTarget);
    }
}
