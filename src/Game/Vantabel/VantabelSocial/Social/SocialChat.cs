using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// Where the team chat plugs into the social package. When initialisation succeeds and the remote setting
/// "vantabel_chat_enabled" is on, the facade starts the current team's chat through <see cref="startTeamChat"/>
/// without waiting for it. The chat package sets the hook; while none is set the chat is not available and
/// the facade says so in the log. The team chat (<see cref="TeamChatManager"/>) is set from the start.
/// </summary>
public static class SocialChat
{
    /// <summary>Starts the chat of the local player's team; the task ends when the chat is up (or gave up).</summary>
    public static Func<Task>? startTeamChat { get; set; } = StartTeamChatManager;

    static Task StartTeamChatManager() => TeamChatManager.GetCurrentTeamChatAsync();

    /// <summary>Sets the hook back to the team chat (a fresh process, in tests).</summary>
    internal static void ResetHook() => startTeamChat = StartTeamChatManager;

    internal static void StartTeamChat()
    {
        var start = startTeamChat;
        if (start is null)
        {
            VantabelLog.Log("Social", "Team chat is enabled but not available: no chat is registered");
            return;
        }
        _ = Run(start);
    }

    static async Task Run(Func<Task> start)
    {
        try { await start(); }
        catch (Exception ex) { VantabelLog.LogError("Social", "Team chat could not start: " + ex.Message); }
    }
}
