using Wendhold.Engine.Tests.Rendering;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests.Animation;

/// <summary>The figures showcase in the window: every figure is drawn in its cell with a full life bar above it.</summary>
public sealed class FiguresScreenshotTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-figures-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    [DisplayFact]
    public void Every_figure_is_drawn_in_its_cell_under_a_full_life_bar_of_its_side()
    {
        string png = Path.Combine(m_Dir, "figures.png");
        var (code, output) = WindowScreenshotTests.RunProgram("--scene", "figures", "--screenshot", png, "--frames", "20", "--seed", "1", "--data-dir", m_Dir);
        Assert.True(code == 0, "exit code " + code + ": " + output);
        var image = Png.Read(png);
        (int r, int g, int b) background = (82, 133, 92);
        // The scene's grid: four columns 2.7 units apart, rows 3.55 apart, 100 reference pixels a unit.
        for (int i = 0; i < 18; i++)
        {
            int col = i % 4, row = i / 4;
            float x = -4.05f + 2.7f * col, y = 6.5f - 3.55f * row;
            int painted = 0;
            for (int sy = 0; sy < 12; sy++)
                for (int sx = 0; sx < 8; sx++)
                {
                    float wx = x - 0.4f + sx * 0.1f, wy = y + 0.1f + sy * 0.12f;
                    var (r, g, b) = image.At((540f + 100f * wx) / 1080f, (960f - 100f * wy) / 1920f);
                    if (Math.Abs(r - background.r) + Math.Abs(g - background.g) + Math.Abs(b - background.b) > 60) painted++;
                }
            Assert.True(painted >= 12, $"figure {i} covers only {painted} of 96 samples of its cell");

            // Somewhere just over the figure, the bar's fill: green for heroes and pets, red for enemies.
            bool enemy = i >= 7 && i < 13;
            bool found = false;
            for (float wy = y + 1.0f; wy < y + 3.2f && !found; wy += 0.04f)
            {
                var (r, g, b) = image.At((540f + 100f * (x - 0.2f)) / 1080f, (960f - 100f * wy) / 1920f);
                found = enemy ? r > 190 && g < 90 && b < 90 : g > 200 && r < 120 && b < 120;
            }
            Assert.True(found, $"figure {i} has no full life bar above it");
        }
    }
}
