/*
 * Drives interstitials from request to close over one of three paths, with the post-bid chain
 * tested first, then the floor test, then the single unit. RequestInterstitial starts a fresh
 * placement record and loads a unit, perhaps after a pre-bid; the SDK's callbacks then update the
 * readiness state, choose the next unit to request and report the outcome. Failed loads come back
 * through RequestInterstitialAgain after a real-time wait. The game uses isInterstitialReady and
 * showInterstitial, which read the state the callbacks keep: the per-unit flags, the single-unit
 * flag, the pending show and the current record.
 */
using System.Collections;
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The interstitial cycle on its three paths (post-bid chain, floor test, single unit): request, the mediation
/// SDK's load, display, failure, click and close callbacks, the retries on real time, readiness and show.
/// </summary>
public sealed partial class QvAdvertisementManager
{
    /// <summary>
    /// Keeps numbers in the log lines the same under every system language, such as 1.50 rather
    /// than 1,50.
    /// </summary>
    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Both the general and the interstitial switch must be on. The callers test the post-bid path
    /// first, so this decides only between the floor test and the single unit.
    /// </summary>
    bool isInterstitialFloorTest => _isBidFloorEnabled && _isBidFloorIntEnabled;

    /// <summary>
    /// A unit that has had no callback yet has no entry and counts as not loaded.
    /// </summary>
    bool InterstitialFlag(string unit) => _interstitialAdUnitIdStatus.TryGetValue(unit, out var f) && f;

    // An ad event's record is written out only when the event goes somewhere (see Vantabel.takesAdEvents).
    static void AdEvent(string name, Ilrd record)
    {
        // The caller has already built the record; what this check saves is turning it into JSON.
        if (Vantabel.takesAdEvents) Vantabel.AdEventV2(name, Ilrd.ConvertToJson(record));
    }

    static void AdEventTwice(string name, Ilrd record)
    {
        if (Vantabel.takesAdEvents) Vantabel.AdEventV2(name, Ilrd.ConvertToJsonTwice(record));
    }

    // ---- request --------------------------------------------------------------------------------

    public void RequestInterstitial(string adUnitId)
    {
        // A null id is treated as empty text, which the chain lookup below can then replace by its
        // first unit.
        adUnitId ??= "";
        VantabelLog.Log(EventsTag, "RequestInterstitial: " + adUnitId);
        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            // On the chain only unit 0 opens a new cycle, so the units requested after it report
            // under the same cycle id. An id the chain does not know is replaced by the first
            // unit; an empty chain ends the call before anything is reported or loaded.
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                if (unit.Index == 0) interstitialCycleId++;
            }
            else
            {
                var start = manager.GetFirstUnit();
                if (start is null) return;
                adUnitId = start.Id;
            }
        }
        else if (adUnitId == _interstitialHighAdUnit) interstitialCycleId++;

        AdEvent("OnInterstitialRequested", Ilrd.FromUnit(adUnitId, QvAdFormat.Interstitial, interstitialCycleId));
        _dravixPublishingAdapter?.ReportAdLoad(adUnitId, PublishingAdFormat.Interstitial);
        // Replaces the shared record. A callback that requests an ad and then still has to report
        // on the old one must take its own reference first, as the show-failed and hidden handlers
        // do.
        _pelmoraInterstitialAd = PelmoraInterstitialAd.RefreshAd();

        // The pre-bid callbacks may run after this method has returned; they capture this copy,
        // which holds the unit finally chosen above.
        string id = adUnitId;
        // Only the first request with a slot asks for a pre-bid. The flag is cleared only inside
        // this branch, so requests made without a slot do not use it up.
        if (isFirstVideoInterstitialRequest && !string.IsNullOrEmpty(_preBidInterstitialSlotId))
        {
            isFirstVideoInterstitialRequest = false;
            AskPreBid(_preBidInterstitialSlotId, banner: false, "Inter",
                (key, value) => mediation.SetInterstitialLocalExtraParameter(id, key, value), () => LoadInterstitialUnit(id));
            return;
        }
        LoadInterstitialUnit(id);
    }

    void LoadInterstitialUnit(string adUnitId)
    {
        // The path is tested here, at load time, because this can run as the pre-bid's
        // continuation. On the chain the manager receives the SDK's load method and makes the call
        // itself; the other paths load directly.
        if (IsInterstitialPostBidActive) _interstitialPostBidManager!.LoadWithEcpmFloor(adUnitId, mediation.LoadInterstitial);
        else mediation.LoadInterstitial(adUnitId);
    }

    // ---- the mediation SDK's callbacks ------------------------------------------------------------

    void OnInterstitialLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnInterstitialLoadedEvent: " + adInfo);
        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            _interstitialAdUnitIdStatus[adUnitId] = true;
            bool served = false;
            // A pending show is left behind by a failed display that had no ready unit to fall
            // back on. It is cleared before ShowInterstitial, so that a new failure raised during
            // that call can set another pending unit without having it wiped here.
            if (_pendingInterstitialShowAfterFail && _pendingShowInterstitialAdUnitId == adUnitId)
            {
                _pendingInterstitialShowAfterFail = false;
                _pendingShowInterstitialAdUnitId = "";
                VantabelLog.Log(PostBidAdUnitManager.Tag, "Interstitial pending show: unit " + adUnitId + " loaded. Showing now");
                mediation.ShowInterstitial(adUnitId);
                served = true;
            }
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                EcpmBookkeeping(manager, unit, adInfo, "eCPM dropped. unit[{0}] {1:F2} <= prev {2:F2}");
                // A load that went straight to the screen does not extend the chain. Otherwise the
                // next unit is requested, and the chain ends when there is none or when the next
                // one is disabled after repeated failures. With units 0, 1 and 2, loading 0
                // requests 1, loading 1 requests 2, and loading 2 resets the cycle.
                if (!served)
                {
                    var next = manager.GetNextUnit(unit);
                    if (next is not null && manager.IsUnitDisabledDueToConsecutiveFails(next))
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Loaded unit[{0}] {1}. Next unit[{2}] {3} disabled (consecutive fails). Not requesting", unit.Index, unit.Id, next.Index, next.Id));
                        _isInterstitialReady = true;
                        manager.ResetCycle();
                    }
                    else if (next is not null)
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Loaded unit[{0}] {1}. Requesting next unit[{2}] {3}", unit.Index, unit.Id, next.Index, next.Id));
                        RequestInterstitial(next.Id);
                    }
                    else
                    {
                        _isInterstitialReady = true;
                        manager.ResetCycle();
                    }
                }
            }
            if (served) _isInterstitialReady = true;
        }
        else if (adUnitId == _interstitialAdUnit) _isInterstitialReady = true;
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnInterstitialLoadedEvent ad unit id : " + adUnitId);
            // The floor test loads one unit after another: high requests mid, mid requests normal,
            // and normal requests nothing more. Readiness on this path comes from these flags, not
            // from _isInterstitialReady.
            _interstitialAdUnitIdStatus[adUnitId] = true;
            if (adUnitId == _interstitialHighAdUnit)
            {
                VantabelLog.Log(BidFloorTestTag, "OnInterstitialLoadedEvent high.. request mid");
                RequestInterstitial(_interstitialMidAdUnit);
            }
            else if (adUnitId == _interstitialMidAdUnit)
            {
                VantabelLog.Log(BidFloorTestTag, "OnInterstitialLoadedEvent mid.. request norm");
                RequestInterstitial(_interstitialNormalAdUnit);
            }
        }

        // The retry index is shared by all interstitial units, so a load of any of them sends the
        // next failure back to the first period.
        interstitialRequestTimerIndex = 0;
        var ilrd = Ilrd.FromAdInfo(adInfo, QvAdFormat.Interstitial, interstitialCycleId, ecpmForm: true);
        ApplyPostbidIlrdAdUnitName(ilrd, _interstitialPostBidManager, adUnitId);
        AdEvent("OnInterstitialLoadedEvent", ilrd);
        _dravixPublishingAdapter?.ReportAdLoaded(_pelmoraInterstitialAd.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        _dravixPublishingAdapter?.ReportAdLoadedDetails(adUnitId, _pelmoraInterstitialAd.adUuid ?? "", adInfo.NetworkName, PublishingAdFormat.Interstitial, adInfo.Revenue);
        _pelmoraInterstitialAd = PelmoraInterstitialAd.VideoAdReady(_pelmoraInterstitialAd, ilrd);
        foreach (var listener in Objects.Listeners<IInterstitialLoaded>()) listener.OnInterstitialLoaded(adInfo.NetworkName);
        OnPelmoraAdsInterstitialLoadedEvent?.Invoke(adInfo.NetworkName);
        StartSoundReset();
    }

    /// <summary>Stores a chain unit's eCPM after a load; a drop below the previous unit's is logged and still kept.</summary>
    static void EcpmBookkeeping(PostBidAdUnitManager manager, PostBidAdUnitState unit, MediationAdInfo adInfo, string droppedFormat)
    {
        // Revenue is per single impression and eCPM is per thousand, so 0.0125 becomes 12.5.
        double ecpm = adInfo.Revenue * 1000.0;
        if (!manager.IsEcpmValid(unit, ecpm) && manager.GetPreviousUnit(unit) is { } previous)
            VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, droppedFormat, unit.Index, ecpm, previous.LastECPM));
        manager.UpdateLastEcpm(unit, ecpm);
    }

    void OnInterstitialFailedEvent(string adUnitId, MediationErrorInfo error)
    {
        VantabelLog.Log(EventsTag, "OnInterstitialFailedEvent: " + error);
        // A null retry unit stands for the single unit; any other unit is passed by id, so the
        // retry can work out its place in the chain.
        string? retryUnit;
        if (adUnitId == _interstitialAdUnit)
        {
            _isInterstitialReady = false;
            retryUnit = null;
        }
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnInterstitialFailedEvent ad unit id : " + adUnitId);
            _interstitialAdUnitIdStatus[adUnitId] = false;
            retryUnit = adUnitId;
        }
        // The routine waits before it requests, so the shared record still belongs to the failed
        // load when it is marked below.
        Run(RequestInterstitialAgain(retryUnit));

        _pelmoraInterstitialAd = PelmoraInterstitialAd.VideoFailedToLoad(_pelmoraInterstitialAd);
        var ilrd = Ilrd.FromError(error, adUnitId, QvAdFormat.Interstitial, interstitialCycleId);
        ApplyPostbidIlrdLoadFailed(ilrd, _interstitialPostBidManager, adUnitId);
        AdEvent("OnInterstitialFailedEvent", ilrd);
        _dravixPublishingAdapter?.ReportAdLoadFailed(_pelmoraInterstitialAd.adUuid ?? "", error.LatencyMillis, error.Code.ToString(), error.Message);
        // Listeners get the mediated network's own error code, while the publishing adapter above
        // gets the SDK's code.
        var failure = new AdErrorInfo { code = error.MediatedNetworkErrorCode, description = error.Message };
        foreach (var listener in Objects.Listeners<IInterstitialFailed>()) listener.OnInterstitialFailed(failure);
        OnPelmoraAdsInterstitialFailedEvent?.Invoke(failure);
    }

    /// <summary>One retry after a failed load, after the next retry period of real time.</summary>
    IEnumerator RequestInterstitialAgain(string? adUnitId)
    {
        // Without retry periods nothing is requested again; the error log is the only trace.
        if (timers is null || timers.Count == 0)
        {
            Log.Error(NotInitializedError);
            yield break;
        }
        // The index moves on after the wait and wraps at the end: with two periods, failures in a
        // row wait for period 0, then 1, then 0. The clamp covers an index that no longer fits the
        // list.
        yield return new WaitRealSeconds(timers[Math.Clamp(interstitialRequestTimerIndex, 0, timers.Count - 1)]);
        interstitialRequestTimerIndex = interstitialRequestTimerIndex + 1 >= timers.Count ? 0 : interstitialRequestTimerIndex + 1;

        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                // A chain unit is asked for again while it has attempts left. After that its eCPM
                // and loaded flag are cleared, a failed cycle is counted against it, which can
                // later get it skipped as disabled, and the chain steps back to the previous unit.
                // For the first unit there is no previous one, so the routine ends.
                if (manager.HasRetryAttemptsLeft(unit))
                {
                    VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retrying unit [{0}] {1} (retry={2})", unit.Index, unit.Id, unit.RetryAttempts));
                    RequestInterstitial(unit.Id);
                    yield break;
                }
                manager.ResetEcpm(unit);
                _interstitialAdUnitIdStatus[unit.Id] = false;
                manager.AddConsecutiveFailCycle(unit);
                var previous = manager.GetPreviousUnit(unit);
                if (previous is null) yield break;
                // A previous unit that is already loaded needs no request. It is shown now if a
                // show is pending, and otherwise simply stays available.
                if (mediation.IsInterstitialReady(previous.Id))
                {
                    if (_pendingInterstitialShowAfterFail)
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for unit[{0}]. Previous unit[{1}] ready. Showing now.", unit.Index, previous.Index));
                        _pendingInterstitialShowAfterFail = false;
                        _pendingShowInterstitialAdUnitId = "";
                        mediation.ShowInterstitial(previous.Id);
                    }
                    else VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for unit[{0}]. Previous unit already ready; no request", unit.Index));
                    yield break;
                }
                VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for unit[{0}]. Requesting previous unit[{1}] (not ready)", unit.Index, previous.Index));
                // The pending show moves to the unit about to be requested, because
                // OnInterstitialLoadedEvent serves it only when the ids match.
                if (_pendingInterstitialShowAfterFail) _pendingShowInterstitialAdUnitId = previous.Id;
                RequestInterstitial(previous.Id);
                yield break;
            }
            // An id that is not in the chain starts again from its first unit.
            var start = manager.GetFirstUnit();
            if (start is not null) RequestInterstitial(start.Id);
            yield break;
        }

        // In the floor test a failure moves on to the next unit instead of repeating the same one:
        // high to mid, mid to normal, and normal back to high, which opens a new cycle. Null
        // repeats the single unit.
        if (adUnitId is null) RequestInterstitial(_interstitialAdUnit);
        else if (adUnitId == _interstitialHighAdUnit) RequestInterstitial(_interstitialMidAdUnit);
        else if (adUnitId == _interstitialMidAdUnit) RequestInterstitial(_interstitialNormalAdUnit);
        else RequestInterstitial(_interstitialHighAdUnit);
    }

    void OnInterstitialDisplayedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnInterstitialShownEvent: " + adInfo);
        // A displayed ad is used up, so its ready mark is cleared here, before the listeners run.
        if (adUnitId == _interstitialAdUnit) _isInterstitialReady = false;
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnInterstitialShownEvent ad unit id : " + adUnitId);
            _interstitialAdUnitIdStatus[adUnitId] = false;
        }
        _pelmoraInterstitialAd = PelmoraInterstitialAd.VideoShown(_pelmoraInterstitialAd);
        // Records the shown unit as the start of the cycle; the hidden handler looks for the next
        // unit to load from cycleStartIndex on.
        if (IsInterstitialPostBidActive) _interstitialPostBidManager!.SetCycleStartUnit(adUnitId);
        var ilrd = Ilrd.FromAdInfo(adInfo, QvAdFormat.Interstitial, interstitialCycleId, ecpmForm: true);
        ApplyPostbidIlrdAdUnitName(ilrd, _interstitialPostBidManager, adUnitId);
        AdEvent("OnInterstitialShownEvent", ilrd);
        RecordInterstitialDisplay();
        foreach (var listener in Objects.Listeners<IInterstitialShown>()) listener.OnInterstitialShown();
        OnPelmoraAdsInterstitialShownEvent?.Invoke();
    }

    void OnInterstitialAdFailedToDisplayEvent(string adUnitId, MediationErrorInfo error, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnInterstitialFailedToShowEvent: " + error);
        // The requests below replace the shared record, so the failed one is held here for the
        // failure mark and report at the end.
        var failedRecord = _pelmoraInterstitialAd;
        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            _interstitialAdUnitIdStatus[adUnitId] = false;
            _isInterstitialReady = false;
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                // Walks back through the chain and shows the nearest earlier unit that is ready.
                // With unit 2 failed and unit 1 not ready, unit 0 is tried. Once a fallback is
                // shown the handler returns, so listeners are not told of a failed show.
                for (var lower = manager.GetPreviousUnit(unit); lower is not null; lower = manager.GetPreviousUnit(lower))
                {
                    if (!mediation.IsInterstitialReady(lower.Id)) continue;
                    VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Interstitial show fail for unit[{0}]. Fallback to unit[{1}]", unit.Index, lower.Index));
                    mediation.ShowInterstitial(lower.Id);
                    return;
                }
            }
            // With no fallback, the first unit in configured order that is not ready is requested
            // and marked as pending, and its load will then show it. If every unit claims to be
            // ready there is nothing to request, so the failed unit goes through the timed retry
            // instead.
            PostBidAdUnitState? notReady = null;
            foreach (var u in manager.Config.Units)
                if (!mediation.IsInterstitialReady(u.Id)) { notReady = u; break; }
            if (notReady is not null)
            {
                _pendingInterstitialShowAfterFail = true;
                _pendingShowInterstitialAdUnitId = notReady.Id;
                VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Interstitial show fail, no fallback. Requesting unit[{0}]", notReady.Index));
                RequestInterstitial(notReady.Id);
            }
            else if (unit is not null) Run(RequestInterstitialAgain(unit.Id));
        }
        else if (adUnitId == _interstitialAdUnit)
        {
            _isInterstitialReady = false;
            RequestInterstitial(_interstitialAdUnit);
        }
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnInterstitialFailedToShowEvent ad unit id : " + adUnitId);
            _interstitialAdUnitIdStatus[adUnitId] = false;
            // A failed high unit moves on to mid; a failed mid or normal unit starts again at
            // high.
            RequestInterstitial(adUnitId == _interstitialHighAdUnit ? _interstitialMidAdUnit : _interstitialHighAdUnit);
        }

        PelmoraInterstitialAd.VideoFailedToPlay(failedRecord);
        AdEventTwice("OnInterstitialFailedToShowEvent", Ilrd.FromError(error, adUnitId, QvAdFormat.Interstitial, interstitialCycleId));
        _dravixPublishingAdapter?.ReportAdShowFailed(failedRecord.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis, error.Code.ToString(), error.Message);
        foreach (var listener in Objects.Listeners<IInterstitialShowFailed>()) listener.OnInterstitialShowFailed();
        OnPelmoraAdsInterstitialAdShowFailedEvent?.Invoke();
    }

    void OnInterstitialHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnInterstitialDismissedEvent: " + adInfo);
        // Held for the same reason as in the show-failed handler: the next request starts a new
        // record, and the close belongs to this one.
        var closedRecord = _pelmoraInterstitialAd;
        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            manager.SetCycleStartUnit(adUnitId);
            _interstitialAdUnitIdStatus[adUnitId] = false;
            var units = manager.Config.Units;
            // Requests only the first unit from the cycle's start that is not ready; the ones
            // after it follow as each load completes. With a start index of 1 in a chain of three
            // and unit 1 not ready, unit 1 is requested now and unit 2 after it loads. If all are
            // ready, nothing is requested.
            for (int i = manager.cycleStartIndex; i < units.Count; i++)
            {
                if (mediation.IsInterstitialReady(units[i].Id)) continue;
                VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Interstitial dismissed. Requesting unit[{0}]", units[i].Index));
                RequestInterstitial(units[i].Id);
                break;
            }
        }
        else if (adUnitId == _interstitialAdUnit)
        {
            _isInterstitialReady = false;
            RequestInterstitial(_interstitialAdUnit);
        }
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnInterstitialDismissedEvent ad unit id : " + adUnitId);
            _interstitialAdUnitIdStatus[adUnitId] = false;
            RequestInterstitial(_interstitialHighAdUnit);
        }

        PelmoraInterstitialAd.VideoClosed(closedRecord);
        AdEvent("OnInterstitialDismissedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Interstitial, interstitialCycleId, ecpmForm: false));
        foreach (var listener in Objects.Listeners<IInterstitialDismissed>()) listener.OnInterstitialDismissed();
        OnPelmoraAdsInterstitialDismissedEvent?.Invoke();
        PelmoraEventUtils.GetInstance().SendInterstitialEvents();
        StartSoundReset();
    }

    void OnInterstitialClickedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        // A click changes no readiness state and requests nothing; it is only passed on, under the
        // current record's id.
        AdEvent("OnInterstitialClickedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.Interstitial, interstitialCycleId, ecpmForm: false));
        _dravixPublishingAdapter?.ReportAdClick(_pelmoraInterstitialAd.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        foreach (var listener in Objects.Listeners<IInterstitialClicked>()) listener.OnInterstitialClicked();
        OnPelmoraAdsInterstitialClickedEvent?.Invoke();
    }

    // ---- what the game calls ----------------------------------------------------------------------

    /// <summary>Whether an interstitial can be shown; every query is also reported as an ad event.</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public bool isInterstitialReady()
#pragma warning restore IDE1006
    {
        string unitId;
        bool ready;
        if (IsInterstitialPostBidActive)
        {
            var manager = _interstitialPostBidManager!;
            // The highest-priority ready unit wins, with any ready unit as the second choice. When
            // neither exists, the event is reported with an empty unit id and the answer is false.
            var high = manager.GetHighestPriorityReadyUnit(InterstitialReady);
            var any = manager.GetAnyReadyUnit(InterstitialReady);
            var chosen = high ?? any;
            unitId = chosen?.Id ?? "";
            ready = chosen is not null;
        }
        else if (isInterstitialFloorTest)
        {
            // Takes the first unit flagged as loaded in the order high, mid, normal, then asks the
            // SDK about that one alone. With high unflagged and mid flagged, the answer is the
            // SDK's for mid.
            unitId = InterstitialFlag(_interstitialHighAdUnit) ? _interstitialHighAdUnit
                : InterstitialFlag(_interstitialMidAdUnit) ? _interstitialMidAdUnit
                : InterstitialFlag(_interstitialNormalAdUnit) ? _interstitialNormalAdUnit : "";
            ready = unitId.Length > 0 && mediation.IsInterstitialReady(unitId);
        }
        else
        {
            unitId = _interstitialAdUnit;
            // The single unit is answered from the flag its callbacks keep: set by a load, cleared
            // by a failed load, a display, a failed display or a close.
            ready = _isInterstitialReady;
        }
        AdEvent("OnInterstitialUserShowCall", Ilrd.ShowCall(unitId, ready, interstitialCycleId));
        return ready;
    }

    /// <summary>Shows an interstitial; the show-called placement event goes out before any readiness test.</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public void showInterstitial(InterstitialAdSource source)
#pragma warning restore IDE1006
    {
        _pelmoraInterstitialAd = PelmoraInterstitialAd.ShowCalled(_pelmoraInterstitialAd, source);
        if (IsInterstitialPostBidActive)
        {
            // If no chain unit is ready, the call ends without showing anything or telling a
            // listener, though the show-called event has already gone out.
            var unit = _interstitialPostBidManager!.GetReadyUnit(InterstitialReady);
            if (unit is null) return;
            VantabelLog.Log(PostBidAdUnitManager.Tag, "showInterstitial, unit[" + unit.Index.ToString(s_Inv) + "]");
            mediation.ShowInterstitial(unit.Id);
            return;
        }
        if (!isInterstitialFloorTest)
        {
            // The single unit is passed to the SDK without looking at _isInterstitialReady;
            // callers that need to know first ask isInterstitialReady.
            mediation.ShowInterstitial(_interstitialAdUnit);
            return;
        }
        // Chooses by the loaded flags alone, without asking the SDK. Normal is the last resort and
        // is tried even when its own flag is not set.
        if (InterstitialFlag(_interstitialHighAdUnit))
        {
            VantabelLog.Log(BidFloorTestTag, "showInterstitial, high");
            mediation.ShowInterstitial(_interstitialHighAdUnit);
        }
        else if (InterstitialFlag(_interstitialMidAdUnit))
        {
            VantabelLog.Log(BidFloorTestTag, "showInterstitial, mid");
            mediation.ShowInterstitial(_interstitialMidAdUnit);
        }
        else
        {
            VantabelLog.Log(BidFloorTestTag, "showInterstitial, normal");
            mediation.ShowInterstitial(_interstitialNormalAdUnit);
        }
    }
}
