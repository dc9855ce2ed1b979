/*
 * Turns the server's segment_config JSON into the segment collection handed to the mediation SDK.
 * SetSegmentTargeting deserializes the config, gathers the player's figures into a name-to-value
 * context, evaluates each category's condition against it, and adds one MediationSegment per group
 * that has a match. InitMediation calls it just before InitializeSdk, so the segments are set when
 * the SDK starts. A malformed config or a throwing condition is logged and leaves the SDK without
 * a collection, while startup goes on.
 */
using System.Globalization;
using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>The server's audience segments (open response "segment_config").</summary>
public sealed class SegmentConfig
{
    public List<SegmentGroup>? segments;
}

public sealed class SegmentGroup
{
    public string? name;
    public int segment_id;
    public List<SegmentCategory>? categories;
}

public sealed class SegmentCategory
{
    public string? name;
    public int category_id;
    /// <summary>
    /// Expression over the context names built in SetSegmentTargeting, such as level or isBuyer;
    /// null or empty matches every player.
    /// </summary>
    public string? condition;
}

/// <summary>Before the mediation SDK starts: the segments the player belongs to, evaluated once over the launch's figures.</summary>
public sealed partial class QvAdvertisementManager
{
    public void SetSegmentTargeting()
    {
        SegmentConfig? config = null;
        // Only a JSON object is deserialized; an array, a string or null leaves config null and
        // ends in the invalid branch below.
        if (openResponse.segment_config is JsonElement element && element.ValueKind == JsonValueKind.Object)
        {
            try { config = element.Deserialize<SegmentConfig>(SdkJson.Options); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException) { config = null; }
        }
        if (config?.segments is null || config.segments.Count == 0)
        {
            VantabelLog.Log(MediationTag, "Invalid segment configuration");
            return;
        }
        var ltv = LtvManager.GetInstance();
        var meta = MetaDataUtils.GetInstance();
        try
        {
            // Keys compare ordinally, so "Level" does not find "level". The stored play time is
            // divided by 60000 as an integer: 150000 becomes 2.
            var context = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["isBuyer"] = ltv.IsBuyer,
                ["level"] = meta.GetCurrentLevel(),
                ["totalInterstitialCount"] = meta.GetTotalInterstitialCount(),
                ["totalRewardedCount"] = meta.GetTotalRewardedCount(),
                ["timespend"] = Utils.ReadLongFromFile(VantabelConstants.TIME_SPEND, 0) / 60000,
                ["ltv"] = ltv.LifeTimeRevenue,
            };
            var parser = new ExpressionParser();
            var builder = MediationSegmentCollection.NewBuilder();
            bool matched = false;
            foreach (var group in config.segments)
            {
                if (group?.categories is null || group.categories.Count == 0) continue;
                var ids = new List<int>();
                foreach (var category in group.categories)
                {
                    if (category is null) continue;
                    // An empty condition never reaches the parser. If the parser throws, the outer
                    // catch ends the whole evaluation, and groups already matched are not sent
                    // either.
                    bool match = string.IsNullOrEmpty(category.condition) || parser.EvaluateExpression(context, category.condition);
                    if (!match) continue;
                    ids.Add(category.category_id);
                    VantabelLog.Log(MediationTag, string.Format(CultureInfo.InvariantCulture, "User matched category '{0}' (ID: {1}) in segment '{2}'", category.name, category.category_id, group.name));
                }
                if (ids.Count == 0) continue;
                // One segment carries all matches of its group: group 7 with categories 1 and 3
                // matched becomes segment 7 with ids 1, 3.
                builder.AddSegment(new MediationSegment(group.segment_id, ids));
                VantabelLog.Log(MediationTag, string.Format(CultureInfo.InvariantCulture, "Added segment '{0}' (ID: {1}) with categories: {2}", group.name, group.segment_id,
                    string.Join(", ", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)))));
                matched = true;
            }
            if (matched)
            {
                mediation.SetSegmentCollection(builder.Build());
                VantabelLog.Log(MediationTag, "Successfully set segment collection");
            }
            else VantabelLog.Log(MediationTag, "No matching categories found for user in any segment group");
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(MediationTag, "Error in segment targeting: " + ex.Message);
        }
    }
}
