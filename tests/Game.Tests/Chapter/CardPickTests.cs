using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

public class CardPickTests
{
    /// <summary>The game scene with a chapter mode running in placement, so a pick may open.</summary>
    static SceneSteps InPlacement(GameWorld _World)
    {
        var run = _World.Steps(frames: 3);
        return run.Step("a level in placement", () =>
        {
            ChapterWorld.Mode(0, 0, 5, 0);
            CardManager.Instance!.m_TakeAllRVRemCount = CardManager.Instance.m_TakeAllRVTotalCount = 3;
            FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        });
    }

    [Fact]
    public void A_pick_pauses_offers_three_different_cards_and_ends_a_moment_after_the_tap()
    {
        using var world = new GameWorld();
        CardData? taken = null;
        var run = InPlacement(world);
        run.Step("a level-up", () => CardManager.Instance!.TriggerChoice())
            .Equal("the game is paused and the board locked", (0f, true, true),
                () => (Time.timeScale, GameManager.Instance!.IsPausedBy(GameManager.PauseReason.CARD_CHOICE), InputManager.Instance!.IsLocked()))
            .Equal("three cards, none twice", 3, () => CardManager.Instance!.m_ChoiceCards.Distinct().Count())
            .Equal("the take-all reads 3/3", (true, "3/3"),
                () => (CardChoiceView.Instance!.m_TakeAllRVButton!.gameObject.activeSelf, CardChoiceView.Instance.m_TakeAllRVCountText!.text))
            .Frames("let the pick fade in", 25)
            .Tap("tap the first card", () => CardChoiceView.Instance!.GetCardUIs()[0].GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Step("note it", () => taken = CardManager.Instance!.m_ChoiceCards[0])
            .Equal("it counts as picked once", 1, () => CardManager.Instance!.GetPickCount(taken!.GetPickKey()))
            .Frames("less than 0.4 s of real time", 20)
            .Equal("the pick is still on", true, () => CardManager.Instance!.IsPlayingChoice())
            .Until("then it ends", () => !CardManager.Instance!.IsPlayingChoice(), 10)
            .Equal("the game runs and the board takes input again", (1f, false), () => (Time.timeScale, InputManager.Instance!.IsLocked()));
    }

    [Fact]
    public void A_second_level_up_during_a_pick_waits_and_opens_right_after_it()
    {
        using var world = new GameWorld();
        int started = 0, ended = 0;
        var run = InPlacement(world);
        run.Step("two level-ups in a row", () =>
            {
                var cards = CardManager.Instance!;
                cards.onChoiceStarted += () => started++;
                cards.onChoiceEnded += () => ended++;
                cards.TriggerChoice(3);
                cards.TriggerChoice(3);
            })
            .Equal("one pick on screen, one waiting", (1, 1), () => (started, CardManager.Instance!.m_PendingChoices.Count))
            .Step("take a card", () => CardManager.Instance!.SelectCardFromUI(CardManager.Instance.m_ChoiceCards[1]))
            .Until("the first pick ends", () => ended == 1, 40)
            .Equal("the second opened at once, still paused", (2, 0f, true), () => (started, Time.timeScale, CardManager.Instance!.IsPlayingChoice()))
            .Step("take a card of the second", () => CardManager.Instance!.SelectCardFromUI(CardManager.Instance.m_ChoiceCards[0]))
            .Until("the second ends", () => ended == 2, 40)
            .Equal("the game runs again", 1f, () => Time.timeScale);
    }

    [Fact]
    public void Take_all_counts_down_and_a_reroll_is_offered_once()
    {
        using var world = new GameWorld();
        var run = InPlacement(world);
        var view = () => CardChoiceView.Instance!;
        run.Step("a pick", () => CardManager.Instance!.TriggerChoice(3))
            .Equal("the reroll is offered", true, () => view().m_RerollRVButton!.gameObject.activeSelf)
            .Step("the reroll video was watched", () => CardManager.Instance!.OnRerollRVGranted())
            .Equal("three cards again, the reroll gone", (3, false), () => (CardManager.Instance!.m_ChoiceCards.Count, view().m_RerollRVButton!.gameObject.activeSelf))
            .Step("the take-all video was watched", () => CardManager.Instance!.OnTakeAllRVGranted())
            .Equal("every offered card counts one pick", true, () => CardManager.Instance!.m_ChoiceCards.All(c => CardManager.Instance.GetPickCount(c.GetPickKey()) >= 1))
            .Until("the pick ends", () => !CardManager.Instance!.IsPlayingChoice(), 40)
            .Step("another pick", () => CardManager.Instance!.TriggerChoice(3))
            .Equal("the take-all now reads 2/3", "2/3", () => view().m_TakeAllRVCountText!.text)
            .Step("take all twice more", () =>
            {
                var cards = CardManager.Instance!;
                cards.OnTakeAllRVGranted();
                cards.OnChoiceEnd();
                cards.TriggerChoice(3);
                cards.OnTakeAllRVGranted();
                cards.OnChoiceEnd();
                cards.TriggerChoice(3);
            })
            .Equal("none left: the take-all is hidden", (0, false), () => (CardManager.Instance!.m_TakeAllRVRemCount, view().m_TakeAllRVButton!.gameObject.activeSelf));
    }

    [Fact]
    public void A_pick_of_one_card_hides_take_all_and_nothing_to_offer_falls_back_on_the_coins()
    {
        using var world = new GameWorld();
        var run = InPlacement(world);
        run.Step("a pick of one", () => CardManager.Instance!.TriggerChoice(1))
            .Equal("one card, no take-all", (1, false), () => (CardManager.Instance!.m_ChoiceCards.Count, CardChoiceView.Instance!.m_TakeAllRVButton!.gameObject.activeSelf))
            .Step("end it and use up every card with a limit", () =>
            {
                var cards = CardManager.Instance!;
                cards.OnChoiceEnd();
                cards.m_PickCounts ??= new Dictionary<string, int>();
                foreach (var card in cards.m_CommonCards.Concat(AllyManager.Instance!.GetSelectedAlly()!.m_Cards))
                    if (card.GetMaxPickCount() != -1) cards.m_PickCounts[card.GetPickKey()] = card.GetMaxPickCount();
                cards.m_DefaultCard!.m_BannedGameModes.Add(GameMode_Classic.c_Key);
                cards.TriggerChoice(3);
            })
            .Equal("the fallback alone, without the video buttons", (CardManager.c_DefaultCardKey, 1, false, false), () =>
                (CardManager.Instance!.m_ChoiceCards[0].m_Key, CardManager.Instance.m_ChoiceCards.Count,
                 CardChoiceView.Instance!.m_TakeAllRVButton!.gameObject.activeSelf, CardChoiceView.Instance.m_RerollRVButton!.gameObject.activeSelf))
            .Step("lift the ban again", () => CardManager.Instance!.m_DefaultCard!.m_BannedGameModes.Remove(GameMode_Classic.c_Key));
    }

    [Fact]
    public void No_pick_opens_once_the_level_is_decided()
    {
        using var world = new GameWorld();
        var run = InPlacement(world);
        run.Step("the last wave is won", () =>
            {
                GameManager.Instance!.GameFinished(true);
                FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
            })
            .Step("a late level-up", () => CardManager.Instance!.TriggerChoice(3))
            .Equal("no pick, no pause", (false, false), () => (CardManager.Instance!.IsPlayingChoice(), GameManager.Instance!.IsPausedBy(GameManager.PauseReason.CARD_CHOICE)));
    }

    [Fact]
    public void The_rarity_draw_takes_both_ends_of_its_range_and_skips_empty_rarities()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var cards = CardManager.Instance!;
        var card = cards.m_CommonCards[0];
        foreach (var r in cards.m_Rarities) r.m_Cards.Clear();
        Assert.Equal(-1, cards.PickRarityIndex(0f));
        cards.m_Rarities[0].m_Cards.Add(card);
        cards.m_Rarities[2].m_Cards.Add(card);
        float w = cards.GetPickWeight();
        Assert.Equal(cards.m_Rarities[0].m_Proba + cards.m_Rarities[2].m_Proba, w);
        Assert.Equal(0, cards.PickRarityIndex(0f));
        Assert.Equal(0, cards.PickRarityIndex(cards.m_Rarities[0].m_Proba));
        Assert.Equal(2, cards.PickRarityIndex(cards.m_Rarities[0].m_Proba + 0.001f));
        Assert.Equal(2, cards.PickRarityIndex(w));
    }

    [Fact]
    public void Booster_shards_reach_at_most_three_cards_the_first_candidate_always_one()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var cards = CardManager.Instance!;
        // The candidates: the shared cards and those of the heroes owned (the Knight).
        var owned = cards.m_CommonCards.Concat(AllyManager.Instance!.GetAlly("Knight")!.m_Cards).ToList();
        for (int seed = 1; seed <= 20; seed++)
        {
            Rand.InitState(seed);
            foreach (var c in owned) c.SetShardCount(0);
            RewardManager.Instance!.Clear();
            int reached = cards.EarnShards(5);
            int touched = owned.Count(c => c.GetShardCount() > 0);
            Assert.InRange(reached, 1, 3);
            Assert.Equal(reached, touched);
            Assert.Equal(5, owned.Sum(c => c.GetShardCount()));
            Assert.Equal(reached, RewardView.Instance!.m_Rewards!.Count);
        }
    }

    [Fact]
    public void Shards_beyond_what_the_cards_can_take_are_lost()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var cards = CardManager.Instance!;
        var everyCard = ContentDatabase.Current!.GetAll<CardData>();
        foreach (var c in everyCard) { c.SetLevel(c.GetMaxLevel() - 1); c.SetShardCount(0); }
        try
        {
            Assert.Equal(0, cards.EarnShards(5));
            // One card left with room for two shards, ten given: it gets two, the rest are lost.
            var open = cards.m_CommonCards[0];
            open.SetLevel(open.GetMaxLevel() - 2);
            int room = open.GetShardGoal(open.GetLevel());
            open.SetShardCount(room - 2);
            Assert.Equal(1, cards.EarnShards(10));
            Assert.Equal(room, open.GetShardCount());
        }
        finally
        {
            foreach (var c in everyCard) { c.SetLevel(0); c.SetShardCount(0); }
        }
    }
}
