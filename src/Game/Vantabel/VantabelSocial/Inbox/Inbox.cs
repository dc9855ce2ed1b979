/*
 * Fetches the local player's inbox and marks items in it as read. A call passes from InboxManager
 * through InboxService and InboxApi to InboxOps, which posts the record through the shared request
 * code. Failures come back as exceptions: InboxService wraps them, and InboxManager turns them
 * into a plain return value. The SDK must be running, or the request fails without being sent.
 */
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>The inbox for the embedding application: never fails, every failure becomes an empty list or false.</summary>
public static class InboxManager
{
    /// <summary>
    /// A failed fetch and an empty inbox look the same here; a caller that must tell them apart
    /// awaits InboxService.GetInboxAsync and catches its exception.
    /// </summary>
    public static async Task<List<InboxItem>> GetInbox()
    {
        try
        {
            return await InboxService.GetInboxAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxManager", "Error getting inbox: " + ex.Message);
            return new List<InboxItem>();
        }
    }

    /// <summary>True when the server accepted the mark.</summary>
    public static async Task<bool> MarkAsRead(int inboxItemId)
    {
        try
        {
            await InboxService.MarkAsReadAsync(inboxItemId);
            return true;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxManager", "Error marking inbox item as read: " + ex.Message);
            return false;
        }
    }
}

/// <summary>Logs every failed inbox operation and raises <see cref="InboxOperationException"/> with the cause.</summary>
public static class InboxService
{
    public static async Task<List<InboxItem>> GetInboxAsync()
    {
        try
        {
            var response = await InboxApi.Instance.GetInboxAsync();
            var items = new List<InboxItem>();
            // A successful reply may carry no record, no array or null entries; callers still get
            // a list, so [a, null, b] becomes [a, b].
            if (response?.Items is not null)
                foreach (var item in response.Items)
                    if (item is not null) items.Add(item);
            return items;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxService", "Error getting inbox: " + ex.Message);
            throw new InboxOperationException("Failed to retrieve inbox", ex);
        }
    }

    public static async Task MarkAsReadAsync(int inboxItemId)
    {
        try
        {
            await InboxApi.Instance.MarkAsReadAsync(inboxItemId);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxService", "Error marking inbox item as read: " + ex.Message);
            throw new InboxOperationException("Failed to mark inbox item as read", ex);
        }
    }
}

/// <summary>Builds the inbox request records.</summary>
public sealed class InboxApi
{
    static InboxApi? s_Instance;

    public static InboxApi Instance => s_Instance ??= new InboxApi();

    readonly InboxOps _inboxOps = new();

    public Task<InboxResponse?> GetInboxAsync()
    {
        try
        {
            // The task is returned without an await, so the catch below sees just what throws
            // while the request is built and started; a failed reply surfaces at the await in
            // InboxService. The record is created per call because its constructor stamps the
            // session and request id.
            return _inboxOps.GetInboxAsync(new GetInboxRequest());
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxApi", "Error getting inbox: " + ex.Message);
            throw;
        }
    }

    public Task MarkAsReadAsync(int inboxItemId)
    {
        try
        {
            return _inboxOps.MarkAsReadAsync(new MarkAsReadRequest { Id = inboxItemId });
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("InboxApi", "Error marking as read: " + ex.Message);
            throw;
        }
    }

    internal static void ResetInstance() => s_Instance = null;
}

/// <summary>Posts the inbox records; the time limit of both is the remote setting "inbox_base_timeout" (30 s).</summary>
public class InboxOps : GenericResponseOps
{
    public Task<InboxResponse?> GetInboxAsync(GetInboxRequest request) => MakeRequestAsync<InboxResponse>(Endpoints.GetInboxEp, request);

    public Task MarkAsReadAsync(MarkAsReadRequest request) => MakeVoidRequestAsync(Endpoints.InboxReadEp, request);

    public Task<T?> MakeRequestAsync<T>(string url, object data) => PostTask<T>(url, data, Timeout());

    public Task MakeVoidRequestAsync(string url, object data) => PostVoidTask(url, data, Timeout());

    /// <summary>
    /// Read anew for each request. Zero or less does not mean unlimited: SocialRoutine.Limit turns
    /// -5 into 30, while 45 stays 45.
    /// </summary>
    static int Timeout() => RemoteConfig.GetInstance().GetInt("inbox_base_timeout", 30);
}
