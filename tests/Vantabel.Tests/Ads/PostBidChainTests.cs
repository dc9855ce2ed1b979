/*
 * Exercises the chain of post-bid ad units without loading an ad. A JSON section and three
 * identifiers are resolved into an ordered chain, from which a manager is built that holds one
 * runtime unit for each usable slot. The tests then change that state through the manager:
 * failures raise the retry and fail-cycle counts, an accepted eCPM clears the fail cycles and sets
 * the floor for the next unit. A unit's index is its place after sorting, and index 0 has rules of
 * its own: no floor and no limits.
 */
using System.Globalization;
using System.Text.Json;

namespace Wendhold.Publisher.Tests;

/// <summary>The post-bid floor chain as pure logic: resolution, ordering, limits, floors, counters and the ready search.</summary>
public sealed class PostBidChainTests : IDisposable
{
    readonly SdkFixture m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    static PostbidAdunitsConfig Section(string json) => JsonSerializer.Deserialize<PostbidAdunitsConfig>(json, SdkJson.Options)!;

    /// <summary>
    /// Resolving is asserted first, so a section that yields no chain fails here and the manager
    /// returned is never null.
    /// </summary>
    static PostBidAdUnitManager Chain(string json, string a = "A", string b = "B", string c = "C")
    {
        Assert.True(PostbidResolvedChain.TryFromAdChain(Section(json), a, b, c, "postbid_rewarded", out var chain));
        QvAdvertisementManager.CreatePostBidManager(chain, true, out _, out var manager);
        return manager!;
    }

    /// <summary>
    /// Each slot holds a special value: A has a fail-cycle limit although it comes first, B has a
    /// limit of 0, and C has a multiplier of 0 with unlimited retries. The tests below rely on
    /// these numbers.
    /// </summary>
    const string ThreeSlots = "{\"enabled\":true,\"disable_unit_after_consecutive_fail_cycles\":true," +
        "\"adunit_a\":{\"enabled\":true,\"order\":0,\"multiplier\":1.2,\"max_retry\":1,\"max_consecutive_fail_cycles\":2}," +
        "\"adunit_b\":{\"enabled\":true,\"order\":1,\"multiplier\":1.5,\"max_retry\":2,\"max_consecutive_fail_cycles\":0}," +
        "\"adunit_c\":{\"enabled\":true,\"order\":2,\"multiplier\":0,\"max_retry\":-1,\"max_consecutive_fail_cycles\":3}}";

    /// <summary>
    /// With orders 5, 5 and 0, C comes first, and A stays ahead of B because their orders are
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, "C,A,B")]
    [InlineData(1, 1, 1, "A,B,C")]
    [InlineData(2, 1, 0, "C,B,A")]
    public void Units_sort_by_order_and_equal_orders_keep_the_slot_order(int a, int b, int c, string expected)
    {
        string Slot(int order) => "{\"enabled\":true,\"order\":" + order + ",\"multiplier\":1,\"max_retry\":1}";
        var manager = Chain("{\"enabled\":true,\"adunit_a\":" + Slot(a) + ",\"adunit_b\":" + Slot(b) + ",\"adunit_c\":" + Slot(c) + "}");
        Assert.Equal(expected, string.Join(",", manager.Config.Units.Select(u => u.Id)));
        // The index follows the sorted position, while the unit's name keeps the letter of its
        // slot: when C sorts first it has index 0 and a name ending in c.
        Assert.Equal(new[] { 0, 1, 2 }, manager.Config.Units.Select(u => u.Index));
        Assert.Equal("postbid_rewarded_adunit_" + expected[0].ToString().ToLowerInvariant(), manager.Config.Units[0].PostbidAdUnitName);
    }

    /// <summary>
    /// An enabled slot counts only with an identifier of its own. In the second row B is enabled
    /// but has none; in the third A is enabled without one, and the identifiers for B and C have no
    /// slot.
    /// </summary>
    [Theory]
    [InlineData("{\"enabled\":false,\"adunit_a\":{\"enabled\":true}}", "A", "", "")]
    [InlineData("{\"enabled\":true,\"adunit_a\":{\"enabled\":false},\"adunit_b\":{\"enabled\":true}}", "A", "", "")]
    [InlineData("{\"enabled\":true,\"adunit_a\":{\"enabled\":true}}", "", "B", "C")]
    [InlineData("{\"enabled\":true}", "A", "B", "C")]
    public void No_chain_without_an_enabled_section_and_an_enabled_slot_with_an_identifier(string json, string a, string b, string c)
    {
        Assert.False(PostbidResolvedChain.TryFromAdChain(Section(json), a, b, c, "postbid_interstitial", out _));
        // Without a chain there is no manager, but the configuration is still returned, switched
        // off and with no units, so it can be read without a null check.
        QvAdvertisementManager.CreatePostBidManager(null, false, out var config, out var manager);
        Assert.Null(manager);
        Assert.False(config.PostBidEnabled);
        Assert.Empty(config.Units);
    }

    [Fact]
    public void Retry_counts_fail_cycle_limits_and_multipliers_map_from_the_configuration()
    {
        var units = Chain(ThreeSlots).Config.Units;
        // max_retry 1 -> 1, 2 -> 2, -1 -> unlimited; unit 0's fail-cycle limit is unlimited whatever is configured.
        Assert.Equal(new[] { 1, 2, -1 }, units.Select(u => u.MaxRetryCount));
        Assert.Equal(new[] { -1, 0, 3 }, units.Select(u => u.MaxConsecutiveFailCycles));
        // A configured multiplier of 0 becomes 1.0, so the floor equals the previous eCPM instead
        // of vanishing.
        Assert.Equal(new[] { 1.2, 1.5, 1.0 }, units.Select(u => u.FloorMultiplier));

        var noDisabling = Chain(ThreeSlots.Replace("\"disable_unit_after_consecutive_fail_cycles\":true", "\"disable_unit_after_consecutive_fail_cycles\":false", StringComparison.Ordinal));
        // With the switch off every limit reads 0, yet here 0 does not mean disabled at once:
        // failures are not counted and no unit is disabled.
        Assert.Equal(new[] { 0, 0, 0 }, noDisabling.Config.Units.Select(u => u.MaxConsecutiveFailCycles));
        noDisabling.AddConsecutiveFailCycle(noDisabling.Config.Units[2]);
        Assert.Equal(0, noDisabling.Config.Units[2].ConsecutiveFailCycles);
        Assert.False(noDisabling.IsUnitDisabledDueToConsecutiveFails(noDisabling.Config.Units[1]));

        var zeroRetry = Chain("{\"enabled\":true,\"adunit_a\":{\"enabled\":true,\"max_retry\":0},\"adunit_b\":{\"enabled\":true,\"order\":1,\"max_retry\":0}}");
        // A retry limit of 0 is raised to 1.
        Assert.Equal(1, zeroRetry.Config.Units[1].MaxRetryCount);
    }

    [Fact]
    public void Retries_run_out_after_the_limit_except_on_unit_0_and_unlimited_units()
    {
        var manager = Chain(ThreeSlots);
        var (u0, u1, u2) = (manager.Config.Units[0], manager.Config.Units[1], manager.Config.Units[2]);
        // Unit 1 allows 2 retries: two failures are retried, the third in a row is a fail cycle and starts over.
        Assert.Equal(new[] { true, true, false, true }, Enumerable.Range(0, 4).Select(_ => manager.HasRetryAttemptsLeft(u1)));
        // Unit 0 is never refused although its configured limit is 1, and unit 2 is unlimited
        // through its -1.
        Assert.True(Enumerable.Range(0, 50).All(_ => manager.HasRetryAttemptsLeft(u0)));
        Assert.True(Enumerable.Range(0, 50).All(_ => manager.HasRetryAttemptsLeft(u2)));
        manager.ResetCycle();
        Assert.All(manager.Config.Units, u => Assert.Equal(0, u.RetryAttempts));
        Assert.False(manager.HasRetryAttemptsLeft(null));
    }

    [Fact]
    public void A_fail_cycle_limit_of_0_disables_at_once_and_only_an_accepted_ecpm_clears_the_count()
    {
        var manager = Chain(ThreeSlots);
        var (u0, u1, u2) = (manager.Config.Units[0], manager.Config.Units[1], manager.Config.Units[2]);
        // Unit 1 has a limit of 0 and is disabled before it has failed at all.
        Assert.True(manager.IsUnitDisabledDueToConsecutiveFails(u1));
        Assert.False(manager.IsUnitDisabledDueToConsecutiveFails(u0));
        // Three fail cycles reach unit 2's limit of 3. The accepted eCPM further down sets the
        // count back to 0 and enables the unit again.
        for (int i = 0; i < 3; i++) manager.AddConsecutiveFailCycle(u2);
        Assert.True(manager.IsUnitDisabledDueToConsecutiveFails(u2));
        manager.AddConsecutiveFailCycle(u0);
        Assert.Equal(0, u0.ConsecutiveFailCycles);
        manager.UpdateLastEcpm(u2, 9.5);
        Assert.Equal(0, u2.ConsecutiveFailCycles);
        Assert.False(manager.IsUnitDisabledDueToConsecutiveFails(u2));
    }

    /// <summary>
    /// For example 1.5 x 1.2 gives 1.80. The result is rounded to two decimals, so 0.004 becomes
    /// 0.00; thousands are not grouped; and a multiplier of 0 leaves the previous eCPM unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1.2, "1.80")]
    [InlineData(3.2, 1.25, "4.00")]
    [InlineData(0.004, 1.0, "0.00")]
    [InlineData(1234.5, 1.0, "1234.50")]
    [InlineData(2.0, 0.0, "2.00")]
    public void The_floor_is_the_previous_ecpm_times_the_multiplier_with_two_decimals_in_any_language(double previous, double multiplier, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // A language that writes decimal commas and groups thousands with points.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        // The changed culture would turn 1.80 into 1,80 if the floor were formatted with the
        // current language. The finally block puts the old culture back even when an assertion
        // fails.
        CultureInfo.CurrentCulture = comma;
        try
        {
            var manager = Chain("{\"enabled\":true,\"adunit_a\":{\"enabled\":true},\"adunit_b\":{\"enabled\":true,\"order\":1,\"multiplier\":" +
                multiplier.ToString(CultureInfo.InvariantCulture) + "}}");
            manager.Config.Units[0].LastECPM = previous;
            Assert.True(manager.TryGetFloorPrice(manager.Config.Units[1], out var floor));
            Assert.Equal(expected, floor);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void There_is_no_floor_for_unit_0_or_before_the_previous_unit_loaded()
    {
        var manager = Chain(ThreeSlots);
        Assert.False(manager.TryGetFloorPrice(manager.Config.Units[0], out _));
        Assert.False(manager.TryGetFloorPrice(manager.Config.Units[1], out _));
        var applied = new List<string>();
        manager.OnApplyFloorPrice = (id, name, floor) => applied.Add(id + " " + name + " " + floor);
        var loaded = new List<string>();
        // Unit 0 has no eCPM yet, so no floor is applied, but the load still goes ahead. After an
        // eCPM of 2.5 the floor is 2.5 x 1.5 = 3.75.
        manager.LoadWithEcpmFloor("B", loaded.Add);
        Assert.Empty(applied);
        manager.UpdateLastEcpm(manager.Config.Units[0], 2.5);
        manager.LoadWithEcpmFloor("B", loaded.Add);
        Assert.Equal(new[] { "B floor 3.75" }, applied);
        Assert.Equal(new[] { "B", "B" }, loaded);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void An_ecpm_that_is_not_a_positive_finite_number_is_ignored(double ecpm)
    {
        var manager = Chain(ThreeSlots);
        var u1 = manager.Config.Units[1];
        // Values other than the defaults are set first, so any write by the ignored update would
        // show.
        u1.LastECPM = 4;
        u1.RetryAttempts = 2;
        manager.UpdateLastEcpm(u1, ecpm);
        Assert.Equal(4, u1.LastECPM);
        Assert.Equal(2, u1.RetryAttempts);
    }

    [Fact]
    public void A_lower_ecpm_than_the_previous_unit_is_not_valid_and_still_stored()
    {
        var manager = Chain(ThreeSlots);
        var (u0, u1) = (manager.Config.Units[0], manager.Config.Units[1]);
        // Unit 0 has no unit before it to beat, so a small eCPM is valid there.
        Assert.True(manager.IsEcpmValid(u0, 0.1));
        Assert.False(manager.IsEcpmValid(u1, 5), "no previous eCPM yet");
        manager.UpdateLastEcpm(u0, 6);
        Assert.False(manager.IsEcpmValid(u1, 5));
        // An equal eCPM is refused too: a unit must pay strictly more than the one before it.
        Assert.False(manager.IsEcpmValid(u1, 6));
        Assert.True(manager.IsEcpmValid(u1, 6.01));
        // Storing does not check validity, so a caller that cares must ask IsEcpmValid itself.
        manager.UpdateLastEcpm(u1, 5);
        Assert.Equal(5, u1.LastECPM);
    }

    [Fact]
    public void The_ready_search_works_down_from_the_top_to_the_cycle_start_then_anywhere()
    {
        var manager = Chain(ThreeSlots);
        var ready = new HashSet<string> { "B" };
        // The cycle now starts at index 2, so the priority search covers C alone and misses the
        // ready B. GetReadyUnit then falls back to the search over the whole chain.
        manager.SetCycleStartUnit("C");
        Assert.Equal(2, manager.cycleStartIndex);
        Assert.Null(manager.GetHighestPriorityReadyUnit(ready.Contains));
        Assert.Equal("B", manager.GetAnyReadyUnit(ready.Contains)!.Id);
        Assert.Equal("B", manager.GetReadyUnit(ready.Contains)!.Id);
        ready.Add("C");
        Assert.Equal("C", manager.GetHighestPriorityReadyUnit(ready.Contains)!.Id);
        // An unknown identifier leaves the cycle start where it was.
        manager.SetCycleStartUnit("not in the chain");
        Assert.Equal(2, manager.cycleStartIndex);
        // The first unit of the cycle is C, while the first of the chain stays A.
        Assert.Equal("C", manager.GetFirstUnit()!.Id);
        Assert.Equal("A", manager.GetChainFirstUnit()!.Id);
        Assert.Null(manager.GetAnyReadyUnit(null));
    }

    [Fact]
    public void An_identifier_in_two_slots_resolves_to_the_first()
    {
        var manager = Chain(ThreeSlots, a: "X", b: "X", c: "Z");
        Assert.Equal(0, manager.GetUnit("X")!.Index);
        Assert.True(manager.IsFirstUnit("X"));
        // Identifiers are matched with regard to case.
        Assert.Null(manager.GetUnit("x"));
        Assert.Null(manager.GetPreviousUnit(manager.Config.Units[0]));
        Assert.Null(manager.GetNextUnit(manager.Config.Units[2]));
    }
}
