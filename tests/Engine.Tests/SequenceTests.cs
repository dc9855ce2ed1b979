/*
 * Checks sequences, which are IEnumerator routines stepped once a frame by the component that
 * started them: their waits, nesting, stopping, errors and reuse. Runner opens the component's
 * sequence calls to the tests, and NewRunner boots a scene holding one. Routines write marks with
 * the frame number into Runner.marks, so a test can compare exactly what ran and when. A start
 * takes the routine's first step at once, and the later steps come with the host's frames. The
 * allocation tests use Quiet, which leaves no marks, since building their text would itself
 * allocate.
 */
using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

public class Runner : Behaviour
{
    /// <summary>
    /// Shared by every routine run on this component, so its order shows how they interleave.
    /// </summary>
    public readonly List<string> marks = new();
    public Sequence? Run(IEnumerator routine) => StartSequence(routine);
    public Sequence? kept;
    /// <summary>
    /// The field goes by reference, so the start can either run the kept sequence again or put a
    /// new one in its place. Callers must read kept again afterwards.
    /// </summary>
    public Sequence? RunKept(IEnumerator routine) => StartSequence(ref kept, routine);
    public void StopOne(Sequence? s) => StopSequence(s);
    public void StopAll() => StopAllSequences();
    /// <summary>
    /// Fills kept with a sequence that has no routine yet and reads as done, so a later RunKept can
    /// take it without making one.
    /// </summary>
    public void KeepOneAhead() => kept = SequenceAhead();
}

public class SequenceTests
{
    /// <summary>
    /// One frame has already run when this returns, so Time.time stands at 1/60 and not at 0. Tests
    /// therefore measure from a frame count or time they read themselves.
    /// </summary>
    static Runner NewRunner(out HeadlessHost host)
    {
        Scenes.Register("sequence-test", () => new GameObject("runner").AddComponent<Runner>());
        host = new HeadlessHost(3).Boot("sequence-test");
        host.Step();
        return Objects.FindObjectOfType<Runner>()!;
    }

    /// <summary>
    /// Leaves one begin mark and one after mark for each round, so three rounds give four marks.
    /// The same wait object is yielded in every round, and null waits for one frame.
    /// </summary>
    static IEnumerator Marks(Runner r, string name, object wait, int rounds = 1)
    {
        r.marks.Add(name + ":begin@" + Time.frameCount);
        for (int i = 0; i < rounds; i++)
        {
            yield return wait;
            r.marks.Add(name + ":after@" + Time.frameCount);
        }
    }

    [Fact]
    public void Unscaled_waits_advance_at_time_scale_zero_while_scaled_waits_freeze()
    {
        var r = NewRunner(out var host);
        int start = Time.frameCount;
        // Half a second at 60 frames a second is 30 frames, and the mark must carry exactly that
        // frame.
        var real = r.Run(Marks(r, "real", new WaitRealSeconds(0.5f)));
        var scaled = r.Run(Marks(r, "scaled", new WaitSeconds(0.5f)));
        Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.True(real!.isDone);
        Assert.Contains("real:after@" + (start + 30), r.marks);
        Assert.False(scaled!.isDone);
        // Scaled time has not moved past the single frame that NewRunner ran.
        Assert.Equal(0f, Time.time - 1f / 60f, 5);
        host.RunFrames(600);
        Assert.False(scaled.isDone);

        // None of the 630 frozen frames may count towards the scaled wait. Each frame now adds
        // 2/60 of a second, so 14 frames fall short of the half second and the 15th reaches it.
        Time.timeScale = 2f;
        host.RunFrames(14);
        Assert.False(scaled.isDone);
        host.Step();
        Assert.True(scaled.isDone, "half a scaled second at double speed is 15 frames");
    }

    /// <summary>
    /// Frames are seconds times 60 divided by the scale, rounded up: 0.075 seconds is 4.5 frames
    /// and so takes 5. Checking one frame early and then on the frame itself catches an error in
    /// either direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0.075f, 1f, 5)]
    public void A_scaled_wait_takes_its_whole_number_of_frames(float seconds, float scale, int frames)
    {
        var r = NewRunner(out var host);
        Time.timeScale = scale;
        var s = r.Run(Marks(r, "w", new WaitSeconds(seconds)));
        host.RunFrames(frames - 1);
        Assert.False(s!.isDone);
        host.Step();
        Assert.True(s.isDone);
    }

    [Fact]
    public void A_frame_wait_started_from_an_update_resumes_on_the_next_frame()
    {
        var r = NewRunner(out var host);
        var probe = r.gameObject.AddComponent<Probe>();
        host.Step();
        Sequence? s = null;
        int startedAt = 0;
        // The null check starts the routine in one update only. Starting inside an update is the
        // risky moment, because the world could step the new sequence a second time in that same
        // frame.
        probe.onUpdate = _ => { if (s is null) { startedAt = Time.frameCount; s = r.Run(Marks(r, "f", null!, rounds: 2)); } };
        host.Step();
        Assert.Equal(new[] { "f:begin@" + startedAt }, r.marks);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "f:begin@" + startedAt, "f:after@" + (startedAt + 1), "f:after@" + (startedAt + 2) }, r.marks);
    }

    [Fact]
    public void Wait_until_and_while_nested_routines_and_waiting_for_another_sequence()
    {
        var r = NewRunner(out var host);
        bool gate = false;
        IEnumerator Inner()
        {
            r.marks.Add("inner");
            yield return new WaitUntil(() => gate);
            r.marks.Add("gate open");
        }
        IEnumerator Outer()
        {
            // Yielding a routine runs it inside this sequence. When it ends, the outer routine
            // goes on in the same frame, which is why "gate open" and "inner done" both appear
            // after one step.
            yield return Inner();
            r.marks.Add("inner done");
            yield return new WaitWhile(() => gate);
            r.marks.Add("gate closed");
        }
        var outer = r.Run(Outer());
        // This one yields the Sequence itself and resumes once that is done. It runs beside the
        // outer sequence, not inside it.
        var waiter = r.Run(WaitFor(outer!));
        IEnumerator WaitFor(Sequence other) { yield return other; r.marks.Add("waiter"); }

        host.RunFrames(5);
        Assert.Equal(new[] { "inner" }, r.marks);
        gate = true;
        host.Step();
        Assert.Equal(new[] { "inner", "gate open", "inner done" }, r.marks);
        gate = false;
        // The outer sequence has to end before the waiter can resume, so two frames are given for
        // both.
        host.Step();
        host.Step();
        Assert.Equal(new[] { "inner", "gate open", "inner done", "gate closed", "waiter" }, r.marks);
        Assert.True(waiter!.isDone);
    }

    [Fact]
    public void Sequences_stop_one_or_all_and_end_with_deactivation_or_destruction()
    {
        var r = NewRunner(out var host);
        var a = r.Run(Marks(r, "a", null!, rounds: 100));
        var b = r.Run(Marks(r, "b", null!, rounds: 100));
        r.StopOne(a);
        host.Step();
        Assert.True(a!.isDone);
        Assert.False(b!.isDone);
        r.StopAll();
        // Checked with no frame in between: stopping everything marks the sequences done at once.
        // Deactivating the object below does the same.
        Assert.True(b.isDone);

        var c = r.Run(Marks(r, "c", null!, rounds: 100));
        r.gameObject.SetActive(false);
        Assert.True(c!.isDone);
        using (var log = Log.StartCapture())
        {
            // A start on an inactive object gives null and a log line, and does not throw, so
            // callers must expect null.
            Assert.Null(r.Run(Marks(r, "d", null!)));
            Assert.Contains(log.Lines, l => l.Text.Contains("not active"));
        }
        r.gameObject.SetActive(true);
        var e = r.Run(Marks(r, "e", null!, rounds: 100));
        // Only the component is destroyed, and its object stays active, so the sequence ends
        // because of its owner. The marks are counted after the call, so a step in the next frame
        // would show.
        Objects.Destroy(r);
        int before = r.marks.Count;
        host.Step();
        Assert.True(e!.isDone);
        Assert.Equal(before, r.marks.Count);
    }

    [Fact]
    public void A_throwing_sequence_or_condition_is_logged_and_stopped_without_stopping_others()
    {
        var r = NewRunner(out var host);
        // The first step only waits, so the exception comes from a later frame's step and not out
        // of Run.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("step broke"); }
        IEnumerator BadCondition() { yield return new WaitUntil(() => throw new InvalidOperationException("condition broke")); }
        using var log = Log.StartCapture();
        var bad = r.Run(Throws());
        var worse = r.Run(BadCondition());
        var fine = r.Run(Marks(r, "fine", null!, rounds: 3));
        host.RunFrames(4);
        Assert.True(bad!.isDone);
        Assert.True(worse!.isDone);
        Assert.True(fine!.isDone);
        // One begin and three rounds: the good sequence, listed after both failing ones, lost no
        // step to them.
        Assert.Equal(4, r.marks.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'runner'") && l.Text.Contains("step broke"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'runner'") && l.Text.Contains("condition broke"));
    }

    [Fact]
    public void Clocks_follow_the_time_scale_and_bad_scales_are_refused()
    {
        NewRunner(out var host);
        float t0 = Time.time, u0 = Time.unscaledTime;
        Time.timeScale = 2f;
        host.RunFrames(60);
        // 60 frames are one unscaled second and two scaled ones at double speed.
        Assert.Equal(2f, Time.time - t0, 4);
        Assert.Equal(1f, Time.unscaledTime - u0, 4);
        Assert.Equal(2f / 60f, Time.deltaTime, 6);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        using var log = Log.StartCapture();
        Time.timeScale = -1f;
        Time.timeScale = float.NaN;
        // Both refused values leave the scale at 2 and log one error each. NaN needs a check of
        // its own, since it compares false with every number.
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_done_sequence_its_owner_keeps_runs_again_once_it_left_the_list_and_as_a_new_one_before()
    {
        var r = NewRunner(out var host);
        var first = r.RunKept(Marks(r, "a", null!))!;
        // Still running: a new sequence, kept in its place.
        var busy = r.RunKept(Marks(r, "b", null!))!;
        Assert.NotSame(first, busy);
        Assert.Same(busy, r.kept);
        host.Step();
        Assert.True(first.isDone);
        // The sequence is done after the first frame but may still be in the world's list. This
        // second frame lets it leave, and only then can it be run again.
        host.Step();
        r.marks.Clear();
        r.kept = first;
        var again = r.RunKept(Marks(r, "c", new WaitSeconds(0.1f)))!;
        Assert.Same(first, again);
        Assert.False(again.isDone);
        // 0.1 seconds is 6 frames; the other two let the ended sequence leave the list, so that
        // below only its owner can keep it from being reused.
        host.RunFrames(8);
        Assert.True(again.isDone);
        Assert.Equal(2, r.marks.Count);
        Assert.StartsWith("c:begin", r.marks[0]);
        Assert.StartsWith("c:after", r.marks[1]);
        // Another component's sequence is never taken.
        var other = new GameObject("other").AddComponent<Runner>();
        host.Step();
        other.kept = again;
        Assert.NotSame(again, other.RunKept(Marks(other, "d", null!)));
    }

    /// <summary>A routine that starts over: a number of frames, marking each step; Begin sets it up again.</summary>
    sealed class Steps : IEnumerator
    {
        readonly Runner m_Runner;
        int m_Left;
        public Steps(Runner _Runner) => m_Runner = _Runner;
        public void Begin(int _Frames) => m_Left = _Frames;
        public object? Current => null;
        public void Reset() { }
        public bool MoveNext()
        {
            // The mark comes before the count is tested, so Begin(n) gives n + 1 marks: Begin(1)
            // marks the start frame and the next one, where it returns false and ends.
            m_Runner.marks.Add("step@" + Time.frameCount);
            return m_Left-- > 0;
        }
    }

    [Fact]
    public void A_kept_sequence_runs_its_routine_again_once_ended_and_a_running_one_gets_a_new_one_beside_it()
    {
        var r = NewRunner(out var host);
        var routine = new Steps(r);
        routine.Begin(2);
        var first = r.RunKept(routine);
        // Begin(2) steps at the start and in two frames, ending in the second; the third frame
        // lets the sequence leave the list.
        host.RunFrames(3);
        Assert.True(first!.isDone);
        r.marks.Clear();

        // Ended: the same sequence runs the routine again from its start, one step a frame.
        routine.Begin(1);
        int at = Time.frameCount;
        Assert.Same(first, r.RunKept(routine));
        host.RunFrames(3);
        Assert.Equal(new[] { "step@" + at, "step@" + (at + 1) }, r.marks);

        // Stopped and started again in one frame: still stepped once a frame.
        routine.Begin(10);
        r.RunKept(routine);
        // Held in a local because the next RunKept replaces the field.
        var stopped = r.kept;
        r.StopOne(stopped);
        // Drops the mark made by the start just stopped, so the list below shows the restarted
        // routine alone: one mark a frame, where two would mean the stopped sequence is still
        // stepped.
        r.marks.Clear();
        at = Time.frameCount;
        // Still listed: a new one, so that it runs where any sequence started now runs.
        Assert.NotSame(stopped, r.RunKept(routine));
        host.RunFrames(2);
        Assert.Equal(new[] { "step@" + at, "step@" + (at + 1), "step@" + (at + 2) }, r.marks);

        // Still running: a new sequence is made and kept, the running one goes on.
        var running = r.kept;
        var other = r.RunKept(Marks(r, "other", null!));
        Assert.NotSame(running, other);
        Assert.False(running!.isDone);
        Assert.Same(other, r.kept);
    }

    [Fact]
    public void Starting_a_kept_sequence_again_with_its_routine_allocates_nothing()
    {
        var r = NewRunner(out var host);
        var quiet = new Quiet();
        // The warm-up makes the kept sequence, grows the lists and compiles the code, so none of
        // that is counted later. Begin(2) ends in the second frame, and four frames also get the
        // sequence out of the list before the next start.
        for (int warm = 0; warm < 2; warm++) { quiet.Begin(2); r.RunKept(quiet); host.RunFrames(4); }
        // Counts this thread only, so tests running in parallel do not disturb the number.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { quiet.Begin(2); r.RunKept(quiet); host.RunFrames(4); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_sequence_made_ahead_runs_its_first_routine_as_a_new_one_would_and_makes_nothing()
    {
        var r = NewRunner(out var host);
        var quiet = new Quiet();
        // The runner's code and the world's lists warmed by another sequence, which ends.
        quiet.Begin(2);
        r.Run(quiet);
        host.RunFrames(4);
        r.KeepOneAhead();
        var ahead = r.kept!;
        Assert.True(ahead.isDone);
        quiet.Begin(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var started = r.RunKept(quiet);
        // Taken before the asserts, which may allocate themselves.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(ahead, started);
        Assert.Equal(0, made);
        // The first step was taken at once: two more frames, and it is done on the third, as a new one.
        Assert.False(ahead.isDone);
        host.RunFrames(2);
        Assert.False(ahead.isDone);
        host.Step();
        Assert.True(ahead.isDone);
        // Once it has left the world's list it runs the routine again.
        host.Step();
        quiet.Begin(1);
        Assert.Same(ahead, r.RunKept(quiet));
    }

    /// <summary>
    /// A component whose first sequence ever is one made ahead (an enemy built as the level starts, its entry its first
    /// routine): that first start makes nothing either, though it has run none before.
    /// </summary>
    [Fact]
    public void A_components_first_sequence_made_ahead_makes_nothing_as_it_starts()
    {
        var r = NewRunner(out var host);
        var quiet = new Quiet();
        // The world's lists warmed by another component's sequence, which ends.
        quiet.Begin(2);
        r.Run(quiet);
        host.RunFrames(4);
        var fresh = new GameObject("fresh").AddComponent<Runner>();
        host.Step();
        fresh.KeepOneAhead();
        quiet.Begin(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var started = fresh.RunKept(quiet);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(fresh.kept, started);
        Assert.Equal(0, made);
        host.RunFrames(2);
        // Begin(2) allows the step at the start and one in the first frame; the step in the second
        // frame returns false and ends it.
        Assert.True(started!.isDone);
    }

    /// <summary>
    /// Counts like Steps but writes no mark, so stepping it allocates nothing. Begin must be called
    /// before each run, because a finished count stays below zero and would end the next run at its
    /// first step.
    /// </summary>
    sealed class Quiet : IEnumerator
    {
        int m_Left;
        public void Begin(int _Frames) => m_Left = _Frames;
        public object? Current => null;
        public void Reset() { }
        public bool MoveNext() => m_Left-- > 0;
    }
}
