/*
 * Plays card picks in a headless game scene and checks what they do to the game: the pause, the
 * cards offered, the video buttons, the pick counts, the shards and the memory used. Tests that
 * need a level start from InPlacement and chain steps on a SceneSteps runner; those about the
 * rarity draw and the shards boot the world and call CardManager directly. The managers and views
 * are reached through static Instance properties, so each test builds a GameWorld of its own and
 * disposes of it at the end. The allocation tests rely on SamePickAgain to put back the state a
 * pick draws from before the same frames are played a second time.
 */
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
            // The arguments are the chapter, the newest chapter, the number of waves and the waves
            // cleared: here the first chapter, also the newest, with five waves and none cleared.
            ChapterWorld.Mode(0, 0, 5, 0);
            // Sets both the remaining and the total count, so the label starts at 3/3 and the
            // countdown tests know where they begin.
            CardManager.Instance!.m_TakeAllRVRemCount = CardManager.Instance.m_TakeAllRVTotalCount = 3;
            FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        });
    }

    [Fact]
    public void A_pick_pauses_offers_three_different_cards_and_ends_a_moment_after_the_tap()
    {
        using var world = new GameWorld();
        // Filled by a step after the tap and read by a later check. The choice list still holds
        // the cards then, since the pick stays on for a moment, so index 0 is the card that was
        // tapped.
        CardData? taken = null;
        var run = InPlacement(world);
        // Without a count the pick offers three cards; Distinct would give 2 for a list such as A,
        // B, A. Time stands still during the pick, so its end has to run on real time: 20 frames
        // at 60 a second are about 0.33 s, short of the 0.4 s, and the next 10 frames must bring
        // the end.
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

    /// <summary>
    /// Opens a level, reads how many nodes the canvas has room for, then opens a pick and checks
    /// that the room is unchanged. A canvas that grows on the first pick would do that work in the
    /// middle of a fight.
    /// </summary>
    [Fact]
    public void The_picks_canvas_has_room_for_its_cards_as_the_level_starts_and_the_first_pick_grows_it_no_more()
    {
        using var world = new GameWorld();
        var host = world.Boot();
        // Drawn, so the canvas builds its draw list and grows it when the cards come in.
        host.drawList = new Wendhold.Engine.Rendering.DrawList();
        GameManager.Instance!.OnPlayButton();
        host.RunFrames(30);
        var view = CardChoiceView.Instance!;
        var canvas = view.GetComponent<Wendhold.Engine.UI.Canvas>()!;
        // One card widget serves as the measure for every card of the pick. The pool must already
        // hold one at this point, or the check below fails.
        var card = Pools.PeekUnborn<CardUI>(CardUI.c_Template);
        Assert.NotNull(card);
        int room = canvas.nodeRoom, cards = Constants.c_CardChoiceCount;
        // The room must cover the view as it stands plus all the cards to come: a view of 40 nodes
        // and three cards of 12 would need at least 40 + 3 * 12 = 76.
        Assert.True(room >= Wendhold.Engine.UI.Canvas.NodesOf(view.gameObject) + cards * Wendhold.Engine.UI.Canvas.NodesOf(card.gameObject), $"room for {room}");

        CardManager.Instance!.TriggerChoice();
        host.RunFrames(30);
        Assert.Equal(cards, view.GetCardUIs().Count);
        Assert.True(Wendhold.Engine.UI.Canvas.NodesOf(view.gameObject) <= room);
        // Having enough room is not proof, since a canvas that had just grown would also hold the
        // cards. Only the same number as before the pick shows that it did not grow.
        Assert.Equal(room, canvas.nodeRoom);
    }

    /// <summary>
    /// Two triggers without a frame between them must give one open pick and one in
    /// m_PendingChoices. When the first ends, the second has to be open already, with the time
    /// scale still 0, so the fight does not run on for a moment between them.
    /// </summary>
    [Fact]
    public void A_second_level_up_during_a_pick_waits_and_opens_right_after_it()
    {
        using var world = new GameWorld();
        int started = 0, ended = 0;
        var run = InPlacement(world);
        run.Step("two level-ups in a row", () =>
            {
                var cards = CardManager.Instance!;
                // Subscribed before the first trigger, because that call raises onChoiceStarted at
                // once and the count would otherwise miss it.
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
        // A function rather than a stored view, so each check looks up the current instance when
        // it runs.
        var view = () => CardChoiceView.Instance!;
        // The take-all count starts at 3 from InPlacement. The first video brings it to 2, which
        // the next pick shows as 2/3, and the two in the last step bring it to 1 and then 0. The
        // reroll does not touch this count; its button goes once it has been used in the pick.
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
                // OnChoiceEnd is called directly to close each pick without waiting for its
                // animation. Without it the next TriggerChoice would only queue behind the open
                // pick. The last trigger opens a pick with nothing left, which is where the hidden
                // button is checked.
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
                // The dictionary may not exist yet, as no card has been taken in this test.
                cards.m_PickCounts ??= new Dictionary<string, int>();
                // The shared cards and those of the selected ally are the ones to use up. A
                // maximum of -1 means no limit, so there is nothing to fill; a card with a maximum
                // of 3 gets a count of 3 and can no longer be offered.
                foreach (var card in cards.m_CommonCards.Concat(AllyManager.Instance!.GetSelectedAlly()!.m_Cards))
                    if (card.GetMaxPickCount() != -1) cards.m_PickCounts[card.GetPickKey()] = card.GetMaxPickCount();
                // Banning the default card in this mode keeps it out of the ordinary draw. That it
                // is offered all the same shows that the fallback does not depend on the ban. The
                // last step removes the key again, so the card's data is left as it was found.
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
        // The trigger comes after the phase is SUCCESS and must be dropped. Both values are
        // checked because a pause without a pick would hold the time at 0 with no card to tap that
        // could end it.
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
        // Empties every rarity, so the weight and the index depend only on the two filled below.
        // With nothing to draw from, the index is -1.
        foreach (var r in cards.m_Rarities) r.m_Cards.Clear();
        Assert.Equal(-1, cards.PickRarityIndex(0f));
        // Rarity 1 stays empty between two filled ones. The same card can serve in both, as only
        // the index of the rarity is checked.
        cards.m_Rarities[0].m_Cards.Add(card);
        cards.m_Rarities[2].m_Cards.Add(card);
        float w = cards.GetPickWeight();
        Assert.Equal(cards.m_Rarities[0].m_Proba + cards.m_Rarities[2].m_Proba, w);
        Assert.Equal(0, cards.PickRarityIndex(0f));
        // The upper end of a rarity's range still belongs to it. With chances of 0.6 for rarity 0
        // and 0.1 for rarity 2, the weight is 0.7: draws of 0 and 0.6 give index 0, while 0.601
        // and 0.7 give index 2.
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
        // Twenty fixed seeds cover different splits and still fail the same way on every run.
        for (int seed = 1; seed <= 20; seed++)
        {
            Rand.InitState(seed);
            // Shards and pending rewards are cleared for each seed, otherwise the counts below
            // would include those of the seeds before.
            foreach (var c in owned) c.SetShardCount(0);
            RewardManager.Instance!.Clear();
            // EarnShards returns the number of cards reached, not the number of shards. A split of
            // 3, 1 and 1 gives 3, and must match three cards with shards, a total of 5 and three
            // rewards in the view.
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
        // At GetMaxLevel() - 1 a card can take no more shards, so the first call below has no
        // candidate and returns 0.
        foreach (var c in everyCard) { c.SetLevel(c.GetMaxLevel() - 1); c.SetShardCount(0); }
        try
        {
            Assert.Equal(0, cards.EarnShards(5));
            // One card left with room for two shards, ten given: it gets two, the rest are lost.
            var open = cards.m_CommonCards[0];
            // One level lower the card takes shards again, up to the goal of that level. With a
            // goal of 10 it starts at 8, is given ten, stops at 10, and the other eight go
            // nowhere.
            open.SetLevel(open.GetMaxLevel() - 2);
            int room = open.GetShardGoal(open.GetLevel());
            open.SetShardCount(room - 2);
            Assert.Equal(1, cards.EarnShards(10));
            Assert.Equal(room, open.GetShardCount());
        }
        finally
        {
            // Runs even when an assertion fails, so the levels and shards set above do not stay on
            // the cards.
            foreach (var c in everyCard) { c.SetLevel(0); c.SetShardCount(0); }
        }
    }

    /// <summary>
    /// A pick opened as the bonus block opens one, rerolled, then taken (whole with the take-all video, or its second
    /// card by a tap), with its frames until it has closed and a little after.
    /// </summary>
    static void PlayPick(HeadlessHost _Host, bool _TakeAll)
    {
        var cards = CardManager.Instance!;
        cards.TriggerChoice(3);
        // The frames are stepped on the host itself, so no step name or check is built inside a
        // stretch that is being measured.
        for (int i = 0; i < 25; i++) _Host.Step();
        cards.OnRerollRVGranted();
        for (int i = 0; i < 5; i++) _Host.Step();
        if (_TakeAll) cards.OnTakeAllRVGranted();
        else cards.SelectCardFromUI(cards.m_ChoiceCards[1]);
        // Stops as soon as the pick closes; the limit of 60 frames keeps a pick that does not
        // close from hanging the test. The 30 frames after it let what still runs after the
        // closing fall within the measure too.
        for (int i = 0; i < 60 && cards.IsPlayingChoice(); i++) _Host.Step();
        for (int i = 0; i < 30; i++) _Host.Step();
    }

    /// <summary>
    /// The level as it was before a pick, for the same pick to come again: the random draws from the same seed, no
    /// card picked yet, every take-all left. What the first pick applied stays applied.
    /// </summary>
    static void SamePickAgain()
    {
        var cards = CardManager.Instance!;
        // Counts left from the first pick could put a card at its limit and change the offer. The
        // dictionary may still be null before the first pick, hence the null check.
        cards.m_PickCounts?.Clear();
        cards.m_TakeAllRVRemCount = cards.m_TakeAllRVTotalCount;
        // The value itself does not matter, only that both picks start from the same one, so that
        // the offer and the reroll draw the same cards.
        Rand.InitState(38);
    }

    /// <summary>
    /// The level in placement once the ad network's stand-in has answered the first loads (it answers on a clock of its
    /// own, and its wrapper asks again for what it did not get): what is measured then is the pick's.
    /// </summary>
    static SceneSteps InPlacementWithAdsLoaded(GameWorld _World)
        => InPlacement(_World).Frames("the first ads load", 60 * 20);

    [Fact]
    public void The_same_pick_again_makes_nothing_its_widgets_texts_animations_and_effects_are_those_of_the_first()
    {
        using var world = new GameWorld();
        // The helper waits 60 * 20 frames, 20 seconds at 60 frames a second, before anything is
        // measured.
        var run = InPlacementWithAdsLoaded(world);
        // Starts at -1, so a measurement that did not run cannot pass for zero bytes.
        long allocated = -1;
        // The first pick may allocate freely: it creates the widgets and effects that the second
        // one is expected to reuse.
        run.Step("a first pick, rerolled and taken whole with the take-all video", () =>
            {
                SamePickAgain();
                PlayPick(run.host, _TakeAll: true);
            })
            .Step("the same pick again", () =>
            {
                SamePickAgain();
                // This counter covers only the current thread and does not fall when garbage is
                // collected, so the difference is what was allocated here in between.
                long before = GC.GetAllocatedBytesForCurrentThread();
                PlayPick(run.host, _TakeAll: true);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            })
            .Equal("it allocated nothing", 0L, () => allocated);
    }

    [Fact]
    public void The_same_pick_taken_by_a_tap_again_makes_nothing_but_the_analytics_event_of_the_tap()
    {
        using var world = new GameWorld();
        var run = InPlacementWithAdsLoaded(world);
        long opened = -1, closed = -1;
        run.Step("a first pick, taken by a tap", () =>
            {
                SamePickAgain();
                PlayPick(run.host, _TakeAll: false);
            })
            .Step("the same pick again: its opening and reroll, then after the tap its animations and closing", () =>
            {
                SamePickAgain();
                // The sequence of PlayPick is written out here because the measurement has to stop
                // before the tap and start again after it.
                var cards = CardManager.Instance!;
                long before = GC.GetAllocatedBytesForCurrentThread();
                cards.TriggerChoice(3);
                for (int i = 0; i < 25; i++) run.host.Step();
                cards.OnRerollRVGranted();
                for (int i = 0; i < 5; i++) run.host.Step();
                opened = GC.GetAllocatedBytesForCurrentThread() - before;
                // The tap sends the pick's "skill_chosen" event: the publisher SDK's record of it is not the pick's.
                cards.SelectCardFromUI(cards.m_ChoiceCards[1]);
                // Taken anew after the tap, so what SelectCardFromUI allocates falls in neither of
                // the two figures.
                before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 60 && cards.IsPlayingChoice(); i++) run.host.Step();
                for (int i = 0; i < 30; i++) run.host.Step();
                closed = GC.GetAllocatedBytesForCurrentThread() - before;
            })
            .Equal("neither allocated anything", (0L, 0L), () => (opened, closed));
    }

    [Fact]
    public void A_widget_shown_again_is_as_new_in_its_place_after_the_others()
    {
        using var world = new GameWorld();
        var run = InPlacement(world);
        var view = () => CardChoiceView.Instance!;
        List<CardUI>? first = null;
        run.Step("a pick", () => CardManager.Instance!.TriggerChoice(3))
            .Frames("it fades in", 25)
            .Step("note its widgets, take a card", () =>
            {
                // A copy, so the note keeps the first widgets even if the view changes its own
                // list later.
                first = view().GetCardUIs().ToList();
                CardManager.Instance!.SelectCardFromUI(CardManager.Instance.m_ChoiceCards[0]);
            })
            .Frames("the picked card pulses, the others darken", 40)
            .Until("the pick ends", () => !CardManager.Instance!.IsPlayingChoice(), 40)
            .Step("a pick of two, then one of three", () =>
            {
                // The pick of two leaves one widget out and the pick of three brings it back,
                // which is where a wrong place among the siblings would show. OnChoiceEnd follows
                // the selection at once, so the widgets are shown again with their animation cut
                // short and must still come back at full size, undarkened and tappable. The number
                // of lit stars has to equal the card's pick count.
                CardManager.Instance!.TriggerChoice(2);
                CardManager.Instance.SelectCardFromUI(CardManager.Instance.m_ChoiceCards[0]);
                CardManager.Instance.OnChoiceEnd();
                CardManager.Instance.TriggerChoice(3);
            })
            .Equal("the same widgets, in the order of the cards, and no more", (true, true, 3),
                () => (view().GetCardUIs().All(first!.Contains),
                       view().GetCardUIs().Select(u => u.transform.GetSiblingIndex()).SequenceEqual(view().GetCardUIs().Select(u => u.transform.GetSiblingIndex()).OrderBy(i => i)),
                       view().m_CardContainer!.transform.children.Count))
            .Equal("each at full size, not darkened, tappable, showing its own card", true, () => view().GetCardUIs().All(u =>
                u.transform.localScale == System.Numerics.Vector3.One && !u.m_DarkFilter!.gameObject.activeSelf && u.m_Button!.interactable
                && u.m_DescText!.text == u.GetCardData()!.GetDesc() && u.m_StarUIs.All(st => st.m_Star!.transform.localScale == System.Numerics.Vector3.One)
                && u.m_StarUIs.Count(st => st.m_Star!.activeSelf) == CardManager.Instance!.GetPickCount(u.GetCardData()!.GetPickKey())));
    }
}
