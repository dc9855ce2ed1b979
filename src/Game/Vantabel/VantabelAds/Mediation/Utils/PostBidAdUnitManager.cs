using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>
/// One format's post-bid chain: up to three ad units requested in order, each later one with a price floor made
/// from the eCPM the unit before it just loaded at. It counts retries and fail cycles, disables units that keep
/// failing, remembers where the next cycle starts and finds the highest unit that is ready to show.
/// </summary>
public sealed class PostBidAdUnitManager
{
    public const int UnlimitedRetries = -1;
    public const int UnlimitedConsecutiveFailCycles = -1;
    public const string Tag = "POSTBID";

    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    public PostBidConfig Config;
    public readonly Dictionary<string, bool> AdUnitStatus = new(StringComparer.Ordinal);
    /// <summary>Applies a floor: (ad unit id, parameter name, floor text).</summary>
    public Action<string, string, string>? OnApplyFloorPrice;
    int _cycleStartIndex;

    public PostBidAdUnitManager(PostBidConfig config) => Config = config;

    public int cycleStartIndex => _cycleStartIndex;

    List<PostBidAdUnitState> units => Config.Units;

    bool Contains(PostBidAdUnitState? unit) => unit is not null && unit.Index >= 0 && unit.Index < units.Count && ReferenceEquals(units[unit.Index], unit);

    PostBidAdUnitState? At(int index) => index >= 0 && index < units.Count ? units[index] : null;

    // ---- lookups --------------------------------------------------------------------------------

    public PostBidAdUnitState? GetUnit(string? adUnitId)
    {
        if (adUnitId is null) return null;
        foreach (var u in units) if (string.Equals(u.Id, adUnitId, StringComparison.Ordinal)) return u;
        return null;
    }

    public PostBidAdUnitState? GetNextUnit(PostBidAdUnitState? unit) => Contains(unit) ? At(unit!.Index + 1) : null;

    public PostBidAdUnitState? GetPreviousUnit(PostBidAdUnitState? unit) => Contains(unit) ? At(unit!.Index - 1) : null;

    /// <summary>The unit the current cycle starts from.</summary>
    public PostBidAdUnitState? GetFirstUnit() => units.Count == 0 ? null : At(_cycleStartIndex) ?? units[0];

    public PostBidAdUnitState? GetChainFirstUnit() => At(0);

    public bool IsFirstUnit(string? adUnitId) => adUnitId is not null && units.Count > 0 && string.Equals(units[0].Id, adUnitId, StringComparison.Ordinal);

    /// <summary>From the last unit down to the cycle start, the first that the test finds ready.</summary>
    public PostBidAdUnitState? GetHighestPriorityReadyUnit(Func<string, bool>? isReady) => ScanReady(isReady, _cycleStartIndex);

    /// <summary>From the last unit down to unit 0, the first that the test finds ready.</summary>
    public PostBidAdUnitState? GetAnyReadyUnit(Func<string, bool>? isReady) => ScanReady(isReady, 0);

    PostBidAdUnitState? ScanReady(Func<string, bool>? isReady, int lowest)
    {
        if (!Config.IsFlowActive || isReady is null) return null;
        for (int i = units.Count - 1; i >= Math.Max(0, lowest); i--)
            if (isReady(units[i].Id)) return units[i];
        return null;
    }

    /// <summary>The unit to show: the highest ready one at or above the cycle start, else the highest ready one anywhere.</summary>
    public PostBidAdUnitState? GetReadyUnit(Func<string, bool> isReady)
    {
        var high = GetHighestPriorityReadyUnit(isReady);
        var any = GetAnyReadyUnit(isReady);
        return high ?? any;
    }

    // ---- floors ---------------------------------------------------------------------------------

    /// <summary>The floor of a unit: the previous unit's eCPM times this unit's multiplier, as "0.00".</summary>
    public bool TryGetFloorPrice(PostBidAdUnitState? unit, out string floor)
    {
        floor = "";
        if (unit is null || !Config.PostBidEnabled || !Contains(unit) || unit.Index == 0) return false;
        var previous = GetPreviousUnit(unit);
        if (previous is null || !(previous.LastECPM > 0)) return false;
        double multiplier = unit.FloorMultiplier > 0 ? unit.FloorMultiplier : 1;
        double value = previous.LastECPM * multiplier;
        if (!(value > 0) || double.IsInfinity(value)) return false;
        floor = FormatFloor(value);
        return true;
    }

    /// <summary>Two decimals, a point, no grouping, whatever the player's language.</summary>
    public static string FormatFloor(double value) => value.ToString("0.00", s_Inv);

    /// <summary>Applies the unit's floor when it has one, then loads it.</summary>
    public void LoadWithEcpmFloor(string adUnitId, Action<string> load)
    {
        if (Config.PostBidEnabled)
        {
            string name = RemoteConfig.GetInstance().Get(MediationNames.FloorParameterKey, MediationNames.FloorParameterName);
            var unit = GetUnit(adUnitId);
            if (unit is not null && TryGetFloorPrice(unit, out var floor) && OnApplyFloorPrice is { } apply) apply(unit.Id, name, floor);
        }
        load(adUnitId);
    }

    // ---- eCPM and counters ----------------------------------------------------------------------

    /// <summary>True for unit 0; otherwise only when the previous unit has an eCPM and the new one beats it.</summary>
    public bool IsEcpmValid(PostBidAdUnitState? unit, double ecpm)
    {
        if (!Contains(unit)) return false;
        if (unit!.Index == 0) return true;
        var previous = GetPreviousUnit(unit);
        return previous is not null && previous.LastECPM > 0 && previous.LastECPM < ecpm;
    }

    /// <summary>Stores a positive, finite eCPM and clears the unit's counters; anything else is ignored.</summary>
    public void UpdateLastEcpm(PostBidAdUnitState? unit, double ecpm)
    {
        if (!Contains(unit) || !(ecpm > 0) || double.IsInfinity(ecpm)) return;
        unit!.LastECPM = ecpm;
        unit.RetryAttempts = 0;
        unit.ConsecutiveFailCycles = 0;
        VantabelLog.Log(Tag, string.Format(s_Inv, "Updated eCPM: unit[{0}] {1}: {2:F4}", unit.Index, unit.Id, ecpm));
    }

    public bool IsUnitDisabledDueToConsecutiveFails(PostBidAdUnitState? unit)
        => Contains(unit) && Config.DisableUnitAfterConsecutiveFailCycles && unit!.Index != 0
           && unit.MaxConsecutiveFailCycles >= 0 && unit.ConsecutiveFailCycles >= unit.MaxConsecutiveFailCycles;

    public void AddConsecutiveFailCycle(PostBidAdUnitState? unit)
    {
        if (!Contains(unit) || unit!.Index == 0 || !Config.DisableUnitAfterConsecutiveFailCycles || unit.MaxConsecutiveFailCycles < 0) return;
        unit.ConsecutiveFailCycles++;
        VantabelLog.Log(Tag, string.Format(s_Inv, "Unit[{0}] {1} consecutive fail cycles: {2}/{3}", unit.Index, unit.Id, unit.ConsecutiveFailCycles, unit.MaxConsecutiveFailCycles));
    }

    public void ResetEcpm(PostBidAdUnitState? unit)
    {
        if (Contains(unit)) unit!.RetryAttempts = 0;
    }

    /// <summary>Uses one retry; false (and the count back to 0) when the unit ran out, which is a fail cycle.</summary>
    public bool HasRetryAttemptsLeft(PostBidAdUnitState? unit)
    {
        if (!Contains(unit)) return false;
        if (unit!.Index == 0 || unit.MaxRetryCount == UnlimitedRetries)
        {
            unit.RetryAttempts++;
            return true;
        }
        if (unit.RetryAttempts >= unit.MaxRetryCount)
        {
            unit.RetryAttempts = 0;
            return false;
        }
        unit.RetryAttempts++;
        return true;
    }

    public void ResetCycle()
    {
        foreach (var u in units) u.RetryAttempts = 0;
        VantabelLog.Log(Tag, string.Format(s_Inv, "Cycle reset. Start index = {0}", _cycleStartIndex));
    }

    public void SetCycleStartUnit(string? adUnitId)
    {
        var unit = GetUnit(adUnitId);
        if (unit is null) return;
        _cycleStartIndex = unit.Index;
        VantabelLog.Log(Tag, string.Format(s_Inv, "Next cycle will start from unit[{0}] {1}", unit.Index, unit.Id));
    }

    // ---- building -------------------------------------------------------------------------------

    /// <summary>
    /// The run-time chain of a resolved chain: enabled units with identifiers, sorted by order (equal orders keep
    /// the slot order), with their retry and fail-cycle limits. Without units the config is disabled and empty and
    /// there is no manager.
    /// </summary>
    public static void Create(PostbidResolvedChain? chain, out PostBidConfig config, out PostBidAdUnitManager? manager)
    {
        manager = null;
        config = new PostBidConfig();
        if (chain is null || !chain.Enabled) return;
        var kept = new List<PostbidResolvedUnit>();
        foreach (var u in chain.Units) if (u is not null && u.Enabled && !string.IsNullOrEmpty(u.AdUnitId)) kept.Add(u);
        // OrderBy is stable: equal orders keep the slot order a, b, c.
        var sorted = kept.OrderBy(u => u.Order).ToList();
        if (sorted.Count == 0) return;
        bool disabling = chain.DisableUnitAfterConsecutiveFailCycles;
        var states = new List<PostBidAdUnitState>();
        for (int i = 0; i < sorted.Count; i++)
        {
            var u = sorted[i];
            states.Add(new PostBidAdUnitState
            {
                Index = i,
                Id = u.AdUnitId!,
                IsActive = true,
                MaxRetryCount = u.MaxRetry < 0 ? UnlimitedRetries : u.MaxRetry <= 1 ? 1 : u.MaxRetry,
                MaxConsecutiveFailCycles = !disabling ? 0 : i == 0 ? UnlimitedConsecutiveFailCycles : u.MaxConsecutiveFailCycles,
                FloorMultiplier = u.Multiplier > 0 ? u.Multiplier : 1,
                PostbidAdUnitName = u.PostbidAdUnitName ?? "",
            });
        }
        config = new PostBidConfig { PostBidEnabled = true, Units = states, DisableUnitAfterConsecutiveFailCycles = disabling };
        manager = new PostBidAdUnitManager(config);
        var entries = states.Select(s => string.Format(s_Inv, "[{0}]{1}(mult={2},maxRetry={3},maxConsecFail={4})",
            s.Index, s.Id, s.FloorMultiplier, s.MaxRetryCount, s.MaxConsecutiveFailCycles));
        VantabelLog.Log(Tag, "Floor units: " + string.Join(", ", entries));
    }
}
