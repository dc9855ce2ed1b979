using System.Text.RegularExpressions;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>`--bench chapter`: a level played by the scripted player, its outcome and checksum the same for one seed.</summary>
public sealed class ChapterBenchTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-bench-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    /// <summary>Chapter 1 on a fresh save of its own; the line of the level's outcome and the program's output.</summary>
    (string level, string output) Bench(int _Seed, string _Save)
    {
        var run = ProgramRunner.Run("--bench", "chapter", "--chapter", "1", "--seed", _Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(m_Dir, _Save));
        Assert.True(run.code == 0, run.stdout + run.stderr);
        var line = Regex.Match(run.stdout, "^chapter 1: .*checksum [0-9A-F]{16}$", RegexOptions.Multiline);
        Assert.True(line.Success, run.stdout);
        return (line.Value, run.stdout);
    }

    [Fact]
    public void One_seed_plays_the_level_the_same_way_and_gives_one_checksum_and_another_seed_another()
    {
        var first = Bench(5, "a");
        var again = Bench(5, "b");
        var other = Bench(6, "c");
        Assert.Equal(first.level, again.level);
        Assert.NotEqual(first.level, other.level);
        Assert.Contains("errors logged: 0, exceptions: 0", first.output);
        Assert.Matches("chapter 1: [01] won, [01] lost", first.output);
    }

    /// <summary>
    /// WENDHOLD_TIMELINE=2: the same level (the same line and checksum as without it), then where its wall time went:
    /// the moments in order, each moment added up, the costliest frames and the methods compiled on the main thread.
    /// The program leaves its start-up profile beside itself, one per way of running.
    /// </summary>
    [Fact]
    public void The_timeline_tells_where_the_level_s_time_went_without_changing_the_level()
    {
        var started = DateTime.UtcNow.AddSeconds(-2);
        var plain = Bench(5, "plain");
        var run = ProgramRunner.Run(ProgramRunner.ProgramDll, new[] { "--bench", "chapter", "--chapter", "1", "--seed", "5", "--data-dir", Path.Combine(m_Dir, "timeline") },
            new Dictionary<string, string> { [ChapterTimeline.c_Variable] = "2" });
        Assert.True(run.code == 0, run.stdout + run.stderr);
        Assert.Contains(plain.level + "\n", run.stdout.Replace("\r", ""));
        Assert.Matches("(?m)^timeline: \\d+ frames, [0-9.]+ ms, of which [0-9.]+ ms between frames \\(the player's looks\\) and [0-9.]+ ms compiling \\d+ methods on this thread$", run.stdout);
        foreach (var moment in new[] { "menu", "placement", "fight", "won" })
            Assert.Matches("(?m)^  in all " + moment + " +\\d+ frames +[0-9.]+ ms$", run.stdout);
        Assert.Matches("(?m)^  frames +\\d+- +\\d+ menu ", run.stdout);
        Assert.Matches("(?m)^the 20 costliest frames, [0-9.]+ ms:$", run.stdout);
        Assert.Matches("(?m)^methods compiled on the main thread: \\d+, [0-9.]+ ms", run.stdout);
        // The profile this run wrote (an earlier run's file would pass a check that it is there).
        var profile = new FileInfo(Path.Combine(Path.GetDirectoryName(ProgramRunner.ProgramDll)!, "bench-chapter" + StartupProfile.c_Extension));
        Assert.True(profile.Exists && profile.LastWriteTimeUtc >= started, $"{profile.FullName}: {profile.LastWriteTimeUtc:O}");
    }

    /// <summary>
    /// Chapters 4 and 5 wear the keep down: the player takes the revive through the offer and the ad network's
    /// overlay, reads "Reward earned!" for a second and closes it; the keep stands at full life every time.
    /// </summary>
    [Fact]
    public void A_fallen_keep_is_revived_by_video_and_every_watched_revive_rebuilds_it_at_full_life()
    {
        var run = ProgramRunner.Run("--bench", "chapter", "--chapter", "4", "--runs", "2", "--seed", "1", "--data-dir", Path.Combine(m_Dir, "revive"));
        Assert.True(run.code == 0, run.stdout + run.stderr);
        var revives = Regex.Match(run.stdout, "^revives: (\\d+) watched, (\\d+) rebuilt the keep at full life$", RegexOptions.Multiline);
        Assert.True(revives.Success, run.stdout);
        Assert.True(int.Parse(revives.Groups[1].Value) > 0, "no revive was watched:\n" + run.stdout);
        Assert.Equal(revives.Groups[1].Value, revives.Groups[2].Value);
        Assert.Contains("errors logged: 0, exceptions: 0", run.stdout);
    }

    [Fact]
    public void A_campaign_starts_a_new_save_on_the_guided_first_level_and_refuses_a_save_with_progress()
    {
        string save = Path.Combine(m_Dir, "campaign");
        var first = ProgramRunner.Run("--bench", "chapter", "--campaign", "--runs", "1", "--seed", "3", "--data-dir", save);
        Assert.True(first.code == 0, first.stdout + first.stderr);
        Assert.Matches("(?m)^chapter 1: (SUCCESS|FAILURE) after", first.stdout);
        Assert.Contains("errors logged: 0, exceptions: 0", first.stdout);
        Assert.Matches("(?m)^at the end: experience level 2, hero level \\d+$", first.stdout);

        var again = ProgramRunner.Run("--bench", "chapter", "--campaign", "--runs", "1", "--data-dir", save);
        Assert.Equal(2, again.code);
        Assert.Contains("--campaign plays from a new save", again.stdout);
    }
}
