using System.Collections.Concurrent;

namespace Wendhold.Engine;

/// <summary>
/// The main thread's synchronization context. The frame loop makes it current while a frame runs and
/// runs the work posted to it once a frame, so an <c>await</c> in game code resumes on the main thread
/// whichever thread finished the awaited work. Code that runs outside a frame on the main thread (a test
/// body) makes it current with <see cref="Enter"/>.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public static readonly MainThreadContext instance = new();

    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> m_Posted = new();

    MainThreadContext() { }

    /// <summary>Work posted and not yet run.</summary>
    public int pendingCount => m_Posted.Count;

    public override void Post(SendOrPostCallback d, object? state) => m_Posted.Enqueue((d, state));

    /// <summary>Runs the work at once when called on the thread that pumps; otherwise waits until a frame has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { failure = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work posted before this call, in the order it was posted; work posted meanwhile waits for
    /// the next frame. A callback that throws is logged and the rest still run.
    /// </summary>
    public void RunPosted()
    {
        for (int count = m_Posted.Count; count > 0 && m_Posted.TryDequeue(out var work); count--)
        {
            try { work.callback(work.state); }
            catch (Exception ex) { Log.Error($"Work posted to the main thread failed: {ex}"); }
        }
    }

    /// <summary>Drops posted work that has not run (a fresh world).</summary>
    internal void Clear() => m_Posted.Clear();

    /// <summary>Makes this context current on the calling thread until the scope is disposed.</summary>
    public static Scope Enter() => new(Current);

    public readonly struct Scope : IDisposable
    {
        readonly SynchronizationContext? m_Previous;

        internal Scope(SynchronizationContext? previous)
        {
            m_Previous = previous;
            SetSynchronizationContext(instance);
        }

        public void Dispose() => SetSynchronizationContext(m_Previous);
    }
}
