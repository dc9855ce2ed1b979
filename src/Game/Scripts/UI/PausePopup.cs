namespace Wendhold.Game;

/// <summary>The in-level pause popup: resume, or give the level up and go back to the menu.</summary>
public sealed class PausePopup : View<PausePopup>
{
    public void OnResumeButton() => GameManager.Instance?.OnResumeButton();
    public void OnReturnButton() => GameManager.Instance?.OnReturnToMainButton();
}
