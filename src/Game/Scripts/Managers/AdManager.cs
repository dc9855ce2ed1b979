using System.Collections;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The game's own gate in front of the ad wrapper: it starts the wrapper for interstitials and rewarded videos,
/// decides under six pacing rules whether an interstitial may show, runs every rewarded-video request through a
/// short real-time wait and answers its requester exactly once, sends the rewarded-video funnel events, and tells
/// the game when the ad SDK and a rewarded video are ready. It lives for the whole process (its object survives
/// scene reloads); the scene build makes it only when there is none yet.
/// </summary>
public sealed class AdManager : SingletonMB<AdManager>, IInitStarted, IGameLoaded,
    IAdsSdkInitialized, IRewardedVideoLoaded, IInterstitialShown, IInterstitialDismissed, IRewardedVideoShown,
    IRewardedVideoClosed, IRewardedVideoFailed, IRewardedVideoRewarded, IRewardedVideoFailedToPlay
{
    public delegate void OnReady();

    public const string c_NoAdsProductId = "com.wendhold.noads";
    /// <summary>Real seconds between a rewarded-video request and the readiness check.</summary>
    public const float c_RVDelay = 0.5f;

    /// <summary>Raised once the wrapper reports its SDK initialised.</summary>
    public static event OnReady? onSDKReady;
    /// <summary>Raised whenever the wrapper reports a rewarded video loaded.</summary>
    public static event OnReady? onRVReady;

    /// <summary>The local clock of the pacing rules; tests put their own here. Null reads the system's.</summary>
    public static Func<DateTime>? s_Clock;

    static DateTime Now => s_Clock?.Invoke() ?? DateTime.Now;

    public bool m_IsSDKReady;
    public bool m_IsFSShowing;
    public bool m_IsRVShowing;
    public string m_RVItem = "";
    /// <summary>The requester of the rewarded video in progress; cleared once it has its answer.</summary>
    public Action<bool>? m_RVCallback;
    public DateTime m_InstallDateTime;
    public DateTime m_OpenAppDateTime;
    public DateTime m_LastFSDateTime = DateTime.MinValue;
    public DateTime m_LastRVDateTime = DateTime.MinValue;
    public int m_LastFSWaveIndex = -1;

    /// <summary>Whether a rewarded request is waiting for its answer.</summary>
    public bool IsRVPending() => m_RVCallback is not null;

    // ---- start-up -------------------------------------------------------------------------------

    protected override void OnCreated() => Objects.SurviveLoad(gameObject);

    public void OnInitStarted()
    {
        string text = SaveManager.GetInstallDateTime();
        if (!SaveManager.TryParseDate(text, out var installed))
        {
            if (!string.IsNullOrEmpty(text)) Log.Info("Can't parse datetime : " + text + ", reset install date here");
            installed = Now;
            SaveManager.SetInstallDateTime(SaveManager.FormatDate(installed));
            PlayerPrefSystem.ForceSave();
        }
        m_InstallDateTime = installed;
    }

    public void OnGameLoaded() => m_LastFSWaveIndex = -1;

    protected override void OnStarted()
    {
        QvAdvertisementManager.Instance.Init(new AdInitConfig { loadInterstitial = true, loadRewarded = true, loadBanner = false });
        m_OpenAppDateTime = Now;
        m_LastFSDateTime = DateTime.MinValue;
        m_LastRVDateTime = DateTime.MinValue;
        m_LastFSWaveIndex = -1;
    }

    // The ad wrapper's events count from the start on, when the manager has started the wrapper. A video that
    // cannot be displayed must still answer its requester.
    void IAdsSdkInitialized.OnAdsSdkInitialized() { if (hasStarted) OnSDKInitialized(); }
    void IRewardedVideoLoaded.OnRewardedVideoLoaded(string _Network) { if (hasStarted) OnRVLoaded(_Network); }
    void IInterstitialShown.OnInterstitialShown() { if (hasStarted) OnFSShown(); }
    void IInterstitialDismissed.OnInterstitialDismissed() { if (hasStarted) OnFSDismissed(); }
    void IRewardedVideoShown.OnRewardedVideoShown() { if (hasStarted) OnRVShown(); }
    void IRewardedVideoClosed.OnRewardedVideoClosed() { if (hasStarted) OnRVClosed(); }
    void IRewardedVideoFailed.OnRewardedVideoFailed(string _AdUnitId, string _Message) { if (hasStarted) OnRVFailed(_AdUnitId, _Message); }
    void IRewardedVideoRewarded.OnRewardedVideoRewarded(string _Network) { if (hasStarted) OnRVSuccess(_Network); }
    void IRewardedVideoFailedToPlay.OnRewardedVideoFailedToPlay() { if (hasStarted) OnRVFailedToPlay(); }

    // ---- questions ------------------------------------------------------------------------------

    public bool IsRVReady() => m_IsSDKReady && QvAdvertisementManager.Instance.isRewardedVideoAvailable();

    /// <summary>Readiness of an interstitial (the wrapper reports each query as an ad event).</summary>
    public bool IsFSReady() => m_IsSDKReady && QvAdvertisementManager.Instance.isInterstitialReady();

    /// <summary>An interstitial or a rewarded video is on screen.</summary>
    public bool IsAdShowing() => m_IsFSShowing || m_IsRVShowing;

    static int CurrentLevel() => (GameManager.InstanceIfAny?.GetChapterIndex() ?? SaveManager.GetChapter()) + 1;

    static GameMode? RunningMode()
    {
        var mode = GameManager.InstanceIfAny?.m_GameMode;
        return mode is not null && mode.exists ? mode : null;
    }

    static string D(double value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the game under a full-screen ad --------------------------------------------------------

    /// <summary>
    /// The game stands still while a full-screen ad covers it. A reward answered before the video closes (a revive,
    /// a speed bonus) resumes its own pause reason, and the level would otherwise play on unseen under the video
    /// until the player closes it.
    /// </summary>
    static void HoldGame() => GameManager.InstanceIfAny?.PauseGame(GameManager.PauseReason.FULL_SCREEN_AD);

    /// <summary>The ad has gone: the game runs again unless another reason still holds it.</summary>
    void ReleaseGame()
    {
        if (IsAdShowing()) return;
        var gm = GameManager.InstanceIfAny;
        if (gm is not null && gm.IsPausedBy(GameManager.PauseReason.FULL_SCREEN_AD)) gm.ResumeGame(GameManager.PauseReason.FULL_SCREEN_AD);
    }

    // ---- interstitials --------------------------------------------------------------------------

    /// <summary>Shows an interstitial when the player has no no-ads product, one is ready and the pacing rules allow it.</summary>
    public void ShowFS(InterstitialAdSource _Source)
    {
        if (SaveManager.IsIAPBought(c_NoAdsProductId)) return;
        // The readiness query (and its ad event) comes before the rules are logged.
        if (IsFSReady() && CheckFSConditions()) QvAdvertisementManager.Instance.showInterstitial(_Source);
    }

    /// <summary>The six pacing rules in order; the first that fails ends the check. Each writes its line.</summary>
    public bool CheckFSConditions()
    {
        var now = Now;
        double hours = (now - m_InstallDateTime).TotalHours;
        if (hours < RemoteConfigs.GetFSHoursAfterInstall())
        {
            Log.Info("CheckFSConditions - FSHoursAfterInstall - Block " + D(hours));
            return false;
        }
        Log.Info("CheckFSConditions - FSHoursAfterInstall - Pass " + D(hours));

        if (SaveManager.GetChapter() < RemoteConfigs.GetFSMinChapter() - 1)
        {
            Log.Info("CheckFSConditions - FSMinChapter - Block");
            return false;
        }
        Log.Info("CheckFSConditions - FSMinChapter - Pass");

        var mode = RunningMode();
        if (m_LastFSWaveIndex != -1 && mode is not null && mode.m_WaveIndex - m_LastFSWaveIndex < RemoteConfigs.GetFSWaveFrequency())
        {
            Log.Info("CheckFSConditions - FSWaveFrequency - Block");
            return false;
        }
        Log.Info("CheckFSConditions - FSWaveFrequency - Pass");

        double sinceOpen = (now - m_OpenAppDateTime).TotalSeconds;
        if (sinceOpen < RemoteConfigs.GetFSFirstDelay())
        {
            Log.Info("CheckFSConditions - FSFirstDelay - Block " + D(sinceOpen));
            return false;
        }
        Log.Info("CheckFSConditions - FSFirstDelay - Pass " + D(sinceOpen));

        double sinceFS = (now - m_LastFSDateTime).TotalSeconds;
        if (sinceFS < RemoteConfigs.GetFSDelay())
        {
            Log.Info("CheckFSConditions - FSDelay - Block " + D(sinceFS));
            return false;
        }
        Log.Info("CheckFSConditions - FSDelay - Pass " + D(sinceFS));

        double sinceRV = (now - m_LastRVDateTime).TotalSeconds;
        if (sinceRV < RemoteConfigs.GetFSDelayAfterRV())
        {
            Log.Info("CheckFSConditions - FSDelayAfterRV - Block " + D(sinceRV));
            return false;
        }
        Log.Info("CheckFSConditions - FSDelayAfterRV - Pass " + D(sinceRV));
        return true;
    }

    void OnFSShown()
    {
        m_IsFSShowing = true;
        HoldGame();
        if (!SaveManager.IsFSTriggered())
        {
            SaveManager.SetFSTriggered();
            PlayerPrefSystem.ForceSave();
        }
    }

    void OnFSDismissed()
    {
        m_IsFSShowing = false;
        ReleaseGame();
        if (RunningMode() is { } mode) m_LastFSWaveIndex = mode.m_WaveIndex;
        m_LastFSDateTime = Now;
    }

    // ---- rewarded videos ------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded video. After 0.5 s of real time the callback gets its one answer: true when the reward
    /// was earned; false when nothing could be shown, the video failed, or it was closed without a reward.
    /// </summary>
    public void ShowRV(RewardedAdCategory _Category, RewardedAdSource _Source, string _Item, Action<bool> _Callback)
    {
        if (StartSequence(ShowRVRoutine(_Category, _Source, _Item ?? "", _Callback)) is null) _Callback?.Invoke(false);
    }

    IEnumerator ShowRVRoutine(RewardedAdCategory category, RewardedAdSource source, string item, Action<bool> callback)
    {
        yield return new WaitRealSeconds(c_RVDelay);
        // A second request while one waits for its answer is not shown over it.
        bool ready = IsRVReady() && m_RVCallback is null;
        Vantabel.Event("rewarded_ad_tapped", CurrentLevel(), Params.New().Set("source", item));
        Log.Info("ShowRV " + (ready ? "True" : "False"));
        if (!ready)
        {
            callback?.Invoke(false);
            yield break;
        }
        m_RVItem = item;
        m_RVCallback = callback;
        QvAdvertisementManager.Instance.showRewardedVideo(category, source, item);
    }

    /// <summary>Gives the waiting requester its answer once; with nothing waiting the answer is dropped.</summary>
    void Answer(bool rewarded)
    {
        var callback = m_RVCallback;
        if (callback is null) return;
        m_RVCallback = null;
        try { callback(rewarded); }
        catch (Exception ex) { Log.Error("Rewarded video callback failed: " + ex); }
    }

    void OnSDKInitialized()
    {
        m_IsSDKReady = true;
        foreach (var listener in Objects.Listeners<ISDKReady>()) listener.OnSDKReady();
        onSDKReady?.Invoke();
    }

    void OnRVLoaded(string _Network)
    {
        foreach (var listener in Objects.Listeners<IRVReady>()) listener.OnRVReady();
        onRVReady?.Invoke();
    }

    void OnRVShown()
    {
        m_IsRVShowing = true;
        HoldGame();
        m_LastRVDateTime = Now;
        Vantabel.Event("rewarded_ad_started", CurrentLevel(), Params.New().Set("source", m_RVItem));
    }

    void OnRVSuccess(string _Network)
    {
        Log.Info("OnRVSuccess " + _Network);
        Vantabel.Event("rewarded_ad_completed", CurrentLevel(), Params.New().Set("source", m_RVItem));
        Answer(true);
    }

    void OnRVFailed(string _AdUnit, string _Message)
    {
        Log.Info("OnRVFailed " + _AdUnit + " | " + _Message);
        Vantabel.Event("rewarded_ad_failed", CurrentLevel(), Params.New().Set("source", m_RVItem));
        // A failed load of another ad while the video plays is not this video's answer.
        if (!m_IsRVShowing) Answer(false);
    }

    void OnRVFailedToPlay()
    {
        Log.Info("OnRVFailedToPlay");
        Answer(false);
    }

    void OnRVClosed()
    {
        m_IsRVShowing = false;
        ReleaseGame();
        // Closed before the reward: the requester hears "no reward" now instead of never.
        Answer(false);
    }
}

/// <summary>Hears <see cref="AdManager.onSDKReady"/>: the ad network started.</summary>
public interface ISDKReady { void OnSDKReady(); }

/// <summary>Hears <see cref="AdManager.onRVReady"/>: a rewarded video is ready.</summary>
public interface IRVReady { void OnRVReady(); }
