using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The message list of a team chat: the stored history, the messages the channel announces as created,
/// updated or deleted, the team's pending join requests shown to its leader and co-leaders, and the team
/// events of kicks and accepted joins that concern the local player. Chat order: messages by id (character
/// by character), then every join request, also by id.
/// </summary>
public sealed partial class TeamChatManager
{
    public const int DefaultHistoryLimit = 100;
    public const float HistoryTimeoutSeconds = 10f;

    // Join-request refreshes may overlap; the last one started decides what the list shows.
    int _refreshNumber;

    /// <summary>
    /// Asks the server for stored messages and, for a leader or co-leader, the team's join requests. Completes with
    /// what came (messages the list knew included, join requests last); only new messages join the list. Fails with a
    /// cancellation when no answer comes within 10 s of game time or the caller cancels; other failures give an
    /// empty list after an <see cref="OnError"/>.
    /// </summary>
    public async Task<List<ChatMessage>> GetHistoryAsync(int limit = DefaultHistoryLimit, string fromMessageId = "", CancellationToken cancellationToken = default)
    {
        if (!_isInitialized || VantabelChat.ConnectionState != WebSocketState.Open)
        {
            OnError?.Invoke("Connection Error", "Not connected to chat");
            return new List<ChatMessage>();
        }
        if (_isLoadingHistory) return new List<ChatMessage>();
        _isLoadingHistory = true;
        EventHandler<HistoryReceivedEventArgs>? onHistory = null;
        try
        {
            string requestId = ChatIds.NewId();
            var result = new List<ChatMessage>();
            var delivered = new TaskCompletionSource<List<ChatMessage>>();
            onHistory = (_, args) =>
            {
                try
                {
                    if (args.ChannelId != _channelId) return;
                    if (args.History?.Messages is null)
                    {
                        delivered.TrySetResult(result);
                        return;
                    }
                    foreach (var record in args.History.Messages)
                    {
                        // Pending join requests come from the team, not from the channel's past.
                        if (string.Equals(record?.PayloadType?.ToLowerInvariant(), "join_request", StringComparison.Ordinal)) continue;
                        if (ConvertPayloadToChatMessage(record) is { } message) result.Add(message);
                    }
                    delivered.TrySetResult(result);
                }
                catch (Exception ex) { delivered.TrySetException(ex); }
            };
            _client.HistoryReceived += onHistory;

            var send = _client.SendMessageAsync(_channelId, "history_requested",
                new HistoryRequestPayload { FromMessageId = fromMessageId, Limit = limit, RequestId = requestId });
            var joinRequests = JoinRequestsForHistoryAsync();
            await send;
            using (var timeout = new ScaledTimeout(HistoryTimeoutSeconds))
            using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.token, cancellationToken))
            {
                try { await delivered.Task.WaitAsync(linked.Token); }
                catch (OperationCanceledException)
                {
                    VantabelLog.Log(ManagerTag, "History request timed out");
                    throw;
                }
            }
            var requests = await joinRequests;
            result.AddRange(requests);
            foreach (var message in result)
            {
                if (Find(message.ID) is not null) continue;
                // A join request's message is new at every fetch: it replaces the one shown for the same player
                // rather than standing beside it.
                if (message is JoinRequestMessage request)
                    _messages.RemoveAll(m => m is JoinRequestMessage shown && shown.RequestingSocialId == request.RequestingSocialId);
                _messages.Add(message);
                if (message is HelpMessage help && message.ID is not null && _helpedMessageIds.Contains(message.ID)) help.Help();
            }
            SortInChatOrder();
            return result;
        }
        catch (OperationCanceledException ex)
        {
            VantabelLog.Log(ManagerTag, "History request canceled: " + ex.Message);
            throw;
        }
        catch (Exception ex)
        {
            OnError?.Invoke("History Error", "Failed to get message history: " + ex.Message);
            return new List<ChatMessage>();
        }
        finally
        {
            if (onHistory is not null) _client.HistoryReceived -= onHistory;
            _isLoadingHistory = false;
        }
    }

    /// <summary>The team's join requests as messages, for a leader or co-leader; empty for anyone else and on failure.</summary>
    async Task<List<ChatMessage>> JoinRequestsForHistoryAsync()
    {
        try
        {
            var team = await TeamManager.GetTeam(_teamId ?? "");
            if (string.IsNullOrEmpty(team.id) || !MaySeeJoinRequests(team)) return new List<ChatMessage>();
            var requests = await team.GetJoinRequestsAsync();
            var messages = new List<ChatMessage>(requests.Count);
            foreach (var request in requests) messages.Add(JoinRequestMessage.FromTeamMember(request));
            return messages;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(ManagerTag, "Error fetching join requests: " + ex.Message);
            return new List<ChatMessage>();
        }
    }

    bool MaySeeJoinRequests(Team team)
    {
        foreach (var member in team.GetTeamMembers())
            if (member.id == _socialId) return member.role is TeamMemberRole.COLEADER or TeamMemberRole.LEADER;
        return false;
    }

    /// <summary>
    /// Shows the team's join requests as they are now: every request gets a new message, and the requesters not
    /// shown before raise <see cref="OnNewMessage"/> and <see cref="OnJoinRequestMessageReceived"/>. The list is
    /// changed in one step once the requests are in, and a refresh started later wins over this one.
    /// </summary>
    async Task RefreshJoinRequestsAsync()
    {
        int number = ++_refreshNumber;
        try
        {
            var team = await TeamManager.GetTeam(_teamId ?? "");
            if (string.IsNullOrEmpty(_teamId) || string.IsNullOrEmpty(_socialId)) return;
            if (!MaySeeJoinRequests(team)) return;
            var requests = await team.GetJoinRequestsAsync();
            if (number != _refreshNumber) return;
            var shown = new HashSet<string?>(StringComparer.Ordinal);
            foreach (var message in _messages)
                if (message is JoinRequestMessage request) shown.Add(request.RequestingSocialId);
            _messages.RemoveAll(m => m is JoinRequestMessage);
            var fresh = new List<JoinRequestMessage>();
            foreach (var request in requests)
            {
                var message = JoinRequestMessage.FromTeamMember(request);
                _messages.Add(message);
                if (!shown.Contains(message.RequestingSocialId)) fresh.Add(message);
            }
            SortInChatOrder();
            foreach (var message in fresh)
            {
                OnNewMessage?.Invoke(message);
                OnJoinRequestMessageReceived?.Invoke(message);
            }
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(_chatContextKey, "Error refreshing join requests: " + ex.Message);
        }
    }

    /// <summary>Whether a kick or an acceptance is about the local player.</summary>
    bool TargetsMe(PlayerPairData? pair) => pair is not null && _socialId.Length > 0 && pair.TargetSocialId == _socialId;

    void OnMessageCreated(object? sender, MessageCreatedEventArgs args)
    {
        if (args.ChannelId != _channelId) return;
        try
        {
            var record = args.Message;
            switch (record?.PayloadType?.ToLowerInvariant())
            {
                case "kick":
                    // A kick of another member is no news for the local player's team membership.
                    if (TargetsMe(record.SpecificPayload?.Kick))
                    {
                        OnPlayerKicked?.Invoke();
                        TeamService.TriggerTeamLeft();
                    }
                    return;
                case "join_request":
                    _ = RefreshJoinRequestsAsync();
                    return;
                case "join_accept":
                    if (TargetsMe(record.SpecificPayload?.JoinAccept)) TeamService.TriggerTeamJoined();
                    return;
            }
            var message = ConvertPayloadToChatMessage(record);
            if (message is null || Find(message.ID) is not null) return;
            _messages.Add(message);
            SortInChatOrder();
            OnNewMessage?.Invoke(message);
            // Join requests, accepts and kicks never get here: they were handled as records above.
            RaiseByClass(message);
            if (message is JoinRejectMessage) _ = RefreshJoinRequestsAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(_chatContextKey, "Error handling message created: " + ex.Message);
        }
    }

    void OnMessageUpdated(object? sender, MessageUpdatedEventArgs args)
    {
        if (args.ChannelId != _channelId) return;
        try
        {
            VantabelLog.Log(_chatContextKey, "Message updated: " + args.Message?.Id);
            var message = ConvertPayloadToChatMessage(args.Message);
            if (message is null) return;
            int index = IndexOf(message.ID);
            if (index >= 0) _messages[index] = message;
            else
            {
                _messages.Add(message);
                SortById();
            }
            OnMessageUpdate?.Invoke(message);
            RaiseByClass(message);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(_chatContextKey, "Error handling message updated: " + ex.Message);
        }
    }

    void OnMessageDeleted(object? sender, MessageDeletedEventArgs args)
    {
        if (args.ChannelId != _channelId) return;
        try
        {
            VantabelLog.Log(_chatContextKey, "Message deleted: " + args.DeletionInfo?.Id);
            if (args.DeletionInfo is null) return;
            int index = IndexOf(args.DeletionInfo.Id);
            if (index < 0) return;
            var removed = _messages[index];
            _messages.RemoveAt(index);
            OnMessageDelete?.Invoke(removed);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(_chatContextKey, "Error handling message deleted: " + ex.Message);
        }
    }

    /// <summary>The event of the message's own class; a kick has none.</summary>
    void RaiseByClass(ChatMessage message)
    {
        switch (message)
        {
            case TextMessage text: OnTextMessageReceived?.Invoke(text); break;
            case HelpMessage help: OnHelpMessageReceived?.Invoke(help); break;
            case RewardMessage reward: OnRewardMessageReceived?.Invoke(reward); break;
            case JoinRequestMessage request: OnJoinRequestMessageReceived?.Invoke(request); break;
            case JoinAcceptMessage accept: OnJoinAcceptMessageReceived?.Invoke(accept); break;
            case JoinRejectMessage reject: OnJoinRejectMessageReceived?.Invoke(reject); break;
        }
    }

    /// <summary>A wire record as a chat message (help requests this player helped marked so); none when it cannot be one.</summary>
    public ChatMessage? ConvertPayloadToChatMessage(MessageContentPayload? payload)
        => ChatMessageFactory.FromRecord(payload, _helpedMessageIds, _chatContextKey);

    ChatMessage? Find(string? id)
    {
        int index = IndexOf(id);
        return index >= 0 ? _messages[index] : null;
    }

    int IndexOf(string? id)
    {
        for (int i = 0; i < _messages.Count; i++)
            if (string.Equals(_messages[i].ID, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Chat order: every other message before every join request, each group by id (ordinal, stable).</summary>
    void SortInChatOrder()
    {
        var sorted = _messages.OrderBy(m => m is JoinRequestMessage ? 1 : 0).ThenBy(m => m.ID, StringComparer.Ordinal).ToList();
        _messages.Clear();
        _messages.AddRange(sorted);
    }

    void SortById()
    {
        var sorted = _messages.OrderBy(m => m.ID, StringComparer.Ordinal).ToList();
        _messages.Clear();
        _messages.AddRange(sorted);
    }
}
