namespace Wendhold.Game;

public sealed partial class PanelUI_Combat
{
    /// <summary>The dungeon button opens the dungeon screen.</summary>
    partial void ShowDungeonPopup() => DungeonPopupView.Instance.Show();
}
