using System.Globalization;

namespace Wendhold.Tools.SocialServer;

/// <summary>One player the server knows, found by the SDK user id the requests carry.</summary>
public sealed class SocialPlayer
{
    public required string userId;
    public required string socialId;
    public string? name;
    public string? country;
    public string? picture;
    public string? content;
    public int status;
    public int badge;
    public int serverId = 1;

    /// <summary>The record the player paths answer with.</summary>
    public Dictionary<string, object?> ToRecord() => new()
    {
        ["player_name"] = name,
        ["country"] = country,
        ["social_id"] = socialId,
        ["profile_picture"] = picture,
        ["content"] = content,
        ["status"] = status,
        ["badge"] = badge,
        ["server_id"] = serverId,
        ["team"] = null,
    };

    /// <summary>The public profile other players see.</summary>
    public Dictionary<string, object?> ToPlayerInfo() => new()
    {
        ["player_name"] = name,
        ["profile_picture"] = picture,
        ["status"] = status,
        ["badge"] = badge,
        ["country"] = country,
        ["level"] = null,
    };
}

/// <summary>
/// The server's memory: players by user id and by social id. Every area keeps its own state beside it; all of
/// it is read and changed under <see cref="gate"/>, one request at a time.
/// </summary>
public sealed class SocialState
{
    public readonly object gate = new();
    readonly Dictionary<string, SocialPlayer> m_ByUser = new(StringComparer.Ordinal);
    readonly Dictionary<string, SocialPlayer> m_BySocialId = new(StringComparer.Ordinal);
    int m_Counter;

    /// <summary>The player of a user id, made on first sight with a fresh social id and name.</summary>
    public SocialPlayer PlayerOf(string userId)
    {
        lock (gate)
        {
            if (m_ByUser.TryGetValue(userId, out var known)) return known;
            int n = ++m_Counter;
            string number = n.ToString(CultureInfo.InvariantCulture);
            var player = new SocialPlayer { userId = userId, socialId = "sid-" + number, name = "Player " + number, country = "US", picture = "" };
            Add(player);
            return player;
        }
    }

    /// <summary>Adds (or replaces) a player with a chosen social id.</summary>
    public SocialPlayer AddPlayer(string userId, string socialId, string? name, string? country)
    {
        lock (gate)
        {
            if (m_ByUser.TryGetValue(userId, out var old)) m_BySocialId.Remove(old.socialId);
            var player = new SocialPlayer { userId = userId, socialId = socialId, name = name, country = country, picture = "" };
            Add(player);
            return player;
        }
    }

    /// <summary>The record of a player's team for the player paths, set by the teams area (null: no team).</summary>
    public Func<SocialPlayer, object?>? teamOf { get; set; }

    /// <summary>The record the player paths answer with, the player's team included.</summary>
    public Dictionary<string, object?> RecordOf(SocialPlayer player)
    {
        lock (gate)
        {
            var record = player.ToRecord();
            record["team"] = teamOf?.Invoke(player);
            return record;
        }
    }

    public SocialPlayer? BySocialId(string socialId)
    {
        lock (gate) return m_BySocialId.TryGetValue(socialId, out var p) ? p : null;
    }

    void Add(SocialPlayer player)
    {
        m_ByUser[player.userId] = player;
        m_BySocialId[player.socialId] = player;
    }
}
