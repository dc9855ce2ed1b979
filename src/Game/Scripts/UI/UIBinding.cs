using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Shows and hides the phase-bound screens when the game phase changes: the menu (with the experience bar)
/// in PREPARATION, the level's head-up display in PLACEMENT, the currency bar and the feedback overlay in both;
/// the head-up display goes at the end of a level. Other screens are shown by their managers.
/// </summary>
public sealed class UIBinding : Behaviour, IPhaseChanged
{
    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_oldPhase == GamePhase.PREPARATION)
        {
            PreparationView.Instance.Hide();
            // The experience bar joins the menu with the experience screens; until then the menu has none.
            XPBarView.InstanceIfAny?.Hide();
        }
        switch (_newPhase)
        {
            case GamePhase.SUCCESS:
            case GamePhase.FAILURE:
                ProgressionView.Instance.Hide();
                return;
            case GamePhase.PLACEMENT:
                ProgressionView.Instance.Show();
                CurrencyView.Instance.Show();
                UIFeedbacksView.Instance.Show();
                break;
            case GamePhase.PREPARATION:
                PreparationView.Instance.Show();
                CurrencyView.Instance.Show();
                UIFeedbacksView.Instance.Show();
                break;
        }
    }
}
