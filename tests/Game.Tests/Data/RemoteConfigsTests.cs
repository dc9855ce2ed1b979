namespace Wendhold.Game.Tests;

public class RemoteConfigsTests
{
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
            Assert.True(RemoteConfigs.SetValue("RateUsChapter", "7"));
            Assert.Equal(7, RemoteConfigs.GetRateUsChapter());
            Assert.False(RemoteConfigs.SetValue("RateUsChapter", "seven"));
            Assert.False(RemoteConfigs.SetValue("NoSuchSetting", "1"));
        }
        finally
        {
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
        Assert.Equal(14, GameSystem.GetHeroTokenRewardFromChapter(0));

        RemoteConfigs.ClearValues();
        File.WriteAllText(path, """{ "ShopDebugMode": true, "RateUsChapter": 2.5 }""");
        Assert.False(RemoteConfigs.LoadOverrideFile(path, out error));
        Assert.Equal(path + ": setting 'RateUsChapter' needs a whole number value", error);
        Assert.False(RemoteConfigs.IsShopDebugMode());
        File.WriteAllText(path, """{ "RateUs": 2 }""");
        Assert.False(RemoteConfigs.LoadOverrideFile(path, out error));
        Assert.Equal(path + ": unknown setting 'RateUs'", error);
    }
}
