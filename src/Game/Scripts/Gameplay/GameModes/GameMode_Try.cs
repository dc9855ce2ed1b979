using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The hero trial: one fixed level to try a hero before owning it. It plays like a chapter (placements, waves and
/// their coins, card picks, the spell always allowed) without perks or gear, with enemies exactly as their records
/// make them, and it gives nothing at its end: the scene reloads with the saved hero selected again.
/// </summary>
public class GameMode_Try : GameMode_Classic
{
    [GameModeKey] public new const string c_Key = "GameMode_Try";
    public const string c_TryStartedEvent = "try_started";

    /// <summary>The trial's level and its scenery.</summary>
    public LevelData? m_SpecLevelData;
    public EnviroData? m_EnviroData;

    /// <summary>
    /// The trial's template: the campaign's first level that is not a hard one, in the campaign's first scenery.
    /// </summary>
    public static new void RegisterTemplate()
    {
        Templates.Register(c_Key, go =>
        {
            var mode = go.AddComponent<GameMode_Try>();
            var campaign = ContentDatabase.Current?.GetCampaign();
            if (campaign is null)
            {
                Log.Error("GameMode_Try: the content has no campaign");
                return;
            }
            for (int i = 0; i < campaign.m_MainLevels.Count && mode.m_SpecLevelData is null; i++)
                if (!campaign.m_MainLevels[i].m_IsHard) mode.m_SpecLevelData = campaign.m_MainLevels[i];
            mode.m_EnviroData = campaign.m_Enviros.Count > 0 ? campaign.m_Enviros[0] : null;
        });
    }

    // The trial's enemies keep their records' values: no growth by chapter or by wave.
    public override int GetEnemyLevelIndex() => 1;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    public override float GetEnemyMinMetaFactor() => 1f;
    public override float GetEnemyMaxMetaFactor() => 1f;
    public override int GetEnemyMetaFactorLevelRange() => 1;
    public override string GetKey() => c_Key;
    public override bool AreCardChoicesAvailable() => true;
    public override bool AreSpellsAvailable() => true;

    /// <summary>The scenery, the hero's base, the level and the hero, the starting coins, then the first placement.</summary>
    public override void Play()
    {
        var gm = GameManager.Instance;
        var allies = AllyManager.Instance;
        var hero = allies?.GetSelectedAlly();
        Vantabel.Event(c_TryStartedEvent, 1, Params.New().Set("hero_name", hero?.m_Key ?? ""), "");

        if (m_EnviroData is not null) Enviro.Create(m_EnviroData.m_EnviroPrefab);
        CreateMainBase(hero);
        CreateLevel(m_SpecLevelData);
        if (m_Level is not null) allies?.CreateAlly(m_Level);

        gm?.GameLoaded();
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, c_StartingCoins, false, false, Vector3.Zero);
        gm?.GameStarted();
        ProgressionView.Instance.EnableDuration(false);
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);
    }

    /// <summary>The end screen without rewards or pass tokens; its continue reloads the game at once.</summary>
    public override void EndLevel(bool _IsWon)
    {
        m_IsWon = _IsWon;
        m_IsFinished = true;
        var view = EndView.Instance;
        view?.EnableRewardPanel(false);
        view?.EnableBattlePassReward(false);
        if (isActiveAndEnabled) StartSequence(ShowTrialEnd());
        SaveManager.SetLevelReload(true);
        SaveManager.SetLevelReloadWin(_IsWon);
    }

    IEnumerator ShowTrialEnd()
    {
        yield return new WaitRealSeconds(1f);
        var view = EndView.Instance;
        if (view is null)
        {
            ReloadGame();
            yield break;
        }
        view.Init(m_IsWon, ReloadGame);
        view.Show();
    }
}
