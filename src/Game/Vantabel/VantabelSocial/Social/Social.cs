using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The entry point of the social package. The embedding application sets the two initialisation callbacks and
/// calls <see cref="Init"/>; initialisation fetches the local player's record, after which every feature knows
/// the player's social id through <see cref="GetPlayer()"/>. Main thread only.
/// </summary>
public sealed class Social
{
    static Social? s_Instance;

    public static Social Instance => s_Instance ??= new Social();

    /// <summary>Called when initialisation succeeds (also for an offline start on a player known from an earlier launch).</summary>
    public Action? OnInitializeCallback;

    /// <summary>Called with the error text when initialisation fails.</summary>
    public Action<string?>? OnInitializeFailedCallback;

    readonly SocialInternal _socialInternal = new();

    public SocialConfig SocialConfig => _socialInternal.SocialConfig;

    /// <summary>Whether the last player query succeeded.</summary>
    internal bool IsInitialized => _socialInternal.IsInitialized;

    /// <summary>Stores the configuration and fetches the local player; the outcome reaches one of the two callbacks.</summary>
    public void Init(SocialConfig config) => _socialInternal.Init(config, OnInitialized, OnInitializeFailed);

    /// <summary>A copy of the local player: changing it changes nothing else.</summary>
    public Player GetPlayer() => _socialInternal.GetPlayer();

    /// <summary>Another player's record, from the cache unless forceRefresh, else from the server.</summary>
    public void GetPlayer(string socialId, Action<Player?>? response, Action<string?>? onFailed, Action<string>? onError, bool forceRefresh = false)
        => _socialInternal.GetPlayer(socialId, response, onFailed, onError, forceRefresh);

    /// <summary>Saves the player's editable fields on the server and adopts the server's record.</summary>
    public void UpdatePlayer(Player newPlayer, Action? onSuccess, Action<string?>? onFailed, Action<string?>? onError)
        => _socialInternal.UpdatePlayer(newPlayer, onSuccess, onFailed, onError);

    void OnInitialized()
    {
        if (RemoteConfig.GetInstance().GetBool("vantabel_chat_enabled", false)) SocialChat.StartTeamChat();
        OnInitializeCallback?.Invoke();
    }

    void OnInitializeFailed(string? error) => OnInitializeFailedCallback?.Invoke(error);

    /// <summary>Forgets the facade and everything it holds (a fresh process, in tests).</summary>
    internal static void ResetInstance() => s_Instance = null;
}

/// <summary>The facade's state: the configuration, the local player (kept in the store) and the player cache.</summary>
public sealed class SocialInternal : SocialDataStore
{
    public SocialConfig SocialConfig { get; private set; } = new(VantabelEnvironment.Production);

    readonly SocialOps _socialOps = new();
    readonly SocialIdPlayerCache _socialIdPlayerCache = new();
    bool _isInitialized;

    public const string PlayerDataStoreKey = "PlayerDataStoreKey";

    bool _isPlayerLoaded;
    Player? _player;

    public bool IsInitialized => _isInitialized;

    /// <summary>The local player: read from the store on first use (an empty player when none is stored); set saves it.</summary>
    public Player Player
    {
        get
        {
            if (!_isPlayerLoaded)
            {
                _player = Load<Player>(PlayerDataStoreKey) ?? new Player();
                _isPlayerLoaded = true;
            }
            return _player!;
        }
        set
        {
            _player = value;
            Save(PlayerDataStoreKey, value);
            _isPlayerLoaded = true;
        }
    }

    public void Init(SocialConfig config, Action onSuccess, Action<string?> onError)
    {
        // The configuration is taken even when the call is refused, so the environment changes.
        SocialConfig = config ?? new SocialConfig(VantabelEnvironment.Production);
        if (_isInitialized)
        {
            onError("Multiple init requested");
            VantabelLog.LogError("Social", "Multiple init requested");
            return;
        }
        InitPlayer(
            player =>
            {
                // A success reply without a record keeps the player as known.
                if (player is not null) Player = player;
                onSuccess();
                _isInitialized = true;
            },
            error =>
            {
                VantabelLog.LogError("Social", error ?? "");
                _isInitialized = false;
                var known = Player;
                if (string.IsNullOrEmpty(known.socialId))
                {
                    onError(error);
                    VantabelLog.LogError("Social", error ?? "");
                }
                else onSuccess(); // a player known from an earlier launch starts offline
            });
    }

    /// <summary>
    /// Asks for the local player. Any success status is a reply; a transport failure, an unreadable reply and an
    /// HTTP error status (with the error body's message) are failures, so initialisation always ends.
    /// </summary>
    public void InitPlayer(Action<Player?> onResponse, Action<string?> onError)
    {
        var routine = _socialOps.GetPlayer(
            response => onResponse(response.data),
            error => onError(error),
            failed => HandleErrorResponse(failed, (_, message) => onError(message ?? failed.error)));
        SocialRoutine.Start(routine, error => onError(error));
    }

    public Player GetPlayer() => Player.Clone();

    /// <summary>The held record itself, not a copy.</summary>
    public Player GetPlayerAsync() => Player;

    public void GetPlayer(string socialId, Action<Player?>? response, Action<string?>? onFailed, Action<string>? onError, bool forceRefresh)
        => _socialIdPlayerCache.GetPlayer(socialId, response, onFailed, onError, forceRefresh);

    public void UpdatePlayer(Player newPlayer, Action? onSuccess, Action<string?>? onFailed, Action<string?>? onError)
    {
        if (newPlayer is null)
        {
            onError?.Invoke("No player to update");
            return;
        }
        var routine = _socialOps.UpdatePlayer(newPlayer,
            response => HandleResponse(response,
                player =>
                {
                    Player = player ?? WithEditableFields(Player.Clone(), newPlayer);
                    onSuccess?.Invoke();
                },
                onError),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message)),
            error => onError?.Invoke(error));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    /// <summary>The fields an update sends, taken into a copy of the held player (an accepted update without a record).</summary>
    static Player WithEditableFields(Player held, Player sent)
    {
        held.playerName = sent.playerName;
        held.profilePicture = sent.profilePicture;
        held.content = sent.content;
        held.status = sent.status;
        held.badge = sent.badge;
        return held;
    }
}
