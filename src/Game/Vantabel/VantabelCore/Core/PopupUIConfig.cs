using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>
/// Which notices the SDK shows as its own in-game popups and which as the platform's native dialogs, from the
/// remote text "popup_ui_config". Read once, at the first question.
/// </summary>
public sealed class PopupUIConfig
{
    public const string SettingKey = "popup_ui_config";

    public bool? force_update;
    public bool? blocked;
    public bool? ccpa;
    public bool? gdpr;
    public bool? vppa;
    public bool? tos;
    public bool? pin;
    public bool? loading;
    public bool? error;
    public bool? settings;
    public bool? network_offline;
    public bool? collectibles;
    public bool? alert;

    static PopupUIConfig? s_Current;

    /// <summary>The built-in record: every kind uses the in-game popup.</summary>
    public static PopupUIConfig BuiltIn() => new()
    {
        force_update = true, blocked = true, ccpa = true, gdpr = true, vppa = true, tos = true, pin = true, loading = true,
        error = true, settings = true, network_offline = true, collectibles = true, alert = true,
    };

    /// <summary>True when the notice kind uses the SDK's in-game popup, false for the native dialog.</summary>
    public static bool UseNewPopupSystem(PopupType kind) => Current().Field(kind) == true;

    static PopupUIConfig Current()
    {
        if (s_Current is not null) return s_Current;
        string text = RemoteConfig.GetInstance().Get(SettingKey, "");
        if (string.IsNullOrWhiteSpace(text)) return s_Current = BuiltIn();
        try { s_Current = JsonSerializer.Deserialize<PopupUIConfig>(text, SdkJson.Options) ?? BuiltIn(); }
        catch (JsonException ex)
        {
            VantabelLog.LogError("PopupUIConfig", "Error parsing popup_ui_config: " + ex.Message);
            s_Current = BuiltIn();
        }
        return s_Current;
    }

    bool? Field(PopupType kind) => kind switch
    {
        PopupType.ForceUpdate => force_update,
        PopupType.Blocked => blocked,
        PopupType.Ccpa => ccpa,
        PopupType.Gdpr => gdpr,
        PopupType.Vppa => vppa,
        PopupType.Tos => tos,
        PopupType.Pin => pin,
        PopupType.Loading => loading,
        PopupType.Error => error,
        PopupType.Settings => settings,
        PopupType.NetworkOffline => network_offline,
        PopupType.Collectibles => collectibles,
        PopupType.Alert => alert,
        _ => null,
    };

    internal static void Reset() => s_Current = null;
}
