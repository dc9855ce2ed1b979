namespace Wendhold.Social;

/// <summary>Forgets every process-wide piece of social state, as a fresh launch would (used by tests).</summary>
internal static class SocialProcess
{
    internal static void Reset()
    {
        Social.ResetInstance();
        InboxApi.ResetInstance();
        HonorWall.ResetInstance();
        HonorWallInternal.ResetInstance();
        TournamentManager.ResetService();
        SocialChat.ResetHook();
        TeamChatManager.ResetProcess();
        VantabelChat.ResetProcess();
        SocialHosts.Reload();
    }
}
