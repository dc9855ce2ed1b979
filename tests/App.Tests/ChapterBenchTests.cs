using System.Text.RegularExpressions;
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>`--bench chapter`: a level played by the scripted player, its outcome and checksum the same for one seed.</summary>
public sealed class ChapterBenchTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-bench-" + Guid.NewGuid().ToString("N"));

    public ChapterBenchTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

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
}
