/*
 * Keeps honour definitions by id and a list of unlocks in grant order, both guarded by the shared
 * state's gate. Server-side code fills the definitions through Define, and the grant route adds an
 * unlock for the caller. The wall route joins the two with each player's current name and lists
 * the unlocks of all players, not just the caller's.
 */
namespace Wendhold.Tools.SocialServer;

/// <summary>The honours the game defines and the wall of who unlocked which; a player unlocks an honour once.</summary>
public sealed class HonorWallArea
{
    sealed record Honor(int id, string name, string description);
    sealed record Unlock(int honorId, string socialId, long unlockedAt);

    readonly SocialState m_State;
    readonly Dictionary<int, Honor> m_Honors = new();
    readonly List<Unlock> m_Wall = new();

    public HonorWallArea(SocialState state) => m_State = state;

    public void Define(int id, string name, string description)
    {
        // Defining an id again replaces its text, and unlocks already on the wall then show the
        // new one, since they store only the id.
        lock (m_State.gate) m_Honors[id] = new Honor(id, name, description);
    }

    public int UnlockCount(int id)
    {
        lock (m_State.gate) return m_Wall.Count(u => u.honorId == id);
    }

    public void Map(SocialRoutes routes)
    {
        routes.Post(SocialRoutes.Api + "/honorwall", call =>
        {
            lock (m_State.gate)
            {
                var wall = m_Wall.Select(u =>
                {
                    // This lookup can't miss: grant refuses undefined ids, and no definition is
                    // ever removed.
                    var honor = m_Honors[u.honorId];
                    return new Dictionary<string, object?>
                    {
                        ["id"] = honor.id,
                        ["name"] = honor.name,
                        ["description"] = honor.description,
                        ["social_id"] = u.socialId,
                        ["player_name"] = m_State.BySocialId(u.socialId)?.name,
                        ["unlocked_at"] = u.unlockedAt,
                    };
                }).ToList();
                return SocialReply.Ok(wall);
            }
        });

        routes.Post(SocialRoutes.Api + "/honorwall/grant", call =>
        {
            int id = (int)(call.Number("id") ?? 0);
            lock (m_State.gate)
            {
                if (!m_Honors.ContainsKey(id)) return SocialReply.Error(404, 404, "honor not found");
                // A repeated grant still answers 200 but keeps the first unlock time.
                if (!m_Wall.Any(u => u.honorId == id && u.socialId == call.caller.socialId))
                    m_Wall.Add(new Unlock(id, call.caller.socialId, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                return SocialReply.Ok(new Dictionary<string, object?> { ["id"] = id });
            }
        });
    }
}
