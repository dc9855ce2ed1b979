using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>Chapters played from the menu through the pointer, as a player would.</summary>
public class ChapterPlayTests
{
    static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);
    static RectTransform? Rt(Transform? _T) => _T?.gameObject.GetComponent<RectTransform>();
    static RectTransform? PlayButton() => Rt(PreparationView.Instance?.m_CombatPanel?.transform.Find("PlayButton"));
    static RectTransform? FightButton() => ProgressionView.Instance?.m_FightButton?.GetComponent<RectTransform>();
    static RectTransform? NoThanks() => Rt(ReviveView.Instance?.transform.Find("Card")?.Find("NoThanks"));
    static RectTransform? Continue() => EndView.Instance?.m_ContinueButton?.GetComponent<RectTransform>();
    static RectTransform? RewardButton() => RewardView.Instance?.m_Button?.GetComponent<RectTransform>();
    static bool Shown<T>(View<T>? _View) where T : View<T> => _View is not null && _View.IsVisible() && _View.m_Group is { alpha: >= 1f };
    static GamePhase Phase => FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;

    /// <summary>Taps through the reward reveal until it closes.</summary>
    static void TapThroughRewards(SceneSteps _Run)
    {
        for (int i = 0; i < 8 && RewardView.Instance is { } view && view.IsVisible(); i++)
        {
            string label = view.GetButtonText();
            _Run.Until("the reward button shows (" + label + ")", () => RewardView.Instance!.m_Button!.gameObject.activeInHierarchy && Shown(RewardView.Instance), Seconds(3))
                .Tap("tap " + RewardView.Instance!.GetButtonText(), RewardButton);
        }
    }

    [Fact]
    public void A_lost_level_with_the_revive_refused_ends_in_failure_gives_the_loss_rewards_and_reloads_the_same_chapter()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        int soft0 = 0;
        GameMode? mode = null;
        run.Equal("the menu opens on chapter 1", "Chapter 1", () => PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text)
            .Step("note the soft currency", () => soft0 = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft))
            .Tap("tap PLAY", PlayButton)
            .Until("the level is in placement", () => Phase == GamePhase.PLACEMENT && FightButton() is { } b && b.gameObject.activeInHierarchy, Seconds(2))
            .Step("remember the mode", () => mode = GameManager.Instance!.GetGameMode())
            .Equal("with 30 coins and the Knight on the track", (30, true),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel), AllyManager.Instance!.GetAlly() is Ally_Knight))
            .Frames("let the camera settle", 40)
            .Tap("tap FIGHT without a block", FightButton)
            .Equal("the wave runs", GamePhase.FIGHT, () => Phase)
            .Until("the base falls and the revive is offered", () => Shown(ReviveView.Instance), Seconds(120))
            .Equal("the game is paused for it", (0f, true), () => (Time.timeScale, GameManager.Instance!.IsPausedBy(GameManager.PauseReason.REVIVE)))
            .Equal("the countdown starts at 5", "5", () => ReviveView.Instance!.m_TimerText!.text)
            .Tap("tap No thanks", NoThanks)
            .Equal("the offer closes and the time runs again", (false, false), () => (ReviveView.Instance!.IsVisible(), GameManager.Instance!.IsPaused()))
            .Until("the base collapses and the level is lost", () => Phase == GamePhase.FAILURE, Seconds(5))
            .Equal("the enemies stop where they are", true, () => EnemyManager.Instance!.GetEnemies().All(e => !e.IsAlive() || e is EnemyRegular { m_IsPlaying: false }))
            .Until("the end screen shows the defeat", () => Shown(EndView.Instance), Seconds(3))
            .Equal("defeat, not victory", (false, true), () => (EndView.Instance!.m_SuccessBanner!.activeSelf, EndView.Instance.m_FailureBanner!.activeSelf))
            .Tap("tap Continue", Continue)
            .Until("the reward reveal opens", () => Shown(RewardView.Instance), Seconds(2));
        TapThroughRewards(run);
        run.Until("the loading cover reloads the scene into the menu", () => (mode is null || !mode.exists) && Phase == GamePhase.PREPARATION, Seconds(3))
            .Equal("the loss paid at least one coin of soft currency and kept the chapter", (true, 0),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft) > soft0, SaveManager.GetChapter()))
            .Equal("the menu is on chapter 1 again", "Chapter 1", () => PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text);
    }
}
