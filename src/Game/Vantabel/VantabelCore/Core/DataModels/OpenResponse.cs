/*
 * Holds the settings and consent data of the open reply as plain records with public fields.
 * OpenResponse is the root, and its sections are created with it, so a new one can be read without
 * server data. The initial values act as the defaults wherever nothing is assigned. The reference
 * fields are nullable, so readers must allow for null in spite of those defaults. Only AdConfig
 * has logic: a lookup in its key and value list.
 */
using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>The SDK server's answer to the open request. A new one holds empty settings and default sections.</summary>
public sealed class OpenResponse
{
    public string? user_id = "";
    public string? campaign_name = "";
    public string? segment_name = "";
    public string? player_id = "";
    /// <summary>
    /// Kept as raw JSON with no fixed shape, so the reader has to check its kind before use; null
    /// means no value was given.
    /// </summary>
    public JsonElement? player_data;
    public bool consent_required;
    public string? consent_status = "";
    public long remote_config_version;
    public string? remote_config_json = "";
    public string? consent_title = "";
    public string? consent_text = "";
    public List<string>? consent_options = new();
    public string? user_country = "";
    public string? country = "";
    public AdConfig? ad_config = new();
    public InternalConfig? internal_config = new();
    public List<JsonElement>? mirror_data = new();
    public ComplianceResponse? compliance = new();
    public string? hash = "";
    public long server_time;
    public JsonElement? age_gate;
    public JsonElement? segment_config;
    public bool age_range_blocked;
}

/// <summary>The SDK's own switches delivered with the open response.</summary>
public sealed class InternalConfig
{
    /// <summary>
    /// The initial values are not all off: this switch, request logic, remote storage, the internet
    /// check and dynamic events start on, so a missing section does not disable them.
    /// </summary>
    public bool monitoring_enabled = true;
    public bool crash_log_enabled;
    public bool low_memory_logging_enabled;
    public bool idfa_consent_enabled;
    public int idfa_consent_type = 3;
    public float idfa_consent_delay;
    public int idfa_consent_position;
    public string? idfa_consent_title = "";
    public string? idfa_consent_text = "";
    public string? terms_text = "";
    public string? min_app_version = "";
    public float focus_interval = 300f;
    public bool request_logic_enabled = true;
    public bool reachability_check_enabled;
    public bool memory_usage_enabled;
    public bool storage_remote_enabled = true;
    public bool helpdesk_enabled;
    public bool ads_disabled;
    public bool check_internet_connection = true;
    public bool dynamic_events_enabled = true;
}

/// <summary>The ad section of the open response.</summary>
public sealed class AdConfig
{
    public bool ad_callback_logs;
    public bool ad_event_enabled;
    public List<AdConfigParameter>? parameters = new();
    public bool bidfloor_enabled;
    public bool bidfloor_int_enabled;
    public bool bidfloor_rw_enabled;
    public bool bidfloor_test_flow_enabled;
    public JsonElement? postbid_interstitial;
    public JsonElement? postbid_rewarded;

    /// <summary>The first parameter of that key, split on "," (empty pieces kept); def when there is none.</summary>
    public List<string> GetList(string key, List<string> def)
    {
        // Each fallback returns the caller's own def list, not a copy, so changing the result
        // would change the default too.
        if (parameters is null) return def;
        foreach (var p in parameters)
        {
            // Keys compare case-sensitively, and null entries in the list are skipped.
            if (p is null || !string.Equals(p.key, key, StringComparison.Ordinal)) continue;
            // The search ends at the first matching key, even if its value is null and a later
            // duplicate has one.
            if (p.value is null) return def;
            // Pieces are not trimmed: "a, b,,c" gives "a", " b", "" and "c". An empty value gives
            // a list with one empty text, not def.
            var pieces = p.value.Split(',');
            return pieces.Length == 0 ? def : new List<string>(pieces);
        }
        return def;
    }
}

public sealed class AdConfigParameter
{
    public string? key;
    public string? value;
}

/// <summary>The compliance sections of the open response; without server data nothing is required.</summary>
public sealed class ComplianceResponse
{
    /// <summary>
    /// tos and vppa share one type, as do ccpa and gdpr_ad_consent, so a field added for one
    /// section appears in the other as well.
    /// </summary>
    public ComplianceTosResponse? tos = new();
    public ComplianceCcpaResponse? ccpa = new();
    public ComplianceCcpaResponse? gdpr_ad_consent = new();
    public ComplianceBlockedResponse? blocked = new();
    public ComplianceTosResponse? vppa = new();
}

public class ComplianceBaseResponse
{
    public bool required;
    public string? title = "";
    public string? content = "";
    public string? privacy_policy_text = "";
    public string? privacy_policy_url = "";
    public string? terms_of_service_text = "";
    public string? terms_of_service_url = "";
}

public sealed class ComplianceTosResponse : ComplianceBaseResponse
{
    public string? consent_text_action_button = "";
}

public sealed class ComplianceCcpaResponse : ComplianceBaseResponse
{
    public string? agree_text_action_button = "";
    public string? decline_text_action_button = "";
    public string? back_to_game_text_action_button = "";
}

/// <summary>
/// Stands apart from ComplianceBaseResponse: it has no required flag, and its state is is_blocked,
/// which starts false.
/// </summary>
public sealed class ComplianceBlockedResponse
{
    public bool is_blocked;
    public string? title = "";
    public string? content = "";
    public string? warning_text = "";
    public string? button_text = "";
}
