using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK's credential settings: the publisher server's address, the game id and the game secret.
/// They come from "vantabel_settings.json" in the data folder, overridden by the environment variables
/// WENDHOLD_PUBLISHER_HOST, WENDHOLD_PUBLISHER_GAME_ID and WENDHOLD_PUBLISHER_GAME_SECRET, or are handed
/// in by the program (the stand-in server shares its freshly made secret this way). The secret is never
/// written to a log, a file of ours or the screen. Only loopback addresses are accepted as the server.
/// </summary>
public static class VantabelThirdPartyIds
{
    public const string SettingsFileName = "vantabel_settings.json";
    public const string HostVariable = "WENDHOLD_PUBLISHER_HOST";
    public const string GameIdVariable = "WENDHOLD_PUBLISHER_GAME_ID";
    public const string GameSecretVariable = "WENDHOLD_PUBLISHER_GAME_SECRET";

    sealed class SettingsFile
    {
        public string? server_host = null;
        public string? game_id = null;
        public string? game_secret = null;
        public string? attribution_app_token = null;
        public string? social_app_id = null;
        public string? support_email = null;
        public string? update_url = null;
    }

    /// <summary>Where the support view's mail goes unless the settings name another address.</summary>
    public const string DefaultSupportEmail = "support@wendhold.example";
    public const string SupportEmailVariable = "WENDHOLD_PUBLISHER_SUPPORT_EMAIL";

    static bool s_Loaded;
    static string s_Host = "";
    static string s_GameId = "";
    static string s_GameSecret = "";
    static string s_AttributionAppToken = "";
    static string s_SocialAppId = "";
    static string s_SupportEmail = DefaultSupportEmail;
    static string s_UpdateUrl = "";

    /// <summary>The server's base address ("" = none: the SDK works offline).</summary>
    public static string ServerHost { get { EnsureLoaded(); return s_Host; } }
    public static string GameId { get { EnsureLoaded(); return s_GameId; } }
    public static string GameSecret { get { EnsureLoaded(); return s_GameSecret; } }
    public static string AttributionAppToken { get { EnsureLoaded(); return s_AttributionAppToken; } }
    public static string SocialAppId { get { EnsureLoaded(); return s_SocialAppId; } }
    /// <summary>The publisher's support mail address.</summary>
    public static string SupportEmail { get { EnsureLoaded(); return s_SupportEmail; } }
    /// <summary>The page the forced update sends the player to ("" = none: the notice says where to look).</summary>
    public static string UpdateUrl { get { EnsureLoaded(); return s_UpdateUrl; } }

    /// <summary>An address of the plain form name@host, with nothing that would change a mail link.</summary>
    public static bool IsPlainMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return false;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (char c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+')) return false;
        return true;
    }

    /// <summary>Uses these values instead of the file and the environment (the program's stand-in server, tests).</summary>
    public static void Use(string host, string gameId, string gameSecret)
    {
        s_Loaded = true;
        s_Host = CheckHost(host);
        s_GameId = gameId ?? "";
        s_GameSecret = gameSecret ?? "";
    }

    /// <summary>Uses this support address and update page (tests; the program reads them from the settings).</summary>
    public static void UseSupport(string supportEmail, string updateUrl = "")
    {
        EnsureLoaded();
        s_SupportEmail = string.IsNullOrWhiteSpace(supportEmail) ? DefaultSupportEmail : supportEmail.Trim();
        s_UpdateUrl = updateUrl ?? "";
    }

    /// <summary>Reads the file and the environment again on the next access.</summary>
    public static void Reload()
    {
        s_Loaded = false;
        s_Host = s_GameId = s_GameSecret = s_AttributionAppToken = s_SocialAppId = s_UpdateUrl = "";
        s_SupportEmail = DefaultSupportEmail;
    }

    static void EnsureLoaded()
    {
        if (s_Loaded) return;
        s_Loaded = true;
        SettingsFile? file = null;
        string path = Path.Combine(Utils.persistentDataPath, SettingsFileName);
        try
        {
            if (SafeFile.ReadOptionalText(path, SafeFile.SettingsMaxBytes, "Publisher settings") is { } text)
                file = JsonSerializer.Deserialize<SettingsFile>(text, SdkJson.Options);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Publisher settings '" + path + "' could not be read (" + ex.GetType().Name + "); the SDK works offline.");
            file = null;
        }
        string? hostVariable = Environment.GetEnvironmentVariable(HostVariable);
        string host = hostVariable ?? file?.server_host ?? "";
        s_Host = CheckHost(host);
        s_GameId = Environment.GetEnvironmentVariable(GameIdVariable) ?? file?.game_id ?? "";
        s_GameSecret = Environment.GetEnvironmentVariable(GameSecretVariable) ?? file?.game_secret ?? "";
        s_AttributionAppToken = file?.attribution_app_token ?? "";
        s_SocialAppId = file?.social_app_id ?? "";
        string support = (Environment.GetEnvironmentVariable(SupportEmailVariable) ?? file?.support_email ?? "").Trim();
        s_SupportEmail = support.Length > 0 ? support : DefaultSupportEmail;
        s_UpdateUrl = (file?.update_url ?? "").Trim();
        if (s_Host.Length > 0 && (s_GameId.Trim().Length == 0 || s_GameSecret.Trim().Length == 0))
        {
            // Requests without the id or the secret would only be refused: say what is missing where, and stay offline.
            var missing = new List<string>();
            if (s_GameId.Trim().Length == 0) missing.Add("game_id (or " + GameIdVariable + ")");
            if (s_GameSecret.Trim().Length == 0) missing.Add("game_secret (or " + GameSecretVariable + ")");
            string from = hostVariable is not null ? HostVariable + " sets the server" : "'" + path + "' gives server_host";
            Log.Error("Publisher settings: " + from + " but '" + path + "' lacks " + string.Join(" and ", missing) + "; the game stays offline.");
            s_Host = "";
        }
    }

    /// <summary>"" for an empty host; a host that is not a loopback http address is refused with a log line.</summary>
    static string CheckHost(string? host)
    {
        host = (host ?? "").Trim();
        if (host.Length == 0) return "";
        if (IsLoopbackUrl(host)) return host.TrimEnd('/');
        Log.Error("Publisher server '" + host + "' is refused: only loopback addresses (127.0.0.1) are allowed; the SDK works offline.");
        return "";
    }

    public static bool IsLoopbackUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return uri.IsLoopback && (uri.Host == "127.0.0.1" || uri.Host == "localhost" || uri.Host == "[::1]");
    }
}

/// <summary>Addresses of the SDK's endpoints on the configured server.</summary>
public static class VantabelSettings
{
    /// <summary>The full address of a path, or the path alone when no server is configured.</summary>
    public static string Url(string path) => VantabelThirdPartyIds.ServerHost.Length == 0 ? path : VantabelThirdPartyIds.ServerHost + path;

    /// <summary>
    /// Where a stored request goes now: its path on the configured server. A saved request never
    /// leads anywhere else, whatever its stored address says. Null when no server is configured.
    /// </summary>
    public static string? Resolve(string storedUrl)
    {
        string host = VantabelThirdPartyIds.ServerHost;
        if (host.Length == 0) return null;
        string path = storedUrl;
        if (Uri.TryCreate(storedUrl, UriKind.Absolute, out var uri)) path = uri.PathAndQuery;
        if (!path.StartsWith('/')) path = "/" + path;
        return host + path;
    }
}

/// <summary>Names of the SDK's files in the data folder.</summary>
public static class VantabelConstants
{
    public const string QUEUE_DATA_FILE = "VANTABEL_DATA_QUEUE_";
    public const string REMOTE_CONFIG_FILE = "VANTABEL_REMOTE_CONFIG_DATA";
    public const string CACHED_OPEN_RESPONSE = "CACHED_OPEN_RESPONSE";
    public const string USER_DB_ID = "USER_DB_ID";
    public const string FIRST_OPEN_TIME = "VANTABEL_FIRST_OPEN_TIME";
    public const string FIRST_OPEN_TS = "FIRST_OPEN_TS";
    public const string INSTALL_TIME_FOR_CV = "INSTALL_TIME_FOR_CV";
    public const string TIME_SPEND = "Time_Spend";
    public const string OFFLINE_FLAG = "OFFLINE_FLAG";
}
