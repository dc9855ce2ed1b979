using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A game mode runs one level, from its first frame to the scene reload at its end. GameManager creates a copy
/// of a mode's template under itself, calls <see cref="Play"/>, then forwards every phase change to it.
/// Other code asks the running mode about the level: its main base, its enemy scaling and its key.
/// </summary>
public abstract class GameMode : Behaviour, IViewTransitionFinished<LoadingView>
{
    /// <summary>The level being played.</summary>
    public LevelData? m_LevelData;
    /// <summary>The level built from the level data's template.</summary>
    public Level? m_Level;
    /// <summary>Waves cleared so far, which is also the index of the next wave.</summary>
    public int m_WaveIndex;

    /// <summary>Builds and starts the level; its last step enters PLACEMENT.</summary>
    public abstract void Play();

    /// <summary>The phase became PLACEMENT.</summary>
    public abstract void PlacementPhase();

    /// <summary>The phase became FIGHT.</summary>
    public abstract void FightPhase();

    /// <summary>The phase became SUCCESS (true) or FAILURE (false).</summary>
    public abstract void EndLevel(bool _IsWon);

    /// <summary>The level has a main base.</summary>
    public abstract bool HasMainBase();

    /// <summary>The level's main base, none when the mode has none.</summary>
    public abstract MainBase? GetMainBase();

    /// <summary>The level index that scales enemies from chapter to chapter.</summary>
    public abstract int GetEnemyLevelIndex();

    /// <summary>The enemy strength factor of a wave.</summary>
    public abstract float GetEnemyIntraFactor(int _WaveIndex);

    public abstract float GetEnemyMinMetaFactor();
    public abstract float GetEnemyMaxMetaFactor();
    public abstract int GetEnemyMetaFactorLevelRange();

    /// <summary>The mode's key; definitions that ban it are not offered in this mode.</summary>
    public abstract string GetKey();

    /// <summary>Level-up card picks are offered in this mode.</summary>
    public virtual bool AreCardChoicesAvailable() => false;

    /// <summary>The hero's spell can be cast in this mode.</summary>
    public virtual bool AreSpellsAvailable() => false;

    /// <summary>The level is decided (won, or lost with the base falling); nothing new starts after it.</summary>
    public bool IsFinished() => m_IsFinished;

    /// <summary>Set when the mode raises the end of the game.</summary>
    protected bool m_IsFinished;

    /// <summary>The level's track and slots at the origin.</summary>
    protected void CreateLevel(LevelData? _LevelData)
    {
        m_LevelData = _LevelData;
        if (m_LevelData is not null && Objects.Instantiate(m_LevelData.m_LevelPrefab, System.Numerics.Vector3.Zero) is { } levelGo)
        {
            m_Level = levelGo.GetComponent<Level>();
            m_Level?.Init(m_LevelData);
        }
    }

    public LevelData? GetLevelData() => m_LevelData;
    public Level? GetLevel() => m_Level;
    public int GetWaveIndex() => m_WaveIndex;

    /// <summary>Set from the end of the level until the loading cover is on.</summary>
    bool m_WaitsForCover;

    /// <summary>
    /// The end of a level: the loading cover fades in, a quarter of a second of real time passes, and the scene
    /// "Game" loads again.
    /// </summary>
    public void ReloadGame()
    {
        var loading = LoadingView.Instance;
        if (loading is null)
        {
            GameManager.Instance.ReloadScene(true);
            return;
        }
        m_WaitsForCover = true;
        loading.Show();
    }

    public void OnViewTransitionFinished(LoadingView _View)
    {
        if (m_WaitsForCover) OnLoadingTransitionFinished();
    }

    public void OnLoadingTransitionFinished()
    {
        m_WaitsForCover = false;
        if (isActiveAndEnabled) StartSequence(ReloadAfterCover());
        else GameManager.Instance.ReloadScene(true);
    }

    System.Collections.IEnumerator ReloadAfterCover()
    {
        yield return new WaitRealSeconds(0.25f);
        GameManager.Instance.ReloadScene(true);
    }
}
