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
        Assert.NotSame(a.skeleton, b.skeleton);
        Assert.False(a.SetFigure(""));
        Assert.Same(FigureLibrary.Get("test.figure"), a.skeletonData); // a failed change keeps the figure
    }
}
