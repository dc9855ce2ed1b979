using System.Collections;
using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The request queue: first posts, retries of failed requests in batches, the requests saved while the game
/// is in the background, and the queue file that holds every request not yet delivered.
/// </summary>
public sealed partial class VantabelCore
{
    readonly Queue<VantabelRequest> _queue = new();
    readonly List<VantabelRequest> _failedQueue = new();
    // Requests written to the queue file while the game is in the background, and posts awaiting their answer.
    readonly List<VantabelRequest> m_Saved = new();
    readonly List<VantabelRequest> m_InFlight = new();
    bool m_QueueSaved;
    // The queue file mirrors the live lists once it has been read, so it is read once per process.
    bool m_QueueFileRead;
    bool m_JournalDirty;
    // A request was added since the last write: the file is rewritten at the end of this frame, whatever the interval.
    bool m_JournalGrew;
    bool m_JournalEmptyOnDisk;
    long m_LastJournalWriteTicks = long.MinValue / 2;
    /// <summary>Shortest real time between two rewrites of the queue file for requests that leave it (a new one is written at once).</summary>
    public int journalWriteIntervalMs = 1000;

    internal bool processQueues;
    internal bool processFailedBatch = true;

    public static readonly string QUEUE_DATA_FILE = VantabelConstants.QUEUE_DATA_FILE;
    public const int MAX_FAILED_COUNT = 250;
    public const int BatchSize = 10;
    public const float BatchWait = 3f;

    /// <summary>Requests waiting for their first post.</summary>
    public int queuedCount => _queue.Count;
    /// <summary>Requests waiting for a retry (including those saved while in the background).</summary>
    public int failedCount => _failedQueue.Count + m_Saved.Count;
    public IReadOnlyList<VantabelRequest> failedRequests => _failedQueue;
    internal IEnumerable<VantabelRequest> queuedRequests => _queue;

    /// <summary>
    /// The most requests kept waiting (first posts, retries and those saved in the background; not the posts under
    /// way): past it the oldest are dropped with a log line, so a game that stays offline keeps a bounded queue file.
    /// It leaves room for a full failed list and as many first posts, so the failed list's own rule still decides online.
    /// </summary>
    public const int MAX_QUEUED_COUNT = 2 * MAX_FAILED_COUNT;

    public void AddToQueue(VantabelRequest request)
    {
        _queue.Enqueue(request);
        m_JournalDirty = true;
        m_JournalGrew = true;
        DropOldestPastBound();
    }

    void DropOldestPastBound()
    {
        while (_queue.Count + _failedQueue.Count + m_Saved.Count > MAX_QUEUED_COUNT)
        {
            // Oldest first: those saved in the background, then the retries (oldest at the front), then first posts.
            VantabelRequest dropped;
            if (m_Saved.Count > 0) { dropped = m_Saved[0]; m_Saved.RemoveAt(0); }
            else if (_failedQueue.Count > 0) { dropped = _failedQueue[0]; _failedQueue.RemoveAt(0); }
            else dropped = _queue.Dequeue();
            m_JournalDirty = true;
            VantabelLog.LogWarning("QUEUE", "The request queue is full (" + MAX_QUEUED_COUNT.ToString(CultureInfo.InvariantCulture)
                + " requests): the oldest, to " + dropped.url + ", is dropped");
        }
    }

    /// <summary>The wait before a failed request is tried again: 1, 2, 4, 8, 16, 32 s, then again from 1 s.</summary>
    public static long RetryWaitMs(int tryCount) => (1L << (((tryCount % 6) + 6) % 6)) * 1000L;

    static bool IsDue(VantabelRequest r, long now) => now - r.lastTryTS > RetryWaitMs(r.tryCount);

    public void ProcessQueues(bool force)
    {
        if (!force && (!processQueues || !sdkIsReady)) return;
        bool requestLogic = openResponse.internal_config?.request_logic_enabled ?? true;
        if (requestLogic)
        {
            if (processFailedBatch && _failedQueue.Count > 0) StartSequence(BatchRoutine());
        }
        else
        {
            long now = Utils.Timestamp();
            for (int i = _failedQueue.Count - 1; i >= 0; i--)
            {
                if (i >= _failedQueue.Count) continue;
                var r = _failedQueue[i];
                if (!IsDue(r, now)) continue;
                _failedQueue.RemoveAt(i);
                Post(r);
            }
        }
        while (_queue.Count > 0) Post(_queue.Dequeue());
    }

    IEnumerator BatchRoutine()
    {
        if (_failedQueue.Count == 0) yield break;
        processFailedBatch = false;
        try
        {
            while (true)
            {
                VantabelLog.Log("BatchPost", "start new batch ");
                long now = Utils.Timestamp();
                int visited = 0;
                for (int i = _failedQueue.Count - 1; i >= 0 && visited < BatchSize; i--, visited++)
                {
                    var r = _failedQueue[i];
                    if (!IsDue(r, now)) continue;
                    // While the server reports trouble, due requests stay in the list for a later batch.
                    if (circuitBreakerEnabled) continue;
                    _failedQueue.RemoveAt(i);
                    VantabelLog.Log("BatchPost", "request: " + r.url);
                    VantabelLog.Log("BatchPost", "batch count: " + _failedQueue.Count.ToString(CultureInfo.InvariantCulture));
                    Post(r);
                }
                VantabelLog.Log("BatchPost", "wait 10: ");
                yield return new WaitSeconds(BatchWait);
                if (_failedQueue.Count == 0) break;
            }
        }
        finally
        {
            processFailedBatch = true;
        }
    }

    void Post(VantabelRequest request)
    {
        long now = Utils.Timestamp();
        VantabelLog.Log("POST WITH F&F", request.tryCount.ToString(CultureInfo.InvariantCulture) + " - " + (now - request.lastTryTS).ToString(CultureInfo.InvariantCulture)
            + " -> " + request.url + " : " + request.data);
        if ((openResponse.internal_config?.reachability_check_enabled ?? false) && !Reachability.isOnline)
        {
            Vantabel.ShowNetworkOfflineDialog();
            m_InFlight.Add(request);
            StartSequence(PostWhenOnline(request));
            return;
        }
        Send(request);
    }

    IEnumerator PostWhenOnline(VantabelRequest request)
    {
        float wait = startingWaitTime;
        while (!Reachability.isOnline)
        {
            yield return new WaitRealSeconds(wait);
            wait = Math.Min(wait * 2f, maxWaitTime);
        }
        m_InFlight.Remove(request);
        Send(request);
    }

    void Send(VantabelRequest request)
    {
        request.tryCount++;
        request.lastTryTS = Utils.Timestamp();
        var envelope = new VantabelData
        {
            data = request.data,
            current_session_id = GetCurrentSession().start_time,
            is_offline = request.isOffline,
            is_fail = request.statusCode > 0,
        };
        string json = SdkJson.Serialize(envelope);
        string signature = Utils.SignString(json, gameSecret);
        m_InFlight.Add(request);
        m_JournalDirty = true;
        bridge.Post(request, json, gameID, signature, request.tryCount);
    }

    /// <summary>A post failed: the record (whose data is the posted envelope) goes back into the failed list.</summary>
    public void FailedRequest(string json)
    {
        const string filter = "POST WITH F&F";
        VantabelRequest? request;
        try
        {
            request = SdkJson.Deserialize<VantabelRequest>(json);
            if (request is null) throw new JsonException("empty record");
            request.lastTryTS = Utils.Timestamp();
            var envelope = SdkJson.Deserialize<VantabelData>(request.data);
            request.data = envelope?.data ?? "";
        }
        catch (Exception ex)
        {
            VantabelLog.Log(filter, "Failed request could not be read: " + ex.Message);
            return;
        }
        int size = failedCount;
        if (size >= MAX_FAILED_COUNT)
        {
            VantabelLog.Log(filter, "Failed Queue size -> " + size.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A failure that arrives after the queue was saved goes to the saved part, and the file is rewritten.
        (m_QueueSaved ? m_Saved : _failedQueue).Add(request);
        m_JournalDirty = true;
    }

    public void SaveQueues()
    {
        while (_queue.Count > 0) _failedQueue.Add(_queue.Dequeue());
        m_Saved.AddRange(_failedQueue);
        _failedQueue.Clear();
        m_QueueSaved = true;
        var data = new QueueData { queue = new List<VantabelRequest>(m_Saved) };
        VantabelLog.Log("APP STATE", "QUEUE -> " + SdkJson.Serialize(data));
        WriteJournal();
    }

    public void RebuildQueue()
    {
        try
        {
            if (m_QueueSaved)
            {
                VantabelLog.Log("APP STATE", "QUEUE <- " + SdkJson.Serialize(new QueueData { queue = m_Saved }));
                m_Saved.AddRange(_failedQueue);
                _failedQueue.Clear();
                foreach (var r in m_Saved) { r.tryCount = 0; _failedQueue.Add(r); }
                m_Saved.Clear();
                m_QueueSaved = false;
                m_JournalDirty = true;
                return;
            }
            if (m_QueueFileRead) return;
            m_QueueFileRead = true;
            string? text = Utils.ReadFromFile(QUEUE_DATA_FILE);
            if (string.IsNullOrWhiteSpace(text)) return;
            VantabelLog.Log("APP STATE", "QUEUE <- " + text);
            QueueData? data;
            try { data = SdkJson.Deserialize<QueueData>(text); }
            catch (JsonException ex)
            {
                VantabelLog.LogError("APP STATE", "Failed to deserialize queue data: " + ex.Message);
                Utils.SaveToFile(QUEUE_DATA_FILE, "");
                m_JournalEmptyOnDisk = true;
                return;
            }
            _failedQueue.Clear();
            if (data?.queue is not null)
                foreach (var r in data.queue)
                {
                    if (r is null) continue;
                    r.tryCount = 0;
                    _failedQueue.Add(r);
                }
            m_JournalDirty = true;
            DropOldestPastBound();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("APP STATE", "Error rebuilding queue: " + ex.Message);
        }
    }

    /// <summary>
    /// Keeps the queue file equal to every request not yet delivered (waiting, failed, saved or in flight),
    /// so after a kill the next launch sends each of them once; an empty set clears the file.
    /// </summary>
    void WriteJournal()
    {
        m_JournalDirty = false;
        m_JournalGrew = false;
        m_LastJournalWriteTicks = Environment.TickCount64;
        int total = m_Saved.Count + _failedQueue.Count + _queue.Count + m_InFlight.Count;
        if (total == 0)
        {
            if (m_JournalEmptyOnDisk) return;
            Utils.SaveToFile(QUEUE_DATA_FILE, "");
            m_JournalEmptyOnDisk = true;
            return;
        }
        var all = new List<VantabelRequest>(total);
        all.AddRange(m_Saved);
        all.AddRange(_failedQueue);
        all.AddRange(m_InFlight);
        all.AddRange(_queue);
        Utils.SaveToFile(QUEUE_DATA_FILE, SdkJson.Serialize(new QueueData { queue = all }));
        m_JournalEmptyOnDisk = false;
    }

    void DrainBridge()
    {
        while (bridge.TryTakeOutcome(out var outcome))
        {
            m_InFlight.Remove(outcome.request);
            m_JournalDirty = true;
            if (!outcome.succeeded && outcome.failedJson is not null) FailedRequest(outcome.failedJson);
        }
        while (bridge.TryTakeMessage(out var message)) OnNativeMessage(message);
    }
}
