/*
 * Turns player milestones and server-sent rules into tokens for the attribution adapter. The Send
 * methods choose a token from a watch count, level, revenue amount or play time and pass it to
 * SendToAttribution, the one way out to the adapter; CheckDynamicEvents then tests the server's
 * rules against the player's counters. Those rules arrive through FetchTokenLogicsFromEndpoint, so
 * until its reply comes a check finds none. One shared instance holds the rules and the set of
 * unique tokens already sent; that set and the play-time position are also kept through
 * MetaDataUtils, so they outlast a restart.
 */
using System.Collections;
using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>One server-sent rule: an attribution token sent when its condition holds.</summary>
public sealed class Events
{
    /// <summary>
    /// Null is treated as an empty token, which SendToAttribution logs and does not send.
    /// </summary>
    public string? token;
    public string? condition;
    /// <summary>
    /// When true, the token is remembered in the save after its first send and skipped from then
    /// on; when false, it goes out on each check whose condition holds.
    /// </summary>
    public bool unique;
}

public sealed class EventLogicResponse
{
    /// <summary>
    /// Null when the reply carries no list; the fetch then falls back to an empty one.
    /// </summary>
    public List<Events>? events;
}

/// <summary>
/// The attribution service's event tokens for this game (its configuration: six lower-case letters or digits, or
/// empty for a milestone the game does not report; the revenue milestones and the two highest levels are not
/// reported). Tests may change them; <see cref="Restore"/> puts the game's values back.
/// </summary>
public static class AttributionTokens
{
    public static string FullScreenWatched_10 = "";
    public static string FullScreenWatched_25 = "";
    public static string FullScreenWatched_50 = "";
    public static string RewardedWatched_10 = "";
    public static string RewardedWatched_25 = "";
    public static string RewardedWatched_50 = "";
    public static string Revenue_1 = "";
    public static string Revenue_2 = "";
    public static string Revenue_5 = "";
    public static string Revenue_10 = "";
    public static string Level_20 = "";
    public static string Level_50 = "";
    public static string Level_100 = "";
    public static string Level_200 = "";
    public static string Level_300 = "";
    public static string Level_500 = "";
    public static string Level_1000 = "";
    public static string Timespend_30 = "";
    public static string Timespend_60 = "";
    public static string Timespend_120 = "";
    public static string Timespend_210 = "";

    /// <summary>
    /// Runs after the field initializers, so the empty strings above are replaced before any code
    /// can read them.
    /// </summary>
    static AttributionTokens() => Restore();

    /// <summary>Puts the game's own tokens back.</summary>
    internal static void Restore()
    {
        FullScreenWatched_10 = "f4kq2m";
        FullScreenWatched_25 = "u7d1xw";
        FullScreenWatched_50 = "b9r3ne";
        RewardedWatched_10 = "h2w8pz";
        RewardedWatched_25 = "c5m0tq";
        RewardedWatched_50 = "y3j6ka";
        Revenue_1 = "";
        Revenue_2 = "";
        Revenue_5 = "";
        Revenue_10 = "";
        Level_20 = "n8e4vs";
        Level_50 = "q1z7gd";
        Level_100 = "t6a2lu";
        Level_200 = "w0c9hr";
        Level_300 = "k5s3yb";
        Level_500 = "";
        Level_1000 = "";
        Timespend_30 = "m7p1fo";
        Timespend_60 = "r2g8ci";
        Timespend_120 = "e9x4wj";
        Timespend_210 = "z3h6nt";
    }
}

/// <summary>Attribution milestones of levels and time spent, and the server's dynamic rules over the player's counters.</summary>
public sealed class PelmoraEventUtils
{
    public const string Tag = "[PelmoraEventUtils]";
    public const string KeySentTokens = "Qv_Sent_Tokens";
    public const string KeyPlayTimeCounter = "Qv_PlayTime_Counter_v2";

    static PelmoraEventUtils? s_Instance;

    readonly MetaDataUtils _metaDataUtils;
    readonly ExpressionParser _expressionParser = new();
    /// <summary>
    /// Replaced as a whole by the fetch, never edited in place, so a reply cannot disturb a loop
    /// over the old list.
    /// </summary>
    List<Events> _dynamicEvents = new();
    readonly HashSet<string> _sentTokens = new(StringComparer.Ordinal);
    bool _dynamicEventsLoggedOnce;
    /// <summary>
    /// False until one pass over the rules has finished; conditions see its opposite as
    /// "newSession".
    /// </summary>
    bool _hasProcessedAppLaunch;
    /// <summary>
    /// Copied from AttributionTokens at construction, so a later change there reaches this array
    /// only after ResetInstance. Entries pair by index with _playTimes.
    /// </summary>
    readonly string[] _playTimeTokens;
    /// <summary>
    /// Minutes, in ascending order. The saved counter is an index into this array, so inserting or
    /// reordering entries changes what existing saves mean: a saved 2 now stands for "120 is next".
    /// </summary>
    readonly int[] _playTimes = { 30, 60, 120, 210 };

    PelmoraEventUtils()
    {
        _playTimeTokens = new[] { AttributionTokens.Timespend_30, AttributionTokens.Timespend_60, AttributionTokens.Timespend_120, AttributionTokens.Timespend_210 };
        _metaDataUtils = MetaDataUtils.GetInstance();
        // Reads back the comma-joined form SaveSentTokens writes; dropping empty entries makes a
        // blank save an empty set.
        foreach (var t in _metaDataUtils.GetString(KeySentTokens, "").Split(',', StringSplitOptions.RemoveEmptyEntries)) _sentTokens.Add(t);
    }

    public static PelmoraEventUtils GetInstance() => s_Instance ??= new PelmoraEventUtils();

    /// <summary>
    /// The next GetInstance builds afresh: it rereads the sent tokens from the save and starts with
    /// no rules and "newSession" true.
    /// </summary>
    internal static void ResetInstance() => s_Instance = null;

    public IReadOnlyList<Events> dynamicEvents => _dynamicEvents;

    /// <summary>One impression's revenue (not a sum): the highest revenue milestone it reaches.</summary>
    public void SendRevenueEvents(double revenue)
    {
        // Tested from the highest down, so one impression yields one token at most: 5.5 fails the
        // test for 10, passes the one for 5 and never reaches 2 or 1.
        string token = revenue >= 10 ? AttributionTokens.Revenue_10
            : revenue >= 5 ? AttributionTokens.Revenue_5
            : revenue >= 2 ? AttributionTokens.Revenue_2
            : revenue >= 1 ? AttributionTokens.Revenue_1 : "";
        // Ends without a rules pass; LtvManager.UpdateRevenue, which calls this, runs its own
        // right after.
        if (string.IsNullOrEmpty(token)) return;
        SendToAttribution(token);
        CheckDynamicEvents();
    }

    /// <summary>An interstitial closed: the watch milestones count the watches before this one (the 11th sends the 10 token).</summary>
    public void SendInterstitialEvents() => SendWatchEvents(MetaDataUtils.TotalInterstitialCountKey, MetaDataUtils.SessionInterstitialCountKey,
        AttributionTokens.FullScreenWatched_10, AttributionTokens.FullScreenWatched_25, AttributionTokens.FullScreenWatched_50);

    /// <summary>A reward granted: the rewarded watch milestones, counted as the interstitial ones.</summary>
    public void SendRewardedEvents() => SendWatchEvents(MetaDataUtils.TotalRewardedCountKey, MetaDataUtils.SessionRewardedCountKey,
        AttributionTokens.RewardedWatched_10, AttributionTokens.RewardedWatched_25, AttributionTokens.RewardedWatched_50);

    void SendWatchEvents(string totalKey, string sessionKey, string token10, string token25, string token50)
    {
        // Read before the increment below. Exact matches are enough because the count rises by one
        // per watch and so meets 10, 25 and 50 once each.
        string token = _metaDataUtils.GetInt(totalKey, 0) switch
        {
            50 => token50,
            25 => token25,
            10 => token10,
            _ => "",
        };
        _metaDataUtils.IncrementByOne(totalKey);
        _metaDataUtils.IncrementByOne(sessionKey);
        // Kept at once: a kill must not let the next launch count this watch again and repeat its milestone.
        Wendhold.Engine.Prefs.Save();
        SendToAttribution(token);
        CheckDynamicEvents();
    }

    /// <summary>
    /// Only the exact level matches: 20 picks a token, 21 picks none. Nothing is stored here, so a
    /// second call with 20 sends again.
    /// </summary>
    public void SendLevelEvents(int level)
    {
        string token = level switch
        {
            20 => AttributionTokens.Level_20,
            50 => AttributionTokens.Level_50,
            100 => AttributionTokens.Level_100,
            200 => AttributionTokens.Level_200,
            300 => AttributionTokens.Level_300,
            500 => AttributionTokens.Level_500,
            1000 => AttributionTokens.Level_1000,
            _ => "",
        };
        SendToAttribution(token);
        CheckDynamicEvents();
    }

    public void SendTimeSpendEvents(long minutes)
    {
        // Index of the next milestone to send; 4 means all of them are done, and the guard below
        // keeps the index inside the arrays.
        int i = _metaDataUtils.GetInt(KeyPlayTimeCounter, 0);
        if (i >= _playTimes.Length || i < 0) return;
        // One milestone at most per call. With the counter at 0 and 130 minutes, three successive
        // calls send the 30, 60 and 120 tokens, and 210 waits for its time.
        if (_playTimes[i] <= minutes)
        {
            SendToAttribution(_playTimeTokens[i]);
            _metaDataUtils.SetInt(KeyPlayTimeCounter, i + 1);
            Wendhold.Engine.Prefs.Save();
        }
        CheckDynamicEvents();
    }

    public void SendToAttribution(string token)
    {
        // An ordinary outcome: callers pass "" when no milestone matches or the game does not
        // report it.
        if (string.IsNullOrEmpty(token))
        {
            VantabelLog.Log(Tag, "Token is not filled, no condition is matched");
            return;
        }
        if (token.Contains("TEMP_VEXLOR", StringComparison.Ordinal))
        {
            VantabelLog.LogError(Tag, "Token is not injected. Make sure you imported the vexlor correctly.");
            return;
        }
        // With no core or no attribution adapter the token is dropped without a log.
        VantabelCore.Instance?.attributionAdapter?.TrackEvent(token);
    }

    public long GetTimeSpentInMinutes()
    {
        string? text = Utils.ReadFromFile(VantabelConstants.TIME_SPEND);
        // The file holds milliseconds; the division drops the remainder, so 119999 gives 1. A
        // missing or unreadable value gives 0.
        return text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms) ? ms / 60000 : 0;
    }

    public void CheckDynamicEvents()
    {
        // Null until the open response is there; the check then ends silently and a later one
        // tries again.
        var config = VantabelCore.Instance?.openResponse?.internal_config;
        if (config is null) return;
        if (!config.dynamic_events_enabled)
        {
            if (!_dynamicEventsLoggedOnce) { _dynamicEventsLoggedOnce = true; VantabelLog.Log("Attribution", "Dynamic Events Disabled"); }
            return;
        }
        if (_dynamicEvents.Count == 0)
        {
            VantabelLog.Log(Tag, "No dynamic events to check");
            return;
        }
        // The keys are the names server conditions can refer to, matched case-sensitively, so
        // renaming one breaks the rules that use it. The values are taken once, and all rules in a
        // pass see the same snapshot.
        var context = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["level"] = _metaDataUtils.GetCurrentLevel(),
            ["levelCompleteCount"] = _metaDataUtils.GetLevelCompleteCount(),
            ["totalInterstitialCount"] = _metaDataUtils.GetTotalInterstitialCount(),
            ["totalRewardedCount"] = _metaDataUtils.GetTotalRewardedCount(),
            ["timespend"] = GetTimeSpentInMinutes(),
            ["ltv"] = LtvManager.GetInstance().LifeTimeRevenue,
            ["newSession"] = !_hasProcessedAppLaunch,
        };
        foreach (var rule in _dynamicEvents)
        {
            // A JSON list can contain null entries.
            if (rule is null) continue;
            string token = rule.token ?? "";
            // Uniqueness goes by token, not by rule: two unique rules with the same token send it
            // once between them.
            if (rule.unique && _sentTokens.Contains(token)) continue;
            if (!_expressionParser.EvaluateExpression(context, rule.condition ?? "")) continue;
            SendToAttribution(token);
            if (rule.unique)
            {
                _sentTokens.Add(token);
                // Saved inside the loop, right after each send, so a kill during the pass does not
                // make the next launch repeat it.
                SaveSentTokens();
            }
        }
        // Set only after the rules were walked. The early returns above leave it alone, so
        // "newSession" stays true until the first pass that has rules, and holds for every rule in
        // that pass.
        _hasProcessedAppLaunch = true;
    }

    public void SaveSentTokens()
    {
        _metaDataUtils.SetString(KeySentTokens, string.Join(",", _sentTokens));
        Wendhold.Engine.Prefs.Save();
    }

    /// <summary>Fetches the dynamic rules once at start-up; a failure leaves the list empty.</summary>
    public IEnumerator FetchTokenLogicsFromEndpoint()
    {
        var core = VantabelCore.Instance;
        if (core is null) yield break;
        var header = new BaseData();
        // Must come before Wrap, which serializes the header at once. The session's start time is
        // its id, hence its use in both header and envelope.
        header.FillBaseData(core.GetCurrentSession().start_time);
        string body = VantabelData.Wrap(header, core.GetCurrentSession().start_time);
        yield return new GenericNetworkManager<EventLogicResponse>().PostWithResponse(VantabelSettings.Url("/v3/event/retrieve"), body, response =>
        {
            if (response.data?.events is not null) _dynamicEvents = response.data.events;
            else
            {
                VantabelLog.Log(Tag, "No logic received from the server");
                _dynamicEvents = new List<Events>();
            }
        }, error =>
        {
            VantabelLog.LogRequestFailure(Tag, "Error parsing JSON: ", error, "the request for the dynamic event rules");
            _dynamicEvents = new List<Events>();
        });
    }
}
