using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The roots of the social endpoints, one pair per environment: the game-server proxy ("http://host:port")
/// and the chat server ("ws://host:port"). They come from "vantabel_settings.json" in the data folder
/// (fields "social_host", "social_dev_host", "chat_host", "chat_dev_host"), overridden by the environment
/// variables WENDHOLD_SOCIAL_HOST, WENDHOLD_SOCIAL_DEV_HOST, WENDHOLD_SOCIAL_CHAT_HOST and
/// WENDHOLD_SOCIAL_CHAT_DEV_HOST, or are handed in by the program or a test. Only loopback addresses are
/// accepted; an environment without a root makes every request of it fail as unreachable.
/// </summary>
public static class SocialHosts
{
    public const string ProxyVariable = "WENDHOLD_SOCIAL_HOST";
    public const string ProxyDevVariable = "WENDHOLD_SOCIAL_DEV_HOST";
    public const string ChatVariable = "WENDHOLD_SOCIAL_CHAT_HOST";
    public const string ChatDevVariable = "WENDHOLD_SOCIAL_CHAT_DEV_HOST";

    sealed class SettingsFile
    {
        public string? social_host = null;
        public string? social_dev_host = null;
        public string? chat_host = null;
        public string? chat_dev_host = null;
    }

    static bool s_Loaded;
    static string s_Proxy = "", s_ProxyDev = "", s_Chat = "", s_ChatDev = "";
    static int s_Version;

    /// <summary>Goes up whenever the roots change, so tables built from older roots are rebuilt.</summary>
    public static int version { get { EnsureLoaded(); return s_Version; } }

    public static string ProxyRoot(VantabelEnvironment environment)
    {
        EnsureLoaded();
        return environment == VantabelEnvironment.Production ? s_Proxy : s_ProxyDev;
    }

    public static string ChatRoot(VantabelEnvironment environment)
    {
        EnsureLoaded();
        return environment == VantabelEnvironment.Production ? s_Chat : s_ChatDev;
    }

    /// <summary>Uses these roots instead of the file and the environment variables.</summary>
    public static void Use(string proxy, string proxyDev, string chat = "", string chatDev = "")
    {
        s_Loaded = true;
        s_Proxy = CheckRoot(proxy, "http");
        s_ProxyDev = CheckRoot(proxyDev, "http");
        s_Chat = CheckRoot(chat, "ws");
        s_ChatDev = CheckRoot(chatDev, "ws");
        s_Version++;
    }

    /// <summary>Reads the file and the environment variables again on the next access.</summary>
    public static void Reload()
    {
        s_Loaded = false;
        s_Proxy = s_ProxyDev = s_Chat = s_ChatDev = "";
        s_Version++;
    }

    static void EnsureLoaded()
    {
        if (s_Loaded) return;
        s_Loaded = true;
        SettingsFile? file = null;
        string path = Path.Combine(Utils.persistentDataPath, VantabelThirdPartyIds.SettingsFileName);
        try
        {
            if (SafeFile.ReadOptionalText(path, SafeFile.SettingsMaxBytes, "Social settings") is { } text)
                file = JsonSerializer.Deserialize<SettingsFile>(text, SdkJson.Options);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Social settings in '" + path + "' could not be read (" + ex.GetType().Name + "); the social package works offline.");
        }
        s_Proxy = CheckRoot(Environment.GetEnvironmentVariable(ProxyVariable) ?? file?.social_host, "http");
        s_ProxyDev = CheckRoot(Environment.GetEnvironmentVariable(ProxyDevVariable) ?? file?.social_dev_host, "http");
        s_Chat = CheckRoot(Environment.GetEnvironmentVariable(ChatVariable) ?? file?.chat_host, "ws");
        s_ChatDev = CheckRoot(Environment.GetEnvironmentVariable(ChatDevVariable) ?? file?.chat_dev_host, "ws");
        s_Version++;
    }

    /// <summary>"" for none; a root that is not a loopback address of the expected kind is refused with a log line.</summary>
    static string CheckRoot(string? root, string kind)
    {
        root = (root ?? "").Trim();
        if (root.Length == 0) return "";
        if (Uri.TryCreate(root, UriKind.Absolute, out var uri) && uri.IsLoopback
            && (uri.Scheme == kind || uri.Scheme == kind + "s")
            && (uri.Host == "127.0.0.1" || uri.Host == "localhost" || uri.Host == "[::1]")
            && uri.AbsolutePath == "/" && uri.Query.Length == 0)
            return root.TrimEnd('/');
        Log.Error("Social server root '" + root + "' is refused: only loopback " + kind + " addresses without a path are allowed; the social package works offline there.");
        return "";
    }
}
