using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Wendhold.Engine;
using System.Text;

namespace Wendhold.Publisher;

/// <summary>Facts about this computer, read from the operating system (the desktop side of the native bridge).</summary>
public static class DeviceFacts
{
    public const string DefaultBundleId = "com.wendhold.game";

    static string? s_DeviceId, s_Model, s_Language, s_Locale, s_AppVersion;

    public static string BundleId => DefaultBundleId;

    /// <summary>The program's version (the Game assembly's informational version without its build metadata).</summary>
    public static string AppVersion => s_AppVersion ??= ReadAppVersion();

    /// <summary>Plays another application version (tests of the forced update); null reads the program's own again.</summary>
    internal static void UseAppVersion(string? version) => s_AppVersion = version;

    /// <summary>The build number: the Game assembly's build field.</summary>
    public static string BuildNumber => (typeof(DeviceFacts).Assembly.GetName().Version?.Build ?? 0).ToString(CultureInfo.InvariantCulture);

    public static string CpuArchitecture => RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();

    public static string OsVersion => RuntimeInformation.OSDescription;

    public static string EngineVersion => typeof(Wendhold.Engine.Runtime).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    /// <summary>The computer's product name when the system tells it, else "Desktop".</summary>
    public static string DeviceModel => s_Model ??= ReadModel();

    /// <summary>ISO 639-1 code of the system language, from LANG / LC_ALL ("en" when unset).</summary>
    public static string Language { get { if (s_Language is null) ReadLocale(); return s_Language!; } }

    /// <summary>The system locale as language-REGION ("en-US").</summary>
    public static string Locale { get { if (s_Locale is null) ReadLocale(); return s_Locale!; } }

    /// <summary>
    /// A stable id of this computer for this game: a hash of the machine id and the bundle, so the raw
    /// machine id never leaves the computer. Falls back to a random id kept in the data folder.
    /// </summary>
    public static string DeviceId => s_DeviceId ??= ReadDeviceId();

    /// <summary>Advertising id: there is none on the desktop.</summary>
    public static string AdvertisingId => "00000000-0000-0000-0000-000000000000";

    /// <summary>The local UTC offset as "hh:mm:ss", with a leading "-" west of UTC.</summary>
    public static string TimezoneOffset()
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(SdkClock.UtcNow);
        return offset.ToString(offset < TimeSpan.Zero ? "\\-hh\\:mm\\:ss" : "hh\\:mm\\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The most read of a system file that holds one short value (a battery's charge, the machine id).</summary>
    const int SystemFileMaxBytes = 4096;

    /// <summary>Battery charge 0..1 from the system's power supply, or -1 when there is no battery.</summary>
    public static float BatteryLevel()
    {
        try
        {
            const string root = "/sys/class/power_supply";
            if (!Directory.Exists(root)) return -1f;
            foreach (var dir in Directory.GetDirectories(root, "BAT*"))
            {
                var file = Path.Combine(dir, "capacity");
                if (SafeFile.Exists(file) && int.TryParse(SafeFile.ReadAllText(file, SystemFileMaxBytes).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pct))
                    return Math.Clamp(pct, 0, 100) / 100f;
            }
        }
        catch (Exception) { }
        return -1f;
    }

    /// <summary>Memory in use by the program and its share of the computer's memory (both in MB and percent).</summary>
    public static (int systemMb, int usedMb, int percent) Memory()
    {
        var info = GC.GetGCMemoryInfo();
        long total = info.TotalAvailableMemoryBytes;
        long used = Environment.WorkingSet;
        int systemMb = (int)(total / (1024 * 1024));
        int usedMb = (int)(used / (1024 * 1024));
        int percent = total > 0 ? (int)(used * 100 / total) : 0;
        return (systemMb, usedMb, percent);
    }

    static string ReadAppVersion()
    {
        var attr = typeof(DeviceFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(attr)) return "1.0.0";
        int plus = attr.IndexOf('+');
        return plus >= 0 ? attr[..plus] : attr;
    }

    static string ReadModel()
    {
        try
        {
            const string file = "/sys/devices/virtual/dmi/id/product_name";
            if (SafeFile.Exists(file))
            {
                var text = SafeFile.ReadAllText(file, SystemFileMaxBytes).Trim();
                if (text.Length > 0) return text;
            }
        }
        catch (Exception) { }
        return "Desktop";
    }

    static void ReadLocale()
    {
        string raw = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
            : Environment.GetEnvironmentVariable("LANG") ?? "";
        int cut = raw.IndexOfAny(['.', '@']);
        if (cut >= 0) raw = raw[..cut];
        if (raw.Length < 2 || raw == "C" || raw == "POSIX") raw = "en_US";
        var parts = raw.Split('_', '-');
        s_Language = parts[0].ToLowerInvariant();
        s_Locale = parts.Length > 1 ? s_Language + "-" + parts[1].ToUpperInvariant() : s_Language;
    }

    static string ReadDeviceId()
    {
        try
        {
            foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                if (!SafeFile.Exists(file)) continue;
                var id = SafeFile.ReadAllText(file, SystemFileMaxBytes).Trim();
                if (id.Length == 0) continue;
                var hash = SHA256.HashData(Encoding.UTF8.GetBytes(BundleId + ":" + id));
                return new Guid(hash.AsSpan(0, 16)).ToString();
            }
        }
        catch (Exception) { }
        const string name = "DEVICE_ID";
        var saved = Utils.ReadFromFile(name)?.Trim();
        if (!string.IsNullOrEmpty(saved) && Guid.TryParse(saved, out _)) return saved;
        var fresh = Guid.NewGuid().ToString();
        Utils.SaveToFile(name, fresh);
        return fresh;
    }
}
