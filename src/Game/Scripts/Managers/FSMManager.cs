using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The phases of the game; stored as their int value.</summary>
public enum GamePhase
{
    /// <summary>The menu, between levels.</summary>
    PREPARATION = 0,
    /// <summary>Blocks are bought, placed, merged and sold; no wave runs.</summary>
    PLACEMENT = 1,
    /// <summary>A wave runs.</summary>
    FIGHT = 2,
    SUCCESS = 3,
    FAILURE = 4,
}

/// <summary>
/// Holds the current game phase and announces every change. Listeners of <see cref="onGamePhaseChanged"/> still
/// read the old phase in <see cref="CurrentPhase"/> while they are called.
/// </summary>
public sealed class FSMManager : SingletonMB<FSMManager>
{
    public delegate void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase);

    /// <summary>Raised by <see cref="ChangePhase"/> before the new phase is stored, also when it equals the old one.</summary>
    public static event OnGamePhaseChanged? onGamePhaseChanged;

    public GamePhase CurrentPhase { get; set; } = GamePhase.PREPARATION;

    /// <summary>Announces the change, then stores the new phase. Only GameManager and the game modes call it.</summary>
    const string c_PhaseHook = "OnGamePhaseChanged";

    public void ChangePhase(GamePhase _GamePhase)
    {
        var old = CurrentPhase;
        var trace = Runtime.allocationTrace;
        foreach (var listener in Objects.Listeners<IPhaseChanged>())
        {
            if (trace is null) listener.OnGamePhaseChanged(old, _GamePhase);
            else
            {
                long start = trace.Enter();
                try { listener.OnGamePhaseChanged(old, _GamePhase); }
                finally { trace.Exit(listener.GetType(), c_PhaseHook, start); }
            }
        }
        onGamePhaseChanged?.Invoke(old, _GamePhase);
        CurrentPhase = _GamePhase;
    }
}

/// <summary>
/// Hears <see cref="FSMManager.onGamePhaseChanged"/>: every component that implements it, in the order they joined the
/// scene (GameManager, which plays the game mode's phase, before the screens), then the event's subscribers.
/// </summary>
public interface IPhaseChanged { void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase); }
