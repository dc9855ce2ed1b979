using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>How the team chat turns the wire's message records into chat messages.</summary>
public static class ChatMessageFactory
{
    /// <summary>
    /// A wire record as a chat message: its kind (in any case) picks the class, and the body its kind names must be
    /// there. A help request whose id is in <paramref name="helped"/> comes marked helped. Reserved senders show
    /// under their own id, a sender without a name as "Unknown". None when the record cannot be a message; a
    /// failure is logged under the filter.
    /// </summary>
    public static ChatMessage? FromRecord(MessageContentPayload? payload, IReadOnlySet<string> helped, string logFilter)
    {
        if (payload is null) return null;
        try
        {
            var body = payload.SpecificPayload;
            if (body is null) return null;
            ChatMessage? message;
            switch (payload.PayloadType?.ToLowerInvariant())
            {
                case "text":
                    if (body.TextMessage is null) return null;
                    message = new TextMessage { Text = body.TextMessage };
                    break;
                case "help_request":
                    if (body.HelpRequest is not { } help) return null;
                    var helpMessage = new HelpMessage(help.Requested) { Received = help.Received, Senders = help.Senders ?? new List<string>() };
                    if (payload.Id is not null && helped.Contains(payload.Id)) helpMessage.Help();
                    message = helpMessage;
                    break;
                case "reward":
                    if (body.Reward is not { } reward) return null;
                    message = new RewardMessage { RewardId = reward.RewardId, MaxReceiver = reward.MaxReceiver, Receivers = reward.Receivers ?? new List<string>() };
                    break;
                case "join_request":
                    if (body.JoinRequest is not { } request) return null;
                    message = new JoinRequestMessage
                    {
                        RequestingSocialId = request.SocialId,
                        RequestingPlayerName = request.PlayerName,
                        RequestingProfilePicture = request.ProfilePicture,
                    };
                    break;
                case "join_accept":
                    message = Pair(new JoinAcceptMessage(), body.JoinAccept);
                    break;
                case "join_reject":
                    message = Pair(new JoinRejectMessage(), body.JoinReject);
                    break;
                case "kick":
                    message = Pair(new KickMessage(), body.Kick);
                    break;
                default:
                    return null;
            }
            if (message is null) return null;
            message.ID = payload.Id;
            string? name = payload.SenderId is "dashboard-admin" or "system-admin" ? payload.SenderId
                : string.IsNullOrEmpty(payload.SenderName) ? "Unknown" : payload.SenderName;
            message.Sender = new TeamMember { id = payload.SenderId, name = name, profilePicture = payload.SenderProfilePicture };
            message.CreatedAt = payload.CreatedAt;
            message.UpdatedAt = payload.UpdatedAt;
            return message;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(logFilter, "Error converting payload to chat message: " + ex.Message);
            return null;
        }
    }

    /// <summary>The message with the six player fields of its body; none without a body.</summary>
    static PlayerPairMessage? Pair(PlayerPairMessage message, PlayerPairData? data)
    {
        if (data is null) return null;
        message.CopyFrom(data);
        return message;
    }
}
