using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>A clock a test moves by hand: the dungeons' refills read it instead of the machine's.</summary>
public sealed class FakeClock
{
    public DateTime now;
    public FakeClock(DateTime _Now) => now = _Now;
}

/// <summary>
/// The scene "Game" on a save set up for the dungeons: which features are open, the keys and levels they hold, the
/// saved refill time, and a clock the test moves. Set the save up, then <see cref="Boot"/>.
/// </summary>
public sealed class DungeonWorld : IDisposable
{
    public const string c_Golem = "GolemDungeon";
    public const string c_Gear = "GearDungeon";

    readonly GameWorld m_World = new();
    public readonly FakeClock clock;

    public DungeonWorld(DateTime? _Now = null)
    {
        clock = new FakeClock(_Now ?? new DateTime(2024, 5, 6, 10, 0, 0));
        DungeonManager.s_Clock = () => clock.now;
        // A player with the dungeons open is past the tutorial: no step points into the menu.
        GameWorld.MarkTutorialDone();
    }

    public DungeonWorld Unlock(params string[] _Features)
    {
        foreach (var f in _Features) SaveManager.UnlockFeature(f);
        return this;
    }

    public DungeonWorld Keys(GameCurrencyType _Type, int _Count)
    {
        SaveManager.SetCurrency(CurrencyManager.GetSaveKey(_Type), _Count);
        return this;
    }

    public DungeonWorld Level(string _Dungeon, int _Level)
    {
        SaveManager.SetDungeonLevel(_Dungeon, _Level);
        return this;
    }

    public DungeonWorld NextRefill(string _Text)
    {
        SaveManager.SetDungeonDateTime(_Text);
        return this;
    }

    /// <summary>Builds the scene and runs its first frames; the menu is open.</summary>
    public SceneSteps Boot(int _Frames = 10) => m_World.Steps(frames: _Frames);

    public static DungeonManager dungeons => DungeonManager.Instance!;
    public static DungeonData Dungeon(string _Key) => dungeons.GetDungeons().Single(d => d.m_Key == _Key);
    public static DungeonUI Card(string _Key) => DungeonPopupView.Instance!.GetDungeonUI(dungeons.GetDungeons().IndexOf(Dungeon(_Key)))!;
    public static int Keys(GameCurrencyType _Type) => CurrencyManager.Instance!.GetCurrency(_Type);
    public static GamePhase Phase => FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;
    public static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);
    public static bool Shown<T>(View<T>? _View) where T : View<T> => _View is not null && _View.IsVisible() && _View.m_Group is { alpha: >= 1f };
    public static RectTransform? Rt(Transform? _T) => _T?.gameObject.GetComponent<RectTransform>();

    /// <summary>Starts a dungeon as its enter button would, and waits for its placement.</summary>
    public static SceneSteps Enter(SceneSteps _Run, string _Key)
        => _Run.Step("enter " + _Key, () => dungeons.PlayDungeon(Dungeon(_Key)))
            .Until(_Key + " is in placement", () => Phase == GamePhase.PLACEMENT, Seconds(1));

    public void Dispose() => m_World.Dispose();
}
