/*
 * Pins down the edge cases of the SDK's small helpers: typed settings, ad lists, signing, file
 * reads, the ad-free period, sessions and version order. xUnit builds a new instance of the class
 * for each test case, so each gets its own `SdkFixture`, disposed afterwards. `RemoteConfig` is
 * reached through `GetInstance`, so its variables are shared state, which `ConfigWith` empties
 * before it stores a value.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

public sealed class UtilitiesTests : IDisposable
{
    readonly SdkFixture m_Fx = new();
    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// A null value still leaves the key present, which is a different case from a missing key.
    /// Each call empties the same shared config, so an earlier result does not keep its value.
    /// </summary>
    static RemoteConfig ConfigWith(string key, string? value)
    {
        var config = RemoteConfig.GetInstance();
        config.variables.Clear();
        config.variables[key] = value;
        return config;
    }

    /// <summary>
    /// The whole text must be an integer: "12abc" and "1.5" give the default 7, not 12 or 1, while
    /// outer spaces and a sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("12abc", 7, 7)]
    [InlineData("  12 ", 7, 12)]
    [InlineData("-3", 7, -3)]
    [InlineData("+4", 7, 4)]
    [InlineData("1.5", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    public void GetInt_parses_decimal_integers_or_gives_the_default(string? stored, int def, int expected)
    {
        Assert.Equal(expected, ConfigWith("k", stored).GetInt("k", def));
        Assert.Equal((long)expected, ConfigWith("k", stored).GetLong("k", def));
    }

    /// <summary>
    /// Rows with a readable text use the opposite default, so the result can only come from the
    /// text. "1" with a false default shows that it does not count as true.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" false ", true, false)]
    [InlineData("True", false, true)]
    [InlineData("1", false, false)]
    [InlineData("yes", true, true)]
    [InlineData(null, true, true)]
    public void GetBool_reads_true_and_false_in_any_case(string? stored, bool def, bool expected)
        => Assert.Equal(expected, ConfigWith("k", stored).GetBool("k", def));

    /// <summary>
    /// In the invariant culture the comma groups thousands, so "2,5" is 25 and not 2.5; parentheses
    /// mean a negative number.
    /// </summary>
    [Theory]
    [InlineData("2,5", 1.5f, 25f)]
    [InlineData("2.5", 1.5f, 2.5f)]
    [InlineData("1e3", 1.5f, 1000f)]
    [InlineData("(3)", 1.5f, -3f)]
    [InlineData(" -0.25 ", 1.5f, -0.25f)]
    [InlineData("abc", 1.5f, 1.5f)]
    [InlineData(null, 1.5f, 1.5f)]
    public void GetFloat_uses_the_invariant_culture_with_every_number_style(string? stored, float def, float expected)
    {
        Assert.Equal(expected, ConfigWith("k", stored).GetFloat("k", def));
        Assert.Equal((double)expected, ConfigWith("k", stored).GetDouble("k", def), 6);
    }

    [Fact]
    public void Get_keeps_a_present_empty_text_and_defaults_an_absent_one()
    {
        var config = ConfigWith("empty", "");
        config.variables["absent"] = null;
        Assert.Equal("", config.Get("empty", "d"));
        Assert.Equal("d", config.Get("absent", "d"));
        Assert.Equal("d", config.Get("missing", "d"));
    }

    [Fact]
    public void Init_reads_the_tag_and_pairs_and_a_later_pair_wins()
    {
        var config = RemoteConfig.GetInstance();
        // Keys and values pair up by position: "a" gets "1", then the third pair overwrites it
        // with "2".
        config.Init("""{"tag":"whales","data":{"keys":["a","b","a"],"values":["1","x","2"]}}""");
        Assert.Equal("whales", config.userTag);
        Assert.Equal(2, config.GetInt("a", 0));
        Assert.Equal("x", config.Get("b", ""));
    }

    [Fact]
    public void AdConfig_list_keeps_empty_pieces_and_defaults_without_a_match()
    {
        var ad = new AdConfig { parameters = new() { new AdConfigParameter { key = "floors", value = "2,4,,8" }, new AdConfigParameter { key = "none", value = null } } };
        var def = new List<string> { "d" };
        // The empty piece stays, so "8" keeps index 3 and later pieces do not shift.
        Assert.Equal(new[] { "2", "4", "", "8" }, ad.GetList("floors", def));
        Assert.Same(def, ad.GetList("other", def));
        Assert.Same(def, ad.GetList("none", def));
    }

    /// <summary>
    /// The lower case matters: `StandInHost.SignatureMatches` compares the characters exactly, so
    /// upper-case hex would be refused.
    /// </summary>
    [Theory]
    [InlineData("what do ya want for nothing?", "Jefe", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData("", "", "b613679a0814d9ec772f95d778c35fc5ff1697c493715653c6c712144292c5ad")]
    public void SignString_is_lower_case_hex_hmac_sha256(string text, string key, string expected)
        => Assert.Equal(expected, Utils.SignString(text, key));

    [Fact]
    public void ReadLongFromFile_trims_and_logs_missing_or_bad_files()
    {
        VantabelLog.isLoggingEnabled = true;
        File.WriteAllText(m_Fx.FilePath("Time_Spend"), "60000\n");
        File.WriteAllText(m_Fx.FilePath("bad"), "sixty");
        using var log = Log.StartCapture();
        Assert.Equal(60000, Utils.ReadLongFromFile("Time_Spend", -1));
        Assert.Equal(-1, Utils.ReadLongFromFile("missing", -1));
        Assert.True(log.Contains("<ReadLongFromFile> File 'missing' is null/empty/whitespace. Raw: ''"));
        // A different default from the calls above shows that the caller's own value comes back.
        Assert.Equal(-2, Utils.ReadLongFromFile("bad", -2));
        Assert.True(log.Contains("File 'bad' contains invalid long. Raw: 'sixty'"));
    }

    [Fact]
    public void ReadFromFile_previews_escaped_and_cut_text()
    {
        VantabelLog.isLoggingEnabled = true;
        Utils.SaveToFile("long", "a\r\nb" + new string('x', 300));
        // The capture starts after the save, so `Single` below sees only what the read logs.
        using var log = Log.StartCapture();
        Assert.StartsWith("a\r\nb", Utils.ReadFromFile("long"));
        var line = log.Lines.Single(l => l.Text.Contains("Content preview", StringComparison.Ordinal)).Text;
        // The preview shows line breaks as visible escapes, while the returned text keeps the real
        // ones.
        Assert.Contains("Content preview: 'a\\r\\nb", line);
        Assert.EndsWith("...(truncated)'", line);
        Assert.Null(Utils.ReadFromFile("nothing"));
    }

    [Fact]
    public void The_ad_free_period_lasts_while_whole_days_since_install_are_below_the_setting()
    {
        var core = m_Fx.AddCore();
        core.firstInstallTime = m_Fx.clock.now;
        // The clock advances in seconds: 23 hours is still day 0, and one more hour makes 86,400
        // s, day 1.
        m_Fx.clock.Advance(23 * 3600);
        Assert.Equal(0, core.DaysSinceFirstInstall());
        Assert.True(core.CheckAdFreePeriod());
        m_Fx.clock.Advance(3600);
        Assert.Equal(1, core.DaysSinceFirstInstall());
        Assert.False(core.CheckAdFreePeriod());
        // Day 1 is below 3, so the period applies again: the setting is read at each check, not
        // fixed at install.
        RemoteConfig.GetInstance().variables["ad_free_days"] = "3";
        Assert.True(core.CheckAdFreePeriod());
    }

    [Fact]
    public void A_missing_session_is_logged_and_made()
    {
        VantabelLog.isLoggingEnabled = true;
        var core = m_Fx.AddCore();
        using var log = Log.StartCapture();
        var s = core.GetCurrentSession();
        Assert.Equal(m_Fx.clock.now, s.start_time);
        Assert.Same(s, core.GetCurrentSession());
        // Two calls but one log line: the second call finds the session the first one made.
        Assert.Equal(1, log.Count("<SESSION> Current session was null when accessed"));
    }

    /// <summary>
    /// Pieces compare as numbers, so 1.10 is above 1.9. A missing piece counts as 0, a suffix such
    /// as "_internal" does not count, and an empty version compares as equal.
    /// </summary>
    [Theory]
    [InlineData("1.3.9", "1.4", -1)]
    [InlineData("1.4.0", "1.4", 0)]
    [InlineData("1.4_internal", "1.4", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("", "1.0", 0)]
    public void Versions_compare_piece_by_piece(string a, string b, int expected)
        => Assert.Equal(expected, VersionCheckUtils.CompareVersions(a, b));
}
