using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Runs the tutorial's four scripted steps, one at a time: the intro inside the very first level, then in the menu
/// the heroes step, the dungeon step and the cards step once their features are there. A finished step is saved as
/// done; one cut short by a reload is not, and plays again from its start the next time its conditions hold.
/// </summary>
public sealed class TutoManager : SingletonMB<TutoManager>, IInGameTutorial, IInitDone, IGameStarted, IGameFinished, IPopupDisplay
{
    /// <summary>The steps' save keys: each step is saved as "Tuto" + its key.</summary>
    public const string c_IntroSaveKey = "Intro";
    public const string c_UpgradeSaveKey = "Upgrade";
    public const string c_DungeonSaveKey = "Dungeon";
    public const string c_CardSaveKey = "Card";

    /// <summary>Every step's save key, in the order the steps come.</summary>
    public static readonly string[] c_SaveKeys = { c_IntroSaveKey, c_UpgradeSaveKey, c_DungeonSaveKey, c_CardSaveKey };

    /// <summary>Saves every step and the tutorial itself as done (a save past the tutorial, for the showcases and benchmarks).</summary>
    public static void SaveAllDone()
    {
        foreach (var key in c_SaveKeys) SaveManager.SetTutoStepDone(key);
        SaveManager.SetTutoDone();
    }

    public TutoStep_Intro? m_Intro;
    public TutoStep_Panel? m_Upgrade;
    public TutoStep_Dungeon? m_Dungeon;
    public TutoStep_Panel? m_Card;
    public bool m_IsTutoDone;
    /// <summary>A step is running.</summary>
    public bool m_IsPlayingTuto;

    TutoStep.OnTutoStepDone? m_OnTutoStepDone;
    /// <summary>Set while the start-up check waits for the popup queue to run dry.</summary>
    bool m_WaitsForPopups;

    /// <summary>Builds the manager and its four steps with their save keys and overlay settings into the scene.</summary>
    public static TutoManager Build()
    {
        var go = new GameObject("TutoManager");
        // The steps are set before the manager wakes: it reads them when it is created.
        go.SetActive(false);
        var manager = go.AddComponent<TutoManager>();
        manager.m_Intro = Step<TutoStep_Intro>(go, "Intro", c_IntroSaveKey);
        manager.m_Upgrade = Step<TutoStep_Panel>(go, "Upgrade", c_UpgradeSaveKey);
        manager.m_Upgrade.m_Panel = PreparationView.Panel.UPGRADE;
        manager.m_Upgrade.m_HandAngle = -20f;
        manager.m_Dungeon = Step<TutoStep_Dungeon>(go, "Dungeon", c_DungeonSaveKey);
        manager.m_Card = Step<TutoStep_Panel>(go, "Card", c_CardSaveKey);
        manager.m_Card.m_Panel = PreparationView.Panel.CARD;
        manager.m_Card.m_HandAngle = 20f;
        go.SetActive(true);
        return manager;
    }

    static T Step<T>(GameObject _Parent, string _Name, string _SaveKey) where T : TutoStep, new()
    {
        var step = new GameObject(_Name, _Parent.transform).AddComponent<T>();
        step.m_SaveKey = _SaveKey;
        return step;
    }

    protected override void OnCreated()
    {
        m_IsTutoDone = SaveManager.IsTutoDone();
        if (!m_IsTutoDone && IsDone(m_Intro) && IsDone(m_Upgrade) && IsDone(m_Card))
        {
            // The dungeon step is not needed for the tutorial to count as done.
            m_IsTutoDone = true;
            SaveManager.SetTutoDone();
            PlayerPrefSystem.ForceSave();
        }
        m_OnTutoStepDone = OnTutoStepDone;
    }

    static bool IsDone(TutoStep? _Step) => _Step is not null && _Step.IsDone();

    /// <summary>The intro has been played to its end: the game opens on the menu, card picks and rerolls are offered.</summary>
    public bool IsInGameTutoDone() => IsDone(m_Intro);

    public bool IsTutoDone() => m_IsTutoDone;

    public bool IsPlayingTuto() => m_IsPlayingTuto;

    /// <summary>Plays the step unless one is already running.</summary>
    public void TriggerTutoStep(TutoStep _Step)
    {
        if (m_IsPlayingTuto || _Step is null) return;
        m_IsPlayingTuto = true;
        _Step.Play();
        _Step.onTutoStepDone += m_OnTutoStepDone;
    }

    /// <summary>At most one menu step per scene start, the first whose turn it is and whose feature is there.</summary>
    public void CheckStartTuto()
    {
        var step = GetMenuStepToStart();
        if (step is not null) TriggerTutoStep(step);
    }

    /// <summary>
    /// The heroes step first, once the heroes are open and one can be upgraded; then the dungeon step, once the cards
    /// are open and a card-dungeon key is there; then the cards step, once the cards are open. A step whose turn it is
    /// but whose condition fails holds the ones after it back. None before the intro is done: until then the game
    /// opens on a level, not on the menu these steps point into.
    /// </summary>
    public TutoStep? GetMenuStepToStart()
    {
        if (!IsInGameTutoDone()) return null;
        var xp = XPManager.Instance;
        if (m_Upgrade is not null && !m_Upgrade.IsDone())
        {
            bool open = xp is not null && xp.IsFeatureUnlocked(XPFeatureType.Heroes);
            return open && AllyManager.Instance.GetFirstUpgradableAlly() is not null ? m_Upgrade : null;
        }
        bool cards = xp is not null && xp.IsFeatureUnlocked(XPFeatureType.Cards);
        if (m_Dungeon is not null && !m_Dungeon.IsDone())
        {
            int keys = CurrencyManager.Instance.GetCurrency(GameCurrencyType.CardDungeonToken);
            return cards && keys > 0 ? m_Dungeon : null;
        }
        if (m_Card is not null && !m_Card.IsDone()) return cards ? m_Card : null;
        return null;
    }

    // ---- the game's events ----------------------------------------------------------------------------

    /// <summary>Each scene start: the check waits for the start-up popups to be closed, when there are any.</summary>
    public void OnInitDone()
    {
        var popups = PopupManager.Instance;
        if (popups is not null && popups.IsDisplayingPopup())
        {
            m_WaitsForPopups = true;
            return;
        }
        CheckStartTuto();
    }

    void IPopupDisplay.OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        if (!m_WaitsForPopups || _Displayed || !_IsLast) return;
        m_WaitsForPopups = false;
        CheckStartTuto();
    }

    public void OnGameStarted()
    {
        if (m_Intro is not null && !m_Intro.IsDone()) TriggerTutoStep(m_Intro);
    }

    public void OnGameFinished(bool _IsWon) { }

    void OnTutoStepDone(TutoStep _Step)
    {
        _Step.onTutoStepDone -= m_OnTutoStepDone;
        m_IsPlayingTuto = false;
        SaveManager.SetTutoStepDone(_Step.m_SaveKey);
        PlayerPrefSystem.ForceSave();
    }
}
