using System.Globalization;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// What the tournament client keeps on the device, as JSON texts in the preference store: the last reply of
/// each list and of each run's board, and the offline score queue of each run with an index of the queues'
/// keys (the only record of which runs have a queue: the store is never scanned). A queue is flushed to
/// storage whenever it changes, so a queued score survives the process ending before it is sent.
/// One instance per process; main thread only.
/// </summary>
public sealed class TournamentDataStore
{
    const string Tag = "TOURNAMENT";

    public const string TournamentResponseDataStoreKey = "TournamentResponseStoreKey";
    public const string MyTournamentsResponseDataStoreKey = "MyTournamentsResponseKey";
    public const string MyTournamentResultsDataStoreKey = "MyTournamentResultsResponseKey";
    public const string TournamentBoardResponseStoreKey = "TournamentBoardResponseKey";
    public const string OfflineScoresKeyPrefix = "OfflineScores_Tournament_";
    public const string OfflineScoresKeyIndex = "OfflineScores_KeyIndex";

    static TournamentDataStore? s_Instance;

    public static TournamentDataStore Instance => s_Instance ??= new TournamentDataStore();

    internal static void ResetInstance() => s_Instance = null;

    /// <summary>One queued score: the score as given and when it was queued (unix seconds, UTC).</summary>
    public sealed class OfflineScore
    {
        public int Score { get; set; }
        public long Timestamp { get; set; }
    }

    // Runs whose queue is being sent right now, so that a second sync does not send the same scores again.
    readonly HashSet<(int, int)> m_Sending = new();

    public void SetTournaments(TournamentsResponse response) => Save(TournamentResponseDataStoreKey, response);

    public TournamentsResponse? GetTournaments() => Load<TournamentsResponse>(TournamentResponseDataStoreKey, out var r) ? r : null;

    public void SetMyTournamentsResponse(MyTournamentsResponse response) => Save(MyTournamentsResponseDataStoreKey, response);

    public MyTournamentsResponse? GetMyTournamentsResponse() => Load<MyTournamentsResponse>(MyTournamentsResponseDataStoreKey, out var r) ? r : null;

    public void SetMyTournamentResults(MyTournamentResultsResponse response) => Save(MyTournamentResultsDataStoreKey, response);

    public MyTournamentResultsResponse? GetMyTournamentResults() => Load<MyTournamentResultsResponse>(MyTournamentResultsDataStoreKey, out var r) ? r : null;

    public static string PrepareBoardPrefKey(int tournamentId, int scheduleId)
        => TournamentBoardResponseStoreKey + "-" + Id(tournamentId) + "-" + Id(scheduleId);

    public void SetTournamentBoardResponse(int tournamentId, int scheduleId, TournamentBoardResponse response)
        => Save(PrepareBoardPrefKey(tournamentId, scheduleId), response);

    public TournamentBoardResponse? GetTournamentBoardResponse(int tournamentId, int scheduleId)
        => Load<TournamentBoardResponse>(PrepareBoardPrefKey(tournamentId, scheduleId), out var r) ? r : null;

    /// <summary>The run's queue key; building it registers it in the key index (reads and deletions too).</summary>
    public string GetOfflineScoresKey(int tournamentId, int scheduleId)
    {
        string key = OfflineScoresKeyPrefix + Id(tournamentId) + "_" + Id(scheduleId);
        AddKeyToIndex(key);
        return key;
    }

    public string GetStorageKey(int tournamentId, int scheduleId) => GetOfflineScoresKey(tournamentId, scheduleId);

    /// <summary>Appends a score queued now and writes the queue to storage.</summary>
    public void SaveOfflineScore(int tournamentId, int scheduleId, int score)
    {
        var scores = GetOfflineScores(tournamentId, scheduleId);
        scores.Add(new OfflineScore { Score = score, Timestamp = SdkClock.NowMs / 1000 });
        Save(GetOfflineScoresKey(tournamentId, scheduleId), scores);
        Prefs.Save();
    }

    /// <summary>The run's queue, oldest first; an empty list when nothing is queued.</summary>
    public List<OfflineScore> GetOfflineScores(int tournamentId, int scheduleId)
        => Load<List<OfflineScore>>(GetOfflineScoresKey(tournamentId, scheduleId), out var scores) && scores is not null
            ? scores.Where(s => s is not null).ToList()
            : new List<OfflineScore>();

    public void DeleteOfflineScores(int tournamentId, int scheduleId)
    {
        string key = GetOfflineScoresKey(tournamentId, scheduleId);
        Prefs.DeleteKey(key);
        RemoveKeyFromIndex(key);
        Prefs.Save();
    }

    /// <summary>
    /// Takes the scores that one send delivered out of the run's queue: each sent entry takes away one equal
    /// entry, so scores queued while the send was under way stay queued. An emptied queue is deleted.
    /// </summary>
    internal void RemoveSentOfflineScores(int tournamentId, int scheduleId, IReadOnlyList<OfflineScore> sent)
    {
        var left = GetOfflineScores(tournamentId, scheduleId);
        foreach (var entry in sent)
        {
            int at = left.FindIndex(s => s.Score == entry.Score && s.Timestamp == entry.Timestamp);
            if (at >= 0) left.RemoveAt(at);
        }
        if (left.Count == 0)
        {
            DeleteOfflineScores(tournamentId, scheduleId);
            return;
        }
        Save(GetOfflineScoresKey(tournamentId, scheduleId), left);
        Prefs.Save();
    }

    /// <summary>Marks a run's queue as being sent; false when a send of it is already under way.</summary>
    internal bool BeginSending(int tournamentId, int scheduleId) => m_Sending.Add((tournamentId, scheduleId));

    internal void EndSending(int tournamentId, int scheduleId) => m_Sending.Remove((tournamentId, scheduleId));

    /// <summary>The runs with a queue, in index order; keys that do not name a run are deleted with their data.</summary>
    public List<(int tournamentId, int scheduleId)> GetAllOfflineScoreTournaments()
    {
        var runs = new List<(int, int)>();
        foreach (var key in GetAllKeysFromIndex())
        {
            if (ParseTournamentKey(key, out int tournamentId, out int scheduleId)) runs.Add((tournamentId, scheduleId));
            else
            {
                Prefs.DeleteKey(key);
                RemoveKeyFromIndex(key);
            }
        }
        return runs;
    }

    public void AddKeyToIndex(string key)
    {
        var keys = GetAllKeysFromIndex();
        if (keys.Contains(key, StringComparer.Ordinal)) return;
        keys.Add(key);
        SaveKeyIndex(keys);
    }

    public void RemoveKeyFromIndex(string key)
    {
        var keys = GetAllKeysFromIndex();
        if (keys.Remove(key)) SaveKeyIndex(keys);
    }

    /// <summary>The queue keys in the order they were first used; an absent or unreadable index is empty.</summary>
    public List<string> GetAllKeysFromIndex()
    {
        if (!Prefs.HasKey(OfflineScoresKeyIndex)) return new List<string>();
        return Load<List<string?>>(OfflineScoresKeyIndex, out var keys) && keys is not null
            ? keys.Where(k => k is not null).Select(k => k!).ToList()
            : new List<string>();
    }

    public void SaveKeyIndex(List<string> keys)
    {
        Save(OfflineScoresKeyIndex, keys);
        Prefs.Save();
    }

    /// <summary>Deletes every run's queue (nothing in the package calls it).</summary>
    public void CleanupAllOfflineScores()
    {
        foreach (var key in GetAllKeysFromIndex())
        {
            if (!key.StartsWith(OfflineScoresKeyPrefix, StringComparison.Ordinal)) continue;
            Prefs.DeleteKey(key);
            RemoveKeyFromIndex(key);
        }
        Prefs.Save();
        VantabelLog.Log(Tag, "Cleaned up all offline tournament scores");
    }

    /// <summary>The run a queue key names: exactly two decimal parts after the prefix.</summary>
    public static bool ParseTournamentKey(string key, out int tournamentId, out int scheduleId)
    {
        tournamentId = 0;
        scheduleId = 0;
        var parts = key.Replace(OfflineScoresKeyPrefix, "", StringComparison.Ordinal).Split('_');
        if (parts.Length != 2) return false;
        try
        {
            tournamentId = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            scheduleId = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            VantabelLog.LogError(Tag, "Failed to parse tournament key: " + key + " + " + ex.Message);
            return false;
        }
    }

    /// <summary>Writes the record's JSON text under the key; does not flush.</summary>
    public void Save<T>(string key, T data) => SocialDataStore.SaveRecord(key, data);

    /// <summary>The record under the key; false when nothing is stored or it does not parse (logged).</summary>
    public bool Load<T>(string key, out T? data)
    {
        data = SocialDataStore.LoadRecord<T>(key);
        return data is not null;
    }

    static string Id(int value) => value.ToString(CultureInfo.InvariantCulture);
}
