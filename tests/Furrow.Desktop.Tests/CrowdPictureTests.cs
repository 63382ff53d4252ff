using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>A big crowd as the crowds benchmark sets it up: far past the detail budget, every fighter still shows.</summary>
[Trait("Category", "Smoke")]
public sealed class CrowdPictureTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-crowd-tests-" + Guid.NewGuid().ToString("N"));

    public CrowdPictureTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Two_hundred_and_fifty_guys_against_150_enemies_all_show_in_their_colours()
    {
        var png = Path.Combine(_folder, "crowd.png");
        var (code, output, error) = ProgramRunner.Run(["--render-bench", "--crowd", "250", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(_folder, "data"), "--mute"]);
        _log.WriteLine(output + error);
        Assert.Equal(0, code);
        Assert.Contains("crowds n=250 enemies=150 ", output, StringComparison.Ordinal);

        var image = PngImage.Read(png);
        int blue = 0, red = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                blue += b > 150 && b > r + 60 && b > g + 20 ? 1 : 0;
                red += r > 170 && r > g + 70 && r > b + 80 ? 1 : 0;
            }
        }
        _log.WriteLine($"guy blue {blue} px, enemy red {red} px");
        // Drawn all in 3D, this frame has about 23,800 blue and 8,800 red pixels. The 120 nearest fighters are
        // guys; every enemy is past the budget, so stand-ins that failed to show would take the red with them.
        Assert.True(blue > 18_000, $"only {blue} guy-blue pixels: part of the crowd is missing");
        Assert.True(red > 6_500, $"only {red} enemy-red pixels: the fighters past the detail budget are missing");
    }
}
