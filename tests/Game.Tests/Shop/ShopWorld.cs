using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>
/// The game with a save far enough on for the shop (a chapter index, every feature open, the tutorial done), the
/// shop's calendar on a clock the test moves, and the stand-in store listing its products at once.
/// </summary>
sealed class ShopWorld : IDisposable
{
    public readonly GameWorld world = new();
    public readonly TestClock clock = new();

    public ShopWorld(int _Chapter = 6, bool _Features = true)
    {
        ShopManager.s_Clock = () => clock.now;
        SaveManager.SetChapter(_Chapter);
        SaveManager.SetTutoDone();
        if (_Features)
            foreach (var feature in Enum.GetValues<XPFeatureType>()) SaveManager.UnlockFeature(feature.ToString());
        PlayerPrefSystem.ForceSave();
    }

    public static StoreSettings store => StandInStore.s_Settings!;

    public SceneSteps Steps(int frames = 1) => world.Steps(frames: frames);

    public SceneSteps Restart(int frames = 1) => world.Restart(() => ShopManager.s_Clock = () => clock.now, frames);

    public static ShopManager shop => ShopManager.Instance!;
    /// <summary>The menu's shop panel with its sections, as its first show builds and fills them.</summary>
    public static PanelUI_Shop panel
    {
        get
        {
            var shopPanel = PreparationView.Instance!.m_ShopPanel!;
            shopPanel.EnsureContent();
            return shopPanel;
        }
    }

    public static int Balance(GameCurrencyType _Type) => CurrencyManager.Instance!.GetCurrency(_Type);

    public static void SetBalance(GameCurrencyType _Type, int _Amount)
    {
        SaveManager.SetCurrency(CurrencyManager.GetSaveKey(_Type), _Amount);
        CurrencyManager.Instance?.EarnCurrency(_Type, 0);
    }

    public void Dispose()
    {
        ShopManager.s_Clock = null;
        world.Dispose();
    }
}
