using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Shows and hides the phase-bound screens when the game phase changes: the menu in PREPARATION, the currency
/// bar and the feedback overlay in the menu and in PLACEMENT. Other screens are shown by their managers.
/// </summary>
public sealed class UIBinding : Behaviour
{
    protected override void OnCreated() => FSMManager.onGamePhaseChanged += OnGamePhaseChanged;

    protected override void OnDestroyed() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_oldPhase == GamePhase.PREPARATION) PreparationView.Instance?.Hide();
        switch (_newPhase)
        {
            case GamePhase.SUCCESS:
            case GamePhase.FAILURE:
                return;
            case GamePhase.PLACEMENT:
                CurrencyView.Instance?.Show();
                UIFeedbacksView.Instance?.Show();
                break;
            case GamePhase.PREPARATION:
                PreparationView.Instance?.Show();
                CurrencyView.Instance?.Show();
                UIFeedbacksView.Instance?.Show();
                break;
        }
    }
}
