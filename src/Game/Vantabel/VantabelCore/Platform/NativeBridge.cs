using System.Collections.Concurrent;
using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>
/// The desktop side of the SDK's native bridge: it posts the queued requests off the main thread and
/// hands each outcome back as a message that the SDK core reads on the main thread once a frame.
/// A failed post comes back as the request record whose data is the posted envelope.
/// </summary>
public sealed class NativeBridge
{
    public readonly struct PostOutcome
    {
        public PostOutcome(VantabelRequest request, bool succeeded, string? failedJson)
        {
            this.request = request;
            this.succeeded = succeeded;
            this.failedJson = failedJson;
        }

        public readonly VantabelRequest request;
        public readonly bool succeeded;
        public readonly string? failedJson;
    }

    readonly ConcurrentQueue<PostOutcome> m_Outcomes = new();
    int m_InFlight;

    /// <summary>Posts still waiting for their answer.</summary>
    public int inFlight => Volatile.Read(ref m_InFlight);

    /// <summary>Posts handed to the bridge since it was made.</summary>
    public int postCount { get; private set; }

    public void Post(VantabelRequest request, string envelope, string gameId, string signature, int tryCount)
    {
        postCount++;
        string? url = VantabelSettings.Resolve(request.url);
        var snapshot = new VantabelRequest
        {
            url = request.url, data = envelope, tryCount = tryCount, lastTryTS = request.lastTryTS,
            isOffline = request.isOffline, statusCode = request.statusCode,
        };
        Interlocked.Increment(ref m_InFlight);
        if (url is null)
        {
            // No server configured: the post fails at once and the request waits in the failed list.
            Finish(request, snapshot, 0, false);
            return;
        }
        SdkHttp.Send("POST", url, envelope, gameId, signature, null, r => Finish(request, snapshot, (int)r.responseCode, r.isSuccess));
    }

    void Finish(VantabelRequest request, VantabelRequest snapshot, int status, bool ok)
    {
        string? json = null;
        if (!ok)
        {
            snapshot.statusCode = status;
            json = SdkJson.Serialize(snapshot);
        }
        m_Outcomes.Enqueue(new PostOutcome(request, ok, json));
        Interlocked.Decrement(ref m_InFlight);
    }

    public bool TryTakeOutcome(out PostOutcome outcome) => m_Outcomes.TryDequeue(out outcome);

    readonly ConcurrentQueue<string> m_Messages = new();

    /// <summary>A native dialog's answer (a consent action), read by the SDK core on the main thread.</summary>
    public void PostConsentAction(string action) => m_Messages.Enqueue(action);

    public bool TryTakeMessage(out string message) => m_Messages.TryDequeue(out message!);

    /// <summary>Waits (off the frame loop, at quit) until no post is in flight or the time is up.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (inFlight > 0 && DateTime.UtcNow < end) Thread.Sleep(5);
        return inFlight == 0;
    }

    public override string ToString() => "NativeBridge(in flight " + inFlight.ToString(CultureInfo.InvariantCulture) + ")";
}
