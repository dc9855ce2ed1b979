using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>The profile of a player as the server sends it.</summary>
public sealed class Player
{
    [JsonPropertyName("player_name")] public string? playerName;
    [JsonPropertyName("country")] public string? country;
    [JsonPropertyName("social_id")] public string? socialId;
    [JsonPropertyName("profile_picture")] public string? profilePicture;
    [JsonPropertyName("content")] public string? content;
    [JsonPropertyName("status")] public int status;
    [JsonPropertyName("badge")] public int badge;
    [JsonPropertyName("server_id")] public int serverId;
    /// <summary>The player's team, null when none.</summary>
    [JsonPropertyName("team")] public TeamResponse? team;

    /// <summary>Copies every field of the given player; a missing picture becomes "", the team is shared.</summary>
    public void FillBaseData(Player player)
    {
        playerName = player.playerName;
        country = player.country;
        socialId = player.socialId;
        profilePicture = player.profilePicture ?? "";
        content = player.content;
        status = player.status;
        badge = player.badge;
        serverId = player.serverId;
        team = player.team;
    }

    public Player Clone()
    {
        var copy = new Player();
        copy.FillBaseData(this);
        return copy;
    }
}

/// <summary>One entry of a leaderboard or a tournament board.</summary>
public sealed class BoardPlayer
{
    [JsonPropertyName("player_name")] public string? playerName;
    [JsonPropertyName("country")] public string? country;
    [JsonPropertyName("social_id")] public string? socialId;
    [JsonPropertyName("profile_picture")] public string? profilePicture;
    [JsonPropertyName("status")] public int status;
    [JsonPropertyName("badge")] public int badge;
    [JsonPropertyName("score")] public int score;
    [JsonPropertyName("server_id")] public int serverId;

    /// <summary>Takes the profile of a player; the score stays.</summary>
    public void FillBaseData(Player player)
        => Fill(player.playerName, player.country, player.socialId, player.profilePicture, player.status, player.badge, player.serverId);

    /// <summary>Takes the profile of another entry; the score stays.</summary>
    public void FillBaseData(BoardPlayer player)
        => Fill(player.playerName, player.country, player.socialId, player.profilePicture, player.status, player.badge, player.serverId);

    void Fill(string? name, string? fromCountry, string? id, string? picture, int fromStatus, int fromBadge, int server)
    {
        playerName = name;
        country = fromCountry;
        socialId = id;
        profilePicture = picture ?? "";
        status = fromStatus;
        badge = fromBadge;
        serverId = server;
    }

    public BoardPlayer Clone()
    {
        var copy = new BoardPlayer();
        copy.FillBaseData(this);
        copy.score = score;
        return copy;
    }
}

/// <summary>The body of the player query and of the player-detail query: the base fields alone.</summary>
public sealed class PlayerRequest : SocialBaseData { }

/// <summary>The editable fields of the local player; the server knows the player from the base fields.</summary>
public sealed class PlayerUpdateRequest : SocialBaseData
{
    [JsonPropertyName("player_name")] public string? playerName;
    [JsonPropertyName("profile_picture")] public string? profilePicture;
    [JsonPropertyName("content")] public string? content;
    [JsonPropertyName("status")] public int status;
    [JsonPropertyName("badge")] public int badge;

    public PlayerUpdateRequest(Player player)
    {
        playerName = player.playerName;
        profilePicture = player.profilePicture;
        content = player.content;
        status = player.status;
        badge = player.badge;
    }
}
