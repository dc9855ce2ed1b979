using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>A fresh save in a temporary folder and the statics of the flow back at their start values.</summary>
public sealed class GameWorld : IDisposable
{
    readonly string m_Dir;

    public GameWorld()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        Prefs.Open(m_Dir);
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        GameManager.s_GameSpeed = 1f;
        DebugOptionsPanel.s_CommandLineEnabled = false;
        DebugOptionsPanel.ResetForTests();
        Wendhold.Publisher.VantabelProcess.Reset();
        AdManager.s_Clock = null;
        BattlePassManager.s_Clock = null;
        BattlePassManager.s_OldMonthlyTokenAmount = -1;
        ReviewService.Reset();
        DungeonManager.s_Clock = null;
        ResetShop();
    }

    /// <summary>A fresh store for the run, listing its products at once and answering on the next frame; the shop on the system's clock.</summary>
    static void ResetShop()
    {
        StandInStore.Reset();
        StandInStore.settings = new StoreSettings { ready_seconds = 0f, late_seconds = 0f };
        ShopManager.s_Clock = null;
        ShopManager.s_Store = null;
        IAPHeroPack.Reset();
    }

    /// <summary>Builds the scene "Game" and runs its first frame (creation, then start).</summary>
    public HeadlessHost Boot(string scene = GameBoot.GameScene, int frames = 1)
    {
        var host = new HeadlessHost(7).Boot(scene);
        host.RunFrames(frames);
        return host;
    }

    /// <summary>Builds the scene, runs its first frames and hands back the named-step runner over it.</summary>
    public SceneSteps Steps(string scene = GameBoot.GameScene, int frames = 1) => new(Boot(scene, frames));

    public void Dispose()
    {
        Runtime.Reset(1);
        GameManager.s_GameSpeed = 1f;
        Wendhold.Publisher.VantabelProcess.Reset();
        AdManager.s_Clock = null;
        ReviewService.Reset();
        DungeonManager.s_Clock = null;
        ResetShop();
        Prefs.Close();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
