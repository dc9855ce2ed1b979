/*
 * Feeds player figures and a segment configuration to the mediation wrapper and checks which
 * categories reach the simulated network. The figures go into preferences (lifetime values),
 * MetaDataUtils (level and ad counts) and a text file (play time), and must be there before
 * SetSegmentTargeting evaluates the conditions. The outcome is read back from m_W.sdk.segments and
 * the captured log. xUnit builds a new instance for every test case, so no figures carry over in
 * m_W.
 */
using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>The segments handed to the mediation network, worked out from the player's figures at launch.</summary>
public sealed class SegmentTargetingTests : IDisposable
{
    readonly AdsWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// The vip group is fifth in the list but has segment_id 6, so a result keyed by position
    /// instead of by id would fail.
    /// </summary>
    const string Config = """
        {"segments":[
          {"name":"spend","segment_id":1,"categories":[
            {"name":"buyer","category_id":1,"condition":"isBuyer == true"},
            {"name":"whale","category_id":2,"condition":"ltv >= 5"}]},
          {"name":"progress","segment_id":2,"categories":[
            {"name":"early","category_id":1,"condition":"level >= 1 && level <= 10"},
            {"name":"mid","category_id":2,"condition":"level > 10 && level <= 30"},
            {"name":"late","category_id":3,"condition":"level > 30"}]},
          {"name":"ads","segment_id":3,"categories":[
            {"name":"watcher","category_id":1,"condition":"totalRewardedCount >= 10 || totalInterstitialCount >= 20"}]},
          {"name":"time","segment_id":4,"categories":[
            {"name":"long","category_id":1,"condition":"timespend >= 120"}]},
          {"name":"vip","segment_id":6,"categories":[
            {"name":"buyer past ten","category_id":1,"condition":"isBuyer == true && level > 10"}]}]}
        """;

    public sealed record Facts(string Name, bool Buyer, int Level, int Interstitials, int Rewarded, int Minutes, float Ltv, string Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected lists segment:category pairs joined by '|'. One level separates the buyers: 10 is
    /// still early (2:1), while 11 is mid (2:2) and also meets vip (6:1). The fresh install has
    /// level 0, under the lower bound of early.
    /// </summary>
    public static TheoryData<Facts> Players => new()
    {
        new("a fresh install", false, 0, 0, 0, 0, 0f, ""),
        new("a buyer at level 10", true, 10, 0, 0, 30, 0f, "1:1|2:1"),
        new("a buyer at level 11", true, 11, 0, 0, 30, 0f, "1:1|2:2|6:1"),
        new("a video watcher at level 40", false, 40, 0, 10, 200, 6.5f, "1:2|2:3|3:1|4:1"),
        new("an interstitial watcher just short of the rest", false, 12, 20, 9, 119, 4.99f, "2:2|3:1"),
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void Each_group_gets_the_categories_whose_condition_the_players_figures_meet(Facts p)
    {
        var store = Prefs.store!;
        // Being a buyer depends on this key and not on the ltv figure: the buyers keep Ltv at 0
        // and must get 1:1 without 1:2.
        if (p.Buyer) store.SetFloat(LtvManager.IapLtvStorageKey, 4.99f);
        store.SetFloat(LtvManager.LtvStorageKey, p.Ltv);
        var meta = MetaDataUtils.GetInstance();
        meta.SetInt(MetaDataUtils.CurrentLevelKey, p.Level);
        meta.SetInt(MetaDataUtils.TotalInterstitialCountKey, p.Interstitials);
        meta.SetInt(MetaDataUtils.TotalRewardedCountKey, p.Rewarded);
        // The file holds milliseconds. The extra 59,999 stops just before the next minute, so 119
        // minutes become 7,199,999 and must not round up to the 120 that segment 4 asks for.
        File.WriteAllText(m_W.fx.FilePath(VantabelConstants.TIME_SPEND), (p.Minutes * 60_000L + 59_999).ToString(CultureInfo.InvariantCulture));
        m_W.core.openResponse.segment_config = JsonDocument.Parse(Config).RootElement.Clone();

        m_W.wrapper.SetSegmentTargeting();

        var segments = m_W.sdk.segments?.Segments;
        string got = segments is null ? "" : string.Join("|", segments.Select(s => s.Key + ":" + string.Join(",", s.Values)));
        Assert.Equal(p.Expected, got);
        Assert.Equal(p.Expected.Length == 0, m_W.log.Contains("<MEDIATION> No matching categories found for user in any segment group"));
        Assert.Equal(p.Expected.Length > 0, m_W.log.Contains("<MEDIATION> Successfully set segment collection"));
    }

    /// <summary>
    /// The last case has an array as its root, on which a System.Text.Json property lookup throws,
    /// so the kind of the root matters before "segments" is looked up.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"segments":[]}""")]
    [InlineData("""{"segments":"not a list"}""")]
    [InlineData("[1,2]")]
    public void A_configuration_without_segment_groups_is_refused_and_nothing_reaches_the_network(string json)
    {
        m_W.core.openResponse.segment_config = JsonDocument.Parse(json).RootElement.Clone();
        m_W.wrapper.SetSegmentTargeting();
        Assert.Null(m_W.sdk.segments);
        Assert.True(m_W.log.Contains("<MEDIATION> Invalid segment configuration"));
    }
}
