/*
 * Pins how a setting of RemoteConfigs gets its value: a local value, from SetValue or an override
 * file, wins over the server's text, and the built-in default applies when neither gives a usable
 * one. The defaults table drives one test, and the others feed in good, malformed and out-of-range
 * values. The server's variables live in a shared instance, which is why tests remove the entries
 * they add.
 */
namespace Wendhold.Game.Tests;

public class RemoteConfigsTests
{
    /// <summary>
    /// The literal's type matters, as it picks the getter under test: an f suffix means GetFloat, a
    /// whole number GetInt. A setting added to s_Defaults needs a row here, or the count test
    /// fails.
    /// </summary>
    public static IEnumerable<object[]> Defaults() => new[]
    {
        new object[] { "ShopDebugMode", false }, new object[] { "RateUsChapter", 3 }, new object[] { "FSHoursAfterInstall", 24 },
        new object[] { "FSMinChapter", 1 }, new object[] { "FSWaveFrequency", 2 }, new object[] { "FSFirstDelay", 90 },
        new object[] { "FSDelay", 30 }, new object[] { "FSDelayAfterRV", 30 }, new object[] { "OldLevelNerfFactor", 0.5f },
        new object[] { "ShardRewardChapterBase", 10 }, new object[] { "ShardRewardChapterFactor", 1.1f }, new object[] { "HeroTokenChapterBase", 12 },
        new object[] { "HeroTokenChapterStep", 3 }, new object[] { "EnemyMinMetaFactor", 1.07f }, new object[] { "EnemyMaxMetaFactor", 1.13f },
        new object[] { "EnemyMetaFactorLevelRange", 20 }, new object[] { "EnemyHardLevelMetaMult", 1.25f }, new object[] { "TakeAllRVCountByRun", 3 },
        new object[] { "CardShardOffset", 3 }, new object[] { "GearDesignOffset", 1 }, new object[] { RemoteConfigs.c_DebugPanelEnabled, false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Built_in_defaults(string key, object expected)
    {
        using var world = new DataWorld();
        // The arms have no common type, so each value is boxed as what its getter returns. With
        // just the int and float arms, the int would become a float first.
        object actual = expected switch
        {
            bool => RemoteConfigs.GetBool(key),
            int => RemoteConfigs.GetInt(key),
            _ => RemoteConfigs.GetFloat(key),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Every_setting_has_a_default_row()
        => Assert.Equal(Defaults().Count(), RemoteConfigs.s_Defaults.Length);

    [Fact]
    public void The_remote_value_replaces_the_default_and_a_local_override_wins()
    {
        using var world = new DataWorld();
        var remote = Wendhold.Publisher.RemoteConfig.GetInstance();
        remote.variables["RateUsChapter"] = "5";
        remote.variables["FSDelay"] = "soon";          // not a number: the default stays
        try
        {
            Assert.Equal(5, RemoteConfigs.GetRateUsChapter());
            Assert.Equal(30, RemoteConfigs.GetFSDelay());
            // SetValue stores a local value that hides the server's 5. It answers false for text
            // that doesn't parse and for an unknown name.
            Assert.True(RemoteConfigs.SetValue("RateUsChapter", "7"));
            Assert.Equal(7, RemoteConfigs.GetRateUsChapter());
            Assert.False(RemoteConfigs.SetValue("RateUsChapter", "seven"));
            Assert.False(RemoteConfigs.SetValue("NoSuchSetting", "1"));
        }
        finally
        {
            // Runs on failure too, so a 5 left in the shared variables can't break the defaults
            // test.
            remote.variables.Remove("RateUsChapter");
            remote.variables.Remove("FSDelay");
        }
    }

    [Fact]
    public void The_override_file_is_checked_in_full_before_any_value_is_taken()
    {
        using var world = new DataWorld();
        var path = Path.Combine(world.directory, RemoteConfigs.c_OverrideFileName);
        File.WriteAllText(path, """{ "ShopDebugMode": true, "EnemyMaxMetaFactor": 1.2, "HeroTokenChapterBase": 14 }""");
        Assert.True(RemoteConfigs.LoadOverrideFile(path, out var error), error);
        Assert.True(RemoteConfigs.IsShopDebugMode());
        Assert.Equal(1.2f, RemoteConfigs.GetEnemyMaxMetaFactor());
        // Chapter 0 gives the base alone, so the 14 from the file comes through unchanged.
        Assert.Equal(14, GameSystem.GetHeroTokenRewardFromChapter(0));

        // Needed before the second file: ShopDebugMode is still true from the first, and the check
        // below must show that the refused file didn't set it.
        RemoteConfigs.ClearValues();
        File.WriteAllText(path, """{ "ShopDebugMode": true, "RateUsChapter": 2.5 }""");
        Assert.False(RemoteConfigs.LoadOverrideFile(path, out error));
        Assert.Equal(path + ": setting 'RateUsChapter' needs a whole number value", error);
        Assert.False(RemoteConfigs.IsShopDebugMode());
        File.WriteAllText(path, """{ "RateUs": 2 }""");
        Assert.False(RemoteConfigs.LoadOverrideFile(path, out error));
        Assert.Equal(path + ": unknown setting 'RateUs'", error);
    }

    /// <summary>
    /// The cases cover values under the minimum, values of the wrong kind and values past what the
    /// type holds: 99999999999 doesn't fit an int, and 1e39 exceeds the largest float, about
    /// 3.4e38. A range message repeats the number as the file writes it, followed by the setting's
    /// range.
    /// </summary>
    [Theory]
    [InlineData("""{ "FSDelay": -5 }""", "setting 'FSDelay' is out of range: -5 (at least 0)")]
    [InlineData("""{ "RateUsChapter": 0 }""", "setting 'RateUsChapter' is out of range: 0 (at least 1)")]
    [InlineData("""{ "HeroTokenChapterStep": 0 }""", "setting 'HeroTokenChapterStep' is out of range: 0 (at least 1)")]
    [InlineData("""{ "RateUsChapter": 99999999999 }""", "setting 'RateUsChapter' is out of range: 99999999999 (at least 1)")]
    [InlineData("""{ "FSMinChapter": -1 }""", "setting 'FSMinChapter' is out of range: -1 (at least 0)")]
    [InlineData("""{ "OldLevelNerfFactor": -0.5 }""", "setting 'OldLevelNerfFactor' is out of range: -0.5 (0 to 1)")]
    [InlineData("""{ "EnemyMaxMetaFactor": -1.13 }""", "setting 'EnemyMaxMetaFactor' is out of range: -1.13 (0 to 10)")]
    [InlineData("""{ "EnemyHardLevelMetaMult": 1e39 }""", "setting 'EnemyHardLevelMetaMult' is out of range: 1e39 (0 to 100)")]
    [InlineData("""{ "FSDelay": 2.5 }""", "setting 'FSDelay' needs a whole number value")]
    [InlineData("""{ "ShopDebugMode": 2 }""", "setting 'ShopDebugMode' needs a true or false value")]
    public void Each_setting_has_its_range_checked_with_the_rest_of_the_file(string json, string error)
    {
        using var world = new DataWorld();
        var path = Path.Combine(world.directory, RemoteConfigs.c_OverrideFileName);
        // A good value before the bad one is not taken either: the file is checked in full first.
        File.WriteAllText(path, json.Replace("{ ", "{ \"GearDesignOffset\": 4, "));
        Assert.False(RemoteConfigs.LoadOverrideFile(path, out var actual));
        Assert.Equal(path + ": " + error, actual);
        Assert.Equal(1, RemoteConfigs.GetGearDesignOffset());
    }

    [Fact]
    public void Values_out_of_range_from_the_server_or_a_test_fall_back_to_the_default()
    {
        using var world = new DataWorld();
        var remote = Wendhold.Publisher.RemoteConfig.GetInstance();
        remote.variables["FSDelay"] = "-30";
        remote.variables["HeroTokenChapterStep"] = "0";
        try
        {
            Assert.Equal(30, RemoteConfigs.GetFSDelay());
            // The refused step of 0 gives way to the default 3: 12 + 5 / 3 in whole numbers is 13.
            Assert.Equal(13, GameSystem.GetHeroTokenRewardFromChapter(5));
            // The range includes its upper end: 1 is taken, 1.5 isn't.
            Assert.False(RemoteConfigs.SetValue("OldLevelNerfFactor", "1.5"));
            Assert.True(RemoteConfigs.SetValue("OldLevelNerfFactor", "1"));
            // Every default lies in its own range.
            foreach (var s in RemoteConfigs.s_Defaults) Assert.Null(RemoteConfigs.Problem(s, s.Default));
        }
        finally
        {
            remote.variables.Remove("FSDelay");
            remote.variables.Remove("HeroTokenChapterStep");
        }
    }
}
