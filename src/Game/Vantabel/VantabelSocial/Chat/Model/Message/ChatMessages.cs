namespace Wendhold.Social;

public enum ChatMessageType
{
    TEXT = 0,
    HELP = 1,
    REWARD = 2,
    JOIN_REQUEST = 3,
    JOIN_ACCEPT = 4,
    /// <summary>No message of the chat has this type.</summary>
    TEAM_UPDATES = 5,
    JOIN_REJECT = 6,
    KICK = 7,
}

/// <summary>
/// One message of a team's chat as its listeners see it. Messages are plain objects owned by the team chat's
/// list; listeners get the very objects the list holds, so a later change (a help given) shows everywhere.
/// </summary>
public abstract class ChatMessage
{
    /// <summary>Messages are told apart and ordered by this.</summary>
    public string? ID { get; set; }
    /// <summary>Only the id, name and picture are filled.</summary>
    public TeamMember Sender { get; set; } = new();
    public ChatMessageType Type { get; protected set; }
    public long CreatedAt { get; set; }
    public long UpdatedAt { get; set; }
}

public sealed class TextMessage : ChatMessage
{
    public TextMessage() => Type = ChatMessageType.TEXT;
    public string? Text { get; set; }
}

public sealed class HelpMessage : ChatMessage
{
    public HelpMessage(int requestedAmount)
    {
        Type = ChatMessageType.HELP;
        Max = requestedAmount;
    }

    /// <summary>The amount asked for.</summary>
    public int Max { get; set; }
    public int Received { get; set; }
    /// <summary>The players who helped; never null.</summary>
    public List<string> Senders { get; set; } = new();
    /// <summary>Whether the local player has helped this request.</summary>
    public bool IsHelpedByMe { get; private set; }

    public void Help() => IsHelpedByMe = true;
}

public sealed class RewardMessage : ChatMessage
{
    public RewardMessage() => Type = ChatMessageType.REWARD;
    public string? RewardId { get; set; }
    public int MaxReceiver { get; set; }
    /// <summary>Never null.</summary>
    public List<string> Receivers { get; set; } = new();
}

public sealed class JoinRequestMessage : ChatMessage
{
    public JoinRequestMessage() => Type = ChatMessageType.JOIN_REQUEST;
    public string? RequestingSocialId { get; set; }
    public string? RequestingPlayerName { get; set; }
    public string? RequestingProfilePicture { get; set; }

    /// <summary>
    /// The message for a pending request of the team: a fresh id ("join_request_" + the player + "_" + the UTC
    /// ticks) each time the requests are read, and the local clock's ticks as its times.
    /// </summary>
    public static JoinRequestMessage FromTeamMember(TeamMember member) => new()
    {
        ID = "join_request_" + member.id + "_" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RequestingSocialId = member.id,
        RequestingPlayerName = member.name,
        RequestingProfilePicture = member.profilePicture,
        CreatedAt = DateTime.UtcNow.Ticks,
        UpdatedAt = DateTime.UtcNow.Ticks,
        Sender = new TeamMember { id = member.id, name = member.name },
    };
}

/// <summary>The base of the three messages about a player and a target player.</summary>
public abstract class PlayerPairMessage : ChatMessage
{
    public string? SocialId { get; set; }
    public string? PlayerName { get; set; }
    public string? ProfilePicture { get; set; }
    public string? TargetSocialId { get; set; }
    public string? TargetPlayerName { get; set; }
    public string? TargetProfilePicture { get; set; }

    internal void CopyFrom(PlayerPairData data)
    {
        SocialId = data.SocialId;
        PlayerName = data.PlayerName;
        ProfilePicture = data.ProfilePicture;
        TargetSocialId = data.TargetSocialId;
        TargetPlayerName = data.TargetPlayerName;
        TargetProfilePicture = data.TargetProfilePicture;
    }
}

public sealed class JoinAcceptMessage : PlayerPairMessage
{
    public JoinAcceptMessage() => Type = ChatMessageType.JOIN_ACCEPT;
}

public sealed class JoinRejectMessage : PlayerPairMessage
{
    public JoinRejectMessage() => Type = ChatMessageType.JOIN_REJECT;
}

public sealed class KickMessage : PlayerPairMessage
{
    public KickMessage() => Type = ChatMessageType.KICK;
}
