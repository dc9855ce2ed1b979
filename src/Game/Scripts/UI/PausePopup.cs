using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The in-level pause popup: resume, or give the level up and go back to the menu.</summary>
public sealed class PausePopup : View<PausePopup>
{
    /// <summary>Builds the popup into the scene: resume over return to the menu.</summary>
    public static void Build()
    {
        var card = PopupCard<PausePopup>("PausePopup", FlowScreens.c_PopupOrder, 640f, "Paused", out var view);
        TextButton(card, "Resume", 130f, 210f, 600f, 150f, GameIcons.ButtonOrange, "Resume", view.OnResumeButton);
        TextButton(card, "Return", 130f, 410f, 600f, 150f, GameIcons.ButtonBlue, "Main menu", view.OnReturnButton);
    }

    public void OnResumeButton() => GameManager.Instance.OnResumeButton();
    public void OnReturnButton() => GameManager.Instance.OnReturnToMainButton();

    /// <summary>The back key resumes the level, as the resume button does.</summary>
    public override BackKey.Answer OnBackKey() { OnResumeButton(); return BackKey.Answer.Handled; }
}
