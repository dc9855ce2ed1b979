using System.Collections;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The chat's waits and time limits, counted in scaled game time by routines on the SDK's component: they stand
/// still while the time scale is 0 and run faster at speed 2. Without the SDK running nothing can count, and
/// the waits fail at once saying so.
/// </summary>
public static class ChatClock
{
    const string NotRunning = "The SDK is not running; the chat cannot count game time";

    /// <summary>Completes after that many scaled seconds; cancelled with the token.</summary>
    public static Task Delay(float seconds, CancellationToken token = default)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var core = VantabelCore.Instance;
        if (core is null) return Task.FromException(new InvalidOperationException(NotRunning));
        var done = new TaskCompletionSource();
        var wait = new Wait(done);
        var sequence = core.StartSequence(wait.Run(seconds));
        if (sequence is null) return Task.FromException(new InvalidOperationException(NotRunning));
        if (token.CanBeCanceled)
            wait.registration = token.Register(() =>
            {
                core.StopSequence(sequence);
                done.TrySetCanceled(token);
            });
        return done.Task;
    }

    /// <summary>Completes on the next frame (a wait of no time, so also while the game is paused).</summary>
    public static Task NextFrame() => Delay(0f);

    sealed class Wait
    {
        readonly TaskCompletionSource m_Done;
        public CancellationTokenRegistration registration;

        public Wait(TaskCompletionSource done) => m_Done = done;

        public IEnumerator Run(float seconds)
        {
            yield return new WaitSeconds(seconds);
            registration.Dispose();
            m_Done.TrySetResult();
        }
    }
}

/// <summary>
/// A time limit in scaled game time: its token is cancelled once the time has run out, and <see cref="fired"/>
/// then says that the limit (not something else) ended the wait. Disposing it stops the count.
/// </summary>
public sealed class ScaledTimeout : IDisposable
{
    readonly CancellationTokenSource m_Source = new();
    readonly VantabelCore m_Core;
    readonly Sequence m_Sequence;

    public ScaledTimeout(float seconds)
    {
        m_Core = VantabelCore.Instance ?? throw new InvalidOperationException("The SDK is not running; the chat cannot count game time");
        m_Sequence = m_Core.StartSequence(Count(seconds)) ?? throw new InvalidOperationException("The SDK is not running; the chat cannot count game time");
    }

    public CancellationToken token => m_Source.Token;
    public bool fired { get; private set; }

    IEnumerator Count(float seconds)
    {
        yield return new WaitSeconds(seconds);
        fired = true;
        m_Source.Cancel();
    }

    public void Dispose()
    {
        m_Core.StopSequence(m_Sequence);
        m_Source.Dispose();
    }
}

/// <summary>Identifiers of the chat's envelopes and requests: random UUIDs (version 4), 36 lower-case characters.</summary>
public static class ChatIds
{
    public static string NewId() => Guid.NewGuid().ToString("D");
}
