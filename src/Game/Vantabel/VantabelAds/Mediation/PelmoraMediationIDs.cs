/*
 * Holds the ad identifiers as static, settable fields, so one set of values is shared by the whole
 * process and a write is seen by every later read. The fields fall into groups by ad format and
 * platform: the main units, the network application ids, the pre-bid slots, the high/mid/normal
 * units with their test twins, and the A/B/C post-bid units. Restore puts back the Android units
 * and slots after they were changed, so it has to run before other code relies on the shipped
 * values again. It changes only these fields; a string that was copied out of them earlier keeps
 * its old value.
 */
namespace Wendhold.Publisher;

/// <summary>
/// The built-in ad identifiers of this game. Only the Android fields are read. Every pre-bid, floor-test and
/// post-bid slot is empty, so the single interstitial, rewarded and banner units run whatever the remote
/// configuration enables. The fields are settable so tests can fill a chain.
/// </summary>
public static class PelmoraMediationIDs
{
    /// <summary>
    /// Restore does not touch this key, so a value assigned at run time stays until the process
    /// ends or it is assigned again.
    /// </summary>
    public static string AppKey = "EtonJXjwlwX8O_osjLyvD0bKWqFxI3pIdCXom6CFLo_nqOxwepaEZt9v2jm3wFlJH5K2w_S1KfXNmFePeHGvgH";

    public static string BannerAdUnitIos = "df1013ea2813a04b";
    public static string InterstitialAdUnitIos = "9f1b5feb759f9fff";
    public static string RewardedAdUnitIos = "cb0804943db02b47";
    /// <summary>
    /// The three Android units are written twice, here and as literals in Restore. Change both
    /// together, or Restore would bring back the former unit.
    /// </summary>
    public static string BannerAdUnitAndroid = "ae54783fcaa0813a";
    public static string InterstitialAdUnitAndroid = "cc30fe9142787d05";
    public static string RewardedAdUnitAndroid = "977c5dabadd68ec2";

    /// <summary>
    /// Like the iOS fields, both network application ids are left out of Restore; code that changes
    /// them has to put them back itself.
    /// </summary>
    public static string NetworkAppIdIos = "hvbeUL6u11akNoXmCchDdGt6MTCIouGiGAM4FM";
    public static string NetworkAppIdAndroid = "GoIlINRnIa7i4uSqXEUEyd1jWKgHHTf7MPJNCD";

    public static string PreBidAppIdIos = "";
    public static string PreBidBannerSlotIdIos = "";
    public static string PreBidInterstitialSlotIdIos = "";
    public static string PreBidRewardedSlotIdIos = "";
    /// <summary>
    /// The four Android pre-bid fields are reset together by Restore, while their iOS counterparts
    /// above keep whatever was assigned last.
    /// </summary>
    public static string PreBidAppIdAndroid = "";
    public static string PreBidBannerSlotIdAndroid = "";
    public static string PreBidInterstitialSlotIdAndroid = "";
    public static string PreBidRewardedSlotIdAndroid = "";

    public static string InterstitialHighAdUnitIos = "";
    public static string InterstitialMidAdUnitIos = "";
    public static string InterstitialNormalAdUnitIos = "";
    public static string RewardedHighAdUnitIos = "";
    public static string RewardedMidAdUnitIos = "";
    public static string RewardedNormalAdUnitIos = "";
    public static string InterstitialHighAdUnitAndroid = "";
    public static string InterstitialMidAdUnitAndroid = "";
    public static string InterstitialNormalAdUnitAndroid = "";
    public static string RewardedHighAdUnitAndroid = "";
    public static string RewardedMidAdUnitAndroid = "";
    public static string RewardedNormalAdUnitAndroid = "";

    public static string TestInterstitialHighAdUnitIos = "";
    public static string TestInterstitialMidAdUnitIos = "";
    public static string TestInterstitialNormalAdUnitIos = "";
    public static string TestRewardedHighAdUnitIos = "";
    public static string TestRewardedMidAdUnitIos = "";
    public static string TestRewardedNormalAdUnitIos = "";
    public static string TestInterstitialHighAdUnitAndroid = "";
    public static string TestInterstitialMidAdUnitAndroid = "";
    public static string TestInterstitialNormalAdUnitAndroid = "";
    public static string TestRewardedHighAdUnitAndroid = "";
    public static string TestRewardedMidAdUnitAndroid = "";
    public static string TestRewardedNormalAdUnitAndroid = "";

    public static string PostbidInterstitialIosAdunitA = "";
    public static string PostbidInterstitialIosAdunitB = "";
    public static string PostbidInterstitialIosAdunitC = "";
    public static string PostbidRewardedIosAdunitA = "";
    public static string PostbidRewardedIosAdunitB = "";
    public static string PostbidRewardedIosAdunitC = "";
    public static string PostbidInterstitialAndroidAdunitA = "";
    public static string PostbidInterstitialAndroidAdunitB = "";
    public static string PostbidInterstitialAndroidAdunitC = "";
    public static string PostbidRewardedAndroidAdunitA = "";
    public static string PostbidRewardedAndroidAdunitB = "";
    public static string PostbidRewardedAndroidAdunitC = "";

    /// <summary>The table's shipped values again (after a test filled slots).</summary>
    internal static void Restore()
    {
        // Each chained assignment gives one value to all the fields in it. A new Android slot has
        // to join one of these chains, or a value set by one test would still be there for the
        // next.
        PreBidAppIdAndroid = PreBidBannerSlotIdAndroid = PreBidInterstitialSlotIdAndroid = PreBidRewardedSlotIdAndroid = "";
        InterstitialHighAdUnitAndroid = InterstitialMidAdUnitAndroid = InterstitialNormalAdUnitAndroid = "";
        RewardedHighAdUnitAndroid = RewardedMidAdUnitAndroid = RewardedNormalAdUnitAndroid = "";
        TestInterstitialHighAdUnitAndroid = TestInterstitialMidAdUnitAndroid = TestInterstitialNormalAdUnitAndroid = "";
        TestRewardedHighAdUnitAndroid = TestRewardedMidAdUnitAndroid = TestRewardedNormalAdUnitAndroid = "";
        PostbidInterstitialAndroidAdunitA = PostbidInterstitialAndroidAdunitB = PostbidInterstitialAndroidAdunitC = "";
        PostbidRewardedAndroidAdunitA = PostbidRewardedAndroidAdunitB = PostbidRewardedAndroidAdunitC = "";
        // The main units have real values, so they are restored one by one from literals that must
        // equal the initializers above.
        BannerAdUnitAndroid = "ae54783fcaa0813a";
        InterstitialAdUnitAndroid = "cc30fe9142787d05";
        RewardedAdUnitAndroid = "977c5dabadd68ec2";
    }
}
