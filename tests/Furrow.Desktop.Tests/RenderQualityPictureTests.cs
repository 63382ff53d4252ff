/*
 * Takes screenshots of the program's dig demo in a real window and judges them by counting pixels.
 * Shoot runs the program at one quality, requires exit code 0 and reads the picture back. One test
 * compares the number of blended edge pixels between two such pictures; the other counts the
 * shades of soil in one.
 */
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>Pictures of the dug demo field at both render qualities, judged pixel by pixel.</summary>
[Trait("Category", "Smoke")]
public sealed class RenderQualityPictureTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-quality-tests-" + Guid.NewGuid().ToString("N"));

    public RenderQualityPictureTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void High_quality_smooths_edges_that_low_quality_leaves_as_steps()
    {
        var high = BlendedEdgePixels(Shoot("high"));
        var low = BlendedEdgePixels(Shoot("low"));

        _log.WriteLine($"blended edge pixels: high {high}, low {low}");
        // With 100 blended pixels at low quality, high needs more than 400. The fixed 200 keeps a
        // low count near zero from making the test pass on a few stray pixels.
        Assert.True(high > low * 2 + 200, $"high quality blends {high} edge pixels, low {low}: the edges are not smoothed");
    }

    [DisplayFact]
    public void The_trench_floor_is_grained_soil_not_one_flat_colour()
    {
        // At low quality edges stay as steps, so blended edge pixels do not add shades to the
        // count.
        var image = Shoot("low");

        var counts = new Dictionary<(byte, byte, byte), int>();
        var soil = 0;
        // Leaves out the bottom sixth of the picture: at 720 rows, 0 to 599 are scanned.
        for (var y = 0; y < image.Height * 5 / 6; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (p.R > p.G + 15 && p.G > p.B && p.R < 200)
                {
                    counts[p] = counts.GetValueOrDefault(p) + 1;
                    soil++;
                }
            }
        }
        var commonest = counts.Values.Max();
        _log.WriteLine($"{soil} soil pixels in {counts.Count} shades, the commonest {commonest}");
        Assert.True(soil > 8000, $"only {soil} soil pixels: no trench in view");
        Assert.True(commonest < soil / 10, $"{commonest} of {soil} soil pixels share one colour: the floor is flat");
    }

    // Pixels strictly between two strongly different horizontal neighbours: the steps of an aliased edge
    // have none, a smoothed edge has one or more across every step.
    private static int BlendedEdgePixels(PngImage image)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 1; x < image.Width - 1; x++)
            {
                var (l, p, r) = (image[x - 1, y], image[x, y], image[x + 1, y]);
                // Channel distances add up to exactly Distance(l, r) when each channel of p lies
                // between its neighbours; the 12 allows a small overshoot. Between (0,0,0) and
                // (60,60,60), a p of (30,30,30) gives 90 + 90 against 180 and counts, while a p
                // equal to l fails the 20 limit.
                if (Distance(l, r) > 90 && Distance(p, l) > 20 && Distance(p, r) > 20 && Distance(l, p) + Distance(p, r) <= Distance(l, r) + 12)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// The file is named after the quality, so two pictures taken in one test do not overwrite each
    /// other.
    /// </summary>
    private PngImage Shoot(string quality)
    {
        var png = Path.Combine(_folder, quality + ".png");
        var (code, output, error) = ProgramRunner.Run(["--demo", "dig", "--stroke", "--frames", "120", "--quality", quality, "--screenshot", png, "--data-dir", Path.Combine(_folder, "data"), "--mute"]);
        _log.WriteLine(output + error);
        Assert.Equal(0, code);
        return PngImage.Read(png);
    }

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
