using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK's loader, in the program's first scene: it shows the loader, starts the SDK, answers the open
/// result with the terms step when the server asks for it, starts the consent management service and loads
/// the game's scene (build index 1), never earlier than the minimum time after the loader started.
/// </summary>
public sealed class VantabelUI : Behaviour, IVantabelInitialized, IVantabelOpened, IRemoteConfigLoaded
{
    public const int GameSceneBuildIndex = 1;
    public const string MinimumTimeSetting = "vantabel_minimum_time_to_load_gamescene";
    public const float DefaultMinimumTime = 2.5f;
    /// <summary>The consent manager's forcing switch.</summary>
    public const string CmpForcedSetting = "cmp_forced";

    /// <summary>The European Economic Area, as ISO country codes.</summary>
    public static readonly HashSet<string> EeaCountries = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO",
    };

    /// <summary>The loader shown while the SDK starts (the scene object "loader").</summary>
    public GameObject? loaderUI;

    /// <summary>Game time when the loader started.</summary>
    static float _startTime;
    public static float startTime => _startTime;

    static VantabelUI? s_Instance;
    public static VantabelUI? Instance => s_Instance is not null && s_Instance.exists ? s_Instance : null;

    /// <summary>The game scene's load has been asked for (it happens once).</summary>
    public bool isLoadingGameScene { get; private set; }

    protected override void OnCreated() => s_Instance = this;

    protected override void OnStarted()
    {
        Time.targetFrameRate = 60;
        _startTime = Time.time;
        loaderUI ??= Objects.FindByName("loader", includeInactive: true);
        loaderUI?.SetActive(true);
        Vantabel.Init(false, true);
    }

    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    // The core's start-up is heard from the loader's start on, when it starts the SDK.
    void IVantabelInitialized.OnInitialized() { if (hasStarted) OnInitialized(); }
    void IVantabelOpened.OnOpen(bool _GdprRequired, ComplianceTosResponse? _Tos) { if (hasStarted) OnOpen(_GdprRequired, _Tos); }
    void IRemoteConfigLoaded.OnRemoteConfigLoaded() { if (hasStarted) OnRemoteConfigLoaded(); }

    public void Init() => Vantabel.Init(false, true);

    public void OnInitialized() => VantabelLog.Log("INIT", "Vantabel Initialized");

    public void OnRemoteConfigLoaded()
        => Log.Info("Vantabel Remote Config Loaded, we can retrieve configuration params via RemoteConfig.GetInstance().Get() or other variant methods..");

    public void OnOpen(bool gdprRequired, ComplianceTosResponse? tos)
    {
        Log.Info("Vantabel Open Result, we can start the game or show gdpr -> " + (gdprRequired ? "True" : "False"));
        if (!gdprRequired)
        {
            VantabelLog.Log("VANTABEL-FLOW", "2. VantabelUI - ONOPEN - ANDROID - GDPR IS NOT REQUIRED");
            LoadGameSceneWithCmp(null);
            return;
        }
        var compliance = VantabelCore.Instance?.complianceManager;
        tos ??= new ComplianceTosResponse();
        if (PopupUIConfig.UseNewPopupSystem(PopupType.Tos))
        {
            VantabelLog.Log("VANTABEL-FLOW", "2. VantabelUI - ONOPEN - EDITOR - GDPR IS REQUIRED");
            compliance?.ShowTos(tos);
            return;
        }
        VantabelLog.Log("VANTABEL-FLOW", "2. VantabelUI - ONOPEN - ANDROID - GDPR IS REQUIRED");
        compliance?.ShowTos(tos);
    }

    public void PlayGame()
    {
        VantabelLog.Log("VANTABEL-FLOW", "3. VANTABELUI - PlayGame - ANDROID");
        LoadGameSceneWithCmp(null);
    }

    /// <summary>Starts the consent management service with the player's options, then loads the game scene.</summary>
    public void LoadGameSceneWithCmp(string? idfaResult)
    {
        var core = VantabelCore.Instance;
        var config = RemoteConfig.GetInstance();
        bool authorized = idfaResult == "authorized";
        var options = new ConsentManagerOptions
        {
            autoDeny = !authorized && config.GetBool("is_auto_deny_enabled", true),
            delayHours = config.GetInt("cmp_delay_hour", 24),
            enabled = core?.isConsentManagerEnabled ?? true,
            isEea = IsEea(core?.openResponse.user_country),
            forced = config.GetBool(CmpForcedSetting, false),
        };
        options.delay = !authorized && options.delayHours != 0;

        var cmp = core?.consentManagerAdapter;
        if (cmp is null)
        {
            VantabelLog.Log("VANTABEL-FLOW", "4. VANTABELUI - LoadGameSceneWithCmp - CONSENT MANAGER ADAPTER IS MISSING");
            VantabelLog.LogError("CMP", "Consent manager adapter is not registered; the game starts without it.");
            LoadGameScene();
            return;
        }
        cmp.Start(options, (isInitialized, shouldCollect) =>
        {
            if (isInitialized)
            {
                Vantabel.Event("cmp_popup_ready_to_display", -1, Params.New().Set("shouldCollectConsent", shouldCollect ? "True" : "False"));
                VantabelLog.Log("VANTABEL-FLOW", "4. VANTABELUI - LoadGameSceneWithCmp - IOS - ISINITIALIZED TRUE");
            }
            else VantabelLog.Log("VANTABEL-FLOW", "4. VANTABELUI - LoadGameSceneWithCmp - IOS - ISINITIALIZED FALSE");
            ApplyConsentToAttribution();
            LoadGameScene();
        }, ApplyConsentToAttribution, LoadGameScene);
    }

    /// <summary>The consent facts go to the attribution service's partner data-sharing setting.</summary>
    public static void ApplyConsentToAttribution()
    {
        var core = VantabelCore.Instance;
        core?.attributionAdapter?.ApplyConsent(IsEea(core.openResponse.user_country),
            RemoteConfig.GetInstance().GetBool("consent_mode_v2_enabled", false), VantabelComplianceManager.SavedGdprAdConsent());
    }

    public static bool IsEea(string? country) => !string.IsNullOrWhiteSpace(country) && EeaCountries.Contains(country.Trim());

    /// <summary>Loads the game scene once the minimum time since the loader started has passed (asked for once).</summary>
    public void LoadGameScene()
    {
        if (isLoadingGameScene || !exists) return;
        isLoadingGameScene = true;
        VantabelLog.Log("VANTABEL-FLOW", "END. VANTABELUI - LoadGameScene");
        VantabelCore.Instance?.pushAdapter?.OnGameSceneLoading();
        StartSequence(LoadWhenTimeHasPassed());
    }

    IEnumerator LoadWhenTimeHasPassed()
    {
        float minimum = RemoteConfig.GetInstance().GetFloat(MinimumTimeSetting, DefaultMinimumTime);
        while (!(Time.time - _startTime > minimum)) yield return null;
        VantabelLog.Log("LOAD", "Loading Game Scene");
        Scenes.LoadAsync(GameSceneBuildIndex);
    }
}
