using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>The program's tools run as a player's script would run them: --record, --replay and --autoplay, headless.</summary>
public sealed class ProgramToolTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-tool-tests-" + Guid.NewGuid().ToString("N"));

    public ProgramToolTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var result = ProgramRunner.Run([.. args, "--data-dir", Path.Combine(_folder, "data")], env => env.Remove("DISPLAY"));
        _log.WriteLine($"{string.Join(' ', args)} -> {result.ExitCode}\n{result.Output}{result.Error}");
        return result;
    }

    [Fact]
    public void A_recorded_headless_run_is_written_at_exit_and_its_replay_ends_with_one_result_line()
    {
        var file = Path.Combine(_folder, "run.json");

        var recorded = Run("--headless", "--frames", "90", "--seed", "5", "--level", "1", "--window", "800x600", "--record", file);
        var replayed = Run("--headless", "--replay", file, "--frames", "120");

        Assert.Equal(0, recorded.Code);
        var text = File.ReadAllText(file);
        Assert.Contains("\"seed\": 5,", text, StringComparison.Ordinal);
        Assert.Contains("\"level\": 1,", text, StringComparison.Ordinal);
        Assert.Contains("\"window\": {\"width\": 800, \"height\": 600}", text, StringComparison.Ordinal);
        Assert.Contains("{\"count\": 90, \"seconds\": 0.016666668}", text, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        // No finger ever touched the level: the run cannot end, and the frame limit says so.
        Assert.Equal(1, replayed.Code);
        Assert.Equal("result: timeout level=1\n", replayed.Output);
        Assert.Equal(string.Empty, replayed.Error);
    }

    [Fact]
    public void A_malformed_replay_gives_one_error_line_naming_the_file_and_the_entry_and_exit_code_2()
    {
        var file = Path.Combine(_folder, "replay.json");
        File.WriteAllText(file, """
            {"version": 1, "seed": 1, "level": 0, "window": {"width": 1280, "height": 720},
             "frameSeconds": [{"count": 50, "seconds": 0.016666668}],
             "events": [{"frame": 41, "finger": 0, "kind": "down", "x": 1, "y": 2}, {"frame": 40, "finger": 0, "kind": "up", "x": 1, "y": 2}]}
            """);
        var before = File.ReadAllText(file);

        var (code, output, error) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal($"error: {file}: event 1: frame 40 comes before frame 41 of event 0.\n", error);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void Autoplay_on_a_level_without_a_designed_route_says_so_and_exits_1()
    {
        // Level number 2 is the shipped "Level 2", which has no designed route.
        var (code, output, error) = Run("--headless", "--autoplay", "--level", "2");

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal("error: autoplay: level 2 ('Level 2') has no designed route.\n", error);
    }
}
