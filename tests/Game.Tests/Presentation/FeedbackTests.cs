/*
 * Checks what the player hears, feels and sees as feedback: sound effects, loops and music, haptic
 * impulses, and the hand drawn at the pointer. The sound and haptic tests first call a helper that
 * resets the runtime and builds the manager, then alternate requests with Runtime.Frame, because
 * the gaps between effects and impacts are measured on the clock those frames advance. Results are
 * read back from recorders, a NullAudioBackend and a RecordingHaptics. Runtime, preferences and
 * both outputs are reached through statics, so every test starts by resetting the runtime.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Audio;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests.Presentation;

/// <summary>
/// xUnit makes a new instance for each test method, so the constructor and Dispose enclose each
/// test and m_Audio.played starts empty.
/// </summary>
public class FeedbackTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps two runs, or two tests, from sharing a preferences folder.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-feedback-" + Guid.NewGuid().ToString("N"));
    readonly NullAudioBackend m_Audio = new();

    public FeedbackTests()
    {
        Prefs.Open(m_Dir);
        AudioOutput.backend = m_Audio;
    }

    public void Dispose()
    {
        // The output is static and outlives this instance, so a fresh backend takes over and later
        // sounds do not land in this test's list.
        AudioOutput.backend = new NullAudioBackend();
        // An IOException while deleting is swallowed, so a leftover temporary folder does not fail
        // the test.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    static SoundManager Sounds()
    {
        Runtime.Reset(1);
        var sm = new GameObject("SoundManager").AddComponent<SoundManager>();
        // Half a second passes before the first request, so tests start with the clock well clear
        // of zero.
        Runtime.Frame(0.5f);
        return sm;
    }

    /// <summary>
    /// Counts what reached the backend from one source; a dropped request leaves no entry, which is
    /// how the tests tell dropped from played.
    /// </summary>
    int Heard(string source) => m_Audio.played.Count(p => p.source == source);

    /// <summary>
    /// Starting at 0.50 s, Hit plays, the Hit at 0.53 s is dropped and Coin at 0.56 s plays. Coin
    /// comes only 0.03 s after the dropped call, so a dropped request does not restart the
    /// interval. The unknown key at 0.62 s plays nothing but does restart it, which drops the Hit
    /// at 0.65 s.
    /// </summary>
    [Fact]
    public void Effects_closer_than_a_twentieth_of_a_second_are_dropped_and_the_time_counts_for_unknown_keys()
    {
        var sm = Sounds();
        sm.PlaySFX(SoundTable.Hit, 1f);
        Runtime.Frame(0.03f);
        sm.PlaySFX(SoundTable.Hit, 1f);
        Runtime.Frame(0.03f);
        sm.PlaySFX(SoundTable.Coin, 0.5f); // 0.06 s after the first
        Assert.Equal(2, Heard("SFX"));
        var coin = m_Audio.played[^1];
        Assert.Equal("Coin", coin.clip);
        Assert.Equal(0.25f, coin.volume, 4); // the sound's volume times the factor

        Runtime.Frame(0.06f);
        sm.PlaySFX("NoSuchSound", 1f);
        Runtime.Frame(0.03f);
        sm.PlaySFX(SoundTable.Hit, 1f); // only 0.03 s after the unknown key's call
        Assert.Equal(2, Heard("SFX"));
    }

    /// <summary>
    /// With timeScale at 0 the ten frames add no game time, so the gap since the first click stays
    /// at zero and each repeat is dropped. One running frame of 0.1 s then exceeds the 0.05 s gap.
    /// </summary>
    [Fact]
    public void While_paused_one_effect_plays_and_the_rest_wait_for_game_time()
    {
        var sm = Sounds();
        Time.timeScale = 0f;
        sm.PlaySFX(SoundTable.Click, 1f);
        for (int i = 0; i < 10; i++) { Runtime.Frame(0.1f); sm.PlaySFX(SoundTable.Click, 1f); }
        Assert.Equal(1, Heard("SFX"));
        Time.timeScale = 1f;
        Runtime.Frame(0.1f);
        sm.PlaySFX(SoundTable.Click, 1f);
        Assert.Equal(2, Heard("SFX"));
    }

    [Fact]
    public void Loops_and_music_replace_what_their_source_played_and_mute_silences_all_three()
    {
        var sm = Sounds();
        sm.PlayMusicLoop(SoundTable.MenuMusic);
        sm.PlayMusicLoop(SoundTable.FightMusic);
        sm.PlaySFXLoop(SoundTable.RunLoop);
        Assert.True(sm.m_MusicSource!.isPlaying);
        Assert.Equal("FightMusic", sm.m_MusicSource.clip!.name);
        Assert.True(sm.m_MusicSource.loop);
        Assert.True(m_Audio.played.Where(p => p.source == "Music").All(p => p.loop));
        // Ten seconds of frames show that the loop keeps going by itself until StopSFXLoop.
        for (int i = 0; i < 100; i++) Runtime.Frame(0.1f);
        Assert.True(sm.m_SFXLoopSource!.isPlaying);
        sm.StopSFXLoop();
        Assert.False(sm.m_SFXLoopSource.isPlaying);
        // An unknown key starts nothing, so the stopped source stays stopped.
        sm.PlaySFXLoop("Nothing");
        Assert.False(sm.m_SFXLoopSource.isPlaying);

        sm.InternalEnableSounds(false);
        Assert.True(sm.m_MusicSource.mute && sm.m_SFXLoopSource.mute && sm.m_SFXSource!.mute);
        sm.PlaySFX(SoundTable.Click, 1f);
        // Muting does not suppress the request: it still reaches the backend, marked as muted.
        Assert.True(m_Audio.played[^1].muted);
        sm.InternalEnableSounds(true);
        Assert.False(sm.m_SFXSource.mute);
        sm.StopMusicLoop();
        Assert.False(sm.m_MusicSource.isPlaying);
    }

    [Fact]
    public void Every_sound_of_the_table_is_synthesized_within_range()
    {
        var sm = Sounds();
        foreach (var s in sm.m_Sounds!)
        {
            var clip = s.m_SoundSource!;
            Assert.True(clip.samples.Length > 100, s.m_SoundKey);
            Assert.All(clip.samples, v => Assert.InRange(v, -1f, 1f));
            // At least one sample must rise above 0.05, so a clip of pure silence fails even
            // though it is within range.
            Assert.Contains(clip.samples, v => MathF.Abs(v) > 0.05f);
            Assert.Equal(clip.samples.Length, clip.ToPcm16().Length);
        }
        Assert.True(sm.HasSound(SoundTable.FightMusic));
    }

    /// <summary>
    /// Saves the vibration setting and installs the recorder before the manager exists, then
    /// shortens all three minimum intervals to 0.1 s so the tests can step past them in a few
    /// frames.
    /// </summary>
    static (VibrationManager vm, RecordingHaptics rec) Haptics(bool enabled)
    {
        Runtime.Reset(1);
        SaveManager.SetVibrationEnabled(enabled);
        var rec = new RecordingHaptics();
        VibrationManager.s_Haptics = rec;
        var vm = new GameObject("VibrationManager").AddComponent<VibrationManager>();
        vm.m_MinLightFrequency = 0.1f;
        vm.m_MinMediumFrequency = 0.1f;
        vm.m_MinHardFrequency = 0.1f;
        Runtime.Frame(0.5f);
        return (vm, rec);
    }

    /// <summary>
    /// Requests wait for a frame, and each frame plays one, the strongest first. Although light was
    /// asked for first, the order is heavy, medium, light, so light comes in the third frame
    /// because a medium request is waiting too.
    /// </summary>
    [Fact]
    public void A_hard_and_a_light_impact_in_one_frame_play_hard_now_and_light_in_the_next()
    {
        var (vm, rec) = Haptics(true);
        vm.PlayLightHaptic();
        vm.PlayHardHaptic();
        vm.PlayMediumHaptic();
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Assert.Equal(new[] { HapticImpact.Heavy, HapticImpact.Medium, HapticImpact.Light }, rec.impulses.Select(i => i.impact));
        Assert.Equal(3, rec.impulses.Select(i => i.frame).Distinct().Count());

        // A second light one inside its interval waits, then plays.
        vm.PlayLightHaptic();
        // Only 0.05 s have passed since the light impact in the third frame, half of its interval,
        // so the count stays at 3. Two more frames make 0.15 s, clearly past 0.1 s.
        Runtime.Frame(0.05f);
        Assert.Equal(3, rec.impulses.Count);
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Assert.Equal(4, rec.impulses.Count);
    }

    [Fact]
    public void With_vibration_off_requests_are_dropped_and_switching_on_replays_none()
    {
        var (vm, rec) = Haptics(false);
        Assert.False(vm.IsVibrationEnabled());
        vm.PlayHardHaptic();
        vm.PlayLightHaptic();
        Runtime.Frame(0.2f);
        // Switching on also writes the saved setting, and the two requests made while it was off
        // must not surface in the next frame.
        vm.EnableVibrations(true);
        Assert.True(SaveManager.IsVibrationEnabled());
        Runtime.Frame(0.2f);
        Assert.Empty(rec.impulses);
        vm.PlayMediumHaptic();
        vm.EnableVibrations(false);
        vm.PlayMediumHaptic(); // clears the waiting one
        Runtime.Frame(0.2f);
        Assert.Empty(rec.impulses);
    }

    /// <summary>
    /// The first light impact plays at once in its frame. The second stays waiting through a second
    /// of paused frames and plays during the 0.15 s that follow, once 0.1 s of game time has gone
    /// by.
    /// </summary>
    [Fact]
    public void A_waiting_impact_holds_through_pause_until_its_interval_of_game_time_passes()
    {
        var (vm, rec) = Haptics(true);
        vm.PlayLightHaptic();
        Runtime.Frame(0.02f);
        Time.timeScale = 0f;
        vm.PlayLightHaptic();
        for (int i = 0; i < 10; i++) Runtime.Frame(0.1f);
        Assert.Single(rec.impulses);
        Time.timeScale = 1f;
        for (int i = 0; i < 3; i++) Runtime.Frame(0.05f);
        Assert.Equal(2, rec.impulses.Count);
    }

    [Fact]
    public void The_hand_follows_the_pointer_and_closes_while_it_is_held()
    {
        Runtime.Reset(1);
        // Assigned inside the scene builder, so it is null until LoadNow has run that builder.
        HandView? hand = null;
        Scenes.Register("test/hand", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var go = new GameObject("HandView", canvas.transform);
            go.AddComponent<RectTransform>().Stretch();
            var handGo = new GameObject("Hand", go.transform);
            var rect = handGo.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(120f, 120f);
            var image = handGo.AddComponent<Image>();
            hand = go.AddComponent<HandView>();
            hand.m_HandTr = rect;
            hand.m_Hand = image;
            hand.m_HandHoldSprite = "hand-hold";
            hand.m_HandReleaseSprite = "hand-release";
        });
        Scenes.LoadNow("test/hand");
        hand!.Show();
        // The hand lies under the pointer, so its image must not be a raycast target or it could
        // catch presses meant for the interface beneath.
        Assert.False(hand.m_Hand!.raycastTarget);

        // Pointer input is fed before the frame that reads it; the hand's position, hold flag and
        // sprite are checked only after that frame.
        Input.FeedPointer(new Vector2(300f, 500f), false);
        Runtime.Frame(0.016f);
        Assert.Equal(new Vector2(300f, 500f), hand.m_HandTr!.position);
        Input.FeedPointer(new Vector2(320f, 510f), true);
        Runtime.Frame(0.016f);
        Assert.True(hand.m_IsInputHold);
        Assert.Equal("hand-hold", hand.m_Hand.sprite);
        Input.FeedPointer(new Vector2(400f, 700f), true);
        Runtime.Frame(0.016f);
        Assert.Equal(new Vector2(400f, 700f), hand.m_HandTr.position);
        Input.FeedPointer(new Vector2(400f, 700f), false);
        Runtime.Frame(0.016f);
        Assert.False(hand.m_IsInputHold);
        Assert.Equal("hand-release", hand.m_Hand.sprite);
    }
}
