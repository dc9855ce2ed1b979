using Wendhold.Game;

namespace Wendhold.Tests;

/// <summary>The game's process-wide statics back at what a new launch of the program starts with.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.s_GameSpeed = 1f;
        DebugOptionsPanel.s_CommandLineEnabled = false;
        DebugOptionsPanel.ResetForTests();
        Wendhold.Publisher.VantabelProcess.Reset();
        AdManager.s_Clock = null;
        BattlePassManager.s_Clock = null;
        BattlePassManager.s_OldMonthlyTokenAmount = -1;
        ReviewService.Reset();
        DungeonManager.s_Clock = null;
        ResetStore();
    }

    /// <summary>A new stand-in store (its settings read again when it starts) and the shop on the system's clock.</summary>
    public static void ResetStore()
    {
        StandInStore.Reset();
        ShopManager.s_Clock = null;
        ShopManager.s_Store = null;
        IAPHeroPack.Reset();
    }
}
