/*
 * Holds the items of all players in one list, in the order sent. Send adds an unread item, the get
 * route lists the caller's unread ones, and the mark_as_read route sets a flag that hides an item
 * from later lists. Items are never removed, so IsRead can still answer for one that is no longer
 * listed. The list and the id counter are used only under the shared state's gate.
 */
using System.Globalization;

namespace Wendhold.Tools.SocialServer;

/// <summary>Inbox items per player: listed until marked as read; only the owner can mark an item.</summary>
public sealed class InboxArea
{
    sealed class Item
    {
        public int id;
        public required string owner;
        public required string sender;
        public string? metadata;
        public DateTimeOffset createdAt;
        public bool read;
    }

    readonly SocialState m_State;
    readonly List<Item> m_Items = new();
    int m_NextId;

    public InboxArea(SocialState state) => m_State = state;

    /// <summary>Puts an item into the inbox of the player with that social id; returns its id.</summary>
    public int Send(string ownerSocialId, string senderSocialId, string? metadata)
    {
        lock (m_State.gate)
        {
            // The counter is raised before use, so the first id is 1.
            var item = new Item { id = ++m_NextId, owner = ownerSocialId, sender = senderSocialId, metadata = metadata, createdAt = DateTimeOffset.UtcNow };
            m_Items.Add(item);
            return item.id;
        }
    }

    public bool IsRead(int id)
    {
        // An unknown id gives false, the same as an unread item.
        lock (m_State.gate) return m_Items.Any(i => i.id == id && i.read);
    }

    public void Map(SocialRoutes routes)
    {
        routes.Post(SocialRoutes.Api + "/inbox/get", call =>
        {
            lock (m_State.gate)
            {
                var items = m_Items.Where(i => !i.read && i.owner == call.caller.socialId).Select(i => new Dictionary<string, object?>
                {
                    ["id"] = i.id,
                    ["owner_social_id"] = i.owner,
                    ["sender_social_id"] = i.sender,
                    ["sender_player_info"] = m_State.BySocialId(i.sender)?.ToPlayerInfo(),
                    ["metadata"] = i.metadata,
                    ["created_at"] = i.createdAt.ToString("o", CultureInfo.InvariantCulture),
                }).ToList();
                return SocialReply.Ok(new Dictionary<string, object?> { ["items"] = items });
            }
        });

        routes.Post(SocialRoutes.Api + "/inbox/mark_as_read", call =>
        {
            // A missing or non-integer id becomes 0, which Send never starts from, so it ends in
            // the 404 below.
            long id = call.Number("id") ?? 0;
            lock (m_State.gate)
            {
                // Another player's item answers like a missing one. An item already read is still
                // found, so marking it twice succeeds.
                var item = m_Items.FirstOrDefault(i => i.id == id && i.owner == call.caller.socialId);
                if (item is null) return SocialReply.Error(404, 404, "inbox item not found");
                item.read = true;
                return SocialReply.Ok(new Dictionary<string, object?> { ["id"] = item.id });
            }
        });
    }
}
