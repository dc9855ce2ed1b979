/*
 * Checks the command line's parser in this process, without starting the program: a test hands
 * Options.Parse an argument array and compares the error text or the option values that come back.
 * A null error means that the line was accepted. The refusals are compared as whole strings, lists
 * of known names included, so a new scene, show name or benchmark changes the texts expected here.
 * The usage and the README are held to the option tables by the last test, which reads the README
 * from the repository's root.
 */
using Wendhold.Tests;

namespace Wendhold.App.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// A row's line is cut at single spaces, so an argument that itself holds a space cannot be
    /// tried here. The rows show where a value ends and an option begins: in "--data-dir
    /// --headless" the second word is not taken as the folder, while in "--frames -3" the -3 is
    /// taken as the value and then refused for its range. Names are judged by the scene: "locked"
    /// is a show of menu-showcase but not of sdk-showcase.
    /// </summary>
    [Theory]
    [InlineData("--data-dr /tmp/x", "unknown option: --data-dr")]
    [InlineData("--headles", "unknown option: --headles")]
    [InlineData("-x", "unknown option: -x")]
    [InlineData("stray", "unknown option: stray")]
    [InlineData("--data-dir --headless", "--data-dir takes DIR")]
    [InlineData("--frames", "--frames takes N")]
    [InlineData("--frames -3", "--frames takes a whole number of at least 0")]
    [InlineData("--seed many", "--seed takes a whole number")]
    [InlineData("--scene nowhere", "unknown scene: nowhere (known: VantabelLoader, Game, render-check, showcase, track, menu-showcase, figures, battle, sdk-showcase, board, chapter, fight, ads)")]
    [InlineData("--scene menu-showcase --show lockd", "unknown --show name: lockd (known: gear, heroes, cards, shop, settings, info, pause, cheat, debug, locked, feedback, hero, perks, deck, conversion, shards, invoke, card, gear-view, merge, xp, new-level, chest, gear-booster, dungeons, golem, gear-dungeon, pass, weekly-pass, pass-offer, shop-daily, shop-hc, shop-gems, offer, offer-hero, purchase)")]
    [InlineData("--show locked", "--show is only for --scene menu-showcase or --scene sdk-showcase or --scene chapter or --scene ads")]
    [InlineData("--scene track --show locked", "--show is only for --scene menu-showcase or --scene sdk-showcase or --scene chapter or --scene ads")]
    [InlineData("--scene sdk-showcase --show locked", "unknown --show name: locked (known: tos, vppa, ccpa, gdpr, blocked, force-update, offline, pin, error, loading, support, settings, native-tos, native-ccpa, native-settings)")]
    [InlineData("--publisher-server --publisher-case terms,nope", "unknown --publisher-case: nope (known: terms, video, ccpa, gdpr, blocked, force-update, settings-fail)")]
    [InlineData("--publisher-case terms", "--publisher-case needs --publisher-server")]
    [InlineData("--chapter 3", "--chapter is only for --scene track or --scene battle or --scene board or --scene chapter or --scene fight or --bench chapter")]
    [InlineData("--hero Mage", "--hero is only for --scene fight or --bench chapter")]
    [InlineData("--scene figures --chapter 3", "--chapter is only for --scene track or --scene battle or --scene board or --scene chapter or --scene fight or --bench chapter")]
    [InlineData("--scene track --chapter 0", "--chapter takes a chapter number of at least 1")]
    [InlineData("--bench alloc-", "unknown benchmark: alloc- (known: alloc-SCENE, content, chapter, figures, fight)")]
    [InlineData("--bench alloc-nowhere", "unknown benchmark: alloc-nowhere (known: alloc-SCENE, content, chapter, figures, fight)")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window; leave out --headless (use xvfb-run -a where there is no display)")]
    public void What_is_not_in_the_table_is_refused_with_the_reason(string line, string error)
        => Assert.Equal(error, Options.Parse(line.Split(' ')).error);

    // One start-up profile per way of running; the seeds' gathering program keeps its own, apart from the one its
    // children play from.
    [Theory]
    [InlineData("", "window")]
    [InlineData("--headless", "headless")]
    [InlineData("--bench chapter", "bench-chapter")]
    [InlineData("--bench chapter --seeds 1-3", "bench-chapter-seeds")]
    [InlineData("--bench alloc-fight", "bench-alloc-fight")]
    public void Each_way_of_running_has_its_own_start_up_profile(string line, string name)
    {
        // Splitting an empty string gives one empty argument, not none, so the row for a plain
        // start passes an empty array instead.
        var (options, error) = Options.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));
        Assert.Null(error);
        // The name follows the kind of run and not its values: "--bench chapter --seeds 1-3" gives
        // "bench-chapter-seeds", without the range.
        Assert.Equal(name, StartupProfile.NameFor(options));
    }

    [Fact]
    public void An_unknown_hero_is_refused_with_the_heroes_of_the_content()
    {
        // The heroes are read from the content, so a new hero needs no change here; the error has
        // to list them in the order GetAll gives.
        var heroes = Wendhold.Game.ContentDatabase.Load().GetAll<Wendhold.Game.AllyData>().Select(h => h.m_Key).ToList();
        // Also proves that the list is not empty, which heroes[^1] below relies on.
        Assert.Contains("Knight", heroes);
        Assert.Equal("unknown --hero: Paladin (known: " + string.Join(", ", heroes) + ")", Options.Parse(new[] { "--scene", "fight", "--hero", "Paladin" }).error);
        // The last hero is tried, so a check that accepted just the first of the list would fail.
        Assert.Null(Options.Parse(new[] { "--scene", "fight", "--hero", heroes[^1] }).error);
    }

    [Fact]
    public void Every_row_takes_its_value()
    {
        // The -4 after --seed must be read as a negative number, not as an unknown option like -x.
        var (o, error) = Options.Parse(new[]
        {
            "--headless", "--frames", "12", "--seed", "-4", "--data-dir", "saves", "--scene", "track", "--chapter", "7", "--debug", "--publisher-server",
        });
        Assert.Null(error);
        Assert.True(o.Headless && o.Debug && o.PublisherServer && o.SeedGiven);
        // One comparison of two tuples, so a failure prints all five values side by side.
        Assert.Equal((12, -4, "saves", "track", 7), (o.Frames, o.Seed, o.DataDir, o.Scene, o.Chapter));

        (o, error) = Options.Parse(new[] { "--scene", "menu-showcase", "--show", "locked", "--screenshot", "a.png" });
        Assert.Null(error);
        Assert.Equal(("locked", "a.png"), (o.Show, o.Screenshot));

        (o, error) = Options.Parse(new[] { "--publisher-case", "terms, force-update", "--publisher-server" });
        // The names come as one argument with a space after the comma, and the result holds them
        // trimmed. --publisher-case stands before the --publisher-server it needs, so that rule
        // cannot depend on the order of the arguments.
        Assert.Null(error);
        Assert.Equal(new[] { "terms", "force-update" }, o.PublisherCases);
        Assert.Equal("VantabelLoader", Options.Parse(Array.Empty<string>()).options.Scene);

        // The allocation benchmark of a scene takes that scene's options.
        (o, error) = Options.Parse(new[] { "--bench", "alloc-track", "--chapter", "4" });
        Assert.Null(error);
        // The target scene is what follows "alloc-", here "track"; --chapter is therefore accepted
        // although no --scene was given.
        Assert.Equal(("track", 4), (o.targetScene, o.Chapter));
        Assert.True(Options.Parse(new[] { "-h" }).options.Help);
    }

    [Fact]
    public void The_usage_and_the_readme_follow_the_table()
    {
        string usage = Options.Usage;
        // The two spaces are the indent of a row in the usage, so a name that is merely mentioned
        // inside a sentence after a single space does not count.
        foreach (var row in Options.Table) Assert.Contains("  " + row.Name, usage);
        foreach (var scene in Options.SceneTable) Assert.Contains("  " + scene.Name, usage);
        foreach (var bench in Options.BenchTable) Assert.Contains("  " + bench.Name, usage);
        Assert.Contains("a headless run defaults to 600", usage);
        Assert.DoesNotContain("`", usage);

        // A checkout may have Windows line ends; they are brought to "\n" because the table is
        // then looked for as one ordinal string across several lines.
        string readme = File.ReadAllText(Path.Combine(ProgramRunner.RepositoryRoot, "README.md")).Replace("\r\n", "\n");
        Assert.True(readme.Contains(Options.MarkdownTable(), StringComparison.Ordinal),
            "README.md's options table differs from the command line's; it should read:\n" + Options.MarkdownTable());
    }
}
