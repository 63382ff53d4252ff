using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>Pictures of the 3D scene, read back from the program's screenshots and judged pixel by pixel.</summary>
[Trait("Category", "Smoke")]
public sealed class ScenePictureTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-picture-tests-" + Guid.NewGuid().ToString("N"));

    public ScenePictureTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_dug_field_shows_its_trench_walls_and_no_soil_through_the_grass()
    {
        // The dig demo's scripted stroke leaves a long trench across a field cut into many triangles,
        // each with a hidden wall under every edge of its top.
        var image = Shoot("--demo", "dig", "--stroke", "--frames", "120");

        var dots = new List<(int X, int Y)>();
        for (var y = 2; y < image.Height - 2; y++)
        {
            for (var x = 2; x < image.Width - 2; x++)
            {
                if (IsSoil(image[x, y]) && IsRingOfGrass(image, x, y))
                {
                    dots.Add((x, y));
                }
            }
        }
        Assert.True(dots.Count == 0, $"{dots.Count} soil pixels alone in the grass, first at {string.Join(", ", dots.Take(8))}");

        // The trench's own walls still show: soil in shades other than the floor's flat colour. The
        // slab's front side (the bottom of the picture) is left out so only the trench counts.
        var floor = CommonestSoil(image);
        var walls = 0;
        for (var y = 0; y < image.Height * 5 / 6; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (IsSoil(p) && Distance(p, floor) > 12)
                {
                    walls++;
                }
            }
        }
        _log.WriteLine($"floor colour {floor}, {walls} trench wall pixels");
        Assert.True(walls > 8000, $"only {walls} trench wall pixels: the walls facing the trench are hidden");
    }

    private PngImage Shoot(params string[] args)
    {
        var png = Path.Combine(_folder, "shot.png");
        var (code, output, error) = ProgramRunner.Run([.. args, "--screenshot", png, "--data-dir", Path.Combine(_folder, "data"), "--mute"]);
        _log.WriteLine(output + error);
        Assert.Equal(0, code);
        return PngImage.Read(png);
    }

    private static bool IsGrass((byte R, byte G, byte B) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 60;

    // Warm browns of the slab's walls and the trench floor (red over green over blue, not saturated pink).
    private static bool IsSoil((byte R, byte G, byte B) p) => p.R > p.G + 15 && p.G > p.B && p.R < 200;

    // Every pixel two steps away is grass: the pixel belongs to a speck of at most 3 × 3 inside the grass.
    private static bool IsRingOfGrass(PngImage image, int x, int y)
    {
        for (var d = -2; d <= 2; d++)
        {
            if (!IsGrass(image[x + d, y - 2]) || !IsGrass(image[x + d, y + 2]) || !IsGrass(image[x - 2, y + d]) || !IsGrass(image[x + 2, y + d]))
            {
                return false;
            }
        }
        return true;
    }

    private static (byte R, byte G, byte B) CommonestSoil(PngImage image)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (IsSoil(p))
                {
                    counts[p] = counts.GetValueOrDefault(p) + 1;
                }
            }
        }
        Assert.NotEmpty(counts);
        return counts.MaxBy(c => c.Value).Key;
    }

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
