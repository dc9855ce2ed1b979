/*
 * Plays chapters with taps and drags of a simulated pointer and checks each screen on the way,
 * from the menu to the reward reveal and back. PlayPlacement buys blocks through BuyBlocks and
 * taps FIGHT, FightOut waits for the wave to end and answers the card picks, and TapThroughRewards
 * closes the reveal. They share one SceneSteps runner whose steps run as soon as they are chained,
 * so the plain code between them can branch on the state of the game. Views and managers are
 * looked up again at each use, because the scene is reloaded after a level. Tests that need a
 * video start from AdsRun, with the simulated ad network.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>Chapters played from the menu through the pointer, as a player would.</summary>
public class ChapterPlayTests
{
    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up, for the limits of the waits: 4 seconds
    /// are 240 frames.
    /// </summary>
    static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);
    /// <summary>
    /// Null goes in and comes out, here and in the lookups below, so a button whose view does not
    /// exist yet gives null and not an exception.
    /// </summary>
    static RectTransform? Rt(Transform? _T) => _T?.gameObject.GetComponent<RectTransform>();
    static RectTransform? PlayButton() => Rt(PreparationView.Instance?.m_CombatPanel?.transform.Find("PlayButton"));
    static RectTransform? FightButton() => ProgressionView.Instance?.m_FightButton?.GetComponent<RectTransform>();
    static RectTransform? Watch() => ReviveView.Instance?.m_RVButton?.GetComponent<RectTransform>();
    static RectTransform? NoThanks() => Rt(ReviveView.Instance?.transform.Find("Card")?.Find("NoThanks"));
    static RectTransform? Continue() => EndView.Instance?.m_ContinueButton?.GetComponent<RectTransform>();
    static RectTransform? RewardButton() => RewardView.Instance?.m_Button?.GetComponent<RectTransform>();
    /// <summary>
    /// A view already counts as visible while it fades in, so this also asks for full opacity. A
    /// view without a group counts as not shown.
    /// </summary>
    static bool Shown<T>(View<T>? _View) where T : View<T> => _View is not null && _View.IsVisible() && _View.m_Group is { alpha: >= 1f };
    /// <summary>
    /// Reads as PREPARATION while there is no FSMManager, as can happen during a reload. The waits
    /// for the menu therefore also check that the old mode is gone.
    /// </summary>
    static GamePhase Phase => FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;

    /// <summary>
    /// Converts a place in the world into the coordinates the pointer works in. The result holds
    /// only while the camera stands still.
    /// </summary>
    static Vector2 Screen(Vector3 _World) => MainCamera.Instance!.m_Camera!.WorldToReference(_World);
    static List<Slot> Slots() => GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots();
    static int Coins() => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
    /// <summary>
    /// A drag aims at positions read beforehand, so the camera and the offered blocks must be at
    /// rest and the input unlocked, or it would miss. An empty cell on the board counts as at rest.
    /// </summary>
    static bool Settled() => !MainCamera.Instance!.IsMoving() && !InputManager.Instance!.IsLocked()
        && ChoiceManager.Instance!.GetChoiceBoard()!.GetBoardSlots().All(c => c.GetBlock() is not { } b || !b.IsMoving());

    /// <summary>One placement as a player would play it: the blocks bought, then FIGHT.</summary>
    internal static void PlayPlacement(SceneSteps _Run, int _Wave)
    {
        // Waves are counted from 0 in the code and from 1 in the step names.
        string at = "wave " + (_Wave + 1) + ": ";
        // The phase alone is not enough, since the button may still be hidden and the camera still
        // on its way.
        _Run.Until(at + "the placement is ready", () => Phase == GamePhase.PLACEMENT && FightButton() is { } b && b.gameObject.activeInHierarchy && Settled(), Seconds(4));
        // Buying has to come before FIGHT, because BuyBlocks works only while the phase is
        // PLACEMENT.
        BuyBlocks(_Run, at);
        _Run.Tap(at + "tap FIGHT", FightButton);
    }

    /// <summary>
    /// Buys, as a player would, every block that hurts enemies the coins pay for, dearest first (onto a free slot, or
    /// onto one of its kind and level to merge), rerolling while none is on offer and the coins still pay for one after.
    /// </summary>
    internal static void BuyBlocks(SceneSteps _Run, string at)
    {
        int rerolls = 0;
        // A reroll uses up one of the eight rounds as well, so the loop ends even if the board
        // keeps offering nothing of use.
        for (int buys = 0; buys < 8 && Phase == GamePhase.PLACEMENT; buys++)
        {
            // Read again in each round, since a purchase or a reroll changes what lies on the
            // board.
            var cells = ChoiceManager.Instance!.GetChoiceBoard()!.GetBoardSlots();
            var offer = cells.Select(c => c.GetBlock()).Where(b => b is not null && b.GetBlockData()!.m_Type == BlockType.OFFENSIVE && b.IsBuyable())
                .OrderByDescending(b => b!.GetILCPrice()).FirstOrDefault();
            if (offer is null)
            {
                var choices = ChoiceManager.Instance!;
                // Allows two rerolls in a placement; the third round without an offer ends the
                // buying. The 10 coins on top of the price are kept for a block afterwards: with a
                // price of 5, it takes 15 coins to reroll.
                if (rerolls++ >= 2 || Coins() < choices.GetRerollPrice() + 10) break;
                _Run.Tap(at + "reroll for " + choices.GetRerollPrice() + " coins", () => ProgressionView.Instance!.m_RerollButton!.GetComponent<RectTransform>())
                    .Until(at + "the new offers are in", Settled, Seconds(2));
                continue;
            }
            // An empty slot comes first. Only when the track is full does it look for a block of
            // the same data and merge level, and with neither of them the buying ends.
            var free = Slots().FirstOrDefault(x => !x.IsBusy())
                ?? Slots().FirstOrDefault(x => x.GetBlock() is { } b && b.GetBlockData() == offer.GetBlockData() && b.GetMergeLevel() == offer.GetMergeLevel());
            if (free is null) break;
            // Noted before the drag, because a changed balance is the sign that the purchase went
            // through. The wait also asks for the block to have landed or merged and for the board
            // to be at rest; the end of the level is enough on its own, as && binds tighter than
            // ||.
            int coins = Coins();
            _Run.Step(at + "drag " + offer.GetBlockData()!.m_DisplayName + " onto the track", () => _Run.pointer.Drag(Screen(offer.transform.position), Screen(free.transform.position), 12))
                // Bought: placed on the track, or merged away into the one there.
                .Until(at + "it is bought (or the level ended meanwhile)", () => (!offer.exists || offer.IsAttachedToSlot()) && Coins() != coins && Settled()
                    || Phase is GamePhase.SUCCESS or GamePhase.FAILURE, Seconds(2));
        }
    }

    /// <summary>Plays a wave out: the first card of every pick; ends once the next placement or the level's end comes.</summary>
    internal static void FightOut(SceneSteps _Run, int _Wave)
    {
        string at = "wave " + (_Wave + 1) + ": ";
        // One wave can bring several picks. The limit of six keeps a game that opens one after
        // another from holding the test for ever.
        for (int picks = 0; picks < 6; picks++)
        {
            // Three things end this wait: a pick that can be tapped, the end of the level, or the
            // next placement. The wave index has to be past _Wave, so that a placement of this
            // same wave is not taken for the next one.
            _Run.Until(at + "the wave ends or a card pick opens", () => Shown(CardChoiceView.Instance) && CardManager.Instance!.IsPlayingChoice()
                || Phase is GamePhase.SUCCESS or GamePhase.FAILURE || Phase == GamePhase.PLACEMENT && EnemyManager.Instance!.GetWaveIndex() > _Wave, Seconds(120));
            // With no pick on screen, the wait ended because the wave or the level did, and the
            // caller checks which.
            if (!Shown(CardChoiceView.Instance)) return;
            // Waits for the view to close before going round again, otherwise the next round could
            // take the same pick for a new one.
            _Run.Tap(at + "pick the first card", () => CardChoiceView.Instance!.GetCardUIs()[0].GetComponent<RectTransform>())
                .Until(at + "the pick closes", () => !CardChoiceView.Instance!.IsVisible(), Seconds(2));
        }
    }

    /// <summary>Taps through the reward reveal until it closes.</summary>
    internal static void TapThroughRewards(SceneSteps _Run)
    {
        // Each press moves the reveal on by one stage, and how many there are depends on the
        // rewards. The view is looked up again in each round, and eight presses are the most it
        // may take.
        for (int i = 0; i < 8 && RewardView.Instance is { } view && view.IsVisible(); i++)
        {
            // The button can be missing between two rewards, so each tap first waits until it is
            // back.
            _Run.Until("the reward button shows", () => RewardView.Instance!.m_Button!.gameObject.activeInHierarchy && Shown(RewardView.Instance), Seconds(3))
                .Tap("tap " + RewardView.Instance!.GetButtonText(), RewardButton);
        }
    }

    /// <summary>The scene "Game" with the SDK, on the simulated ad network at its defaults (its overlays shown when asked), 30 frames in.</summary>
    static SceneSteps AdsRun(GameWorld _World, bool overlays = false, int seed = 7)
    {
        // The settings are static, so fresh ones keep changes made elsewhere from reaching this
        // run.
        Wendhold.Publisher.SimulatedMediationSdk.settings = new Wendhold.Publisher.SimulatedAdSettings();
        if (overlays) Wendhold.Publisher.SimulatedMediationSdk.overlays = true;
        // The scene must be registered before Steps asks for it by name.
        AdsGameScene.Register();
        return _World.Steps(AdsGameScene.Name, frames: 30, seed: seed);
    }

    [Fact]
    public void Chapter_1_played_from_PLAY_to_success_shows_the_victory_the_rewards_and_the_menu_on_chapter_2()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        // Kept beyond the level, to tell at the end that the reload has destroyed it.
        GameMode? mode = null;
        int soft0 = 0;
        run.Step("note the soft currency", () => soft0 = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft))
            .Tap("tap PLAY", PlayButton)
            .Until("the level opens", () => GameManager.Instance!.GetGameMode() is not null, Seconds(2))
            .Step("remember the mode", () => mode = GameManager.Instance!.GetGameMode());
        // The steps above have already run by this line, so the mode is set and its number of
        // waves can limit the loop.
        int waves = mode!.m_LevelData!.m_LayoutGroups.Count;
        for (int wave = 0; wave < waves && Phase != GamePhase.SUCCESS; wave++)
        {
            // Both helpers get the index from 0. FightOut needs the right one, because it compares
            // it with the wave index to see that the wave is over.
            PlayPlacement(run, wave);
            run.Equal("wave " + (wave + 1) + " runs", GamePhase.FIGHT, () => Phase);
            FightOut(run, wave);
            // The revive offer counts as a lost wave too: the base has fallen by then, although
            // the phase is not FAILURE yet. The second function adds the base's life to the
            // message if the check fails.
            run.Assert("wave " + (wave + 1) + " is won", () => Phase != GamePhase.FAILURE && !Shown(ReviveView.Instance),
                () => "base life " + mode.GetMainBase()?.GetStat(Constants.c_StatLife));
        }
        // The wave index counts the cleared waves here, so with five waves it stands at 5. The
        // saved chapter is checked before Continue is tapped, which shows that the win is kept
        // even if the player leaves without taking the rewards.
        run.Equal("every wave is cleared and the level is won", (GamePhase.SUCCESS, waves), () => (Phase, EnemyManager.Instance!.GetWaveIndex()))
            .Until("the end screen shows the victory", () => Shown(EndView.Instance), Seconds(4))
            .Equal("victory, not defeat", (true, false), () => (EndView.Instance!.m_SuccessBanner!.activeSelf, EndView.Instance.m_FailureBanner!.activeSelf))
            .Equal("the next chapter is saved before the rewards are taken", 1, () => SaveManager.GetChapter())
            .Tap("tap Continue", Continue)
            .Until("the reward reveal opens", () => Shown(RewardView.Instance), Seconds(2));
        TapThroughRewards(run);
        // Once the old mode no longer exists, the menu on screen belongs to the reloaded scene.
        // The saved index 1 is what the menu shows as Chapter 2.
        run.Until("the loading cover reloads the scene into the menu", () => !mode.exists && Phase == GamePhase.PREPARATION && PreparationView.Instance is not null, Seconds(3))
            .Equal("the win paid soft currency", true, () => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft) > soft0)
            .Equal("the menu shows chapter 2", "Chapter 2", () => PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text);
    }

    [Fact]
    public void A_level_up_offers_a_card_pick_and_the_card_taken_changes_the_hero_by_its_modifier()
    {
        using var world = new GameWorld();
        // A seed whose first level-up offers a card for the hero at the latest after the video's reroll.
        var run = AdsRun(world, seed: 8);
        run.Tap("tap PLAY", PlayButton);
        // Plays at most three waves and stops at the first pick. FightOut would not do here,
        // because it takes the first card itself, while this test has to choose the card.
        for (int wave = 0; wave < 3 && !Shown(CardChoiceView.Instance); wave++)
        {
            PlayPlacement(run, wave);
            run.Until("wave " + (wave + 1) + ": a card pick opens or the wave ends", () => Shown(CardChoiceView.Instance) && CardManager.Instance!.IsPlayingChoice()
                || Phase is GamePhase.SUCCESS or GamePhase.FAILURE || Phase == GamePhase.PLACEMENT && EnemyManager.Instance!.GetWaveIndex() > wave, Seconds(120));
        }
        run.Equal("the hero levelled up and the pick pauses the fight", (true, true, 0f),
            () => (Shown(CardChoiceView.Instance), GameManager.Instance!.IsPausedBy(GameManager.PauseReason.CARD_CHOICE), Time.timeScale));
        // Gives the card's first modifier aimed at the ally. A card that is not a CardData_Basic,
        // or has no such modifier, gives null.
        static CardStatModifier? HeroModifier(CardData _Card) => (_Card as CardData_Basic)?.m_StatModifiers.FirstOrDefault(m => m.m_Target == ModifierTarget.ALLY);
        // Worked out again at each use, because a reroll replaces the cards. The index also finds
        // the widget to tap, and -1 means that no card on offer suits the test.
        static int HeroCard() => CardManager.Instance!.m_ChoiceCards.FindIndex(c => HeroModifier(c) is not null);
        // The reroll is used only if the first offer has no card for the hero. The button must be
        // interactable and a video loaded before the tap, and the new cards count as there once
        // the video is over and the button is gone.
        if (HeroCard() < 0)
            run.Until("no card for the hero: a video is ready for the reroll", () => AdManager.Instance!.IsRVReady() && CardChoiceView.Instance!.m_RerollRVButton!.m_Button!.interactable, Seconds(3))
                .Tap("tap Reroll", () => CardChoiceView.Instance!.m_RerollRVButton!.GetComponent<RectTransform>())
                .Until("the video ends and three new cards are offered", () => !AdManager.Instance!.IsAdShowing() && !CardChoiceView.Instance!.m_RerollRVButton!.gameObject.activeSelf, Seconds(10));
        // Both are filled by the step that notes the card, which runs before anything reads them.
        CardData card = null!;
        CardStatModifier modifier = null!;
        float before = 0f;
        var hero = AllyManager.Instance!.GetAlly()!;
        run.Assert("a card for the hero is offered", () => HeroCard() >= 0, () => string.Join(", ", CardManager.Instance!.m_ChoiceCards.Select(c => c.m_Key)))
            .Step("note it and the hero's stat it changes", () =>
            {
                card = CardManager.Instance!.m_ChoiceCards[HeroCard()];
                modifier = HeroModifier(card)!;
                // Must be read before the tap, since taking the card changes the stat. The
                // expected value is computed from it with the game's own formula, once the chain
                // reaches that check.
                before = hero.GetStat(modifier.m_StatKey);
            })
            .Tap("tap that card", () => CardChoiceView.Instance!.GetCardUIs()[HeroCard()].GetComponent<RectTransform>())
            .Until("the pick closes and the fight goes on", () => !CardChoiceView.Instance!.IsVisible() && !GameManager.Instance!.IsPaused(), Seconds(2))
            .Equal("the card counts as picked once in this level", 1, () => CardManager.Instance!.GetPickCount(card.GetPickKey()))
            .Near("the hero's stat moved by the card's modifier at its level",
                GameSystem.ComputeStatModifier(modifier.m_StatKey, before, modifier.GetValue(card.GetLevel()), modifier.m_ModifierType),
                () => hero.GetStat(modifier.m_StatKey), 1e-4);
    }

    [Fact]
    public void A_lost_level_with_the_revive_refused_ends_in_failure_gives_the_loss_rewards_and_reloads_the_same_chapter()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        int soft0 = 0;
        GameMode? mode = null;
        // FIGHT is tapped without buying a block, so the base is sure to be overrun. Refusing the
        // revive closes the offer and lets the time run, and the phase turns to FAILURE only once
        // the base has collapsed. In the check of the enemies, the dead ones pass as they are, and
        // a living one must be an EnemyRegular that has stopped playing.
        run.Equal("the menu opens on chapter 1", "Chapter 1", () => PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text)
            .Step("note the soft currency", () => soft0 = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft))
            .Tap("tap PLAY", PlayButton)
            .Until("the level is in placement", () => Phase == GamePhase.PLACEMENT && FightButton() is { } b && b.gameObject.activeInHierarchy, Seconds(2))
            .Step("remember the mode", () => mode = GameManager.Instance!.GetGameMode())
            .Equal("with 30 coins and the Knight on the track", (30, true),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel), AllyManager.Instance!.GetAlly() is Ally_Knight))
            .Frames("let the camera settle", 40)
            .Tap("tap FIGHT without a block", FightButton)
            .Equal("the wave runs", GamePhase.FIGHT, () => Phase)
            .Until("the base falls and the revive is offered", () => Shown(ReviveView.Instance), Seconds(120))
            .Equal("the game is paused for it", (0f, true), () => (Time.timeScale, GameManager.Instance!.IsPausedBy(GameManager.PauseReason.REVIVE)))
            .Equal("the countdown starts at 5", "5", () => ReviveView.Instance!.m_TimerText!.text)
            .Tap("tap No thanks", NoThanks)
            .Equal("the offer closes and the time runs again", (false, false), () => (ReviveView.Instance!.IsVisible(), GameManager.Instance!.IsPaused()))
            .Until("the base collapses and the level is lost", () => Phase == GamePhase.FAILURE, Seconds(5))
            .Equal("the enemies stop where they are", true, () => EnemyManager.Instance!.GetEnemies().All(e => !e.IsAlive() || e is EnemyRegular { m_IsPlaying: false }))
            .Until("the end screen shows the defeat", () => Shown(EndView.Instance), Seconds(3))
            .Equal("defeat, not victory", (false, true), () => (EndView.Instance!.m_SuccessBanner!.activeSelf, EndView.Instance.m_FailureBanner!.activeSelf))
            .Tap("tap Continue", Continue)
            .Until("the reward reveal opens", () => Shown(RewardView.Instance), Seconds(2));
        TapThroughRewards(run);
        // The saved index 0 is Chapter 1: a loss pays but does not move the chapter on.
        run.Until("the loading cover reloads the scene into the menu", () => (mode is null || !mode.exists) && Phase == GamePhase.PREPARATION, Seconds(3))
            .Equal("the loss paid at least one coin of soft currency and kept the chapter", (true, 0),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft) > soft0, SaveManager.GetChapter()))
            .Equal("the menu is on chapter 1 again", "Chapter 1", () => PreparationView.Instance!.m_CombatPanel!.m_ChapterText!.text);
    }

    [Fact]
    public void A_watched_revive_rebuilds_the_base_once_and_the_second_fall_ends_the_level_without_an_offer()
    {
        using var world = new GameWorld();
        var run = AdsRun(world);
        // The revive must bring back this same object, so the reference taken in placement is also
        // the one checked after the video.
        MainBase? keep = null;
        // The video must leave the level paused in FIGHT, and the wave goes on only after the
        // offer has closed. CanRevive is false from then on, so the second fall leads straight to
        // FAILURE. That fall has 180 seconds to come, since the keep starts again from full life.
        run.Tap("tap PLAY", PlayButton)
            .Until("the level is in placement", () => Phase == GamePhase.PLACEMENT && FightButton() is { } b && b.gameObject.activeInHierarchy, Seconds(2))
            .Step("remember the keep", () => keep = GameManager.Instance!.GetGameMode()!.GetMainBase())
            .Frames("let the camera settle", 40)
            .Tap("tap FIGHT without a block", FightButton)
            .Until("the keep falls and the revive is offered", () => Shown(ReviveView.Instance), Seconds(120))
            .Until("a video is ready and the offer's button can be pressed", () => AdManager.Instance!.IsRVReady() && ReviveView.Instance!.m_RVButton!.m_Button!.interactable, Seconds(3))
            .Tap("tap Revive", Watch)
            .Until("the video plays over the paused level", () => AdManager.Instance!.IsAdShowing(), Seconds(2))
            .Equal("the level stays paused while it plays", (0f, GamePhase.FIGHT), () => (Time.timeScale, Phase))
            .Until("the video ends", () => !AdManager.Instance!.IsAdShowing(), Seconds(10))
            .Until("the offer closes", () => !ReviveView.Instance!.IsVisible(), Seconds(1))
            .Equal("the keep stands again at full life, with no second revive, and the wave goes on", (true, 1f, false, GamePhase.FIGHT, false),
                () => (keep!.IsAlive(), keep.GetLifePercent(), keep.CanRevive(), Phase, GameManager.Instance!.IsPaused()))
            .Until("the keep falls a second time and the level is lost", () => Phase == GamePhase.FAILURE, Seconds(180))
            .Equal("no offer the second time", false, () => ReviveView.Instance!.IsVisible())
            .Until("the end screen shows the defeat", () => Shown(EndView.Instance), Seconds(3));
    }

    /// <summary>
    /// The window's path: the video is an overlay that earns the reward at its end and then waits for the player's
    /// Close. The reward revives the keep before the close, so the level must wait under the overlay; playing on
    /// unseen, the wave pulled the rebuilt keep down again while the player read "Reward earned!".
    /// </summary>
    [Fact]
    public void A_revive_watched_in_the_overlay_waits_for_its_close_and_the_keep_stands_at_full_life_after_it()
    {
        using var world = new GameWorld();
        var run = AdsRun(world, overlays: true);
        MainBase? keep = null;
        // Counted only from the moment the reward is earned, so the hits that brought the keep
        // down the first time are left out.
        int hits = 0;
        // Looked up at each call, as the overlay comes and goes with the video. It gives null when
        // there is no SDK instance or when what is shown is not a rewarded video.
        Wendhold.Publisher.RewardedAdOverlay? Overlay() => Wendhold.Publisher.SimulatedMediationSdk.InstanceIfAny?.overlay as Wendhold.Publisher.RewardedAdOverlay;
        // The reward comes before the Close, so the keep is already rebuilt and the offer closed
        // while the overlay still covers the level. Ten seconds, 600 frames, then pass with the
        // time scale at 0, and a single hit in them would fail the test. Only the tap on Close may
        // end the pause; the keep must then be at full life in the same wave, with its revive
        // spent.
        run.Tap("tap PLAY", PlayButton)
            .Until("the level is in placement", () => Phase == GamePhase.PLACEMENT && FightButton() is { } b && b.gameObject.activeInHierarchy, Seconds(2))
            .Step("remember the keep", () => keep = GameManager.Instance!.GetGameMode()!.GetMainBase())
            .Frames("let the camera settle", 40)
            .Tap("tap FIGHT without a block", FightButton)
            .Until("the keep falls and the revive is offered", () => Shown(ReviveView.Instance), Seconds(120))
            .Until("a video is ready and the offer's button can be pressed", () => AdManager.Instance!.IsRVReady() && ReviveView.Instance!.m_RVButton!.m_Button!.interactable, Seconds(3))
            .Tap("tap Revive", Watch)
            .Until("the video's overlay covers the level", () => Overlay() is not null, Seconds(2))
            .Until("the video plays to its end and offers Close", () => Overlay()!.m_LeaveLabel!.text == "Close", Seconds(10))
            .Equal("the reward is earned and the keep rebuilt at full life under the overlay", ("Reward earned!", false, 1f),
                () => (Overlay()!.m_Countdown!.text, ReviveView.Instance!.IsVisible(), keep!.GetLifePercent()))
            .Step("count the hits on the keep from now", () => keep!.onDamageTaken += _ => hits++)
            .Frames("the player reads the reward for ten seconds", Seconds(10))
            .Equal("the level waits under the overlay: paused, the keep untouched", (0f, GamePhase.FIGHT, 0, 1f),
                () => (Time.timeScale, Phase, hits, keep!.GetLifePercent()))
            .Tap("tap the overlay's Close", () => Overlay()!.m_LeaveButton!.GetComponent<RectTransform>())
            .Equal("the overlay is gone and the level runs again", (false, false, 1f),
                () => (AdManager.Instance!.IsAdShowing(), GameManager.Instance!.IsPaused(), Time.timeScale))
            .Equal("the keep stands at full life in the fight, its revive spent", (true, 1f, false, GamePhase.FIGHT),
                () => (keep!.IsAlive(), keep.GetLifePercent(), keep.CanRevive(), Phase));
    }
}
