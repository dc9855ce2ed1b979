using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>One format's chain section of the ad configuration ("postbid_interstitial" or "postbid_rewarded").</summary>
public sealed class PostbidAdunitsConfig
{
    public bool enabled;
    public bool disable_unit_after_consecutive_fail_cycles;
    public PostbidAdunitConfig? adunit_a;
    public PostbidAdunitConfig? adunit_b;
    public PostbidAdunitConfig? adunit_c;

    /// <summary>
    /// Reads a section of the open response. Nothing (or JSON null) gives none; a section that does not read as
    /// one (a number where a flag belongs) is logged and gives none too, so the format runs without a chain.
    /// </summary>
    public static PostbidAdunitsConfig? From(JsonElement? section, string chainKey)
    {
        if (section is not JsonElement element || element.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return null;
        try { return element.Deserialize<PostbidAdunitsConfig>(SdkJson.Options); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            VantabelLog.LogError(PostBidAdUnitManager.Tag, "Could not read " + chainKey + ": " + ex.Message);
            return null;
        }
    }
}

/// <summary>One slot of a chain section.</summary>
public sealed class PostbidAdunitConfig
{
    public bool enabled;
    public double multiplier;
    public int max_retry;
    public int max_consecutive_fail_cycles;
    public int order;
}

/// <summary>An enabled slot that has an ad unit identifier.</summary>
public sealed class PostbidResolvedUnit
{
    public bool Enabled = true;
    public int Order;
    public double Multiplier = 1;
    public int MaxRetry = 1;
    public int MaxConsecutiveFailCycles;
    public string? AdUnitId;
    public string? PostbidAdUnitName;
}

/// <summary>A chain section resolved against the identifier table: its units in slot order a, b, c.</summary>
public sealed class PostbidResolvedChain
{
    public bool Enabled;
    public bool DisableUnitAfterConsecutiveFailCycles;
    public List<PostbidResolvedUnit> Units = new();

    /// <summary>A chain when the section is enabled and at least one enabled slot has an identifier.</summary>
    public static bool TryFromAdChain(PostbidAdunitsConfig? section, string? idA, string? idB, string? idC, string chainKey, out PostbidResolvedChain? chain)
    {
        chain = null;
        if (section is null || !section.enabled) return false;
        var units = new List<PostbidResolvedUnit>();
        TryAddResolvedUnit(units, section.adunit_a, idA, chainKey + "_adunit_a");
        TryAddResolvedUnit(units, section.adunit_b, idB, chainKey + "_adunit_b");
        TryAddResolvedUnit(units, section.adunit_c, idC, chainKey + "_adunit_c");
        if (units.Count == 0) return false;
        chain = new PostbidResolvedChain
        {
            Enabled = true,
            DisableUnitAfterConsecutiveFailCycles = section.disable_unit_after_consecutive_fail_cycles,
            Units = units,
        };
        return true;
    }

    /// <summary>Appends the slot as a unit, or nothing for a missing or disabled slot or an empty identifier.</summary>
    public static void TryAddResolvedUnit(List<PostbidResolvedUnit> units, PostbidAdunitConfig? slot, string? adUnitId, string postbidAdUnitName)
    {
        if (slot is null || !slot.enabled || string.IsNullOrEmpty(adUnitId)) return;
        units.Add(new PostbidResolvedUnit
        {
            Enabled = true,
            Order = slot.order,
            Multiplier = slot.multiplier,
            MaxRetry = slot.max_retry,
            MaxConsecutiveFailCycles = slot.max_consecutive_fail_cycles,
            AdUnitId = adUnitId,
            PostbidAdUnitName = postbidAdUnitName,
        });
    }
}

/// <summary>The run-time state of one unit of a chain.</summary>
public sealed class PostBidAdUnitState
{
    public int Index;
    public string Id = "";
    public bool IsActive = true;
    /// <summary>Last accepted eCPM in USD per thousand impressions; 0 until a load.</summary>
    public double LastECPM;
    public int RetryAttempts;
    /// <summary>Retries allowed; -1 unlimited.</summary>
    public int MaxRetryCount;
    public int ConsecutiveFailCycles;
    /// <summary>Fail cycles that disable the unit; -1 unlimited, 0 when disabling is off.</summary>
    public int MaxConsecutiveFailCycles;
    /// <summary>Multiplier over the previous unit's eCPM, always above 0.</summary>
    public double FloorMultiplier = 1;
    public string PostbidAdUnitName = "";
}

/// <summary>A format's chain at run time; disabled and empty when the format has none.</summary>
public sealed class PostBidConfig
{
    public bool PostBidEnabled;
    public bool DisableUnitAfterConsecutiveFailCycles;
    public List<PostBidAdUnitState> Units = new();

    public bool IsFlowActive => PostBidEnabled && Units.Count > 0;
}
