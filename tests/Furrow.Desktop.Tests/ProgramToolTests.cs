/*
 * Runs the program through ProgramRunner with its recording, replay and autoplay options, and
 * checks the exit code, both output streams and the files left behind. Most runs go through Run,
 * which adds a data directory and removes DISPLAY; the window test makes its replay with
 * ProgramRunner directly, so that the display stays. xUnit builds a new instance for each test
 * case, so a case owns its folder from the constructor until Dispose. Order matters inside a test:
 * a recording has to be written by one finished run before the next can replay it.
 */
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>The program's tools run as a player's script would run them: --record, --replay and --autoplay, headless.</summary>
public sealed class ProgramToolTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    /// <summary>
    /// The GUID keeps cases apart when test classes run side by side, or when an earlier run left
    /// its folder behind.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-tool-tests-" + Guid.NewGuid().ToString("N"));

    public ProgramToolTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Appends the data directory after the caller's arguments, so two runs in one test share the
    /// same one. Removing DISPLAY shows that the tools need no X display even on a machine that has
    /// one. The result is logged before it is returned, so a failing assertion still has the
    /// program's output beside it.
    /// </summary>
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
        // The 90 equal frames are stored as one counted entry; 0.016666668 is 1/60 second as a
        // single-precision number prints.
        Assert.Contains("{\"count\": 90, \"seconds\": 0.016666668}", text, StringComparison.Ordinal);
        // GetFiles looks only at the top of the folder, where the recording lies, so files under
        // the data directory do not count.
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
        // The fault is the order alone: event 0 is at frame 41 and event 1 at frame 40, both
        // within the 50 frames declared.
        File.WriteAllText(file, """
            {"version": 1, "seed": 1, "level": 0, "window": {"width": 1280, "height": 720},
             "frameSeconds": [{"count": 50, "seconds": 0.016666668}],
             "events": [{"frame": 41, "finger": 0, "kind": "down", "x": 1, "y": 2}, {"frame": 40, "finger": 0, "kind": "up", "x": 1, "y": 2}]}
            """);
        // Read before the run and compared after it, because refusing a replay must leave the
        // player's file as it was.
        var before = File.ReadAllText(file);

        var (code, output, error) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal($"error: {file}: event 1: frame 40 comes before frame 41 of event 0.\n", error);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("lone surrogate", "events[0].kind: the text holds a lone surrogate escape (\\ud800 to \\udfff without its pair).")]
    [InlineData("not UTF-8", "events[0].kind: the text holds bytes that are not valid UTF-8.")]
    [InlineData("far outside", "event 0: x 1e30 is far outside the 1280-pixel window (at most 1000000 pixels beyond its edge).")]
    [InlineData("pipe", "cannot be read: it is not a regular file")]
    public void A_replay_that_cannot_be_played_is_refused_with_exit_code_2_and_no_stack_trace(string kind, string expected)
    {
        var file = Path.Combine(_folder, "replay.json");
        var text = """
            {"version": 1, "seed": 1, "level": 0, "window": {"width": 1280, "height": 720},
             "frameSeconds": [{"count": 50, "seconds": 0.016666668}],
             "events": [{"frame": 41, "finger": 0, "kind": "KIND", "x": X, "y": 2}]}
            """;
        // The replacements are case-sensitive, so the keys "x" and "kind" stay while the
        // placeholders X and KIND are filled in.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace("X", kind == "far outside" ? "1e30" : "1", StringComparison.Ordinal)
            .Replace("KIND", kind == "lone surrogate" ? "do\\ud800wn" : kind == "not UTF-8" ? "do#wn" : "down", StringComparison.Ordinal));
        if (kind == "not UTF-8")
        {
            // The byte 0xFF cannot occur in UTF-8, and encoding a string would not produce it, so
            // it is patched over the # marker after encoding.
            bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        }
        if (kind == "pipe")
        {
            // The pipe has to exist before the program starts, hence the wait. Nothing ever writes
            // to it, so a program that simply opened it for reading would block instead of
            // reporting an error.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file);
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllBytes(file, bytes);
        }

        var (code, output, error) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.StartsWith($"error: {file}: {expected}", error, StringComparison.Ordinal);
        // A stack trace would add further lines, so a single non-empty line rules one out.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // The first shipped level, whose designed route wins it.
    private const string FirstLevel = "0";

    [Fact]
    public void Headless_autoplay_wins_the_first_level_and_its_recording_replays_to_the_same_line()
    {
        var file = Path.Combine(_folder, "level0.json");

        var played = Run("--headless", "--autoplay", "--level", FirstLevel, "--record", file);
        var replayed = Run("--headless", "--replay", file);

        Assert.Equal(0, played.Code);
        // Only the shape of the line is fixed here, as time and stars depend on how the level
        // plays; the replay is then held to the exact text.
        Assert.Matches(@"^result: won level=0 time=\d+\.\d stars=[0-3]\n$", played.Output);
        Assert.Equal(string.Empty, played.Error);
        Assert.Equal(0, replayed.Code);
        Assert.Equal(played.Output, replayed.Output);
    }

    [DisplayFact]
    [Trait("Category", "Smoke")]
    public void In_the_window_a_replay_feeds_exactly_the_recorded_fingers_and_frame_lengths_and_ignores_the_mouse()
    {
        var file = Path.Combine(_folder, "level0.json");
        var again = Path.Combine(_folder, "again.json");
        Run("--headless", "--autoplay", "--level", FirstLevel, "--record", file);

        // Re-recording the replay in the window: the input phase took what the file holds, frame by frame.
        var (code, output, error) = ProgramRunner.Run(["--replay", file, "--record", again, "--frames", "240", "--mute", "--data-dir", Path.Combine(_folder, "data")]);
        _log.WriteLine(output + error);

        Assert.Equal(0, code);
        var original = Furrow.Game.Tools.ReplayFile.Read(file);
        var replayed = Furrow.Game.Tools.ReplayFile.Read(again);
        Assert.Equal((original.Seed, original.Level, original.Width, original.Height), (replayed.Seed, replayed.Level, replayed.Width, replayed.Height));
        Assert.Equal(240, replayed.FrameCount);
        // Frames count from 1. The lengths are compared without tolerance, so real time measured
        // in the window would show up as a difference.
        Assert.Equal(Enumerable.Range(1, 240).Select(f => original.SecondsOfFrame(f)), Enumerable.Range(1, 240).Select(f => replayed.SecondsOfFrame(f)));
        // Two empty lists would also be equal, so this makes sure the comparison below has fingers
        // to compare.
        Assert.NotEmpty(replayed.Events);
        // The window run stops at frame 240, so later events of the original are cut off first. An
        // extra event from the mouse would break the equality.
        Assert.Equal(original.Events.Where(e => e.Frame <= 240), replayed.Events);
    }
}
