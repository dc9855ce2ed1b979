using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The hidden cheat popup, opened by the corner taps of the feedback overlay.</summary>
public sealed class CheatPopup : View<CheatPopup>
{
    /// <summary>Builds the popup into the scene, over the other popups.</summary>
    public static void Build()
    {
        var card = PopupCard<CheatPopup>("CheatPopup", FlowScreens.c_CheatOrder, 420f, "Cheats", out var view);
        CloseButton(card, view.OnCloseButton);
    }

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }
}
