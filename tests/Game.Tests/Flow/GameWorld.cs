using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>
/// A save in a temporary folder and the statics of the flow back at their start values. The save is a player's who
/// has played the intro (see <see cref="MarkIntroDone"/>), so the game opens on the menu; a new player's save, with
/// the tutorial still to come, is asked for with <c>_NewPlayer</c>.
/// </summary>
public sealed class GameWorld : IDisposable
{
    readonly string m_Dir;

    public GameWorld(bool _NewPlayer = false)
    {
        DiskWrites.gate = null;
        m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        Prefs.Open(m_Dir);
        if (!_NewPlayer) MarkIntroDone();
        if (ContentDatabase.Current is null) ContentDatabase.LoadCurrent();
        Wendhold.Tests.GameStatics.Reset();
        ResetShop();
    }

    /// <summary>A fresh store for the run, listing its products at once and answering on the next frame; the shop on the system's clock.</summary>
    static void ResetShop()
    {
        Wendhold.Tests.GameStatics.ResetStore();
        StandInStore.s_Settings = new StoreSettings { ready_seconds = 0f, late_seconds = 0f };
    }

    /// <summary>Every tutorial step and the tutorial itself saved as done.</summary>
    public static void MarkTutorialDone()
    {
        TutoManager.SaveAllDone();
    }

    /// <summary>
    /// The intro and the heroes and dungeon steps saved as done, the cards step not: the game opens on the menu and no
    /// step points into it unless a test opens the cards, and the tutorial as a whole is not done (the shop keeps its
    /// start-up offers for players past it).
    /// </summary>
    public static void MarkIntroDone()
    {
        SaveManager.SetTutoStepDone(TutoManager.c_IntroSaveKey);
        SaveManager.SetTutoStepDone(TutoManager.c_UpgradeSaveKey);
        SaveManager.SetTutoStepDone(TutoManager.c_DungeonSaveKey);
    }

    /// <summary>
    /// Quits and launches again on the same folder: the world is torn down, the store closed and opened from its file
    /// (only what was written to it survives), and the scene "Game" built and run for its first frames.
    /// </summary>
    public SceneSteps Relaunch(int frames = 1)
    {
        Runtime.Reset(1);
        Prefs.Close();
        Prefs.Open(m_Dir);
        return Steps(frames: frames);
    }

    /// <summary>Builds the scene "Game" and runs its first frame (creation, then start).</summary>
    public HeadlessHost Boot(string scene = GameBoot.c_GameScene, int frames = 1, int seed = 7)
    {
        var host = new HeadlessHost(seed).Boot(scene);
        host.RunFrames(frames);
        return host;
    }

    /// <summary>Builds the scene, runs its first frames and hands back the named-step runner over it.</summary>
    public SceneSteps Steps(string scene = GameBoot.c_GameScene, int frames = 1, int seed = 7) => new(Boot(scene, frames, seed));

    /// <summary>
    /// The program quits and starts again on the same save: the scene and the process's statics go, the save is
    /// written and read back, the store starts anew (its own file in the data folder stays), the scene is built again.
    /// </summary>
    public SceneSteps Restart(Action? _Before = null, int frames = 1)
    {
        Runtime.Reset(1);
        Wendhold.Publisher.VantabelProcess.Reset();
        ResetShop();
        Prefs.Close();
        Prefs.Open(m_Dir);
        _Before?.Invoke();
        return Steps(frames: frames);
    }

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
        DiskWrites.gate = null;
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A kill of the program between two writes of its files: every write goes ahead (and is noted) until the one
/// <c>_Last</c> picks; that one still reaches the disk, and from then on nothing more is written, as after a kill.
/// Disposing it lets writes through again (the next launch).
/// </summary>
public sealed class KillSwitch : IDisposable
{
    readonly Func<string, int, bool> m_Last;
    /// <summary>The files written so far, by name, in order.</summary>
    public readonly List<string> writes = new();
    public bool dead { get; private set; }

    /// <param name="_Last">Given a file's path and how many writes went before it, whether it is the last write.</param>
    public KillSwitch(Func<string, int, bool> _Last)
    {
        m_Last = _Last;
        DiskWrites.gate = Gate;
    }

    /// <summary>Killed now: nothing more is written from here on.</summary>
    public static KillSwitch Now() => new((_, _) => true) { dead = true };

    /// <summary>Killed after the given number of writes (0: before any).</summary>
    public static KillSwitch AfterWrites(int _Count) => _Count == 0 ? Now() : new KillSwitch((_, n) => n + 1 >= _Count);

    bool Gate(string _Path)
    {
        if (dead) return false;
        if (m_Last(_Path, writes.Count)) dead = true;
        writes.Add(Path.GetFileName(_Path));
        return true;
    }

    public void Dispose()
    {
        if (DiskWrites.gate == Gate) DiskWrites.gate = null;
    }
}
