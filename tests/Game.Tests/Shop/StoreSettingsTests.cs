/*
 * Checks how store settings are read from a JSON file that each test writes by hand. The
 * constructor makes a temporary folder and opens Prefs on it, which is where
 * StoreSettings.LoadFromDataFolder then looks for the file; Dispose closes Prefs before it deletes
 * the folder. One test gives a file with a single bad entry and compares the logged warning and
 * the fallback values, the other gives a faultless file and expects an empty log.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>The stand-in store's settings file as a tester writes it by hand, typos included.</summary>
public sealed class StoreSettingsTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so one case can't read the settings
    /// file of another.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-store-settings-" + Guid.NewGuid().ToString("N"));

    public StoreSettingsTests()
    {
        Directory.CreateDirectory(m_Dir);
        Prefs.Open(m_Dir);
    }

    public void Dispose()
    {
        Prefs.Close();
        // A folder that can't be deleted, for example because a file is still open, is left behind
        // rather than failing a test that has passed.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Each file gets one key wrong beside a good "late_seconds": 2, which is taken all the same.</summary>
    [Theory]
    [InlineData("\"ready_secs\": 5", "unknown key 'ready_secs' is ignored (the keys are ready_seconds, never_ready, answer, late_seconds, storefront, unlisted, lose_acknowledgements)")]
    [InlineData("\"ready_seconds\": \"5\"", "'ready_seconds' needs a number, not \"5\"; the default 1 is used")]
    [InlineData("\"ready_seconds\": 1e30", "'ready_seconds' is out of range: 1e30 (0 to 3600); the default 1 is used")]
    [InlineData("\"ready_seconds\": -1", "'ready_seconds' is out of range: -1 (0 to 3600); the default 1 is used")]
    [InlineData("\"answer\": \"sucess\"", "'answer' is \"sucess\", not one of success, cancel, failure; the default \"success\" is used")]
    [InlineData("\"storefront\": 1", "'storefront' needs a text, not 1; the default \"US\" is used")]
    [InlineData("\"never_ready\": 1", "'never_ready' needs true or false, not 1; the default false is used")]
    [InlineData("\"unlisted\": \"com.wendhold.hc1\"", "'unlisted' needs a list of texts, not \"com.wendhold.hc1\"; the default none is used")]
    public void A_wrong_key_is_named_and_its_default_used_while_the_rest_is_taken(string _Entry, string _Warning)
    {
        var path = Path.Combine(m_Dir, StoreSettings.c_FileName);
        File.WriteAllText(path, "{ \"late_seconds\": 2, " + _Entry + " }");
        using var log = Log.StartCapture();
        var settings = StoreSettings.LoadFromDataFolder();
        // Single fails on no line and on a second one, so the good "late_seconds" beside the bad
        // key must not be reported.
        var line = Assert.Single(log.Lines);
        Assert.Equal((LogLevel.Warning, "Store settings '" + path + "': " + _Warning), (line.Level, line.Text));
        Assert.Equal(2f, settings.late_seconds);
        var defaults = new StoreSettings();
        // The expected values come from a new StoreSettings, so this check follows the defaults if
        // they change; the defaults quoted in the warning texts above do not.
        Assert.Equal((defaults.ready_seconds, defaults.answer, defaults.storefront, defaults.never_ready), (settings.ready_seconds, settings.answer, settings.storefront, settings.never_ready));
        Assert.Empty(settings.unlisted);
    }

    [Fact]
    public void A_file_without_faults_is_taken_whole_and_silently()
    {
        File.WriteAllText(Path.Combine(m_Dir, StoreSettings.c_FileName),
            """{ "ready_seconds": 0, "late_seconds": 3600, "answer": "cancel", "storefront": "JP", "unlisted": ["com.wendhold.hc1"], "never_ready": true, "lose_acknowledgements": true }""");
        using var log = Log.StartCapture();
        var s = StoreSettings.LoadFromDataFolder();
        Assert.Empty(log.Lines);
        // 0 and 3600 are the two ends of the range quoted in the warnings, and both are taken here
        // without one.
        Assert.Equal((0f, 3600f, "cancel", "JP", true, true), (s.ready_seconds, s.late_seconds, s.answer, s.storefront, s.never_ready, s.lose_acknowledgements));
        Assert.Equal(new[] { "com.wendhold.hc1" }, s.unlisted);
    }
}
