/*
 * Runs the program on a scene, then checks its exit code, its output and the screenshot it writes.
 * Points are given on a 1080 x 1920 reference and turned into fractions, so the same numbers fit a
 * 540 x 960 picture. Png.Read decodes the file by joining its compressed chunks, inflating them
 * and undoing each row's filter; At and Expect then look up pixels. Tests that need a window carry
 * DisplayFact, while the unknown scene uses a plain Fact because it must fail before a window
 * opens.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Wendhold.Tests;

namespace Wendhold.Engine.Tests.Rendering;

/// <summary>A test that needs a display to open a window; skipped, saying so, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null and reports the text as the reason.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!HasDisplay()) Skip = "No display to open a window on (set DISPLAY, for example by running under xvfb-run)";
    }

    public static bool HasDisplay()
    {
        // Windows and macOS count as having a display without a look; elsewhere a non-empty X11 or
        // Wayland variable is enough.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}

/// <summary>Runs the program in its window and checks the picture it writes.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-shot-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    /// <summary>
    /// Gives the exit code and the run's output as one text. A test that must tell standard output
    /// from standard error calls ProgramRunner itself.
    /// </summary>
    internal static (int code, string output) RunProgram(params string[] args)
    {
        var result = Wendhold.Tests.ProgramRunner.Run(args);
        return (result.code, result.output);
    }

    [DisplayFact]
    public void The_render_check_scene_draws_what_it_says_where_it_says()
    {
        string png = Path.Combine(m_Dir, "render-check.png");
        var (code, output) = RunProgram("--scene", "render-check", "--screenshot", png, "--frames", "20", "--seed", "3", "--data-dir", m_Dir);
        Assert.True(code == 0, "exit code " + code + ": " + output);
        var image = Png.Read(png);
        Assert.Equal(9f / 16f, (float)image.width / image.height, 2);

        // World (x, y) at 192 reference pixels a unit from the middle of 1080 x 1920.
        Vector2 World(float x, float y) => new(540f + 192f * x, 960f - 192f * y);
        void Expect(string what, Vector2 reference, (int r, int g, int b) expected) => image.Expect(what, reference, expected);

        var background = (20, 23, 31);
        Expect("background", new Vector2(1040f, 500f), background);
        Expect("background", new Vector2(40f, 1300f), background);
        // World(-1.9, 3.5) is 540 - 364.8 = 175.2 across and 960 - 672 = 288 down: y grows upwards
        // in the world and downwards in the picture.
        Expect("red, order 0", World(-1.9f, 3.5f), (230, 38, 38));
        Expect("blue, order 5, over red", World(-1.25f, 3.5f), (38, 89, 242));
        Expect("green, order 50", World(0.8f, 3.5f), (26, 204, 51));
        Expect("yellow in a group at 60, over green", World(1.4f, 3.5f), (242, 217, 26));
        Expect("orange circle", World(0.2f, 1.5f), (255, 128, 0));
        Expect("missing sprite placeholder", World(2.0f, 1.5f), (255, 0, 255));
        Expect("render texture background", World(-2.1f, -0.8f), (0, 102, 115));
        Expect("render texture's orb", World(-1.3f, -0.8f), (255, 128, 0));
        Expect("ring", World(2.35f, -3.2f), (230, 38, 38));
        Expect("inside the ring", World(1.9f, -3.2f), background);
        // The three points share x = 220, so only the clip's upper and lower edges can explain
        // colour at 1360 and background at 1330 and 1450.
        Expect("clipped circle", new Vector2(220f, 1360f), (26, 204, 51));
        Expect("circle above its clip", new Vector2(220f, 1330f), background);
        Expect("circle below its clip", new Vector2(220f, 1450f), background);
        Expect("inner clip", new Vector2(340f, 1390f), (242, 217, 26));
        Expect("inner clip stays inside the outer one", new Vector2(420f, 1390f), background);

        // The checker texture on the mesh: only its two colours.
        var (cr, cg, cb) = image.At(World(-1.5f, 1.5f).X / 1080f, World(-1.5f, 1.5f).Y / 1920f);
        // The point may fall on a light or a dark square, so either passes; a blend of the two,
        // such as (150, 150, 190), fails both.
        Assert.True((cr > 230 && cg > 230 && cb > 230) || (cr < 70 && cg < 70 && cb > 130 && cb < 175), $"checker: ({cr}, {cg}, {cb})");

        // The title: bright glyph pixels on the dark band at the top, and none on either side.
        int bright = 0, outside = 0;
        // A step of 2 reference pixels is one pixel of a 540 x 960 screenshot, so the band is read
        // without gaps.
        for (float y = 70f; y < 120f; y += 2f)
            for (float x = 100f; x < 980f; x += 2f)
            {
                var (r, g, b) = image.At(x / 1080f, y / 1920f);
                if (r > 200 && g > 200 && b > 200)
                {
                    if (x > 190f && x < 890f) bright++;
                    else outside++;
                }
            }
        Assert.True(bright > 200, "title pixels: " + bright);
        Assert.Equal(0, outside);
    }

    [DisplayFact]
    public void The_windows_own_messages_go_to_the_log_not_to_standard_output()
    {
        string png = Path.Combine(m_Dir, "quiet.png");
        var run = Wendhold.Tests.ProgramRunner.Run("--scene", "render-check", "--screenshot", png, "--frames", "3", "--data-dir", m_Dir);
        Assert.True(run.code == 0, run.ToString());
        // Standard output holds the screenshot line and nothing of raylib's (without a sound device it warns of it on the log).
        Assert.Equal($"screenshot: {png} (540x960)", run.stdout.Trim());
        // raylib's information lines must not reach standard error either. The audio check is
        // conditional because the warning appears only on a machine without a sound device.
        Assert.DoesNotContain("INFO:", run.stderr);
        if (run.stderr.Contains("AUDIO", StringComparison.Ordinal)) Assert.Contains("[Warning] raylib: AUDIO:", run.stderr);
    }

    [Fact]
    public void An_unknown_scene_fails_before_opening_a_window()
    {
        // The exit code, the message and the absent picture together show that the run stopped
        // before drawing.
        var (code, output) = RunProgram("--scene", "no-such-scene", "--screenshot", Path.Combine(m_Dir, "x.png"), "--data-dir", m_Dir);
        Assert.Equal(2, code);
        Assert.Contains("unknown scene", output);
        Assert.False(File.Exists(Path.Combine(m_Dir, "x.png")));
    }
}

/// <summary>Reads 8-bit RGB and RGBA PNG files, enough to check the program's screenshots.</summary>
internal sealed class Png
{
    /// <summary>
    /// Channels is 3 or 4, and pixels holds the unfiltered rows from the top down, with no padding
    /// between them.
    /// </summary>
    public int width, height, channels;
    public byte[] pixels = Array.Empty<byte>();

    /// <summary>
    /// Takes fractions from the top left corner: u = 0.5 on a width of 540 gives column 270.
    /// Clamping keeps u = 1 on the last column instead of one past it. Alpha is left out of the
    /// result.
    /// </summary>
    public (int r, int g, int b) At(float u, float v)
    {
        int x = Math.Clamp((int)(u * width), 0, width - 1);
        int y = Math.Clamp((int)(v * height), 0, height - 1);
        int i = (y * width + x) * channels;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    /// <summary>The pixel at a point of the 1080x1920 reference is within 24 of a colour on each channel.</summary>
    public void Expect(string what, Vector2 reference, (int r, int g, int b) expected)
    {
        var (r, g, b) = At(reference.X / 1080f, reference.Y / 1920f);
        bool ok = Math.Abs(r - expected.r) <= 24 && Math.Abs(g - expected.g) <= 24 && Math.Abs(b - expected.b) <= 24;
        Assert.True(ok, $"{what} at {reference}: got ({r}, {g}, {b}), wanted {expected}");
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        Assert.True(data.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
        var png = new Png();
        // PNG may split one compressed stream over several IDAT chunks, so their bodies are joined
        // before inflating.
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // PNG numbers are big-endian: the bytes 0, 0, 0, 13 give a length of 13.
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                png.height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                // One byte per channel is required, as the stride and the filters below count in
                // bytes.
                Assert.Equal(8, body[8]);
                png.channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + body[9]) };
                Assert.Equal(0, body[12]); // not interlaced
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Besides its body, a chunk has 4 bytes each of length, type and checksum.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = png.width * png.channels, bpp = png.channels;
        png.pixels = new byte[stride * png.height];
        for (int y = 0; y < png.height; y++)
        {
            // Each inflated row starts with its filter byte, so rows lie stride + 1 apart here but
            // stride apart in pixels. At 540 RGB pixels the stride is 1620 and the second row's
            // filter is at 1621.
            int filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = png.pixels.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left, already
                // decoded; outside the picture they count as 0. Rows and bytes must therefore be
                // decoded in order.
                int a = i >= bpp ? outLine[i - bpp] : 0;
                int b = y > 0 ? png.pixels[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? png.pixels[(y - 1) * stride + i - bpp] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                // The filters work modulo 256, so the cast has to wrap: 200 + 100 = 300 is stored
                // as 44.
                outLine[i] = (byte)v;
            }
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
