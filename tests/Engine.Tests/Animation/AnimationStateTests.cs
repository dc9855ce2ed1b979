/*
 * Checks how an animation state plays, queues, mixes and clears entries on its tracks, and which
 * notifications it sends on the way. Most tests build a small figure and its state with
 * TestFigures.Build, start or queue entries, advance both with TestFigures.Step and then read
 * bones, slots or the current entry. Handlers see only what happens after they are attached, so
 * they are added before the first step. The last test works one level higher, through
 * SkeletonPlayer, and compares whole poses as text.
 */
using Wendhold.Engine.Animation;

namespace Wendhold.Engine.Tests.Animation;

public class AnimationStateTests
{
    // Frame lengths from a smooth 60 fps to frames that step over an event or over whole loops.
    [Theory]
    [InlineData(1f / 60f, 1f, false)]
    [InlineData(1f / 30f, 1f, false)]
    [InlineData(0.3f, 1f, false)]
    [InlineData(0.7f, 1f, false)]
    [InlineData(1f / 60f, 2f, false)]
    [InlineData(1f / 60f, 0.5f, false)]
    [InlineData(0.25f, 2f, false)]
    [InlineData(1f / 60f, 1f, true)]
    [InlineData(0.3f, 2f, true)]
    [InlineData(0.7f, 1f, true)]
    [InlineData(2.6f, 1f, true)]
    public void Events_fire_once_at_their_time_at_any_frame_rate_and_time_scale(float frame, float timeScale, bool loop)
    {
        var (sk, st) = TestFigures.Build();
        var entry = st.SetAnimation(0, "attack", loop)!;
        entry.timeScale = timeScale;
        var fired = new List<(float before, float after)>();
        float before = 0f;
        // The handler pairs the track time from before the step with the time it finds when
        // called, which gives the span of the frame that sent the event.
        entry.onEvent += (e, ev) =>
        {
            Assert.Equal("hit", ev.data.name);
            fired.Add((before, e.trackTime));
        };
        // Play 6.5 seconds of the entry's own time.
        float total = 6.25f / timeScale;
        // The steps add up to 6.25 / timeScale seconds, so the track reaches 6.25 at each scale:
        // at scale 2 that is 3.125 seconds. The last step is cut to what remains, and the small
        // margin keeps rounding from adding a sliver of a frame.
        for (float t = 0f; t < total - 1e-4f; t += frame)
        {
            before = entry.trackTime;
            TestFigures.Step(st, sk, MathF.Min(frame, total - t));
        }

        int expected = loop ? 6 : 1; // the hit at 0.5, 1.5 ... 5.5 of track time
        // One long frame may owe several events. With frames of 2.6 the first covers the hits at
        // 0.5, 1.5 and 2.5, the second those at 3.5 and 4.5, and the shortened last one that at
        // 5.5.
        Assert.Equal(expected, fired.Count);
        for (int i = 0; i < fired.Count; i++)
        {
            float at = 0.5f + (loop ? i : 0);
            // Sent in the frame whose span covers the event's time.
            Assert.True(fired[i].before <= at + 1e-4f && fired[i].after >= at - 1e-4f, $"event {i} at {at} sent in frame {fired[i]}");
        }
    }

    [Fact]
    public void Events_at_time_zero_fire_on_the_first_update_and_once_per_loop()
    {
        var (sk, st) = TestFigures.Build();
        var entry = st.SetAnimation(0, "walk", true)!;
        var steps = new List<float>();
        entry.onEvent += (e, ev) => { Assert.Equal(3, ev.intValue); steps.Add(ev.time); };
        // A step of no length must already send the event at time zero; if only the time passed
        // were searched, it would be lost.
        TestFigures.Step(st, sk, 0f);
        Assert.Equal(new[] { 0f }, steps);
        for (int i = 0; i < 125; i++) TestFigures.Step(st, sk, 1f / 60f); // just over two loops
        // The 125 steps reach about 2.08 seconds. Event times count within the animation, so the
        // events at 1.0 and 2.0 of track time both report 0.
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f, 0f }, steps);
    }

    [Fact]
    public void Queued_entries_start_in_order_with_their_notifications()
    {
        var (sk, st) = TestFigures.Build();
        var log = new List<string>();
        void Watch(TrackEntry e)
        {
            // The name is copied now because an ended entry can be handed out again with another
            // animation.
            string n = e.animation.name;
            e.onStart += _ => log.Add("start " + n);
            e.onInterrupt += _ => log.Add("interrupt " + n);
            e.onComplete += _ => log.Add("complete " + n);
            e.onEnd += _ => log.Add("end " + n);
            e.onEvent += (_, ev) => log.Add(ev.data.name + " " + n);
        }
        var a = st.SetAnimation(0, "attack", false)!;
        Watch(a);
        log.Clear(); // its start was sent before the handlers were attached
        // A delay of 0 means "when the entry before it ends", so it is worked out as the attack's
        // length of 1 second. The 0.25 given for the raise below is kept as it is and counts from
        // the start of idle.
        var b = st.AddAnimation(0, "idle", true, 0f)!;
        Watch(b);
        var c = st.AddAnimation(0, "raise", false, 0.25f)!;
        Watch(c);

        Assert.Same(a, st.GetCurrent(0));
        Assert.Equal(1f, b.delay, 4);
        // Sixty steps bring the attack up to its end but not over it, so it is still current.
        for (int i = 0; i < 60; i++) TestFigures.Step(st, sk, 1f / 60f);
        Assert.Same(a, st.GetCurrent(0));
        TestFigures.Step(st, sk, 0.1f); // over the end of the attack
        Assert.Same(b, st.GetCurrent(0));
        // The time left over from the frame that ended the attack goes to idle, so no time is lost
        // at the change.
        Assert.Equal(0.1f, b.trackTime, 3);
        TestFigures.Step(st, sk, 0.2f); // idle reaches 0.3, past the raise's delay of 0.25
        Assert.Same(c, st.GetCurrent(0));

        // At each change the old entry is interrupted, the new one starts, and only then does the
        // old one end. Idle has no "complete" because it was cut off at 0.3, and the raise has no
        // "end" because it is still playing.
        Assert.Equal(new[]
        {
            "hit attack", "complete attack", "interrupt attack", "start idle", "end attack",
            "interrupt idle", "start raise", "end idle",
        }, log);
    }

    [Fact]
    public void A_mix_blends_the_new_animation_in_and_an_empty_animation_fades_back_to_the_setup_pose()
    {
        var (sk, st) = TestFigures.Build();
        st.data.SetMix("idle", "raise", 0.4f);
        st.SetAnimation(0, "idle", false);
        TestFigures.Step(st, sk, 0.5f); // body rotated 10
        Assert.Equal(10f, sk.FindBone("body")!.rotation, 3);

        // The mix length comes from the idle-to-raise pair set above, and is fixed on the entry as
        // it starts.
        var raise = st.SetAnimation(0, "raise", true)!;
        Assert.Equal(0.4f, raise.mixDuration, 4);
        TestFigures.Step(st, sk, 0.2f); // half way: arm at 20 of 40, body half back from its idle pose
        Assert.Equal(20f, sk.FindBone("arm")!.rotation, 2);
        Assert.InRange(sk.FindBone("body")!.rotation, 3f, 6f);
        // This makes 0.5 seconds in all, past the mix of 0.4, so idle is let go and no longer
        // moves the body.
        TestFigures.Step(st, sk, 0.3f);
        Assert.Equal(40f, sk.FindBone("arm")!.rotation, 3);
        Assert.Equal(0f, sk.FindBone("body")!.rotation, 3);
        Assert.Null(raise.mixingFrom);

        var empty = st.AddEmptyAnimation(0, 0.2f, 0f);
        Assert.Equal(1f - 0.2f, empty.delay, 4); // at the loop's end, less the mix
        TestFigures.Step(st, sk, 0.4f); // raise at 0.9: the empty entry began 0.1 s ago
        Assert.Same(empty, st.GetCurrent(0));
        Assert.Equal(20f, sk.FindBone("arm")!.rotation, 2);
        // The empty entry is now at 0.25 seconds, past its mix of 0.2.
        TestFigures.Step(st, sk, 0.15f);
        Assert.Equal(0f, sk.FindBone("arm")!.rotation, 3);
        Assert.Null(st.GetCurrent(0)); // an empty entry leaves once its mix is over
    }

    [Fact]
    public void Track_one_plays_over_track_zero_and_fading_it_out_returns_to_track_zero()
    {
        var (sk, st) = TestFigures.Build();
        st.SetAnimation(0, "raise", true);
        st.SetAnimation(1, "attack", false);
        TestFigures.Step(st, sk, 0.5f);
        Assert.Equal(45f, sk.FindBone("arm")!.rotation, 2); // track 1 wins where both key
        // The empty entry takes the attack's place on track 1 and fades that track's hold on the
        // arm over 0.2 seconds. Half way, the arm lies between the attack's angle and the 40
        // degrees of the raise below.
        st.SetEmptyAnimation(1, 0.2f);
        TestFigures.Step(st, sk, 0.1f);
        Assert.InRange(sk.FindBone("arm")!.rotation, 41f, 48f);
        TestFigures.Step(st, sk, 0.2f);
        Assert.Equal(40f, sk.FindBone("arm")!.rotation, 3);
        Assert.Null(st.GetCurrent(1));
    }

    [Fact]
    public void Clearing_ends_every_entry_and_drops_the_queue_without_starting_it()
    {
        var (sk, st) = TestFigures.Build();
        var a = st.SetAnimation(0, "idle", true)!;
        var b = st.AddAnimation(0, "attack", false, 0f)!;
        int ends = 0, starts = 0;
        a.onEnd += _ => ends++;
        b.onStart += _ => starts++;
        TestFigures.Step(st, sk, 0.3f);
        // Clearing sends the end of the playing entry but neither start nor end for the queued
        // one. The long step afterwards gives a leftover queue entry time to show itself.
        st.ClearTracks();
        TestFigures.Step(st, sk, 3f);
        Assert.Equal(1, ends);
        Assert.Equal(0, starts);
        Assert.Null(st.GetCurrent(0));
        Assert.False(a.isActive);
        // What the cleared animations moved is back in the setup pose.
        Assert.Equal(0f, sk.FindBone("body")!.rotation, 3);
    }

    [Fact]
    public void Ended_entries_are_reused_fresh_with_nothing_of_their_last_play()
    {
        var (sk, st) = TestFigures.Build();
        var first = st.SetAnimation(0, "attack", false)!;
        int oldEvents = 0, ends = 0;
        first.onEvent += (_, _) => oldEvents++;
        first.onEnd += _ => ends++;
        // An unusual time scale is left on the entry so that a reused entry that kept it would be
        // noticed.
        first.timeScale = 3f;
        st.ClearTrack(0);
        Assert.Equal(1, ends);

        // The ended entry comes back for the next play with nothing of its last one: no handlers, its own settings.
        var second = st.SetAnimation(0, "idle", true)!;
        // Entries are pooled: the same object comes back for another play. A reference kept after
        // onEnd may therefore stand for a different animation.
        Assert.Same(first, second);
        Assert.True(second.isActive && second.loop);
        Assert.Equal(("idle", 1f, 0f), (second.animation.name, second.timeScale, second.trackTime));
        // Replacing idle ends the reused object a second time. The count of ends staying at 1
        // shows that the handler from its first play is gone.
        st.SetAnimation(0, "attack", false);
        for (int i = 0; i < 120; i++) TestFigures.Step(st, sk, 1f / 60f);
        Assert.Equal((0, 1), (oldEvents, ends));

    }

    [Fact]
    public void Handlers_may_play_another_animation_from_an_event()
    {
        var (sk, st) = TestFigures.Build();
        var a = st.SetAnimation(0, "attack", false)!;
        TrackEntry? next = null;
        // The handler changes the track while the state is still in the middle of an update, so
        // sending events must cope with the current entry being replaced.
        a.onEvent += (_, _) => next = st.SetAnimation(0, "idle", true);
        a.onComplete += _ => Assert.Fail("the attack was replaced before its end");
        // Forty frames reach about 0.67 seconds, past the hit at 0.5.
        for (int i = 0; i < 40; i++) TestFigures.Step(st, sk, 1f / 60f);
        Assert.NotNull(next);
        Assert.Same(next, st.GetCurrent(0));
    }

    [Fact]
    public void Delay_postpones_a_first_entry_and_time_scale_stretches_its_time()
    {
        var (sk, st) = TestFigures.Build();
        var e = st.AddAnimation(0, "attack", false, 0.5f)!;
        e.timeScale = 2f;
        int hits = 0;
        e.onEvent += (_, _) => hits++;
        // At 0.4 seconds the delay of 0.5 is still running, and the entry's own time must not
        // move. The entry's time scale does not shorten the delay.
        TestFigures.Step(st, sk, 0.4f);
        Assert.Equal(0f, e.trackTime);
        TestFigures.Step(st, sk, 0.2f); // 0.1 s past the delay at double speed
        Assert.Equal(0.2f, e.trackTime, 4);
        // Another 0.2 seconds at double speed takes the track from 0.2 to 0.6, over the hit at
        // 0.5.
        TestFigures.Step(st, sk, 0.2f);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Attachments_and_colours_follow_their_keys_and_return_to_the_setup_pose()
    {
        var (sk, st) = TestFigures.Build();
        var slot = sk.FindSlot("arm")!;
        st.SetAnimation(0, "blink", false);
        // At 0.1 blink has taken the attachment away and turned the slot red; by 0.3 a later key
        // has put the hand back.
        TestFigures.Step(st, sk, 0.1f);
        Assert.Null(slot.attachment);
        Assert.Equal(1f, slot.color.r);
        Assert.Equal(0f, slot.color.g);
        TestFigures.Step(st, sk, 0.2f);
        Assert.Equal("hand", slot.attachment!.name);
        st.SetAnimation(0, "idle", true);
        TestFigures.Step(st, sk, 0.1f);
        Assert.Equal(1f, slot.color.g); // blink no longer plays: back to the setup colour
    }

    [Fact]
    public void Unknown_animation_names_return_none()
    {
        var (_, st) = TestFigures.Build();
        // An unknown name gives null rather than an exception, and leaves the track empty.
        Assert.Null(st.SetAnimation(0, "dance", true));
        Assert.Null(st.AddAnimation(0, "dance", true, 0f));
        Assert.Null(st.GetCurrent(0));
    }

    /// <summary>Every bone's world pose and every slot's look, for comparing two figures exactly.</summary>
    static string Pose(Skeleton _Skeleton)
    {
        var parts = new List<string>();
        // The R format writes floats so that they read back unchanged, which makes equal text mean
        // equal values, not nearly equal ones. The local x and y are included beside the world
        // matrix so that a bone moved by code shows up.
        foreach (var b in _Skeleton.bones) parts.Add($"{b.name} {b.worldX:R} {b.worldY:R} {b.a:R} {b.b:R} {b.c:R} {b.d:R} {b.x:R} {b.y:R}");
        foreach (var s in _Skeleton.slots) parts.Add($"{s.name} {s.attachment?.name} {s.color}");
        parts.Add($"skin {_Skeleton.skin?.name} at {_Skeleton.x} {_Skeleton.y} scale {_Skeleton.scaleX} {_Skeleton.scaleY}");
        return string.Join("; ", parts);
    }

    [Fact]
    public void A_figure_that_starts_over_plays_as_a_new_one_and_says_nothing_of_what_it_played()
    {
        var data = TestFigures.Data();
        var used = new SkeletonPlayer();
        used.SetSkeletonData(data);
        // A life: a mix in progress, a queue, a bone posed by code, a skin, a mirror and a slower state.
        used.state!.data.defaultMix = 0f;
        var ended = 0;
        var attack = used.state.SetAnimation(0, "attack", false)!;
        attack.onEnd += _ => ended++;
        used.state.AddAnimation(0, "walk", true, 0f);
        used.state.SetAnimation(1, "blink", true);
        used.Update(0.3f);
        // The mix length is set by hand on the new entry, since the default mix is 0. The update
        // of 0.1 seconds below is shorter than the mix of 0.5, so the restart comes while it is in
        // progress.
        used.state.SetAnimation(0, "idle", true)!.mixDuration = 0.5f;
        used.skeleton!.FindBone("arm")!.x = 3f;
        used.skeleton.SetSkin("gold");
        used.skeleton.scaleX = -1f;
        used.state.timeScale = 0.5f;
        used.Update(0.1f);
        // The count is set back so that it holds only what Restart sends. Unlike ClearTracks,
        // Restart drops the entries without telling their handlers.
        ended = 0;

        used.Restart();
        Assert.Equal(0, ended);
        // Both players share the same skeleton data, so a difference in pose can come only from
        // what the used one kept.
        var fresh = new SkeletonPlayer();
        fresh.SetSkeletonData(data);
        Assert.Equal(Pose(fresh.skeleton!), Pose(used.skeleton));
        Assert.Equal(0, used.state.trackCount);

        // The same plays from here give the same poses and events, frame by frame.
        var heard = new List<string>();
        foreach (var p in new[] { fresh, used })
        {
            var e = p.state!.SetAnimation(0, "attack", true)!;
            e.onEvent += (_, ev) => heard.Add((p == fresh ? "fresh " : "used ") + ev.data.name + " " + e.trackTime.ToString("R"));
            p.state.AddAnimation(1, "blink", false, 0.2f);
        }
        // Ninety frames are 1.5 seconds: enough for the attack to loop and for blink to start on
        // track 1 after its delay of 0.2. Comparing in each frame shows a difference where it
        // begins.
        for (int frame = 0; frame < 90; frame++)
        {
            fresh.Update(1f / 60f);
            used.Update(1f / 60f);
            Assert.Equal(Pose(fresh.skeleton!), Pose(used.skeleton));
        }
        // The slices cut off "fresh " (6 characters) and "used " (5), leaving the event's name and
        // exact track time to compare in order.
        Assert.Equal(heard.Where(h => h.StartsWith("fresh")).Select(h => h[6..]), heard.Where(h => h.StartsWith("used")).Select(h => h[5..]));
        // Two empty lists would also be equal, so at least one event must have been heard.
        Assert.NotEmpty(heard);
    }
}
