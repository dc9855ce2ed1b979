namespace Wendhold.Game;

/// <summary>The shortcut to the hard-currency section, taken where a hard-currency price cannot be paid.</summary>
public sealed partial class ShopManager
{
    /// <summary>Where the hard-currency title stops below the top of the shop.</summary>
    public const float c_HCFocusOffset = -75f;

    /// <summary>Closes the screens over the menu that send here, opens the shop tab and scrolls to hard currency.</summary>
    public void GoToHCShop()
    {
        if (GearView.InstanceIfAny is { } gear && gear.IsVisible()) gear.Hide();
        if (AllyPerkView.InstanceIfAny is { } perks && perks.IsVisible()) perks.Hide();
        if (ConversionPopup.InstanceIfAny is { } conversion && conversion.IsVisible()) conversion.Hide();
        var menu = PreparationView.Instance;
        menu?.m_ShopPanel?.EnsureContent();
        menu?.m_ShopPanel?.Focus(menu.m_ShopPanel.m_HardCurrencyTitle, c_HCFocusOffset);
        menu?.OnShopButton();
    }
}
