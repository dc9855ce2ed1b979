using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The header of every SDK request body. Field order is the order on the wire.</summary>
public class BaseData
{
    public string platform = "android";
    public string? idfa;
    public string? idfv;
    public string? bundle;
    public string? lang;
    public string? app_version;
    public string? build_number;
    public string? device_cpu_arch;
    public string? os_version;
    public string? sdk_version;
    public string? vexlor_version;
    public string? device_model;
    public string? user_tag;
    public long create_date;
    public long session_id;
    public long real_session_id;
    public float real_time_since_start_up;
    public long first_install_time;
    public long install_time;
    public string timezone_offset = "";
    public string? user_id;
    public string? vantabel_id;
    public string consent_status = "";
    public int order;
    public List<JsonElement>? mirror_data;
    public string adid = "";
    public string network_name = "";
    public string campaign_name = "";
    public string adgroup_name = "";
    public string creative_name = "";
    public double ua_cost;
    public string? locale;

    /// <summary>Fills the header for a session. A failure is logged and leaves the fields filled so far.</summary>
    public void FillBaseData(long sessionId)
    {
        try
        {
            var core = VantabelCore.Instance ?? throw new InvalidOperationException("VantabelCore is not in the scene");
            idfa = core.idfa;
            idfv = core.idfv;
            bundle = DeviceFacts.BundleId;
            lang = DeviceFacts.Language;
            app_version = DeviceFacts.AppVersion;
            build_number = core.buildNumber;
            device_cpu_arch = DeviceFacts.CpuArchitecture;
            os_version = DeviceFacts.OsVersion;
            sdk_version = VersionVexlor.VEXLOR_VERSION;
            vexlor_version = VersionVexlor.VEXLOR_VERSION;
            device_model = DeviceFacts.DeviceModel;
            user_tag = RemoteConfig.GetInstance().userTag;
            create_date = Utils.Timestamp();
            session_id = sessionId;
            real_session_id = core.realSessionId;
            real_time_since_start_up = Time.unscaledTime;
            first_install_time = core.firstInstallTime;
            install_time = core.installTime;
            timezone_offset = DeviceFacts.TimezoneOffset();
            user_id = core.userId;
            vantabel_id = core.userId;
            consent_status = core.consentStatus;
            order = core.eventOrder;
            core.eventOrder++;
            mirror_data = core.mirrorData ?? new List<JsonElement>();
            adid = core.attributionId;
            network_name = core.networkName;
            campaign_name = core.campaignName;
            adgroup_name = core.adGroupName;
            creative_name = core.creativeName;
            ua_cost = core.uaCost;
            locale = DeviceFacts.Locale;
        }
        catch (Exception ex)
        {
            Log.Error("BaseData could not be filled: " + ex.Message);
        }
    }
}

/// <summary>One session: its start is also its id.</summary>
public sealed class SessionData : BaseData
{
    public long start_time;
    public long end_time;

    public SessionData() { }

    public static SessionData Start()
    {
        var s = new SessionData { start_time = Utils.Timestamp() };
        s.FillBaseData(s.start_time);
        return s;
    }
}

/// <summary>The frame-rate, level, memory and battery samples of one session.</summary>
public sealed class MonitoringData : BaseData
{
    public List<double> fpsLogs = new();
    public List<int> currentLevelLog = new();
    public int systemMemory;
    public int memoryUsage;
    public int memoryUsagePercentage;
    public float sessionStartBatteryLevel;
    public float sessionEndBatteryLevel;
}

/// <summary>Body of the open request.</summary>
public sealed class OpenData : BaseData
{
    public bool is_old_user;
    public bool gdpr_supported;
    public string? hash;
    public string? tc_string;
    public Dictionary<string, JsonElement> ios_age_range_data = new();
    public Dictionary<string, JsonElement> android_age_range_data = new();
}

/// <summary>Body of the new-user request: the header (whose last field is the locale) and the consent string.</summary>
public sealed class NewUserRequest : BaseData
{
    public string? tc_string;
}

/// <summary>Acceptance of a compliance notice: the header alone.</summary>
public sealed class ComplianceRequestData : BaseData { }

/// <summary>A privacy choice.</summary>
public sealed class CcpaGdprStatusRequestData : BaseData
{
    public bool accepted;
}

/// <summary>The envelope every queued request is posted in.</summary>
public sealed class VantabelData
{
    public string? data;
    public long current_session_id;
    public bool is_offline;
    public bool is_fail;

    /// <summary>The JSON of a body wrapped for a session: not offline, not a retry.</summary>
    public static string Wrap<T>(T body, long sessionId)
        => SdkJson.Serialize(new VantabelData { data = SdkJson.Serialize(body), current_session_id = sessionId });
}

/// <summary>One queued request.</summary>
public sealed class VantabelRequest
{
    public string url = "";
    public string data = "";
    public int tryCount;
    public long lastTryTS;
    public bool isOffline;
    public int statusCode;
}

/// <summary>The saved failed list.</summary>
public sealed class QueueData
{
    public List<VantabelRequest> queue = new();
}

/// <summary>The level last started.</summary>
public sealed class VantabelLevel
{
    public int level;
    public string original_level = "";
    public long level_time;
}

/// <summary>Reply of the health check.</summary>
public sealed class HealthCheckResponse
{
    public int retry_period;
    public int retry_count;
}

/// <summary>Reply of the new-user request.</summary>
public sealed class NewUserResponse
{
    public string? user_id;
}

/// <summary>Versions of the program's parts, sent once per launch.</summary>
public sealed class VersionData
{
    public string appVersion = "";
    public string sdkVersion = "";
    public string osVersion = "";
    public string mediationVersion = "";
    public string engineVersion = "";
    public string mediationName = "";
    public string vexlorVersion = "";
}

/// <summary>The remote-settings document.</summary>
public sealed class ConfigResponse
{
    public string? tag;
    public RemoteParameters? data;
}

public sealed class RemoteParameters
{
    public List<string?> keys = new();
    public List<string?> values = new();
}

public static class Version
{
    public const string SDK_VERSION = "2026.05.1";
}

public static class VersionVexlor
{
    public const string VEXLOR_VERSION = "2026.05.1";
}
