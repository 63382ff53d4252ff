/*
 * Runs the program as a separate process and checks what a user would find afterwards: the
 * screenshot, the error line, the log, the preferences and the analytics file. The screenshot test
 * needs a display, while the others remove DISPLAY so that they behave alike on every machine.
 * Each test case works in its own temporary folder and reads the files only after ProgramRunner
 * has returned.
 */
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>The built program, run as a process: the window picture, the no-display error, and the headless run.</summary>
[Trait("Category", "Smoke")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Screenshot_of_the_window_is_a_full_coloured_picture()
    {
        var png = Path.Combine(_folder, "shot.png");
        var (code, output, error) = ProgramRunner.Run(["--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(_folder, "data"), "--mute"]);
        _log.WriteLine(output + error);

        Assert.Equal(0, code);
        var image = PngImage.Read(png);
        // No --window option is passed, so this is also a check of the default size.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        // Every second pixel in both directions is enough: 640 × 360 = 230,400 samples, a quarter
        // of the picture.
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                // Packs the three bytes side by side, so different colours never share a key: (1,
                // 2, 3) becomes 66051.
                var key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var samples = counts.Values.Sum();
        _log.WriteLine($"{counts.Count} distinct colours; the commonest covers {100.0 * counts.Values.Max() / samples:0.0}%.");
        // A lit, shaded scene with text has thousands of colours; a blank or cleared frame has a handful.
        Assert.True(counts.Count > 500, $"only {counts.Count} distinct colours: the picture looks blank");
        Assert.True(counts.Values.Max() < samples / 2, "one colour covers half the picture: nothing was drawn");
    }

    [Fact]
    public void Without_a_display_the_window_gives_one_error_line_and_exit_code_2()
    {
        var png = Path.Combine(_folder, "none.png");
        // Without --headless the program has to open a window, and without DISPLAY it cannot, even
        // on a developer's desktop.
        var (code, output, error) = ProgramRunner.Run(["--screenshot", png, "--frames", "5", "--data-dir", Path.Combine(_folder, "data")], env => env.Remove("DISPLAY"));

        Assert.Equal(2, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single both requires exactly one non-empty line and returns it for the check of its
        // text.
        var line = Assert.Single(lines);
        Assert.StartsWith("error: no display available", line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output);
        Assert.False(File.Exists(png));
    }

    /// <summary>
    /// The extra options select the start scene, and the second value is the log line that proves
    /// which one was loaded.
    /// </summary>
    [Theory]
    [InlineData("", "Loaded the main scene 'Game'")]
    [InlineData("--demo window", "Loaded demo scene 'Demo'")]
    [InlineData("--demo dig", "Loaded demo scene 'DigDemo'")]
    public void Headless_run_steps_the_start_scene_without_a_window_and_writes_the_log(string extra, string loaded)
    {
        var data = Path.Combine(_folder, "data");
        // Dropping empty entries matters for the first row: splitting "" would otherwise pass the
        // program an empty argument.
        string[] args = ["--headless", "--frames", "120", "--data-dir", data, .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var (code, output, error) = ProgramRunner.Run(args, env => env.Remove("DISPLAY"));
        _log.WriteLine(output + error);

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(data, "furrow.log"));
        Assert.Contains(loaded, log, StringComparison.Ordinal);
        Assert.Contains("Headless run of 120 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_game_start_keeps_preferences_and_reports_the_start_event_first()
    {
        var data = Path.Combine(_folder, "data");
        var (code, output, error) = ProgramRunner.Run(["--headless", "--frames", "300", "--data-dir", data], env => env.Remove("DISPLAY"));
        _log.WriteLine(output + error);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "prefs.json is written on the first run");
        // The file holds one JSON value per line, and a line that is not valid JSON makes Parse
        // throw and fails the test. Lines without a name are filtered out, so the check below
        // concerns the first named event, not necessarily the first line.
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("name", out _))
            .ToArray();
        Assert.NotEmpty(events);
        Assert.Equal("startTheGame", events[0].GetProperty("name").GetString());
    }

    [Fact]
    public void A_truncated_preferences_file_is_kept_aside_and_the_game_starts()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // The JSON stops right after a colon, as a write cut off halfway would leave it.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\":{\"LevelIndex\":");
        var (code, output, error) = ProgramRunner.Run(["--headless", "--frames", "60", "--data-dir", data], env => env.Remove("DISPLAY"));
        _log.WriteLine(output + error);

        Assert.Equal(0, code);
        // The set-aside copy must hold the damaged text unchanged, so that nothing the player had
        // is lost.
        Assert.Equal("{\"ints\":{\"LevelIndex\":", File.ReadAllText(Path.Combine(data, "prefs.json.corrupt-1")));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(data, "furrow.log")), StringComparison.Ordinal);
        // The next write is a whole, valid file.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // Parse has already thrown if the new file is not complete JSON; this adds that its root
        // is an object.
        Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}
