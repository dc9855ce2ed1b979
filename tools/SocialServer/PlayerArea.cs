/*
 * Registers the POST routes that read and edit player records in the shared state. Each successful
 * answer is built by RecordOf, so it includes the player's team. Saving changes the caller's live
 * object, so later requests from any player see the new values.
 */
namespace Wendhold.Tools.SocialServer;

/// <summary>The local player's record, its editable fields, and other players' records by social id.</summary>
public static class PlayerArea
{
    public const int MaxNameLength = 32;

    public static void Map(SocialRoutes routes, SocialState state)
    {
        routes.Post(SocialRoutes.Api + "/player", call => SocialReply.Ok(state.RecordOf(call.caller)));

        routes.Post(SocialRoutes.Api + "/player/save", call =>
        {
            string? name = call.Text("player_name");
            if (string.IsNullOrWhiteSpace(name)) return SocialReply.Error(400, 1001, "player name is required");
            // Exactly 32 characters pass and 33 are refused; both name checks run before the first
            // write, so a refused save changes nothing.
            if (name.Length > MaxNameLength) return SocialReply.Error(400, 1002, "player name is longer than " + MaxNameLength + " characters");
            lock (state.gate)
            {
                var p = call.caller;
                p.name = name;
                // A save overwrites these fields even when the body leaves them out: picture and
                // content become null, status and badge 0.
                p.picture = call.Text("profile_picture");
                p.content = call.Text("content");
                p.status = (int)(call.Number("status") ?? 0);
                p.badge = (int)(call.Number("badge") ?? 0);
                return SocialReply.Ok(state.RecordOf(p));
            }
        });

        routes.Post(SocialRoutes.Api + "/player/{socialId}/detail", call =>
        {
            var other = state.BySocialId(call.values["socialId"]);
            if (other is null) return SocialReply.Error(404, 404, "player not found");
            lock (state.gate) return SocialReply.Ok(state.RecordOf(other));
        });
    }
}
