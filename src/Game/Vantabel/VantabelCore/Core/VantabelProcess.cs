/*
 * Returns the SDK's static state to its launch values by asking one holder after another to reset
 * itself, so that tests can run the start-up again in the same process.
 */
namespace Wendhold.Publisher;

/// <summary>Forgets every process-wide piece of SDK state, as a fresh launch would (used by tests).</summary>
internal static class VantabelProcess
{
    internal static void Reset()
    {
        // Drops the static reference and the event subscribers without destroying the object; a
        // core still in the world then skips its frame work, since it is no longer the instance.
        VantabelCore.ResetStatics();
        RemoteConfig.ResetInstance();
        MetaDataUtils.ResetInstance();
        MonitoringUtils.ResetInstance();
        LtvManager.ResetInstance();
        PelmoraEventUtils.ResetInstance();
        AttributionTokens.Restore();
        RevenueForwardingUtils.ResetInstance();
        QvAdvertisementManager.ResetStatics();
        SimulatedMediationSdk.ResetStatics();
        SimulatedPreBidNetwork.ResetStatics();
        PelmoraMediationIDs.Restore();
        VantabelComplianceManager.ResetInstance();
        VantabelNotices.Reset();
        PopupUIConfig.Reset();
        VantabelPopups.Reset();
        MediationSdk.Reset();
        Vantabel.ResetViews();
        DeviceFacts.UseAppVersion(null);
        AppFocus.Reset();
        Reachability.forced = null;
        VantabelLog.isLoggingEnabled = false;
        // With the log closed, the next VantabelStartup.Start opens a fresh one.
        CrashReporter.Close();
        SdkClock.current = SdkClock.system;
    }
}
