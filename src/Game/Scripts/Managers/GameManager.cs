using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The root controller of the scene "Game": starts the program, wakes every manager through the three start-up
/// events, carries the menu's chapter selector, starts game modes, relays the level events, keeps the pause as a
/// set of reasons with the game speed, and reloads the scene at the end of a level.
/// </summary>
public sealed partial class GameManager : SingletonMB<GameManager>, IPhaseChanged
{
    /// <summary>Reasons that can hold the game paused.</summary>
    public enum PauseReason
    {
        /// <summary>Declared; nothing pauses with it.</summary>
        TUTO = 0,
        CARD_CHOICE = 1,
        PAUSE_MENU = 2,
        REVIVE = 3,
        SPEED_POPUP = 4,
        /// <summary>A full-screen ad is on screen: the level waits under it, as a phone's game waits under a native ad.</summary>
        FULL_SCREEN_AD = 5,
    }

    public delegate void OnGameStateChanged();
    public delegate void OnGameFinished(bool _Result);
    public delegate void OnWaveStateChanged();

    /// <summary>The speed of PLACEMENT and FIGHT (1 or 2); kept across scene reloads.</summary>
    public static float s_GameSpeed = 1f;

    public static event OnGameStateChanged? onInitStarted;
    public static event OnGameStateChanged? onInitLoading;
    public static event OnGameStateChanged? onInitDone;
    public static event OnGameStateChanged? onGameLoaded;
    public static event OnGameStateChanged? onGameStarted;
    public static event OnGameStateChanged? onPlacementStarted;
    public static event OnGameStateChanged? onPlacementFinished;
    public static event OnWaveStateChanged? onWaveTransition;
    public static event OnWaveStateChanged? onWaveStarted;
    public static event OnWaveStateChanged? onWaveFinished;
    public static event OnGameFinished? onGameFinished;
    public static event OnGameStateChanged? onSceneReload;

    /// <summary>The template object of the chapter mode (kept inactive in the scene).</summary>
    public GameMode? m_DefaultGameMode;
    /// <summary>Length of the revive countdown in seconds.</summary>
    public float m_ReviveDuration = 5f;
    public Color m_BonusColor = new(0.33f, 0.85f, 0.35f);
    public Color m_DeniedColor = new(0.93f, 0.26f, 0.26f);

    /// <summary>The running game mode; none in the menu.</summary>
    public GameMode? m_GameMode;
    /// <summary>The highest chapter index a save is read at ("Chapter 1000000"); a larger saved one is clamped to it.</summary>
    public const int c_MaxChapterIndex = 999_999;

    /// <summary>The saved "Chapter": index of the newest chapter open to the player.</summary>
    public int m_LastChapterIndex;
    /// <summary>The chapter selected in the menu, 0 to <see cref="m_LastChapterIndex"/>.</summary>
    public int m_ChapterIndex;

    List<PauseReason>? m_PauseReasons;
    bool m_IsEnteringFight;

    protected override void OnCreated()
    {
        Time.targetFrameRate = 60;
        // Multi-touch: the desktop has one pointer, which is touch 0, so there is no second touch to turn off.
        // Screen sleep: the desktop window does not dim the screen, so there is nothing to keep awake.
        SecondAnalytics.Initialize();
        if (DebugOptionsPanel.IsEnabled()) DebugOptionsPanel.Start();

        m_LastChapterIndex = SaveManager.GetChapter();
        if (m_LastChapterIndex < 0)
        {
            // A damaged save: the menu opens on the first chapter rather than on one that does not exist.
            Log.Warning("Saved chapter " + m_LastChapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is below 0; chapter 0 is used");
            m_LastChapterIndex = 0;
        }
        else if (m_LastChapterIndex > c_MaxChapterIndex)
        {
            // The campaign is endless, but a count past this is a damaged save: its number, the next chapter a
            // win saves and the chapter formulas all stay well inside the int range below it.
            Log.Warning("Saved chapter " + m_LastChapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is above "
                + c_MaxChapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; chapter " + c_MaxChapterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used");
            m_LastChapterIndex = c_MaxChapterIndex;
        }
        m_ChapterIndex = m_LastChapterIndex;
        RefreshChapterUI();
    }

    protected override void OnStarted()
    {
        Raise<IInitStarted>(nameof(IInitStarted.OnInitStarted), static l => l.OnInitStarted());
        onInitStarted?.Invoke();
        Raise<IInitLoading>(nameof(IInitLoading.OnInitLoading), static l => l.OnInitLoading());
        onInitLoading?.Invoke();
        Raise<IInitDone>(nameof(IInitDone.OnInitDone), static l => l.OnInitDone());
        onInitDone?.Invoke();

        if (IsInGameTutoDone())
        {
            var fsm = FSMManager.Instance;
            if (fsm is not null) fsm.ChangePhase(GamePhase.PREPARATION);
        }
        else if (m_DefaultGameMode is not null)
        {
            PlayGameMode(m_DefaultGameMode);
        }
    }

    // ---- game modes -------------------------------------------------------------------------------

    /// <summary>Creates a copy of the mode's template under this object, keeps it as the running mode and plays it.</summary>
    public void PlayGameMode(GameMode _GameMode)
    {
        if (_GameMode is null || !_GameMode.exists) return;
        var go = Objects.Instantiate(_GameMode.gameObject.name, transform);
        var mode = go?.GetComponent<GameMode>();
        if (mode is null)
        {
            Log.Error("Game mode template '" + _GameMode.gameObject.name + "' has no game mode");
            if (go is not null) Objects.Destroy(go);
            return;
        }
        m_GameMode = mode;
        mode.Play();
    }

    public void OnPlayButton()
    {
        if (m_DefaultGameMode is not null) PlayGameMode(m_DefaultGameMode);
    }

    /// <summary>
    /// The placement screen's fight button. A press while the game is already entering FIGHT, or already in it,
    /// does nothing, so a wave never starts twice.
    /// </summary>
    public void OnFightButton()
    {
        var fsm = FSMManager.Instance;
        if (fsm is null || m_IsEnteringFight || fsm.CurrentPhase == GamePhase.FIGHT) return;
        m_IsEnteringFight = true;
        try { fsm.ChangePhase(GamePhase.FIGHT); }
        finally { m_IsEnteringFight = false; }
    }

    /// <summary>The in-level pause button: the pause popup opens and holds the game paused.</summary>
    public void OnPauseButton()
    {
        PausePopup.Instance.Show();
        PauseGame(PauseReason.PAUSE_MENU);
    }

    /// <summary>The pause popup's resume button.</summary>
    public void OnResumeButton()
    {
        PausePopup.Instance.Hide();
        ResumeGame(PauseReason.PAUSE_MENU);
    }

    /// <summary>Abandons the level without an end: no result, reward, analytics or save; the menu opens again.</summary>
    public void OnReturnToMainButton()
    {
        ResumeGame(PauseReason.PAUSE_MENU);
        ReloadScene(false);
    }

    // ---- phases, pause and speed ---------------------------------------------------------------

    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        // Every phase change sets the new phase's speed, even while a pause reason is held.
        Time.timeScale = GetGameSpeed(_newPhase);
        var mode = m_GameMode;
        if (mode is null || !mode.exists) return;
        switch (_newPhase)
        {
            case GamePhase.PLACEMENT: mode.PlacementPhase(); break;
            case GamePhase.FIGHT: mode.FightPhase(); break;
            case GamePhase.SUCCESS: mode.EndLevel(true); break;
            case GamePhase.FAILURE: mode.EndLevel(false); break;
        }
    }

    /// <summary>The first reason stops the time; a reason already held is held once.</summary>
    public void PauseGame(PauseReason _Reason)
    {
        m_PauseReasons ??= new List<PauseReason>();
        if (m_PauseReasons.Count == 0) Time.timeScale = 0f;
        if (!m_PauseReasons.Contains(_Reason)) m_PauseReasons.Add(_Reason);
    }

    /// <summary>Removes the reason when held; with no reason left the current phase's speed comes back.</summary>
    public void ResumeGame(PauseReason _Reason)
    {
        m_PauseReasons ??= new List<PauseReason>();
        m_PauseReasons.Remove(_Reason);
        if (m_PauseReasons.Count == 0) Time.timeScale = GetGameSpeed(CurrentPhase());
    }

    public bool IsPaused() => m_PauseReasons is not null && m_PauseReasons.Count > 0;

    public bool IsPausedBy(PauseReason _Reason) => m_PauseReasons is not null && m_PauseReasons.Contains(_Reason);

    /// <summary>The game speed in PLACEMENT and FIGHT, 1 in every other phase.</summary>
    public float GetGameSpeed(GamePhase _GamePhase)
        => _GamePhase == GamePhase.PLACEMENT || _GamePhase == GamePhase.FIGHT ? s_GameSpeed : 1f;

    /// <summary>Stores the speed; it applies at once only while nothing holds the game paused.</summary>
    public void SetGameSpeed(float _GameSpeed)
    {
        s_GameSpeed = _GameSpeed;
        if (!IsPaused()) Time.timeScale = GetGameSpeed(CurrentPhase());
    }

    static GamePhase CurrentPhase()
    {
        var fsm = FSMManager.Instance;
        return fsm is null ? GamePhase.PREPARATION : fsm.CurrentPhase;
    }

    // ---- scene reload -----------------------------------------------------------------------------

    /// <summary>Raises <see cref="onSceneReload"/>, then loads the scene "Game" anew (at the end of this frame).</summary>
    public void ReloadScene(bool _Async)
    {
        Raise<ISceneReload>(nameof(ISceneReload.OnSceneReload), static l => l.OnSceneReload());
        onSceneReload?.Invoke();
        if (_Async) Scenes.LoadAsync(GameBoot.c_GameScene);
        else Scenes.Load(GameBoot.c_GameScene);
    }

    // ---- accessors --------------------------------------------------------------------------------

    public int GetChapterIndex() => m_ChapterIndex;
    public int GetLastChapterIndex() => m_LastChapterIndex;
    public GameMode? GetGameMode() => m_GameMode;

    /// <summary>The bonus colour as RRGGBB, for colour tags.</summary>
    public string GetBonusColorStr() => GameSystem.ToHexRGB(m_BonusColor);

    /// <summary>The denied colour as RRGGBB, for colour tags.</summary>
    public string GetDeniedColorStr() => GameSystem.ToHexRGB(m_DeniedColor);

    // ---- level events raised for the game modes -----------------------------------------------------

    public void GameLoaded()
    {
        Raise<IGameLoaded>(nameof(IGameLoaded.OnGameLoaded), static l => l.OnGameLoaded());
        onGameLoaded?.Invoke();
    }

    public void GameStarted()
    {
        PrepareLevelListeners();
        Raise<IGameStarted>(nameof(IGameStarted.OnGameStarted), static l => l.OnGameStarted());
        onGameStarted?.Invoke();
    }

    public void PlacementStarted()
    {
        Raise<IPlacementStarted>(nameof(IPlacementStarted.OnPlacementStarted), static l => l.OnPlacementStarted());
        onPlacementStarted?.Invoke();
    }

    public void PlacementFinished()
    {
        Raise<IPlacementFinished>(nameof(IPlacementFinished.OnPlacementFinished), static l => l.OnPlacementFinished());
        onPlacementFinished?.Invoke();
    }

    public void WaveTransition()
    {
        Raise<IWaveTransition>(nameof(IWaveTransition.OnWaveTransition), static l => l.OnWaveTransition());
        onWaveTransition?.Invoke();
    }

    public void WaveStarted()
    {
        Raise<IWaveStarted>(nameof(IWaveStarted.OnWaveStarted), static l => l.OnWaveStarted());
        onWaveStarted?.Invoke();
    }

    public void WaveFinished()
    {
        Raise<IWaveFinished>(nameof(IWaveFinished.OnWaveFinished), static l => l.OnWaveFinished());
        onWaveFinished?.Invoke();
    }

    public void GameFinished(bool _IsWon)
    {
        Raise<IGameFinished, bool>(nameof(IGameFinished.OnGameFinished), _IsWon, static (l, a) => l.OnGameFinished(a));
        onGameFinished?.Invoke(_IsWon);
    }

    /// <summary>
    /// The lists of who hears the level's events, brought up to date as the level starts (see
    /// <see cref="Objects.PrepareListeners{T}"/>): the first wave's end, the first kill, the first block firing or
    /// drag, or the end of the level then makes no room for them in play. The screens do the same for their own events.
    /// </summary>
    static void PrepareLevelListeners()
    {
        Objects.PrepareListeners<IPlacementStarted>();
        Objects.PrepareListeners<IPlacementFinished>();
        Objects.PrepareListeners<IWaveTransition>();
        Objects.PrepareListeners<IWaveStarted>();
        Objects.PrepareListeners<IWaveFinished>();
        Objects.PrepareListeners<IGameFinished>();
        Objects.PrepareListeners<ISceneReload>();
        Objects.PrepareListeners<IPhaseChanged>();
        Objects.PrepareListeners<IEnemyDied>();
        Objects.PrepareListeners<IAllEnemiesDead>();
        Objects.PrepareListeners<ICurrencyChanged>();
        Objects.PrepareListeners<IPopupDisplay>();
        Objects.PrepareListeners<IBlockActivated>();
        Objects.PrepareListeners<IBlockHold>();
        Objects.PrepareListeners<IBlockReleased>();
        Objects.PrepareListeners<IRVBlockPlaced>();
        foreach (var screen in Objects.Listeners<IPreparesListeners>()) screen.PrepareListeners();
    }

    /// <summary>
    /// Tells every component that hears a level event, in join order, each call counted on its own by the allocation
    /// trace while it runs (the calls are static lambdas: nothing is made).
    /// </summary>
    static void Raise<T>(string _Hook, Action<T> _Call) where T : class
    {
        foreach (var listener in Objects.Listeners<T>())
        {
            using var scope = new AllocationScope(listener, _Hook);
            _Call(listener);
        }
    }

    /// <summary><see cref="Raise{T}(string, Action{T})"/> with a value for each listener.</summary>
    static void Raise<T, TArg>(string _Hook, TArg _Arg, Action<T, TArg> _Call) where T : class
    {
        foreach (var listener in Objects.Listeners<T>())
        {
            using var scope = new AllocationScope(listener, _Hook);
            _Call(listener, _Arg);
        }
    }
}

// What a component implements to hear GameManager's events: each raise calls every component that implements the
// interface (created and not destroyed, active or not, in the order they joined the scene), then the event's own
// subscribers.

/// <summary>A component whose own events have listeners of their own types: it brings their lists up to date as a level starts.</summary>
public interface IPreparesListeners { void PrepareListeners(); }

/// <summary>Hears <see cref="GameManager.onInitStarted"/>, the first of the three start-up events.</summary>
public interface IInitStarted { void OnInitStarted(); }

/// <summary>Hears <see cref="GameManager.onInitLoading"/>, the second start-up event.</summary>
public interface IInitLoading { void OnInitLoading(); }

/// <summary>Hears <see cref="GameManager.onInitDone"/>, the last start-up event.</summary>
public interface IInitDone { void OnInitDone(); }

/// <summary>Hears <see cref="GameManager.onGameLoaded"/>: a level's base, track and hero are built.</summary>
public interface IGameLoaded { void OnGameLoaded(); }

/// <summary>Hears <see cref="GameManager.onGameStarted"/>: a level starts.</summary>
public interface IGameStarted { void OnGameStarted(); }

/// <summary>Hears <see cref="GameManager.onPlacementStarted"/>.</summary>
public interface IPlacementStarted { void OnPlacementStarted(); }

/// <summary>Hears <see cref="GameManager.onPlacementFinished"/>.</summary>
public interface IPlacementFinished { void OnPlacementFinished(); }

/// <summary>Hears <see cref="GameManager.onWaveTransition"/>: the next wave is composed.</summary>
public interface IWaveTransition { void OnWaveTransition(); }

/// <summary>Hears <see cref="GameManager.onWaveStarted"/>.</summary>
public interface IWaveStarted { void OnWaveStarted(); }

/// <summary>Hears <see cref="GameManager.onWaveFinished"/>.</summary>
public interface IWaveFinished { void OnWaveFinished(); }

/// <summary>Hears <see cref="GameManager.onGameFinished"/>: the level ends, won or lost.</summary>
public interface IGameFinished { void OnGameFinished(bool _IsWon); }

/// <summary>Hears <see cref="GameManager.onSceneReload"/>, just before the scene "Game" is loaded again.</summary>
public interface ISceneReload { void OnSceneReload(); }
