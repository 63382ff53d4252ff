/*
 * Runs the program three times on the same scripted dig, at full scale, half scale in high quality
 * and half scale in low quality, and compares the screenshots. Shoot makes each picture, Mean
 * reduces a block of it to one colour, and Distance compares two such colours. Comparing means
 * lets the softer edges of a half-scale picture pass while a misplaced picture fails.
 */
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>The 3D scene drawn at a lower render scale, compared with the same frame at full scale.</summary>
[Trait("Category", "Smoke")]
public sealed class RenderScalePictureTests : IDisposable
{
    /// <summary>
    /// Blocks along each side, so 64 per picture. Fewer would hide a displaced picture, more would
    /// make the softening count.
    /// </summary>
    private const int Blocks = 8;

    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-scale-tests-" + Guid.NewGuid().ToString("N"));

    public RenderScalePictureTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_half_scale_scene_is_the_same_picture_stretched_over_the_whole_window()
    {
        var full = Shoot("1", "high");
        var half = Shoot("0.5", "high");
        var halfLow = Shoot("0.5", "low");

        // The screenshot keeps the window's size whatever the scale; the blocks can only be paired
        // if both pictures are equally large.
        Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
        foreach (var (name, image) in new[] { ("half, smoothed", half), ("half, plain", halfLow) })
        {
            // Block by block the mean colour matches: a picture left small in one corner, turned upside down or
            // not drawn at all would differ by far more than the softening does.
            var worst = 0.0;
            for (var by = 0; by < Blocks; by++)
            {
                for (var bx = 0; bx < Blocks; bx++)
                {
                    worst = Math.Max(worst, Distance(Mean(full, bx, by), Mean(image, bx, by)));
                }
            }
            _log.WriteLine($"{name}: worst block differs by {worst:0.0}");
            Assert.True(worst < 30, $"{name}: a block's mean colour differs by {worst:0.0} from the full-scale picture");
        }
    }

    private static (double R, double G, double B) Mean(PngImage image, int bx, int by)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        // Multiplying before dividing spreads the remainder, so the blocks meet without gaps or
        // overlap: at a height of 100, block 0 has rows 0 to 11 and block 1 rows 12 to 24.
        for (var y = by * image.Height / Blocks; y < (by + 1) * image.Height / Blocks; y++)
        {
            for (var x = bx * image.Width / Blocks; x < (bx + 1) * image.Width / Blocks; x++)
            {
                var p = image[x, y];
                (r, g, b, n) = (r + p.R, g + p.G, b + p.B, n + 1);
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 to 765; the limit of 30 equals 10 levels in each
    /// channel.
    /// </summary>
    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private PngImage Shoot(string scale, string quality)
    {
        // Scale and quality are in the name, so the three pictures of a test do not overwrite each
        // other.
        var png = Path.Combine(_folder, $"scale-{scale}-{quality}.png");
        var (code, output, error) = ProgramRunner.Run(["--demo", "dig", "--stroke", "--frames", "120", "--render-scale", scale, "--quality", quality, "--screenshot", png, "--data-dir", Path.Combine(_folder, "data"), "--mute"]);
        // Logged before the exit code is checked, so a failed run still shows what it printed.
        _log.WriteLine(output + error);
        Assert.Equal(0, code);
        return PngImage.Read(png);
    }
}
