using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>
/// The pre-bid ad network of this desktop build: once started with an app id it answers each video or banner
/// request for a slot a frame later, with a bid at the simulated network's eCPM, or with an error when it was
/// not started or the slot is empty.
/// </summary>
public sealed class SimulatedPreBidNetwork : IPreBidNetwork
{
    static SimulatedPreBidNetwork? s_Instance;

    public static SimulatedPreBidNetwork Instance => s_Instance ??= new SimulatedPreBidNetwork();

    internal static void ResetStatics() => s_Instance = null;

    public string ResponseParameterName => "prebid_response";
    public string ErrorParameterName => "prebid_error";

    public string appId { get; private set; } = "";
    public string adNetworkInfo { get; private set; } = "";
    public IReadOnlyList<string> mraidVersions { get; private set; } = Array.Empty<string>();
    public int requests { get; private set; }

    public void Initialize(string id) => appId = id ?? "";
    public void SetAdNetworkInfo(string mediationPlatform) => adNetworkInfo = mediationPlatform ?? "";
    public void SetCustomMraidPolicy(IReadOnlyList<string> supportedVersions) => mraidVersions = supportedVersions;

    public void RequestVideo(string slotId, int width, int height, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure)
        => Request(slotId, width, height, onSuccess, onFailure);

    public void RequestBanner(string slotId, int width, int height, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure)
        => Request(slotId, width, height, onSuccess, onFailure);

    void Request(string slotId, int width, int height, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure)
    {
        requests++;
        SimulatedMediationSdk.Instance.Schedule(0f, () =>
        {
            if (appId.Length == 0 || string.IsNullOrEmpty(slotId)) { onFailure(new PreBidError(slotId ?? "", "Pre-bid network not started or no slot")); return; }
            double price = SimulatedMediationSdk.Settings.EcpmOf(slotId);
            onSuccess(new PreBidResponse(slotId, price, string.Format(CultureInfo.InvariantCulture, "{{\"slot\":\"{0}\",\"size\":\"{1}x{2}\",\"price\":{3}}}", slotId, width, height, price)));
        });
    }
}
