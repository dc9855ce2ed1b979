/*
 * Runs the program on its showcase scene, lets it save a screenshot, and samples that picture at
 * points given in 1080 x 1920 reference coordinates. The frame count and seed are fixed on the
 * command line so that runs are comparable. The picture and the program's data share one temporary
 * folder, which Dispose removes after the test.
 */
using System.Numerics;
using Wendhold.Engine.Tests.Rendering;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests.UI;

/// <summary>Runs the showcase in its window and checks its picture at known places.</summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-showcase-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    [DisplayFact]
    public void The_showcase_draws_its_widgets_where_they_are_placed()
    {
        string png = Path.Combine(m_Dir, "showcase.png");
        var (code, output) = WindowScreenshotTests.RunProgram("--scene", "showcase", "--screenshot", png, "--frames", "30", "--seed", "3", "--data-dir", m_Dir);
        // Checked before the picture is read, so a failed run reports the program's output and not
        // a missing file.
        Assert.True(code == 0, "exit code " + code + ": " + output);
        var image = Png.Read(png);

        void Expect(string what, Vector2 reference, (int r, int g, int b) expected) => image.Expect(what, reference, expected);

        var background = (23, 26, 36);
        Expect("background", new Vector2(20f, 1400f), background);
        Expect("filled part of the bar", new Vector2(100f, 400f), (64, 204, 89));
        Expect("empty part of the bar", new Vector2(600f, 400f), (13, 15, 20));
        Expect("dial filled at three o'clock", new Vector2(830f, 435f), (242, 102, 77));
        Expect("dial empty at eleven o'clock", new Vector2(740f, 385f), (13, 15, 20));
        Expect("toggle's check", new Vector2(180f, 730f), (64, 204, 89));
        Expect("missing icon's placeholder", new Vector2(990f, 960f), (255, 0, 255));
        Expect("button seen through the mask's hole", new Vector2(635f, 1230f), (250, 194, 51));
        Expect("panel under the dark overlay", new Vector2(1000f, 1130f), (15, 26, 20));
        // The point must show the same colour as bare background; a row drawn past the viewport
        // would change it.
        Expect("the list is clipped to its viewport", new Vector2(290f, 1385f), background);
        Expect("red (order 30) over green (order 20)", new Vector2(194f, 1632f), (230, 51, 51));

        // Coloured tags: gold digits in the tag line, and white title glyphs.
        int gold = 0, white = 0;
        // Text has no single pixel to rely on, so its area is scanned on a 2 px grid, 25 x 150 =
        // 3750 samples, and matches are counted.
        for (float y = 150f; y < 200f; y += 2f)
            for (float x = 200f; x < 500f; x += 2f)
            {
                // At takes fractions of the picture, so the scan also holds when the window is not
                // 1080 x 1920.
                var (r, g, b) = image.At(x / 1080f, y / 1920f);
                // The cap on blue keeps white glyphs out of the gold count.
                if (r > 200 && g > 150 && g < 220 && b < 100) gold++;
            }
        for (float y = 50f; y < 130f; y += 2f)
            for (float x = 150f; x < 930f; x += 2f)
            {
                var (r, g, b) = image.At(x / 1080f, y / 1920f);
                if (r > 220 && g > 220 && b > 220) white++;
            }
        // The minimum is far below the number of samples, since strokes cover little of the area
        // and softened edges match neither colour.
        Assert.True(gold > 30, "gold tag pixels: " + gold);
        Assert.True(white > 300, "title pixels: " + white);
    }
}
