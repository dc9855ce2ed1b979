/*
 * Drives the tutorial through real taps and drags in a full game world. The usual path is to make
 * a GameWorld, write the wanted save state, call Steps to run the first frames, wait for a step to
 * start, and act where the tutorial hand points. The runner carries out each step as it is called,
 * so conditions and arguments later in a chain see the state left by the earlier ones. The first
 * class covers which step starts and what is saved; the other two cover the overlay's holes and
 * hands, and the intro's overlay under camera and keyboard input.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using static Wendhold.Game.Tests.TutoWorld;

namespace Wendhold.Game.Tests;

/// <summary>Which menu step starts at a scene start, how each plays through the overlay, and what is saved.</summary>
public class TutoSequencerTests
{
    static TutoManager Tuto => TutoManager.Instance!;

    /// <summary>
    /// A save past the intro with the given steps done, features open and balances. "H" opens the heroes with a hero
    /// that can be upgraded (its shards and tokens there), "h" opens them with none; "C" opens the cards; "kN" holds N
    /// card-dungeon keys; "u", "d", "c" mark the heroes, dungeon and cards steps done.
    /// </summary>
    static void Save(string _State)
    {
        // Clears the three menu steps first, so that only those named in the text count as done.
        // The intro's flag, the features and the balances are not cleared here.
        foreach (var key in new[] { TutoManager.c_UpgradeSaveKey, TutoManager.c_DungeonSaveKey, TutoManager.c_CardSaveKey })
            Prefs.DeleteKey(SaveManager.c_TutoPrefixSaveKey + key);
        // An empty text gives no parts, so part[0] has a character to read in each round.
        foreach (var part in _State.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first character decides, and its case counts: "C" opens the cards while "c"
            // marks their step done. The rest is read for "k" alone, which needs a number after
            // it: "k2" sets two keys.
            switch (part[0])
            {
                case 'H':
                    SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes));
                    Prefs.SetInt("Knight_ShardCount", 500);
                    Prefs.SetInt("HeroToken", 50000);
                    break;
                case 'h': SaveManager.UnlockFeature(nameof(XPFeatureType.Heroes)); break;
                case 'C': SaveManager.UnlockFeature(nameof(XPFeatureType.Cards)); break;
                case 'k': Prefs.SetInt("CardDungeonToken", int.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'u': SaveManager.SetTutoStepDone(TutoManager.c_UpgradeSaveKey); break;
                case 'd': SaveManager.SetTutoStepDone(TutoManager.c_DungeonSaveKey); break;
                case 'c': SaveManager.SetTutoStepDone(TutoManager.c_CardSaveKey); break;
            }
        }
    }

    /// <summary>
    /// Asks the steps in a fixed order and returns the first that is playing. A missing manager
    /// gets its own answer, so a test that expects "none" fails if the manager was not made at all.
    /// </summary>
    static string Playing()
    {
        var t = TutoManager.InstanceIfAny;
        if (t is null) return "no manager";
        if (t.m_Upgrade!.IsPlaying()) return "heroes";
        if (t.m_Dungeon!.IsPlaying()) return "dungeon";
        if (t.m_Card!.IsPlaying()) return "cards";
        if (t.m_Intro!.IsPlaying()) return "intro";
        return "none";
    }

    [Theory]
    [InlineData("", "none")] // nothing open: no step
    [InlineData("h C k2", "none")] // the heroes step's turn, but no hero can be upgraded: it holds the others back
    [InlineData("H", "heroes")]
    [InlineData("H C k2", "heroes")] // the heroes come first
    [InlineData("u H C k0", "none")] // the cards step waits behind the dungeon step, which waits for a key
    [InlineData("u H k2", "none")] // keys, but the cards (and their dungeon) are not open
    [InlineData("u C k1", "dungeon")]
    [InlineData("u d C", "cards")]
    [InlineData("u d", "none")]
    [InlineData("u d c H C k2", "none")] // all done
    public void The_scene_start_plays_at_most_the_first_menu_step_whose_turn_and_feature_have_come(string _State, string _Expected)
    {
        using var world = new GameWorld();
        // Written before Steps runs the first frames, because the choice of step is made at the
        // scene start.
        Save(_State);
        var run = world.Steps(frames: 2);
        // A second of frames is run before looking, so "none" means that no step came up, not that
        // it was too early to tell.
        run.Frames("the start-up settles", 60)
            .Equal("the step playing", _Expected, Playing)
            .Equal("the manager counts one step playing at most", _Expected != "none", () => Tuto.IsPlayingTuto());
    }

    [Fact]
    public void Start_up_popups_hold_the_check_until_the_last_one_closes()
    {
        using var world = new GameWorld();
        // Without popups this state starts the heroes step, so its absence below can be put down
        // to them.
        Save("H");
        // Experience past the first level's goal: the level-up's popups are queued as the menu opens.
        Prefs.SetInt("XP_Count", 150);
        var run = world.Steps(frames: 2);
        run.Until("a popup shows", () => InfoPopup.Instance!.IsVisible(), 120)
            .Frames("a while with it open", 60)
            .Equal("no step while popups show", "none", Playing);
        // Closes the popups one after another, however many the level-up queued, up to six. If
        // more were waiting, the heroes step would not start and the last wait would run out.
        for (int i = 1; i <= 6 && PopupManager.Instance!.IsDisplayingPopup(); i++)
        {
            // Being visible is not enough: the tap only counts once the popup's group is
            // interactable, so both are awaited.
            run.Until("popup " + i + " is up", () => InfoPopup.Instance!.IsVisible() && InfoPopup.Instance.m_Group!.interactable, 120)
                .Equal("popup " + i + ": still no step", "none", Playing)
                .Tap("popup " + i + ": OK", () => Array.Find(InfoPopup.Instance!.GetComponentsInChildren<Button>(), b => b.gameObject.name == "Ok")?.GetComponent<RectTransform>())
                .Frames("popup " + i + ": it goes", 30);
        }
        // Only now may the held-back check run, without a new scene start.
        run.Until("once the last is closed the heroes step starts", () => Playing() == "heroes", 120);
    }

    [Theory]
    [InlineData("H", "heroes", PreparationView.Panel.UPGRADE, TutoManager.c_UpgradeSaveKey)]
    [InlineData("u d C", "cards", PreparationView.Panel.CARD, TutoManager.c_CardSaveKey)]
    public void A_tab_step_darkens_the_menu_around_its_tab_and_the_tap_through_the_hole_opens_it(string _State, string _Step, PreparationView.Panel _Panel, string _Key)
    {
        using var world = new GameWorld();
        Save(_State);
        var run = world.Steps(frames: 2);
        // PLAY is tapped first, while the overlay is up, to show that it takes presses outside the
        // hole. The same overlay must then let the tap in the hole reach the tab, which opens the
        // panel and saves the step.
        run.Until("the step starts", () => Playing() == _Step, 120)
            .Equal("a darkened overlay with one hole, its button on, following the tab, and a tapping hand", (true, 0.7f, 1, true, TutoHandUI.InteractionType.TAP),
                () =>
                {
                    var v = TutoView.Instance!;
                    var target = _Panel == PreparationView.Panel.UPGRADE ? PreparationView.Instance!.m_UpgradeButton : PreparationView.Instance!.m_CardButton;
                    // Compares the hole's target with the tab's own RectTransform, so a hole that
                    // merely lies in the right place does not pass.
                    bool follows = v.m_Masks![0].m_UITarget == target!.GetComponent<RectTransform>();
                    return (v.IsVisible(), v.GetFilterAlpha(), v.m_Masks.Count, follows && v.m_Masks[0].m_Button!.interactable, Hand.m_Interaction);
                })
            .Tap("tap PLAY, outside the hole", () => PreparationView.Instance!.m_CombatPanel!.transform.Find("PlayButton")?.gameObject.GetComponent<RectTransform>())
            .Frames("a moment", 10)
            .Equal("the overlay keeps the press: still in the menu, the step still waiting", (GamePhase.PREPARATION, _Step),
                () => (FSMManager.Instance!.CurrentPhase, Playing()))
            .TapAt("tap where the hand taps", Hand.GetFromPoint())
            .Frames("the tab opens", 30)
            .Equal("the tab is open, the step saved, the overlay gone", (_Panel, true, false, false),
                () => (PreparationView.Instance!.GetCurrentPanel(), SaveManager.IsTutoStepDone(_Key), TutoView.Instance!.IsVisible(), Tuto.IsPlayingTuto()));
    }

    [Fact]
    public void The_dungeon_step_points_at_the_dungeon_button_then_at_the_first_dungeon_and_starts_it()
    {
        using var world = new GameWorld();
        // The heroes step is done, the cards are open and there is one key, which is what the
        // dungeon step needs to have its turn.
        Save("u C k1");
        var run = world.Steps(frames: 2);
        // Hand.GetFromPoint() is an argument in the chain, and C# evaluates it after the calls
        // before it have run. The first one therefore gives the point over the dungeon button, and
        // the second the point over the enter button, to which the hand has moved by then.
        run.Until("the step starts", () => Playing() == "dungeon", 120)
            .Equal("the hole follows the dungeon button", true,
                () => TutoView.Instance!.m_Masks![0].m_UITarget == PreparationView.Instance!.m_CombatPanel!.m_DungeonButton!.GetComponent<RectTransform>())
            .TapAt("tap the dungeon button through the hole", Hand.GetFromPoint())
            .Frames("the dungeon screen opens", 30)
            .Equal("the dungeon screen is up and the hole moved to its first enter button", (true, TutoStep_Dungeon.Phase.DungeonStart, true),
                () => (DungeonPopupView.Instance!.IsVisible(), Tuto.m_Dungeon!.m_Phase,
                    TutoView.Instance!.m_Masks![0].m_UITarget == DungeonPopupView.Instance.GetDungeonUI(0)!.m_EnterButton!.GetComponent<RectTransform>()))
            .TapAt("tap enter through the hole", Hand.GetFromPoint())
            .Until("the dungeon starts", () => GameManager.Instance!.GetGameMode() is not null, 120)
            .Equal("the step is saved and the overlay gone", (true, false), () => (SaveManager.IsTutoStepDone(TutoManager.c_DungeonSaveKey), TutoView.Instance!.IsVisible()));
    }

    [Fact]
    public void A_menu_step_cut_short_by_a_quit_plays_again_from_its_start()
    {
        using var world = new GameWorld();
        Save("u C k1");
        var run = world.Steps(frames: 2);
        // Takes only the first of the step's two taps, so the quit comes after some progress but
        // before the dungeon starts.
        run.Until("the dungeon step starts", () => Playing() == "dungeon", 120)
            .TapAt("its first tap", Hand.GetFromPoint())
            .Frames("the dungeon screen opens", 30)
            .Equal("halfway", TutoStep_Dungeon.Phase.DungeonStart, () => Tuto.m_Dungeon!.m_Phase);
        // Relaunch returns a new runner for the restarted game. Tuto looks up the current manager
        // on each use, so the checks below read the new one and not the one from before the quit.
        var again = world.Relaunch(frames: 2);
        again.Until("after the relaunch the step plays again", () => Playing() == "dungeon", 120)
            .Equal("from its start, not saved", (TutoStep_Dungeon.Phase.DungeonButton, false, false),
                () => (Tuto.m_Dungeon!.m_Phase, SaveManager.IsTutoStepDone(TutoManager.c_DungeonSaveKey), DungeonPopupView.Instance!.IsVisible()));
    }

    [Fact]
    public void The_intro_cut_short_by_a_quit_plays_again_from_its_start()
    {
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 2);
        // Places the first block only. The intro is saved after its last gesture, so this progress
        // must be gone after the relaunch.
        string first = Follow(run, "the first drag", Seconds(10));
        run.Equal("the block is placed and the intro asks for FIGHT", ("drag", TutoStep_Intro.Phase.Fight_1), () => (first, Intro.m_Phase));
        var again = world.Relaunch(frames: 2);
        // A level that opens again is not enough: the phase must be back at DragDrop_1 and slot 1,
        // where the first block had gone, must be empty.
        again.Assert("the game opens on the first level again", () => GameManager.Instance!.GetGameMode() is not null && !SaveManager.IsTutoStepDone(TutoManager.c_IntroSaveKey))
            .Until("the intro points again", Pointing, Seconds(5))
            .Equal("at its first drag, with the board's first offer and an empty track", (TutoStep_Intro.Phase.DragDrop_1, TutoHandUI.InteractionType.MOVE, false),
                () => (Intro.m_Phase, Hand.m_Interaction, GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots()[1].GetBlock() is not null));
    }

    [Fact]
    public void The_first_drag_ignores_the_asked_block_let_go_on_another_slot()
    {
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 2);
        run.Until("the intro points", Pointing, Seconds(5));
        // Read after the wait, because the hand has no gesture to show before the intro points.
        var from = Hand.GetFromPoint();
        // Turns the slot's place in the world into a point on the overlay, which is what the
        // pointer works with.
        var other = TutoStep.GetUIPos(GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots()[3].transform.position);
        // The right block goes to the wrong place: the intro wants it on slot 1. The drop has to
        // be refused altogether, not just left uncounted, so slot 3 stays empty and the same
        // gesture can be tried again.
        run.Step("drag the asked block onto slot 3 instead", () => run.pointer.Drag(from, other, 14))
            .Frames("a moment", 20)
            .Equal("the phase is unchanged, slot 3 empty, the hand still pointing", (TutoStep_Intro.Phase.DragDrop_1, false, true),
                () => (Intro.m_Phase, GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots()[3].GetBlock() is not null, Pointing()));
    }

    [Theory]
    [InlineData("i u c", true)] // the dungeon step is not needed
    [InlineData("i u d c", true)]
    [InlineData("i u d", false)]
    [InlineData("u c", false)]
    public void TutoDone_is_written_at_the_next_start_once_the_intro_heroes_and_cards_steps_are_done(string _Done, bool _Written)
    {
        using var world = new GameWorld(_NewPlayer: true);
        foreach (var part in _Done.Split(' '))
            SaveManager.SetTutoStepDone(part switch { "i" => TutoManager.c_IntroSaveKey, "u" => TutoManager.c_UpgradeSaveKey, "d" => TutoManager.c_DungeonSaveKey, _ => TutoManager.c_CardSaveKey });
        var run = world.Steps(frames: 2);
        // The flag is looked for after a second start, one frame in. Leaving out the cards step
        // ("i u d") or the intro ("u c") must keep it unwritten, while leaving out the dungeon
        // step must not.
        var again = world.Relaunch(frames: 1);
        again.Equal("\"TutoDone\" in the file", _Written, () => Prefs.GetInt(SaveManager.c_TutoDoneKey) == 1)
            .Equal("the tutorial counts as done", _Written, () => TutoManager.Instance!.IsTutoDone());
    }
}

/// <summary>The overlay's parts: a hole's button, the hands' gestures.</summary>
public class TutoOverlayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hole_with_its_button_on_takes_the_tap_and_one_with_it_off_lets_it_through(bool _ButtonOn)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        // Collects the parameter that the hole's callback receives, so it shows both whether the
        // callback ran and that the 7 given to RegisterMask arrived.
        var got = new List<int>();
        var play = PreparationView.Instance!.m_CombatPanel!.transform.Find("PlayButton")!.gameObject.GetComponent<RectTransform>()!;
        // The hole lies over PLAY in both cases, and only its button differs. With the button on,
        // the list must read "7" and the game stay in the menu; with it off, the list stays empty
        // and PLAY starts a level. A changed phase or an existing game mode counts as started,
        // whichever comes first.
        run.Step("a hole over PLAY", () =>
            {
                var view = TutoView.Instance!;
                view.EnableInputFilter(true);
                view.EnableMaskContainer(true, 0.7f);
                view.RegisterMask(TutoMaskShape.RECT, play, new Vector2(540f, 240f), _ButtonOn, got.Add, 7);
                view.Show();
            })
            .Frames("the overlay fades in", 30)
            .Tap("tap PLAY", () => play)
            .Frames("a moment", 10)
            .Equal(_ButtonOn ? "the hole's callback ran with its parameter, PLAY did not" : "PLAY took the tap, the hole's callback did not run",
                (_ButtonOn ? "7" : "", !_ButtonOn),
                () => (string.Join(",", got), FSMManager.Instance!.CurrentPhase != GamePhase.PREPARATION || GameManager.Instance!.GetGameMode() is not null));
    }

    [Fact]
    public void Outside_the_holes_the_filter_takes_every_press()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 30);
        // Found by part of its object name; First throws if there is no such button, so the test
        // cannot go on without one.
        var settings = PreparationView.Instance!.GetComponentsInChildren<Button>().First(b => b.gameObject.name.Contains("Settings", StringComparison.Ordinal));
        // No mask is registered, so the filter has no opening at all and a tap anywhere should
        // stop at the overlay.
        run.Step("the overlay with no hole", () =>
            {
                TutoView.Instance!.EnableInputFilter(true);
                TutoView.Instance.EnableMaskContainer(true, 0.7f);
                TutoView.Instance.Show();
            })
            .Frames("fade", 30)
            .Tap("tap the settings button", () => settings.gameObject.GetComponent<RectTransform>())
            .Frames("a moment", 30)
            .Equal("the settings stay closed", false, () => SettingsPopup.Instance!.IsVisible());
    }

    [Fact]
    public void A_tapping_hand_presses_first_then_lets_go_every_tap_duration()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        TutoHandUI hand = null!;
        run.Step("a hand tapping at a point", () =>
            {
                TutoView.Instance!.Show();
                hand = TutoView.Instance.RegisterHand(new Vector3(540f, 900f, 0f))!;
                // Set before Play, so that the first change of picture already follows this
                // duration.
                hand.m_TapDuration = 0.5f;
                // Starts with the open hand. At 60 frames a second, 31 frames are just over 0.5 s
                // and bring the first press; 30 more pass 1 s and bring the release.
                hand.Play(new Vector3(540f, 900f, 0f), false);
            })
            .Frames("0.5 s", 31)
            .Equal("pressed after 0.5 s", TutoArt.HandHold, () => hand.m_HandImage!.sprite)
            .Frames("another 0.5 s", 30)
            .Equal("let go after 1 s", TutoArt.HandNormal, () => hand.m_HandImage!.sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_hand_goes_from_to_and_with_ping_pong_comes_back(bool _PingPong)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        TutoHandUI hand = null!;
        // Reads the hand on each call, because it is only assigned when the step below runs.
        Vector2 Pos() => hand.GetComponent<RectTransform>()!.position;
        // The checks fall at 54, 84 and 108 frames, or 0.9, 1.4 and 1.8 s, so the last two are 0.4
        // and 0.8 of the way through the second pass. The middle of the run is x = 500: at 0.4 a
        // hand coming back has not reached it yet and is above it, while one that started again is
        // still below it.
        run.Step("a hand moving from (200, 900) to (800, 900) in 1 s", () =>
            {
                TutoView.Instance!.Show();
                hand = TutoView.Instance.RegisterHand(new Vector3(200f, 900f, 0f))!;
                hand.m_MoveDuration = 1f;
                hand.Play(new Vector3(200f, 900f, 0f), new Vector3(800f, 900f, 0f), false, _PingPong);
            })
            .Frames("most of the first pass", 54)
            .Assert("near the end of the first pass it is near (800, 900)", () => Pos().X > 700f)
            .Frames("into the second pass", 30)
            .Assert(_PingPong ? "the second pass comes back: towards (200, 900)" : "the second pass starts again from (200, 900)",
                () => _PingPong ? Pos().X > 500f : Pos().X < 500f)
            .Frames("to near the end of the second pass", 24)
            .Assert(_PingPong ? "back near (200, 900)" : "near (800, 900) again", () => _PingPong ? Pos().X < 300f : Pos().X > 700f);
    }
}

/// <summary>What the keyboard and the camera do to the intro's overlay.</summary>
public class TutoIntroOverlayTests
{
    [Fact]
    public void The_holes_over_the_block_and_its_slot_follow_them_when_the_camera_moves()
    {
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 2);
        // The camera is moved only after the holes are up, so a hole placed once and left there
        // would be off its target. GetUIPos is asked again after the move and gives the point
        // where the target now appears.
        run.Until("the intro points", Pointing, Seconds(5))
            .Step("the camera moves", () =>
            {
                var cam = Wendhold.Engine.Rendering.Camera.main!;
                cam.transform.position += new Vector3(0.8f, -0.5f, 0f);
            })
            .Frames("a frame", 2)
            .Assert("each hole stands over its world target", () => TutoView.Instance!.m_Masks!.All(m =>
            {
                var at = TutoStep.GetUIPos(m.m_WorldTarget!.transform.position);
                // The rectangle is given by a corner and its size, so half the size is added to
                // get the centre, which may be off by less than 2.
                var hole = m.GetHoleRect();
                return Vector2.Distance(new Vector2(hole.x + hole.width / 2f, hole.y + hole.height / 2f), at) < 2f;
            }));
    }

    [Fact]
    public void Escape_during_a_guided_gesture_leaves_the_gesture_asked_for()
    {
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 2);
        // Escape is pressed while the intro waits for its first drag. Three things could go wrong
        // on their own, so the popup, the pause state and the hand are each checked.
        run.Until("the intro points", Pointing, Seconds(5))
            .Step("press Escape", () => run.pointer.PressKey(Key.Escape))
            .Frames("a moment", 30)
            .Equal("no pause popup under the overlay, the game running, the hand still pointing", (false, false, true),
                () => (PausePopup.Instance!.IsVisible(), GameManager.Instance!.IsPaused(), Pointing()));
        // Shows that the gesture still works and is not just still displayed: the drag has to
        // bring the intro to its first fight phase.
        Follow(run, "then the drag", Seconds(5));
        run.Equal("and the drag still moves the intro on", TutoStep_Intro.Phase.Fight_1, () => Intro.m_Phase);
    }
}
