/*
 * Checks how figures are looked up by key, shared between components and validated as a folder.
 * The figure cache and Resources.root are static, so what one test leaves there reaches the next.
 * Tests that depend on an empty cache clear it first, and the one that moves the root puts it back
 * in a finally block.
 */
using Wendhold.Engine.Animation;

namespace Wendhold.Engine.Tests.Animation;

public class FigureLibraryTests
{
    [Theory]
    [InlineData("../prefs", "Figure key refused: '../prefs'")]
    [InlineData("a/b", "Figure key refused: 'a/b'")]
    [InlineData(".hidden", "Figure key refused: '.hidden'")]
    [InlineData("figure.none.such", "Figure not found: 'figure.none.such'")]
    public void Keys_outside_the_figures_folder_are_refused_and_missing_figures_log_once(string key, string line)
    {
        // Two lookups of one key follow, and the second must give null without a second log line.
        // Starting from an empty cache keeps earlier lookups out of that count.
        FigureLibrary.ClearCache();
        using var log = Log.StartCapture();
        Assert.Null(FigureLibrary.Get(key));
        Assert.Null(FigureLibrary.Get(key));
        Assert.Equal(1, log.Count(line));
    }

    [Fact]
    public void Registered_figures_are_shared_and_components_show_them()
    {
        Runtime.Reset(1);
        FigureLibrary.Register("test.figure", TestFigures.Data());
        var a = new GameObject("a").AddComponent<WorldSkeleton>();
        var b = new GameObject("b").AddComponent<WorldSkeleton>();
        Assert.True(a.SetFigure("test.figure"));
        Assert.True(b.SetFigure("test.figure"));
        Assert.Same(a.skeletonData, b.skeletonData);
        // The data is one shared object, but each component poses its own skeleton, so moving one
        // figure leaves the other alone.
        Assert.NotSame(a.skeleton, b.skeleton);
        Assert.False(a.SetFigure(""));
        Assert.Same(FigureLibrary.Get("test.figure"), a.skeletonData); // a failed change keeps the figure
    }
}

public class FigureValidationTests
{
    [Fact]
    public void Validation_names_the_broken_file_record_and_field()
    {
        string saved = Resources.root;
        string dir = Path.Combine(Path.GetTempPath(), "wendhold-figs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "figures"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "figures", "figure.good.json"), TestFigures.Json);
            File.WriteAllText(Path.Combine(dir, "figures", "figure.bad.json"),
                """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "red" } ] }""");
            // The root must point at the temporary folder before the cache is cleared and the
            // figures are validated.
            Resources.root = dir;
            FigureLibrary.ClearCache();
            var errors = FigureLibrary.Validate();
            // The whole list is compared, so the good figure must add no error. The key in the
            // message is the file name without .json.
            Assert.Equal(new[] { "figure.bad: slot 's': 'color' must be a colour like \"#rrggbb\" or \"#rrggbbaa\"" }, errors);
            Assert.NotNull(FigureLibrary.Get("figure.good"));
        }
        finally
        {
            // Runs even when an assert fails; otherwise later tests would look for content in a
            // deleted folder.
            Resources.root = saved;
            FigureLibrary.ClearCache();
            Directory.Delete(dir, true);
        }
    }
}
