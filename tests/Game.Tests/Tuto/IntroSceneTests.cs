/*
 * Plays the first level from a new save to the point where the intro is recorded as done. Each
 * round calls Follow, which carries out the gesture the overlay asks for and returns its kind, and
 * the kinds are collected in done. The end state is then read from the save, the slots, the
 * overlay and the input rules, so a step that finishes but leaves a lock behind is caught.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using static Wendhold.Game.Tests.TutoWorld;

namespace Wendhold.Game.Tests;

/// <summary>The first launch of a new player: the intro level played by doing only what the overlay points at.</summary>
public class IntroSceneTests
{
    /// <summary>
    /// Falls back to PREPARATION while there is no FSMManager, so the property can be read at that
    /// time too.
    /// </summary>
    static GamePhase Phase => FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;

    [Fact]
    public void A_new_player_plays_the_intro_by_following_the_hand_and_ends_with_the_intro_saved()
    {
        using var world = new GameWorld(_NewPlayer: true);
        var run = world.Steps(frames: 2);
        run.Assert("a new player starts straight into a level", () => GameManager.Instance!.GetGameMode() is not null && !GameManager.IsInGameTutoDone())
            .Assert("the level starts without the reroll, fight and pause buttons",
                () => !ProgressionView.Instance!.m_RerollContainer!.activeSelf && !ProgressionView.Instance.m_FightButton!.gameObject.activeSelf
                      && !ProgressionView.Instance.m_PauseButton!.gameObject.activeSelf);

        var done = new List<string>();
        // Stops as soon as the intro is saved. The limit of six equals the expected number of
        // gestures, so an intro that does not finish ends the loop and fails the checks below.
        for (int gesture = 1; gesture <= 6 && !SaveManager.IsTutoStepDone(TutoManager.c_IntroSaveKey); gesture++)
        {
            // A placement waits 1.5 s before pointing; a wave in between is fought without guidance.
            done.Add(Follow(run, "gesture " + gesture, Seconds(240)));
            run.Assert("gesture " + gesture + ": the level goes on", () => Phase is not (GamePhase.FAILURE or GamePhase.SUCCESS));
        }

        // The order matters as well as the number: a drag comes before each fight, and the second
        // drag is the merge.
        run.Equal("place, fight, merge, fight, place, fight", new[] { "drag", "tap", "drag", "tap", "drag", "tap" }, () => done)
            .Equal("the intro step is saved and the in-game tutorial is done", (true, true),
                () => (SaveManager.IsTutoStepDone(TutoManager.c_IntroSaveKey), GameManager.IsInGameTutoDone()))
            .Equal("the third wave runs with the track as the player built it: a merged block on slot 1 and one on slot 0",
                (GamePhase.FIGHT, 1, true), () =>
                {
                    // -1 stands for an empty slot 1, so a missing block cannot pass for merge
                    // level 1.
                    var slots = GameManager.Instance!.GetGameMode()!.GetLevel()!.GetSlots();
                    return (Phase, slots[1].GetBlock()?.GetMergeLevel() ?? -1, slots[0].GetBlock() is not null);
                })
            .Equal("the overlay is gone, the pause button back and no drag rule or tutorial lock left", (false, true, false, false, false),
                () => (TutoView.Instance!.IsVisible(), ProgressionView.Instance!.m_PauseButton!.gameObject.activeSelf,
                    InputManager.Instance!.m_HasBlockRule, InputManager.Instance.m_HasSlotRule,
                    InputManager.Instance.m_LockReasons.Contains(InputManager.LockReason.TUTO)));
    }
}
