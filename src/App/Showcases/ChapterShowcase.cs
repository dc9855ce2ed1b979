using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.App.Showcases;

/// <summary>
/// The scene "chapter" (`--chapter N`, `--show MOMENT`): the real game playing chapter N from the menu's PLAY,
/// brought to one moment of a level so it can be looked at: the placement with two blocks placed, the fight, the
/// end-of-wave banner, a card pick, the revive offer, the end screen, the reward reveal's closed booster, its first
/// reward card, its summary of every reward or the speed bonus's popup (from chapter 3 on, where the shop and its
/// speed button open).
/// </summary>
public static class ChapterShowcase
{
    public const string Name = "chapter";
    public static readonly string[] ShowNames = { "placement", "fight", "banner", "cards", "revive", "end", "reward", "reveal", "rewards", "speed" };

    public static void Register(int _ChapterIndex, string _Show) => Scenes.Register(Name, () =>
    {
        SaveManager.SetChapter(Math.Max(SaveManager.GetChapter(), _ChapterIndex));
        // On a new save the game would open on the tutorial's first level instead of the menu's PLAY, and a player who
        // reached the speed button is past the tutorial anyway.
        TutoManager.SaveAllDone();
        GameBoot.BuildScene();
        var director = new GameObject("Chapter showcase").AddComponent<ChapterShowcaseDirector>();
        director.m_ChapterIndex = _ChapterIndex;
        director.m_Show = _Show.Length == 0 ? "placement" : _Show;
    });
}

/// <summary>Presses PLAY once the menu is up, then walks the level to the moment asked for.</summary>
public sealed class ChapterShowcaseDirector : Behaviour
{
    public int m_ChapterIndex;
    public string m_Show = "placement";
    int m_Step;
    float m_At;

    /// <summary>True once the level stands at the moment asked for (what follows is the game's own doing).</summary>
    public bool atMoment => m_Step == 9;

    protected override void OnUpdate()
    {
        var gm = GameManager.InstanceIfAny;
        var fsm = FSMManager.InstanceIfAny;
        if (gm is null || fsm is null) return;
        switch (m_Step)
        {
            case 0:
                // PLAY as a player presses it: once the menu has come up (its panel and experience bar set).
                if (PreparationView.InstanceIfAny is not { } menu || !menu.IsVisible() || Time.unscaledTime < 0.3f) return;
                gm.m_ChapterIndex = m_ChapterIndex;
                gm.OnPlayButton();
                m_Step = 1;
                m_At = Time.unscaledTime;
                break;
            case 1:
                if (fsm.CurrentPhase != GamePhase.PLACEMENT || Time.unscaledTime - m_At < 0.2f) return;
                PlaceTwoBlocks();
                m_Step = 2;
                Next(gm);
                break;
            case 3:
                // The banner: once they have come in, the wave's enemies fall as they arrive, until the wave is cleared.
                if (Time.time - m_At < 4f) return;
                foreach (var e in EnemyManager.Instance.GetEnemies())
                    if (e.transform.position.Length() < 9f) e.TakeDamage(DamageSourceType.ALLY, 1e6f, false);
                if (EnemyManager.Instance.GetWaveIndex() > 0) m_Step = 9;
                break;
            case 4:
                // The revive: the base falls once the enemies have come in.
                if (Time.time - m_At < 3f) return;
                var mainBase = gm.GetGameMode()?.GetMainBase();
                mainBase?.TakeDamage(DamageSourceType.ENEMY, 1e6f);
                m_Step = 9;
                break;
            case 5:
                if (Time.time - m_At < 1f) return;
                if (gm.GetGameMode() is GameMode_Classic mode)
                {
                    mode.m_WaveIndex = mode.GetLevelData()?.m_LayoutGroups.Count ?? 0;
                    gm.GameFinished(true);
                    fsm.ChangePhase(GamePhase.SUCCESS);
                }
                m_Step = m_Show is "reward" or "reveal" or "rewards" ? 6 : 9;
                break;
            case 6:
                if (EndView.InstanceIfAny is { } end && end.IsVisible() && end.m_Group is { alpha: >= 1f })
                {
                    end.OnContinueButton();
                    m_Step = m_Show == "reward" ? 9 : 7;
                }
                break;
            case 7:
                // The booster opened as its button opens it; the first card shows once the opening has played.
                if (RewardView.InstanceIfAny is not { } booster || !booster.IsVisible() || booster.GetButtonText() != RewardView.c_OpenText) return;
                booster.OnButton();
                m_Step = 8;
                break;
            case 8:
                if (RewardView.InstanceIfAny is not { } reveal || reveal.m_RewardIndex < 1) return;
                // Next through every card to the summary (a level gives at least its coins and hero tokens).
                if (m_Show == "rewards")
                {
                    int count = reveal.m_Rewards?.Count ?? 0;
                    while (reveal.m_RewardIndex < count) reveal.GoToNextReward();
                    if (count >= 2) reveal.GoToNextReward();
                }
                m_Step = 9;
                break;
        }
    }

    void Next(GameManager _Gm)
    {
        m_At = Time.time;
        switch (m_Show)
        {
            case "fight": _Gm.OnFightButton(); m_Step = 9; break;
            case "banner": _Gm.OnFightButton(); m_Step = 3; break;
            case "cards": CardManager.Instance.TriggerChoice(); m_Step = 9; break;
            case "speed": TimedBonusManager.Instance.OnSpeedButton(); m_Step = 9; break;
            case "revive": _Gm.OnFightButton(); m_Step = 4; break;
            case "end":
            case "reward":
            case "reveal":
            case "rewards": _Gm.OnFightButton(); m_Step = 5; break;
            default: m_Step = 9; break;
        }
    }

    /// <summary>Two blocks of the hero's deck on the first slots, as a player would have bought them.</summary>
    static void PlaceTwoBlocks()
    {
        var choices = ChoiceManager.Instance;
        var level = GameManager.Instance.GetGameMode()?.GetLevel();
        var deck = AllyManager.Instance.GetSelectedAlly()?.m_Blocks;
        if (choices is null || level is null || deck is null || deck.Count == 0) return;
        var slots = level.GetSlots();
        int placed = 0;
        for (int i = 0; i < slots.Count && placed < 2; i++)
        {
            if (slots[i].IsBusy()) continue;
            var block = choices.CreateBlock(deck[placed % deck.Count], false);
            block?.AttachToSlot(slots[i], true);
            placed++;
        }
        AllyManager.Instance.RefreshBlockUpgrades();
    }
}
