using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// The scene "board" (--chapter N): the game's scene in the placement phase of chapter N's track, with the
/// Knight's deck on the choice board, coins to spend and two placed blocks that can merge. Blocks are bought,
/// moved, swapped, merged and sold with the mouse; the fight button is hidden, so the placement goes on.
/// </summary>
public static class BoardShowcase
{
    public const string Name = "board";
    public const string ModeTemplate = "BoardShowcaseMode";
    public const int StartCoins = 40;

    public static void Register(int chapterIndex)
    {
        BoardShowcaseMode.s_ChapterIndex = chapterIndex;
        if (!Templates.Has(ModeTemplate)) Templates.Register(ModeTemplate, go => go.AddComponent<BoardShowcaseMode>());
        Scenes.Register(Name, Build);
    }

    static void Build()
    {
        // On a new save the game would open on the tutorial's first level, under this one.
        TutoManager.SaveAllDone();
        GameBoot.BuildScene();
        if (AllyManager.InstanceIfAny is null) new GameObject("AllyManager").AddComponent<AllyManager>();
        var templates = new GameObject("ShowcaseTemplates");
        templates.SetActive(false);
        Objects.Instantiate(ModeTemplate, templates.transform);
        new GameObject("Board showcase").AddComponent<BoardShowcaseStarter>();
    }
}

/// <summary>Plays the showcase's level once the game's managers have started (and opened the menu).</summary>
public sealed class BoardShowcaseStarter : Behaviour
{
    protected override void OnStarted()
    {
        var db = ContentDatabase.Current;
        var allies = AllyManager.Instance;
        var game = GameManager.Instance;
        var mode = Objects.FindObjectOfType<BoardShowcaseMode>(includeInactive: true);
        if (db is null || allies is null || game is null || mode is null) return;
        allies.m_SelectedAlly = db.GetHeroes().FirstOrDefault(h => h.m_Key == "Knight") ?? db.GetHeroes().FirstOrDefault();
        game.PlayGameMode(mode);
    }
}

/// <summary>A level that only places: the chapter's track, the hero on it, the board and the coins, then PLACEMENT.</summary>
public sealed class BoardShowcaseMode : GameMode
{
    public static int s_ChapterIndex;

    public override void Play()
    {
        var campaign = ContentDatabase.Current?.GetCampaign();
        var rule = campaign is null ? null : new GameMode_Classic { m_MainLevels = campaign.m_MainLevels, m_LoopLevels = campaign.m_LoopLevels };
        m_LevelData = rule?.ChapterToLevel(s_ChapterIndex);
        var level = m_LevelData is null ? null : Objects.Instantiate(m_LevelData.m_LevelPrefab, Vector3.Zero)?.GetComponent<Level>();
        if (level is null)
        {
            Log.Error($"Chapter {s_ChapterIndex + 1} has no level to show");
            return;
        }
        m_Level = level;
        var blockers = new List<int>();
        foreach (var b in m_LevelData!.m_SlotBlockers) blockers.Add(b.m_TriggerCount);
        level.InitSlots(s_ChapterIndex, blockers);
        AllyManager.Instance.CreateAlly(level);
        GameManager.Instance.GameLoaded();
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, BoardShowcase.StartCoins);
        GameManager.Instance.GameStarted();
        // Two blocks of one kind on the track, so a merge is a drag away.
        var choices = ChoiceManager.Instance;
        var first = choices?.m_Blocks.FirstOrDefault(k => k.m_IsMandatory) ?? choices?.m_Blocks.FirstOrDefault();
        if (choices is not null && first is not null)
        {
            choices.AddBlockOnBoard(first);
            choices.AddBlockOnBoard(first);
        }
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);
    }

    public override void PlacementPhase()
    {
        GameManager.Instance.PlacementStarted();
        // There are no waves here: the placement goes on.
        ProgressionView.InstanceIfAny?.EnableFightButton(false);
    }
    public override void FightPhase() { }
    public override void EndLevel(bool _IsWon) { }
    public override bool HasMainBase() => true;
    public override MainBase? GetMainBase() => null;
    public override int GetEnemyLevelIndex() => s_ChapterIndex;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    public override float GetEnemyMinMetaFactor() => 1f;
    public override float GetEnemyMaxMetaFactor() => 1f;
    public override int GetEnemyMetaFactorLevelRange() => 1;
    public override string GetKey() => GameMode_Classic.c_Key;
}
