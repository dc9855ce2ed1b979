/*
 * Runs the banner's life on one ad unit: loadBanner starts a routine that waits for the mediation
 * SDK, then RequestBanner reports the request and creates the view, directly or after a pre-bid.
 * The SDK's callbacks pass each outcome on to the ad events, the scene listeners and the public
 * events. A failed load comes back to loadBanner through a timed retry, so the cycle keeps itself
 * going. The auto-show flag, the cycle id and the retry index are shared between these steps. A
 * small converter at the end translates between dp and the reference picture's pixels.
 */
using System.Collections;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Publisher;

/// <summary>The banner cycle: one banner at the bottom centre from the single banner unit, retried on the shared periods.</summary>
public sealed partial class QvAdvertisementManager
{
    public const string BannerPlacement = "MY_BANNER_PLACEMENT";

    /// <summary>Starts the banner-load routine (after the mediation SDK's start); autoShow shows it as soon as it loads.</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public void loadBanner(bool autoShow)
#pragma warning restore IDE1006
    {
        // When mediation is not ready the call ends here: no routine starts and the auto-show flag
        // keeps its earlier value. Otherwise the flag is stored rather than passed along, because
        // OnBannerAdLoadedEvent reads it when the load arrives; the latest accepted call therefore
        // decides.
        if (!IsMediationReady()) return;
        Run(BannerLoadRoutine());
        _isBannerAutoShowEnabled = autoShow;
    }

#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    /// <summary>
    /// These three go straight to the SDK for the banner unit, without the readiness check that
    /// loadBanner makes.
    /// </summary>
    public void showBanner() => mediation.ShowBanner(_bannerAdUnit);
    public void hideBanner() => mediation.HideBanner(_bannerAdUnit);
    public void destroyBanner() => mediation.DestroyBanner(_bannerAdUnit);
#pragma warning restore IDE1006
    /// <summary>
    /// Both setters only store a value. The colour is read at the end of BannerLoadRoutine and the
    /// adaptive switch in CreateBannerView, so a change takes effect with the next load. A null
    /// colour becomes empty text, which means no colour is set.
    /// </summary>
    public void SetBannerBackground(string color) => _bannerBackgroundColor = color ?? "";
    public void SetAdaptiveBannerEnabled(bool enabled) => _isAdaptiveBannerEnabled = enabled;

    /// <summary>The adaptive banner's height in pixels for the full screen width; -1 before the mediation SDK started.</summary>
    public float GetBannerHeight()
    {
        if (!_isMediationInitialized) return -1f;
        // The SDK works in dp, so the width is converted on the way in and the height on the way
        // out. With a 1080-pixel reference the SDK is asked about 360 dp, and an answer of 50 dp
        // returns 150 pixels.
        float widthDp = DesktopAdsBridge.ConvertPixelToDp(DrawList.ReferenceWidth);
        return DesktopAdsBridge.ConvertDpToPixel(mediation.GetAdaptiveBannerHeight(widthDp));
    }

    IEnumerator BannerLoadRoutine()
    {
        while (!_isMediationInitialized) yield return null;
        // A start less than 2000 timestamp units ago costs a full two seconds, not just the
        // remainder: an age of 500 waits 2 s, an age of 2000 goes on at once.
        if (Utils.Timestamp() - _mediationInitializeTime < 2000) yield return new WaitRealSeconds(2f);
        RequestBanner();
        // Empty or unparsable colour text is passed over, and the banner request made above still
        // stands.
        if (_bannerBackgroundColor.Length > 0 && Color.TryParseHex(_bannerBackgroundColor, out var color))
            mediation.SetBannerBackgroundColor(_bannerAdUnit, color);
    }

    void RequestBanner()
    {
        VantabelLog.Log(EventsTag, "RequestBanner");
        // The id advances before the first event, so the request and the callbacks that follow it
        // carry the same cycle id. Retries arrive here too and get a new one.
        bannerAdCycleId++;
        AdEvent("OnBannerRequested", Ilrd.FromUnit(_bannerAdUnit, QvAdFormat.Banner, bannerAdCycleId));
        _dravixPublishingAdapter?.ReportAdLoad(_bannerAdUnit, PublishingAdFormat.Banner);
        // Without a pre-bid slot the view is created at once. With one, AskPreBid receives a
        // callback that stores key/value pairs on the unit, and CreateBannerView as the step to
        // continue with.
        if (string.IsNullOrEmpty(_preBidBannerSlotId))
        {
            CreateBannerView();
            return;
        }
        AskPreBid(_preBidBannerSlotId, banner: true, "Banner",
            (key, value) => mediation.SetBannerLocalExtraParameter(_bannerAdUnit, key, value), CreateBannerView);
    }

    void CreateBannerView()
    {
        var sdk = mediation;
        // Placement and adaptive mode are set on the unit before CreateBanner; keep that order so
        // they are in place when the banner is created.
        sdk.SetBannerPlacement(_bannerAdUnit, BannerPlacement);
        sdk.SetBannerExtraParameter(_bannerAdUnit, "adaptive_banner", _isAdaptiveBannerEnabled ? "True" : "False");
        sdk.CreateBanner(_bannerAdUnit, BannerPosition.BottomCenter);
    }

    void OnBannerAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnAdLoadedEvent: " + adInfo);
        // A success puts the retry index back to 0, so the next failure starts again from the
        // first period.
        bannerRequestTimerIndex = 0;
        AdEvent("OnAdLoadedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Banner, bannerAdCycleId, ecpmForm: false));
        _dravixPublishingAdapter?.ReportAdLoaded("", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        _dravixPublishingAdapter?.ReportAdLoadedDetails(adUnitId, "", adInfo.NetworkName, PublishingAdFormat.Banner, adInfo.Revenue);
        foreach (var listener in Objects.Listeners<IBannerLoaded>()) listener.OnBannerLoaded();
        OnPelmoraAdsAdLoadedEvent?.Invoke();
        // Showing comes after the listeners, so they have run by the time an auto-shown banner is
        // requested to appear.
        if (_isBannerAutoShowEnabled) showBanner();
        StartSoundReset();
    }

    void OnBannerAdLoadFailedEvent(string adUnitId, MediationErrorInfo error)
    {
        VantabelLog.Log(EventsTag, "OnAdFailedEvent: " + error);
        // The retry is scheduled first, but its routine waits before it requests anything, so the
        // events below still carry the failed request's cycle id.
        Run(RequestBannerAgain());
        AdEventTwice("OnAdFailedEvent", Ilrd.FromError(error, adUnitId, QvAdFormat.Banner, bannerAdCycleId));
        _dravixPublishingAdapter?.ReportAdLoadFailed("", error.LatencyMillis, error.Code.ToString(), error.Message);
        foreach (var listener in Objects.Listeners<IBannerFailed>()) listener.OnBannerFailed(error.Message);
        OnPelmoraAdsAdFailedEvent?.Invoke(error.Message);
    }

    IEnumerator RequestBannerAgain()
    {
        // Without retry periods the routine logs an error and ends; no further banner is requested
        // until loadBanner is called again.
        if (timers is null || timers.Count == 0)
        {
            Log.Error(NotInitializedError);
            yield break;
        }
        // The index walks through the periods and wraps: with three periods, failures in a row
        // wait for periods 0, 1, 2 and then 0 again. The clamp keeps the lookup inside the list if
        // the index no longer fits it.
        yield return new WaitRealSeconds(timers[Math.Clamp(bannerRequestTimerIndex, 0, timers.Count - 1)]);
        bannerRequestTimerIndex = bannerRequestTimerIndex + 1 >= timers.Count ? 0 : bannerRequestTimerIndex + 1;
        // The retry turns auto-show on, so a banner that loads after a failure is shown by
        // OnBannerAdLoadedEvent.
        loadBanner(true);
    }

    void OnBannerAdClickedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdEvent("OnAdClickedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Banner, bannerAdCycleId, ecpmForm: false));
        _dravixPublishingAdapter?.ReportAdClick("", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        foreach (var listener in Objects.Listeners<IBannerClicked>()) listener.OnBannerClicked();
        OnPelmoraAdsAdClickedEvent?.Invoke();
    }

    void OnBannerAdCollapsedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        // Collapse and expand only pass the network name on; unlike a click, they are not reported
        // to the publishing adapter.
        AdEvent("OnAdCollapsedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Banner, bannerAdCycleId, ecpmForm: false));
        foreach (var listener in Objects.Listeners<IBannerCollapsed>()) listener.OnBannerCollapsed(adInfo.NetworkName);
        OnPelmoraAdsAdCollapsedEvent?.Invoke(adInfo.NetworkName);
    }

    void OnBannerAdExpandedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdEvent("OnAdExpandedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Banner, bannerAdCycleId, ecpmForm: false));
        foreach (var listener in Objects.Listeners<IBannerExpanded>()) listener.OnBannerExpanded(adInfo.NetworkName);
        OnPelmoraAdsAdExpandedEvent?.Invoke(adInfo.NetworkName);
    }
}

/// <summary>
/// The platform's ads bridge on the desktop: the picture's 1080-wide reference stands for a 360 dp wide phone
/// screen, so banners are sized as they would be there.
/// </summary>
public static class DesktopAdsBridge
{
    public const float ReferenceWidthDp = 360f;

    /// <summary>
    /// Multiplies by pixels per dp: at a 1080-pixel reference the factor is 3, so 50 dp gives 150
    /// pixels. ConvertPixelToDp is the inverse.
    /// </summary>
    public static float ConvertDpToPixel(float dp) => dp * DrawList.ReferenceWidth / ReferenceWidthDp;

    public static float ConvertPixelToDp(float px) => px * ReferenceWidthDp / DrawList.ReferenceWidth;
}
