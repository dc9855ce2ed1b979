/*
 * Drives a launched SDK against a local server and checks what arrives from the fetched rules, the
 * open response and focus changes. Each test sets the server's answers first, launches, pumps
 * until a condition holds, then reads the calls recorded by an adapter placed on the running core.
 * That adapter belongs to one launch, so a test that kills and relaunches installs a new one and
 * sees only the second launch's calls.
 */
using System.Globalization;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// Against the stand-in server: the start-up fetches the dynamic rules from "/v3/event/retrieve", the open response
/// carries the segment groups, and focus losses send the time-spent milestones.
/// </summary>
public sealed class DynamicRulesLiveTests
{
    /// <summary>
    /// The last two rules share a condition and differ only in the unique flag, so any difference
    /// in how often they are sent comes from that flag.
    /// </summary>
    const string Rules = """
        [{"token":"newses","condition":"newSession == true","unique":false},
         {"token":"uniq01","condition":"level >= 2","unique":true},
         {"token":"every1","condition":"level >= 2","unique":false}]
        """;

    /// <summary>
    /// Works only after Launch, because it replaces the adapter on the core of that launch.
    /// </summary>
    static RecordingAttributionAdapter Attribution(VantabelCore core)
    {
        var attribution = new RecordingAttributionAdapter();
        core.attributionAdapter = attribution;
        return attribution;
    }

    static string[] Tokens(RecordingAttributionAdapter a) => a.CallsOf(nameof(IAttributionAdapter.TrackEvent)).Select(c => (string)c.args[0]!).ToArray();

    [Fact]
    public async Task A_unique_rule_is_sent_once_across_launches_and_new_session_holds_until_a_check_finds_rules()
    {
        await using var live = await LiveSdk.StartServer(s => s.eventRulesJson = Rules);
        live.Launch();
        var first = Attribution(live.core);
        live.Pump(() => PelmoraEventUtils.GetInstance().dynamicEvents.Count == 3, "the rules arrived");
        Assert.True(live.server.Answered("/v3/event/retrieve").Single().signatureValid);
        Vantabel.LevelStarted(2, "L2", null);
        // The check at a level start still sees the level before it.
        Vantabel.LevelStarted(3, "L3", null);
        // The first check sees no level yet and sends only newses; the second sees level 2, which
        // satisfies both level rules.
        Assert.Equal(new[] { "newses", "uniq01", "every1" }, Tokens(first));
        // The sent unique token is kept in the saved preferences, which is what holds it back
        // after the kill.
        Assert.Equal("uniq01", Wendhold.Engine.Prefs.store!.GetString(PelmoraEventUtils.KeySentTokens));

        live.Kill();
        live.server.SetMode("/v3/event/retrieve", AnswerMode.ServerError);
        live.Launch();
        var second = Attribution(live.core);
        live.Pump(() => live.server.Answered("/v3/event/retrieve", 500).Count == 1, "the rules were refused");
        // The 500 is counted when the server has answered, so the SDK gets two more frames to read
        // it before the rules are checked.
        live.Frames(2);
        Assert.Empty(PelmoraEventUtils.GetInstance().dynamicEvents);
        Vantabel.LevelStarted(4, "L4", null);
        Assert.Empty(Tokens(second));

        // A later fetch that brings rules: the first check with rules is still the session's first.
        live.server.SetMode("/v3/event/retrieve", null);
        live.core.StartSequence(PelmoraEventUtils.GetInstance().FetchTokenLogicsFromEndpoint());
        live.Pump(() => PelmoraEventUtils.GetInstance().dynamicEvents.Count == 3, "the rules arrived later");
        Vantabel.LevelStarted(5, "L5", null);
        Vantabel.LevelStarted(6, "L6", null);
        // The start of level 5 sees level 4 and sends newses and every1 in one check; level 6 adds
        // every1 alone. The missing uniq01 was sent in the first launch.
        Assert.Equal(new[] { "newses", "every1", "every1" }, Tokens(second));
    }

    [Fact]
    public async Task A_refused_or_empty_answer_for_the_rules_leaves_none()
    {
        await using var live = await LiveSdk.StartServer(s => s.SetMode("/v3/event/retrieve", AnswerMode.NoContent));
        using var log = Wendhold.Engine.Log.StartCapture();
        live.Launch();
        // Waits for the SDK to have read each answer, not for the server to have sent it.
        live.Pump(() => log.Contains("No logic received from the server"), "the empty answer was read");
        Assert.Single(live.server.Answered("/v3/event/retrieve", 204));
        Assert.Empty(PelmoraEventUtils.GetInstance().dynamicEvents);

        live.server.SetMode("/v3/event/retrieve", AnswerMode.ServerError);
        live.core.StartSequence(PelmoraEventUtils.GetInstance().FetchTokenLogicsFromEndpoint());
        live.Pump(() => log.Contains("[PelmoraEventUtils]> Error parsing JSON: "), "the refusal was read");
        Assert.Single(live.server.Answered("/v3/event/retrieve", 500));
        Assert.Empty(PelmoraEventUtils.GetInstance().dynamicEvents);
    }

    [Fact]
    public async Task The_open_responses_segment_groups_reach_the_network_at_its_start()
    {
        await using var live = await LiveSdk.StartServer(s => s.segmentConfigJson =
            """{"segments":[{"name":"everyone","segment_id":7,"categories":[{"name":"all","category_id":2,"condition":""},{"name":"late","category_id":3,"condition":"level > 50"}]}]}""");
        SimulatedMediationSdk.settings = new SimulatedAdSettings();
        live.Launch();
        QvAdvertisementManager.Instance.Init(new AdInitConfig());
        live.Pump(() => SimulatedMediationSdk.Instance.IsInitialized, "the network started");
        // Only the category without a condition is passed on under segment 7; the other wants a
        // level above 50, which a fresh launch has not reached.
        var segment = Assert.Single(SimulatedMediationSdk.Instance.segments!.Segments);
        Assert.Equal(7, segment.Key);
        Assert.Equal(new[] { 2 }, segment.Values);
    }

    [Fact]
    public async Task Each_loss_of_focus_sends_the_time_spent_milestone_it_reached()
    {
        await using var live = await LiveSdk.StartServer();
        // 29 minutes from earlier launches.
        File.WriteAllText(live.fx.FilePath(VantabelConstants.TIME_SPEND), (29 * 60_000L).ToString(CultureInfo.InvariantCulture));
        live.Launch();
        var attribution = Attribution(live.core);
        live.AdvanceClock(30);
        AppFocus.SetFocused(false);
        live.Settle();
        AppFocus.SetFocused(true);
        live.Settle();
        // 29 minutes plus 30 seconds is still short of 30 minutes, so this loss of focus sends
        // nothing.
        Assert.Empty(Tokens(attribution));
        live.AdvanceClock(40);
        AppFocus.SetFocused(false);
        live.Settle();
        // The next 40 seconds bring the total to 30 minutes 10 seconds, which passes the milestone
        // and reads as 30 whole minutes.
        Assert.Equal(new[] { AttributionTokens.Timespend_30 }, Tokens(attribution));
        Assert.Equal(30, PelmoraEventUtils.GetInstance().GetTimeSpentInMinutes());
    }
}
