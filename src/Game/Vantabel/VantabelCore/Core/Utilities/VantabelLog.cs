using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The SDK logger: filtered engine log lines, crash-report breadcrumbs and custom keys.</summary>
public static class VantabelLog
{
    /// <summary>Engine log lines of the SDK on or off (the remote setting "vantabel_logs_enabled").</summary>
    public static bool isLoggingEnabled;

    /// <summary>Set once the crash-reporting service is up.</summary>
    public static bool isCrashReporterInitialized;

    public static int currentLogLevel;

    /// <summary>Whether a line given to <see cref="Log"/> goes anywhere (the engine log or the crash report's breadcrumbs).</summary>
    public static bool takesLines => isLoggingEnabled || isCrashReporterInitialized;

    public static void Log(string filter, string message)
    {
        try
        {
            if (isLoggingEnabled) Wendhold.Engine.Log.Info("<" + filter + "> " + message);
            AddBreadcrumb("INFO", filter, message);
        }
        catch (Exception) { /* logging never breaks the caller */ }
    }

    public static void LogWarning(string filter, string message)
    {
        try
        {
            if (isLoggingEnabled) Wendhold.Engine.Log.Warning("<" + filter + "> " + message);
            AddBreadcrumb("WARNING", filter, message);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// A failed request of the SDK's own: a server that could not be reached is a warning (the game works offline
    /// and tries again later), anything else the error line "prefix + error".
    /// </summary>
    public static void LogRequestFailure(string filter, string errorPrefix, string error, string what)
    {
        if (error == GenericNetworkManager<object>.UnreachableError)
            LogWarning(filter, "The publisher server is unreachable; " + what + " was not sent and the game goes on offline");
        else LogError(filter, errorPrefix + error);
    }

    public static void LogError(string filter, string message, bool isCritical = false)
    {
        try
        {
            if (isLoggingEnabled) Wendhold.Engine.Log.Error("<" + filter + "> " + message);
            AddBreadcrumb("ERROR", filter, message);
            if (isCritical && isCrashReporterInitialized)
            {
                try { CrashReporter.RecordException("[" + filter + "] " + message); }
                catch (Exception ex) { Wendhold.Engine.Log.Info(ex.Message); }
            }
        }
        catch (Exception) { }
    }

    public static void AddBreadcrumb(string level, string filter, string message)
    {
        if (!isCrashReporterInitialized) return;
        try { CrashReporter.Breadcrumb(level + "|" + filter + "|" + message); }
        catch (Exception) { }
    }

    public static void LogCustomKey(string key, string value)
    {
        if (!isCrashReporterInitialized) return;
        var adapter = VantabelCore.Instance?.analyticsAdapter;
        if (adapter is null) return;
        try { adapter.SetCustomKey(key, value); }
        catch (Exception ex) { Wendhold.Engine.Log.Error("Failed to set custom key: " + ex.Message); }
    }
}
