/*
 * Checks how ChatMessageFactory turns a deserialized wire record into a typed chat message or
 * null, and how JoinRequestMessage is made from a team member. The table of records is run through
 * one theory, which flattens each result to a short text so that type, sender and content are
 * compared together. A second test covers what that text leaves out: the helped mark, the times
 * and the ids. Neither needs a server.
 */
using System.Text.Json;

namespace Wendhold.Social.Tests;

/// <summary>Wire records to chat messages, and the join-request messages made from a team's requests.</summary>
public sealed class ChatMessageTests
{
    static MessageContentPayload Record(string json) => JsonSerializer.Deserialize<MessageContentPayload>(json)!;

    /// <summary>
    /// The sender's name follows rules the rows pin down: an empty name becomes "Unknown", while
    /// the ids system-admin and dashboard-admin stand as their own names, even when the record says
    /// "Bot". A text record without text, an unknown kind and a missing kind all give null. Help
    /// reads received over requested, so 1 of 3 is "1/3".
    /// </summary>
    public static TheoryData<string, string?> Records => new()
    {
        // A record, then what it becomes (type, sender name, content) or null for none.
        { """{"id":"m1","sender":"sid-a","sender_name":"Ann","payload_type":"TEXT","payload":{"text_message":"hi"}}""", "TEXT Ann hi" },
        { """{"id":"m1","sender":"sid-a","sender_name":"Ann","payload_type":"text","payload":{}}""", null },
        { """{"id":"m1","sender":"sid-a","sender_name":"Ann","payload_type":"text"}""", null },
        { """{"id":"m2","sender":"sid-a","sender_name":"","payload_type":"help_request","payload":{"help_request":{"requested":3,"received":1}}}""", "HELP Unknown 1/3 []" },
        { """{"id":"m3","sender":"system-admin","sender_name":"Bot","payload_type":"reward","payload":{"reward":{"reward_id":"r1","max_receiver":5}}}""", "REWARD system-admin r1 5 []" },
        { """{"id":"m4","sender":"dashboard-admin","payload_type":"kick","payload":{"kick":{"social_id":"a","target_social_id":"b"}}}""", "KICK dashboard-admin a>b" },
        { """{"id":"m5","sender":"sid-a","sender_name":"Ann","payload_type":"join_accept","payload":{"join_accept":{"social_id":"a","target_social_id":"c"}}}""", "JOIN_ACCEPT Ann a>c" },
        { """{"id":"m6","sender":"sid-a","sender_name":"Ann","payload_type":"join_request","payload":{"join_request":{"social_id":"d","player_name":"Dee"}}}""", "JOIN_REQUEST Ann d Dee" },
        { """{"id":"m7","sender":"sid-a","payload_type":"team_updates","payload":{"text_message":"x"}}""", null },
        { """{"id":"m8","sender":"sid-a","payload":{"text_message":"x"}}""", null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_becomes_the_message_of_its_kind_or_none(string json, string? expected)
    {
        var message = ChatMessageFactory.FromRecord(Record(json), new HashSet<string>(), "team_t");
        // A message of a type not listed falls to the last arm and shows only its type, so it
        // fails the comparison with a readable text instead of an exception.
        string? seen = message switch
        {
            null => null,
            TextMessage t => "TEXT " + t.Sender.name + " " + t.Text,
            HelpMessage h => "HELP " + h.Sender.name + " " + h.Received + "/" + h.Max + " [" + string.Join(",", h.Senders) + "]",
            RewardMessage r => "REWARD " + r.Sender.name + " " + r.RewardId + " " + r.MaxReceiver + " [" + string.Join(",", r.Receivers) + "]",
            JoinRequestMessage j => "JOIN_REQUEST " + j.Sender.name + " " + j.RequestingSocialId + " " + j.RequestingPlayerName,
            PlayerPairMessage p => p.Type + " " + p.Sender.name + " " + p.SocialId + ">" + p.TargetSocialId,
            _ => message.Type.ToString(),
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_help_request_the_player_helped_arrives_marked_and_join_request_messages_are_new_each_time()
    {
        var help = Record("""{"id":"m2","sender":"sid-a","payload_type":"help_request","payload":{"help_request":{"requested":2,"senders":["sid-me"]}},"created_at":7,"updated_at":9}""");
        var marked = Assert.IsType<HelpMessage>(ChatMessageFactory.FromRecord(help, new HashSet<string> { "m2" }, "team_t"));
        Assert.True(marked.IsHelpedByMe);
        Assert.Equal((7L, 9L, "m2"), (marked.CreatedAt, marked.UpdatedAt, marked.ID));
        // The mark comes from the set of helped ids passed in, not from the record: the same
        // record, with the same sender listed, is unmarked when the set is empty.
        Assert.False(Assert.IsType<HelpMessage>(ChatMessageFactory.FromRecord(help, new HashSet<string>(), "team_t")).IsHelpedByMe);

        var member = new TeamMember { id = "sid-r", name = "Rex", profilePicture = "p.png" };
        var first = JoinRequestMessage.FromTeamMember(member);
        long madeAt = DateTime.UtcNow.Ticks;
        // Waits for the clock to show a new tick, so that the two messages are made at different
        // times; the ids must then differ although the member is the same.
        SpinWait.SpinUntil(() => DateTime.UtcNow.Ticks != madeAt);
        var second = JoinRequestMessage.FromTeamMember(member);
        Assert.StartsWith("join_request_sid-r_", first.ID);
        Assert.NotEqual(first.ID, second.ID);
        // The member's name serves both as the requester's and as the sender's, but the picture is
        // set on the requesting side only.
        Assert.Equal(("sid-r", "Rex", "p.png", "Rex", (string?)null), (first.RequestingSocialId, first.RequestingPlayerName, first.RequestingProfilePicture, first.Sender.name, first.Sender.profilePicture));
    }
}
