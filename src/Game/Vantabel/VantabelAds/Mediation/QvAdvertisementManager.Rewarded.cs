/*
 * Runs the rewarded video cycle from request to close over a post-bid chain, a high/mid/normal
 * floor set or a single ad unit. RequestRewardedAd starts a load; the loaded callback asks for the
 * next unit, while the failed callback starts the RequestRewardedAgain coroutine, which waits and
 * then retries or moves to another unit. Showing an ad leads to the displayed, reward and hidden
 * callbacks, and the hidden one refills and gives the game its result. These steps share the
 * per-unit loaded flags, the current ad record, the reward flag and the pending show pair, so the
 * order of assignments matters. Post-bid is tested first in each branch and wins over the other
 * two paths.
 */
using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The rewarded cycle on the same three paths as the interstitial one: request, the mediation SDK's callbacks
/// with the reward flag and its result callback, the retries (which reset the chain's retry counts), readiness
/// and show.
/// </summary>
public sealed partial class QvAdvertisementManager
{
    bool isRewardedFloorTest => _isBidFloorEnabled && _isBidFloorRwEnabled;

    /// <summary>
    /// A unit with no entry yet counts as not loaded.
    /// </summary>
    bool RewardedFlag(string unit) => _rewardedAdUnitIdStatus.TryGetValue(unit, out var f) && f;

    // ---- request --------------------------------------------------------------------------------

    public void RequestRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        VantabelLog.Log(EventsTag, "RequestRewardedAd: " + adUnitId);
        // A new cycle id begins only with the unit that opens a cycle, the chain's first or the
        // high floor unit. The units requested after it keep the id, so their events can be
        // grouped with it.
        if (IsRewardedPostBidActive) { if (_rewardedPostBidManager!.IsFirstUnit(adUnitId)) rewardedAdCycleId++; }
        else if (adUnitId == _rewardedVideoHighAdUnit) rewardedAdCycleId++;

        AdEvent("OnRewardedRequested", Ilrd.FromUnit(adUnitId, QvAdFormat.RewardedAd, rewardedAdCycleId));
        _dravixPublishingAdapter?.ReportAdLoad(adUnitId, PublishingAdFormat.Rewarded);
        // Each request replaces the shared record, so a caller that still needs the old one must
        // keep a reference before calling this method.
        _pelmoraRewardedAd = PelmoraRewardedAd.RefreshAd();

        string id = adUnitId;
        // The pre-bid is asked for once only: the flag drops before the call, so a request made
        // while it is pending goes straight to loading. The load itself sits in the completion
        // callback, which is why the method returns here. With an empty slot id the flag stays set
        // and the unit loads directly.
        if (isFirstRewardedVideoRequest && !string.IsNullOrEmpty(_preBidRewardedSlotId))
        {
            isFirstRewardedVideoRequest = false;
            AskPreBid(_preBidRewardedSlotId, banner: false, "Rewarded",
                (key, value) => mediation.SetRewardedAdLocalExtraParameter(id, key, value), () => LoadRewardedUnit(id));
            return;
        }
        LoadRewardedUnit(id);
    }

    void LoadRewardedUnit(string adUnitId)
    {
        // The chain receives the SDK's load method as a delegate, so the manager makes the load
        // call itself and can set the floor for the unit beforehand.
        if (IsRewardedPostBidActive) _rewardedPostBidManager!.LoadWithEcpmFloor(adUnitId, mediation.LoadRewardedAd);
        else mediation.LoadRewardedAd(adUnitId);
    }

    // ---- the mediation SDK's callbacks ------------------------------------------------------------

    void OnRewardedAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoLoadedEvent: " + adInfo);
        if (IsRewardedPostBidActive)
        {
            var manager = _rewardedPostBidManager!;
            _rewardedAdUnitIdStatus[adUnitId] = true;
            bool served = false;
            // A show is pending when an earlier ad failed to display and this unit was requested
            // in its place. Both fields are cleared before showing so that the pending show is
            // used once. The served flag then keeps the chain from requesting its next unit while
            // this ad is going on screen.
            if (_pendingRewardedShowAfterFail && _pendingShowRewardedAdUnitId == adUnitId)
            {
                _pendingRewardedShowAfterFail = false;
                _pendingShowRewardedAdUnitId = "";
                VantabelLog.Log(PostBidAdUnitManager.Tag, "Rewarded pending show: unit " + adUnitId + " loaded. Showing now");
                mediation.ShowRewardedAd(adUnitId);
                served = true;
            }
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                EcpmBookkeeping(manager, unit, adInfo, "Rewarded eCPM dropped. unit[{0}] {1:F2} <= prev {2:F2}");
                if (!served)
                {
                    // Each load pulls in the next unit. In a chain of three, loading the first
                    // requests the second, loading the second requests the third, and loading the
                    // third finds no next unit and resets the cycle. A next unit disabled by
                    // repeated failures ends the cycle in the same way, without a request.
                    var next = manager.GetNextUnit(unit);
                    if (next is not null && manager.IsUnitDisabledDueToConsecutiveFails(next))
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Rewarded loaded unit[{0}] {1}. Next unit[{2}] {3} disabled (consecutive fails). Not requesting", unit.Index, unit.Id, next.Index, next.Id));
                        manager.ResetCycle();
                    }
                    else if (next is not null)
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Requesting next rewarded unit: [{0}] {1}", next.Index, next.Id));
                        RequestRewardedAd(next.Id);
                    }
                    else manager.ResetCycle();
                }
            }
        }
        else if (adUnitId != _rewardedVideoAdUnit)
        {
            VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoLoadedEvent ad unit id : " + adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = true;
            // The floor set loads in sequence: high leads to mid and mid to normal. Normal matches
            // neither test, so the sequence ends there.
            if (adUnitId == _rewardedVideoHighAdUnit)
            {
                VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoLoadedEvent high.. request mid");
                RequestRewardedAd(_rewardedVideoMidAdUnit);
            }
            else if (adUnitId == _rewardedVideoMidAdUnit)
            {
                VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoLoadedEvent mid.. request norm");
                RequestRewardedAd(_rewardedVideoNormalAdUnit);
            }
        }

        // A successful load puts the delay back to the first timer entry, so the next failure
        // starts with that wait again.
        rewardedRequestTimerIndex = 0;
        var ilrd = Ilrd.FromAdInfo(adInfo, QvAdFormat.RewardedAd, rewardedAdCycleId, ecpmForm: true);
        ApplyPostbidIlrdAdUnitName(ilrd, _rewardedPostBidManager, adUnitId);
        AdEvent("OnRewardedVideoLoadedEvent", ilrd);
        _dravixPublishingAdapter?.ReportAdLoaded(_pelmoraRewardedAd.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        _dravixPublishingAdapter?.ReportAdLoadedDetails(adUnitId, _pelmoraRewardedAd.adUuid ?? "", adInfo.NetworkName, PublishingAdFormat.Rewarded, adInfo.Revenue);
        foreach (var listener in Objects.Listeners<IRewardedVideoLoaded>()) listener.OnRewardedVideoLoaded(adInfo.NetworkName);
        OnPelmoraAdsRewardedVideoLoadedEvent?.Invoke(adInfo.NetworkName);
        StartSoundReset();
    }

    /// <summary>
    /// Marks the unit as not loaded, schedules a delayed retry and then reports the failure. On the
    /// post-bid path only ids that belong to the chain are retried; the single unit is passed on as
    /// null, which the coroutine takes as its marker for that path.
    /// </summary>
    void OnRewardedAdFailedEvent(string adUnitId, MediationErrorInfo error)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoFailedEvent: " + error);
        if (IsRewardedPostBidActive)
        {
            _rewardedAdUnitIdStatus[adUnitId] = false;
            if (_rewardedPostBidManager!.GetUnit(adUnitId) is not null) Run(RequestRewardedAgain(adUnitId));
        }
        else if (adUnitId == _rewardedVideoAdUnit) Run(RequestRewardedAgain(null));
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoFailedEvent ad unit id : " + adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
            Run(RequestRewardedAgain(adUnitId));
        }

        var ilrd = Ilrd.FromError(error, adUnitId, QvAdFormat.RewardedAd, rewardedAdCycleId);
        ApplyPostbidIlrdLoadFailed(ilrd, _rewardedPostBidManager, adUnitId);
        AdEventTwice("OnRewardedVideoFailedEvent", ilrd);
        // The report and the failure mark both use the record of the failed load, so they have to
        // come before RefreshAd replaces it.
        _dravixPublishingAdapter?.ReportAdLoadFailed(_pelmoraRewardedAd.adUuid ?? "", error.LatencyMillis, error.Code.ToString(), error.Message);
        PelmoraRewardedAd.VideoFailedToPlay(_pelmoraRewardedAd);
        _pelmoraRewardedAd = PelmoraRewardedAd.RefreshAd();
        foreach (var listener in Objects.Listeners<IRewardedVideoFailed>()) listener.OnRewardedVideoFailed(adUnitId, error.Message);
        OnPelmoraAdsRewardedVideoFailedEvent?.Invoke(adUnitId, error.Message);
    }

    /// <summary>
    /// Waits, then chooses what to request. The path is tested after the wait and the unit is
    /// looked up by id in the current manager, so a set-up that ran meanwhile is taken into
    /// account.
    /// </summary>
    IEnumerator RequestRewardedAgain(string? adUnitId)
    {
        // Without timers there is no retry. The check also protects the clamp below, which would
        // throw for an upper bound of -1.
        if (timers is null || timers.Count == 0)
        {
            Log.Error(NotInitializedError);
            yield break;
        }
        // The index is read before the wait and moved after it, then wraps: with three timers,
        // successive failures wait for entries 0, 1, 2 and then 0 again. The index is shared by
        // all units, so failures of different units advance the same sequence.
        yield return new WaitRealSeconds(timers[Math.Clamp(rewardedRequestTimerIndex, 0, timers.Count - 1)]);
        rewardedRequestTimerIndex = rewardedRequestTimerIndex + 1 >= timers.Count ? 0 : rewardedRequestTimerIndex + 1;

        if (IsRewardedPostBidActive)
        {
            var manager = _rewardedPostBidManager!;
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                // While attempts remain the same unit is asked for again, and the chain position
                // and failure count stay as they are.
                if (manager.HasRetryAttemptsLeft(unit))
                {
                    VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retrying rewarded unit [{0}] {1} (retry={2})", unit.Index, unit.Id, unit.RetryAttempts));
                    RequestRewardedAd(unit.Id);
                    yield break;
                }
                // The retries are spent, so the unit's eCPM history is dropped and one failed
                // cycle is counted against it. The chain then falls back to the previous unit.
                manager.ResetEcpm(unit);
                _rewardedAdUnitIdStatus[unit.Id] = false;
                manager.AddConsecutiveFailCycle(unit);
                var previous = manager.GetPreviousUnit(unit);
                if (previous is not null)
                {
                    if (mediation.IsRewardedAdReady(previous.Id))
                    {
                        // A ready previous unit needs no load. It is shown only if a show is still
                        // owed after a display failure; otherwise it simply stays available for
                        // the next request from the game.
                        if (_pendingRewardedShowAfterFail)
                        {
                            VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for rewarded unit[{0}]. Previous unit[{1}] ready. Showing now", unit.Index, previous.Index));
                            _pendingRewardedShowAfterFail = false;
                            _pendingShowRewardedAdUnitId = "";
                            mediation.ShowRewardedAd(previous.Id);
                        }
                        else VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for rewarded unit[{0}]. Previous unit already ready; no request", unit.Index));
                    }
                    else
                    {
                        VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Retry failed for rewarded unit[{0}]. Requesting previous unit[{1}] (not ready)", unit.Index, previous.Index));
                        // Moves the owed show to the previous unit, because the loaded callback
                        // compares ids. If the third unit runs out of retries and the second is
                        // not ready, the second is shown as soon as it loads.
                        if (_pendingRewardedShowAfterFail) _pendingShowRewardedAdUnitId = previous.Id;
                        RequestRewardedAd(previous.Id);
                    }
                }
                manager.ResetCycle();
                yield break;
            }
            // Reached when the id is not in the current chain, for example null from a wait that
            // began on the single-unit path. The chain is then started from its first unit, unless
            // that one is already ready.
            var start = manager.GetFirstUnit();
            if (start is not null && !mediation.IsRewardedAdReady(start.Id)) RequestRewardedAd(start.Id);
            yield break;
        }

        // Null repeats the single unit. In the floor set a failed high moves to mid, a failed mid
        // to normal, and a failed normal starts over at high, with one timer wait before each
        // step.
        if (adUnitId is null) RequestRewardedAd(_rewardedVideoAdUnit);
        else if (adUnitId == _rewardedVideoHighAdUnit) RequestRewardedAd(_rewardedVideoMidAdUnit);
        else if (adUnitId == _rewardedVideoMidAdUnit) RequestRewardedAd(_rewardedVideoNormalAdUnit);
        else RequestRewardedAd(_rewardedVideoHighAdUnit);
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoShownEvent: " + adInfo);
        // Clears the reward of the previous ad. From here only the reward callback can set it, and
        // the hidden callback reads it to tell a finished video from a skipped one.
        _isRewardAvailable = false;
        if (IsRewardedPostBidActive)
        {
            // Makes the displayed unit the start of the cycle, the point from which the refill
            // after closing searches. Ids outside the chain leave the start alone.
            if (_rewardedPostBidManager!.GetUnit(adUnitId) is not null) _rewardedPostBidManager.SetCycleStartUnit(adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
        }
        else if (adUnitId != _rewardedVideoAdUnit)
        {
            VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoShownEvent ad unit id : " + adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
        }
        var ilrd = Ilrd.FromAdInfo(adInfo, QvAdFormat.RewardedAd, rewardedAdCycleId, ecpmForm: true);
        ApplyPostbidIlrdAdUnitName(ilrd, _rewardedPostBidManager, adUnitId);
        AdEvent("OnRewardedVideoShownEvent", ilrd);
        // The ad unit name has to be written into the Ilrd before this call, since the record is
        // updated from it.
        _pelmoraRewardedAd = PelmoraRewardedAd.VideoShown(_pelmoraRewardedAd, ilrd);
        foreach (var listener in Objects.Listeners<IRewardedVideoShown>()) listener.OnRewardedVideoShown();
        OnPelmoraAdsRewardedVideoShownEvent?.Invoke();
    }

    /// <summary>
    /// Only notes that the reward was earned and announces it. The game's result callback waits for
    /// the hidden callback, so the reward event has to arrive before the close to count as
    /// finished.
    /// </summary>
    void OnRewardedAdReceivedRewardEvent(string adUnitId, MediationReward reward, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoReceivedRewardEvent: " + adInfo);
        _isRewardAvailable = true;
        if (IsRewardedPostBidActive) _rewardedPostBidManager!.SetCycleStartUnit(adUnitId);
        AdEvent("OnRewardedVideoReceivedRewardEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.RewardedAd, rewardedAdCycleId, ecpmForm: false));
        foreach (var listener in Objects.Listeners<IRewardedVideoRewarded>()) listener.OnRewardedVideoRewarded(adInfo.NetworkName);
        OnPelmoraAdsRewardedVideoReceivedRewardEvent?.Invoke(adInfo.NetworkName);
        PelmoraEventUtils.GetInstance().SendRewardedEvents();
    }

    void OnRewardedAdHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoClosedEvent: " + adInfo);
        // Kept because the refill below calls RequestRewardedAd, which replaces the shared record.
        // Without this copy the skip would be noted on the record of the next ad.
        var closedRecord = _pelmoraRewardedAd;
        if (IsRewardedPostBidActive)
        {
            var manager = _rewardedPostBidManager!;
            manager.SetCycleStartUnit(adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
            var units = manager.Config.Units;
            // Requests just the first unit that is not ready, starting at the cycle start; its
            // loaded callback carries the chain on. With the start at 1, unit 1 ready and unit 2
            // not, only unit 2 is requested and unit 0 is not looked at.
            for (int i = manager.cycleStartIndex; i < units.Count; i++)
            {
                if (mediation.IsRewardedAdReady(units[i].Id)) continue;
                VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Rewarded closed. Requesting unit[{0}] to refill (from cycle start)", units[i].Index));
                RequestRewardedAd(units[i].Id);
                break;
            }
        }
        else if (adUnitId == _rewardedVideoAdUnit) RequestRewardedAd(adUnitId);
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoClosedEvent ad unit id : " + adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
            // The floor set refills from the top whichever unit was shown, which also opens a new
            // cycle id.
            RequestRewardedAd(_rewardedVideoHighAdUnit);
        }

        if (_isRewardAvailable) rewardedAdResultCallback?.Invoke(QvRewardedAdResult.Finished);
        else
        {
            PelmoraRewardedAd.VideoSkipped(closedRecord);
            _pelmoraRewardedAd = PelmoraRewardedAd.RefreshAd();
            rewardedAdResultCallback?.Invoke(QvRewardedAdResult.Skipped);
        }
        AdEvent("OnRewardedVideoClosedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.RewardedAd, rewardedAdCycleId, ecpmForm: false));
        foreach (var listener in Objects.Listeners<IRewardedVideoClosed>()) listener.OnRewardedVideoClosed();
        OnPelmoraAdsRewardedVideoClosedEvent?.Invoke();
        StartSoundReset();
    }

    /// <summary>
    /// Tries to replace an ad that could not be displayed. When another ad is shown at once or a
    /// show is left pending, the method returns early, so the game is not told Failed while a video
    /// may still appear. Otherwise it requests a load and reports the failure.
    /// </summary>
    void OnRewardedAdFailedToDisplayEvent(string adUnitId, MediationErrorInfo error, MediationAdInfo adInfo)
    {
        VantabelLog.Log(EventsTag, "OnRewardedVideoFailedToPlayEvent: " + error);
        if (IsRewardedPostBidActive)
        {
            var manager = _rewardedPostBidManager!;
            _rewardedAdUnitIdStatus[adUnitId] = false;
            var unit = manager.GetUnit(adUnitId);
            if (unit is not null)
            {
                // Walks down the chain one unit at a time and shows the first ready one: if unit 2
                // fails and unit 1 is not ready, unit 0 is tried.
                for (var lower = manager.GetPreviousUnit(unit); lower is not null; lower = manager.GetPreviousUnit(lower))
                {
                    if (!mediation.IsRewardedAdReady(lower.Id)) continue;
                    VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Rewarded show fail for unit[{0}]. Fallback to unit[{1}]", unit.Index, lower.Index));
                    mediation.ShowRewardedAd(lower.Id);
                    return;
                }
                // With no ready unit below, the first unit in chain order that is not ready is
                // loaded, and the pending pair is set before the request so that the loaded
                // callback finds it and shows the ad.
                foreach (var u in manager.Config.Units)
                {
                    if (mediation.IsRewardedAdReady(u.Id)) continue;
                    _pendingRewardedShowAfterFail = true;
                    _pendingShowRewardedAdUnitId = u.Id;
                    VantabelLog.Log(PostBidAdUnitManager.Tag, string.Format(s_Inv, "Rewarded show fail, no fallback. Requesting unit[{0}]", u.Index));
                    RequestRewardedAd(u.Id);
                    return;
                }
                // Comes into play when the failed unit has no previous one and all units report
                // ready, which leaves nothing to fall back to or load. The retry waits, and the
                // Failed result below is still sent.
                Run(RequestRewardedAgain(unit.Id));
            }
        }
        else if (adUnitId == _rewardedVideoAdUnit) RequestRewardedAd(adUnitId);
        else
        {
            VantabelLog.Log(BidFloorTestTag, "OnRewardedVideoFailedToPlayEvent ad unit id : " + adUnitId);
            _rewardedAdUnitIdStatus[adUnitId] = false;
            // A failed high unit gives way to mid; a failed mid or normal goes back to high.
            RequestRewardedAd(adUnitId == _rewardedVideoHighAdUnit ? _rewardedVideoMidAdUnit : _rewardedVideoHighAdUnit);
        }

        rewardedAdResultCallback?.Invoke(QvRewardedAdResult.Failed);
        AdEventTwice("OnRewardedVideoFailedToPlayEvent", Ilrd.FromError(error, adUnitId, QvAdFormat.RewardedAd, rewardedAdCycleId));
        _dravixPublishingAdapter?.ReportAdShowFailed(_pelmoraRewardedAd.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis, error.Code.ToString(), error.Message);
        foreach (var listener in Objects.Listeners<IRewardedVideoFailedToPlay>()) listener.OnRewardedVideoFailedToPlay();
        OnPelmoraAdsRewardedVideoFailedToPlayEvent?.Invoke();
    }

    void OnRewardedAdClickedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdEvent("OnRewardedVideoClickedEvent", Ilrd.FromAdInfo(adInfo, QvAdFormat.RewardedAd, rewardedAdCycleId, ecpmForm: false));
        _dravixPublishingAdapter?.ReportAdClick(_pelmoraRewardedAd.adUuid ?? "", adInfo.CreativeIdentifier, adInfo.LatencyMillis);
        foreach (var listener in Objects.Listeners<IRewardedVideoClicked>()) listener.OnRewardedVideoClicked();
        OnPelmoraAdsRewardedVideoClickedEvent?.Invoke();
    }

    // ---- what the game calls ----------------------------------------------------------------------

    /// <summary>Whether a rewarded video can be shown (false before the mediation SDK started).</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public bool isRewardedVideoAvailable()
#pragma warning restore IDE1006
    {
        if (!IsMediationReady()) return false;
        var sdk = mediation;
        if (IsRewardedPostBidActive)
        {
            var manager = _rewardedPostBidManager!;
            // Either lookup is enough: the highest-priority search or the search for any ready
            // unit.
            var high = manager.GetHighestPriorityReadyUnit(sdk.IsRewardedAdReady);
            var any = manager.GetAnyReadyUnit(sdk.IsRewardedAdReady);
            return high is not null || any is not null;
        }
        if (!isRewardedFloorTest) return sdk.IsRewardedAdReady(_rewardedVideoAdUnit);
        // The flags choose which unit to ask about and the SDK gives the final answer. If high is
        // not flagged and mid is, only mid is checked; with neither flagged, normal is.
        string unit = RewardedFlag(_rewardedVideoHighAdUnit) ? _rewardedVideoHighAdUnit
            : RewardedFlag(_rewardedVideoMidAdUnit) ? _rewardedVideoMidAdUnit : _rewardedVideoNormalAdUnit;
        return sdk.IsRewardedAdReady(unit);
    }

    /// <summary>Shows a rewarded video for a placement (nothing before the mediation SDK started).</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public void showRewardedVideo(RewardedAdCategory category, RewardedAdSource source, string? item)
#pragma warning restore IDE1006
    {
        if (!IsMediationReady()) return;
        // The placement goes into the record before the show, because the displayed callback and
        // LogRevenue later read the same record for their reports.
        _pelmoraRewardedAd = PelmoraRewardedAd.ShowTapped(_pelmoraRewardedAd, category, source, item);
        var sdk = mediation;
        if (IsRewardedPostBidActive)
        {
            // The manager chooses the unit, with the SDK's readiness check as its test. If none is
            // ready the method ends without showing anything.
            var unit = _rewardedPostBidManager!.GetReadyUnit(sdk.IsRewardedAdReady);
            if (unit is null) return;
            VantabelLog.Log(PostBidAdUnitManager.Tag, "showRewardedVideo, unit[" + unit.Index.ToString(s_Inv) + "]");
            sdk.ShowRewardedAd(unit.Id);
            return;
        }
        if (!isRewardedFloorTest)
        {
            if (sdk.IsRewardedAdReady(_rewardedVideoAdUnit)) sdk.ShowRewardedAd(_rewardedVideoAdUnit);
            return;
        }
        // Asks the SDK about each unit in turn instead of using the loaded flags, so the highest
        // floor that is ready now wins and normal is the last resort. With high not ready and mid
        // ready, mid is shown.
        if (sdk.IsRewardedAdReady(_rewardedVideoHighAdUnit))
        {
            VantabelLog.Log(BidFloorTestTag, "showRewardedVideo, high");
            sdk.ShowRewardedAd(_rewardedVideoHighAdUnit);
        }
        else if (sdk.IsRewardedAdReady(_rewardedVideoMidAdUnit))
        {
            VantabelLog.Log(BidFloorTestTag, "showRewardedVideo, mid");
            sdk.ShowRewardedAd(_rewardedVideoMidAdUnit);
        }
        else
        {
            VantabelLog.Log(BidFloorTestTag, "showRewardedVideo, normal");
            sdk.ShowRewardedAd(_rewardedVideoNormalAdUnit);
        }
    }
}
