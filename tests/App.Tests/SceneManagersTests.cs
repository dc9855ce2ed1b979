using Wendhold.App.Showcases;
using Wendhold.Engine;
using Wendhold.Tests;
using Xunit;

namespace Wendhold.App.Tests;

/// <summary>
/// Every scene of the program, played headless in this process as `--scene NAME` plays it, has the managers its code
/// reaches or declares the ones it leaves out: no "There is no manager of this type in this scene" line and no null
/// reference in the log. The menu, SDK and chapter showcases' moments are played by the layout check, under the same rule.
/// </summary>
[Collection(EngineWorldCollection.Name)]
public sealed class SceneManagersTests
{
    const int c_Frames = 400;

    public static IEnumerable<object[]> Scenes()
    {
        foreach (var scene in Options.SceneTable) yield return new object[] { scene.Name, "" };
        foreach (var show in AdsShowcase.ShowNames) yield return new object[] { AdsShowcase.Name, show };
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_reaches_no_manager_it_has_not(string scene, string show)
    {
        using var log = Log.StartCapture();
        int frames = ShowcaseScreens.InProgramScene(scene, show, 0, host =>
        {
            host.RunFrames(c_Frames);
            return host.frames;
        });
        Assert.True(frames >= c_Frames, $"{scene} ran {frames} frames");
        var faults = log.Lines.Where(l => l.Level == LogLevel.Error && FailOnMissingManagerAttribute.IsFault(l.Text)).Select(l => l.Text).ToList();
        Assert.True(faults.Count == 0, $"--scene {scene} {show}:\n  " + string.Join("\n  ", faults));
    }
}
