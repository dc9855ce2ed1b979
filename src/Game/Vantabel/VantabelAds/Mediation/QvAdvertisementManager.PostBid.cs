/*
 * Rebuilds the interstitial and rewarded post-bid chains and ties them to the mediation SDK and to
 * the ad event records. InitializePostBidFlow turns the ad configuration and the unit ids into one
 * config and one manager per format, then attaches the floor action through which that manager
 * passes a floor to the SDK. The two active properties read what that call stored, so their answer
 * can change with a new set-up. The static helpers copy chain data into an Ilrd record and leave
 * it untouched when no manager or named unit matches.
 */
namespace Wendhold.Publisher;

/// <summary>The wrapper's side of the post-bid chains: building them at each set-up and their floor actions.</summary>
public sealed partial class QvAdvertisementManager
{
    /// <summary>
    /// Needs both the enabled flag and a manager, so code that has seen true may use the manager
    /// without a null check.
    /// </summary>
    public bool IsInterstitialPostBidActive => _interstitialPostBidConfig.PostBidEnabled && _interstitialPostBidManager is not null;

    public bool IsRewardedPostBidActive => _rewardedPostBidConfig.PostBidEnabled && _rewardedPostBidManager is not null;

    /// <summary>Builds both chains again from the ad configuration and the table's post-bid slots (fresh counters).</summary>
    public void InitializePostBidFlow(AdConfig adConfig)
    {
        var inter = PostbidAdunitsConfig.From(adConfig.postbid_interstitial, "postbid_interstitial");
        // The Boolean result is dropped because the chain carries the outcome:
        // CreatePostBidManager accepts a null one.
        PostbidResolvedChain.TryFromAdChain(inter, PelmoraMediationIDs.PostbidInterstitialAndroidAdunitA, PelmoraMediationIDs.PostbidInterstitialAndroidAdunitB,
            PelmoraMediationIDs.PostbidInterstitialAndroidAdunitC, "postbid_interstitial", out var interChain);
        CreatePostBidManager(interChain, false, out _interstitialPostBidConfig, out _interstitialPostBidManager);
        // Each set-up replaces the manager, so the floor action has to be attached again to the
        // new one.
        if (_interstitialPostBidManager is not null) _interstitialPostBidManager.OnApplyFloorPrice = ApplyInterstitialFloor;

        var rewarded = PostbidAdunitsConfig.From(adConfig.postbid_rewarded, "postbid_rewarded");
        PostbidResolvedChain.TryFromAdChain(rewarded, PelmoraMediationIDs.PostbidRewardedAndroidAdunitA, PelmoraMediationIDs.PostbidRewardedAndroidAdunitB,
            PelmoraMediationIDs.PostbidRewardedAndroidAdunitC, "postbid_rewarded", out var rewardedChain);
        CreatePostBidManager(rewardedChain, true, out _rewardedPostBidConfig, out _rewardedPostBidManager);
        if (_rewardedPostBidManager is not null) _rewardedPostBidManager.OnApplyFloorPrice = ApplyRewardedFloor;
    }

    public static void CreatePostBidManager(PostbidResolvedChain? chain, bool isRewarded, out PostBidConfig config, out PostBidAdUnitManager? manager)
        => PostBidAdUnitManager.Create(chain, out config, out manager);

    void ApplyInterstitialFloor(string adUnitId, string name, string floor)
    {
        mediation.SetInterstitialExtraParameter(adUnitId, name, floor);
        VantabelLog.Log(PostBidAdUnitManager.Tag, "Applied interstitial eCPM floor: unit " + adUnitId + " : " + floor + "$");
    }

    void ApplyRewardedFloor(string adUnitId, string name, string floor)
    {
        mediation.SetRewardedAdExtraParameter(adUnitId, name, floor);
        VantabelLog.Log(PostBidAdUnitManager.Tag, "Applied rewarded eCPM floor: unit " + adUnitId + " : " + floor + "$");
    }

    /// <summary>
    /// Callers pass the manager without asking whether post-bid is active, so a null manager is an
    /// ordinary case and keeps the name the record already has.
    /// </summary>
    public static void ApplyPostbidIlrdAdUnitName(Ilrd ilrd, PostBidAdUnitManager? manager, string? adUnitId)
    {
        if (manager is null || string.IsNullOrEmpty(adUnitId)) return;
        var unit = manager.GetUnit(adUnitId);
        if (unit is null || string.IsNullOrEmpty(unit.PostbidAdUnitName)) return;
        ilrd.adUnitName = unit.PostbidAdUnitName;
    }

    public static void ApplyPostbidIlrdLoadFailed(Ilrd ilrd, PostBidAdUnitManager? manager, string? adUnitId)
    {
        if (manager is null || string.IsNullOrEmpty(adUnitId)) return;
        var unit = manager.GetUnit(adUnitId);
        if (unit is null || string.IsNullOrEmpty(unit.PostbidAdUnitName)) return;
        ilrd.adUnitName = unit.PostbidAdUnitName;
        ilrd.consecutiveFailCycles = GetPostbidNextConsecutiveFailCycles(manager, unit);
        ilrd.maxConsecutiveFailCycles = unit.MaxConsecutiveFailCycles;
    }

    /// <summary>
    /// Counts the failure being reported, because the retry coroutine raises the stored count only
    /// later, once the unit's retries are spent: a stored 2 is reported as 3. Without a manager,
    /// config or unit the result is 0.
    /// </summary>
    public static int GetPostbidNextConsecutiveFailCycles(PostBidAdUnitManager? manager, PostBidAdUnitState? unit)
        => manager?.Config is not null && unit is not null ? unit.ConsecutiveFailCycles + 1 : 0;

    public static string GetPostBidAdUnitId(PostbidResolvedUnit? resolvedUnit) => resolvedUnit?.AdUnitId ?? "";
}
