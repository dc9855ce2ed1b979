namespace Wendhold.Game;

/// <summary>The hidden cheat popup, opened by the corner taps of the feedback overlay.</summary>
public sealed class CheatPopup : View<CheatPopup>
{
    public void OnCloseButton() => Hide();
}
