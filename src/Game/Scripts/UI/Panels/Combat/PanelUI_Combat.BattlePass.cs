/*
 * Opens the battle pass view through its manager when the panel's battle pass button is pressed.
 */
namespace Wendhold.Game;

public sealed partial class PanelUI_Combat
{
    partial void ShowBattlePass(string _Source) => BattlePassManager.Instance.ShowBattlePassView(_Source);
}
