using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// A cache of one value: a value fetched less than (or exactly) the caching interval ago is served at once;
/// otherwise one fetch runs and every reader that arrived meanwhile is answered, in order, when it succeeds.
/// A failed fetch answers its own reader's error callback and lets the next read fetch again; readers
/// that joined the failed fetch wait for the next successful one. Time is the SDK's clock.
/// </summary>
public class GenericCachingSystem<T> where T : class
{
    T? cachedData;
    readonly int cachingIntervalSeconds;
    DateTime lastCachingDateTime = DateTime.MinValue;
    readonly Action<Action<T>, Action<string?>>? dataRequestAction;
    readonly List<Action<T>> waitingResponses = new();
    bool requestInProgress;

    public GenericCachingSystem(Action<Action<T>, Action<string?>>? dataRequestAction, int cachingIntervalSeconds)
    {
        this.dataRequestAction = dataRequestAction;
        this.cachingIntervalSeconds = cachingIntervalSeconds;
    }

    public GenericCachingSystem(Action<Action<T>, Action<string?>>? dataRequestAction, int cachingIntervalSeconds, T initValues)
        : this(dataRequestAction, cachingIntervalSeconds)
    {
        cachedData = initValues;
        lastCachingDateTime = SdkClock.UtcNow;
    }

    /// <summary>Whether a fetch is running.</summary>
    public bool isFetching => requestInProgress;

    public void GetData(Action<T> response, Action<string?>? onError)
    {
        double elapsed = (SdkClock.UtcNow - lastCachingDateTime).TotalSeconds;
        if (cachedData is not null && elapsed <= cachingIntervalSeconds)
        {
            response(cachedData);
            return;
        }
        waitingResponses.Add(response);
        if (requestInProgress) return;
        requestInProgress = true;
        if (dataRequestAction is null) return;
        dataRequestAction(
            value =>
            {
                lastCachingDateTime = SdkClock.UtcNow;
                cachedData = value;
                var waiting = waitingResponses.ToArray();
                waitingResponses.Clear();
                requestInProgress = false;
                foreach (var reader in waiting) reader(value);
            },
            error =>
            {
                requestInProgress = false;
                onError?.Invoke(error);
            });
    }

    /// <summary>Drops the value and the waiting readers (they are never answered).</summary>
    public void ClearCache()
    {
        cachedData = null;
        lastCachingDateTime = DateTime.MinValue;
        requestInProgress = false;
        waitingResponses.Clear();
    }
}

/// <summary>The cache of a leaderboard's board.</summary>
public sealed class LeaderboardContainerCache : GenericCachingSystem<LeaderboardContainer>
{
    LeaderboardContainerCache(Action<Action<LeaderboardContainer>, Action<string?>> dataRequestAction, int cachingIntervalSeconds)
        : base(dataRequestAction, cachingIntervalSeconds) { }

    public static LeaderboardContainerCache CreateInstance(Action<Action<LeaderboardContainer>, Action<string?>> dataRequestAction, int cachingIntervalSeconds)
        => new(dataRequestAction, cachingIntervalSeconds);
}
