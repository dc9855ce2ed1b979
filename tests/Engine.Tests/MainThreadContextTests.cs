/*
 * Checks that work posted to the main thread's synchronization context stays queued until a frame
 * runs it. One component awaits a task from its update; the tests finish that task on another
 * thread, or post callbacks directly, then step a headless host and look at what ran, on which
 * thread and in which frame. Each test boots its own host first, because the context and the
 * runtime are reached through static members.
 */
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

public class AwaitingComponent : Behaviour
{
    public TaskCompletionSource<int>? gate;
    public int resumedThread = -1;
    public int resumedFrame = -1;
    public int value;

    protected override void OnUpdate()
    {
        // Nothing clears m_Waiting, so a component awaits its gate once, however many frames pass
        // before the result comes.
        if (gate is null || resumedFrame >= 0 || m_Waiting) return;
        m_Waiting = true;
        _ = Wait();
    }

    bool m_Waiting;

    async Task Wait()
    {
        // The await captures the context current during the update, so the lines below are posted
        // there instead of running on the thread that sets the result.
        value = await gate!.Task;
        resumedThread = Environment.CurrentManagedThreadId;
        resumedFrame = Time.frameCount;
    }
}

public class MainThreadContextTests
{
    static AwaitingComponent Boot(out HeadlessHost host)
    {
        Scenes.Register("await-test", () => new GameObject("awaiter").AddComponent<AwaitingComponent>());
        host = new HeadlessHost(1).Boot("await-test");
        host.Step();
        return Objects.FindObjectOfType<AwaitingComponent>()!;
    }

    [Fact]
    public void An_await_in_game_code_finished_on_another_thread_resumes_on_the_main_thread_in_the_next_frame()
    {
        var c = Boot(out var host);
        int mainThread = Environment.CurrentManagedThreadId;
        c.gate = new TaskCompletionSource<int>();
        host.Step(); // the update starts awaiting

        // Finished on another thread: the continuation is posted to the main thread, not run there.
        var worker = new Thread(() => c.gate.SetResult(42));
        worker.Start();
        // SetResult has returned once the join ends, so the continuation is already queued and the
        // two checks below do not race with the worker.
        worker.Join();
        Assert.Equal(-1, c.resumedFrame);
        Assert.Equal(1, MainThreadContext.instance.pendingCount);

        host.Step();
        Assert.Equal(mainThread, c.resumedThread);
        Assert.Equal(Time.frameCount, c.resumedFrame);
        Assert.Equal(42, c.value);
        Assert.Equal(0, MainThreadContext.instance.pendingCount);
    }

    [Fact]
    public void Posted_work_runs_in_order_once_a_frame_and_a_failing_item_does_not_stop_the_rest()
    {
        Boot(out var host);
        var ran = new List<string>();
        var ctx = MainThreadContext.instance;
        using var log = Log.StartCapture();
        ctx.Post(_ => ran.Add("a"), null);
        ctx.Post(_ => throw new InvalidOperationException("boom"), null);
        ctx.Post(_ =>
        {
            ran.Add("b");
            // Work posted while the queue drains waits for the next frame, so a callback that posts
            // itself again cannot hold a frame for ever.
            ctx.Post(_ => ran.Add("c"), null);
        }, null);

        host.Step();
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.True(log.Contains("Work posted to the main thread failed"));
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, ran);
    }

    [Fact]
    public void The_context_is_current_only_inside_a_frame_or_an_entered_scope_and_a_reset_drops_pending_work()
    {
        Boot(out var host);
        // Whatever the test runner had set, possibly null, must be back after the frame and after
        // the scope.
        var outer = SynchronizationContext.Current;
        SynchronizationContext? inside = null;
        MainThreadContext.instance.Post(_ => inside = SynchronizationContext.Current, null);
        host.Step();
        Assert.Same(MainThreadContext.instance, inside);
        Assert.Same(outer, SynchronizationContext.Current);

        using (MainThreadContext.Enter())
            Assert.Same(MainThreadContext.instance, SynchronizationContext.Current);
        Assert.Same(outer, SynchronizationContext.Current);

        bool ran = false;
        MainThreadContext.instance.Post(_ => ran = true, null);
        // The reset comes between the post and the frame: had the item survived it, this frame
        // would run it and set the flag.
        Runtime.Reset(1);
        Runtime.Frame(Time.FixedStep);
        Assert.False(ran);
    }
}
